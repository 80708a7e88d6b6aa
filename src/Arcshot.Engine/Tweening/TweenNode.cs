using System.Globalization;
using System.Numerics;
using Arcshot.Engine.Platform;

namespace Arcshot.Engine.Tweening;

internal enum TweenKind : byte
{
    Move,
    LocalMove,
    Scale,
    Rotate,
    LocalRotate,
    LookAt,
    ShakeRotation,
    Fade,
    Fill,
    Counter,
    Text,
    Float,
}

/// <summary>
/// The state of one tween. Nodes are reused: the runner hands them out again once they have stopped,
/// and <see cref="version"/> moves on at every stop, so a handle that remembers an older version no
/// longer reaches the node.
/// </summary>
internal sealed class TweenNode
{
    internal readonly TweenRunner runner;
    internal int version;
    internal bool running;
    // The start values have been read (at creation, or when a delay ends).
    internal bool begun;
    // The runner has looked at it in a frame; from then on the delay is fixed.
    internal bool advanced;

    internal TweenKind kind;
    // What the tween writes to, and another object it can be found by (and whose death ends it).
    internal object? target;
    internal EngineObject? liveness;
    internal object? key;
    internal EngineObject? keyLiveness;
    internal int startFrame;
    internal double startGame;
    internal double startReal;
    internal float duration;
    internal float delay;
    internal bool realTime;
    internal Ease ease;
    internal Action? onComplete;

    internal Vector3 fromV, toV, up;
    internal Quaternion fromQ, toQ;
    internal float fromF, toF;
    internal bool hasFrom;
    internal int fromI, toI;
    internal string fromS = "", toS = "";
    internal string? format;
    internal Func<int, string>? formatter;
    internal Func<float>? getter;
    internal Action<float>? setter;
    internal Action<int>? intSetter;

    internal Vector3 strength;
    internal float vibrato, randomness;
    internal bool fadeOut;
    int segments;
    uint shakeSeed;
    uint shakeState;
    int keyIndex;
    Vector3 keyA, keyB, shakeDirection;

    // The last string a counter's own formatter made, reused while the number is unchanged.
    int shownKey;
    string? shownText;
    // The characters of a counter's number or a text change's mix; kept when the node is reused.
    char[] chars = new char[32];

    internal TweenNode(TweenRunner runner) => this.runner = runner;

    Transform T => (Transform)target!;

    internal bool TargetsAlive => liveness is not { IsAlive: false } && keyLiveness is not { IsAlive: false };

    internal bool Matches(object o) => ReferenceEquals(target, o) || ReferenceEquals(key, o);

    /// <summary>Reads the values the tween starts from.</summary>
    internal void Capture(IRandomSource random)
    {
        switch (kind)
        {
            case TweenKind.Move: fromV = T.Position; break;
            case TweenKind.LocalMove: fromV = T.LocalPosition; break;
            case TweenKind.Scale: fromV = T.LocalScale; break;
            case TweenKind.Rotate:
            case TweenKind.LookAt: fromQ = T.Rotation; break;
            case TweenKind.LocalRotate: fromQ = T.LocalRotation; break;
            case TweenKind.ShakeRotation:
                fromQ = T.LocalRotation;
                BuildShake(random);
                break;
            case TweenKind.Fade: fromF = ((IAlphaTarget)target!).Alpha; break;
            case TweenKind.Fill: fromF = ((IFillTarget)target!).FillAmount; break;
            case TweenKind.Text: fromS = ((ITextTarget)target!).Text ?? ""; break;
            case TweenKind.Float:
                if (!hasFrom && getter is not null) fromF = getter();
                break;
        }
        begun = true;
    }

    /// <summary>Writes the value at eased progress <paramref name="p"/> (0 at the start, 1 at the end).</summary>
    internal void Apply(float p)
    {
        switch (kind)
        {
            case TweenKind.Move: T.Position = Vector3.Lerp(fromV, toV, p); break;
            case TweenKind.LocalMove: T.LocalPosition = Vector3.Lerp(fromV, toV, p); break;
            case TweenKind.Scale: T.LocalScale = Vector3.Lerp(fromV, toV, p); break;
            case TweenKind.Rotate: T.Rotation = Quaternion.Slerp(fromQ, toQ, p); break;
            case TweenKind.LocalRotate: T.LocalRotation = Quaternion.Slerp(fromQ, toQ, p); break;
            case TweenKind.LookAt:
                // The facing is taken from where the object is now, so a turn that runs alongside a
                // move still ends looking at the point.
                if (TryLook(out var look)) T.Rotation = Quaternion.Slerp(fromQ, look, p);
                break;
            case TweenKind.ShakeRotation:
                T.LocalRotation = fromQ * Mathematics.Rotation.Euler(ShakeOffset(Math.Clamp(p, 0f, 1f)));
                break;
            case TweenKind.Fade: ((IAlphaTarget)target!).Alpha = Lerp(fromF, toF, p); break;
            case TweenKind.Fill: ((IFillTarget)target!).FillAmount = Lerp(fromF, toF, p); break;
            case TweenKind.Counter:
            {
                double value = Math.Round(fromI + ((double)toI - fromI) * p, MidpointRounding.ToEven);
                WriteCounter((int)Math.Clamp(value, int.MinValue, int.MaxValue));
                break;
            }
            case TweenKind.Text:
            {
                int length = Math.Max(fromS.Length, toS.Length);
                WriteText(Math.Clamp((int)(p * length), 0, length));
                break;
            }
            case TweenKind.Float: setter?.Invoke(Lerp(fromF, toF, p)); break;
        }
    }

    /// <summary>Writes the end value exactly.</summary>
    internal void ApplyEnd()
    {
        switch (kind)
        {
            case TweenKind.Move: T.Position = toV; break;
            case TweenKind.LocalMove: T.LocalPosition = toV; break;
            case TweenKind.Scale: T.LocalScale = toV; break;
            case TweenKind.Rotate: T.Rotation = toQ; break;
            case TweenKind.LocalRotate: T.LocalRotation = toQ; break;
            case TweenKind.LookAt:
                if (TryLook(out var look)) T.Rotation = look;
                break;
            case TweenKind.ShakeRotation: T.LocalRotation = fromQ; break;
            case TweenKind.Fade: ((IAlphaTarget)target!).Alpha = toF; break;
            case TweenKind.Fill: ((IFillTarget)target!).FillAmount = toF; break;
            case TweenKind.Counter: WriteCounter(toI); break;
            case TweenKind.Text: ((ITextTarget)target!).Text = toS; break;
            case TweenKind.Float: setter?.Invoke(toF); break;
        }
    }

    static float Lerp(float a, float b, float p) => a + (b - a) * p;

    bool TryLook(out Quaternion look)
    {
        var direction = toV - T.Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            look = default;
            return false;
        }
        look = Mathematics.Rotation.LookRotation(direction, up);
        return true;
    }

    void WriteCounter(int value)
    {
        intSetter?.Invoke(value);
        if (target is not ITextTarget text) return;
        if (formatter is not null)
        {
            if (shownText is null || shownKey != value)
            {
                shownText = formatter(value) ?? "";
                shownKey = value;
            }
            text.Text = shownText;
            return;
        }
        // Formatted into the node's own buffer, which the target copies: a running counter makes no string.
        int written;
        while (!value.TryFormat(chars, out written, format, CultureInfo.CurrentCulture)) chars = new char[chars.Length * 2];
        text.SetText(chars.AsSpan(0, written));
    }

    /// <summary>The first <paramref name="count"/> characters come from the new text, the rest from the old.</summary>
    void WriteText(int count)
    {
        var text = (ITextTarget)target!;
        if (count <= 0) text.Text = fromS;
        else if (count >= Math.Max(fromS.Length, toS.Length) || fromS == toS) text.Text = toS;
        else
        {
            int length = Math.Min(count, toS.Length) + Math.Max(0, fromS.Length - count);
            if (chars.Length < length) chars = new char[Math.Max(length, chars.Length * 2)];
            text.SetText(chars.AsSpan(0, Compose(fromS, toS, count, chars)));
        }
    }

    // Writes the mix of the two texts into destination (long enough) and returns its length.
    static int Compose(string from, string to, int count, Span<char> destination)
    {
        int head = Math.Min(count, to.Length);
        to.AsSpan(0, head).CopyTo(destination);
        int length = head;
        if (count < from.Length)
        {
            from.AsSpan(count).CopyTo(destination[head..]);
            length += from.Length - count;
        }
        return length;
    }

    // A shake goes through a row of random offsets, one per change of direction, starting and ending
    // at no offset. Each offset points roughly opposite to the one before (within the randomness), its
    // size per axis is the strength, shrinking linearly towards the end when fading out. The offsets
    // are made as the shake reaches them, from a seed of its own, so a long shake costs no memory and
    // going back (an ease that turns round) replays the same row.
    void BuildShake(IRandomSource random)
    {
        double changes = Math.Round((double)vibrato * duration);
        segments = (int)Math.Clamp(changes, 1, 1 << 30) + 1;
        shakeSeed = (uint)random.Range(1, int.MaxValue);
        RestartShake();
    }

    void RestartShake()
    {
        shakeState = shakeSeed;
        keyIndex = 0;
        keyB = Vector3.Zero;
        NextKey();
    }

    // Moves to the next segment: the old end offset becomes its start.
    void NextKey()
    {
        keyA = keyB;
        keyIndex++;
        if (keyIndex >= segments)
        {
            keyB = Vector3.Zero;
            return;
        }
        shakeDirection = keyIndex == 1 ? RandomDirection() : Turn(-shakeDirection, randomness);
        float size = fadeOut ? 1f - keyIndex / (float)segments : 1f;
        keyB = shakeDirection * strength * size;
    }

    Vector3 ShakeOffset(float p)
    {
        float x = p * segments;
        int segment = Math.Min((int)x, segments - 1);
        if (segment + 1 < keyIndex) RestartShake();
        while (keyIndex < segment + 1) NextKey();
        float u = x - segment;
        float w = (1f - MathF.Cos(u * MathF.PI)) / 2f;
        return Vector3.Lerp(keyA, keyB, w);
    }

    // Uniform in [0, 1], from the shake's own seed (xorshift).
    float NextUnit()
    {
        uint x = shakeState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        shakeState = x;
        return (x >> 8) / (float)((1 << 24) - 1);
    }

    float NextRange(float min, float max) => min + (max - min) * NextUnit();

    Vector3 RandomDirection()
    {
        float z = NextRange(-1f, 1f);
        float angle = NextRange(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    Vector3 Turn(Vector3 direction, float maxDegrees)
    {
        if (maxDegrees <= 0f) return direction;
        var axis = Vector3.Cross(direction, RandomDirection());
        if (axis.LengthSquared() < 1e-8f)
            axis = Vector3.Cross(direction, MathF.Abs(direction.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        float angle = NextRange(-maxDegrees, maxDegrees) * Mathematics.Rotation.Deg2Rad;
        var turned = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
        return Vector3.Normalize(turned);
    }

    /// <summary>Drops every reference so a pooled node keeps nothing alive.</summary>
    internal void Clear()
    {
        target = null;
        liveness = null;
        key = null;
        keyLiveness = null;
        onComplete = null;
        fromS = toS = "";
        format = null;
        formatter = null;
        getter = null;
        setter = null;
        intSetter = null;
        shownText = null;
    }
}
