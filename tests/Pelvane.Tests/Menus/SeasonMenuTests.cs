/*
 * Plays whole seasons through the season menu and compares what it shows with what SeasonManager
 * and PlayerProfile hold. Most tests open the menu with Open, centre a season and a team in their
 * lists, start with ButtonNext and then let Simulate decide matches, reading the result back
 * through Table, RowOf and Box. Others go the same way by mouse, pad or keys alone, and one plays
 * a real match and returns to the menu. Lists glide and menus open over several steps, so the host
 * must be stepped after an action before the selection is read.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

public class SeasonMenuTests
{
    /// <summary>
    /// Both shortcuts read Instance anew at each use, so they hold on to no object from an earlier
    /// rig.
    /// </summary>
    private static PlayerProfile Pp => PlayerProfile.Instance;
    private static SeasonManager Sm => SeasonManager.Instance;

    /// <summary>Main menu → game modes → the season menu of <paramref name="button"/>, settled.</summary>
    private static MenuGameModeSeason Open(MenuRig rig, string button)
    {
        // Expects the main menu to be open; the closing 40 steps let the lists come to rest before
        // a caller reads the selection.
        rig.Press("ButtonPlay");
        rig.WaitOpen(rig.Parts.GameMode);
        rig.Press(button);
        rig.WaitOpen(rig.Parts.Season);
        rig.Host.Step(40);
        return rig.Parts.Season;
    }

    /// <summary>
    /// Brings the first item that satisfies the test to the centre of its list, which is how the
    /// menu's selection is changed without input.
    /// </summary>
    private static void Centre(MenuRig rig, GameEngineSnapScrollView list, Func<Node, bool> which)
    {
        // ScrollTo counts pages over active items only, so hidden children are dropped before the
        // index is taken. With five children and the second hidden, the fourth child is page 2,
        // not 3.
        var items = list.content!.Node.Children.Where(c => c.ActiveSelf).ToList();
        int i = items.FindIndex(c => which(c));
        // FindIndex gives -1 when nothing matches; without this check ScrollTo would clamp that to
        // the first page and a wrong item would be selected.
        Assert.True(i >= 0, "no such item");
        // The false asks for a glide instead of a jump, and the steps after it let the glide end.
        list.ScrollTo(i, false);
        rig.Host.Step(40);
    }

    /// <summary>
    /// An item without a PanelSeasonNode or a definition yields null and simply does not match.
    /// </summary>
    private static void ChooseSeason(MenuRig rig, MenuGameModeSeason menu, string asset) =>
        Centre(rig, menu.scrollViewSeasons!, c => c.Get<PanelSeasonNode>()?.seasonDefinition?.name == asset);

    private static void ChooseTeam(MenuRig rig, MenuGameModeSeason menu, int no) =>
        Centre(rig, menu.scrollViewTeams!, c => c.Get<PanelTeamNode>()?.teamDefinition?.no == no);

    private static string Label(MenuGameModeSeason m) => m.buttonLabelNext!.Text;

    /// <summary>The table as the player reads it: team text, games, wins, losses, points, percent.</summary>
    private static List<string[]> Table(MenuGameModeSeason m) =>
        m.panelRoundTableContent!.Children.Where(c => c.ActiveSelf).Select(c => c.Get<PanelRoundTableEntry>()!)
            .Select(r => new[] { r.labelTeam!.Text, r.labelGames!.Text, r.labelWin!.Text, r.labelLoss!.Text, r.labelPoints!.Text, r.labelWinPercent!.Text })
            .ToList();

    /// <summary>
    /// A row's text is rank, dot and name, as in "  1. " plus the name. Matching from the dot on
    /// keeps out a longer name that merely ends the same way, and group headings hold no dot.
    /// Single fails on no row or on two.
    /// </summary>
    private static PanelRoundTableEntry RowOf(MenuGameModeSeason m, TeamDefinition team) =>
        m.panelRoundTableContent!.Children.Where(c => c.ActiveSelf).Select(c => c.Get<PanelRoundTableEntry>()!)
            .Single(r => r.labelTeam!.Text.EndsWith(". " + team.nameTeam, StringComparison.Ordinal));

    /// <summary>
    /// x is the bracket column and y the row within it; the final is the single box at column 3,
    /// row 0.
    /// </summary>
    private static string Box(MenuGameModeSeason m, int x, int y) => m.KnockoutNode(x, y)!.labelScore!.Text;

    /// <summary>The bracket box that holds the team at its latest stage.</summary>
    private static (int X, int Y) BoxOf(SeasonDefinition s, TeamDefinition team)
    {
        (int, int) found = (-1, -1);
        // Columns go from the outer ones inwards: 0 and 6 are the round of sixteen, 1 and 5 the
        // quarterfinals, 2 and 4 the next stage, 3 the final. A later hit overwrites an earlier
        // one, so a team in columns 6 and 5 is reported in 5. A team in no box gives (-1, -1).
        foreach (var x in new[] { 0, 6, 1, 5, 2, 4, 3 })
            for (int y = 0; y < MenuGameModeSeason.KnockoutColumnRows[x]; y++)
            {
                // Either team can come back null, and a null matches no number.
                Sm.loadSeasonKO(s, x, y, out var a, out var b, out _, out _);
                if (a?.no == team.no || b?.no == team.no) found = (x, y);
            }
        return found;
    }

    [Fact]
    public void A_league_runs_from_start_season_to_finished_with_the_table_after_each_round_and_the_gold_stored()
    {
        using var rig = MenuRig.Start();
        var menu = Open(rig, "ButtonLeagues");
        Assert.Equal("LEAGUES", menu.menuHeaderText!.Text);
        // only the mode's own seasons, in their sort order
        Assert.Equal(["SeasonKVL", "SeasonShort", "SeasonMedium", "SeasonLong", "SeasonWBCBL"],
            menu.scrollViewSeasons!.content!.Node.Children.Select(c => c.Get<PanelSeasonNode>()!.seasonDefinition!.name));

        ChooseSeason(rig, menu, "SeasonShort");
        var season = menu.selectedSeason!;
        Assert.Equal(StartLabelState(menu), (MenuGameModeSeason.StartLabel, true, false, true));
        // The fourth team is taken, so its first rank on equal points cannot come merely from the
        // order of the team list.
        var team = season.teams[3];
        ChooseTeam(rig, menu, team.no);
        Assert.Same(team, menu.selectedTeam);

        // the first press only starts the season
        rig.Press("ButtonNext");
        rig.Host.Step(30);
        Assert.Same(rig.Parts.Season, rig.Manager.CurrentMenu);
        Assert.Equal(StartLabelState(menu), (MenuGameModeSeason.ContinueLabel, true, true, false));
        // The chosen team is stored per season and game mode, so both are needed to read it back.
        Assert.Equal(team.no, Pp.GetSeasonTeam(season, Pp.selectedGameModeDefinition));
        Assert.Equal("Round 1 / 7", menu.labelSeasonInfoStat!.Text);
        // on equal points the player's team heads the table
        Assert.Equal("Rank 1 , 0 wins", menu.labelSeasonInfoTeamLeftStat!.Text);
        // r[1..] leaves out the team text, and the five zeros are games, wins, losses, points and
        // percent.
        Assert.All(Table(menu), r => Assert.Equal(["0", "0", "0", "0", "0"], r[1..]));

        // Eight teams that meet once make seven rounds, and each pass plays one of them.
        for (int round = 1; round <= season.rounds; round++)
        {
            Assert.Equal(MenuGameModeSeason.ContinueLabel, Label(menu));
            // The opponent of the coming round has to be set already, before the round is played.
            var opponent = Pp.selectedTeam2!;
            Assert.NotSame(team, opponent);
            // The argument names the winning side: 1 is the player's team, 2 the opponent. The
            // other matches of the round are played along with it, which is why each row below has
            // the same number of games.
            menu.Simulate(1);
            rig.Host.Step(5);
            var table = Table(menu);
            Assert.Equal(8, table.Count);
            Assert.All(table, r => Assert.Equal(round.ToString(), r[1]));
            // seven straight wins: top of the table from the first round on, 100 %
            Assert.Equal(["  1. " + team.nameTeam, round.ToString(), round.ToString(), "0", round.ToString(), "100"], table[0]);
            Assert.True(RowOf(menu, team).panelHighlight!.Enabled);
            // the points per row never rise going down the table
            var points = table.Select(r => int.Parse(r[4])).ToList();
            // Sorting must change nothing: 3, 2, 2, 0 passes, while 2, 3 would be reordered and
            // fail.
            Assert.Equal(points.OrderByDescending(p => p), points);
            // Left out after the last round, because the panel for the finished season then takes
            // the place of this one.
            if (round < season.rounds) Assert.Equal("Rank 1 , " + round + " wins", menu.labelSeasonInfoTeamLeftStat.Text);
        }

        Assert.True(Sm.isSeasonFinished(season));
        Assert.Equal(StartLabelState(menu), (MenuGameModeSeason.FinishedLabel, false, true, false));
        Assert.True(menu.panelSeasonComplete!.ActiveSelf);
        Assert.False(menu.pabelSeasonStat!.ActiveSelf);
        Assert.Equal("CONGRATULATIONS ... YOU ARE THE WINNER", menu.labelSeasonCompleteResult!.Text);
        Assert.Same(menu.spriteTrophyGold, menu.imageSeasonCompleteTrophy!.Sprite);
        Assert.Equal(team.nameTeam.ToUpperInvariant(), menu.labelSeasonCompleteTeamName!.Text);
        Sm.getTrophiesCount(season, out int gold, out int silver, out int bronze);
        Assert.Equal((1, 0, 0), (gold, silver, bronze));
        Assert.Equal("1", menu.selectedSeasonNode!.trophyGold!.Text);
        Assert.Equal(Color.White, menu.selectedSeasonNode.imageTrophyGold!.Color);
        // A cup not yet won is drawn faint, with an alpha of 60 / 255, about 0.235, while a won
        // one is plain white.
        Assert.Equal(60f / 255f, menu.selectedSeasonNode.imageTrophySilver!.Color.A, 3);
        // a finished season cannot be continued
        rig.Press("ButtonNext");
        Assert.Same(rig.Parts.Season, rig.Manager.CurrentMenu);
    }

    /// <summary>
    /// Gathers what tells the three states of a season apart. Not started is (StartLabel, true,
    /// false, true), running is (ContinueLabel, true, true, false) and finished is (FinishedLabel,
    /// false, true, false).
    /// </summary>
    private static (string Label, bool Interactable, bool Info, bool Teams) StartLabelState(MenuGameModeSeason m) =>
        (Label(m), m.buttonNext!.Interactable, m.panelSeasonInfo!.ActiveSelf, m.panelTeamSelect!.ActiveSelf);

    [Fact]
    public void A_group_tournament_shows_its_group_tables_then_a_best_of_three_bracket_stage_by_stage()
    {
        SeasonDefinition? em = null;
        int bestOf = 0;
        using var rig = MenuRig.Start(prepare: () =>
        {
            em = PlayerProfile.Instance.seasonDefinitions.Single(s => s.isEM);
            // The definition is changed in place, so its former value is kept for the finally
            // block to put back.
            bestOf = em.KoBestof;
            em.KoBestof = 3;
        });
        try
        {
            var menu = Open(rig, "ButtonTournaments");
            ChooseSeason(rig, menu, SeasonDefinition.EMAssetName);
            var team = em!.GetGroupPhaseTeam(0, 0)!;
            ChooseTeam(rig, menu, team.no);
            rig.Press("ButtonNext");
            rig.Host.Step(30);
            Assert.True(menu.pabelRoundTable!.ActiveSelf);
            Assert.True(menu.panelKnockOut!.ActiveSelf);

            var table = Table(menu);
            // Six groups of one heading and four teams make 6 * 5 = 30 rows, so the heading of
            // group g, counted from zero, is row g * 5.
            Assert.Equal(30, table.Count);
            for (int g = 0; g < 6; g++)
            {
                Assert.Equal(["GROUP " + (g + 1), "", "", "", "", ""], table[g * 5]);
                for (int p = 1; p <= 4; p++) Assert.StartsWith("  " + p + ". ", table[g * 5 + p][0]);
            }
            // before the knockout every box is empty
            Assert.Equal("", Box(menu, 3, 0));

            // thirty rows do not fit: on the table page Page down and Page up scroll it, the arrows keep moving the focus
            Assert.Same(menu.pabelSeasonStat, menu.selectedSeasonInfoPanel); // the start shows the first match
            Assert.Equal("SeasonInfo", rig.Focused);
            rig.Tap(Key.Right);
            rig.Host.Step(40);
            Assert.Same(menu.pabelRoundTable, menu.selectedSeasonInfoPanel);
            var tableView = menu.roundTableScroll!;
            // The position falls while scrolling down, so page down has to lower this value and
            // page up has to bring it back.
            float top = tableView.verticalNormalizedPosition;
            rig.Tap(Key.PageDown);
            rig.Host.Step(60);
            Assert.True(tableView.verticalNormalizedPosition < top - 0.1f, "Page down did not scroll the table");
            rig.Tap(Key.PageUp);
            rig.Host.Step(60);
            Assert.Equal(top, tableView.verticalNormalizedPosition, 2);
            // The info row must still have the focus, or the arrow keys would no longer turn its
            // pages.
            Assert.Equal("SeasonInfo", rig.Focused);

            for (int round = 1; round <= 2; round++) { menu.Simulate(1); rig.Host.Step(5); }
            // from round three on the table shows who climbed and who fell
            Assert.Contains(menu.panelRoundTableContent!.Children.Select(c => c.Get<PanelRoundTableEntry>()!.imageRank!),
                i => i.Enabled && (i.Sprite == menu.spriteRankUp || i.Sprite == menu.spriteRankDown));
            // The heading counts the coming round: two are played, the third waits. Four teams in
            // a group need three rounds to meet once each.
            Assert.Equal("Round 3 / 3", menu.labelSeasonInfoStat!.Text);

            // The third win completes the group phase, and the bracket is filled from the group
            // results.
            menu.Simulate(1);
            rig.Host.Step(40);
            Assert.True(Sm.isKOPhase(em, team));
            Assert.Equal("Knock Out Phase", menu.labelSeasonInfoStat.Text);
            Assert.False(menu.labelSeasonInfoTeamLeftStat!.Node.ActiveSelf);
            Assert.Same(menu.panelKnockOut, menu.selectedSeasonInfoPanel);
            var (x, y) = BoxOf(em, team);
            // Columns 0 and 6 hold four ties each, together eight ties for sixteen teams.
            Assert.True(x == 0 || x == 6, "the player starts in the round of sixteen");
            // Adding 6 visits just the two outer columns, 0 and 6.
            for (int col = 0; col < 7; col += 6)
                for (int row = 0; row < 4; row++) Assert.Equal("upcoming...", Box(menu, col, row));
            // A box of a later stage stays blank until its teams are known, unlike a drawn tie,
            // which reads "upcoming...".
            Assert.Equal("", Box(menu, 1, 0));
            Assert.Equal(OwnTint, menu.KnockoutNode(x, y)!.background!.Color);

            // one win: every series of the stage has one game, the player's reads 1 : 0 or 0 : 1 by its side
            menu.Simulate(1);
            rig.Host.Step(5);
            // A score is written from the side of the box's first team, so the expected text
            // depends on whether the player's team is first or second there.
            Sm.loadSeasonKO(em, x, y, out var first, out _, out _, out _);
            Assert.Equal(first!.no == team.no ? "1 : 0" : "0 : 1", Box(menu, x, y));
            for (int col = 0; col < 7; col += 6)
                for (int row = 0; row < 4; row++) Assert.Contains(Box(menu, col, row), new[] { "1 : 0", "0 : 1" });
            Assert.Equal("", Box(menu, 1, 0));

            // the second win takes the series; the stage is played out and the next one waits
            menu.Simulate(1);
            rig.Host.Step(5);
            // Two wins decide a best of three, so the series ends at two games and no third is
            // played.
            Assert.Equal(first.no == team.no ? "2 : 0" : "0 : 2", Box(menu, x, y));
            // The player's team now also stands in a quarterfinal box, and BoxOf prefers that one
            // to the box it came from.
            var (nx, ny) = BoxOf(em, team);
            Assert.True(nx == 1 || nx == 5);
            Assert.Equal("upcoming...", Box(menu, nx, ny));
            // A finished series reads 2 : 0, 0 : 2, 2 : 1 or 1 : 2; the second half of the pattern
            // is there for 1 : 2, whose first digit the first half does not take.
            for (int col = 0; col < 7; col += 6)
                for (int row = 0; row < 4; row++) Assert.Matches("^[20] : [210]$|^1 : 2$", Box(menu, col, row));

            // Three stages of two wins each need six rounds. The limit of 12 stops a season that
            // never ends from looping for good and leaves the failure to the next check.
            for (int i = 0; i < 12 && !Sm.isSeasonFinished(em); i++) { menu.Simulate(1); rig.Host.Step(2); }
            Assert.True(Sm.isSeasonFinished(em));
            Sm.loadSeasonKO(em, 3, 0, out var f1, out _, out _, out _);
            Assert.Equal(f1!.no == team.no ? "2 : 0" : "0 : 2", Box(menu, 3, 0));
            Assert.Equal("CONGRATULATIONS ... YOU ARE THE WINNER", menu.labelSeasonCompleteResult!.Text);
            Assert.Equal(MenuGameModeSeason.FinishedLabel, Label(menu));
            Assert.Same(em.spriteLogo, menu.panelKnockoutNodeFinalLogo!.Sprite);
        }
        finally
        {
            // Left at 3, the changed definition could reach other tests that use the same object.
            if (em != null) em.KoBestof = bestOf;
        }
    }

    [Fact]
    public void A_one_game_cup_shows_each_tie_by_its_score_and_ends_at_the_first_loss()
    {
        using var rig = MenuRig.Start();
        var menu = Open(rig, "ButtonTournaments");
        var cup = Pp.seasonDefinitions.Single(s => s.name == "SeasonCup");
        // A precondition for the rest: from a best of three on, the boxes would count wins instead
        // of showing a score.
        Assert.Equal(1, cup.KoBestof);
        ChooseSeason(rig, menu, cup.name);
        var team = cup.teams[0];
        ChooseTeam(rig, menu, team.no);
        rig.Press("ButtonNext");
        rig.Host.Step(30);
        // The cup has no group phase, so the bracket is there as soon as the season starts.
        Assert.True(Sm.isKOPhase(cup, team));
        var (x, y) = BoxOf(cup, team);
        Assert.Equal("upcoming...", Box(menu, x, y));

        // a single game shows its score, not a count of wins
        menu.Simulate(1);
        rig.Host.Step(5);
        Sm.loadSeasonKO(cup, x, y, out var first, out _, out _, out _);
        // Simulate gives the winner a 10 : 0, again seen from the box's first team.
        Assert.Equal(first!.no == team.no ? "10 : 0" : "0 : 10", Box(menu, x, y));
        for (int col = 0; col < 7; col += 6)
            for (int row = 0; row < 4; row++) Assert.Matches(@"^\d+ : \d+$", Box(menu, col, row));
        var (nx, ny) = BoxOf(cup, team);
        Assert.True(nx == 1 || nx == 5, "the winner moves on to the quarterfinals");
        Assert.Equal("upcoming...", Box(menu, nx, ny));

        // one loss ends the cup: the rest is played out at once
        menu.Simulate(2);
        rig.Host.Step(5);
        Assert.True(Sm.isSeasonFinished(cup));
        Assert.Matches(@"^\d+ : \d+$", Box(menu, 3, 0));
        Assert.Equal("CONGRATULATIONS ... KO ROUND REACHED: QUARTERFINALS", menu.labelSeasonCompleteResult!.Text);
        Assert.Equal(MenuGameModeSeason.FinishedLabel, Label(menu));
    }

    /// <summary>
    /// Background of the bracket box in which the player's own team stands.
    /// </summary>
    private static readonly Color OwnTint = Color.FromBytes(255, 255, 160, 255);

    [Fact]
    public void The_reset_asks_first_cancel_changes_nothing_and_reset_starts_over_keeping_the_stored_choices_and_cups()
    {
        using var rig = MenuRig.Start();
        var store = GameEngineStorage.Instance.plist;
        var menu = Open(rig, "ButtonLeagues");
        var season = menu.selectedSeason!;
        var team = season.teams[2];
        ChooseTeam(rig, menu, team.no);
        rig.Press("ButtonNext");
        rig.Host.Step(30);
        // One win and one loss move the stored round from 1 to 3, a state that a reset visibly
        // undoes.
        menu.Simulate(1);
        menu.Simulate(2);
        // The cup and the quick game team are set by hand as values that a reset has to leave
        // alone.
        Sm.saveTrophy(season, team, SeasonManager.Trophy.Bronze);
        store.setInt("QuickGame_LeftTeam", 7);
        Assert.Equal(3, Sm.loadSeasonValue(season, SeasonManager.StorageKey.SeasonRound));

        // with the keys: the info row, its last page (options), Enter
        GameEngineInput.SelectObject(menu.scrollViewSeasonInfo!.Node);
        rig.Host.Step(2);
        rig.Tap(Key.Right, 4);
        rig.Host.Step(40);
        Assert.Same(menu.panelSeasonOptions, menu.selectedSeasonInfoPanel);
        rig.Tap(Key.Enter);
        rig.Host.Step(30);
        var dialog = Assert.IsAssignableFrom<Dialog>(rig.Manager.CurrentMenu);
        Assert.Equal(("RESET SEASON", "PLEASE CONFIRM THAT YOU WANT TO RESET THIS SEASON!"), (dialog.labelHeader!.Text, dialog.labelTitle!.Text));
        Assert.Equal(("CANCEL", "RESET"), (dialog.labelButtonLeft!.Text, dialog.labelButtonRight!.Text));
        Assert.Equal("ButtonRight", rig.Focused);
        // The focus rests on the right button, so Enter would confirm the reset; cancel is
        // therefore clicked directly.
        GameEngineFocusable.InvokeButtonClick(dialog.panelButtonLeft!.Get<UiButton>());
        rig.WaitOpen(menu);
        // Still 3 after cancelling: opening the dialog alone has reset nothing.
        Assert.Equal(3, Sm.loadSeasonValue(season, SeasonManager.StorageKey.SeasonRound));
        Assert.Equal(MenuGameModeSeason.ContinueLabel, Label(menu));

        menu.OnResetSeason();
        rig.Host.Step(30);
        dialog = Assert.IsAssignableFrom<Dialog>(rig.Manager.CurrentMenu);
        GameEngineFocusable.InvokeButtonClick(dialog.panelButtonRight!.Get<UiButton>());
        rig.WaitOpen(menu);
        rig.Host.Step(30);
        Assert.Equal(MenuGameModeSeason.StartLabel, Label(menu));
        Assert.True(menu.panelTeamSelect!.ActiveSelf);
        Assert.False(Pp.IsSeasonRunning(season));
        // Back to the first round, which counts from 1, while the team's games count from 0.
        Assert.Equal(1, Sm.loadSeasonValue(season, SeasonManager.StorageKey.SeasonRound));
        Assert.Equal(0, Sm.loadSeasonTeamValue(season, team, SeasonManager.StorageKey.SeasonGames));
        // what was chosen elsewhere is still there
        Assert.Equal(7, store.getInt("QuickGame_LeftTeam", -1));
        // The stored team outlives the reset, and the team list comes back on it, as the last
        // check shows.
        Assert.Equal(team.no, Pp.GetSeasonTeam(season, Pp.selectedGameModeDefinition));
        Sm.getTrophiesCount(season, out _, out _, out int bronze);
        Assert.Equal(1, bronze);
        Assert.Equal("TeamNodes", rig.Focused);
        Assert.Same(team, menu.selectedTeam);
    }

    [Fact]
    public void A_running_season_whose_stored_team_is_not_in_it_shows_as_not_started_and_starts_afresh()
    {
        using var rig = MenuRig.Start(prepare: () =>
        {
            // Builds a store that contradicts itself before the menu opens: the season is marked
            // as running in round 5, but its team does not belong to it.
            var pp = PlayerProfile.Instance;
            var mode = pp.gameModeDefinitions.Single(m => m.name == "GameModeLeagues");
            var kvl = pp.seasonDefinitions.Single(s => s.name == "SeasonKVL");
            pp.SetSeasonRunning(kvl, true);
            pp.SetSeasonTeam(kvl, mode, pp.GetTeamByUniqueId(40)); // a nation, not a club of the vale
            SeasonManager.Instance.saveSeasonValue(kvl, SeasonManager.StorageKey.SeasonRound, 5);
        });
        var menu = Open(rig, "ButtonLeagues");
        Assert.Equal("SeasonKVL", menu.selectedSeason!.name);
        Assert.Equal(StartLabelState(menu), (MenuGameModeSeason.StartLabel, true, false, true));
        Assert.Equal(("TEAM", "SELECT"), (menu.labelTeamOrStatsBig!.Text, menu.labelTeamOrStatsSmall!.Text));
        rig.Press("ButtonNext");
        rig.Host.Step(30);
        // Round 1 and not 5: starting afresh also drops the stored round.
        Assert.Equal("Round 1 / 14", menu.labelSeasonInfoStat!.Text);
        Assert.Equal(("ACTIVE SEASON", ""), (menu.labelTeamOrStatsBig.Text, menu.labelTeamOrStatsSmall.Text));
    }

    /// <summary>
    /// Clicks the middle of a node by real pointer input. The pointer arrives first with the button
    /// up, then press and release each get a step of their own so that both are noticed. The last
    /// 40 steps let a list or menu come to rest.
    /// </summary>
    private static void Click(MenuRig rig, Node node)
    {
        var at = UiRect.Of(node).ScreenRect.Center;
        rig.Host.Mouse(at);
        rig.Host.Step();
        rig.Host.Mouse(at, true);
        rig.Host.Step();
        rig.Host.Mouse(at);
        rig.Host.Step(40);
    }

    /// <summary>
    /// Searches only the active nodes below the given root, so a node of the same name in another
    /// menu is not picked up. First throws when there is none.
    /// </summary>
    private static Node Under(Node root, string name) =>
        root.GetAllInChildren<UiRect>(includeInactive: false).Select(r => r.Node).First(n => n.Name == name);

    [Fact]
    public void With_the_mouse_only_a_player_picks_a_season_and_team_starts_it_and_resets_it_from_its_options_page()
    {
        using var rig = MenuRig.Start();
        Click(rig, World.Find("ButtonPlay")!);
        rig.WaitOpen(rig.Parts.GameMode);
        Click(rig, World.Find("ButtonLeagues")!);
        var menu = rig.Parts.Season;
        rig.WaitOpen(menu);
        rig.Host.Step(40);
        var root = menu.Node;
        Click(rig, Under(root, "SeasonNext"));
        Assert.Equal("SeasonShort", menu.selectedSeason!.name);
        Click(rig, Under(root, "TeamNext"));
        // The list starts on the first team, so one click on the arrow leads to index 1.
        Assert.Same(menu.selectedSeason.teams[1], menu.selectedTeam);
        Click(rig, menu.buttonNext!.Node);
        Assert.True(Pp.IsSeasonRunning(menu.selectedSeason));
        Assert.Same(menu.pabelSeasonStat, menu.selectedSeasonInfoPanel);
        // next match, table, options: no bracket in this league
        Click(rig, Under(root, "InfoNext"));
        // Two clicks lead from the next match over the table to the options; a season with a
        // bracket would have one more page in between.
        Click(rig, Under(root, "InfoNext"));
        Assert.Same(menu.panelSeasonOptions, menu.selectedSeasonInfoPanel);
        Click(rig, menu.panelSeasonResetButton!.Node);
        var dialog = Assert.IsAssignableFrom<Dialog>(rig.Manager.CurrentMenu);
        // The right button is the one that confirms the reset.
        Click(rig, dialog.panelButtonRight!);
        rig.WaitOpen(menu);
        Assert.False(Pp.IsSeasonRunning(menu.selectedSeason));
        Assert.Equal(MenuGameModeSeason.StartLabel, Label(menu));
        Click(rig, Under(root, "ButtonBack"));
        rig.WaitOpen(rig.Parts.GameMode);
    }

    [Fact]
    public void With_a_pad_only_a_player_reaches_the_season_picks_a_team_starts_it_pages_on_and_goes_back()
    {
        using var rig = MenuRig.Start();
        // The pad is connected and given one step before its first button is used.
        rig.Host.Pad(0).Connect();
        rig.Host.Step();
        // Taps a button and then lets the given number of steps pass; moves within a list take 40
        // so that its glide has ended before the selection is read.
        void Tap(PadButton b, int steps = 1) { MenuFixture.Tap(rig.Host, b); rig.Host.Step(steps); }
        Tap(PadButton.South);
        rig.WaitOpen(rig.Parts.GameMode);
        Tap(PadButton.DpadDown);
        Tap(PadButton.DpadLeft);
        Assert.Equal("ButtonLeagues", rig.Focused);
        Tap(PadButton.South);
        var menu = rig.Parts.Season;
        rig.WaitOpen(menu);
        rig.Host.Step(40);
        // The focus order from top to bottom is seasons, teams, next button, and the menu opens on
        // the button, so two steps up reach the seasons.
        Tap(PadButton.DpadUp);
        Assert.Equal("TeamNodes", rig.Focused);
        Tap(PadButton.DpadUp);
        Assert.Equal("SeasonNodes", rig.Focused);
        // With the focus on a list, left and right page through it instead of moving the focus
        // away.
        Tap(PadButton.DpadRight, 40);
        Assert.Equal("SeasonShort", menu.selectedSeason!.name);
        Tap(PadButton.DpadDown);
        Tap(PadButton.DpadRight, 40);
        Assert.Same(menu.selectedSeason.teams[1], menu.selectedTeam);
        Tap(PadButton.DpadDown);
        Assert.Equal("ButtonNext", rig.Focused);
        Tap(PadButton.South, 30);
        Assert.Equal("SeasonInfo", rig.Focused);
        Tap(PadButton.DpadRight, 40);
        Assert.Same(menu.pabelRoundTable, menu.selectedSeasonInfoPanel);
        // East goes back one menu, while South confirms.
        Tap(PadButton.East);
        rig.WaitOpen(rig.Parts.GameMode);
    }

    [Fact]
    public void Team_names_sort_by_letter_then_accent_then_case_whatever_the_globalization()
    {
        // "Eclair" before "éclair" shows that the accent outweighs the case, and "Oak" before
        // "Ölberg" that the letter outweighs the accent. Plain ordinal order would put capitals
        // before small letters and accented ones after z.
        string[] names = ["Zulu", "éclair", "apple", "Éclair", "eclair", "Apple", "Ölberg", "Oak", "zeta", "Eclair"];
        var sorted = names.OrderBy(n => n, TeamNameOrder.Instance).ToArray();
        Assert.Equal(["apple", "Apple", "eclair", "Eclair", "éclair", "Éclair", "Oak", "Ölberg", "zeta", "Zulu"], sorted);
    }

    [Fact]
    public void With_keys_only_a_player_starts_a_league_plays_its_first_match_and_sees_round_one_counted()
    {
        using var rig = MenuRig.Start();
        var pp = Pp;
        rig.Tap(Key.Enter);
        rig.WaitOpen(rig.Parts.GameMode);
        rig.Tap(Key.Down);
        rig.FocusByKeys("ButtonLeagues", Key.Left);
        rig.Tap(Key.Enter);
        var menu = rig.Parts.Season;
        rig.WaitOpen(menu);
        rig.Host.Step(40);
        Assert.Equal("ButtonNext", rig.Focused);
        Assert.Equal(MenuGameModeSeason.StartLabel, Label(menu));
        // up to the teams, one to the right, back down and start
        rig.Tap(Key.Up);
        Assert.Equal("TeamNodes", rig.Focused);
        rig.Tap(Key.Right);
        rig.Host.Step(30);
        var mine = menu.selectedTeam!;
        Assert.Same(menu.selectedSeason!.teams[1], mine);
        rig.Tap(Key.Down);
        Assert.Equal("ButtonNext", rig.Focused);
        rig.Tap(Key.Enter);
        rig.Host.Step(30);
        Assert.Equal("SeasonInfo", rig.Focused);
        Assert.Equal(MenuGameModeSeason.ContinueLabel, Label(menu));
        var season = menu.selectedSeason;
        // Noted before the match, since the menu picks another opponent for the next round once
        // this one is counted.
        var opponent = pp.selectedTeam2!;
        rig.Tap(Key.Down);
        Assert.Equal("ButtonNext", rig.Focused);
        rig.Tap(Key.Enter);

        var settings = rig.Parts.Settings;
        rig.WaitOpen(settings);
        rig.PlayFourMinutesAtMedium();

        rig.WaitForMatch();
        var game = World.FindFirst<Game>()!;
        Assert.Same(mine, pp.selectedTeam1);
        Assert.Same(opponent, pp.selectedTeam2);
        Assert.Same(season, pp.selectedGameModeDefinition!.seasonDefinition);
        rig.WaitForStatistics(game);
        // Index 1 is the player's team and 2 the opponent. Both are read while the match is still
        // there, before Enter leaves it.
        int scored = game.stat_score[1], against = game.stat_score[2];
        rig.Tap(Key.Enter);
        rig.WaitFor(600, () => Scenes.Active.Name == MenuScene.Name && rig.IsOpen(rig.Parts.Season), "not back on the season");
        // The menu scene has been entered again, so the menu is fetched anew rather than used
        // through the earlier reference.
        menu = rig.Parts.Season;
        rig.Host.Step(40);

        Assert.Same(season, menu.selectedSeason);
        Assert.Equal("Round 2 / 14", menu.labelSeasonInfoStat!.Text);
        Assert.Same(menu.pabelRoundTable, menu.selectedSeasonInfoPanel);
        var table = Table(menu);
        // One game for each team: the other matches of the round were counted together with the
        // one played.
        Assert.All(table, r => Assert.Equal("1", r[1]));
        var row = RowOf(menu, mine);
        // The match is really played, so its outcome is not fixed; the expected row is derived
        // from the score instead.
        bool won = scored > against;
        Assert.Equal((won ? "1" : "0", won ? "0" : "1", won ? "100" : "0"), (row.labelWin!.Text, row.labelLoss!.Text, row.labelWinPercent!.Text));
        // The opponent's row must mirror the result, with a loss exactly when the player's team
        // won.
        Assert.Equal(won ? "1" : "0", RowOf(menu, opponent).labelLoss!.Text);
        Assert.True(row.panelHighlight!.Enabled);
    }
}
