using System.Numerics;
using Arcshot.Engine.Content;

namespace Script.SObject;

/// <summary>A camera pose: local position and local Euler angles in degrees.</summary>
[ContentRecord]
public sealed class CameraPositionConfig
{
    public Vector3 position;
    public Vector3 rotation;
}
