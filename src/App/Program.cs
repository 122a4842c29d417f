using FourBanners.App.CommandLine;

namespace FourBanners.App;

/// <summary>The executable: the window by default, the headless runner, a dedicated room server, or the network check.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = GameCommandLine.Parse(args, Console.Out, Console.Error, out var code);
        if (options == null) return code;
        return options.Mode switch
        {
            LaunchMode.Server => ServerMode.Run(options, Console.Out, Console.Error, CancellationToken.None),
            LaunchMode.NetDiagnostic => Net.NetDiagnostic.Run(options, Console.Out, Console.Error),
            LaunchMode.Headless => HeadlessRunner.Run(options, Console.Out, Console.Error, Game.GameWorld.Create),
            _ => WindowMode.Run(options, Console.Error),
        };
    }
}
