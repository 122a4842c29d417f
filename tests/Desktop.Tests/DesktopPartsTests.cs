/*
 * Checks the seams between engine and desktop without opening a window: mirrored coordinates,
 * input tables, stick readings, the opening of addresses and the stored device identifier. The
 * drawing test projects one point through RaylibSpace and compares it with the engine's own
 * camera. The device tests each build DesktopDevice on a temporary folder of their own and delete
 * it in a finally block, so no state passes between tests.
 */
using System.Diagnostics;
using System.Numerics;
using FourBanners.Desktop;
using FourBanners.Engine;

namespace FourBanners.Desktop.Tests;

public class DesktopPartsTests
{
    [Fact]
    public void A_cube_at_plus_x_is_drawn_right_of_the_centre()
    {
        // The engine camera at the origin looks along +Z; the drawn camera is its mirror.
        var screen = new Vector2(1280, 720);
        var eye = RaylibSpace.Point(Vector3.Zero);
        var target = RaylibSpace.Point(Vector3.UnitZ);
        var up = RaylibSpace.Point(Axis.Up);
        var world = Matrix4x4.CreateTranslation(3, 0, 10);
        // The model matrix the library gets, applied as it applies it (column vectors).
        var model = RaylibSpace.Model(world);
        // Vector4.Transform multiplies a row vector, so the column-vector matrix is transposed
        // first. Without that the origin would come out as (0, 0, 0, 1) and the translation would
        // be lost.
        var p = Vector4.Transform(new Vector4(0, 0, 0, 1), Matrix4x4.Transpose(model));
        var s = RaylibSpace.Project(new Vector3(p.X, p.Y, p.Z), eye, target, up, 60, screen);
        Assert.True(s.X > screen.X / 2, $"drawn at {s}");
        Assert.Equal(screen.Y / 2, s.Y, 2);

        // And it lands where the headless camera says it does.
        var w = new World();
        w.Ui.ScreenSize = screen;
        var cam = w.Create("cam").AddComponent<Camera>();
        var expected = cam.WorldToScreen(new Vector3(3, 0, 10));
        Assert.Equal(expected.X, s.X, 1);
    }

    [Fact]
    public void Every_game_key_has_a_window_key()
    {
        var mapped = RaylibInput.Keys.Select(k => k.Key).ToHashSet();
        // Key.None is left out because it stands for no key; a value added to Key without an entry
        // in RaylibInput.Keys is listed in the failure.
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToList();
        Assert.Empty(missing);
        Assert.Equal(Enum.GetValues<GamepadButton>().Length, RaylibInput.Pad.Length);
    }

    /// <summary>
    /// In the first row both axes fall inside the dead zone and read zero. In the second, 0.5 comes
    /// back as exactly 0.5, so values outside it are not rescaled.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.05f, 0f, 0f)]
    [InlineData(0.5f, -1f, 0.5f, 1f)] // the pad's Y grows downward; up is positive for the game
    public void Sticks_have_a_dead_zone_and_up_positive(float x, float y, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), RaylibInput.Stick(x, y));

    [Theory]
    [InlineData("https://example.org/page?a=1&b=2", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            // The callback takes the place of launching a process: it records the start request
            // and reports success, so no browser opens during the test.
            var device = new DesktopDevice(dir.FullName, new Log { Echo = null }, psi => { started.Add(psi); return true; });
            Assert.Equal(opened, device.OpenUrl(url));
            // A refused address must not even reach the launcher; a false result alone would not
            // show that.
            Assert.Equal(opened ? 1 : 0, started.Count);
            if (opened)
            {
                // One argument, no shell: characters like & reach the browser as they are.
                Assert.False(started[0].UseShellExecute);
                Assert.Single(started[0].ArgumentList);
                Assert.StartsWith(url, started[0].ArgumentList[0]);
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Device_identifier_survives_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var log = new Log { Echo = null };
            var first = new DesktopDevice(dir.FullName, log).DeviceId;
            Assert.Equal(first, new DesktopDevice(dir.FullName, log).DeviceId);
            // The name has to match the file DesktopDevice keeps, or the next check would pass
            // without the damaged content ever being read.
            File.WriteAllText(Path.Combine(dir.FullName, "device-id"), "garbage");
            Assert.NotEqual("garbage", new DesktopDevice(dir.FullName, log).DeviceId);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
