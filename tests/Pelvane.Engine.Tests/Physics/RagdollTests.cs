/*
 * Builds jointed chains of sphere bodies in a headless world, steps it, and checks that bones keep
 * their length while parts fall, are dragged or change between animated and simulated. Chain
 * creates the parts for the chain cases and AssertBones measures them; the late-joint and pelvis
 * cases build their own nodes. A test starts its HeadlessHost before anything else, because World
 * and the gravity set through P are static state. Kinematic parts take their pose from their nodes
 * and dynamic ones from the solver, so much depends on the step at which a part changes over.
 */
using System.Numerics;
using Pelvane.Engine;
using P = Pelvane.Engine.Physics;

namespace Pelvane.Engine.Tests.Simulation;

public class RagdollTests
{
    /// <summary>
    /// Neighbouring spheres leave a gap of 0.3 - 2 * 0.08 = 0.14, so a straight chain starts with
    /// no overlap.
    /// </summary>
    private const float Bone = 0.3f, PartRadius = 0.08f;

    /// <summary>A figure with a chain of parts nested like bones, laid out along +x.</summary>
    private static Body[] Chain(Vector3 start, int count, bool kinematic)
    {
        // The figure has a kinematic body of its own but no shape, and no joint connects to it, so
        // it does not hold the chain up when the parts are dynamic.
        var figure = World.Create("Figure");
        var figureBody = figure.Add<Body>();
        figureBody.Kinematic = true;
        var parts = new Body[count];
        Node parent = figure;
        for (int i = 0; i < count; i++)
        {
            var n = World.Create("Part" + i, parent);
            // Only the first part is placed in world space. The others are offset from their
            // parent, so part i starts at start + (0.3 * i, 0, 0); with five parts the last one is
            // 1.2 along x.
            if (i == 0) n.Position = start;
            else n.LocalPosition = new Vector3(Bone, 0, 0);
            var b = n.Add<Body>();
            b.Mass = 5f;
            b.Kinematic = kinematic;
            var s = n.Add<SphereShape>();
            s.Radius = PartRadius;
            s.Surface = new Surface("Skin", 0f, 0.8f);
            // Joints run from a part to the one before it, so count parts get count - 1 joints and
            // part 0 stays the free end. The array has to be filled in order for parts[i - 1] to
            // exist here.
            if (i > 0) n.Add<Joint>().Connected = parts[i - 1];
            parts[i] = b;
            parent = n;
        }
        return parts;
    }

    /// <summary>
    /// The tolerance is a fraction of the bone length: 0.03 accepts distances from 0.291 to 0.309.
    /// </summary>
    private static void AssertBones(Body[] parts, float tolerance)
    {
        for (int i = 1; i < parts.Length; i++)
        {
            float len = Vector3.Distance(parts[i].Position, parts[i - 1].Position);
            Assert.InRange(len, Bone * (1 - tolerance), Bone * (1 + tolerance));
        }
    }

    [Fact]
    public void ChainFallsKeepsItsBonesAndSettlesOnTheFloor()
    {
        using var host = HeadlessHost.Start();
        P.Gravity = new Vector3(0, Rig.CourtGravity, 0);
        Rig.Floor();
        var parts = Chain(new Vector3(0, 2f, 0), 5, kinematic: false);
        parts[2].Velocity = new Vector3(0, 4, 2); // a kick in the middle folds it

        // Bones are measured after every step, so a stretch that lasts one step during the kick or
        // the landing fails as well, not just a wrong final pose.
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            AssertBones(parts, 0.03f);
        }

        foreach (var p in parts)
        {
            // A sphere at rest on the floor has its centre one radius up, at 0.08; the range
            // allows 0.01 of sinking and 0.03 of hovering.
            Assert.InRange(p.Position.Y, PartRadius - 0.01f, PartRadius + 0.03f);
            Assert.True(p.Velocity.Length() < 0.05f, $"{p.Name} still moves at {p.Velocity}");
        }
        // every part's local +x still runs along its bone
        for (int i = 0; i < parts.Length; i++)
        {
            // The last part has no successor, so its direction comes from the bone leading to it.
            // A dot product above 0.99 allows a turn of about 8 degrees.
            var bone = i + 1 < parts.Length ? parts[i + 1].Position - parts[i].Position : parts[i].Position - parts[i - 1].Position;
            var axis = Vector3.Transform(Vector3.UnitX, parts[i].Rotation);
            Assert.True(Vector3.Dot(axis, Vector3.Normalize(bone)) > 0.99f, $"{parts[i].Name} turned off its bone");
        }
    }

    [Fact]
    public void AnimatedChainGoesLimpWithoutAJump()
    {
        using var host = HeadlessHost.Start();
        P.Gravity = new Vector3(0, Rig.CourtGravity, 0);
        Rig.Floor();
        var parts = Chain(new Vector3(0, 1f, 0), 4, kinematic: true);
        var root = parts[0].Node;
        for (int i = 0; i < 10; i++)
        {
            // the animation swings the root; the kinematic parts just follow their nodes
            root.Position = new Vector3(i * 0.1f, 1f, 0);
            host.Step();
        }
        // The last pass of the loop had i = 9, which puts the root at x = 0.9. The body must have
        // followed its node there.
        Assert.True(Vector3.Distance(new Vector3(0.9f, 1f, 0), parts[0].Position) < 1e-5f);

        var before = new Vector3[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            before[i] = parts[i].Position;
            // The root moved 0.1 per step, so any of that speed carried into the simulated chain
            // would break the 0.02 limit checked after the next step.
            parts[i].Velocity = Vector3.Zero;
            parts[i].AngularVelocity = Vector3.Zero;
            parts[i].Kinematic = false;
        }
        host.Step();
        for (int i = 0; i < parts.Length; i++)
            Assert.True(Vector3.Distance(before[i], parts[i].Position) < 0.02f, $"{parts[i].Name} jumped");
        // First one step for the jump check, then two seconds of falling from height 1. The limit
        // of 0.15 below is close to the resting height of 0.08.
        host.Step(120);
        AssertBones(parts, 0.03f);
        foreach (var p in parts) Assert.True(p.Position.Y < 0.15f);

        // back to animation: parts stop where they are told
        foreach (var p in parts) { p.Velocity = Vector3.Zero; p.Kinematic = true; }
        // Exact equality is meant here: a kinematic part takes the pose of its node, and five
        // steps would reveal gravity or a leftover pull from the joints.
        root.Position = new Vector3(0, 1f, 0);
        host.Step(5);
        Assert.Equal(new Vector3(0, 1f, 0), parts[0].Position);
    }

    // animated parts with their colliders off are not read by the step; whatever brings one back must find it
    // where its bone is now, not where it was when it was last read
    [Fact]
    public void AnimatedPartsWithCollidersOffComeBackWhereTheirBonesAre()
    {
        using var host = HeadlessHost.Start();
        P.Gravity = new Vector3(0, Rig.CourtGravity, 0);
        Rig.Floor();
        var parts = Chain(new Vector3(0, 1f, 0), 3, kinematic: true);
        // The parts remain kinematic with their shapes off, so the root can travel from x = 0 to x
        // = -3 without the step reading them.
        foreach (var p in parts) p.Node.Get<Shape>()!.Enabled = false;
        var root = parts[0].Node;
        for (int i = 1; i <= 30; i++)
        {
            root.Position = new Vector3(i * -0.1f, 1f, 0);
            host.Step();
        }

        // a collider switched on while the part stays animated: a ball resting against it is not flung by
        // a speed measured from the pose of 30 steps ago
        var ball = Rig.Ball(new Vector3(-3f - PartRadius - 0.22f + 0.0005f, 1f, 0));
        var ballBody = Rig.BodyOf(ball);
        // The ball overlaps the place of Part0 by 0.0005 and must stay there until the collider is
        // on, so gravity may not move it.
        ballBody.UseGravity = false;
        var log = ball.Node.Add<ContactLog>();
        // The root stands still during this step, so the true speed of Part0 is zero when its
        // collider returns. Measured across the whole 3 units in one step of 1/60 second it would
        // be 180.
        host.Step();
        var head = parts[0].Node.Get<Shape>()!;
        head.Enabled = true;
        host.Step();
        Assert.Equal(1, log.Count("begin Part0"));
        Assert.True(ballBody.Velocity.Length() < 1f, $"ball flung at {ballBody.Velocity}");

        // the ragdoll goes live where the bones are
        var before = new Vector3[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            before[i] = parts[i].Position;
            parts[i].Kinematic = false;
            parts[i].Node.Get<Shape>()!.Enabled = true;
        }
        // The ball still touches Part0 and would push the chain as soon as it is dynamic, which
        // would spoil the comparison with the saved positions.
        World.Destroy(ball.Node);
        host.Step();
        for (int i = 0; i < parts.Length; i++)
            Assert.True(Vector3.Distance(before[i], parts[i].Position) < 0.02f, $"{parts[i].Name} jumped");
        AssertBones(parts, 0.03f);
    }

    // an idle joint is left out of the step until something that could make it work changes
    [Fact]
    public void JointConnectedLaterStartsHoldingItsPart()
    {
        using var host = HeadlessHost.Start();
        P.Gravity = new Vector3(0, Rig.CourtGravity, 0);
        var anchorNode = World.Create("Anchor");
        anchorNode.Position = new Vector3(0, 3f, 0);
        var anchor = anchorNode.Add<Body>();
        anchor.Kinematic = true;
        var part = World.Create("Part");
        part.Position = new Vector3(Bone, 3f, 0);
        var body = part.Add<Body>();
        body.Kinematic = true;
        var joint = part.Add<Joint>();
        host.Step(5);

        // both kinematic: nothing to hold; then the part goes limp and is connected a few steps later
        joint.Connected = anchor;
        host.Step(5);
        // With two kinematic ends the joint has nothing it could move, so it stays inactive
        // although it is connected.
        Assert.False(joint.IsActive);
        body.Kinematic = false;
        host.Step(3);
        Assert.True(joint.IsActive);
        // The length is compared with what the joint itself recorded, not with Bone.
        float rest = joint.RestDistance;
        host.Step(60);
        Assert.InRange(Vector3.Distance(anchor.Position, body.Position), rest * 0.97f, rest * 1.03f);

        // Clearing the connection must release the part at the next step, and it then has to drop
        // more than 0.3 in 20 steps.
        joint.Connected = null;
        host.Step();
        Assert.False(joint.IsActive);
        var low = body.Position.Y;
        World.Create("Elsewhere"); // a change in the tree: the next step looks at everything and sets the idle joint aside
        host.Step(20);
        Assert.True(body.Position.Y < low - 0.3f, "a part let go falls");
        // Nothing else in the tree changes after this, so the assignment alone has to bring the
        // idle joint back within one step.
        joint.Connected = anchor;
        host.Step();
        Assert.True(joint.IsActive);
    }

    [Fact]
    public void ForceOnOnePartDragsTheOthers()
    {
        using var host = HeadlessHost.Start();
        P.Gravity = Vector3.Zero;
        var parts = Chain(new Vector3(0, 1f, 0), 3, kinematic: false);
        for (int i = 0; i < 20; i++)
        {
            // The force is applied again before each step. It acts along z on a chain lying along
            // x, so parts 1 and 2 can only gain z through their joints.
            parts[0].AddForce(new Vector3(0, 0, 600));
            host.Step();
        }
        AssertBones(parts, 0.03f);
        foreach (var p in parts) Assert.True(p.Position.Z > 0.05f, $"{p.Name} was left behind");
        Assert.True(parts[0].Position.Z > parts[2].Position.Z);
    }

    [Fact]
    public void PartHangingFromAKinematicParentSwingsOnAFixedLength()
    {
        using var host = HeadlessHost.Start();
        P.Gravity = new Vector3(0, Rig.CourtGravity, 0);
        var parts = Chain(new Vector3(0, 3f, 0), 2, kinematic: false);
        // The chain is built dynamic and its first part is pinned afterwards. That part must not
        // move at all, while the other may swing but keeps its distance within 2 percent.
        parts[0].Kinematic = true;
        host.Step(30);
        Assert.Equal(new Vector3(0, 3f, 0), parts[0].Position);
        AssertBones(parts, 0.02f);
        Assert.True(parts[1].Position.Y < 3f - 0.1f, "swung down");
    }
}

/// <summary>
/// Covers a body that two joints share. Such a part has two bone directions to agree with, where a
/// part in a plain chain has one.
/// </summary>
public class RagdollFrameTests
{
    [Fact]
    public void PartWithTwoChildrenKeepsItsWholeFrame()
    {
        using var host = HeadlessHost.Start();
        P.Gravity = new Vector3(0, Rig.CourtGravity, 0);
        Rig.Floor();
        var pelvis = World.Create("Pelvis");
        pelvis.Position = new Vector3(0, 1.5f, 0);
        var pb = pelvis.Add<Body>();
        pelvis.Add<SphereShape>().Radius = 0.1f;
        // Creates a child of the pelvis at the given offset and joins it to the pelvis body, so
        // both limbs start 0.3 away along different local axes.
        Body Limb(string name, Vector3 local)
        {
            var n = World.Create(name, pelvis);
            n.LocalPosition = local;
            var b = n.Add<Body>();
            n.Add<SphereShape>().Radius = 0.08f;
            n.Add<Joint>().Connected = pb;
            return b;
        }
        var hip = Limb("Hip", new Vector3(0.3f, 0, 0));
        var spine = Limb("Spine", new Vector3(0, 0.3f, 0));
        hip.Velocity = new Vector3(0, 0, 3); // twist it on the way down

        host.Step(120);

        var x = Vector3.Transform(Vector3.UnitX, pb.Rotation);
        var y = Vector3.Transform(Vector3.UnitY, pb.Rotation);
        Assert.True(Vector3.Dot(x, Vector3.Normalize(hip.Position - pb.Position)) > 0.99f);
        // The y axis only has to lie on the spine's side, which is looser than the 0.99 asked of
        // the hip direction.
        Assert.True(Vector3.Dot(y, spine.Position - pb.Position) > 0f);
        Assert.Equal(0.3f, Vector3.Distance(hip.Position, pb.Position), 0.01f);
        Assert.Equal(0.3f, Vector3.Distance(spine.Position, pb.Position), 0.01f);
    }
}
