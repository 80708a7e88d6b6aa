using Arcshot.Engine;
using Arcshot.Engine.Tweening;

namespace Arcshot.Bench;

/// <summary>The tween a busy object starts now and then: a short pulse of its scale.</summary>
static class TweenBench
{
    public static void Pulse(Transform t) => t.TweenScale(t.LocalScale.X > 1f ? 1f : 1.1f, 0.15f);
}
