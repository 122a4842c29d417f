using FourBanners.Engine;

namespace FourBanners.Game.Modes.Level;

/// <summary>Removes its object 2 s after it starts (broken pieces).</summary>
public sealed class SelfDestroy : Component
{
    public const float Seconds = 2f;

    protected override void Start() => World.Destroy(GameObject, Seconds);
}

/// <summary>Removes its object <see cref="SelfDestroyTime"/> seconds after it starts.</summary>
public sealed class DestroySelf : Component
{
    public float SelfDestroyTime;

    protected override void Start() => World.Destroy(GameObject, SelfDestroyTime);
}

/// <summary>Removes a particle effect once its emission and its longest particle are over.</summary>
public sealed class ParticleSelfDestroy : Component
{
    protected override void Start()
    {
        var emitter = GetComponent<ParticleEmitter>();
        World.Destroy(GameObject, emitter == null ? 0f : emitter.Duration + emitter.LifetimeMax);
    }
}
