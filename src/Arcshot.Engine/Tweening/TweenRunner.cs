namespace Arcshot.Engine.Tweening;

/// <summary>
/// Runs the engine's tweens once per frame, after animation, in the order they were started. A tween
/// first advances in the frame after the one it was started in; in the frame its time is up it lands
/// on its end value and its completion runs. Tween state is pooled, so a steady stream of tweens
/// allocates nothing once the pool has grown to the largest number running at once.
/// </summary>
public sealed class TweenRunner : IEngineSystem
{
    // Float frame times summed over many frames may fall a hair short of a duration they really reach.
    const double Tolerance = 1e-6;

    readonly Engine engine;
    readonly List<TweenNode> active = new(64);
    readonly Stack<TweenNode> pool = new(64);
    bool anyStopped;

    internal TweenRunner(Engine engine) => this.engine = engine;

    /// <summary>Tweens running now (waiting out a delay included).</summary>
    public int Count { get; private set; }

    /// <summary>Tween objects made so far, running or pooled.</summary>
    public int Allocated { get; private set; }

    /// <summary>
    /// Makes pooled tween objects until <paramref name="count"/> exist, so that the busiest moment of play
    /// (a round's every move, fade and counter at once) finds them ready instead of making them then.
    /// </summary>
    public void Reserve(int count)
    {
        while (Allocated < count)
        {
            pool.Push(new TweenNode(this));
            Allocated++;
        }
        // The list of running tweens has room for all of them, so that the busiest moment does not grow it either.
        active.EnsureCapacity(count);
    }

    internal TweenNode Start(TweenKind kind, object? target, float duration)
    {
        TweenNode node;
        if (pool.Count > 0) node = pool.Pop();
        else
        {
            node = new TweenNode(this);
            Allocated++;
        }
        var time = engine.Time;
        node.kind = kind;
        node.target = target;
        node.liveness = target as EngineObject;
        node.key = null;
        node.keyLiveness = null;
        node.duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        node.delay = 0f;
        node.realTime = false;
        node.ease = Ease.OutQuad;
        node.startFrame = time.frameCount;
        node.startGame = time.time;
        node.startReal = time.unscaledTime;
        node.running = true;
        node.begun = false;
        node.advanced = false;
        node.hasFrom = false;
        active.Add(node);
        Count++;
        return node;
    }

    /// <summary>Reads the start values at once; a delay set afterwards reads them again when it ends.</summary>
    internal TweenHandle Begin(TweenNode node)
    {
        try
        {
            node.Capture(engine.Random);
        }
        catch
        {
            Stop(node);
            throw;
        }
        return new TweenHandle(node);
    }

    public void OnTweens()
    {
        var time = engine.Time;
        int frame = time.frameCount;
        // Tweens started during this pass (by completions) wait for the next frame.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var node = active[i];
            if (!node.running || node.startFrame == frame) continue;
            try
            {
                Advance(node, time);
            }
            catch (Exception e)
            {
                Stop(node);
                engine.Log.Exception(e, node.target);
            }
        }
        if (anyStopped) Compact();
    }

    void Advance(TweenNode node, TimeState time)
    {
        node.advanced = true;
        if (!node.TargetsAlive)
        {
            Stop(node);
            return;
        }
        double elapsed = node.realTime ? time.unscaledTime - node.startReal : time.time - node.startGame;
        double local = elapsed - node.delay;
        if (local < -Tolerance) return;
        if (!node.begun) node.Capture(engine.Random);
        if (local >= node.duration - Tolerance)
        {
            var done = node.onComplete;
            node.ApplyEnd();
            Stop(node);
            done?.Invoke();
            return;
        }
        node.Apply(Easing.Evaluate(node.ease, (float)(local / node.duration)));
    }

    void Stop(TweenNode node)
    {
        if (!node.running) return;
        node.running = false;
        node.version++;
        node.onComplete = null;
        Count--;
        anyStopped = true;
    }

    // Stopped nodes stay in the list until the end of a pass, so a node is never in it twice.
    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var node = active[i];
            if (node.running) active[kept++] = node;
            else
            {
                node.Clear();
                pool.Push(node);
            }
        }
        active.RemoveRange(kept, active.Count - kept);
        anyStopped = false;
    }

    /// <summary>
    /// Stops one tween. With <paramref name="complete"/> it first lands on its end value and runs its
    /// completion (unless its target is gone); without, it stays where it is and the completion is dropped.
    /// </summary>
    internal void Kill(TweenNode node, bool complete)
    {
        if (!node.running) return;
        if (!complete || !node.TargetsAlive)
        {
            Stop(node);
            return;
        }
        var done = node.onComplete;
        try
        {
            if (!node.begun) node.Capture(engine.Random);
            node.ApplyEnd();
        }
        finally
        {
            Stop(node);
        }
        if (done is null) return;
        try { done(); }
        catch (Exception e) { engine.Log.Exception(e, node.target); }
    }

    /// <summary>Stops every tween that drives <paramref name="target"/> (or was filed under it) and returns how many there were.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // Tweens that completions start while this runs are left alone.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var node = active[i];
            if (!node.running || !node.Matches(target)) continue;
            Kill(node, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Stops every running tween, without completing them.</summary>
    public void KillAll()
    {
        foreach (var node in active) Stop(node);
    }

    /// <summary>Whether any running tween has <paramref name="target"/> as its target.</summary>
    public bool IsTweening(object target)
    {
        foreach (var node in active)
            if (node.running && node.Matches(target)) return true;
        return false;
    }
}
