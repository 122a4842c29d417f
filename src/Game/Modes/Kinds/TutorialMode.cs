using FourBanners.Engine;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Modes;

/// <summary>The first-run lesson: an offline fight with a lent hero against one creep.</summary>
public sealed class TutorialMode : SceneMode
{
    public override string Role => Meta.SceneRow.TutorialRole;
    public override Action<World>? Builder(Meta.SceneRow row) => Meta.Scenes.TutorialScene.Build;
    public override bool IsOfflineFight => true;
    public override bool LendsLessonHero => true;
    public override IEnemyRoster? Enemies(World world) => Creeps(world);
}
