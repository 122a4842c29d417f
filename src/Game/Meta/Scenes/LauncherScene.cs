/*
 * Assembles the main menu in one pass: the 3D showcase first, then a canvas whose panels, pop-ups
 * and buttons are wired to their components through fields and click handlers. Build runs the
 * whole sequence and hands the showcase holder, the click sound and one shared loading screen to
 * the helpers and the other screens. Creation order matters twice: later steps need objects made
 * earlier, and siblings created later are drawn over earlier ones. Screens that lead to a fight
 * share the single loader, which stays inactive until a scene has been chosen.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Scenes;

/// <summary>
/// Scene 1, "Launcher": the main menu. The chosen hero turns on a plaza between four banners; the class
/// buttons, the stage list and the settings screen sit around it.
/// </summary>
public static class LauncherScene
{
    /// <summary>
    /// Shared by all stage buttons: the controllers receive StageOpen and StageLocked as their two
    /// looks, and stage 1 is also painted with StageOpen's colour while it is built.
    /// </summary>
    public static readonly UiLook StageOpen = new(UiKit.AccentButton);
    public static readonly UiLook StageLocked = new(new Color(0.22f, 0.22f, 0.26f));
    public static readonly UiLook QualityOn = new(UiKit.AccentButton);
    public static readonly UiLook QualityOff = new(UiKit.ButtonColor);
    /// <summary>
    /// Starting colour of stage buttons 2 to 8, before their controllers apply a look.
    /// </summary>
    public static readonly Color StageTemplate = new(0.35f, 0.38f, 0.46f);

    /// <summary>
    /// Runs once per menu scene. Moving a step means checking both what it reads from earlier steps
    /// and where its widgets land in the sibling order under the canvas root.
    /// </summary>
    public static void Build(World world)
    {
        var content = world.Content();
        var menus = content.Load<MenuContent>();
        var texts = menus.texts;
        var table = content.Load<SceneTable>();

        var firstRun = world.Create("IsFirstlyInGame");
        firstRun.AddComponent<IsFirstlyInGame>(f => f.TakeWeapons(menus.startingWeapons));
        world.Create("SceneGameManager").AddComponent<SceneGameManager>();
        var menuManager = world.Create("MenuManager").AddComponent<MenuManager>();
        SceneBasics.ButtonSound(world);

        // Has to come before the canvas part: the drag field, the hidden-objects list and the hero
        // screen use the showcase holder, and the weapons screen needs the camera made here.
        BuildPlaza(world, menus.showcase, out var showcase);

        var canvas = Canvas.Create(world);
        var root = canvas.Transform;
        var click = SceneBasics.Clip(world, "click");

        // The drag field lies under every other widget, so presses on buttons never turn the hero.
        var drag = world.Create("HeroDrag", root);
        drag.AddComponent<UiRect>().Stretch();
        // Fully clear, so it draws nothing, but an image gives the stretched field something a
        // pointer can hit.
        drag.AddComponent<Image>(i => i.Color = Color.Clear);
        var rotate = drag.AddComponent<RotateCharacter>(r => { r.rotSpeed = menus.showcase.menuRotSpeed; r.target = showcase.Transform; });

        var main = world.Create("MainMenu", root);
        main.AddComponent<UiRect>().Stretch();
        main.AddComponent<EscapeQuit>();

        // Top bar
        var bar = UiKit.Panel(main.Transform, "TopBar", UiKit.TopLeft, new Vector2(20, 16), new Vector2(1240, 64)).Transform;
        UiKit.Label(bar, "Title", "Four Banners", UiKit.Left, new Vector2(20, 0), new Vector2(320, 56), 36, TextAnchor.MiddleLeft, UiKit.Gold);
        var nick = UiKit.Label(bar, "NickName", "", UiKit.Center, new Vector2(-40, 0), new Vector2(360, 50), 26);
        var coins = UiKit.Balance(bar, "Coins", new Vector2(-220, 0), UiKit.Gold);
        var crystals = UiKit.Balance(bar, "Crystals", new Vector2(-40, 0), new Color(0.45f, 0.8f, 1f));

        // Class choice
        var heroes = UiKit.Panel(main.Transform, "HeroesList", UiKit.Left, new Vector2(20, 20), new Vector2(250, 380)).Transform;
        UiKit.Label(heroes, "Title", texts.chooseHero, UiKit.Top, new Vector2(0, 12), new Vector2(230, 40), 24, color: UiKit.Gold);
        // Set here and not in the callback above because the drag field must be created first to
        // lie lowest, when this panel does not exist yet.
        rotate.heroesList = heroes.GameObject;
        var chooser = heroes.GameObject.AddComponent<MenuChooseCharButtons>();
        // The order is a contract: position i becomes button number i + 1 for ChangeBtnColor and
        // slot i in the chooser's buttons. Reordering rows moves both together; a fifth row would
        // also need room in the panel and in that array.
        var classes = new (HeroClass Class, Action<MenuManager> Select)[]
        {
            (HeroClass.Warrior, m => m.KnightSelect()), (HeroClass.Mage, m => m.MageSelect()),
            (HeroClass.Rogue, m => m.NinjaSelect()), (HeroClass.Berserk, m => m.BerserkSelect()),
        };
        for (var i = 0; i < classes.Length; i++)
        {
            var (cls, select) = classes[i];
            // A for loop has one i for all its passes, so a handler reading i at click time would
            // see 4 on every button. This copy, like cls and select, belongs to one pass.
            var number = i + 1;
            // Buttons are 64 high and 76 apart, so they start at 64, 140, 216 and 292; the last
            // ends at 356, inside the 380-high panel.
            var b = UiKit.Button(heroes, cls.Name, cls.Name, UiKit.Top, new Vector2(0, 64 + i * 76), new Vector2(210, 64), () =>
            {
                BtnAudio.Play(world, click);
                select(menuManager);
                chooser.ChangeBtnColor(number);
                // The choice has already been made through the menu manager at this point; when no
                // spawner is registered only the new preview figure is skipped.
                CharacterSpawn.Shared(world)._this?.CreateCharacterForChooseClass(cls.Code);
            }, Color.White);
            // Relies on the button's first child being its label. Dark words are needed because
            // these buttons are white.
            b.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Color = new Color(0.1f, 0.1f, 0.14f);
            chooser.buttons[i] = b.GetComponent<Image>();
        }
        UiKit.Hint(main.Transform, "DragHint", texts.dragToTurn, UiKit.Bottom, new Vector2(0, -16), new Vector2(300, 38), 20);
        main.AddComponent<MenuStartView>(v => { v.nickName = nick; v.coins = coins; v.crystals = crystals; v.classButtons = chooser; });

        // Built early because the stage list, hero defense and the leagues need a reference to it.
        // Its menu index is a placeholder that openers replace before showing it.
        var loader = UiKit.Loader<SceneLoading>(root, SceneTable.MenuIndex, menus.loading, texts.loading);
        // Switched off at once: a running loader would start loading its scene as soon as
        // HoldSeconds had passed.
        loader.GameObject.SetActive(false);

        var stagesPanel = BuildStages(world, root, texts, table, loader.GameObject, click);
        var settingsPanel = BuildSettings(world, root, texts);

        var side = main.Transform;
        // The buttons at the right edge form one column, with Y growing downwards: Stages at -110,
        // hero defense at -26, battle cup at 52, settings at 126 and quit at 196. The gaps are
        // only 10 to 16 units, so a taller button means moving its neighbours.
        UiKit.Button(side, "Stages", texts.stages, UiKit.Right, new Vector2(-20, -110), new Vector2(260, 72), () => { BtnAudio.Play(world, click); stagesPanel.SetActive(true); }, UiKit.AccentButton, 30);
        UiKit.Button(side, "Settings", texts.settings, UiKit.Right, new Vector2(-20, 126), new Vector2(260, 64), () => { BtnAudio.Play(world, click); settingsPanel.SetActive(true); });
        Online.Lobby.LobbyScreen.Build(world, root, side, click);
        UiKit.Button(side, "Quit", texts.quit, UiKit.Right, new Vector2(-20, 196), new Vector2(260, 56), () => world.Device.Quit(), UiKit.DangerButton);

        // Gifts, achievements, the daily mission, codes and pages: their own screens, built beside the menu.
        MetaMenu.Build(world, root, side, texts.close, click);
        // Keyboard and gamepad reach every button of whichever screen is in front.
        MenuFocus.Build(world);

        // The hub row of screen buttons under the hero; each group of screens adds its own buttons.
        var hub = Screens.MenuHub.Build(main.Transform);
        // Weapons and heroes: full screens that stand in for the menu and the showcase while open.
        var hidden = new[] { main, showcase };
        // Depends on BuildPlaza having created the tagged main camera; without one this line
        // throws.
        var cameraT = world.Objects.FindWithTag(Tags.MainCamera)!.Transform;
        var weapons = Screens.WeaponsScreen.Build(world, root, texts, menus.equipTexts, cameraT, hidden, click);
        // Receives the stand, not the holder: the holder's own rotation is cleared on each show,
        // while the stand keeps its half turn.
        var skins = Screens.SkinsScreen.Build(world, root, texts, menus.equipTexts, showcase.Transform.Parent!, hidden, click);
        hub.Add("Weapons", menus.equipTexts.weapons, () => weapons.SetActive(true))
            .GameObject.AddComponent<Screens.ShortcutKey>(k => { k.key = Key.W; k.pad = GamepadButton.LeftBumper; });
        hub.Add("Heroes", menus.equipTexts.heroes, () => skins.SetActive(true))
            .GameObject.AddComponent<Screens.ShortcutKey>(k => { k.key = Key.H; k.pad = GamepadButton.RightBumper; });
        Screens.EquipmentScreens.Build(world, root, main.Transform, hub, click);

        // Hero defense: the menu's loader opens the crystal's arena; its button sits under Stages.
        if (table.WithRole("heroDefense").FirstOrDefault() is { } defense)
            UiKit.Button(side, "HeroDefense", content.Load<Modes.Defense.DefenseTuning>().texts.choiceTitle, UiKit.Right, new Vector2(-20, -26), new Vector2(260, 64), () =>
            {
                BtnAudio.Play(world, click);
                // The index must be set before or with activation, because the loader reads
                // SceneID when its hold time ends and starts only one load. SceneLoading.Start may
                // still replace it with the tutorial for a profile without a name.
                loader.SceneID = defense.buildIndex;
                loader.GameObject.SetActive(true);
            }, UiKit.AccentButton, 28);

        // The battle cup: the leagues and the map cards, whose fights leave through the menu's loader.
        var leagues = Screens.LeagueScreen.Build(world, root, loader, texts.close, click);
        UiKit.Button(side, "BattleCup", content.Load<Modes.Leagues.LeagueTuning>().texts.menuButton, UiKit.Right, new Vector2(-20, 52), new Vector2(260, 64), () =>
        {
            BtnAudio.Play(world, click);
            leagues.SetActive(true);
        }, UiKit.AccentButton, 28);

        var (noticeRoot, noticeBox) = UiKit.Popup(root, "RecoveryNotice", new Vector2(640, 300), texts.notice);
        var message = UiKit.Label(noticeBox, "Message", "", UiKit.Center, new Vector2(0, -10), new Vector2(580, 140), 22);
        UiKit.CloseButton(noticeBox, noticeRoot, texts.close, new Vector2(0, -24));
        // The reader sits on the always-on menu: the pop-up itself starts hidden.
        main.AddComponent<RecoveryNotice>(n => { n.popUp = noticeRoot; n.message = message; });

        // The loader was created before most screens, and BuildStages moved its pop-ups to the
        // end, so they would all be drawn over it. Keep this as the last step that touches the
        // root's children.
        loader.GameObject.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// Creates the camera, its stands, the light, the scenery and the hero's holder. The tuning
    /// must list at least one view, since the last one is read for the camera's start.
    /// </summary>
    private static void BuildPlaza(World world, ShowcaseTuning tuning, out GameObject holder)
    {
        SceneBasics.Sky(world, new Color(0.52f, 0.7f, 0.9f), new Color(0.8f, 0.86f, 0.93f), new Color(0.42f, 0.44f, 0.5f), 14, 60);
        var cam = SceneBasics.MainCamera(world, V(tuning.views[^1].position), new Vector3(0, 1, 0));
        // Replaces the rotation that came from the look-at point above, so the camera starts
        // exactly in the last view's pose.
        cam.Transform.EulerAngles = V(tuning.views[^1].euler);
        // The music sits on the camera's object, loops and starts by itself, so nothing here calls
        // Play.
        var music = cam.GameObject.AddComponent<AudioSource>(a => { a.Clip = SceneBasics.Clip(world, "music"); a.Loop = true; a.PlayOnAwake = true; });
        _ = music;
        var stands = new List<Transform>();
        // Turns each view into an empty object that carries only a pose. The stands keep the order
        // of the tuning list, so an index into views means the same entry in both.
        foreach (var v in tuning.views)
        {
            var stand = world.Create("CameraStand");
            stand.Transform.Position = V(v.position);
            stand.Transform.EulerAngles = V(v.euler);
            stands.Add(stand.Transform);
        }
        cam.GameObject.AddComponent<SmoothTransition>(s => { s.views = stands; s.transitionSpeed = tuning.transitionSpeed; });
        SceneBasics.Sun(world, new Vector3(-0.4f, -1f, 0.5f));

        Backdrop.Plaza(world);
        // The holder's rotation is cleared on every show: the stand under it turns the hero to the camera.
        var showStand = world.Create("ShowcaseStand");
        showStand.Transform.Position = V(tuning.holder);
        showStand.Transform.Rotation = MathX.FromEuler(0, 180, 0);
        // Parented to the stand, so with its own rotation cleared the holder still faces 180
        // degrees round.
        holder = world.Create("CharacterSpawn", showStand.Transform);
        holder.AddComponent<CharacterSpawn>();
    }

    /// <summary>
    /// Returns the panel for the Stages button to open. All eight stage buttons share one start
    /// pop-up, one lock pop-up and one coming-soon pop-up, so the labels made here are handed to
    /// each controller, which can write its own stage into them.
    /// </summary>
    private static GameObject BuildStages(World world, Transform root, MenuTexts texts, SceneTable table, GameObject loader, AudioClip? click)
    {
        var (panel, box) = UiKit.Popup(root, "StagesPanel", new Vector2(900, 520), texts.stages);
        var (stagePop, stageBox) = UiKit.Popup(root, "StagePopUp", new Vector2(560, 340));
        var title = UiKit.Label(stageBox, "Title", "", UiKit.Top, new Vector2(0, 20), new Vector2(500, 56), 40, color: UiKit.Gold);
        var mission = UiKit.Label(stageBox, "Mission", "", UiKit.Center, new Vector2(0, -20), new Vector2(500, 60), 26);
        var startBtn = UiKit.Button(stageBox, "Start", texts.start, UiKit.Bottom, new Vector2(-120, -28), new Vector2(200, 60), null, UiKit.AccentButton, 28);
        // Gets the loader's object and the build indices in stage order, where index 0 is stage 1
        // and -1 marks a stage without a scene.
        var start = startBtn.GameObject.AddComponent<StartStage>(s => { s.sceneLoader = loader; s.SetScenes(table.StageIndices()); });
        UiKit.CloseButton(stageBox, stagePop, texts.close, new Vector2(120, -28));

        var (lockPop, lockBox) = UiKit.Popup(root, "StageLockPopUp", new Vector2(520, 300));
        var lockNumber = UiKit.Label(lockBox, "StageNumber", "", UiKit.Top, new Vector2(0, 24), new Vector2(460, 56), 38, color: UiKit.Gold);
        var lockRequired = UiKit.Label(lockBox, "Required", "", UiKit.Center, new Vector2(0, -14), new Vector2(460, 50), 26);
        UiKit.CloseButton(lockBox, lockPop, texts.close, new Vector2(0, -26));

        var (soonPop, soonBox) = UiKit.Popup(root, "StageComingSoonPopUp", new Vector2(480, 240));
        UiKit.Label(soonBox, "Text", texts.comingSoon, UiKit.Center, new Vector2(0, -30), new Vector2(420, 60), 32, color: UiKit.Gold);
        UiKit.CloseButton(soonBox, soonPop, texts.close, new Vector2(0, -22));

        var ids = table.StageIndices();
        // Counts from 1 because n is the stage number shown to the player; the array is read at n
        // - 1.
        for (var n = 1; n <= ids.Length; n++)
        {
            // Four buttons to a row: stage 6 gives column 1 and row 1, so it is placed at x = 270,
            // y = 270. Stage 8 ends at x = 830 and y = 410, inside the 900 by 520 box.
            var col = (n - 1) % 4;
            var row = (n - 1) / 4;
            var b = UiKit.Box(box, "Stage" + n, UiKit.TopLeft, new Vector2(70 + col * 200, 100 + row * 170), new Vector2(160, 140));
            b.GameObject.AddComponent<Image>(i => { i.Color = n == 1 ? StageOpen.Color : StageTemplate; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 18; });
            b.GameObject.AddComponent<Button>();
            var inner = UiKit.Label(b, "StageUnlockInnerStageNumber", n.ToString(System.Globalization.CultureInfo.InvariantCulture), UiKit.Center, Vector2.Zero, new Vector2(140, 100), 56);
            // Starting state only: stage 1 shows its number and the rest show a padlock. Both
            // objects go to the controller, so it can switch them for the player's progress.
            inner.GameObject.SetActive(n == 1);
            var padlock = Padlock(b);
            padlock.SetActive(n > 1);
            // The callback below captures this copy, which stays fixed however late it is read,
            // while n is shared by all passes and ends at 9.
            var stageNumber = n;
            b.GameObject.AddComponent<StageController>(s =>
            {
                s.stageNumber = stageNumber;
                // A stage missing from the scene table has -1 here: without a row for stage 5,
                // ids[4] is -1 and button 5 counts as coming soon.
                s.stageComingSoon = ids[stageNumber - 1] < 0;
                s.stagePopUp = stagePop;
                s.stageLockPopUp = lockPop;
                s.stageComingSoonPopUp = soonPop;
                s.stageLockSprite = StageLocked;
                s.stageUnlockSprite = StageOpen;
                s.StageUnlockInnerStageNumber = inner;
                s.stageLockMark = padlock;
                s.stageUnlockPopUpTitle = title;
                s.stageUnlockPopUpMissionText = mission;
                s.stageLockPopUpStageNumber = lockNumber;
                s.stageLockPopUpRequired = lockRequired;
                s.stageUnlockPopUpStartBtn = start;
                s.audioClip = click;
                s.stageTitleText = texts.stageTitle;
                s.requiredStageText = texts.requiredStage;
                s.missionText = texts.missionText;
            });
        }
        UiKit.CloseButton(box, panel, texts.close, new Vector2(0, -24));
        // Pop-ups open over the stage list.
        stagePop.Transform.SetAsLastSibling();
        // Each call puts its object in front of the one before, so the final order is start, lock,
        // coming soon. This also lifts them over the loader, which Build corrects at its end.
        lockPop.Transform.SetAsLastSibling();
        soonPop.Transform.SetAsLastSibling();
        return panel;
    }

    /// <summary>
    /// Returns only the panel that opens and closes. The Settings component lives on a separate
    /// object, and the widgets are joined to it in two steps, because the buttons need the
    /// component and the component needs the buttons' images.
    /// </summary>
    private static GameObject BuildSettings(World world, Transform root, MenuTexts texts)
    {
        var (panel, box) = UiKit.Popup(root, "SettingsPanel", new Vector2(760, 520), texts.settings);
        UiKit.Label(box, "SoundLabel", texts.soundVolume, UiKit.TopLeft, new Vector2(50, 100), new Vector2(200, 40), 26, TextAnchor.MiddleLeft);
        var sound = UiKit.Slider(box, "SoundVolume", UiKit.TopLeft, new Vector2(260, 110), new Vector2(420, 20));
        UiKit.Label(box, "MusicLabel", texts.musicVolume, UiKit.TopLeft, new Vector2(50, 170), new Vector2(200, 40), 26, TextAnchor.MiddleLeft);
        var music = UiKit.Slider(box, "MusicVolume", UiKit.TopLeft, new Vector2(260, 180), new Vector2(420, 20));
        UiKit.Label(box, "QualityLabel", texts.quality, UiKit.TopLeft, new Vector2(50, 240), new Vector2(200, 40), 26, TextAnchor.MiddleLeft);
        UiKit.Label(box, "PowerLabel", texts.powerSaving, UiKit.TopLeft, new Vector2(50, 330), new Vector2(200, 40), 26, TextAnchor.MiddleLeft);
        UiKit.CloseButton(box, panel, texts.close, new Vector2(0, -24));

        // The settings object stays on even while the screen is closed, so saved choices apply at once.
        var settingsObject = world.Create("Settings", root);
        settingsObject.AddComponent<UiRect>();
        // Only the sliders and looks exist at this point. The quality images and power frames are
        // still unset while this callback runs and are filled in below.
        var settings = settingsObject.AddComponent<Settings>(s =>
        {
            s.soundVolumeSlider = sound;
            s.musicAudio = music;
            s.qualitySpriteOn = QualityOn;
            s.qualitySpriteOff = QualityOff;
        });
        // Array order sets the place on screen and the slot in images; the second value is what
        // SetQuality receives. The assignment after the loop relies on the order fast, medium,
        // high, ultra.
        var qualities = new[] { (texts.qualityFast, Settings.FastQuality), (texts.qualityMedium, Settings.MediumQuality), (texts.qualityHigh, Settings.HighQuality), (texts.qualityUltra, Settings.UltraQuality) };
        var images = new Image[4];
        for (var i = 0; i < qualities.Length; i++)
        {
            // Declared inside the loop, so each click handler keeps its own index.
            var (word, index) = qualities[i];
            // Buttons 100 wide start at 260, 370, 480 and 590, ending at 690 in a 760-wide box.
            // The image is kept so that Settings can show which quality is on.
            images[i] = UiKit.Button(box, "Quality" + index, word, UiKit.TopLeft, new Vector2(260 + i * 110, 236), new Vector2(100, 48), () => settings.SetQuality(index), fontSize: 20).GetComponent<Image>()!;
        }
        (settings.qualityFast, settings.qualityMedium, settings.qualityHigh, settings.qualityUltra) = (images[0], images[1], images[2], images[3]);
        var onBtn = UiKit.Button(box, "SavePowerOnBtn", texts.on, UiKit.TopLeft, new Vector2(260, 326), new Vector2(140, 48), () => settings.SetSavePower(1));
        var offBtn = UiKit.Button(box, "SavePowerOffBtn", texts.off, UiKit.TopLeft, new Vector2(420, 326), new Vector2(140, 48), () => settings.SetSavePower(0));
        // Needs the finished button, since the frame copies its rectangle and takes its place in
        // the sibling order.
        settings.savePowerOn = Marker(onBtn.Transform);
        settings.savePowerOff = Marker(offBtn.Transform);
        return panel;
    }

    /// <summary>A padlock of two shapes: the shackle ring over the body.</summary>
    internal static GameObject Padlock(Transform button, Vector2? anchor = null, Vector2? at = null)
    {
        // Without arguments the lock sits 6 units below the button's centre; callers with another
        // layout pass their own anchor and offset.
        var mark = UiKit.Box(button, "Lock", anchor ?? UiKit.Center, at ?? new Vector2(0, 6), new Vector2(60, 70));
        var shackle = UiKit.Box(mark, "Shackle", UiKit.Top, Vector2.Zero, new Vector2(40, 40));
        // Not a raycast target, and neither is the body, so a press on the padlock reaches the
        // button under it.
        shackle.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.75f, 0.75f, 0.8f); i.Shape = ImageShape.Ring; i.CornerRadius = 7; i.RaycastTarget = false; });
        // Ring and body are 40 and 42 high in a 70-high box, so they overlap by 12. The body is
        // created second and covers the ring's lower part, which makes it look like a shackle.
        var body = UiKit.Box(mark, "Body", UiKit.Bottom, Vector2.Zero, new Vector2(56, 42));
        body.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.75f, 0.75f, 0.8f); i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 8; i.RaycastTarget = false; });
        return mark.GameObject;
    }

    /// <summary>
    /// A gold frame around a choice, shown while it is the one in force: a plate just larger than the
    /// button, drawn before it, so only its rim shows and the button's words stay on the button's colour.
    /// </summary>
    private static GameObject Marker(Transform button)
    {
        var b = button.GameObject.GetComponent<UiRect>()!;
        var m = button.GameObject.World.Create(button.GameObject.Name + "Marker", button.Parent);
        // Grows the plate by 8 each way and shifts it so that 4 show on every side whatever the
        // pivot. With pivot (0, 0), a 140 by 48 button at (260, 326) gets a 148 by 56 plate at
        // (256, 322); with a centred pivot the shift is zero.
        m.AddComponent<UiRect>(r => { r.AnchorMin = b.AnchorMin; r.AnchorMax = b.AnchorMax; r.Pivot = b.Pivot; r.AnchoredPosition = b.AnchoredPosition + b.Pivot * 8 - new Vector2(4, 4); r.SizeDelta = b.SizeDelta + new Vector2(8, 8); });
        m.AddComponent<Image>(i => { i.Color = UiKit.Gold; i.Shape = ImageShape.RoundedRectangle; i.RaycastTarget = false; i.CornerRadius = 14; });
        // A new child starts last, in front of the button. Taking the button's index pushes the
        // button one place later, so it is drawn over the plate.
        m.Transform.SetSiblingIndex(button.GetSiblingIndex());
        return m;
    }

    /// <summary>
    /// Turns a content list into a vector. It needs at least three numbers: a shorter list throws,
    /// and further entries are ignored.
    /// </summary>
    private static Vector3 V(IReadOnlyList<float> xyz) => new(xyz[0], xyz[1], xyz[2]);
}
