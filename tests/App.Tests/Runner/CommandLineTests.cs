/*
 * Tests the command-line parser directly, without starting a game. The Parse helper bundles
 * options, exit code and error text; the refusal tests expect no options, code 2 and a line naming
 * the problem, and another test checks the values read in each mode. The last two tests take the
 * option names from the parser itself, so a new option must appear in both the help text and the
 * README before they pass.
 */
using System.Text.RegularExpressions;
using FourBanners.App.CommandLine;

namespace FourBanners.App.Tests.Runner;

/// <summary>The one command line of every mode: what it accepts, what it refuses, and that the README tells it.</summary>
public class CommandLineTests
{
    private static (LaunchOptions? options, int code, string error) Parse(params string[] args)
    {
        var error = new StringWriter();
        // Normal output is dropped here, since these tests look only at errors; the help test
        // calls the parser itself to keep it.
        var options = GameCommandLine.Parse(args, TextWriter.Null, error, out var code);
        return (options, code, error.ToString());
    }

    /// <summary>
    /// The rows cover modes that exclude each other, options given to a mode that has no use for
    /// them, and values out of range or badly formed. The expected text is matched as a part of the
    /// error output, so a row may stop before the message ends.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--server", "--headless" }, "choose one mode: --headless or --server")]
    [InlineData(new[] { "--server", "--scene", "3" }, "--scene is not used by --server")]
    [InlineData(new[] { "--server", "--port", "70000" }, "--port must be a whole number from 0 to 65535, not \"70000\"")]
    [InlineData(new[] { "--server", "--seconds", "-1" }, "--seconds must be a positive number")]
    [InlineData(new[] { "--server", "--bind", "::1" }, "--bind takes an IPv4 address")]
    [InlineData(new[] { "--server", "--bind", "example" }, "--bind takes an IPv4 address")]
    [InlineData(new[] { "--server", "--connect", "a:1" }, "--connect is not used by --server")]
    [InlineData(new[] { "--server", "--public", "10.0.0.2" }, "--public is the address the directory hands out; give --directory too")]
    [InlineData(new[] { "--server", "--directory", "127.0.0.1:6379" }, "--directory: the directory's address is redis://host:port")]
    [InlineData(new[] { "--server", "--directory", "redis://:hunter2@db:6379" }, "--directory: put no password in the directory's address")]
    [InlineData(new[] { "--server", "--directory", "redis://db:99999" }, "--directory: the directory's port must be a number from 1 to 65535")]
    [InlineData(new[] { "--server", "--directory", "redis://db", "--public", "h:0" }, "--public: \"0\" is not a port number")]
    [InlineData(new[] { "--headless", "--scene", "1", "--frames", "1", "--seed", "1", "--directory", "redis://db:1" }, "--directory is not used by --headless")]
    [InlineData(new[] { "--net-diag", "--connect", "a:1", "--host-port", "5" }, "--host-port sets where this process's server listens; with --connect it hosts none")]
    [InlineData(new[] { "--net-diag", "--expect", "0" }, "--expect must be a whole number from 1 to 1000")]
    [InlineData(new[] { "--net-diag", "--room", "x" }, "--room is not used by --net-diag")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "0" }, "--frames must be at least 1 for a screenshot")]
    [InlineData(new[] { "--seed", "3" }, "--seed is not used by the window")]
    [InlineData(new[] { "--profile" }, "Required argument missing for option: '--profile'")]
    [InlineData(new[] { "--fullscreen" }, "Unrecognized command or argument '--fullscreen'")]
    public void Misuse_in_any_mode_is_a_clear_line_and_exit_2(string[] args, string problem)
    {
        var (options, code, error) = Parse(args);
        Assert.Null(options);
        Assert.Equal(2, code);
        Assert.Contains("error: " + problem, error);
        Assert.Contains(GameCommandLine.HelpHint, error);
    }

    /// <summary>
    /// Three shapes of mistake: an unknown name, an unknown name with its value joined on, and a
    /// bare argument. The rest of the line is valid, so the refusal can only come from that one
    /// word.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--max-players=8")]
    [InlineData("8000")]
    public void A_server_with_an_unknown_option_or_argument_exits_2_with_its_usage(string unknown)
    {
        var (options, code, error) = Parse("--server", "--port", "0", unknown);
        Assert.Null(options);
        Assert.Equal(2, code);
        // The word is quoted back whole, value included, as in '--max-players=8'.
        Assert.Contains($"'{unknown}'", error);
        Assert.Contains(GameCommandLine.ServerUsage, error);
    }

    [Fact]
    public void Every_mode_reads_its_options()
    {
        // Port 0 is a valid value and the seconds may have a fraction.
        var server = Parse("--server", "--port", "0", "--bind", "0.0.0.0", "--seconds", "2.5", "--game-version", "7").options!;
        Assert.Equal((LaunchMode.Server, 0, "0.0.0.0", 2.5, "7"), (server.Mode, server.Port, server.Network.Bind?.ToString(), server.Seconds, server.GameVersion));

        // With neither --headless, --server nor --net-diag given, the mode is the window.
        // --profile=p shows that a value may be joined with an equals sign as well as follow as
        // its own word.
        var window = Parse("--training", "--screenshot", "a.png", "--frames", "30", "--profile=p", "--connect", "h:9").options!;
        Assert.Equal((LaunchMode.Window, true, "a.png", 30, "p", "h:9"), (window.Mode, window.Training, window.Screenshot, window.Frames, window.Profile, window.Network.Connect));

        // The -4 must be read as the seed's value although it starts like an option. Zero frames
        // are accepted here, while a screenshot needs at least one. Online is true with only a
        // host port given and no --connect.
        var headless = Parse("--headless", "--scene", "3", "--frames", "0", "--seed", "-4", "--set", "a=1", "--set", "b=x=y", "--host-port", "0", "--nick", "Ann", "--realtime").options!;
        Assert.Equal((LaunchMode.Headless, 0, -4, 0, "Ann", true, true), (headless.Mode, headless.Frames, headless.Seed, headless.Network.HostPort, headless.Nick, headless.Realtime, headless.Online));
        // A setting splits at its first equals sign, so b=x=y gives the key b and the text x=y.
        // The 1 arrives as a number, not as text.
        Assert.Equal([("a", (object)1), ("b", "x=y")], headless.Settings);

        // The public address may be given without a port.
        var shared = Parse("--server", "--directory", "redis://db:6380", "--public", "10.0.0.2").options!;
        Assert.Equal(("redis://db:6380", "10.0.0.2"), (shared.Directory, shared.Public));

        var diag = Parse("--net-diag", "--expect", "3", "--nick", "Bo").options!;
        Assert.Equal((LaunchMode.NetDiagnostic, 3, "Bo"), (diag.Mode, diag.Expect, diag.Nick));
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var output = new StringWriter();
        // Help also returns no options, so a caller must look at the code to tell it (0) from a
        // refusal (2).
        Assert.Null(GameCommandLine.Parse(["--help"], output, TextWriter.Null, out var code));
        Assert.Equal(0, code);
        foreach (var name in GameCommandLine.OptionNames()) Assert.Contains(name, output.ToString());
    }

    [Fact]
    public void The_readme_documents_every_option()
    {
        // Climbs from the test output folder to the nearest parent holding a README.md. At the
        // root GetDirectoryName gives null, which ends the search with an exception instead of
        // looping on.
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "README.md"))) folder = Path.GetDirectoryName(folder) ?? throw new FileNotFoundException("README.md");
        var readme = File.ReadAllText(Path.Combine(folder, "README.md"));
        // An option counts as documented when it stands inside backticks or on a line that begins
        // with a space, such as an indented block. Multiline makes ^ match at every line start,
        // and the closing \b keeps --port from being satisfied by --ports.
        var missing = GameCommandLine.OptionNames().Where(n => !Regex.IsMatch(readme, $"`[^`]*{Regex.Escape(n)}\\b|^ .*{Regex.Escape(n)}\\b", RegexOptions.Multiline)).ToList();
        // Missing names are gathered first, so one failure shows them all.
        Assert.True(missing.Count == 0, "the README does not mention: " + string.Join(", ", missing));
    }
}
