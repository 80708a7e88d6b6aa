using System.Text.Json;
using System.Text.Json.Serialization;
using Arcshot.Engine.Platform;

namespace Arcshot.Desktop;

/// <summary>
/// The desktop's local notifications. The schedule lives in <c>notifications.json</c> in the data
/// folder, so what was scheduled outlives the run; it is read on first use and rewritten after every
/// change through a temporary file that replaces it, so a crash leaves the old or the new schedule,
/// never half of one. A notification reads <see cref="NotificationStatus.Scheduled"/> before its fire
/// time and <see cref="NotificationStatus.Delivered"/> from then on, until it is cancelled; an id not on
/// the schedule reads <see cref="NotificationStatus.Unavailable"/>. A schedule file that cannot be
/// understood is kept beside it as ".corrupt" and the schedule starts empty. The notification that
/// opened the game comes from the command line (<c>--notification-id N</c>).
/// </summary>
public sealed partial class FileLocalNotifications : ILocalNotifications
{
    public const string FileName = "notifications.json";

    // Made at build time: the schedule is read as the game scene opens, and reflection-based JSON
    // would first spend some 60 ms getting ready there.
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
    [JsonSerializable(typeof(ScheduleFile))]
    sealed partial class ScheduleJson : JsonSerializerContext;

    readonly IClock clock;
    readonly Action<string> log;
    readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    SortedDictionary<int, Entry>? schedule;
    bool writeFailureReported;

    /// <param name="path">The schedule file.</param>
    /// <param name="clock">The game's wall clock: statuses follow from it.</param>
    /// <param name="openedById">The notification that opened the game, from the command line, or none.</param>
    /// <param name="log">Where a set-aside schedule and a failed write are reported.</param>
    public FileLocalNotifications(string path, IClock clock, int? openedById, Action<string> log)
    {
        FilePath = Path.GetFullPath(path);
        this.clock = clock;
        this.log = log;
        OpenedById = openedById;
    }

    public string FilePath { get; }

    public int? OpenedById { get; }

    /// <summary>The registered channels (kept for the run; the game registers its channel at every start).</summary>
    public IReadOnlyCollection<NotificationChannel> Channels => channels.Values;

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        channels[channel.Id] = channel;
    }

    public void Send(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var entries = Schedule;
        entries[notification.Id] = Entry.From(notification);
        Save(entries);
    }

    public NotificationStatus GetStatus(int id) =>
        Schedule.TryGetValue(id, out var entry)
            ? MemoryLocalNotifications.StatusAt(entry.FireTime, clock.Now)
            : NotificationStatus.Unavailable;

    public void Cancel(int id)
    {
        var entries = Schedule;
        if (entries.Remove(id)) Save(entries);
    }

    /// <summary>The notification on the schedule under <paramref name="id"/>, or none.</summary>
    public LocalNotification? Find(int id) => Schedule.TryGetValue(id, out var entry) ? entry.ToNotification() : null;

    SortedDictionary<int, Entry> Schedule => schedule ??= Load();

    SortedDictionary<int, Entry> Load()
    {
        var entries = new SortedDictionary<int, Entry>();
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return entries;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"The notification schedule {FilePath} cannot be read ({e.Message}); the schedule starts empty.");
            return entries;
        }

        string? problem;
        try
        {
            var file = JsonSerializer.Deserialize(bytes, ScheduleJson.Default.ScheduleFile);
            problem = file?.Notifications is null ? "no notification list" : null;
            if (file?.Notifications is { } list)
                foreach (var entry in list)
                {
                    problem = entry is null ? "an empty entry" : entry.Problem();
                    if (problem is not null) break;
                    entries[entry!.Id] = entry;
                }
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }

        if (problem is null) return entries;
        var movedTo = SetAside();
        log(movedTo is null
            ? $"The notification schedule {FilePath} is broken ({problem}) and could not be moved aside; the schedule starts empty."
            : $"The notification schedule {FilePath} is broken ({problem}); it was kept as {movedTo} and the schedule starts empty.");
        return new SortedDictionary<int, Entry>();
    }

    /// <summary>Renames the schedule to the first free ".corrupt", ".corrupt.1", …; null when that fails.</summary>
    string? SetAside()
    {
        try
        {
            for (int n = 0; ; n++)
            {
                var target = n == 0 ? FilePath + ".corrupt" : $"{FilePath}.corrupt.{n}";
                if (File.Exists(target)) continue;
                File.Move(FilePath, target);
                return target;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    void Save(SortedDictionary<int, Entry> entries)
    {
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(new ScheduleFile { Notifications = entries.Values.ToList<Entry?>() }, ScheduleJson.Default.ScheduleFile);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                log($"The notification schedule {FilePath} cannot be written ({e.Message}); this run keeps it in memory.");
            }
        }
    }

    sealed class ScheduleFile
    {
        public List<Entry?>? Notifications { get; set; }
    }

    sealed class Entry
    {
        [JsonRequired] public int Id { get; set; }
        public string? Channel { get; set; }
        public string? Title { get; set; }
        public string? Text { get; set; }
        public string? SmallIcon { get; set; }
        public string? LargeIcon { get; set; }
        /// <summary>An instant: the local time with its offset, so a change of time zone keeps it.</summary>
        [JsonRequired] public DateTimeOffset FireTime { get; set; }

        public string? Problem() =>
            Channel is null || Title is null || Text is null || SmallIcon is null || LargeIcon is null
                ? $"notification {Id} lacks a field"
                : null;

        public static Entry From(LocalNotification n) => new()
        {
            Id = n.Id,
            Channel = n.ChannelId,
            Title = n.Title,
            Text = n.Text,
            SmallIcon = n.SmallIcon,
            LargeIcon = n.LargeIcon,
            FireTime = n.FireTime,
        };

        public LocalNotification ToNotification() =>
            new(Id, Channel!, Title!, Text!, SmallIcon!, LargeIcon!, FireTime.LocalDateTime);
    }
}
