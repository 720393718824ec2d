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
