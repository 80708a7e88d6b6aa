using System.Numerics;
using Arcshot.Engine.Content;

namespace Script.SObject;

/// <summary>How the shooter holds the ball: the held ball's pose and the hands' IK goals and weights.</summary>
[ContentRecord]
public sealed class PointBallForIK
{
    /// <summary>Local position of the ball in the throwing hand, reached in 1 second when the ball is taken.</summary>
    public Vector3 MainPosition;
    /// <summary>Local rotation of the held ball, set when that move ends.</summary>
    public Vector3 MainRotation;
    public Vector3 RightHandPosition;
    public float RightHandPositionWeight;
    public Vector3 RightHandRotation;
    public float RightHandRotationWeight;
    public Vector3 LeftHandPosition;
    public float LightHandPositionWeight;
    public Vector3 LeftHandRotation;
    public float LightHandRotationWeight;
}
