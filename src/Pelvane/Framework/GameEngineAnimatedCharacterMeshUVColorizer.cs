using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Dresses a body from a grid texture: one column per clothing part, one row per colour set. Painting a
/// block changes every body sharing the texture; colorizing moves this body's UVs onto a row.
/// </summary>
public class GameEngineAnimatedCharacterMeshUVColorizer : Script
{
    public SkinnedView? meshRenderer;
    public string[] parts = [];
    public float partsSizeNormalized = 0.2f;
    public int colorsCount = 4;
    public float colorsSizeNormalized = 0.2f;
    [NotCloned] public Mesh? newMesh;
    [NotCloned] public Mesh? originalMesh;
    [NotCloned] public List<Vector2>? originalUvs;

    public int GetPartIndex(string part) => Array.IndexOf(parts, part);

    private Texture? MainTexture => meshRenderer?.SharedMaterial?.MainTexture;

    public void ModifyColor(string part, int colorIndex, Color color, bool applyTexture)
    {
        int p = GetPartIndex(part);
        if (p < 0 || colorIndex < 0 || colorIndex >= colorsCount) return;
        var tex = MainTexture;
        if (tex == null) return;
        int w = tex.Width, h = tex.Height;
        int pw = (int)(partsSizeNormalized * w), ch = (int)(colorsSizeNormalized * h);
        var c = color.ToColor32();
        int x0 = Math.Max(0, p * pw), x1 = Math.Min(w, p * pw + pw);
        int y0 = Math.Max(0, h - ch * (colorIndex + 1)), y1 = Math.Min(h, h - ch * colorIndex);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                tex.SetPixel32(x, y, c);
        if (applyTexture) ApplyTexture();
    }

    public void ApplyTexture() => MainTexture?.Apply();

    public void Colorize(string part, int colorIndex) => Colorize([part], colorIndex);

    /// <summary>Moves several parts onto one row in a single pass over the UVs.</summary>
    public void Colorize(ReadOnlySpan<string> kitParts, int colorIndex)
    {
        if (colorIndex < 0 || colorIndex >= colorsCount || meshRenderer == null) return;
        // the parts' columns: a part not on the texture is left out
        Span<float> u0s = stackalloc float[kitParts.Length];
        int count = 0;
        foreach (var part in kitParts)
        {
            int p = GetPartIndex(part);
            if (p >= 0) u0s[count++] = p * partsSizeNormalized;
        }
        if (count == 0) return;
        if (newMesh == null) CreateResetMesh();
        if (newMesh?.Uv == null || originalUvs == null) return;
        float vTop = 1f - colorsSizeNormalized;
        var uv = newMesh.Uv;
        int n = Math.Min(uv.Length, originalUvs.Count);
        for (int i = 0; i < n; i++)
        {
            var o = originalUvs[i];
            if (o.Y < vTop || o.Y >= 1f) continue;
            for (int k = 0; k < count; k++)
            {
                float u0 = u0s[k];
                if (o.X >= u0 && o.X < u0 + partsSizeNormalized)
                {
                    uv[i] = new Vector2(o.X, o.Y + 1f - colorIndex * colorsSizeNormalized);
                    break;
                }
            }
        }
        newMesh.MarkChanged();
    }

    public void CreateResetMesh()
    {
        if (meshRenderer == null) return;
        originalMesh ??= meshRenderer.SharedMesh;
        if (originalMesh == null) return;
        originalUvs ??= new List<Vector2>(originalMesh.Uv ?? []);
        newMesh = KitCopy(originalMesh);
        meshRenderer.Mesh = newMesh;
    }

    // Dressing changes a body's UVs only: the copy has its own UVs and shares the rest, which nothing writes
    // to, with the body it was made from (a whole copy per figure was most of a match's set-up).
    private static Mesh KitCopy(Mesh m) => new()
    {
        Name = m.Name,
        Triangles = m.Triangles,
        Vertices = m.Vertices,
        Normals = m.Normals,
        Uv = (Vector2[]?)m.Uv?.Clone(),
        Colors = m.Colors,
        Bone = m.Bone,
    };
}
