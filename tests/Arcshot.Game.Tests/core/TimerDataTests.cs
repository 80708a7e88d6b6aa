/*
 * Tests the two stored timestamps, the last reward payout and the end of the last session, and
 * what TimerData works out from them: the seconds waited, whether the reward is due and the energy
 * recovered. Tests store a time, move the fixture's manual clock and read the result, so no real
 * time passes.
 */
using Arcshot.Engine.Storage;
using Model;

namespace Arcshot.Game.Tests.core;

/// <summary>
/// A test added here that writes energy or money would have to join StaticCallbacksCollection, as
/// those writes can reach another test's handlers.
/// </summary>
public sealed class TimerDataTests : IDisposable
{
    readonly ProgressStoreFixture progress = new();

    public void Dispose() => progress.Dispose();

    /// <summary>
    /// Read afresh at each use, so it moves with the clock; a test must store it before advancing.
    /// </summary>
    long Now => progress.Clock.Now.Ticks;

    /// <summary>
    /// A missing timestamp reads as tick 0, so the time away is counted from the start of the
    /// calendar.
    /// </summary>
    [Fact]
    public void With_nothing_stored_the_reward_is_due_and_the_recovery_is_huge()
    {
        Assert.Equal(0, TimerData.LastPayoutTimeForDailyReward);
        Assert.Equal(0, TimerData.EndOfTheLastGameSession);
        Assert.True(TimerData.GetTimeWaitForDailyReward() >= TimerData.WAIT_TIME_SECOND);
        Assert.True(TimerData.HasDailyReward());
        // The age of the calendar in minutes: about a thousand million.
        Assert.True(TimerData.GetRecoveredEnergy() > 1_000_000_000);
    }

    [Fact]
    public void Timestamps_are_stored_as_decimal_tick_text()
    {
        TimerData.LastPayoutTimeForDailyReward = Now;
        // A negative number shows that the sign survives the trip through text.
        TimerData.EndOfTheLastGameSession = -5;

        Assert.Equal(Now.ToString(System.Globalization.CultureInfo.InvariantCulture),
            progress.Store.GetString(TimerData.LAST_PAYOUT_TIME_FOR_DAILY_REWARD));
        Assert.Equal("-5", progress.Store.GetString(TimerData.END_OF_THE_LAST_GAME_SESSION));
        Assert.Equal(Now, TimerData.LastPayoutTimeForDailyReward);
        Assert.Equal(-5, TimerData.EndOfTheLastGameSession);
    }

    [Theory]
    [InlineData(10799, false)]
    [InlineData(10800, true)]
    [InlineData(10801, true)]
    [InlineData(0, false)]
    [InlineData(-60, false)]
    public void The_daily_reward_is_due_three_hours_after_the_payout(int secondsSincePayout, bool due)
    {
        // The limit of 10800 seconds is three hours and is inclusive: 10799 is too early, 10800 is
        // due. With the clock set back the wait turns negative and nothing is due.
        TimerData.LastPayoutTimeForDailyReward = Now;
        progress.Clock.AdvanceSeconds(secondsSincePayout);

        // The wait is a float, so it is compared within a hundredth of a second.
        Assert.Equal(secondsSincePayout, TimerData.GetTimeWaitForDailyReward(), 0.01f);
        Assert.Equal(due, TimerData.HasDailyReward());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(30, 0)]       // 0.5 minutes goes to the even 0
    [InlineData(89, 1)]       // 1.48 minutes
    [InlineData(90, 2)]       // 1.5 goes to 2
    [InlineData(150, 2)]      // 2.5 goes to the even 2
    [InlineData(210, 4)]      // 3.5 goes to 4
    [InlineData(86400, 1440)]
    [InlineData(-3600, -60)]  // the clock was set back an hour
    public void One_energy_point_per_minute_away_rounded_half_to_even(int secondsAway, int points)
    {
        TimerData.EndOfTheLastGameSession = Now;
        progress.Clock.AdvanceSeconds(secondsAway);

        Assert.Equal(points, TimerData.GetRecoveredEnergy());
    }

    [Fact]
    public void Recovery_uses_single_precision_arithmetic()
    {
        // 2.5 minutes and one tick away: exact arithmetic says just over 2.5 (rounds to 3), but the
        // tick difference as a 32-bit float loses the tick and lands on 2.5, which goes to the even 2.
        TimerData.EndOfTheLastGameSession = Now;
        // This is 1,500,000,001 ticks. Floats of that size lie 128 apart, so the last tick is
        // rounded away.
        progress.Clock.Set(progress.Clock.Now.AddTicks(150 * TimeSpan.TicksPerSecond + 1));

        Assert.Equal(2, TimerData.GetRecoveredEnergy());
    }

    /// <summary>
    /// Decimal points, spaces, exponents and hex prefixes are refused, and the 20-digit number is
    /// too big for a long.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("12.5")]
    [InlineData(" 12")]
    [InlineData("1e5")]
    [InlineData("0x10")]
    [InlineData("99999999999999999999")]
    public void A_timestamp_that_is_not_decimal_text_reads_as_zero(string stored)
    {
        progress.Store.SetString(TimerData.LAST_PAYOUT_TIME_FOR_DAILY_REWARD, stored);
        // An int under a key that is kept as text also reads as zero, not as 12345.
        progress.Store.SetInt(TimerData.END_OF_THE_LAST_GAME_SESSION, 12345);

        Assert.Equal(0, TimerData.LastPayoutTimeForDailyReward);
        Assert.Equal(0, TimerData.EndOfTheLastGameSession);
        Assert.True(TimerData.HasDailyReward());
    }
}
