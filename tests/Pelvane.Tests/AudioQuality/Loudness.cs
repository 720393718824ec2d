namespace Pelvane.Tests.AudioQuality;

/// <summary>Level meters for interleaved stereo at 44.1 kHz: peaks, and K-weighted loudness in LUFS.</summary>
internal static class Loudness
{
    public const int Rate = 44100;

    public static float PeakDb(float[] stereo)
    {
        float p = 0f;
        foreach (var s in stereo) p = MathF.Max(p, MathF.Abs(s));
        return Db(p);
    }

    public static float Db(float amplitude) => amplitude <= 0f ? -200f : 20f * MathF.Log10(amplitude);

    /// <summary>Momentary loudness (400 ms windows every 100 ms), from the K-weighted signal.</summary>
    public static float[] Momentary(float[] stereo)
    {
        var l = KWeighted(stereo, 0);
        var r = KWeighted(stereo, 1);
        int win = Rate * 4 / 10, hop = Rate / 10;
        int n = l.Length, count = n < win ? 0 : (n - win) / hop + 1;
        var o = new float[count];
        // running sums of squares make every window cheap
        var cum = new double[n + 1];
        for (int i = 0; i < n; i++) cum[i + 1] = cum[i] + (double)l[i] * l[i] + (double)r[i] * r[i];
        for (int w = 0; w < count; w++)
        {
            double ms = (cum[w * hop + win] - cum[w * hop]) / win;
            o[w] = ms <= 1e-20 ? -200f : (float)(-0.691 + 10 * Math.Log10(ms));
        }
        return o;
    }

    public static float Max(float[] m) => m.Length == 0 ? -200f : m.Max();

    /// <summary>The median of the windows louder than −70 LUFS (the moments a group is heard at all).</summary>
    public static float MedianHeard(float[] m)
    {
        var heard = m.Where(x => x > -70f).OrderBy(x => x).ToArray();
        return heard.Length == 0 ? -200f : heard[heard.Length / 2];
    }

    private static float[] KWeighted(float[] stereo, int channel)
    {
        int n = stereo.Length / 2;
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = stereo[2 * i + channel];
        // the head's shelf above 1.7 kHz, then the low cut at 38 Hz
        double k = Math.Tan(Math.PI * 1681.974450955533 / Rate), q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        Biquad(x, (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        k = Math.Tan(Math.PI * 38.13547087602444 / Rate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        Biquad(x, 1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        return x;
    }

    private static void Biquad(float[] x, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double v = x[i], y = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = v; y2 = y1; y1 = y;
            x[i] = (float)y;
        }
    }

    /// <summary>The longest run of frames, after <paramref name="from"/>, where both channels sit below −100 dBFS.</summary>
    public static int LongestSilence(float[] stereo, int from)
    {
        int best = 0, run = 0;
        for (int f = from; f < stereo.Length / 2; f++)
        {
            bool quiet = MathF.Abs(stereo[2 * f]) < 1e-5f && MathF.Abs(stereo[2 * f + 1]) < 1e-5f;
            run = quiet ? run + 1 : 0;
            best = Math.Max(best, run);
        }
        return best;
    }

    /// <summary>The quietest 20 ms stretch as dB under the whole signal's RMS: a dip in a bed that should hold steady.</summary>
    public static float DeepestDip(float[] stereo, int from)
    {
        int win = Rate / 50, n = stereo.Length / 2;
        double all = 0;
        for (int f = from; f < n; f++) all += stereo[2 * f] * (double)stereo[2 * f];
        all /= Math.Max(1, n - from);
        float worst = 0f;
        for (int w = from; w + win <= n; w += win / 2)
        {
            double s = 0;
            for (int f = w; f < w + win; f++) s += stereo[2 * f] * (double)stereo[2 * f];
            worst = MathF.Min(worst, (float)(10 * Math.Log10(Math.Max(s / win, 1e-20) / all)));
        }
        return worst;
    }

    /// <summary>Writes 32-bit float stereo, for listening and for sox.</summary>
    public static void WriteWav(string path, float[] stereo)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = stereo.Length * 4;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)3); w.Write((short)2); w.Write(Rate); w.Write(Rate * 8); w.Write((short)8); w.Write((short)32);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in stereo) w.Write(s);
    }
}
