/*
 * Checks the rotation shake tween by sampling a transform after each frame: its bounds, its axes,
 * how often it swings and how it fades. Offset and Largest turn a sampled rotation into one angle
 * in degrees that can be compared with the strength. The hosts are seeded, so the random
 * directions are the same on each run.
 */
using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Tweening;

namespace Arcshot.Engine.Tests.Tweening;

public class ShakeTests
{
    // The shake's offset from the start rotation as Euler angles in (-180, 180].
    static Vector3 Offset(Quaternion start, Quaternion now)
    {
        // Undoing the start rotation first leaves only what the shake added. An angle of 350 then
        // becomes -10, so a small swing to the negative side is not taken for a huge one.
        var e = Rotation.ToEuler(Quaternion.Inverse(start) * now);
        static float Signed(float a) => a > 180f ? a - 360f : a;
        return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));
    }

    static float Largest(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    [Theory]
    [InlineData(1f, 20f, 1f, 20f, true)]     // the rating image's shake
    [InlineData(1f, 20f, 10f, 90f, true)]
    [InlineData(2f, 5f, 30f, 180f, false)]
    [InlineData(0.5f, 45f, 4f, 0f, false)]
    public void A_shake_stays_within_its_strength_and_ends_exactly_where_it_started(float duration, float strength, float vibrato, float randomness, bool fadeOut)
    {
        using var host = new HeadlessHost(seed: 7);
        var image = new GameObject("image").Transform;
        // A start other than identity shows that the shake is added to the rotation the object
        // had, and returns to that one rather than to zero.
        image.LocalRotation = Rotation.Euler(10f, 30f, 5f);
        var start = image.LocalRotation;
        bool completed = false;
        image.TweenShakeRotation(duration, strength, vibrato, randomness, fadeOut).OnComplete(() => completed = true);

        int frames = (int)MathF.Round(duration * 60f);
        float widest = 0f;
        // Counting from 1 leaves the last frame out: for 1 s this makes 59 ticks, and the 60th,
        // after the loop, has to complete the tween.
        for (int i = 1; i < frames; i++)
        {
            host.Tick();
            var offset = Offset(start, image.LocalRotation);
            Assert.True(Largest(offset) <= strength + 1e-3f, $"frame {i}: offset {offset} beyond {strength}");
            widest = MathF.Max(widest, Largest(offset));
        }
        Assert.False(completed);
        // Without this lower limit, a shake that never moved would pass the check above.
        Assert.True(widest > 0.25f * strength, $"it hardly shook: {widest}");

        host.Tick();
        Assert.True(completed);
        // Exact equality, with no tolerance: the end must put the start rotation back, not merely
        // come close to it.
        Assert.Equal(start, image.LocalRotation);
    }

    [Fact]
    public void A_shake_holds_to_one_axis_when_only_that_axis_has_strength()
    {
        using var host = new HeadlessHost(seed: 3);
        var image = new GameObject("image").Transform;
        image.TweenShakeRotation(1f, new Vector3(0f, 0f, 15f), 6f, 40f);
        float widest = 0f;
        // 59 of the 60 frames, so the samples are taken while the shake still runs.
        for (int i = 0; i < 59; i++)
        {
            host.Tick();
            var offset = Offset(Quaternion.Identity, image.LocalRotation);
            Assert.Equal(0f, offset.X, 1e-3f);
            Assert.Equal(0f, offset.Y, 1e-3f);
            widest = MathF.Max(widest, MathF.Abs(offset.Z));
        }
        // The lower bound proves that it moved at all; the upper one is the strength on Z with a
        // little room for rounding.
        Assert.InRange(widest, 1f, 15f + 1e-3f);
    }

    [Theory]
    [InlineData(1f, 2f, 2)]
    [InlineData(1f, 4f, 4)]
    [InlineData(2f, 2f, 4)]
    public void A_shake_swings_out_as_many_times_as_it_changes_direction(float duration, float vibrato, int swings)
    {
        // No randomness: each swing goes straight back through the start to the opposite side.
        using var host = new HeadlessHost(seed: 11);
        var image = new GameObject("image").Transform;
        image.TweenShakeRotation(duration, 10f, vibrato, 0f, fadeOut: false);
        // The rest position comes first, so that a peak in the first sampled frame would still
        // have a neighbour on its left.
        var angles = new List<float> { 0f };
        for (int i = 0; i < (int)MathF.Round(duration * 60f); i++)
        {
            host.Tick();
            // This angle has no sign, so swings to opposite sides both appear as peaks. The
            // expected count is duration times vibrato: 2 s at 2 gives 4.
            angles.Add(Rotation.Angle(Quaternion.Identity, image.LocalRotation));
        }
        int peaks = 0;
        // Strictly above the left neighbour but only at least equal to the right one, so two equal
        // samples at the top count as one peak. The 1 degree floor keeps tiny movements near the
        // start rotation out of the count.
        for (int i = 1; i < angles.Count - 1; i++)
            if (angles[i] > angles[i - 1] && angles[i] >= angles[i + 1] && angles[i] > 1f) peaks++;
        Assert.Equal(swings, peaks);
    }

    [Fact]
    public void A_fading_shake_dies_down_towards_the_end()
    {
        using var host = new HeadlessHost(seed: 5);
        var image = new GameObject("image").Transform;
        image.TweenShakeRotation(2f, 20f, 10f, 30f, fadeOut: true);
        // Largest angle in the first 60 frames and in the last 24 of 120. The frames between are
        // left out, so the two spans are clearly apart.
        float early = 0f, late = 0f;
        for (int i = 1; i <= 120; i++)
        {
            host.Tick();
            float angle = Largest(Offset(Quaternion.Identity, image.LocalRotation));
            if (i <= 60) early = MathF.Max(early, angle);
            else if (i > 96) late = MathF.Max(late, angle);
        }
        Assert.True(late < early / 2f, $"last fifth swings {late}, first half {early}");
    }
}
