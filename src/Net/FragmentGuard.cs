using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace FourBanners.Net;

/// <summary>
/// Sees every datagram before the network library does. A large message arrives in parts, and every part
/// declares how many parts the whole has; the library would hold them all and hand over the whole only once
/// it is complete, long after any size check could act. Here a part declaring more parts than the largest
/// allowed message needs is refused before anything is held, and its sender is marked for a drop. Parts of
/// unfinished messages are counted per sender and in all: a sender past its own cap is marked too, and past
/// the server's cap new parts wait (the library sends them again) until others finish.
/// Runs on the library's receive threads, hence the lock; a datagram that is not a part passes with one test.
/// </summary>
internal sealed class FragmentGuard : PacketLayerBase
{
    private const int ChanneledProperty = 1;
    private const int MergedProperty = 13;
    private const int FragmentedBit = 0x80;
    private const int PartHeader = NetConstants.FragmentedHeaderTotalSize;
    private const double GroupSeconds = 10;

    // Two fragmented channels with a window of 64 packets each: an honest sender never has more unfinished.
    private const int MaxGroupsPerSender = 256;

    private readonly int maxParts;
    private readonly long maxPerSender;
    private readonly long maxTotal;
    private readonly object gate = new();
    // Keyed by address and port: the library hands over its own endpoint objects, whose hash is not the plain one.
    private readonly Dictionary<(IPAddress, int), Sender> senders = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long held;

    private readonly EventWaitHandle? arrivals;

    /// <param name="arrivals">Set for every datagram read, so the server's loop wakes for it.</param>
    public FragmentGuard(int maxMessageBytes, long maxPerSender, long maxTotal, EventWaitHandle? arrivals = null) : base(0)
    {
        this.arrivals = arrivals;
        // The smallest path size a peer starts with gives the most parts an allowed message can need.
        maxParts = (maxMessageBytes + (NetConstants.InitialMtu - PartHeader) - 1) / (NetConstants.InitialMtu - PartHeader) + 1;
        this.maxPerSender = maxPerSender;
        this.maxTotal = maxTotal;
    }

    /// <summary>The most parts one message may have; the library is told too, as a second fence.</summary>
    public ushort MaxParts => (ushort)maxParts;

    /// <summary>Senders to drop, with why; the server takes them on its own thread.</summary>
    public ConcurrentQueue<(IPEndPoint Sender, string Reason)> Offenders { get; } = new();

    public long HeldBytes
    {
        get { lock (gate) return held; }
    }

    public long PeakHeldBytes { get; private set; }
    public long RefusedParts { get; private set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length < 1) return;
        arrivals?.Set();
        if ((data[0] & 0x1F) == MergedProperty)
        {
            // Several datagrams in one, each after its two-byte size.
            var pos = 1;
            while (pos + 2 <= length)
            {
                var size = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(pos));
                pos += 2;
                if (size > length - pos) break;
                if (!Admit(endPoint, data.AsSpan(pos, size))) { length = 0; return; }
                pos += size;
            }
            return;
        }
        if (!Admit(endPoint, data.AsSpan(0, length))) length = 0;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }

    private bool Admit(IPEndPoint from, ReadOnlySpan<byte> packet)
    {
        if (packet.Length < 1 || (packet[0] & FragmentedBit) == 0) return true;
        if ((packet[0] & 0x1F) != ChanneledProperty || packet.Length < PartHeader) return true; // the library refuses these itself
        var channel = packet[3];
        var id = BinaryPrimitives.ReadUInt16LittleEndian(packet[4..]);
        var part = BinaryPrimitives.ReadUInt16LittleEndian(packet[6..]);
        var total = BinaryPrimitives.ReadUInt16LittleEndian(packet[8..]);
        lock (gate)
        {
            if (total == 0 || total > maxParts || part >= total)
            {
                RefusedParts++;
                Offenders.Enqueue((new IPEndPoint(from.Address, from.Port), $"a message of {total} parts, more than the {maxParts} an allowed message needs"));
                return false;
            }
            var now = clock.Elapsed.TotalSeconds;
            if (!senders.TryGetValue((from.Address, from.Port), out var sender))
            {
                sender = new Sender();
                senders[(from.Address, from.Port)] = sender;
            }
            var key = (channel << 16) | id;
            if (!sender.Groups.TryGetValue(key, out var group))
            {
                // A message's whole size is set aside at its first part, so every message let in can finish:
                // holding half of many messages while refusing the parts that would finish them never ends.
                var reserve = (long)total * NetConstants.MaxPacketSize;
                if (sender.Groups.Count >= MaxGroupsPerSender || sender.Held + reserve > maxPerSender)
                {
                    RefusedParts++;
                    Offenders.Enqueue((new IPEndPoint(from.Address, from.Port), $"more than {maxPerSender} bytes of unfinished messages"));
                    return false;
                }
                if (held + reserve > maxTotal)
                {
                    RefusedParts++;
                    return false; // the library sends it again; by then others have finished
                }
                group = new Group(total) { Bytes = reserve };
                sender.Groups[key] = group;
                sender.Held += reserve;
                held += reserve;
                if (held > PeakHeldBytes) PeakHeldBytes = held;
            }
            group.Touched = now;
            if (group.Total != total || group.Has(part)) return true; // a resend: the library sorts it out
            group.Add(part);
            if (group.Count == group.Total)
            {
                Release(sender, group);
                sender.Groups.Remove(key); // a late copy of a part opens a group that the sweep forgets
            }
            return true;
        }
    }

    private void Release(Sender sender, Group group)
    {
        sender.Held -= group.Bytes;
        held -= group.Bytes;
        group.Bytes = 0;
    }

    /// <summary>Forgets messages that stopped arriving (their sender went or gave up).</summary>
    public void Sweep()
    {
        lock (gate)
        {
            var now = clock.Elapsed.TotalSeconds;
            List<(IPAddress, int)>? empty = null;
            foreach (var (endPoint, sender) in senders)
            {
                List<int>? stale = null;
                foreach (var (key, group) in sender.Groups)
                    if (now - group.Touched > GroupSeconds) (stale ??= new()).Add(key);
                if (stale != null)
                    foreach (var key in stale)
                    {
                        Release(sender, sender.Groups[key]);
                        sender.Groups.Remove(key);
                    }
                if (sender.Groups.Count == 0) (empty ??= new()).Add(endPoint);
            }
            if (empty != null) foreach (var e in empty) senders.Remove(e);
        }
    }

    /// <summary>A sender that has gone leaves nothing held behind.</summary>
    public void Forget(IPEndPoint endPoint)
    {
        lock (gate)
        {
            if (!senders.Remove((endPoint.Address, endPoint.Port), out var sender)) return;
            held -= sender.Held;
        }
    }

    private sealed class Sender
    {
        public readonly Dictionary<int, Group> Groups = new();
        public long Held;
    }

    private sealed class Group
    {
        private readonly ulong[] seen;

        public Group(int total)
        {
            Total = total;
            seen = new ulong[(total + 63) / 64];
        }

        public int Total { get; }
        public int Count { get; private set; }
        public long Bytes { get; set; }
        public double Touched { get; set; }

        public bool Has(int part) => (seen[part >> 6] & (1UL << (part & 63))) != 0;

        public void Add(int part)
        {
            seen[part >> 6] |= 1UL << (part & 63);
            Count++;
        }
    }
}
