using Pelvane.Engine;

namespace Pelvane;

public enum GameMode
{
    QuickGame = 0,
    Tutorial = 1,
    Season = 2,
    Shootout = 3,
    Graveyard = 4,
    Multiplayer = 5,
}

/// <summary>One entry of the game-mode menu; also a reward item.</summary>
public class GameModeDefinition : RewardItem
{
    public GameMode gameMode;
    public string gameSettingsStorageKeyPrefix = "";
    /// <summary>Seasons the season menu offers in this mode; null offers all.</summary>
    public SeasonDefinition[]? filterSeasons;
    public string seasonsMenuTitle = "";
    /// <summary>The season being played in this mode; set by the season menu.</summary>
    public SeasonDefinition? seasonDefinition;
    public bool partyMode;
    public bool recordingSupported;
}

/// <summary>Marks a game-mode entry in a menu scene.</summary>
public sealed class GameModeNode : Script { }
