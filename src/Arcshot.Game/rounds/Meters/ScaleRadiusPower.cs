using Arcshot.Engine;
using Image = Arcshot.Engine.UI.Image;

namespace Script.Round;

/// <summary>
/// A radial fill that drains from full to empty and refills, at a fill change per second of game
/// time. Value +0.5 empty, 0 half full, −0.5 full.
/// </summary>
public sealed class ScaleRadiusPower : Behaviour, Scale
{
    /// <summary>Fill change per second of game time: a sweep from full to empty takes 1/speed seconds.</summary>
    public float speed = 2f;
    /// <summary>The meter itself: its fill amount is the marker position.</summary>
    public Image? arrow;
    public bool arrowMove = true;
    /// <summary>True: draining towards 0.</summary>
    public bool right;
    public float step;
    public bool active;

    public float Speed { get => speed; set => speed = value; }

    public bool IsActive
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

    protected override void Awake() => F = 1f;

    public void Run()
    {
        arrow!.Enabled = true;
        F = 1f;
        arrowMove = true;
        step = speed;
    }

    public void UpdateFrame()
    {
        if (!arrowMove) return;
        if (F < 1f && !right) F += step * Time.DeltaTime;
        if (F >= 1f) right = true;
        else if (!right) { TurnWhenEmpty(); return; }
        F -= step * Time.DeltaTime;
        TurnWhenEmpty();
    }

    void TurnWhenEmpty()
    {
        if (F <= 0f) right = false;
    }

    public float Stop()
    {
        arrow!.Enabled = false;
        arrowMove = false;
        return 0.5f - F;
    }
}
