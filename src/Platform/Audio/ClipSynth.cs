namespace Engine.Audio;

/// <summary>
/// Makes the game's sounds from recipes, so that no sound files ship: blips, clicks, whooshes, thuds,
/// coin chimes and two soft music loops. Same recipe, same samples: each recipe is made once and its
/// clips share the samples. The short sounds are made off the main thread as soon as a clip asks for
/// them; a clip played before they are ready waits for them. The music loops are made only when first played.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 44_100;

    static readonly Dictionary<string, Func<float[]>> s_recipes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["blip"] = () => Blip(880f, 0.09f),
        ["blip-high"] = () => Blip(1320f, 0.08f),
        ["blip-low"] = () => Blip(523f, 0.11f),
        ["click"] = Click,
        ["tick"] = () => Tone(3100f, 3100f, 0.035f, 0.004f, 0.5f, 0f),
        ["tick-low"] = () => Tone(1900f, 1900f, 0.035f, 0.004f, 0.5f, 0f),
        ["pop"] = () => Tone(320f, 980f, 0.12f, 0.03f, 0.7f, 0.15f),
        ["buzz"] = Buzz,
        ["thud"] = Thud,
        ["step"] = Step,
        ["whoosh"] = () => Whoosh(0.38f, 500f, 2600f, 11),
        ["whoosh-up"] = () => Whoosh(0.6f, 300f, 4200f, 23),
        ["coin"] = () => Notes(0.06f, 0.35f, 988f, 1319f),
        ["chime"] = () => Notes(0.08f, 0.5f, 784f, 988f, 1175f, 1568f),
        ["chime-down"] = () => Notes(0.08f, 0.4f, 1175f, 988f, 784f),
        ["thrust"] = () => Whoosh(1.0f, 900f, 900f, 37, loopable: true),
        ["music"] = () => Music(100f, new[] { 0, 9, 5, 7 }, 0.16f),
        ["music-menu"] = () => Music(80f, new[] { 9, 5, 0, 7 }, 0.13f),
    };

    // Seconds of samples each, most of what all the sounds would hold, for screens that may never play them.
    static readonly HashSet<string> s_madeWhenPlayed = new(StringComparer.OrdinalIgnoreCase) { "music", "music-menu" };

    static readonly Dictionary<string, Lazy<float[]>> s_made = new(StringComparer.OrdinalIgnoreCase);

    public static IReadOnlyCollection<string> Recipes => s_recipes.Keys;

    public static bool Has(string recipe) => recipe != null && s_recipes.ContainsKey(recipe);

    /// <summary>A mono clip made by <paramref name="recipe"/>; an unknown recipe logs and gives a short silence.</summary>
    public static AudioClip Create(string recipe, string clipName = null)
    {
        if (recipe == null || !s_recipes.TryGetValue(recipe, out var make))
        {
            Log.Warning($"Audio: no sound recipe '{recipe}'; a short silence stands in.");
            return AudioClip.Create(clipName ?? recipe ?? "silence", new float[SampleRate / 20], 1, SampleRate);
        }
        Lazy<float[]> samples;
        lock (s_made)
        {
            if (!s_made.TryGetValue(recipe, out samples))
            {
                s_made[recipe] = samples = new Lazy<float[]>(() => Clamped(make()), LazyThreadSafetyMode.ExecutionAndPublication);
                if (!s_madeWhenPlayed.Contains(recipe))
                    ThreadPool.QueueUserWorkItem(static s => _ = s.Value, samples, preferLocal: false);
            }
        }
        return AudioClip.Create(clipName ?? recipe, samples, 1, SampleRate);
    }

    static float[] Clamped(float[] d)
    {
        for (int i = 0; i < d.Length; i++) d[i] = float.IsNaN(d[i]) ? 0f : Math.Clamp(d[i], -1f, 1f);
        return d;
    }

    // ----- recipes -----

    static float[] Blip(float freq, float seconds)
    {
        var d = Buffer(seconds);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = Attack(t, 0.004f) * MathF.Exp(-t * 38f);
            float ph = 2f * MathF.PI * freq * t;
            d[i] = env * (0.75f * MathF.Sin(ph) + 0.2f * MathF.Sin(3f * ph));
        }
        return Normalise(d, 0.6f);
    }

    static float[] Tone(float f0, float f1, float seconds, float attack, float level, float vibrato)
    {
        var d = Buffer(seconds);
        double phase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)SampleRate, u = t / seconds;
            float f = f0 + (f1 - f0) * u;
            phase += 2 * Math.PI * f * (1 + vibrato * MathF.Sin(t * 40f) * 0.02f) / SampleRate;
            float env = Attack(t, attack) * (1f - u) * (1f - u);
            d[i] = env * (float)Math.Sin(phase);
        }
        return Normalise(d, level);
    }

    static float[] Click()
    {
        var d = Buffer(0.03f);
        var rng = new Noise(5);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * 260f);
            d[i] = env * (0.6f * rng.Next() + 0.5f * MathF.Sin(2f * MathF.PI * 2200f * t));
        }
        return Normalise(d, 0.55f);
    }

    static float[] Buzz()
    {
        var d = Buffer(0.18f);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = Attack(t, 0.005f) * MathF.Exp(-t * 14f);
            float ph = 2f * MathF.PI * 150f * t;
            // A soft square from its first odd harmonics.
            d[i] = env * (MathF.Sin(ph) + MathF.Sin(3 * ph) / 3f + MathF.Sin(5 * ph) / 5f);
        }
        return Normalise(d, 0.5f);
    }

    static float[] Thud()
    {
        var d = Buffer(0.3f);
        var rng = new Noise(9);
        double phase = 0;
        float low = 0f;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 50f + 90f * MathF.Exp(-t * 25f);
            phase += 2 * Math.PI * f / SampleRate;
            low += 0.08f * (rng.Next() - low);
            d[i] = MathF.Exp(-t * 11f) * (float)Math.Sin(phase) + MathF.Exp(-t * 60f) * low * 2f;
        }
        return Normalise(d, 0.8f);
    }

    // A soft footfall: low noise with a short body thump.
    static float[] Step()
    {
        var d = Buffer(0.07f);
        var rng = new Noise(17);
        float low = 0f;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)SampleRate;
            low += 0.15f * (rng.Next() - low);
            d[i] = MathF.Exp(-t * 65f) * (1.6f * low + 0.35f * MathF.Sin(2f * MathF.PI * 110f * t));
        }
        return Normalise(d, 0.5f);
    }

    /// <summary>Noise through a band filter whose centre glides from <paramref name="f0"/> to <paramref name="f1"/>.</summary>
    static float[] Whoosh(float seconds, float f0, float f1, int seed, bool loopable = false)
    {
        var d = Buffer(seconds);
        var rng = new Noise(seed);
        float lp = 0f, bp = 0f;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)SampleRate, u = t / seconds;
            float fc = f0 + (f1 - f0) * MathF.Sin(u * MathF.PI * 0.5f);
            float k = 2f * MathF.Sin(MathF.PI * Math.Min(fc, 8000f) / SampleRate);
            // State-variable filter, band-pass output.
            float hp = rng.Next() - lp - 0.6f * bp;
            bp += k * hp;
            lp += k * bp;
            float env = loopable ? 1f : MathF.Sin(u * MathF.PI) * MathF.Sin(u * MathF.PI);
            d[i] = env * bp;
        }
        if (loopable) d = Crossfade(d, SampleRate / 20);
        return Normalise(d, 0.6f);
    }

    /// <summary>Bell-like notes one after another, each ringing on.</summary>
    static float[] Notes(float step, float ring, params float[] freqs)
    {
        var d = Buffer(step * (freqs.Length - 1) + ring);
        for (int n = 0; n < freqs.Length; n++)
        {
            int start = (int)(n * step * SampleRate);
            int len = Math.Min(d.Length - start, (int)(ring * SampleRate));
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)SampleRate;
                float ph = 2f * MathF.PI * freqs[n] * t;
                float env = Attack(t, 0.002f) * MathF.Exp(-t * 9f);
                d[start + i] += env * (MathF.Sin(ph) + 0.35f * MathF.Sin(2.76f * ph) * MathF.Exp(-t * 20f) + 0.2f * MathF.Sin(5.4f * ph) * MathF.Exp(-t * 40f));
            }
        }
        return Normalise(d, 0.6f);
    }

    /// <summary>
    /// Four bars of a soft pad with a plucked arpeggio over chord roots given as semitones above C4;
    /// notes that ring past the end wrap to the start, so the loop has no seam.
    /// </summary>
    static float[] Music(float bpm, int[] roots, float level)
    {
        float beat = 60f / bpm;
        int beatsPerChord = 4;
        var d = Buffer(beat * beatsPerChord * roots.Length);
        int n = d.Length;
        int[] triad = { 0, 4, 7 };
        for (int c = 0; c < roots.Length; c++)
        {
            int root = roots[c];
            bool minor = root == 9 || root == 4 || root == 2;
            int third = minor ? 3 : 4;
            int chordStart = (int)(c * beatsPerChord * beat * SampleRate);
            int chordLen = (int)(beatsPerChord * beat * SampleRate);
            // Pad: three soft voices, an octave below the arpeggio, swelling over the bar.
            foreach (int iv in new[] { 0, third, 7 })
            {
                float f = Hz(root + iv - 12);
                for (int i = 0; i < chordLen; i++)
                {
                    float t = i / (float)SampleRate;
                    float u = Math.Min(1f, t / (chordLen / (float)SampleRate));
                    float env = i >= chordLen ? 0f : MathF.Sin(MathF.PI * u) * 0.5f;
                    float ph = 2f * MathF.PI * f * t;
                    d[(chordStart + i) % n] += env * 0.3f * (MathF.Sin(ph) + 0.15f * MathF.Sin(2f * ph));
                }
            }
            // Arpeggio: eighth notes up and down the chord.
            int[] pattern = { 0, 1, 2, 1, 0, 1, 2, 3 };
            for (int k = 0; k < beatsPerChord * 2; k++)
            {
                int idx = pattern[k % pattern.Length];
                int semis = idx == 3 ? 12 : (idx == 1 ? third : triad[idx]);
                float f = Hz(root + semis);
                int start = chordStart + (int)(k * beat * 0.5f * SampleRate);
                int len = (int)(0.6f * SampleRate);
                for (int i = 0; i < len; i++)
                {
                    float t = i / (float)SampleRate;
                    float env = Attack(t, 0.006f) * MathF.Exp(-t * 6f);
                    float ph = 2f * MathF.PI * f * t;
                    d[(start + i) % n] += env * 0.22f * (MathF.Sin(ph) + 0.3f * MathF.Sin(2f * ph) * MathF.Exp(-t * 10f));
                }
            }
        }
        return Normalise(d, Math.Min(0.9f, level * 4f));
    }

    // ----- helpers -----

    static float Hz(int semitonesFromC4) => 261.63f * MathF.Pow(2f, semitonesFromC4 / 12f);

    static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    static float Attack(float t, float seconds) => seconds <= 0f ? 1f : Math.Min(1f, t / seconds);

    static float[] Normalise(float[] d, float peak)
    {
        float max = 0f;
        foreach (var v in d) max = Math.Max(max, Math.Abs(v));
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < d.Length; i++) d[i] *= k;
        }
        return d;
    }

    /// <summary>Blends the tail into the head so that the clip loops without a click.</summary>
    static float[] Crossfade(float[] d, int span)
    {
        span = Math.Min(span, d.Length / 2);
        for (int i = 0; i < span; i++)
        {
            float w = i / (float)span;
            int tail = d.Length - span + i;
            d[i] = d[i] * w + d[tail] * (1f - w);
        }
        // The tail now lives in the head: drop it, so that the end runs straight into the start.
        Array.Resize(ref d, d.Length - span);
        return d;
    }

    /// <summary>Deterministic white noise in -1..1 (xorshift).</summary>
    struct Noise(int seed)
    {
        uint m_state = (uint)seed * 2654435761u | 1u;

        public float Next()
        {
            m_state ^= m_state << 13;
            m_state ^= m_state >> 17;
            m_state ^= m_state << 5;
            return m_state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
