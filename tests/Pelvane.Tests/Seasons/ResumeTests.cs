/*
 * Plays authored seasons against a store on disk and restarts between games, to show that the
 * store alone is enough to continue. StoreFolder.Start stands for quitting and starting again,
 * after which the season and team records have to be looked up anew. Snapshot turns the season's
 * keys into plain text, so the state before and after a restart can be compared.
 */
using Pelvane.Tests.Storage;
using static Pelvane.Tests.Seasons.SeasonKit;

namespace Pelvane.Tests.Seasons;

public class ResumeTests
{
    /// <summary>
    /// Looked up by name on every call, because a record fetched before a restart belongs to the
    /// earlier run. Single also fails if the name is missing or occurs twice.
    /// </summary>
    private static SeasonDefinition Authored(string name) => PlayerProfile.Instance.seasonDefinitions.Single(s => s.name == name);

    /// <summary>
    /// The values become strings at once, so later games cannot change a snapshot already taken.
    /// </summary>
    private static Dictionary<string, string> Snapshot(SeasonDefinition s) =>
        SeasonKeys(s).ToDictionary(e => e.Key, e => e.Value.ToString() ?? "");

    [Theory]
    [InlineData("SeasonKVL")]
    [InlineData("SeasonInternationalShort")]
    [InlineData("SeasonEM")]
    public void A_restart_after_any_game_continues_where_the_season_stood(string seasonName)
    {
        using var folder = new StoreFolder();
        folder.Start();
        // Only the number is kept across restarts; the team record is fetched again through it.
        int teamNo = Authored(seasonName).teams[2].no;
        int games = 0;
        while (!M.isSeasonFinished(Authored(seasonName)))
        {
            // The limit turns a season that never ends into a failure. The count is already 1
            // during the first pass.
            Assert.True(games++ < 60, "the season does not end");
            var s = Authored(seasonName);
            var user = s.teams.Single(t => t.no == teamNo);
            // Both flags start as true, so they also compare equal if the call leaves them alone.
            bool home = true;
            var opponent = M.getOpponent(s, user, ref home);
            var before = Snapshot(s);

            folder.Start(); // quit and start again: fresh records, the store read back from disk
            s = Authored(seasonName);
            user = s.teams.Single(t => t.no == teamNo);
            Assert.Equal(before, Snapshot(s));
            bool homeAgain = true;
            var again = M.getOpponent(s, user, ref homeAgain);
            Assert.Equal((opponent?.no, home), (again?.no, homeAgain));

            // Mostly wins, with a loss now and then so knockout series run to a third game.
            bool win = games % 4 != 3;
            // Without an opponent the round still has to be played for the other teams, so it is
            // passed on with no winner and no score.
            if (again == null) M.simuRound(s, user, null, Game.Team.NotSet, 0, 0);
            else M.simuRound(s, user, again, win ? Game.Team.Team1 : Game.Team.Team2, win ? 66 : 55, win ? 55 : 66);
        }

        // More steps than league rounds means that the restarts also covered the knockout.
        Assert.True(games > Authored(seasonName).rounds);
        var finished = Snapshot(Authored(seasonName));
        int rank = M.GetSeasonResult(Authored(seasonName), out string text);
        folder.Start();
        Assert.True(M.isSeasonFinished(Authored(seasonName)));
        Assert.Equal(finished, Snapshot(Authored(seasonName)));
        Assert.Equal(rank, M.GetSeasonResult(Authored(seasonName), out string textAgain));
        Assert.Equal(text, textAgain);
        Assert.NotEqual(0, rank);
    }

    [Fact]
    public void Each_game_is_on_disk_at_once_so_a_crash_after_it_loses_nothing()
    {
        using var folder = new StoreFolder();
        using var crashed = new StoreFolder();
        folder.Start();
        var s = Authored("SeasonKVL");
        var user = s.teams[2];
        bool home = true;
        var opponent = M.getOpponent(s, user, ref home)!;
        M.simuRound(s, user, opponent, Game.Team.Team1, 66, 55);
        var after = Snapshot(s);

        // the file as it is now, without the save that quitting makes
        File.Copy(folder.StorePath, crashed.StorePath);
        // The copy lies in a folder of its own, so nothing the first store writes later can reach
        // it.
        crashed.Start();
        Assert.Equal(after, Snapshot(Authored("SeasonKVL")));
        Assert.Equal(2, Round(Authored("SeasonKVL")));
        crashed.Stop();
        folder.Stop();
    }
}
