using System.Numerics;
using System.Text.Json.Serialization;
using Arcshot.Engine.Content;

namespace Script.SObject;

/// <summary>A shooting position of training: where the shooter stands, in the court's space.</summary>
[ContentRecord]
public sealed class PointPositionConfig
{
    [JsonRequired] public Vector3 position;
}
