using System.Globalization;

namespace FourBanners.Engine;

/// <summary>
/// The invariant text of a number, the same as <c>ToString(CultureInfo.InvariantCulture)</c>; whole
/// numbers from 0 to <see cref="CachedBelow"/> − 1 are made once and then shared, so a damage number
/// shown every hit costs no new string.
/// </summary>
public sealed class NumberTexts
{
    public const int CachedBelow = 100_000;

    /// <summary>How many "value / max" texts (and how many texts of other numbers) are kept before they are let go.</summary>
    public const int FractionsKept = 4096;

    private string?[] cache = new string?[256];
    private readonly Dictionary<(long, float), string> fractions = new();
    private readonly Dictionary<float, string> others = new();

    public string Of(float value)
    {
        if (value >= 0 && value < CachedBelow && value == MathF.Floor(value) && !float.IsNegative(value))
            return Of((int)value);
        // Other numbers (a blow cut by armor to 12.5) come back too, from the same few blows.
        if (others.TryGetValue(value, out var text)) return text;
        if (others.Count >= FractionsKept) others.Clear();
        text = value.ToString(CultureInfo.InvariantCulture);
        // NaN is never equal to itself, so it is made each time rather than kept.
        if (!float.IsNaN(value)) others.Add(value, text);
        return text;
    }

    public string Of(int value)
    {
        if (value < 0 || value >= CachedBelow) return value.ToString(CultureInfo.InvariantCulture);
        if (value >= cache.Length) Array.Resize(ref cache, Math.Min(CachedBelow, Math.Max(value + 1, cache.Length * 2)));
        return cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// "value / max" (the value a whole number, the maximum in its shortest invariant form, as a health
    /// bar reads). A bar shows the same few values again and again (full, after the same blow, after the
    /// same regeneration), so each text is made once; past <see cref="FractionsKept"/> the kept ones
    /// are let go and made again as they come.
    /// </summary>
    public string OutOf(long value, float max)
    {
        if (fractions.TryGetValue((value, max), out var text)) return text;
        if (fractions.Count >= FractionsKept) fractions.Clear();
        text = FormatOutOf(value, max);
        fractions.Add((value, max), text);
        return text;
    }

    /// <summary>The text <see cref="OutOf"/> keeps, made anew.</summary>
    public static string FormatOutOf(long value, float max) =>
        value.ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture);
}
