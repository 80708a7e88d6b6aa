using Arcshot.Engine;
using Arcshot.Engine.Animation;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Rendering;
using BenchmarkDotNet.Attributes;
using Script.Assets.Characters;

namespace Arcshot.Bench;

/// <summary>
/// The animation phase of a duel: two shooters playing their controllers with hand IK, measured as
/// the engine's animation pass of one frame. <see cref="Holding"/>: both breathe with the ball held in
/// both hands (IK on). <see cref="Throwing"/>: throw after throw, frame by frame.
/// <see cref="Dancing"/>: the looping dance. <see cref="BakeBodies"/> is what drawing the two skinned
/// bodies on the CPU costs besides (the desktop's part, for scale).
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    HeadlessHost host = null!;
    readonly Animator[] animators = new Animator[2];
    readonly SkinnedMeshRenderer[] bodies = new SkinnedMeshRenderer[2];
    readonly Mesh[] baked = [new Mesh(), new Mesh()];
    AnimationSystem system = null!;

    void Setup()
    {
        host = new HeadlessHost();
        CharacterContent.Register(host.Engine);
        string[] paths = [CharacterContent.PlayerTemplate, CharacterContent.EnemyTemplate];
        var hold = CharacterContent.HoldingPose();
        for (int i = 0; i < 2; i++)
        {
            var c = EngineObject.Instantiate(host.Engine.Resources.LoadTemplate(paths[i])!);
            c.Transform.Position = new System.Numerics.Vector3(i * 3f, 0f, -14f);
            // Animation alone: without its shooter, the throw's release event finds no receiver (and says nothing).
            EngineObject.Destroy(c.GetComponent<Script.Player>());
            var a = c.GetComponent<Animator>()!;
            a.LogWarnings = false;
            a.SetIKPosition(AvatarIKGoal.RightHand, hold.RightHandPosition);
            a.SetIKRotation(AvatarIKGoal.RightHand, Rotation.Euler(hold.RightHandRotation));
            a.SetIKPosition(AvatarIKGoal.LeftHand, hold.LeftHandPosition);
            a.SetIKRotation(AvatarIKGoal.LeftHand, Rotation.Euler(hold.LeftHandRotation));
            animators[i] = a;
            bodies[i] = c.GetComponentInChildren<SkinnedMeshRenderer>()!;
        }
        system = host.Engine.Animation;
        host.Frames(5);
        for (int i = 0; i < 2; i++) bodies[i].BakeMesh(baked[i]);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    void Ik(float weight)
    {
        foreach (var a in animators)
            for (var g = AvatarIKGoal.LeftHand; g <= AvatarIKGoal.RightHand; g++)
            {
                a.SetIKPositionWeight(g, weight);
                a.SetIKRotationWeight(g, weight);
            }
    }

    [GlobalSetup(Target = nameof(Holding))]
    public void SetupHolding()
    {
        Setup();
        Ik(1f);
        host.Frames(40);
    }

    [Benchmark(Baseline = true)]
    public void Holding() => system.OnAnimate(1f / 60f);

    [GlobalSetup(Target = nameof(Throwing))]
    public void SetupThrowing() => Setup();

    /// <summary>Throw after throw, as a duel's shooters do: every frame of the cycle (the throw, the blend back, a moment of idle).</summary>
    [Benchmark]
    public void Throwing()
    {
        foreach (var a in animators)
            if (!a.IsInTransition && a.CurrentStateName == "Idle") a.SetTrigger("Shoot");
        system.OnAnimate(1f / 60f);
    }

    [GlobalSetup(Target = nameof(Dancing))]
    public void SetupDancing()
    {
        Setup();
        foreach (var a in animators) a.SetBool("Dance", true);
        host.Frames(40);
    }

    [Benchmark]
    public void Dancing() => system.OnAnimate(1f / 60f);

    [GlobalSetup(Target = nameof(BakeBodies))]
    public void SetupBake() => Setup();

    [Benchmark]
    public void BakeBodies()
    {
        for (int i = 0; i < 2; i++) bodies[i].BakeMesh(baked[i]);
    }
}
