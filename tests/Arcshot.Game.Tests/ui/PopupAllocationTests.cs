/*
 * Opens popups repeatedly and requires that the frame after building, the closing frame, the
 * countdown's ticking and the round screen's toggling create no garbage. Each popup measurement
 * pairs a preparation, which may allocate, with a measured step, which may not, so anything that
 * builds objects has to stay in the preparation. Open and CloseAll bring the UI to the same state
 * before each window, and the first opening is done before measuring starts.
 */
using Arcshot.Engine;
using Arcshot.Game.Tests.core;
using Arcshot.TestSupport;
using Model;
using Script.Showcase;
using Script.SObject;

namespace Arcshot.Game.Tests.ui;

/// <summary>
/// A popup's first opening makes its template, pictures and texts; every later one makes its objects
/// in the frame that builds it and nothing in the frames around it: the frame its widgets start in,
/// and the frame it closes in.
/// </summary>
[Collection(StaticCallbacksCollection.Name)]
public class PopupAllocationTests : IDisposable
{
    readonly GameUiHarness ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Each name selects a case in Open; "round result" is the one handled by its default.
    /// </summary>
    public static TheoryData<string> Popups => new()
    {
        "home", "pause", "accuracy hint", "greeting", "daily reward", "ball picker", "tournament list", "bracket", "round result",
    };

    static readonly BallConfig[] Balls = Enumerable.Range(0, 4).Select(n => new BallConfig { Num = n, Name = "Ball" + n }).ToArray();

    /// <summary>
    /// Makes a new config on every call, which does no harm because Open runs only outside the
    /// measured steps.
    /// </summary>
    static TournamentConfig Cup(string name) => new()
    {
        Name = name, Price = 0, EnergyValue = 0, CountPlayer = 4, NumberWinsInBattle = 1,
        PointConfigs = [new PointConfig { balls = [Balls[0], Balls[1]] }],
    };

    Popup Open(string name)
    {
        // Noted first, so that the loop below can tell the new popup from those already open.
        var before = ui.Open();
        switch (name)
        {
            case "home": ui.Ui.ShowStartPopup(15); break;
            case "pause": ui.Ui.ShowPausePopup(false); break;
            case "accuracy hint": ui.Ui.ShowOnboardingAccuracyPopup(); break;
            case "greeting": ui.Ui.ShowUserGreetingPopup(); break;
            case "daily reward": ui.Ui.ShowDailyRewardPopup(50); break;
            case "ball picker": ui.Ui.ShowPreStartTrainingPopup(Balls, 1, 0); break;
            case "tournament list": ui.Ui.ShowAllTournamentsPopup([Cup("A"), Cup("B")], Balls); break;
            case "bracket": ui.Ui.ShowTournamentTreePopup(Cup("A"), PopupShowcase.BracketFixture(4, 1), 0); break;
            default:
                ui.Ui.ShowRoundResultBattleTournamentMultiGamePopup(new Script.Tournament.RoundResult
                {
                    TournamentName = "Cup", RoundID = 1,
                    PlayerStatistics = [new Script.Round.StatisticRound { ScorePoints = 12 }, new Script.Round.StatisticRound { ScorePoints = 9 }],
                });
                break;
        }
        // A popup appears some frames after it is asked for. It is returned as soon as it is seen,
        // with no further tick, so the caller's next frame is the one its widgets start in. After
        // ten frames the test fails with the popup's name.
        for (int i = 0; i < 10; i++)
        {
            if (ui.Open().Except(before).FirstOrDefault() is { } made) return made;
            ui.Host.Tick();
        }
        throw new InvalidOperationException($"the {name} popup did not open");
    }

    void CloseAll()
    {
        // Destroys the objects directly instead of calling Close, then lets half a second pass so
        // that leftover animation does not reach into the next window.
        foreach (var p in ui.Open()) EngineObject.Destroy(p.GameObject);
        ui.Host.RunFor(0.5f);
    }

    [Theory, MemberData(nameof(Popups))]
    public void A_popup_opened_again_makes_no_garbage_as_its_widgets_start_nor_as_it_closes(string name)
    {
        // The first time: its template is built and its pictures and texts made.
        Open(name);
        ui.Host.RunFor(0.5f);
        CloseAll();

        long starting = AllocationWindows.Least(4, () => { CloseAll(); Open(name); }, () => ui.Host.Tick());
        Popup? popup = null;
        long closing = AllocationWindows.Least(4, () =>
        {
            CloseAll();
            popup = Open(name);
            // Lets the opening animation end, so the measured step holds only the close and its
            // frame.
            ui.Host.RunFor(0.5f);
        }, () =>
        {
            popup!.Close();
            ui.Host.Tick();
        });

        Assert.Equal((0L, 0L), (starting, closing));
        // Shows that the measured step really closed the popup, since a Close that did nothing
        // would also cost nothing.
        Assert.True(popup!.IsBeingDestroyed || !popup.GameObject.IsAlive);
    }

    [Fact]
    public void The_countdown_before_a_duel_round_ticks_its_seconds_without_garbage()
    {
        LoadingRoundPopup? countdown = null;
        // The window runs from 0.2 to about 2.4 seconds, so the picture changes twice inside it.
        // The countdown starts at the last sprite, which makes the third from the end the one
        // showing afterwards.
        long ticking = AllocationWindows.Least(3, () =>
        {
            CloseAll();
            ui.Ui.ShowLoadingRoundPopup(null);
            ui.Host.RunFor(0.2f);
            countdown = ui.Open().OfType<LoadingRoundPopup>().Single();
        }, () => ui.Host.RunFor(2.2f));

        Assert.Equal(0, ticking);
        Assert.True(countdown!.sprites.Length >= 3);
        Assert.Same(countdown.sprites[^3], countdown.image!.Sprite); // two seconds went by
    }

    [Fact]
    public void The_round_screen_shown_and_hidden_again_makes_no_garbage()
    {
        // The first showing happens before measuring; each window then ends with the screen
        // visible, just as it began.
        ui.Round.Visibility = true;
        ui.Host.Tick();
        long toggling = AllocationWindows.Least(4, () =>
        {
            ui.Round.Visibility = false;
            ui.Host.Tick();
            ui.Round.Visibility = true;
            ui.Host.Tick();
        });

        Assert.Equal(0, toggling);
        Assert.True(ui.Round.Visibility);
    }
}

