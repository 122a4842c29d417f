/*
 * Turns recipes, which are plain numbers, into mono sample arrays and wraps them as clips. A
 * render validates the recipe first, then adds each voice into one shared buffer, and only then
 * scales the whole buffer to its final loudness. Voices hold no state between renders: oscillator
 * phase, noise state and filter memory are locals that start afresh for each voice. The lower half
 * holds ready-made recipes, some built by turning lists of notes into voices, and a loader that
 * renders them into a clip library.
 */
namespace FourBanners.Engine;

/// <summary>
/// Renders <see cref="SoundRecipe"/>s into clips. Deterministic: the same recipe always gives the same samples,
/// on every machine. Also holds the recipes of the game's own effects and a short music loop.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Also the default rate of AudioMixer, so a clip rendered at it advances exactly one sample
    /// per output sample; other rates are stepped through by their ratio.
    /// </summary>
    public const int DefaultSampleRate = 22050;
    /// <summary>
    /// Bounds the buffer: at the highest accepted rate, 96000, this is 5,760,000 samples.
    /// </summary>
    private const float MaxSeconds = 60f;

    /// <summary>
    /// The samples are rendered before the AudioClip constructor checks the name, so a bad recipe
    /// is reported ahead of a blank name.
    /// </summary>
    public static AudioClip Render(string name, SoundRecipe recipe) => new(name, RenderSamples(recipe), recipe.SampleRate);

    public static float[] RenderSamples(SoundRecipe recipe)
    {
        // Must come first: the code below divides by frequencies and sizes a buffer from the
        // duration without checks of its own.
        Validate(recipe);
        var rate = recipe.SampleRate;
        var samples = new float[(int)MathF.Round(recipe.Duration * rate)];
        foreach (var v in recipe.Voices) AddVoice(samples, rate, v);

        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        // A silent mix gets gain 0, avoiding a division by zero. With normalizing on, a mix
        // peaking at 1.5 and a Peak of 0.9 gets gain 0.6. With it off, the sum of voices may pass
        // full scale, and the clamp below cuts it.
        var gain = recipe.Normalize ? (peak > 0f ? recipe.Peak / peak : 0f) : recipe.Peak;
        for (var i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] * gain, -1f, 1f);
        return samples;
    }

    private static void AddVoice(float[] into, int rate, SynthVoice v)
    {
        var first = (int)MathF.Round(v.Start * rate);
        // A voice that runs past the end is cut to fit. In a 1 s sound at 22050, a voice starting
        // at 0.9 s and lasting 0.5 s gets 2205 samples, not 11025. A voice starting at or after
        // the end gets zero or fewer and is skipped.
        var count = Math.Min((int)MathF.Round(v.Duration * rate), into.Length - first);
        if (count <= 0) return;
        var endHz = v.EndFrequency ?? v.Frequency;
        var lpEnd = v.LowPassEnd ?? v.LowPass;
        // Setting the lowest bit keeps the state from being zero, from which the shifts and XORs
        // below would only ever yield zero.
        var noise = (uint)v.Seed * 2654435761u | 1u;
        double phase = 0;
        float low = 0f, highLow = 0f;
        var hpAlpha = v.HighPass > 0f ? Alpha(v.HighPass, rate) : 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)rate;
            // Runs from 0 to 1 over the samples written; a single sample stays at 0 instead of
            // dividing by zero.
            var along = count > 1 ? i / (float)(count - 1) : 0f;
            // Equal steps in time give equal pitch ratios: from 440 to 220 Hz, the halfway point
            // is about 311 Hz, not 330.
            var hz = v.Frequency * MathF.Pow(endHz / v.Frequency, along);
            float x;
            if (v.Wave == Waveform.Noise)
            {
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                x = noise / (float)uint.MaxValue * 2f - 1f;
            }
            else
            {
                // Only the fraction of the current cycle matters. Adding up hz / rate sample by
                // sample, rather than multiplying time by the current pitch, keeps the wave
                // continuous while the pitch slides.
                var p = (float)(phase - Math.Floor(phase));
                x = v.Wave switch
                {
                    Waveform.Square => p < 0.5f ? 1f : -1f,
                    Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                    Waveform.Saw => 2f * p - 1f,
                    _ => MathF.Sin(2f * MathF.PI * p),
                };
                phase += hz / rate;
            }
            if (v.LowPass > 0f)
            {
                var cutoff = v.LowPass * MathF.Pow(lpEnd / v.LowPass, along);
                // Moves the filter's memory a fraction of the way to the input. A 900 Hz cutoff at
                // 22050 gives about 0.23 per sample. The fraction is recomputed each time because
                // the cutoff may slide.
                low += Alpha(cutoff, rate) * (x - low);
                x = low;
            }
            if (hpAlpha > 0f)
            {
                // The high-pass tracks the lows with the same one-pole filter and subtracts them.
                // Its cutoff is fixed, so the factor is computed once before the loop. It works on
                // the signal already low-passed.
                highLow += hpAlpha * (x - highLow);
                x -= highLow;
            }
            into[first + i] += x * v.Gain * Level(v.Envelope, t, v.Duration);
        }
    }

    /// <summary>Smoothing factor of a one-pole filter with the given cutoff.</summary>
    private static float Alpha(float cutoff, int rate) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);

    private static float Level(Envelope e, float t, float duration)
    {
        float level;
        // The strict comparisons also guard the divisions: a zero attack or decay never enters its
        // branch. With the default envelope, t = 0.03 is halfway through the decay, giving 1 - 0.3
        // × 0.5 = 0.85.
        if (t < e.Attack) level = t / e.Attack;
        else if (t < e.Attack + e.Decay) level = 1f - (1f - e.Sustain) * ((t - e.Attack) / e.Decay);
        else level = e.Sustain;
        var left = duration - t;
        // The release scales whatever level the earlier stages reached, so a voice too short to
        // finish its decay still fades out. The lower bound of 0 covers a last sample that
        // rounding puts past the duration.
        if (e.Release > 0f && left < e.Release) level *= MathF.Max(0f, left / e.Release);
        return level;
    }

    private static void Validate(SoundRecipe r)
    {
        ArgumentNullException.ThrowIfNull(r);
        if (r.SampleRate is < 8000 or > 96000) throw new ArgumentException($"a sound's sample rate must lie in 8000…96000, not {r.SampleRate}");
        // Written as a negated range so that NaN, which fails every comparison, is refused too;
        // the checks below use the same form.
        if (!(r.Duration > 0f && r.Duration <= MaxSeconds)) throw new ArgumentException($"a sound must last more than 0 and at most {MaxSeconds} seconds, not {r.Duration}");
        if (!(r.Peak >= 0f && r.Peak <= 1f)) throw new ArgumentException($"a sound's peak must lie in 0…1, not {r.Peak}");
        if (r.Voices == null || r.Voices.Count == 0) throw new ArgumentException("a sound needs at least one voice");
        var nyquist = r.SampleRate / 2f;
        for (var i = 0; i < r.Voices.Count; i++)
        {
            var v = r.Voices[i] ?? throw new ArgumentException($"voice {i} is missing");
            var where = $"voice {i} ({v.Wave})";
            if (!(v.Duration > 0f) || !float.IsFinite(v.Duration)) throw new ArgumentException($"{where}: duration must be positive, not {v.Duration}");
            if (!(v.Start >= 0f) || !float.IsFinite(v.Start)) throw new ArgumentException($"{where}: start must be zero or more, not {v.Start}");
            if (!float.IsFinite(v.Gain)) throw new ArgumentException($"{where}: gain must be a number");
            CheckHz(v.Frequency, "frequency");
            CheckHz(v.EndFrequency ?? v.Frequency, "end frequency");
            // An end cutoff without a starting one is refused here, since the slide divides by the
            // starting cutoff.
            if (v.LowPass != 0f || v.LowPassEnd.HasValue)
            {
                CheckHz(v.LowPass, "low-pass");
                CheckHz(v.LowPassEnd ?? v.LowPass, "low-pass end");
            }
            if (v.HighPass != 0f) CheckHz(v.HighPass, "high-pass");
            var e = v.Envelope ?? throw new ArgumentException($"{where}: the envelope is missing");
            // The sum is finite only if all three times are, so one test refuses an infinite time.
            if (!(e.Attack >= 0 && e.Decay >= 0 && e.Release >= 0) || !float.IsFinite(e.Attack + e.Decay + e.Release))
                throw new ArgumentException($"{where}: envelope times must be zero or more");
            if (!(e.Sustain >= 0 && e.Sustain <= 1)) throw new ArgumentException($"{where}: sustain must lie in 0…1, not {e.Sustain}");

            void CheckHz(float hz, string what)
            {
                // Both ends are excluded: at 22050 the limit is 11025 Hz.
                if (!(hz > 0f && hz < nyquist)) throw new ArgumentException($"{where}: {what} must lie above 0 and below {nyquist} Hz, not {hz}");
            }
        }
    }

    /// <summary>
    /// Twelve keys double the pitch: 81 gives 880 Hz, 72 about 523 Hz.
    /// </summary>
    public static float KeyToHz(int key) => 440f * MathF.Pow(2f, (key - 69) / 12f);

    /// <summary>A voice per note, at <paramref name="bpm"/> beats a minute.</summary>
    public static IEnumerable<SynthVoice> Melody(float bpm, IEnumerable<Note> notes, SynthVoice sound)
    {
        // Seconds per beat: 0.6 at 100 bpm, so a note at beat 1.5 lasting 0.5 starts at 0.9 s and
        // lasts 0.3 s. The template's own timing and pitch are overwritten, and its end pitch is
        // cleared so that notes do not slide.
        var beat = 60f / bpm;
        foreach (var n in notes)
            yield return sound with { Start = n.Beat * beat, Duration = n.Beats * beat, Frequency = KeyToHz(n.Key), EndFrequency = null };
    }

    // ---------- the game's effects ----------

    /// <summary>A soft scuff on the ground; <paramref name="variant"/> shifts its colour so steps do not repeat.</summary>
    public static SoundRecipe Footstep(int variant = 0) => new(0.12f,
    [
        new SynthVoice(Waveform.Noise, 0.1f) { Seed = 11 + variant, LowPass = 900f + 150f * variant, LowPassEnd = 300f, Envelope = Envelope.Pluck(0.09f) },
        new SynthVoice(Waveform.Sine, 0.08f) { Frequency = 95f + 8f * variant, EndFrequency = 55f, Gain = 0.7f, Envelope = Envelope.Pluck(0.07f) },
    ]) { Peak = 0.6f };

    /// <summary>Air cut by a blade: noise swelling and falling through a sliding filter.</summary>
    public static SoundRecipe SwingWhoosh() => new(0.28f,
    [
        new SynthVoice(Waveform.Noise, 0.28f)
        {
            // Attack and decay add up to 0.26 s, so the noise has fallen to nothing just before
            // the 0.28 s voice ends, while the cutoff keeps rising.
            Seed = 23, LowPass = 600f, LowPassEnd = 3200f, HighPass = 250f,
            Envelope = new Envelope(0.09f, 0.17f, 0f, 0.02f),
        },
    ]) { Peak = 0.7f };

    /// <summary>A blow landing: a falling low tone with a short crack on top.</summary>
    public static SoundRecipe HitThump() => new(0.22f,
    [
        new SynthVoice(Waveform.Sine, 0.2f) { Frequency = 150f, EndFrequency = 45f, Envelope = Envelope.Pluck(0.19f) },
        new SynthVoice(Waveform.Noise, 0.05f) { Seed = 31, LowPass = 2500f, Gain = 0.6f, Envelope = Envelope.Pluck(0.045f) },
    ]) { Peak = 0.85f };

    /// <summary>A long falling groan.</summary>
    public static SoundRecipe Death() => new(0.9f,
    [
        new SynthVoice(Waveform.Saw, 0.9f) { Frequency = 320f, EndFrequency = 60f, LowPass = 1400f, LowPassEnd = 300f, Envelope = new Envelope(0.02f, 0.3f, 0.5f, 0.4f) },
        new SynthVoice(Waveform.Noise, 0.4f) { Seed = 41, LowPass = 500f, Gain = 0.3f, Envelope = Envelope.Pluck(0.38f) },
    ]) { Peak = 0.8f };

    /// <summary>A rising major arpeggio that rings out.</summary>
    public static SoundRecipe LevelUpChime() => new(0.9f,
        Melody(480f, [new Note(0, 2.4f, 72), new Note(1, 2.4f, 76), new Note(2, 2.4f, 79), new Note(3, 3.6f, 84)],
            new SynthVoice(Waveform.Sine, 0.1f) { Envelope = new Envelope(0.005f, 0.2f, 0.3f, 0.15f) }).ToArray()) { Peak = 0.75f };

    /// <summary>The bright two-step ding of a coin.</summary>
    public static SoundRecipe Coin() => new(0.36f,
    [
        new SynthVoice(Waveform.Square, 0.07f) { Frequency = 988f, LowPass = 5000f, Envelope = new Envelope(0.002f, 0.02f, 0.8f, 0.01f) },
        new SynthVoice(Waveform.Square, 0.29f) { Start = 0.07f, Frequency = 1319f, LowPass = 5000f, Envelope = new Envelope(0.002f, 0.1f, 0.4f, 0.15f) },
    ]) { Peak = 0.5f };

    /// <summary>A short tick for buttons.</summary>
    public static SoundRecipe ButtonClick() => new(0.04f,
    [
        new SynthVoice(Waveform.Sine, 0.035f) { Frequency = 1600f, EndFrequency = 1100f, Envelope = Envelope.Pluck(0.03f) },
        new SynthVoice(Waveform.Noise, 0.01f) { Seed = 53, HighPass = 2000f, Gain = 0.4f, Envelope = Envelope.Pluck(0.01f) },
    ]) { Peak = 0.5f };

    /// <summary>
    /// Four bars at 100 beats a minute in A minor: a triangle bass, a soft square lead and off-beat hats. Every
    /// note ends before the loop does, so it repeats without a click.
    /// </summary>
    public static SoundRecipe MusicLoop()
    {
        const float bpm = 100f;
        var bass = new List<Note>();
        int[] roots = [45, 41, 48, 43]; // A, F, C, G
        // One bass note per beat; the third of each bar is seven semitones above the root, such as
        // 45 to 52.
        for (var bar = 0; bar < 4; bar++)
            for (var beat = 0; beat < 4; beat++)
                bass.Add(new Note(bar * 4 + beat, 0.9f, roots[bar] + (beat == 2 ? 7 : 0)));
        // Beats count from the start of the loop. The last note ends at beat 15.8, inside the 16.
        Note[] lead =
        [
            new(0, 1.5f, 69), new(1.5f, 0.5f, 72), new(2, 1, 76), new(3, 1, 74),
            new(4, 1.5f, 72), new(5.5f, 0.5f, 69), new(6, 2, 65),
            new(8, 1, 67), new(9, 1, 72), new(10, 1, 76), new(11, 1, 79),
            new(12, 1.5f, 74), new(13.5f, 0.5f, 71), new(14, 1.8f, 67),
        ];
        // The key only fills the field: noise ignores pitch, and the frequency is overwritten
        // below.
        var hats = Enumerable.Range(0, 16).Select(b => new Note(b + 0.5f, 0.15f, 100));
        var voices = new List<SynthVoice>();
        voices.AddRange(Melody(bpm, bass, new SynthVoice(Waveform.Triangle, 1f) { Gain = 0.9f, Envelope = new Envelope(0.01f, 0.2f, 0.6f, 0.08f) }));
        voices.AddRange(Melody(bpm, lead, new SynthVoice(Waveform.Square, 1f) { Gain = 0.25f, LowPass = 2200f, Envelope = new Envelope(0.01f, 0.1f, 0.6f, 0.1f) }));
        // Each hat gets its own seed, 61 to 76; Melody copies the template's seed, which would
        // make all sixteen identical.
        voices.AddRange(Melody(bpm, hats, new SynthVoice(Waveform.Noise, 1f) { Gain = 0.15f, HighPass = 5000f, Envelope = Envelope.Pluck(0.08f) })
            .Select((v, i) => v with { Seed = 61 + i, Frequency = 440f }));
        // 16 beats at 100 bpm make 9.6 s. The voice gains above set only the balance, as
        // normalizing fixes the final peak.
        return new SoundRecipe(16 * 60f / bpm, voices) { Peak = 0.6f };
    }

    /// <summary>The game's sounds by the names content uses for them.</summary>
    public static IReadOnlyDictionary<string, SoundRecipe> GameSounds() => new Dictionary<string, SoundRecipe>
    {
        ["footstep1"] = Footstep(0),
        ["footstep2"] = Footstep(1),
        ["footstep3"] = Footstep(2),
        ["whoosh"] = SwingWhoosh(),
        ["hit"] = HitThump(),
        ["death"] = Death(),
        ["levelup"] = LevelUpChime(),
        ["coin"] = Coin(),
        ["click"] = ButtonClick(),
        ["music"] = MusicLoop(),
    };

    /// <summary>Renders every game sound into the library (names already there are kept).</summary>
    public static void AddGameSounds(AudioClipLibrary library)
    {
        // The check is needed because Add throws on a taken name. It also lets a caller put its
        // own "hit" in first and keep it, without rendering this one.
        foreach (var (name, recipe) in GameSounds())
            if (!library.Contains(name)) library.Add(Render(name, recipe));
    }
}
