using BenchmarkDotNet.Attributes;
using Pelvane.Engine;

namespace Pelvane.Bench;

/// <summary>
/// The animators of a computer-only match (its 18 figures and whatever else animates) advanced one frame, the
/// rest of the world held still. Between iterations the match plays on, so the figures' states (gaits, blends,
/// the dribbling arm, dances) are those of real play rather than one held moment.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class AnimatorBench
{
    private MatchSimulation? sim;

    [GlobalSetup]
    public void Setup()
    {
        sim = new MatchSimulation(new MatchSettings(Seed: 3, Time: 3) { MaxFrames = int.MaxValue, MaxPeriods = int.MaxValue, StallSeconds = float.MaxValue });
        while (sim.Game.intro != 0 && sim.Step()) { }
        sim.Step(20_000);
    }

    [IterationSetup]
    public void PlayOn() => sim!.Step(600);

    [GlobalCleanup]
    public void Cleanup() => sim?.Dispose();

    [Benchmark, WarmupCount(3), IterationCount(40), InvocationCount(256)]
    public void Update() => AnimationSystem.Update(1f / 60f, 1f / 60f);
}
