/*
 * Tests the checks on stage maps and on the scene table, then the shipped content itself. Small
 * maps written as rows of characters go through Faults, which returns messages instead of
 * throwing. The real layouts and scene table are loaded from the content folder, so editing those
 * files can fail a test here.
 */
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes.Stages;

namespace FourBanners.Game.Tests.Modes;

public class StageLayoutTests
{
    /// <summary>
    /// One creep group is listed, so a 1 in a map is valid and a 2 is not. The other arguments are
    /// fillers that raise no fault, as the sound map below shows.
    /// </summary>
    private static StageLayout Layout(params string[] map) =>
        new(1, new StageLook("#000000", "Grass", "#000000", "Stone", "#000000", "#000000", "#000000", "#000000"), 0, 1, 1, [new CreepGroup("Skeleton", 1)], map);

    /// <summary>
    /// Each map departs from the sound one by a single mistake. In "#S1C#P#", for instance, a wall
    /// cuts the portal off from the start.
    /// </summary>
    [Theory]
    [InlineData("needs exactly one start", "#####", "#.1P#", "#.C.#", "#####")]
    [InlineData("open to the outside", "#####", "#S1P.", "#.C.#", "#####")]
    [InlineData("not a map cell", "#####", "#S1P#", "#.Cx#", "#####")]
    [InlineData("cannot be reached", "#######", "#S1C#P#", "#######")]
    [InlineData("creep group 2 is not listed", "#####", "#S2P#", "#.C1#", "#####")]
    [InlineData("placed nowhere", "#####", "#S.P#", "#.C.#", "#####")]
    [InlineData("needs exactly one portal", "#####", "#S1.#", "#.C.#", "#####")]
    [InlineData("at least one chest", "#####", "#S1P#", "#...#", "#####")]
    public void A_broken_map_is_named_with_what_is_wrong(string fault, params string[] map)
    {
        // Looks for the expected text among the faults, so a map may raise others as well.
        Assert.Contains(Layout(map).Faults(), f => f.Contains(fault));
    }

    [Fact]
    public void A_sound_map_has_no_faults() => Assert.Empty(Layout("#####", "#S1P#", "#.C.#", "#####").Faults());

    [Fact]
    public void The_eight_stages_grow_harder_and_each_has_a_scene_and_a_look_of_its_own()
    {
        var loader = new ContentLoader(ContentFolder.Find());
        var layouts = loader.Load<StageLayouts>();
        var table = loader.Load<SceneTable>();
        Assert.Equal(Enumerable.Range(1, 8), layouts.stages.Select(s => s.number).Order());
        Assert.All(table.StageIndices(), id => Assert.True(id >= 0));
        // A stage's creeps are the sum of the counts in its groups. Sorting by number first makes
        // the comparison independent of the order in the content file.
        var creeps = layouts.stages.OrderBy(s => s.number).Select(s => s.creepGroups.Sum(g => g.count)).ToList();
        // Equal totals fail too, since each stage needs strictly more creeps than the one before
        // it.
        for (var i = 1; i < creeps.Count; i++) Assert.True(creeps[i] > creeps[i - 1], $"stage {i + 1} has no more creeps than stage {i}");
        Assert.Equal(8, layouts.stages.Select(s => s.look).Distinct().Count());
        Assert.All(layouts.stages, s => Assert.Contains(s.map, row => row.Contains('t')));
    }

    [Fact]
    public void The_scene_table_must_keep_the_fixed_indices()
    {
        // The table is valid JSON, but index 1 is named "Menu" where "Launcher" is required, so
        // the error must come from the content rules and not from the parser.
        var json = """{ "scenes": [ { "buildIndex": 0, "name": "Boot", "role": "boot" }, { "buildIndex": 1, "name": "Menu", "role": "menu" }, { "buildIndex": 4, "name": "T", "role": "tutorial" } ] }""";
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<SceneTable>(json, "scenes.json"));
        Assert.Contains(e.Errors, x => x.Message.Contains("build index 1 must be the menu scene named \"Launcher\""));
    }
}
