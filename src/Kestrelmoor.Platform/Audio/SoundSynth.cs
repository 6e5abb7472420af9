/*
 * Synthesises the game's sound effects from arithmetic and serves them as named clips. Tone, Sweep
 * and Noise create new sample arrays, Envelope, Decay and Normalize rewrite the array they are
 * given and return it so that calls can be nested, and Mix and Sequence combine arrays into a new
 * one. The bank composes these into its clips when Names or Get is first used, then hands out the
 * same instances, so each clip's cached device sound is shared by its users.
 */
namespace Kestrelmoor.Platform;

/// <summary>Waveforms of the tone generator.</summary>
public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// Small sound generators (tones, sweeps, noise bursts, envelopes, mixing) from which the game's sounds are
/// made at start-up. All output is mono at <see cref="SampleRate"/>; every generator is deterministic.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>
    /// Negative lengths count as zero and the result is at least 1, so generators never return an
    /// empty array or divide by a zero count.
    /// </summary>
    private static int Count(float seconds) => Math.Max(1, (int)(Math.Max(0f, seconds) * SampleRate));

    /// <summary>
    /// Phase is measured in cycles, not radians, and only its fractional part matters. The triangle
    /// starts at its top: f = 0 gives 1, 0.25 gives 0 and 0.5 gives -1, while the saw climbs from
    /// -1 towards 1.
    /// </summary>
    private static float Osc(Waveform wave, double phase)
    {
        var f = phase - Math.Floor(phase);
        return wave switch
        {
            Waveform.Square => f < 0.5 ? 1f : -1f,
            Waveform.Triangle => (float)(4 * Math.Abs(f - 0.5) - 1),
            Waveform.Saw => (float)(2 * f - 1),
            _ => (float)Math.Sin(2 * Math.PI * f),
        };
    }

    /// <summary>A steady tone.</summary>
    public static float[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float amplitude = 1f) =>
        Sweep(frequency, frequency, seconds, wave, amplitude);

    /// <summary>A tone gliding from one frequency to another (exponentially, as the ear hears pitch).</summary>
    public static float[] Sweep(float from, float to, float seconds, Waveform wave = Waveform.Sine, float amplitude = 1f)
    {
        var n = Count(seconds);
        var s = new float[n];
        double phase = 0;
        // The logarithm needs two positive frequencies. A ratio of 0 selects the linear formula
        // below, which also serves equal frequencies and so gives Tone its constant pitch. Gliding
        // from 100 to 400 Hz passes 200 Hz halfway, where a linear glide would pass 250.
        var ratio = from > 0 && to > 0 ? Math.Log(to / from) : 0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / n;
            var f = ratio != 0 ? from * Math.Exp(ratio * t) : from + (to - from) * t;
            // Adding up each sample's share of a cycle keeps the wave continuous while the
            // frequency changes; computing phase as frequency times time would bend the glide.
            phase += f / SampleRate;
            s[i] = Osc(wave, phase) * amplitude;
        }
        return s;
    }

    /// <summary>White noise, optionally low-passed (0 = none, towards 1 = darker).</summary>
    public static float[] Noise(float seconds, int seed, float lowPass = 0f, float amplitude = 1f)
    {
        var n = Count(seconds);
        var s = new float[n];
        var random = SeededRandom.Create(seed);
        // The cap leaves at least 1% of each new random value in the filter; at 1 the output would
        // stay at its initial zero.
        var k = Math.Clamp(lowPass, 0f, 0.99f);
        float y = 0;
        for (var i = 0; i < n; i++)
        {
            var x = (float)(random.NextDouble() * 2 - 1);
            y = k * y + (1 - k) * x;
            // Smoothing shrinks the noise, so the gain grows with k to make up for it: 1 at k = 0
            // and 2.7 at k = 0.85. Samples can therefore exceed the amplitude.
            s[i] = y * amplitude * (1f + k * 2f);
        }
        return s;
    }

    /// <summary>Shapes a sound in place with attack, decay to a sustain level, and release (seconds); returns it.</summary>
    public static float[] Envelope(float[] s, float attack, float decay, float sustain, float release)
    {
        var n = s.Length;
        // Stage lengths in samples. For the sword swing, 0.3 s is 6615 samples: attack takes about
        // 2646 and decay 1102, and release covers the last 2646, leaving only a short stretch of
        // plain sustain.
        int a = (int)(attack * SampleRate), d = (int)(decay * SampleRate), r = (int)(release * SampleRate);
        for (var i = 0; i < n; i++)
        {
            float g;
            if (i < a)
                g = (float)i / Math.Max(1, a);
            else if (i < a + d)
                g = 1f - (1f - sustain) * (i - a) / Math.Max(1, d);
            else
                g = sustain;
            // Release is counted back from the end and multiplies whatever stage is active, so it
            // still fades a sound too short to reach sustain. The last sample keeps a gain factor
            // of 1/r rather than zero.
            var fromEnd = n - i;
            if (fromEnd < r)
                g *= (float)fromEnd / Math.Max(1, r);
            s[i] *= g;
        }
        return s;
    }

    /// <summary>Exponential decay with the given time constant in seconds, in place.</summary>
    public static float[] Decay(float[] s, float timeConstant)
    {
        // Per-sample factor that brings the gain to 1/e, about 0.37, after one time constant; 0.05
        // s is roughly 1102 samples. The lower limit avoids dividing by zero.
        var k = Math.Exp(-1.0 / (Math.Max(1e-4f, timeConstant) * SampleRate));
        double g = 1;
        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= (float)g;
            g *= k;
        }
        return s;
    }

    /// <summary>Sum of several sounds laid from the start (the result is as long as the longest).</summary>
    public static float[] Mix(params float[][] parts)
    {
        // Max throws on an empty sequence, so mixing nothing is handled separately and gives an
        // empty array. Sums are not limited here and may pass 1; the bank normalises them
        // afterwards.
        var n = parts.Length == 0 ? 0 : parts.Max(p => p.Length);
        var s = new float[n];
        foreach (var p in parts)
            for (var i = 0; i < p.Length; i++)
                s[i] += p[i];
        return s;
    }

    /// <summary>Sounds one after another.</summary>
    public static float[] Sequence(params float[][] parts)
    {
        var s = new float[parts.Sum(p => p.Length)];
        var at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(s, at);
            at += p.Length;
        }
        return s;
    }

    /// <summary>Scales the sound in place so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] s, float peak = 0.9f)
    {
        var max = 0f;
        foreach (var v in s)
            max = Math.Max(max, Math.Abs(v));
        // A silent or empty sound has no peak to scale by and is returned unchanged. Otherwise
        // quiet sounds are raised as well as loud ones lowered.
        if (max > 0)
            for (var i = 0; i < s.Length; i++)
                s[i] *= peak / max;
        return s;
    }
}

/// <summary>The game's sounds, synthesised once per process on first use and shared by name.</summary>
public static class SoundBank
{
    public const string Gunshot = "Gunshot";
    public const string BowRelease = "BowRelease";
    public const string SwordSwing = "SwordSwing";
    public const string SwordHit = "SwordHit";
    public const string Hit = "Hit";
    public const string Footstep = "Footstep";
    public const string Explosion = "Explosion";
    public const string EngineHum = "EngineHum";
    public const string UiClick = "UiClick";
    public const string Win = "Win";
    public const string Lose = "Lose";

    /// <summary>
    /// Lazy runs Make once even if several threads ask at the same time, so callers cannot end up
    /// with different clips for one name.
    /// </summary>
    private static readonly Lazy<Dictionary<string, AudioClip>> s_clips = new(Make);

    public static IReadOnlyCollection<string> Names => s_clips.Value.Keys;

    /// <summary>The clip of that name; null for a name the bank does not have.</summary>
    public static AudioClip? Get(string name) => s_clips.Value.GetValueOrDefault(name);

    private static Dictionary<string, AudioClip> Make()
    {
        // Every clip passes through here, so all peak at 0.9 however many layers were summed.
        static AudioClip C(string name, float[] s) => new(name, SoundSynth.Normalize(s));
        var d = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        void Add(AudioClip c) => d[c.Name] = c;
        Add(C(Gunshot, SoundSynth.Mix(
            SoundSynth.Decay(SoundSynth.Noise(0.35f, 1, 0.2f), 0.05f),
            SoundSynth.Decay(SoundSynth.Sweep(180, 50, 0.25f, Waveform.Sine, 0.8f), 0.06f))));
        Add(C(BowRelease, SoundSynth.Mix(
            SoundSynth.Decay(SoundSynth.Sweep(320, 140, 0.25f, Waveform.Triangle, 0.7f), 0.06f),
            SoundSynth.Decay(SoundSynth.Noise(0.2f, 2, 0.6f, 0.4f), 0.04f))));
        Add(C(SwordSwing, SoundSynth.Envelope(SoundSynth.Noise(0.3f, 3, 0.85f), 0.12f, 0.05f, 0.6f, 0.12f)));
        Add(C(SwordHit, SoundSynth.Mix(
            SoundSynth.Decay(SoundSynth.Tone(1250, 0.4f, Waveform.Triangle, 0.5f), 0.09f),
            SoundSynth.Decay(SoundSynth.Tone(1870, 0.4f, Waveform.Sine, 0.3f), 0.07f),
            SoundSynth.Decay(SoundSynth.Noise(0.1f, 4, 0.1f, 0.6f), 0.02f))));
        Add(C(Hit, SoundSynth.Mix(
            SoundSynth.Decay(SoundSynth.Sweep(140, 60, 0.18f, Waveform.Sine), 0.05f),
            SoundSynth.Decay(SoundSynth.Noise(0.12f, 5, 0.7f, 0.6f), 0.03f))));
        Add(C(Footstep, SoundSynth.Decay(SoundSynth.Noise(0.12f, 6, 0.9f), 0.025f)));
        Add(C(Explosion, SoundSynth.Mix(
            SoundSynth.Decay(SoundSynth.Noise(1.6f, 7, 0.93f), 0.45f),
            SoundSynth.Decay(SoundSynth.Sweep(90, 30, 1.2f, Waveform.Sine, 0.9f), 0.35f))));
        // Both tones complete whole cycles in one second, 55 and 110, so their waves line up when
        // the clip is looped. No decay is applied, which keeps the level steady.
        Add(C(EngineHum, SoundSynth.Mix(
            SoundSynth.Tone(55, 1f, Waveform.Saw, 0.5f), SoundSynth.Tone(110, 1f, Waveform.Square, 0.15f),
            SoundSynth.Noise(1f, 8, 0.95f, 0.2f))));
        Add(C(UiClick, SoundSynth.Decay(SoundSynth.Tone(1800, 0.05f, Waveform.Square, 0.6f), 0.008f)));
        // Each note has its own envelope, starting from zero gain and fading at its end, so the
        // joins between notes do not jump.
        Add(C(Win, SoundSynth.Sequence(
            SoundSynth.Envelope(SoundSynth.Tone(523.25f, 0.14f, Waveform.Triangle), 0.01f, 0.05f, 0.7f, 0.03f),
            SoundSynth.Envelope(SoundSynth.Tone(659.25f, 0.14f, Waveform.Triangle), 0.01f, 0.05f, 0.7f, 0.03f),
            SoundSynth.Envelope(SoundSynth.Tone(783.99f, 0.14f, Waveform.Triangle), 0.01f, 0.05f, 0.7f, 0.03f),
            SoundSynth.Envelope(SoundSynth.Tone(1046.5f, 0.45f, Waveform.Triangle), 0.01f, 0.1f, 0.6f, 0.2f))));
        Add(C(Lose, SoundSynth.Sequence(
            SoundSynth.Envelope(SoundSynth.Tone(392f, 0.22f, Waveform.Triangle), 0.01f, 0.05f, 0.7f, 0.05f),
            SoundSynth.Envelope(SoundSynth.Tone(349.23f, 0.22f, Waveform.Triangle), 0.01f, 0.05f, 0.7f, 0.05f),
            SoundSynth.Envelope(SoundSynth.Tone(311.13f, 0.22f, Waveform.Triangle), 0.01f, 0.05f, 0.7f, 0.05f),
            SoundSynth.Envelope(SoundSynth.Sweep(261.63f, 220f, 0.6f, Waveform.Triangle), 0.01f, 0.1f, 0.6f, 0.3f))));
        return d;
    }
}
