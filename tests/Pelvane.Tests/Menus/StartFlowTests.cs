/*
 * Drives the menus with key presses alone on a headless host and checks what the player would see
 * and what the profile records. One test walks from the loading screen through the mode, team and
 * settings menus into a match and back, using a MenuRig that taps keys and waits for menus to
 * open. The other works on the host directly and stops at the quit question.
 */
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
        // Both picks are captured here, before the match, because the later checks compare them by
        // reference with the profile and with the menu shown on return.
        var mine = q.leftTeamSelected!;
        var theirs = q.rightTeamSelected!;
        Assert.NotSame(mine, theirs);
        rig.Tap(Key.Down);
        Assert.Equal("ButtonNext", rig.Focused);
        rig.Tap(Key.Enter);

        var settings = rig.Parts.Settings;
        rig.WaitOpen(settings);
        Assert.Equal("ButtonNext", rig.Focused);
        rig.PlayFourMinutesAtMedium();

        rig.WaitForMatch();
        var game = World.FindFirst<Game>()!;
        Assert.Same(mine, pp.selectedTeam1);
        Assert.Same(theirs, pp.selectedTeam2);
        Assert.Equal((1, Game.Team.Team1), (pp.players, pp.playersTeam[0]));

        rig.WaitForStatistics(game);
        rig.Tap(Key.Enter);
        rig.WaitFor(600, () => Scenes.Active.Name == MenuScene.Name && rig.IsOpen(rig.Parts.QuickGame), "not back on the team choice");
        rig.Host.Step(30);
        // The menu is read again from rig.Parts, not through q, which was taken before the match.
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
        // The null test matters: while the button does not exist and nothing is selected, both
        // sides of the comparison would be null and the wait would end at once.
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
