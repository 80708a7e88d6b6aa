using System.Numerics;

namespace Arcshot.Engine.Rendering;

/// <summary>One live particle, in world space: the desktop draws it as a camera-facing square.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color StartColor;

    /// <summary>The colour now: the start colour fading towards the system's end colour over the particle's life.</summary>
    public readonly Color ColorAt(Color end) => Color.Lerp(StartColor, end, Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f);
}

/// <summary>A number of particles let out at once, at a time after the system starts playing.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>What a system does once it has played out and its last particle has died.</summary>
public enum ParticleStopAction { None, Disable, Destroy }

/// <summary>
/// Particle effects as data the engine simulates and the desktop draws: bursts and a steady rate of
/// particles shot from this object's position into a cone around its forward (+Z) axis, falling
/// with gravity, their colour fading to <see cref="EndColor"/> over their life. The particles live in
/// world space, so a moving emitter leaves a trail. The simulation runs on game time in the frame
/// callbacks, from a fixed pool (<see cref="MaxParticles"/>): it allocates nothing per frame.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    float duration = 1f;
    bool looping;
    bool playOnAwake = true;
    int maxParticles = 200;
    Vector2 startLifetime = new(1f, 1f);
    Vector2 startSpeed = new(3f, 5f);
    Vector2 startSize = new(0.1f, 0.1f);
    Color[] startColors = [Color.White];
    Color endColor = Color.White.WithAlpha(0f);
    float coneAngle = 25f;
    float gravityModifier = 1f;
    float drag;
    float rateOverTime;
    ParticleBurst[] bursts = [];
    ParticleStopAction stopAction;

    [NonSerialized] Particle[]? particles;
    [NonSerialized] int count;
    [NonSerialized] bool playing;
    [NonSerialized] float playTime;
    [NonSerialized] float rateCarry;
    [NonSerialized] bool fresh;

    /// <summary>Seconds one cycle of emission lasts.</summary>
    public float Duration { get => duration; set => duration = float.IsFinite(value) && value > 0f ? value : 1e-3f; }
    /// <summary>Starts the cycle again at its end (bursts repeat).</summary>
    public bool Looping { get => looping; set => looping = value; }
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>The most particles alive at once; more are not let out until some die.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set { maxParticles = Math.Max(1, value); particles = null; count = 0; }
    }

    /// <summary>Each particle's life in seconds, drawn between the two values.</summary>
    public Vector2 StartLifetime { get => startLifetime; set => startLifetime = Positive(value); }
    /// <summary>Each particle's starting speed, drawn between the two values.</summary>
    public Vector2 StartSpeed { get => startSpeed; set => startSpeed = Positive(value); }
    /// <summary>Each particle's size (world units), drawn between the two values.</summary>
    public Vector2 StartSize { get => startSize; set => startSize = Positive(value); }

    /// <summary>Colours a new particle takes one of at random; a copy of the list.</summary>
    public Color[] StartColors
    {
        get => (Color[])startColors.Clone();
        set => startColors = value is { Length: > 0 } ? (Color[])value.Clone() : [Color.White];
    }

    /// <summary>The colour every particle fades to by the end of its life (usually see-through).</summary>
    public Color EndColor { get => endColor; set => endColor = value; }

    /// <summary>Half the opening of the cone particles leave in, in degrees (0: straight along +Z, 180: every way).</summary>
    public float ConeAngle { get => coneAngle; set => coneAngle = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 180f); }

    /// <summary>How much of the physics gravity (0, −9.81, 0) pulls the particles.</summary>
    public float GravityModifier { get => gravityModifier; set => gravityModifier = float.IsFinite(value) ? value : 0f; }

    /// <summary>The share of its speed a particle loses per second (air drag).</summary>
    public float Drag { get => drag; set => drag = float.IsFinite(value) && value > 0f ? value : 0f; }

    /// <summary>Particles let out per second while the cycle runs.</summary>
    public float RateOverTime { get => rateOverTime; set => rateOverTime = float.IsFinite(value) && value > 0f ? value : 0f; }

    /// <summary>A copy of the bursts; setting copies the given list.</summary>
    public ParticleBurst[] Bursts
    {
        get => (ParticleBurst[])bursts.Clone();
        set => bursts = value is null ? [] : (ParticleBurst[])value.Clone();
    }

    public ParticleStopAction StopAction { get => stopAction; set => stopAction = value; }

    /// <summary>True from <see cref="Play"/> until the cycle (not looping) has ended and no particle is left.</summary>
    public bool IsPlaying => playing;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => count;

    /// <summary>The live particles, for drawing and tests.</summary>
    public ReadOnlySpan<Particle> Particles => particles is null ? default : particles.AsSpan(0, count);

    /// <summary>Starts a cycle from its beginning; particles already out live on.</summary>
    public void Play()
    {
        particles ??= new Particle[maxParticles];
        playing = true;
        playTime = 0f;
        rateCarry = 0f;
        // Bursts at time 0 come out with the first step, from wherever the emitter stands by then.
        fresh = true;
    }

    /// <summary>Stops letting particles out; with <paramref name="clear"/> also removes those alive.</summary>
    public void Stop(bool clear = false)
    {
        playTime = float.PositiveInfinity;
        if (clear) count = 0;
    }

    /// <summary>Lets out <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        particles ??= new Particle[maxParticles];
        var random = Engine.Current.Random;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float spread = coneAngle * Mathematics.Rotation.Deg2Rad;
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            // A direction in the cone: uniform over the cap's area.
            float cosMax = MathF.Cos(spread);
            float z = cosMax + (1f - cosMax) * random.Value;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            float phi = random.Value * 2f * MathF.PI;
            var dir = Vector3.Transform(new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z), rotation);
            ref var p = ref particles[count++];
            p.Position = origin;
            p.Velocity = dir * random.Range(startSpeed.X, startSpeed.Y);
            p.Age = 0f;
            p.Lifetime = random.Range(startLifetime.X, startLifetime.Y);
            p.Size = random.Range(startSize.X, startSize.Y);
            p.StartColor = startColors[random.Range(0, startColors.Length)];
        }
    }

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="deltaTime"/> seconds: emission, motion, deaths.</summary>
    public void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        if (playing && float.IsFinite(playTime))
        {
            float from = fresh ? -1f : playTime, to = playTime + deltaTime;
            fresh = false;
            EmitBursts(from, MathF.Min(to, duration));
            if (rateOverTime > 0f)
            {
                rateCarry += rateOverTime * (MathF.Min(to, duration) - MathF.Min(MathF.Max(from, 0f), duration));
                int n = (int)rateCarry;
                rateCarry -= n;
                Emit(n);
            }
            playTime = to;
            if (playTime >= duration && looping)
            {
                playTime -= duration;
                EmitBursts(-1f, playTime);
            }
        }

        if (particles is not null)
        {
            var gravity = new Vector3(0f, -9.81f * gravityModifier, 0f);
            float keep = drag > 0f ? MathF.Max(0f, 1f - drag * deltaTime) : 1f;
            for (int i = 0; i < count;)
            {
                ref var p = ref particles[i];
                p.Age += deltaTime;
                if (p.Age >= p.Lifetime)
                {
                    particles[i] = particles[--count]; // order does not matter to the drawing
                    continue;
                }
                p.Velocity = (p.Velocity + gravity * deltaTime) * keep;
                p.Position += p.Velocity * deltaTime;
                i++;
            }
        }

        if (playing && !looping && playTime >= duration && count == 0)
        {
            playing = false;
            switch (stopAction)
            {
                case ParticleStopAction.Disable: GameObject.SetActive(false); break;
                case ParticleStopAction.Destroy: Destroy(GameObject); break;
            }
        }
    }

    void EmitBursts(float after, float upTo)
    {
        foreach (var b in bursts)
            if (b.Time > after && b.Time <= upTo) Emit(b.Count);
    }

    public override Bounds Bounds
    {
        get
        {
            if (count == 0 || particles is null) return default;
            Vector3 min = particles[0].Position, max = min;
            float size = 0f;
            for (int i = 0; i < count; i++)
            {
                min = Vector3.Min(min, particles[i].Position);
                max = Vector3.Max(max, particles[i].Position);
                size = MathF.Max(size, particles[i].Size);
            }
            return Bounds.FromMinMax(min - new Vector3(size), max + new Vector3(size));
        }
    }

    static Vector2 Positive(Vector2 v)
    {
        float a = float.IsFinite(v.X) ? MathF.Max(0f, v.X) : 0f, b = float.IsFinite(v.Y) ? MathF.Max(0f, v.Y) : 0f;
        return new Vector2(MathF.Min(a, b), MathF.Max(a, b));
    }
}
