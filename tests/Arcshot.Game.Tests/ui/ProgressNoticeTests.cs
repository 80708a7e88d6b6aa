/*
 * Plays the game flow over settings stores that misbehave and checks what the player is told and
 * what survives. Two tests wrap a memory store in a nested store that forwards its calls and adds
 * one fault: a save problem switched on mid-run, or a single write that throws. The third test
 * damages a real SQLite file through a separate connection and starts the game on it twice, so its
 * two starts must stay in order. Results are read from the notice on screen, the flow's log and
 * exception list, and the static PlayerData, which is checked while the flow under test is still
 * alive.
 */
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;
using Arcshot.Game.Tests.flows;
using Microsoft.Data.Sqlite;
using Model;
using Script.UI;

namespace Arcshot.Game.Tests.ui;

/// <summary>
/// What the player is told when the saved progress is in trouble, and that the game plays on: damaged
/// values reset, writes that no longer reach the disk, a daily reward whose claim could not be stored.
/// </summary>
public sealed class ProgressNoticeTests
{
    /// <summary>
    /// The problem is switched on only after the start popup is reached, so the first assertion
    /// proves that a healthy store shows no notice.
    /// </summary>
    [Fact]
    public void Writes_that_stop_reaching_the_disk_are_told_once_and_play_goes_on()
    {
        var store = new UnsavableStore(new MemorySettingsStore());
        using var flow = new GameFlow(store);
        flow.GreetAndClaim();
        flow.Top<StartScreenPopup>();
        Assert.False(flow.Ui.notice!.GameObject.ActiveSelf);

        // One tick after the property is set is enough for the notice to appear. The player reads
        // the fixed CannotSaveNotice text, while the cause, "disk is full", is looked for in the
        // log.
        store.SaveProblem = "Settings database '/data/settings.db' cannot be written (database or disk is full)";
        flow.Host.Tick();
        Assert.True(flow.Ui.notice.GameObject.ActiveSelf);
        Assert.Equal(GameUIScene.CannotSaveNotice, flow.Ui.noticeText!.Text);
        Assert.Contains(flow.Log, m => m.Text.Contains("disk is full", StringComparison.Ordinal));

        // Training starts with the save problem still set. The wrapper goes on forwarding writes
        // to the memory store, so a round exists and the energy reads 90.
        flow.StartTraining();
        Assert.NotNull(flow.Round);
        Assert.Equal(90, PlayerData.Energy);

        // The wait outlasts NoticeSeconds by one second with SaveProblem still set, so a notice
        // raised again for the same problem and left open would be caught here.
        flow.Click(flow.Ui.noticeClose!);
        flow.Host.RunFor(GameUIScene.NoticeSeconds + 1);
        Assert.False(flow.Ui.notice.GameObject.ActiveSelf); // the problem stays, the notice does not come back
        Assert.Empty(flow.Exceptions);
    }

    /// <summary>
    /// The first start must name the damaged key and reset it. The second start on the same file
    /// must then be silent, which proves that the reset was written to disk and not only held in
    /// memory.
    /// </summary>
    [Fact]
    public void Damaged_values_are_told_once_at_the_start_that_resets_them()
    {
        var dir = Directory.CreateTempSubdirectory("arcshot-notice");
        try
        {
            var path = Path.Combine(dir.FullName, "settings.db");
            using (var fresh = SqliteSettingsStore.Open(path))
            {
                // Writing through the store itself creates the settings table and two sound rows.
                // The using block closes the store before the raw connection touches the file.
                fresh.SetInt(PlayerData.CURRENT_POINTS, 250);
                fresh.SetInt(Script.Manager.AnalyticsManager.GAME_COUNT, 3);
            }
            // With pooling off, disposing the connection really closes the file. A pooled
            // connection could keep its handle open and make the directory delete in the finally
            // block fail on some systems.
            using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                // MONEY is a key the game reads as a number, and here it holds the text 'lots'.
                // NOT_OURS is a key the game does not know, so it must be neither reported to the
                // player nor removed.
                command.CommandText = "INSERT INTO settings (key, kind, value) VALUES ('MONEY', 2, 'lots'), ('NOT_OURS', 7, x'01')";
                command.ExecuteNonQuery();
            }

            var clock = new ManualClock();
            // Stacked usings are disposed in reverse order, so the flow ends before the store it
            // writes to is closed.
            using (var store = SqliteSettingsStore.Open(path))
            using (var first = new GameFlow(store, clock))
            {
                Assert.True(first.Ui.notice!.GameObject.ActiveSelf);
                Assert.Contains("MONEY", first.Ui.noticeText!.Text, StringComparison.Ordinal);
                Assert.DoesNotContain("NOT_OURS", first.Ui.noticeText.Text, StringComparison.Ordinal);
                // Only the damaged value falls back to its default: the 250 points stored beside
                // it are still there, while the money reads 0.
                Assert.Equal(250, PlayerData.CurrentPoints);
                Assert.Equal(0, PlayerData.Money);
            }
            using (var store = SqliteSettingsStore.Open(path))
            using (var second = new GameFlow(store, clock))
            {
                Assert.False(second.Ui.notice!.GameObject.ActiveSelf);
                Assert.Equal(250, PlayerData.CurrentPoints);
                Assert.Equal(["NOT_OURS"], store.UnreadableKeys); // never the game's to touch
            }
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// The first click on the open button makes the claim's write throw. The popup must stay on top
    /// with nothing paid, and a second click on the same button must then pay 300 and close it.
    /// </summary>
    [Fact]
    public void A_daily_reward_claim_that_could_not_be_stored_leaves_the_popup_working_and_the_reward_offered()
    {
        var store = new FailingOnceStore(new MemorySettingsStore(), TimerData.LAST_PAYOUT_TIME_FOR_DAILY_REWARD);
        using var flow = new GameFlow(store);
        flow.Click(flow.Top<UserGreetingPopup>().buttonOk!);
        var reward = flow.Top<DailyRewardPopup>();

        flow.Click(reward.openButton!);
        Assert.Contains(flow.Exceptions, e => e.Contains("disk full", StringComparison.Ordinal));
        Assert.Same(reward, flow.Open().Last());
        Assert.Equal(0, PlayerData.Money);

        // The store has used up its one failure, so this attempt stores the claim time and the
        // reward is paid once: 300, not 600.
        flow.Click(reward.openButton!);
        Assert.Equal(300, PlayerData.Money);
        Assert.DoesNotContain(reward, flow.Open());
        flow.Top<StartScreenPopup>();
    }

    /// <summary>A store whose writes stop reaching the disk when told: it keeps them in memory and says so, as the database store does.</summary>
    sealed class UnsavableStore(ISettingsStore inner) : ISettingsStore
    {
        /// <summary>
        /// Null until a test sets it. Setting it changes only what the store reports, as the
        /// setters below still hand their values to the inner store.
        /// </summary>
        public string? SaveProblem { get; set; }
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void WriteTogether(Action writes) => inner.WriteTogether(writes);
        public void AfterCommit(Action action) => inner.AfterCommit(action);
        public StoredType TypeOf(string key) => inner.TypeOf(key);
        public void Dispose() { }
    }

    /// <summary>A store whose first write of one key throws, the way a store without a fallback fails on a full disk.</summary>
    sealed class FailingOnceStore(ISettingsStore inner, string key) : ISettingsStore
    {
        /// <summary>
        /// Set by the first failure and not reset afterwards, so one instance fails at most once.
        /// </summary>
        bool failed;
        public bool HasKey(string k) => inner.HasKey(k);
        public int GetInt(string k, int defaultValue = 0) => inner.GetInt(k, defaultValue);
        public float GetFloat(string k, float defaultValue = 0f) => inner.GetFloat(k, defaultValue);
        public string GetString(string k, string defaultValue = "") => inner.GetString(k, defaultValue);
        /// <summary>
        /// Check runs before the inner write, so a failed call leaves the old value, or no value,
        /// under the key.
        /// </summary>
        public void SetInt(string k, int value) { Check(k); inner.SetInt(k, value); }
        public void SetFloat(string k, float value) { Check(k); inner.SetFloat(k, value); }
        public void SetString(string k, string value) { Check(k); inner.SetString(k, value); }
        /// <summary>
        /// The inner store runs the delegate, but writes that the delegate makes through this
        /// wrapper still pass through Check.
        /// </summary>
        public void WriteTogether(Action writes) => inner.WriteTogether(writes);
        public void AfterCommit(Action action) => inner.AfterCommit(action);
        public StoredType TypeOf(string k) => inner.TypeOf(k);
        public void Dispose() { }
        void Check(string k)
        {
            // Other keys pass untouched. The flag is raised before the throw, since otherwise the
            // retry would fail as well.
            if (k != key || failed) return;
            failed = true;
            throw new IOException("disk full");
        }
    }
}
