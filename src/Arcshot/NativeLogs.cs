using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Arcshot.Engine.Diagnostics;
using Raylib_cs;

namespace Arcshot.Desktop;

/// <summary>
/// What the native libraries say goes into the game's log instead of the terminal: raylib's trace
/// lines and the sound library's (ALSA's) error reports, which otherwise fill the terminal with some
/// thirty lines on a machine without a sound card before the game's own one-line warning. raylib's
/// errors still reach the terminal through the log's console sink; its warnings and ALSA's details
/// stay in the log file. Lines said before the log is attached wait for it.
/// </summary>
internal static unsafe class NativeLogs
{
    static readonly object Gate = new();
    static readonly List<(LogKind Kind, string Text)> Waiting = new();
    static Logger? target;
    static bool installed;

    /// <summary>Routes the native libraries' messages here; call before the window or the sound card opens.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (installed) return;
            installed = true;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibTrace);
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            // The same library the sound device opens, so the handler holds for it too.
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaError);
        }
    }

    /// <summary>From now on lines go to this log (the ones said so far first).</summary>
    public static void Attach(Logger log)
    {
        List<(LogKind, string)> earlier;
        lock (Gate)
        {
            target = log;
            earlier = new(Waiting);
            Waiting.Clear();
        }
        foreach (var (kind, text) in earlier) Write(log, kind, text);
    }

    /// <summary>The log is going away: later lines wait again (and are dropped with the process).</summary>
    public static void Detach(Logger log)
    {
        lock (Gate) if (target == log) target = null;
    }

    static void Say(LogKind kind, string text)
    {
        Logger? log;
        lock (Gate)
        {
            log = target;
            if (log is null)
            {
                if (Waiting.Count < 500) Waiting.Add((kind, text));
                return;
            }
        }
        Write(log, kind, text);
    }

    static void Write(Logger log, LogKind kind, string text)
    {
        if (kind >= LogKind.Error) log.Error(text);
        else log.Info(text);
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnRaylibTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text;
            if (OperatingSystem.IsWindows()) text = new string(format);
            else
            {
                // The va_list comes through as a pointer on the 64-bit Unix ABIs; it is read once.
                byte* buffer = stackalloc byte[1024];
                int n = VsnPrintf(buffer, 1024, format, args);
                text = n < 0 ? new string(format) : Marshal.PtrToStringUTF8((nint)buffer) ?? "";
            }
            var kind = (TraceLogLevel)level >= TraceLogLevel.Error ? LogKind.Error : LogKind.Info;
            Say(kind, $"raylib >> {LevelName((TraceLogLevel)level)} [{text}]");
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }

    static string LevelName(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        TraceLogLevel.Info => "INFO",
        _ => "DEBUG",
    };

    // ALSA's handler is variadic; the fixed arguments are all it needs here (the format stays unexpanded).
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        try
        {
            string Text(sbyte* s) => s is null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
            Say(LogKind.Info, $"ALSA >> {Text(function)} [{Text(file)}:{line}: {Text(format).TrimEnd()}{(err != 0 ? $" (error {err})" : "")}]");
        }
        catch
        {
        }
    }
}
