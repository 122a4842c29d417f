using System.Numerics;

namespace FourBanners.Engine;

/// <summary>One live particle (world space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// Sparks, smoke and magic: particles born at the object (in a sphere or upward cone), moving under
/// gravity and fading from a start to an end colour and size. Simulated headless each frame with the
/// world's looks random source; the window only draws <see cref="Particles"/>[0..<see cref="Count"/>).
/// A reused copy of a pooled effect starts over empty, as a fresh one would.
/// </summary>
public sealed class ParticleEmitter : Component, IPoolable, IPoolWarm
{
    // Sized on the first emission to the most it can hold alive (its burst and what its rate adds over a
    // particle's lifetime): an emitter that never plays holds no particle array, one that plays never regrows.
    private Particle[] particles = [];
    private float emitDebt;
    private float playedFor;

    public int MaxParticles { get; set; } = 256;

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 20f;

    /// <summary>Particles released at once when it starts playing.</summary>
    public int Burst { get; set; }

    /// <summary>Seconds it emits for; ≤ 0 emits until stopped.</summary>
    public float Duration { get; set; }
    public bool PlayOnStart { get; set; } = true;

    public float LifetimeMin { get; set; } = 0.8f;
    public float LifetimeMax { get; set; } = 1.2f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 2f;
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = new(1f, 0.8f, 0.3f, 1f);
    public Color EndColor { get; set; } = new(1f, 0.2f, 0f, 0f);

    /// <summary>Acceleration in metres per second² (negative Y falls).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Half-angle of the upward cone in degrees; 180 emits in every direction.</summary>
    public float SpreadAngle { get; set; } = 180f;

    /// <summary>Particles are born anywhere within this distance of the object.</summary>
    public float Radius { get; set; }

    /// <summary>Added light (fire, magic) instead of ordinary blending.</summary>
    public bool Additive { get; set; } = true;

    public bool IsPlaying { get; private set; }
    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, Count);

    protected internal override void OnEnable() => RenderRegistry.Of(World).Emitters.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Emitters.Remove(this);

    protected internal override void Start()
    {
        if (PlayOnStart) Play();
    }

    void IPoolable.OnReuse()
    {
        Clear();
        IsPlaying = false;
        playedFor = 0;
        emitDebt = 0;
        if (PlayOnStart) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        playedFor = 0;
        emitDebt = 0;
        if (Burst > 0) Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => Count = 0;

    /// <summary>The most particles its own playing keeps alive at once: the burst and the rate over the longest life.</summary>
    public int MostAlive => Math.Min(MaxParticles, Math.Max(0, Burst) + (Rate > 0 ? (int)MathF.Ceiling(Rate * Math.Max(LifetimeMax, LifetimeMin)) + 1 : 0));

    /// <summary>A copy made ahead of its use sizes its particles now.</summary>
    void IPoolWarm.Warm()
    {
        if (particles.Length < MostAlive) particles = new Particle[MostAlive];
    }

    /// <summary>Releases <paramref name="count"/> particles now (scaled by the world's particle detail).</summary>
    public void Emit(int count)
    {
        var detail = RenderRegistry.Of(World).ParticleDetail;
        var n = detail >= 1f ? count : (int)MathF.Ceiling(count * Math.Clamp(detail, 0f, 1f));
        var rnd = World.LooksRandom;
        var origin = Transform.Position;
        var up = Transform.Up;
        var need = Math.Min(MaxParticles, Count + n);
        if (need > particles.Length) Array.Resize(ref particles, Math.Max(need, Math.Max(MostAlive, Math.Min(MaxParticles, particles.Length * 2))));
        for (var i = 0; i < n; i++)
        {
            if (Count >= MaxParticles) return;
            var dir = RandomDirection(rnd, up);
            var offset = Radius > 0 ? RandomDirection(rnd, Axis.Up) * (Radius * rnd.Value()) : Vector3.Zero;
            ref var p = ref particles[Count++];
            p.Position = origin + offset;
            p.Velocity = dir * rnd.Range(SpeedMin, SpeedMax);
            p.Age = 0;
            p.Lifetime = Math.Max(0.01f, rnd.Range(LifetimeMin, LifetimeMax));
            p.Size = StartSize;
            p.Color = StartColor;
        }
    }

    private Vector3 RandomDirection(RandomSource rnd, Vector3 up)
    {
        // Uniform on the sphere cap whose half-angle is SpreadAngle, around up.
        var cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathX.Deg2Rad);
        var cos = 1f - rnd.Value() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = rnd.Value() * 2f * MathF.PI;
        var local = new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
        if (MathF.Abs(up.Y - 1f) < 1e-5f) return local;
        return Vector3.Transform(local, MathX.LookRotation(up, Vector3.UnitZ) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
    }

    protected internal override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (IsPlaying)
        {
            playedFor += dt;
            emitDebt += Rate * dt;
            var whole = (int)emitDebt;
            if (whole > 0)
            {
                emitDebt -= whole;
                Emit(whole);
            }
            if (Duration > 0 && playedFor >= Duration) IsPlaying = false;
        }

        var i = 0;
        while (i < Count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--Count];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            i++;
        }
    }
}
