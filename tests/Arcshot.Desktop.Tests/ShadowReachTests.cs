using System.Numerics;
using Arcshot.Desktop.Rendering;
using Arcshot.Engine.Rendering;
using PixelRect = Arcshot.Desktop.Rendering.WorldRenderer.PixelRect;
using ShadowSplit = Arcshot.Desktop.Rendering.WorldRenderer.ShadowSplit;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// Where on the screen receivers take their shadow look-ups: the reach holds every floor point a
/// caster shadows and leaves the far floor out, falls back to the whole screen when it cannot be
/// bounded, and a receiver's rectangle is split into parts that cover it exactly once.
/// </summary>
public class ShadowReachTests
{
    const int Width = 1280, Height = 720;
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.6f, -1f, 0.4f));
    static readonly Bounds Cube = new(new Vector3(0f, 1f, 0f), new Vector3(0.5f, 1f, 0.5f));

    /// <summary>A camera 12 back and 6 up from the cube, looking at it.</summary>
    static Matrix4x4 ViewProjection(Vector3 eye) =>
        Matrix4x4.CreateLookAt(eye, new Vector3(0f, 1f, 0f), Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfView(55f * MathF.PI / 180f, (float)Width / Height, 0.3f, 400f);

    static Vector2 Pixel(Vector3 p, in Matrix4x4 vp)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), vp);
        return new Vector2((c.X / c.W + 1f) * 0.5f * Width, (c.Y / c.W + 1f) * 0.5f * Height);
    }

    static bool In(PixelRect r, Vector2 p) => p.X >= r.X0 && p.X < r.X1 && p.Y >= r.Y0 && p.Y < r.Y1;

    [Fact]
    public void The_reach_holds_every_floor_point_the_caster_shadows_and_not_the_far_floor()
    {
        var vp = ViewProjection(new Vector3(2f, 6f, -12f));
        var reach = WorldRenderer.Reach([Cube], Sun, receiversBottom: 0f, grow: 0.05f, vp, Width, Height);
        Assert.False(reach.IsEmpty);
        Assert.NotEqual(new PixelRect(0, 0, Width, Height), reach);
        // Points through the cube, followed along the light down to the floor: where its shadow lies.
        for (float x = -0.5f; x <= 0.5f; x += 0.25f)
            for (float y = 0f; y <= 2f; y += 0.5f)
                for (float z = -0.5f; z <= 0.5f; z += 0.25f)
                {
                    var inCube = new Vector3(x, y, z);
                    var onFloor = inCube + Sun * (y / -Sun.Y);
                    Assert.True(In(reach, Pixel(onFloor, vp)), $"the shadow at {onFloor} (from {inCube}) is at {Pixel(onFloor, vp)}, outside the reach {reach}");
                    Assert.True(In(reach, Pixel(inCube, vp)), $"the cube's point {inCube} is outside the reach {reach}");
                }
        foreach (var far in new[] { new Vector3(-8f, 0f, 0f), new Vector3(9f, 0f, 10f), new Vector3(0f, 0f, -7f) })
            Assert.False(In(reach, Pixel(far, vp)), $"the unshadowed floor at {far} ({Pixel(far, vp)}) is inside the reach {reach}");
    }

    public static TheoryData<string, Vector3, Vector3, bool, bool> Fallbacks() => new()
    {
        // What, the light's direction, the camera's place, whether there is a caster, and whether the whole screen is the answer.
        { "no caster", Sun, new Vector3(2f, 6f, -12f), false, false },
        { "a sun from below the horizon", new Vector3(0.3f, 0.2f, 0.9f), new Vector3(2f, 6f, -12f), true, true },
        { "a low sun whose shadows run far", Vector3.Normalize(new Vector3(1f, -0.01f, 0f)), new Vector3(2f, 6f, -12f), true, true },
        { "the camera inside the caster's shadow", Vector3.Normalize(new Vector3(0f, -1f, -1.5f)), new Vector3(0f, 0.5f, -1.5f), true, true },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void A_reach_that_cannot_be_bounded_is_the_whole_screen(string what, Vector3 light, Vector3 eye, bool caster, bool whole)
    {
        var reach = WorldRenderer.Reach(caster ? [Cube] : [], light, 0f, 0.05f, ViewProjection(eye), Width, Height);
        if (whole) Assert.True(reach == new PixelRect(0, 0, Width, Height), $"{what}: {reach}");
        else Assert.True(reach.IsEmpty, $"{what}: {reach}");
    }

    // A box by its corners (window pixels, origin bottom-left) and how it draws against a reach of 400..600 × 200..400.
    public static TheoryData<string, int[], string> Boxes() => new()
    {
        { "inside the reach", [450, 250, 550, 350], "All" },
        { "wholly outside it", [0, 0, 300, 200], "None" },
        { "over all of it", [0, 0, Width, Height], "Part" },
        { "across its left edge", [300, 250, 500, 350], "Part" },
        { "across its top right corner", [550, 350, 900, 700], "Part" },
        { "through it from top to bottom", [480, 0, 520, Height], "Part" },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_receiver_split_by_the_reach_is_covered_exactly_once_with_look_ups_only_inside_it(string what, int[] corners, string expected)
    {
        var box = new PixelRect(corners[0], corners[1], corners[2], corners[3]);
        var reach = new PixelRect(400, 200, 600, 400);
        var bands = new PixelRect[4];
        var split = WorldRenderer.Split(reach, box, bands, out var inside, out int count);
        Assert.True(split.ToString() == expected, $"{what}: {split}");
        if (split != ShadowSplit.Part) return;
        Assert.True(reach.Contains(inside) && box.Contains(inside), $"{what}: inner part {inside}");
        // Every pixel of the box falls in exactly one part; none of the plain parts overlaps the reach.
        for (int b = 0; b < count; b++)
            Assert.True(box.Contains(bands[b]) && reach.Intersect(bands[b]).IsEmpty && !bands[b].IsEmpty, $"{what}: band {bands[b]}");
        for (int y = box.Y0; y < box.Y1; y += 7)
            for (int x = box.X0; x < box.X1; x += 7)
            {
                var p = new Vector2(x, y);
                int hits = (In(inside, p) ? 1 : 0) + bands.Take(count).Count(b => In(b, p));
                Assert.True(hits == 1, $"{what}: pixel {p} drawn {hits} times");
            }
    }
}
