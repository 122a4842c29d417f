using FourBanners.Engine;

namespace FourBanners.Game.Tests.Content;

/// <summary>
/// Every template and every scene the game registers is built from the real content and run for a
/// moment: a missing partner throws while building, and a fault logged during a step fails the step.
/// </summary>
public class TemplateLintTests
{
    private static World NewWorld() => GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });

    public static TheoryData<string> TemplatePaths()
    {
        var data = new TheoryData<string>();
        foreach (var t in NewWorld().Templates.All.OrderBy(t => t.Path, StringComparer.Ordinal)) data.Add(t.Path);
        return data;
    }

    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in NewWorld().Scenes.Table.OrderBy(s => s.BuildIndex)) data.Add(s.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(TemplatePaths))]
    public void Every_template_builds_and_runs_without_a_fault(string path)
    {
        var world = NewWorld();
        // Many templates look for their scene's partners (camera, canvas); the training ground has them.
        world.Scenes.Load(Game.Modes.TrainingGround.SceneName);
        world.StepFrames(2);
        world.Instantiate(path, new System.Numerics.Vector3(3, 0, 3)); // throws on a missing partner
        world.StepFrames(30); // throws on a logged fault
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_builds_and_runs_without_a_fault(string name)
    {
        var world = NewWorld();
        world.Scenes.Load(name);
        world.StepFrames(120); // throws on a missing partner or a logged fault
    }
}
