namespace FourBanners.Game.Online.Chat;

/// <summary>
/// How fast each player may post: a bucket per room number that fills at <see cref="PerSecond"/> lines a
/// second up to <see cref="Burst"/>, one line taking one. A flood from one player never slows another.
/// </summary>
public sealed class ChatRate(double perSecond, int burst)
{
    private readonly Dictionary<int, (double Tokens, double At)> buckets = new();

    public double PerSecond { get; } = perSecond;
    public int Burst { get; } = burst;

    /// <summary>True (and one line spent) when <paramref name="player"/> may post at <paramref name="now"/> seconds.</summary>
    public bool TryTake(int player, double now)
    {
        var (tokens, at) = buckets.TryGetValue(player, out var b) ? b : (Burst, now);
        tokens = Math.Min(Burst, tokens + Math.Max(0, now - at) * PerSecond);
        if (tokens < 1)
        {
            buckets[player] = (tokens, now);
            return false;
        }
        buckets[player] = (tokens - 1, now);
        return true;
    }
}
