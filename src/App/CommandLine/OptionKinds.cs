/*
 * Builds options whose parsers check each value on its own, before any rule across options is
 * applied. A parser reports a bad value through AddError and still returns something, but
 * GameCommandLine.Parse stops on any error, so that placeholder never reaches LaunchOptions.
 * Anything but exactly one token is read as empty text, which each parser refuses.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text.RegularExpressions;

namespace FourBanners.App.CommandLine;

/// <summary>The kinds of option values, each parsed with a message that names the option and the bad value.</summary>
internal static partial class OptionKinds
{
    /// <summary>
    /// Zero arity means the flag's presence is its value and the next argument is not consumed.
    /// </summary>
    public static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>
    /// Blank text is refused, but accepted text is passed on untrimmed.
    /// </summary>
    public static Option<string> Text(string name, string helpName, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = r =>
        {
            var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (string.IsNullOrWhiteSpace(v)) r.AddError($"{name} needs a value");
            return v;
        },
    };

    public static Option<int> Whole(string name, string helpName, string description, int min, int max) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = r =>
        {
            var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            // Text too large for an int fails TryParse and gets the same message as a non-number.
            if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
            // The wording follows the bounds: --frames says "0 or more", --seed names no range,
            // and --host-port 70000 is told "from 0 to 65535".
            r.AddError(max == int.MaxValue && min == 0 ? $"{name} must be a whole number of 0 or more, not \"{v}\""
                : min == int.MinValue ? $"{name} must be a whole number, not \"{v}\""
                : $"{name} must be a whole number from {min} to {max}, not \"{v}\"");
            return 0;
        },
    };

    /// <summary>The adverts' words of <c>--ads</c>.</summary>
    public static readonly string[] AdsWords = ["ready", "none", "close-early"];

    public static string ParseAds(ArgumentResult r)
    {
        var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // Case matters, so "None" is refused. LaunchOptions.ApplyAds treats words it does not know
        // as ready, so a new word must be added there too.
        if (!AdsWords.Contains(v, StringComparer.Ordinal)) r.AddError($"--ads must be one of {string.Join(", ", AdsWords)}, not \"{v}\"");
        return v;
    }

    public static double ParseSeconds(ArgumentResult r)
    {
        var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // Signs and exponents are not allowed, so -1 and 1e3 fail. IsFinite is needed because
        // TryParse can yield infinity, which is above 0.
        if (double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)) return s;
        r.AddError($"--seconds must be a positive number, not \"{v}\"");
        return 0;
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}(:\d{2}(\.\d+)?)?(Z|[+-]\d{2}:\d{2})$")]
    private static partial Regex ClockPattern();

    // Only a time that says its zone is taken, so a run means the same instant on every machine.
    public static DateTime ParseClock(ArgumentResult r)
    {
        var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // The pattern demands a zone but not valid ranges, so month 13 is left for TryParse to
        // refuse. 2026-06-01T14:00:00+02:00 becomes 12:00 UTC.
        if (ClockPattern().IsMatch(v) && DateTimeOffset.TryParse(v, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
            return t.UtcDateTime;
        r.AddError($"--clock wants a date and time with its zone, such as 2026-06-01T12:00:00Z, not \"{v}\"");
        return default;
    }
}
