using Arcshot.Engine;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;

namespace Arcshot.Game.Tests.core;

/// <summary>An engine on the test thread with an empty in-memory store and a clock that moves when told.</summary>
public sealed class ProgressStoreFixture : IDisposable
{
    readonly Arcshot.Engine.Engine engine;

    public ProgressStoreFixture()
    {
        engine = new Arcshot.Engine.Engine(new EngineOptions { Store = Store, Clock = Clock });
    }

    public MemorySettingsStore Store { get; } = new();
    public ManualClock Clock { get; } = new();

    public void Dispose() => engine.Dispose();
}

/// <summary>
/// The change callbacks are static, so a test that listens must not overlap with tests that write energy
/// or money on other threads: this collection runs alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticCallbacksCollection
{
    public const string Name = "Static progress callbacks";
}
