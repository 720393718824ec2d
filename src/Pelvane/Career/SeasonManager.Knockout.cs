using Pelvane.Engine;

namespace Pelvane;

// The knockout bracket: slots, seeding, series and moving winners on.
public sealed partial class SeasonManager
{
    public const int KOColumns = 7;
    public const int KORows = 4;

    // Walk order of the stages: both halves of a stage before the next stage, the final last.
    private static readonly int[] StageColumns = [0, 6, 1, 5, 2, 4, 3];
    private static readonly int[] StageRows = [4, 4, 2, 2, 1, 1, 1];

    private const int SlotTeam1 = 0, SlotTeam2 = 1, SlotWins1 = 2, SlotWins2 = 3, SlotScores = 4;
    private static readonly string[] SlotSuffixes = [".team1", ".team2", ".wins1", ".wins2", ".scores"];

    // Table positions seeded into slots 0.i (first two) and 6.i (last two) for sixteen teams.
    private static readonly int[,] Seeds16 =
    {
        { 1, 16, 2, 15 },
        { 8, 9, 7, 10 },
        { 4, 13, 3, 14 },
        { 5, 12, 6, 11 },
    };

    private static bool ValidSlot(int x, int y) => (uint)x < KOColumns && (uint)y < KORows;

    private string SlotKey(SeasonDefinition season, int x, int y, int field)
    {
        var set = Keys(season.name);
        var keys = set.knockout ??= new string[KOColumns * KORows * SlotSuffixes.Length];
        int i = ((x * KORows) + y) * SlotSuffixes.Length + field;
        return keys[i] ??= set.prefix + ".KO." + Number(x) + "." + Number(y) + SlotSuffixes[field];
    }

    private int SlotInt(SeasonDefinition season, int x, int y, int field) =>
        ValidSlot(x, y) ? Load(SlotKey(season, x, y, field), 0) : 0;

    private void SlotSet(SeasonDefinition season, int x, int y, int field, int value)
    {
        if (ValidSlot(x, y)) Save(SlotKey(season, x, y, field), value);
    }

    /// <summary>One slot as stored; a number the season lacks reads as an empty side.</summary>
    private struct Slot
    {
        public TeamDefinition? team1, team2;
        public int wins1, wins2;

        public readonly bool Full => team1 != null && team2 != null;

        public readonly TeamDefinition? Winner(int needed) =>
            !Full ? null : wins1 >= needed ? team1 : wins2 >= needed ? team2 : null;

        public readonly bool Holds(TeamDefinition? team) => IsSame(team1, team) || IsSame(team2, team);
    }

    private Slot ReadSlot(SeasonDefinition season, int x, int y)
    {
        loadSeasonKO(season, x, y, out var t1, out var t2, out int w1, out int w2);
        return new Slot { team1 = t1, team2 = t2, wins1 = w1, wins2 = w2 };
    }

    public void loadSeasonKO(SeasonDefinition season, int x, int y, out TeamDefinition? team1, out TeamDefinition? team2, out int wins1, out int wins2)
    {
        team1 = team2 = null;
        wins1 = wins2 = 0;
        if (season == null || !ValidSlot(x, y)) return;
        team1 = TeamByNo(season, SlotInt(season, x, y, SlotTeam1));
        team2 = TeamByNo(season, SlotInt(season, x, y, SlotTeam2));
        wins1 = SlotInt(season, x, y, SlotWins1);
        wins2 = SlotInt(season, x, y, SlotWins2);
    }

    public void saveSeasonKO(SeasonDefinition season, int x, int y, TeamDefinition? team1, TeamDefinition? team2, int wins1, int wins2)
    {
        if (season == null || !ValidSlot(x, y)) return;
        SlotSet(season, x, y, SlotTeam1, team1?.no ?? 0);
        SlotSet(season, x, y, SlotTeam2, team2?.no ?? 0);
        SlotSet(season, x, y, SlotWins1, wins1);
        SlotSet(season, x, y, SlotWins2, wins2);
    }

    public string loadSeasonKOscores(SeasonDefinition season, int x, int y)
    {
        if (season == null || !ValidSlot(x, y)) return "";
        return Store?.getString(SlotKey(season, x, y, SlotScores), "") ?? "";
    }

    public void saveSeasonKOscores(SeasonDefinition season, int x, int y, string text)
    {
        if (season == null || !ValidSlot(x, y)) return;
        Store?.setString(SlotKey(season, x, y, SlotScores), text ?? "");
    }

    private void ClearSlot(SeasonDefinition season, int x, int y) => saveSeasonKO(season, x, y, null, null, 0, 0);

    private void ClearBracket(SeasonDefinition season)
    {
        for (int x = 0; x < KOColumns; x++)
            for (int y = 0; y < KORows; y++)
            {
                ClearSlot(season, x, y);
                saveSeasonKOscores(season, x, y, "");
            }
    }

    private bool IsInBracket(SeasonDefinition season, TeamDefinition? team)
    {
        if (team == null) return false;
        for (int x = 0; x < KOColumns; x++)
            for (int y = 0; y < KORows; y++)
                if (ReadSlot(season, x, y).Holds(team)) return true;
        return false;
    }

    private static int Needed(SeasonDefinition season) => season.KoBestof / 2 + 1;

    public bool hasSeasonGotKOphase(SeasonDefinition season) => season != null && season.KoTeams > 0;

    /// <summary>
    /// Whether the season is in its knockout phase. A season that is only a knockout starts it here,
    /// but only for a team that plays in it, so a bad stored team writes nothing.
    /// </summary>
    public bool isKOPhase(SeasonDefinition season, TeamDefinition? user)
    {
        if (season == null) return false;
        int r = loadSeasonValue(season, StorageKey.SeasonRound);
        if (season.rounds <= 0 && season.KoTeams > 0 && r < 2 && isTeamOfSeason(season, user))
        {
            saveSeasonValue(season, StorageKey.SeasonRound, 2);
            initKO(season, user);
            r = 2;
        }
        return season.rounds < r && season.KoTeams > 0;
    }

    public bool qualifiedForKOphase(SeasonDefinition season)
    {
        if (season == null) return false;
        return season.rounds <= 0 || loadSeasonValue(season, StorageKey.SeasonQualifiedKO) != 0;
    }

    // ---- seeding ----

    /// <summary>Team at a 1-based table position; none past the end of a short table.</summary>
    private static TeamDefinition? AtPosition(List<TeamDefinition> table, int position) =>
        position >= 1 && position <= table.Count ? table[position - 1] : null;

    /// <summary>Seeds a league's bracket from its sorted table.</summary>
    public void initKO(SeasonDefinition season, TeamDefinition? user)
    {
        if (season == null) return;
        ClearBracket(season);
        var table = sortSeason(season, user);
        if (season.KoTeams == 16)
        {
            for (int i = 0; i < 4; i++)
            {
                saveSeasonKO(season, 0, i, AtPosition(table, Seeds16[i, 0]), AtPosition(table, Seeds16[i, 1]), 0, 0);
                saveSeasonKO(season, 6, i, AtPosition(table, Seeds16[i, 2]), AtPosition(table, Seeds16[i, 3]), 0, 0);
            }
        }
        else if (season.KoTeams == 8)
        {
            saveSeasonKO(season, 1, 0, AtPosition(table, 1), AtPosition(table, 8), 0, 0);
            saveSeasonKO(season, 5, 0, AtPosition(table, 2), AtPosition(table, 7), 0, 0);
            saveSeasonKO(season, 1, 1, AtPosition(table, 4), AtPosition(table, 5), 0, 0);
            saveSeasonKO(season, 5, 1, AtPosition(table, 3), AtPosition(table, 6), 0, 0);
        }
        SaveStore();
    }

    /// <summary>Seeds the group tournament's bracket: group winners, runners-up and the four best thirds.</summary>
    public void initKO_EM(SeasonDefinition season, TeamDefinition? user)
    {
        if (season == null) return;
        ClearBracket(season);
        sortSeasonEM(season, user, out _);
        int groups = season.groupPhase?.groups ?? 0;
        var tables = new List<TeamDefinition>[6];
        for (int g = 0; g < tables.Length; g++)
            tables[g] = g < groups ? sortGroupEM(season, user, g) : new List<TeamDefinition>();

        TeamDefinition? At(EMGroup g, int place) => AtPosition(tables[(int)g], place);

        saveSeasonKO(season, 0, 0, At(EMGroup.A, 2), At(EMGroup.C, 2), 0, 0);
        saveSeasonKO(season, 0, 1, At(EMGroup.D, 1), GetGroupRank(tables, user, EMGroup.B, EMGroup.E, EMGroup.F), 0, 0);
        saveSeasonKO(season, 0, 2, At(EMGroup.B, 1), GetGroupRank(tables, user, EMGroup.A, EMGroup.C, EMGroup.D), 0, 0);
        saveSeasonKO(season, 0, 3, At(EMGroup.F, 1), At(EMGroup.E, 2), 0, 0);
        saveSeasonKO(season, 6, 0, At(EMGroup.C, 1), GetGroupRank(tables, user, EMGroup.A, EMGroup.B, EMGroup.F), 0, 0);
        saveSeasonKO(season, 6, 1, At(EMGroup.E, 1), At(EMGroup.D, 2), 0, 0);
        saveSeasonKO(season, 6, 2, At(EMGroup.A, 1), GetGroupRank(tables, user, EMGroup.C, EMGroup.D, EMGroup.E), 0, 0);
        saveSeasonKO(season, 6, 3, At(EMGroup.B, 2), At(EMGroup.F, 2), 0, 0);
        SaveStore();
    }

    /// <summary>
    /// The best third-placed team of three groups: most points, ties to the group named first, and the
    /// player's team on equal points. The pick's working points drop to 0 so no later pick takes it again.
    /// </summary>
    private static TeamDefinition? GetGroupRank(List<TeamDefinition>[] tables, TeamDefinition? user, EMGroup a, EMGroup b, EMGroup c)
    {
        TeamDefinition? taken = null;
        TeamDefinition? userThird = null;
        ReadOnlySpan<EMGroup> set = [a, b, c];
        foreach (var g in set)
        {
            var third = AtPosition(tables[(int)g], 3);
            if (third == null) continue;
            if (taken == null || third.points > taken.points) taken = third;
            if (IsSame(third, user)) userThird = third;
        }
        if (taken != null && userThird != null && !ReferenceEquals(taken, userThird) && userThird.points == taken.points)
            taken = userThird;
        if (taken != null) taken.points = 0;
        return taken;
    }

    // ---- playing ----

    /// <summary>The other team of the most advanced slot holding the team, or null.</summary>
    public TeamDefinition? getOpponentKO(SeasonDefinition season, TeamDefinition? team, ref bool home)
    {
        if (season == null || team == null) return null;
        TeamDefinition? result = null;
        for (int s = season.KoTeams == 16 ? 0 : 2; s < StageColumns.Length; s++)
        {
            int x = StageColumns[s];
            for (int y = 0; y < StageRows[s]; y++)
            {
                var slot = ReadSlot(season, x, y);
                if (IsSame(slot.team1, team))
                {
                    result = slot.team2;
                    home = true;
                }
                else if (IsSame(slot.team2, team))
                {
                    result = slot.team1;
                    home = false;
                }
            }
        }
        return result;
    }

    /// <summary>
    /// One knockout step: one game of every open series, the player's from <paramref name="won"/>.
    /// Once the player is out (<paramref name="userKO"/>) the rest is played out at once; once the player
    /// wins a series the stage is finished and the next one formed.
    /// </summary>
    public bool simuKO(SeasonDefinition season, TeamDefinition? user, TeamDefinition? opponent, Game.Team won, bool userKO, int score1, int score2)
    {
        if (season == null) return false;
        bool result = PlayStep(season, user, won, ref userKO, score1, score2, out int played, out bool advanced, out _);
        if (played > 0 && (userKO || advanced))
        {
            // A step that plays nothing and pairs nobody would repeat forever on a bracket that cannot finish.
            while (true)
            {
                bool more = PlayStep(season, user, Game.Team.NotSet, ref userKO, 0, 0, out int p, out _, out bool paired);
                if (!more || (p == 0 && !paired)) break;
            }
        }
        return result;
    }

    private bool PlayStep(SeasonDefinition season, TeamDefinition? user, Game.Team won, ref bool userKO, int score1, int score2,
        out int played, out bool advanced, out bool paired)
    {
        int needed = Needed(season);
        played = 0;
        advanced = false;
        paired = false;
        for (int s = 0; s < StageColumns.Length; s++)
        {
            int x = StageColumns[s];
            for (int y = 0; y < StageRows[s]; y++)
            {
                var slot = ReadSlot(season, x, y);
                if (!slot.Full || slot.Winner(needed) != null) continue;

                bool userFirst = IsSame(slot.team1, user);
                bool userSecond = !userFirst && IsSame(slot.team2, user);
                int first, second;
                if (userFirst)
                {
                    if (won == Game.Team.Team1) slot.wins1++;
                    else slot.wins2++;
                    first = score1;
                    second = score2;
                }
                else if (userSecond)
                {
                    if (won == Game.Team.Team1) slot.wins2++;
                    else slot.wins1++;
                    first = score2;
                    second = score1;
                }
                else
                {
                    float r1 = Rand.Value, r2 = Rand.Value;
                    bool firstWins = r1 * slot.team1!.winFactor > r2 * slot.team2!.winFactor;
                    int loser = Rand.Range(50, 60);
                    int winner = loser + Rand.Range(1, 20);
                    if (firstWins)
                    {
                        slot.wins1++;
                        first = winner;
                        second = loser;
                    }
                    else
                    {
                        slot.wins2++;
                        first = loser;
                        second = winner;
                    }
                }

                SlotSet(season, x, y, SlotWins1, slot.wins1);
                SlotSet(season, x, y, SlotWins2, slot.wins2);
                string scores = loadSeasonKOscores(season, x, y);
                string game = Number(first) + " : " + Number(second);
                saveSeasonKOscores(season, x, y, scores.Length == 0 ? game : scores + ",  " + game);

                played++;
                if ((userFirst && slot.wins1 >= needed) || (userSecond && slot.wins2 >= needed)) advanced = true;
                if ((userFirst && slot.wins2 >= needed) || (userSecond && slot.wins1 >= needed)) userKO = true;
            }
        }
        if (played > 0) return true;
        bool next = NextRound(season, ref paired);
        return userKO && next;
    }

    /// <summary>Moves decided winners on to the next stage; the result is the final's pairing step.</summary>
    public bool nextKORound(SeasonDefinition season)
    {
        if (season == null) return false;
        bool paired = false;
        return NextRound(season, ref paired);
    }

    private bool NextRound(SeasonDefinition season, ref bool paired)
    {
        nextPair(season, 0, 0, 0, 1, 1, 0, ref paired);
        nextPair(season, 0, 2, 0, 3, 1, 1, ref paired);
        nextPair(season, 6, 0, 6, 1, 5, 0, ref paired);
        nextPair(season, 6, 2, 6, 3, 5, 1, ref paired);
        nextPair(season, 1, 0, 1, 1, 2, 0, ref paired);
        nextPair(season, 5, 0, 5, 1, 4, 0, ref paired);
        return nextPair(season, 2, 0, 4, 0, 3, 0, ref paired);
    }

    /// <summary>
    /// Pairs the winners of slots a and b in the target slot. False when the target is already taken;
    /// true otherwise, also when a winner is still missing. <paramref name="paired"/> tells whether it stored.
    /// </summary>
    public bool nextPair(SeasonDefinition season, int ax, int ay, int bx, int by, int tx, int ty, ref bool paired)
    {
        if (season == null) return false;
        var target = ReadSlot(season, tx, ty);
        if (target.team1 != null || target.team2 != null) return false;
        int needed = Needed(season);
        var winnerA = ReadSlot(season, ax, ay).Winner(needed);
        var winnerB = ReadSlot(season, bx, by).Winner(needed);
        if (winnerA != null && winnerB != null)
        {
            saveSeasonKO(season, tx, ty, winnerA, winnerB, 0, 0);
            saveSeasonKOscores(season, tx, ty, "");
            paired = true;
        }
        return true;
    }

    // ---- end of the knockout ----

    public bool isKOFinished(SeasonDefinition season)
    {
        if (season == null) return true;
        if (season.KoTeams <= 0 || !qualifiedForKOphase(season)) return true;
        int needed = Needed(season);
        return SlotInt(season, 3, 0, SlotWins1) >= needed || SlotInt(season, 3, 0, SlotWins2) >= needed;
    }

    public bool isSeasonFinished(SeasonDefinition season) => isRoundRobinFinished(season) && isKOFinished(season);

    /// <summary>How many stages the team reached (1 = the first only); rank 1 to 3 from the last two stages, else 999.</summary>
    public int getBestKORound(SeasonDefinition season, TeamDefinition? team, out int rank)
    {
        rank = 999;
        if (season == null || team == null) return 0;
        int needed = Needed(season);
        int count = 0;
        for (int x = 0; x < KOColumns; x++)
            for (int y = 0; y < KORows; y++)
            {
                var slot = ReadSlot(season, x, y);
                if (!slot.Holds(team)) continue;
                count++;
                bool decided = slot.Winner(needed) != null;
                if ((x == 2 || x == 4) && decided && rank == 999) rank = 3;
                if (x == 3 && decided)
                {
                    bool first = IsSame(slot.team1, team);
                    int mine = first ? slot.wins1 : slot.wins2;
                    int theirs = first ? slot.wins2 : slot.wins1;
                    rank = mine > theirs ? 1 : 2;
                }
            }
        return count;
    }

    public int getSeasonLastFinishingRank(SeasonDefinition season) => loadSeasonValue(season, StorageKey.SeasonLastFinishingRank);

    public int getSeasonLastFinishingKORound(SeasonDefinition season) => loadSeasonValue(season, StorageKey.SeasonLastFinishingKORound);

    /// <summary>The knockout branch of recording a round: one game of the player's series, then the season's end if it came.</summary>
    private void RecordKnockoutGame(SeasonDefinition season, TeamDefinition team1, TeamDefinition? team2, Game.Team won, int score1, int score2)
    {
        // A finished knockout records nothing more, so its trophy cannot be awarded twice.
        if (isKOFinished(season)) return;
        saveSeasonValue(season, StorageKey.SeasonRound, loadSeasonValue(season, StorageKey.SeasonRound) + 1);
        simuKO(season, team1, team2, won, false, score1, score2);
        if (!isKOFinished(season)) return;
        saveSeasonValue(season, StorageKey.SeasonLastFinishingKORound, getBestKORound(season, team1, out int rank));
        saveSeasonValue(season, StorageKey.SeasonLastFinishingRank, rank);
        saveProgress(season);
        AwardSeasonTrophy(season, team1, rank);
    }
}
