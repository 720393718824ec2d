/*
 * Paints the sandbox's textures pixel by pixel from formulas. Each public method creates a new
 * Texture, sets pixels from their coordinates, then calls Apply before handing it to the caller.
 * No state is shared between calls, and the parquet's random generator has a fixed seed, so a
 * repeated call draws the same planks.
 */
using Pelvane.Engine;

namespace Pelvane.Desktop.Sandbox;

/// <summary>Small procedural textures for the sandbox (maple planks, a net, a ball, a crowd head).</summary>
internal static class SandboxTextures
{
    public static Texture Parquet()
    {
        const int W = 512, H = 256, PlankH = 16;
        var t = new Texture(W, H) { Name = "Parquet" };
        var rng = new Random(3);
        var baseC = new Color(0.86f, 0.64f, 0.4f);
        for (int row = 0; row < H / PlankH; row++)
        {
            int offset = rng.Next(W);
            int plankLen = 128 + rng.Next(128);
            for (int y = row * PlankH; y < (row + 1) * PlankH; y++)
                for (int x = 0; x < W; x++)
                {
                    // Wrapping the shifted column at W lets the row tile sideways. The last plank
                    // is what is left over: with plankLen 200, planks 0 and 1 are full and plank 2
                    // covers columns 400 to 511.
                    int px = (x + offset) % W;
                    int plank = px / plankLen;
                    float tint = 0.92f + 0.1f * Hash(row * 31 + plank);
                    float grain = 0.97f + 0.03f * MathF.Sin(px * 0.11f + row * 3f + MathF.Sin(px * 0.013f) * 4f);
                    bool seam = y == row * PlankH || px % plankLen == 0;
                    float v = tint * grain * (seam ? 0.8f : 1f);
                    t.SetPixel(x, y, new Color(baseC.R * v, baseC.G * v, baseC.B * v));
                }
        }
        t.Apply();
        return t;
    }

    private static float Hash(int n)
    {
        // Integer overflow has to wrap here; the mask then drops the sign bit, so the result lies
        // between 0 and 1.
        n = (n << 13) ^ n;
        return ((n * (n * n * 15731 + 789221) + 1376312589) & 0x7fffffff) / (float)0x7fffffff;
    }

    public static Texture Net()
    {
        const int S = 64;
        var t = new Texture(S, S, Color.Clear) { Name = "Net" };
        // Adding 64 keeps b from going negative, as x - y goes down to -63. S is a multiple of 32,
        // so the mesh tiles.
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // two diagonal strings per tile make the diamond mesh
                int a = (x + y) % 32, b = (x - y + 64) % 32;
                if (a < 3 || b < 3) t.SetPixel(x, y, new Color(1, 1, 1, 0.95f));
            }
        t.Apply();
        return t;
    }

    public static Texture Ball()
    {
        const int W = 64, H = 32;
        var t = new Texture(W, H, new Color(0.88f, 0.42f, 0.14f)) { Name = "Ball" };
        var seam = new Color(0.15f, 0.08f, 0.05f);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (x % 16 == 0 || y == H / 2) t.SetPixel(x, y, seam);
        t.Apply();
        return t;
    }

    public static Texture Fan()
    {
        const int S = 32;
        var t = new Texture(S, S, Color.Clear) { Name = "Fan" };
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = x - 15.5f, hy = y - 22f, sy = y - 4f;
                // The head covers rows 16 to 28 and the shoulders stop at row 13, which leaves two
                // clear rows as a neck gap.
                bool head = dx * dx + hy * hy < 42f;
                bool shoulders = y < 14 && dx * dx / 180f + sy * sy / 100f < 1f;
                if (head || shoulders) t.SetPixel(x, y, Color.White);
            }
        t.Apply();
        return t;
    }
}
