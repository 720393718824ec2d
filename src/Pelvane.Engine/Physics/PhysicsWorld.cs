/*
 * Runs the rigid-body simulation on static lists and buffers that its methods share. Adding or
 * removing a body, shape or joint just edits the registry and raises flags; the next Step acts on
 * them, first rebuilding the lists of what takes part. Detect then fills the contacts, Solve turns
 * them into velocity changes, and IntegratePositions moves the bodies and records the impacts met
 * on the way. After Relax and WriteBack, UpdatePairs compares contacts and impacts with the pairs
 * of the step before, and Dispatch calls the handlers last, when nodes already hold the new poses.
 * Raycast stands apart from the step and reads shapes straight from their nodes.
 */
using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// The step: sync bodies and shapes from their nodes, integrate velocities, find contacts, solve them,
/// move (sweeping spheres so fast balls cannot tunnel), relax ragdoll joints, write poses back and
/// deliver contact events. Everything lives in reused buffers.
/// </summary>
internal static partial class PhysicsWorld
{
    /// <summary>
    /// Overlap that is left standing: PushOut stops this far inside the other shape, so a resting
    /// pair is still found touching in the next step instead of flickering.
    /// </summary>
    private const float Slop = 0.001f;
    /// <summary>
    /// Clearance at which a traced sphere counts as having arrived. Trace advances by the clearance
    /// less half of this, so it can come under the limit without reaching the surface itself.
    /// </summary>
    private const float SweepSkin = 0.001f;
    /// <summary>
    /// Motion left over after this many impacts is dropped for the step, while the velocity is kept
    /// for the next one.
    /// </summary>
    private const int MaxImpactsPerStep = 4;
    private const int KindBegin = 0, KindStay = 1, KindEnd = 2;

    private static readonly List<Body> bodies = new(64);
    private static readonly List<Shape> shapes = new(256);
    private static readonly List<Joint> joints = new(64);
    /// <summary>
    /// dynBodies is ordered by depth in the node tree. kinBodies holds just the kinematic bodies
    /// whose pose was needed or set this step, not all that are live.
    /// </summary>
    private static readonly List<Body> dynBodies = new(64), kinBodies = new(64), relaxBodies = new(64);
    private static readonly ShapeList dynShapes = new(), kinShapes = new(), statShapes = new();
    private static readonly List<Joint> activeJoints = new(64);
    // what may take part: everything else was found dead, disabled or idle (a kinematic body with no live shape
    // and no working joint, a joint between two kinematic bodies) at the last full pass, and nothing that could
    // change that has happened since
    private static readonly List<Body> liveBodyCandidates = new(64);
    private static readonly List<Shape> liveShapeCandidates = new(128);
    private static readonly List<Joint> liveJointCandidates = new(64);
    /// <summary>
    /// candidatesStale makes the next step look at everything registered; bodiesStale does so for
    /// bodies and joints and leaves the shape candidates as they are.
    /// </summary>
    private static bool candidatesStale = true, bodiesStale = true;
    private static int candidateStructure, candidateActivity;
    private static readonly HashSet<ulong> ignored = new();
    /// <summary>
    /// Kept symmetric: bit b of entry a equals bit a of entry b, so LayersCollide can answer from
    /// one entry.
    /// </summary>
    private static readonly uint[] layerBits = new uint[32];
    /// <summary>
    /// Maps the Key of two shapes to their index in pairs. Whoever moves or removes a record must
    /// change this too, as RemovePairAt does.
    /// </summary>
    private static readonly Dictionary<ulong, int> pairIndex = new(256);

    /// <summary>
    /// Entries from contactCount on are leftovers of earlier steps, so TryPair resets an entry
    /// before filling it.
    /// </summary>
    private static ContactPoint[] contacts = new ContactPoint[256];
    private static int contactCount;
    private static ContactPoint[] impacts = new ContactPoint[64];
    private static int impactCount;
    /// <summary>
    /// Unlike contacts and impacts, these records outlive the step: a pair found here and touched
    /// again is a stay, one not touched again is an end.
    /// </summary>
    private static PairRecord[] pairs = new PairRecord[256];
    private static int pairCount;
    private static PairRecord[] events = new PairRecord[256];
    private static int eventCount;

    private static bool removedAny;
    private static int nextShapeId = 1;
    private static int stepIndex;
    /// <summary>
    /// Source of the marks used by Sweep. Each sweep takes a new number, which makes the marks of
    /// earlier sweeps void without clearing them.
    /// </summary>
    private static int stamp;
    private static int generation = -1;

    /// <summary>
    /// One touching pair within a step. N points from B towards A, RA and RB run from the body
    /// centres to P, and RelVel is the velocity of A relative to B before the solver acts. Pn and
    /// Pt are the normal and friction impulses summed over the iterations, not those of the last
    /// one.
    /// </summary>
    internal struct ContactPoint
    {
        public Shape A, B;
        public Body? BodyA, BodyB;
        public Vector3 N, P, RA, RB, RelVel, Pt;
        public float Sep, InvMA, InvMB, InvIA, InvIB, MassN, Target, Pn, Mu, E;
        public bool Solve;
    }

    /// <summary>
    /// A touching episode that lasts over steps. A is the shape with the smaller id, Seen is the
    /// last step in which the pair was noted, and Fresh holds until its begin event is queued.
    /// </summary>
    internal struct PairRecord
    {
        public Shape A, B;
        public Vector3 P, N, RelVel;
        public float Impulse, Sep;
        public int Seen, Kind;
        public bool Fresh;
    }

    static PhysicsWorld() => ResetLayers();

    // ---- registry ----

    internal static void Reset()
    {
        bodies.Clear(); shapes.Clear(); joints.Clear();
        dynBodies.Clear(); kinBodies.Clear(); relaxBodies.Clear();
        dynShapes.Reset(); kinShapes.Reset(); statShapes.Reset();
        activeJoints.Clear();
        liveBodyCandidates.Clear(); liveShapeCandidates.Clear(); liveJointCandidates.Clear();
        candidatesStale = bodiesStale = true;
        ignored.Clear();
        pairIndex.Clear();
        // Whole arrays are cleared, not just the used part, so that no old entry keeps a shape or
        // body in memory. nextShapeId is left alone, so ids go on counting after a reset.
        Array.Clear(pairs); pairCount = 0;
        Array.Clear(contacts); contactCount = 0;
        Array.Clear(impacts); impactCount = 0;
        Array.Clear(events); eventCount = 0;
        removedAny = false;
        stepIndex = 0;
        ResetLayers();
        Physics.ResetSettings();
        generation = World.Generation;
    }

    private static void ResetLayers() { for (int i = 0; i < 32; i++) layerBits[i] = uint.MaxValue; }

    /// <summary>
    /// The generation stamp lets DropStale tell bodies of the present world from those of an
    /// earlier one.
    /// </summary>
    internal static void AddBody(Body b) { b.generation = World.Generation; b.registered = true; bodies.Add(b); candidatesStale = true; }
    /// <summary>
    /// Only marks the body; Compact takes it out at the next step. A handler may thus remove things
    /// during Dispatch without shifting a list that is being walked.
    /// </summary>
    internal static void RemoveBody(Body b) { b.registered = false; removedAny = true; candidatesStale = true; }

    internal static void AddShape(Shape s)
    {
        // Ids count up from 1, which leaves 0 to mean that the shape was never added; SetIgnored
        // and IsIgnored rely on that.
        s.id = nextShapeId++;
        s.generation = World.Generation;
        s.registered = true;
        shapes.Add(s);
        candidatesStale = true;
    }

    internal static void RemoveShape(Shape s) { s.registered = false; removedAny = true; candidatesStale = true; }
    internal static void AddJoint(Joint j) { j.generation = World.Generation; j.registered = true; joints.Add(j); candidatesStale = true; }
    /// <summary>
    /// Clearing active makes RefreshJoints measure the rest pose anew should the joint be added
    /// again.
    /// </summary>
    internal static void RemoveJoint(Joint j) { j.registered = false; j.active = false; removedAny = true; candidatesStale = true; }

    /// <summary>Something that decides what takes part in the step changed: the next step looks at everything.</summary>
    internal static void Restructured() => candidatesStale = true;

    /// <summary>
    /// A body turned kinematic or dynamic (the ball, each time it is caught or thrown): bodies and joints are looked
    /// at again, shapes need not be, as whether a shape takes part does not depend on its body's kind.
    /// </summary>
    internal static void KinematicChanged() => bodiesStale = true;

    /// <summary>
    /// Walks up from the node, itself included, and returns the nearest body, or null when there is
    /// none up to the top.
    /// </summary>
    internal static Body? FindBody(Node n)
    {
        for (Node? x = n; x != null; x = x.Parent)
        {
            var b = x.Get<Body>();
            if (b != null) return b;
        }
        return null;
    }

    /// <summary>
    /// Gives the same key whichever way round the shapes come, by putting the smaller id in the
    /// upper half: ids 7 and 3, or 3 and 7, both give 3 &lt;&lt; 32 | 7.
    /// </summary>
    private static ulong Key(Shape a, Shape b)
    {
        uint x = (uint)a.id, y = (uint)b.id;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    internal static void SetIgnored(Shape a, Shape b, bool ignore)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.id == 0 || b.id == 0) throw new InvalidOperationException("Physics: a shape must be on a node before it can be ignored");
        if (ignore) ignored.Add(Key(a, b));
        else ignored.Remove(Key(a, b));
    }

    internal static bool IsIgnored(Shape a, Shape b) => a.id != 0 && b.id != 0 && ignored.Contains(Key(a, b));

    internal static void SetLayerCollision(int a, int b, bool collide)
    {
        // Layers outside 0..31 wrap round instead of failing: 33 acts as 1. No candidate list
        // needs refreshing afterwards, as CanPair asks for the layers anew in each step.
        a &= 31; b &= 31;
        if (collide) { layerBits[a] |= 1u << b; layerBits[b] |= 1u << a; }
        else { layerBits[a] &= ~(1u << b); layerBits[b] &= ~(1u << a); }
    }

    internal static bool LayersCollide(int a, int b) => (layerBits[a & 31] & (1u << (b & 31))) != 0;

    // ---- the step ----

    internal static void Step(float dt)
    {
        // Without time nothing happens, not even contact events. The phases below divide by dt, so
        // they must not be reached with zero.
        if (dt <= 0f) return;
        if (generation != World.Generation) DropStale();
        stepIndex++;
        if (removedAny) Compact();
        // a full pass over everything registered whenever liveness may have changed; otherwise only what was live
        bool full = candidatesStale || candidateStructure != World.StructureVersion || candidateActivity != World.ActivityVersion;
        bool fullBodies = full || bodiesStale;
        // The order matters. Bodies come first, as they set live, empty their shape and joint
        // links and read their poses; shapes and joints then fill those links and use the poses.
        RefreshBodies(dt, fullBodies);
        RefreshShapes(full, dt);
        RefreshJoints(fullBodies, dt);
        if (fullBodies)
        {
            // Has to wait until shapes and joints are linked, since a kinematic body is judged
            // idle by the links it did not get.
            DropIdleCandidates();
            bodiesStale = false;
        }
        if (full)
        {
            // Cleared before the handlers run, so a change that a handler makes in Dispatch raises
            // the flag again and is seen by the next step.
            candidatesStale = false;
            candidateStructure = World.StructureVersion;
            candidateActivity = World.ActivityVersion;
        }
        IntegrateVelocities(dt);
        Detect();
        Solve(dt);
        IntegratePositions(dt);
        Relax(dt);
        WriteBack();
        UpdatePairs();
        Dispatch();
    }

    private static void DropIdleCandidates()
    {
        // What is dropped here is not visited again until the next full pass over bodies, so a
        // change that gives an idle body or joint work must raise one of the stale flags.
        liveBodyCandidates.RemoveAll(static b => b.Kinematic && !b.hasMove && !b.hasMoveRot && b.shapes.Count == 0 && b.parentJoint == null && b.childJoints.Count == 0);
        liveJointCandidates.RemoveAll(static j => !j.active);
    }

    /// <summary>
    /// Run when the world generation has changed: entries of the older generation are marked for
    /// Compact. Their touching pairs are forgotten without end events, while ignored pairs and
    /// layer settings stay.
    /// </summary>
    private static void DropStale()
    {
        int g = World.Generation;
        foreach (var b in bodies) if (b.generation != g) b.registered = false;
        foreach (var s in shapes) if (s.generation != g) s.registered = false;
        foreach (var j in joints) if (j.generation != g) j.registered = false;
        pairIndex.Clear();
        // Uses pairCount as the length to clear, so it must come before the count is set to zero.
        Array.Clear(pairs, 0, pairCount);
        pairCount = 0;
        removedAny = true;
        candidatesStale = true;
        generation = g;
    }

    private static void Compact()
    {
        bodies.RemoveAll(static b => !b.registered);
        shapes.RemoveAll(static s => !s.registered);
        joints.RemoveAll(static j => !j.registered);
        removedAny = false;
    }

    private static void RefreshBodies(float dt, bool full)
    {
        dynBodies.Clear(); kinBodies.Clear();
        var list = full ? bodies : liveBodyCandidates;
        // On a full pass the candidates are rebuilt from the live bodies met below; otherwise the
        // candidates are themselves the list being walked and must not be changed.
        if (full) liveBodyCandidates.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            b.shapes.Clear(); b.childJoints.Clear();
            // These links hold for one step. RefreshShapes and RefreshJoints set them again for
            // whatever still takes part.
            b.parentJoint = null; b.jointed = false; b.hasSphere = false;
            var n = b.node;
            b.live = b.registered && !b.destroyed && n != null && n.attachedToWorld && n.ActiveInHierarchy && !n.destroyed;
            if (!b.live) continue;
            if (full) liveBodyCandidates.Add(b);
            if (b.treeVersion != World.StructureVersion) FindRoot(b);
            // a kinematic body is only read when one of its shapes or joints needs it this step (Pose)
            if (b.Kinematic && !b.resync && !b.hasMove && !b.hasMoveRot) { b.invMass = b.invInertia = 0f; continue; }
            var np = n!.Position;
            var nr = n.Rotation;
            // Previous and current pose are set alike and the kinematic velocity to zero, so the
            // jump to the node's place is not read as motion.
            if (b.resync)
            {
                b.pos = b.prevPos = np; b.rot = b.prevRot = nr;
                b.kinVel = Vector3.Zero;
                b.resync = false;
            }
            else if (b.Kinematic) FollowNode(b, np, nr, dt);
            else if (np != b.readPos || nr != b.readRot)
            {
                // something moved the node: take it as a teleport
                b.pos = b.prevPos = np; b.rot = b.prevRot = nr;
            }
            else { b.prevPos = b.pos; b.prevRot = b.rot; }
            // Tells Pose that this body is done, so it is neither read again nor added to
            // kinBodies twice.
            b.posedStep = stepIndex;

            if (b.Kinematic)
            {
                // The velocity is the way to the target over one step: 0.1 m in 0.02 s gives 5
                // m/s, which contacts then feel. The node is written here, before RefreshShapes
                // reads the shapes from their nodes.
                if (b.hasMove) { b.kinVel = (b.movePos - b.pos) / dt; b.pos = b.movePos; n.Position = b.pos; b.hasMove = false; }
                if (b.hasMoveRot) { b.rot = b.moveRot; n.Rotation = b.rot; b.hasMoveRot = false; }
                b.invMass = b.invInertia = 0f;
                kinBodies.Add(b);
            }
            else InsertByDepth(b);
        }
    }

    /// <summary>
    /// Derives a kinematic body's velocity from how far its node moved since the last reading. This
    /// holds only if that reading was one step ago, as the distance is divided by a single dt.
    /// </summary>
    private static void FollowNode(Body b, Vector3 np, Quaternion nr, float dt)
    {
        b.prevPos = b.pos; b.prevRot = b.rot;
        b.kinVel = (np - b.pos) / dt;
        b.pos = np; b.rot = nr;
    }

    /// <summary>
    /// Reads a kinematic body's pose the first time this step that a live shape or a working joint needs it.
    /// Animated ragdoll parts (kinematic, colliders off, joints idle) are never read, which spares reading a
    /// world pose per bone every step. A body left unread in the step before starts from its node at rest, as
    /// after a teleport.
    /// </summary>
    private static void Pose(Body b, float dt)
    {
        if (b.posedStep == stepIndex) return;
        var n = b.node!;
        var np = n.Position;
        var nr = n.Rotation;
        // An older reading would have the travel of several steps divided by one dt and give
        // contacts far too high a speed.
        if (b.posedStep == stepIndex - 1) FollowNode(b, np, nr, dt);
        else
        {
            b.pos = b.prevPos = np; b.rot = b.prevRot = nr;
            b.kinVel = Vector3.Zero;
        }
        b.posedStep = stepIndex;
        kinBodies.Add(b);
    }

    // the outermost body above and the depth in the tree change only with the tree
    private static void FindRoot(Body b)
    {
        // The last body met on the way up is the outermost one; a body with none above it is its
        // own root. CanPair compares roots to keep nested bodies from colliding with each other.
        Body root = b;
        int depth = 0;
        for (var x = b.node!.Parent; x != null; x = x.Parent)
        {
            depth++;
            var ob = x.Get<Body>();
            if (ob != null) root = ob;
        }
        b.root = root;
        b.depth = depth;
        b.treeVersion = World.StructureVersion;
    }

    // parents are written before children, so a child's world pose is not moved by its parent's write
    private static void InsertByDepth(Body b)
    {
        // One step of an insertion sort: deeper bodies shift up until the place is found. Adding
        // depth 2 to 1, 3, 3 gives 1, 2, 3, 3, and equal depths keep the order in which they came.
        int d = b.depth;
        int i = dynBodies.Count;
        dynBodies.Add(b);
        while (i > 0 && dynBodies[i - 1].depth > d) { dynBodies[i] = dynBodies[i - 1]; i--; }
        dynBodies[i] = b;
    }

    private static void RefreshShapes(bool full, float dt)
    {
        dynShapes.Restart(); kinShapes.Restart(); statShapes.Restart();
        var list = full ? shapes : liveShapeCandidates;
        if (full) liveShapeCandidates.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.IsLive) continue;
            if (full) liveShapeCandidates.Add(s);
            s.ComputeFromNode();
            if (s.treeVersion != World.StructureVersion) { s.nearestBody = FindBody(s.node!); s.treeVersion = World.StructureVersion; }
            var b = s.nearestBody;
            // A shape whose nearest body takes no part is handled as static, though its node sits
            // below a body.
            if (b != null && !b.live) b = null;
            if (s.body != b) s.body = b; // the same body step after step: no store, no write barrier
            if (b == null) { statShapes.Add(s); continue; }
            b.shapes.Add(s);
            // only a dynamic body moves its shapes itself (FollowBody): a kinematic one's are read from their nodes
            if (b.Kinematic) { Pose(b, dt); kinShapes.Add(s); }
            else
            {
                // The offset is taken against the pose RefreshBodies settled for this step, so
                // that FollowBody can carry the shape along when the body moves later in the step.
                s.CaptureBodyOffset(b.pos, b.rot);
                dynShapes.Add(s);
                // Selects the bodies that IntegratePositions sweeps; trigger spheres do not count,
                // since they stop at nothing.
                if (s is SphereShape && !s.IsTrigger) b.hasSphere = true;
            }
        }
        dynShapes.ForgetRest(); kinShapes.ForgetRest(); statShapes.ForgetRest();
    }

    /// <summary>
    /// The step's shapes, refilled each step. Storing into an array of structs needs no check of the element's
    /// type, which storing into a Shape[] does (Shape is not sealed).
    /// </summary>
    private sealed class ShapeList
    {
        private struct Slot { public Shape S; }
        private Slot[] items = new Slot[128];
        /// <summary>
        /// filled is how many slots may still hold a shape from the refill before. If that was 10
        /// and count ends at 7, ForgetRest clears slots 7 to 9.
        /// </summary>
        private int count, filled;

        public int Count => count;
        public Shape this[int i] => items[i].S;

        public void Add(Shape s)
        {
            if (count == items.Length) Array.Resize(ref items, count * 2);
            // the lists come back the same step after step: storing only what differs spares the write barrier
            ref var slot = ref items[count++];
            if (slot.S != s) slot.S = s;
        }

        /// <summary>Refilling starts; slots past the new count are cleared by <see cref="ForgetRest"/>.</summary>
        public void Restart()
        {
            // Taking the larger value keeps the old extent even if two refills start with no
            // ForgetRest in between.
            filled = Math.Max(filled, count);
            count = 0;
        }

        public void ForgetRest()
        {
            if (filled > count) Array.Clear(items, count, filled - count);
            filled = count;
        }

        public void Reset()
        {
            Array.Clear(items, 0, Math.Max(filled, count));
            count = filled = 0;
        }
    }

    private static void RefreshJoints(bool full, float dt)
    {
        activeJoints.Clear();
        var list = full ? joints : liveJointCandidates;
        if (full) liveJointCandidates.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var j = list[i];
            // Stays null for a joint that is not live, which makes valid false below and so
            // switches the joint off.
            Body? own = null;
            if (j.IsLive)
            {
                if (full) liveJointCandidates.Add(j);
                if (j.treeVersion != World.StructureVersion) { j.nearestBody = FindBody(j.node!); j.treeVersion = World.StructureVersion; }
                own = j.nearestBody;
            }
            var other = j.Connected;
            // At least one end must be dynamic, as otherwise Relax would have nothing it may move.
            bool valid = own != null && own.live && other != null && other.live && own != other && (own.IsDynamic || other.IsDynamic);
            if (!valid) { j.active = false; continue; }
            if (own!.Kinematic) Pose(own, dt);
            if (other!.Kinematic) Pose(other, dt);
            j.own = own;
            // The rest pose is measured when the joint comes into use, not on each step. A joint
            // that went inactive, say because both ends turned kinematic, takes the pose it finds
            // on its return as the new rest.
            if (!j.active)
            {
                var d = j.AnchorWorld(own!) - other!.pos;
                // A positive Distance fixes the length; otherwise the present length from the
                // anchor to the other body's centre is kept.
                j.rest = j.Distance > 0f ? j.Distance : d.Length();
                var bone = own!.pos - other.pos;
                // The bone is stored in both bodies' frames, since Reaim may have to turn either
                // end: a body with child joints uses the first, one with just a parent joint the
                // second. The conjugate undoes a unit rotation.
                j.restDirInParent = Vector3.Transform(bone, Quaternion.Conjugate(other.rot));
                j.restDirInSelf = Vector3.Transform(bone, Quaternion.Conjugate(own.rot));
                j.active = true;
            }
            activeJoints.Add(j);
            // A body has one parent joint: if several active joints share it as their own, the
            // last in the list stays.
            own!.parentJoint = j;
            other!.childJoints.Add(j);
            if (own.IsDynamic) own.jointed = true;
            if (other.IsDynamic) other.jointed = true;
        }
        // Done after the joint loop because jointed is not known before. A jointed body gets no
        // inverse inertia, so torques and contacts do not spin it; Reaim turns it along its bones
        // instead.
        for (int i = 0; i < dynBodies.Count; i++)
        {
            var b = dynBodies[i];
            b.invMass = 1f / b.Mass;
            b.invInertia = b.FreezeRotation || b.jointed ? 0f : 1f / (b.Mass * b.InertiaFactor());
        }
    }

    private static void IntegrateVelocities(float dt)
    {
        var g = Physics.Gravity;
        for (int i = 0; i < dynBodies.Count; i++)
        {
            var b = dynBodies[i];
            var a = b.accelAcc + b.forceAcc * b.invMass;
            if (b.UseGravity) a += g;
            ref var v = ref b.Vel;
            // Kept from before gravity and forces act, for the bounce test in Solve.
            b.preVel = v;
            v += a * dt;
            // Dividing instead of subtracting means that strong drag slows a body but cannot
            // reverse it: drag 2 at dt 0.02 scales by 1 / 1.04, about 0.96.
            if (b.Drag > 0f) v *= 1f / (1f + b.Drag * dt);
            ref var w = ref b.AngVel;
            if (b.invInertia > 0f)
            {
                w += (b.angAccelAcc + b.torqueAcc * b.invInertia) * dt;
                if (b.AngularDrag > 0f) w *= 1f / (1f + b.AngularDrag * dt);
                w = Mathx.ClampLength(w, b.MaxAngularVelocity);
            }
            else w = Vector3.Zero;
            // Emptied after use, so a force lasts one step and has to be added again to go on.
            b.forceAcc = b.accelAcc = b.torqueAcc = b.angAccelAcc = Vector3.Zero;
        }
        // Forces do not move kinematic bodies, but they are still discarded, so that they do not
        // pile up and act at once when the body turns dynamic.
        for (int i = 0; i < kinBodies.Count; i++)
        {
            var b = kinBodies[i];
            b.forceAcc = b.accelAcc = b.torqueAcc = b.angAccelAcc = Vector3.Zero;
        }
    }

    // ---- contacts ----

    private static bool CanPair(Shape a, Shape b)
    {
        var ba = a.body; var bb = b.body;
        if (ba != null && bb != null)
        {
            // Covers shapes of the same body as well as bodies nested below the same outermost
            // one.
            if (ba.root == bb.root) return false;
            // The two ends of a joint are held close together, so contacts between them would work
            // against it.
            if (ba.parentJoint?.Connected == bb || bb.parentJoint?.Connected == ba) return false;
        }
        if (!LayersCollide(a.node!.Layer, b.node!.Layer)) return false;
        return ignored.Count == 0 || !ignored.Contains(Key(a, b));
    }

    private static bool Near(in Bounds a, in Bounds b, float margin)
    {
        // The gap between the boxes on each axis, negative where they overlap: centres 3 apart
        // with extents 1 and 1.5 leave 0.5. One axis beyond the margin is enough to rule the pair
        // out.
        var d = Vector3.Abs(a.Center - b.Center) - a.Extents - b.Extents;
        return d.X <= margin && d.Y <= margin && d.Z <= margin;
    }

    /// <summary>
    /// Tests pairs one against one, leaving out static against static. PushOut moves bodies while
    /// this runs, so later pairs are tested against places already corrected.
    /// </summary>
    private static void Detect()
    {
        contactCount = 0;
        for (int i = 0; i < dynShapes.Count; i++)
        {
            var a = dynShapes[i];
            for (int j = i + 1; j < dynShapes.Count; j++) TryPair(a, dynShapes[j]);
            for (int j = 0; j < kinShapes.Count; j++) TryPair(a, kinShapes[j]);
            for (int j = 0; j < statShapes.Count; j++) TryPair(a, statShapes[j]);
        }
        // Pairs without a dynamic shape are never solved; they are found for the sake of contact
        // events, such as a kinematic body entering a trigger.
        for (int i = 0; i < kinShapes.Count; i++)
        {
            var a = kinShapes[i];
            for (int j = i + 1; j < kinShapes.Count; j++) TryPair(a, kinShapes[j]);
            for (int j = 0; j < statShapes.Count; j++) TryPair(a, statShapes[j]);
        }
    }

    private static void TryPair(Shape a, Shape b)
    {
        float margin = Physics.ContactMargin;
        // The cheap box test comes first, so most of the work of CanPair and Narrow.Collide is
        // spared for shapes that are far apart.
        if (!Near(a.wb, b.wb, margin) || !CanPair(a, b)) return;
        if (!Narrow.Collide(a, b, out var n, out var p, out float sep) || sep > margin) return;
        if (contactCount == contacts.Length) Array.Resize(ref contacts, contacts.Length * 2);
        ref var c = ref contacts[contactCount++];
        // Wipes the leftovers of an earlier step; the solver counts on Pn and Pt starting at zero.
        c = default;
        c.A = a; c.B = b; c.BodyA = a.body; c.BodyB = b.body;
        c.N = n; c.P = p; c.Sep = sep;
        c.Solve = !a.IsTrigger && !b.IsTrigger && (IsDyn(a.body) || IsDyn(b.body));
        if (c.Solve && sep < -Slop) PushOut(ref c);
    }

    private static bool IsDyn(Body? b) => b != null && b.IsDynamic;
    /// <summary>
    /// Zero stands for immovable: static shapes and kinematic bodies take no share of a push or an
    /// impulse.
    /// </summary>
    private static float InvMass(Body? b) => b != null && b.IsDynamic ? b.invMass : 0f;

    private static void PushOut(ref ContactPoint c)
    {
        float wa = InvMass(c.BodyA), wb = InvMass(c.BodyB), sum = wa + wb;
        if (sum <= 0f) return;
        // The overlap beyond Slop is shared by inverse mass. With Sep -0.011, a 1 kg A and a 4 kg
        // B, depth is 0.01, and A moves 0.008 while B moves 0.002.
        float depth = -c.Sep - Slop;
        if (wa > 0f) { c.BodyA!.pos += c.N * (depth * wa / sum); FollowBody(c.BodyA); }
        if (wb > 0f) { c.BodyB!.pos -= c.N * (depth * wb / sum); FollowBody(c.BodyB); }
        c.Sep = -Slop;
    }

    /// <summary>
    /// Must follow a change of b.pos before the shapes are used again, because overlap tests read
    /// the shapes' world data and not the body.
    /// </summary>
    private static void FollowBody(Body b)
    {
        for (int i = 0; i < b.shapes.Count; i++) b.shapes[i].FollowBody(b.pos, b.rot);
    }

    /// <summary>
    /// Velocity of the point at offset r from the body's centre. A kinematic body gives its linear
    /// velocity for every point, as its turning is not measured.
    /// </summary>
    private static Vector3 PointVel(Body? b, Vector3 r)
    {
        if (b == null) return Vector3.Zero;
        if (b.Kinematic) return b.kinVel;
        return b.Vel + Vector3.Cross(b.AngVel, r);
    }

    private static Vector3 PreVel(Body? b) => b == null ? Vector3.Zero : b.Kinematic ? b.kinVel : b.preVel;

    /// <summary>
    /// A null body never gets as far as the writes, since its inverse mass and inertia are zero.
    /// </summary>
    private static void ApplyImpulse(Body? b, float invM, float invI, Vector3 r, Vector3 p)
    {
        if (invM > 0f) b!.Vel += p * invM;
        if (invI > 0f) b!.AngVel += Vector3.Cross(r, p) * invI;
    }

    private static void Solve(float dt)
    {
        float threshold = Physics.BounceThreshold;
        // Everything that depends on the starting velocities is worked out for all contacts before
        // the first impulse, so bounce targets do not depend on the order of contacts.
        for (int i = 0; i < contactCount; i++)
        {
            ref var c = ref contacts[i];
            if (!c.Solve) continue;
            var ba = c.BodyA; var bb = c.BodyB;
            c.InvMA = InvMass(ba); c.InvMB = InvMass(bb);
            c.InvIA = IsDyn(ba) ? ba!.invInertia : 0f;
            c.InvIB = IsDyn(bb) ? bb!.invInertia : 0f;
            c.RA = ba != null ? c.P - ba.pos : Vector3.Zero;
            c.RB = bb != null ? c.P - bb.pos : Vector3.Zero;
            // Velocity change along the normal per unit of impulse, with the part that spin adds.
            // For a 2 kg ball hit through its centre by a wall k is 0.5 and MassN is 2, so
            // changing the speed by 3 m/s takes an impulse of 6.
            float k = c.InvMA + c.InvMB + c.InvIA * Vector3.Cross(c.RA, c.N).LengthSquared() + c.InvIB * Vector3.Cross(c.RB, c.N).LengthSquared();
            c.MassN = k > 0f ? 1f / k : 0f;
            c.RelVel = PointVel(ba, c.RA) - PointVel(bb, c.RB);
            float vn = Vector3.Dot(c.RelVel, c.N);
            c.E = Surface.MixBounce(c.A.Surface, c.B.Surface);
            c.Mu = Surface.MixFriction(c.A.Surface, c.B.Surface);
            float gap = MathF.Max(c.Sep, 0f);
            // Bounce only when the gap closes within this step, judged by the speed before this step's
            // gravity so a ball settling on the floor does not hop; otherwise let the gap close, no further.
            float vnBefore = Vector3.Dot(PreVel(ba) - PreVel(bb), c.N);
            // With dt 0.02, gap 0.01 and vn -3, the gap would close (0.06 >= 0.01), so bounce 0.5
            // gives a target of 1.5. Without a bounce the target is -0.5, which closes just that
            // gap in the step. At gap 0 it is 0.
            c.Target = vnBefore < -threshold && -vn * dt >= gap ? -c.E * vn : -gap / dt;
        }
        int iterations = Math.Max(1, Physics.SolverIterations);
        for (int it = 0; it < iterations; it++)
        {
            for (int i = 0; i < contactCount; i++)
            {
                ref var c = ref contacts[i];
                if (!c.Solve || c.MassN == 0f) continue;
                var ba = c.BodyA; var bb = c.BodyB;
                var vrel = PointVel(ba, c.RA) - PointVel(bb, c.RB);
                float vn = Vector3.Dot(vrel, c.N);
                // The sum is clamped, not the single correction, so a later pass can take back an
                // excess while the contact still cannot pull. From Pn 5, a correction of -2 gives
                // 3; one of -7 gives 0 and applies -5.
                float pn = MathF.Max(c.Pn + (c.Target - vn) * c.MassN, 0f);
                float dp = pn - c.Pn;
                c.Pn = pn;
                if (dp != 0f)
                {
                    ApplyImpulse(ba, c.InvMA, c.InvIA, c.RA, c.N * dp);
                    ApplyImpulse(bb, c.InvMB, c.InvIB, c.RB, c.N * -dp);
                }
                // Read again, because the normal impulse may have changed the sliding speed
                // through spin.
                vrel = PointVel(ba, c.RA) - PointVel(bb, c.RB);
                var vt = vrel - c.N * Vector3.Dot(vrel, c.N);
                float vtl = vt.Length();
                if (vtl < 1e-6f) continue;
                var t = vt / vtl;
                float kt = c.InvMA + c.InvMB + c.InvIA * Vector3.Cross(c.RA, t).LengthSquared() + c.InvIB * Vector3.Cross(c.RB, t).LengthSquared();
                if (kt <= 0f) continue;
                // vtl / kt is the impulse that would stop the sliding outright. The total is
                // limited to Mu times the present normal impulse: with Mu 0.6 and Pn 10, friction
                // holds up to 6 and the contact slides beyond that.
                var want = Mathx.ClampLength(c.Pt - t * (vtl / kt), c.Mu * c.Pn);
                var dpt = want - c.Pt;
                c.Pt = want;
                ApplyImpulse(ba, c.InvMA, c.InvIA, c.RA, dpt);
                ApplyImpulse(bb, c.InvMB, c.InvIB, c.RB, -dpt);
            }
        }
        for (int i = 0; i < dynBodies.Count; i++)
        {
            var b = dynBodies[i];
            b.AngVel = Mathx.ClampLength(b.AngVel, b.MaxAngularVelocity);
        }
    }

    // ---- motion ----

    private static void IntegratePositions(float dt)
    {
        impactCount = 0;
        for (int i = 0; i < dynBodies.Count; i++)
        {
            var b = dynBodies[i];
            if (b.hasSphere) Sweep(b, dt);
            else b.pos += b.Vel * dt;
            var w = b.AngVel;
            float wl = w.Length();
            // The turn is applied on the left, as AngVel is given in world axes. Without rotation
            // there is no axis to divide by, hence the length test.
            if (wl > 1e-9f) b.rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / wl, wl * dt) * b.rot);
            if (!float.IsFinite(b.pos.X + b.pos.Y + b.pos.Z) || !float.IsFinite(b.rot.X + b.rot.Y + b.rot.Z + b.rot.W))
            {
                // a bad force or teleport must not poison the node tree
                b.pos = b.prevPos; b.rot = b.prevRot;
                b.Vel = Vector3.Zero; b.AngVel = Vector3.Zero;
            }
            FollowBody(b);
        }
    }

    /// <summary>Moves a body with spheres along its velocity, stopping and bouncing at the first thing in the way.</summary>
    private static void Sweep(Body b, float dt)
    {
        // Marks the shapes this body already has contacts with, so the search below can treat them
        // differently from shapes met for the first time.
        int mark = ++stamp;
        for (int i = 0; i < contactCount; i++)
        {
            ref var c = ref contacts[i];
            if (c.BodyA == b) c.B.stamp = mark;
            else if (c.BodyB == b) c.A.stamp = mark;
        }
        float remaining = 1f;
        for (int k = 0; k < MaxImpactsPerStep && remaining > 1e-5f; k++)
        {
            // Worked out anew on each pass, because Impact has changed the velocity and part of
            // the step is used up.
            var motion = b.Vel * (dt * remaining);
            float len = motion.Length();
            if (len < 1e-7f) break;
            float best = 1f;
            SphereShape? hitS = null; Shape? hitO = null;
            for (int s = 0; s < b.shapes.Count; s++)
            {
                if (b.shapes[s] is not SphereShape sp || sp.IsTrigger) continue;
                // A box around the whole path of the sphere, which rules out most targets before
                // any tracing.
                var sb = Bounds.MinMax(Vector3.Min(sp.wb.Min, sp.wb.Min + motion), Vector3.Max(sp.wb.Max, sp.wb.Max + motion));
                // Only static and kinematic shapes stop a sweep; other dynamic bodies are left to
                // Detect and Solve.
                for (int list = 0; list < 2; list++)
                {
                    var targets = list == 0 ? statShapes : kinShapes;
                    for (int o = 0; o < targets.Count; o++)
                    {
                        var other = targets[o];
                        if (other.IsTrigger || other.hitStamp == mark || !sb.Intersects(other.wb) || !CanPair(sp, other)) continue;
                        // a shape already touched can still be met again further on (the far side of a ring)
                        bool hit = other.stamp == mark
                            ? TraceFromContact(sp.wc, sp.wRadius, motion, len, other, best, out float t)
                            : Trace(sp.wc, sp.wRadius, motion, len, other, best, out t);
                        if (hit) { best = t; hitS = sp; hitO = other; }
                    }
                }
            }
            if (hitO == null) { b.pos += motion; FollowBody(b); break; }
            b.pos += motion * best;
            // Impact reads the sphere's centre, so the shapes must be at the point of impact
            // first.
            FollowBody(b);
            // Keeps the shape just hit from being hit again in this sweep; otherwise a sphere
            // resting against it could use up the impacts without getting on.
            hitO.hitStamp = mark;
            Impact(b, hitS!, hitO);
            // best is a fraction of what was left, not of the whole step: hits at 0.25 and then
            // 0.5 leave 0.75 and then 0.375 of the step.
            remaining *= 1f - best;
        }
    }

    /// <summary>Sphere tracing: the distance field says how far the sphere can surely move.</summary>
    private static bool Trace(Vector3 c0, float r, Vector3 motion, float len, Shape other, float tMax, out float t)
    {
        t = 0f;
        float tt = 0f;
        for (int i = 0; i < 64; i++)
        {
            other.Query(c0 + motion * tt, out _, out var n, out float d);
            d -= r;
            if (d < SweepSkin)
            {
                // Close to the surface but moving along it or away is no hit, which lets a sphere
                // leave or slide past.
                if (Vector3.Dot(motion, n) >= 0f) return false;
                t = tt;
                return true;
            }
            // Turns the free distance into a fraction of the motion: a clearance of 0.5 on a path
            // of length 2 advances by about 0.25.
            tt += (d - SweepSkin * 0.5f) / len;
            if (tt >= tMax) return false;
        }
        // Running out of iterations counts as a miss.
        return false;
    }

    /// <summary>
    /// Samples the motion at half-radius spacing for a shape the sphere already touches: a sample that is
    /// inside and moving in is a new hit, found exactly by bisection. Slow motion is left to the contact solver.
    /// </summary>
    private static bool TraceFromContact(Vector3 c0, float r, Vector3 motion, float len, Shape other, float tMax, out float t)
    {
        t = 0f;
        if (len < r) return false;
        var dir = motion / len;
        // For radius 0.1 and length 0.42 the spacing is 0.05, which gives 9 samples. Beyond 64
        // samples the spacing grows instead.
        int samples = Math.Min(64, (int)MathF.Ceiling(len / (0.5f * r)));
        float lo = 0f;
        for (int i = 1; i <= samples; i++)
        {
            float tt = (float)i / samples;
            // Nothing past the nearest hit found so far matters, so the last sample is placed
            // there.
            if (tt > tMax) tt = tMax;
            if (Entering(c0 + motion * tt, r, dir, other))
            {
                float hi = tt;
                // Eight halvings narrow the interval to 1/256 of its width. lo remains the side
                // that is not yet entering, so the sphere is placed before the surface and not
                // inside it.
                for (int k = 0; k < 8; k++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Entering(c0 + motion * mid, r, dir, other)) hi = mid;
                    else lo = mid;
                }
                t = lo;
                return true;
            }
            lo = tt;
            if (tt >= tMax) break;
        }
        return false;
    }

    private static bool Entering(Vector3 c, float r, Vector3 dir, Shape other)
    {
        other.Query(c, out _, out var n, out float d);
        // Being within Slop is not entering, nor is a grazing path: the direction must point into
        // the surface by more than about 3 degrees.
        return d - r < -Slop && Vector3.Dot(dir, n) < -0.05f;
    }

    private static void Impact(Body b, SphereShape s, Shape other)
    {
        other.Query(s.wc, out var q, out var n, out float d);
        var ob = other.body;
        var r = q - b.pos;
        // Targets here are static or kinematic, so the other side adds its velocity but takes no
        // impulse.
        var vo = ob != null && ob.Kinematic ? ob.kinVel : Vector3.Zero;
        var vrel = b.Vel + Vector3.Cross(b.AngVel, r) - vo;
        float vn = Vector3.Dot(vrel, n);
        float pn = 0f;
        if (vn < 0f)
        {
            float e = -vn > Physics.BounceThreshold ? Surface.MixBounce(s.Surface, other.Surface) : 0f;
            float k = b.invMass + b.invInertia * Vector3.Cross(r, n).LengthSquared();
            // Stops the approach and gives back the bounce in one go. With vn -4, e 0.5 and a 2 kg
            // ball hit through its centre, pn is 12, which changes the speed by 6 to +2.
            pn = -(1f + e) * vn / k;
            ApplyImpulse(b, b.invMass, b.invInertia, r, n * pn);
            var v2 = b.Vel + Vector3.Cross(b.AngVel, r) - vo;
            var vt = v2 - n * Vector3.Dot(v2, n);
            float vtl = vt.Length();
            if (vtl > 1e-6f)
            {
                var t = vt / vtl;
                float kt = b.invMass + b.invInertia * Vector3.Cross(r, t).LengthSquared();
                // Stops the sliding if friction allows it; otherwise the limit is the friction
                // coefficient times the normal impulse.
                float pt = MathF.Min(vtl / kt, Surface.MixFriction(s.Surface, other.Surface) * pn);
                ApplyImpulse(b, b.invMass, b.invInertia, r, t * -pt);
            }
            b.AngVel = Mathx.ClampLength(b.AngVel, b.MaxAngularVelocity);
        }
        // Recorded even when no impulse was needed, so UpdatePairs hears of a touch that may be
        // over before the step ends.
        if (impactCount == impacts.Length) Array.Resize(ref impacts, impacts.Length * 2);
        ref var c = ref impacts[impactCount++];
        c = default;
        c.A = s; c.B = other; c.BodyA = b; c.BodyB = ob;
        c.N = n; c.P = q; c.Sep = d - s.wRadius; c.RelVel = vrel; c.Pn = pn;
    }

    // ---- ragdoll joints ----

    private static void Relax(float dt)
    {
        if (activeJoints.Count == 0) return;
        relaxBodies.Clear();
        for (int i = 0; i < dynBodies.Count; i++)
        {
            var b = dynBodies[i];
            if (!b.jointed) continue;
            // The way from here to the relaxed place becomes velocity below, so the pull of the
            // joints carries over into the next step.
            b.relaxStart = b.pos;
            relaxBodies.Add(b);
        }
        int iterations = Math.Max(1, Physics.JointIterations);
        for (int it = 0; it < iterations; it++)
        {
            for (int i = 0; i < activeJoints.Count; i++)
            {
                var j = activeJoints[i];
                var own = j.own!; var other = j.Connected!;
                float wa = InvMass(own), wb = InvMass(other), sum = wa + wb;
                if (sum <= 0f) continue;
                var d = j.AnchorWorld(own) - other.pos;
                float len = d.Length();
                if (len < 1e-9f) continue;
                // Moves both ends along the line between them by the length error: at length 0.5,
                // rest 0.4 and stiffness 1 the correction is 0.1, shared by inverse mass, so 0.05
                // each for equal masses.
                var corr = d * ((len - j.rest) / len * Math.Clamp(j.Stiffness, 0f, 1f));
                own.pos -= corr * (wa / sum);
                other.pos += corr * (wb / sum);
            }
            // Done within each iteration, so that the joints can react to parts being pushed out
            // of walls.
            for (int i = 0; i < relaxBodies.Count; i++) ProjectOut(relaxBodies[i]);
        }
        for (int i = 0; i < relaxBodies.Count; i++)
        {
            var b = relaxBodies[i];
            b.Vel += (b.pos - b.relaxStart) / dt;
            b.AngVel = Vector3.Zero;
            // Positions are final by now and Reaim changes rotation alone, so the order of bodies
            // does not affect the result.
            Reaim(b);
            FollowBody(b);
        }
    }

    /// <summary>Keeps a ragdoll part out of static and kinematic shapes after the joints pulled it.</summary>
    private static void ProjectOut(Body b)
    {
        // The joint loop moved b.pos without its shapes, so they are brought along before testing.
        FollowBody(b);
        for (int s = 0; s < b.shapes.Count; s++)
        {
            var sh = b.shapes[s];
            if (sh.IsTrigger) continue;
            for (int list = 0; list < 2; list++)
            {
                var targets = list == 0 ? statShapes : kinShapes;
                for (int o = 0; o < targets.Count; o++)
                {
                    var other = targets[o];
                    if (other.IsTrigger || !Near(sh.wb, other.wb, 0f) || !CanPair(sh, other)) continue;
                    if (!Narrow.Collide(sh, other, out var n, out _, out float sep) || sep >= 0f) continue;
                    // The body takes the whole push, since the other shape is static or kinematic.
                    // Its shapes follow at once, so the next test sees the corrected place.
                    b.pos += n * -sep;
                    FollowBody(b);
                }
            }
        }
    }

    /// <summary>Turns a part along its bone: two child bones fix the whole frame, one bone turns it the shortest way.</summary>
    private static void Reaim(Body b)
    {
        var kids = b.childJoints;
        if (kids.Count >= 2
            && Frame(kids[0].restDirInParent, kids[1].restDirInParent, out var local)
            && Frame(kids[0].own!.pos - b.pos, kids[1].own!.pos - b.pos, out var world))
        {
            // The rows of both matrices are axes. The transpose takes the rest frame back to the
            // unit axes and world then takes those to the present bones. If the bones are parallel
            // or have no length, Frame fails and one bone is used instead.
            b.rot = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(Matrix4x4.Transpose(local) * world));
            return;
        }
        if (kids.Count >= 1) Aim(b, kids[0].restDirInParent, kids[0].own!.pos - b.pos);
        else if (b.parentJoint != null) Aim(b, b.parentJoint.restDirInSelf, b.pos - b.parentJoint.Connected!.pos);
    }

    private static void Aim(Body b, Vector3 local, Vector3 world)
    {
        // A bone without length has no direction, so the rotation is left as it is.
        if (local.LengthSquared() < 1e-12f || world.LengthSquared() < 1e-12f) return;
        var cur = Vector3.Transform(local, b.rot);
        b.rot = Quaternion.Normalize(Mathx.FromToRotation(cur, world) * b.rot);
    }

    /// <summary>
    /// Builds three axes at right angles: the first along u, the third across the plane of u and v,
    /// the second completing them. Returns false if u is near zero or v gives no plane with it.
    /// </summary>
    private static bool Frame(Vector3 u, Vector3 v, out Matrix4x4 m)
    {
        m = Matrix4x4.Identity;
        if (u.LengthSquared() < 1e-12f) return false;
        var e1 = Vector3.Normalize(u);
        var e3 = Vector3.Cross(e1, v);
        if (e3.LengthSquared() < 1e-10f) return false;
        e3 = Vector3.Normalize(e3);
        var e2 = Vector3.Cross(e3, e1);
        m = new Matrix4x4(e1.X, e1.Y, e1.Z, 0, e2.X, e2.Y, e2.Z, 0, e3.X, e3.Y, e3.Z, 0, 0, 0, 0, 1);
        return true;
    }

    private static void WriteBack()
    {
        for (int i = 0; i < dynBodies.Count; i++)
        {
            var b = dynBodies[i];
            b.node!.Position = b.pos;
            b.node.Rotation = b.rot;
        }
        // Poses are read back once all nodes are written. RefreshBodies compares them exactly with
        // the node in the next step; comparing with b.pos instead could take rounding in the tree
        // for a teleport.
        for (int i = 0; i < dynBodies.Count; i++)
        {
            var b = dynBodies[i];
            b.readPos = b.node!.Position;
            b.readRot = b.node.Rotation;
        }
    }

    // ---- events ----

    private static void UpdatePairs()
    {
        // Contacts go first, so that an impact of the same pair adds its impulse and puts its own
        // point and normal in place of theirs.
        for (int i = 0; i < contactCount; i++) Note(in contacts[i], false);
        for (int i = 0; i < impactCount; i++) Note(in impacts[i], true);
        eventCount = 0;
        // Runs backwards because RemovePairAt moves the last record into the gap, and that one has
        // already been checked. This also queues all ends ahead of begins and stays.
        for (int i = pairCount - 1; i >= 0; i--)
        {
            if (pairs[i].Seen == stepIndex) continue;
            Queue(pairs[i], KindEnd);
            RemovePairAt(i);
        }
        for (int i = 0; i < pairCount; i++)
        {
            ref var p = ref pairs[i];
            Queue(p, p.Fresh ? KindBegin : KindStay);
            p.Fresh = false;
        }
    }

    private static void Note(in ContactPoint e, bool impact)
    {
        var a = e.A; var b = e.B; var n = e.N; var rv = e.RelVel;
        // Records keep the smaller id as A. Swapping the shapes means that the normal and relative
        // velocity, both seen from A, must turn round as well.
        if (a.id > b.id) { (a, b) = (b, a); n = -n; rv = -rv; }
        ulong key = Key(a, b);
        if (pairIndex.TryGetValue(key, out int idx))
        {
            ref var r = ref pairs[idx];
            // The first note in a step replaces the values of the step before; later ones in the
            // same step add their impulse.
            if (r.Seen != stepIndex)
            {
                r.Seen = stepIndex; r.P = e.P; r.N = n; r.RelVel = rv; r.Impulse = e.Pn; r.Sep = e.Sep;
            }
            else
            {
                r.Impulse += e.Pn;
                if (impact) { r.P = e.P; r.N = n; r.RelVel = rv; r.Sep = e.Sep; }
            }
            return;
        }
        bool trigger = a.IsTrigger || b.IsTrigger;
        // Starting is stricter than staying, which prevents flicker. With the default settings a
        // solid pair 0.01 apart and without impulse does not begin, yet one already begun lasts up
        // to 0.02. A trigger pair must meet or overlap.
        bool begin = impact || e.Pn > 1e-9f || e.Sep <= (trigger ? 0f : Physics.BeginDistance);
        if (!begin) return;
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        pairs[pairCount] = new PairRecord { A = a, B = b, P = e.P, N = n, RelVel = rv, Impulse = e.Pn, Sep = e.Sep, Seen = stepIndex, Fresh = true };
        pairIndex[key] = pairCount;
        pairCount++;
    }

    private static void RemovePairAt(int i)
    {
        // The key is removed while record i still holds its own shapes. The last record then fills
        // the gap, and its index has to be changed to match.
        pairIndex.Remove(Key(pairs[i].A, pairs[i].B));
        int last = pairCount - 1;
        if (i != last)
        {
            pairs[i] = pairs[last];
            pairIndex[Key(pairs[i].A, pairs[i].B)] = i;
        }
        pairs[last] = default;
        pairCount--;
    }

    /// <summary>
    /// Stores a copy, so the event is unaffected when the record is changed or removed. An end
    /// carries no impulse, as the one in the record belongs to the last step of touching.
    /// </summary>
    private static void Queue(in PairRecord p, int kind)
    {
        if (eventCount == events.Length) Array.Resize(ref events, events.Length * 2);
        events[eventCount] = p;
        events[eventCount].Kind = kind;
        if (kind == KindEnd) events[eventCount].Impulse = 0f;
        eventCount++;
    }

    private static void Dispatch()
    {
        int count = eventCount;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref events[i];
            var ca = new Contact(e.A, e.B, e.P, e.N, e.RelVel, e.Impulse, e.Sep);
            Deliver(e.A, in ca, e.Kind);
            // The same event seen from the other shape, so normal and relative velocity are turned
            // round.
            var cb = new Contact(e.B, e.A, e.P, -e.N, -e.RelVel, e.Impulse, e.Sep);
            Deliver(e.B, in cb, e.Kind);
        }
        Array.Clear(events, 0, count);
        eventCount = 0;
    }

    private static void Deliver(Shape s, in Contact c, int kind)
    {
        var bodyNode = s.body?.node;
        if (bodyNode != null) DeliverTo(bodyNode, in c, kind);
        // When the shape sits on the body's own node, the second call is left out so that handlers
        // there hear the event once.
        if (s.node != null && s.node != bodyNode) DeliverTo(s.node, in c, kind);
    }

    private static void DeliverTo(Node n, in Contact c, int kind)
    {
        var comps = n.components;
        // The count is taken beforehand, so components added by a handler do not get this event;
        // the second test in the loop covers components that a handler removes.
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is not IContactHandler h || comp.destroyed) continue;
            if (kind != KindEnd)
            {
                // Asked before each handler, since an earlier one may have switched the node off.
                // End events skip this and the Enabled test, so they reach handlers that heard the
                // begin.
                if (!n.ActiveInHierarchy || n.destroyed) return;
                if (comp is Script { Enabled: false }) continue;
            }
            // Either the exception goes up to the caller of Step and cuts delivery short, or it is
            // logged and the remaining handlers are still called.
            if (World.RethrowExceptions) Call(h, in c, kind);
            else
            {
                try { Call(h, in c, kind); }
                catch (Exception ex) { Log.Error(comp.GetType().Name + ": " + ex); }
            }
        }
    }

    private static void Call(IContactHandler h, in Contact c, int kind)
    {
        switch (kind)
        {
            case KindBegin: h.OnContactBegin(in c); break;
            case KindStay: h.OnContactStay(in c); break;
            default: h.OnContactEnd(in c); break;
        }
    }

    // ---- queries ----

    internal static bool Raycast(Ray ray, float maxDistance, out RayHit hit, int layerMask, bool includeTriggers, Func<Shape, bool>? filter)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        // Walks all registered shapes, not the step's lists, and recomputes each from its node, so
        // the answer fits nodes moved since the last step.
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!s.IsLive || (s.IsTrigger && !includeTriggers)) continue;
            if ((layerMask & (1 << (s.node!.Layer & 31))) == 0) continue;
            // Runs before any geometry, so the filter is also asked about shapes that the ray does
            // not meet.
            if (filter != null && !filter(s)) continue;
            s.ComputeFromNode();
            // best shrinks with each hit, so shapes whose box begins farther away are skipped
            // without the exact test.
            if (!s.wb.IntersectRay(ray, out float enter) || enter > best) continue;
            if (!s.Ray(ray.Origin, ray.Direction, best, out float t, out var n) || t > best) continue;
            best = t;
            found = true;
            // The body is looked up in the tree here, as the one cached in the shape is refreshed
            // only by a step.
            hit = new RayHit(ray.GetPoint(t), n, t, s, FindBody(s.node));
        }
        return found;
    }
}
