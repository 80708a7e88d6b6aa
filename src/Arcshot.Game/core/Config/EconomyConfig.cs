using System.Text.Json.Serialization;
using Arcshot.Engine;
using Arcshot.Engine.Content;

namespace Script.SObject;

/// <summary>
/// The game's economy, one record at <see cref="global::Config.Path.CONFIG_ECONOMY"/>: what a training
/// round costs, the energy cap (also a new player's energy) and how fast energy comes back, and the
/// daily reward's coins and the wait between two of them.
/// </summary>
[ContentRecord(Rules = typeof(EconomyRules))]
public sealed class EconomyConfig
{
    /// <summary>Energy a training round takes.</summary>
    [JsonRequired] public int EnergyCostTraining;
    /// <summary>The energy cap and a new player's energy.</summary>
    [JsonRequired] public int EnergyMax;
    /// <summary>Seconds away from the game that bring back one energy point.</summary>
    [JsonRequired] public int EnergyRecoverySeconds;
    [JsonRequired] public int DailyRewardCoins;
    /// <summary>Seconds between two daily rewards.</summary>
    [JsonRequired] public int DailyRewardWaitSeconds;

    /// <summary>The values the game shipped with, for code that runs without an engine.</summary>
    public static readonly EconomyConfig Shipped = new()
    {
        EnergyCostTraining = 15, EnergyMax = 105, EnergyRecoverySeconds = 60, DailyRewardCoins = 300, DailyRewardWaitSeconds = 10800,
    };

    /// <summary>The record of the running engine's content folder (read once by its records); <see cref="Shipped"/> without an engine.</summary>
    public static EconomyConfig Current =>
        Engine.HasCurrent ? Resources.LoadRecord<EconomyConfig>(global::Config.Path.CONFIG_ECONOMY) : Shipped;
}

/// <summary>
/// A training the cap can pay for at least once; a recovery and a wait the stored clocks can count
/// (both at most a day and a week); a reward the coin sum holds.
/// </summary>
public sealed class EconomyRules : RecordRules<EconomyConfig>
{
    public const int MaxEnergy = 100_000;
    public const int MaxRecoverySeconds = 86_400;
    public const int MaxCoins = 1_000_000;
    public const int MaxWaitSeconds = 7 * 86_400;

    public override void Check(EconomyConfig e, RecordSite site)
    {
        if (e.EnergyMax is < 1 or > MaxEnergy)
            throw site.Fail(nameof(EconomyConfig.EnergyMax), $"must be from 1 to {MaxEnergy}, found {e.EnergyMax}");
        if (e.EnergyCostTraining < 1 || e.EnergyCostTraining > e.EnergyMax)
            throw site.Fail(nameof(EconomyConfig.EnergyCostTraining), $"must be from 1 to the EnergyMax of {e.EnergyMax}, found {e.EnergyCostTraining}");
        if (e.EnergyRecoverySeconds is < 1 or > MaxRecoverySeconds)
            throw site.Fail(nameof(EconomyConfig.EnergyRecoverySeconds), $"must be from 1 to {MaxRecoverySeconds}, found {e.EnergyRecoverySeconds}");
        if (e.DailyRewardCoins is < 0 or > MaxCoins)
            throw site.Fail(nameof(EconomyConfig.DailyRewardCoins), $"must be from 0 to {MaxCoins}, found {e.DailyRewardCoins}");
        if (e.DailyRewardWaitSeconds is < 1 or > MaxWaitSeconds)
            throw site.Fail(nameof(EconomyConfig.DailyRewardWaitSeconds), $"must be from 1 to {MaxWaitSeconds}, found {e.DailyRewardWaitSeconds}");
    }
}
