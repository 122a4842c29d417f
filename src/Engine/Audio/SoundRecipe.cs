namespace FourBanners.Engine;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    /// <summary>White noise from a seeded generator (the same seed gives the same sound).</summary>
    Noise,
}

/// <summary>
/// Loudness over a voice's life, in seconds: rise to full in <see cref="Attack"/>, fall to <see cref="Sustain"/>
/// in <see cref="Decay"/>, hold, and fade to silence over the last <see cref="Release"/> seconds.
/// </summary>
public sealed record Envelope(float Attack = 0.005f, float Decay = 0.05f, float Sustain = 0.7f, float Release = 0.05f)
{
    /// <summary>A hit: instant rise, then a fall to nothing over the whole voice.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.005f);
}

/// <summary>
/// One sounding part of a recipe: a waveform (or noise) from <see cref="Start"/> for <see cref="Duration"/>
/// seconds, its pitch sliding from <see cref="Frequency"/> to <see cref="EndFrequency"/>, shaped by an envelope
/// and optionally filtered (a low-pass whose cutoff may slide, and a high-pass).
/// </summary>
public sealed record SynthVoice(Waveform Wave, float Duration)
{
    public float Start { get; init; }
    public float Frequency { get; init; } = 440f;

    /// <summary>Pitch at the end of the voice; null keeps <see cref="Frequency"/>. The slide is exponential (even in pitch).</summary>
    public float? EndFrequency { get; init; }

    public float Gain { get; init; } = 1f;
    public Envelope Envelope { get; init; } = new();

    /// <summary>Low-pass cutoff in Hz; 0 leaves the voice unfiltered.</summary>
    public float LowPass { get; init; }

    /// <summary>Low-pass cutoff at the end of the voice; null keeps <see cref="LowPass"/>.</summary>
    public float? LowPassEnd { get; init; }

    /// <summary>High-pass cutoff in Hz; 0 leaves the lows in.</summary>
    public float HighPass { get; init; }

    public int Seed { get; init; } = 1;
}

/// <summary>A sound described by a few numbers: its length, its voices, and how loud the mix ends up.</summary>
public sealed record SoundRecipe(float Duration, IReadOnlyList<SynthVoice> Voices)
{
    public int SampleRate { get; init; } = SoundSynth.DefaultSampleRate;

    /// <summary>Loudest sample of the result (0…1) when <see cref="Normalize"/> is on; else a plain gain.</summary>
    public float Peak { get; init; } = 0.9f;

    public bool Normalize { get; init; } = true;
}

/// <summary>A note of a melody: when (in beats), how long (in beats) and which key (MIDI number; 69 is A at 440 Hz).</summary>
public readonly record struct Note(float Beat, float Beats, int Key);
