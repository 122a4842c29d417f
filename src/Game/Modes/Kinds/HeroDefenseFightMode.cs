using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Modes;

/// <summary>
/// Hero defense: an offline fight on the clock around a crystal; the hero's fall opens the defeat
/// pop-up whose respawn also repairs the crystal.
/// </summary>
public sealed class HeroDefenseFightMode : SceneMode
{
    public override string Role => "heroDefense";
    public override bool IsOfflineFight => true;
    public override bool PauseStopsTime => true;
    public override HeroDeathOutcome HeroDeath => HeroDeathOutcome.CrystalDefense;
    public override EnemyRoster Enemies => EnemyRoster.Creeps;
}
