/*
 * Builds the desktop configuration and registers a template that wraps it in a settings node.
 * Register hands Templates a factory; when run, it creates the node, adds the settings component,
 * sets the active name and adds the one configuration that Desktop() returns. Desktop() makes a
 * new object at each call and clones both identifier tables, so changing a configuration's arrays
 * leaves the static ones as they were.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>The authored build configurations; this build ships the desktop one.</summary>
public static class BuildConfigurations
{
    /// <summary>
    /// Both the configuration's own name and the settings' active name come from this constant, so
    /// the active name matches the entry in the list; a literal in either place could let the two
    /// drift apart.
    /// </summary>
    public const string DesktopName = "Desktop";

    /// <summary>Achievement identifiers in the order of the achievement indices (FirstWin first).</summary>
    internal static readonly string[] DesktopAchievements =
    {
        "achievement_first_win",
        "achievement_first_field_goal",
        "achievement_three_pointer",
        "achievement_ten_points_in_game",
        "achievement_twenty_points_in_game",
        "achievement_slam_dunk",
        "achievement_season_america",
        "achievement_season_quendrix",
        "achievement_season_europe",
        "achievement_season_international_long",
        "achievement_season_international_short",
        "achievement_season_long",
        "achievement_season_medium",
        "achievement_season_short",
        "achievement_season_kvl",
        "achievement_season_wbcbl",
        "achievement_played_tutorial",
        "achievement_graveyard",
    };

    internal static readonly string[] DesktopLeaderboards =
    {
        "leaderboard_world_ranking",
        "leaderboard_skill_game",
    };

    /// <summary>
    /// The readonly on the two tables guards only the reference, not the elements, so each
    /// configuration gets its own copies.
    /// </summary>
    public static GameEngineBuildConfiguration Desktop() => new()
    {
        configurationName = DesktopName,
        buildTarget = QuendrixBuildTarget.Desktop,
        appName = "Pelvane",
        gameVersion = "0.1.0",
        appConfigBucket = "pelvane-config",
        appConfigVersion = "1",
        // no file server: the desktop build never sends a request unless one is configured at start
        appConfigServer = "",
        achievements = (string[])DesktopAchievements.Clone(),
        leaderboards = (string[])DesktopLeaderboards.Clone(),
        IsMoreGamesSupported = false,
        IsTouchSupported = false,
        IsMouseSupported = true,
        IsKeyboardSupported = true,
        IsPatchDownloadSupported = true,
        IsVideoSupported = false,
        IsRatingSupported = false,
        IsLeaderboardSupported = true,
        IsAchievementSupported = true,
        IsShareSupported = false,
        IsAudioSettingSupported = true,
    };

    /// <summary>Registers the template "GameEngineBuildSettings" with the desktop configuration active.</summary>
    public static Template Register() => Templates.Add(GameEngineBuildSettings.TemplateName, static () =>
    {
        var node = World.Create(GameEngineBuildSettings.TemplateName);
        var settings = node.Add<GameEngineBuildSettings>();
        settings.activeConfigurationName = DesktopName;
        settings.configurations.Add(Desktop());
        return node;
    });
}
