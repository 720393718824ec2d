/*
 * Paints the square reward pictures and the two-state reward switch pixel by pixel, wraps them as
 * sprites and keeps them in static caches, so each is painted on first request and shared
 * afterwards. RewardPicture picks a painter by the item's type; AssignRewardPictures runs it over
 * a whole profile, after the balls have been given their wraps. The painters share one pattern:
 * start from a clear texture, work in units scaled to the shape, set the pixels that show, then
 * call Apply before returning. Row 0 is the bottom of the picture, so a larger y means higher up.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Pelvane.Engine;

namespace Pelvane;

public static partial class MenuArt
{
    public const int RewardSize = 128;
    /// <summary>
    /// Keyed by picture name, not by item, and case matters. Two items that resolve to the same
    /// name share whichever picture was painted first, whatever the second one's colours.
    /// </summary>
    private static readonly Dictionary<string, Sprite> rewardPictures = new(StringComparer.Ordinal);

    /// <summary>
    /// The picture on a reward card: a ball as it looks in play, a dunk as the ball going down
    /// through the ring with its turn drawn round it, a game mode as its symbol on a disc.
    /// </summary>
    public static Sprite RewardPicture(RewardItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        string key = item.rewardSpriteName.Length > 0 ? item.rewardSpriteName : "Reward" + item.name;
        if (!rewardPictures.TryGetValue(key, out var s))
        {
            // The first matching case wins, and reward types without a case of their own get the
            // general rewards symbol in their own colour. A ball uses the wrap it already holds;
            // without one the wrap is looked up by texture name, or by the item's name when that
            // is empty.
            var t = item switch
            {
                BallDefinition b => PaintBallPicture(b.ballTexture ?? BallTexture(b.ballTextureName.Length > 0 ? b.ballTextureName : b.name)),
                DunkDefinition d => PaintDunkPicture(d),
                GameModeDefinition m => PaintModePicture(ModeIconOf(m), m.rewardNodeColorOverride),
                _ => PaintModePicture(MenuIcon.Rewards, item.rewardNodeColorOverride),
            };
            t.Name = key;
            rewardPictures[key] = s = Named(Sprite.Whole(t), key);
        }
        return s;
    }

    /// <summary>Gives every ball its wrap and every reward item its picture; those already set stay.</summary>
    public static void AssignRewardPictures(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        // Must come before the loops: a ball's picture is painted from its wrap and then cached,
        // so a wrap assigned later would not show on the card.
        AssignBallTextures(profile.ballDefinitions);
        foreach (var m in profile.gameModeDefinitions) if (m != null) m.rewardSprite ??= RewardPicture(m);
        foreach (var b in profile.ballDefinitions) if (b != null) b.rewardSprite ??= RewardPicture(b);
        foreach (var d in profile.dunkDefinitions) if (d != null) d.rewardSprite ??= RewardPicture(d);
    }

    /// <summary>
    /// The tests run from top to bottom and are case-sensitive, so a name holding two of the words
    /// takes the earlier one: "TournamentTutorial" gives the tutorial symbol. The gameMode value
    /// counts only when no word matches.
    /// </summary>
    private static MenuIcon ModeIconOf(GameModeDefinition m)
    {
        string n = m.name;
        if (n.Contains("Tutorial")) return MenuIcon.Tutorial;
        if (n.Contains("Tournament")) return MenuIcon.Tournaments;
        if (n.Contains("League")) return MenuIcon.Leagues;
        if (n.Contains("Skill")) return MenuIcon.SkillGame;
        if (n.Contains("Graveyard")) return MenuIcon.Graveyard;
        if (n.Contains("Party")) return MenuIcon.PartyMode;
        if (n.Contains("TeamEditor")) return MenuIcon.TeamEditor;
        return m.gameMode == GameMode.QuickGame ? MenuIcon.QuickGame : MenuIcon.Rewards;
    }

    /// <summary>The ball lit from the upper left, tipped forward so its belt curves.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture PaintBallPicture(Texture wrap)
    {
        const int S = RewardSize;
        // About 54 of the 128 pixels, which leaves some 10 on each side of the ball for its
        // shadow.
        const float R = S * 0.42f;
        var t = new Texture(S, S, Color.Clear) { WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        var light = Vector3.Normalize(new Vector3(-0.5f, 0.6f, 0.65f));
        float tilt = 0.35f, ct = MathF.Cos(tilt), st = MathF.Sin(tilt);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // Distances in ball radii from the picture's middle, taken at pixel centres: 0 in
                // the middle, 1 on the ball's outline.
                float dx = (x + 0.5f - S * 0.5f) / R, dy = (y + 0.5f - S * 0.5f) / R;
                float r2 = dx * dx + dy * dy;
                // a soft shadow below and to the right of the ball
                float sx = dx - 0.08f, sy = dy + 0.12f;
                float shadow = (1f - TexturePaint.Smooth(0.9f, 1.15f, MathF.Sqrt(sx * sx + sy * sy))) * 0.35f;
                // This compares a squared radius, and lies just past 1.02, where the ball's edge
                // has faded out, so pixels beyond it need only the shadow.
                if (r2 > 1.04f)
                {
                    if (shadow > 0.003f) t.SetPixel(x, y, new Color(0f, 0f, 0f, shadow));
                    continue;
                }
                // Pixels up to r2 = 1.04 get this far, so 1 - r2 can be slightly negative; without
                // the Max the root would be NaN along the rim.
                float nz = MathF.Sqrt(MathF.Max(0f, 1f - r2));
                var n = new Vector3(dx, dy, nz);
                // the point of the wrap under this pixel, with the ball tipped about x
                var p = new Vector3(n.X, n.Y * ct - n.Z * st, n.Y * st + n.Z * ct);
                // Longitude round the ball, moved from -π..π to 0..2π so that it maps onto the
                // wrap's width. The middle pixel has n = (0, 0, 1), which tips to p = (0, -0.34,
                // 0.94): u is π/2, a quarter of the way across, and v is -0.35, about 39% of the
                // way up.
                float u = MathF.Atan2(p.Z, p.X);
                if (u < 0f) u += MathF.Tau;
                float v = MathF.Asin(Math.Clamp(p.Y, -1f, 1f));
                int tx = Math.Clamp((int)(u / MathF.Tau * wrap.Width), 0, wrap.Width - 1);
                int ty = Math.Clamp((int)((v / MathF.PI + 0.5f) * (wrap.Height - 1)), 0, wrap.Height - 1);
                var c = wrap.GetPixel(tx, ty);
                float lit = MathF.Max(0f, Vector3.Dot(n, light));
                // The highlight peaks where the normal lies halfway between the light and the
                // viewer on +Z. It is added after the wrap's colour is scaled, so it whitens dark
                // seams too.
                float specular = MathF.Pow(MathF.Max(0f, Vector3.Dot(Vector3.Normalize(light + Vector3.UnitZ), n)), 40f) * 0.35f;
                var shaded = new Color(c.R * (0.35f + 0.75f * lit) + specular, c.G * (0.35f + 0.75f * lit) + specular, c.B * (0.35f + 0.75f * lit) + specular);
                float edge = 1f - TexturePaint.Smooth(0.96f, 1.02f, r2);
                var under = new Color(0f, 0f, 0f, shadow);
                t.SetPixel(x, y, MixColour(under, shaded.WithAlpha(1f), edge));
            }
        t.Apply();
        return t;
    }

    /// <summary>Board, ring and net, the ball going down through the ring, and its turn drawn as an arrow round it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture PaintDunkPicture(DunkDefinition dunk)
    {
        const int S = RewardSize;
        var t = new Texture(S, S, Color.Clear) { WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        var board = new Color(0.9f, 0.94f, 1f);
        var ring = new Color(0.95f, 0.35f, 0.12f);
        var net = new Color(0.92f, 0.92f, 0.92f);
        var ball = new Color(0.86f, 0.4f, 0.13f);
        var arrow = Accent;
        // Abs drops the direction, so turns of -360 and 360 draw the same arrow.
        float turn = MathF.Abs(dunk.rotate) * MathF.PI / 180f;
        // a hanging dunk keeps the ball on the ring; the others are on their way down through it
        float ballY = dunk.hangOnBasket ? 0.56f : 0.66f;
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float u = (x + 0.5f) / S, v = (y + 0.5f) / S;
                // Each test below overwrites c, so their order is the painting order: board, net,
                // ball, ring, arrow. Moving a block changes what covers what.
                var c = Color.Clear;
                // the board: a frame with the shooter's square
                bool inBoard = u > 0.18f && u < 0.82f && v > 0.5f && v < 0.92f;
                bool frame = inBoard && (u < 0.21f || u > 0.79f || v < 0.53f || v > 0.89f);
                bool square = u > 0.38f && u < 0.62f && v > 0.53f && v < 0.72f && (u < 0.405f || u > 0.595f || v > 0.695f);
                if (inBoard) c = board.WithAlpha(0.25f);
                if (frame || square) c = board;
                // the net hangs below the ring and narrows
                if (v < 0.5f && v > 0.24f)
                {
                    // Half the net's width: 0.2 at the ring, shrinking to about 0.12 at the
                    // bottom.
                    float half = 0.2f - (0.5f - v) * 0.3f;
                    float du = MathF.Abs(u - 0.5f);
                    if (du < half)
                    {
                        // Dividing by half makes the strands draw together as the net narrows. The
                        // opposite signs on v slant the two sets of lines against each other,
                        // which gives the diamond mesh.
                        float a = (u - 0.5f) / half, lines = MathF.Abs(MathF.Sin(a * 7f + v * 30f)), cross = MathF.Abs(MathF.Sin(a * 7f - v * 30f));
                        if (lines < 0.18f || cross < 0.18f) c = net;
                    }
                }
                // the ball
                float bx = u - 0.5f, by = v - ballY, br = MathF.Sqrt(bx * bx + by * by);
                if (br < 0.14f)
                {
                    float lit = 0.75f + 0.35f * (-bx + by) / 0.14f;
                    c = (ball * lit).WithAlpha(1f);
                    if (MathF.Abs(bx) < 0.01f || MathF.Abs(by + bx * 0.3f) < 0.01f) c = new Color(0.1f, 0.06f, 0.04f);
                }
                // the ring in front of the ball
                float rx = (u - 0.5f) / 0.22f, ry = (v - 0.5f) / 0.05f;
                // Measured in the ellipse's own units, so the same 0.25 limit gives a thick band
                // at the sides (0.055) and a thin one at front and back (0.0125), like a ring seen
                // almost edge on.
                float rd = MathF.Abs(MathF.Sqrt(rx * rx + ry * ry) - 1f);
                // The near half, ry < 0, covers the ball, while the far half gives way to it; this
                // is what makes the ball look as if it is inside the ring.
                if (rd < 0.25f && (ry < 0f || br >= 0.14f)) c = ring;
                // the turn: an arc round the ball ending in a head; a straight dunk gets a down arrow
                if (turn > 0.01f)
                {
                    float a = MathF.Atan2(by, bx);
                    // The angle is measured clockwise from the top: a pixel to the right of the
                    // ball has along = π/2, one to the left wraps round to 3π/2. The cap stops a
                    // 360 turn at about 331 degrees, so the arc never closes and its head stays
                    // readable.
                    float from = MathF.PI * 0.5f, span = MathF.Min(turn, MathF.Tau * 0.92f);
                    float along = from - a;
                    while (along < 0f) along += MathF.Tau;
                    float band = MathF.Abs(br - 0.22f);
                    if (along < span && band < 0.022f) c = arrow;
                    float ha = from - span;
                    var head = new Vector2(MathF.Cos(ha) * 0.22f, MathF.Sin(ha) * 0.22f);
                    float hd = Vector2.Distance(new Vector2(bx, by), head);
                    if (hd < 0.055f && along >= span - 0.3f && along < span + 0.55f) c = arrow;
                }
                else
                {
                    float ax = u - 0.5f, ay = v - 0.9f;
                    // The shaft runs from v = 0.94 down to 0.82; the head below it tapers from a
                    // half width of 0.063 to a point at 0.75.
                    if (MathF.Abs(ax) < 0.022f && ay < 0.04f && ay > -0.08f) c = arrow;
                    if (ay <= -0.08f && ay > -0.15f && MathF.Abs(ax) < (ay + 0.15f) * 0.9f) c = arrow;
                }
                if (c.A > 0f) t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>A game mode's symbol on a disc of its card colour.</summary>
    private static Texture PaintModePicture(MenuIcon icon, Color tint)
    {
        const int S = RewardSize;
        var symbol = ModeIcon(icon).Texture;
        var t = new Texture(S, S, Color.Clear) { WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        var disc = MixColour(MenuStyle.SlateDeep.WithAlpha(1f), tint.WithAlpha(1f), 0.45f);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = (x + 0.5f) / S * 2f - 1f, dy = (y + 0.5f) / S * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Coverage of the disc's soft edge. It is applied as alpha only at the end, once
                // disc and symbol have been mixed as opaque colours.
                float a = 1f - TexturePaint.Smooth(0.93f, 0.97f, r);
                if (a <= 0f) continue;
                var c = r > 0.86f ? tint.WithAlpha(1f) : disc * (0.9f + 0.15f * dy);
                // Nearest-pixel scaling from the symbol's size to this one. The multiplication has
                // to come first, since x / S in integers would be 0 throughout.
                int sx = x * symbol.Width / S, sy = y * symbol.Height / S;
                var s = symbol.GetPixel(sx, sy);
                float k = s.A * 0.86f;
                c = MixColour(c.WithAlpha(1f), s.WithAlpha(1f), k);
                t.SetPixel(x, y, c.WithAlpha(a));
            }
        t.Apply();
        return t;
    }

    private static Sprite? switchOn, switchOff;

    /// <summary>The reward cards' switch: a pill with its knob right and green when on, left and grey when off.</summary>
    public static Sprite RewardSwitch(bool on)
    {
        if (on) return switchOn ??= Named(Sprite.Whole(PaintSwitch(true)), "RewardOn");
        return switchOff ??= Named(Sprite.Whole(PaintSwitch(false)), "RewardOff");
    }

    private static Texture PaintSwitch(bool on)
    {
        const int W = 140, H = 64;
        var t = new Texture(W, H, Color.Clear) { Name = on ? "RewardOn" : "RewardOff", WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        var track = on ? MenuStyle.Good : new Color(0.3f, 0.34f, 0.38f);
        float kx = on ? W - H * 0.5f : H * 0.5f;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // The nearest point on the pill's middle line, x from 32 to 108. The distance to
                // it gives straight sides and round ends in one formula, and d is negative inside
                // a pill of radius 30.
                float cx = Math.Clamp(px, H * 0.5f, W - H * 0.5f);
                float d = MathF.Sqrt((px - cx) * (px - cx) + (py - H * 0.5f) * (py - H * 0.5f)) - (H * 0.5f - 2f);
                float a = 1f - TexturePaint.Smooth(-1f, 1f, d);
                if (a <= 0f) continue;
                var c = track * (0.85f + 0.25f * py / H);
                // The knob's radius is 24 against the track's 30, leaving a 6 pixel margin round
                // it.
                float kd = MathF.Sqrt((px - kx) * (px - kx) + (py - H * 0.5f) * (py - H * 0.5f)) - (H * 0.5f - 8f);
                float k = 1f - TexturePaint.Smooth(-1f, 1f, kd);
                c = MixColour(c.WithAlpha(1f), new Color(0.95f, 0.96f, 0.97f), k * 0.35f);
                t.SetPixel(x, y, c.WithAlpha(a));
            }
        t.Apply();
        return t;
    }
}
