using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Mathematics;

namespace Script.Round;

/// <summary>
/// An arrow swinging about its pivot within an arc, at an angular speed in degrees per second of
/// game time (so it slows down with the time scale). Value +1 at the arc's lower angle, 0 in the
/// middle, −1 at its upper angle. The arc lies within [0°, 360°) and does not cross 0°, because the
/// arrow's angle is read back in that range.
/// </summary>
public sealed class ScaleRadiusAccuracy : ScaleBase
{
    // speed: degrees per second of game time.
    public Transform? arrow;
    /// <summary>The arc, in degrees of the arrow's rotation about the screen's normal.</summary>
    public Limit angleLimit;
    /// <summary>True: the angle decreases towards the arc's lower end.</summary>
    public bool right;
    public float center;
    public float sizeLeg;
    public Vector3 step;
    public bool active;

    public override bool IsActive
    {
        get => active;
        set
        {
            active = value;
            GameObject.SetActive(value);
        }
    }

    /// <summary>The arrow's world angle about z, in [0, 360).</summary>
    float A => arrow!.EulerAngles.Z;

    /// <summary>What <see cref="Stop"/> would return now.</summary>
    public float Reading => (center - A) / sizeLeg;

    protected override float Position => A;
    protected override float Lower => angleLimit.Min;
    protected override float Upper => angleLimit.Max;
    protected override bool Rising { get => !right; set => right = !value; }
    protected override void Step(float sign) => arrow!.Rotation = Rotation.Euler(arrow.EulerAngles + sign * step * Time.DeltaTime);

    protected override void Awake()
    {
        center = (angleLimit.Min + angleLimit.Max) * 0.5f;
        ShowArrow(false);
    }

    void ShowArrow(bool show) => ShowMarker(arrow, show);

    public override void Run()
    {
        ShowArrow(true);
        float a = Engine.Current.Random.Range(angleLimit.Min, angleLimit.Max);
        arrow!.Rotation = Rotation.Euler(0, 0, a);
        arrowMove = true;
        sizeLeg = (angleLimit.Max - angleLimit.Min) * 0.5f;
        step = new Vector3(0, 0, speed);
    }

    public override float Stop()
    {
        ShowArrow(false);
        arrowMove = false;
        return Reading;
    }
}
