using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Meta.Scenes;

/// <summary>Scene 4: the first-run lesson in a walled yard, with one practice creep.</summary>
public static class TutorialScene
{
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
        spawn.Transform.Position = new Vector3(tuning.spawnCube[0], tuning.spawnCube[1], tuning.spawnCube[2]);
        SceneBasics.FightHero(world, new Vector3(0, 4, -6), new Vector3(0, 1, 0));
        SceneBasics.Music(world, SceneBasics.LessonMusic);

        var tutorialCanvas = Canvas.Create(world, "TutorialCanvas");
        tutorialCanvas.SortOrder = 10; // over the fight controls
        var root = tutorialCanvas.Transform;
        var controllerBg = Area(root, "controllerBg", new Vector2(0, 0), new Vector2(0.5f, 1));
        var touchBg = Area(root, "touchBg", new Vector2(0.5f, 0), new Vector2(1, 1));
        var controllerArrow = Arrow(root, "controllerBgArrow", UiKit.BottomLeft, new Vector2(200, -220), "Move");
        var touchArrow = Arrow(root, "touchBgArrow", UiKit.Right, new Vector2(-320, 0), "Camera");
        var jumpArrow = Arrow(root, "jumpArrow", UiKit.BottomRight, new Vector2(-140, -230), "Jump");
        var dashArrow = Arrow(root, "dashArrow", UiKit.BottomRight, new Vector2(-300, -150), "Dash");
        var hint = UiKit.Label(controllerArrow.Transform, "Hint", texts.controlsHint, UiKit.Top, new Vector2(120, -120), new Vector2(520, 90), 20);
        _ = hint;

        var welcome = UiKit.Panel(root, "welcomeText", UiKit.Center, Vector2.Zero, new Vector2(620, 260)).GameObject;
        UiKit.Label(welcome.Transform, "Text", texts.welcome, UiKit.Top, new Vector2(0, 30), new Vector2(560, 110), 30, color: UiKit.Gold);
        var welcomeBtn = UiKit.Button(welcome.Transform, "welcomeTextBtn", texts.start, UiKit.Bottom, new Vector2(0, -30), new Vector2(240, 64), null, UiKit.AccentButton, 28);
        welcomeBtn.GameObject.SetActive(false);

        var kill = UiKit.Label(root, "killTheEnemy", texts.killTheEnemy, UiKit.Top, new Vector2(0, 120), new Vector2(700, 80), 48, color: new Color(1f, 0.45f, 0.35f)).GameObject;
        kill.SetActive(false);

        var loader = UiKit.Loader<SceneLoading>(root, SceneTable.MenuIndex, menus.loading, texts.loading);
        loader.GameObject.SetActive(false);
        SceneLoadingService.Use(world, loader);
        var toMenu = UiKit.Button(root, "goToTheMenu", texts.goToTheMenu, UiKit.Center, new Vector2(0, 40), new Vector2(340, 80), () => loader.GameObject.SetActive(true), UiKit.AccentButton, 32);
        toMenu.GameObject.AddComponent<EscapeBack>();
        toMenu.GameObject.SetActive(false);
        loader.GameObject.Transform.SetAsLastSibling();

        foreach (var o in new[] { controllerArrow, touchArrow, jumpArrow, dashArrow }) o.SetActive(false);
        var tutorial = world.Create("Tutorial");
        // The lesson's creep is the enemy the hero turns to while attacking, as a stage's creeps are.
        var roster = tutorial.AddComponent<Modes.Stages.StageCreepRoster>();
        tutorial.AddComponent<Tutorial>(t =>
        {
            t.roster = roster;
            t.controllerBgArrow = controllerArrow;
            t.touchBgArrow = touchArrow;
            t.jumpArrow = jumpArrow;
            t.dashArrow = dashArrow;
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
        var go = root.GameObject.World.Create(name, root);
        var r = go.AddComponent<UiRect>();
        (r.AnchorMin, r.AnchorMax, r.SizeDelta) = (min, max, Vector2.Zero);
        return go.AddComponent<Image>(i => { i.Color = Tutorial.AreaHidden; i.RaycastTarget = false; });
    }

    private static GameObject Arrow(Transform root, string name, Vector2 anchor, Vector2 pos, string word)
    {
        var box = UiKit.Box(root, name, anchor, pos, new Vector2(160, 90));
        var tip = UiKit.Box(box, "Tip", UiKit.Bottom, Vector2.Zero, new Vector2(40, 40));
        tip.GameObject.AddComponent<Image>(i => { i.Color = UiKit.Gold; i.Shape = ImageShape.Circle; i.RaycastTarget = false; });
        UiKit.Label(box, "Word", word, UiKit.Top, Vector2.Zero, new Vector2(160, 44), 28, color: UiKit.Gold);
        return box.GameObject;
    }

    private static void Yard(World world)
    {
        var ground = world.Create("Ground");
        ground.AddComponent<BoxCollider>(b => { b.Size = new Vector3(YardSize, 1, YardSize); b.Center = new Vector3(0, -0.5f, 0); });
        var grass = MeshRenderer.Create(world, "Grass", Primitives.Plane(1), new Material("Grass", new Color(0.45f, 0.62f, 0.38f)) { ProceduralTexture = ProceduralTexture.Grass, TextureScale = new Vector2(6, 6) }, ground.Transform);
        grass.Transform.LocalScale = new Vector3(YardSize, 1, YardSize);
        var wood = new Material("Fence", new Color(0.55f, 0.4f, 0.25f)) { ProceduralTexture = ProceduralTexture.Wood, TextureScale = new Vector2(6, 1) };
        var layer = world.Physics.NameToLayer(SceneBasics.WallLayerName);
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
