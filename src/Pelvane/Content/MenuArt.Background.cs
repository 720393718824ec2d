using System.Numerics;
using System.Runtime.CompilerServices;
using Pelvane.Engine;
using static Pelvane.Sdf;

namespace Pelvane;

public static partial class MenuArt
{
    private const int BackW = 960, BackH = 540;

    // the camera: high in the near stands, off to the left, looking along the court at the far basket;
    // the horizon sits high in the picture, so verticals stay upright
    private const float Focal = 800f, EyeHeight = 6f, EyeX = -4.2f, HorizonY = 420f;
    private const float Baseline = 22f, BoardsZ = 24f, StandsZ = 25.5f, HalfWidth = 7.5f;
    private const float LaneZ = Baseline - 5.8f, ArcZ = Baseline - 1.575f;

    private static Vector2 Project(float x, float h, float z) => new(BackW * 0.5f + Focal * (x - EyeX) / z, HorizonY + Focal * (h - EyeHeight) / z);

    // lamps under the far roof (court x, height, depth), and a nearer, brighter row below them
    private static readonly Vector3[] lamps = MakeLamps();

    private static Vector3[] MakeLamps()
    {
        var l = new List<Vector3>();
        for (int i = 0; i < 13; i++) l.Add(new Vector3(-42f + 7f * i, 15.5f, 78f));
        for (int i = 0; i < 6; i++) l.Add(new Vector3(-19f + 8.5f * i, 13f, 55f));
        return [.. l];
    }

    // the fans' shirts: muted, so the stands stay calm behind the menus
    private static readonly Color[] shirts = MakeShirts();

    private static Color[] MakeShirts()
    {
        var c = new Color[16];
        for (int i = 0; i < c.Length; i++) c[i] = Color.FromHsv(i / 16f + 0.03f * (i & 1), 0.3f + 0.25f * ((i * 7) % 3) / 2f, 0.42f + 0.12f * (i % 2));
        return c;
    }

    private static float Tier(int k, out float z) { z = StandsZ + 0.85f * k; return 1.2f + 0.45f * k; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PaintCanvas PaintArena()
    {
        var c = new PaintCanvas(BackW, BackH);
        var maple = new Color(0.74f, 0.5f, 0.29f);
        var apron = new Color(0.42f, 0.24f, 0.15f);
        var paint = new Color(0.5f, 0.17f, 0.1f);
        var chalk = new Color(0.93f, 0.9f, 0.84f);
        var laneC = Color.Lerp(maple, paint, 0.8f);
        float boardsY = Project(0f, 0f, BoardsZ).Y, boardsTop = Project(0f, 0.9f, BoardsZ).Y;
        const int tiers = 34;
        var tierY = new float[tiers + 1];
        for (int k = 0; k <= tiers; k++) { float h = Tier(k, out float tz); tierY[k] = Project(0f, h, tz).Y; }
        var lampPx = new Vector2[lamps.Length];
        for (int i = 0; i < lamps.Length; i++) lampPx[i] = Project(lamps[i].X, lamps[i].Y, lamps[i].Z);

        // the lamps' streaks in the varnish: a profile across the picture, stretched down from the far end
        var streak = new float[BackW];
        for (int x = 0; x < BackW; x++)
            for (int i = 0; i < lamps.Length; i++)
            {
                float dx = (x + 0.5f - lampPx[i].X) / (lamps[i].Z < 60f ? 16f : 7f);
                if (dx * dx < 9f) streak[x] += MathF.Exp(-dx * dx) * (lamps[i].Z < 60f ? 0.09f : 0.07f);
            }

        float cx0 = (0.5f - BackW * 0.5f) / Focal;
        for (int y = 0; y < BackH; y++)
        {
            float fy = y + 0.5f;
            int row = y * BackW;
            if (fy < boardsY)
            {
                // the floor, from the ground plane: depth per row, court x per column
                float z = Focal * EyeHeight / (HorizonY - fy);
                float dxpp = z / Focal, dzpp = z * z / (Focal * EyeHeight);
                float far = TexturePaint.Smooth(14f, 24f, z);
                float sheenRow = (0.35f + 0.65f * TexturePaint.Smooth(0f, boardsY, fy)) * (1f - far * 0.5f);
                float poolZ = (z - 17f) * (z - 17f) / 50f;
                float seamCov = MathF.Min(1f, 0.006f / dxpp);
                float zSeam = MathF.Min(1f, 0.008f / dzpp);
                float fade = far * 0.45f;
                int lastBi = int.MinValue;
                float tint = 1f, zs = 1f;
                for (int x = 0; x < BackW; x++)
                {
                    float cx = (cx0 + x * (1f / Focal)) * z + EyeX;
                    // boards run along the court, 7 cm wide, their joints staggered
                    float board = (cx + 40f) * (1f / 0.07f);
                    int bi = (int)board;
                    float bf = board - bi;
                    if (bi != lastBi)
                    {
                        lastBi = bi;
                        float seg = (z + TexturePaint.Hash(bi) * 3f) * (1f / 2.2f);
                        int si = (int)seg;
                        tint = 0.88f + 0.14f * TexturePaint.Hash(bi * 31 + si * 7);
                        zs = 1f - 0.2f * ((seg - si < 0.004f / 2.2f + dzpp / 2.2f) ? zSeam : 0f);
                    }
                    // joints as averaged coverage, so the distance does not shimmer
                    float seam = zs * (1f - 0.22f * (MathF.Min(bf, 1f - bf) * 0.07f < dxpp ? seamCov : 0f));
                    float ax = MathF.Abs(cx);
                    // channels by hand: this runs for every floor pixel
                    Color baseC = ax > HalfWidth || z > Baseline ? apron : ax < 2.45f && z > LaneZ ? laneC : maple;
                    float ts = tint * seam;
                    float r = baseC.R * ts, g = baseC.G * ts, b = baseC.B * ts;
                    float line = CourtLine(cx, ax, z, dxpp, dzpp) * 0.9f;
                    if (line > 0f) { r += (chalk.R - r) * line; g += (chalk.G - g) * line; b += (chalk.B - b) * line; }
                    // a warm pool of light under the basket, darker toward the sides and the near edge
                    float px = cx - 1f;
                    float k = 0.28f + 0.8f / (1f + px * px * (1f / 45f) + poolZ);
                    float sh = streak[x] * sheenRow;
                    r = r * k + sh; g = g * k + sh * 0.78f; b = b * k + sh * 0.52f;
                    int i = row + x;
                    c.R[i] = r + (0.06f - r) * fade; c.G[i] = g + (0.045f - g) * fade; c.B[i] = b + (0.05f - b) * fade; c.A[i] = 1f;
                }
            }
            else if (fy < boardsTop)
            {
                // the ad boards along the far end: dark glass with glowing panels
                float u = (fy - boardsY) / (boardsTop - boardsY);
                for (int x = 0; x < BackW; x++)
                {
                    float cx = (cx0 + x * (1f / Focal)) * BoardsZ + EyeX;
                    int panel = (int)MathF.Floor((cx + 60f) / 4.5f);
                    float pu = (cx + 60f) / 4.5f - panel;
                    var hue = (panel & 1) == 0 ? new Color(0.98f, 0.5f, 0.18f) : new Color(0.25f, 0.45f, 0.85f);
                    float glow = (u > 0.3f && u < 0.7f && pu > 0.1f && pu < 0.9f ? 0.55f : 0.16f) * (0.8f + 0.2f * MathF.Sin(pu * 9f));
                    Set(c, row + x, new Color(0.02f + hue.R * glow * 0.5f, 0.02f + hue.G * glow * 0.5f, 0.03f + hue.B * glow * 0.5f));
                }
            }
            else
            {
                // the stands, rising into the dark
                int k = 0;
                while (k < tiers - 1 && tierY[k + 1] < fy) k++;
                float inTier = Math.Clamp((fy - tierY[k]) / MathF.Max(1f, tierY[k + 1] - tierY[k]), 0f, 1f);
                Tier(k, out float z);
                z += 0.85f * inTier;
                float lightK = MathF.Exp(-k / 5f);
                float dark = TexturePaint.Smooth(boardsTop, 540f, fy);
                float seatW = 0.6f, invPx = Focal / z;
                // the court's light reaches the lower rows warmly; higher up the fans are shapes in the dark
                float warm = 0.12f + 0.85f * lightK;
                var bg = new Color(0.035f, 0.032f, 0.045f) * (1.2f - 0.5f * inTier);
                int lastSeat = int.MinValue;
                float hs = 0f, jx = 0f, jy = 0f;
                Color shirt = default, skin = default;
                for (int x = 0; x < BackW; x++)
                {
                    float cx = (cx0 + x * (1f / Focal)) * z + EyeX;
                    var col = bg;
                    float seat = (cx + 80f + (k & 1) * 0.3f) * (1f / seatW);
                    int si = (int)seat;
                    float sf = seat - si;
                    if (si != lastSeat)
                    {
                        // each seat once: who sits there, how they lean, what they wear
                        lastSeat = si;
                        hs = TexturePaint.Hash(si * 97 + k * 7919);
                        jx = (TexturePaint.Hash(si * 13 + k * 31) - 0.5f) * 0.16f;
                        jy = (hs - 0.5f) * 0.12f;
                        shirt = shirts[(int)(TexturePaint.Hash(si * 5 + k * 3) * 16f) & 15] * (0.45f + 0.55f * hs);
                        skin = new Color(0.5f, 0.38f, 0.31f) * (0.55f + 0.45f * TexturePaint.Hash(si * 7 + k));
                    }
                    float ai = (cx + 80f) * (1f / 11f);
                    bool aisle = MathF.Abs(ai - MathF.Floor(ai) - 0.5f) < 0.5f / 11f;
                    if (aisle) col = col * 0.55f;
                    else if (hs > 0.14f && dark < 0.94f)
                    {
                        // a fan: head over shoulders, soft edged in pixels
                        float hx = (sf - 0.5f) * seatW - jx, hy = (inTier - 0.68f - jy) * 0.5f;
                        float dHead = (MathF.Sqrt(hx * hx + hy * hy) - 0.1f) * invPx;
                        // shoulders: a box rounded on top, from the seat back up to the neck
                        float bx = MathF.Abs(hx) - 0.09f, by = (inTier - 0.45f - jy) * 0.5f;
                        float dBody = (by > 0f ? MathF.Sqrt(MathF.Max(bx, 0f) * MathF.Max(bx, 0f) + by * by) - 0.1f : MathF.Max(bx - 0.1f, -(inTier - 0.12f) * 0.5f)) * invPx;
                        float head = Math.Clamp(0.5f - dHead, 0f, 1f), body = Math.Clamp(0.5f - dBody, 0f, 1f);
                        if (head + body > 0f) col = Color.Lerp(col, head > body ? skin : shirt, MathF.Max(head, body) * 0.85f);
                    }
                    col = new Color(col.R * warm * 1.15f, col.G * warm, col.B * warm * 0.85f);
                    Set(c, row + x, Color.Lerp(col, new Color(0.008f, 0.01f, 0.02f), dark));
                }
            }
        }

        PaintBanners(c);
        PaintLamps(c, lampPx);
        PaintHoop(c);
        Vignette(c);
        return c;
    }

    /// <summary>Coverage of the court's lines at a floor point; each line is 5 cm wide, measured in pixels there.</summary>
    private static float CourtLine(float cx, float ax, float z, float dxpp, float dzpp)
    {
        const float hw = 0.025f;
        float best = float.MaxValue;
        // most of the floor is far from every line: rule that out cheaply first
        float mx = hw + 2f * dxpp, mz = hw + 2f * dzpp, m = MathF.Max(mx, mz);
        float dc = z - LaneZ, da = z - ArcZ, r2c = cx * cx + dc * dc, r2a = cx * cx + da * da;
        bool near = MathF.Abs(ax - HalfWidth) < mx || MathF.Abs(z - Baseline) < mz || MathF.Abs(ax - 2.45f) < mx || MathF.Abs(z - LaneZ) < mz
            || MathF.Abs(ax - 6.6f) < mx || (r2c > (1.8f - m) * (1.8f - m) && r2c < (1.8f + m) * (1.8f + m))
            || (r2a > (6.75f - m) * (6.75f - m) && r2a < (6.75f + m) * (6.75f + m)) || (r2a > (1.25f - m) * (1.25f - m) && r2a < (1.25f + m) * (1.25f + m));
        if (!near) return 0f;
        // distances in pixels: across a line along the court they scale with dxpp, across one along x with dzpp
        if (z < Baseline + 0.2f) best = MathF.Abs(ax - HalfWidth) / dxpp;
        if (ax < HalfWidth + 0.1f) best = MathF.Min(best, MathF.Abs(z - Baseline) / dzpp);
        if (z > LaneZ - 0.1f && z < Baseline) best = MathF.Min(best, MathF.Abs(ax - 2.45f) / dxpp);
        if (ax < 2.5f) best = MathF.Min(best, MathF.Abs(z - LaneZ) / dzpp);
        if (z < Baseline && z > Baseline - 2.99f) best = MathF.Min(best, MathF.Abs(ax - 6.6f) / dxpp);
        best = MathF.Min(best, RingPx(cx, dc, 1.8f, dxpp, dzpp));
        // the three-point arc toward the middle; the straight parts run on to the end line
        if (z < Baseline - 2.99f) best = MathF.Min(best, RingPx(cx, da, 6.75f, dxpp, dzpp));
        // the small arc under the ring, on the court side of the basket
        if (z < ArcZ) best = MathF.Min(best, RingPx(cx, da, 1.25f, dxpp, dzpp));
        float halfPx = hw / dxpp;
        return Math.Clamp(halfPx + 0.5f - best, 0f, 1f) * MathF.Min(1f, halfPx * 2f + 0.3f);
    }

    private static float RingPx(float dx, float dz, float r, float dxpp, float dzpp)
    {
        float l = MathF.Sqrt(dx * dx + dz * dz);
        if (l < 1e-4f) return float.MaxValue;
        float nx = dx / l, nz = dz / l;
        float scale = MathF.Sqrt(nx * nx / (dxpp * dxpp) + nz * nz / (dzpp * dzpp));
        return MathF.Abs(l - r) * scale;
    }

    private static void Set(PaintCanvas c, int i, Color col)
    {
        c.R[i] = col.R; c.G[i] = col.G; c.B[i] = col.B; c.A[i] = 1f;
    }

    private static void PaintLamps(PaintCanvas c, Vector2[] px)
    {
        for (int i = 0; i < px.Length; i++)
        {
            bool near = lamps[i].Z < 60f;
            float core = near ? 4f : 2.4f, glow = near ? 150f : 40f;
            int x0 = Math.Max(0, (int)(px[i].X - glow)), x1 = Math.Min(BackW - 1, (int)(px[i].X + glow));
            int y0 = Math.Max(0, (int)(px[i].Y - glow)), y1 = Math.Min(BackH - 1, (int)(px[i].Y + glow));
            float inv = 1f / glow;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float dx = x + 0.5f - px[i].X, dy = y + 0.5f - px[i].Y;
                    float r2 = dx * dx + dy * dy;
                    float halo = MathF.Max(0f, 1f - r2 * inv * inv);
                    float disc = r2 < (core + 1f) * (core + 1f) ? Math.Clamp(core + 0.7f - MathF.Sqrt(r2), 0f, 1f) * 0.9f : 0f;
                    float a = disc + 0.35f / (1f + r2 / (core * core * 2f)) + (near ? 0.12f : 0.05f) * halo * halo * halo;
                    int j = y * BackW + x;
                    c.R[j] += a; c.G[j] += a * 0.83f; c.B[j] += a * 0.6f;
                }
        }
    }

    // title banners hang from the roof over the far end, dim in the dark: (court x, colour)
    private static readonly (float X, Color Colour)[] banners =
    {
        (-1.8f, new Color(0.5f, 0.12f, 0.12f)), (0.9f, new Color(0.12f, 0.2f, 0.45f)),
        (3.6f, new Color(0.13f, 0.36f, 0.22f)), (6.3f, new Color(0.55f, 0.36f, 0.1f)),
    };

    private static void PaintBanners(PaintCanvas c)
    {
        const float z = 44f, top = 15.5f, bottom = 9.6f, half = 0.75f;
        var f = new SdfField(BackW, BackH, 3f);
        foreach (var (x, colour) in banners)
        {
            var tl = Project(x - half, top, z); var br = Project(x + half, bottom, z);
            float tip = Focal * 0.55f / z, cx = (tl.X + br.X) * 0.5f;
            f.Reset().Union(Poly(tl.X, tl.Y, br.X, tl.Y, br.X, br.Y, cx, br.Y - tip, tl.X, br.Y));
            float y0 = br.Y - tip, y1 = tl.Y;
            c.Fill(f, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py, d) =>
            {
                // lit faintly from the court below, lost in the roof's dark above; a gold band near the foot
                float v = (py + 0.5f - y0) / (y1 - y0);
                float light = 0.42f * (1f - TexturePaint.Smooth(0.05f, 0.95f, v)) + 0.05f;
                bool band = v > 0.2f && v < 0.26f;
                var col = band ? new Color(0.8f, 0.62f, 0.3f) : colour;
                return new Color(col.R * light, col.G * light, col.B * light);
            });
        }
    }

    private static void PaintHoop(PaintCanvas c)
    {
        const float boardZ = Baseline - 1.2f, rimZ = boardZ - 0.375f, postZ = Baseline + 1.4f;
        // the stanchion: a padded post behind the end line and an arm forward to the board
        var baseP = Project(0f, 0f, postZ); var postTop = Project(0f, 3.5f, postZ); var armEnd = Project(0f, 3.25f, boardZ + 0.05f);
        float post = Focal * 0.13f / postZ;
        var stand = new SdfField(BackW, BackH, 4f)
            .Union(Bar(baseP.X, baseP.Y, postTop.X, postTop.Y, post, 0f, 0f, 2f))
            .Union(Bar(postTop.X, postTop.Y, armEnd.X, armEnd.Y, post * 0.55f, post * 0.5f, 0f, 1f))
            .Union(Box(baseP.X, baseP.Y + post * 0.9f, post * 2.6f, post * 0.9f, 2f));
        float sx = baseP.X;
        c.Fill(stand, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
        {
            // the padding catches the court light on its left
            float lit = Math.Clamp(1f - (x + 0.5f - sx + post) / (2f * post), 0f, 1f);
            return new Color(0.07f + 0.12f * lit, 0.08f + 0.06f * lit, 0.1f + 0.03f * lit);
        });
        // the glass with its frame and the shooter's square
        var bl = Project(-0.9f, 2.9f, boardZ); var tr = Project(0.9f, 3.95f, boardZ);
        var glass = stand.Reset().Union(RBox(bl.X, bl.Y, tr.X, tr.Y, 1.5f));
        c.Fill(glass, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) => new Color(0.65f, 0.75f, 0.9f, 0.16f + 0.1f * (y - bl.Y) / (tr.Y - bl.Y)));
        var frame = stand.Reset().Union(Frame(bl.X, bl.Y, tr.X, tr.Y, 2.4f, 1.5f, 1.5f, 1.5f, 1.5f));
        var sb = Project(-0.3f, 3.05f, boardZ); var st = Project(0.3f, 3.5f, boardZ);
        frame.Union(Frame(sb.X, sb.Y, st.X, st.Y, 1.7f, 0f, 0f, 0f, 0f));
        c.Fill(frame, new Color(0.96f, 0.96f, 0.97f, 0.92f));
        // the net under the ring, then the ring
        var rc = Project(0f, 3.05f, rimZ);
        float rx = Focal * 0.23f / rimZ, ry = rx * 0.2f, netH = Focal * 0.42f / rimZ;
        var net = stand.Reset();
        for (int i = 0; i <= 8; i++)
        {
            float u = i / 8f;
            float xt = rc.X - rx + 2f * rx * u;
            net.Union(Capsule(xt, rc.Y, rc.X - rx * 0.55f + 1.1f * rx * Math.Clamp(u + 0.3f, 0f, 1f), rc.Y - netH, 0.6f));
            net.Union(Capsule(xt, rc.Y, rc.X - rx * 0.55f + 1.1f * rx * Math.Clamp(u - 0.3f, 0f, 1f), rc.Y - netH, 0.6f));
        }
        c.Fill(net, new Color(0.95f, 0.95f, 0.95f, 0.7f));
        var rim = stand.Reset().Union(new SdfEllipseRing(new Vector2(rc.X, rc.Y), new Vector2(rx, ry), 1.4f));
        c.Fill(rim, new Color(0.96f, 0.42f, 0.12f));
    }

    private static readonly (Vector2 Top, Vector2 Bottom)[] beams =
    {
        (new Vector2(250f, 560f), new Vector2(470f, 90f)),
        (new Vector2(700f, 560f), new Vector2(640f, 110f)),
        (new Vector2(1010f, 560f), new Vector2(800f, 90f)),
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Vignette(PaintCanvas c)
    {
        var colV = new float[BackW];
        var colH = new float[BackW];
        for (int x = 0; x < BackW; x++)
        {
            float ex = (x + 0.5f) / BackW - 0.5f, hx = (x + 0.5f - 600f) / 420f;
            colV[x] = ex * ex * 1.2f * 1.25f;
            colH[x] = hx * hx;
        }
        var bx = new float[beams.Length]; var bw = new float[beams.Length]; var bk = new float[beams.Length];
        for (int y = 0; y < BackH; y++)
        {
            float ey = (y + 0.5f) / BackH - 0.5f, hy = (y + 0.5f - 300f) / 70f;
            float rowV = ey * ey * 1.6f * 1.25f, rowH = 1f + hy * hy;
            // the lamps' beams fall through the haze onto the floor: where each crosses this row
            for (int b = 0; b < beams.Length; b++)
            {
                var (top, bottom) = beams[b];
                float t = (top.Y - (y + 0.5f)) / (top.Y - bottom.Y);
                bool on = t > 0f && t < 1.2f;
                bx[b] = top.X + (bottom.X - top.X) * t;
                bw[b] = 1f / (18f + 70f * MathF.Max(t, 0f));
                bk[b] = on ? 0.04f * (1f - MathF.Abs(t - 0.5f) * 1.2f) : 0f;
            }
            int row = y * BackW;
            for (int x = 0; x < BackW; x++)
            {
                float v = 0.35f + 0.65f * (1f - MathF.Min(1f, colV[x] + rowV));
                // a warm haze hangs over the far end of the court
                float haze = 0.045f / (rowH + colH[x]);
                for (int b = 0; b < bx.Length; b++)
                {
                    if (bk[b] == 0f) continue;
                    float u = (x + 0.5f - bx[b]) * bw[b];
                    if (u * u < 1f) haze += bk[b] * (1f - u * u);
                }
                int i = row + x;
                c.R[i] = c.R[i] * v + haze; c.G[i] = c.G[i] * v + haze * 0.75f; c.B[i] = c.B[i] * v + haze * 0.5f;
            }
        }
    }

    private static PaintCanvas? arenaCanvas;

    private static Texture PaintBackground()
    {
        var c = arenaCanvas ??= PaintArena();
        if (blurred != null) arenaCanvas = null;
        return c.ToTexture("MenuBackground", Color.Black);
    }

    /// <summary>Half size, blurred and dimmed: the menus over it need calm, not detail.</summary>
    private static Texture PaintBlurred()
    {
        var src = arenaCanvas ??= PaintArena();
        // the sharp picture no longer needs the painting once both are made
        if (background != null) arenaCanvas = null;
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
            float k = 0.6f;
            px[i] = new Color(r[i] * k * 0.95f, g[i] * k, b[i] * k * 1.08f).ToColor32();
        }
        t.Apply();
        return t;
    }
}
