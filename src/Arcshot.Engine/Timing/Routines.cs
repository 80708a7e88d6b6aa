/*
 * Runs enumerator bodies as cooperative routines, a piece per frame. Starting one runs it at once
 * to its first wait; later calls to Tick test each listed routine's wait and, once it is over,
 * advance the body to the next. A routine keeps a stack of enumerators, the innermost last, and
 * stamps of the frame and times at which its current wait began. Stopping only marks a routine;
 * the list shrinks nowhere but in the sweep that ends Tick, so bodies may start and stop routines
 * during the pass.
 */
using System.Collections;

namespace Arcshot.Engine;

/// <summary>
/// A running waiting routine. Yield <c>null</c> for the next frame, a <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, any
/// <see cref="IWait"/>, or another enumerator to run it to its end first.
/// </summary>
public sealed class Routine : IWait
{
    internal readonly Behaviour host;
    internal readonly List<IEnumerator> stack = new(2);
    internal object? wait;
    internal double waitStartGame;
    internal double waitStartReal;
    internal int waitFrame;
    internal bool listed;   // in the runner's list (a stopped routine stays there until the end of the pass)

    internal Routine(Behaviour host, IEnumerator body)
    {
        this.host = host;
        stack.Add(body);
    }

    /// <summary>
    /// Leaves the listed flag alone: an ended routine may still await the sweep, and Restart uses
    /// the flag to avoid listing it twice.
    /// </summary>
    internal void Reuse(IEnumerator body)
    {
        IsRunning = true;
        wait = null;
        stack.Clear();
        stack.Add(body);
    }

    public bool IsRunning { get; private set; } = true;
    bool IWait.IsDone => !IsRunning;

    /// <summary>
    /// Drops the enumerators without disposing them, so finally blocks around the current yield do
    /// not run. Routines waiting on this one see it as done.
    /// </summary>
    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
        wait = null;
    }
}

/// <summary>Resumes waiting routines once per frame, after the frame callbacks.</summary>
public sealed class RoutineRunner
{
    readonly Engine engine;
    readonly List<Routine> routines = new(64);
    bool hasStopped;

    internal RoutineRunner(Engine engine) => this.engine = engine;

    public int Count => routines.Count;

    internal Routine Start(Behaviour host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(host, body);
        if (!host.GameObject.ActiveInHierarchy || host.IsBeingDestroyed)
        {
            engine.Log.Warning($"{host.GetType().Name} >> StartRoutine [the object '{host.Name}' is inactive; the routine does not run]");
            routine.Stop();
            return routine;
        }
        // Listed before its first step, so that a StopAll called from the body finds it.
        routines.Add(routine);
        routine.listed = true;
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Starts <paramref name="body"/> in <paramref name="spent"/> when that is an ended routine of
    /// <paramref name="host"/>, so that a wait begun again and again makes no garbage; a new routine otherwise.
    /// </summary>
    internal Routine Restart(Behaviour host, Routine? spent, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (spent is null || spent.IsRunning || spent.host != host || !host.GameObject.ActiveInHierarchy || host.IsBeingDestroyed)
            return Start(host, body);
        spent.Reuse(body);
        if (!spent.listed)
        {
            routines.Add(spent);
            spent.listed = true;
        }
        Advance(spent);
        return spent;
    }

    void Advance(Routine r)
    {
        while (r.IsRunning && r.stack.Count > 0)
        {
            var top = r.stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // The exception goes to the log instead of the caller, and ends the whole stack:
                // an outer enumerator cannot catch what a nested one throws.
                engine.Log.Exception(e, r.host);
                r.Stop();
                hasStopped = true;
                return;
            }
            // The body may have stopped its own routine, which empties the stack; removing the top
            // would then fail.
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.stack.RemoveAt(r.stack.Count - 1);
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                // A nested enumerator starts within the same frame, and when it ends the outer one
                // likewise goes on without waiting.
                r.stack.Add(nested);
                continue;
            }
            var time = engine.Time;
            r.wait = yielded;
            r.waitFrame = time.frameCount;
            r.waitStartGame = time.time;
            r.waitStartReal = time.unscaledTime;
            return;
        }
        if (r.stack.Count == 0 && r.IsRunning)
        {
            r.Stop();
            hasStopped = true;
        }
    }

    bool WaitOver(Routine r)
    {
        var time = engine.Time;
        switch (r.wait)
        {
            case null: return true;
            // The tolerance absorbs rounding: 0.1f widens to about 0.1000000015, so an elapsed 0.1
            // would otherwise cost another frame.
            case WaitForSeconds w: return time.time - r.waitStartGame >= w.Seconds - 1e-6;
            case WaitForSecondsRealtime w: return time.unscaledTime - r.waitStartReal >= w.Seconds - 1e-6;
            case WaitUntil w: return w.Condition();
            case WaitWhile w: return !w.Condition();
            case IWait w: return w.IsDone;
            // An unrecognised yielded value acts like null and waits one frame.
            default: return true;
        }
    }

    internal void Tick()
    {
        int frame = engine.Time.frameCount;
        // Routines started during the pass land beyond this count; they have already run their
        // first step.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning) continue;
            // An inactive host ends its routines for good; reactivating it does not resume them.
            if (r.host.destroyed || !r.host.GameObject.activeInHierarchy)
            {
                r.Stop();
                hasStopped = true;
                continue;
            }
            // Whatever the wait, at most one resume per frame: a routine that yielded in frame 10
            // is first tested in frame 11, even for zero seconds.
            if (r.waitFrame >= frame) continue;
            bool over;
            try { over = WaitOver(r); }
            catch (Exception e)
            {
                engine.Log.Exception(e, r.host);
                r.Stop();
                hasStopped = true;
                continue;
            }
            if (over) Advance(r);
        }
        if (hasStopped)
        {
            routines.RemoveAll(static r =>
            {
                if (r.IsRunning) return false;
                r.listed = false;
                return true;
            });
            hasStopped = false;
        }
    }

    internal void StopAll(Behaviour host)
    {
        foreach (var r in routines)
            if (r.host == host && r.IsRunning) { r.Stop(); hasStopped = true; }
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var r in routines)
            if (r.IsRunning && r.host.owner == go) { r.Stop(); hasStopped = true; }
    }
}
