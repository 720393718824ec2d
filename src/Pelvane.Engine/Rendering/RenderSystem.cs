/*
 * Keeps the registries of renderers and cameras and turns them into a RenderList once per frame.
 * Build copies the light, samples the trails, orders the enabled cameras and runs BuildPass for
 * each, then appends the canvas items and drains the Overlay queue. BuildPass culls into a scratch
 * list, sorts it by a packed 64-bit key and appends the result, so each pass owns one contiguous
 * range of the shared item list. The scratch list and sort arrays are static and reused between
 * passes, so builds must not overlap.
 */
using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// Turns the scene into the frame's render list: per camera (render targets first, then the screen by
/// order) the renderers it sees, opaque items front to back, then transparent ones back to front.
/// </summary>
internal static partial class RenderSystem
{
    /// <summary>
    /// Order carries no meaning here, since removal moves the last entry into the gap. Each
    /// renderer's registryIndex must match its position.
    /// </summary>
    internal static readonly List<Renderer> renderers = new(256);
    internal static readonly List<Camera> cameras = new(4);
    private static readonly List<Camera> passOrder = new(4);
    private static readonly List<DrawItem> scratch = new(512);
    /// <summary>
    /// Parallel to index: entry i of both describes one scratch item, and the two are always
    /// replaced together.
    /// </summary>
    private static ulong[] keys = new ulong[512];
    private static int[] index = new int[512];

    /// <summary>
    /// Dropped renderers and cameras keep their registryIndex. Register and Unregister disregard it
    /// once World.Generation differs from the generation stored with it.
    /// </summary>
    internal static void Reset()
    {
        renderers.Clear();
        cameras.Clear();
        passOrder.Clear();
        scratch.Clear();
        Overlay.Clear();
        Shaders.Reset();
        Quality.Reset();
        Lighting.Reset();
    }

    // ---- registries (renderers and cameras on active nodes) ----

    internal static void Register(Renderer r)
    {
        // Registering twice in one generation does nothing. An index left from another generation
        // counts as not registered.
        if (r.registryIndex >= 0 && r.registryGeneration == World.Generation) return;
        r.registryGeneration = World.Generation;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
    }

    internal static void Unregister(Renderer r)
    {
        if (r.registryIndex < 0 || r.registryGeneration != World.Generation) { r.registryIndex = -1; return; }
        int i = r.registryIndex, last = renderers.Count - 1;
        if (i <= last && ReferenceEquals(renderers[i], r))
        {
            // Fills the gap with the last entry instead of shifting: removing B from A, B, C, D
            // leaves A, D, C. If r is itself the last, the next line rewrites its own index, so
            // the reset to -1 has to come afterwards.
            renderers[i] = renderers[last];
            renderers[i].registryIndex = i;
            renderers.RemoveAt(last);
        }
        r.registryIndex = -1;
    }

    internal static void Register(Camera c)
    {
        if (c.registryIndex >= 0 && c.registryGeneration == World.Generation) return;
        c.registryGeneration = World.Generation;
        // Only a registered flag for cameras, not a position; removal searches the list.
        c.registryIndex = 0;
        cameras.Add(c);
    }

    internal static void Unregister(Camera c)
    {
        // cameras keep their order (the first main camera wins)
        if (c.registryIndex >= 0 && c.registryGeneration == World.Generation) cameras.Remove(c);
        c.registryIndex = -1;
    }

    // ---- the frame ----

    internal static void Build(RenderList list)
    {
        list.QualityLevel = Quality.Level;
        // A zero direction cannot be normalised, so it falls back to straight down.
        list.Light = new LightInfo
        {
            Direction = Lighting.Direction.LengthSquared() > 0 ? Vector3.Normalize(Lighting.Direction) : -Vector3.UnitY,
            Color = Lighting.LightColor,
            Intensity = Lighting.Intensity,
            Ambient = Lighting.Ambient,
            Vignette = Lighting.Vignette,
            Enabled = Lighting.Enabled && Shaders.GlobalMaxLod >= 100,
        };

        // trails sample once per frame, whatever the number of cameras
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not TrailView t || !t.Enabled) continue;
            t.Sample();
            // Remembers the range this trail adds to the shared point list. BuildPass reads it for
            // each camera, so this loop must finish before the first pass is built.
            t.emitFirst = list.TrailPoints.Count;
            t.emitCount = t.HasContent ? t.Emit(list.TrailPoints) : 0;
        }

        passOrder.Clear();
        foreach (var c in cameras) if (c.Enabled) passOrder.Add(c);
        // insertion sort: stable, and there are only a few cameras
        for (int i = 1; i < passOrder.Count; i++)
        {
            var c = passOrder[i];
            int j = i - 1;
            while (j >= 0 && Before(c, passOrder[j])) { passOrder[j + 1] = passOrder[j]; j--; }
            passOrder[j + 1] = c;
        }
        foreach (var c in passOrder) BuildPass(list, c);

        // canvases, then free overlay items on top
        UiSystem.Emit(list);
        Overlay.MoveTo(list.Ui);
    }

    /// <summary>
    /// Equal cameras give false both ways, so the insertion sort leaves them in registration order.
    /// Order is compared only between two cameras that both have a target or both have none.
    /// </summary>
    private static bool Before(Camera a, Camera b)
    {
        bool ta = a.Target != null, tb = b.Target != null;
        if (ta != tb) return ta;
        return a.Order < b.Order;
    }

    private static void BuildPass(RenderList list, Camera cam)
    {
        var node = cam.Node;
        var pass = new CameraPass
        {
            Camera = cam,
            Target = cam.Target,
            Clear = cam.ClearMode,
            ClearColor = cam.ClearColor,
            Position = node.Position,
            Rotation = node.Rotation,
            Orthographic = cam.Orthographic,
            Fov = cam.Fov,
            OrthoSize = cam.OrthoSize,
            Near = cam.Near,
            Far = cam.Far,
            Aspect = cam.Aspect,
            PixelSize = cam.PixelSize,
            View = cam.ViewMatrix,
            Projection = cam.ProjectionMatrix,
            FirstItem = list.Items.Count,
        };
        var frustum = cam.Frustum;
        // Forward is +Z turned by the camera's rotation; item depths are measured along it.
        var fwd = Vector3.Transform(Vector3.UnitZ, pass.Rotation);

        scratch.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || !cam.DrawsLayer(r.Node.Layer)) continue;
            var m = r.EffectiveMaterial;
            // Values shared by all kinds come from the material; the switch below adds the
            // geometry and, for sprites, replaces texture, Uv and colour. Queue 2500 is still
            // opaque, 2501 is transparent.
            var item = new DrawItem
            {
                Material = m,
                Renderer = r,
                Color = m.Color,
                Texture = m.MainTexture,
                Uv = new Rect(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y),
                RenderQueue = m.RenderQueue,
                Transparent = m.RenderQueue > 2500,
                Lit = list.Light.Enabled && Shaders.IsLit(m),
                DoubleSided = m.DoubleSided,
                SortOrder = r.SortOrder,
            };
            Bounds b;
            switch (r)
            {
                case MeshView mv:
                    item.Kind = DrawKind.Mesh;
                    item.Mesh = mv.Mesh;
                    item.World = r.Node.WorldMatrix;
                    b = mv.Bounds;
                    break;
                case SkinnedView sv:
                    item.Kind = DrawKind.Skinned;
                    item.Mesh = sv.SharedMesh;
                    item.Bones = sv.BoneMatrixArray;
                    item.World = r.Node.WorldMatrix;
                    b = sv.Bounds;
                    break;
                case SpriteView sp:
                    {
                        var s = sp.Sprite!;
                        item.Kind = DrawKind.Sprite;
                        // Built per pass because a sprite that faces the camera needs this
                        // camera's rotation. Its bounds below follow from the same matrix.
                        item.World = sp.QuadMatrix(sp.FaceCamera, pass.Rotation);
                        item.Texture = s.Texture;
                        var uv = s.Uv;
                        // Mirrors by starting at the far edge with a negative width: X 0.25 and
                        // width 0.5 become X 0.75 and width -0.5.
                        if (sp.FlipX) uv = new Rect(uv.X + uv.Width, uv.Y, -uv.Width, uv.Height);
                        if (sp.FlipY) uv = new Rect(uv.X, uv.Y + uv.Height, uv.Width, -uv.Height);
                        item.Uv = uv;
                        item.Color = m.Color * sp.Color;
                        b = new Bounds(new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0)).Transform(item.World);
                        break;
                    }
                case TrailView tv:
                    // A ribbon needs at least two points.
                    if (tv.emitCount < 2) continue;
                    item.Kind = DrawKind.Trail;
                    item.FirstPoint = tv.emitFirst;
                    item.PointCount = tv.emitCount;
                    item.World = Matrix4x4.Identity;
                    b = tv.Bounds;
                    break;
                default:
                    continue;
            }
            if (!frustum.Intersects(b)) continue;
            // Measured to the centre of the bounds, so it can be negative for a large object
            // around the camera.
            item.Depth = Vector3.Dot(b.Center - pass.Position, fwd);
            scratch.Add(item);
        }

        int n = scratch.Count;
        if (keys.Length < n)
        {
            // At least doubles, so growth is rare: 600 items against 512 slots give 1024. The old
            // contents are not copied, as both arrays are refilled below.
            int size = Math.Max(n, keys.Length * 2);
            keys = new ulong[size];
            index = new int[size];
        }
        // The queue decides both Transparent and the top bits of the key, so all opaque items sort
        // ahead of the transparent ones and this count marks the boundary.
        int opaque = 0;
        for (int i = 0; i < n; i++)
        {
            var it = scratch[i];
            if (!it.Transparent) opaque++;
            keys[i] = SortKey(it);
            index[i] = i;
        }
        // Sorts the small keys and carries the indices along, instead of moving the large DrawItem
        // structs. The sort is not stable, so items with equal keys may come out in any order.
        keys.AsSpan(0, n).Sort(index.AsSpan(0, n));
        for (int i = 0; i < n; i++) list.Items.Add(scratch[index[i]]);
        // Drops the references to meshes, materials and renderers that the copied items hold.
        scratch.Clear();

        // CameraPass is a struct and Add stores a copy, so the counts must be set before it is
        // added.
        pass.ItemCount = n;
        pass.OpaqueCount = opaque;
        list.Passes.Add(pass);
    }

    /// <summary>Queue, then sort order, then depth: near first for opaque, far first for transparent.</summary>
    private static ulong SortKey(in DrawItem it)
    {
        ulong queue = (ulong)Math.Clamp(it.RenderQueue, 0, 0xFFFF);
        // Shifts the signed order into 0..65535 so that negatives sort first: -1 becomes 32767 and
        // 0 becomes 32768.
        ulong order = (ulong)(Math.Clamp(it.SortOrder, short.MinValue, short.MaxValue) + 32768);
        // non-negative floats sort like their bit patterns
        uint depth = BitConverter.SingleToUInt32Bits(MathF.Max(it.Depth, 0f));
        // Inverting the bits reverses the order. Depths 1 and 2 are 0x3F800000 and 0x40000000;
        // inverted they are 0xC07FFFFF and 0xBFFFFFFF, so the farther one comes first.
        if (it.Transparent) depth = ~depth;
        // Queue fills bits 48 to 63, order 32 to 47 and depth 0 to 31. The clamps above keep each
        // part within its field.
        return (queue << 48) | (order << 32) | depth;
    }
}

/// <summary>Screen-space items drawn on top of everything this frame (pushed each frame by whoever wants them).</summary>
public static class Overlay
{
    /// <summary>
    /// Filled by Push, Quad and Text in drawing order, and emptied when Build moves it into the
    /// frame's list or on Clear.
    /// </summary>
    private static readonly List<UiDrawItem> items = new(64);

    public static int Count => items.Count;

    public static void Push(in UiDrawItem item) => items.Add(item);

    /// <summary>A plain or rounded rectangle; pixels from the bottom left.</summary>
    public static void Quad(Rect rect, Color color, float cornerRadius = 0f, float borderWidth = 0f, Color borderColor = default) =>
        items.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Quad, Rect = rect, Color = color, Uv = new Rect(0, 0, 1, 1),
            CornerRadius = cornerRadius, BorderWidth = borderWidth, BorderColor = borderColor, Pivot = new Vector2(0.5f, 0.5f),
        });

    public static void Text(Rect rect, string text, float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter, bool wrap = false) =>
        items.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Text, Rect = rect, Color = color, Text = text, FontSize = fontSize, Align = align, Wrap = wrap,
            Pivot = new Vector2(0.5f, 0.5f),
        });

    public static void Clear() => items.Clear();

    /// <summary>
    /// Appends after what is already in the list, then empties the queue, so an item is drawn for
    /// one frame only. Anything pushed after this waits for the next Build.
    /// </summary>
    internal static void MoveTo(List<UiDrawItem> into)
    {
        for (int i = 0; i < items.Count; i++) into.Add(items[i]);
        items.Clear();
    }
}
