/*
 * Checks how SeasonManager pairs teams and books rounds. The pairing tests write the stored round
 * counter directly and read opponents back, so no game is needed. The booking tests send results
 * through simuRound, mostly via Play, and then read the counter, games and points from storage.
 * State lives in the running headless host, so a test starts one before it touches a season, and
 * two seasons used together need different names because the name is the storage prefix.
 */
using Pelvane.Engine;
using static Pelvane.SeasonManager;
using static Pelvane.Tests.Seasons.SeasonKit;

namespace Pelvane.Tests.Seasons;

public class ScheduleTests
{
    /// <summary>Opponent indices of every team in every round of one cycle, as the manager reports them.</summary>
    private static int[][] Pairings(SeasonDefinition s)
    {
        int n = s.teams.Count;
        // An even league needs n - 1 rounds for one cycle. An odd one needs n, since one team sits
        // out per round: 4 teams give 3 rounds, 5 teams give 5.
        int m = n % 2 == 0 ? n - 1 : n;
        var rows = new int[m][];
        for (int r = 0; r < m; r++)
        {
            // Moving the stored counter is enough to make Opponent answer for that round. Nothing
            // is played, and the counter is left on the last round of the cycle.
            M.saveSeasonValue(s, StorageKey.SeasonRound, r + 1);
            rows[r] = new int[n];
            for (int t = 0; t < n; t++)
            {
                var o = Opponent(s, s.teams[t]);
                rows[r][t] = o == null ? -1 : s.teams.IndexOf(o);
            }
        }
        return rows;
    }

    [Fact]
    public void Opponents_follow_the_round_tables_for_two_to_six_teams()
    {
        using var host = HeadlessHost.Start();
        Assert.Equal(new[] { new[] { 1, 0 } }, Pairings(League(2, 1)));
        Assert.Equal(new[] { new[] { -1, 2, 1 }, new[] { 2, -1, 0 }, new[] { 1, 0, -1 } }, Pairings(League(3, 3)));
        Assert.Equal(new[] { new[] { 3, 2, 1, 0 }, new[] { 2, 3, 0, 1 }, new[] { 1, 0, 3, 2 } }, Pairings(League(4, 3)));
        var six = Pairings(League(6, 5));
        Assert.Equal(new[] { 5, 4, 3, 2, 1, 0 }, six[0]);
        Assert.Equal(new[] { 3, 5, 4, 0, 2, 1 }, six[1]);

        // Five teams: team t sits out round t + 1 and meets each other team once.
        var five = Pairings(League(5, 5));
        // The first index is the round counted from 0, the second the team, so five[t][t] is team
        // t in round t + 1. Add returns false for an opponent already met, which fails the test on
        // a repeated pairing.
        for (int t = 0; t < 5; t++)
        {
            Assert.Equal(-1, five[t][t]);
            var met = new HashSet<int>();
            for (int r = 0; r < 5; r++) if (r != t) Assert.True(met.Add(five[r][t]));
            Assert.Equal(4, met.Count);
        }
    }

    [Fact]
    public void Later_cycles_repeat_the_pairings_with_home_reversed()
    {
        using var host = HeadlessHost.Start();
        var s = League(4, 6);
        var user = s.teams[1];
        // Seven slots let the index be the round number 1 to 6. Slot 0 stays unused and is cut off
        // by the ranges below.
        var opponents = new TeamDefinition?[7];
        var home = new bool[7];
        for (int r = 1; r <= 6; r++)
        {
            M.saveSeasonValue(s, StorageKey.SeasonRound, r);
            opponents[r] = Opponent(s, user, out home[r]);
        }
        // Four teams complete a cycle in three rounds, so round 1 pairs with round 4. The home
        // flags below flip accordingly: round 1 is false, round 4 is true.
        for (int r = 1; r <= 3; r++) Assert.Same(opponents[r], opponents[r + 3]);
        Assert.Equal(new[] { false, true, false, true, false, true }, home[1..]);
        Assert.Equal(3, new HashSet<TeamDefinition?>(opponents[1..4]).Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(995)] // numbers past 999 play like any others
    public void A_round_records_every_game_once_and_moves_on(int firstNo)
    {
        using var host = HeadlessHost.Start();
        // Starting at 995, six teams get the numbers 995 to 1000, so the last one crosses the 999
        // mark.
        var s = League(6, 10, firstNo: firstNo);
        var user = s.teams[0];
        Play(s, user, win: true);
        Assert.Equal(2, Round(s));
        int points = 0;
        foreach (var t in s.teams)
        {
            Assert.Equal(1, Value(s, t, StorageKey.SeasonGames));
            Assert.Equal(1, Value(s, t, StorageKey.SeasonWon) + Value(s, t, StorageKey.SeasonLost));
            points += Value(s, t, StorageKey.SeasonPoints);
        }
        // Six teams play three games in a round and a win is worth one point, so the whole league
        // holds three points.
        Assert.Equal(3, points);
        Assert.Equal(1, Value(s, user, StorageKey.SeasonWon));
        Play(s, user, win: false);
        Assert.Equal(1, Value(s, user, StorageKey.SeasonLost));
        Assert.Equal(1, Value(s, user, StorageKey.SeasonPoints));
    }

    [Fact]
    public void Computer_games_between_two_zero_factors_go_to_the_first_listed_team()
    {
        using var host = HeadlessHost.Start();
        var s = League(4, 3);
        foreach (var t in s.teams) t.winFactor = 0;
        // The null opponent leaves the player's games to the manager as well. Three rounds of two
        // games hand out 6 points, which is 3 + 2 + 1 + 0.
        for (int r = 0; r < 3; r++) M.simuRound(s, s.teams[3], null, Game.Team.NotSet, 0, 0);
        // Team 0 always wins, team 1 beats 2; the player (3) loses everything it does not win.
        Assert.Equal(new[] { 3, 2, 1, 0 }, s.teams.Select(t => Value(s, t, StorageKey.SeasonPoints)).ToArray());
    }

    [Fact]
    public void A_player_without_a_game_has_that_round_played_at_once()
    {
        using var host = HeadlessHost.Start();
        var s = League(5, 5);
        var user = s.teams[2]; // sits out round 3
        Play(s, user, win: true);
        Play(s, user, win: true);
        // Two results move the counter by three: after round 2 the player has no game in round 3,
        // so that round is played in the same call.
        Assert.Equal(4, Round(s));
        Assert.Equal(2, Value(s, user, StorageKey.SeasonGames));
        Assert.Equal(2, Value(s, user, StorageKey.SeasonPoints));
        // Teams 0 and 1 sat out rounds 1 and 2; the others played all three rounds.
        Assert.Equal(new[] { 2, 2, 2, 3, 3 }, s.teams.Select(t => Value(s, t, StorageKey.SeasonGames)).ToArray());

        // The menu's call for a player who sits out the current round.
        var first = League(5, 5, name: "SeasonOther");
        M.simuRound(first, first.teams[0], null, Game.Team.NotSet, 0, 0);
        Assert.Equal(2, Round(first));
        Assert.Equal(0, Value(first, first.teams[0], StorageKey.SeasonGames));
    }

    [Fact]
    public void Bad_rounds_and_strangers_have_no_opponent()
    {
        using var host = HeadlessHost.Start();
        var league = League(4, 6);
        var groups = Groups();
        var stranger = Team(77);
        foreach (int round in new[] { 0, -3 })
        {
            M.saveSeasonValue(league, StorageKey.SeasonRound, round);
            M.saveSeasonValue(groups, StorageKey.SeasonRound, round);
            Assert.Null(Opponent(league, league.teams[0]));
            Assert.Null(Opponent(groups, groups.teams[0]));
        }
        // The group rounds are not repeated; rows past them must not read as "member 0".
        bool home = true;
        // The group stage has three rounds, so 4 is the first one past its table.
        M.saveSeasonValue(groups, StorageKey.SeasonRound, 4);
        foreach (var t in groups.teams) Assert.Null(M.getOpponentRR_EM(groups, t, ref home));

        // With a valid round stored again, a null for the league must come from the team and not
        // from the counter.
        M.saveSeasonValue(league, StorageKey.SeasonRound, 1);
        Assert.Null(Opponent(league, stranger));
        Assert.Null(Opponent(groups, stranger));
        Assert.Null(Opponent(league, null!));
        Assert.True(home);
    }

    [Fact]
    public void A_team_that_does_not_play_the_season_writes_nothing()
    {
        using var host = HeadlessHost.Start();
        var league = League(4, 6);
        var cup = League(8, 0, koTeams: 8, name: "SeasonCupTest");
        var groups = Groups();
        var outsider = groups.teams[23];
        // The first 20 entries are groups one to five. Team 24 stays in s.teams but loses its
        // group, which is what makes it an outsider.
        groups.groupPhase.groupPhaseTeams = groups.groupPhase.groupPhaseTeams[..20]; // in the list, in no group
        foreach (var s in new[] { league, cup, groups })
        {
            // The snapshot holds keys and values, so both a new key and a changed value would
            // show. The result of isKOPhase is dropped because what counts here is whether asking
            // writes anything.
            var before = SeasonKeys(s);
            M.simuRound(s, Team(77), null, Game.Team.Team1, 10, 0);
            M.simuRound(s, null!, null, Game.Team.Team1, 10, 0);
            M.isKOPhase(s, Team(77));
            Assert.Null(Opponent(s, Team(77)));
            Assert.Equal(before, SeasonKeys(s));
        }
        M.simuRound(groups, outsider, null, Game.Team.Team1, 10, 0);
        Assert.Empty(SeasonKeys(groups));
        Assert.False(M.isTeamOfSeason(groups, outsider));
        Assert.True(M.isTeamOfSeason(groups, groups.teams[0]));
        Assert.True(host.HasLog("SeasonManager: Team77 does not play in SeasonTest", LogLevel.Warning));
    }

    [Fact]
    public void The_round_counter_reads_one_when_missing_and_is_repaired_when_zero()
    {
        using var host = HeadlessHost.Start();
        var s = League(4, 3);
        Assert.Equal(1, Round(s));
        // At round 0 Play finds no opponent and passes null along with the win. simuRound must
        // still count it as a game of round 1, hence counter 2 and one game.
        M.saveSeasonValue(s, StorageKey.SeasonRound, 0);
        Play(s, s.teams[0], win: true);
        Assert.Equal(2, Round(s));
        Assert.Equal(1, Value(s, s.teams[0], StorageKey.SeasonGames));
    }
}
