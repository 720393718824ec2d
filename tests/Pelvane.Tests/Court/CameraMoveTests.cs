/*
 * Drives a CameraMove on a bare camera, without a match, and checks following, flights to a pose,
 * shaking and the field of view. Rig builds the scene for the movement tests: the camera at its
 * base position, a marker at each end of the court and a target to follow. A test gives one order,
 * Follow, TransformTo or Shake, and the camera then carries it out over the host's steps.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Court;

public class CameraMoveTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host is up by the time the
        /// nodes are created in it.
        /// </summary>
        public HeadlessHost Host = HeadlessHost.Start();
        public CameraMove Move = null!;
        public Node Target = null!;

        public Rig()
        {
            var node = World.Create("Main Camera");
            node.Position = new Vector3(0f, 8.5f, -40f);
            node.Rotation = Euler.ToQuaternion(10f, 0f, 0f);
            var cam = node.Add<Camera>();
            cam.Fov = 11f;
            Move = node.Add<CameraMove>();
            // Reset brings the camera back to this position, so it has to match where the node
            // starts.
            Move.basePos = node.Position;
            Move.maxLeft = Marker(new Vector3(-19.5f, 1f, 0f));
            Move.maxRight = Marker(new Vector3(19.5f, 1f, 0f));
            Target = World.Create("Target");
            Host.Step();
        }

        /// <summary>
        /// The court limits are given as renderers, so each marker is a small box, disabled so that
        /// only its place matters.
        /// </summary>
        private static Renderer Marker(Vector3 at)
        {
            var mv = World.Create<MeshView>("Marker");
            mv.Mesh = Shapes3D.Box(0.2f);
            mv.Enabled = false;
            mv.Node.Position = at;
            return mv;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Following_stops_at_the_edge_in_view_but_comes_back()
    {
        using var r = new Rig();
        // From here the left marker at -19.5 is already in view, so the target further left at -18
        // must not pull the camera on.
        r.Move.Node.Position = new Vector3(-14f, 8.5f, -40f);
        r.Target.Position = new Vector3(-18f, 0f, 0f);
        r.Move.Follow(r.Target, 0f, 8.5f, -40f);
        r.Host.Step(30);
        Assert.Equal(-14f, r.Move.Node.Position.X, 3);
        r.Target.Position = Vector3.Zero;
        r.Host.Step(30);
        // The stop works in one direction only: a target back at the centre must move the camera
        // more than 1 m to the right.
        Assert.True(r.Move.Node.Position.X > -13f);
    }

    [Fact]
    public void A_small_error_leaves_the_camera_still()
    {
        using var r = new Rig();
        r.Target.Position = new Vector3(0.2f, 0f, 0.1f);
        r.Move.Follow(r.Target, 0f, 8.5f, -40f);
        r.Host.Step(20);
        // Compared exactly, because an error of 0.2 m must cause no movement at all, not just a
        // small one.
        Assert.Equal(new Vector3(0f, 8.5f, -40f), r.Move.Node.Position);
    }

    [Fact]
    public void A_flight_starts_without_moving_and_then_speeds_up()
    {
        using var r = new Rig();
        var pose = World.Create("Pose");
        pose.Position = new Vector3(9.2f, 3.8f, -16f);
        pose.LookAt(new Vector3(12.4f, 2.9f, 0f));
        r.Move.TransformTo(pose, 0f, 1f);
        var start = r.Move.Node.Position;
        r.Host.Step();
        // This flight begins at speed 0, so the first frame leaves the camera in place and the
        // second is the first that moves it.
        Assert.Equal(start, r.Move.Node.Position);
        r.Host.Step();
        float first = Vector3.Distance(start, r.Move.Node.Position);
        r.Host.Step(30);
        var before = r.Move.Node.Position;
        r.Host.Step();
        float later = Vector3.Distance(before, r.Move.Node.Position);
        // Compares the distance covered in single frames, the second of the flight and one 31
        // frames later, to show that it gathers speed.
        Assert.True(first > 0f && later > first * 5f, $"{first} then {later}");
        // a fast flight gets there
        r.Move.TransformTo(pose, 20f, 1f);
        r.Host.Step(2);
        Assert.True(Vector3.Distance(pose.Position, r.Move.Node.Position) < 1e-3f);
        r.Move.Reset();
        Assert.Equal(r.Move.basePos, r.Move.Node.Position);
        Assert.Null(r.Move.follow);
    }

    [Fact]
    public void A_shake_rolls_up_to_three_degrees_and_ends_where_it_began()
    {
        using var r = new Rig();
        float startRoll = r.Move.Node.Euler.Z;
        r.Move.Shake(1f);
        float max = 0f;
        // 70 frames outlast the shake, so the roll read after the loop is the one it settles on.
        for (int i = 0; i < 70; i++)
        {
            r.Host.Step();
            max = MathF.Max(max, MathF.Abs(Euler.DeltaAngle(startRoll, r.Move.Node.Euler.Z)));
        }
        // The lower bound proves that the camera shook; the upper one leaves 0.01 for rounding
        // above three degrees.
        Assert.InRange(max, 0.5f, 3.01f);
        Assert.Equal(startRoll, r.Move.Node.Euler.Z, 3);
    }

    [Fact]
    public void The_field_of_view_keeps_the_design_width()
    {
        var c = new GameEngineCamera();
        // 1136 by 640 is the design size. A screen with a lower ratio of width to height, such as
        // 1024 by 768, needs a taller view to show the same width, about 75 degrees, and 2400 by
        // 1080 a flatter one, about 49.5.
        Assert.Equal(60f, c.VerticalFovFor(1136, 640), 3);
        Assert.True(c.VerticalFovFor(1024, 768) > 60f);
        Assert.True(c.VerticalFovFor(2400, 1080) < 60f);
    }
}
