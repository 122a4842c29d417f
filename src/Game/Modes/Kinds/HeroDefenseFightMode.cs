using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Modes;

/// <summary>
/// Hero defense: an offline fight on the clock around a crystal; the hero's fall opens the defeat
/// pop-up whose respawn also repairs the crystal.
/// </summary>
public sealed class HeroDefenseFightMode : SceneMode, IBuildsScene
{
    public override string Role => "heroDefense";
    public override bool IsOfflineFight => true;
    public override bool PauseStopsTime => true;
    public override HeroDeathOutcome HeroDeath => HeroDeathOutcome.CrystalDefense;
    public override EnemyRoster Enemies => EnemyRoster.Creeps;

    public Action<World> Builder(SceneRow row) => w =>
    {
        // Opened straight away on a fresh profile, the scene writes the first start's defaults as the menu would.
        w.Create("IsFirstlyInGame").AddComponent<IsFirstlyInGame>(f => f.TakeWeapons(w.Content().Load<MenuContent>().startingWeapons));
        Defense.DefenseScene.Build(w);
    };
}
