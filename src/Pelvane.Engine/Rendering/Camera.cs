using System.Numerics;

namespace Pelvane.Engine;

public enum CameraClear : byte { Color, DepthOnly, Nothing }

/// <summary>
/// Looks along its node's +z with +y up (left-handed). Perspective with a vertical field of view, or
/// orthographic with a half height. Draws to the screen, or into <see cref="Target"/> before the screen.
/// </summary>
public sealed class Camera : Component
{
    internal int registryIndex = -1;
    internal int registryGeneration;

    public bool Enabled { get; set; } = true;
    /// <summary>Vertical field of view in degrees.</summary>
    public float Fov { get; set; } = 60f;
    public bool Orthographic { get; set; }
    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthoSize { get; set; } = 5f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public CameraClear ClearMode { get; set; } = CameraClear.Color;
    public Color ClearColor { get; set; } = new(0.08f, 0.1f, 0.13f);
    /// <summary>Cameras draw in ascending order (targets before the screen).</summary>
    public int Order { get; set; }
    public RenderTexture? Target { get; set; }
    public bool IsMain { get; set; }
    /// <summary>Node layers drawn: bit n for layer n.</summary>
    public int CullingMask { get; set; } = -1;

    private static readonly List<Camera> enabled = new();

    /// <summary>The first enabled, active camera marked main.</summary>
    public static Camera? Main
    {
        get
        {
            var list = RenderSystem.cameras;
            for (int i = 0; i < list.Count; i++) if (list[i].IsMain && list[i].Enabled) return list[i];
            return null;
        }
    }

    /// <summary>Enabled cameras on active nodes (the list is reused; copy it to keep it).</summary>
    public static IReadOnlyList<Camera> All
    {
        get
        {
            enabled.Clear();
            foreach (var c in RenderSystem.cameras) if (c.Enabled) enabled.Add(c);
            return enabled;
        }
    }

    public Vector2Int PixelSize => Target != null ? new Vector2Int(Target.Width, Target.Height) : App.Screen;
    public float Aspect { get { var p = PixelSize; return p.Y > 0 ? (float)p.X / p.Y : 1f; } }

    private float TanHalf => MathF.Tan(Math.Clamp(Fov, 0.01f, 179f) * Mathx.Deg2Rad * 0.5f);

    /// <summary>World to view space (x right, y up, z forward).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>View to clip space, left-handed, depth 0 at near and 1 at far.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = Near, f = MathF.Max(Far, Near + 1e-3f), a = Aspect;
            if (Orthographic)
            {
                float h = MathF.Max(OrthoSize, 1e-6f);
                return new Matrix4x4(1f / (h * a), 0, 0, 0, 0, 1f / h, 0, 0, 0, 0, 1f / (f - n), 0, 0, 0, -n / (f - n), 1);
            }
            float ys = 1f / TanHalf, xs = ys / a;
            return new Matrix4x4(xs, 0, 0, 0, 0, ys, 0, 0, 0, 0, f / (f - n), 1, 0, 0, -n * f / (f - n), 0);
        }
    }

    /// <summary>The ray through a pixel (origin bottom left), starting on the near plane.</summary>
    public Ray ScreenRay(Vector2 pixel)
    {
        var size = PixelSize;
        float nx = size.X > 0 ? pixel.X / size.X * 2f - 1f : 0f;
        float ny = size.Y > 0 ? pixel.Y / size.Y * 2f - 1f : 0f;
        var rot = Node.Rotation;
        var pos = Node.Position;
        if (Orthographic)
        {
            float h = OrthoSize;
            var o = new Vector3(nx * h * Aspect, ny * h, Near);
            return new Ray(pos + Vector3.Transform(o, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = TanHalf;
        var dir = new Vector3(nx * t * Aspect, ny * t, 1f);
        return new Ray(pos + Vector3.Transform(dir * Near, rot), Vector3.Transform(dir, rot));
    }

    /// <summary>Pixel position (origin bottom left) and, in z, the distance in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var size = PixelSize;
        float nx, ny;
        if (Orthographic)
        {
            nx = v.X / (OrthoSize * Aspect);
            ny = v.Y / OrthoSize;
        }
        else
        {
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            float t = TanHalf;
            nx = v.X / (z * t * Aspect);
            ny = v.Y / (z * t);
        }
        return new Vector3((nx + 1f) * 0.5f * size.X, (ny + 1f) * 0.5f * size.Y, v.Z);
    }

    public Frustum Frustum => Frustum.FromCamera(Node.Position, Node.Rotation, Orthographic, Fov, OrthoSize, Aspect, Near, Far);

    /// <summary>Whether a world box is at least partly in view (a box crossing a side counts as inside).</summary>
    public bool Sees(Bounds box) => Frustum.Intersects(box);

    /// <summary>
    /// The world rectangle in view in x and y: the near-plane rectangle for an orthographic camera,
    /// where the view meets the plane z = 0 for a perspective one.
    /// </summary>
    public Rect WorldRect
    {
        get
        {
            var size = PixelSize;
            var a = ScreenRay(Vector2.Zero);
            var b = ScreenRay(new Vector2(size.X, size.Y));
            Vector3 pa = a.Origin, pb = b.Origin;
            if (!Orthographic)
            {
                var z0 = new Plane3(Vector3.UnitZ, 0f);
                if (z0.Raycast(a, out var ta)) pa = a.GetPoint(ta);
                if (z0.Raycast(b, out var tb)) pb = b.GetPoint(tb);
            }
            return Rect.MinMax(MathF.Min(pa.X, pb.X), MathF.Min(pa.Y, pb.Y), MathF.Max(pa.X, pb.X), MathF.Max(pa.Y, pb.Y));
        }
    }

    internal bool DrawsLayer(int layer) => layer < 0 || layer > 31 || (CullingMask & (1 << layer)) != 0;

    internal override void OnActiveChanged(bool active)
    {
        if (active) RenderSystem.Register(this);
        else RenderSystem.Unregister(this);
    }

    internal override void OnRemoved() => RenderSystem.Unregister(this);
}

/// <summary>Six inward-facing planes: near, far, left, right, bottom, top.</summary>
public readonly struct Frustum
{
    private readonly Plane3 p0, p1, p2, p3, p4, p5;

    public Frustum(Plane3 near, Plane3 far, Plane3 left, Plane3 right, Plane3 bottom, Plane3 top)
    {
        p0 = near; p1 = far; p2 = left; p3 = right; p4 = bottom; p5 = top;
    }

    public static Frustum FromCamera(Vector3 pos, Quaternion rot, bool orthographic, float fovDeg, float orthoSize, float aspect, float near, float far)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var pn = Plane3.FromPoint(fwd, pos + fwd * near);
        var pf = Plane3.FromPoint(-fwd, pos + fwd * far);
        if (orthographic)
        {
            float h = orthoSize, w = orthoSize * aspect;
            return new Frustum(pn, pf,
                Plane3.FromPoint(right, pos - right * w), Plane3.FromPoint(-right, pos + right * w),
                Plane3.FromPoint(up, pos - up * h), Plane3.FromPoint(-up, pos + up * h));
        }
        float tv = MathF.Tan(Math.Clamp(fovDeg, 0.01f, 179f) * Mathx.Deg2Rad * 0.5f), th = tv * aspect;
        return new Frustum(pn, pf,
            Plane3.FromPoint(right + fwd * th, pos), Plane3.FromPoint(-right + fwd * th, pos),
            Plane3.FromPoint(up + fwd * tv, pos), Plane3.FromPoint(-up + fwd * tv, pos));
    }

    public bool Intersects(Bounds b) =>
        Inside(p0, b) && Inside(p1, b) && Inside(p2, b) && Inside(p3, b) && Inside(p4, b) && Inside(p5, b);

    private static bool Inside(in Plane3 p, in Bounds b)
    {
        var n = p.Normal;
        float r = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
        return p.SignedDistance(b.Center) + r >= 0f;
    }

    public bool Contains(Vector3 point) =>
        p0.SignedDistance(point) >= 0 && p1.SignedDistance(point) >= 0 && p2.SignedDistance(point) >= 0 &&
        p3.SignedDistance(point) >= 0 && p4.SignedDistance(point) >= 0 && p5.SignedDistance(point) >= 0;
}
