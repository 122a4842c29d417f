/*
 * Checks that NumberTexts gives the same text as invariant formatting while handing out the same
 * string instance for repeated numbers and "value / max" pairs. Equal compares the characters and
 * Same compares references, so the two together prove both the content and the reuse.
 */
using System.Globalization;
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Core;

public class NumberTextTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    [InlineData(99_999f)]
    [InlineData(100_000f)]
    [InlineData(12.5f)]
    [InlineData(-3f)]
    [InlineData(1e9f)]
    [InlineData(float.NaN)]
    public void A_number_reads_as_its_invariant_text(float value)
    {
        var texts = new NumberTexts();
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), texts.Of(value));
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), texts.Of(value)); // cached the second time, still the same text
    }

    [Fact]
    public void A_small_whole_number_is_made_once()
    {
        var texts = new NumberTexts();
        Assert.Same(texts.Of(437f), texts.Of(437f));
        // The whole-number and the float argument must lead to one shared string.
        Assert.Same(texts.Of(5000), texts.Of(5000f));
        // In float comparison -0f equals 0f, so a lookup by value alone would wrongly return "0".
        Assert.Equal("-0", texts.Of(-0f)); // a negative zero is not the cached "0"
    }

    [Theory]
    [InlineData(734L, 1250.5f, "734 / 1250.5")]
    [InlineData(0L, 500f, "0 / 500")]
    [InlineData(999999995904L, 1e12f, "999999995904 / 1E+12")]
    public void A_bar_reads_value_out_of_max_and_a_shown_pair_is_made_once(long value, float max, string expected)
    {
        // In the third row the long prints in full, while the float maximum of the same size
        // prints as 1E+12.
        var texts = new NumberTexts();
        Assert.Equal(expected, texts.OutOf(value, max));
        Assert.Same(texts.OutOf(value, max), texts.OutOf(value, max));
        Assert.Same(texts.Of(12.5f), texts.Of(12.5f));
    }

    [Fact]
    public void Past_the_kept_texts_every_pair_still_reads_right()
    {
        var texts = new NumberTexts();
        // The bound is inclusive, so this asks for one pair more than FractionsKept; the first
        // pairs are then asked for again.
        for (var v = 0; v <= NumberTexts.FractionsKept; v++) Assert.Equal($"{v} / 1000", texts.OutOf(v, 1000f));
        Assert.Equal("0 / 1000", texts.OutOf(0, 1000f));
        Assert.Equal("1 / 1000", texts.OutOf(1, 1000f));
    }
}
