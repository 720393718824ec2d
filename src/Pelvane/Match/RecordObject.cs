using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// One node the replay follows: its pose per ring slot and the live pose kept across a replay. The pose is the
/// local one when the node's parents are all followed too (<see cref="local"/>), else the world one.
/// </summary>
public sealed class RecordObject
{
    [Flags]
    public enum RecordFlags
    {
        RecordNone = 0,
        RecordPosition = 1,
        RecordRotation = 2,
        SavePhysics = 4,
        RecordEnabled = 8,
        RecordSpriteRendererActive = 16,
        RecordDefaults = RecordPosition | RecordRotation,
    }

    public RecordFlags recordFlags;
    public Node transform;
    /// <summary>The ring of poses this node shares with the nodes registered next to it: frame f is at f × BlockSize + slot.</summary>
    internal RecordPose[] poses = null!;
    internal int slot;
    public bool[]? spriteRendererActive;
    public Vector3 savedPosition;
    public Quaternion savedRotation;
    public Vector3 savedPhysicsVelocity, savedPhysicsAngularVelocity;
    public bool active;
    public SpriteView? spriteRenderer;
    /// <summary>
    /// The node is a root or its parent is followed in local poses as well: its local pose is recorded, already up to
    /// date and, put back, gives the very world pose it had. Otherwise the world pose, as a parent nobody replays
    /// may have moved since.
    /// </summary>
    public bool local;

    public RecordObject(Node transform, RecordFlags recordFlags, int frames)
    {
        this.transform = transform;
        this.recordFlags = recordFlags;
        savedRotation = Quaternion.Identity;
        if ((recordFlags & RecordFlags.RecordSpriteRendererActive) != 0)
        {
            spriteRenderer = transform.Get<SpriteView>();
            if (spriteRenderer != null) spriteRendererActive = new bool[frames];
        }
    }

    public Vector3 PositionAt(int frame) => poses[frame * Recorder.BlockSize + slot].Position;
    public Quaternion RotationAt(int frame) => poses[frame * Recorder.BlockSize + slot].Rotation;

    private bool savedNodeActive, savedRendererEnabled;

    /// <summary>The figures show and hide their markers through the node, so both switches count.</summary>
    public bool SpriteShown
    {
        get => spriteRenderer != null && transform.ActiveSelf && spriteRenderer.Enabled;
        set
        {
            if (spriteRenderer == null) return;
            if (transform.ActiveSelf != value) transform.SetActive(value);
            spriteRenderer.Enabled = true;
        }
    }

    internal void SaveSprite()
    {
        if (spriteRenderer == null) return;
        savedNodeActive = transform.ActiveSelf;
        savedRendererEnabled = spriteRenderer.Enabled;
    }

    internal void RestoreSprite()
    {
        if (spriteRenderer == null) return;
        if (transform.ActiveSelf != savedNodeActive) transform.SetActive(savedNodeActive);
        spriteRenderer.Enabled = savedRendererEnabled;
    }

    public bool SavesPhysics => (recordFlags & RecordFlags.SavePhysics) != 0;
}

/// <summary>One node's pose in one recorded frame.</summary>
internal struct RecordPose
{
    public Vector3 Position;
    public Quaternion Rotation;
}
