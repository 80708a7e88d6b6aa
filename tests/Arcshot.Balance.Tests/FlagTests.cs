using Arcshot.Balance;

namespace Arcshot.Balance.Tests;

/// <summary>The intervals against reference values, and flags that fire only once the interval clears the threshold.</summary>
public sealed class FlagTests
{
    [Theory]
    // Wilson's score interval, reference values to four places.
    [InlineData(0, 8, 0.0, 0.3244)]
    [InlineData(5, 10, 0.2366, 0.7634)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(1, 20, 0.0089, 0.2361)]
    public void SharesCarryWilsonsInterval(int successes, int n, double low, double high)
    {
        var e = Stats.Proportion(successes, n);
        Assert.Equal(low, e.Low, 4);
        Assert.Equal(high, e.High, 4);
    }

    [Theory]
    // Student's t: mean ± t(0.975, n − 1) · s / √n.
    [InlineData(new[] { 1.0, 2.0, 3.0 }, -0.4841, 4.4841)]
    [InlineData(new[] { 10.0, 12.0, 14.0, 16.0 }, 8.8920, 17.1080)]
    public void MeansCarryStudentsInterval(double[] values, double low, double high)
    {
        var e = Stats.Mean(values);
        Assert.Equal(low, e.Low, 3);
        Assert.Equal(high, e.High, 3);
    }

    [Theory]
    [InlineData(7, 60, 0.0)]         // the cap pays for the first seven rounds
    [InlineData(103, 60, 1.0)]       // 1,440 points after the cap at a point a minute: one day
    [InlineData(103, 120, 2.0)]      // the same at a point every two minutes
    public void DaysOfWaitingFollowTheEconomysRecovery(double rounds, int recoverySeconds, double days)
    {
        var content = new ContentFacts { EnergyCostTraining = 15, EnergyMax = 105, EnergyRecoverySeconds = recoverySeconds };
        Assert.Equal(days, Report.DaysRecovering(rounds, content), 6);
    }

    static BalanceResult Run(int bestWins, int worstWins, int entries, int coins)
    {
        var content = new ContentFacts { EnergyCostTraining = 15, EnergyMax = 105 };
        content.Tournaments.Add(("Cup", 100, 10, 2, 1));
        var run = new BalanceResult { Options = new BalanceOptions { Skills = [Skill.Ladder[0], Skill.Ladder[^1]] }, Content = content, Tournaments = [0] };
        for (int skill = 0; skill < 2; skill++)
            for (int i = 0; i < entries; i++)
            {
                bool won = i < (skill == 1 ? bestWins : worstWins);
                run.TournamentRuns.Add(new TournamentOutcome { Tournament = 0, Skill = skill, Won = won, ReachedFinal = true, Coins = won ? coins : 0, RoundsPerBattle = [1], DuelSeconds = [30] });
            }
        return run;
    }

    [Theory]
    // The best player's wins: 3 of 8 is under half, but its interval reaches past it; 0 of 8 does not.
    [InlineData(3, 0, false)]
    [InlineData(0, 0, true)]
    public void ATournamentTheBestPlayerRarelyWinsIsFlaggedOnlyWhenTheIntervalIsClear(int bestWins, int worstWins, bool flagged)
    {
        var report = Report.Build(Run(bestWins, worstWins, 8, 200));
        Assert.Equal(flagged, report.Flags.Any(f => f.Message.Contains("near-perfect player wins it")));
    }

    [Theory]
    // The beginner's wins: 2 of 8 is over a tenth with an interval down to 7 %; 12 of 40 clears it.
    [InlineData(2, 8, false)]
    [InlineData(12, 40, true)]
    public void ATournamentABeginnerOftenWinsIsFlaggedOnlyWhenTheIntervalIsClear(int worstWins, int entries, bool flagged)
    {
        var report = Report.Build(Run(entries, worstWins, entries, 200));
        Assert.Equal(flagged, report.Flags.Any(f => f.Message.Contains("beginner player wins it")));
    }

    [Theory]
    // A winner's 150 coins against a price of 100: the best player's mean is 150 (no flag); all-lost entries pay nothing.
    [InlineData(8, 150, false)]
    [InlineData(0, 150, true)]
    public void AnEntryThatPaysLessThanItsPriceForEverySkillIsFlagged(int bestWins, int coins, bool flagged)
    {
        var report = Report.Build(Run(bestWins, 0, 8, coins));
        Assert.Equal(flagged, report.Flags.Any(f => f.Message.Contains("below the price")));
    }

    [Theory]
    // 11 points a round from the start: 28 + 55 + 91 + 137 = 311 rounds to the last ball. Scores of 10 and 12
    // give that mean with an interval reaching 23.7 points a round (146 rounds): no flag; steady 11s flag it.
    [InlineData(new[] { 10, 12 }, false)]
    [InlineData(new[] { 11, 11, 11 }, true)]
    public void ABallThatTakesOverTwoHundredRoundsIsFlaggedOnlyWhenTheIntervalIsClear(int[] scores, bool flagged)
    {
        var content = new ContentFacts { EnergyCostTraining = 15, EnergyMax = 105, OpenBalls = [1, 2, 3, 4, 5] };
        foreach (var (name, open) in new[] { ("a", 0), ("b", 0), ("c", 300), ("d", 600), ("e", 1000), ("f", 1500) }) content.Balls.Add((name, 10, open));
        var run = new BalanceResult { Options = new BalanceOptions { Skills = [Skill.Ladder[0]] }, Content = content };
        foreach (int o in content.OpenBalls)
            foreach (int score in scores) run.Training.Add(new TrainingOutcome { Skill = 0, OpenBall = o, Score = score, Shots = 24, Hits = 1 });
        var report = Report.Build(run);
        Assert.Equal(311, report.Unlocks.Single(u => u.Ball == "f").Rounds.Value);
        Assert.Equal(flagged, report.Flags.Any(f => f.Subject == "f"));
        // Balls that take fewer rounds are never flagged.
        Assert.DoesNotContain(report.Flags, f => f.Subject is "c" or "d");
    }
}
