using FourBanners.Engine;

namespace FourBanners.App;

/// <summary>The settings store a run uses: the given profile folder, or an in-memory one.</summary>
public sealed class ProfileChoice : IDisposable
{
    private ProfileChoice(SettingsStore store) => Store = store;

    public SettingsStore Store { get; }

    public static ProfileChoice Open(string? folder, TextWriter error)
    {
        if (folder == null) return new ProfileChoice(new SettingsStore());
        // The file-backed store lands with the profile work; until then a profile run is in memory too.
        error.WriteLine($"profile {folder}: kept in memory for this run");
        return new ProfileChoice(new SettingsStore());
    }

    public void Dispose() { }
}
