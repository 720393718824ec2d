/*
 * Draws a frame's UI items in list order as quads, text and nested scissor clips through raylib's
 * batch. The constructor loads the faces, builds the glyph lookup and the advance table, and
 * installs Measure as the shared TextMetrics.Width, so text measured through it agrees with what
 * is drawn here. For each text, Layout fills the line tables and DrawText reads them straight
 * after, so the renderer handles one text at a time. Dispose puts a rough estimate back into
 * TextMetrics before it unloads the fonts.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RFilter = Raylib_cs.TextureFilter;

namespace Pelvane.Engine.RaylibBackend;

/// <summary>
/// Draws the screen-space items after the 3-D passes. Item rects have their origin at the bottom left;
/// y is flipped here. Text uses the bold TTF at the nearest of a few rasterised sizes.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>
    /// Must stay in ascending order: Face takes the first size that is big enough, and the advances
    /// are read from the last.
    /// </summary>
    private static readonly int[] FaceSizes = { 24, 40, 64, 112 };
    private const float LineSpacing = 1.16f;

    private readonly Font[] faces;
    private readonly bool ownFonts;
    /// <summary>
    /// Holds glyph index plus one for code points below 256, so the array's initial 0 means "not in
    /// the font".
    /// </summary>
    private readonly int[] lowGlyph = new int[256];
    private readonly Dictionary<int, int> highGlyph = new();
    /// <summary>Advance per glyph in ems (from the largest face).</summary>
    private readonly float[] advance;
    /// <summary>
    /// Each stored rect is in y-down pixels and already cut to the clips around it, so a pop only
    /// has to re-apply the one below.
    /// </summary>
    private readonly Rectangle[] clipStack = new Rectangle[32];
    private int clipDepth;
    /// <summary>
    /// Scratch line tables, overwritten by every Layout call. The three arrays grow together and
    /// share one index.
    /// </summary>
    private int[] lineStart = new int[16], lineEnd = new int[16];
    private float[] lineWidth = new float[16];

    public UiRenderer(string assetsPath)
    {
        var path = Path.Combine(assetsPath, "fonts", "DejaVuSans-Bold.ttf");
        var cps = Codepoints();
        if (File.Exists(path))
        {
            faces = new Font[FaceSizes.Length];
            for (int i = 0; i < FaceSizes.Length; i++)
            {
                faces[i] = Raylib.LoadFontEx(path, FaceSizes[i], cps, cps.Length);
                Raylib.GenTextureMipmaps(ref faces[i].Texture);
                Raylib.SetTextureFilter(faces[i].Texture, RFilter.Trilinear);
            }
            ownFonts = true;
        }
        else
        {
            Log.Warn("RaylibBackend: font not found at " + path + "; using the built-in one");
            faces = new[] { Raylib.GetFontDefault() };
        }

        var big = faces[^1];
        // Dividing by the base size makes the advances independent of the face: 28 pixels in a 112
        // pixel face is 0.25 em, or 10 pixels at size 40. Line widths therefore don't jump when
        // Face switches to another size.
        advance = new float[big.GlyphCount];
        for (int g = 0; g < big.GlyphCount; g++)
        {
            float a = big.Glyphs[g].AdvanceX;
            // A glyph without an advance takes the width of its atlas rectangle, so it doesn't
            // collapse onto the next one.
            if (a <= 0) a = big.Recs[g].Width;
            advance[g] = a / big.BaseSize;
            int cp = big.Glyphs[g].Value;
            if (cp >= 0 && cp < 256) lowGlyph[cp] = g + 1;
            else highGlyph[cp] = g;
        }
        // This is a static hook, so the renderer constructed last is the one that measures.
        TextMetrics.Width = Measure;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x266A });
        return list.ToArray();
    }

    /// <summary>
    /// Characters the font lacks become '?'. If '?' is missing too, glyph 0 is returned, which is
    /// what ends the recursion.
    /// </summary>
    private int Glyph(int cp)
    {
        if (cp >= 0 && cp < 256 && lowGlyph[cp] > 0) return lowGlyph[cp] - 1;
        if (highGlyph.TryGetValue(cp, out var g)) return g;
        return cp == '?' ? 0 : Glyph('?');
    }

    /// <summary>
    /// The unsigned comparison rejects negative and too large indices in one test; those count as
    /// half an em.
    /// </summary>
    private float Advance(int cp) => (uint)Glyph(cp) < (uint)advance.Length ? advance[Glyph(cp)] : 0.5f;

    /// <summary>Width of one line of text at a size in pixels.</summary>
    public float Measure(string text, float size) => Measure(text, 0, text.Length, size);

    /// <summary>
    /// The end is exclusive, and a new line stops the count, so text of several lines gives the
    /// width of its first line only.
    /// </summary>
    private float Measure(string text, int start, int end, float size)
    {
        float w = 0;
        for (int i = start; i < end;)
        {
            int cp = Next(text, ref i);
            if (cp == '\n') break;
            w += Advance(cp);
        }
        return w * size;
    }

    /// <summary>
    /// Reads one code point and moves i past it, by two chars for a surrogate pair and by one
    /// otherwise. A lone surrogate comes back as its own value. Since i always advances, the loops
    /// that call this end.
    /// </summary>
    private static int Next(string s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    /// <summary>
    /// Allows a face to be enlarged by about 8% before the next is chosen: size 43 needs 39.6 and
    /// uses the 40 face, size 44 needs 40.5 and uses the 64 one. Sizes beyond the largest face
    /// stretch it.
    /// </summary>
    private Font Face(float size)
    {
        for (int i = 0; i < faces.Length; i++) if (faces[i].BaseSize >= size * 0.92f) return faces[i];
        return faces[^1];
    }

    // ---- drawing ----

    public void Draw(List<UiDrawItem> items, int screenW, int screenH, SceneRenderer scene)
    {
        clipDepth = 0;
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            switch (it.Kind)
            {
                case UiDrawKind.Quad: Transformed(it, screenH, scene, false); break;
                case UiDrawKind.Text: Transformed(it, screenH, scene, true); break;
                case UiDrawKind.ClipPush: PushClip(it.Rect, screenH); break;
                case UiDrawKind.ClipPop: PopClip(); break;
            }
        }
        // A push left without its pop would otherwise keep clipping whatever is drawn after the
        // UI.
        if (clipDepth > 0) { Raylib.EndScissorMode(); clipDepth = 0; }
        // The batched quads must be drawn while culling is still off, so this comes before culling
        // is turned back on.
        Rlgl.DrawRenderBatchActive();
        // the 2-D pass leaves depth testing off, as the 3-D passes expect to find it
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Flips a bottom-left rect to top-left pixels: on a 720 pixel high screen, Y 10 with height 30
    /// gives a top of 680.
    /// </summary>
    private static Rectangle ScreenRect(Rect r, int screenH) => new(r.X, screenH - r.Y - r.Height, r.Width, r.Height);

    private void Transformed(in UiDrawItem it, int screenH, SceneRenderer scene, bool text)
    {
        bool rotated = MathF.Abs(it.Rotation) > 1e-3f;
        if (rotated)
        {
            // The pivot is a fraction of the rect measured from its bottom left, so (0.5, 0.5)
            // turns the item about its centre.
            float px = it.Rect.X + it.Pivot.X * it.Rect.Width;
            float py = screenH - (it.Rect.Y + it.Pivot.Y * it.Rect.Height);
            Rlgl.PushMatrix();
            Rlgl.Translatef(px, py, 0);
            // counter-clockwise on screen is clockwise in y-down pixels
            Rlgl.Rotatef(-it.Rotation, 0, 0, 1);
            Rlgl.Translatef(-px, -py, 0);
        }
        if (text) DrawText(it, screenH);
        else DrawQuad(it, screenH, scene);
        if (rotated) Rlgl.PopMatrix();
    }

    /// <summary>
    /// A render target wins over a texture, and either replaces the plain fill. The border is drawn
    /// last, on top, and also appears when the fill is fully transparent.
    /// </summary>
    private static void DrawQuad(in UiDrawItem it, int screenH, SceneRenderer scene)
    {
        var r = ScreenRect(it.Rect, screenH);
        if (r.Width <= 0 || r.Height <= 0) return;
        var color = SceneRenderer.ToRl(it.Color);
        if (it.Texture != null || it.Target != null)
        {
            var tex = it.Target != null ? scene.TargetTexture(it.Target) : scene.GpuTexture2D(it.Texture);
            // An unset uv rect means the whole texture. V runs upwards here, so the top corners
            // below take uv.Y + uv.Height.
            var uv = it.Uv.Width == 0 && it.Uv.Height == 0 ? new Rect(0, 0, 1, 1) : it.Uv;
            // Makes room for all four vertices beforehand, so that a full batch isn't flushed in
            // the middle of the quad.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            // counter-clockwise on screen: top left, bottom left, bottom right, top right
            Rlgl.TexCoord2f(uv.X, uv.Y + uv.Height); Rlgl.Vertex2f(r.X, r.Y);
            Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(r.X, r.Y + r.Height);
            Rlgl.TexCoord2f(uv.X + uv.Width, uv.Y); Rlgl.Vertex2f(r.X + r.Width, r.Y + r.Height);
            Rlgl.TexCoord2f(uv.X + uv.Width, uv.Y + uv.Height); Rlgl.Vertex2f(r.X + r.Width, r.Y);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        else if (it.Color.A > 0)
        {
            if (it.CornerRadius > 0) Raylib.DrawRectangleRounded(r, Roundness(it.CornerRadius, r), Segments(it.CornerRadius), color);
            else Raylib.DrawRectangleRec(r, color);
        }
        if (it.BorderWidth > 0 && it.BorderColor.A > 0)
        {
            var bc = SceneRenderer.ToRl(it.BorderColor);
            if (it.CornerRadius > 0) Raylib.DrawRectangleRoundedLinesEx(r, Roundness(it.CornerRadius, r), Segments(it.CornerRadius), it.BorderWidth, bc);
            else Raylib.DrawRectangleLinesEx(r, it.BorderWidth, bc);
        }
    }

    /// <summary>
    /// Converts a pixel radius to raylib's 0 to 1 share of half the shorter side: radius 10 on a
    /// 100 by 40 rect gives 20 / 40 = 0.5. The floor of 1 keeps the divisor away from zero.
    /// </summary>
    private static float Roundness(float radius, Rectangle r) => Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
    /// <summary>
    /// Larger corners get more segments: radius 10 gives 10, and from radius 20 on it stays at 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f) + 4, 4, 16);

    private void DrawText(in UiDrawItem it, int screenH)
    {
        var s = it.Text;
        if (string.IsNullOrEmpty(s) || it.FontSize <= 0 || it.Color.A <= 0) return;
        float size = it.FontSize;
        var font = Face(size);
        // An infinite width never triggers a wrap, which leaves only the new lines as breaks.
        int lines = Layout(s, size, it.Wrap ? it.Rect.Width : float.PositiveInfinity);
        float lineH = size * LineSpacing;
        float blockH = lines * lineH;
        var r = ScreenRect(it.Rect, screenH);
        // Align counts row by row from the top left, three to a row: 5 is row 1, column 2, the
        // middle right.
        int row = (int)it.Align / 3, col = (int)it.Align % 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - blockH) * 0.5f, _ => r.Y + r.Height - blockH };
        // the line box is a little taller than the glyphs: centre them in it
        y += (lineH - size) * 0.5f;
        var color = SceneRenderer.ToRl(it.Color);
        for (int l = 0; l < lines; l++)
        {
            float w = lineWidth[l];
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) * 0.5f, _ => r.X + r.Width - w };
            for (int i = lineStart[l]; i < lineEnd[l];)
            {
                int cp = Next(s, ref i);
                // Only the drawn position is rounded to whole pixels; x keeps its fraction, so
                // rounding errors don't add up along the line.
                if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
                x += Advance(cp) * size;
            }
            y += lineH;
        }
    }

    /// <summary>Splits at new lines and, when wrapping, at the last space that fits.</summary>
    private int Layout(string s, float size, float maxWidth)
    {
        // Example with one unit per character and a width of 4: in "ab cd" the d overflows, so the
        // line ends at the space (index 2, width 2) and the next starts at index 3.
        int n = 0, i = 0;
        while (true)
        {
            int start = i, lastSpace = -1, end = -1, next = -1;
            float w = 0, wAtSpace = 0;
            while (i < s.Length)
            {
                int at = i;
                int cp = Next(s, ref i);
                if (cp == '\n') { end = at; next = i; break; }
                float a = Advance(cp) * size;
                // The width is saved before the space is added, so a wrapped line is aligned
                // without its trailing space. A space itself never causes a wrap.
                if (cp == ' ') { lastSpace = at; wAtSpace = w; }
                else if (w + a > maxWidth && at > start)
                {
                    // With no space after the line's first character, the word is cut before the
                    // character that overflows. The at > start test above keeps at least one
                    // character on each line, so even a tiny width makes progress.
                    if (lastSpace > start) { end = lastSpace; next = lastSpace + 1; w = wAtSpace; }
                    else { end = at; next = at; }
                    break;
                }
                w += a;
            }
            // The text ran out without a break. This also adds an empty last line after a final
            // new line, and one empty line for empty text.
            if (end < 0) { AddLine(ref n, start, s.Length, w); return n; }
            AddLine(ref n, start, end, w);
            i = next;
        }
    }

    private void AddLine(ref int n, int start, int end, float width)
    {
        if (n == lineStart.Length)
        {
            Array.Resize(ref lineStart, n * 2);
            Array.Resize(ref lineEnd, n * 2);
            Array.Resize(ref lineWidth, n * 2);
        }
        lineStart[n] = start; lineEnd[n] = end; lineWidth[n] = width;
        n++;
    }

    private void PushClip(Rect rect, int screenH)
    {
        var r = ScreenRect(rect, screenH);
        if (clipDepth > 0)
        {
            var top = clipStack[clipDepth - 1];
            float x0 = MathF.Max(r.X, top.X), y0 = MathF.Max(r.Y, top.Y);
            float x1 = MathF.Min(r.X + r.Width, top.X + top.Width), y1 = MathF.Min(r.Y + r.Height, top.Y + top.Height);
            // Clips that don't overlap give a zero size rather than a negative one, so nothing
            // inside them shows.
            r = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        if (clipDepth < clipStack.Length) clipStack[clipDepth] = r;
        clipDepth++;
        Apply(r);
    }

    private void PopClip()
    {
        // A pop without a push is ignored.
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth == 0) Raylib.EndScissorMode();
        else Apply(clipStack[Math.Min(clipDepth, clipStack.Length) - 1]);
    }

    /// <summary>
    /// BeginScissorMode first draws what is batched, so earlier items keep the clip they were
    /// issued under.
    /// </summary>
    private static void Apply(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    public void Dispose()
    {
        // The old delegate points at this renderer, so it is replaced by a guess of 0.58 em per
        // char: 10 chars at size 20 give 116.
        TextMetrics.Width = static (text, size) => text.Length * size * 0.58f;
        // The built-in font belongs to raylib and must not be unloaded here.
        if (ownFonts) foreach (var f in faces) Raylib.UnloadFont(f);
    }
}
