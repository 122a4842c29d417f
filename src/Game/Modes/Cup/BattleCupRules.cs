using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.Modes.Leagues;

namespace FourBanners.Game.Modes.Cup;

/// <summary>
/// What makes a scene a battle of the cup, whatever its arena: the mode that keeps the living bots and
/// ends the battle, the alive and kill counts on the fight's HUD, the win and defeat panels with their
/// advert bonus and ways on, the win jingle, and the loading screen the panels leave through.
/// </summary>
public static class BattleCupRules
{
    public const string ModeName = "BattleCupMode", PanelsCanvas = "CupCanvas";
    public const string WinPanel = "WinPanel", DefeatPanel = "DefeatPanel";

    /// <summary>
    /// Adds the cup's rules, HUD and panels to the scene being built. Call it after the fight's HUD exists
    /// (the canvas tagged "Canvas", as <see cref="SceneBasics.FightHero"/> makes it) and before the bots
    /// start: each bot joins the mode's living enemies when its fight record starts.
    /// </summary>
    public static BattleCupMode Build(World world)
    {
        var content = world.Content();
        var tuning = content.Load<LeagueTuning>();
        var menus = content.Load<MenuContent>();
        var texts = tuning.texts;
        var hud = world.Objects.FindWithTag("Canvas")?.Transform
                  ?? throw new InvalidOperationException("the battle cup's counters go on the fight's HUD: build the HUD (tagged \"Canvas\") first");

        var manager = world.Create(ModeName);
        var mode = manager.AddComponent<BattleCupMode>(m => m.tuning = tuning);

        // Under the keys' hint at the top: the two counts, then the league, map and stage being played.
        var counts = UiKit.Panel(hud, "CupCounts", UiKit.Top, new Vector2(0, 70), new Vector2(420, 44), new Color(0.05f, 0.06f, 0.1f, 0.8f));
        counts.RaycastTarget = false;
        mode.aliveCountText = Quiet(UiKit.Label(counts.Transform, "AliveCount", "", UiKit.Left, new Vector2(16, 0), new Vector2(190, 40), 26, TextAnchor.MiddleLeft, UiKit.TextColor));
        mode.killsCountText = Quiet(UiKit.Label(counts.Transform, "KillsCount", "", UiKit.Right, new Vector2(-16, 0), new Vector2(190, 40), 26, TextAnchor.MiddleRight, UiKit.Gold));
        mode.battleText = UiKit.Hint(hud, "CupBattle", "", UiKit.Top, new Vector2(0, 120), new Vector2(420, 34), 20);

        var canvas = Canvas.Create(world, PanelsCanvas);
        canvas.GameObject.Tag = "Untagged"; // the fight's canvas keeps the tag its pop-ups look for
        canvas.SortOrder = 10; // over the fight controls
        var root = canvas.Transform;
        var click = SceneBasics.Clip(world, SceneBasics.ClickSound);

        var loader = UiKit.Loader<SceneLoadingBgloader>(root, SceneTable.MenuIndex, menus.loading, menus.texts.loading);
        loader.GameObject.SetActive(false);
        SceneLoadingService.Use(world, loader);

        Pause(world, root, menus.texts, loader, click);
        mode.winMode = Panel(world, root, WinPanel, texts.winTitle, tuning, mode, click, withNext: true);
        mode.loseMode = Panel(world, root, DefeatPanel, texts.defeatTitle, tuning, mode, click, withNext: false);
        mode.winMode.GameObject.AddComponent<BattleCup_WinModeSound>(s =>
        {
            s.winSound = CupSounds.Win(world);
            (s.delay, s.keepSeconds) = (tuning.timing.winSoundDelay, tuning.timing.winSoundSeconds);
        });
        loader.GameObject.Transform.Parent!.SetAsLastSibling();
        return mode;
    }

    /// <summary>The fight's menu: the clock stops while it is open; it resumes or leaves for the menu.</summary>
    private static void Pause(World world, Transform root, MenuTexts texts, LoadingScreen loader, AudioClip? click)
    {
        var call = UiKit.Button(root, "MenuCallBtn", "II", UiKit.TopRight, new Vector2(-20, 70), new Vector2(64, 64), null, UiKit.ButtonColor, 28);
        call.GameObject.AddComponent<EscapeBack>();
        var (menu, box) = UiKit.Popup(root, "MenuPause", new Vector2(460, 320), texts.pause);
        menu.AddComponent<MenuPause>();
        call.OnClick.AddListener(() =>
        {
            BtnAudio.Play(world, click);
            menu.SetActive(true);
        });
        UiKit.Button(box, "Resume", texts.resume, UiKit.Top, new Vector2(0, 96), new Vector2(300, 64), () => menu.SetActive(false), UiKit.AccentButton, 28)
            .GameObject.AddComponent<EscapeBack>();
        UiKit.Button(box, "ToMenu", texts.toMenu, UiKit.Top, new Vector2(0, 184), new Vector2(300, 64), () =>
        {
            BtnAudio.Play(world, click);
            menu.SetActive(false); // gives the clock back before the menu loads
            if (world.Services.TryGet<Combat.ISceneLoading>(out var loading)) loading.LoadScene(SceneTable.MenuIndex);
        }, UiKit.DangerButton);
    }

    private static WinMode Panel(World world, Transform root, string name, string title, LeagueTuning tuning, BattleCupMode mode, AudioClip? click, bool withNext)
    {
        var texts = tuning.texts;
        var (panel, box) = UiKit.Popup(root, name, new Vector2(660, 420), title);
        var win = panel.AddComponent<WinMode>(w => { w.tuning = tuning; w.mode = mode; });

        Text Row(string rowName, string word, int i, Color color)
        {
            var y = 96 + i * 64;
            UiKit.Label(box, rowName + "Label", word, UiKit.TopLeft, new Vector2(70, y), new Vector2(300, 50), 28, TextAnchor.MiddleLeft);
            return UiKit.Label(box, rowName, "0", UiKit.TopRight, new Vector2(-70, y), new Vector2(220, 50), 34, TextAnchor.MiddleRight, color);
        }
        win.coinText = Row("Coins", texts.coins, 0, UiKit.Gold);
        win.crystalText = Row("Crystals", texts.crystals, 1, Meta.Screens.ScreenParts.CrystalColor);

        var multiplier = tuning.rewards.bonusMultiplier;
        var at = new Vector2(0, 236);
        win.bonusButton = UiKit.Button(box, "Bonus", CupTexts.Fill(texts.bonus, multiplier), UiKit.Top, at, new Vector2(400, 56), () =>
        {
            BtnAudio.Play(world, click);
            win.GetDoubleBonus(multiplier);
        }, UiKit.AccentButton, 24);
        win.bonusPaidText = UiKit.Label(box, "BonusPaid", "", UiKit.Top, at, new Vector2(600, 56), 24, color: UiKit.Gold);
        win.bonusPaidText.GameObject.SetActive(false);

        var buttons = new List<(string Name, string Text, Action Press, Color Color)>();
        if (withNext) buttons.Add(("Next", texts.next, win.LoadNextLevel, UiKit.AccentButton));
        buttons.Add(("Retry", texts.retry, win.ReloadLevel, withNext ? UiKit.ButtonColor : UiKit.AccentButton));
        buttons.Add(("Home", texts.home, win.LoadHome, UiKit.DangerButton));
        const float width = 180, gap = 20;
        for (var i = 0; i < buttons.Count; i++)
        {
            var (bName, bText, press, color) = buttons[i];
            var x = (i - (buttons.Count - 1) / 2f) * (width + gap);
            var b = UiKit.Button(box, bName, bText, UiKit.Bottom, new Vector2(x, -28), new Vector2(width, 64), () => { BtnAudio.Play(world, click); press(); }, color, 26);
            if (bName == "Home") b.GameObject.AddComponent<EscapeBack>();
        }

        // Over the panel's box while no advert can show.
        var (loading, loadingBox) = UiKit.Popup(box, "AdsIsLoading", new Vector2(480, 140));
        UiKit.Label(loadingBox, "Text", texts.adsLoading, UiKit.Center, Vector2.Zero, new Vector2(440, 100), 26, color: UiKit.Gold);
        win.adsIsLoadingPanel = loading;
        return win;
    }

    private static Text Quiet(Text t)
    {
        t.RaycastTarget = false;
        return t;
    }
}
