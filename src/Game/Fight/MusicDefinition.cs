using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Fight;

/// <summary>
/// A looping piece of music as content: its tempo and length in beats, and parts that each play a list
/// of notes with one sound. Every note ends inside the loop, so the piece repeats without a click.
/// </summary>
public sealed record MusicDefinition(
    [NotEmpty] string name,
    [Range(30, 240)] float bpm,
    [Range(1, 128)] int beats,
    [NotEmpty] IReadOnlyList<MusicPart> parts,
    [Range(0.05, 1)] float peak = 0.5f) : IContentCheck
{
    public float Seconds => beats * 60f / bpm;

    public void Check(ContentChecker check, string path)
    {
        if (Seconds > 60f) check.Error(ContentChecker.Field(path, "beats"), $"the piece lasts {Seconds:0.#} s; a loop may last at most 60 s");
        for (var p = 0; p < parts.Count; p++)
        {
            var notes = parts[p].notes;
            for (var n = 0; n < notes.Count; n++)
            {
                var at = ContentChecker.Item(ContentChecker.Field(ContentChecker.Item(ContentChecker.Field(path, "parts"), p), "notes"), n);
                var note = notes[n];
                if (note.Count != 3) { check.Error(at, "a note is [beat, beats, key]"); continue; }
                if (note[0] < 0 || note[1] <= 0 || note[0] + note[1] > beats) check.Error(at, $"the note must start at 0 or later and end by beat {beats}");
                if (note[2] is < 0 or > 127 || note[2] != MathF.Round(note[2])) check.Error(at, "the key is a whole number 0…127 (69 is A at 440 Hz)");
            }
        }
    }

    public SoundRecipe ToRecipe()
    {
        var voices = new List<SynthVoice>();
        foreach (var part in parts)
        {
            var notes = part.notes.Select(n => new Note(n[0], n[1], (int)n[2]));
            var sound = part.ToVoice();
            voices.AddRange(SoundSynth.Melody(bpm, notes, sound).Select(v => v with { EndFrequency = part.slide is { } s ? v.Frequency * s : null }));
        }
        return new SoundRecipe(Seconds, voices) { Peak = peak };
    }
}

/// <param name="slide">The pitch at a note's end as a multiple of its start (a falling drum), or none.</param>
public sealed record MusicPart(
    [OneOf("Sine", "Square", "Triangle", "Saw", "Noise")] string wave,
    [Range(0, 4)] float gain,
    [NotEmpty] IReadOnlyList<IReadOnlyList<float>> notes,
    [Range(0, 5)] float attack = 0.01f,
    [Range(0, 5)] float decay = 0.2f,
    [Range(0, 1)] float sustain = 0.6f,
    [Range(0, 5)] float release = 0.08f,
    [Range(0, 10000)] float lowPass = 0,
    [Range(0, 10000)] float highPass = 0,
    [Range(0.05, 1)] float? slide = null,
    int seed = 1)
{
    public SynthVoice ToVoice() => new(Enum.Parse<Waveform>(wave), 1f)
    {
        Gain = gain,
        Envelope = new Envelope(attack, decay, sustain, release),
        LowPass = lowPass,
        HighPass = highPass,
        Seed = seed,
    };
}
