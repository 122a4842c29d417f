using FourBanners.Engine;

namespace FourBanners.Game.Meta;

/// <summary>The world's button sound source.</summary>
public sealed class BtnAudioShared
{
    public BtnAudio? _btnAudio;
}

/// <summary>
/// The shared sound source that buttons play their clicks through. While it is on screen every button of
/// the world clicks with <see cref="click"/>, with no code on the buttons; fight controls are left to their
/// own sounds, and a button that already played a sound through <see cref="Play"/> is not heard twice.
/// </summary>
public sealed class BtnAudio : Component
{
    public AudioSource? _audioSource;
    public AudioClip? click;

    private long playedFrame = -1;

    public static BtnAudioShared Shared(World world) => world.Services.Shared<BtnAudioShared>();

    protected override void Awake() => _audioSource = GetComponent<AudioSource>();

    protected override void Start() => Shared(World)._btnAudio = this;

    protected override void OnEnable() => World.Ui.ButtonClicked += OnButtonClicked;

    protected override void OnDisable() => World.Ui.ButtonClicked -= OnButtonClicked;

    protected override void OnDestroy()
    {
        if (Shared(World)._btnAudio == this) Shared(World)._btnAudio = null;
    }

    private void OnButtonClicked(Button button)
    {
        if (click == null || playedFrame == World.Time.FrameCount) return;
        if (button.GetComponent<Hero.FixedButton>() != null) return; // a skill or action: its own sound answers
        PlayOn(click);
    }

    private void PlayOn(AudioClip clip)
    {
        playedFrame = World.Time.FrameCount;
        if (_audioSource != null) _audioSource.PlayOneShot(clip);
        else World.Audio.PlayOneShot(clip);
    }

    /// <summary>Plays a button's sound through the current button source, when there is one.</summary>
    public static void Play(World world, AudioClip? clip)
    {
        if (clip == null) return;
        var current = Shared(world)._btnAudio;
        if (current != null && !current.IsDestroyed) current.PlayOn(clip);
        else world.Audio.PlayOneShot(clip);
    }
}
