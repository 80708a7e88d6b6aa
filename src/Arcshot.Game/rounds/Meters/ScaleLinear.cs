using System.Numerics;
using Arcshot.Engine;
using Image = Arcshot.Engine.UI.Image;

namespace Script.Round;

/// <summary>
/// A marker sliding along a straight bar by a fixed distance per frame (so it runs faster at a
/// higher frame rate). Value −1 at the bar's lower end, 0 in the middle, +1 at the upper end.
/// </summary>
public sealed class ScaleLinear : ScaleBase
{
    // speed: distance per frame, in screen pixels.
    public Transform? arrow;
    /// <summary>The bar; its rectangle gives the limits.</summary>
    public Image? scale;
    /// <summary>True: moving towards <see cref="maxLimitScale"/>.</summary>
    public bool right;
    public float minLimitScale;
    public float maxLimitScale;
    public float center;
    public float sizeLeg;
    public bool isVertical;
    public Vector3 step;

    /// <summary>The marker's world coordinate along the meter's axis.</summary>
    float P => isVertical ? arrow!.Position.Y : arrow!.Position.X;

    protected override float Position => P;
    protected override float Lower => minLimitScale;
    protected override float Upper => maxLimitScale;
    protected override bool Rising { get => right; set => right = value; }

    protected override void Step(float sign)
    {
        if (sign > 0) arrow!.Position += step;
        else arrow!.Position -= step;
    }

    protected override void Awake()
    {
        var bar = scale!.Rect;
        var (min, max) = bar.LocalRect;
        var p = bar.Position;
        float along = isVertical ? p.Y : p.X;
        // The bar's own horizontal extent is its length (a vertical meter is a turned bar); in
        // screen pixels, so a scaled canvas keeps the marker on the bar.
        float pixels = bar.LossyScale.X;
        minLimitScale = along + min.X * pixels;
        maxLimitScale = along + max.X * pixels;
        sizeLeg = (maxLimitScale - minLimitScale) / 2f;
        center = minLimitScale + sizeLeg;
        ShowMarker(false);
    }

    void ShowMarker(bool show) => ShowMarker(arrow, show);

    public override void Run()
    {
        ShowMarker(true);
        float v = Engine.Current.Random.Range(minLimitScale, maxLimitScale);
        var at = arrow!.Position;
        arrow.Position = isVertical ? new Vector3(at.X, v, 0) : new Vector3(v, at.Y, 0);
        arrowMove = true;
        step = isVertical ? new Vector3(0, speed, 0) : new Vector3(speed, 0, 0);
    }

    public override float Stop()
    {
        ShowMarker(false);
        arrowMove = false;
        return (P - center) / sizeLeg;
    }
}
