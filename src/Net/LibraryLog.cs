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
    private static readonly List<Action<string>> Sinks = new();
    private static readonly System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();
    private static double windowStart = double.NegativeInfinity;
    private static int inWindow;
    private static long suppressed;

    public static void Attach(Action<string> sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
            NetDebug.Logger = Hook.Instance;
        }
    }

    public static void Detach(Action<string> sink)
    {
        lock (Gate) Sinks.Remove(sink);
    }

    private static void Write(NetLogLevel level, string text)
    {
        Action<string>[] sinks;
        string? line = null, summary = null;
        lock (Gate)
        {
            if (Sinks.Count == 0) return;
            var now = Clock.Elapsed.TotalSeconds;
            if (now - windowStart >= WindowSeconds)
            {
                if (suppressed > 0) summary = $"network library: {suppressed} more warnings in the last {WindowSeconds:0} s were not logged";
                windowStart = now;
                inWindow = 0;
                suppressed = 0;
            }
            if (inWindow < LinesPerWindow)
            {
                inWindow++;
                line = $"network library {level.ToString().ToLowerInvariant()}: {ShownText.ForLog(text, 200)}";
            }
            else suppressed++;
            sinks = Sinks.ToArray();
        }
        foreach (var sink in sinks)
        {
            if (summary != null) sink(summary);
            if (line != null) sink(line);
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
