using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.RaylibBackend;

namespace Pelvane.Tests.Framework;

public class SkinningTests
{
    // a bone that scales unevenly, turns and moves: a normal carried like a position would lean off its face
    private static readonly Matrix4x4 Stretched =
        Matrix4x4.CreateScale(2f, 0.5f, 1f) * Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
    private static readonly Matrix4x4 Moved = Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateTranslation(-4f, 0f, 2f);

    private static Mesh Slope(byte bone)
    {
        // a sloped triangle with its face normal on every corner
        var a = new Vector3(0, 0, 0); var b = new Vector3(1, 1, 0); var c = new Vector3(0, 1, 1);
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        return new Mesh
        {
            Vertices = [a, b, c],
            Normals = [n, n, n],
            Triangles = [0, 1, 2],
            Bone = [bone, bone, bone],
        };
    }

    private static (Vector3[] P, Vector3[] N) Pose(Mesh mesh, Matrix4x4[] bones, int[] order)
    {
        var p = new float[order.Length * 3];
        var n = new float[order.Length * 3];
        Skinning.Pose(mesh, bones, order, p, n, new Matrix4x4[bones.Length]);
        var ps = new Vector3[order.Length];
        var ns = new Vector3[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            ps[i] = new Vector3(p[i * 3], p[i * 3 + 1], p[i * 3 + 2]);
            ns[i] = new Vector3(n[i * 3], n[i * 3 + 1], n[i * 3 + 2]);
        }
        return (ps, ns);
    }

    [Theory]
    [InlineData(0, 0)] // its own bone
    [InlineData(1, 1)]
    [InlineData(7, 1)] // a bone past the skeleton takes the last one, as the drawing always did
    public void VerticesLandWhereTheirBonePutsThemInTheMirroredWorld(byte bone, int expectedBone)
    {
        var bones = new[] { Stretched, Moved };
        var mesh = Slope(bone);
        int[] order = [2, 0, 1];
        var (posed, _) = Pose(mesh, bones, order);
        for (int i = 0; i < order.Length; i++)
        {
            var world = Vector3.Transform(mesh.Vertices[order[i]], bones[expectedBone]);
            var expected = new Vector3(world.X, world.Y, -world.Z);
            Assert.True(Vector3.Distance(expected, posed[i]) < 1e-5f, $"vertex {i}: {posed[i]} is not {expected}");
        }
    }

    [Fact]
    public void NormalsStaySquareToTheirFaceUnderUnevenScale()
    {
        var (p, n) = Pose(Slope(0), new[] { Stretched }, [0, 1, 2]);
        var face = Vector3.Normalize(Vector3.Cross(p[1] - p[0], p[2] - p[0]));
        foreach (var normal in n)
        {
            var unit = Vector3.Normalize(normal);
            Assert.True(MathF.Abs(Vector3.Dot(unit, p[1] - p[0])) < 1e-5f && MathF.Abs(Vector3.Dot(unit, p[2] - p[0])) < 1e-5f,
                $"normal {unit} leans off the posed face");
            // the mirror turns the winding round, so the face's cross product flips and the normal does not
            Assert.True(Vector3.Dot(unit, face) < -0.999f, $"normal {unit} points away from the face's front {-face}");
        }
    }
}
