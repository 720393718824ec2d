/*
 * Builds triangle meshes, either by merging existing ones or by computing simple solids and flat
 * shapes. MeshBuilder gathers vertices in parallel lists and triangles as index triples, and
 * ToMesh turns them into a Mesh at the end. Box, disc, quad and plane place their corners
 * directly, while sphere, capsule, cylinder and torus describe an outline that Revolve spins about
 * y. The shapes add their triangles through AddTriangleOutward, so vertices and their normals must
 * exist first: the normals decide the winding.
 */
using System.Numerics;

namespace Pelvane.Engine;

/// <summary>Collects vertices and triangles, e.g. several shapes merged into one skinned body.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Entry i of pos, nrm, uv, col and bone describes vertex i, so code that adds to one must add
    /// to all five. tris holds three vertex indices per triangle.
    /// </summary>
    private readonly List<Vector3> pos = new();
    private readonly List<Vector3> nrm = new();
    private readonly List<Vector2> uv = new();
    private readonly List<Color32> col = new();
    private readonly List<byte> bone = new();
    private readonly List<int> tris = new();
    /// <summary>
    /// Set only by Append. They let ToMesh leave out colours or bones that hold nothing but
    /// defaults.
    /// </summary>
    private bool anyColor, anyBone;

    public int VertexCount => pos.Count;

    /// <summary>
    /// The returned index is what the triangle methods expect. White and bone 0 are filled in to
    /// keep the lists the same length, without raising the flags.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 texCoord)
    {
        pos.Add(position); nrm.Add(normal); uv.Add(texCoord);
        col.Add(new Color32(255, 255, 255)); bone.Add(0);
        return pos.Count - 1;
    }

    /// <summary>Adds a triangle facing along its vertices' normals, whatever order it is given in.</summary>
    public void AddTriangleOutward(int a, int b, int c)
    {
        // The summed normals stand for the outward side. If the cross product of the edges points
        // against them, swapping b and c reverses the triangle. A zero-area triangle gives a dot
        // product of 0 and is kept as given.
        var n = nrm[a] + nrm[b] + nrm[c];
        var f = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (Vector3.Dot(f, n) < 0) (b, c) = (c, b);
        tris.Add(a); tris.Add(b); tris.Add(c);
    }

    /// <summary>Adds a triangle as given (clockwise from the front).</summary>
    public void AddTriangle(int a, int b, int c) { tris.Add(a); tris.Add(b); tris.Add(c); }

    /// <summary>Copies a mesh in, moved by a matrix, with one colour and one bone for all its vertices.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color32? color = null, byte boneIndex = 0)
    {
        // Taken before any vertex is added, since the mesh's indices count from its own first
        // vertex. With 8 vertices already here, its index 0 becomes 8.
        int start = pos.Count;
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            pos.Add(Vector3.Transform(v[i], transform));
            var n = mesh.Normals != null ? Vector3.TransformNormal(mesh.Normals[i], transform) : Vector3.UnitY;
            // Normalizing a zero vector would give NaN, so a normal that vanishes falls back to
            // +y. Scaling in the matrix is also why the length has to be restored.
            nrm.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            uv.Add(mesh.Uv != null ? mesh.Uv[i] : Vector2.Zero);
            // The colour argument wins over the mesh's own colours; with neither, white keeps the
            // list in step for when another appended mesh is coloured.
            col.Add(color ?? (mesh.Colors != null ? mesh.Colors[i] : new Color32(255, 255, 255)));
            bone.Add(boneIndex);
        }
        anyColor |= color != null || mesh.Colors != null;
        anyBone |= boneIndex != 0 || mesh.Bone != null;
        // a mirroring transform turns the winding round
        bool flip = transform.GetDeterminant() < 0;
        var t = mesh.Triangles;
        // Incomplete indices at the end, fewer than three, are ignored.
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            tris.Add(start + t[i]);
            tris.Add(start + (flip ? t[i + 2] : t[i + 1]));
            tris.Add(start + (flip ? t[i + 1] : t[i + 2]));
        }
    }

    /// <summary>
    /// Copies the lists into new arrays, so later additions to the builder don't reach the mesh.
    /// withBones forces a bone array even if every index is 0.
    /// </summary>
    public Mesh ToMesh(string name = "", bool withBones = false)
    {
        var m = new Mesh
        {
            Name = name,
            Normals = nrm.ToArray(),
            Uv = uv.ToArray(),
            Colors = anyColor ? col.ToArray() : null,
            Bone = withBones || anyBone ? bone.ToArray() : null,
        };
        m.Triangles = tris.ToArray();
        m.Vertices = pos.ToArray();
        return m;
    }
}

/// <summary>Procedural meshes, centred on the origin, with outward normals and 0..1 UVs.</summary>
public static class Shapes3D
{
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // two axes spanning the face
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // u × v equals n, so the corners below run in an order that already faces outward.
            // Each face has its own four vertices, 24 in all, because a shared corner could hold
            // only one normal.
            var v = Vector3.Cross(n, u);
            int i0 = b.AddVertex((n - u - v) * h, n, new Vector2(0, 0));
            int i1 = b.AddVertex((n + u - v) * h, n, new Vector2(1, 0));
            int i2 = b.AddVertex((n + u + v) * h, n, new Vector2(1, 1));
            int i3 = b.AddVertex((n - u + v) * h, n, new Vector2(0, 1));
            b.AddTriangleOutward(i0, i1, i2);
            b.AddTriangleOutward(i0, i2, i3);
        }
        return b.ToMesh("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        // One ring would leave just the two poles with no surface between them; two add the
        // equator.
        rings = Math.Max(2, rings);
        var profile = new (float r, float y, float nr, float ny)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            profile[i] = (MathF.Cos(a) * radius, MathF.Sin(a) * radius, MathF.Cos(a), MathF.Sin(a));
        }
        return Revolve("Sphere", profile, segments);
    }

    /// <summary>A capsule along local y; height includes both round ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int capRings = 6)
    {
        // Half the length of the straight side: 2 × 0.5 − 0.5 = 0.5 by default. A height below
        // twice the radius gives 0, so the result is a sphere of the full radius, taller than
        // asked.
        float half = MathF.Max(height * 0.5f - radius, 0f);
        capRings = Math.Max(1, capRings);
        // Both caps include their equator point, and the strip between those two points forms the
        // straight side. With 6 cap rings that makes 14 points, the lower cap at 0 to 6 and the
        // upper at 7 to 13.
        var profile = new (float r, float y, float nr, float ny)[(capRings + 1) * 2];
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            profile[i] = (MathF.Cos(a) * radius, -half + MathF.Sin(a) * radius, MathF.Cos(a), MathF.Sin(a));
            float b = MathF.PI / 2 * i / capRings;
            profile[capRings + 1 + i] = (MathF.Cos(b) * radius, half + MathF.Sin(b) * radius, MathF.Cos(b), MathF.Sin(b));
        }
        return Revolve("Capsule", profile, segments);
    }

    /// <summary>A closed cylinder along local y.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        float h = height * 0.5f;
        // Points come in pairs for bottom, side and top. The rim positions appear twice with
        // different normals, which keeps the edges sharp under lighting.
        var profile = new (float r, float y, float nr, float ny)[]
        {
            (0, -h, 0, -1), (radius, -h, 0, -1),
            (radius, -h, 1, 0), (radius, h, 1, 0),
            (radius, h, 0, 1), (0, h, 0, 1),
        };
        return Revolve("Cylinder", profile, segments, hardEdges: true);
    }

    /// <summary>A ring about local y: major radius to the tube's centre, minor radius of the tube.</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.1f, int segments = 32, int sides = 12)
    {
        sides = Math.Max(3, sides);
        // The extra point returns to the starting angle, closing the tube while letting v reach 1
        // there instead of jumping back to 0.
        var profile = new (float r, float y, float nr, float ny)[sides + 1];
        for (int i = 0; i <= sides; i++)
        {
            float a = MathF.PI * 2 * i / sides;
            profile[i] = (majorRadius + MathF.Cos(a) * minorRadius, MathF.Sin(a) * minorRadius, MathF.Cos(a), MathF.Sin(a));
        }
        return Revolve("Torus", profile, segments);
    }

    /// <summary>A flat disc in the xz plane facing +y.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 32)
    {
        var b = new MeshBuilder();
        int c = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.PI * 2 * i / segments;
            b.AddVertex(new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), Vector3.UnitY,
                new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        // The rim has segments + 1 vertices after the centre, so the last triangle's c + 2 + i is
        // still in range. This order faces −y, and AddTriangleOutward turns it over to match the
        // +y normals.
        for (int i = 0; i < segments; i++) b.AddTriangleOutward(c, c + 1 + i, c + 2 + i);
        return b.ToMesh("Disc");
    }

    /// <summary>A rectangle in the xy plane facing −z (towards a camera on the −z side).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, h = height * 0.5f;
        var n = -Vector3.UnitZ;
        int i0 = b.AddVertex(new Vector3(-w, -h, 0), n, new Vector2(0, 0));
        int i1 = b.AddVertex(new Vector3(w, -h, 0), n, new Vector2(1, 0));
        int i2 = b.AddVertex(new Vector3(w, h, 0), n, new Vector2(1, 1));
        int i3 = b.AddVertex(new Vector3(-w, h, 0), n, new Vector2(0, 1));
        b.AddTriangleOutward(i0, i1, i2);
        b.AddTriangleOutward(i0, i2, i3);
        return b.ToMesh("Quad");
    }

    /// <summary>A rectangle in the xz plane facing +y; v runs along +z.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, d = depth * 0.5f;
        var n = Vector3.UnitY;
        int i0 = b.AddVertex(new Vector3(-w, 0, -d), n, new Vector2(0, 0));
        int i1 = b.AddVertex(new Vector3(w, 0, -d), n, new Vector2(1, 0));
        int i2 = b.AddVertex(new Vector3(w, 0, d), n, new Vector2(1, 1));
        int i3 = b.AddVertex(new Vector3(-w, 0, d), n, new Vector2(0, 1));
        b.AddTriangleOutward(i0, i1, i2);
        b.AddTriangleOutward(i0, i2, i3);
        return b.ToMesh("Plane");
    }

    /// <summary>Turns a profile (radius, height, normal in the radius/height plane) about the y axis.</summary>
    private static Mesh Revolve(string name, (float r, float y, float nr, float ny)[] profile, int segments, bool hardEdges = false)
    {
        // Fewer than three sides would enclose no volume.
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        // The last column sits where the first does but has u = 1. Sharing vertices would run the
        // texture backwards across the final segment.
        int cols = segments + 1;
        for (int k = 0; k < profile.Length; k++)
        {
            var (r, y, nr, ny) = profile[k];
            for (int j = 0; j < cols; j++)
            {
                float a = MathF.PI * 2 * j / segments;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                // Profile normals must not be zero, and v needs at least two profile points. It
                // follows the point's index, not the distance along the outline: a cylinder's
                // side, points 2 and 3 of 0 to 5, covers v 0.4 to 0.6.
                b.AddVertex(new Vector3(r * c, y, r * s), Vector3.Normalize(new Vector3(nr * c, ny, nr * s)),
                    new Vector2((float)j / segments, (float)k / (profile.Length - 1)));
            }
        }
        for (int k = 0; k + 1 < profile.Length; k++)
        {
            // with hard edges, pairs of profile points (0-1, 2-3, ...) are faces and the rest are seams
            if (hardEdges && k % 2 == 1) continue;
            for (int j = 0; j < segments; j++)
            {
                // Rows are stored one after another, so adding cols moves to the same column of
                // the next profile point. With 24 segments, k = 1 and j = 2 give a = 27, bb = 28,
                // c = 52 and d = 53. At a pole or cap centre, one of the two triangles collapses
                // to practically no area.
                int a = k * cols + j, bb = a + 1, c = a + cols, d = c + 1;
                b.AddTriangleOutward(a, bb, d);
                b.AddTriangleOutward(a, d, c);
            }
        }
        return b.ToMesh(name);
    }
}
