using System.Numerics;
using System.Runtime.CompilerServices;
using Pelvane.Engine;

namespace Pelvane;

public static partial class MenuArt
{
    /// <summary>How the lines run over a ball.</summary>
    private enum SeamPattern { Classic, EightPanel, Pinwheel }

    /// <summary>The leather, its seams and what sets one ball apart from the others.</summary>
    private readonly record struct BallLook(Color Leather, Color Seam, SeamPattern Pattern, float Pebble = 0.06f,
        float Scuffs = 0f, float Glow = 0f, float Sheen = 0f, bool Skull = false);

    private static readonly Dictionary<string, BallLook> ballLooks = new(StringComparer.Ordinal)
    {
        ["BallClassic"] = new(new Color(0.86f, 0.4f, 0.13f), new Color(0.1f, 0.06f, 0.04f), SeamPattern.Classic),
        ["BallStreet"] = new(new Color(0.62f, 0.34f, 0.18f), new Color(0.2f, 0.18f, 0.16f), SeamPattern.EightPanel, Pebble: 0.12f, Scuffs: 0.45f),
        ["BallNeon"] = new(new Color(0.13f, 0.08f, 0.22f), new Color(0.25f, 1f, 0.75f), SeamPattern.Pinwheel, Glow: 1f),
        ["BallGold"] = new(new Color(0.9f, 0.7f, 0.22f), new Color(0.36f, 0.22f, 0.06f), SeamPattern.Classic, Pebble: 0.03f, Sheen: 1f),
        ["BallSkull"] = new(new Color(0.86f, 0.84f, 0.76f), new Color(0.12f, 0.1f, 0.1f), SeamPattern.EightPanel, Pebble: 0.08f, Skull: true),
    };

    // thread-safe: the wraps may be painted ahead on worker threads (ContentWarmup)
    private static readonly Dictionary<string, Lazy<Texture>> ballTextures = new(StringComparer.Ordinal);

    public const int BallTextureWidth = 256, BallTextureHeight = 128;

    /// <summary>
    /// The wrap of a ball, laid out like the court's ball (longitude across, latitude up) so the
    /// match ball can wear it. Names without a look of their own get the classic ball.
    /// </summary>
    public static Texture BallTexture(string ballName)
    {
        string name = ballName ?? "";
        Lazy<Texture>? t;
        lock (ballTextures)
            if (!ballTextures.TryGetValue(name, out t))
            {
                var look = ballLooks.TryGetValue(name, out var l) ? l : ballLooks["BallClassic"];
                ballTextures[name] = t = new Lazy<Texture>(() => PaintBall(look, name), LazyThreadSafetyMode.ExecutionAndPublication);
            }
        return t.Value;
    }

    /// <summary>Gives every ball its wrap; wraps already set stay.</summary>
    public static void AssignBallTextures(IEnumerable<BallDefinition> balls)
    {
        ArgumentNullException.ThrowIfNull(balls);
        foreach (var b in balls)
            if (b != null && b.ballTexture == null) b.ballTexture = BallTexture(b.ballTextureName.Length > 0 ? b.ballTextureName : b.name);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture PaintBall(BallLook look, string name)
    {
        const int W = BallTextureWidth, H = BallTextureHeight;
        var t = new Texture(W, H) { Name = "Ball " + name };
        var px = t.Pixels;
        for (int y = 0; y < H; y++)
        {
            var row = px.AsSpan(y * W, W);
            for (int x = 0; x < W; x++)
            {
                float u = x / (float)W * MathF.PI * 2f, v = (y / (float)(H - 1) - 0.5f) * MathF.PI;
                var p = new Vector3(MathF.Cos(v) * MathF.Cos(u), MathF.Sin(v), MathF.Cos(v) * MathF.Sin(u));
                row[x] = BallColour(look, p, x, y).ToColor32();
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Distance on the unit sphere to the nearest seam of the pattern.</summary>
    private static float SeamDistance(SeamPattern pattern, Vector3 p)
    {
        float d = MathF.Abs(p.Y);
        switch (pattern)
        {
            case SeamPattern.EightPanel:
                d = MathF.Min(d, MathF.Abs(p.X));
                d = MathF.Min(d, MathF.Abs(p.Z));
                break;
            case SeamPattern.Pinwheel:
                {
                    // two meridians and a seam that winds once round between the poles
                    d = MathF.Min(d, MathF.Abs(p.X));
                    float lon = MathF.Atan2(p.Z, p.X), lat = MathF.Asin(Math.Clamp(p.Y, -1f, 1f));
                    float w = MathF.Abs(MathF.Sin(lon * 2f + lat * 3f));
                    d = MathF.Min(d, w * MathF.Cos(lat) * 0.5f);
                    break;
                }
            default:
                d = MathF.Min(d, MathF.Abs(p.X));
                d = MathF.Min(d, MathF.Abs(MathF.Sqrt(p.X * p.X + p.Y * p.Y) - 0.72f));
                break;
        }
        return d;
    }

    private static Color BallColour(BallLook look, Vector3 p, int x, int y)
    {
        float pebble = 1f - look.Pebble + look.Pebble * TexturePaint.Hash2(x, y);
        var c = look.Leather * pebble;
        if (look.Scuffs > 0f)
        {
            // worn patches, paler where the leather is rubbed off
            float n = TexturePaint.Noise(p.X * 6f + 11f, p.Z * 6f + p.Y * 4f);
            c = MixColour(c, new Color(0.78f, 0.62f, 0.48f), look.Scuffs * TexturePaint.Smooth(0.62f, 0.8f, n));
        }
        if (look.Sheen > 0f)
        {
            // a brushed-metal ripple along the latitude
            float band = 0.5f + 0.5f * MathF.Sin(p.Y * 18f + p.X * 3f);
            c = MixColour(c, new Color(1f, 0.93f, 0.6f), 0.35f * look.Sheen * band);
        }
        if (look.Skull && p.Z > 0.3f) c = MixColour(c, look.Seam, SkullMark(p.X, p.Y));
        float d = SeamDistance(look.Pattern, p);
        if (look.Glow > 0f)
        {
            float halo = 1f - TexturePaint.Smooth(0.03f, 0.14f, d);
            c = MixColour(c, look.Seam * 0.6f, halo * 0.5f * look.Glow);
        }
        float k = 1f - TexturePaint.Smooth(0.025f, 0.045f, d);
        return MixColour(c, look.Seam, k).WithAlpha(1f);
    }

    /// <summary>A skull on the front of the ball: eyes, nose and teeth cut out of a round head; 1 on the mark.</summary>
    private static float SkullMark(float sx, float sy)
    {
        static float Disc(float x, float y, float cx, float cy, float r) => 1f - TexturePaint.Smooth(r - 0.02f, r + 0.02f, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)));
        float head = MathF.Max(Disc(sx, sy, 0f, 0.06f, 0.34f), MathF.Abs(sx) < 0.2f && sy > -0.38f && sy < 0f ? 1f : 0f);
        float holes = MathF.Max(Disc(sx, sy, -0.13f, 0.08f, 0.09f), Disc(sx, sy, 0.13f, 0.08f, 0.09f));
        holes = MathF.Max(holes, Disc(sx, sy, 0f, -0.1f, 0.04f));
        // the teeth: gaps between four upright bars
        if (sy < -0.24f && sy > -0.36f && MathF.Abs(sx) < 0.18f && MathF.Abs(sx % 0.09f) < 0.018f) holes = 1f;
        // a dark mark with the bone showing through the holes
        return head * (1f - holes) * 0.85f;
    }

    private static Color MixColour(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
