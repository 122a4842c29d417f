using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Modes;

/// <summary>The online red-versus-blue battle: as the arena, with the heroes in their teams' colours.</summary>
public sealed class TeamBattleMode : SceneMode
{
    public override string Role => "teamBattle";
    public override bool IsTeamBattle => true;
}
