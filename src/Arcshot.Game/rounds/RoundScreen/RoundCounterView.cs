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
/// changes only when its numbers do, and each "n/m" is written into the text's own characters, so no frame makes garbage.
/// </summary>
public sealed class RoundCounterView : Behaviour
{
    public UIText? ballValue;
    public UIText? spotValue;

    [NonSerialized] IRoundProgress? source;
    [NonSerialized] int shownBall = -1, shownSpot = -1;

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
        if (ball != shownBall && ballValue is not null) Fraction(ballValue, ball);
        if (spot != shownSpot && spotValue is not null) Fraction(spotValue, spot);
        shownBall = ball;
        shownSpot = spot;
    }

    static int Pack(int n, int total)
    {
        total = Math.Clamp(total, 0, 999);
        return Math.Clamp(n, 0, Math.Max(total, 0)) * 1000 + total;
    }

    /// <summary>Writes "n/total" into the text's own buffer: a new value makes no string.</summary>
    static void Fraction(UIText into, int packed)
    {
        Span<char> chars = stackalloc char[16];
        (packed / 1000).TryFormat(chars, out int n, default, CultureInfo.CurrentCulture);
        chars[n++] = '/';
        (packed % 1000).TryFormat(chars[n..], out int m, default, CultureInfo.CurrentCulture);
        into.SetText(chars[..(n + m)]);
    }
}
