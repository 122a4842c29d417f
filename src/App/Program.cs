using FourBanners.App.CommandLine;
using FourBanners.Engine;

namespace FourBanners.App;

/// <summary>The executable: the window by default, the headless runner, a dedicated room server, or the network check.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, Game.GameWorld.Create);

    /// <summary>The executable's whole run on the given streams; <paramref name="makeWorld"/> makes the game's world.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<WorldOptions, World> makeWorld)
    {
        var options = GameCommandLine.Parse(args, output, error, out var code);
        if (options == null) return code;
        return options.Mode switch
        {
            LaunchMode.Server => ServerMode.Run(options, output, error, CancellationToken.None),
            LaunchMode.NetDiagnostic => Net.NetDiagnostic.Run(options, output, error),
            LaunchMode.Headless => HeadlessRunner.Run(options, output, error, makeWorld),
            _ => WindowMode.Run(options, error, makeWorld),
        };
    }
}
