using Arcshot.Engine.Content;

namespace Script.SObject;

/// <summary>One shooting point of a tournament battle.</summary>
[ContentRecord(Rules = typeof(PointRules))]
public sealed class PointConfig
{
    /// <summary>Where both shooters stand; every point has one.</summary>
    public PointPositionConfig? position;
    /// <summary>The balls laid on the stand at this point, in order.</summary>
    public List<BallConfig> balls = new();
    /// <summary>Score multiplier applied to every ball of the point.</summary>
    public float kScore;

    public PointConfig() => kScore = 1.0f;
}
