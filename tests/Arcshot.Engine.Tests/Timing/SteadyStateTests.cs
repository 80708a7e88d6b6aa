/*
 * Measures the garbage made by ordinary frames: 300 objects under one parent that turn, move and
 * run a routine. The host first warms up, then AllocationProbe counts bytes over further frames.
 */
using System.Collections;
using System.Numerics;
using Arcshot.Engine.Hosting;

namespace Arcshot.Engine.Tests.Timing;

public class SteadyStateTests
{
    sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Shared by the spinners and made once, since a new wait on each beat would itself be an
        /// allocation.
        /// </summary>
        static readonly WaitForSeconds Pause = new(0.25f);
        public float Angle;
        public int Beats;

        protected internal override void Start() => StartRoutine(Beat());
        protected internal override void Update()
        {
            Angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Angle);
        }
        protected internal override void FixedUpdate() => Transform.LocalPosition += new Vector3(0, 0, Time.DeltaTime);
        protected internal override void LateUpdate() => _ = Transform.Position;

        IEnumerator Beat()
        {
            while (true)
            {
                yield return Pause;
                Beats++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_busy_frame_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject($"o{i}");
            go.Transform.SetParent(root.Transform, false);
            go.AddComponent<Spinner>();
        }
        host.Frames(120);
        long allocated = AllocationProbe.SteadyBytes(host, 100);
        Assert.Equal(0, allocated);
        // Guards against an idle scene passing. A beat takes about 16 frames (15 for 0.25 s, one
        // for the null), so the 120 warm-up frames give only about 7; more than 10 means the
        // routines kept running while measured.
        Assert.True(root.Transform.GetChild(0).GetComponent<Spinner>()!.Beats > 10);
    }
}
