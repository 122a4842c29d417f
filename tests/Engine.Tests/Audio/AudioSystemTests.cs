/*
 * Exercises the world's audio layer without a sound device: each test builds a world, plays clips
 * through sources or through the audio system itself, and reads back what the sink was asked to
 * do. The recorder's Played is the history of starts, while Voices holds what is sounding now, so
 * a voice that has ended is gone from the second but still listed in the first. Clip time moves on
 * as the world is stepped. Two tests put another sink in place of the recorder to check what is
 * handed over and what happens when a sink has no voices.
 */
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Audio;

public class AudioSystemTests
{
    private const float Frame = 1f / 60f;

    private static World NewWorld() => new(new WorldOptions { Log = new Log { Echo = null } });

    /// <summary>A clip of exactly <paramref name="seconds"/> (silence is enough for timing).</summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void A_source_plays_its_clip_for_the_clip_length_and_a_looping_one_until_stopped()
    {
        var world = NewWorld();
        var once = world.Create("speaker").AddComponent<AudioSource>(s => s.Clip = Clip("roar", 0.5f));
        var loop = world.Create("fire").AddComponent<AudioSource>(s => { s.Clip = Clip("crackle", 0.25f); s.Loop = true; });
        world.Step(Frame);
        once.Play();
        loop.Play();
        Assert.True(once.IsPlaying && loop.IsPlaying);
        Assert.Equal(2, world.Audio.PlayingSourceCount);

        // Half a second is 30 frames at sixty a second. The checks sit at 29 and 31, on either
        // side of the end, so rounding in the summed frame times cannot tip the result.
        world.StepFrames(29);
        Assert.True(once.IsPlaying);
        world.StepFrames(2);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.Equal(1, world.Audio.PlayingSourceCount);

        loop.Stop();
        Assert.False(loop.IsPlaying);
        Assert.Empty(world.Audio.Recorder!.Voices);
        // Both clips have ended by now, yet the history keeps them in the order they were started.
        Assert.Equal(["roar", "crackle"], world.Audio.Recorder.Played.Select(p => p.Clip.Name));
    }

    [Fact]
    public void Playing_again_restarts_the_clip_and_sound_goes_on_while_the_game_is_paused()
    {
        var world = NewWorld();
        var source = world.Create("speaker").AddComponent<AudioSource>(s => s.Clip = Clip("roar", 0.5f));
        source.Play();
        world.StepFrames(20);
        // The restart comes at frame 20 of 30. Without it the clip would run out ten frames later,
        // and the check after 20 more frames would fail.
        source.Play();
        world.Time.TimeScale = 0f;
        world.StepFrames(20); // a third of a second after the restart: still playing
        Assert.True(source.IsPlaying);
        // 20 + 12 = 32 frames since the restart, just past the clip's 30. The time scale is still
        // zero, so the clip's end must be counted in unscaled time.
        world.StepFrames(12);
        Assert.False(source.IsPlaying);
        Assert.Equal(2, world.Audio.Recorder!.CountOf("roar"));
    }

    [Fact]
    public void Volumes_multiply_and_a_change_reaches_what_is_already_playing()
    {
        var world = NewWorld();
        var audio = world.Audio;
        var recorder = audio.Recorder!;
        var source = world.Create("speaker").AddComponent<AudioSource>(s => { s.Clip = Clip("hum", 1f); s.Loop = true; s.Volume = 0.5f; });
        audio.MasterVolume = 0.8f;
        audio.SoundVolume = 0.5f;
        audio.MusicVolume = 0.25f;

        // The factors are call, source, sound and master: 0.5 × 0.5 × 0.5 × 0.8 = 0.1.
        source.PlayOneShot(Clip("hit", 0.1f), 0.5f);
        Assert.Equal(0.5f * 0.5f * 0.5f * 0.8f, recorder.Played[^1].Volume, 5);
        // Played from the system there is no source to add its own factor, which leaves sound ×
        // master = 0.4.
        audio.PlayOneShot(Clip("click", 0.1f));
        Assert.Equal(0.5f * 0.8f, recorder.Played[^1].Volume, 5);

        source.Play();
        audio.PlayMusic(Clip("theme", 5f), 0.5f);
        // Music started last but does not enter Played, so the last entry is still the looping
        // source. Its Voice is the key into Voices.
        var voice = recorder.Played[^1].Voice;
        Assert.Equal(0.5f * 0.5f * 0.8f, recorder.Voices[voice].Volume, 5);
        Assert.Equal(0.5f * 0.25f * 0.8f, recorder.MusicVolume, 5);

        // A master volume of zero mutes the voice but does not end it: the lookup by key on the
        // next line still has to find it.
        audio.MasterVolume = 0f;
        Assert.Equal(0f, recorder.Voices[voice].Volume);
        Assert.Equal(0f, recorder.MusicVolume);
        audio.MasterVolume = 1f;
        // Now 1 (source) × 0.5 (sound) × 1 (master) = 0.5, reached without starting the voice
        // again.
        source.Volume = 1f;
        Assert.Equal(0.5f, recorder.Voices[voice].Volume, 5);

        audio.SoundVolume = 3f;
        Assert.Equal(1f, audio.SoundVolume); // volumes stay in 0…1
        // Too large a number is clamped, but NaN is refused, and the volume set before must
        // survive the refusal, as the last line of the test checks.
        Assert.Throws<ArgumentException>(() => audio.MasterVolume = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.PlayOneShot(Clip("x", 0.1f), -1f));
        Assert.Equal(1f, audio.MasterVolume);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_a_disabled_or_inactive_source_is_silent()
    {
        var world = NewWorld();
        // Clip, Loop and PlayOnAwake are set inside the callbacks, and the source must be playing
        // as soon as Create returns, with no step in between.
        var go = world.Create("torch", g => g.AddComponent<AudioSource>(s => { s.Clip = Clip("burn", 1f); s.Loop = true; s.PlayOnAwake = true; }));
        var source = go.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);

        go.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(world.Audio.Recorder!.Voices);
        // On an inactive object both calls are ignored rather than put off: the history still
        // holds just the start from waking.
        source.PlayOneShot(Clip("spark", 0.1f));
        source.Play();
        Assert.Single(world.Audio.Recorder.Played);

        go.SetActive(true); // woken again: plays again
        Assert.True(source.IsPlaying);
        world.Destroy(go);
        // The voice is checked after a step has followed Destroy.
        world.Step(Frame);
        Assert.Empty(world.Audio.Recorder.Voices);
    }

    [Fact]
    public void Music_loops_until_stopped_and_a_one_time_piece_ends_by_itself()
    {
        var world = NewWorld();
        var audio = world.Audio;
        var theme = Clip("theme", 1f);
        audio.PlayMusic(theme);
        audio.PlayMusic(theme); // the same loop again does not restart it
        Assert.Equal(1, audio.Recorder!.MusicStarts);
        // 120 frames are two seconds, twice the clip's length, so the music must have wrapped
        // round.
        world.StepFrames(120);
        Assert.True(audio.IsMusicPlaying);
        audio.StopMusic();
        Assert.False(audio.IsMusicPlaying);
        Assert.Null(audio.Recorder.Music);

        audio.PlayMusic(Clip("fanfare", 0.5f), loop: false);
        // 20 frames are a third of a second, inside the half-second piece; 40 are two thirds, past
        // its end.
        world.StepFrames(20);
        Assert.True(audio.IsMusicPlaying);
        world.StepFrames(20);
        Assert.False(audio.IsMusicPlaying);
    }

    [Fact]
    public void Swapping_the_sink_carries_the_music_over()
    {
        var world = NewWorld();
        world.Audio.PlayMusic(Clip("theme", 1f), 0.5f);
        var device = new RecordingAudioSink();
        // The new sink has heard nothing yet, so the system itself must start the current music on
        // it, at the current volume.
        world.Audio.Sink = device;
        Assert.Equal("theme", device.Music!.Name);
        Assert.Equal(0.5f, device.MusicVolume);
        Assert.Same(device, world.Audio.Recorder);
    }

    [Fact]
    public void The_clip_library_finds_sounds_by_name_and_refuses_unknown_or_doubled_names()
    {
        var world = NewWorld();
        world.Audio.Clips.Add(Clip("coin", 0.2f));
        world.Audio.PlayOneShot("coin", 0.5f);
        Assert.Equal("coin", world.Audio.Recorder!.Played[^1].Clip.Name);
        // The message has to quote the name that was asked for, so a misspelling can be found from
        // the error.
        Assert.Contains("'coins'", Assert.Throws<KeyNotFoundException>(() => world.Audio.PlayOneShot("coins")).Message);
        // Add refuses a name already taken, while Set below replaces the clip under it.
        Assert.Throws<ArgumentException>(() => world.Audio.Clips.Add(Clip("coin", 0.3f)));
        world.Audio.Clips.Set(Clip("coin", 0.3f));
        Assert.Equal(0.3f, world.Audio.Clips["coin"].Length, 3);
    }

    [Fact]
    public void A_device_sink_without_voices_still_hears_source_clips_as_one_shots()
    {
        var world = NewWorld();
        var sink = new OneShotOnlySink();
        world.Audio.Sink = sink;
        var source = world.Create("speaker").AddComponent<AudioSource>(s => s.Clip = Clip("roar", 0.5f));
        // The sink has no way to start a held voice, so Play falls back to a one-shot. Stop must
        // then do no harm, and must not make the clip sound again.
        source.Play();
        source.Stop();
        Assert.Equal(["roar"], sink.Heard);
    }

    /// <summary>
    /// Offers one-shots but no voices. The music members are empty because the test looks at Heard
    /// alone.
    /// </summary>
    private sealed class OneShotOnlySink : IAudioSink
    {
        public readonly List<string> Heard = new();
        public void PlayOneShot(AudioClip clip, float volume) => Heard.Add(clip.Name);
        public void PlayMusic(AudioClip clip, float volume, bool loop) { }
        public void SetMusicVolume(float volume) { }
        public void StopMusic() { }
    }
}
