using FourBanners.Engine;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Modes;

/// <summary>The start-up screen before the menu: no fight.</summary>
public sealed class BootMode : SceneMode, IBuildsScene
{
    public override string Role => SceneRow.BootRole;
    public Action<World> Builder(SceneRow row) => Meta.Scenes.BootScene.Build;
    public override bool HoldsFight => false;
}
