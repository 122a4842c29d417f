/*
 * Sets up a hero-defense match in a fresh world, in one pass that Build runs from top to bottom.
 * The tuning content supplies positions, colours and texts; the private helpers make the ground,
 * gates, crystal and choice panel from it. Order matters: the hero step brings the canvas that the
 * bar and labels hang on, and the mode must exist before the choice panel can bind its buttons to
 * it. After that the crystal and the mode drive the scene through the references handed to them
 * here.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.Modes.Stages;

namespace FourBanners.Game.Modes.Defense;

/// <summary>
/// Builds the hero-defense arena: a walled square of grass, the crystal on its pedestal with its bar
/// over the fight controls, the creeps' gates, the hero through the offline spawner, the wave texts and
/// the choice panel between starting again and continuing.
/// </summary>
public static class DefenseScene
{
    /// <summary>
    /// The tuning must give at least two numbers for each spawn and rune point, three for the
    /// crystal's position and one colour band; these are indexed directly, so a shorter list throws
    /// while the scene is being built.
    /// </summary>
    public static void Build(World world)
    {
        var content = world.Content();
        var tuning = content.Load<DefenseTuning>();
        var menus = content.Load<MenuContent>();
        var arena = tuning.arena;
        // Installed ahead of the rune templates that the mode loads by DefenseTemplates' names
        // further down.
        DefenseTemplates.Install(world, tuning);
        CreepTemplates.Install(world);

        StageScene.Setting(world, arena.sky, arena.fog, arena.ambient);

        Ground(world, arena);
        var gates = new List<Vector3>();
        // Points are flat pairs, x then z, laid at height 0: [10, -5] becomes (10, 0, -5). The
        // same position marks the gate on the grass and later goes to the mode, so the rings and
        // the mode's points stay in step.
        foreach (var p in arena.spawnPoints)
        {
            var at = new Vector3(p[0], 0, p[1]);
            gates.Add(at);
            Gate(world, at);
        }
        // The crystal has no bar or text yet, because the canvas comes with the hero. Crystal
        // skips whichever of them is null, and both are linked below.
        var crystal = BuildCrystal(world, tuning);

        // Must run before the canvas lookup below, which takes the object tagged "Canvas" without
        // a null check.
        SceneBasics.FightHero(world, new Vector3(0, 4, -6), new Vector3(0, 1, 0));
        SceneBasics.Music(world, SceneBasics.StageMusic);

        var canvas = world.Objects.FindWithTag("Canvas")!.Transform;
        var texts = tuning.texts;
        // Under the keys' hint at the top: the crystal's bar, then the wave and the gold, then the countdown.
        var barBack = UiKit.Panel(canvas, "CrystalBar", UiKit.Top, new Vector2(0, 70), new Vector2(460, 40), new Color(0.05f, 0.06f, 0.1f, 0.8f));
        UiKit.Label(barBack.Transform, "CrystalLabel", texts.crystal, UiKit.Left, new Vector2(8, 0), new Vector2(90, 36), 22, TextAnchor.MiddleLeft, new Color(0.55f, 0.9f, 1f));
        var fillGo = world.Create("CrystalFill", barBack.Transform);
        fillGo.AddComponent<UiRect>().Place(UiKit.Left, new Vector2(100, 0), new Vector2(350, 26));
        // Starts full in the first band's colour, as that is the top band; Crystal.ShowHealth then
        // overwrites both amount and colour from the real health.
        var fill = fillGo.AddComponent<Image>(i => { i.FillMethod = FillMethod.Horizontal; i.FillAmount = 1; i.Color = Color.FromHex(tuning.crystal.bands[0].color); i.RaycastTarget = false; });
        // Has the fill's offset and width and is created after it, so the number lies along the
        // bar.
        var percent = UiKit.Label(barBack.Transform, "CrystalPercent", "100%", UiKit.Left, new Vector2(100, 0), new Vector2(350, 36), 24);
        crystal.crystalHP_UI = fill;
        crystal.crystalHP_UI_text = percent;

        var wave = UiKit.Label(canvas, "CurrentWave", "", UiKit.Top, new Vector2(-120, 116), new Vector2(220, 34), 24, TextAnchor.MiddleLeft, UiKit.TextColor);
        var gold = UiKit.Label(canvas, "EarnedGolds", "", UiKit.Top, new Vector2(120, 116), new Vector2(220, 34), 24, TextAnchor.MiddleRight, UiKit.Gold);
        var timer = UiKit.Label(canvas, "WaveTimer", "", UiKit.Top, new Vector2(0, 160), new Vector2(640, 44), 32, color: UiKit.TextColor);
        var alert = UiKit.Label(canvas, "WaveAlert", "", UiKit.Center, new Vector2(0, -120), new Vector2(700, 90), 64, color: UiKit.Gold);
        var goldAlert = UiKit.Label(canvas, "GoldAlert", "", UiKit.Center, new Vector2(0, -40), new Vector2(700, 60), 36, color: UiKit.Gold);

        var loader = UiKit.Loader<SceneLoading>(canvas, SceneTable.MenuIndex, menus.loading, menus.texts.loading);
        loader.GameObject.SetActive(false);

        var manager = world.Create("HeroDefenseMode");
        var mode = manager.AddComponent<HeroDefenseMode>(m =>
        {
            m.tuning = tuning;
            m._canvasTransform = canvas;
            // Copies the gate positions into the mode's own list, so the local list is not shared.
            m.spawnCube.AddRange(gates);
            foreach (var p in tuning.runes.points) m.runesSpawnPoints.Add(new Vector3(p[0], 0, p[1]));
            m.timerCanvas = timer;
            m.alertUi = alert;
            m.goldAlert = goldAlert;
            m.earnedGolds = gold;
            m.currentWave = wave;
            m.sceneLoaderForDeathPopUp = loader.GameObject;
            m.healingRune = world.Templates.Load(DefenseTemplates.HealingRune);
            m.damageRune = world.Templates.Load(DefenseTemplates.DamageRune);
            m.speedRune = world.Templates.Load(DefenseTemplates.SpeedRune);
        });
        manager.AddComponent<DefenseHeroRunes>();
        ChoicePanel(canvas, texts, mode);
        // The loader's parent is what moves, not the loader itself, and it moves after the other
        // interface is made, since a sibling added later would come after it.
        loader.GameObject.Transform.Parent!.SetAsLastSibling();
    }

    /// <summary>
    /// Hands the panel and the continue button's text back through the mode's fields, so the mode
    /// can reach them later.
    /// </summary>
    private static void ChoicePanel(Transform canvas, DefenseTexts texts, HeroDefenseMode mode)
    {
        // On a canvas of its own over the fight controls, so its dimming covers the skill buttons too.
        var choice = Canvas.Create(canvas.GameObject.World, "ChoiceCanvas");
        choice.SortOrder = 10;
        var (panel, box) = UiKit.Popup(choice.Transform, "ContinueOrNot", new Vector2(620, 320), texts.choiceTitle);
        UiKit.Button(box, "StartFromTheBeginning", texts.startFromBeginning, UiKit.Center, new Vector2(0, -10), new Vector2(440, 64), mode.StartFromTheBeginning, UiKit.ButtonColor, 28);
        var go = UiKit.Button(box, "ContinueFromLastLevel", texts.continueFrom, UiKit.Center, new Vector2(0, 80), new Vector2(440, 64), mode.ContinueFromLastLevel, UiKit.AccentButton, 28);
        mode.continueOrNot = panel;
        // Finds the caption by position: the button's first child must be the one carrying the
        // Text, or the mode gets null here.
        mode.continueButtonText = go.Transform.GetChild(0).GameObject.GetComponent<Text>();
    }

    private static Crystal BuildCrystal(World world, DefenseTuning tuning)
    {
        var c = tuning.crystal;
        var root = world.Create("Crystal");
        root.Tag = Crystal.CrystalTag;
        root.Transform.Position = new Vector3(c.position[0], c.position[1], c.position[2]);
        // The creeps' swings meet this volume. Nothing solid stands here: a solid crystal would keep the
        // creeps' paths (and their stopping distance) beyond the reach of their blows on some sides.
        root.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 1.3f; s.Center = new Vector3(0, 1.2f, 0); });
        // Crystal looks up its audio source once, in Start, and plays nothing without one, so the
        // source goes on first.
        root.AddComponent<AudioSource>();

        var stone = new Material("CrystalPedestal", new Color(0.55f, 0.52f, 0.48f)) { ProceduralTexture = ProceduralTexture.Stone };
        var glow = new Color(0.45f, 0.85f, 1f);
        var gem = new Material("CrystalGem", glow) { Emissive = new Color(glow.R * 0.55f, glow.G * 0.55f, glow.B * 0.55f) };
        // If the shapes are one unit high and centred, the pedestal spans heights 0 to 0.5, the
        // lower cone 0.65 to 1.35 and the upper cone 1.35 to 2.75. Moving or resizing one cone
        // alone would open a gap or an overlap at 1.35.
        MeshPart(world, root.Transform, "Pedestal", Primitives.Cylinder(20), stone, new Vector3(0, 0.25f, 0), new Vector3(1.8f, 0.5f, 1.8f));
        MeshPart(world, root.Transform, "GemTop", Primitives.Cone(6), gem, new Vector3(0, 2.05f, 0), new Vector3(1.1f, 1.4f, 1.1f));
        var low = MeshPart(world, root.Transform, "GemBottom", Primitives.Cone(6), gem, new Vector3(0, 1.0f, 0), new Vector3(1.1f, 0.7f, 1.1f));
        // Turned upside down so the two cones meet base to base and form one gem.
        low.Transform.LocalRotation = MathX.FromEuler(180, 0, 0);
        var sparkle = world.Create("Sparkle", root.Transform);
        sparkle.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        // Gravity points upward here, so the sparkles drift up while they fade to transparent.
        sparkle.AddComponent<ParticleEmitter>(e => { e.Rate = 6; e.SpeedMin = 0.2f; e.SpeedMax = 0.6f; e.StartSize = 0.15f; e.LifetimeMin = 0.8f; e.LifetimeMax = 1.4f; e.StartColor = glow; e.EndColor = glow.WithAlpha(0); e.Radius = 0.6f; e.Gravity = new Vector3(0, 0.4f, 0); });

        return root.AddComponent<Crystal>(k =>
        {
            // Only the current health is set; Crystal.Start copies it as the maximum, which per
            // cent and repair use.
            k.crystalHp = c.health;
            // Order matters: BandColor takes the first band whose floor is reached. With floors
            // 60, 30 and 0, 45 per cent gets the second; listed lowest first, the 0 band would
            // always win.
            k.bands = c.bands;
            k.hitParticleSeconds = c.hitParticleSeconds;
            k.lostText = tuning.texts.lost;
            k.repairText = tuning.texts.repair;
            k.DefeatPopUp = world.Templates.Load(CombatTemplates.DefeatPopUp);
            k.getHitParticle = CombatTemplates.Effect(world, "weapon");
            k.getHitSound = LevelTemplates.SoundClip(world, "hit");
            k.defeatSound = LevelTemplates.SoundClip(world, "death");
        });
    }

    /// <summary>
    /// Position and size are local to the parent, so the parts follow the crystal wherever the
    /// tuning puts it.
    /// </summary>
    private static GameObject MeshPart(World world, Transform parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 size)
    {
        var r = MeshRenderer.Create(world, name, mesh, material, parent);
        r.Transform.LocalPosition = at;
        r.Transform.LocalScale = size;
        return r.GameObject;
    }

    /// <summary>Where creeps come from: a dark ring in the grass.</summary>
    private static void Gate(World world, Vector3 at)
    {
        var gate = MeshRenderer.Create(world, "CreepGate", Primitives.Disc(24), new Material("Gate", new Color(0.18f, 0.12f, 0.22f)) { Unlit = true });
        // Lifted slightly because a disc level with the grass would flicker against it.
        gate.Transform.Position = at + new Vector3(0, 0.02f, 0);
        gate.Transform.LocalScale = new Vector3(2.2f, 1, 2.2f);
    }

    private static void Ground(World world, DefenseArena arena)
    {
        var size = arena.size;
        var ground = world.Create("Ground");
        // One unit thick and centred half a unit down, so its top is at height 0, where the gates
        // and rune points lie.
        ground.AddComponent<BoxCollider>(b => { b.Size = new Vector3(size, 1, size); b.Center = new Vector3(0, -0.5f, 0); });
        // The texture name must match a ProceduralTexture member exactly, including case, or
        // Enum.Parse throws. The texture scale grows with the arena: size 40 gives 10 each way.
        var surface = MeshRenderer.Create(world, "GroundSurface", Primitives.Plane(1), new Material("Ground", Color.FromHex(arena.ground))
        {
            ProceduralTexture = Enum.Parse<ProceduralTexture>(arena.groundTexture),
            TextureScale = new Vector2(size / 4, size / 4),
        }, ground.Transform);
        surface.Transform.LocalScale = new Vector3(size, 1, size);

        var wallLayer = world.Physics.NameToLayer(SceneBasics.WallLayerName);
        var h = arena.wallHeight;
        // Each wall is centred on an edge and one unit longer than the side, so the corners close.
        // At size 40 the centres are at 20, the inner faces at 19.5 and the ends at 20.5.
        foreach (var (centre, scale) in new[]
                 {
                     (new Vector3(0, h / 2, size / 2), new Vector3(size + 1, h, 1)), (new Vector3(0, h / 2, -size / 2), new Vector3(size + 1, h, 1)),
                     (new Vector3(size / 2, h / 2, 0), new Vector3(1, h, size + 1)), (new Vector3(-size / 2, h / 2, 0), new Vector3(1, h, size + 1)),
                 })
        {
            var wall = world.Create("Wall");
            // A negative number means the layer name is not known; the wall then keeps its default
            // layer.
            if (wallLayer >= 0) wall.Layer = wallLayer;
            wall.Tag = "Wall";
            wall.Transform.Position = centre;
            wall.Transform.LocalScale = scale;
            wall.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = Primitives.Box();
                // X plus Z is size + 2 for both wall directions, so all four get the same texture
                // scale: size 40 and height 4 give (21, 2).
                m.Material = new Material("Wall", Color.FromHex(arena.wall)) { ProceduralTexture = Enum.Parse<ProceduralTexture>(arena.wallTexture), TextureScale = new Vector2(scale.X + scale.Z, h) / 2 };
            });
            // Given no size of its own, unlike the ground's: the wall's scale stretches it
            // together with the box mesh.
            wall.AddComponent<BoxCollider>();
        }
    }
}
