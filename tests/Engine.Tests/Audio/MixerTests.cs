/*
 * Tests the software mixer by pulling samples from it as an output device would; its time moves on
 * only as Mix is called. Loudness tests use the rendered game sounds, since the limiter needs
 * realistic peaks to work against. Voice tests run a bus at 1000 samples a second with tiny clips,
 * so the output can be worked out by hand.
 */
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Rendered once and shared by the tests, which must therefore only read the samples.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, AudioClip> Sounds =
        SoundSynth.GameSounds().ToDictionary(kv => kv.Key, kv => SoundSynth.Render(kv.Key, kv.Value));

    /// <summary>
    /// Mixes in blocks with a shorter last one, so exactly the requested length is drawn: 5000
    /// samples go as 2048, 2048 and 904. The mixer keeps its state, so a second call carries on
    /// where the first stopped.
    /// </summary>
    private static float[] Pull(AudioMixer mixer, float seconds)
    {
        var all = new float[(int)(seconds * mixer.SampleRate)];
        const int block = 2048;
        for (var at = 0; at < all.Length; at += block) mixer.Mix(all.AsSpan(at, Math.Min(block, all.Length - at)));
        return all;
    }

    /// <summary>A fight at its loudest: music, several blows, swings and a death landing within a few frames.</summary>
    private static void LoudFight(IAudioSink sink)
    {
        // Nothing is mixed between these calls, so all the sounds begin on the same sample and
        // their attacks pile up.
        sink.PlayMusic(Sounds["music"], 0.6f, true);
        for (var i = 0; i < 6; i++) sink.PlayOneShot(Sounds["hit"], 1f);
        for (var i = 0; i < 3; i++) sink.PlayOneShot(Sounds["whoosh"], 1f);
        sink.PlayOneShot(Sounds["death"], 1f);
    }

    [Fact]
    public void A_loud_fight_never_reaches_full_scale_on_the_master_bus()
    {
        // The same sounds summed without the limiter go far past full scale: the fixture is loud enough.
        var raw = new float[Sounds["death"].Samples.Length];
        // Adds a clip from sample zero, cut to the length of the death sound, as the mixer would
        // without its limiter.
        void Sum(AudioClip c, float v, int times) { for (var t = 0; t < times; t++) for (var i = 0; i < Math.Min(raw.Length, c.Samples.Length); i++) raw[i] += c.Samples[i] * v; }
        Sum(Sounds["music"], 0.6f, 1);
        Sum(Sounds["hit"], 1f, 6);
        Sum(Sounds["whoosh"], 1f, 3);
        Sum(Sounds["death"], 1f, 1);
        Assert.True(raw.Count(s => MathF.Abs(s) >= 1f) > 500, "the unlimited sum should clip");

        var mixer = new AudioMixer();
        LoudFight(mixer);
        var mixed = Pull(mixer, 2f);
        // The small allowance covers float rounding at the ceiling.
        Assert.All(mixed, s => Assert.True(MathF.Abs(s) <= mixer.Limiter.Ceiling + 1e-6f, $"sample {s} passes the ceiling"));
        Assert.True(mixed.Max(MathF.Abs) > 0.8f, "the limiter holds the peak at the ceiling, it does not mute the fight");
    }

    [Fact]
    public void A_quiet_sound_passes_unchanged_even_right_after_a_loud_moment_has_passed()
    {
        var click = Sounds["click"];
        var alone = new AudioMixer();
        alone.PlayOneShot(click, 0.5f);
        var heard = Pull(alone, click.Length);
        for (var i = 0; i < click.Samples.Length; i++) Assert.Equal(click.Samples[i] * 0.5f, heard[i], 6);

        var after = new AudioMixer();
        LoudFight(after);
        Pull(after, 0.1f);
        Assert.True(after.Limiter.Gain < 0.9f, "the fight is loud enough to hold the gain down");
        // Looped music would not end by itself and would go on feeding the limiter, so it is
        // stopped before the three seconds of recovery.
        after.StopMusic();
        Pull(after, 3f); // the blows die away and the gain recovers
        Assert.Equal(0, after.VoiceCount);
        after.PlayOneShot(click, 0.5f);
        heard = Pull(after, click.Length);
        // Four decimals here against six above leave room for a gain that has come back very close
        // to one.
        for (var i = 0; i < click.Samples.Length; i++) Assert.Equal(click.Samples[i] * 0.5f, heard[i], 4);
    }

    [Fact]
    public void Voices_end_loop_stop_and_follow_their_volume_and_other_sample_rates_keep_their_pitch()
    {
        var mixer = new AudioMixer(1000);
        var tone = new AudioClip("tone", [0.1f, 0.2f, 0.3f, 0.4f], 1000);
        mixer.PlayOneShot(tone, 1f);
        mixer.StartVoice(7, tone, 0.5f, loop: true);
        var out8 = new float[8];
        mixer.Mix(out8);
        // In the first four samples both voices add up, 0.1 × (1 + 0.5) = 0.15. After that the
        // loop plays alone at half volume, 0.1 × 0.5 = 0.05.
        Assert.Equal([0.15f, 0.3f, 0.45f, 0.6f, 0.05f, 0.1f, 0.15f, 0.2f], out8.Select(s => MathF.Round(s, 4)));
        Assert.Equal(1, mixer.VoiceCount); // the one-shot ran out, the loop goes on

        mixer.SetVoiceVolume(7, 1f);
        // Eight samples were two full passes of the four-sample loop, so this block begins on the
        // clip's first sample again, now at volume 1.
        mixer.Mix(out8);
        Assert.Equal(0.1f, out8[0], 4);
        mixer.StopVoice(7);
        // The buffer still holds the last block, so Mix has to write silence over it rather than
        // leave it alone.
        mixer.Mix(out8);
        Assert.All(out8, s => Assert.Equal(0f, s));

        // A clip at twice the bus's rate plays every other sample: the same length in seconds.
        var fast = new AudioClip("fast", [0.1f, 0.9f, 0.2f, 0.9f, 0.3f, 0.9f], 2000);
        mixer.PlayMusic(fast, 1f, loop: false);
        var out4 = new float[4];
        mixer.Mix(out4);
        Assert.Equal([0.1f, 0.2f, 0.3f, 0f], out4.Select(s => MathF.Round(s, 4)));
        Assert.False(mixer.IsMusicPlaying);
    }

    [Fact]
    public void A_burst_of_one_shots_past_the_voice_limit_replaces_the_oldest_and_keeps_the_sources_voices()
    {
        var mixer = new AudioMixer(1000);
        var held = new AudioClip("held", new float[100], 1000);
        // Started first, this is the oldest voice of all, yet the burst must pass over it and push
        // out one-shots instead.
        mixer.StartVoice(1, held, 1f, loop: true);
        for (var i = 0; i < AudioMixer.MaxVoices + 10; i++) mixer.PlayOneShot(held, 1f);
        Assert.Equal(AudioMixer.MaxVoices, mixer.VoiceCount);
        // The count drops by one only if voice 1 was still there; had the burst replaced it, there
        // would be nothing to stop.
        mixer.StopVoice(1);
        Assert.Equal(AudioMixer.MaxVoices - 1, mixer.VoiceCount);
    }
}
