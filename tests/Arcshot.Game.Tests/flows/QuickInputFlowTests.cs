using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;
using Script;
using Script.Manager;
using Script.UI;

namespace Arcshot.Game.Tests.flows;

/// <summary>
/// Presses shorter than a frame, as a quick tap on a touchpad or a hitching frame gives them: pressed
/// and let go between two frames. Popup buttons, the keyboard and the twist control take each of them
/// once; the main button reads its held state and so throws nothing.
/// </summary>
public class QuickInputFlowTests
{
    public enum Quick
    {
        ClickOnPopupButtons,
        TabThenEnterOnAPopup,
        EscPausesAndEscResumes,
        TwistClicked,
        TwistByKey,
        TwistByGamepad,
        MainButtonBySpace,
        MainButtonClicked,
        MainButtonByGamepad,
    }

    static void Centre(GameFlow flow, Component widget)
    {
        var (min, max) = ((RectTransform)widget.Transform).ScreenRect;
        flow.Host.Input.PointerPosition = (min + max) / 2;
    }

    /// <summary>A click whose press and release both fall between two frames, then the popups' transitions.</summary>
    static void QuickClick(GameFlow flow, Component widget)
    {
        Centre(flow, widget);
        flow.Host.Input.PressAndReleasePointer();
        flow.Host.Tick();
        flow.Host.RunFor(0.45f);
    }

    static void QuickKey(GameFlow flow, Key key)
    {
        flow.Host.Input.PressAndRelease(key);
        flow.Host.Tick();
        flow.Host.RunFor(0.45f);
    }

    [Theory]
    [InlineData(Quick.ClickOnPopupButtons)]
    [InlineData(Quick.TabThenEnterOnAPopup)]
    [InlineData(Quick.EscPausesAndEscResumes)]
    [InlineData(Quick.TwistClicked)]
    [InlineData(Quick.TwistByKey)]
    [InlineData(Quick.TwistByGamepad)]
    [InlineData(Quick.MainButtonBySpace)]
    [InlineData(Quick.MainButtonClicked)]
    [InlineData(Quick.MainButtonByGamepad)]
    public void A_press_shorter_than_a_frame_is_taken_once_except_by_the_main_button(Quick quick)
    {
        using var flow = new GameFlow();
        switch (quick)
        {
            case Quick.ClickOnPopupButtons:
                QuickClick(flow, flow.Top<UserGreetingPopup>().buttonOk!);
                QuickClick(flow, flow.Top<DailyRewardPopup>().openButton!);
                flow.Top<StartScreenPopup>();
                Assert.Single(flow.Open());
                return;
            case Quick.TabThenEnterOnAPopup:
            {
                var greeting = flow.Top<UserGreetingPopup>();
                var ui = UISystem.For(flow.Host.Engine);
                QuickKey(flow, Key.Tab);
                var focused = ui.Focused;
                Assert.NotNull(focused);
                // Moved once from nothing: where a single step of the focus lands.
                ui.SetFocus(null);
                ui.MoveFocus(1, ui.TopFocusScope());
                Assert.Same(ui.Focused, focused);
                Assert.Same(greeting.buttonOk, focused);
                QuickKey(flow, Key.Enter);
                flow.Top<DailyRewardPopup>();
                Assert.Equal(1, flow.Open().Count(p => p is DailyRewardPopup));

                // Home has several widgets: two quick Tabs are two steps, no more.
                flow.Click(flow.Top<DailyRewardPopup>().openButton!);
                flow.Top<StartScreenPopup>();
                var start = ui.Focused; // the home screen comes up with its first widget focused
                QuickKey(flow, Key.Tab);
                QuickKey(flow, Key.Tab);
                focused = ui.Focused;
                ui.SetFocus(start);
                ui.MoveFocus(1, ui.TopFocusScope());
                var first = ui.Focused;
                ui.MoveFocus(1, ui.TopFocusScope());
                Assert.NotSame(first, ui.Focused);
                Assert.Same(ui.Focused, focused);
                return;
            }
        }

        flow.GreetAndClaim();
        flow.StartTraining();
        var round = flow.Round!;
        var screen = flow.Ui.RoundUi!;
        var meters = screen.ScaleView!;

        if (quick == Quick.EscPausesAndEscResumes)
        {
            flow.UntilAiming();
            QuickKey(flow, Key.Escape);
            flow.Top<SoloPausePopup>();
            Assert.False(screen.Visibility);
            QuickKey(flow, Key.Escape);
            flow.Host.RunUntil(() => !flow.Open().Any(p => p is SoloPausePopup), 120);
            Assert.True(screen.Visibility);
            Assert.Equal(0, flow.Events.Count(e => e == "Training_Exit"));
            return;
        }

        if (quick is Quick.MainButtonBySpace or Quick.MainButtonClicked or Quick.MainButtonByGamepad)
        {
            flow.UntilAiming();
            flow.Host.Frames(10);
            for (int i = 0; i < 3; i++)
            {
                switch (quick)
                {
                    case Quick.MainButtonBySpace: flow.Host.Input.PressAndRelease(Key.Space); break;
                    case Quick.MainButtonByGamepad: flow.Host.Input.PressAndRelease(GamepadButton.A); break;
                    default: Centre(flow, screen.MainButton!); flow.Host.Input.PressAndReleasePointer(); break;
                }
                flow.Host.Frames(10);
            }
            Assert.True(meters.Accuracy!.IsActive);
            Assert.False(meters.Power!.IsActive);
            Assert.Equal(0, round.GameRound.StatisticRound.Shots);
            // The same control held across a frame does throw: the taps did reach the button.
            switch (quick)
            {
                case Quick.MainButtonBySpace: flow.Host.Input.PressKey(Key.Space); break;
                case Quick.MainButtonByGamepad: flow.Host.Input.PressButton(GamepadButton.A); break;
                default: flow.Host.Input.PressPointer(); break;
            }
            flow.Host.RunUntil(() => meters.Power!.IsActive, 5);
            flow.Host.Input.ReleaseAll();
            flow.Host.RunUntil(() => round.GameRound.StatisticRound.Shots == 1, 5);
            return;
        }

        // A poorly rated throw offers the twist; it is pressed quickly while that ball is in flight.
        flow.Throw(0.8f, 0.1f);
        var ball = round.GameRound.CurrentBall!;
        var twist = screen.TwistButton!;
        flow.Host.RunUntil(() => ball.activeState, 300);
        Assert.True(twist.GameObject.ActiveSelf);
        int downs = 0, ups = 0;
        twist.OnTwistDown += () => downs++;
        twist.OnTwistUp += (_, _) => ups++;
        Assert.Equal(0, AnalyticsManager.Instance!.TwistCount);

        switch (quick)
        {
            case Quick.TwistClicked: Centre(flow, twist); flow.Host.Input.PressAndReleasePointer(); break;
            case Quick.TwistByKey: flow.Host.Input.PressAndRelease(Key.T); break;
            default: flow.Host.Input.PressAndRelease(GamepadButton.RightShoulder); break;
        }
        flow.Host.Tick();
        // The press is seen in the next frame (by the pointer its release too, by the keys in the one after).
        Assert.Equal(1, downs);
        flow.Host.Tick();
        Assert.Equal((1, 1), (downs, ups));
        Assert.False(twist.IsHeld);
        Assert.Equal(1f, flow.Host.Engine.Time.TimeScale);
        Assert.Equal(1, AnalyticsManager.Instance.TwistCount);
        Assert.Equal(1, flow.Events.Count(e => e == "Use_Twist"));
        Assert.True(round.GameRound.IsTwistShot);
        flow.Host.Frames(10);
        Assert.Equal((1, 1), (downs, ups));
        Assert.Empty(flow.Exceptions);
    }
}
