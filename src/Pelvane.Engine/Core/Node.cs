using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Pelvane.Engine;

public enum Space { Self, World }

/// <summary>A scene object and its transform in one: name, place in the tree, components.</summary>
public sealed class Node
{
    private string name;
    private Node? parent;
    internal readonly List<Node> children = new();
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    internal Scene? scene;
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool attachedToWorld;

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    // the matrix and the rotation are brought up to date apart: most readers want only one of them
    private bool worldDirty = true, rotationDirty = true;
    // end nodes and props keep their local transform while their parents move: it is not rebuilt each time
    private Matrix4x4 localMatrix;
    private bool localMatrixDirty = true;
    // the children brought up to date since this node last marked them (the others are still marked, so the walk
    // leaves them alone without touching them), linked through the children themselves so listing never allocates;
    // listed: this node is in its parent's list
    private Node? firstClean, nextClean;
    private bool listed;
    // the world matrix's second column, for readers after a height alone: good while no transform anywhere changed
    private Vector4 columnY;
    private long columnYEpoch = -1;
    private Vector3 translation;
    private long translationEpoch = -1;
    private static long epoch;

    /// <summary>Bumped when this node's own local transform changes.</summary>
    public int TransformVersion { get; private set; }

    internal Node(string name) { this.name = name; }

    public string Name { get => name; set => name = value ?? ""; }
    public Node? Parent => parent;
    public IReadOnlyList<Node> Children => children;
    public int ChildCount => children.Count;
    public Node GetChild(int index) => children[index];
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed => destroyed;
    public Scene? Scene => scene;
    public IReadOnlyList<Component> Components => components;
    /// <summary>Free text for the game's own grouping (e.g. "Player").</summary>
    public string Tag { get; set; } = "";
    public int Layer { get; set; }

    /// <summary>Survives scene loads (setting it on a child moves the child to the root first).</summary>
    public bool KeepAcrossScenes
    {
        get => Root.scene == World.KeptScene;
        set
        {
            if (!value) return;
            if (parent != null) SetParent(null);
            World.Keep(this);
        }
    }

    public Node Root { get { var n = this; while (n.parent != null) n = n.parent; return n; } }

    // ---- activation ----

    public void SetActive(bool active)
    {
        if (activeSelf == active || destroyed) return;
        activeSelf = active;
        if (!attachedToWorld) return;
        bool parentActive = parent == null || parent.activeInHierarchy;
        World.SetHierarchyActive(this, parentActive && activeSelf);
    }

    internal void SetActiveInHierarchyFlag(bool v)
    {
        if (activeInHierarchy == v) return;
        activeInHierarchy = v;
        World.ActivityVersion++;
    }

    // ---- tree ----

    public void SetParent(Node? newParent, bool keepWorld = true)
    {
        if (newParent == parent || destroyed) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("Node: cannot parent a node under itself");
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        if (parent != null) parent.children.Remove(this);
        else World.RemoveRoot(this);
        Unlist();
        parent = newParent;
        World.StructureVersion++;
        if (newParent != null) newParent.children.Add(this);
        else World.AddRoot(this);
        if (keepWorld)
        {
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            LocalChanged();
            Position = pos;
            Rotation = rot;
        }
        else MarkDirty();
        World.ParentChanged(this);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void SetParentRaw(Node? p)
    {
        Unlist();
        parent = p;
        epoch++;
        World.StructureVersion++;
    }

    public int SiblingIndex
    {
        get => parent != null ? parent.children.IndexOf(this) : World.RootIndex(this);
        set
        {
            var list = parent != null ? parent.children : World.RootList(this);
            if (list == null) return;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }
    public void SetFirstSibling() => SiblingIndex = 0;
    public void SetLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Node? Child(string nameOrPath)
    {
        if (nameOrPath.IndexOf('/') < 0) return DirectChild(nameOrPath);
        Node? n = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            if (part.Length == 0) continue;
            n = n.DirectChild(part);
            if (n == null) return null;
        }
        return n;
    }

    private Node? DirectChild(string n)
    {
        foreach (var c in children) if (c.name == n && !c.destroyed) return c;
        return null;
    }

    /// <summary>Depth-first search of the subtree (not this node) by name.</summary>
    public Node? FindDeep(string n)
    {
        foreach (var c in children)
        {
            if (c.name == n && !c.destroyed) return c;
            var d = c.FindDeep(n);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Node other)
    {
        for (var p = this; p != null; p = p.parent) if (p == other) return true;
        return false;
    }

    public string Path => parent == null ? name : parent.Path + "/" + name;

    // ---- components ----

    public T Add<T>() where T : Component, new() => (T)Add(new T());

    public Component Add(Component c)
    {
        if (c.node != null) throw new InvalidOperationException("Component: already attached");
        c.node = this;
        components.Add(c);
        World.StructureVersion++;
        c.OnAttached();
        World.ComponentAdded(c);
        return c;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        var c = Get<T>();
        component = c!;
        return c != null;
    }

    public T GetOrAdd<T>() where T : Component, new() => Get<T>() ?? Add<T>();

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
    }

    public T? GetInParent<T>(bool includeInactive = false) where T : class
    {
        for (var n = this; n != null; n = n.parent)
        {
            if (!includeInactive && !n.activeInHierarchy && n.attachedToWorld) continue;
            var c = n.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>First component of type T in this node or below (depth first).</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && attachedToWorld && !activeInHierarchy) return null;
        var c = Get<T>();
        if (c != null) return c;
        foreach (var ch in children)
        {
            var r = ch.GetInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetAllInChildren(list, includeInactive);
        return list;
    }

    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && attachedToWorld && !activeInHierarchy) return;
        GetAll(into);
        foreach (var ch in children) ch.GetAllInChildren(into, includeInactive);
    }

    // ---- transform ----

    // writing back the very same bits (a figure standing still) changes nothing, so the cached world
    // transforms below stay valid
    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (Mathx.SameBits(value, localPosition)) return; localPosition = value; LocalChanged(); }
    }
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (Mathx.SameBits(q, localRotation)) return;
            localRotation = q;
            LocalChanged();
        }
    }
    public Vector3 LocalScale
    {
        get => localScale;
        set { if (Mathx.SameBits(value, localScale)) return; localScale = value; LocalChanged(); }
    }

    public Vector3 LocalEuler { get => Pelvane.Engine.Euler.FromQuaternion(localRotation); set => LocalRotation = Pelvane.Engine.Euler.ToQuaternion(value); }

    public Matrix4x4 WorldMatrix { get { RefreshMatrix(); return world; } }
    /// <summary>Scale, then rotation, then translation: the product written out, bit for bit what the three
    /// matrices multiplied give (adding 0 turns a -0 into the +0 the product's zero terms make) at a sixth of the work.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            // the rotation matrix's terms row by row, four lanes at a time: each lane the very products, sums and
            // differences the rotation matrix is made of, in the same order (lane 3 is thrown away)
            var q = localRotation.AsVector128();
            var two = Vector128.Create(2f);
            var one = Vector128.Create(1f);
            var zero = Vector128<float>.Zero;
            // row 1: 1 - 2(yy + zz), 2(xy + wz), 2(xz - wy)
            var a = Vector128.Shuffle(q, Vector128.Create(1, 0, 0, 3)) * Vector128.Shuffle(q, Vector128.Create(1, 1, 2, 3));
            var b = Vector128.Shuffle(q, Vector128.Create(2, 3, 3, 3)) * Vector128.Shuffle(q, Vector128.Create(2, 2, 1, 3));
            var r1 = two * Vector128.ConditionalSelect(Lanes01, a + b, a - b);
            r1 = Vector128.ConditionalSelect(Lane0, one - r1, r1);
            // row 2: 2(xy - wz), 1 - 2(zz + xx), 2(yz + wx)
            a = Vector128.Shuffle(q, Vector128.Create(0, 2, 1, 3)) * Vector128.Shuffle(q, Vector128.Create(1, 2, 2, 3));
            b = Vector128.Shuffle(q, Vector128.Create(2, 0, 0, 3)) * Vector128.Shuffle(q, Vector128.Create(3, 0, 3, 3));
            var r2 = two * Vector128.ConditionalSelect(Lanes12, a + b, a - b);
            r2 = Vector128.ConditionalSelect(Lane1, one - r2, r2);
            // row 3: 2(xz + wy), 2(yz - wx), 1 - 2(yy + xx)
            a = Vector128.Shuffle(q, Vector128.Create(2, 1, 1, 3)) * Vector128.Shuffle(q, Vector128.Create(0, 2, 1, 3));
            b = Vector128.Shuffle(q, Vector128.Create(1, 0, 0, 3)) * Vector128.Shuffle(q, Vector128.Create(3, 3, 0, 3));
            var r3 = two * Vector128.ConditionalSelect(Lanes02, a + b, a - b);
            r3 = Vector128.ConditionalSelect(Lane2, one - r3, r3);
            Unsafe.SkipInit(out Matrix4x4 m);
            ref var rows = ref Unsafe.As<Matrix4x4, Vector128<float>>(ref m);
            rows = Vector128.ConditionalSelect(Lanes012, r1 * Vector128.Create(localScale.X) + zero, zero);
            Unsafe.Add(ref rows, 1) = Vector128.ConditionalSelect(Lanes012, r2 * Vector128.Create(localScale.Y) + zero, zero);
            Unsafe.Add(ref rows, 2) = Vector128.ConditionalSelect(Lanes012, r3 * Vector128.Create(localScale.Z) + zero, zero);
            Unsafe.Add(ref rows, 3) = Vector128.ConditionalSelect(Lanes012, localPosition.AsVector128Unsafe() + zero, one);
            return m;
        }
    }

    private static Vector128<float> Lane0 => Vector128.Create(-1, 0, 0, 0).AsSingle();
    private static Vector128<float> Lane1 => Vector128.Create(0, -1, 0, 0).AsSingle();
    private static Vector128<float> Lane2 => Vector128.Create(0, 0, -1, 0).AsSingle();
    private static Vector128<float> Lanes01 => Vector128.Create(-1, -1, 0, 0).AsSingle();
    private static Vector128<float> Lanes12 => Vector128.Create(0, -1, -1, 0).AsSingle();
    private static Vector128<float> Lanes02 => Vector128.Create(-1, 0, -1, 0).AsSingle();
    private static Vector128<float> Lanes012 => Vector128.Create(-1, -1, -1, 0).AsSingle();

    public Vector3 Position
    {
        get => worldDirty ? WorldTranslation() : world.Translation;
        set
        {
            if (parent == null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    /// <summary>
    /// <see cref="Position"/>.Y bit for bit, without bringing the whole matrices up to date: a stale chain gives
    /// only the one column of each product (a quarter of the work) and leaves the nodes as stale as it found them.
    /// </summary>
    public float PositionY => WorldColumnY().W;

    // the bottom row of the product alone, from the parent's whole matrix: what the full product gives it, and
    // this node's own rotation and scale are never needed (an end node read for its place costs one row)
    private Vector3 WorldTranslation()
    {
        if (translationEpoch != epoch)
        {
            var lp = localPosition;
            var row = new Vector4(lp.X + 0f, lp.Y + 0f, lp.Z + 0f, 1f);
            var p = parent;
            if (p != null)
            {
                p.RefreshMatrix();
                row = Vector4.Transform(row, p.world);
            }
            translation = new Vector3(row.X, row.Y, row.Z);
            translationEpoch = epoch;
        }
        return translation;
    }

    private Vector4 WorldColumnY()
    {
        if (!worldDirty) return new Vector4(world.M12, world.M22, world.M32, world.M42);
        if (columnYEpoch == epoch) return columnY;
        if (localMatrixDirty)
        {
            localMatrix = LocalMatrix;
            localMatrixDirty = false;
        }
        ref readonly var l = ref localMatrix;
        Vector4 c;
        var p = parent;
        if (p == null) c = new Vector4(l.M12, l.M22, l.M32, l.M42);
        else
        {
            // each element summed as the full product sums it: the first term multiplied, the rest multiply-added
            var pc = p.WorldColumnY();
            c = new Vector4(l.M11, l.M21, l.M31, l.M41) * pc.X;
            c = Vector4.MultiplyAddEstimate(new Vector4(l.M12, l.M22, l.M32, l.M42), new Vector4(pc.Y), c);
            c = Vector4.MultiplyAddEstimate(new Vector4(l.M13, l.M23, l.M33, l.M43), new Vector4(pc.Z), c);
            c = Vector4.MultiplyAddEstimate(new Vector4(l.M14, l.M24, l.M34, l.M44), new Vector4(pc.W), c);
        }
        columnY = c;
        columnYEpoch = epoch;
        return c;
    }

    public Quaternion Rotation
    {
        get { RefreshRotation(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 Euler { get => Pelvane.Engine.Euler.FromQuaternion(Rotation); set => Rotation = Pelvane.Engine.Euler.ToQuaternion(value); }

    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Pelvane.Engine.Euler.ToQuaternion(eulerDegrees);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? Vector3.Transform(delta, Rotation) : delta;

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 up)
    {
        var d = target - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = Mathx.LookRotation(d, up);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Puts back a local pose read from <see cref="LocalPosition"/> and <see cref="LocalRotation"/> as it was: the
    /// rotation is not normalised again (normalising twice may move its last bit).
    /// </summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        bool same = Mathx.SameBits(position, localPosition) && Mathx.SameBits(rotation, localRotation);
        localPosition = position;
        localRotation = rotation;
        if (!same) LocalChanged();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }
    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(Rotation));

    private void LocalChanged()
    {
        localMatrixDirty = true;
        MarkDirty();
    }

    // a dirty node's descendants are dirty too (refreshing walks up, never down), so the walk stops there; and
    // it goes down only into the children listed as brought up to date, the rest being marked already
    private void MarkDirty()
    {
        epoch++;
        MarkDirtyBelow();
    }

    private void MarkDirtyBelow()
    {
        TransformVersion++;
        if (worldDirty && rotationDirty) return;
        worldDirty = rotationDirty = true;
        var c = firstClean;
        firstClean = null;
        while (c != null)
        {
            var next = c.nextClean;
            c.nextClean = null;
            c.listed = false;
            c.MarkDirtyBelow();
            c = next;
        }
    }

    // called as a flag is cleared: a node no longer fully marked must be in its parent's list
    private void ListAsClean()
    {
        var p = parent;
        if (listed || p == null) return;
        nextClean = p.firstClean;
        p.firstClean = this;
        listed = true;
    }

    private void Unlist()
    {
        if (!listed) return;
        var p = parent!;
        if (p.firstClean == this) p.firstClean = nextClean;
        else
        {
            var q = p.firstClean;
            while (q != null && q.nextClean != this) q = q.nextClean;
            if (q != null) q.nextClean = nextClean;
        }
        nextClean = null;
        listed = false;
    }

    // the parent is refreshed once and its fields read in place, not through the properties (two more
    // checks and a 64-byte copy per bone)
    private void RefreshMatrix()
    {
        if (!worldDirty) return;
        if (localMatrixDirty)
        {
            localMatrix = LocalMatrix;
            localMatrixDirty = false;
        }
        var p = parent;
        if (p == null) world = localMatrix;
        else
        {
            p.RefreshMatrix();
            world = localMatrix * p.world;
            ListAsClean();
        }
        worldDirty = false;
    }

    private void RefreshRotation()
    {
        if (!rotationDirty) return;
        var p = parent;
        if (p == null) worldRotation = localRotation;
        else
        {
            p.RefreshRotation();
            worldRotation = Quaternion.Normalize(p.worldRotation * localRotation);
            ListAsClean();
        }
        rotationDirty = false;
    }

    internal void CopyTransformFrom(Node src)
    {
        localPosition = src.localPosition;
        localRotation = src.localRotation;
        localScale = src.localScale;
        activeSelf = src.activeSelf;
        Tag = src.Tag;
        Layer = src.Layer;
        LocalChanged();
    }

    public override string ToString() => name;
}
