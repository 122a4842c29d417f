using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Modes;

/// <summary>
/// The developers' practice yards (training ground, combat yard, skill showcase): an offline fight with
/// no end, where the fight menu stops the clock. Their scenes register in code, not in the scene table.
/// </summary>
public sealed class TrainingMode : SceneMode
{
    public override string Role => "training";
    public override bool IsOfflineFight => true;
    public override bool PauseStopsTime => true;
    public override EnemyRoster Enemies => EnemyRoster.Creeps;
}
