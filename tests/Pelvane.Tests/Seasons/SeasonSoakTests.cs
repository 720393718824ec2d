/*
 * Drives the profile's seasons from reset to final result in the loop a menu would use: ask for
 * the opponent, then hand simuRound either a result or an empty round. Runs supplies the pairs of
 * policy and seed. After the loop, rank, text, trophies, knockout final and completion flag are
 * checked against each other, since the exact rank depends on random games.
 */
using Pelvane.Engine;
using static Pelvane.SeasonManager;
using static Pelvane.Tests.Seasons.SeasonKit;

namespace Pelvane.Tests.Seasons;

/// <summary>Every authored season played to its end the way the menu drives it, under several seeds.</summary>
public class SeasonSoakTests
{
    public enum Policy { AlwaysWin, AlwaysLose, Random }

    /// <summary>
    /// Three policies times three seeds make nine runs.
    /// </summary>
    public static TheoryData<Policy, int> Runs()
    {
        var data = new TheoryData<Policy, int>();
        foreach (var policy in Enum.GetValues<Policy>())
            foreach (int seed in new[] { 1, 7, 23 })
                data.Add(policy, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_season_plays_to_a_result(Policy policy, int seed)
    {
        using var host = HeadlessHost.Start(seed: seed);
        // The test's own generator picks the team, results and scores, so a failing pair of policy
        // and seed repeats these draws.
        var rng = new Random(seed);
        foreach (var s in PlayerProfile.Instance.seasonDefinitions)
        {
            var user = s.teams[rng.Next(s.teams.Count)];
            M.ResetSeason(s);
            // A reset keeps trophies, so the counts are taken beforehand and compared as
            // differences later.
            M.getTrophiesCount(s, out int gold0, out int silver0, out int bronze0);
            int games = 0;
            while (!M.isSeasonFinished(s))
            {
                // Rounds without a game for the player count too. The limit turns a season that
                // never finishes into a failure instead of a hang.
                Assert.True(games++ < 200, s.name + " does not end");
                bool home = true;
                var opponent = M.getOpponent(s, user, ref home);
                if (opponent == null)
                {
                    M.simuRound(s, user, null, Game.Team.NotSet, 0, 0);
                    continue;
                }
                bool win = policy == Policy.AlwaysWin || (policy == Policy.Random && rng.Next(2) == 0);
                // The margin is 1 to 19 points, so a draw cannot occur: with mine at 40, a win
                // leaves theirs between 21 and 39.
                int mine = rng.Next(40, 90), theirs = mine + (win ? -rng.Next(1, 20) : rng.Next(1, 20));
                M.simuRound(s, user, opponent, win ? Game.Team.Team1 : Game.Team.Team2, mine, theirs);
            }

            int rank = M.GetSeasonResult(s, out string text);
            Assert.Equal(rank, GameEngineStorage.Instance.plist.getInt(s.name + ".SeasonLastFinishingRank"));
            Assert.InRange(rank, 1, 999);
            Assert.NotEqual("", text);
            if (policy == Policy.AlwaysWin)
            {
                Assert.Equal(1, rank);
                Assert.Equal("CONGRATULATIONS ... YOU ARE THE WINNER", text);
            }
            if (policy == Policy.AlwaysLose) Assert.True(rank > 3, s.name + " rank " + rank);

            M.getTrophiesCount(s, out int gold, out int silver, out int bronze);
            // In a season with isEM set, a rank up to 3 earns a trophy only if the knockout was
            // reached.
            bool due = rank <= 3 && (!s.isEM || M.qualifiedForKOphase(s));
            var expected = !due ? (0, 0, 0) : rank == 1 ? (1, 0, 0) : rank == 2 ? (0, 1, 0) : (0, 0, 1);
            Assert.Equal(expected, (gold - gold0, silver - silver0, bronze - bronze0));
            M.getTrophies(s, user, out var best, out _, out _);
            if (due) Assert.NotEqual(Trophy.None, best);

            if (s.KoTeams > 0)
            {
                var final = Slot(s, 3, 0);
                Assert.True(final.team1 != null && final.team2 != null, s.name + " has no final");
                // Integer division gives the wins needed: best of 3 takes 3 / 2 + 1 = 2. A final
                // won 2:1 must then list three scores below.
                Assert.Equal(s.KoBestof / 2 + 1, Math.Max(final.wins1, final.wins2));
                Assert.Equal(final.wins1 + final.wins2, M.loadSeasonKOscores(s, 3, 0).Split(",  ").Length);
            }
            else Assert.Equal(s.rounds + 1, Round(s));
            // A team that missed the knockout has not completed the season.
            Assert.Equal(s.KoTeams <= 0 || M.qualifiedForKOphase(s) ? 1 : 0, M.loadSeasonValue(s, StorageKey.ProgressCompleted));
        }
    }
}
