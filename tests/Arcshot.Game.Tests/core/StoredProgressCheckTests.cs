using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;
using Microsoft.Data.Sqlite;
using Model;
using Script.Manager;

namespace Arcshot.Game.Tests.core;

/// <summary>
/// A database written by something other than the game: one value stored wrongly, under a key the game
/// knows or one it does not, must cost the player nothing else. Each case is one row put straight into
/// the file beside a set of good values, then the store opened and checked as the game scene does.
/// </summary>
public sealed class StoredProgressCheckTests : IDisposable
{
    const int Balls = 6;
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("arcshot-check");
    string DbPath => Path.Combine(dir.FullName, "settings.db");

    public void Dispose() => dir.Delete(recursive: true);

    // key, the row's kind and value as SQL, what the game reads then, whether the player is told.
    public static TheoryData<string, string, string, bool> Rows => new()
    {
        { "MONEY", "2, 'lots'", "0", true },                      // a text where the game keeps an int
        { "MONEY", "0, 'lots'", "0", true },                      // a row whose value is not its kind
        { "MONEY", "0, -50", "0", true },                         // below zero
        { "EXPERIENCE", "0, -1", "0", true },
        { "CURRENT_POINTS", "0, -7", "0", true },
        { "BEST_SCORE", "0, -3", "0", true },
        { "NUMBER_TRAINING_SESSIONS", "0, -2", "0", true },
        { "GAME_COUNT", "0, -4", "0", true },
        { "USER_NAME", "0, 12", "Player", true },
        { "AVG_TRAINING_ACCURACY", "2, 'high'", "0", true },
        { "AVG_TRAINING_ACCURACY", "1, 0.5", "0", true },          // a real, not the float's bits
        { "CURRENT_OPEN_BALL", "0, 40", "5", true },               // past the ball set: its last ball
        { "CURRENT_OPEN_BALL", "0, -3", "1", true },               // the round also takes the ball before it
        { "CURRENT_OPEN_BALL", "0, 3", "3", false },
        { "LAST_PAYOUT_TIME_FOR_DAILY_REWARD", "2, 'yesterday'", "0", true },
        { "LAST_PAYOUT_TIME_FOR_DAILY_REWARD", "0, 5", "0", true },
        { "ENERGY", "0, -40000", "-40000", false },                // any energy is possible
        { "ENERGY", "0, 5000", "5000", false },
        { "ENERGY", "2, 'full'", "105", true },
        { "SOMETHING_ELSE", "9, x'00'", "", false },               // unknown and unreadable: left alone
        { "SOMETHING_ELSE", "2, 'fine'", "", false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void One_wrong_value_reads_as_its_default_and_every_good_value_is_kept(string key, string kindAndValue, string reads, bool told)
    {
        using (var fresh = SqliteSettingsStore.Open(DbPath))
        {
            fresh.SetInt(PlayerData.CURRENT_POINTS, 250);
            fresh.SetInt(PlayerData.BEST_SCORE, 40);
            fresh.SetInt(PlayerData.MONEY, 900);
            fresh.SetString(PlayerData.USER_NAME, "Ann");
            fresh.SetInt(PlayerData.CURRENT_OPEN_BALL, 2);
            fresh.SetFloat(PlayerData.AVG_TRAINING_ACCURACY, 0.25f);
        }
        Sql($"INSERT OR REPLACE INTO settings (key, kind, value) VALUES ('{key}', {kindAndValue})");
        var row = RawRow(key);

        var warnings = new List<string>();
        List<string> corrected;
        using (var store = SqliteSettingsStore.Open(DbPath))
        using (var engine = new Arcshot.Engine.Engine(new EngineOptions { Store = store, Clock = new ManualClock() }))
        {
            engine.Log.MessageReceived += m => { if (m.Kind == LogKind.Warning) warnings.Add(m.Text); };
            Assert.Null(store.RecoveryMessage);
            corrected = StoredProgressCheck.Run(Balls);

            Assert.Equal(reads, Read(key));
            foreach (var (good, value) in new[] { ("CURRENT_POINTS", "250"), ("BEST_SCORE", "40"), ("MONEY", "900"), ("USER_NAME", "Ann"), ("CURRENT_OPEN_BALL", "2"), ("AVG_TRAINING_ACCURACY", "0.25") })
            {
                if (good != key) Assert.Equal(value, Read(good));
            }
        }

        Assert.Equal(told ? [key] : [], corrected);
        if (told || key == "SOMETHING_ELSE" && kindAndValue.StartsWith('9')) Assert.Contains(warnings, w => w.Contains(key, StringComparison.Ordinal));
        else Assert.Empty(warnings);
        // What was corrected is stored so, and heard of once; a key the game does not know stays as it was.
        if (!told) Assert.Equal(row, RawRow(key));
        using var again = SqliteSettingsStore.Open(DbPath);
        using var second = new Arcshot.Engine.Engine(new EngineOptions { Store = again, Clock = new ManualClock() });
        Assert.Empty(StoredProgressCheck.Run(Balls));
        Assert.Equal(reads, Read(key));
    }

    static string Read(string key) => key switch
    {
        "MONEY" => PlayerData.Money.ToString(CultureInfo.InvariantCulture),
        "EXPERIENCE" => PlayerData.Experience.ToString(CultureInfo.InvariantCulture),
        "CURRENT_POINTS" => PlayerData.CurrentPoints.ToString(CultureInfo.InvariantCulture),
        "BEST_SCORE" => PlayerData.BestScore.ToString(CultureInfo.InvariantCulture),
        "NUMBER_TRAINING_SESSIONS" => PlayerData.NumberTrainingSessions.ToString(CultureInfo.InvariantCulture),
        "GAME_COUNT" => Settings.GetInt(AnalyticsManager.GAME_COUNT).ToString(CultureInfo.InvariantCulture),
        "USER_NAME" => PlayerData.UserName,
        "AVG_TRAINING_ACCURACY" => PlayerData.AvgTrainingAccuracy.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "CURRENT_OPEN_BALL" => PlayerData.CurrentOpenBall.ToString(CultureInfo.InvariantCulture),
        "LAST_PAYOUT_TIME_FOR_DAILY_REWARD" => TimerData.LastPayoutTimeForDailyReward.ToString(CultureInfo.InvariantCulture),
        "ENERGY" => PlayerData.Energy.ToString(CultureInfo.InvariantCulture),
        _ => "",
    };

    void Sql(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    string RawRow(string key)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT kind || ' ' || quote(value) FROM settings WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return (string)command.ExecuteScalar()!;
    }
}
