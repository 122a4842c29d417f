using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Modes;

/// <summary>The online free-for-all: heroes are network objects and the room's heroes are the targets.</summary>
public sealed class ArenaMode : SceneMode
{
    public override string Role => "arena";
}
