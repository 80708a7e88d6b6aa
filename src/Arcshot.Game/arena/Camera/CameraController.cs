using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Tweening;
using Script.SObject;

namespace Script.Camera;

/// <summary>
/// Places the game camera: attached to a shooter at one of four authored poses, following a ball in
/// flight from behind and above while looking at the basket, held where it is, or in the home view in
/// front of the basket. Lives on the camera's own object.
/// </summary>
public sealed class CameraController : Behaviour
{
    /// <summary>Seconds of the move into an attached pose.</summary>
    public const float AttachSeconds = 0.4f;
    /// <summary>Seconds of each move and turn while following a ball, and of the way home.</summary>
    public const float FollowSeconds = 0.3f;
    /// <summary>The home view's place relative to <see cref="targetGoal"/>.</summary>
    public static readonly Vector3 HomeOffset = new(0, -5, -30);

    /// <summary>Pose relative to the training shooter.</summary>
    public CameraPositionConfig? positionForPlayer;
    /// <summary>Pose relative to the shooter at the end of a training round.</summary>
    public CameraPositionConfig? positionForPlayerDance;
    /// <summary>Pose relative to the player during a duel.</summary>
    public CameraPositionConfig? positionForMultiplayer;
    /// <summary>Pose relative to the winner at the end of a battle.</summary>
    public CameraPositionConfig? positionForMultiplayerResult;
    /// <summary>
    /// The same four poses for a portrait window (narrower than it is tall), where the landscape poses
    /// would cut off what stands beside the shooter; a pose left empty falls back to its landscape one.
    /// </summary>
    public CameraPositionConfig? positionForPlayerPortrait, positionForPlayerDancePortrait, positionForMultiplayerPortrait, positionForMultiplayerResultPortrait;
    /// <summary>Horizontal distance behind a followed ball.</summary>
    public float distanceForBall = 10f;
    /// <summary>World height of the camera while it follows a ball.</summary>
    public float heightForBall = 15f;
    /// <summary>The basket point the camera looks at.</summary>
    public Transform? targetGoal;
    /// <summary>The ball being followed; none when not following.</summary>
    public Ball? ballTransform;

    public void SetOnPlayer(Transform player) => Attach(player, positionForPlayer, positionForPlayerPortrait);
    public void SetOnPlayerDance(Transform player) => Attach(player, positionForPlayerDance, positionForPlayerDancePortrait);
    public void SetOnMultiplayerPosition(Transform player) => Attach(player, positionForMultiplayer, positionForMultiplayerPortrait);
    public void SetOnMultiplayerResult(Transform winner) => Attach(winner, positionForMultiplayerResult, positionForMultiplayerResultPortrait);

    // The pose the camera is attached with, kept so that a window turned between landscape and
    // portrait while attached moves the camera to the other pose.
    CameraPositionConfig? attachedLandscape, attachedPortrait;
    bool attachedAsPortrait;
    Arcshot.Engine.Rendering.Camera? lens;

    /// <summary>Whether the camera's picture is narrower than it is tall.</summary>
    bool IsPortrait
    {
        get
        {
            lens ??= GetComponent<Arcshot.Engine.Rendering.Camera>();
            return lens is not null && lens.Aspect < 1f;
        }
    }

    /// <summary>Starts following a ball: from now on every frame moves the camera behind and above it.</summary>
    public void SetOnBall(Ball ball)
    {
        ballTransform = ball;
        attachedLandscape = attachedPortrait = null;
        Transform.SetParent(null, true);
        Follow();
    }

    /// <summary>Stops following; the camera stays where it is.</summary>
    public void HoldPosition()
    {
        ballTransform = null;
        attachedLandscape = attachedPortrait = null;
    }

    /// <summary>The free view in front of the basket. The followed ball is left to its callers, who destroy it.</summary>
    public void GoToHome()
    {
        attachedLandscape = attachedPortrait = null;
        // Moves of an earlier follow still running would turn the camera away from the home view.
        Engine.Current.Tweens.Kill(Transform);
        Transform.SetParent(null, true);
        Transform.Rotation = Quaternion.Identity;
        if (targetGoal is null) return;
        var goal = targetGoal.Position;
        Transform.TweenMove(goal + HomeOffset, FollowSeconds);
        Transform.TweenLookAt(goal, Vector3.UnitY, FollowSeconds);
    }

    protected override void Update()
    {
        if (ballTransform is null)
        {
            if (attachedLandscape is not null && Transform.Parent is not null && IsPortrait != attachedAsPortrait) ApplyPose();
            return;
        }
        if (!ballTransform.Alive())
        {
            ballTransform = null;
            return;
        }
        Follow();
    }

    /// <summary>One fresh move and turn toward the place behind the ball; each frame's moves take over from the last.</summary>
    void Follow()
    {
        var ball = ballTransform!;
        var velocity = ball.Rigidbody?.Velocity ?? Vector3.Zero;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        var d = flat.LengthSquared() > 0f ? Vector3.Normalize(flat) : Vector3.Zero;
        var p = ball.Transform.Position - d * distanceForBall;
        Transform.TweenMove(new Vector3(p.X, heightForBall, p.Z), FollowSeconds);
        if (targetGoal is not null) Transform.TweenLookAt(targetGoal.Position, Vector3.UnitY, FollowSeconds);
    }

    void Attach(Transform shooter, CameraPositionConfig? pose, CameraPositionConfig? portrait)
    {
        ballTransform = null;
        // Turns of a follow still running would override the pose's rotation set below.
        Engine.Current.Tweens.Kill(Transform);
        Transform.SetParent(shooter, true);
        attachedLandscape = pose;
        attachedPortrait = portrait;
        ApplyPose();
    }

    void ApplyPose()
    {
        attachedAsPortrait = IsPortrait;
        var pose = attachedAsPortrait && attachedPortrait is not null ? attachedPortrait : attachedLandscape;
        if (pose is null) return;
        Engine.Current.Tweens.Kill(Transform);
        Transform.TweenLocalMove(pose.position, AttachSeconds);
        Transform.LocalEulerAngles = pose.rotation;
    }
}

/// <summary>The camera's depth of field: the point kept sharp and how wide the lens is open. Data only.</summary>
public sealed class KeepInFocus : Behaviour
{
    /// <summary>The range an authored <see cref="aperture"/> keeps to.</summary>
    public const float MinAperture = 0.1f, MaxAperture = 32f;

    /// <summary>The point kept in focus.</summary>
    public Transform? focusTarget;
    /// <summary>The lens opening (f-number), authored between <see cref="MinAperture"/> and <see cref="MaxAperture"/>.</summary>
    public float aperture = 5.6f;
}
