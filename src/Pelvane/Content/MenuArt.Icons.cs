/*
 * Draws the menu symbols as grey textures from shapes described in code. PaintIcon asks IconLayers
 * for a symbol's parts, listed from bottom to top, turns each into its own distance field, casts
 * one shadow from all of them together and then paints them in list order. Star, Cup, Arrow,
 * Speaker and Person build shapes for those lists, and the badges use Star too. Coordinates run
 * roughly from -1 to 1 with y upwards, whatever the pixel size.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Pelvane.Engine;
using static Pelvane.Sdf;

namespace Pelvane;

public static partial class MenuArt
{
    /// <summary>
    /// Side of the square icon in pixels. One shape unit is 128 * 0.5 * 0.86, about 55 pixels, so
    /// the canvas reaches to about 1.16 units and the border leaves room for the shadow.
    /// </summary>
    public const int IconSize = 128;

    /// <summary>One part of a symbol: its shape, its grey, and the clear gap cut round it into what lies below.</summary>
    private readonly record struct Layer(Sdf Shape, float Tone = 1f, float Gap = 0f);

    internal static Texture PaintIcon(MenuIcon icon)
    {
        var layers = IconLayers(icon);
        const int S = IconSize;
        var c = new PaintCanvas(S, S);
        var fields = new SdfField[layers.Count];
        // The shadow is cast from all parts at once, before the first is painted, so no part
        // throws a shadow on another.
        var all = new SdfField(S, S, 8f) { Origin = new Vector2(S * 0.5f, S * 0.5f), Scale = S * 0.5f * 0.86f };
        for (int i = 0; i < layers.Count; i++)
        {
            fields[i] = new SdfField(S, S, 8f) { Origin = all.Origin, Scale = all.Scale }.UnionCoarse(layers[i].Shape);
            all.Union(fields[i]);
        }
        // a soft shadow below, so light symbols lift off light and dark faces alike
        c.Shadow(all, 1f, 4, new Color(0f, 0f, 0f, 0.4f), 0, -3, 2);
        var light = Vector2.Normalize(new Vector2(-0.4f, 0.9f));
        for (int i = 0; i < layers.Count; i++)
        {
            var f = fields[i];
            var layer = layers[i];
            // The gap is cleared before the layer is filled, since clearing afterwards would wipe
            // the layer itself. A gap of 0.05 comes to about 2.75 pixels.
            if (layer.Gap > 0f) c.Erase(f, layer.Gap * all.Scale);
            c.Fill(f, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
            {
                float v = (y + 0.5f) / S;
                // The tone fades from full at the top to 0.82 of itself at the foot. Halfway up, a
                // tone of 0.7 gives 0.637, and the edge light below takes that up to 0.70 or down
                // to 0.535.
                float k = layer.Tone * (0.82f + 0.18f * v);
                // Distance is negative inside, so this is 1 at the outline and reaches 0 at 3.5
                // pixels in; the normal is only worked out within that band.
                float edge = 1f - TexturePaint.Smooth(0f, 3.5f, -d);
                if (edge > 0f)
                {
                    float lit = Vector2.Dot(f.Normal(x, y), light);
                    k *= 1f + (lit > 0f ? 0.1f : 0.16f) * lit * edge;
                }
                return new Color(k, k, k);
            });
        }
        return c.ToTexture("Icon" + icon, Color.White);
    }

    /// <summary>
    /// Ten corners, 36 degrees apart, alternate between the outer and inner radius. The first is an
    /// outer one straight up when turn is 0; turn is in radians, anticlockwise.
    /// </summary>
    private static Sdf Star(float cx, float cy, float outer, float inner, float turn = 0f)
    {
        var p = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI * 0.5f + turn + i * MathF.PI / 5f;
            float r = (i & 1) == 0 ? outer : inner;
            p[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(p);
    }

    private static Sdf Cup(float cx, float cy, float s)
    {
        // The circle is cut off above its centre and the box starts there with the same half width
        // of 0.44 s, so bowl and rim meet without a step.
        var bowl = Union(Clip(Circle(cx, cy + 0.32f * s, 0.44f * s), Box(cx, cy + 0.05f * s, 0.5f * s, 0.27f * s)),
            Box(cx, cy + 0.45f * s, 0.44f * s, 0.13f * s, 0.03f * s));
        // Each handle is an arc a little over half a turn, on the outer side only, with both ends
        // buried in the bowl.
        var handles = Union(Arc(cx - 0.42f * s, cy + 0.34f * s, 0.17f * s, 0.055f * s, MathF.PI * 0.5f, MathF.PI * 1.55f),
            Arc(cx + 0.42f * s, cy + 0.34f * s, 0.17f * s, 0.055f * s, -MathF.PI * 0.55f, MathF.PI * 0.5f));
        var stem = Box(cx, cy - 0.2f * s, 0.07f * s, 0.16f * s);
        var foot = Box(cx, cy - 0.44f * s, 0.3f * s, 0.08f * s, 0.03f * s);
        return Union(bowl, handles, stem, foot);
    }

    /// <summary>
    /// A dir of 1 puts the head at x = -0.66, so the arrow points left, and -1 points right. It
    /// multiplies each x, so values other than these two also stretch or squeeze the arrow
    /// sideways.
    /// </summary>
    private static Sdf Arrow(float dir)
    {
        float d = dir;
        return Union(Capsule(-0.62f * d, 0f, 0.62f * d, 0f, 0.11f),
            Capsule(-0.66f * d, 0f, -0.1f * d, 0.55f, 0.11f), Capsule(-0.66f * d, 0f, -0.1f * d, -0.55f, 0.11f));
    }

    private static Sdf Speaker() => Union(RBox(-0.78f, -0.24f, -0.42f, 0.24f, 0.06f), Poly(-0.5f, -0.24f, -0.08f, -0.6f, -0.08f, 0.6f, -0.5f, 0.24f).Grow(0.03f));

    private static Sdf Person(float x, float y, float s) =>
        Union(Circle(x, y + 0.34f * s, 0.22f * s), RBox(x - 0.3f * s, y - 0.5f * s, x + 0.3f * s, y + 0.06f * s, 0.28f * s, 0.28f * s, 0.02f, 0.02f));

    /// <summary>
    /// Returns the parts from bottom to top, built anew on each call. Later entries cover or cut
    /// into earlier ones, so the order in each list matters.
    /// </summary>
    private static List<Layer> IconLayers(MenuIcon icon)
    {
        const float pi = MathF.PI;
        switch (icon)
        {
            case MenuIcon.Tutorial:
                {
                    // a pea whistle on its cord, centred in the square
                    var body = Union(Circle(-0.08f, -0.22f, 0.48f), RBox(-0.06f, -0.02f, 0.88f, 0.28f, 0.06f));
                    var whistle = Cut(body, Union(Circle(-0.08f, -0.22f, 0.21f), Box(0.62f, 0.28f, 0.12f, 0.08f)));
                    // The strap starts at the point of the loop where its arc begins, at -0.5
                    // radians, so the two join; change both together.
                    var cord = Union(Arc(-0.5f, 0.5f, 0.24f, 0.05f, -0.5f, pi * 1.55f), Capsule(-0.5f + 0.24f * MathF.Cos(-0.5f), 0.5f + 0.24f * MathF.Sin(-0.5f), -0.2f, 0.16f, 0.05f));
                    return [new(cord, 0.75f), new(whistle, 1f, 0.05f), new(Circle(-0.08f, -0.22f, 0.12f), 0.7f)];
                }
            case MenuIcon.QuickGame:
                {
                    var ball = Circle(0.22f, 0f, 0.6f);
                    // The arc centres lie 0.74 to either side of the ball's centre at x = 0.22, so
                    // the curved seams pass at 0.06 and 0.38. If the ball moves, these must move
                    // with it.
                    var seams = Union(Bar(-0.4f, 0f, 0.84f, 0f, 0.035f, 0f, 0f), Bar(0.22f, -0.62f, 0.22f, 0.62f, 0.035f, 0f, 0f),
                        Arc(-0.52f, 0f, 0.58f, 0.035f, -0.9f, 0.9f), Arc(0.96f, 0f, 0.58f, 0.035f, pi - 0.9f, pi + 0.9f));
                    var lines = Union(Capsule(-0.95f, 0.34f, -0.5f, 0.34f, 0.07f), Capsule(-1.02f, 0f, -0.48f, 0f, 0.07f), Capsule(-0.9f, -0.34f, -0.5f, -0.34f, 0.07f));
                    return [new(lines, 0.8f), new(Cut(ball, seams), 1f, 0.06f)];
                }
            case MenuIcon.Leagues:
                {
                    // a laurel round the cup: pointed leaves along two curving branches
                    var leaves = new List<Sdf>();
                    // The overlap of two circles is a lens with its points along the x axis, so
                    // the angle given to Transform is the way the leaf points.
                    var leaf = Clip(Circle(0f, -0.09f, 0.17f), Circle(0f, 0.09f, 0.17f));
                    for (int side = -1; side <= 1; side += 2)
                    {
                        // The angles mirror each other: the right branch climbs from about -68 to
                        // 14 degrees, the left goes from 248 down to 166, which is why the arc
                        // below sorts its two ends.
                        float a0 = side < 0 ? pi * 1.38f : -pi * 0.38f, a1 = side < 0 ? pi * 0.92f : pi * 0.08f;
                        leaves.Add(Arc(0f, 0.1f, 0.78f, 0.035f, MathF.Min(a0, a1), MathF.Max(a0, a1)));
                        for (int i = 0; i < 5; i++)
                        {
                            float a = a0 + (a1 - a0) * (0.1f + i * 0.2f);
                            float lx = 0.8f * MathF.Cos(a), ly = 0.1f + 0.8f * MathF.Sin(a);
                            // each leaf points along the branch, tipped outward
                            leaves.Add(leaf.Transform(lx, ly, 1f, a + pi * 0.5f * side - 0.5f * side));
                        }
                    }
                    return [new(Union([.. leaves]), 0.7f), new(Cup(0f, 0.02f, 1.05f), 1f, 0.05f)];
                }
            case MenuIcon.Tournaments:
                {
                    float h = 0.05f;
                    // Four lines pair up at x = -0.55, the two winners leave at 0.52 and -0.52,
                    // close to the middle of each pair, and meet at x = -0.2 on the way to the
                    // cup.
                    var bracket = Union(
                        Bar(-0.95f, 0.75f, -0.55f, 0.75f, h, h, 0f), Bar(-0.95f, 0.3f, -0.55f, 0.3f, h, h, 0f), Bar(-0.55f, 0.75f, -0.55f, 0.3f, h, h, h),
                        Bar(-0.95f, -0.3f, -0.55f, -0.3f, h, h, 0f), Bar(-0.95f, -0.75f, -0.55f, -0.75f, h, h, 0f), Bar(-0.55f, -0.3f, -0.55f, -0.75f, h, h, h),
                        Bar(-0.55f, 0.52f, -0.2f, 0.52f, h, 0f, 0f), Bar(-0.55f, -0.52f, -0.2f, -0.52f, h, 0f, 0f), Bar(-0.2f, 0.52f, -0.2f, -0.52f, h, h, h),
                        Bar(-0.2f, 0f, 0.1f, 0f, h, 0f, 0f));
                    return [new(bracket, 0.75f), new(Cup(0.52f, 0.02f, 0.82f), 1f, 0.05f)];
                }
            case MenuIcon.SkillGame:
                {
                    // the ball drops through the ring: the ring's back behind it, its front before it
                    var board = Frame(-0.72f, 0.05f, 0.72f, 0.95f, 0.08f, 0.06f, 0.06f, 0.06f, 0.06f);
                    var ball = Cut(Circle(0f, 0.2f, 0.3f), Union(Bar(-0.32f, 0.2f, 0.32f, 0.2f, 0.028f, 0f, 0f), Arc(-0.44f, 0.2f, 0.36f, 0.028f, -0.9f, 0.9f), Arc(0.44f, 0.2f, 0.36f, 0.028f, pi - 0.9f, pi + 0.9f)));
                    // The same ellipse is split at y = 0: this upper half is painted before the
                    // ball and the lower half after it, which makes the ball seem to pass through.
                    var ringBack = Clip(new SdfEllipseRing(new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(0.44f, 0.12f), 0.05f), Box(0f, 0.2f, 0.6f, 0.2f));
                    var ringFront = Clip(new SdfEllipseRing(new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(0.44f, 0.12f), 0.06f), Box(0f, -0.2f, 0.6f, 0.2f));
                    var net = new List<Sdf>();
                    for (int i = 0; i < 4; i++)
                    {
                        float xt = -0.4f + 0.267f * i, xb = -0.24f + 0.16f * i;
                        net.Add(Capsule(xt, -0.1f, xb + 0.16f, -0.72f, 0.035f));
                        net.Add(Capsule(xt + 0.267f, -0.1f, xb, -0.72f, 0.035f));
                    }
                    var drops = Union(Capsule(-0.12f, 0.66f, -0.12f, 0.84f, 0.045f), Capsule(0.12f, 0.66f, 0.12f, 0.84f, 0.045f));
                    return [new(board, 0.55f), new(ringBack, 0.8f), new(Union([.. net]), 0.8f), new(ball, 1f, 0.05f), new(ringFront, 1f, 0.05f), new(drops, 0.9f)];
                }
            case MenuIcon.Graveyard:
                {
                    var moon = Cut(Circle(0.46f, 0.52f, 0.34f), Circle(0.62f, 0.66f, 0.3f));
                    var stone = Cut(RBox(-0.55f, -0.72f, 0.25f, 0.38f, 0.4f, 0.4f, 0.02f, 0.02f),
                        Union(Box(-0.15f, 0.0f, 0.05f, 0.22f), Box(-0.15f, 0.08f, 0.16f, 0.05f)));
                    var ground = Capsule(-0.9f, -0.78f, 0.9f, -0.78f, 0.07f);
                    return [new(moon, 0.85f), new(ground, 0.6f), new(stone, 1f, 0.05f)];
                }
            case MenuIcon.TeamEditor:
                {
                    var jersey = Cut(RBox(-0.62f, -0.85f, 0.38f, 0.72f, 0.08f),
                        Union(Circle(-0.12f, 0.86f, 0.28f), Circle(-0.78f, 0.5f, 0.3f), Circle(0.54f, 0.5f, 0.3f)));
                    // the collar and arm holes trimmed with a thin clear line
                    var trim = Union(Ring(-0.12f, 0.86f, 0.34f, 0.025f), Ring(-0.78f, 0.5f, 0.36f, 0.025f), Ring(0.54f, 0.5f, 0.36f, 0.025f));
                    var pencil = Union(Bar(0.05f, -0.6f, 0.72f, 0.07f, 0.12f, 0f, 0f, 0.02f), Poly(-0.04f, -0.51f, 0.14f, -0.69f, -0.12f, -0.77f));
                    var eraser = Bar(0.72f, 0.07f, 0.86f, 0.21f, 0.12f, 0f, 0f, 0.06f);
                    return [new(Cut(jersey, trim), 1f), new(pencil, 0.92f, 0.07f), new(eraser, 0.65f)];
                }
            case MenuIcon.Rewards:
                {
                    var ribbon = Union(Poly(-0.5f, 0.95f, -0.2f, 0.95f, 0.15f, 0.1f, -0.15f, 0.1f), Poly(0.5f, 0.95f, 0.2f, 0.95f, -0.15f, 0.1f, 0.15f, 0.1f));
                    var medal = Cut(Circle(0f, -0.28f, 0.56f), Ring(0f, -0.28f, 0.45f, 0.025f));
                    return [new(ribbon, 0.7f), new(medal, 1f, 0.05f), new(Star(0f, -0.28f, 0.3f, 0.13f), 0.68f)];
                }
            case MenuIcon.PartyMode:
                return [new(Person(-0.55f, 0.05f, 0.9f), 0.78f), new(Person(0.55f, 0.05f, 0.9f), 0.78f), new(Person(0f, -0.2f, 1.2f), 1f, 0.07f)];
            case MenuIcon.Options:
                {
                    var teeth = new List<Sdf> { Circle(0f, 0f, 0.58f) };
                    for (int i = 0; i < 8; i++)
                    {
                        float a = i * pi / 4f;
                        // Each tooth is turned by its own angle. Its inner end, at 0.72 - 0.16 =
                        // 0.56, lies within the 0.58 disc, so no crack shows between them.
                        teeth.Add(Box(0.72f * MathF.Cos(a), 0.72f * MathF.Sin(a), 0.16f, 0.14f, 0.04f, a));
                    }
                    return [new(Cut(Union([.. teeth]), Circle(0f, 0f, 0.24f)), 1f)];
                }
            case MenuIcon.Leaderboards:
                {
                    // The steps end at -0.05, 0.3 and -0.28, so the middle one is highest, then
                    // the left, then the right.
                    var blocks = Union(RBox(-0.88f, -0.8f, -0.34f, -0.05f, 0.05f), RBox(-0.27f, -0.8f, 0.27f, 0.3f, 0.05f), RBox(0.34f, -0.8f, 0.88f, -0.28f, 0.05f));
                    var one = Union(Bar(0f, -0.55f, 0f, 0.08f, 0.06f, 0.02f, 0.02f), Bar(0f, 0.08f, -0.12f, -0.04f, 0.05f, 0f, 0f));
                    return [new(Cut(blocks, one), 1f), new(Star(0f, 0.62f, 0.26f, 0.11f), 0.85f)];
                }
            case MenuIcon.SoundOn:
                return [new(Speaker(), 1f), new(Union(Arc(-0.02f, 0f, 0.36f, 0.065f, -0.8f, 0.8f), Arc(-0.02f, 0f, 0.66f, 0.065f, -0.85f, 0.85f)), 0.85f)];
            case MenuIcon.SoundOff:
                return [new(Speaker(), 1f), new(Union(Capsule(0.2f, -0.32f, 0.78f, 0.32f, 0.075f), Capsule(0.2f, 0.32f, 0.78f, -0.32f, 0.075f)), 0.85f)];
            case MenuIcon.Quit:
                // The arc leaves out 0.62 radians on each side of the top, about 71 degrees in
                // all, and the upright bar stands in that opening.
                return [new(Arc(0f, -0.05f, 0.64f, 0.1f, pi * 0.5f + 0.62f, pi * 2.5f - 0.62f), 1f), new(Capsule(0f, 0.0f, 0f, 0.82f, 0.1f), 1f, 0.08f)];
            case MenuIcon.Back: return [new(Arrow(1f), 1f)];
            case MenuIcon.Next: return [new(Arrow(-1f), 1f)];
            case MenuIcon.Play: return [new(Poly(-0.42f, -0.6f, 0.62f, 0f, -0.42f, 0.6f).Grow(0.12f), 1f)];
            case MenuIcon.Controller:
                {
                    var body = Union(RBox(-0.72f, -0.2f, 0.72f, 0.42f, 0.2f), Capsule(-0.5f, 0.1f, -0.72f, -0.42f, 0.24f), Capsule(0.5f, 0.1f, 0.72f, -0.42f, 0.24f));
                    var dpad = Union(Box(-0.45f, 0.12f, 0.17f, 0.055f), Box(-0.45f, 0.12f, 0.055f, 0.17f));
                    var buttons = Union(Circle(0.4f, 0.24f, 0.07f), Circle(0.56f, 0.1f, 0.07f), Circle(0.4f, -0.04f, 0.07f), Circle(0.24f, 0.1f, 0.07f));
                    return [new(Cut(body, Union(dpad, buttons)), 1f)];
                }
            case MenuIcon.Keyboard:
                {
                    var keys = new List<Sdf>();
                    for (int r = 0; r < 3; r++)
                        for (int k = 0; k < 7 - (r == 2 ? 1 : 0); k++)
                        {
                            // Rows 0 to 2 hold 7, 6 and 6 keys: row 1 skips its last one and row 2
                            // has one fewer. Row 2 is shifted by 0.11, half the key spacing, so it
                            // runs evenly from -0.55 to 0.55.
                            float x = -0.66f + k * 0.22f + (r == 2 ? 0.11f : 0f) + (r == 1 ? 0.05f : 0f), y = 0.3f - r * 0.2f;
                            if (r == 1 && k == 6) continue;
                            keys.Add(Box(x, y, 0.07f, 0.065f, 0.02f));
                        }
                    keys.Add(Box(0f, -0.32f, 0.38f, 0.065f, 0.02f));
                    return [new(Cut(RBox(-0.9f, -0.5f, 0.9f, 0.5f, 0.1f), Union([.. keys])), 1f)];
                }
            case MenuIcon.Spectator:
                {
                    var lens = Clip(Circle(0f, -0.52f, 1.0f), Circle(0f, 0.52f, 1.0f));
                    var eye = Cut(lens, Circle(0f, 0f, 0.4f));
                    // The iris of 0.31 sits in a hole of 0.4, so a clear ring parts it from the
                    // white; its own hole of 0.13 is the pupil.
                    var iris = Cut(Circle(0f, 0f, 0.31f), Circle(0f, 0f, 0.13f));
                    return [new(eye, 1f), new(iris, 0.9f), new(Circle(0.1f, 0.1f, 0.06f), 1f)];
                }
            // A new MenuIcon needs a case here, or PaintIcon fails with this exception before it
            // paints anything.
            default: throw new ArgumentOutOfRangeException(nameof(icon), icon, "MenuArt: no such icon");
        }
    }
}
