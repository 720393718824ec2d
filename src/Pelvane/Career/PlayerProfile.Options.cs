using Pelvane.Engine;

namespace Pelvane;

public partial class PlayerProfile : IPatchHandler
{
    // Option values the match uses as table indexes; anything else read from the store is treated as absent.
    public const int LevelCount = 4;
    public const int TimeCount = 5;
    public const int KitCount = 4;

    private static GameEnginePropertyList Store => GameEngineStorage.Instance.plist;

    // ---- options per game mode ----

    public void LoadGameOptionsForGameMode(GameModeDefinition? mode)
    {
        if (mode == null)
        {
            Log.Warn("PlayerProfile: no game mode to load the options of");
            return;
        }
        string p = mode.gameSettingsStorageKeyPrefix ?? "";
        var store = Store;
        level = ReadIndex(store, p + ".Difficulty", LevelCount);
        autoRun = store.getBool(p + ".AutoRun", false);
        time = ReadIndex(store, p + ".Time", TimeCount);
        if (teamColors == null || teamColors.Length < 2) teamColors = new int[2];
        teamColors[0] = ReadIndex(store, p + ".TeamColors1", KitCount);
        teamColors[1] = ReadIndex(store, p + ".TeamColors2", KitCount);
    }

    public void SaveGameOptionsForGameMode(GameModeDefinition? mode)
    {
        if (mode == null)
        {
            Log.Warn("PlayerProfile: no game mode to save the options of");
            return;
        }
        string p = mode.gameSettingsStorageKeyPrefix ?? "";
        var storage = GameEngineStorage.Instance;
        var store = storage.plist;
        store.setInt(p + ".Difficulty", level);
        store.setBool(p + ".AutoRun", autoRun);
        store.setInt(p + ".Time", time);
        store.setInt(p + ".TeamColors1", teamColors != null && teamColors.Length > 0 ? teamColors[0] : 0);
        store.setInt(p + ".TeamColors2", teamColors != null && teamColors.Length > 1 ? teamColors[1] : 0);
        storage.Save();
    }

    public void LoadGameOptionsForCurrentGameMode() => LoadGameOptionsForGameMode(selectedGameModeDefinition);

    public void SaveGameOptionsForCurrentGameMode() => SaveGameOptionsForGameMode(selectedGameModeDefinition);

    // The difficulty, match length and kit index pick entries of fixed tables, so an edited or stale
    // store must not reach them out of range: such a value reads as the default 0.
    private static int ReadIndex(GameEnginePropertyList store, string key, int count)
    {
        int value = store.getInt(key, 0);
        if (value >= 0 && value < count) return value;
        Log.Warn("PlayerProfile: stored option out of range, using 0: " + key);
        return 0;
    }

    // ---- season choices ----

    public bool IsSeasonRunning(SeasonDefinition? season) =>
        season != null && Store.getBool("SeasonRunning." + season.seasonName, false);

    public void SetSeasonRunning(SeasonDefinition? season, bool running)
    {
        if (season == null) return;
        Store.setBool("SeasonRunning." + season.seasonName, running);
    }

    public void SetLastPlayedSeason(SeasonDefinition? season, GameModeDefinition? mode)
    {
        if (season == null || mode == null) return;
        Store.setString(mode.gameSettingsStorageKeyPrefix + ".SeasonLastPlayed", season.seasonName);
    }

    /// <summary>The season name last started in the mode, or null.</summary>
    public string? GetLastPlayedSeason(GameModeDefinition? mode) =>
        mode == null ? null : Store.getString(mode.gameSettingsStorageKeyPrefix + ".SeasonLastPlayed", null);

    public void SetSeasonTeam(SeasonDefinition? season, GameModeDefinition? mode, TeamDefinition? team)
    {
        if (season == null || mode == null || team == null) return;
        Store.setInt(SeasonTeamKey(season, mode), team.no);
    }

    /// <summary>The number of the team the player leads in the season in this mode; -1 when none was chosen.</summary>
    public int GetSeasonTeam(SeasonDefinition? season, GameModeDefinition? mode) =>
        season == null || mode == null ? -1 : Store.getInt(SeasonTeamKey(season, mode), -1);

    private static string SeasonTeamKey(SeasonDefinition season, GameModeDefinition mode) =>
        mode.gameSettingsStorageKeyPrefix + "." + season.seasonName + ".Team";

    /// <summary>Starts the season over and marks it not running; the caller saves.</summary>
    public void ResetSeason(SeasonDefinition? season)
    {
        if (season == null) return;
        SeasonManager.Instance.ResetSeason(season);
        SetSeasonRunning(season, false);
    }

    /// <summary>Hook for remote patches; the profile has nothing to patch.</summary>
    public void ApplyPatch() { }
}
