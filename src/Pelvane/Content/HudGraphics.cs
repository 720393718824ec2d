/*
 * Paints pictures pixel by pixel from distance formulas, and synthesizes one sound. A shape is a
 * function that gives the signed distance in pixels to its edge, negative inside; Min joins shapes
 * and Max cuts them. Cover turns the negated distance into a soft-edged opacity, Fade applies it
 * to a colour, and Over stacks the layers from back to front, while Paint runs the whole formula
 * for each pixel. Coordinates start at the bottom left with y up. Results are kept after first use
 * and shared by later callers.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The display's pictures, drawn in code: plain game pads (five layouts, no maker's marks), the
/// pause and zoom icons, the cups and medals of the season's end, and the cheer that goes with them.
/// </summary>
public static class HudGraphics
{
    /// <summary>
    /// PadDark makes the outline and the stick wells, PadShade to PadBody is the body's gradient
    /// from bottom to top, and PadKey colours whatever can be pressed.
    /// </summary>
    private static readonly Color PadBody = new(0.86f, 0.88f, 0.91f, 1f);
    private static readonly Color PadShade = new(0.62f, 0.66f, 0.71f, 1f);
    private static readonly Color PadDark = new(0.16f, 0.2f, 0.25f, 1f);
    private static readonly Color PadKey = new(0.3f, 0.35f, 0.42f, 1f);

    // thread-safe: the pictures may be painted ahead on worker threads (ContentWarmup)
    private static readonly Lazy<Sprite>
        padXbox = new(() => Pad("HudPadOffset", offset: true, sticks: true, wide: false, grips: 1f)),
        padXboxOne = new(() => Pad("HudPadOffsetWide", offset: true, sticks: true, wide: true, grips: 0.85f)),
        padPs = new(() => Pad("HudPadTwinLow", offset: false, sticks: true, wide: false, grips: 1.1f)),
        padShield = new(() => Pad("HudPadSquare", offset: true, sticks: true, wide: true, grips: 0.6f)),
        padGeneric = new(() => Pad("HudPadFlat", offset: false, sticks: false, wide: false, grips: 0.7f)),
        pause = new(() => Icon("HudPauseIcon", p =>
            MathF.Min(RoundRect(p, new Vector2(23f, 32f), new Vector2(5f, 16f), 2.5f), RoundRect(p, new Vector2(41f, 32f), new Vector2(5f, 16f), 2.5f)))),
        zoom = new(() => Icon("HudZoomIcon", ZoomShape)),
        medalGold = new(() => Medal("HudMedalGold", Gold, 1)),
        medalSilver = new(() => Medal("HudMedalSilver", Silver, 2)),
        medalBronze = new(() => Medal("HudMedalBronze", Bronze, 3));
    /// <summary>
    /// Cups go through ContentWarmup.Picture by name, while the medals above are painted directly.
    /// </summary>
    private static readonly Lazy<Texture> cupGold = new(() => CupPicture("HudCupGold", Gold)), cupSilver = new(() => CupPicture("HudCupSilver", Silver)),
        cupBronze = new(() => CupPicture("HudCupBronze", Bronze));
    /// <summary>
    /// Used both for the clip's stated length and for the buffers in MakeCheer, so that the two
    /// cannot drift apart.
    /// </summary>
    private const float CheerLength = 3.2f;
    private static readonly Lazy<Sound> cheer = new(() => ContentWarmup.Clip("HudCheer", CheerLength, MakeCheer));
    /// <summary>
    /// Filled by ??= without a lock, unlike the Lazy pictures, so its first use belongs on one
    /// thread.
    /// </summary>
    private static Sprite? finger;

    /// <summary>
    /// These colours stand below the Lazy fields that use them, and static fields are initialized
    /// in text order. That works because the factories run only when Value is first read; a picture
    /// painted directly in a field initializer above would still see an unset colour.
    /// </summary>
    public static readonly Color Gold = new(0.98f, 0.78f, 0.25f);
    public static readonly Color Silver = new(0.8f, 0.84f, 0.88f);
    public static readonly Color Bronze = new(0.82f, 0.52f, 0.3f);

    // ---- game pads ----

    /// <summary>Offset sticks: the left stick high, the cross low.</summary>
    public static Sprite PadXbox => padXbox.Value;
    /// <summary>Offset sticks on a wider, flatter body.</summary>
    public static Sprite PadXboxOne => padXboxOne.Value;
    /// <summary>Both sticks low and side by side, the cross high.</summary>
    public static Sprite PadPs => padPs.Value;
    /// <summary>A squarer body with offset sticks.</summary>
    public static Sprite PadShield => padShield.Value;
    /// <summary>A flat pad: the cross and four buttons.</summary>
    public static Sprite PadGeneric => padGeneric.Value;

    /// <summary>
    /// The grips value scales the grip radius of 26. At 1.1 it is 28.6, and with the 3 pixel
    /// outline it reaches 31.6 below the grip's centre at y = 34, so there is little room left for
    /// a larger value before the texture's edge cuts it.
    /// </summary>
    private static Sprite Pad(string name, bool offset, bool sticks, bool wide, float grips)
    {
        const int W = 200, H = 128;
        var t = new Texture(W, H, Color.Clear) { Name = name, WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        float halfW = wide ? 78f : 70f;
        var c = new Vector2(W * 0.5f, 72f);
        var gripL = new Vector2(c.X - halfW + 14f, 34f);
        var gripR = new Vector2(c.X + halfW - 14f, 34f);
        float gripR0 = 26f * grips;
        // With offset, the left stick takes the high outer place and the cross the low inner one;
        // without it they trade places. The right stick is low in both layouts, since the face
        // buttons keep the high place on the right.
        var dpad = offset ? new Vector2(c.X - 30f, 52f) : new Vector2(c.X - 48f, 76f);
        var face = new Vector2(c.X + 48f, 76f);
        var stickL = offset ? new Vector2(c.X - 48f, 80f) : new Vector2(c.X - 26f, 46f);
        var stickR = offset ? new Vector2(c.X + 30f, 52f) : new Vector2(c.X + 26f, 46f);
        Paint(t, p =>
        {
            // the body: a rounded bar and two grips
            float body = RoundRect(p, c, new Vector2(halfW, 34f), 30f);
            // Each grip leans inwards and ends at y = 66, inside the bar, which spans y 38 to 106,
            // so the union shows no seam.
            body = MathF.Min(body, Capsule(p, gripL, new Vector2(c.X - halfW * 0.45f, 66f), gripR0));
            body = MathF.Min(body, Capsule(p, gripR, new Vector2(c.X + halfW * 0.45f, 66f), gripR0));
            // Adding 3 grows the shape by 3 pixels. The lighter body painted over it at true size
            // leaves that margin visible as a dark outline.
            var col = Over(Color.Clear, Fade(PadDark, Cover(-body + 3f)));
            col = Over(col, Fade(Color.Lerp(PadShade, PadBody, Math.Clamp((p.Y - 20f) / 90f, 0f, 1f)), Cover(-body)));
            // the cross
            float cross = MathF.Min(RoundRect(p, dpad, new Vector2(15f, 5f), 2f), RoundRect(p, dpad, new Vector2(5f, 15f), 2f));
            col = Over(col, Fade(PadKey, Cover(-cross)));
            // four face buttons
            for (int k = 0; k < 4; k++)
            {
                // Places the buttons left, right, up and down of the centre for k = 0 to 3.
                // Neighbours are about 15.6 apart with a radius of 5.5, so they do not touch.
                var b = face + new Vector2(k == 0 ? -11f : k == 1 ? 11f : 0f, k == 2 ? 11f : k == 3 ? -11f : 0f);
                col = Over(col, Fade(PadKey, Cover(5.5f - Vector2.Distance(p, b))));
            }
            if (sticks)
            {
                col = Stick(col, Vector2.Distance(p, stickL));
                col = Stick(col, Vector2.Distance(p, stickR));
            }
            // the two small middle buttons
            col = Over(col, Fade(PadKey, Cover(-Capsule(p, new Vector2(c.X - 14f, 84f), new Vector2(c.X - 8f, 84f), 3f))));
            col = Over(col, Fade(PadKey, Cover(-Capsule(p, new Vector2(c.X + 8f, 84f), new Vector2(c.X + 14f, 84f), 3f))));
            return col;
        });
        t.Apply();
        return Sprite.Whole(t);
    }

    /// <summary>
    /// Takes the distance to the stick's centre, not a point. A cap of radius 9.5 over a well of
    /// radius 13 leaves a dark rim 3.5 wide.
    /// </summary>
    private static Color Stick(Color col, float d)
    {
        col = Over(col, Fade(PadDark, Cover(13f - d)));
        return Over(col, Fade(PadKey, Cover(9.5f - d)));
    }

    // ---- icons ----

    public static Sprite PauseIcon => pause.Value;

    public static Sprite ZoomIcon => zoom.Value;

    private static float ZoomShape(Vector2 p)
    {
        var c = new Vector2(28f, 36f);
        // Taking the absolute value turns a disc into a ring: radius 13, with 3.5 to either side,
        // so 9.5 to 16.5. The handle starts about 14.1 from the centre, within that band, and the
        // plus reaches only 7, clear of the ring.
        float ring = MathF.Abs(Vector2.Distance(p, c) - 13f) - 3.5f;
        float handle = Capsule(p, new Vector2(38f, 26f), new Vector2(49f, 15f), 4.5f);
        float plusH = RoundRect(p, c, new Vector2(7f, 2f), 1f), plusV = RoundRect(p, c, new Vector2(2f, 7f), 1f);
        return MathF.Min(MathF.Min(ring, handle), MathF.Min(plusH, plusV));
    }

    /// <summary>A hand pointing right, for the finger that shows where to press.</summary>
    public static Sprite FingerIcon => finger ??= Icon("HudFingerIcon", p =>
    {
        // A palm with four capsules that start in or at it and merge with it. The index finger is
        // the longest; its rounded tip ends at x = 57 + 5 = 62, just inside the 64 pixel picture.
        float palm = RoundRect(p, new Vector2(21f, 29f), new Vector2(11f, 12f), 5f);
        float index = Capsule(p, new Vector2(26f, 37f), new Vector2(57f, 37f), 5f);
        float middle = Capsule(p, new Vector2(28f, 28f), new Vector2(40f, 28f), 4.5f);
        float ring = Capsule(p, new Vector2(27f, 20f), new Vector2(37f, 20f), 4f);
        float thumb = Capsule(p, new Vector2(16f, 38f), new Vector2(24f, 48f), 4f);
        return MathF.Min(MathF.Min(palm, index), MathF.Min(MathF.Min(middle, ring), thumb));
    });

    /// <summary>
    /// The shape must return a signed distance in the pixels of a 64 by 64 picture. Only the
    /// opacity varies and the colour stays white, so an icon can be tinted.
    /// </summary>
    private static Sprite Icon(string name, Func<Vector2, float> shape)
    {
        var t = new Texture(64, 64, Color.Clear) { Name = name, WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        Paint(t, p => Fade(Color.White, Cover(-shape(p))));
        t.Apply();
        return Sprite.Whole(t);
    }

    // ---- cups and medals ----

    public static Texture CupGold => cupGold.Value;
    public static Texture CupSilver => cupSilver.Value;
    public static Texture CupBronze => cupBronze.Value;

    public static Sprite MedalGold => medalGold.Value;
    public static Sprite MedalSilver => medalSilver.Value;
    public static Sprite MedalBronze => medalBronze.Value;

    /// <summary>
    /// The cup's shapes are written in fixed pixels for this size, with 128 as the middle, so
    /// changing it alone would not scale the drawing.
    /// </summary>
    private const int CupSize = 256;

    private static Texture CupPicture(string name, Color metal) =>
        ContentWarmup.Picture(name, CupSize, CupSize, () => Cup(name, metal), TextureWrap.Clamp);

    private static Texture Cup(string name, Color metal)
    {
        const int S = CupSize;
        var t = new Texture(S, S, Color.Clear) { Name = name, WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        // Blue is cut more than red, which keeps the shaded side warm and not grey.
        var dark = new Color(metal.R * 0.55f, metal.G * 0.5f, metal.B * 0.45f);
        var light = Color.Lerp(metal, Color.White, 0.55f);
        Paint(t, p =>
        {
            var bowlC = new Vector2(128f, 178f);
            // the bowl: a disc cut flat at its top
            float bowl = MathF.Max(Vector2.Distance(p, bowlC) - 70f, p.Y - 214f);
            // Covers the bowl's flat cut at y = 214. The bowl is about 60 wide to each side there,
            // so the rim at 66 stands out by 6.
            float rim = RoundRect(p, new Vector2(128f, 214f), new Vector2(66f, 6f), 3f);
            // Two rings of radius 26, each 14 thick, one on either side of the bowl.
            float handles = MathF.Min(MathF.Abs(Vector2.Distance(p, new Vector2(58f, 176f)) - 26f) - 7f,
                MathF.Abs(Vector2.Distance(p, new Vector2(198f, 176f)) - 26f) - 7f);
            // Max with a negated distance cuts a piece out: only what lies at least 60 from the
            // middle line stays, so x up to 68 and from 188.
            handles = MathF.Max(handles, -(MathF.Abs(p.X - 128f) - 60f));
            float stem = RoundRect(p, new Vector2(128f, 92f), new Vector2(10f, 24f), 4f);
            float knob = RoundRect(p, new Vector2(128f, 112f), new Vector2(22f, 6f), 5f);
            float plinth = RoundRect(p, new Vector2(128f, 56f), new Vector2(46f, 14f), 5f);
            float foot = RoundRect(p, new Vector2(128f, 34f), new Vector2(64f, 10f), 4f);
            // The foot is left out because it has its own brown and is painted first. The other
            // parts overlap their neighbours by a few pixels, as the plinth's y 42 to 70 does with
            // the foot's top at 44, so no gap shows between them.
            float metalShape = MathF.Min(MathF.Min(MathF.Min(bowl, rim), MathF.Min(handles, stem)), MathF.Min(knob, plinth));
            // Light falls from the left: fully light up to x = 53, an even mix at 128 and fully
            // dark from 203.
            float shade = Math.Clamp(0.5f + (p.X - 128f) / 150f, 0f, 1f);
            var m = Color.Lerp(light, dark, shade);
            // a soft highlight down the bowl's left side
            float glint = Cover(-(RoundRect(p, new Vector2(96f, 176f), new Vector2(7f, 26f), 7f))) * 0.6f;
            var col = Over(Color.Clear, Fade(new Color(0.2f, 0.16f, 0.12f, 1f), Cover(-foot)));
            col = Over(col, Fade(new Color(0.33f, 0.27f, 0.22f, 1f), Cover(-RoundRect(p, new Vector2(128f, 34f), new Vector2(60f, 6f), 3f)) * 0.6f));
            col = Over(col, Fade(dark, Cover(-metalShape + 2.5f)));
            col = Over(col, Fade(m, Cover(-metalShape)));
            // Multiplying by the bowl's own coverage keeps the highlight from spilling over its
            // edge.
            col = Over(col, Fade(Color.White, glint * Cover(-bowl)));
            return col;
        });
        t.Apply();
        return t;
    }

    private static Sprite Medal(string name, Color metal, int place)
    {
        const int S = 96;
        var t = new Texture(S, S, Color.Clear) { Name = name, WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        var ribbon = new Color(0.2f, 0.42f, 0.78f, 1f);
        var dark = new Color(metal.R * 0.55f, metal.G * 0.5f, metal.B * 0.45f);
        Paint(t, p =>
        {
            // Two ribbon bands that come together behind the disc. Their upper ends reach y = 98
            // in a picture 96 high, so the edge cuts them off straight and hides the round caps.
            float r1 = Capsule(p, new Vector2(34f, 90f), new Vector2(46f, 48f), 8f);
            float r2 = Capsule(p, new Vector2(62f, 90f), new Vector2(50f, 48f), 8f);
            var col = Over(Color.Clear, Fade(ribbon, Cover(-MathF.Min(r1, r2))));
            var c = new Vector2(48f, 38f);
            float d = Vector2.Distance(p, c);
            col = Over(col, Fade(dark, Cover(30f - d)));
            // A face of radius 26 on a dark disc of 30 leaves a rim of 4. It is lightest within 6
            // of the centre and reaches the plain metal colour at its edge.
            col = Over(col, Fade(Color.Lerp(Color.Lerp(metal, Color.White, 0.35f), metal, Math.Clamp((d - 6f) / 20f, 0f, 1f)), Cover(26f - d)));
            // the place as little bars: one, two or three
            float bars = 1e9f;
            // Centres the row of bars: place 3 gives offsets -10, 0 and 10, place 2 gives -5 and
            // 5, and place 1 gives 0.
            for (int k = 0; k < place; k++)
                bars = MathF.Min(bars, RoundRect(p, c + new Vector2((k - (place - 1) * 0.5f) * 10f, 0f), new Vector2(2.5f, 11f), 1.5f));
            return Over(col, Fade(dark, Cover(-bars)));
        });
        t.Apply();
        return Sprite.Whole(t);
    }

    // ---- the cheer ----

    /// <summary>A crowd's cheer: a swelling roar of filtered noise with scattered claps.</summary>
    public static Sound Cheer => cheer.Value;

    private static Sound MakeCheer()
    {
        const float Seconds = CheerLength;
        var roar = Synth.BandPass(Synth.Noise(Synth.Buffer(Seconds), 1f, seed: 41), 900f, 0.7f);
        var air = Synth.LowPass(Synth.Noise(Synth.Buffer(Seconds), 0.5f, seed: 43), 2600f);
        Synth.Mix(roar, air, 0.5f);
        for (int i = 0; i < roar.Length; i++)
        {
            float u = (float)i / roar.Length;
            // Swells over the first quarter, 0.8 seconds, and then falls away to zero. The factor
            // peaks at u = 0.25 with 1 * (1 - 0.0625) = about 0.94 and is 0.75 halfway.
            roar[i] *= MathF.Min(1f, u * 4f) * (1f - u * u);
        }
        for (int k = 0; k < 40; k++)
        {
            // Each clap has its own seed, so the 40 bursts differ from one another.
            var clap = Synth.Decay(Synth.HighPass(Synth.Noise(Synth.Buffer(0.03f), 1f, seed: 100 + k), 1200f), 0.005f);
            // The start is 0.15 seconds plus a share of 2.4, so a hash of 0.5 gives 1.35.
            // Subtracting 0.8 keeps the claps away from the roar's quiet end.
            Synth.Mix(roar, clap, 0.25f, 0.15f + CourtTextures.Hash(k * 7) * (Seconds - 0.8f));
        }
        // Normalizing comes after the mix, because the claps add to the level, and the fades come
        // last so that both ends still run out to silence.
        return Synth.ToSound("HudCheer", Synth.Fade(Synth.Normalize(roar, 0.6f), 0.05f, 0.3f));
    }

    // ---- painting ----

    private static void Paint(Texture t, Func<Vector2, Color> shade)
    {
        // Pixels are stored row by row. The shade function gets the pixel's centre, hence the 0.5,
        // and runs once for each pixel, which is 65,536 times for a cup.
        var px = t.Pixels;
        int w = t.Width;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = shade(new Vector2(x + 0.5f, y + 0.5f)).ToColor32();
    }

    /// <summary>Signed distance to a rounded rectangle (half size <paramref name="half"/>).</summary>
    private static float RoundRect(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        // Shrinks the box by the radius, measures the distance to that core and takes the radius
        // off again, which rounds the corners. At the centre of a box with half size (5, 16) and
        // radius 2.5, q is (-2.5, -13.5) and the result -2.5 - 2.5 = -5, the distance to the
        // nearest side. The radius must not exceed the smaller half size.
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// Signed distance to a line from a to b with round ends. Clamping h keeps the nearest point on
    /// the line, and the small floor avoids dividing by zero when a equals b, which then gives a
    /// circle.
    /// </summary>
    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        float h = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * h) - radius;
    }

    /// <summary>
    /// Takes depth inside the shape, so callers negate a signed distance. The edge itself gives
    /// 0.5, and the step from 0 to 1 is one pixel wide, which smooths the outline.
    /// </summary>
    private static float Cover(float inside) => Math.Clamp(inside + 0.5f, 0f, 1f);

    private static Color Fade(Color c, float k) => c with { A = c.A * k };

    /// <summary>
    /// Blends colours whose channels are not multiplied by their alpha, so the sum has to be
    /// divided by the combined alpha. Over a clear background the result is simply the upper
    /// colour. The early return avoids 0 / 0 where both are clear.
    /// </summary>
    private static Color Over(Color under, Color over)
    {
        float a = over.A + under.A * (1f - over.A);
        if (a <= 0f) return Color.Clear;
        return new Color(
            (over.R * over.A + under.R * under.A * (1f - over.A)) / a,
            (over.G * over.A + under.G * under.A * (1f - over.A)) / a,
            (over.B * over.A + under.B * under.A * (1f - over.A)) / a, a);
    }
}
