using System.Runtime.InteropServices;

namespace FourBanners.Engine;

/// <summary>
/// Reads a small file with the system's own calls, past the advisory lock that the runtime's file
/// streams take: the game reads back its own locked <c>profile.lock</c> this way to see whether the
/// file at that path is still the one it holds. Unix-like systems only.
/// </summary>
internal static class RawRead
{
    private const int ReadOnly = 0;

    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>Up to <paramref name="limit"/> bytes of the file, or null when it cannot be opened (it or its folder is gone).</summary>
    public static byte[]? TryRead(string path, int limit)
    {
        var fd = Open(path, ReadOnly);
        if (fd < 0) return null;
        try
        {
            var buffer = new byte[limit];
            var total = 0;
            while (total < limit)
            {
                var n = (int)Read(fd, buffer, total, limit - total);
                if (n <= 0) break;
                total += n;
            }
            return buffer[..total];
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private static nint Read(int fd, byte[] buffer, int offset, int count)
    {
        var handle = GCHandle.Alloc(buffer, GCHandleType.Pinned);
        try { return ReadInto(fd, handle.AddrOfPinnedObject() + offset, count); }
        finally { handle.Free(); }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "read")]
    private static extern nint ReadInto(int fd, nint buffer, nint count);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
