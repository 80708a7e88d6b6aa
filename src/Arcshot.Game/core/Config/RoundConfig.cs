using Arcshot.Engine.Content;

namespace Script.SObject;

/// <summary>A training round layout, written by the authoring tool; the running game does not read it.</summary>
[ContentRecord]
public sealed class RoundConfig
{
    /// <summary>Seconds.</summary>
    public float time;
    public List<PointPositionConfig> points = new();
}
