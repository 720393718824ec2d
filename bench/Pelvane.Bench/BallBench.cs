using BenchmarkDotNet.Attributes;
using Pelvane.Engine;

namespace Pelvane.Bench;

/// <summary>
/// 10,000 physics steps of a free ball in the match scene: floor, walls, boards, both rings and glasses,
/// the figures' bodies. The ball is thrown again every four seconds so it keeps meeting things.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class BallBench
{
    public const int Steps = 10_000;
    private HeadlessHost? host;
    private Ball? ball;
    private int launch;

    [GlobalSetup]
    public void Setup()
    {
        GameScenes.Register();
        host = HeadlessHost.Start(MatchScene.Name);
        host.Step(5);
        ball = World.Find("Ball")!.Get<Ball>();
        for (int i = 0; i < 600; i++) Step(i);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(OperationsPerInvoke = Steps)]
    public void PhysicsSteps()
    {
        for (int i = 0; i < Steps; i++) Step(i);
    }

    private void Step(int i)
    {
        if (i % 240 == 0) Throw();
        Time.InStep = true;
        Time.Delta = Time.FixedStep;
        World.RunHook(World.HookStep);
        PhysicsWorld.Step(Time.FixedStep);
        Time.InStep = false;
    }

    // shots, passes and hard throws into the boards, in turn
    private void Throw()
    {
        var b = ball!;
        switch (launch++ % 4)
        {
            case 0: b.reset(7f, 2.9f, 1f); b.shotTo(1f, 0f); break;
            case 1: b.reset(-6f, 2.9f, -2f); b.shotTo(-1f, 0.6f); break;
            case 2: b.reset(0f, 1f, 0f); b.passTo(5f, 6f, 1.5f); break;
            default: b.reset(2f, 1.5f, 0f); b.setAcceleration(40f, 6f, 25f); break;
        }
    }
}
