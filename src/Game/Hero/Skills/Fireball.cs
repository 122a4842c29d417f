using FourBanners.Engine;

namespace FourBanners.Game.Hero.Skills;

/// <summary>
/// The mage's fireball and nova, and the nova's blast: carries its damage and caster for the damage
/// intakes. Unless it waits for a hit, it ends by itself after <see cref="destroyTime"/>; the end leaves
/// <see cref="destroyParticle"/> behind, which takes over damage and caster when it hurts in turn.
/// </summary>
public sealed class Fireball : Component, Fight.ISkillDamageSource, IDumpValues, IPoolable
{
    public GameObject? parent;
    public int damage;
    public float destroyTime = 1.5f;
    public Template? destroyParticle;
    public float explosionDestoryTime = 0.5f;
    public bool isExplosionNeed;

    private bool ended;
    private Action? end;

    int Fight.ISkillDamageSource.Damage { get => damage; set => damage = value; }
    GameObject? Fight.ISkillDamageSource.Caster { get => parent; set => parent = value; }

    protected override void Start()
    {
        if (!isExplosionNeed) Invoke(end ??= End, destroyTime);
    }

    /// <summary>A reused copy flies afresh: not ended, standing still until its caster throws it, its end timed again.</summary>
    void IPoolable.OnReuse()
    {
        ended = false;
        if (GetComponent<Rigidbody>() is { } body) body.Velocity = System.Numerics.Vector3.Zero;
        Start();
    }

    /// <summary>Ends the projectile: the blast or burst where it is, then the projectile is removed.</summary>
    public void End()
    {
        if (ended) return;
        ended = true;
        if (destroyParticle != null)
        {
            var blast = World.Instantiate(destroyParticle, Transform.Position, System.Numerics.Quaternion.Identity);
            var carried = blast.GetComponent<Fireball>();
            if (carried != null)
            {
                carried.damage = damage;
                carried.parent = parent;
            }
            World.Destroy(blast, explosionDestoryTime);
        }
        World.Destroy(GameObject);
    }

    public void DumpValues(DumpValues values) => values.Add("damage", damage);
}
