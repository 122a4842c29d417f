/*
 * Fills the start scene with sky, camera, light and a loading screen that is left active, so its
 * countdown begins without any input.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Meta.Scenes;

/// <summary>Scene 0: nothing but the (opaque) loading screen, which opens the menu (or the first-run lesson).</summary>
public static class BootScene
{
    public static void Build(World world)
    {
        var menus = world.Content().Load<MenuContent>();
        SceneBasics.Sky(world, new Color(0.52f, 0.7f, 0.9f), new Color(0.8f, 0.86f, 0.93f), new Color(0.42f, 0.44f, 0.5f), 14, 60);
        SceneBasics.MainCamera(world, new Vector3(-2.5f, 1.6f, -7f), new Vector3(0, 1.2f, 3.5f));
        SceneBasics.Sun(world, new Vector3(-0.4f, -1f, 0.5f));
        world.Create("SceneGameManager").AddComponent<SceneGameManager>();
        var canvas = Canvas.Create(world);
        // The menu is only the default target: SceneLoading.Start swaps in the tutorial's index
        // when the store has no player name.
        UiKit.Loader<SceneLoading>(canvas.Transform, SceneTable.MenuIndex, menus.loading, menus.texts.loading);
    }
}
