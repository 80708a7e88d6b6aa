/*
 * Checks the tournament list, bracket, round result and battle result popups at their edge cases.
 * Each test sets PlayerData or builds match fixtures, shows a popup through the harness, lets
 * simulated time pass so that animations settle, and then reads the popup's fields directly. The
 * constructor subscribes to the tournament callbacks and records each one as a word in a shared
 * list, which is how tests prove that a key or click led to the expected step and to no other
 * recorded one. Player state must be set before a popup is shown, because the start card, locks
 * and play button depend on it.
 */
using System.Numerics;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;
using Arcshot.Game.Tests.core;
using Model;
using Script.Showcase;
using Script.Templates.Popups;
using Script.Round;
using Script.SObject;
using Script.Tournament;

namespace Arcshot.Game.Tests.ui;

/// <summary>
/// The tournament popups where they can go wrong: the list's start card and the play button when
/// nothing (or a locked card) can be entered, the carousel's scales and orders and its dead zone,
/// the keys and the pad on the list; the bracket fitted and readable from 2 to 16 players on a wide
/// and a tall window with only the player's sides highlighted and its one button labelled for what
/// follows; a 0:0 round; the battle's rows and text.
/// </summary>
[Collection(StaticCallbacksCollection.Name)]
public class TournamentPopupsEdgeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every theory row starts
    /// with its own harness and an empty action list.
    /// </summary>
    readonly GameUiHarness ui = new();
    readonly List<string> actions = new();

    public TournamentPopupsEdgeTests()
    {
        var a = ui.Ui.TournamentGameActions;
        a.OnSelectedTournament += c => actions.Add("select " + c.Name);
        a.OnNoSelectTournament += () => actions.Add("back");
        a.OnTournamentTreeClose += () => actions.Add("tree closed");
        a.OnNextRoundBattleTournament += () => actions.Add("next round");
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Looked up on each use, so an assertion on Focused reads the focus as it is at that moment.
    /// </summary>
    UISystem Keys => UISystem.For(ui.Host.Engine);

    /// <summary>
    /// Num equals the array index, so the ball argument of Cup is both an index into this array and
    /// the number of the ball needed.
    /// </summary>
    static readonly BallConfig[] Balls = Enumerable.Range(0, 4).Select(n => new BallConfig { Num = n, Name = "Ball" + n }).ToArray();

    /// <summary>
    /// The highest ball among the point configs is the ball argument: 3 gives balls 0 and 3 in the
    /// first config and ball 1 in the second, while 0 gives only ball 0. That makes the argument
    /// the ball a player must have opened to enter the cup.
    /// </summary>
    static TournamentConfig Cup(string name, int price, int energy, int ball, int players = 4) => new()
    {
        Name = name, Price = price, EnergyValue = energy, CountPlayer = players, NumberWinsInBattle = 1,
        PointConfigs = [new PointConfig { balls = [Balls[0], Balls[ball]] }, new PointConfig { balls = [Balls[Math.Min(ball, 1)]] }],
    };

    /// <summary>
    /// Sets the player's means first and opens the list afterwards, then runs one second so that
    /// the carousel has come to rest on its start card.
    /// </summary>
    AllTournamentsPopup List(int money, int energy, int ball, params TournamentConfig[] cups)
    {
        PlayerData.Money = money;
        PlayerData.Energy = energy;
        PlayerData.CurrentOpenBall = ball;
        var popup = ui.Show<AllTournamentsPopup>(s => s.ShowAllTournamentsPopup(cups, Balls));
        ui.Host.RunFor(1f);
        return popup;
    }

    /// <summary>
    /// The rows are read against cups costing 100, 300 and 600 coins that need balls 0, 2 and 3.
    /// With 350 coins the last affordable card is index 1. The lock texts follow the ball alone, so
    /// they all read UNLOCKED even with no coins.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, string[]> Lists => new()
    {
        // Money, energy, ball: the start card is the last one the player can enter, the play button follows it.
        { 1000, 100, 3, 2, true, ["UNLOCKED", "UNLOCKED", "UNLOCKED"] },
        { 350, 100, 3, 1, true, ["UNLOCKED", "UNLOCKED", "UNLOCKED"] },
        // Nothing can be entered: no coins. The carousel starts on the first card, the play button off.
        { 0, 100, 3, 0, false, ["UNLOCKED", "UNLOCKED", "UNLOCKED"] },
        // Rich and rested, but ball 2 only: the card that needs ball 3 is locked whatever its price.
        { 100000, 100, 2, 1, true, ["UNLOCKED", "UNLOCKED", "LOCKED"] },
        { 100000, 100, 0, 0, true, ["UNLOCKED", "LOCKED", "LOCKED"] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_list_starts_on_the_last_card_that_can_be_entered_and_plays_only_what_can_be(int money, int energy, int ball, int start, bool playable, string[] locks)
    {
        var popup = List(money, energy, ball, Cup("Cheap", 100, 10, 0), Cup("Mid", 300, 10, 2), Cup("Dear", 600, 10, 3));
        var carousel = popup.carousel!;

        Assert.Equal(locks, carousel.tournaments!.Select(c => c.lockText!.Text));
        Assert.Equal(start, carousel.currentIndex);
        // The scrollbar must stand at the start card's own position, compared to two decimals
        // because it is moved in floating point.
        Assert.Equal(carousel.pos![start], carousel.scrollbar!.Value, 2);
        Assert.Equal(playable, popup.playButton!.Interactable);
        // Off, it says why, and still takes the focus first (so the reason shows as the popup opens).
        Assert.Equal(playable ? null : carousel.tournaments![start].UnavailableReason, popup.playButton.DisabledReason);
        // The play button holds the focus even when it is off, so Enter reaches it in every row.
        // It must record a selection when the card can be entered and nothing when it cannot.
        Assert.Same(popup.playButton, Keys.Focused);
        ui.Host.TapKey(Key.Enter);
        Assert.Equal(playable ? ["select " + carousel.tournaments![start].config!.Name] : [], actions);
        // Choosing a cup only reports the choice. The popup itself takes no coins.
        Assert.Equal(money, PlayerData.Money);
    }

    [Fact]
    public void The_carousel_scales_and_orders_the_neighbours_and_a_position_between_two_windows_changes_nothing()
    {
        // Free cups that need only ball 0 can all be entered with no coins and no energy, so
        // neither limit plays a part in this test.
        var cups = Enumerable.Range(0, 5).Select(i => Cup("Cup" + i, 0, 0, 0)).ToArray();
        var carousel = List(0, 0, 3, cups).carousel!;
        // The middle one of five cards has two neighbours on each side, so both steps of the
        // falloff can be seen.
        carousel.Select(2);
        ui.Host.RunFor(1f);
        // Each step away from the current card takes 0.1 off the scale and 1 off the sorting
        // order: two steps away gives 0.8 and -2. The scale is rounded to three decimals to absorb
        // float error.
        Assert.Equal([0.8f, 0.9f, 1f, 0.9f, 0.8f], carousel.tournaments!.Select(c => MathF.Round(c.Transform.LocalScale.X, 3)));
        Assert.Equal([-2, -1, 0, -1, -2], carousel.tournaments!.Select(c => c.GetComponent<Canvas>()!.SortingOrder));

        ui.Ui.ShowAllTournamentsPopup([Cup("A", 0, 0, 0), Cup("B", 0, 0, 0), Cup("C", 0, 0, 0)], Balls);
        ui.Host.RunFor(0.5f);
        var three = ui.Open().OfType<AllTournamentsPopup>().Last().carousel!;
        // Positions run from 1 for the first card down to 0 for the last. With three cards they
        // are 0.5 apart, so half the distance is 0.25.
        Assert.Equal([1f, 0.5f, 0f], three.pos!);
        Assert.Equal(0.25f, three.distanceHalf);
        int was = three.currentIndex;
        // 0.75 lies exactly 0.25 from both 1 and 0.5, on the border between the first two cards.
        // Neither may claim it, so the index has to stay as it was. UpdateView is called directly
        // so that no frame moves the position first.
        three.scrollPos = 0.75f;
        three.UpdateView();
        Assert.Equal(was, three.currentIndex);
    }

    /// <summary>
    /// With 1000 coins all three cups can be entered, so the list starts on C, the card at the end
    /// of the scroll range, where centring depends on the room left beside the last card.
    /// </summary>
    [Fact]
    public void The_current_card_stays_in_the_middle_when_the_window_turns_tall_and_back()
    {
        var carousel = List(1000, 100, 3, Cup("A", 100, 10, 0), Cup("B", 200, 10, 0), Cup("C", 300, 10, 0)).carousel!;
        foreach (var (w, h) in new[] { (720, 1280), (1280, 720) })
        {
            ui.Host.Platform.ScreenSize = (w, h);
            ui.Host.RunFor(1.5f);
            var (cMin, cMax) = ((RectTransform)carousel.CurrentCard!.Transform).ScreenRect;
            // The card is compared with the rectangle of the content's parent, not with the
            // window, and its centre may differ by one pixel. The card must also lie wholly inside
            // the window's width.
            var (vMin, vMax) = carousel.contentParent!.Parent is RectTransform v ? v.ScreenRect : default;
            Assert.Equal((vMin.X + vMax.X) / 2, (cMin.X + cMax.X) / 2, 1f);
            Assert.True(cMax.X <= w && cMin.X >= 0);
        }
    }

    [Fact]
    public void The_arrows_the_pad_and_a_click_move_the_list_and_Esc_and_B_go_home_without_paying()
    {
        // B is the last cup that can be entered, so the list starts at index 1. C costs more than
        // the 1000 coins and D needs ball 3 while only ball 2 is open, which gives the two steps
        // to the left two different reasons for a disabled button.
        var popup = List(1000, 100, 2, Cup("A", 100, 10, 0), Cup("B", 200, 10, 0), Cup("C", 5000, 10, 0), Cup("D", 100, 10, 3));
        var carousel = popup.carousel!;
        Assert.Equal(1, carousel.currentIndex);
        ui.Host.TapKey(Key.Left);   // the cards stand right to left: left is the later one
        ui.Host.RunFor(0.5f);
        Assert.Equal(2, carousel.currentIndex);
        Assert.False(popup.playButton!.Interactable);
        Assert.Contains("coins", popup.playButton.DisabledReason);
        // The focused play button's tip says why, and follows the card: the next one is locked instead.
        Assert.Equal(popup.playButton.DisabledReason, ui.Ui.tooltipText!.Text);
        ui.Host.TapKey(Key.Left);
        ui.Host.RunFor(0.2f);
        Assert.Equal(3, carousel.currentIndex);
        Assert.Contains("Unlock", popup.playButton.DisabledReason);
        Assert.Equal(popup.playButton.DisabledReason, ui.Ui.tooltipText.Text);
        // One step right by key and one by pad lead from index 3 back to 1, which shows that both
        // inputs move the same selection.
        ui.Host.TapKey(Key.Right);
        ui.Host.Input.PressAndRelease(GamepadButton.DPadRight);
        ui.Host.Tick();
        ui.Host.RunFor(0.5f);
        Assert.Equal(1, carousel.currentIndex);
        Assert.True(popup.playButton.Interactable);
        // A click on a card that is not current brings it to the middle. It does not enter the
        // cup, as the action list below holds no "select".
        ui.Click(carousel.tournaments![0]);
        ui.Host.RunFor(1f);
        Assert.Equal(0, carousel.currentIndex);
        Assert.Equal(carousel.pos![0], carousel.scrollbar!.Value, 2);

        // B closes the list and reports "back" once. Coins and energy are unchanged after all the
        // moves.
        ui.Host.Input.PressAndRelease(GamepadButton.B);
        ui.Host.Tick();
        ui.Host.RunFor(0.5f);
        Assert.Equal(["back"], actions);
        Assert.Empty(ui.Open());
        Assert.Equal(1000, PlayerData.Money);
        Assert.Equal(100, PlayerData.Energy);
    }

    /// <summary>
    /// Each bracket size is tried in both windows. Sixteen players in the tall one leaves the least
    /// width for the names.
    /// </summary>
    public static TheoryData<int, int, int> Brackets => new()
    {
        { 2, 1280, 720 }, { 4, 1280, 720 }, { 8, 1280, 720 }, { 16, 1280, 720 },
        { 2, 720, 1280 }, { 4, 720, 1280 }, { 8, 720, 1280 }, { 16, 720, 1280 },
    };

    /// <summary>Text height in screen pixels.</summary>
    static float Pixels(UIText text) => text.FontSize * text.Rect.LossyScale.Y;

    /// <summary>
    /// Edges may touch or pass the outer rectangle by half a pixel, so rounding in the layout does
    /// not fail a test.
    /// </summary>
    static bool Inside((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    [Theory]
    [MemberData(nameof(Brackets))]
    public void Every_bracket_fits_its_card_on_screen_reads_at_16_px_or_more_and_marks_only_the_player(int players, int w, int h)
    {
        ui.Host.Platform.ScreenSize = (w, h);
        ui.Host.Tick();
        var config = new TournamentConfig { Name = "Cup", CountPlayer = players, NumberWinsInBattle = 2 };
        // With more than two players one round has been played, so the player stands in a first
        // and a second round match. A two-player bracket has only its final, which is left
        // unplayed so that a next battle remains and the button keeps its NextBattleLabel.
        var matches = PopupShowcase.BracketFixture(players, players > 2 ? 1 : 0);
        var popup = ui.Show<TournamentTreePopup>(s => s.ShowTournamentTreePopup(config, matches, 0));
        ui.Host.RunFor(0.5f);

        Assert.Equal(matches.Count, popup.Views.Count);
        var screen = (Vector2.Zero, new Vector2(w, h));
        var card = popup.card!.ScreenRect;
        Assert.True(Inside(card, screen), $"the card {card} on the {w}x{h} screen");
        foreach (var view in popup.Views)
        {
            // Every match must lie inside the bracket's own area, a stricter rule than being on
            // screen, since it also keeps matches off the rest of the card.
            Assert.True(Inside(((RectTransform)view.Transform).ScreenRect, popup.bracketArea!.ScreenRect), "a match inside the bracket's area");
            foreach (var side in new[] { view.playerInfo1!, view.playerInfo2! })
                Assert.True(Pixels(side.namePlayer!) >= 16f, $"{side.namePlayer!.Text} at {Pixels(side.namePlayer!)} px");
        }
        Assert.True(Pixels(popup.hintText!) >= 16f && Pixels(popup.closeLabel!) >= 16f);
        // The player (id 0) is side 1 of the first match of each round reached, nowhere else.
        int reached = players > 2 ? 2 : 1;
        // Counting side 1 and ruling out side 2 together prove that no opponent's box is marked.
        Assert.Equal(reached, popup.Views.Count(v => v.IsUser(1)));
        Assert.All(popup.Views, v => Assert.False(v.IsUser(2)));
        Assert.True(popup.Views[0].IsUser(1));
        Assert.Equal(TournamentTreePopup.NextBattleLabel, popup.closeLabel!.Text);
        Assert.True(popup.hintText!.GameObject.ActiveInHierarchy);
        Assert.Same(popup.closeButton, Keys.Focused);

        // The close button has the focus, and Escape must lead to the same tree-closed callback,
        // reported once.
        ui.Host.TapKey(Key.Escape);
        Assert.Equal(["tree closed"], actions);
    }

    /// <summary>
    /// Starts from a bracket whose three rounds are all played and rewrites it so that the player
    /// falls in the first match.
    /// </summary>
    [Fact]
    public void A_player_out_in_round_one_sees_the_whole_bracket_with_only_that_box_marked_and_the_button_leads_to_the_result()
    {
        var matches = PopupShowcase.BracketFixture(8, 3);
        // The player loses the first match; the opponent goes on in their place.
        matches[0].ResultForPlayer1.NumberWins = 0;
        // The score becomes 0:2. The later matches must be changed as well, or the player would
        // still appear in rounds they did not reach.
        matches[0].ResultForPlayer2.NumberWins = 2;
        // Eight players make 4 + 2 + 1 = 7 matches, so indexes 0 to 3 are the first round and the
        // later rounds start at 4. Where the player stood on side 1, the opponent takes the place
        // with id 1 and the same number of wins.
        for (int i = 4; i < matches.Count; i++)
        {
            if (matches[i].ResultForPlayer1.PlayerId == 0) matches[i].ResultForPlayer1 = new(1, "Quill", matches[i].ResultForPlayer1.NumberWins);
        }
        var popup = ui.Show<TournamentTreePopup>(s => s.ShowTournamentTreePopup(new TournamentConfig { Name = "Cup", CountPlayer = 8 }, matches, 0));

        Assert.Equal(7, popup.Views.Count);
        // Seven views remain, and only the first is marked on either side: the player's early exit
        // hides none of the bracket.
        Assert.Equal([true, false, false, false, false, false, false], popup.Views.Select(v => v.IsUser(1) || v.IsUser(2)));
        Assert.True(popup.ShowsEnd);
        Assert.Equal(TournamentTreePopup.ResultLabel, popup.closeLabel!.Text);
        Assert.False(popup.hintText!.GameObject.ActiveInHierarchy);

        // Before any battle, and after a won one, the button goes on to the next battle.
        Assert.False(TournamentTreePopup.IsOver(PopupShowcase.BracketFixture(8, 0), 0, 7));
        Assert.False(TournamentTreePopup.IsOver(PopupShowcase.BracketFixture(8, 2), 0, 7));
        // Once all three rounds are played no battle is left, so the tournament is over for a
        // player who won throughout as well as for one who was knocked out.
        Assert.True(TournamentTreePopup.IsOver(PopupShowcase.BracketFixture(8, 3), 0, 7));
    }

    /// <summary>
    /// The two draws, 0:0 and 7:7, must behave alike: a round without points is neither an error
    /// nor a loss.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "DRAW", false, false)]
    [InlineData(7, 7, "DRAW", false, false)]
    [InlineData(12, 9, "WIN", true, false)]
    [InlineData(3, 8, "LOSE", false, true)]
    public void A_round_result_names_the_verdict_in_its_colours_and_haloes_only_the_winner(int mine, int theirs, string verdict, bool myHalo, bool theirHalo)
    {
        // The order of the statistics decides the sides: the first entry is the player's score and
        // the second the opponent's.
        ui.Ui.ShowRoundResultBattleTournamentMultiGamePopup(new RoundResult
        {
            TournamentName = "Cup", RoundID = 1,
            PlayerStatistics = [new StatisticRound { ScorePoints = mine }, new StatisticRound { ScorePoints = theirs }],
        });
        ui.Host.RunFor(1.2f);
        var popup = ui.Open().OfType<ResultMultiPlayerPopup>().Single();

        Assert.Equal(verdict, popup.nameWinner!.Text);
        // The outline and shadow of the verdict share one colour, taken from the player's side of
        // the result. A draw has its own colour.
        var effect = verdict switch { "WIN" => popup.winColor, "LOSE" => popup.loseColor, _ => ResultMultiPlayerPopup.DrawColor };
        Assert.Equal(effect, popup.nameWinner.OutlineColor);
        Assert.Equal(effect, popup.nameWinner.ShadowColor);
        Assert.Equal(myHalo, popup.playerOriolImage!.GameObject.ActiveSelf);
        Assert.Equal(theirHalo, popup.enemyOriolImage!.GameObject.ActiveSelf);
        // The scores are coloured by side. At 3:8 the player's score takes the losing colour and
        // the opponent's the winning one. In a draw both are white, unlike the verdict text, which
        // uses DrawColor.
        var (me, them) = verdict switch
        {
            "WIN" => (popup.winColor, popup.loseColor),
            "LOSE" => (popup.loseColor, popup.winColor),
            _ => (Arcshot.Engine.Rendering.Color.White, Arcshot.Engine.Rendering.Color.White),
        };
        Assert.Equal(me, popup.playerScore!.Color);
        Assert.Equal(them, popup.enemyScore!.Color);
        Assert.Same(popup.nextButton, Keys.Focused);
        ui.Host.TapKey(Key.Escape);
        Assert.Equal(["next round"], actions);
    }

    /// <summary>
    /// Each array holds the scores as pairs, the player's first: [3, 1, 2, 2, 4, 0] means 3:1, 2:2
    /// and 4:0. The drawn round counts for neither side, which gives 2:0. One round each, 1:1, is
    /// expected to go to Kestrel. The player's count comes first even when Kestrel wins, hence
    /// "Kestrel won 0:2".
    /// </summary>
    public static TheoryData<int[], string, bool> Battles => new()
    {
        { [3, 1, 2, 2, 4, 0], "You won 2:0", true },
        { [1, 3, 2, 2, 0, 4], "Kestrel won 0:2", false },
        { [3, 1, 1, 3], "Kestrel won 1:1", false },
        { [5, 1, 0, 4, 6, 2], "You won 2:1", true },
    };

    [Theory]
    [MemberData(nameof(Battles))]
    public void The_battle_result_has_a_row_a_round_in_the_winners_colours_and_names_the_winner_with_the_players_count_first(int[] scores, string text, bool won)
    {
        // Folds the flat array into one tuple a round: entries 2i and 2i + 1 belong to round i.
        var rounds = Enumerable.Range(0, scores.Length / 2).Select(i => (scores[2 * i], scores[2 * i + 1])).ToArray();
        var popup = ui.Show<BattleResultTournamentMultiGamePopup>(s => s.ShowBattleResultTournamentMultiGamePopup(PopupShowcase.BattleFixture(rounds)));

        Assert.Equal(text, popup.winText!.Text);
        Assert.Equal(rounds.Length, popup.Rows.Count);
        // The panel must hold exactly as many children as there are rounds, so a leftover or
        // duplicate row fails here even if Rows has the right count.
        Assert.Equal(rounds.Length, popup.roundsPanel!.ChildCount);
        for (int i = 0; i < rounds.Length; i++)
        {
            var row = popup.Rows[i];
            Assert.Equal(rounds[i].Item1.ToString(CultureInfo.CurrentCulture), row.playerScore!.Text);
            Assert.Equal(rounds[i].Item2.ToString(CultureInfo.CurrentCulture), row.enemyScore!.Text);
            // Colours are chosen for each round separately, so a battle the player won can still
            // contain a row in losing colours. A drawn round is white on both sides.
            var (me, them) = rounds[i].Item1 > rounds[i].Item2 ? (row.winColor, row.loseColor)
                : rounds[i].Item1 < rounds[i].Item2 ? (row.loseColor, row.winColor)
                : (Arcshot.Engine.Rendering.Color.White, Arcshot.Engine.Rendering.Color.White);
            Assert.Equal(me, row.playerScore.Color);
            Assert.Equal(them, row.enemyScore.Color);
            // A row can exist with the right texts and still be invisible if the layout gives it
            // no height.
            Assert.True(((RectTransform)row.Transform).Size.Y > 0);
        }
        // The picture follows the outcome of the whole battle, while the names keep their order:
        // the player is on the first side whether the battle was won or lost.
        Assert.Same(won ? popup.winOrionSprite : popup.loseOrionSprite, popup.orionImage!.Sprite);
        Assert.Equal(["You", "Kestrel"], new[] { popup.playerName1!.Text, popup.playerName2!.Text });
    }
}
