/*
 * Spawns the real warrior body in a scene bound to a chosen mode and checks its targeting, its
 * ground circle and whether it outlives the scene. Scene builds the world, ties the mode to a
 * scene number, loads it and returns the hero after three frames. The small Roster and Teams
 * classes supply the enemies and the team through the world's services. Each test varies the
 * mode's role, so any difference in the body's behaviour comes from there.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes;
using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Tests.Modes;

/// <summary>The player's real hero body in a bare scene of each mode: what the body does follows the mode, not the scene's name.</summary>
public class ModeAnswersTests
{
    /// <summary>
    /// One class serves as both the creep and the cup roster; the interface it is registered under
    /// decides which list it stands for.
    /// </summary>
    private sealed class Roster(bool running, params GameObject?[] enemies) : ICreepRoster, IBattleCupRoster
    {
        public bool IsRunning => running;
        public IReadOnlyList<GameObject?> Enemies { get; } = enemies;
    }

    private sealed class Teams(int mode) : ITeamBattleMode
    {
        public int Mode => mode;
    }

    private static (World World, GameObject Hero) Scene(SceneMode mode, Action<World>? before = null)
    {
        var world = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        // Runs ahead of the scene load, so whatever it registers or creates is in place when the
        // hero spawns.
        before?.Invoke(world);
        SceneModes.Of(world).Use(60, mode);
        GameObject? hero = null;
        // A name of no scene of the table: only the mode decides.
        world.Scenes.Add(60, "Nowhere", w =>
        {
            var ground = w.Create("Ground");
            // The box is 1 high and centred at -0.5, which puts its top at height 0 under the
            // hero's feet.
            ground.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, -0.5f, 0); b.Size = new Vector3(40, 1, 40); });
            hero = w.Instantiate(HeroTemplates.FightList(w)[HeroChoice.TemplateIndex(w, "warrior", -1)]);
        });
        world.Scenes.Load(60);
        world.StepFrames(3, 1f / 60f);
        return (world, hero!);
    }

    private static GameObject Foe(World world, string name, Vector3 at)
    {
        var go = world.Create(name);
        go.Transform.Position = at;
        return go;
    }

    [Theory]
    [InlineData("battleCup", "Bot")]     // the cup's heroes, though creeps stand nearer
    [InlineData("stage", "Creep")]
    [InlineData("heroDefense", "Creep")]
    [InlineData("arena", "")]            // offline in an online mode: nobody to search
    public void The_hero_turns_to_the_enemies_its_mode_counts(string role, string expected)
    {
        GameObject? bot = null, creep = null;
        var (world, hero) = Scene(SceneModes.Create(role)!, w =>
        {
            bot = Foe(w, "Bot", new Vector3(0, 0, 3f));
            creep = Foe(w, "Creep", new Vector3(0, 0, 1.5f));
            // Both foes are made before the scene loads and must be kept through it, or the load
            // would take them away.
            w.Objects.DontDestroyOnLoad(bot);
            w.Objects.DontDestroyOnLoad(creep);
        });
        // Both rosters are filled in all four cases. The creep stands at 1.5 and the bot at 3, so
        // a plain search for the nearest would pick the creep in the cup too.
        world.Services.Set<IBattleCupRoster>(new Roster(true, bot));
        world.Services.Set<ICreepRoster>(new Roster(true, creep));
        var controller = hero.GetComponent<New_CC_Controller>()!;
        controller.FindNearEnemies();
        Assert.Equal(expected, controller.targetEnemy?.Name ?? "");
    }

    [Theory]
    [InlineData("teamBattle", 1, 1f, 0f, 0f)]   // the red team in the engine's pure red
    [InlineData("teamBattle", 2, 0f, 0f, 1f)]   // the blue team
    [InlineData("arena", 1, 125 / 255f, 253 / 255f, 35 / 255f)] // not connected: the player's own green
    public void The_ground_circle_shows_team_colours_only_in_the_team_battle(string role, int team, float r, float g, float b)
    {
        // The arena case also registers team 1, yet expects green: a team on record must not
        // colour the circle outside the team battle.
        var (_, hero) = Scene(SceneModes.Create(role)!, w => w.Services.Set<ITeamBattleMode>(new Teams(team)));
        var circle = hero.GetComponent<CharacterCircle>()!;
        Assert.Equal((r, g, b), (circle.miniMapIcon.R, circle.miniMapIcon.G, circle.miniMapIcon.B));
    }

    [Theory]
    [InlineData("stage", true)]
    [InlineData("battleCup", true)]
    [InlineData("heroDefense", true)]
    [InlineData("arena", false)]
    [InlineData("teamBattle", false)]
    public void Only_an_offline_fight_makes_the_hero_purely_local_and_lets_it_go_with_its_scene(string role, bool local)
    {
        var (_, hero) = Scene(SceneModes.Create(role)!);
        // The two answers go together: an offline hero is the registered local player and goes
        // with its scene, while an online one is not registered here and persists across loads.
        Assert.Equal(local, PlayerManager.Shared(hero.World).LocalPlayerInstance == hero);
        Assert.Equal(!local, hero.Persistent);
    }
}
