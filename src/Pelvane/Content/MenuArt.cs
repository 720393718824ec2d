using System.Runtime.CompilerServices;
using System.Numerics;
using Pelvane.Engine;
using static Pelvane.Sdf;

namespace Pelvane;

/// <summary>The symbols on the menus' buttons.</summary>
public enum MenuIcon
{
    Tutorial, QuickGame, Leagues, Tournaments, SkillGame, Graveyard, TeamEditor, Rewards, PartyMode,
    Options, Leaderboards, SoundOn, SoundOff, Quit, Back, Play, Next, Controller, Keyboard, Spectator,
}

/// <summary>
/// The menus' pictures, painted in code: the game's logo, the arena backdrops, the button symbols
/// and the league badges. Each is made on first use and shared from then on.
/// </summary>
public static partial class MenuArt
{
    public static readonly Color Accent = MenuStyle.Accent;
    /// <summary>The dark of outlines and of the logo's rim.</summary>
    internal static readonly Color Ink = new(0.08f, 0.06f, 0.09f);

    private static Sprite? logo, background, blurred;
    private static readonly Dictionary<MenuIcon, Sprite> icons = new();
    private static readonly Dictionary<string, Sprite> badges = new(StringComparer.Ordinal);

    /// <summary>The wordmark with the leaping figure; about 2.3 : 1, pivot in the middle.</summary>
    public static Sprite Logo => logo ??= Named(Sprite.Whole(PaintLogo()), "Logo");

    /// <summary>The arena at night behind the main menu, 16 : 9.</summary>
    public static Sprite Background => background ??= Named(Sprite.Whole(PaintBackground()), "MenuBackground");

    /// <summary>The same arena blurred and darker, behind the set-up menus.</summary>
    public static Sprite BackgroundBlurred => blurred ??= Named(Sprite.Whole(PaintBlurred()), "MenuBackgroundBlurred");

    /// <summary>A button symbol in white and greys on clear, to be tinted by the image's colour.</summary>
    public static Sprite ModeIcon(MenuIcon icon)
    {
        if (!icons.TryGetValue(icon, out var s))
            icons[icon] = s = Named(Sprite.Whole(PaintIcon(icon)), "Icon" + icon);
        return s;
    }

    /// <summary>The badge of a league or tournament: its own shape and colours and the initials of its name.</summary>
    public static Sprite SeasonBadge(SeasonDefinition season)
    {
        ArgumentNullException.ThrowIfNull(season);
        string key = season.name + "|" + season.seasonName;
        if (!badges.TryGetValue(key, out var s))
            badges[key] = s = Named(Sprite.Whole(PaintBadge(season)), season.spriteLogoName.Length > 0 ? season.spriteLogoName : "Badge" + season.name);
        return s;
    }

    /// <summary>Gives every season without a logo its badge; logos already set stay.</summary>
    public static void AssignSeasonBadges(IEnumerable<SeasonDefinition> seasons)
    {
        ArgumentNullException.ThrowIfNull(seasons);
        foreach (var s in seasons)
            if (s != null && s.spriteLogo == null) s.spriteLogo = SeasonBadge(s);
    }

    private static Sprite Named(Sprite s, string name)
    {
        s.Name = name;
        return s;
    }

    // ---- the logo ----

    private const int LogoW = 1024, LogoH = 448;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture PaintLogo()
    {
        const float cap = 150f, t = 0.25f, gap = 0.07f, slant = 0.18f, rim = 7f;
        var word = Word("PELVANE", t, gap, out float wordW);
        var letters = new SdfField(LogoW, LogoH, 12f) { Scale = cap, Slant = slant };
        letters.Origin = new Vector2(LogoW * 0.5f - (wordW + slant * 0.5f) * cap * 0.5f, 62f);
        letters.UnionCoarse(word);

        var figure = new SdfField(LogoW, LogoH, 12f);
        var body = Figure(out var ball, out var band, out var shirtShape, out var pantsShape);
        figure.UnionCoarse(body);
        var ballField = new SdfField(LogoW, LogoH, 12f).UnionCoarse(ball);

        var c = new PaintCanvas(LogoW, LogoH);

        // a soft shadow under everything
        c.Shadow(letters, rim, 7, new Color(0f, 0f, 0f, 0.55f), 5, -9, 4, rim - 1f, figure, ballField);

        // the letters stand out as blocks: a dark extrusion down and to the right
        var ld = letters.D;
        var extrusion = new Color(0.36f, 0.12f, 0.06f);
        const int steps = 11;
        for (int y = Math.Max(0, letters.Y0 - steps); y <= letters.Y1; y++)
            for (int x = letters.X0; x <= Math.Min(LogoW - 1, letters.X1 + steps); x++)
            {
                float m = 0f;
                for (int k = 1; k <= steps && m < 1f; k++)
                {
                    int sx = x - (k * 2) / 5, sy = y + k;
                    if (sx < 0 || sy >= LogoH) break;
                    m = MathF.Max(m, Math.Clamp(0.5f - (ld[sy * LogoW + sx] - rim), 0f, 1f));
                }
                if (m > 0f) c.Over(y * LogoW + x, extrusion, m);
            }
        c.Fill(letters, Ink, rim);

        var top = new Color(1f, 0.88f, 0.55f);
        var deep = new Color(0.86f, 0.32f, 0.1f);
        float y0 = letters.Origin.Y, light = 0.9f;
        var L = Vector2.Normalize(new Vector2(-0.45f, 0.9f));
        c.Fill(letters, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
        {
            float v = (y + 0.5f - y0) / cap; // 0 at the baseline, 1 at the cap line
            var col = v > 0.55f ? Color.Lerp(Accent, top, (v - 0.55f) / 0.45f) : Color.Lerp(deep, Accent, v / 0.55f);
            // a bevel along the inner edge catches the light from above left
            float edge = 1f - TexturePaint.Smooth(0f, 6f, -d);
            if (edge > 0f)
            {
                float lit = Vector2.Dot(letters.Normal(x, y), L);
                col = lit > 0f ? Color.Lerp(col, Color.White, edge * lit * 0.55f * light) : Color.Lerp(col, deep * 0.7f, edge * -lit * 0.4f);
            }
            return col.WithAlpha(1f);
        });

        // the figure over the word, in the same rim
        c.Fill(figure, Ink, rim - 1f);
        c.Fill(ballField, Ink, rim - 1f);
        c.Fill(figure, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
        {
            float edge = 1f - TexturePaint.Smooth(0f, 5f, -d);
            float lit = edge > 0f ? Vector2.Dot(figure.Normal(x, y), L) : 0f;
            float k = 0.93f + 0.07f * lit * edge - (lit < 0f ? 0.1f * edge * -lit : 0f);
            return new Color(k, k * 0.98f, k * 0.96f);
        });
        // the kit: a blue shirt and darker pants, shaded from above
        // one scratch field serves the small parts in turn
        var part = new SdfField(LogoW, LogoH, 6f);
        var kit = new Color(0.2f, 0.44f, 0.88f);
        c.Fill(part.Union(pantsShape), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) => Color.Lerp(new Color(0.08f, 0.15f, 0.38f), new Color(0.15f, 0.26f, 0.6f), (y - 225f) / 50f));
        c.Fill(part.Reset().Union(shirtShape), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) => Color.Lerp(kit * 0.72f, Color.Lerp(kit, Color.White, 0.2f), (y - 255f) / 90f).WithAlpha(1f));
        c.Fill(part.Reset().Union(band), Accent);
        // two dot eyes on the side it faces
        c.Fill(part.Reset().Union(Circle(643f, 360f, 3.4f)).Union(Circle(655f, 357f, 3.4f)), Ink);
        PaintBall(c, ballField, ballCentre, ballRadius);
        return c.ToTexture("Logo", Ink);
    }

    private static Vector2 ballCentre;
    private static float ballRadius;

    /// <summary>
    /// The leaping figure in logo pixels: big head, capsule limbs in kit colours (shirt on the torso and
    /// upper arms, pants on the thighs), the ball held high with speed lines behind it.
    /// </summary>
    private static Sdf Figure(out Sdf ball, out Sdf band, out Sdf shirt, out Sdf pants)
    {
        const float limb = 9.5f;
        var hip = new Vector2(592f, 262f);
        var neck = new Vector2(616f, 318f);
        var head = new Vector2(630f, 356f);
        const float headR = 29f;
        static Sdf Limb(Vector2 a, Vector2 b, float r = limb) => Capsule(a.X, a.Y, b.X, b.Y, r);
        var shoulder = new Vector2(613f, 312f);
        Vector2 knee1 = new(626f, 252f), foot1 = new(612f, 220f), knee2 = new(562f, 244f), foot2 = new(530f, 236f);
        Vector2 elbow1 = new(644f, 346f), hand1 = new(666f, 382f), elbow2 = new(586f, 298f), hand2 = new(560f, 314f);
        shirt = Union(Limb(hip, neck, 13f), Limb(shoulder, elbow1), Limb(shoulder, elbow2));
        pants = Union(Limb(hip, knee1, limb + 0.5f), Limb(hip, knee2, limb + 0.5f), Circle(hip.X, hip.Y, 14f));
        var rest = Union(Circle(head.X, head.Y, headR),
            Limb(knee1, foot1), Limb(knee2, foot2), Limb(elbow1, hand1), Limb(elbow2, hand2),
            Circle(hand1.X, hand1.Y, 11f), Circle(hand2.X, hand2.Y, 10f));
        ballCentre = new Vector2(684f, 398f);
        ballRadius = 23f;
        ball = Union(Circle(ballCentre.X, ballCentre.Y, ballRadius),
            Capsule(606f, 404f, 648f, 406f, 3.6f), Capsule(620f, 422f, 653f, 421f, 3.6f), Capsule(592f, 387f, 620f, 389f, 3.6f));
        band = Clip(Circle(head.X, head.Y, headR - 0.5f), Box(head.X, head.Y + 12f, 40f, 4.5f, 0f, -0.2f));
        return Union(shirt, pants, rest);
    }

    /// <summary>An orange ball with dark seams and a highlight, inside a field that holds it.</summary>
    private static void PaintBall(PaintCanvas c, SdfField f, Vector2 centre, float r)
    {
        var leather = new Color(0.95f, 0.5f, 0.16f);
        c.Fill(f, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
        {
            float px = (x + 0.5f - centre.X) / r, py = (y + 0.5f - centre.Y) / r;
            float rr = px * px + py * py;
            if (rr > 1.3f) return new Color(0.97f, 0.93f, 0.86f); // the speed lines
            // seams: the belt, one meridian and two curves, turned a little
            float u = px * 0.94f + py * 0.34f, v = -px * 0.34f + py * 0.94f;
            float seam = MathF.Min(MathF.Abs(v), MathF.Abs(u));
            seam = MathF.Min(seam, MathF.Abs(MathF.Sqrt((u - 1.05f) * (u - 1.05f) + v * v) - 0.72f));
            seam = MathF.Min(seam, MathF.Abs(MathF.Sqrt((u + 1.05f) * (u + 1.05f) + v * v) - 0.72f));
            float shade = 1.05f - 0.35f * MathF.Sqrt(MathF.Max(0f, (px - 0.3f) * (px - 0.3f) + (py + 0.35f) * (py + 0.35f))) * 0.8f;
            var col = leather * shade;
            float shine = MathF.Max(0f, 1f - MathF.Sqrt((px + 0.35f) * (px + 0.35f) + (py - 0.4f) * (py - 0.4f)) / 0.35f);
            col = Color.Lerp(col, new Color(1f, 0.85f, 0.65f), shine * 0.5f);
            float k = 1f - TexturePaint.Smooth(0.04f, 0.08f, seam);
            return Color.Lerp(col, Ink, k * 0.9f).WithAlpha(1f);
        });
    }
}
