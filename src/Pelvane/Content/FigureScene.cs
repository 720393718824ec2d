/*
 * Makes the node trees that match figures are built from. CreateModels creates one template per
 * body kind under an inactive root, and FigureModelSet hands them out by FigureKind. CreateStick
 * assembles a figure inside World.Build: animator, physics body, collider, shadow and markers, and
 * last the Stick component, which is given the child nodes, the six templates, the sounds, the
 * ball and the game. The shadow mesh, its material and the marker sprites are made at first use
 * and shared between figures.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>The six body templates of a match, kept on one inactive node.</summary>
public sealed class FigureModelSet
{
    public required Node Root { get; init; }
    public required GameEngineAnimatedCharacter Player, PlayerGirl, Cheerleader, Referee1, Referee2, Skeleton;

    /// <summary>
    /// FigureKind.Player has no case of its own: it takes the default branch, and so would a kind
    /// added later without a case here.
    /// </summary>
    public GameEngineAnimatedCharacter this[FigureKind kind] => kind switch
    {
        FigureKind.PlayerGirl => PlayerGirl,
        FigureKind.Cheerleader => Cheerleader,
        FigureKind.Referee1 => Referee1,
        FigureKind.Referee2 => Referee2,
        FigureKind.Skeleton => Skeleton,
        _ => Player,
    };
}

/// <summary>Builds the figure template: the Stick with its animator, body, collider, shadow and markers.</summary>
public static class FigureScene
{
    public static FigureModelSet CreateModels(Node? parent = null)
    {
        var root = World.Create("FigureModels", parent);
        // Switched off before the templates are made, so that none of them is ever created under
        // an active root.
        root.SetActive(false);
        return new FigureModelSet
        {
            Root = root,
            Player = FigureModels.CreateTemplate(FigureKind.Player, root),
            PlayerGirl = FigureModels.CreateTemplate(FigureKind.PlayerGirl, root),
            Cheerleader = FigureModels.CreateTemplate(FigureKind.Cheerleader, root),
            Referee1 = FigureModels.CreateTemplate(FigureKind.Referee1, root),
            Referee2 = FigureModels.CreateTemplate(FigureKind.Referee2, root),
            Skeleton = FigureModels.CreateTemplate(FigureKind.Skeleton, root),
        };
    }

    /// <summary>A figure without a body yet (SetRole gives it one); it wakes once its fields are set.</summary>
    public static Stick CreateStick(string name, FigureModelSet models, Game? game, Ball? ball, Node? parent = null)
    {
        // Set from inside the callback, because World.Build works with the root node and not with
        // the component. The null-forgiving return relies on Build having run the callback by
        // then.
        Stick? stick = null;
        World.Build(() =>
        {
            var n = World.Create(name);
            var anim = n.Add<Animator>();
            anim.Graph = FigureAnimator.Graph;
            var body = n.Add<Body>();
            // The body is moved by code and not by forces: kinematic, without gravity and with its
            // rotation frozen.
            body.Kinematic = true;
            body.FreezeRotation = true;
            body.UseGravity = false;
            body.Mass = 75f;
            var collider = World.Create("BodyCollider", n);
            var cap = collider.Add<CapsuleShape>();
            cap.Radius = 0.3f;
            cap.Height = 1.5f;
            // The centre is at half the height of 1.5, so the capsule stands on the figure's
            // origin and is not centred on it.
            cap.Center = new Vector3(0f, 0.75f, 0f);
            collider.SetActive(false);

            var visual = World.Create("VisualParts", n);
            var shadow = World.Create<MeshView>("Shadow", visual);
            shadow.Mesh = ShadowMesh;
            shadow.SharedMaterial = ShadowMaterial;
            // Squeezes the disc along z, from a radius of 0.36 to 0.36 * 0.72 = about 0.26, which
            // makes the shadow an ellipse wider than it is deep.
            shadow.Node.LocalScale = new Vector3(1f, 1f, 0.72f);
            var control = World.Create<SpriteView>("Control", visual);
            control.Sprite = RingSprite;
            control.SortOrder = 1;
            // A quarter turn about x lays the upright sprite flat on the floor. The ring at 0.005
            // and the arrow at 0.008 lie at slightly different heights so that they do not share a
            // plane with the floor or each other, and the sort orders put the arrow over the ring.
            control.Node.LocalEuler = new Vector3(90f, 0f, 0f);
            control.Node.LocalPosition = new Vector3(0f, 0.005f, 0f);
            control.Node.SetActive(false);
            var arrow = World.Create<SpriteView>("Arrow", visual);
            arrow.Sprite = ArrowSprite;
            arrow.SortOrder = 2;
            arrow.Node.LocalEuler = new Vector3(90f, 0f, 0f);
            arrow.Node.LocalPosition = new Vector3(0f, 0.008f, 0f);
            arrow.Node.LocalScale = new Vector3(2.5f, 1f, 1f);
            arrow.Node.SetActive(false);
            // The two meter nodes hang from the figure itself and not from VisualParts, so
            // switching VisualParts off does not reach them through the hierarchy.
            var meterBack = World.Create("ShotMeterBack", n);
            meterBack.SetActive(false);
            var meterBar = World.Create("ShotMeterBar", n);
            meterBar.SetActive(false);

            // Added after the child nodes, because the assignments below need them to exist.
            stick = n.Add<Stick>();
            stick.animatedCharacterPlayer = models.Player;
            stick.animatedCharacterPlayerGirl = models.PlayerGirl;
            stick.animatedCharacterCheerleader = models.Cheerleader;
            stick.animatedCharacterReferee1 = models.Referee1;
            stick.animatedCharacterReferee2 = models.Referee2;
            stick.animatedCharacterSkeleton = models.Skeleton;
            stick.visualParts = visual;
            stick.shadow1 = shadow.Node;
            stick.control = control.Node;
            stick.arrow = arrow.Node;
            stick.shotMeterBack = meterBack;
            stick.shotMeterBar = meterBar;
            stick.bodyCollider = collider;
            stick.ball = ball;
            stick.game = game;
            stick.audioClipPain = FigureSounds.Pain;
            stick.audioClipPaingirl = FigureSounds.PainGirl;
            stick.audioClipGrunt1 = stick.audioClipGrunt2 = stick.audioClipGrunt3 = FigureSounds.Grunt;
            stick.audioClipGrunt1girl = stick.audioClipGrunt2girl = stick.audioClipGrunt3girl = FigureSounds.Grunt;
            return n;
        }, parent);
        return stick!;
    }

    /// <summary>
    /// Caches for the properties below. They are filled by ??= without a lock, so first use belongs
    /// on one thread. A change to the shared material or mesh shows on each figure that uses it.
    /// </summary>
    private static Mesh? shadowMesh;
    private static Material? shadowMaterial;
    private static Sprite? ringSprite, arrowSprite;

    private static Mesh ShadowMesh => shadowMesh ??= Shapes3D.Disc(0.36f, 28);
    private static Material ShadowMaterial => shadowMaterial ??= new Material("Figure Shadow", new Color(0f, 0f, 0f, 0.32f)) { Transparent = true, Unlit = true };

    /// <summary>A white ring, tinted by the figure (team or joypad colour).</summary>
    public static Sprite RingSprite => ringSprite ??= MakeRing();
    /// <summary>A white arrow pointing along +x, tinted by the figure.</summary>
    public static Sprite ArrowSprite => arrowSprite ??= MakeArrow();

    private static Sprite MakeRing()
    {
        const int s = 96;
        var t = new Texture(s, s) { Name = "Control Ring" };
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // Distance from the texture's centre to the pixel's centre, scaled so that 1 is
                // the middle of an edge; corners reach about 1.41.
                float dx = x + 0.5f - s / 2f, dy = y + 0.5f - s / 2f, r = MathF.Sqrt(dx * dx + dy * dy) / (s / 2f);
                // A band around r = 0.8 that fades to nothing 0.14 away, at 0.66 and 0.94. The
                // factor 1.6 below with its cap at 1 flattens the peak: alpha is full from about
                // 0.75 to 0.85 and only the flanks stay soft.
                float a = Math.Clamp(1f - MathF.Abs(r - 0.8f) / 0.14f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, MathF.Min(1f, a * 1.6f)));
            }
        t.Apply();
        return Sprite.Whole(t, s / 1.1f);
    }

    private static Sprite MakeArrow()
    {
        const int w = 96, h = 48;
        var t = new Texture(w, h) { Name = "Direction Arrow" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // u runs from 0 at the tail to 1 at the tip; v is 0 on the middle line and 1 at
                // the upper and lower edges, so one test covers both halves.
                float u = (x + 0.5f) / w, v = MathF.Abs((y + 0.5f) / h - 0.5f) * 2f;
                // The head narrows from full height at u = 0.6 to a point at u = 1; at u = 0.8 it
                // covers v below 0.5. The shaft runs on to 0.62, so the two overlap and leave no
                // gap.
                bool head = u > 0.6f && v < (1f - u) / 0.4f;
                bool shaft = u > 0.12f && u <= 0.62f && v < 0.32f;
                // Clear pixels keep white as their colour, so smoothing between neighbours does
                // not darken the arrow's edge.
                t.SetPixel(x, y, head || shaft ? Color.White : new Color(1f, 1f, 1f, 0f));
            }
        t.Apply();
        return Sprite.Whole(t, w / 0.5f);
    }
}
