namespace Script.Round;

/// <summary>A pair of aiming values: a shooter's meter speeds, or the errors of a throw.</summary>
public struct ShootParam
{
    public float accuracy;
    public float power;

    public ShootParam(float accuracy, float power)
    {
        this.accuracy = accuracy;
        this.power = power;
    }

    public override readonly string ToString() => $"(accuracy {accuracy}, power {power})";
}
