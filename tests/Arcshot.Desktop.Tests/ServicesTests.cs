/*
 * Exercises the event log and the reminder schedule directly, without a window, against real files
 * in a temporary folder. The helpers build a client or a schedule over the same paths, a
 * hand-moved clock and a shared list of log messages. Building a second one therefore stands for a
 * restart of the game: it knows only what the first one wrote to disk. Most tests act, reopen or
 * reread the file, and then check the messages as well; the last goes through DesktopServices,
 * which joins both services.
 */
using System.Text.Json;
using Arcshot.Engine.Platform;

namespace Arcshot.Desktop.Tests;

[Collection(InProcess.Name)]
public sealed class ServicesTests : IDisposable
{
    const string Key = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the folder, clock and message
    /// list are not shared between tests.
    /// </summary>
    readonly string dataDir = Directory.CreateTempSubdirectory("arcshot-services-").FullName;
    /// <summary>
    /// Local time, because events carry the local offset. It moves only when a test advances it,
    /// which makes exact comparisons of times possible.
    /// </summary>
    readonly ManualClock clock = new(new DateTime(2026, 3, 1, 18, 30, 0, DateTimeKind.Local));
    readonly List<string> logged = new();

    /// <summary>
    /// xUnit calls this after each test, once the clients held by using in the test have closed
    /// their files.
    /// </summary>
    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    string EventsPath => Path.Combine(dataDir, "events.jsonl");
    string SchedulePath => Path.Combine(dataDir, "notifications.json");

    JsonLinesAnalyticsClient Analytics(string? path = null) => new(path ?? EventsPath, clock, logged.Add);
    FileLocalNotifications Notifications(int? openedBy = null) => new(SchedulePath, clock, openedBy, logged.Add);

    /// <summary>
    /// File.ReadAllLines does not share the file with a writer, so tests dispose their client
    /// first. Clone frees each element from the lifetime of its JsonDocument.
    /// </summary>
    List<JsonElement> ReadEvents() =>
        File.ReadAllLines(EventsPath).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// The fire time is fixed when the reminder is built; advancing the clock afterwards brings it
    /// nearer.
    /// </summary>
    LocalNotification Reminder(int id, TimeSpan inFuture) =>
        new(id, "channel_id", "Energy recovery", "Full of strength to continue", "icon_small_energy", "icon_large", clock.Now + inFuture);

    // ---- analytics ----

    [Fact]
    public void Events_are_lines_with_the_local_time_the_name_and_the_properties_in_order()
    {
        using (var client = Analytics())
        {
            client.LogEvent("ClickTraining");
            // Sets the second event apart from the first. Its expected time is 18:30:02.5, so the
            // half second has to survive the trip through the file.
            clock.AdvanceSeconds(2.5);
            client.LogEvent("TournamentResult", new EventProperties
            {
                { "nameTournament", "City \"Cup\" ü" }, { "coin", 150 }, { "wins", 3 }, { "accuracy", 0.625f }, { "open", true },
            });
            client.LogEvent("TournamentBattleResult", new EventProperties { { "totalScore", new[] { 12, 9 } } });
        }

        var events = ReadEvents();
        Assert.Equal(new[] { "ClickTraining", "TournamentResult", "TournamentBattleResult" }, events.Select(e => e.GetProperty("name").GetString()));
        // An event logged without properties leaves the member out altogether, rather than writing
        // an empty object or null.
        Assert.False(events[0].TryGetProperty("properties", out _));

        var time = DateTimeOffset.Parse(events[1].GetProperty("time").GetString()!, CultureInfo.InvariantCulture);
        // DateTimeOffset equality compares the instant only, so the same moment written in UTC
        // would pass here. The next line checks the offset itself.
        Assert.Equal(new DateTimeOffset(clock.Now), time);
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(clock.Now), time.Offset);

        var properties = events[1].GetProperty("properties");
        Assert.Equal(new[] { "nameTournament", "coin", "wins", "accuracy", "open" }, properties.EnumerateObject().Select(p => p.Name));
        Assert.Equal("City \"Cup\" ü", properties.GetProperty("nameTournament").GetString());
        Assert.Equal(150, properties.GetProperty("coin").GetInt32());
        // 0.625 is 5/8, which a float holds exactly, so plain equality is enough.
        Assert.Equal(0.625f, properties.GetProperty("accuracy").GetSingle());
        Assert.True(properties.GetProperty("open").GetBoolean());
        Assert.Equal(new[] { 12, 9 }, events[2].GetProperty("properties").GetProperty("totalScore").EnumerateArray().Select(n => n.GetInt32()));
    }

    [Fact]
    public void An_event_is_in_the_file_as_soon_as_it_was_logged()
    {
        using var client = Analytics();
        client.LogEvent("ClickShop");

        // Read while the client still holds the file open.
        using var reader = new StreamReader(new FileStream(EventsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        // The client has not been disposed, so the line can only be here if LogEvent itself pushed
        // it out to the file.
        Assert.Contains("\"ClickShop\"", reader.ReadToEnd());
    }

    [Fact]
    public void A_float_that_json_cannot_hold_is_written_as_text()
    {
        // 0f / 0f is NaN, for which JSON has no number. The plain 0 beside it must stay a number.
        using (var client = Analytics())
            client.LogEvent("Training_Result", new EventProperties { { "accuracy", 0f / 0f }, { "hits", 0 } });

        var properties = Assert.Single(ReadEvents()).GetProperty("properties");
        Assert.Equal("NaN", properties.GetProperty("accuracy").GetString());
        Assert.Equal(0, properties.GetProperty("hits").GetInt32());
    }

    [Fact]
    public void Runs_append_to_the_same_file_and_the_key_never_reaches_it()
    {
        // Each turn disposes its client, and that is what writes session_end: ClickBonus is the
        // last call made on it. The second turn must add to the file, giving six events in all.
        for (int run = 0; run < 2; run++)
        {
            using var client = Analytics();
            client.SetDiagnosticLogging(true);
            client.SetAutomaticSessionEvents(true);
            client.Initialize(Key);
            client.SetTrackingOptions(new Dictionary<string, bool> { ["disableCity"] = true, ["disableIPAddress"] = true });
            client.LogEvent("ClickBonus");
        }

        Assert.Equal(
            new[] { "session_start", "ClickBonus", "session_end", "session_start", "ClickBonus", "session_end" },
            ReadEvents().Select(e => e.GetProperty("name").GetString()));
        var text = File.ReadAllText(EventsPath);
        Assert.DoesNotContain(Key, text);
        Assert.DoesNotContain("disableCity", text);
        // Assert.All passes on an empty list, so without this check the next line could prove
        // nothing.
        Assert.NotEmpty(logged); // the diagnostic lines were on …
        Assert.All(logged, line => Assert.DoesNotContain(Key, line)); // … and never carry the key
    }

    [Fact]
    public void A_line_left_half_written_by_a_crash_does_not_swallow_the_next_event()
    {
        // One whole line, then a second cut off without a line break. The client has to end the
        // broken line before it writes, or the new event would be glued to it.
        File.WriteAllText(EventsPath, "{\"time\":\"2026-03-01T18:00:00+01:00\",\"name\":\"ClickHome\"}\n{\"time\":\"2026-03-01T18:");

        using (var client = Analytics()) client.LogEvent("ClickTraining");

        var lines = File.ReadAllLines(EventsPath);
        // The whole line, the broken one left as it was, and the new event.
        Assert.Equal(3, lines.Length);
        Assert.Equal("ClickTraining", JsonDocument.Parse(lines[2]).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        Directory.CreateDirectory(EventsPath); // a folder where the file should be

        using var client = Analytics();
        client.LogEvent("ClickTraining");
        client.LogEvent("ClickTournament");

        // Two events were logged but only one message came, and it names the path.
        var report = Assert.Single(logged);
        Assert.Contains(EventsPath, report);
    }

    [Fact]
    public void A_full_disk_is_reported_once_and_the_game_goes_on()
    {
        if (!File.Exists("/dev/full")) return; // Linux only: a device on which every write fails with "no space"
        var path = Path.Combine(dataDir, "full.jsonl");
        // Through the link the file opens normally and only the writes fail, unlike the folder in
        // the test above, which cannot be opened as a file at all. Deleting the data folder
        // removes just the link.
        File.CreateSymbolicLink(path, "/dev/full");

        using var client = Analytics(path);
        client.LogEvent("ClickTraining");
        client.LogEvent("ClickTournament");

        Assert.Contains(path, Assert.Single(logged));
    }

    // ---- local notifications ----

    [Fact]
    public void The_schedule_survives_a_restart_and_statuses_follow_the_fire_time()
    {
        var sent = Reminder(10002, TimeSpan.FromMinutes(5));
        Notifications().Send(sent);

        var reopened = Notifications();
        Assert.Equal(NotificationStatus.Scheduled, reopened.GetStatus(10002));
        // The reopened schedule builds its reminder from the file, so this compares the fields by
        // value and shows that they all came back.
        Assert.Equal(sent, reopened.Find(10002));
        Assert.Equal(NotificationStatus.Unavailable, reopened.GetStatus(10001));

        // Lands exactly on the fire time, 18:35, which already counts as delivered.
        clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(NotificationStatus.Delivered, reopened.GetStatus(10002));

        reopened.Cancel(10002);
        // A fresh instance no longer finds the reminder, so Cancel wrote the change to disk at
        // once.
        Assert.Equal(NotificationStatus.Unavailable, Notifications().GetStatus(10002));
        Assert.Empty(logged);
    }

    [Fact]
    public void Sending_an_id_again_replaces_it_and_the_file_is_written_whole()
    {
        var schedule = Notifications();
        schedule.Send(Reminder(10001, TimeSpan.FromHours(1)));
        schedule.Send(Reminder(10002, TimeSpan.FromMinutes(5)));
        schedule.Send(Reminder(10002, TimeSpan.FromMinutes(9)));

        // The last Send wins: 9 minutes, not 5. The array below holds two entries, not three.
        Assert.Equal(clock.Now.AddMinutes(9), Notifications().Find(10002)!.FireTime);
        using var document = JsonDocument.Parse(File.ReadAllBytes(SchedulePath));
        Assert.Equal(2, document.RootElement.GetProperty("notifications").GetArrayLength());
        // No temporary or backup file may be left beside the schedule after a save.
        Assert.Equal(new[] { "notifications.json" }, Directory.GetFiles(dataDir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{}")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "notifications": [ { "id": 10001 } ] }""")]
    [InlineData("""{ "notifications": [ { "id": 10001, "channel": "channel_id", "title": "t", "text": "x", "smallIcon": "s", "largeIcon": "l", "fireTime": "soon" } ] }""")]
    public void A_broken_schedule_is_set_aside_and_an_empty_one_used(string content)
    {
        // The cases run from text that is no JSON, through JSON of the wrong shape, to an entry
        // lacking fields and one whose fire time cannot be parsed.
        File.WriteAllText(SchedulePath, content);

        var schedule = Notifications();
        Assert.Equal(NotificationStatus.Unavailable, schedule.GetStatus(10001));

        // The broken file is moved, not copied: its content is kept under the new name and the
        // usual path is free.
        Assert.Equal(content, File.ReadAllText(SchedulePath + ".corrupt"));
        Assert.False(File.Exists(SchedulePath));
        Assert.Contains(SchedulePath + ".corrupt", Assert.Single(logged));

        // The same instance must still be able to save after the failure, and the save must leave
        // the set-aside copy untouched.
        schedule.Send(Reminder(10001, TimeSpan.FromHours(1)));
        Assert.Equal(NotificationStatus.Scheduled, Notifications().GetStatus(10001));
        Assert.Equal(content, File.ReadAllText(SchedulePath + ".corrupt"));
    }

    [Fact]
    public void The_services_keep_their_files_in_the_data_folder_and_know_the_opening_reminder()
    {
        using (var services = DesktopServices.Create(dataDir, 10002, clock, logged.Add))
        {
            // The id is passed on as given; no reminder 10002 has been sent in this folder.
            Assert.Equal(10002, services.Notifications.OpenedById);
            services.Analytics.LogEvent("ClickPrivacy");
            services.Notifications.Send(Reminder(10001, TimeSpan.FromHours(1)));
        }

        Assert.True(File.Exists(EventsPath));
        Assert.True(File.Exists(SchedulePath));
        // Without an opening reminder the id stays null, even though the schedule on disk now
        // holds one.
        Assert.Null(DesktopServices.Create(dataDir, null, clock, logged.Add).Notifications.OpenedById);
    }
}
