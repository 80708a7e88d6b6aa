using System.Numerics;

namespace Arcshot.Engine.Animation;

/// <summary>How a clip moves between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>At an even pace from key to key.</summary>
    Linear,
    /// <summary>Easing out of every key and into the next (each key is a held moment of the motion).</summary>
    Smooth,
}

/// <summary>A rotation at a clip time, relative to the bone's parent.</summary>
public readonly record struct RotationKey(float Time, Quaternion Value);

/// <summary>A position at a clip time, relative to the bone's parent.</summary>
public readonly record struct PositionKey(float Time, Vector3 Value);

/// <summary>
/// A moment of a clip that calls a method of the animated object: the parameterless method named
/// <see cref="FunctionName"/> on a behaviour of the object that carries the <see cref="Animator"/>.
/// </summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);

/// <summary>The keys of one bone, found by its path of names below the animated object ("Hips/Spine").</summary>
public sealed class BoneCurve
{
    internal readonly List<RotationKey> rotations = new();
    internal readonly List<PositionKey> positions = new();

    internal BoneCurve(string path) => Path = path;

    public string Path { get; }
    public IReadOnlyList<RotationKey> Rotations => rotations;
    public IReadOnlyList<PositionKey> Positions => positions;

    internal bool TrySampleRotation(float time, KeyInterpolation mode, out Quaternion value)
    {
        var keys = rotations;
        int n = keys.Count;
        if (n == 0) { value = Quaternion.Identity; return false; }
        int i = 0;
        while (i < n - 1 && time >= keys[i + 1].Time) i++;
        if (i == n - 1 || time <= keys[i].Time) { value = keys[i].Value; return true; }
        value = Quaternion.Slerp(keys[i].Value, keys[i + 1].Value, Fraction(time, keys[i].Time, keys[i + 1].Time, mode));
        return true;
    }

    internal bool TrySamplePosition(float time, KeyInterpolation mode, out Vector3 value)
    {
        var keys = positions;
        int n = keys.Count;
        if (n == 0) { value = default; return false; }
        int i = 0;
        while (i < n - 1 && time >= keys[i + 1].Time) i++;
        if (i == n - 1 || time <= keys[i].Time) { value = keys[i].Value; return true; }
        value = Vector3.Lerp(keys[i].Value, keys[i + 1].Value, Fraction(time, keys[i].Time, keys[i + 1].Time, mode));
        return true;
    }

    // How far (0..1) the time lies from key a towards key b. The lists are a handful of keys, so a scan beats a search.
    static float Fraction(float time, float a, float b, KeyInterpolation mode)
    {
        float t = b > a ? (time - a) / (b - a) : 1f;
        return mode == KeyInterpolation.Smooth ? t * t * (3f - 2f * t) : t;
    }
}

/// <summary>
/// Keyframed motion of a bone hierarchy: rotation and position keys per bone (by path), a length,
/// looping or not, and events at clip times. A clip is an asset: characters and their copies share it.
/// Before the first key a curve holds the first key's value, after the last key the last one's.
/// </summary>
public sealed class AnimationClip
{
    readonly List<BoneCurve> curves = new();
    readonly List<AnimationEvent> events = new();
    float length;

    public AnimationClip(string name, float length, bool loop = false, KeyInterpolation interpolation = KeyInterpolation.Smooth)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Interpolation = interpolation;
    }

    public string Name { get; }

    /// <summary>The clip's length in seconds (at least a millisecond).</summary>
    public float Length
    {
        get => length;
        set => length = float.IsFinite(value) && value > 1e-3f ? value : 1e-3f;
    }

    /// <summary>A looping clip starts again at its end; a clip that does not loop holds its last pose.</summary>
    public bool Loop { get; set; }

    public KeyInterpolation Interpolation { get; set; }

    public IReadOnlyList<BoneCurve> Curves => curves;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Raised by every edit, so that animators that bound the clip bind it again.</summary>
    public int Version { get; private set; }

    /// <summary>The curve of a bone, made when it has none yet.</summary>
    public BoneCurve Curve(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        foreach (var c in curves)
            if (c.Path == path) return c;
        var curve = new BoneCurve(path);
        curves.Add(curve);
        Version++;
        return curve;
    }

    /// <summary>Sets (or replaces) the rotation key of a bone at a time.</summary>
    public AnimationClip SetRotation(string path, float time, Quaternion rotation)
    {
        var keys = Curve(path).rotations;
        Insert(keys, new RotationKey(CheckTime(time), Quaternion.Normalize(rotation)), static k => k.Time);
        Version++;
        return this;
    }

    /// <summary>Sets the rotation key of a bone at a time from Euler angles in degrees (the engine's order).</summary>
    public AnimationClip SetRotation(string path, float time, Vector3 eulerDegrees) =>
        SetRotation(path, time, Mathematics.Rotation.Euler(eulerDegrees));

    /// <summary>Sets (or replaces) the position key of a bone at a time.</summary>
    public AnimationClip SetPosition(string path, float time, Vector3 position)
    {
        Insert(Curve(path).positions, new PositionKey(CheckTime(time), position), static k => k.Time);
        Version++;
        return this;
    }

    /// <summary>Adds an event; events keep time order (equal times in the order added).</summary>
    public AnimationClip AddEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        var e = new AnimationEvent(CheckTime(time), functionName);
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > e.Time) at--;
        events.Insert(at, e);
        Version++;
        return this;
    }

    /// <summary>
    /// Poses a hierarchy as the clip stands at <paramref name="time"/> (bones found below
    /// <paramref name="root"/>; missing ones are skipped). Meant for tools and content builders
    /// that need to know where a bone is at a moment of the clip; animators sample on their own.
    /// </summary>
    public void SampleInto(Transform root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        float t = ClipTime(time);
        foreach (var c in curves)
        {
            var bone = root.Find(c.Path);
            if (bone is null) continue;
            if (c.TrySampleRotation(t, Interpolation, out var r)) bone.LocalRotation = r;
            if (c.TrySamplePosition(t, Interpolation, out var p)) bone.LocalPosition = p;
        }
    }

    /// <summary>Where in the clip a play time lands: wrapped for a loop, held at the end otherwise.</summary>
    public float ClipTime(float playTime)
    {
        if (!(playTime > 0f)) return 0f;
        if (!Loop) return MathF.Min(playTime, length);
        float t = playTime % length;
        return t < 0f ? t + length : t;
    }

    static float CheckTime(float time)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "a key's time is a finite number of seconds from the start");
        return time;
    }

    static void Insert<T>(List<T> keys, T key, Func<T, float> timeOf)
    {
        float time = timeOf(key);
        for (int i = 0; i < keys.Count; i++)
        {
            float t = timeOf(keys[i]);
            if (t == time) { keys[i] = key; return; }
            if (t > time) { keys.Insert(i, key); return; }
        }
        keys.Add(key);
    }

    public override string ToString() => $"AnimationClip({Name}, {length:0.###} s{(Loop ? ", loop" : "")})";
}
