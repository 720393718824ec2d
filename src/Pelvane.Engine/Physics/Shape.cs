using System.Numerics;
using System.Runtime.Intrinsics;

namespace Pelvane.Engine;

/// <summary>
/// A collision shape. It belongs to the nearest body on its node or above (compound shapes);
/// with no body above it, it is static. Sizes follow the node's scale.
/// </summary>
public abstract class Shape : Component
{
    [Authored] private bool enabled = true;

    /// <summary>A disabled shape takes no part in the step (a ragdoll part's collider while it is animated).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            PhysicsWorld.Restructured();
        }
    }
    public Surface? Surface;
    /// <summary>Overlap events only, no collision response.</summary>
    public bool IsTrigger;
    /// <summary>Offset from the node's origin, in the node's space.</summary>
    public Vector3 Center;

    internal int id;
    internal int generation;
    internal bool registered;
    internal Body? body;          // resolved at each step
    internal Body? nearestBody;   // the first body up the tree, found at treeVersion
    internal int treeVersion = -1;
    internal Vector3 wc;          // world centre
    internal Quaternion wr = Quaternion.Identity;
    internal Vector3 lc;          // centre in the body's frame
    internal Quaternion lr = Quaternion.Identity;
    internal Bounds wb;
    // the pose above was worked out from the node at this tree and this sum of the chain's transform versions
    // (each only grows), with these parameters; a step moving the shape with its body forgets it
    private int poseStructure = -1, poseVersion;
    private Vector3 poseCenter;
    internal int stamp;    // in contact with the body being swept
    internal int hitStamp; // already hit in this sweep

    /// <summary>The body this shape moves with, or null for a static shape.</summary>
    public Body? Body => node == null ? null : PhysicsWorld.FindBody(node);

    /// <summary>World bounding box at the node's current pose.</summary>
    public Bounds Bounds
    {
        get
        {
            if (node == null) return default;
            ComputeFromNode();
            return wb;
        }
    }

    internal bool IsLive => enabled && registered && !destroyed && node != null && node.attachedToWorld && node.ActiveInHierarchy && !node.destroyed;

    internal override void OnAttached() => PhysicsWorld.AddShape(this);
    internal override void OnRemoved() => PhysicsWorld.RemoveShape(this);

    internal void ComputeFromNode()
    {
        var n = node!;
        int version = 0;
        for (var x = n; x != null; x = x.Parent) version += x.TransformVersion;
        bool sameSizes = KeepParameters(); // always: the kept sizes must be the ones the pose is worked out with
        if (sameSizes && poseStructure == World.StructureVersion && poseVersion == version && Mathx.SameBits(Center, poseCenter)) return;
        poseStructure = World.StructureVersion;
        poseVersion = version;
        poseCenter = Center;
        var rot = n.Rotation;
        var scale = n.LossyScale;
        wc = n.Position + Vector3.Transform(Center * scale, rot);
        wr = rot;
        SetScale(Vector3.Abs(scale));
        Derive();
    }

    internal void CaptureBodyOffset(Vector3 bodyPos, Quaternion bodyRot)
    {
        var inv = Quaternion.Inverse(bodyRot);
        lc = Vector3.Transform(wc - bodyPos, inv);
        lr = Quaternion.Normalize(inv * wr);
    }

    internal void FollowBody(Vector3 bodyPos, Quaternion bodyRot)
    {
        poseStructure = -1;
        wc = bodyPos + Vector3.Transform(lc, bodyRot);
        wr = bodyRot * lr;
        Derive();
    }

    /// <summary>True when the sizes are what the pose was worked out with; otherwise takes the new ones and says so.</summary>
    private protected abstract bool KeepParameters();
    private protected static bool Same(float a, ref float kept)
    {
        if (Mathx.SameBits(a, kept)) return true;
        kept = a;
        return false;
    }

    internal abstract void SetScale(Vector3 scale);
    internal abstract void Derive();

    /// <summary>Closest surface point to p, the outward normal there and the signed distance (negative inside).</summary>
    internal abstract void Query(Vector3 p, out Vector3 closest, out Vector3 normal, out float distance);

    internal float Distance(Vector3 p)
    {
        Query(p, out _, out _, out float d);
        return d;
    }

    /// <summary>Rough mass distribution for an isotropic inertia: I = mass × this.</summary>
    internal abstract float InertiaFactor { get; }

    /// <summary>Ray against the shape at its cached world pose; dir is unit length.</summary>
    internal virtual bool Ray(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        // sphere tracing on the distance field from where the ray enters the bounds
        t = 0; normal = default;
        if (!wb.IntersectRay(new Ray(origin, dir), out float enter) || enter > maxDistance) return false;
        if (Distance(origin) <= 0f) return false;
        float s = enter;
        var box = wb.Expand(0.02f);
        for (int i = 0; i < 256; i++)
        {
            var p = origin + dir * s;
            Query(p, out _, out var n, out float d);
            if (d < 1e-4f)
            {
                t = s; normal = n;
                return true;
            }
            s += d;
            // the bounds are convex: once the ray leaves them it cannot come back
            if (s > maxDistance || !box.Contains(origin + dir * s)) return false;
        }
        return false;
    }

    protected static float MaxAbs(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}

public sealed class SphereShape : Shape
{
    public float Radius = 0.5f;
    internal float wRadius;
    private float keptRadius;

    private protected override bool KeepParameters() => Same(Radius, ref keptRadius);

    internal override void SetScale(Vector3 scale) => wRadius = Radius * MaxAbs(scale);
    internal override void Derive() => wb = new Bounds(wc, new Vector3(wRadius));
    internal override float InertiaFactor => 0.4f * wRadius * wRadius;

    internal override void Query(Vector3 p, out Vector3 closest, out Vector3 normal, out float distance)
    {
        var d = p - wc;
        float len = d.Length();
        normal = len > 1e-9f ? d / len : Vector3.UnitY;
        closest = wc + normal * wRadius;
        distance = len - wRadius;
    }

    internal override bool Ray(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var m = origin - wc;
        float c = m.LengthSquared() - wRadius * wRadius;
        if (c <= 0f) return false;
        float b = Vector3.Dot(m, dir);
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        normal = Vector3.Normalize(origin + dir * t - wc);
        return true;
    }
}

public sealed class BoxShape : Shape
{
    /// <summary>Full size along the node's axes.</summary>
    public Vector3 Size = Vector3.One;
    internal Vector3 half;
    private Vector3 keptSize;

    private protected override bool KeepParameters()
    {
        if (Mathx.SameBits(Size, keptSize)) return true;
        keptSize = Size;
        return false;
    }

    internal override void SetScale(Vector3 scale) => half = Vector3.Abs(Size) * scale * 0.5f;

    internal override void Derive()
    {
        var m = Matrix4x4.CreateFromQuaternion(wr);
        wb = new Bounds(Vector3.Zero, half).Transform(m);
        wb = new Bounds(wc, wb.Extents);
    }

    internal override float InertiaFactor => 2f * (half.X * half.X + half.Y * half.Y + half.Z * half.Z) / 9f;

    internal override void Query(Vector3 p, out Vector3 closest, out Vector3 normal, out float distance)
    {
        var inv = Quaternion.Conjugate(wr);
        var lp = Vector3.Transform(p - wc, inv);
        var q = Vector3.Clamp(lp, -half, half);
        Vector3 ln;
        if (q != lp)
        {
            var d = lp - q;
            distance = d.Length();
            ln = d / distance;
        }
        else
        {
            // inside: leave through the nearest face
            float dx = half.X - MathF.Abs(lp.X), dy = half.Y - MathF.Abs(lp.Y), dz = half.Z - MathF.Abs(lp.Z);
            if (dx <= dy && dx <= dz) { ln = new Vector3(lp.X < 0 ? -1 : 1, 0, 0); q.X = ln.X * half.X; distance = -dx; }
            else if (dy <= dz) { ln = new Vector3(0, lp.Y < 0 ? -1 : 1, 0); q.Y = ln.Y * half.Y; distance = -dy; }
            else { ln = new Vector3(0, 0, lp.Z < 0 ? -1 : 1); q.Z = ln.Z * half.Z; distance = -dz; }
        }
        closest = wc + Vector3.Transform(q, wr);
        normal = Vector3.Transform(ln, wr);
    }

    internal override bool Ray(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var inv = Quaternion.Conjugate(wr);
        var o = Vector3.Transform(origin - wc, inv);
        var d = Vector3.Transform(dir, inv);
        float tmin = 0f, tmax = maxDistance;
        int axis = -1; float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        if (axis < 0) return false; // started inside
        var ln = Vector3.Zero;
        ln[axis] = sign;
        t = tmin;
        normal = Vector3.Transform(ln, wr);
        return true;
    }
}

public sealed class CapsuleShape : Shape
{
    public float Radius = 0.5f;
    /// <summary>End to end, caps included.</summary>
    public float Height = 2f;
    public Axis Axis = Axis.Y;

    internal float wRadius, halfSegment;
    internal Vector3 axisWorld;
    private float keptRadius, keptHeight;
    private Axis keptAxis;

    private protected override bool KeepParameters()
    {
        bool same = Same(Radius, ref keptRadius) & Same(Height, ref keptHeight) & Axis == keptAxis;
        keptAxis = Axis;
        return same;
    }

    internal Vector3 EndA => wc - axisWorld * halfSegment;
    internal Vector3 EndB => wc + axisWorld * halfSegment;

    internal static Vector3 Unit(Axis a) => a == Axis.X ? Vector3.UnitX : a == Axis.Z ? Vector3.UnitZ : Vector3.UnitY;

    internal override void SetScale(Vector3 scale)
    {
        float along = Axis == Axis.X ? scale.X : Axis == Axis.Z ? scale.Z : scale.Y;
        float across = Axis == Axis.X ? MathF.Max(scale.Y, scale.Z) : Axis == Axis.Z ? MathF.Max(scale.X, scale.Y) : MathF.Max(scale.X, scale.Z);
        wRadius = Radius * across;
        halfSegment = MathF.Max(0f, Height * along * 0.5f - wRadius);
    }

    internal override void Derive()
    {
        axisWorld = Vector3.Transform(Unit(Axis), wr);
        var e = Vector3.Abs(axisWorld * halfSegment) + new Vector3(wRadius);
        wb = new Bounds(wc, e);
    }

    internal override float InertiaFactor => 0.4f * wRadius * wRadius + halfSegment * halfSegment / 3f;

    internal Vector3 ClosestOnSegment(Vector3 p)
    {
        float s = Math.Clamp(Vector3.Dot(p - wc, axisWorld), -halfSegment, halfSegment);
        return wc + axisWorld * s;
    }

    internal override void Query(Vector3 p, out Vector3 closest, out Vector3 normal, out float distance)
    {
        var s = ClosestOnSegment(p);
        var d = p - s;
        float len = d.Length();
        normal = len > 1e-9f ? d / len : AnyPerpendicular(axisWorld);
        closest = s + normal * wRadius;
        distance = len - wRadius;
    }

    internal static Vector3 AnyPerpendicular(Vector3 a)
    {
        var c = Vector3.Cross(a, MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(c);
    }
}

/// <summary>A torus about the node's local y axis: a basket ring.</summary>
public sealed class RingShape : Shape
{
    /// <summary>From the axis to the middle of the tube.</summary>
    public float Radius = 0.25f;
    public float TubeRadius = 0.01f;

    internal float wRadius, wTube;
    internal Vector3 up;
    private float keptRadius, keptTube;

    private protected override bool KeepParameters() => Same(Radius, ref keptRadius) & Same(TubeRadius, ref keptTube);

    internal override void SetScale(Vector3 scale)
    {
        wRadius = Radius * MathF.Max(scale.X, scale.Z);
        wTube = TubeRadius * MaxAbs(scale);
    }

    internal override void Derive()
    {
        up = Vector3.Transform(Vector3.UnitY, wr);
        var e = new Vector3(
            wRadius * MathF.Sqrt(MathF.Max(0f, 1f - up.X * up.X)),
            wRadius * MathF.Sqrt(MathF.Max(0f, 1f - up.Y * up.Y)),
            wRadius * MathF.Sqrt(MathF.Max(0f, 1f - up.Z * up.Z))) + new Vector3(wTube);
        wb = new Bounds(wc, e);
    }

    internal override float InertiaFactor => wRadius * wRadius;

    internal override void Query(Vector3 p, out Vector3 closest, out Vector3 normal, out float distance)
    {
        var d = p - wc;
        float h = Vector3.Dot(d, up);
        var radial = d - up * h;
        float rl = radial.Length();
        // on the axis every point of the tube's circle is as near; any will do
        var dir = rl > 1e-9f ? radial / rl : AnyPerpendicular();
        var onCircle = wc + dir * wRadius;
        var off = p - onCircle;
        float len = off.Length();
        normal = len > 1e-9f ? off / len : up;
        closest = onCircle + normal * wTube;
        distance = len - wTube;
    }

    private Vector3 AnyPerpendicular() => CapsuleShape.AnyPerpendicular(up);
}
