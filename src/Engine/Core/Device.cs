namespace FourBanners.Engine;

/// <summary>What the game asks of the device: an identifier, the clipboard, opening an address, quitting.</summary>
public interface IDevice
{
    string DeviceId { get; }
    string Clipboard { get; set; }

    /// <summary>Opens an external address (web page) in the user's browser; false when it could not.</summary>
    bool OpenUrl(string url);

    void Quit();
}

/// <summary>A device that remembers what was asked of it; the headless runner and tests use it.</summary>
public sealed class RecordingDevice : IDevice
{
    public string DeviceId { get; set; } = "headless-device";
    public string Clipboard { get; set; } = "";
    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; private set; }

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }

    public void Quit() => QuitRequested = true;
}
