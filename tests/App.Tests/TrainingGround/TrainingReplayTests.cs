/*
 * Plays one input script twice in the headless training ground with the same seed and requires
 * both dumps to be the same text. It then looks into the first dump to see that the hero ran and
 * turned, since two runs in which nothing happened would match as well.
 */
using System.Text.Json;
using FourBanners.App;

namespace FourBanners.App.Tests.TrainingGround;

public class TrainingReplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fb-training-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Events are in frame order. The last, at frame 190, leaves 30 of the 220 frames to play out
    /// after the attack button is let go.
    /// </summary>
    private const string Script = """
        {"frame":10,"stick":[0,1]}
        {"frame":40,"drag":[60,-20]}
        {"frame":50,"button":"Jump","down":true}
        {"frame":52,"button":"Jump","down":false}
        {"frame":80,"stick":[0.2,0]}
        {"frame":100,"button":"Roll","down":true}
        {"frame":110,"button":"Roll","down":false}
        {"frame":120,"stick":[0,0]}
        {"frame":125,"button":"Attack","down":true}
        {"frame":190,"button":"Attack","down":false}
        """;

    private string Run(string name, string code)
    {
        var input = Path.Combine(dir, "input.jsonl");
        File.WriteAllText(input, Script);
        var dump = Path.Combine(dir, name + ".json");
        var error = new StringWriter();
        var rc = HeadlessRunner.Run(["--headless", "--scene", "TrainingGround", "--frames", "220", "--seed", "7",
            "--set", "charSpawnCode=" + code, "--input", input, "--dump", dump], TextWriter.Null, error);
        // Checked before the dump is read, so a failed run reports its own error and not a missing
        // file.
        Assert.True(rc == 0, error.ToString());
        return File.ReadAllText(dump);
    }

    [Theory]
    [InlineData("warrior")]
    [InlineData("berserk")]
    public void The_same_script_replays_the_same_hero_twice(string code)
    {
        var first = Run("a", code);
        var second = Run("b", code);
        // Compares whole texts, so a single differing digit anywhere in the dump fails the test.
        Assert.Equal(first, second);

        using var doc = JsonDocument.Parse(first);
        // Not every object need have values, hence the TryGetProperty calls; the hero is the first
        // that has New_CC_Player among them.
        var hero = doc.RootElement.GetProperty("objects").EnumerateArray()
            .First(o => o.TryGetProperty("values", out var v) && v.TryGetProperty("New_CC_Player", out _));
        var body = hero.GetProperty("values").GetProperty("New_CC_Player");
        Assert.True(Math.Abs(body.GetProperty("z").GetDouble()) > 1, "the hero ran");
        Assert.NotEqual(0, hero.GetProperty("values").GetProperty("New_CC_Controller").GetProperty("yaw").GetDouble());
    }
}
