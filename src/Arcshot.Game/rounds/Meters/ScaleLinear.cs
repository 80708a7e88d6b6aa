using System.Numerics;
using Arcshot.Engine;
using Image = Arcshot.Engine.UI.Image;

namespace Script.Round;

/// <summary>
/// A marker sliding along a straight bar by a fixed distance per frame (so it runs faster at a
/// higher frame rate). Value −1 at the bar's lower end, 0 in the middle, +1 at the upper end.
/// </summary>
public sealed class ScaleLinear : Behaviour, Scale
{
    /// <summary>Distance per frame, in screen pixels.</summary>
    public float speed = 2f;
    public Transform? arrow;
    /// <summary>The bar; its rectangle gives the limits.</summary>
    public Image? scale;
    public bool arrowMove = true;
    /// <summary>True: moving towards <see cref="maxLimitScale"/>.</summary>
    public bool right;
    public float minLimitScale;
    public float maxLimitScale;
    public float center;
    public float sizeLeg;
    public bool isVertical;
    public Vector3 step;

    public float Speed { get => speed; set => speed = value; }

    public bool IsActive
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }

    /// <summary>The marker's world coordinate along the meter's axis.</summary>
    float P => isVertical ? arrow!.Position.Y : arrow!.Position.X;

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

    void ShowMarker(bool show)
    {
        var image = arrow?.GameObject.GetComponent<Image>();
        if (image is not null) image.Enabled = show;
    }

    public void Run()
    {
        ShowMarker(true);
        float v = Engine.Current.Random.Range(minLimitScale, maxLimitScale);
        var at = arrow!.Position;
        arrow.Position = isVertical ? new Vector3(at.X, v, 0) : new Vector3(v, at.Y, 0);
        arrowMove = true;
        step = isVertical ? new Vector3(0, speed, 0) : new Vector3(speed, 0, 0);
    }

    public void UpdateFrame()
    {
        if (!arrowMove) return;
        if (P < maxLimitScale && right) arrow!.Position += step;
        if (P >= maxLimitScale) right = false;
        else if (right) { TurnAtLowerEnd(); return; }
        arrow!.Position -= step;
        TurnAtLowerEnd();
    }

    void TurnAtLowerEnd()
    {
        if (P <= minLimitScale) right = true;
    }

    public float Stop()
    {
        ShowMarker(false);
        arrowMove = false;
        return (P - center) / sizeLeg;
    }
}
