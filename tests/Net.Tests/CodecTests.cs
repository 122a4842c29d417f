/*
 * Round-trips values through WireWriter, Values and WireReader, then feeds the reader input it
 * must refuse. Each read starts from a WireReader built over the written or hand-made bytes.
 * Refusal on reading shows as a false result and not as an exception, since the bytes come from
 * the other side of a connection; refusal on writing is an ArgumentException.
 */
using System.Numerics;

namespace FourBanners.Net.Tests;

public class CodecTests
{
    public static TheoryData<object?> SupportedValues => new()
    {
        null, 0, -1, int.MaxValue, int.MinValue, 3.5f, true, "", "Guest#42", "Привет", new byte[] { 1, 2, 3 },
        new Vector3(1, -2, 3), new Quaternion(0, 0.7f, 0, 0.7f), 12345678901L, 2.25, new[] { 1, 2 }, new[] { 1f, 2f },
        new[] { "a", "b" }, new[] { true, false },
        new object?[] { 1, 2f, "x", null },
    };

    [Theory]
    [MemberData(nameof(SupportedValues))]
    public void Values_travel_unchanged(object? value)
    {
        var w = new WireWriter(4);
        Values.Write(w, value);
        var r = new WireReader(w.Span);
        Assert.True(Values.Read(ref r, NetLimits.Default, out var back));
        Assert.True(r.AtEnd);
        // Array covariance makes string[] match object?[] too, so both kinds are compared element
        // by element here; int[], float[] and bool[] hold value types and go to Values.Same.
        if (value is object?[] list) Assert.Equal(list, (object?[])back!);
        else Assert.True(Values.Same(value, back), $"{value} came back as {back}");
    }

    [Fact]
    public void The_hero_creation_data_travels_with_its_types()
    {
        object?[] data = [10, 12, 14, 250f, 120f, 30, 22, 5, 7, 6, 15, "Sword", "Shield"];
        var w = new WireWriter();
        Values.WriteList(w, data);
        var r = new WireReader(w.Span);
        Assert.True(Values.ReadList(ref r, NetLimits.Default, 32, out var back));
        Assert.Equal(data, back);
        // Unboxing needs the exact type: a 250f that came back as an int would throw at a (float)
        // cast.
        Assert.IsType<float>(back[3]);
        Assert.IsType<int>(back[8]);
    }

    [Fact]
    public void Unsupported_values_are_refused_when_written()
    {
        Assert.Throws<ArgumentException>(() => Values.Write(new WireWriter(), new DateTime(2020, 1, 1)));
        Assert.False(Values.IsSupported(new List<int>()));
        Assert.False(Values.IsSupported(new object?[] { new object?[] { 1 } }), "nesting goes one level deep");
    }

    /// <summary>
    /// The first byte selects the type and a length may follow: [4, 10, 'a'] announces ten bytes of
    /// string but holds one.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "empty", [] },
        { "unknown tag", [99] },
        { "truncated int", [1, 0x80] },
        { "truncated float", [2, 0, 0] },
        { "string longer than the data", [4, 10, (byte)'a'] },
        { "string past the bound", [4, 0xFF, 0x7F] },
        { "invalid utf-8", [4, 2, 0xC3, 0x28] },
        { "NaN float", [2, 0, 0, 0xC0, 0x7F] },
        { "array past the bound", [6, 0xFF, 0x0F] },
        { "nested object arrays", [10, 1, 10, 0] },
        { "bool that is not 0 or 1", [3, 7] },
        { "varint too long", [1, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_values_fail_to_read_without_throwing(string what, byte[] data)
    {
        var r = new WireReader(data);
        Assert.False(Values.Read(ref r, NetLimits.Default, out _), what);
    }

    [Fact]
    public void Tables_refuse_repeated_keys_and_too_many_entries()
    {
        var w = new WireWriter();
        // The count and pairs are written by hand because a Dictionary cannot hold "mode" twice.
        w.VarUInt(2);
        w.String("mode"); Values.Write(w, 1);
        w.String("mode"); Values.Write(w, 2);
        var r = new WireReader(w.Span);
        Assert.False(Values.ReadTable(ref r, NetLimits.Default, out _));

        var big = new Dictionary<string, object?>();
        // The keys are distinct, so only the count of 40 can cause the refusal.
        for (var i = 0; i < 40; i++) big["k" + i] = i;
        w.Reset();
        Values.WriteTable(w, big);
        r = new WireReader(w.Span);
        Assert.False(Values.ReadTable(ref r, NetLimits.Default, out _));
        Assert.False(Values.FitsTable(big, NetLimits.Default));
    }

    [Fact]
    public void Random_bytes_never_make_the_reader_throw()
    {
        var rng = new Random(7);
        var buf = new byte[64];
        for (var i = 0; i < 20_000; i++)
        {
            rng.NextBytes(buf);
            // Next gives 0 to 63, so empty and cut-off input occurs as well. Results are ignored
            // because random bytes may happen to be valid; only an exception fails the test.
            var r = new WireReader(buf.AsSpan(0, rng.Next(buf.Length)));
            Values.ReadList(ref r, NetLimits.Default, 32, out _);
            r = new WireReader(buf);
            Values.ReadTable(ref r, NetLimits.Default, out _);
        }
    }
}
