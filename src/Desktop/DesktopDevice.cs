using System.Diagnostics;
using Raylib_cs;
using FourBanners.Engine;

namespace FourBanners.Desktop;

/// <summary>The desktop's side of the device: a stable identifier, the system clipboard, the browser and quitting.</summary>
public sealed class DesktopDevice : IDevice
{
    private readonly Log log;
    private readonly Func<ProcessStartInfo, bool> start;

    public DesktopDevice(string profileFolder, Log log, Func<ProcessStartInfo, bool>? start = null)
    {
        this.log = log;
        this.start = start ?? (psi => Process.Start(psi) != null);
        DeviceId = LoadOrCreateId(profileFolder);
    }

    public string DeviceId { get; }
    public bool QuitRequested { get; private set; }

    /// <summary>The system clipboard while the window is open; an in-process one otherwise.</summary>
    public string Clipboard
    {
        get => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() ?? "" : fallbackClipboard;
        set
        {
            fallbackClipboard = value ?? "";
            if (Raylib.IsWindowReady()) Raylib.SetClipboardText(fallbackClipboard);
        }
    }
    private string fallbackClipboard = "";

    /// <summary>
    /// Opens a web address in the user's browser. Only absolute http and https addresses are opened,
    /// and the address goes to the opener as one argument, never through a shell.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            log.Write($"not opening '{url}': only http and https addresses are opened");
            return false;
        }
        var psi = OpenCommand(url);
        try
        {
            return start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Write($"could not open {url}: {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host);

    public static ProcessStartInfo OpenCommand(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = false };
        psi.ArgumentList.Add(new Uri(url).AbsoluteUri);
        return psi;
    }

    public void Quit() => QuitRequested = true;

    private static string LoadOrCreateId(string folder)
    {
        var path = Path.Combine(folder, "device-id");
        try
        {
            if (File.Exists(path))
            {
                var id = File.ReadAllText(path).Trim();
                if (Guid.TryParse(id, out _)) return id;
            }
            Directory.CreateDirectory(folder);
            var fresh = Guid.NewGuid().ToString("N");
            File.WriteAllText(path, fresh);
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only profile still plays; the identifier just changes each run.
            return Guid.NewGuid().ToString("N");
        }
    }
}
