using System.Globalization;

namespace FourBanners.RoomDirectory;

/// <summary>The directory's address as the command line gives it: redis://host:port.</summary>
public static class DirectoryAddress
{
    public const string Scheme = "redis://";
    public const int DefaultPort = 6379;

    /// <summary>
    /// Takes redis://host:port (the port may be left out). A user or password in the address is refused:
    /// a command line is readable by anyone on the machine, so the password comes from the environment.
    /// </summary>
    public static bool TryParse(string? text, out string host, out int port, out string why)
    {
        host = "";
        port = 0;
        why = "";
        if (string.IsNullOrWhiteSpace(text) || !text.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
        {
            why = $"the directory's address is {Scheme}host:port, not \"{text}\"";
            return false;
        }
        var rest = text[Scheme.Length..].TrimEnd('/');
        if (rest.Contains('@'))
        {
            why = $"put no password in the directory's address; set {RedisRoomDirectory.PasswordVariable} instead";
            return false;
        }
        if (rest.Contains('/') || rest.Contains('?'))
        {
            why = $"the directory's address is {Scheme}host:port with nothing after it, not \"{text}\"";
            return false;
        }
        var colon = rest.LastIndexOf(':');
        host = colon < 0 ? rest : rest[..colon];
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        if (host.Length == 0)
        {
            why = $"the directory's address names no host: \"{text}\"";
            return false;
        }
        if (colon < 0)
        {
            port = DefaultPort;
            return true;
        }
        if (!int.TryParse(rest[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
        {
            why = $"the directory's port must be a number from 1 to 65535, in \"{text}\"";
            return false;
        }
        return true;
    }
}
