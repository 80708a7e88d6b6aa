/*
 * Exercises a line renderer through its public members: point storage, the width and colour ramp,
 * fractions by length, world placement and allocation. Every test opens a HeadlessHost before it
 * makes a GameObject and adds the line to it, so the tests share no state.
 */
using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.Tests.Rendering;

public class LineRendererTests
{
    [Fact]
    public void Points_survive_growing_and_shrinking_and_out_of_range_points_are_refused()
    {
        using var host = new HeadlessHost();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.PositionCount = 3;
        for (int i = 0; i < 3; i++) line.SetPosition(i, new Vector3(i, i * 2, 0));
        // Growing must carry points 0 to 2 over and leave the added ones at zero.
        line.PositionCount = 20; // past the first storage
        Assert.Equal(new Vector3(2, 4, 0), line.GetPosition(2));
        Assert.Equal(Vector3.Zero, line.GetPosition(19));
        // Point 2 held (2, 4, 0) before this shrink, so reading zero after the regrowth proves
        // that the old value was not simply uncovered again.
        line.PositionCount = 2;
        line.PositionCount = 3; // a point that comes back starts afresh
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(-1));
        // A negative count is taken as zero instead of being refused, unlike a bad index.
        line.PositionCount = -4;
        Assert.Equal(0, line.PositionCount);
    }

    [Theory]
    // fraction → width, red
    [InlineData(0f, 0.2f, 1f)]
    [InlineData(0.5f, 0.125f, 0.5f)]
    [InlineData(1f, 0.05f, 0f)]
    [InlineData(2f, 0.05f, 0f)]
    public void Width_and_colour_run_from_the_first_point_to_the_last(float t, float width, float red)
    {
        using var host = new HeadlessHost();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.StartWidth = 0.2f;
        line.EndWidth = 0.05f;
        line.StartColor = new Color(1, 0, 0);
        line.EndColor = new Color(0, 0, 1, 0);
        // Halfway, the width is 0.2 + (0.05 - 0.2) * 0.5 = 0.125. A fraction of 2 is held at the
        // end values.
        Assert.Equal(width, line.WidthAt(t), 5);
        Assert.Equal(red, line.ColorAt(t).R, 5);
    }

    [Fact]
    public void Fractions_go_by_length_and_local_points_follow_the_object()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("line");
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(3, 0, 0), new Vector3(4, 0, 0)]);
        // The segments are 3 and 1 long, so point 1 lies at 3/4; counting by index would give 0.5.
        Assert.Equal(0.75f, line.Fraction(1), 5);
        Assert.Equal(1f, line.Fraction(2), 5);

        go.Transform.Position = new Vector3(0, 10, 0);
        Assert.Equal(new Vector3(4, 0, 0), line.WorldPosition(2));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(4, 10, 0), line.WorldPosition(2));
        Assert.Equal(10f, line.Bounds.Center.Y, 4);
    }

    [Fact]
    public void Redrawing_a_line_of_the_same_length_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        void Redraw()
        {
            line.PositionCount = 0;
            line.PositionCount = 50;
            for (int i = 0; i < 50; i++) line.SetPosition(i, new Vector3(i, 0, 0));
        }
        // The first pass pays for growing the storage, so measuring starts after it.
        Redraw();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 100; k++) Redraw();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
