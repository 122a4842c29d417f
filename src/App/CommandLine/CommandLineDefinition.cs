/*
 * Declares the command-line options once and turns a parse of them into LaunchOptions.
 * GameCommandLine.Parse drives the order: Root builds the parser, Check examines the result only
 * when every value parsed, and Read runs only when Check found no problem, so Read validates
 * nothing itself. Results are looked up by option object, so the same instance must serve all
 * three steps. The table in Uses both registers options with the parser and decides which modes
 * accept them.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using static FourBanners.App.CommandLine.OptionKinds;

namespace FourBanners.App.CommandLine;

/// <summary>Every option of every mode, which modes take it, and the checks across options.</summary>
internal sealed class CommandLineDefinition
{
    private static readonly LaunchMode[] Any = [LaunchMode.Window, LaunchMode.Headless, LaunchMode.Server, LaunchMode.NetDiagnostic];
    private static readonly LaunchMode[] WindowOnly = [LaunchMode.Window];
    private static readonly LaunchMode[] HeadlessOnly = [LaunchMode.Headless];
    private static readonly LaunchMode[] Playing = [LaunchMode.Window, LaunchMode.Headless];
    /// <summary>
    /// The dedicated server is left out: it takes --port, while --connect and --host-port belong to
    /// modes that join a room or host one beside their own work.
    /// </summary>
    private static readonly LaunchMode[] Joining = [LaunchMode.Window, LaunchMode.Headless, LaunchMode.NetDiagnostic];

    public readonly Option<bool> Headless = Flag("--headless", "run a scene without a window and write a dump of the world");
    public readonly Option<bool> Server = Flag("--server", "run a dedicated room server");
    public readonly Option<bool> NetDiag = Flag("--net-diag", "join a diagnostic room and print who is there");

    public readonly Option<string> Profile = Text("--profile", "DIR", "the player's folder");
    public readonly Option<string> Scene = Text("--scene", "NAME", "the scene to open, by name or build index (headless: required)");
    /// <summary>
    /// Zero parses here because a headless run may ask for no frames; Check raises the minimum to 1
    /// for the window.
    /// </summary>
    public readonly Option<int> Frames = Whole("--frames", "N", "frames to run (headless: required) or to render before the screenshot", 0, int.MaxValue);
    public readonly Option<int> Seed = Whole("--seed", "S", "the seed of the rules' random numbers (headless: required)", int.MinValue, int.MaxValue);
    /// <summary>
    /// Each --set takes one pair, so two values need two flags: --set a=1 --set b=2. The KEY=VALUE
    /// shape is tested in Check, not while parsing.
    /// </summary>
    public readonly Option<string[]> Set = new("--set")
    {
        HelpName = "KEY=VALUE",
        Description = "write a saved value first: 12 is an int, 0.5 a float, anything else text (repeatable)",
        AllowMultipleArgumentsPerToken = false,
    };
    public readonly Option<string> Input = Text("--input", "FILE", "an input script, one JSON object a line");
    public readonly Option<string> Dump = Text("--dump", "FILE", "write the dump here instead of to the output");
    public readonly Option<int> DumpAt = Whole("--dump-at", "N", "headless: write the dump after frame N and play on to --frames (a run of two processes dumps while both are there)", 1, int.MaxValue);
    public readonly Option<DateTime> Clock = new("--clock")
    {
        HelpName = "UTC",
        Description = "the start of the run's clock, e.g. 2026-06-01T12:00:00Z (default 2026-01-01T12:00:00Z)",
        CustomParser = ParseClock,
    };
    public readonly Option<string> Ads = new("--ads")
    {
        HelpName = "ready|none|close-early",
        Description = "the in-game adverts: always ready (default), none to show, or rewarded ones the viewer closes halfway",
        CustomParser = ParseAds,
    };
    public readonly Option<bool> Realtime = Flag("--realtime", "pace frames to wall time, so runs in two processes can meet");
    public readonly Option<string> Connect = Text("--connect", "HOST:PORT", "join the room server there");
    public readonly Option<int> HostPort = Whole("--host-port", "N", "host the room server in this process on port N (0 picks one)", 0, 65535);
    public readonly Option<string> Bind = Text("--bind", "ADDR", "the address a hosted or dedicated server listens on (default: loopback when hosted, all addresses for --server)");
    public readonly Option<string> Nick = Text("--nick", "NAME", "the nickname in the room service");
    public readonly Option<string> Room = Text("--room", "NAME", "join this room, or create it, once connected");
    public readonly Option<int> UntilPlayers = Whole("--until-players", "N", "headless: stop as soon as the room holds N players (at most --frames frames)", 1, 1000);
    public readonly Option<int> Port = Whole("--port", "N", "the dedicated server's port (default 27640)", 0, 65535);
    public readonly Option<string> DirectoryAddress = Text("--directory", "redis://HOST:PORT", "--server: share rooms, lobby and quick match with every server using this Redis directory");
    public readonly Option<string> Public = Text("--public", "HOST[:PORT]", "--server --directory: the address other servers send players to (default: this machine's address, the listening port)");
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
        (Input, HeadlessOnly), (Dump, HeadlessOnly), (DumpAt, HeadlessOnly), (Clock, HeadlessOnly), (Realtime, HeadlessOnly), (Ads, Playing),
        (Connect, Joining), (HostPort, Joining), (Bind, Any), (Nick, [LaunchMode.Headless, LaunchMode.NetDiagnostic, LaunchMode.Window]),
        (Room, Playing), (UntilPlayers, HeadlessOnly), (Port, [LaunchMode.Server]), (GameVersion, [LaunchMode.Server]),
        (DirectoryAddress, [LaunchMode.Server]), (Public, [LaunchMode.Server]),
        (Seconds, [LaunchMode.Server, LaunchMode.NetDiagnostic]), (Expect, [LaunchMode.NetDiagnostic]),
        (Screenshot, WindowOnly), (Showcase, WindowOnly), (Training, WindowOnly),
    ];

    /// <summary>
    /// An option reaches the parser only through the mode flags listed here or through Uses. A new
    /// field that is missing from Uses would be rejected as unknown on the command line.
    /// </summary>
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
        // Problems are collected rather than returned one at a time, so the user sees them
        // together; an empty list is what lets the caller go on to Read.
        var problems = new List<string>();
        var flags = new (Option<bool> flag, LaunchMode mode)[] { (Headless, LaunchMode.Headless), (Server, LaunchMode.Server), (NetDiag, LaunchMode.NetDiagnostic) }
            .Where(f => r.GetValue(f.flag)).ToArray();
        // With two mode flags there is no single mode to judge the other options by, so this
        // problem is reported alone. For example, --headless --server gives "choose one mode:
        // --headless or --server".
        if (flags.Length > 1)
        {
            problems.Add($"choose one mode: {string.Join(" or ", flags.Select(f => f.flag.Name))}");
            return problems;
        }
        var mode = flags.Length == 1 ? flags[0].mode : LaunchMode.Window;
        var modeName = flags.Length == 1 ? flags[0].flag.Name : "the window";
        // Implicit: false keeps only options that were typed, not results the parser filled in by
        // itself. For example, --seed 5 without a mode flag gives "--seed is not used by the
        // window".
        foreach (var (option, modes) in Uses())
            if (r.GetResult(option) is { Implicit: false } && !modes.Contains(mode))
                problems.Add($"{option.Name} is not used by {modeName}");
        // Presence is what is tested, not the value, so --frames 0 and --seed 0 both satisfy a
        // headless run.
        if (mode == LaunchMode.Headless)
            foreach (var needed in new Option[] { Scene, Frames, Seed })
                if (r.GetResult(needed) == null) problems.Add($"{needed.Name} is required with --headless");
        // GetValue gives 0 for an absent number, so without the presence test a plain window start
        // would be told that its frames are too few.
        if (mode == LaunchMode.Window && r.GetResult(Frames) != null && r.GetValue(Frames) < 1)
            problems.Add("--frames must be at least 1 for a screenshot");
        // Joining another server and hosting one exclude each other, so --connect with both --bind
        // and --host-port reports two problems, one for each hosting option.
        if (r.GetResult(Connect) != null)
            foreach (var hosting in new Option[] { Bind, HostPort })
                if (r.GetResult(hosting) != null) problems.Add($"{hosting.Name} sets where this process's server listens; with --connect it hosts none");
        // Equal numbers pass: --dump-at 10 with --frames 10 is accepted, 11 is not. When --frames
        // is missing, the requirement above already reports it, and comparing with 0 here would
        // add a misleading second line.
        if (r.GetResult(DumpAt) != null && r.GetResult(Frames) != null && r.GetValue(DumpAt) > r.GetValue(Frames))
            problems.Add("--dump-at names a frame past --frames");
        if (r.GetResult(UntilPlayers) != null && r.GetResult(Room) == null)
            problems.Add("--until-players counts the players of --room; give the room too");
        // An absent --bind is null and skips the test. TryBindAddress wants all four parts of an
        // IPv4 address, so the short form 127.1 is refused, as are host names and IPv6.
        if (r.GetValue(Bind) is { } bind && !GameCommandLine.TryBindAddress(bind, out _))
            problems.Add($"--bind takes an IPv4 address (0.0.0.0 for all addresses, 127.0.0.1 for this machine), not \"{bind}\"");
        if (r.GetValue(Connect) is { } connect && !Game.Platform.NetworkSettings.TryParseAddress(connect, out _, out _, out var why))
            problems.Add($"--connect: {why}");
        if (r.GetResult(Public) != null && r.GetResult(DirectoryAddress) == null)
            problems.Add("--public is the address the directory hands out; give --directory too");
        // The type is qualified because DirectoryAddress alone means the option field of this
        // class.
        if (r.GetValue(DirectoryAddress) is { } directory && !RoomDirectory.DirectoryAddress.TryParse(directory, out _, out _, out var badDirectory))
            problems.Add($"--directory: {badDirectory}");
        if (r.GetValue(Public) is { } publicAddress && !Game.Platform.NetworkSettings.TryParseAddress(publicAddress, out _, out _, out var badPublic))
            problems.Add($"--public: {badPublic}");
        // An index of 0 is an empty key and -1 means no equals sign; both are refused. "name="
        // passes and stores empty text. Read cuts at this index without testing it, so loosening
        // this check would make its slicing throw.
        foreach (var setting in r.GetValue(Set) ?? [])
            if (setting.IndexOf('=') <= 0) problems.Add($"--set needs KEY=VALUE, got \"{setting}\"");
        return problems;
    }

    /// <summary>
    /// Call this only after Check returned no problems for the same result: the split of --set and
    /// the single mode depend on it.
    /// </summary>
    public LaunchOptions Read(ParseResult p)
    {
        // Check has ruled out more than one mode flag, so the order of these tests does not
        // matter; none set means the window.
        var mode = p.GetValue(Headless) ? LaunchMode.Headless : p.GetValue(Server) ? LaunchMode.Server : p.GetValue(NetDiag) ? LaunchMode.NetDiagnostic : LaunchMode.Window;
        // Keeps "not given" apart from 0, which GetValue alone would merge. --host-port 0 must
        // stay 0, a request to pick a port, while leaving it out must give null, because
        // LaunchOptions.Online treats any non-null port as going online.
        int? Maybe(Option<int> o) => p.GetResult(o) == null ? null : p.GetValue(o);
        // The returned flag can be ignored because Check has already refused bad text; without
        // --bind the address comes out null.
        GameCommandLine.TryBindAddress(p.GetValue(Bind), out var bind);
        // Each --set pair is cut at its first equals sign, so a=b=c becomes key a with text b=c.
        // Pairs keep their typed order and repeated keys are not merged. Clock, Ads and Seconds
        // use the same presence test as Maybe, so that null means the option was left out.
        return new LaunchOptions
        {
            Mode = mode,
            Profile = p.GetValue(Profile),
            Scene = p.GetValue(Scene),
            Frames = Maybe(Frames),
            Seed = Maybe(Seed),
            Settings = (p.GetValue(Set) ?? []).Select(s => (s[..s.IndexOf('=')], GameCommandLine.TypedValue(s[(s.IndexOf('=') + 1)..]))).ToList(),
            InputFile = p.GetValue(Input),
            DumpFile = p.GetValue(Dump),
            DumpAt = Maybe(DumpAt),
            Clock = p.GetResult(Clock) == null ? null : p.GetValue(Clock),
            Realtime = p.GetValue(Realtime),
            Ads = p.GetResult(Ads) == null ? null : p.GetValue(Ads),
            Nick = p.GetValue(Nick),
            Room = p.GetValue(Room),
            UntilPlayers = Maybe(UntilPlayers),
            Network = new NetworkChoice(p.GetValue(Connect), Maybe(HostPort), bind),
            Port = Maybe(Port),
            GameVersion = p.GetValue(GameVersion),
            Directory = p.GetValue(DirectoryAddress),
            Public = p.GetValue(Public),
            Seconds = p.GetResult(Seconds) == null ? null : p.GetValue(Seconds),
            Expect = Maybe(Expect),
            Screenshot = p.GetValue(Screenshot),
            Showcase = p.GetValue(Showcase),
            Training = p.GetValue(Training),
        };
    }
}
