using BenchmarkDotNet.Attributes;
using Pelvane.Engine;

namespace Pelvane.Bench;

/// <summary>
/// A computer-only demo match as --simulate plays it: headless, no drawing, invariants checked every frame.
/// Frame is one frame of live play, after the intro and past the quickly compiled start: a 16-minute match, so
/// the measured frames never reach the final whistle; FullMatch is a whole 4-minute match.
/// Frame runs a fixed count of frames per iteration (no pilot stage): its warm-up and nine iterations are the
/// same 20,480 frames of play in every run, inside that match's 84,000, whatever the machine's speed. Timed
/// iterations grow the faster the frame gets, and ran past the final whistle once the frame was fast enough.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class MatchBench
{
    private MatchSimulation? sim;

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupFrame()
    {
        sim = new MatchSimulation(new MatchSettings(Seed: 3, Time: 3) { MaxFrames = int.MaxValue, MaxPeriods = int.MaxValue, StallSeconds = float.MaxValue });
        while (sim.Game.intro != 0 && sim.Step()) { }
        // a fresh process runs its first frames on quickly compiled and then instrumented code, and on a busy
        // machine the optimised code took 30,000 frames or more to be in place: play past that
        sim.Step(40_000);
    }

    [GlobalCleanup(Target = nameof(Frame))]
    public void CleanupFrame() => sim?.Dispose();

    [Benchmark, WarmupCount(1), IterationCount(9), InvocationCount(2048)]
    public void Frame()
    {
        if (!sim!.Step()) throw new InvalidOperationException("MatchBench: the match ended inside the measured frames");
    }

    private MatchSimulation? setUp;

    /// <summary>
    /// A later match's set-up as --simulate counts it (engine, scene and first frame): the warm-up set-ups leave
    /// its code compiled and the content made. Each match is let go after its iteration, outside the timing.
    /// </summary>
    [Benchmark, WarmupCount(3), IterationCount(21), InvocationCount(1)]
    public void SetUp() => setUp = new MatchSimulation(new MatchSettings(Team1: 0, Team2: 29, Level: 2, Time: 0, Seed: 3));

    [IterationCleanup(Target = nameof(SetUp))]
    public void CleanupSetUp()
    {
        setUp?.Dispose();
        setUp = null;
    }

    [Benchmark, WarmupCount(1), IterationCount(5), IterationTime(100)]
    public int FullMatch()
    {
        var r = MatchSimulation.Play(new MatchSettings(Team1: 0, Team2: 29, Level: 2, Time: 0, Seed: 3));
        return r.Frames;
    }
}
