/*
 * Registers and builds a playable half-court from code. Build sets the global gravity and light,
 * places the camera, then adds court, basket, ball, figure and panel. Solid makes the visible
 * pieces, while separate shapes on the floor, glass, ring and ball give the physics something to
 * hit. RingCentre ties the parts together: ring, net and three-point arc are placed from it, and
 * BallDrop starts its ball above it.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Desktop.Sandbox;

/// <summary>
/// A stand-in scene until the game's own scenes exist: the right half of a court seen through the
/// telephoto side camera, a basket, a physics ball dropping on the ring with its sounds, an animated
/// figure and a small UI panel with a button.
/// </summary>
internal static class SandboxScene
{
    public const string Name = "Sandbox";

    // court: 28 × 15 m, baskets 1.575 m inside the end lines, rings at 3.05 m
    private const float HalfLength = 14f, HalfWidth = 7.5f, RingHeight = 3.05f;
    /// <summary>
    /// Works out to (12.425, 3.05, 0), with the court's centre at the origin and X running along
    /// its length.
    /// </summary>
    internal static readonly Vector3 RingCentre = new(HalfLength - 1.575f, RingHeight, 0f);

    public static void Register() => Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        // About three times real gravity, for quick bounces: the 2.4 m fall from BallDrop's start
        // to ring height takes roughly 0.4 s. Being global, the setting outlasts this scene.
        Physics.Gravity = new Vector3(0, -31f, 0);
        Lighting.Direction = new Vector3(0.25f, -1f, 0.35f);
        Lighting.Ambient = new Color(0.48f, 0.46f, 0.45f);
        Lighting.Intensity = 0.7f;
        Lighting.Vignette = 0.35f;

        var cam = World.Create<Camera>("Main Camera");
        cam.IsMain = true;
        cam.Fov = 13f;
        cam.Near = 1f;
        cam.Far = 200f;
        cam.ClearColor = new Color(0.05f, 0.05f, 0.07f);
        cam.Node.Position = new Vector3(6.5f, 6.2f, -44f);
        cam.Node.LookAt(new Vector3(6.5f, 1.9f, 0f));

        Court();
        Basket();
        Ball();
        var figure = StickFigure.Create("Figure", new Vector3(9.2f, 0f, -0.8f), 120f, new Color(0.98f, 0.57f, 0.21f), new Color(0.15f, 0.2f, 0.45f));
        StickFigure.Animate(figure);
        SandboxPanel.Create();
    }

    /// <summary>
    /// The position is local to the parent. The basket's root is left where it is created, so its
    /// pieces use court coordinates; moving that root would leave the arc and the ball's drop point
    /// behind.
    /// </summary>
    private static MeshView Solid(string name, Mesh mesh, Vector3 pos, Material mat, Node? parent = null)
    {
        var mv = World.Create<MeshView>(name, parent);
        mv.Mesh = mesh;
        mv.SharedMaterial = mat;
        mv.Node.LocalPosition = pos;
        return mv;
    }

    private static void Court()
    {
        var parquet = new Material("Parquet", Color.White, SandboxTextures.Parquet()) { TextureScale = new Vector2(6f, 3f) };
        Solid("Floor", Shapes3D.Plane(HalfLength * 2 + 4, HalfWidth * 2 + 3), Vector3.Zero, parquet);
        var floor = World.Create<BoxShape>("FloorPhysic");
        floor.Size = new Vector3(60f, 1f, 40f);
        // The box is 1 m thick, so a centre at -0.5 puts its top at 0, level with the visible
        // floor. It reaches well past the court to catch a ball that bounces away.
        floor.Node.Position = new Vector3(0, -0.5f, 0);
        floor.Surface = new Surface("Floor", bounce: 0.75f, friction: 0.4f);

        var line = new Material("Lines", new Color(0.97f, 0.97f, 0.95f)) { Unlit = true };
        // Flat layers need distinct heights or they flicker: floor at 0, lane at 0.002, lines at
        // 0.004.
        const float w = 0.06f, y = 0.004f;
        Solid("Sideline Near", Shapes3D.Plane(HalfLength * 2, w), new Vector3(0, y, -HalfWidth), line);
        Solid("Sideline Far", Shapes3D.Plane(HalfLength * 2, w), new Vector3(0, y, HalfWidth), line);
        Solid("End Line", Shapes3D.Plane(w, HalfWidth * 2), new Vector3(HalfLength, y, 0), line);
        Solid("Centre Line", Shapes3D.Plane(w, HalfWidth * 2), new Vector3(0, y, 0), line);

        // the lane, painted softly, with its free-throw line
        var lane = new Material("Lane", new Color(0.42f, 0.5f, 0.66f));
        Solid("Lane", Shapes3D.Plane(5.8f, 4.9f), new Vector3(HalfLength - 2.9f, 0.002f, 0), lane);
        Solid("Free Throw Line", Shapes3D.Plane(w, 4.9f), new Vector3(HalfLength - 5.8f, y, 0), line);

        // three-point arc as short flat segments round the ring
        const int segments = 40;
        for (int i = 0; i < segments; i++)
        {
            // Angles run from 90 to 270 degrees in steps of 4.5, the half circle on the
            // centre-court side of the ring, where the cosine is not positive.
            float a0 = MathF.PI * (0.5f + (float)i / segments), a1 = MathF.PI * (0.5f + (float)(i + 1) / segments);
            var p0 = RingCentre + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * 6.75f;
            var p1 = RingCentre + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * 6.75f;
            var mid = (p0 + p1) * 0.5f;
            // Drops pieces whose middle lies more than 6.6 m from the long axis. That removes
            // three at each end (the third has Z of about 6.615) and leaves 34.
            if (MathF.Abs(mid.Z) > HalfWidth - 0.9f) continue;
            // A piece is about 0.53 m long; the extra centimetre overlaps its neighbour and hides
            // gaps at the bends.
            var seg = Solid("Arc", Shapes3D.Plane(w, Vector3.Distance(p0, p1) + 0.01f), new Vector3(mid.X, y, mid.Z), line);
            var d = p1 - p0;
            // The strip is built along Z, so the yaw is measured from +Z: a step straight along +X
            // gives 90 degrees.
            seg.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        }

        // behind the far side line: boards, then dark stands
        var boards = new[] { new Color(0.85f, 0.2f, 0.2f), new Color(0.15f, 0.35f, 0.75f), new Color(0.95f, 0.75f, 0.15f), new Color(0.2f, 0.6f, 0.35f) };
        for (int i = 0; i < 8; i++)
        {
            var m = new Material("Board", boards[i % boards.Length]) { Unlit = true };
            // Boards are 3.9 m wide on a 4 m pitch, with centres from x = -12 to 16, leaving 0.1 m
            // gaps.
            Solid("Ad Board", Shapes3D.Box(new Vector3(3.9f, 0.9f, 0.1f)), new Vector3(-14f + 2f + i * 4f, 0.45f, HalfWidth + 1.4f), m);
        }
        var stands = new Material("Stands", new Color(0.12f, 0.13f, 0.17f));
        // Rows climb 0.55 m and recede 1.1 m. CrowdSprites repeats both steps and the count of 6,
        // so change them together or the fans leave their stands.
        for (int row = 0; row < 6; row++)
            Solid("Stand", Shapes3D.Box(new Vector3(40f, 0.5f, 1.2f)), new Vector3(0, 0.9f + row * 0.55f, HalfWidth + 2.5f + row * 1.1f), stands);
        CrowdSprites();
    }

    private static void CrowdSprites()
    {
        var head = Sprite.Whole(SandboxTextures.Fan(), 64f);
        // The fixed seed gives the same crowd on every build. The draws come in the order
        // brightness, hue, sideways shift, so adding or moving one changes the whole crowd.
        var rng = new Random(11);
        for (int row = 0; row < 6; row++)
            for (int i = 0; i < 46; i++)
            {
                var sv = World.Create<SpriteView>("Fan");
                sv.Sprite = head;
                // rows fade upwards into the dark
                float light = (0.62f - row * 0.08f) * (0.7f + 0.3f * (float)rng.NextDouble());
                // Brightness falls from 0.43 to 0.62 in the first row to 0.15 to 0.22 in the last.
                sv.Color = Color.FromHsv((float)rng.NextDouble(), 0.5f, light);
                sv.Node.LocalPosition = new Vector3(-18f + i * 0.8f + (float)rng.NextDouble() * 0.3f, 1.45f + row * 0.55f, HalfWidth + 2.3f + row * 1.1f);
                // Rows farther back get a lower order, so nearer fans are drawn over them.
                sv.SortOrder = -row;
            }
    }

    private static void Basket()
    {
        var steel = new Material("Steel", new Color(0.55f, 0.57f, 0.6f));
        var glass = new Material("Board", new Color(0.92f, 0.95f, 1f, 0.55f)) { Transparent = true, DoubleSided = true };
        var orange = new Material("Ring", new Color(0.95f, 0.42f, 0.1f));
        var frame = new Material("Board Frame", Color.White) { Unlit = true };

        var root = World.Create("Basket");
        float boardX = HalfLength - 1.2f;
        Solid("Post", Shapes3D.Box(new Vector3(0.25f, 3.6f, 0.25f)), new Vector3(HalfLength + 1.0f, 1.8f, 0), steel, root);
        Solid("Arm", Shapes3D.Box(new Vector3(2.1f, 0.16f, 0.16f)), new Vector3(boardX + 1.1f, 3.35f, 0), steel, root);
        var board = Solid("Glass", Shapes3D.Box(new Vector3(0.04f, 1.05f, 1.8f)), new Vector3(boardX, 2.9f + 0.525f, 0), glass, root);
        var boardShape = board.Node.Add<BoxShape>();
        // Collision size repeats the glass mesh's size; if they differ, the ball bounces off empty
        // air or sinks into the board.
        boardShape.Size = new Vector3(0.04f, 1.05f, 1.8f);
        boardShape.Surface = new Surface("Board", bounce: 0.55f, friction: 0.4f);
        // Thicker than the glass and shifted towards the court, so its face stands 0.015 m in
        // front of it.
        Solid("Board Square", Shapes3D.Box(new Vector3(0.05f, 0.45f, 0.59f)), new Vector3(boardX - 0.01f, RingHeight + 0.25f, 0), frame, root)
            .SharedMaterial = new Material("Square", new Color(1, 1, 1, 0.9f)) { Transparent = true, Unlit = true };
        // BallDrop plays the rim sound when the contact's other name is "Ring". The node and its
        // surface both carry that name, so renaming them can turn the sound into a floor bounce.
        var ring = Solid("Ring", Shapes3D.Torus(0.225f, 0.018f, 36, 10), RingCentre, orange, root);
        var rim = ring.Node.Add<RingShape>();
        rim.Radius = 0.225f;
        rim.TubeRadius = 0.018f;
        rim.Surface = new Surface("Ring", bounce: 0.45f, friction: 0.4f);
        Solid("Ring Arm", Shapes3D.Box(new Vector3(0.16f, 0.03f, 0.1f)), new Vector3(boardX - 0.08f, RingHeight, 0), orange, root);

        var net = new Material("Net", Color.White, SandboxTextures.Net()) { Transparent = true, DoubleSided = true, TextureScale = new Vector2(1f, 1f) };
        // The net's top radius equals the ring's. It gets no shape, so the ball falls through it.
        Solid("Net", NetMesh(0.225f, 0.14f, 0.42f), RingCentre - new Vector3(0, 0.01f, 0), net, root);
    }

    /// <summary>An open cone hanging from the ring.</summary>
    private static Mesh NetMesh(float top, float bottom, float height)
    {
        var b = new MeshBuilder();
        const int seg = 24;
        // 24 sides need 25 columns: the last lies on the first but has u = 6 instead of 0, so the
        // texture doesn't run backwards across the closing side.
        for (int j = 0; j <= seg; j++)
        {
            float a = MathF.PI * 2 * j / seg, c = MathF.Cos(a), s = MathF.Sin(a);
            var n = Vector3.Normalize(new Vector3(c, (top - bottom) / height, s));
            b.AddVertex(new Vector3(c * top, 0, s * top), n, new Vector2(j / (float)seg * 6f, 1));
            b.AddVertex(new Vector3(c * bottom, -height, s * bottom), n, new Vector2(j / (float)seg * 6f, 0));
        }
        for (int j = 0; j < seg; j++)
        {
            // Column j owns vertex 2j at the top and 2j + 1 at the bottom. The last side, j = 23,
            // uses 46 to 49, the end of the 50 vertices.
            int i = j * 2;
            b.AddTriangleOutward(i, i + 2, i + 1);
            b.AddTriangleOutward(i + 1, i + 2, i + 3);
        }
        return b.ToMesh("Net");
    }

    private static void Ball()
    {
        var node = World.Create("Ball");
        var body = node.Add<Body>();
        body.Mass = 0.6f;
        body.Drag = 0.1f;
        body.AngularDrag = 0.5f;
        body.Interpolate = true;
        var shape = node.Add<SphereShape>();
        // The same 0.12 m as the mesh below, so the visible ball touches what it hits.
        shape.Radius = 0.12f;
        shape.Surface = new Surface("Ball", bounce: 0.75f, friction: 0.4f);
        // BallDrop fetches the Body from this node in OnWake and does nothing in Drop without it,
        // so the Body is added first.
        var ball = node.Add<BallDrop>();
        ball.Bounce = SandboxSounds.Bounce();
        ball.Rim = SandboxSounds.Rim();
        var mv = ball.Node.Add<MeshView>();
        mv.Mesh = Shapes3D.Sphere(0.12f, 20, 14);
        mv.SharedMaterial = new Material("Ball", Color.White, SandboxTextures.Ball());
        // Must sit on the ball's own node, where Drop finds and clears it; otherwise a streak
        // would join the old place to the new one.
        var trail = ball.Node.Add<TrailView>();
        trail.Lifetime = 0.35f;
        trail.Width = 0.16f;
        trail.StartColor = new Color(1f, 0.8f, 0.5f, 0.45f);
        trail.EndColor = new Color(1f, 0.8f, 0.5f, 0f);
    }
}
