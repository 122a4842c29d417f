/*
 * Packs basic values into a byte buffer and reads them back in the same order. No names or types
 * are written, so writer and reader calls must match one for one. WireWriter appends through
 * Reserve and is emptied with Reset for the next message. WireReader is a cursor over a span that
 * moves through Byte and Take, both of which check the remaining length first; being a struct, it
 * must be passed by ref or the caller's position stays behind.
 */
using System.Numerics;
using System.Text;

namespace FourBanners.Net;

/// <summary>A growable send buffer, reused for every message so sending allocates nothing once warm.</summary>
public sealed class WireWriter
{
    private byte[] buffer;

    public WireWriter(int capacity = 256) => buffer = new byte[capacity];

    public int Length { get; private set; }
    /// <summary>
    /// Only the first Length bytes belong to the message; the rest may be left over from earlier
    /// ones. Growth replaces the array, so fetch it again after writing.
    /// </summary>
    public byte[] Buffer => buffer;
    /// <summary>
    /// A view, not a copy: later writes or a Reset can change or outdate it, which is why
    /// EncodeListed copies it out.
    /// </summary>
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);

    public void Reset() => Length = 0;

    private Span<byte> Reserve(int n)
    {
        // Doubling keeps regrowth rare, and a larger request gets exactly what it needs. With 250
        // of 256 bytes used, asking for 10 grows to 512, while asking for 1000 grows to 1250.
        if (Length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + n));
        var s = buffer.AsSpan(Length, n);
        Length += n;
        return s;
    }

    public void Byte(byte v) => Reserve(1)[0] = v;
    public void Bool(bool v) => Byte(v ? (byte)1 : (byte)0);

    /// <summary>Unsigned LEB128; small numbers (player numbers, lengths) take one byte.</summary>
    public void VarUInt(uint v)
    {
        // Seven bits go out per byte, lowest first, with the top bit meaning that more follow. For
        // example, 300 becomes AC 02.
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    /// <summary>Zig-zag then LEB128, so small negative numbers stay short too.</summary>
    public void VarInt(int v) => VarUInt((uint)((v << 1) ^ (v >> 31)));

    /// <summary>
    /// BitConverter uses the machine's own byte order, here and in the reader, so both ends must
    /// share it.
    /// </summary>
    public void Int32(int v) => BitConverter.TryWriteBytes(Reserve(4), v);
    public void Int64(long v) => BitConverter.TryWriteBytes(Reserve(8), v);
    public void Float(float v) => BitConverter.TryWriteBytes(Reserve(4), v);
    public void Double(double v) => BitConverter.TryWriteBytes(Reserve(8), v);

    public void Vector3(Vector3 v)
    {
        Float(v.X); Float(v.Y); Float(v.Z);
    }

    public void Quaternion(Quaternion q)
    {
        Float(q.X); Float(q.Y); Float(q.Z); Float(q.W);
    }

    public void String(string? s)
    {
        s ??= "";
        // The prefix counts bytes, not characters, and has to be known before the text is written:
        // "é" becomes 02 C3 A9.
        var n = Encoding.UTF8.GetByteCount(s);
        VarUInt((uint)n);
        Encoding.UTF8.GetBytes(s, Reserve(n));
    }

    public void Bytes(ReadOnlySpan<byte> data)
    {
        VarUInt((uint)data.Length);
        data.CopyTo(Reserve(data.Length));
    }

    /// <summary>Raw bytes with no length (the tail of a message).</summary>
    public void Raw(ReadOnlySpan<byte> data) => data.CopyTo(Reserve(data.Length));
}

/// <summary>
/// Reads a message from the wire. Every read can fail (short data, a length past a bound, bad text) and
/// says so by returning false: a peer's bad bytes are an ordinary branch, never an exception.
/// </summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> data;
    /// <summary>
    /// Stays between 0 and data.Length, because it moves only after a length check.
    /// </summary>
    private int pos;

    public WireReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        pos = 0;
    }

    public int Remaining => data.Length - pos;
    public bool AtEnd => pos == data.Length;
    /// <summary>
    /// Does not move the position; it suits a tail written with Raw.
    /// </summary>
    public ReadOnlySpan<byte> Rest => data[pos..];

    public bool Byte(out byte v)
    {
        if (pos >= data.Length) { v = 0; return false; }
        v = data[pos++];
        return true;
    }

    public bool Bool(out bool v)
    {
        v = false;
        // Any byte other than 0 or 1 is refused, not taken as true.
        if (!Byte(out var b) || b > 1) return false;
        v = b == 1;
        return true;
    }

    public bool VarUInt(out uint v)
    {
        v = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (!Byte(out var b)) return false;
            // The fifth byte has room for only the top four bits of a uint; anything above 0F
            // would overflow or announce a sixth byte. The largest value is FF FF FF FF 0F.
            if (shift == 28 && b > 0x0F) return false;
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }

    public bool VarInt(out int v)
    {
        v = 0;
        if (!VarUInt(out var u)) return false;
        // Undoes the zig-zag: the lowest bit is the sign, so 3 gives 1 ^ -1 = -2 and 4 gives 2.
        v = (int)(u >> 1) ^ -(int)(u & 1);
        return true;
    }

    /// <summary>A count or length no greater than <paramref name="max"/>.</summary>
    public bool Count(int max, out int n)
    {
        n = 0;
        // Comparing as uint keeps a huge value from turning negative in the cast below. The bound
        // itself must not be negative, or it would become a huge one.
        if (!VarUInt(out var u) || u > (uint)max) return false;
        n = (int)u;
        return true;
    }

    private bool Take(int n, out ReadOnlySpan<byte> s)
    {
        // Comparing with Remaining avoids the overflow that pos + n could have. A refused take
        // leaves the position alone.
        if (n < 0 || n > Remaining) { s = default; return false; }
        s = data.Slice(pos, n);
        pos += n;
        return true;
    }

    public bool Int32(out int v)
    {
        v = 0;
        if (!Take(4, out var s)) return false;
        v = BitConverter.ToInt32(s);
        return true;
    }

    public bool Int64(out long v)
    {
        v = 0;
        if (!Take(8, out var s)) return false;
        v = BitConverter.ToInt64(s);
        return true;
    }

    /// <summary>A finite float; NaN and infinities from a peer are refused.</summary>
    public bool Float(out float v)
    {
        v = 0;
        if (!Take(4, out var s)) return false;
        v = BitConverter.ToSingle(s);
        return float.IsFinite(v);
    }

    public bool Double(out double v)
    {
        v = 0;
        if (!Take(8, out var s)) return false;
        v = BitConverter.ToDouble(s);
        return double.IsFinite(v);
    }

    public bool Vector3(out Vector3 v)
    {
        v = default;
        if (!Float(out var x) || !Float(out var y) || !Float(out var z)) return false;
        v = new Vector3(x, y, z);
        return true;
    }

    public bool Quaternion(out Quaternion q)
    {
        // A failed read leaves the identity rotation instead of all zeros. The full name is needed
        // because Quaternion alone means this method here.
        q = System.Numerics.Quaternion.Identity;
        if (!Float(out var x) || !Float(out var y) || !Float(out var z) || !Float(out var w)) return false;
        q = new Quaternion(x, y, z, w);
        return true;
    }

    /// <summary>UTF-8 text of at most <paramref name="maxBytes"/> bytes; invalid UTF-8 is refused.</summary>
    public bool String(int maxBytes, out string s)
    {
        s = "";
        if (!Count(maxBytes, out var n) || !Take(n, out var raw)) return false;
        if (n == 0) return true;
        try
        {
            s = Strict.GetString(raw);
            return true;
        }
        catch (DecoderFallbackException)
        {
            // The text's bytes stay consumed even though it is refused.
            return false;
        }
    }

    public bool Bytes(int maxBytes, out byte[] b)
    {
        b = [];
        if (!Count(maxBytes, out var n) || !Take(n, out var raw)) return false;
        // Copied, so the array outlives the message buffer; BytesSpan skips the copy and is valid
        // only as long as that buffer.
        b = raw.ToArray();
        return true;
    }

    public bool BytesSpan(int maxBytes, out ReadOnlySpan<byte> b)
    {
        b = default;
        return Count(maxBytes, out var n) && Take(n, out b);
    }

    /// <summary>
    /// The second argument makes bad bytes throw, which String turns into false; Encoding.UTF8
    /// would silently put replacement characters in their place.
    /// </summary>
    private static readonly UTF8Encoding Strict = new(false, true);
}
