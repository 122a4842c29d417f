/*
 * Runs the game's dedicated server as separate dotnet processes and checks that players on
 * different servers end up in the same room. ServerProcess starts a server on a free port and
 * reads the port from its log, so a test can use the port and the log once the constructor
 * returns. Two tests send whole headless games at the servers, while the last drives Player
 * clients in this process, whose connections advance only while Until polls them. Tests that need
 * Redis start their own, then the servers that share it, and are skipped when no Redis binary is
 * found.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using FourBanners.Net;
using FourBanners.RoomDirectory.Tests;

namespace FourBanners.App.Tests.Runner;

/// <summary>Two dedicated server processes sharing a Redis directory, as the README starts them; one is killed.</summary>
public partial class ManyServersRunTests
{
    [GeneratedRegex(@"listening on \S+ port (\d+)")]
    private static partial Regex Listening();

    /// <summary>
    /// A server in its own process, so that it can be killed without taking the test run down. The
    /// constructor blocks until the server has reported its port, or throws after 30 seconds with
    /// the log so far.
    /// </summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Continuations run asynchronously so that code waiting for the port does not run on the
        /// thread that delivers the log line.
        /// </summary>
        private readonly TaskCompletionSource<int> port = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly System.Text.StringBuilder log = new();

        public ServerProcess(string directory)
        {
            var game = Path.Combine(AppContext.BaseDirectory, "FourBanners.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Port 0 lets the system pick a free port, so servers running side by side do not
            // collide. The 120 seconds end a server by itself if the test run dies before
            // disposing it.
            foreach (var a in new[] { game, "--server", "--port", "0", "--bind", "127.0.0.1", "--directory", directory, "--public", "127.0.0.1", "--seconds", "120" })
                psi.ArgumentList.Add(a);
            process = Process.Start(psi)!;
            // Called for both output streams, possibly on two threads at once, hence the lock
            // around the builder. A null line marks the end of a stream. TrySetResult keeps the
            // first port found, where SetResult would throw on a second matching line.
            void Line(string? line)
            {
                if (line == null) return;
                lock (log) log.AppendLine(line);
                if (Listening().Match(line) is { Success: true } m) port.TrySetResult(int.Parse(m.Groups[1].Value));
            }
            process.OutputDataReceived += (_, e) => Line(e.Data);
            process.ErrorDataReceived += (_, e) => Line(e.Data);
            // Both streams are read all the time; an unread pipe would fill up and stall the
            // server.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!port.Task.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException($"the server did not start:\n{Log}");
        }

        /// <summary>
        /// Does not block, as the constructor returns only after the port is known.
        /// </summary>
        public int Port => port.Task.Result;
        public string Log { get { lock (log) return log.ToString(); } }

        /// <summary>Ends the process at once, as a crash would: no leave, no goodbye to its players.</summary>
        public void Kill()
        {
            // True ends the child processes too. The wait of up to 10 seconds lets the exit be
            // seen before Dispose checks HasExited or a test starts timing.
            process.Kill(true);
            process.WaitForExit(10_000);
        }

        public void Dispose()
        {
            // A test may have killed the server already, so only a running one is killed here.
            if (!process.HasExited) Kill();
            process.Dispose();
        }
    }

    /// <summary>
    /// A bare room client that records how its connection ended, for assertions after the event.
    /// LeftRoom is a count rather than a flag, so a repeated event would show.
    /// </summary>
    private sealed class Player
    {
        public Player(string nick, int port)
        {
            // A killed server says no goodbye, so its players notice only by this timeout. Three
            // seconds fits within the 7 seconds the kill test allows.
            Net = new RoomClient(new ClientSettings { DisconnectTimeoutMs = 3000 }) { NickName = nick };
            Net.Disconnected += (cause, reason) => (Cause, Reason) = (cause, reason);
            Net.LeftRoom += () => LeftRoom++;
            Net.Connect("127.0.0.1", port);
        }

        public RoomClient Net { get; }
        public DisconnectCause Cause { get; private set; }
        public string Reason { get; private set; } = "";
        public int LeftRoom { get; private set; }
    }

    /// <summary>
    /// Polls every given player about every 2 ms until the condition holds, and throws after the
    /// time limit. Pass all connected players, not just the one being watched, since a client left
    /// unpolled does not keep up its side of the connection. The condition is tested first, so one
    /// that already holds returns without polling.
    /// </summary>
    private static void Until(IEnumerable<Player> players, Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the servers did not reach the expected state");
            foreach (var p in players) p.Net.Poll();
            Thread.Sleep(2);
        }
    }

    [Theory]
    [InlineData("10.0.0.2", null, "10.0.0.2", 0)]
    [InlineData("10.0.0.2:9000", null, "10.0.0.2", 9000)]
    [InlineData("[::1]:9", null, "::1", 9)]
    [InlineData("play.example", "10.1.1.1", "play.example", 0)]
    [InlineData(null, "10.1.1.1", "10.1.1.1", 0)]
    public void The_address_handed_out_is_the_public_one_else_the_bound_one_and_a_bare_host_keeps_the_listening_port(string? text, string? bind, string host, int port) =>
        Assert.Equal((host, port), ServerDirectory.PublicAddress(text, bind == null ? null : System.Net.IPAddress.Parse(bind)));

    /// <summary>
    /// Neither a time limit nor a cancellable token is given, so Run is expected to return because
    /// of the directory alone.
    /// </summary>
    [Fact]
    public void A_server_whose_directory_does_not_answer_says_so_and_exits_1()
    {
        var error = new StringWriter();
        var options = FourBanners.App.CommandLine.GameCommandLine.Parse(
            ["--server", "--port", "0", "--bind", "127.0.0.1", "--directory", "redis://127.0.0.1:1"], TextWriter.Null, TextWriter.Null, out _)!;
        Assert.Equal(1, ServerMode.Run(options, TextWriter.Null, error, CancellationToken.None));
        Assert.Contains("cannot use the room directory redis://127.0.0.1:1", error.ToString());
    }

    [SkippableFact]
    public async Task Two_games_on_two_servers_asking_for_one_room_meet_in_it()
    {
        Skip.If(RedisProcess.Binary() == null, RedisProcess.Missing);
        using var redis = RedisProcess.Start();
        // Declared after Redis and so disposed before it: the servers stop while their directory
        // is still up.
        using var a = new ServerProcess(redis.Address);
        using var b = new ServerProcess(redis.Address);
        // The game's own join-or-create from the headless runner, nothing above the room client knowing of servers.
        Task<(int code, System.Text.Json.JsonElement room, string error)> Join(string nick, int port) => Task.Run(() =>
            OnlineRunTests.Headless(1200, "--connect", $"127.0.0.1:{port}", "--nick", nick, "--room", "meet", "--realtime", "--until-players", "2"));
        // The joins must run side by side, as each game waits until it sees two players and would
        // run out of frames alone.
        var runs = await Task.WhenAll(Join("Ann", a.Port), Join("Bob", b.Port)).WaitAsync(TimeSpan.FromSeconds(60));
        foreach (var (code, room, error) in runs)
        {
            Assert.True(code == 0, error + a.Log + b.Log);
            Assert.Equal("meet", room.GetProperty("room").GetString());
            Assert.Equal(["Ann", "Bob"], OnlineRunTests.Texts(room.GetProperty("met")).Order());
        }
        // The room lives on one server, so the player who connected to the other must have been
        // sent across. Which one that is depends on timing, hence both logs.
        Assert.Contains("sent to server", a.Log + b.Log);
    }

    [SkippableFact]
    public async Task Two_games_quick_matching_into_the_arena_on_two_servers_fight_in_one_room()
    {
        Skip.If(RedisProcess.Binary() == null, RedisProcess.Missing);
        using var redis = RedisProcess.Start();
        using var a = new ServerProcess(redis.Address);
        using var b = new ServerProcess(redis.Address);
        var dir = Directory.CreateTempSubdirectory("four-banners-many-arena-");
        try
        {
            // Each game gets its own profile and dump file, named after its nick. At 60 frames a
            // second the dump is taken about 15 seconds in and the run lasts about 25, so the two
            // must start within roughly 10 seconds of each other for Ann to be there still at
            // Bob's dump.
            string[] Run(string nick, int port) =>
                ["--headless", "--scene", "Arena", "--frames", "1500", "--dump-at", "900", "--seed", "1", "--realtime",
                 "--connect", $"127.0.0.1:{port}", "--nick", nick, "--profile", Path.Combine(dir.FullName, nick), "--dump", Path.Combine(dir.FullName, nick + ".json")];
            Process Start(string[] args)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "FourBanners.dll"));
                foreach (var arg in args) psi.ArgumentList.Add(arg);
                return Process.Start(psi)!;
            }
            // Ann quick-matches on A and makes the room (on the lighter server); Bob comes on B once it is there.
            using var ann = Start(Run("Ann", a.Port));
            var clock = Stopwatch.StartNew();
            while (!(a.Log + b.Log).Contains("master loads level \"Arena\""))
            {
                Assert.True(clock.Elapsed.TotalSeconds < 40, "Ann's room never opened:\n" + a.Log + b.Log);
                await Task.Delay(50);
            }
            using var bob = Start(Run("Bob", b.Port));
            foreach (var p in new[] { ann, bob })
            {
                // The error stream is read alongside the output; reading one to its end first
                // could block a game that is filling the other.
                var text = p.StandardError.ReadToEndAsync();
                await p.StandardOutput.ReadToEndAsync();
                await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(90));
                Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {await text}");
            }
            foreach (var nick in new[] { "Ann", "Bob" })
            {
                using var dump = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, nick + ".json")));
                // Keeps the objects that carry the network player component and takes their copy
                // flags. False sorts before true, so the expected list means exactly one own hero
                // and one copy in each dump.
                var copies = dump.RootElement.GetProperty("objects").EnumerateArray()
                    .Where(o => o.TryGetProperty("values", out var v) && v.TryGetProperty("New_CC_NetworkPlayer", out _))
                    .Select(o => o.GetProperty("values").GetProperty("New_CC_NetworkPlayer").GetProperty("copy").GetBoolean()).Order().ToList();
                Assert.Equal([false, true], copies); // its own hero and the other's copy
            }
            // One of them reached the room on the other server.
            Assert.Contains("sent to server", a.Log + b.Log);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void A_player_joins_a_room_of_the_other_server_and_a_killed_server_takes_its_rooms_and_players_with_it()
    {
        Skip.If(RedisProcess.Binary() == null, RedisProcess.Missing);
        using var redis = RedisProcess.Start();
        using var a = new ServerProcess(redis.Address);
        using var b = new ServerProcess(redis.Address);
        var watcher = new Player("watcher", a.Port);
        var guest = new Player("guest", a.Port);
        var host = new Player("host", b.Port);
        var all = new[] { watcher, guest, host };
        try
        {
            Until(all, () => all.All(p => p.Net.IsConnected));
            watcher.Net.JoinLobby();
            // The counts cover both servers, so the wait also shows that the directory has spread
            // them. Creating the room earlier could place it by loads that are not yet known.
            Until(all, () => watcher.Net.PlayersOnline == 3 && watcher.Net.ServersOnline == 2);
            // Two players on A and one on B: the room is made on B, the lighter server.
            host.Net.CreateRoom("Keep", new RoomOptions { MaxPlayers = 10, CustomProperties = new() { ["mode"] = "arena" }, PropertiesListedInLobby = ["mode"] });
            Until(all, () => host.Net.InRoom && watcher.Net.RoomList.Any(r => r.Name == "Keep"));
            // The host was already on the server chosen for the room, so it never had to move.
            Assert.Equal(0, host.Net.Moves);

            guest.Net.JoinRoom("Keep");
            Until(all, () => guest.Net.InRoom && guest.Net.Room!.PlayerCount == 2);
            // The guest connected to A, so one move and B's port prove it was sent to the room's
            // server.
            Assert.Equal((1, b.Port), (guest.Net.Moves, guest.Net.ServerAddress.Port));
            Until(all, () => watcher.Net.RoomList.Single(r => r.Name == "Keep").PlayerCount == 2);

            b.Kill();
            var clock = Stopwatch.StartNew();
            // The default limit of 20 seconds is longer than the 7 allowed below, so a slow expiry
            // fails with its measured time rather than a general timeout.
            Until(all, () => watcher.Net.RoomList.Count == 0 && host.Cause != DisconnectCause.None && guest.Cause != DisconnectCause.None);
            // Within the directory's expiry (5 s), and each player of the room is told, so the game takes it to the menu.
            Assert.True(clock.Elapsed.TotalSeconds < 5 + 2, $"{clock.Elapsed.TotalSeconds:0.0} s");
            // Both lost the connection by timeout and were told once that they left the room.
            Assert.All(new[] { host, guest }, p => Assert.Equal((DisconnectCause.Timeout, 1), (p.Cause, p.LeftRoom)));
            Until(all, () => watcher.Net.ServersOnline == 1);
            Assert.Contains("room directory", a.Log);
        }
        finally
        {
            foreach (var p in all) p.Net.Dispose();
        }
    }
}
