using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Combat;

/// <summary><c>content/combat-sounds.json</c>: the fight's own synthesised sounds, each a few voices.</summary>
[ContentFile("combat-sounds.json")]
/// <param name="music">The fights' music; a scene renders its piece when it first plays it.</param>
public sealed record CombatSounds([NotEmpty] IReadOnlyList<SoundDefinition> sounds, IReadOnlyList<Meta.MusicDefinition>? music = null) : IContentCheck
{
    public void Check(ContentChecker check, string path)
    {
        check.Unique(sounds, ContentChecker.Field(path, "sounds"), "name", s => s.name);
        if (music != null) check.Unique(music, ContentChecker.Field(path, "music"), "name", m => m.name);
    }

    /// <summary>Puts the engine's game sounds and these into the world's clip library (once).</summary>
    public static void Install(World world)
    {
        var library = world.Audio.Clips;
        SoundSynth.AddGameSounds(library);
        foreach (var s in world.Content().Load<CombatSounds>().sounds)
            if (!library.Contains(s.name)) library.Add(SoundSynth.Render(s.name, s.ToRecipe()));
    }

    /// <summary>The clip of that name; content names only clips the library has once installed.</summary>
    public static AudioClip? Clip(World world, string name) => world.Audio.Clips.TryGet(name, out var c) ? c : null;
}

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
