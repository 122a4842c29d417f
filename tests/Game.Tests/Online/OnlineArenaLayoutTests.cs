/*
 * Checks hand-drawn arena maps and the team field built from one. Small maps go through the
 * layout's fault check, which must return nothing for a sound map and name the problem otherwise.
 * The "Arena2" level is then built into an empty world, and its spawn points are compared with the
 * walls standing there.
 */
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Modes.Stages;
using FourBanners.Game.Online.Arena;

namespace FourBanners.Game.Tests.Online;

public class OnlineArenaLayoutTests
{
    private static readonly StageLook Look = new("#808080", "Stone", "#606060", "Stone", "#8CC4EE", "#CFE3F2", "#687080", "#FFD27A");

    /// <summary>
    /// Rows and columns count from zero: in the last map the wall at column 3 cuts the spawn at
    /// column 1 off from column 4, the first cell reported.
    /// </summary>
    [Theory]
    [InlineData(new[] { "#####", "#S.R#", "#xIF#", "#B..#", "#####" }, null)]
    [InlineData(new[] { "#####", "#S.?#", "#####" }, "'?' is not a map cell")]
    [InlineData(new[] { "#####", "#S...", "#####" }, "open to the outside")]
    [InlineData(new[] { "#####", "#...#", "#####" }, "needs at least one spawn point")]
    [InlineData(new[] { "#######", "#S.#..#", "#######" }, "row 1 column 4: cannot be reached")]
    public void A_map_names_what_is_wrong_with_it(string[] map, string? fault)
    {
        var faults = new OnlineArenaLayout("test", Look, map).Faults().ToList();
        if (fault == null) Assert.Empty(faults);
        else Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void The_team_field_hands_back_each_teams_spawn_points_inside_its_walls()
    {
        var world = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        // The probe scene adds nothing of its own, so each "Wall" found later comes from the
        // builder.
        world.Scenes.Add(900, "layout probe", w => { });
        world.Scenes.Load(900);
        var place = OnlineArenaBuilder.Build(world, "Arena2");
        Assert.Empty(place.Spawns);
        Assert.Equal(6, place.RedSpawns.Count);
        Assert.Equal(6, place.BlueSpawns.Count);
        // Red starts at the near end, blue at the far end (the first row).
        Assert.True(place.RedSpawns.Max(p => p.Z) < place.BlueSpawns.Min(p => p.Z));
        var walls = world.Objects.All().Where(o => o.Name == "Wall").Select(o => o.Transform.Position).ToList();
        Assert.All(place.AllSpawns, s => Assert.True(walls.Min(w => w.Z) < s.Z && s.Z < walls.Max(w => w.Z)));
        Assert.Throws<InvalidOperationException>(() => OnlineArenaBuilder.Build(world, "no such level"));
    }
}
