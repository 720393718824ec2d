using System.Numerics;

namespace Pelvane.Engine.RaylibBackend;

/// <summary>
/// Poses a skinned mesh on the CPU: every vertex by its one bone, straight into the GL world (z mirrored), so a
/// figure is one vertex buffer and one draw call instead of a draw per bone.
/// </summary>
internal static class Skinning
{
    /// <summary>
    /// Writes the posed position and normal (xyz each) of GPU vertex i, whose source vertex is order[i].
    /// normalScratch holds one matrix per bone (the caller keeps it, so posing allocates nothing).
    /// </summary>
    public static void Pose(Mesh mesh, ReadOnlySpan<Matrix4x4> bones, ReadOnlySpan<int> order,
        Span<float> positions, Span<float> normals, Span<Matrix4x4> normalScratch)
    {
        int nb = bones.Length;
        // normals go by the inverse transpose, so a bone's uneven scale leaves them square to the surface
        for (int b = 0; b < nb; b++)
            normalScratch[b] = Matrix4x4.Invert(bones[b], out var inv) ? Matrix4x4.Transpose(inv) : bones[b];
        var pos = mesh.Vertices;
        var nrm = mesh.Normals;
        var bone = mesh.Bone!;
        for (int i = 0; i < order.Length; i++)
        {
            int s = order[i];
            int b = Math.Min(bone[s], nb - 1);
            var p = Vector3.Transform(pos[s], bones[b]);
            var q = Vector3.TransformNormal(nrm != null ? nrm[s] : Vector3.UnitY, normalScratch[b]);
            positions[i * 3] = p.X; positions[i * 3 + 1] = p.Y; positions[i * 3 + 2] = -p.Z;
            normals[i * 3] = q.X; normals[i * 3 + 1] = q.Y; normals[i * 3 + 2] = -q.Z;
        }
    }
}
