using Script;
using Script.Round;

namespace Arcshot.Balance;

/// <summary>
/// Writes down a lane's throws: when the sequence counts a shot, the ball in the shooter's hands is
/// the one thrown, with the meter values the screen shows; the basket's goal marks its record.
/// </summary>
public sealed class ThrowRecorder
{
    readonly Court court;
    readonly ShooterLane lane;
    readonly Func<string> spot;
    readonly Dictionary<Ball, int> pending = new();
    int shots;
    public readonly List<Throw> Throws = new();

    public ThrowRecorder(Court court, ShooterLane lane, Func<string> spot)
    {
        this.court = court;
        this.lane = lane;
        this.spot = spot;
        court.Arena.BasketballNetController!.OnGoal += HandlerGoal;
    }

    void HandlerGoal(Ball ball)
    {
        if (!pending.Remove(ball, out int i)) return;
        var t = Throws[i];
        t.Goal = true;
        Throws[i] = t;
    }

    /// <summary>After every frame: a shot counted since the last one is written down.</summary>
    public void AfterFrame()
    {
        int now = lane.Sequence.StatisticRound.Shots;
        if (now == shots) return;
        if (now < shots) { shots = now; return; } // a new round cleared the statistics
        shots = now;
        var view = court.RoundUi.ScaleView!;
        float a = view.AccuracyValue, p = view.PowerValue;
        Throws.Add(new Throw { Spot = spot(), Rating = MeterBot.Rate(a, p), Accuracy = a, Power = p });
        if (lane.Sequence.CurrentBall is { } ball) pending[ball] = Throws.Count - 1;
    }

    public void Detach() => court.Arena.BasketballNetController!.OnGoal -= HandlerGoal;
}
