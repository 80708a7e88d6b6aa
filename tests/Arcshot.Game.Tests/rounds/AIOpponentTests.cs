/*
 * Checks what AIFixedPercentage and AISimple decide, calling them directly with no court or ball
 * in play. A test calls GenerateBehavior once per throw and then reads wait, accuracy, power and
 * twist from the getters, which describe the latest decision. Where exact numbers matter,
 * QueuedRandom feeds the draws in order and records the ranges asked for. The headless host
 * supplies the engine log, whose messages gather in lines, so the debug text can be compared too.
 */
using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Platform;
using Script.AI;

namespace Arcshot.Game.Tests.rounds;

/// <summary>Hands out the values a test queued for float draws and keeps the ranges asked for.</summary>
sealed class QueuedRandom(params float[] values) : IRandomSource
{
    readonly Queue<float> queue = new(values);
    public readonly List<(float Min, float Max)> Asked = new();

    /// <summary>
    /// Integer draws give the lower bound, take nothing from the queue and are not recorded.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) => minInclusive;

    /// <summary>
    /// A queued value outside the range asked for fails the test here, so a changed order of draws
    /// tends to show at once; an empty queue gives the lower bound.
    /// </summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        Asked.Add((minInclusive, maxInclusive));
        float v = queue.Count > 0 ? queue.Dequeue() : minInclusive;
        Assert.InRange(v, minInclusive, maxInclusive);
        return v;
    }

    public float Value => Range(0f, 1f);
}

/// <summary>The computer opponents' decisions: the planned share of hits, the misses and their twist, the simple opponent's trade of waiting for accuracy.</summary>
public sealed class AIOpponentTests : IDisposable
{
    readonly HeadlessHost host = new(seed: 7);
    /// <summary>
    /// xUnit builds a new instance for each case, so index 0 is the first message of that case.
    /// </summary>
    readonly List<string> lines = new();

    public AIOpponentTests() => host.Engine.Log.MessageReceived += m => lines.Add(m.Text);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0.5f, "HMHM", new[] { "0", "0.5", "0.33333334", "0.5" })]
    // A ratio equal to the share plans a miss (the fifth decision, at 0.4).
    [InlineData(0.4f, "HMHMMH", new[] { "0", "0.5", "0.33333334", "0.5", "0.4", "0.33333334" })]
    public void The_planned_hits_follow_the_share_and_the_debug_line_reports_each_decision(float share, string plan, string[] ratios)
    {
        var ai = new AIFixedPercentage(share);
        int goals = 0;
        for (int i = 0; i < plan.Length; i++)
        {
            ai.GenerateBehavior();
            bool hit = plan[i] == 'H';
            if (hit) goals++;
            // The ratio is the goals before this decision over the shots including it. With share
            // 0.5 the third decision reads 1/3, below the share, so it is a hit and goalCount
            // becomes 2; the fourth reads 2/4 and misses.
            Assert.Equal($"currentPercentage={ratios[i]} shotCount={i + 1} goalCount={goals}", lines[^1]);
            if (hit)
            {
                Assert.Equal((0f, 0.1f, false), (ai.GetAccuracyValue(), ai.GetPowerValue(), ai.IsUseTwist()));
                Assert.InRange(ai.GetWaitTime(), 3f, 5f);
            }
            else
            {
                Assert.InRange(ai.GetWaitTime(), 2f, 4f);
                Assert.InRange(ai.GetAccuracyValue(), -1f, 1f);
                Assert.InRange(ai.GetPowerValue(), 0.1f, 0.8f);
                // The twist starts strictly beyond 0.2 on either side.
                Assert.Equal(MathF.Abs(ai.GetAccuracyValue()) > 0.2f, ai.IsUseTwist());
            }
        }
        Assert.Equal((plan.Length, goals), (ai.ShotCount, ai.GoalCount));
    }

    [Theory]
    [InlineData(-0.5f, true, 0.3f)]
    [InlineData(0.5f, true, -0.3f)]
    [InlineData(1f, true, -0.3f)]
    [InlineData(0.2f, false, 0f)]
    [InlineData(0.15f, false, 0f)]
    [InlineData(-0.2f, false, 0f)]
    public void A_planned_miss_far_off_the_line_twists_back_against_its_error(float accuracy, bool twist, float twistX)
    {
        // A share of 0 plans nothing but misses: wait, accuracy, power.
        var random = new QueuedRandom(3f, accuracy, 0.35f);
        var ai = new AIFixedPercentage(0f, random);

        ai.GenerateBehavior();

        Assert.Equal(new[] { (2f, 4f), (-1f, 1f), (0f, 0.7f) }, random.Asked);
        // Power is the third draw plus 0.1, here 0.35 + 0.1 = 0.45, which turns the drawn 0 to 0.7
        // into 0.1 to 0.8.
        Assert.Equal((3f, accuracy, 0.45f), (ai.GetWaitTime(), ai.GetAccuracyValue(), ai.GetPowerValue()));
        Assert.Equal(twist, ai.IsUseTwist());
        Assert.Equal(new Vector2(twistX, 0f), ai.GetTwistVector());
    }

    [Theory]
    [InlineData(0.4f, 0, 12)]
    [InlineData(0.55f, 3, 10)]
    [InlineData(0.7f, 5, 12)]
    public void Lines_kept_ahead_are_the_lines_the_decisions_write_and_writing_them_makes_no_string(float share, int before, int decisions)
    {
        var ai = new AIFixedPercentage(share);
        for (int i = 0; i < before; i++) ai.GenerateBehavior();
        ai.KeepLines(decisions);
        // Read after KeepLines, so the text made in advance is not counted, only what the
        // decisions themselves add.
        long made = host.Engine.Log.NewTextBytes;
        int from = lines.Count;

        for (int i = 0; i < decisions; i++) ai.GenerateBehavior();

        Assert.Equal(made, host.Engine.Log.NewTextBytes);
        Assert.Equal(decisions, lines.Count - from);
        Assert.Equal(before + decisions, ai.ShotCount);
    }

    [Fact]
    public void A_miss_without_a_twist_keeps_the_earlier_twist_vector()
    {
        // Two misses of three draws each: accuracy -0.9 sets the twist to 0.3, then 0.1 is too
        // small to twist. The vector left over means IsUseTwist must be asked before
        // GetTwistVector is used.
        var ai = new AIFixedPercentage(0f, new QueuedRandom(2f, -0.9f, 0f, 2f, 0.1f, 0f));

        ai.GenerateBehavior();
        ai.GenerateBehavior();

        Assert.False(ai.IsUseTwist());
        Assert.Equal(new Vector2(0.3f, 0f), ai.GetTwistVector());
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.55f)]
    [InlineData(0.7f)]
    public void Over_a_long_round_the_planned_share_stays_within_one_throw_of_the_target(float share)
    {
        var ai = new AIFixedPercentage(share);
        for (int i = 1; i <= 500; i++)
        {
            ai.GenerateBehavior();
            // At share 0.4, one goal after the first shot is 0.6 ahead, and two after the fifth
            // are exactly on target.
            Assert.InRange(ai.GoalCount - share * i, -1f, 1f);
        }
        Assert.Equal("currentPercentage=0 shotCount=1 goalCount=1", lines[0]);
    }

    [Theory]
    // wait, accuracy drawn, power drawn → the bound k of the accuracy, twist
    [InlineData(5f, 0f, 0f, 0f, false)]
    [InlineData(2f, -0.6f, 0.2f, 0.6f, true)]
    [InlineData(3.5f, 0.15f, 0.1f, 0.3f, false)]
    [InlineData(4f, 0.16f, 0f, 0.2f, true)]
    public void The_simple_opponent_throws_closer_to_the_ideal_the_longer_it_waits(float wait, float accuracy, float power, float k, bool twist)
    {
        var random = new QueuedRandom(wait, accuracy, power);
        var ai = new AISimple(random);

        ai.GenerateBehavior();

        Assert.Equal((2f, 5f), random.Asked[0]);
        // The bound shrinks by 0.2 for each second waited: 2 seconds gives 0.6, 3.5 gives 0.3 and
        // 5 leaves no error. The rows also place the twist limit between 0.15 and 0.16, lower than
        // the other opponent's.
        Assert.Equal(-k, random.Asked[1].Min, 5);
        Assert.Equal(k, random.Asked[1].Max, 5);
        Assert.Equal(k / 3f, random.Asked[2].Max, 5);
        Assert.Equal((wait, accuracy, power + 0.1f, twist), (ai.GetWaitTime(), ai.GetAccuracyValue(), ai.GetPowerValue(), ai.IsUseTwist()));
        Assert.Equal(twist ? new Vector2(-0.3f * MathF.Sign(accuracy), 0f) : Vector2.Zero, ai.GetTwistVector());
    }
}
