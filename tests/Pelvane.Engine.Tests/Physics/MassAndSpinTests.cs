using System.Numerics;
using Pelvane.Engine;
using P = Pelvane.Engine.Physics;

namespace Pelvane.Engine.Tests.Simulation;

/// <summary>Mass and inertia where they matter: torque, the turning pose, and the share of a collision.</summary>
public class MassAndSpinTests
{
    [Theory]
    [InlineData(0.6f, 0.22f)]
    [InlineData(1.2f, 0.22f)]
    [InlineData(0.6f, 0.44f)]
    public void A_torque_spins_a_ball_by_its_mass_and_size_and_the_pose_turns_with_it(float mass, float radius)
    {
        using var host = HeadlessHost.Start();
        P.Gravity = Vector3.Zero;
        var ball = Rig.Ball(Vector3.Zero, radius);
        var body = Rig.BodyOf(ball);
        body.Mass = mass;
        body.MaxAngularVelocity = 100f;
        host.Step();
        var torque = new Vector3(0f, 0.05f, 0f);
        for (int i = 0; i < 30; i++) { body.AddTorque(torque); host.Step(); }
        // a solid sphere: I = 0.4 m r², over half a second
        float expected = torque.Y * 0.5f / (0.4f * mass * radius * radius);
        Assert.Equal(expected, body.AngularVelocity.Y, expected * 0.05f);
        Assert.Equal(0f, body.AngularVelocity.X, 1e-4f);

        // spinning on, the pose turns about the same axis by ω t
        float w = body.AngularVelocity.Y;
        var before = ball.Node.Rotation;
        host.Step(6);
        var turn = ball.Node.Rotation * Quaternion.Inverse(before);
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0f, 1f));
        Assert.Equal(MathF.Min(w * 0.1f, MathF.PI), angle, 0.05f);
        Assert.True(MathF.Abs(turn.Y) > MathF.Abs(turn.X) + MathF.Abs(turn.Z));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 3f)]
    public void Two_balls_meeting_head_on_keep_their_momentum_and_the_light_one_gives_way(float m1, float m2)
    {
        using var host = HeadlessHost.Start();
        P.Gravity = Vector3.Zero;
        var a = Rig.BodyOf(Rig.Ball(new Vector3(-1f, 1f, 0f), 0.22f, bounce: 0.8f));
        var b = Rig.BodyOf(Rig.Ball(new Vector3(1f, 1f, 0f), 0.22f, bounce: 0.8f));
        a.Mass = m1;
        b.Mass = m2;
        a.Velocity = new Vector3(3f, 0f, 0f);
        b.Velocity = new Vector3(-3f, 0f, 0f);
        float before = m1 * a.Velocity.X + m2 * b.Velocity.X;
        host.Step(60);
        Assert.True(a.Velocity.X < 0f, "the balls did not meet");
        Assert.Equal(before, m1 * a.Velocity.X + m2 * b.Velocity.X, 0.05f);
        // the lighter ball's speed changes by m2 / m1 times the heavier one's
        float da = MathF.Abs(a.Velocity.X - 3f), db = MathF.Abs(b.Velocity.X + 3f);
        Assert.Equal(m2 / m1, da / db, 0.05f);
    }
}
