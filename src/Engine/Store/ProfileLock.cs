using System.Text;

namespace FourBanners.Engine;

/// <summary>
/// Exclusive use of a profile folder by one running game, so two copies never overwrite each other's
/// saves. It is an open, unshared handle on <c>profile.lock</c> in the folder: the system drops it when
/// the process ends, however it ends, so a crash never leaves the profile locked.
/// <para>
/// A handle holds a file, not a path: when the folder is deleted while the game runs, another copy can
/// make it again and lock a new <c>profile.lock</c> there. So the file carries a mark that is this lock's
/// alone, and <see cref="Confirm"/> (called before every save) reads the path back to see that the file
/// there is still ours.
/// </para>
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "profile.lock";

    // Null when the mark could not be written (a full disk at start): the lock then cannot be checked
    // and is trusted, as before the check existed.
    private byte[]? mark;
    private FileStream? handle;
    private bool lost;

    private ProfileLock(string directory, FileStream handle, byte[]? mark)
    {
        Directory = directory;
        this.handle = handle;
        this.mark = mark;
    }

    public string Directory { get; }

    public string FilePath => Path.Combine(Directory, FileName);

    /// <summary>True once a check found the folder's lock file replaced by another's: it never comes back.</summary>
    public bool Lost => lost;

    /// <summary>
    /// Takes the folder's lock; false (and a null lock) when another running game holds it. Other
    /// failures (no such folder, no permission) throw, since they are not "in use".
    /// </summary>
    public static bool TryAcquire(string directory, out ProfileLock? held)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        directory = Path.GetFullPath(directory);
        held = TryOpen(Path.Combine(directory, FileName), out var stream, out var mark) ? new ProfileLock(directory, stream!, mark) : null;
        return held != null;
    }

    /// <summary>
    /// True while the file at the folder's lock path is still this lock's. When the file (or the whole
    /// folder) is gone and no other game has taken its place, the folder is made again and locked anew;
    /// when it cannot be made just now (the disk refuses), this is still true and the save that follows
    /// fails and retries as any refused save does. When another game's lock stands there, the lock is
    /// lost for good and this is false: the caller must stop writing there.
    /// </summary>
    public bool Confirm()
    {
        if (lost || handle == null) return false;
        if (mark == null || !RawRead.Supported) return true;
        var seen = RawRead.TryRead(FilePath, mark.Length + 1);
        if (seen != null && seen.AsSpan().SequenceEqual(mark)) return true;
        if (seen == null && Retake() != Retaking.TakenByAnother) return true;
        lost = true;
        return false;
    }

    private enum Retaking { Done, TakenByAnother, DiskRefused }

    private Retaking Retake()
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            if (!TryOpen(FilePath, out var stream, out var fresh)) return Retaking.TakenByAnother;
            handle?.Dispose();
            handle = stream;
            mark = fresh;
            return Retaking.Done;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Retaking.DiskRefused;
        }
    }

    private static bool TryOpen(string path, out FileStream? stream, out byte[]? mark)
    {
        mark = null;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException))
        {
            stream = null;
            return false;
        }

        // Who holds it, for a person looking at the folder, and the mark that tells this lock's file apart.
        var text = Encoding.UTF8.GetBytes($"process {Environment.ProcessId} lock {Guid.NewGuid():N}\n");
        try
        {
            stream.SetLength(0);
            stream.Write(text);
            stream.Flush();
            mark = text;
        }
        catch (IOException)
        {
        }
        return true;
    }

    public void Dispose()
    {
        handle?.Dispose();
        handle = null;
    }
}
