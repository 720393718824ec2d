/*
 * Paints league badges as textures from signed distance shapes. PaintBadge is the way in: LookOf
 * picks a shape and two colours for the season, BadgeOutline turns the shape into an outline, and
 * Initials supplies the lettering. The layers then go onto one canvas from back to front (shadow,
 * ink, rim, inner field, stars, letters), so a step moved earlier is covered by those after it.
 * Shapes use units of the badge's half size with y upwards, and the field's Scale turns them into
 * pixels.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Pelvane.Engine;
using static Pelvane.Sdf;

namespace Pelvane;

public static partial class MenuArt
{
    public const int BadgeSize = 192;

    /// <summary>
    /// Octagon has no case of its own in BadgeOutline but falls to its default, so a new member
    /// without a case also comes out as an octagon.
    /// </summary>
    private enum BadgeShape { Shield, Rounded, Hexagon, Heater, Bloom, Roundel, Diamond, Octagon }

    private readonly record struct BadgeLook(BadgeShape Form, Color Main, Color Rim);

    // one look per league in the order the menus sort them, so neighbours never look alike
    private static readonly BadgeLook[] looks =
    {
        new(BadgeShape.Shield, new Color(0.16f, 0.33f, 0.74f), new Color(0.97f, 0.78f, 0.32f)),
        new(BadgeShape.Rounded, new Color(0.04f, 0.52f, 0.55f), new Color(0.93f, 0.95f, 0.96f)),
        new(BadgeShape.Hexagon, new Color(0.12f, 0.2f, 0.42f), new Color(0.5f, 0.78f, 0.98f)),
        new(BadgeShape.Heater, new Color(0.74f, 0.14f, 0.16f), new Color(0.97f, 0.8f, 0.36f)),
        new(BadgeShape.Bloom, new Color(0.8f, 0.26f, 0.54f), new Color(0.98f, 0.93f, 0.96f)),
        new(BadgeShape.Roundel, new Color(0.1f, 0.15f, 0.38f), new Color(0.98f, 0.8f, 0.3f)),
        new(BadgeShape.Diamond, new Color(0.1f, 0.48f, 0.27f), new Color(0.97f, 0.82f, 0.36f)),
        new(BadgeShape.Octagon, new Color(0.42f, 0.2f, 0.62f), new Color(0.86f, 0.88f, 0.92f)),
    };

    private static BadgeLook LookOf(SeasonDefinition s)
    {
        // sortNo counts from 1, so 3 takes index 2, the hexagon. Numbers outside 1 to 8 fall back
        // to a pick by the name, and the remainder keeps the index inside the table even if the
        // hash reached 1.
        int n = s.sortNo >= 1 && s.sortNo <= looks.Length ? s.sortNo - 1 : (int)(TexturePaint.Hash(StableHash(s.name)) * looks.Length) % looks.Length;
        var look = looks[n];
        // the women's league blooms and the nations' cups are round with stars, whatever their place
        if (s.isWBCBL) look = look with { Form = BadgeShape.Bloom };
        return look;
    }

    /// <summary>
    /// Used in place of string.GetHashCode, whose result differs between runs of .NET. The sum may
    /// wrap round on long names, and the mask clears the sign bit so the result is never negative;
    /// "A" gives 17 * 31 + 65 = 592.
    /// </summary>
    private static int StableHash(string s)
    {
        int h = 17;
        foreach (char ch in s) h = h * 31 + ch;
        return h & 0x7fffffff;
    }

    /// <summary>Two or three letters: the capitals that begin the words of the name.</summary>
    internal static string Initials(string name)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var w in name.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (char.IsUpper(w[0]) && sb.Length < 3) sb.Append(w[0]);
        // Names with fewer than two capitalised words start over from their first two letters:
        // "Rookies" gives only R above, then RO here. A name without letters yields an empty
        // string.
        if (sb.Length < 2)
        {
            sb.Clear();
            foreach (char ch in name) if (char.IsLetter(ch) && sb.Length < 2) sb.Append(char.ToUpperInvariant(ch));
        }
        return sb.ToString();
    }

    private static Sdf BadgeOutline(BadgeShape shape)
    {
        switch (shape)
        {
            case BadgeShape.Shield: return Poly(-0.76f, 0.84f, 0.76f, 0.84f, 0.76f, -0.05f, 0f, -0.86f, -0.76f, -0.05f).Grow(0.08f);
            case BadgeShape.Rounded: return RBox(-0.84f, -0.84f, 0.84f, 0.84f, 0.3f);
            case BadgeShape.Hexagon: return Hexagon(0.88f).Grow(0.05f);
            case BadgeShape.Heater:
                return Union(RBox(-0.82f, 0.15f, 0.82f, 0.9f, 0.1f, 0.1f, 0f, 0f),
                    Clip(Clip(Circle(0.42f, 0.18f, 1.24f), Circle(-0.42f, 0.18f, 1.24f)), Box(0f, -0.5f, 1f, 0.68f)));
            case BadgeShape.Bloom:
                {
                    var p = new List<Sdf> { Circle(0f, 0f, 0.76f) };
                    for (int i = 0; i < 12; i++)
                    {
                        // Petal centres lie about 0.38 apart, less than two radii of 0.2, so
                        // neighbours overlap and the edge is an unbroken scallop.
                        float a = i * MathF.Tau / 12f;
                        p.Add(Circle(0.74f * MathF.Cos(a), 0.74f * MathF.Sin(a), 0.2f));
                    }
                    return Union([.. p]);
                }
            case BadgeShape.Roundel: return Circle(0f, 0f, 0.93f);
            case BadgeShape.Diamond: return Box(0f, 0f, 0.68f, 0.68f, 0.14f, MathF.PI / 4f);
            default:
                {
                    var v = new Vector2[8];
                    // The half step puts corners at 22.5 and 67.5 degrees and so on, which leaves
                    // a flat side at the top.
                    for (int i = 0; i < 8; i++) v[i] = 0.9f * new Vector2(MathF.Cos((i + 0.5f) * MathF.PI / 4f), MathF.Sin((i + 0.5f) * MathF.PI / 4f));
                    return Polygon(v).Grow(0.04f);
                }
        }
    }

    private static Sdf Hexagon(float r)
    {
        var v = new Vector2[6];
        // The added 30 degrees puts a corner at the top: i = 1 gives 60 + 30 = 90 degrees.
        for (int i = 0; i < 6; i++) v[i] = r * new Vector2(MathF.Cos(i * MathF.PI / 3f + MathF.PI / 6f), MathF.Sin(i * MathF.PI / 3f + MathF.PI / 6f));
        return Polygon(v);
    }

    internal static Texture PaintBadge(SeasonDefinition season)
    {
        const int S = BadgeSize;
        var look = LookOf(season);
        var outline = BadgeOutline(look.Form);
        var f = SdfField.Centred(S, 20f);
        f.Scale *= 0.94f;
        f.UnionCoarse(outline);
        var c = new PaintCanvas(S, S);
        float px = f.Scale / 100f; // pixels per hundredth of the half size

        c.Shadow(f, 2f, 5, new Color(0f, 0f, 0f, 0.45f), 0, -4, 2);

        // the metal rim, lit from above
        c.Fill(f, Ink, 2.5f);
        var rimLight = Color.Lerp(look.Rim, Color.White, 0.45f);
        var rimDark = look.Rim * 0.62f;
        c.Fill(f, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
        {
            float v = (y + 0.5f) / S;
            return Color.Lerp(rimDark, rimLight, v).WithAlpha(1f);
        });

        // the field inside: the league colour, a soft light from above and a ball's seams
        float rim = 9f * px;
        var main = look.Main;
        var seamCol = main * 0.72f;
        // A negative offset keeps the paint a rim's width inside the edge, so the metal stays
        // visible around it. The distance d is in pixels and negative inside the shape.
        c.Fill(f, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
        {
            float u = (x + 0.5f - S * 0.5f) / (S * 0.5f), v = (y + 0.5f - S * 0.5f) / (S * 0.5f);
            var col = Color.Lerp(main * 0.78f, Color.Lerp(main, Color.White, 0.18f), (v + 1f) * 0.5f);
            // The seams are the upright line u = 0 and two circles of radius 0.9 centred at u =
            // 1.25 and -1.25, which cross the middle at 0.35 and -0.35.
            float seam = MathF.Min(MathF.Abs(u), MathF.Abs(MathF.Sqrt((u - 1.25f) * (u - 1.25f) + v * v) - 0.9f));
            seam = MathF.Min(seam, MathF.Abs(MathF.Sqrt((u + 1.25f) * (u + 1.25f) + v * v) - 0.9f));
            col = Color.Lerp(col, seamCol, 1f - TexturePaint.Smooth(0.015f, 0.03f, seam));
            // a thin bright line just inside the rim
            float line = 1f - TexturePaint.Smooth(1f, 2.2f, MathF.Abs(-d - rim - 6f * px));
            return Color.Lerp(col, look.Rim, line * 0.8f).WithAlpha(1f);
        }, -rim);

        // the nations' leagues carry stars over the letters
        if (season.isNational)
        {
            var stars = new SdfField(S, S, 6f) { Origin = f.Origin, Scale = f.Scale };
            for (int i = -1; i <= 1; i++) stars.Union(Star(i * 0.26f, 0.52f - MathF.Abs(i) * 0.06f, i == 0 ? 0.14f : 0.1f, i == 0 ? 0.06f : 0.043f));
            c.Fill(stars, Ink, 2f);
            c.Fill(stars, look.Rim);
        }

        // the initials, as big as the inside allows
        string text = Initials(season.seasonName.Length > 0 ? season.seasonName : season.name);
        var word = Word(text, 0.23f, 0.08f, out float width);
        // Cap height in pixels: 0.6 of Scale for short words, less once the width passes 1.75 cap
        // heights, so the word stays within 1.05 of Scale. A width of 2.1 gives 0.5. The floor of
        // 0.5 avoids dividing by zero when there are no letters.
        float capPx = MathF.Min(0.6f * f.Scale, 1.05f * f.Scale / MathF.Max(0.5f, width));
        if (look.Form is BadgeShape.Diamond or BadgeShape.Shield or BadgeShape.Heater) capPx *= 0.85f;
        // National badges lower the word to clear the stars; shields and heaters raise it, because
        // their room narrows towards the point below.
        float lift = season.isNational ? -0.12f : look.Form is BadgeShape.Shield or BadgeShape.Heater ? 0.06f : 0f;
        var letters = new SdfField(S, S, 10f) { Scale = capPx, Slant = 0.1f };
        letters.Origin = new Vector2(S * 0.5f - (width + 0.05f) * capPx * 0.5f, S * 0.5f + lift * f.Scale - capPx * 0.5f);
        letters.UnionCoarse(word);
        c.Fill(letters, Ink, 3f);
        float base0 = letters.Origin.Y;
        c.Fill(letters, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
        {
            float v = (y + 0.5f - base0) / capPx;
            return Color.Lerp(new Color(0.85f, 0.86f, 0.9f), Color.White, v).WithAlpha(1f);
        });
        return c.ToTexture("Badge" + season.name, Ink);
    }
}
