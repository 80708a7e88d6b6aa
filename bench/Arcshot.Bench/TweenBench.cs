using Arcshot.Engine;

namespace Arcshot.Bench;

/// <summary>The tween a busy object starts now and then (filled in once the tween library lands).</summary>
static class TweenBench
{
    public static void Pulse(Transform t) { }
}
