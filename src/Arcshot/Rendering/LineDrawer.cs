using System.Numerics;
using Arcshot.Engine.Rendering;
using Raylib_cs;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="LineRenderer"/> as a flat ribbon that turns its face to the camera, its width and
/// colour running along its length. An opaque depth-tested line (the net's cords) also writes depth, so
/// that lines drawn after it (the trajectory preview) pass behind it as they do behind the board. Near
/// the camera a ribbon is held to a share of the view, so a path that starts at the eye reads as a line
/// going away rather than a band across the picture.
/// </summary>
internal sealed class LineDrawer
{
    public void Draw(LineRenderer line, in OverlayView view)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        bool writesDepth = line.DepthTest && line.StartColor.A >= 0.999f && line.EndColor.A >= 0.999f;
        // rlgl draws its batch with the state at the time of the flush: flush around a change.
        if (writesDepth) Rlgl.DrawRenderBatchActive();
        if (line.DepthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        if (writesDepth) Rlgl.EnableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        if (line.Segments) DrawSegments(line, view);
        else DrawStrip(line, view);
        Rlgl.End();
        if (writesDepth)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
        }
    }

    /// <summary>The widest a ribbon gets at a distance, as a share of that distance (about 3 % of the view's height).</summary>
    internal const float MaxWidthPerDistance = 0.035f;

    /// <summary>Half the ribbon's width at <paramref name="at"/>: its own, held to <see cref="MaxWidthPerDistance"/> near the eye.</summary>
    internal static float HalfWidth(float width, Vector3 at, Vector3 eye) =>
        MathF.Min(width, MaxWidthPerDistance * Vector3.Distance(at, eye)) / 2f;

    static void DrawSegments(LineRenderer line, in OverlayView view)
    {
        var c = line.StartColor;
        float half = line.StartWidth / 2f;
        for (int i = 0; i + 1 < line.PositionCount; i += 2)
        {
            var a = line.WorldPosition(i);
            var b = line.WorldPosition(i + 1);
            var side = Side(b - a, (a + b) * 0.5f, view) * half;
            Immediate.Color(c);
            Immediate.Vertex(a - side);
            Immediate.Vertex(a + side);
            Immediate.Vertex(b + side);
            Immediate.Vertex(b - side);
        }
    }

    static void DrawStrip(LineRenderer line, in OverlayView view)
    {
        int n = line.PositionCount;
        float total = 0f;
        for (int i = 1; i < n; i++) total += Vector3.Distance(line.WorldPosition(i - 1), line.WorldPosition(i));
        if (total <= 0f) return;
        float along = 0f;
        var previous = line.WorldPosition(0);
        var previousSide = SideAt(line, 0, view) * HalfWidth(line.StartWidth, previous, view.Position);
        var previousColor = line.StartColor;
        for (int i = 1; i < n; i++)
        {
            var p = line.WorldPosition(i);
            along += Vector3.Distance(previous, p);
            float t = along / total;
            var side = SideAt(line, i, view) * HalfWidth(line.WidthAt(t), p, view.Position);
            var color = line.ColorAt(t);
            Immediate.Color(previousColor);
            Immediate.Vertex(previous - previousSide);
            Immediate.Vertex(previous + previousSide);
            Immediate.Color(color);
            Immediate.Vertex(p + side);
            Immediate.Vertex(p - side);
            previous = p;
            previousSide = side;
            previousColor = color;
        }
    }

    /// <summary>The ribbon's sideways direction at point i: across its tangent and the view ray.</summary>
    static Vector3 SideAt(LineRenderer line, int i, in OverlayView view)
    {
        int n = line.PositionCount;
        var before = line.WorldPosition(Math.Max(0, i - 1));
        var after = line.WorldPosition(Math.Min(n - 1, i + 1));
        return Side(after - before, line.WorldPosition(i), view);
    }

    static Vector3 Side(Vector3 tangent, Vector3 at, in OverlayView view)
    {
        var side = Vector3.Cross(tangent, at - view.Position);
        float length = side.Length();
        return length > 1e-9f ? side / length : view.Up;
    }
}
