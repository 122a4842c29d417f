using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Modes;

/// <summary>The online red-versus-blue battle: as the arena, with the heroes in their teams' colours.</summary>
public sealed class TeamBattleMode : SceneMode, IBuildsScene
{
    public override string Role => "teamBattle";
    public override bool IsTeamBattle => true;

    public Action<World> Builder(SceneRow row) => w =>
    {
        // Opened straight away on a fresh profile, the scene writes the first start's defaults as the menu would.
        w.Create("IsFirstlyInGame").AddComponent<IsFirstlyInGame>(f => f.TakeWeapons(w.Content().Load<MenuContent>().startingWeapons));
        Online.Team.TeamBattleScene.Build(w, row.name);
    };
}
