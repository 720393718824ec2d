/*
 * Checks how seasons build their round-robin tables and how they find group members. In a table
 * the row is the round, the column is a team's index and the value is the opponent's index, with
 * -1 for a bye. Rows copies the output of RoundRobin into jagged arrays for the table tests, while
 * the season tests call BuildRoundTable first and then read roundTable.
 */
namespace Pelvane.Tests.Data;

public class SeasonDefinitionTests
{
    private static int[][] Rows(int n)
    {
        var t = SeasonDefinition.RoundRobin(n, n);
        // An odd count needs as many rounds as teams, an even count one fewer: 5 teams give 5
        // rounds, 4 teams give 3.
        int m = n + n % 2 - 1;
        var rows = new int[m][];
        for (int r = 0; r < m; r++)
        {
            rows[r] = new int[n];
            for (int c = 0; c < n; c++) rows[r][c] = t[r, c];
        }
        return rows;
    }

    [Fact]
    public void Known_tables()
    {
        Assert.Equal(new[] { new[] { 1, 0 } }, Rows(2));
        Assert.Equal(new[] { new[] { -1, 2, 1 }, new[] { 2, -1, 0 }, new[] { 1, 0, -1 } }, Rows(3));
        Assert.Equal(new[] { new[] { 3, 2, 1, 0 }, new[] { 2, 3, 0, 1 }, new[] { 1, 0, 3, 2 } }, Rows(4));
        var six = Rows(6);
        Assert.Equal(new[] { 5, 4, 3, 2, 1, 0 }, six[0]);
        Assert.Equal(new[] { 3, 5, 4, 0, 2, 1 }, six[1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(24)]
    public void Every_pair_meets_exactly_once_per_cycle(int n)
    {
        var rows = Rows(n);
        var met = new int[n, n];
        for (int r = 0; r < rows.Length; r++)
            for (int t = 0; t < n; t++)
            {
                int u = rows[r][t];
                if (u == -1)
                {
                    // An odd count gives each team one bye, team t in round t + 1.
                    Assert.True(n % 2 == 1 && r == t, $"n={n}: team {t} idle in round {r + 1}");
                    continue;
                }
                Assert.InRange(u, 0, n - 1);
                Assert.NotEqual(t, u);
                // Pairings must be mutual: if t meets u in a round, u meets t in the same one.
                // Each match is therefore counted in both met[t, u] and met[u, t].
                Assert.Equal(t, rows[r][u]);
                met[t, u]++;
            }
        for (int t = 0; t < n; t++)
            for (int u = 0; u < n; u++)
                Assert.Equal(t == u ? 0 : 1, met[t, u]);
    }

    [Fact]
    public void Group_season_builds_the_table_of_one_group()
    {
        var em = GameContent.Create().seasons.Single(s => s.isEM);
        em.BuildRoundTable();
        Assert.Equal(24, em.roundTable.GetLength(0));
        Assert.Equal(24, em.roundTable.GetLength(1));
        Assert.Equal(new[] { 3, 2, 1, 0 }, Enumerable.Range(0, 4).Select(c => em.roundTable[0, c]));
        // Column 4 lies past the group of four and holds 0, not -1, so a reader must not take it
        // for a bye.
        Assert.Equal(0, em.roundTable[0, 4]);

        var league = new SeasonDefinition { teams = [.. Enumerable.Range(1, 5).Select(i => new TeamDefinition { no = i })] };
        league.BuildRoundTable();
        // With five teams, team index 4 has its bye in the fifth round.
        Assert.Equal(-1, league.roundTable[4, 4]);
    }

    [Fact]
    public void A_group_larger_than_the_team_list_does_not_break_the_table()
    {
        var s = new SeasonDefinition
        {
            teams = [new TeamDefinition { no = 1 }, new TeamDefinition { no = 2 }],
            groupPhase = new GroupPhase { hasGroupPhase = true, groups = 1, teamsPerGroup = 4 },
        };
        s.BuildRoundTable();
        // The table follows the group size of 4, not the two teams present, so team 0 is paired
        // with index 3, which the team list does not have.
        Assert.Equal(3, s.roundTable[0, 0]);

        var empty = new SeasonDefinition();
        empty.BuildRoundTable();
        Assert.Equal(0, empty.roundTable.GetLength(0));
    }

    [Theory]
    [InlineData("SeasonEM", true)]
    [InlineData("SeasonEM2", false)]
    [InlineData("seasonem", false)]
    [InlineData("SEASONEM", false)]
    [InlineData("", false)]
    public void Group_format_is_chosen_by_the_exact_asset_name(string asset, bool expected) =>
        Assert.Equal(expected, new SeasonDefinition { name = asset }.isEM);

    [Fact]
    public void Group_members_are_found_by_group_and_place()
    {
        var em = GameContent.Create().seasons.Single(s => s.isEM);
        var members = em.groupPhase.groupPhaseTeams;
        Assert.Same(members[0], em.GetGroupPhaseTeam(0, 0));
        // Members lie group after group, so group 2, place 3 is index 2 * 4 + 3 = 11.
        Assert.Same(members[2 * 4 + 3], em.GetGroupPhaseTeam(2, 3));
        Assert.Same(members[23], em.GetGroupPhaseTeam(5, 3));
        // Group 6 would start at index 24, one past the last member. Place 4 of group 5 computes
        // to the same index, and both give null instead of throwing.
        Assert.Null(em.GetGroupPhaseTeam(6, 0));
        Assert.Null(em.GetGroupPhaseTeam(5, 4));
        Assert.Null(em.GetGroupPhaseTeam(-1, 0));
        Assert.Null(new SeasonDefinition().GetGroupPhaseTeam(0, 0));
    }
}
