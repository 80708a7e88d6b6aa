using Model;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.UI;
using Script.Assets.Pictures;
using Script.Templates.Ui;
using Script.Round;
using Script.UI;
using Script.UI.CustomButton;
using static Script.Templates.Ui.UiFactory;
using Color = Arcshot.Engine.Rendering.Color;
using Image = Arcshot.Engine.UI.Image;

namespace Script.Templates.Rounds;

/// <summary>
/// The round's screen, laid out to suit landscape and portrait windows: the score groups at the top
/// right beside the pause button (a duel's under the scoreboard in a wide window), the ball and point counters at the top left, the main button in the
/// bottom right corner with the aiming meters on their panel beside it, the twist control at the bottom
/// middle, and the rating picture off the shot's path (the stands on the left of a wide window, the band
/// under the top bar of a tall one).
/// Built active, so that the twist control takes the normal time when the screen is made.
/// </summary>
public static class RoundScreenContent
{
    public const string Template = "Prefab/UI/RoundUI";
    public const int SortingOrder = 5;

    static readonly Vector2 BottomRight = new(1f, 0f);
    static readonly Vector2 Left = new(0f, 0.5f);

    public static void Register(Engine engine)
    {
        ShootImages.Register(engine.Resources);
        RoundPictures.Register(engine.Resources);
        // The pictures take a moment to draw: start now, so they are ready when the game scene builds.
        Task.Run(ShootImages.Prepare);
        Task.Run(RoundPictures.Prepare);
        engine.Resources.RegisterTemplate(Template, Build);
    }

    static Image Picture(RectTransform rect, string sprite, bool hit = false)
    {
        var image = Image(rect, Color.White, Resources.LoadSprite(sprite));
        image.RaycastTarget = hit;
        return image;
    }

    static UIText Label(RectTransform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var t = Text(Rect(name, parent, anchor, position, size), text, fontSize, color, bold: true);
        t.OutlineColor = Palette.Track;
        t.OutlineWidth = 1.5f;
        return t;
    }

    static GameObject Build()
    {
        var canvas = UiStyle.Canvas("RoundUI", SortingOrder);
        var root = canvas.Rect;
        var controller = canvas.GameObject.AddComponent<RoundUIController>();
        controller.SoloGroup = BuildSoloGroup(root);
        controller.TournamentGroup = BuildTournamentGroup(root);
        controller.ScaleView = BuildMeters(root);
        controller.MeterBack = controller.ScaleView.Transform.Find("Back")?.GameObject;
        controller.Counter = BuildCounter(root);
        controller.ImageHolder = BuildImageHolder(root);
        controller.TwistButton = BuildTwist(root);
        var layout = canvas.GameObject.AddComponent<RoundScreenLayout>();
        layout.rects =
        [
            (RectTransform)controller.ImageHolder.Transform, (RectTransform)controller.TwistButton.Transform,
            (RectTransform)controller.SoloGroup.Transform, (RectTransform)controller.TournamentGroup.Transform,
        ];
        layout.landscape = [RatingLandscape, TwistLandscape, ScoresTopRow(SoloGroupWidth), DuelScoresLandscape];
        layout.portrait = [RatingPortrait, TwistPortrait, ScoresTopRow(SoloGroupWidth), ScoresTopRow(DuelGroupWidth)];
        layout.duelLandscape = [RatingDuelLandscape];
        layout.duelPortrait = [RatingDuelPortrait];
        layout.Apply();
        controller.MainButton = BuildMainButton(root);
        controller.Replay = ReplayContent.BuildControl(root);
        return canvas.GameObject;
    }

    /// <summary>A dark rounded chip with a small caption over a big number.</summary>
    static UIText Chip(RectTransform parent, string name, string caption, float x, float width, Color accent)
    {
        var chip = Rect(name, parent, new Vector2(1f, 0.5f), new Vector2(x, 0), new Vector2(width, ChipHeight), new Vector2(1f, 0.5f));
        ChipFace(chip);
        Text(Rect("Caption", chip, Top, new Vector2(0, -4), new Vector2(width - 12, 24), Top), caption, SmallText, accent, bold: true);
        return Text(Rect("Value", chip, Bottom, new Vector2(0, 4), new Vector2(width - 16, 40), Bottom), "0", 34, Palette.Text, bold: true);
    }

    const float ChipHeight = 76f;

    /// <summary>
    /// The round screen's smallest text (the chips' captions, the meters' labels): the canvas is 1000
    /// units across a tall window, so at 720 pixels wide this is drawn at 16.5 px.
    /// </summary>
    public const float SmallText = 23f;

    /// <summary>The style's sunken panel, with a soft shadow so it stands off the court.</summary>
    static void ChipFace(RectTransform chip)
    {
        var face = UiStyle.Inset(chip, 18);
        face.Color = Palette.Panel;
        face.ShadowColor = Palette.DropShadow;
        face.ShadowOffset = new Vector2(0, -6);
        face.ShadowSoftness = 14;
        face.RaycastTarget = false;
    }

    const float SoloGroupWidth = 300f, DuelGroupWidth = 480f;

    /// <summary>
    /// The score group in the top row, left of the pause button: the far wall's scoreboard shows below
    /// that row from every training point (it stands right of the basket from half of them, where a
    /// group under the pause button covered it).
    /// </summary>
    static RoundScreenLayout.Placement ScoresTopRow(float width) => new()
    {
        Anchor = TopRight, Pivot = TopRight, Position = new Vector2(-112, -20), Size = new Vector2(width, ChipHeight),
    };

    /// <summary>
    /// A duel's camera stands higher and looks down more, so the scoreboard fills the top row of a wide
    /// window: the group goes under it, right of the basket and above the rating picture.
    /// </summary>
    public static readonly RoundScreenLayout.Placement DuelScoresLandscape = new()
    {
        Anchor = TopRight, Pivot = TopRight, Position = new Vector2(-20, -150), Size = new Vector2(DuelGroupWidth, ChipHeight),
    };

    static SoloGroupView BuildSoloGroup(RectTransform root)
    {
        var group = Rect("SoloGroup", root, TopRight, new Vector2(-112, -20), new Vector2(SoloGroupWidth, ChipHeight), TopRight);
        var view = group.GameObject.AddComponent<SoloGroupView>();
        view.bestScoreValue = Chip(group, "Best", "BEST", 0, 130, Palette.Gold);
        view.scoreValue = Chip(group, "Score", "SCORE", -142, 158, Palette.Orange);
        return view;
    }

    static TournamentGroupViews BuildTournamentGroup(RectTransform root)
    {
        var group = Rect("TournamentGroup", root, TopRight, new Vector2(-20, -150), new Vector2(DuelGroupWidth, ChipHeight), TopRight);
        var view = group.GameObject.AddComponent<TournamentGroupViews>();

        var coefficient = Rect("Coefficient", group, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(96, ChipHeight), new Vector2(1f, 0.5f));
        view.CoefficientPointView = coefficient.GameObject.AddComponent<CoefficientPointView>();
        view.CoefficientPointView.coefficientPointValue = Chip(coefficient, "Chip", "POINT", 0, 96, Palette.Gold);

        var scores = Rect("Scores", group, new Vector2(1f, 0.5f), new Vector2(-108, 0), new Vector2(220, ChipHeight), new Vector2(1f, 0.5f));
        view.ScoreView = scores.GameObject.AddComponent<PlayersScoreView>();
        view.ScoreView.enemyScoreValue = Chip(scores, "Rival", "RIVAL", 0, 104, Palette.TextDim);
        view.ScoreView.playerScoreValue = Chip(scores, "You", "YOU", -116, 104, Palette.Orange);

        var wins = Rect("Wins", group, new Vector2(1f, 0.5f), new Vector2(-340, 0), new Vector2(140, ChipHeight), new Vector2(1f, 0.5f));
        view.WinsView = wins.GameObject.AddComponent<BattleWinsView>();
        var chip = Rect("Chip", wins, Centre, Vector2.Zero, new Vector2(140, ChipHeight));
        ChipFace(chip);
        Text(Rect("Caption", chip, Top, new Vector2(0, -4), new Vector2(124, 24), Top), "WINS", SmallText, Palette.Experience, bold: true);
        view.WinsView.playerWins = Text(Rect("Player", chip, Bottom, new Vector2(-34, 4), new Vector2(50, 38), Bottom), "0", 32, Palette.Text, bold: true);
        Text(Rect("Colon", chip, Bottom, new Vector2(0, 6), new Vector2(20, 38), Bottom), ":", 30, Palette.TextDim, bold: true);
        view.WinsView.enemyWins = Text(Rect("Enemy", chip, Bottom, new Vector2(34, 4), new Vector2(50, 38), Bottom), "0", 32, Palette.Text, bold: true);
        return view;
    }

    /// <summary>
    /// On the stands left of the basket, below the far wall's scoreboard: clear of the shot and the
    /// score seen from every point.
    /// </summary>
    public static readonly RoundScreenLayout.Placement RatingLandscape = new()
    {
        Anchor = Left, Pivot = Centre, Position = new Vector2(240, -40), Size = RatingSize * 0.7f,
    };

    /// <summary>
    /// A duel's: the opponent shoots from the left stands' side, so the picture goes to the right,
    /// over the empty half of the court between the score chips and the main button, clear of both
    /// shooters, the basket and both arcs.
    /// </summary>
    public static readonly RoundScreenLayout.Placement RatingDuelLandscape = new()
    {
        Anchor = new Vector2(1f, 0.5f), Pivot = Centre, Position = new Vector2(-230, -5), Size = RatingSize * 0.6f,
    };

    /// <summary>
    /// A duel's in a tall window: the duel's camera shows the arena's scoreboard at the top left (as far
    /// in as the middle from some points), so the picture goes to the top right, under the score chips
    /// and above the board, where neither arc climbs.
    /// </summary>
    public static readonly RoundScreenLayout.Placement RatingDuelPortrait = new()
    {
        Anchor = TopRight, Pivot = Centre, Position = new Vector2(-205, -300), Size = RatingSize * 0.6f,
    };

    /// <summary>Under the top bar, above the highest arc, between where the scoreboard shows at the left and at the right edge.</summary>
    public static readonly RoundScreenLayout.Placement RatingPortrait = new()
    {
        Anchor = Top, Pivot = Top, Position = new Vector2(3, -250), Size = RatingSize * 0.6f,
    };

    static Vector2 RatingSize => new(ShootImages.Width, ShootImages.Height);

    /// <summary>At the bottom middle, between the shooter and the meters.</summary>
    public static readonly RoundScreenLayout.Placement TwistLandscape = new()
    {
        Anchor = Bottom, Pivot = Centre, Position = new Vector2(0, 210), Size = new Vector2(150, 150),
    };

    /// <summary>Above the bottom row of the meters and the main button.</summary>
    public static readonly RoundScreenLayout.Placement TwistPortrait = new()
    {
        Anchor = Bottom, Pivot = Centre, Position = new Vector2(60, 420), Size = new Vector2(150, 150),
    };

    /// <summary>"BALL 3/6" and "SPOT 2/4" in the score chips' look, at the top left.</summary>
    static RoundCounterView BuildCounter(RectTransform root)
    {
        var group = Rect("Counter", root, TopLeft, new Vector2(20, -20), new Vector2(260, ChipHeight), TopLeft);
        var view = group.GameObject.AddComponent<RoundCounterView>();
        view.spotValue = Chip(group, "Spot", "SPOT", 0, 124, Palette.Experience);
        view.ballValue = Chip(group, "Ball", "BALL", -136, 124, Palette.Orange);
        group.GameObject.SetActive(false);
        return view;
    }

    static ScaleView BuildMeters(RectTransform root)
    {
        // Beside the main button, on a panel of its own so that it reads against the stands.
        var meters = Rect("Meters", root, BottomRight, new Vector2(-412, 150), new Vector2(280, 200), Centre);
        var view = meters.GameObject.AddComponent<ScaleView>();
        var back = Rect("Back", meters, Centre, new Vector2(0, -6), new Vector2(300, 268));
        var face = UiStyle.Card(back, Palette.Panel.WithAlpha(0.82f), 26);
        face.RaycastTarget = false;

        // Accuracy: a needle swinging over a coloured arc; its pivot sits on the gauge's hub.
        const float gaugeWidth = 280f;
        float k = gaugeWidth / RoundPictures.GaugeWidth;
        var gaugeSize = new Vector2(RoundPictures.GaugeWidth, RoundPictures.GaugeHeight) * k;
        var hubPivot = new Vector2(RoundPictures.GaugeHub.X / RoundPictures.GaugeWidth, 1f - RoundPictures.GaugeHub.Y / RoundPictures.GaugeHeight);
        var accuracy = Rect("Accuracy", meters, Centre, new Vector2(0, -60), gaugeSize, hubPivot);
        Picture(accuracy, RoundPictures.AccuracyGauge);
        var needleLength = RoundPictures.GaugeOuter * k + 6;
        var needle = Rect("Needle", accuracy, hubPivot, Vector2.Zero, new Vector2(needleLength, needleLength * 48f / 256f), Left);
        Picture(needle, RoundPictures.AccuracyNeedle);
        needle.LocalRotation = Arcshot.Engine.Mathematics.Rotation.Euler(0, 0, 90);
        Label(accuracy, "Label", "AIM", Bottom, new Vector2(0, -30), new Vector2(200, 28), SmallText, Palette.Text);
        var aim = accuracy.GameObject.AddComponent<ScaleRadiusAccuracy>();
        aim.arrow = needle;
        aim.angleLimit = RoundPictures.AccuracyArc;

        // Power: the meter's fill covers the coloured ring from the top anticlockwise, so as the fill
        // drains the colour grows clockwise: more colour, more power.
        var power = Rect("Power", meters, Centre, new Vector2(0, 0), new Vector2(190, 190));
        Picture(power, RoundPictures.PowerTrack);
        var ring = Picture(Stretch("Cover", power), RoundPictures.PowerRing);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillClockwise = false;
        Label(power, "Label", "POWER", Centre, Vector2.Zero, new Vector2(110, 28), SmallText, Palette.Text);
        var force = power.GameObject.AddComponent<ScaleRadiusPower>();
        force.arrow = ring;

        view.scaleAccuracyObject = accuracy.GameObject;
        view.scalePowerObject = power.GameObject;
        return view;
    }

    static ImageHolder BuildImageHolder(RectTransform root)
    {
        var rect = Rect("ShootImage", root, Centre, Vector2.Zero, new Vector2(ShootImages.Width, ShootImages.Height) * 0.8f);
        var image = Image(rect, Color.White, Resources.LoadSprite(ShootImages.Folder + "cool"));
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        rect.LocalScale = Vector3.Zero;
        return rect.GameObject.AddComponent<ImageHolder>();
    }

    static TwistButton BuildTwist(RectTransform root)
    {
        var rect = Rect("TwistButton", root, Bottom, new Vector2(0, 210), new Vector2(150, 150), Centre);
        var twist = rect.GameObject.AddComponent<TwistButton>();
        twist.backgroundImage = Picture(rect, RoundPictures.TwistFace, hit: true);
        var clock = Picture(Rect("Clock", rect, Centre, Vector2.Zero, new Vector2(176, 176)), RoundPictures.Ring);
        clock.Color = Color.FromHex("#FFE14D");
        clock.FillMethod = FillMethod.Radial360;
        twist.offerClock = clock;
        twist.textButton = Label(rect, "Label", "TWIST", Bottom, new Vector2(0, -38), new Vector2(200, 34), 28, Color.FromHex("#FFE14D"));
        twist.textButton.OutlineColor = Color.FromHex("#2A0F55");
        twist.textButton.OutlineWidth = 2f;
        twist.hintText = Text(Rect("Hint", rect, Bottom, new Vector2(0, -40), new Vector2(200, 26), Top), "hold T", UiStyle.SmallSize, Palette.Text);
        BindingHint.On(twist.hintText, GameAction.Twist, "hold {0}");
        LargerInTall(twist.hintText);
        var trail = new RectTransform[5];
        for (int i = 0; i < trail.Length; i++)
        {
            trail[i] = Rect("Trail" + i, rect, Centre, Vector2.Zero, new Vector2(14, 14));
            Image(trail[i], Color.FromHex("#FFE14DB0"), cornerRadius: 7).RaycastTarget = false;
            trail[i].GameObject.SetActive(false);
        }
        twist.aimTrail = trail;
        var marker = Rect("Aim", rect, Centre, Vector2.Zero, new Vector2(56, 56));
        Picture(marker, RoundPictures.AimMarker);
        marker.GameObject.SetActive(false);
        twist.aimMarker = marker;
        return twist;
    }

    /// <summary>A tall window draws this canvas smaller: the key hints keep a readable size there.</summary>
    static void LargerInTall(UIText hint)
    {
        var tall = OrientationLayout.Of(hint.Rect);
        tall.Size = new Vector2(tall.Size.X, 30);
        tall.FontSize = 24;
        hint.GameObject.AddComponent<OrientationLayout>().Add(hint.Rect, tall);
    }

    static MainButton BuildMainButton(RectTransform root)
    {
        var rect = Rect("MainButton", root, BottomRight, new Vector2(-150, 130), new Vector2(176, 176), Centre);
        var button = rect.GameObject.AddComponent<MainButton>();
        var face = Stretch("Face", rect);
        Picture(face, RoundPictures.MainFace, hit: true);
        Label(face, "Label", "SHOOT", Centre, new Vector2(0, 8), new Vector2(160, 40), 32, Palette.Text);
        var hint = Text(Rect("Hint", face, Centre, new Vector2(0, -30), new Vector2(160, 26), Centre), "hold SPACE", UiStyle.SmallSize, Palette.Text);
        hint.ShadowColor = Palette.Shadow;
        BindingHint.On(hint, GameAction.MainButton, "hold {0}");
        LargerInTall(hint);
        button.face = face;
        return button;
    }
}
