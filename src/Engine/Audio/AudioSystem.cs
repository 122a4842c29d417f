namespace FourBanners.Engine;

/// <summary>
/// Sounds of one world: the clip library, sources, one-shots, music, and the master, sound and music
/// volumes the settings screen sets. Everything goes to <see cref="Sink"/> — the window's device, or by
/// default a <see cref="RecordingAudioSink"/> that remembers what played.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private readonly World world;
    private readonly List<AudioSource> playing = new();
    private IAudioSink sink = new RecordingAudioSink();
    private float master = 1f, sound = 1f, music = 1f;
    private float musicVolume = 1f;
    private double musicStarted;
    private int nextVoice;

    public AudioSystem(World world) => this.world = world;

    public AudioClipLibrary Clips { get; } = new();

    /// <summary>Swapping the sink moves the music over; sounds already playing stay on the old one.</summary>
    public IAudioSink Sink
    {
        get => sink;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(sink, value)) return;
            if (Music != null) sink.StopMusic();
            sink = value;
            if (IsMusicPlaying) sink.PlayMusic(Music!, MusicLevel, MusicLoops);
        }
    }

    /// <summary>The default sink, or null once a device sink replaced it.</summary>
    public RecordingAudioSink? Recorder => sink as RecordingAudioSink;

    public float MasterVolume { get => master; set { master = Level(value); Relevel(); } }
    public float SoundVolume { get => sound; set { sound = Level(value); Relevel(); } }
    public float MusicVolume { get => music; set { music = Level(value); Relevel(); } }

    /// <summary>A one-shot not tied to a source (menu clicks, pick-ups): volume × sound volume × master.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        sink.PlayOneShot(clip, SoundLevel(Scale(volume)));
    }

    public void PlayOneShot(string clipName, float volume = 1f) => PlayOneShot(Clips.Get(clipName), volume);

    public AudioClip? Music { get; private set; }
    public bool MusicLoops { get; private set; }

    /// <summary>Music is playing while it loops, or until a one-time piece has run its length.</summary>
    public bool IsMusicPlaying => Music != null && (MusicLoops || world.Time.UnscaledTime - musicStarted < Music.Length);

    /// <summary>Starts music (replacing any); the same looping piece already playing goes on undisturbed.</summary>
    public void PlayMusic(AudioClip clip, float volume = 1f, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volume = Scale(volume);
        if (ReferenceEquals(clip, Music) && loop && MusicLoops && IsMusicPlaying)
        {
            musicVolume = volume;
            sink.SetMusicVolume(MusicLevel);
            return;
        }
        Music = clip;
        MusicLoops = loop;
        musicVolume = volume;
        musicStarted = world.Time.UnscaledTime;
        sink.PlayMusic(clip, MusicLevel, loop);
    }

    public void PlayMusic(string clipName, float volume = 1f, bool loop = true) => PlayMusic(Clips.Get(clipName), volume, loop);

    public void StopMusic()
    {
        if (Music == null) return;
        Music = null;
        sink.StopMusic();
    }

    /// <summary>Sources whose voice is live (looping, or not yet at the end of their clip).</summary>
    public int PlayingSourceCount => playing.Count;

    public void Frame(float delta)
    {
        for (var i = playing.Count - 1; i >= 0; i--)
            if (!playing[i].IsPlaying) playing[i].Finished();
    }

    internal double Now => world.Time.UnscaledTime;
    internal float SoundLevel(float volume) => Math.Clamp(volume * sound * master, 0f, 1f);
    private float MusicLevel => Math.Clamp(musicVolume * music * master, 0f, 1f);

    internal int StartVoice(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        var voice = ++nextVoice;
        if (voice <= 0) voice = nextVoice = 1; // 0 means a one-shot to the sink
        sink.StartVoice(voice, clip, SoundLevel(volume), loop);
        if (!playing.Contains(source)) playing.Add(source);
        return voice;
    }

    internal void StopVoice(AudioSource source, int voice)
    {
        sink.StopVoice(voice);
        playing.Remove(source);
    }

    internal void SetVoiceVolume(int voice, float volume) => sink.SetVoiceVolume(voice, SoundLevel(volume));

    private void Relevel()
    {
        foreach (var s in playing) s.Relevel();
        if (Music != null) sink.SetMusicVolume(MusicLevel);
    }

    private static float Level(float value) =>
        float.IsNaN(value) ? throw new ArgumentException("a volume cannot be NaN", nameof(value)) : Math.Clamp(value, 0f, 1f);

    internal static float Scale(float value) =>
        float.IsNaN(value) || value < 0f ? throw new ArgumentOutOfRangeException(nameof(value), value, "a volume scale must be zero or more") : value;
}
