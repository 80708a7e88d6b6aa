/*
 * Builds the home side's popups and returns the root of each. A builder asks UiStyle.Popup for a
 * frame with a card and a popup component, places its controls for a wide window, adds other
 * placements for a tall one through the TallCard, Tall, TallSize and FitToWidth helpers, and
 * stores the controls in the popup's fields. No click handler is attached here, so those fields
 * are how the popup classes reach their buttons and texts. BuildOnboarding is shared by the two
 * hints, which hand it their words and a method that draws the picture; Factory makes the longer
 * wrapped texts.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.UI;
using Script.Assets.Pictures;
using Script.Templates.Rounds;
using Script.Templates.Ui;
using Script.UI.CustomButton;
using static Script.Templates.Popups.PopupKit;
using static Script.Templates.Ui.UiFactory;
using Color = Arcshot.Engine.Rendering.Color;

namespace Script.Templates.Popups;

/// <summary>
/// Templates of the home side's popups: the home screen, settings, nickname, greeting, daily reward,
/// and the two onboarding hints and the season teaser. Cards stay within 540 units of height so the
/// player info header above them stays clear at every window shape.
/// </summary>
public static class HomePopupsContent
{
    internal static GameObject BuildAccuracyHint() => BuildOnboarding("OnboardingAccuracyPanel", "HOW TO AIM",
        "Press and hold when the accuracy marker swings through the middle, then let go when the power marker reaches the green zone.",
        MeterPicture);

    /// <summary>
    /// The three seconds are plain words here, not read from a setting, so a change to the twist's
    /// time limit must be repeated in this text.
    /// </summary>
    internal static GameObject BuildTwistHint() => BuildOnboarding("OnboardingTwistPanel", "TWIST",
        "A throw rated twist can still be bent: press and drag the twist button within three seconds. Time slows while you hold it.",
        TwistPicture);

    internal static GameObject BuildStartScreen()
    {
        var frame = UiStyle.Popup<StartScreenPopup>("StartScreen", "ARCSHOT", new Vector2(900, 500), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        // The logo, in the display face.
        frame.Title.FontSize = 76;
        frame.Title.Color = Palette.Orange;
        frame.Title.OutlineColor = Palette.OrangeDark;
        frame.Title.OutlineWidth = 2;
        var titleRect = (RectTransform)frame.Title.Transform;
        titleRect.AnchoredPosition = new Vector2(0, -18);
        titleRect.SizeDelta = new Vector2(titleRect.SizeDelta.X, 84);
        // A tall window stacks the buttons in one column, the big ones on top.
        TallCard(frame, new Vector2(TallCardWidth, 860));
        Tall(titleRect, Top, new Vector2(0, -30), new Vector2(600, 110), new Vector2(0.5f, 1), 100);

        // Training: the big button, with the energy a round costs on a chip.
        var training = UiStyle.Button(card, "Training", "TRAINING", Top, new Vector2(-200, -118), new Vector2(360, 170));
        // The tall column's offsets are fixed numbers, not measured from the button above:
        // Training sits at -160 with 220 of height, Tournament at -400, the bonus at -574.
        // Changing one height means moving the ones below it.
        Tall((RectTransform)training.Transform, Top, new Vector2(0, -160), new Vector2(600, 220));
        // The label is found by its child name; if UiStyle.Button named it otherwise, the next
        // line would fail on null.
        var trainingLabel = (RectTransform)training.Transform.Find("Label")!;
        // The lower inset of 60 keeps the words above the chip, whose top edge is at 16 + 44 = 60.
        trainingLabel.Stretch(20, 60, 20, 20);
        trainingLabel.GameObject.GetComponent<UIText>()!.FontSize = UiStyle.HeadingSize;
        var chip = Rect("Cost", training.Transform, Bottom, new Vector2(0, 16), new Vector2(120, 44), new Vector2(0.5f, 0));
        Arcshot.Engine.UI.Image img = Image(chip, Palette.Night.WithAlpha(0.55f), cornerRadius: 22);
        img.RaycastTarget = false;
        Picture(chip, "Bolt", Icons.EnergyBolt, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(34, 34)).Rect.Pivot = new Vector2(0, 0.5f);
        // The cost is read from the current economy settings when the popup is built, and written
        // the same way under any system culture. TrainingButton gets the label too, through
        // energyCostText.
        var cost = Label(chip, "Value", Script.SObject.EconomyConfig.Current.EnergyCostTraining.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(64, 36), UiStyle.BodySize, Palette.Energy, TextAlign.Right, bold: true);
        cost.Rect.Pivot = new Vector2(1, 0.5f);
        training.DisabledReason = StartScreenPopup.TrainingOffReason;
        var trainingButton = training.GameObject.AddComponent<TrainingButton>();
        trainingButton.button = training;
        trainingButton.energyCostText = cost;

        var tournament = IconLabelButton(card, "Tournament", "TOURNAMENT", PopupIcons.Trophy, Top, new Vector2(200, -118), new Vector2(360, 170),
            UiStyle.ButtonKind.Secondary, Palette.Gold);
        ((RectTransform)tournament.Transform.Find("Label")!).GameObject.GetComponent<UIText>()!.FontSize = UiStyle.HeadingSize;
        Tall((RectTransform)tournament.Transform, Top, new Vector2(0, -400), new Vector2(600, 150));

        // The bottom row: the daily bonus with its countdown, the shop, the settings.
        var bonus = IconLabelButton(card, "Bonus", "BONUS", PopupIcons.Gift, Bottom, new Vector2(-220, 50), new Vector2(300, 84),
            UiStyle.ButtonKind.Secondary, Palette.Gold);
        Tall((RectTransform)bonus.Transform, Top, new Vector2(0, -574), new Vector2(600, 100));
        var bonusLabel = (RectTransform)bonus.Transform.Find("Label")!;
        // The insets are left, lower, right and upper: 80 clears the gift icon and 40 the
        // countdown, which ends 8 + 32 = 40 units above the bottom.
        bonusLabel.Stretch(80, 40, 12, 6);
        // The countdown under the label, centred as it is.
        var timer = Label(bonus.Transform, "Timer", "READY", new Vector2(0, 0), new Vector2(80, 8), new Vector2(208, 32), UiStyle.SmallSize, Palette.Gold, TextAlign.Center, bold: true);
        timer.Rect.Pivot = Vector2.Zero;
        // The label's insets of 80 and 12 put its middle (80 - 12) / 2 = 34 units right of the
        // button's, at whatever width, so the countdown is moved by 34 to stay centred under it.
        Tall(timer.Rect, Bottom, new Vector2(34, 8), new Vector2(300, 32), new Vector2(0.5f, 0));
        bonus.DisabledReason = StartScreenPopup.BonusOffReason;
        var timerButton = bonus.GameObject.AddComponent<TimerButton>();
        timerButton.button = bonus;
        timerButton.valueTimer = timer;

        var shop = IconLabelButton(card, "Shop", "SHOP", PopupIcons.Cart, Bottom, new Vector2(110, 50), new Vector2(220, 84), UiStyle.ButtonKind.Secondary);
        var settings = UiStyle.IconButton(card, "Settings", PopupIcons.Gear, Bottom, new Vector2(330, 50), new Vector2(84, 84));
        // Together the two fill the column's width of 600: the shop from -300 to 180, the settings
        // from 200 to 300.
        Tall((RectTransform)shop.Transform, Bottom, new Vector2(-60, 40), new Vector2(480, 100));
        Tall((RectTransform)settings.Transform, Bottom, new Vector2(250, 40), new Vector2(100, 100));

        // Training and bonus go in as their wrapper components, which hold the button and its
        // text; the others go in as buttons.
        popup.trainingButton = trainingButton;
        popup.bonusButton = timerButton;
        popup.tournamentButton = tournament;
        popup.shopButton = shop;
        popup.settingsButton = settings;
        popup.historyButton = HistoryPopupsContent.AddHomeButton(card);
        return frame.Root;
    }

    internal static GameObject BuildSettings()
    {
        var frame = UiStyle.Popup<PopupSettingPanel>("SettingsPanel", "SETTINGS", new Vector2(640, 560), closeButton: false);
        var card = frame.Card;
        FitToWidth(card);
        var popup = frame.Popup;
        // The switch starts out looking on; ToggleButton is given the symbol, face colour and
        // caption for both states, so it can change the look by itself.
        ToggleButton Switch(string name, string on, string off, float x, string caption)
        {
            var (button, symbol) = UiStyle.Switch(card, name, on, Top, new Vector2(x, -110));
            var toggle = button.GameObject.AddComponent<ToggleButton>();
            toggle.button = button;
            toggle.image = symbol;
            toggle.face = button.GetComponent<Arcshot.Engine.UI.Image>();
            toggle.faceOn = Palette.Orange;
            toggle.faceOff = Palette.Secondary;
            toggle.spriteOn = Resources.LoadSprite(on);
            toggle.spriteOff = Resources.LoadSprite(off);
            // The caption says the state: the symbol alone (a crossed note) is easy to misread.
            var state = Label(card, name + "Label", caption + ": ON", Top, new Vector2(x, -204), new Vector2(180, 32), UiStyle.SmallSize, Palette.Text, bold: true);
            toggle.stateText = state;
            toggle.captionOn = caption + ": ON";
            toggle.captionOff = caption + ": OFF";
            toggle.captionOnColor = Palette.Text;
            toggle.captionOffColor = Palette.TextDim;
            return toggle;
        }
        popup.music = Switch("Music", StyleIcons.MusicOn, StyleIcons.MusicOff, -150, "MUSIC");
        popup.sound = Switch("Sound", StyleIcons.SoundOn, StyleIcons.SoundOff, 150, "SOUND");
        // Each switch's volume under it, the percentage at its right; the switch stays the mute.
        (Slider, UIText) Volume(string name, float x)
        {
            // Around a column at x the slider covers x - 120 to x + 50 and the value x + 73 to x +
            // 137. For Sound at 150 that is 30 to 200 and 223 to 287, within the card's half width
            // of 320.
            var slider = UiStyle.Slider(card, name + "Volume", Top, new Vector2(x - 35, -244), 170);
            var text = Label(card, name + "VolumeText", "100 %", Top, new Vector2(x + 105, -246), new Vector2(64, 32), UiStyle.SmallSize, Palette.TextDim, bold: true);
            return (slider, text);
        }
        (popup.musicVolume, popup.musicVolumeText) = Volume("Music", -150);
        (popup.soundVolume, popup.soundVolumeText) = Volume("Sound", 150);

        // Two of these at -134 and 134 leave 16 between them: 134 - 126 = 8 on each side of the
        // middle.
        var half = new Vector2(252, 64);
        popup.changeNick = UiStyle.Button(card, "ChangeNick", "CHANGE NICKNAME", Top, new Vector2(-134, -300), half);
        popup.focusPause = UiStyle.Button(card, "FocusPause", "AUTO-PAUSE: ON", Top, new Vector2(134, -300), half, UiStyle.ButtonKind.Secondary);
        // The state is part of the button's words, so the popup needs the text itself.
        // GetComponentInChildren returns the first match, so another text placed ahead of the
        // label would be taken instead.
        popup.focusPauseText = popup.focusPause.GetComponentInChildren<UIText>();
        popup.safeColours = UiStyle.Button(card, "SafeColours", "SAFE COLOURS: OFF", Top, new Vector2(-134, -384), half, UiStyle.ButtonKind.Secondary);
        popup.safeColoursText = popup.safeColours.GetComponentInChildren<UIText>();
        // Beside it the UI scale, captioned above its slider as the volumes are, its value at the right.
        Label(card, "UiScaleLabel", "UI SCALE", Top, new Vector2(134, -358), new Vector2(200, 28), UiStyle.SmallSize, Palette.Text, bold: true);
        popup.uiScale = UiStyle.Slider(card, "UiScale", Top, new Vector2(99, -398), 170);
        popup.uiScaleText = Label(card, "UiScaleText", "100 %", Top, new Vector2(239, -400), new Vector2(76, 32), UiStyle.SmallSize, Palette.TextDim, bold: true);
        // The bottom row: the controls page, the privacy page, share.
        popup.controls = UiStyle.Button(card, "Controls", "CONTROLS", Bottom, new Vector2(-196, 44), new Vector2(184, 64), UiStyle.ButtonKind.Secondary);
        popup.privacy = UiStyle.Button(card, "Privacy", "PRIVACY POLICY", Bottom, new Vector2(0, 44), new Vector2(184, 64), UiStyle.ButtonKind.Secondary);
        popup.share = UiStyle.Button(card, "Share", "SHARE", Bottom, new Vector2(196, 44), new Vector2(184, 64), UiStyle.ButtonKind.Secondary);
        // The close cross (Esc) comes last in Tab's order; it runs through the popup's own click
        // handling (with its sound), not straight to Close.
        popup.close = UiStyle.CloseButton(card);
        popup.changeNick.DisabledReason = PopupSettingPanel.ChangeNickOffReason;
        return frame.Root;
    }

    internal static GameObject BuildUserName()
    {
        var frame = UiStyle.Popup<UserNamePopup>("UserNamePopup", "NICKNAME", new Vector2(600, 400), closeButton: false);
        var card = frame.Card;
        FitToWidth(card);
        var popup = frame.Popup;
        Label(card, "Hint", "Choose how other players see you", Top, new Vector2(0, -104), new Vector2(520, 32), UiStyle.SmallSize, Palette.TextDim);
        var field = UiStyle.InputField(card, "Input", "Your nickname", Top, new Vector2(0, -170), new Vector2(480, 68));
        popup.inputField = field;
        var validation = Label(card, "Validation", "", Top, new Vector2(0, -236), new Vector2(520, 30), UiStyle.SmallSize, Palette.Lose);
        validation.GameObject.SetActive(false);
        popup.labelValidation = validation;
        popup.buttonOk = UiStyle.Button(card, "Ok", "OK", Bottom, new Vector2(0, 44));
        popup.buttonClose = UiStyle.CloseButton(card); // last in Tab's order
        return frame.Root;
    }

    internal static GameObject BuildGreeting()
    {
        var frame = UiStyle.Popup<UserGreetingPopup>("UserGreetingPopup", "WELCOME!", new Vector2(720, 500), closeButton: false);
        var card = frame.Card;
        TallCard(frame, new Vector2(TallCardWidth, 560));
        var popup = frame.Popup;
        Picture(card, "Ball", Icons.Ball, Top, new Vector2(0, -96), new Vector2(84, 84)).Rect.Pivot = new Vector2(0.5f, 1);
        // Left empty for the popup to fill through description; as the length isn't known here,
        // Factory's wrapping and shrinking keep it in the box.
        var text = Factory(card, "Description", "", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(620, 190));
        TallSize(text.Rect, new Vector2(600, 260));
        popup.description = text;
        var ok = UiStyle.Button(card, "Ok", "LET'S PLAY", Bottom, new Vector2(0, 40));
        ok.IsCancel = true;
        popup.buttonOk = ok;
        return frame.Root;
    }

    /// <summary>
    /// Body text that wraps and shrinks to fit its box. Callers adjust the result afterwards, as
    /// BuildOnboarding does with pivot and alignment.
    /// </summary>
    static UIText Factory(RectTransform card, string name, string text, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var t = Text(Rect(name, card, anchor, position, size), text, UiStyle.BodySize, Palette.Text);
        t.Wrap = true;
        t.ShrinkToFit = true;
        return t;
    }

    internal static GameObject BuildDailyReward()
    {
        var frame = UiStyle.Popup<DailyRewardPopup>("DailyRewardPopup", "DAILY BONUS", new Vector2(540, 400), closeButton: false);
        var card = frame.Card;
        TallCard(frame, new Vector2(TallCardWidth, 440));
        var popup = frame.Popup;
        Picture(card, "Coin", Icons.Coin, Centre, new Vector2(-110, 20), new Vector2(100, 100));
        var value = Label(card, "Value", "+ 0", Centre, new Vector2(60, 20), new Vector2(240, 80), 64, Palette.Gold, TextAlign.Left, bold: true);
        value.Display = true;
        value.OutlineColor = Palette.Night;
        value.OutlineWidth = 1.5f;
        popup.coinValue = value;
        // The three hours are fixed words, not taken from the timer, so a new interval has to be
        // changed here too.
        Label(card, "Next", "A new bonus every three hours", Centre, new Vector2(0, -60), new Vector2(460, 30), UiStyle.SmallSize, Palette.TextDim);
        popup.openButton = UiStyle.Button(card, "Open", "OPEN", Bottom, new Vector2(0, 40));
        return frame.Root;
    }

    /// <summary>
    /// A hint: a small picture of the control it explains beside the text (above it in a tall
    /// window), and the button that closes it. The card sits above the middle, clear of the round
    /// screen's bottom row where the lifted control is.
    /// </summary>
    static GameObject BuildOnboarding(string name, string title, string hint, Action<RectTransform> picture)
    {
        var frame = UiStyle.Popup<OnboardingPopup>(name, title, new Vector2(880, 330), closeButton: false);
        var card = frame.Card;
        card.AnchoredPosition = new Vector2(0, 120);
        var popup = frame.Popup;
        // Pivoted on its left edge, the picture covers 36 to 296 across the card. The text,
        // pivoted on its right, covers 300 to 840 of the card's 880.
        var art = Rect("Picture", card, new Vector2(0, 0.5f), new Vector2(36, 6), new Vector2(260, 190), new Vector2(0, 0.5f));
        // The drawing methods read art.SizeDelta, so the size must be set before this call. They
        // run once, for the 260 by 190 area; the tall placement below keeps the width and does not
        // draw again.
        picture(art);
        var text = Factory(card, "Hint", hint, new Vector2(1, 0.5f), new Vector2(-40, 10), new Vector2(540, 150));
        text.Rect.Pivot = new Vector2(1, 0.5f);
        text.Alignment = TextAlign.Left;
        // 130 right of the card's middle is the middle of the text: (300 + 840) / 2 = 570, against
        // 440 for the card.
        var ok = UiStyle.Button(card, "Close", "GOT IT", Bottom, new Vector2(130, 28), new Vector2(220, 64));
        ok.IsCancel = true;
        popup.closeButton = ok;

        TallCard(frame, new Vector2(TallCardWidth, 590), lower: -160);
        Tall(art, Top, new Vector2(0, -92), new Vector2(260, 210));
        // The picture's offset and height set this one: 92 + 210 + 4 = 306, so a taller picture
        // needs the text moved down.
        Tall(text.Rect, Top, new Vector2(0, -306), new Vector2(600, 150));
        Tall((RectTransform)ok.Transform, Bottom, new Vector2(0, 30), new Vector2(300, 72));
        return frame.Root;
    }

    /// <summary>The aiming meters in small, side by side: the accuracy arc with its needle near the middle, and the power ring.</summary>
    static void MeterPicture(RectTransform art)
    {
        var size = art.SizeDelta;
        float gaugeWidth = size.X * 0.56f;
        // One scale for both axes, from the gauge picture's units to 56 % of the area's width,
        // 145.6 for an area 260 wide.
        float k = gaugeWidth / RoundPictures.GaugeWidth;
        // The hub is given from the picture's top, the pivot from its bottom, hence the 1 minus: a
        // hub three quarters of the way down gives a pivot height of 0.25.
        var hubPivot = new Vector2(RoundPictures.GaugeHub.X / RoundPictures.GaugeWidth, 1f - RoundPictures.GaugeHub.Y / RoundPictures.GaugeHeight);
        var arc = Rect("Accuracy", art, new Vector2(0.29f, 0.5f), Vector2.Zero, new Vector2(RoundPictures.GaugeWidth, RoundPictures.GaugeHeight) * k, hubPivot);
        Picture(arc, "Arc", RoundPictures.AccuracyGauge, Centre, Vector2.Zero, arc.SizeDelta);
        var length = RoundPictures.GaugeOuter * k + 3;
        // Anchored at the arc's hub and pivoted on its left end, the needle turns about the hub.
        // Its height is 48/256 of its length, so 80 long would be 15 high.
        var needle = Rect("Needle", arc, hubPivot, Vector2.Zero, new Vector2(length, length * 48f / 256f), new Vector2(0, 0.5f));
        Image(needle, Color.White, Resources.LoadSprite(RoundPictures.AccuracyNeedle)).RaycastTarget = false;
        // The needle lies flat to the right at 0 degrees, so 96 leaves it six off the upright.
        needle.LocalRotation = Arcshot.Engine.Mathematics.Rotation.Euler(0, 0, 96);
        Label(art, "AimCaption", "AIM", new Vector2(0.29f, 0.5f), new Vector2(0, -30), new Vector2(gaugeWidth, 28), UiStyle.SmallSize, Palette.TextDim, bold: true);

        float ringSize = size.X * 0.3f;
        // Raised by 0.32 of its size, about 25 units for a ring of 78, to leave room for the
        // caption under it.
        var power = Rect("Power", art, new Vector2(0.84f, 0.5f), new Vector2(0, ringSize * 0.32f), new Vector2(ringSize, ringSize));
        Picture(power, "Track", RoundPictures.PowerTrack, Centre, Vector2.Zero, power.SizeDelta);
        var ring = Picture(power, "Ring", RoundPictures.PowerRing, Centre, Vector2.Zero, power.SizeDelta);
        // The ring has the track's size and place, so filling 0.3 of the circle, 108 degrees
        // counter-clockwise, covers that much of the track.
        ring.FillMethod = FillMethod.Radial360;
        ring.FillClockwise = false;
        ring.FillAmount = 0.3f;
        Label(art, "PowerCaption", "POWER", new Vector2(0.84f, 0.5f), new Vector2(0, -30), new Vector2(ringSize + 30, 28), UiStyle.SmallSize, Palette.TextDim, bold: true);
    }

    /// <summary>The twist button in small, with a drag from it to the upper right.</summary>
    static void TwistPicture(RectTransform art)
    {
        // Taken from the shorter side so the face fits both ways: 190 * 0.62 gives about 118. The
        // trail and the marker are placed in multiples of it and scale along.
        float size = MathF.Min(art.SizeDelta.X, art.SizeDelta.Y) * 0.62f;
        var face = Picture(art, "Face", RoundPictures.TwistFace, new Vector2(0.38f, 0.55f), Vector2.Zero, new Vector2(size, size));
        var label = Label(face.Rect, "Label", "TWIST", Bottom, new Vector2(0, -30), new Vector2(size * 1.3f, 30), 24, Color.FromHex("#FFE14D"), bold: true);
        label.OutlineColor = Color.FromHex("#2A0F55");
        label.OutlineWidth = 2f;
        for (int i = 1; i <= 4; i++)
        {
            // Four dots in even steps; a fifth would fall at 1.0 and 0.65 of the size, almost
            // where the aim marker stands at 0.98 and 0.64, so the trail leads to it.
            var dot = Rect("Trail" + i, face.Rect, Centre, new Vector2(i * size * 0.2f, i * size * 0.13f), new Vector2(12, 12));
            Image(dot, Color.FromHex("#FFE14DB0"), cornerRadius: 6).RaycastTarget = false;
        }
        Picture(face.Rect, "Aim", RoundPictures.AimMarker, Centre, new Vector2(size * 0.98f, size * 0.64f), new Vector2(46, 46));
    }

    internal static GameObject BuildSeason()
    {
        var frame = UiStyle.Popup<OnboardingPopup>("SeasonPanelFake", "SEASON 1", new Vector2(640, 440), closeButton: false);
        var card = frame.Card;
        FitToWidth(card);
        var popup = frame.Popup;
        // The cross goes into the field the hints fill with GOT IT, so the teaser needs no popup
        // class of its own.
        popup.closeButton = UiStyle.CloseButton(card);
        Picture(card, "Trophy", PopupIcons.Trophy, Top, new Vector2(0, -100), new Vector2(110, 110), Palette.Gold).Rect.Pivot = new Vector2(0.5f, 1);
        // Measured from the top of the 440-unit card, the trophy ends at 210, this text runs from
        // 225 to 335 and the last line from 360 to 400.
        Factory(card, "Text", "The first season is on its way: win tournaments to climb its ranks and earn its prizes.", Centre, new Vector2(0, -60), new Vector2(560, 110));
        Label(card, "Soon", "COMING SOON", Bottom, new Vector2(0, 40), new Vector2(400, 40), UiStyle.HeadingSize, Palette.Orange, bold: true).Rect.Pivot = new Vector2(0.5f, 0);
        return frame.Root;
    }
}
