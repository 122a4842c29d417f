namespace FourBanners.Engine;

/// <summary>A sound as mono PCM samples in -1…1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a sound needs a name", nameof(name));
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"sound '{name}': the sample rate must be positive");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"sound '{Name}' ({Length:0.###} s)";
}

/// <summary>Where sounds go: the window's audio device, or a recorder in tests and headless runs.</summary>
public interface IAudioSink
{
    void PlayOneShot(AudioClip clip, float volume);
    void PlayMusic(AudioClip clip, float volume, bool loop);
    void SetMusicVolume(float volume);
    void StopMusic();

    /// <summary>
    /// Starts a sound that may later be re-levelled or stopped (a source's own clip, looping or not), under a
    /// handle the caller chose. A device that cannot keep voices plays it once as a one-shot.
    /// </summary>
    void StartVoice(int voice, AudioClip clip, float volume, bool loop) => PlayOneShot(clip, volume);

    void SetVoiceVolume(int voice, float volume) { }

    /// <summary>Stops a voice; a voice that already ended or never started is ignored.</summary>
    void StopVoice(int voice) { }
}
