using FourBanners.App.CommandLine;
using FourBanners.Engine;
using FourBanners.Game.Platform;

namespace FourBanners.App.Net;

/// <summary>
/// Gives a world its room service from the command line and the settings: --connect host:port (or the
/// stored server address) joins that server; with neither, the game hosts one, on the loopback address
/// unless --bind says otherwise, on --host-port or the default port.
/// </summary>
public static class NetworkSetup
{
    /// <summary>The service, or null after telling why the stored server address cannot be used. The caller disposes it.</summary>
    public static NetworkService? Install(World world, NetworkChoice choice, TextWriter error)
    {
        var settings = new NetworkSettings();
        var address = choice.Connect;
        if (address == null && world.Store.HasKey(NetworkSettings.ServerAddressKey)) address = world.Store.GetString(NetworkSettings.ServerAddressKey);
        if (!string.IsNullOrWhiteSpace(address))
        {
            if (!NetworkSettings.TryParseAddress(address, out var host, out var port, out var why))
            {
                error.WriteLine($"the server address \"{address}\" cannot be used: {why}");
                return null;
            }
            settings.ServerHost = host;
            settings.ServerPort = port;
        }
        if (choice.HostPort is { } embeddedPort) settings.EmbeddedPort = embeddedPort;
        if (choice.Bind != null) settings.EmbeddedBind = choice.Bind;
        return NetworkService.Install(world, settings);
    }
}
