/*
 * Runs a redis-server child process for the tests and kills it on disposal. Start picks a port,
 * spawns the server and returns only after a TCP connection to it succeeds, so a caller can
 * connect at once. Tests call Binary first and skip when it gives null, because Start throws in
 * that case.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace FourBanners.RoomDirectory.Tests;

/// <summary>A real Redis server of the test's own, on a free loopback port, keeping nothing on disk.</summary>
public sealed class RedisProcess : IDisposable
{
    private readonly Process process;

    private RedisProcess(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public int Port { get; }
    public string Address => $"redis://127.0.0.1:{Port}";

    /// <summary>The server binary, or null (the caller skips with this reason) when it is not installed.</summary>
    public static string? Binary() =>
        new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.Concat(
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, "redis-server")))
        .FirstOrDefault(File.Exists);

    public const string Missing = "redis-server is not installed (apt-get install redis-server), so there is no directory to test against";

    public static RedisProcess Start()
    {
        var binary = Binary() ?? throw new InvalidOperationException(Missing);
        var port = FreePort();
        var psi = new ProcessStartInfo(binary) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--protected-mode", "yes" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Both redirected pipes are read and discarded, since a full pipe would block the server
        // on its next write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var redis = new RedisProcess(p, port);
        var clock = Stopwatch.StartNew();
        // A refused connection means the server is still starting, so it is tried again after 20
        // ms; an early exit fails at once instead of using up the 15 seconds.
        while (clock.Elapsed.TotalSeconds < 15)
        {
            if (p.HasExited) throw new InvalidOperationException($"redis-server exited with {p.ExitCode}");
            try
            {
                using var s = new TcpClient();
                s.Connect(IPAddress.Loopback, port);
                return redis;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        // The caller gets no object to dispose on this path, so the child is killed here.
        redis.Dispose();
        throw new TimeoutException("redis-server did not start listening");
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose a free port; the listener must stop before Redis can bind
        // it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        // A repeated Dispose is harmless: HasExited on a disposed Process throws the
        // InvalidOperationException caught below.
        try
        {
            if (!process.HasExited) process.Kill(true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
