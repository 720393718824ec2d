using BenchmarkDotNet.Attributes;
using Pelvane.Engine;

namespace Pelvane.Bench;

/// <summary>Recording one frame of the match scene: every registered node's pose plus a sound.</summary>
[MemoryDiagnoser, MedianColumn]
public class RecorderBench
{
    public const int Frames = 6_000;
    private HeadlessHost? host;
    private Recorder? recorder;
    private Sound? clip;

    [GlobalSetup]
    public void Setup()
    {
        GameScenes.Register();
        host = HeadlessHost.Start(MatchScene.Name);
        host.Step(120);
        recorder = Game.recorder!;
        clip = new Sound("Bench", new float[480]);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void RecordFrames()
    {
        var rec = recorder!;
        for (int i = 0; i < Frames; i++)
        {
            if ((i & 15) == 0) rec.RecordAudioClip(clip, 0.5f);
            rec.Record(i, 1f / 60f);
            rec.RecordNextFrame();
        }
    }
}
