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
}
