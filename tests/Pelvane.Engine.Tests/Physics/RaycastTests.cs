/*
 * Casts rays at floors, balls, rings, capsules and boxes and compares shape, point, normal and
 * distance with values worked out by hand. The scenes are built through Rig or directly on World
 * nodes after a HeadlessHost has started. No step is run here, so a ray must see new shapes, moved
 * nodes and a changed Enabled flag straight away.
 */
using System.Numerics;
using Pelvane.Engine;
using P = Pelvane.Engine.Physics;

namespace Pelvane.Engine.Tests.Simulation;

public class RaycastTests
{
    [Fact]
    public void TouchRayHitsTheFloorBeyondTheEndLine()
    {
        using var host = HeadlessHost.Start();
        var floor = Rig.Floor();
        var camera = new Vector3(0, 6, -18);
        var target = new Vector3(16.5f, 0, 2);
        // The direction is passed unnormalised and is about 26.6 long. Distances are still in
        // world units, so the floor is found within 100 and missed within 20.
        Assert.True(P.Raycast(new Ray(camera, target - camera), 100f, out var hit));
        Assert.Same(floor, hit.Shape);
        Assert.Null(hit.Body);
        Assert.Equal("FloorPhysic", hit.Node.Name);
        Assert.True(Vector3.Distance(target, hit.Point) < 1e-3f);
        Assert.Equal(Vector3.Distance(camera, target), hit.Distance, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-5f);
        Assert.False(P.Raycast(new Ray(camera, target - camera), 20f, out _), "beyond max distance");
    }

    [Fact]
    public void NearestHitWinsAndFiltersSkipShapes()
    {
        using var host = HeadlessHost.Start();
        var floor = Rig.Floor();
        var ball = Rig.Ball(new Vector3(0, 1, 0));
        ball.Node.Layer = 3;
        // From above, the ray meets the trigger box first, then the ball with its top at 1 + 0.22
        // = 1.22, then the floor at 0. Each query below removes or adds one of these layers.
        var trigger = World.Create("Zone").Add<BoxShape>();
        trigger.Node.Position = new Vector3(0, 3, 0);
        trigger.IsTrigger = true;
        var ray = new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);

        Assert.True(P.Raycast(ray, 100f, out var hit));
        Assert.Same(ball, hit.Shape);
        Assert.Same(Rig.BodyOf(ball), hit.Body);
        Assert.Equal(1.22f, hit.Point.Y, 4);

        Assert.True(P.Raycast(ray, 100f, out hit, includeTriggers: true));
        Assert.Same(trigger, hit.Shape);
        // The mask has all bits set but bit 3, the layer of the ball, so the ray goes on to the
        // floor.
        Assert.True(P.Raycast(ray, 100f, out hit, layerMask: ~(1 << 3)));
        Assert.Same(floor, hit.Shape);
        // The trigger is a BoxShape too, but it stays out because includeTriggers is not set.
        Assert.True(P.Raycast(ray, 100f, out hit, filter: static s => s is BoxShape));
        Assert.Same(floor, hit.Shape);

        ball.Enabled = false;
        Assert.True(P.Raycast(ray, 100f, out hit));
        Assert.Same(floor, hit.Shape);

        // from inside the ball: it is not hit, the floor is
        ball.Enabled = true;
        Assert.True(P.Raycast(new Ray(new Vector3(0, 1, 0), -Vector3.UnitY), 100f, out hit));
        Assert.Same(floor, hit.Shape);
    }

    [Fact]
    public void RingCapsuleAndTurnedBoxAreHitOnTheirSurfaces()
    {
        using var host = HeadlessHost.Start();
        var ring = Rig.Ring(new Vector3(12.4f, 3.1f, 0));
        Assert.True(P.Raycast(new Ray(new Vector3(12.4f + 0.37f, 6, 0), -Vector3.UnitY), 10f, out var hit));
        Assert.Same(ring, hit.Shape);
        // The ray falls on the centre line of the tube, 0.37 from the ring's centre, so the hit is
        // the tube radius of 0.01 above 3.1.
        Assert.Equal(3.11f, hit.Point.Y, 3);
        Assert.False(P.Raycast(new Ray(new Vector3(12.4f, 6, 0), -Vector3.UnitY), 10f, out _), "through the hoop");

        var capsuleNode = World.Create("Figure");
        capsuleNode.Position = new Vector3(0, 0, 5);
        capsuleNode.Euler = new Vector3(0, 0, 90); // lying along x
        var capsule = capsuleNode.Add<CapsuleShape>();
        // Height includes the caps: the capsule reaches x = -1 to 1, so a ray at 0.5 hits the side
        // at z = 5 - 0.3 = 4.7 and one at 1.1 misses.
        capsule.Radius = 0.3f; capsule.Height = 2f;
        Assert.True(P.Raycast(new Ray(new Vector3(0.5f, 0, 0), Vector3.UnitZ), 10f, out hit));
        Assert.Same(capsule, hit.Shape);
        Assert.Equal(4.7f, hit.Point.Z, 3);
        Assert.False(P.Raycast(new Ray(new Vector3(1.1f, 0, 0), Vector3.UnitZ), 10f, out _), "past the cap");

        var boxNode = World.Create("Glass");
        boxNode.Position = new Vector3(0, 0, -5);
        boxNode.Euler = new Vector3(0, 45, 0);
        boxNode.Add<BoxShape>();
        // Turned by 45 degrees, the box points an edge at the ray. The offset of 0.2 avoids that
        // edge and lands on one face, whose normal has equal x and z parts.
        Assert.True(P.Raycast(new Ray(new Vector3(0.2f, 0, 0), -Vector3.UnitZ), 10f, out hit));
        Assert.Equal(MathF.Sqrt(0.5f), hit.Normal.Z, 3);
        Assert.Equal(MathF.Sqrt(0.5f), MathF.Abs(hit.Normal.X), 3);
        // Along its normal a face lies half the default box size of 1 from the centre, wherever on
        // the face the ray lands.
        Assert.Equal(0.5f, Vector3.Dot(hit.Point - boxNode.Position, hit.Normal), 3);
    }
}
