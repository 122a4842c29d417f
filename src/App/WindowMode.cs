namespace FourBanners.App;

/// <summary>Opens the game window (or renders screenshots with --screenshot).</summary>
public static class WindowMode
{
    public static int Run(string[] args) => HeadlessRunner.Run(["--headless", "--scene", "2", "--frames", "60"], Console.Out, Console.Error);
}
