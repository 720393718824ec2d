using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Core;

public class PositionYTests
{
    // a chain of bones with a side branch, like a leg under a moving root: heights read in any mix with whole
    // positions, after changes anywhere, must be the whole matrices' heights to the bit
    [Fact]
    public void Height_alone_is_the_world_height_bit_for_bit_whatever_was_read_or_changed_before()
    {
        using var host = HeadlessHost.Start();
        var rnd = new Random(11);
        var root = World.Create("root");
        var nodes = new List<Node> { root };
        for (int i = 1; i < 9; i++) nodes.Add(World.Create("n" + i, nodes[i < 6 ? i - 1 : 2]));
        float R() => (float)(rnd.NextDouble() * 4 - 2);
        for (int step = 0; step < 400; step++)
        {
            var n = nodes[rnd.Next(nodes.Count)];
            switch (rnd.Next(5))
            {
                case 0: n.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(), R(), R()); break;
                case 1: n.LocalPosition = new Vector3(R(), R() * 1e3f, -0f); break;
                case 2: n.LocalScale = rnd.Next(3) == 0 ? Vector3.One : new Vector3(R(), 1f, -R()); break;
                case 3: n.Position = new Vector3(R(), R(), R()); break;
                default: break; // reads only
            }
            // some nodes read whole, some by height only, some not at all, so stale and fresh parts mix
            var reader = nodes[rnd.Next(nodes.Count)];
            if (rnd.Next(2) == 0) _ = reader.WorldMatrix;
            else _ = reader.PositionY;
            foreach (var m in nodes.OrderBy(_ => rnd.Next()))
            {
                float y = m.PositionY;
                var expected = Expected(m).M42;
                Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(y), $"step {step}, {m.Name}: {y} vs {expected}");
                if (rnd.Next(3) == 0) Assert.Equal(BitConverter.SingleToInt32Bits(m.Position.Y), BitConverter.SingleToInt32Bits(y));
            }
        }
    }

    // the full product down from the root, nothing cached
    private static Matrix4x4 Expected(Node n) => n.Parent == null ? n.LocalMatrix : n.LocalMatrix * Expected(n.Parent);
}
