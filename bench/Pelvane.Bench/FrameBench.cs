using BenchmarkDotNet.Attributes;
using Pelvane.Engine;

namespace Pelvane.Bench;

/// <summary>One headless frame of a scene about the size of a match.</summary>
[MemoryDiagnoser, MedianColumn]
public class FrameBench
{
    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        BenchScene.Build();
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Frame() => host!.Step();
}
