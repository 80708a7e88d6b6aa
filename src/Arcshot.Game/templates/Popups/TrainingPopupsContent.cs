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

namespace Script.Templates.Popups;

/// <summary>Templates of the training popups (pre-start with its ball card, result, pause) and the round countdown.</summary>
public static class TrainingPopupsContent
{
    public const string BallCard = "Prefab/UI/BallCard";
    static readonly Vector2 CardSize = new(250, 320);

    public static void Register(ResourceLibrary r)
    {
        r.RegisterTemplate(BallCard, BuildBallCard);
    }

    /// <summary>One ball card, with a canvas of its own so the carousel can order it; authored as a locked, unknown ball.</summary>
    static GameObject BuildBallCard()
    {
        var view = CarouselCard<BallCardView>("BallCard", CardSize, out var rect);

        view.nameBall = Label(rect, "Name", "Ball", Top, new Vector2(0, -12), new Vector2(220, 34), UiStyle.HeadingSize, Palette.Text, bold: true);
        view.nameBall.Rect.Pivot = new Vector2(0.5f, 1);
        view.imageBall = Picture(rect, "Ball", Icons.Ball, Top, new Vector2(0, -50), new Vector2(100, 100));
        view.imageBall.Rect.Pivot = new Vector2(0.5f, 1);
        view.fallbackBallSprite = Resources.LoadSprite(Icons.Ball);

        // The cover of a ball not yet known: a dark disc with a question mark over the picture.
        var unknown = Rect("Unknown", rect, Top, new Vector2(0, -50), new Vector2(100, 100), new Vector2(0.5f, 1));
        view.unknownBall = Image(unknown, Palette.Inset, cornerRadius: 50);
        view.unknownBall.OutlineColor = Palette.PanelEdge;
        view.unknownBall.OutlineWidth = 3;
        view.unknownBall.RaycastTarget = false;
        Label(unknown, "Mark", "?", Centre, Vector2.Zero, new Vector2(90, 90), 64, Palette.TextDim, bold: true);

        // Points, and the two meter speed factors.
        void Row(string name, string caption, float y, Color color, out UIText value)
        {
            Label(rect, name + "Caption", caption, Top, new Vector2(-36, y), new Vector2(150, 24), UiStyle.SmallSize, Palette.TextDim, TextAlign.Left);
            value = Label(rect, name, "0", Top, new Vector2(76, y), new Vector2(66, 24), UiStyle.SmallSize, color, TextAlign.Right, bold: true);
        }
        Row("Score", "Points", -158, Palette.Gold, out var score);
        Row("Accuracy", "Aim speed", -182, Palette.Text, out var accuracy);
        Row("Power", "Power speed", -206, Palette.Text, out var power);
        view.scoreValue = score;
        view.accuracySpeed = accuracy;
        view.powerSpeed = power;

        // The lock (or, unlocked, the open lock) and its caption.
        view.lockImage = Picture(rect, "Lock", PopupIcons.Lock, Bottom, new Vector2(-62, 42), new Vector2(28, 28), Palette.TextDim);
        view.lockText = Label(rect, "LockText", "LOCKED", Bottom, new Vector2(16, 42), new Vector2(130, 28), UiStyle.SmallSize, Palette.TextDim, TextAlign.Left, bold: true);
        view.unlockIcon = Resources.LoadSprite(PopupIcons.Unlock);

        var (fill, text, track) = Bar(rect, "Progress", Bottom, new Vector2(0, 10), new Vector2(214, 24), Palette.Orange);
        track.Pivot = new Vector2(0.5f, 0);
        var progress = track.GameObject.AddComponent<BallProgressView>();
        progress.icon = fill;
        progress.valueText = text;
        view.ballProgress = progress;
        return rect.GameObject;
    }

    internal static GameObject BuildPreStart()
    {
        var frame = UiStyle.Popup<PreStartTrainingPopup>("PreStartTrainingPopup", "TRAINING", new Vector2(940, 540), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        var (view, content, bar) = UiStyle.ScrollView(card, "Carousel", Top, new Vector2(0, -90), new Vector2(880, CardSize.Y + 22 + 14), horizontal: true);
        ((RectTransform)view.Transform).Pivot = new Vector2(0.5f, 1);
        // A tall window: the carousel as wide as the card, play and back in a column under it.
        TallCard(frame, new Vector2(TallCardWidth, 690));
        Tall((RectTransform)view.Transform, Top, new Vector2(0, -90), new Vector2(640, CardSize.Y + 22 + 14));
        Tall((RectTransform)bar.Transform, Bottom, Vector2.Zero, new Vector2(640, 12));
        view.inertia = false;
        // The cards are placed by the carousel itself, right to left.
        content.GameObject.GetComponent<LinearLayout>()!.Enabled = false;
        var carousel = view.GameObject.AddComponent<BallCardCarouselView>();
        carousel.scrollbar = bar;
        carousel.contentParent = content;
        carousel.cardBallTemplate = Resources.Load(BallCard);
        carousel.cardSlot = CardSize.X;
        popup.carousel = carousel;
        // The wheel, the arrows and a click on a card move the carousel: its thin bar takes no focus.
        bar.Focusable = false;
        // Play first (the main action, focused as the popup opens), then the way back (Esc, B), which costs nothing.
        popup.playButton = IconLabelButton(card, "Play", "PLAY", PopupIcons.Play, Bottom, new Vector2(0, 20), new Vector2(260, 68));
        Tall((RectTransform)popup.playButton.Transform, Bottom, new Vector2(0, 116), new Vector2(600, 84));
        var back = IconLabelButton(card, "Back", "BACK", StyleIcons.Back, new Vector2(0, 0), new Vector2(28, 20), new Vector2(200, 68), UiStyle.ButtonKind.Secondary);
        ((RectTransform)back.Transform).Pivot = Vector2.Zero;
        Tall((RectTransform)back.Transform, Bottom, new Vector2(0, 24), new Vector2(600, 72));
        back.IsCancel = true;
        popup.backButton = back;
        return frame.Root;
    }

    internal static GameObject BuildResult()
    {
        var frame = UiStyle.Popup<SoloResultPopup>("SoloResultPopup", SoloResultPopup.WinTitle, new Vector2(860, 520), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        frame.Title.FontSize = 60;
        frame.Title.Rect.SizeDelta = new Vector2(frame.Title.Rect.SizeDelta.X, 64);
        // A tall window: the score above the next ball, the last rounds' chart and the buttons under them.
        TallCard(frame, new Vector2(TallCardWidth, 940));
        popup.winColor = Palette.Win;
        popup.loseColor = Palette.Lose;

        // Left: the score, and this round's accuracy against the average.
        var left = Rect("Stats", card, new Vector2(0.25f, 1f), new Vector2(12, -100), new Vector2(370, 280), new Vector2(0.5f, 1));
        UiStyle.Inset(left).RaycastTarget = false;
        Tall(left, Top, new Vector2(0, -104), new Vector2(600, 280));
        Label(left, "ScoreCaption", "SCORE", Top, new Vector2(0, -18), new Vector2(300, 28), UiStyle.SmallSize, Palette.TextDim).Rect.Pivot = new Vector2(0.5f, 1);
        popup.totalScore = Label(left, "Score", "0", Top, new Vector2(0, -48), new Vector2(320, 80), 68, Palette.Win, bold: true);
        popup.totalScore.Rect.Pivot = new Vector2(0.5f, 1);
        popup.totalScore.OutlineColor = Palette.Night;
        popup.totalScore.OutlineWidth = 1.5f;
        popup.totalScore.Display = true;
        Label(left, "AccuracyCaption", "ACCURACY", Bottom, new Vector2(-88, 84), new Vector2(160, 26), UiStyle.SmallSize, Palette.TextDim);
        Label(left, "AverageCaption", "AVERAGE", Bottom, new Vector2(88, 84), new Vector2(160, 26), UiStyle.SmallSize, Palette.TextDim);
        popup.accuracy = Label(left, "Accuracy", "0 %", Bottom, new Vector2(-88, 30), new Vector2(160, 50), 40, Palette.Win, bold: true);
        popup.avgAccuracy = Label(left, "Average", "0 %", Bottom, new Vector2(88, 30), new Vector2(160, 50), 40, Palette.Text, bold: true);
        // A tall card's panels are as wide as the card: the figures grow into them and spread apart.
        TallSize(popup.totalScore.Rect, new Vector2(520, 116), 100);
        Tall((RectTransform)left.Find("AccuracyCaption")!, Bottom, new Vector2(-150, 100), new Vector2(260, 32), fontSize: 26);
        Tall((RectTransform)left.Find("AverageCaption")!, Bottom, new Vector2(150, 100), new Vector2(260, 32), fontSize: 26);
        Tall(popup.accuracy.Rect, Bottom, new Vector2(-150, 28), new Vector2(260, 70), fontSize: 58);
        Tall(popup.avgAccuracy.Rect, Bottom, new Vector2(150, 28), new Vector2(260, 70), fontSize: 58);

        // Right: the next ball, its picture, name and the progress towards it.
        var right = Rect("NextBall", card, new Vector2(0.75f, 1f), new Vector2(-12, -100), new Vector2(370, 280), new Vector2(0.5f, 1));
        UiStyle.Inset(right).RaycastTarget = false;
        Tall(right, Top, new Vector2(0, -400), new Vector2(600, 280));
        Label(right, "Caption", "NEXT BALL", Top, new Vector2(0, -18), new Vector2(300, 28), UiStyle.SmallSize, Palette.TextDim).Rect.Pivot = new Vector2(0.5f, 1);
        popup.newBallIcon = Picture(right, "Icon", Icons.Ball, Centre, new Vector2(0, 30), new Vector2(110, 110));
        popup.newBallName = Label(right, "Name", "Ball", Bottom, new Vector2(0, 64), new Vector2(300, 36), UiStyle.HeadingSize, Palette.Text, bold: true);
        var (fill, text, _) = Bar(right, "Progress", Bottom, new Vector2(0, 22), new Vector2(300, 30), Palette.Orange);
        var progress = fill.Transform.Parent!.GameObject.AddComponent<BallProgressView>();
        progress.icon = fill;
        progress.valueText = text;
        popup.ballProgressView = progress;
        // A tall card: the ball's picture large at the left, its name and progress beside it.
        Tall(popup.newBallIcon.Rect, Centre, new Vector2(-150, -14), new Vector2(180, 180));
        Tall(popup.newBallName.Rect, Centre, new Vector2(110, 20), new Vector2(320, 52), fontSize: 40);
        Tall((RectTransform)fill.Transform.Parent!, Centre, new Vector2(110, -50), new Vector2(320, 40));

        // Buttons: next with the energy it costs, home (Esc), and the ads button (hidden unless an ad is ready).
        var next = UiStyle.Button(card, "Next", "NEXT", Bottom, new Vector2(160, 32), new Vector2(260, 72));
        Tall((RectTransform)next.Transform, Bottom, new Vector2(150, 36), new Vector2(290, 84));
        ((RectTransform)next.Transform.Find("Label")!).Stretch(16, 8, 100, 8);
        var chip = Rect("Cost", next.Transform, new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(90, 48), new Vector2(1, 0.5f));
        Image(chip, Palette.Night.WithAlpha(0.55f), cornerRadius: 24).RaycastTarget = false;
        Picture(chip, "Bolt", Icons.EnergyBolt, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(30, 30)).Rect.Pivot = new Vector2(0, 0.5f);
        popup.energyCostTraining = Label(chip, "Value", Script.SObject.EconomyConfig.Current.EnergyCostTraining.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(48, 34), UiStyle.BodySize, Palette.Energy, TextAlign.Right, bold: true);
        popup.energyCostTraining.Rect.Pivot = new Vector2(1, 0.5f);
        popup.buttonNext = next;
        next.DisabledReason = SoloResultPopup.NextOffReason;
        // Next is the main action, first in Tab's order; home (Esc) after it.
        var home = IconLabelButton(card, "Home", "HOME", PopupIcons.Home, Bottom, new Vector2(-160, 32), new Vector2(240, 72), UiStyle.ButtonKind.Secondary);
        home.IsCancel = true;
        Tall((RectTransform)home.Transform, Bottom, new Vector2(-150, 36), new Vector2(290, 84));
        popup.buttonHome = home;
        popup.buttonAds = UiStyle.Button(card, "Ads", "WATCH AD", TopRight, new Vector2(-24, -24), new Vector2(180, 52), UiStyle.ButtonKind.Secondary);
        ((RectTransform)popup.buttonAds.Transform).Pivot = new Vector2(1, 1);
        HistoryPopupsContent.AddToTrainingResult(card, popup);
        return frame.Root;
    }

    internal static GameObject BuildPause()
    {
        var frame = UiStyle.Popup<SoloPausePopup>("SoloPausePopup", "PAUSE", new Vector2(480, 520), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        var size = new Vector2(340, 72);
        // A tall window: the same column, wider, so the card fills the width without growing huge.
        TallCard(frame, new Vector2(640, 560));
        var tallSize = new Vector2(540, 78);
        Button Wide(Button b) { TallSize((RectTransform)b.Transform, tallSize); return b; }
        var menu = UiFactory.Stretch("Menu", card);
        popup.menu = menu.GameObject;
        var back = Wide(IconLabelButton(menu, "Back", "RESUME", PopupIcons.Play, Top, new Vector2(0, -140), size));
        back.IsCancel = true;
        popup.buttonBack = back;
        popup.buttonSettings = Wide(IconLabelButton(menu, "Settings", "SETTINGS", PopupIcons.Gear, Top, new Vector2(0, -230), size, UiStyle.ButtonKind.Secondary));
        popup.buttonHome = Wide(IconLabelButton(menu, "Home", "HOME", PopupIcons.Home, Top, new Vector2(0, -320), size, UiStyle.ButtonKind.Secondary));
        popup.buttonExit = Wide(IconLabelButton(menu, "Exit", "EXIT GAME", PopupIcons.Power, Top, new Vector2(0, -410), size, UiStyle.ButtonKind.Danger));

        // The question before quitting, in the menu's place: keep playing (first, Esc) or quit.
        var confirm = UiFactory.Stretch("ExitConfirm", card);
        popup.exitConfirm = confirm.GameObject;
        var question = Label(confirm, "Question", "Quit the game? This round is lost.", Top, new Vector2(0, -150), new Vector2(400, 90), UiStyle.HeadingSize, Palette.Text, bold: true);
        question.Wrap = true;
        TallSize(question.Rect, new Vector2(560, 100));
        var stay = Wide(IconLabelButton(confirm, "Stay", "KEEP PLAYING", PopupIcons.Play, Top, new Vector2(0, -270), size));
        stay.IsCancel = true;
        popup.buttonExitCancel = stay;
        popup.buttonExitConfirm = Wide(IconLabelButton(confirm, "Quit", "QUIT", PopupIcons.Power, Top, new Vector2(0, -360), size, UiStyle.ButtonKind.Danger));
        confirm.GameObject.SetActive(false);
        return frame.Root;
    }

    internal static GameObject BuildCountdown()
    {
        var root = GameObject.CreateWith<RectTransform>("LoadingRoundPopup");
        ((RectTransform)root.Transform).Stretch();
        var popup = root.AddComponent<LoadingRoundPopup>();
        var title = Label(root.Transform, "Title", "GET READY", Centre, new Vector2(0, 190), new Vector2(600, 60), UiStyle.TitleSize, Palette.Text, bold: true);
        title.OutlineColor = Palette.Night;
        title.OutlineWidth = 1.5f;
        title.Display = true;
        popup.titlePopup = title;
        var image = Picture(root.Transform, "Count", PopupIcons.CountPrefix + 3, Centre, new Vector2(0, -20), new Vector2(300, 300));
        popup.image = image;
        popup.sprites = new[] { 1, 2, 3 }.Select(i => Resources.LoadSprite(PopupIcons.CountPrefix + i)!).ToArray();
        return root;
    }
}
