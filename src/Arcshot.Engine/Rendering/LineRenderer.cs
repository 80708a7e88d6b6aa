using System.Numerics;

namespace Arcshot.Engine.Rendering;

/// <summary>
/// A line through a list of points, drawn as a ribbon that turns its face to the camera. Its width
/// and colour run from the first point's to the last point's (a gradient), so a path can fade out
/// along its length. Points are in world space unless <see cref="UseWorldSpace"/> is off, when they
/// are in the object's own space. Changing the number of points keeps the storage it has, so a line
/// redrawn every frame with the same number of points allocates nothing.
/// </summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] positions = new Vector3[8];
    int positionCount;
    float startWidth = 0.1f;
    float endWidth = 0.1f;
    Color startColor = Color.White;
    Color endColor = Color.White;
    bool useWorldSpace = true;
    bool depthTest = true;
    bool segments;

    /// <summary>The number of points. Growing it adds points at the origin; shrinking it drops the last ones.</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            int n = Math.Max(0, value);
            if (n > positions.Length) Array.Resize(ref positions, Math.Max(n, positions.Length * 2));
            if (n > positionCount) Array.Clear(positions, positionCount, n - positionCount);
            positionCount = n;
        }
    }

    /// <summary>Sets point <paramref name="index"/>; it must lie below <see cref="PositionCount"/>.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"point {index} is outside the line's {positionCount} points");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)positionCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"point {index} is outside the line's {positionCount} points");
        return positions[index];
    }

    /// <summary>Replaces every point with the given ones.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>The points, as set (world or local, see <see cref="UseWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, positionCount);

    /// <summary>Width in world units at the first point.</summary>
    public float StartWidth { get => startWidth; set => startWidth = Positive(value); }
    /// <summary>Width in world units at the last point.</summary>
    public float EndWidth { get => endWidth; set => endWidth = Positive(value); }

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => startWidth;
        set => startWidth = endWidth = Positive(value);
    }

    public Color StartColor { get => startColor; set => startColor = value; }
    public Color EndColor { get => endColor; set => endColor = value; }

    /// <summary>Points are world positions (true) or positions in the object's own space (false).</summary>
    public bool UseWorldSpace { get => useWorldSpace; set => useWorldSpace = value; }

    /// <summary>The points pair up into separate strokes (0–1, 2–3, …) instead of one line through them all.</summary>
    public bool Segments { get => segments; set => segments = value; }

    /// <summary>When off the line shows through whatever stands in front of it.</summary>
    public bool DepthTest { get => depthTest; set => depthTest = value; }

    /// <summary>How far along the line point <paramref name="index"/> lies, by length: 0 at the first point, 1 at the last.</summary>
    public float Fraction(int index)
    {
        if (positionCount < 2) return 0f;
        float total = 0f, upTo = 0f;
        for (int i = 1; i < positionCount; i++)
        {
            total += Vector3.Distance(positions[i - 1], positions[i]);
            if (i == index) upTo = total;
        }
        return total > 0f ? upTo / total : index / (float)(positionCount - 1);
    }

    /// <summary>The width at a fraction of the line's length.</summary>
    public float WidthAt(float t) => startWidth + (endWidth - startWidth) * Math.Clamp(t, 0f, 1f);

    /// <summary>The colour at a fraction of the line's length.</summary>
    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, Math.Clamp(t, 0f, 1f));

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPosition(int index) => useWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    public override Bounds Bounds
    {
        get
        {
            if (positionCount == 0 || owner is null) return default;
            Vector3 min = WorldPosition(0), max = min;
            for (int i = 1; i < positionCount; i++)
            {
                var p = WorldPosition(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var pad = new Vector3(MathF.Max(startWidth, endWidth) / 2f);
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }

    static float Positive(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
