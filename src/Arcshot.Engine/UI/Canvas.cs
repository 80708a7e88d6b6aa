using System.Numerics;

namespace Arcshot.Engine.UI;

/// <summary>
/// The root of a screen UI: lays its tree out in reference-resolution units scaled to the window,
/// so that its elements' world positions are screen pixels (origin bottom-left). Canvases draw and
/// take the pointer in <see cref="SortingOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>
    /// How the reference resolution meets the window: blend width and height matching, or keep the
    /// whole reference box on screen (<see cref="CanvasScaleMode.Expand"/>: nothing laid out inside
    /// it is ever off-window, whatever the window's shape).
    /// </summary>
    public CanvasScaleMode ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
    public Vector2 ReferenceResolution = new(1280, 720);
    /// <summary>0 scales with the window's width, 1 with its height, between blends the two (logarithmically).</summary>
    public float MatchWidthOrHeight = 0.5f;
    int sortingOrder;

    /// <summary>Drawing order: higher draws later (on top) and takes the pointer first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            if (Engine.HasCurrent) UISystem.For(Engine.Current).SortingChanged();
        }
    }

    (int W, int H) laidOutFor = (-1, -1);
    float laidOutScale = -1f;
    int laidOutVersion = -1;

    /// <summary>A root canvas draws on its own; a canvas inside another is drawn with its parent, ordered among its siblings by <see cref="SortingOrder"/>.</summary>
    public bool IsRoot => Transform.Parent is null;

    /// <summary>Canvas units to screen pixels: the window's fit of the reference resolution times the player's UI scale (<see cref="UISystem.UiScale"/>).</summary>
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

    public static float ComputeScale(Vector2 reference, (int W, int H) screen, float match, CanvasScaleMode mode = CanvasScaleMode.MatchWidthOrHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.W <= 0 || screen.H <= 0) return 1f;
        if (mode == CanvasScaleMode.Expand) return MathF.Min(screen.W / reference.X, screen.H / reference.Y);
        float logW = MathF.Log2(screen.W / reference.X);
        float logH = MathF.Log2(screen.H / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>
    /// The fewest canvas units the window keeps across and down: a UI scale above 100 % grows the UI
    /// only so far that the top bar still fits across and a popup's card down (150 % at most on a
    /// 1280x720 window, hardly any growth on a 720x1280 one).
    /// </summary>
    public static readonly Vector2 MinUnits = new(680f, 480f);

    /// <summary>The UI scale applied to a canvas: the player's, less where it would leave the window fewer than <see cref="MinUnits"/> (never below 100 % for that).</summary>
    public static float CappedUiScale(float uiScale, float fit, (int W, int H) screen)
    {
        if (uiScale <= 1f || fit <= 0f) return uiScale;
        float cap = Math.Min(screen.W / fit / MinUnits.X, screen.H / fit / MinUnits.Y);
        return Math.Max(1f, Math.Min(uiScale, cap));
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
        if (!IsRoot)
        {
            // Nested: laid out by its parent like any element.
            if (rect.rootSize is not null) { rect.rootSize = null; rect.Layout(); }
            return;
        }
        var screen = Engine.HasCurrent ? Engine.Current.Platform.ScreenSize : (1280, 720);
        float uiScale = Engine.HasCurrent ? UISystem.For(Engine.Current).UiScale : 1f;
        if (!force && screen == laidOutFor && uiScale == laidOutScale && laidOutVersion == rect.Version) return;
        laidOutFor = screen;
        laidOutScale = uiScale;
        float fit = ComputeScale(ReferenceResolution, screen, MatchWidthOrHeight, ScaleMode);
        ScaleFactor = fit * CappedUiScale(uiScale, fit, screen);
        rect.rootSize = new Vector2(screen.Item1, screen.Item2) / ScaleFactor;
        rect.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
        rect.LocalPosition = new Vector3(screen.Item1 * rect.Pivot.X, screen.Item2 * rect.Pivot.Y, 0);
        rect.Layout();
        laidOutVersion = rect.Version;
    }
}

public enum CanvasScaleMode
{
    /// <summary>Scale with the width, the height, or a logarithmic blend (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,
    /// <summary>The largest scale that keeps the whole reference box on screen; the canvas grows past it on the longer side.</summary>
    Expand,
}
