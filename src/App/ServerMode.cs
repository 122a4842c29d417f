namespace FourBanners.App;

/// <summary>Runs a dedicated room server until stopped.</summary>
public static class ServerMode
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("the room server is not built yet");
        return 1;
    }
}
