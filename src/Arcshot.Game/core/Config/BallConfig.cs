using System.Text.Json.Serialization;
using Arcshot.Engine.Content;
using Arcshot.Engine.Rendering;

namespace Script.SObject;

/// <summary>
/// One ball type. The ball set is every record in "Config/Balls/", ranked by <see cref="Num"/>:
/// index i of the set holds the ball with Num = i.
/// </summary>
[ContentRecord(Rank = nameof(Num), Rules = typeof(BallSetRules))]
public sealed class BallConfig
{
    /// <summary>Rank of the ball and its index in the ball set.</summary>
    [JsonRequired] public int Num;
    [JsonRequired] public string Name = "";
    /// <summary>Base score of a goal; a ball in play scores <see cref="BallScore.For"/>(Points, kScore).</summary>
    [JsonRequired] public int Points;
    /// <summary>
    /// The ball's pattern, one of <see cref="Script.Assets.Look.BallLook.Style"/> ("Fire"), tinted by its
    /// material on the court and on its card; without one, the pattern of its rank (the last for a rank past them).
    /// </summary>
    public string? Look;
    public Sprite? Sprite;
    /// <summary>Surface of the ball model on the ball stand.</summary>
    public Material? Material;
    /// <summary>Training points gathered after the balls before it that unlock this ball.</summary>
    [JsonRequired] public int PointsForOpen;
    /// <summary>Factor on the accuracy-meter speed while this ball is held.</summary>
    [JsonRequired] public float KAccuracyError;
    /// <summary>Factor on the power-meter speed while this ball is held.</summary>
    [JsonRequired] public float KPowerError;

    /// <summary>The pattern <see cref="Look"/> names (checked at start-up), else the one of the rank.</summary>
    public Script.Assets.Look.BallLook.Style Style =>
        Look is not null && Enum.GetNames<Script.Assets.Look.BallLook.Style>().Contains(Look, StringComparer.Ordinal)
            ? Enum.Parse<Script.Assets.Look.BallLook.Style>(Look)
            : Script.Assets.Look.BallLook.StyleOf(Num);
}
