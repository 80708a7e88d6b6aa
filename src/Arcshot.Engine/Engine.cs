using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Input;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;

namespace Arcshot.Engine;

/// <summary>What an engine is built from: the platform pieces the desktop or a test provides.</summary>
public sealed class EngineOptions
{
    public required ISettingsStore Store { get; init; }
    public IClock Clock { get; init; } = new SystemClock();
    public IRandomSource Random { get; init; } = new SeededRandom(Environment.TickCount);
    public IInputSource Input { get; init; } = new NoInput();
    public IPlatformServices Platform { get; init; } = new HeadlessPlatform();
    /// <summary>Where sound goes; silent (with real timing) unless the desktop gives a device.</summary>
    public Audio.IAudioBackend Audio { get; init; } = new Audio.SilentAudioBackend();
    public string ContentRoot { get; init; } = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>Where analytics events go; none by default.</summary>
    public IAnalyticsClient? Analytics { get; init; }
    /// <summary>The device's local notifications; none by default.</summary>
    public ILocalNotifications? Notifications { get; init; }
}

/// <summary>
/// One running game: its objects, scenes, time, services. The engine that runs on this thread is
/// <see cref="Current"/>, so game code reaches time, settings and resources statically.
/// The desktop calls <see cref="Tick"/> once per frame and then draws; tests tick as they like.
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] static Engine? current;

    readonly List<IEngineSystem> systems = new();
    bool focused = true;
    readonly Queue<bool> focusChanges = new();
    bool quitRequested;

    public static Engine Current =>
        current ?? throw new InvalidOperationException("No engine runs on this thread.");

    public static bool HasCurrent => current is not null;

    public Engine(EngineOptions options)
    {
        Store = options.Store;
        Clock = options.Clock;
        Random = options.Random;
        Platform = options.Platform;
        Audio = options.Audio;
        ContentRoot = options.ContentRoot;
        Analytics = options.Analytics;
        Notifications = options.Notifications;
        current = this;
        Log = new Logger();
        Time = new TimeState();
        Input = new InputState(options.Input);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Animation = new Animation.AnimationSystem(this);
        AddSystem(Animation);
        Scenes = new SceneSystem(this);
        Resources = new ResourceLibrary(this);
        Records = new Content.RecordLibrary(ContentRoot, Resources);
        Tweens = new Tweening.TweenRunner(this);
        AddSystem(Tweens);
        Physics = new Physics.PhysicsSystem(this);
        AddSystem(Physics);
    }

    public ISettingsStore Store { get; }
    public IClock Clock { get; }
    public IRandomSource Random { get; }
    public IPlatformServices Platform { get; }
    public Audio.IAudioBackend Audio { get; }
    public string ContentRoot { get; }
    /// <summary>The analytics client, or none.</summary>
    public IAnalyticsClient? Analytics { get; }
    /// <summary>The local-notification service, or none.</summary>
    public ILocalNotifications? Notifications { get; }
    public Logger Log { get; }
    public TimeState Time { get; }
    public InputState Input { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineRunner Routines { get; }
    /// <summary>The animators that play in this engine's animation phase.</summary>
    public Animation.AnimationSystem Animation { get; }
    public SceneSystem Scenes { get; }
    public ResourceLibrary Resources { get; }
    public Tweening.TweenRunner Tweens { get; }
    /// <summary>The physics worlds of the scenes and their stepping.</summary>
    public Physics.PhysicsSystem Physics { get; }
    /// <summary>Authored data records (JSON under the content folder).</summary>
    public Content.RecordLibrary Records { get; }

    /// <summary>The frame rate the game asks for; the desktop caps its window to it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Scene-building steps run per frame while a scene loads.</summary>
    public int SceneStepsPerFrame { get; set; } = 1;

    public bool IsFocused => focused;

    /// <summary>True once the app has quit: every object's focus-loss and destruction callbacks have run.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Makes this engine the one that static access reaches on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public void AddSystem(IEngineSystem system) => systems.Add(system);
    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>The app gained or lost focus; delivered to the focus callbacks in this frame's focus phase.</summary>
    public void SetFocus(bool hasFocus) => focusChanges.Enqueue(hasFocus);

    public void RequestQuit() => quitRequested = true;

    /// <summary>The first active component of type T in the loaded scenes, in scene and tree order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < Scenes.LoadedCount; i++)
            foreach (var root in Scenes.LoadedAt(i).roots)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>Every active component of type T in the loaded scenes.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        for (int i = 0; i < Scenes.LoadedCount; i++)
            foreach (var root in Scenes.LoadedAt(i).roots) root.GetComponentsInChildren(false, result);
        return result;
    }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
    public void Tick(float realSeconds)
    {
        if (HasQuit) return;
        current = this;
        var t = Time;
        float real = Math.Max(0f, realSeconds);
        float clamped = Math.Min(real, t.MaximumDeltaTime);
        t.frameCount++;
        t.unscaledDeltaTime = real;
        t.unscaledTime += real;
        // A held game lets no game time pass; the time scale itself is kept for when the hold ends.
        float scale = t.IsHeld ? 0f : t.TimeScale;
        t.deltaTime = clamped * scale;
        t.time += (double)clamped * scale;

        Log.DeliverPending();

        // Input and pointer events.
        Input.BeginFrame();
        foreach (var s in systems) s.OnInput();

        // Fixed steps: fixed-step callbacks, then the systems (physics and its trigger reports).
        t.fixedAccumulator += (double)clamped * scale;
        int steps = 0;
        while (t.fixedAccumulator >= t.FixedDeltaTime - 1e-9)
        {
            if (steps == t.MaxFixedStepsPerFrame)
            {
                t.fixedAccumulator = 0;
                break;
            }
            t.fixedAccumulator -= t.FixedDeltaTime;
            t.fixedTime += t.FixedDeltaTime;
            t.inFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                foreach (var s in systems) s.OnFixedStep(t.FixedDeltaTime);
            }
            finally { t.inFixedStep = false; }
            steps++;
        }

        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();

        Scenes.Step(SceneStepsPerFrame);
        if (!t.IsHeld) Routines.Tick();

        foreach (var s in systems) s.OnAnimate(t.deltaTime);
        foreach (var s in systems) s.OnTweens();

        Lifecycle.RunLateUpdate();
        foreach (var s in systems) s.OnLateFrame();
        Audio.Update(real);

        while (focusChanges.Count > 0)
        {
            bool f = focusChanges.Dequeue();
            if (f == focused) continue;
            focused = f;
            Lifecycle.DeliverFocus(f);
        }

        Lifecycle.ProcessDestroyQueue();

        if (quitRequested) Shutdown();
    }

    /// <summary>
    /// Ends the game: a focus loss reaches every live object (so what it stores is stored), then
    /// every object is destroyed with its destruction callbacks.
    /// </summary>
    public void Shutdown()
    {
        if (HasQuit) return;
        current = this;
        if (focused)
        {
            focused = false;
            Lifecycle.DeliverFocus(false);
        }
        Lifecycle.ProcessDestroyQueue();
        for (int i = 0; i < Scenes.LoadedCount; i++) Lifecycle.DestroyScene(Scenes.LoadedAt(i));
        for (int i = 0; i < Scenes.LoadedCount; i++) SceneSystem.ReleasePhysics(Scenes.LoadedAt(i));
        HasQuit = true;
        Audio.Dispose();
    }

    internal void SystemsObjectMoved(GameObject go)
    {
        foreach (var s in systems) s.OnObjectMoved(go);
    }

    public void Dispose()
    {
        if (!HasQuit) Shutdown();
        if (current == this) current = null;
    }
}
