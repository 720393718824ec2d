using BenchmarkDotNet.Attributes;
using Pelvane.Engine;

namespace Pelvane.Bench;

/// <summary>
/// A computer-only demo match as --simulate plays it: headless, no drawing, invariants checked every frame.
/// Frame is one frame of live play, after the intro and past the quickly compiled start: a 16-minute match, so
/// the measured frames never reach the final whistle; FullMatch is a whole 4-minute match.
/// Iterations of 100 ms keep the pilot, warm-up and measured frames of Frame (about 40,000 in all) well inside
/// that match's 118,000; the default 500 ms ran past its end.
/// </summary>
[MemoryDiagnoser, MedianColumn, WarmupCount(1), IterationCount(5), IterationTime(100)]
public class MatchBench
{
    private MatchSimulation? sim;

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupFrame()
    {
        sim = new MatchSimulation(new MatchSettings(Seed: 3, Time: 3) { MaxFrames = int.MaxValue, MaxPeriods = int.MaxValue, StallSeconds = float.MaxValue });
        while (sim.Game.intro != 0 && sim.Step()) { }
        // a fresh process runs its first ten thousand frames or so on quickly compiled code: play past that
        sim.Step(15_000);
    }

    [GlobalCleanup(Target = nameof(Frame))]
    public void CleanupFrame() => sim?.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (!sim!.Step()) throw new InvalidOperationException("MatchBench: the match ended inside the measured frames");
    }

    [Benchmark]
    public int FullMatch()
    {
        var r = MatchSimulation.Play(new MatchSettings(Team1: 0, Team2: 29, Level: 2, Time: 0, Seed: 3));
        return r.Frames;
    }
}
