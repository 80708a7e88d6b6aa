namespace Arcshot.Engine.Tweening;

/// <summary>
/// A reference to one running tween, for setting it up and stopping it. Tween objects are reused, so
/// a handle acts only on the tween it was given: once that tween has completed or been killed, every
/// call on the handle does nothing. The default handle refers to no tween.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    readonly TweenNode? node;
    readonly int version;

    internal TweenHandle(TweenNode node)
    {
        this.node = node;
        version = node.version;
    }

    /// <summary>The tween is still running (or waiting out its delay).</summary>
    public bool IsActive => node is not null && node.version == version && node.running;

    TweenNode? Live => IsActive ? node : null;

    /// <summary>
    /// Waits this many seconds (of the tween's clock) before moving; the start value is read when the
    /// wait ends. Has an effect only before the tween's first frame.
    /// </summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { advanced: false } n)
        {
            n.delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
            if (n.delay > 0f) n.begun = false;
        }
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } n) n.ease = ease;
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale (true), or on game time (false, the default).</summary>
    public TweenHandle SetRealTime(bool realTime = true)
    {
        if (Live is { } n) n.realTime = realTime;
        return this;
    }

    /// <summary>
    /// Runs <paramref name="action"/> in the frame the tween lands on its end value (replacing any earlier
    /// one). It does not run when the tween is killed without completing or its target is destroyed.
    /// </summary>
    public TweenHandle OnComplete(Action? action)
    {
        if (Live is { } n) n.onComplete = action;
        return this;
    }

    /// <summary>
    /// Files the tween under <paramref name="key"/> as well as under what it drives, so that
    /// <see cref="Tween.Kill"/> and <see cref="Tween.IsTweening"/> find it by either; an engine object
    /// given here also ends the tween silently once it is destroyed. Meant for value tweens and
    /// callbacks, which drive nothing the runner can see.
    /// </summary>
    public TweenHandle SetTarget(object? key)
    {
        if (Live is { } n)
        {
            n.key = key;
            n.keyLiveness = key as EngineObject;
        }
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it lands on its end value and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } n) n.runner.Kill(n, complete);
    }

    public bool Equals(TweenHandle other) => node == other.node && version == other.version;
    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(node, version);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
