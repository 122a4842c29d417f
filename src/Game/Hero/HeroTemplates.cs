/*
 * Registers with a world the recipes from which hero fight bodies and menu models are built.
 * Install reads the content and, for each look, records two callbacks that capture that look's
 * class data; a callback is handed a game object and puts the children and components on it. What
 * the bodies depend on goes first: the weapon templates, the blink effect and the overhead bar are
 * registered before the looks, and a fight body loads the last two by name while it is being
 * built. The instance is shared per world, and its filled lists are both the result and the sign
 * that the work is done.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Economy;
using FourBanners.Game.Fight;

namespace FourBanners.Game.Hero;

/// <summary>
/// The hero template list: one fight body template per look of <c>content/hero-bodies.json</c>, in
/// that order and named after the look, and the matching menu models ("menu/" + look). Installed once
/// per world, with the weapon templates they hold and the mage's blink effect.
/// </summary>
public sealed class HeroTemplates
{
    public const string MenuFolder = "menu/";
    public const string BlinkEffect = "effects/MageBlink";
    public const string PlayerTag = "Player";
    public const int BodyLayer = 8;
    public const float BodyRadius = 0.35f, BodyHeight = 1.9f;

    private readonly List<Template> fight = new();
    private readonly List<Template> menu = new();

    public IReadOnlyList<Template> Fight => fight;
    public IReadOnlyList<Template> Menu => menu;

    /// <summary>Registers every hero, menu model and weapon template of the world (again is harmless).</summary>
    public static HeroTemplates Install(World world)
    {
        var list = world.Services.Shared<HeroTemplates>();
        // A filled fight list marks the world as installed, so a second call returns the same
        // lists and registers nothing. With no looks in the content the list stays empty and a
        // later call runs on, where the Contains tests keep the blink effect and the bar from
        // being registered twice.
        if (list.fight.Count > 0) return list;
        WeaponTemplates.Install(world);
        if (!world.Templates.Contains(BlinkEffect)) world.Templates.Register(BlinkEffect, BuildBlinkEffect);
        var bar = world.Content().Load<Hud.HudLayout>().overheadBar;
        if (!world.Templates.Contains(Hud.PlayerUI.TemplateName)) world.Templates.Register(Hud.PlayerUI.TemplateName, go => Hud.PlayerUI.Build(go, bar));
        var bodies = world.Content().Load<HeroBodies>();
        var catalogue = world.Content().Load<WeaponCatalogue>();
        foreach (var skin in bodies.skins)
        {
            var s = skin;
            // The content must hold a body and an attach table for the class of each look; neither
            // result is tested here.
            var cls = bodies.ForClass(s.heroClass)!;
            var table = bodies.AttachTableOf(s.heroClass)!;
            // Both lists grow in step, so one index means the same look in each: looks A and B
            // give A, B here and menu/A, menu/B below.
            list.fight.Add(world.Templates.Register(s.name, go => BuildBody(go, s, cls, bodies.camera, table, catalogue)));
            list.menu.Add(world.Templates.Register(MenuFolder + s.name, go => BuildMenuModel(go, s, table)));
        }
        return list;
    }

    /// <summary>
    /// Installs first when needed, so a caller need not have called Install before.
    /// </summary>
    public static IReadOnlyList<Template> FightList(World world) => Install(world).Fight;
    public static IReadOnlyList<Template> MenuList(World world) => Install(world).Menu;

    /// <summary>
    /// Builds the body on the root, which gets physics, control and rules, while the Model child
    /// gets animation and sound. The children come first because components added later are handed
    /// parts of them: the hands from the rig, the ring and the two zones.
    /// </summary>
    private static void BuildBody(GameObject root, HeroSkin skin, ClassBody cls, CameraTuning camera, ClassAttachTable table, WeaponCatalogue catalogue)
    {
        var world = root.World;
        root.Tag = PlayerTag;
        root.Layer = BodyLayer;

        var model = world.Create("Model", root.Transform);
        var hands = HeroRig.Build(model, skin);
        model.AddComponent<Animator>(a => a.Controller = HeroAnimationSets.Of(world).ForClass(skin.heroClass, cls.comboSwings));
        model.AddComponent<AnimatorParameters>();
        // Must come before AddStepsAndDust, which adds a source only when the model has none; the
        // other way round the model would carry two.
        model.AddComponent<AudioSource>();
        Hud.HeroFeedback.AddStepsAndDust(model, hands.LeftFoot, hands.RightFoot, model.Transform);
        model.AddComponent<PersonAttack>(p => p._weaponWhooshes = Whoosh(world));
        model.AddComponent<GetCurrentAnimState>();
        Skills.SkillTemplates.AttachSkillEffects(model, skin.heroClass);

        var ring = world.Create("CharCircle", root.Transform);
        var circle = ring.AddComponent<GroundCircle>(g => { g.Kind = GroundMarkKind.Circle; g.Radius = 0.7f; });
        var green = Zone(world, root, "greenZone", new Color(0.2f, 1f, 0.3f, 0.25f));
        var red = Zone(world, root, "redZone", new Color(1f, 0.15f, 0.1f, 0.25f));

        // Collisions may push the body but not turn it, so it cannot tip over.
        root.AddComponent<Rigidbody>(b => { b.FreezeRotation = true; b.Mass = 1f; });
        // The centre sits at half the height, 1.9 / 2 = 0.95, which puts the root's origin at the
        // feet.
        root.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, BodyHeight * 0.5f, 0); c.Radius = BodyRadius; c.Height = BodyHeight; });
        root.AddComponent<GroundCircle>(g => { g.Kind = GroundMarkKind.BlobShadow; g.Radius = 0.55f; });
        root.AddComponent<PersonProperties>(p => p.Class = skin.heroClass);
        // Loaded by name, so the bar has to be registered before a body is built; the same holds
        // for the blink effect below.
        root.AddComponent<PlayerManager>(p => p.PlayerUiPrefab = world.Templates.Load(Hud.PlayerUI.TemplateName));
        root.AddComponent<LevelUp.LevelUpController>();
        root.AddComponent<New_CC_Player>(p =>
        {
            p.DashForce = cls.dashForce;
            p.mageBlinkEffect = world.Templates.Load(BlinkEffect);
        });
        root.AddComponent<New_CC_Controller>(c => c.Apply(camera));
        root.AddComponent<CharacterCircle>(c => { c.charCircle = circle; c.greenZone = green; c.redZone = red; });
        HeroIntakes.Of(world).AddTo(root);
        root.AddComponent<WeaponCreate>(w => { w.WeaponParentLeftHand = hands.Left; w.WeaponParentRightHand = hands.Right; });
        root.AddComponent<WeaponPositionArray>(w => { w.table = table.Expand(); w.botTable = catalogue.BotTable(skin.heroClass); });
        HeroBodyParts.Of(world).AddTo(root);
    }

    /// <summary>
    /// Shares the rig and the weapon hands with the fight body but gets no rigid body, collider or
    /// player control, and its tag and layer are left alone. The attach table goes to the
    /// properties list here.
    /// </summary>
    private static void BuildMenuModel(GameObject root, HeroSkin skin, ClassAttachTable table)
    {
        var world = root.World;
        var model = world.Create("Model", root.Transform);
        var hands = HeroRig.Build(model, skin);
        model.AddComponent<Animator>(a => a.Controller = HeroAnimationSets.Of(world).Menu);
        root.AddComponent<GroundCircle>(g => { g.Kind = GroundMarkKind.BlobShadow; g.Radius = 0.55f; });
        root.AddComponent<WeaponCreate>(w => { w.WeaponParentLeftHand = hands.Left; w.WeaponParentRightHand = hands.Right; });
        root.AddComponent<WeaponsPropertiesList>(w => { w.charClass = skin.heroClass; w.table = table.Expand(); });
    }

    /// <summary>
    /// The zone is left inactive, so it stays hidden until something activates it. Its radius of
    /// 1.1 reaches beyond the 0.7 of the character's own ring.
    /// </summary>
    private static GameObject Zone(World world, GameObject root, string name, Color color)
    {
        var zone = world.Create(name, root.Transform);
        zone.AddComponent<GroundCircle>(g => { g.Kind = GroundMarkKind.Circle; g.Radius = 1.1f; g.Color = color; g.HeightOffset = 0.015f; });
        zone.SetActive(false);
        return zone;
    }

    /// <summary>
    /// The sound is rendered on first use and kept as a service of the world, so bodies built later
    /// share one clip.
    /// </summary>
    private static AudioClip Whoosh(World world) =>
        world.Services.GetOrCreate(() => new SwingSound(SoundSynth.Render("SwingWhoosh", SoundSynth.SwingWhoosh()))).Clip;

    /// <summary>
    /// Gives the clip a type of its own to be stored under among the world's services.
    /// </summary>
    private sealed record SwingSound(AudioClip Clip);

    private static void BuildBlinkEffect(GameObject go)
    {
        go.AddComponent<ParticleEmitter>(e =>
        {
            // No steady stream, only 40 particles at once. The end colour has alpha 0, so each one
            // fades out over its life of 0.3 to 0.6.
            e.Rate = 0;
            e.Burst = 40;
            e.LifetimeMin = 0.3f;
            e.LifetimeMax = 0.6f;
            e.SpeedMin = 1.5f;
            e.SpeedMax = 3.5f;
            e.StartSize = 0.25f;
            e.StartColor = new Color(0.55f, 0.8f, 1f, 1f);
            e.EndColor = new Color(0.6f, 0.3f, 1f, 0f);
        });
    }
}
