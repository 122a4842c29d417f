using FourBanners.Engine;

namespace FourBanners.App;

/// <summary>The settings store a run uses: the locked profile folder when one is given, else an in-memory one.</summary>
public sealed class ProfileChoice : IDisposable
{
    private readonly ProfileSession? session;

    private ProfileChoice(SettingsStore store, ProfileSession? session)
    {
        Store = store;
        this.session = session;
    }

    public SettingsStore Store { get; }

    /// <summary>A headless run without --profile starts from an empty store and keeps nothing.</summary>
    public static ProfileChoice InMemory() => new(new SettingsStore(), null);

    /// <summary>The profile folder's session; null after a clear line on <paramref name="error"/> when it cannot be used.</summary>
    public static ProfileChoice? Open(string folder, Log log, TextWriter error) =>
        StartChecks.OpenProfile(folder, log, error) is { } session ? new ProfileChoice(session.Store, session) : null;

    public void Dispose() => session?.Dispose();
}
