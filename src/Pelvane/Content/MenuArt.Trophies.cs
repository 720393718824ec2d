using System.Runtime.CompilerServices;
using System.Numerics;
using Pelvane.Engine;
using static Pelvane.Sdf;

namespace Pelvane;

public static partial class MenuArt
{
    public const int CupSize = 128, SeasonTrophySize = 256, ArrowSize = 48;

    private static Sprite? cupGold, cupSilver, cupBronze, rankUp, rankDown;
    private static readonly Dictionary<string, Texture> seasonTrophies = new(StringComparer.Ordinal);

    /// <summary>The cups of first, second and third place.</summary>
    public static Sprite TrophyGold => cupGold ??= Named(Sprite.Whole(PaintCup("TrophyGold", HudGraphics.Gold, null, 0, CupSize)), "TrophyGold");
    public static Sprite TrophySilver => cupSilver ??= Named(Sprite.Whole(PaintCup("TrophySilver", HudGraphics.Silver, null, 0, CupSize)), "TrophySilver");
    public static Sprite TrophyBronze => cupBronze ??= Named(Sprite.Whole(PaintCup("TrophyBronze", HudGraphics.Bronze, null, 0, CupSize)), "TrophyBronze");

    /// <summary>Table arrows in white, for the table to tint: climbed and fell.</summary>
    public static Sprite RankUp => rankUp ??= Named(Sprite.Whole(PaintArrow("RankUp", true)), "RankUp");
    public static Sprite RankDown => rankDown ??= Named(Sprite.Whole(PaintArrow("RankDown", false)), "RankDown");

    /// <summary>The big trophy of a season: a gold cup of its own shape on a plinth in the league's colours.</summary>
    public static Texture SeasonTrophy(SeasonDefinition season)
    {
        ArgumentNullException.ThrowIfNull(season);
        if (!seasonTrophies.TryGetValue(season.name, out var t))
        {
            var look = LookOf(season);
            string name = season.trophyTextureName.Length > 0 ? season.trophyTextureName : "Trophy" + season.name;
            seasonTrophies[season.name] = t = PaintCup(name, HudGraphics.Gold, look, StableHash(season.name) % 3, SeasonTrophySize);
        }
        return t;
    }

    /// <summary>Gives every season without a trophy picture its own; pictures already set stay.</summary>
    public static void AssignSeasonTrophies(IEnumerable<SeasonDefinition> seasons)
    {
        ArgumentNullException.ThrowIfNull(seasons);
        foreach (var s in seasons)
            if (s != null && s.trophyTexture == null) s.trophyTexture = SeasonTrophy(s);
    }

    /// <summary>The cup's outline in unit space: bowl <paramref name="form"/> 0 round, 1 tall, 2 wide.</summary>
    private static Sdf CupMetal(int form)
    {
        Sdf bowl = form switch
        {
            1 => Clip(Ellipse(0f, 0.36f, 0.4f, 0.56f), Box(0f, 0.2f, 1f, 0.46f)),
            2 => Clip(Ellipse(0f, 0.48f, 0.66f, 0.5f), Box(0f, 0.24f, 1f, 0.4f)),
            _ => Clip(Circle(0f, 0.3f, 0.55f), Box(0f, 0.16f, 1f, 0.46f)),
        };
        float top = form == 2 ? 0.64f : 0.62f, half = form switch { 1 => 0.44f, 2 => 0.7f, _ => 0.6f };
        var rim = Box(0f, top, half, 0.05f, 0.03f);
        float hx = form == 2 ? 0.66f : form == 1 ? 0.46f : 0.56f;
        var handles = Cut(Union(Ring(-hx, 0.36f, 0.2f, 0.05f), Ring(hx, 0.36f, 0.2f, 0.05f)), Box(0f, 0.36f, hx - 0.04f, 0.5f));
        var stem = Box(0f, -0.38f, 0.07f, 0.16f);
        var knob = Box(0f, -0.24f, 0.16f, 0.05f, 0.04f);
        return Union(bowl, rim, handles, stem, knob);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture PaintCup(string name, Color metal, BadgeLook? look, int form, int size)
    {
        int S = size;
        var c = new PaintCanvas(S, S);
        var metalField = SdfField.Centred(S, 10f);
        metalField.Scale *= 0.92f;
        metalField.UnionCoarse(CupMetal(form));
        var baseField = new SdfField(S, S, 10f) { Origin = metalField.Origin, Scale = metalField.Scale };
        baseField.Union(Box(0f, -0.66f, 0.36f, 0.13f, 0.04f));
        baseField.Union(Box(0f, -0.84f, 0.46f, 0.06f, 0.03f));
        float px = metalField.Scale / 100f;

        c.Shadow(metalField, 2f, Math.Max(2, S / 48), new Color(0f, 0f, 0f, 0.4f), 0, -S / 64, 2, 2f, baseField);

        // the plinth: dark wood, or the league's colour with its rim colour as a band
        var wood = look is { } l1 ? l1.Main * 0.8f : new Color(0.24f, 0.17f, 0.12f);
        var band = look is { } l2 ? l2.Rim : new Color(0.4f, 0.31f, 0.24f);
        c.Fill(baseField, Ink, 1.5f * px * 2f);
        float cy = metalField.Origin.Y, sc = metalField.Scale;
        c.Fill(baseField, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
        {
            float v = (y + 0.5f - cy) / sc;
            var col = Color.Lerp(wood * 0.75f, wood, Math.Clamp((v + 0.9f) * 2f, 0f, 1f));
            float stripe = 1f - TexturePaint.Smooth(0.015f, 0.03f, MathF.Abs(v + 0.66f));
            return Color.Lerp(col, band, stripe * 0.9f).WithAlpha(1f);
        });

        // the metal, lit from the upper left, with a glint down the bowl
        var dark = new Color(metal.R * 0.5f, metal.G * 0.44f, metal.B * 0.38f);
        var light = Color.Lerp(metal, Color.White, 0.5f);
        float cx = metalField.Origin.X;
        c.Fill(metalField, Ink, 2f * px * 1.5f);
        c.Fill(metalField, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
        {
            float u = (x + 0.5f - cx) / sc, v = (y + 0.5f - cy) / sc;
            float shade = Math.Clamp(0.5f + u * 0.7f - v * 0.15f, 0f, 1f);
            var col = Color.Lerp(light, dark, shade);
            float glint = 1f - TexturePaint.Smooth(0.03f, 0.07f, MathF.Abs(u + 0.26f) + MathF.Max(0f, MathF.Abs(v - 0.3f) - 0.16f));
            col = Color.Lerp(col, Color.White, glint * 0.55f);
            // an edge a touch darker, so the cup reads on a light panel as well
            return Color.Lerp(col, dark, 1f - TexturePaint.Smooth(0f, 3f * px, -d)).WithAlpha(1f);
        });

        // a season's cup carries a star in its league's rim colour on the bowl
        if (look is { } l3)
        {
            var star = new SdfField(S, S, 6f) { Origin = metalField.Origin, Scale = metalField.Scale };
            star.Union(Star(0f, 0.3f, 0.17f, 0.075f));
            c.Fill(star, Ink, 2f);
            c.Fill(star, l3.Rim);
        }
        return c.ToTexture(name, Ink);
    }

    private static Texture PaintArrow(string name, bool up)
    {
        const int S = ArrowSize;
        var f = SdfField.Centred(S, 6f);
        float s = up ? 1f : -1f;
        f.Union(Poly(-0.7f, 0.05f * s, 0f, 0.8f * s, 0.7f, 0.05f * s).Grow(0.06f));
        f.Union(Box(0f, -0.3f * s, 0.24f, 0.42f, 0.06f));
        var c = new PaintCanvas(S, S);
        c.Fill(f, Color.White);
        return c.ToTexture(name, Color.White);
    }
}
