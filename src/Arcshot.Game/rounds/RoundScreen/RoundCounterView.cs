using Arcshot.Engine;
using Arcshot.Engine.UI;

namespace Script.UI;

/// <summary>Where a round stands: which ball of the point is up and which point of the round.</summary>
public interface IRoundProgress
{
    /// <summary>The ball of the current point the shooter is on, from 1.</summary>
    int PointBall { get; }
    int PointBalls { get; }
    /// <summary>The current point of the round, from 1.</summary>
    int RoundPoint { get; }
    int RoundPoints { get; }
}

/// <summary>
/// The round's counters, "BALL 3/6" and "SPOT 2/4", read from the current round every frame. A text
/// changes only when its numbers do, and each "n/m" is made once, so a steady frame makes no garbage.
/// </summary>
public sealed class RoundCounterView : Behaviour
{
    public UIText? ballValue;
    public UIText? spotValue;

    [NonSerialized] IRoundProgress? source;
    [NonSerialized] int shownBall = -1, shownSpot = -1;
    [NonSerialized] Dictionary<int, string>? fractions;

    /// <summary>The round the counters follow; none hides them.</summary>
    public IRoundProgress? Source
    {
        get => source;
        set
        {
            source = value;
            shownBall = shownSpot = -1;
            GameObject.SetActive(value is not null);
            Refresh();
        }
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (source is null) return;
        int ball = Pack(source.PointBall, source.PointBalls), spot = Pack(source.RoundPoint, source.RoundPoints);
        if (ball != shownBall && ballValue is not null) ballValue.Text = Fraction(ball);
        if (spot != shownSpot && spotValue is not null) spotValue.Text = Fraction(spot);
        shownBall = ball;
        shownSpot = spot;
    }

    static int Pack(int n, int total)
    {
        total = Math.Clamp(total, 0, 999);
        return Math.Clamp(n, 0, Math.Max(total, 0)) * 1000 + total;
    }

    string Fraction(int packed)
    {
        fractions ??= new Dictionary<int, string>();
        if (!fractions.TryGetValue(packed, out var text))
            fractions[packed] = text = (packed / 1000).ToString(CultureInfo.CurrentCulture) + "/" + (packed % 1000).ToString(CultureInfo.CurrentCulture);
        return text;
    }
}
