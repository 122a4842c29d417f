/*
 * Loads stage scenes into a headless world and checks what was built against the content data the
 * stages come from. The stage number picks a layout and a scene row, the row's build index is what
 * gets loaded, and the expected counts are summed from the layout's creep groups and map letters.
 * Editing a layout therefore moves the expectation with it, while a builder that drops or doubles
 * an object fails.
 */
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes;
using FourBanners.Game.Modes.Level;
using FourBanners.Game.Modes.Stages;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes;

public class StageSceneTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Every_stage_builds_its_level_with_the_hero_its_creeps_and_a_hidden_portal(int stage)
    {
        var f = new FrontEndFixture();
        f.Store.SetString("charSpawnCode", "rogue");
        var layout = new ContentLoader(ContentFolder.Find()).Load<StageLayouts>().Stage(stage)!;
        // Creep kinds must be registered before the scene loads, since the load is what spawns
        // them; Distinct registers a kind once even when several groups share it.
        foreach (var kind in layout.creepGroups.Select(g => g.kind).Distinct()) FrontEndFixture.RegisterCreep(f.World, kind);
        var scene = new ContentLoader(ContentFolder.Find()).Load<SceneTable>().Stage(stage)!;
        f.Load(scene.buildIndex);
        f.Step(2);

        Assert.Equal(stage, StageStatistics.Shared(f.World).CurrentStageNumber);
        var hero = f.World.Objects.FindWithTag("Player");
        Assert.NotNull(hero);
        Assert.NotNull(hero!.GetComponent<PlayerManager>());
        Assert.Same(hero, PlayerManager.Shared(f.World).LocalPlayerInstance); // every stage is an offline fight
        Assert.False(hero.Persistent);
        Assert.Equal(layout.creepGroups.Sum(g => g.count), f.World.Objects.FindAllWithTag("Creep").Count);
        // Each map row is a string with one letter per cell, so rows "..C." and "C..C" would call
        // for three chests.
        Assert.Equal(layout.map.Sum(r => r.Count(c => c == 'C')), f.World.Objects.FindComponents<Chest>().Count);
        Assert.Equal(layout.map.Sum(r => r.Count(c => c == 'o')), f.World.Objects.FindComponents<TreasureDestroy>().Count);
        // The pair of lookups tells hidden from missing: the component search passes over the
        // inactive portal, while the path search still finds its object.
        Assert.Null(f.World.Objects.FindComponent<Portal>());
        Assert.NotNull(f.World.Objects.FindPath("Portal"));
        var wallLayer = f.World.Physics.NameToLayer("Wall");
        var walls = f.World.Objects.FindAllWithTag("Wall");
        Assert.NotEmpty(walls);
        Assert.All(walls, w => Assert.Equal(wallLayer, w.Layer));
        Assert.Equal(layout.map.Sum(r => r.Count(c => c is 't' or 'L')), f.World.Objects.FindAllWithTag("Trap").Count);
        Assert.All(f.World.Objects.FindComponents<Trap>(), t => Assert.True(t.TrapDamage > 0));
        Assert.NotNull(f.World.Objects.FindWithTag("SoundsList"));
    }

    [Fact]
    public void A_stage_places_its_creeps_from_the_games_creep_kinds()
    {
        var f = new FrontEndFixture();
        // Build index 3 is stage 1, hence the layout of stage 1 below. No kinds are registered
        // here, so the creeps have to come from the game's own templates.
        f.Load(3);
        var creeps = f.World.Objects.FindAllWithTag("Creep");
        var layout = new ContentLoader(ContentFolder.Find()).Load<StageLayouts>().Stage(1)!;
        Assert.Equal(layout.creepGroups.Sum(g => g.count), creeps.Count);
        Assert.All(creeps, c => Assert.NotNull(c.GetComponent<FourBanners.Game.Combat.Enemy>()));
        Assert.DoesNotContain(f.World.Log.Lines, l => l.Contains("no creep template"));
    }
}
