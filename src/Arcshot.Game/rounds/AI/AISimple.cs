using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Platform;

namespace Script.AI;

/// <summary>
/// A purely random opponent that trades waiting for accuracy: the longer it waits, the closer its
/// throw comes to the ideal one, which it throws after the longest wait of 5 seconds.
/// </summary>
public sealed class AISimple : IAI
{
    public const float MinWait = 2f;
    public const float MaxWait = 5f;
    /// <summary>A throw aimed further off the line than this gets a twist.</summary>
    public const float TwistThreshold = 0.15f;

    float waitTime;
    float accuracyValue = 1f;
    float powerValue = AIFixedPercentage.IdealPower;
    bool useTwist;
    Vector2 twistVector;
    readonly IRandomSource? random;

    /// <param name="random">The source of the decisions; the engine's generator when none.</param>
    public AISimple(IRandomSource? random = null) => this.random = random;

    public float GetWaitTime() => waitTime;
    public float GetAccuracyValue() => accuracyValue;
    public float GetPowerValue() => powerValue;
    public bool IsUseTwist() => useTwist;
    public Vector2 GetTwistVector() => twistVector;

    public void GenerateBehavior()
    {
        var rng = random ?? Engine.Current.Random;
        waitTime = rng.Range(MinWait, MaxWait);
        float k = (MaxWait - waitTime) / MaxWait;
        accuracyValue = rng.Range(-k, k);
        powerValue = rng.Range(0f, k / 3f) + AIFixedPercentage.IdealPower;
        useTwist = MathF.Abs(accuracyValue) > TwistThreshold;
        if (useTwist) twistVector = new Vector2(-AIFixedPercentage.TwistTurn * AIFixedPercentage.SignOf(accuracyValue), 0f);
    }
}
