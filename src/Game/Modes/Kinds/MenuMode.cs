using FourBanners.Engine;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Modes;

/// <summary>The main menu: no fight; its settings screen also sets the music.</summary>
public sealed class MenuMode : SceneMode, IBuildsScene
{
    public override string Role => SceneRow.MenuRole;
    public Action<World> Builder(SceneRow row) => Meta.Scenes.LauncherScene.Build;
    public override bool HoldsFight => false;
    public override bool SettingsControlMusic => true;
}
