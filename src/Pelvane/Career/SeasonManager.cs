using System.Globalization;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Leagues and tournaments: schedule, standings, knockout bracket, trophies and the ranking score.
/// Every bit of progress lives in the store, so a season continues exactly where the last run left it.
/// </summary>
public sealed partial class SeasonManager : GameEngineSingleton<SeasonManager>
{
    /// <summary>The member's name is the text of its stored key.</summary>
    public enum StorageKey
    {
        GameModeFingerShownNew = 0,
        GamesWonForAchievement = 1,
        LeaderboardWorldRankings = 2,
        Trophy1 = 3,
        Trophy2 = 4,
        Trophy3 = 5,
        TrophyGoldCount = 6,
        TrophySilverCount = 7,
        TrophyBronzeCount = 8,
        SeasonTeam = 9,
        SeasonRound = 10,
        SeasonPoints = 11,
        SeasonGames = 12,
        SeasonLost = 13,
        SeasonWon = 14,
        SeasonRankCurrent = 15,
        SeasonRankPast = 16,
        SeasonLastFinishingRank = 17,
        SeasonLastFinishingKORound = 18,
        SeasonQualifiedKO = 19,
        ProgressCompleted = 20,
    }

    /// <summary>The groups of the group tournament, in member order.</summary>
    public enum EMGroup { A = 0, B = 1, C = 2, D = 3, E = 4, F = 5 }

    private const int KeyCount = 21;
    private static readonly string[] KeyNames = BuildKeyNames();

    private static string[] BuildKeyNames()
    {
        var names = new string[KeyCount];
        for (int i = 0; i < KeyCount; i++) names[i] = ((StorageKey)i).ToString();
        return names;
    }

    /// <summary>Key texts of one prefix (a season's asset name or a mode's prefix), built once.</summary>
    private sealed class KeySet
    {
        public readonly string prefix;
        public readonly string[] own = new string[KeyCount];
        public readonly Dictionary<string, string[]> teams = new(StringComparer.Ordinal);
        public string[]? knockout;

        public KeySet(string prefix) { this.prefix = prefix; }

        public string Own(StorageKey k) => own[(int)k] ??= prefix + "." + KeyNames[(int)k];

        public string Team(string team, StorageKey k)
        {
            if (!teams.TryGetValue(team, out var keys))
            {
                keys = new string[KeyCount];
                teams.Add(team, keys);
            }
            return keys[(int)k] ??= prefix + "." + team + "." + KeyNames[(int)k];
        }
    }

    private readonly Dictionary<string, KeySet> keySets = new(StringComparer.Ordinal);

    private KeySet Keys(string? prefix)
    {
        prefix ??= "";
        if (!keySets.TryGetValue(prefix, out var set))
        {
            set = new KeySet(prefix);
            keySets.Add(prefix, set);
        }
        return set;
    }

    private static bool Valid(StorageKey k) => (uint)k < KeyCount;

    protected override void Awake()
    {
        var profile = PlayerProfile.Instance;
        if (profile == null) return;
        foreach (var season in profile.seasonDefinitions)
            season?.BuildRoundTable();
    }

    // ---- the store ----

    /// <summary>The live property list; null while the application shuts down.</summary>
    private static GameEnginePropertyList? Store => GameEngineStorage.Instance?.plist;

    private static int Load(string key, int def)
    {
        var store = Store;
        return store == null ? def : store.getInt(key, def);
    }

    private static void Save(string key, int value) => Store?.setInt(key, value);

    private static void SaveStore() => GameEngineStorage.Instance?.Save();

    public int loadValue(StorageKey k) => Valid(k) ? Load(KeyNames[(int)k], 0) : 0;

    public void saveValue(StorageKey k, int v)
    {
        if (Valid(k)) Save(KeyNames[(int)k], v);
    }

    public int loadSeasonValue(SeasonDefinition season, StorageKey k)
    {
        int def = k == StorageKey.SeasonRound ? 1 : 0;
        if (season == null || !Valid(k)) return def;
        return Load(Keys(season.name).Own(k), def);
    }

    public void saveSeasonValue(SeasonDefinition season, StorageKey k, int v)
    {
        if (season != null && Valid(k)) Save(Keys(season.name).Own(k), v);
    }

    public int loadSeasonTeamValue(SeasonDefinition season, TeamDefinition team, StorageKey k)
    {
        if (season == null || team == null || !Valid(k)) return 0;
        return Load(Keys(season.name).Team(team.name, k), 0);
    }

    public void saveSeasonTeamValue(SeasonDefinition season, TeamDefinition team, StorageKey k, int v)
    {
        if (season != null && team != null && Valid(k)) Save(Keys(season.name).Team(team.name, k), v);
    }

    public int loadGamemodeValue(GameModeDefinition mode, StorageKey k)
    {
        if (mode == null || !Valid(k)) return 0;
        return Load(Keys(mode.gameSettingsStorageKeyPrefix).Own(k), 0);
    }

    public void saveGamemodeValue(GameModeDefinition mode, StorageKey k, int v)
    {
        if (mode != null && Valid(k)) Save(Keys(mode.gameSettingsStorageKeyPrefix).Own(k), v);
    }

    public int loadGamemodeTeamValue(GameModeDefinition mode, TeamDefinition team, StorageKey k)
    {
        if (mode == null || team == null || !Valid(k)) return 0;
        return Load(Keys(mode.gameSettingsStorageKeyPrefix).Team(team.name, k), 0);
    }

    public void saveGamemodeTeamValue(GameModeDefinition mode, TeamDefinition team, StorageKey k, int v)
    {
        if (mode != null && team != null && Valid(k)) Save(Keys(mode.gameSettingsStorageKeyPrefix).Team(team.name, k), v);
    }

    // ---- team identity ----

    /// <summary>The same team: the same record, or records with the same (non-empty) number.</summary>
    private static bool IsSame(TeamDefinition? a, TeamDefinition? b)
    {
        if (a == null || b == null) return false;
        return ReferenceEquals(a, b) || (a.no != 0 && a.no == b.no);
    }

    private static int IndexOf(List<TeamDefinition> teams, TeamDefinition? team)
    {
        if (team == null || teams == null) return -1;
        for (int i = 0; i < teams.Count; i++)
            if (ReferenceEquals(teams[i], team)) return i;
        for (int i = 0; i < teams.Count; i++)
            if (IsSame(teams[i], team)) return i;
        return -1;
    }

    /// <summary>First team of the season with that number; none for 0 or a number the season lacks.</summary>
    private static TeamDefinition? TeamByNo(SeasonDefinition season, int no)
    {
        if (no == 0 || season?.teams == null) return null;
        foreach (var t in season.teams)
            if (t != null && t.no == no) return t;
        return null;
    }

    /// <summary>
    /// True when the team can play this season: one of its teams and, in the group tournament, in a group.
    /// A running season whose stored team fails this is to be shown as not started; nothing here writes for it.
    /// </summary>
    public bool isTeamOfSeason(SeasonDefinition season, TeamDefinition? team)
    {
        if (season == null || IndexOf(season.teams, team) < 0) return false;
        return !season.isEM || FindInGroups(season, team, out _, out _);
    }

    private static bool FindInGroups(SeasonDefinition season, TeamDefinition? team, out int group, out int position)
    {
        var gp = season.groupPhase;
        if (team != null && gp != null)
        {
            for (int g = 0; g < gp.groups; g++)
                for (int p = 0; p < gp.teamsPerGroup; p++)
                    if (IsSame(season.GetGroupPhaseTeam(g, p), team))
                    {
                        group = g;
                        position = p;
                        return true;
                    }
        }
        group = -1;
        position = -1;
        return false;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
