using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Hud;

namespace FourBanners.Game.Combat;

/// <summary>
/// Readies a hero body for a fight: its damage intake tuned from content, the defeat sequence, its HUD
/// bars (the player's own body only), the enemy-nearby indicator and the camera shake.
/// </summary>
public static class HeroCombat
{
    public const string DetectorName = "EnemyDetector";

    /// <summary>
    /// Every hero body the world builds gets this fight's damage intake, and joins a bot fight as a
    /// fighter when one runs in its scene.
    /// </summary>
    public static void Install(World world) => HeroIntakes.Of(world).Use(body =>
    {
        body.AddComponent<Bots.AI_addMe>();
        return body.AddComponent<GetDamage>();
    });

    /// <summary>Call on a built body (after its components are attached); a part it already has is tuned, not doubled.</summary>
    public static void Equip(GameObject body)
    {
        var world = body.World;
        CombatTemplates.Install(world);
        var tuning = world.Content().Load<CombatTuning>();
        var intake = body.GetComponent<GetDamage>() ?? body.AddComponent<GetDamage>();
        Tune(intake, tuning, world);
        var death = body.GetComponent<Death>() ?? body.AddComponent<Death>();
        death.SadMusic = CombatSounds.Clip(world, "sadMusic");
        death.DefeatPopUp = world.Templates.Load(CombatTemplates.DefeatPopUp);
        if (body.GetComponent<IBotBehaviour>() != null) return;

        if (world.Objects.FindWithTag(Tags.MainCamera) is { } cam)
            (cam.GetComponent<Shake>() ?? cam.AddComponent<Shake>()).shakeAmount = tuning.cameraShakeAmount;
        if (body.GetComponent<PersonProperUI>() == null) body.AddComponent<PersonProperUI>();
        var layout = world.Content().Load<HudLayout>();
        // Its own object, not a child of the body: a volume touching it must not reach the body's intake.
        var detector = world.Create(DetectorName);
        detector.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = layout.enemyNearby.radius; });
        detector.AddComponent<FollowBody>(f => f.target = body.Transform);
        detector.AddComponent<PlayerDistance>(p => p.distanceTexture = world.Objects.FindIncludingInactive(FightHud.EnemyNearbyName));
    }

    private static void Tune(GetDamage d, CombatTuning tuning, World world)
    {
        CreepTemplates.Tune(d, tuning, world);
        var hero = tuning.hero;
        d.poisonDuration = hero.poison.duration;
        d.poisonDamage = hero.poison.damage;
        d.poisonTick = hero.poison.tick;
        d.shurikenStaticDamage = hero.shuriken.staticDamage;
        d.shurikenPercentDamageByEnemyHealth = hero.shuriken.percentOfMaxHealth;
        d.stunnedDuration = hero.stunnedDuration;
        d.getHitDuration = hero.getHitDuration;
        d.cameraShakeDuration = tuning.cameraShakeDuration;
        d.magicShieldHitEffect = CombatTemplates.Effect(world, "magicShieldHitEffect");
        d.takenDamage = world.Templates.Load(CombatTemplates.HeroNumber);
        d.ownNumberColor = Color.FromHex(tuning.numbers.ownHero);
        d.otherNumberColor = Color.FromHex(tuning.numbers.creep);
    }
}

/// <summary>Keeps its object where a body stands, and goes when the body does.</summary>
public sealed class FollowBody : Component
{
    public Transform? target;

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed)
        {
            World.Destroy(GameObject);
            return;
        }
        Transform.Position = target.Position;
    }

    protected override void FixedUpdate()
    {
        if (target is { GameObject.IsDestroyed: false }) Transform.Position = target.Position;
    }
}
