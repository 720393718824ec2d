using static Pelvane.Sdf;

namespace Pelvane;

public static partial class MenuArt
{
    /// <summary>
    /// Bold capitals built from strokes: a rounded-square sports face, one cap high, resting on y = 0.
    /// <paramref name="t"/> is the stroke thickness in cap heights. Null for characters it has no shape for.
    /// </summary>
    internal static Sdf? Glyph(char c, float t, out float width)
    {
        float h = t * 0.5f, r = 0.3f, s = 0.03f; // half stroke, outer corner radius, softening of square corners
        float W = c switch { 'I' => t, 'J' or 'L' or 'F' or 'E' => 0.6f, 'V' => 0.84f, 'W' => 1.04f, 'M' => 0.9f, 'T' or 'Y' => 0.7f, 'X' => 0.74f, _ => 0.66f };
        width = W;
        Sdf Stem(float x) => Bar(x, h, x, 1f - h, h, h, h, s);
        Sdf HBar(float y, float x0, float x1) => Bar(x0, y, x1, y, h, 0f, 0f, s);
        // a slanted stroke between two heights, its ends cut level: diagonals join without spikes
        static Sdf Para(float xTop, float yTop, float xBot, float yBot, float w) =>
            Poly(xBot - w * 0.5f, yBot, xBot + w * 0.5f, yBot, xTop + w * 0.5f, yTop, xTop - w * 0.5f, yTop);
        float tv = t * 1.05f; // a diagonal's width across, a little over the stems' so it looks as heavy
        Sdf LeftStem() => Stem(h);
        Sdf RightStem() => Stem(W - h);
        float mid = 0.5f;
        Sdf? g = char.ToUpperInvariant(c) switch
        {
            'A' => Union(Cut(RBox(0f, 0f, W, 1f, r, r, s, s), RBox(t, -1f, W - t, 1f - t, r - t, r - t, 0f, 0f)), HBar(0.42f, t * 0.5f, W - t * 0.5f)),
            'B' => Union(Frame(0f, mid - h, W * 0.94f, 1f, t, s, r * 0.8f, r * 0.8f, s), Frame(0f, 0f, W, mid + h, t, s, r * 0.8f, r * 0.8f, s)),
            'C' => Cut(Frame(0f, 0f, W, 1f, t, r, r, r, r), RBox(W - t - 0.01f, 0.36f, W + 1f, 0.64f, 0f)),
            'D' => Frame(0f, 0f, W, 1f, t, s, r * 1.3f, r * 1.3f, s),
            'E' => Union(LeftStem(), HBar(1f - h, h, W), HBar(mid, h, W * 0.82f), HBar(h, h, W)),
            'F' => Union(LeftStem(), HBar(1f - h, h, W), HBar(mid - 0.02f, h, W * 0.85f)),
            'G' => Union(Cut(Frame(0f, 0f, W, 1f, t, r, r, r, r), RBox(W - t - 0.01f, 0.54f, W + 1f, 0.74f, 0f)), RBox(W * 0.44f, 0.54f - t * 0.62f, W, 0.54f, s)),
            'H' => Union(LeftStem(), RightStem(), HBar(mid, h, W - h)),
            'I' => Stem(h),
            'J' => Union(Cut(Frame(0f, 0f, W, 2f, t, 0f, 0f, r, r), Union(RBox(-1f, 0.42f, W * 0.5f, 3f, 0f), RBox(-1f, 1f, 3f, 3f, 0f))), Stem(W - h)),
            'K' => Union(LeftStem(), Para(W - tv * 0.5f, 1f, t + tv * 0.4f, 0.4f, tv), Para(t + tv * 0.55f, 0.62f, W - tv * 0.5f, 0f, tv)),
            'L' => Union(LeftStem(), HBar(h, h, W)),
            'M' => Union(LeftStem(), RightStem(), Para(tv * 0.5f, 1f, W * 0.5f - tv * 0.25f, 0.3f, tv), Para(W - tv * 0.5f, 1f, W * 0.5f + tv * 0.25f, 0.3f, tv)),
            'N' => Union(LeftStem(), RightStem(), Para(tv * 0.5f, 1f, W - tv * 0.5f, 0f, tv)),
            'O' => Frame(0f, 0f, W, 1f, t, r, r, r, r),
            'P' => Union(LeftStem(), Frame(0f, 0.4f, W, 1f, t, s, r, r, s)),
            'Q' => Union(Frame(0f, 0f, W, 1f, t, r, r, r, r), Para(W * 0.52f, 0.36f, W - tv * 0.45f, 0f, tv * 0.9f)),
            'R' => Union(LeftStem(), Frame(0f, 0.42f, W, 1f, t, s, r, r, s), Para(W * 0.4f, 0.47f, W - tv * 0.5f, 0f, tv)),
            'S' => Union(Cut(Frame(0f, mid - h, W, 1f, t, r, r, r * 0.7f, r * 0.7f), RBox(W - t - 0.01f, -1f, W + 1f, 1f - t - 0.08f, 0f)),
                         Cut(Frame(0f, 0f, W, mid + h, t, r * 0.7f, r * 0.7f, r, r), RBox(-1f, t + 0.08f, t + 0.01f, 3f, 0f))),
            'T' => Union(HBar(1f - h, 0f, W), Stem(W * 0.5f)),
            'U' => Cut(Frame(0f, 0f, W, 2f, t, 0f, 0f, r, r), RBox(-1f, 1f, 3f, 3f, 0f)),
            'V' => Poly(0f, 1f, tv, 1f, W * 0.5f, 1f - (W * 0.5f - tv) / (W * 0.5f - t * 0.22f), W - tv, 1f, W, 1f, W * 0.5f + t * 0.22f, 0f, W * 0.5f - t * 0.22f, 0f),
            'W' => Union(Para(tv * 0.45f, 1f, W * 0.27f, 0f, tv * 0.9f), Para(W * 0.5f, 0.74f, W * 0.27f + tv * 0.2f, 0f, tv * 0.9f),
                         Para(W * 0.5f, 0.74f, W * 0.73f - tv * 0.2f, 0f, tv * 0.9f), Para(W - tv * 0.45f, 1f, W * 0.73f, 0f, tv * 0.9f)),
            'X' => Union(Para(tv * 0.5f, 1f, W - tv * 0.5f, 0f, tv), Para(W - tv * 0.5f, 1f, tv * 0.5f, 0f, tv)),
            'Y' => Union(Para(tv * 0.5f, 1f, W * 0.5f, 0.42f, tv), Para(W - tv * 0.5f, 1f, W * 0.5f, 0.42f, tv), Bar(W * 0.5f, 0.5f, W * 0.5f, h, h, 0f, h, s)),
            'Z' => Union(HBar(1f - h, 0f, W), HBar(h, 0f, W), Para(W - tv * 0.5f, 1f - t + 0.01f, tv * 0.5f, t - 0.01f, tv)),
            _ => null,
        };
        // the cap band clips the diagonals' ends square
        return g == null ? null : Clip(g, RBox(0f, 0f, W, 1f, 0f));
    }

    // pairs whose open sides face each other sit closer, or the word falls apart between them
    private static float Kern(char a, char b)
    {
        const string leanRight = "VWYT";
        if (a == 'L' && leanRight.Contains(b)) return -0.15f;
        if ((a == 'K' || a == 'R') && leanRight.Contains(b)) return -0.04f;
        if ((leanRight.Contains(a) && b == 'A') || (a == 'A' && leanRight.Contains(b))) return -0.08f;
        if (a == 'P' && b == 'A') return -0.04f;
        return 0f;
    }

    /// <summary>A word laid out left to right from x = 0; spaces leave a gap.</summary>
    internal static Sdf Word(string text, float t, float gap, out float width)
    {
        var parts = new List<Sdf>();
        float x = 0f;
        char prev = ' ';
        foreach (char ch in text)
        {
            var g = Glyph(ch, t, out float w);
            if (g == null) { x += 0.35f; prev = ' '; continue; }
            x += Kern(prev, char.ToUpperInvariant(ch));
            parts.Add(g.Move(x, 0f));
            x += w + gap;
            prev = char.ToUpperInvariant(ch);
        }
        width = MathF.Max(0f, x - gap);
        return parts.Count == 0 ? Circle(0f, 0f, 0f).Move(-10f, -10f) : Union([.. parts]);
    }
}
