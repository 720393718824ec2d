/*
 * Checks that Node.LocalMatrix equals scale times rotation times translation down to the last bit,
 * signs of zeros included. Each case runs 200 poses that mix its three values with numbers from a
 * fixed seed, so a failure repeats at the same index. The expected matrix is built from the values
 * read back from the node, not from those written to it.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Core;

public class LocalMatrixTests
{
    public static TheoryData<float, float, float> Cases => new()
    {
        { 1f, 1f, 1f },
        { -0f, 0f, 0f },       // the signs of zeros must come out as the full product gives them
        { 0f, -0f, -1f },
        { -2.5f, 0.75f, -0f },
        { 3.1f, -7.25f, 12.5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Local_matrix_is_bit_for_bit_scale_times_rotation_times_translation(float a, float b, float c)
    {
        using var host = HeadlessHost.Start();
        var rnd = new Random(7);
        var node = World.Create("n");
        for (int i = 0; i < 200; i++)
        {
            float R() => (float)(rnd.NextDouble() * 4 - 2);
            // some rotations whose matrices hold exact zeros and negative zeros
            var q = i % 4 == 0 ? Quaternion.Identity
                : i % 4 == 1 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * (i % 3))
                : Quaternion.CreateFromYawPitchRoll(R(), R(), R());
            node.LocalRotation = q;
            // The case's values serve as scale on even i and as position on multiples of 3, so
            // both meet at i 0, 6, 12 and so on.
            node.LocalScale = i % 2 == 0 ? new Vector3(a, b, c) : new Vector3(R(), 1f, -R());
            node.LocalPosition = i % 3 == 0 ? new Vector3(c, a, b) : new Vector3(R(), R(), R());
            var r = node.LocalRotation;
            var expected = Matrix4x4.CreateScale(node.LocalScale) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(node.LocalPosition);
            var actual = node.LocalMatrix;
            // Bits are compared because 0f == -0f is true and would hide a lost sign.
            for (int k = 0; k < 16; k++)
                Assert.True(BitConverter.SingleToInt32Bits(expected[k / 4, k % 4]) == BitConverter.SingleToInt32Bits(actual[k / 4, k % 4]),
                    $"case {i}, element {k}: {expected[k / 4, k % 4]} vs {actual[k / 4, k % 4]}");
        }
    }
}
