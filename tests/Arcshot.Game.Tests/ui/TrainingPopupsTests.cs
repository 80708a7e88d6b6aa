/*
 * Drives the ball carousel shown before training and the result popup shown after it through a
 * test harness, comparing what the popups display with what is stored and logged. The result tests
 * fill the static PlayerData first, because the popup works from the points, average and round
 * count it finds on opening. They then let host time pass until the animations have settled and
 * read texts, scales and fills. FullTrace gives analytics events and button callbacks as one
 * ordered list, so a test can check that logging comes before the callback.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;
using Arcshot.Game.Tests.core;
using Model;
using Script.Round;
using Script.SObject;
using Script.UI;

namespace Arcshot.Game.Tests.ui;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because these tests
/// write static PlayerData.
/// </summary>
[Collection(StaticCallbacksCollection.Name)]
public class TrainingPopupsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own
    /// harness, ended by Dispose.
    /// </summary>
    readonly GameUiHarness ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The figures follow from the number: ball 2 gets 30 Points and a KAccuracyError of 1.2, while
    /// KPowerError is the same for each ball.
    /// </summary>
    static BallConfig Ball(int num, int pointsForOpen) => new()
    {
        Num = num, Name = "Ball" + num, Points = 10 * (num + 1), PointsForOpen = pointsForOpen,
        KAccuracyError = 1 + num / 10f, KPowerError = 1.25f,
    };

    static readonly BallConfig[] FourBalls = { Ball(0, 0), Ball(1, 100), Ball(2, 200), Ball(3, 300) };

    [Fact]
    public void The_carousel_places_its_cards_gives_each_its_state_and_progress_and_centres_the_ball_worked_towards()
    {
        ui.TraceActions();
        var popup = ui.Show<PreStartTrainingPopup>(s => s.ShowPreStartTrainingPopup(FourBalls, 2, 150));
        var carousel = popup.carousel!;
        ui.Host.RunFor(1f);
        // Cards are spread evenly from 1 down to 0, so card i of n sits at 1 - i / (n - 1).
        // Rounding to five places lets the thirds be compared as floats.
        Assert.Equal(new[] { 1f, 0.66667f, 0.33333f, 0f }, carousel.pos!.Select(p => MathF.Round(p, 5)));

        // Card: look, progress shown, scale and drawing order once settled.
        (bool Cover, bool Bar, string Lock, string Percent, float Scale, int Order)[] expected =
        {
            (false, false, "UNLOCKED", "", 0.8f, -2),
            (false, false, "UNLOCKED", "", 0.9f, -1),
            (false, true, "LOCKED", "25%", 1f, 0), // 50 of its 200 points
            (true, false, "LOCKED", "", 0.9f, -1),
        };
        // Ball 2's progress leaves out the points up to ball 1's threshold but divides by its own:
        // (150 - 100) / 200 = 25%.
        for (int i = 0; i < 4; i++)
        {
            var card = carousel.cards![i];
            var e = expected[i];
            Assert.True(e.Cover == card.unknownBall!.GameObject.ActiveSelf, $"card {i} cover");
            Assert.True(e.Bar == card.ballProgress!.GameObject.ActiveSelf, $"card {i} bar");
            Assert.Equal(e.Lock, card.lockText!.Text);
            // Spaces are removed because, depending on the culture, a percent format may put one
            // before the sign.
            if (e.Bar) Assert.Equal(e.Percent, card.ballProgress.valueText!.Text.Replace(" ", ""));
            // Scale falls by 0.1 and sorting order by 1 for each card of distance from the centred
            // one: card 0 is two away from card 2, hence 0.8 and -2.
            Assert.Equal(e.Scale, card.Transform.LocalScale.X, 3);
            Assert.Equal(e.Order, card.GetComponent<Canvas>()!.SortingOrder);
            Assert.Equal("Ball" + i, card.nameBall!.Text);
        }
        Assert.Equal("1.2", carousel.cards![2].accuracySpeed!.Text);
        Assert.Equal(2, carousel.currentIndexBall);
        Assert.Equal(1 / 3f, carousel.scrollbar!.Value, 2); // slid from its authored place to the card

        ui.Click(popup.playButton!);
        Assert.Equal(new[] { "StartTraining", "OnPlay" }, ui.FullTrace());
        var start = ui.Host.Analytics.Events[0].Properties!;
        Assert.Equal((2, 150), (start["currentBallIndex"].AsInt, start["allPoints"].AsInt));
        Assert.Empty(ui.Open());
    }

    [Fact]
    public void The_carousel_follows_a_held_pointer_exactly_snaps_after_release_and_holds_still_halfway_between_cards()
    {
        // Three balls: cards at 1, 0.5 and 0, each holding the positions within 0.25 of it.
        var carousel = ui.Show<PreStartTrainingPopup>(s => s.ShowPreStartTrainingPopup(FourBalls[..3], 0, 0)).carousel!;
        ui.Host.RunFor(1f);
        var bar = carousel.scrollbar!;

        ui.Host.Input.PointerPosition = new Vector2(5, 5); // held off the carousel: the bar is moved by hand
        ui.Host.Input.PressPointer();
        // The first two values belong to the first and last cards, showing that no card pulls the
        // bar while the pointer is held. The last one decides the snap: 0.42 lies between 0.25 and
        // 0.75, so release slides the bar to 0.5.
        foreach (var v in new[] { 0.9f, 0.05f, 0.42f })
        {
            bar.Value = v;
            ui.Host.Tick();
            Assert.Equal(bar.Value, carousel.scrollPos);
        }
        Assert.Equal(1, carousel.currentIndexBall);
        ui.Host.Input.ReleasePointer();
        ui.Host.RunFor(2f);
        Assert.Equal(0.5f, bar.Value, 3);

        // Exactly halfway between the first two cards: inside neither range, nothing snaps.
        carousel.scrollPos = 0.75f;
        // Both 0.5 + 0.25 and 1 - 0.25 are exactly 0.75 as floats, so this holds only while the
        // range limits are exclusive; an inclusive one would pick a card and start a slide.
        float held = bar.Value;
        ui.Host.RunFor(0.5f);
        Assert.Equal(held, bar.Value);
        Assert.Equal(1, carousel.currentIndexBall);
    }

    /// <summary>
    /// The bar counts from startPoint: with 100 here and 120 points stored, it begins at 20.
    /// </summary>
    SoloResultPopup Result(int hits, int shots, int score, BallConfig next, int startPoint) =>
        ui.Show<SoloResultPopup>(s => s.ShowSoloResultPopup(new StatisticRound { Hits = hits, Shots = shots, ScorePoints = score }, next, startPoint));

    [Fact]
    public void The_result_logs_the_round_against_the_stored_figures_adds_its_points_and_counts_the_round_when_it_closes()
    {
        // These must be in place before the popup opens, since opening already logs them and adds
        // the round's score.
        PlayerData.NumberTrainingSessions = 2;
        PlayerData.AvgTrainingAccuracy = 0.5f;
        PlayerData.BestScore = 400;
        PlayerData.CurrentPoints = 120;
        ui.TraceActions();
        var popup = Result(hits: 8, shots: 10, score: 60, FourBalls[2], startPoint: 100);

        var e = Assert.Single(ui.Host.Analytics.Events);
        Assert.Equal("Training_Result", e.Name);
        var p = e.Properties!;
        Assert.Equal(new[] { "hits", "score", "shots", "accuracy", "avgTrainingAccuracy", "numberTrainingSessions", "bestScore" }, p.Select(kv => kv.Key));
        Assert.Equal((8, 60, 10, 0.8f, 0.5f, 2, 400), (p["hits"].AsInt, p["score"].AsInt, p["shots"].AsInt,
            p["accuracy"].AsFloat, p["avgTrainingAccuracy"].AsFloat, p["numberTrainingSessions"].AsInt, p["bestScore"].AsInt));
        Assert.Equal(180, PlayerData.CurrentPoints); // at load, before anything is pressed
        Assert.Equal(("AWESOME", "60", "80%", "50%", "Ball2"), (popup.Title, popup.totalScore!.Text, popup.accuracy!.Text.Replace(" ", ""),
            popup.avgAccuracy!.Text.Replace(" ", ""), popup.newBallName!.Text));

        // The bar runs from 20 to 80 of 200 points; the next button grows in once it has filled.
        Assert.Equal(0f, popup.buttonNext!.Transform.LocalScale.X);
        ui.Host.RunFor(2.1f);
        Assert.Equal(0.4f, popup.ballProgressView!.icon!.FillAmount, 3);
        ui.Host.RunFor(1.1f);
        Assert.Equal(1f, popup.buttonNext.Transform.LocalScale.X, 3);
        Assert.False(popup.buttonAds!.GameObject.ActiveSelf);

        // The round is not counted until the popup closes. The average has to be worked out with
        // the old count of 2 as its weight; raising the count first would weight the old average
        // by 3.
        Assert.Equal(2, PlayerData.NumberTrainingSessions);
        ui.Click(popup.buttonNext);
        Assert.Equal(new[] { "Training_Result", "Training_Next", "OnNextGame" }, ui.FullTrace());
        Assert.Equal(0.6f, PlayerData.AvgTrainingAccuracy, 5); // (0.8 + 0.5 × 2) / 3
        Assert.Equal(3, PlayerData.NumberTrainingSessions);
    }

    public static TheoryData<int, int, float, string, bool> Verdicts => new()
    {
        { 3, 5, 0f, "AWESOME", true },        // a first training: any accuracy is at least 0
        { 1, 2, 0.5f, "AWESOME", true },      // equal counts as the better case
        { 57, 125, 0.5f, "POORLY", false },   // 0.456 against 0.5
    };

    [Theory, MemberData(nameof(Verdicts))]
    public void The_verdict_and_its_colour_compare_the_round_with_the_average_before_it(int hits, int shots, float average, string title, bool win)
    {
        PlayerData.AvgTrainingAccuracy = average;
        var shown = Result(hits, shots, 0, FourBalls[1], 0);
        Assert.Equal(title, shown.Title);
        var colour = win ? shown.winColor : shown.loseColor;
        Assert.Equal((colour, colour, colour), (shown.titlePopup!.Color, shown.accuracy!.Color, shown.totalScore!.Color));
        // 57 / 125 is 0.456, so the text must be rounded to 46%; cutting off the decimals would
        // give 45%.
        if (!win) Assert.Equal(("46%", "50%"), (shown.accuracy.Text.Replace(" ", ""), shown.avgAccuracy!.Text.Replace(" ", "")));
    }

    [Theory]
    [InlineData(15, 14, false)]
    [InlineData(15, 15, true)]
    [InlineData(20, 15, false)] // a dearer round: the button follows what the game charges, not 15
    [InlineData(20, 20, true)]
    public void The_next_button_is_usable_exactly_while_the_energy_covers_the_cost_the_game_charges(int cost, int energy, bool usable)
    {
        ui.Ui.EnergyCostTraining = cost;
        // 100 covers either cost, so the button starts usable and the later change of energy alone
        // decides the outcome.
        PlayerData.Energy = 100;
        var popup = Result(1, 2, 10, FourBalls[1], 0);
        Assert.True(popup.buttonNext!.Interactable);
        Assert.Equal(cost.ToString(CultureInfo.CurrentCulture), popup.energyCostTraining!.Text);
        PlayerData.Energy = energy; // while the popup is open the button follows at once
        Assert.Equal(usable, popup.buttonNext.Interactable);
    }

    [Fact]
    public void Home_from_the_result_goes_home_and_a_zero_point_round_leaves_the_points_and_the_bar_where_they_were()
    {
        PlayerData.CurrentPoints = 150;
        ui.TraceActions();
        var popup = Result(0, 24, 0, FourBalls[2], 100);
        Assert.Equal(150, PlayerData.CurrentPoints);
        ui.Host.RunFor(2.1f);
        // (150 - 100) / 200 = 0.25 at both ends of the animation, as the round adds nothing.
        Assert.Equal(0.25f, popup.ballProgressView!.icon!.FillAmount, 3);
        ui.Host.TapKey(Key.Escape); // Esc presses home
        Assert.Equal(new[] { "Training_Result", "Training_Exit", "OnGoHome" }, ui.FullTrace());
        // Leaving by home counts the round just as the next button does.
        Assert.Equal(1, PlayerData.NumberTrainingSessions);
        PlayerData.Energy = 1; // closed: nothing follows the energy any more
        // The closed popup can still be read through this reference, and its button keeps the
        // state it had before the energy dropped.
        Assert.True(popup.buttonNext!.Interactable);
    }
}
