/*
 * Checks what a season leaves behind: the result line, the trophies, the store keys, the ranking
 * score and the overall progress. Most tests write through M and then read the raw keys from
 * Store, which pins the key format that existing saves depend on. The tests that touch the store
 * or the profile start a host first; StageName and calcTrophies work on their arguments alone and
 * need none.
 */
using Pelvane.Engine;
using static Pelvane.SeasonManager;
using static Pelvane.Tests.Seasons.SeasonKit;

namespace Pelvane.Tests.Seasons;

public class ResultsTests
{
    /// <summary>
    /// Looked up on each use rather than kept in a field, so a test reads the list that is current
    /// after its own host has started.
    /// </summary>
    private static GameEnginePropertyList Store => GameEngineStorage.Instance.plist;

    /// <summary>
    /// With a knockout, the qualified flag decides first: without it the line is the apology,
    /// followed by the rank for a league but not for the group tournament. With it, ranks 1 to 3
    /// name a place and other ranks name the stage reached. Stages count from the first one of the
    /// bracket, so round 1 is the quarterfinal for K but the last sixteen for S. Round 7 lies past
    /// the list and leaves the name empty.
    /// </summary>
    [Theory]
    // kind: L league, K league with knockout of 8, S knockout of 16, G the group tournament
    [InlineData('L', 1, 0, 0, "CONGRATULATIONS ... YOU ARE THE WINNER")]
    [InlineData('L', 5, 0, 0, "YOUR RANK: 5")]
    [InlineData('K', 999, 1, 1, "CONGRATULATIONS ... KO ROUND REACHED: QUARTERFINALS")]
    [InlineData('K', 2, 3, 1, "CONGRATULATIONS ... YOU WON SECOND PLACE")]
    [InlineData('K', 9, 0, 0, "SORRY, NOT QUALIFIED FOR KO ROUNDS ... YOUR RANK: 9")]
    [InlineData('S', 999, 1, 1, "CONGRATULATIONS ... KO ROUND REACHED: ROUND OF LAST 16")]
    [InlineData('S', 999, 2, 1, "CONGRATULATIONS ... KO ROUND REACHED: QUARTERFINALS")]
    [InlineData('S', 999, 7, 1, "CONGRATULATIONS ... KO ROUND REACHED: ")]
    [InlineData('G', 3, 0, 0, "SORRY, NOT QUALIFIED FOR KO ROUNDS")]
    [InlineData('G', 3, 3, 1, "CONGRATULATIONS ... YOU WON THIRD PLACE")]
    public void Result_lines(char kind, int rank, int koRound, int qualified, string expected)
    {
        using var host = HeadlessHost.Start();
        var s = kind switch
        {
            'L' => League(8, 7),
            'K' => League(10, 9, koTeams: 8),
            'S' => League(16, 15, koTeams: 16),
            _ => Groups(),
        };
        // No games are played: the three stored values alone determine the line, so combinations
        // that are hard to reach by playing can be tested.
        M.saveSeasonValue(s, StorageKey.SeasonLastFinishingRank, rank);
        M.saveSeasonValue(s, StorageKey.SeasonLastFinishingKORound, koRound);
        M.saveSeasonValue(s, StorageKey.SeasonQualifiedKO, qualified);
        Assert.Equal(rank, M.GetSeasonResult(s, out string text));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void Stage_names_outside_the_list_are_empty()
    {
        // The names are numbered from 1 to 4. The indexes 0, 5 and -1 lie outside and must give an
        // empty text instead of an exception.
        Assert.Equal("SEMIFINALS", StageName(3));
        Assert.Equal("FINALS", StageName(4));
        Assert.Equal("", StageName(0));
        Assert.Equal("", StageName(5));
        Assert.Equal("", StageName(-1));
    }

    /// <summary>
    /// The new trophy is inserted by value, lower ones move down, and whatever falls behind the
    /// third place is lost. Gold into "SB-" gives "GSB", gold into "SSS" gives "GSS", and bronze
    /// into "GGG" changes nothing.
    /// </summary>
    [Theory]
    [InlineData(Trophy.Silver, "GB-", "GSB")]
    [InlineData(Trophy.Bronze, "GGG", "GGG")]
    [InlineData(Trophy.Gold, "---", "G--")]
    [InlineData(Trophy.Gold, "SB-", "GSB")]
    [InlineData(Trophy.Gold, "SSS", "GSS")]
    [InlineData(Trophy.Silver, "GSS", "GSS")]
    [InlineData(Trophy.Bronze, "GS-", "GSB")]
    [InlineData(Trophy.Silver, "BB-", "SBB")]
    public void Trophies_keep_the_best_three_best_first(Trophy trophy, string before, string after)
    {
        static Trophy T(char c) => c switch { 'G' => Trophy.Gold, 'S' => Trophy.Silver, 'B' => Trophy.Bronze, _ => Trophy.None };
        Trophy t1 = T(before[0]), t2 = T(before[1]), t3 = T(before[2]);
        calcTrophies(trophy, ref t1, ref t2, ref t3);
        Assert.Equal((T(after[0]), T(after[1]), T(after[2])), (t1, t2, t3));
    }

    [Fact]
    public void Season_and_mode_trophies_are_stored_per_team_and_counted()
    {
        using var host = HeadlessHost.Start();
        var s = League(4, 3, name: "SeasonLeague");
        var red = s.teams[0];
        red.name = "TeamRed";
        // Name and key prefix differ on purpose of the check below: a mode's keys start with the
        // prefix, a season's with its name.
        var mode = new GameModeDefinition { name = "ModeQuickGame", gameSettingsStorageKeyPrefix = "QuickGame" };

        foreach (var t in new[] { Trophy.Gold, Trophy.Bronze, Trophy.Gold, Trophy.Gold, Trophy.Bronze }) M.saveTrophy(s, red, t);
        M.saveTrophy(mode, red, Trophy.Silver);
        M.saveTrophy(mode, red, Trophy.Gold);

        // Of gold, bronze, gold, gold, bronze the best three are all gold, stored as the number 3.
        Assert.Equal((3, 3, 3), (Store.getInt("SeasonLeague.TeamRed.Trophy1"), Store.getInt("SeasonLeague.TeamRed.Trophy2"), Store.getInt("SeasonLeague.TeamRed.Trophy3")));
        M.getTrophiesCount(s, out int gold, out int silver, out int bronze);
        // The counts include every award, so both bronzes are counted although neither is among
        // the team's best three.
        Assert.Equal((3, 0, 2), (gold, silver, bronze));
        // The count keys carry no team name: they belong to the season or mode as a whole, while
        // the three trophies are kept per team.
        Assert.Equal(2, Store.getInt("SeasonLeague.TrophyBronzeCount"));

        M.getTrophies(mode, red, out var m1, out var m2, out var m3);
        Assert.Equal((Trophy.Gold, Trophy.Silver, Trophy.None), (m1, m2, m3));
        Assert.Equal(3, Store.getInt("QuickGame.TeamRed.Trophy1"));
        M.getTrophiesCount(mode, out gold, out silver, out bronze);
        Assert.Equal((1, 1, 0), (gold, silver, bronze));
        Assert.Equal(1, Store.getInt("QuickGame.TrophySilverCount"));
        M.getTrophies(s, s.teams[1], out var other, out _, out _);
        Assert.Equal(Trophy.None, other);
    }

    [Fact]
    public void Stored_keys_use_the_asset_names_and_member_names()
    {
        using var host = HeadlessHost.Start();
        var s = League(8, 14, koTeams: 8, name: "SeasonLeague");
        // The name is part of the store keys, so it has to be set before the first value is saved.
        s.teams[0].name = "TeamRed";
        M.simuRound(s, s.teams[0], Opponent(s, s.teams[0]), Game.Team.Team1, 10, 0);
        // The default of -1 tells a missing key from a stored value.
        Assert.Equal(1, Store.getInt("SeasonLeague.TeamRed.SeasonPoints", -1));
        Assert.Equal(1, Store.getInt("SeasonLeague.TeamRed.SeasonGames", -1));
        // The stored round is the one to be played next, so it is 2 after the first game.
        Assert.Equal(2, Store.getInt("SeasonLeague.SeasonRound", -1));
        M.sortSeason(s, s.teams[0]);
        Assert.Equal(1, Store.getInt("SeasonLeague.TeamRed.SeasonRankCurrent", -1));
        M.initKO(s, s.teams[0]);
        // Knockout slots hold team numbers, unlike the table values, which are stored under the
        // team's name.
        Assert.Equal(s.teams[0].no, Store.getInt("SeasonLeague.KO.1.0.team1", -1));
        Assert.Equal(0, Store.getInt("SeasonLeague.KO.1.0.wins2", -1));
        // Setting up the bracket also writes the slots that have no teams yet: the final's scores
        // are an empty text, not the null default.
        Assert.Equal("", Store.getString("SeasonLeague.KO.3.0.scores", null));
        M.saveValue(StorageKey.GameModeFingerShownNew, 1);
        // A value that belongs to no season is stored under the bare member name, without a
        // prefix.
        Assert.Equal(1, Store.getInt("GameModeFingerShownNew"));
    }

    [Fact]
    public void Wins_add_to_the_ranking_score_and_the_first_unlocks_its_achievement()
    {
        using var host = HeadlessHost.Start();
        var winner = new TeamDefinition { name = "TeamA", no = 1, offense = 50, defense = 50 };
        var beaten = new TeamDefinition { name = "TeamB", no = 2, offense = 60, defense = 70 };
        M.submitScoreAndAchievement(winner, beaten, 12, 2);
        Assert.Equal(540, M.loadValue(StorageKey.LeaderboardWorldRankings));
        Assert.Equal(1, Store.getInt("GamesWonForAchievement"));
        Assert.Contains(Defs.Achievements.FirstWin, GameEngineGameCenter.Instance.Unlocked);
        Assert.Equal(540, GameEngineGameCenter.Instance.BestScore(Defs.Leaderboard.WorldRanking));
        // Drops the messages of the first win, so the check at the end can only see an unlock
        // caused by the second.
        host.ClearLogs();

        // A much stronger winner on the easiest level loses score.
        var giant = new TeamDefinition { name = "TeamC", no = 3, offense = 200, defense = 200 };
        var minnow = new TeamDefinition { name = "TeamD", no = 4, offense = 10, defense = 10 };
        M.submitScoreAndAchievement(giant, minnow, 40, 0);
        // The score adds up over the games and can also fall after a win: 540 - 230 = 310. The
        // number of wins still rises to 2.
        Assert.Equal(540 - 230, Store.getInt("LeaderboardWorldRankings"));
        Assert.Equal(2, M.loadValue(StorageKey.GamesWonForAchievement));
        Assert.False(host.HasLog("Achievement unlocked: FirstWin"));
    }

    [Fact]
    public void Game_progress_shares_eighty_among_the_seasons()
    {
        using var host = HeadlessHost.Start();
        var profile = PlayerProfile.Instance;
        Assert.Equal(0f, M.submitGameProgress());
        // The tutorial and quick game modes together bring the 20 that do not depend on seasons.
        foreach (var mode in profile.gameModeDefinitions)
            if (mode.name.Contains("Tutorial") || mode.name.Contains("QuickGame")) M.saveProgress(mode);
        M.saveProgress(profile.seasonDefinitions[0]);
        M.saveProgress(profile.seasonDefinitions[5]);
        // Each completed season is worth 80 divided by the number of seasons. The logged 40 fits
        // eight seasons at 10 each: 20 + 2 * 10.
        Assert.Equal(20f + 2 * 80f / profile.seasonDefinitions.Count, M.submitGameProgress());
        Assert.True(host.HasLog("### GameProgress: 40"));

        // An empty season list must not spoil the result through a division by zero; the share of
        // the modes remains.
        profile.seasonDefinitions = new();
        Assert.Equal(20f, M.submitGameProgress());
        Assert.True(host.HasLog("### GameProgress: 20"));
    }
}
