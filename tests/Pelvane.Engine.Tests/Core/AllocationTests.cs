/*
 * Checks that a warmed-up scene runs 10,000 frames without allocating managed memory on the
 * calling thread. Each test builds 200 chains of ten nodes under a HeadlessHost, steps it until
 * things have settled, then compares the thread's allocation counter before and after the long
 * run. Mover rewrites a node's local pose in each frame, so the transform work goes on throughout
 * the measured part.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Core;

public class AllocationTests
{
    private sealed class Mover : Script
    {
        public Node? Target;
        private float t;
        protected internal override void OnStep() => t += Time.Delta;
        protected internal override void OnFrame()
        {
            Target!.LocalPosition = new Vector3(MathF.Sin(t), 0, 0);
            Target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t);
        }
        /// <summary>
        /// Reading the world position after the local writes forces the transform to be worked out
        /// again, so that path is measured too.
        /// </summary>
        protected internal override void OnLateFrame() => _ = Target!.Position;
    }

    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        using var host = HeadlessHost.Start();
        for (int g = 0; g < 200; g++)
        {
            var root = World.Create("g" + g);
            var n = root;
            for (int i = 0; i < 9; i++) n = World.Create("p" + i, n);
            root.Add<Mover>().Target = root.GetChild(0);
        }
        host.Step(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(10_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AMatchSizedSceneWithBodiesAndAnimatorsAllocatesNothing()
    {
        using var host = HeadlessHost.Start();
        Physics.Gravity = new Vector3(0, -31f, 0);
        World.Create("floor").Add<BoxShape>().Size = new Vector3(60, 1, 40);
        var clip = new ClipBuilder("Walk", 1f, loop: true)
            .Rotate("p1", 0f, new Vector3(20, 0, 0)).Rotate("p1", 0.5f, new Vector3(-20, 0, 0))
            .Event(0.25f, "Step").Build();
        var graph = new AnimGraph();
        graph.Layer("Base").Add("Walk", clip);
        for (int g = 0; g < 200; g++)
        {
            var root = World.Create("g" + g);
            var n = root;
            for (int i = 0; i < 9; i++) n = World.Create("p" + i, n);
            var m = root.Add<Mover>();
            // This is p1, the bone the clip turns, so in animated groups the script and the
            // animator both work on it.
            m.Target = root.GetChild(0).GetChild(0);
            if (g % 10 == 0)
            {
                // Bodies start 2.5 apart, from x -25 at g 0 to 22.5 at g 190, so spheres of radius
                // 0.22 begin clear of each other.
                root.Position = new Vector3(-25 + g * 0.25f, 3, 0);
                root.Add<Body>();
                root.Add<SphereShape>().Radius = 0.22f;
            }
            if (g % 20 == 5)
            {
                Skeleton.Create(root.GetChild(0));
                root.Add<Animator>().Graph = graph;
            }
        }
        // 200 chains of 10 nodes, plus the floor.
        Assert.Equal(2001, World.NodeCount);
        host.Step(600); // bodies settle, contacts begin, clips loop
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(10_000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
