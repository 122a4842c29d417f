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
    private string?[] cache = new string?[256];

    public string Of(float value)
    {
        if (value >= 0 && value < CachedBelow && value == MathF.Floor(value) && !float.IsNegative(value))
            return Of((int)value);
        return value.ToString(CultureInfo.InvariantCulture);
    }

    public string Of(int value)
    {
        if (value < 0 || value >= CachedBelow) return value.ToString(CultureInfo.InvariantCulture);
        if (value >= cache.Length) Array.Resize(ref cache, Math.Min(CachedBelow, Math.Max(value + 1, cache.Length * 2)));
        return cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
