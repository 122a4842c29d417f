using Raylib_cs;
using FourBanners.Engine;

namespace FourBanners.Desktop;

/// <summary>
/// Plays the game's sounds through the sound device. The engine's <see cref="AudioMixer"/> sums every
/// sound and limits the sum; this sink only feeds the mixed samples to one device stream, topping it up
/// each frame. With no sound device it stays silent and says so once.
/// </summary>
public sealed class RaylibAudioSink : IAudioSink, IDisposable
{
    // Samples per device buffer (the device keeps two): about 46 ms each at the mixer's rate, so a click
    // answers its press within a tenth of a second and only a frame slower than both together leaves a gap.
    private const int BlockSamples = 1024;

    private readonly AudioMixer mixer = new();
    private readonly float[] block = new float[BlockSamples];
    private AudioStream stream;

    public RaylibAudioSink(Log log)
    {
        Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
        if (!Available)
        {
            log.Write("no sound device found; playing silently");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BlockSamples);
        stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 1);
        Raylib.PlayAudioStream(stream);
    }

    public bool Available { get; }

    public void PlayOneShot(AudioClip clip, float volume) => mixer.PlayOneShot(clip, volume);
    public void StartVoice(int voice, AudioClip clip, float volume, bool loop) => mixer.StartVoice(voice, clip, volume, loop);
    public void SetVoiceVolume(int voice, float volume) => mixer.SetVoiceVolume(voice, volume);
    public void StopVoice(int voice) => mixer.StopVoice(voice);
    public void PlayMusic(AudioClip clip, float volume, bool loop) => mixer.PlayMusic(clip, volume, loop);
    public void SetMusicVolume(float volume) => mixer.SetMusicVolume(volume);
    public void StopMusic() => mixer.StopMusic();

    /// <summary>Hands the device every block it has finished with (the window calls this each frame).</summary>
    public unsafe void Update()
    {
        if (!Available) return;
        // The device asks for one block at a time; a long frame may leave both of its buffers to refill.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(block);
            fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, block.Length);
        }
    }

    public void Dispose()
    {
        if (!Available) return;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
