namespace FourBanners.Engine;

/// <summary>
/// The world's log. Plain lines are notes (network start-up, room events); faults are lines that say
/// something is broken (a component that threw, missing content) and are kept apart so that a test or
/// a run can fail on them instead of scrolling past them.
/// </summary>
public sealed class Log
{
    private const int Keep = 2000;
    private readonly List<string> lines = new();
    private readonly List<string> faults = new();
    private readonly object gate = new();
    private int faultCount;

    /// <summary>Where lines also go (standard error by default; null keeps them in memory only).</summary>
    public TextWriter? Echo { get; set; } = Console.Error;

    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToArray(); } }

    /// <summary>The latest faults (the oldest are dropped past a bound; <see cref="FaultCount"/> still counts them).</summary>
    public IReadOnlyList<string> Faults { get { lock (gate) return faults.ToArray(); } }

    /// <summary>Every fault logged since the log was made.</summary>
    public int FaultCount { get { lock (gate) return faultCount; } }

    public void Write(string line)
    {
        lock (gate) Keep1(lines, line);
        Echo?.WriteLine(line);
    }

    /// <summary>Logs a line that reports something broken.</summary>
    public void Fault(string line)
    {
        lock (gate)
        {
            Keep1(lines, line);
            Keep1(faults, line);
            faultCount++;
        }
        Echo?.WriteLine(line);
    }

    /// <summary>The faults logged after the first <paramref name="count"/> (as many as are still kept).</summary>
    public IReadOnlyList<string> FaultsSince(int count)
    {
        lock (gate)
        {
            var fresh = Math.Min(faultCount - count, faults.Count);
            return fresh <= 0 ? [] : faults.GetRange(faults.Count - fresh, fresh).ToArray();
        }
    }

    private static void Keep1(List<string> list, string line)
    {
        if (list.Count > Keep) list.RemoveRange(0, Keep / 2);
        list.Add(line);
    }
}

/// <summary>Thrown by a step of a world that fails on faults, after the frame has finished, naming what broke.</summary>
public sealed class FaultLoggedException(IReadOnlyList<string> faults)
    : Exception($"{faults.Count} fault(s) logged during the frame:{Environment.NewLine}{string.Join(Environment.NewLine, faults)}")
{
    public IReadOnlyList<string> Faults { get; } = faults;
}
