using FourBanners.Engine;

namespace FourBanners.Game.Modes.Cup;

/// <summary>The cup's own sounds, made once per world.</summary>
public static class CupSounds
{
    public const string WinJingle = "cupWin";

    /// <summary>The win jingle: a bright fanfare that climbs to the octave and rings.</summary>
    public static AudioClip Win(World world)
    {
        if (world.Audio.Clips.TryGet(WinJingle, out var clip)) return clip;
        var recipe = new SoundRecipe(1.6f,
            SoundSynth.Melody(300f, [new Note(0, 0.9f, 72), new Note(1, 0.9f, 76), new Note(2, 0.9f, 79), new Note(3, 2.6f, 84), new Note(3, 2.6f, 76)],
                new SynthVoice(Waveform.Square, 0.1f) { LowPass = 3500f, Gain = 0.5f, Envelope = new Envelope(0.005f, 0.15f, 0.6f, 0.2f) }).ToArray()) { Peak = 0.7f };
        clip = SoundSynth.Render(WinJingle, recipe);
        world.Audio.Clips.Add(clip);
        return clip;
    }
}
