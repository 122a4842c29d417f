using FourBanners.Engine;
using FourBanners.Game.Hero.Hud;

namespace FourBanners.Game.Tests.Hero;

/// <summary>
/// How a label is wrapped when fitting it: at size 10 every letter is 5.5 wide and a line 12 high.
/// Runs of spaces count as the label draws them, a word wider than the box never fits, and a space
/// that does not fit at a line's end opens a line of its own.
/// </summary>
public class FitTextTests
{
    private static readonly FixedAdvanceMeasurer Measurer = new();

    [Theory]
    [InlineData("ab cd", 30f, 12f, true)]  // one line of five letters
    [InlineData("ab cd", 20f, 12f, false)] // wraps to two lines
    [InlineData("ab cd", 20f, 24f, true)]
    [InlineData("abcd", 20f, 100f, false)] // a word wider than the box
    [InlineData("a\nb", 100f, 12f, false)] // a new paragraph is a new line
    [InlineData("a\nb", 100f, 24f, true)]
    [InlineData("  a", 5.5f, 12f, true)]   // spaces before the first word start no line
    [InlineData("a  b", 16.5f, 12f, false)] // "a  b" is four wide: b wraps
    [InlineData("a  b", 16.5f, 24f, true)]
    [InlineData("ab ", 11f, 12f, false)]   // the trailing space wraps onto a line of its own
    [InlineData("", 1f, 12f, true)]
    public void A_label_fits_when_its_wrapped_lines_fit_the_box(string text, float width, float height, bool fits) =>
        Assert.Equal(fits, FitText.Fits(Measurer, text, 10f, width, height));
}
