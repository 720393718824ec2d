/*
 * Draws a string in its rect and works out the font size and line count it needs. Emit and
 * DrawnSize choose the size in the same order: best fit or Size first, then enlargement when Scale
 * is above 1. Both searches test candidate sizes with Fits, which relies on TextMeasure for line
 * breaking, and each remembers its last result so that an unchanged text is not measured every
 * frame. Emit also draws the caret, from values a text field writes into the internal fields.
 */
using System.Numerics;

namespace Pelvane.Engine;

/// <summary>A text in its rect. The string is referenced, never copied; measuring reruns only when it changes.</summary>
public sealed class UiText : UiGraphic
{
    public string Text = "";
    /// <summary>Font size in canvas units.</summary>
    public float Size = 24f;
    public TextAlign Align = TextAlign.MiddleCenter;
    public bool Wrap;
    /// <summary>Pick the largest whole size in [MinSize, MaxSize] that fits the rect.</summary>
    public bool BestFit;
    public float MinSize = 10f;
    public float MaxSize = 40f;

    /// <summary>
    /// Every text draws up to this many times its size, as far as its rect allows, so a larger interface
    /// never spills out of its boxes or the window.
    /// </summary>
    public static float Scale = 1f;

    [NotCloned] private string? scaledText;
    [NotCloned] private Vector2 scaledRect;
    [NotCloned] private float scaledBase, scaledFor, scaledSize;

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>
    /// UiSystem.Raycast skips graphics without this flag, so the pointer reaches whatever lies
    /// behind the text.
    /// </summary>
    public UiText() { RaycastTarget = false; }

    // caret drawn for a text field, measured by the field
    [NotCloned] internal bool caretVisible;
    /// <summary>
    /// Set by the field in unscaled units; EmitCaret multiplies them by the frame's scale.
    /// </summary>
    [NotCloned] internal float caretOffset, lineWidth, caretSize;
    [NotCloned] internal Color caretColor = Color.White;

    // best-fit cache
    [NotCloned] private string? fitText;
    [NotCloned] private Vector2 fitRect;
    [NotCloned] private float fitMin, fitMax, fitSize;
    [NotCloned] private bool fitWrap;

    /// <summary>The size actually drawn (best fit or <see cref="Size"/>), canvas units.</summary>
    public float DrawnSize
    {
        get
        {
            float size = BestFit ? FittedSize(Box.Size) : Size;
            return Scale > 1f ? Scaled(Text ?? "", size, Box.Size) : size;
        }
    }

    internal override void Emit(List<UiDrawItem> into, in UiFrame f, float alpha)
    {
        var text = Text;
        var r = f.Screen;
        // An empty text adds no item, yet the caret below is still drawn, so an empty field can
        // show one.
        if (!string.IsNullOrEmpty(text))
        {
            float size = BestFit ? FittedSize(f.Size) : Size;
            if (Scale > 1f) size = Scaled(text, size, f.Size);
            // The rect is already in screen units but the size is not, so it takes the frame's
            // vertical scale: 24 at a scale of 1.5 is drawn at 36.
            into.Add(new UiDrawItem
            {
                Kind = UiDrawKind.Text, Rect = r, Color = Final(alpha), Text = text,
                FontSize = size * MathF.Abs(f.Scale.Y), Align = Align, Wrap = Wrap,
                Rotation = f.Rotation, Pivot = new Vector2(0.5f, 0.5f), Uv = new Rect(0, 0, 1, 1),
            });
        }
        if (caretVisible) EmitCaret(into, f, r, alpha);
    }

    private void EmitCaret(List<UiDrawItem> into, in UiFrame f, Rect r, float alpha)
    {
        float k = MathF.Abs(f.Scale.X);
        float w = lineWidth * k;
        float start = Align switch
        {
            TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => r.Center.X - w * 0.5f,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.XMax - w,
            _ => r.XMin,
        };
        float h = caretSize * MathF.Abs(f.Scale.Y) * LineHeight;
        // Bottom edge of the caret; y grows upwards, so upper alignments hang it down from YMax.
        float y = Align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => r.YMax - h,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => r.YMin,
            _ => r.Center.Y - h * 0.5f,
        };
        var c = caretColor;
        // Two units wide before scaling but never under 1, so it does not vanish in a small
        // interface: a scale of 0.25 would give only 0.5.
        var item = Quad(new Rect(start + caretOffset * k, y, MathF.Max(1f, 2f * k), h), new Color(c.R, c.G, c.B, c.A * alpha), f);
        into.Add(item);
    }

    private float FittedSize(Vector2 rect)
    {
        var text = Text ?? "";
        // Comparing the reference avoids reading the characters; an equal string in another object
        // just runs the search again. fitText starts null and text cannot be null here, so the
        // first call always searches.
        if (ReferenceEquals(text, fitText) && rect == fitRect && fitMin == MinSize && fitMax == MaxSize && fitWrap == Wrap)
            return fitSize;
        fitText = text; fitRect = rect; fitMin = MinSize; fitMax = MaxSize; fitWrap = Wrap;
        // Bounds may be given in either order and are rounded inwards to whole sizes of at least
        // 1: 10.5 and 40.7 give 11 to 40.
        int lo = (int)MathF.Ceiling(MathF.Max(1f, MathF.Min(MinSize, MaxSize))), hi = (int)MathF.Floor(MathF.Max(MinSize, MaxSize));
        // A range with no whole number inside, such as 10.2 to 10.8, gives 11 and 10; the lower
        // bound is then used alone.
        if (hi < lo) hi = lo;
        int best = lo;
        // Binary search, which counts on smaller sizes fitting wherever a larger one does. From 10
        // to 40 with 28 the largest that fits, it tries 25, 33, 29, 27 and 28. If nothing fits,
        // best stays at the lower bound.
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(text, mid, rect)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        fitSize = best;
        return best;
    }

    private float Scaled(string text, float size, Vector2 rect)
    {
        if (ReferenceEquals(text, scaledText) && rect == scaledRect && size == scaledBase && Scale == scaledFor) return scaledSize;
        scaledText = text; scaledRect = rect; scaledBase = size; scaledFor = Scale;
        // Growth stops at double the size whatever Scale says: 24 with a Scale of 3 tries at most
        // 48.
        float lo = size, hi = size * MathF.Min(Scale, 2f);
        // The full enlargement is taken if it fits. If even the plain size does not fit, it is
        // returned unchanged. Otherwise eight halvings close in on the limit, with lo always a
        // size that fits; between 24 and 48 the remaining gap is under 0.1.
        if (Fits(text, hi, rect)) lo = hi;
        else if (Fits(text, lo, rect))
            for (int i = 0; i < 8; i++)
            {
                float mid = (lo + hi) * 0.5f;
                if (Fits(text, mid, rect)) lo = mid; else hi = mid;
            }
        scaledSize = lo;
        return lo;
    }

    private bool Fits(string text, float size, Vector2 rect)
    {
        TextMeasure.Measure(text, size, Wrap ? rect.X : float.PositiveInfinity, out float w, out int lines);
        // The width matters with wrapping too, as a single long word can exceed the rect. The 0.01
        // allows for rounding when the text fills the rect exactly.
        return w <= rect.X + 0.01f && lines * size * LineHeight <= rect.Y + 0.01f;
    }

    internal override Vector2 Preferred(float width)
    {
        float size = BestFit ? MaxSize : Size;
        TextMeasure.Measure(Text ?? "", size, float.PositiveInfinity, out float w, out int lines);
        // Only the line count is taken from the wrapped measure; the width returned stays the
        // unwrapped one. At size 20, a text 300 wide that breaks into two lines at 200 gives (300,
        // 48).
        if (Wrap && width > 0f && w > width) TextMeasure.Measure(Text ?? "", size, width, out _, out lines);
        return new Vector2(w, lines * size * LineHeight);
    }
}

/// <summary>Line breaking and measuring with <see cref="TextMetrics.Width"/>.</summary>
internal static class TextMeasure
{
    /// <summary>Widest line and line count; wraps greedily at spaces when wrapWidth is finite.</summary>
    public static void Measure(string text, float size, float wrapWidth, out float width, out int lines)
    {
        width = 0f; lines = 0;
        if (text.Length == 0) return;
        bool wrap = !float.IsPositiveInfinity(wrapWidth);
        // A single unwrapped line is measured directly, without cutting substrings.
        if (!wrap && text.IndexOf('\n') < 0)
        {
            width = TextMetrics.Width(text, size);
            lines = 1;
            return;
        }
        int start = 0;
        // Start may equal the length, so a trailing line break counts as an empty last line: "a\n"
        // has two lines.
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            if (wrap) MeasureWrapped(text, start, end, size, wrapWidth, ref width, ref lines);
            else
            {
                width = MathF.Max(width, TextMetrics.Width(text.Substring(start, end - start), size));
                lines++;
            }
            if (end >= text.Length) break;
            start = end + 1;
        }
    }

    private static void MeasureWrapped(string text, int start, int end, float size, float max, ref float width, ref int lines)
    {
        // An empty paragraph still takes up a line, which the loop below would not count.
        if (start == end) { lines++; return; }
        int lineStart = start;
        while (lineStart < end)
        {
            // take words while they fit; a single word wider than the line stands alone
            int lineEnd = lineStart, probe = lineStart;
            float lineW = 0f;
            while (probe < end)
            {
                int next = text.IndexOf(' ', probe, end - probe);
                if (next < 0) next = end;
                // Measured from the line's start each time, so the spaces between words are
                // included. With a maximum of 100 and prefixes of 40, 90 and 140, the line ends
                // after the second word with width 90.
                float w = TextMetrics.Width(text.Substring(lineStart, next - lineStart), size);
                // Needs a word already on the line; without that condition an overlong first word
                // would never be taken and the loop would not advance.
                if (w > max && lineEnd > lineStart) break;
                lineEnd = next; lineW = w;
                probe = next + 1;
                if (w > max) break;
            }
            width = MathF.Max(width, lineW);
            lines++;
            // The spaces at the break are skipped, so the next line starts with a word.
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }
}
