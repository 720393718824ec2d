/*
 * Checks the camera's geometry against numbers worked out by hand, and how Camera.Main follows the
 * state of the cameras. Each test starts a HeadlessHost, usually with a fixed screen size because
 * the aspect ratio and pixel positions depend on it, then creates its cameras with World.Create.
 * The geometry tests share MakeCamera, whose near plane of 0.5 and far plane of 100 go into some
 * of the expected values, so those must change together.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(HeadlessHost host, Vector3 pos, Vector3 lookAt, float fov = 60f, bool ortho = false, float size = 5f)
    {
        var cam = World.Create<Camera>("Cam");
        cam.Fov = fov;
        cam.Orthographic = ortho;
        cam.OrthoSize = size;
        cam.Near = 0.5f;
        cam.Far = 100f;
        cam.Node.Position = pos;
        cam.Node.LookAt(lookAt);
        return cam;
    }

    [Fact]
    public void Screen_ray_through_the_centre_and_corners()
    {
        using var host = HeadlessHost.Start(screen: new Vector2Int(1600, 900));
        var cam = MakeCamera(host, new Vector3(0, 0, -10), Vector3.Zero, fov: 30f);

        var centre = cam.ScreenRay(new Vector2(800, 450));
        AssertNear(Vector3.UnitZ, centre.Direction);
        // The ray starts on the near plane, not at the camera: -10 + 0.5 = -9.5.
        AssertNear(new Vector3(0, 0, -9.5f), centre.Origin);

        // top right: up by half the vertical field of view, right by the aspect-scaled tangent
        var corner = cam.ScreenRay(new Vector2(1600, 900));
        float t = MathF.Tan(15f * Mathx.Deg2Rad);
        AssertNear(Vector3.Normalize(new Vector3(t * 16f / 9f, t, 1f)), corner.Direction);
        // pixels count from the bottom left: pixel row 0 looks down
        Assert.True(cam.ScreenRay(new Vector2(800, 0)).Direction.Y < 0);
        Assert.True(cam.ScreenRay(new Vector2(0, 450)).Direction.X < 0);
    }

    [Theory]
    [InlineData(false, 100f, 700f)]
    [InlineData(false, 1500f, 20f)]
    [InlineData(true, 100f, 700f)]
    [InlineData(true, 1234f, 321f)]
    public void World_to_screen_inverts_the_screen_ray(bool ortho, float px, float py)
    {
        using var host = HeadlessHost.Start(screen: new Vector2Int(1600, 900));
        var cam = MakeCamera(host, new Vector3(3, 4, -20), new Vector3(1, 1, 0), ortho: ortho);
        var ray = cam.ScreenRay(new Vector2(px, py));
        // The point lies 12 units along the ray; projecting it has to give back the starting
        // pixel, within 0.05, for both kinds of projection.
        var s = cam.WorldToScreen(ray.GetPoint(12f));
        Assert.Equal(px, s.X, 0.05f);
        Assert.Equal(py, s.Y, 0.05f);
        Assert.True(s.Z > 0);
    }

    /// <summary>
    /// Extents are half sizes. The far plane is at z = -10 + 100 = 90, so a box at 95 spanning 94
    /// to 96 is out, while one at 89.5 reaches back to 88.5 and is in. The box at x = -13.4 ends at
    /// -12.4, which is outside even at its far face, where the left edge has widened to about
    /// -12.1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "in front", new Vector3(0, 0, 10), new Vector3(0.5f), true },
        { "behind", new Vector3(0, 0, -30), new Vector3(0.5f), false },
        { "far off to the left", new Vector3(-40, 0, 10), new Vector3(0.5f), false },
        { "straddling the left edge", new Vector3(-10.8f, 0, 10), new Vector3(1f), true },
        { "just outside the left edge", new Vector3(-13.4f, 0, 10), new Vector3(1f), false },
        { "beyond the far plane", new Vector3(0, 0, 95), new Vector3(1f), false },
        { "crossing the far plane", new Vector3(0, 0, 89.5f), new Vector3(1f), true },
        { "camera inside the box", new Vector3(0, 0, -10), new Vector3(2f), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Sees_counts_boxes_that_cross_a_side_as_inside(string what, Vector3 centre, Vector3 extents, bool seen)
    {
        using var host = HeadlessHost.Start(screen: new Vector2Int(1000, 1000));
        // square 60° view from z = −10: at z = 10 the left edge is at x = −11.55
        var cam = MakeCamera(host, new Vector3(0, 0, -10), Vector3.Zero, fov: 60f);
        Assert.True(seen == cam.Sees(new Bounds(centre, extents)), what);
    }

    [Fact]
    public void Orthographic_camera_sees_and_reports_its_world_rect()
    {
        using var host = HeadlessHost.Start(screen: new Vector2Int(1600, 900));
        var cam = MakeCamera(host, new Vector3(3, 2, -10), new Vector3(3, 2, 0), ortho: true, size: 4.5f);

        // OrthoSize is half the height: 4.5 gives 9 units high and, at 16:9, 16 wide, so the
        // rectangle round (3, 2) starts at (-5, -2.5).
        var r = cam.WorldRect;
        Assert.Equal(3 - 8f, r.X, 1e-3f);
        Assert.Equal(2 - 4.5f, r.Y, 1e-3f);
        Assert.Equal(16f, r.Width, 1e-3f);
        Assert.Equal(9f, r.Height, 1e-3f);

        // The right edge is at x = 11. A box from 9.9 to 11.1 crosses it, one that starts at 11.4
        // misses it, and the last one is behind the camera.
        Assert.True(cam.Sees(new Bounds(new Vector3(10.5f, 2, 0), new Vector3(0.6f))));
        Assert.False(cam.Sees(new Bounds(new Vector3(12f, 2, 0), new Vector3(0.6f))));
        Assert.False(cam.Sees(new Bounds(new Vector3(3, 2, -20), new Vector3(0.6f))));
    }

    [Fact]
    public void Main_is_the_first_enabled_main_camera_and_follows_activation()
    {
        using var host = HeadlessHost.Start();
        var a = World.Create<Camera>("A");
        var b = World.Create<Camera>("B");
        Assert.Null(Camera.Main);
        a.IsMain = b.IsMain = true;
        Assert.Same(a, Camera.Main);
        // Disabling takes the camera out of Camera.All as well, which is why one entry is left.
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
        Assert.Single(Camera.All);
        b.Node.SetActive(false);
        Assert.Null(Camera.Main);
        // The node is made active again first, so that the null below comes from destroying it and
        // not from its being inactive.
        b.Node.SetActive(true);
        World.Destroy(b.Node);
        host.Step();
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Aspect_comes_from_the_target_when_there_is_one()
    {
        using var host = HeadlessHost.Start(screen: new Vector2Int(1600, 900));
        var cam = World.Create<Camera>("Cam");
        Assert.Equal(16f / 9f, cam.Aspect, 1e-5f);
        cam.Target = new RenderTexture(256, 512);
        Assert.Equal(0.5f, cam.Aspect, 1e-5f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
