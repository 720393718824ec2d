/*
 * Holds shared defaults and index enums without any logic. The numbers are const and so compiled
 * into the code that uses them, while the colours are static readonly because a struct value
 * cannot be const. Both enums spell out their numbers since each serves as a position in a list,
 * so renumbering an entry points it at another identifier.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Constants shared across the game.</summary>
public static class Defs
{
    public const float kGameEngineFocusDefaultFlashMin = 0.3f;
    public const float kGameEngineFocusDefaultFlashSpeed = 6.0f;
    public const float kGameEngineFocusDefaultFlashMultiplier = 0.3f;
    public static readonly Color kGameEngineFocusDefaultColorNormal = new(1f, 1f, 1f, 1f);
    // a light sky blue: red beside the red leave and quit buttons read as an error
    public static readonly Color kGameEngineFocusDefaultColorFocus = new(0.42f, 0.84f, 1f, 1f);

    public const int recordTimeInSeconds = 10;
    /// <summary>
    /// At 60 frames a second, 10 seconds give 600 frames; neither constant is derived from the
    /// other, so change them together.
    /// </summary>
    public const int recordFrames = 600;

    public static readonly Color colorGreen = new(0.67f, 0.74f, 0.38f, 1f);
    public static readonly Color colorYellow = new(0.98f, 0.57f, 0.21f, 1f);
    public static readonly Color colorGray = new(0.42f, 0.42f, 0.42f, 1f);
    public static readonly Color colorRed = new(1f, 0f, 0f, 1f);
    public static readonly Color colorRedLight = new(0.5f, 0.16f, 0.16f, 1f);
    public static readonly Color colorBlue = new(0.12f, 0.16f, 0.18f, 0.84f);

    /// <summary>Index into the build configuration's achievement identifiers.</summary>
    public enum Achievements
    {
        /// <summary>
        /// Not a valid list position, so rule it out before using the value as an index.
        /// </summary>
        Nothing = -1,
        FirstWin = 0,
        FieldGoalInGame_1 = 1,
        ThreePointerInGame = 2,
        PointsInGame_10 = 3,
        PointsInGame_20 = 4,
        SlamDunk = 5,
        SeasonAmerica = 6,
        SeasonQuendrix = 7,
        SeasonEurope = 8,
        SeasonInternationalLong = 9,
        SeasonInternationalShort = 10,
        SeasonLong = 11,
        SeasonMedium = 12,
        SeasonShort = 13,
        SeasonKVL = 14,
        SeasonWBCBL = 15,
        PlayedTutorial = 16,
        Graveyard = 17,
    }

    /// <summary>Index into the build configuration's leaderboard identifiers.</summary>
    public enum Leaderboard
    {
        WorldRanking = 0,
    }
}
