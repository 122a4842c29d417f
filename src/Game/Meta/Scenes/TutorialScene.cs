/*
 * Assembles the tutorial level in code: the profile defaults, a walled yard, the hero with its
 * fight controls, and a canvas of teaching widgets above those controls. Build runs once from top
 * to bottom, and Yard, Area and Marker make the pieces it needs. The order matters, because the
 * markers look up controls that the fight screen must already have created. Nearly all lesson
 * widgets start switched off, and their references go to one Tutorial component at the end,
 * together with the enemy template and its numbers. What happens during the lesson is therefore
 * driven from that component and not from here.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Meta.Scenes;

/// <summary>Scene 4: the first-run lesson in a walled yard, with one practice creep.</summary>
public static class TutorialScene
{
    /// <summary>
    /// YardSize is the full side of the square, not half of it; Yard halves it to place the walls.
    /// </summary>
    public const float YardSize = 24, WallHeight = 2.5f;

    public static void Build(World world)
    {
        var menus = world.Content().Load<MenuContent>();
        var texts = menus.texts;
        var tuning = menus.tutorial;

        // A player can reach the lesson before the menu ever ran: the profile's defaults come first.
        world.Create("IsFirstlyInGame").AddComponent<IsFirstlyInGame>(f => f.TakeWeapons(menus.startingWeapons));
        world.Create("SceneGameManager").AddComponent<SceneGameManager>();
        SceneBasics.ButtonSound(world);
        SceneBasics.Sky(world, new Color(0.6f, 0.78f, 0.95f), new Color(0.82f, 0.88f, 0.95f), new Color(0.45f, 0.47f, 0.52f));
        SceneBasics.Sun(world, new Vector3(-0.4f, -1f, 0.5f));
        Yard(world);

        var spawn = world.Create("spawnCube");
        // The tuning array must hold at least three numbers, read as x, y and z; a shorter one
        // throws here and the scene is not built.
        spawn.Transform.Position = new Vector3(tuning.spawnCube[0], tuning.spawnCube[1], tuning.spawnCube[2]);
        // The lesson always lends the same hero: the fight screen is built for its class, not the stored choice.
        var skins = world.Content().Load<Hero.HeroBodies>().skins;
        // The index is checked against the list, so a content file with too few skins gives a null
        // class to the fight screen instead of an exception.
        var lent = Hero.GameManager_OfflineMode.FirstRunHero < skins.Count ? skins[Hero.GameManager_OfflineMode.FirstRunHero].heroClass : null;
        // Has to run before the music and the markers: it creates the tagged main camera that
        // Music attaches to, and the fight screen whose controls are searched for by path below.
        SceneBasics.FightHero(world, new Vector3(0, 4, -6), new Vector3(0, 1, 0), lent);
        SceneBasics.Music(world, SceneBasics.LessonMusic);

        var tutorialCanvas = Canvas.Create(world, "TutorialCanvas");
        tutorialCanvas.SortOrder = 10; // over the fight controls
        var root = tutorialCanvas.Transform;
        // The two areas split the screen into a left and a right half; anchors run from (0, 0) at
        // the top left to (1, 1) at the bottom right.
        var controllerBg = Area(root, "controllerBg", new Vector2(0, 0), new Vector2(0.5f, 1));
        var touchBg = Area(root, "touchBg", new Vector2(0.5f, 0), new Vector2(1, 1));
        // The markers point at the fight screen's real controls, wherever its layout puts them.
        UiRect? Control(string path) => world.Objects.FindPath(path)?.GetComponent<UiRect>();
        var controllerArrow = Marker(root, "controllerBgArrow", tuning.words.moveMarker, Control("Canvas/Joystick/StickBackground"), true, null);
        // Unlike the other three, this marker aims at the area built just above, so it does not
        // depend on a path in the fight screen's layout.
        var touchArrow = Marker(root, "touchBgArrow", tuning.words.cameraMarker, touchBg.GetComponent<UiRect>(), false, new Vector2(-1, -1));
        var jumpArrow = Marker(root, "jumpArrow", tuning.words.jumpMarker, Control("Canvas/Jump"), true, null);
        var dashArrow = Marker(root, "dashArrow", tuning.words.rollMarker, Control("Canvas/Roll"), true, new Vector2(-0.5f, -1));
        // The hint reads on its own dark panel; the rest of the screen stays clear.
        var hint = UiKit.Panel(root, "controlsHint", UiKit.Top, new Vector2(0, 74), new Vector2(660, 104)).GameObject;
        UiKit.Label(hint.Transform, "Hint", texts.controlsHint, UiKit.Center, Vector2.Zero, new Vector2(620, 92), 21);
        hint.SetActive(false);

        var welcome = UiKit.Panel(root, "welcomeText", UiKit.Center, Vector2.Zero, new Vector2(640, 320)).GameObject;
        UiKit.Label(welcome.Transform, "Text", texts.welcome, UiKit.Top, new Vector2(0, 24), new Vector2(580, 96), 30, color: UiKit.Gold);
        // Left empty because the wording depends on the hero: the label and its format string are
        // both handed to Tutorial below.
        var lentHero = UiKit.Label(welcome.Transform, "LentHero", "", UiKit.Top, new Vector2(0, 126), new Vector2(580, 70), 22);
        // No click action is attached here; Tutorial receives the button's object along with the
        // panel.
        var welcomeBtn = UiKit.Button(welcome.Transform, "welcomeTextBtn", texts.start, UiKit.Bottom, new Vector2(0, -30), new Vector2(240, 64), null, UiKit.AccentButton, 28);
        welcomeBtn.GameObject.SetActive(false);

        var kill = UiKit.Label(root, "killTheEnemy", texts.killTheEnemy, UiKit.Top, new Vector2(0, 120), new Vector2(700, 80), 48, color: new Color(1f, 0.45f, 0.35f)).GameObject;
        kill.SetActive(false);

        // Built before the menu button because that button's click switches this object on. The
        // loader makes its own canvas, so root only tells it which world to use.
        var loader = UiKit.Loader<SceneLoading>(root, SceneTable.MenuIndex, menus.loading, texts.loading);
        loader.GameObject.SetActive(false);
        SceneLoadingService.Use(world, loader);
        var toMenu = UiKit.Button(root, "goToTheMenu", texts.goToTheMenu, UiKit.Center, new Vector2(0, 40), new Vector2(340, 80), () => loader.GameObject.SetActive(true), UiKit.AccentButton, 32);
        toMenu.GameObject.AddComponent<EscapeBack>();
        toMenu.GameObject.SetActive(false);

        // Marker returns its objects active, so all four are switched off together once they are
        // built.
        foreach (var o in new[] { controllerArrow, touchArrow, jumpArrow, dashArrow }) o.SetActive(false);
        var tutorial = world.Create("Tutorial");
        // The lesson's creep is the enemy the hero turns to while attacking, as a stage's creeps are.
        var roster = tutorial.AddComponent<Modes.Stages.StageCreepRoster>();
        // Hands over everything the lesson works with. The enemy is passed as a loaded template
        // with a spawn point and its damage, health and armor, so Build itself places no creep in
        // the yard.
        tutorial.AddComponent<Tutorial>(t =>
        {
            t.roster = roster;
            t.controllerBgArrow = controllerArrow;
            t.touchBgArrow = touchArrow;
            t.jumpArrow = jumpArrow;
            t.dashArrow = dashArrow;
            t.controlsHint = hint;
            t.lentHeroText = lentHero;
            t.lentHeroFormat = tuning.words.lentHero;
            t.welcomeText = welcome;
            t.welcomeTextBtn = welcomeBtn.GameObject;
            t.killTheEnemy = kill;
            t.goToTheMenu = toMenu.GameObject;
            t.touchBg = touchBg;
            t.controllerBg = controllerBg;
            t.enemy = world.Templates.Load(tuning.enemy);
            t.spawnCube = spawn.Transform;
            t.enemyPhysDmg = tuning.physDmg;
            t.enemyMaxHealth = tuning.maxHealth;
            t.enemyArmor = tuning.armor;
        });
    }

    private static Image Area(Transform root, string name, Vector2 min, Vector2 max)
    {
        // The size is relative to the anchored span, and the inset counts twice, once for each
        // edge: a 640-wide half gives an area 640 - 36 = 604 wide. Presses must pass through,
        // since this canvas sorts above the fight controls and the areas cover the stick and the
        // camera field.
        var go = root.GameObject.World.Create(name, root);
        var r = go.AddComponent<UiRect>();
        (r.AnchorMin, r.AnchorMax, r.SizeDelta) = (min, max, new Vector2(-2 * AreaInset, -2 * AreaInset));
        return go.AddComponent<Image>(i => { i.Color = Tutorial.AreaHidden; i.RaycastTarget = false; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 28; });
    }

    /// <summary>
    /// Gap left at each edge of an area, in canvas units.
    /// </summary>
    public const float AreaInset = 18;

    /// <summary>
    /// Builds a pointer from a ring, a shaft, a tip and a word, and leaves their placing to
    /// TutorialMarker. A null target is accepted: the marker is still returned, so the caller can
    /// treat all four alike, and the log names the one without a control.
    /// </summary>
    private static GameObject Marker(Transform root, string name, string word, UiRect? target, bool ringed, Vector2? side)
    {
        var world = root.GameObject.World;
        var box = world.Create(name, root);
        // Covers the whole canvas, so the parts, anchored at its top left, can be placed anywhere
        // on screen.
        box.AddComponent<UiRect>().Stretch();
        UiRect Part(string part, Vector2 size, Action<Image> look)
        {
            // Each part starts in the top-left corner with only a starting size. The look callback
            // runs last, so it can override the shared gold colour.
            var t = UiKit.Box(box.Transform, part, UiKit.TopLeft, Vector2.Zero, size);
            t.GameObject.AddComponent<Image>(i => { i.Color = UiKit.Gold; i.RaycastTarget = false; look(i); });
            return t.GameObject.GetComponent<UiRect>()!;
        }
        var ring = Part("Ring", new Vector2(100), i => { i.Shape = ImageShape.Ring; i.CornerRadius = 5; });
        var shaft = Part("Shaft", new Vector2(10, 6), i => i.Shape = ImageShape.Rectangle);
        var tip = Part("Tip", new Vector2(18), i => i.Shape = ImageShape.Circle);
        var label = UiKit.Panel(box.Transform, "Word", UiKit.TopLeft, Vector2.Zero, new Vector2(150, 48));
        label.RaycastTarget = false;
        UiKit.Label(label.Transform, "Text", word, UiKit.Center, Vector2.Zero, new Vector2(150, 44), 26, color: UiKit.Gold).RaycastTarget = false;
        box.AddComponent<TutorialMarker>(m =>
        {
            (m.target, m.ringed, m.side) = (target, ringed, side);
            (m.ring, m.shaft, m.tip, m.word) = (ring, shaft, tip, label.GetComponent<UiRect>());
        });
        if (target == null) world.Log.Write($"tutorial: the control '{name}' points at is missing; its marker stays hidden");
        return box;
    }

    private static void Yard(World world)
    {
        var ground = world.Create("Ground");
        // The slab is 1 thick and its centre lies 0.5 down, which puts the walking surface exactly
        // at y = 0.
        ground.AddComponent<BoxCollider>(b => { b.Size = new Vector3(YardSize, 1, YardSize); b.Center = new Vector3(0, -0.5f, 0); });
        var grass = MeshRenderer.Create(world, "Grass", Primitives.Plane(1), new Material("Grass", new Color(0.45f, 0.62f, 0.38f)) { ProceduralTexture = ProceduralTexture.Grass, TextureScale = new Vector2(6, 6) }, ground.Transform);
        grass.Transform.LocalScale = new Vector3(YardSize, 1, YardSize);
        var wood = new Material("Fence", new Color(0.55f, 0.4f, 0.25f)) { ProceduralTexture = ProceduralTexture.Wood, TextureScale = new Vector2(6, 1) };
        // A negative answer means the layer has no name in this world; the walls then keep the
        // layer they were created with.
        var layer = world.Physics.NameToLayer(SceneBasics.WallLayerName);
        // Walls are centred on the yard's edge and 1 thick: with a side of 24 they stand at 12 and
        // their inner faces at 11.5, leaving 23 of free width. Their centre is at half their
        // height, 1.25, so they rest on the ground.
        var h = YardSize / 2;
        foreach (var (pos, size) in new[] { (new Vector3(0, WallHeight / 2, h), new Vector3(YardSize, WallHeight, 1)), (new Vector3(0, WallHeight / 2, -h), new Vector3(YardSize, WallHeight, 1)), (new Vector3(h, WallHeight / 2, 0), new Vector3(1, WallHeight, YardSize)), (new Vector3(-h, WallHeight / 2, 0), new Vector3(1, WallHeight, YardSize)) })
        {
            var wall = world.Create("Wall");
            if (layer >= 0) wall.Layer = layer;
            wall.Tag = "Wall";
            wall.Transform.Position = pos;
            wall.Transform.LocalScale = size;
            wall.AddComponent<MeshRenderer>(m => { m.Mesh = Primitives.Box(); m.Material = wood; });
            wall.AddComponent<BoxCollider>();
        }
    }
}
