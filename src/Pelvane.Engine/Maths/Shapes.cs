/*
 * Immutable value types for geometry and colour: rectangles, boxes, rays, planes and two colour
 * formats. Operations return new values and change nothing in place. The ray tests of Bounds and
 * Plane3 rely on Ray holding a unit direction, which makes their results true distances usable
 * with GetPoint. Color works in floats and meets Color32 through FromBytes and ToColor32, where
 * clamping and rounding happen.
 */
using System.Numerics;

namespace Pelvane.Engine;

public readonly record struct Vector2Int(int X, int Y);

/// <summary>A 2-D rectangle: x, y is the minimum corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    /// <summary>
    /// All four edges count as inside, whereas Overlaps needs a shared area: (0, 0, 10, 10)
    /// contains the point (10, 5) but does not overlap a rectangle starting at x = 10.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public bool Overlaps(Rect o) => o.XMax > XMin && o.XMin < XMax && o.YMax > YMin && o.YMin < YMax;
    /// <summary>
    /// The corners are not sorted. Swapped ones give a negative size, and such a rectangle contains
    /// no point.
    /// </summary>
    public static Rect MinMax(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);
}

/// <summary>An axis-aligned box by centre and half extents.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2f;
    public static Bounds MinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);
    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
    /// <summary>
    /// Boxes that only touch do intersect, unlike Rect.Overlaps.
    /// </summary>
    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
    public Bounds Encapsulate(Vector3 p) => MinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));
    public Bounds Encapsulate(Bounds b) => MinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));
    /// <summary>
    /// The amount is added to the full size, half on each side: Expand(1) moves each face out by
    /// 0.5.
    /// </summary>
    public Bounds Expand(float amount) => new(Center, Extents + new Vector3(amount * 0.5f));

    /// <summary>Box of a local box after a transform (the eight corners' hull).</summary>
    public Bounds Transform(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        // Each world axis sums how far the three local half extents reach along it. Absolute
        // values pick the farthest corner whatever the signs, so a unit-extent cube turned 45°
        // about z gets about 1.414 in x and y. Translation affects only the centre.
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds(c, e);
    }

    /// <summary>Distance along the ray to the box, or false.</summary>
    public bool IntersectRay(in Ray ray, out float distance)
    {
        // Cuts the ray's range by the box's pair of planes on each axis; what is left lies inside
        // the box. Starting at 0 rejects boxes behind the origin and gives distance 0 when the ray
        // starts inside.
        float tmin = 0f, tmax = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float o = ray.Origin[i], d = ray.Direction[i], lo = Min[i], hi = Max[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                // Parallel to these two planes: the ray either stays between them all along or
                // misses.
                if (o < lo || o > hi) { distance = 0; return false; }
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            // A negative direction meets the high plane first, so the two are swapped to keep
            // entry before exit.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            // The ray leaves one pair of planes before it enters another. As a hit, origin z = -5
            // looking along +z at a box of half extent 1 round zero gets the range 4 to 6 and
            // returns 4.
            if (tmin > tmax) { distance = 0; return false; }
        }
        distance = tmin;
        return true;
    }
}

/// <summary>
/// The constructor normalises the direction and replaces a zero one with +z. A default Ray skips
/// the constructor and has a zero direction.
/// </summary>
public readonly record struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>A plane n·p + d = 0 with a unit normal.</summary>
public readonly record struct Plane3(Vector3 Normal, float Distance)
{
    /// <summary>
    /// The normal may have any length but zero. Normal (0, 2, 0) through (0, 3, 0) gives (0, 1, 0)
    /// with distance -3, so (0, 5, 0) is 2 above it.
    /// </summary>
    public static Plane3 FromPoint(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Plane3(n, -Vector3.Dot(n, point));
    }
    public float SignedDistance(Vector3 p) => Vector3.Dot(Normal, p) + Distance;
    public bool Raycast(in Ray ray, out float enter)
    {
        float denom = Vector3.Dot(Normal, ray.Direction);
        // A ray parallel to the plane counts as a miss, even one lying in it.
        if (MathF.Abs(denom) < 1e-9f) { enter = 0; return false; }
        // Planes are hit from either side. When the plane is behind the origin the result is
        // false, but enter still holds the negative distance.
        enter = -(Vector3.Dot(Normal, ray.Origin) + Distance) / denom;
        return enter >= 0f;
    }
}

/// <summary>RGBA colour with float components in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);

    public Color WithAlpha(float a) => new(R, G, B, a);
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathx.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
    /// <summary>
    /// Products are not clamped, and alpha is multiplied along with the colour, here and in the
    /// scalar version.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));
    /// <summary>
    /// Clamped first so that out-of-range components saturate instead of wrapping in the byte cast.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Mathx.Clamp01(v) * 255f);

    /// <summary>Hue, saturation and value in [0, 1].</summary>
    public static Color FromHsv(float h, float s, float v, float a = 1f)
    {
        // Wraps any finite hue into one turn, negative ones too, and scales it to six sectors:
        // -0.25 becomes 0.75, then 4.5. That is sector 4 with fraction 0.5, which at full
        // saturation and value gives (0.5, 0, 1).
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return (i % 6) switch
        {
            0 => new(v, t, p, a), 1 => new(q, v, p, a), 2 => new(p, v, t, a),
            3 => new(p, q, v, a), 4 => new(t, p, v, a), _ => new(v, p, q, a),
        };
    }

    public void ToHsv(out float h, out float s, out float v)
    {
        float max = MathF.Max(R, MathF.Max(G, B)), min = MathF.Min(R, MathF.Min(G, B)), d = max - min;
        v = max;
        s = max <= 0 ? 0 : d / max;
        // Greys have no hue; 0 is reported and the divisions by d below are avoided.
        if (d <= 0) { h = 0; return; }
        // Adding 6 keeps hues between magenta and red positive: (1, 0, 0.5) gives -0.5 + 6 = 5.5,
        // or about 0.917 after the division.
        if (max == R) h = (G - B) / d + (G < B ? 6 : 0);
        else if (max == G) h = (B - R) / d + 2;
        else h = (R - G) / d + 4;
        h /= 6f;
    }
}

/// <summary>RGBA colour in bytes, the pixel format of textures.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public Color ToColor() => Color.FromBytes(R, G, B, A);
}
