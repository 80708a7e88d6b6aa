using Arcshot.Engine;
using Arcshot.Engine.Input;

namespace Script.Round;

/// <summary>A bench driver for trying the meters by hand: the mouse button runs one shot after another.</summary>
public sealed class TestScaleRadius : Behaviour
{
    public ScaleView? ScaleView;
    public float Speed = 1f;
    public bool aimingPower;

    protected override void Start() => ScaleView!.StartAccuracy(Speed);

    protected override void Update()
    {
        if (Controls.GetPointerDown() && !aimingPower)
        {
            aimingPower = true;
            ScaleView!.StopAccuracy();
            ScaleView.StartPower(Speed);
        }
        if (Controls.GetPointerUp() && aimingPower)
        {
            aimingPower = false;
            ScaleView!.StopPower();
            ScaleView.StartAccuracy(Speed);
        }
    }
}
