using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// A rigid body on a node. Dynamic bodies are moved by the solver and write their pose to the node;
/// kinematic ones follow their node (or <see cref="MovePosition"/>) and push dynamic bodies around.
/// Moving the node from outside counts as a teleport.
/// </summary>
public sealed class Body : Component
{
    [Authored] private float mass = 1f;
    [Authored] private bool kinematic;
    [Authored] private float maxAngularVelocity = 7f;

    public float Drag;
    public float AngularDrag = 0.05f;
    public bool UseGravity = true;
    /// <summary>Contacts and forces never turn this body (upright figures).</summary>
    public bool FreezeRotation;
    /// <summary>A renderer may draw this body between its last two step poses.</summary>
    public bool Interpolate;
    /// <summary>Scales the rotational inertia: above 1 spin reacts less to contacts.</summary>
    public float InertiaScale = 1f;

    private Vector3 velocity, angularVelocity;

    internal int generation;
    internal bool registered;
    internal Vector3 pos, prevPos, readPos, kinVel, preVel;
    internal Quaternion rot = Quaternion.Identity, prevRot = Quaternion.Identity, readRot = Quaternion.Identity;
    internal Vector3 forceAcc, accelAcc, torqueAcc, angAccelAcc;
    internal bool resync = true;
    internal bool hasMove, hasMoveRot;
    internal Vector3 movePos;
    internal Quaternion moveRot = Quaternion.Identity;
    internal float invMass, invInertia;
    internal Body root = null!;
    internal int depth;
    internal int posedStep = int.MinValue; // the step whose pose pos and rot hold
    internal int treeVersion = -1; // the World.StructureVersion root and depth were found at
    internal bool live, simulated, jointed, hasSphere;
    internal readonly List<Shape> shapes = new(4);
    internal readonly List<Joint> childJoints = new(4);
    internal Joint? parentJoint;
    internal Vector3 relaxStart;

    public float Mass { get => mass; set => mass = MathF.Max(1e-6f, value); }

    /// <summary>Largest angular speed in rad/s; spin beyond it is clipped.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set { maxAngularVelocity = MathF.Max(0f, value); angularVelocity = Mathx.ClampLength(angularVelocity, maxAngularVelocity); }
    }

    /// <summary>Switchable at any time; velocities are kept as they are (zero them yourself when wanted).</summary>
    public bool Kinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            forceAcc = accelAcc = torqueAcc = angAccelAcc = Vector3.Zero;
            resync = true;
            PhysicsWorld.KinematicChanged();
        }
    }

    public bool IsDynamic => !kinematic;

    public Vector3 Velocity { get => velocity; set => velocity = value; }

    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = Mathx.ClampLength(value, maxAngularVelocity);
    }

    /// <summary>World position of the node; setting it teleports (no sweep, no interpolation smear).</summary>
    public Vector3 Position
    {
        get => node?.Position ?? pos;
        set
        {
            pos = value;
            if (node != null) node.Position = value;
            resync = true;
            hasMove = false;
        }
    }

    public Quaternion Rotation
    {
        get => node?.Rotation ?? rot;
        set
        {
            rot = Quaternion.Normalize(value);
            if (node != null) node.Rotation = rot;
            resync = true;
            hasMoveRot = false;
        }
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        kinematic ? kinVel : velocity + Vector3.Cross(angularVelocity, worldPoint - Position);

    /// <summary>A kinematic body gets there during the next step, with the matching velocity for contacts.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!kinematic) { Position = target; return; }
        movePos = target;
        hasMove = true;
        PhysicsWorld.Restructured();
    }

    public void MoveRotation(Quaternion target)
    {
        if (!kinematic) { Rotation = target; return; }
        moveRot = Quaternion.Normalize(target);
        hasMoveRot = true;
        PhysicsWorld.Restructured();
    }

    public void AddForce(Vector3 v, ForceKind kind = ForceKind.Force)
    {
        if (kinematic) return;
        switch (kind)
        {
            case ForceKind.Force: forceAcc += v; break;
            case ForceKind.Acceleration: accelAcc += v; break;
            case ForceKind.Impulse: velocity += v / mass; break;
            default: velocity += v; break;
        }
    }

    public void AddTorque(Vector3 v, ForceKind kind = ForceKind.Force)
    {
        if (kinematic || FreezeRotation) return;
        switch (kind)
        {
            case ForceKind.Force: torqueAcc += v; break;
            case ForceKind.Acceleration: angAccelAcc += v; break;
            case ForceKind.Impulse: AngularVelocity = angularVelocity + v / (mass * InertiaFactor()); break;
            default: AngularVelocity = angularVelocity + v; break;
        }
    }

    /// <summary>Pose at the start of the last step (what the renderer lerps from).</summary>
    public Vector3 PreviousPosition => prevPos;
    public Quaternion PreviousRotation => prevRot;

    /// <summary>Pose between the last two steps by <see cref="Time.StepAlpha"/>, or the current pose without interpolation.</summary>
    public Vector3 InterpolatedPosition => Interpolate ? Vector3.Lerp(prevPos, Position, Time.StepAlpha) : Position;
    public Quaternion InterpolatedRotation => Interpolate ? Quaternion.Slerp(prevRot, Rotation, Time.StepAlpha) : Rotation;

    /// <summary>Maps the node's current world matrix onto the interpolated pose: drawn = world × this.</summary>
    public Matrix4x4 RenderCorrection
    {
        get
        {
            if (!Interpolate || node == null) return Matrix4x4.Identity;
            var cur = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
            var want = Matrix4x4.CreateFromQuaternion(InterpolatedRotation) * Matrix4x4.CreateTranslation(InterpolatedPosition);
            Matrix4x4.Invert(cur, out var inv);
            return inv * want;
        }
    }

    internal float InertiaFactor()
    {
        float k = shapes.Count > 0 ? shapes[0].InertiaFactor : 0.1f;
        return MathF.Max(1e-6f, k * MathF.Max(1e-3f, InertiaScale));
    }

    internal ref Vector3 Vel => ref velocity;
    internal ref Vector3 AngVel => ref angularVelocity;

    internal override void OnAttached() => PhysicsWorld.AddBody(this);
    internal override void OnRemoved() => PhysicsWorld.RemoveBody(this);
}
