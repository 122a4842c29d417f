/*
 * Checks that a walk made in one game process ends at the same place in another, through a real
 * server on this machine. The server's output sets the order: one line gives the port both games
 * connect to, and a later one shows that the first game's room exists, so the second may start.
 * Each game writes a JSON dump at a chosen frame, and Read turns the dumps into hero positions,
 * which are compared once both games have exited.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;

namespace FourBanners.App.Tests.Runner;

/// <summary>
/// The real executable three times: a dedicated server and two headless games that quick-match into the
/// free-for-all level, as two players starting the game would.
/// </summary>
public class ArenaProcessTests
{
    private static string GameAssembly()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "FourBanners.dll");
        // Checked here so that a missing build fails with its path, not with an exit code from
        // dotnet.
        Assert.True(File.Exists(path), $"the game was not built next to the tests ({path})");
        return path;
    }

    private static Process Start(IEnumerable<string> args)
    {
        // Output can only be redirected when the shell is not used to start the process.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameAssembly());
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>The heroes of a dump: position, whether it is another player's copy, and the spawn point of the run's own hero.</summary>
    private static (List<(Vector3 At, bool Copy)> Heroes, Vector3 Spawn) Read(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var heroes = new List<(Vector3, bool)>();
        var spawn = Vector3.Zero;
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (!o.TryGetProperty("values", out var values)) continue;
            if (values.TryGetProperty("New_CC_NetworkPlayer", out var replica))
            {
                var p = o.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()).ToArray();
                heroes.Add((new Vector3(p[0], p[1], p[2]), replica.GetProperty("copy").GetBoolean()));
            }
            // The dump gives the spawn point as X and Z only, so its height is taken as 0. Without
            // a spawnX the result stays at the origin.
            if (values.TryGetProperty("GameManager", out var manager) && manager.TryGetProperty("spawnX", out var x))
                spawn = new Vector3(x.GetSingle(), 0, manager.GetProperty("spawnZ").GetSingle());
        }
        return (heroes, spawn);
    }

    [Fact]
    public async Task Two_games_quick_match_into_the_arena_see_both_heroes_and_a_walk_reaches_the_other_within_half_a_unit()
    {
        var dir = Directory.CreateTempSubdirectory("four-banners-arena-");
        // Port 0 lets the system choose a free port, so the number has to be read from the
        // server's output.
        using var server = Start(["--server", "--port", "0", "--bind", "127.0.0.1", "--seconds", "90"]);
        var serverLines = new List<string>();
        // Without this option the rest of the test could continue on the thread that raises the
        // output event and hold up the server's later lines.
        var port = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var roomMade = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data == null) return;
            lock (serverLines) serverLines.Add(e.Data);
            // Takes the word after "port" and drops a trailing comma, so "port 7777," gives 7777.
            // The Try form lets a second matching line pass without an exception.
            if (e.Data.Contains("listening") && int.TryParse(e.Data.Split(' ').SkipWhile(w => w != "port").Skip(1).FirstOrDefault()?.TrimEnd(','), out var p)) port.TrySetResult(p);
            if (e.Data.Contains("master loads level \"Arena\"")) roomMade.TrySetResult();
        };
        server.BeginOutputReadLine();
        try
        {
            var address = $"127.0.0.1:{await port.Task.WaitAsync(TimeSpan.FromSeconds(30))}";
            // The nick also names the profile folder and the dump, which keeps the two games'
            // files apart.
            string[] Run(string nick, int frames, int dumpAt) =>
                ["--headless", "--scene", "Arena", "--frames", frames.ToString(), "--dump-at", dumpAt.ToString(), "--seed", "1", "--realtime",
                 "--connect", address, "--nick", nick, "--profile", Path.Combine(dir.FullName, nick), "--dump", Path.Combine(dir.FullName, nick + ".json")];

            // Ann makes the room; Bob comes once it is there, walks forward for two seconds and stands.
            using var ann = Start(Run("Ann", 1500, 1200));
            await roomMade.Task.WaitAsync(TimeSpan.FromSeconds(40));
            var walk = Path.Combine(dir.FullName, "walk.jsonl");
            // Bob's own dump is taken at frame 900, 580 frames after the key goes up, so he is
            // compared standing still and not in the middle of a step.
            File.WriteAllLines(walk, ["{\"frame\": 200, \"key\": \"W\", \"down\": true}", "{\"frame\": 320, \"key\": \"W\", \"down\": false}"]);
            using var bob = Start([.. Run("Bob", 1200, 900), "--input", walk]);
            var outputs = await Task.WhenAll(new[] { ann, bob }.Select(async p =>
            {
                // The error stream is read while standard output is drained. Reading one after the
                // other could leave the game blocked on a full pipe.
                var text = p.StandardError.ReadToEndAsync();
                await p.StandardOutput.ReadToEndAsync();
                await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(90));
                return (p.ExitCode, await text);
            }));
            foreach (var (code, text) in outputs) Assert.True(code == 0, $"exit {code}: {text}\nserver:\n{string.Join("\n", serverLines)}");

            var (annSaw, _) = Read(Path.Combine(dir.FullName, "Ann.json"));
            var (bobSaw, bobSpawn) = Read(Path.Combine(dir.FullName, "Bob.json"));
            // Each saw two heroes: its own and the other's copy.
            Assert.Equal([false, true], annSaw.Select(h => h.Copy).Order());
            // Order puts false before true, so the order of the heroes in the dump does not
            // matter.
            Assert.Equal([false, true], bobSaw.Select(h => h.Copy).Order());
            var bobHimself = bobSaw.Single(h => !h.Copy).At;
            var bobOnAnns = annSaw.Single(h => h.Copy).At;
            // Rules out an empty success: had the key done nothing, Bob and his copy could still
            // agree at the spawn point.
            Assert.True(Vector3.Distance(bobHimself, bobSpawn) > 1, $"Bob walked from {bobSpawn} to {bobHimself}");
            Assert.True(Vector3.Distance(bobHimself, bobOnAnns) < 0.5f, $"Bob stands at {bobHimself}, his copy on Ann's side at {bobOnAnns}");
        }
        finally
        {
            // The server and its child processes are stopped on failure as well, before the folder
            // is deleted.
            if (!server.HasExited) server.Kill(true);
            dir.Delete(recursive: true);
        }
    }
}
