using FourBanners.Net;

namespace FourBanners.Game.Platform;

/// <summary>Where the room service connects. With no server set, the game hosts one on the loopback address.</summary>
public sealed class NetworkSettings
{
    /// <summary>The settings-store key that may hold a "host:port" server address.</summary>
    public const string ServerAddressKey = "NetServerAddress";

    /// <summary>A server to join; null hosts (or finds) the embedded one on this machine.</summary>
    public string? ServerHost { get; set; }

    public int ServerPort { get; set; } = Protocol.DefaultPort;

    /// <summary>Where the embedded server listens (loopback only); 0 picks a free port.</summary>
    public int EmbeddedPort { get; set; } = Protocol.DefaultPort;

    /// <summary>The address the embedded server listens on; the loopback one keeps it to this machine.</summary>
    public System.Net.IPAddress EmbeddedBind { get; set; } = System.Net.IPAddress.Loopback;

    public string GameVersion { get; set; } = "1";
    public string? UserId { get; set; }

    /// <summary>Parses "host:port" (or "host", on the default port); false with a reason when it is not an address.</summary>
    public static bool TryParseAddress(string text, out string host, out int port, out string error)
    {
        host = "";
        port = Protocol.DefaultPort;
        error = "";
        text = (text ?? "").Trim();
        if (text.Length == 0) { error = "the server address is empty"; return false; }
        // "host:port", "[v6 address]:port", or a bare host (a bare v6 address has several colons).
        var bracketed = text.StartsWith('[');
        var colon = bracketed ? text.IndexOf("]:", StringComparison.Ordinal) : text.LastIndexOf(':');
        if (bracketed && colon > 0) colon++;
        if (colon >= 0 && (bracketed || text.IndexOf(':') == colon))
        {
            if (!int.TryParse(text[(colon + 1)..], out port) || port is < 1 or > 65535)
            {
                error = $"\"{text[(colon + 1)..]}\" is not a port number (1 to 65535)";
                return false;
            }
            text = text[..colon];
        }
        if (text.Length == 0) { error = "the server address has no host"; return false; }
        host = text.Trim('[', ']');
        return true;
    }
}
