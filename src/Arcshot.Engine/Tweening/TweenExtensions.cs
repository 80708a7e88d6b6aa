using System.Numerics;

namespace Arcshot.Engine.Tweening;

/// <summary>Tweens started from what they drive: <c>transform.TweenMove(target, 0.5f)</c>, <c>image.TweenFade(0.8f, 0.3f)</c>.</summary>
public static class TweenExtensions
{
    static TweenRunner Runner => Engine.Current.Tweens;

    static TweenHandle Vector(Transform transform, TweenKind kind, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var node = Runner.Start(kind, transform, duration);
        node.toV = to;
        return Runner.Begin(node);
    }

    static TweenHandle Turn(Transform transform, TweenKind kind, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var node = Runner.Start(kind, transform, duration);
        node.toQ = Quaternion.Normalize(to);
        return Runner.Begin(node);
    }

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static TweenHandle TweenMove(this Transform transform, Vector3 to, float duration) =>
        Vector(transform, TweenKind.Move, to, duration);

    /// <summary>Moves the position relative to the parent to <paramref name="to"/>.</summary>
    public static TweenHandle TweenLocalMove(this Transform transform, Vector3 to, float duration) =>
        Vector(transform, TweenKind.LocalMove, to, duration);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static TweenHandle TweenScale(this Transform transform, Vector3 to, float duration) =>
        Vector(transform, TweenKind.Scale, to, duration);

    /// <summary>Scales the local scale to <paramref name="to"/> on all three axes.</summary>
    public static TweenHandle TweenScale(this Transform transform, float to, float duration) =>
        Vector(transform, TweenKind.Scale, new Vector3(to), duration);

    /// <summary>Turns the world rotation to <paramref name="to"/> the short way round.</summary>
    public static TweenHandle TweenRotate(this Transform transform, Quaternion to, float duration) =>
        Turn(transform, TweenKind.Rotate, to, duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> the short way round.</summary>
    public static TweenHandle TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Turn(transform, TweenKind.Rotate, Mathematics.Rotation.Euler(eulerDegrees), duration);

    /// <summary>Turns the rotation relative to the parent to <paramref name="to"/> the short way round.</summary>
    public static TweenHandle TweenLocalRotate(this Transform transform, Quaternion to, float duration) =>
        Turn(transform, TweenKind.LocalRotate, to, duration);

    /// <summary>Turns the rotation relative to the parent to the Euler angles <paramref name="eulerDegrees"/>.</summary>
    public static TweenHandle TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Turn(transform, TweenKind.LocalRotate, Mathematics.Rotation.Euler(eulerDegrees), duration);

    /// <summary>
    /// Turns to face the world point <paramref name="point"/> (+Z towards it, +Y leaning to world up).
    /// The facing is worked out afresh each frame from where the object is, so a turn run together
    /// with a move ends looking at the point.
    /// </summary>
    public static TweenHandle TweenLookAt(this Transform transform, Vector3 point, float duration) =>
        TweenLookAt(transform, point, Vector3.UnitY, duration);

    /// <summary>Turns to face <paramref name="point"/>, +Y leaning to <paramref name="up"/>.</summary>
    public static TweenHandle TweenLookAt(this Transform transform, Vector3 point, Vector3 up, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var node = Runner.Start(TweenKind.LookAt, transform, duration);
        node.toV = point;
        node.up = up;
        return Runner.Begin(node);
    }

    /// <summary>Shakes the local rotation about all three axes by up to <paramref name="strength"/> degrees.</summary>
    public static TweenHandle TweenShakeRotation(this Transform transform, float duration, float strength, float vibrato, float randomness, bool fadeOut = true) =>
        TweenShakeRotation(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Shakes the local rotation by random angles of up to <paramref name="strength"/> degrees per axis,
    /// changing direction <paramref name="vibrato"/> times a second, each new direction roughly opposite
    /// to the last within <paramref name="randomness"/> degrees. With <paramref name="fadeOut"/> the
    /// swings shrink to nothing by the end. The rotation ends exactly where it started. Unlike the other
    /// tweens a shake runs at an even pace (<see cref="Ease.Linear"/>) unless told otherwise.
    /// </summary>
    public static TweenHandle TweenShakeRotation(this Transform transform, float duration, Vector3 strength, float vibrato, float randomness, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var node = Runner.Start(TweenKind.ShakeRotation, transform, duration);
        node.strength = Vector3.Abs(strength);
        node.vibrato = float.IsFinite(vibrato) ? MathF.Max(0f, vibrato) : 0f;
        node.randomness = float.IsFinite(randomness) ? MathF.Abs(randomness) : 0f;
        node.fadeOut = fadeOut;
        node.ease = Ease.Linear;
        return Runner.Begin(node);
    }

    /// <summary>Fades the alpha from its current value to <paramref name="to"/>.</summary>
    public static TweenHandle TweenFade(this IAlphaTarget target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var node = Runner.Start(TweenKind.Fade, target, duration);
        node.toF = to;
        return Runner.Begin(node);
    }

    /// <summary>Moves the fill amount from its current value to <paramref name="to"/>.</summary>
    public static TweenHandle TweenFill(this IFillTarget target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var node = Runner.Start(TweenKind.Fill, target, duration);
        node.toF = to;
        return Runner.Begin(node);
    }

    /// <summary>Changes the text into <paramref name="to"/> progressively; see <see cref="Tween.Text"/>.</summary>
    public static TweenHandle TweenText(this ITextTarget target, string to, float duration) =>
        Tween.Text(target, to, duration);

    /// <summary>Counts the text from one number to another; see <see cref="Tween.Counter(ITextTarget, int, int, float, string?)"/>.</summary>
    public static TweenHandle TweenCounter(this ITextTarget target, int from, int to, float duration, string? format = null) =>
        Tween.Counter(target, from, to, duration, format);
}
