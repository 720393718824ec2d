/*
 * Turns UI graphics into draw items. Emit receives a node's frame and an opacity, works in screen
 * pixels and appends to the caller's list: nothing for an empty rect, one quad for a plain image,
 * several for sliced or partly filled radial ones. UiImage prepares one item through Quad and
 * Final, then may hand it to EmitSliced or EmitFilled to be cut up; UiTexture adds a single quad.
 * Preferred serves layout instead, and UiSystem.Sizes reads it in canvas units.
 */
using System.Numerics;

namespace Pelvane.Engine;

/// <summary>Something the UI draws in its node's rect. Disabled graphics neither draw nor catch the pointer.</summary>
public abstract class UiGraphic : Script
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;
    /// <summary>Multiplied into <see cref="Color"/>; selectables set it for their state tint.</summary>
    [NotCloned] public Color Tint = Color.White;

    /// <summary>The node's rect (added when missing).</summary>
    public UiRect Box => UiRect.Of(Node);

    /// <summary>
    /// The extra opacity goes into the alpha channel only: a combined colour and tint alpha of 0.8
    /// with an alpha of 0.5 gives 0.4.
    /// </summary>
    internal Color Final(float alpha)
    {
        var c = Color * Tint;
        return new Color(c.R, c.G, c.B, c.A * alpha);
    }

    internal abstract void Emit(List<UiDrawItem> into, in UiFrame f, float alpha);

    /// <summary>Preferred size in canvas units for layout; negative = no opinion.</summary>
    internal virtual Vector2 Preferred(float width) => new(-1f, -1f);

    internal static UiDrawItem Quad(in Rect r, Color c, in UiFrame f)
    {
        return new UiDrawItem
        {
            Kind = UiDrawKind.Quad, Rect = r, Color = c, Uv = new Rect(0, 0, 1, 1),
            Rotation = f.Rotation, Pivot = new Vector2(0.5f, 0.5f),
        };
    }
}

public enum ImageKind : byte { Simple, Sliced, Filled }
public enum FillMethod : byte { Horizontal, Vertical, Radial }

/// <summary>A sprite or a plain colour; the game's panels use the corner radius and border.</summary>
public sealed class UiImage : UiGraphic
{
    public Sprite? Sprite;
    public ImageKind Kind = ImageKind.Simple;
    public bool PreserveAspect;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left / bottom / top (radial: clockwise from the top), 1 from the other side.</summary>
    public int FillOrigin;
    public float FillAmount = 1f;
    /// <summary>Canvas units.</summary>
    public float CornerRadius;
    public float BorderWidth;
    public Color BorderColor = Color.Clear;

    private const int RadialSegments = 32;

    internal override void Emit(List<UiDrawItem> into, in UiFrame f, float alpha)
    {
        var r = f.Screen;
        if (r.Width <= 0f || r.Height <= 0f) return;
        // Pixels per canvas unit, taken from the vertical scale alone, so corners and borders have
        // one thickness on both axes; Abs covers a flipped node.
        float k = MathF.Abs(f.Scale.Y);
        var color = Final(alpha);
        var item = Quad(r, color, f);
        item.Texture = Sprite?.Texture;
        item.Uv = Sprite?.Uv ?? new Rect(0, 0, 1, 1);
        item.CornerRadius = CornerRadius * k;
        item.BorderWidth = BorderWidth * k;
        var bc = BorderColor;
        item.BorderColor = new Color(bc.R, bc.G, bc.B, bc.A * alpha);

        // Sliced images skip this, even those without a border that end up in the default case as
        // one stretched quad. The height check guards the division.
        if (PreserveAspect && Sprite != null && Sprite.Rect.Height > 0f && Kind != ImageKind.Sliced)
            item.Rect = r = FitAspect(r, Sprite.Rect.Width / Sprite.Rect.Height);

        switch (Kind)
        {
            case ImageKind.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                EmitSliced(into, item, k);
                return;
            case ImageKind.Filled:
                EmitFilled(into, item);
                return;
            default:
                into.Add(item);
                return;
        }
    }

    /// <summary>
    /// Shrinks one side and centres the result. A 200 x 100 rect with aspect 1 is too wide, so it
    /// becomes 100 x 100 and moves right by 50.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    private void EmitSliced(List<UiDrawItem> into, UiDrawItem item, float k)
    {
        var s = Sprite!;
        var r = item.Rect;
        var uv = item.Uv;
        // borders in sprite pixels; one canvas unit shows 100 / ppu sprite pixels
        float px = k * 100f / s.PixelsPerUnit;
        float l = s.Border.X * px, b = s.Border.Y * px, rt = s.Border.Z * px, t = s.Border.W * px;
        // Borders that do not fit are scaled down together. With l and rt at 20 in a width of 30
        // the factor is 0.75, each becomes 15, and the middle column has no width left.
        float shrinkX = l + rt > r.Width ? r.Width / (l + rt) : 1f;
        float shrinkY = b + t > r.Height ? r.Height / (b + t) : 1f;
        l *= shrinkX; rt *= shrinkX; b *= shrinkY; t *= shrinkY;
        float tw = s.Texture.Width, th = s.Texture.Height;
        // Texture fractions use the unshrunk border, so a squeezed corner still shows its whole
        // piece of the sprite.
        float ul = s.Border.X / tw, ub = s.Border.Y / th, ur = s.Border.Z / tw, ut = s.Border.W / th;
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - rt, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + b, r.YMax - t, r.YMax };
        Span<float> us = stackalloc float[] { uv.XMin, uv.XMin + ul, uv.XMax - ur, uv.XMax };
        Span<float> vs = stackalloc float[] { uv.YMin, uv.YMin + ub, uv.YMax - ut, uv.YMax };
        item.CornerRadius = 0f;
        item.BorderWidth = 0f;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                // Skips columns and rows without extent, such as a border of 0 or a middle used up
                // by shrinking.
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                var part = item;
                part.Rect = Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                part.Uv = Rect.MinMax(us[i], vs[j], us[i + 1], vs[j + 1]);
                into.Add(part);
            }
    }

    private void EmitFilled(List<UiDrawItem> into, UiDrawItem item)
    {
        float fill = Math.Clamp(FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var r = item.Rect; var uv = item.Uv;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    // Rect and uv are cut by the same fraction, so the sprite is revealed rather
                    // than squeezed. At fill 0.25 a width of 200 gives 50, starting at XMax - 50
                    // when the origin is not 0.
                    float w = r.Width * fill, uw = uv.Width * fill;
                    item.Rect = FillOrigin == 0 ? new Rect(r.X, r.Y, w, r.Height) : new Rect(r.XMax - w, r.Y, w, r.Height);
                    item.Uv = FillOrigin == 0 ? new Rect(uv.X, uv.Y, uw, uv.Height) : new Rect(uv.XMax - uw, uv.Y, uw, uv.Height);
                    into.Add(item);
                    return;
                }
            case FillMethod.Vertical:
                {
                    float h = r.Height * fill, vh = uv.Height * fill;
                    // origin 0 = bottom, 1 = top
                    item.Rect = FillOrigin == 0 ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
                    item.Uv = FillOrigin == 0 ? new Rect(uv.X, uv.Y, uv.Width, vh) : new Rect(uv.X, uv.YMax - vh, uv.Width, vh);
                    into.Add(item);
                    return;
                }
            default:
                {
                    // A full dial is the ordinary quad with sprite, corners and border; a partial
                    // one uses only the flat colour.
                    if (fill >= 1f) { into.Add(item); return; }
                    // a fan of thin rotated spokes from the centre: close enough for a cooldown dial
                    var c = r.Center;
                    float radius = MathF.Min(r.Width, r.Height) * 0.5f;
                    float step = 360f / RadialSegments;
                    // The chord of one segment at the outer radius, widened by 15% so neighbouring
                    // spokes overlap.
                    float width = 2f * radius * MathF.Sin(MathF.PI / RadialSegments) * 1.15f;
                    // Rounds up, so the dial moves in steps of 1/32: a fill of 0.5 gives 16 spokes
                    // and 0.01 still gives one.
                    int n = (int)MathF.Ceiling(fill * RadialSegments);
                    item.Texture = null;
                    item.CornerRadius = 0f;
                    item.BorderWidth = 0f;
                    // Each spoke stands on the centre with its bottom edge, so it has to turn
                    // about the middle of that edge.
                    item.Pivot = new Vector2(0.5f, 0f);
                    for (int i = 0; i < n; i++)
                    {
                        float a = (i + 0.5f) * step;
                        var spoke = item;
                        spoke.Rect = new Rect(c.X - width * 0.5f, c.Y, width, radius);
                        // clockwise from the top; origin 1 runs counter-clockwise
                        spoke.Rotation = item.Rotation + (FillOrigin == 0 ? -a : a);
                        into.Add(spoke);
                    }
                    return;
                }
        }
    }

    /// <summary>
    /// Ignores the width hint. A 64 pixel wide sprite at 200 pixels per unit asks for 32 canvas
    /// units, the same ratio EmitSliced uses for borders.
    /// </summary>
    internal override Vector2 Preferred(float width) =>
        Sprite != null ? new Vector2(Sprite.Rect.Width, Sprite.Rect.Height) * (100f / Sprite.PixelsPerUnit) : new Vector2(-1f, -1f);
}

/// <summary>A raw texture or a render texture, showing the uv part of it.</summary>
public sealed class UiTexture : UiGraphic
{
    public Texture? Texture;
    public RenderTexture? Target;
    public Rect Uv = new(0, 0, 1, 1);

    internal override void Emit(List<UiDrawItem> into, in UiFrame f, float alpha)
    {
        var r = f.Screen;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var item = Quad(r, Final(alpha), f);
        item.Texture = Texture;
        item.Target = Target;
        item.Uv = Uv;
        into.Add(item);
    }
}
