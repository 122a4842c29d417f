using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero.Hud;

namespace FourBanners.Game.Combat;

/// <summary>
/// A creep's damage intake: every way a hero can hurt a creep ends here. The kind's creep side gives the
/// raw damage, effects, stun and poison; the common step applies the creep's armor (a hit armor
/// outweighs still deals 10), shows the number, lowers the health and announces the damage.
/// </summary>
public partial class EnemyGetDamage : DamageIntake, ICreepIntake, IPoolable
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

    void IPoolable.OnReuse() => ResetTimers();

    /// <summary>The melee entry, called by an attacker's swing ray with the attacker's root capsule and the kind "axe".</summary>
    public virtual void CheckTrigger(Collider other, string _tag) => Melee(other, _tag);

    private protected override HitSide? SideOf(HitKind row) => row.creep;
    private protected override bool Alive => playerProperties is { Health: > 0 };
    private protected override float Armor => playerProperties?.armor ?? 0;
    private protected override float MaxHealth => playerProperties?.maxHealth ?? 0;

    private protected override void Deal(float raw, GameObject? attacker, string kind)
    {
        var e = playerProperties;
        if (e == null || !e.HpCheck()) return;
        var d = Dealt(raw, e.armor);
        ShowDamageNumbers(d);
        CombatNews.Of(World).Announce(new DamageNews(GameObject, attacker, kind, d, VictimIsCreep: true));
        var health = e.Health - d;
        e.Health = MathF.Truncate(health) <= 0 ? 0 : health;
        e.lastAttacker = attacker;
        e.HpCheck();
    }

    /// <summary>What a blow that the armor outweighs still deals.</summary>
    public const float LeastHit = 10f;

    /// <summary>A hit armor outweighs still deals <see cref="LeastHit"/>; a result of exactly 0 stays 0.</summary>
    public static float Dealt(float raw, float armor)
    {
        var d = raw - armor;
        return d < 0 ? LeastHit : d;
    }

    /// <summary>The common step with no attacker named: armor, the news, the number, the health.</summary>
    public void GetDamageVoronka(Collider? other, float damage) =>
        Deal(damage, other != null ? HitEffects.RootOf(other) : null, "");

    public void ShowDamageNumbers(float getDamage)
    {
        if (takenDamage == null) return;
        var copy = World.Instantiate(takenDamage, parent: Transform);
        copy.GetComponent<FloatingNumber>()?.Show(getDamage, numberColor);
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

    private protected override void PlayHitSound(AudioClip? clip)
    {
        if (clip != null && _audioSource != null) _audioSource.PlayOneShot(clip);
    }
}
