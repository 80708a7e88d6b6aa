using System.Numerics;
using Script;

namespace Arcshot.Game.Tests.flows;

/// <summary>The "+N" over the basket in a real round: shown at the goal, its readable face turned to the camera.</summary>
public class ScoreTextFlowTests
{
    [Fact]
    public void A_goal_shows_its_points_facing_the_camera()
    {
        using var game = new GameFlow();
        game.GreetAndClaim();
        game.StartTraining();
        var texts = game.Host.Engine.FindObjectOfType<Arena>()!.BasketballNetController!.ScoreTextController!;
        var camera = Arcshot.Engine.Rendering.Camera.Main!.Transform;

        game.Throw(0f, 0.1f);
        game.Host.RunUntil(() => texts.textsMeshPro[0].Alpha > 0f, 600);
        Assert.StartsWith("+", texts.GetText(0));
        // −Z is the readable face; it must look from the text to the camera (within a degree or so).
        var face = -texts.Transform.Forward;
        var toCamera = Vector3.Normalize(camera.Position - texts.Transform.Position);
        Assert.True(Vector3.Dot(face, toCamera) > 0.9998f, $"the text faces {face}, the camera is towards {toCamera}");
    }
}
