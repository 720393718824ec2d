/*
 * Plays the league and group rounds of a season and builds the standings from them. simuRound is
 * the entry for the player's result: it sends knockout games elsewhere, otherwise runs simuRR or
 * simuRR_EM, which pair the teams through the season's round table and book each game in
 * updateMatchStats. The stored SeasonRound, counted from 1, drives it all, since opponent lookups
 * read it and each simulated round advances it. Once it passes the last round, CloseRoundRobin
 * ranks the player and either opens the knockout or completes the season. The reused set and
 * comparer are shared between calls, so rounds and sorts must not overlap.
 */
using Pelvane.Engine;

namespace Pelvane;

// Schedule, round-robin and group rounds, standings.
public sealed partial class SeasonManager
{
    // Reused by every simulated round; keyed by team number so any number works.
    private readonly HashSet<int> playedThisRound = new();
    /// <summary>
    /// One comparer serves all the sorts; Rank sets its user just before sorting and clears it
    /// afterwards.
    /// </summary>
    private readonly StandingsOrder standingsOrder = new();

    /// <summary>
    /// A season with 0 rounds has no league or group part.
    /// </summary>
    public bool hasSeasonGotRoundRobin(SeasonDefinition season) => season != null && season.rounds > 0;

    /// <summary>
    /// SeasonRound names the next round to play, so a season of 6 rounds is finished once it holds
    /// 7.
    /// </summary>
    public bool isRoundRobinFinished(SeasonDefinition season) =>
        season != null && season.rounds < loadSeasonValue(season, StorageKey.SeasonRound);

    /// <summary>The team's opponent in the current round, or null; <paramref name="home"/> is left alone without one.</summary>
    public TeamDefinition? getOpponent(SeasonDefinition season, TeamDefinition? team, ref bool home)
    {
        if (season == null || team == null) return null;
        if (isKOPhase(season, team)) return getOpponentKO(season, team, ref home);
        return season.isEM ? getOpponentRR_EM(season, team, ref home) : getOpponentRR(season, team, ref home);
    }

    /// <summary>
    /// Looks up the league opponent for the stored round. The team's index in season.teams is its
    /// column in the round table, so reordering that list in mid-season would change the pairings.
    /// </summary>
    public TeamDefinition? getOpponentRR(SeasonDefinition season, TeamDefinition? team, ref bool home)
    {
        if (season?.teams == null) return null;
        // A team outside the season has no games (never the first team's).
        int i = IndexOf(season.teams, team);
        if (i < 0) return null;
        int n = season.teams.Count;
        // The number of different rounds before the pairings repeat: 4 teams need 3, while 5 teams
        // need 5 because one team rests in each.
        int m = n % 2 == 0 ? n - 1 : n;
        int round = loadSeasonValue(season, StorageKey.SeasonRound);
        if (m <= 0 || round < 1) return null;
        // With 4 teams round 4 gives (4 - 1) % 3 = 0, the pairings of round 1 again.
        int row = (round - 1) % m;
        int o = TableEntry(season, n, row, i);
        // An entry outside the list or equal to the team itself means the team rests this round.
        if (o < 0 || o >= n || o == i) return null;
        // Home follows the round number alone: false in odd rounds, true in even ones. As m is
        // odd, a repeated pairing gets the other value: with 4 teams, round 1 is false and its
        // repeat in round 4 is true.
        home = round % 2 == 0;
        return season.teams[o];
    }

    /// <summary>
    /// Like getOpponentRR, but the table is read with positions inside a group, so the groups share
    /// one set of pairings and g only picks which teams fill it.
    /// </summary>
    public TeamDefinition? getOpponentRR_EM(SeasonDefinition season, TeamDefinition? team, ref bool home)
    {
        if (season == null || !FindInGroups(season, team, out int g, out int p)) return null;
        int n = season.groupPhase.teamsPerGroup;
        // The same rule as for a league in one expression: 4 teams give 4 + 0 - 1 = 3 rounds, 5
        // teams give 5 + 1 - 1 = 5.
        int m = n + n % 2 - 1;
        // The group rounds do not repeat: a round past them has no games.
        int row = loadSeasonValue(season, StorageKey.SeasonRound) - 1;
        if (row < 0 || row >= m) return null;
        int o = TableEntry(season, n, row, p);
        if (o < 0 || o >= n || o == p) return null;
        var opponent = season.GetGroupPhaseTeam(g, o);
        if (opponent == null) return null;
        home = (row + 1) % 2 == 0;
        return opponent;
    }

    /// <summary>The round table's entry, building the table first when it is missing or too small; -1 outside it.</summary>
    private static int TableEntry(SeasonDefinition season, int n, int row, int column)
    {
        var table = season.roundTable;
        // Both dimensions must reach n, so a table built for fewer teams is replaced.
        if (table == null || table.GetLength(0) < n || table.GetLength(1) < n)
        {
            season.BuildRoundTable();
            // Read again because the build leaves its result on the season. The check below still
            // covers a table that is missing or too small after it.
            table = season.roundTable;
        }
        if (table == null || row < 0 || column < 0 || row >= table.GetLength(0) || column >= table.GetLength(1)) return -1;
        return table[row, column];
    }

    /// <summary>
    /// Plays one league round for all the teams, the player's game included, and then advances the
    /// round.
    /// </summary>
    public void simuRR(SeasonDefinition season, TeamDefinition? user, Game.Team won)
    {
        if (season?.teams == null) return;
        int r = loadSeasonValue(season, StorageKey.SeasonRound);
        playedThisRound.Clear();
        bool home = false;
        foreach (var t in season.teams)
        {
            // Both teams of a pair are marked by number, so the second one is skipped when its
            // turn comes. This relies on the numbers being unique within the season; a repeated
            // number would lose a game.
            if (t == null || playedThisRound.Contains(t.no)) continue;
            var o = getOpponentRR(season, t, ref home);
            if (o == null) continue;
            playedThisRound.Add(t.no);
            playedThisRound.Add(o.no);
            updateMatchStats(season, user, won, t, o);
        }
        // Must come after the loop: getOpponentRR reads the stored round for each team, and
        // raising it earlier would pair the remaining teams by the next round.
        saveSeasonValue(season, StorageKey.SeasonRound, r + 1);
    }

    /// <summary>
    /// One round across all the groups. The set of played teams spans the groups as well, so team
    /// numbers must be unique over the whole season and not just within a group.
    /// </summary>
    public void simuRR_EM(SeasonDefinition season, TeamDefinition? user, Game.Team won)
    {
        if (season?.groupPhase == null) return;
        int r = loadSeasonValue(season, StorageKey.SeasonRound);
        playedThisRound.Clear();
        bool home = false;
        var gp = season.groupPhase;
        for (int g = 0; g < gp.groups; g++)
            for (int p = 0; p < gp.teamsPerGroup; p++)
            {
                var t = season.GetGroupPhaseTeam(g, p);
                if (t == null || playedThisRound.Contains(t.no)) continue;
                var o = getOpponentRR_EM(season, t, ref home);
                if (o == null) continue;
                playedThisRound.Add(t.no);
                playedThisRound.Add(o.no);
                updateMatchStats(season, user, won, t, o);
            }
        saveSeasonValue(season, StorageKey.SeasonRound, r + 1);
    }

    /// <summary>Records one game of t against o: the player's by <paramref name="won"/>, any other by the teams' win factors.</summary>
    public void updateMatchStats(SeasonDefinition season, TeamDefinition? user, Game.Team won, TeamDefinition t, TeamDefinition o)
    {
        if (season == null || t == null || o == null) return;
        int pointsT = loadSeasonTeamValue(season, t, StorageKey.SeasonPoints);
        int gamesT = loadSeasonTeamValue(season, t, StorageKey.SeasonGames);
        int wonT = loadSeasonTeamValue(season, t, StorageKey.SeasonWon);
        int lostT = loadSeasonTeamValue(season, t, StorageKey.SeasonLost);
        int pointsO = loadSeasonTeamValue(season, o, StorageKey.SeasonPoints);
        int gamesO = loadSeasonTeamValue(season, o, StorageKey.SeasonGames);
        int wonO = loadSeasonTeamValue(season, o, StorageKey.SeasonWon);
        int lostO = loadSeasonTeamValue(season, o, StorageKey.SeasonLost);

        bool tWins;
        // The player is Team1 in won, on whichever side of the pair the team stands. There is no
        // draw, so any other value, NotSet included, is booked as a defeat of the player.
        if (IsSame(t, user)) tWins = won == Game.Team.Team1;
        else if (IsSame(o, user)) tWins = won != Game.Team.Team1;
        else
        {
            float r1 = Rand.Value, r2 = Rand.Value;
            // Each side's random draw is scaled by its win factor and the larger product wins, a
            // tie going to t. Draws of 0.5 and 0.9 with factors 3 and 1 give 1.5 against 0.9, so t
            // wins.
            tWins = r1 * t.winFactor >= r2 * o.winFactor;
        }

        gamesT++;
        gamesO++;
        if (tWins)
        {
            // A win is worth one point and a defeat none, so points and wins rise together.
            pointsT++;
            wonT++;
            lostO++;
        }
        else
        {
            pointsO++;
            wonO++;
            lostT++;
        }

        saveSeasonTeamValue(season, t, StorageKey.SeasonPoints, pointsT);
        saveSeasonTeamValue(season, t, StorageKey.SeasonGames, gamesT);
        saveSeasonTeamValue(season, t, StorageKey.SeasonWon, wonT);
        saveSeasonTeamValue(season, t, StorageKey.SeasonLost, lostT);
        saveSeasonTeamValue(season, o, StorageKey.SeasonPoints, pointsO);
        saveSeasonTeamValue(season, o, StorageKey.SeasonGames, gamesO);
        saveSeasonTeamValue(season, o, StorageKey.SeasonWon, wonO);
        saveSeasonTeamValue(season, o, StorageKey.SeasonLost, lostO);
        // Keeps the place from the last sorting as the past one before a new table overwrites it;
        // Rank measures the climb or fall against it.
        saveSeasonTeamValue(season, t, StorageKey.SeasonRankPast, loadSeasonTeamValue(season, t, StorageKey.SeasonRankCurrent));
        saveSeasonTeamValue(season, o, StorageKey.SeasonRankPast, loadSeasonTeamValue(season, o, StorageKey.SeasonRankCurrent));
    }

    // ---- standings ----

    /// <summary>
    /// More points first; on equal points the player's team, then by displayed name, then by number.
    /// A strict order (0 only for the same team), so the sort can neither throw nor scramble.
    /// </summary>
    private sealed class StandingsOrder : IComparer<TeamDefinition>
    {
        public TeamDefinition? user;

        public int Compare(TeamDefinition? x, TeamDefinition? y)
        {
            if (ReferenceEquals(x, y)) return 0;
            if (x == null) return 1;
            if (y == null) return -1;
            // Compared and not subtracted, so large differences cannot overflow and turn the sign.
            if (x.points != y.points) return y.points > x.points ? 1 : -1;
            bool xUser = IsSame(x, user), yUser = IsSame(y, user);
            if (xUser != yUser) return xUser ? -1 : 1;
            int byName = TeamNameOrder.Instance.Compare(x.nameTeam, y.nameTeam);
            if (byName != 0) return byName;
            // List.Sort is not stable, so teams equal in points and name need this last step to
            // keep a fixed order.
            return x.no.CompareTo(y.no);
        }
    }

    /// <summary>
    /// Copies the stored numbers into the team object, where the comparer reads points. It has to
    /// run before Rank, and the fields then show the season loaded last.
    /// </summary>
    private void LoadStanding(SeasonDefinition season, TeamDefinition t)
    {
        t.points = loadSeasonTeamValue(season, t, StorageKey.SeasonPoints);
        t.games = loadSeasonTeamValue(season, t, StorageKey.SeasonGames);
        t.won = loadSeasonTeamValue(season, t, StorageKey.SeasonWon);
        t.lost = loadSeasonTeamValue(season, t, StorageKey.SeasonLost);
    }

    /// <summary>Sorts the loaded teams, sets their rank changes and stores their positions.</summary>
    private void Rank(SeasonDefinition season, TeamDefinition? user, List<TeamDefinition> list)
    {
        standingsOrder.user = user;
        // The comparer reads only fields and its user, so both must be set by now and stay
        // unchanged during the sort.
        list.Sort(standingsOrder);
        standingsOrder.user = null;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            int p = i + 1;
            int past = loadSeasonTeamValue(season, t, StorageKey.SeasonRankPast);
            // Positive means climbed: past 5 and now 3 gives 2. A past rank of 0 means there is
            // none yet, and the change shows as 0. Sorting again gives the same number, because
            // the past rank is not touched here.
            t.rankRelative = past != 0 ? past - p : 0;
            // The place is written on each sorting, so building a table is not a pure read. In a
            // group it is the place within the group.
            saveSeasonTeamValue(season, t, StorageKey.SeasonRankCurrent, p);
        }
    }

    /// <summary>The league table; the season's own team list keeps its order.</summary>
    public List<TeamDefinition> sortSeason(SeasonDefinition season, TeamDefinition? user)
    {
        // A new list is sorted because the order of season.teams fixes the columns of the round
        // table. The team objects in it are the season's own, though.
        var list = new List<TeamDefinition>(season?.teams?.Count ?? 0);
        if (season?.teams == null) return list;
        foreach (var t in season.teams)
        {
            if (t == null) continue;
            LoadStanding(season, t);
            list.Add(t);
        }
        Rank(season, user, list);
        return list;
    }

    /// <summary>
    /// The table of one group; ranks count from 1 inside it. A season without a group phase gives
    /// an empty list.
    /// </summary>
    public List<TeamDefinition> sortGroupEM(SeasonDefinition season, TeamDefinition? user, int group)
    {
        var list = new List<TeamDefinition>(4);
        if (season?.groupPhase == null) return list;
        for (int p = 0; p < season.groupPhase.teamsPerGroup; p++)
        {
            var t = season.GetGroupPhaseTeam(group, p);
            if (t == null) continue;
            LoadStanding(season, t);
            list.Add(t);
        }
        Rank(season, user, list);
        return list;
    }

    /// <summary>Every group's table, group after group; <paramref name="myGroup"/> is the player's group or -1.</summary>
    public List<TeamDefinition> sortSeasonEM(SeasonDefinition season, TeamDefinition? user, out int myGroup)
    {
        myGroup = -1;
        var all = new List<TeamDefinition>(season?.groupPhase?.groupPhaseTeams?.Length ?? 0);
        if (season?.groupPhase == null) return all;
        for (int g = 0; g < season.groupPhase.groups; g++)
        {
            var table = sortGroupEM(season, user, g);
            // The groups are sorted separately and only joined here, so an index in the whole list
            // is not a rank.
            all.AddRange(table);
            if (user != null && IndexOf(table, user) >= 0) myGroup = g;
        }
        return all;
    }

    // ---- recording the player's result ----

    /// <summary>
    /// Records the player's result of the current round and simulates everything else in it;
    /// in the knockout phase one knockout game. <paramref name="team2"/> may be null when the player sits out.
    /// </summary>
    public void simuRound(SeasonDefinition season, TeamDefinition? team1, TeamDefinition? team2, Game.Team won, int score1, int score2)
    {
        // Without a store (the application is shutting down) nothing could be recorded.
        if (season == null || Store == null) return;
        if (team1 == null || !isTeamOfSeason(season, team1))
        {
            Log.Warn("SeasonManager: " + (team1?.name ?? "no team") + " does not play in " + season.name + ", nothing recorded");
            return;
        }
        int r = loadSeasonValue(season, StorageKey.SeasonRound);
        // A round below 1 means the season has not started, and the opponent lookups find no games
        // for it.
        if (r < 1)
        {
            r = 1;
            saveSeasonValue(season, StorageKey.SeasonRound, r);
        }
        // Without a knockout phase the season is over here, so a further result is not recorded.
        if (r > season.rounds && season.KoTeams <= 0)
        {
            SaveStore();
            return;
        }
        if (isKOPhase(season, team1))
        {
            RecordKnockoutGame(season, team1, team2, won, score1, score2);
            SaveStore();
            return;
        }

        bool home = false;
        int round = r;
        // Plays the current round, then runs on through rounds in which the player rests, so the
        // player is left with a real game or the end of the rounds. It ends because a further pass
        // needs the round to have advanced and still be within season.rounds.
        while (true)
        {
            int before = round;
            if (season.isEM) simuRR_EM(season, team1, won);
            else simuRR(season, team1, won);
            round = loadSeasonValue(season, StorageKey.SeasonRound);
            // The player sits this round out: it is played at once, without a game of the player's.
            bool sitsOut = round > before && round <= season.rounds &&
                (season.isEM ? getOpponentRR_EM(season, team1, ref home) : getOpponentRR(season, team1, ref home)) == null;
            if (!sitsOut) break;
            // The result belonged to the round just played and must not carry over into one
            // without the player.
            won = Game.Team.NotSet;
        }

        // Equality makes the closing happen once. With 6 rounds it runs at 7; a season with a
        // knockout moves on to 8 there, and one without is stopped by the check near the top.
        if (round == season.rounds + 1) CloseRoundRobin(season, team1);
        SaveStore();
    }

    /// <summary>
    /// Ranks the player and ends the rounds. With a knockout phase it draws the bracket and returns
    /// before the completion mark and trophy, which are given here only to seasons without one.
    /// </summary>
    private void CloseRoundRobin(SeasonDefinition season, TeamDefinition team1)
    {
        List<TeamDefinition> table;
        if (season.isEM)
        {
            var all = sortSeasonEM(season, team1, out int myGroup);
            // The joined list cannot give a rank, so the player's own group is sorted again alone.
            table = myGroup >= 0 ? sortGroupEM(season, team1, myGroup) : all;
        }
        else table = sortSeason(season, team1);
        int at = IndexOf(table, team1);
        // A team missing from the table is ranked one behind its last place.
        int rank = at >= 0 ? at + 1 : table.Count + 1;
        saveSeasonValue(season, StorageKey.SeasonLastFinishingRank, rank);

        if (season.KoTeams >= 1)
        {
            if (season.isEM) initKO_EM(season, team1);
            else initKO(season, team1);
            // Whether the player qualified is read from the bracket, so the bracket must be set up
            // first.
            bool qualified = IsInBracket(season, team1);
            saveSeasonValue(season, StorageKey.SeasonQualifiedKO, qualified ? 1 : 0);
            saveSeasonValue(season, StorageKey.SeasonRound, loadSeasonValue(season, StorageKey.SeasonRound) + 1);
            // Without the player in the bracket there is no game to wait for, so simuKO is called
            // at once with no opponent and no result.
            if (!qualified) simuKO(season, team1, null, Game.Team.NotSet, true, 0, 0);
            return;
        }
        saveProgress(season);
        AwardSeasonTrophy(season, team1, rank);
    }

    /// <summary>Starts the season over; trophies, their counts and the completion mark stay. Not saved here.</summary>
    public void ResetSeason(SeasonDefinition season)
    {
        if (season == null) return;
        // The round starts at 1 and not 0, as rounds are counted from 1. The caller has to call
        // SaveStore to keep the reset.
        saveSeasonValue(season, StorageKey.SeasonRound, 1);
        saveSeasonValue(season, StorageKey.SeasonLastFinishingRank, 0);
        saveSeasonValue(season, StorageKey.SeasonLastFinishingKORound, 0);
        saveSeasonValue(season, StorageKey.SeasonQualifiedKO, 0);
        ClearSlot(season, 3, 0);
        if (season.teams == null) return;
        foreach (var t in season.teams)
        {
            if (t == null) continue;
            // Only stored values are cleared; the points and games on the team objects keep their
            // old numbers until the next sorting loads them.
            saveSeasonTeamValue(season, t, StorageKey.SeasonPoints, 0);
            saveSeasonTeamValue(season, t, StorageKey.SeasonGames, 0);
            saveSeasonTeamValue(season, t, StorageKey.SeasonWon, 0);
            saveSeasonTeamValue(season, t, StorageKey.SeasonLost, 0);
            saveSeasonTeamValue(season, t, StorageKey.SeasonRankCurrent, 0);
            // With no past rank the first table after the reset shows no climb or fall.
            saveSeasonTeamValue(season, t, StorageKey.SeasonRankPast, 0);
        }
    }
}
