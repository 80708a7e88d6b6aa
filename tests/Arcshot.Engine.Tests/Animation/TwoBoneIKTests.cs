/*
 * Tests the two-bone IK of the Animator on the right arm of the Rig character. Each test creates a
 * headless host first, then the character, sets goals and weights, and steps frames before it
 * reads the bones' world positions. Goals are given in the character's space, so expected values
 * go through the character's transform before they are compared. The tests cover goals within and
 * beyond reach, partial weights, and the gradual change of applied weights.
 */
using System.Numerics;
using Arcshot.Engine.Animation;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Mathematics;

namespace Arcshot.Engine.Tests.Animation;

public class TwoBoneIKTests
{
    static (GameObject Character, Animator Animator, Transform Shoulder, Transform Elbow, Transform Hand) Build()
    {
        var character = Rig.Build(); // no clip poses the arm: it starts from its rest pose every frame
        character.Transform.Position = new Vector3(3f, 0f, -2f);
        character.Transform.Rotation = Rotation.Euler(0f, 90f, 0f); // turned: goals are in the character's space
        var t = character.Transform;
        return (character, character.GetComponent<Animator>()!, t.Find(Rig.Shoulder)!, t.Find(Rig.Elbow)!, t.Find(Rig.Hand)!);
    }

    /// <summary>
    /// The goals lie about 0.36 to 0.51 from the shoulder, all less than the arm's 0.6, so the
    /// elbow has to bend to reach them.
    /// </summary>
    [Theory]
    // goal in the character's space (the shoulder stands at (0.2, 1.6, 0), the arm is 0.6 long)
    [InlineData(0.2f, 1.3f, 0.2f)]
    [InlineData(0.0f, 1.45f, 0.35f)]   // holding a ball in front of the chest
    [InlineData(0.35f, 2.05f, 0.2f)]   // above the head
    [InlineData(-0.1f, 1.6f, 0.3f)]    // across the body
    public void The_hand_lands_on_a_goal_within_reach_with_the_arm_lengths_kept(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var (character, animator, shoulder, elbow, hand) = Build();
        var goal = new Vector3(x, y, z);
        animator.SetIKPosition(AvatarIKGoal.RightHand, goal);
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        host.Frames(2);

        Assert.True(Vector3.Distance(character.Transform.TransformPoint(goal), hand.Position) < 1e-3f,
            $"hand at {character.Transform.InverseTransformPoint(hand.Position)}");
        Assert.Equal(0.3f, Vector3.Distance(shoulder.Position, elbow.Position), 4);
        Assert.Equal(0.3f, Vector3.Distance(elbow.Position, hand.Position), 4);
        // The shoulder may turn but must not move: a solver that dragged it along could also put
        // the hand on the goal.
        Assert.Equal(character.Transform.TransformPoint(new Vector3(0.2f, 1.6f, 0f)), shoulder.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_goal_out_of_reach_stretches_the_arm_towards_it()
    {
        using var host = new HeadlessHost();
        var (character, animator, shoulder, _, hand) = Build();
        // This goal is 2 units straight ahead of the shoulder, more than three times the arm's
        // length.
        var goal = new Vector3(0.2f, 1.6f, 2f);
        animator.SetIKPosition(AvatarIKGoal.RightHand, goal);
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        host.Frames(2);
        var toGoal = Vector3.Normalize(character.Transform.TransformPoint(goal) - shoulder.Position);
        var arm = hand.Position - shoulder.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(arm), toGoal) > 0.9999f);
        // The rest pose, bent by 10 degrees, already spans 2 · 0.3 · cos(5°) = 0.5977, so the
        // lower bound of 0.599 shows that the arm was really straightened. The upper bound shows
        // that the bones were not lengthened.
        Assert.InRange(arm.Length(), 0.599f, 0.6f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1f, 0f)]
    public void Weights_blend_between_the_animated_hand_and_the_goal(float positionWeight, float rotationWeight)
    {
        using var host = new HeadlessHost();
        var (character, animator, _, _, hand) = Build();
        // These frames run before any goal is set, to record the unaided hand pose that the
        // weights blend from.
        host.Frames(2);
        var free = hand.Position;
        var freeRotation = hand.Rotation;
        var goal = new Vector3(0.1f, 1.4f, 0.35f);
        var goalRotation = Rotation.Euler(-150f, 0f, 20f);
        animator.SetIKPosition(AvatarIKGoal.RightHand, goal);
        animator.SetIKRotation(AvatarIKGoal.RightHand, goalRotation);
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, positionWeight);
        animator.SetIKRotationWeight(AvatarIKGoal.RightHand, rotationWeight);
        host.Frames(2);

        // The hand is expected on the straight line between the free position and the goal: at
        // weight 0.5, at its midpoint.
        var wanted = Vector3.Lerp(free, character.Transform.TransformPoint(goal), positionWeight);
        Assert.True(Vector3.Distance(wanted, hand.Position) < 2e-3f);
        // The goal rotation is relative to the character, so the character's rotation is applied
        // in front of it. At rotation weight 0 the hand must keep its free world rotation even
        // when position weight 1 has moved the arm.
        var wantedRotation = Quaternion.Slerp(freeRotation, character.Transform.Rotation * goalRotation, rotationWeight);
        Assert.True(Rotation.Angle(wantedRotation, hand.Rotation) < 0.5f, $"{Rotation.Angle(wantedRotation, hand.Rotation)} degrees off");
    }

    [Fact]
    public void Applied_weights_follow_the_set_weights_over_the_blend_time_and_the_elbow_keeps_its_side()
    {
        using var host = new HeadlessHost();
        var (character, animator, _, elbow, hand) = Build();
        animator.IKWeightBlendTime = 0.5f;
        animator.SetIKPosition(AvatarIKGoal.RightHand, new Vector3(0.15f, 1.45f, 0.35f));
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        // The expected half weight rests on frames of 1/60 s: 15 frames are 0.25 s, half of the
        // 0.5 s blend time.
        host.Frames(15);
        // The set weight reads back at once as 1; only the applied weight lags behind it.
        Assert.Equal(1f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0.5f, animator.GetAppliedIKPositionWeight(AvatarIKGoal.RightHand), 2);
        host.Frames(15);
        // Compared without a tolerance, so the applied weight has to arrive at exactly 1 and not
        // merely approach it.
        Assert.Equal(1f, animator.GetAppliedIKPositionWeight(AvatarIKGoal.RightHand));
        // Reaching forward, the elbow points down and back, never up.
        var elbowLocal = character.Transform.InverseTransformPoint(elbow.Position);
        // 1.45 is the height of the hand's goal, so the elbow has to hang lower than the hand.
        Assert.True(elbowLocal.Y < 1.45f, $"elbow at {elbowLocal}");
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
        host.Frames(30);
        Assert.Equal(0f, animator.GetAppliedIKPositionWeight(AvatarIKGoal.RightHand));
        // At rest the hand is at about 1.3 - 0.3 · cos(10°) = 1.005, well below the goal's 1.45.
        Assert.True(character.Transform.InverseTransformPoint(hand.Position).Y < 1.1f); // hanging again
    }

    /// <summary>
    /// Lets Assert.Equal compare vectors by distance instead of exact components.
    /// </summary>
    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
