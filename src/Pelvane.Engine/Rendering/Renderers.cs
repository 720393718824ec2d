using System.Numerics;

namespace Pelvane.Engine;

/// <summary>Something drawn in the world. Only renderers on active nodes are drawn, and only while enabled.</summary>
public abstract class Renderer : Component
{
    private Material? instance;
    internal int registryIndex = -1;
    internal int registryGeneration;

    public bool Enabled { get; set; } = true;
    /// <summary>The material as assigned; shared with every renderer that has it.</summary>
    public Material? SharedMaterial { get; set; }
    /// <summary>Drawing order within a render queue (higher draws later).</summary>
    public int SortOrder { get; set; }
    public bool CastShadow { get; set; }

    /// <summary>This renderer's own material: the first access copies the shared one, so others keep theirs.</summary>
    public Material Material
    {
        get
        {
            if (instance == null || !ReferenceEquals(instance, SharedMaterial))
            {
                instance = SharedMaterial != null
                    ? new Material(SharedMaterial) { Name = SharedMaterial.Name + " (Instance)" }
                    : new Material { Name = "Default (Instance)" };
                SharedMaterial = instance;
            }
            return instance;
        }
        set { SharedMaterial = value; instance = value; }
    }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Visible on this frame: enabled, on an active node, with something to draw.</summary>
    public bool IsVisible => Enabled && node != null && node.ActiveInHierarchy && !destroyed && HasContent;

    internal abstract bool HasContent { get; }
    internal virtual Material DefaultMaterial => RenderDefaults.Opaque;
    internal Material EffectiveMaterial => SharedMaterial ?? DefaultMaterial;

    internal override void OnActiveChanged(bool active)
    {
        if (active) RenderSystem.Register(this);
        else RenderSystem.Unregister(this);
    }

    internal override void OnRemoved() => RenderSystem.Unregister(this);
}

internal static class RenderDefaults
{
    internal static readonly Material Opaque = new("Default", Color.White);
    internal static readonly Material Sprite = new("Sprite", Color.White) { Shader = "Sprites/Default", Unlit = true, Transparent = true, DoubleSided = true };
    internal static readonly Material Trail = new("Trail", Color.White) { Shader = "Trail", Unlit = true, Transparent = true, DoubleSided = true };
}

/// <summary>Draws a mesh at its node.</summary>
public sealed class MeshView : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds Bounds => Mesh == null ? new Bounds(Node.Position, Vector3.Zero) : Mesh.Bounds.Transform(Node.WorldMatrix);
    internal override bool HasContent => Mesh != null && Mesh.VertexCount > 0;
}

/// <summary>
/// A mesh whose vertices each follow one bone. The mesh is authored in this node's space; <see cref="Bind"/>
/// records where the bones are in that pose, and later each vertex moves with its bone relative to it.
/// </summary>
public sealed class SkinnedView : Renderer
{
    private Mesh? ownMesh;
    private Matrix4x4[] boneMatrices = Array.Empty<Matrix4x4>();
    private Bounds bounds;
    private int bonesFrame = -1;

    /// <summary>The mesh drawn (maybe shared with other bodies).</summary>
    public Mesh? SharedMesh { get; set; }
    public Node?[] Bones { get; set; } = Array.Empty<Node?>();
    /// <summary>Mesh space to each bone's space at bind time.</summary>
    public Matrix4x4[]? BindPoses { get; set; }

    /// <summary>This body's own mesh: the first access copies the shared mesh.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (SharedMesh == null) return null;
            if (ownMesh == null || !ReferenceEquals(ownMesh, SharedMesh))
            {
                ownMesh = SharedMesh.Copy();
                SharedMesh = ownMesh;
            }
            return ownMesh;
        }
        set { SharedMesh = value; ownMesh = value; }
    }

    /// <summary>Takes the bones' current placement as the pose the mesh was made in.</summary>
    public void Bind()
    {
        var root = Node.WorldMatrix;
        var poses = new Matrix4x4[Bones.Length];
        for (int i = 0; i < Bones.Length; i++)
        {
            var b = Bones[i];
            if (b == null) { poses[i] = Matrix4x4.Identity; continue; }
            Matrix4x4.Invert(b.WorldMatrix, out var inv);
            poses[i] = root * inv;
        }
        BindPoses = poses;
        bonesFrame = -1;
    }

    /// <summary>Mesh space to world for each bone, as drawn this frame.</summary>
    public ReadOnlySpan<Matrix4x4> BoneMatrices { get { UpdateBones(); return boneMatrices; } }

    public override Bounds Bounds { get { UpdateBones(); return bounds; } }
    internal override bool HasContent => SharedMesh != null && SharedMesh.VertexCount > 0;

    internal Matrix4x4[] BoneMatrixArray { get { UpdateBones(); return boneMatrices; } }

    internal void UpdateBones()
    {
        if (bonesFrame == Time.FrameCount && boneMatrices.Length == Bones.Length) return;
        bonesFrame = Time.FrameCount;
        if (BindPoses == null || BindPoses.Length != Bones.Length) Bind();
        if (boneMatrices.Length != Bones.Length) boneMatrices = new Matrix4x4[Bones.Length];
        var root = Node.WorldMatrix;
        var mb = SharedMesh?.Bounds ?? default;
        bool first = true;
        for (int i = 0; i < boneMatrices.Length; i++)
        {
            var b = Bones[i];
            boneMatrices[i] = b == null || b.IsDestroyed ? root : BindPoses![i] * b.WorldMatrix;
            var bb = mb.Transform(boneMatrices[i]);
            bounds = first ? bb : bounds.Encapsulate(bb);
            first = false;
        }
        if (first) bounds = mb.Transform(root);
    }

    protected internal override void OnCloned(Component source, CloneMap map) => bonesFrame = -1;
}

/// <summary>A sprite drawn as a flat quad of its world size in the node's xy plane, or facing the camera.</summary>
public sealed class SpriteView : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Turns to face each camera that draws it.</summary>
    public bool FaceCamera { get; set; }

    internal override Material DefaultMaterial => RenderDefaults.Sprite;
    internal override bool HasContent => Sprite != null;

    /// <summary>Unit quad (0..1 in x and y) to world, given the rotation to use.</summary>
    internal Matrix4x4 QuadMatrix(bool billboard, Quaternion cameraRotation)
    {
        var s = Sprite!;
        var size = s.WorldSize;
        var local = Matrix4x4.CreateTranslation(-s.Pivot.X, -s.Pivot.Y, 0) * Matrix4x4.CreateScale(size.X, size.Y, 1);
        if (!billboard) return local * Node.WorldMatrix;
        var scale = Node.LossyScale;
        return local * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(cameraRotation) * Matrix4x4.CreateTranslation(Node.Position);
    }

    public override Bounds Bounds
    {
        get
        {
            if (Sprite == null) return new Bounds(Node.Position, Vector3.Zero);
            var m = QuadMatrix(false, Quaternion.Identity);
            var b = new Bounds(new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0)).Transform(m);
            // a camera-facing sprite may turn any way about its node
            if (FaceCamera) b = new Bounds(Node.Position, new Vector3(MathF.Max(b.Extents.Length(), (b.Center - Node.Position).Length() + b.Extents.Length())));
            return b;
        }
    }
}

/// <summary>A ribbon behind a moving node that fades out over its lifetime (scaled time).</summary>
public sealed class TrailView : Renderer
{
    private const int Capacity = 256;
    private readonly Vector3[] points = new Vector3[Capacity];
    private readonly float[] times = new float[Capacity];
    private int head, count;
    private int sampledFrame = -1;
    internal int emitFirst, emitCount;

    public float Lifetime { get; set; } = 0.5f;
    public float Width { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>A new point is kept only after the node moved this far.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;
    public bool Emitting { get; set; } = true;

    internal override Material DefaultMaterial => RenderDefaults.Trail;
    internal override bool HasContent => count > 0;

    /// <summary>Points kept now, oldest first, not counting the node's own position.</summary>
    public int PointCount => count;

    public void Clear() { head = 0; count = 0; }

    /// <summary>Drops expired points and adds the node's position (once per frame).</summary>
    internal void Sample()
    {
        if (sampledFrame == Time.FrameCount) return;
        sampledFrame = Time.FrameCount;
        float now = Time.Now;
        while (count > 0 && now - times[(head - count + Capacity) % Capacity] > Lifetime) count--;
        if (!Emitting) return;
        var p = Node.Position;
        if (count > 0)
        {
            int last = (head - 1 + Capacity) % Capacity;
            if (Vector3.DistanceSquared(points[last], p) < MinVertexDistance * MinVertexDistance) return;
        }
        points[head] = p;
        times[head] = now;
        head = (head + 1) % Capacity;
        if (count < Capacity) count++;
    }

    /// <summary>Appends the ribbon's points (oldest first, then the node itself) with width and colour.</summary>
    internal int Emit(List<TrailPoint> into)
    {
        float now = Time.Now, life = MathF.Max(Lifetime, 1e-4f);
        int start = into.Count;
        for (int i = count; i >= 1; i--)
        {
            int k = (head - i + Capacity) % Capacity;
            float t = Mathx.Clamp01((now - times[k]) / life);
            Add(into, points[k], 1f - t);
        }
        if (Emitting) Add(into, Node.Position, 1f);
        return into.Count - start;
    }

    private void Add(List<TrailPoint> into, Vector3 p, float fresh) =>
        into.Add(new TrailPoint(p, Mathx.LerpUnclamped(EndWidth, Width, fresh), Color.Lerp(EndColor, StartColor, fresh)));

    public override Bounds Bounds
    {
        get
        {
            if (count == 0) return new Bounds(Node.Position, Vector3.Zero);
            var min = Node.Position; var max = min;
            for (int i = 1; i <= count; i++)
            {
                var p = points[(head - i + Capacity) % Capacity];
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
            return Bounds.MinMax(min, max).Expand(MathF.Max(Width, EndWidth));
        }
    }

    internal override void OnActiveChanged(bool active)
    {
        base.OnActiveChanged(active);
        if (active) Clear();
    }
}
