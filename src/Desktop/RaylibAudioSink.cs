using Raylib_cs;
using FourBanners.Engine;

namespace FourBanners.Desktop;

/// <summary>
/// Plays the game's PCM clips through the sound device: each clip is turned into a sound once and
/// reused. With no sound device it stays silent and says so once.
/// </summary>
public sealed class RaylibAudioSink : IAudioSink, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Sound[]> voices = new(ReferenceEqualityComparer.Instance);
    private Sound? music;
    private bool musicLoop;
    private float musicVolume = 1f;

    private const int VoicesPerClip = 4;

    public RaylibAudioSink(Log log)
    {
        Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
        if (!Available) log.Write("no sound device found; playing silently");
    }

    public bool Available { get; }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Available || clip.Samples.Length == 0) return;
        // A few aliases per clip, so the same sound can overlap itself (several hits at once).
        if (!voices.TryGetValue(clip, out var set))
        {
            var baseSound = Get(clip);
            set = new Sound[VoicesPerClip];
            set[0] = baseSound;
            for (var i = 1; i < set.Length; i++) set[i] = Raylib.LoadSoundAlias(baseSound);
            voices[clip] = set;
        }
        foreach (var s in set)
        {
            if (Raylib.IsSoundPlaying(s)) continue;
            Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(s);
            return;
        }
    }

    public void PlayMusic(AudioClip clip, float volume, bool loop)
    {
        if (!Available || clip.Samples.Length == 0) return;
        StopMusic();
        music = Get(clip);
        musicLoop = loop;
        musicVolume = Math.Clamp(volume, 0f, 1f);
        Raylib.SetSoundVolume(music.Value, musicVolume);
        Raylib.PlaySound(music.Value);
    }

    public void SetMusicVolume(float volume)
    {
        musicVolume = Math.Clamp(volume, 0f, 1f);
        if (Available && music.HasValue) Raylib.SetSoundVolume(music.Value, musicVolume);
    }

    public void StopMusic()
    {
        if (Available && music.HasValue) Raylib.StopSound(music.Value);
        music = null;
    }

    /// <summary>Restarts looping music that reached its end (the window calls this each frame).</summary>
    public void Update()
    {
        if (Available && music.HasValue && musicLoop && !Raylib.IsSoundPlaying(music.Value)) Raylib.PlaySound(music.Value);
    }

    private unsafe Sound Get(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        sounds[clip] = s;
        return s;
    }

    public void Dispose()
    {
        if (!Available) return;
        foreach (var set in voices.Values)
            for (var i = 1; i < set.Length; i++) Raylib.UnloadSoundAlias(set[i]);
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        Raylib.CloseAudioDevice();
    }
}
