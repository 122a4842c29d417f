using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Modes;

/// <summary>
/// An offline stage: creeps, chests and the portal. The stage pauses by its own flag, so the fight menu
/// leaves the clock alone.
/// </summary>
public sealed class StageMode : SceneMode, IBuildsScene
{
    public override string Role => SceneRow.StageRole;

    public Action<World> Builder(SceneRow row) => w =>
    {
        // A stage opened straight away on a fresh profile (the runner's scene option) gets the defaults the
        // menu writes on a first start, starting weapons included; on any other profile this writes nothing.
        w.Create("IsFirstlyInGame").AddComponent<IsFirstlyInGame>(f => f.TakeWeapons(w.Content().Load<MenuContent>().startingWeapons));
        Stages.StageScene.Build(w, row.stage);
    };

    public override bool IsOfflineFight => true;
    public override EnemyRoster Enemies => EnemyRoster.Creeps;
}
