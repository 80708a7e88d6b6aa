/*
 * Steps a particle system on a headless host and checks where a burst starts, how an effect ends
 * and that steady emission stays within its pool. Burst builds the emitter for every test and must
 * be called after the host is made. The tests move time only with Tick and Frames, so an emitter
 * can still be placed or reconfigured before its first step.
 */
using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Lifetime and speed get the same number in both components, which gives the tests one known
    /// value to reckon with.
    /// </summary>
    static ParticleSystem Burst(int count = 30, float lifetime = 1f, ParticleStopAction stop = ParticleStopAction.Destroy)
    {
        var go = new GameObject("Burst");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Duration = 0.5f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.StartLifetime = new Vector2(lifetime, lifetime);
        ps.StartSpeed = new Vector2(4f, 4f);
        ps.ConeAngle = 20f;
        ps.StopAction = stop;
        return ps;
    }

    [Fact]
    public void A_burst_leaves_from_where_the_emitter_stands_when_it_first_steps_into_its_cone_and_falls()
    {
        using var host = new HeadlessHost();
        var ps = Burst();
        // Placed after it was made, as a character places its effects: the burst comes from there.
        ps.Transform.Position = new Vector3(4f, 0f, 0f);
        ps.Transform.Rotation = Arcshot.Engine.Mathematics.Rotation.Euler(-90f, 0f, 0f); // +Z up
        host.Tick();
        Assert.Equal(30, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            // At speed 4, a step of about 1/60 s carries a particle some 0.07, which stays within
            // 0.1 of the emitter.
            Assert.True(Vector3.Distance(p.Position, new Vector3(4f, 0f, 0f)) < 0.1f);
            float angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY)) * Arcshot.Engine.Mathematics.Rotation.Rad2Deg;
            Assert.InRange(angle, 0f, 20.5f);
        }
        host.Frames(30);
        foreach (var p in ps.Particles) Assert.True(p.Velocity.Y < 4f * 0.95f); // gravity pulls
    }

    [Theory]
    [InlineData(ParticleStopAction.Destroy)]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.None)]
    public void A_played_out_effect_ends_as_authored_once_its_last_particle_dies(ParticleStopAction stop)
    {
        using var host = new HeadlessHost();
        var ps = Burst(lifetime: 1f, stop: stop);
        // Emission ended at 0.5 s, yet the effect still plays because its particles live for 1 s;
        // ten more frames take it past that.
        host.Frames(55);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);
        host.Frames(10);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.Equal(stop != ParticleStopAction.Destroy, ps.IsAlive);
        // A destroyed object still reports itself active, so only Disable is expected to clear the
        // flag.
        Assert.Equal(stop != ParticleStopAction.Disable, ps.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_steady_rate_keeps_to_its_pool_and_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var ps = Burst(count: 0, lifetime: 2f, stop: ParticleStopAction.None);
        ps.Looping = true;
        // In 60 frames this rate would emit about 120 particles, none of them yet 2 s old, so the
        // cap of 100 is what holds the count.
        ps.RateOverTime = 120f;
        ps.MaxParticles = 100;
        host.Frames(60);
        Assert.Equal(100, ps.ParticleCount);
        Assert.Equal(0, AllocationProbe.SteadyBytes(host, 120));
        Assert.True(ps.IsPlaying);
    }
}
