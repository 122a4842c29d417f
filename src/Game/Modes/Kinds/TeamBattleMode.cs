using FourBanners.Engine;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Modes;

/// <summary>The online red-versus-blue battle: as the arena, with the heroes in their teams' colours.</summary>
public sealed class TeamBattleMode : SceneMode, IBuildsScene
{
    public override string Role => "teamBattle";
    public override bool IsTeamBattle => true;

    public Action<World> Builder(SceneRow row) => w => Online.Team.TeamBattleScene.Build(w);
}
