/*
 * Builds still scenes for checking figure models, kits and clips by eye. Register ties scene names
 * to page builders; a builder sets the light, creates the models, paints the kits and places a
 * camera. It then clones figures with Body, bends them into a moment of a clip with Pose, and adds
 * floors, shadows or balls. Pose has to run before BallAt and Shadow, because both are fed
 * positions that it changes. Nothing here runs per frame, so a page stays as it was built.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Desktop.Sandbox;

/// <summary>
/// Contact sheets of the figures: "Figures" lines up every model in both kits, "FiguresClips1" and
/// "FiguresClips2" show each clip at its start, middle and end, "FiguresMatch" puts figures on a court
/// under the match's telephoto camera.
/// </summary>
internal static class FigureSheet
{
    /// <summary>
    /// The builders ignore the scene they are handed and create their nodes through World. The
    /// number given to ClipPage selects a run of 16 entries in ClipList, so a third clip page would
    /// need its own registration here.
    /// </summary>
    public static void Register()
    {
        Scenes.Register("Figures", _ => Lineup());
        Scenes.Register("FiguresClips1", _ => ClipPage(0));
        Scenes.Register("FiguresClips2", _ => ClipPage(1));
        Scenes.Register("FiguresMatch", _ => MatchView());
        Scenes.Register("FiguresClose", _ => CloseUp());
    }

    /// <summary>
    /// Lighting is static, so these values outlast the page and replace whatever was set before. A
    /// page that skipped this call would be lit by leftovers.
    /// </summary>
    private static void Light()
    {
        Lighting.Direction = new Vector3(0.3f, -1f, 0.45f);
        Lighting.Ambient = new Color(0.5f, 0.5f, 0.52f);
        Lighting.Intensity = 0.7f;
        Lighting.Vignette = 0.2f;
    }

    /// <summary>
    /// The near and far planes bound how far back a page may put its camera: the pages here stand
    /// 14 to 60 m away, well inside 1 to 400. Position is set before LookAt, since the direction is
    /// worked out from where the node stands.
    /// </summary>
    private static Camera Cam(Vector3 at, Vector3 look, float fov, Color clear)
    {
        var cam = World.Create<Camera>("Main Camera");
        cam.IsMain = true;
        cam.Fov = fov;
        cam.Near = 1f;
        cam.Far = 400f;
        cam.ClearColor = clear;
        cam.Node.Position = at;
        cam.Node.LookAt(look);
        return cam;
    }

    /// <summary>Paints both kit rows the way a match does and gives back the two teams.</summary>
    private static (TeamDefinition, TeamDefinition) Kits()
    {
        var pp = PlayerProfile.Instance;
        var t1 = pp.teamDefinitions[0];
        // Row 1 wears the thirtieth team, or the last one when the list is shorter: with 8 teams
        // Math.Min(29, 7) picks index 7. A single team gives both rows the same kit, and at least
        // one must exist for index 0 above.
        var t2 = pp.teamDefinitions[Math.Min(29, pp.teamDefinitions.Count - 1)];
        // The referee kinds are not in this list, so their textures are not repainted.
        foreach (var kind in new[] { FigureKind.Player, FigureKind.PlayerGirl, FigureKind.Cheerleader, FigureKind.Skeleton })
        {
            var tex = FigureModels.MaterialFor(kind).MainTexture!;
            for (int row = 0; row < 2; row++)
            {
                // KitColors hands back pants, shirt, socks, but the texture columns run pants,
                // socks, shirt, shirt. Keep the column numbers in the Paint calls when reordering
                // anything.
                Stick.KitColors(row == 0 ? t1 : t2, row, out var pants, out var shirt, out var socks);
                Paint(tex, 0, row, pants); Paint(tex, 1, row, socks); Paint(tex, 2, row, shirt); Paint(tex, 3, row, shirt);
            }
            tex.Apply();
        }
        return (t1, t2);
    }

    private static void Paint(Texture t, int part, int row, Color c)
    {
        // Cells are square, a fifth of the width, and rows count down from the highest y. In a 320
        // × 320 texture a cell is 64 pixels, so part 2 of row 1 fills x 128 to 191 and y 192 to
        // 255.
        int cell = t.Width / 5;
        for (int y = t.Height - cell * (row + 1); y < t.Height - cell * row; y++)
            for (int x = part * cell; x < part * cell + cell; x++) t.SetPixel(x, y, c);
    }

    /// <summary>
    /// Posing moves bones, so every figure gets its own clone of the template, switched on
    /// explicitly in case the template is inactive. The kit comes from the UV colorizer, which
    /// points the kit parts at the given row; on a model without that component the row has no
    /// effect. The model must carry a GameEngineAnimatedCharacter, as callers use the result
    /// unchecked.
    /// </summary>
    private static GameEngineAnimatedCharacter Body(FigureModelSet models, FigureKind kind, int row, Vector3 at, float yaw)
    {
        var copy = World.Clone(models[kind].Node);
        copy.SetActive(true);
        copy.Position = at;
        copy.Rotation = Euler.ToQuaternion(0f, yaw, 0f);
        var c = copy.Get<GameEngineAnimatedCharacter>()!;
        var col = copy.Get<GameEngineAnimatedCharacterMeshUVColorizer>();
        if (col != null) foreach (var p in FigureModels.KitParts) col.Colorize(p, row);
        return c;
    }

    private static void Lineup()
    {
        Light();
        var models = FigureScene.CreateModels();
        Kits();
        Cam(new Vector3(0f, 3.4f, -40f), new Vector3(0f, 1.75f, 0f), 12.5f, new Color(0.2f, 0.22f, 0.26f));
        Floor(new Vector3(0, 0, 0), 19f, 1.6f);
        // This strip lies at 2.1 m because the back row below is placed at that height; change
        // both together.
        Floor(new Vector3(0, 2.1f, 0), 19f, 1.6f);
        var kinds = new (FigureKind Kind, int Row)[]
        {
            (FigureKind.Player, 0), (FigureKind.Player, 1), (FigureKind.PlayerGirl, 0), (FigureKind.PlayerGirl, 1),
            (FigureKind.Cheerleader, 0), (FigureKind.Cheerleader, 1), (FigureKind.Referee1, 0), (FigureKind.Referee2, 0),
            (FigureKind.Skeleton, 0), (FigureKind.Skeleton, 1),
        };
        for (int i = 0; i < kinds.Length; i++)
        {
            // Ten figures 1.8 m apart run from -8.1 to -8.1 + 9 × 1.8 = 8.1, centred on the
            // camera. An eleventh would stand at 9.9, past the floor's edge at 9.5.
            float x = -8.1f + i * 1.8f;
            // front row: three-quarter view; back row: side view as the match camera sees it
            var a = Body(models, kinds[i].Kind, kinds[i].Row, new Vector3(x, 0f, 0f), 200f);
            Pose(a, FigureClips.Stand(), 0f);
            var b = Body(models, kinds[i].Kind, kinds[i].Row, new Vector3(x, 2.1f, 0f), i % 2 == 0 ? 90f : -90f);
            Pose(b, FigureClips.Run(), 0.1f);
            Shadow(a.Node.Position);
            Shadow(b.Node.Position);
        }
    }

    private static void CloseUp()
    {
        Light();
        var models = FigureScene.CreateModels();
        Kits();
        Cam(new Vector3(0f, 1.6f, -14f), new Vector3(0f, 0.9f, 0f), 14f, new Color(0.2f, 0.22f, 0.26f));
        Floor(Vector3.Zero, 5f, 1.6f);
        var kinds = new[] { FigureKind.Player, FigureKind.PlayerGirl, FigureKind.Cheerleader, FigureKind.Referee2, FigureKind.Skeleton };
        for (int i = 0; i < kinds.Length; i++)
        {
            // The parity of i switches kit row and yaw together: the Player at 0 shows row 0 at
            // 210 degrees, the PlayerGirl at 1 shows row 1 at 120. The five figures span x = -1.8
            // to 1.8.
            var b = Body(models, kinds[i], i % 2, new Vector3(-1.8f + i * 0.9f, 0f, 0f), i % 2 == 0 ? 210f : 120f);
            Pose(b, FigureClips.Stand(), 0f);
            Shadow(b.Node.Position);
        }
    }

    /// <summary>
    /// Order decides the page and place of a clip: the 31 entries put Stand to Tackle on page 0 and
    /// Stumble to DunkTomahawk on page 1, which has room for one more. Ball is the factor passed to
    /// BallAt: 0 means no ball, a positive value measures from the spine, a negative one from the
    /// arms. ClipPage also reads the names to choose model and sample times, so renaming an entry
    /// can change its picture.
    /// </summary>
    private static readonly (string Name, Func<Clip> Make, float Ball)[] ClipList =
    [
        ("Stand", FigureClips.Stand, 0), ("IdleLook", FigureClips.IdleLook, 0), ("IdleShift", FigureClips.IdleShift, 0),
        ("IdleStretch", FigureClips.IdleStretch, 0), ("IdleHold", FigureClips.IdleHold, 1.25f), ("IdleDefend", FigureClips.IdleDefend, 0),
        ("Run", FigureClips.Run, 0), ("Walk", FigureClips.Walk, 0), ("StandDribble", FigureClips.StandDribble, 0),
        ("ShootJump", FigureClips.ShootJump, 1.75f), ("ShootRelease", FigureClips.ShootRelease, 0), ("ShootLand", FigureClips.ShootLand, 0),
        ("Pass", FigureClips.Pass, 0), ("Receive", FigureClips.Receive, 0), ("ReceiveJump", FigureClips.ReceiveJump, 0),
        ("Tackle", FigureClips.Tackle, 0),
        ("Stumble", FigureClips.Stumble, 0), ("StandUpBack", FigureClips.StandUpBack, 0), ("StandUpFront", FigureClips.StandUpFront, 0),
        ("ChearJump", FigureClips.ChearJump, 0), ("RefThrowUp", FigureClips.RefThrowUp, 0),
        ("Dancing1", () => FigureClips.Dance(1), 0), ("Dancing2", () => FigureClips.Dance(2), 0), ("Dancing3", () => FigureClips.Dance(3), 0),
        ("Dancing4", () => FigureClips.Dance(4), 0), ("DunkTwoHands", () => FigureClips.Dunk("DunkTwoHands"), -1.5f),
        ("DunkOneHand", () => FigureClips.Dunk("DunkOneHand"), -1.5f), ("DunkReverse", () => FigureClips.Dunk("DunkReverse"), -1.5f),
        ("Dunk360", () => FigureClips.Dunk("Dunk360"), -1.5f), ("DunkWindmill", () => FigureClips.Dunk("DunkWindmill"), -1.5f),
        ("DunkTomahawk", () => FigureClips.Dunk("DunkTomahawk"), -1.5f),
    ];

    private static void ClipPage(int page)
    {
        Light();
        var models = FigureScene.CreateModels();
        Kits();
        const int perPage = 16, cols = 8;
        Cam(new Vector3(0.0f, -0.2f, -60f), new Vector3(0.0f, -0.2f, 0f), 15.5f, new Color(0.2f, 0.22f, 0.26f));
        var ballMat = new Material("Ball", new Color(0.95f, 0.45f, 0.12f));
        for (int k = 0; k < perPage; k++)
        {
            int ci = page * perPage + k;
            // The last page may be short: on page 1, k = 15 gives index 31, one past the end.
            if (ci >= ClipList.Length) break;
            var (name, make, ballK) = ClipList[ci];
            var clip = make();
            for (int m = 0; m < 3; m++)
            {
                int cell = k * 3 + m;
                int cx = cell % cols, cy = cell / cols;
                var at = new Vector3(-9.6f + cx * 2.75f, 5.6f - cy * 2.45f, 0f);
                var kind = name.StartsWith("Dancing") ? FigureKind.Cheerleader : name == "RefThrowUp" ? FigureKind.Referee1 : FigureKind.Player;
                var body = Body(models, kind, cx % 2, at, 90f);
                // The last sample stays just inside the clip: a length of 2 s gives 0, 1 and
                // 1.998.
                float t = m == 0 ? 0f : m == 1 ? clip.Length * 0.5f : clip.Length * 0.999f;
                // Dunks and ShootJump replace the even spread with fixed times, so these must stay
                // within the length of those clips.
                if (name.StartsWith("Dunk")) t = m == 0 ? 0.3f : m == 1 ? 0.6f : 0.8f;
                if (name == "ShootJump") t = m == 0 ? 0.2f : m == 1 ? 0.6f : 0.9f;
                Pose(body, clip, t);
                Floor(at, 2.4f, 1.2f);
                // In a dunk the ball is drawn at 0.3 and 0.6 but not at 0.8, where the hands no
                // longer hold it. The call follows Pose because BallAt reads the posed hands.
                if (ballK != 0f && (!name.StartsWith("Dunk") || t < 0.65f)) BallAt(body, ballK, ballMat);
            }
        }
    }

    private static void MatchView()
    {
        Light();
        var models = FigureScene.CreateModels();
        Kits();
        Cam(new Vector3(0f, 7.5f, -58f), new Vector3(0f, 1.2f, 0f), 11f, new Color(0.1f, 0.1f, 0.12f));
        var parquet = new Material("Parquet", new Color(0.78f, 0.58f, 0.36f));
        var floor = World.Create<MeshView>("Floor");
        floor.Mesh = Shapes3D.Plane(30f, 17f);
        floor.SharedMaterial = parquet;
        var ballMat = new Material("Ball", new Color(0.95f, 0.45f, 0.12f));
        // T is the time within the clip and Ball the same factor as in ClipList, nonzero here for
        // the ShootJump figure alone. There is no height column: figures start at 0, level with
        // the floor, and Pose lifts them from there.
        var spots = new (FigureKind Kind, int Row, float X, float Z, float Yaw, Func<Clip> Clip, float T, float Ball)[]
        {
            (FigureKind.Player, 0, -4.5f, -1f, 90f, FigureClips.Run, 0.1f, 0),
            (FigureKind.Player, 0, -2.5f, 1.5f, 90f, FigureClips.StandDribble, 0.3f, 0),
            (FigureKind.Player, 1, -1f, -2.5f, -90f, FigureClips.IdleDefend, 0.2f, 0),
            (FigureKind.Player, 1, 0.8f, 0.5f, -90f, FigureClips.Walk, 0.2f, 0),
            (FigureKind.Player, 0, 2.5f, -0.5f, 90f, FigureClips.ShootJump, 0.6f, 1.75f),
            (FigureKind.PlayerGirl, 1, 4f, 2f, -90f, FigureClips.ReceiveJump, 0.2f, 0),
            (FigureKind.Referee2, 0, 5.5f, -3f, 200f, FigureClips.Stand, 0.5f, 0),
            (FigureKind.Cheerleader, 0, -6.5f, -5.5f, 180f, () => FigureClips.Dance(2), 1f, 0),
            (FigureKind.Skeleton, 1, 6.8f, 0.5f, -90f, FigureClips.Pass, 0.1f, 0),
        };
        foreach (var s in spots)
        {
            var body = Body(models, s.Kind, s.Row, new Vector3(s.X, 0f, s.Z), s.Yaw);
            Pose(body, s.Clip(), s.T);
            Shadow(body.Node.Position);
            if (s.Ball != 0f) BallAt(body, s.Ball, ballMat);
        }
    }

    private static void Floor(Vector3 at, float w, float d)
    {
        var f = World.Create<MeshView>("Floor");
        f.Mesh = Shapes3D.Plane(w, d);
        f.SharedMaterial = new Material("Floor", new Color(0.7f, 0.55f, 0.38f));
        f.Node.Position = at;
    }

    private static void Shadow(Vector3 at)
    {
        var s = World.Create<MeshView>("Shadow");
        s.Mesh = Shapes3D.Disc(0.36f, 28);
        s.SharedMaterial = new Material("Shadow", new Color(0, 0, 0, 0.32f)) { Transparent = true, Unlit = true };
        // The small lift keeps the disc from sharing a plane with a floor at the same height,
        // which would flicker. The scale below squeezes it to 0.36 by about 0.26 m.
        s.Node.Position = at + new Vector3(0, 0.01f, 0);
        s.Node.LocalScale = new Vector3(1f, 1f, 0.72f);
    }

    /// <summary>Where the figure code carries the ball: spine + (hands − spine) × k, or arm + (hand − arm) × 1.5 in a dunk.</summary>
    private static void BallAt(GameEngineAnimatedCharacter c, float k, Material mat)
    {
        // A factor above 1 puts the ball beyond the hands. With k = 1.75, spine at 1.2 m and hands
        // at 2.0 m, it sits at 1.2 + 0.8 × 1.75 = 2.6 m; with k = -1.5 and arms at 1.5 m, at 1.5 +
        // 0.5 × 1.5 = 2.25 m. Callers filter out 0, which would put it in the spine.
        Vector3 pos;
        var hands = (c.transformLeftHand!.Position + c.transformRightHand!.Position) * 0.5f;
        if (k < 0f)
        {
            var arms = (c.boneLeftArm!.Position + c.boneRightArm!.Position) * 0.5f;
            pos = arms + (hands - arms) * -k;
        }
        else
        {
            var spine = c.boneMiddleSpine!.Position;
            pos = spine + (hands - spine) * k;
        }
        var b = World.Create<MeshView>("Ball");
        b.Mesh = Shapes3D.Sphere(Game.BALL_R, 20, 14);
        b.SharedMaterial = mat;
        b.Node.Position = pos;
    }

    /// <summary>Puts the bones where the clip has them at time t (the sheet needs no animator).</summary>
    internal static void Pose(GameEngineAnimatedCharacter c, Clip clip, float t)
    {
        // Bones without a track, and channels that are null, keep the pose they had, so use a
        // fresh clone to see the clip alone.
        var sk = c.avatar!;
        float lt = clip.LocalTime(t);
        foreach (var tr in clip.Bones)
        {
            var bone = sk.Find(tr.Bone);
            // A clip may name bones this skeleton lacks; those tracks are skipped.
            if (bone == null) continue;
            if (tr.Rotation != null) bone.LocalRotation = tr.Rotation.Evaluate(lt);
            if (tr.Position != null) bone.LocalPosition = tr.Position.Evaluate(lt);
        }
        // like the match's ground correction: the lowest point ends 0.1 m up
        float lowest = MathF.Min(MathF.Min(c.transformLeftFoot!.Position.Y, c.transformRightFoot!.Position.Y), c.boneHead!.Position.Y - Game.HEAD_R);
        // The 0.1 m counts from the height the node had on entry, not from zero. A node at 2.1
        // with its lowest point at 2.05 rises by 0.15, which leaves that point at 2.2. A second
        // call would start from the raised node and lift the figure again, so pose a placed figure
        // once. The head counts as well as the feet because in lying poses it can be the lowest
        // part.
        c.Node.Position += new Vector3(0f, 0.1f - (lowest - c.Node.Position.Y), 0f);
    }
}
