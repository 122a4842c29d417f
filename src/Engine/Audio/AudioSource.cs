namespace FourBanners.Engine;

/// <summary>
/// A sound source on an object: its own clip (played, looped and stopped), one-shots over it, and a volume.
/// Whether it plays is a matter of time: a clip that is not looping stops being played at its length.
/// A source on an inactive object, or a disabled one, is silent.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private int voice;
    private double startedAt;
    private AudioClip? voiceClip;
    private bool voiceLoops;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>0…1; changes reach a clip that is already playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException($"audio source on '{Name}': the volume cannot be NaN", nameof(value));
            volume = Math.Clamp(value, 0f, 1f);
            if (voice != 0) World.Audio.SetVoiceVolume(voice, volume);
        }
    }

    public bool IsPlaying => voice != 0 && voiceClip != null && (voiceLoops || World.Audio.Now - startedAt < voiceClip.Length);

    /// <summary>Seconds into the source's own clip (wrapping when it loops).</summary>
    public float Time
    {
        get
        {
            if (!IsPlaying) return 0f;
            var t = World.Audio.Now - startedAt;
            return (float)(voiceLoops && voiceClip!.Length > 0 ? t % voiceClip.Length : t);
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the start (cutting off its previous play); nothing without a clip.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null || !IsActiveAndEnabled) return;
        voiceClip = Clip;
        voiceLoops = Loop;
        startedAt = World.Audio.Now;
        voice = World.Audio.StartVoice(this, Clip, volume, Loop);
    }

    public void Stop()
    {
        if (voice == 0) return;
        World.Audio.StopVoice(this, voice);
        voice = 0;
        voiceClip = null;
    }

    /// <summary>Plays a clip once over whatever the source plays; its volume is the source's times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var scale = AudioSystem.Scale(volumeScale);
        if (!IsActiveAndEnabled) return;
        World.Audio.Sink.PlayOneShot(clip, World.Audio.SoundLevel(volume * scale));
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    internal void Relevel()
    {
        if (voice != 0) World.Audio.SetVoiceVolume(voice, volume);
    }

    /// <summary>The clip ran out: the voice is let go.</summary>
    internal void Finished() => Stop();
}
