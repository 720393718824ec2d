using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

public class StartFlowTests
{
    [Fact]
    public void The_loading_scene_leads_to_the_main_menu_and_its_quick_game_opens_a_match()
    {
        GameScenes.Register();
        LoadingScene.Register();
        using var host = HeadlessHost.Start(LoadingScene.Name);
        Players.Init(DefaultActions.Desktop());
        Assert.True(host.RunUntil(() => World.Find("ButtonPlay") != null && UiEvents.Selected == World.Find("ButtonPlay"), 600));

        host.Key(Key.Enter, true);
        host.Step();
        host.Key(Key.Enter, false);
        Assert.True(host.RunUntil(() => World.FindFirst<Game>() != null, 600));
        Assert.Equal("Game", Scenes.Active.Name);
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
