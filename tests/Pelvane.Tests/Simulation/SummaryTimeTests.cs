/*
 * Checks the timing lines of a run's summary against results with made-up times. Summary.Write
 * splits the first match from the later ones when a single process played them all, and leaves
 * that line out otherwise.
 */
using Pelvane.Desktop.Simulate;

namespace Pelvane.Tests.Simulation;

public class SummaryTimeTests
{
    /// <summary>
    /// Both sides share one result of zeros, as scores have no part in the timing lines.
    /// </summary>
    private static MatchResult Played(double seconds, double setupSeconds, int frames)
    {
        var s = new MatchSettings();
        var side = new SideResult("", 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        return new MatchResult(s, s.Level, side, side, 4, frames, TimeSpan.FromSeconds(seconds), true, "finished",
            Array.Empty<InvariantViolation>(), 0) { SetupTime = TimeSpan.FromSeconds(setupSeconds) };
    }

    [Fact]
    public void The_cold_first_match_is_timed_apart_from_the_later_ones_only_when_one_process_played_them_all()
    {
        // each match's first frame belongs to its set-up: 1000, 900 and 1100 frames of play
        var results = new List<MatchResult> { Played(2.0, 0.5, 1001), Played(1.0, 0.1, 901), Played(1.2, 0.1, 1101) };

        // 4.2 s over 3 matches is 1.40 s, and 0.7 s of set-up is 233 ms each. The other 3.5 s over
        // 3000 frames of play gives 1167 us, while the printed total of 3003 counts the set-up
        // frames too.
        var one = new StringWriter();
        Summary.Write(one, results, 3, TimeSpan.FromSeconds(4.2));
        var lines = one.ToString().Split(Environment.NewLine);
        Assert.Contains("time: 4.2 s in all, 1.40 s per match, set-up 233 ms per match, play 1167 us per frame (3003 frames)", lines);
        Assert.Contains("first match 2.00 s (set-up 500 ms, play 1500 us per frame); later matches 1.10 s each (set-up 100 ms, play 1000 us per frame)", lines);

        // every --jobs worker has a cold first match of its own
        var workers = new StringWriter();
        Summary.Write(workers, results, 3, TimeSpan.FromSeconds(2.1), oneProcess: false);
        Assert.DoesNotContain("first match", workers.ToString());
    }
}
