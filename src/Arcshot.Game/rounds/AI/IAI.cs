using System.Numerics;

namespace Script.AI;

/// <summary>
/// A computer opponent's behaviour. It sees no meters: before each throw the duel round asks for a
/// decision (<see cref="GenerateBehavior"/>), waits <see cref="GetWaitTime"/>, throws with the two
/// meter values and, when <see cref="IsUseTwist"/>, twists the ball at its launch.
/// </summary>
public interface IAI
{
    /// <summary>Seconds of game time to wait before the next throw.</summary>
    float GetWaitTime();
    /// <summary>Accuracy meter value of the next throw (0 is dead straight).</summary>
    float GetAccuracyValue();
    /// <summary>Power meter value of the next throw (0.1 is the centre of the best rating).</summary>
    float GetPowerValue();
    /// <summary>Whether the next throw gets a twist at its launch.</summary>
    bool IsUseTwist();
    /// <summary>The twist vector of that twist.</summary>
    Vector2 GetTwistVector();
    /// <summary>Decides the next throw; the getters then return the decision.</summary>
    void GenerateBehavior();
}
