using System.Runtime.CompilerServices;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The menus' sounds: a cheerful looping chiptune groove and two soft interface blips, all made in code.
/// </summary>
public static class SoundsMenu
{
    public const int Rate = Synth.DefaultRate;
    /// <summary>A sixteenth note in samples: whole samples keep every note and the loop sample-exact (120 bpm).</summary>
    public const int Sixteenth = 5512;
    public const int Bars = 16;
    public const int BarSamples = 16 * Sixteenth;
    public const int LoopSamples = Bars * BarSamples;
    /// <summary>The music's loudest sample: about −4.4 dBFS, so it sits under the interface sounds.</summary>
    public const float MusicPeak = 0.6f;

    private static Sound? music, focus, back;

    /// <summary>The menus' music: sixteen bars in F major that loop without a seam (32 s).</summary>
    public static Sound Music => music ??= Synth.ToSound("MenuMusic", MakeMusic());

    /// <summary>A soft, very short tick for moving the focus, quieter than the click.</summary>
    public static Sound Focus => focus ??= Synth.ToSound("MenuFocus", MakeFocus());

    /// <summary>A soft short blip that falls: going back.</summary>
    public static Sound Back => back ??= Synth.ToSound("MenuBack", MakeBack());

    // ---- interface blips ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MakeFocus()
    {
        var b = new float[(int)(0.028f * Rate)];
        double p = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // a rounded tick: a sine that drops a little in pitch under a fast decay
            float f = 1700f - 400f * MathF.Min(1f, t / 0.02f);
            float env = MathF.Min(1f, t / 0.0015f) * MathF.Exp(-t / 0.006f);
            b[i] = (float)Math.Sin(p) * env * 0.22f;
            p += 2 * Math.PI * f / Rate;
        }
        Synth.LowPass(b, 5000f);
        return Synth.Fade(b, 0f, 0.004f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MakeBack()
    {
        var b = new float[(int)(0.11f * Rate)];
        double p = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float f = 880f * MathF.Pow(0.5f, MathF.Min(1f, t / 0.08f));
            float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.035f);
            // a triangle under a sine: round, with a little edge
            double ph = p / (2 * Math.PI);
            float tri = (float)(1 - 4 * Math.Abs(ph - Math.Floor(ph) - 0.5));
            b[i] = ((float)Math.Sin(p) * 0.7f + tri * 0.3f) * env * 0.3f;
            p += 2 * Math.PI * f / Rate;
        }
        Synth.LowPass(b, 3000f);
        return Synth.Fade(b, 0f, 0.01f);
    }

    // ---- the music ----

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // four chords per phrase; roots as MIDI notes, then the chord's tones
    private readonly record struct Chord(int Root, int[] Tones);

    private static readonly Chord F = new(41, [65, 69, 72]), C = new(36, [64, 67, 72]), Dm = new(38, [65, 69, 74]), Bb = new(34, [65, 70, 74]);
    private static readonly Chord Gm = new(43, [67, 70, 74]), Am = new(45, [64, 69, 72]), Csus = new(36, [65, 67, 72]);

    private static readonly Chord[] progression = { F, C, Dm, Bb, F, C, Dm, Bb, Gm, Am, Bb, C, F, C, Dm, Bb };

    // the hook: (bar, eighth, length in eighths, MIDI note)
    private static readonly (int Bar, int At, int Len, int Note)[] melody = MakeMelody();

    private static (int, int, int, int)[] MakeMelody()
    {
        var m = new List<(int, int, int, int)>();
        void Bar(int bar, params int[] notes)
        {
            // notes come as (eighth, length, pitch) triples
            for (int i = 0; i + 2 < notes.Length; i += 3) m.Add((bar, notes[i], notes[i + 1], notes[i + 2]));
        }
        int[] b0 = { 0, 1, 72, 1, 1, 69, 2, 1, 72, 3, 2, 77, 5, 1, 76, 6, 1, 77, 7, 1, 79 };
        int[] b1 = { 0, 2, 76, 2, 1, 72, 3, 1, 67, 4, 2, 72, 6, 1, 74, 7, 1, 76 };
        int[] b2 = { 0, 1, 77, 1, 1, 76, 2, 1, 74, 3, 2, 69, 5, 1, 74, 6, 1, 76, 7, 1, 77 };
        int[] b3 = { 0, 3, 74, 3, 1, 72, 4, 2, 70, 6, 1, 69, 7, 1, 67 };
        Bar(0, b0); Bar(1, b1); Bar(2, b2); Bar(3, b3);
        Bar(4, b0); Bar(5, b1);
        Bar(6, 0, 1, 77, 1, 1, 79, 2, 2, 81, 4, 1, 79, 5, 1, 77, 6, 2, 74);
        Bar(7, 0, 3, 77, 3, 1, 76, 4, 1, 74, 5, 1, 72, 6, 2, 74);
        // the bridge climbs in long notes
        Bar(8, 0, 2, 74, 2, 2, 70, 4, 2, 74, 6, 2, 79);
        Bar(9, 0, 2, 76, 2, 2, 72, 4, 2, 76, 6, 2, 81);
        Bar(10, 0, 3, 77, 3, 1, 74, 4, 2, 77, 6, 2, 82);
        Bar(11, 0, 2, 79, 2, 1, 76, 3, 1, 72, 4, 1, 76, 5, 1, 79, 6, 2, 84);
        Bar(12, b0); Bar(13, b1); Bar(14, b2);
        // the turn back to the top: it rests before the loop begins again
        Bar(15, 0, 2, 74, 2, 2, 72, 4, 1, 70, 5, 1, 72);
        return [.. m];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] MakeMusic()
    {
        // one bar more than the loop: the tails of the last bar fold back over the first
        var mix = new float[LoopSamples + BarSamples];
        var lead = new float[mix.Length];
        var cache = new Dictionary<long, float[]>();
        float[] Note(int kind, int midi, int len, Func<float[]> make)
        {
            long key = ((long)kind << 40) | ((long)midi << 24) | (uint)len;
            if (!cache.TryGetValue(key, out var n)) cache[key] = n = make();
            return n;
        }

        var kick = Kick();
        var snare = Snare();
        var hat = Hat(0.03f, 801);
        var openHat = Hat(0.11f, 802);
        int eighth = 2 * Sixteenth;

        for (int bar = 0; bar < Bars; bar++)
        {
            var ch = progression[bar];
            int at = bar * BarSamples;
            bool bridge = bar is >= 8 and < 12;
            bool intro = bar < 2;

            // drums: kick on one and three (and a push before three), snare on two and four
            for (int q = 0; q < 4; q++)
            {
                int beat = at + q * 4 * Sixteenth;
                if (q % 2 == 0 && !(bridge && q == 2)) Add(mix, kick, beat, 0.85f);
                if (q == 3 && bar % 2 == 1 && !bridge) Add(mix, kick, beat + 2 * Sixteenth, 0.55f);
                if (q % 2 == 1) Add(mix, snare, beat, bridge ? 0.42f : 0.5f);
                for (int e = 0; e < 2; e++)
                    Add(mix, e == 1 && q == 3 && bar % 4 == 3 ? openHat : hat, beat + e * eighth, e == 0 ? 0.16f : 0.24f);
            }
            if (bar == 11 || bar == 15)
            {
                // a little roll into the next part (the last one runs into the top of the loop)
                for (int s = 12; s < 16; s++) Add(mix, snare, at + s * Sixteenth, 0.18f + 0.07f * (s - 12));
            }

            // bass: a bouncing eighth-note line on the root, its octave and fifth
            int[] steps = { 0, 0, 12, 0, 7, 0, 12, 7 };
            for (int e = 0; e < 8; e++)
            {
                int n = ch.Root + steps[e];
                if (bridge && e % 2 == 1) continue;
                int len = bridge ? 2 * eighth - 600 : eighth - 900;
                Add(mix, Note(0, n, len, () => Bass(Hz(n), len)), at + e * eighth, 0.5f);
            }

            // harmony: a pulse arpeggio in the verses, held chords over the bridge
            if (bridge)
            {
                for (int i = 0; i < 3; i++)
                {
                    int n = ch.Tones[i];
                    Add(mix, Note(1, n, BarSamples, () => Pad(Hz(n), BarSamples, i)), at, 0.11f);
                }
            }
            else if (!intro || bar == 1)
            {
                int[] order = { 0, 1, 2, 1 };
                for (int s = 0; s < 16; s++)
                {
                    int n = ch.Tones[order[s % 4]] + (s % 8 >= 4 ? 12 : 0);
                    Add(mix, Note(2, n, Sixteenth, () => Arp(Hz(n), Sixteenth)), at + s * Sixteenth, s % 4 == 0 ? 0.1f : 0.07f);
                }
            }
        }

        foreach (var (bar, e8, len, note) in melody)
        {
            int n = note, samples = len * eighth - 700;
            Add(lead, Note(3, n, samples, () => Lead(Hz(n), samples)), bar * BarSamples + e8 * eighth, 0.3f);
        }
        // a dotted-eighth echo gives the hook some room
        Echo(lead, 3 * Sixteenth, 0.32f, 0.55f);
        for (int i = 0; i < mix.Length; i++) mix[i] += lead[i];

        // fold the extra bar over the first, so the last notes ring on across the seam
        for (int i = 0; i < BarSamples; i++) mix[i] += mix[LoopSamples + i];
        var loop = mix; // from here on only its first LoopSamples count

        HighPass(loop, LoopSamples, 25f);
        Soften(loop, LoopSamples);
        float peak = 0f;
        for (int i = 0; i < LoopSamples; i++) peak = MathF.Max(peak, MathF.Abs(loop[i]));
        float gain = peak > 1e-9f ? MusicPeak / peak : 1f;
        // begin a moment before the downbeat, where only tails ring, at their quietest upward zero
        // crossing: the loop then starts and ends at zero and stays continuous across the join
        int best = LoopSamples - 1;
        float bestLevel = float.MaxValue;
        for (int i = LoopSamples - (int)(0.012f * Rate); i < LoopSamples; i++)
        {
            float a = loop[i - 1], b = loop[i];
            if (!(a <= 0f && b > 0f)) continue;
            float level = MathF.Max(-a, b);
            if (level < bestLevel) { bestLevel = level; best = i; }
        }
        var turned = new float[LoopSamples];
        for (int i = best; i < LoopSamples; i++) turned[i - best] = loop[i] * gain;
        for (int i = 0; i < best; i++) turned[LoopSamples - best + i] = loop[i] * gain;
        turned[0] = 0f;
        turned[LoopSamples - 1] = 0f;
        return turned;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(float[] dst, float[] src, int at, float gain)
    {
        int n = Math.Min(src.Length, dst.Length - at);
        for (int i = 0; i < n; i++) dst[at + i] += src[i] * gain;
    }

    /// <summary>Removes any drift below the bass, over the first n samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void HighPass(float[] b, int n, float cutoff)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate), low = 0f;
        for (int i = 0; i < n; i++) { low += a * (b[i] - low); b[i] -= low; }
    }

    /// <summary>A gentle tilt off the very top and a soft knee on peaks: warm rather than bright.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Soften(float[] b, int n)
    {
        float lp = 0f, a = 1f - MathF.Exp(-2f * MathF.PI * 9000f / Rate);
        for (int i = 0; i < n; i++)
        {
            lp += a * (b[i] - lp);
            float x = lp * 0.9f;
            b[i] = x / (1f + MathF.Abs(x) * 0.25f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Echo(float[] b, int delay, float feedback, float wet)
    {
        // a feedback delay with a darkening repeat; runs on the whole bus once
        var line = new float[delay];
        float lp = 0f;
        int k = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float d = line[k];
            lp += 0.35f * (d - lp);
            line[k] = b[i] + lp * feedback;
            b[i] += lp * wet;
            if (++k == delay) k = 0;
        }
    }

    // ---- voices ----

    /// <summary>A band-limited pulse (PolyBLEP), so high notes do not alias into a buzz.</summary>
    private static float Pulse(double phase, double inc, double duty)
    {
        double v = phase < duty ? 1.0 : -1.0;
        v += Blep(phase, inc);
        double p2 = phase - duty;
        if (p2 < 0) p2 += 1;
        v -= Blep(p2, inc);
        return (float)v;
    }

    private static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Attack, decay to a sustain level, release at the end: gentle so nothing clicks.</summary>
    private static float Env(int i, int n, int attack, int decay, float sustain, int release)
    {
        float g = i < attack ? (float)i / attack : i < attack + decay ? 1f - (1f - sustain) * (i - attack) / decay : sustain;
        int r = n - i;
        if (r < release) g *= (float)r / release;
        return g;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LowPass2(float[] b, float cutoff)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate), y1 = 0f, y2 = 0f;
        for (int i = 0; i < b.Length; i++) { y1 += a * (b[i] - y1); y2 += a * (y1 - y2); b[i] = y2; }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Lead(float freq, int n)
    {
        var b = new float[n + (int)(0.04f * Rate)];
        double phase = 0, vib = 0, inc = freq / Rate;
        int attack = (int)(0.006f * Rate), decay = (int)(0.12f * Rate), release = (int)(0.04f * Rate);
        int vibStart = (int)(0.18f * Rate);
        for (int i = 0; i < b.Length; i++)
        {
            // vibrato creeps in on the long notes
            if ((i & 31) == 0)
            {
                float depth = i > vibStart ? MathF.Min(1f, (i - vibStart) / (0.2f * Rate)) * 0.005f : 0f;
                inc = freq * (1 + depth * Math.Sin(vib)) / Rate;
            }
            vib += 2 * Math.PI * 5.5 / Rate;
            float env = Env(i, b.Length, attack, decay, 0.7f, release);
            b[i] = (Pulse(phase, inc, 0.5) * 0.6f + Pulse(phase, inc, 0.25) * 0.4f) * env;
            phase += inc;
            if (phase >= 1) phase -= 1;
        }
        LowPass2(b, 2600f);
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Arp(float freq, int n)
    {
        var b = new float[n];
        double phase = 0, inc = freq / Rate;
        int attack = (int)(0.002f * Rate), decay = (int)(0.05f * Rate), release = (int)(0.02f * Rate);
        for (int i = 0; i < n; i++)
        {
            b[i] = Pulse(phase, inc, 0.125) * Env(i, n, attack, decay, 0.25f, release);
            phase += inc;
            if (phase >= 1) phase -= 1;
        }
        LowPass2(b, 1900f);
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Pad(float freq, int n, int voice)
    {
        var b = new float[n];
        double p1 = 0.13 * voice, p2 = 0.41 + 0.1 * voice, i1 = freq / Rate, i2 = freq * 1.004 / Rate;
        int attack = (int)(0.25f * Rate), release = (int)(0.3f * Rate);
        for (int i = 0; i < n; i++)
        {
            float env = Env(i, n, attack, 1, 1f, release);
            b[i] = (Pulse(p1, i1, 0.5) + Pulse(p2, i2, 0.5)) * 0.5f * env;
            p1 += i1; if (p1 >= 1) p1 -= 1;
            p2 += i2; if (p2 >= 1) p2 -= 1;
        }
        LowPass2(b, 1300f);
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Bass(float freq, int n)
    {
        var b = new float[n];
        double phase = 0, inc = freq / Rate;
        int attack = (int)(0.003f * Rate), decay = (int)(0.1f * Rate), release = (int)(0.03f * Rate);
        for (int i = 0; i < n; i++)
        {
            double ph = phase;
            float tri = (float)(1 - 4 * Math.Abs(ph - 0.5));
            float sq = Pulse(phase, inc, 0.5);
            b[i] = (tri * 0.8f + sq * 0.2f) * Env(i, n, attack, decay, 0.6f, release);
            phase += inc;
            if (phase >= 1) phase -= 1;
        }
        LowPass2(b, 900f);
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Kick()
    {
        var b = new float[(int)(0.22f * Rate)];
        double p = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float f = 48f + 110f * MathF.Exp(-t / 0.025f);
            float env = MathF.Min(1f, t / 0.001f) * MathF.Exp(-t / 0.09f);
            double ph = p - Math.Floor(p);
            float tri = (float)(1 - 4 * Math.Abs(ph - 0.5));
            b[i] = ((float)Math.Sin(2 * Math.PI * p) * 0.7f + tri * 0.3f) * env;
            p += f / Rate;
        }
        return Synth.Fade(b, 0f, 0.02f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Snare()
    {
        var b = new float[(int)(0.16f * Rate)];
        uint s = 0x9E3779B9u;
        double p = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            float noise = (s >> 8) * (2f / (1 << 24)) - 1f;
            float body = (float)Math.Sin(2 * Math.PI * p) * MathF.Exp(-t / 0.03f);
            p += (180f + 60f * MathF.Exp(-t / 0.01f)) / Rate;
            b[i] = (noise * 0.6f * MathF.Exp(-t / 0.045f) + body * 0.5f) * MathF.Min(1f, t / 0.001f);
        }
        Synth.BandPass(b, 2200f, 0.6f);
        Synth.Gain(b, 2.2f);
        return Synth.Fade(b, 0f, 0.03f);
    }

    private static float[] Hat(float len, int seed)
    {
        var b = Synth.Noise(Synth.Buffer(len), 1f, seed);
        Synth.HighPass(b, 6000f);
        Synth.HighPass(b, 4000f);
        LowPass2(b, 11000f);
        Synth.Decay(b, len * 0.25f);
        return Synth.Fade(b, 0.0005f, len * 0.3f);
    }
}
