using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Arcshot.Desktop;

/// <summary>
/// Gives back what loading left behind, once, a little after the game scene is up: the pictures that
/// went to the GPU let go of their CPU copies, the menu track gave its samples back, the meshes their
/// staging arrays, but a game at rest allocates nothing, so no collection would ever return those
/// pages. One aggressive collection (compacting, the large-object heap included, free space decommitted) and a trim of the C heap
/// hand them to the system; it runs while the home screen waits for the player.
/// </summary>
internal sealed class MemorySettle
{
    /// <summary>Frames after the game scene's activation: its first pictures are up and the home screen has opened.</summary>
    public const int DelayFrames = 120;

    long dueFrame = -1;

    /// <summary>True once the settle has run.</summary>
    public bool Done { get; private set; }

    /// <summary>The game scene became active at this frame: the settle runs <see cref="DelayFrames"/> later (once per run).</summary>
    public void SceneReady(long frame)
    {
        if (!Done && dueFrame < 0) dueFrame = frame + DelayFrames;
    }

    /// <summary>Runs the settle when its frame has come; the milliseconds it took, or none.</summary>
    public double? Tick(long frame)
    {
        if (Done || dueFrame < 0 || frame < dueFrame) return null;
        Done = true;
        var clock = Stopwatch.StartNew();
        // Aggressive: compacts every generation, the large-object heap too, and decommits the free
        // space at once (a forced collection keeps it committed for the allocations it expects).
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>glibc keeps freed memory inside its heap until asked: malloc_trim returns the free pages.</summary>
    static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* not glibc */ }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);
}
