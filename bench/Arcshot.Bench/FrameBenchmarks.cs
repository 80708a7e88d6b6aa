/*
 * Fills a headless host with behaviours under one root and measures a single tick of it. Setup
 * creates the objects and runs 200 frames first, so the start callbacks are done and the beat
 * routines are under way before measuring begins. Frame then ticks that same host again and again,
 * so each measured frame carries on from the state the last one left.
 */
using System.Collections;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using BenchmarkDotNet.Attributes;

namespace Arcshot.Bench;

/// <summary>
/// One headless frame of a busy scene: a few hundred objects with frame, fixed and late callbacks,
/// waiting routines and running tweens. The budget is zero bytes per frame.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class FrameBenchmarks
{
    HeadlessHost host = null!;

    sealed class Busy : Behaviour
    {
        /// <summary>
        /// Shared by the routines of all the objects, so a beat does not allocate a new wait each
        /// time round the loop.
        /// </summary>
        static readonly WaitForSeconds Pause = new(0.2f);
        float angle;

        protected override void Start() => StartRoutine(Beat());
        protected override void Update()
        {
            angle += 45f * Time.DeltaTime;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        }
        protected override void FixedUpdate() => Transform.LocalPosition += new Vector3(0, 0, 0.001f);
        protected override void LateUpdate() => _ = Transform.Position;

        IEnumerator Beat()
        {
            while (true)
            {
                yield return Pause;
                TweenBench.Pulse(Transform);
            }
        }
    }

    [Params(300)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var root = new GameObject("root");
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("o" + i);
            go.Transform.SetParent(root.Transform, false);
            go.AddComponent<Busy>();
        }
        host.Frames(200);
    }

    [Benchmark]
    public void Frame() => host.Tick();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
