/*
 * Checks how a Body moves its node: kinematic switching, forces, interpolation, nested bodies, bad
 * values and cloning. Each test builds nodes in a fresh HeadlessHost, partly through Rig, and
 * advances them with host.Step, which at the usual frame time runs one physics step of 1/60 s.
 * Expected numbers follow from that step length, so changing it changes them.
 */
using System.Numerics;
using Pelvane.Engine;
using P = Pelvane.Engine.Physics;

namespace Pelvane.Engine.Tests.Simulation;

public class BodyTests
{
    [Fact]
    public void KinematicSwitchFreezesThenFallsFromWhereItWasPut()
    {
        using var host = HeadlessHost.Start();
        var ball = Rig.Ball(new Vector3(0, 10, 0));
        var body = Rig.BodyOf(ball);
        host.Step(10);
        Assert.True(body.Velocity.Y < -1f);

        body.Kinematic = true;
        // The body was falling at about 1.6 m/s, so any leftover motion would show in the exact
        // comparison after ten more steps.
        var held = ball.Node.Position;
        host.Step(10);
        Assert.Equal(held, ball.Node.Position);

        // an animation or the holder moves it
        ball.Node.Position = new Vector3(2, 5, 0);
        host.Step(3);
        Assert.Equal(new Vector3(2, 5, 0), ball.Node.Position);

        // Being kinematic doesn't clear the velocity, so it is zeroed before release. A leftover
        // 1.6 m/s would add about 0.027 m in one step, far outside the tolerance below.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Kinematic = false;
        host.Step();
        // Velocity is updated before position: one step gives 9.81/60 m/s and then a drop of
        // 9.81/3600 = 0.0027 m. Moving first would give no drop, which the 0.001 tolerance tells
        // apart.
        Assert.Equal(5f - 9.81f / 3600f, ball.Node.Position.Y, 0.001f);
        Assert.Equal(2f, ball.Node.Position.X, 5);
    }

    [Fact]
    public void ForcesAddUpByKind()
    {
        using var host = HeadlessHost.Start();
        P.Gravity = Vector3.Zero;
        var n = World.Create("b");
        var body = n.Add<Body>();
        body.Mass = 2f;
        body.AddForce(new Vector3(2, 0, 0), ForceKind.Impulse);        // +1 m/s
        body.AddForce(new Vector3(0, 3, 0), ForceKind.VelocityChange); // +3 m/s
        // Impulse and VelocityChange act at once, before any Step. Only the impulse is divided by
        // the mass: 2 / 2 = 1.
        Assert.Equal(new Vector3(1, 3, 0), body.Velocity);
        body.AddForce(new Vector3(120, 0, 0));                         // 60 m/s² for one step
        body.AddForce(new Vector3(0, 0, 60), ForceKind.Acceleration);
        host.Step();
        // 120 / 2 kg = 60 m/s² over 1/60 s adds 1 to X. The acceleration of 60 skips the mass and
        // adds 1 to Z.
        Assert.Equal(new Vector3(2, 3, 1), body.Velocity);
        host.Step();
        Assert.Equal(new Vector3(2, 3, 1), body.Velocity); // forces last one step

        body.Kinematic = true;
        body.AddForce(new Vector3(100, 0, 0), ForceKind.VelocityChange);
        Assert.Equal(new Vector3(2, 3, 1), body.Velocity);
    }

    [Fact]
    public void TeleportDoesNotSmearTheInterpolatedPose()
    {
        using var host = HeadlessHost.Start();
        P.Gravity = Vector3.Zero;
        var ball = Rig.Ball(Vector3.Zero);
        var body = Rig.BodyOf(ball);
        body.Interpolate = true;
        body.Velocity = new Vector3(6, 0, 0);
        host.FrameTime = 1.5 / 60.0; // steps fall between frames
        // Three frames of 1.5 steps cover 4.5 steps, which leaves the drawn time about halfway
        // between two poses. Each step moves the body 6 / 60 = 0.1 m.
        host.Step(3);
        Assert.True(Time.StepAlpha > 0.1f);
        Assert.Equal(0.1f, (body.Position - body.PreviousPosition).X, 4);
        var expected = Vector3.Lerp(body.PreviousPosition, body.Position, Time.StepAlpha);
        Assert.Equal(expected, body.InterpolatedPosition);
        // The node itself stays at the stepped pose. The correction is multiplied on the right, so
        // it applies after the world matrix and shifts only what is drawn.
        var drawn = Vector3.Transform(Vector3.Zero, ball.Node.WorldMatrix * body.RenderCorrection);
        Assert.True(Vector3.Distance(expected, drawn) < 1e-4f);

        body.Position = new Vector3(50, 0, 0);
        host.FrameTime = 1.0 / 60.0;
        host.Step();
        // The previous pose must jump along with the body. If it stayed near 0.4, interpolation
        // would sweep the ball across 50 m in one step. The velocity survives, hence 50.1 below.
        Assert.Equal(new Vector3(50, 0, 0), body.PreviousPosition);
        Assert.Equal(50.1f, body.Position.X, 4);

        // moving the node from outside is a teleport too
        ball.Node.Position = new Vector3(-5, 0, 0);
        host.Step();
        Assert.Equal(new Vector3(-5, 0, 0), body.PreviousPosition);
        Assert.Equal(-4.9f, body.Position.X, 4);
    }

    [Fact]
    public void DynamicChildrenKeepTheirPoseWhenTheParentBodyMoves()
    {
        using var host = HeadlessHost.Start();
        P.Gravity = Vector3.Zero;
        var parent = World.Create("parent");
        var pb = parent.Add<Body>();
        pb.Velocity = new Vector3(1, 0, 0);
        var child = World.Create("child", parent);
        child.LocalPosition = new Vector3(0, 1, 0);
        var cb = child.Add<Body>();
        cb.Velocity = new Vector3(0, 0, 3);
        host.Step(60);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), parent.Position) < 1e-3f);
        // X stays 0 although the parent moved 1 m, so a child with its own body isn't carried
        // along. Its own velocity accounts for the 3 m in Z.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 3), child.Position) < 1e-3f);
    }

    [Fact]
    public void BadInputDoesNotPoisonTheNode()
    {
        using var host = HeadlessHost.Start();
        var ball = Rig.Ball(new Vector3(0, 5, 0));
        var body = Rig.BodyOf(ball);
        host.Step(2);
        body.Velocity = new Vector3(float.NaN, 0, 0);
        host.Step(2);
        Assert.True(float.IsFinite(ball.Node.Position.X));
        // Even an unbroken fall over all four steps is only 9.81/3600 * (1+2+3+4) = 0.027 m, so
        // the ball must stay above 4.9.
        Assert.True(ball.Node.Position.Y < 5f && ball.Node.Position.Y > 4.9f);
    }

    [Fact]
    public void ClonedBodiesShapesAndJointsWorkOnTheirOwn()
    {
        using var host = HeadlessHost.Start();
        Rig.Floor();
        var template = World.Create("Template");
        template.Position = new Vector3(0, 2, 0);
        var tb = template.Add<Body>();
        tb.Mass = 3f;
        tb.Kinematic = true;
        var ts = template.Add<SphereShape>();
        ts.Radius = 0.1f;
        ts.Surface = new Surface("Skin");
        var limb = World.Create("Limb", template);
        limb.LocalPosition = new Vector3(0.4f, 0, 0);
        limb.Add<Body>().Kinematic = true;
        limb.Add<SphereShape>().Radius = 0.1f;
        limb.Add<Joint>().Connected = tb;

        var copy = World.Clone(template);
        copy.Position = new Vector3(5, 2, 0);
        var cb = copy.Get<Body>()!;
        var climb = copy.Child("Limb")!;
        // The clone's joint must point at the cloned body. If it still held the template's, the
        // limb would be tied to a body 5 m away.
        Assert.Same(cb, climb.Get<Joint>()!.Connected);
        Assert.Equal(3f, cb.Mass);
        Assert.Equal("Skin", copy.Get<SphereShape>()!.Surface!.Name);

        cb.Kinematic = false;
        climb.Get<Body>()!.Kinematic = false;
        host.Step(120);

        Assert.Equal(new Vector3(0, 2, 0), template.Position);
        // Two seconds are enough to fall from 2 m and come to rest, with the centre one radius,
        // 0.1 m, above the floor. The joint keeps the limb 0.4 m away.
        Assert.Equal(0.1f, copy.Position.Y, 0.02f);
        Assert.Equal(0.4f, Vector3.Distance(copy.Position, climb.Position), 0.01f);
    }
}
