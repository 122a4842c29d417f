/*
 * Sets up a playable practice scene for one hero class out of code alone, with no scene asset.
 * Install registers the effect templates, the scene and its mode; Build then lays out camera,
 * light, ground and posts, the HUD, and last the hero with the readout that watches it. BuildHero
 * puts the input, stats and level components on the body and the attack, effects and animator on a
 * child model. Several parts find each other by child position or object name, so the order of
 * creation and the names are part of the contract.
 */
using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.State;

namespace FourBanners.Game.Hero.Skills;

/// <summary>
/// A training ground for the skills: the chosen class's hero (the saved "charSpawnCode") on open ground
/// with its skill buttons, the mana gate, the alerts and a readout of level, experience and mana. Keys
/// 1, 2, 3 and R (and the pad) press the same buttons as the mouse.
/// </summary>
public static class SkillShowcase
{
    public const string SceneName = "SkillsShowcase";
    /// <summary>
    /// Both the scene list and the mode table are keyed by this number, so the "training" mode
    /// applies only while the two calls in Install use the same one.
    /// </summary>
    public const int BuildIndex = 40;

    /// <summary>Registers the scene and the skill effect templates.</summary>
    public static void Install(World world)
    {
        // Registers the templates at install time, ahead of the scene that needs them; names that
        // are already registered are kept.
        SkillTemplates.Install(world);
        world.Scenes.Add(BuildIndex, SceneName, Build);
        Modes.Running.SceneModes.Of(world).Use(BuildIndex, "training");
    }

    public static void Build(World world)
    {
        // A saved code that matches no class gives null, and the scene then falls back to the
        // warrior.
        var cls = HeroClass.FromCode(world.Store.Get(SaveKeys.CharSpawnCode))?.Name ?? SkillNames.Warrior;

        var cam = world.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(4.5f, 4.5f, -6.5f);
        cam.Transform.LookAt(new Vector3(0, 1.2f, 2.5f));
        var sun = world.Create("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathX.LookRotation(new Vector3(-0.4f, -1f, 0.6f));
        MeshRenderer.Create(world, "Ground", Primitives.Plane(60, 4),
            new Material("Ground", new Color(0.42f, 0.58f, 0.36f)) { ProceduralTexture = ProceduralTexture.Grass, TextureScale = new Vector2(8, 8) });
        for (var i = 0; i < 3; i++)
        {
            var post = MeshRenderer.Create(world, "Post" + i, Primitives.Cylinder(16), new Material("Wood", new Color(0.55f, 0.38f, 0.2f)) { ProceduralTexture = ProceduralTexture.Wood });
            // Three posts in a row at x = -3, 0 and 3. The height of 0.9 is half the 1.8 scale,
            // which stands a centred cylinder on the ground.
            post.Transform.Position = new Vector3(-3 + 3 * i, 0.9f, 9);
            post.Transform.LocalScale = new Vector3(0.6f, 1.8f, 0.6f);
        }

        var canvas = Canvas.Create(world, "HUD").Transform;
        // Built before the hero so that the class's button group is there on SkillPressBridge's
        // first search; the same class name must go to both, since the bridge looks the group up
        // by it.
        SkillHud.Build(world, canvas, cls);
        LevelPointsMarker.Build(world, canvas, cls);
        var readout = world.Create("Readout", canvas);
        readout.AddComponent<UiRect>().Place(new Vector2(0, 0), new Vector2(20, 20), new Vector2(420, 36));
        readout.AddComponent<Text>(t => { t.FontSize = 24; t.Alignment = TextAnchor.MiddleLeft; t.Color = new Color(1f, 0.9f, 0.6f); });

        var hero = BuildHero(world, cls);
        // Added last because it needs the hero's PlayerManager, which exists only once BuildHero
        // has returned.
        readout.AddComponent<Readout>(r => r.hero = hero.GetComponent<PlayerManager>());
    }

    /// <summary>A hero body of the class with a simple model, two weapons with hit volumes, and the skill animations.</summary>
    public static GameObject BuildHero(World world, string cls)
    {
        // The body holds stats and input, while the model below it holds everything the animation
        // drives. Their split matters to SkillPressBridge, which reads the input on the body and
        // sets the bools on the model's animator.
        var body = world.Create("Hero", g =>
        {
            g.Tag = "Player";
            g.Layer = 8;
            g.AddComponent<PersonProperties>(p => p.Class = cls);
            g.AddComponent<PlayerManager>();
            g.AddComponent<New_CC_Player>();
            HeroIntakes.Of(world).AddTo(g);
            g.AddComponent<LevelUpController>();
            g.AddComponent<SkillPressBridge>();
            g.AddComponent<GroundCircle>(c => c.Radius = 0.7f);
            // Has to stay the body's first child: SkillPressBridge and the code after this block
            // both fetch the model with GetChild(0).
            var model = world.Create("Model", g.Transform);
            model.AddComponent<AudioSource>();
            var (cloth, trim) = ClassColors(cls);
            Part(model, "Torso", Primitives.Capsule(), cloth, new Vector3(0, 1.1f, 0), new Vector3(0.8f, 0.55f, 0.6f));
            Part(model, "Head", Primitives.Sphere(), new Color(0.95f, 0.78f, 0.62f), new Vector3(0, 1.95f, 0), new Vector3(0.5f));
            Part(model, "Belt", Primitives.Cylinder(), trim, new Vector3(0, 0.85f, 0), new Vector3(0.7f, 0.12f, 0.55f));
            Part(model, "Leg L", Primitives.Cylinder(), cloth, new Vector3(-0.2f, 0.35f, 0), new Vector3(0.22f, 0.7f, 0.22f));
            Part(model, "Leg R", Primitives.Cylinder(), cloth, new Vector3(0.2f, 0.35f, 0), new Vector3(0.22f, 0.7f, 0.22f));
            Weapon(model, "WeaponLeft", -0.55f, trim);
            Weapon(model, "WeaponRight", 0.55f, trim);
        });
        var m = body.Transform.GetChild(0).GameObject;
        // Comes after the weapons, whose volumes it looks up by path. A renamed "Blade" or
        // "Volume" raises no error here; the trigger just stays null.
        m.AddComponent<PersonAttack>(a =>
        {
            a.swordTrigger = m.Transform.Find("WeaponLeft/Blade/Volume")?.GameObject;
            a.swordTrigger2 = m.Transform.Find("WeaponRight/Blade/Volume")?.GameObject;
        });
        SkillTemplates.AttachSkillEffects(m, cls);
        // SkillPressBridge fetches the animator once, in its Start, and sets no animation bools if
        // it finds none, so it has to be on the model by then.
        m.AddComponent<Animator>().Controller = SkillAnimationSet.Controller(world, cls);
        return body;
    }

    private static void Part(GameObject parent, string name, Mesh mesh, Color color, Vector3 at, Vector3 scale)
    {
        var r = MeshRenderer.Create(parent.World, name, mesh, new Material(name, color), parent.Transform);
        r.Transform.LocalPosition = at;
        r.Transform.LocalScale = scale;
    }

    /// <summary>A weapon model: its first child's first child is the hand's hit volume, holding the trails.</summary>
    private static void Weapon(GameObject model, string name, float x, Color trim)
    {
        var w = model.World;
        var weapon = w.Create(name, model.Transform);
        weapon.Transform.LocalPosition = new Vector3(x, 1.1f, 0.35f);
        var blade = w.Create("Blade", weapon.Transform);
        Part(blade, "Steel", Primitives.Box(), new Color(0.82f, 0.84f, 0.9f), new Vector3(0, 0, 0.45f), new Vector3(0.08f, 0.08f, 0.9f));
        Part(blade, "Grip", Primitives.Box(), trim, Vector3.Zero, new Vector3(0.22f, 0.06f, 0.06f));
        // Reached by name from BuildHero, since the steel and the grip come before it under the
        // blade.
        var volume = w.Create("Volume", blade.Transform);
        volume.Tag = PersonAttack.AxeTag;
        // With a length of 1 the box runs from z = -0.05 to 0.95, just past both ends of the
        // steel, which covers 0 to 0.9.
        volume.Transform.LocalPosition = new Vector3(0, 0, 0.45f);
        volume.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.2f, 0.2f, 1f); });
        // Each weapon gets all three trails, whichever hand it is in, and all start hidden. At 0.4
        // from the volume's centre they lie at z = 0.85 on the blade, near its tip.
        foreach (var (trail, color) in new[] { ("Trail", new Color(0.4f, 1f, 0.4f, 0.8f)), ("UltimateTrailLeft", new Color(0.9f, 0.9f, 1f, 0.8f)), ("UltimateTrailRight", new Color(0.9f, 0.9f, 1f, 0.8f)) })
        {
            var t = w.Create(trail, volume.Transform);
            t.Transform.LocalPosition = new Vector3(0, 0, 0.4f);
            t.AddComponent<TrailRenderer>(r => { r.StartColor = color; r.StartWidth = 0.3f; r.Lifetime = 0.35f; });
            t.SetActive(false);
        }
        // Starts off, so a weapon has no active hit volume until something switches it on through
        // PersonAttack's trigger fields or by other means.
        volume.SetActive(false);
    }

    /// <summary>
    /// Any name other than the three listed, the warrior's included, gets the grey and red set.
    /// </summary>
    private static (Color Cloth, Color Trim) ClassColors(string cls) => cls switch
    {
        SkillNames.Mage => (new Color(0.25f, 0.3f, 0.75f), new Color(0.9f, 0.75f, 0.3f)),
        SkillNames.Rogue => (new Color(0.2f, 0.35f, 0.22f), new Color(0.35f, 0.25f, 0.18f)),
        SkillNames.Berserk => (new Color(0.6f, 0.2f, 0.12f), new Color(0.3f, 0.2f, 0.15f)),
        _ => (new Color(0.55f, 0.58f, 0.65f), new Color(0.7f, 0.15f, 0.15f)),
    };

    /// <summary>Level, experience and mana of the hero, rewritten only when a shown number changes.</summary>
    private sealed class Readout : Component
    {
        public PlayerManager? hero;
        private Text? text;
        /// <summary>
        /// Starts at values a real hero doesn't show, so the first Update with a hero writes the
        /// text.
        /// </summary>
        private (int Level, int Exp, int Mana, int MaxMana) shown = (-1, -1, -1, -1);

        protected override void Start() => text = GetComponent<Text>();

        protected override void Update()
        {
            if (hero == null || text == null) return;
            (int Level, int Exp, int Mana, int MaxMana) now = (hero.Level, hero.exp, (int)hero.Mana, (int)hero.maxMana);
            // The compared values are whole numbers, so mana rising from 49.2 to 49.8 leaves the
            // text alone and reaching 50 rewrites it.
            if (now == shown) return;
            shown = now;
            var c = CultureInfo.InvariantCulture;
            // The figure after the slash is the level times 100, so level 3 shows "Exp 120/300".
            text.Content = string.Create(c, $"Level {now.Level}   Exp {now.Exp}/{now.Level * 100}   Mana {now.Mana}/{now.MaxMana}");
        }
    }
}
