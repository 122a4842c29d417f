/*
 * Equips a hero model with what its class's skills show, throw and hit with, by filling the skill
 * fields of PersonAttack. AttachSkillEffects is the entry: it readies the clock, the animation
 * set, the tuning and the sounds, then one case per class fills the fields. Template fields are
 * instantiated anew for a cast, while GameObject fields hold one object under the model that
 * PersonAttack switches on and off. The private builders make those objects and, apart from bare
 * spawn points, leave them hidden. The model must already carry its PersonAttack, and its animator
 * a controller, for everything to be attached.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Hero.Skills;

// The effect objects a class's skills switch on and off, built on the hero's model.
public static partial class SkillTemplates
{
    /// <summary>
    /// Builds the skill effects of <paramref name="className"/> on a hero model that carries a
    /// <see cref="PersonAttack"/>, fills the component's skill fields that are still empty, adds the
    /// skills' per-frame clock, and puts the skill animations into the model's animation set. Safe to
    /// call again: filled fields are kept and a set is decorated once.
    /// </summary>
    public static void AttachSkillEffects(GameObject model, string className)
    {
        var world = model.World;
        Install(world);
        // The cases write to this component, so a model without it throws here, before anything
        // has been added to the model.
        var a = model.GetComponent<PersonAttack>() ?? throw new InvalidOperationException($"'{model.Name}' has no PersonAttack for the skill effects");
        // One clock only: SkillTimers drives UpdateSkills, which adds the frame time to the
        // ultimate's timer, so two clocks would use up a 10 second ultimate in 5.
        if (model.GetComponent<SkillTimers>() == null) model.AddComponent<SkillTimers>();
        // A model without an animator, or whose animator has no controller yet, is passed over
        // without an error and gets no skill animations from this call.
        if (model.GetComponent<Animator>() is { Controller: { } set } animator)
            animator.Controller = SkillAnimationDecorator.WithSkills(world, set, className);
        var m = MeshesOf(world);
        var t = world.Content().Load<SkillTuning>();
        var sounds = world.Audio.Clips;
        SoundSynth.AddGameSounds(sounds);
        // If a clip is missing and comes out null, its field stays empty and PlayOnModel plays
        // nothing; the skill itself still runs.
        sounds.TryGet("whoosh", out var whoosh);
        sounds.TryGet("levelup", out var chime);

        // The ??= in the cases does more than keep filled fields: its right side is not run for
        // them, so a second call builds no second child under the model. A class name without a
        // case gets no effect objects, and PersonAttack's Show skips the empty fields.
        switch (className)
        {
            case SkillNames.Warrior:
                a.warriorFirstMagicParticle ??= world.Templates.Load(WarriorLeap);
                a.warriorSecondMagicParticle ??= world.Templates.Load(WarriorSlam);
                a.warriorFirstMagicChargeParticle ??= Glow(model, "ChargeParticle", new Color(1f, 0.8f, 0.3f), new Vector3(0.4f, 1.2f, 0.3f), 0.35f);
                a.warriorFirstMagicSlashParticle ??= Glow(model, "SlashParticle", new Color(1f, 0.95f, 0.7f), new Vector3(0, 1.1f, 0.9f), 0.6f);
                // The 2.5 goes to both the trigger and the visible disc, so changing it here keeps
                // what the player sees and what can be hit in step.
                a.warriorSecondMagicDamageZone ??= Zone(model, "SlamZone", "WarriorSecondMagic", 2.5f, new Color(0.8f, 0.55f, 0.3f, 0.4f));
                a.warriorThirdMagicParticle ??= Ring(model, "GuardRing", new Color(0.8f, 0.8f, 0.9f, 0.45f), 1.6f);
                a.warriorThirdMagicParticle2 ??= Glow(model, "GuardGlow", new Color(0.7f, 0.8f, 1f), new Vector3(0, 1.2f, 0.5f), 0.5f);
                a.warriorUltimateParticle1 ??= Glow(model, "CryBurst", new Color(1f, 0.3f, 0.1f), new Vector3(0, 2f, 0), 0.7f);
                a.warriorUltimateParticle2 ??= Ring(model, "CryAura", new Color(1f, 0.25f, 0.1f, 0.4f), 1.4f);
                Hud.HeroFeedback.AddWarriorSounds(model);
                break;
            case SkillNames.Mage:
                a.fireball ??= world.Templates.Load(Fireball);
                a.nova ??= world.Templates.Load(Nova);
                a.fireballSpawnPoint ??= Point(model, "FireballSpawnPoint", new Vector3(0, 1.3f, 0.9f));
                // This disc and the damage zone below are shown together and share the radius 3;
                // changing one alone would part the burning ground from the area that hits.
                a.MageSecondMagicParticle1 ??= Ring(model, "BurningGround", new Color(1f, 0.35f, 0.05f, 0.5f), 3f);
                a.MageSecondMagicDamageZone ??= Zone(model, "BurningZone", "MageSecondMagic", 3f, new Color(1f, 0.5f, 0.1f, 0.25f));
                a.MageThirdMagicParticle1 ??= world.Templates.Load(ShieldBubble);
                a.MageThirdMagicParticle2 ??= world.Templates.Load(ShieldFlash);
                a.MageThirdMagicParticle3 ??= world.Templates.Load(ShieldBreak);
                a.magicShieldActivateSound ??= chime;
                a.magicShieldInactivateSound ??= whoosh;
                break;
            case SkillNames.Rogue:
                a.ShurikenPrefab ??= world.Templates.Load(Shuriken);
                // These three are plain assignments, because numbers with defaults cannot be
                // tested for null: on every call the content replaces the component's own 1300, 3
                // and 10, and also a value set by hand.
                a.ShurikenForce = t.rogue.shurikenForce;
                a.ShurikenCount = t.rogue.shurikenCount;
                a.durationThirdMagicRogue = t.rogue.durationThirdMagic;
                a.ShurikenCollider1 ??= HandShuriken(model, m, "ShurikenHandRight", new Vector3(0.45f, 1.1f, 0.3f));
                a.ShurikenCollider2 ??= HandShuriken(model, m, "ShurikenHandLeft", new Vector3(-0.45f, 1.1f, 0.3f));
                // The throw uses these points in order, so the first three shurikens start left,
                // middle and right; a higher count in the tuning has no further points here.
                a.CoorForShuriken1 ??= Point(model, "ShurikenStart1", new Vector3(-0.5f, 1.2f, 0.8f));
                a.CoorForShuriken2 ??= Point(model, "ShurikenStart2", new Vector3(0, 1.2f, 0.9f));
                a.CoorForShuriken3 ??= Point(model, "ShurikenStart3", new Vector3(0.5f, 1.2f, 0.8f));
                a.ThirdMagicParticleRogue ??= world.Templates.Load(PoisonStance);
                a._rogueThirdMagicSound ??= whoosh;
                // The trails ride the hands themselves: the hit volumes of the weapons put in later carry none,
                // so the first and last skills would otherwise have nothing to show.
                // Beside the weapon holders, not in them: a holder's first child is the weapon it holds.
                var right = model.Transform.FindDeep(HeroRig.RightHand)?.Parent;
                var left = model.Transform.FindDeep(HeroRig.LeftHand)?.Parent;
                // With the hand found, the ribbon sits at zero offset on the hand's parent and
                // follows the swing. Without it, the ribbon hangs on the model at 0.45 to the side
                // and 1.1 up, and draws only as the hero moves. The offset depends on the chosen
                // parent, hence the same test twice.
                a.RogueFirstMagicTrailRender ??= Trail(right ?? model.Transform, "FirstMagicTrail", right == null ? new Vector3(0.45f, 1.1f, 0.3f) : Vector3.Zero, new Color(0.55f, 1f, 0.45f, 0.85f), 0.35f);
                a.UltimateTrailLeft ??= Trail(left ?? model.Transform, "UltimateTrailLeft", left == null ? new Vector3(-0.45f, 1.1f, 0.3f) : Vector3.Zero, new Color(0.9f, 0.2f, 0.35f, 0.85f), 0.3f);
                a.UltimateTrailRight ??= Trail(right ?? model.Transform, "UltimateTrailRight", right == null ? new Vector3(0.45f, 1.1f, 0.3f) : Vector3.Zero, new Color(0.9f, 0.2f, 0.35f, 0.85f), 0.3f);
                break;
            case SkillNames.Berserk:
                a.berserkFirstMagicPrefab ??= world.Templates.Load(ThrownAxe);
                a.berserkFirstMagicPrefabSpawnPoint ??= Point(model, "AxeSpawnPoint", new Vector3(0.3f, 1.4f, 0.9f));
                a.berserkThirdMagicPrefab ??= Ring(model, "RageRing", new Color(1f, 0.15f, 0.1f, 0.45f), 1.8f);
                a.berserkThirdMagicPrefab2 ??= Glow(model, "RageGlow", new Color(1f, 0.2f, 0.1f), new Vector3(0, 2.3f, 0), 0.35f);
                // The three orbs stand about 120 degrees apart on a circle of radius 0.8 around
                // the hero: (0.8, 0), (-0.4, 0.7) and (-0.4, -0.7), where the last two lie at a
                // distance of 0.81.
                a.berserkThirdMagicOrb1 ??= Glow(model, "RageOrb1", new Color(1f, 0.3f, 0.2f), new Vector3(0.8f, 1.6f, 0), 0.25f);
                a.berserkThirdMagicOrb2 ??= Glow(model, "RageOrb2", new Color(1f, 0.3f, 0.2f), new Vector3(-0.4f, 1.6f, 0.7f), 0.25f);
                a.berserkThirdMagicOrb3 ??= Glow(model, "RageOrb3", new Color(1f, 0.3f, 0.2f), new Vector3(-0.4f, 1.6f, -0.7f), 0.25f);
                a._berserkOrbUltimate1 ??= Glow(model, "FuryOrbRight", new Color(1f, 0.6f, 0.1f), new Vector3(0.5f, 1.1f, 0.3f), 0.3f);
                a._berserkOrbUltimate2 ??= Glow(model, "FuryOrbLeft", new Color(1f, 0.6f, 0.1f), new Vector3(-0.5f, 1.1f, 0.3f), 0.3f);
                a._berserkTrailUltimate1 ??= Trail(model.Transform, "FuryTrailRight", new Vector3(0.5f, 1.1f, 0.3f), FuryTrail, 0.3f);
                a._berserkTrailUltimate2 ??= Trail(model.Transform, "FuryTrailLeft", new Vector3(-0.5f, 1.1f, 0.3f), FuryTrail, 0.3f);
                a._berserkUltimateSound ??= chime;
                break;
        }
    }

    /// <summary>
    /// An empty child that marks a place. It moves and turns with the model, so a shot starts in
    /// front of the hero whichever way it faces.
    /// </summary>
    private static Transform Point(GameObject model, string name, Vector3 at)
    {
        var p = model.World.Create(name, model.Transform);
        p.Transform.LocalPosition = at;
        return p.Transform;
    }

    /// <summary>A hidden glowing ball with a few sparks.</summary>
    private static GameObject Glow(GameObject model, string name, Color color, Vector3 at, float size)
    {
        var go = model.World.Create(name, model.Transform);
        go.Transform.LocalPosition = at;
        // The ball takes a fixed alpha of 0.55 whatever alpha the given colour has; the sparks
        // below start with the colour as given and fade to clear.
        Look(go, MeshesOf(model.World).Sphere, new Color(color.R, color.G, color.B, 0.55f), size, transparent: true);
        var e = go.AddComponent<ParticleEmitter>();
        e.Rate = 15;
        e.SpeedMin = 0.2f;
        e.SpeedMax = 0.8f;
        // Sparks scale with the ball: a size of 0.35 gives sparks of 0.14.
        e.StartSize = size * 0.4f;
        e.StartColor = color;
        e.EndColor = new Color(color.R, color.G, color.B, 0f);
        go.SetActive(false);
        return go;
    }

    /// <summary>A hidden flat ring on the ground around the hero.</summary>
    private static GameObject Ring(GameObject model, string name, Color color, float radius)
    {
        var go = model.World.Create(name, model.Transform);
        go.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        // The size passed on is a diameter, so a radius of 1.6 asks for 3.2.
        Look(go, MeshesOf(model.World).Disc, color, radius * 2f, transparent: true);
        go.SetActive(false);
        return go;
    }

    /// <summary>A hidden damage zone: a trigger of the zone's tag with a ring that shows its reach.</summary>
    private static GameObject Zone(GameObject model, string name, string tag, float radius, Color color)
    {
        // Ring returns the object already switched off and nothing below switches it on, so the
        // zone stays out of play until a skill shows it.
        var go = Ring(model, name, color, radius);
        go.Tag = tag;
        go.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // The zone's centre was just raised to 0.5, which would lift the disc too; lowering the
        // disc by 0.45 puts it back at Ring's height of 0.05. This relies on the disc being the
        // zone's first child.
        go.Transform.GetChild(0).LocalPosition = new Vector3(0, -0.45f, 0);
        Trigger(go, radius);
        Fight.HitVolume.On(go);
        return go;
    }

    private static readonly Color FuryTrail = new(1f, 0.5f, 0.1f, 0.8f);

    /// <summary>A hidden ribbon under <paramref name="parent"/> that draws while shown and the parent moves.</summary>
    private static GameObject Trail(Transform parent, string name, Vector3 at, Color color, float width)
    {
        var go = parent.GameObject.World.Create(name, parent);
        go.Transform.LocalPosition = at;
        // The colour runs out to alpha 0, so a ribbon fades away along its tail, which lasts 0.4
        // seconds.
        go.AddComponent<TrailRenderer>(r => { r.StartColor = color; r.EndColor = color.WithAlpha(0f); r.StartWidth = width; r.Lifetime = 0.4f; });
        go.SetActive(false);
        return go;
    }

    /// <summary>A hidden holder with a shuriken in the hand; the shuriken itself is the returned collider object.</summary>
    private static GameObject HandShuriken(GameObject model, Meshes m, string name, Vector3 at)
    {
        // Two levels are needed because PersonAttack shows and hides the parent of the object
        // returned here. Returning the holder itself would make that parent the hero model, and
        // the end of a throw would then hide the whole hero.
        var holder = model.World.Create(name, model.Transform);
        holder.Transform.LocalPosition = at;
        var star = model.World.Create("Shuriken", holder.Transform);
        var blade = Look(star, m.Box, new Color(0.8f, 0.8f, 0.85f), 1f);
        // The flat blade shape goes on the mesh object only, so the returned star keeps an even
        // scale.
        blade.Transform.LocalScale = new Vector3(0.4f, 0.04f, 0.1f);
        holder.SetActive(false);
        return star;
    }
}
