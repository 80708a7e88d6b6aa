using System.Numerics;
using Arcshot.Desktop.Rendering;
using Raylib_cs;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// The game's fonts in a hidden window of this process: a face and size is rasterised only when a
/// text first picks it, keeps no glyph images once its atlas is up, and still draws exactly what
/// raylib's own font of that file and size draws.
/// </summary>
[Collection(InProcess.Name)]
public class FontBakingTests
{
    const int Width = 420, Height = 64;
    const string Sample = "Шрифт Ag 240 % → ★";

    [WindowFact]
    public void A_size_is_baked_on_first_pick_keeps_no_glyph_images_and_draws_as_raylibs_font()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "font baking test");
        try
        {
            using var fonts = new Fonts(message => Assert.Fail(message));
            if (fonts.RegularPath is null) return; // raylib's built-in font: nothing is baked
            Assert.Equal(0, fonts.Baked);

            // Each pick and how many face-and-size atlases exist after it.
            var picks = new (float Pixels, bool Bold, int Baked)[]
            {
                (30f, false, 1),
                (32f, false, 1),   // the same baked size
                (20f, false, 2),
                (30f, true, 3),    // the other face is its own atlas
                (100f, false, 4),
                (400f, false, 4),  // past the largest size: the largest
                (31f, true, 4),
            };
            foreach (var (pixels, bold, baked) in picks)
            {
                var font = fonts.Pick(pixels, bold);
                Assert.True(font.Texture.Id != 0, $"{pixels} px has an atlas texture");
                Assert.True(fonts.Baked == baked, $"after picking {pixels} px {(bold ? "bold" : "regular")}: {fonts.Baked} baked, expected {baked}");
            }

            var picked = fonts.Pick(32f, false);
            Assert.True(picked.GlyphCount > 300, $"{picked.GlyphCount} glyphs");
            Assert.Equal(0, Fonts.GlyphImagesKept(picked));

            var codepoints = Sample.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
            var reference = Raylib.LoadFontEx(fonts.RegularPath, picked.BaseSize, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(reference.Texture, TextureFilter.Bilinear);
            try
            {
                var ours = Draw(picked);
                var theirs = Draw(reference);
                try
                {
                    int lit = 0, differ = 0;
                    for (int y = 0; y < Height; y++)
                        for (int x = 0; x < Width; x++)
                        {
                            var a = Raylib.GetImageColor(ours, x, y);
                            var b = Raylib.GetImageColor(theirs, x, y);
                            if (a.R > 128) lit++;
                            if (Math.Abs(a.R - b.R) > 2) differ++;
                        }
                    Assert.True(lit > 300, $"the text lights {lit} pixels");
                    Assert.True(differ == 0, $"{differ} pixels differ from raylib's own font");
                }
                finally
                {
                    Raylib.UnloadImage(ours);
                    Raylib.UnloadImage(theirs);
                }
            }
            finally { Raylib.UnloadFont(reference); }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void A_big_size_holds_only_the_letters_asked_for_and_bakes_again_for_a_new_one()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "font baking test");
        try
        {
            using var fonts = new Fonts(message => Assert.Fail(message));
            if (fonts.RegularPath is null) return;
            const float Big = 112f;

            var digits = fonts.Pick(Big, true, false, "240");
            Assert.InRange(digits.GlyphCount, 11, 11); // the space and the digits
            var first = digits.Texture;
            int baked = fonts.Baked;

            // The same letters again, or fewer: the atlas stands, nothing is baked.
            Assert.Equal(first.Id, fonts.Pick(Big, true, false, "042 ").Texture.Id);
            Assert.Equal(baked, fonts.Baked);

            // A letter it lacks (a Cyrillic one, a Latin-1 one): baked again with them, before drawing.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var grown = fonts.Pick(Big, true, false, Sample);
            Console.WriteLine($"a 112 px atlas baked again in {clock.Elapsed.TotalMilliseconds:F1} ms");
            Assert.Equal(baked + 1, fonts.Baked);
            var wanted = Sample.EnumerateRunes().Select(r => r.Value).Append(' ').Concat("0123456789".Select(c => (int)c)).Distinct().ToArray();
            Assert.Equal(wanted.Length, grown.GlyphCount);
            Assert.Equal(grown.Texture.Id, fonts.Pick(Big, true, false, "Шрифт 42").Texture.Id);

            // All of the face's letters at this size make an atlas many times as large
            // (of some 300 letters, 2048 x 2048).
            Assert.True(grown.Texture.Width * grown.Texture.Height <= 1024 * 1024, $"atlas {grown.Texture.Width} x {grown.Texture.Height}");

            // It draws what raylib's own font of those letters draws.
            var reference = Raylib.LoadFontEx(fonts.BoldPath!, grown.BaseSize, wanted, wanted.Length);
            Raylib.SetTextureFilter(reference.Texture, TextureFilter.Bilinear);
            try
            {
                var ours = Draw(grown, 24f);
                var theirs = Draw(reference, 24f);
                try
                {
                    int lit = 0, differ = 0;
                    for (int y = 0; y < Height; y++)
                        for (int x = 0; x < Width; x++)
                        {
                            var a = Raylib.GetImageColor(ours, x, y);
                            var b = Raylib.GetImageColor(theirs, x, y);
                            if (a.R > 128) lit++;
                            if (Math.Abs(a.R - b.R) > 2) differ++;
                        }
                    Assert.True(lit > 300, $"the text lights {lit} pixels");
                    Assert.True(differ == 0, $"{differ} pixels differ from raylib's own font");
                }
                finally
                {
                    Raylib.UnloadImage(ours);
                    Raylib.UnloadImage(theirs);
                }
            }
            finally { Raylib.UnloadFont(reference); }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static Image Draw(Font font, float? size = null)
    {
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTextEx(font, Sample, new Vector2(8f, 12f), size ?? font.BaseSize, 1f, Color.White);
            Raylib.EndTextureMode();
            return Raylib.LoadImageFromTexture(target.Texture);
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }
}
