namespace Arcshot.Engine.Tweening;

/// <summary>
/// Tweens that drive no transform (counters, text changes, plain values) and the operations on all
/// tweens of a target. Transform, fade and fill tweens start from the extensions in
/// <see cref="TweenExtensions"/>. Everything runs on the current engine, in game time unless a tween
/// is set to real time.
/// </summary>
public static class Tween
{
    static TweenRunner Runner => Engine.Current.Tweens;

    /// <summary>
    /// Counts from <paramref name="from"/> to <paramref name="to"/>, writing each whole number (rounded
    /// to nearest, halves to even) to <paramref name="text"/> in <paramref name="format"/> ("N0" for
    /// group separators) in the current culture.
    /// </summary>
    public static TweenHandle Counter(ITextTarget text, int from, int to, float duration, string? format = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var node = StartCounter(text, from, to, duration);
        node.format = format;
        return Runner.Begin(node);
    }

    /// <summary>Counts as above, turning each number into its text with <paramref name="format"/>.</summary>
    public static TweenHandle Counter(ITextTarget text, int from, int to, float duration, Func<int, string> format)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(format);
        var node = StartCounter(text, from, to, duration);
        node.formatter = format;
        return Runner.Begin(node);
    }

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, handing the current number to <paramref name="onValue"/> every frame.</summary>
    public static TweenHandle Counter(int from, int to, float duration, Action<int> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var node = StartCounter(null, from, to, duration);
        node.intSetter = onValue;
        return Runner.Begin(node);
    }

    static TweenNode StartCounter(ITextTarget? text, int from, int to, float duration)
    {
        var node = Runner.Start(TweenKind.Counter, text, duration);
        node.fromI = from;
        node.toI = to;
        return node;
    }

    /// <summary>
    /// Changes <paramref name="text"/>'s string into <paramref name="to"/> progressively: characters
    /// are replaced from left to right, the new text's first characters followed by what remains of
    /// the old one, until the whole new text shows at the end.
    /// </summary>
    public static TweenHandle Text(ITextTarget text, string to, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        var node = Runner.Start(TweenKind.Text, text, duration);
        node.toS = to ?? "";
        return Runner.Begin(node);
    }

    /// <summary>Tweens a value read from <paramref name="getter"/> (when the tween starts) to <paramref name="to"/>, writing it through <paramref name="setter"/>.</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var node = Runner.Start(TweenKind.Float, null, duration);
        node.getter = getter;
        node.setter = setter;
        node.toF = to;
        return Runner.Begin(node);
    }

    /// <summary>Tweens from <paramref name="from"/> to <paramref name="to"/>, handing the value to <paramref name="onValue"/> every frame.</summary>
    public static TweenHandle Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var node = Runner.Start(TweenKind.Float, null, duration);
        node.setter = onValue;
        node.fromF = from;
        node.hasFrom = true;
        node.toF = to;
        return Runner.Begin(node);
    }

    /// <summary>
    /// Stops every tween that drives <paramref name="target"/> (a transform, an alpha, fill or text
    /// target) or was filed under it with <see cref="TweenHandle.SetTarget"/>. Without
    /// <paramref name="complete"/> they stay where they are and their completions do not run; with it,
    /// each lands on its end value and completes now. Returns how many were stopped.
    /// </summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    /// <summary>Whether a tween drives <paramref name="target"/> (or was filed under it).</summary>
    public static bool IsTweening(object target) => Runner.IsTweening(target);
}
