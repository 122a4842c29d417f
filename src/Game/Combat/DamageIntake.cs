using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Fight;

namespace FourBanners.Game.Combat;

/// <summary>
/// What the hero's and the creep's damage intakes have in common: the effect templates and skill
/// tuning set on the template, the poison and stun timers advanced every frame, and the one way a hit
/// lands. A volume entering the body brings its typed hit; the kind's row of <c>hit-kinds.json</c> for
/// this body gives the raw damage, the effects, the stun and the poison, and the body's own common step
/// applies its armor, guard or shield.
/// </summary>
public abstract class DamageIntake : Component
{
    public Template? mageNovaExplosion_HitEffect, mageNova_HitEffect, mageFireball_HitEffect, berserkFirstMagic_HitEffect;
    public float WarriorSecondMagicStaticDamage = 100f;
    public float MageFirstMagicDamagePerSecond = 20f;
    public float MageSecondMagicDamage = 50f;
    public float MageUltimateDamage = 50f;
    public Template? mageSecondMagic_HitEffect;
    public Template? takenDamage;

    public float poisonDuration, poisonDamage, poisonTick;
    public bool poisonActivate;
    public float poisonTimer, poisonTickTimer;
    public float shurikenStaticDamage, shurikenPercentDamageByEnemyHealth;

    public bool stunned;
    public float stunnedDuration = 2f;
    public float stunnedTimer;
    public GameObject? microStunEffect;

    public Template? shurikenGetHitEffect, weapon;
    public Template? RogueFirstMagicGetHitParticle, RogueThirdMagicGetHitParticle;

    private HitKinds? kinds;

    private protected HitKinds Kinds => kinds ??= World.Content().Load<HitKinds>();

    /// <summary>This body's side of a kind: creeps and heroes take the same kinds by different formulas.</summary>
    private protected abstract HitSide? SideOf(HitKind row);

    /// <summary>The row a volume's hit lands by on this body, or null when it deals nothing here.</summary>
    private protected virtual HitKind? RowFor(HitVolume hit) => Kinds.Find(hit.Kind);

    private protected abstract bool Alive { get; }
    private protected abstract float Armor { get; }
    private protected abstract float MaxHealth { get; }

    /// <summary>The common step: armor and the body's modifiers, the number, the health, the news.</summary>
    private protected abstract void Deal(float raw, GameObject? attacker, string kind);

    /// <summary>The hero's get-hit state; creeps react through their own behaviour.</summary>
    private protected virtual void Reaction() { }

    public override void OnTriggerEnter(Collider other) => Take(other, entering: true);

    public override void OnTriggerStay(Collider other) => Take(other, entering: false);

    private void Take(Collider other, bool entering)
    {
        var hit = other.GetComponent<HitVolume>();
        if (hit == null || RowFor(hit) is not { } row) return;
        // Staying inside matters only for the kinds that hurt again at their pace.
        if (!entering && row.repeatEvery <= 0) return;
        if (SideOf(row) is not { } side) return;
        var attacker = hit.Attacker;
        if (!Accepts(row, side, attacker) || !hit.TryHurt(GameObject, row.repeatEvery)) return;
        Land(row, side, attacker, hit.Amount, other);
    }

    private bool Accepts(HitKind row, HitSide side, GameObject? attacker) =>
        !(row.alive && !Alive)
        && !(row.ignoresOwnCaster && attacker == GameObject)
        && !(side.needsAttacker && attacker == null);

    /// <summary>The swing ray's direct hit: the attacker's root capsule and the kind "axe".</summary>
    private protected void Melee(Collider other, string _tag)
    {
        if (_tag != HitKinds.Melee || Kinds.Find(HitKinds.Melee) is not { } row || SideOf(row) is not { } side) return;
        var attacker = HitEffects.RootOf(other);
        if (Accepts(row, side, attacker)) Land(row, side, attacker, 0, null);
    }

    /// <summary>Lands one hit of <paramref name="row"/>: effects, stun and poison around this body's common step.</summary>
    private protected void Land(HitKind row, HitSide side, GameObject? attacker, float carried, Collider? volume)
    {
        var numbers = new HitNumbers(attacker, carried, MaxHealth, this);
        if (side.Raw(numbers) is not { } raw) return;
        if (side.pierces) raw += Armor;
        if (row.removesVolume && volume != null) World.Destroy(CarrierOf(volume));
        if (row.sticks && volume != null) Stick(volume);
        var here = Transform.Position;
        var placed = side.Placed;
        for (var i = 0; i < placed.Count; i++)
        {
            var e = placed[i];
            var at = (e.at == "volume" && volume != null ? volume.Transform.Position : here) + new Vector3(0, e.raise, 0);
            var copy = HitEffects.Place(World, EffectTemplate(e.effect), at, e.life);
            if (row.handsOver && copy?.GetComponent<ISkillDamageSource>() is { } carriedOn)
            {
                carriedOn.Damage = (int)carried;
                carriedOn.Caster = attacker;
            }
        }
        if (side.sound != null) PlayHitSound(CombatSounds.Clip(World, side.sound));
        if (side.reaction) Reaction();
        if (row.StunsBefore) MicroStunFromShuriken();
        if (row.PoisonsBefore) PoisonStartOrRestart();
        Deal(raw, attacker, row.kind);
        if (row.Poisons) PoisonStartOrRestart();
        if (row.StunsAfter) MicroStunFromShuriken();
    }

    /// <summary>The object that goes with a removed volume: the projectile or axe it belongs to, else the volume.</summary>
    private static GameObject CarrierOf(Collider volume) =>
        (volume.GetComponentInParent<ISkillDamageSource>() as Component)?.GameObject
        ?? (volume.GetComponentInParent<ISkillCaster>() as Component)?.GameObject
        ?? volume.GameObject;

    private protected virtual void Stick(Collider volume) => HitEffects.StickShuriken(World, volume, Transform, shurikenGetHitEffect);

    private protected abstract void PlayHitSound(AudioClip? clip);

    /// <summary>The template in the field of that name (set from combat.json when the body is built).</summary>
    private Template? EffectTemplate(string field) => field switch
    {
        "weapon" => weapon,
        "shurikenGetHitEffect" => shurikenGetHitEffect,
        "RogueFirstMagicGetHitParticle" => RogueFirstMagicGetHitParticle,
        "RogueThirdMagicGetHitParticle" => RogueThirdMagicGetHitParticle,
        "mageNovaExplosion_HitEffect" => mageNovaExplosion_HitEffect,
        "mageNova_HitEffect" => mageNova_HitEffect,
        "mageFireball_HitEffect" => mageFireball_HitEffect,
        "berserkFirstMagic_HitEffect" => berserkFirstMagic_HitEffect,
        "mageSecondMagic_HitEffect" => mageSecondMagic_HitEffect,
        _ => null,
    };

    /// <summary>Starts the poison, or starts a running one again: the next tick follows on the next frame.</summary>
    public void PoisonStartOrRestart()
    {
        if (poisonActivate)
        {
            poisonTimer = 0;
            poisonTickTimer = 0;
        }
        else
        {
            poisonActivate = true;
        }
    }

    /// <summary>One poison tick.</summary>
    public abstract void PoisonCalculate();

    /// <summary>Starts the stun, or lets a running one last its full length from now.</summary>
    public void MicroStunFromShuriken()
    {
        if (stunned)
        {
            stunnedTimer = 0;
            return;
        }
        stunned = true;
        StunStarted();
        ToggleMarker();
    }

    public void MicroStunFromShurikenInactive()
    {
        stunned = false;
        ToggleMarker();
        StunEnded();
        stunnedTimer = 0;
    }

    private protected abstract void StunStarted();
    private protected abstract void StunEnded();

    private bool markerRetired;

    private void ToggleMarker()
    {
        if (!markerRetired && microStunEffect is { IsDestroyed: false }) microStunEffect.SetActive(!microStunEffect.ActiveSelf);
    }

    /// <summary>The body has fallen: its stun marker goes and no later stun shows it.</summary>
    public void RetireMarker()
    {
        markerRetired = true;
        microStunEffect?.SetActive(false);
    }

    /// <summary>Back to the state the body was built in: no poison, no stun, the marker ready.</summary>
    private protected void ResetTimers()
    {
        poisonActivate = stunned = markerRetired = false;
        poisonTimer = poisonTickTimer = stunnedTimer = 0;
        microStunEffect?.SetActive(false);
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (poisonActivate)
        {
            poisonTimer += dt;
            if (poisonDuration > poisonTimer)
            {
                if (poisonTimer > poisonTickTimer)
                {
                    PoisonCalculate();
                    poisonTickTimer += poisonTick;
                }
            }
            else
            {
                poisonActivate = false;
                poisonTimer = 0;
                poisonTickTimer = poisonTick;
            }
        }
        if (stunned)
        {
            stunnedTimer += dt;
            if (stunnedDuration < stunnedTimer) MicroStunFromShurikenInactive();
        }
    }
}
