using System.Globalization;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;

namespace Model;

/// <summary>
/// The game's two stored timestamps and the time arithmetic on them. A timestamp is the decimal text of
/// the 64-bit tick count (100 ns since 1 January of year 1) of the local wall-clock time.
/// </summary>
public static class TimerData
{
    public const string LAST_PAYOUT_TIME_FOR_DAILY_REWARD = "LAST_PAYOUT_TIME_FOR_DAILY_REWARD";
    public const string END_OF_THE_LAST_GAME_SESSION = "END_OF_THE_LAST_GAME_SESSION";

    public const float TICKS_IN_SECOND = 10000000.0f;

    /// <summary>The wait between daily rewards, in seconds (the economy record's; three hours as shipped).</summary>
    public static float WAIT_TIME_SECOND => Script.SObject.EconomyConfig.Current.DailyRewardWaitSeconds;

    /// <summary>Time of the last daily-reward payout, in ticks; 0 when never paid.</summary>
    public static long LastPayoutTimeForDailyReward
    {
        get => ReadTicks(LAST_PAYOUT_TIME_FOR_DAILY_REWARD);
        set => WriteTicks(LAST_PAYOUT_TIME_FOR_DAILY_REWARD, value);
    }

    /// <summary>Time, in ticks, at which the app last lost focus or the game scene ended; 0 when never.</summary>
    public static long EndOfTheLastGameSession
    {
        get => ReadTicks(END_OF_THE_LAST_GAME_SESSION);
        set => WriteTicks(END_OF_THE_LAST_GAME_SESSION, value);
    }

    /// <summary>The seconds that have passed since the last payout (not the seconds still to wait).</summary>
    public static float GetTimeWaitForDailyReward()
    {
        var elapsed = (float)(Clock.NowTicks - LastPayoutTimeForDailyReward);
        return elapsed / TICKS_IN_SECOND;
    }

    public static bool HasDailyReward() => GetTimeWaitForDailyReward() >= WAIT_TIME_SECOND;

    /// <summary>
    /// One energy point per recovery period of the economy record (a minute as shipped) since the end of
    /// the last visit, the periods rounded to the nearest
    /// whole number, halves to even. Not clamped: huge when no visit is stored, negative when the clock
    /// was set back. The caller caps the sum at <see cref="PlayerData.EnergyMax"/>.
    /// </summary>
    public static int GetRecoveredEnergy()
    {
        var elapsed = (float)(Clock.NowTicks - EndOfTheLastGameSession);
        // Each step in single precision, in this order; the casts keep the intermediates 32-bit.
        var seconds = (float)(elapsed / TICKS_IN_SECOND);
        var periods = (float)(seconds / (float)Script.SObject.EconomyConfig.Current.EnergyRecoverySeconds);
        return (int)MathF.Round(periods, MidpointRounding.ToEven);
    }

    // Only something outside the game can store a timestamp that is not decimal text (or one stored as
    // another type); such a value reads as 0, the same as never written, so the reward is simply due.
    static long ReadTicks(string key) =>
        long.TryParse(Settings.GetString(key, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ticks)
            ? ticks
            : 0;

    // The same decimal text, without a string made for it: the session's end is stored every half-minute.
    static void WriteTicks(string key, long ticks) => Settings.SetDecimalString(key, ticks);
}
