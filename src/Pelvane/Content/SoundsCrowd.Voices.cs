/*
 * Synthesises the crowd's reactions, the calls from the stands, the night court's calls and the
 * cheerleaders' chant as sample buffers. A public property reads a Lazy, whose first access passes
 * ContentWarmup.Clip a name, a length and a Make method. The Make method lays voices, claps, tones
 * or noise into a buffer, shapes it, normalises it to a peak and wraps it with Synth.ToSound.
 * Random choices come from a Dice with a fixed seed, passed by ref so that successive helpers draw
 * on one sequence. Several clips take their bed from Roar, whose cached takes are the working
 * state that the Make methods share.
 */
using Pelvane.Engine;
using static Pelvane.CrowdDsp;

namespace Pelvane;

public static partial class SoundsCrowd
{
    /// <summary>
    /// Final peaks for Synth.Normalize, the last level step of a clip. Some clips take a fraction:
    /// the air horn lands at 0.5 × 0.75 = 0.375, the owl and the wolf at 0.5 × 0.8 = 0.4.
    /// </summary>
    public const float CheerPeak = 0.7f, CrowdPeak = 0.55f, FewPeak = 0.45f, OverlayPeak = 0.5f;

    /// <summary>
    /// Lazy's default mode runs each factory once even when threads race for it, and it also keeps
    /// an exception: a Make method that throws will throw again on later reads. The clip names
    /// recur in the Make methods' ToSound calls, so a rename touches both places.
    /// </summary>
    private static readonly Lazy<Sound> excite = new(() => ContentWarmup.Clip("CrowdExcite", ExciteLength, MakeExcite)),
        few = new(() => ContentWarmup.Clip("CrowdFew", FewLength, MakeFew)), goal = new(() => ContentWarmup.Clip("CrowdGoal", GoalLength, MakeGoal)),
        auuu = new(() => ContentWarmup.Clip("CrowdAuuu", AuuuLength, MakeAuuu)), drums = new(() => ContentWarmup.Clip("CrowdDrums", DrumsLength, MakeDrums)),
        cheer = new(() => ContentWarmup.Clip("Cheerleaders", CheerleadersLength, MakeCheerleaders));
    /// <summary>
    /// The group is one Lazy, so reading any overlay brings in all four. Callers get this same
    /// array every time; writing to an element would change it for everybody.
    /// </summary>
    private static readonly Lazy<Sound[]> overlays = new(() => new[]
    {
        ContentWarmup.Clip("CrowdClaps", ClapsLength, MakeClapRhythm), ContentWarmup.Clip("CrowdDefense", DefenseLength, MakeDefense),
        ContentWarmup.Clip("CrowdAirHorn", AirHornLength, MakeAirHorn), ContentWarmup.Clip("CrowdChant", ChantLength, MakeChant),
    });
    private static readonly Lazy<Sound[]> night = new(() => new[]
    {
        ContentWarmup.Clip("NightOwl", OwlLength, MakeOwl), ContentWarmup.Clip("NightWolf", WolfLength, MakeWolf),
        ContentWarmup.Clip("NightCrow", CrowLength, MakeCrow), ContentWarmup.Clip("NightWind", WindLength, MakeWind),
    });
    // the lengths are known before the clips are made, so a run without sound output need not make them
    private const float ExciteLength = 2f, FewLength = 2f, GoalLength = 3f, AuuuLength = 1.2f, DrumsLength = 2.2f;
    /// <summary>
    /// A length must hold its clip's last event. The cheerleaders' closing call starts at 0.08 +
    /// 9.5 × 0.48 = 4.64 s and lasts 1.2 s, so it ends at 5.84 s of the 6.
    /// </summary>
    private const float CheerleadersLength = 6f, ClapsLength = 3.5f, DefenseLength = 3.6f, AirHornLength = 2.8f, ChantLength = 3.6f,
        OwlLength = 2.4f, WolfLength = 3f, CrowLength = 1.5f, WindLength = 2.6f;

    /// <summary>The crowd rising to a shot: a pink-noise swell with shouts on top.</summary>
    public static Sound CrowdExcite => excite.Value;

    /// <summary>A handful of fans: sparse claps and a few voices (the night court's only audience).</summary>
    public static Sound CrowdFew => few.Value;

    /// <summary>The big cheer of a score: roar, a storm of claps and finger whistles.</summary>
    public static Sound CrowdGoal => goal.Value;

    /// <summary>The disappointed "ooh" of a shot off the ring: the vowel and the voices sink together.</summary>
    public static Sound CrowdAuuu => auuu.Value;

    /// <summary>A fan drum in the stands: boom boom, boom-boom-boom.</summary>
    public static Sound CrowdDrums => drums.Value;

    /// <summary>Random calls from the stands during play.</summary>
    public static Sound[] CrowdOverlays => overlays.Value;

    /// <summary>The night court's calls: owl, wolf, crow, wind.</summary>
    public static Sound[] GraveyardOverlays => night.Value;

    /// <summary>The cheerleaders' chant: a group of high voices and claps in time.</summary>
    public static Sound Cheerleaders => cheer.Value;

    // ---- crowd reactions ----

    private static readonly Dictionary<Vowel, float[]> roars = new();
    // each take keeps its own noise seed, so a clip is the same whichever clip is made first
    private static readonly Vowel[] roarVowels = { A, O };
    /// <summary>
    /// Must stay above the longest stretch asked of Roar, now 3.6 s, which leaves 0.4 s of choice
    /// for where the cut begins. A longer request would run out of take and leave its tail
    /// unfilled.
    /// </summary>
    private const float RoarTake = 4f;

    /// <summary>
    /// The wide "ahh" of thousands: pink noise through blurred open-vowel formants. One take per vowel
    /// is built and each clip cuts its own stretch out of it.
    /// </summary>
    private static float[] Roar(float seconds, int seed, Vowel vowel)
    {
        float[]? take;
        // Lookup and build share the lock, so two threads cannot build the same vowel twice or
        // change the dictionary during a read. The copy further down can run outside it because a
        // take is not written again once stored.
        lock (roars)
        {
            if (!roars.TryGetValue(vowel, out take))
            {
                // A gets noise seed 480 and O gets 481. A vowel missing from roarVowels would get
                // 482 plus the number of takes already stored, which depends on build order, so
                // list a new vowel there to keep its clips repeatable.
                int k = Array.IndexOf(roarVowels, vowel);
                var noise = Pink(Synth.Buffer(RoarTake), 1f, 480 + (k >= 0 ? k : roarVowels.Length + roars.Count));
                take = Formants(noise, vowel, vowel, 1.05f, 0.18f);
                // LowPass filters in place, so the vowel must be formed from the noise before this
                // line. The result adds a low rumble beneath the formants.
                Synth.Mix(take, Synth.LowPass(noise, 420f), 0.35f);
                Synth.HighPass(take, 90f);
                roars[vowel] = take;
            }
        }
        var b = Synth.Buffer(seconds);
        // The seed alone decides where the cut starts: a 2 s clip begins somewhere in the first 2
        // s of the 4 s take. Max keeps the range at 1 or more when the clip is as long as the take
        // or longer.
        int start = new Dice(seed).Int(Math.Max(1, take.Length - b.Length));
        int n = Math.Min(b.Length, take.Length - start);
        // Callers scale and shape their roar in place, so they need a copy; handing out the take
        // itself would alter the bed of clips made later.
        Array.Copy(take, start, b, 0, n);
        return b;
    }

    /// <summary>Scatters shouts over a span: small groups calling out together, low and high voices.</summary>
    private static void Shouts(float[] dst, int groups, int voices, float from, float to, float gain, ref Dice d,
        float pitchLow = 115f, float pitchHigh = 260f, float rise = 1.25f)
    {
        // The span limits where shouts start, not where they end. A shout lasts up to 0.6 s, so a
        // caller needs that much room after "to": MakeExcite passes 1.4 s in a 2 s clip.
        for (int i = 0; i < groups; i++)
        {
            // High voices ignore pitchLow and pitchHigh and use their own 220 to 360 Hz range.
            bool high = d.Next() < 0.35f;
            float p = high ? d.Range(220f, 360f) : d.Range(pitchLow, pitchHigh);
            var v = OpenVowels[d.Int(OpenVowels.Length)];
            // Arguments are evaluated left to right, so start, length, pitch rise and gain are
            // drawn in that order. Moving or adding a draw shifts the groups after it and whatever
            // the caller draws next.
            Unison(dst, d.Range(from, to), d.Range(0.25f, 0.6f), p, p * d.Range(1f, rise), v, v, voices, gain * d.Range(0.5f, 1f), ref d,
                high ? 1.15f : 1f, detune: 0.08f, jitter: 0.08f, breath: 0.3f, q: 0.7f);
        }
    }

    private static Sound MakeExcite()
    {
        const float len = ExciteLength;
        var d = new Dice(501);
        var b = Roar(len, 502, A);
        // The swell starts at 0.3, tops out near 1.4 s and eases to about 0.83 at 2 s, because the
        // term added after 1.2 s pushes the sine past its crest.
        Shape(b, t => 0.3f + 0.7f * MathF.Sin(MathF.PI * MathF.Min(1f, t / 1.6f) * 0.5f + (t > 1.2f ? (t - 1.2f) * 0.9f : 0f)));
        Synth.Gain(b, 0.6f);
        Shouts(b, 5, 3, 0.1f, 1.4f, 0.18f, ref d, rise: 1.4f);
        Envelope(b, 0.25f, 0.5f);
        return Synth.ToSound("CrowdExcite", Synth.Normalize(b, CrowdPeak));
    }

    private static Sound MakeFew()
    {
        const float len = FewLength;
        var d = new Dice(511);
        var b = Synth.Gain(Roar(len, 512, O), 0.12f);
        for (int i = 0; i < 11; i++) Synth.Mix(b, Clap(d.Int(6)), d.Range(0.25f, 0.5f), d.Range(0.05f, 1.7f));
        // The three voices are drawn in this order but placed at 0.5, 1.1 and 0.2 s. Reordering
        // the blocks would change the voices themselves, since they share d.
        var woo = Syllable(0.55f, 260f, 420f, U, O, ref d, 1.15f, 0.2f);
        Synth.Mix(b, woo, 0.35f, 0.5f);
        var yeah = Syllable(0.45f, 140f, 175f, Ae, A, ref d, 1f, 0.25f);
        Synth.Mix(b, yeah, 0.3f, 1.1f);
        var hey = Syllable(0.3f, 170f, 185f, E, I, ref d, 1f, 0.3f);
        Synth.Mix(b, hey, 0.22f, 0.2f);
        Envelope(b, 0.08f, 0.3f);
        return Synth.ToSound("CrowdFew", Synth.Normalize(b, FewPeak));
    }

    private static Sound MakeGoal()
    {
        const float len = GoalLength;
        var d = new Dice(521);
        var b = Roar(len, 522, A);
        // Jumps from 0.2 to full in 0.15 s, holds until 1.8 s, then falls to 0.3 at 3 s. The
        // divisor 1.2 is GoalLength minus 1.8, so it has to follow a change of length.
        Shape(b, t => t < 0.15f ? 0.2f + 0.8f * t / 0.15f : t < 1.8f ? 1f : 1f - 0.7f * (t - 1.8f) / 1.2f);
        Synth.Gain(b, 0.55f);
        Shouts(b, 9, 4, 0.02f, 1.9f, 0.22f, ref d, 120f, 300f, 1.3f);
        for (int i = 0; i < 90; i++)
        {
            // The time is drawn first because the gain depends on it: claps after 2.2 s come at
            // half level, so the storm thins out as the roar fades.
            float at = d.Range(0.3f, 2.6f);
            Synth.Mix(b, Clap(d.Int(6)), 0.13f * d.Range(0.4f, 1f) * (at < 2.2f ? 1f : 0.5f), at);
        }
        FingerWhistle(b, 0.35f, 2400f, 3100f, 0.7f, 0.2f, ref d);
        FingerWhistle(b, 1.15f, 2200f, 3300f, 0.55f, 0.16f, ref d);
        Envelope(b, 0.02f, 0.6f);
        return Synth.ToSound("CrowdGoal", Synth.Normalize(b, CheerPeak));
    }

    /// <summary>A fan's two-finger whistle: up, a hold, then down.</summary>
    private static void FingerWhistle(float[] dst, float at, float low, float high, float len, float gain, ref Dice d)
    {
        var w = Synth.Buffer(len);
        double p = 0;
        for (int k = 0; k < w.Length; k++)
        {
            float t = (float)k / w.Length;
            // t is a fraction of the whistle, so the contour stretches with len. For 2400 to 3100
            // Hz over 0.7 s it rises for 0.175 s, holds until 0.49 s and drops to 2040 Hz.
            float f = t < 0.25f ? Lerp(low, high, t / 0.25f) : t < 0.7f ? high : Lerp(high, low * 0.85f, (t - 0.7f) / 0.3f);
            w[k] = (float)Math.Sin(2 * Math.PI * p) + 0.04f * d.Bipolar();
            // p counts cycles. Adding f / Rate per sample keeps the wave continuous while the
            // pitch glides, where a sine of f times t would jump in phase. Dropping whole cycles
            // leaves the sine unchanged and p small.
            p += f * (1f + 0.004f * MathF.Sin(k * 0.002f)) / Rate;
            p -= Math.Floor(p);
        }
        Envelope(w, 0.03f, 0.12f);
        Synth.Mix(dst, w, gain, at);
    }

    private static Sound MakeAuuu()
    {
        const float len = AuuuLength;
        var d = new Dice(531);
        var noise = Pink(Synth.Buffer(len), 1f, 532);
        var b = Formants(noise, U, U, 1.1f, 0.35f, 0.72f);
        Synth.Gain(b, 0.8f);
        Unison(b, 0.05f, len - 0.12f, 160f, 118f, U, O, 14, 0.5f, ref d, 1.05f, detune: 0.2f, jitter: 0.05f, breath: 0.3f, q: 0.7f,
            glide: 0.75f, octaveUp: 0.3f);
        // Rises from silence in 0.15 s, then sinks to 0.4 at the end; 1.05 is AuuuLength minus the
        // 0.15 s rise.
        Shape(b, t => t < 0.15f ? t / 0.15f : 1f - 0.6f * (t - 0.15f) / 1.05f);
        Envelope(b, 0.02f, 0.35f);
        return Synth.ToSound("CrowdAuuu", Synth.Normalize(b, CrowdPeak));
    }

    private static Sound MakeDrums()
    {
        const float len = DrumsLength, beat = 0.4f;
        var b = Synth.Buffer(len);
        float[] hits = { 0f, 1f, 2f, 2.5f, 3f };
        var boom = Tom(105f, 62f, 0.35f, 541);
        // Hits are in beats, so they land at 0, 0.4, 0.8, 1 and 1.2 s. One boom serves all five;
        // at 0.35 s long, the last three overlap and add up. Index 4 is the accented last hit, so
        // it must follow the array if that grows.
        for (int i = 0; i < hits.Length; i++) Synth.Mix(b, boom, i == 4 ? 1f : 0.8f, hits[i] * beat);
        Synth.Mix(b, Synth.Gain(Roar(len, 542, O), 0.08f));
        Envelope(b, 0.002f, 0.3f);
        return Synth.ToSound("CrowdDrums", Synth.Normalize(b, CrowdPeak));
    }

    /// <summary>A big skin drum: a sinking sine with a slap of noise on top.</summary>
    internal static float[] Tom(float from, float to, float len, int seed)
    {
        var b = Synth.Buffer(len);
        double p = 0;
        for (int k = 0; k < b.Length; k++)
        {
            float t = Seconds(k);
            // The pitch falls towards "to" with a 50 ms time constant: from 105 to 62 Hz it has
            // reached about 78 Hz after 0.05 s.
            float f = to + (from - to) * MathF.Exp(-t / 0.05f);
            b[k] = (float)Math.Sin(2 * Math.PI * p) * MathF.Exp(-t / 0.16f);
            p += f / Rate;
        }
        var slap = Synth.Decay(Synth.LowPass(Synth.Noise(Synth.Buffer(0.04f), 1f, seed), 1800f), 0.006f);
        Synth.Mix(b, slap, 0.35f);
        return Envelope(b, 0.001f, 0.05f);
    }

    // ---- overlays: the arena ----

    private static Sound MakeClapRhythm()
    {
        const float len = ClapsLength, beat = 0.4f;
        var d = new Dice(551);
        var b = Synth.Gain(Roar(len, 552, A), 0.14f);
        // clap, clap, clap-clap-clap: twice
        float[] hits = { 0f, 1f, 2f, 2.5f, 3f, 4f, 5f, 6f, 6.5f, 7f };
        foreach (var h in hits) Claps(b, 0.08f + h * beat, 22, 0.018f, 0.9f, ref d);
        // claps are all peak; rounding the peaks off lets them sit as loud as the other calls
        Synth.Saturate(Synth.Normalize(b, 1f), 3f);
        Envelope(b, 0.06f, 0.4f);
        return Synth.ToSound("CrowdClaps", Synth.Normalize(b, OverlayPeak));
    }

    private static Sound MakeDefense()
    {
        const float len = DefenseLength, beat = 0.45f;
        var d = new Dice(561);
        var b = Synth.Gain(Roar(len, 562, O), 0.1f);
        // The hiss and stomp seeds sit two apart, enough for two repeats. A third would reuse
        // seeds (563 + 2 = 565) and start at 0.1 + 2 × 1.8 = 3.7 s, beyond the 3.6 s clip.
        for (int rep = 0; rep < 2; rep++)
        {
            float at = 0.1f + rep * 4f * beat;
            Unison(b, at, 0.28f, 140f, 137f, I, I, 16, 0.4f, ref d, detune: 0.18f, jitter: 0.03f);
            // The 0.07 s delay is the length of the "f" hiss, which fills the beat's start. The
            // vowel ends 0.49 s after the beat, overlapping by 0.03 s the "s" that starts at 0.46
            // s.
            Unison(b, at + beat + 0.07f, 0.42f, 132f, 124f, E, E, 16, 0.48f, ref d, detune: 0.18f, jitter: 0.03f);
            // the consonants come from the crowd as one hiss: "d", "f" and "s"
            Synth.Mix(b, Fricative(0.025f, 600f, 1.2f, 563 + rep), 0.35f, at - 0.01f);
            Synth.Mix(b, Fricative(0.07f, 2200f, 0.8f, 565 + rep), 0.22f, at + beat);
            Synth.Mix(b, Fricative(0.14f, 6200f, 1.5f, 567 + rep), 0.3f, at + beat + 0.46f);
            // two stomps answer
            var stomp = Tom(80f, 48f, 0.3f, 569 + rep);
            Synth.Mix(b, stomp, 0.6f, at + 2f * beat + 0.15f);
            Synth.Mix(b, stomp, 0.6f, at + 3f * beat);
        }
        Envelope(b, 0.05f, 0.3f);
        return Synth.ToSound("CrowdDefense", Synth.Normalize(b, OverlayPeak));
    }

    /// <summary>
    /// Attack and release scale with len, so short and long consonants keep one shape: 7.5 and 12.5
    /// ms for a 25 ms burst, 42 and 70 ms for a 140 ms hiss.
    /// </summary>
    private static float[] Fricative(float len, float centre, float q, int seed)
    {
        var f = Synth.BandPass(Synth.Noise(Synth.Buffer(len), 1f, seed), centre, q);
        return Envelope(f, len * 0.3f, len * 0.5f);
    }

    private static Sound MakeAirHorn()
    {
        const float len = AirHornLength;
        var d = new Dice(571);
        var b = Synth.Buffer(len);
        (float At, float Len)[] blasts = { (0.05f, 0.22f), (0.36f, 0.22f), (0.67f, 0.95f) };
        foreach (var (at, l) in blasts)
        {
            // Each blast gets its own buffer because the filters and the saturation below work in
            // place on a whole buffer; run on b, they would process the earlier blasts again.
            var h = Synth.Buffer(l);
            // a reed horn: a few slightly clashing saws, nasal through one resonance, pushed hard
            Saw(h, 416f, 0.5f); Saw(h, 421f, 0.45f, phase: 0.3f); Saw(h, 524f, 0.35f, phase: 0.6f); Saw(h, 208f, 0.25f);
            Synth.BandPass(h, 1050f, 0.9f);
            Synth.Saturate(h, 2.5f);
            // Has to follow Saturate, which adds new overtones that this filter then trims.
            Synth.LowPass(h, 4500f);
            Envelope(h, 0.015f, 0.05f);
            Synth.Mix(b, h, 0.8f, at);
        }
        // the stands answer the horn
        var answer = Roar(1.3f, 572, A);
        Shape(answer, t => MathF.Min(1f, t / 0.4f));
        Envelope(answer, 0.05f, 0.6f);
        // The answer enters at 1.45 s, under the last blast, which sounds until 1.62 s, and ends
        // at 2.75 s, just inside the clip.
        Synth.Mix(b, answer, 0.25f, 1.45f);
        Shouts(b, 2, 3, 1.5f, 2.1f, 0.1f, ref d);
        Envelope(b, 0.01f, 0.2f);
        // a dense, hard sound: it needs less peak than the others to be as loud
        return Synth.ToSound("CrowdAirHorn", Synth.Normalize(b, OverlayPeak * 0.75f));
    }

    private static Sound MakeChant()
    {
        const float len = ChantLength, beat = 0.42f;
        var d = new Dice(581);
        var b = Synth.Gain(Roar(len, 582, O), 0.1f);
        // "oh - oh - oh - ohh": a rising football chant on a minor tune
        (float Beat, float Len, float Semis, Vowel V)[] notes =
        {
            (0f, 0.38f, 0f, O), (1f, 0.38f, 3f, O), (2f, 0.38f, 5f, O), (3f, 1.1f, 7f, A),
            (5.5f, 0.3f, 5f, O), (6f, 0.9f, 3f, O),
        };
        foreach (var (nb, nl, semis, v) in notes)
        {
            float p = Semi(98f, semis);
            // Beats become seconds here. The note on beat 5.5 lasts until 2.71 s and the next
            // starts at 2.62 s, so they overlap slightly; the last one ends at 3.52 s of 3.6.
            Unison(b, 0.1f + nb * beat, nl, p, p, v, v, 14, 0.37f, ref d, 1.02f, octaveUp: 0.3f, q: 0.75f);
        }
        for (int k = 0; k < 8; k++) Claps(b, 0.1f + k * beat, 10, 0.015f, 0.35f, ref d);
        Envelope(b, 0.05f, 0.4f);
        return Synth.ToSound("CrowdChant", Synth.Normalize(b, OverlayPeak));
    }

    // ---- overlays: the night court ----

    // the owl and the wolf are nearly pure tones: less peak for the same loudness as the rest
    private static Sound MakeOwl()
    {
        const float len = OwlLength;
        var b = Synth.Buffer(len);
        var d = new Dice(591);
        float[] at = { 0.05f, 0.75f, 1.05f, 1.55f };
        // Pairs with "at" by index, and the loop runs over "at", so both arrays need the same
        // number of entries.
        float[] lengths = { 0.42f, 0.22f, 0.24f, 0.4f };
        for (int h = 0; h < at.Length; h++)
        {
            var hoot = Synth.Buffer(lengths[h]);
            double p = 0;
            float f0 = 395f * d.Range(0.98f, 1.02f);
            for (int k = 0; k < hoot.Length; k++)
            {
                float t = (float)k / hoot.Length;
                // Each hoot bends up a little, then sags: about 1% above f0 halfway through and 6%
                // below it at the end, or 399 and 371 Hz for 395 Hz.
                float f = f0 * (1f + 0.04f * MathF.Sin(MathF.PI * t) - 0.06f * t);
                hoot[k] = (float)(Math.Sin(2 * Math.PI * p) + 0.12 * Math.Sin(4 * Math.PI * p));
                p += f / Rate;
            }
            Synth.Mix(hoot, Synth.LowPass(Synth.Noise(Synth.Buffer(lengths[h]), 1f, 592 + h), 700f), 0.15f);
            Envelope(hoot, 0.05f, lengths[h] * 0.55f);
            Synth.Mix(b, hoot, h == 0 || h == 3 ? 0.9f : 0.7f, at[h]);
        }
        // Runs once the hoots are placed, so the repeats fall into the gaps and the 0.45 s left
        // after the last hoot. The Envelope after it fades whatever still rings at the end.
        Echo(b, 0.13f, 0.3f, 3);
        Envelope(b, 0.01f, 0.25f);
        return Synth.ToSound("NightOwl", Synth.Normalize(b, OverlayPeak * 0.8f));
    }

    private static Sound MakeWolf()
    {
        const float len = WolfLength;
        var d = new Dice(601);
        // Half a second shorter than the clip: the howl starts at 0.05 s, which leaves 0.45 s for
        // the echo.
        var src = Synth.Buffer(len - 0.5f);
        double p = 0;
        for (int k = 0; k < src.Length; k++)
        {
            // u is the fraction of the howl and drives the contour, while t in seconds drives the
            // vibrato, so a change of length stretches the glide but keeps the tremble at 5.2 Hz.
            // The pieces must meet: 560 - 20 × 0.45 = 551, where the fall begins.
            float t = Seconds(k), u = t / Seconds(src.Length);
            // rises, holds with a trembling vibrato, falls away
            float f = u < 0.25f ? Lerp(320f, 560f, MathF.Sin(u / 0.25f * MathF.PI * 0.5f))
                : u < 0.7f ? 560f - 20f * (u - 0.25f) : Lerp(551f, 360f, (u - 0.7f) / 0.3f);
            f *= 1f + 0.014f * MathF.Sin(2f * MathF.PI * 5.2f * t) * MathF.Min(1f, t / 0.6f);
            // The second term is a saw read straight from p, so p must stay between 0 and 1; here
            // the wrap below is essential to the waveform, not just to precision.
            src[k] = (float)(0.6 * Math.Sin(2 * Math.PI * p) + 0.4 * (2 * p - 1)) + 0.08f * d.Bipolar();
            p += f / Rate;
            p -= Math.Floor(p);
        }
        var howl = Formants(src, U, O, 1.3f, 0.7f);
        // Gain scales src in place, so this has to come after Formants has read it at full level.
        Synth.Mix(howl, Synth.Gain(src, 0.15f));
        Envelope(howl, 0.25f, 0.8f);
        var b = Synth.Buffer(len);
        Synth.Mix(b, Synth.LowPass(howl, 3000f), 1f, 0.05f);
        Echo(b, 0.17f, 0.35f, 3);
        Envelope(b, 0.01f, 0.3f);
        return Synth.ToSound("NightWolf", Synth.Normalize(b, OverlayPeak * 0.8f));
    }

    private static Sound MakeCrow()
    {
        const float len = CrowLength;
        var d = new Dice(611);
        var b = Synth.Buffer(len);
        float[] at = { 0.03f, 0.38f, 0.75f };
        for (int c = 0; c < at.Length; c++)
        {
            float l = c == 2 ? 0.3f : 0.24f;
            var caw = Synth.Buffer(l);
            double p = 0;
            float f0 = 560f * d.Range(0.95f, 1.05f);
            for (int k = 0; k < caw.Length; k++)
            {
                float t = (float)k / caw.Length;
                // The caw falls from 1.05 to 0.8 of f0, or 588 to 448 Hz when f0 is 560.
                float f = f0 * (1.05f - 0.25f * t);
                // the rasp: the pitch shakes fast and noise rides on the buzz
                float rough = 1f + 0.5f * MathF.Sin(2f * MathF.PI * 63f * Seconds(k));
                caw[k] = (float)(2 * p - 1) * rough + 0.5f * d.Bipolar();
                p += f * (1f + 0.04f * d.Bipolar()) / Rate;
                p -= Math.Floor(p);
            }
            var shaped = Formants(caw, A, Ae, 1.5f, 0.6f);
            Envelope(shaped, 0.012f, l * 0.45f);
            Synth.Mix(b, shaped, 1f - 0.15f * c, at[c]);
        }
        Echo(b, 0.11f, 0.25f, 3);
        Envelope(b, 0.002f, 0.2f);
        return Synth.ToSound("NightCrow", Synth.Normalize(b, OverlayPeak));
    }

    private static Sound MakeWind()
    {
        const float len = WindLength;
        var noise = Pink(Synth.Buffer(len), 1f, 621);
        // Both sweeps need the same unfiltered noise, so the first takes a clone and the second
        // may use up the original. Their t is a fraction of the clip, unlike the seconds that
        // Shape passes.
        var b = Sweep((float[])noise.Clone(), t => t < 0.45f ? Lerp(260f, 880f, t / 0.45f) : Lerp(880f, 340f, (t - 0.45f) / 0.55f), 1.3f);
        // a thin howl where the gust catches the fence
        var howl = Sweep(noise, t => t < 0.45f ? Lerp(540f, 760f, t / 0.45f) : Lerp(760f, 600f, (t - 0.45f) / 0.55f), 22f);
        Synth.Mix(b, howl, 1.5f);
        // A half sine makes one gust that peaks at 1.3 s, and the second factor ripples it between
        // 0.6 and 1.
        Shape(b, t => MathF.Sin(MathF.PI * MathF.Min(1f, t / len)) * (0.8f + 0.2f * MathF.Sin(t * 7.3f)));
        Envelope(b, 0.2f, 0.5f);
        return Synth.ToSound("NightWind", Synth.Normalize(b, OverlayPeak));
    }

    // ---- the cheerleaders ----

    private static Sound MakeCheerleaders()
    {
        const float beat = 0.48f, len = CheerleadersLength;
        var d = new Dice(631);
        var b = Synth.Buffer(len);
        // two bars of "hey! (clap) go, go, go! (clap clap)", then "hey! (clap) wooo!"
        (float Beat, float Len, float Semis, Vowel From, Vowel To, float Gain)[] calls =
        {
            (0f, 0.3f, 0f, Ae, I, 1f), (1.5f, 0.2f, -2f, O, U, 0.8f), (2f, 0.2f, -2f, O, U, 0.8f), (2.5f, 0.34f, 3f, O, U, 1f),
        };
        float[] clapBeats = { 1f, 3f, 3.5f };
        for (int bar = 0; bar < 3; bar++)
        {
            float barAt = 0.05f + bar * 4f * beat;
            // The third bar keeps only the opening "hey" and, through the clap loop's condition,
            // the first clap, which leaves room for the long closing call.
            int lastCall = bar == 2 ? 1 : calls.Length;
            for (int c = 0; c < lastCall; c++)
            {
                var (cb, cl, semis, from, to, gain) = calls[c];
                float at = barAt + cb * beat;
                // The hiss leads the voice by 0.02 s. The 0.05 s lead-in of barAt keeps the first
                // one at 0.03 s instead of before the buffer's start.
                Synth.Mix(b, Fricative(0.03f, 3000f, 1f, 632 + bar), 0.15f * gain, at - 0.02f);
                float p = Semi(330f, semis + (bar == 1 ? 2f : 0f));
                Unison(b, at, cl, p, p * 0.97f, from, to, 7, 0.42f * gain, ref d, 1.22f, jitter: 0.012f, breath: 0.25f, q: 0.9f, vibrato: 0.008f);
            }
            for (int c = 0; c < clapBeats.Length && (bar < 2 || c == 0); c++) Claps(b, barAt + clapBeats[c] * beat, 7, 0.008f, 0.75f, ref d);
        }
        // Beat 9.5 is beat 1.5 of the third bar, where the first "go" falls in the other two. It
        // is placed outside the loop because it glides from 360 to 684 Hz, which the calls table
        // cannot express.
        Unison(b, 0.08f + 9.5f * beat, 1.2f, 360f, 684f, U, O, 7, 0.34f, ref d, 1.22f, detune: 0.03f, jitter: 0.03f, breath: 0.3f,
            q: 0.9f, vibrato: 0.02f);
        Synth.HighPass(b, 120f);
        Envelope(b, 0.01f, 0.35f);
        return Synth.ToSound("Cheerleaders", Synth.Normalize(b, 0.9f));
    }
}
