using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Modes;

/// <summary>The online free-for-all: heroes are network objects and the room's heroes are the targets.</summary>
public sealed class ArenaMode : SceneMode, IBuildsScene
{
    public override string Role => "arena";

    /// <summary>Each free-for-all scene builds the online layout of its own name.</summary>
    public Action<World> Builder(SceneRow row) => w =>
    {
        // Opened straight away on a fresh profile, the level writes the first start's defaults as the menu would.
        w.Create("IsFirstlyInGame").AddComponent<IsFirstlyInGame>(f => f.TakeWeapons(w.Content().Load<MenuContent>().startingWeapons));
        Online.Arena.ArenaScene.Build(w, row.name);
    };
}
