/*
 * Checks the engine's life from start-up to shutdown on a HeadlessHost: the services it creates,
 * its watch on the screen, its location property and the quitting flags. Tests that need the
 * services or the watch call GameEngine.Initialize first and then drive time with host.Step.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Framework;

public class GameEngineTests
{
    [Fact]
    public void StartUpSetsTheAppUpAndBringsServicesUpInOrder()
    {
        using var host = HeadlessHost.Start();
        // Set to a different value first, so that the 60 read later must have been written by
        // Initialize.
        Time.TargetFrameRate = 30;

        GameEngine.Initialize();

        Assert.Equal(60, Time.TargetFrameRate);
        Assert.True(App.NeverSleep);
        Assert.True(host.HasLog("GameEngine: Active build configuration: Desktop", LogLevel.Info));
        Assert.True(host.HasLog("GameEngine: Initializing 'Pelvane'...", LogLevel.Info));

        var kept = new List<string>();
        foreach (var root in World.AllRoots()) if (root.KeepAcrossScenes) kept.Add(root.Name);
        // Compared as an ordered list, so adding, removing or reordering a service in start-up
        // means updating it. GameEngine itself comes last, after the services.
        Assert.Equal(new[]
        {
            "GameEngineDebug", "GameEngineAppConfig", "GameEngineStorage", "GameEngineQuality",
            "GameEngineAds", "GameEngineGameCenter", "GameEngineNewsFeed", "GameEngineInput", "GameEngine",
        }, kept);
        // The settings template is cloned just to read the configuration, and the copy must not
        // stay in the world.
        Assert.Null(World.FindIncludingInactive(GameEngineBuildSettings.TemplateName + "(Clone)"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // paused match: the watch runs on real time
    public void AScreenRotationIsReportedOnceWithinATenth(float timeScale)
    {
        using var host = HeadlessHost.Start();
        GameEngine.Initialize();
        int changes = 0;
        GameEngine.screenPropertiesChanged += () => changes++;
        Time.Scale = timeScale;
        host.Step(30);
        Assert.Equal(0, changes);

        // Height now exceeds width, so size and orientation change together, yet only one event
        // may be raised.
        host.Backend.Screen = new Vector2Int(640, 1136);
        host.Step(7); // 0.1 s and one frame
        Assert.Equal(1, changes);
        Assert.Equal(ScreenOrientation.Portrait, GameEngine.Instance.prevScreenOrientation);

        // Sixty more frames without a change show that the new size was remembered and is not
        // reported again.
        host.Step(60);
        Assert.Equal(1, changes);

        host.Backend.Screen = new Vector2Int(700, 1136); // size only
        host.Step(7);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void LocationIsStoredAndAnnounced()
    {
        using var host = HeadlessHost.Start();
        var heard = new List<string>();
        Action<string> listener = heard.Add;
        GameEngine.locationChangedEvent += listener;

        var engine = GameEngine.Instance;
        Assert.Equal("", engine.location);
        engine.location = "Game";
        GameEngine.locationChangedEvent -= listener;
        // The listener is gone by now, so this value is stored but not heard.
        engine.location = "MenuMain";

        Assert.Equal("MenuMain", engine.location);
        Assert.Equal(new[] { "Game" }, heard);
    }

    [Fact]
    public void QuittingMarksEveryone()
    {
        using var host = HeadlessHost.Start();
        GameEngine.Initialize();
        Assert.False(GameEngine.isQuitting);

        EngineLoop.Shutdown();

        Assert.True(GameEngine.isQuitting);
        Assert.True(GameEngineSingletons.IsQuitting);
        // Once quitting is flagged, Instance gives null, so code that runs during shutdown must
        // check for it.
        Assert.Null(GameEngineDevice.Instance);
    }
}
