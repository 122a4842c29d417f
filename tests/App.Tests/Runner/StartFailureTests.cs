/*
 * Calls Program.Run inside the test process with its output discarded and its error text captured,
 * then checks the returned code and that text. One theory feeds it bad command lines; the other
 * two pass a world maker from BrokenContent, whose loader reads a damaged copy of the content
 * folder. Files a case needs are written under dir, and xUnit constructs the class anew for each
 * case, so cases do not see each other's files.
 */
using FourBanners.App;
using FourBanners.Engine;
using FourBanners.Game;
using FourBanners.Game.Content;

namespace FourBanners.App.Tests.Runner;

/// <summary>
/// Faults a player or a designer makes end the executable with one clear line and exit 2, never a stack
/// trace: bad paths, a bad profile, a bad input script, and any broken content file in either mode.
/// </summary>
public class StartFailureTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fb-start-").FullName;
    /// <summary>
    /// The delete is recursive because a case may leave loose files or a whole content tree behind.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// A start that needs no window and ends after two frames, so a case that wrongly gets past its
    /// fault still finishes quickly.
    /// </summary>
    private static readonly string[] Headless = ["--headless", "--scene", "Launcher", "--frames", "2", "--seed", "1"];

    /// <summary>
    /// Without a maker the world comes from GameWorld.Create. An exception that escapes Program.Run
    /// fails the test by itself, so a returned code means the fault was handled inside.
    /// </summary>
    private (int code, string error) Run(string[] args, Func<WorldOptions, World>? makeWorld = null)
    {
        var error = new StringWriter();
        var code = Program.Run(args, TextWriter.Null, error, makeWorld ?? GameWorld.Create);
        return (code, error.ToString());
    }

    /// <summary>
    /// The name hides System.IO.File within this class, which is why the real file calls are
    /// written with their full namespace.
    /// </summary>
    private string File(string name, string text = "")
    {
        var path = Path.Combine(dir, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Each row holds a label for the failure message, the arguments and a piece of the expected
    /// error. The rows are static and exist before any instance has its folder, so {dir} stands in
    /// for it and the test fills it in, in both the arguments and the expected text.
    /// </summary>
    public static TheoryData<string, string[], string> BadArguments => new()
    {
        { "dump into a missing folder", [.. Headless, "--dump", "{dir}/missing/dump.json"], "the folder {dir}/missing does not exist" },
        { "dump onto a folder", [.. Headless, "--dump", "{dir}"], "--dump {dir} is a folder" },
        { "empty profile", [.. Headless, "--profile", ""], "--profile needs a value" },
        { "empty profile, window", ["--profile", "", "--frames", "1"], "--profile needs a value" },
        { "numeric key name", [.. Headless, "--input", "{dir}/numeric.jsonl"], "input line 1: unknown key \"12345\"" },
        { "profile under a file, headless", [.. Headless, "--profile", "{dir}/a-file/profile"], "cannot use {dir}/a-file/profile as the profile folder" },
        { "profile under a file, window", ["--profile", "{dir}/a-file/profile", "--frames", "1"], "cannot use {dir}/a-file/profile as the profile folder" },
        { "profile under a file, showcase", ["--showcase", "--profile", "{dir}/a-file/profile"], "cannot use {dir}/a-file/profile as the profile folder" },
        { "screenshot into a missing folder", ["--screenshot", "{dir}/missing/shot.png", "--frames", "1"], "the folder {dir}/missing does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_path_profile_or_script_is_one_clear_line_and_exit_2(string what, string[] args, string expected)
    {
        // A plain file where a folder is wanted: a-file/profile can never be created beneath it.
        File("a-file");
        File("numeric.jsonl", "{\"frame\": 0, \"key\": \"12345\", \"down\": true}\n");
        var (code, error) = Run(args.Select(a => a.Replace("{dir}", dir)).ToArray());
        Assert.True(code == 2, $"{what}: exit {code}\n{error}");
        Assert.Contains(expected.Replace("{dir}", dir), error);
        Assert.StartsWith("error: ", error);
        // A .NET stack trace line begins with three spaces and "at", so this text would betray a
        // trace.
        Assert.DoesNotContain("   at ", error);
    }

    /// <summary>
    /// Taken from the loader's own list, so a file added there gets a case without a change here.
    /// Ordinal order does not vary with the machine's culture.
    /// </summary>
    public static TheoryData<string> ContentFiles => new(ContentLoader.KnownFiles().Keys.Order(StringComparer.Ordinal));

    /// <summary>A copy of the game's content with <paramref name="file"/> changed, and a maker of worlds that read it.</summary>
    private Func<WorldOptions, World> BrokenContent(string file, Func<string, string> breakIt)
    {
        var copy = Path.Combine(dir, "content");
        foreach (var source in Directory.GetFiles(ContentFolder.Find(), "*", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders as they are, so the copy has the same layout the
            // loader expects.
            var target = Path.Combine(copy, Path.GetRelativePath(ContentFolder.Find(), source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            System.IO.File.Copy(source, target, overwrite: true);
        }
        var path = Path.Combine(copy, file);
        // Only the copy is changed; the content folder other tests read stays whole.
        System.IO.File.WriteAllText(path, breakIt(System.IO.File.ReadAllText(path)));
        return o =>
        {
            var world = new World(o);
            // Set before Install, so content read through this service during installation already
            // comes from the copy.
            world.Services.Set(new ContentLoader(copy));
            GameWorld.Install(world);
            return world;
        };
    }

    [Theory]
    [MemberData(nameof(ContentFiles))]
    public void Every_content_file_cut_short_stops_the_start_with_its_file_and_path(string file)
    {
        // Keeps the first half, rounded down: 101 characters leave 50. The JSON then ends before
        // its outermost bracket closes.
        var makeWorld = BrokenContent(file, text => text[..(text.Length / 2)]);
        var (code, error) = Run(Headless, makeWorld);
        Assert.True(code == 2, $"exit {code}\n{error}");
        // The check stops at $, the root of the JSON path, because where the cut falls differs
        // from file to file.
        Assert.Contains($"error: {file}: $", error);
        Assert.Contains("cannot be used", error);
        Assert.DoesNotContain("   at ", error);
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("window")]
    public void A_broken_file_first_read_by_a_stage_is_caught_at_start_in_both_modes(string mode)
    {
        // The hero tuning is otherwise read only when a fight begins, long after the menu opened.
        var makeWorld = BrokenContent("heroes.json", text => ReplaceFirst(text, "\"str\": 3", "\"str\": -3"));
        // "window" is only a label here: that case leaves out --headless and keeps its profile
        // inside the temporary folder.
        var (code, error) = Run(mode == "window" ? ["--frames", "1", "--profile", Path.Combine(dir, "profile")] : Headless, makeWorld);
        Assert.True(code == 2, $"exit {code}\n{error}");
        Assert.Contains("error: heroes.json: $.classes[0].growth.str: -3 is out of range", error);
    }

    /// <summary>
    /// Changes the first match alone, which the caller relies on when it expects the fault in
    /// classes[0]. If the content is retuned and the text is gone, the assertion says so instead of
    /// letting an unbroken file through.
    /// </summary>
    private static string ReplaceFirst(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the content no longer holds {what}");
        return text[..at] + with + text[(at + what.Length)..];
    }
}
