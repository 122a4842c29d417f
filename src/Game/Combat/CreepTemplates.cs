/*
 * Turns the creep kinds of content into pooled templates and spawns creeps from them. Install
 * registers one builder per kind, and Spawn runs Install first, so callers need no setup of their
 * own. Build then assembles a creep from the inside out: BuildParts makes the joints, the attack
 * volumes hang on those joints, and the bar, shadow and stun marker follow, because the components
 * added to the root last are handed references to them. CreepMeshes holds the meshes and materials
 * that all creeps of a world share, so a change to one of them shows on every creep that uses it.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Fight;

namespace FourBanners.Game.Combat;

/// <summary>
/// Builds a template "creeps/&lt;kind&gt;" (found by the kind's name too) for every creep kind of content: the root tagged "Creep" with its
/// stats, behaviour, damage intake, path agent, sound source and body; the model first (its parts, its state
/// machine, its attack volumes tagged "Axe"); then its health bar canvas, ground shadow, stun marker and
/// the "Enemy" marker the hero's enemy-nearby indicator looks for.
/// </summary>
public static class CreepTemplates
{
    public const string Prefix = "creeps/";
    public const int BodyLayer = 8;

    /// <summary>
    /// A creep's own trigger volumes (its attack volumes and its "Enemy" marker). They never touch each
    /// other: one creep's swing or marker means nothing to another creep's, and in a crowd those pairs
    /// would outnumber every pair that matters.
    /// </summary>
    public const int VolumeLayer = 10;
    public const string VolumeLayerName = "CreepVolume";

    /// <summary>
    /// Can be called repeatedly, as Spawn does: the layer is set up only while its name is unknown,
    /// and a kind whose template exists is skipped before a controller is built for it.
    /// </summary>
    public static void Install(World world)
    {
        CombatTemplates.Install(world);
        // A negative index means the name is not taken yet, so the name also records that the
        // collision rule below has been set.
        if (world.Physics.NameToLayer(VolumeLayerName) < 0)
        {
            world.Physics.SetLayerName(VolumeLayer, VolumeLayerName);
            world.Physics.IgnoreLayerCollision(VolumeLayer, VolumeLayer);
        }
        var kinds = world.Content().Load<CreepKinds>();
        var tuning = world.Content().Load<CombatTuning>();
        var bars = world.Content().Load<Hero.HeroBodies>().camera.creepBars;
        foreach (var k in kinds.kinds)
        {
            if (world.Templates.Contains(Prefix + k.name)) continue;
            var kind = k;
            // Made once per kind and captured by the builder, so the creeps of a kind share one
            // controller. The tuning and bar settings are captured in the same way, at
            // registration.
            var controller = CreepAnimations.For(kind);
            // Pooled: a wave's creeps are the last wave's fallen ones taken again, not built anew.
            world.Templates.Register(Prefix + kind.name, root => Build(root, kind, controller, tuning, bars)).Pooled = true;
        }
    }

    /// <summary>
    /// Installing first makes the template exist even if the scene never set up combat itself. The
    /// yaw is in degrees about the vertical axis.
    /// </summary>
    public static GameObject Spawn(World world, string kind, Vector3 at, float yawDegrees = 0f)
    {
        Install(world);
        return world.Instantiate(Prefix + kind, at, MathX.FromEuler(0, yawDegrees, 0));
    }

    /// <summary>
    /// Runs when a creep is built, not when a pooled one is taken again, so anything a fight
    /// changes has to be reset by the components themselves. Local objects come first and root
    /// components last, because the latter receive the bar, the stun marker and the shadow.
    /// </summary>
    private static void Build(GameObject root, CreepKind kind, AnimatorController controller, CombatTuning tuning, Hero.CreepBarView barView)
    {
        var world = root.World;
        var look = kind.look;
        // Only the Model child is scaled, so sizes used on the root must include the scale: a
        // bodyHeight of 2 at scale 1.5 gives a collider 3 high.
        var height = look.bodyHeight * look.scale;
        var radius = look.bodyRadius * look.scale;
        root.Tag = Enemy.CreepTag;
        root.Layer = BodyLayer;

        var model = world.Create("Model", root.Transform);
        model.Transform.LocalScale = new Vector3(look.scale);
        var joints = BuildParts(world, model.Transform, look);
        // Slots without a volume stay null and are passed on to EnemyAttack as null. Volumes after
        // the fourth are not created.
        var volumes = new GameObject?[4];
        for (var i = 0; i < kind.attack.volumes.Count && i < 4; i++)
        {
            var v = kind.attack.volumes[i];
            // The volume is a child of its joint, so it follows the animated arm or horn, and its
            // centre and size are in the model's unscaled units. A part name missing from the look
            // would throw here; the check in CreepKinds reports it beforehand.
            var vol = world.Create("AttackCollider" + (i + 1), joints[v.part]);
            vol.Tag = "Axe";
            vol.Layer = VolumeLayer;
            vol.AddComponent<BoxCollider>(b =>
            {
                b.IsTrigger = true;
                b.Center = V3(v.center);
                b.Size = V3(v.size);
            });
            HitVolume.On(vol, root);
            // Starts closed, since the attack clip's events open it for the strike only.
            vol.SetActive(false);
            volumes[i] = vol;
        }
        model.AddComponent<Animator>(a => a.Controller = controller);
        model.AddComponent<EnemyAttack>(a =>
        {
            a.AttackCollider1 = volumes[0];
            a.AttackCollider2 = volumes[1];
            a.AttackCollider3 = volumes[2];
            a.AttackCollider4 = volumes[3];
        });
        model.AddComponent<EnemyAttackController>();
        var steps = new List<AudioClip>();
        // A footstep name without a clip is left out, so the list holds no nulls but may be
        // shorter than the one in content.
        foreach (var s in kind.sounds.footsteps)
            if (CombatSounds.Clip(world, s) is { } clip) steps.Add(clip);
        model.AddComponent<EnemyFootstepSound>(f => f.footstepSounds = steps);

        var (bar, barText, levelText) = HealthBar(world, root, look.barHeight * look.scale, barView);
        var shadow = world.Create("Shadow", root.Transform);
        shadow.AddComponent<GroundCircle>(g => g.Radius = radius * 1.3f);
        // The marker sits 0.35 above the top of the scaled body.
        var stun = StunMarker(world, root.Transform, height + 0.35f);
        var marker = world.Create("EnemyMarker", root.Transform);
        marker.Tag = "Enemy";
        marker.Layer = VolumeLayer;
        marker.AddComponent<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            s.Radius = radius;
            s.Center = new Vector3(0, height * 0.5f, 0);
        });

        // The stats go in exactly as content gives them, including a 0 that stands for "not set".
        root.AddComponent<EnemyProperties>(p =>
        {
            p.Class = kind.@class;
            p.str = kind.str;
            p.agi = kind.agi;
            p.intl = kind.intl;
            p.level = kind.level;
            p.physDmg = kind.physDmg;
            p.exp = kind.exp;
        });
        root.AddComponent<Enemy>(e =>
        {
            e.moveSpeed = kind.moveSpeed;
            // This is the kind's own radius from content, unrelated to the local radius, which is
            // the scaled body width used for the colliders and the shadow.
            e.radius = kind.radius;
            e.attackDistanceMax = kind.attackDistanceMax;
            e.attackDistanceMin = kind.attackDistanceMin;
            e.Crystal_attackDistanceMax = kind.crystalAttackDistanceMax;
            e.Crystal_attackDistanceMin = kind.crystalAttackDistanceMin;
            // A level of 0 becomes 1 here, while EnemyProperties above receives the raw 0.
            e.level = Math.Max(1, kind.level);
            e.SoundGetHitFromWeapon = CombatSounds.Clip(world, kind.sounds.getHitFromWeapon);
            e.SoundGetHitReaction = CombatSounds.Clip(world, kind.sounds.getHitReaction);
            e.SoundDie = CombatSounds.Clip(world, kind.sounds.die);
            e.SoundFindPlayerReaction = CombatSounds.Clip(world, kind.sounds.findPlayerReaction);
            e.healthBar = bar;
            e.healthBarText = barText;
            e.lvlText = levelText;
            e.characterRoundAndShadow = shadow;
            e.removeAfterDeath = tuning.creepRemoveAfterDeath;
            e.getHitSoundDelay = tuning.getHitSoundDelay;
        });
        root.AddComponent<EnemyGetDamage>(d =>
        {
            d.creepName = kind.name;
            d.poisonDuration = kind.poison.duration;
            d.poisonDamage = kind.poison.damage;
            d.poisonTick = kind.poison.tick;
            d.shurikenStaticDamage = kind.shuriken.staticDamage;
            d.shurikenPercentDamageByEnemyHealth = kind.shuriken.percentOfMaxHealth;
            d.stunnedDuration = kind.stunnedDuration;
            d.microStunEffect = stun;
            d.takenDamage = world.Templates.Load(CombatTemplates.CreepNumber);
            d.numberColor = Color.FromHex(tuning.numbers.creep);
            Tune(d, tuning, world);
        });
        root.AddComponent<NavMeshAgent>(n =>
        {
            n.Speed = kind.moveSpeed;
            // The agent halts a little inside attackDistanceMin: a minimum of 2 gives a stopping
            // distance of 1.6.
            n.StoppingDistance = kind.attackDistanceMin * 0.8f;
            n.AngularSpeed = 360f;
        });
        root.AddComponent<AudioSource>();
        root.AddComponent<Rigidbody>(b =>
        {
            // Kinematic and without gravity, so forces do not push the creep about and its
            // movement is left to the agent.
            b.IsKinematic = true;
            b.UseGravity = false;
            b.FreezeRotation = true;
        });
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            c.Height = height;
            // Raised by half its height, so that the capsule's lower end rests at the root's
            // origin.
            c.Center = new Vector3(0, height * 0.5f, 0);
        });
        root.AddComponent<EnemyOnlineMode>();
    }

    /// <summary>What every intake takes from the shared tuning: per-level skill damage and the effect templates.</summary>
    internal static void Tune(DamageIntake d, CombatTuning tuning, World world)
    {
        // The effect names below must be among CombatTuning.EffectNames, whose content check
        // reports a missing one. A new effect field needs its name in that list as well as a line
        // here.
        d.WarriorSecondMagicStaticDamage = tuning.skills.warriorSecondMagicStaticDamage;
        d.MageFirstMagicDamagePerSecond = tuning.skills.mageFirstMagicDamagePerSecond;
        d.MageSecondMagicDamage = tuning.skills.mageSecondMagicDamage;
        d.MageUltimateDamage = tuning.skills.mageUltimateDamage;
        d.weapon = CombatTemplates.Effect(world, "weapon");
        d.shurikenGetHitEffect = CombatTemplates.Effect(world, "shurikenGetHitEffect");
        d.RogueFirstMagicGetHitParticle = CombatTemplates.Effect(world, "RogueFirstMagicGetHitParticle");
        d.RogueThirdMagicGetHitParticle = CombatTemplates.Effect(world, "RogueThirdMagicGetHitParticle");
        d.mageNovaExplosion_HitEffect = CombatTemplates.Effect(world, "mageNovaExplosion_HitEffect");
        d.mageNova_HitEffect = CombatTemplates.Effect(world, "mageNova_HitEffect");
        d.mageFireball_HitEffect = CombatTemplates.Effect(world, "mageFireball_HitEffect");
        d.berserkFirstMagic_HitEffect = CombatTemplates.Effect(world, "berserkFirstMagic_HitEffect");
        d.mageSecondMagic_HitEffect = CombatTemplates.Effect(world, "mageSecondMagic_HitEffect");
    }

    /// <summary>
    /// Walks the list once, so a parent must come before its children or the lookup of its joint
    /// throws; CheckRig reports such a list. Returns the joints by part name, which is how Build
    /// finds where to hang the attack volumes.
    /// </summary>
    private static Dictionary<string, Transform> BuildParts(World world, Transform model, CreepLook look)
    {
        var meshes = CreepMeshes.Of(world);
        var joints = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var p in look.parts)
        {
            var parent = p.parent != null ? joints[p.parent] : model;
            var joint = world.Create(p.name, parent);
            joint.Transform.LocalPosition = V3(p.position);
            if (p.rotation != null) joint.Transform.LocalRotation = MathX.FromEuler(V3(p.rotation));
            // The visible shape is a child of the joint and carries the offset and size. The joint
            // itself stays unscaled, so child parts are not stretched, and turning it swings the
            // shape about the joint's point: an arm offset downwards swings from the shoulder.
            var shape = world.Create(p.name + " Look", joint.Transform);
            shape.Transform.LocalPosition = V3(p.offset);
            shape.Transform.LocalScale = V3(p.size);
            shape.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = meshes.For(p.shape);
                r.Material = meshes.Surface(p.color, p.emissive);
            });
            joints[p.name] = joint.Transform;
        }
        return joints;
    }

    /// <summary>
    /// Returns the three elements that Enemy is given. The height is already scaled by the caller,
    /// because the anchor follows the unscaled root.
    /// </summary>
    private static (Image Fill, Text Text, Text Level) HealthBar(World world, GameObject root, float above, Hero.CreepBarView view)
    {
        var canvasObject = world.Create("Canvas", root.Transform);
        canvasObject.AddComponent<UiRect>().Stretch();
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = -2);
        var bar = world.Create("HealthBar", canvasObject.Transform);
        bar.AddComponent<UiRect>(r => r.SizeDelta = new Vector2(110, 14));
        bar.AddComponent<Image>(i => { i.Color = new Color(0.1f, 0.05f, 0.05f, 0.8f); i.RaycastTarget = false; });
        var anchor = bar.AddComponent<WorldAnchor>(a => { a.Target = root.Transform; a.WorldOffset = new Vector3(0, above, 0); });
        // The bar starts invisible. EnemyHealthBarLookAt gets this group together with the anchor
        // and the view settings.
        var group = bar.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        canvasObject.AddComponent<EnemyHealthBarLookAt>(l => { l.group = group; l.anchor = anchor; l.view = view; });
        var fillObject = world.Create("Fill", bar.Transform);
        fillObject.AddComponent<UiRect>().Stretch(2);
        var fill = fillObject.AddComponent<Image>(i => { i.Color = new Color(0.85f, 0.18f, 0.15f); i.FillMethod = FillMethod.Horizontal; i.RaycastTarget = false; });
        var textObject = world.Create("HealthText", bar.Transform);
        textObject.AddComponent<UiRect>().Stretch();
        var text = textObject.AddComponent<Text>(t => { t.FontSize = 11; t.Color = Color.White; });
        // The level number sits left of the bar on a dark plate of its own, readable on any sky.
        var plate = world.Create("LevelPlate", bar.Transform);
        // Anchored to the middle of the bar's left edge and pivoted on its own right edge, so the
        // plate covers the stretch from 29 to 3 units left of the bar.
        plate.AddComponent<UiRect>(r => { r.AnchorMin = r.AnchorMax = new Vector2(0, 0.5f); r.Pivot = new Vector2(1, 0.5f); r.AnchoredPosition = new Vector2(-3, 0); r.SizeDelta = new Vector2(26, 18); });
        plate.AddComponent<Image>(i => { i.Color = new Color(0.1f, 0.05f, 0.05f, 0.85f); i.Shape = ImageShape.RoundedRectangle; i.RaycastTarget = false; });
        var levelObject = world.Create("Level", plate.Transform);
        levelObject.AddComponent<UiRect>(r => r.Stretch());
        var level = levelObject.AddComponent<Text>(t => { t.FontSize = 15; t.Color = new Color(1f, 0.85f, 0.3f); t.Alignment = TextAnchor.MiddleCenter; });
        return (fill, text, level);
    }

    /// <summary>Three little stars over the head, shown only while stunned.</summary>
    private static GameObject StunMarker(World world, Transform root, float above)
    {
        var meshes = CreepMeshes.Of(world);
        var marker = world.Create("StunMarker", root);
        marker.Transform.LocalPosition = new Vector3(0, above, 0);
        for (var i = 0; i < 3; i++)
        {
            var star = world.Create("Star" + i, marker.Transform);
            // Spaces the stars 120 degrees apart on a circle of radius 0.35; the second one lands
            // at about x -0.175, z 0.303.
            var angle = i * MathF.Tau / 3;
            star.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 0.35f, 0, MathF.Sin(angle) * 0.35f);
            star.Transform.LocalScale = new Vector3(0.14f);
            star.AddComponent<MeshRenderer>(r => { r.Mesh = meshes.For("Sphere"); r.Material = meshes.Surface("#FFE040", "#C8A000"); });
        }
        marker.AddComponent<StunMarkerSpin>();
        // Hidden until the damage intake, which receives it as microStunEffect, shows it.
        marker.SetActive(false);
        return marker;
    }

    /// <summary>
    /// Needs at least three values and throws on a shorter list; the Count(3) attributes on the
    /// content lists ask for exactly three.
    /// </summary>
    private static Vector3 V3(IReadOnlyList<float> v) => new(v[0], v[1], v[2]);
}

/// <summary>Turns the stun stars about the creep's head.</summary>
public sealed class StunMarkerSpin : Component
{
    /// <summary>
    /// At 240 degrees a second a full turn takes 1.5 s. Scaling by the frame time keeps that pace
    /// at any frame rate, for example 4 degrees in a frame of 1/60 s.
    /// </summary>
    public float degreesPerSecond = 240f;

    protected override void Update() => Transform.RotateAroundY(degreesPerSecond * World.Time.DeltaTime);
}

/// <summary>Unit meshes and surfaces shared by every creep of a world, so like parts draw together.</summary>
public sealed class CreepMeshes
{
    /// <summary>
    /// Keyed by the colour strings as written, so the same colour spelled in another letter case
    /// gets a material of its own.
    /// </summary>
    private readonly Dictionary<(string, string?), Material> surfaces = new();

    public Mesh Box { get; } = Primitives.Box();
    public Mesh Sphere { get; } = Primitives.Sphere(14, 9);
    public Mesh Capsule { get; } = Primitives.Capsule(1f, 1f, 14, 8);
    public Mesh Cylinder { get; } = Primitives.Cylinder(14);
    public Mesh Cone { get; } = Primitives.Cone(14);

    public static CreepMeshes Of(World world) => world.Services.Shared<CreepMeshes>();

    /// <summary>
    /// The names are those allowed by the OneOf attribute on CreepPart.shape, so a new primitive
    /// has to be added in both places. Anything else throws.
    /// </summary>
    public Mesh For(string shape) => shape switch
    {
        "Box" => Box,
        "Sphere" => Sphere,
        "Capsule" => Capsule,
        "Cylinder" => Cylinder,
        "Cone" => Cone,
        _ => throw new ArgumentException($"no primitive named '{shape}'", nameof(shape)),
    };

    public Material Surface(string color, string? emissive)
    {
        // The emissive colour is part of the key, so parts of one colour with different glow do
        // not share a material. A null emissive is a valid key and gives black, meaning no glow.
        if (!surfaces.TryGetValue((color, emissive), out var m))
        {
            m = new Material("creep " + color, Color.FromHex(color)) { Emissive = emissive != null ? Color.FromHex(emissive) : Color.Black };
            surfaces[(color, emissive)] = m;
        }
        return m;
    }
}
