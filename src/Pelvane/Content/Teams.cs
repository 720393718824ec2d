/*
 * Builds the full table of teams as data in code: names, gender, strengths and two kits for each
 * side. Create holds one row per team and passes it to T, which turns the row into a
 * TeamDefinition; K pairs a shirt and a pants colour into the Kit that T unpacks into the home and
 * away colour fields. The static imports let the rows name hues and colours without a prefix.
 * Nothing is cached or shared between calls, and a team's number also picks its logo shape, so
 * numbering affects looks as well as order.
 */
using static Pelvane.KitHue;
using static Pelvane.Palette;

namespace Pelvane;

/// <summary>
/// Every team, in profile order. 1-16 men's clubs, 17-24 women's clubs, 25-48 the nations of the
/// championship, 49 the graveyard's undead side, which must stay last so the demo never draws it.
/// </summary>
public static class Teams
{
    /// <summary>
    /// The last row of Create takes its number from here, while the other rows use literals, so a
    /// team added before it means raising this value by hand. The number also feeds the logo choice
    /// in T: 49 % 6 gives shape 1, and moving the side to 50 would give it shape 2.
    /// </summary>
    public const int UndeadNo = 49;

    /// <summary>
    /// Each call makes a new list with new TeamDefinition objects, so a change made to one result
    /// does not show in another; code that needs shared team state must keep hold of one list. Rows
    /// stand in number order without gaps, which puts team n at index n - 1: the Wolves, number 16,
    /// are at index 15. Nothing here checks that, so a row inserted in the middle shifts the later
    /// ones and their numbers must be changed to match.
    /// </summary>
    public static List<TeamDefinition> Create() =>
    [
        // Kestrel Vale clubs
        T(1, "TeamApplemoorHerons", "Applemoor Herons", "HERONS", false, 78, 72, 82, K(Bright(Azure), White), K(White, Dark(Azure))),
        T(2, "TeamBrimhollowBadgers", "Brimhollow Badgers", "BADGERS", false, 70, 80, 76, K(Black, White), K(White, Black)),
        T(3, "TeamDuskmereLynx", "Duskmere Lynx", "LYNX", false, 84, 66, 85, K(Bright(Violet), White), K(Bright(Yellow), Dark(Violet))),
        T(4, "TeamFernreachFalcons", "Fernreach Falcons", "FALCONS", false, 66, 70, 64, K(Bright(Green), White), K(White, Dark(Green))),
        T(5, "TeamGlimmertonGoats", "Glimmerton Goats", "GOATS", false, 58, 62, 52, K(Bright(Orange), Black), K(White, Dark(Orange))),
        T(6, "TeamIronvaleRams", "Ironvale Rams", "RAMS", false, 74, 86, 80, K(Bright(Red), White), K(Dark(Red), Bright(Yellow))),
        T(7, "TeamSaltmarrowSharks", "Saltmarrow Sharks", "SHARKS", false, 88, 74, 92, K(Bright(Cyan), Dark(Blue)), K(Dark(Blue), White)),
        T(8, "TeamThistlegateTortoises", "Thistlegate Tortoises", "TORTOISES", false, 52, 68, 45, K(Bright(Jade), Black), K(White, Dark(Jade))),
        // Coast clubs
        T(9, "TeamCobblereachCranes", "Cobblereach Cranes", "CRANES", false, 72, 64, 70, K(White, Dark(Rose)), K(Bright(Rose), White)),
        T(10, "TeamLanternbayLions", "Lanternbay Lions", "LIONS", false, 86, 78, 90, K(Bright(Yellow), Dark(Violet)), K(Dark(Violet), Bright(Yellow))),
        T(11, "TeamMosskettleMoles", "Mosskettle Moles", "MOLES", false, 55, 74, 55, K(Bright(Lime), Black), K(Black, Bright(Lime))),
        T(12, "TeamPebblecrestPumas", "Pebblecrest Pumas", "PUMAS", false, 80, 70, 78, K(Bright(Orange), Dark(Blue)), K(White, Dark(Orange))),
        T(13, "TeamQuillmoorQuails", "Quillmoor Quails", "QUAILS", false, 62, 58, 50, K(Bright(Magenta), White), K(White, Dark(Magenta))),
        T(14, "TeamRookhavenRavens", "Rookhaven Ravens", "RAVENS", false, 76, 82, 84, K(Black, Bright(Red)), K(White, Black)),
        T(15, "TeamUmberfoldUrchins", "Umberfold Urchins", "SEA_URCHINS", false, 68, 60, 62, K(Bright(Blue), Bright(Yellow)), K(Bright(Yellow), Dark(Blue))),
        T(16, "TeamWispwoodWolves", "Wispwood Wolves", "WOLVES", false, 90, 84, 96, K(White, Dark(Azure)), K(Dark(Azure), White)),
        // Wildbloom clubs (women)
        T(17, "TeamAmberlightSwans", "Amberlight Swans", "SWANS", true, 74, 70, 75, K(White, Dark(Blue)), K(Bright(Azure), White)),
        T(18, "TeamBriarholtVixens", "Briarholt Vixens", "VIXENS", true, 82, 68, 82, K(Bright(Red), White), K(White, Dark(Red))),
        T(19, "TeamCoralspireOtters", "Coralspire Otters", "OTTERS", true, 66, 76, 68, K(Bright(Rose), Dark(Jade)), K(Dark(Jade), White)),
        T(20, "TeamDewmantleDoves", "Dewmantle Doves", "DOVES", true, 56, 64, 48, K(Bright(Cyan), Black), K(White, Dark(Cyan))),
        T(21, "TeamFrostpineHares", "Frostpine Hares", "HARES", true, 70, 72, 70, K(Bright(Blue), White), K(White, Dark(Blue))),
        T(22, "TeamGildenmereKestrels", "Gildenmere Kestrels", "KESTRELS", true, 88, 80, 94, K(Bright(Yellow), Black), K(Black, Bright(Yellow))),
        T(23, "TeamHoneyridgeBees", "Honeyridge Bees", "GOLD BEES", true, 62, 66, 58, K(Bright(Orange), Black), K(Black, Bright(Orange))),
        T(24, "TeamStarquillSeals", "Starquill Seals", "SEALS", true, 78, 74, 80, K(Bright(Violet), White), K(White, Dark(Violet))),
        // Nations of the championship
        T(25, "TeamAldermark", "Aldermark", "ALDERMARK", false, 80, 78, 84, K(Bright(Green), White), K(White, Dark(Green))),
        T(26, "TeamBrisovia", "Brisovia", "BRISOVIA", false, 72, 70, 70, K(Bright(Azure), Dark(Blue)), K(White, Dark(Azure))),
        T(27, "TeamCaldrith", "Caldrith", "CALDRITH", false, 64, 68, 60, K(Bright(Red), Black), K(White, Dark(Red))),
        T(28, "TeamDunmerrow", "Dunmerrow", "DUNMERROW", false, 58, 62, 50, K(Bright(Jade), White), K(White, Dark(Jade))),
        T(29, "TeamElvessa", "Elvessa", "ELVESSA", false, 86, 82, 92, K(Bright(Blue), White), K(Bright(Yellow), Dark(Blue))),
        T(30, "TeamFennoria", "Fennoria", "FENNORIA", false, 76, 74, 78, K(White, Dark(Red)), K(Bright(Red), White)),
        T(31, "TeamGalvessa", "Galvessa", "GALVESSA", false, 68, 72, 66, K(Bright(Orange), White), K(Dark(Green), White)),
        T(32, "TeamHestrand", "Hestrand", "HESTRAND", false, 90, 86, 98, K(Bright(Yellow), Dark(Blue)), K(Dark(Blue), Bright(Yellow))),
        T(33, "TeamIskavel", "Iskavel", "ISKAVEL", false, 54, 58, 44, K(Bright(Cyan), Dark(Blue)), K(White, Dark(Cyan))),
        T(34, "TeamJorvania", "Jorvania", "JORVANIA", false, 70, 76, 72, K(Bright(Rose), White), K(White, Dark(Rose))),
        T(35, "TeamKestmark", "Kestmark", "KESTMARK", false, 82, 70, 82, K(Bright(Red), White), K(Dark(Azure), White)),
        T(36, "TeamLunavar", "Lunavar", "LUNAVAR", false, 60, 66, 56, K(Bright(Violet), Black), K(White, Dark(Violet))),
        T(37, "TeamMorvaine", "Morvaine", "MORVAINE", false, 78, 80, 86, K(White, Dark(Blue)), K(Bright(Blue), White)),
        T(38, "TeamNerith", "Nerith", "NERITH", false, 50, 56, 42, K(Bright(Lime), Dark(Green)), K(Dark(Green), Bright(Lime))),
        T(39, "TeamOrlenne", "Orlenne", "ORLENNE", false, 74, 68, 74, K(Bright(Azure), White), K(White, Dark(Azure))),
        T(40, "TeamPellagor", "Pellagor", "PELLAGOR", false, 66, 64, 62, K(Bright(Orange), Dark(Violet)), K(White, Dark(Orange))),
        T(41, "TeamQuenmoor", "Quenmoor", "QUENMOOR", false, 84, 76, 88, K(Bright(Green), Dark(Green)), K(Bright(Yellow), Dark(Green))),
        T(42, "TeamRastovia", "Rastovia", "RASTOVIA", false, 62, 60, 54, K(Black, Bright(Orange)), K(White, Black)),
        T(43, "TeamSylvenne", "Sylvenne", "SYLVENNE", false, 72, 78, 76, K(Bright(Magenta), White), K(White, Dark(Magenta))),
        T(44, "TeamTarvessa", "Tarvessa", "TARVESSA", false, 56, 52, 46, K(Bright(Jade), Dark(Blue)), K(White, Dark(Jade))),
        T(45, "TeamUmbrith", "Umbrith", "UMBRITH", false, 68, 70, 64, K(Dark(Violet), White), K(White, Dark(Violet))),
        T(46, "TeamValdrenne", "Valdrenne", "VALDRENNE", false, 88, 84, 94, K(Bright(Red), Bright(Yellow)), K(White, Dark(Red))),
        T(47, "TeamWendmark", "Wendmark", "WENDMARK", false, 64, 74, 64, K(Bright(Blue), Bright(Yellow)), K(White, Dark(Blue))),
        T(48, "TeamYrsholm", "Yrsholm", "YRSHOLM", false, 58, 64, 52, K(Bright(Cyan), Dark(Blue)), K(Dark(Blue), Bright(Cyan))),
        // The graveyard
        T(UndeadNo, "TeamGravewakeUndead", "Gravewake Undead", "UNDEAD", false, 95, 95, 100, K(Black, Bright(Lime)), K(Dark(Violet), Bright(Lime))),
    ];

    /// <summary>
    /// Only shirt and pants are given, yet T also reads socks from the result, so the sock colour
    /// is settled by Kit and cannot be set from a row. Both parameters have the same type, so
    /// swapped colours still compile; the shirt comes first.
    /// </summary>
    private static Kit K(Pelvane.Engine.Color shirt, Pelvane.Engine.Color pants) => new(shirt, pants);

    /// <summary>
    /// The asset string goes to name and the display name to nameTeam_, and the three ratings are
    /// neighbouring ints, so a mix-up compiles unnoticed. winFactor is stated per row, not worked
    /// out from offense and defense. The logo shape is the remainder of no by 6, so teams six apart
    /// share one: 1, 7 and 13 get shape 1, while 6 gets shape 0. Its colours come from the home kit
    /// alone. An underscore becomes a space for the logo text only: SEA_URCHINS reads SEA URCHINS
    /// there, but nameShort_ keeps the underscore.
    /// </summary>
    private static TeamDefinition T(int no, string asset, string name, string shortName, bool woman,
        int offense, int defense, int winFactor, Kit home, Kit away) => new()
    {
        name = asset,
        no = no,
        nameTeam_ = name,
        nameShort_ = shortName,
        isWoman = woman,
        offense = offense,
        defense = defense,
        winFactor = winFactor,
        colShirt1_ = home.shirt, colPants1_ = home.pants, colSocks1_ = home.socks,
        colShirt2_ = away.shirt, colPants2_ = away.pants, colSocks2_ = away.socks,
        logoDescription = new TeamLogoDescription((LogoShape)(no % 6), home.shirt, home.pants, shortName.Replace('_', ' ')),
    };
}
