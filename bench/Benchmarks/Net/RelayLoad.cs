using System.Diagnostics;
using System.Numerics;
using LiteNetLib;
using FourBanners.Net;

namespace FourBanners.Benchmarks.Net;

/// <summary>
/// What one relay run measured. Server CPU is every thread the server started (its poll loop and the network
/// library's receive and logic threads), client CPU the rest of the process: the players and the driver.
/// </summary>
public sealed record RelayFigures(string Name, int UpdatePeriodMs, long Sent, long Received, int ServerThreads, double ServerCpuSeconds, double ClientCpuSeconds,
    double P50Ms, double P99Ms, double AppBytesPerUpdateIn, double AppBytesPerCopyOut)
{
    public double ServerMicrosPerCopy => Received == 0 ? 0 : ServerCpuSeconds * 1e6 / Received;
    public double ClientMicrosPerCopy => Received == 0 ? 0 : ClientCpuSeconds * 1e6 / Received;

    public override string ToString() =>
        $"{Name,-12} period {UpdatePeriodMs,2} ms | sent {Sent,8} delivered {Received,9} | latency p50 {P50Ms,5:F2} ms p99 {P99Ms,5:F2} ms | " +
        $"server cpu ({ServerThreads} threads) {ServerCpuSeconds,6:F2} s = {ServerMicrosPerCopy,6:F2} µs per delivered copy | client cpu {ClientCpuSeconds,6:F2} s = {ClientMicrosPerCopy,6:F2} µs per copy | " +
        $"app bytes per update in {AppBytesPerUpdateIn:F1}, per copy out {AppBytesPerCopyOut:F1}";
}

/// <summary>
/// Rooms of players on loopback, each player streaming a hero-sized update at a fixed rate through the server;
/// the same load through a bare LiteNetLib relay with the same library update period gives the baseline.
/// Every update carries its send time so the receiver measures the whole trip in this one process.
/// </summary>
public static class RelayLoad
{
    public const int HeroStreamBytes = 56; // position, rotation, eight flags and health with their type tags, as a hero writes them

    public static (RelayFigures Bare, RelayFigures Rooms) Run(int rooms, int playersPerRoom, int rate, double seconds, int updatePeriodMs, TextWriter log)
    {
        var bare = RunBare(rooms, playersPerRoom, rate, seconds, updatePeriodMs);
        log.WriteLine(bare);
        var ours = RunRooms(rooms, playersPerRoom, rate, seconds, updatePeriodMs);
        log.WriteLine(ours);
        log.WriteLine($"ratios (room server / bare relay): server cpu per copy {ours.ServerMicrosPerCopy / Math.Max(1e-9, bare.ServerMicrosPerCopy):F2}, " +
            $"client cpu per copy {ours.ClientMicrosPerCopy / Math.Max(1e-9, bare.ClientMicrosPerCopy):F2}, " +
            $"p50 {ours.P50Ms / Math.Max(1e-9, bare.P50Ms):F2} ({ours.P50Ms - bare.P50Ms:+0.00;-0.00} ms), p99 {ours.P99Ms / Math.Max(1e-9, bare.P99Ms):F2} ({ours.P99Ms - bare.P99Ms:+0.00;-0.00} ms), " +
            $"bytes per copy {ours.AppBytesPerCopyOut / bare.AppBytesPerCopyOut:F2}");
        // The goal: copies relayed per second of server time at least half the bare relay's, and the room server
        // adding under 2 ms to the slowest hundredth of the trips.
        var speed = bare.ServerMicrosPerCopy / Math.Max(1e-9, ours.ServerMicrosPerCopy);
        var added = ours.P99Ms - bare.P99Ms;
        var delivered = ours.Received / (double)Math.Max(1, bare.Received);
        log.WriteLine($"against the goal: relay speed {speed:F2}x the bare relay (goal >= 0.50: {(speed >= 0.5 ? "met" : "missed")}), " +
            $"p99 added {added:+0.00;-0.00} ms (goal < 2 ms: {(added < 2 ? "met" : "missed")}), copies delivered {delivered:F3}x the bare relay's");
        return (bare, ours);
    }

    private static void Stamp(Span<byte> payload)
    {
        BitConverter.TryWriteBytes(payload, Stopwatch.GetTimestamp());
        for (var i = 8; i < payload.Length; i++) payload[i] = (byte)i;
    }

    private static double AgeMs(ReadOnlySpan<byte> payload) =>
        (Stopwatch.GetTimestamp() - BitConverter.ToInt64(payload)) * 1000.0 / Stopwatch.Frequency;

    private static RelayFigures Summarise(string name, int period, long sent, List<double> latencies, CpuSplit cpu, double bytesIn, double bytesOut)
    {
        latencies.Sort();
        double At(double q) => latencies.Count == 0 ? 0 : latencies[Math.Min(latencies.Count - 1, (int)(q * latencies.Count))];
        var (server, process) = cpu.Elapsed();
        return new RelayFigures(name, period, sent, latencies.Count, cpu.Threads, server, process - server, At(0.5), At(0.99), bytesIn, bytesOut);
    }

    /// <summary>The server's threads and the whole process, read at the start of the measured span and at its end.</summary>
    private sealed class CpuSplit(ThreadCpu server)
    {
        private double server0, process0;

        public int Threads => server.ThreadCount;

        public void Begin()
        {
            server0 = server.Seconds();
            process0 = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        }

        public (double Server, double Process) Elapsed() =>
            (server.Seconds() - server0, Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - process0);
    }

    private static RelayFigures RunRooms(int rooms, int perRoom, int rate, double seconds, int period)
    {
        // Every simulated player comes from this one machine: the per-address bounds are raised to let them in.
        using var server = new RoomServer(new ServerSettings
        {
            Limits = new NetLimits { MaxClientsPerAddress = 10_000, JoinBurstPerAddress = 10_000 },
            UpdatePeriodMs = period,
        });
        var port = 0;
        // The server's own loop, as the game runs it: polls, flushes, waits for the next datagram.
        var cpu = new CpuSplit(ThreadCpu.Started(() =>
        {
            port = server.Start(0, loopbackOnly: true);
            server.StartThread();
        }));

        var latencies = new List<double>(rooms * perRoom * (perRoom - 1) * rate * (int)seconds);
        var clients = new List<RoomClient>();
        var measuring = false;
        for (var i = 0; i < rooms * perRoom; i++)
        {
            var c = new RoomClient(new ClientSettings { UpdatePeriodMs = period });
            c.StreamReceived += (_, _, _, payload) => { if (measuring) latencies.Add(AgeMs(payload)); };
            c.Connect("127.0.0.1", port);
            clients.Add(c);
        }
        PumpUntil(clients, () => clients.All(c => c.IsConnected));
        var views = new int[clients.Count];
        for (var r = 0; r < rooms; r++)
        {
            var host = clients[r * perRoom];
            host.CreateRoom("bench " + r, new RoomOptions { MaxPlayers = perRoom });
            PumpUntil(clients, () => host.InRoom);
            for (var p = 1; p < perRoom; p++) clients[r * perRoom + p].JoinRoom("bench " + r);
        }
        try { PumpUntil(clients, () => clients.All(c => c.InRoom && c.Room!.PlayerCount == perRoom)); }
        catch (TimeoutException e)
        {
            var where = string.Join(", ", clients.Select((c, i) => $"{i}: {c.State} with {c.Room?.PlayerCount ?? 0}").Where((_, i) => !clients[i].InRoom || clients[i].Room!.PlayerCount != perRoom));
            throw new TimeoutException($"{e.Message}; players short of a full room: {where}", e);
        }
        for (var i = 0; i < clients.Count; i++)
        {
            views[i] = clients[i].AllocateViewId();
            clients[i].Instantiate(views[i], "Hero", Vector3.Zero, Quaternion.Identity, 0, []);
        }
        PumpUntil(clients, () => false, 0.5);

        var stats = server.Statistics;
        var (in0, bytesIn0, out0, bytesOut0) = (stats.MessagesIn, stats.BytesIn, stats.MessagesOut, stats.BytesOut);
        cpu.Begin();
        measuring = true;
        // Each player's loop polls (raising what arrived), sends its update and flushes, as a frame does.
        var sent = Drive(clients.Count, rate, seconds, i => (Span<byte> payload) => clients[i].SendStream(views[i], payload), () => { foreach (var c in clients) c.Poll(); });
        measuring = false;
        var figures = Summarise("room server", period, sent, latencies, cpu,
            (stats.BytesIn - bytesIn0) / (double)Math.Max(1, stats.MessagesIn - in0),
            (stats.BytesOut - bytesOut0) / (double)Math.Max(1, stats.MessagesOut - out0));
        server.Stop();
        foreach (var c in clients) c.Dispose();
        return figures;
    }

    /// <summary>The least a relay can do on LiteNetLib: forward each packet's bytes to the other peers of its group.</summary>
    private static RelayFigures RunBare(int rooms, int perRoom, int rate, double seconds, int period)
    {
        var serverListener = new EventBasedNetListener();
        var server = new NetManager(serverListener) { AutoRecycle = true, UpdateTime = period };
        var peers = new List<NetPeer>();
        long bytesIn = 0, msgsIn = 0, bytesOut = 0, msgsOut = 0;
        serverListener.ConnectionRequestEvent += r => r.Accept();
        serverListener.PeerConnectedEvent += p => peers.Add(p);
        serverListener.NetworkReceiveEvent += (from, reader, _, method) =>
        {
            var data = reader.GetRemainingBytesSpan();
            msgsIn++;
            bytesIn += data.Length;
            var index = peers.IndexOf(from);
            var group = index / perRoom;
            for (var i = group * perRoom; i < (group + 1) * perRoom && i < peers.Count; i++)
            {
                if (i == index) continue;
                peers[i].Send(data, method);
                msgsOut++;
                bytesOut += data.Length;
            }
        };
        var stop = false;
        var cpu = new CpuSplit(ThreadCpu.Started(() =>
        {
            server.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6Loopback, 0);
            new Thread(() =>
            {
                while (!Volatile.Read(ref stop))
                {
                    server.PollEvents();
                    Thread.Sleep(1);
                }
            }) { IsBackground = true, Name = "relay server" }.Start();
        }));

        var latencies = new List<double>(rooms * perRoom * (perRoom - 1) * rate * (int)seconds);
        var measuring = false;
        var clients = new List<(NetManager Net, NetPeer Peer)>();
        for (var i = 0; i < rooms * perRoom; i++)
        {
            var l = new EventBasedNetListener();
            var m = new NetManager(l) { AutoRecycle = true, UpdateTime = period };
            l.NetworkReceiveEvent += (_, reader, _, _) => { if (measuring) latencies.Add(AgeMs(reader.GetRemainingBytesSpan())); };
            m.Start();
            var peer = m.Connect("127.0.0.1", server.LocalPort, "");
            // Connect one at a time so the server's peer order is the group order.
            var wait = Stopwatch.StartNew();
            while (peer.ConnectionState != ConnectionState.Connected && wait.Elapsed.TotalSeconds < 5) { m.PollEvents(); Thread.Sleep(1); }
            while (peers.Count <= i && wait.Elapsed.TotalSeconds < 5) Thread.Sleep(1);
            clients.Add((m, peer));
        }
        cpu.Begin();
        measuring = true;
        var sent = Drive(clients.Count, rate, seconds, i => (Span<byte> payload) => clients[i].Peer.Send(payload, DeliveryMethod.Sequenced), () => { foreach (var c in clients) c.Net.PollEvents(); });
        measuring = false;
        var figures = Summarise("bare relay", period, sent, latencies, cpu, bytesIn / (double)Math.Max(1, msgsIn), bytesOut / (double)Math.Max(1, msgsOut));
        Volatile.Write(ref stop, true);
        foreach (var c in clients) c.Net.Stop();
        server.Stop();
        return figures;
    }

    private delegate void SendPayload(Span<byte> payload);

    /// <summary>Every sender sends <paramref name="rate"/> updates a second, spread evenly; receivers are polled in between.</summary>
    private static long Drive(int senders, int rate, double seconds, Func<int, SendPayload> sender, Action pollAll)
    {
        var send = Enumerable.Range(0, senders).Select(sender).ToArray();
        var payload = new byte[HeroStreamBytes];
        var clock = Stopwatch.StartNew();
        var interval = 1.0 / rate;
        var next = Enumerable.Range(0, senders).Select(i => i * interval / senders).ToArray();
        long sent = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var now = clock.Elapsed.TotalSeconds;
            for (var i = 0; i < senders; i++)
            {
                if (now < next[i]) continue;
                next[i] += interval;
                Stamp(payload);
                send[i](payload);
                sent++;
            }
            pollAll();
            Thread.Sleep(1);
        }
        var drain = Stopwatch.StartNew();
        while (drain.Elapsed.TotalSeconds < 0.5) { pollAll(); Thread.Sleep(1); }
        return sent;
    }

    private static void PumpUntil(List<RoomClient> clients, Func<bool> condition, double maxSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < maxSeconds)
        {
            foreach (var c in clients) c.Poll();
            if (condition()) return;
            Thread.Sleep(1);
        }
        if (maxSeconds >= 1) throw new TimeoutException("the bench clients did not reach the expected state");
    }
}
