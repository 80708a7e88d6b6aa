using Arcshot.Engine;
using Arcshot.Engine.Content;

namespace Script.SObject;

/// <summary>One obstacle of the trajectory preview: the template to copy and a factor on the copy's size.</summary>
[ContentRecord]
public sealed class ObstaclePrefab
{
    public GameObject? prefab;
    public float scale;
}
