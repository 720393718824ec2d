using BenchmarkDotNet.Attributes;
using Pelvane.Engine;

namespace Pelvane.Bench;

/// <summary>
/// Recording one frame for the replay (every registered node's pose plus, now and then, a sound) as play does it:
/// a whole match frame runs before each record (untimed, in the iteration's set-up), so the poses are new and the
/// caches hold the match's data. A 16-minute match, as in <see cref="MatchBench"/>, so every frame is live play; the
/// match's own recording is switched off so that each frame is recorded once, by the bench.
/// </summary>
[MemoryDiagnoser, MedianColumn, GcForce(false), WarmupCount(100), IterationCount(1000), InvocationCount(1, 1)]
public class RecorderBench
{
    private MatchSimulation? sim;
    private Recorder? recorder;
    private Sound? clip;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        sim = new MatchSimulation(new MatchSettings(Seed: 3, Time: 3) { MaxFrames = int.MaxValue, MaxPeriods = int.MaxValue, StallSeconds = float.MaxValue });
        while (sim.Game.intro != 0 && sim.Step()) { }
        sim.Step(15_000);
        recorder = Game.recorder ?? throw new InvalidOperationException("RecorderBench: the match has no recorder");
        sim.Game.isRecordingSupported = false;
        clip = new Sound("Bench", new float[480]);
        Console.WriteLine("// recorded nodes: " + recorder.objects.Count);
    }

    [GlobalCleanup]
    public void Cleanup() => sim?.Dispose();

    [IterationSetup]
    public void PlayAFrame()
    {
        if (!sim!.Step()) throw new InvalidOperationException("RecorderBench: the match ended inside the measured frames");
    }

    [Benchmark]
    public void RecordAfterAFrame()
    {
        var rec = recorder!;
        if ((frame++ & 15) == 0) rec.RecordAudioClip(clip, 0.5f);
        rec.Record(frame, 1f / 60f);
        rec.RecordNextFrame();
    }
}
