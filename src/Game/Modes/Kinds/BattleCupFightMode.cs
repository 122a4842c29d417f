using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Modes;

/// <summary>
/// A battle-cup battle against bot heroes: offline, on the clock (the fight menu stops time), bots join
/// the cup's list of living enemies, and the hero's fall loses the battle.
/// </summary>
public sealed class BattleCupFightMode : SceneMode, IBuildsScene
{
    public override string Role => "battleCup";
    public override bool IsOfflineFight => true;
    public override bool PauseStopsTime => true;
    public override HeroDeathOutcome HeroDeath => HeroDeathOutcome.CupDefeat;
    public override bool BotsJoinCup => true;
    public override EnemyRoster Enemies => EnemyRoster.CupHeroes;

    public Action<World> Builder(SceneRow row) => w =>
    {
        // Opened straight away on a fresh profile, the arena writes the first start's defaults as the menu would.
        w.Create("IsFirstlyInGame").AddComponent<IsFirstlyInGame>(f => f.TakeWeapons(w.Content().Load<MenuContent>().startingWeapons));
        Cup.Arenas.CupArenaScene.Build(w, row.name);
    };
}
