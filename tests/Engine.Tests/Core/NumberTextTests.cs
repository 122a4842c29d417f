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
        Assert.Same(texts.Of(5000), texts.Of(5000f));
        Assert.Equal("-0", texts.Of(-0f)); // a negative zero is not the cached "0"
    }
}
