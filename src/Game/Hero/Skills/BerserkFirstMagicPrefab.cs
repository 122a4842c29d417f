using FourBanners.Engine;

namespace FourBanners.Game.Hero.Skills;

/// <summary>The berserk's thrown axe: knows its thrower, and a second after the throw it bursts and is gone.</summary>
public sealed class BerserkFirstMagicPrefab : Component, Fight.ISkillCaster, IPoolable
{
    public Template? destroyParticle;
    public GameObject? parent;
    public float lifetime = 1f;
    public float particleLifetime = 0.5f;

    GameObject? Fight.ISkillCaster.Caster => parent;

    private Action? burst;

    protected override void Start() => Invoke(burst ??= Burst, lifetime);

    /// <summary>A reused axe is thrown afresh by its next thrower.</summary>
    void IPoolable.OnReuse()
    {
        parent = null;
        if (GetComponent<Rigidbody>() is { } body) body.Velocity = System.Numerics.Vector3.Zero;
        Start();
    }

    private void Burst()
    {
        if (destroyParticle != null)
            World.Destroy(World.Instantiate(destroyParticle, Transform.Position, System.Numerics.Quaternion.Identity), particleLifetime);
        World.Destroy(GameObject);
    }
}
