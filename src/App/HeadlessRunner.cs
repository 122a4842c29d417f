namespace FourBanners.App;

/// <summary>Runs a scene without a window at a fixed frame time and dumps the world.</summary>
public static class HeadlessRunner
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        error.WriteLine("the headless runner is not built yet");
        return 1;
    }
}
