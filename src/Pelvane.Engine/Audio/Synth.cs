namespace Pelvane.Engine;

public enum Waveform : byte { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// Small mono DSP helpers for building sounds in code. Each works in place on a sample buffer and
/// returns it, so steps chain: <c>Synth.Adsr(Synth.Tone(Synth.Buffer(0.3f), Waveform.Sine, 440), 0.01f, 0.05f, 0.6f, 0.1f)</c>.
/// Noise is seeded, so the same code always builds the same sound.
/// </summary>
public static class Synth
{
    public const int DefaultRate = 44100;

    /// <summary>A silent buffer of this many seconds.</summary>
    public static float[] Buffer(float seconds, int rate = DefaultRate) => new float[Frames(seconds, rate)];

    /// <summary>How many samples <see cref="Buffer"/> makes for <paramref name="seconds"/>.</summary>
    public static int Frames(float seconds, int rate = DefaultRate) => Math.Max(0, (int)MathF.Round(Math.Clamp(seconds, 0f, 600f) * rate));

    /// <summary>Adds an oscillator whose frequency glides exponentially from <paramref name="freq"/> to <paramref name="freqEnd"/>.</summary>
    public static float[] Tone(float[] buf, Waveform wave, float freq, float freqEnd = -1f, float amp = 1f,
        float start = 0f, float duration = -1f, int rate = DefaultRate, int seed = 1)
    {
        if (freqEnd <= 0f) freqEnd = freq;
        var (i0, n) = Span(buf, start, duration, rate);
        double phase = 0;
        uint state = Seed(seed);
        double f0 = Math.Max(freq, 0.01), ratio = Math.Max(freqEnd, 0.01) / f0;
        for (int k = 0; k < n; k++)
        {
            double t = n > 1 ? (double)k / (n - 1) : 0;
            double f = f0 * Math.Pow(ratio, t);
            float s = wave switch
            {
                Waveform.Sine => (float)Math.Sin(2 * Math.PI * phase),
                Waveform.Triangle => (float)(1 - 4 * Math.Abs(phase - 0.5)),
                Waveform.Square => phase < 0.5 ? 1f : -1f,
                Waveform.Saw => (float)(2 * phase - 1),
                _ => NextNoise(ref state),
            };
            buf[i0 + k] += amp * s;
            phase += f / rate;
            phase -= Math.Floor(phase);
        }
        return buf;
    }

    public static float[] Sine(float[] buf, float freq, float amp = 1f, int rate = DefaultRate) => Tone(buf, Waveform.Sine, freq, -1f, amp, rate: rate);
    public static float[] Triangle(float[] buf, float freq, float amp = 1f, int rate = DefaultRate) => Tone(buf, Waveform.Triangle, freq, -1f, amp, rate: rate);

    /// <summary>Adds white noise (seeded).</summary>
    public static float[] Noise(float[] buf, float amp = 1f, int seed = 1, float start = 0f, float duration = -1f, int rate = DefaultRate)
    {
        var (i0, n) = Span(buf, start, duration, rate);
        uint state = Seed(seed);
        for (int k = 0; k < n; k++) buf[i0 + k] += amp * NextNoise(ref state);
        return buf;
    }

    /// <summary>Attack, decay, sustain level, release (seconds); the release ends at the buffer's end.</summary>
    public static float[] Adsr(float[] buf, float attack, float decay, float sustain, float release, int rate = DefaultRate)
    {
        int n = buf.Length;
        int a = Math.Min(n, (int)(Math.Max(0f, attack) * rate));
        int d = Math.Min(n - a, (int)(Math.Max(0f, decay) * rate));
        int r = Math.Min(n - a - d, (int)(Math.Max(0f, release) * rate));
        int relStart = n - r;
        for (int k = 0; k < n; k++)
        {
            float g;
            if (k < a) g = (float)k / a;
            else if (k < a + d) g = 1f - (1f - sustain) * (k - a) / d;
            else g = sustain;
            if (k >= relStart && r > 0) g *= 1f - (float)(k - relStart) / r;
            buf[k] *= g;
        }
        return buf;
    }

    /// <summary>Exponential decay: the level halves every <paramref name="halfLife"/> seconds.</summary>
    public static float[] Decay(float[] buf, float halfLife, int rate = DefaultRate)
    {
        if (halfLife <= 0f) { Array.Clear(buf); return buf; }
        double k = Math.Pow(0.5, 1.0 / (halfLife * rate)), g = 1;
        for (int i = 0; i < buf.Length; i++) { buf[i] *= (float)g; g *= k; }
        return buf;
    }

    /// <summary>Linear fades at both ends (seconds), which also removes clicks.</summary>
    public static float[] Fade(float[] buf, float fadeIn, float fadeOut, int rate = DefaultRate)
    {
        int fi = Math.Min(buf.Length, (int)(Math.Max(0f, fadeIn) * rate));
        int fo = Math.Min(buf.Length, (int)(Math.Max(0f, fadeOut) * rate));
        for (int i = 0; i < fi; i++) buf[i] *= (float)i / fi;
        for (int i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= (float)i / fo;
        return buf;
    }

    /// <summary>One-pole low-pass: softens the top end.</summary>
    public static float[] LowPass(float[] buf, float cutoff, int rate = DefaultRate)
    {
        float a = OnePole(cutoff, rate), y = 0f;
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = y; }
        return buf;
    }

    /// <summary>One-pole high-pass: thins out the bottom end and removes offset.</summary>
    public static float[] HighPass(float[] buf, float cutoff, int rate = DefaultRate)
    {
        float a = OnePole(cutoff, rate), low = 0f;
        for (int i = 0; i < buf.Length; i++) { low += a * (buf[i] - low); buf[i] -= low; }
        return buf;
    }

    /// <summary>A two-pole band-pass around <paramref name="centre"/> Hz; higher q is narrower.</summary>
    public static float[] BandPass(float[] buf, float centre, float q = 1f, int rate = DefaultRate)
    {
        double w = 2 * Math.PI * Math.Clamp(centre, 1f, rate * 0.45f) / rate;
        double alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05f));
        double a0 = 1 + alpha;
        double b0 = alpha / a0, b2 = -alpha / a0, a1 = -2 * Math.Cos(w) / a0, a2 = (1 - alpha) / a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double x = buf[i];
            double y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            buf[i] = (float)y;
        }
        return buf;
    }

    public static float[] Gain(float[] buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
        return buf;
    }

    /// <summary>Gentle saturation that rounds peaks off instead of clipping them.</summary>
    public static float[] Saturate(float[] buf, float drive = 1f)
    {
        float norm = MathF.Tanh(Math.Max(drive, 0.01f));
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) / norm;
        return buf;
    }

    /// <summary>Adds <paramref name="src"/> × gain into <paramref name="dst"/> from <paramref name="at"/> seconds on (cut at the end).</summary>
    public static float[] Mix(float[] dst, float[] src, float gain = 1f, float at = 0f, int rate = DefaultRate)
    {
        int off = Math.Max(0, (int)(at * rate));
        int n = Math.Min(src.Length, dst.Length - off);
        for (int i = 0; i < n; i++) dst[off + i] += src[i] * gain;
        return dst;
    }

    /// <summary>Joins buffers end to end.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var r = new float[n];
        int o = 0;
        foreach (var p in parts) { p.CopyTo(r, o); o += p.Length; }
        return r;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; silence stays silent.</summary>
    public static float[] Normalize(float[] buf, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in buf) if (float.IsFinite(s)) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return buf;
        float g = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] = float.IsFinite(buf[i]) ? buf[i] * g : 0f;
        return buf;
    }

    /// <summary>Wraps a mono buffer as a sound, clamping every sample to [−1, 1].</summary>
    public static Sound ToSound(string name, float[] buf, int rate = DefaultRate)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = float.IsFinite(buf[i]) ? Math.Clamp(buf[i], -1f, 1f) : 0f;
        return new Sound(name, buf, rate);
    }

    private static float OnePole(float cutoff, int rate) =>
        1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, rate * 0.49f) / rate);

    private static (int Start, int Count) Span(float[] buf, float start, float duration, int rate)
    {
        int i0 = Math.Clamp((int)(Math.Max(0f, start) * rate), 0, buf.Length);
        int n = duration < 0f ? buf.Length - i0 : Math.Min(buf.Length - i0, (int)(duration * rate));
        return (i0, Math.Max(0, n));
    }

    private static uint Seed(int seed) => (uint)seed * 2654435761u | 1u;

    private static float NextNoise(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s >> 8) * (2f / (1 << 24)) - 1f;
    }
}
