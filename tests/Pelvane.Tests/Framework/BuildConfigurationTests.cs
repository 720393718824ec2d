/*
 * Checks how the active build configuration is found and what depends on it: feature flags, device
 * detection, per-platform values and cipher keys. A test usually registers its own settings
 * template through SettingsScope, starts a HeadlessHost, and then reads
 * GameEngine.buildConfiguration, which looks the configuration up by name. The scope must come
 * before the host, so that the lookup finds the test's template. As the using declarations unwind
 * in reverse, the host is gone before the shipped template is registered again.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Framework;

/// <summary>
/// An empty service, there only to run the configuration lookup that the base class makes for its
/// subclasses, which logs under its own prefix.
/// </summary>
public sealed class ConfiguredService : GameEngineConfiguration<ConfiguredService> { }

public class BuildConfigurationTests
{
    /// <summary>
    /// Turns on every feature flag it lists, so any flag that later reads false was switched off by
    /// the code under test and not by missing setup.
    /// </summary>
    private static GameEngineBuildConfiguration AllOn(string name, QuendrixBuildTarget target) => new()
    {
        configurationName = name,
        buildTarget = target,
        IsMoreGamesSupported = true, IsTouchSupported = true, IsMouseSupported = true, IsKeyboardSupported = true,
        IsPatchDownloadSupported = true, IsVideoSupported = true, IsRatingSupported = true, IsLeaderboardSupported = true,
        IsAchievementSupported = true, IsShareSupported = true, IsAudioSettingSupported = true,
    };

    /// <summary>Swaps the build settings template for the test and puts the shipped one back after.</summary>
    private sealed class SettingsScope : IDisposable
    {
        public SettingsScope(string active, params GameEngineBuildConfiguration[] configurations)
        {
            // The factory runs when the template is asked for, not here, so a configuration can
            // still be changed until then. The objects are added as they are, which lets tests
            // compare them with Same.
            Templates.Add(GameEngineBuildSettings.TemplateName, () =>
            {
                var n = World.Create(GameEngineBuildSettings.TemplateName);
                var s = n.Add<GameEngineBuildSettings>();
                s.activeConfigurationName = active;
                s.configurations.AddRange(configurations);
                return n;
            });
        }

        public void Dispose() => BuildConfigurations.Register();
    }

    /// <summary>
    /// The list holds "store", "Store" and "Store" again. The first fails on case and the third
    /// comes too late, so the middle one must be chosen.
    /// </summary>
    [Fact]
    public void ActiveConfigurationIsTheFirstWithTheExactName()
    {
        var first = AllOn("Store", QuendrixBuildTarget.Android);
        using var scope = new SettingsScope("Store", AllOn("store", QuendrixBuildTarget.iOS), first, AllOn("Store", QuendrixBuildTarget.XboxOne));
        using var host = HeadlessHost.Start();

        Assert.Same(first, GameEngine.buildConfiguration);
        // The second read must reuse the stored result: the single log line checked below shows
        // that the lookup ran once.
        Assert.Same(first, GameEngine.buildConfiguration);
        Assert.Same(first.gameConfiguration, GameEngine.gameConfiguration);
        Assert.Single(host.Logs, l => l.Text == "GameEngine: Active build configuration: Store");

        ConfiguredService.Initialize();
        Assert.Same(first, ConfiguredService.Instance.buildConfiguration);
        Assert.True(host.HasLog("GameEngineConfiguration: Active build configuration: Store", LogLevel.Info));
    }

    /// <summary>
    /// The names differ only in case, "desktop" against "Desktop", and that is enough to count as
    /// missing. Both lookups then log an error and leave null, so callers must be ready for a null
    /// configuration.
    /// </summary>
    [Fact]
    public void MissingConfigurationIsLoggedAndLeavesNone()
    {
        using var scope = new SettingsScope("desktop", AllOn("Desktop", QuendrixBuildTarget.Desktop));
        using var host = HeadlessHost.Start();

        Assert.Null(GameEngine.buildConfiguration);
        Assert.Null(GameEngine.gameConfiguration);
        Assert.True(host.HasLog("GameEngine: Build error. No configuration active or missing. Built with: 'desktop'", LogLevel.Error));

        ConfiguredService.Initialize();
        Assert.Null(ConfiguredService.Instance.buildConfiguration);
        Assert.True(host.HasLog("GameEngineConfiguration: Build error. No configuration active or missing. Built with: 'desktop'", LogLevel.Error));

        // start-up still runs without one
        GameEngine.Initialize();
        // The quotes are empty because there is no configuration to take the game's name from. The
        // platform still comes out as Desktop, which is thus the default.
        Assert.True(host.HasLog("GameEngine: Initializing ''...", LogLevel.Info));
        Assert.Equal(GameEngineDevice.Platform.Desktop, GameEngineDevice.Instance.platform);
    }

    /// <summary>
    /// It takes both an Android build target and a host that reports a television. The Amazon and
    /// Desktop rows have the television but not the target, so their features stay on.
    /// </summary>
    [Theory]
    [InlineData(QuendrixBuildTarget.Android, true, true)]
    [InlineData(QuendrixBuildTarget.Android, false, false)]
    [InlineData(QuendrixBuildTarget.Amazon, true, false)]
    [InlineData(QuendrixBuildTarget.Desktop, true, false)]
    public void TelevisionSwitchesOffPointerAndStoreFeatures(QuendrixBuildTarget target, bool hostIsTelevision, bool expectTv)
    {
        using var scope = new SettingsScope("X", AllOn("X", target));
        using var host = HeadlessHost.Start();
        host.Backend.IsTelevision = hostIsTelevision;
        var c = GameEngine.buildConfiguration!;

        Assert.Equal(expectTv, GameEngineDevice.Instance.IsAndroidTV());
        // These eight are switched off on a television even though the configuration turns them
        // on, so callers should read these properties and not the raw Is...Supported fields.
        bool[] offOnTv = { c.moreGamesSupported, c.touchSupported, c.mouseSupported, c.keyboardSupported, c.videosSupported, c.ratingSupported, c.leaderboardsSupported, c.isShareSupported };
        Assert.All(offOnTv, v => Assert.Equal(!expectTv, v));
        // These three don't depend on the television and stay on in all four rows.
        Assert.True(c.supportsPatchDownload && c.achievementsSupported && c.audioSettingSupported);
    }

    [Theory]
    [InlineData(QuendrixBuildTarget.Desktop, false, GameEngineDevice.Platform.Desktop, "desktop", "Desktop")]
    [InlineData(QuendrixBuildTarget.Amazon, true, GameEngineDevice.Platform.Amazon, "amazon", "Amazon")]
    [InlineData(QuendrixBuildTarget.Android, false, GameEngineDevice.Platform.Android, "android", "Android")]
    [InlineData(QuendrixBuildTarget.Android, true, GameEngineDevice.Platform.Android, "androidtv", "AndroidTV")]
    public void DeviceDetection(QuendrixBuildTarget target, bool tv, GameEngineDevice.Platform platform, string name, string readable)
    {
        using var scope = new SettingsScope("X", AllOn("X", target));
        using var host = HeadlessHost.Start();
        // Set before the device singleton is first read, so that its detection sees the television
        // flag.
        host.Backend.IsTelevision = tv;
        var d = GameEngineDevice.Instance;
        Assert.Equal((platform, name, readable), (d.platform, d.platformName, d.platformReadableName));
        Assert.False(d.HasWebCam());
        // Adding the camera after the first answer shows that HasWebCam asks the host on each call
        // and doesn't keep its earlier result.
        host.Camera = new FakeCamera(64, 48);
        Assert.True(d.HasWebCam());
    }

    /// <summary>
    /// Reading may fall back to another platform's value, but set writes only the slot of the
    /// current target. Each target gets its own scope and host, because the active configuration is
    /// looked up once and then kept.
    /// </summary>
    [Fact]
    public void PlatformValuesFollowTheBuildTarget()
    {
        using (new SettingsScope("X", AllOn("X", QuendrixBuildTarget.Desktop)))
        using (HeadlessHost.Start())
        {
            var b = new PlatformSpecificBool { windows = true, android = false };
            Assert.True(b.get()); // desktop unset reads the Windows value
            b.set(false);
            Assert.False(b.get());
            // set(false) filled the desktop slot, which now hides the Windows value without
            // changing it.
            Assert.True(b.windows);

            var s = new PlatformSpecificString { windows = "", fallback = "fb" };
            // An empty Windows string counts as unset, so the read goes on from desktop to Windows
            // to the fallback.
            Assert.Equal("fb", s.get());
            s.windows = "win";
            Assert.Equal("win", s.get());
            s.set("desk");
            Assert.Equal(("desk", "win"), (s.get(), s.windows));

            var e = new PlatformSpecificEditorString();
            Assert.Equal("", e.get());

            var i = new PlatformSpecificInt { windows = 4, overrideInsideEditor = true, overrideInsideEditorValue = 9 };
            Assert.Equal(4, i.get()); // not the editor, so no override
        }
        using (new SettingsScope("X", AllOn("X", QuendrixBuildTarget.Amazon)))
        using (HeadlessHost.Start())
        {
            var i = new PlatformSpecificEditorInt { amazon = 3, android = 2, windows = 1 };
            Assert.Equal(3, i.get());
            i.set(5);
            // The Amazon slot takes the 5 and the Android slot keeps its 2, so the two related
            // targets are stored apart.
            Assert.Equal((5, 2), (i.amazon, i.android));
        }
    }

    /// <summary>
    /// Uses no SettingsScope, so it reads the template the game itself registers. Changing a
    /// shipped flag, version or id list has to be matched here.
    /// </summary>
    [Fact]
    public void ShippedDesktopConfiguration()
    {
        using var host = HeadlessHost.Start();
        var c = GameEngine.buildConfiguration!;
        Assert.Equal(("Desktop", QuendrixBuildTarget.Desktop, "0.1.0"), (c.configurationName, c.buildTarget, c.gameVersion));
        Assert.True(c.mouseSupported && c.keyboardSupported && c.leaderboardsSupported && c.achievementsSupported && c.audioSettingSupported);
        Assert.True(c.supportsPatchDownload); // safe: the shipped build names no file server
        Assert.Equal("", c.appConfigServer);
        Assert.False(c.touchSupported || c.isShareSupported || c.ratingSupported || c.moreGamesSupported);
        // The counts are lower bounds, so ids may be added freely, but they must not be blank and
        // an achievement id must not appear twice.
        Assert.True(c.achievements.Length >= 18);
        Assert.True(c.leaderboards.Length >= 2);
        Assert.Equal(c.achievements.Length, c.achievements.Distinct().Count());
        Assert.All(c.achievements.Concat(c.leaderboards), id => Assert.False(string.IsNullOrWhiteSpace(id)));
        Assert.False(string.IsNullOrEmpty(c.appConfigBucket) || string.IsNullOrEmpty(c.appConfigVersion));
    }
}

/// <summary>
/// Covers the rule for a usable key, the two built-in keys, and their replacement through
/// environment variables. Validity is judged first, and an override that fails the rule leaves the
/// built-in key in force.
/// </summary>
public class CipherKeyTests
{
    /// <summary>
    /// Three runs of ten characters plus two more make 32, the one accepted length.
    /// </summary>
    private const string Good = "0123456789abcdefghijABCDEFGHIJ!#";

    [Theory]
    [InlineData(Good, true)]
    [InlineData("0123456789abcdefghijABCDEFGHIJ!", false)]   // 31
    [InlineData("0123456789abcdefghijABCDEFGHIJ!#$", false)] // 33
    [InlineData("0123456789abcdefghijABCDEFGHIJ!\u00e9", false)] // 32 characters, 33 bytes
    [InlineData("0123456789abcdefghijABCDEFGHIJ!\n", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyThirtyTwoAsciiCharactersMakeAKey(string? key, bool valid) =>
        Assert.Equal(valid, GameEngineBuildConfiguration.IsValidKey(key));

    [Fact]
    public void BuiltInKeysAreValidAndDistinct()
    {
        using var host = HeadlessHost.Start();
        Assert.True(GameEngineBuildConfiguration.IsValidKey(GameEngineBuildConfiguration.StoreKey));
        Assert.True(GameEngineBuildConfiguration.IsValidKey(GameEngineBuildConfiguration.PatchCacheKey));
        Assert.NotEqual(GameEngineBuildConfiguration.StoreKey, GameEngineBuildConfiguration.PatchCacheKey);
    }

    /// <summary>
    /// The built-in keys are read under a first host, which is closed before the variables are set.
    /// The second host then starts with them in place and picks its keys again.
    /// </summary>
    [Theory]
    [InlineData(Good, true)]
    [InlineData("short", false)]
    [InlineData("0123456789abcdefghijABCDEFGHIJ!\u00e9", false)]
    public void EnvironmentOverridesAreTakenOnlyWhenValid(string value, bool taken)
    {
        string builtInStore, builtInPatch;
        using (HeadlessHost.Start())
        {
            builtInStore = GameEngineBuildConfiguration.StoreKey;
            builtInPatch = GameEngineBuildConfiguration.PatchCacheKey;
        }
        Environment.SetEnvironmentVariable(GameEngineBuildConfiguration.StoreKeyVariable, value);
        Environment.SetEnvironmentVariable(GameEngineBuildConfiguration.PatchKeyVariable, value);
        try
        {
            using var host = HeadlessHost.Start();
            Assert.Equal(taken ? value : builtInStore, GameEngineBuildConfiguration.StoreKey);
            Assert.Equal(taken ? value : builtInPatch, GameEngineBuildConfiguration.PatchCacheKey);
            // The warning is expected exactly when the value was refused, and it names the
            // variable.
            Assert.Equal(!taken, host.HasLog("ignored " + GameEngineBuildConfiguration.StoreKeyVariable, LogLevel.Warning));
            // Neither the given value nor a built-in key may appear in any log line, so a message
            // about a refused key must leave out the key itself.
            Assert.DoesNotContain(host.Logs, l => l.Text.Contains(value, StringComparison.Ordinal)
                || l.Text.Contains(builtInStore, StringComparison.Ordinal) || l.Text.Contains(builtInPatch, StringComparison.Ordinal));
        }
        finally
        {
            // Environment variables belong to the whole process, so they are removed even if an
            // assertion fails; otherwise later tests would start with these keys.
            Environment.SetEnvironmentVariable(GameEngineBuildConfiguration.StoreKeyVariable, null);
            Environment.SetEnvironmentVariable(GameEngineBuildConfiguration.PatchKeyVariable, null);
        }
    }
}
