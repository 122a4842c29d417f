using FourBanners.Engine;
using FourBanners.Game.Platform;

namespace FourBanners.App.Net;

/// <summary>
/// Gives a world its room service from the command line and the settings: --connect host:port (or the
/// stored server address) joins that server; with neither, the game hosts one on the loopback address.
/// </summary>
public static class NetworkSetup
{
    public static NetworkService? Install(World world, string[] args, TextWriter error)
    {
        var settings = new NetworkSettings();
        var address = ArgValue(args, "--connect");
        if (address == null && world.Store.HasKey(NetworkSettings.ServerAddressKey)) address = world.Store.GetString(NetworkSettings.ServerAddressKey);
        if (!string.IsNullOrWhiteSpace(address))
        {
            if (!NetworkSettings.TryParseAddress(address, out var host, out var port, out var why))
            {
                error.WriteLine($"--connect: {why}");
                return null;
            }
            settings.ServerHost = host;
            settings.ServerPort = port;
        }
        var embeddedPort = ArgValue(args, "--host-port");
        if (embeddedPort != null)
        {
            if (!int.TryParse(embeddedPort, out var p) || p is < 0 or > 65535)
            {
                error.WriteLine($"--host-port needs a number from 0 to 65535, not \"{embeddedPort}\"");
                return null;
            }
            settings.EmbeddedPort = p;
        }
        var service = NetworkService.Install(world, settings);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => service.Dispose();
        return service;
    }

    internal static string? ArgValue(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
