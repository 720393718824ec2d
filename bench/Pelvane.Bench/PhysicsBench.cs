/*
 * Builds a court out of plain shapes and measures PhysicsWorld.Step alone: no script hook and no
 * animator runs in the measured call. Setup sets gravity, creates the fixed parts, then the moving
 * bodies, and lets the host run ten frames. The measured steps continue one and the same world, so
 * the ball and the chain move on from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pelvane.Engine;

namespace Pelvane.Bench;

/// <summary>One physics step of a busy court: floor, walls, two baskets, a free ball, ten figures, a ragdoll.</summary>
[MemoryDiagnoser, MedianColumn]
public class PhysicsBench
{
    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        Physics.Gravity = new Vector3(0, -31f, 0);
        var floor = World.Create("FloorPhysic");
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxShape>().Size = new Vector3(40, 1, 30);
        // Runs twice, with side -1 and then 1, to mirror ring, glass and wall about x = 0.
        for (int side = -1; side <= 1; side += 2)
        {
            var ring = World.Create("Ring");
            ring.Position = new Vector3(side * 12.4f, 3.1f, 0);
            var r = ring.Add<RingShape>();
            r.Radius = 0.37f; r.TubeRadius = 0.01f;
            var board = World.Create("Glass");
            board.Position = new Vector3(side * 13f, 3.4f, 0);
            board.Add<BoxShape>().Size = new Vector3(0.02f, 1.05f, 1.8f);
            var wall = World.Create("Bande");
            wall.Position = new Vector3(side * 16f, 0.5f, 0);
            wall.Add<BoxShape>().Size = new Vector3(0.1f, 1f, 20f);
        }
        var ball = World.Create("Ball");
        ball.Position = new Vector3(0, 2, 0);
        ball.Add<Body>().Velocity = new Vector3(12, 8, 1);
        ball.Add<SphereShape>().Radius = 0.22f;
        for (int i = 0; i < 10; i++)
        {
            // Spaced 1.7 apart from x = -8 to 7.3, on three lanes at z = -1, 0 and 1.
            var f = World.Create("Figure" + i);
            f.Position = new Vector3(-8 + i * 1.7f, 0.9f, (i % 3) - 1);
            var b = f.Add<Body>();
            // No gravity and no turning, so that the capsules stay upright with no script to hold
            // them.
            b.FreezeRotation = true; b.UseGravity = false;
            var c = f.Add<CapsuleShape>();
            c.Radius = 0.3f; c.Height = 1.8f;
        }
        // Each part is joined to the one before it: 11 bodies, 10 joints, and the first has no
        // joint of its own.
        Body? prev = null;
        for (int i = 0; i < 11; i++)
        {
            var n = World.Create("Part" + i);
            n.Position = new Vector3(2 + i * 0.2f, 1.5f, 4);
            var b = n.Add<Body>();
            n.Add<SphereShape>().Radius = 0.08f;
            if (prev != null) n.Add<Joint>().Connected = prev;
            prev = b;
        }
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Step() => PhysicsWorld.Step(1f / 60f);
}
