using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// Triangles with per-vertex data. Front faces wind clockwise seen from the front (left-handed world).
/// After changing the arrays in place call <see cref="MarkChanged"/> so the backend uploads them again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();

    public string Name { get; set; } = "";

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    public Vector3[]? Normals { get; set; }
    /// <summary>Texture coordinates, v up.</summary>
    public Vector2[]? Uv { get; set; }
    public Color32[]? Colors { get; set; }
    /// <summary>Three indices per triangle.</summary>
    public int[] Triangles { get => triangles; set { triangles = value ?? Array.Empty<int>(); MarkChanged(); } }
    /// <summary>The one bone each vertex follows (skinned meshes), an index into the renderer's bones.</summary>
    public byte[]? Bone { get; set; }

    /// <summary>Bumped by every change; the backend re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }
    public Bounds Bounds { get; private set; }

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.MinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // clockwise front faces in a left-handed world: (b - a) × (c - a) points outwards
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        Version++;
    }

    /// <summary>A deep copy: changing the copy's arrays leaves this mesh alone.</summary>
    public Mesh Copy()
    {
        var m = new Mesh
        {
            Name = Name,
            Normals = (Vector3[]?)Normals?.Clone(),
            Uv = (Vector2[]?)Uv?.Clone(),
            Colors = (Color32[]?)Colors?.Clone(),
            Bone = (byte[]?)Bone?.Clone(),
        };
        m.vertices = (Vector3[])vertices.Clone();
        m.triangles = (int[])triangles.Clone();
        m.MarkChanged();
        return m;
    }

    /// <summary>Throws when the arrays do not fit together (wrong lengths, indices out of range).</summary>
    public void Validate()
    {
        int n = vertices.Length;
        if (Normals != null && Normals.Length != n) throw new InvalidOperationException("Mesh: normals do not match the vertices");
        if (Uv != null && Uv.Length != n) throw new InvalidOperationException("Mesh: UVs do not match the vertices");
        if (Colors != null && Colors.Length != n) throw new InvalidOperationException("Mesh: colours do not match the vertices");
        if (Bone != null && Bone.Length != n) throw new InvalidOperationException("Mesh: bone indices do not match the vertices");
        if (triangles.Length % 3 != 0) throw new InvalidOperationException("Mesh: triangle indices are not a multiple of 3");
        foreach (var i in triangles)
            if ((uint)i >= (uint)n) throw new InvalidOperationException("Mesh: triangle index outside the vertices");
    }
}
