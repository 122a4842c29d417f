namespace FourBanners.Benchmarks.Net;

/// <summary>
/// CPU time of a chosen set of this process's threads, the network library's own among them, read from the
/// kernel's per-thread accounting. The threads a server starts are those that appear while it starts.
/// </summary>
public sealed class ThreadCpu
{
    private static readonly double TickSeconds = 0.01; // the kernel's accounting unit for user and system time
    private readonly List<int> ids;

    private ThreadCpu(List<int> ids) => this.ids = ids;

    public int ThreadCount => ids.Count;

    public static bool Available => Directory.Exists("/proc/self/task");

    public static HashSet<int> Threads() =>
        Available ? Directory.GetDirectories("/proc/self/task").Select(d => int.Parse(Path.GetFileName(d))).ToHashSet() : [];

    /// <summary>
    /// The threads started by <paramref name="start"/> (run with nothing else starting threads). The runtime's
    /// shared threads (socket engine, pool, timers) may first appear then too; they serve the whole process
    /// and are left out.
    /// </summary>
    public static ThreadCpu Started(Action start)
    {
        var before = Threads();
        start();
        Thread.Sleep(50);
        var after = Threads();
        after.ExceptWith(before);
        return new ThreadCpu(after.Where(id => !Name(id).StartsWith(".NET", StringComparison.Ordinal)).ToList());
    }

    private static string Name(int id)
    {
        try { return File.ReadAllText($"/proc/self/task/{id}/comm").Trim(); }
        catch (IOException) { return ""; }
    }

    /// <summary>User and system seconds of these threads so far (threads that ended no longer count).</summary>
    public double Seconds()
    {
        double total = 0;
        foreach (var id in ids)
        {
            string stat;
            try { stat = File.ReadAllText($"/proc/self/task/{id}/stat"); }
            catch (IOException) { continue; }
            // The name in brackets may hold spaces; the fields after it are plain.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            total += (long.Parse(fields[11]) + long.Parse(fields[12])) * TickSeconds;
        }
        return total;
    }
}
