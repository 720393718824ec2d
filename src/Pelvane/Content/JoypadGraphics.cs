using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The on-screen joypad's pictures, drawn at start: a glassy stick base and knob, and round buttons
/// with white glyphs. Everything is translucent so the court shows through.
/// </summary>
public static class JoypadGraphics
{
    public const int Size = 128;

    private static readonly Color Glass = new(1f, 1f, 1f, 0.16f);
    private static readonly Color Rim = new(1f, 1f, 1f, 0.5f);
    private static readonly Color Knob = new(1f, 1f, 1f, 0.55f);
    private static readonly Color Glyph = new(1f, 1f, 1f, 0.9f);
    private static readonly Color Slate = new(15f / 255f, 26f / 255f, 36f / 255f, 0.5f);
    private static readonly Color Accent = new(0.98f, 0.57f, 0.21f, 0.6f);
    private static readonly Color Good = new(0.67f, 0.74f, 0.38f, 0.6f);
    private static readonly Color Bad = new(0.85f, 0.25f, 0.22f, 0.6f);

    private static Sprite? stickBase, stickKnob, buttonPass, buttonShoot, buttonDefend, buttonSlide;
    // thread-safe: painted once, possibly ahead on a worker thread (ContentWarmup)
    private static object? stickBaseGate, stickKnobGate, buttonPassGate, buttonShootGate, buttonDefendGate, buttonSlideGate;

    public static Sprite StickBase => LazyInitializer.EnsureInitialized(ref stickBase, ref stickBaseGate, static () => Make("JoypadStickBase", DrawStickBase));
    public static Sprite StickKnob => LazyInitializer.EnsureInitialized(ref stickKnob, ref stickKnobGate, static () => Make("JoypadStickKnob", DrawKnob));
    /// <summary>Button 1 while the own team attacks: an arrow to a team-mate.</summary>
    public static Sprite ButtonPass => LazyInitializer.EnsureInitialized(ref buttonPass, ref buttonPassGate, static () => Make("JoypadButtonPass", t => DrawButton(t, Slate, GlyphPass)));
    /// <summary>Button 2 while the own team attacks: a ball.</summary>
    public static Sprite ButtonShoot => LazyInitializer.EnsureInitialized(ref buttonShoot, ref buttonShootGate, static () => Make("JoypadButtonShoot", t => DrawButton(t, Accent, GlyphBall)));
    /// <summary>Button 1 in defence: raised arms.</summary>
    public static Sprite ButtonDefend => LazyInitializer.EnsureInitialized(ref buttonDefend, ref buttonDefendGate, static () => Make("JoypadButtonDefend", t => DrawButton(t, Good, GlyphBlock)));
    /// <summary>Button 2 in defence: a swipe for the ball.</summary>
    public static Sprite ButtonSlide => LazyInitializer.EnsureInitialized(ref buttonSlide, ref buttonSlideGate, static () => Make("JoypadButtonSlide", t => DrawButton(t, Bad, GlyphSwipe)));

    private static Sprite Make(string name, Action<Texture> draw)
    {
        var t = new Texture(Size, Size, Color.Clear) { Name = name, WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        draw(t);
        t.Apply();
        return Sprite.Whole(t);
    }

    // ---- pictures ----

    private static void DrawStickBase(Texture t)
    {
        const float c = Size * 0.5f, outer = Size * 0.5f - 2f, rim = 3.5f;
        Paint(t, p =>
        {
            float d = Vector2.Distance(p, new Vector2(c, c));
            var fill = Fade(Glass, Cover(outer - d));
            // an inner ring marks the dead centre
            float ring = MathF.Max(Cover(rim - MathF.Abs(d - (outer - rim))), 0.6f * Cover(1.5f - MathF.Abs(d - 10f)));
            return Over(fill, Fade(Rim, ring));
        });
    }

    private static void DrawKnob(Texture t)
    {
        const float c = Size * 0.5f, r = Size * 0.5f - 3f;
        Paint(t, p =>
        {
            float d = Vector2.Distance(p, new Vector2(c, c));
            // brighter towards the top left, like a lit cap
            float shade = 0.85f + 0.15f * Math.Clamp((p.Y - p.X) / Size + 0.5f, 0f, 1f);
            var body = Fade(new Color(shade, shade, shade, Knob.A), Cover(r - d));
            return Over(body, Fade(Rim, Cover(2.5f - MathF.Abs(d - (r - 2.5f)))));
        });
    }

    private static void DrawButton(Texture t, Color face, Func<Vector2, float> glyph)
    {
        const float c = Size * 0.5f, r = Size * 0.5f - 3f;
        Paint(t, p =>
        {
            float d = Vector2.Distance(p, new Vector2(c, c));
            var body = Fade(face, Cover(r - d));
            var rim = Fade(Rim, Cover(3f - MathF.Abs(d - (r - 3f))));
            // glyphs are drawn in −1..1 button space
            var q = (p - new Vector2(c, c)) / (r * 0.62f);
            float g = Cover(glyph(q) * r * 0.62f);
            return Over(Over(body, rim), Fade(Glyph, g));
        });
    }

    // Glyphs answer a signed distance in button units: positive inside the stroke.
    private const float Stroke = 0.12f;

    private static float GlyphPass(Vector2 q) => Max(
        Segment(q, new(-0.8f, 0f), new(0.7f, 0f)),
        Segment(q, new(0.75f, 0f), new(0.25f, 0.45f)),
        Segment(q, new(0.75f, 0f), new(0.25f, -0.45f)));

    private static float GlyphBall(Vector2 q)
    {
        float ring = Stroke - MathF.Abs(q.Length() - 0.8f);
        float seams = MathF.Max(Segment(q, new(0f, -0.8f), new(0f, 0.8f)), Segment(q, new(-0.8f, 0f), new(0.8f, 0f)));
        // the side seams bow towards the middle: arcs of circles centred beside the ball
        float left = Stroke - MathF.Abs(Vector2.Distance(q, new(-1.1f, 0f)) - 0.7f);
        float right = Stroke - MathF.Abs(Vector2.Distance(q, new(1.1f, 0f)) - 0.7f);
        float curves = q.Length() < 0.8f ? MathF.Max(left, right) : -1f;
        return Max(ring, seams, curves);
    }

    private static float GlyphBlock(Vector2 q) => Max(
        Segment(q, new(-0.6f, -0.3f), new(0f, 0.35f)),
        Segment(q, new(0f, 0.35f), new(0.6f, -0.3f)),
        MathF.Max(Segment(q, new(-0.6f, -0.75f), new(0f, -0.1f)), Segment(q, new(0f, -0.1f), new(0.6f, -0.75f))));

    private static float GlyphSwipe(Vector2 q) => Max(
        Segment(q, new(0.75f, 0.35f), new(-0.65f, 0.35f)),
        Segment(q, new(-0.7f, 0.35f), new(-0.3f, 0.7f)),
        MathF.Max(Segment(q, new(0.75f, -0.2f), new(-0.2f, -0.2f)), Segment(q, new(0.75f, -0.6f), new(0.2f, -0.6f))));

    // ---- drawing helpers ----

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float h = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Stroke - Vector2.Distance(p, a + ab * h);
    }

    private static float Max(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));

    /// <summary>Pixel coverage from a signed distance in pixels (one pixel of smoothing).</summary>
    private static float Cover(float inside) => Math.Clamp(inside + 0.5f, 0f, 1f);

    private static Color Fade(Color c, float k) => c with { A = c.A * k };

    /// <summary>Straight-alpha "a over b" with b on top.</summary>
    private static Color Over(Color below, Color above)
    {
        float a = above.A + below.A * (1f - above.A);
        if (a <= 0f) return Color.Clear;
        float k = below.A * (1f - above.A);
        return new Color(
            (above.R * above.A + below.R * k) / a,
            (above.G * above.A + below.G * k) / a,
            (above.B * above.A + below.B * k) / a,
            a);
    }

    private static void Paint(Texture t, Func<Vector2, Color> shade)
    {
        var px = t.Pixels;
        int w = t.Width;
        for (int y = 0; y < t.Height; y++)
        {
            var row = px.AsSpan(y * w, w);
            for (int x = 0; x < w; x++) row[x] = shade(new Vector2(x + 0.5f, y + 0.5f)).ToColor32();
        }
    }
}
