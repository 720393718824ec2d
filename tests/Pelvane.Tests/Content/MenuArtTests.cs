/*
 * Checks the pictures and sounds the menus draw and compute for themselves. The picture tests
 * judge pixels, with Coverage for how much is solid or clear and SamePixels for equality, so their
 * limits are shares of the picture's area. The sound tests judge raw samples by peak, step size
 * and zero crossings. Getters such as ModeIcon, Logo and Music have to return one shared object,
 * and PaintIcon, PaintBadge and MakeMusic are compared with those to show that the making is
 * repeatable.
 */
using Pelvane.Engine;
using Xunit;

namespace Pelvane.Tests.Content;

public class MenuArtTests
{
    /// <summary>
    /// Builds new teams and seasons on each call, so a test can set a logo without touching another
    /// set.
    /// </summary>
    private static List<SeasonDefinition> NewSeasons() => Pelvane.Seasons.Create(Pelvane.Teams.Create());

    /// <summary>
    /// Pixels with an alpha from 1 to 200, such as soft edges, count as neither, so the two numbers
    /// need not add up to the area.
    /// </summary>
    private static (int Opaque, int Clear) Coverage(Texture t)
    {
        int opaque = 0, clear = 0;
        foreach (var p in t.Pixels)
        {
            if (p.A > 200) opaque++;
            else if (p.A == 0) clear++;
        }
        return (opaque, clear);
    }

    /// <summary>
    /// The sizes are compared too, since a 2 by 8 and a 4 by 4 picture could hold the same run of
    /// pixels.
    /// </summary>
    private static bool SamePixels(Texture a, Texture b) =>
        a.Width == b.Width && a.Height == b.Height && a.Pixels.AsSpan().SequenceEqual(b.Pixels);

    [Fact]
    public void Every_icon_is_a_distinct_shape_on_clear_made_once_and_the_same_each_time()
    {
        var made = new List<(MenuIcon Icon, Texture Texture)>();
        // Goes through the enum itself, so a newly added icon is held to these rules without a
        // change here.
        foreach (var icon in Enum.GetValues<MenuIcon>())
        {
            var s = MenuArt.ModeIcon(icon);
            Assert.Same(s, MenuArt.ModeIcon(icon));
            var t = s.Texture;
            Assert.Equal((TextureWrap.Clamp, TextureWrap.Clamp), (t.WrapU, t.WrapV));
            var (opaque, clear) = Coverage(t);
            // a real symbol: a fair share of solid pixels, and clear room round it
            Assert.True(opaque > t.Width * t.Height / 20, $"{icon} is nearly empty");
            Assert.True(clear > t.Width * t.Height / 4, $"{icon} fills its square");
            // light shapes, so the menus' tint decides their colour
            foreach (var p in t.Pixels)
                if (p.A > 200) Assert.True(p.R == p.G && p.G == p.B && p.R > 60, $"{icon} has a coloured or dark solid pixel");
            made.Add((icon, t));
        }
        // Starting j after i compares each pair once and never an icon with itself.
        for (int i = 0; i < made.Count; i++)
            for (int j = i + 1; j < made.Count; j++)
                Assert.False(SamePixels(made[i].Texture, made[j].Texture), $"{made[i].Icon} and {made[j].Icon} look the same");
        Assert.True(SamePixels(MenuArt.PaintIcon(MenuIcon.Options), MenuArt.ModeIcon(MenuIcon.Options).Texture));
    }

    [Fact]
    public void Every_league_has_its_own_badge_and_assigning_keeps_a_logo_already_set()
    {
        var seasons = NewSeasons();
        var own = Sprite.Whole(new Texture(4, 4, Color.White));
        // Gives one league a logo beforehand; AssignSeasonBadges may fill only the empty ones, so
        // index 2 is left out of the badge check below.
        seasons[2].spriteLogo = own;
        MenuArt.AssignSeasonBadges(seasons);

        Assert.Same(own, seasons[2].spriteLogo);
        var badges = seasons.Where((_, i) => i != 2).Select(s => s.spriteLogo!).ToList();
        Assert.All(badges, Assert.NotNull);
        // The two seasons are different objects from different sets, yet share one badge, so the
        // badge cannot be kept by object identity.
        Assert.Same(MenuArt.SeasonBadge(seasons[2]), MenuArt.SeasonBadge(NewSeasons()[2]));
        var all = NewSeasons().Select(MenuArt.SeasonBadge).ToList();
        for (int i = 0; i < all.Count; i++)
        {
            var (opaque, clear) = Coverage(all[i].Texture);
            Assert.True(opaque > all[i].Texture.Width * all[i].Texture.Height / 3, $"badge {i} is nearly empty");
            Assert.True(clear > 0, $"badge {i} has no clear corners");
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(SamePixels(all[i].Texture, all[j].Texture), $"badges {i} and {j} look the same");
        }
        Assert.True(SamePixels(MenuArt.PaintBadge(seasons[0]), all[0].Texture));
    }

    /// <summary>
    /// Words with a capital give their first letter, up to three: "Championship of the Lands" gives
    /// CL and the six-word name stops at GCL. With fewer than two such words the first two letters
    /// of the name are used, as in PE and CU.
    /// </summary>
    [Theory]
    [InlineData("Kestrel Vale League", "KVL")]
    [InlineData("Championship of the Lands", "CL")]
    [InlineData("Grand Circuit League Of Many Lands", "GCL")]
    [InlineData("Pelvane", "PE")]
    [InlineData("cup of the coast", "CU")]
    public void Badge_initials_are_two_or_three_capitals_of_the_name(string name, string initials) =>
        Assert.Equal(initials, MenuArt.Initials(name));

    [Fact]
    public void The_lettering_has_a_shape_for_every_capital()
    {
        for (char c = 'A'; c <= 'Z'; c++)
        {
            var g = MenuArt.Glyph(c, 0.26f, out float width);
            Assert.NotNull(g);
            Assert.InRange(width, 0.2f, 1.2f);
            // the stroke passes somewhere through the glyph's box
            bool inked = false;
            // Samples the centres of a 40 by 40 grid, with x stretched to the glyph's own width,
            // and stops at the first point inside the stroke, where the distance is negative.
            for (int i = 0; i < 40 && !inked; i++)
                for (int j = 0; j < 40 && !inked; j++)
                    inked = g!.Distance((i + 0.5f) / 40f * width, (j + 0.5f) / 40f) < 0f;
            Assert.True(inked, $"{c} has no ink");
        }
    }

    [Fact]
    public void The_blurred_backdrop_is_the_arena_darker_and_softer()
    {
        var sharp = MenuArt.Background.Texture;
        var soft = MenuArt.BackgroundBlurred.Texture;
        Assert.Same(MenuArt.Background, MenuArt.Background);
        Assert.Equal(16f / 9f, (float)sharp.Width / sharp.Height, 2);
        Assert.Equal(16f / 9f, (float)soft.Width / soft.Height, 2);

        // Mean is the average brightness and Detail the average brightness step between horizontal
        // neighbours, so blurring lowers Detail. The first pixel of a row has no left neighbour
        // and adds no step.
        static (double Mean, double Detail) Stats(Texture t)
        {
            double sum = 0, detail = 0;
            var p = t.Pixels;
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                {
                    var c = p[y * t.Width + x];
                    float l = (c.R + c.G + c.B) / 3f;
                    sum += l;
                    if (x > 0) detail += Math.Abs(l - (p[y * t.Width + x - 1].R + p[y * t.Width + x - 1].G + p[y * t.Width + x - 1].B) / 3f);
                }
            // A smaller picture packs the same edges into fewer pixels and so has larger steps. At
            // 480 wide the factor 480 / 960 halves its figure, which keeps a small blurred picture
            // comparable with the sharp one.
            int n = t.Width * t.Height;
            // detail per pixel of the sharp picture's width, so sizes compare
            return (sum / n, detail / n * t.Width / 960.0);
        }
        var a = Stats(sharp);
        var b = Stats(soft);
        Assert.True(a.Mean > 15, "the arena is black");
        Assert.True(b.Mean < a.Mean * 0.8, "the blurred arena is not darker");
        Assert.True(b.Detail < a.Detail * 0.5, "the blurred arena is not softer");
    }

    [Fact]
    public void The_logo_is_a_wide_picture_with_clear_surroundings()
    {
        var t = MenuArt.Logo.Texture;
        Assert.Same(MenuArt.Logo, MenuArt.Logo);
        Assert.InRange((float)t.Width / t.Height, 1.8f, 3f);
        var (opaque, clear) = Coverage(t);
        Assert.True(opaque > t.Width * t.Height / 6, "the logo is nearly empty");
        // the corners stay clear, so the logo sits on any backdrop
        foreach (var (x, y) in new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1) })
            Assert.Equal(0, t.GetPixel32(x, y).A);
        Assert.True(clear > 0);
    }
}

public class MenuSoundTests
{
    private static float Peak(float[] s) => s.Max(MathF.Abs);

    [Fact]
    public void The_music_loops_without_a_click_within_its_level()
    {
        var m = SoundsMenu.Music;
        Assert.Same(m, SoundsMenu.Music);
        var s = m.Samples;
        Assert.InRange(m.Length, 30f, 40f);
        Assert.Equal(SoundsMenu.LoopSamples, s.Length);
        // -3 dB is 10 to the power -3 / 20, about 0.708 of full scale.
        Assert.True(Peak(s) <= MathF.Pow(10f, -3f / 20f), $"peak {Peak(s)} above -3 dBFS");
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);

        // played twice in a row, the samples around the join move no more than the music does elsewhere
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The step that 99.9 percent of all steps do not exceed: of 1,000,000 sorted steps, the
        // one at index 999,000. Taking the largest instead would let one sharp drum hit excuse a
        // click.
        float typical = steps[(int)(steps.Length * 0.999)];
        const int span = 2000;
        // The end of the loop followed by its start, so the seam lies between index 1999 and 2000.
        // The failure message subtracts span, which makes 0 the first sample of the loop.
        var join = s[^span..].Concat(s[..span]).ToArray();
        for (int i = 1; i < join.Length; i++)
            Assert.True(MathF.Abs(join[i] - join[i - 1]) <= typical, $"jump at the join, sample {i - span}");

        // the last bar's notes ring on into the first: the join is not a stretch of silence
        double rms = 0;
        // Covers 441 samples on each side of the seam, 882 in all, which is the count the mean is
        // divided by.
        for (int i = join.Length / 2 - 441; i < join.Length / 2 + 441; i++) rms += join[i] * join[i];
        Assert.True(Math.Sqrt(rms / 882) > 1e-3, "the music falls silent at the join");
    }

    [Fact]
    public void The_music_is_made_the_same_each_time() =>
        Assert.True(SoundsMenu.MakeMusic().AsSpan().SequenceEqual(SoundsMenu.Music.Samples));

    [Fact]
    public void Focus_is_a_tick_quieter_than_the_click_and_back_falls()
    {
        var focus = SoundsMenu.Focus.Samples;
        var back = SoundsMenu.Back.Samples;
        Assert.True(Peak(focus) < Peak(MenuStyle.ClickSound().Samples) * 0.6f);
        Assert.InRange(SoundsMenu.Focus.Length, 0.005f, 0.05f);
        Assert.InRange(SoundsMenu.Back.Length, 0.04f, 0.2f);
        Assert.True(Peak(back) is > 0.05f and < 0.5f);
        Assert.Equal(0f, focus[^1], 3);
        Assert.Equal(0f, back[^1], 3);

        // going back sounds lower at its end than at its start: count zero crossings per half
        static int Crossings(float[] s, int from, int to)
        {
            int n = 0;
            for (int i = from + 1; i < to; i++) if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
            return n;
        }
        // Compares the first quarter with the third: for 400 samples, 0 to 100 against 200 to 300.
        // The last quarter, which fades to zero, is left out.
        int quarter = back.Length / 4;
        Assert.True(Crossings(back, 0, quarter) > Crossings(back, 2 * quarter, 3 * quarter) * 1.3f, "the back blip does not fall");
    }
}
