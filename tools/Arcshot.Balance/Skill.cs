namespace Arcshot.Balance;

/// <summary>
/// How well the bot stops the meters: each throw's aim is drawn around the ideal stop (accuracy 0,
/// power 0.1) with these standard deviations, in meter units, then the bot stops the needle as near
/// that aim as the frames allow.
/// </summary>
public sealed record Skill(string Name, float AccuracySpread, float PowerSpread)
{
    public const float IdealAccuracy = 0f, IdealPower = 0.1f;

    /// <summary>From a beginner's stops to a near-perfect player's.</summary>
    public static readonly Skill[] Ladder =
    [
        new("beginner", 0.40f, 0.22f),
        new("casual", 0.22f, 0.12f),
        new("skilled", 0.11f, 0.06f),
        new("expert", 0.05f, 0.03f),
        new("near-perfect", 0.015f, 0.01f),
    ];

    public static Skill? Find(string name) => Ladder.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
}
