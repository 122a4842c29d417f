/*
 * Parses a headless run's arguments by hand, in one pass over name and value pairs, and stops at
 * the first problem. Parse returns either options or an error text, never both. Required values
 * are checked after the loop, so options may come in any order.
 */
using System.Globalization;

namespace FourBanners.App;

/// <summary>The headless runner's command line.</summary>
public sealed record RunnerOptions(
    string Scene,
    int Frames,
    int Seed,
    string? Profile,
    IReadOnlyList<(string key, object value)> Settings,
    string? InputFile,
    string? DumpFile)
{
    public const string Usage =
        "usage: FourBanners --headless --scene <name|index> --frames N --seed S [--profile DIR] [--set KEY=VALUE]... [--input FILE] [--dump FILE]";

    /// <summary>Parses the arguments; a problem comes back as the error text and no options.</summary>
    public static (RunnerOptions? options, string? error) Parse(IReadOnlyList<string> args)
    {
        string? scene = null, profile = null, input = null, dump = null;
        // Null marks a number not yet given, so that 0 remains a valid frame count or seed.
        int? frames = null, seed = null;
        var settings = new List<(string, object)>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == "--headless") continue;
            // This runs before the name is examined, so an unknown option at the end is reported
            // as needing a value.
            if (i + 1 >= args.Count) return (null, $"{a} needs a value");
            // Advancing i here consumes the value, whatever it looks like. A repeated option
            // overwrites the earlier value, except --set, which adds up.
            var v = args[++i];
            switch (a)
            {
                case "--scene": scene = v; break;
                case "--frames":
                    // NumberStyles.None allows no sign, so -1 fails here without a separate range
                    // test.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var f)) return (null, "--frames must be a whole number of 0 or more");
                    frames = f;
                    break;
                case "--seed":
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)) return (null, "--seed must be a whole number");
                    seed = s;
                    break;
                case "--profile": profile = v; break;
                case "--input": input = v; break;
                case "--dump": dump = v; break;
                case "--set":
                    // Only the first equals sign splits, so a=b=c gives key a and value b=c; an
                    // empty key is refused.
                    var eq = v.IndexOf('=');
                    if (eq <= 0) return (null, $"--set needs KEY=VALUE, got \"{v}\"");
                    settings.Add((v[..eq], TypedValue(v[(eq + 1)..])));
                    break;
                default: return (null, $"unknown option {a}");
            }
        }
        if (scene == null) return (null, "--scene is required");
        if (frames == null) return (null, "--frames is required");
        if (seed == null) return (null, "--seed is required");
        return (new RunnerOptions(scene, frames.Value, seed.Value, profile, settings, input, dump), null);
    }

    /// <summary>An integer literal is an int, a number with a point a float, anything else text.</summary>
    public static object TypedValue(string text)
    {
        // The int test comes first, so 12 stays an int. Text outside the int range, such as
        // 3000000000, has no point and therefore stays text.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) return i;
        // Invariant culture makes 0.5 a float on every machine, while 0,5 and 1e5 remain text.
        if (text.Contains('.') && float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var f)) return f;
        return text;
    }
}
