using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Hud;

namespace FourBanners.Game.Combat;

/// <summary>
/// Brings the fight into the fight scenes that are built elsewhere (the training ground, stages, the
/// tutorial): once the scene's spawner has made the local hero, the fight HUD's bars go onto the scene's
/// canvas, the hero is readied for the fight, and the creeps placed for the scene in content are created.
/// </summary>
public sealed class CombatStage : Component
{
    /// <summary>Registers the creep kinds as templates (stages place them by name) and adds the fight to every fight scene when it loads.</summary>
    public static void Install(World world)
    {
        CreepTemplates.Install(world);
        world.Scenes.Loaded += entry =>
        {
            if (Modes.Running.SceneMode.Of(world).HoldsFight) world.Create("CombatStage").AddComponent<CombatStage>();
        };
    }

    public List<GameObject> creeps = new();

    protected override void Start()
    {
        var hero = PlayerManager.Shared(World).LocalPlayerInstance;
        if (hero != null && hero.GetComponent<PersonProperUI>() == null)
        {
            if (World.Objects.Find("hpBar") == null) FightHud.Build(World);
            HeroCombat.Equip(hero);
        }
        creeps = CreepPlacements.Place(World, World.Scenes.ActiveName);
        // The hero turns to the nearest of the yard's targets while swinging; the creeps are targets too.
        if (World.Services.TryGet<ICreepRoster>(out var roster) && roster is ICreepTargets yard)
            foreach (var c in creeps) yard.AddTarget(c);
    }
}
