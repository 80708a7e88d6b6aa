using System.Numerics;
using Arcshot.Desktop.Rendering;
using Raylib_cs;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// The game's fonts in a hidden window of this process: a face and size is rasterised only when a
/// text first picks it, at the size the text is drawn at, keeps no glyph images once its atlas is up,
/// is let go when no text has picked it for a while, and still draws exactly what raylib's own font
/// of that file and size draws.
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
                (29.99f, false, 1), // a hair under a whole pixel: the same baked size
                (20f, false, 2),
                (30f, true, 3),     // the other face is its own atlas
                (100f, false, 4),
                (98.5f, false, 4),  // above 80 px sizes share a grid of 4
                (400f, false, 5),   // past the largest size: the largest
                (300f, false, 5),
                (31f, true, 6),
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
    public void A_size_passed_through_on_the_way_is_drawn_from_the_nearest_atlas_at_hand_without_baking_or_garbage()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "font baking test");
        try
        {
            using var fonts = new Fonts(message => Assert.Fail(message));
            if (fonts.RegularPath is null) return;
            Assert.False(fonts.TryPickBaked(20f, false, false, "Gold", out _)); // the face has no atlas yet
            fonts.Pick(30f, false);
            fonts.Pick(12f, false);
            fonts.Pick(16f, true);
            fonts.Pick(112f, false, false, "240");
            int baked = fonts.Baked;

            // The size asked for, the letters, and the size of the atlas it is drawn from: the smallest
            // at least as large, else the largest; a big atlas counts only when it holds the letters.
            var cases = new (float Pixels, string Text, int From)[]
            {
                (20f, "Gold", 30), (29.5f, "Gold", 30), (8f, "Gold", 12), (12f, "Gold", 12), (50f, "Gold", 30),
                (60f, "42", 112), (130f, "42", 112), (60f, "Gold 42", 30),
            };
            foreach (var (pixels, text, from) in cases)
            {
                Assert.True(fonts.TryPickBaked(pixels, false, false, text, out var font), $"{pixels} px");
                Assert.True(font.BaseSize == from, $"{pixels} px '{text}' drawn from {font.BaseSize} px, expected {from}");
            }
            Assert.True(fonts.TryPickBaked(40f, true, false, "Gold", out var bold));
            Assert.Equal(16, bold.BaseSize); // the bold face's own atlas
            Assert.Equal(baked, fonts.Baked);

            long bytes = AllocationWindows.Least(5, () =>
            {
                for (float px = 1f; px < 90f; px += 0.7f) fonts.TryPickBaked(px, false, false, "Gold", out _);
            });
            Assert.Equal(0, bytes);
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

    [Fact]
    public void Every_size_a_scaled_text_is_drawn_at_is_baked_at_that_size_or_a_few_per_cent_above()
    {
        // The texts' sizes (16 to 112 px) at every UI scale and window from 0.5x to 3x of the reference.
        for (float size = 8f; size <= 240f; size += 0.25f)
        {
            int baked = Fonts.BakedSize(size);
            Assert.True(baked >= size - 0.02f, $"{size} px is baked at {baked} px: drawn enlarged, blurred");
            Assert.True(baked <= MathF.Max(size + 1f, size * 1.08f), $"{size} px is baked at {baked} px: drawn much smaller than its glyphs");
            if (size <= Fonts.ExactUpTo && size == MathF.Floor(size)) Assert.Equal((int)size, baked);
        }
        Assert.Equal(Fonts.LargestBaked, Fonts.BakedSize(1000f));
        Assert.Equal(Fonts.SmallestBaked, Fonts.BakedSize(float.NaN));
    }

    [WindowFact]
    public void An_atlas_no_text_picks_for_a_while_is_let_go_and_one_in_use_stays()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "font baking test");
        try
        {
            using var fonts = new Fonts(message => Assert.Fail(message));
            if (fonts.RegularPath is null) return;
            // A window resized (or the UI scale changed) from 20 px texts to 30 px ones.
            fonts.Pick(20f, false);
            var kept = fonts.Pick(30f, false);
            Assert.Equal(2, fonts.Held);
            for (int frame = 0; frame < Fonts.UnusedFrames + 240; frame++)
            {
                Assert.Equal(kept.Texture.Id, fonts.Pick(30f, false).Texture.Id);
                fonts.EndFrame();
            }
            Assert.Equal(1, fonts.Held);
            int baked = fonts.Baked;
            fonts.Pick(20f, false); // asked for again: baked again
            Assert.Equal(baked + 1, fonts.Baked);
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
