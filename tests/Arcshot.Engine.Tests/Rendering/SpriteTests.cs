/*
 * Checks the size and centre of a sprite's bounds, and how a renderer places, flips and resizes
 * that sprite in the world. The theory works on sprites alone, with cases that vary the rect, the
 * pixel density and the pivot. The second test takes one renderer through a sequence in which each
 * step builds on the state left by the one before.
 */
using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Rendering;
using static Arcshot.Engine.Tests.Rendering.MeshChecks;

namespace Arcshot.Engine.Tests.Rendering;

public class SpriteTests
{
    // texture size, rect (empty: the whole texture), pixels per unit, pivot → size and centre of the bounds
    public static TheoryData<string, (int, int), (int, int, int, int), float, Vector2, Vector2, Vector2> Cases => new()
    {
        { "the whole texture", (200, 100), default, 100f, new(0.5f, 0.5f), new(2f, 1f), Vector2.Zero },
        { "a part of it", (200, 100), (10, 10, 50, 20), 100f, new(0.5f, 0.5f), new(0.5f, 0.2f), Vector2.Zero },
        { "denser pixels", (200, 100), default, 50f, new(0.5f, 0.5f), new(4f, 2f), Vector2.Zero },
        { "pivot at the bottom-left", (200, 100), default, 100f, Vector2.Zero, new(2f, 1f), new(1f, 0.5f) },
        { "pivot at the top-right", (200, 100), default, 100f, Vector2.One, new(2f, 1f), new(-1f, -0.5f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_sprite_covers_its_pixels_in_world_units_around_its_pivot(string because, (int W, int H) texture, (int, int, int, int) rect,
        float pixelsPerUnit, Vector2 pivot, Vector2 size, Vector2 centre)
    {
        var sprite = new Sprite("Sprite/Background", new Texture("bg", texture.W, texture.H)) { Rect = rect, PixelsPerUnit = pixelsPerUnit, Pivot = pivot };

        // The size is the rect's pixels divided by the pixels per unit: 50 by 20 pixels at 100
        // give 0.5 by 0.2. The depth is zero.
        Near(new Vector3(size, 0f), sprite.Bounds.Size);
        // The pivot is the origin, so the centre lies at (0.5 - pivot) times the size: a pivot of
        // (1, 1) on a 2 by 1 sprite gives (-1, -0.5).
        Assert.True(Vector2.Distance(centre, new Vector2(sprite.Bounds.Center.X, sprite.Bounds.Center.Y)) < 1e-5f, because);
    }

    [Fact]
    public void The_renderer_draws_the_sprite_size_unless_told_another_and_flips_about_the_pivot()
    {
        using var host = new HeadlessHost();
        // No pixel density is set, so the expected size of 2 by 1 also pins the default at 100
        // pixels per unit.
        var sprite = new Sprite("Sprite/Arrow", new Texture("arrow", 200, 100)) { Pivot = Vector2.Zero };
        var go = new GameObject("arrow");
        go.Transform.Position = new Vector3(0f, 0f, 5f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;

        Assert.Equal(new Vector2(2f, 1f), renderer.Size);
        Near(new Vector3(1f, 0.5f, 5f), renderer.Bounds.Center);

        renderer.FlipX = true;
        // The flip mirrors about the pivot, which is the sprite's left edge here, so the centre
        // goes from X 1 to X -1 instead of staying in place.
        Near(new Vector3(-1f, 0.5f, 5f), renderer.Bounds.Center);

        // A size set by hand takes the place of the sprite's own until ResetSize; the flip is
        // still on but does not change the extent.
        renderer.Size = new Vector2(4f, 4f);
        Near(new Vector3(4f, 4f, 0f), renderer.Bounds.Size);
        renderer.ResetSize();
        Assert.Equal(new Vector2(2f, 1f), renderer.Size);
    }
}
