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
/// The game scene drawn with raylib's own calls: every mesh the game's scene shows (as it stands once
/// the scene is up: sky, floor, court, figures) uploaded by raylib and drawn with its default shader
/// and a colour, unlit and without shadows, through the same camera; then the UI on screen (the
/// header and the home screen) redrawn by <see cref="BareUi"/>.
/// </summary>
internal sealed unsafe class BareGameTwin : ITwin, IDisposable
{
    readonly record struct Draw(GpuMesh Mesh, int Material, Matrix4x4 Transform);

    readonly List<Draw> draws = new();
    readonly List<Raylib_cs.Material> materials = new();
    readonly List<Texture2D> textures = new();
    readonly List<GpuMesh> meshes = new();
    readonly BareUi ui;
    Camera3D camera;

    public BareGameTwin(Arcshot.Engine.Engine engine)
    {
        var registry = RenderRegistry.For(engine);
        var cam = registry.MainCamera ?? throw new InvalidOperationException("the game scene has no camera");
        var t = cam.Transform;
        camera = new Camera3D(Mirror(t.Position), Mirror(t.Position + t.Forward), Mirror(t.Up), cam.FieldOfView, CameraProjection.Perspective);
        var uploaded = new Dictionary<Arcshot.Engine.Rendering.Mesh, GpuMesh>();
        var byLook = new Dictionary<(Arcshot.Engine.Rendering.Color, Arcshot.Engine.Rendering.Texture?), int>();
        foreach (var r in registry.MeshRenderers)
            if (r.SharedMesh is { IndexCount: > 0 } mesh) Add(mesh, r, r.Transform.LocalToWorldMatrix);
        foreach (var r in registry.SkinnedMeshRenderers)
        {
            if (r.SharedMesh is null) continue;
            var baked = new Arcshot.Engine.Rendering.Mesh("Baked skin");
            r.BakeMesh(baked); // in world space
            if (baked.IndexCount > 0) Add(baked, r, Matrix4x4.Identity);
        }

        void Add(Arcshot.Engine.Rendering.Mesh mesh, Renderer r, Matrix4x4 model)
        {
            if (!GpuMesh.Fits(mesh)) return;
            if (!uploaded.TryGetValue(mesh, out var gpu))
            {
                gpu = new GpuMesh(keepArrays: true); // raylib's DrawMesh draws indexed only with the index array
                gpu.Sync(mesh, dynamic: false);
                uploaded.Add(mesh, gpu);
                meshes.Add(gpu);
            }
            var m = r.MaterialCount > 0 ? r.GetSharedMaterial(0) : null;
            var look = (m?.Color ?? Arcshot.Engine.Rendering.Color.White, m?.Texture);
            if (!byLook.TryGetValue(look, out int index))
            {
                var material = Raylib.LoadMaterialDefault();
                material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(look.Item1);
                if (look.Item2 is { } picture)
                {
                    Image image;
                    fixed (byte* p = picture.Pixels)
                        image = Raylib.ImageCopy(new Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                    Raylib.ImageFlipVertical(&image); // raylib reads v as rows from the top; the engine's v runs up
                    var texture = Raylib.LoadTextureFromImage(image);
                    Raylib.UnloadImage(image);
                    textures.Add(texture);
                    material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
                }
                index = materials.Count;
                materials.Add(material);
                byLook.Add(look, index);
            }
            // raylib is right-handed: the engine's row-vector model matrix, transposed to raylib's
            // column vectors, then mirrored in Z.
            draws.Add(new Draw(gpu, index, Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.Transpose(model)));
        }

        ui = new BareUi(engine);
    }

    static Vector3 Mirror(Vector3 p) => new(p.X, p.Y, -p.Z);

    static RColor ToRaylib(Arcshot.Engine.Rendering.Color c) =>
        new((byte)(c.R * 255f + 0.5f), (byte)(c.G * 255f + 0.5f), (byte)(c.B * 255f + 0.5f), (byte)(c.A * 255f + 0.5f));

    public string Name => "(a) bare raylib twin";

    public void Frame()
    {
        Raylib.BeginDrawing();
        DrawFrame();
        Raylib.EndDrawing();
    }

    void DrawFrame()
    {
        Raylib.ClearBackground(new RColor(48, 77, 120, 255));
        Raylib.BeginMode3D(camera);
        // Mirroring turned the engine's clockwise fronts into raylib's backs.
        Rlgl.SetCullFace(0);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(draws);
        var looks = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(materials);
        foreach (ref readonly var d in span) Raylib.DrawMesh(d.Mesh.RaylibMesh, looks[d.Material], d.Transform);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();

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
        foreach (var m in meshes) m.Dispose();
        foreach (var t in textures) Raylib.UnloadTexture(t);
        foreach (var m in materials) Raylib.MemFree(m.Maps); // the default material's maps; its shader is raylib's own
        ui.Dispose();
    }
}
