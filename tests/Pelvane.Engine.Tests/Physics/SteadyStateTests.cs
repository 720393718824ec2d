/*
 * Checks properties of the physics step as a whole: no memory allocated once it is warm, triggers
 * that report without pushing, layer pairs that do not collide, and defaults restored for a new
 * host. Gravity and the layer table are static state reached through P, so a host is started
 * before they are changed.
 */
using System.Numerics;
using Pelvane.Engine;
using P = Pelvane.Engine.Physics;

namespace Pelvane.Engine.Tests.Simulation;

public class SteadyStateTests
{
    [Fact]
    public void StepsAllocateNothingOnceWarm()
    {
        using var host = HeadlessHost.Start();
        P.Gravity = new Vector3(0, Rig.CourtGravity, 0);
        Rig.Floor();
        Rig.Ring(new Vector3(12.4f, 3.1f, 0));
        Rig.Board(new Vector3(13f, 3.4f, 0));
        var rolling = Rig.Ball(new Vector3(-10, 0.22f, 0));
        Rig.BodyOf(rolling).Velocity = new Vector3(2, 0, 0);
        rolling.Node.Add<ContactLog>();
        var held = Rig.Ball(new Vector3(0, 1.5f, 3));
        Rig.BodyOf(held).Kinematic = true;
        Body? prev = null;
        for (int i = 0; i < 6; i++)
        {
            var n = World.Create("Part" + i);
            n.Position = new Vector3(i * 0.3f, 0.1f, -3);
            var b = n.Add<Body>();
            n.Add<SphereShape>().Radius = 0.1f;
            if (prev != null) n.Add<Joint>().Connected = prev;
            prev = b;
        }
        // The two seconds of warm-up let contacts, joints and buffers come into use before the
        // measurement starts.
        host.Step(120);

        // The counter covers the current thread only. PhysicsWorld.Step is called directly in the
        // loop, so that the other work of a host step is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            Rig.BodyOf(held).MovePosition(new Vector3(i * 0.01f, 1.5f, 3));
            PhysicsWorld.Step(1f / 60f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TriggersReportOverlapsWithoutPushing()
    {
        using var host = HeadlessHost.Start();
        P.Gravity = new Vector3(0, Rig.CourtGravity, 0);
        var net = World.Create("Net");
        net.Position = new Vector3(0, 2.8f, 0);
        var zone = net.Add<BoxShape>();
        zone.Size = new Vector3(0.6f, 0.5f, 0.6f);
        zone.IsTrigger = true;
        var netLog = net.Add<ContactLog>();
        var ball = Rig.Ball(new Vector3(0, 4f, 0));
        var body = Rig.BodyOf(ball);
        host.Step(40);
        // The whole log is compared: one begin and one end for a single pass, with no repeats
        // while the ball is inside.
        Assert.Equal(new[] { "begin Ball", "end Ball" }, netLog.Lines);
        Assert.True(ball.Node.Position.Y < 1f, "fell straight through");
        Assert.Equal(0f, body.Velocity.X, 5);
    }

    [Fact]
    public void ResetStartsOverWithDefaults()
    {
        // The first host is disposed before the second starts, so changed gravity, a blocked layer
        // pair and a floor would show up below if they survived.
        using (var host = HeadlessHost.Start())
        {
            P.Gravity = new Vector3(0, -31, 0);
            P.SetLayerCollision(2, 5, false);
            Rig.Floor();
            host.Step();
        }
        using var again = HeadlessHost.Start();
        Assert.Equal(P.DefaultGravity, P.Gravity);
        Assert.True(P.GetLayerCollision(2, 5));
        Assert.False(P.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 10f, out _));
    }

    [Fact]
    public void LayersThatDoNotCollidePassThrough()
    {
        using var host = HeadlessHost.Start();
        var floor = Rig.Floor();
        var ball = Rig.Ball(new Vector3(0, 0.5f, 0));
        ball.Node.Layer = 4;
        // The ball starts only 0.28 above contact, so within 60 steps it would come to rest on the
        // floor if this pair still collided.
        P.SetLayerCollision(4, floor.Node.Layer, false);
        host.Step(60);
        Assert.True(ball.Node.Position.Y < -1f);
    }
}
