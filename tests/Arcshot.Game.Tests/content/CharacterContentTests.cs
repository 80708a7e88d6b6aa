using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Animation;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Rendering;
using Script.Content.Characters;

namespace Arcshot.Game.Tests.content;

public class CharacterContentTests
{
    static GameObject Make(HeadlessHost host, string path)
    {
        CharacterContent.Register(host.Engine);
        return EngineObject.Instantiate(host.Engine.Resources.LoadTemplate(path)!);
    }

    static Vector3 Local(GameObject c, string bone) => c.Transform.InverseTransformPoint(c.Transform.Find(bone)!.Position);

    [Fact]
    public void The_throw_lifts_the_ball_above_the_head_and_releases_it_at_the_release_point()
    {
        using var host = new HeadlessHost();
        var c = Make(host, CharacterContent.PlayerTemplate);
        var animator = c.GetComponent<Animator>()!;
        host.Frames(10);
        animator.SetTrigger("Shoot");
        host.Tick();
        Assert.Equal("Shoot", animator.CurrentStateName);
        host.RunUntil(() => animator.CurrentStateTime >= CharacterClips.ReleaseTime - 1e-4f);
        var hand = Local(c, CharacterRig.HandR);
        var head = Local(c, CharacterRig.Head);
        Assert.True(hand.Y > head.Y, $"hand at {hand}, head at {head}");
        var ball = c.Transform.InverseTransformPoint(c.Transform.Find(CharacterRig.HandR)!.TransformPoint(CharacterRig.BallInRightHand));
        Assert.True(Vector3.Distance(ball, c.Transform.Find("BallRelease")!.LocalPosition) < 0.03f, $"ball at {ball}");
    }
}
