using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// Ragdoll link from this node's body to a parent part. While either side is dynamic the two are
/// particles held at a fixed distance; dynamic parts are turned to follow their bones.
/// </summary>
public sealed class Joint : Component
{
    [Authored] private Body? connected;

    /// <summary>The parent part (towards the pelvis).</summary>
    public Body? Connected
    {
        get => connected;
        set
        {
            if (connected == value) return;
            connected = value;
            PhysicsWorld.Restructured();
        }
    }
    /// <summary>Point of this body, in its local space, held at the distance (usually the origin).</summary>
    public Vector3 Anchor;
    /// <summary>Bone length; 0 measures it from the pose when the joint starts working.</summary>
    public float Distance;
    /// <summary>Share of the length error fixed per relaxation pass, 0..1.</summary>
    public float Stiffness = 1f;

    internal int generation;
    internal bool registered;
    internal Body? own;
    internal Body? nearestBody;   // the first body up the tree, found at treeVersion
    internal int treeVersion = -1;
    internal bool active;
    internal float rest;
    internal Vector3 restDirInParent; // child minus parent, in the parent's frame at activation
    internal Vector3 restDirInSelf;   // the same vector in this part's frame

    /// <summary>The length the joint keeps now (measured or authored).</summary>
    public float RestDistance => active ? rest : Distance;
    public bool IsActive => active;

    internal bool IsLive => registered && !destroyed && node != null && node.attachedToWorld && node.ActiveInHierarchy && !node.destroyed;

    internal Vector3 AnchorWorld(Body b) => b.pos + Vector3.Transform(Anchor, b.rot);

    internal override void OnAttached() => PhysicsWorld.AddJoint(this);
    internal override void OnRemoved() => PhysicsWorld.RemoveJoint(this);
}
