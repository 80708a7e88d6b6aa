namespace Arcshot.Engine.Diagnostics;

public enum LogKind { Info, Warning, Error, Exception }

/// <summary>One line of the log. <see cref="Exception"/> is set for <see cref="LogKind.Exception"/>.</summary>
public readonly record struct LogMessage(LogKind Kind, string Text, string StackTrace, Exception? Exception, DateTime Time);

/// <summary>Somewhere log lines are written to (the console, a file).</summary>
public interface ILogSink
{
    void Write(in LogMessage message);
}

/// <summary>
/// The engine's log: lines, warnings, errors and exceptions, with a message stream that others
/// (the analytics manager) subscribe to. Lines written from other threads are delivered to the
/// stream on the main thread at the start of the next frame.
/// </summary>
public sealed class Logger
{
    readonly List<ILogSink> sinks = new();
    readonly Queue<LogMessage> fromOtherThreads = new();
    readonly int mainThread = Environment.CurrentManagedThreadId;

    /// <summary>When false, nothing is written or raised.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Raised on the main thread for every line, in order.</summary>
    public event Action<LogMessage>? MessageReceived;

    public void AddSink(ILogSink sink)
    {
        lock (sinks) sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (sinks) sinks.Remove(sink);
    }

    public void Info(string text) => Write(LogKind.Info, text, null);

    readonly LogTexts texts = new();

    /// <summary>
    /// Bytes of the strings made for interpolated lines whose text was new (a line with a new number or
    /// name must have its string): the one allocation such a line makes, told apart in allocation checks.
    /// </summary>
    public long NewTextBytes => texts.MadeBytes;

    /// <summary>Writes an interpolated line; a text seen recently reuses its string, so the line makes no garbage.</summary>
    public void Info(ref LogLine line)
    {
        if (Enabled) Write(LogKind.Info, texts.Get(line.Text), null);
    }

    /// <summary>
    /// Makes the text of a line that will be written later, so that writing it then makes no garbage: for
    /// a line naming an object, made in the frame that makes the object.
    /// </summary>
    public void Keep(ref LogLine line)
    {
        if (Enabled) texts.Get(line.Text);
    }
    public void Warning(string text) => Write(LogKind.Warning, text, null);
    public void Error(string text) => Write(LogKind.Error, text, null);

    public void Exception(Exception e, object? context = null)
    {
        var where = context is null ? "" : $" (in {context})";
        Write(LogKind.Exception, $"{e.GetType().Name}: {e.Message}{where}", e);
    }

    void Write(LogKind kind, string text, Exception? exception)
    {
        if (!Enabled) return;
        var message = new LogMessage(kind, text, exception?.StackTrace ?? "", exception, DateTime.Now);
        lock (sinks)
            foreach (var sink in sinks)
            {
                try { sink.Write(message); }
                catch (IOException) { /* a full disk must not stop the game */ }
            }
        if (Environment.CurrentManagedThreadId == mainThread) MessageReceived?.Invoke(message);
        else lock (fromOtherThreads) fromOtherThreads.Enqueue(message);
    }

    /// <summary>Delivers lines written on other threads; the engine calls it once per frame.</summary>
    internal void DeliverPending()
    {
        if (fromOtherThreads.Count == 0) return;
        while (true)
        {
            LogMessage message;
            lock (fromOtherThreads)
            {
                if (fromOtherThreads.Count == 0) return;
                message = fromOtherThreads.Dequeue();
            }
            MessageReceived?.Invoke(message);
        }
    }
}

/// <summary>The running game's log, reached statically. Without an engine on this thread lines go to standard error.</summary>
public static class Log
{
    public static void Info(string text) { if (Engine.HasCurrent) Engine.Current.Log.Info(text); else Console.Error.WriteLine(text); }
    public static void Keep(ref LogLine line) { if (Engine.HasCurrent) Engine.Current.Log.Keep(ref line); }
    public static void Info(ref LogLine line) { if (Engine.HasCurrent) Engine.Current.Log.Info(ref line); else Console.Error.WriteLine(line.Text); }
    public static void Warning(string text) { if (Engine.HasCurrent) Engine.Current.Log.Warning(text); else Console.Error.WriteLine("warning: " + text); }
    public static void Error(string text) { if (Engine.HasCurrent) Engine.Current.Log.Error(text); else Console.Error.WriteLine("error: " + text); }
    public static void Exception(Exception e, object? context = null) { if (Engine.HasCurrent) Engine.Current.Log.Exception(e, context); else Console.Error.WriteLine(e); }
}

/// <summary>
/// Writes the log to a text file, one line per message, kept between frames. A line that cannot be
/// written (a full disk) is dropped; neither a write nor the closing ever throws, so the log cannot
/// stop the game or its exit.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly FileStream file;
    readonly StreamWriter writer;
    bool disposed;

    /// <summary>Lines that could not be written (a full disk, an I/O error).</summary>
    public int DroppedLines { get; private set; }

    /// <summary>
    /// Opens the log file afresh; the previous run's log is kept beside it as ".previous" when there is
    /// room for it. Throws when the file itself cannot be made.
    /// </summary>
    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (File.Exists(path))
        {
            try { File.Copy(path, path + ".previous", overwrite: true); }
            catch (IOException) { /* no room for the old log: this run's log still comes first */ }
        }
        // Unbuffered underneath: the writer's own buffer is the only one, so a failed flush cannot
        // leave bytes behind that the close would try, and fail, to write again.
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        writer = new StreamWriter(file) { AutoFlush = true };
    }

    static readonly string[] KindNames = Enum.GetValues<LogKind>().Select(k => k.ToString().ToUpperInvariant()).ToArray();

    // A line costs no garbage of its own: the time is formatted into a buffer on the stack.
    public void Write(in LogMessage message)
    {
        Span<char> time = stackalloc char[32];
        message.Time.TryFormat(time, out int n, "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        lock (writer)
        {
            if (disposed) return;
            try
            {
                writer.Write(time[..n]);
                writer.Write(' ');
                writer.Write(KindNames[(int)message.Kind]);
                writer.Write(' ');
                writer.WriteLine(message.Text);
                if (message.StackTrace.Length > 0) writer.WriteLine(message.StackTrace);
            }
            catch (IOException)
            {
                // The writer has already let go of what it could not write.
                DroppedLines++;
            }
        }
    }

    public void Dispose()
    {
        lock (writer)
        {
            if (disposed) return;
            disposed = true;
            try { writer.Dispose(); }
            catch (IOException) { }
            try { file.Dispose(); }
            catch (IOException) { }
        }
    }
}

/// <summary>Writes warnings and worse to standard error.</summary>
public sealed class ConsoleLogSink(LogKind minimum = LogKind.Warning) : ILogSink
{
    public void Write(in LogMessage message)
    {
        if (message.Kind >= minimum) Console.Error.WriteLine($"[{message.Kind}] {message.Text}");
    }
}
