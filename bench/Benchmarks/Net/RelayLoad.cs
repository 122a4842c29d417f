using System.Diagnostics;
using System.Numerics;
using LiteNetLib;
using FourBanners.Net;

namespace FourBanners.Benchmarks.Net;

/// <summary>What one relay run measured.</summary>
public sealed record RelayFigures(string Name, long Sent, long Received, double ServerBusySeconds, double ProcessCpuSeconds,
    double P50Ms, double P99Ms, double AppBytesPerUpdateIn, double AppBytesPerCopyOut)
{
    public double ServerMicrosPerRelayed => Received == 0 ? 0 : ServerBusySeconds * 1e6 / Received;

    public override string ToString() =>
        $"{Name,-12} sent {Sent,8} delivered {Received,9} | server busy {ServerBusySeconds,6:F2} s = {ServerMicrosPerRelayed,6:F2} µs per delivered copy | " +
        $"process cpu {ProcessCpuSeconds,6:F1} s | latency p50 {P50Ms,5:F2} ms p99 {P99Ms,5:F2} ms | app bytes per update in {AppBytesPerUpdateIn:F1}, per copy out {AppBytesPerCopyOut:F1}";
}

/// <summary>
/// Rooms of players on loopback, each player streaming a hero-sized update at a fixed rate through the server;
/// the same load through a bare LiteNetLib relay gives the baseline. Every update carries its send time so
/// the receiver measures the whole trip in this one process.
/// </summary>
public static class RelayLoad
{
    public const int HeroStreamBytes = 56; // position, rotation, eight flags and health with their type tags, as a hero writes them

    public static (RelayFigures Bare, RelayFigures Rooms) Run(int rooms, int playersPerRoom, int rate, double seconds, TextWriter log)
    {
        var bare = RunBare(rooms, playersPerRoom, rate, seconds);
        log.WriteLine(bare);
        var ours = RunRooms(rooms, playersPerRoom, rate, seconds);
        log.WriteLine(ours);
        log.WriteLine($"ratios (room server / bare relay): server time per copy {ours.ServerMicrosPerRelayed / Math.Max(1e-9, bare.ServerMicrosPerRelayed):F2}, " +
            $"p50 {ours.P50Ms / Math.Max(1e-9, bare.P50Ms):F2} (+{ours.P50Ms - bare.P50Ms:F2} ms), p99 {ours.P99Ms / Math.Max(1e-9, bare.P99Ms):F2} (+{ours.P99Ms - bare.P99Ms:F2} ms), " +
            $"bytes per copy {ours.AppBytesPerCopyOut / bare.AppBytesPerCopyOut:F2}");
        return (bare, ours);
    }

    private static void Stamp(Span<byte> payload)
    {
        BitConverter.TryWriteBytes(payload, Stopwatch.GetTimestamp());
        for (var i = 8; i < payload.Length; i++) payload[i] = (byte)i;
    }

    private static double AgeMs(ReadOnlySpan<byte> payload) =>
        (Stopwatch.GetTimestamp() - BitConverter.ToInt64(payload)) * 1000.0 / Stopwatch.Frequency;

    private static RelayFigures Summarise(string name, long sent, List<double> latencies, double busy, double cpu, double bytesIn, double bytesOut)
    {
        latencies.Sort();
        double At(double q) => latencies.Count == 0 ? 0 : latencies[Math.Min(latencies.Count - 1, (int)(q * latencies.Count))];
        return new RelayFigures(name, sent, latencies.Count, busy, cpu, At(0.5), At(0.99), bytesIn, bytesOut);
    }

    /// <summary>Runs the server loop on its own thread, timing only the work inside each poll.</summary>
    private static Thread ServerLoop(Action poll, Func<bool> stop, double[] busy)
    {
        var t = new Thread(() =>
        {
            var sw = new Stopwatch();
            while (!stop())
            {
                sw.Restart();
                poll();
                busy[0] += sw.Elapsed.TotalSeconds;
                Thread.Sleep(1);
            }
        }) { IsBackground = true, Name = "relay server" };
        t.Start();
        return t;
    }

    private static RelayFigures RunRooms(int rooms, int perRoom, int rate, double seconds)
    {
        // Every simulated player comes from this one machine: the per-address bounds are raised to let them in.
        using var server = new RoomServer(new ServerSettings { Limits = new NetLimits { MaxClientsPerAddress = 10_000, JoinBurstPerAddress = 10_000 } });
        var port = server.Start(0, loopbackOnly: true);
        var stop = false;
        var busy = new double[1];
        var serverThread = ServerLoop(server.Poll, () => stop, busy);

        var latencies = new List<double>(rooms * perRoom * (perRoom - 1) * rate * (int)seconds);
        var clients = new List<RoomClient>();
        var measuring = false;
        for (var i = 0; i < rooms * perRoom; i++)
        {
            var c = new RoomClient(new ClientSettings());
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
        PumpUntil(clients, () => clients.All(c => c.InRoom && c.Room!.PlayerCount == perRoom));
        for (var i = 0; i < clients.Count; i++)
        {
            views[i] = clients[i].AllocateViewId();
            clients[i].Instantiate(views[i], "Hero", Vector3.Zero, Quaternion.Identity, 0, []);
        }
        PumpUntil(clients, () => false, 0.5);

        var stats = server.Statistics;
        var (in0, bytesIn0, relayed0, out0, bytesOut0) = (stats.MessagesIn, stats.BytesIn, stats.StreamsRelayed, stats.MessagesOut, stats.BytesOut);
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        busy[0] = 0;
        measuring = true;
        var sent = Drive(clients.Count, rate, seconds, i => (Span<byte> payload) => clients[i].SendStream(views[i], payload), () => { foreach (var c in clients) c.Poll(); });
        measuring = false;
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
        var busySeconds = busy[0];
        var copies = (double)(stats.MessagesOut - out0);
        var figures = Summarise("room server", sent, latencies, busySeconds, cpu,
            (stats.BytesIn - bytesIn0) / (double)Math.Max(1, stats.MessagesIn - in0),
            (stats.BytesOut - bytesOut0) / Math.Max(1, copies));
        _ = relayed0;
        stop = true;
        serverThread.Join();
        foreach (var c in clients) c.Dispose();
        return figures;
    }

    /// <summary>The least a relay can do on LiteNetLib: forward each packet's bytes to the other peers of its group.</summary>
    private static RelayFigures RunBare(int rooms, int perRoom, int rate, double seconds)
    {
        var serverListener = new EventBasedNetListener();
        var server = new NetManager(serverListener) { AutoRecycle = true };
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
        server.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6Loopback, 0);
        var stop = false;
        var busy = new double[1];
        var serverThread = ServerLoop(server.PollEvents, () => stop, busy);

        var latencies = new List<double>(rooms * perRoom * (perRoom - 1) * rate * (int)seconds);
        var measuring = false;
        var clients = new List<(NetManager Net, NetPeer Peer)>();
        for (var i = 0; i < rooms * perRoom; i++)
        {
            var l = new EventBasedNetListener();
            var m = new NetManager(l) { AutoRecycle = true };
            l.NetworkReceiveEvent += (_, reader, _, _) => { if (measuring) latencies.Add(AgeMs(reader.GetRemainingBytesSpan())); };
            m.Start();
            var peer = m.Connect("127.0.0.1", server.LocalPort, "");
            // Connect one at a time so the server's peer order is the group order.
            var wait = Stopwatch.StartNew();
            while (peer.ConnectionState != ConnectionState.Connected && wait.Elapsed.TotalSeconds < 5) { m.PollEvents(); Thread.Sleep(1); }
            while (peers.Count <= i && wait.Elapsed.TotalSeconds < 5) Thread.Sleep(1);
            clients.Add((m, peer));
        }
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        busy[0] = 0;
        measuring = true;
        var sent = Drive(clients.Count, rate, seconds, i => (Span<byte> payload) => clients[i].Peer.Send(payload, DeliveryMethod.Sequenced), () => { foreach (var c in clients) c.Net.PollEvents(); });
        measuring = false;
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
        var figures = Summarise("bare relay", sent, latencies, busy[0], cpu, bytesIn / (double)Math.Max(1, msgsIn), bytesOut / (double)Math.Max(1, msgsOut));
        stop = true;
        serverThread.Join();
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
