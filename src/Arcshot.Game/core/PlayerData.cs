using Arcshot.Engine.Storage;

namespace Model;

/// <summary>
/// The player's progress, read from and written to the settings store on every access: ball unlocking,
/// points, best score, coins, experience, nickname, energy and the training averages. A value stored as
/// another type reads as the key's default; coins, experience, points and counters stored below zero
/// read 0 (only something outside the game can store them so). Energy reads as stored, whatever it is.
/// </summary>
public static class PlayerData
{
    public const string CURRENT_OPEN_BALL = "CURRENT_OPEN_BALL";
    public const string CURRENT_POINTS = "CURRENT_POINTS";
    public const string CURRENT_LEVEL = "CURRENT_LEVEL";
    public const string BEST_SCORE = "BEST_SCORE";
    public const string MONEY = "MONEY";
    public const string EXPERIENCE = "EXPERIENCE";
    public const string USER_NAME = "USER_NAME";
    public const string ENERGY = "ENERGY";
    public const string ENERGY_MAX = "ENERGY_MAX";
    public const string AVG_TRAINING_ACCURACY = "AVG_TRAINING_ACCURACY";
    public const string NUMBER_TRAINING_SESSIONS = "NUMBER_TRAINING_SESSIONS";
    public const string ONBOARDING_ACCURACY_SEEN = "ONBOARDING_ACCURACY_SEEN";
    public const string ONBOARDING_TWIST_SEEN = "ONBOARDING_TWIST_SEEN";

    // The game runs one engine on one thread; engines on other threads (tests side by side) keep
    // listeners of their own, as the store the values come from is theirs too.
    [ThreadStatic] static Action<int>? onChangeEnergy;
    [ThreadStatic] static Action<int>? onChangeMoney;

    /// <summary>Raised by the <see cref="Energy"/> setter once a changed value was stored (after the commit of a write together), with that value.</summary>
    public static event Action<int>? OnChangeEnergy
    {
        add => onChangeEnergy += value;
        remove => onChangeEnergy -= value;
    }

    /// <summary>Raised by the <see cref="Money"/> setter once a changed value was stored (after the commit of a write together), with that value.</summary>
    public static event Action<int>? OnChangeMoney
    {
        add => onChangeMoney += value;
        remove => onChangeMoney -= value;
    }

    /// <summary>Index, in the ball set, of the highest unlocked ball.</summary>
    public static int CurrentOpenBall
    {
        get => Settings.GetInt(CURRENT_OPEN_BALL, 1);
        set => Settings.SetInt(CURRENT_OPEN_BALL, value);
    }

    /// <summary>Training points gathered over all training games; they unlock balls.</summary>
    public static int CurrentPoints
    {
        get => Math.Max(0, Settings.GetInt(CURRENT_POINTS, 0));
        set => Settings.SetInt(CURRENT_POINTS, value);
    }

    public static int CurrentLevel
    {
        get => Settings.GetInt(CURRENT_LEVEL, 1);
        set => Settings.SetInt(CURRENT_LEVEL, value);
    }

    /// <summary>Best training score.</summary>
    public static int BestScore
    {
        get => Math.Max(0, Settings.GetInt(BEST_SCORE, 0));
        set => Settings.SetInt(BEST_SCORE, value);
    }

    /// <summary>Coins. Writing the stored value again does nothing.</summary>
    public static int Money
    {
        get => Math.Max(0, Settings.GetInt(MONEY, 0));
        set
        {
            if (value == Money) return;
            Settings.SetInt(MONEY, value);
            Settings.AfterCommit(() => onChangeMoney?.Invoke(value));
        }
    }

    /// <summary>Adds coins; a sum past the largest int stays at the largest int.</summary>
    public static void AddMoney(int coins) => Money = SaturatingAdd(Money, coins);

    public static int Experience
    {
        get => Math.Max(0, Settings.GetInt(EXPERIENCE, 0));
        set => Settings.SetInt(EXPERIENCE, value);
    }

    /// <summary>Adds experience; a sum past the largest int stays at the largest int.</summary>
    public static void AddExperience(int points) => Experience = SaturatingAdd(Experience, points);

    /// <summary>The player's nickname.</summary>
    public static string UserName
    {
        get => Settings.GetString(USER_NAME, "Player");
        set => Settings.SetString(USER_NAME, value);
    }

    /// <summary>
    /// Energy; a new player has <see cref="EnergyMax"/>. Writing the value it reads now (default
    /// included) does nothing.
    /// </summary>
    public static int Energy
    {
        get => Settings.GetInt(ENERGY, EnergyMax);
        set
        {
            if (value == Energy) return;
            Settings.SetInt(ENERGY, value);
            Settings.AfterCommit(() => onChangeEnergy?.Invoke(value));
        }
    }

    /// <summary>Energy cap and the energy of a new player: the economy record's unless one is stored.</summary>
    public static int EnergyMax
    {
        get => Settings.GetInt(ENERGY_MAX, Script.SObject.EconomyConfig.Current.EnergyMax);
        set => Settings.SetInt(ENERGY_MAX, value);
    }

    /// <summary>Running mean of the training accuracy (hits / shots) over <see cref="NumberTrainingSessions"/> games.</summary>
    public static float AvgTrainingAccuracy
    {
        get => Settings.GetFloat(AVG_TRAINING_ACCURACY, 0f);
        set => Settings.SetFloat(AVG_TRAINING_ACCURACY, value);
    }

    public static int NumberTrainingSessions
    {
        get => Math.Max(0, Settings.GetInt(NUMBER_TRAINING_SESSIONS, 0));
        set => Settings.SetInt(NUMBER_TRAINING_SESSIONS, value);
    }

    /// <summary>The aiming hint has been shown and dismissed (stored as 0 or 1).</summary>
    public static bool OnboardingAccuracySeen
    {
        get => Settings.GetInt(ONBOARDING_ACCURACY_SEEN, 0) != 0;
        set => Settings.SetInt(ONBOARDING_ACCURACY_SEEN, value ? 1 : 0);
    }

    /// <summary>The twist hint has been shown and dismissed (stored as 0 or 1).</summary>
    public static bool OnboardingTwistSeen
    {
        get => Settings.GetInt(ONBOARDING_TWIST_SEEN, 0) != 0;
        set => Settings.SetInt(ONBOARDING_TWIST_SEEN, value ? 1 : 0);
    }

    /// <summary>a + b, held at the ends of the int range instead of wrapping round.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
