/*
 * Registers the loading screen's template and defines the boot scene as two ordered steps: the
 * manager loader first, then the loading screen. The builder draws backdrop, ball and titles, then
 * connects a progress bar to the BootScene component through its ProgressBarView.
 * ManagersContent.Register must also have run before this scene loads, because the first step
 * instantiates the loader template registered there.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.UI;
using Script.Assets.Pictures;
using Script.Templates.Ui;
using Script.Scene.Boot;
using Script.UI;
using static Script.Templates.Ui.UiFactory;

namespace Script.Templates.Scenes;

/// <summary>The boot scene: the manager loader and the loading screen with its bar.</summary>
public static class BootSceneContent
{
    public const string LoadingScreen = "Prefab/Boot/LoadingScreen";

    public static void Register(Engine engine)
    {
        engine.Resources.RegisterTemplate(LoadingScreen, BuildLoadingScreen);
        engine.Scenes.Define(GameInstaller.BootScene)
            .Step("managers", _ => ManagersContent.InstantiateLoader())
            .Step("loading screen", _ => EngineObject.Instantiate(Resources.Load(LoadingScreen)!));
    }

    static GameObject BuildLoadingScreen()
    {
        var canvas = Canvas("LoadingScreen");
        var root = canvas.Transform;
        var backdrop = Stretch("Backdrop", root);
        Image(backdrop, Arcshot.Engine.Rendering.Color.White, Resources.LoadSprite(Icons.Backdrop));

        var ball = Rect("Ball", root, Centre, new Vector2(0, 110), new Vector2(150, 150));
        Image(ball, Arcshot.Engine.Rendering.Color.White, Resources.LoadSprite(Icons.Ball)).PreserveAspect = true;

        var title = Rect("Title", root, Centre, new Vector2(0, -20), new Vector2(900, 110));
        var t = Text(title, "ARCSHOT", 96, Palette.Orange, bold: true);
        t.OutlineColor = Palette.OrangeDark;
        t.OutlineWidth = 2;
        var tagline = Rect("Tagline", root, Centre, new Vector2(0, -90), new Vector2(900, 40));
        Text(tagline, "Aim. Power. Swish.", 26, Palette.TextDim);

        var bar = Rect("ProgressBar", root, Bottom, new Vector2(0, 90), new Vector2(620, 28), new Vector2(0.5f, 0.5f));
        Image(bar, Palette.Track, cornerRadius: 14);
        // The inset of 4 leaves a fill 20 high inside the 28 high track, so radius 10 rounds its
        // ends fully, as 14 does for the track. Change the height, inset and radii together.
        var fill = Stretch("Fill", bar, 4);
        var fillImage = Image(fill, Palette.Orange, cornerRadius: 10);
        fillImage.FillMethod = FillMethod.Horizontal;
        // The pivot is on the label's bottom edge, so the text starts 30 units above the bar's top
        // and grows upwards, away from it.
        var label = Rect("Label", bar, Top, new Vector2(0, 30), new Vector2(620, 36), new Vector2(0.5f, 0f));
        var labelText = Text(label, "", 24, Palette.Text);

        var view = bar.GameObject.AddComponent<ProgressBarView>();
        view.fillArea = fillImage;
        view.textValue = labelText;

        var boot = canvas.GameObject.AddComponent<BootScene>();
        boot.progressBarView = view;
        return canvas.GameObject;
    }
}
