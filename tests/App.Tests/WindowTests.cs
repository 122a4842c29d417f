using System.Diagnostics;

namespace FourBanners.App.Tests;

/// <summary>Starts the real game executable under a virtual display and looks at what it drew.</summary>
public class WindowTests
{
    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static string GameAssembly()
    {
        // The test project references the app, so its build output sits beside this test assembly.
        var path = Path.Combine(AppContext.BaseDirectory, "FourBanners.dll");
        Assert.True(File.Exists(path), $"the game was not built next to the tests ({path})");
        return path;
    }

    private static (int Code, string Output) RunGame(string xvfb, params string[] args)
    {
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", GameAssembly() }.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null"; // no sound card here: stay quiet about it
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            Assert.Fail("the game did not finish its frames within two minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [SkippableFact]
    public void The_window_renders_the_scene_and_saves_a_screenshot_of_the_asked_size()
    {
        var xvfb = FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed, so there is no virtual display to open the window on");
        var dir = Directory.CreateTempSubdirectory("four-banners-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var (code, output) = RunGame(xvfb!, "--training", "--screenshot", shot, "--frames", "30", "--profile", Path.Combine(dir.FullName, "profile"));
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            var png = Png.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));

            // The training ground, a lit scene with a HUD: many colours across the frame (about 430), not one flat fill.
            var colours = new HashSet<int>();
            for (var y = 0; y < png.Height; y += 4)
                for (var x = 0; x < png.Width; x += 4)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
                }
            Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours");
            // The sky at the top differs from the ground at the bottom.
            Assert.NotEqual(png.Pixel(640, 5), png.Pixel(640, 700));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [SkippableFact]
    public void The_sun_lights_the_ground_it_shines_on()
    {
        var xvfb = FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed, so there is no virtual display to open the window on");
        var dir = Directory.CreateTempSubdirectory("four-banners-sun-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var (code, output) = RunGame(xvfb!, "--scene", "BattleCup", "--screenshot", shot, "--frames", "30", "--profile", Path.Combine(dir.FullName, "profile"));
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            var png = Png.Read(shot);

            // The sand just before the camera, between the stick and the skill buttons. Lit by the ambient
            // light alone (a face turned away from the sun, as the whole scene once was) its red would be
            // about ground × ambient; in the sun it is well above that.
            var look = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "cup-arenas.json")),
                documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!["arenas"]![0]!["look"]!;
            static int Red(string hex) => Convert.ToInt32(hex.Substring(1, 2), 16);
            var shadowRed = Red((string)look["ground"]!) * Red((string)look["ambient"]!) / 255.0;
            double sum = 0;
            var n = 0;
            for (var y = 660; y < 710; y += 2)
                for (var x = 380; x < 520; x += 2, n++)
                    sum += png.Pixel(x, y).R;
            Assert.True(sum / n > shadowRed * 1.2, $"the ground's red {sum / n:0} is no brighter than the ambient light alone gives ({shadowRed:0})");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_1()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameAssembly());
        psi.ArgumentList.Add("--screenshot");
        psi.ArgumentList.Add(Path.Combine(Path.GetTempPath(), "never.png"));
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit(60_000);
        Assert.Equal(1, p.ExitCode);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0]);
    }
}
