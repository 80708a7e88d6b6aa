using System.Diagnostics;
using System.Numerics;
using Arcshot.Desktop.Rendering;
using Arcshot.Desktop;
using Arcshot.Engine.Audio;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Arcshot.RenderBench;

/// <summary>
/// The real game in this process, booted to its game scene on the desktop's own input and platform
/// services (with an in-memory store, silent sound and local analytics), each frame ticked by 1/60 s
/// and drawn by the desktop's <see cref="SceneRenderer"/>: the work of one frame as the program does it.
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
        engine = new Arcshot.Engine.Engine(new Arcshot.Engine.EngineOptions
        {
            Store = new MemorySettingsStore(),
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
        renderer = new SceneRenderer(engine, Console.Error.WriteLine);
        for (int i = 0; i < 1200 && engine.Scenes.ActiveScene.Name != Script.GameInstaller.GameScene; i++) Frame();
        if (engine.Scenes.ActiveScene.Name != Script.GameInstaller.GameScene)
            throw new InvalidOperationException("the game scene did not open within 20 s of frames");
        tickTime = frames = 0; // the scene's own frames from here on
    }

    /// <summary>The mean time of the game's own update (the tick), without drawing, over the game scene's frames so far.</summary>
    public double MeanTickMilliseconds => frames == 0 ? 0 : tickTime * 1000.0 / Stopwatch.Frequency / frames;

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
/// The game scene drawn with raylib's own calls: a turning textured sky sphere seen from inside, a
/// 40 m floor, and a header of three rounded chips with an icon and a number each and a gauge.
/// </summary>
internal sealed unsafe class BareGameTwin : ITwin, IDisposable
{
    static readonly Vector3 CameraPosition = new(0f, 2.2f, 7.5f); // the game's (0, 2.2, −7.5), Z mirrored
    readonly Raylib_cs.Model sky;
    readonly Texture2D skyTexture, icon;
    readonly Font font;
    readonly sbyte*[] labels = new sbyte*[3];
    Camera3D camera = new(CameraPosition, new Vector3(0f, 2.4f, -4f), Vector3.UnitY, 55f, CameraProjection.Perspective);
    float turn;

    public BareGameTwin()
    {
        var skyPicture = Script.Content.Pictures.Icons.DrawSky(8, 256);
        fixed (byte* p = skyPicture.Pixels)
            skyTexture = Raylib.LoadTextureFromImage(new Image { Data = p, Width = 8, Height = 256, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        sky = Raylib.LoadModelFromMesh(Raylib.GenMeshSphere(180f, 16, 32));
        Raylib.SetMaterialTexture(ref sky, 0, MaterialMapIndex.Albedo, ref skyTexture);
        var iconImage = Raylib.GenImageGradientRadial(128, 128, 0.5f, new RColor(255, 200, 40, 255), new RColor(0, 0, 0, 0));
        icon = Raylib.LoadTextureFromImage(iconImage);
        Raylib.UnloadImage(iconImage);
        font = Overlay.LoadFont(24);
        string[] texts = ["0", "0", "105"];
        for (int i = 0; i < texts.Length; i++) labels[i] = Overlay.Utf8(texts[i]);
    }

    public string Name => "(a) bare raylib twin";

    public void Frame()
    {
        Raylib.BeginDrawing();
        Draw();
        Raylib.EndDrawing();
    }

    void Draw()
    {
        Raylib.ClearBackground(new RColor(48, 77, 120, 255));
        Raylib.BeginMode3D(camera);
        turn += 0.01f;
        Rlgl.DisableBackfaceCulling(); // the sky is seen from inside
        Raylib.DrawModelEx(sky, Vector3.Zero, Vector3.UnitY, turn, Vector3.One, RColor.White);
        Rlgl.EnableBackfaceCulling();
        Raylib.DrawPlane(Vector3.Zero, new Vector2(40f, 40f), new RColor(201, 142, 88, 255));
        Raylib.EndMode3D();

        var panel = new RColor(24, 34, 60, 235);
        float[] xs = [20f, 225f, 430f];
        float[] widths = [190f, 190f, 220f];
        for (int i = 0; i < 3; i++)
        {
            Raylib.DrawRectangleRounded(new Rectangle(xs[i], 22, widths[i], 52), 1f, 8, panel);
            Raylib.DrawTexturePro(icon, new Rectangle(0, 0, 128, 128), new Rectangle(xs[i] + 6, 26, 44, 44), Vector2.Zero, 0f, RColor.White);
        }
        Raylib.DrawRectangleRounded(new Rectangle(486, 40, 150, 16), 1f, 8, new RColor(10, 14, 30, 255));
        Raylib.DrawRectangleRounded(new Rectangle(488, 42, 146, 12), 1f, 8, new RColor(80, 210, 255, 255));
        Raylib.DrawTextEx(font, labels[0], new Vector2(78, 34), 26, 0.5f, RColor.White);
        Raylib.DrawTextEx(font, labels[1], new Vector2(283, 34), 26, 0.5f, RColor.White);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8;
            Raylib.DrawTextEx(font, labels[2], new Vector2(545 + MathF.Cos(a) * 1.5f, 39 + MathF.Sin(a) * 1.5f), 18, 0.4f, RColor.Black);
        }
        Raylib.DrawTextEx(font, labels[2], new Vector2(545, 39), 18, 0.4f, RColor.White);
    }

    public void Screenshot(string path)
    {
        Raylib.BeginDrawing();
        Draw();
        Program.Capture(path);
    }

    public void Dispose()
    {
        Raylib.UnloadModel(sky); // not its material's texture
        Raylib.UnloadTexture(skyTexture);
        Raylib.UnloadTexture(icon);
        Raylib.UnloadFont(font);
        foreach (var p in labels) System.Runtime.InteropServices.NativeMemory.Free(p);
    }
}
