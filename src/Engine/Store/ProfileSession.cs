namespace FourBanners.Engine;

/// <summary>
/// A running game's hold on its profile: the lock, the settings store and the folder actually used.
/// When another running game already holds the profile, this one runs on a fresh temporary profile
/// instead (said in the log and in the store's notice), so neither destroys the other's saves.
/// Dispose saves, releases the lock and removes a temporary profile.
/// </summary>
public sealed class ProfileSession : IDisposable
{
    public const string InUseNotice =
        "Another copy of Four Banners is using your profile, so this one plays on a temporary profile and its progress will not be kept.";

    private ProfileLock? held;
    private bool disposed;

    private ProfileSession(string requested, ProfileLock held, SettingsStore store, bool fellBack)
    {
        RequestedDirectory = requested;
        this.held = held;
        Directory = held.Directory;
        Store = store;
        FellBack = fellBack;
    }

    /// <summary>The folder that was asked for.</summary>
    public string RequestedDirectory { get; }

    /// <summary>The folder in use: the requested one, or the temporary one after a fall-back.</summary>
    public string Directory { get; }

    /// <summary>True when the requested profile was in use and a temporary one stands in for it.</summary>
    public bool FellBack { get; }

    public SettingsStore Store { get; }

    /// <summary>Locks <paramref name="profileDirectory"/> (creating it) and opens its settings; falls back as described above.</summary>
    public static ProfileSession Open(string profileDirectory, Log log, IClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(profileDirectory);
        ArgumentNullException.ThrowIfNull(log);
        var requested = Path.GetFullPath(profileDirectory);
        System.IO.Directory.CreateDirectory(requested);
        if (ProfileLock.TryAcquire(requested, out var own))
            return Start(requested, own!, log, clock, fellBack: false);

        var temporary = System.IO.Directory.CreateTempSubdirectory("four-banners-profile-").FullName;
        if (!ProfileLock.TryAcquire(temporary, out var stand))
            throw new IOException($"cannot lock the temporary profile {temporary}");
        log.Write($"profile: {requested} is in use by another running game; this session uses the temporary profile {temporary}, whose progress is not kept");
        var session = Start(requested, stand!, log, clock, fellBack: true);
        session.Store.SetNotice(InUseNotice);
        return session;
    }

    private static ProfileSession Start(string requested, ProfileLock held, Log log, IClock? clock, bool fellBack)
    {
        try
        {
            var store = SettingsStore.Open(held.Directory, log, clock);
            // Every save first makes sure the folder's lock is still this game's (see ProfileLock.Confirm).
            store.Files!.Guard = () => held.Confirm() ? null : $"its lock {held.FilePath} is gone or another running game holds it";
            return new ProfileSession(requested, held, store, fellBack);
        }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Store.Save();
        }
        finally
        {
            held!.Dispose();
            held = null;
            if (FellBack) TryRemove(Directory);
        }
    }

    private static void TryRemove(string directory)
    {
        try
        {
            System.IO.Directory.Delete(directory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is the system's to clean; it holds nothing the player keeps.
        }
    }
}
