using System.Net;
using System.Net.Sockets;
using FourBanners.App.CommandLine;
using FourBanners.Net;
using FourBanners.RoomDirectory;

namespace FourBanners.App;

/// <summary>A dedicated server's place in a shared directory: the store's connection and the address handed out for it.</summary>
public sealed class ServerDirectory : IDisposable
{
    private ServerDirectory(RedisRoomDirectory store, DirectoryLink link)
    {
        Store = store;
        Link = link;
    }

    public RedisRoomDirectory Store { get; }
    public DirectoryLink Link { get; }

    /// <summary>Null without --directory, or (after telling why on <paramref name="error"/>) when the directory cannot be reached.</summary>
    public static ServerDirectory? Open(LaunchOptions options, IPAddress? bind, TextWriter error)
    {
        if (options.Directory == null) return null;
        RedisRoomDirectory store;
        try
        {
            store = RedisRoomDirectory.Connect(options.Directory).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is DirectoryUnavailableException or ArgumentException or StackExchange.Redis.RedisException)
        {
            error.WriteLine($"cannot use the room directory {options.Directory}: {e.Message}");
            return null;
        }
        var (host, port) = PublicAddress(options.Public, bind);
        return new ServerDirectory(store, new DirectoryLink(store, host, port));
    }

    /// <summary>
    /// What --public says (a bare host keeps the listening port: 0 here), else the address the server is bound to,
    /// else this machine's first address that is not the loopback one.
    /// </summary>
    public static (string host, int port) PublicAddress(string? text, IPAddress? bind)
    {
        if (text != null && Game.Platform.NetworkSettings.TryParseAddress(text, out var host, out var port, out _))
        {
            var explicitPort = text.Contains("]:", StringComparison.Ordinal) || (!text.StartsWith('[') && text.Count(c => c == ':') == 1);
            return (host, explicitPort ? port : 0);
        }
        if (bind != null && !bind.Equals(IPAddress.Any)) return (bind.ToString(), 0);
        try
        {
            foreach (var a in Dns.GetHostAddresses(Dns.GetHostName()))
                if (a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a)) return (a.ToString(), 0);
        }
        catch (SocketException) { }
        return ("127.0.0.1", 0);
    }

    public void Dispose() => Store.Dispose();
}
