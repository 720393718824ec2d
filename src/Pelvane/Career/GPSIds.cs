/*
 * Pairs readable names with opaque registration identifiers as plain constants, with no lookup
 * between them. Their order differs from Defs.Achievements: the first win is sixth here but has
 * index 0 there, so a position in this list must not serve as an index. Each text has to match the
 * registration character for character.
 */
namespace Pelvane;

// Identifiers from our achievements registration. Code goes through the build configuration's
// index lists; these are kept for reference when that registration changes.
public static class GPSIds
{
    public const string achievement_america_tour_victory = "PLVA95CBFBE08A3180";
    public const string achievement_us_league_victory = "PLVA8DC388BC8CC32F";
    public const string achievement_first_goal = "PLVACA999D2D1651E8";
    public const string achievement_european_tour_victory = "PLVAEBB1F324B8B9D6";
    public const string achievement_womens_cup_victory = "PLVA260BB3A8371011";
    public const string achievement_first_win = "PLVAE130AFD3AE2FBD";
    public const string achievement_penalty_goal = "PLVA9DCEAD1031E1FD";
    /// <summary>
    /// The two leaderboard identifiers sit among the achievements and have the same form, so only
    /// the constant's name tells which kind a text belongs to.
    /// </summary>
    public const string leaderboard_world_rankings = "PLVAE410EA848A2A30";
    public const string leaderboard_skill_game = "PLVAB67401FFA4D009";
    public const string achievement_german_league_victory = "PLVA78A42E9ED153B1";
    public const string achievement_three_goals_in_one_game = "PLVA75608BBD815F46";
    public const string achievement_uk_league_victory = "PLVA03930BE5B23CD2";
    public const string achievement_short_season_victory = "PLVAD1913A609936C2";
    public const string achievement_full_season_victory = "PLVA7D1C00B4096179";
    public const string achievement_quendrix_cup_victory = "PLVAA104577A85B1F8";
    public const string achievement_spanish_league_victory = "PLVA35E400288E7CF3";
    public const string achievement_ball_possession = "PLVA6DDC5AAB47A6F5";
    public const string achievement_france_2016_victory = "PLVAAB37BA8E874201";
    public const string achievement_medium_season_victory = "PLVA8B4F5E1FF2B57B";
    public const string achievement_five_goals_in_one_game = "PLVAB5C81992CCA48F";
}
