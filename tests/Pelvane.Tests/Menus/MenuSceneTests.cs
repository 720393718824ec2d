using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

public class MenuSceneTests
{
    private static GameModeDefinition Mode(string asset) => PlayerProfile.Instance.gameModeDefinitions.First(m => m.name == asset);

    [Theory]
    [InlineData("ButtonTutorial", "GameModeTutorial")]
    [InlineData("ButtonGraveyard", "GameModeGraveyard")]
    [InlineData("ButtonSkillGame", "GameModeSkill")]
    public void A_direct_start_writes_its_set_up_and_comes_back_to_the_game_modes(string button, string mode)
    {
        using var rig = MenuRig.Start();
        var pp = PlayerProfile.Instance;
        pp.time = 3;
        pp.homeMatch = false;
        rig.Press("ButtonPlay");
        rig.WaitOpen(rig.Parts.GameMode);
        rig.Press(button);
        rig.WaitForMatch();

        Assert.Equal(mode, pp.selectedGameModeDefinition!.name);
        Assert.False(pp.demo);
        Assert.Equal(1, pp.players);
        Assert.Equal(new[] { Game.Team.Team1, Game.Team.NotSet, Game.Team.NotSet, Game.Team.NotSet }, pp.playersTeam);
        Assert.Equal("MenuGameMode", pp.returnToMenuAfterGame);
        switch (mode)
        {
            case "GameModeTutorial":
                Assert.Equal((0, 0, 0, true), (pp.level, pp.teamColors[0], pp.teamColors[1], pp.homeMatch));
                Assert.Equal(0, pp.time);
                Assert.Equal((GameContent.TutorialTeam1No, GameContent.TutorialTeam2No), (pp.selectedTeam1!.no, pp.selectedTeam2!.no));
                break;
            case "GameModeGraveyard":
                // the night court always plays at level 1 once the match has read the set-up
                Assert.Equal((1, true), (pp.time, pp.homeMatch));
                Assert.Equal((GameContent.GraveyardTeam1No, GameContent.GraveyardTeam2No), (pp.selectedTeam1!.no, pp.selectedTeam2!.no));
                break;
            default:
                Assert.Equal((2, 0, 1), (pp.level, pp.teamColors[0], pp.teamColors[1]));
                Assert.Equal((pp.teamDefinitions[2], pp.teamDefinitions[0]), (pp.selectedTeam1, pp.selectedTeam2));
                Assert.Equal((3, false), (pp.time, pp.homeMatch)); // left as they were
                break;
        }

        // back from the match: the menu scene opens on the menu the match was started from
        Scenes.LoadNow(MenuScene.Name);
        rig.WaitOpen(rig.Parts.GameMode);
        Assert.False(rig.Parts.Main.Node.ActiveSelf);
        Assert.True(rig.Parts.Background.background!.Node.ActiveSelf);
        rig.Tap(Key.Escape);
        rig.WaitOpen(rig.Parts.Main);
    }

    [Fact]
    public void After_a_demo_the_main_menu_stays_and_a_demo_never_draws_the_last_team()
    {
        using var rig = MenuRig.Start();
        var pp = PlayerProfile.Instance;
        for (int i = 0; i < 40; i++)
        {
            pp.returnToMenuAfterGame = "MenuGameModeQuickGame";
            rig.Parts.Main.LoadDemo();
            Assert.NotEqual(pp.teamDefinitions[^1], pp.selectedTeam1);
            Assert.NotEqual(pp.teamDefinitions[^1], pp.selectedTeam2);
        }
        Assert.True(pp.demo);
        Assert.Equal((0, 2), (pp.players, pp.level));
        Assert.All(pp.playersTeam, t => Assert.Equal(Game.Team.NotSet, t));
        Assert.Equal("", pp.returnToMenuAfterGame);
        rig.WaitForMatch();

        Scenes.LoadNow(MenuScene.Name);
        rig.Host.Step(60);
        Assert.True(rig.IsOpen(rig.Parts.Main));
    }

    [Fact]
    public void A_demo_with_a_single_team_plays_it_against_itself()
    {
        using var rig = MenuRig.Start();
        var pp = PlayerProfile.Instance;
        var only = pp.teamDefinitions[5];
        var all = pp.teamDefinitions;
        pp.teamDefinitions = [only];
        try
        {
            rig.Parts.Main.LoadDemo();
            Assert.Same(only, pp.selectedTeam1);
            Assert.Same(only, pp.selectedTeam2);
        }
        finally { pp.teamDefinitions = all; }
    }

    [Fact]
    public void The_quit_question_starts_on_abort_and_escape_on_the_main_menu_asks_it()
    {
        using var rig = MenuRig.Start();
        rig.Tap(Key.Escape);
        rig.WaitFor(60, () => rig.Manager.CurrentMenu is Dialog d && d.CanvasGroup!.Interactable);
        var dialog = (Dialog)rig.Manager.CurrentMenu!;
        Assert.Equal("ButtonRight", rig.Focused);
        Assert.Equal("ABORT", dialog.labelButtonRight!.Text);
        Assert.Equal("QUIT", dialog.labelButtonLeft!.Text);
        Assert.Equal("", dialog.labelHeader!.Text);
        Assert.Equal("EXIT PELVANE?", dialog.labelTitle!.Text);

        // escape answers as the safe button and the game goes on
        rig.Tap(Key.Escape);
        rig.WaitOpen(rig.Parts.Main);
        Assert.False(App.QuitRequested);
    }

    [Fact]
    public void Back_from_a_menu_with_no_current_menu_does_nothing()
    {
        using var rig = MenuRig.Start();
        rig.Manager.ShowMenu(null);
        rig.Manager.BackMenu();
        rig.Host.Step();
        Assert.Null(rig.Manager.CurrentMenu);
    }

    [Fact]
    public void Coming_soon_modes_lead_to_a_panel_and_back()
    {
        using var rig = MenuRig.Start();
        rig.Press("ButtonPlay");
        rig.WaitOpen(rig.Parts.GameMode);
        foreach (var (button, title) in new[] { ("ButtonLeagues", "Leagues"), ("ButtonParty", "Party mode"), ("ButtonTeamEditor", "Team editor"), ("ButtonRewards", "Rewards") })
        {
            rig.Press(button);
            var soon = rig.Parts.ComingSoon[title];
            rig.WaitOpen(soon);
            rig.Tap(Key.Escape);
            rig.WaitOpen(rig.Parts.GameMode);
        }
        Assert.Equal("GameModeTeamEditor", PlayerProfile.Instance.selectedGameModeDefinition!.name);
    }
}

public class QuickGameMenuTests
{
    private static GameEnginePropertyList Store => GameEngineStorage.Instance.plist;

    private static MenuRig OpenQuickGame(Action? prepare = null, string mode = "GameModeQuickGame")
    {
        var rig = MenuRig.Start(prepare: prepare);
        var pp = PlayerProfile.Instance;
        pp.selectedGameModeDefinition = pp.gameModeDefinitions.First(m => m.name == mode);
        rig.Manager.ShowMenu(rig.Parts.QuickGame);
        rig.WaitOpen(rig.Parts.QuickGame);
        rig.Host.Step(40); // the lists glide onto their pages
        return rig;
    }

    private static List<SeasonDefinition?> Badges(Node container) =>
        container.Children.Where(c => c.ActiveSelf).Select(c => c.Get<PanelSeasonSmallPreviewNode>()!.seasonDefinition).ToList();

    [Fact]
    public void The_first_visit_shows_the_vale_league_first_with_the_left_on_the_first_team_and_the_right_on_the_second()
    {
        using var rig = OpenQuickGame();
        var q = rig.Parts.QuickGame;
        var badges = Badges(q.panelSeasonNodesLeft!);
        Assert.Equal("SeasonKVL", badges[0]!.name);
        var eligible = PlayerProfile.Instance.seasonDefinitions.Where(s => s.isQuickGameEligible).ToList();
        Assert.Equal(eligible.Count, badges.Count);
        Assert.Equal(eligible.Skip(1).OrderBy(s => s.sortNo).Select(s => s.name), badges.Skip(1).Select(s => s!.name));

        var kvl = badges[0]!;
        var names = kvl.teams.Select(t => t.nameTeam).OrderBy(n => n, StringComparer.CurrentCulture).ToList();
        Assert.Equal(names[0], q.leftTeamSelected!.nameTeam);
        Assert.Equal(names[1], q.rightTeamSelected!.nameTeam);
        Assert.True(q.buttonNext!.Interactable);
        Assert.Equal("ButtonNext", rig.Focused);
    }

    [Fact]
    public void Back_stores_the_choice_by_team_number_and_the_next_visit_restores_it()
    {
        using var rig = OpenQuickGame();
        var q = rig.Parts.QuickGame;
        // move the right side on two teams with the keyboard: up from Next to a team list, then right
        q.scrollViewTeamsRight!.ScrollTo(3, false);
        rig.Host.Step(40);
        var chosen = q.rightTeamSelected!;
        rig.Tap(Key.Escape);
        rig.WaitOpen(rig.Parts.GameMode);
        Assert.Equal(chosen.no, Store.getInt("QuickGame_RightTeam", -1));
        Assert.Equal("Kestrel Vale League", Store.getString("QuickGame_RightSeason", null));

        // a renamed team with another's name must not be restored in its place
        var twin = q.scrollViewTeamsRight.GetActiveChild(0)!.Get<PanelTeamNode>()!.teamDefinition!;
        twin.nameTeam = chosen.nameTeam;
        try
        {
            rig.Manager.ShowMenu(q);
            rig.WaitOpen(q);
            rig.Host.Step(40);
            Assert.Same(chosen, q.rightTeamSelected);
        }
        finally { twin.nameTeam = twin.nameTeam_; }
    }

    [Fact]
    public void Party_mode_keeps_its_own_choices_and_titles_the_menu()
    {
        using var rig = OpenQuickGame(() =>
        {
            Store.setInt("QuickGame_LeftTeam", 3);
            Store.setString("QuickGame_LeftSeason", "Kestrel Vale League");
        }, mode: "GameModeParty");
        var q = rig.Parts.QuickGame;
        Assert.Equal("PARTY MODE", q.labelQuickGame!.Text);
        rig.Tap(Key.Escape);
        rig.WaitOpen(rig.Parts.GameMode);
        Assert.Equal(3, Store.getInt("QuickGame_LeftTeam", -1));
        Assert.Equal(q.leftTeamSelected!.no, Store.getInt("PartyMode_LeftTeam", -1));
    }

    [Fact]
    public void Broken_stored_choices_fall_back_and_an_empty_league_disables_next()
    {
        using var rig = OpenQuickGame(() =>
        {
            Store.setInt("QuickGame_LeftTeam", 9999);
            Store.setString("QuickGame_LeftSeason", "No Such League");
        });
        var q = rig.Parts.QuickGame;
        Assert.Equal("SeasonKVL", q.leftSeasonSelected!.name);
        Assert.NotNull(q.leftTeamSelected);

        // a league whose teams are gone leaves that side empty and Next disabled
        var kvl = q.leftSeasonSelected;
        var teams = kvl.teams;
        kvl.teams = [];
        try
        {
            rig.Manager.ShowMenu(rig.Parts.GameMode);
            rig.WaitOpen(rig.Parts.GameMode);
            rig.Manager.ShowMenu(q);
            rig.WaitOpen(q);
            rig.Host.Step(40);
            Assert.Null(q.leftTeamSelected);
            Assert.False(q.buttonNext!.Interactable);
            Assert.True(q.teamSelectBackgroundLeft!.ActiveSelf);
        }
        finally { kvl.teams = teams; }
    }

    [Fact]
    public void The_shoulder_buttons_step_the_league_of_the_focused_list_and_stop_at_the_ends()
    {
        using var rig = OpenQuickGame();
        var q = rig.Parts.QuickGame;
        GameEngineInput.SelectObject(q.scrollViewTeamsLeft!.Node);
        rig.Host.Step(2);
        q.SelectSeasonLeft(-1);
        rig.Host.Step(2);
        Assert.Equal("SeasonKVL", q.leftSeasonSelected!.name);
        var pad = rig.Host.Pad(0).Connect();
        rig.Host.Step(2);
        MenuFixture.Tap(rig.Host, PadButton.RightShoulder);
        rig.Host.Step(30);
        Assert.Equal(Badges(q.panelSeasonNodesLeft!)[1], q.leftSeasonSelected);
        Assert.Contains(q.leftTeamSelected!, q.leftSeasonSelected!.teams);
        for (int i = 0; i < 12; i++) q.SelectSeasonLeft(1);
        rig.Host.Step(2);
        Assert.Equal(Badges(q.panelSeasonNodesLeft!)[^1], q.leftSeasonSelected);
    }

    [Fact]
    public void Left_and_right_on_a_focused_team_list_change_the_team()
    {
        using var rig = OpenQuickGame();
        var q = rig.Parts.QuickGame;
        rig.Tap(Key.Up); // from Next to a team list
        Assert.True(rig.Focused is "TeamNodesLeft" or "TeamNodesRight", rig.Focused);
        var list = rig.Focused == "TeamNodesLeft" ? q.scrollViewTeamsLeft! : q.scrollViewTeamsRight!;
        int before = list.selectedPage;
        rig.Tap(Key.Right);
        rig.Host.Step(30);
        Assert.Equal(before + 1, list.selectedPage);
        rig.Tap(Key.Up);
        Assert.StartsWith("PanelSeasonSmallPreviewNode", rig.Focused);
    }
}
