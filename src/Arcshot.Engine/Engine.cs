using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;

namespace Arcshot.Engine;

/// <summary>What an engine is built from: the platform pieces the desktop or a test provides.</summary>
public sealed class EngineOptions
{
    public required ISettingsStore Store { get; init; }
    public IClock Clock { get; init; } = new SystemClock();
    public IRandomSource Random { get; init; } = new SeededRandom(Environment.TickCount);
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");
}

/// <summary>
/// One running game: its objects, scenes, time, services. The engine that runs on this thread is
/// <see cref="Current"/>, so game code can reach time, settings and resources statically.
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] static Engine? current;

    public static Engine Current =>
        current ?? throw new InvalidOperationException("No engine runs on this thread.");

    public static bool HasCurrent => current is not null;

    public Engine(EngineOptions options)
    {
        Store = options.Store;
        Clock = options.Clock;
        Random = options.Random;
        ContentRoot = options.ContentRoot;
        current = this;
    }

    public ISettingsStore Store { get; }
    public IClock Clock { get; }
    public IRandomSource Random { get; }
    public string ContentRoot { get; }

    /// <summary>Makes this engine the one that static access reaches on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public void Dispose()
    {
        if (current == this) current = null;
    }
}
