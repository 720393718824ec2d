/*
 * Builds the whole GameContent and checks its lists of teams, seasons, game modes, balls and
 * dunks, with no match or host running. Besides the values, the tests check the references between
 * records, such as season teams that must come from the main team list. Much of this guards
 * lookups by index, number or part of a name, so adding, moving or renaming one record can fail a
 * test about another.
 */
using System.Globalization;

namespace Pelvane.Tests.Data;

/// <summary>The authored data keeps every promise the code makes about it.</summary>
public class ContentTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a record changed in one test
    /// cannot affect another.
    /// </summary>
    private readonly GameContent content = GameContent.Create();

    /// <summary>
    /// Names that differ only in case count as duplicates, so BallGold and ballgold would clash. A
    /// null or blank name fails before the comparison.
    /// </summary>
    private static void AssertUniqueIgnoringCase(IEnumerable<string> names, string what)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var n in names)
        {
            Assert.False(string.IsNullOrWhiteSpace(n), what + ": empty name");
            Assert.True(seen.Add(n), what + ": duplicate " + n);
        }
    }

    [Fact]
    public void Counts_match_the_data_set()
    {
        // Exact counts, so adding or removing a record means changing the number here too.
        Assert.Equal(49, content.teams.Count);
        Assert.Equal(8, content.seasons.Count);
        Assert.Equal(8, content.gameModes.Count);
        Assert.Equal(5, content.balls.Count);
        Assert.Equal(6, content.dunks.Count);
    }

    [Fact]
    public void Team_numbers_are_unique_storable_and_laid_out_by_index()
    {
        var numbers = new HashSet<int>();
        for (int i = 0; i < content.teams.Count; i++)
        {
            var t = content.teams[i];
            Assert.InRange(t.no, 1, 998);
            Assert.True(numbers.Add(t.no), "duplicate team number " + t.no);
            // The number is the index plus one, so teams[29] has number 30. A team inserted in the
            // middle would shift the number of every team after it.
            Assert.Equal(i + 1, t.no);
        }
        // The stand-alone start takes indices 0 and 29, the skill game 2 and 0.
        Assert.Contains(content.teams[0], content.seasons.Single(s => s.name == "SeasonKVL").teams);
        Assert.Contains(content.teams[2], content.seasons.Single(s => s.name == "SeasonKVL").teams);
        Assert.Contains(content.teams[29], content.seasons.Single(s => s.isEM).teams);
    }

    [Fact]
    public void Last_team_is_the_undead_side_and_in_no_season()
    {
        // The demo draws from every team but the last.
        var last = content.teams[^1];
        // With 49 teams numbered by index the last one is 49, so UndeadNo and GraveyardTeam2No
        // must both move when a team is added.
        Assert.Equal(Teams.UndeadNo, last.no);
        foreach (var s in content.seasons)
        {
            Assert.DoesNotContain(last, s.teams);
            Assert.DoesNotContain(last, s.groupPhase.groupPhaseTeams);
        }
        Assert.Equal(GameContent.GraveyardTeam2No, last.no);
    }

    [Fact]
    public void Team_names_strengths_and_kinds_are_in_range()
    {
        AssertUniqueIgnoringCase(content.teams.Select(t => t.name), "team asset");
        AssertUniqueIgnoringCase(content.teams.Select(t => t.nameTeam_), "team name");
        foreach (var t in content.teams)
        {
            Assert.False(string.IsNullOrWhiteSpace(t.nameShort_), t.name);
            Assert.InRange(t.offense, 45, 95);
            Assert.InRange(t.defense, 45, 95);
            Assert.InRange(t.winFactor, 40, 100);
            // Holds both ways: numbers 17 to 24 are women's teams and no other number is. Moving a
            // team across either border breaks it.
            Assert.Equal(t.no >= 17 && t.no <= 24, t.isWoman);
            // The logo shows the short name with underscores as spaces, so A_B must be drawn as A
            // B.
            Assert.Equal(t.nameShort_.Replace('_', ' '), t.logoDescription.text);
            Assert.True(Enum.IsDefined(t.logoDescription.shape), t.name);
        }
    }

    [Fact]
    public void Every_team_has_two_distinct_kits_with_contrasting_shirt_and_pants()
    {
        foreach (var t in content.teams)
        {
            foreach (var c in new[] { t.colShirt1_, t.colPants1_, t.colSocks1_, t.colShirt2_, t.colPants2_, t.colSocks2_ })
            {
                Assert.InRange(c.R, 0f, 1f);
                Assert.InRange(c.G, 0f, 1f);
                Assert.InRange(c.B, 0f, 1f);
                // Shirt, pants and socks must be fully opaque, with no tolerance.
                Assert.Equal(1f, c.A);
            }
            // Shirt and pants are compared within each kit only; the socks need no contrast, and
            // between the two kits only the shirts have to differ.
            Assert.True(Palette.Contrast(t.colShirt1_, t.colPants1_) >= 1.6f, t.name + " home kit");
            Assert.True(Palette.Contrast(t.colShirt2_, t.colPants2_) >= 1.6f, t.name + " away kit");
            Assert.NotEqual(t.colShirt1_, t.colShirt2_);
        }
    }

    [Theory]
    [InlineData("SeasonKVL", 14, 8, 3, Defs.Achievements.SeasonKVL, 8, true)]
    [InlineData("SeasonShort", 7, 0, 1, Defs.Achievements.SeasonShort, 8, true)]
    [InlineData("SeasonMedium", 14, 8, 1, Defs.Achievements.SeasonMedium, 8, true)]
    [InlineData("SeasonLong", 30, 16, 3, Defs.Achievements.SeasonLong, 16, true)]
    [InlineData("SeasonWBCBL", 14, 8, 3, Defs.Achievements.SeasonWBCBL, 8, true)]
    [InlineData("SeasonEM", 3, 16, 1, Defs.Achievements.SeasonInternationalLong, 24, true)]
    [InlineData("SeasonCup", 0, 16, 1, Defs.Achievements.SeasonQuendrix, 16, false)]
    [InlineData("SeasonInternationalShort", 0, 8, 3, Defs.Achievements.SeasonInternationalShort, 8, false)]
    public void Season_formats_match_the_table(string asset, int rounds, int koTeams, int bestOf, Defs.Achievements achievement, int teams, bool quickGame)
    {
        // Single throws if the asset name is missing or used twice, so renaming a season fails
        // here before any value is compared.
        var s = content.seasons.Single(x => x.name == asset);
        // In the league rows the rounds fit the team count: 8 teams have 7 opponents each, so 7
        // rounds meet each once and 14 twice, and 16 teams give 2 x 15 = 30.
        Assert.Equal(rounds, s.rounds);
        Assert.Equal(koTeams, s.KoTeams);
        Assert.Equal(bestOf, s.KoBestof);
        Assert.Equal(achievement, s.achievement);
        Assert.Equal(teams, s.teams.Count);
        Assert.Equal(quickGame, s.isQuickGameEligible);
    }

    [Fact]
    public void Seasons_are_well_formed()
    {
        AssertUniqueIgnoringCase(content.seasons.Select(s => s.name), "season asset");
        AssertUniqueIgnoringCase(content.seasons.Select(s => s.seasonName), "season name");
        // Two seasons with the same sortNo would leave their order open, and the lowest number
        // must belong to SeasonKVL.
        Assert.Equal(content.seasons.Count, content.seasons.Select(s => s.sortNo).Distinct().Count());
        Assert.Equal("SeasonKVL", content.seasons.MinBy(s => s.sortNo)!.name);
        Assert.Contains(content.seasons, s => s.isQuickGameEligible && s.teams.Count >= 2);
        foreach (var s in content.seasons)
        {
            Assert.Contains(s.KoTeams, new[] { 0, 8, 16 });
            // The knockout cannot ask for more teams than the season has; a KoTeams of 0 means
            // there is none.
            Assert.True(s.teams.Count >= s.KoTeams, s.name);
            // An odd length cannot end in a tie: a best of 3 is decided once one side has two
            // wins.
            Assert.True(s.KoBestof >= 1 && s.KoBestof % 2 == 1, s.name);
            Assert.True(s.rounds > 0 || s.KoTeams > 0, s.name + " has nothing to play");
            Assert.InRange((int)s.achievement, 6, 15);
            Assert.False(string.IsNullOrWhiteSpace(s.info), s.name);
            Assert.False(string.IsNullOrWhiteSpace(s.spriteLogoName), s.name);
            Assert.False(string.IsNullOrWhiteSpace(s.trophyTextureName), s.name);
            Assert.Equal(s.teams.Count, s.teams.Distinct().Count());
            foreach (var t in s.teams) Assert.Contains(t, content.teams);
            // Holds both ways, so a group phase on another season fails just as a missing one here
            // does.
            Assert.Equal(s.isEM, s.groupPhase.hasGroupPhase);
            // Leagues and the championship keep men and women apart; only the cup mixes them.
            if (s.name != "SeasonCup") Assert.All(s.teams, t => Assert.Equal(s.teams[0].isWoman, t.isWoman));
        }
        // No two seasons may share an achievement, so each one is earned by its own season.
        Assert.Equal(content.seasons.Count, content.seasons.Select(s => s.achievement).Distinct().Count());
    }

    [Fact]
    public void Season_teams_are_authored_in_name_order()
    {
        // The menus sort these lists in place by name and the league pairing reads the index,
        // so authoring them sorted keeps the pairings stable.
        foreach (var s in content.seasons)
            for (int i = 1; i < s.teams.Count; i++)
            {
                string a = s.teams[i - 1].nameTeam_, b = s.teams[i].nameTeam_;
                // The order must hold both by culture and by character code, so it does not matter
                // which comparison sorts the list. They can differ: ab comes before Za by culture
                // but after it by code. Strictly less also rules out equal names.
                Assert.True(string.Compare(a, b, CultureInfo.InvariantCulture, CompareOptions.None) < 0, s.name + ": " + a + " before " + b);
                Assert.True(string.CompareOrdinal(a, b) < 0, s.name + ": " + a + " before " + b);
            }
    }

    [Fact]
    public void Group_tournament_has_the_fixed_format()
    {
        var em = Assert.Single(content.seasons, s => s.isEM);
        Assert.Equal("SeasonEM", em.name);
        var g = em.groupPhase;
        Assert.True(g.hasGroupPhase);
        Assert.Equal(6, g.groups);
        Assert.Equal(4, g.teamsPerGroup);
        // Six groups of four make 24 places, the same as the season's team count, and 16 of those
        // teams fit into the knockout.
        Assert.Equal(24, g.groupPhaseTeams.Length);
        Assert.Equal(3, em.rounds);
        Assert.Equal(16, em.KoTeams);
        // Every selectable team of the season sits in exactly one group, and no outsider does.
        foreach (var t in em.teams) Assert.Single(g.groupPhaseTeams, x => x == t);
        // Together with the single match above, this makes both lists hold the same teams, so a
        // change to one has to be made in the other.
        foreach (var t in g.groupPhaseTeams) Assert.Contains(t, em.teams);
    }

    [Fact]
    public void Game_modes_follow_the_name_and_prefix_rules()
    {
        var modes = content.gameModes;
        AssertUniqueIgnoringCase(modes.Select(m => m.name), "game mode asset");
        // With a shared prefix two modes would use the same keys for their stored settings.
        AssertUniqueIgnoringCase(modes.Select(m => m.gameSettingsStorageKeyPrefix), "storage prefix");
        // Found by the text of their names; a second match would be picked by the demo.
        Assert.Equal("GameModeQuickGame", Assert.Single(modes, m => m.name.Contains("QuickGame", StringComparison.OrdinalIgnoreCase)).name);
        Assert.Equal(GameMode.QuickGame, modes.Single(m => m.name.Contains("QuickGame", StringComparison.Ordinal)).gameMode);
        Assert.Equal(GameMode.Tutorial, Assert.Single(modes, m => m.name.Contains("Tutorial", StringComparison.OrdinalIgnoreCase)).gameMode);

        var party = Assert.Single(modes, m => m.partyMode);
        Assert.Equal(GameMode.Multiplayer, party.gameMode);
        Assert.Single(modes, m => m.gameMode == GameMode.Shootout);
        Assert.Single(modes, m => m.gameMode == GameMode.Graveyard);

        // Collects the seasons offered by all season modes. Add refuses a second offer, and the
        // final count against content.seasons shows that none is left out, so each season belongs
        // to exactly one mode.
        var filtered = new HashSet<SeasonDefinition>();
        foreach (var m in modes.Where(m => m.gameMode == GameMode.Season))
        {
            Assert.False(string.IsNullOrWhiteSpace(m.seasonsMenuTitle), m.name);
            Assert.NotNull(m.filterSeasons);
            foreach (var s in m.filterSeasons!)
            {
                Assert.Contains(s, content.seasons);
                Assert.True(filtered.Add(s), s.name + " offered by two season modes");
            }
        }
        Assert.Equal(content.seasons.Count, filtered.Count);
        // The comparison includes the order, so moving one of these four modes within the list
        // fails too, not only changing its recording flag.
        Assert.Equal(["GameModeQuickGame", "GameModeLeagues", "GameModeTournaments", "GameModeGraveyard"],
            modes.Where(m => m.recordingSupported).Select(m => m.name));
    }

    [Theory]
    [InlineData("GameModeGraveyard", RewardConditionType.GamesWon, 3)]
    [InlineData("GameModeSkill", RewardConditionType.Points, 50)]
    [InlineData("GameModeParty", RewardConditionType.GamesPlayed, 3)]
    [InlineData("BallClassic", RewardConditionType.GamesPlayed, 1)]
    [InlineData("BallStreet", RewardConditionType.Points, 100)]
    [InlineData("BallNeon", RewardConditionType.ThreePointers, 25)]
    [InlineData("BallGold", RewardConditionType.GamesWon, 10)]
    [InlineData("BallSkull", RewardConditionType.SeasonsWon, 1)]
    [InlineData("DunkReverse", RewardConditionType.Dunks, 5)]
    [InlineData("Dunk360", RewardConditionType.Dunks, 15)]
    [InlineData("DunkWindmill", RewardConditionType.Dunks, 30)]
    [InlineData("DunkTomahawk", RewardConditionType.GamesWon, 20)]
    public void Reward_items_ask_for_their_counts(string asset, RewardConditionType type, int required)
    {
        // Searches modes, balls and dunks together, which works only while names are unique across
        // all three kinds.
        var item = AllRewardItems().Single(i => i.name == asset);
        Assert.True(item.isRewardable);
        // Exactly one condition is expected, so adding a second to any of these items fails even
        // when the first is unchanged.
        var condition = Assert.Single(item.conditions!);
        Assert.Equal(type, condition.rewardConditionType);
        Assert.Equal(required, condition.valueRequired);
    }

    /// <summary>
    /// The first list is cast to the shared base type so that the balls and dunks can be joined to
    /// it. The query is lazy and runs again each time it is enumerated.
    /// </summary>
    private IEnumerable<RewardItem> AllRewardItems() =>
        content.gameModes.Cast<RewardItem>().Concat(content.balls).Concat(content.dunks);

    [Fact]
    public void Reward_items_have_unique_names_and_a_card()
    {
        // "ItemActive_" + name and name + "Count" are storage keys shared by all kinds.
        AssertUniqueIgnoringCase(AllRewardItems().Select(i => i.name), "reward item");
        // Only rewardable items need conditions and card texts; others, such as a standard dunk,
        // may go without.
        foreach (var item in AllRewardItems().Where(i => i.isRewardable))
        {
            Assert.NotNull(item.conditions);
            Assert.NotEmpty(item.conditions!);
            // A required count of 0 would be met before anything had been played.
            Assert.All(item.conditions!, c => Assert.True(c.valueRequired >= 1));
            Assert.False(string.IsNullOrWhiteSpace(item.rewardText), item.name);
            Assert.False(string.IsNullOrWhiteSpace(item.rewardDescription), item.name);
            Assert.False(string.IsNullOrWhiteSpace(item.rewardSpriteName), item.name);
        }
    }

    [Fact]
    public void Balls_form_one_group_with_one_default()
    {
        Assert.All(content.balls, b =>
        {
            Assert.Equal("Ball", b.rewardGroupTag);
            Assert.True(b.rewardIsActivatable);
            Assert.False(b.alwaysUnlocked);
            Assert.False(string.IsNullOrWhiteSpace(b.ballTextureName));
        });
        // All balls share one group, and exactly one of them may switch itself on when it is
        // unlocked.
        var first = Assert.Single(content.balls, b => b.rewardActivatedOnUnlock);
        Assert.Equal("BallClassic", first.name);
    }

    [Fact]
    public void Dunks_are_numbered_from_one_and_playable()
    {
        for (int i = 0; i < content.dunks.Count; i++)
        {
            var d = content.dunks[i];
            // Dunk numbers run from 1 without gaps, so the dunk at index 0 is number 1 and a new
            // one takes the next number at the end.
            Assert.Equal(i + 1, d.dunkNo);
            Assert.True(d.rotateTime > 0f, d.name);
            // A dunk may slow time or leave it at 1, but never stop it or speed it up.
            Assert.True(d.timeScale > 0f && d.timeScale <= 1f, d.name);
            Assert.False(string.IsNullOrWhiteSpace(d.animationClip), d.name);
            // A dunk that is neither standard nor a reward could never be played.
            Assert.True(d.isStandard || d.isRewardable, d.name);
        }
        Assert.True(content.dunks[0].isStandard, "the fallback dunk is a standard one");
        Assert.Contains(content.dunks, d => d.isStandard);
    }

    [Fact]
    public void Each_call_builds_its_own_records()
    {
        // Records carry working state (tables, logos, the mode's current season), so sets must not share.
        var other = GameContent.Create();
        Assert.NotSame(content.teams[0], other.teams[0]);
        Assert.NotSame(content.seasons[0], other.seasons[0]);
        // Within one set the opposite holds: a season must point to the very team objects of its
        // own set, or a change to a team would not be seen through the season. It also fixes
        // teams[0] as the first team of the first season.
        Assert.Same(other.teams[0], other.seasons[0].teams[0]);
        Assert.Same(other.seasons.Single(s => s.isEM), other.gameModes.Single(m => m.name == "GameModeTournaments").filterSeasons![0]);
    }

    [Fact]
    public void Button_teams_exist()
    {
        foreach (int no in new[] { GameContent.TutorialTeam1No, GameContent.TutorialTeam2No, GameContent.GraveyardTeam1No, GameContent.GraveyardTeam2No })
            Assert.Contains(content.teams, t => t.no == no);
        // The tutorial uses the first two teams, so these constants depend on the order of the
        // list as well as on the numbers.
        Assert.Equal(GameContent.TutorialTeam1No, content.teams[0].no);
        Assert.Equal(GameContent.TutorialTeam2No, content.teams[1].no);
        // Stays below the women's numbers, 17 to 24.
        Assert.InRange(GameContent.GraveyardTeam1No, 1, 16);
    }
}
