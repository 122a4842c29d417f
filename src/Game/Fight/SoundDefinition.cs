using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Fight;

/// <summary>A synthesised sound of content: its length and voices (the fight's sounds, the hero bodies' own clips).</summary>
public sealed record SoundDefinition([NotEmpty] string name, [Range(0.01, 30)] float duration, [NotEmpty] IReadOnlyList<VoiceDefinition> voices)
{
    public SoundRecipe ToRecipe()
    {
        var list = new SynthVoice[voices.Count];
        for (var i = 0; i < list.Length; i++) list[i] = voices[i].ToVoice();
        return new SoundRecipe(duration, list);
    }
}

/// <param name="decay">Seconds the voice falls from full to silence (a plucked shape).</param>
public sealed record VoiceDefinition(
    [OneOf("Sine", "Square", "Triangle", "Saw", "Noise")] string wave,
    [Range(0.001, 30)] float duration,
    [Range(1, 20000)] float frequency,
    [Range(0, 4)] float gain,
    [Range(0.001, 30)] float decay,
    [Range(0, 30)] float start = 0,
    [Range(1, 20000)] float? endFrequency = null,
    [Range(0, 20000)] float lowPass = 0,
    int seed = 1)
{
    public SynthVoice ToVoice() => new(Enum.Parse<Waveform>(wave), duration)
    {
        Start = start,
        Frequency = frequency,
        EndFrequency = endFrequency,
        Gain = gain,
        Envelope = Envelope.Pluck(decay),
        LowPass = lowPass,
        Seed = seed,
    };
}
