/*
 * Checks how the solver resolves contacts: fast balls against thin shapes, bounce and friction
 * mixed from two surfaces, rolling, spin, and figures that push or block. Most cases build a small
 * scene through Rig, set a velocity, step the host and compare the result with a formula or a
 * limit. ContactLog, added to the moving node, records which contacts began or ended and with what
 * relative velocity. Thirty steps are half a second, which the friction formula relies on.
 */
using System.Numerics;
using Pelvane.Engine;
using P = Pelvane.Engine.Physics;

namespace Pelvane.Engine.Tests.Simulation;

public class SolverTests
{
    /// <summary>
    /// At 50 the ball covers 0.83 in a step and at 80 it covers 1.33, far more than the thickness
    /// of the board, so checking only the positions at the end of steps could miss the hit.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 0f)]
    [InlineData(80f, 0f, 0f)]
    [InlineData(50f, -12f, 6f)]
    [InlineData(18f, 3f, -2f)]
    public void FastBallNeverPassesTheThinBoard(float vx, float vy, float vz)
    {
        using var host = HeadlessHost.Start();
        P.Gravity = new Vector3(0, Rig.CourtGravity, 0);
        var board = Rig.Board(new Vector3(13f, 3.4f, 0));
        var ball = Rig.Ball(new Vector3(11.3f, 3.4f, 0), bounce: 0.6f);
        var body = Rig.BodyOf(ball);
        body.Velocity = new Vector3(vx, vy, vz);
        var log = ball.Node.Add<ContactLog>();

        for (int i = 0; i < 20; i++)
        {
            host.Step();
            // The board's face is at 12.99 and the ball has radius 0.22, so it touches at x =
            // 12.78. The limit of 12.79 leaves 0.01 for sinking in, and it is checked at every
            // step.
            Assert.True(ball.Node.Position.X < 13f - 0.01f - 0.2f, $"step {i}: x = {ball.Node.Position.X}");
        }
        Assert.True(body.Velocity.X < 0f, "bounced back");
        Assert.Equal("begin Glass1", log.Lines[0]);
        Assert.Same(board, log.Begun[0].Other);
    }

    [Fact]
    public void FastBallStraightOntoTheRingTubeBouncesBack()
    {
        using var host = HeadlessHost.Start();
        P.Gravity = new Vector3(0, Rig.CourtGravity, 0);
        Rig.Ring(new Vector3(12.4f, 3.1f, 0));
        var ball = Rig.Ball(new Vector3(12.4f + 0.37f, 4.2f, 0), bounce: 0.5f);
        var body = Rig.BodyOf(ball);
        body.Velocity = new Vector3(0, -50f, 0);
        // The ball has 0.87 to go before it touches the tube and covers about 0.83 in a step, so
        // the hit is expected in the second one.
        host.Step(2);
        Assert.True(body.Velocity.Y > 0f);
        Assert.True(ball.Node.Position.Y > 3.1f + 0.01f + 0.2f);
    }

    [Fact]
    public void BallGrazingTheNearRimStillMeetsTheFarRim()
    {
        using var host = HeadlessHost.Start();
        P.Gravity = Vector3.Zero;
        Rig.Ring(new Vector3(12.4f, 3.1f, 0));
        // inside the hoop, touching the near side of the tube, flying at the far side
        var ball = Rig.Ball(new Vector3(12.4f - 0.37f + 0.01f + 0.22f + 0.003f, 3.1f, 0), bounce: 0.5f);
        // The ball starts 0.003 clear of the near side of the tube, and the step below must
        // already report that as a contact.
        var body = Rig.BodyOf(ball);
        var log = ball.Node.Add<ContactLog>();
        host.Step();
        Assert.Equal(new[] { "begin Ring" }, log.Lines);
        // Only about 0.28 separates the ball from the far side, and a step at 40 covers 0.67. Near
        // and far side belong to the same shape, so the contact already open with the ring must
        // not keep the ball from being stopped by it again.
        body.Velocity = new Vector3(40f, 0, 0);
        host.Step(3);
        Assert.True(body.Velocity.X < 0f, "bounced off the far side");
        Assert.True(ball.Node.Position.X < 12.4f + 0.37f - 0.01f - 0.2f);
    }

    /// <summary>
    /// The expected ratio is the mix of both values: Average gives (0.8 + 0) / 2 = 0.4 and Multiply
    /// gives 0.8 * 0.5 = 0.4. The mode is set on the ball only.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.0f, Combine.Max, 0.8f)]
    [InlineData(0.8f, 0.0f, Combine.Average, 0.4f)]
    [InlineData(0.8f, 0.5f, Combine.Multiply, 0.4f)]
    [InlineData(0.8f, 0.5f, Combine.Min, 0.5f)]
    public void BounceUsesTheCombinedSurfaces(float ballBounce, float floorBounce, Combine mode, float expected)
    {
        using var host = HeadlessHost.Start();
        Rig.Floor(bounce: floorBounce);
        var ball = Rig.Ball(new Vector3(0, 2f, 0), bounce: ballBounce, mode: mode);
        var body = Rig.BodyOf(ball);
        var log = ball.Node.Add<ContactLog>();
        host.RunUntil(() => log.Begun.Count > 0, 120);
        // By now the body's velocity is that of the rebound, so the impact speed is taken from the
        // contact record. Falling 1.78 gives about 5.9, which is why more than 5 is required.
        float impact = -log.Begun[0].RelativeVelocity.Y;
        Assert.True(impact > 5f);
        // the rebound lost a part of a step to gravity
        Assert.Equal(expected, body.Velocity.Y / impact, 0.04f);
    }

    [Fact]
    public void CombineModesAndPriority()
    {
        // When the two modes differ, one of them wins: Min over Average, Multiply over Min, Max
        // over Multiply. A missing surface counts as bounce 0, so 0 and 0.6 average to 0.3.
        Assert.Equal(0.5f, Surface.Mix(0.2f, Combine.Average, 0.8f, Combine.Average), 5);
        Assert.Equal(0.2f, Surface.Mix(0.2f, Combine.Min, 0.8f, Combine.Average), 5);
        Assert.Equal(0.16f, Surface.Mix(0.2f, Combine.Min, 0.8f, Combine.Multiply), 5);
        Assert.Equal(0.8f, Surface.Mix(0.2f, Combine.Multiply, 0.8f, Combine.Max), 5);
        Assert.Equal(0.3f, Surface.MixBounce(null, new Surface("x", 0.6f)), 5); // default surface is dead
    }

    [Theory]
    [InlineData(0.3f, 0.3f, Combine.Average, 0.3f)]
    [InlineData(0.2f, 0.6f, Combine.Max, 0.6f)]
    [InlineData(0.5f, 0.0f, Combine.Min, 0.0f)]
    public void SlidingFrictionUsesTheCombinedSurfaces(float ballFriction, float floorFriction, Combine mode, float mu)
    {
        using var host = HeadlessHost.Start();
        Rig.Floor(friction: floorFriction);
        var ball = Rig.Ball(new Vector3(0, 0.22f, 0), friction: ballFriction, mode: mode);
        var body = Rig.BodyOf(ball);
        body.FreezeRotation = true; // slides, cannot roll
        body.Velocity = new Vector3(5, 0, 0);
        host.Step(30);
        // Sliding friction slows the ball by mu * g. With mu = 0.3 over half a second, 5 drops to
        // about 3.53. The ball is still moving forward in all three cases, so the straight-line
        // formula holds.
        Assert.Equal(5f - mu * 9.81f * 0.5f, body.Velocity.X, 0.1f);
    }

    [Fact]
    public void SlidingBallStartsToRollAtFiveSevenths()
    {
        using var host = HeadlessHost.Start();
        Rig.Floor(friction: 0.4f);
        var ball = Rig.Ball(new Vector3(0, 0.22f, 0), friction: 0.4f);
        var body = Rig.BodyOf(ball);
        body.Velocity = new Vector3(5, 0, 0);
        host.Step(90);
        // A solid sphere that starts without spin stops slipping at 5/7 of its speed, here 3.57.
        // With friction 0.4 that takes about 0.36 seconds, well inside the 90 steps.
        Assert.Equal(5f * 5f / 7f, body.Velocity.X, 0.15f);
        // Rolling towards +x means turning about -z at v / r, roughly 16.2. That is above the
        // limit of 7 a plain new Body has, so the ball must come with a higher one.
        Assert.Equal(-body.Velocity.X / 0.22f, body.AngularVelocity.Z, 0.5f);
    }

    [Fact]
    public void SpinChangesTheReboundOffTheBoard()
    {
        // Runs one throw in a world of its own and returns the vertical speed after the bounce.
        // Without gravity, friction at the board is what can create that speed.
        float Rebound(float spin)
        {
            using var host = HeadlessHost.Start();
            P.Gravity = Vector3.Zero;
            Rig.Board(new Vector3(13f, 3.4f, 0)).Surface = new Surface("Board", 0.6f, 0.5f);
            var ball = Rig.Ball(new Vector3(12f, 3.4f, 0), bounce: 0.6f, friction: 0.5f);
            var body = Rig.BodyOf(ball);
            body.Velocity = new Vector3(10, 0, 0);
            // The contact point lies 0.22 along +x from the centre, so a spin of 20 moves the
            // ball's surface there at 4.4 in +y.
            body.AngularVelocity = new Vector3(0, 0, spin);
            host.Step(20);
            Assert.True(body.Velocity.X < 0f);
            return body.Velocity.Y;
        }
        Assert.Equal(0f, Rebound(0f), 0.01f);
        // the contact point moves up the board, friction pushes the ball down, and the other way round
        Assert.True(Rebound(20f) < -0.5f);
        Assert.True(Rebound(-20f) > 0.5f);
    }

    [Fact]
    public void AngularVelocityIsClampedToItsMaximum()
    {
        using var host = HeadlessHost.Start();
        var n = World.Create("b");
        var body = n.Add<Body>();
        body.AngularVelocity = new Vector3(0, 100, 0);
        // No step runs in this test, so the limit must already apply when the velocity is set or a
        // torque is added. Unclamped, the ten pushes of 5 would add up to 50 about x.
        Assert.Equal(7f, body.AngularVelocity.Length(), 4);
        body.MaxAngularVelocity = 20f;
        for (int i = 0; i < 10; i++) body.AddTorque(new Vector3(5, 0, 0), ForceKind.VelocityChange);
        Assert.Equal(20f, body.AngularVelocity.Length(), 4);
    }

    [Fact]
    public void FiguresStopAtBoardsAndAtEachOther()
    {
        using var host = HeadlessHost.Start();
        Rig.Floor();
        var bande = Rig.Board(new Vector3(3f, 0.5f, 0), "Bande");
        bande.Size = new Vector3(0.1f, 1f, 6f);
        bande.Surface = new Surface("Bande2");

        Body Figure(string name, float x, out ContactLog log)
        {
            var n = World.Create(name);
            n.Position = new Vector3(x, 0.9f, 0.2f);
            var b = n.Add<Body>();
            b.Mass = 75f;
            b.UseGravity = false;
            b.FreezeRotation = true;
            var c = n.Add<CapsuleShape>();
            c.Radius = 0.3f;
            c.Height = 1.7f;
            log = n.Add<ContactLog>();
            return b;
        }
        var a = Figure("A", 1.5f, out var logA);
        var b = Figure("B", -1.5f, out var logB);

        for (int i = 0; i < 90; i++)
        {
            // Velocities are set again before each step to keep both figures walking into the
            // obstacle. A stops at the board after about 0.6 seconds and B, starting 3 behind,
            // reaches it after about 1.2 of the 1.5 seconds.
            a.Velocity = new Vector3(2, 0, 0);
            b.Velocity = new Vector3(3, 0, 0);
            host.Step();
        }

        // The board's face is at 2.95, so a capsule of radius 0.3 stops at 2.65; 0.01 of sinking
        // in is allowed.
        Assert.True(a.Position.X < 3f - 0.05f - 0.3f + 0.01f, "stopped at the board");
        Assert.True(a.Position.X - b.Position.X > 0.6f - 0.02f, "figures do not overlap");
        Assert.Contains("begin Bande", logA.Lines);
        Assert.Contains("begin B", logA.Lines);
        Assert.Contains("begin A", logB.Lines);
        // The contact has to last while B pushes from behind; a contact that flickered would log
        // an end.
        Assert.DoesNotContain("end Bande", logA.Lines);
        Assert.Equal(0.9f, a.Position.Y, 0.01f);
    }

    [Fact]
    public void CapsuleShovesTheBallUnlessIgnored()
    {
        using var host = HeadlessHost.Start();
        Rig.Floor();
        var ball = Rig.Ball(new Vector3(1f, 0.22f, 0));
        var ignoredBall = Rig.Ball(new Vector3(1f, 0.22f, 2f));
        var figure = World.Create("Figure");
        figure.Position = new Vector3(0, 0.9f, 0);
        var fb = figure.Add<Body>();
        fb.Kinematic = true;
        var capsule = figure.Add<CapsuleShape>();
        capsule.Radius = 0.3f; capsule.Height = 1.8f;
        var other = World.Create("Figure2");
        other.Position = new Vector3(0, 0.9f, 2f);
        other.Add<Body>().Kinematic = true;
        var capsule2 = other.Add<CapsuleShape>();
        capsule2.Radius = 0.3f; capsule2.Height = 1.8f;
        // The exception is for this pair of shapes only. The second scene repeats the first at z =
        // 2, so the ignored pair is the difference between them.
        P.Ignore(capsule2, ignoredBall);

        for (int i = 0; i < 30; i++)
        {
            figure.Get<Body>()!.MovePosition(new Vector3(i * 0.05f, 0.9f, 0));
            other.Get<Body>()!.MovePosition(new Vector3(i * 0.05f, 0.9f, 2f));
            host.Step();
        }

        // The figure ends at x = 1.45, and with both radii added a ball pushed ahead of it is near
        // 1.96.
        Assert.True(ball.Node.Position.X > 1.6f, "pushed ahead of the figure");
        Assert.Equal(1f, ignoredBall.Node.Position.X, 0.01f);
    }
}
