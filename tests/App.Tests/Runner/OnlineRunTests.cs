using System.Text.Json;
using FourBanners.App;
using FourBanners.App.CommandLine;

namespace FourBanners.App.Tests.Runner;

/// <summary>Headless runs that join the room service: a dedicated server and two runs meeting in one room.</summary>
public class OnlineRunTests
{
    private static LaunchOptions Options(params string[] args) =>
        GameCommandLine.Parse(args, TextWriter.Null, TextWriter.Null, out _) ?? throw new ArgumentException(string.Join(' ', args));

    /// <summary>A run of the real game's boot scene; a realtime run's 1200 frames are a 20 s cap, not a wait.</summary>
    private static (int code, JsonElement room, string error) Headless(int frames, params string[] extra)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HeadlessRunner.Run(["--headless", "--scene", "Boot", "--frames", frames.ToString(), "--seed", "1", .. extra], output, error);
        var room = code == 0 || output.ToString().Length > 0
            ? JsonDocument.Parse(output.ToString()).RootElement.GetProperty("systems").GetProperty("RoomWatch").Clone()
            : default;
        return (code, room, error.ToString());
    }

    private static string[] Texts(JsonElement list) => list.EnumerateArray().Select(e => e.GetString()!).ToArray();

    [Fact]
    public async Task Two_headless_runs_meet_in_one_room_of_a_dedicated_server()
    {
        using var stop = new CancellationTokenSource();
        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var serverText = new StringWriter();
        var serverLog = TextWriter.Synchronized(serverText);
        var server = Task.Run(() => ServerMode.Run(Options("--server", "--port", "0", "--bind", "127.0.0.1", "--seconds", "60"),
            serverLog, serverLog, stop.Token, listening.SetResult));
        var port = await listening.Task.WaitAsync(TimeSpan.FromSeconds(20));

        // Each run stops as soon as it sees both players in the room, so neither waits out its frames.
        Task<(int code, JsonElement room, string error)> Join(string nick) => Task.Run(() =>
            Headless(1200, "--connect", $"127.0.0.1:{port}", "--nick", nick, "--room", "meet", "--realtime", "--until-players", "2"));
        var runs = await Task.WhenAll(Join("Ann"), Join("Bob")).WaitAsync(TimeSpan.FromSeconds(60));
        stop.Cancel();
        Assert.Equal(0, await server);

        foreach (var (code, room, error) in runs)
        {
            Assert.True(code == 0, error);
            Assert.Equal("meet", room.GetProperty("room").GetString());
            Assert.Equal(["Ann", "Bob"], Texts(room.GetProperty("met")).Order());
            Assert.Equal(2, room.GetProperty("players").GetArrayLength());
            Assert.Single(Texts(room.GetProperty("players")), p => p.EndsWith("(master)"));
        }
        Assert.Equal("Ann", runs[0].room.GetProperty("nick").GetString());
        Assert.Contains("listening on 127.0.0.1", serverText.ToString());
    }

    [Fact]
    public void A_run_hosts_its_own_server_on_the_loopback_address()
    {
        var (code, room, error) = Headless(1200, "--host-port", "0", "--nick", "Solo", "--room", "alone", "--until-players", "1", "--realtime");
        Assert.True(code == 0, error);
        Assert.Equal(["Solo"], Texts(room.GetProperty("met")));
        Assert.Contains("listening on 127.0.0.1", error); // the run's log goes to its error output
    }

    [Fact]
    public void A_run_that_never_meets_enough_players_says_so_and_exits_1()
    {
        var (code, room, error) = Headless(120, "--host-port", "0", "--nick", "Solo", "--room", "alone", "--until-players", "2");
        Assert.Equal(1, code);
        Assert.Contains("the room never held 2 players in 120 frames (met: ", error);
        Assert.Equal("Solo", room.GetProperty("nick").GetString()); // the dump is still written
    }

    [Fact]
    public void A_dedicated_server_given_seconds_stops_by_itself()
    {
        var log = new StringWriter();
        Assert.Equal(0, ServerMode.Run(Options("--server", "--port", "0", "--bind", "127.0.0.1", "--seconds", "0.2"), log, log, CancellationToken.None));
        Assert.Contains("room server stopped", log.ToString());
    }
}
