using System.Numerics;
using Arcshot.Desktop.Rendering;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Raylib_cs;
using static Script.Templates.Ui.UiFactory;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// A text that grows in with its popup passes through a size a frame: it is drawn from the atlases at
/// hand on the way, and only the size it settles at is baked for it.
/// </summary>
[Collection(InProcess.Name)]
public class GrowingTextTests
{
    [WindowFact]
    public void A_growing_text_bakes_its_first_and_settled_sizes_only()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(640, 360, "growing text test");
        try
        {
            using var fonts = new Fonts(message => Assert.Fail(message));
            if (fonts.RegularPath is null) return;
            using var textures = new TextureCache();
            var ui = new UiRenderer(fonts, textures);
            using var host = new HeadlessHost();
            host.Platform.ScreenSize = (640, 360);
            var canvas = Canvas("Popup");
            var panel = Rect("Panel", canvas.Transform, Centre, Vector2.Zero, new Vector2(500, 200));
            Text(Rect("Title", panel, Centre, Vector2.Zero, new Vector2(480, 120)), "Growing 42", 44, Arcshot.Engine.Rendering.Color.White);
            void Frame(float scale)
            {
                panel.LocalScale = new Vector3(scale);
                host.Tick();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                ui.Draw(host.Engine);
                Raylib.EndDrawing();
            }

            Frame(1f); // the settled size, as a popup opened before left it
            int baked = fonts.Baked;
            // Grown in again over 0.3 s, easing out (a size a frame, slower at the end), then held.
            for (int f = 1; f <= 18; f++) Frame(1f - MathF.Pow(1f - f / 18f, 3f) * 0.95f);
            Assert.Equal(baked, fonts.Baked);
            for (int f = 0; f < 20; f++) Frame(1f);
            Assert.Equal(baked, fonts.Baked);

            // Settled at a size of its own, it gets that size's atlas.
            for (int f = 0; f < 20; f++) Frame(0.7f);
            Assert.Equal(baked + 1, fonts.Baked);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
