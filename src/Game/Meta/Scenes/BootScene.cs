using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Meta.Scenes;

/// <summary>Scene 0: nothing but the loading screen, which opens the menu (or the first-run lesson).</summary>
public static class BootScene
{
    public static void Build(World world)
    {
        var menus = world.Content().Load<MenuContent>();
        var cam = SceneBasics.MainCamera(world, new Vector3(0, 2, -5), Vector3.Zero);
        cam.Background = new Color(0.05f, 0.06f, 0.1f);
        world.Create("SceneGameManager").AddComponent<SceneGameManager>();
        var canvas = Canvas.Create(world);
        UiKit.Loader<SceneLoading>(canvas.Transform, SceneTable.MenuIndex, menus.loading, menus.texts.loading);
    }
}
