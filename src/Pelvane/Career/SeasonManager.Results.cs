/*
 * Turns stored season and game-mode numbers into outcomes for the player: a season's result line,
 * trophies, the ranking score and an overall progress figure. The state lives in store values read
 * and written through the load and save helpers, and the writers here change those values first
 * and then call SaveStore. Awarding runs from a final rank through TrophyForRank to saveTrophy,
 * which reads the team's three best, lets calcTrophies insert the new one, writes them back and
 * raises a count. The marks set by saveProgress are what submitGameProgress later adds up.
 */
using System.Globalization;
using Pelvane.Engine;

namespace Pelvane;

// Results, trophies, the ranking score and the completion marks.
public sealed partial class SeasonManager
{
    /// <summary>
    /// The numbers are both the stored form and the order calcTrophies compares by, so a better
    /// trophy needs a higher value. Renumbering would also change the meaning of values already
    /// stored.
    /// </summary>
    public enum Trophy { None = 0, Bronze = 1, Silver = 2, Gold = 3 }

    /// <summary>
    /// Position is the knockout round counted from the last 16, with index 0 as the empty name for
    /// no stage. A smaller bracket starts further along, so its round number needs an offset before
    /// the lookup.
    /// </summary>
    private static readonly string[] StageNames = ["", "ROUND OF LAST 16", "QUARTERFINALS", "SEMIFINALS", "FINALS"];

    /// <summary>The knockout stage's name by reach (1 = round of the last 16); "" outside the list.</summary>
    public static string StageName(int index) => (uint)index < StageNames.Length ? StageNames[index] : "";

    /// <summary>The season menu's result line; returns the final rank.</summary>
    public int GetSeasonResult(SeasonDefinition season, out string text)
    {
        text = "";
        // A null season gives rank 0 and an empty text.
        if (season == null) return 0;
        int rank = getSeasonLastFinishingRank(season);
        bool qualified = qualifiedForKOphase(season);
        // In an EM season the rank stored when the group rounds close is only a place within the
        // group. A group third that missed the knockout must not be congratulated, so such a
        // season also needs the qualification.
        if (rank >= 1 && rank <= 3 && (!season.isEM || qualified))
        {
            text = "CONGRATULATIONS ... " + (rank == 1 ? "YOU ARE THE WINNER" : rank == 2 ? "YOU WON SECOND PLACE" : "YOU WON THIRD PLACE");
        }
        else if (season.KoTeams <= 0)
        {
            text = "YOUR RANK: " + Number(rank);
        }
        else if (qualified)
        {
            // Knockout rounds are counted from the bracket's own first round. With 8 teams round 1
            // is index 2, QUARTERFINALS; with 16 teams round 1 stays index 1, ROUND OF LAST 16.
            int stage = getSeasonLastFinishingKORound(season) + (season.KoTeams == 8 ? 1 : 0);
            text = "CONGRATULATIONS ... KO ROUND REACHED: " + StageName(stage);
        }
        else
        {
            text = "SORRY, NOT QUALIFIED FOR KO ROUNDS";
            // The rank is added only outside EM seasons, where it comes from one table of all the
            // teams and not from a single group.
            if (!season.isEM) text += " ... YOUR RANK: " + Number(rank);
        }
        return rank;
    }

    // ---- trophies ----

    private static Trophy TrophyForRank(int rank) => rank switch
    {
        1 => Trophy.Gold,
        2 => Trophy.Silver,
        3 => Trophy.Bronze,
        _ => Trophy.None,
    };

    /// <summary>
    /// Ranks other than 1 to 3 store nothing, and then SaveStore is not reached from here, so the
    /// caller has to save.
    /// </summary>
    private void AwardSeasonTrophy(SeasonDefinition season, TeamDefinition team, int rank)
    {
        var trophy = TrophyForRank(rank);
        if (trophy != Trophy.None) saveTrophy(season, team, trophy);
    }

    /// <summary>Puts a trophy into a best-first list of three (None = empty); a list of better ones stays as it is.</summary>
    public static void calcTrophies(Trophy trophy, ref Trophy t1, ref Trophy t2, ref Trophy t3)
    {
        // Only a strictly better trophy moves in front; an equal one falls through to the next
        // free or weaker place. Gold, None, None plus another Gold therefore becomes Gold, Gold,
        // None.
        if (t1 == Trophy.None || t1 < trophy)
        {
            // The shift runs from the back, because assigning t1 first would lose the value t2 has
            // to take over.
            t3 = t2;
            t2 = t1;
            t1 = trophy;
        }
        else if (t2 == Trophy.None || t2 < trophy)
        {
            // Gold, Bronze, None plus Silver arrives here: Bronze moves to t3 and Silver takes t2,
            // while t1 is untouched.
            t3 = t2;
            t2 = trophy;
        }
        else if (t3 == Trophy.None || t3 < trophy)
        {
            t3 = trophy;
        }
    }

    /// <summary>
    /// Anything that is not gold or silver maps to the bronze count, None included, so callers test
    /// Counted first.
    /// </summary>
    private static StorageKey CountKey(Trophy trophy) => trophy switch
    {
        Trophy.Gold => StorageKey.TrophyGoldCount,
        Trophy.Silver => StorageKey.TrophySilverCount,
        _ => StorageKey.TrophyBronzeCount,
    };

    /// <summary>
    /// Keeps None, and any number outside the enum, from raising a count.
    /// </summary>
    private static bool Counted(Trophy trophy) => trophy is Trophy.Bronze or Trophy.Silver or Trophy.Gold;

    /// <summary>
    /// Stores the trophy for one team. The three places are kept per team, but the counts belong to
    /// the season, so they add up the trophies of whichever teams were passed in.
    /// </summary>
    public void saveTrophy(SeasonDefinition season, TeamDefinition team, Trophy trophy)
    {
        if (season == null || team == null) return;
        getTrophies(season, team, out var t1, out var t2, out var t3);
        // The list keeps three at most, so a fourth Gold changes nothing in it. The count below
        // still rises, which is why the two can differ.
        calcTrophies(trophy, ref t1, ref t2, ref t3);
        saveSeasonTeamValue(season, team, StorageKey.Trophy1, (int)t1);
        saveSeasonTeamValue(season, team, StorageKey.Trophy2, (int)t2);
        saveSeasonTeamValue(season, team, StorageKey.Trophy3, (int)t3);
        if (Counted(trophy))
        {
            var key = CountKey(trophy);
            saveSeasonValue(season, key, loadSeasonValue(season, key) + 1);
        }
        SaveStore();
    }

    /// <summary>
    /// Casts the stored numbers straight back to the enum. They come out best first because
    /// saveTrophy writes them in the order calcTrophies leaves.
    /// </summary>
    public void getTrophies(SeasonDefinition season, TeamDefinition team, out Trophy t1, out Trophy t2, out Trophy t3)
    {
        t1 = (Trophy)loadSeasonTeamValue(season, team, StorageKey.Trophy1);
        t2 = (Trophy)loadSeasonTeamValue(season, team, StorageKey.Trophy2);
        t3 = (Trophy)loadSeasonTeamValue(season, team, StorageKey.Trophy3);
    }

    public void getTrophiesCount(SeasonDefinition season, out int gold, out int silver, out int bronze)
    {
        gold = loadSeasonValue(season, StorageKey.TrophyGoldCount);
        silver = loadSeasonValue(season, StorageKey.TrophySilverCount);
        bronze = loadSeasonValue(season, StorageKey.TrophyBronzeCount);
    }

    /// <summary>A single match's trophy (quick game, graveyard) for the mode's team.</summary>
    public void saveTrophy(GameModeDefinition mode, TeamDefinition team, Trophy trophy)
    {
        // Same steps as for a season, but the values are stored under the game mode, so the two
        // sets of trophies stay apart.
        if (mode == null || team == null) return;
        getTrophies(mode, team, out var t1, out var t2, out var t3);
        calcTrophies(trophy, ref t1, ref t2, ref t3);
        saveGamemodeTeamValue(mode, team, StorageKey.Trophy1, (int)t1);
        saveGamemodeTeamValue(mode, team, StorageKey.Trophy2, (int)t2);
        saveGamemodeTeamValue(mode, team, StorageKey.Trophy3, (int)t3);
        if (Counted(trophy))
        {
            var key = CountKey(trophy);
            saveGamemodeValue(mode, key, loadGamemodeValue(mode, key) + 1);
        }
        SaveStore();
    }

    public void getTrophies(GameModeDefinition mode, TeamDefinition team, out Trophy t1, out Trophy t2, out Trophy t3)
    {
        t1 = (Trophy)loadGamemodeTeamValue(mode, team, StorageKey.Trophy1);
        t2 = (Trophy)loadGamemodeTeamValue(mode, team, StorageKey.Trophy2);
        t3 = (Trophy)loadGamemodeTeamValue(mode, team, StorageKey.Trophy3);
    }

    public void getTrophiesCount(GameModeDefinition mode, out int gold, out int silver, out int bronze)
    {
        gold = loadGamemodeValue(mode, StorageKey.TrophyGoldCount);
        silver = loadGamemodeValue(mode, StorageKey.TrophySilverCount);
        bronze = loadGamemodeValue(mode, StorageKey.TrophyBronzeCount);
    }

    // ---- ranking score and progress ----

    /// <summary>
    /// After a win of the player's team: counts the win (the first one unlocks its achievement) and adds to
    /// the ranking score, more for a stronger opponent and a harder level.
    /// </summary>
    public void submitScoreAndAchievement(TeamDefinition team1, TeamDefinition team2, int goalDifference, int level)
    {
        if (team1 == null || team2 == null) return;
        int n = loadValue(StorageKey.GamesWonForAchievement);
        // The counter stops at int.MaxValue. Wrapping round to negative numbers could bring it
        // back to 0 and unlock the first-win achievement again.
        saveValue(StorageKey.GamesWonForAchievement, n == int.MaxValue ? n : n + 1);
        // n is the count before this win, so 0 means this is the first.
        if (n == 0) UnlockAchievement(Defs.Achievements.FirstWin);

        // Opponent strength minus own strength plus 150, times level + 1, so level 0 still scores.
        // Opponent 80 + 70 against own 75 + 75 at level 1 gives 150 * 2 = 300. Against an opponent
        // weaker by more than 150 the gain is negative and the score falls.
        long gain = ((long)team2.offense + team2.defense - team1.defense - team1.offense + 150) * ((long)level + 1);
        long total = (long)loadValue(StorageKey.LeaderboardWorldRankings) + gain;
        // The sum is made in 64 bits and then limited, so a total beyond the int range stays at
        // its end and does not wrap.
        int score = (int)Math.Clamp(total, int.MinValue, int.MaxValue);
        saveValue(StorageKey.LeaderboardWorldRankings, score);
        SaveStore();
        // The score is already stored, so it is kept where leaderboards are unsupported; a missing
        // build configuration counts as unsupported.
        if (GameEngine.buildConfiguration?.leaderboardsSupported == true)
            SubmitScore(Defs.Leaderboard.WorldRanking, score);
    }

    private static void UnlockAchievement(Defs.Achievements achievement) =>
        GameEngineGameCenter.Instance.UnlockAchievement(achievement);

    private static void SubmitScore(Defs.Leaderboard leaderboard, int score) =>
        GameEngineGameCenter.Instance.SubmitScore(leaderboard, score);

    /// <summary>
    /// Sets a mark, not a counter, so calling it again for the same mode changes nothing in the
    /// progress.
    /// </summary>
    public void saveProgress(GameModeDefinition mode)
    {
        if (mode == null) return;
        saveGamemodeValue(mode, StorageKey.ProgressCompleted, 1);
        SaveStore();
    }

    public void saveProgress(SeasonDefinition season)
    {
        if (season == null) return;
        saveSeasonValue(season, StorageKey.ProgressCompleted, 1);
        SaveStore();
    }

    /// <summary>Overall progress 0 to 100: the tutorial and the quick game 10 each, the seasons 80 between them.</summary>
    public float submitGameProgress()
    {
        // Only computes, logs and returns the figure; no stored value changes. Tutorial and one of
        // four seasons completed gives 10 + 20 = 30.
        var profile = PlayerProfile.Instance;
        float progress = 0f;
        if (profile != null)
        {
            foreach (var mode in profile.gameModeDefinitions)
            {
                // Modes are picked by a case-sensitive part of their name, so renaming a
                // definition can drop it from the progress.
                if (mode == null || !(mode.name.Contains("Tutorial", StringComparison.Ordinal) || mode.name.Contains("QuickGame", StringComparison.Ordinal))) continue;
                if (loadGamemodeValue(mode, StorageKey.ProgressCompleted) > 0) progress += 20f / 2f;
            }
            // Null entries are included in this number, so their share of the 80 cannot be earned.
            int seasons = profile.seasonDefinitions.Count;
            // With no seasons there is nothing to share out.
            if (seasons > 0)
                foreach (var season in profile.seasonDefinitions)
                    if (season != null && loadSeasonValue(season, StorageKey.ProgressCompleted) > 0) progress += 80f / seasons;
        }
        // Each matching mode adds 10, so more than two of them could pass 100 without this limit.
        progress = Math.Clamp(progress, 0f, 100f);
        Log.Info("### GameProgress: " + progress.ToString(CultureInfo.InvariantCulture));
        return progress;
    }
}
