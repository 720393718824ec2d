/*
 * Plays a batch of matches and reports them, in one of three roles. Alone, Run plays each match
 * and hands it to LinePrinter. As a parent, it starts worker processes, reads their CSV rows and
 * feeds those to the same printer. As a worker, it writes only rows to the output and leaves the
 * summary, the CSV file and the verdict to the parent. Settings depend only on the options, the
 * seed and the team count, so parent and worker agree on a match without exchanging its settings.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Pelvane.Engine;

namespace Pelvane.Desktop.Simulate;

/// <summary>
/// --simulate N: computer-only matches headless at full speed, one line each and a summary. With --jobs the
/// executable starts itself J times as a worker, each on a run of consecutive seeds, and merges their rows.
/// </summary>
internal sealed class SimulateCommand
{
    private readonly Options o;
    private readonly TextWriter output, errors;
    /// <summary>
    /// Least number of seconds between two progress lines.
    /// </summary>
    private readonly double progressEvery;

    public SimulateCommand(Options o, TextWriter output, TextWriter errors, double progressSeconds = 5)
    {
        this.o = o;
        this.output = output;
        this.errors = errors;
        progressEvery = progressSeconds;
    }

    /// <summary>Match i of a run plays with seed (first seed + i); everything else it needs follows from that seed.</summary>
    public static MatchSettings SettingsFor(Options o, int seed, int teamCount)
    {
        // Hashing first keeps neighbouring seeds from giving neighbouring teams. Separate
        // stretches of the hash, from bits 0, 20 and 40, feed the first team, the second team and
        // the level.
        ulong h = Mix((ulong)(uint)seed);
        int a, b;
        if (o.Teams is { } t) { a = t.A; b = t.B; }
        else
        {
            a = (int)(h % (ulong)teamCount);
            // Steps 1 to teamCount - 1 places on from a, so b differs from a unless there is only
            // one team. With 8 teams, a = 6 and a draw of 3, b is (6 + 1 + 3) % 8 = 2.
            b = teamCount > 1 ? (a + 1 + (int)((h >> 20) % (ulong)(teamCount - 1))) % teamCount : a;
        }
        // Fixed levels for both sides take precedence over the level list, and no level is drawn.
        if (o.Versus is { } vs)
            return new MatchSettings(a, b, vs.A, o.MatchTime ?? 0, seed, o.Court ?? MatchCourt.Arena) { Level2 = vs.B };
        int[] levels = o.Levels ?? AllLevels;
        int level = levels[(int)((h >> 40) % (ulong)levels.Length)];
        return new MatchSettings(a, b, level, o.MatchTime ?? 0, seed, o.Court ?? MatchCourt.Arena);
    }

    private static readonly int[] AllLevels = { 0, 1, 2, 3 };

    /// <summary>
    /// The SplitMix64 step; the products wrap at 64 bits. Changing a constant would change which
    /// teams and level a given seed plays.
    /// </summary>
    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>0: every match finished without a violation; 1: some did not; 2: bad options.</summary>
    public int Run()
    {
        // Without a count no match is played, the summary is still written and the result is 0.
        int count = o.Simulate ?? 0;
        // the first match's content gets under way while the run counts the teams
        if (!(o.Jobs > 1 && count > 1 && !o.Worker)) ContentWarmup.Start();
        int teamCount = TeamCount();
        if (o.Teams is { } t && (t.A >= teamCount || t.B >= teamCount))
        {
            errors.WriteLine("Pelvane: --teams are numbers 0 to " + (teamCount - 1));
            return 2;
        }
        var clock = Stopwatch.StartNew();
        // A slot stays null until its match has arrived.
        var results = new MatchResult?[count];
        // Only the process that prints opens the file, and a file that cannot be opened ends the
        // run before any match is played.
        using var csv = o.Csv != null && !o.Worker ? CsvFile.Open(o.Csv, errors) : null;
        if (o.Csv != null && !o.Worker && csv == null) return 2;
        csv?.WriteLine(ResultCsv.Header);

        var printer = new LinePrinter(this, results, csv, clock, count);
        if (o.Jobs > 1 && count > 1 && !o.Worker) RunWorkers(count, teamCount, printer);
        else
        {
            for (int i = 0; i < count; i++)
            {
                var r = PlayOne(SettingsFor(o, o.Seed + i, teamCount));
                if (o.Worker)
                {
                    // The index counts from 0 within this worker; the parent adds the worker's
                    // offset. Flushing after each row lets the parent show a match as soon as it
                    // is over.
                    output.WriteLine(ResultCsv.Row(i, r));
                    output.Flush();
                }
                else printer.Arrived(i, r);
            }
        }
        // A worker reports 0 even after violations, since the parent judges the rows.
        if (o.Worker) return 0;
        printer.Finish();
        var done = new List<MatchResult>(count);
        foreach (var r in results) if (r != null) done.Add(r);
        Summary.Write(output, done, count, clock.Elapsed, oneProcess: o.Jobs == 1 || count == 1);
        // Closing comes before the check because closing can itself fail and set Failed.
        csv?.Close();
        if (csv is { Failed: true }) return 2; // said when it failed; the lines above hold every match
        return done.Count == count && done.TrueForAll(r => r.Clean) ? 0 : 1;
    }

    // a simulated match's profile is always the built-in content: no engine needed to count its teams
    private static int TeamCount() => Teams.Create().Count;

    private MatchResult PlayOne(MatchSettings s)
    {
        // An exception becomes an unfinished result with one violation. The team names are left
        // empty, so the printed line falls back to "team" and the number.
        try
        {
            return MatchSimulation.Play(s);
        }
        catch (Exception e)
        {
            // a match that throws is a finding like any other; the run goes on with the next seed
            var side = new SideResult("", s.Team1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
            var v = new InvariantViolation(0, MatchInvariants.Error, e.GetType().Name + ": " + e.Message);
            return new MatchResult(s, s.Level, side, side with { TeamIndex = s.Team2 }, 0, 0, TimeSpan.Zero, false,
                "crashed: " + e.GetType().Name, new[] { v }, 1);
        }
    }

    // ---- workers ----

    private void RunWorkers(int count, int teamCount, LinePrinter printer)
    {
        // No more workers than matches, so each gets at least one.
        int jobs = Math.Min(o.Jobs, count);
        // The output handlers run on other threads and only add to this queue. The loop below
        // takes from it on the calling thread, so LinePrinter needs no lock.
        var arrived = new BlockingCollection<(int Index, MatchResult? Result, string? Error)>();
        var procs = new List<Process>();
        int start = 0;
        for (int j = 0; j < jobs; j++)
        {
            // The remainder goes to the first workers: 10 matches over 4 jobs give 3, 3, 2, 2,
            // starting at 0, 3, 6 and 8.
            int n = count / jobs + (j < count % jobs ? 1 : 0);
            var p = StartWorker(start, n);
            // The handler runs later, when start has moved on, so it captures a copy of its own.
            int first = start;
            procs.Add(p);
            p.OutputDataReceived += (_, e) =>
            {
                // Null marks the end of the stream. Lines that do not parse as a row are dropped.
                if (e.Data == null) return;
                if (ResultCsv.TryParse(e.Data, out var i, out var r)) arrived.Add((first + i, r, null));
            };
            // Index -1 marks an error line, which the loop passes on to this process's errors.
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) arrived.Add((-1, null, e.Data)); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            start += n;
        }
        var waiting = Task.Run(() =>
        {
            // WaitForExit without a timeout also waits for the redirected output to be read to its
            // end, so the queue is not closed before the last row is in.
            foreach (var p in procs) p.WaitForExit();
            arrived.CompleteAdding();
        });
        foreach (var (i, r, error) in arrived.GetConsumingEnumerable())
        {
            if (error != null) errors.WriteLine(error);
            else if (i >= 0 && i < count && r != null) printer.Arrived(i, r);
        }
        waiting.Wait();
        for (int i = 0; i < count; i++)
        {
            // Runs only after the queue has drained, when a gap means the row is not coming.
            // SettingsFor rebuilds what the match would have been from its seed.
            if (printer.Has(i)) continue;
            // a worker that died leaves its remaining matches unplayed: they count as unfinished
            var s = SettingsFor(o, o.Seed + i, teamCount);
            var side = new SideResult("", s.Team1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
            printer.Arrived(i, new MatchResult(s, s.Level, side, side with { TeamIndex = s.Team2 }, 0, 0, TimeSpan.Zero,
                false, "lost: its worker stopped", Array.Empty<InvariantViolation>(), 0));
        }
        foreach (var p in procs) p.Dispose();
    }

    private Process StartWorker(int first, int n)
    {
        // Redirecting the streams requires UseShellExecute to be false.
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string self = Environment.ProcessPath ?? "dotnet";
        psi.FileName = self;
        // run through the dotnet host: the assembly comes first
        if (string.Equals(Path.GetFileNameWithoutExtension(self), "dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(Assembly.GetEntryAssembly()?.Location ?? typeof(SimulateCommand).Assembly.Location);
        foreach (var a in WorkerArgs(o, first, n)) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("Pelvane: could not start a worker");
    }

    /// <summary>The same run restricted to matches first .. first + n − 1.</summary>
    public static List<string> WorkerArgs(Options o, int first, int n)
    {
        // From seed 100, a worker with first 6 and n 2 plays seeds 106 and 107 as its matches 0
        // and 1. The job count and CSV path are left out. An option that affects play must be
        // passed on here, or the workers would play different matches from those the parent
        // describes.
        var a = new List<string> { "--headless", "--simulate", I(n), "--seed", I(o.Seed + first), "--worker" };
        if (o.Levels != null) { a.Add("--level"); a.Add(string.Join(",", o.Levels)); }
        if (o.Versus is { } vs) { a.Add("--versus"); a.Add(I(vs.A) + "," + I(vs.B)); }
        if (o.MatchTime is { } t) { a.Add("--time"); a.Add(I(t)); }
        if (o.Teams is { } teams) { a.Add("--teams"); a.Add(I(teams.A) + "," + I(teams.B)); }
        if (o.Court is { } c) { a.Add("--court"); a.Add(c == MatchCourt.Graveyard ? "graveyard" : "arena"); }
        if (o.Verbose) a.Add("--verbose");
        return a;
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- lines ----

    /// <summary>Prints the matches in seed order as they arrive, and a progress line now and then.</summary>
    private sealed class LinePrinter(SimulateCommand cmd, MatchResult?[] results, CsvFile? csv, Stopwatch clock, int count)
    {
        /// <summary>
        /// All matches before next are printed; arrivedCount also includes those waiting for an
        /// earlier one.
        /// </summary>
        private int next, arrivedCount;
        private double lastProgress;

        /// <summary>
        /// Call once per index, as each call raises the arrived count.
        /// </summary>
        public void Arrived(int i, MatchResult r)
        {
            results[i] = r;
            arrivedCount++;
            // If match 2 arrives before match 1 it waits here; when 1 comes, both are printed in
            // turn. CSV rows follow the same order.
            while (next < count && results[next] is { } ready)
            {
                cmd.output.WriteLine(Line(next, ready));
                for (int k = 0; k < ready.Violations.Count && k < 3; k++) cmd.output.WriteLine("      " + ready.Violations[k]);
                // Uses the full count, which can exceed the listed violations.
                if (ready.ViolationCount > 3) cmd.output.WriteLine("      and " + (ready.ViolationCount - 3) + " more");
                csv?.WriteLine(ResultCsv.Row(next, ready));
                next++;
            }
            cmd.output.Flush();
            double now = clock.Elapsed.TotalSeconds;
            if (count > 1 && arrivedCount < count && now - lastProgress >= cmd.progressEvery)
            {
                lastProgress = now;
                // Assumes the average pace so far: 4 of 10 matches in 20 s leaves 20 / 4 * 6 = 30
                // s. The line goes to errors, which keeps the match lines on the output unbroken.
                double left = now / arrivedCount * (count - arrivedCount);
                cmd.errors.WriteLine("Pelvane: " + arrivedCount + " of " + count + " matches in " + now.ToString("F0", CultureInfo.InvariantCulture)
                    + " s, about " + left.ToString("F0", CultureInfo.InvariantCulture) + " s to go");
            }
        }

        public bool Has(int i) => results[i] != null;

        public void Finish() => cmd.output.Flush();
    }

    /// <summary>
    /// Numbers matches from 1, while the CSV index starts at 0.
    /// </summary>
    public static string Line(int index, MatchResult r)
    {
        var a = r.Team1; var b = r.Team2;
        var s = r.Settings;
        string result = r.Finished ? "" : "  UNFINISHED (" + r.Outcome + ")";
        return string.Create(CultureInfo.InvariantCulture,
            $"#{index + 1,-3} seed {s.Seed,-6} L{r.Level} T{s.Time}{(s.Court == MatchCourt.Graveyard ? " graveyard" : "")}  "
            + $"{Name(a)} {a.Score,3} : {b.Score,-3} {Name(b)}  P{r.Periods}  "
            + $"fouls {a.Fouls}/{b.Fouls}  FT {a.FreeThrowsMade}-{a.FreeThrowsTried}/{b.FreeThrowsMade}-{b.FreeThrowsTried}  "
            + $"3P {a.Threes}/{b.Threes}  dunks {a.Dunks}/{b.Dunks}  FG {a.Makes}-{a.Shots}/{b.Makes}-{b.Shots}  "
            + $"poss {a.Possession}/{b.Possession}  violations {r.ViolationCount}  {r.WallTime.TotalSeconds:F1} s{result}");
    }

    private static string Name(SideResult s) => s.Team.Length > 0 ? s.Team + " (" + s.TeamIndex + ")" : "team " + s.TeamIndex;
}
