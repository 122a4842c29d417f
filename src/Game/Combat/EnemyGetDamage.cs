using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Hud;

namespace FourBanners.Game.Combat;

/// <summary>
/// A creep's damage intake: every way a hero can hurt a creep ends here. Each source works out a raw
/// damage from the attacker's numbers, places its effects, may stun or poison, and hands the raw damage
/// to <see cref="GetDamageVoronka"/>, which applies armor, the statistics, the number and the health.
/// </summary>
public partial class EnemyGetDamage : DamageIntake
{
    public const string OgreName = "ogre";
    public const float OgreSpeedAfterStun = 5f, SpeedAfterStun = 3f;

    public AudioSource? _audioSource;
    public string creepName = "";
    public string playerClass = "";
    public Enemy? playerProperties;

    /// <summary>Colour of the numbers knocked off a creep.</summary>
    public Color numberColor = Color.Yellow;

    private NavMeshAgent? nav;

    protected override void Awake()
    {
        _audioSource = GetComponent<AudioSource>();
        playerProperties = GetComponent<Enemy>();
        nav = GetComponent<NavMeshAgent>();
    }

    protected override void Start() => playerClass = GetComponent<EnemyProperties>()?.Class ?? "";

    /// <summary>The melee entry, called by an attacker's swing ray with the attacker's root capsule and the kind "axe".</summary>
    public virtual void CheckTrigger(Collider other, string _tag)
    {
        var e = playerProperties;
        if (e == null || !(e.Health > 0) || _tag != "axe") return;
        var at = Transform.Position + new Vector3(0, 1.3f, 0);
        HitEffects.Place(World, weapon, at);
        HitEffects.Place(World, shurikenGetHitEffect, at);
        if (HitEffects.AttackerPhysDmg(HitEffects.RootOf(other)) is { } raw) GetDamageVoronka(other, raw);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var e = playerProperties;
        if (e == null || !contacts.First(other, World)) return;
        var root = HitEffects.RootOf(other);
        var caster = root.GetComponent<PlayerManager>();
        var here = Transform.Position;
        var raised = here + new Vector3(0, 1.5f, 0);
        switch (other.Tag)
        {
            case "NovaExplosion":
            {
                if (other.GetComponentInParent<ISkillDamageSource>() is not { } blast) return;
                HitEffects.Place(World, mageNovaExplosion_HitEffect, raised, 1.5f);
                GetDamageVoronka(other, blast.Damage);
                break;
            }
            case "Nova":
            {
                if (other.GetComponentInParent<ISkillDamageSource>() is not { } nova) return;
                DestroyCarrier(other, nova);
                var copy = HitEffects.Place(World, mageNova_HitEffect, raised, 1.5f);
                if (copy?.GetComponent<ISkillDamageSource>() is { } carried)
                {
                    carried.Damage = nova.Damage;
                    carried.Caster = nova.Caster;
                }
                GetDamageVoronka(other, nova.Damage);
                break;
            }
            case "Fireball":
            {
                if (other.GetComponentInParent<ISkillDamageSource>() is not { } ball) return;
                DestroyCarrier(other, ball);
                HitEffects.Place(World, mageFireball_HitEffect, raised, 0.5f);
                GetDamageVoronka(other, ball.Damage);
                break;
            }
            case "BerserkFirstMagic":
            {
                var axe = other.GetComponentInParent<ISkillCaster>();
                var thrower = axe?.Caster?.GetComponent<PlayerManager>();
                if (thrower == null) return;
                World.Destroy(((Component)axe!).GameObject);
                HitEffects.Place(World, berserkFirstMagic_HitEffect, raised, 0.5f);
                GetDamageVoronka(other, thrower.Level * (thrower.str + thrower.agi) / 2 + 150);
                break;
            }
            case "BerserkSecondMagic":
                if (caster == null) return;
                HitEffects.Place(World, berserkFirstMagic_HitEffect, raised, 0.5f);
                GetDamageVoronka(other, caster.str + caster.agi + caster.physDmg / 2 + 50);
                break;
            case "Trap":
                if (other.GetComponentInParent<ITrapDamage>() is { } trap) GetDamageVoronka(other, trap.TrapDamage);
                break;
            case "RogueFirstMagic":
                if (caster == null) return;
                HitEffects.Place(World, RogueFirstMagicGetHitParticle, here);
                PlaySound(rogueFirstMagicHitSound);
                GetDamageVoronka(other, caster.physDmg * 3);
                PoisonStartOrRestart();
                break;
            case "RogueSecondMagic":
                HitEffects.StickShuriken(World, other, Transform, shurikenGetHitEffect);
                MicroStunFromShuriken();
                GetDamageVoronka(other, ShurikenDamage());
                break;
            case "RogueSecondMagicPoison":
                HitEffects.StickShuriken(World, other, Transform, shurikenGetHitEffect);
                HitEffects.Place(World, RogueThirdMagicGetHitParticle, here);
                MicroStunFromShuriken();
                PoisonStartOrRestart();
                GetDamageVoronka(other, ShurikenDamage());
                PoisonStartOrRestart();
                break;
            case "RogueThirdMagic":
                if (HitEffects.AttackerPhysDmg(root) is not { } phys) return;
                HitEffects.Place(World, RogueThirdMagicGetHitParticle, here);
                GetDamageVoronka(other, phys);
                PoisonStartOrRestart();
                break;
            case "RogueUltimate":
                if (caster == null) return;
                HitEffects.Place(World, weapon, other.Transform.Position);
                HitEffects.Place(World, shurikenGetHitEffect, other.Transform.Position);
                GetDamageVoronka(other, e.armor + (int)(caster.physDmg * 0.5f));
                break;
            case "RogueUltimatePoison":
                if (caster == null) return;
                HitEffects.Place(World, RogueFirstMagicGetHitParticle, here);
                PoisonStartOrRestart();
                GetDamageVoronka(other, e.armor + (int)(caster.physDmg * 0.5f));
                PoisonStartOrRestart();
                break;
            case "MageSecondMagic":
                if (caster == null) return;
                HitEffects.Place(World, mageSecondMagic_HitEffect, here + new Vector3(0, 1f, 0), 1f);
                GetDamageVoronka(other, caster.magDmg / 2 + MageSecondMagicDamage * caster.Level);
                MicroStunFromShuriken();
                break;
            case "MageUltimate":
                if (caster == null) return;
                GetDamageVoronka(other, MageUltimateDamage * caster.Level);
                break;
            case "WarriorFirstMagic":
                if (caster == null) return;
                GetDamageVoronka(other, caster.physDmg * 3);
                break;
            case "WarriorSecondMagic":
                if (caster == null) return;
                GetDamageVoronka(other, WarriorSecondMagicStaticDamage * caster.Level);
                MicroStunFromShuriken();
                break;
        }
    }

    private float ShurikenDamage() =>
        shurikenStaticDamage + (int)(playerProperties!.maxHealth * shurikenPercentDamageByEnemyHealth / 100f);

    private void DestroyCarrier(Collider volume, ISkillDamageSource source) =>
        World.Destroy(source is Component c ? c.GameObject : volume.GameObject);

    /// <summary>The common step: armor (a hit armor outweighs still deals 10), statistics, the number, the health.</summary>
    public void GetDamageVoronka(Collider? other, float damage)
    {
        var e = playerProperties;
        if (e == null || !e.HpCheck()) return;
        var d = damage - e.armor;
        if (d < 0) d = 10;
        Modes.StageStatistics.Shared(World).DamageDealt += d;
        ShowDamageNumbers(d);
        if (World.Services.TryGet<IHeroDefenseMode>(out var defense)) defense.AddDamageCounter((int)d / 10);
        var health = e.Health - d;
        e.Health = MathF.Truncate(health) <= 0 ? 0 : health;
        e.HpCheck();
    }

    public void ShowDamageNumbers(float getDamage)
    {
        if (takenDamage == null) return;
        var copy = World.Instantiate(takenDamage, parent: Transform);
        copy.GetComponent<FloatingNumber>()?.Show(getDamage.ToString(CultureInfo.InvariantCulture), numberColor);
    }

    /// <summary>A tick goes straight off the health: no armor, no statistics, and no death until the next hit.</summary>
    public override void PoisonCalculate()
    {
        if (playerProperties == null) return;
        playerProperties.Health -= poisonDamage;
        ShowDamageNumbers(poisonDamage);
    }

    private protected override void StunStarted()
    {
        if (nav != null) nav.Speed = 0;
        if (playerProperties != null) playerProperties.stunned = true;
    }

    private protected override void StunEnded()
    {
        if (nav != null) nav.Speed = creepName == OgreName ? OgreSpeedAfterStun : SpeedAfterStun;
        if (playerProperties != null) playerProperties.stunned = false;
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip != null && _audioSource != null) _audioSource.PlayOneShot(clip);
    }
}
