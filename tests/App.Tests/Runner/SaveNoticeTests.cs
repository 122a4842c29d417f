/*
 * Plays the main menu with a profile that cannot be saved and checks that the player is told once
 * and can play on. Run starts the whole program headless with a click script, then returns the
 * dumped objects by path, the dumped store and the error output. The failure is provoked by a
 * folder standing where the settings file should go.
 */
using System.Text.Json;
using FourBanners.App;

namespace FourBanners.App.Tests.Runner;

/// <summary>A profile whose saves the disk refuses, played through the real main menu.</summary>
public class SaveNoticeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fb-save-notice-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Asserts exit code 0 itself, so callers get only finished runs: a failed save must not fail
    /// the game.
    /// </summary>
    private (Dictionary<string, JsonElement> objects, JsonElement store, string error) Run(string profile, int frames, params string[] input)
    {
        var script = Path.Combine(dir, $"input{Guid.NewGuid():N}.jsonl");
        File.WriteAllLines(script, input);
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(["--headless", "--scene", "Launcher", "--frames", frames.ToString(), "--seed", "1", "--profile", profile, "--input", script],
            output, error, FourBanners.Game.GameWorld.Create);
        Assert.True(code == 0, error.ToString());
        var root = JsonDocument.Parse(output.ToString()).RootElement;
        var objects = new Dictionary<string, JsonElement>();
        foreach (var o in root.GetProperty("objects").EnumerateArray())
            objects.TryAdd(o.GetProperty("path").GetString()!, o.Clone());
        return (objects, root.GetProperty("store").Clone(), error.ToString());
    }

    /// <summary>
    /// Throws when the path is not in the dump, so a missing widget cannot pass for an inactive
    /// one.
    /// </summary>
    private static bool Active(Dictionary<string, JsonElement> objects, string path) => objects[path].GetProperty("active").GetBoolean();

    [Fact]
    public void The_menu_tells_the_player_once_that_saving_fails()
    {
        // A folder where the settings file belongs: every save of the first start fails.
        string Profile(string name)
        {
            // Each name gives a new profile, so the second run is a first start as well and shows
            // the notice afresh.
            var profile = Path.Combine(dir, name);
            Directory.CreateDirectory(Path.Combine(profile, "settings"));
            return profile;
        }

        var (shown, _, _) = Run(Profile("first"), 5);
        Assert.True(Active(shown, "Canvas/RecoveryNotice"));
        var message = shown["Canvas/RecoveryNotice/Box/Message"].GetProperty("values").GetProperty("Text").GetProperty("text").GetString();
        Assert.Contains("could not be saved", message);

        // Closed, it stays closed while later saves keep failing.
        var (closed, store, log) = Run(Profile("second"), 40, "{\"frame\": 8, \"click\": \"RecoveryNotice/Box/Close\"}", "{\"frame\": 14, \"click\": \"Mage\"}", "{\"frame\": 24, \"click\": \"Rogue\"}");
        // The notice is closed at frame 8, and the hero picks at frames 14 and 24 come after it,
        // so a notice raised again by either would still be open in the dump at frame 40.
        Assert.False(Active(closed, "Canvas/RecoveryNotice"));
        // The game plays on with what it could not save.
        Assert.Equal("rogue", store.GetProperty("charSpawnCode").GetString());
        // Exactly one line may report the failure, however many saves were tried during the run.
        Assert.Single(log.Split('\n'), l => l.Contains("could not save"));
    }
}
