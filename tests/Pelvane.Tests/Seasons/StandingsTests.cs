/*
 * Checks the tables SeasonManager builds from stored points: tie-breaking, rank change, group
 * tables and what a reset leaves behind. Points are mostly written straight to storage with
 * SetPoints, then a sort reads them, fills the team objects and stores the current ranks. That
 * makes sorting a step with side effects: the rank change test depends on sort, match update and
 * second sort running in that order.
 */
using Pelvane.Engine;
using static Pelvane.SeasonManager;
using static Pelvane.Tests.Seasons.SeasonKit;

namespace Pelvane.Tests.Seasons;

public class StandingsTests
{
    private static int[] Order(List<TeamDefinition> table) => table.Select(t => t.no).ToArray();

    [Fact]
    public void Points_then_the_player_then_the_name_then_the_number()
    {
        using var host = HeadlessHost.Start();
        var s = League(6, 5);
        // Team 6 and team 2 share a displayed name with a lower-numbered team.
        s.teams[5].nameTeam = "Team 03";
        s.teams[1].nameTeam = "Team 05";
        SetPoints(s, (0, 1), (1, 3), (2, 3), (3, 3), (4, 5), (5, 3));
        var user = s.teams[3];

        var table = M.sortSeason(s, user);

        // Team 5 leads with 5 points. Four teams have 3: the player's team 4 goes first, then 3
        // and 6, both shown as "Team 03" and split by number, then 2, shown as "Team 05".
        Assert.Equal(new[] { 5, 4, 3, 6, 2, 1 }, Order(table));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, s.teams.Select(t => t.no).ToArray()); // list order kept
        Assert.Equal(3, table[1].points);
        for (int p = 0; p < table.Count; p++) Assert.Equal(p + 1, Value(s, table[p], StorageKey.SeasonRankCurrent));

        // Without a player the tie goes by name and number alone.
        Assert.Equal(new[] { 5, 3, 6, 4, 2, 1 }, Order(M.sortSeason(s, null)));
    }

    [Fact]
    public void The_sort_is_stable_against_its_input_and_never_confuses_a_team_with_itself()
    {
        using var host = HeadlessHost.Start();
        var s = League(12, 11);
        // With equal names and no points, just the player and the number are left to decide the
        // order.
        foreach (var t in s.teams) t.nameTeam = "Same";
        var expected = Order(M.sortSeason(s, s.teams[7]));
        Assert.Equal(new[] { 8, 1, 2, 3, 4, 5, 6, 7, 9, 10, 11, 12 }, expected);
        var rng = new Random(5);
        for (int i = 0; i < 20; i++)
        {
            s.teams = s.teams.OrderBy(_ => rng.Next()).ToList();
            // The shuffle moves the player's team to another index, so it is looked up by number.
            Assert.Equal(expected, Order(M.sortSeason(s, s.teams.First(t => t.no == 8))));
        }
    }

    [Fact]
    public void Rank_change_compares_with_the_rank_before_the_last_game()
    {
        using var host = HeadlessHost.Start();
        var s = League(6, 5);
        SetPoints(s, (0, 5), (1, 4), (2, 3), (3, 2), (4, 1));
        M.sortSeason(s, null); // team 5 stands 5th
        var mover = s.teams[4];
        var opponent = s.teams[5];
        M.updateMatchStats(s, mover, Game.Team.Team1, mover, opponent); // the past rank is taken here
        // Four points tie the mover with team 2, which wins on name. The mover goes from 5th to
        // 3rd, so its change is 5 - 3 = 2. Team 3 slips from 3rd to 4th but still shows 0, as no
        // past rank was taken for it.
        SetPoints(s, (4, 4));
        var table = M.sortSeason(s, null);
        Assert.Equal(3, table.IndexOf(mover) + 1);
        Assert.Equal(2, mover.rankRelative);
        Assert.Equal(0, opponent.rankRelative); // 6th before and after
        Assert.Equal(0, table.First(t => t.no == 3).rankRelative); // no game since the ranks were stored
    }

    [Fact]
    public void Group_tables_are_sorted_group_by_group()
    {
        using var host = HeadlessHost.Start();
        var s = Groups();
        SetPoints(s, (1, 2), (6, 3), (7, 1), (22, 1));
        // Group g fills positions 4g to 4g + 3 of the result. Index 21 falls in group 5, where the
        // player's team 22 passes team 21 at equal points.
        var all = M.sortSeasonEM(s, s.teams[21], out int myGroup);
        Assert.Equal(5, myGroup);
        Assert.Equal(24, all.Count);
        Assert.Equal(new[] { 2, 1, 3, 4 }, Order(all.GetRange(0, 4)));
        Assert.Equal(new[] { 7, 8, 5, 6 }, Order(all.GetRange(4, 4)));
        Assert.Equal(new[] { 23, 22, 21, 24 }, Order(all.GetRange(20, 4)));
        // Stored ranks count within the group: team 7 is 1st and team 6 is 4th of its four.
        Assert.Equal(1, Value(s, s.teams[6], StorageKey.SeasonRankCurrent));
        Assert.Equal(4, Value(s, s.teams[5], StorageKey.SeasonRankCurrent));
        Assert.Equal(new[] { 7, 8, 5, 6 }, Order(M.sortGroupEM(s, null, (int)EMGroup.B)));
        M.sortSeasonEM(s, Team(77), out myGroup);
        Assert.Equal(-1, myGroup);
    }

    [Fact]
    public void Reset_clears_the_run_but_keeps_trophies_and_completion()
    {
        using var host = HeadlessHost.Start();
        var s = League(8, 14, koTeams: 8);
        var user = s.teams[0];
        for (int r = 0; r < 14; r++) Play(s, user, win: true);
        M.saveTrophy(s, user, Trophy.Gold);
        M.saveProgress(s);
        // These two checks prove that there is a knockout to clear; without them the assertions
        // after the reset could pass on an empty season.
        Assert.True(M.isKOPhase(s, user));
        Assert.NotNull(Slot(s, 1, 0).team1);
        M.saveSeasonKO(s, 3, 0, s.teams[0], s.teams[1], 2, 1);

        M.ResetSeason(s);

        Assert.Equal(1, Round(s));
        Assert.False(M.isKOPhase(s, user));
        Assert.False(M.isSeasonFinished(s));
        Assert.Equal((null, null, 0, 0), Slot(s, 3, 0));
        Assert.Equal(0, M.getSeasonLastFinishingRank(s));
        // Sorting again reloads the figures from storage, so zeros here show that the stored
        // values are gone too.
        Assert.All(M.sortSeason(s, user), t => Assert.Equal((0, 0, 0, 0, 0), (t.points, t.games, t.won, t.lost, t.rankRelative)));
        M.getTrophies(s, user, out var t1, out _, out _);
        Assert.Equal(Trophy.Gold, t1);
        Assert.Equal(1, M.loadSeasonValue(s, StorageKey.ProgressCompleted));
    }
}
