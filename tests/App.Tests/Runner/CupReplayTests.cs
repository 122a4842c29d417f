using System.Text.Json;
using FourBanners.App;

namespace FourBanners.App.Tests.Runner;

/// <summary>
/// A strong warrior wins the first stage of the first Bronze map in the first arena by the kept input
/// script (walk a round, stop and swing, walk on), and the run is a bug report: it replays to the same dump.
/// </summary>
public class CupReplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fb-cup-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    private static readonly string Script = Path.Combine(AppContext.BaseDirectory, "Runner", "Fixtures", "cup-bronze-win.jsonl");

    private string Run(string name)
    {
        var dump = Path.Combine(dir, name + ".json");
        var error = new StringWriter();
        var rc = HeadlessRunner.Run(["--headless", "--scene", "BattleCup", "--frames", "2400", "--seed", "3",
            "--profile", Path.Combine(dir, name),
            "--set", "PlayerName=Tester", "--set", "charSpawnCode=warrior",
            "--set", "Warriorlevel=40", "--set", "Warriorstr=400", "--set", "Warrioragi=200",
            "--input", Script, "--dump", dump], TextWriter.Null, error);
        Assert.True(rc == 0, error.ToString());
        return File.ReadAllText(dump);
    }

    [Fact]
    public void The_kept_script_wins_bronze_map_0_stage_1_and_replays_to_the_same_dump()
    {
        var first = Run("a");
        Assert.Equal(first, Run("b"));

        using var doc = JsonDocument.Parse(first);
        var root = doc.RootElement;
        Assert.Equal("BattleCup", root.GetProperty("scene").GetString());
        var cup = root.GetProperty("objects").EnumerateArray()
            .Select(o => o.TryGetProperty("values", out var v) && v.TryGetProperty("BattleCupMode", out var m) ? m : default)
            .Single(m => m.ValueKind == JsonValueKind.Object);
        Assert.Equal("Won", cup.GetProperty("outcome").GetString());
        Assert.Equal("Bronze", cup.GetProperty("league").GetString());
        Assert.Equal(0, cup.GetProperty("map").GetInt32());
        Assert.Equal(1, cup.GetProperty("stage").GetInt32());
        Assert.True(cup.GetProperty("killsCount").GetInt32() >= 1, "the hero felled bots of its own");
        // Stage 1 pays 25 × 4 × (4 + 1) coins and 5 × (1 + 4) crystals, stored, and the map moves on to stage 2.
        var store = root.GetProperty("store");
        Assert.Equal(500, store.GetProperty("PersonResourcesCoins").GetInt32());
        Assert.Equal(25, store.GetProperty("PersonResourcesCrystals").GetInt32());
        Assert.Equal(2, store.GetProperty("currentLeagueLeague_MapName_Stage").GetInt32());
    }
}
