using FourBanners.Engine;

namespace FourBanners.Game.Tests.Meta;

public class SceneTableTests
{
    [Fact]
    public void The_game_registers_every_built_scene_of_the_table_and_keeps_reserved_indices_free()
    {
        var world = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        var expected = new Dictionary<int, string>
        {
            [0] = "Boot", [1] = "Launcher", [3] = "Level_1", [4] = "Tutorial",
            [9] = "Level_2", [10] = "Level_3", [11] = "Level_4", [12] = "Level_5", [13] = "Level_6", [14] = "Level_7", [15] = "Level_8",
        };
        foreach (var (index, name) in expected) Assert.Equal(name, world.Scenes.Find(index)?.Name);
        foreach (var reserved in new[] { 5, 6, 7, 8 }) Assert.Null(world.Scenes.Find(reserved));
        Assert.Equal(0, world.Scenes.Table[0].BuildIndex); // the play command opens the first row
    }
}
