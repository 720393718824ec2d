/*
 * Defines the eight competitions as data and links them to the given teams. Create looks up each
 * team by its number through Pick and Find, fills one definition per competition, then derives the
 * logo and trophy names in a final loop. A missing team number stops the whole creation with an
 * exception, so no competition is returned with a gap in its list.
 */
namespace Pelvane;

/// <summary>The leagues and tournaments. Team lists are written in name order, the order the menus sort them into.</summary>
public static class Seasons
{
    /// <summary>
    /// The teams must already exist and include numbers 1 to 48, since the lists below use each of
    /// these at least once.
    /// </summary>
    public static List<SeasonDefinition> Create(IReadOnlyList<TeamDefinition> teams)
    {
        // The numbers are compared with TeamDefinition.no and are not list indexes. The result
        // keeps the order of the arguments, which matters because the lists are written in display
        // order.
        TeamDefinition[] Pick(params int[] numbers)
        {
            var picked = new TeamDefinition[numbers.Length];
            for (int i = 0; i < numbers.Length; i++)
                picked[i] = Find(teams, numbers[i]) ?? throw new InvalidOperationException("Seasons: no team " + numbers[i]);
            return picked;
        }

        // With eight teams, a full home and away schedule is 2 * (8 - 1) = 14 rounds. Adding a
        // team means changing rounds as well.
        var kvl = new SeasonDefinition
        {
            name = "SeasonKVL", seasonName = "Kestrel Vale League", sortNo = 1, isSeason = true, isQuickGameEligible = true,
            achievement = Defs.Achievements.SeasonKVL, rounds = 14, KoTeams = 8, KoBestof = 3, showPokale = true,
            info = "Eight clubs of the vale meet home and away, then the top eight play best-of-three knockouts.",
            teams = [.. Pick(1, 2, 3, 4, 5, 6, 7, 8)],
        };
        // Seven rounds let eight teams meet once each. KoTeams = 0 means no knockout stage
        // follows.
        var shortSeason = new SeasonDefinition
        {
            name = "SeasonShort", seasonName = "Coast Sprint League", sortNo = 2, isSeason = true, isQuickGameEligible = true,
            achievement = Defs.Achievements.SeasonShort, rounds = 7, KoTeams = 0, KoBestof = 1,
            info = "Seven rounds along the coast. The table decides, no knockouts.",
            teams = [.. Pick(9, 10, 11, 12, 13, 14, 15, 16)],
        };
        var medium = new SeasonDefinition
        {
            name = "SeasonMedium", seasonName = "Coast Classic League", sortNo = 3, isSeason = true, isQuickGameEligible = true,
            achievement = Defs.Achievements.SeasonMedium, rounds = 14, KoTeams = 8, KoBestof = 1, showPokale = true,
            info = "The coast clubs home and away, then single knockout games for the title.",
            teams = [.. Pick(9, 10, 11, 12, 13, 14, 15, 16)],
        };
        // Sixteen teams home and away give 2 * 15 = 30 rounds. The numbers look shuffled because
        // clubs 1 to 8 and 9 to 16 are merged by name; sorting them by number would break the name
        // order.
        var longSeason = new SeasonDefinition
        {
            name = "SeasonLong", seasonName = "Grand Circuit League", sortNo = 4, isSeason = true, isQuickGameEligible = true,
            achievement = Defs.Achievements.SeasonLong, rounds = 30, KoTeams = 16, KoBestof = 3, showPokale = true,
            info = "All sixteen clubs, thirty rounds, and a best-of-three knockout of sixteen. The long road.",
            teams = [.. Pick(1, 2, 9, 3, 4, 5, 6, 10, 11, 12, 13, 14, 7, 8, 15, 16)],
        };
        var wbcbl = new SeasonDefinition
        {
            name = "SeasonWBCBL", seasonName = "Wildbloom Club League", sortNo = 5, isSeason = true, isWBCBL = true, isQuickGameEligible = true,
            achievement = Defs.Achievements.SeasonWBCBL, rounds = 14, KoTeams = 8, KoBestof = 3, showPokale = true,
            info = "The women's clubs of the bloom valleys, home and away, then best-of-three knockouts.",
            teams = [.. Pick(17, 18, 19, 20, 21, 22, 23, 24)],
        };
        // Three rounds let the four teams of a group meet once each, and 6 * 2 + 4 best thirds
        // fill the 16 knockout places. The group list is flat, groups * teamsPerGroup = 24
        // entries, and holds each of the teams 25 to 48 once. It is written four to a line in
        // steps of six, such as 25, 31, 37, 43.
        var em = new SeasonDefinition
        {
            name = SeasonDefinition.EMAssetName, seasonName = "Championship of the Lands", sortNo = 6, isNational = true, isQuickGameEligible = true,
            achievement = Defs.Achievements.SeasonInternationalLong, rounds = 3, KoTeams = 16, KoBestof = 1, showPokale = true,
            info = "Twenty-four nations in six groups of four. The best two of each group and the four best thirds go on.",
            teams = [.. Pick(25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 45, 46, 47, 48)],
            groupPhase = new GroupPhase
            {
                hasGroupPhase = true, groups = 6, teamsPerGroup = 4,
                groupPhaseTeams = Pick(
                    25, 31, 37, 43,
                    26, 32, 38, 44,
                    27, 33, 39, 45,
                    28, 34, 40, 46,
                    29, 35, 41, 47,
                    30, 36, 42, 48),
            },
        };
        // No rounds, so it begins with the knockouts. The field must match KoTeams: clubs 1 to 8
        // and 17 to 24 make 16.
        var cup = new SeasonDefinition
        {
            name = "SeasonCup", seasonName = "Quendrix Cup", sortNo = 7, isQuickGameEligible = false,
            achievement = Defs.Achievements.SeasonQuendrix, rounds = 0, KoTeams = 16, KoBestof = 1, showPokale = true,
            info = "Sixteen clubs of both leagues, one game per tie. Lose once and you are out.",
            teams = [.. Pick(17, 1, 18, 2, 19, 20, 3, 4, 21, 22, 5, 23, 6, 7, 24, 8)],
        };
        var nationsShort = new SeasonDefinition
        {
            name = "SeasonInternationalShort", seasonName = "Nations Trophy", sortNo = 8, isNational = true, isQuickGameEligible = false,
            achievement = Defs.Achievements.SeasonInternationalShort, rounds = 0, KoTeams = 8, KoBestof = 3, showPokale = true,
            info = "Eight nations, best-of-three from the first tie to the final.",
            teams = [.. Pick(25, 29, 30, 32, 35, 37, 41, 46)],
        };

        // Listed in the same order as sortNo, 1 to 8.
        var all = new List<SeasonDefinition> { kvl, shortSeason, medium, longSeason, wbcbl, em, cup, nationsShort };
        foreach (var s in all)
        {
            // Drops the first six characters of the name, so "SeasonCup" gives "BadgeCup" and
            // "TrophyCup". The prefix itself is not checked: a longer name without it would lose
            // its first letters, and one under six characters would throw.
            s.spriteLogoName = "Badge" + s.name["Season".Length..];
            s.trophyTextureName = "Trophy" + s.name["Season".Length..];
        }
        return all;
    }

    /// <summary>
    /// Returns the first team with this number, or null, which Pick turns into an exception.
    /// </summary>
    private static TeamDefinition? Find(IReadOnlyList<TeamDefinition> teams, int no)
    {
        foreach (var t in teams) if (t.no == no) return t;
        return null;
    }
}
