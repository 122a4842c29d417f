/*
 * Runs the headless runner in-process on small hand-made worlds, to test its arguments, input
 * scripts, clock, store and dump apart from the game's own scenes. MakeWorld supplies the scenes;
 * Level_1 holds one object with a Pad, which both receives scripted input and writes what it
 * received into the dump. Run collects exit code, output and error, Script writes input files, and
 * the tests read results back as JSON. The second class checks that set values survive from one
 * run to the next through a profile folder.
 */
using System.Numerics;
using System.Text.Json;
using FourBanners.App;
using FourBanners.Engine;

namespace FourBanners.App.Tests.Runner;

public class HeadlessRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has a folder of its own, which
    /// Dispose deletes.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("fb-runner-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A stick and a button as the on-screen controls offer them to scripts, plus a walker that reads both.</summary>
    private sealed class Pad : Component, IScriptableStick, IScriptablePress, IDumpValues
    {
        public Vector2 Stick;
        public int Presses, Clicks;
        public void SetScriptedValue(Vector2 value) => Stick = value;
        /// <summary>
        /// Only the down half counts, so a press and its release together add one.
        /// </summary>
        public void ScriptedPress(bool down) { if (down) Presses++; }
        public void ScriptedClick() => Clicks++;

        protected override void Update()
        {
            var jump = World.Input.GetKey(Key.Space) ? 1 : 0;
            // Movement is in units per second, so a full stick held for 60 frames of 1/60 s covers
            // one unit. The tiny random part touches X alone: it makes the dump depend on the seed
            // and leaves Y and Z exact for the tests.
            Transform.Position += new Vector3(Stick.X, jump, Stick.Y) * World.Time.DeltaTime + new Vector3(World.Random.Value() * 0.001f, 0, 0);
        }

        public void DumpValues(DumpValues v)
        {
            v.Add("presses", Presses);
            v.Add("clicks", Clicks);
            v.Add("grounded", Transform.Position.Y < 0.01f);
            v.Add("utc", World.Clock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture));
            // The Z in the pattern is a plain letter and converts nothing. The text therefore
            // shows the clock's local reading as it is, and would differ from "utc" if the run
            // took the machine's zone.
            v.Add("now", World.Clock.Now.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static World MakeWorld(WorldOptions o)
    {
        var w = new World(o);
        w.Scenes.Add(0, "Boot", _ => { });
        // Input scripts find their target by object name, so "Attack" here is the name the button
        // and click lines must use. The index 3 is what --scene 3 selects and what the dump gives
        // as buildIndex.
        w.Scenes.Add(3, "Level_1", world => world.Create("Attack").AddComponent<Pad>());
        return w;
    }

    private (int code, string output, string error) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = HeadlessRunner.Run(args, o, e, MakeWorld);
        return (code, o.ToString(), e.ToString());
    }

    private string Script(params string[] lines)
    {
        // A fresh name per call lets one test write several scripts.
        var path = Path.Combine(dir, $"input{Guid.NewGuid():N}.jsonl");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// A date and time without a zone names no single instant, so that --clock row is refused
    /// although the text is otherwise well formed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "5", "--seed", "1" }, "--scene is required with --headless")]
    [InlineData(new[] { "--headless", "--scene", "0", "--frames", "-1", "--seed", "1" }, "--frames must be a whole number of 0 or more, not \"-1\"")]
    [InlineData(new[] { "--headless", "--scene", "0", "--frames", "5", "--seed", "x" }, "--seed must be a whole number")]
    [InlineData(new[] { "--headless", "--scene", "0", "--frames", "5", "--seed", "1", "--set", "=3" }, "KEY=VALUE")]
    [InlineData(new[] { "--headless", "--scene", "0", "--frames", "5", "--seed", "1", "--bogus", "1" }, "--bogus")]
    [InlineData(new[] { "--headless", "--scene" }, "--scene")]
    [InlineData(new[] { "--headless", "--scene", "0", "--frames", "5", "--seed", "1", "--clock", "2026-06-01T12:00:00" }, "--clock wants a date and time with its zone")]
    [InlineData(new[] { "--headless", "--scene", "0", "--frames", "5", "--seed", "1", "--clock", "soon" }, "--clock wants")]
    [InlineData(new[] { "--headless", "--scene", "0", "--frames", "5", "--seed", "1", "--until-players", "2" }, "give the room too")]
    [InlineData(new[] { "--headless", "--scene", "0", "--frames", "5", "--seed", "1", "--connect", "host:http" }, "--connect: \"http\" is not a port number")]
    [InlineData(new[] { "--headless", "--scene", "0", "--frames", "5", "--seed", "1", "--connect", "a:1", "--bind", "0.0.0.0" }, "with --connect it hosts none")]
    [InlineData(new[] { "--headless", "--scene", "0", "--frames", "5", "--seed", "1", "--screenshot", "a.png" }, "--screenshot is not used by --headless")]
    public void Bad_arguments_print_the_problem_and_exit_2(string[] args, string problem)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(problem, error);
        Assert.Contains("--help", error);
    }

    /// <summary>
    /// Sixty frames of 1/60 s move the clock by one second. 14:00 at +02:00 is 12:00 UTC, so the
    /// second row ends like the first, and the null row pins the default start at noon UTC on the
    /// first of January 2026.
    /// </summary>
    [Theory]
    [InlineData("2026-06-01T12:00:00Z", "2026-06-01T12:00:01Z")]
    [InlineData("2026-06-01T14:00:00+02:00", "2026-06-01T12:00:01Z")]
    [InlineData(null, "2026-01-01T12:00:01Z")]
    public void The_run_clock_starts_at_the_given_instant_and_moves_with_the_frames(string? start, string after60Frames)
    {
        var args = new List<string> { "--headless", "--scene", "Level_1", "--frames", "60", "--seed", "1" };
        if (start != null) args.AddRange(["--clock", start]);
        var (code, output, error) = Run(args.ToArray());
        Assert.True(code == 0, error);
        using var doc = JsonDocument.Parse(output);
        var pad = doc.RootElement.GetProperty("objects")[0].GetProperty("values").GetProperty("Pad");
        Assert.Equal(after60Frames, pad.GetProperty("utc").GetString());
        Assert.Equal(after60Frames, pad.GetProperty("now").GetString()); // the run's own zone is UTC
    }

    [Fact]
    public void An_unknown_scene_lists_the_known_ones()
    {
        var (code, _, error) = Run("--headless", "--scene", "Nowhere", "--frames", "1", "--seed", "1");
        Assert.Equal(2, code);
        Assert.Contains("0 Boot", error);
        Assert.Contains("3 Level_1", error);
    }

    [Fact]
    public void A_run_replays_its_input_and_dumps_objects_values_and_store_the_same_way_twice()
    {
        // The stick is never let go, so the walk lasts the whole run. Space goes down at frame 9
        // and up at 10, which leaves one frame of upward movement, and the click is counted apart
        // from the press.
        var input = Script(
            "{\"frame\": 0, \"stick\": [0, 1]}",
            "{\"frame\": 5, \"button\": \"Attack\", \"down\": true}",
            "// a comment line is skipped",
            "{\"frame\": 6, \"button\": \"Attack\", \"down\": false}",
            "{\"frame\": 9, \"key\": \"Space\", \"down\": true}",
            "{\"frame\": 10, \"key\": \"Space\", \"down\": false}",
            "{\"frame\": 30, \"click\": \"Attack\"}");
        // Each call gets its own dump file and no profile, so the second run can pick up nothing
        // from the first.
        string RunOnce()
        {
            var dump = Path.Combine(dir, $"dump{Guid.NewGuid():N}.json");
            var (code, _, error) = Run("--headless", "--scene", "Level_1", "--frames", "60", "--seed", "42",
                "--set", "Warriorlevel=7", "--set", "soundVolume=0.5", "--set", "PlayerName=Guest#12", "--input", input, "--dump", dump);
            Assert.True(code == 0, error);
            return File.ReadAllText(dump);
        }

        var first = RunOnce();
        // The whole text is compared, so anything that varies between runs, such as a file path or
        // the real time, would break this if it entered the dump.
        Assert.Equal(first, RunOnce());

        using var doc = JsonDocument.Parse(first);
        var root = doc.RootElement;
        Assert.Equal(60, root.GetProperty("frame").GetInt32());
        Assert.Equal("Level_1", root.GetProperty("scene").GetString());
        Assert.Equal(3, root.GetProperty("buildIndex").GetInt32());
        var attack = root.GetProperty("objects")[0];
        Assert.Equal("Attack", attack.GetProperty("name").GetString());
        var pos = attack.GetProperty("position");
        // The lower bound leaves room for one frame without movement: 59/60 is about 0.983.
        Assert.InRange(pos[2].GetDouble(), 0.98, 1.0); // a full stick forward for 60 frames
        Assert.InRange(pos[1].GetDouble(), 1.0 / 60 - 1e-4, 1.0 / 60 + 1e-4); // Space held for exactly one frame
        var pad = attack.GetProperty("values").GetProperty("Pad");
        Assert.Equal(1, pad.GetProperty("presses").GetInt32());
        Assert.Equal(1, pad.GetProperty("clicks").GetInt32());
        var store = root.GetProperty("store");
        // The three settings come back as a whole number, a fraction and a text, so their types
        // survive from the command line to the dump.
        Assert.Equal(7, store.GetProperty("Warriorlevel").GetInt32());
        Assert.Equal(0.5, store.GetProperty("soundVolume").GetDouble());
        Assert.Equal("Guest#12", store.GetProperty("PlayerName").GetString());
    }

    [Fact]
    public void Another_seed_changes_the_rules_random_and_so_the_dump()
    {
        // Without --dump the JSON goes to the output, which is what gets compared here.
        string DumpWith(string seed) => Run("--headless", "--scene", "3", "--frames", "10", "--seed", seed).output;
        Assert.NotEqual(DumpWith("1"), DumpWith("2"));
    }

    [Theory]
    [InlineData("{\"stick\": [0, 1]}", "line 1", "\"frame\"")]
    [InlineData("{\"frame\": 0, \"key\": \"Spacebar\", \"down\": true}", "line 1", "unknown key")]
    [InlineData("{\"frame\": 0}\n", "line 1", "needs one of")]
    [InlineData("{\"frame\": 0, \"button\": \"Attack\"}", "line 1", "\"down\"")]
    [InlineData("{\"frame\": 0, \"stick\": [1]}", "line 1", "[x, y]")]
    [InlineData("\n{\"frame\": 0, \"stick\": [0, 1]}\nnot json", "line 3", "")]
    [InlineData("{\"frame\": 0, \"type\": \"Ann\"}", "line 1", "needs \"into\"")]
    [InlineData("{\"frame\": 0, \"type\": 5, \"into\": \"Name\"}", "line 1", "\"type\" must be a text")]
    [InlineData("{\"frame\": 0, \"type\": \"Ann\", \"into\": \"Name\", \"submit\": \"yes\"}", "line 1", "\"submit\" must be true or false")]
    public void A_bad_input_line_names_its_line_and_exits_2(string text, string line, string problem)
    {
        var input = Path.Combine(dir, "bad.jsonl");
        // Written as it stands, because the leading and trailing line breaks in the rows are part
        // of the test.
        File.WriteAllText(input, text);
        var (code, _, error) = Run("--headless", "--scene", "3", "--frames", "1", "--seed", "1", "--input", input);
        Assert.Equal(2, code);
        Assert.Contains(line, error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void Input_naming_a_missing_button_stops_the_run_with_a_clear_error()
    {
        // The line itself is well formed, so reading the script succeeds. The run fails only when
        // frame 2 comes and the scene has no object called Jump.
        var input = Script("{\"frame\": 2, \"button\": \"Jump\", \"down\": true}");
        var (code, _, error) = Run("--headless", "--scene", "3", "--frames", "5", "--seed", "1", "--input", input);
        Assert.Equal(2, code);
        Assert.Contains("input at frame 2, button \"Jump\": no active object", error);
    }

    /// <summary>
    /// Whole numbers become int, decimals become float and everything else stays text. 1e5 also
    /// stays text, so a name that happens to look like an exponent is not turned into a number.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("-3", -3)]
    [InlineData("0.25", 0.25f)]
    [InlineData("warrior", "warrior")]
    [InlineData("1e5", "1e5")]
    public void Set_values_take_their_type_from_how_they_are_written(string text, object expected) =>
        Assert.Equal(expected, CommandLine.GameCommandLine.TypedValue(text));
}

public class HeadlessRunnerProfileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fb-runner-profile-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_profile_run_keeps_its_set_values_for_the_next_run()
    {
        // Every run gets a new world with a single empty scene, so a value can pass from one run
        // to the next only through the profile folder.
        static World Make(WorldOptions o)
        {
            var w = new World(o);
            w.Scenes.Add(0, "Boot", _ => { });
            return w;
        }
        var quiet = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(["--headless", "--scene", "0", "--frames", "1", "--seed", "1", "--profile", dir, "--set", "PersonResourcesCoins=250"], quiet, quiet, Make));
        var output = new StringWriter();
        // This run has the same profile but no --set, so the 250 in its dump must have been stored
        // by the first.
        Assert.Equal(0, HeadlessRunner.Run(["--headless", "--scene", "0", "--frames", "1", "--seed", "1", "--profile", dir], output, quiet, Make));
        Assert.Contains("\"PersonResourcesCoins\": 250", output.ToString());
    }
}
