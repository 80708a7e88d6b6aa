using System.Numerics;
using Arcshot.Engine.Content;

namespace Script.SObject;

/// <summary>
/// One ball: a name the cards can show, points and unlock thresholds the progress sums can hold, and
/// meter factors that leave the meters playable. The ball set: index i holds the ball with Num = i,
/// because the stored open-ball index is used both as an index into the set and as a Num; and there
/// are at least six balls, because a training round lets the open-ball index rise to 5.
/// </summary>
public sealed class BallSetRules : RecordRules<BallConfig>
{
    public const int MinimumBalls = 6;
    public const int MaxNameLength = 32;
    public const int MaxPoints = 1000;
    public const int MaxPointsForOpen = 1_000_000;
    /// <summary>A meter ten times faster than the shooter's own is as far as a ball may push it.</summary>
    public const float MaxErrorFactor = 10f;

    public override void Check(BallConfig ball, RecordSite site)
    {
        if (string.IsNullOrWhiteSpace(ball.Name))
            throw site.Fail(nameof(BallConfig.Name), "must not be empty");
        if (ball.Name.Length > MaxNameLength)
            throw site.Fail(nameof(BallConfig.Name), $"must be at most {MaxNameLength} characters, found {ball.Name.Length}");
        if (ball.Points is < 1 or > MaxPoints)
            throw site.Fail(nameof(BallConfig.Points), $"must be from 1 to {MaxPoints}, found {ball.Points}");
        if (ball.PointsForOpen is < 0 or > MaxPointsForOpen)
            throw site.Fail(nameof(BallConfig.PointsForOpen), $"must be from 0 to {MaxPointsForOpen}, found {ball.PointsForOpen}");
        if (ball.Look is { } look && !Enum.GetNames<Script.Assets.Look.BallLook.Style>().Contains(look, StringComparer.Ordinal))
            throw site.Fail(nameof(BallConfig.Look), $"must be one of {string.Join(", ", Enum.GetNames<Script.Assets.Look.BallLook.Style>())}, found '{look}'");
        CheckFactor(ball.KAccuracyError, nameof(BallConfig.KAccuracyError), site);
        CheckFactor(ball.KPowerError, nameof(BallConfig.KPowerError), site);
    }

    static void CheckFactor(float factor, string field, RecordSite site)
    {
        if (!(factor > 0f && factor <= MaxErrorFactor))
            throw site.Fail(field, FormattableString.Invariant($"must be above 0 and at most {MaxErrorFactor}, found {factor}"));
    }

    /// <summary>
    /// The set comes in rank order. A Num outside 0 … n − 1 is the fault of its own file. Two files
    /// with one Num: the one whose name does not end in that number is blamed (ball_1.json with
    /// Num 5 beside ball_5.json), else the later one; the message names both and what is missing.
    /// </summary>
    public override void CheckSet(IReadOnlyList<BallConfig> set, RecordSetSite site)
    {
        if (set.Count < MinimumBalls)
            throw site.Fail($"the ball set needs at least {MinimumBalls} balls, found {set.Count}");
        int last = set.Count - 1;
        for (int i = 0; i < set.Count; i++)
            if (set[i].Num < 0 || set[i].Num > last)
                throw site.Fail(i, nameof(BallConfig.Num), $"must be from 0 to {last}, one number per ball of the {set.Count} in the set, found {set[i].Num}");
        for (int i = 1; i < set.Count; i++)
        {
            int num = set[i].Num;
            if (num != set[i - 1].Num) continue;
            int blamed = NameEndsWith(site.FileOf(i), num) && !NameEndsWith(site.FileOf(i - 1), num) ? i - 1 : i;
            int other = blamed == i ? i - 1 : i;
            var missing = Enumerable.Range(0, set.Count).Where(n => !set.Any(b => b.Num == n));
            throw site.Fail(blamed, nameof(BallConfig.Num),
                $"{num} is also the Num of {site.FileOf(other)}: the balls must be numbered 0 to {last}, each once (missing: {string.Join(", ", missing)})");
        }
    }

    /// <summary>"content/Config/Balls/ball_5.json" ends in 5.</summary>
    static bool NameEndsWith(string file, int num)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(file);
        int start = name.Length;
        while (start > 0 && char.IsAsciiDigit(name[start - 1])) start--;
        return start < name.Length && int.TryParse(name.AsSpan(start), out int n) && n == num;
    }
}

/// <summary>
/// A tournament's bracket halves every round down to one winner, over a field drawn from the default
/// nicknames; its battles end at NumberWinsInBattle round wins over at least one shooting point; the
/// list's carousel needs two tournaments to turn.
/// </summary>
public sealed class TournamentRules : RecordRules<TournamentConfig>
{
    public const int MinimumTournaments = 2;
    public const int MaxNameLength = 32;
    /// <summary>A price the reward (up to half the field's fees) still counts in coins without overflow.</summary>
    public const int MaxPrice = 1_000_000;
    public const int MaxEnergy = 1000;

    /// <summary>The biggest field the default nicknames can fill.</summary>
    public static int MaxPlayers => Script.Utils.ListUtils.GetDefaultPlayerNames().Count;

    public override void Check(TournamentConfig record, RecordSite site)
    {
        if (record.CountPlayer < 2 || !BitOperations.IsPow2(record.CountPlayer))
            throw site.Fail(nameof(TournamentConfig.CountPlayer), $"must be a power of two and at least 2, found {record.CountPlayer}");
        int most = MaxPlayers;
        if (record.CountPlayer > most)
            throw site.Fail(nameof(TournamentConfig.CountPlayer), $"must be at most {most}, the number of default nicknames, found {record.CountPlayer}");
        if (record.NumberWinsInBattle < 1)
            throw site.Fail(nameof(TournamentConfig.NumberWinsInBattle), $"must be at least 1, found {record.NumberWinsInBattle}");
        if (record.PointConfigs.Count == 0)
            throw site.Fail(nameof(TournamentConfig.PointConfigs), "needs at least one shooting point: a round without one is a draw, and the battle never ends");
        if (string.IsNullOrWhiteSpace(record.Name))
            throw site.Fail(nameof(TournamentConfig.Name), "must not be empty");
        if (record.Name.Length > MaxNameLength)
            throw site.Fail(nameof(TournamentConfig.Name), $"must be at most {MaxNameLength} characters, found {record.Name.Length}");
        if (record.Price is < 0 or > MaxPrice)
            throw site.Fail(nameof(TournamentConfig.Price), $"must be from 0 to {MaxPrice}, found {record.Price}");
        if (record.EnergyValue is < 0 or > MaxEnergy)
            throw site.Fail(nameof(TournamentConfig.EnergyValue), $"must be from 0 to {MaxEnergy}, found {record.EnergyValue}");
    }

    public override void CheckSet(IReadOnlyList<TournamentConfig> set, RecordSetSite site)
    {
        if (set.Count < MinimumTournaments)
            throw site.Fail($"the tournament list needs at least {MinimumTournaments} tournaments, found {set.Count}");
    }
}

/// <summary>
/// Both shooters need somewhere to stand; a point's multiplier scores every ball. That a tournament's
/// point holds a ball for each shooter, from the ball set, is checked with the set (<see cref="Script.Config.ContentCheck"/>).
/// </summary>
public sealed class PointRules : RecordRules<PointConfig>
{
    /// <summary>The duel's set-up hands one ball to each shooter at once.</summary>
    public const int MinimumBalls = 2;
    public const float MaxKScore = 10f;

    public override void Check(PointConfig record, RecordSite site)
    {
        if (record.position is null)
            throw site.Fail(nameof(PointConfig.position), "missing: every shooting point needs a position");
        if (!(record.kScore > 0f && record.kScore <= MaxKScore))
            throw site.Fail(nameof(PointConfig.kScore), FormattableString.Invariant($"must be above 0 and at most {MaxKScore}, found {record.kScore}"));
    }
}
