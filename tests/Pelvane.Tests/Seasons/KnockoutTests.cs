/*
 * Drives the knockout part of a season through M and reads the bracket back with Slot, checking
 * seeding, series progress, the end of the player's run and brackets that cannot be completed. A
 * slot is a column and a row: a sixteen starts in columns 0 and 6, an eight in 1 and 5, the
 * semifinals are 2.0 and 4.0 and the final is 3.0, so both halves move inward. Each test starts a
 * host before it builds a season, because the bracket lives in the shared store rather than in the
 * season object. simuRound plays the player's game and moves the other series along in the same
 * call.
 */
using Pelvane.Engine;
using static Pelvane.SeasonManager;
using static Pelvane.Tests.Seasons.SeasonKit;

namespace Pelvane.Tests.Seasons;

public class KnockoutTests
{
    /// <summary>Stored points that put the teams in list order (team i at position i + 1).</summary>
    private static void TableInListOrder(SeasonDefinition s)
    {
        // Points fall strictly (100, 99, 98 and so on), so no tie-break can disturb the order and
        // a team's number equals its table position.
        for (int i = 0; i < s.teams.Count; i++) SetPoints(s, (i, 100 - i));
    }

    /// <summary>A knockout-only season of 8 with the player (team 1, seeded first) in slot 1.0.</summary>
    private static SeasonDefinition Cup8(int bestOf, out TeamDefinition user)
    {
        // With zero league rounds the season starts in the knockout. No initKO call is made here,
        // so the checks below also pin that the bracket is already filled once isKOPhase has
        // answered true.
        var s = League(8, 0, koTeams: 8, bestOf: bestOf, name: "SeasonCupTest");
        user = s.teams[0];
        Assert.True(M.isKOPhase(s, user));
        Assert.Equal((1, 8, 0, 0), Slot(s, 1, 0));
        return s;
    }

    [Fact]
    public void Sixteen_and_eight_are_seeded_from_the_table()
    {
        using var host = HeadlessHost.Start();
        var s16 = League(16, 15, koTeams: 16);
        TableInListOrder(s16);
        M.initKO(s16, null);
        // The positions in a pair add up to 17 (1 and 16, 8 and 9). Positions 1 and 2 stand in
        // opposite halves, so they can only meet in the final.
        var expected16 = new (int x, int y, int a, int b)[]
        {
            (0, 0, 1, 16), (0, 1, 8, 9), (0, 2, 4, 13), (0, 3, 5, 12),
            (6, 0, 2, 15), (6, 1, 7, 10), (6, 2, 3, 14), (6, 3, 6, 11),
        };
        foreach (var (x, y, a, b) in expected16) Assert.Equal((a, b, 0, 0), Slot(s16, x, y));
        // The next stage has no teams until the first one has been played.
        Assert.Equal((null, null, 0, 0), Slot(s16, 1, 0));

        var s8 = League(8, 7, koTeams: 8);
        TableInListOrder(s8);
        M.initKO(s8, null);
        // For eight teams the pairs add up to 9, and they go straight into columns 1 and 5.
        Assert.Equal((1, 8, 0, 0), Slot(s8, 1, 0));
        Assert.Equal((2, 7, 0, 0), Slot(s8, 5, 0));
        Assert.Equal((4, 5, 0, 0), Slot(s8, 1, 1));
        Assert.Equal((3, 6, 0, 0), Slot(s8, 5, 1));
        // A knockout of eight leaves the outer column empty.
        Assert.Equal((null, null, 0, 0), Slot(s8, 0, 0));

        // Too few teams: the positions past the end stay empty sides instead of failing.
        var short16 = League(10, 9, koTeams: 16, name: "SeasonShortTest");
        TableInListOrder(short16);
        M.initKO(short16, null);
        // Position 1 would meet position 16, which a table of ten does not have. Pairs such as 8
        // and 9 exist in full and are seeded as usual.
        Assert.Equal((1, null, 0, 0), Slot(short16, 0, 0));
        Assert.Equal((8, 9, 0, 0), Slot(short16, 0, 1));
        Assert.Equal((7, 10, 0, 0), Slot(short16, 6, 1));
        Assert.Equal((3, null, 0, 0), Slot(short16, 6, 2));
        // The default of -1 would come back if the key were missing, so the 0 proves that an empty
        // side is written to the store; Slot reports that 0 as null.
        Assert.Equal(0, GameEngineStorage.Instance.plist.getInt("SeasonShortTest.KO.0.0.team2", -1));
    }

    [Fact]
    public void Best_of_three_moves_one_game_per_series_and_waits_for_the_stage()
    {
        using var host = HeadlessHost.Start();
        var s = Cup8(3, out var user);
        M.simuRound(s, user, s.teams[7], Game.Team.Team1, 60, 50);

        Assert.Equal((1, 8, 1, 0), Slot(s, 1, 0));
        Assert.Equal("60 : 50", M.loadSeasonKOscores(s, 1, 0));
        foreach (var (x, y) in new[] { (5, 0), (1, 1), (5, 1) })
        {
            // The winners of the other series are simulated, so only the sum is fixed: exactly one
            // game each.
            var slot = Slot(s, x, y);
            Assert.Equal(1, slot.wins1 + slot.wins2);
        }
        Assert.Equal((null, null, 0, 0), Slot(s, 2, 0));
        Assert.Equal((null, null, 0, 0), Slot(s, 4, 0));

        // The second win decides the series: the stage is finished and the semifinals formed.
        M.simuRound(s, user, s.teams[7], Game.Team.Team1, 70, 65);
        Assert.Equal("60 : 50,  70 : 65", M.loadSeasonKOscores(s, 1, 0));
        Assert.Equal(1, Slot(s, 2, 0).team1);
        Assert.NotNull(Slot(s, 4, 0).team1);
        // After two games another series may stand at 1 : 1, yet the stage has to be complete now.
        // Whatever the length, one side must therefore have reached the two wins that decide a
        // best of three.
        foreach (var (x, y) in new[] { (5, 0), (1, 1), (5, 1) })
            Assert.Equal(2, Math.Max(Slot(s, x, y).wins1, Slot(s, x, y).wins2));
        bool home = false;
        Assert.NotNull(M.getOpponentKO(s, user, ref home));
        // The flag went in as false, so true comes from the call: the player is the first team of
        // slot 2.0.
        Assert.True(home);
        Assert.Equal((0, 0), (Slot(s, 2, 0).wins1, Slot(s, 2, 0).wins2));
        Assert.False(M.isKOFinished(s));
    }

    [Fact]
    public void Best_of_three_counts_the_wins_of_a_player_seeded_second_on_his_side()
    {
        using var host = HeadlessHost.Start();
        var s = Cup8(3, out var user);
        // Rewrites the slot with the sides swapped before any game, so wins1 now belongs to team 8
        // and wins2 to the player. Team1 in simuRound still means the player, so his 60 : 50 has
        // to be stored as 50 : 60.
        M.saveSeasonKO(s, 1, 0, s.teams[7], user, 0, 0);
        M.simuRound(s, user, s.teams[7], Game.Team.Team1, 60, 50);
        Assert.Equal((8, 1, 0, 1), Slot(s, 1, 0));
        Assert.Equal("50 : 60", M.loadSeasonKOscores(s, 1, 0));
        Assert.Equal((null, null, 0, 0), Slot(s, 2, 0));

        // a loss is the first team's win; the third game decides
        M.simuRound(s, user, s.teams[7], Game.Team.Team2, 55, 58);
        Assert.Equal((8, 1, 1, 1), Slot(s, 1, 0));
        M.simuRound(s, user, s.teams[7], Game.Team.Team1, 70, 65);
        Assert.Equal((8, 1, 1, 2), Slot(s, 1, 0));
        Assert.Equal("50 : 60,  58 : 55,  65 : 70", M.loadSeasonKOscores(s, 1, 0));
        // The winner of slot 1.0 becomes the first team of slot 2.0, even though he was the second
        // team before.
        Assert.Equal(1, Slot(s, 2, 0).team1);
    }

    [Fact]
    public void Best_of_one_decides_a_stage_in_one_step()
    {
        using var host = HeadlessHost.Start();
        var s = Cup8(1, out var user);
        // The player as the second team: the scores are stored from the first team's side.
        M.saveSeasonKO(s, 1, 0, s.teams[7], user, 0, 0);
        M.simuRound(s, user, s.teams[7], Game.Team.Team1, 61, 40);
        Assert.Equal((8, 1, 0, 1), Slot(s, 1, 0));
        Assert.Equal("40 : 61", M.loadSeasonKOscores(s, 1, 0));
        Assert.Equal(1, Slot(s, 2, 0).team1);
        Assert.NotNull(Slot(s, 2, 0).team2);
        // One call has played all four quarterfinals, so both semifinals have their second team as
        // well, while the final still waits.
        Assert.NotNull(Slot(s, 4, 0).team2);
        Assert.Equal((null, null, 0, 0), Slot(s, 3, 0));
        bool home = false;
        M.loadSeasonKO(s, 2, 0, out _, out var next, out _, out _);
        Assert.Same(next, M.getOpponentKO(s, user, ref home));
        Assert.True(home);
    }

    /// <summary>
    /// Reach counts the stages from the first one of this bracket: 1 is the quarterfinal, 2 the
    /// semifinal, 3 the final. Losing the semifinal ("WL") already gives third place and bronze,
    /// without a further game; losing the quarterfinal gives no place, which shows as rank 999.
    /// </summary>
    [Theory]
    [InlineData("L", 1, 999, Trophy.None, "CONGRATULATIONS ... KO ROUND REACHED: QUARTERFINALS")]
    [InlineData("WL", 2, 3, Trophy.Bronze, "CONGRATULATIONS ... YOU WON THIRD PLACE")]
    [InlineData("WWL", 3, 2, Trophy.Silver, "CONGRATULATIONS ... YOU WON SECOND PLACE")]
    [InlineData("WWW", 3, 1, Trophy.Gold, "CONGRATULATIONS ... YOU ARE THE WINNER")]
    public void The_player_going_out_finishes_the_knockout_at_once(string results, int reach, int rank, Trophy trophy, string text)
    {
        using var host = HeadlessHost.Start();
        var s = Cup8(1, out var user);
        foreach (char c in results)
        {
            // Checked before every game, so the season must end exactly with the last letter and
            // not earlier.
            Assert.False(M.isSeasonFinished(s));
            Play(s, user, c == 'W');
        }
        // The remaining series are played out in the same call as the player's last game, so after
        // "L" the whole bracket is complete although he only took part in its first stage.
        Assert.True(M.isKOFinished(s));
        Assert.True(M.isSeasonFinished(s));
        Assert.Equal(reach, M.getBestKORound(s, user, out int bestRank));
        Assert.Equal(rank, bestRank);
        Assert.Equal(reach, M.getSeasonLastFinishingKORound(s));
        Assert.Equal(rank, M.GetSeasonResult(s, out string shown));
        Assert.Equal(text, shown);
        Assert.Equal(1, M.loadSeasonValue(s, StorageKey.ProgressCompleted));
        M.getTrophies(s, user, out var t1, out var t2, out _);
        Assert.Equal((trophy, Trophy.None), (t1, t2));

        // A finished knockout records nothing more, so its trophy is not given twice.
        var before = SeasonKeys(s);
        M.simuRound(s, user, null, Game.Team.Team1, 10, 0);
        Assert.Equal(before, SeasonKeys(s));
    }

    [Fact]
    public void Simulated_games_score_fifty_something_and_a_win()
    {
        using var host = HeadlessHost.Start(seed: 11);
        var s = League(16, 0, koTeams: 16, bestOf: 5, name: "SeasonBigCup");
        var user = s.teams[0];
        Assert.True(M.isKOPhase(s, user));
        // Three losses are enough to lose a best of five by 0 : 3; the rest of the bracket is then
        // simulated to its end.
        for (int i = 0; i < 3; i++) Play(s, user, win: false);
        Assert.True(M.isKOFinished(s));
        Assert.Equal("CONGRATULATIONS ... KO ROUND REACHED: ROUND OF LAST 16", ResultText(s));

        int games = 0;
        for (int x = 0; x < KOColumns; x++)
            for (int y = 0; y < KORows; y++)
            {
                var slot = Slot(s, x, y);
                string text = M.loadSeasonKOscores(s, x, y);
                // Slots that the bracket does not use, such as the lower rows of the inner
                // columns, must have no score text.
                if (slot.team1 == null) { Assert.Equal("", text); continue; }
                var parts = text.Split(",  ");
                Assert.Equal(slot.wins1 + slot.wins2, parts.Length);
                Assert.Equal(3, Math.Max(slot.wins1, slot.wins2));
                if (slot.team1 == 1) continue; // the player's own scores
                int firstWins = 0;
                foreach (var game in parts)
                {
                    var score = game.Split(" : ").Select(int.Parse).ToArray();
                    int low = Math.Min(score[0], score[1]);
                    // The loser scores 50 to 59 and the winner 1 to 19 more, so a simulated game
                    // is never a draw and ends at 78 at most.
                    Assert.InRange(low, 50, 59);
                    Assert.InRange(Math.Max(score[0], score[1]) - low, 1, 19);
                    if (score[0] > score[1]) firstWins++;
                    games++;
                }
                // The stored win count has to agree with the scores, counted from the first team's
                // side.
                Assert.Equal(slot.wins1, firstWins);
            }
        // A bracket of sixteen has 8 + 4 + 2 + 1 = 15 series. Without the player's own there are
        // 14, and each takes at least three games, which makes 42.
        Assert.True(games >= 42);
    }

    private static string ResultText(SeasonDefinition s)
    {
        M.GetSeasonResult(s, out string text);
        return text;
    }

    [Fact]
    public void A_bracket_that_cannot_finish_still_returns()
    {
        using var host = HeadlessHost.Start();
        var s = Cup8(1, out var user);
        // Breaks one series in each half: slot 1.1 loses its second team, and slot 5.1 gets a
        // number that matches no team. The latter is written straight to the store, because
        // saveSeasonKO takes a team record.
        M.saveSeasonKO(s, 1, 1, s.teams[3], null, 0, 0);
        GameEngineStorage.Instance.plist.setInt("SeasonCupTest.KO.5.1.team2", 999); // no such team

        // Off the test thread, so a loop that never ends fails the test instead of hanging the run.
        ReturnsWithinASecond(() =>
        {
            Play(s, user, win: false);
            M.simuKO(s, user, null, Game.Team.NotSet, true, 0, 0);
        });

        Assert.Equal((1, 8, 0, 1), Slot(s, 1, 0));
        // Slot 1.0 is decided, but its winner does not move on while the stage has a series that
        // cannot be played.
        Assert.Equal((null, null, 0, 0), Slot(s, 2, 0));
        Assert.Equal((null, null, 0, 0), Slot(s, 3, 0));
        Assert.False(M.isKOFinished(s));

        // A league of ten feeding a knockout of sixteen: the empty sides never play.
        var league = League(10, 9, koTeams: 16, name: "SeasonTenTest");
        ReturnsWithinASecond(() =>
        {
            // The cap of 20 ends this loop if the season never finishes; the time limit is for a
            // loop inside a single call.
            for (int i = 0; i < 20 && !M.isSeasonFinished(league); i++) Play(league, league.teams[0], win: false);
        });
        // Losing every game still qualifies, as ten teams compete for sixteen places.
        Assert.Equal(1, M.loadSeasonValue(league, StorageKey.SeasonQualifiedKO));
    }

    /// <summary>Runs off the test thread, so a loop that never ends fails the test instead of hanging the run.</summary>
    private static void ReturnsWithinASecond(Action action)
    {
        Exception? failure = null;
        // An exception that escapes a thread would end the whole test process, so it is caught and
        // handed over. As a background thread it cannot keep the process alive if the action never
        // returns.
        var thread = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(1)), "the knockout did not return");
        // Read only after Join has succeeded, when the action is over and failure can no longer
        // change. Failed assertions inside the action arrive here too.
        if (failure != null) throw new Xunit.Sdk.XunitException("failed: " + failure);
    }
}
