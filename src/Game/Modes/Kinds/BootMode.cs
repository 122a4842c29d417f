using FourBanners.Engine;

namespace FourBanners.Game.Modes;

/// <summary>The start-up screen before the menu: no fight.</summary>
public sealed class BootMode : SceneMode
{
    public override string Role => Meta.SceneRow.BootRole;
    public override Action<World>? Builder(Meta.SceneRow row) => Meta.Scenes.BootScene.Build;
    public override bool HoldsFight => false;
}
