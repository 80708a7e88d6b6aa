using System.Numerics;

namespace Arcshot.Engine.UI;

/// <summary>
/// The root of a screen UI: lays its tree out in reference-resolution units scaled to the window,
/// so that its elements' world positions are screen pixels (origin bottom-left). Canvases draw and
/// take the pointer in <see cref="SortingOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution = new(1280, 720);
    /// <summary>0 scales with the window's width, 1 with its height, between blends the two (logarithmically).</summary>
    public float MatchWidthOrHeight = 0.5f;
    public int SortingOrder;

    (int W, int H) laidOutFor = (-1, -1);
    int laidOutVersion = -1;

    /// <summary>Canvas units to screen pixels.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform Rect => (RectTransform)Transform;

    /// <summary>Makes a canvas object (with a rect transform) ready to take UI children.</summary>
    public static Canvas Create(string name, Vector2 referenceResolution, int sortingOrder = 0)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceResolution = referenceResolution;
        canvas.SortingOrder = sortingOrder;
        canvas.Refresh(force: true);
        return canvas;
    }

    public static float ComputeScale(Vector2 reference, (int W, int H) screen, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.W <= 0 || screen.H <= 0) return 1f;
        float logW = MathF.Log2(screen.W / reference.X);
        float logH = MathF.Log2(screen.H / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(match, 0f, 1f));
    }

    protected internal override void OnEnable()
    {
        UISystem.For(Engine.Current).Register(this);
        Refresh(force: true);
    }

    protected internal override void OnDisable() => UISystem.For(Engine.Current).Unregister(this);

    /// <summary>Lays the tree out again when the window's size changed (or when forced).</summary>
    public void Refresh(bool force = false)
    {
        if (Transform is not RectTransform rect) return;
        var screen = Engine.HasCurrent ? Engine.Current.Platform.ScreenSize : (1280, 720);
        if (!force && screen == laidOutFor && laidOutVersion == rect.Version) return;
        laidOutFor = screen;
        ScaleFactor = ComputeScale(ReferenceResolution, screen, MatchWidthOrHeight);
        rect.rootSize = new Vector2(screen.Item1, screen.Item2) / ScaleFactor;
        if (rect.Parent is null)
        {
            rect.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
            rect.LocalPosition = new Vector3(screen.Item1 * rect.Pivot.X, screen.Item2 * rect.Pivot.Y, 0);
        }
        rect.Layout();
        laidOutVersion = rect.Version;
    }
}
