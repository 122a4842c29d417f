/*
 * Checks the path GameWindow.ScreenshotFile picks for a given moment, and the number it appends
 * while files with the earlier names exist.
 */
namespace FourBanners.Desktop.Tests;

public class ScreenshotFileTests
{
    [Fact]
    public void Screenshots_go_to_the_profile_folder_and_never_overwrite_one_taken_the_same_second()
    {
        var profile = Directory.CreateTempSubdirectory();
        try
        {
            var at = new DateTime(2026, 3, 4, 5, 6, 7);
            var first = GameWindow.ScreenshotFile(profile.FullName, at);
            Assert.Equal(Path.Combine(profile.FullName, "screenshots", "screenshot-20260304-050607.png"), first);
            Directory.CreateDirectory(Path.GetDirectoryName(first)!);
            // The next name depends on what is on disk, so each path must really be written before
            // asking again; the same moment then yields -2 and -3.
            File.WriteAllText(first, "taken");
            var second = GameWindow.ScreenshotFile(profile.FullName, at);
            Assert.EndsWith("screenshot-20260304-050607-2.png", second);
            File.WriteAllText(second, "taken");
            Assert.EndsWith("-3.png", GameWindow.ScreenshotFile(profile.FullName, at));
        }
        finally { profile.Delete(true); }
    }
}
