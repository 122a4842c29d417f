using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes;
using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Tests.Meta;

public class SceneTableTests
{
    /// <summary>Roles whose scene builders are still to be written: their rows hold index and name, and nothing loads there.</summary>
    private static readonly string[] AwaitingBuilders = [];

    [Fact]
    public void Every_row_plays_its_roles_mode_and_only_the_roles_still_awaiting_a_builder_have_no_scene()
    {
        var world = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        var expected = new Dictionary<int, string>
        {
            [0] = "Boot", [1] = "Launcher", [3] = "Level_1", [4] = "Tutorial",
            [9] = "Level_2", [10] = "Level_3", [11] = "Level_4", [12] = "Level_5", [13] = "Level_6", [14] = "Level_7", [15] = "Level_8",
        };
        foreach (var (index, name) in expected) Assert.Equal(name, world.Scenes.Find(index)?.Name);
        Assert.Equal(0, world.Scenes.Table[0].BuildIndex); // the play command opens the first row

        var table = world.Content().Load<SceneTable>();
        var modes = SceneModes.Of(world);
        foreach (var row in table.scenes)
        {
            Assert.Equal(row.role, modes.ForScene(row.buildIndex)?.Role);
            var built = world.Scenes.Find(row.buildIndex) != null;
            // A builder landing for one of these roles must take it off the list, and a role that lost its builder shows here.
            Assert.True(built != AwaitingBuilders.Contains(row.role), $"row {row.buildIndex} \"{row.name}\" ({row.role}): scene registered = {built}");
        }
        foreach (var role in AwaitingBuilders) Assert.NotEmpty(table.WithRole(role));
        Assert.Equal(["BattleCup", "BattleCup1", "BattleCup2", "BattleCup3"], table.WithRole("battleCup").OrderBy(r => r.buildIndex).Select(r => r.name));
        Assert.Equal([5, 6, 7, 8], table.WithRole("battleCup").Select(r => r.buildIndex).Order());
        Assert.Equal(16, Assert.Single(table.WithRole("heroDefense")).buildIndex);
        Assert.Equal(["Arena", "Arena3"], table.WithRole("arena").Select(r => r.name));
        Assert.Equal("Arena2", Assert.Single(table.WithRole("teamBattle")).name);
    }

    [Fact]
    public void A_role_no_mode_answers_to_is_a_content_error_naming_the_file_and_the_field()
    {
        var json = File.ReadAllText(Path.Combine(ContentFolder.Find(), "scenes.json"))
            .Replace("\"name\": \"Arena3\", \"role\": \"arena\"", "\"name\": \"Arena3\", \"role\": \"arenna\"");
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<SceneTable>(json, "scenes.json"));
        var error = Assert.Single(e.Errors);
        Assert.Equal("scenes.json", error.File);
        Assert.EndsWith("role", error.Path);
        Assert.Contains("arenna", error.Message);
    }

    /// <summary>Where the game asks "where am I", the scene that is loaded answers through its mode.</summary>
    [Theory]
    [InlineData(1, false, false, true)]                      // the menu: no fight, the settings set the music
    [InlineData(3, true, true, false)]                       // a stage: an offline fight, hero purely local
    [InlineData(4, true, true, false)]                       // the lesson
    [InlineData(TrainingGround.BuildIndex, true, true, false)]
    public void The_loaded_scene_answers_through_the_mode_of_its_row(int buildIndex, bool fight, bool offline, bool music)
    {
        var f = new FrontEndFixture();
        f.Store.SetString("PlayerName", "Tester");
        f.Load(buildIndex);
        var mode = SceneMode.Of(f.World);
        Assert.Equal((fight, offline, music), (mode.HoldsFight, mode.IsOfflineFight, mode.SettingsControlMusic));
        // A fight scene gets the fight brought in; the menu does not.
        Assert.Equal(fight, f.World.Objects.Find("CombatStage") != null);
    }
}
