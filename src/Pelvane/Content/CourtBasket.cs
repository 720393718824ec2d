using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Colours of one court's basket hardware.</summary>
public sealed record BasketStyle(Color Pole, Color Padding, Color Ring, Color Net);

/// <summary>
/// A basket: pole and arm behind the end line, the glass board, and the swinging top (ring and net)
/// pivoting on the board's front. The ring's collider stays put so the physics is the same every swing.
/// </summary>
public static class CourtBasket
{
    public const float BoardX = 12.92f, BoardThickness = 0.04f, BoardBottom = 2.9f, BoardHeight = 1.2f, BoardWidth = 1.8f;
    public const float PoleX = 14.6f, NetDepth = 0.6f, NetBottomRadius = 0.25f, RingTube = 0.02f;

    /// <summary>Builds the basket at x = side × 12.4 (side −1 or +1) under parent; returns its root.</summary>
    public static Node Build(Node parent, string name, float side, BasketStyle style)
    {
        var root = World.Create(name, parent);
        var basket = root.Add<Basket>();
        float bx = side * Game.BASKETX;
        var poleMat = new Material("Pole", style.Pole);
        var padMat = new Material("Padding", style.Padding);

        Solid("Pole", root, Shapes3D.Box(new Vector3(0.28f, 3.9f, 0.28f)), new Vector3(side * PoleX, 1.95f, 0f), poleMat);
        Solid("Pole Padding", root, Shapes3D.Box(new Vector3(0.4f, 1.8f, 0.4f)), new Vector3(side * PoleX, 0.9f, 0f), padMat);
        Solid("Base", root, Shapes3D.Box(new Vector3(1.4f, 0.35f, 1.1f)), new Vector3(side * (PoleX + 0.35f), 0.175f, 0f), padMat);
        float armFrom = PoleX, armTo = BoardX + BoardThickness;
        Solid("Arm", root, Shapes3D.Box(new Vector3(armFrom - armTo, 0.14f, 0.14f)), new Vector3(side * (armFrom + armTo) * 0.5f, 3.55f, 0f), poleMat);
        Solid("Brace", root, Shapes3D.Box(new Vector3(armFrom - armTo, 0.08f, 0.08f)), new Vector3(side * (armFrom + armTo) * 0.5f, 3.05f, 0f), poleMat);

        // the glass, with its frame and the shooter's square, facing the court
        var glass = World.Create("Glass", root);
        glass.Position = new Vector3(side * BoardX, BoardBottom + BoardHeight * 0.5f, 0f);
        var gs = glass.Add<BoxShape>();
        gs.Size = new Vector3(BoardThickness, BoardHeight, BoardWidth);
        gs.Surface = MatchScene.BoardSurface;
        var face = World.Create<MeshView>("GlassFace", glass);
        face.Mesh = Shapes3D.Quad(BoardWidth, BoardHeight);
        face.SharedMaterial = new Material("Backboard", Color.White, CourtTextures.Backboard()) { Transparent = true, DoubleSided = true, Unlit = true };
        // the quad faces −z; turn it to face the court along ∓x
        face.Node.LocalRotation = Euler.ToQuaternion(0f, side > 0 ? -90f : 90f, 0f);
        face.Node.LocalPosition = new Vector3(-side * BoardThickness * 0.5f, 0f, 0f);
        var edge = new Material("Board Edge", new Color(0.85f, 0.87f, 0.9f));
        Solid("Board Edge", glass, Shapes3D.Box(new Vector3(BoardThickness * 0.8f, BoardHeight, BoardWidth)), Vector3.Zero, edge).SharedMaterial =
            new Material("Board Back", new Color(0.75f, 0.8f, 0.86f, 0.35f)) { Transparent = true };

        // the swinging top pivots on the board's front edge at ring height
        var top = World.Create("BasketTop", root);
        top.Position = new Vector3(side * (BoardX - BoardThickness * 0.5f), Game.BASKETY, 0f);
        basket.basketTop = top;
        float ringLocal = -side * (BoardX - BoardThickness * 0.5f - Game.BASKETX);
        var ringMat = new Material("Ring", style.Ring);
        Solid("RingView", top, Shapes3D.Torus(Game.BASKETRING_R, RingTube, 40, 10), new Vector3(ringLocal, 0f, 0f), ringMat);
        float bracketLen = MathF.Abs(ringLocal) - Game.BASKETRING_R;
        Solid("RingBracket", top, Shapes3D.Box(new Vector3(bracketLen + 0.02f, 0.04f, 0.16f)), new Vector3(-side * (bracketLen * 0.5f), -0.01f, 0f), ringMat);
        var net = World.Create<MeshView>("Net", top);
        net.Mesh = NetMesh(Game.BASKETRING_R - 0.01f, NetBottomRadius, NetDepth);
        net.SharedMaterial = new Material("Net", style.Net, CourtTextures.Net()) { Transparent = true, DoubleSided = true, TextureScale = new Vector2(1f, 1f) };
        net.Node.LocalPosition = new Vector3(ringLocal, -0.01f, 0f);

        var ring = World.Create("Ring", root);
        ring.Position = new Vector3(bx, Game.BASKETY, 0f);
        var rs = ring.Add<RingShape>();
        rs.Radius = Game.BASKETRING_R;
        rs.TubeRadius = RingTube;
        rs.Surface = MatchScene.RingSurface;
        basket.ring = ring;
        return root;
    }

    internal static MeshView Solid(string name, Node parent, Mesh mesh, Vector3 localPos, Material mat)
    {
        var mv = World.Create<MeshView>(name, parent);
        mv.Mesh = mesh;
        mv.SharedMaterial = mat;
        mv.Node.LocalPosition = localPos;
        return mv;
    }

    /// <summary>An open cone hanging from the ring, narrowing to the bottom.</summary>
    public static Mesh NetMesh(float top, float bottom, float height)
    {
        var b = new MeshBuilder();
        const int Seg = 24, Rows = 4;
        for (int r = 0; r <= Rows; r++)
        {
            float t = (float)r / Rows;
            // cords bow inwards a little below the rim
            float radius = top + (bottom - top) * MathF.Sqrt(t);
            for (int j = 0; j <= Seg; j++)
            {
                float a = MathF.PI * 2 * j / Seg, c = MathF.Cos(a), s = MathF.Sin(a);
                var n = Vector3.Normalize(new Vector3(c, (top - bottom) / height, s));
                b.AddVertex(new Vector3(c * radius, -height * t, s * radius), n, new Vector2(j / (float)Seg * 6f, (1f - t) * 2f));
            }
        }
        int cols = Seg + 1;
        for (int r = 0; r < Rows; r++)
            for (int j = 0; j < Seg; j++)
            {
                int i = r * cols + j;
                b.AddTriangleOutward(i, i + 1, i + cols);
                b.AddTriangleOutward(i + 1, i + cols + 1, i + cols);
            }
        return b.ToMesh("Net");
    }
}
