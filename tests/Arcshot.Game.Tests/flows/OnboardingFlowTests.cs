using Arcshot.Engine;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;
using Model;
using Script.Round;

namespace Arcshot.Game.Tests.flows;

/// <summary>
/// The first-time hints of a new player: the aiming hint before the first aiming (the meters wait for
/// it), the twist hint once the ball of the first twist-rated throw has landed; each is shown once,
/// remembered in its own stored key across launches.
/// </summary>
public class OnboardingFlowTests
{
    static OnboardingPopup? Hint(GameFlow flow) => flow.Open().LastOrDefault() as OnboardingPopup;

    static bool Is(OnboardingPopup? hint, PopupType type) => hint is not null && hint.GameObject.Name.StartsWith(type.ToString(), StringComparison.Ordinal);

    static GameFlow AtHome(ISettingsStore store, ManualClock clock, bool firstLaunch)
    {
        var flow = new GameFlow(store, clock);
        if (firstLaunch) flow.GreetAndClaim();
        flow.Top<StartScreenPopup>();
        flow.Manager!.points = flow.Manager.points.Take(1).ToList();
        return flow;
    }

    [Fact]
    public void The_aiming_hint_comes_before_the_first_aiming_ever_and_the_meters_start_only_once_it_is_dismissed()
    {
        var store = new MemorySettingsStore();
        var clock = new ManualClock();
        using (var flow = AtHome(store, clock, firstLaunch: true))
        {
            flow.StartTraining();
            var round = flow.Round!;
            var meters = flow.Ui.RoundUi!.ScaleView!;
            flow.Host.RunUntil(() => Hint(flow) is not null || round.Player.Aiming, 900);
            var hint = flow.Top<OnboardingPopup>();
            Assert.True(Is(hint, PopupType.OnboardingAccuracyPanel));
            // The meters are shown above the darkening, standing still, for as long as it is read.
            Assert.Same(hint.Transform, meters.Transform.Parent);
            flow.Host.RunFor(5f);
            Assert.False(round.Player.Aiming);
            Assert.False(meters.Accuracy!.IsActive);
            Assert.False(PlayerData.OnboardingAccuracySeen);
            Assert.False(store.HasKey(PlayerData.ONBOARDING_ACCURACY_SEEN));

            flow.Click(hint.closeButton!);
            flow.Host.RunUntil(() => round.Player.Aiming && meters.Accuracy!.IsActive, 60);
            Assert.True(round.Player.Aiming);
            Assert.NotSame(hint.Transform, meters.Transform.Parent);
            Assert.Equal(1, store.GetInt(PlayerData.ONBOARDING_ACCURACY_SEEN, 0));

            // The rest of the round's balls aim without it.
            for (int i = 0; i < 3; i++)
            {
                flow.Throw(0f, 0.1f);
                Assert.False(Is(Hint(flow), PopupType.OnboardingAccuracyPanel));
            }
        }

        // A later launch remembers it.
        clock.AdvanceSeconds(60);
        using var later = AtHome(store, clock, firstLaunch: false);
        later.StartTraining();
        later.Host.RunUntil(() => later.Round!.Player.Aiming || Hint(later) is not null, 900);
        Assert.Null(Hint(later));
        Assert.True(later.Round!.Player.Aiming);
    }

    [Fact]
    public void The_twist_hint_comes_once_the_first_twist_rated_ball_has_landed_and_never_again()
    {
        var store = new MemorySettingsStore();
        using var flow = AtHome(store, new ManualClock(), firstLaunch: true);
        flow.StartTraining();
        var round = flow.Round!;
        var control = flow.Ui.RoundUi!.TwistButton!;
        var controlParent = control.Transform.Parent;

        flow.Throw(0f, 0.1f); // a clean throw: no twist, no hint
        var clean = round.GameRound.ThrownBall!;
        flow.Host.RunUntil(() => clean.activeState, 600);
        flow.Host.RunFor(3f);
        Assert.Null(Hint(flow));

        flow.Throw(0.8f, 0.1f); // rated "twist": offered while the ball flies, no hint yet
        Assert.True(control.GameObject.ActiveSelf);
        Assert.Null(Hint(flow));
        flow.Host.RunUntil(() => Hint(flow) is not null, 900);
        var hint = flow.Top<OnboardingPopup>();
        Assert.True(Is(hint, PopupType.OnboardingTwistPanel));
        // The offer is over: no clock runs under the hint, and the next ball cannot be thrown under it.
        Assert.False(control.GameObject.ActiveInHierarchy);
        int shots = round.GameRound.StatisticRound.Shots;
        flow.Host.Input.PressKey(Arcshot.Engine.Input.Key.Space);
        flow.Host.RunFor(1f);
        flow.Host.Input.ReleaseKey(Arcshot.Engine.Input.Key.Space);
        flow.Host.RunFor(2f);
        Assert.Equal(shots, round.GameRound.StatisticRound.Shots);
        Assert.False(round.IsAimingPower);
        Assert.False(store.HasKey(PlayerData.ONBOARDING_TWIST_SEEN));

        flow.Click(hint.closeButton!);
        Assert.Equal(1, store.GetInt(PlayerData.ONBOARDING_TWIST_SEEN, 0));
        Assert.Same(controlParent, control.Transform.Parent);
        flow.Throw(0.8f, 0.1f);
        flow.Host.RunUntil(() => !control.GameObject.ActiveSelf, 900);
        flow.Host.RunFor(1f);
        Assert.Null(Hint(flow));
        Assert.Empty(flow.Exceptions);
    }

    [Fact]
    public void The_press_that_dismisses_a_hint_does_not_aim_as_well()
    {
        using var flow = AtHome(new MemorySettingsStore(), new ManualClock(), firstLaunch: true);
        flow.StartTraining();
        var round = flow.Round!;
        var meters = flow.Ui.RoundUi!.ScaleView!;
        flow.Host.RunUntil(() => Hint(flow) is not null, 900);
        flow.Top<OnboardingPopup>();
        // The gamepad's A presses the focused GOT IT and is held on: the hint goes, the power never starts.
        flow.Host.Input.PressButton(Arcshot.Engine.Input.GamepadButton.A);
        flow.Host.RunFor(1.5f);
        Assert.Null(Hint(flow));
        Assert.False(round.IsAimingPower);
        Assert.False(meters.Power!.IsActive);
        flow.Host.Input.ReleaseButton(Arcshot.Engine.Input.GamepadButton.A);
        flow.Host.RunUntil(() => round.Player.Aiming && meters.Accuracy!.IsActive, 120);
        flow.Host.RunFor(0.5f);
        Assert.Equal(0, round.GameRound.StatisticRound.Shots);
        Assert.False(meters.Power.IsActive);
        // A fresh press aims.
        flow.Host.Input.PressButton(Arcshot.Engine.Input.GamepadButton.A);
        flow.Host.RunUntil(() => meters.Power!.IsActive, 10);
        Assert.True(round.IsAimingPower);
    }
}
