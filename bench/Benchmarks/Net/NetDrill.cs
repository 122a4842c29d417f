/*
 * Plays a series of hostile or broken clients against a real room server on loopback and writes
 * what each one achieved. Nearly every scenario builds its own Rig, which holds the server and its
 * clients, so counters and logs start fresh. The server gets no thread of its own: PollAll polls
 * it and then the clients, and Until repeats that while it waits. A scenario that waits without
 * polling therefore makes no progress. Figures are mostly differences between counters read before
 * and after the measured stretch.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using LiteNetLib;
using FourBanners.Net;

namespace FourBanners.Benchmarks.Net;

/// <summary>
/// The attack drill: a hostile player's attacks on a room server on loopback, each bounded in count and time,
/// each printing what it achieved. Run: dotnet run -c Release --project bench/Benchmarks -- --filter '*NetDrill*'
/// (about a minute; the figures also go to net-drill.txt).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class NetDrillBenchmark
{
    [Benchmark]
    public void Attacks()
    {
        // The report is gathered in memory so that console and file get the same text; nothing is
        // shown until the last scenario ends, and an exception in one loses the lines before it.
        using var text = new StringWriter();
        NetDrill.Run(text);
        Console.WriteLine(text);
        File.WriteAllText("net-drill.txt", text.ToString());
    }
}

public static class NetDrill
{
    /// <summary>
    /// Shared by the server, the default clients and the raw peers. The waits in DroppedAndFrozen
    /// are multiples of it, so they follow when it changes.
    /// </summary>
    private const int TimeoutMs = 3000;

    public static void Run(TextWriter o)
    {
        o.WriteLine($"attack drill, loopback, library timeout {TimeoutMs} ms");
        o.WriteLine("fuzz:          " + NetFuzzBenchmark.Run(5, fuzzers: 5, seed: 99));
        Oversize(o);
        Guessing(o);
        Churn(o);
        Amplification(o);
        LobbyPush(o);
        Objects(o);
        LibraryLines(o);
        DroppedAndFrozen(o);
    }

    /// <summary>
    /// One server and the clients set against it, all driven from the calling thread. Dispose it at
    /// the end of a scenario to release the port and the connections.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly RoomServer Server;
        public readonly int Port;
        public readonly List<string> Log = new();
        /// <summary>
        /// Entries are only added. A client disposed early, as in Guessing, is still polled
        /// afterwards and disposed again with the rig, so RoomClient has to bear both.
        /// </summary>
        private readonly List<Action> pollers = new();
        private readonly List<IDisposable> owned = new();

        public Rig()
        {
            // The writer and LogLines lock the same list, so a line logged from another thread
            // cannot disturb a count in progress.
            Server = new RoomServer(new ServerSettings { DisconnectTimeoutMs = TimeoutMs, Log = line => { lock (Log) Log.Add(line); } });
            Port = Server.Start(0, loopbackOnly: true);
        }

        /// <summary>
        /// Returns once connected, refused or after 5 s, without saying which, so callers that care
        /// must check IsConnected. With poll false the client stays out of PollAll and the caller
        /// has to poll it.
        /// </summary>
        public RoomClient Client(string nick, ClientSettings? settings = null, bool poll = true)
        {
            var c = new RoomClient(settings ?? new ClientSettings { DisconnectTimeoutMs = TimeoutMs });
            c.NickName = nick;
            owned.Add(c);
            if (poll) pollers.Add(c.Poll);
            c.Connect("127.0.0.1", Port);
            Until(() =>
            {
                // An unlisted client still needs polling to finish its handshake, so the condition
                // does it here and only for this wait.
                if (!poll) c.Poll();
                return c.IsConnected || c.State == ClientState.Disconnected;
            }, 5);
            return c;
        }

        /// <summary>
        /// The first caller creates the room and sets its password; later callers with the same
        /// name join it. The 5 s wait can run out unnoticed.
        /// </summary>
        public RoomClient InRoom(string nick, string room, string? password = null)
        {
            var c = Client(nick);
            c.JoinOrCreateRoom(room, new RoomOptions { MaxPlayers = 10, PlayerTtlSeconds = 60 }, password);
            Until(() => c.InRoom, 5);
            return c;
        }

        /// <summary>
        /// Connects with the bare library, bypassing RoomClient, so a scenario can send whatever
        /// bytes it likes. The hello is written by hand and must keep the field order the server
        /// reads. The manager is not owned by the rig: the caller must stop it.
        /// </summary>
        public NetManager Raw(string nick, out NetPeer peer)
        {
            var net = new NetManager(new EventBasedNetListener()) { DisconnectTimeout = TimeoutMs };
            net.Start();
            var w = new WireWriter();
            w.VarInt(Protocol.Version); w.String("1"); w.String(nick); w.String("");
            var p = net.Connect(NetUtils.MakeEndPoint("127.0.0.1", Port), w.Span)!;
            pollers.Add(net.PollEvents);
            // Leaving Outgoing can mean accepted or refused; the peer is handed back either way.
            Until(() => p.ConnectionState != ConnectionState.Outgoing, 5);
            peer = p;
            return net;
        }

        /// <summary>
        /// The server goes first, so what a client sends during its poll is handled in the next
        /// round at the earliest.
        /// </summary>
        public void PollAll()
        {
            Server.Poll();
            foreach (var p in pollers) p();
        }

        /// <summary>Polls until the condition holds or the time is up; false on time up.</summary>
        public bool Until(Func<bool> done, double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                // Polling before testing means the condition sees the results of a full round, and
                // is tested at least once when there is time to wait.
                PollAll();
                if (done()) return true;
                Thread.Sleep(1);
            }
            return false;
        }

        public int LogLines(Func<string, bool> which)
        {
            lock (Log) return Log.Count(which);
        }

        public void Dispose()
        {
            foreach (var c in owned) c.Dispose();
            Server.Dispose();
        }
    }

    /// <summary>
    /// No collection is forced, so garbage not yet reclaimed counts too.
    /// </summary>
    private static double HeapMb() => GC.GetTotalMemory(false) / 1e6;

    /// <summary>Four peers send one 8 MB message each; the attackers' own send buffers (32 MB) are in the heap either way.</summary>
    private static void Oversize(TextWriter o)
    {
        using var rig = new Rig();
        // Clears what earlier scenarios left behind, which would otherwise inflate the baseline.
        GC.Collect();
        var before = HeapMb();
        var peers = new List<(NetManager Net, NetPeer Peer)>();
        for (var i = 0; i < 4; i++) peers.Add((rig.Raw("big" + i, out var p), p));
        var clock = Stopwatch.StartNew();
        foreach (var (_, p) in peers) p.Send(new byte[8_000_000], DeliveryMethod.ReliableOrdered);
        var peak = before;
        var dropped = rig.Until(() =>
        {
            // The heap is sampled once a round, inside the wait condition, so a spike between two
            // rounds can be missed.
            peak = Math.Max(peak, HeapMb());
            return peers.All(x => x.Peer.ConnectionState == ConnectionState.Disconnected);
        }, 8);
        o.WriteLine($"oversize:      4 x 8 MB messages: all senders dropped {dropped} after {clock.Elapsed.TotalSeconds:F2} s; heap {before:F1} -> peak {peak:F1} MB (the attackers' own 32 MB of sends and their parts included); " +
                    $"server took {rig.Server.Statistics.BytesIn / 1e6:F2} MB in, {rig.Server.Statistics.Strikes} strikes, {rig.Server.Statistics.DroppedClients} drops");
        foreach (var (net, _) in peers) net.Stop();
    }

    /// <summary>One guesser tries every 4-digit PIN in turn, reconnecting when dropped, for 8 s.</summary>
    private static void Guessing(TextWriter o)
    {
        using var rig = new Rig();
        rig.InRoom("owner", "vault", "7391");
        var clock = Stopwatch.StartNew();
        // The count of tries runs on across reconnects, so a guess lost to a drop is not repeated.
        // A firstDropAfter of -1 means no drop yet and prints as "never".
        int tries = 0, checkedTries = 0, connections = 0, firstDropAfter = -1;
        var found = false;
        while (!found && clock.Elapsed.TotalSeconds < 8 && tries < 10_000)
        {
            var guesser = rig.Client("guesser");
            connections++;
            var answered = false;
            guesser.JoinRoomFailed += (error, _) =>
            {
                answered = true;
                // Only WrongPassword proves that the password was compared; other refusals end the
                // wait but are left out of this count.
                if (error == RoomError.WrongPassword) checkedTries++;
            };
            guesser.JoinedRoom += () => { answered = true; found = true; };
            while (guesser.IsConnected && !found && clock.Elapsed.TotalSeconds < 8)
            {
                answered = false;
                guesser.JoinRoom("vault", (tries++).ToString("D4"));
                // Ends on an answer, a drop or 2 s of silence, so one lost reply cannot stall the
                // run.
                rig.Until(() => answered || !guesser.IsConnected, 2);
            }
            if (!guesser.IsConnected && firstDropAfter < 0) firstDropAfter = tries;
            guesser.Dispose();
        }
        o.WriteLine($"guessing:      {tries} tries in {clock.Elapsed.TotalSeconds:F1} s over {connections} connections, {checkedTries} of them checked against the password, first drop after {(firstDropAfter < 0 ? "never" : firstDropAfter.ToString())} tries, " +
                    $"PIN found {found}; {rig.LogLines(l => l.Contains("password"))} log lines about passwords");
    }

    /// <summary>One client joins and leaves one long-lived room as fast as the server answers, for 3 s.</summary>
    private static void Churn(TextWriter o)
    {
        using var rig = new Rig();
        rig.InRoom("host", "long");
        var c = rig.Client("churner");
        var clock = Stopwatch.StartNew();
        int joins = 0, refused = 0, highest = 0;
        var answered = false;
        // The highest number shows whether each rejoin uses up a new player number or gets an old
        // one back.
        c.JoinedRoom += () => { answered = true; joins++; highest = Math.Max(highest, c.Room!.LocalPlayer!.Number); };
        c.JoinRoomFailed += (_, _) => { answered = true; refused++; };
        while (clock.Elapsed.TotalSeconds < 3 && c.IsConnected)
        {
            answered = false;
            c.JoinRoom("long");
            rig.Until(() => answered, 2);
            if (c.InRoom)
            {
                c.LeaveRoom();
                // The next join waits until the leave is complete.
                rig.Until(() => c.State == ClientState.Connected, 2);
            }
        }
        // Feeds the projection below: with a ceiling of 2,000,000 numbers and 1,000 joins a
        // second, it would print 2,000 s. No joins at all prints infinity.
        var rate = joins / clock.Elapsed.TotalSeconds;
        o.WriteLine($"churn:         {joins} joins ({rate:F0}/s) and {refused} refused in 3 s; highest player number {highest}; " +
                    $"at this rate numbers would pass {int.MaxValue / Protocol.ViewIdsPerPlayer} after {(rate > 0 ? int.MaxValue / Protocol.ViewIdsPerPlayer / rate : double.PositiveInfinity):F0} s");
    }

    /// <summary>An 8-player room; one player sends 1 KB calls to the others as fast as the message rate allows, for 3 s.</summary>
    private static void Amplification(TextWriter o)
    {
        using var rig = new Rig();
        var players = Enumerable.Range(0, 8).Select(i => rig.InRoom("p" + i, "amp")).ToList();
        var view = players[0].AllocateViewId();
        players[0].Instantiate(view, "Hero", Vector3.Zero, Quaternion.Identity, 0, []);
        // A condition that is never true makes Until a plain timed poll, here giving the new
        // object time to spread before the counters are read.
        rig.Until(() => false, 0.2);
        // The same object is read again after the run, so the sums rely on Statistics being live
        // and not a snapshot.
        var st = rig.Server.Statistics;
        long in0 = st.BytesIn, out0 = st.BytesOut;
        var line = new string('a', 1000);
        var clock = Stopwatch.StartNew();
        var sent = 0;
        while (clock.Elapsed.TotalSeconds < 3 && players[0].InRoom)
        {
            // Sending is paced against the clock: after 1 s about 380 calls are out, after 3 s
            // about 1,140. When behind, the loop sends without polling until it catches up. Each
            // call goes to seven others, so plain fan-out alone gives roughly 7 bytes out per byte
            // in.
            if (sent < clock.Elapsed.TotalSeconds * 380) { players[0].Rpc(view, RpcTarget.Others, "SendMessage", [line]); sent++; }
            else rig.PollAll();
        }
        rig.Until(() => false, 0.3);
        double bytesIn = st.BytesIn - in0, bytesOut = st.BytesOut - out0;
        o.WriteLine($"amplification: {sent} calls of 1 KB in 3 s into an 8-player room: {bytesIn / 1e6:F2} MB in, {bytesOut / 1e6:F2} MB out, " +
                    $"{bytesOut / Math.Max(1, bytesIn):F1} bytes out per byte in; sender still in the room {players[0].InRoom}");
    }

    /// <summary>A master changes a lobby-listed property every poll for 3 s while five clients sit in the lobby.</summary>
    private static void LobbyPush(TextWriter o)
    {
        using var rig = new Rig();
        var master = rig.Client("master");
        master.CreateRoom("pushy", new RoomOptions { CustomProperties = { ["mode"] = 0 }, PropertiesListedInLobby = { "mode" } });
        rig.Until(() => master.InRoom, 5);
        var lobby = Enumerable.Range(0, 5).Select(i => rig.Client("l" + i)).ToList();
        var updates = 0;
        foreach (var l in lobby)
        {
            l.RoomListUpdated += _ => updates++;
            l.JoinLobby();
        }
        rig.Until(() => updates >= 5, 5);
        // The lists sent on entering the lobby are not part of the measured rate, so the count
        // restarts here.
        updates = 0;
        var out0 = rig.Server.Statistics.BytesOut;
        var clock = Stopwatch.StartNew();
        for (var i = 0; clock.Elapsed.TotalSeconds < 3; i++)
        {
            // One round in three makes a change, and using i as the value makes each one differ
            // from the last.
            if (i % 3 == 0) master.SetRoomProperties(new Dictionary<string, object?> { ["mode"] = i });
            rig.PollAll();
            Thread.Sleep(1);
        }
        // Updates are summed over five clients and 3 s, so 300 of them print as 20 a second each.
        // Dividing bytes by 3e3 covers both the 3 s and the step to KB.
        o.WriteLine($"lobby push:    {updates / 5.0 / 3:F0} room-list updates a second per lobby client; server out {(rig.Server.Statistics.BytesOut - out0) / 3e3:F0} KB/s in all");
    }

    /// <summary>One player creates 256 network objects, small and then large; what a bystander holds and what a late joiner is sent.</summary>
    private static void Objects(TextWriter o)
    {
        Objects(o, 100);
        Objects(o, 12_000);
    }

    private static void Objects(TextWriter o, int dataBytes)
    {
        using var rig = new Rig();
        var a = rig.InRoom("a", "crowd");
        var bystander = rig.InRoom("b", "crowd");
        var seen = 0;
        bystander.ObjectInstantiated += _ => seen++;
        // Splits the data into arrays of at most 4,000 bytes: 100 gives one array of 100, while
        // 12,000 gives three full arrays and an empty fourth.
        var data = Enumerable.Range(0, dataBytes / 4000 + 1).Select(i => (object?)new byte[Math.Min(4000, dataBytes - i * 4000)]).ToArray();
        for (var i = 0; i < 256; i++)
        {
            a.Instantiate(a.AllocateViewId(), "Hero", Vector3.Zero, Quaternion.Identity, 0, data);
            if (i % 16 == 0) rig.PollAll();
        }
        // If the server lets fewer than 256 through, this runs its full 2 s and the report shows
        // the smaller number.
        rig.Until(() => seen >= 256, 2);
        // Read just before the late player joins, so the earlier spread to the bystander is left
        // out.
        var out0 = rig.Server.Statistics.BytesOut;
        rig.InRoom("late", "crowd");
        rig.Until(() => false, 0.3);
        o.WriteLine($"objects:       256 objects with {dataBytes} bytes of data each asked for: bystander holds {seen}; the late joiner was sent {(rig.Server.Statistics.BytesOut - out0) / 1e6:F3} MB");
    }

    /// <summary>20,000 datagrams the library cannot read: how many log lines they make.</summary>
    private static void LibraryLines(TextWriter o)
    {
        var direct = 0;
        // The library's logger is static and outlives the rig, hence the reset to null at the end.
        // Lines are counted here and in the server's log, so the total covers both routes.
        // Interlocked allows for calls from library threads.
        NetDebug.Logger = new CountingLogger(() => Interlocked.Increment(ref direct));
        using var rig = new Rig();
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        var to = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, rig.Port);
        var rng = new Random(3);
        for (var i = 0; i < 20_000; i++)
        {
            // Lengths run from 1 to 59; never zero, because the first byte is overwritten after
            // the random fill.
            var junk = new byte[rng.Next(1, 60)];
            rng.NextBytes(junk);
            junk[0] = 0x1F;
            socket.SendTo(junk, to);
            if (i % 500 == 0) rig.PollAll();
        }
        rig.Until(() => false, 0.5);
        o.WriteLine($"bad datagrams: 20,000 sent: {direct + rig.LogLines(l => l.StartsWith("network library"))} library log lines");
        NetDebug.Logger = null;
    }

    /// <summary>A peer whose process dies (no goodbye) and one whose game loop stops polling while the process lives.</summary>
    private static void DroppedAndFrozen(TextWriter o)
    {
        using var rig = new Rig();
        var host = rig.InRoom("host", "r");
        var left = new List<(int, Stopwatch)>();
        var clock = new Stopwatch();
        host.PlayerLeft += p => left.Add((p.Number, clock));

        var raw = rig.Raw("doomed", out var peer);
        var w = new WireWriter();
        // The raw peer has no RoomClient to join for it, so the request is written by hand; the
        // wait below expects it to bring in the second player.
        w.Byte(5); w.String("r"); w.String("");
        peer.Send(w.Span.ToArray(), DeliveryMethod.ReliableOrdered);
        rig.Until(() => host.Room!.PlayerCount == 2, 5);
        clock.Restart();
        // Passing false stops the library without sending disconnect messages, so the server has
        // only silence to go by.
        raw.Stop(false);
        // Three timeouts, 9 s here, leave room for a late notice; the frozen case below gets 2 s
        // more.
        var droppedNoticed = rig.Until(() => left.Count == 1, 3 * TimeoutMs / 1000.0);
        var droppedSeconds = clock.Elapsed.TotalSeconds;

        var frozen = rig.Client("frozen", poll: false);
        frozen.JoinRoom("r");
        var c = Stopwatch.StartNew();
        // Polled by hand only until it is in the room. After this loop nothing polls it, which is
        // the freeze being measured.
        while (!frozen.InRoom && c.Elapsed.TotalSeconds < 5) { frozen.Poll(); rig.PollAll(); Thread.Sleep(1); }
        rig.Until(() => host.Room!.PlayerCount == 2, 5);
        clock.Restart();
        // The list still holds the first departure, so a count of 2 means that both have been
        // noticed.
        var frozenNoticed = rig.Until(() => left.Count == 2, 3 * TimeoutMs / 1000.0 + 2);
        o.WriteLine($"dropped peer:  noticed {droppedNoticed} after {droppedSeconds:F1} s; frozen peer (stops polling): noticed {frozenNoticed} after {clock.Elapsed.TotalSeconds:F1} s");
    }

    private sealed class CountingLogger(Action count) : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args) => count();
    }
}
