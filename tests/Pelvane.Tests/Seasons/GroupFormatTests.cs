using Pelvane.Engine;
using static Pelvane.SeasonManager;
using static Pelvane.Tests.Seasons.SeasonKit;

namespace Pelvane.Tests.Seasons;

public class GroupFormatTests
{
    /// <summary>Group g (members 4g+1..4g+4) finishes in member order; the thirds get the given points.</summary>
    private static void GroupTables(SeasonDefinition s, params int[] thirdPoints)
    {
        for (int g = 0; g < 6; g++)
            SetPoints(s, (4 * g, 9), (4 * g + 1, 8), (4 * g + 2, thirdPoints[g]), (4 * g + 3, 0));
    }

    private static int? First(SeasonDefinition s, int x, int y) => Slot(s, x, y).team1;
    private static int? Second(SeasonDefinition s, int x, int y) => Slot(s, x, y).team2;

    [Fact]
    public void Winners_runners_up_and_the_best_thirds_fill_the_sixteen()
    {
        using var host = HeadlessHost.Start();
        var s = Groups();
        // Thirds: A 3, B 5, C 4, D 5, E 2, F 1 points (teams 3, 7, 11, 15, 19, 23).
        GroupTables(s, 3, 5, 4, 5, 2, 1);
        M.initKO_EM(s, null);

        var expected = new (int x, int y, int a, int b)[]
        {
            (0, 0, 2, 10),  // A2 - C2
            (0, 1, 13, 7),  // D1 - best third of B, E, F: B
            (0, 2, 5, 15),  // B1 - best third of A, C, D: D beats C
            (0, 3, 21, 18), // F1 - E2
            (6, 0, 9, 3),   // C1 - best third of A, B, F: B is taken, so A
            (6, 1, 17, 14), // E1 - D2
            (6, 2, 1, 11),  // A1 - best third of C, D, E: D is taken, so C
            (6, 3, 6, 22),  // B2 - F2
        };
        foreach (var (x, y, a, b) in expected) Assert.Equal((a, b, 0, 0), Slot(s, x, y));
    }

    [Fact]
    public void Equal_thirds_go_to_the_first_group_unless_the_player_is_level()
    {
        using var host = HeadlessHost.Start();
        var s = Groups();
        GroupTables(s, 1, 1, 1, 1, 1, 1);
        M.initKO_EM(s, null);
        // B and A are taken first; then F has more points than the taken thirds.
        Assert.Equal(new int?[] { 7, 3, 23, 11 }, new[] { Second(s, 0, 1), Second(s, 0, 2), Second(s, 6, 0), Second(s, 6, 2) });

        // The player's team (third of E) is taken on equal points; a point fewer is not enough.
        M.initKO_EM(s, s.teams[18]);
        Assert.Equal(new int?[] { 19, 3, 7, 11 }, new[] { Second(s, 0, 1), Second(s, 0, 2), Second(s, 6, 0), Second(s, 6, 2) });
        GroupTables(s, 2, 2, 2, 2, 1, 2);
        M.initKO_EM(s, s.teams[18]);
        Assert.Equal(new int?[] { 7, 3, 23, 11 }, new[] { Second(s, 0, 1), Second(s, 0, 2), Second(s, 6, 0), Second(s, 6, 2) });
    }

    [Fact]
    public void A_third_place_that_is_not_good_enough_ends_the_season_without_a_rank()
    {
        using var host = HeadlessHost.Start();
        var s = Groups();
        foreach (var t in s.teams) t.winFactor = 0; // the earlier member of a pairing always wins
        var user = s.teams[22]; // third member of group F: beats only the fourth
        for (int round = 1; round <= 3; round++)
        {
            var o = Opponent(s, user, out bool home);
            Assert.NotNull(o);
            Assert.Equal(round == 2, home);
            if (o!.no == 24) M.simuRound(s, user, o, Game.Team.Team1, 70, 60);
            else M.simuRound(s, user, o, Game.Team.Team2, 60, 70);
            // The other thirds get ahead; E and C go first, so A and B are still free for the set with F.
            if (round == 2)
                for (int g = 0; g < 5; g++) SetPoints(s, (4 * g, 12), (4 * g + 1, 11), (4 * g + 2, g == 2 || g == 4 ? 7 : 5));
        }

        Assert.All(s.teams, t => Assert.Equal(3, Value(s, t, StorageKey.SeasonGames)));
        Assert.Equal(1, Value(s, user, StorageKey.SeasonPoints));
        Assert.Equal(3, M.getSeasonLastFinishingRank(s));
        Assert.False(M.qualifiedForKOphase(s));
        Assert.True(M.isSeasonFinished(s));
        for (int x = 0; x < KOColumns; x++)
            for (int y = 0; y < KORows; y++) Assert.False(First(s, x, y) == 23 || Second(s, x, y) == 23);
        var final = Slot(s, 3, 0);
        Assert.Equal(1, Math.Max(final.wins1, final.wins2));
        Assert.Equal(3, M.GetSeasonResult(s, out string text));
        Assert.Equal("SORRY, NOT QUALIFIED FOR KO ROUNDS", text);
        M.getTrophies(s, user, out var t1, out _, out _);
        Assert.Equal(Trophy.None, t1);
    }

    [Fact]
    public void A_player_who_wins_group_D_finishes_first_and_meets_a_best_third()
    {
        using var host = HeadlessHost.Start();
        var s = Groups();
        foreach (var t in s.teams) t.winFactor = 0; // the earlier member of a pairing always wins
        var user = s.teams[12]; // first member of group D
        for (int round = 1; round <= 3; round++)
        {
            var o = Opponent(s, user, out _);
            Assert.NotNull(o);
            M.simuRound(s, user, o!, Game.Team.Team1, 70, 60);
        }

        Assert.Equal(3, Value(s, user, StorageKey.SeasonPoints));
        Assert.Equal(1, M.getSeasonLastFinishingRank(s));
        Assert.True(M.qualifiedForKOphase(s));
        Assert.False(M.isSeasonFinished(s));
        // D1 plays the best third of B, E and F in the second slot of the left half
        Assert.Equal(13, First(s, 0, 1));
        Assert.NotNull(Second(s, 0, 1));
        bool home = false;
        Assert.Equal(Second(s, 0, 1), M.getOpponentKO(s, user, ref home)?.no);
    }
}
