using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Content;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Skills;
using FourBanners.Game.Modes.Level;

namespace FourBanners.Game.Tests.Combat;

/// <summary>
/// A small fight scene in a headless world: flat ground, a camera, the fight HUD, the stage counters and
/// the player's own hero body of the class (the first look of that class of the hero template list),
/// created and readied for the fight as a stage does it. Creeps come from the game's own templates.
/// </summary>
internal sealed class CombatFixture
{
    public const float Frame = 1f / 60f;

    public World World { get; } = new(new WorldOptions { Log = new Log { Echo = null } });

    /// <param name="yardHero">The development yard's body instead of the player's own (it alone has feet sounds and dust).</param>
    public CombatFixture(string scene = "FightTest", bool withHero = true, string heroClass = "Warrior", bool yardHero = false, Game.Modes.Running.SceneMode? mode = null)
    {
        World.Audio.Sink = new RecordingAudioSink();
        HeroCombat.Install(World);
        if (mode != null) Game.Modes.Running.SceneModes.Of(World).Use(30, mode);
        World.Scenes.Add(30, scene, w =>
        {
            CreepTemplates.Install(w);
            var cam = w.Create("Main Camera");
            cam.Tag = Tags.MainCamera;
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 8, -10);
            var ground = w.Create("Ground");
            ground.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, -0.5f, 0); b.Size = new Vector3(80, 1, 80); });
            Game.Hero.Hud.FightHud.Build(w);
            w.Create("Stage").AddComponent<Game.Modes.StageStatistics>(s => s.StageNumber = 1);
            w.Create(Game.Modes.FightAchievements.ObjectName).AddComponent<Game.Modes.FightAchievements>();
            if (!withHero) return;
            if (yardHero)
            {
                Hero = YardHero.Create(w, Vector3.Zero);
                Hero.GetComponent<YardHeroControls>()!.autoFight = false;
            }
            else Hero = HeroSpawning.NetworkInstantiate(w, LookOf(w, heroClass), Vector3.Zero, Quaternion.Identity);
            HeroCombat.Equip(Hero);
        });
        World.Scenes.Load(30);
    }

    /// <summary>The first look of the class in the hero template list.</summary>
    public static string LookOf(World world, string heroClass)
    {
        HeroTemplates.Install(world);
        return world.Content().Load<HeroBodies>().skins.First(s => s.heroClass == heroClass).name;
    }

    public GameObject? Hero { get; private set; }
    public PlayerManager HeroRecord => Hero!.GetComponent<PlayerManager>()!;
    public GetDamage HeroIntake => Hero!.GetComponent<GetDamage>()!;
    public New_CC_Player HeroBody => Hero!.GetComponent<New_CC_Player>()!;
    public RecordingAudioSink Sound => (RecordingAudioSink)World.Audio.Sink;

    public GameObject Creep(string kind, Vector3 at, float yaw = 0) => CreepTemplates.Spawn(World, kind, at, yaw);

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));
}

/// <summary>An attacking hero's body as the skills will make it: a fight record on a tagged root, plus a capsule.</summary>
internal static class Attackers
{
    public static PlayerManager Hero(World world, string name = "Attacker", int level = 1, int str = 10, int agi = 10, int physDmg = 50, int magDmg = 40, Vector3? at = null)
    {
        var go = world.Create(name, g =>
        {
            g.Tag = "Player";
            g.Layer = 8;
            g.Transform.Position = at ?? new Vector3(0, 0, -30);
            g.AddComponent<PlayerManager>();
            g.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 2; c.Center = new Vector3(0, 1, 0); });
        });
        var pm = go.GetComponent<PlayerManager>()!;
        pm.Level = level;
        pm.str = str;
        pm.agi = agi;
        pm.physDmg = physDmg;
        pm.magDmg = magDmg;
        return pm;
    }

    /// <summary>A tagged trigger volume under <paramref name="root"/> (a skill's hit zone), placed at <paramref name="at"/>.</summary>
    public static Collider Volume(World world, string tag, Vector3 at, GameObject? root = null, Action<GameObject>? extra = null, float radius = 0.8f)
    {
        var go = world.Create(tag + " volume", g =>
        {
            g.Tag = tag;
            g.Transform.Position = at;
            g.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            g.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = radius; });
            extra?.Invoke(g);
            HitVolume.On(g);
        }, root?.Transform);
        if (root != null) go.Transform.Position = at;
        return go.GetComponent<SphereCollider>()!;
    }
}

/// <summary>What the skill or level object of a kind carries on the volume: the real projectile, thrown axe or trap.</summary>
internal static class Carriers
{
    public static void Carry(GameObject g, string tag, GameObject caster, int projectileDamage = 120, int trapDamage = 60)
    {
        switch (tag)
        {
            case "NovaExplosion" or "Nova" or "Fireball":
                g.AddComponent<Fireball>(p => { p.damage = projectileDamage; p.parent = caster; p.isExplosionNeed = true; });
                break;
            case "BerserkFirstMagic":
                g.AddComponent<BerserkFirstMagicPrefab>(a => { a.parent = caster; a.lifetime = 60; });
                break;
            case "Trap":
                g.AddComponent<Trap>(t => t.TrapDamage = trapDamage);
                break;
            case "RogueSecondMagic" or "RogueSecondMagicPoison":
                g.AddComponent<Spin>();
                break;
        }
    }
}

internal sealed class Spin : Component, IShurikenFlight
{
}

internal sealed class ExperienceLog : Component, IExperienceReceiver
{
    public List<int> Gains { get; } = new();
    public void GetExp(int exp) => Gains.Add(exp);
}

internal sealed class StagePause : IStagePause
{
    public bool Paused { get; set; }
}
