using FourBanners.Engine;

namespace FourBanners.Game;

/// <summary>Makes a world with the game's scenes and templates installed.</summary>
public static class GameWorld
{
    public static World Create(WorldOptions options)
    {
        var world = new World(options);
        Install(world);
        return world;
    }

    public static void Install(World world)
    {
        // Heroes first: another player's hero can arrive from the room before any scene asks for the list.
        Hero.HeroTemplates.Install(world);
        Combat.HeroCombat.Install(world);
        Online.Arena.NetworkedHero.Install(world);
        Modes.FightAchievements.Install(world);
        Modes.TrainingGround.Install(world);
        Hero.Skills.SkillShowcase.Install(world);
        Meta.FrontEnd.Install(world);
        Combat.CombatYard.Install(world);
        Online.OnlineBodies.Install(world);
    }
}
