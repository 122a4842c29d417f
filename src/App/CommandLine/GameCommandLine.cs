using System.CommandLine;
using System.Globalization;
using System.Net;

namespace FourBanners.App.CommandLine;

/// <summary>
/// The one definition of the command line for every mode. Parsing checks values, the options each mode
/// takes and the ones it needs; misuse prints a clear line and exits 2, --help prints every option.
/// </summary>
public static class GameCommandLine
{
    public const int MisuseExitCode = 2;
    public const string HelpHint = "run FourBanners --help for every option";

    /// <summary>What a dedicated server takes, shown with any misuse of --server.</summary>
    public const string ServerUsage = "usage: FourBanners --server [--port N] [--bind ADDR] [--game-version V] [--seconds S] [--directory redis://HOST:PORT [--public HOST[:PORT]]]";

    /// <summary>
    /// Parses and checks the arguments. Returns the options, or null with the exit code when the run ends
    /// here: 0 after --help, 2 after a misuse (each problem on its own line on <paramref name="error"/>).
    /// </summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        var definition = new CommandLineDefinition();
        var root = definition.Root();
        var result = root.Parse(args);
        exitCode = 0;
        if (result.Errors.Count == 0 && result.Action is System.CommandLine.Help.HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        var problems = result.Errors.Count > 0 ? result.Errors.Select(e => e.Message).ToList() : definition.Check(result);
        if (problems.Count > 0)
        {
            foreach (var problem in problems) error.WriteLine($"error: {problem}");
            if (args.Contains("--server")) error.WriteLine(ServerUsage);
            error.WriteLine(HelpHint);
            exitCode = MisuseExitCode;
            return null;
        }
        return definition.Read(result);
    }

    /// <summary>Every option's name, the mode flags and --help included.</summary>
    public static IReadOnlyList<string> OptionNames() => new CommandLineDefinition().Root().Options.Select(o => o.Name).ToList();

    /// <summary>An integer literal is an int, a number with a point a float, anything else text.</summary>
    public static object TypedValue(string text)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) return i;
        if (text.Contains('.') && float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var f)) return f;
        return text;
    }

    /// <summary>An IPv4 address to listen on: the loopback one serves this machine alone, 0.0.0.0 every address.</summary>
    public static bool TryBindAddress(string? text, out IPAddress? address)
    {
        address = null;
        if (text == null) return true;
        if (!IPAddress.TryParse(text, out var a) || a.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork || text.Count(c => c == '.') != 3) return false;
        address = a;
        return true;
    }
}
