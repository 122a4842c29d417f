namespace FourBanners.Engine.Tests.Store;

/// <summary>A fresh folder under the system's temporary folder, removed with everything in it afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Path = Directory.CreateTempSubdirectory("fb-store-test-").FullName;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

internal static class TestLog
{
    public static Log Quiet() => new() { Echo = null };
}

internal static class SavedFiles
{
    /// <summary>
    /// What the settings files of <paramref name="profile"/> hold for an int key (-1 when missing), read
    /// from a copy: opening the folder itself would repair it, and a test must see it as it is.
    /// </summary>
    public static int Int(string profile, string key)
    {
        using var look = new TempFolder();
        foreach (var name in new[] { "settings", "settings.bak" })
        {
            var from = Path.Combine(profile, name);
            if (File.Exists(from) && new FileInfo(from).LinkTarget == null) File.Copy(from, look.File(name));
        }
        return SettingsStore.Open(look.Path, TestLog.Quiet()).GetInt(key, -1);
    }
}
