/*
 * Builds the arena as two sibling nodes under the given parent: a location node that carries the
 * floor sprite, and an object node that holds baskets, logo, boards, stands and lamps. The floor
 * picture is not painted here; a delegate left on the location does that when it is called. The
 * stands are merged into one mesh, while each fan is a sprite of its own, recorded in three
 * parallel lists that end up in the crowd's bobbing component. Shade, Surround and FloorMaterial
 * hold no state, and the graveyard court uses the last two as well.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Court variant 1: the arena. Parquet, boards, stands with a crowd rising into the dark.</summary>
public static class CourtArena
{
    /// <summary>The arena; <paramref name="floorPicture"/> gives its floor picture (painted in the home colour when none is given).</summary>
    public static void Build(Node locations, Color home, Game game, Func<Texture>? floorPicture = null)
    {
        // The default is settled before the paintFloor lambda captures the parameter, so the
        // lambda has a picture source even when the caller gave none.
        floorPicture ??= () => CourtTextures.ArenaFloor(home);
        var locNode = World.Create("Location1", locations);
        var loc = locNode.Add<Location>();
        loc.no = 1;
        loc.light = new CourtLight(Vector3.Normalize(new Vector3(0.15f, -1f, 0.35f)), new Color(1f, 0.95f, 0.86f), 0.7f,
            new Color(0.5f, 0.47f, 0.45f), 0.4f, new Color(0.02f, 0.02f, 0.03f));
        var floor = locNode.Add<SpriteView>();
        loc.paintFloor = () => CourtTextures.FloorSprite(floorPicture());
        floor.SharedMaterial = FloorMaterial();
        // Turning this node lays the sprite, which is upright by default, flat on the ground. The
        // field objects hang from the parent and not from this node, so they stay upright.
        locNode.Rotation = Euler.ToQuaternion(90f, 0f, 0f);

        var objects = World.Create("FieldObjects1", locations);
        loc.FieldObjects = objects;
        var style = new BasketStyle(new Color(0.2f, 0.22f, 0.26f), Shade(home, 0.75f), new Color(0.95f, 0.4f, 0.08f), Color.White);
        loc.BasketLeft = CourtBasket.Build(objects, "BasketLeft", -1f, style);
        loc.BasketRight = CourtBasket.Build(objects, "BasketRight", 1f, style);

        // the home logo at centre court, painted just above the floor
        var logo = World.Create<SpriteView>("LogoField", objects);
        logo.Node.Position = new Vector3(0f, 0.006f, 0f);
        logo.Node.Rotation = Euler.ToQuaternion(90f, 0f, 0f);
        logo.SortOrder = 2;
        game.logoField = logo;

        Surround(objects, new Color(0.16f, 0.13f, 0.11f));
        Boards(objects);
        Stands(objects);
        Lights(objects);
    }

    /// <summary>The floor tiles: opaque, lit, cut from one picture.</summary>
    public static Material FloorMaterial() => new("Floor", Color.White) { Shader = "Sprites/Default" };

    /// <summary>
    /// Keeps the hue, caps the saturation at 0.8 and replaces the brightness. Pure red with v =
    /// 0.75 becomes (0.75, 0.15, 0.15), so a glaring home colour is toned down, and a dark one is
    /// raised to the same brightness.
    /// </summary>
    internal static Color Shade(Color c, float v)
    {
        c.ToHsv(out float h, out float s, out _);
        return Color.FromHsv(h, MathF.Min(s, 0.8f), v);
    }

    /// <summary>Dark ground beyond the floor picture so the court does not float.</summary>
    internal static void Surround(Node parent, Color color)
    {
        // The plane lies 0.02 below the ground level so that it does not fight with the floor
        // picture for the same depth.
        CourtBasket.Solid("Surround", parent, Shapes3D.Plane(140f, 90f), new Vector3(0f, -0.02f, 20f), new Material("Surround", color));
    }

    private static void Boards(Node parent)
    {
        var boards = World.Create("Bandes", parent);
        var mats = new Material[CourtTextures.AdCount];
        for (int i = 0; i < mats.Length; i++)
            mats[i] = new Material("Bande" + i, Color.White, CourtTextures.AdBoard(i)) { TextureScale = new Vector2(1f, 0.5f), Unlit = true };
        // along the far side
        for (int i = 0; i < 11; i++)
        {
            // Eleven boards at x = -20 to 20 in steps of 4. Each frame is 4 wide, so they meet
            // edge to edge and cover -22 to 22.
            float x = -20f + i * 4f;
            Board(boards, "Bande", new Vector3(x, 0.5f, 10.5f), 0f, mats[i % mats.Length]);
        }
        // behind both ends
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 5; i++)
                Board(boards, "Bande", new Vector3(side * 16.5f, 0.5f, -8f + i * 4f), side * 90f, mats[(i + 2) % mats.Length]);
    }

    /// <summary>
    /// One material shared by the frames of every board, so a change to it shows on all of them.
    /// </summary>
    private static readonly Material boardFrame = new("Board Frame", new Color(0.08f, 0.08f, 0.1f));

    private static void Board(Node parent, string name, Vector3 at, float yaw, Material mat)
    {
        var node = World.Create(name, parent);
        node.Position = at;
        node.Rotation = Euler.ToQuaternion(0f, yaw, 0f);
        var mv = node.Add<MeshView>();
        mv.Mesh = Shapes3D.Quad(3.96f, 1f);
        mv.SharedMaterial = mat;
        // The frame's front lies at local z = 0.005, just behind the picture at 0, so the two
        // surfaces do not flicker. The collider added below is centred on the picture instead.
        CourtBasket.Solid("Frame", node, Shapes3D.Box(new Vector3(4f, 1.04f, 0.12f)), new Vector3(0f, 0f, 0.065f), boardFrame);
        var shape = node.Add<BoxShape>();
        shape.Size = new Vector3(3.96f, 1f, 0.12f);
        shape.Surface = MatchScene.BandeSurface;
        node.Add<Bande>();
    }

    private static void Stands(Node parent)
    {
        var stands = World.Create("Stands", parent);
        var tier = new MeshBuilder();
        var box = Shapes3D.Box(1f);
        const int Rows = 10;
        for (int r = 0; r < Rows; r++)
        {
            float y = 0.35f + r * 0.55f, z = 11.4f + r * 0.8f;
            float v = 0.2f - r * 0.016f;
            // The box reaches from y = -0.2 up to y, so each step is solid down past the ground
            // and shows no gap. For row 0, y is 0.35: height 0.55, centre 0.075. Row shades go
            // into the mesh, which lets the whole stand share one white material.
            tier.Append(box, Matrix4x4.CreateScale(48f, y + 0.2f, 0.8f) * Matrix4x4.CreateTranslation(0f, (y - 0.2f) * 0.5f, z),
                new Color(v, v * 0.95f, v * 1.1f).ToColor32());
        }
        // the end stands, seen at the corners of the picture
        for (int side = -1; side <= 1; side += 2)
            for (int r = 0; r < 6; r++)
            {
                float y = 0.35f + r * 0.55f, x = side * (17.6f + r * 0.8f);
                float v = 0.18f - r * 0.02f;
                tier.Append(box, Matrix4x4.CreateScale(0.8f, y + 0.2f, 22f) * Matrix4x4.CreateTranslation(x, (y - 0.2f) * 0.5f, 0f),
                    new Color(v, v * 0.95f, v * 1.1f).ToColor32());
            }
        var wall = new Color(0.04f, 0.04f, 0.06f).ToColor32();
        tier.Append(box, Matrix4x4.CreateScale(60f, 12f, 0.5f) * Matrix4x4.CreateTranslation(0f, 6f, 18.2f), wall);
        CourtBasket.Solid("Tiers", stands, tier.ToMesh("Tiers"), Vector3.Zero, new Material("Stands", Color.White));

        var fanSprite = Sprite.Whole(CourtTextures.Fan(), 32f / 0.55f);
        var fans = new List<Node>();
        var rest = new List<Vector3>();
        var phase = new List<float>();
        // One counter runs through the far and the end stands, so that seats do not repeat each
        // other's hash inputs.
        int seed = 1;
        for (int r = 0; r < Rows; r++)
        {
            float y = 0.35f + r * 0.55f, z = 11.4f + r * 0.8f;
            for (float x = -24f; x <= 24f; x += 0.52f)
            {
                // Must come before the empty-seat test: if only seated fans advanced the seed, the
                // first empty seat would repeat its hash for each seat after it and leave them
                // empty too.
                seed++;
                if (CourtTextures.Hash(seed * 5) < 0.12f) continue; // empty seats
                float jx = (CourtTextures.Hash(seed * 3) - 0.5f) * 0.25f;
                AddFan(stands, fanSprite, new Vector3(x + jx, y + 0.22f, z), r, seed, fans, rest, phase);
            }
        }
        for (int side = -1; side <= 1; side += 2)
            for (int r = 0; r < 6; r++)
            {
                float y = 0.35f + r * 0.55f, x = side * (17.6f + r * 0.8f);
                for (float z = -10f; z <= 10f; z += 0.62f)
                {
                    seed++;
                    if (CourtTextures.Hash(seed * 5) < 0.15f) continue;
                    AddFan(stands, fanSprite, new Vector3(x, y + 0.22f, z), r, seed, fans, rest, phase);
                }
            }
        // The three arrays are parallel: index i is the same fan in each, because AddFan appends
        // to all of them together.
        var bob = stands.Add<CrowdBob>();
        bob.fans = fans.ToArray();
        bob.rest = rest.ToArray();
        bob.phase = phase.ToArray();
    }

    /// <summary>
    /// Brightness falls by 0.07 a row, from 0.92 in row 0 to 0.29 in row 9, before the hash varies
    /// it. Each trait hashes a different multiple of the seed, so colour, brightness and phase do
    /// not move together. The stored rest position is the local one, as set on the node.
    /// </summary>
    private static void AddFan(Node parent, Sprite sprite, Vector3 at, int row, int seed, List<Node> fans, List<Vector3> rest, List<float> phase)
    {
        var sv = World.Create<SpriteView>("Fan", parent);
        sv.Sprite = sprite;
        sv.FaceCamera = true;
        // higher rows sink into the dark
        float light = (0.92f - row * 0.07f) * (0.75f + 0.25f * CourtTextures.Hash(seed * 7));
        sv.Color = Color.FromHsv(CourtTextures.Hash(seed * 11), 0.55f, light);
        sv.Node.LocalPosition = at;
        sv.SortOrder = -row;
        fans.Add(sv.Node);
        rest.Add(at);
        phase.Add(CourtTextures.Hash(seed * 13));
    }

    /// <summary>Rows of lamps high over the stands, read as soft glows.</summary>
    private static void Lights(Node parent)
    {
        var glow = Sprite.Whole(CourtTextures.Glow(), 64f / 1.6f);
        for (int i = 0; i < 14; i++)
        {
            var sv = World.Create<SpriteView>("Lamp", parent);
            sv.Sprite = glow;
            sv.FaceCamera = true;
            sv.Color = new Color(1f, 0.93f, 0.8f, 0.55f);
            // Fourteen lamps from x = -26 to 26, set 0.15 in front of the back wall, whose front
            // face is at z = 17.95.
            sv.Node.Position = new Vector3(-26f + i * 4f, 5.6f, 17.8f);
        }
    }
}
