using FourBanners.Engine;

namespace FourBanners.Game.Meta;

/// <summary>The world's button sound source.</summary>
public sealed class BtnAudioShared
{
    public BtnAudio? _btnAudio;
}

/// <summary>The shared sound source that buttons play their clicks through.</summary>
public sealed class BtnAudio : Component
{
    public AudioSource? _audioSource;

    public static BtnAudioShared Shared(World world) => world.Services.Shared<BtnAudioShared>();

    protected override void Start()
    {
        Shared(World)._btnAudio = this;
        _audioSource = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (Shared(World)._btnAudio == this) Shared(World)._btnAudio = null;
    }

    /// <summary>Plays a click through the current button source, when there is one.</summary>
    public static void Play(World world, AudioClip? clip)
    {
        if (clip == null) return;
        var source = Shared(world)._btnAudio?._audioSource;
        if (source != null) source.PlayOneShot(clip);
        else world.Audio.PlayOneShot(clip);
    }
}
