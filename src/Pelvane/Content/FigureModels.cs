/*
 * Generates the figures' bodies in code: one mesh and one material per FigureKind, cached and
 * shared, plus an inactive template node that joins them to a rig. CreateTemplate drives it: it
 * makes the bones, asks MeshFor and MaterialFor for the cached assets, binds the view and adds a
 * colorizer for dressed kinds. On a cache miss MeshFor runs a new FigureMeshBuilder, which sums
 * the rig's rest offsets into joint positions and appends simple shapes to one MeshBuilder, each
 * tied to a single bone. Colour comes from the texture cell a part samples and from its vertex
 * colour, so the UV constants and the texture fill must agree.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// A new member gets the default branches: dressed, 0.17 shoulders and a body built like Player's,
/// until IsDressed, ShoulderX or the builder's tests name it.
/// </summary>
public enum FigureKind { Player, PlayerGirl, Cheerleader, Referee1, Referee2, Skeleton }

/// <summary>
/// The six body models, generated: capsule limbs and a big round head, one bone per vertex, and UVs laid
/// into the kit grid (columns Pants, Socks, Shirt, Headband, Skin; every coloured part in the top row).
/// Fixed details (eyes, outlines, shoes, stripes) sample a white block and carry their vertex colour.
/// </summary>
public static class FigureModels
{
    /// <summary>
    /// The order matches texture columns 0 to 3, the default colours in FillDefaultKit and the Uv
    /// constants; change them together.
    /// </summary>
    public static readonly string[] KitParts = ["Pants", "Socks", "Shirt", "Headband"];
    /// <summary>
    /// Keep this a multiple of 5: the grid is 5 by 5, so 160 gives cells of 32 pixels with no
    /// remainder at the edges.
    /// </summary>
    public const int TextureSize = 160;

    /// <summary>
    /// Each point is a cell centre, (column + 0.5) / 5: Shirt is column 2, so u = 0.5. A v of 0.9
    /// is the top row; UvWhite is the bottom row of the last column.
    /// </summary>
    internal static readonly Vector2 UvPants = new(0.1f, 0.9f), UvSocks = new(0.3f, 0.9f), UvShirt = new(0.5f, 0.9f),
        UvHeadband = new(0.7f, 0.9f), UvSkin = new(0.9f, 0.9f), UvWhite = new(0.9f, 0.1f);

    internal static readonly Color32 Dark = new(28, 26, 32), SkinTone = new(238, 200, 160), BoneWhite = new(236, 230, 212),
        Hair = new(84, 52, 30), Sole = new(40, 40, 46), White = new(255, 255, 255);

    /// <summary>
    /// The neck, eyes, headband, hair and cap are placed from this radius, but with fixed offsets,
    /// so check them all after changing it.
    /// </summary>
    public const float HeadRadius = 0.27f;
    public const float LimbRadius = 0.055f;

    // thread-safe: the meshes may be built ahead on worker threads (ContentWarmup)
    private static readonly Dictionary<FigureKind, Lazy<Mesh>> meshes = new();
    /// <summary>
    /// Has no lock, unlike meshes, so MaterialFor must not be called from several threads at once.
    /// </summary>
    private static readonly Dictionary<FigureKind, Material> materials = new();

    /// <summary>
    /// Must agree with the builder's Referee test: a kind left out here gets no colorizer, and its
    /// clothes sample the white block instead of the kit cells.
    /// </summary>
    public static bool IsDressed(FigureKind kind) => kind is not (FigureKind.Referee1 or FigureKind.Referee2);

    /// <summary>
    /// Feeds both the template's bones and the mesh builder's rest pose; the two must get the same
    /// value or the arms would not sit on their bones.
    /// </summary>
    public static float ShoulderX(FigureKind kind) => kind is FigureKind.PlayerGirl or FigureKind.Cheerleader ? 0.145f : 0.17f;

    /// <summary>The body's shared material; dressed kinds share one grid texture per kind, so a painted row shows on all of them.</summary>
    public static Material MaterialFor(FigureKind kind)
    {
        if (materials.TryGetValue(kind, out var m)) return m;
        var tex = new Texture(TextureSize, TextureSize) { Name = "Figure Kit " + kind, WrapV = TextureWrap.Repeat, Filter = TextureFilter.Point };
        FillDefaultKit(tex, kind);
        m = new Material("Figure " + kind, Color.White, tex);
        materials[kind] = m;
        return m;
    }

    private static void FillDefaultKit(Texture tex, FigureKind kind)
    {
        int s = TextureSize, cell = s / 5;
        var skin = kind == FigureKind.Skeleton ? BoneWhite : SkinTone;
        var defaults = new[] { new Color32(40, 52, 110), new Color32(240, 240, 240), new Color32(250, 145, 54), new Color32(250, 145, 54) };
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // Pixel rows count upwards from the bottom, so the row is flipped: y = 159 gives
                // row 0, and y = 0 gives 159 / 32 = row 4.
                int col = x / cell, rowFromTop = (s - 1 - y) / cell;
                // The bottom row is tested before the skin column because UvWhite lies where the
                // two meet; the other way round, eyes and shoes would be tinted by skin colour.
                Color32 c = rowFromTop == 4 ? White : col == 4 ? skin : defaults[Math.Min(col, 3)];
                tex.SetPixel32(x, y, c);
            }
        tex.Apply();
    }

    public static Mesh MeshFor(FigureKind kind)
    {
        Lazy<Mesh>? m;
        // The lock covers only finding or storing the Lazy, not the build, so different kinds can
        // be built in parallel.
        lock (meshes)
            if (!meshes.TryGetValue(kind, out m))
                meshes[kind] = m = new Lazy<Mesh>(() => new FigureMeshBuilder(kind).Build(), LazyThreadSafetyMode.ExecutionAndPublication);
        // The first caller builds here and others asking for the same kind wait for it. If the
        // build throws, the Lazy keeps the exception and rethrows it on later calls.
        return m.Value;
    }

    /// <summary>An inactive body template under parent (activate a clone of it to use it).</summary>
    public static GameEngineAnimatedCharacter CreateTemplate(FigureKind kind, Node? parent = null)
    {
        var root = World.Create("Model" + kind, parent);
        // Switched off before any component is added, so none sits on an active node while still
        // half wired.
        root.SetActive(false);
        var bones = FigureRig.CreateBones(root, ShoulderX(kind));
        var c = root.Add<GameEngineAnimatedCharacter>();
        FigureRig.AssignBones(c, bones);
        FigureRig.AddRagdoll(c, bones);
        c.avatar = Skeleton.Create(root, FigureRig.BoneNames);
        var view = root.Add<SkinnedView>();
        view.SharedMesh = MeshFor(kind);
        view.SharedMaterial = MaterialFor(kind);
        view.Bones = bones;
        view.Bind();
        c.meshRenderer = view;
        if (IsDressed(kind))
        {
            var col = root.Add<GameEngineAnimatedCharacterMeshUVColorizer>();
            col.meshRenderer = view;
            // Cloned so that a change to one colorizer's array cannot reach the shared KitParts.
            col.parts = (string[])KitParts.Clone();
        }
        return c;
    }
}

/// <summary>Builds one model's mesh from the rig's rest pose.</summary>
internal sealed class FigureMeshBuilder
{
    private readonly FigureKind kind;
    /// <summary>
    /// Collects every part of the body. Build only adds to it, so MeshFor makes a new instance for
    /// each mesh.
    /// </summary>
    private readonly MeshBuilder b = new();
    /// <summary>
    /// Joint positions in model space, indexed by the FigureRig bone numbers.
    /// </summary>
    private readonly Vector3[] at = new Vector3[15];

    public FigureMeshBuilder(FigureKind kind)
    {
        this.kind = kind;
        var rest = FigureRig.RestPositions(FigureModels.ShoulderX(kind));
        // The parent's index for each bone, −1 for the pelvis. It must mirror the rig: bone 8
        // hangs from 7, 7 from 13 and 13 from 0, so at[8] is the sum of those four offsets.
        int[] parent = [-1, 0, 1, 2, 0, 4, 5, 13, 7, 8, 13, 10, 11, 0, 13];
        // parents first: the spine (13) comes before the arms and head hang from it
        int[] order = [0, 13, 14, 7, 8, 9, 10, 11, 12, 1, 2, 3, 4, 5, 6];
        // A bone visited before its parent would add a zero vector and land in the wrong place
        // without any error.
        foreach (int i in order) at[i] = rest[i] + (parent[i] < 0 ? Vector3.Zero : at[parent[i]]);
    }

    private bool Girl => kind is FigureKind.PlayerGirl or FigureKind.Cheerleader;
    private bool Referee => kind is FigureKind.Referee1 or FigureKind.Referee2;
    private bool Bones => kind == FigureKind.Skeleton;

    public Mesh Build()
    {
        var W = FigureModels.UvWhite;
        var skinUv = FigureModels.UvSkin;
        var white = FigureModels.White;
        // referees are never dressed: their clothes are vertex colours on the white block
        var shirtUv = Referee ? W : FigureModels.UvShirt;
        var pantsUv = Referee ? W : FigureModels.UvPants;
        var socksUv = Referee ? W : FigureModels.UvSocks;
        var black = new Color32(22, 22, 24);
        // Kit parts stay white so the texture's colour shows unchanged; referees sample the white
        // block, so the black has to come from the vertices.
        var pantsCol = Referee ? black : white;

        float limb = Bones ? 0.036f : FigureModels.LimbRadius;

        // torso and hips
        float shoulderY = at[FigureRig.LeftArm].Y + 0.02f;
        var pelvis = at[FigureRig.Pelvis];
        // On the centre line, 0.02 above the left arm joint; the torso ends here and the neck
        // starts here.
        var torsoTop = new Vector3(0, shoulderY, 0);
        if (Referee) StripedCapsule(pelvis + new Vector3(0, 0.06f, 0), torsoTop, 0.11f, FigureRig.MiddleSpine);
        else if (kind == FigureKind.Cheerleader) Capsule(pelvis + new Vector3(0, 0.12f, 0), torsoTop, 0.1f, shirtUv, white, FigureRig.MiddleSpine);
        else Capsule(pelvis + new Vector3(0, 0.06f, 0), torsoTop, Bones ? 0.1f : 0.11f, shirtUv, white, FigureRig.MiddleSpine);
        // Her shirt starts 0.12 above the pelvis, so a skin capsule fills the bare waist below it.
        // The skirt hangs from 0.07 down to 0.13 below the pelvis.
        if (kind == FigureKind.Cheerleader)
        {
            Capsule(pelvis + new Vector3(0, 0.02f, 0), pelvis + new Vector3(0, 0.12f, 0), 0.095f, skinUv, white, FigureRig.Pelvis);
            Skirt(pelvis + new Vector3(0, 0.07f, 0), 0.11f, 0.23f, 0.2f);
        }
        else Capsule(pelvis + new Vector3(-0.035f, 0f, 0), pelvis + new Vector3(0.035f, 0f, 0), 0.105f, pantsUv, pantsCol, FigureRig.Pelvis);
        if (Bones)
        {
            // ribs over the jersey, and a spine showing below it
            for (int i = 0; i < 3; i++)
            {
                float y = shoulderY - 0.07f - i * 0.06f;
                // A depth of 0.1 equals the skeleton's torso radius, so the bars stand out from
                // the front of the jersey.
                Capsule(new Vector3(-0.07f, y, 0.1f), new Vector3(0.07f, y - 0.01f, 0.1f), 0.012f, FigureModels.UvWhite, FigureModels.Dark, FigureRig.MiddleSpine);
            }
        }

        // neck and head
        var head = at[FigureRig.Head];
        var headUv = skinUv;
        // The neck ends 0.04 inside the head sphere, which hides the join, and it follows the head
        // bone.
        Capsule(torsoTop, head - new Vector3(0, FigureModels.HeadRadius - 0.04f, 0), 0.045f, skinUv, white, FigureRig.Head);
        Sphere(head, FigureModels.HeadRadius, headUv, white, FigureRig.Head, outline: 0.016f);
        Eyes(head);
        // Together with the next line this gives a headband to every kind except the referees.
        if (!Referee && !Bones) Headband(head);
        if (Bones) Headband(head);
        if (Girl) Ponytail(head);
        if (kind == FigureKind.Referee2) Cap(head);

        // arms: sleeves in shirt colour, forearms and hands in skin
        for (int side = 0; side < 2; side++)
        {
            int arm = side == 0 ? FigureRig.LeftArm : FigureRig.RightArm;
            // Relies on the rig numbering each limb in a run from shoulder to hand, such as 7, 8,
            // 9; the legs below rely on the same.
            int elbow = arm + 1, hand = arm + 2;
            if (Referee) StripedCapsule(at[arm], at[elbow], 0.058f, arm);
            else if (Bones) Capsule(at[arm], at[elbow], limb, skinUv, white, arm);
            else if (kind == FigureKind.Cheerleader) Capsule(at[arm], at[elbow], limb, skinUv, white, arm);
            else Capsule(at[arm], at[elbow], 0.058f, shirtUv, white, arm);
            // Player and PlayerGirl only: a wider short sleeve, 0.064 against the arm's 0.058. It
            // runs straight down −Y, as the palm offset does, so the rest pose must have hanging
            // arms.
            if (!Bones && !Referee && kind != FigureKind.Cheerleader)
                Capsule(at[arm] + new Vector3(0, -0.02f, 0), at[arm] + new Vector3(0, -0.11f, 0), 0.064f, shirtUv, white, arm);
            Capsule(at[elbow], at[hand], limb * 0.9f, skinUv, white, elbow);
            var palm = at[hand] + new Vector3(0, -FigureRig.HandReach, 0);
            Sphere(palm, 0.058f, skinUv, white, hand, outline: 0.012f);
            if (kind == FigureKind.Cheerleader) Pompom(palm + new Vector3(0, -0.03f, 0), hand);
        }

        // legs: pants on thighs, socks on shins, dark shoes
        for (int side = 0; side < 2; side++)
        {
            int hip = side == 0 ? FigureRig.LeftHips : FigureRig.RightHips;
            int knee = hip + 1, foot = hip + 2;
            var thighUv = kind == FigureKind.Cheerleader ? skinUv : Bones ? skinUv : pantsUv;
            var thighCol = kind == FigureKind.Cheerleader || Bones ? white : pantsCol;
            Capsule(at[hip], at[knee], Bones ? limb : 0.064f, thighUv, thighCol, hip);
            // Shorts for the skeleton: a wide capsule over the top 45% of the thin thigh bone,
            // sampling the Pants cell so that it takes the kit colour.
            if (Bones) Capsule(at[hip], Vector3.Lerp(at[hip], at[knee], 0.45f), 0.066f, FigureModels.UvPants, white, hip);
            var shinUv = Bones ? skinUv : socksUv;
            var shinCol = kind == FigureKind.Referee2 ? black : white;
            Capsule(at[knee], at[foot], Bones ? limb : 0.054f, shinUv, shinCol, knee);
            var ankle = at[foot];
            // The shoe reaches from 0.03 behind the ankle to 0.11 in front; +Z is forward, the
            // side the eyes are on.
            Capsule(ankle + new Vector3(0, -0.05f, -0.03f), ankle + new Vector3(0, -0.055f, 0.11f), 0.048f,
                FigureModels.UvWhite, Bones ? FigureModels.BoneWhite : FigureModels.Sole, foot);
        }
        var mesh = b.ToMesh("Figure " + kind, withBones: true);
        mesh.Validate();
        return mesh;
    }

    private void Eyes(Vector3 head)
    {
        float r = FigureModels.HeadRadius;
        float eyeR = Bones ? 0.06f : 0.032f, dx = Bones ? 0.09f : 0.085f, dy = Bones ? 0.02f : 0.03f;
        for (int s = -1; s <= 1; s += 2)
        {
            // Finds the head's surface at the eye's offset, then sinks the eye slightly. For a
            // player √(0.0729 − 0.0072 − 0.0009) ≈ 0.2545, less 0.006, gives 0.2485. The offsets
            // must stay inside the radius or the root is NaN.
            float z = MathF.Sqrt(r * r - dx * dx - dy * dy) - (Bones ? 0.02f : 0.006f);
            Sphere(head + new Vector3(s * dx, dy, z), eyeR, FigureModels.UvWhite, FigureModels.Dark, FigureRig.Head);
        }
        if (Bones)
        {
            // nose hole and teeth
            Sphere(head + new Vector3(0, -0.05f, r - 0.02f), 0.025f, FigureModels.UvWhite, FigureModels.Dark, FigureRig.Head);
            Capsule(head + new Vector3(-0.06f, -0.13f, r - 0.05f), head + new Vector3(0.06f, -0.13f, r - 0.05f), 0.014f,
                FigureModels.UvWhite, FigureModels.Dark, FigureRig.Head);
        }
    }

    private void Headband(Vector3 head)
    {
        float h = 0.11f, r = FigureModels.HeadRadius;
        // The ring follows the circle the head has at height h: √(0.27² − 0.11²) ≈ 0.2466, plus
        // 0.004 of clearance.
        var ring = Shapes3D.Torus(MathF.Sqrt(r * r - h * h) + 0.004f, 0.034f, 28, 8);
        Add(ring, Matrix4x4.CreateTranslation(head + new Vector3(0, h, 0)), FigureModels.UvHeadband, FigureModels.White, FigureRig.Head);
    }

    private void Ponytail(Vector3 head)
    {
        var hairUv = FigureModels.UvWhite;
        // About 0.268 from the head's centre, so the hair knot sits almost exactly on the surface.
        var top = head + new Vector3(0, 0.12f, -0.24f);
        Sphere(top, 0.075f, hairUv, FigureModels.Hair, FigureRig.Head);
        Capsule(top, top + new Vector3(0, -0.24f, -0.07f), 0.05f, hairUv, FigureModels.Hair, FigureRig.Head);
        // hair cap over the back of the head
        Add(Shapes3D.Sphere(FigureModels.HeadRadius + 0.012f, 18, 12), Matrix4x4.CreateScale(1f, 0.75f, 0.9f) * Matrix4x4.CreateTranslation(head + new Vector3(0, 0.06f, -0.035f)),
            hairUv, FigureModels.Hair, FigureRig.Head);
    }

    private void Cap(Vector3 head)
    {
        var c = new Color32(20, 20, 22);
        // Scale comes before translation, so the offset is not squashed too. The half height
        // becomes 0.285 × 0.6 = 0.171, and raised by 0.1 it just clears the crown at 0.27.
        Add(Shapes3D.Sphere(FigureModels.HeadRadius + 0.015f, 18, 12), Matrix4x4.CreateScale(1f, 0.6f, 1f) * Matrix4x4.CreateTranslation(head + new Vector3(0, 0.1f, 0)),
            FigureModels.UvWhite, c, FigureRig.Head);
        Add(Shapes3D.Cylinder(0.16f, 0.02f, 16), Matrix4x4.CreateScale(1f, 1f, 1.3f) * Matrix4x4.CreateTranslation(head + new Vector3(0, 0.12f, 0.2f)),
            FigureModels.UvWhite, c, FigureRig.Head);
    }

    private void Pompom(Vector3 centre, int bone)
    {
        Sphere(centre, 0.09f, FigureModels.UvShirt, FigureModels.White, bone);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // Puffs alternate above and below the middle, 0.075 out and 0.0375 up or down. Their
            // centres lie inside the 0.09 core, so nothing floats loose.
            var d = new Vector3(MathF.Cos(a), (i % 2 == 0 ? 0.5f : -0.5f), MathF.Sin(a)) * 0.075f;
            Sphere(centre + d, 0.05f, FigureModels.UvShirt, FigureModels.White, bone);
        }
    }

    private void Skirt(Vector3 top, float rTop, float rBottom, float height)
    {
        const int seg = 20;
        // Earlier parts are already in the builder, so the skirt's triangle indices must start
        // from the current count.
        int start = b.VertexCount;
        var uv = FigureModels.UvPants;
        // Used as the normal's Y, this makes it perpendicular to the side: with slope 0.12 / 0.2 =
        // 0.6, (1, 0.6) · (0.12, −0.2) = 0. Height must not be zero.
        float slope = (rBottom - rTop) / height;
        // Runs to seg inclusive: the last column repeats the first, so the final quad closes the
        // ring without wrapping its indices.
        for (int j = 0; j <= seg; j++)
        {
            float a = MathF.PI * 2f * j / seg, c = MathF.Cos(a), s = MathF.Sin(a);
            var n = Vector3.Normalize(new Vector3(c, slope, s));
            b.AddVertex(top + new Vector3(c * rTop, 0, s * rTop), n, uv);
            b.AddVertex(top + new Vector3(c * rBottom, -height, s * rBottom), n, uv);
        }
        for (int j = 0; j < seg; j++)
        {
            // Each column adds two vertices: i is the waist, i + 1 the hem, and i + 2 and i + 3
            // the same for the next column.
            int i = start + j * 2;
            b.AddTriangleOutward(i, i + 2, i + 1);
            b.AddTriangleOutward(i + 1, i + 2, i + 3);
        }
        // AddVertex leaves bone 0, the pelvis, which is what a skirt follows
    }

    private void Capsule(Vector3 a, Vector3 e, float radius, Vector2 uv, Color32 col, int bone)
    {
        var d = e - a;
        float len = d.Length();
        // Points closer than 1e-5 give no usable direction, so the rotation is skipped rather than
        // dividing by zero.
        var rot = len > 1e-5f ? Mathx.FromToRotation(Vector3.UnitY, d / len) : Quaternion.Identity;
        var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((a + e) * 0.5f);
        // One radius is added at each end, so the round caps reach past a and e and neighbouring
        // limbs overlap at the joint.
        Add(Shapes3D.Capsule(radius, len + radius * 2f, 12, 4), m, uv, col, bone);
    }

    private void StripedCapsule(Vector3 a, Vector3 e, float radius, int bone)
    {
        var d = e - a;
        float len = d.Length();
        var cap = Shapes3D.Capsule(radius, len + radius * 2f, 14, 5);
        var cols = new Color32[cap.VertexCount];
        // vertical stripes round the body read best from the side
        for (int i = 0; i < cols.Length; i++)
        {
            var v = cap.Vertices[i];
            float ang = MathF.Atan2(v.Z, v.X);
            // Splits the circle into ten bands of 36 degrees. Angle 0 gives band 5, dark; exactly
            // π gives band 10, which is even and so light like band 0 at −π, the same place.
            int band = (int)MathF.Floor((ang + MathF.PI) / (MathF.PI * 2f) * 10f);
            cols[i] = band % 2 == 0 ? new Color32(245, 245, 245) : new Color32(20, 20, 22);
        }
        cap.Colors = cols;
        // The points must differ, as the direction is divided by the length without Capsule's
        // check.
        var m = Matrix4x4.CreateFromQuaternion(Mathx.FromToRotation(Vector3.UnitY, d / len)) * Matrix4x4.CreateTranslation((a + e) * 0.5f);
        SetUv(cap, FigureModels.UvWhite);
        // Passes null where Add passes a colour, because the stripes are already in cap.Colors.
        b.Append(cap, m, null, (byte)bone);
    }

    private void Sphere(Vector3 c, float radius, Vector2 uv, Color32 col, int bone, float outline = 0f)
    {
        Add(Shapes3D.Sphere(radius, 20, 14), Matrix4x4.CreateTranslation(c), uv, col, bone);
        if (outline > 0f)
        {
            // an inside-out shell: only its far half is drawn, a thin dark rim round the silhouette
            var hull = Shapes3D.Sphere(radius + outline, 20, 14);
            var t = hull.Triangles;
            // Swapping two corners reverses the winding: (0, 1, 2) becomes (0, 2, 1), turning each
            // face inward.
            for (int i = 0; i + 2 < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
            hull.Triangles = t;
            Add(hull, Matrix4x4.CreateTranslation(c), FigureModels.UvWhite, FigureModels.Dark, bone);
        }
    }

    /// <summary>
    /// Overwrites the UVs of the mesh it is given, so pass a newly made shape. The bone index must
    /// fit in a byte.
    /// </summary>
    private void Add(Mesh m, Matrix4x4 tf, Vector2 uv, Color32 col, int bone)
    {
        SetUv(m, uv);
        b.Append(m, tf, col, (byte)bone);
    }

    /// <summary>
    /// Gives every vertex the same point, so a whole part takes one flat colour from its cell.
    /// </summary>
    private static void SetUv(Mesh m, Vector2 uv)
    {
        var a = new Vector2[m.VertexCount];
        Array.Fill(a, uv);
        m.Uv = a;
    }
}
