using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Bench;

/// <summary>2,000 nodes and 200 scripts that move things every frame and step.</summary>
public static class BenchScene
{
    public sealed class Mover : Script
    {
        public Node? Target;
        private float phase;
        protected internal override void OnStep() => phase += Time.Delta;
        protected internal override void OnFrame()
        {
            if (Target == null) return;
            Target.LocalPosition = new Vector3(MathF.Sin(phase), 0, MathF.Cos(phase));
            Target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, phase);
        }
        protected internal override void OnLateFrame() => _ = Target?.Position;
    }

    public static void Build()
    {
        // 200 groups of 10 nodes: a root with a chain of children, one script per group
        for (int g = 0; g < 200; g++)
        {
            var root = World.Create("group" + g);
            var n = root;
            for (int i = 0; i < 9; i++) n = World.Create("part" + i, n);
            root.Add<Mover>().Target = root.GetChild(0);
        }
    }
}
