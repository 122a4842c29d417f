namespace FourBanners.App;

/// <summary>The executable: the window by default, the headless runner, or a dedicated room server.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--server")) return ServerMode.Run(args);
        if (args.Contains("--net-diag")) return Net.NetDiagnostic.Run(args, Console.Out, Console.Error);
        if (args.Contains("--headless")) return HeadlessRunner.Run(args, Console.Out, Console.Error);
        return WindowMode.Run(args);
    }
}
