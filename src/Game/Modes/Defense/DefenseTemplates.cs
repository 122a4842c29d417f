/*
 * Builds the pick-ups of hero defense in code and fits the player's hero to take them. Install
 * registers a rune template and a burst template per kind, and RuneSpin moves the runes made from
 * them. DefenseHeroRunes waits for the hero, then adds a HealingRune component with three auras,
 * the bursts and a sound; that component reacts to the runes' tags. Install has to run before the
 * hero is found, because the bursts are loaded by the paths it registers.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Modes.Defense;

/// <summary>The runes of hero defense (a spinning gem in a trigger tagged by its kind) and the burst each leaves when taken.</summary>
public static class DefenseTemplates
{
    public const string HealingRune = "defense/HealingRune", DamageRune = "defense/DamageRune", SpeedRune = "defense/SpeedRune";
    public const string BurstSuffix = "Burst";

    public static void Install(World world, DefenseTuning tuning)
    {
        // One path stands for the whole set, since all six are registered together; on a later
        // call the colours of the first tuning stay.
        if (world.Templates.Contains(HealingRune)) return;
        var colors = tuning.runes.colors;
        foreach (var (path, tag, hex) in new[]
                 {
                     (HealingRune, Defense.HealingRune.HealingTag, colors.healing),
                     (DamageRune, Defense.HealingRune.DamageTag, colors.damage),
                     (SpeedRune, Defense.HealingRune.SpeedTag, colors.speed),
                 })
        {
            var color = Color.FromHex(hex);
            world.Templates.Register(path, go => Rune(go, tag, color));
            // The burst's path is the rune's plus the suffix, such as defense/SpeedRuneBurst;
            // DefenseHeroRunes joins the same constants to load it.
            world.Templates.Register(path + BurstSuffix, go => go.AddComponent<ParticleEmitter>(p =>
            {
                p.Rate = 0;
                p.Burst = 40;
                p.Duration = 0.05f;
                p.SpeedMin = 1f;
                p.SpeedMax = 3f;
                p.StartSize = 0.25f;
                p.LifetimeMin = 0.4f;
                p.LifetimeMax = 0.8f;
                p.StartColor = color;
                p.EndColor = color.WithAlpha(0);
            }));
        }
    }

    /// <summary>A glow kept on the hero while a rune of this colour runs.</summary>
    public static GameObject Aura(World world, Transform body, string name, Color color)
    {
        var go = world.Create(name, body);
        go.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        go.AddComponent<ParticleEmitter>(e => { e.Rate = 14; e.SpeedMin = 0.3f; e.SpeedMax = 0.8f; e.StartSize = 0.16f; e.LifetimeMin = 0.6f; e.LifetimeMax = 1f; e.StartColor = color; e.EndColor = color.WithAlpha(0); e.Radius = 0.5f; e.Gravity = new Vector3(0, 1.2f, 0); });
        go.SetActive(false);
        return go;
    }

    private static void Rune(GameObject go, string tag, Color color)
    {
        var world = go.World;
        go.Tag = tag;
        // Trigger and tag both sit on the root, because HealingRune.OnTriggerEnter reads the tag
        // of the object that owns the collider it met.
        go.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 0.8f; });
        var gem = MeshRenderer.Create(world, "Gem", Primitives.Sphere(12, 8), new Material("Rune", color) { Emissive = new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f) }, go.Transform);
        gem.Transform.LocalScale = new Vector3(0.55f);
        var ring = MeshRenderer.Create(world, "Ring", Primitives.Cylinder(20), new Material("RuneRing", color.WithAlpha(0.5f)) { Unlit = true }, go.Transform);
        ring.Transform.LocalScale = new Vector3(1f, 0.04f, 1f);
        ring.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        go.AddComponent<RuneSpin>();
    }
}

/// <summary>Turns a rune and lets it bob, so it reads as something to pick up.</summary>
public sealed class RuneSpin : Component
{
    public float degreesPerSecond = 90f, bob = 0.15f;
    /// <summary>
    /// NaN means the height is not read yet, as zero is a real height. The first update reads it,
    /// once the rune stands where it was placed.
    /// </summary>
    private float baseY = float.NaN;

    protected override void Update()
    {
        if (float.IsNaN(baseY)) baseY = Transform.Position.Y;
        var t = (float)World.Time.Time;
        // Taken from world time, so runes of equal speed turn in step: at 5 s, 450 % 360 gives 90
        // degrees.
        Transform.Rotation = MathX.FromEuler(0, t * degreesPerSecond % 360f, 0);
        var p = Transform.Position;
        // Swings around baseY, as adding to the current height would drift: from a base of 1 it
        // moves between 0.85 and 1.15, about 2.5 s a swing.
        Transform.Position = new Vector3(p.X, baseY + MathF.Sin(t * 2.5f) * bob, p.Z);
    }
}

/// <summary>Gives the player's hero its rune pick-ups once the spawner has made it.</summary>
public sealed class DefenseHeroRunes : Component, IDumpValues
{
    private bool given;

    protected override void Update()
    {
        if (given) return;
        var hero = Hero.PlayerManager.Shared(World).LocalPlayerInstance;
        if (hero == null) return;
        given = true;
        Enabled = false; // the hero is found: nothing to look for in later frames
        // A hero that already carries the component keeps it and gets no second set of auras.
        if (hero.GetComponent<HealingRune>() != null) return;
        var colors = World.Content().Load<DefenseTuning>().runes.colors;
        // HealingRune.Start takes the hero's first child as its model, so the auras must not come
        // before the model among the children.
        var heal = DefenseTemplates.Aura(World, hero.Transform, "HealingEffect", Color.FromHex(colors.healing));
        var damage = DefenseTemplates.Aura(World, hero.Transform, "DamageRuneEffect", Color.FromHex(colors.damage));
        var speed = DefenseTemplates.Aura(World, hero.Transform, "SpeedRuneEffect", Color.FromHex(colors.speed));
        hero.AddComponent<HealingRune>(r =>
        {
            r.healingEffect = heal;
            r.damageRuneEffect = damage;
            r.speedRuneEffect = speed;
            r.runeDestroyEffect = World.Templates.Load(DefenseTemplates.HealingRune + DefenseTemplates.BurstSuffix);
            r.damageRuneDestroyEffect = World.Templates.Load(DefenseTemplates.DamageRune + DefenseTemplates.BurstSuffix);
            r.speedRuneDestroyEffect = World.Templates.Load(DefenseTemplates.SpeedRune + DefenseTemplates.BurstSuffix);
            r._getRuneSound = Stages.LevelTemplates.SoundClip(World, "coin");
        });
    }

    public void DumpValues(DumpValues values) => values.Add("given", given);
}
