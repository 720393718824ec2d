using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Building blocks for the crowd, the whistles and the music: pink noise, sung syllables through
/// moving formants, claps, raised-cosine envelopes, seamless loops. Everything is seeded.
/// </summary>
internal static class CrowdDsp
{
    public const int Rate = Synth.DefaultRate;

    /// <summary>A small seeded generator, so each clip is the same on every run.</summary>
    public struct Dice
    {
        private uint s;
        public Dice(int seed) { s = (uint)seed * 2654435761u | 1u; Next(); }

        public float Next()
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            return (s >> 8) * (1f / (1 << 24));
        }

        public float Range(float a, float b) => a + (b - a) * Next();
        public int Int(int n) => Math.Min(n - 1, (int)(Next() * n));
        public float Bipolar() => Next() * 2f - 1f;
    }

    /// <summary>The first three formants of a vowel (an adult male voice; scale them up for higher voices).</summary>
    public readonly record struct Vowel(float F1, float F2, float F3);

    public static readonly Vowel A = new(730f, 1090f, 2440f);
    public static readonly Vowel O = new(570f, 840f, 2410f);
    public static readonly Vowel U = new(300f, 870f, 2240f);
    public static readonly Vowel I = new(270f, 2290f, 3010f);
    public static readonly Vowel E = new(530f, 1840f, 2480f);
    public static readonly Vowel Ae = new(660f, 1720f, 2410f);
    public static readonly Vowel[] OpenVowels = { A, O, Ae, E };

    public static float Seconds(int samples) => (float)samples / Rate;
    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Adds pink noise (−3 dB per octave): softer and fuller than white, the base of every crowd.</summary>
    public static float[] Pink(float[] buf, float amp, int seed, float start = 0f, float duration = -1f)
    {
        var d = new Dice(seed);
        int i0 = Math.Clamp(Samples(start), 0, buf.Length);
        int n = duration < 0f ? buf.Length - i0 : Math.Min(buf.Length - i0, Samples(duration));
        float b0 = 0f, b1 = 0f, b2 = 0f;
        for (int k = 0; k < n; k++)
        {
            float w = d.Bipolar();
            b0 = 0.99765f * b0 + w * 0.0990460f;
            b1 = 0.96300f * b1 + w * 0.2965164f;
            b2 = 0.57000f * b2 + w * 1.0526913f;
            buf[i0 + k] += amp * 0.25f * (b0 + b1 + b2 + w * 0.1848f);
        }
        return buf;
    }

    /// <summary>A band-pass with unit gain at its centre; the centre may move while it runs.</summary>
    private struct Resonator
    {
        private double b0, a1, a2, x1, x2, y1, y2;

        public void Set(double centre, double q)
        {
            double w = 2 * Math.PI * Math.Clamp(centre, 20.0, Rate * 0.45) / Rate;
            double alpha = Math.Sin(w) / (2 * Math.Max(q, 0.1));
            double a0 = 1 + alpha;
            b0 = alpha / a0; a1 = -2 * Math.Cos(w) / a0; a2 = (1 - alpha) / a0;
        }

        public float Run(float x)
        {
            double y = b0 * (x - x2) - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return (float)y;
        }
    }

    // coefficients follow a moving centre in small steps; fine enough for glides and much cheaper
    private const int ControlStep = 32;

    /// <summary>Band-passes in place with a centre that follows <paramref name="centre"/>(t), t from 0 to 1.</summary>
    public static float[] Sweep(float[] buf, Func<float, float> centre, float q)
    {
        var r = new Resonator();
        for (int i = 0; i < buf.Length; i++)
        {
            if (i % ControlStep == 0) r.Set(centre(buf.Length > 1 ? (float)i / (buf.Length - 1) : 0f), q);
            buf[i] = r.Run(buf[i]);
        }
        return buf;
    }

    /// <summary>Passes a source through a vowel's three formants; the vowel can move from one to another.</summary>
    public static float[] Formants(float[] src, Vowel from, Vowel to, float scale = 1f, float q = 1f, float glide = 1f)
    {
        var r1 = new Resonator(); var r2 = new Resonator(); var r3 = new Resonator();
        var o = new float[src.Length];
        // a vowel that holds still needs its coefficients once
        bool moving = from != to || glide != 1f;
        for (int i = 0; i < src.Length; i++)
        {
            if (i == 0 || (moving && i % ControlStep == 0))
            {
                float t = src.Length > 1 ? (float)i / (src.Length - 1) : 0f;
                // the whole vowel may also sink or rise (glide), as a disappointed "oo" does
                float s = scale * MathF.Pow(glide, t);
                float f1 = Lerp(from.F1, to.F1, t) * s, f2 = Lerp(from.F2, to.F2, t) * s, f3 = Lerp(from.F3, to.F3, t) * s;
                r1.Set(f1, q * f1 / 90f); r2.Set(f2, q * f2 / 120f); r3.Set(f3, q * f3 / 180f);
            }
            float x = src[i];
            o[i] = r1.Run(x) + 0.55f * r2.Run(x) + 0.22f * r3.Run(x);
        }
        return o;
    }

    /// <summary>
    /// One sung or shouted syllable: a buzzing glottal source with vibrato and breath, through the
    /// formants, under a soft envelope. Pitch glides exponentially.
    /// </summary>
    public static float[] Syllable(float seconds, float pitch, float pitchEnd, Vowel from, Vowel to, ref Dice dice,
        float formantScale = 1f, float breath = 0.15f, float q = 1f, float glide = 1f, float vibrato = 0.012f)
    {
        var src = new float[Math.Max(1, Samples(seconds))];
        AddVoice(src, 0, src.Length, pitch, pitchEnd, ref dice, breath, vibrato);
        return Formants(src, from, to, formantScale, q, glide);
    }

    /// <summary>
    /// Many voices on one syllable, a little apart in time and pitch. They share the formant filter (it
    /// is linear, so filtering the sum is filtering each), which keeps a crowd of voices cheap.
    /// </summary>
    public static void Unison(float[] dst, float at, float seconds, float pitch, float pitchEnd, Vowel from, Vowel to,
        int voices, float gain, ref Dice d, float formantScale = 1f, float detune = 0.015f, float jitter = 0.025f,
        float breath = 0.2f, float q = 0.8f, float glide = 1f, float vibrato = 0.012f, float octaveUp = 0f)
    {
        int n = Math.Max(1, Samples(seconds)), pad = Samples(jitter);
        // two groups of throats: a little smaller and a little larger than the average
        for (int g = 0; g < 2; g++)
        {
            var src = new float[n + 2 * pad];
            int count = g == 0 ? (voices + 1) / 2 : voices / 2;
            if (count == 0) continue;
            for (int v = 0; v < count; v++)
            {
                float p = pitch * (1f + detune * d.Bipolar()) * (d.Next() < octaveUp ? 2f : 1f);
                float bend = pitchEnd / pitch;
                int off = pad + (int)(d.Bipolar() * pad);
                AddVoice(src, off, n, p, p * bend, ref d, breath, vibrato, d.Range(0.6f, 1f));
            }
            var o = Formants(src, from, to, formantScale * (g == 0 ? 0.96f : 1.06f), q, glide);
            Synth.Mix(dst, o, gain / MathF.Sqrt(voices), Math.Max(0f, at - Seconds(pad)));
        }
    }

    /// <summary>Adds one voice's glottal source, already under its envelope, at a sample offset.</summary>
    public static void AddVoice(float[] dst, int offset, int n, float pitch, float pitchEnd, ref Dice dice,
        float breath, float vibrato, float gain = 1f)
    {
        n = Math.Min(n, dst.Length - offset);
        if (n <= 0 || offset < 0) return;
        // a local copy of the dice stays in registers; it goes back at the end
        var dc = dice;
        float phase = dc.Next(), inc = pitch / Rate;
        float vibRate = dc.Range(4.5f, 6.5f), vibPhase = dc.Range(0f, 6.28f), drift = 0f;
        double ratio = Math.Max(pitchEnd, 1f) / Math.Max(pitch, 1f);
        int attack = Math.Max(1, Math.Min(Samples(0.03f), n / 4)), release = Math.Max(1, (int)(n * 0.35f));
        int releaseAt = n - release;
        for (int k = 0; k < n; k++)
        {
            if ((k & (ControlStep - 1)) == 0)
            {
                // pitch, vibrato and a slow wander move in small steps; nobody hears the steps
                drift = Math.Clamp(drift + dc.Bipolar() * 0.002f, -0.01f, 0.01f);
                inc = (float)(pitch * Math.Pow(ratio, (double)k / n) * (1 + vibrato * MathF.Sin(vibPhase + 2f * MathF.PI * vibRate * k / Rate) + drift)) / Rate;
            }
            // the envelope itself is smooth per sample, so the voice never clicks
            float env = k < attack ? Smooth((float)k / attack) : k >= releaseAt ? Smooth((float)(n - 1 - k) / release) : 1f;
            // a saw rounded off by a parabolic sine: a buzz rather than a buzzer
            float round = phase < 0.5f ? 16f * phase * (0.5f - phase) : -16f * (phase - 0.5f) * (1f - phase);
            dst[offset + k] += gain * env * (2f * phase - 1f - 0.35f * round + breath * dc.Bipolar());
            phase += inc;
            if (phase >= 1f) phase -= 1f;
        }
        dice = dc;
    }

    /// <summary>Raised-cosine fade in and out (seconds): smooth at both ends, so nothing clicks.</summary>
    public static float[] Envelope(float[] buf, float attack, float release)
    {
        int a = Math.Min(buf.Length, Samples(attack)), r = Math.Min(buf.Length, Samples(release));
        for (int i = 0; i < a; i++) buf[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / a);
        for (int i = 0; i < r; i++) buf[buf.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / r);
        return buf;
    }

    /// <summary>Multiplies by a gain curve g(t), t in seconds, read every few samples.</summary>
    public static float[] Shape(float[] buf, Func<float, float> gain)
    {
        float g = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            if (i % ControlStep == 0) g = gain(Seconds(i));
            buf[i] *= g;
        }
        return buf;
    }

    private static readonly float[]?[] claps = new float[6][];

    /// <summary>One pair of hands: a few quick bursts and a short room tail. Six variants, built once.</summary>
    public static float[] Clap(int variant)
    {
        variant = ((variant % claps.Length) + claps.Length) % claps.Length;
        if (claps[variant] is { } c) return c;
        var d = new Dice(400 + variant);
        var b = Synth.Noise(Synth.Buffer(0.1f), 1f, 401 + variant);
        float centre = d.Range(1000f, 1700f);
        Synth.BandPass(b, centre, 1.1f);
        float gap = d.Range(0.006f, 0.011f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = Seconds(i);
            // the skin of the palms meets in three quick slaps, then the room rings briefly
            float slaps = 0f;
            for (int k = 0; k < 3; k++)
            {
                float dt = t - k * gap;
                if (dt >= 0f) slaps += MathF.Exp(-dt / 0.0022f) * (1f - 0.2f * k);
            }
            float tail = t > 2 * gap ? 0.45f * MathF.Exp(-(t - 2 * gap) / 0.016f) : 0f;
            float attack = Math.Min(1f, t / 0.0004f);
            b[i] *= attack * (slaps + tail);
        }
        Synth.Fade(b, 0f, 0.01f);
        return claps[variant] = Synth.Normalize(b, 1f);
    }

    /// <summary>Many hands clapping together on one beat: the claps spread a little in time and level.</summary>
    public static void Claps(float[] dst, float at, int hands, float spread, float gain, ref Dice d)
    {
        float each = gain / MathF.Sqrt(Math.Max(1, hands));
        for (int h = 0; h < hands; h++)
            Synth.Mix(dst, Clap(d.Int(6)), each * d.Range(0.5f, 1f), Math.Max(0f, at + d.Bipolar() * spread));
    }

    /// <summary>Adds a few fading copies: a cheap sense of space for the night court.</summary>
    public static float[] Echo(float[] buf, float delay, float gain, int taps)
    {
        var dry = (float[])buf.Clone();
        int d = Samples(delay);
        float g = gain;
        for (int t = 1; t <= taps; t++, g *= gain)
        {
            int off = d * t;
            for (int i = off; i < buf.Length; i++) buf[i] += g * dry[i - off];
        }
        return buf;
    }

    /// <summary>
    /// Turns a take of loopLength + overlap samples into a loop: the overlap is cross-faded (equal power,
    /// the sound is noise-like) into the start, and the loop is turned to begin at a zero crossing.
    /// </summary>
    public static float[] SeamlessLoop(float[] take, int loopLength)
    {
        int ov = take.Length - loopLength;
        if (ov <= 0 || loopLength <= 0) throw new ArgumentException("SeamlessLoop: the take needs an overlap beyond the loop");
        var r = new float[loopLength];
        Array.Copy(take, r, loopLength);
        for (int i = 0; i < ov && i < loopLength; i++)
        {
            float w = (float)i / ov * MathF.PI * 0.5f;
            r[i] = take[i] * MathF.Sin(w) + take[loopLength + i] * MathF.Cos(w);
        }
        // the quietest upward crossing near the start becomes sample 0
        int best = 0;
        float bestAbs = float.MaxValue;
        int search = Math.Min(loopLength, Samples(0.2f));
        for (int k = 1; k < search; k++)
        {
            if (!(r[k - 1] <= 0f && r[k] > 0f)) continue;
            float a = MathF.Max(MathF.Abs(r[k]), MathF.Abs(r[k - 1]));
            if (a < bestAbs) { bestAbs = a; best = k; }
        }
        var o = new float[loopLength];
        for (int i = 0; i < loopLength; i++) o[i] = r[(i + best) % loopLength];
        return o;
    }

    /// <summary>0 to 1 with flat ends (smoothstep): as soft as a raised cosine, without the cosine.</summary>
    public static float Smooth(float x) => x * x * (3f - 2f * x);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Equal-tempered semitones above a frequency.</summary>
    public static float Semi(float baseHz, float semitones) => baseHz * MathF.Pow(2f, semitones / 12f);
}
