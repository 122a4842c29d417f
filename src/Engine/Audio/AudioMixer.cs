namespace FourBanners.Engine;

/// <summary>
/// The master bus in software: every one-shot, source voice and the music summed into one mono stream,
/// then through the <see cref="Limiter"/>, so however many sounds land at once the device never clips.
/// A device sink pulls blocks of samples from it with <see cref="Mix"/>; all calls come from the main loop.
/// </summary>
public sealed class AudioMixer : IAudioSink
{
    /// <summary>Voices summed at once; past that a new one-shot takes the place of the oldest one-shot.</summary>
    public const int MaxVoices = 48;

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public double Position;
        public float Volume;
        public bool Loop;
        public int Id;
    }

    private readonly List<Voice> voices = new();
    private readonly Stack<Voice> spare = new();
    private Voice? music;

    public AudioMixer(int sampleRate = SoundSynth.DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        SampleRate = sampleRate;
        Limiter = new Limiter(sampleRate);
    }

    public int SampleRate { get; }
    public Limiter Limiter { get; }

    /// <summary>One-shots and source voices still sounding (the music not counted).</summary>
    public int VoiceCount => voices.Count;

    public bool IsMusicPlaying => music != null;

    public void PlayOneShot(AudioClip clip, float volume) => Add(clip, volume, false, 0);

    public void StartVoice(int voice, AudioClip clip, float volume, bool loop)
    {
        StopVoice(voice);
        Add(clip, volume, loop, voice);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        foreach (var v in voices)
            if (v.Id == voice && voice != 0) v.Volume = Level(volume);
    }

    public void StopVoice(int voice)
    {
        if (voice == 0) return;
        for (var i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Id == voice) Release(i);
    }

    public void PlayMusic(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        music ??= new Voice();
        (music.Clip, music.Position, music.Volume, music.Loop, music.Id) = (clip, 0, Level(volume), loop, -1);
    }

    public void SetMusicVolume(float volume)
    {
        if (music != null) music.Volume = Level(volume);
    }

    public void StopMusic() => music = null;

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix, limited.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        if (music != null && !AddInto(output, music)) music = null;
        for (var i = voices.Count - 1; i >= 0; i--)
            if (!AddInto(output, voices[i])) Release(i);
        Limiter.Process(output);
    }

    /// <summary>Adds a voice's next stretch; false once a voice that does not loop has run out.</summary>
    private bool AddInto(Span<float> output, Voice v)
    {
        var samples = v.Clip.Samples;
        if (samples.Length == 0) return false;
        var step = v.Clip.SampleRate / (double)SampleRate;
        var pos = v.Position;
        for (var i = 0; i < output.Length; i++)
        {
            if (pos >= samples.Length)
            {
                if (!v.Loop) { v.Position = pos; return false; }
                pos -= samples.Length;
            }
            output[i] += samples[(int)pos] * v.Volume;
            pos += step;
        }
        v.Position = pos;
        return v.Loop || pos < samples.Length;
    }

    private void Add(AudioClip clip, float volume, bool loop, int id)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (voices.Count >= MaxVoices)
        {
            var oldest = voices.FindIndex(v => v.Id == 0);
            if (oldest < 0) return; // every place is a source's own voice: this one-shot is dropped
            Release(oldest);
        }
        var voice = spare.Count > 0 ? spare.Pop() : new Voice();
        (voice.Clip, voice.Position, voice.Volume, voice.Loop, voice.Id) = (clip, 0, Level(volume), loop, id);
        voices.Add(voice);
    }

    private void Release(int index)
    {
        var v = voices[index];
        voices.RemoveAt(index);
        v.Clip = null!;
        spare.Push(v);
    }

    private static float Level(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
}
