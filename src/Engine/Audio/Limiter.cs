namespace FourBanners.Engine;

/// <summary>
/// The master bus's safety net: a peak limiter that never lets a sample reach full scale. When the mix
/// would pass <see cref="Ceiling"/> the gain drops at once to hold it there, then recovers over
/// <see cref="ReleaseSeconds"/>; a mix that stays under the ceiling passes untouched.
/// </summary>
public sealed class Limiter
{
    private float gain = 1f;
    private readonly float release;

    public Limiter(int sampleRate, float ceiling = 0.89f, float releaseSeconds = 0.12f)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        if (!(ceiling > 0f && ceiling < 1f)) throw new ArgumentOutOfRangeException(nameof(ceiling), ceiling, "the ceiling must lie between 0 and full scale");
        if (!(releaseSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(releaseSeconds), releaseSeconds, "the release must be positive");
        Ceiling = ceiling;
        ReleaseSeconds = releaseSeconds;
        // Closes about 63 % of the way back to full gain per release time.
        release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    public float Ceiling { get; }
    public float ReleaseSeconds { get; }

    /// <summary>The gain applied to the last sample (1 when nothing is held down).</summary>
    public float Gain => gain;

    public void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            if (!float.IsFinite(x)) x = 0f; // a broken voice must not blow up the whole mix
            var level = MathF.Abs(x);
            var wanted = level > Ceiling ? Ceiling / level : 1f;
            if (wanted < gain) gain = wanted;
            else if (gain < 1f) gain = gain > 0.9999f ? MathF.Min(wanted, 1f) : MathF.Min(wanted, gain + (1f - gain) * release);
            samples[i] = x * gain;
        }
    }
}
