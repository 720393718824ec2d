/*
 * Checks the way from the loading scene to the menu scene and from a menu into a match scene, on a
 * headless host that the tests step frame by frame. A test starts its own host first, registers
 * the loading scene, and only then loads a scene by name. Progress is read from the live
 * components: the bar's width, the label and the active scene.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

public class LoadingSceneTests
{
    [Fact]
    public void TheLoadingMenuOpensThenLoadsTheMenuSceneWithItsBarFillingUp()
    {
        using var host = HeadlessHost.Start();
        LoadingScene.Register();
        // Set before the loading scene starts, because the samples below need a load that lasts
        // several frames; a load finished in one frame would leave no growth to compare.
        Scenes.AsyncFrames = 10;
        Scenes.LoadNow(LoadingScene.Name);
        var loading = World.FindFirst<GameEngineMenuLoading>(includeInactive: true)!;
        var bar = UiRect.Of(loading.imageProgressBar!.Node);
        Assert.Equal(LoadingScene.BarWidth, loading.maxProgressWidth);
        // Both values hold before the first frame is stepped: the full width is kept in
        // maxProgressWidth while the bar itself is already at zero.
        Assert.Equal(0f, bar.Size.X);

        var widths = new List<float>();
        bool reached = host.RunUntil(() =>
        {
            // Samples only while the loading scene is active, so the last entry is the width seen
            // just before the switch.
            if (Scenes.Active.Name == LoadingScene.Name) widths.Add(bar.Size.X);
            return Scenes.Active.Name == LoadingScene.MenuSceneName;
        }, 120);
        Assert.True(reached);
        Assert.Equal("Loading...", loading.labelProgress!.Text);
        // Half the width is enough here, since the scene can switch before a full bar is ever
        // sampled; the test below covers the full bar.
        Assert.True(widths[^1] > 0.5f * LoadingScene.BarWidth, "the bar should have grown: " + widths[^1]);
        for (int i = 1; i < widths.Count; i++) Assert.True(widths[i] >= widths[i - 1]);

        // the menu scene's manager opens its main menu
        host.Step(30);
        var manager = (MenuManagerMainScene)GameEngineMenuManager.globalMenuManager()!;
        Assert.NotNull(manager.CurrentMenu);
        Assert.True(manager.CurrentMenu!.CanvasGroup!.Interactable);
    }

    [Fact]
    public void TheBarIsFullAtOneHundred()
    {
        using var host = HeadlessHost.Start();
        LoadingScene.Register();
        Scenes.LoadNow(LoadingScene.Name);
        var loading = World.FindFirst<GameEngineMenuLoading>(includeInactive: true)!;
        // Progress counts to 100, not to 1. It is set before the node is activated, and one frame
        // is enough for the width to follow.
        loading.progress = 100f;
        loading.Node.SetActive(true);
        host.Step();
        Assert.Equal(LoadingScene.BarWidth, UiRect.Of(loading.imageProgressBar!.Node).Size.X, 3);
    }

    [Fact]
    public void StartGameLoadsTheMatchSceneOrStaysWhenItDoesNotExist()
    {
        using var host = HeadlessHost.Start();
        LoadingScene.Register();
        Scenes.LoadNow(MenuStyleDemo.Name);
        host.Step(30);
        var manager = (MenuManagerMainScene)GameEngineMenuManager.globalMenuManager()!;
        var caller = manager.CurrentMenu!;
        // The scene's opening menu becomes the caller, the menu StartGame hides when the load goes
        // ahead and leaves active when the scene is unknown.
        Assert.IsType<MenuDemoMenu>(caller);

        // scene names outlive a test, so the missing case is only seen before any test registers it
        if (!Scenes.Exists(MenuManagerMainScene.GameSceneName))
        {
            manager.StartGame(caller);
            Assert.True(host.HasLog("MenuManagerMainScene: the scene 'Game' does not exist yet", LogLevel.Warning));
            Assert.True(caller.Node.ActiveSelf);
        }

        bool built = false;
        // The builder runs when the scene is built, so the flag tells a real load apart from a
        // mere request.
        Scenes.Register("TestMatch", _ => built = true);
        manager.StartGame(caller, "TestMatch");
        Assert.False(caller.Node.ActiveSelf); // gone at once, no close animation
        Assert.True(host.RunUntil(() => built, 30));
        Assert.Equal("TestMatch", Scenes.Active.Name);
    }
}
