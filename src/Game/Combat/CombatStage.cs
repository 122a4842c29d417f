using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Hud;

namespace FourBanners.Game.Combat;

/// <summary>
/// Brings the fight into a scene that is built elsewhere (the training ground): once the scene's spawner
/// has made the local hero, the fight HUD's bars go onto the scene's canvas, the hero is readied for the
/// fight, and the creeps placed for the scene in content are created.
/// </summary>
public sealed class CombatStage : Component
{
    public static readonly string[] StagedScenes = ["TrainingGround"];

    /// <summary>Adds the fight to every staged scene when it loads.</summary>
    public static void Install(World world) => world.Scenes.Loaded += entry =>
    {
        if (Array.IndexOf(StagedScenes, entry.Name) >= 0) world.Create("CombatStage").AddComponent<CombatStage>();
    };

    public List<GameObject> creeps = new();

    protected override void Start()
    {
        CreepTemplates.Install(World);
        FightHud.Build(World);
        if (PlayerManager.Shared(World).LocalPlayerInstance is { } hero) HeroCombat.Equip(hero);
        creeps = CreepPlacements.Place(World, World.Scenes.ActiveName);
        // The hero turns to the nearest of the yard's targets while swinging; the creeps are targets too.
        if (World.Services.TryGet<ICreepRoster>(out var roster) && roster is Modes.TrainingYard yard)
            foreach (var c in creeps) yard.dummies.Add(c);
    }
}
