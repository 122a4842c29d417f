namespace FourBanners.Net;

/// <summary>How a room server takes part in a shared directory of servers.</summary>
public sealed class DirectoryLink
{
    public DirectoryLink(IRoomDirectory directory, string publicHost, int publicPort = 0)
    {
        Directory = directory;
        PublicHost = publicHost;
        PublicPort = publicPort;
    }

    public IRoomDirectory Directory { get; }

    /// <summary>The address other servers hand to players they send here.</summary>
    public string PublicHost { get; }

    /// <summary>0 takes the port the server listens on.</summary>
    public int PublicPort { get; }

    /// <summary>This server's name in the directory; a fresh one per run, so a restarted server never inherits a dead one's rooms.</summary>
    public string ServerId { get; init; } = Guid.NewGuid().ToString("N")[..12];

    /// <summary>Seconds between beats, and after how many seconds without one the server and its rooms drop out.</summary>
    public double HeartbeatSeconds { get; init; } = 1;
    public double ExpirySeconds { get; init; } = 5;

    /// <summary>How often the lobby rereads the other servers' rooms.</summary>
    public double ReadSeconds { get; init; } = 0.5;

    /// <summary>How long a player sent to another server may take to arrive there with its ticket.</summary>
    public double TicketSeconds { get; init; } = 20;
}
