/*
 * Checks the kit colour rule from the bottom up: the colour difference formula, then made-up teams
 * whose first kits look alike under one kind of vision, then the pairs of teams in the profile,
 * and last the settings menu that applies the rule. In KitContrast the team passed first keeps its
 * kit, and SafeKit picks a kit index for the second. Index 0 is the first kit. The tests on
 * authored teams need a MenuRig to fill the profile, while the made-up teams need only a
 * HeadlessHost.
 */
using Pelvane.Engine;
using Pelvane.Tests.Menus;
using Xunit.Abstractions;

namespace Pelvane.Tests.Controls;

public class KitContrastTests
{
    private readonly ITestOutputHelper output;
    public KitContrastTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Each row holds two colours as lightness, a and b, then the expected difference, compared to
    /// 3 decimals. The first pair lies about 4.0 apart by plain distance but must give 2.0425, so a
    /// simple Euclidean formula fails here.
    /// </summary>
    [Theory]
    // from the published CIEDE2000 test data (Sharma, Wu and Dalal 2005)
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.694, 23.0331, 14.973, -42.5619, 2.0373)]
    [InlineData(2.0776, 0.0795, -1.135, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void The_colour_difference_matches_the_published_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, KitContrast.DeltaE2000(l1, a1, b1, l2, a2, b2), 3);

    /// <summary>
    /// Each pair must fall below the threshold for the vision beside it. The three colour-blind
    /// rows must also reach the threshold for normal vision, so a changed colour has to satisfy
    /// both sides.
    /// </summary>
    public static TheoryData<string, Color, Color, Vision> ClosePairs => new()
    {
        { "two reds", new Color(0.8f, 0.1f, 0.1f), new Color(0.7f, 0.1f, 0.15f), Vision.Normal },
        { "magenta and blue", new Color(0.9f, 0.1f, 0.7f), new Color(0.2f, 0.3f, 0.7f), Vision.Protanopia },
        { "green and red", new Color(0.3f, 0.7f, 0.2f), new Color(0.9f, 0.2f, 0.2f), Vision.Deuteranopia },
        { "teal and sky", new Color(0.2f, 0.6f, 0.5f), new Color(0.35f, 0.55f, 0.75f), Vision.Tritanopia },
    };

    [Theory]
    [MemberData(nameof(ClosePairs))]
    public void Kits_close_under_one_vision_are_caught_and_the_other_kit_is_played(string what, Color a, Color b, Vision vision)
    {
        using var host = HeadlessHost.Start();
        var home = new TeamDefinition { no = 901, nameTeam_ = "Home", colShirt1_ = a, colPants1_ = a, colShirt2_ = Color.White, colPants2_ = Color.White };
        var away = new TeamDefinition { no = 902, nameTeam_ = "Away", colShirt1_ = b, colPants1_ = b, colShirt2_ = new Color(0.95f, 0.95f, 0.9f), colPants2_ = new Color(0.1f, 0.1f, 0.1f) };

        // Shirt and pants share one colour in both first kits, so these four arguments describe
        // the same kits as home and away at index 0.
        Assert.True(KitContrast.KitDifference(a, a, b, b, vision) < KitContrast.Threshold, what + " should look alike under " + vision);
        // Shows that the simulated vision brings the colours together; a pair that is close for
        // everyone would prove nothing about it.
        if (vision != Vision.Normal)
            Assert.True(KitContrast.KitDifference(a, a, b, b, Vision.Normal) >= KitContrast.Threshold, what + " should stand apart for normal vision");
        // Distinct takes no vision, yet must be false even for pairs that normal vision tells
        // apart, so one failing vision is enough to reject a pair.
        Assert.False(KitContrast.Distinct(home, 0, away, 0));
        // the away team's other kit (a light shirt over dark shorts) stands apart from each of them
        Assert.Equal(1, KitContrast.SafeKit(home, 0, away, 0));
        Assert.True(KitContrast.Distinct(home, 0, away, 1));
    }

    [Fact]
    public void Every_pair_of_authored_home_kits_is_checked_and_the_rule_leaves_none_alike()
    {
        using var rig = MenuRig.Start();
        var teams = PlayerProfile.Instance.teamDefinitions.Where(t => t != null).ToList();
        int pairs = 0, changed = 0, unsolved = 0;
        // Indexed by the numeric value of Vision; the report below relies on the order normal,
        // red-blind, green-blind, blue-blind.
        var byVision = new int[4];
        for (int i = 0; i < teams.Count; i++)
            for (int j = i + 1; j < teams.Count; j++)
            {
                pairs++;
                // v receives the vision that gave the worst difference, which is the one counted
                // for this pair.
                if (KitContrast.WorstDifference(teams[i], 0, teams[j], 0, out var v) >= KitContrast.Threshold) continue;
                changed++;
                byVision[(int)v]++;
                int kit = KitContrast.SafeKit(teams[i], 0, teams[j], 0);
                // SafeKit has to leave the clashing kit even if no other stands apart. That second
                // case is only counted and written out here, so the report lists all such pairs
                // before the final assert fails.
                Assert.NotEqual(0, kit);
                if (!KitContrast.Distinct(teams[i], 0, teams[j], kit))
                {
                    unsolved++;
                    output.WriteLine("no kit of " + teams[j].nameTeam + " stands apart from " + teams[i].nameTeam + "'s home kit");
                }
            }
        output.WriteLine(changed + " of " + pairs + " pairs of home kits change (worst for normal " + byVision[0] + ", red-blind " + byVision[1]
            + ", green-blind " + byVision[2] + ", blue-blind " + byVision[3] + "); " + unsolved + " with no kit standing apart");
        // Each pair is visited once, so n teams give n(n-1)/2 pairs: 14 teams give 91 and 15 give
        // 105, which makes 15 the fewest that pass.
        Assert.True(pairs > 100);
        // Guards against a rule that never fires and one that changes every pair.
        Assert.InRange(changed, 1, pairs - 1);
        Assert.Equal(0, unsolved);
    }

    [Fact]
    public void The_game_settings_change_a_close_kit_and_say_so_unless_the_option_is_off()
    {
        using var rig = MenuRig.Start();
        var pp = PlayerProfile.Instance;
        var teams = pp.teamDefinitions.Where(t => t != null).ToList();
        TeamDefinition? left = null, right = null;
        foreach (var a in teams)
        {
            // The team must differ from itself by reference first, since a kit compared with
            // itself would be found alike at once.
            foreach (var b in teams)
                if (a != b && !KitContrast.Distinct(a, 0, b, 0)) { left = a; right = b; break; }
            // The inner break leaves only the inner loop, so this one ends the search at the first
            // close pair.
            if (left != null) break;
        }
        // left and right are set together, so this check covers both.
        Assert.NotNull(right);
        pp.selectedTeam1 = left;
        pp.selectedTeam2 = right;
        var menu = rig.Parts.Settings;

        // Puts both teams in the kits that were just found to clash; the rule then has to move the
        // second team.
        pp.teamColors[0] = pp.teamColors[1] = 0;
        menu.ApplyKitRule();
        Assert.NotEqual(0, pp.teamColors[1]);
        Assert.Contains(right!.nameTeam + " play in their", menu.labelKitNote!.Text, StringComparison.Ordinal);
        // the top bar's chip reads the kit played
        Assert.Equal(pp.GetTeamColor(1), KitShirt(right, pp.teamColors[1]));

        ControlSettings.Current.ColourBlindSafeKits = false;
        // The first half left the second team in another kit, so the clash is set up again before
        // the rule runs with the option off.
        pp.teamColors[1] = 0;
        menu.ApplyKitRule();
        Assert.Equal(0, pp.teamColors[1]);
        // The label still held the note from the first half, so an empty text shows that the rule
        // clears it.
        Assert.Equal("", menu.labelKitNote.Text);
    }

    private static Color KitShirt(TeamDefinition t, int kit)
    {
        Stick.KitColors(t, kit, out _, out var shirt, out _);
        return shirt;
    }
}
