using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Core;

public class WorldPlaceReadTests
{
    // a chain of bones with a side branch, like a leg under a moving root: places, heights and rotations read in
    // any mix with whole matrices, after changes and moves to other parents anywhere, must be the whole products'
    // to the bit
    [Fact]
    public void World_reads_are_the_whole_products_bit_for_bit_whatever_was_read_changed_or_moved_before()
    {
        using var host = HeadlessHost.Start();
        var rnd = new Random(11);
        var root = World.Create("root");
        var nodes = new List<Node> { root };
        for (int i = 1; i < 9; i++) nodes.Add(World.Create("n" + i, nodes[i < 6 ? i - 1 : 2]));
        float R() => (float)(rnd.NextDouble() * 4 - 2);
        // a root's place is its local one plus 0, as in the product: negative zeros come out positive
        root.LocalPosition = new Vector3(-0f, 2f, -0f);
        Same(0f, root.Position.X, "root x");
        Same(0f, root.Position.Z, "root z");
        for (int step = 0; step < 400; step++)
        {
            var n = nodes[rnd.Next(nodes.Count)];
            switch (rnd.Next(6))
            {
                case 4:
                    // a node brought up to date under one parent must follow the next one
                    var to = nodes[rnd.Next(nodes.Count)];
                    if (n != root && !to.IsChildOf(n)) n.SetParent(to, rnd.Next(2) == 0);
                    break;
                case 0: n.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(), R(), R()); break;
                case 1: n.LocalPosition = new Vector3(R(), R() * 1e3f, -0f); break;
                case 2: n.LocalScale = rnd.Next(3) == 0 ? Vector3.One : new Vector3(R(), 1f, -R()); break;
                case 3: n.Position = new Vector3(R(), R(), R()); break;
                default: break; // reads only
            }
            // some nodes read whole, some by height only, some not at all, so stale and fresh parts mix
            var reader = nodes[rnd.Next(nodes.Count)];
            switch (rnd.Next(4))
            {
                case 3: _ = reader.Rotation; break;
                case 0: _ = reader.WorldMatrix; break;
                case 1: _ = reader.Position; break;
                default: _ = reader.PositionY; break;
            }
            foreach (var m in nodes.OrderBy(_ => rnd.Next()))
            {
                var expected = Expected(m);
                Same(expected.M42, m.PositionY, $"step {step}, {m.Name} height");
                if (rnd.Next(3) == 0)
                {
                    var q = m.Rotation;
                    var eq = ExpectedRotation(m);
                    Same(eq.X, q.X, $"step {step}, {m.Name} rotation x");
                    Same(eq.W, q.W, $"step {step}, {m.Name} rotation w");
                }
                if (rnd.Next(2) == 0)
                {
                    var p = m.Position;
                    Same(expected.M41, p.X, $"step {step}, {m.Name} x");
                    Same(expected.M42, p.Y, $"step {step}, {m.Name} y");
                    Same(expected.M43, p.Z, $"step {step}, {m.Name} z");
                }
            }
        }
    }

    private static void Same(float expected, float actual, string what) =>
        Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual), $"{what}: {actual} vs {expected}");

    private static Quaternion ExpectedRotation(Node n) =>
        n.Parent == null ? n.LocalRotation : Quaternion.Normalize(ExpectedRotation(n.Parent) * n.LocalRotation);

    // the full product down from the root, nothing cached
    private static Matrix4x4 Expected(Node n) => n.Parent == null ? n.LocalMatrix : n.LocalMatrix * Expected(n.Parent);
}
