using System.Numerics;
using Arcshot.Engine;
using Script.Camera;
using Script.SObject;

namespace Script.Assets.Look;

/// <summary>
/// The game camera's poses, in court units of half a metre. A shooter stands facing the hoop along
/// its +Z about 8 units from it; the poses keep the shooter and the ball stand whole, low in the picture,
/// and the ring, board and net in view, with a portrait twin of each for a window taller than wide. The home view stands low in front of the basket. A pose is a local position under the
/// shooter, so it is divided by the scale the shooter's template is built at.
/// </summary>
public static class CameraPoses
{
    /// <summary>The point the camera looks at: the basket's aim point over the hoop.</summary>
    public static Vector3 Goal => Script.Assets.Court.CourtLayout.AimPoint;

    // The poses' offsets from the shooter in court units, and their turns. The shooter poses stand far
    // and high enough back that the shooter's feet and the ball stand beside it (about 2.5 to 6 units
    // to its right in training, about 3 to its left in a duel) stay inside a 55° picture, with the
    // ring in its upper half.
    static readonly (Vector3 Offset, Vector3 Turn) PlayerPose = (new(2.6f, 6.5f, -14f), new(4f, -5f, 0));
    static readonly (Vector3 Offset, Vector3 Turn) DancePose = (new(0.5f, 3.6f, 7.5f), new(8f, 183f, 0));
    static readonly (Vector3 Offset, Vector3 Turn) MultiplayerPose = (new(-2.5f, 8f, -13f), new(14f, 9f, 0));
    // The battle result's card stands left of the middle of a wide window: the camera stands off to the
    // side and far enough back that the winner it is attached to dances whole, arms up, in the free
    // band right of the card.
    static readonly (Vector3 Offset, Vector3 Turn) ResultPose = (new(6.7f, 4f, 10f), new(10f, 180f, 0));
    // In a portrait window the view is narrow: the camera stands further back and higher, between
    // the shooter and the stand, so both fit across and the basket still stands above them.
    static readonly (Vector3 Offset, Vector3 Turn) PlayerPortraitPose = (new(2.9f, 9f, -15f), new(14f, -2f, 0));
    static readonly (Vector3 Offset, Vector3 Turn) DancePortraitPose = (new(0.5f, 4.2f, 10.5f), new(9f, 183f, 0));
    static readonly (Vector3 Offset, Vector3 Turn) MultiplayerPortraitPose = (new(-2f, 9.5f, -17f), new(15f, 1f, 0));
    // A tall window's battle result has its card in the upper half: the camera looks nearly level so
    // the winner dances in the lower half, under it.
    static readonly (Vector3 Offset, Vector3 Turn) ResultPortraitPose = (new(0, 4.6f, 11.5f), new(1f, 180f, 0));

    static CameraPositionConfig Pose((Vector3 Offset, Vector3 Turn) pose, float shooterScale) =>
        new() { position = pose.Offset / shooterScale, rotation = pose.Turn };

    /// <summary>The scale the court's shooters are built at: its player template's (1 when there is none).</summary>
    public static float ShooterScale()
    {
        var template = Resources.Load(Script.Assets.Court.CourtContent.Arena)?.GetComponent<Arena>()?.playerPrefab;
        float s = template?.Transform.LocalScale.Y ?? 1f;
        return s > 1e-3f ? s : 1f;
    }

    /// <summary>Puts the controller on the camera with the poses, looking at <paramref name="goal"/>, starting in the home view.</summary>
    public static CameraController Apply(GameObject camera, Transform goal)
    {
        var controller = camera.GetComponent<CameraController>() ?? camera.AddComponent<CameraController>();
        float scale = ShooterScale();
        controller.positionForPlayer = Pose(PlayerPose, scale);
        controller.positionForPlayerDance = Pose(DancePose, scale);
        controller.positionForMultiplayer = Pose(MultiplayerPose, scale);
        controller.positionForMultiplayerResult = Pose(ResultPose, scale);
        controller.positionForPlayerPortrait = Pose(PlayerPortraitPose, scale);
        controller.positionForPlayerDancePortrait = Pose(DancePortraitPose, scale);
        controller.positionForMultiplayerPortrait = Pose(MultiplayerPortraitPose, scale);
        controller.positionForMultiplayerResultPortrait = Pose(ResultPortraitPose, scale);
        controller.distanceForBall = 10f;
        controller.heightForBall = 15f;
        controller.targetGoal = goal;
        camera.Transform.Position = goal.Position + CameraController.HomeOffset;
        camera.Transform.LookAt(goal.Position);
        var focus = camera.GetComponent<KeepInFocus>() ?? camera.AddComponent<KeepInFocus>();
        focus.focusTarget = goal;
        focus.aperture = 8f;
        return controller;
    }
}
