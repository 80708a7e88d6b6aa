/*
 * Builds the tournament popups in code as trees of game objects: five full popups, and six smaller
 * pieces (the card, the four bracket parts and a battle's round row) that Register files under
 * string keys. Three of the popups fetch those pieces again with Resources.Load by the same keys,
 * so the registrations have to be in place before those popups are built. A popup builder takes a
 * frame from UiStyle.Popup, fills its card, hands the parts to the fields of the popup's component
 * and calls Orient last. Orient pairs each rectangle's wide placement, mostly read back from the
 * rectangle itself through Same, with a tall one spelled out at the call. The methods share no
 * changing state, only the two sizes and the constants.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.UI;
using Script.Assets.Pictures;
using Script.Templates.Ui;
using Script.UI;
using static Script.Templates.Popups.PopupKit;
using static Script.Templates.Ui.UiFactory;
using Color = Arcshot.Engine.Rendering.Color;
using Image = Arcshot.Engine.UI.Image;
using Placement = Script.UI.RoundScreenLayout.Placement;

namespace Script.Templates.Popups;

/// <summary>
/// Templates of the tournament's popups: the list with its card carousel, the bracket, the round and
/// battle results and the reward. Each comes in two shapes: a card in the middle of a wide window, and
/// one across the whole width of a tall one. No text is set below 24 units, which stays at 17 px or
/// more on a portrait 720×1280; the bracket's texts are 26 units, so that fitted to its area a
/// 16-player bracket still reads at 16 px or more on either shape. The list and the reward keep within
/// 540 units of height on a wide window, under the player's coin and energy header.
/// </summary>
public static class TournamentPopupsContent
{
    /// <summary>
    /// These six keys are used twice, in Register and in the Resources.Load calls of the popup
    /// builders, so changing a value here keeps both ends in step.
    /// </summary>
    public const string TournamentCard = "Prefab/UI/TournamentCard";
    public const string BracketMatch = "Prefab/UI/BracketMatch";
    public const string BracketSlot = "Prefab/UI/BracketSlot";
    public const string BracketLine = "Prefab/UI/BracketLine";
    public const string BracketHeader = "Prefab/UI/BracketHeader";
    public const string BattleRound = "Prefab/UI/BattleRound";

    /// <summary>The smallest text of these popups, in canvas units.</summary>
    public const float MinText = 28f;
    /// <summary>The bracket's texts, before the bracket is scaled to fit.</summary>
    public const float BracketText = 26f;

    /// <summary>
    /// Also the carousel's measures: the width becomes its cardSlot, and the scroll view is 330 +
    /// 36 = 366 units high. The offsets inside BuildCard are fixed numbers, so another height means
    /// going over them too.
    /// </summary>
    static readonly Vector2 CardSize = new(260, 330);
    /// <summary>
    /// Shared by the match box, the empty slot and the header's width, and the base of the
    /// bracket's step in BuildTree, so boxes and grid change together.
    /// </summary>
    static readonly Vector2 MatchSize = new(240, 64);

    /// <summary>
    /// Hands over the builder methods themselves, not built objects: nothing is constructed by this
    /// method's own lines.
    /// </summary>
    public static void Register(ResourceLibrary r)
    {
        r.RegisterTemplate(TournamentCard, BuildCard);
        r.RegisterTemplate(BracketMatch, BuildMatch);
        r.RegisterTemplate(BracketSlot, BuildSlot);
        r.RegisterTemplate(BracketLine, BuildLine);
        r.RegisterTemplate(BracketHeader, BuildHeader);
        r.RegisterTemplate(BattleRound, BuildBattleRound);
    }

    /// <summary>
    /// Without a pivot the anchor serves as one, so the position is the distance between the same
    /// point of parent and child. P(Top, (0, -96), size) therefore hangs the rectangle's top edge
    /// 96 units under the parent's top edge.
    /// </summary>
    static Placement P(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        new() { Anchor = anchor, Pivot = pivot ?? anchor, Position = position, Size = size };

    /// <summary>Places each rectangle for a wide window or a tall one, whichever the window is, again when it turns.</summary>
    static void Orient(GameObject root, params (RectTransform Rect, Placement Wide, Placement Tall)[] items)
    {
        // The callers' arguments are evaluated before this body runs, so each Same has read the
        // wide placement before Apply can move anything. A rectangle that is not listed keeps the
        // placement it was built with in both shapes.
        var layout = root.AddComponent<RoundScreenLayout>();
        // The three arrays run in parallel: index i is one rectangle with its wide and its tall
        // placement. They all have to be set before Apply.
        layout.rects = items.Select(i => (RectTransform?)i.Rect).ToArray();
        layout.landscape = items.Select(i => i.Wide).ToArray();
        layout.portrait = items.Select(i => i.Tall).ToArray();
        layout.Apply();
    }

    /// <summary>The popups' push buttons: a symbol and a label large enough for a tall window.</summary>
    static Button MainButton(Transform parent, string name, string label, string icon, Vector2 anchor, Vector2 position, Vector2 size,
        UiStyle.ButtonKind kind = UiStyle.ButtonKind.Primary)
    {
        var button = IconLabelButton(parent, name, label, icon, anchor, position, size, kind);
        // Relies on the button having a child named "Label" that carries a UIText. The ! marks
        // check nothing at run time, so if either is missing this line throws a null reference.
        button.Transform.Find("Label")!.GameObject.GetComponent<UIText>()!.FontSize = 30;
        return button;
    }

    /// <summary>
    /// Reads only AnchorMin, as a Placement has a single anchor, so it suits rectangles whose two
    /// anchors coincide and would lose the stretch of others. Call it once pivot, position and size
    /// are final: whatever they are at that moment becomes the wide placement.
    /// </summary>
    static Placement Same(RectTransform rect) => P(rect.AnchorMin, rect.AnchoredPosition, rect.SizeDelta, rect.Pivot);

    /// <summary>The result popups' replay of the last flight, its keys under its label; built after the main action, so not focused first.</summary>
    static PopupReplayButton ReplayButton(RectTransform card, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var holder = Rect("Replay", card, anchor, position, size, anchor);
        // The component sits on the holder and not on the button, so it stays on an active object
        // while the button below is switched off.
        var replay = holder.GameObject.AddComponent<PopupReplayButton>();
        var button = UiStyle.Button(holder, "Button", "REPLAY", Centre, Vector2.Zero, size, UiStyle.ButtonKind.Secondary);
        var buttonRect = (RectTransform)button.Transform;
        // Anchored to the holder's corners with no size of its own, the button takes the holder's
        // size. Orient then only has to place the holder: going from 200×80 to 240×96 carries the
        // button along.
        buttonRect.AnchorMin = Vector2.Zero;
        buttonRect.AnchorMax = Vector2.One;
        buttonRect.SizeDelta = Vector2.Zero;
        var label = (RectTransform)button.Transform.Find("Label")!;
        // The 30 units keep the label clear of the button's lower edge, where the key hint, 28
        // units high, has its strip.
        label.Stretch(12, 30, 12, 2);
        label.GameObject.GetComponent<UIText>()!.FontSize = MinText;
        // The width is worked out once from the size passed in, 200 - 16 = 184 for the round
        // result, and does not follow the holder when it grows in a tall window.
        var hint = Label(button.Transform, "Hint", "R  /  pad Y", new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(size.X - 16, 28), 24, Palette.TextDim);
        hint.Rect.Pivot = new Vector2(0.5f, 0f);
        hint.RaycastTarget = false;
        replay.button = button;
        button.GameObject.SetActive(false);
        return replay;
    }

    // ---- The list -------------------------------------------------------------------------------

    /// <summary>One tournament card, with a canvas of its own so the carousel can order it; authored locked.</summary>
    static GameObject BuildCard()
    {
        // CarouselCard supplies the root through rect, and everything below hangs from it. The
        // parts are stacked by fixed offsets from the top: name 12 to 50, ball 54 to 146, the
        // three rows 152 to 250, the lock 254 to 288. The reason is set from the bottom edge
        // instead.
        var view = CarouselCard<TournamentCardView>("TournamentCard", CardSize, out var rect);

        view.nameTournament = Label(rect, "Name", "Tournament", Top, new Vector2(0, -12), new Vector2(236, 38), UiStyle.HeadingSize, Palette.Text, bold: true);
        // With the pivot on the top edge, the -12 is measured to the label's top and not to its
        // middle; the other pivots set after a Label or Picture call work the same way.
        view.nameTournament.Rect.Pivot = new Vector2(0.5f, 1);
        view.imageBallForTournament = Picture(rect, "Ball", Icons.Ball, Top, new Vector2(0, -54), new Vector2(92, 92));
        view.imageBallForTournament.Rect.Pivot = new Vector2(0.5f, 1);

        // Price, energy and field, each with its symbol.
        UIText Row(string name, string caption, string? icon, float y, Color color)
        {
            // The row is 34 units high while the calls below step by 32, so neighbouring boxes
            // overlap by 2 units.
            var row = Rect(name + "Row", rect, Top, new Vector2(0, y), new Vector2(228, 34), new Vector2(0.5f, 1));
            // Without an icon only the picture is left out: the caption keeps its inset of 36 (28
            // for the icon and 8 of gap), so captions stay in one column.
            if (icon is not null) Picture(row, "Icon", icon, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(28, 28)).Rect.Pivot = new Vector2(0, 0.5f);
            var c = Label(row, "Caption", caption, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(110, 34), MinText, Palette.TextDim, TextAlign.Left);
            c.Rect.Pivot = new Vector2(0, 0.5f);
            // The value's box starts at 228 - 90 = 138 while the caption's ends at 36 + 110 = 146.
            // The two share 8 units, and stay apart because one is aligned right and the other
            // left.
            var value = Label(row, name, "0", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(90, 34), MinText, color, TextAlign.Right, bold: true);
            value.Rect.Pivot = new Vector2(1, 0.5f);
            return value;
        }
        view.priceValue = Row("Price", "Price", Icons.Coin, -152, Palette.Gold);
        view.energyCostValue = Row("Energy", "Energy", Icons.EnergyBolt, -184, Palette.Energy);
        view.countPlayerValue = Row("Players", "Players", PopupIcons.Trophy, -216, Palette.Text);

        // The lock (open once the tournament's highest ball is unlocked) and its caption.
        var lockRow = Rect("LockRow", rect, Top, new Vector2(0, -254), new Vector2(200, 34), new Vector2(0.5f, 1));
        view.lockImage = Picture(lockRow, "Lock", PopupIcons.Lock, new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(28, 28), Palette.TextDim);
        view.lockImage.Rect.Pivot = new Vector2(0, 0.5f);
        view.lockText = Label(lockRow, "LockText", TournamentCardView.LockedCaption, new Vector2(0, 0.5f), new Vector2(54, 0), new Vector2(140, 34), MinText, Palette.TextDim, TextAlign.Left, bold: true);
        view.lockText.Rect.Pivot = new Vector2(0, 0.5f);
        // The card is built with the closed lock and its caption; the open lock's sprite is only
        // handed to the view, which so has both at hand.
        view.unlockIcon = Resources.LoadSprite(PopupIcons.Unlock);

        // Why it cannot be entered, when it cannot.
        view.reasonText = Label(rect, "Reason", "", Bottom, new Vector2(0, 8), new Vector2(236, 36), MinText, Palette.Lose, bold: true);
        view.reasonText.Rect.Pivot = new Vector2(0.5f, 0);
        // Starts empty and inactive, so a card shows no reason until one is set and the object is
        // switched on.
        view.reasonText.GameObject.SetActive(false);
        return rect.GameObject;
    }

    /// <summary>
    /// Builds the list popup: a scroll view run by the card carousel, a text for when there is
    /// nothing to show, and the two buttons. No cards are made here; the carousel receives the card
    /// template and the parent to put them in.
    /// </summary>
    internal static GameObject BuildList()
    {
        var frame = UiStyle.Popup<AllTournamentsPopup>("AllTournamentsPopup", "TOURNAMENTS", new Vector2(940, 540), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        // In the wide card the view runs from 84 to 84 + 366 = 450 units down, which leaves 90 of
        // the 540 for the buttons. Those reach up to 16 + 68 = 84, so a taller card here soon runs
        // into them.
        var (view, content, bar) = UiStyle.ScrollView(card, "Carousel", Top, new Vector2(0, -84), new Vector2(880, CardSize.Y + 36), horizontal: true);
        var viewRect = (RectTransform)view.Transform;
        viewRect.Pivot = new Vector2(0.5f, 1);
        view.inertia = false;
        // The scroll view's content comes with a LinearLayout that would line up its children
        // itself. It is switched off so that it does not compete with the carousel for the cards'
        // positions.
        content.GameObject.GetComponent<LinearLayout>()!.Enabled = false;
        var carousel = view.GameObject.AddComponent<TournamentCardCarouselView>();
        carousel.scrollbar = bar;
        carousel.contentParent = content;
        carousel.tournamentCardPrefab = Resources.Load(TournamentCard);
        carousel.cardSlot = CardSize.X;
        popup.carousel = carousel;
        // Keeps the thin bar out of keyboard and pad focus, which then goes to the buttons.
        bar.Focusable = false;
        // A child of the scroll view, so it stays in its middle in both shapes without an entry in
        // Orient.
        popup.emptyText = Label(viewRect, "Empty", "No tournament is open yet", Centre, Vector2.Zero, new Vector2(700, 40), UiStyle.BodySize, Palette.TextDim);
        popup.emptyText.GameObject.SetActive(false);

        // Play first (the main action, focused as the popup opens), then the way home (Esc, B).
        var play = MainButton(card, "Play", "PLAY", PopupIcons.Play, Bottom, new Vector2(0, 16), new Vector2(260, 68));
        // The text comes from the popup's own constant, so the button and the popup give the same
        // reason.
        play.DisabledReason = AllTournamentsPopup.NoTournamentReason;
        popup.playButton = play;
        var back = MainButton(card, "Back", "HOME", StyleIcons.Back, new Vector2(0, 0), new Vector2(28, 16), new Vector2(200, 68), UiStyle.ButtonKind.Secondary);
        ((RectTransform)back.Transform).Pivot = Vector2.Zero;
        back.IsCancel = true;
        popup.backButton = back;

        // The tall shape stacks everything from the top: cards 96 to 462, play 500 to 588, home
        // 604 to 688 of 720. The buttons change anchor and pivot as well as position, from the
        // card's lower edge to its top, which is why a Placement carries all four values.
        Orient(frame.Root,
            (card, P(Centre, Vector2.Zero, new Vector2(940, 540)), P(Centre, Vector2.Zero, new Vector2(1000, 720))),
            (viewRect, Same(viewRect), P(Top, new Vector2(0, -96), new Vector2(960, CardSize.Y + 36))),
            ((RectTransform)play.Transform, Same((RectTransform)play.Transform), P(Top, new Vector2(0, -500), new Vector2(600, 88))),
            ((RectTransform)back.Transform, Same((RectTransform)back.Transform), P(Top, new Vector2(0, -604), new Vector2(600, 84))));
        return frame.Root;
    }

    // ---- The bracket ----------------------------------------------------------------------------

    static GameObject BuildMatch()
    {
        // A match box is two halves of 64 / 2 = 32 units, one per player, with a line between
        // them. The BattleScoreView on the root holds both halves, and each half has a view for
        // its own name and score.
        var root = GameObject.CreateWith<RectTransform>("BracketMatch");
        var rect = (RectTransform)root.Transform;
        rect.Set(Centre, Centre, Centre, Vector2.Zero, MatchSize);
        UiStyle.Inset(rect, 10).RaycastTarget = false;
        var view = root.AddComponent<BattleScoreView>();
        PlayerInfoBattleResultItemView Side(string name, Vector2 anchor)
        {
            var side = Rect(name, rect, anchor, Vector2.Zero, new Vector2(MatchSize.X, MatchSize.Y / 2));
            var info = side.GameObject.AddComponent<PlayerInfoBattleResultItemView>();
            // The view's icon field holds this translucent band across the half, not a picture. It
            // is made before the name and score so that it lies behind them, and starts switched
            // off.
            var band = Image(Stretch("You", side, 2), Palette.Win.WithAlpha(0.22f), cornerRadius: 8);
            band.RaycastTarget = false;
            band.GameObject.SetActive(false);
            info.icon = band;
            // The name's box runs from 12 to 192, and the score's begins at 240 - 12 - 36 = 192,
            // so they just meet. Widening either one makes them overlap.
            info.namePlayer = Label(side, "Name", "", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(180, 30), BracketText, Palette.Text, TextAlign.Left, bold: true);
            info.namePlayer.Rect.Pivot = new Vector2(0, 0.5f);
            info.score = Label(side, "Score", "0", new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(36, 30), BracketText, Palette.Gold, TextAlign.Right, bold: true);
            info.score.Rect.Pivot = new Vector2(1, 0.5f);
            info.dimColor = Palette.TextDim;
            return info;
        }
        view.playerInfo1 = Side("Player1", Top);
        view.playerInfo2 = Side("Player2", Bottom);
        // 240 - 16 = 224 units wide, so the line stops 8 units short of the box on both sides.
        var divider = Rect("Divider", rect, Centre, Vector2.Zero, new Vector2(MatchSize.X - 16, 2));
        Image(divider, Palette.PanelEdge).RaycastTarget = false;
        return root;
    }

    /// <summary>
    /// An empty place in the bracket, exactly as large as a match box so that either fits the same
    /// grid position. It has no view component, as there is nothing in it to fill.
    /// </summary>
    static GameObject BuildSlot()
    {
        var root = GameObject.CreateWith<RectTransform>("BracketSlot");
        var rect = (RectTransform)root.Transform;
        rect.Set(Centre, Centre, Centre, Vector2.Zero, MatchSize);
        var image = Image(rect, Palette.Inset.WithAlpha(0.35f), cornerRadius: 10);
        image.OutlineColor = Palette.PanelEdge;
        image.OutlineWidth = 2;
        image.RaycastTarget = false;
        return root;
    }

    /// <summary>
    /// A bare 3×3 square with no direction or length of its own: whoever places it sets its size,
    /// and 3 is the thickness to keep.
    /// </summary>
    static GameObject BuildLine()
    {
        var root = GameObject.CreateWith<RectTransform>("BracketLine");
        ((RectTransform)root.Transform).Set(Centre, Centre, Centre, Vector2.Zero, new Vector2(3, 3));
        Image((RectTransform)root.Transform, Palette.TextDim.WithAlpha(0.7f)).RaycastTarget = false;
        return root;
    }

    /// <summary>
    /// A caption as wide as a match box, so it fits over one column. ShrinkToFit makes a long text
    /// smaller instead of letting it run into the next column.
    /// </summary>
    static GameObject BuildHeader()
    {
        var root = GameObject.CreateWith<RectTransform>("BracketHeader");
        var rect = (RectTransform)root.Transform;
        rect.Set(Centre, Centre, Centre, Vector2.Zero, new Vector2(MatchSize.X, 40));
        var text = Text(rect, "", BracketText, Palette.TextDim, bold: true);
        text.ShrinkToFit = true;
        return root;
    }

    /// <summary>
    /// Builds only the frame around the bracket. The boxes, slots, lines and headers are not made
    /// here: the popup is given their templates, the step between boxes and the area to keep
    /// within.
    /// </summary>
    internal static GameObject BuildTree()
    {
        var frame = UiStyle.Popup<TournamentTreePopup>("TournamentTreePopup", "BRACKET", new Vector2(1240, 680), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        popup.nameTournament = frame.Title;
        var area = Rect("Bracket", card, Top, new Vector2(0, -92), new Vector2(1180, 440), new Vector2(0.5f, 1));
        popup.bracketArea = area;
        // A point without size in the middle of the area. Being anchored to the centre, it follows
        // when Orient reshapes the area, so it needs no entry there.
        popup.panelWithBattles = Rect("Battles", area, Centre, Vector2.Zero, Vector2.Zero);
        popup.battleTemplate = Resources.Load(BracketMatch);
        popup.slotTemplate = Resources.Load(BracketSlot);
        popup.lineTemplate = Resources.Load(BracketLine);
        popup.headerTemplate = Resources.Load(BracketHeader);
        // The step from one box to the next: 240 + 30 = 270 across and 64 + 8 = 72 down. That
        // leaves gaps of 30 and 8 units between boxes.
        popup.shift = new Vector2(MatchSize.X + 30, MatchSize.Y + 8);
        popup.boxSize = MatchSize;
        var hint = Label(card, "Hint", TournamentTreePopup.WayHomeHint, Bottom, new Vector2(0, 100), new Vector2(720, 32), MinText, Palette.TextDim);
        // The hint has one line's height, 32 units, in the wide card. The tall one gives it 72,
        // room for a wrapped second line.
        hint.Wrap = true;
        popup.hintText = hint;
        var go = MainButton(card, "Next", TournamentTreePopup.NextBattleLabel, PopupIcons.Play, Bottom, new Vector2(0, 18), new Vector2(320, 68));
        // This is the popup's only button, so the cancel key presses it as well; without this the
        // key would have no button here.
        go.IsCancel = true;
        popup.closeButton = go;
        // The popup gets the label beside the button, so the caption can be changed without
        // searching the children again.
        popup.closeLabel = go.Transform.Find("Label")!.GameObject.GetComponent<UIText>();
        popup.card = card;
        // The title keeps its anchor, position and height and only changes width, to 820. In the
        // tall card the bracket ends 1060 units down, while the hint's top is 136 + 72 = 208 above
        // the lower edge, at 1112, so 52 units stay free between them.
        Orient(frame.Root,
            (card, P(Centre, Vector2.Zero, new Vector2(1240, 680)), P(Centre, Vector2.Zero, new Vector2(1000, 1320))),
            (frame.Title.Rect, Same(frame.Title.Rect), P(frame.Title.Rect.AnchorMin, frame.Title.Rect.AnchoredPosition, new Vector2(820, frame.Title.Rect.SizeDelta.Y), frame.Title.Rect.Pivot)),
            (area, Same(area), P(Top, new Vector2(0, -100), new Vector2(960, 960), new Vector2(0.5f, 1))),
            (hint.Rect, Same(hint.Rect), P(Bottom, new Vector2(0, 136), new Vector2(920, 72))),
            ((RectTransform)go.Transform, Same((RectTransform)go.Transform), P(Bottom, new Vector2(0, 32), new Vector2(600, 88))));
        return frame.Root;
    }

    // ---- The results ----------------------------------------------------------------------------

    /// <summary>A glowing disc behind a winner's score.</summary>
    static Image Halo(Transform parent, string name, Vector2 position, float size, Color color)
    {
        var rect = Rect(name, parent, Centre, position, new Vector2(size, size));
        // A corner radius of half the side turns the square into a disc, 85 for the 170 used
        // below. The shadow has no offset, so it spreads evenly around the disc as a glow.
        var image = Image(rect, color.WithAlpha(0.2f), cornerRadius: size / 2);
        image.OutlineColor = color;
        image.OutlineWidth = 5;
        image.ShadowColor = color.WithAlpha(0.7f);
        image.ShadowOffset = Vector2.Zero;
        image.ShadowSoftness = 34;
        image.RaycastTarget = false;
        // Starts switched off, so neither side looks like the winner before the result is filled
        // in.
        rect.GameObject.SetActive(false);
        return image;
    }

    /// <summary>
    /// Builds the result of one round: both scores side by side with a colon between them. The
    /// frame's title doubles as the verdict line.
    /// </summary>
    internal static GameObject BuildRoundResult()
    {
        var frame = UiStyle.Popup<ResultMultiPlayerPopup>("ResultMultiPlayer", ResultMultiPlayerPopup.DrawTitle, new Vector2(640, 460), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        popup.winColor = Palette.Win;
        popup.loseColor = Palette.Lose;
        var verdict = frame.Title;
        verdict.FontSize = 72;
        verdict.OutlineWidth = 2.5f;
        verdict.ShadowOffset = new Vector2(0, -4);
        var verdictRect = (RectTransform)verdict.Transform;
        // The title's box is raised to 88 units to hold the 72-unit verdict; its width stays as
        // the frame made it.
        verdictRect.SizeDelta = new Vector2(verdictRect.SizeDelta.X, 88);
        popup.nameWinner = verdict;

        RectTransform Side(string name, string caption, float x, out UIText score, out Image halo)
        {
            // With x at -150 and 150 the sides cover -280 to -20 and 20 to 280, which leaves 40
            // units in the middle, the width of the colon.
            var side = Rect(name, card, Centre, new Vector2(x, -10), new Vector2(260, 230));
            Label(side, "Caption", caption, Top, Vector2.Zero, new Vector2(240, 32), MinText, Palette.TextDim, bold: true).Rect.Pivot = new Vector2(0.5f, 1);
            // Halo and score share the offset of -20 so that the number sits in the middle of the
            // disc. The halo is made first to lie behind it.
            halo = Halo(side, "Halo", new Vector2(0, -20), 170, Palette.Win);
            score = Label(side, "Score", "0", Centre, new Vector2(0, -20), new Vector2(220, 100), 72, Palette.Text, bold: true);
            return side;
        }
        var you = Side("Player", "YOU", -150, out var mine, out var myHalo);
        var them = Side("Enemy", "OPPONENT", 150, out var theirs, out var theirHalo);
        popup.playerScore = mine;
        popup.playerOriolImage = myHalo;
        popup.enemyScore = theirs;
        popup.enemyOriolImage = theirHalo;
        // Level with the scores: the sides' centre at -10 plus the scores' -20 gives -30. In the
        // tall shape the sides move to 20, so the colon goes to 20 - 20 = 0. Move one and the
        // other has to follow.
        var colon = Label(card, "Colon", ":", Centre, new Vector2(0, -30), new Vector2(40, 90), 64, Palette.TextDim, bold: true);

        var next = MainButton(card, "Next", "NEXT ROUND", PopupIcons.Play, Bottom, new Vector2(0, 26), new Vector2(300, 72));
        next.IsCancel = true;
        popup.nextButton = next;
        var replay = ReplayButton(card, TopLeft, new Vector2(24, -24), new Vector2(200, 80));
        popup.replayButton = replay;
        var replayRect = (RectTransform)replay.Transform;
        Orient(frame.Root,
            (card, P(Centre, Vector2.Zero, new Vector2(640, 460)), P(Centre, Vector2.Zero, new Vector2(1000, 760))),
            (you, Same(you), P(Centre, new Vector2(-230, 20), new Vector2(300, 300))),
            (them, Same(them), P(Centre, new Vector2(230, 20), new Vector2(300, 300))),
            (colon.Rect, Same(colon.Rect), P(Centre, new Vector2(0, 0), new Vector2(40, 90))),
            ((RectTransform)next.Transform, Same((RectTransform)next.Transform), P(Bottom, new Vector2(0, 40), new Vector2(600, 88))),
            (replayRect, Same(replayRect), P(TopLeft, new Vector2(30, -30), new Vector2(240, 96))));
        return frame.Root;
    }

    /// <summary>
    /// One row of the battle result's list, with a round's label and both scores. BuildBattleResult
    /// loads it by its key and gives it to the popup as the row template.
    /// </summary>
    static GameObject BuildBattleRound()
    {
        var root = GameObject.CreateWith<RectTransform>("BattleRound");
        var rect = (RectTransform)root.Transform;
        rect.Set(Top, Top, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(600, 46));
        UiStyle.Inset(rect, 12).RaycastTarget = false;
        var view = root.AddComponent<ResultItemView>();
        view.winColor = Palette.Win;
        view.loseColor = Palette.Lose;
        view.roundText = Label(rect, "Round", "ROUND 1", Centre, Vector2.Zero, new Vector2(200, 36), MinText, Palette.TextDim, bold: true);
        // The scores use the same anchors and offsets as the names in BuildBattleResult, so they
        // stand nearly under them: 170 units from the middle in a row of 600, against 180 for the
        // names' 640.
        view.playerScore = Label(rect, "PlayerScore", "0", new Vector2(0.25f, 0.5f), new Vector2(-20, 0), new Vector2(140, 40), 30, Palette.Text, bold: true);
        view.enemyScore = Label(rect, "EnemyScore", "0", new Vector2(0.75f, 0.5f), new Vector2(20, 0), new Vector2(140, 40), 30, Palette.Text, bold: true);
        // A tall window's battle result is as wide as the window: its rows grow with it.
        TallSize(rect, new Vector2(720, 66));
        // Rows are made from this template apart from the popup, so the popup's Orient cannot list
        // them. Each row therefore carries its own tall sizes, and the labels a larger type too.
        TallSize(view.roundText.Rect, new Vector2(260, 48), 34);
        TallSize(view.playerScore.Rect, new Vector2(160, 54), 42);
        TallSize(view.enemyScore.Rect, new Vector2(160, 54), 42);
        return root;
    }

    /// <summary>
    /// Builds the result of a whole battle, stacked from the top: badge 92 to 196, names 206 to
    /// 246, rounds 252 to 490. The button's top lies 600 - 96 = 504 units down, so there are 14 to
    /// spare.
    /// </summary>
    internal static GameObject BuildBattleResult()
    {
        var frame = UiStyle.Popup<BattleResultTournamentMultiGamePopup>("BattleResultTournamentMultiGamePopup", "", new Vector2(760, 600), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        popup.winColor = Palette.Win;
        popup.loseColor = Palette.Lose;
        // The verdict is the title line; the badge under it.
        popup.winText = frame.Title;
        frame.Title.FontSize = UiStyle.TitleSize;
        var badge = Rect("Badge", card, Top, new Vector2(0, -92), new Vector2(104, 104), new Vector2(0.5f, 1));
        var disc = Image(badge, Palette.Night.WithAlpha(0.6f), cornerRadius: 52);
        disc.OutlineColor = Palette.Gold;
        disc.OutlineWidth = 3;
        disc.RaycastTarget = false;
        var orion = Picture(badge, "Icon", PopupIcons.Trophy, Centre, Vector2.Zero, new Vector2(70, 70), Palette.Gold);
        popup.orionImage = orion;
        // Both pictures are loaded up front, the trophy for a win and the ball for a loss, so the
        // badge can be switched without another load.
        popup.winOrionSprite = Resources.LoadSprite(PopupIcons.Trophy);
        popup.loseOrionSprite = Resources.LoadSprite(Icons.Ball);

        var names = Rect("Names", card, Top, new Vector2(0, -206), new Vector2(640, 40), new Vector2(0.5f, 1));
        popup.playerName1 = Label(names, "Player", "", new Vector2(0.25f, 0.5f), new Vector2(-20, 0), new Vector2(260, 40), UiStyle.BodySize, Palette.Text, bold: true);
        popup.playerName2 = Label(names, "Enemy", "", new Vector2(0.75f, 0.5f), new Vector2(20, 0), new Vector2(260, 40), UiStyle.BodySize, Palette.Text, bold: true);
        Label(names, "Versus", "vs", Centre, Vector2.Zero, new Vector2(80, 40), MinText, Palette.TextDim);

        var (view, content, bar) = UiStyle.ScrollView(card, "Rounds", Top, new Vector2(0, -252), new Vector2(660, 238), horizontal: false);
        var viewRect = (RectTransform)view.Transform;
        viewRect.Pivot = new Vector2(0.5f, 1);
        var layout = content.GameObject.GetComponent<LinearLayout>()!;
        // With this spacing and padding, four rows fit without scrolling in either shape: 4×46 +
        // 3×6 + 2×6 = 214 of 238 units when wide, 4×66 + 30 = 294 of 300 when tall. A fifth needs
        // the scroll bar.
        layout.Spacing = 6;
        layout.Padding = 6;
        popup.roundsPanel = content;
        popup.roundsScrollbar = bar;
        popup.battleRoundScoresViewPrefab = Resources.Load(BattleRound);
        bar.Focusable = false;

        var close = MainButton(card, "Close", "CONTINUE", PopupIcons.Play, Bottom, new Vector2(0, 24), new Vector2(300, 72));
        close.IsCancel = true;
        popup.closeButton = close;
        // In the wide card the replay stands at the lower left, ending at 24 + 190 = 214, while
        // the centred button starts at 380 - 150 = 230. The tall card's button is 600 wide and
        // leaves no room there, so the replay moves to the upper left corner.
        var replay = ReplayButton(card, new Vector2(0, 0), new Vector2(24, 20), new Vector2(190, 80));
        popup.replayButton = replay;
        var replayRect = (RectTransform)replay.Transform;
        // The winner dances beside the card: in a wide window in the band right of it (the card stands
        // left of the middle), in a tall one under it (the card stands in the upper half, as tall as
        // its rows need, the names and rows in larger type).
        foreach (var name in new[] { popup.playerName1, popup.playerName2 }) TallSize(name.Rect, new Vector2(400, 56), 36);
        // A Placement has no font size, so the names' larger type is set by TallSize above and
        // only their row is placed here.
        Orient(frame.Root,
            (card, P(Centre, new Vector2(-110, 0), new Vector2(760, 600)), P(Top, new Vector2(0, -40), new Vector2(1000, 760))),
            (badge, Same(badge), P(Top, new Vector2(0, -96), new Vector2(112, 112), new Vector2(0.5f, 1))),
            (names, Same(names), P(Top, new Vector2(0, -226), new Vector2(900, 56), new Vector2(0.5f, 1))),
            (viewRect, Same(viewRect), P(Top, new Vector2(0, -296), new Vector2(760, 300), new Vector2(0.5f, 1))),
            ((RectTransform)close.Transform, Same((RectTransform)close.Transform), P(Bottom, new Vector2(0, 36), new Vector2(600, 88))),
            (replayRect, Same(replayRect), P(TopLeft, new Vector2(30, -30), new Vector2(240, 96))));
        return frame.Root;
    }

    /// <summary>
    /// Builds the reward popup at the tournament's end: a trophy, the coins and experience earned,
    /// and one button that also answers the cancel key.
    /// </summary>
    internal static GameObject BuildTournamentResult()
    {
        var frame = UiStyle.Popup<TournamentResultPopup>("TournamentResultPopup", "TOURNAMENT OVER", new Vector2(640, 520), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        var trophy = Picture(card, "Trophy", PopupIcons.Trophy, Top, new Vector2(0, -92), new Vector2(110, 110), Palette.Gold);
        trophy.Rect.Pivot = new Vector2(0.5f, 1);

        RectTransform Figure(string name, string caption, string icon, float x, Color color, out UIText value)
        {
            var group = Rect(name, card, Top, new Vector2(x, -222), new Vector2(260, 120), new Vector2(0.5f, 1));
            Label(group, "Caption", caption, Top, Vector2.Zero, new Vector2(240, 32), MinText, Palette.TextDim, bold: true).Rect.Pivot = new Vector2(0.5f, 1);
            // Caption and value hang from opposite edges of the group, 12 units apart at its
            // height of 120. When Orient raises the group to 140 the gap grows to 32, without
            // entries for the children.
            var row = Rect("Value", group, Bottom, new Vector2(0, 6), new Vector2(240, 70), new Vector2(0.5f, 0));
            Picture(row, "Icon", icon, new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(52, 52)).Rect.Pivot = new Vector2(0, 0.5f);
            // The number's box starts at 240 - 6 - 170 = 64, just past the icon, which ends at 6 +
            // 52 = 58.
            value = Label(row, "Value", "0", new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(170, 70), 54, color, TextAlign.Center, bold: true);
            value.Rect.Pivot = new Vector2(1, 0.5f);
            return group;
        }
        // At -140 and 140 the two groups, 260 wide each, leave 20 units between them. The tall
        // shape sets them at -230 and 230 with a width of 300, 160 apart.
        var coins = Figure("Coins", "COINS", Icons.Coin, -140, Palette.Gold, out var coin);
        var xp = Figure("Experience", "EXPERIENCE", Icons.Star, 140, Palette.Experience, out var experience);
        popup.coin = coin;
        popup.experience = experience;
        var ok = MainButton(card, "Ok", "COLLECT", PopupIcons.Gift, Bottom, new Vector2(0, 26), new Vector2(280, 72));
        ok.IsCancel = true;
        popup.okButton = ok;
        Orient(frame.Root,
            (card, P(Centre, Vector2.Zero, new Vector2(640, 520)), P(Centre, Vector2.Zero, new Vector2(1000, 640))),
            (trophy.Rect, Same(trophy.Rect), P(Top, new Vector2(0, -96), new Vector2(150, 150), new Vector2(0.5f, 1))),
            (coins, Same(coins), P(Top, new Vector2(-230, -262), new Vector2(300, 140), new Vector2(0.5f, 1))),
            (xp, Same(xp), P(Top, new Vector2(230, -262), new Vector2(300, 140), new Vector2(0.5f, 1))),
            ((RectTransform)ok.Transform, Same((RectTransform)ok.Transform), P(Bottom, new Vector2(0, 40), new Vector2(600, 88))));
        return frame.Root;
    }
}
