using FourBanners.Net;

namespace FourBanners.App;

/// <summary>Runs a dedicated room server until stopped: --server [--port N] [--game-version V] [--seconds S].</summary>
public static class ServerMode
{
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error, CancellationToken.None);

    public static int Run(string[] args, TextWriter output, TextWriter error, CancellationToken stop)
    {
        var port = Protocol.DefaultPort;
        var gameVersion = "1";
        double seconds = 0;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when int.TryParse(value, out var p) && p is >= 0 and <= 65535: port = p; i++; break;
                case "--port": error.WriteLine($"--port needs a number from 0 to 65535, not \"{value}\""); return 2;
                case "--game-version" when !string.IsNullOrWhiteSpace(value): gameVersion = value; i++; break;
                case "--game-version": error.WriteLine("--game-version needs a value"); return 2;
                case "--seconds" when double.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0: seconds = s; i++; break;
                case "--seconds": error.WriteLine($"--seconds needs a positive number, not \"{value}\""); return 2;
            }
        }

        var gate = new object();
        using var server = new RoomServer(new ServerSettings
        {
            GameVersion = gameVersion,
            Log = line => { lock (gate) output.WriteLine($"{DateTime.Now:HH:mm:ss} {line}"); },
        });
        try
        {
            server.Start(port);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            error.WriteLine($"cannot listen on port {port}: {e.Message}");
            return 1;
        }

        using var quit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; quit.Cancel(); };
        Console.CancelKeyPress += onCancel;
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; quit.Cancel(); });
        if (seconds > 0) quit.CancelAfter(TimeSpan.FromSeconds(seconds));
        try
        {
            while (!quit.IsCancellationRequested)
            {
                server.Poll();
                quit.Token.WaitHandle.WaitOne(1);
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
