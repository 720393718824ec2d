using System.Globalization;

namespace Pelvane.Desktop.Simulate;

/// <summary>The closing lines of a --simulate run: outcomes, wins per side, scores, shooting and each level.</summary>
internal static class Summary
{
    /// <param name="oneProcess">All matches played one after another in this process, so the first one paid for
    /// compiling and content alone (not so with --jobs, where every worker has a first match).</param>
    public static void Write(TextWriter w, List<MatchResult> results, int planned, TimeSpan elapsed, bool oneProcess = true)
    {
        int finished = 0, withViolations = 0, violations = 0, wins1 = 0, wins2 = 0;
        long frames = 0;
        double wall = 0, setup = 0;
        foreach (var r in results)
        {
            setup += r.SetupTime.TotalSeconds;
            if (r.Finished) finished++;
            if (r.ViolationCount > 0) withViolations++;
            violations += r.ViolationCount;
            if (r.Winner == 1) wins1++;
            else if (r.Winner == 2) wins2++;
            frames += r.Frames;
            wall += r.WallTime.TotalSeconds;
        }
        w.WriteLine();
        w.WriteLine(F($"{planned} matches: {finished} finished, {planned - finished} unfinished, {withViolations} with violations ({violations} in all)"));
        w.WriteLine(F($"wins: team 1 side {wins1}, team 2 side {wins2}"));
        w.WriteLine("score team 1 side: " + Scores(results, 1) + "; team 2 side: " + Scores(results, 2));
        w.WriteLine("FG: team 1 side " + FieldGoals(results, 1) + ", team 2 side " + FieldGoals(results, 2));

        // the profile has one level for both teams, so levels are compared run against run
        var levels = new SortedSet<int>();
        foreach (var r in results) levels.Add(r.Level);
        if (levels.Count > 1)
            foreach (int level in levels)
            {
                var at = results.FindAll(r => r.Level == level);
                int n = at.Count, w1 = at.FindAll(r => r.Winner == 1).Count, w2 = at.FindAll(r => r.Winner == 2).Count;
                int done = at.FindAll(r => r.Finished).Count;
                w.WriteLine(F($"level {level}: {n} matches, {done} finished, team 1 side won {w1} ({Percent(w1, done)}), team 2 side won {w2} ({Percent(w2, done)}), ")
                    + "score " + Scores(at, 1) + " / " + Scores(at, 2) + ", FG " + FieldGoals(at, 1) + " / " + FieldGoals(at, 2));
            }
        double perMatch = results.Count > 0 ? wall / results.Count : 0;
        // set-up apart from play: the first match of a process pays for compiling and content, the rest hardly
        double setupMs = results.Count > 0 ? setup / results.Count * 1e3 : 0;
        double perFrame = PlayPerFrame(wall, setup, frames, results.Count);
        w.WriteLine(F($"time: {elapsed.TotalSeconds:F1} s in all, {perMatch:F2} s per match, set-up {setupMs:F0} ms per match, play {perFrame:F0} us per frame ({frames} frames)"));
        if (oneProcess && results.Count > 1) w.WriteLine(FirstAndLater(results));
        w.Flush();
    }

    // the averages above mix the cold first match with the warm ones after it
    internal static string FirstAndLater(List<MatchResult> results)
    {
        var first = results[0];
        double wall = 0, setup = 0;
        long frames = 0;
        for (int i = 1; i < results.Count; i++)
        {
            wall += results[i].WallTime.TotalSeconds;
            setup += results[i].SetupTime.TotalSeconds;
            frames += results[i].Frames;
        }
        int later = results.Count - 1;
        return F($"first match {first.WallTime.TotalSeconds:F2} s (set-up {first.SetupTime.TotalMilliseconds:F0} ms, play {PlayPerFrame(first.WallTime.TotalSeconds, first.SetupTime.TotalSeconds, first.Frames, 1):F0} us per frame); ")
            + F($"later matches {wall / later:F2} s each (set-up {setup / later * 1e3:F0} ms, play {PlayPerFrame(wall, setup, frames, later):F0} us per frame)");
    }

    // a match's first frame is part of its set-up
    private static double PlayPerFrame(double wall, double setup, long frames, int matches) =>
        frames > matches ? (wall - setup) / (frames - matches) * 1e6 : 0;

    private static string Scores(List<MatchResult> results, int side)
    {
        int n = 0, min = int.MaxValue, max = int.MinValue;
        long sum = 0;
        foreach (var r in results)
        {
            if (!r.Finished) continue;
            int s = side == 1 ? r.Team1.Score : r.Team2.Score;
            n++;
            sum += s;
            min = Math.Min(min, s);
            max = Math.Max(max, s);
        }
        return n == 0 ? "none finished" : F($"mean {(double)sum / n:F1}, min {min}, max {max}");
    }

    private static string FieldGoals(List<MatchResult> results, int side)
    {
        int made = 0, shots = 0;
        foreach (var r in results)
        {
            var s = side == 1 ? r.Team1 : r.Team2;
            made += s.Makes;
            shots += s.Shots;
        }
        return F($"{made}/{shots} ({Percent(made, shots)})");
    }

    private static string Percent(int part, int whole) => whole == 0 ? "-" : F($"{100.0 * part / whole:F1} %");

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
