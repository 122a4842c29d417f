using FourBanners.Engine;

namespace FourBanners.Game.Modes;

/// <summary>The main menu: no fight; its settings screen also sets the music.</summary>
public sealed class MenuMode : SceneMode
{
    public override string Role => Meta.SceneRow.MenuRole;
    public override Action<World>? Builder(Meta.SceneRow row) => Meta.Scenes.LauncherScene.Build;
    public override bool HoldsFight => false;
    public override bool SettingsControlMusic => true;
}
