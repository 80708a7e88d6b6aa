using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Animation;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Rendering;
using Script.Assets.Characters;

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

    [Fact]
    public void An_opponents_skin_is_painted_when_first_shown_and_looks_as_painted_at_once()
    {
        var look = CharacterContent.EnemyLooks[1];
        var material = look.ToMaterial();
        var texture = material.Texture!;
        Assert.False(texture.IsPainted); // no megabyte held for an opponent not met yet
        Assert.True(texture.IsFinished);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var pixels = texture.Pixels;
        Console.WriteLine($"opponent skin painted in {clock.Elapsed.TotalMilliseconds:F1} ms");
        Assert.Equal(look.Paint().Pixels, pixels);
        Assert.True(texture.IsPainted);
    }

    [Fact]
    public void Both_characters_wear_a_skinned_body_on_every_bone_and_the_opponent_has_skins_of_other_teams()
    {
        using var host = new HeadlessHost();
        var player = Make(host, CharacterContent.PlayerTemplate);
        var enemy = Make(host, CharacterContent.EnemyTemplate);
        foreach (var c in new[] { player, enemy })
        {
            var body = c.GetComponentInChildren<SkinnedMeshRenderer>(true)!;
            Assert.Equal(CharacterRig.Bones.Length, body.BoneCount);
            for (int i = 0; i < body.BoneCount; i++) Assert.Same(c.Transform.Find(CharacterRig.Bones[i].Path), body.GetBone(i));
            Assert.Equal(body.SharedMesh!.VertexCount, body.SharedMesh.BoneWeights.Length);
            Assert.NotNull(body.SharedMaterial!.Texture);
        }
        Assert.Same(CharacterContent.PlayerSkin, player.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial);
        Assert.Same(CharacterContent.EnemySkins[0], enemy.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial);

        Assert.True(CharacterContent.EnemySkins.Count >= 4);
        var jerseys = CharacterContent.EnemyLooks.Select(l => l.Jersey).Append(CharacterContent.PlayerLook.Jersey).ToList();
        Assert.Equal(jerseys.Count, jerseys.Distinct().Count());
        Assert.Equal(CharacterContent.EnemySkins.Count, CharacterContent.EnemySkins.Select(m => m.Texture).Distinct().Count());

        // Standing, the character is a tall player: the head's top near 1.93 m, in court units of half a metre.
        var bounds = player.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh!.Bounds;
        Assert.InRange(bounds.Max.Y, 1.88f, 1.98f);
        Assert.Equal(CharacterRig.Scale, player.Transform.LocalScale.Y);
    }

    /// <summary>
    /// A duel puts two bodies on court, each skinned while it moves and drawn twice a frame (the sun's
    /// shadow map and the lit pass) on a software rasteriser: the body spends its triangles on what
    /// shows. No triangle without area (the round shapes' poles fold quads to a point), no vertex no
    /// triangle uses, and a few thousand triangles in all.
    /// </summary>
    [Fact]
    public void The_body_draws_no_empty_triangle_skins_no_unused_vertex_and_keeps_to_its_triangle_budget()
    {
        var mesh = CharacterBody.Build();
        var v = mesh.Vertices;
        var indices = mesh.Indices;
        var used = new bool[v.Length];
        for (int i = 0; i < indices.Length; i += 3)
        {
            Vector3 a = v[indices[i]], b = v[indices[i + 1]], c = v[indices[i + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).LengthSquared() > 0f, $"triangle {i / 3} has no area");
            used[indices[i]] = used[indices[i + 1]] = used[indices[i + 2]] = true;
        }
        Assert.All(used, Assert.True);
        Assert.InRange(indices.Length / 3, 1000, 3000);
    }
}
