/*
 * Registers a demo scene and its three popup templates, then plays them through a timed sequence.
 * Register only hands over the builders; BuildScreen lays out one canvas with made-up figures,
 * adds the popup host and passes it with the screenshot folder to a UiDemoScript. That script
 * counts its updates and, in fixed steps, opens the popups through the host by template name,
 * closes them again and saves a picture of each state. The step number links its switch to the
 * Shots array, so a step added or moved in one needs the same change in the other.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Platform;
using Arcshot.Engine.UI;
using Script.Assets.Pictures;
using Script.Templates.Ui;
using static Script.Templates.Ui.UiFactory;
using Color = Arcshot.Engine.Rendering.Color;

namespace Script.Showcase;

/// <summary>
/// A look-book scene for checking the style and the popup host in a real window: a backdrop with a
/// header, then two darkened popups and a plain one opened over each other and closed in reverse
/// order, with a screenshot of every state. The desktop runs it with its --ui-demo option.
/// </summary>
public static class UiDemoContent
{
    public const string Scene = "UiDemo";
    /// <summary>
    /// The popup names carry no folder: Register puts BaseScene.PopupFolder in front of them, while
    /// UiDemoScript passes them bare to OpenPopupAsync.
    /// </summary>
    public const string SettingsTemplate = "UiDemo/Settings";
    public const string ListTemplate = "UiDemo/List";
    public const string NoticeTemplate = "UiDemo/Notice";
    /// <summary>Frames between two steps: time for the grow-in and the fades to finish.</summary>
    public const int StepFrames = 40;

    /// <summary>The screenshots, in the order the demo takes them.</summary>
    public static readonly string[] Shots =
    {
        "0-start", "1-settings", "2-list-over-settings", "3-notice-over-list", "4-notice-closed", "5-list-closed", "6-all-closed",
    };

    /// <summary>
    /// Registers the demo's scene and popup templates (the game's own content must be registered
    /// first). With a folder the scene walks its states and quits; without one it stays still.
    /// </summary>
    public static void Register(Engine engine, string? screenshotDir)
    {
        engine.Resources.RegisterTemplate(BaseScene.PopupFolder + SettingsTemplate, BuildSettings);
        engine.Resources.RegisterTemplate(BaseScene.PopupFolder + ListTemplate, BuildList);
        engine.Resources.RegisterTemplate(BaseScene.PopupFolder + NoticeTemplate, BuildNotice);
        engine.Scenes.Define(Scene).Step("screen", _ => BuildScreen(screenshotDir));
    }

    static void BuildScreen(string? screenshotDir)
    {
        var canvas = UiStyle.Canvas("UiDemo");
        var backdrop = Stretch("Backdrop", canvas.Transform);
        Image(backdrop, Color.White, Resources.LoadSprite(Icons.Backdrop));

        var header = Rect("Header", canvas.Transform, Top, new Vector2(0, -20), new Vector2(940, 84), new Vector2(0.5f, 1));
        UiStyle.Card(header, Palette.Panel, 24);
        var coin = Rect("Coin", header, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        Image(coin, Color.White, Resources.LoadSprite(Icons.Coin)).PreserveAspect = true;
        Text(Rect("Coins", header, new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(200, 50), new Vector2(0, 0.5f)), "12,400", UiStyle.HeadingSize, Palette.Text, TextAlign.Left, bold: true);
        var star = Rect("Star", header, new Vector2(0.5f, 0.5f), new Vector2(-60, 0), new Vector2(52, 52));
        Image(star, Color.White, Resources.LoadSprite(Icons.Star)).PreserveAspect = true;
        Text(Rect("Experience", header, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(140, 50)), "860", UiStyle.HeadingSize, Palette.Text, TextAlign.Left, bold: true);
        // The energy pair is measured from the header's right edge: the value fills 20 to 140
        // units in from it and the bolt starts at 150, which leaves 10 between them.
        var bolt = Rect("Energy", header, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(52, 52), new Vector2(1, 0.5f));
        Image(bolt, Color.White, Resources.LoadSprite(Icons.EnergyBolt)).PreserveAspect = true;
        Text(Rect("EnergyValue", header, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(120, 50), new Vector2(1, 0.5f)), "105", UiStyle.HeadingSize, Palette.Energy, TextAlign.Right, bold: true);

        var title = Rect("Title", canvas.Transform, Centre, new Vector2(0, 60), new Vector2(900, 110));
        var t = Text(title, "ARCSHOT", 96, Palette.Orange, bold: true);
        t.OutlineColor = Palette.OrangeDark;
        t.OutlineWidth = 2;
        UiStyle.Button(canvas.Transform, "Training", "TRAINING", Centre, new Vector2(-140, -80));
        UiStyle.Button(canvas.Transform, "Tournament", "TOURNAMENT", Centre, new Vector2(140, -80), kind: UiStyle.ButtonKind.Secondary);

        // One BaseScene serves both sides: UiStyle.PopupHost sets it up on this canvas and the
        // script opens its popups through it.
        var host = canvas.GameObject.AddComponent<BaseScene>();
        UiStyle.PopupHost(host, canvas.Transform);
        var script = canvas.GameObject.AddComponent<UiDemoScript>();
        script.host = host;
        script.screenshotDir = screenshotDir;
    }

    static GameObject BuildSettings()
    {
        var frame = UiStyle.Popup<UiDemoPopup>("Settings", "SETTINGS", new Vector2(720, 560));
        var card = frame.Card;
        var (music, _) = UiStyle.Switch(card, "Music", StyleIcons.MusicOn, Top, new Vector2(-70, -150));
        // The sound switch is drawn as off by hand, with the off symbol, the dim colour and the
        // caption below, since no toggle component is attached here to do it.
        var (sound, soundSymbol) = UiStyle.Switch(card, "Sound", StyleIcons.SoundOff, Top, new Vector2(70, -150));
        soundSymbol.Color = Palette.TextDim;
        Text(Rect("MusicLabel", card, Top, new Vector2(-70, -246), new Vector2(130, 30)), "Music", UiStyle.SmallSize, Palette.TextDim);
        Text(Rect("SoundLabel", card, Top, new Vector2(70, -246), new Vector2(130, 30)), "Sound off", UiStyle.SmallSize, Palette.TextDim);
        Text(Rect("NickLabel", card, Top, new Vector2(0, -292), new Vector2(600, 34)), "Nickname", UiStyle.BodySize, Palette.Text, TextAlign.Left);
        var field = UiStyle.InputField(card, "Nickname", "Your name", Top, new Vector2(0, -332), new Vector2(600, 64));
        field.CharacterLimit = 12;
        field.SetTextWithoutNotify("Rookie");
        var row = new Vector2(200, 72);
        UiStyle.Button(card, "Privacy", "PRIVACY", Bottom, new Vector2(-220, 40), row, UiStyle.ButtonKind.Secondary);
        var share = UiStyle.Button(card, "Share", "SHARE", Bottom, new Vector2(0, 40), row, UiStyle.ButtonKind.Secondary);
        // UiDemoScript looks this button up by the path Card/Ok to focus it, so the name must
        // change in both places; a failed lookup would pass null to SetFocus.
        var ok = UiStyle.Button(card, "Ok", "OK", Bottom, new Vector2(220, 40), row);
        ok.OnClick += frame.Popup.Close;
        share.Interactable = false;
        _ = (music, sound);
        return frame.Root;
    }

    static GameObject BuildList()
    {
        var frame = UiStyle.Popup<UiDemoPopup>("List", "TOURNAMENTS", new Vector2(640, 600));
        // Six rows of 76 units come to 456, more than the view's 420, so the list has something to
        // scroll.
        var (_, content, _) = UiStyle.ScrollView(frame.Card, "Rows", Centre, new Vector2(0, -40), new Vector2(560, 420), horizontal: false);
        string[] names = { "Street Cup", "City League", "Night Arena", "Gold Ring", "Grand Final", "Legends" };
        for (int i = 0; i < names.Length; i++)
        {
            var row = Rect($"Row{i}", content, Top, Vector2.Zero, new Vector2(500, 76));
            UiStyle.Inset(row);
            Text(Rect("Name", row, new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(300, 40), new Vector2(0, 0.5f)), names[i], UiStyle.BodySize, Palette.Text, TextAlign.Left, bold: true);
            var price = Rect("Coin", row, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(36, 36), new Vector2(1, 0.5f));
            Image(price, Color.White, Resources.LoadSprite(Icons.Coin)).PreserveAspect = true;
            // Prices rise by 150 a row, from 150 for Street Cup to 900 for Legends. The box spans
            // 20 to 104 units from the right edge, just clear of the coin at 110.
            Text(Rect("Price", row, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(84, 40), new Vector2(1, 0.5f)), $"{(i + 1) * 150}", UiStyle.BodySize, Palette.Gold, TextAlign.Right, bold: true);
        }
        return frame.Root;
    }

    static GameObject BuildNotice()
    {
        var frame = UiStyle.Popup<UiDemoPopup>("Notice", "DAILY BONUS", new Vector2(520, 360), closeButton: false);
        var card = frame.Card;
        var coin = Rect("Coin", card, Centre, new Vector2(-70, 10), new Vector2(84, 84));
        Image(coin, Color.White, Resources.LoadSprite(Icons.Coin)).PreserveAspect = true;
        Text(Rect("Value", card, Centre, new Vector2(50, 10), new Vector2(180, 60)), "+ 300", UiStyle.TitleSize, Palette.Gold, bold: true);
        var ok = UiStyle.Button(card, "Open", "OPEN", Bottom, new Vector2(0, 40));
        // The popup is built without a close cross, so OPEN is marked as its cancel button as
        // well.
        ok.IsCancel = true;
        ok.OnClick += frame.Popup.Close;
        return frame.Root;
    }
}

/// <summary>The demo's popups: nothing beyond the base popup.</summary>
public sealed class UiDemoPopup : Popup { }

/// <summary>Walks the demo's states one step every <see cref="UiDemoContent.StepFrames"/> frames and screenshots each.</summary>
public sealed class UiDemoScript : Behaviour
{
    public BaseScene? host;
    public string? screenshotDir;
    int frame;
    /// <summary>
    /// Kept by the open callbacks so that steps 4 and 6 can close these two; the list needs no
    /// field because step 5 closes it by a cancel press.
    /// </summary>
    UiDemoPopup? settings, notice;

    /// <summary>
    /// With 40 frames a step, frame 36 takes 0-start, frame 40 opens the settings, frame 76
    /// photographs them, and so on to the last shot at 276 and the quit at 280.
    /// </summary>
    protected override void Update()
    {
        // Without a folder for its pictures the screen stays as it is (tests and benchmarks open popups themselves).
        if (host is null || screenshotDir is null) return;
        // The first counted frame is 1, so the first remainder of 0 comes at frame 40 with k = 1,
        // and step 0 only takes its picture.
        frame++;
        // Step k acts at its first frame and photographs the settled state shortly before step k + 1.
        int k = frame / UiDemoContent.StepFrames, r = frame % UiDemoContent.StepFrames;
        // The length check keeps k inside Shots: its seven names cover steps 0 to 6, and step 7
        // has no picture.
        if (r == UiDemoContent.StepFrames - 4 && k < UiDemoContent.Shots.Length)
            Application.CaptureScreenshot(System.IO.Path.Combine(screenshotDir, UiDemoContent.Shots[k] + ".png"));
        // What follows runs once a step; without the return a popup would be opened again on every
        // frame of its step.
        if (r != 0) return;
        switch (k)
        {
            case 1:
                StartRoutine(host.OpenPopupAsync<UiDemoPopup>(UiDemoContent.SettingsTemplate, p =>
                {
                    settings = p;
                    // Show the keyboard's focus ring on the OK button.
                    Arcshot.Engine.UI.UISystem.For(Engine.Current).SetFocus(p.Transform.Find("Card/Ok")?.GetComponent<Arcshot.Engine.UI.Button>());
                }, true));
                break;
            case 2: StartRoutine(host.OpenPopupAsync<UiDemoPopup>(UiDemoContent.ListTemplate, null, true)); break;
            // The last argument is false only here: this is the plain popup, opened without the
            // darkening of the other two.
            case 3: StartRoutine(host.OpenPopupAsync<UiDemoPopup>(UiDemoContent.NoticeTemplate, p => notice = p, false)); break;
            // The null check covers a popup whose open callback has not run yet; its step then
            // does nothing.
            case 4: notice?.Close(); break;
            // The notice must be gone by now, as its OPEN button is a cancel button too.
            case 5: Arcshot.Engine.UI.UISystem.For(Engine.Current).PressCancel(); break; // Esc: the list's close cross
            case 6: settings?.Close(); break;
            case 7: Application.Quit(); break;
        }
    }
}
