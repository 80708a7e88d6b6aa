using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Animation;
using static Script.Assets.Characters.CharacterRig;

namespace Script.Assets.Characters;

/// <summary>
/// The shooter's motion, as key poses a designer can move: how it holds the ball, breathes, throws
/// (with the release moment), dances and hangs its head. Hands are placed by where they go
/// (<see cref="HandGoal"/>), the rest of the body by angles in degrees.
/// </summary>
public static class CharacterClips
{
    public const string ReleaseEvent = "AnimationEventShoot";

    /// <summary>The moment of the throw at which the ball leaves the hand (seconds into the clip).</summary>
    public const float ReleaseTime = 0.56f;

    /// <summary>Where the held ball sits, in front of the chest, in the character's space.</summary>
    public static readonly Vector3 HeldBall = new(0.03f, 1.29f, 0.40f);

    /// <summary>The hands on the held ball: right behind its right side, left on its left side, fingers forward and up.</summary>
    public static HandGoal HoldRight => HandGoal.RightOnBall(HeldBall, new(0.15f, 0.55f, 0.82f), new(-1f, 0f, -0.2f));
    public static HandGoal HoldLeft => HandGoal.LeftOnBall(HeldBall, new(-0.15f, 0.55f, 0.82f), new(1f, 0f, -0.2f));

    static Pose Stand() => new Pose { Legs = (7f, 13f) }.Set(Chest, -2f);

    static Pose Holding() => new Pose { Legs = (7f, 13f), Right = HoldRight, Left = HoldLeft }.Set(Chest, -2f);

    public sealed record Set(AnimationClip Idle, AnimationClip Shoot, AnimationClip Dance, AnimationClip Defeated, AnimatorController Controller);

    /// <summary>Makes the clips on the rig under <paramref name="root"/> (left in its rest pose afterwards).</summary>
    public static Set Build(Transform root)
    {
        var m = new MotionBuilder(root);

        // Idle: slow breathing, chest and shoulders rising a little.
        var idle = new AnimationClip("Idle", 3.2f, loop: true);
        var exhale = Stand();
        var inhale = Stand().Set(Chest, -4.5f).Set(Spine, -0.8f).Set(ShoulderR, 0f, 0f, 2.5f).Set(ShoulderL, 0f, 0f, -2.5f).Set(Neck, 1.5f);
        inhale.HipsOffset = new Vector3(0f, 0.004f, 0f);
        m.Key(idle, 0f, exhale).Key(idle, 1.6f, inhale).Key(idle, 3.2f, exhale);

        // The throw: dip, rise to the set point above the forehead, push up and release at the top of
        // a small jump, follow through with the wrist, land and let the arms down.
        var shoot = new AnimationClip("Shoot", 1.45f);
        m.Key(shoot, 0f, Holding());

        var dipBall = HeldBall + new Vector3(0f, -0.22f, -0.02f);
        var dip = new Pose { Legs = (34f, 64f) }.Set(Spine, 9f).Set(Neck, -8f);
        dip.Right = HandGoal.RightOnBall(dipBall, HoldRight.Fingers, HoldRight.Palm);
        dip.Left = HandGoal.LeftOnBall(dipBall, HoldLeft.Fingers, HoldLeft.Palm);
        m.Key(shoot, 0.28f, dip);

        var setBall = new Vector3(0.07f, 1.97f, 0.17f);
        var set = new Pose { Legs = (14f, 26f) }.Set(Spine, 2f).Set(Chest, -4f).Set(Neck, -12f);
        set.Right = HandGoal.RightOnBall(setBall, new(0f, 0.45f, -0.89f), new(0f, 0.89f, 0.45f));
        set.Left = HandGoal.LeftOnBall(setBall, new(0f, 0.9f, 0.3f), new(1f, 0f, 0f));
        m.Key(shoot, 0.46f, set);

        var release = new Pose { Lift = 0.10f }.Set(Chest, -3f).Set(Neck, -10f).Set(FootR, 28f).Set(FootL, 28f);
        release.Right = HandGoal.RightOnBall(new Vector3(0.1f, 2.24f, 0.40f), new(0f, 0.95f, -0.3f), new(0f, 0.3f, 0.95f));
        release.Left = new HandGoal(new Vector3(-0.30f, 1.86f, 0.2f), new(0f, 1f, 0.2f), new(1f, 0f, 0f));
        m.Key(shoot, ReleaseTime, release);

        var follow = release.Clone();
        follow.Lift = 0.06f;
        follow.Right = new HandGoal(release.Right.Value.Wrist + new Vector3(0f, -0.02f, 0.02f), new(0f, -0.45f, 0.9f), new(0f, -0.9f, -0.45f));
        follow.Left = new HandGoal(new Vector3(-0.28f, 1.72f, 0.18f), new(0f, 1f, 0.3f), new(1f, 0f, 0f));
        m.Key(shoot, 0.84f, follow);

        var land = new Pose { Legs = (16f, 30f) }.Set(Spine, 4f).Set(Neck, -4f);
        land.Right = new HandGoal(new Vector3(0.22f, 1.8f, 0.3f), new(0f, -0.3f, 0.95f), new(0f, -0.95f, -0.3f));
        m.Key(shoot, 1.04f, land);
        m.Key(shoot, 1.45f, Stand());
        shoot.AddEvent(ReleaseTime, ReleaseEvent);

        // The dance: a bouncing sway with fists pumped high, one arm after the other.
        var dance = new AnimationClip("Dance", 1.0f, loop: true);
        Pose Groove(float side, bool down)
        {
            var p = new Pose { Legs = down ? (18f, 36f) : (3f, 6f) }
                .Set(Hips, 0f, 8f * side, 5f * side).Set(Spine, 0f, -6f * side, -7f * side).Set(Chest, -6f).Set(Head, -6f, 10f * side, 7f * side);
            var high = new HandGoal(new Vector3(0.3f * side, 2.15f, 0.08f), new(0.1f * side, 1f, 0.1f), new(0f, 0f, 1f));
            var low = new HandGoal(new Vector3(-0.36f * side, 1.5f, 0.22f), new(-0.2f * side, 1f, 0.3f), new(0f, 0f, 1f));
            if (side > 0) { p.Right = high; p.Left = low; }
            else { p.Left = new HandGoal(high.Wrist, high.Fingers, -high.Palm); p.Right = new HandGoal(low.Wrist, low.Fingers, -low.Palm); }
            return p;
        }
        m.Key(dance, 0f, Groove(1f, true)).Key(dance, 0.25f, Groove(1f, false))
         .Key(dance, 0.5f, Groove(-1f, true)).Key(dance, 0.75f, Groove(-1f, false)).Key(dance, 1.0f, Groove(1f, true));

        // Defeated: bent over, hands on the knees, head hanging.
        var defeated = new AnimationClip("Defeated", 0.9f);
        var slump = new Pose { Legs = (30f, 48f) }.Set(Spine, 24f).Set(Chest, 16f).Set(Neck, 22f).Set(Head, 14f)
            .Set(ShoulderR, 0f, 0f, -6f).Set(ShoulderL, 0f, 0f, 6f);
        // Find the knees in the slumped pose, then rest the hands on them.
        m.Apply(slump);
        var kneeR = root.InverseTransformPoint(root.Find(LowerLegR)!.Position);
        var kneeL = root.InverseTransformPoint(root.Find(LowerLegL)!.Position);
        slump.Right = new HandGoal(kneeR + new Vector3(0.01f, 0.07f, 0.07f), new(0f, -0.55f, 0.83f), new(-0.2f, -0.83f, -0.55f));
        slump.Left = new HandGoal(kneeL + new Vector3(-0.01f, 0.07f, 0.07f), new(0f, -0.55f, 0.83f), new(0.2f, -0.83f, -0.55f));
        var sag = Stand().Set(Spine, 8f).Set(Neck, 12f);
        m.Key(defeated, 0f, sag).Key(defeated, 0.9f, slump);

        m.Rest();
        return new Set(idle, shoot, dance, defeated, Controller(idle, shoot, dance, defeated));
    }

    /// <summary>
    /// Idle until "Shoot" throws once and comes back; "Dance" and "Defeated" hold their state while true,
    /// reached from any state.
    /// </summary>
    static AnimatorController Controller(AnimationClip idle, AnimationClip shoot, AnimationClip dance, AnimationClip defeated)
    {
        var c = new AnimatorController("Shooter")
            .AddParameter("Shoot", AnimatorParameterKind.Trigger)
            .AddParameter("Dance", AnimatorParameterKind.Bool)
            .AddParameter("Defeated", AnimatorParameterKind.Bool);
        var sIdle = c.AddState("Idle", idle);
        var sShoot = c.AddState("Shoot", shoot);
        var sDance = c.AddState("Dance", dance);
        var sDefeated = c.AddState("Defeated", defeated);
        c.AddTransition(sIdle, sShoot).When("Shoot").Blend(0.12f);
        c.AddTransition(sShoot, sIdle).AfterExitTime(1f).Blend(0.3f);
        c.AddAnyStateTransition(sDance).When("Dance").Blend(0.3f);
        c.AddAnyStateTransition(sDefeated).When("Defeated").When("Dance", ConditionMode.IfNot).Blend(0.4f);
        c.AddTransition(sDance, sIdle).When("Dance", ConditionMode.IfNot).Blend(0.3f);
        c.AddTransition(sDefeated, sIdle).When("Defeated", ConditionMode.IfNot).Blend(0.3f);
        c.Validate();
        return c;
    }
}
