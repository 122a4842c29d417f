/*
 * Runs real scenes headless with scripted clicks and checks the JSON dump each run writes at its
 * end. Run writes the script to a temporary folder, starts the runner and indexes the dumped
 * objects by scene path, so the tests can look widgets up by path. The folder lives as long as the
 * test instance and is deleted by Dispose.
 */
using System.Text.Json;
using FourBanners.App;

namespace FourBanners.App.Tests.Runner;

/// <summary>Runs of the real game's scenes, read back from their dumps as a bug report would be.</summary>
public class RealSceneDumpTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fb-real-dump-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Returns the exit code instead of asserting on it, because one test expects a failure. When
    /// the code is not 0 the output is not parsed and the dictionary stays empty, so check the code
    /// before looking up a path.
    /// </summary>
    private (int code, Dictionary<string, JsonElement> objects, string error) Run(string scene, int frames, string[] input, params string[] extra)
    {
        // A fresh name for each run, as one test may run twice in the same folder.
        var script = Path.Combine(dir, $"input{Guid.NewGuid():N}.jsonl");
        File.WriteAllLines(script, input);
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HeadlessRunner.Run(["--headless", "--scene", scene, "--frames", frames.ToString(), "--seed", "3", "--input", script, .. extra], output, error);
        var objects = new Dictionary<string, JsonElement>();
        if (code == 0)
            foreach (var o in JsonDocument.Parse(output.ToString()).RootElement.GetProperty("objects").EnumerateArray())
                objects.TryAdd(o.GetProperty("path").GetString()!, o.Clone());
        return (code, objects, error.ToString());
    }

    [Fact]
    public void A_stage_dump_shows_the_hero_fight_numbers()
    {
        var (code, objects, error) = Run("Level_1", 30, [], "--set", "charSpawnCode=warrior", "--set", "Warriorlevel=7");
        Assert.True(code == 0, error);
        // Single also fails when a second object is tagged Player and carries the component, so
        // the numbers below belong to the only hero.
        var hero = objects.Values.Single(o => o.TryGetProperty("values", out var v) && v.TryGetProperty("PlayerManager", out _) && o.GetProperty("tag").GetString() == "Player");
        var record = hero.GetProperty("values").GetProperty("PlayerManager");
        string[] fields = ["Health", "maxHealth", "Mana", "maxMana", "Level", "exp", "str", "agi", "intl", "physDmg", "magDmg", "armor"];
        // Compares the order as well as the names, so adding, dropping or moving a dumped field
        // fails here.
        Assert.Equal(fields, record.EnumerateObject().Select(p => p.Name));
        Assert.Equal(7, record.GetProperty("Level").GetInt32());
        Assert.True(record.GetProperty("maxHealth").GetDouble() > 0);
        Assert.Equal(record.GetProperty("maxHealth").GetDouble(), record.GetProperty("Health").GetDouble());
    }

    /// <summary>
    /// The first click opens the stage panel and the second the pop-up over it. The frames between
    /// give each panel time to open before the next click, and runs of 20 frames leave room for one
    /// more at frame 15.
    /// </summary>
    private static readonly string[] OpenFirstStage = ["{\"frame\": 5, \"click\": \"Stages\"}", "{\"frame\": 10, \"click\": \"Stage1\"}"];

    [Fact]
    public void Menu_widgets_are_clicked_by_path_and_their_state_is_in_the_dump()
    {
        var (code, opened, error) = Run("Launcher", 20, OpenFirstStage);
        Assert.True(code == 0, error);
        Assert.True(opened["Canvas/StagePopUp"].GetProperty("active").GetBoolean());
        Assert.True(opened["Canvas/StagePopUp/Box/Close"].GetProperty("values").GetProperty("Button").GetProperty("interactable").GetBoolean());
        Assert.Equal("Stages", opened["Canvas/MainMenu/Stages/Text"].GetProperty("values").GetProperty("Text").GetProperty("text").GetString());

        // The same steps plus a click on the pop-up's own Close. The partial path is needed
        // because the panel beneath has a Close button too.
        var (closedCode, closed, closedError) = Run("Launcher", 20, [.. OpenFirstStage, "{\"frame\": 15, \"click\": \"StagePopUp/Box/Close\"}"]);
        Assert.True(closedCode == 0, closedError);
        Assert.False(closed["Canvas/StagePopUp"].GetProperty("active").GetBoolean());
        Assert.True(closed["Canvas/StagesPanel"].GetProperty("active").GetBoolean()); // only the pop-up closed
    }

    [Fact]
    public void A_name_two_open_panels_share_stops_the_run_naming_the_frame_and_both_paths()
    {
        // Both panels are open by frame 15, so the bare name fits two buttons and the run ends
        // with code 2 instead of picking one.
        var (code, _, error) = Run("Launcher", 20, [.. OpenFirstStage, "{\"frame\": 15, \"click\": \"Close\"}"]);
        Assert.Equal(2, code);
        Assert.Contains("input at frame 15, click \"Close\": 2 active objects match (Canvas/StagesPanel/Box/Close, Canvas/StagePopUp/Box/Close)", error);
    }
}
