namespace FourBanners.Engine;

/// <summary>The engine's log: one line per event worth telling, no levels. Tests read <see cref="Lines"/>.</summary>
public sealed class Log
{
    private readonly List<string> lines = new();
    private readonly object gate = new();

    /// <summary>Where lines also go (standard error by default; null keeps them in memory only).</summary>
    public TextWriter? Echo { get; set; } = Console.Error;

    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToArray(); } }

    public void Write(string line)
    {
        lock (gate)
        {
            if (lines.Count > 2000) lines.RemoveRange(0, 1000);
            lines.Add(line);
        }
        Echo?.WriteLine(line);
    }
}
