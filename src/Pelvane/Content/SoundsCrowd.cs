using Pelvane.Engine;
using static Pelvane.CrowdDsp;

namespace Pelvane;

/// <summary>
/// The match's own sounds, synthesised once per run on first use: the referee's whistles, the period
/// horn, the crowd, the night court's calls, the cheerleaders' chant, shoes, the music and the murmur.
/// Peaks are set by how loud each sounds in the mix, not by sample value: a whistle is a dense tone where
/// the ear is keenest, so it reads over the crowd at a lower peak than a cheer.
/// </summary>
public static partial class SoundsCrowd
{
    public const float WhistlePeak = 0.42f, HornPeak = 0.38f, MusicPeak = 0.9f, MurmurPeak = 0.44f;

    // thread-safe: the clips may be made ahead on worker threads (ContentWarmup)
    private static readonly Lazy<Sound[]> whistles = new(() => new[]
    {
        Whistle("Whistle0", 3050f, 101, (0f, 0.42f)),
        Whistle("Whistle1", 3180f, 102, (0f, 0.26f)),
        Whistle("Whistle2", 2960f, 103, (0f, 0.62f)),
        Whistle("Whistle3", 3120f, 104, (0f, 0.28f), (0.4f, 0.36f)),
    });
    private static readonly Lazy<Sound> whistleEnd = new(() => Whistle("WhistleEnd", 3080f, 105, (0f, 0.3f), (0.42f, 0.3f), (0.84f, 0.62f)));
    private static readonly Lazy<Sound> horn = new(MakeHorn);
    private static readonly Lazy<Sound[]> shoes = new(() => new[]
    {
        Squeak("Shoe0", 1500f, 2900f, 190f, 201),
        Squeak("Shoe1", 2200f, 3000f, 240f, 202),
        Squeak("Shoe2", 2800f, 1700f, 160f, 203),
    });
    private static readonly Lazy<Sound[]> bones = new(() => new[]
    {
        Clack("ShoeBone0", 2300f, 1150f, 0.034f, 301),
        Clack("ShoeBone1", 2700f, 1400f, 0.026f, 302),
        Clack("ShoeBone2", 1900f, 950f, 0.042f, 303),
    });

    /// <summary>
    /// Pea whistles. 0 is the plain blast for jump balls and outs; the referee picks interventions from
    /// the ones between (never the last), so there are four.
    /// </summary>
    public static Sound[] Whistles => whistles.Value;

    /// <summary>The end of the game: three blasts, the last one long.</summary>
    public static Sound WhistleEnd => whistleEnd.Value;

    /// <summary>The period horn: two detuned saws a major third apart.</summary>
    public static Sound Horn => horn.Value;

    /// <summary>Rubber on maple: short FM chirps between 1.5 and 3 kHz.</summary>
    public static Sound[] Shoes => shoes.Value;

    /// <summary>Skeleton feet: dry double clacks of bone.</summary>
    public static Sound[] ShoesSkeleton => bones.Value;

    /// <summary>Every clip, for the scene and for checks.</summary>
    public static IEnumerable<Sound> All()
    {
        foreach (var s in Whistles) yield return s;
        yield return WhistleEnd;
        yield return Horn;
        foreach (var s in Shoes) yield return s;
        foreach (var s in ShoesSkeleton) yield return s;
        yield return CrowdExcite;
        yield return CrowdFew;
        yield return CrowdGoal;
        yield return CrowdAuuu;
        yield return CrowdDrums;
        foreach (var s in CrowdOverlays) yield return s;
        foreach (var s in GraveyardOverlays) yield return s;
        yield return Cheerleaders;
        yield return DanceLoop;
        yield return Slomo;
        yield return ArenaMurmur;
    }

    /// <summary>Gives the match controller its clips and the scene's sources their default clips.</summary>
    public static void Assign(Game game)
    {
        game.audioClipWhistle = Whistles;
        game.audioClipWhistleEnd = WhistleEnd;
        game.audioClipHorn = Horn;
        game.audioClipsShoes = Shoes;
        game.audioClipsShoesSkeleton = ShoesSkeleton;
        game.audioClipCrowdExcite = CrowdExcite;
        game.audioClipCrowdFew = CrowdFew;
        game.audioClipCrowdGoal = CrowdGoal;
        game.audioClipCrowdAuuu = CrowdAuuu;
        game.audioClipCrowdDrums = CrowdDrums;
        game.audioClipsCrowdOverlays = CrowdOverlays;
        game.audioClipsGraveyardOverlays = GraveyardOverlays;
        game.audioClipCheerleaders = Cheerleaders;
        if (game.audioSourceDance != null) game.audioSourceDance.Clip = DanceLoop;
        if (game.audioSourceSlomo != null) game.audioSourceSlomo.Clip = Slomo;
        if (game.audioSourceAmbience != null) game.audioSourceAmbience.Clip = ArenaMurmur;
    }

    // ---- whistle and horn ----

    private static Sound Whistle(string name, float freq, int seed, params (float At, float Length)[] blasts)
    {
        float end = 0f;
        foreach (var b in blasts) end = MathF.Max(end, b.At + b.Length);
        var buf = Synth.Buffer(end + 0.03f);
        var d = new Dice(seed);
        foreach (var (at, len) in blasts) Blast(buf, at, len, freq * d.Range(0.99f, 1.01f), ref d);
        Synth.Fade(buf, 0f, 0.005f);
        return Synth.ToSound(name, Synth.Normalize(buf, WhistlePeak));
    }

    /// <summary>
    /// One blast: a sine near 3 kHz that the pea interrupts about thirty times a second, so the level
    /// and a little of the pitch warble; it scoops up as the breath arrives and carries some air noise.
    /// </summary>
    private static void Blast(float[] buf, float at, float len, float freq, ref Dice d)
    {
        int i0 = Samples(at), n = Math.Min(buf.Length - i0, Samples(len));
        var air = Synth.BandPass(Synth.Noise(new float[n], 1f, d.Int(1000) + 1), freq, 3f);
        float trill = d.Range(28f, 32f), trillPhase = d.Range(0f, 6.28f);
        double phase = 0;
        for (int k = 0; k < n; k++)
        {
            float t = Seconds(k);
            float tr = MathF.Sin(trillPhase + 2f * MathF.PI * trill * t);
            float f = freq * (1f + 0.012f * tr) * (1f - 0.05f * MathF.Exp(-t / 0.018f));
            float amp = 0.6f + 0.4f * tr;
            float s = (float)Math.Sin(2 * Math.PI * phase) + 0.07f * (float)Math.Sin(4 * Math.PI * phase);
            buf[i0 + k] += amp * s + 0.22f * air[k] * (0.7f + 0.3f * tr);
            phase += f / Rate;
            phase -= Math.Floor(phase);
        }
        var span = new float[n];
        Array.Copy(buf, i0, span, 0, n);
        Envelope(span, 0.012f, 0.035f);
        Array.Copy(span, 0, buf, i0, n);
    }

    private static Sound MakeHorn()
    {
        const float len = 1.2f;
        var b = Synth.Buffer(len);
        // each note is a pair of saws a hair apart, which makes the beating of a real horn
        Saw(b, 220f, 0.5f); Saw(b, 221.1f, 0.4f);
        Saw(b, 277f, 0.45f); Saw(b, 278.2f, 0.35f);
        Synth.Sine(b, 110f, 0.25f);
        Synth.LowPass(b, 2400f);
        Synth.LowPass(b, 3200f);
        Synth.HighPass(b, 60f);
        Shape(b, t => t < 0.05f ? t / 0.05f : 1f - 0.12f * MathF.Min(1f, (t - 0.05f) / 0.4f));
        Envelope(b, 0.008f, 0.16f);
        Synth.Saturate(b, 1.6f);
        return Synth.ToSound("Horn", Synth.Normalize(b, HornPeak));
    }

    /// <summary>Adds a plain saw at a fixed frequency (cheaper than a gliding oscillator).</summary>
    internal static float[] Saw(float[] b, float freq, float amp, float start = 0f, float duration = -1f, float phase = 0f)
    {
        int i0 = Math.Clamp(Samples(start), 0, b.Length);
        int n = duration < 0f ? b.Length - i0 : Math.Min(b.Length - i0, Samples(duration));
        double p = phase, inc = freq / Rate;
        for (int k = 0; k < n; k++)
        {
            b[i0 + k] += amp * (float)(2 * p - 1);
            p += inc;
            if (p >= 1) p -= 1;
        }
        return b;
    }

    // ---- shoes ----

    private static Sound Squeak(string name, float from, float to, float mod, int seed)
    {
        var d = new Dice(seed);
        var b = Synth.Buffer(0.06f);
        double pc = 0, pm = 0;
        for (int k = 0; k < b.Length; k++)
        {
            float t = (float)k / b.Length;
            // the carrier slides with the sole; a low modulator roughens it into rubber
            float fc = from * MathF.Pow(to / from, t);
            float index = 1.6f + 0.8f * MathF.Sin(MathF.PI * t);
            float m = (float)Math.Sin(2 * Math.PI * pm);
            b[k] = (float)Math.Sin(2 * Math.PI * pc + index * m);
            pc += fc / Rate;
            pm += mod * (1f + 0.3f * t) / Rate;
            pc -= Math.Floor(pc); pm -= Math.Floor(pm);
        }
        var grit = Synth.BandPass(Synth.Noise(Synth.Buffer(0.06f), 1f, seed), (from + to) * 0.5f, 2f);
        Synth.Mix(b, grit, 0.25f + 0.1f * d.Next());
        Shape(b, t => 0.75f + 0.25f * MathF.Sin(t * 2f * MathF.PI * 70f));
        Envelope(b, 0.006f, 0.022f);
        return Synth.ToSound(name, Synth.Normalize(b, 0.6f));
    }

    private static Sound Clack(string name, float click, float body, float gap, int seed)
    {
        var b = Synth.Buffer(gap + 0.07f);
        for (int hit = 0; hit < 2; hit++)
        {
            float gain = hit == 0 ? 1f : 0.6f;
            var knock = Synth.Decay(Synth.BandPass(Synth.Noise(Synth.Buffer(0.05f), 1f, seed + hit * 7), click * (1f - 0.08f * hit), 3f), 0.0035f);
            var ring = Synth.Decay(Synth.Sine(Synth.Buffer(0.05f), body * (1f + 0.05f * hit), 0.6f), 0.008f);
            Synth.Mix(knock, ring);
            Envelope(knock, 0.0004f, 0.01f);
            Synth.Mix(b, knock, gain, hit * gap);
        }
        Synth.Fade(b, 0f, 0.005f);
        return Synth.ToSound(name, Synth.Normalize(b, 0.6f));
    }
}
