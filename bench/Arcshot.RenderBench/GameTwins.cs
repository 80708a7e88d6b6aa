using System.Diagnostics;
using System.Numerics;
using Arcshot.Desktop.Rendering;
using Arcshot.Desktop;
using Arcshot.Engine.Audio;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.Storage;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Arcshot.RenderBench;

/// <summary>
/// The real game in this process, booted to its game scene on the desktop's own input and platform
/// services (with an in-memory store, silent sound and local analytics), each frame ticked by 1/60 s
/// and drawn by the desktop's <see cref="SceneRenderer"/>: the work of one frame as the program does it.
/// The store is that of a returning player whose daily reward is not due, so the scene opens on the
/// home screen, the view the budget is set for.
/// </summary>
internal sealed class GameTwin : ITwin, IDisposable
{
    const float FrameSeconds = 1f / 60f;
    readonly Arcshot.Engine.Engine engine;
    readonly SceneRenderer renderer;
    long tickTime, frames;

    public GameTwin()
    {
        var clock = new SystemClock();
        var store = new MemorySettingsStore();
        store.SetInt(Script.Manager.AnalyticsManager.GAME_COUNT, 1);
        store.SetString(Model.TimerData.LAST_PAYOUT_TIME_FOR_DAILY_REWARD, clock.Now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        engine = new Arcshot.Engine.Engine(new Arcshot.Engine.EngineOptions
        {
            Store = store,
            Clock = clock,
            Analytics = new MemoryAnalyticsClient(),
            Notifications = new MemoryLocalNotifications(clock),
            Random = new SeededRandom(1),
            Input = new RaylibInput(),
            Platform = new DesktopPlatform(Path.GetTempPath(), Console.Error.WriteLine),
            Audio = new SilentAudioBackend(),
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
        });
        Script.GameInstaller.Prepare();
        Script.GameInstaller.Install(engine, new Script.LaunchInfo());
        renderer = new SceneRenderer(engine, Console.Error.WriteLine, keepPictures: true); // the twins upload the same pictures
        for (int i = 0; i < 1200 && engine.Scenes.ActiveScene.Name != Script.GameInstaller.GameScene; i++) Frame();
        if (engine.Scenes.ActiveScene.Name != Script.GameInstaller.GameScene)
            throw new InvalidOperationException("the game scene did not open within 20 s of frames");
        for (int i = 0; i < 90; i++) Frame(); // its objects' first frames and the home screen's opening animation behind it
        tickTime = frames = 0; // the scene's own frames from here on
    }

    /// <summary>The mean time of the game's own update (the tick), without drawing, over the game scene's frames so far.</summary>
    public double MeanTickMilliseconds => frames == 0 ? 0 : tickTime * 1000.0 / Stopwatch.Frequency / frames;

    public Arcshot.Engine.Engine Engine => engine;
    public string Name => "(b) the game: tick + SceneRenderer";
    public bool ShadowsDrawn => renderer.ShadowsDrawn;

    public void Frame()
    {
        long start = Stopwatch.GetTimestamp();
        engine.Tick(FrameSeconds);
        tickTime += Stopwatch.GetTimestamp() - start;
        frames++;
        renderer.Draw(null);
    }

    public void Screenshot(string path)
    {
        engine.Tick(FrameSeconds);
        renderer.Draw(path);
    }

    public void Dispose()
    {
        engine.Shutdown();
        engine.Dispose();
        renderer.Dispose();
    }
}

/// <summary>
/// The game scene drawn with raylib's own calls: the same picture as the game's (see
/// <see cref="BareLitScene"/>: the world's shaders, sun, ambient light, fog and shadow map through
/// plain raylib and GL calls) for the scene as it stands once the scene is up, through the same
/// camera; then the UI on screen (the header and the home screen) redrawn by <see cref="BareUi"/>.
/// </summary>
internal sealed class BareGameTwin : ITwin, IDisposable
{
    readonly BareLitScene scene;
    readonly BareUi ui;

    public BareGameTwin(Arcshot.Engine.Engine engine)
    {
        scene = new BareLitScene(engine, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        ui = new BareUi(engine);
    }

    public string Name => "(a) bare raylib twin";
    public bool ShadowsDrawn => scene.ShadowsDrawn;

    public void Frame()
    {
        Raylib.BeginDrawing();
        DrawFrame();
        Raylib.EndDrawing();
    }

    void DrawFrame()
    {
        scene.Draw();
        ui.Draw();
    }

    public void Screenshot(string path)
    {
        Raylib.BeginDrawing();
        DrawFrame();
        Program.Capture(path);
    }

    public void Dispose()
    {
        scene.Dispose();
        ui.Dispose();
    }
}
