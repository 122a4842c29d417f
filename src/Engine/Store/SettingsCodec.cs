using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace FourBanners.Engine;

/// <summary>
/// The settings file format, all little-endian:
/// <code>
/// "FBST"  u16 version  u16 reserved(0)  u64 generation  i32 count
/// count × ( u8 kind  i32 keyLength  keyLength × u16 )
///         followed by  i32 (int) | i32 float bits (float) | i32 textLength textLength × u16 (text)
/// 32-byte SHA-256 of every byte before it
/// </code>
/// Texts are stored as their raw UTF-16 code units, so any key or value a C# string can hold
/// (newlines, quotes, NUL, unpaired surrogates) comes back exactly. The checksum catches truncation,
/// garbage and bit rot; the generation tells which of two good files was written last.
/// </summary>
internal static class SettingsCodec
{
    private const int HeaderSize = 4 + 2 + 2 + 8 + 4;
    private const int HashSize = 32;
    private const ushort FormatVersion = 1;
    private static ReadOnlySpan<byte> Magic => "FBST"u8;

    public static int MeasureEncoded(Dictionary<string, StoredValue> values)
    {
        long size = HeaderSize + HashSize;
        foreach (var (key, value) in values)
        {
            size += 1 + 4 + 2L * key.Length + 4;
            if (value.Kind == SettingsValueKind.Text) size += 2L * value.Text!.Length;
        }
        if (size > int.MaxValue) throw new InvalidOperationException("the settings are too large to save in one file");
        return (int)size;
    }

    /// <summary>Writes the file image into <paramref name="destination"/>, which must be exactly <see cref="MeasureEncoded"/> long.</summary>
    public static void Encode(Dictionary<string, StoredValue> values, ulong generation, Span<byte> destination)
    {
        Magic.CopyTo(destination);
        BinaryPrimitives.WriteUInt16LittleEndian(destination[4..], FormatVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(destination[6..], 0);
        BinaryPrimitives.WriteUInt64LittleEndian(destination[8..], generation);
        BinaryPrimitives.WriteInt32LittleEndian(destination[16..], values.Count);
        var at = HeaderSize;
        foreach (var (key, value) in values)
        {
            destination[at++] = (byte)value.Kind;
            at = WriteText(destination, at, key);
            if (value.Kind == SettingsValueKind.Text) at = WriteText(destination, at, value.Text!);
            else
            {
                BinaryPrimitives.WriteInt32LittleEndian(destination[at..], value.Bits);
                at += 4;
            }
        }
        SHA256.HashData(destination[..at], destination.Slice(at, HashSize));
    }

    /// <summary>Reads a file image; on any damage returns false with a short reason and leaves <paramref name="into"/> empty.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, Dictionary<string, StoredValue> into, out ulong generation, out string problem)
    {
        into.Clear();
        generation = 0;
        if (data.Length < HeaderSize + HashSize) return Fail(into, out problem, $"too short ({data.Length} bytes)");
        if (!data[..4].SequenceEqual(Magic)) return Fail(into, out problem, "not a settings file");

        var body = data[..^HashSize];
        Span<byte> hash = stackalloc byte[HashSize];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(data[^HashSize..])) return Fail(into, out problem, "checksum mismatch");

        var version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != FormatVersion) return Fail(into, out problem, $"unknown format version {version}");
        generation = BinaryPrimitives.ReadUInt64LittleEndian(data[8..]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(data[16..]);
        if (count < 0) return Fail(into, out problem, "negative entry count");

        var at = HeaderSize;
        for (var i = 0; i < count; i++)
        {
            if (at >= body.Length) return Fail(into, out problem, "entries end early");
            var kind = (SettingsValueKind)body[at++];
            if (!ReadText(body, ref at, out var key)) return Fail(into, out problem, "a key runs past the end");
            StoredValue value;
            switch (kind)
            {
                case SettingsValueKind.Int or SettingsValueKind.Float:
                    if (body.Length - at < 4) return Fail(into, out problem, "a value runs past the end");
                    var bits = BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
                    at += 4;
                    value = kind == SettingsValueKind.Int ? StoredValue.OfInt(bits) : StoredValue.OfFloat(BitConverter.Int32BitsToSingle(bits));
                    break;
                case SettingsValueKind.Text:
                    if (!ReadText(body, ref at, out var text)) return Fail(into, out problem, "a text runs past the end");
                    value = StoredValue.OfText(text);
                    break;
                default:
                    return Fail(into, out problem, $"unknown value kind {(byte)kind}");
            }
            if (!into.TryAdd(key, value)) return Fail(into, out problem, "a key appears twice");
        }
        if (at != body.Length) return Fail(into, out problem, "extra bytes after the entries");
        problem = "";
        return true;
    }

    private static int WriteText(Span<byte> destination, int at, string text)
    {
        BinaryPrimitives.WriteInt32LittleEndian(destination[at..], text.Length);
        at += 4;
        if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(text.AsSpan()).CopyTo(destination[at..]);
        else
            for (var i = 0; i < text.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(destination[(at + 2 * i)..], text[i]);
        return at + 2 * text.Length;
    }

    private static bool ReadText(ReadOnlySpan<byte> body, ref int at, out string text)
    {
        text = "";
        if (body.Length - at < 4) return false;
        var length = BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
        at += 4;
        if (length < 0 || length > (body.Length - at) / 2) return false;
        var units = body.Slice(at, 2 * length);
        if (BitConverter.IsLittleEndian) text = new string(MemoryMarshal.Cast<byte, char>(units));
        else
        {
            var chars = new char[length];
            for (var i = 0; i < length; i++) chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(units[(2 * i)..]);
            text = new string(chars);
        }
        at += 2 * length;
        return true;
    }

    private static bool Fail(Dictionary<string, StoredValue> into, out string problem, string reason)
    {
        into.Clear();
        problem = reason;
        return false;
    }
}
