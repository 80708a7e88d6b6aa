using Arcshot.Engine;
using Arcshot.Engine.Storage;
using Model;
using Script.Round;
using Script.UI;

namespace Arcshot.Game.Tests.flows;

/// <summary>Leaving the window: a running round pauses (unless the player turned it off), nothing else does.</summary>
public class FocusPauseFlowTests
{
    static void LoseFocus(GameFlow flow, bool lost = true)
    {
        flow.Host.Engine.SetFocus(!lost);
        flow.Host.Tick();
        flow.Host.RunFor(0.45f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_window_in_a_round_pauses_it_unless_turned_off_in_the_settings(bool pauseOnLeaving)
    {
        var store = new MemorySettingsStore();
        using (var flow = new GameFlow(store))
        {
            flow.GreetAndClaim();
            var home = flow.Top<StartScreenPopup>();
            // Away from a round nothing pauses.
            LoseFocus(flow);
            LoseFocus(flow, lost: false);
            Assert.Same(home, Assert.Single(flow.Open()));

            if (!pauseOnLeaving)
            {
                flow.Click(home.settingsButton!);
                var settings = flow.Top<PopupSettingPanel>();
                Assert.True(settings.IsFocusPauseOn);
                flow.Click(settings.focusPause!);
                Assert.False(settings.IsFocusPauseOn);
                flow.Click(settings.close!);
            }
            Assert.Equal(pauseOnLeaving ? 1 : 0, store.GetInt(GameOptions.PAUSE_ON_FOCUS_LOSS, 1));
        }

        // The choice holds after a restart.
        using var again = new GameFlow(store);
        again.Top<StartScreenPopup>();
        var manager = again.Manager!;
        manager.points = manager.points.Take(1).ToList();
        again.StartTraining();
        // The first aiming hint is up: leaving now pauses nothing (the hint holds the round already).
        var hint = again.Top<OnboardingPopup>();
        LoseFocus(again);
        LoseFocus(again, lost: false);
        Assert.Same(hint, Assert.Single(again.Open()));
        again.UntilAiming();
        LoseFocus(again);
        LoseFocus(again, lost: false);
        if (pauseOnLeaving)
        {
            // The pause popup is there on coming back, the round's screen put away.
            var pause = again.Top<SoloPausePopup>();
            Assert.Same(pause, Assert.Single(again.Open()));
            Assert.False(again.Ui.RoundUi!.Visibility);
            again.Click(pause.buttonBack!);
            Assert.Empty(again.Open());
            Assert.True(again.Ui.RoundUi.Visibility);
        }
        else
        {
            Assert.Empty(again.Open());
            Assert.True(again.Ui.RoundUi!.Visibility);
        }
        // Either way the round plays on.
        again.Throw(0f, 0.1f);
        Assert.Equal(1, again.Round!.GameRound.StatisticRound.Shots);
        Assert.Empty(again.Exceptions);
    }
}
