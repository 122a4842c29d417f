using System.Text;

namespace FourBanners.Engine;

/// <summary>
/// Exclusive use of a profile folder by one running game, so two copies never overwrite each other's
/// saves. It is an open, unshared handle on <c>profile.lock</c> in the folder: the system drops it when
/// the process ends, however it ends, so a crash never leaves the profile locked.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "profile.lock";

    private FileStream? handle;

    private ProfileLock(string directory, FileStream handle)
    {
        Directory = directory;
        this.handle = handle;
    }

    public string Directory { get; }

    /// <summary>
    /// Takes the folder's lock; false (and a null lock) when another running game holds it. Other
    /// failures (no such folder, no permission) throw, since they are not "in use".
    /// </summary>
    public static bool TryAcquire(string directory, out ProfileLock? held)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        directory = Path.GetFullPath(directory);
        var path = Path.Combine(directory, FileName);
        held = null;
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException))
        {
            return false;
        }

        // Who holds it, for a person looking at the folder; the lock itself is the open handle.
        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.UTF8.GetBytes($"process {Environment.ProcessId}\n"));
            stream.Flush();
        }
        catch (IOException)
        {
        }
        held = new ProfileLock(directory, stream);
        return true;
    }

    public void Dispose()
    {
        handle?.Dispose();
        handle = null;
    }
}
