/*
 * Checks what the renderer puts into a RenderList: which items each camera's pass holds, in what
 * order, and with which transforms. Most tests place views and a camera with World.Create, call
 * host.Step, and then read host.Backend.LastFrame, the list of the frame just drawn; the
 * allocation test calls RenderSystem.Build on its own list instead. Items is one flat list shared
 * by the passes, each of which refers to its part by first index and count, so Names reads a pass
 * as a slice.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Rendering;

public class RenderListTests
{
    /// <summary>
    /// At z = -10 and facing +z, so an object's depth is its z plus 10 and the visible range runs
    /// from z = -9.5 to 90. The tests work out draw order from this.
    /// </summary>
    private static Camera LookingAlongZ(string name = "Cam")
    {
        var cam = World.Create<Camera>(name);
        cam.Fov = 40f;
        cam.Near = 0.5f;
        cam.Far = 100f;
        cam.Node.Position = new Vector3(0, 0, -10);
        return cam;
    }

    private static MeshView Box(string name, Vector3 pos, Material? mat = null)
    {
        var mv = World.Create<MeshView>(name);
        mv.Mesh = Shapes3D.Box(1f);
        mv.SharedMaterial = mat;
        mv.Node.Position = pos;
        return mv;
    }

    private static string[] Names(RenderList list, int pass = 0)
    {
        var p = list.Passes[pass];
        var names = new string[p.ItemCount];
        for (int i = 0; i < p.ItemCount; i++) names[i] = list.Items[p.FirstItem + i].Renderer.Name;
        return names;
    }

    [Fact]
    public void Culls_and_orders_opaque_near_to_far_then_transparent_far_to_near()
    {
        using var host = HeadlessHost.Start();
        LookingAlongZ();
        var glass = new Material("Glass", new Color(1, 1, 1, 0.5f)) { Transparent = true };
        Box("Far", new Vector3(0, 0, 20));
        Box("Near", new Vector3(0, 0, 0));
        Box("Mid", new Vector3(0.5f, 0, 8));
        Box("Glass Near", new Vector3(0, 1, 2), glass);
        Box("Glass Far", new Vector3(0, 1, 15), glass);
        // This and the next four must not be drawn: behind the camera, far outside its view,
        // disabled, on an inactive node, and without a mesh.
        Box("Behind", new Vector3(0, 0, -30));
        Box("Aside", new Vector3(60, 0, 5));
        Box("Disabled", new Vector3(0, 0, 5)).Enabled = false;
        Box("Inactive", new Vector3(0, 0, 5)).Node.SetActive(false);
        World.Create<MeshView>("No Mesh").Node.Position = new Vector3(0, 0, 5);

        host.Step();

        var list = host.Backend.LastFrame!;
        Assert.Single(list.Passes);
        // Depths are 10, 18 and 30 for the opaque boxes, then 25 and 12 for the glass ones, which
        // blend correctly only from back to front.
        Assert.Equal(new[] { "Near", "Mid", "Far", "Glass Far", "Glass Near" }, Names(list));
        Assert.Equal(3, list.Passes[0].OpaqueCount);
        Assert.Equal(new[] { 5 }, host.Backend.PassItemCounts);
    }

    [Fact]
    public void Queue_and_sort_order_come_before_depth()
    {
        using var host = HeadlessHost.Start();
        LookingAlongZ();
        // Above the queue of a box without a material, so this box is drawn last although it is
        // nearest.
        var late = new Material("Late", Color.White) { RenderQueue = 2450 };
        Box("Near Late", new Vector3(0, 0, 0), late);
        Box("Far", new Vector3(0, 0, 20));
        var ordered = Box("Far Ordered", new Vector3(1, 0, 30));
        ordered.SortOrder = -1;

        host.Step();

        Assert.Equal(new[] { "Far Ordered", "Far", "Near Late" }, Names(host.Backend.LastFrame!));
    }

    [Fact]
    public void Target_cameras_draw_first_and_read_back_their_clear_colour()
    {
        using var host = HeadlessHost.Start();
        var screen = LookingAlongZ("Screen");
        // By Order alone the screen camera would go first; having a target outranks it, so the
        // texture is filled before the screen pass can use it.
        screen.Order = -5;
        var mirror = LookingAlongZ("Mirror");
        mirror.Order = 10;
        mirror.Target = new RenderTexture(8, 4);
        mirror.ClearColor = new Color(0.2f, 0.4f, 0.6f);
        // Bit 3 admits layer 3 only, so this pass gets Both and not Only Screen.
        mirror.CullingMask = 1 << 3;
        var onlyScreen = Box("Only Screen", Vector3.Zero);
        var both = Box("Both", new Vector3(0, 0, 3));
        both.Node.Layer = 3;
        onlyScreen.Node.Layer = 0;

        host.Step();

        var list = host.Backend.LastFrame!;
        Assert.Same(mirror, list.Passes[0].Camera);
        Assert.Same(screen, list.Passes[1].Camera);
        Assert.Equal(new[] { "Both" }, Names(list, 0));
        Assert.Equal(new[] { "Only Screen", "Both" }, Names(list, 1));

        var pixels = mirror.Target.ReadPixels();
        Assert.Equal((8, 4), (pixels.Width, pixels.Height));
        // Every pixel has the clear colour even though the pass holds a box: the headless backend
        // fills the target and draws no geometry.
        Assert.All(pixels.Pixels, p => Assert.Equal(new Color(0.2f, 0.4f, 0.6f).ToColor32(), p));
    }

    [Fact]
    public void Skinned_vertices_follow_their_bone_from_the_bind_pose()
    {
        using var host = HeadlessHost.Start();
        LookingAlongZ();
        var root = World.Create("Body");
        root.Position = new Vector3(1, 0, 0);
        var hip = World.Create("Hip", root);
        hip.LocalPosition = new Vector3(0, 1, 0);
        var knee = World.Create("Knee", hip);
        knee.LocalPosition = new Vector3(0, -0.5f, 0);

        var mesh = Shapes3D.Box(0.1f);
        // One bone index per vertex, and a new array is all zeros, so the whole mesh hangs on
        // Bones[0], the hip.
        mesh.Bone = new byte[mesh.VertexCount];
        var body = root.Add<SkinnedView>();
        body.SharedMesh = mesh;
        body.Bones = new Node?[] { hip, knee };
        // Takes the pose of this moment as the rest pose, so it has to come after the nodes are
        // placed and before any of them moves.
        body.Bind();

        // a point of the mesh at the knee, in mesh (body) space
        var atKnee = new Vector3(0, 0.5f, 0) + new Vector3(0, -0.2f, 0);
        hip.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        root.Position = new Vector3(2, 0, 0);
        host.Step();

        var item = host.Backend.LastFrame!.Items[0];
        Assert.Equal(DrawKind.Skinned, item.Kind);
        Assert.Equal(2, item.Bones!.Length);
        // the hip turned 90° about z: the knee, half a metre below it, swings to the hip's +x side
        var moved = Vector3.Transform(atKnee, item.Bones[1]);
        // The root's move puts the hip at (2, 1, 0). The turn takes (0, -0.5, 0) to (0.5, 0, 0),
        // and the point 0.2 below the knee ends another 0.2 along x, at (2.7, 1, 0).
        var expectedKnee = new Vector3(2, 1, 0) + new Vector3(0.5f, 0, 0);
        Assert.True(Vector3.Distance(expectedKnee + new Vector3(0.2f, 0, 0), moved) < 1e-4f, $"got {moved}");
        // the body moved with its root, so bone 0's vertices moved too
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), Vector3.Transform(new Vector3(0, 1, 0), item.Bones[0])) < 1e-4f);
        Assert.True(body.Bounds.Contains(Vector3.Transform(mesh.Vertices[0], item.Bones[1])));
    }

    [Fact]
    public void A_renderers_own_material_leaves_the_shared_one_alone()
    {
        using var host = HeadlessHost.Start();
        var shared = new Material("Kit", Color.White) { TextureScale = new Vector2(2, 2) };
        var a = Box("A", Vector3.Zero, shared);
        var b = Box("B", Vector3.One, shared);

        // The first read makes a copy for this view alone and puts it in place of the shared one,
        // so SharedMaterial returns the copy from then on.
        var own = a.Material;
        own.Color = Color.Red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(new Vector2(2, 2), own.TextureScale);

        // assigning a new shared material drops the old copy
        var other = new Material("Other", Color.Blue);
        a.SharedMaterial = other;
        Assert.NotSame(other, a.Material);
        Assert.Equal(Color.Blue, other.Color);

        // a clone starts from the same material and makes its own copy on first use
        var copy = World.Clone(b.Node).Get<MeshView>()!;
        Assert.Same(shared, copy.SharedMaterial);
        copy.Material.Color = Color.Green;
        Assert.Equal(Color.White, b.SharedMaterial!.Color);
    }

    [Fact]
    public void Sprites_are_unit_quads_of_their_world_size_and_can_face_the_camera()
    {
        using var host = HeadlessHost.Start();
        var cam = LookingAlongZ();
        cam.Node.Position = new Vector3(0, 10, -10);
        cam.Node.LookAt(Vector3.Zero);
        var tex = new Texture(200, 100);
        var sv = World.Create<SpriteView>("Sprite");
        sv.Sprite = new Sprite(tex, new Rect(0, 0, 100, 100), new Vector2(0.5f, 0f), 50f);
        sv.FlipX = true;

        host.Step();
        var item = host.Backend.LastFrame!.Items[0];
        Assert.Equal(DrawKind.Sprite, item.Kind);
        // pivot bottom centre, 2 × 2 world units
        AssertNear(new Vector3(-1, 0, 0), Vector3.Transform(Vector3.Zero, item.World));
        AssertNear(new Vector3(1, 2, 0), Vector3.Transform(new Vector3(1, 1, 0), item.World));
        // The sprite covers the left half of the texture, u from 0 to 0.5. Flipping starts at 0.5
        // with a negative width, so the quad itself stays as it is.
        Assert.Equal(new Rect(0.5f, 0, -0.5f, 1), item.Uv);
        Assert.True(item.Transparent);

        sv.FaceCamera = true;
        host.Step();
        item = host.Backend.LastFrame!.Items[0];
        // Subtracting two transformed points drops the translation and leaves the quad's up edge.
        // The camera looks down at 45°, so its up differs from the world's and a sprite that did
        // not turn would fail.
        var up = Vector3.Transform(new Vector3(0, 1, 0), item.World) - Vector3.Transform(Vector3.Zero, item.World);
        AssertNear(Vector3.Normalize(cam.Node.Up) * 2f, up);
    }

    [Fact]
    public void Trails_keep_points_for_their_lifetime_and_fade_towards_the_tail()
    {
        using var host = HeadlessHost.Start();
        LookingAlongZ();
        var trail = World.Create<TrailView>("Trail");
        trail.Lifetime = 0.5f;
        trail.StartColor = Color.White;
        trail.EndColor = Color.White.WithAlpha(0);
        // One second of frames is twice the lifetime, so the early points have expired by the end.
        for (int i = 0; i < 60; i++)
        {
            trail.Node.Position = new Vector3(i * 0.1f, 0, 0);
            host.Step();
        }
        // 0.5 s at 60 frames a second, plus the head at the node
        Assert.InRange(trail.PointCount, 29, 31);
        var list = host.Backend.LastFrame!;
        var item = list.Items[0];
        Assert.Equal(DrawKind.Trail, item.Kind);
        var oldest = list.TrailPoints[item.FirstPoint];
        var newest = list.TrailPoints[item.FirstPoint + item.PointCount - 1];
        Assert.True(oldest.Color.A < 0.1f);
        Assert.Equal(1f, newest.Color.A, 1e-4f);
        AssertNear(trail.Node.Position, newest.Position);

        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        trail.Node.SetActive(false);
        host.Step();
        Assert.Empty(host.Backend.LastFrame!.TrailPoints);
    }

    [Fact]
    public void Building_the_list_allocates_nothing_in_steady_state()
    {
        using var host = HeadlessHost.Start();
        LookingAlongZ();
        var glass = new Material("Glass", Color.White) { Transparent = true };
        for (int i = 0; i < 50; i++) Box("Box" + i, new Vector3(i % 10 - 5, i / 10 - 2, i), i % 3 == 0 ? glass : null);
        var sv = World.Create<SpriteView>("Sprite");
        sv.Sprite = Sprite.Whole(new Texture(4, 4));
        sv.FaceCamera = true;
        var trail = World.Create<TrailView>("Trail");
        var root = World.Create("Body");
        var bone = World.Create("Bone", root);
        var skin = root.Add<SkinnedView>();
        skin.SharedMesh = Shapes3D.Box();
        skin.SharedMesh.Bone = new byte[skin.SharedMesh.VertexCount];
        skin.Bones = new Node?[] { bone };
        Overlay.Quad(new Rect(0, 0, 10, 10), Color.White);

        var list = new RenderList();
        // Warm-up frames let the lists and the trail grow to their full size, so that only
        // repeated allocation shows in the count that follows.
        for (int i = 0; i < 200; i++) Frame(list, trail, bone, i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Frame(list, trail, bone, i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // An empty list would allocate nothing either, so make sure there was work to do.
        Assert.True(list.Items.Count > 40);
    }

    private static void Frame(RenderList list, TrailView trail, Node bone, int i)
    {
        trail.Node.Position = new Vector3(MathF.Sin(i * 0.1f), 0, 0);
        bone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.01f);
        // No host.Step runs here, so the clock is moved by hand; the trail needs it to age its
        // points.
        Time.FrameCount++;
        Time.Now += 1f / 60f;
        list.Clear();
        RenderSystem.Build(list);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
