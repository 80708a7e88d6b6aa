/*
 * Drives a counter view from a progress source set by hand and reads back the characters of its
 * two texts. The test first checks the starting numbers, then changes them before each of a run of
 * frames and measures what those frames allocate. Strings are made only outside the measured
 * window, so they do not count against the view.
 */
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.UI;
using Arcshot.TestSupport;
using Script.UI;

namespace Arcshot.Game.Tests.rounds;

/// <summary>The round's "n/m" counters follow the round every frame; a new number makes no garbage.</summary>
public class RoundCounterViewTests
{
    sealed class Progress : IRoundProgress
    {
        public int PointBall { get; set; } = 1;
        public int PointBalls { get; set; } = 6;
        public int RoundPoint { get; set; } = 1;
        public int RoundPoints { get; set; } = 4;
    }

    [Fact]
    public void The_counters_show_each_new_ball_and_spot_without_making_a_string()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Counter");
        var view = go.AddComponent<RoundCounterView>();
        view.ballValue = new GameObject("Ball").AddComponent<UIText>();
        view.spotValue = new GameObject("Spot").AddComponent<UIText>();
        var progress = new Progress();
        view.Source = progress;
        host.Frames(2);
        Assert.Equal(("1/6", "1/4"), (view.ballValue.Chars.ToString(), view.spotValue.Chars.ToString()));

        // Declared outside the lambda so that numbering carries on when the window is run again.
        // The last pair shown belongs to next - 1: with next at 40 that is 39, giving 40/159 and
        // 5/339.
        int next = 0;
        long bytes = AllocationWindows.Least(4, () =>
        {
            // Numbers never shown before, one pair a frame.
            for (int k = 0; k < 10; k++, next++)
            {
                (progress.PointBall, progress.PointBalls) = (next % 90 + 1, 120 + next);
                (progress.RoundPoint, progress.RoundPoints) = (next % 7 + 1, 300 + next);
                host.Frames(1);
            }
        });

        Assert.Equal(0, bytes);
        int last = next - 1;
        Assert.Equal(($"{last % 90 + 1}/{120 + last}", $"{last % 7 + 1}/{300 + last}"), (view.ballValue.Chars.ToString(), view.spotValue.Chars.ToString()));
    }
}
