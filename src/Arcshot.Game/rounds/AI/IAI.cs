using System.Numerics;

namespace Script.AI;

/// <summary>
/// A computer opponent's behaviour: before each throw it decides how long to wait, where the two
/// meters stop and whether the launch gets a twist; the getters then return that decision.
/// </summary>
public interface IAI
{
    /// <summary>Seconds of game time to wait before the next throw.</summary>
    float GetWaitTime();
    /// <summary>Accuracy meter value of the next throw.</summary>
    float GetAccuracyValue();
    /// <summary>Power meter value of the next throw.</summary>
    float GetPowerValue();
    /// <summary>Whether the next throw gets a twist at its launch.</summary>
    bool IsUseTwist();
    /// <summary>The twist vector for that twist.</summary>
    Vector2 GetTwistVector();
    /// <summary>Decides the next throw.</summary>
    void GenerateBehavior();
}
