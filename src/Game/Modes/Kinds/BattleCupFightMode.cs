using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Modes;

/// <summary>
/// A battle-cup battle against bot heroes: offline, on the clock (the fight menu stops time), bots join
/// the cup's list of living enemies, and the hero's fall loses the battle.
/// </summary>
public sealed class BattleCupFightMode : SceneMode
{
    public override string Role => "battleCup";
    public override bool IsOfflineFight => true;
    public override bool PauseStopsTime => true;
    public override HeroDeathOutcome HeroDeath => HeroDeathOutcome.CupDefeat;
    public override bool BotsJoinCup => true;
    public override EnemyRoster Enemies => EnemyRoster.CupHeroes;
}
