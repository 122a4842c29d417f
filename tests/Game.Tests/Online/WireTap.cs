using System.Net;
using System.Net.Sockets;

namespace FourBanners.Game.Tests.Online;

/// <summary>
/// A loopback relay between one client and the server that keeps every datagram either way, so a test can
/// say what went over the wire.
/// </summary>
public sealed class WireTap : IDisposable
{
    private readonly UdpClient front = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly UdpClient back = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly IPEndPoint server;
    private readonly List<byte[]> seen = new();
    private readonly CancellationTokenSource stop = new();
    private IPEndPoint? client;

    public WireTap(int serverPort)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var r = await front.ReceiveAsync(stop.Token);
                client = r.RemoteEndPoint;
                Keep(r.Buffer);
                await back.SendAsync(r.Buffer, server, stop.Token);
            }
        });
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var r = await back.ReceiveAsync(stop.Token);
                Keep(r.Buffer);
                if (client != null) await front.SendAsync(r.Buffer, client, stop.Token);
            }
        });
    }

    public int Port => ((IPEndPoint)front.Client.LocalEndPoint!).Port;

    private void Keep(byte[] datagram)
    {
        lock (seen) seen.Add(datagram);
    }

    /// <summary>Whether any datagram either way holds <paramref name="text"/> as UTF-8 or UTF-16.</summary>
    public bool Carried(string text)
    {
        byte[][] forms = [System.Text.Encoding.UTF8.GetBytes(text), System.Text.Encoding.Unicode.GetBytes(text)];
        lock (seen) return seen.Any(d => forms.Any(f => d.AsSpan().IndexOf(f) >= 0));
    }

    public void Dispose()
    {
        stop.Cancel();
        front.Dispose();
        back.Dispose();
    }
}
