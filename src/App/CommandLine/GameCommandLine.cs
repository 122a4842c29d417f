using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;

namespace FourBanners.App.CommandLine;

/// <summary>
/// The one definition of the command line for every mode. Parsing checks values, the options each mode
/// takes and the ones it needs; misuse prints a clear line and exits 2, --help prints every option.
/// </summary>
public static partial class GameCommandLine
{
    public const int MisuseExitCode = 2;
    public const string HelpHint = "run FourBanners --help for every option";

    private static readonly LaunchMode[] Any = [LaunchMode.Window, LaunchMode.Headless, LaunchMode.Server, LaunchMode.NetDiagnostic];
    private static readonly LaunchMode[] WindowOnly = [LaunchMode.Window];
    private static readonly LaunchMode[] HeadlessOnly = [LaunchMode.Headless];
    private static readonly LaunchMode[] Playing = [LaunchMode.Window, LaunchMode.Headless];
    private static readonly LaunchMode[] Joining = [LaunchMode.Window, LaunchMode.Headless, LaunchMode.NetDiagnostic];

    private sealed class Definition
    {
        public readonly Option<bool> Headless = Flag("--headless", "run a scene without a window and write a dump of the world");
        public readonly Option<bool> Server = Flag("--server", "run a dedicated room server");
        public readonly Option<bool> NetDiag = Flag("--net-diag", "join a diagnostic room and print who is there");

        public readonly Option<string> Profile = Text("--profile", "DIR", "the player's folder");
        public readonly Option<string> Scene = Text("--scene", "NAME", "the scene to open, by name or build index (headless: required)");
        public readonly Option<int> Frames = Whole("--frames", "N", "frames to run (headless: required) or to render before the screenshot", 0, int.MaxValue);
        public readonly Option<int> Seed = Whole("--seed", "S", "the seed of the rules' random numbers (headless: required)", int.MinValue, int.MaxValue);
        public readonly Option<string[]> Set = new("--set")
        {
            HelpName = "KEY=VALUE",
            Description = "write a saved value first: 12 is an int, 0.5 a float, anything else text (repeatable)",
            AllowMultipleArgumentsPerToken = false,
        };
        public readonly Option<string> Input = Text("--input", "FILE", "an input script, one JSON object a line");
        public readonly Option<string> Dump = Text("--dump", "FILE", "write the dump here instead of to the output");
        public readonly Option<DateTime> Clock = new("--clock")
        {
            HelpName = "UTC",
            Description = "the start of the run's clock, e.g. 2026-06-01T12:00:00Z (default 2026-01-01T12:00:00Z)",
            CustomParser = ParseClock,
        };
        public readonly Option<bool> Realtime = Flag("--realtime", "pace frames to wall time, so runs in two processes can meet");
        public readonly Option<string> Connect = Text("--connect", "HOST:PORT", "join the room server there");
        public readonly Option<int> HostPort = Whole("--host-port", "N", "host the room server in this process on port N (0 picks one)", 0, 65535);
        public readonly Option<string> Bind = Text("--bind", "ADDR", "the address a hosted or dedicated server listens on (default: loopback when hosted, all addresses for --server)");
        public readonly Option<string> Nick = Text("--nick", "NAME", "the nickname in the room service");
        public readonly Option<string> Room = Text("--room", "NAME", "headless: join this room, or create it, once connected");
        public readonly Option<int> UntilPlayers = Whole("--until-players", "N", "headless: stop as soon as the room holds N players (at most --frames frames)", 1, 1000);
        public readonly Option<int> Port = Whole("--port", "N", "the dedicated server's port (default 27640)", 0, 65535);
        public readonly Option<string> GameVersion = Text("--game-version", "V", "the game version the dedicated server accepts");
        public readonly Option<double> Seconds = new("--seconds")
        {
            HelpName = "S",
            Description = "stop by itself after S seconds (--server; --net-diag gives up after them, default 60)",
            CustomParser = ParseSeconds,
        };
        public readonly Option<int> Expect = Whole("--expect", "N", "--net-diag: players to wait for (default 2)", 1, 1000);
        public readonly Option<string> Screenshot = Text("--screenshot", "FILE", "render --frames frames, save the last one and exit");
        public readonly Option<bool> Showcase = Flag("--showcase", "open the renderer's showcase");
        public readonly Option<bool> Training = Flag("--training", "open the training ground");

        /// <summary>Which modes take each option; the mode flags themselves are checked apart.</summary>
        public IEnumerable<(Option option, LaunchMode[] modes)> Uses() =>
        [
            (Profile, Playing), (Scene, Playing), (Frames, Playing), (Seed, HeadlessOnly), (Set, HeadlessOnly),
            (Input, HeadlessOnly), (Dump, HeadlessOnly), (Clock, HeadlessOnly), (Realtime, HeadlessOnly),
            (Connect, Joining), (HostPort, Joining), (Bind, Any), (Nick, [LaunchMode.Headless, LaunchMode.NetDiagnostic]),
            (Room, HeadlessOnly), (UntilPlayers, HeadlessOnly), (Port, [LaunchMode.Server]), (GameVersion, [LaunchMode.Server]),
            (Seconds, [LaunchMode.Server, LaunchMode.NetDiagnostic]), (Expect, [LaunchMode.NetDiagnostic]),
            (Screenshot, WindowOnly), (Showcase, WindowOnly), (Training, WindowOnly),
        ];

        public RootCommand Root()
        {
            var root = new RootCommand("Four Banners. Without a mode flag it opens the game window.");
            foreach (var o in new Option[] { Headless, Server, NetDiag }) root.Options.Add(o);
            foreach (var (o, _) in Uses()) root.Options.Add(o);
            return root;
        }

        /// <summary>The problems of a command line whose every value parsed: modes, the options they take and need.</summary>
        public List<string> Check(ParseResult r)
        {
            var problems = new List<string>();
            var flags = new (Option<bool> flag, LaunchMode mode)[] { (Headless, LaunchMode.Headless), (Server, LaunchMode.Server), (NetDiag, LaunchMode.NetDiagnostic) }
                .Where(f => r.GetValue(f.flag)).ToArray();
            if (flags.Length > 1)
            {
                problems.Add($"choose one mode: {string.Join(" or ", flags.Select(f => f.flag.Name))}");
                return problems;
            }
            var mode = flags.Length == 1 ? flags[0].mode : LaunchMode.Window;
            var modeName = flags.Length == 1 ? flags[0].flag.Name : "the window";
            foreach (var (option, modes) in Uses())
                if (r.GetResult(option) is { Implicit: false } && !modes.Contains(mode))
                    problems.Add($"{option.Name} is not used by {modeName}");
            if (mode == LaunchMode.Headless)
                foreach (var needed in new Option[] { Scene, Frames, Seed })
                    if (r.GetResult(needed) == null) problems.Add($"{needed.Name} is required with --headless");
            if (mode == LaunchMode.Window && r.GetResult(Frames) != null && r.GetValue(Frames) < 1)
                problems.Add("--frames must be at least 1 for a screenshot");
            if (r.GetResult(Bind) != null && r.GetResult(Connect) != null)
                problems.Add("--bind sets where this process's server listens; with --connect it hosts none");
            if (r.GetResult(UntilPlayers) != null && r.GetResult(Room) == null)
                problems.Add("--until-players counts the players of --room; give the room too");
            if (r.GetValue(Bind) is { } bind && !TryBindAddress(bind, out _))
                problems.Add($"--bind takes an IPv4 address (0.0.0.0 for all addresses, 127.0.0.1 for this machine), not \"{bind}\"");
            if (r.GetValue(Connect) is { } connect && !Game.Platform.NetworkSettings.TryParseAddress(connect, out _, out _, out var why))
                problems.Add($"--connect: {why}");
            foreach (var setting in r.GetValue(Set) ?? [])
                if (setting.IndexOf('=') <= 0) problems.Add($"--set needs KEY=VALUE, got \"{setting}\"");
            return problems;
        }

        public LaunchOptions Read(ParseResult p)
        {
            var mode = p.GetValue(Headless) ? LaunchMode.Headless : p.GetValue(Server) ? LaunchMode.Server : p.GetValue(NetDiag) ? LaunchMode.NetDiagnostic : LaunchMode.Window;
            int? Maybe(Option<int> o) => p.GetResult(o) == null ? null : p.GetValue(o);
            TryBindAddress(p.GetValue(Bind), out var bind);
            return new LaunchOptions
            {
                Mode = mode,
                Profile = p.GetValue(Profile),
                Scene = p.GetValue(Scene),
                Frames = Maybe(Frames),
                Seed = Maybe(Seed),
                Settings = (p.GetValue(Set) ?? []).Select(s => (s[..s.IndexOf('=')], TypedValue(s[(s.IndexOf('=') + 1)..]))).ToList(),
                InputFile = p.GetValue(Input),
                DumpFile = p.GetValue(Dump),
                Clock = p.GetResult(Clock) == null ? null : p.GetValue(Clock),
                Realtime = p.GetValue(Realtime),
                Nick = p.GetValue(Nick),
                Room = p.GetValue(Room),
                UntilPlayers = Maybe(UntilPlayers),
                Network = new NetworkChoice(p.GetValue(Connect), Maybe(HostPort), bind),
                Port = Maybe(Port),
                GameVersion = p.GetValue(GameVersion),
                Seconds = p.GetResult(Seconds) == null ? null : p.GetValue(Seconds),
                Expect = Maybe(Expect),
                Screenshot = p.GetValue(Screenshot),
                Showcase = p.GetValue(Showcase),
                Training = p.GetValue(Training),
            };
        }
    }

    /// <summary>
    /// Parses and checks the arguments. Returns the options, or null with the exit code when the run ends
    /// here: 0 after --help, 2 after a misuse (each problem on its own line on <paramref name="error"/>).
    /// </summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        var definition = new Definition();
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
            error.WriteLine(HelpHint);
            exitCode = MisuseExitCode;
            return null;
        }
        return definition.Read(result);
    }

    /// <summary>Every option's name, the mode flags and --help included.</summary>
    public static IReadOnlyList<string> OptionNames() => new Definition().Root().Options.Select(o => o.Name).ToList();

    /// <summary>The whole help text, as --help prints it.</summary>
    public static string Help()
    {
        var output = new StringWriter();
        Parse(["--help"], output, output, out _);
        return output.ToString();
    }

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

    private static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    private static Option<string> Text(string name, string helpName, string description) => new(name)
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

    private static Option<int> Whole(string name, string helpName, string description, int min, int max) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = r =>
        {
            var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
            r.AddError(max == int.MaxValue && min == 0 ? $"{name} must be a whole number of 0 or more, not \"{v}\""
                : min == int.MinValue ? $"{name} must be a whole number, not \"{v}\""
                : $"{name} must be a whole number from {min} to {max}, not \"{v}\"");
            return 0;
        },
    };

    private static double ParseSeconds(ArgumentResult r)
    {
        var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)) return s;
        r.AddError($"--seconds must be a positive number, not \"{v}\"");
        return 0;
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}(:\d{2}(\.\d+)?)?(Z|[+-]\d{2}:\d{2})$")]
    private static partial Regex ClockPattern();

    // Only a time that says its zone is taken, so a run means the same instant on every machine.
    private static DateTime ParseClock(ArgumentResult r)
    {
        var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (ClockPattern().IsMatch(v) && DateTimeOffset.TryParse(v, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
            return t.UtcDateTime;
        r.AddError($"--clock wants a date and time with its zone, such as 2026-06-01T12:00:00Z, not \"{v}\"");
        return default;
    }
}
