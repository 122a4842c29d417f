/*
 * Builds the skills' effect objects from primitive meshes, particle emitters and trigger
 * colliders. InstallSkillEffects, reached through Install, loads the tuning once and hands Add one
 * build action per effect path; a path that is already registered keeps its earlier template. The
 * actions capture that tuning and the world's shared meshes, and fill the object they are given
 * through helpers such as Burst, Projectile, ShurikenModel, Look and Trigger. A projectile's
 * action also loads the template of its end effect, so that one has to be registered by the time
 * the action runs.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Hero.Skills;

// The skills' own effect templates and the effect objects each class carries on its model.
public static partial class SkillTemplates
{
    public const string WarriorLeap = "effects/WarriorLeap", WarriorSlam = "effects/WarriorSlam";
    public const string Fireball = "effects/Fireball", FireballBurst = "effects/FireballBurst";
    public const string Nova = "effects/Nova", NovaExplosion = "effects/NovaExplosion";
    public const string ShieldBubble = "effects/MagicShield", ShieldFlash = "effects/MagicShieldOn", ShieldBreak = "effects/MagicShieldOff";
    public const string Shuriken = "effects/Shuriken", PoisonStance = "effects/PoisonStance";
    public const string ThrownAxe = "effects/ThrownAxe", AxeBurst = "effects/AxeBurst";

    /// <summary>Meshes shared by every effect of a world.</summary>
    private sealed class Meshes
    {
        public readonly Mesh Sphere = Primitives.Sphere(12, 8);
        public readonly Mesh Box = Primitives.Box();
        public readonly Mesh Disc = Primitives.Disc(32);
        public readonly Mesh Cylinder = Primitives.Cylinder(12);
    }

    private static Meshes MeshesOf(World world) => world.Services.Shared<Meshes>();

    private static partial void InstallSkillEffects(World world)
    {
        var t = world.Content().Load<SkillTuning>();
        var m = MeshesOf(world);
        Add(world, WarriorLeap, go => Burst(go, new Color(1f, 0.85f, 0.4f), new Color(1f, 0.5f, 0.1f, 0f), 30, 3f, 0.4f), pooled: true);
        Add(world, WarriorSlam, go => Burst(go, new Color(0.8f, 0.6f, 0.4f), new Color(0.5f, 0.35f, 0.2f, 0f), 80, 5f, 1.5f), pooled: true);
        Add(world, FireballBurst, go => Burst(go, new Color(1f, 0.6f, 0.1f), new Color(0.8f, 0.1f, 0f, 0f), 40, 4f, 0.2f), pooled: true);
        // The burst's path is registered just above, so Load finds it whenever this action runs;
        // keep an end effect ahead of its projectile. The trigger radius comes out as 0.45 × 0.6 =
        // 0.27.
        Add(world, Fireball, go => Projectile(go, m, "Fireball", new Color(1f, 0.45f, 0.05f), 0.45f, t.mage.fireball, world.Templates.Load(FireballBurst)), pooled: true);
        Add(world, NovaExplosion, go =>
        {
            go.Tag = "NovaExplosion";
            Burst(go, new Color(0.6f, 0.8f, 1f), new Color(0.3f, 0.2f, 1f, 0f), 120, 7f, 0.5f);
            // Half the look's scale of 7 below; change the two together, or the visible blast and
            // its reach drift apart.
            Trigger(go, 3.5f);
            Fight.HitVolume.On(go);
            Look(go, m.Sphere, new Color(0.55f, 0.7f, 1f, 0.35f), 7f, transparent: true);
            // The type needs its namespace prefix because the bare name means the path constant in
            // this class. Only isExplosionNeed is set, so the component's times and end particle
            // keep their own defaults instead of the mage's tuning.
            go.AddComponent<Skills.Fireball>(f => f.isExplosionNeed = true);
        }, pooled: true);
        Add(world, Nova, go => Projectile(go, m, "Nova", new Color(0.45f, 0.6f, 1f), 0.8f, t.mage.nova, world.Templates.Load(NovaExplosion)), pooled: true);
        Add(world, ShieldBubble, go => Look(go, m.Sphere, new Color(0.4f, 0.7f, 1f, 0.3f), 2.4f, transparent: true, at: new Vector3(0, 1, 0)));
        Add(world, ShieldFlash, go => Burst(go, new Color(0.5f, 0.8f, 1f), new Color(0.2f, 0.4f, 1f, 0f), 40, 2.5f, 1f), pooled: true);
        Add(world, ShieldBreak, go => Burst(go, new Color(0.8f, 0.9f, 1f), new Color(0.4f, 0.5f, 1f, 0f), 50, 4f, 1f), pooled: true);
        Add(world, Shuriken, go => ShurikenModel(go, m, t.rogue), pooled: true);
        Add(world, PoisonStance, go =>
        {
            // The stance is laid on the model turned 90 degrees about x; the look turns back to lie flat.
            var look = Look(go, m.Disc, new Color(0.3f, 0.9f, 0.2f, 0.45f), 2f, transparent: true).GameObject;
            look.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Right, MathF.PI / 2);
            // Sits on the look and not on the root, so the emitter gets the same quarter turn as
            // the disc.
            var e = look.AddComponent<ParticleEmitter>();
            e.Rate = 25;
            e.Radius = 0.8f;
            e.StartColor = new Color(0.4f, 1f, 0.3f);
            e.EndColor = new Color(0.1f, 0.5f, 0.1f, 0f);
        });
        Add(world, AxeBurst, go => Burst(go, new Color(0.9f, 0.3f, 0.2f), new Color(0.5f, 0.1f, 0.1f, 0f), 30, 3f, 0.3f), pooled: true);
        Add(world, ThrownAxe, go =>
        {
            go.Tag = "BerserkFirstMagic";
            var body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            Trigger(go, 0.6f);
            Fight.HitVolume.On(go);
            var head = Look(go, m.Box, new Color(0.75f, 0.75f, 0.8f), 1f);
            // Replaces the even scale that Look set, which is why Look is called with size 1; the
            // handle below does the same.
            head.Transform.LocalScale = new Vector3(0.7f, 0.5f, 0.1f);
            var handle = Look(go, m.Cylinder, new Color(0.45f, 0.3f, 0.15f), 1f, at: new Vector3(0, -0.4f, 0));
            handle.Transform.LocalScale = new Vector3(0.1f, 0.9f, 0.1f);
            go.AddComponent<BerserkFirstMagicPrefab>(a =>
            {
                a.destroyParticle = world.Templates.Load(AxeBurst);
                a.lifetime = t.berserk.axeLifetime;
                a.particleLifetime = t.berserk.axeParticleTime;
            });
            // The spin gets one second more than the axe itself: an axeLifetime of 3 gives 4 here,
            // so the two times don't run out together.
            go.AddComponent<ShurikenRotateAround>(s => { s.degrees = 20f; s.lifetime = t.berserk.axeLifetime + 1f; });
        }, pooled: true);
    }

    /// <summary>
    /// Shared body of the fireball and the nova, which differ only in the arguments. The hit volume
    /// needs the trigger's object, so both sit on the root, with the look as a child. A null end
    /// leaves the component without an end particle.
    /// </summary>
    private static void Projectile(GameObject go, Meshes m, string tag, Color color, float size, ProjectileTuning p, Template? end)
    {
        go.Tag = tag;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        Trigger(go, size * 0.6f);
        Fight.HitVolume.On(go);
        // Look gives a dimmed glow; this overrides it with the full colour so the projectile
        // shines brighter than other effects.
        Look(go, m.Sphere, color, size).Material.Emissive = color;
        var trail = go.AddComponent<ParticleEmitter>();
        trail.Rate = 40;
        trail.SpeedMin = 0.1f;
        trail.SpeedMax = 0.5f;
        trail.LifetimeMin = 0.2f;
        trail.LifetimeMax = 0.4f;
        trail.StartColor = color;
        // Keeps the red, cuts green to 30 percent and drops blue and alpha, so the trail fades
        // towards red: the fireball's (1, 0.45, 0.05) ends at (1, 0.135, 0, 0).
        trail.EndColor = new Color(color.R, color.G * 0.3f, 0f, 0f);
        go.AddComponent<Skills.Fireball>(f =>
        {
            f.destroyTime = p.destroyTime;
            f.explosionDestoryTime = p.explosionDestroyTime;
            f.isExplosionNeed = p.isExplosionNeed;
            f.destroyParticle = end;
        });
    }

    /// <summary>Root: body and spin; children: the hit volume, the plain look, the poisoned look.</summary>
    private static void ShurikenModel(GameObject go, Meshes m, RogueSkillTuning r)
    {
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        go.AddComponent<ShurikenRotateAround>(s => { s.degrees = r.shurikenDegrees; s.lifetime = r.shurikenLifetime; });
        var w = go.World;
        // The tag, trigger and hit volume go on this child, while the body and the spin stay on
        // the root.
        var volume = w.Create("Volume", go.Transform);
        volume.Tag = "RogueSecondMagic";
        Trigger(volume, 0.3f);
        Fight.HitVolume.On(volume);
        // Creation order matters: the volume is child 0, the plain look 1 and the poisoned look 2,
        // and the last line of the method picks by that index.
        foreach (var (name, color) in new[] { ("Plain", new Color(0.8f, 0.8f, 0.85f)), ("Poisoned", new Color(0.3f, 0.95f, 0.25f)) })
        {
            var look = w.Create(name, go.Transform);
            for (var i = 0; i < 2; i++)
            {
                var blade = Look(look, m.Box, color, 1f);
                blade.Transform.LocalScale = new Vector3(0.8f, 0.05f, 0.16f);
                // Blade 0 stays at 0 degrees and blade 1 turns by 90, which crosses them into a
                // four-pointed star.
                blade.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Up, MathF.PI / 2 * i);
            }
        }
        // Starts with the plain look showing. A child inserted before the poisoned look would make
        // this hide the wrong one.
        go.Transform.GetChild(2).GameObject.SetActive(false);
    }

    private static void Trigger(GameObject go, float radius) =>
        go.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = true; });

    /// <summary>
    /// Adds a child named "Look" and returns its renderer, so callers can still change scale,
    /// rotation or material. The glow is 40 percent of each colour channel, so a grey of 0.75 glows
    /// at 0.3.
    /// </summary>
    private static MeshRenderer Look(GameObject parent, Mesh mesh, Color color, float size, bool transparent = false, Vector3 at = default)
    {
        var r = MeshRenderer.Create(parent.World, "Look", mesh, new Material("Effect", color) { Transparent = transparent, Emissive = color * new Color(0.4f, 0.4f, 0.4f) }, parent.Transform);
        r.Transform.LocalPosition = at;
        r.Transform.LocalScale = new Vector3(size);
        return r;
    }
}
