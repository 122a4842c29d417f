using FourBanners.Engine;

namespace FourBanners.Game.Combat;

/// <summary>
/// What the hero's and the creep's damage intakes have in common: the effect templates and skill
/// tuning set on the template, and the poison and stun timers advanced every frame.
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
    public AudioClip? rogueFirstMagicHitSound;
    public Template? RogueFirstMagicGetHitParticle, RogueThirdMagicGetHitParticle;

    private protected readonly ContactFilter contacts = new();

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

    private void ToggleMarker()
    {
        if (microStunEffect is { IsDestroyed: false }) microStunEffect.SetActive(!microStunEffect.ActiveSelf);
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
