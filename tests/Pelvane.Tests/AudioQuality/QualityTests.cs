/*
 * Checks how the graphics quality level is chosen, applied, stored and announced to listeners. The
 * storage tests start a game over a StoreFolder, let GameEngineQuality.Initialize or
 * SetQualityLevel act, and compare the live state in Quality, Lighting and Shaders with the
 * "GraphicsQuality" number in the store. Starting the same folder again stands for the next launch
 * of the game. The listener tests use a bare HeadlessHost instead, and lean on OnQualityChanged
 * being a static event that outlives a single call. The levels are 0 Low, 1 Medium and 2 High.
 */
using Pelvane.Engine;
using Pelvane.Tests.Storage;

namespace Pelvane.Tests.AudioQuality;

public class QualityTests
{
    /// <summary>Runs the test as a build for another device kind, and puts the shipped settings back after.</summary>
    private sealed class BuildTargetScope : IDisposable
    {
        /// <summary>
        /// Starts from the desktop configuration and changes the target alone, so a different
        /// default level in a test can come only from the target.
        /// </summary>
        public BuildTargetScope(QuendrixBuildTarget target)
        {
            Templates.Add(GameEngineBuildSettings.TemplateName, () =>
            {
                var n = World.Create(GameEngineBuildSettings.TemplateName);
                var s = n.Add<GameEngineBuildSettings>();
                var config = BuildConfigurations.Desktop();
                config.buildTarget = target;
                // The active configuration is named, not referenced, so the name has to be that of
                // the configuration added to the list.
                s.activeConfigurationName = config.configurationName;
                s.configurations.Add(config);
                return n;
            });
        }

        /// <summary>
        /// The template table is static, so without this the changed target would still be there
        /// for tests that run later.
        /// </summary>
        public void Dispose() => BuildConfigurations.Register();
    }

    /// <summary>
    /// Writes the number straight into the store, past SetQualityLevel, which is how a test can
    /// store a level the engine does not have. The last Start begins a new run over the saved
    /// value.
    /// </summary>
    private static void StoreLevel(StoreFolder folder, int level)
    {
        var storage = folder.Start();
        storage.plist.setInt("GraphicsQuality", level);
        storage.Save();
        folder.Start();
    }

    [Fact]
    public void FirstStartOnTheDesktopChoosesHighAndStoresIt()
    {
        using var folder = new StoreFolder();
        folder.Start();
        GameEngineQuality.Initialize();

        Assert.Equal(2, GameEngineQuality.Instance.GetQualityLevel());
        Assert.Equal("High", GameEngineQuality.Instance.GetQualityLevelName());
        Assert.True(Quality.ExpensiveApplied);
        Assert.Equal(200, Shaders.GlobalMaxLod);
        Assert.True(Lighting.Enabled);
        Assert.True(folder.HasLog("GameEngineQuality: Set Quality Level 2"));
        Assert.True(folder.HasLog("GameEngineQuality: default auto quality set to 2"));
        // The fallback of -1 is no level, so a missing entry cannot pass for a stored one.
        Assert.Equal(2, folder.ReadStore().getInt("GraphicsQuality", -1));
    }

    [Theory]
    [InlineData(QuendrixBuildTarget.Android, true, 2)]
    [InlineData(QuendrixBuildTarget.Android, false, 1)]
    [InlineData(QuendrixBuildTarget.iOS, false, 1)]
    // only an Android build asks whether it is on a television
    [InlineData(QuendrixBuildTarget.iOS, true, 1)]
    [InlineData(QuendrixBuildTarget.Windows10, false, 2)]
    public void FirstStartChoosesTheDeviceKindsDefault(QuendrixBuildTarget target, bool television, int expected)
    {
        // Declared before the folder, so it is disposed after it: the shipped settings return only
        // once the folder is done.
        using var scope = new BuildTargetScope(target);
        using var folder = new StoreFolder();
        folder.Start();
        // The host is there only after Start, and Initialize makes the choice, so the television
        // flag has to be set between the two.
        folder.Host!.Backend.IsTelevision = television;
        GameEngineQuality.Initialize();

        Assert.Equal(expected, GameEngineQuality.Instance.GetQualityLevel());
        Assert.True(folder.HasLog("GameEngineQuality: default auto quality set to " + expected));
        Assert.Equal(expected, folder.ReadStore().getInt("GraphicsQuality", -1));
    }

    /// <summary>
    /// Stored levels 0 to 2 are applied as they are, without a log line. For 3, the first number
    /// past the end, the level becomes the desktop default 2, both log lines appear and the store
    /// is overwritten with 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 2, true)]
    [InlineData(-2, 2, true)]
    [InlineData(int.MaxValue, 2, true)]
    public void AStoredChoiceIsKeptAndAnUnusableOneGivesTheDefault(int stored, int expected, bool auto)
    {
        using var folder = new StoreFolder();
        StoreLevel(folder, stored);
        GameEngineQuality.Initialize();

        Assert.Equal(expected, Quality.Level);
        Assert.Equal(auto, folder.HasLog("GameEngineQuality: default auto quality set to"));
        Assert.Equal(auto, folder.HasLog("out of range"));
        Assert.Equal(expected, folder.ReadStore().getInt("GraphicsQuality", -1));

        // the player's choice is what the next start applies
        GameEngineQuality.Instance.SetQualityLevel(0);
        folder.Start();
        GameEngineQuality.Initialize();
        Assert.Equal(0, Quality.Level);
        // In the rows with auto true the run before did log this text, so the check counts on
        // HasLog seeing only the run begun by the last Start.
        Assert.False(folder.HasLog("default auto quality"));
    }

    [Fact]
    public void LevelsCycleAndEachAppliesItsLightsAndShaderDetail()
    {
        using var folder = new StoreFolder();
        folder.Start();
        // Registered before any level is set, so the test can watch the detail limit arrive at a
        // real shader.
        var lit = Shaders.Register("Quendrix/Sprites/Lighting");
        var quality = GameEngineQuality.Instance;
        quality.SetQualityLevel(0);

        // Starting from 0, the steps go 1, 2, then wrap to 0 and on to 1. Low is the one level
        // without lights and with shader detail 0.
        var expected = new (int Level, string Name, bool Lights, int ShaderLod)[]
        {
            (1, "Medium", true, 200), (2, "High", true, 200), (0, "Low", false, 0), (1, "Medium", true, 200),
        };
        foreach (var e in expected)
        {
            quality.SetQualityLevel(quality.NextQualityLevel());
            Assert.Equal(e.Level, quality.GetQualityLevel());
            Assert.Equal((GameEngineQuality.QualityLevel)e.Level, quality.GetQualityLevelEnum());
            Assert.Equal(e.Name, quality.GetQualityLevelName());
            Assert.Equal(e.Lights, quality.lightsEnabled);
            Assert.Equal(e.Lights, Lighting.Enabled);
            Assert.Equal(e.ShaderLod, lit.MaximumLod);
            Assert.Equal(e.ShaderLod > 0, lit.FullDetail);
            Assert.Equal(e.Level, GameEngineStorage.Instance.plist.getInt("GraphicsQuality", -1));
        }

        // a level the engine does not have is never applied or stored
        quality.SetQualityLevel(7);
        // The loop ended on level 1, so a 2 here shows that 7 was pulled down to the nearest level
        // and not just ignored. In the same way -3 becomes 0, unlike a stored negative number,
        // which gives the default 2.
        Assert.Equal(2, quality.GetQualityLevel());
        quality.SetQualityLevel(-3);
        Assert.Equal(0, quality.GetQualityLevel());
        Assert.Equal(0, folder.ReadStore().getInt("GraphicsQuality", -1));
    }

    [Fact]
    public void QualityChangedIsRaisedOncePerChangeAfterTheLevelApplies()
    {
        // One listener throws on purpose, so the host is told not to rethrow and the test looks
        // for the logged error instead.
        using var host = HeadlessHost.Start(rethrow: false);
        var quality = GameEngineQuality.Instance;
        var seen = new List<(int Level, bool Lights)>();
        // Reads the live state inside the callback, so an event raised before the lights were
        // switched would record the old value.
        Action record = () => seen.Add((Quality.Level, Lighting.Enabled));
        Action failing = () => throw new InvalidOperationException("listener bug");
        // Subscribed ahead of the recorder, so each recorded entry also proves that a throwing
        // listener does not stop those after it.
        GameEngineQuality.OnQualityChanged += failing;
        GameEngineQuality.OnQualityChanged += record;

        quality.SetQualityLevel(0);
        quality.SetQualityLevel(1);
        Assert.Equal(new[] { (0, false), (1, true) }, seen);
        Assert.True(host.HasLog("GameEngineQuality: quality listener failed: listener bug", LogLevel.Error));

        GameEngineQuality.OnQualityChanged -= record;
        quality.SetQualityLevel(2);
        Assert.Equal(2, seen.Count);
        // a failing listener does not keep the choice from being stored
        Assert.Equal(2, GameEngineStorage.Instance.plist.getInt("GraphicsQuality", -1));
        // The event is static, so the listener is taken off again by hand.
        GameEngineQuality.OnQualityChanged -= failing;
    }

    [Fact]
    public void SubscribersFromManyThreadsAreAllKept()
    {
        using var host = HeadlessHost.Start();
        var quality = GameEngineQuality.Instance;
        int calls = 0;
        // With one listener there from the start, the adds and removes below work on a list that
        // is not empty.
        Action warm = () => { };
        GameEngineQuality.OnQualityChanged += warm;

        const int threads = 8, each = 500;
        var handlers = new Action[threads * each];
        for (int i = 0; i < handlers.Length; i++) handlers[i] = () => Interlocked.Increment(ref calls);
        // Iteration t owns the slots from t * 500 to t * 500 + 499, so no handler is subscribed
        // twice. The extra listener mixes removals in with the adds, where an unguarded read and
        // write of the list could lose another thread's handler.
        Parallel.For(0, threads, t =>
        {
            for (int i = 0; i < each; i++)
            {
                var extra = () => { };
                GameEngineQuality.OnQualityChanged += handlers[t * each + i];
                GameEngineQuality.OnQualityChanged += extra;
                GameEngineQuality.OnQualityChanged -= extra;
            }
        });

        quality.SetQualityLevel(1);
        // All 8 * 500 = 4000 handlers must answer one change; a single lost add would leave the
        // count short.
        Assert.Equal(handlers.Length, calls);
    }

    [Fact]
    public void SubscribersOfAnEarlierRunAreForgotten()
    {
        int calls = 0;
        using (var first = HeadlessHost.Start())
        {
            GameEngineQuality.Initialize();
            // Left subscribed on purpose: the change made under the second host would raise calls
            // to 2 if the listener had survived the first.
            GameEngineQuality.OnQualityChanged += () => calls++;
            GameEngineQuality.Instance.SetQualityLevel(1);
            Assert.Equal(1, calls);
        }
        using var second = HeadlessHost.Start();
        GameEngineQuality.Instance.SetQualityLevel(0);
        Assert.Equal(1, calls);
    }
}
