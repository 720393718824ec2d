/*
 * Steps a match through 3600 frames, a minute at 60 a second, and counts in the backend's log how
 * often each sound was started, so that one triggered again every frame stands out.
 */
using Pelvane.Tests.Match;
using Xunit.Abstractions;

namespace Pelvane.Tests.Crowd;

public class MatchSoundTests(ITestOutputHelper output)
{
    [Fact]
    public void A_minute_of_the_match_plays_nothing_every_frame()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        m.Host.Backend.ClearPlayed();
        const int frames = 3600;
        for (int f = 0; f < frames; f++)
        {
            m.Host.Step();
            // as the clock does while a period runs
            if (g.end == 0 && !g.isTutor) g.CheckCrowdOverlays();
        }
        var counts = new Dictionary<string, int>();
        foreach (var p in m.Host.Played) counts[p.Sound] = counts.GetValueOrDefault(p.Sound) + 1;
        foreach (var (sound, n) in counts.OrderByDescending(c => c.Value)) output.WriteLine($"{sound}: {n}");
        // A tenth of the frames is 360 starts, six a second on average.
        foreach (var (sound, n) in counts) Assert.True(n <= frames / 10, sound + " started " + n + " times in a minute");
        // the murmur loops on; it never restarts
        Assert.True(counts.GetValueOrDefault("ArenaMurmur") <= 1);
    }
}
