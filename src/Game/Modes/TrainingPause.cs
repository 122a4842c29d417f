using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Modes;

/// <summary>
/// The training ground's way out: the fight menu call over the controls, and a pause menu that stops
/// the clock (the training mode fights on the clock) with Resume and To the menu. The back key opens
/// and closes it.
/// </summary>
public static class TrainingPause
{
    public const int SortOrder = 10; // over the fight controls

    public static void Build(World world)
    {
        var menus = world.Content().Load<MenuContent>();
        var texts = menus.texts;
        var canvas = Canvas.Create(world, "PauseCanvas");
        canvas.GameObject.Tag = Tags.Untagged; // the fight HUD's canvas is the one tagged "Canvas"
        canvas.SortOrder = SortOrder;
        var root = canvas.Transform;

        var loader = UiKit.Loader<SceneLoadingBgloader>(root, SceneTable.MenuIndex, menus.loading, texts.loading);
        loader.GameObject.SetActive(false);
        SceneLoadingService.Use(world, loader);

        // Below the wallet, where the stages put theirs.
        var call = UiKit.Button(root, "MenuCallBtn", "II", UiKit.TopRight, new Vector2(-20, 76), new Vector2(72, 72), null, UiKit.ButtonColor, 30);
        call.GameObject.AddComponent<EscapeBack>();
        var (menu, box) = UiKit.Popup(root, "MenuPause", new Vector2(460, 320), texts.pause);
        var pause = menu.AddComponent<MenuPause>();
        menu.SetActive(false);
        call.OnClick.AddListener(() => menu.SetActive(true));
        UiKit.Button(box, "Resume", texts.resume, UiKit.Top, new Vector2(0, 90), new Vector2(300, 64), () => menu.SetActive(false), UiKit.AccentButton, 28)
            .GameObject.AddComponent<EscapeBack>();
        UiKit.Button(box, "ToMenu", texts.toMenu, UiKit.Top, new Vector2(0, 174), new Vector2(300, 64), () =>
        {
            // The loading screen counts in game time: the clock must run again before it starts.
            pause.ResetTimeScale();
            menu.SetActive(false);
            loader.GameObject.SetActive(true);
        });
        loader.GameObject.Transform.SetAsLastSibling();
    }
}
