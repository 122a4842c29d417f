namespace FourBanners.Game.Content;

/// <summary>Names the file of <c>content/</c> that a root content record is read from.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ContentFileAttribute(string fileName) : Attribute
{
    public string FileName { get; } = fileName;
}

/// <summary>Rules the loader checks on a field after reading, each named with its JSON path when broken.</summary>
public abstract class ContentRuleAttribute : Attribute
{
    /// <summary>Why <paramref name="value"/> breaks the rule, or null when it keeps it.</summary>
    public abstract string? Check(object? value);
}

/// <summary>A number within [Min, Max], both inclusive.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class RangeAttribute(double min, double max) : ContentRuleAttribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    public override string? Check(object? value)
    {
        if (value == null) return null;
        var d = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
        return d < Min || d > Max || double.IsNaN(d) ? $"{value} is out of range {Min}…{Max}" : null;
    }
}

/// <summary>A text that must be one of the listed words, spelled exactly.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class OneOfAttribute(params string[] words) : ContentRuleAttribute
{
    public IReadOnlyList<string> Words { get; } = words;

    public override string? Check(object? value) =>
        value is string s && !Words.Contains(s) ? $"'{s}' is not one of {string.Join(", ", Words.Select(w => $"'{w}'"))}" : null;
}

/// <summary>A text with at least one visible character, or a list with at least one entry.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class NotEmptyAttribute : ContentRuleAttribute
{
    public override string? Check(object? value) => value switch
    {
        string s when string.IsNullOrWhiteSpace(s) => "must not be empty",
        System.Collections.ICollection { Count: 0 } => "must have at least one entry",
        _ => null,
    };
}

/// <summary>
/// Checks across fields or records that attributes cannot say (unique names, references between tables).
/// The loader calls it after the field rules, with the record's own JSON path.
/// </summary>
public interface IContentCheck
{
    void Check(ContentChecker check, string path);
}

/// <summary>A list with exactly <see cref="Count"/> entries (three for a position or a size).</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class CountAttribute(int count) : ContentRuleAttribute
{
    public int Count { get; } = count;

    public override string? Check(object? value) =>
        value is System.Collections.ICollection c && c.Count != Count ? $"has {c.Count} entries instead of {Count}" : null;
}

/// <summary>Every number of a list above zero (sizes).</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class PositiveAttribute : ContentRuleAttribute
{
    public override string? Check(object? value)
    {
        if (value is not System.Collections.IEnumerable list || value is string) return null;
        foreach (var v in list)
            if (Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture) is var d && !(d > 0))
                return $"{v} is not above zero";
        return null;
    }
}

/// <summary>A colour written "#RRGGBB" or "#RRGGBBAA".</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class ColorAttribute : ContentRuleAttribute
{
    public override string? Check(object? value) =>
        value is string s && !((s.Length == 7 || s.Length == 9) && s[0] == '#' && s.Skip(1).All(Uri.IsHexDigit))
            ? $"'{s}' is not a colour (#RRGGBB or #RRGGBBAA)" : null;
}
