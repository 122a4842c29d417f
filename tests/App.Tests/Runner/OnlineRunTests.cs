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
    internal static (int code, JsonElement room, string error) Headless(int frames, params string[] extra)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HeadlessRunner.Run(["--headless", "--scene", "Boot", "--frames", frames.ToString(), "--seed", "1", .. extra], output, error);
        var room = code == 0 || output.ToString().Length > 0
            ? JsonDocument.Parse(output.ToString()).RootElement.GetProperty("systems").GetProperty("RoomWatch").Clone()
            : default;
        return (code, room, error.ToString());
    }

    internal static string[] Texts(JsonElement list) => list.EnumerateArray().Select(e => e.GetString()!).ToArray();

    /// <summary>A dedicated server on a free port, running until the test stops it; its port comes from its start event.</summary>
    internal sealed class Server : IAsyncDisposable
    {
        private readonly CancellationTokenSource stop = new();
        private readonly StringWriter text = new();
        private readonly Task<int> run;
        public readonly int Port;
        public readonly string Address;

        private Server(string bind)
        {
            Address = bind;
            var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
            var log = TextWriter.Synchronized(text);
            run = Task.Run(() => ServerMode.Run(Options("--server", "--port", "0", "--bind", bind, "--seconds", "60"), log, log, stop.Token, listening.SetResult));
            Port = listening.Task.WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        }

        public static Server Start(string bind) => new(bind);

        public string Log { get { lock (text) return text.ToString(); } }

        public async Task<int> Stop()
        {
            stop.Cancel();
            return await run;
        }

        public async ValueTask DisposeAsync()
        {
            stop.Cancel();
            await run;
            stop.Dispose();
        }
    }

    [Fact]
    public async Task Two_headless_runs_meet_in_one_room_of_a_dedicated_server()
    {
        await using var server = Server.Start("127.0.0.1");

        // Each run stops as soon as it sees both players in the room, so neither waits out its frames; the
        // frames are many because on a busy machine one game may start long after the other.
        Task<(int code, JsonElement room, string error)> Join(string nick) => Task.Run(() =>
            Headless(3600, "--connect", $"127.0.0.1:{server.Port}", "--nick", nick, "--room", "meet", "--realtime", "--until-players", "2"));
        var runs = await Task.WhenAll(Join("Ann"), Join("Bob")).WaitAsync(TimeSpan.FromSeconds(90));
        Assert.Equal(0, await server.Stop());

        foreach (var (code, room, error) in runs)
        {
            Assert.True(code == 0, error);
            Assert.Equal("meet", room.GetProperty("room").GetString());
            Assert.Equal(["Ann", "Bob"], Texts(room.GetProperty("met")).Order());
            Assert.Equal(2, room.GetProperty("players").GetArrayLength());
            Assert.Single(Texts(room.GetProperty("players")), p => p.EndsWith("(master)"));
        }
        Assert.Equal("Ann", runs[0].room.GetProperty("nick").GetString());
        Assert.Contains("listening on 127.0.0.1", server.Log);
    }

    [Fact]
    public async Task A_dedicated_server_bound_to_one_address_serves_there()
    {
        // Every 127.x address is this machine's, so a server can be bound to one that is not the usual loopback.
        await using var server = Server.Start("127.0.0.2");
        var (code, room, error) = Headless(1200, "--connect", $"127.0.0.2:{server.Port}", "--nick", "Cy", "--room", "r", "--realtime", "--until-players", "1");
        Assert.True(code == 0, error);
        Assert.Equal(["Cy"], Texts(room.GetProperty("met")));
        Assert.Contains($"listening on 127.0.0.2 port {server.Port}", server.Log);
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
