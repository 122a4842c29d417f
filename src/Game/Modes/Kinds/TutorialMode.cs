using FourBanners.Engine;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Modes;

/// <summary>The first-run lesson: an offline fight with a lent hero against one creep.</summary>
public sealed class TutorialMode : SceneMode, IBuildsScene
{
    public override string Role => SceneRow.TutorialRole;
    public Action<World> Builder(SceneRow row) => Meta.Scenes.TutorialScene.Build;
    public override bool IsOfflineFight => true;
    public override bool LendsLessonHero => true;
    public override EnemyRoster Enemies => EnemyRoster.Creeps;
}
