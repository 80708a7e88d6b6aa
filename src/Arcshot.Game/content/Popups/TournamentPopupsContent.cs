/*
 * Builds the tournament's popups in code, along with two small templates they are filled with: a
 * row of the tournament list and a match of the bracket. The popups are registered through
 * HomePopupsContent.Add, the two small templates directly under their own paths. The list and
 * bracket builders load those templates by the same paths and pass them to their popups with the
 * spacing to lay them out by. That spacing comes from the two size fields, so a template and its
 * layout change together.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.UI;
using Script.Content.Ui;
using static Script.Content.Popups.PopupKit;
using static Script.Content.Ui.UiFactory;

namespace Script.Content.Popups;

/// <summary>
/// Plain templates of the tournament's popups: the list, the bracket, the round and battle results
/// and the tournament's reward, in the house style, each with the figures it is about and one way on.
/// </summary>
public static class TournamentPopupsContent
{
    /// <summary>
    /// Used both to register the template and to load it, so the two cannot drift apart.
    /// </summary>
    public const string TournamentItem = "Prefab/UI/TournamentItem";
    public const string BracketMatch = "Prefab/UI/BracketMatch";
    /// <summary>
    /// Sets the row's own size, the width of the list's container and, through its height, the step
    /// between rows.
    /// </summary>
    static readonly Vector2 ItemSize = new(820, 66);
    /// <summary>
    /// Sets the match's own size and the bracket's column width and row height.
    /// </summary>
    static readonly Vector2 MatchSize = new(206, 44);

    public static void Register(ResourceLibrary r)
    {
        // The row and the match are registered ahead of the popups because BuildList and BuildTree
        // load them from the library.
        r.RegisterTemplate(TournamentItem, BuildItem);
        r.RegisterTemplate(BracketMatch, BuildMatch);
        HomePopupsContent.Add(r, PopupType.AllTournamentsPopup, BuildList);
        HomePopupsContent.Add(r, PopupType.TournamentTreePopup, BuildTree);
        HomePopupsContent.Add(r, PopupType.ResultMultiPlayer, BuildRoundResult);
        HomePopupsContent.Add(r, PopupType.BattleResultTournamentMultiGamePopup, BuildBattleResult);
        HomePopupsContent.Add(r, PopupType.TournamentResultPopup, BuildTournamentResult);
    }

    /// <summary>
    /// Builds one list row without a popup frame: a title at the left, three captioned figures and
    /// a play button, all handed to the TournamentItemView on the root.
    /// </summary>
    static GameObject BuildItem()
    {
        // The object is created with a RectTransform, which the cast on the next line depends on.
        var root = GameObject.CreateWith<RectTransform>("TournamentItem");
        var rect = (RectTransform)root.Transform;
        // Anchors and pivot are all at the top centre, so a row's position is that of its top
        // edge, and rows can be stacked by moving them down.
        rect.Set(Top, Top, Top, Vector2.Zero, ItemSize);
        UiStyle.Inset(rect).RaycastTarget = false;
        var view = root.AddComponent<TournamentItemView>();
        view.title = Label(rect, "Title", "Tournament", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(260, 40), UiStyle.BodySize, Palette.Text, TextAlign.Left, bold: true);
        // With the pivot at the left edge, the title starts 20 units in and ends at 280, before
        // the figures.
        view.title.Rect.Pivot = new Vector2(0, 0.5f);
        // Adds a dim caption with its value below it, at x units from the row's left edge, and
        // returns only the value, as the caption does not change. Columns are 120 apart and 110
        // wide, which leaves 10 between them.
        void Figure(string name, string caption, float x, Arcshot.Engine.Rendering.Color color, out UIText value)
        {
            Label(rect, name + "Caption", caption, new Vector2(0, 0.5f), new Vector2(x, 14), new Vector2(110, 22), UiStyle.SmallSize, Palette.TextDim);
            value = Label(rect, name, "0", new Vector2(0, 0.5f), new Vector2(x, -12), new Vector2(110, 28), UiStyle.BodySize, color, bold: true);
        }
        Figure("Price", "PRICE", 350, Palette.Gold, out var price);
        Figure("Energy", "ENERGY", 470, Palette.Energy, out var energy);
        Figure("Players", "PLAYERS", 590, Palette.Text, out var players);
        view.priceValue = price;
        view.energyValue = energy;
        view.countPlayerValue = players;
        // Once its pivot is moved to the right edge, the button covers 666 to 806 of the row's 820
        // units.
        var play = UiStyle.Button(rect, "Play", "PLAY", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(140, 50));
        ((RectTransform)play.Transform).Pivot = new Vector2(1, 0.5f);
        view.playButton = play;
        return root;
    }

    static GameObject BuildList()
    {
        var frame = UiStyle.Popup<AllTournamentsPopup>("AllTournamentsPopup", "TOURNAMENTS", new Vector2(900, 530), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        // As wide as a row and 320 high. At a step of 76, four rows end at 3 * 76 + 66 = 294; a
        // fifth would end at 370, past the container.
        popup.contentParent = Rect("Items", card, Top, new Vector2(0, -96), new Vector2(ItemSize.X, 320), new Vector2(0.5f, 1));
        popup.itemTemplate = Resources.Load(TournamentItem);
        // Row height plus a gap of 10: 66 + 10 = 76.
        popup.itemStep = ItemSize.Y + 10;
        var back = UiStyle.Button(card, "Back", "BACK", Bottom, new Vector2(0, 28), new Vector2(220, 64), UiStyle.ButtonKind.Secondary);
        back.IsCancel = true;
        popup.backButton = back;
        return frame.Root;
    }

    /// <summary>
    /// Builds one bracket match: two names, one above the other, held by a BattleScoreView. Both
    /// start empty.
    /// </summary>
    static GameObject BuildMatch()
    {
        var root = GameObject.CreateWith<RectTransform>("BracketMatch");
        var rect = (RectTransform)root.Transform;
        rect.Set(Centre, Centre, Centre, Vector2.Zero, MatchSize);
        UiStyle.Inset(rect, 8).RaycastTarget = false;
        var view = root.AddComponent<BattleScoreView>();
        // The two lines fill the height exactly: 2 + 20 + 20 + 2 = 44. A larger text line needs a
        // higher MatchSize. The width leaves 8 free on each side.
        view.player1 = Label(rect, "Player1", "", Top, new Vector2(0, -2), new Vector2(MatchSize.X - 16, 20), UiStyle.SmallSize, Palette.Text, TextAlign.Left);
        view.player1.Rect.Pivot = new Vector2(0.5f, 1);
        view.player2 = Label(rect, "Player2", "", Bottom, new Vector2(0, 2), new Vector2(MatchSize.X - 16, 20), UiStyle.SmallSize, Palette.Text, TextAlign.Left);
        view.player2.Rect.Pivot = new Vector2(0.5f, 0);
        return root;
    }

    static GameObject BuildTree()
    {
        var frame = UiStyle.Popup<TournamentTreePopup>("TournamentTreePopup", "BRACKET", new Vector2(940, 540), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        popup.panelWithBattles = Rect("Battles", card, Centre, new Vector2(0, 6), new Vector2(900, 380));
        popup.battleTemplate = Resources.Load(BracketMatch);
        // Gaps of 14 and 2 give steps of 220 and 46, so the 900 by 380 panel has room for four
        // columns (880) and eight rows (368).
        popup.columnWidth = MatchSize.X + 14;
        popup.rowHeight = MatchSize.Y + 2;
        var go = UiStyle.Button(card, "Continue", "CONTINUE", Bottom, new Vector2(0, 22), new Vector2(240, 60));
        go.IsCancel = true;
        popup.closeButton = go;
        return frame.Root;
    }

    static GameObject BuildRoundResult()
    {
        // The title starts as the draw wording, taken from the popup's class so that the text is
        // kept in one place.
        var frame = UiStyle.Popup<ResultMultiPlayerPopup>("ResultMultiPlayer", ResultMultiPlayerPopup.DrawTitle, new Vector2(600, 400), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        frame.Title.FontSize = 52;
        // The popup gets the win and lose colours from here, which keeps the palette choice in the
        // template.
        popup.winColor = Palette.Win;
        popup.loseColor = Palette.Lose;
        Label(card, "YouCaption", "YOU", Centre, new Vector2(-130, 60), new Vector2(200, 30), UiStyle.SmallSize, Palette.TextDim);
        Label(card, "EnemyCaption", "OPPONENT", Centre, new Vector2(130, 60), new Vector2(200, 30), UiStyle.SmallSize, Palette.TextDim);
        // The scores mirror each other around the colon. They are 260 apart and 200 wide, so the
        // 60 between them holds the colon's box of 40.
        popup.playerScore = Label(card, "PlayerScore", "0", Centre, new Vector2(-130, 0), new Vector2(200, 80), 64, Palette.Text, bold: true);
        Label(card, "Colon", ":", Centre, new Vector2(0, 0), new Vector2(40, 80), 64, Palette.TextDim, bold: true);
        popup.enemyScore = Label(card, "EnemyScore", "0", Centre, new Vector2(130, 0), new Vector2(200, 80), 64, Palette.Text, bold: true);
        var next = UiStyle.Button(card, "Next", "NEXT ROUND", Bottom, new Vector2(0, 32), new Vector2(260, 68));
        next.IsCancel = true;
        popup.nextButton = next;
        return frame.Root;
    }

    static GameObject BuildBattleResult()
    {
        var frame = UiStyle.Popup<BattleResultTournamentMultiGamePopup>("BattleResultTournamentMultiGamePopup", "BATTLE OVER", new Vector2(640, 500), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        popup.winText = Label(card, "Win", "", Top, new Vector2(0, -100), new Vector2(580, 50), UiStyle.HeadingSize, Palette.Gold, bold: true);
        popup.winText.Rect.Pivot = new Vector2(0.5f, 1);
        // With both pivots at the top, the winner line covers 100 to 150 below the card's edge and
        // the rounds begin at 164.
        var rounds = Label(card, "Rounds", "", Top, new Vector2(0, -164), new Vector2(420, 200), UiStyle.BodySize, Palette.Text);
        rounds.Rect.Pivot = new Vector2(0.5f, 1);
        // Lets a long list of rounds run on to further lines inside the 420 wide box.
        rounds.Wrap = true;
        popup.roundsText = rounds;
        var close = UiStyle.Button(card, "Close", "CONTINUE", Bottom, new Vector2(0, 30), new Vector2(240, 64));
        close.IsCancel = true;
        popup.closeButton = close;
        return frame.Root;
    }

    static GameObject BuildTournamentResult()
    {
        var frame = UiStyle.Popup<TournamentResultPopup>("TournamentResultPopup", "TOURNAMENT OVER", new Vector2(600, 420), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        Label(card, "CoinCaption", "COINS", Centre, new Vector2(-130, 60), new Vector2(200, 30), UiStyle.SmallSize, Palette.TextDim);
        Label(card, "ExperienceCaption", "EXPERIENCE", Centre, new Vector2(130, 60), new Vector2(200, 30), UiStyle.SmallSize, Palette.TextDim);
        // Both rewards start at "0" and are passed to the popup as text elements, each centred on
        // the same x as its caption above.
        popup.coin = Label(card, "Coin", "0", Centre, new Vector2(-130, 0), new Vector2(220, 70), 54, Palette.Gold, bold: true);
        popup.experience = Label(card, "Experience", "0", Centre, new Vector2(130, 0), new Vector2(220, 70), 54, Palette.Experience, bold: true);
        var ok = UiStyle.Button(card, "Ok", "OK", Bottom, new Vector2(0, 32), new Vector2(220, 64));
        // With no close cross on the card, OK doubles as the cancel choice.
        ok.IsCancel = true;
        popup.okButton = ok;
        return frame.Root;
    }
}
