using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace FourBanners.App.Tests.Runner;

/// <summary>
/// Melee blows between games in separate processes, each on its own clock, as two windows play: the attacker
/// walks up to the victim and taps the attack button for a single frame at a time, shorter than the gap
/// between two of its hero's updates. The blow is weighed on the victim's game, by the attacker's copy there.
/// </summary>
public class SwingRunTests
{
    private static string GameAssembly()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "FourBanners.dll");
        Assert.True(File.Exists(path), $"the game was not built next to the tests ({path})");
        return path;
    }

    private sealed record Game(string Nick, Process Process, string Dump);

    private static Game Start(DirectoryInfo dir, int port, string scene, string? room, string nick, int frames, int dumpAt, string[] script)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var dump = Path.Combine(dir.FullName, nick + ".json");
        string[] args = [GameAssembly(), "--headless", "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--dump-at", dumpAt.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--realtime", "--connect", $"127.0.0.1:{port}",
            "--nick", nick, "--profile", Path.Combine(dir.FullName, nick), "--dump", dump];
        if (room != null) args = [.. args, "--room", room];
        if (script.Length > 0)
        {
            var input = Path.Combine(dir.FullName, nick + ".jsonl");
            File.WriteAllLines(input, script);
            args = [.. args, "--input", input];
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return new Game(nick, Process.Start(psi)!, dump);
    }

    private static async Task Finish(OnlineRunTests.Server server, params Game[] games)
    {
        var outcomes = await Task.WhenAll(games.Select(async g =>
        {
            var error = g.Process.StandardError.ReadToEndAsync();
            await g.Process.StandardOutput.ReadToEndAsync();
            await g.Process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
            return (g.Nick, g.Process.ExitCode, Error: await error);
        }));
        foreach (var (nick, code, error) in outcomes) Assert.True(code == 0, $"{nick} exit {code}: {error}\nserver:\n{server.Log}");
    }

    private static async Task WaitForRoom(OnlineRunTests.Server server, string line)
    {
        var clock = Stopwatch.StartNew();
        while (!server.Log.Contains(line, StringComparison.Ordinal))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(40), $"no \"{line}\" from the server:\n{server.Log}");
            await Task.Delay(100);
        }
    }

    /// <summary>A hero of a dump: its owner ("" for the game's own), where it stands, its health and layer.</summary>
    private sealed record Hero(string Owner, Vector3 At, float Health, float MaxHealth, int Layer, float PhysDmg, float Armor);

    private static List<Hero> Heroes(Game g)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(g.Dump));
        var heroes = new List<Hero>();
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (!o.TryGetProperty("values", out var values) || !values.TryGetProperty("New_CC_NetworkPlayer", out var replica)) continue;
            var p = o.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            var record = values.GetProperty("PlayerManager");
            heroes.Add(new Hero(replica.GetProperty("copy").GetBoolean() ? replica.GetProperty("owner").GetString()! : "",
                new Vector3(p[0], p[1], p[2]), record.GetProperty("Health").GetSingle(), record.GetProperty("maxHealth").GetSingle(),
                o.GetProperty("layer").GetInt32(), record.GetProperty("physDmg").GetSingle(), record.GetProperty("armor").GetSingle()));
        }
        return heroes;
    }

    private static Hero Own(Game g) => Heroes(g).Single(h => h.Owner == "");

    private static Hero CopyOf(Game on, string owner) =>
        Heroes(on).SingleOrDefault(h => h.Owner == owner) ?? throw new Xunit.Sdk.XunitException($"{on.Nick} has no copy of {owner}'s hero");

    // Keys run the hero in the camera's frame: W ahead, S back, A and D aside.
    private static IEnumerable<string> Hold(string key, int from, int to) =>
        [$$"""{"frame": {{from}}, "key": "{{key}}", "down": true}""", $$"""{"frame": {{to}}, "key": "{{key}}", "down": false}"""];

    // One-frame taps of the attack button, the quickest a player can press it.
    private static IEnumerable<string> Taps(int from, int count, int every) =>
        Enumerable.Range(0, count).SelectMany(i => new[]
        {
            $$"""{"frame": {{from + i * every}}, "button": "Attack", "down": true}""",
            $$"""{"frame": {{from + i * every + 1}}, "button": "Attack", "down": false}""",
        });

    private static void StandsBefore(Hero attacker, Hero victim, string what) =>
        Assert.True(Vector3.Distance(attacker.At, victim.At) is > 1f and < 2.2f, $"{what}: the attacker stands at {attacker.At}, the victim at {victim.At}");

    [Fact]
    public async Task In_the_team_battle_a_teammates_quick_swings_do_nothing_and_an_opponents_land_where_the_victim_lives()
    {
        var dir = Directory.CreateTempSubdirectory("four-banners-swing-");
        await using var server = OnlineRunTests.Server.Start("127.0.0.1");
        try
        {
            // Ann (red, the room's maker) stands at her spawn. Cid, red too, walks round to stand right behind her,
            // facing her back, and swings; Bob (blue) comes down the field to face her and swings later.
            var ann = Start(dir, server.Port, "Arena2", "swing", "Ann", 2200, 960, []);
            await WaitForRoom(server, "'Ann' joined room \"swing\"");
            var bob = Start(dir, server.Port, "Arena2", "swing", "Bob", 1800, 1750,
                [.. Hold("A", 100, 380), .. Hold("W", 380, 685), .. Taps(1300, 6, 70)]);
            await WaitForRoom(server, "'Bob' joined room \"swing\"");
            var cid = Start(dir, server.Port, "Arena2", "swing", "Cid", 1900, 1850,
                [.. Hold("S", 60, 100), .. Hold("D", 100, 260), .. Hold("W", 260, 285), .. Taps(320, 6, 70)]);
            await Finish(server, ann, bob, cid);

            // On Ann's own game, after Cid's swings and before Bob's: Cid's copy stood right behind her, on the
            // teammate layer, and her hero is whole.
            var annHerself = Own(ann);
            var cidOnAnns = CopyOf(ann, "Cid");
            StandsBefore(cidOnAnns, annHerself, "Cid behind Ann on her game");
            Assert.Equal(14, cidOnAnns.Layer);
            Assert.Equal(annHerself.MaxHealth, annHerself.Health);

            // Later, on Bob's game: he stood before her, and the health her own game weighed and streamed fell by at
            // least one blow of his.
            var bobHimself = Own(bob);
            var annOnBobs = CopyOf(bob, "Ann");
            StandsBefore(bobHimself, annOnBobs, "Bob before Ann on his game");
            Assert.Equal(8, annOnBobs.Layer);
            Assert.True(annOnBobs.Health <= annOnBobs.MaxHealth - (bobHimself.PhysDmg - annOnBobs.Armor) + 1,
                $"Ann's health on Bob's game is {annOnBobs.Health} of {annOnBobs.MaxHealth} after his swings");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task In_the_free_for_all_arena_quick_swings_land_on_the_victims_own_game()
    {
        var dir = Directory.CreateTempSubdirectory("four-banners-swing-");
        await using var server = OnlineRunTests.Server.Start("127.0.0.1");
        try
        {
            // Both quick-match into the arena; Bob starts behind Ann, both facing the far end: he steps up and swings.
            var ann = Start(dir, server.Port, "Arena", null, "Ann", 900, 600, []);
            await WaitForRoom(server, "master loads level \"Arena\"");
            var bob = Start(dir, server.Port, "Arena", null, "Bob", 800, 550, [.. Hold("W", 100, 125), .. Taps(200, 4, 70)]);
            await Finish(server, ann, bob);

            var annHerself = Own(ann);
            var bobOnAnns = CopyOf(ann, "Bob");
            StandsBefore(bobOnAnns, annHerself, "Bob before Ann on her game");
            Assert.True(annHerself.Health <= annHerself.MaxHealth - (bobOnAnns.PhysDmg - annHerself.Armor) + 1,
                $"Ann's health on her own game is {annHerself.Health} of {annHerself.MaxHealth} after Bob's swings");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
