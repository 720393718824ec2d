using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The hand-over between menus and match: every game definition, and the choices for the next match.
/// The choices live in memory only; they survive scene loads, not runs.
/// </summary>
[Prefab]
public partial class PlayerProfile : GameEngineSingleton<PlayerProfile>
{
    public List<SeasonDefinition> seasonDefinitions = new();
    public List<TeamDefinition> teamDefinitions = new();
    public List<GameModeDefinition> gameModeDefinitions = new();
    /// <summary>The first one is the fallback dunk.</summary>
    public List<DunkDefinition> dunkDefinitions = new();
    public List<BallDefinition> ballDefinitions = new();

    /// <summary>Object name of the menu to reopen when the menu scene loads after a match; empty for none.</summary>
    public string returnToMenuAfterGame = "";
    public GameModeDefinition? selectedGameModeDefinition;
    public TeamDefinition? selectedTeam1;
    public TeamDefinition? selectedTeam2;
    /// <summary>Kit per side: 0 first, 1 second, 2 and 3 the alternative kits.</summary>
    public int[] teamColors = new int[2];
    public bool demo;
    /// <summary>0 easy, 1 medium, 2 hard, 3 pro.</summary>
    public int level;
    public bool autoRun;
    /// <summary>Match length index: 4, 6, 8, 16 and 2 minutes.</summary>
    public int time;
    public bool homeMatch;
    public int players;
    public Game.Team[] playersTeam = new Game.Team[4];

    protected override void Awake()
    {
        playersTeam = new Game.Team[4];
        if (teamDefinitions.Count == 0 && seasonDefinitions.Count == 0 && gameModeDefinitions.Count == 0)
            GameContent.Create().FillProfile(this);
        WakeStoredSide();
    }

    public TeamDefinition? GetTeamByUniqueId(int no)
    {
        foreach (var team in teamDefinitions)
            if (team != null && team.no == no) return team;
        return null;
    }

    public SeasonDefinition? GetSeasonByName(string? name)
    {
        foreach (var season in seasonDefinitions)
            if (season != null && string.Equals(season.seasonName, name, StringComparison.Ordinal)) return season;
        return null;
    }

    /// <summary>Shirt colour of a side (0 left, 1 right) in its chosen kit; white for any other side.</summary>
    public Color GetTeamColor(int side)
    {
        if (side != 0 && side != 1) return Color.White;
        var team = side == 0 ? selectedTeam1 : selectedTeam2;
        // A side without a team (before any menu chose one) has no kit to show.
        if (team == null || teamColors == null || teamColors.Length <= side) return Color.White;
        switch (teamColors[side])
        {
            case 0: return team.colShirt1;
            case 1: return team.colShirt2;
            case 2: team.CalcAlternativeColor1(out _, out var alt1, out _); return alt1;
            case 3: team.CalcAlternativeColor2(out _, out var alt2, out _); return alt2;
            default: return Color.Black;
        }
    }
}
