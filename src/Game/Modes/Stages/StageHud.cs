/*
 * Builds the stage screen once, in code, and wires it to the objects that drive it. Build lays out
 * the info panel, potions, objective line and minimap, then the loader, pause menu and two end
 * popups, and hands the popups with their text rows to Portal (completion) and StageProcessing
 * (defeat). After that, components such as StageGoldLabel, StageObjective and StageMinimap refresh
 * their own parts each frame, while button handlers call StageProcessing or StageEndChoices. The
 * order of creation matters, because later siblings draw over earlier ones and handlers capture
 * objects that must already exist.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Modes.Stages;

/// <summary>The stage's own screen: stage number and gold, the potions brought in, the pause menu, and the complete and defeat summaries.</summary>
internal static class StageHud
{
    /// <summary>
    /// Expects a level that is already built: processing and portal are live components whose
    /// fields are filled here, and parts holds the roster, chest list and floor that the objective
    /// and minimap read. StageScene.Build therefore calls it last.
    /// </summary>
    public static void Build(World world, int stageNumber, MenuContent menus, StageProcessing processing, Portal portal, StageScreenParts parts)
    {
        var texts = menus.texts;
        var canvas = Canvas.Create(world, "StageCanvas");
        canvas.SortOrder = 10; // over the fight controls
        var root = canvas.Transform;
        var click = LevelTemplates.SoundClip(world, "click");

        var info = UiKit.Panel(root, "StageInfo", UiKit.TopRight, new Vector2(-110, 76), new Vector2(280, 96)).Transform;
        UiKit.Label(info, "StageTitle", texts.stageTitle + StageNumbers.Shortest(stageNumber), UiKit.Top, new Vector2(0, 6), new Vector2(260, 40), 30, color: UiKit.Gold);
        var coin = UiKit.Box(info, "CoinIcon", UiKit.BottomLeft, new Vector2(24, -14), new Vector2(26, 26));
        coin.GameObject.AddComponent<Image>(i => { i.Color = UiKit.Gold; i.Shape = ImageShape.Circle; });
        var gold = UiKit.Label(info, "Gold", "0", UiKit.BottomLeft, new Vector2(60, -8), new Vector2(190, 38), 26, TextAnchor.MiddleLeft);
        // The "0" above is only a placeholder; StageGoldLabel starts with shown at -1, so its
        // first Update writes the real amount even when that is zero.
        info.GameObject.AddComponent<StageGoldLabel>(g => g.text = gold);
        StagePotions.Build(root, processing);
        Objective(root, processing, parts);
        Minimap(root, parts);

        var loader = UiKit.Loader<SceneLoadingBgloader>(root, SceneTable.MenuIndex, menus.loading, texts.loading);
        loader.GameObject.SetActive(false);
        SceneLoadingService.Use(world, loader);
        void ToMenu()
        {
            BtnAudio.Play(world, click);
            loader.GameObject.SetActive(true);
        }

        // The fight's menu call: the lesson's "MenuCallBtn".
        var pauseButton = UiKit.Button(root, "MenuCallBtn", "II", UiKit.TopRight, new Vector2(-20, 76), new Vector2(72, 72), null, UiKit.ButtonColor, 30);
        pauseButton.GameObject.AddComponent<EscapeBack>();
        var (pauseMenu, pauseBox) = UiKit.Popup(root, "MenuPause", new Vector2(460, 400), texts.pause);
        pauseMenu.AddComponent<MenuPause>();
        // The button was given null for its handler and the listener is added here because the
        // lambda captures pauseMenu, which exists only once the popup is made. Making the popup
        // second also lets it draw over the button.
        pauseButton.OnClick.AddListener(() =>
        {
            BtnAudio.Play(world, click);
            processing.PauseGameFunction();
            pauseMenu.SetActive(true);
        });
        var resume = UiKit.Button(pauseBox, "Resume", texts.resume, UiKit.Top, new Vector2(0, 90), new Vector2(300, 64), () =>
        {
            processing.ContinueGameFunction();
            pauseMenu.SetActive(false);
        }, UiKit.AccentButton, 28);
        resume.GameObject.AddComponent<EscapeBack>();
        // Giving up ends in the defeat summary, so the pause menu is closed first to keep two
        // popups from being open together. processing.DefeatPopUp is filled further down in Build,
        // before a press can run this.
        UiKit.Button(pauseBox, "GiveUp", texts.giveUp, UiKit.Top, new Vector2(0, 174), new Vector2(300, 64), () =>
        {
            pauseMenu.SetActive(false);
            processing.DefeatPopUpShow();
        }, UiKit.DangerButton);
        UiKit.Button(pauseBox, "ToMenu", texts.toMenu, UiKit.Top, new Vector2(0, 258), new Vector2(300, 64), ToMenu);

        var words = parts.Words;
        var stageScenes = world.Content().Load<SceneTable>().StageIndices();
        var (complete, completeBox) = UiKit.Popup(root, "CompletePopUp", new Vector2(660, 520), texts.stageComplete);
        // All three values are Text, so the compiler won't notice a swap: the order damage, gold,
        // monsters must match Summary's return and the assignments to portal and processing.
        var (dmg, gld, mon) = Summary(completeBox, texts);
        var advertTexts = world.Content().Load<Platform.AdvertTuning>().texts;
        StageDoubleGold.Build(completeBox, advertTexts.doubleGold, advertTexts.goldDoubled, new Vector2(0, 306));
        var choices = complete.AddComponent<StageEndChoices>(c => { c.stageNumber = stageNumber; c.stageScenes = stageScenes; });
        choices.retryButton = UiKit.Button(completeBox, "Retry", words.retry, UiKit.Bottom, new Vector2(-210, -28), new Vector2(190, 64), () => { BtnAudio.Play(world, click); choices.Retry(); });
        choices.nextButton = UiKit.Button(completeBox, "NextStage", words.nextStage, UiKit.Bottom, new Vector2(0, -28), new Vector2(190, 64), () => { BtnAudio.Play(world, click); choices.NextStage(); }, UiKit.AccentButton, 26);
        choices.menuButton = UiKit.Button(completeBox, "ToMenu", texts.toMenu, UiKit.Bottom, new Vector2(210, -28), new Vector2(190, 64), ToMenu);
        choices.menuButton.GameObject.AddComponent<EscapeBack>();
        choices.keysText = UiKit.Label(completeBox, "Keys", words.endKeys, UiKit.Bottom, new Vector2(0, -100), new Vector2(620, 28), 18, color: KeyHint);
        (choices.keysWithNext, choices.keysWithoutNext) = (words.endKeys, words.retryKeys);
        // The portal holds the completion popup and its rows; the defeat pair below goes to
        // processing instead.
        portal._completePopUp = complete;
        (portal.CompleteLevelDamageDealt, portal.CompleteLevelGoldFound, portal.CompleteLevelDefeatedMonsters) = (dmg, gld, mon);

        var (defeat, defeatBox) = UiKit.Popup(root, "DefeatPopUp", new Vector2(660, 460), texts.stageDefeat);
        var (dd, dg, dm) = Summary(defeatBox, texts);
        // The defeat popup uses the same component without a next stage: nextButton stays unset,
        // and both key hints below are the retry text, so whichever is picked reads the same.
        var again = defeat.AddComponent<StageEndChoices>(c => { c.stageNumber = stageNumber; c.stageScenes = stageScenes; });
        again.retryButton = UiKit.Button(defeatBox, "Retry", words.retry, UiKit.Bottom, new Vector2(-110, -28), new Vector2(200, 64), () => { BtnAudio.Play(world, click); again.Retry(); }, UiKit.AccentButton, 26);
        again.menuButton = UiKit.Button(defeatBox, "ToMenu", texts.toMenu, UiKit.Bottom, new Vector2(110, -28), new Vector2(200, 64), ToMenu, UiKit.DangerButton);
        again.menuButton.GameObject.AddComponent<EscapeBack>();
        again.keysText = UiKit.Label(defeatBox, "Keys", words.retryKeys, UiKit.Bottom, new Vector2(0, -100), new Vector2(620, 28), 18, color: KeyHint);
        (again.keysWithNext, again.keysWithoutNext) = (words.retryKeys, words.retryKeys);
        processing.DefeatPopUp = defeat;
        (processing.DamageDealt, processing.GoldFound, processing.DefeatedMonsters) = (dd, dg, dm);

        // The loader was made before the popups, which would otherwise draw over it when ToMenu is
        // pressed in one of them.
        loader.GameObject.Transform.SetAsLastSibling();
    }

    private static readonly Color KeyHint = new(0.78f, 0.8f, 0.86f);

    /// <summary>The objective line under the top of the screen, on a dark backing so it reads over any sky.</summary>
    private static void Objective(Transform root, StageProcessing processing, StageScreenParts parts)
    {
        var panel = UiKit.Panel(root, "Objective", UiKit.Top, new Vector2(0, 66), new Vector2(470, 40), new Color(0.05f, 0.06f, 0.1f, 0.78f));
        var text = UiKit.Label(panel.Transform, "ObjectiveText", "", UiKit.Center, Vector2.Zero, new Vector2(450, 36), 22, color: UiKit.Gold);
        // StageObjective sits on the canvas root, not on the panel it switches off when the stage
        // ends. The text stays empty until its first Update picks a step.
        root.GameObject.AddComponent<StageObjective>(o =>
        {
            (o.text, o.panel, o.processing) = (text, panel.GameObject, processing);
            (o.roster, o.portal, o.words) = (parts.Roster, parts.Portal, parts.Words);
        });
    }

    /// <summary>The minimap at the left edge, under the camera button and the potions.</summary>
    private static void Minimap(Transform root, StageScreenParts parts)
    {
        var look = parts.Words.minimap;
        // StageMinimap reads its side back from this rectangle to scale the level, so resizing the
        // panel rescales the map.
        var map = UiKit.Panel(root, "MiniMap", UiKit.TopLeft, new Vector2(24, 248), new Vector2(look.size, look.size), Color.FromHex(look.back));
        map.RaycastTarget = false;
        map.GameObject.AddComponent<StageMinimap>(m =>
        {
            (m.look, m.roster, m.chests, m.portal) = (look, parts.Roster, parts.Chests, parts.Portal);
            (m.worldMin, m.worldMax, m.floor) = (parts.Ground.Min, parts.Ground.Max, parts.Floor);
        });
    }

    private static (Text, Text, Text) Summary(Transform box, MenuTexts texts)
    {
        Text Row(string name, string word, int i, Color color)
        {
            // Rows 0, 1 and 2 land at 100, 170 and 240 from the top; each is 50 high, which leaves
            // 20 between them.
            var y = 100 + i * 70;
            UiKit.Label(box, name + "Label", word, UiKit.TopLeft, new Vector2(60, y), new Vector2(320, 50), 28, TextAnchor.MiddleLeft);
            return UiKit.Label(box, name, "0", UiKit.TopRight, new Vector2(-60, y), new Vector2(180, 50), 32, TextAnchor.MiddleRight, color);
        }
        return (Row("DamageDealt", texts.damageDealt, 0, new Color(1f, 0.55f, 0.45f)),
                Row("GoldFound", texts.goldFound, 1, UiKit.Gold),
                Row("DefeatedMonsters", texts.defeatedMonsters, 2, new Color(0.6f, 0.9f, 0.6f)));
    }
}
