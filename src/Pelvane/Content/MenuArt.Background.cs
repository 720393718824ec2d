using System.Numerics;
using System.Runtime.CompilerServices;
using Pelvane.Engine;
using static Pelvane.Sdf;

namespace Pelvane;

public static partial class MenuArt
{
    private const int BackW = 960, BackH = 540;

    // the camera: on the left side line, 4 m up, looking along the court at the far basket
    private const float Focal = 700f, EyeHeight = 4f, EyeX = -4.9f, HorizonY = 300f;
    private const float Baseline = 15.2f, StandsZ = 17f;

    private static Vector2 Project(float x, float h, float z) => new(BackW * 0.5f + Focal * (x - EyeX) / z, HorizonY + Focal * (h - EyeHeight) / z);

    // lamps under the roof: (court x, height, depth)
    private static readonly Vector3[] lamps = MakeLamps();

    private static Vector3[] MakeLamps()
    {
        var l = new List<Vector3>();
        for (int i = 0; i < 11; i++) l.Add(new Vector3(-30f + 6f * i, 17f, 52f));
        for (int i = 0; i < 6; i++) l.Add(new Vector3(-22f + 9f * i, 15.2f, 35f));
        return [.. l];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PaintCanvas PaintArena()
    {
        var c = new PaintCanvas(BackW, BackH);
        var maple = new Color(0.72f, 0.47f, 0.26f);
        var lane = new Color(0.45f, 0.16f, 0.1f);
        var white = new Color(0.92f, 0.88f, 0.8f);
        float standsY = Project(0f, 0f, StandsZ).Y;
        // rows of the stands: tier k sits at depth 17.6 + 0.85 k and 1.1 + 0.5 k up
        const int tiers = 44;
        var tierY = new float[tiers + 1];
        for (int k = 0; k <= tiers; k++) tierY[k] = Project(0f, 1.1f + 0.5f * k, 17.6f + 0.85f * k).Y;
        var lampPx = new Vector2[lamps.Length];
        for (int i = 0; i < lamps.Length; i++) lampPx[i] = Project(lamps[i].X, lamps[i].Y, lamps[i].Z);

        for (int y = 0; y < BackH; y++)
        {
            float fy = y + 0.5f;
            int row = y * BackW;
            if (fy < standsY)
            {
                // the floor: depth and court position from the ground plane
                float z = Focal * EyeHeight / (HorizonY - fy);
                float fog = TexturePaint.Smooth(10f, 17f, z);
                float dzPx = z * z / (Focal * EyeHeight); // metres of depth per pixel row
                for (int x = 0; x < BackW; x++)
                {
                    float cx = (x + 0.5f - BackW * 0.5f) * z / Focal + EyeX;
                    float dxPx = z / Focal;
                    // planks run along the court; their joints stagger per board
                    float board = (cx + 40f) / 0.18f;
                    int bi = (int)MathF.Floor(board);
                    float bf = board - bi;
                    float seg = (z + TexturePaint.Hash(bi) * 3f) / 2.6f;
                    int si = (int)MathF.Floor(seg);
                    float tint = 0.86f + 0.16f * TexturePaint.Hash(bi * 31 + si * 7);
                    float seamW = dxPx / 0.18f;
                    float seam = MathF.Min(bf, 1f - bf) < seamW * 0.6f ? 0.85f : 1f;
                    var col = maple * (tint * seam);
                    float ax = MathF.Abs(cx);
                    // the key and the three-point line about the far basket
                    bool inLane = ax < 2.45f && z > Baseline - 5.8f && z < Baseline;
                    if (inLane) col = Color.Lerp(col, lane * tint, 0.75f);
                    if (ax > 7.5f || z > Baseline) col = Color.Lerp(col, new Color(0.35f, 0.2f, 0.13f) * tint, 0.55f);
                    float lw = 0.05f;
                    float dLine = MathF.Min(MathF.Abs(ax - 7.5f) / dxPx, MathF.Abs(z - Baseline) / dzPx);
                    if (z < Baseline && z > Baseline - 5.8f) dLine = MathF.Min(dLine, MathF.Abs(ax - 2.45f) / dxPx);
                    if (ax < 2.45f) dLine = MathF.Min(dLine, MathF.Abs(z - (Baseline - 5.8f)) / dzPx);
                    float ex = cx, ez = z - (Baseline - 5.8f);
                    dLine = MathF.Min(dLine, MathF.Abs(MathF.Sqrt(ex * ex + ez * ez) - 1.8f) / MathF.Max(dxPx, dzPx * MathF.Abs(ez) / MathF.Max(0.01f, MathF.Sqrt(ex * ex + ez * ez))));
                    float tx = cx, tz = z - (Baseline - 1.575f);
                    float tr = MathF.Sqrt(tx * tx + tz * tz);
                    if (tz < 0f && ax < 6.6f) dLine = MathF.Min(dLine, MathF.Abs(tr - 6.75f) / MathF.Max(dxPx, dzPx * MathF.Abs(tz) / MathF.Max(0.01f, tr)));
                    else if (z < Baseline && z > Baseline - 3f) dLine = MathF.Min(dLine, MathF.Abs(ax - 6.6f) / dxPx);
                    float line = 1f - TexturePaint.Smooth(lw / MathF.Max(dxPx, 0.001f) * 0.5f, lw / MathF.Max(dxPx, 0.001f) * 0.5f + 1f, dLine * 0f + dLine);
                    col = Color.Lerp(col, white, line * 0.85f);
                    // a pool of light in the middle, the lamps' streaks in the varnish, and the dark beyond
                    float pool = MathF.Exp(-((cx - 1.5f) * (cx - 1.5f)) / 60f - (z - 13f) * (z - 13f) / 40f);
                    float k = 0.35f + 0.75f * pool;
                    float sheen = 0f;
                    for (int i = 0; i < lampPx.Length; i++)
                    {
                        float dx = (x - lampPx[i].X) / (10f + 0.04f * (standsY - fy));
                        sheen += MathF.Exp(-dx * dx) * (lamps[i].Z < 40f ? 0.16f : 0.08f);
                    }
                    sheen *= 0.4f + 0.6f * (1f - fy / standsY);
                    var f = new Color(col.R * k + sheen * 1f, col.G * k + sheen * 0.8f, col.B * k + sheen * 0.55f);
                    f = Color.Lerp(f, new Color(0.09f, 0.07f, 0.08f), fog * 0.5f);
                    Set(c, row + x, f);
                }
            }
            else
            {
                // the stands above the boards, rising into the dark
                float kf = 0f;
                while (kf < tiers && tierY[(int)kf + 1] < fy) kf += 1f;
                int k = (int)kf;
                float inTier = k < tiers ? (fy - tierY[k]) / MathF.Max(1f, tierY[k + 1] - tierY[k]) : 0f;
                float z = 17.6f + 0.85f * (k + inTier);
                bool boards = fy < tierY[0];
                float dark = TexturePaint.Smooth(200f, 520f, fy);
                for (int x = 0; x < BackW; x++)
                {
                    float cx = (x + 0.5f - BackW * 0.5f) * z / Focal + EyeX;
                    Color col;
                    if (boards)
                    {
                        // the glowing ad band along the floor's end
                        float u = (fy - standsY) / MathF.Max(1f, tierY[0] - standsY);
                        int panel = (int)MathF.Floor((cx + 60f) / 4f);
                        var hue = TexturePaint.Hash(panel * 13) < 0.5f ? new Color(0.95f, 0.45f, 0.15f) : new Color(0.2f, 0.35f, 0.7f);
                        float band = u > 0.25f && u < 0.75f ? 1f : 0.35f;
                        col = new Color(hue.R * 0.28f * band + 0.03f, hue.G * 0.28f * band + 0.03f, hue.B * 0.28f * band + 0.04f);
                    }
                    else
                    {
                        col = new Color(0.05f, 0.045f, 0.06f) * (1f - 0.4f * inTier);
                        // a fan in each seat: a head over shoulders, in the seat's colour
                        float seat = (cx + 80f) / 0.62f;
                        int si = (int)MathF.Floor(seat);
                        float sf = seat - si;
                        float hs = TexturePaint.Hash(si * 97 + k * 7919);
                        bool aisle = ((int)MathF.Floor((cx + 80f) / 9f) & 1) == 0 && MathF.Abs(((cx + 80f) % 9f) - 0.5f) < 0.5f;
                        if (hs > 0.12f && !aisle)
                        {
                            float hx = (sf - 0.5f) * 0.62f, hy = (inTier - 0.62f) * 0.5f;
                            float bob = (TexturePaint.Hash(si * 11 + k) - 0.5f) * 0.06f;
                            float head = hx * hx + (hy - bob) * (hy - bob) * 1.2f < 0.11f * 0.11f ? 1f : 0f;
                            float body = inTier < 0.52f && MathF.Abs(hx) < 0.22f ? 1f : 0f;
                            float fan = MathF.Max(head, body * 0.8f);
                            if (fan > 0f)
                            {
                                var shirt = Color.FromHsv(TexturePaint.Hash(si * 5 + k * 3), 0.45f, 0.55f);
                                var skin = new Color(0.62f, 0.46f, 0.36f);
                                col = Color.Lerp(col, head > 0f ? skin : shirt, 0.55f * fan);
                            }
                        }
                        // the warm light reaches the lower rows
                        float warm = 1f - TexturePaint.Smooth(tierY[0], tierY[0] + 150f, fy);
                        col = new Color(col.R * (0.55f + 0.8f * warm), col.G * (0.5f + 0.65f * warm), col.B * (0.5f + 0.45f * warm));
                    }
                    col = Color.Lerp(col, new Color(0.012f, 0.014f, 0.025f), dark);
                    Set(c, row + x, col);
                }
            }
        }

        PaintLamps(c, lampPx);
        PaintHoop(c);
        Vignette(c);
        return c;
    }

    private static void Set(PaintCanvas c, int i, Color col)
    {
        c.R[i] = col.R; c.G[i] = col.G; c.B[i] = col.B; c.A[i] = 1f;
    }

    private static void PaintLamps(PaintCanvas c, Vector2[] px)
    {
        for (int i = 0; i < px.Length; i++)
        {
            bool near = lamps[i].Z < 40f;
            float core = near ? 5f : 3.2f, glow = near ? 70f : 46f;
            int x0 = Math.Max(0, (int)(px[i].X - glow)), x1 = Math.Min(BackW - 1, (int)(px[i].X + glow));
            int y0 = Math.Max(0, (int)(px[i].Y - glow)), y1 = Math.Min(BackH - 1, (int)(px[i].Y + glow));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float dx = x + 0.5f - px[i].X, dy = y + 0.5f - px[i].Y;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    float a = (r < core ? 1f : 0f) * 0.9f + 0.5f * MathF.Exp(-r / (core * 1.6f)) + 0.12f * MathF.Max(0f, 1f - r / glow) * MathF.Max(0f, 1f - r / glow);
                    int j = y * BackW + x;
                    c.R[j] += a * 1f; c.G[j] += a * 0.82f; c.B[j] += a * 0.58f;
                }
        }
    }

    private static void PaintHoop(PaintCanvas c)
    {
        const float boardZ = 14.4f, rimZ = 14.0f;
        var f = new SdfField(BackW, BackH, 4f);
        Vector2 P(float x, float h, float z) => Project(x, h, z);
        // the stanchion: a padded post behind the end line and an arm forward to the board
        var baseP = P(0f, 0f, 16.6f); var postTop = P(0f, 3.6f, 16.6f); var armEnd = P(0f, 3.3f, boardZ + 0.1f);
        float post = Focal * 0.16f / 16.6f;
        var stand = new SdfField(BackW, BackH, 4f)
            .Union(Bar(baseP.X, baseP.Y, postTop.X, postTop.Y, post, 0f, 0f, 2f))
            .Union(Bar(postTop.X, postTop.Y, armEnd.X, armEnd.Y, post * 0.6f, 0f, 0f, 1f))
            .Union(Box(baseP.X, baseP.Y + 6f, post * 2.2f, 6f, 2f));
        c.Fill(stand, (x, y, d) => new Color(0.09f, 0.1f, 0.13f) * (1f + 0.25f * MathF.Max(0f, 1f - (x - baseP.X + post) / post)));
        // the glass with its frame and square
        var bl = P(-0.9f, 2.9f, boardZ); var tr = P(0.9f, 3.95f, boardZ);
        var board = new SdfField(BackW, BackH, 4f).Union(Box((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f, (tr.X - bl.X) * 0.5f, (tr.Y - bl.Y) * 0.5f, 1.5f));
        c.Fill(board, new Color(0.7f, 0.8f, 0.95f, 0.22f));
        var frame = new SdfField(BackW, BackH, 4f).Union(Frame(bl.X, bl.Y, tr.X, tr.Y, 2.2f, 1.5f, 1.5f, 1.5f, 1.5f));
        var sb = P(-0.3f, 3.05f, boardZ); var st = P(0.3f, 3.5f, boardZ);
        frame.Union(Frame(sb.X, sb.Y, st.X, st.Y, 1.6f, 0f, 0f, 0f, 0f));
        c.Fill(frame, new Color(0.95f, 0.95f, 0.97f, 0.9f));
        // the net under the ring, then the ring
        var rc = P(0f, 3.05f, rimZ);
        float rx = Focal * 0.23f / rimZ;
        var net = new SdfField(BackW, BackH, 3f);
        float netH = Focal * 0.42f / rimZ;
        for (int i = 0; i <= 6; i++)
        {
            float u = i / 6f;
            float xt = rc.X - rx + 2f * rx * u, xb = rc.X - rx * 0.6f + 1.2f * rx * u;
            net.Union(Capsule(xt, rc.Y, rc.X - rx * 0.6f + 1.2f * rx * Math.Clamp(u + 0.25f, 0f, 1f), rc.Y - netH, 0.55f));
            net.Union(Capsule(xt, rc.Y, rc.X - rx * 0.6f + 1.2f * rx * Math.Clamp(u - 0.25f, 0f, 1f), rc.Y - netH, 0.55f));
            _ = xb;
        }
        c.Fill(net, new Color(0.95f, 0.95f, 0.95f, 0.75f));
        var rim = new SdfField(BackW, BackH, 3f).Union(Bar(rc.X - rx, rc.Y, rc.X + rx, rc.Y, 1.3f, 1f, 1f, 1.2f));
        c.Fill(rim, new Color(0.95f, 0.42f, 0.12f));
    }

    private static void Vignette(PaintCanvas c)
    {
        for (int y = 0; y < BackH; y++)
            for (int x = 0; x < BackW; x++)
            {
                float ex = (x + 0.5f) / BackW - 0.5f, ey = (y + 0.5f) / BackH - 0.5f;
                float v = 1f - MathF.Min(1f, (ex * ex * 1.2f + ey * ey * 1.6f) * 1.25f);
                v = 0.35f + 0.65f * v;
                int i = y * BackW + x;
                c.R[i] *= v; c.G[i] *= v; c.B[i] *= v;
            }
    }

    private static PaintCanvas? arenaCanvas;

    private static Texture PaintBackground()
    {
        var c = arenaCanvas ??= PaintArena();
        return c.ToTexture("MenuBackground", Color.Black);
    }

    /// <summary>Half size, blurred and dimmed: the menus over it need calm, not detail.</summary>
    private static Texture PaintBlurred()
    {
        var src = arenaCanvas ??= PaintArena();
        const int w = BackW / 2, h = BackH / 2;
        var r = new float[w * h]; var g = new float[w * h]; var b = new float[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = 2 * y * BackW + 2 * x, j = y * w + x;
                r[j] = (src.R[i] + src.R[i + 1] + src.R[i + BackW] + src.R[i + BackW + 1]) * 0.25f;
                g[j] = (src.G[i] + src.G[i + 1] + src.G[i + BackW] + src.G[i + BackW + 1]) * 0.25f;
                b[j] = (src.B[i] + src.B[i + 1] + src.B[i + BackW] + src.B[i + BackW + 1]) * 0.25f;
            }
        TexturePaint.Blur(r, w, h, 5); TexturePaint.Blur(g, w, h, 5); TexturePaint.Blur(b, w, h, 5);
        var t = new Texture(w, h) { Name = "MenuBackgroundBlurred", WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        var px = t.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            // darker, and a little cooler, so slate panels and white text sit well on it
            float k = 0.55f;
            px[i] = new Color(r[i] * k * 0.95f, g[i] * k, b[i] * k * 1.08f).ToColor32();
        }
        t.Apply();
        return t;
    }
}
