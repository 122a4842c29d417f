using System.Net;
using FourBanners.App.CommandLine;
using FourBanners.Net;

namespace FourBanners.App;

/// <summary>
/// Runs a dedicated room server until stopped: --server [--port N] [--bind ADDR] [--game-version V] [--seconds S]
/// [--directory redis://HOST:PORT [--public HOST[:PORT]]]. It listens on every address unless --bind names one;
/// with a directory it shares its lobby and quick match with every other server of that directory.
/// </summary>
public static class ServerMode
{
    /// <summary>Runs until stopped; <paramref name="started"/> hears the port once the server listens.</summary>
    public static int Run(LaunchOptions options, TextWriter output, TextWriter error, CancellationToken stop, Action<int>? started = null)
    {
        var port = options.Port ?? Protocol.DefaultPort;
        var gameVersion = options.GameVersion ?? "1";
        var seconds = options.Seconds ?? 0;
        var bind = options.Network.Bind ?? IPAddress.Any;

        var gate = new object();
        void Log(string line) { lock (gate) output.WriteLine($"{DateTime.Now:HH:mm:ss} {line}"); }
        using var directory = ServerDirectory.Open(options, bind, error);
        if (options.Directory != null && directory == null) return 1;
        var link = directory?.Link;
        using var server = new RoomServer(new ServerSettings { GameVersion = gameVersion, Log = Log, Directory = link });
        try
        {
            port = server.Start(port, bind);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            error.WriteLine($"cannot listen on port {port}: {e.Message}");
            return 1;
        }
        if (link != null)
            Log($"in the room directory {options.Directory} as server {link.ServerId}; players sent here connect to {link.PublicHost}:{(link.PublicPort > 0 ? link.PublicPort : port)}");

        using var quit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; quit.Cancel(); };
        Console.CancelKeyPress += onCancel;
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; quit.Cancel(); });
        if (seconds > 0) quit.CancelAfter(TimeSpan.FromSeconds(seconds));
        started?.Invoke(port);
        try
        {
            while (!quit.IsCancellationRequested)
            {
                server.Poll();
                server.WaitForTraffic(1); // wakes for a datagram at once, else after a millisecond
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        server.Stop();
        return 0;
    }
}
