/*
 * Analyses the samples of the SoundsCrowd clips by number: peak, level over time and the power of
 * single frequencies. Envelope turns a clip into one level per block, Blasts counts separate
 * bursts from those levels, and PowerAt probes one frequency, so a pitch or trill is found by
 * trying a range and keeping the strongest. The last two tests start a match instead and check
 * that the clips reach the game's fields and the voices that are sounding.
 */
using Pelvane.Engine;
using Pelvane.Tests.Match;

namespace Pelvane.Tests.Crowd;

public class CrowdClipTests
{
    private static float Peak(Sound s)
    {
        float m = 0f;
        foreach (var v in s.Samples) m = MathF.Max(m, MathF.Abs(v));
        return m;
    }

    private static float Rms(Sound s)
    {
        double sum = 0;
        foreach (var v in s.Samples) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Samples.Length));
    }

    /// <summary>Power of one frequency over a stretch (Goertzel).</summary>
    private static double PowerAt(float[] x, int from, int count, double freq, int rate)
    {
        // w is the turn per sample of the probed frequency, and s1 and s2 keep the last two
        // outputs of the recursion. For a steady tone the result grows with the square of count,
        // so only powers taken over equal counts can be compared.
        double w = 2 * Math.PI * freq / rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        // from + count must not pass the end of x, or the indexing throws.
        for (int i = from; i < from + count; i++)
        {
            double s0 = x[i] + c * s1 - s2;
            s2 = s1; s1 = s0;
        }
        return s1 * s1 + s2 * s2 - c * s1 * s2;
    }

    /// <summary>Level in 5 ms blocks.</summary>
    private static float[] Envelope(Sound s, float block = 0.005f)
    {
        // A block must span at least one sample, or the division fails. Samples left over after
        // the last whole block are dropped.
        int n = (int)(block * s.Rate), blocks = s.Samples.Length / n;
        var e = new float[blocks];
        for (int b = 0; b < blocks; b++)
        {
            double sum = 0;
            for (int i = 0; i < n; i++) sum += s.Samples[b * n + i] * s.Samples[b * n + i];
            e[b] = (float)Math.Sqrt(sum / n);
        }
        return e;
    }

    /// <summary>
    /// Two thresholds keep a trill from being counted twice: a blast begins above 30 % of the peak
    /// and ends only below 5 %. Levels of 1, 0.2, 0.8, 0.01, 0.9 give two blasts, as only the 0.01
    /// ends one. The clip must fill at least one 10 ms block, since Max throws on an empty array.
    /// </summary>
    private static int Blasts(Sound s)
    {
        var e = Envelope(s, 0.01f);
        float peak = e.Max();
        int count = 0;
        bool on = false;
        foreach (var v in e)
        {
            if (!on && v > 0.3f * peak) { on = true; count++; }
            else if (on && v < 0.05f * peak) on = false;
        }
        return count;
    }

    [Fact]
    public void Every_clip_is_finite_audible_within_full_scale_and_starts_and_ends_silent()
    {
        var names = new HashSet<string>();
        foreach (var s in SoundsCrowd.All())
        {
            Assert.True(s.Samples.Length > 0, s.Name);
            // Other tests find clips and played sounds by name, so a shared name would make them
            // ambiguous.
            Assert.True(names.Add(s.Name), "two clips are called " + s.Name);
            Assert.All(s.Samples, v => Assert.True(float.IsFinite(v), s.Name));
            float peak = Peak(s);
            Assert.InRange(peak, 0.15f, 1f);
            // nothing clicks at either end
            Assert.True(MathF.Abs(s.Samples[0]) < 0.02f, s.Name + " starts with a click");
            Assert.True(MathF.Abs(s.Samples[^1]) < 0.02f, s.Name + " ends with a click");
        }
    }

    public static TheoryData<string, float, float> Lengths => new()
    {
        { "WhistleEnd", 1.3f, 1.6f }, { "Horn", 1.1f, 1.3f },
        { "CrowdExcite", 1.8f, 2.2f }, { "CrowdFew", 1.8f, 2.2f }, { "CrowdGoal", 2.8f, 3.2f }, { "CrowdAuuu", 1.1f, 1.3f },
        { "CrowdClaps", 2f, 4f }, { "CrowdDefense", 2f, 4f }, { "CrowdAirHorn", 2f, 4f }, { "CrowdChant", 2f, 4f },
        { "NightOwl", 1f, 3f }, { "NightWolf", 1f, 3f }, { "NightCrow", 1f, 3f }, { "NightWind", 1f, 3f },
        { "Cheerleaders", 5.8f, 6.2f }, { "Shoe0", 0.05f, 0.07f }, { "Shoe1", 0.05f, 0.07f }, { "Shoe2", 0.05f, 0.07f },
        { "ArenaMurmur", 9.9f, 10.1f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Clips_last_as_long_as_their_moment(string name, float min, float max)
    {
        // Single fails for a missing clip as well as for a name used twice.
        var s = Assert.Single(SoundsCrowd.All(), c => c.Name == name);
        Assert.InRange(s.Length, min, max);
    }

    [Fact]
    public void The_whistles_are_trilling_pea_whistles_with_single_double_and_triple_blasts()
    {
        var w = SoundsCrowd.Whistles;
        // interventions draw from [1, n - 1): there must be at least one to draw
        Assert.True(w.Length >= 3);
        foreach (var s in w.Append(SoundsCrowd.WhistleEnd))
        {
            Assert.InRange(s.Length, 0.25f, s == SoundsCrowd.WhistleEnd ? 1.6f : 0.85f);
            // inside a blast: the loudest 10 ms, then 50 ms from there
            var env = Envelope(s, 0.01f);
            int n = s.Rate / 20;
            // Blocks are 10 ms long, so the block index times Rate / 100 is a sample index: block
            // 12 begins at 0.12 s. The Min pulls the start back when fewer than 50 ms remain.
            int mid0 = Math.Min(Array.IndexOf(env, env.Max()) * s.Rate / 100, s.Samples.Length - n);
            // the pitch: the strongest frequency between 1.5 and 6 kHz
            double best = 0, bestF = 0;
            // A stretch of 50 ms resolves about 1 / 0.05 = 20 Hz, so steps of 20 do not jump over
            // a peak.
            for (double f = 1500; f <= 6000; f += 20)
            {
                double p = PowerAt(s.Samples, mid0, Math.Min(n, s.Samples.Length), f, s.Rate);
                if (p > best) { best = p; bestF = f; }
            }
            Assert.InRange(bestF, 2900, 3300);
        }
        // the pea's trill: the level itself swings about thirty times a second
        var fine = Envelope(w[2], 0.001f);
        // The first and last 60 ms are cut off, so the rise and fall of the blast do not count as
        // trill.
        var body = fine.Skip(60).Take(fine.Length - 120).ToArray();
        float mean = body.Average();
        // Without the mean taken off, the constant part of the level would leak into the lowest
        // frequencies tried and could win over the trill.
        var centred = body.Select(v => v - mean).ToArray();
        double trillBest = 0, trillF = 0;
        for (double f = 10; f <= 80; f += 1)
        {
            double p = PowerAt(centred, 0, centred.Length, f, 1000);
            if (p > trillBest) { trillBest = p; trillF = f; }
        }
        Assert.InRange(trillF, 26, 34);

        Assert.Equal(1, Blasts(w[0]));
        Assert.Equal(2, Blasts(w[3]));
        Assert.Equal(3, Blasts(SoundsCrowd.WhistleEnd));
    }

    [Fact]
    public void The_horn_sounds_its_two_notes()
    {
        var h = SoundsCrowd.Horn;
        // Starts a quarter of a second in, past the onset, and uses the same half second for all
        // three powers so that they compare.
        int from = h.Rate / 4, n = h.Rate / 2;
        double a = PowerAt(h.Samples, from, n, 220, h.Rate), cs = PowerAt(h.Samples, from, n, 277, h.Rate);
        // 250 Hz lies between the two notes and serves as the control: noise spread evenly would
        // give all three about the same power.
        double between = PowerAt(h.Samples, from, n, 250, h.Rate);
        Assert.True(a > 20 * between && cs > 20 * between);
    }

    [Fact]
    public void The_loops_join_without_a_seam()
    {
        var dance = SoundsCrowd.DanceLoop;
        // sixteen whole bars, so the groove comes round on the beat
        float bars = dance.Length / (4f * 60f / SoundsCrowd.DanceBpm);
        Assert.Equal(SoundsCrowd.DanceBars, bars, 3);
        Assert.InRange(dance.Length, 28f, 32f);
        foreach (var loop in new[] { dance, SoundsCrowd.ArenaMurmur })
        {
            var x = loop.Samples;
            float maxStep = 0f;
            // The largest step between neighbouring samples is the yardstick for the join, which
            // may jump by no more than half of it plus a tiny slack.
            for (int i = 1; i < x.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(x[i] - x[i - 1]));
            float joinStep = MathF.Abs(x[0] - x[^1]);
            Assert.True(MathF.Abs(x[0]) < 0.02f && MathF.Abs(x[^1]) < 0.02f, loop.Name);
            Assert.True(joinStep <= maxStep * 0.5f + 1e-4f, loop.Name + " jumps where it wraps");
        }
        // the murmur is a bed without holes: its quietest second is not far below its loudest
        var env = Envelope(SoundsCrowd.ArenaMurmur, 1f);
        Assert.True(env.Min() > 0.5f * env.Max());
    }

    [Fact]
    public void The_match_scene_hands_every_clip_to_the_game_and_its_sources()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        Assert.Same(SoundsCrowd.Whistles, g.audioClipWhistle);
        Assert.NotNull(g.audioClipWhistleEnd);
        Assert.NotNull(g.audioClipHorn);
        Assert.NotNull(g.audioClipCrowdExcite);
        Assert.NotNull(g.audioClipCrowdFew);
        Assert.NotNull(g.audioClipCrowdGoal);
        Assert.NotNull(g.audioClipCrowdAuuu);
        Assert.NotNull(g.audioClipCrowdDrums);
        Assert.NotNull(g.audioClipCheerleaders);
        Assert.Equal(3, g.audioClipsShoes.Length);
        Assert.Equal(3, g.audioClipsShoesSkeleton.Length);
        Assert.InRange(g.audioClipsCrowdOverlays.Length, 3, 4);
        Assert.Equal(4, g.audioClipsGraveyardOverlays.Length);
        Assert.Same(SoundsCrowd.DanceLoop, g.audioSourceDance!.Clip);
        Assert.True(g.audioSourceDance.Loop);
        Assert.Same(SoundsCrowd.Slomo, g.audioSourceSlomo!.Clip);
        // the arena murmurs from the first frame
        Assert.Same(SoundsCrowd.ArenaMurmur, g.audioSourceAmbience!.Clip);
        // Having the clip on the source does not prove that it sounds, so the backend's voices are
        // asked as well.
        Assert.Contains(m.Host.Backend.Voices(), v => v.Sound == "ArenaMurmur" && v.Loop);
    }

    [Fact]
    public void The_graveyard_swaps_the_murmur_for_the_night()
    {
        using var m = MatchHost.Start(pp =>
        {
            foreach (var mode in pp.gameModeDefinitions)
                if (mode.gameMode == GameMode.Graveyard) pp.selectedGameModeDefinition = mode;
        }, standAlone: false, live: false);
        m.Host.Step(2);
        Assert.DoesNotContain(m.Host.Backend.Voices(), v => v.Sound == "ArenaMurmur");
        // the night takes over once the intro's music has stopped
        Assert.True(m.Host.RunUntil(() => m.Game.intro == 0, 60 * 20));
        m.Host.Step();
        var voices = m.Host.Backend.Voices();
        Assert.DoesNotContain(voices, v => v.Sound == "ArenaMurmur");
        Assert.Single(voices, v => v.Sound == "NightAmbience" && v.Loop);
    }
}
