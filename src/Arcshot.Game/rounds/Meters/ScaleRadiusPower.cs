using Arcshot.Engine;
using Image = Arcshot.Engine.UI.Image;

namespace Script.Round;

/// <summary>
/// A radial fill that drains from full to empty and refills, at a fill change per second of game
/// time. Value +0.5 empty, 0 half full, −0.5 full.
/// </summary>
public sealed class ScaleRadiusPower : ScaleBase
{
    // speed: fill change per second of game time; a sweep from full to empty takes 1/speed seconds.
    /// <summary>The meter itself: its fill amount is the marker position.</summary>
    public Image? arrow;
    /// <summary>True: draining towards 0.</summary>
    public bool right;
    public float step;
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

    float F
    {
        get => arrow!.FillAmount;
        set => arrow!.FillAmount = value;
    }

    protected override float Position => F;
    protected override float Lower => 0f;
    protected override float Upper => 1f;
    protected override bool Rising { get => !right; set => right = !value; }
    protected override void Step(float sign) => F += sign * step * Time.DeltaTime;

    protected override void Awake() => F = 1f;

    public override void Run()
    {
        arrow!.Enabled = true;
        F = 1f;
        arrowMove = true;
        step = speed;
    }

    public override float Stop()
    {
        arrow!.Enabled = false;
        arrowMove = false;
        return 0.5f - F;
    }
}
