using System.Numerics;
using FourBanners.Net;

namespace FourBanners.Game.Platform;

/// <summary>A component whose state the owner streams to every copy at the service's send rate.</summary>
public interface INetworkObserved
{
    /// <summary>Writes (owner) or reads (copy) this component's section, in the same order both ways.</summary>
    void OnSerializeView(NetworkStream stream, StreamInfo info);
}

/// <summary>A component that only serves the copies of a network object (it feeds them from the stream); a body made local drops it.</summary>
public interface INetworkReplica : INetworkObserved
{
}

/// <summary>When and from whom a stream update or remote call came.</summary>
public readonly record struct StreamInfo(NetPlayer? Sender, double SentServerTime, NetworkView View);

/// <summary>
/// The sender of a remote call as the server stamped it, with the number and nickname the room knows it by;
/// a handler takes it as an optional last parameter. A call made outside a room has no sender: it can only
/// have come from this machine.
/// </summary>
public readonly record struct RpcInfo(NetPlayer? Sender, double SentServerTime, NetworkView View)
{
    public int SenderNumber => Sender?.Number ?? 0;
    public string? SenderNickName => Sender?.NickName;
}

/// <summary>
/// One section of a stream update. Every value carries its type, so a reader that expects another type fails
/// cleanly: <see cref="Failed"/> turns true and the rest of that section reads nothing. A number that is not
/// finite fails the same way, so it is never applied.
/// </summary>
public sealed class NetworkStream
{
    private const byte Int = 1, Float = 2, Bool = 3, Vec3 = 11, Quat = 12;
    private readonly WireWriter writer = new(256);
    private byte[] readBuffer = new byte[256];
    private int readLength;
    private int readPos;

    public bool IsWriting { get; private set; }
    public bool IsReading => !IsWriting;

    /// <summary>A value of an unexpected type was met; the section's remaining values are skipped.</summary>
    public bool Failed { get; private set; }

    internal WireWriter Writer => writer;

    internal void BeginWrite()
    {
        IsWriting = true;
        Failed = false;
    }

    internal void BeginRead(ReadOnlySpan<byte> section)
    {
        IsWriting = false;
        Failed = false;
        if (readBuffer.Length < section.Length) readBuffer = new byte[Math.Max(section.Length, readBuffer.Length * 2)];
        section.CopyTo(readBuffer);
        readLength = section.Length;
        readPos = 0;
    }

    public void Write(int v) { writer.Byte(Int); writer.VarInt(v); }
    public void Write(float v) { writer.Byte(Float); writer.Float(v); }
    public void Write(bool v) { writer.Byte(Bool); writer.Bool(v); }
    public void Write(Vector3 v) { writer.Byte(Vec3); writer.Vector3(v); }
    public void Write(Quaternion v) { writer.Byte(Quat); writer.Quaternion(v); }

    /// <summary>Any value the wire carries (boxed; prefer the typed writes in per-frame code).</summary>
    public void SendNext(object? value)
    {
        if (IsWriting) Values.Write(writer, value);
    }

    public object? ReceiveNext()
    {
        if (Failed) return null;
        var r = Reader();
        if (!Values.Read(ref r, NetLimits.Default, out var v)) { Failed = true; return null; }
        Advance(r);
        return v;
    }

    public bool TryRead(out int v)
    {
        v = 0;
        var r = Reader();
        if (!Tag(ref r, Int) || !r.VarInt(out v)) return Fail();
        Advance(r);
        return true;
    }

    public bool TryRead(out float v)
    {
        v = 0;
        var r = Reader();
        if (!Tag(ref r, Float) || !r.Float(out v)) return Fail();
        Advance(r);
        return true;
    }

    public bool TryRead(out bool v)
    {
        v = false;
        var r = Reader();
        if (!Tag(ref r, Bool) || !r.Bool(out v)) return Fail();
        Advance(r);
        return true;
    }

    public bool TryRead(out Vector3 v)
    {
        v = default;
        var r = Reader();
        if (!Tag(ref r, Vec3) || !r.Vector3(out v)) return Fail();
        Advance(r);
        return true;
    }

    public bool TryRead(out Quaternion v)
    {
        v = Quaternion.Identity;
        var r = Reader();
        if (!Tag(ref r, Quat) || !r.Quaternion(out v)) return Fail();
        Advance(r);
        return true;
    }

    private WireReader Reader() => new(readBuffer.AsSpan(readPos, Failed ? 0 : readLength - readPos));

    private void Advance(WireReader r) => readPos = readLength - r.Remaining;

    private static bool Tag(ref WireReader r, byte expected) => r.Byte(out var t) && t == expected;

    private bool Fail()
    {
        Failed = true;
        return false;
    }
}
