using System.Globalization;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Storage;
using Script.Manager;

namespace Model;

/// <summary>
/// Looks over the stored progress when the game scene is made. The game itself only ever stores good
/// values; what this finds was stored by something else (a hand-edited or foreign-written database).
/// Every good value is kept. A known key holding a value of the wrong type is given its default, a
/// coin, point or counter value below zero is given 0, and an open-ball index outside the ball set is
/// brought into it: each is logged as a warning, stored corrected (so the player hears of it once), and
/// the keys are returned for the one notice on screen. Keys the game does not know are left as they
/// are; an unreadable one is only logged. Energy is never corrected: any value is a possible energy.
/// </summary>
public static class StoredProgressCheck
{
    enum Rule { Any, NotNegative, Ticks }

    readonly record struct Key(string Name, StoredType Type, Rule Rule = Rule.Any, int IntDefault = 0, string StringDefault = "");

    static readonly Key[] Keys =
    {
        new(PlayerData.CURRENT_OPEN_BALL, StoredType.Int, IntDefault: 1),
        new(PlayerData.CURRENT_POINTS, StoredType.Int, Rule.NotNegative),
        new(PlayerData.CURRENT_LEVEL, StoredType.Int, IntDefault: 1),
        new(PlayerData.BEST_SCORE, StoredType.Int, Rule.NotNegative),
        new(PlayerData.MONEY, StoredType.Int, Rule.NotNegative),
        new(PlayerData.EXPERIENCE, StoredType.Int, Rule.NotNegative),
        new(PlayerData.USER_NAME, StoredType.String, StringDefault: "Player"),
        new(PlayerData.ENERGY, StoredType.Int), // its default is the cap, read when it is needed
        new(PlayerData.ENERGY_MAX, StoredType.Int, IntDefault: 105),
        new(PlayerData.AVG_TRAINING_ACCURACY, StoredType.Float),
        new(PlayerData.NUMBER_TRAINING_SESSIONS, StoredType.Int, Rule.NotNegative),
        new(PlayerData.ONBOARDING_ACCURACY_SEEN, StoredType.Int),
        new(PlayerData.ONBOARDING_TWIST_SEEN, StoredType.Int),
        new(TimerData.LAST_PAYOUT_TIME_FOR_DAILY_REWARD, StoredType.String, Rule.Ticks, StringDefault: "0"),
        new(TimerData.END_OF_THE_LAST_GAME_SESSION, StoredType.String, Rule.Ticks, StringDefault: "0"),
        new(MusicManager.MUTE_MUSIC, StoredType.Int),
        new(SoundManager.MUTE_SOUND, StoredType.Int),
        new(MusicManager.MUSIC_VOLUME, StoredType.Int, IntDefault: 100),
        new(SoundManager.SOUND_VOLUME, StoredType.Int, IntDefault: 100),
        new(GameOptions.PAUSE_ON_FOCUS_LOSS, StoredType.Int, IntDefault: 1),
        new(GameOptions.UI_SCALE, StoredType.Int, IntDefault: 100),
        new(AnalyticsManager.GAME_COUNT, StoredType.Int, Rule.NotNegative),
        new(AnalyticsManager.TWIST_COUNT, StoredType.Int, Rule.NotNegative),
    };

    /// <summary>
    /// Checks and corrects the store of the running engine for a ball set of <paramref name="ballCount"/>
    /// balls, the corrections written together. Returns the known keys that were corrected, in table
    /// order; empty when all is well.
    /// </summary>
    public static List<string> Run(int ballCount)
    {
        var found = new List<string>();
        Settings.WriteTogether(() => Check(Settings.Store, ballCount, found));
        return found;
    }

    static void Check(ISettingsStore store, int ballCount, List<string> found)
    {
        foreach (var key in Keys)
        {
            var type = store.TypeOf(key.Name);
            if (type == StoredType.None) continue;
            if (type != key.Type)
            {
                Warn(found, key.Name, type == StoredType.Unreadable
                    ? "a value of no readable type; set to its default"
                    : $"stored as {Describe(type)}, not {Describe(key.Type)}; set to its default");
                StoreDefault(store, key);
                continue;
            }
            switch (key.Rule)
            {
                case Rule.NotNegative when store.GetInt(key.Name) is < 0 and var below:
                    Warn(found, key.Name, $"{below.ToString(CultureInfo.InvariantCulture)} is below zero; set to 0");
                    store.SetInt(key.Name, 0);
                    break;
                case Rule.Ticks when !long.TryParse(store.GetString(key.Name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _):
                    Warn(found, key.Name, "not a time; set to never");
                    StoreDefault(store, key);
                    break;
            }
        }

        // The round takes the ball before the newest one too: the index lies in 1 .. count - 1.
        if (ballCount >= 2 && store.TypeOf(PlayerData.CURRENT_OPEN_BALL) == StoredType.Int)
        {
            int stored = store.GetInt(PlayerData.CURRENT_OPEN_BALL);
            int clamped = Math.Clamp(stored, 1, ballCount - 1);
            if (clamped != stored)
            {
                Warn(found, PlayerData.CURRENT_OPEN_BALL,
                    $"{stored.ToString(CultureInfo.InvariantCulture)} is outside the set of {ballCount.ToString(CultureInfo.InvariantCulture)} balls; set to {clamped.ToString(CultureInfo.InvariantCulture)}");
                store.SetInt(PlayerData.CURRENT_OPEN_BALL, clamped);
            }
        }

        foreach (var name in store.UnreadableKeys)
        {
            if (Keys.Any(k => k.Name == name)) continue;
            Log.Warning($"StoredProgressCheck >> Run [{name}: a value of no readable type under a key the game does not use; left as it is]");
        }
    }

    static void StoreDefault(ISettingsStore store, Key key)
    {
        switch (key.Type)
        {
            case StoredType.Int:
                store.SetInt(key.Name, key.Name == PlayerData.ENERGY ? PlayerData.EnergyMax : key.IntDefault);
                break;
            case StoredType.Float:
                store.SetFloat(key.Name, 0f);
                break;
            default:
                store.SetString(key.Name, key.StringDefault);
                break;
        }
    }

    /// <summary>What the player is told of the keys <see cref="Run"/> corrected.</summary>
    public static string Notice(IReadOnlyList<string> keys) =>
        "Some saved values were damaged and were reset (" + string.Join(", ", keys.Distinct()) +
        "). The rest of your progress was kept.";

    static void Warn(List<string> found, string key, string problem)
    {
        Log.Warning($"StoredProgressCheck >> Run [{key}: {problem}]");
        found.Add(key);
    }

    static string Describe(StoredType type) => type switch
    {
        StoredType.Int => "an integer",
        StoredType.Float => "a decimal",
        StoredType.String => "a text",
        _ => "something else",
    };
}
