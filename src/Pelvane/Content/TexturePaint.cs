using System.Numerics;
using System.Runtime.CompilerServices;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Vector shapes painted into textures: shapes give signed distances (negative inside), a
/// <see cref="SdfField"/> keeps the nearest distance per pixel, and a <see cref="PaintCanvas"/> fills,
/// outlines and shades by it. Distances clamp to a band around the edges, so every shape only
/// touches the pixels of its own bounds.
/// </summary>
internal static class TexturePaint
{
    public static float Smooth(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static float Hash(int n) => CourtTextures.Hash(n);
    public static float Hash2(int x, int y) => CourtTextures.Hash(x * 73856093 ^ y * 19349663);
    public static float Noise(float x, float y) => CourtTextures.Noise(x, y);

    /// <summary>Three passes of a box blur: close to a Gaussian of about this radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Blur(float[] buf, int w, int h, int radius)
    {
        if (radius < 1) return;
        var tmp = new float[Math.Max(w, h)];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int y = 0; y < h; y++) BoxLine(buf, y * w, 1, w, radius, tmp);
            for (int x = 0; x < w; x++) BoxLine(buf, x, w, h, radius, tmp);
        }
    }

    // a running-sum box along one line; the edges repeat their end pixels
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxLine(float[] buf, int start, int stride, int n, int r, float[] tmp)
    {
        float sum = 0f, inv = 1f / (2 * r + 1);
        for (int i = -r; i <= r; i++) sum += buf[start + Math.Clamp(i, 0, n - 1) * stride];
        for (int i = 0; i < n; i++)
        {
            tmp[i] = sum * inv;
            sum += buf[start + Math.Min(i + r + 1, n - 1) * stride] - buf[start + Math.Max(i - r, 0) * stride];
        }
        for (int i = 0; i < n; i++) buf[start + i * stride] = tmp[i];
    }
}

/// <summary>A shape in design units: its signed distance and its bounds.</summary>
internal abstract class Sdf
{
    public abstract float Distance(float x, float y);
    /// <summary>Min x, min y, max x, max y.</summary>
    public abstract Vector4 Bounds { get; }

    public static Sdf Circle(float x, float y, float r) => new SdfCircle(new Vector2(x, y), r);
    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => new SdfBar(new Vector2(ax, ay), new Vector2(bx, by), r, r, r, r);
    /// <summary>A straight stroke of half width <paramref name="h"/>; each end reaches past its point by ext, corners rounded by <paramref name="round"/>.</summary>
    public static Sdf Bar(float ax, float ay, float bx, float by, float h, float extA, float extB, float round = 0f) =>
        new SdfBar(new Vector2(ax, ay), new Vector2(bx, by), h, extA, extB, round);
    public static Sdf Box(float cx, float cy, float hx, float hy, float round = 0f, float angle = 0f) =>
        new SdfBox(new Vector2(cx, cy), new Vector2(hx, hy), round, angle);
    /// <summary>A ring stroke about (cx, cy) from angle a0 to a1 (radians, counter-clockwise), rounded ends.</summary>
    public static Sdf Arc(float cx, float cy, float radius, float h, float a0, float a1) => new SdfArc(new Vector2(cx, cy), radius, h, a0, a1);
    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => new SdfEllipse(new Vector2(cx, cy), new Vector2(rx, ry));
    public static Sdf Ring(float cx, float cy, float radius, float h) => new SdfArc(new Vector2(cx, cy), radius, h, 0f, MathF.Tau);
    public static Sdf Polygon(params Vector2[] points) => new SdfPolygon(points);
    public static Sdf Poly(params float[] xy)
    {
        var p = new Vector2[xy.Length / 2];
        for (int i = 0; i < p.Length; i++) p[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return new SdfPolygon(p);
    }

    /// <summary>A box from (x0, y0) to (x1, y1) with its own radius per corner: top left, top right, bottom right, bottom left.</summary>
    public static Sdf RBox(float x0, float y0, float x1, float y1, float tl, float tr, float br, float bl) =>
        new SdfCornerBox(new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f), new Vector2((x1 - x0) * 0.5f, (y1 - y0) * 0.5f), new Vector4(tl, tr, br, bl));
    public static Sdf RBox(float x0, float y0, float x1, float y1, float r) => RBox(x0, y0, x1, y1, r, r, r, r);

    /// <summary>The rim of a corner box, <paramref name="t"/> thick, the inner corners following the outer ones.</summary>
    public static Sdf Frame(float x0, float y0, float x1, float y1, float t, float tl, float tr, float br, float bl)
    {
        float k(float r) => MathF.Max(r - t, Math.Min(r, 0.02f));
        return Cut(RBox(x0, y0, x1, y1, tl, tr, br, bl), RBox(x0 + t, y0 + t, x1 - t, y1 - t, k(tl), k(tr), k(br), k(bl)));
    }

    public static Sdf Union(params Sdf[] parts) => new SdfUnion(parts);
    /// <summary>a without b.</summary>
    public static Sdf Cut(Sdf a, Sdf b) => new SdfCut(a, b, false);
    /// <summary>The part of a inside b.</summary>
    public static Sdf Clip(Sdf a, Sdf b) => new SdfCut(a, b, true);

    public Sdf Grow(float r) => new SdfGrow(this, r);
    public Sdf Move(float dx, float dy) => new SdfTransform(this, new Vector2(dx, dy), 1f, 0f);
    public Sdf Transform(float dx, float dy, float scale, float angle) => new SdfTransform(this, new Vector2(dx, dy), scale, angle);

    protected static Vector4 Box4(float x0, float y0, float x1, float y1) => new(x0, y0, x1, y1);
}

internal sealed class SdfCircle(Vector2 c, float r) : Sdf
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) { float dx = x - c.X, dy = y - c.Y; return MathF.Sqrt(dx * dx + dy * dy) - r; }
    public override Vector4 Bounds => Box4(c.X - r, c.Y - r, c.X + r, c.Y + r);
}

internal sealed class SdfCornerBox(Vector2 c, Vector2 half, Vector4 radii) : Sdf
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float px = x - c.X, py = y - c.Y;
        float r = py > 0f ? (px > 0f ? radii.Y : radii.X) : (px > 0f ? radii.Z : radii.W);
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        float qx = MathF.Abs(px) - half.X + r, qy = MathF.Abs(py) - half.Y + r;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    public override Vector4 Bounds => Box4(c.X - half.X, c.Y - half.Y, c.X + half.X, c.Y + half.Y);
}

internal sealed class SdfEllipse(Vector2 c, Vector2 r) : Sdf
{
    // scaled-circle distance corrected by the gradient: good near the edge, which is all that is drawn
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float px = (x - c.X) / r.X, py = (y - c.Y) / r.Y;
        float k0 = MathF.Sqrt(px * px + py * py);
        float gx = px / r.X, gy = py / r.Y;
        float k1 = MathF.Sqrt(gx * gx + gy * gy);
        return k1 < 1e-6f ? -MathF.Min(r.X, r.Y) : k0 * (k0 - 1f) / k1;
    }
    public override Vector4 Bounds => Box4(c.X - r.X, c.Y - r.Y, c.X + r.X, c.Y + r.Y);
}

/// <summary>The outline of an ellipse, h thick either side: a ring seen at an angle.</summary>
internal sealed class SdfEllipseRing(Vector2 c, Vector2 r, float h) : Sdf
{
    private readonly SdfEllipse e = new(c, r);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Abs(e.Distance(x, y)) - h;
    public override Vector4 Bounds => Box4(c.X - r.X - h, c.Y - r.Y - h, c.X + r.X + h, c.Y + r.Y + h);
}

internal sealed class SdfBar : Sdf
{
    private readonly Vector2 mid, dir;
    private readonly float halfLen, h, round, shift;

    public SdfBar(Vector2 a, Vector2 b, float h, float extA, float extB, float round)
    {
        var d = b - a;
        float len = d.Length();
        dir = len > 1e-6f ? d / len : Vector2.UnitX;
        halfLen = (len + extA + extB) * 0.5f;
        shift = (extB - extA) * 0.5f;
        mid = (a + b) * 0.5f;
        this.h = h;
        this.round = MathF.Min(round, MathF.Min(h, halfLen));
        var e0 = a - dir * extA; var e1 = b + dir * extB;
        float m = h * 1.5f;
        bounds = Box4(MathF.Min(e0.X, e1.X) - m, MathF.Min(e0.Y, e1.Y) - m, MathF.Max(e0.X, e1.X) + m, MathF.Max(e0.Y, e1.Y) + m);
    }

    private readonly Vector4 bounds;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float px = x - mid.X, py = y - mid.Y;
        float u = MathF.Abs(px * dir.X + py * dir.Y - shift), v = MathF.Abs(-px * dir.Y + py * dir.X);
        float qx = u - halfLen + round, qy = v - h + round;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - round;
    }

    public override Vector4 Bounds => bounds;
}

internal sealed class SdfBox(Vector2 c, Vector2 half, float round, float angle) : Sdf
{
    private readonly float cos = MathF.Cos(angle), sin = MathF.Sin(angle);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float px = x - c.X, py = y - c.Y;
        float u = MathF.Abs(px * cos + py * sin), v = MathF.Abs(-px * sin + py * cos);
        float r = MathF.Min(round, MathF.Min(half.X, half.Y));
        float qx = u - half.X + r, qy = v - half.Y + r;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    public override Vector4 Bounds
    {
        get
        {
            float ex = MathF.Abs(half.X * cos) + MathF.Abs(half.Y * sin), ey = MathF.Abs(half.X * sin) + MathF.Abs(half.Y * cos);
            return Box4(c.X - ex, c.Y - ey, c.X + ex, c.Y + ey);
        }
    }
}

internal sealed class SdfArc : Sdf
{
    private readonly Vector2 c, p0, p1;
    private readonly float radius, h, a0, span;

    public SdfArc(Vector2 c, float radius, float h, float a0, float a1)
    {
        this.c = c; this.radius = radius; this.h = h;
        this.a0 = a0;
        span = a1 - a0;
        p0 = c + radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        p1 = c + radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - c.X, dy = y - c.Y;
        if (span < MathF.Tau - 1e-4f)
        {
            float a = MathF.Atan2(dy, dx) - a0;
            a -= MathF.Floor(a / MathF.Tau) * MathF.Tau;
            if (a > span)
            {
                // off the arc: the nearer rounded end
                float d0 = Vector2.Distance(new Vector2(x, y), p0), d1 = Vector2.Distance(new Vector2(x, y), p1);
                return MathF.Min(d0, d1) - h;
            }
        }
        return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - radius) - h;
    }

    public override Vector4 Bounds => Box4(c.X - radius - h, c.Y - radius - h, c.X + radius + h, c.Y + radius + h);
}

internal sealed class SdfPolygon : Sdf
{
    private readonly Vector2[] v;
    private readonly Vector4 bounds;

    public SdfPolygon(Vector2[] points)
    {
        v = points;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        bounds = Box4(x0, y0, x1, y1);
    }

    // distance to the nearest edge, signed by the crossing count
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var p = new Vector2(x, y);
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            float t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            var b = w - e * t;
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    }

    public override Vector4 Bounds => bounds;
}

internal sealed class SdfUnion : Sdf
{
    private readonly Sdf[] parts;
    private readonly Vector4 bounds;
    public IReadOnlyList<Sdf> Parts => parts;

    private readonly Vector4[] boxes;

    public SdfUnion(Sdf[] parts)
    {
        this.parts = parts;
        boxes = new Vector4[parts.Length];
        for (int i = 0; i < parts.Length; i++) boxes[i] = parts[i].Bounds;
        var b = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var p in parts)
        {
            var q = p.Bounds;
            b = new Vector4(MathF.Min(b.X, q.X), MathF.Min(b.Y, q.Y), MathF.Max(b.Z, q.Z), MathF.Max(b.W, q.W));
        }
        bounds = b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float d = float.MaxValue;
        for (int i = 0; i < parts.Length; i++)
        {
            // a part whose bounds lie farther than the nearest so far cannot be nearer
            var b = boxes[i];
            float ox = MathF.Max(MathF.Max(b.X - x, x - b.Z), 0f), oy = MathF.Max(MathF.Max(b.Y - y, y - b.W), 0f);
            if (ox * ox + oy * oy >= d * d && d > 0f) continue;
            d = MathF.Min(d, parts[i].Distance(x, y));
        }
        return d;
    }

    public override Vector4 Bounds => bounds;
}

internal sealed class SdfCut(Sdf a, Sdf b, bool keepInside) : Sdf
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) =>
        keepInside ? MathF.Max(a.Distance(x, y), b.Distance(x, y)) : MathF.Max(a.Distance(x, y), -b.Distance(x, y));

    public override Vector4 Bounds
    {
        get
        {
            if (!keepInside) return a.Bounds;
            var p = a.Bounds; var q = b.Bounds;
            return new Vector4(MathF.Max(p.X, q.X), MathF.Max(p.Y, q.Y), MathF.Min(p.Z, q.Z), MathF.Min(p.W, q.W));
        }
    }
}

internal sealed class SdfGrow(Sdf s, float r) : Sdf
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => s.Distance(x, y) - r;
    public override Vector4 Bounds { get { var b = s.Bounds; return new Vector4(b.X - r, b.Y - r, b.Z + r, b.W + r); } }
}

internal sealed class SdfTransform(Sdf s, Vector2 offset, float scale, float angle) : Sdf
{
    private readonly float cos = MathF.Cos(angle), sin = MathF.Sin(angle);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float px = (x - offset.X) / scale, py = (y - offset.Y) / scale;
        return s.Distance(px * cos + py * sin, -px * sin + py * cos) * scale;
    }

    public override Vector4 Bounds
    {
        get
        {
            var b = s.Bounds;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                float px = (i & 1) == 0 ? b.X : b.Z, py = (i & 2) == 0 ? b.Y : b.W;
                float qx = (px * cos - py * sin) * scale + offset.X, qy = (px * sin + py * cos) * scale + offset.Y;
                x0 = MathF.Min(x0, qx); y0 = MathF.Min(y0, qy); x1 = MathF.Max(x1, qx); y1 = MathF.Max(y1, qy);
            }
            return new Vector4(x0, y0, x1, y1);
        }
    }
}

/// <summary>
/// Signed distances in pixels over a picture, clamped to ±band. Shapes come in design units and go
/// through the frame: pixel = origin + (x + slant · y, y) · scale.
/// </summary>
internal sealed class SdfField
{
    public readonly int W, H;
    public readonly float[] D;
    public readonly float Band;
    public Vector2 Origin;
    public float Scale = 1f, Slant;
    /// <summary>Pixels any shape has reached, for painting only there.</summary>
    public int X0, Y0, X1 = -1, Y1 = -1;

    public SdfField(int w, int h, float band = 12f)
    {
        W = w; H = h; Band = band;
        D = new float[w * h];
        Array.Fill(D, band);
    }

    /// <summary>A field in unit design space: design (0, 0) at the picture's centre, ±1 at its half size.</summary>
    public static SdfField Centred(int size, float band = 12f) =>
        new(size, size, band) { Origin = new Vector2(size * 0.5f, size * 0.5f), Scale = size * 0.5f };

    /// <summary>Empties the field again (only where shapes reached), to paint the next shape with it.</summary>
    public SdfField Reset()
    {
        for (int y = Y0; y <= Y1; y++) Array.Fill(D, Band, y * W + X0, X1 - X0 + 1);
        X0 = Y0 = 0; X1 = Y1 = -1;
        return this;
    }

    public SdfField Union(Sdf s)
    {
        // the parts of a union one by one, each over its own bounds only
        if (s is SdfUnion u) foreach (var p in u.Parts) Union(p);
        else Apply(s);
        return this;
    }

    /// <summary>Adds another field's shapes (the nearer distance wins), over that field's bounds.</summary>
    public SdfField Union(SdfField other)
    {
        if (other.X1 < other.X0) return this;
        for (int y = other.Y0; y <= other.Y1; y++)
            for (int x = other.X0; x <= other.X1; x++) { int i = y * W + x; D[i] = MathF.Min(D[i], other.D[i]); }
        Grow(other.X0, other.Y0, other.X1, other.Y1);
        return this;
    }

    /// <summary>
    /// Adds a large shape worked out on every other pixel and filled in between: distances blend
    /// smoothly, so the edges stay crisp at a quarter of the cost.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SdfField UnionCoarse(Sdf s)
    {
        if (s is SdfUnion u) { foreach (var p in u.Parts) UnionCoarse(p); return this; }
        if (!PixelBounds(s, out int x0, out int y0, out int x1, out int y1)) return this;
        int cw = (x1 - x0) / 2 + 2, ch = (y1 - y0) / 2 + 2;
        var g = new float[cw * ch];
        float inv = 1f / Scale, band = Band;
        for (int j = 0; j < ch; j++)
        {
            float v = (y0 + 2 * j + 0.5f - Origin.Y) * inv;
            for (int i = 0; i < cw; i++)
            {
                float uu = (x0 + 2 * i + 0.5f - Origin.X) * inv - Slant * v;
                float d = s.Distance(uu, v) * Scale;
                g[j * cw + i] = d < -band - 2f ? -band - 2f : d > band + 2f ? band + 2f : d;
            }
        }
        for (int y = y0; y <= y1; y++)
        {
            int j = (y - y0) >> 1;
            float ty = ((y - y0) & 1) * 0.5f;
            int row = y * W;
            for (int x = x0; x <= x1; x++)
            {
                int i = (x - x0) >> 1;
                float tx = ((x - x0) & 1) * 0.5f;
                int k = j * cw + i;
                float a = g[k] + (g[k + 1] - g[k]) * tx, b = g[k + cw] + (g[k + cw + 1] - g[k + cw]) * tx;
                float d = a + (b - a) * ty;
                d = d < -band ? -band : d > band ? band : d;
                if (d < D[row + x]) D[row + x] = d;
            }
        }
        Grow(x0, y0, x1, y1);
        return this;
    }

    private void Grow(int x0, int y0, int x1, int y1)
    {
        if (X1 < X0) { X0 = x0; Y0 = y0; X1 = x1; Y1 = y1; }
        else { X0 = Math.Min(X0, x0); Y0 = Math.Min(Y0, y0); X1 = Math.Max(X1, x1); Y1 = Math.Max(Y1, y1); }
    }

    private bool PixelBounds(Sdf s, out int x0, out int y0, out int x1, out int y1)
    {
        var b = s.Bounds;
        float m = Band + 2f;
        float ya = Origin.Y + b.Y * Scale, yb = Origin.Y + b.W * Scale;
        float xa = Origin.X + (b.X + Slant * (Slant >= 0f ? b.Y : b.W)) * Scale, xb = Origin.X + (b.Z + Slant * (Slant >= 0f ? b.W : b.Y)) * Scale;
        x0 = Math.Max(0, (int)MathF.Floor(xa - m)); x1 = Math.Min(W - 1, (int)MathF.Ceiling(xb + m));
        y0 = Math.Max(0, (int)MathF.Floor(ya - m)); y1 = Math.Min(H - 1, (int)MathF.Ceiling(yb + m));
        return x1 >= x0 && y1 >= y0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Apply(Sdf s)
    {
        if (!PixelBounds(s, out int x0, out int y0, out int x1, out int y1)) return;
        float inv = 1f / Scale, band = Band;
        for (int y = y0; y <= y1; y++)
        {
            float v = (y + 0.5f - Origin.Y) * inv;
            int row = y * W;
            for (int x = x0; x <= x1; x++)
            {
                float u = (x + 0.5f - Origin.X) * inv - Slant * v;
                float d = s.Distance(u, v) * Scale;
                d = d < -band ? -band : d > band ? band : d;
                if (d < D[row + x]) D[row + x] = d;
            }
        }
        Grow(x0, y0, x1, y1);
    }

    /// <summary>Outward normal from neighbouring distances.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector2 Normal(int x, int y)
    {
        float gx = D[y * W + Math.Min(x + 1, W - 1)] - D[y * W + Math.Max(x - 1, 0)];
        float gy = D[Math.Min(y + 1, H - 1) * W + x] - D[Math.Max(y - 1, 0) * W + x];
        float l = MathF.Sqrt(gx * gx + gy * gy);
        return l > 1e-5f ? new Vector2(gx / l, gy / l) : Vector2.Zero;
    }
}

/// <summary>A picture being painted, premultiplied floats, row 0 at the bottom like textures.</summary>
internal sealed class PaintCanvas
{
    public readonly int W, H;
    public readonly float[] R, G, B, A;

    public delegate Color Shader(int x, int y, float d);

    public PaintCanvas(int w, int h)
    {
        W = w; H = h;
        R = new float[w * h]; G = new float[w * h]; B = new float[w * h]; A = new float[w * h];
    }

    /// <summary>Paints the field's shape, grown by <paramref name="grow"/> pixels, in one colour.</summary>
    public void Fill(SdfField f, Color c, float grow = 0f, float opacity = 1f) => Fill(f, (_, _, _) => c, grow, opacity);

    /// <summary>Paints the field's shape with a colour per pixel (d is the distance, negative inside).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(SdfField f, Shader shader, float grow = 0f, float opacity = 1f)
    {
        if (f.X1 < f.X0) return;
        for (int y = f.Y0; y <= f.Y1; y++)
            for (int x = f.X0; x <= f.X1; x++)
            {
                int i = y * W + x;
                float d = f.D[i];
                float cov = 0.5f - (d - grow);
                if (cov <= 0f) continue;
                if (cov > 1f) cov = 1f;
                var c = shader(x, y, d);
                Over(i, c, cov * opacity);
            }
    }

    /// <summary>
    /// A soft shadow of the field's shape grown by <paramref name="grow"/>, blurred by about
    /// <paramref name="radius"/> pixels and shifted by (dx, dy). Worked out at 1 / <paramref name="step"/>
    /// of the size and filtered up: it is soft anyway.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shadow(SdfField f, float grow, int radius, Color c, int dx, int dy, int step = 2, float alsoGrow = 0f, params SdfField[] also)
    {
        if (f.X1 < f.X0) return;
        int pad = radius * 2 + step;
        int x0 = Math.Max(0, f.X0 - pad), y0 = Math.Max(0, f.Y0 - pad), x1 = Math.Min(W - 1, f.X1 + pad), y1 = Math.Min(H - 1, f.Y1 + pad);
        foreach (var o in also)
        {
            if (o.X1 < o.X0) continue;
            x0 = Math.Max(0, Math.Min(x0, o.X0 - pad)); y0 = Math.Max(0, Math.Min(y0, o.Y0 - pad));
            x1 = Math.Min(W - 1, Math.Max(x1, o.X1 + pad)); y1 = Math.Min(H - 1, Math.Max(y1, o.Y1 + pad));
        }
        int hw = (x1 - x0) / step + 2, hh = (y1 - y0) / step + 2;
        var m = new float[hw * hh];
        int q = Math.Max(1, step / 4), r = step - 1 - q;
        for (int j = 0; j < hh; j++)
            for (int i = 0; i < hw; i++)
            {
                // four samples spread over the block
                float sum = 0f;
                for (int k = 0; k < 4; k++)
                {
                    int x = Math.Min(x0 + step * i + ((k & 1) == 0 ? q : r), W - 1), y = Math.Min(y0 + step * j + ((k >> 1) == 0 ? q : r), H - 1);
                    float d = f.D[y * W + x] - grow;
                    foreach (var o in also) d = MathF.Min(d, o.D[y * W + x] - alsoGrow);
                    sum += Math.Clamp(0.5f - d, 0f, 1f);
                }
                m[j * hw + i] = sum * 0.25f;
            }
        TexturePaint.Blur(m, hw, hh, Math.Max(1, radius / step));
        float inv = 1f / step, off = 0.5f * inv * (step - 1);
        for (int y = Math.Max(0, y0 + dy); y <= Math.Min(H - 1, y1 + dy); y++)
        {
            float sy = (y - dy - y0) * inv - off;
            int j0 = Math.Clamp((int)MathF.Floor(sy), 0, hh - 1), j1 = Math.Min(j0 + 1, hh - 1);
            float ty = Math.Clamp(sy - j0, 0f, 1f);
            int row = y * W;
            for (int x = Math.Max(0, x0 + dx); x <= Math.Min(W - 1, x1 + dx); x++)
            {
                float sx = (x - dx - x0) * inv - off;
                int i0 = Math.Clamp((int)MathF.Floor(sx), 0, hw - 1), i1 = Math.Min(i0 + 1, hw - 1);
                float tx = Math.Clamp(sx - i0, 0f, 1f);
                float a = m[j0 * hw + i0] + (m[j0 * hw + i1] - m[j0 * hw + i0]) * tx;
                float b = m[j1 * hw + i0] + (m[j1 * hw + i1] - m[j1 * hw + i0]) * tx;
                float v = a + (b - a) * ty;
                if (v > 0.002f) Over(row + x, c, v);
            }
        }
    }

    /// <summary>Clears what lies within the field's shape grown by <paramref name="grow"/>: gaps that set shapes apart.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Erase(SdfField f, float grow = 0f)
    {
        if (f.X1 < f.X0) return;
        for (int y = f.Y0; y <= f.Y1; y++)
            for (int x = f.X0; x <= f.X1; x++)
            {
                int i = y * W + x;
                float cov = Math.Clamp(0.5f - (f.D[i] - grow), 0f, 1f);
                if (cov <= 0f) continue;
                float k = 1f - cov;
                R[i] *= k; G[i] *= k; B[i] *= k; A[i] *= k;
            }
    }

    /// <summary>Source-over with a straight colour and a coverage.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Over(int i, Color c, float cov)
    {
        float a = c.A * cov, k = 1f - a;
        R[i] = c.R * a + R[i] * k;
        G[i] = c.G * a + G[i] * k;
        B[i] = c.B * a + B[i] * k;
        A[i] = a + A[i] * k;
    }

    /// <summary>
    /// The finished texture, clamped at its edges. Fully clear pixels take <paramref name="bleed"/> as
    /// their colour, so bilinear filtering does not draw a dark fringe round the shapes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture ToTexture(string name, Color bleed)
    {
        var t = new Texture(W, H) { Name = name, WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        var px = t.Pixels;
        byte br = ToByte(bleed.R), bg = ToByte(bleed.G), bb = ToByte(bleed.B);
        for (int i = 0; i < px.Length; i++)
        {
            float a = A[i];
            if (a < 0.5f / 255f) { px[i] = new Color32(br, bg, bb, 0); continue; }
            if (a >= 254.5f / 255f) { px[i] = new Color32(ToByte(R[i]), ToByte(G[i]), ToByte(B[i]), 255); continue; }
            float inv = 1f / a;
            px[i] = new Color32(ToByte(R[i] * inv), ToByte(G[i] * inv), ToByte(B[i] * inv), ToByte(a));
        }
        t.Apply();
        return t;
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
