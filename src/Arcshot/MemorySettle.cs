using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Arcshot.Desktop;

/// <summary>
/// Gives back what loading left behind, once, a little after the game scene is up: the pictures that
/// went to the GPU let go of their CPU copies, the menu track gave its samples back, the meshes their
/// staging arrays, but a game at rest allocates nothing, so no collection would ever return those
/// pages. One aggressive collection (compacting, the large-object heap included, free space decommitted) and a trim of the C heap
/// hand them to the system; it runs while the home screen waits for the player.
/// <para>
/// From then on the C heap is trimmed again every <see cref="NativeHeapTrimmer.Interval"/> on a
/// thread of its own (<see cref="NativeHeapTrimmer"/>): what the native libraries free (the graphics
/// driver, the sound library, the database) stays in glibc's heap as touched pages, and the gaps
/// between blocks still in use are never handed back by <c>free</c> itself, so without it the resident
/// memory crept up by a megabyte or two a minute even while the home screen stood still.
/// </para>
/// <para>
/// Each pass also collects the managed heap when a megabyte or more was allocated since the last
/// collection (<see cref="CollectAfterBytes"/>): on the home screen that is a new track's score, once a
/// track, which no collection of its own would take for many tracks (the young generation's budget
/// is many megabytes), so the heap grew by it track after track. The collection runs in the background:
/// the game's threads stop only for moments. And the shader compiler's code pages go again
/// (<see cref="IdleCodePages"/>).
/// </para>
/// </summary>
internal sealed class MemorySettle
{
    /// <summary>Frames after the game scene's activation: its first pictures are up and the home screen has opened.</summary>
    public const int DelayFrames = 120;

    long dueFrame = -1;
    NativeHeapTrimmer? trimmer;
    IdleCodePages? codePages;
    readonly TimeSpan trimInterval;

    /// <param name="trimInterval">Time between the periodic trims (<see cref="NativeHeapTrimmer.Interval"/> unless a test says otherwise).</param>
    public MemorySettle(TimeSpan? trimInterval = null) => this.trimInterval = trimInterval ?? NativeHeapTrimmer.Interval;

    /// <summary>True once the settle has run.</summary>
    public bool Done { get; private set; }

    /// <summary>The game scene became active at this frame: the settle runs <see cref="DelayFrames"/> later (once per run).</summary>
    public void SceneReady(long frame)
    {
        if (!Done && dueFrame < 0) dueFrame = frame + DelayFrames;
    }

    /// <summary>Runs the settle when its frame has come, and starts the periodic trim; the milliseconds it took, or none.</summary>
    public double? Tick(long frame)
    {
        if (Done || dueFrame < 0 || frame < dueFrame) return null;
        Done = true;
        var clock = Stopwatch.StartNew();
        // Aggressive: compacts every generation, the large-object heap too, and decommits the free
        // space at once (a forced collection keeps it committed for the allocations it expects).
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeapTrimmer.TrimNativeHeap();
        double ms = clock.Elapsed.TotalMilliseconds;
        long allocatedAtCollection = GC.GetTotalAllocatedBytes();
        IdleCodePages? pages = null;
        if (NativeHeapTrimmer.CanTrim) (trimmer = new NativeHeapTrimmer(trimInterval, () =>
        {
            long allocated = GC.GetTotalAllocatedBytes();
            if (allocated - allocatedAtCollection >= CollectAfterBytes)
            {
                IdleCollect();
                Interlocked.Increment(ref collections);
                allocatedAtCollection = allocated;
            }
            // A round may have built shaders since the last pass.
            pages?.Release();
            return NativeHeapTrimmer.TrimNativeHeap();
        },
        // Looking through the mappings takes a while: on the trimmer's thread, not in a frame.
        first: () => (pages = codePages = IdleCodePages.Find())?.Release())).Start();
        return ms;
    }

    /// <summary>Bytes allocated since the last collection of a pass above which the next pass collects.</summary>
    public const long CollectAfterBytes = 1024 * 1024;

    int collections;

    /// <summary>Collections the periodic passes ran so far.</summary>
    public int PeriodicCollections => Volatile.Read(ref collections);

    /// <summary>The droppable code pages of the shader compiler, once the trimmer's thread has found them (none before, or if there are none).</summary>
    public IdleCodePages? CodePages => Volatile.Read(ref codePages);

    /// <summary>
    /// Every generation, in the background (concurrent: the game's threads are stopped only at its start
    /// and end): what the last track made goes, the young generation starts again in pages already
    /// touched, and freed regions go back to the system.
    /// </summary>
    static void IdleCollect() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false);

    /// <summary>Trims done by the periodic trimmer so far (0 before the settle, and where the C library cannot trim).</summary>
    public int PeriodicTrims => trimmer?.Trims ?? 0;
}

/// <summary>
/// Trims the C heap every so often on a background thread of its own (below the game's priority), so
/// that the free pages glibc keeps inside its heaps go back to the system. Allocates nothing once
/// started; a trim takes each arena's lock in turn for a millisecond or so, which a frame does not notice.
/// </summary>
internal sealed class NativeHeapTrimmer
{
    /// <summary>How often the game's C heap is trimmed.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(30);

    readonly TimeSpan interval;
    readonly Func<bool> trim;
    readonly Action? first;
    int trims;

    /// <param name="interval">Time between trims.</param>
    /// <param name="trim">One trim (<see cref="TrimNativeHeap"/> in the game); false when there was nothing it could do.</param>
    /// <param name="first">Run once on the trimmer's thread as it starts, before the first wait.</param>
    public NativeHeapTrimmer(TimeSpan interval, Func<bool> trim, Action? first = null)
    {
        this.interval = interval;
        this.trim = trim;
        this.first = first;
    }

    /// <summary>Trims done so far.</summary>
    public int Trims => Volatile.Read(ref trims);

    /// <summary>Starts the trimming thread (a background one: it ends with the process).</summary>
    public void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "Arcshot heap trim" };
        try { thread.Priority = ThreadPriority.BelowNormal; }
        catch (PlatformNotSupportedException) { }
        thread.Start();
    }

    void Run()
    {
        first?.Invoke();
        while (true)
        {
            Thread.Sleep(interval);
            if (!trim()) return; // not glibc: nothing to trim, ever
            Interlocked.Increment(ref trims);
        }
    }

    /// <summary>Whether this process's C library is glibc, whose heaps <see cref="TrimNativeHeap"/> trims.</summary>
    public static bool CanTrim => OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out _);

    /// <summary>glibc keeps freed memory inside its heap until asked: malloc_trim returns the free pages. False where there is no glibc.</summary>
    public static bool TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // not glibc
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);
}
