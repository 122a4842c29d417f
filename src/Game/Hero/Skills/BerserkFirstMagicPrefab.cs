using FourBanners.Engine;

namespace FourBanners.Game.Hero.Skills;

/// <summary>The berserk's thrown axe: knows its thrower, and a second after the throw it bursts and is gone.</summary>
public sealed class BerserkFirstMagicPrefab : Component, Fight.ISkillCaster
{
    public Template? destroyParticle;
    public GameObject? parent;
    public float lifetime = 1f;
    public float particleLifetime = 0.5f;

    GameObject? Fight.ISkillCaster.Caster => parent;

    protected override void Start() => Invoke(Burst, lifetime);

    private void Burst()
    {
        if (destroyParticle != null)
            World.Destroy(World.Instantiate(destroyParticle, Transform.Position, System.Numerics.Quaternion.Identity), particleLifetime);
        World.Destroy(GameObject);
    }
}
