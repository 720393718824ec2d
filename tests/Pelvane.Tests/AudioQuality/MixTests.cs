using Pelvane.Engine;
using Xunit.Abstractions;

namespace Pelvane.Tests.AudioQuality;

/// <summary>
/// A minute of a real match, mixed offline from the sound commands the match gave its backend, through
/// the mixer the window plays: the mix a player hears, measured.
/// </summary>
public class MixTests(ITestOutputHelper output)
{
    /// <summary>Sound groups by clip name, as the levels below are stated.</summary>
    internal static string GroupOf(string sound) => sound switch
    {
        "ArenaMurmur" or "NightAmbience" => "bed",
        "DanceLoop" => "music",
        "Horn" => "horn",
        _ when sound.StartsWith("Whistle", StringComparison.Ordinal) => "whistle",
        _ when sound.StartsWith("Ball", StringComparison.Ordinal) => "ball",
        _ when sound.StartsWith("Shoe", StringComparison.Ordinal) => "shoes",
        _ => "crowd",
    };

    private static AudioRecording RecordMinute(MatchCourt court)
    {
        HeadlessBackend.RecordNewRuns = true;
        try
        {
            using var sim = new MatchSimulation(new MatchSettings(Time: 4, Seed: 3, Court: court));
            sim.Step(3600);
            return sim.Host.Backend.Recording!;
        }
        finally
        {
            HeadlessBackend.RecordNewRuns = false;
        }
    }

    /// <summary>The levels a player should hear, as momentary loudness (LUFS) of the mix at full volume.</summary>
    internal static readonly Dictionary<string, (string Measure, float Low, float High)> Targets = new()
    {
        ["bed"] = ("median", -26f, -22f),        // the arena's murmur; the night court is quieter (below)
        ["whistle"] = ("max", -18f, -12f),       // 6 to 12 LU over the arena's bed
        ["horn"] = ("max", -20f, -14f),          // 4 to 10 LU over it
        ["music"] = ("median", -22f, -16f),      // 2 to 8 LU over it
        ["ball"] = ("max", -24f, -14f),          // 0 to 10 LU over it
        ["shoes"] = ("max", -32f, -20f),
        ["crowd"] = ("max", -18f, -10f),         // the loudest cheer
    };
    internal static readonly (float Low, float High) NightBed = (-31f, -27f);

    [Theory]
    [InlineData(MatchCourt.Arena)]
    [InlineData(MatchCourt.Graveyard)]
    public void A_minute_of_a_match_mixes_with_headroom_and_balance(MatchCourt court)
    {
        var rec = RecordMinute(court);
        var mix = rec.Render();
        var dump = Environment.GetEnvironmentVariable("PELVANE_MIX_DUMP");
        if (!string.IsNullOrEmpty(dump)) Loudness.WriteWav(Path.Combine(dump, court + ".wav"), mix);

        float peak = Loudness.PeakDb(mix), loudest = Loudness.Max(Loudness.Momentary(mix));
        output.WriteLine($"mix: peak {peak:F2} dBFS, loudest {loudest:F1} LUFS, limiting {rec.LimitedSeconds:F2} s");
        Assert.True(peak <= -1f, "peak " + peak);
        Assert.True(loudest <= -10f, "loudest moment " + loudest);
        // the limiter catches the odd pile-up; it does not ride the whole match
        Assert.True(rec.LimitedSeconds < 0.5, "limiting for " + rec.LimitedSeconds + " s");

        var faults = new List<string>();
        foreach (var (group, (measure, low, high)) in Targets)
        {
            var m = Loudness.Momentary(rec.Render(s => GroupOf(s) == group));
            float level = measure == "max" ? Loudness.Max(m) : Loudness.MedianHeard(m);
            output.WriteLine($"{group}: {measure} {level:F1} LUFS");
            if (level < -100f) continue;   // not heard in this minute
            var (lo, hi) = group == "bed" && court == MatchCourt.Graveyard ? NightBed : (low, high);
            if (level < lo || level > hi) faults.Add($"{group} {measure} {level:F1} LUFS, not in [{lo}, {hi}]");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
        Assert.Contains(rec.Commands, c => c.Kind == AudioCommandKind.Start && GroupOf(c.Sound!.Name) is "whistle");
        Assert.Contains(rec.Commands, c => c.Kind == AudioCommandKind.Start && GroupOf(c.Sound!.Name) is "music");
    }

    [Theory]
    [InlineData(MatchCourt.Arena)]
    [InlineData(MatchCourt.Graveyard)]
    public void The_bed_has_no_hole_at_its_seams_or_restarts(MatchCourt court)
    {
        var rec = RecordMinute(court);
        var mix = rec.Render();
        var bed = rec.Render(s => GroupOf(s) == "bed");
        // every moment the bed wraps or is started again, from the commands
        var points = new List<double>();
        var started = new Dictionary<int, (double At, float Length)>();
        double t0 = rec.Frames[0].Time, end = rec.Duration;
        foreach (var f in rec.Frames)
        {
            for (int i = f.First; i < f.First + f.Count; i++)
            {
                var c = rec.Commands[i];
                if (c.Kind == AudioCommandKind.Start && GroupOf(c.Sound!.Name) == "bed")
                {
                    started[c.Voice] = (f.Time - t0, c.Sound.Length);
                    points.Add(f.Time - t0);
                }
                else if (c.Kind == AudioCommandKind.Stop && started.Remove(c.Voice, out var v))
                    for (double t = v.At + v.Length; t < f.Time - t0; t += v.Length) points.Add(t);
            }
        }
        foreach (var v in started.Values)
            for (double t = v.At + v.Length; t < end; t += v.Length) points.Add(t);
        points.RemoveAll(t => t < 0.5 || t > end - 0.5);
        Assert.True(points.Count >= 5, "only " + points.Count + " seams in the minute");

        int first = (int)(0.5 * Loudness.Rate);
        Assert.True(Loudness.LongestSilence(mix, first) < Loudness.Rate / 1000, "digital silence in the mix");
        foreach (double t in points)
        {
            // 10 ms at the seam against the second around it
            int at = (int)(t * Loudness.Rate);
            float local = Rms(bed, at - Loudness.Rate / 200, Loudness.Rate / 100), around = Rms(bed, at - Loudness.Rate / 2, Loudness.Rate);
            float dip = Loudness.Db(local / around);
            Assert.True(dip > -10f, $"the bed dips {dip:F1} dB at {t:F2} s");
        }
    }

    private static float Rms(float[] stereo, int from, int frames)
    {
        double s = 0;
        for (int f = from; f < from + frames; f++) s += stereo[2 * f] * (double)stereo[2 * f];
        return (float)Math.Sqrt(s / frames);
    }
}
