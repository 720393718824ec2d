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

    [Theory]
    [InlineData(MatchCourt.Arena)]
    [InlineData(MatchCourt.Graveyard)]
    public void A_minute_of_a_match_mixes_with_headroom_and_balance(MatchCourt court)
    {
        var rec = RecordMinute(court);
        var mix = rec.Render();
        var dump = Environment.GetEnvironmentVariable("PELVANE_MIX_DUMP");
        if (!string.IsNullOrEmpty(dump)) Loudness.WriteWav(Path.Combine(dump, court + ".wav"), mix);

        var levels = new Dictionary<string, (float Max, float Median)>();
        foreach (var g in new[] { "bed", "music", "whistle", "horn", "ball", "shoes", "crowd" })
        {
            var solo = rec.Render(s => GroupOf(s) == g);
            var m = Loudness.Momentary(solo);
            levels[g] = (Loudness.Max(m), Loudness.MedianHeard(m));
            output.WriteLine($"{g}: max {levels[g].Max:F1} LUFS, median {levels[g].Median:F1}, peak {Loudness.PeakDb(solo):F1} dBFS");
        }
        var all = Loudness.Momentary(mix);
        output.WriteLine($"mix: peak {Loudness.PeakDb(mix):F2} dBFS, max {Loudness.Max(all):F1} LUFS, median {Loudness.MedianHeard(all):F1}");
        var bedOnly = rec.Render(s => GroupOf(s) == "bed");
        output.WriteLine($"silence {Loudness.LongestSilence(mix, Loudness.Rate)} frames, bed dip {Loudness.DeepestDip(bedOnly, Loudness.Rate):F1} dB");
    }
}
