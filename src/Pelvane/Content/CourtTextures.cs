using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The court's pictures, painted in code: parquet and night ground with their lines, team logos, ad
/// boards, crowd heads, the net, the ball, shadows, moon and fog. Each is made once per run and shared.
/// </summary>
public static class CourtTextures
{
    /// <summary>Pixels per metre of the floor pictures.</summary>
    public const float FloorPixelsPerMetre = 64f;
    public const float FloorWidth = 32f, FloorDepth = 18f;

    private static readonly Dictionary<string, Texture> cache = new(StringComparer.Ordinal);

    private static Texture Cached(string key, Func<Texture> make)
    {
        if (!cache.TryGetValue(key, out var t)) cache[key] = t = make();
        return t;
    }

    // ---- small helpers ----

    internal static float Hash(int n)
    {
        n = (n << 13) ^ n;
        return ((n * (n * n * 15731 + 789221) + 1376312589) & 0x7fffffff) / (float)0x7fffffff;
    }

    private static float Hash2(int x, int y) => Hash(x * 73856093 ^ y * 19349663);

    /// <summary>Smooth value noise in 0..1.</summary>
    internal static float Noise(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Hash2(ix, iy), b = Hash2(ix + 1, iy), c = Hash2(ix, iy + 1), d = Hash2(ix + 1, iy + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Fbm(float x, float y) =>
        Noise(x, y) * 0.5f + Noise(x * 2.03f, y * 2.03f) * 0.25f + Noise(x * 4.1f, y * 4.1f) * 0.125f + Noise(x * 8.3f, y * 8.3f) * 0.0625f;

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static float Smooth(float edge0, float edge1, float v) => Mathx.SmoothStep(0f, 1f, (v - edge0) / (edge1 - edge0));

    // ---- court lines, as distances in metres ----

    private static float SegmentDistance(float px, float pz, float ax, float az, float bx, float bz)
    {
        float dx = bx - ax, dz = bz - az;
        float t = Math.Clamp(((px - ax) * dx + (pz - az) * dz) / (dx * dx + dz * dz), 0f, 1f);
        float ex = px - (ax + dx * t), ez = pz - (az + dz * t);
        return MathF.Sqrt(ex * ex + ez * ez);
    }

    /// <summary>Distance to the nearest court line's centre, for a point on the court.</summary>
    internal static float LineDistance(float x, float z)
    {
        float ax = MathF.Abs(x), az = MathF.Abs(z);
        float d = SegmentDistance(ax, az, 0f, Game.HALFZ, Game.HALFX, Game.HALFZ); // side lines
        d = MathF.Min(d, SegmentDistance(ax, az, Game.HALFX, 0f, Game.HALFX, Game.HALFZ)); // end lines
        d = MathF.Min(d, SegmentDistance(ax, az, 0f, 0f, 0f, Game.HALFZ)); // centre line
        float r = MathF.Sqrt(x * x + z * z);
        d = MathF.Min(d, MathF.Abs(r - 1.8f)); // centre circle
        // three-point line: the arc about the measuring point, then straight to the end line
        const float R3 = Game.DIST3POINTER;
        float dx3 = ax - Game.BASKET3X;
        if (dx3 <= 0f) d = MathF.Min(d, MathF.Abs(MathF.Sqrt(dx3 * dx3 + az * az) - R3));
        d = MathF.Min(d, SegmentDistance(ax, az, Game.BASKET3X, R3, Game.HALFX, R3));
        // lane and free-throw line, with its half circle towards the centre
        const float Lane = 2.2f, Ft = 8.3f;
        d = MathF.Min(d, SegmentDistance(ax, az, Ft, Lane, Game.HALFX, Lane));
        d = MathF.Min(d, SegmentDistance(ax, az, Ft, 0f, Ft, Lane));
        if (ax <= Ft) d = MathF.Min(d, MathF.Abs(MathF.Sqrt((ax - Ft) * (ax - Ft) + az * az) - 1.8f));
        // the small no-charge arc under the ring
        if (ax <= Game.BASKETX) d = MathF.Min(d, MathF.Abs(MathF.Sqrt((ax - Game.BASKETX) * (ax - Game.BASKETX) + az * az) - 1.25f));
        return d;
    }

    private static bool InLane(float x, float z) => MathF.Abs(x) >= 8.3f && MathF.Abs(x) <= Game.HALFX && MathF.Abs(z) <= 2.2f;

    private static Texture FloorPicture(Func<float, float, Color> paint)
    {
        int w = (int)(FloorWidth * FloorPixelsPerMetre), h = (int)(FloorDepth * FloorPixelsPerMetre);
        var t = new Texture(w, h);
        var px = t.Pixels;
        for (int y = 0; y < h; y++)
        {
            float z = (y + 0.5f) / FloorPixelsPerMetre - FloorDepth * 0.5f;
            for (int x = 0; x < w; x++)
            {
                float wx = (x + 0.5f) / FloorPixelsPerMetre - FloorWidth * 0.5f;
                px[y * w + x] = paint(wx, z).ToColor32();
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Maple parquet with lines, the lanes and centre circle painted in a soft home colour.</summary>
    public static Texture ArenaFloor(Color home)
    {
        string key = "floor:" + home.ToColor32();
        return Cached(key, () =>
        {
            home.ToHsv(out float hue, out float sat, out _);
            var paintC = Color.FromHsv(hue, MathF.Min(sat, 1f) * 0.6f, 0.62f);
            var apronC = Color.FromHsv(hue, MathF.Min(sat, 1f) * 0.5f, 0.38f);
            var maple = new Color(0.87f, 0.66f, 0.42f);
            var t = FloorPicture((x, z) =>
            {
                // planks 0.2 m wide along x, 2.4 m long, joints staggered per row
                int row = (int)MathF.Floor(z / 0.2f);
                float off = Hash(row * 7 + 3) * 2.4f;
                float u = x + 16f + off;
                int plank = (int)MathF.Floor(u / 2.4f);
                float tint = 0.9f + 0.14f * Hash(row * 131 + plank * 17);
                float grain = 0.96f + 0.04f * MathF.Sin(u * 9f + MathF.Sin(u * 1.3f + row) * 3f + Hash(plank + row) * 6f);
                float fz = z / 0.2f - row, fu = u / 2.4f - plank;
                float seam = MathF.Min(MathF.Min(fz, 1f - fz) * 0.2f, MathF.Min(fu, 1f - fu) * 2.4f);
                float seamDark = seam < 0.008f ? 0.82f : 1f;
                var c = maple * (tint * grain * seamDark);
                c = c.WithAlpha(1f);
                bool onCourt = MathF.Abs(x) <= Game.HALFX && MathF.Abs(z) <= Game.HALFZ;
                if (!onCourt) c = Mix(c, apronC * (tint * grain * seamDark), 0.6f).WithAlpha(1f);
                else if (InLane(x, z) || x * x + z * z < 1.8f * 1.8f) c = Mix(c, paintC * (grain * seamDark), 0.7f).WithAlpha(1f);
                // a faint glow where the lights hit the middle
                float light = 1.04f - 0.1f * (x * x / 400f + z * z / 120f);
                c = new Color(c.R * light, c.G * light, c.B * light, 1f);
                float d = LineDistance(x, z);
                float line = 1f - Smooth(0.025f, 0.04f, d);
                return line > 0f ? Mix(c, new Color(0.97f, 0.96f, 0.93f), line) : c;
            });
            t.Name = "Arena Floor";
            return t;
        });
    }

    /// <summary>Night ground: dark earth and tufts of grass with scuffed chalk lines.</summary>
    public static Texture GraveyardFloor() => Cached("floor:night", () =>
    {
        var earth = new Color(0.2f, 0.17f, 0.14f);
        var grass = new Color(0.13f, 0.2f, 0.13f);
        var t = FloorPicture((x, z) =>
        {
            float n = Fbm(x * 0.6f, z * 0.6f);
            float g = Smooth(0.45f, 0.65f, Fbm(x * 0.35f + 11f, z * 0.35f - 4f) + (MathF.Abs(z) > Game.HALFZ || MathF.Abs(x) > Game.HALFX ? 0.2f : -0.05f));
            float speck = Hash2((int)(x * 40f), (int)(z * 40f));
            var c = Mix(earth, grass, g) * (0.75f + 0.5f * n + (speck > 0.93f ? 0.12f : 0f));
            c = c.WithAlpha(1f);
            float d = LineDistance(x, z);
            if (d >= 0.05f) return c;
            // chalk: broken and uneven
            float chalk = (1f - Smooth(0.03f, 0.05f, d)) * (0.55f + 0.45f * Noise(x * 3f, z * 3f));
            return Mix(c, new Color(0.86f, 0.87f, 0.84f), chalk * 0.9f);
        });
        t.Name = "Graveyard Floor";
        return t;
    });

    public static Sprite FloorSprite(Texture t) =>
        new(t, new Rect(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f), FloorPixelsPerMetre);

    // ---- logos ----

    /// <summary>A round badge from the team's logo description, for teams without a picture.</summary>
    public static Sprite TeamLogo(TeamDefinition team)
    {
        var d = team.logoDescription;
        string key = "logo:" + d.shape + d.colorMain.ToColor32() + d.colorSecond.ToColor32() + d.text;
        var tex = Cached(key, () => Logo(d));
        return new Sprite(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), tex.Width / 3.2f);
    }

    private static Texture Logo(TeamLogoDescription d)
    {
        const int S = 256;
        var t = new Texture(S, S, Color.Clear) { Name = "Logo", WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        var main = d.colorMain.WithAlpha(1f);
        var second = d.colorSecond.WithAlpha(1f);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float u = (x + 0.5f) / S * 2f - 1f, v = (y + 0.5f) / S * 2f - 1f;
                float sd = ShapeDistance(d.shape, u, v); // < 0 inside
                if (sd > 0.01f) continue;
                float edge = Smooth(0.01f, -0.01f, sd);
                var c = sd > -0.09f ? second : main;
                // a second ring inside the badge
                if (sd < -0.16f && sd > -0.2f) c = second;
                t.SetPixel(x, y, c.WithAlpha(0.85f * edge));
            }
        if (d.text.Length > 0) PixelFont.Draw(t, d.text.Length > 4 ? d.text[..4] : d.text, S / 2, S / 2, 9, second.WithAlpha(0.9f), centre: true);
        t.Apply();
        return t;
    }

    private static float ShapeDistance(LogoShape shape, float u, float v)
    {
        float au = MathF.Abs(u), av = MathF.Abs(v);
        switch (shape)
        {
            case LogoShape.Square: return MathF.Max(au, av) - 0.8f;
            case LogoShape.Diamond: return (au + av) * 0.7071f - 0.68f;
            case LogoShape.Hexagon: return MathF.Max(au * 0.866f + av * 0.5f, av) - 0.8f;
            case LogoShape.Shield:
                return v > 0f ? MathF.Max(au, av) - 0.8f : MathF.Sqrt(u * u + v * v * 0.8f) - 0.82f;
            case LogoShape.Star:
                {
                    float a = MathF.Atan2(v, u), r = MathF.Sqrt(u * u + v * v);
                    float k = MathF.Cos(5f * a + MathF.PI / 2f);
                    return r - (0.62f + 0.22f * k);
                }
            default: return MathF.Sqrt(u * u + v * v) - 0.85f;
        }
    }

    // ---- ad boards: two ads per picture, one in each half ----

    private static readonly (string Name, Color Back, Color Fore)[] ads =
    {
        ("VELTRO", new Color(0.78f, 0.12f, 0.14f), Color.White),
        ("NUMA COLA", new Color(0.1f, 0.22f, 0.55f), new Color(1f, 0.85f, 0.2f)),
        ("KORRIN AIR", new Color(0.95f, 0.62f, 0.12f), new Color(0.12f, 0.1f, 0.1f)),
        ("BRISK MILES", new Color(0.12f, 0.45f, 0.3f), Color.White),
        ("ZELLO BANK", new Color(0.15f, 0.15f, 0.18f), new Color(0.3f, 0.85f, 0.95f)),
        ("TAMARO", new Color(0.92f, 0.92f, 0.9f), new Color(0.75f, 0.15f, 0.2f)),
    };

    public static int AdCount => ads.Length;

    public static Texture AdBoard(int first) => Cached("ad:" + first, () =>
    {
        const int W = 512, H = 256;
        var t = new Texture(W, H) { Name = "Ad Board" };
        PaintAd(t, ads[first % ads.Length], 0);
        PaintAd(t, ads[(first + 1) % ads.Length], H / 2);
        t.Apply();
        return t;
    });

    private static void PaintAd(Texture t, (string Name, Color Back, Color Fore) ad, int y0)
    {
        int w = t.Width, h = t.Height / 2;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = (float)y / h;
                var c = ad.Back * (0.85f + 0.25f * v);
                // a swoosh across the board
                float sw = MathF.Abs(v - 0.25f - 0.5f * MathF.Sin(x / (float)w * MathF.PI) * 0.5f);
                if (sw < 0.035f) c = Mix(c, ad.Fore, 0.22f);
                if (y < 4 || y >= h - 4) c = ad.Back * 0.6f;
                t.SetPixel(x, y0 + y, c.WithAlpha(1f));
            }
        int scale = Math.Clamp((w - 48) / Math.Max(1, ad.Name.Length * 6), 2, 9);
        PixelFont.Draw(t, ad.Name, w / 2, y0 + h / 2, scale, ad.Fore, centre: true);
    }

    // ---- crowd, net, ball, shadow, sky ----

    /// <summary>A head and shoulders in white, tinted per fan.</summary>
    public static Texture Fan() => Cached("fan", () =>
    {
        const int S = 32;
        var t = new Texture(S, S, Color.Clear) { Name = "Fan", WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = x - 15.5f, hy = y - 21f, sy = y - 3f;
                float head = 1f - Smooth(38f, 48f, dx * dx + hy * hy);
                float shoulders = y < 15 ? 1f - Smooth(0.85f, 1.05f, dx * dx / 190f + sy * sy / 110f) : 0f;
                float a = MathF.Max(head, shoulders);
                // the face a shade lighter than the shirt
                if (a > 0f) t.SetPixel(x, y, (head > shoulders ? new Color(1f, 0.92f, 0.85f) : Color.White).WithAlpha(a));
            }
        t.Apply();
        return t;
    });

    public static Texture Net() => Cached("net", () =>
    {
        const int S = 64;
        var t = new Texture(S, S, Color.Clear) { Name = "Net" };
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                int a = (x + y) % 32, b = (x - y + 64) % 32;
                float k = a < 3 || b < 3 ? 0.95f : 0f;
                if (k > 0f) t.SetPixel(x, y, new Color(1f, 1f, 1f, k));
            }
        t.Apply();
        return t;
    });

    /// <summary>An orange ball with black seams: the belt, one meridian pair and two curved seams.</summary>
    public static Texture Ball() => Cached("ball", () =>
    {
        const int W = 256, H = 128;
        var t = new Texture(W, H) { Name = "Ball" };
        var leather = new Color(0.86f, 0.4f, 0.13f);
        var seam = new Color(0.1f, 0.06f, 0.04f);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float u = x / (float)W * MathF.PI * 2f, v = (y / (float)(H - 1) - 0.5f) * MathF.PI;
                var p = new Vector3(MathF.Cos(v) * MathF.Cos(u), MathF.Sin(v), MathF.Cos(v) * MathF.Sin(u));
                float d = MathF.Abs(p.Y); // belt
                d = MathF.Min(d, MathF.Abs(p.X)); // meridian
                // curved seams: circles about the z axis, off centre
                d = MathF.Min(d, MathF.Abs(MathF.Sqrt(p.X * p.X + p.Y * p.Y) - 0.72f));
                float pebble = 0.94f + 0.06f * Hash2(x, y);
                var c = leather * pebble;
                float k = 1f - Smooth(0.025f, 0.045f, d);
                t.SetPixel(x, y, Mix(c, seam, k).WithAlpha(1f));
            }
        t.Apply();
        return t;
    });

    /// <summary>A soft dark ellipse for shadows under the ball and figures.</summary>
    public static Texture Blob() => Cached("blob", () =>
    {
        const int S = 64;
        var t = new Texture(S, S, Color.Clear) { Name = "Blob", WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = (x + 0.5f) / S * 2f - 1f, dy = (y + 0.5f) / S * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = (1f - Smooth(0.2f, 1f, r)) * 0.55f;
                t.SetPixel(x, y, new Color(0f, 0f, 0f, a));
            }
        t.Apply();
        return t;
    });

    /// <summary>A soft white glow (fog banks, lantern light), tinted by the sprite.</summary>
    public static Texture Glow() => Cached("glow", () =>
    {
        const int S = 64;
        var t = new Texture(S, S, Color.Clear) { Name = "Glow", WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = (x + 0.5f) / S * 2f - 1f, dy = (y + 0.5f) / S * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Pow(MathF.Max(0f, 1f - r), 2f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    });

    /// <summary>A big pale moon with faint seas and a halo.</summary>
    public static Texture Moon() => Cached("moon", () =>
    {
        const int S = 256;
        var t = new Texture(S, S, Color.Clear) { Name = "Moon", WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = (x + 0.5f) / S * 2f - 1f, dy = (y + 0.5f) / S * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                const float R = 0.55f;
                float disc = 1f - Smooth(R - 0.01f, R + 0.01f, r);
                float halo = MathF.Pow(MathF.Max(0f, 1f - (r - R) / (1f - R)), 3f) * 0.35f;
                float seas = Fbm(dx * 4f + 3f, dy * 4f + 1f);
                var body = new Color(0.93f, 0.94f, 0.88f) * (0.9f - 0.25f * Smooth(0.45f, 0.7f, seas));
                var halC = new Color(0.7f, 0.8f, 1f);
                var c = disc > 0f ? Mix(halC, body, disc) : halC;
                float a = MathF.Max(disc, halo);
                if (a > 0.003f) t.SetPixel(x, y, c.WithAlpha(a));
            }
        t.Apply();
        return t;
    });

    /// <summary>A long soft bank of fog.</summary>
    public static Texture Fog() => Cached("fog", () =>
    {
        const int W = 256, H = 64;
        var t = new Texture(W, H, Color.Clear) { Name = "Fog", WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float u = (x + 0.5f) / W * 2f - 1f, v = (y + 0.5f) / H;
                float shape = (1f - u * u) * MathF.Sin(v * MathF.PI);
                float n = Fbm(x / 40f, y / 20f);
                float a = MathF.Max(0f, shape * (0.4f + 0.8f * n) - 0.15f) * 0.5f;
                t.SetPixel(x, y, new Color(0.75f, 0.82f, 0.92f, a));
            }
        t.Apply();
        return t;
    });

    /// <summary>The shooter's square and frame painted on the glass.</summary>
    public static Texture Backboard() => Cached("board", () =>
    {
        const int W = 180, H = 120;
        var t = new Texture(W, H, new Color(0.85f, 0.92f, 1f, 0.28f)) { Name = "Backboard" };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                bool frame = x < 5 || x >= W - 5 || y < 5 || y >= H - 5;
                // the square: 59 × 45 cm above the ring, which sits 20 cm above the board's bottom
                int sx0 = W / 2 - 30, sx1 = W / 2 + 30, sy0 = 17, sy1 = 63;
                bool square = x >= sx0 && x <= sx1 && y >= sy0 && y <= sy1 && (x < sx0 + 4 || x > sx1 - 4 || y < sy0 + 4 || y > sy1 - 4);
                if (frame || square) t.SetPixel(x, y, new Color(1f, 1f, 1f, 0.95f));
            }
        t.Apply();
        return t;
    });
}
