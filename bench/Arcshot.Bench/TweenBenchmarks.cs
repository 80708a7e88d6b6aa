using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Tweening;
using BenchmarkDotNet.Attributes;

namespace Arcshot.Bench;

/// <summary>
/// The tween phase under load: a frame with many tweens running, and a frame that starts fresh
/// tweens the way the camera does while it trails a ball.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    sealed class Faded : IAlphaTarget
    {
        public float Alpha { get; set; }
    }

    HeadlessHost host = null!;
    Transform camera = null!;

    [Params(50, 500)]
    public int Running;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        camera = new GameObject("camera").Transform;
        for (int i = 0; i < Running; i++)
        {
            var t = new GameObject($"t{i}").Transform;
            switch (i % 4)
            {
                case 0: t.TweenMove(new Vector3(i, 1f, 2f), 1e6f); break;
                case 1: t.TweenScale(2f, 1e6f); break;
                case 2: t.TweenShakeRotation(1e6f, 20f, 10f, 90f); break;
                default: new Faded().TweenFade(1f, 1e6f); break;
            }
        }
        // Fill the pool for the restarting benchmark.
        for (int i = 0; i < 60; i++) RestartingFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void RunningFrame() => host.Tick();

    [Benchmark]
    public void RestartingFrame()
    {
        camera.TweenMove(new Vector3(0f, 3f, -5f), 0.3f);
        camera.TweenLookAt(new Vector3(0f, 3f, 10f), 0.3f);
        host.Tick();
    }
}
