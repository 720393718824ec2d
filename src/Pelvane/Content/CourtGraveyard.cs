/*
 * Builds the night graveyard in the same shape as the arena: a location node with a floor that is
 * painted later through a delegate, and a sibling node for baskets and scenery. Fence, stones and
 * trees are each one merged mesh in a static lazy value, made by whichever comes first, a warm-up
 * worker through MakeMeshes or Build itself, and then reused by later builds. Sky, fog and
 * lanterns are created anew for each court. Positions and shapes are hashed from fixed seeds, so
 * the layout does not depend on the match.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Court variant 2: the graveyard at night. Earth and chalk, tombstones, bare trees, an iron fence, fog and a big moon.</summary>
public static class CourtGraveyard
{
    /// <summary>The graveyard; <paramref name="floorPicture"/> gives its ground picture (the night ground when none is given).</summary>
    public static void Build(Node locations, Func<Texture>? floorPicture = null)
    {
        // Only the source of the picture is chosen here; painting waits until paintFloor is
        // called.
        floorPicture ??= CourtTextures.GraveyardFloor;
        var locNode = World.Create("Location2", locations);
        var loc = locNode.Add<Location>();
        loc.no = 2;
        loc.light = new CourtLight(Vector3.Normalize(new Vector3(-0.35f, -0.8f, -0.5f)), new Color(0.62f, 0.72f, 1f), 0.62f,
            new Color(0.2f, 0.23f, 0.34f), 0.55f, new Color(0.015f, 0.025f, 0.06f));
        var floor = locNode.Add<SpriteView>();
        loc.paintFloor = () => CourtTextures.FloorSprite(floorPicture());
        floor.SharedMaterial = CourtArena.FloorMaterial();
        // moonlight on the ground picture, which is drawn unlit
        floor.Color = new Color(0.78f, 0.85f, 1f);
        locNode.Rotation = Euler.ToQuaternion(90f, 0f, 0f);

        var objects = World.Create("FieldObjects2", locations);
        loc.FieldObjects = objects;
        var style = new BasketStyle(new Color(0.24f, 0.2f, 0.17f), new Color(0.2f, 0.18f, 0.2f), new Color(0.55f, 0.3f, 0.18f), new Color(0.85f, 0.86f, 0.8f));
        loc.BasketLeft = CourtBasket.Build(objects, "BasketLeft", -1f, style);
        loc.BasketRight = CourtBasket.Build(objects, "BasketRight", 1f, style);

        CourtArena.Surround(objects, new Color(0.08f, 0.09f, 0.08f));
        Fence(objects);
        Stones(objects);
        Trees(objects);
        Sky(objects);
        Fog(objects);
        Lanterns(objects);
        Boards(objects);
    }

    /// <summary>
    /// Both primitives are one unit in size and centred on the origin, so a scale is also the
    /// finished size: a bar scaled to 1.7 high has to be placed at y = 0.85 to stand on the ground.
    /// The mesh builders only read them.
    /// </summary>
    private static readonly Mesh box = Shapes3D.Box(1f);
    private static readonly Mesh cylinder = Shapes3D.Cylinder(0.5f, 1f, 8);

    /// <summary>
    /// Matrices apply from left to right: scale, turn, then move. Moving before turning would swing
    /// the piece around the court's origin.
    /// </summary>
    private static Matrix4x4 Place(Vector3 scale, Vector3 euler, Vector3 at) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(euler)) * Matrix4x4.CreateTranslation(at);

    // the same in every match and never changed once built: made once per process (every match builds this
    // court, shown or not), on a worker when the content warm-up gets to them first
    private static readonly Lazy<Mesh> fenceMesh = new(FenceMesh, LazyThreadSafetyMode.ExecutionAndPublication);
    /// <summary>
    /// In this mode a second thread waits while the first one builds, and an exception from the
    /// builder is kept and thrown again at each later read.
    /// </summary>
    private static readonly Lazy<Mesh> stonesMesh = new(StonesMesh, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> treesMesh = new(TreesMesh, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Makes the court's fence, stones and trees now (from the content warm-up).</summary>
    internal static void MakeMeshes()
    {
        // Reading Value is what triggers the building. The three run one after another on the
        // calling thread; if one throws, those after it are left for Build to make.
        _ = fenceMesh.Value;
        _ = stonesMesh.Value;
        _ = treesMesh.Value;
    }

    /// <summary>
    /// The mesh's vertices are already in court coordinates, hence the zero position. The mesh is
    /// shared between builds, while the material is new each time.
    /// </summary>
    private static void Fence(Node parent) =>
        CourtBasket.Solid("Iron Fence", parent, fenceMesh.Value, Vector3.Zero, new Material("Iron", Color.White));

    /// <summary>Wrought iron along the far side and the ends: bars with spear tips between two rails.</summary>
    private static Mesh FenceMesh()
    {
        var b = new MeshBuilder();
        var iron = new Color(0.1f, 0.1f, 0.12f).ToColor32();
        for (float x = -26f; x <= 26f; x += 0.18f)
        {
            b.Append(cylinder, Place(new Vector3(0.035f, 1.7f, 0.035f), Vector3.Zero, new Vector3(x, 0.85f, 11f)), iron);
            // The spear tip is a thin square turned by 45 degrees to stand on its corner, reaching
            // about y = 1.76.
            b.Append(box, Place(new Vector3(0.06f, 0.06f, 0.02f), new Vector3(0f, 0f, 45f), new Vector3(x, 1.72f, 11f)), iron);
        }
        b.Append(box, Place(new Vector3(52f, 0.05f, 0.05f), Vector3.Zero, new Vector3(0f, 1.5f, 11f)), iron);
        b.Append(box, Place(new Vector3(52f, 0.05f, 0.05f), Vector3.Zero, new Vector3(0f, 0.25f, 11f)), iron);
        // and round the ends, behind the baskets
        for (int side = -1; side <= 1; side += 2)
        {
            for (float z = -11f; z <= 11f; z += 0.18f)
            {
                b.Append(cylinder, Place(new Vector3(0.035f, 1.7f, 0.035f), Vector3.Zero, new Vector3(side * 17.5f, 0.85f, z)), iron);
                // Along the ends the tip is thin in x and turned about x, because this stretch of
                // fence runs along z.
                b.Append(box, Place(new Vector3(0.02f, 0.06f, 0.06f), new Vector3(45f, 0f, 0f), new Vector3(side * 17.5f, 1.72f, z)), iron);
            }
            b.Append(box, Place(new Vector3(0.05f, 0.05f, 22f), Vector3.Zero, new Vector3(side * 17.5f, 1.5f, 0f)), iron);
            b.Append(box, Place(new Vector3(0.05f, 0.05f, 22f), Vector3.Zero, new Vector3(side * 17.5f, 0.25f, 0f)), iron);
        }
        // Nine thicker posts, one every 6 units; at 1.9 they rise above the spear tips.
        for (float x = -24f; x <= 24f; x += 6f)
            b.Append(box, Place(new Vector3(0.3f, 1.9f, 0.3f), Vector3.Zero, new Vector3(x, 0.95f, 11f)), new Color(0.22f, 0.22f, 0.24f).ToColor32());
        return b.ToMesh("Fence");
    }

    private static void Stones(Node parent) =>
        CourtBasket.Solid("Tombstones", parent, stonesMesh.Value, Vector3.Zero, new Material("Stone", Color.White));

    /// <summary>Rows of tombstones and crosses beyond the fence, leaning a little, and a few on the near side.</summary>
    private static Mesh StonesMesh()
    {
        // Four rows of 23 stones, centred on z = 12.6, 14.5, 16.4 and 18.3, all behind the fence
        // at z = 11.
        var b = new MeshBuilder();
        int seed = 40;
        for (int row = 0; row < 4; row++)
            for (float x = -24f; x <= 24f; x += 2.1f)
            {
                // Advanced once per stone. Each trait hashes its own multiple of the seed, so a
                // new trait needs a multiplier not used yet, or it will follow an existing one.
                seed++;
                float jx = (CourtTextures.Hash(seed) - 0.5f) * 1.2f, z = 12.6f + row * 1.9f + (CourtTextures.Hash(seed * 3) - 0.5f) * 0.6f;
                float lean = (CourtTextures.Hash(seed * 5) - 0.5f) * 14f;
                float g = 0.32f + 0.18f * CourtTextures.Hash(seed * 7);
                var stone = new Color(g, g, g * 1.05f).ToColor32();
                var at = new Vector3(x + jx, 0f, z);
                if (CourtTextures.Hash(seed * 11) < 0.3f) Cross(b, at, lean, stone);
                else Tombstone(b, at, lean, CourtTextures.Hash(seed * 13), stone);
            }
        return b.ToMesh("Tombstones");
    }

    /// <summary>
    /// Slab and rounded top are both turned about the slab's centre and then lifted by h / 2, which
    /// keeps them joined at any lean. The cylinder, as wide as the slab, is centred on its top
    /// edge, so half of it shows as an arch. A size of 0.5 gives w = 0.775 and h = 1.05, about 1.44
    /// to the top of the arch when upright.
    /// </summary>
    private static void Tombstone(MeshBuilder b, Vector3 at, float lean, float size, Color32 c)
    {
        float w = 0.6f + size * 0.35f, h = 0.8f + size * 0.5f;
        var rot = new Vector3(lean * 0.4f, 0f, lean);
        var m = Place(new Vector3(w, h, 0.18f), rot, Vector3.Zero);
        b.Append(box, m * Matrix4x4.CreateTranslation(at + new Vector3(0f, h * 0.5f, 0f)), c);
        // the rounded top: a short cylinder lying across the slab
        var top = Matrix4x4.CreateScale(w, 0.18f, w) * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(90f, 0f, 0f))
            * Matrix4x4.CreateTranslation(0f, h * 0.5f, 0f) * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(rot));
        b.Append(cylinder, top * Matrix4x4.CreateTranslation(at + new Vector3(0f, h * 0.5f, 0f)), c);
        // The plinth takes no lean and lies flat on the ground, 0.2 wider than the slab, around
        // the foot of the tilted stone.
        b.Append(box, Place(new Vector3(w + 0.2f, 0.12f, 0.4f), Vector3.Zero, at + new Vector3(0f, 0.06f, 0f)), new Color32(60, 58, 55));
    }

    /// <summary>
    /// Both bars are raised to their height before the turn, so the cross leans about its foot and
    /// the arm stays fixed to the upright.
    /// </summary>
    private static void Cross(MeshBuilder b, Vector3 at, float lean, Color32 c)
    {
        var rot = Euler.ToQuaternion(0f, 0f, lean);
        var up = Matrix4x4.CreateFromQuaternion(rot);
        b.Append(box, Matrix4x4.CreateScale(0.14f, 1.5f, 0.12f) * Matrix4x4.CreateTranslation(0f, 0.75f, 0f) * up * Matrix4x4.CreateTranslation(at), c);
        b.Append(box, Matrix4x4.CreateScale(0.75f, 0.13f, 0.12f) * Matrix4x4.CreateTranslation(0f, 1.1f, 0f) * up * Matrix4x4.CreateTranslation(at), c);
    }

    private static void Trees(Node parent) =>
        CourtBasket.Solid("Dead Trees", parent, treesMesh.Value, Vector3.Zero, new Material("Bark", Color.White));

    /// <summary>Bare trees: a trunk and forking branches, black against the night.</summary>
    private static Mesh TreesMesh()
    {
        var b = new MeshBuilder();
        var bark = new Color32(22, 20, 22);
        float[] xs = { -21f, -13.5f, -6.8f, 3.5f, 11f, 19.5f, 25f };
        for (int i = 0; i < xs.Length; i++)
        {
            float z = 14.5f + CourtTextures.Hash(i * 17 + 3) * 5f;
            // Trunks are 0.26 in radius. The seeds lie 31 apart, so that each tree forks in its
            // own way.
            Branch(b, new Vector3(xs[i], 0f, z), new Vector3(0f, 1f, 0f), 0.26f, 2.4f + CourtTextures.Hash(i * 7) * 1.2f, 0, i * 31, bark);
        }
        return b.ToMesh("Trees");
    }

    /// <summary>
    /// Draws one piece from its start point along dir, then calls itself for the forks at its end.
    /// The direction must have length 1, or the end point would not match the cylinder drawn. A
    /// tree has 1 + 3 + 6 + 12 = 22 pieces; a trunk of length 3 leads to pieces of 1.86, 1.15 and
    /// 0.71.
    /// </summary>
    private static void Branch(MeshBuilder b, Vector3 from, Vector3 dir, float radius, float length, int depth, int seed, Color32 c)
    {
        var to = from + dir * length;
        var rot = Mathx.FromToRotation(Vector3.UnitY, dir);
        b.Append(cylinder, Matrix4x4.CreateScale(radius * 2f, length, radius * 2f) * Matrix4x4.CreateTranslation(0f, length * 0.5f, 0f)
            * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(from), c);
        // Comes after the drawing, so the outermost twigs at depth 3 are still drawn but do not
        // fork.
        if (depth >= 3) return;
        int forks = depth == 0 ? 3 : 2;
        for (int k = 0; k < forks; k++)
        {
            // The second term spreads the forks evenly, at -0.9, 0 and 0.9 for three or -0.45 and
            // 0.45 for two; the hash then shifts each one.
            float a = (CourtTextures.Hash(seed + k * 13) - 0.5f) * 2.2f + (k - (forks - 1) * 0.5f) * 0.9f;
            float tilt = 0.5f + CourtTextures.Hash(seed + k * 29) * 0.5f;
            // The z part is cut to 0.4, so trees spread mostly across the picture, and 0.15 bends
            // the branches slightly upwards.
            var nd = Vector3.Normalize(dir + new Vector3(MathF.Sin(a) * tilt, 0.15f, MathF.Cos(a) * tilt * 0.4f));
            // The child starts 0.05 back inside its parent to cover the gap at the joint, and
            // takes a seed derived from the parent's.
            Branch(b, to - dir * 0.05f, nd, radius * 0.6f, length * 0.62f, depth + 1, seed * 3 + k, c);
        }
    }

    /// <summary>The big pale moon low over the trees, kept in the picture as the camera moves.</summary>
    private static void Sky(Node parent)
    {
        var moon = World.Create<SpriteView>("Moon", parent);
        moon.Sprite = Sprite.Whole(CourtTextures.Moon(), 256f / 9f);
        moon.Node.Position = new Vector3(5f, 2.6f, 40f);
        // The lowest order here, below the haze at -90, to keep the moon behind it.
        moon.SortOrder = -100;
        moon.SharedMaterial = new Material("Moon", Color.White) { Shader = "Sprites/Default", Unlit = true, Transparent = true, DoubleSided = true };
        moon.Node.Add<FollowCameraX>().offsetX = 5f;
        // a cold haze on the horizon behind the graves
        var haze = World.Create<SpriteView>("Horizon Haze", parent);
        haze.Sprite = Sprite.Whole(CourtTextures.Fog(), 256f / 90f);
        haze.Color = new Color(0.5f, 0.6f, 0.85f, 0.5f);
        haze.Node.Position = new Vector3(0f, 1.2f, 30f);
        haze.SortOrder = -90;
        haze.Node.Add<FollowCameraX>().factor = 0.9f;
    }

    private static void Fog(Node parent)
    {
        var root = World.Create("Fog", parent);
        var sprite = Sprite.Whole(CourtTextures.Fog(), 256f / 14f);
        var banks = new List<Node>();
        var speeds = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            var sv = World.Create<SpriteView>("Fog Bank", root);
            sv.Sprite = sprite;
            sv.Color = new Color(0.8f, 0.86f, 1f, 0.55f);
            // Banks 0, 3, 6 and 9 lie on the near side, at z = -9 to -6.3; the other eight lie at
            // 8 to 15.5. The near ones also get the lowest height, 0.35.
            float z = i % 3 == 0 ? -9f + i * 0.3f : 8f + (i % 4) * 2.5f;
            sv.Node.LocalPosition = new Vector3(-26f + i * 4.5f, 0.35f + (i % 3) * 0.25f, z);
            sv.SortOrder = 50;
            banks.Add(sv.Node);
            speeds.Add(0.25f + CourtTextures.Hash(i * 19) * 0.35f);
        }
        var drift = root.Add<FogDrift>();
        // Parallel arrays: speeds[i] belongs to banks[i], so both lists must be filled in the same
        // pass.
        drift.banks = banks.ToArray();
        drift.speeds = speeds.ToArray();
    }

    /// <summary>
    /// Six lanterns from x = -20 to 20. Solid adds only a view, so posts and lamps have no
    /// collider. The lamp's box starts at y = 2.15, a little below the post's top at 2.2, so no gap
    /// shows.
    /// </summary>
    private static void Lanterns(Node parent)
    {
        var glow = Sprite.Whole(CourtTextures.Glow(), 64f / 1.4f);
        var post = new Material("Lantern Post", new Color(0.12f, 0.11f, 0.1f));
        var lamp = new Material("Lantern", new Color(1f, 0.75f, 0.35f)) { Unlit = true };
        for (int i = 0; i < 6; i++)
        {
            float x = -20f + i * 8f;
            var n = World.Create("Lantern", parent);
            n.Position = new Vector3(x, 0f, 10.2f);
            CourtBasket.Solid("Post", n, Shapes3D.Box(new Vector3(0.08f, 2.2f, 0.08f)), new Vector3(0f, 1.1f, 0f), post);
            CourtBasket.Solid("Lamp", n, Shapes3D.Box(new Vector3(0.22f, 0.3f, 0.22f)), new Vector3(0f, 2.3f, 0f), lamp);
            var g = World.Create<SpriteView>("Glow", n);
            g.Sprite = glow;
            g.FaceCamera = true;
            g.Color = new Color(1f, 0.7f, 0.35f, 0.6f);
            g.Node.LocalPosition = new Vector3(0f, 2.3f, -0.1f);
        }
    }

    /// <summary>Low invisible boards where the arena has its ad boards, so the ball stops the same way.</summary>
    private static void Boards(Node parent)
    {
        var n = World.Create("Bande", parent);
        n.Position = new Vector3(0f, 0.5f, 10.5f);
        var s = n.Add<BoxShape>();
        // Covers x = -22 to 22, the same run as the arena's eleven far boards, with their height,
        // thickness and surface. Having no mesh view is what makes it invisible.
        s.Size = new Vector3(44f, 1f, 0.12f);
        s.Surface = MatchScene.BandeSurface;
    }
}
