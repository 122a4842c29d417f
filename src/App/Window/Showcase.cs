/*
 * Builds a demonstration scene entirely in code. Loading scene 0 runs Build, which sets up fog,
 * camera, light and props, then the hero, then a HUD that needs the hero for its overhead bar.
 * Prop, Part and Widget do the repeated work of creating an object and placing it. ShowcaseMover,
 * attached to the hero, joins the two halves: it finds the HUD's Joystick and the child named
 * "Sword" once, when it starts, then moves both hero and sword on each update. Those lookups make
 * the object names and parents chosen by the builders matter.
 */
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.App.Window;

/// <summary>
/// The scene the window opens on until the menus exist: lit primitives on a checked ground, a lava
/// strip, a turning rig with a shadow and a trail, sparks, and a HUD with text, a slider, buttons,
/// a cooldown and the on-screen stick that moves the rig.
/// </summary>
public static class Showcase
{
    public static World CreateWorld()
    {
        var world = new World(new WorldOptions { FaultsFailStep = false });
        // Build is handed to the scene table instead of being called, so the world is filled by
        // loading index 0.
        world.Scenes.Add(0, "Showcase", Build);
        world.Scenes.Load(0);
        return world;
    }

    public static void Build(World world)
    {
        var settings = world.Services.Shared<RenderSettings>();
        // The camera stands about 12 units from the point it looks at, so the middle of the scene
        // is well short of where the fog begins.
        settings.FogStart = 25;
        settings.FogEnd = 90;

        var cam = world.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 6, -11);
        // Needs the position set first, because the direction is worked out from where the camera
        // stands.
        cam.Transform.LookAt(new Vector3(0, 1, 0));

        var sun = world.Create("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathX.LookRotation(new Vector3(-0.5f, -1f, 0.7f));

        var ground = MeshRenderer.Create(world, "Ground", Primitives.Plane(60, 4), new Material("Ground", new Color(0.45f, 0.62f, 0.38f)) { ProceduralTexture = ProceduralTexture.Grass, TextureScale = new Vector2(8, 8) });
        _ = ground;
        var lava = MeshRenderer.Create(world, "Lava", Primitives.Plane(1), new Material("Lava", Color.White) { ProceduralTexture = ProceduralTexture.Lava, Emissive = new Color(0.5f, 0.15f, 0f), TextureScroll = new Vector2(0.05f, 0.1f), TextureScale = new Vector2(1, 4) });
        // Raised 0.02 above the ground so the two flat surfaces don't fight for the same depth.
        // With the scale below, the strip spans X -8.5 to -5.5 and Z -2 to 10.
        lava.Transform.Position = new Vector3(-7, 0.02f, 4);
        lava.Transform.LocalScale = new Vector3(3, 1, 12);

        // Y is half the prop's height throughout, which rests it on the ground: the sphere scaled
        // to 2 has its centre at 1, the 1.5 high glass at 0.75.
        Prop(world, "Red Box", Primitives.Box(), new Color(0.85f, 0.2f, 0.2f), new Vector3(4, 0.5f, 0), Vector3.One);
        Prop(world, "Blue Sphere", Primitives.Sphere(24, 16), new Color(0.2f, 0.4f, 0.9f), new Vector3(-3.5f, 1f, 1), new Vector3(2, 2, 2));
        Prop(world, "Gold Cylinder", Primitives.Cylinder(24), new Color(0.95f, 0.75f, 0.2f), new Vector3(2, 1, 5), new Vector3(1.2f, 2, 1.2f));
        Prop(world, "Stone Cone", Primitives.Cone(24), new Color(0.6f, 0.6f, 0.65f), new Vector3(-1.5f, 1, 6), new Vector3(1.5f, 2, 1.5f));
        Prop(world, "Green Capsule", Primitives.Capsule(2, 1, 20, 12), new Color(0.3f, 0.8f, 0.45f), new Vector3(6, 1, 4), Vector3.One);
        var glass = Prop(world, "Glass", Primitives.Box(), new Color(0.6f, 0.9f, 1f, 0.45f), new Vector3(0.8f, 0.75f, -2.5f), new Vector3(1.5f, 1.5f, 0.3f));
        // Prop makes a new material per call, so this flag touches the glass alone; it goes with
        // the 0.45 alpha in its colour.
        glass.Material.Transparent = true;

        var hero = BuildRig(world);
        var sparks = world.Create("Sparks");
        // Same X as the lava and within its Z range, so the sparks rise from the strip.
        sparks.Transform.Position = new Vector3(-7, 0.2f, 2);
        sparks.AddComponent<ParticleEmitter>(e => { e.Rate = 40; e.SpreadAngle = 25; e.SpeedMin = 2; e.SpeedMax = 4; e.Gravity = new Vector3(0, -3, 0); e.Radius = 1; });

        BuildHud(world, hero);
    }

    /// <summary>
    /// The shadow is a separate object at ground height, not a child of the prop, so code that
    /// moves a prop later must move its shadow too.
    /// </summary>
    private static MeshRenderer Prop(World world, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale)
    {
        var r = MeshRenderer.Create(world, name, mesh, new Material(name, color));
        r.Transform.Position = position;
        r.Transform.LocalScale = scale;
        var shadow = world.Create(name + " Shadow");
        shadow.Transform.Position = new Vector3(position.X, 0, position.Z);
        // The wider of the two ground axes decides, so a thin prop still gets a round mark: the
        // glass, 1.5 by 0.3, gets a radius of 1.125.
        shadow.AddComponent<GroundCircle>(g => g.Radius = MathF.Max(scale.X, scale.Z) * 0.75f);
        return r;
    }

    private static GameObject BuildRig(World world)
    {
        var hero = world.Create("Hero", go =>
        {
            // Two ground marks share the hero: this coloured circle, and a smaller one left at the
            // default kind, as the props' shadows are.
            go.AddComponent<GroundCircle>(g => { g.Kind = GroundMarkKind.Circle; g.Radius = 0.9f; g.Color = new Color(0.2f, 0.6f, 1f, 0.9f); });
            go.AddComponent<GroundCircle>(g => g.Radius = 0.7f);
            // Added before the sword and the joystick exist. It looks them up a single time in
            // Start, so it depends on Start running after Build has finished.
            go.AddComponent<ShowcaseMover>();
        });
        var skin = new Material("Skin", new Color(0.95f, 0.78f, 0.62f));
        // One material serves the body and both legs, so changing it recolours all three.
        var cloth = new Material("Cloth", new Color(0.7f, 0.15f, 0.2f));
        var steel = new Material("Steel", new Color(0.8f, 0.82f, 0.88f));
        Part(world, hero, "Body", Primitives.Capsule(), cloth, new Vector3(0, 1.1f, 0), new Vector3(0.8f, 0.55f, 0.6f));
        Part(world, hero, "Head", Primitives.Sphere(), skin, new Vector3(0, 1.95f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Part(world, hero, "Leg L", Primitives.Cylinder(), cloth, new Vector3(-0.2f, 0.35f, 0), new Vector3(0.22f, 0.7f, 0.22f));
        Part(world, hero, "Leg R", Primitives.Cylinder(), cloth, new Vector3(0.2f, 0.35f, 0), new Vector3(0.22f, 0.7f, 0.22f));
        // ShowcaseMover finds this part by its name, and replaces the position given here on its
        // first update.
        var sword = Part(world, hero, "Sword", Primitives.Box(), steel, new Vector3(0.6f, 1.2f, 0.3f), new Vector3(0.08f, 1.2f, 0.08f));
        sword.GameObject.AddComponent<TrailRenderer>(t => { t.StartColor = new Color(0.6f, 0.9f, 1f, 0.7f); t.Lifetime = 0.4f; });
        return hero;
    }

    private static MeshRenderer Part(World world, GameObject parent, string name, Mesh mesh, Material m, Vector3 pos, Vector3 scale)
    {
        // Parented at creation, so the local values below are offsets from the hero and the part
        // travels and turns with it.
        var r = MeshRenderer.Create(world, name, mesh, m, parent.Transform);
        r.Transform.LocalPosition = pos;
        r.Transform.LocalScale = scale;
        return r;
    }

    private static void BuildHud(World world, GameObject hero)
    {
        var canvas = Canvas.Create(world, "HUD");
        var root = canvas.Transform;

        var field = world.Create("TouchField", root);
        field.AddComponent<UiRect>().Stretch();
        field.AddComponent<TouchField>();

        // Offsets count from the anchored corner and rows follow one another by growing Y. In this
        // 200 high panel the title takes 12 to 52, the info 56 to 116, the health bar 125 to 147
        // and the volume 160 to 180.
        var panel = Widget(world, root, "Panel", new Vector2(0, 0), new Vector2(20, 20), new Vector2(360, 200));
        panel.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.08f, 0.1f, 0.16f, 0.75f); i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 14; });
        var title = Widget(world, panel.Transform, "Title", new Vector2(0, 0), new Vector2(18, 12), new Vector2(330, 40));
        title.GameObject.AddComponent<Text>(t => { t.Content = "Four Banners"; t.FontSize = 32; t.Alignment = TextAnchor.MiddleLeft; t.Color = new Color(1f, 0.85f, 0.35f); });
        var info = Widget(world, panel.Transform, "Info", new Vector2(0, 0), new Vector2(18, 56), new Vector2(330, 60));
        info.GameObject.AddComponent<Text>(t => { t.Content = "Drag the stick or use WASD to move the hero. Space jumps."; t.FontSize = 18; t.Wrap = true; t.Alignment = TextAnchor.UpperLeft; });

        var barBack = Widget(world, panel.Transform, "Health Back", new Vector2(0, 0), new Vector2(18, 125), new Vector2(324, 22));
        barBack.GameObject.AddComponent<Image>(i => i.Color = new Color(0.2f, 0.05f, 0.05f));
        var bar = world.Create("Health", barBack.Transform);
        bar.AddComponent<UiRect>().Stretch(3);
        // A fixed 70 percent for show; nothing here changes it afterwards.
        bar.AddComponent<Image>(i => { i.Color = new Color(0.85f, 0.15f, 0.15f); i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.7f; });

        var volume = Widget(world, panel.Transform, "Volume", new Vector2(0, 0), new Vector2(18, 160), new Vector2(324, 20));
        volume.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.25f, 0.27f, 0.35f); i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 10; });
        var fill = world.Create("Fill", volume.Transform).AddComponent<UiRect>();
        fill.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.3f, 0.75f, 1f); i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 10; });
        var knob = world.Create("Handle", volume.Transform).AddComponent<UiRect>();
        knob.SizeDelta = new Vector2(28, 28);
        knob.GameObject.AddComponent<Image>(i => { i.Color = Color.White; i.Shape = ImageShape.Circle; });
        // The fill and handle are assigned before the value, so the slider already has them when
        // 0.6 is set, and no change is announced for this starting value.
        volume.GameObject.AddComponent<Slider>(s => { s.FillRect = fill; s.HandleRect = knob; s.SetValueWithoutNotify(0.6f); });

        // Anchored to the far corner, so offsets are negative to point inward. A 110 wide button
        // at -40 ends at -150 and its neighbour starts at -170, leaving a gap of 20. An empty
        // label means no text child is made.
        var buttons = new[] { ("Jump", "Jump", new Vector2(-40, -40)), ("Attack", "Attack", new Vector2(-170, -40)), ("FirstMagic", "", new Vector2(-40, -170)) };
        foreach (var (name, label, pos) in buttons)
        {
            var b = Widget(world, root, name, new Vector2(1, 1), pos, new Vector2(110, 110));
            b.GameObject.AddComponent<Image>(i => { i.Shape = ImageShape.Circle; i.Color = new Color(0.95f, 0.95f, 1f, 0.85f); });
            b.GameObject.AddComponent<Button>();
            if (label.Length > 0)
            {
                var l = world.Create("Label", b.Transform);
                l.AddComponent<UiRect>().Stretch();
                l.AddComponent<Text>(t => { t.Content = label; t.FontSize = 22; t.Color = new Color(0.1f, 0.12f, 0.2f); });
            }
        }
        // Relies on the loop above having created a button with exactly this name; renaming it
        // there makes this lookup fail.
        var skill = root.Find("FirstMagic")!;
        var cd = world.Create("Cooldown", skill);
        cd.AddComponent<UiRect>().Stretch();
        // Covers the whole button, so it must not be a raycast target or it would take the presses
        // meant for the button beneath.
        cd.AddComponent<Image>(i => { i.Color = new Color(0.05f, 0.05f, 0.1f, 0.6f); i.FillMethod = FillMethod.Radial; i.FillAmount = 0.35f; i.RaycastTarget = false; });

        var stickArea = Widget(world, root, "Joystick", new Vector2(0, 1), new Vector2(0, 0), new Vector2(420, 380));
        var stickBg = world.Create("Background", stickArea.Transform).AddComponent<UiRect>();
        stickBg.Place(new Vector2(0, 1), new Vector2(60, -50), new Vector2(180, 180));
        stickBg.Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the centre would shift the ring, so its position is restated for the
        // same spot: 60 + 90 = 150 and -50 - 90 = -140, with 90 being half its size.
        stickBg.AnchoredPosition = new Vector2(150, -140);
        stickBg.GameObject.AddComponent<Image>(i => { i.Shape = ImageShape.Ring; i.CornerRadius = 8; i.Color = new Color(1, 1, 1, 0.8f); });
        var handle = world.Create("Handle", stickBg.Transform).AddComponent<UiRect>();
        handle.SizeDelta = new Vector2(80, 80);
        handle.GameObject.AddComponent<Image>(i => { i.Shape = ImageShape.Circle; i.Color = new Color(1, 1, 1, 0.9f); i.RaycastTarget = false; });
        // Sits on the 420 by 380 area, not on the 180 wide ring, and is given the ring and knob as
        // its parts.
        stickArea.GameObject.AddComponent<Joystick>(j => { j.Background = stickBg; j.Handle = handle; });

        var over = world.Create("Overhead", root);
        over.AddComponent<UiRect>().SizeDelta = new Vector2(120, 14);
        over.AddComponent<Image>(i => { i.Color = new Color(0.1f, 0.9f, 0.3f); i.RaycastTarget = false; });
        // The bar lives in the HUD but follows the hero. The head's top is at 1.95 + 0.25 = 2.2,
        // so 2.6 leaves 0.4 of clearance.
        over.AddComponent<WorldAnchor>(a => { a.Target = hero.Transform; a.WorldOffset = new Vector3(0, 2.6f, 0); });
    }

    private static UiRect Widget(World world, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        world.Create(name, parent).AddComponent<UiRect>().Place(anchor, position, size);
}

/// <summary>Moves the showcase hero with the on-screen stick and swings its sword.</summary>
public sealed class ShowcaseMover : Component
{
    /// <summary>
    /// Both stay null when the lookup finds nothing, and Update copes with either one missing.
    /// </summary>
    private Joystick? stick;
    private Transform? sword;

    protected override void Start()
    {
        // Keeps the first joystick found; once it is set, the remaining canvases are not searched.
        foreach (var c in World.Ui.Canvases)
            stick ??= c.GameObject.GetComponentInChildren<Joystick>();
        sword = Transform.Find("Sword");
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        var d = stick?.Direction ?? Vector2.Zero;
        // The stick's vertical axis becomes world Z, so the hero stays at its height.
        var move = new Vector3(d.X, 0, d.Y);
        // Squared length, so the threshold is a tilt of 0.1. Below it the hero keeps its last
        // facing, and LookRotation is never given a zero direction.
        if (move.LengthSquared() > 0.01f)
        {
            // A tilt of length 1 gives 4 units a second, whatever the frame rate.
            Transform.Position += move * 4f * dt;
            Transform.Rotation = MathX.LookRotation(move);
        }
        if (sword != null)
        {
            var t = (float)World.Time.Time;
            // Circles the hero at radius 0.6 and 3 radians a second, one turn in about 2.1 s.
            // Taken from total time, not added up per frame, so the path doesn't drift.
            sword.LocalPosition = new Vector3(0.6f * MathF.Cos(t * 3), 1.2f, 0.6f * MathF.Sin(t * 3));
        }
    }
}
