using Arcshot.Engine.Input;
using Arcshot.Engine.Storage;
using Model;
using Script.UI;

namespace Arcshot.Game.Tests.flows;

/// <summary>
/// The controls page worked as a player would, from the home screen's settings: a rebinding used in
/// the next round, refusals with their message, the bindings kept across a restart and restored.
/// </summary>
public class ControlsFlowTests
{
    static ControlsPopup OpenControls(GameFlow flow)
    {
        flow.Click(flow.Top<StartScreenPopup>().settingsButton!);
        flow.Click(flow.Top<PopupSettingPanel>().controls!);
        return flow.Top<ControlsPopup>();
    }

    static void TapButton(GameFlow flow, GamepadButton b)
    {
        flow.Host.Input.PressButton(b);
        flow.Host.Tick();
        flow.Host.Input.ReleaseButton(b);
        flow.Host.Tick();
    }

    static string HintOf(GameFlow flow, GameAction action) =>
        flow.Ui.RoundUi!.GameObject.GetComponentsInChildren<BindingHint>(includeInactive: true).Single(h => h.action == action).text!.Text;

    [Fact]
    public void A_rebound_main_button_and_pause_work_in_the_next_round_and_the_old_ones_do_nothing()
    {
        var store = new MemorySettingsStore();
        using var flow = new GameFlow(store);
        flow.GreetAndClaim();
        var page = OpenControls(flow);

        // The main button's key: a click on its cell, then F (the keyboard's way: Enter on the cell, too).
        flow.Click(page.keyButtons[(int)GameAction.MainButton]!);
        Assert.True(page.IsWaiting);
        Assert.Equal(ControlsPopup.PressKeyText, page.keyTexts[(int)GameAction.MainButton]!.Text);
        flow.Host.TapKey(Key.F);
        Assert.False(page.IsWaiting);
        Assert.Equal("F", page.keyTexts[(int)GameAction.MainButton]!.Text);
        Assert.Equal("SHOOT: F", page.Message);
        // The pause's pad button, by the gamepad alone: focus on its cell, A, then X.
        Arcshot.Engine.UI.UISystem.For(flow.Host.Engine).SetFocus(page.padButtons[(int)GameAction.Pause]);
        TapButton(flow, GamepadButton.A);
        Assert.True(page.IsWaiting);
        TapButton(flow, GamepadButton.X);
        Assert.Equal("X", page.padTexts[(int)GameAction.Pause]!.Text);
        Assert.Equal("F", store.GetString(ControlBindings.BIND_MAIN_KEY));

        // B closes the page, Esc the settings: home again.
        TapButton(flow, GamepadButton.B);
        flow.Host.RunFor(0.45f);
        Assert.IsType<PopupSettingPanel>(flow.Open().Last());
        flow.Host.TapKey(Key.Escape);
        flow.StartTraining();
        flow.UntilAiming();
        Assert.Equal("hold F", HintOf(flow, GameAction.MainButton));

        // Space, the old key, neither starts the power meter nor throws.
        var meters = flow.Ui.RoundUi!.ScaleView!;
        flow.Host.Input.PressKey(Key.Space);
        flow.Host.RunFor(0.5f);
        Assert.False(meters.Power!.IsActive);
        flow.Host.Input.ReleaseKey(Key.Space);
        flow.Host.RunFor(0.2f);
        Assert.Equal(0, flow.Round!.GameRound.StatisticRound.Shots);

        // F throws.
        flow.Throw(0f, 0.1f);
        Assert.Equal(1, flow.Round!.GameRound.StatisticRound.Shots);

        // Start no longer pauses; X does.
        TapButton(flow, GamepadButton.Start);
        flow.Host.RunFor(0.45f);
        Assert.DoesNotContain(flow.Open(), p => p is SoloPausePopup);
        TapButton(flow, GamepadButton.X);
        flow.Top<SoloPausePopup>();
        Assert.Empty(flow.Exceptions);
    }

    public static TheoryData<GameAction, bool, int, string, string> Refusals => new()
    {
        // action, pad?, the press, what the message says, what the cell shows after
        { GameAction.MainButton, false, (int)Key.T, "T is already used by TWIST.", "SPACE" },
        { GameAction.Replay, false, (int)Key.Space, "SPACE is already used by SHOOT.", "R" },
        { GameAction.Replay, false, (int)Key.Left, "LEFT is already used by TWIST STEER.", "R" },
        { GameAction.Twist, false, (int)Key.F11, "F11 is reserved (full screen).", "T" },
        { GameAction.MainButton, false, (int)Key.F12, "F12 is reserved (screenshot).", "SPACE" },
        { GameAction.MainButton, false, (int)Key.Escape, ControlsPopup.CancelledText, "SPACE" },
        { GameAction.Pause, true, (int)GamepadButton.A, "Pad A is already used by SHOOT.", "START" },
        { GameAction.Twist, true, (int)GamepadButton.DPadUp, "Pad D-PAD UP is already used by TWIST STEER.", "RB" },
        { GameAction.Replay, true, (int)GamepadButton.B, ControlsPopup.CancelledText, "Y" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_reserved_or_taken_press_is_refused_and_says_why_and_Esc_or_B_cancel_the_wait(GameAction action, bool pad, int press, string message, string after)
    {
        var store = new MemorySettingsStore();
        using var flow = new GameFlow(store);
        flow.GreetAndClaim();
        var page = OpenControls(flow);
        flow.Click(pad ? page.padButtons[(int)action]! : page.keyButtons[(int)action]!);
        Assert.True(page.IsWaiting);
        if (pad) TapButton(flow, (GamepadButton)press);
        else flow.Host.TapKey((Key)press);

        Assert.False(page.IsWaiting);
        Assert.Equal(message, page.Message);
        Assert.Equal(after, (pad ? page.padTexts : page.keyTexts)[(int)action]!.Text);
        // The refusal (or the cancel) leaves the page open and the store untouched.
        Assert.Same(page, flow.Open().Last());
        Assert.False(store.HasKey(ControlBindings.BIND_MAIN_KEY) || store.HasKey(ControlBindings.BIND_REPLAY_KEY)
            || store.HasKey(ControlBindings.BIND_TWIST_KEY) || store.HasKey(ControlBindings.BIND_PAUSE_PAD));
    }

    [Fact]
    public void Bindings_survive_a_restart_and_restore_defaults_puts_every_one_back()
    {
        var store = new MemorySettingsStore();
        using (var first = new GameFlow(store))
        {
            first.GreetAndClaim();
            var page = OpenControls(first);
            first.Click(page.keyButtons[(int)GameAction.Twist]!);
            first.Host.TapKey(Key.G);
            first.Click(page.padButtons[(int)GameAction.Replay]!);
            TapButton(first, GamepadButton.LeftShoulder);
            Assert.Equal(("G", "LB"), (page.keyTexts[1]!.Text, page.padTexts[3]!.Text));
        }

        using var second = new GameFlow(store);
        Assert.Equal(Key.G, ControlBindings.KeyOf(GameAction.Twist));
        Assert.Equal(GamepadButton.LeftShoulder, ControlBindings.ButtonOf(GameAction.Replay));
        var again = OpenControls(second);
        Assert.Equal(("G", "LB"), (again.keyTexts[1]!.Text, again.padTexts[3]!.Text));

        second.Click(again.restore!);
        Assert.Equal(ControlsPopup.DefaultsText, again.Message);
        Assert.Equal(("T", "Y"), (again.keyTexts[1]!.Text, again.padTexts[3]!.Text));
        Assert.Equal("T", store.GetString(ControlBindings.BIND_TWIST_KEY));
        Assert.Equal("Y", store.GetString(ControlBindings.BIND_REPLAY_PAD));
    }

    /// <summary>A store edited by hand or by an older build: what cannot be used reads as the default.</summary>
    [Theory]
    [InlineData("F", "T", Key.F, Key.T)]
    [InlineData("Escape", "", Key.Space, Key.T)]
    [InlineData("F11", "G", Key.Space, Key.G)]
    [InlineData("nonsense", "Left", Key.Space, Key.T)]
    [InlineData("Count", "999", Key.Space, Key.T)]
    [InlineData("T", "", Key.Space, Key.T)] // would put SHOOT and TWIST on T
    [InlineData("G", "G", Key.Space, Key.T)]
    public void A_stored_table_that_cannot_be_used_reads_as_the_defaults(string main, string twist, Key wantMain, Key wantTwist)
    {
        var store = new MemorySettingsStore();
        store.SetString(ControlBindings.BIND_MAIN_KEY, main);
        if (twist.Length > 0) store.SetString(ControlBindings.BIND_TWIST_KEY, twist);
        using var flow = new GameFlow(store);
        Assert.Equal((wantMain, wantTwist), (ControlBindings.KeyOf(GameAction.MainButton), ControlBindings.KeyOf(GameAction.Twist)));
    }
}
