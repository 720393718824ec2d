/*
 * Checks when contact begin, stay and end are reported, to whom, and with which values. Tests
 * build shapes with Rig, add a ContactLog to the nodes that should hear, run host.Step and compare
 * the logged lines. A begin opens an episode for a pair of shapes and an end closes it, so exact
 * line lists also catch repeated or missing calls. Lines carry the other node's name, such as
 * FloorPhysic, while the surface has its own name.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Simulation;

public class ContactTests
{
    [Fact]
    public void BallDroppedOnRingTouchesOnceAndLeaves()
    {
        using var host = HeadlessHost.Start();
        Pelvane.Engine.Physics.Gravity = new Vector3(0, Rig.CourtGravity, 0);
        var ring = Rig.Ring(new Vector3(12.4f, 3.1f, 0));
        // just outside the tube, so it glances off outwards
        var ball = Rig.Ball(new Vector3(12.4f + 0.37f + 0.12f, 4.5f, 0), bounce: 0.6f);
        var log = ball.Node.Add<ContactLog>();
        var ringLog = ring.Node.Add<ContactLog>();

        // The tube's centre line is at x = 12.77 and the ball's centre at 12.89. The offset of
        // 0.12 is less than 0.22 + 0.01, so the ball hits, with the normal leaning outwards.
        host.Step(90);

        Assert.Equal(new[] { "begin Ring", "end Ring" }, log.Lines);
        Assert.Equal(new[] { "begin Ball", "end Ball" }, ringLog.Lines);
        Assert.True(ball.Node.Position.X > 12.4f + 0.6f, "deflected outwards");
        Assert.True(ball.Node.Position.Y < 3f, "fell past the ring");
        var c = log.Begun[0];
        Assert.Same(ball, c.Self);
        Assert.Same(ring, c.Other);
        Assert.Equal("Ring", c.OtherSurface.Name);
        Assert.True(c.Impulse > 0f);
        // Falling about 1.2 m at 31 m/s² gives roughly 8.6 m/s downwards. After the bounce the Y
        // part would be positive or much smaller.
        Assert.True(c.RelativeVelocity.Y < -5f, "impact speed is the approach, not the rebound");
        Assert.True(c.Normal.X > 0f && c.Normal.Y > 0f, "normal points from the tube to the ball");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void BallOnFloorBeginsOnceAndNeverFlickers(float rollSpeed)
    {
        using var host = HeadlessHost.Start();
        Pelvane.Engine.Physics.Gravity = new Vector3(0, Rig.CourtGravity, 0);
        Rig.Floor(bounce: 0.8f);
        var ball = Rig.Ball(new Vector3(-5, 0.22f, 0), bounce: 0.8f);
        // The ball starts exactly one radius above the floor, so it touches from the first step.
        // Despite a bounce of 0.8, the tiny speed gravity adds in each step mustn't make it hop.
        Rig.BodyOf(ball).Velocity = new Vector3(rollSpeed, 0, 0);
        var log = ball.Node.Add<ContactLog>();

        for (int i = 0; i < 600; i++)
        {
            host.Step();
            Assert.InRange(ball.Node.Position.Y, 0.21f, 0.225f);
        }

        Assert.Equal(new[] { "begin FloorPhysic" }, log.Lines);
        Assert.True(log.Stays >= 598);
        if (rollSpeed > 0f)
        {
            // A solid ball set sliding at 3 m/s ends up rolling at about 5/7 of that, 2.1 m/s. The
            // spin is then near -9.7 rad/s, below the cap of 20 set by Rig.Ball.
            var body = Rig.BodyOf(ball);
            Assert.True(ball.Node.Position.X > 0f, "rolled along");
            // rolling without slipping: spin about -z for motion along +x
            Assert.Equal(-body.Velocity.X / 0.22f, body.AngularVelocity.Z, 1f);
        }
    }

    [Fact]
    public void BouncingBallBeginsOncePerBounceAndSettles()
    {
        using var host = HeadlessHost.Start();
        Pelvane.Engine.Physics.Gravity = new Vector3(0, Rig.CourtGravity, 0);
        Rig.Floor(bounce: 0.7f);
        // Both surfaces have 0.7, so their average is 0.7 and each hop reaches 0.49 of the last: a
        // drop of 2.78 m is followed by about 1.36, 0.67 and 0.33 m.
        var ball = Rig.Ball(new Vector3(0, 3f, 0), bounce: 0.7f);
        var log = ball.Node.Add<ContactLog>();
        var body = Rig.BodyOf(ball);
        // a take-off is a rebound that carries the ball clear of the contact margin
        int takeoffs = 0;
        bool rebounding = false;
        float lastVy = 0f;
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            if (lastVy < 0f && body.Velocity.Y > 0f) rebounding = true;
            // The flag stays up over several steps until the ball is clear, so a slow rise counts
            // once. A hop that stays within the margin isn't counted and must not send an end
            // either.
            if (rebounding && ball.Node.Position.Y - 0.22f > Pelvane.Engine.Physics.ContactMargin) { takeoffs++; rebounding = false; }
            lastVy = body.Velocity.Y;
        }

        Assert.True(takeoffs >= 3);
        Assert.Equal(takeoffs, log.Count("end FloorPhysic"));
        // The ball lands once more than it takes off, because the last episode is still open when
        // it rests.
        Assert.Equal(takeoffs + 1, log.Count("begin FloorPhysic"));
        for (int i = 0; i < log.Lines.Count; i++) Assert.StartsWith(i % 2 == 0 ? "begin" : "end", log.Lines[i]);
        Assert.Equal(0.22f, ball.Node.Position.Y, 0.002f);
        Assert.Equal(0f, body.Velocity.Y, 0.01f);
    }

    /// <summary>
    /// The ways a touching shape can vanish without moving apart, so no separation is there to
    /// trigger the end.
    /// </summary>
    public enum Removal { DisableShape, DeactivateNode, DestroyNode, DestroyShape }

    [Theory]
    [InlineData(Removal.DisableShape)]
    [InlineData(Removal.DeactivateNode)]
    [InlineData(Removal.DestroyNode)]
    [InlineData(Removal.DestroyShape)]
    public void EndIsSentWhenTheOtherShapeGoesAway(Removal how)
    {
        using var host = HeadlessHost.Start();
        var floor = Rig.Floor();
        var floorLog = floor.Node.Add<ContactLog>();
        var ball = Rig.Ball(new Vector3(0, 0.22f, 0));
        var log = ball.Node.Add<ContactLog>();
        host.Step(5);
        Assert.Equal(new[] { "begin Ball" }, floorLog.Lines);

        switch (how)
        {
            case Removal.DisableShape: ball.Enabled = false; break;
            case Removal.DeactivateNode: ball.Node.SetActive(false); break;
            case Removal.DestroyNode: World.Destroy(ball.Node); break;
            case Removal.DestroyShape: ball.Destroy(); break;
        }
        host.Step(5);

        Assert.Equal(new[] { "begin Ball", "end Ball" }, floorLog.Lines);
        // Destroying the node takes its ContactLog along, so only the floor's side is checked
        // then. In the other cases the ball's log must hear the end too, even on a deactivated
        // node.
        if (how != Removal.DestroyNode) Assert.Equal(new[] { "begin FloorPhysic", "end FloorPhysic" }, log.Lines);
    }

    [Fact]
    public void DisablingAndEnablingWithinOneStepKeepsTheEpisode()
    {
        using var host = HeadlessHost.Start();
        Rig.Floor();
        var ball = Rig.Ball(new Vector3(0, 0.22f, 0));
        var log = ball.Node.Add<ContactLog>();
        host.Step(3);
        // Both changes fall between two Steps, so the next step finds the same pair touching and
        // must send neither an end nor a second begin.
        ball.Enabled = false;
        ball.Enabled = true;
        host.Step(3);
        Assert.Equal(new[] { "begin FloorPhysic" }, log.Lines);
    }

    [Fact]
    public void IgnoredPairsNeitherCollideNorReport()
    {
        using var host = HeadlessHost.Start();
        var floor = Rig.Floor();
        var ball = Rig.Ball(new Vector3(0, 1f, 0));
        var other = Rig.Ball(new Vector3(3, 0.22f, 0));
        var log = ball.Node.Add<ContactLog>();
        var otherLog = other.Node.Add<ContactLog>();
        Pelvane.Engine.Physics.Ignore(ball, floor);
        host.Step(5);
        Assert.Equal(new[] { "begin FloorPhysic" }, otherLog.Lines);

        // touching already: ignoring ends the episode and lets it sink
        Pelvane.Engine.Physics.Ignore(floor, other);
        host.Step(60);

        Assert.Empty(log.Lines);
        Assert.True(ball.Node.Position.Y < -1f, "fell through the ignored floor");
        Assert.Equal(new[] { "begin FloorPhysic", "end FloorPhysic" }, otherLog.Lines);
        Assert.True(other.Node.Position.Y < -1f);
        // The pair was given as floor, other and is asked for as other, floor: the order of the
        // two shapes doesn't matter.
        Assert.True(Pelvane.Engine.Physics.IsIgnored(other, floor));
    }

    [Fact]
    public void HandlersOnTheBodyNodeAndOnAChildShapeNodeBothHear()
    {
        using var host = HeadlessHost.Start();
        Rig.Floor();
        var figure = World.Create("Figure");
        figure.Position = new Vector3(0, 1.2f, 0);
        var body = figure.Add<Body>();
        // Keeps the capsule upright. If it toppled, the height checked at the end would change.
        body.FreezeRotation = true;
        var bodyLog = figure.Add<ContactLog>();
        var colliderNode = World.Create("BodyCollider", figure);
        colliderNode.LocalPosition = new Vector3(0, -0.3f, 0);
        var capsule = colliderNode.Add<CapsuleShape>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        var shapeLog = colliderNode.Add<ContactLog>();

        host.Step(60);

        Assert.Equal(new[] { "begin FloorPhysic" }, bodyLog.Lines);
        Assert.Equal(new[] { "begin FloorPhysic" }, shapeLog.Lines);
        // The capsule's node has no Body of its own, so the shape belongs to the one on its
        // parent, and one contact reaches both nodes.
        Assert.Same(body, capsule.Body);
        // the capsule's bottom rests on the floor: centre at 0.9, node 0.3 above it
        Assert.Equal(1.2f, figure.Position.Y, 0.02f);
    }

    [Fact]
    public void KinematicAndStaticShapesReportWithoutMoving()
    {
        using var host = HeadlessHost.Start();
        var board = Rig.Board(new Vector3(1, 1, 0), "Bande3");
        board.Surface = new Surface("Bande3");
        var held = Rig.Ball(new Vector3(-1, 1, 0));
        var body = Rig.BodyOf(held);
        body.Kinematic = true;
        var log = held.Node.Add<ContactLog>();

        for (int i = 0; i < 60; i++)
        {
            // The ball advances 0.05 m per step and reaches the board at x = 1 around i = 36. It
            // ends at -1 + 59 * 0.05 = 1.95, which shows that the board reported the contact
            // without stopping it.
            body.Position = new Vector3(-1 + i * 0.05f, 1, 0);
            host.Step();
        }

        Assert.Equal("begin Bande3", log.Lines[0]);
        Assert.Equal("Bande3", log.Begun[0].OtherSurface.Name);
        Assert.Equal(new Vector3(1.95f, 1, 0), held.Node.Position);
    }
}
