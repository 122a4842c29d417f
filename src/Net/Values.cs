/*
 * Turns property values, argument lists and property tables into bytes and back, using WireWriter
 * and WireReader. Write puts a one-byte tag before each value and Read picks its branch by that
 * tag, so the two must stay in step case by case. Lists, tables and key lists are a count followed
 * by their entries, and lists and tables pass each value through Write and Read. The Fits methods
 * test a value against NetLimits before it is written, while the Read methods apply limits to what
 * arrives. The class keeps no state; the position lives in the writer or reader passed in.
 */
using System.Numerics;

namespace FourBanners.Net;

/// <summary>
/// The closed set of values that travel in property tables, creation data and remote-call arguments:
/// null, int, long, float, double, bool, string, byte[], Vector3, Quaternion, and arrays of int, float,
/// string, bool and object (one level of nesting).
/// </summary>
public static class Values
{
    /// <summary>
    /// These numbers are the wire format: changing one makes the other side read a value as another
    /// type, or refuse it. A new type needs a free number, a case in Write, Read and IsSupported,
    /// and one in Fits if it has a bound, or in Same if it compares by content.
    /// </summary>
    private const byte Null = 0, Int = 1, Float = 2, Bool = 3, Text = 4, Bytes = 5, IntArray = 6, FloatArray = 7,
        TextArray = 8, BoolArray = 9, ObjectArray = 10, Vec3 = 11, Quat = 12, Long = 13, Double = 14;

    /// <summary>True when <paramref name="value"/> is one of the types the wire carries.</summary>
    public static bool IsSupported(object? value, int depth = 0) => value switch
    {
        null or int or long or float or double or bool or string or byte[] or int[] or float[] or string[] or bool[] or Vector3 or Quaternion => true,
        object?[] list => depth == 0 && Array.TrueForAll(list, v => IsSupported(v, 1)),
        _ => false,
    };

    /// <summary>
    /// Lengths and nesting are not checked here, so callers test with Fits first. An unsupported
    /// type throws before its own tag is written, but inside a list or table the earlier entries
    /// are already in the writer by then.
    /// </summary>
    public static void Write(WireWriter w, object? value)
    {
        switch (value)
        {
            case null: w.Byte(Null); break;
            // The number is zig-zag coded after its tag, so 5 becomes the two bytes 01 0A.
            case int i: w.Byte(Int); w.VarInt(i); break;
            // A long takes eight fixed bytes whatever its size. Its own tag brings it back as a
            // long, which matters because Same treats an int 5 and a long 5 as different.
            case long l: w.Byte(Long); w.Int64(l); break;
            case float f: w.Byte(Float); w.Float(f); break;
            case double d: w.Byte(Double); w.Double(d); break;
            case bool b: w.Byte(Bool); w.Bool(b); break;
            case string s: w.Byte(Text); w.String(s); break;
            case byte[] bytes: w.Byte(Bytes); w.Bytes(bytes); break;
            case Vector3 v: w.Byte(Vec3); w.Vector3(v); break;
            case Quaternion q: w.Byte(Quat); w.Quaternion(q); break;
            case int[] a: w.Byte(IntArray); w.VarUInt((uint)a.Length); foreach (var x in a) w.VarInt(x); break;
            case float[] a: w.Byte(FloatArray); w.VarUInt((uint)a.Length); foreach (var x in a) w.Float(x); break;
            // This case has to stand before object?[], since array covariance lets a string[]
            // match that as well. A null element is written as empty text and comes back as "",
            // whereas a null value on its own keeps the Null tag.
            case string[] a: w.Byte(TextArray); w.VarUInt((uint)a.Length); foreach (var x in a) w.String(x); break;
            case bool[] a: w.Byte(BoolArray); w.VarUInt((uint)a.Length); foreach (var x in a) w.Bool(x); break;
            case object?[] a: w.Byte(ObjectArray); WriteList(w, a); break;
            default: throw new ArgumentException($"a {value.GetType().Name} cannot travel over the network; use int, float, bool, string, byte[], Vector3, Quaternion or arrays of them");
        }
    }

    /// <summary>
    /// The list itself gets no tag, only its count, so the reader must know that a list comes next.
    /// For example, [7, true] becomes 02, then 01 0E for the int, then 03 01 for the bool.
    /// </summary>
    public static void WriteList(WireWriter w, IReadOnlyList<object?> list)
    {
        w.VarUInt((uint)list.Count);
        foreach (var v in list) Write(w, v);
    }

    /// <summary>
    /// Keys are plain text without a tag, because they can be nothing else. The table {"a": 1}
    /// becomes 01 (count), 01 61 (key), 01 02 (tag and zig-zag value).
    /// </summary>
    public static void WriteTable(WireWriter w, IReadOnlyDictionary<string, object?> table)
    {
        w.VarUInt((uint)table.Count);
        foreach (var (k, v) in table)
        {
            w.String(k);
            Write(w, v);
        }
    }

    /// <summary>
    /// On false the value is null, but the reader has already moved past the bytes it consumed, so
    /// the caller should give up on the message instead of trying again from there.
    /// </summary>
    public static bool Read(ref WireReader r, NetLimits limits, out object? value, int depth = 0)
    {
        value = null;
        if (!r.Byte(out var tag)) return false;
        var max = limits.MaxArrayLength;
        switch (tag)
        {
            // Null is a valid value: only the return value tells it apart from a failed read.
            case Null: return true;
            case Int: { if (!r.VarInt(out var v)) return false; value = v; return true; }
            case Long: { if (!r.Int64(out var v)) return false; value = v; return true; }
            case Float: { if (!r.Float(out var v)) return false; value = v; return true; }
            case Double: { if (!r.Double(out var v)) return false; value = v; return true; }
            case Bool: { if (!r.Bool(out var v)) return false; value = v; return true; }
            case Text: { if (!r.String(limits.MaxTextBytes, out var v)) return false; value = v; return true; }
            case Bytes: { if (!r.Bytes(limits.MaxBytesValue, out var v)) return false; value = v; return true; }
            case Vec3: { if (!r.Vector3(out var v)) return false; value = v; return true; }
            case Quat: { if (!r.Quaternion(out var v)) return false; value = v; return true; }
            case IntArray:
            {
                // The count is checked before the array is allocated, so a few bytes claiming a
                // huge length cannot reserve memory beyond the bound. The other array cases follow
                // the same order.
                if (!r.Count(max, out var n)) return false;
                var a = new int[n];
                for (var i = 0; i < n; i++) if (!r.VarInt(out a[i])) return false;
                value = a;
                return true;
            }
            case FloatArray:
            {
                if (!r.Count(max, out var n)) return false;
                var a = new float[n];
                for (var i = 0; i < n; i++) if (!r.Float(out a[i])) return false;
                value = a;
                return true;
            }
            case TextArray:
            {
                if (!r.Count(max, out var n)) return false;
                var a = new string[n];
                for (var i = 0; i < n; i++) if (!r.String(limits.MaxTextBytes, out a[i])) return false;
                value = a;
                return true;
            }
            case BoolArray:
            {
                if (!r.Count(max, out var n)) return false;
                var a = new bool[n];
                for (var i = 0; i < n; i++) if (!r.Bool(out a[i])) return false;
                value = a;
                return true;
            }
            case ObjectArray:
            {
                // The outer array is read at depth 0 and its elements at depth 1, where another
                // object array is refused. This also bounds the recursion, however deeply the
                // incoming bytes are nested.
                if (depth > 0 || !ReadList(ref r, limits, max, out var list, depth + 1)) return false;
                value = list;
                return true;
            }
            // An unknown tag says nothing about how long its value is, so it cannot be skipped and
            // the read has to fail.
            default: return false;
        }
    }

    /// <summary>
    /// With the default depth of 0 an element may itself be an object array; Read passes 1 to
    /// forbid that. On failure the caller gets an empty list, not the elements read so far.
    /// </summary>
    public static bool ReadList(ref WireReader r, NetLimits limits, int maxCount, out object?[] list, int depth = 0)
    {
        list = [];
        if (!r.Count(maxCount, out var n)) return false;
        var a = new object?[n];
        for (var i = 0; i < n; i++) if (!Read(ref r, limits, out a[i], depth)) return false;
        list = a;
        return true;
    }

    /// <summary>A table of at most the entry bound; a repeated key is malformed.</summary>
    public static bool ReadTable(ref WireReader r, NetLimits limits, out Dictionary<string, object?> table)
    {
        // The table is handed out before it is filled, so after a false return it may hold the
        // first few entries. Callers must go by the return value, as DecodeListed does.
        table = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (!r.Count(limits.MaxTableEntries, out var n)) return false;
        for (var i = 0; i < n; i++)
        {
            // String bounds bytes while MaxKeyLength counts UTF-16 units. A unit needs at most
            // three UTF-8 bytes, so four per unit lets every key of allowed length through, and
            // the length test then decides exactly. With a limit of 10, eleven ASCII letters pass
            // the 40-byte bound but fail the length test.
            if (!r.String(limits.MaxKeyLength * 4, out var key) || key.Length == 0 || key.Length > limits.MaxKeyLength) return false;
            if (!Read(ref r, limits, out var v)) return false;
            if (!table.TryAdd(key, v)) return false;
        }
        return true;
    }

    /// <summary>A list of property keys (which room properties the lobby lists), as both sides write it.</summary>
    internal static void WriteKeys(WireWriter w, IReadOnlyList<string> keys)
    {
        w.VarUInt((uint)keys.Count);
        for (var i = 0; i < keys.Count; i++) w.String(keys[i]);
    }

    /// <summary>A key list of at most the table bound.</summary>
    internal static bool ReadKeys(ref WireReader r, NetLimits limits, out List<string> keys)
    {
        // Keys keep the order they were sent in and repeats stay in the list. After a false return
        // it holds the keys read up to that point.
        keys = new List<string>();
        if (!r.Count(limits.MaxTableEntries, out var n)) return false;
        for (var i = 0; i < n; i++)
        {
            if (!r.String(limits.MaxKeyLength * 4, out var key)) return false;
            keys.Add(key);
        }
        return true;
    }

    /// <summary>True when the server's bounds let <paramref name="value"/> through (the client checks before it sends).</summary>
    public static bool Fits(object? value, NetLimits limits, int depth = 0) => value switch
    {
        string s => System.Text.Encoding.UTF8.GetByteCount(s) <= limits.MaxTextBytes,
        byte[] b => b.Length <= limits.MaxBytesValue,
        string[] a => a.Length <= limits.MaxArrayLength && Array.TrueForAll(a, x => System.Text.Encoding.UTF8.GetByteCount(x ?? "") <= limits.MaxTextBytes),
        int[] a => a.Length <= limits.MaxArrayLength,
        float[] a => a.Length <= limits.MaxArrayLength && Array.TrueForAll(a, float.IsFinite),
        bool[] a => a.Length <= limits.MaxArrayLength,
        float f => float.IsFinite(f),
        double d => double.IsFinite(d),
        object?[] list => depth == 0 && list.Length <= limits.MaxArrayLength && Array.TrueForAll(list, v => Fits(v, limits, 1)),
        _ => IsSupported(value, depth),
    };

    /// <summary>
    /// Arguments have their own count limit, MaxArguments, instead of MaxArrayLength. Each is
    /// tested at depth 0, so one argument may be an object array, just as ReadList allows by
    /// default.
    /// </summary>
    public static bool FitsList(IReadOnlyList<object?> list, NetLimits limits)
    {
        if (list.Count > limits.MaxArguments) return false;
        foreach (var v in list) if (!Fits(v, limits)) return false;
        return true;
    }

    /// <summary>
    /// Tests the same entry count and key lengths as ReadTable, so a table refused here for those
    /// would be refused by the reader too.
    /// </summary>
    public static bool FitsTable(IReadOnlyDictionary<string, object?> table, NetLimits limits)
    {
        if (table.Count > limits.MaxTableEntries) return false;
        foreach (var (k, v) in table)
            if (k.Length == 0 || k.Length > limits.MaxKeyLength || !Fits(v, limits)) return false;
        return true;
    }

    /// <summary>Equality as a room's expected properties compare: same type and value (arrays by content).</summary>
    public static bool Same(object? a, object? b) => (a, b) switch
    {
        (null, null) => true,
        (null, _) or (_, null) => false,
        (int[] x, int[] y) => x.AsSpan().SequenceEqual(y),
        (float[] x, float[] y) => x.AsSpan().SequenceEqual(y),
        (string[] x, string[] y) => x.AsSpan().SequenceEqual(y),
        (bool[] x, bool[] y) => x.AsSpan().SequenceEqual(y),
        (byte[] x, byte[] y) => x.AsSpan().SequenceEqual(y),
        _ => a.GetType() == b.GetType() && a.Equals(b),
    };

    /// <summary>Merges <paramref name="changes"/> into <paramref name="table"/>; a null value removes its key.</summary>
    public static void Merge(Dictionary<string, object?> table, IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var (k, v) in changes)
        {
            // Merging {a: null, c: 3} into {a: 1, b: 2} leaves {b: 2, c: 3}. Removing a missing
            // key does nothing. Arrays are stored by reference, so the table shares them with the
            // changes.
            if (v == null) table.Remove(k);
            else table[k] = v;
        }
    }
}
