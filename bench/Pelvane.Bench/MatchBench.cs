using BenchmarkDotNet.Attributes;
using Pelvane.Engine;

namespace Pelvane.Bench;

/// <summary>
/// A computer-only demo match as --simulate plays it: headless, no drawing, invariants checked every frame.
/// Frame is one frame after the intro and a few seconds of play; FullMatch is a whole 4-minute match.
/// </summary>
[MemoryDiagnoser, MedianColumn, WarmupCount(1), IterationCount(5)]
public class MatchBench
{
    private MatchSimulation? sim;

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupFrame()
    {
        sim = new MatchSimulation(new MatchSettings(Seed: 3) { MaxFrames = int.MaxValue, MaxPeriods = int.MaxValue, StallSeconds = float.MaxValue });
        while (sim.Game.intro != 0 && sim.Step()) { }
        // a fresh process runs its first ten thousand frames or so on quickly compiled code: play past that
        sim.Step(15_000);
    }

    [GlobalCleanup(Target = nameof(Frame))]
    public void CleanupFrame() => sim?.Dispose();

    [Benchmark]
    public void Frame()
    {
        // once the match is over the court keeps running as it would on screen
        if (!sim!.Step()) sim.Host.Step();
    }

    [Benchmark]
    public int FullMatch()
    {
        var r = MatchSimulation.Play(new MatchSettings(Team1: 0, Team2: 29, Level: 2, Time: 0, Seed: 3));
        return r.Frames;
    }
}
