namespace FourBanners.Engine;

/// <summary>One sound that reached the sink: a one-shot (voice 0) or a source's voice.</summary>
public readonly record struct PlayedSound(AudioClip Clip, float Volume, bool Loop, int Voice)
{
    public bool IsOneShot => Voice == 0;
}

/// <summary>
/// A sink that plays nothing and remembers everything: what was played at what volume, which voices are
/// live, and the music. Tests and headless runs read it.
/// </summary>
public sealed class RecordingAudioSink : IAudioSink
{
    private const int MaxRemembered = 4096;
    private readonly List<PlayedSound> played = new();
    private readonly Dictionary<int, PlayedSound> voices = new();

    /// <summary>Every one-shot and voice in the order they started (the oldest are dropped in very long runs).</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Voices started and not stopped, with their current volume.</summary>
    public IReadOnlyDictionary<int, PlayedSound> Voices => voices;

    public AudioClip? Music { get; private set; }
    public float MusicVolume { get; private set; }
    public bool MusicLoops { get; private set; }
    public int MusicStarts { get; private set; }

    public int CountOf(string clipName)
    {
        var n = 0;
        foreach (var p in played)
            if (p.Clip.Name == clipName) n++;
        return n;
    }

    public void Clear() => played.Clear();

    public void PlayOneShot(AudioClip clip, float volume) => Remember(new PlayedSound(clip, volume, false, 0));

    public void StartVoice(int voice, AudioClip clip, float volume, bool loop)
    {
        var p = new PlayedSound(clip, volume, loop, voice);
        voices[voice] = p;
        Remember(p);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var p)) voices[voice] = p with { Volume = volume };
    }

    public void StopVoice(int voice) => voices.Remove(voice);

    public void PlayMusic(AudioClip clip, float volume, bool loop)
    {
        Music = clip;
        MusicVolume = volume;
        MusicLoops = loop;
        MusicStarts++;
    }

    public void SetMusicVolume(float volume) => MusicVolume = volume;

    public void StopMusic() => Music = null;

    private void Remember(PlayedSound p)
    {
        if (played.Count >= MaxRemembered) played.RemoveRange(0, MaxRemembered / 2);
        played.Add(p);
    }
}
