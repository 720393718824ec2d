using Pelvane.Engine;

namespace Pelvane;

/// <summary>Group layout of a tournament: members listed group after group.</summary>
public class GroupPhase
{
    public bool hasGroupPhase;
    /// <summary>At most 6, named A to F.</summary>
    public int groups;
    public int teamsPerGroup;
    public TeamDefinition[] groupPhaseTeams = [];
}

/// <summary>A league or a tournament.</summary>
public class SeasonDefinition : DefinitionRecord
{
    public const string EMAssetName = "SeasonEM";

    public string seasonName = "";
    public int sortNo;
    public Sprite? spriteLogo;
    /// <summary>Badge the sprite generator makes for <see cref="spriteLogo"/>.</summary>
    public string spriteLogoName = "";
    public bool isSeason, isNational, isWBCBL;
    public bool isQuickGameEligible;
    public Defs.Achievements achievement = Defs.Achievements.Nothing;
    public string info = "";
    public int rounds;
    public int KoTeams;
    public int KoBestof = 1;
    public bool showPokale;
    public Texture? trophyTexture;
    /// <summary>Picture the texture generator makes for <see cref="trophyTexture"/>.</summary>
    public string trophyTextureName = "";
    public List<TeamDefinition> teams = new();
    public GroupPhase groupPhase = new();
    /// <summary>[round, team] = index of the opponent (within the group), -1 for a bye; computed, never authored.</summary>
    public int[,] roundTable = new int[0, 0];

    /// <summary>The group tournament; its format is fixed (six groups of four, sixteen to the knockout).</summary>
    public bool isEM => string.Equals(name, EMAssetName, StringComparison.Ordinal);

    public TeamDefinition? GetGroupPhaseTeam(int group, int team)
    {
        var members = groupPhase.groupPhaseTeams;
        if (members == null) return null;
        long index = (long)group * groupPhase.teamsPerGroup + team;
        return index >= 0 && index < members.Length ? members[index] : null;
    }

    public void BuildRoundTable()
    {
        int n = groupPhase.hasGroupPhase ? groupPhase.teamsPerGroup : teams.Count;
        roundTable = RoundRobin(n, teams.Count);
    }

    /// <summary>
    /// The circle method: each row is one round of a full cycle, symmetric, every pair meeting once.
    /// The table is at least <paramref name="size"/> square and always large enough for n.
    /// </summary>
    public static int[,] RoundRobin(int n, int size)
    {
        if (n < 0) n = 0;
        int a = n + (n % 2);
        int m = a - 1;
        // A group larger than the season's team list would otherwise write past the table.
        int dim = Math.Max(size, Math.Max(a, 0));
        var t = new int[dim, dim];
        for (int i = 0; i < m; i++)
        {
            for (int j = 0; j < i; j++) t[i, j] = (2 * a + i - j) % a;
            for (int j = i; j < n; j++) t[i, j] = (2 * a - 1 - (j - i)) % a;
        }
        int b = 0;
        for (int col = a - 2; col >= 1; col--)
        {
            b = (b + a - 3) % m;
            t[b, 0] = t[b, col];
            t[b, col] = 0;
        }
        if (n % 2 == 1)
            for (int i = 0; i < m; i++) t[i, i] = -1;
        return t;
    }
}
