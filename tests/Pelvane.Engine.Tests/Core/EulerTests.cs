/*
 * Checks the conversion between Euler angles in degrees and quaternions: the order of the axes,
 * the range of the returned angles and the way a turned Node faces. Round trips compare rotations
 * rather than angles, since several angle triples can describe one rotation. None of the tests
 * needs a running host.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Core;

public class EulerTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(300, 90, 0)]
    [InlineData(0, 359.5, 0)]
    [InlineData(85, 10, 20)]
    public void RoundTripKeepsTheRotation(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.FromQuaternion(q);
        var q2 = Euler.ToQuaternion(back);
        // q and -q are the same rotation, so the sign of the dot product is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.99999f, $"{back}");
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
    }

    [Fact]
    public void AnglesAreAppliedZThenXThenY()
    {
        // z 90 takes x onto y; then x 90 takes y onto z; then y 90 takes z onto x
        var v = Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(90, 90, 90));
        Assert.True(Vector3.Distance(v, Vector3.UnitX) < 1e-5f, v.ToString());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(180f)]
    [InlineData(-120f)]
    public void AFigureFacingAnAngleLooksAlongCosMinusSin(float rot3d)
    {
        // Yaw 90 turns +Z to +X, so with the added 90 a rot3d of 0 faces (1, 0, 0).
        var n = new Node("n") { LocalEuler = new Vector3(0, rot3d + 90f, 0) };
        float r = rot3d * MathF.PI / 180f;
        var expect = new Vector3(MathF.Cos(r), 0, -MathF.Sin(r));
        Assert.True(Vector3.Distance(n.Forward, expect) < 1e-5f, n.Forward.ToString());
    }

    [Fact]
    public void StraightUpDoesNotProduceNaN()
    {
        // At x 90 the y and z turns share one axis, so other angles may come back; only the
        // rotation must match.
        var e = Euler.FromQuaternion(Euler.ToQuaternion(90, 30, 40));
        Assert.False(float.IsNaN(e.X) || float.IsNaN(e.Y) || float.IsNaN(e.Z));
        var q = Euler.ToQuaternion(e);
        Assert.True(MathF.Abs(Quaternion.Dot(q, Euler.ToQuaternion(90, 30, 40))) > 0.9999f);
    }
}
