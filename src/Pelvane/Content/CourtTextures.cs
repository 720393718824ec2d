using System.Numerics;
using System.Runtime.CompilerServices;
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

    // thread-safe: pictures may be painted ahead on worker threads (ContentWarmup); each is painted once,
    // and a caller asking for one under way waits for it
    private static readonly Dictionary<string, Lazy<Texture>> cache = new(StringComparer.Ordinal);

    private static Texture Cached(string key, Func<Texture> make)
    {
        Lazy<Texture>? t;
        lock (cache)
            if (!cache.TryGetValue(key, out t)) cache[key] = t = new Lazy<Texture>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        return t.Value;
    }

    // ---- small helpers ----

    internal static float Hash(int n)
    {
        n = (n << 13) ^ n;
        return ((n * (n * n * 15731 + 789221) + 1376312589) & 0x7fffffff) / (float)0x7fffffff;
    }

    private const int SinSteps = 4096;
    private static readonly float[] sinTable = MakeSinTable();

    private static float[] MakeSinTable()
    {
        var t = new float[SinSteps + 1];
        for (int i = 0; i <= SinSteps; i++) t[i] = MathF.Sin(i * (MathF.Tau / SinSteps));
        return t;
    }

    /// <summary>Sine from a table, for the wood grain: millions of calls, far below a byte of colour off.</summary>
    internal static float FastSin(float a)
    {
        float s = a * (SinSteps / MathF.Tau), f = MathF.Floor(s);
        int i = (int)f & (SinSteps - 1);
        float y0 = sinTable[i];
        return y0 + (sinTable[i + 1] - y0) * (s - f);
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

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    private const int FloorW = (int)(FloorWidth * FloorPixelsPerMetre), FloorH = (int)(FloorDepth * FloorPixelsPerMetre);

    private static float PixelX(int x) => (x + 0.5f) / FloorPixelsPerMetre - FloorWidth * 0.5f;
    private static float PixelZ(int y) => (y + 0.5f) / FloorPixelsPerMetre - FloorDepth * 0.5f;

    private static float[] ColumnXs()
    {
        var xs = new float[FloorW];
        for (int x = 0; x < FloorW; x++) xs[x] = PixelX(x);
        return xs;
    }

    // Marks the columns of pixel row z whose centre may lie within `reach` of a line; most of the
    // floor is far from every line, so the exact distance is only worth working out where marked.
    internal static void MarkNearLines(bool[] near, float z, float reach)
    {
        Array.Clear(near);
        float m = reach + 2f / FloorPixelsPerMetre, az = MathF.Abs(z);
        const float R3 = Game.DIST3POINTER, Lane = 2.2f, Ft = 8.3f;
        if (MathF.Abs(az - Game.HALFZ) < m) MarkAbs(near, 0f, Game.HALFX + m); // side lines
        if (az < Game.HALFZ + m)
        {
            MarkAbs(near, Game.HALFX - m, Game.HALFX + m); // end lines
            MarkAbs(near, 0f, m); // centre line
        }
        if (az < Lane + m) MarkAbs(near, Ft - m, Ft + m); // free-throw line
        if (MathF.Abs(az - R3) < m) MarkAbs(near, Game.BASKET3X - m, Game.HALFX + m);
        if (MathF.Abs(az - Lane) < m) MarkAbs(near, Ft - m, Game.HALFX + m);
        MarkRing(near, az, 0f, 1.8f, m, true); // centre circle
        MarkRing(near, az, Game.BASKET3X, R3, m, false);
        MarkRing(near, az, Ft, 1.8f, m, false);
        MarkRing(near, az, Game.BASKETX, 1.25f, m, false);
    }

    // A circle about (±cx, 0); only its half towards the centre unless `full`.
    private static void MarkRing(bool[] near, float az, float cx, float r, float m, bool full)
    {
        if (az >= r + m) return;
        float outer = MathF.Sqrt((r + m) * (r + m) - az * az);
        float inner = r - m > az ? MathF.Sqrt((r - m) * (r - m) - az * az) : 0f;
        MarkAbs(near, cx - outer, cx - inner);
        if (full) MarkAbs(near, cx + inner, cx + outer);
    }

    // Marks |x| in [lo, hi], on both halves of the court.
    private static void MarkAbs(bool[] near, float lo, float hi)
    {
        lo = MathF.Max(lo, 0f);
        if (hi < lo) return;
        MarkSpan(near, lo, hi);
        MarkSpan(near, -hi, -lo);
    }

    private static void MarkSpan(bool[] near, float lo, float hi)
    {
        float k = FloorPixelsPerMetre, o = FloorWidth * 0.5f;
        int a = Math.Max(0, (int)MathF.Floor((lo + o) * k - 0.5f) - 1);
        int b = Math.Min(near.Length - 1, (int)MathF.Ceiling((hi + o) * k - 0.5f) + 1);
        for (int x = a; x <= b; x++) near[x] = true;
    }

    // One octave of value noise along a pixel row: the lattice hashes are fetched once per cell
    // and row instead of four times per pixel.
    private sealed class NoiseRow
    {
        private readonly int[] cell;
        private readonly float[] fx;
        private readonly int first;
        private readonly float[] h0, h1;

        public NoiseRow(float[] xs, float scale, float shift)
        {
            cell = new int[xs.Length];
            fx = new float[xs.Length];
            int lo = int.MaxValue, hi = int.MinValue;
            for (int i = 0; i < xs.Length; i++)
            {
                float x = xs[i] * scale + shift;
                int ix = (int)MathF.Floor(x);
                float f = x - ix;
                fx[i] = f * f * (3 - 2 * f);
                cell[i] = ix;
                lo = Math.Min(lo, ix); hi = Math.Max(hi, ix);
            }
            first = lo;
            for (int i = 0; i < cell.Length; i++) cell[i] -= lo;
            h0 = new float[hi - lo + 1];
            h1 = new float[hi - lo + 1];
        }

        /// <summary>acc = (add ? acc : 0) + Noise(x, y) * weight for every column.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(float y, float weight, float[] acc, bool add)
        {
            int iy = (int)MathF.Floor(y);
            float fy = y - iy;
            fy = fy * fy * (3 - 2 * fy);
            // per cell the noise along the row is a straight blend: n = h0 + h1 * f
            float a = Hash2(first, iy), c = Hash2(first, iy + 1);
            for (int k = 0; k < h0.Length; k++)
            {
                float b = Hash2(first + k + 1, iy), d = Hash2(first + k + 1, iy + 1);
                h0[k] = (a + (c - a) * fy) * weight;
                h1[k] = ((b - a) + (a - b - c + d) * fy) * weight;
                a = b; c = d;
            }
            if (add)
                for (int i = 0; i < acc.Length; i++) { int k = cell[i]; acc[i] += h0[k] + h1[k] * fx[i]; }
            else
                for (int i = 0; i < acc.Length; i++) { int k = cell[i]; acc[i] = h0[k] + h1[k] * fx[i]; }
        }
    }

    // The four octaves of Fbm(x * scale + shift, ...) along a row.
    private sealed class FbmRow
    {
        private readonly NoiseRow[] octaves;
        private static readonly float[] steps = { 1f, 2.03f, 4.1f, 8.3f };
        private static readonly float[] weights = { 0.5f, 0.25f, 0.125f, 0.0625f };

        public FbmRow(float[] xs, float scale, float shift)
        {
            var base_ = new float[xs.Length];
            for (int i = 0; i < xs.Length; i++) base_[i] = xs[i] * scale + shift;
            octaves = new NoiseRow[steps.Length];
            for (int o = 0; o < steps.Length; o++) octaves[o] = new NoiseRow(base_, steps[o], 0f);
        }

        public void Fill(float y, float[] acc)
        {
            for (int o = 0; o < octaves.Length; o++)
                octaves[o].Add(o == 0 ? y : y * steps[o], weights[o], acc, o > 0);
        }
    }

    /// <summary>Maple parquet with lines, the lanes and centre circle painted in a soft home colour.</summary>
    public static Texture ArenaFloor(Color home)
    {
        string key = "floor:" + home.ToColor32();
        KeepOneFloor(key);
        return Cached(key, () => ContentWarmup.Picture("Arena Floor", FloorW, FloorH, () =>
        {
            home.ToHsv(out float hue, out float sat, out _);
            var t = PaintArena(Color.FromHsv(hue, MathF.Min(sat, 1f) * 0.6f, 0.62f), Color.FromHsv(hue, MathF.Min(sat, 1f) * 0.5f, 0.38f));
            t.Name = "Arena Floor";
            return t;
        }));
    }

    // Painted once at start-up: compile fully optimised at once rather than running the loop unoptimised first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture PaintArena(Color paintC, Color apronC)
    {
        var maple = new Color(0.87f, 0.66f, 0.42f);
        var white = new Color(0.97f, 0.96f, 0.93f);
        int w = FloorW, h = FloorH;
        var t = new Texture(w, h);
        var px = t.Pixels;
        var xs = ColumnXs();
        var lightX = new float[w];
        for (int x = 0; x < w; x++) lightX[x] = xs[x] * xs[x] / 400f;
        // rows are independent: painted on all cores, each worker with its own scratch row
        Parallel.For(0, h, () => new bool[w], (y, _, near) =>
        {
            float z = PixelZ(y);
            // planks 0.2 m wide along x, 2.4 m long, joints staggered per row
            int row = (int)MathF.Floor(z / 0.2f);
            float off = Hash(row * 7 + 3) * 2.4f;
            float fz = z / 0.2f - row;
            float seamZ = MathF.Min(fz, 1f - fz) * 0.2f;
            bool rowOnCourt = MathF.Abs(z) <= Game.HALFZ, rowLane = MathF.Abs(z) <= 2.2f;
            float lightZ = z * z / 120f;
            MarkNearLines(near, z, 0.04f);
            int plank = int.MinValue;
            float tint = 0f, phase = 0f;
            for (int ix = 0; ix < w; ix++)
            {
                float x = xs[ix];
                float u = x + 16f + off;
                int p = (int)MathF.Floor(u / 2.4f);
                if (p != plank)
                {
                    plank = p;
                    tint = 0.9f + 0.14f * Hash(row * 131 + plank * 17);
                    phase = Hash(plank + row) * 6f;
                }
                float grain = 0.96f + 0.04f * FastSin(u * 9f + FastSin(u * 1.3f + row) * 3f + phase);
                float fu = u / 2.4f - plank;
                float seam = MathF.Min(seamZ, MathF.Min(fu, 1f - fu) * 2.4f);
                float seamDark = seam < 0.008f ? 0.82f : 1f;
                // colour channels by hand: this loop runs for every one of the 2.4 M pixels
                float shade = tint * grain * seamDark;
                float r = maple.R * shade, g = maple.G * shade, b = maple.B * shade;
                float ax = MathF.Abs(x);
                if (!rowOnCourt || ax > Game.HALFX)
                {
                    r += (apronC.R * shade - r) * 0.6f; g += (apronC.G * shade - g) * 0.6f; b += (apronC.B * shade - b) * 0.6f;
                }
                else if ((rowLane && ax >= 8.3f) || x * x + z * z < 1.8f * 1.8f)
                {
                    float ps = grain * seamDark;
                    r += (paintC.R * ps - r) * 0.7f; g += (paintC.G * ps - g) * 0.7f; b += (paintC.B * ps - b) * 0.7f;
                }
                // a faint glow where the lights hit the middle
                float light = 1.04f - 0.1f * (lightX[ix] + lightZ);
                r *= light; g *= light; b *= light;
                if (near[ix])
                {
                    float line = 1f - Smooth(0.025f, 0.04f, LineDistance(x, z));
                    if (line > 0f) { r += (white.R - r) * line; g += (white.G - g) * line; b += (white.B - b) * line; }
                }
                px[y * w + ix] = new Color32(ToByte(r), ToByte(g), ToByte(b), 255);
            }
            return near;
        }, _ => { });
        t.Apply();
        return t;
    }

    /// <summary>Night ground: dark earth and tufts of grass with scuffed chalk lines.</summary>
    public static Texture GraveyardFloor()
    {
        KeepOneFloor("floor:night");
        return Cached("floor:night", static () => ContentWarmup.Picture("Graveyard Floor", FloorW, FloorH, PaintGraveyard));
    }

    private static readonly List<string> staleFloors = new();

    // A floor is 9 MB and a match shows one: the one asked for stays, the others are let go, so a run of
    // matches in many home colours keeps a single floor.
    private static void KeepOneFloor(string key)
    {
        lock (cache)
        {
            staleFloors.Clear();
            foreach (var k in cache.Keys)
                if (k.StartsWith("floor:", StringComparison.Ordinal) && k != key) staleFloors.Add(k);
            foreach (var k in staleFloors) cache.Remove(k);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture PaintGraveyard()
    {
        var earth = new Color(0.2f, 0.17f, 0.14f);
        var grass = new Color(0.13f, 0.2f, 0.13f);
        var chalkC = new Color(0.86f, 0.87f, 0.84f);
        int w = FloorW, h = FloorH;
        var t = new Texture(w, h);
        var px = t.Pixels;
        var xs = ColumnXs();
        var speckX = new int[w];
        for (int x = 0; x < w; x++) speckX[x] = (int)(xs[x] * 40f);
        Parallel.For(0, h, () => new GroundRow(xs), (y, _, row) =>
        {
            var (soil, tufts, n, g, near) = (row.Soil, row.Tufts, row.N, row.G, row.Near);
            float z = PixelZ(y);
            soil.Fill(z * 0.6f, n);
            tufts.Fill(z * 0.35f - 4f, g);
            bool rowOff = MathF.Abs(z) > Game.HALFZ;
            int sz = (int)(z * 40f);
            MarkNearLines(near, z, 0.05f);
            int lastSx = int.MinValue;
            float speck = 0f;
            for (int ix = 0; ix < w; ix++)
            {
                float x = xs[ix];
                float gt = Smooth(0.45f, 0.65f, g[ix] + (rowOff || MathF.Abs(x) > Game.HALFX ? 0.2f : -0.05f));
                int sx = speckX[ix];
                if (sx != lastSx) { lastSx = sx; speck = Hash2(sx, sz) > 0.93f ? 0.12f : 0f; }
                float k = 0.75f + 0.5f * n[ix] + speck;
                float r = (earth.R + (grass.R - earth.R) * gt) * k, gg = (earth.G + (grass.G - earth.G) * gt) * k, bb = (earth.B + (grass.B - earth.B) * gt) * k;
                if (near[ix])
                {
                    float d = LineDistance(x, z);
                    // chalk: broken and uneven
                    if (d < 0.05f)
                    {
                        float ch = (1f - Smooth(0.03f, 0.05f, d)) * (0.55f + 0.45f * Noise(x * 3f, z * 3f)) * 0.9f;
                        r += (chalkC.R - r) * ch; gg += (chalkC.G - gg) * ch; bb += (chalkC.B - bb) * ch;
                    }
                }
                px[y * w + ix] = new Color32(ToByte(r), ToByte(gg), ToByte(bb), 255);
            }
            return row;
        }, _ => { });
        t.Apply();
        t.Name = "Graveyard Floor";
        return t;
    }

    // One worker's scratch for the night ground: the noise rows keep per-row state of their own.
    private sealed class GroundRow(float[] xs)
    {
        public readonly FbmRow Soil = new(xs, 0.6f, 0f), Tufts = new(xs, 0.35f, 11f);
        public readonly float[] N = new float[xs.Length], G = new float[xs.Length];
        public readonly bool[] Near = new bool[xs.Length];
    }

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
        const int S = CrestSize;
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
                if (sd < -0.16f && sd > -0.2f && d.shape != LogoShape.Star) c = second; // a star's arms are too thin for it
                t.SetPixel(x, y, c.WithAlpha(0.85f * edge));
            }
        var letters = CrestLetters(d.text);
        if (letters.Length > 0) PixelFont.Draw(t, letters, S / 2, S / 2, CrestScale(d.shape, letters), second.WithAlpha(0.9f), centre: true);
        t.Apply();
        return t;
    }

    /// <summary>
    /// What a crest spells: a short name of up to three letters as it is, the initials of a name of
    /// several words, else the first three letters — more would not fit a badge and stay readable.
    /// </summary>
    public static string CrestLetters(string text)
    {
        var words = (text ?? "").Split([' ', '_', '-'], StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return "";
        if (words.Length > 1)
        {
            var initials = new System.Text.StringBuilder(3);
            foreach (var w in words) if (initials.Length < 3) initials.Append(char.ToUpperInvariant(w[0]));
            return initials.ToString();
        }
        var one = words[0].ToUpperInvariant();
        return one.Length <= 3 ? one : one[..3];
    }

    public const int CrestSize = 256;

    /// <summary>Pixel-font scale of a crest's letters: they sit inside the inner ring whatever the shape; narrow shapes get smaller ones.</summary>
    internal static int CrestScale(LogoShape shape, string letters)
    {
        int room = shape == LogoShape.Star ? 84 : shape == LogoShape.Diamond ? 96 : 128;
        return Math.Clamp(room / Math.Max(1, PixelFont.Width(letters, 1)), 3, 9);
    }

    internal static float ShapeDistance(LogoShape shape, float u, float v)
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

    public static Texture AdBoard(int first) => Cached("ad:" + first, () => ContentWarmup.Picture("Ad Board", AdW, AdH, () =>
    {
        var t = new Texture(AdW, AdH) { Name = "Ad Board" };
        PaintAd(t, ads[first % ads.Length], 0);
        PaintAd(t, ads[(first + 1) % ads.Length], AdH / 2);
        t.Apply();
        return t;
    }));

    private const int AdW = 512, AdH = 256, MoonSize = 256;

    private static void PaintAd(Texture t, (string Name, Color Back, Color Fore) ad, int y0)
    {
        int w = t.Width, h = t.Height / 2;
        var px = t.Pixels;
        for (int y = 0; y < h; y++)
        {
            var row = px.AsSpan((y0 + y) * w, w);
            for (int x = 0; x < w; x++)
            {
                float v = (float)y / h;
                var c = ad.Back * (0.85f + 0.25f * v);
                // a swoosh across the board
                float sw = MathF.Abs(v - 0.25f - 0.5f * MathF.Sin(x / (float)w * MathF.PI) * 0.5f);
                if (sw < 0.035f) c = Mix(c, ad.Fore, 0.22f);
                if (y < 4 || y >= h - 4) c = ad.Back * 0.6f;
                row[x] = c.WithAlpha(1f).ToColor32();
            }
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
    public static Texture Moon() => Cached("moon", static () => ContentWarmup.Picture("Moon", MoonSize, MoonSize, PaintMoon, TextureWrap.Clamp));

    private static Texture PaintMoon()
    {
        const int S = MoonSize;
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
    }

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
