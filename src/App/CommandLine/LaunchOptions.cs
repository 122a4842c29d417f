using System.Net;

namespace FourBanners.App.CommandLine;

/// <summary>What the executable runs: the window (the default), a headless run, a dedicated server, or the network check.</summary>
public enum LaunchMode { Window, Headless, Server, NetDiagnostic }

/// <summary>Where a run's room service goes: a server to join, or the port and address of the one it hosts.</summary>
public sealed record NetworkChoice(string? Connect, int? HostPort, IPAddress? Bind);

/// <summary>The command line, parsed and checked; each mode reads the part it uses.</summary>
public sealed record LaunchOptions
{
    public LaunchMode Mode { get; init; }
    public string? Profile { get; init; }
    public string? Scene { get; init; }
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    public IReadOnlyList<(string key, object value)> Settings { get; init; } = [];
    public string? InputFile { get; init; }
    public string? DumpFile { get; init; }

    /// <summary>The frame after which the dump is written, instead of after the last.</summary>
    public int? DumpAt { get; init; }
    public DateTime? Clock { get; init; }
    public bool Realtime { get; init; }

    /// <summary>The adverts' availability word of <c>--ads</c> (ready, none, close-early), or null for ready.</summary>
    public string? Ads { get; init; }

    /// <summary>Makes the world's adverts answer as <see cref="Ads"/> says.</summary>
    public void ApplyAds(FourBanners.Engine.World world)
    {
        if (Ads == null) return;
        FourBanners.Game.Platform.Adverts.Of(world).Availability = Ads switch
        {
            "none" => FourBanners.Game.Platform.AdvertAvailability.None,
            "close-early" => FourBanners.Game.Platform.AdvertAvailability.CloseEarly,
            _ => FourBanners.Game.Platform.AdvertAvailability.Ready,
        };
    }
    public string? Nick { get; init; }
    public string? Room { get; init; }
    public int? UntilPlayers { get; init; }
    public NetworkChoice Network { get; init; } = new(null, null, null);
    public int? Port { get; init; }
    public string? GameVersion { get; init; }

    /// <summary>The shared directory of room servers (redis://host:port), and the address it hands out for this one.</summary>
    public string? Directory { get; init; }
    public string? Public { get; init; }
    public double? Seconds { get; init; }
    public int? Expect { get; init; }
    public string? Screenshot { get; init; }
    public bool Showcase { get; init; }
    public bool Training { get; init; }

    /// <summary>A headless run goes online when it names a server, a port to host on, a nickname or a room.</summary>
    public bool Online => Network.Connect != null || Network.HostPort != null || Nick != null || Room != null;
}
