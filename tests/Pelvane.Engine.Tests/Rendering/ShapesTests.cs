/*
 * Checks the geometry that Shapes3D and MeshBuilder produce, and the copy, bounds and validation
 * behaviour of Mesh. The winding theory runs once for each name in Names, and Make turns the name
 * into a fresh mesh, so the cases share no state.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Rendering;

public class ShapesTests
{
    public static TheoryData<string> Names => new() { "box", "sphere", "capsule", "cylinder", "torus", "disc", "quad", "plane", "mirrored" };

    /// <summary>
    /// The default arm serves "mirrored", so a misspelled name in Names would silently test the
    /// mirrored sphere instead of failing.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Shapes3D.Box(new Vector3(1, 2, 3)),
        "sphere" => Shapes3D.Sphere(0.5f),
        "capsule" => Shapes3D.Capsule(0.2f, 1.5f),
        "cylinder" => Shapes3D.Cylinder(0.3f, 1f),
        "torus" => Shapes3D.Torus(0.5f, 0.1f),
        "disc" => Shapes3D.Disc(0.5f),
        "quad" => Shapes3D.Quad(2, 1),
        "plane" => Shapes3D.Plane(2, 1),
        _ => Mirrored(),
    };

    private static Mesh Mirrored()
    {
        var b = new MeshBuilder();
        // A negative scale on one axis turns triangles inside out, so this case passes only if
        // Append restores the winding and normals. The scale comes first in the product, so the
        // sphere's centre still lands at x = 2.
        b.Append(Shapes3D.Sphere(0.5f), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0));
        return b.ToMesh();
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Front_faces_wind_clockwise_and_agree_with_the_normals(string name)
    {
        var m = Make(name);
        m.Validate();
        var v = m.Vertices;
        var n = m.Normals!;
        var t = m.Triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges must point the same way as the sum of the three
            // corner normals, which ties index order and normals together.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-12f) continue; // a pole's sliver
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"{name}: triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Quad_faces_the_camera_side_and_plane_faces_up()
    {
        // a clockwise triangle seen from −z has its cross product towards −z
        Assert.All(Shapes3D.Quad().Normals!, nrm => Assert.Equal(-Vector3.UnitZ, nrm));
        Assert.All(Shapes3D.Plane().Normals!, nrm => Assert.Equal(Vector3.UnitY, nrm));
    }

    [Fact]
    public void Bounds_fit_the_shape()
    {
        var c = Shapes3D.Capsule(0.25f, 2f);
        // Extents are half sizes: a height of 2 gives 1, so the height argument includes the round
        // caps.
        Assert.Equal(new Vector3(0.25f, 1f, 0.25f), c.Bounds.Extents, new Vec3Comparer(1e-4f));
        var t = Shapes3D.Torus(0.5f, 0.1f);
        // The outer reach is the ring radius plus the tube radius, 0.5 + 0.1; the height is the
        // tube radius alone.
        Assert.Equal(0.6f, t.Bounds.Extents.X, 1e-4f);
        Assert.Equal(0.1f, t.Bounds.Extents.Y, 1e-4f);
    }

    [Fact]
    public void Copy_is_deep_and_changes_bump_the_version()
    {
        var a = Shapes3D.Box();
        var b = a.Copy();
        int va = a.Version;
        b.Uv![0] = new Vector2(9, 9);
        b.Vertices[0] = new Vector3(5, 5, 5);
        // The arrays are written in place, so MarkChanged comes before the bounds are read; b must
        // then reach x = 5 while a stays at 0.5.
        b.MarkChanged();
        Assert.NotEqual(new Vector2(9, 9), a.Uv![0]);
        Assert.Equal(va, a.Version);
        Assert.Equal(5f, b.Bounds.Max.X, 1e-5f);
        Assert.Equal(0.5f, a.Bounds.Max.X, 1e-5f);
    }

    [Fact]
    public void Validate_catches_mismatched_arrays()
    {
        var m = Shapes3D.Quad();
        m.Bone = new byte[2];
        Assert.Throws<InvalidOperationException>(m.Validate);
        // Clearing the bad bone array first means the second throw can come only from index 7.
        m.Bone = null;
        m.Triangles = new[] { 0, 1, 7 };
        Assert.Throws<InvalidOperationException>(m.Validate);
    }

    private sealed class Vec3Comparer(float tol) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tol;
        public int GetHashCode(Vector3 v) => 0;
    }
}
