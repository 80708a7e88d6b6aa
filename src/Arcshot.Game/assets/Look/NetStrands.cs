using Arcshot.Engine;
using Arcshot.Engine.Rendering;

namespace Script.Assets.Look;

/// <summary>
/// Draws the net as cords: the diamonds between the cloth's rings of particles, and its bottom ring,
/// as strokes of a line drawer on the net's own object, following the cloth mesh every frame. The
/// mesh itself is not drawn.
/// </summary>
public sealed class NetStrands : Behaviour
{
    /// <summary>Particles round each ring of the net.</summary>
    public int columns;
    /// <summary>Rings of particles, the top (pinned) one first.</summary>
    public int rows;

    [NonSerialized] MeshFilter? filter;
    [NonSerialized] LineRenderer? line;

    protected override void Start()
    {
        filter = GetComponent<MeshFilter>();
        line = GetComponent<LineRenderer>();
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null) renderer.Enabled = false;
        if (line is not null)
        {
            line.Segments = true;
            line.UseWorldSpace = false;
            line.PositionCount = StrokeCount * 2;
        }
        LateUpdate();
    }

    /// <summary>Two diagonals per cell and the bottom ring.</summary>
    int StrokeCount => columns * (rows - 1) * 2 + columns;

    protected override void LateUpdate()
    {
        if (line is null || filter is null || filter.SharedMesh is not { } mesh || columns < 3 || rows < 2) return;
        var v = mesh.Vertices;
        if (v.Length < columns * rows) return;
        int k = 0;
        for (int r = 1; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int next = (c + 1) % columns;
                int a = (r - 1) * columns + c, b = (r - 1) * columns + next, d = r * columns + c, e = r * columns + next;
                line.SetPosition(k++, v[a]);
                line.SetPosition(k++, v[e]);
                line.SetPosition(k++, v[b]);
                line.SetPosition(k++, v[d]);
            }
        for (int c = 0; c < columns; c++)
        {
            line.SetPosition(k++, v[(rows - 1) * columns + c]);
            line.SetPosition(k++, v[(rows - 1) * columns + (c + 1) % columns]);
        }
    }
}
