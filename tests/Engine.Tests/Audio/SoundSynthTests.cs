/*
 * Checks synthesised sounds by measuring their samples instead of comparing them with stored
 * audio. Zero crossings give the pitch, the energy of sample-to-sample differences shows how
 * bright a sound is, and peaks over short windows show loudness. Recipes are rendered straight to
 * arrays, apart from the library test and the test of refused recipes, which go through the named
 * clips.
 */
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Counts sign changes between neighbours. Zero counts as not negative, so a wave passing
    /// through it is counted once: 1, 0, -1 gives one crossing. Fewer than two samples give none.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
        return n;
    }

    /// <summary>
    /// Sums the squared steps between neighbours, which grow with frequency: 1, -1, 1 gives 8 and
    /// 1, 1, 1 gives 0. Divided by Energy it compares brightness whatever the loudness.
    /// </summary>
    private static double HighBandEnergy(float[] s)
    {
        double e = 0;
        for (var i = 1; i < s.Length; i++) e += (s[i] - s[i - 1]) * (double)(s[i] - s[i - 1]);
        return e;
    }

    private static double Energy(float[] s) => s.Sum(x => (double)x * x);

    [Fact]
    public void Every_game_sound_renders_audible_in_range_and_the_same_every_time()
    {
        var library = new AudioClipLibrary();
        SoundSynth.AddGameSounds(library);
        foreach (var (name, recipe) in SoundSynth.GameSounds())
        {
            var clip = library[name];
            Assert.Equal(recipe.Duration, clip.Length, 2);
            var peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, recipe.Peak - 0.01f, recipe.Peak + 0.001f);
            // Renders the recipe a second time and compares sample by sample, so any noise in it
            // must come out the same on each run.
            Assert.Equal(clip.Samples, SoundSynth.RenderSamples(recipe));
        }
        Assert.NotEqual(library["footstep1"].Samples, library["footstep2"].Samples); // steps vary
    }

    [Fact]
    public void A_tone_sounds_at_its_pitch_and_a_sweep_slides_between_its_ends()
    {
        var tone = SoundSynth.RenderSamples(new SoundRecipe(1f, [new SynthVoice(Waveform.Sine, 1f) { Frequency = 440f, Envelope = new Envelope(0, 0, 1, 0) }]));
        // 440 cycles make 880 crossings in the second. The two either way allow for the ends.
        Assert.InRange(ZeroCrossings(tone), 878, 882); // two crossings a cycle

        var sweep = SoundSynth.RenderSamples(new SoundRecipe(1f, [new SynthVoice(Waveform.Square, 1f) { Frequency = 800f, EndFrequency = 200f, Envelope = new Envelope(0, 0, 1, 0) }]));
        var rate = SoundSynth.DefaultSampleRate;
        // Crossings in a tenth of a second × 10 ÷ 2 per cycle is a factor of 5, so 150 crossings
        // mean 750 Hz. The pitch is already sliding, so the first tenth averages below 800 and the
        // last above 200.
        var start = ZeroCrossings(sweep.AsSpan(0, rate / 10)) * 5f;          // Hz over the first tenth
        var end = ZeroCrossings(sweep.AsSpan(rate * 9 / 10, rate / 10)) * 5f; // and the last
        Assert.InRange(start, 650f, 800f);
        Assert.InRange(end, 200f, 240f);
    }

    [Fact]
    public void A_low_pass_takes_the_highs_out_of_noise_and_a_high_pass_the_lows()
    {
        // Normalize is off so the filtered noise is not scaled back up. Zero for both filters
        // gives the raw noise the other two are measured against.
        SoundRecipe Noise(float lp, float hp) => new(0.5f, [new SynthVoice(Waveform.Noise, 0.5f) { LowPass = lp, HighPass = hp, Envelope = new Envelope(0, 0, 1, 0) }]) { Normalize = false, Peak = 1f };
        var raw = SoundSynth.RenderSamples(Noise(0, 0));
        var dull = SoundSynth.RenderSamples(Noise(500, 0));
        var thin = SoundSynth.RenderSamples(Noise(0, 4000));
        Assert.True(HighBandEnergy(dull) / Energy(dull) < 0.2 * HighBandEnergy(raw) / Energy(raw));
        Assert.True(HighBandEnergy(thin) / Energy(thin) > 1.2 * HighBandEnergy(raw) / Energy(raw));
    }

    [Fact]
    public void An_envelope_shapes_the_loudness_and_the_music_loop_meets_itself_without_a_click()
    {
        var pluck = SoundSynth.RenderSamples(new SoundRecipe(0.5f, [new SynthVoice(Waveform.Sine, 0.5f) { Frequency = 200f, Envelope = Envelope.Pluck(0.5f) }]));
        // The largest sample in a window of 1000, long enough to hold several cycles of the 200 Hz
        // tone. The last window ends at sample 11000, so the half second must have at least that
        // many samples or AsSpan throws.
        float Loudness(int from) => pluck.AsSpan(from, 1000).ToArray().Max(MathF.Abs);
        Assert.True(Loudness(0) > Loudness(5000));
        Assert.True(Loudness(5000) > Loudness(10000));
        Assert.True(MathF.Abs(pluck[^1]) < 0.01f);

        var music = SoundSynth.RenderSamples(SoundSynth.MusicLoop());
        // With both ends within 0.01 of zero, the jump where the loop wraps is below 0.02.
        Assert.True(MathF.Abs(music[0]) < 0.01f && MathF.Abs(music[^1]) < 0.01f);
        Assert.True(music.AsSpan(music.Length - 200).ToArray().Max(MathF.Abs) < 0.05f);
    }

    /// <summary>
    /// Each row pairs a piece of the expected message with a recipe broken in one respect, so a
    /// refusal for another reason fails the test. The NaN row matters because NaN fails every
    /// ordering comparison, and a plain test for zero or less would let it through.
    /// </summary>
    public static TheoryData<string, SoundRecipe> BadRecipes() => new()
    {
        { "must last", new SoundRecipe(0f, [new SynthVoice(Waveform.Sine, 0.1f)]) },
        { "at most 60", new SoundRecipe(600f, [new SynthVoice(Waveform.Sine, 0.1f)]) },
        { "at least one voice", new SoundRecipe(1f, []) },
        { "sample rate", new SoundRecipe(1f, [new SynthVoice(Waveform.Sine, 0.1f)]) { SampleRate = 0 } },
        { "below 11025", new SoundRecipe(1f, [new SynthVoice(Waveform.Sine, 0.1f) { Frequency = 20000f }]) },
        { "end frequency", new SoundRecipe(1f, [new SynthVoice(Waveform.Sine, 0.1f) { EndFrequency = 0f }]) },
        { "duration must be positive", new SoundRecipe(1f, [new SynthVoice(Waveform.Sine, float.NaN)]) },
        { "sustain", new SoundRecipe(1f, [new SynthVoice(Waveform.Sine, 0.1f) { Envelope = new Envelope(Sustain: 2f) }]) },
        { "peak", new SoundRecipe(1f, [new SynthVoice(Waveform.Sine, 0.1f)]) { Peak = 1.5f } },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void A_recipe_that_cannot_sound_is_refused_with_the_reason(string expected, SoundRecipe recipe)
    {
        // Assert.Throws wants this exact type; a derived exception such as
        // ArgumentOutOfRangeException would fail the test.
        var e = Assert.Throws<ArgumentException>(() => SoundSynth.Render("bad", recipe));
        Assert.Contains(expected, e.Message);
    }
}
