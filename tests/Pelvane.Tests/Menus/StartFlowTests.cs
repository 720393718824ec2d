using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

public class StartFlowTests
{
    [Fact]
    public void With_keys_only_a_player_goes_from_the_loading_screen_through_a_whole_quick_game_and_back_to_the_team_choice()
    {
        using var rig = MenuRig.Start(fromLoading: true);
        var pp = PlayerProfile.Instance;
        Assert.Equal("ButtonPlay", rig.Focused);
        rig.Tap(Key.Enter);
        rig.WaitOpen(rig.Parts.GameMode);
        Assert.Equal("ButtonQuickGame", rig.Focused);
        rig.Tap(Key.Enter);

        var q = rig.Parts.QuickGame;
        rig.WaitOpen(q);
        rig.Host.Step(30);
        Assert.Equal("ButtonNext", rig.Focused);
        rig.Tap(Key.Up);
        Assert.Equal("TeamNodesLeft", rig.Focused);
        rig.Tap(Key.Right, 2);
        rig.Host.Step(30);
        var mine = q.leftTeamSelected!;
        var theirs = q.rightTeamSelected!;
        Assert.NotSame(mine, theirs);
        rig.Tap(Key.Down);
        Assert.Equal("ButtonNext", rig.Focused);
        rig.Tap(Key.Enter);

        var settings = rig.Parts.Settings;
        rig.WaitOpen(settings);
        Assert.Equal("ButtonNext", rig.Focused);
        rig.Tap(Key.Up);
        rig.FocusByKeys("ButtonTime4min", Key.Left);
        rig.Tap(Key.Enter);
        rig.Tap(Key.Up);
        rig.FocusByKeys("ButtonLevelMedium", rig.Focused == "ButtonLevelEasy" ? Key.Right : Key.Left);
        rig.Tap(Key.Enter);
        Assert.Equal((1, 0), (pp.level, pp.time));
        rig.FocusByKeys("ButtonNext", Key.Down);
        rig.Tap(Key.Enter);

        rig.WaitForMatch();
        var game = World.FindFirst<Game>()!;
        Assert.Same(mine, pp.selectedTeam1);
        Assert.Same(theirs, pp.selectedTeam2);
        Assert.Equal((1, Game.Team.Team1), (pp.players, pp.playersTeam[0]));

        // (the easy level stops for hints) nobody touches the keys: the match plays itself to the final whistle and its statistics
        Assert.True(rig.Host.RunUntil(() => game.endMatch >= 3 && World.Find("ButtonBack") is { } b && UiEvents.Selected == b, 60 * 60 * 12),
            "the match did not reach its statistics: endMatch " + game.endMatch + " period " + game.period + " time " + game.time + " focus " + rig.Focused
            + " menu " + GameEngineMenuManager.globalMenuManager()?.CurrentMenu?.Name + " intro " + game.intro);
        rig.Tap(Key.Enter);
        rig.WaitFor(600, () => Scenes.Active.Name == MenuScene.Name && rig.IsOpen(rig.Parts.QuickGame), "not back on the team choice");
        rig.Host.Step(30);
        Assert.Same(mine, rig.Parts.QuickGame.leftTeamSelected);
        Assert.Same(theirs, rig.Parts.QuickGame.rightTeamSelected);
        // and back from there is the main menu
        rig.Tap(Key.Escape);
        rig.WaitOpen(rig.Parts.GameMode);
    }

    [Fact]
    public void The_main_menus_back_key_asks_before_quitting_under_no_header()
    {
        GameScenes.Register();
        LoadingScene.Register();
        using var host = HeadlessHost.Start(LoadingScene.Name);
        Players.Init(DefaultActions.Desktop());
        Assert.True(host.RunUntil(() => World.Find("ButtonPlay") != null && UiEvents.Selected == World.Find("ButtonPlay"), 600));
        host.Key(Key.Escape, true);
        host.Step();
        host.Key(Key.Escape, false);
        host.Step(30);
        var dialog = World.FindFirst<Dialog>()!;
        Assert.Equal("", dialog.labelHeader!.Text);
        Assert.Equal("EXIT PELVANE?", dialog.labelTitle!.Text);
        Assert.False(host.Backend.QuitCalled);
    }
}
