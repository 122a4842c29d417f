/*
 * Runs one room server, two honest clients and several raw network peers in a single process, all
 * driven from one loop. The benchmark method reads the length and calls Run, which seats the
 * honest pair in a room, builds valid sample messages around their shared object, then alternates
 * garbage, honest calls and polling until time is up. The server and the honest clients advance
 * only when polled here, so each wait must keep polling them. The verdict travels as text: a
 * report starting with FAILED is what turns into an exception.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using LiteNetLib;
using FourBanners.Net;

namespace FourBanners.Benchmarks.Net;

/// <summary>
/// The long fuzz run: peers that say hello properly and then send random and mutated messages, reconnecting
/// whenever they are dropped, while two honest players keep calling each other. It fails when the server's
/// loop throws or the honest players stop hearing each other. NET_FUZZ_SECONDS sets the length (20 s).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class NetFuzzBenchmark
{
    [Benchmark]
    public void GarbageWhileTwoPlayersPlay()
    {
        // Unset, unparsable, zero or negative settings all fall back to 20.
        var seconds = double.TryParse(Environment.GetEnvironmentVariable("NET_FUZZ_SECONDS"), out var s) && s > 0 ? s : 20;
        var report = Run(seconds, fuzzers: 5, seed: 99);
        Console.WriteLine(report);
        File.WriteAllText("net-fuzz.txt", report);
        // Thrown last, so a failed run has already been printed and written to disk.
        if (report.StartsWith("FAILED")) throw new InvalidOperationException(report);
    }

    public static string Run(double seconds, int fuzzers, int seed)
    {
        using var server = new RoomServer();
        var port = server.Start(0, loopbackOnly: true);
        var rng = new Random(seed);
        var a = new RoomClient();
        var b = new RoomClient();
        var heard = 0;
        b.RpcReceived += (_, _, _, _, _) => heard++;
        a.Connect("127.0.0.1", port);
        b.Connect("127.0.0.1", port);
        void PollAll() { server.Poll(); a.Poll(); b.Poll(); }
        var clock = Stopwatch.StartNew();
        // The three setup waits share one five-second budget on this clock. Running out does not
        // throw; a player still outside the room at the end makes the verdict FAILED.
        while (!(a.IsConnected && b.IsConnected) && clock.Elapsed.TotalSeconds < 5) { PollAll(); Thread.Sleep(1); }
        a.CreateRoom("fuzz", new RoomOptions());
        while (!a.InRoom && clock.Elapsed.TotalSeconds < 5) { PollAll(); Thread.Sleep(1); }
        b.JoinRoom("fuzz");
        while (!b.InRoom && clock.Elapsed.TotalSeconds < 5) { PollAll(); Thread.Sleep(1); }
        var view = a.AllocateViewId();
        a.Instantiate(view, "Hero", Vector3.Zero, Quaternion.Identity, 0, []);

        // Real messages to mutate: joining the room, a call on the honest object, properties, a stream.
        var samples = new List<byte[]>();
        var w = new WireWriter();
        // The writer is reused, so each message is copied out before the next Reset. The samples
        // need the view id allocated above, so that mutated calls and streams still name a live
        // object.
        w.Byte(5); w.String("fuzz"); w.String(""); samples.Add(w.Span.ToArray());
        w.Reset(); w.Byte(14); w.VarInt(view); w.Byte(0); w.String("SendMessage"); Values.WriteList(w, ["x", "y"]); samples.Add(w.Span.ToArray());
        w.Reset(); w.Byte(10); Values.WriteTable(w, new Dictionary<string, object?> { ["level"] = 3, ["name"] = "zz" }); samples.Add(w.Span.ToArray());
        w.Reset(); w.Byte(13); w.VarInt(view); w.Raw([1, 2, 3, 4]); samples.Add(w.Span.ToArray());

        var peers = new List<(NetManager Net, NetPeer? Peer)>();
        for (var i = 0; i < fuzzers; i++) peers.Add((new NetManager(new EventBasedNetListener()), null));
        long garbage = 0, connects = 0, calls = 0;
        Exception? serverFault = null;
        var nextCall = 0.0;
        clock.Restart();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            for (var i = 0; i < peers.Count; i++)
            {
                var (net, peer) = peers[i];
                if (!net.IsRunning) net.Start();
                // A null peer has not connected yet. The tuple is a copy, so the new peer must be
                // stored back in the list to be seen on the next pass.
                if (peer == null || peer.ConnectionState == ConnectionState.Disconnected)
                {
                    var hello = new WireWriter();
                    hello.VarInt(Protocol.Version); hello.String("1"); hello.String("fuzz" + i); hello.String("");
                    peers[i] = (net, net.Connect(NetUtils.MakeEndPoint("127.0.0.1", port), hello.Span));
                    connects++;
                    continue;
                }
                if (peer.ConnectionState != ConnectionState.Connected) continue;
                byte[] msg;
                // About one message in three is pure noise of 1 to 199 bytes; the others start
                // from a valid sample.
                if (rng.Next(3) == 0)
                {
                    msg = new byte[rng.Next(1, 200)];
                    rng.NextBytes(msg);
                }
                else
                {
                    msg = (byte[])samples[rng.Next(samples.Count)].Clone();
                    // Flips one to three random bits in the clone, leaving the sample intact.
                    // Picking the same bit twice restores it: 5 ^ 4 = 1, then 1 ^ 4 = 5.
                    for (var k = rng.Next(1, 4); k > 0; k--) msg[rng.Next(msg.Length)] ^= (byte)(1 << rng.Next(8));
                    // One in four is also cut to between one byte and its full length.
                    if (rng.Next(4) == 0) Array.Resize(ref msg, rng.Next(1, msg.Length + 1));
                }
                peer.Send(msg, rng.Next(2) == 0 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
                garbage++;
                net.PollEvents();
            }
            // An honest player's pace: well inside the message rate.
            if (clock.Elapsed.TotalSeconds >= nextCall && a.InRoom && a.Rpc(view, RpcTarget.Others, "SendMessage", ["a", "still here"]))
            {
                calls++;
                // Counted from now, not from the previous due time, so a slow pass causes no
                // burst: a call at 1.005 s makes the next due at 1.025 s.
                nextCall = clock.Elapsed.TotalSeconds + 0.02;
            }
            try { server.Poll(); }
            catch (Exception e) { serverFault = e; break; }
            a.Poll();
            b.Poll();
            Thread.Sleep(1);
        }
        var settle = Stopwatch.StartNew();
        // One second without new garbage lets honest calls still in flight arrive before they are
        // compared.
        while (settle.Elapsed.TotalSeconds < 1 && serverFault == null) { PollAll(); Thread.Sleep(1); }
        foreach (var (net, _) in peers) net.Stop();
        // Relayed fuzzed calls can raise the heard count, so it is a lower bound: 912 heard for
        // 900 calls passes, 899 fails.
        var ok = serverFault == null && a.InRoom && b.InRoom && heard >= calls;
        var st = server.Statistics;
        var text = $"{(ok ? "OK" : "FAILED")}: {seconds} s, {garbage} fuzzed messages from {fuzzers} peers over {connects} connections; " +
            $"{st.Strikes} strikes, {st.DroppedClients} drops, {st.Discarded} over-rate discards; honest calls {calls}, heard {heard} (fuzzed calls that decode are relayed like any member's)" +
            (serverFault != null ? $"; server loop threw {serverFault}" : "");
        a.Dispose();
        b.Dispose();
        return text;
    }
}
