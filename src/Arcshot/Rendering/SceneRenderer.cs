using Raylib_cs;
using GameEngine = Arcshot.Engine.Engine;

namespace Arcshot.Desktop.Rendering;

/// <summary>Draws one frame: the 3D view of every loaded scene, then the UI, then takes a screenshot if asked.</summary>
internal sealed class SceneRenderer : IDisposable
{
    readonly GameEngine engine;
    readonly Action<string> log;
    readonly Fonts fonts;
    readonly TextureCache textures;
    readonly UiRenderer ui;
    readonly WorldRenderer world;
    readonly WorldOverlay overlay;

    /// <param name="keepPictures">Keep the CPU copy of every picture after its upload (benchmarks whose bare twins upload them again).</param>
    public SceneRenderer(GameEngine engine, Action<string> log, bool keepPictures = false)
    {
        this.engine = engine;
        textures = new TextureCache(keepPictures);
        this.log = log;
        fonts = new Fonts(log);
        ui = new UiRenderer(fonts, textures);
        world = new WorldRenderer(textures, log);
        overlay = new WorldOverlay(fonts);
    }

    /// <summary>Pictures whose CPU copy went after their upload.</summary>
    public int ReleasedPictures => textures.ReleasedCount;

    /// <summary>Whether the last frame drew the sun's shadows from the shadow map.</summary>
    public bool ShadowsDrawn => world.ShadowsDrawn;

    public void Draw(string? screenshotPath)
    {
        Raylib.BeginDrawing();
        world.Draw(engine);
        if (WorldOverlay.ViewProjectionOf(engine, out var camera, out var viewProjection))
            overlay.Draw(Arcshot.Engine.Rendering.RenderRegistry.For(engine), camera, viewProjection);
        ui.Draw(engine);
        Image shot = default;
        bool take = screenshotPath is not null;
        if (take)
        {
            Rlgl.DrawRenderBatchActive();
            shot = Raylib.LoadImageFromScreen();
        }
        Raylib.EndDrawing();
        if (take)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(screenshotPath!));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (!Raylib.ExportImage(shot, screenshotPath!)) log($"SceneRenderer >> Screenshot [could not write {screenshotPath}]");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be made costs the picture, not the run.
                log($"SceneRenderer >> Screenshot [could not write {screenshotPath}: {e.Message}]");
            }
            finally
            {
                Raylib.UnloadImage(shot);
            }
        }
    }

    public void Dispose()
    {
        world.Dispose();
        overlay.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
