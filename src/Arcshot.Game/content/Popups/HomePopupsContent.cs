/*
 * Builds the home side's popups in code and registers each one's build function in the resource
 * library under a path made from its popup type. A builder asks UiStyle.Popup for a frame, places
 * controls on the frame's card, stores the ones the popup works with in fields of its popup
 * component and returns the frame's root. The builders share no state, so each can be changed on
 * its own. The path rule lives in a single helper, which the tournament templates use as well.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.UI;
using Script.Content.Pictures;
using Script.Content.Ui;
using Script.UI.CustomButton;
using static Script.Content.Popups.PopupKit;
using static Script.Content.Ui.UiFactory;
using Color = Arcshot.Engine.Rendering.Color;

namespace Script.Content.Popups;

/// <summary>
/// Templates of the home side's popups: the home screen, settings, nickname, greeting, daily reward,
/// and the two onboarding hints and the season teaser. Cards stay within 540 units of height so the
/// player info header above them stays clear at every window shape.
/// </summary>
public static class HomePopupsContent
{
    /// <summary>
    /// Hands the library functions, not finished objects: no builder is called in this method
    /// itself. The two onboarding entries are wrapped in lambdas because their shared builder takes
    /// arguments, while the library wants a function without any.
    /// </summary>
    public static void Register(ResourceLibrary r)
    {
        Add(r, PopupType.StartScreen, BuildStartScreen);
        Add(r, PopupType.SettingsPanel, BuildSettings);
        Add(r, PopupType.UserNamePopup, BuildUserName);
        Add(r, PopupType.UserGreetingPopup, BuildGreeting);
        Add(r, PopupType.DailyRewardPopup, BuildDailyReward);
        // The library path comes from the enum value; the string that repeats its name only goes
        // to the builder. Rename one and the other has to be changed by hand.
        Add(r, PopupType.OnboardingAccuracyPanel, () => BuildOnboarding("OnboardingAccuracyPanel", "HOW TO AIM",
            "Press and hold when the accuracy marker swings through the middle, then let go when the power marker reaches the green zone.",
            new Vector2(0, 120)));
        Add(r, PopupType.OnboardingTwistPanel, () => BuildOnboarding("OnboardingTwistPanel", "TWIST",
            "A throw rated twist can still be bent: press and drag the twist button within three seconds. Time slows while you hold it.",
            new Vector2(0, 120)));
        Add(r, PopupType.SeasonPanelFake, BuildSeason);
    }

    /// <summary>
    /// The path is the folder followed by the enum member's name, so StartScreen gives PopupFolder
    /// + "StartScreen". No separator is put between them, so it has to be part of PopupFolder, and
    /// renaming an enum member changes the path its template is found under.
    /// </summary>
    internal static void Add(ResourceLibrary r, PopupType type, Func<GameObject> build) =>
        r.RegisterTemplate(BaseScene.PopupFolder + type, build);

    static GameObject BuildStartScreen()
    {
        // The frame's own close button is turned off, and this builder adds no other.
        var frame = UiStyle.Popup<StartScreenPopup>("StartScreen", "ARCSHOT", new Vector2(900, 500), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        frame.Title.FontSize = 56;
        frame.Title.Color = Palette.Orange;
        frame.Title.OutlineColor = Palette.OrangeDark;
        frame.Title.OutlineWidth = 2;
        var titleRect = (RectTransform)frame.Title.Transform;
        // SizeDelta is replaced as a whole to change the height only: the width UiStyle chose is
        // read back and kept, and 70 units make room for the 56 size title.
        titleRect.SizeDelta = new Vector2(titleRect.SizeDelta.X, 70);

        // Training: the big button, with the energy a round costs on a chip.
        var training = UiStyle.Button(card, "Training", "TRAINING", Top, new Vector2(-200, -118), new Vector2(360, 170));
        // Relies on UiStyle.Button naming its text child "Label". The lookup is not checked, so
        // another name there would fail here while the template is being built.
        var trainingLabel = (RectTransform)training.Transform.Find("Label")!;
        // The 60 keeps the caption above the cost chip, which starts 16 units up and is 44 high:
        // 16 + 44 = 60. Change the chip's place or height and this inset has to follow.
        trainingLabel.Stretch(20, 60, 20, 20);
        trainingLabel.GameObject.GetComponent<UIText>()!.FontSize = UiStyle.HeadingSize;
        var chip = Rect("Cost", training.Transform, Bottom, new Vector2(0, 16), new Vector2(120, 44), new Vector2(0.5f, 0));
        // A radius of 22 is half the chip's height of 44, which makes its ends fully round.
        Arcshot.Engine.UI.Image img = Image(chip, Palette.Night.WithAlpha(0.55f), cornerRadius: 22);
        // The chip lies over the training button, so it must not take the pointer hits meant for
        // the button.
        img.RaycastTarget = false;
        // With the pivot on the left edge, the offset of 10 is the gap between the chip's edge and
        // the bolt, which then covers 10 to 44.
        Picture(chip, "Bolt", Icons.EnergyBolt, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(34, 34)).Rect.Pivot = new Vector2(0, 0.5f);
        var cost = Label(chip, "Value", "15", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(64, 36), UiStyle.BodySize, Palette.Energy, TextAlign.Right, bold: true);
        // The pivot goes to the right edge so that -14 is a right margin: in the 120 wide chip the
        // number ends at 106.
        cost.Rect.Pivot = new Vector2(1, 0.5f);
        training.DisabledReason = StartScreenPopup.TrainingOffReason;
        // TrainingButton sits on the same object as the plain button and holds both it and the
        // cost text. The popup is given this component, not the plain button.
        var trainingButton = training.GameObject.AddComponent<TrainingButton>();
        trainingButton.button = training;
        trainingButton.energyCostText = cost;

        // Same size and height on the card as the training button. Their positions are 400 apart
        // and each is 360 wide, which leaves 40 between them.
        var tournament = IconLabelButton(card, "Tournament", "TOURNAMENT", PopupIcons.Trophy, Top, new Vector2(200, -118), new Vector2(360, 170),
            UiStyle.ButtonKind.Secondary, Palette.Gold);
        ((RectTransform)tournament.Transform.Find("Label")!).GameObject.GetComponent<UIText>()!.FontSize = UiStyle.HeadingSize;

        // The bottom row: the daily bonus with its countdown, the shop, the settings.
        var bonus = IconLabelButton(card, "Bonus", "BONUS", PopupIcons.Gift, Bottom, new Vector2(-220, 50), new Vector2(300, 84),
            UiStyle.ButtonKind.Secondary, Palette.Gold);
        var bonusLabel = (RectTransform)bonus.Transform.Find("Label")!;
        // Leaves the lower part of the button to the countdown, whose box starts 8 up and is 32
        // high, so the caption begins at 40. Both start 80 from the left, clear of the icon.
        bonusLabel.Stretch(80, 40, 12, 6);
        var timer = Label(bonus.Transform, "Timer", "READY", new Vector2(0, 0), new Vector2(80, 8), new Vector2(200, 32), UiStyle.SmallSize, Palette.Gold, TextAlign.Left, bold: true);
        // A zero pivot makes (80, 8) the text's lower left corner, so it spans 80 to 280 of the
        // button's 300 units.
        timer.Rect.Pivot = Vector2.Zero;
        bonus.DisabledReason = StartScreenPopup.BonusOffReason;
        // As with training, the popup gets this component, which holds the button and the
        // countdown text together.
        var timerButton = bonus.GameObject.AddComponent<TimerButton>();
        timerButton.button = bonus;
        timerButton.valueTimer = timer;

        var shop = IconLabelButton(card, "Shop", "SHOP", PopupIcons.Cart, Bottom, new Vector2(110, 50), new Vector2(220, 84), UiStyle.ButtonKind.Secondary);
        var settings = UiStyle.IconButton(card, "Settings", PopupIcons.Gear, Bottom, new Vector2(330, 50), new Vector2(84, 84));

        // These assignments are how the popup component gets its controls; a new control it should
        // handle needs a field set here too.
        popup.trainingButton = trainingButton;
        popup.bonusButton = timerButton;
        popup.tournamentButton = tournament;
        popup.shopButton = shop;
        popup.settingsButton = settings;
        return frame.Root;
    }

    static GameObject BuildSettings()
    {
        var frame = UiStyle.Popup<PopupSettingPanel>("SettingsPanel", "SETTINGS", new Vector2(640, 520), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        // Builds one switch with its caption, both placed at the same x, and fills in what
        // ToggleButton needs to show either state. It adds to the card of the enclosing method, so
        // the order of the calls is the order in which the controls are created.
        ToggleButton Switch(string name, string on, string off, float x, string caption)
        {
            // The switch is built with its "on" symbol, which agrees with the caption's first
            // text, ": ON".
            var (button, symbol) = UiStyle.Switch(card, name, on, Top, new Vector2(x, -110));
            var toggle = button.GameObject.AddComponent<ToggleButton>();
            toggle.button = button;
            toggle.image = symbol;
            // The face is the image on the button's own object, coloured orange or secondary by
            // state; the symbol is a separate image, whose sprite depends on the state.
            toggle.face = button.GetComponent<Arcshot.Engine.UI.Image>();
            toggle.faceOn = Palette.Orange;
            toggle.faceOff = Palette.Secondary;
            // Both sprites are loaded while the template is built, so the toggle has each at hand.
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
            // Slider and percentage are shifted around the switch's x: for Music at -150 they
            // stand at -185 and -45, for Sound at 150 at 115 and 255.
            var slider = UiStyle.Slider(card, name + "Volume", Top, new Vector2(x - 35, -244), 170);
            var text = Label(card, name + "VolumeText", "100 %", Top, new Vector2(x + 105, -246), new Vector2(64, 32), UiStyle.SmallSize, Palette.TextDim, bold: true);
            return (slider, text);
        }
        (popup.musicVolume, popup.musicVolumeText) = Volume("Music", -150);
        (popup.soundVolume, popup.soundVolumeText) = Volume("Sound", 150);

        // Two buttons of 252 at -134 and 134 are 268 apart, which leaves 16 between them. The
        // bottom row repeats the same numbers, so change both to keep the columns aligned.
        var half = new Vector2(252, 64);
        popup.changeNick = UiStyle.Button(card, "ChangeNick", "CHANGE NICKNAME", Top, new Vector2(-134, -300), half);
        popup.focusPause = UiStyle.Button(card, "FocusPause", "AUTO-PAUSE: ON", Top, new Vector2(134, -300), half, UiStyle.ButtonKind.Secondary);
        // The state is part of the button's caption, so the popup is given the text as well as the
        // button. It is found as the first UIText under the button.
        popup.focusPauseText = popup.focusPause.GetComponentInChildren<UIText>();
        popup.privacy = UiStyle.Button(card, "Privacy", "PRIVACY POLICY", Bottom, new Vector2(-134, 44), new Vector2(252, 64), UiStyle.ButtonKind.Secondary);
        popup.share = UiStyle.Button(card, "Share", "SHARE", Bottom, new Vector2(134, 44), new Vector2(252, 64), UiStyle.ButtonKind.Secondary);
        // The close cross (Esc) comes last in Tab's order; it runs through the popup's own click
        // handling (with its sound), not straight to Close.
        popup.close = UiStyle.CloseButton(card);
        popup.changeNick.DisabledReason = PopupSettingPanel.ChangeNickOffReason;
        return frame.Root;
    }

    static GameObject BuildUserName()
    {
        var frame = UiStyle.Popup<UserNamePopup>("UserNamePopup", "NICKNAME", new Vector2(600, 400), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        Label(card, "Hint", "Choose how other players see you", Top, new Vector2(0, -104), new Vector2(520, 32), UiStyle.SmallSize, Palette.TextDim);
        var field = UiStyle.InputField(card, "Input", "Your nickname", Top, new Vector2(0, -170), new Vector2(480, 68));
        popup.inputField = field;
        var validation = Label(card, "Validation", "", Top, new Vector2(0, -236), new Vector2(520, 30), UiStyle.SmallSize, Palette.Lose);
        // The message line starts empty and inactive. To show an error, its object has to be
        // activated as well as given a text.
        validation.GameObject.SetActive(false);
        popup.labelValidation = validation;
        popup.buttonOk = UiStyle.Button(card, "Ok", "OK", Bottom, new Vector2(0, 44));
        popup.buttonClose = UiStyle.CloseButton(card); // last in Tab's order
        return frame.Root;
    }

    static GameObject BuildGreeting()
    {
        var frame = UiStyle.Popup<UserGreetingPopup>("UserGreetingPopup", "WELCOME!", new Vector2(720, 500), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        Picture(card, "Ball", Icons.Ball, Top, new Vector2(0, -96), new Vector2(84, 84)).Rect.Pivot = new Vector2(0.5f, 1);
        // Left empty here; the popup receives the text element through its description field.
        var text = Factory(card, "Description", "", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(620, 190));
        popup.description = text;
        var ok = UiStyle.Button(card, "Ok", "LET'S PLAY", Bottom, new Vector2(0, 40));
        // The card has no close cross, so its one button is also marked as the cancel choice.
        ok.IsCancel = true;
        popup.buttonOk = ok;
        return frame.Root;
    }

    /// <summary>
    /// Makes a block of body text in a box of fixed size: it wraps at the box's width and shrinks
    /// when it would still not fit, so longer wording does not push into the controls around it.
    /// </summary>
    static UIText Factory(RectTransform card, string name, string text, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var t = Text(Rect(name, card, anchor, position, size), text, UiStyle.BodySize, Palette.Text);
        t.Wrap = true;
        t.ShrinkToFit = true;
        return t;
    }

    static GameObject BuildDailyReward()
    {
        var frame = UiStyle.Popup<DailyRewardPopup>("DailyRewardPopup", "DAILY BONUS", new Vector2(540, 400), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        Picture(card, "Coin", Icons.Coin, Centre, new Vector2(-110, 20), new Vector2(100, 100));
        var value = Label(card, "Value", "+ 0", Centre, new Vector2(60, 20), new Vector2(240, 80), 54, Palette.Gold, TextAlign.Left, bold: true);
        value.OutlineColor = Palette.Night;
        value.OutlineWidth = 1.5f;
        popup.coinValue = value;
        // The three hours are plain text, not taken from a setting, so a change of the bonus
        // interval has to be made here too.
        Label(card, "Next", "A new bonus every three hours", Centre, new Vector2(0, -60), new Vector2(460, 30), UiStyle.SmallSize, Palette.TextDim);
        popup.openButton = UiStyle.Button(card, "Open", "OPEN", Bottom, new Vector2(0, 40));
        return frame.Root;
    }

    /// <summary>
    /// Serves both hints, which differ only in name, title and wording. The card is moved after the
    /// frame is made, replacing the position UiStyle gave it; both callers pass (0, 120).
    /// </summary>
    static GameObject BuildOnboarding(string name, string title, string hint, Vector2 cardPosition)
    {
        var frame = UiStyle.Popup<OnboardingPopup>(name, title, new Vector2(720, 300), closeButton: false);
        var card = frame.Card;
        card.AnchoredPosition = cardPosition;
        var popup = frame.Popup;
        Factory(card, "Hint", hint, Centre, new Vector2(0, 0), new Vector2(640, 110));
        var ok = UiStyle.Button(card, "Close", "GOT IT", Bottom, new Vector2(0, 30), new Vector2(220, 64));
        ok.IsCancel = true;
        popup.closeButton = ok;
        return frame.Root;
    }

    static GameObject BuildSeason()
    {
        // Uses the onboarding popup's component, since the teaser has a single control to wire:
        // its close button, here the cross instead of a "GOT IT" button.
        var frame = UiStyle.Popup<OnboardingPopup>("SeasonPanelFake", "SEASON 1", new Vector2(640, 440), closeButton: false);
        var card = frame.Card;
        var popup = frame.Popup;
        popup.closeButton = UiStyle.CloseButton(card);
        Picture(card, "Trophy", PopupIcons.Trophy, Top, new Vector2(0, -100), new Vector2(110, 110), Palette.Gold).Rect.Pivot = new Vector2(0.5f, 1);
        Factory(card, "Text", "The first season is on its way: win tournaments to climb its ranks and earn its prizes.", Centre, new Vector2(0, -60), new Vector2(560, 110));
        // The pivot at the bottom edge makes 40 the margin under the text, which takes up 40 to 80
        // above the card's lower edge.
        Label(card, "Soon", "COMING SOON", Bottom, new Vector2(0, 40), new Vector2(400, 40), UiStyle.HeadingSize, Palette.Orange, bold: true).Rect.Pivot = new Vector2(0.5f, 0);
        return frame.Root;
    }
}
