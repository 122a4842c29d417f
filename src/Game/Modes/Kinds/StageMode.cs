using FourBanners.Engine;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Modes;

/// <summary>
/// An offline stage: creeps, chests and the portal. The stage pauses by its own flag, so the fight menu
/// leaves the clock alone.
/// </summary>
public sealed class StageMode : SceneMode
{
    public override string Role => Meta.SceneRow.StageRole;
    public override Action<World>? Builder(Meta.SceneRow row) => w => Stages.StageScene.Build(w, row.stage);
    public override bool IsOfflineFight => true;
    public override IEnemyRoster? Enemies(World world) => Creeps(world);
}
