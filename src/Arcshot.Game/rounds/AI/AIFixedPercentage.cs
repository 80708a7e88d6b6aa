using System.Globalization;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Platform;

namespace Script.AI;

/// <summary>
/// The duel's opponent: it plans a share of ideal throws that follows a target hit rate, and throws
/// the rest off the line, too fast, usually twisting them back towards the hoop. The counters count
/// planned hits, not goals: whether a throw scores is the physics' business. Lives for one round.
/// </summary>
public sealed class AIFixedPercentage : IAI
{
    /// <summary>The ideal power meter value: 2 % over the solved arc, the centre of the "cool" rating.</summary>
    public const float IdealPower = 0.1f;
    /// <summary>A miss aimed further off the line than this gets a twist.</summary>
    public const float TwistThreshold = 0.2f;
    /// <summary>The twist's sideways part (3° of turn), against the aiming error.</summary>
    public const float TwistTurn = 0.3f;

    float waitTime;
    float accuracyValue = 1f;
    float powerValue = IdealPower;
    bool useTwist;
    Vector2 twistVector;
    int shotCount;
    int goalCount;
    readonly float percentage;
    readonly IRandomSource? random;

    /// <param name="percentage">Target share of planned hits.</param>
    /// <param name="random">The source of the decisions; the engine's generator when none.</param>
    public AIFixedPercentage(float percentage, IRandomSource? random = null)
    {
        this.percentage = percentage;
        this.random = random;
    }

    public float Percentage => percentage;
    /// <summary>Decisions made.</summary>
    public int ShotCount => shotCount;
    /// <summary>Decisions that planned a hit.</summary>
    public int GoalCount => goalCount;

    public float GetWaitTime() => waitTime;
    public float GetAccuracyValue() => accuracyValue;
    public float GetPowerValue() => powerValue;
    public bool IsUseTwist() => useTwist;
    public Vector2 GetTwistVector() => twistVector;

    public void GenerateBehavior()
    {
        var rng = random ?? Engine.Current.Random;
        shotCount += 1;
        float ratio = (float)goalCount / (float)shotCount;
        if (ratio < percentage)
        {
            waitTime = rng.Range(3f, 5f);
            accuracyValue = 0f;
            powerValue = IdealPower;
            useTwist = false;
            goalCount += 1;
        }
        else
        {
            waitTime = rng.Range(2f, 4f);
            accuracyValue = rng.Range(-1f, 1f);
            powerValue = rng.Range(0f, 0.7f) + IdealPower;
            useTwist = MathF.Abs(accuracyValue) > TwistThreshold;
            if (useTwist) twistVector = new Vector2(-TwistTurn * SignOf(accuracyValue), 0f);
        }
        // Written from a reused buffer; its text was made ahead (KeepLines) or is made now.
        Log.Info($"currentPercentage={ratio} shotCount={shotCount} goalCount={goalCount}");
    }

    /// <summary>
    /// Makes the texts of the debug lines of the next <paramref name="decisions"/> decisions now, so
    /// that a throw in the middle of play writes its line without making a string. Which decisions plan
    /// a hit follows from the counters and the share alone, so the lines are known before the throws.
    /// </summary>
    public void KeepLines(int decisions)
    {
        int shots = shotCount, goals = goalCount;
        for (int i = 0; i < decisions; i++)
        {
            shots += 1;
            float ratio = (float)goals / (float)shots;
            if (ratio < percentage) goals += 1;
            Log.Keep($"currentPercentage={ratio} shotCount={shots} goalCount={goals}");
        }
    }

    /// <summary>+1 or −1 (a zero error never gets here: it is below the twist threshold).</summary>
    internal static float SignOf(float value) => value < 0f ? -1f : 1f;
}
