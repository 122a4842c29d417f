using LiteNetLib;

namespace FourBanners.Net;

/// <summary>
/// The network library's own warnings, which it writes through one process-wide hook (to the console when
/// nobody takes it). A flood of bad datagrams makes a warning each, so they are passed on at a bounded
/// rate: a few per window, then one line with the count of the rest. They go to the log of every running
/// server; with none, nowhere. The hook is the library's, hence the one static here.
/// </summary>
public static class LibraryLog
{
    public const int LinesPerWindow = 10;
    public const double WindowSeconds = 10;

    private static readonly object Gate = new();
    private static readonly List<Sink> Sinks = new();
    private static readonly System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();

    public static void Attach(Action<string> write)
    {
        lock (Gate)
        {
            Sinks.Add(new Sink(write));
            NetDebug.Logger = Hook.Instance;
        }
    }

    public static void Detach(Action<string> write)
    {
        lock (Gate) Sinks.RemoveAll(s => s.Write.Equals(write));
    }

    private static void Write(NetLogLevel level, string text)
    {
        var line = $"network library {level.ToString().ToLowerInvariant()}: {ShownText.ForLog(text, 200)}";
        List<(Action<string>, string?, bool)> due;
        lock (Gate)
        {
            if (Sinks.Count == 0) return;
            var now = Clock.Elapsed.TotalSeconds;
            due = new List<(Action<string>, string?, bool)>(Sinks.Count);
            foreach (var sink in Sinks) due.Add((sink.Write, sink.Roll(now), sink.Take()));
        }
        foreach (var (write, summary, pass) in due)
        {
            if (summary != null) write(summary);
            if (pass) write(line);
        }
    }

    /// <summary>One log's window: each log gets its few lines whatever the others had.</summary>
    private sealed class Sink(Action<string> write)
    {
        public Action<string> Write { get; } = write;
        private double windowStart = double.NegativeInfinity;
        private int inWindow;
        private long suppressed;

        public string? Roll(double now)
        {
            if (now - windowStart < WindowSeconds) return null;
            var summary = suppressed > 0 ? $"network library: {suppressed} more warnings in the last {WindowSeconds:0} s were not logged" : null;
            windowStart = now;
            inWindow = 0;
            suppressed = 0;
            return summary;
        }

        public bool Take()
        {
            if (inWindow < LinesPerWindow) { inWindow++; return true; }
            suppressed++;
            return false;
        }
    }

    private sealed class Hook : INetLogger
    {
        public static readonly Hook Instance = new();

        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            string text;
            try { text = args.Length == 0 ? str : string.Format(str, args); }
            catch (FormatException) { text = str; }
            Write(level, text);
        }
    }
}
