/*
 * Builds a small jointed character and an animator controller in code, so that animation can be
 * tested without asset files. Build makes the bone chain, adds the Animator with its right-hand IK
 * chain, and adds the EventProbe. IdleAndWave makes a controller that can be handed to Build. Its
 * clips address bones by the path constants, so those paths must match the names and nesting made
 * in Build. Yaw and Roll read the resulting pose back as signed degrees.
 */
using System.Numerics;
using Arcshot.Engine.Animation;

namespace Arcshot.Engine.Tests.Animation;

/// <summary>Counts the events a clip sends to its object and notes the game time of each.</summary>
public sealed class EventProbe : Behaviour
{
    public readonly List<float> Times = new();
    public Action? OnRelease;
    public int Count => Times.Count;

    /// <summary>
    /// Reached by name: IdleAndWave adds a clip event called "Release", so the two names must
    /// change together.
    /// </summary>
    void Release()
    {
        // The time is stored before the callback runs, so a handler that reads Count already sees
        // this event included.
        Times.Add(Time.TimeSinceStart);
        OnRelease?.Invoke();
    }
}

/// <summary>A small character: hips with a spine and a right arm (shoulder, elbow, hand) hanging down.</summary>
public static class Rig
{
    /// <summary>
    /// Paths start below the root, so "Character" is not part of them.
    /// </summary>
    public const string Spine = "Hips/Spine";
    public const string Shoulder = "Hips/Spine/Shoulder";
    public const string Elbow = "Hips/Spine/Shoulder/Elbow";
    public const string Hand = "Hips/Spine/Shoulder/Elbow/Hand";

    public static GameObject Build(AnimatorController? controller = null)
    {
        var root = new GameObject("Character");
        var hips = Bone("Hips", root.Transform, new Vector3(0f, 1f, 0f));
        var spine = Bone("Spine", hips, new Vector3(0f, 0.3f, 0f));
        var shoulder = Bone("Shoulder", spine, new Vector3(0.2f, 0.3f, 0f));
        var elbow = Bone("Elbow", shoulder, new Vector3(0f, -0.3f, 0f));
        var hand = Bone("Hand", elbow, new Vector3(0f, -0.3f, 0f));
        // A slight bend shows the elbow's plane.
        elbow.LocalRotation = Arcshot.Engine.Mathematics.Rotation.Euler(-10f, 0f, 0f);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        animator.SetIKChain(AvatarIKGoal.RightHand, shoulder, elbow, hand);
        root.AddComponent<EventProbe>();
        return root;
    }

    /// <summary>
    /// The position is relative to the parent, so offsets add up down the chain: the shoulder
    /// stands at 1 + 0.3 + 0.3 = 1.6 above the root.
    /// </summary>
    static Transform Bone(string name, Transform parent, Vector3 at)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, false);
        t.LocalPosition = at;
        return t;
    }

    /// <summary>Idle (a loop that turns the spine from 0 to 40 degrees of yaw and back over 2 s) and Wave (1 s, an event at 0.5 s).</summary>
    public static AnimatorController IdleAndWave(float blend = 0f, float releaseAt = 0.5f)
    {
        // The first and last keys are equal, so the loop closes without a jump. With linear keys
        // the yaw at 0.5 s is 20 degrees.
        var idle = new AnimationClip("Idle", 2f, loop: true, KeyInterpolation.Linear)
            .SetRotation(Spine, 0f, new Vector3(0f, 0f, 0f))
            .SetRotation(Spine, 1f, new Vector3(0f, 40f, 0f))
            .SetRotation(Spine, 2f, new Vector3(0f, 0f, 0f));
        // The spine is held at -90 degrees, a yaw Idle never reaches, which tells the two states
        // apart. Halfway through, the shoulder's roll is 50 degrees and the hips are at 0.75.
        var wave = new AnimationClip("Wave", 1f, loop: false, KeyInterpolation.Linear)
            .SetRotation(Spine, 0f, new Vector3(0f, -90f, 0f))
            .SetRotation(Spine, 1f, new Vector3(0f, -90f, 0f))
            .SetRotation(Shoulder, 0f, new Vector3(0f, 0f, 0f))
            .SetRotation(Shoulder, 1f, new Vector3(0f, 0f, 100f))
            .SetPosition("Hips", 0f, new Vector3(0f, 1f, 0f))
            .SetPosition("Hips", 1f, new Vector3(0f, 0.5f, 0f))
            .AddEvent(releaseAt, "Release");
        var c = new AnimatorController("Test")
            .AddParameter("Wave", AnimatorParameterKind.Trigger)
            .AddParameter("Sit", AnimatorParameterKind.Bool);
        var idleState = c.AddState("Idle", idle);
        var waveState = c.AddState("Wave", wave);
        var sit = c.AddState("Sit", new AnimationClip("Sit", 1f).SetRotation(Spine, 0f, new Vector3(30f, 0f, 0f)));
        c.AddTransition(idleState, waveState).When("Wave").Blend(blend);
        c.AddTransition(waveState, idleState).AfterExitTime(1f).Blend(blend);
        // Sit is a Bool, so the state is entered from anywhere while it is true and left for Idle
        // once it is false.
        c.AddAnyStateTransition(sit).When("Sit");
        c.AddTransition(sit, idleState).When("Sit", ConditionMode.IfNot);
        return c;
    }

    /// <summary>
    /// Wrapping makes a turn of -90 read as -90 even if the Euler angle comes back as 270.
    /// </summary>
    public static float Yaw(Transform t) => Wrap(Arcshot.Engine.Mathematics.Rotation.ToEuler(t.LocalRotation).Y);
    public static float Roll(Transform t) => Wrap(Arcshot.Engine.Mathematics.Rotation.ToEuler(t.LocalRotation).Z);

    /// <summary>Degrees in (−180, 180].</summary>
    public static float Wrap(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
