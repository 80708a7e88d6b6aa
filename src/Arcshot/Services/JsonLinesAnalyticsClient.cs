using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Arcshot.Engine.Platform;

namespace Arcshot.Desktop;

/// <summary>
/// The desktop's analytics client: nothing leaves the machine. Each event is appended to
/// <c>events.jsonl</c> in the data folder as one JSON object on its own line —
/// <c>{"time":"2026-01-15T12:00:00.0000000+01:00","name":"ClickMusicSetting","properties":{"isMute":true}}</c> —
/// with the local time and its offset, and the properties in the order they were added (events without
/// properties have no "properties" member). Every line is flushed to the operating system before
/// <see cref="LogEvent(string)"/> returns, so an event that was logged survives a crash of the game.
/// The file only grows: runs append to it. A failed write (a full disk, a folder that cannot be written)
/// is reported once through the log and the game goes on; later events are tried again.
/// The API key and the tracking options are kept out of the file and the log: the key is not even kept.
/// With automatic session events on, "session_start" is written when the client is initialised and
/// "session_end" when it is disposed.
/// </summary>
public sealed class JsonLinesAnalyticsClient : IAnalyticsClient, IDisposable
{
    public const string FileName = "events.jsonl";
    public const string SessionStartEvent = "session_start";
    public const string SessionEndEvent = "session_end";

    static readonly JsonWriterOptions WriterOptions = new()
    {
        // A local file read by people and tools, not a web page: keep the text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    readonly IClock clock;
    readonly Action<string> log;
    readonly object gate = new();
    readonly MemoryStream line = new();
    FileStream? file;
    bool initialized;
    bool automaticSessionEvents;
    bool sessionStarted;
    bool diagnosticLogging;
    bool failureReported;
    bool disposed;

    /// <param name="path">The events file.</param>
    /// <param name="clock">The game's wall clock, for the timestamps.</param>
    /// <param name="log">Where the one report of a failed write (and, when switched on, the client's own diagnostic lines) go.</param>
    public JsonLinesAnalyticsClient(string path, IClock clock, Action<string> log)
    {
        FilePath = Path.GetFullPath(path);
        this.clock = clock;
        this.log = log;
    }

    public string FilePath { get; }

    /// <summary>Tracking options as set; the desktop collects none of what they switch off anyway.</summary>
    internal IReadOnlyDictionary<string, bool> TrackingOptions { get; private set; } = new Dictionary<string, bool>();

    public void Initialize(string apiKey)
    {
        ArgumentNullException.ThrowIfNull(apiKey);
        lock (gate)
        {
            initialized = true;
            Diagnostic("initialised");
            StartSessionIfDue();
        }
    }

    public void SetAutomaticSessionEvents(bool enabled)
    {
        lock (gate)
        {
            automaticSessionEvents = enabled;
            StartSessionIfDue();
        }
    }

    public void SetTrackingOptions(IReadOnlyDictionary<string, bool> options)
    {
        lock (gate)
        {
            var copy = new Dictionary<string, bool>(TrackingOptions, StringComparer.Ordinal);
            foreach (var (name, value) in options) copy[name] = value;
            TrackingOptions = copy;
        }
    }

    public void SetDiagnosticLogging(bool enabled)
    {
        lock (gate) diagnosticLogging = enabled;
    }

    public void LogEvent(string name) => Write(name, null);

    public void LogEvent(string name, EventProperties properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        Write(name, properties);
    }

    void StartSessionIfDue()
    {
        if (!initialized || !automaticSessionEvents || sessionStarted) return;
        sessionStarted = true;
        WriteLocked(SessionStartEvent, null);
    }

    void Write(string name, EventProperties? properties)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate) WriteLocked(name, properties);
    }

    void WriteLocked(string name, EventProperties? properties)
    {
        if (disposed) return;
        line.SetLength(0);
        using (var json = new Utf8JsonWriter(line, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", new DateTimeOffset(clock.Now).ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            if (properties is not null)
            {
                json.WriteStartObject("properties");
                foreach (var (key, value) in properties)
                {
                    json.WritePropertyName(key);
                    WriteValue(json, value);
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        line.WriteByte((byte)'\n');

        try
        {
            file ??= Open();
            file.Write(line.GetBuffer(), 0, (int)line.Length);
            file.Flush();
            Diagnostic("logged " + name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Drop the stream with whatever it still buffers; the next event reopens the file, and
            // the open starts a fresh line after anything this write left half done.
            try { file?.Dispose(); } catch (IOException) { }
            file = null;
            if (!failureReported)
            {
                failureReported = true;
                log($"Analytics events cannot be written to {FilePath} ({e.Message}); events are dropped until writing works again.");
            }
        }
    }

    static void WriteValue(Utf8JsonWriter json, AnalyticsValue value)
    {
        switch (value.Kind)
        {
            case AnalyticsValueKind.Int: json.WriteNumberValue(value.AsInt); break;
            case AnalyticsValueKind.Float:
                var f = value.AsFloat;
                // JSON has no NaN or infinity (an accuracy of 0 hits in 0 shots is NaN): write them as text.
                if (float.IsFinite(f)) json.WriteNumberValue(f);
                else json.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                break;
            case AnalyticsValueKind.Bool: json.WriteBooleanValue(value.AsBool); break;
            case AnalyticsValueKind.String: json.WriteStringValue(value.AsString); break;
            case AnalyticsValueKind.IntArray:
                json.WriteStartArray();
                foreach (var n in value.AsIntArray) json.WriteNumberValue(n);
                json.WriteEndArray();
                break;
        }
    }

    FileStream Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        try
        {
            // A run that died in the middle of a line left it without its end: start a fresh line so
            // the next event is not glued to the broken one.
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                bool endsLine = stream.ReadByte() == '\n';
                stream.Seek(0, SeekOrigin.End);
                if (!endsLine) stream.WriteByte((byte)'\n');
            }
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    void Diagnostic(string text)
    {
        if (diagnosticLogging) log("Analytics: " + text);
    }

    /// <summary>Writes "session_end" when a session was started, then closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            if (sessionStarted) WriteLocked(SessionEndEvent, null);
            disposed = true;
            try { file?.Dispose(); } catch (IOException) { }
            file = null;
        }
    }
}
