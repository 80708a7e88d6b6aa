using System.Numerics;
using Arcshot.Engine;
using Script.Camera;
using Script.SObject;

namespace Script.Content.Look;

/// <summary>
/// The game camera's poses, in court units of half a metre. A shooter stands facing the hoop along
/// its +Z about 8 units from it; the poses keep the shooter low in the picture and the ring, board and
/// net in view. The home view stands low in front of the basket.
/// </summary>
public static class CameraPoses
{
    /// <summary>The point the camera looks at: the basket's aim point over the hoop.</summary>
    public static Vector3 Goal => Court.CourtLayout.AimPoint;

    public static CameraPositionConfig Player => new() { position = new Vector3(2.6f, 6.2f, -7f), rotation = new Vector3(6f, -9.5f, 0) };
    public static CameraPositionConfig PlayerDance => new() { position = new Vector3(0.5f, 3.6f, 7.5f), rotation = new Vector3(8f, 183f, 0) };
    public static CameraPositionConfig Multiplayer => new() { position = new Vector3(-2.5f, 7f, -10.5f), rotation = new Vector3(8f, 9f, 0) };
    public static CameraPositionConfig MultiplayerResult => new() { position = new Vector3(0, 4f, 8.5f), rotation = new Vector3(10f, 180f, 0) };

    /// <summary>Puts the controller on the camera with the poses, looking at <paramref name="goal"/>, starting in the home view.</summary>
    public static CameraController Apply(GameObject camera, Transform goal)
    {
        var controller = camera.GetComponent<CameraController>() ?? camera.AddComponent<CameraController>();
        controller.positionForPlayer = Player;
        controller.positionForPlayerDance = PlayerDance;
        controller.positionForMultiplayer = Multiplayer;
        controller.positionForMultiplayerResult = MultiplayerResult;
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
