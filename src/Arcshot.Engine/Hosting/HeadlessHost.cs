using Arcshot.Engine.Input;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;

namespace Arcshot.Engine.Hosting;

/// <summary>
/// Runs the real frame loop with no window or sound: an in-memory store, a clock that moves only
/// with the frames (or when told), a seeded random source and scripted input. Tests build scenes on
/// it, tick frames and look at what a player would see.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost(int seed = 1, ISettingsStore? store = null, ManualClock? clock = null, string? contentRoot = null)
    {
        Store = store ?? new MemorySettingsStore();
        Clock = clock ?? new ManualClock();
        Input = new ScriptedInput();
        Platform = new HeadlessPlatform();
        Audio = new Audio.SilentAudioBackend();
        Analytics = new MemoryAnalyticsClient();
        Notifications = new MemoryLocalNotifications(Clock);
        Engine = new Engine(new EngineOptions
        {
            Store = Store,
            Clock = Clock,
            Random = new SeededRandom(seed),
            Input = Input,
            Platform = Platform,
            Audio = Audio,
            Analytics = Analytics,
            Notifications = Notifications,
            ContentRoot = contentRoot ?? System.IO.Path.Combine(AppContext.BaseDirectory, "content"),
        });
    }

    public Engine Engine { get; }
    public ISettingsStore Store { get; }
    public ManualClock Clock { get; }
    public ScriptedInput Input { get; }
    public HeadlessPlatform Platform { get; }
    public Audio.SilentAudioBackend Audio { get; }
    /// <summary>The analytics client: every event the game logged.</summary>
    public MemoryAnalyticsClient Analytics { get; }
    /// <summary>The local notifications, on the host's clock.</summary>
    public MemoryLocalNotifications Notifications { get; }

    /// <summary>When true (the default) the wall clock advances with every frame's real time.</summary>
    public bool ClockFollowsFrames { get; set; } = true;

    /// <summary>Runs one frame.</summary>
    public void Tick(float seconds = FrameSeconds)
    {
        Engine.MakeCurrent();
        if (ClockFollowsFrames) Clock.AdvanceSeconds(seconds);
        Engine.Tick(seconds);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Frames(int frames, float seconds = FrameSeconds)
    {
        for (int i = 0; i < frames && !Engine.HasQuit; i++) Tick(seconds);
    }

    /// <summary>Runs frames until <paramref name="realSeconds"/> of real time have passed.</summary>
    public void RunFor(float realSeconds, float frameSeconds = FrameSeconds)
    {
        int frames = (int)Math.Ceiling(realSeconds / frameSeconds - 1e-6);
        Frames(frames, frameSeconds);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 6000, float frameSeconds = FrameSeconds)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Tick(frameSeconds);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"the condition did not hold within {maxFrames} frames");
    }

    /// <summary>Presses a key for one frame, then releases it in the next.</summary>
    public void TapKey(Key key)
    {
        Input.PressKey(key);
        Tick();
        Input.ReleaseKey(key);
        Tick();
    }

    public void Dispose()
    {
        Engine.MakeCurrent();
        Engine.Dispose();
    }
}
