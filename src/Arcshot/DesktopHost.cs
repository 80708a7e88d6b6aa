using System.Diagnostics;
using Arcshot.Desktop.Rendering;
using Arcshot.Engine.Audio;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;
using Raylib_cs;
using GameEngine = Arcshot.Engine.Engine;

namespace Arcshot.Desktop;

/// <summary>SIGTERM, SIGINT and SIGHUP, caught so that the game can quit as its window's close would.</summary>
internal static class QuitSignals
{
    static readonly System.Runtime.InteropServices.PosixSignal[] Caught =
    {
        System.Runtime.InteropServices.PosixSignal.SIGTERM,
        System.Runtime.InteropServices.PosixSignal.SIGINT,
        System.Runtime.InteropServices.PosixSignal.SIGHUP,
    };

    /// <summary>Until disposed, these signals no longer end the process at once; each calls <paramref name="received"/>.</summary>
    public static IDisposable Listen(Action<System.Runtime.InteropServices.PosixSignal> received)
    {
        var registrations = new List<System.Runtime.InteropServices.PosixSignalRegistration>();
        foreach (var signal in Caught)
        {
            try
            {
                registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    received(context.Signal);
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return new Registrations(registrations);
    }

    public static string Name(System.Runtime.InteropServices.PosixSignal signal) => signal switch
    {
        System.Runtime.InteropServices.PosixSignal.SIGTERM => "SIGTERM",
        System.Runtime.InteropServices.PosixSignal.SIGINT => "SIGINT",
        System.Runtime.InteropServices.PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    sealed class Registrations(List<System.Runtime.InteropServices.PosixSignalRegistration> all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all) r.Dispose();
        }
    }
}

/// <summary>
/// The desktop run: opens the store, the sound card and the window, builds the engine, installs the
/// game, then each frame reads input, ticks the engine and draws what the tick left. Ends cleanly
/// on the window's close button, the game's quit, or --frames.
/// </summary>
internal sealed class DesktopHost
{
    readonly DesktopOptions options;
    readonly DesktopPaths paths;
    readonly Action<GameEngine, DesktopOptions> install;
    readonly Engine.Input.IInputSource? input;

    /// <param name="input">Where input comes from; the window's devices unless a window test scripts it.</param>
    public DesktopHost(DesktopOptions options, DesktopPaths paths, Action<GameEngine, DesktopOptions> install, Engine.Input.IInputSource? input = null)
    {
        this.options = options;
        this.paths = paths;
        this.install = install;
        this.input = input;
    }

    /// <summary>Seconds from the start of the process to the first drawn frame (for the start-up budget).</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>Exit code for a data folder that cannot be used (the message names the path and the problem).</summary>
    public const int DataFolderExitCode = 5;

    // A quit asked for by a signal (SIGTERM, SIGINT, SIGHUP): 0 until one arrives.
    volatile int quitSignal;

    readonly MemorySettle settle = new();
    long frameCount;

    public int Run(Stopwatch sinceStart)
    {
        NativeLogs.Install();
        // The data folder is claimed before any file is touched: a second copy must not even open the log.
        DataFolderClaim claim;
#pragma warning disable CA2000 // disposed by the using right after the try: the analyser does not follow the hand-over
        try { claim = DataFolderClaim.Take(paths); }
#pragma warning restore CA2000
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"Arcshot: {e.Message}");
            return DataFolderExitCode;
        }
        using var claimed = claim;
        FileLogSink fileLog;
#pragma warning disable CA2000 // disposed by the using right after the try: the analyser does not follow the hand-over
        try { fileLog = new FileLogSink(paths.LogFile); }
#pragma warning restore CA2000
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Arcshot: the log file '{paths.LogFile}' cannot be written ({DataFolderClaim.Reason(e)})");
            return DataFolderExitCode;
        }
        using var fileLogScope = fileLog;
        using var signals = QuitSignals.Listen(signal => quitSignal = (int)signal);

        var stages = new List<(string, double)>();
        void Stage(string name) => stages.Add((name, sinceStart.Elapsed.TotalSeconds));
        Stage("runtime");
        // The store and the game's pictures get ready on other threads while the window opens.
        var storeTask = Task.Run(() => SqliteSettingsStore.Open(paths.SettingsDatabase));
        var prepare = Task.Run(Script.GameInstaller.Prepare);
        // Opening the sound card takes tens of milliseconds and needs no window: it runs beside InitWindow.
        var audioTask = Task.Run(RaylibAudioBackend.TryOpen);
        var startupNotes = new List<string>();
        if (IcuCheck.Note is { } icu) startupNotes.Add(icu);
        // The window's icon is painted by the game's own ball painter while the window opens.
        var iconTask = Task.Run(AppIcon.PaintForWindow);
        // A crash of the last run is told of once, here and on the home screen.
        string? crashNotice = CrashReport.TakePending(paths.StateDir) is { } lastCrash ? CrashReport.Notice(lastCrash) : null;
        if (crashNotice is not null) Console.Error.WriteLine($"Arcshot: {crashNotice}");

        bool multisampled = Rendering.Multisampling.Decide(options.Msaa, paths.StateDir, Rendering.Multisampling.Machine.Current, out var msaaReason);
        var flags = ConfigFlags.ResizableWindow;
        if (multisampled) flags |= ConfigFlags.Msaa4xHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (!options.Uncapped && !options.Hidden) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // The first title names the window's class on X11 (the desktop entry's StartupWMClass, which
        // groups the window under its icon); the title with the version follows.
        Raylib.InitWindow(options.Width, options.Height, "Arcshot");
        Stage("window");
        SqliteSettingsStore store;
        try { store = storeTask.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Arcshot: {StoreProblem(paths.SettingsDatabase, e)}");
            audioTask.GetAwaiter().GetResult()?.Dispose();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            return DataFolderExitCode;
        }
        Stage("store");
        if (store.RecoveryMessage is { } recovered) startupNotes.Add(recovered);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Arcshot: the window could not be opened (no usable OpenGL 3.3 display).");
            store.Dispose();
            audioTask.GetAwaiter().GetResult()?.Dispose();
            return 3;
        }
        var (glRenderer, drawnMultisampled) = Rendering.Multisampling.AfterWindowOpened(options.Msaa, multisampled, paths.StateDir, startupNotes.Add);
        string graphics = FormattableString.Invariant($"{(glRenderer.Length > 0 ? glRenderer : "unknown renderer")}; MSAA {(drawnMultisampled ? "4x" : "off")} ({(multisampled && !drawnMultisampled ? "switched off: software renderer" : msaaReason)})");
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game
        Raylib.SetWindowTitle(BuildInfo.Title);
        if (!OperatingSystem.IsMacOS()) AppIcon.SetOnWindow(iconTask.GetAwaiter().GetResult());
        Raylib.SetWindowMinSize(320, 240);
        window = new WindowControl(paths.PicturesDir, Path.Combine(paths.DataDir, "screenshots"));
        window.Apply(WindowState.Decide(WindowState.Load(store), options.Width, options.Height, options.SizeGiven, options.Fullscreen, WindowControl.Monitors(), Raylib.GetWindowScaleDPI().X));

        IAudioBackend audio;
        var device = audioTask.GetAwaiter().GetResult();
        Stage("audio");
        if (device is null)
        {
            startupNotes.Add("No sound device was found: the game runs silently.");
            audio = new SilentAudioBackend();
        }
        else
        {
            audio = device;
            if (options.Mute) device.MasterVolume = 0f;
        }

        var platform = new DesktopPlatform(paths.PicturesDir, Console.Error.WriteLine);
        var clock = new SystemClock();
        GameEngine? engineRef = null;
        using var services = DesktopServices.Create(paths.DataDir, options.NotificationId, clock,
            message => { if (engineRef is not null) engineRef.Log.Warning(message); else Console.Error.WriteLine(message); });
        var engine = new GameEngine(new Engine.EngineOptions
        {
            Store = store,
            Clock = clock,
            Analytics = services.Analytics,
            Notifications = services.Notifications,
            Random = new SeededRandom(options.Seed ?? Environment.TickCount),
            Input = input ?? new RaylibInput(),
            Platform = platform,
            Audio = audio,
            ContentRoot = Script.Config.ContentCheck.DefaultRoot(),
        });
        engineRef = engine;
        window.Tell = text => Notice(engine, text);
        engine.Log.AddSink(fileLog);
        engine.Log.AddSink(new ConsoleLogSink());
        foreach (var note in startupNotes) engine.Log.Warning(note);
        engine.Log.Info("DesktopHost >> Graphics [" + graphics + "]");
        engine.Log.Info("DesktopHost >> Build [" + BuildInfo.Line + "]");
        if (crashNotice is not null)
        {
            engine.Log.Warning("DesktopHost >> CrashNotice [" + crashNotice + "]");
            // The home screen's notice banner says it once the game scene is up.
            engine.Scenes.SceneActivated += scene =>
            {
                if (crashNotice is null || scene.Name != Script.GameInstaller.GameScene) return;
                if (engine.FindObjectOfType<GameUIScene>() is { } ui)
                {
                    ui.ShowNotice(crashNotice);
                    engine.Log.Info("DesktopHost >> CrashNotice [on the home screen's notice banner]");
                }
                crashNotice = null;
            };
        }

        NativeLogs.Attach(engine.Log);
#pragma warning disable CA2000 // disposed in the finally below, before the window closes
        var renderer = new SceneRenderer(engine, engine.Log.Warning);
#pragma warning restore CA2000
        Stage("renderer");
        int exitCode = 0;
        engine.Scenes.SceneActivated += scene =>
        {
            engine.Log.Info(FormattableString.Invariant($"DesktopHost >> SceneActivated [{scene.Name} at {sinceStart.Elapsed.TotalSeconds:0.000} s]"));
            if (scene.Name == Script.GameInstaller.GameScene) settle.SceneReady(frameCount);
        };
        try
        {
            prepare.GetAwaiter().GetResult();
            Stage("prepared");
            install(engine, options);
            Stage("game");
            engine.Log.Info("DesktopHost >> Startup [" + string.Join(", ", stages.Select(st => FormattableString.Invariant($"{st.Item1} {st.Item2:0.000} s"))) + "]");
            exitCode = Loop(engine, renderer, platform, sinceStart);
        }
        catch (Engine.Content.ContentException e)
        {
            engine.Log.Error(e.Message);
            Console.Error.WriteLine($"Arcshot cannot start: {e.Message}");
            exitCode = 4;
        }
        catch (Exception e)
        {
            engine.Log.Exception(e, "desktop loop");
            Console.Error.WriteLine($"Arcshot stopped: {e.Message}");
            if (CrashReport.Write(paths, e, "the game's start or frame loop") is { } report)
                Console.Error.WriteLine($"Arcshot: a crash report was saved to {report}");
            exitCode = 1;
        }
        finally
        {
            // One line for whoever checks a run: which audio path played what at the end.
            var playing = device is not null ? string.Join(", ", device.PlayingClipNames)
                : string.Join(", ", ((SilentAudioBackend)audio).Playing.Select(p => p.Clip.Name));
            engine.Log.Info($"DesktopHost >> Quit [audio {(device is not null ? "device" : "silent")}; playing: {playing}]");
            engine.Shutdown();
            engine.Dispose();
            SaveWindow(store);
            store.Dispose();
            renderer.Dispose(); // GPU resources go before the window's context
            Raylib.CloseWindow();
            NativeLogs.Detach(engine.Log);
        }
        return exitCode;
    }

    /// <summary>Why the settings database could not be opened, in a line that names it.</summary>
    internal static string StoreProblem(string database, Exception e)
    {
        var sqlite = e as Microsoft.Data.Sqlite.SqliteException ?? e.InnerException as Microsoft.Data.Sqlite.SqliteException;
        string? why = sqlite?.SqliteErrorCode switch
        {
            5 or 6 => "it is locked by another process (is the game already running?)",
            8 => "it or its folder is read-only",
            13 => "the disk is full",
            _ => null,
        };
        if (why is null && e.Message.Contains(database, StringComparison.Ordinal)) return e.Message.ReplaceLineEndings(" ").TrimEnd('.');
        why ??= e is UnauthorizedAccessException ? "permission denied" : DataFolderClaim.Reason(e);
        return $"the settings database '{database}' cannot be used: {why}";
    }

    /// <summary>
    /// "milliseconds bytes objects mode" of one frame's work: its time, the bytes it allocated, the game
    /// objects it made and what the player was doing (menu, training, duel); formatted without making
    /// garbage of its own.
    /// </summary>
    static void WriteFrameLine(StreamWriter times, Span<char> line, double workMs, long allocated, long created, string mode)
    {
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        workMs.TryFormat(line, out int n, "0.000", invariant);
        line[n++] = ' ';
        allocated.TryFormat(line[n..], out int m, default, invariant);
        n += m;
        line[n++] = ' ';
        created.TryFormat(line[n..], out m, default, invariant);
        n += m;
        line[n++] = ' ';
        mode.AsSpan().CopyTo(line[n..]);
        times.WriteLine(line[..(n + mode.Length)]);
    }

    WindowControl? window;

    /// <summary>A line of the game's own notice on screen (the game scene's), and in the log.</summary>
    static void Notice(GameEngine engine, string text)
    {
        engine.Log.Info("DesktopHost >> Notice [" + text + "]");
        engine.FindObjectOfType<GameUIScene>()?.ShowNotice(text);
    }

    /// <summary>The window's place for the next launch; a store that cannot take it costs only that.</summary>
    void SaveWindow(SqliteSettingsStore store)
    {
        if (window is null) return;
        try { WindowState.Save(store, window.Current()); }
        catch (Exception e) { Console.Error.WriteLine($"Arcshot: the window's place was not stored ({e.Message})"); }
    }

    int Loop(GameEngine engine, SceneRenderer renderer, DesktopPlatform platform, Stopwatch sinceStart)
    {
        bool focused = true;
        bool quitLogged = false;
        long frame = 0;
        var work = new Stopwatch();
        StreamWriter? times = options.FrameTimes is { } tp ? new StreamWriter(tp) : null;
        Span<char> line = stackalloc char[64];
        long? crashAt = CrashReport.TestCrashFrame();
        Script.GameManager.MainGameManager? main = null;
        try
        {
            while (!engine.HasQuit)
            {
                if (Raylib.WindowShouldClose()) engine.RequestQuit();
                if (quitSignal != 0 && !quitLogged)
                {
                    // A signal to end is taken as the window's close: the quitting callbacks run and store what they store.
                    quitLogged = true;
                    engine.Log.Info($"DesktopHost >> Signal [{QuitSignals.Name((System.Runtime.InteropServices.PosixSignal)quitSignal)}: quitting]");
                    engine.RequestQuit();
                }
                Raylib.SetTargetFPS(options.Uncapped ? 0 : Math.Max(1, engine.TargetFrameRate));
                work.Restart();
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                long createdBefore = Engine.GameObject.CreatedCount;
                bool nowFocused = Raylib.IsWindowFocused() || options.Hidden;
                if (nowFocused != focused) { focused = nowFocused; engine.SetFocus(focused); }

                float dt = frame == 0 || options.FixedFrameTime ? 1f / 60f : Raylib.GetFrameTime();
                frame++;
                frameCount = frame;
                bool last = options.Frames is { } n && frame >= n;
                if (frame == crashAt) throw new InvalidOperationException($"a crash asked for by {CrashReport.TestCrashVariable} at frame {frame}");
                engine.Tick(dt);

                string? shot = last && options.Screenshot is { } s ? s : platform.PendingScreenshot;
                platform.PendingScreenshot = null;
                string? keyShot = window?.BeforeFrame(frameTaken: shot is not null);
                renderer.Draw(shot ?? keyShot);
                window?.AfterFrame();
                double workMs = work.Elapsed.TotalMilliseconds;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                if (frame == 1)
                {
                    // The boot screen waits a second: time to get the game scene's first frames ready on workers.
                    Script.GameInstaller.WarmUp(engine.ContentRoot);
                    FirstFrameSeconds = sinceStart.Elapsed.TotalSeconds;
                    engine.Log.Info(FormattableString.Invariant($"DesktopHost >> FirstFrame [{FirstFrameSeconds:0.000} s]"));
                }
                if (settle.Tick(frame) is { } settleMs)
                    engine.Log.Info(FormattableString.Invariant($"DesktopHost >> MemorySettle [{settleMs:0.0} ms, {renderer.ReleasedPictures} pictures let go]"));
                if (times is not null)
                {
                    if (main is null || !main.IsAlive) main = engine.FindObjectOfType<Script.GameManager.MainGameManager>();
                    WriteFrameLine(times, line, workMs, allocated, Engine.GameObject.CreatedCount - createdBefore,
                        main?.Playing ?? Script.GameManager.MainGameManager.PlayingMenu);
                }
                if (last) break;
            }
        }
        finally
        {
            times?.Dispose();
        }
        return 0;
    }
}
