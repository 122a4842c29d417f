using BenchmarkDotNet.Attributes;
using FourBanners.Engine;

namespace FourBanners.Benchmarks.Core;

/// <summary>
/// Cost of one device block of the master bus in a loud fight (music and 24 overlapping sounds), against
/// the bare sum of the same samples without the mixer's bookkeeping and limiter.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private const int Block = 1024, Voices = 24;
    private AudioMixer mixer = null!;
    private AudioClip[] clips = null!;
    private readonly float[] output = new float[Block];

    [GlobalSetup]
    public void Setup()
    {
        var sounds = SoundSynth.GameSounds();
        clips = new[] { "hit", "whoosh", "death", "footstep1" }.Select(n => SoundSynth.Render(n, sounds[n])).ToArray();
        mixer = new AudioMixer();
        mixer.PlayMusic(SoundSynth.Render("music", sounds["music"]), 0.5f, true);
        for (var i = 0; i < Voices; i++) mixer.StartVoice(i + 1, clips[i % clips.Length], 0.8f, loop: true);
    }

    [Benchmark(Baseline = true)]
    public float BareSum()
    {
        Array.Clear(output);
        for (var v = 0; v <= Voices; v++)
        {
            var samples = clips[v % clips.Length].Samples;
            for (var i = 0; i < Block; i++) output[i] += samples[i % samples.Length] * 0.8f;
        }
        return output[Block - 1];
    }

    [Benchmark]
    public float MixedAndLimited()
    {
        mixer.Mix(output);
        return output[Block - 1];
    }
}
