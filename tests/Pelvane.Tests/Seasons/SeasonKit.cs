using Pelvane.Engine;
using static Pelvane.SeasonManager;

namespace Pelvane.Tests.Seasons;

/// <summary>Small hand-made seasons, so a test reads its whole fixture at a glance.</summary>
internal static class SeasonKit
{
    public static SeasonManager M => SeasonManager.Instance;

    /// <summary>Team number no, named "Team 01".. so name order is number order.</summary>
    public static TeamDefinition Team(int no, int winFactor = 50) => new()
    {
        name = "Team" + no.ToString("00"),
        no = no,
        nameTeam_ = "Team " + no.ToString("00"),
        nameShort_ = "T" + no,
        winFactor = winFactor,
        offense = 50,
        defense = 50,
    };

    public static List<TeamDefinition> Teams(int count, int firstNo = 1)
    {
        var list = new List<TeamDefinition>();
        for (int i = 0; i < count; i++) list.Add(Team(firstNo + i));
        return list;
    }

    public static SeasonDefinition League(int teams, int rounds, int koTeams = 0, int bestOf = 1, string name = "SeasonTest", int firstNo = 1)
    {
        var s = new SeasonDefinition { name = name, seasonName = name, rounds = rounds, KoTeams = koTeams, KoBestof = bestOf, teams = Teams(teams, firstNo) };
        s.BuildRoundTable();
        return s;
    }

    /// <summary>The group tournament: teams 1-24, group g holding 4g+1 .. 4g+4.</summary>
    public static SeasonDefinition Groups(int bestOf = 1)
    {
        var teams = Teams(24);
        var s = new SeasonDefinition
        {
            name = SeasonDefinition.EMAssetName, seasonName = "Groups", rounds = 3, KoTeams = 16, KoBestof = bestOf, teams = teams,
            groupPhase = new GroupPhase { hasGroupPhase = true, groups = 6, teamsPerGroup = 4, groupPhaseTeams = [.. teams] },
        };
        s.BuildRoundTable();
        return s;
    }

    public static int Round(SeasonDefinition s) => M.loadSeasonValue(s, StorageKey.SeasonRound);

    public static int Value(SeasonDefinition s, TeamDefinition t, StorageKey k) => M.loadSeasonTeamValue(s, t, k);

    /// <summary>Stores points for teams by index (the rest keep theirs).</summary>
    public static void SetPoints(SeasonDefinition s, params (int index, int points)[] points)
    {
        foreach (var (i, p) in points) M.saveSeasonTeamValue(s, s.teams[i], StorageKey.SeasonPoints, p);
    }

    public static TeamDefinition? Opponent(SeasonDefinition s, TeamDefinition t) => Opponent(s, t, out _);

    public static TeamDefinition? Opponent(SeasonDefinition s, TeamDefinition t, out bool home)
    {
        home = true;
        return M.getOpponent(s, t, ref home);
    }

    public static (int? team1, int? team2, int wins1, int wins2) Slot(SeasonDefinition s, int x, int y)
    {
        M.loadSeasonKO(s, x, y, out var t1, out var t2, out int w1, out int w2);
        return (t1?.no, t2?.no, w1, w2);
    }

    /// <summary>The player's result against the current opponent: a win 60:50 or a loss 50:60.</summary>
    public static void Play(SeasonDefinition s, TeamDefinition user, bool win)
    {
        var o = Opponent(s, user);
        if (win) M.simuRound(s, user, o, Game.Team.Team1, 60, 50);
        else M.simuRound(s, user, o, Game.Team.Team2, 50, 60);
    }

    /// <summary>Every key under the season's prefix with its value, for "nothing was written" checks.</summary>
    public static Dictionary<string, object> SeasonKeys(SeasonDefinition s)
    {
        var d = new Dictionary<string, object>();
        foreach (var e in GameEngineStorage.Instance.plist)
            if (e.Key.StartsWith(s.name + ".", StringComparison.OrdinalIgnoreCase)) d[e.Key] = e.Value;
        return d;
    }
}
