/*
 * Synthesises three longer clips: the dance loop, the slow-motion effect and the arena murmur.
 * Each property reads a Lazy, whose first use asks ContentWarmup.Clip for the sound, passing a
 * name, a length in seconds and a function that makes it. The Make methods render short one-shot
 * buffers with the helpers, mix them into one long buffer at given times and set the level at the
 * end. The noise and the dice use fixed seeds, so the order and number of random draws shape the
 * result.
 */
using Pelvane.Engine;
using static Pelvane.CrowdDsp;

namespace Pelvane;

public static partial class SoundsCrowd
{
    public const float DanceBpm = 128f;
    public const int DanceBars = 16;

    /// <summary>
    /// One beat is 60 / 128 = 0.469 s and one bar 1.875 s, so 16 bars last 30 s. The lengths given
    /// to Clip below come from the same constants as the buffers.
    /// </summary>
    private const float DanceBeat = 60f / DanceBpm, DanceBar = 4f * DanceBeat, MurmurLoop = 10f, SlomoLength = 2.6f;

    /// <summary>
    /// A Lazy built this way runs its function once even when several threads ask together, and the
    /// others wait. An exception is kept too and thrown again on later reads. MakeSlomo is passed
    /// directly because it returns a Sound; the other two return samples that still need ToSound.
    /// </summary>
    private static readonly Lazy<Sound> dance = new(() => ContentWarmup.Clip("DanceLoop", DanceBars * DanceBar, static () => Synth.ToSound("DanceLoop", MakeDance()))),
        slomo = new(() => ContentWarmup.Clip("Slomo", SlomoLength, MakeSlomo)),
        murmur = new(() => ContentWarmup.Clip("ArenaMurmur", MurmurLoop, static () => Synth.ToSound("ArenaMurmur", MakeMurmur())));

    /// <summary>
    /// The intro and break music: sixteen bars of four-on-the-floor in A minor (30 s at 128 bpm).
    /// Every note ends inside the loop, so it repeats without a seam.
    /// </summary>
    public static Sound DanceLoop => dance.Value;

    /// <summary>Slow motion: a falling whoosh over a low drone.</summary>
    public static Sound Slomo => slomo.Value;

    /// <summary>The arena's bed: a ten-second loop of far voices and room noise.</summary>
    public static Sound ArenaMurmur => murmur.Value;

    // ---- the dance loop ----

    private static readonly float[][] chords =
    {
        new[] { 220f, 261.63f, 329.63f },  // A minor
        new[] { 174.61f, 220f, 261.63f },  // F
        new[] { 261.63f, 329.63f, 392f },  // C
        new[] { 196f, 246.94f, 293.66f },  // G
    };

    /// <summary>
    /// The 16 bars form four sections of four: kick, bass, pad and hats; then clap and pluck join;
    /// then a breakdown without kick and bass; then the peak with the open hat. Each note must end
    /// inside the buffer for the loop to repeat cleanly, so check its length when moving or
    /// stretching one.
    /// </summary>
    private static float[] MakeDance()
    {
        const float beat = DanceBeat, bar = DanceBar, sixteenth = beat / 4f;
        var b = new float[Samples(DanceBars * bar)];
        var d = new Dice(701);

        var kick = Kick();
        var clap = DanceClap();
        var hat = Hat(0.045f, 0.011f, 702);
        var openHat = Hat(0.2f, 0.05f, 703);
        var pads = new float[chords.Length][];
        var bass = new float[chords.Length][];
        var arp = new Dictionary<float, float[]>();
        // Pads and bass notes are rendered once per chord and reused in each bar. The bass plays
        // the chord's first note an octave down, for example 220 / 2 = 110 Hz.
        for (int c = 0; c < chords.Length; c++)
        {
            pads[c] = PadBeat(chords[c], beat);
            bass[c] = BassNote(chords[c][0] / 2f, 0.2f);
        }

        for (int n = 0; n < DanceBars; n++)
        {
            // The four chords repeat every four bars, so the loop ends on G and leads back to A
            // minor.
            int c = n % chords.Length;
            bool breakdown = n is >= 8 and < 12, peak = n >= 12;
            for (int q = 0; q < 4; q++)
            {
                float at = n * bar + q * beat;
                if (!breakdown) Synth.Mix(b, kick, 1f, at);
                // q counts from 0, so the clap falls on the second and fourth beats.
                if (q % 2 == 1 && n >= 4) Synth.Mix(b, clap, breakdown ? 0.35f : 0.55f, at);
                Synth.Mix(b, pads[c], breakdown ? 0.5f : 0.32f, at);
                float off = at + beat * 0.5f;
                // The bass sits half a beat after the kick. Its 0.2 s fit into the remaining 0.234
                // s, so it is over before the next kick.
                if (!breakdown) Synth.Mix(b, bass[c], 0.7f, off);
                Synth.Mix(b, peak ? openHat : hat, peak ? 0.22f : 0.3f, off);
                // ghost hats on the in-between sixteenths
                Synth.Mix(b, hat, 0.08f + 0.05f * d.Next(), at + sixteenth);
                Synth.Mix(b, hat, 0.06f + 0.05f * d.Next(), at + 3f * sixteenth);
            }
            if (n >= 4)
            {
                // the pluck climbs through the chord in sixteenths
                int[] pattern = { 0, 1, 2, 1, 2, 0, 1, 2, 0, 2, 1, 2, 0, 1, 2, 1 };
                for (int s = 0; s < 16; s++)
                {
                    // Notes play one octave above the chord, except steps 6 and 14, which jump
                    // two. In the A minor bar step 6 takes 261.63 * 4 = 1046.5 Hz.
                    float f = chords[c][pattern[s]] * (s % 8 == 6 ? 4f : 2f);
                    // Notes are cached by exact float frequency. That works because equal notes
                    // come from equal table values and factors; 220 Hz, for instance, is shared by
                    // the A minor and F chords.
                    if (!arp.TryGetValue(f, out var note)) arp[f] = note = Pluck(f, sixteenth * 0.92f);
                    Synth.Mix(b, note, (s % 4 == 0 ? 0.16f : 0.1f) * (breakdown ? 1.3f : 1f), n * bar + s * sixteenth);
                }
            }
            if (n == 11)
            {
                // a snare roll lifts the last bar of the breakdown back into the groove
                var snare = DanceSnare();
                // The gain rises evenly from 0.1 at the first step to 0.5 at the last.
                for (int s = 0; s < 16; s++) Synth.Mix(b, snare, 0.1f + 0.4f * s / 15f, n * bar + s * sixteenth);
            }
        }
        // Levels are set after everything is mixed, since the sum of the layers decides the peak.
        Synth.Normalize(b, MusicPeak);
        return Synth.Fade(b, 0.002f, 0.002f);
    }

    private static float[] Kick()
    {
        var b = Synth.Buffer(0.34f);
        // The phase is counted in cycles and advanced by f / Rate per sample. Putting the changing
        // f straight into sin(2 * pi * f * t) would bend the pitch wrongly. The pitch falls from
        // 166 Hz at the start to about 90 Hz after 0.028 s, towards 46 Hz.
        double p = 0;
        for (int k = 0; k < b.Length; k++)
        {
            float t = Seconds(k);
            float f = 46f + 120f * MathF.Exp(-t / 0.028f);
            b[k] = (float)Math.Sin(2 * Math.PI * p) * MathF.Exp(-t / 0.12f);
            p += f / Rate;
        }
        var click = Synth.Decay(Synth.LowPass(Synth.Noise(Synth.Buffer(0.01f), 1f, 711), 3000f), 0.0015f);
        Synth.Mix(b, click, 0.3f);
        return Envelope(b, 0.0005f, 0.04f);
    }

    private static float[] DanceClap()
    {
        var b = Synth.Buffer(0.2f);
        var d = new Dice(721);
        // Four claps start within 6 ms of each other, which thickens them into one hit.
        for (int h = 0; h < 4; h++) Synth.Mix(b, Clap(d.Int(6)), 0.5f, d.Range(0f, 0.006f));
        var room = Synth.Decay(Synth.BandPass(Synth.Noise(Synth.Buffer(0.2f), 1f, 722), 1500f, 0.7f), 0.04f);
        Synth.Mix(b, room, 0.25f);
        return Envelope(b, 0.0005f, 0.05f);
    }

    private static float[] DanceSnare()
    {
        var b = Synth.Decay(Synth.HighPass(Synth.Noise(Synth.Buffer(0.1f), 1f, 731), 1200f), 0.02f);
        Synth.Mix(b, Synth.Decay(Synth.Sine(Synth.Buffer(0.1f), 190f), 0.02f), 0.5f);
        return Envelope(b, 0.0005f, 0.03f);
    }

    private static float[] Hat(float len, float halfLife, int seed)
    {
        var b = Synth.Noise(Synth.Buffer(len), 1f, seed);
        // Two high-pass filters in a row cut the lows more steeply than one. They change b in
        // place, so their return values can be dropped.
        Synth.HighPass(b, 7000f);
        Synth.HighPass(b, 5000f);
        Synth.Decay(b, halfLife);
        return Envelope(b, 0.0005f, len * 0.3f);
    }

    /// <summary>
    /// One beat of the pad, ducked under the kick: it swells after the downbeat and closes just before
    /// the next, so the beats join without a seam and the groove pumps.
    /// </summary>
    private static float[] PadBeat(float[] chord, float beat)
    {
        // One sample shorter than a beat, so a pad never reaches into the next one or past the end
        // of the loop.
        var b = new float[Samples(beat) - 1];
        for (int i = 0; i < chord.Length; i++)
        {
            // Each chord note gets two saws 0.6 % apart, such as 220 and 221.3 Hz, whose slow
            // beating widens the sound. The different phases keep the waves from starting
            // together.
            Saw(b, chord[i], 0.3f, phase: 0.1f * i);
            Saw(b, chord[i] * 1.006f, 0.25f, phase: 0.37f + 0.1f * i);
        }
        Synth.LowPass(b, 1100f);
        Synth.LowPass(b, 1600f);
        Synth.HighPass(b, 120f);
        // The gain starts at zero and reaches about 63 % after 0.09 s, which leaves room for the
        // kick on the beat.
        Shape(b, t => 1f - MathF.Exp(-t / 0.09f));
        return Envelope(b, 0.004f, 0.012f);
    }

    private static float[] BassNote(float freq, float len)
    {
        var b = Synth.Buffer(len);
        Saw(b, freq, 0.6f);
        Synth.Sine(b, freq, 0.6f);
        Synth.LowPass(b, 520f);
        Synth.LowPass(b, 900f);
        Synth.Decay(b, 0.12f);
        return Envelope(b, 0.004f, 0.05f);
    }

    private static float[] Pluck(float freq, float len)
    {
        var b = Synth.Triangle(Synth.Buffer(len), freq, 0.7f);
        Saw(b, freq * 1.003f, 0.25f);
        Synth.LowPass(b, 2600f);
        Synth.Decay(b, 0.04f);
        return Envelope(b, 0.002f, len * 0.4f);
    }

    // ---- slow motion ----

    private static Sound MakeSlomo()
    {
        const float len = SlomoLength;
        var noise = Pink(Synth.Buffer(len), 1f, 741);
        // The frequency falls by equal ratios, from 2600 at t = 0 to 180 at t = 1, which the ear
        // hears as an even glide.
        var whoosh = Sweep(noise, t => 2600f * MathF.Pow(180f / 2600f, t), 1.6f);
        // Rises in a straight line to full level at 0.35 s, then decays. The Max keeps the second
        // factor at 1 during the rise, so the two parts meet without a jump.
        Shape(whoosh, t => MathF.Min(1f, t / 0.35f) * MathF.Exp(-MathF.Max(0f, t - 0.35f) / 0.8f));
        var b = Synth.Buffer(len);
        Synth.Mix(b, whoosh, 1f);
        // the drone: a low fifth that wavers slowly, as if time itself had gone thick
        var drone = Synth.Buffer(len);
        Synth.Sine(drone, 55f, 0.5f);
        Synth.Sine(drone, 82.4f, 0.3f);
        Saw(drone, 110.3f, 0.12f);
        Synth.LowPass(drone, 400f);
        // The level swings between 0.7 and 1 at 0.9 cycles per second.
        Shape(drone, t => 0.85f + 0.15f * MathF.Sin(2f * MathF.PI * 0.9f * t));
        Envelope(drone, 0.3f, 0.9f);
        Synth.Mix(b, drone, 0.7f);
        Envelope(b, 0.01f, 0.3f);
        return Synth.ToSound("Slomo", Synth.Normalize(b, 0.6f));
    }

    // ---- the arena's murmur ----

    private static float[] MakeMurmur()
    {
        // The take is 0.6 s longer than the loop, which gives SeamlessLoop spare material when it
        // brings the result back to 10 s.
        const float loop = MurmurLoop, overlap = 0.6f;
        var d = new Dice(751);
        var take = Pink(Synth.Buffer(loop + overlap), 1f, 752);
        var bed = Formants(take, A, A, 1f, 0.15f);
        // LowPass changes take in place, so this must come after Formants has read the unfiltered
        // noise.
        Synth.Mix(bed, Synth.LowPass(take, 300f), 0.5f);
        Synth.LowPass(bed, 2200f);
        Synth.HighPass(bed, 80f);
        Synth.Normalize(bed, 1f);
        // far conversations: many quiet syllables, dulled by distance
        var voices = Synth.Buffer(loop + overlap);
        for (int i = 0; i < 32; i++)
        {
            float p = d.Next() < 0.4f ? d.Range(190f, 280f) : d.Range(100f, 160f);
            var v = OpenVowels[d.Int(OpenVowels.Length)];
            var s = Syllable(d.Range(0.12f, 0.3f), p, p * d.Range(0.9f, 1.1f), v, OpenVowels[d.Int(OpenVowels.Length)], ref d, d.Range(0.95f, 1.15f), 0.3f, 0.7f);
            // The latest start is 10.3 s and the longest syllable is 0.3 s, so each one fits into
            // the 10.6 s buffer. Raise the 0.3 here if syllables get longer.
            Synth.Mix(voices, s, d.Range(0.1f, 0.25f), d.Range(0f, loop + overlap - 0.3f));
        }
        Synth.LowPass(voices, 1500f);
        Synth.Normalize(voices, 0.5f);
        Synth.Mix(bed, voices);
        // a slow breathing of the room, in whole cycles of the loop
        Shape(bed, t => 0.85f + 0.1f * MathF.Sin(2f * MathF.PI * t / loop) + 0.05f * MathF.Sin(6f * MathF.PI * t / loop + 1f));
        var b = SeamlessLoop(bed, Samples(loop));
        return Synth.Normalize(b, MurmurPeak);
    }
}
