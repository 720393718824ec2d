/*
 * Finds the contact normal, point and separation for a pair of shapes. Collide picks a routine by
 * type, spheres first and capsules second, and swaps the pair when the round shape comes second.
 * Spheres become a point query against the other shape, and capsules a segment search, with radii
 * subtracted at the end. Nothing is stored between calls.
 */
using System.Numerics;

namespace Pelvane.Engine;

/// <summary>Closest features of two shapes. Normal points from b towards a; separation is negative when they overlap.</summary>
internal static class Narrow
{
    /// <summary>
    /// True means that the pair type is handled, not that the shapes touch: a separated pair also
    /// returns true, with a positive separation.
    /// </summary>
    internal static bool Collide(Shape a, Shape b, out Vector3 normal, out Vector3 point, out float separation)
    {
        if (a is SphereShape sa) return PointVs(b, sa.wc, sa.wRadius, out normal, out point, out separation);
        if (b is SphereShape sb)
        {
            bool ok = PointVs(a, sb.wc, sb.wRadius, out normal, out point, out separation);
            // The query ran with the shapes swapped, so the normal is turned round to point from b
            // towards a again.
            normal = -normal;
            return ok;
        }
        if (a is CapsuleShape ca) return CapsuleVs(ca, b, out normal, out point, out separation);
        if (b is CapsuleShape cb)
        {
            bool ok = CapsuleVs(cb, a, out normal, out point, out separation);
            normal = -normal;
            return ok;
        }
        normal = point = default;
        separation = 0f;
        return false; // box/ring pairs have no response; nothing needs them
    }

    private static bool PointVs(Shape other, Vector3 c, float r, out Vector3 normal, out Vector3 point, out float separation)
    {
        other.Query(c, out point, out normal, out float d);
        // A centre 0.3 from the surface with radius 0.5 gives -0.2, an overlap.
        separation = d - r;
        return true;
    }

    private static bool CapsuleVs(CapsuleShape a, Shape b, out Vector3 normal, out Vector3 point, out float separation)
    {
        if (b is CapsuleShape cb)
        {
            ClosestSegmentSegment(a.EndA, a.EndB, cb.EndA, cb.EndB, out var s, out var t);
            var d = s - t;
            float len = d.Length();
            // Crossing centre lines leave no direction to divide out, so a perpendicular of b's
            // axis is used.
            normal = len > 1e-9f ? d / len : CapsuleShape.AnyPerpendicular(cb.axisWorld);
            point = t + normal * cb.wRadius;
            separation = len - a.wRadius - cb.wRadius;
            return true;
        }
        // convex targets: alternate projections between the segment and the shape from a few starts
        float best = float.MaxValue;
        normal = point = default;
        // Starts from both ends and the middle and keeps the smallest distance, since a single run
        // is cut off after four rounds.
        for (int start = 0; start < 3; start++)
        {
            var s = start == 0 ? a.EndA : start == 1 ? a.EndB : a.wc;
            Vector3 q = default, n = default;
            float d = 0f;
            for (int it = 0; it < 4; it++)
            {
                b.Query(s, out q, out n, out d);
                var next = a.ClosestOnSegment(q);
                // Stops once the point moves less than 1e-5 along the segment.
                if (Vector3.DistanceSquared(next, s) < 1e-10f) break;
                s = next;
            }
            // The loop can end just after moving s, so this query makes the results match the
            // final point.
            b.Query(s, out q, out n, out d);
            if (d < best) { best = d; normal = n; point = q; }
        }
        separation = best - a.wRadius;
        return true;
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2.</summary>
    internal static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Zero-length segments are treated as points, here and in the next two cases, to avoid
        // dividing by zero.
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // A denominator near zero means parallel segments, where s = 0 is as good a start
                // as any.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped, the best s changes and is solved again for that end. Segments
                // (0,0,0)-(4,0,0) and (2,1,0)-(2,3,0) give s = 0.5 and t = -0.5; t becomes 0, s
                // stays 0.5, and the closest points are (2,0,0) and (2,1,0).
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
