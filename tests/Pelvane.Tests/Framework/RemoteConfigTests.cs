using System.Globalization;
using Pelvane.Engine;
using Pelvane.Tests.Storage;

namespace Pelvane.Tests.Framework;

/// <summary>The configuration's timing and addresses, the patchable values and the JSON forms, on the scripted HTTP client.</summary>
public class RemoteConfigTests
{
    private const string Server = "https://files.example.com/game/";
    private const string ConfigPrefix = Server + "pelvane-config/appconfig_v1.plist?nocache=";

    // the build runs without culture data, so the cultures are made here: decimal comma, Arabic separators
    [Theory]
    [InlineData(",", ".")]
    [InlineData("\u066B", "\u066C")]
    [InlineData(" ", "'")]
    public void TheAddressIsWrittenAlikeInEveryCulture(string decimalSeparator, string groupSeparator)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            culture.NumberFormat.NumberDecimalSeparator = culture.NumberFormat.CurrencyDecimalSeparator = decimalSeparator;
            culture.NumberFormat.NumberGroupSeparator = groupSeparator;
            CultureInfo.CurrentCulture = culture;
            using var scope = new FileServerScope("https://files.example.com/game");
            using var host = HeadlessHost.Start();
            using var clock = new ClockScope(new DateTime(2026, 3, 1, 9, 30, 0, 250, DateTimeKind.Utc));

            GameEngineAppConfig.Initialize();

            var address = Assert.Single(host.Http.Requested);
            Assert.Matches(@"^https://files\.example\.com/game/pelvane-config/appconfig_v1\.plist\?nocache=\d+\.\d+$", address);
            double stamp = double.Parse(address[ConfigPrefix.Length..], CultureInfo.InvariantCulture);
            double expected = (clock.Now.ToLocalTime() - new DateTime(1970, 1, 1)).TotalSeconds;
            Assert.Equal(expected, stamp, 3);
            Assert.True(host.HasLog("GameEngineAppConfig: appconfig file located at '" + address + "'", LogLevel.Info));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(null, null, null)]
    [InlineData("https://files.example.com", "https://files.example.com/pelvane-config/", null)]
    [InlineData("https://who:pw@files.example.com/x/", "https://who:pw@files.example.com/x/pelvane-config/", "pw")]
    [InlineData("http://files.example.com/x", null, "refused the file server address 'http://files.example.com/x'")]
    [InlineData("ftp://files.example.com/x", null, "refused the file server address 'ftp://files.example.com/x'")]
    [InlineData("https://files.example.com/x?key=k1", null, "refused the file server address 'https://files.example.com/x'")]
    [InlineData("files.example.com", null, "refused the file server address, it is not")]
    public void OnlyAPlainHttpsServerIsAsked(string? server, string? requestedPrefix, string? logged)
    {
        using var scope = new FileServerScope(server);
        using var host = HeadlessHost.Start();

        GameEngine.Initialize();
        GameEnginePatch.Initialize();
        host.Step(3);

        if (requestedPrefix == null) Assert.Empty(host.Http.Requested);
        else
        {
            Assert.Equal(2, host.Http.Requested.Count);
            Assert.All(host.Http.Requested, a => Assert.StartsWith(requestedPrefix, a));
        }
        if (logged == "pw")
        {
            // user info is sent but never logged
            Assert.DoesNotContain(host.Logs, l => l.Text.Contains(":pw@", StringComparison.Ordinal));
            Assert.True(host.HasLog("appconfig file located at 'https://files.example.com/x/pelvane-config/appconfig_v1.plist?nocache="));
        }
        else if (logged != null)
        {
            Assert.True(host.HasLog(logged, LogLevel.Warning));
            Assert.DoesNotContain(host.Logs, l => l.Text.Contains("k1", StringComparison.Ordinal));
        }
        else Assert.DoesNotContain(host.Logs, l => l.Level >= LogLevel.Warning && l.Text.Contains("GameEngineAppConfig", StringComparison.Ordinal));
    }

    [Fact]
    public void ReturnsFromTheBackgroundFetchAtMostHourlyAfterASuccessAndAtOnceAfterAFailure()
    {
        using var scope = new FileServerScope(Server);
        using var host = HeadlessHost.Start();
        using var clock = new ClockScope(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc));
        host.Http.Answer(Server, Remote.Plist("<key>Newsfeed</key><dict><key>Pacing</key><integer>2</integer></dict>"));
        int raised = 0;
        GameEngineAppConfig.appConfigDownloadedEvent += () => raised++;

        GameEngine.Initialize();
        var config = GameEngineAppConfig.Instance;
        host.Step(2);
        Assert.Equal((1, 1, true), (host.Http.Requested.Count, raised, config.hasDownloaded));
        Assert.Equal(clock.Now.ToLocalTime(), GameEngineStorage.Instance.plist.getDate(GameEngineAppConfig.LastDownloadKey));

        clock.Advance(600);
        Remote.Resume(host);
        clock.Advance(600);
        Remote.Resume(host);
        Assert.Single(host.Http.Requested);
        Assert.True(host.HasLog("GameEngineAppConfig: don't downloaded appconfig, too early"));

        // an hour on, the server has gone bad: the old configuration stays
        clock.Advance(2401);
        host.Http.ClearRules();
        host.Http.Answer(Server, "<html>maintenance</html>", 503);
        Remote.Resume(host);
        host.Step(2);
        Assert.Equal(2, host.Http.Requested.Count);
        Assert.True(host.HasLog("GameEngineAppConfig: Failed to download appconfig, HTTP 503", LogLevel.Warning));
        Assert.Equal(2, config.appConfig.getInt("Newsfeed/Pacing", 0));
        Assert.Equal(1, raised);

        // ...and the very next return tries again
        clock.Advance(5);
        host.Http.Answer(Server, Remote.Plist("<key>Newsfeed</key><dict><key>Pacing</key><integer>7</integer></dict>"));
        Remote.Resume(host);
        host.Step(2);
        Assert.Equal(3, host.Http.Requested.Count);
        Assert.Equal((7, 2), (config.appConfig.getInt("Newsfeed/Pacing", 0), raised));
        Assert.NotEqual(host.Http.Requested[0], host.Http.Requested[2]); // each fetch has its own stamp
    }

    [Fact]
    public void AResumeDuringARunningDownloadStartsNoSecond()
    {
        using var scope = new FileServerScope(Server);
        using var host = HeadlessHost.Start();
        GameEngine.Initialize();
        Remote.Resume(host);
        Remote.Resume(host);
        Assert.Single(host.Http.Requested);
        Assert.True(GameEngineAppConfig.Instance.isDownloading);
        Assert.False(GameEngineAppConfig.Instance.hasDownloaded);
    }

    [Fact]
    public void AFailedPatchIsTriedAgainOnTheNextReturnOnly()
    {
        using var scope = new FileServerScope(Server);
        using var host = HeadlessHost.Start();
        host.Http.Fail(Server + "pelvane-config/patch", "connection refused");
        GameEngine.Initialize();
        var patch = GameEnginePatch.Instance;
        host.Step(2);
        Assert.True(host.HasLog("Patch: Failed to download patch, connection refused", LogLevel.Warning));
        Assert.False(patch.isDownloading || patch.hasDownloaded);

        host.Http.Answer(Server + "pelvane-config/patch", Remote.PassesPatch("<integer>5</integer>"));
        host.Step(5);
        Assert.Equal(1, host.Http.Requested.Count(a => a.Contains("patch_v1", StringComparison.Ordinal)));
        Remote.Resume(host);
        host.Step(2);
        Assert.True(patch.hasDownloaded);
        Assert.Equal(5, patch.plist.getInt("Tuning/Passes", 0));
    }

    [Theory]
    [InlineData("<integer>5</integer>", 5, null)]
    [InlineData("<integer>-2</integer>", -2, null)]
    [InlineData("<string>abc</string>", 3, "is not an integer")]
    [InlineData("<string>5</string>", 3, "is not an integer")]
    [InlineData("<real>5.0</real>", 3, "is not an integer")]
    [InlineData("<true/>", 3, "is not an integer")]
    [InlineData("<integer>99999999999</integer>", 3, "does not fit an integer")]
    [InlineData("<dict><key>x</key><integer>5</integer></dict>", 3, "is not an integer")]
    public void APatchedIntTakesOnlyAnInteger(string patched, int expected, string? warning)
    {
        using var scope = new FileServerScope(Server);
        using var host = HeadlessHost.Start();
        host.Http.Answer(Server, Remote.PassesPatch(patched));
        var passes = new GameEngineSerializablePatchableInt(3, "Tuning/Passes");
        GameEnginePatch.Initialize();
        host.Step(2);
        Assert.True(GameEnginePatch.Instance.hasDownloaded);

        Assert.Equal(expected, passes.value);
        Assert.Equal(expected, passes.value);
        if (warning == null) Assert.DoesNotContain(host.Logs, l => l.Level >= LogLevel.Warning);
        else Assert.Single(host.Logs, l => l.Text.Contains(warning, StringComparison.Ordinal)); // once, not on every read
    }

    [Theory]
    [InlineData("<true/>", true)]
    [InlineData("<false/>", false)]
    [InlineData("<integer>0</integer>", true)]
    [InlineData("<string>no</string>", true)]
    public void APatchedBoolTakesOnlyABoolean(string patched, bool expected)
    {
        using var scope = new FileServerScope(Server);
        using var host = HeadlessHost.Start();
        host.Http.Answer(Server, Remote.PassesPatch(patched));
        var flag = new GameEngineSerializablePatchableBool(true, "Tuning/Passes");
        GameEnginePatch.Initialize();
        host.Step(2);
        Assert.Equal(expected, flag.value);
        Assert.True(new GameEngineSerializablePatchableBool(true, "Tuning/Absent").value);
    }

    [Fact]
    public void AnUnreadableCacheStartsAnEmptyTableAndIsKeptAside()
    {
        using var scope = new FileServerScope(null);
        using var host = HeadlessHost.Start();
        string cache = Path.Combine(host.Backend.DataPath, GameEnginePatch.CacheFileName);
        File.WriteAllBytes(cache, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 });
        var passes = new GameEngineSerializablePatchableInt(3, "Tuning/Passes");

        var patch = GameEnginePatch.Instance;

        Assert.Empty(patch.plist);
        Assert.Equal(3, passes.value);
        Assert.False(File.Exists(cache));
        Assert.True(File.Exists(cache + ".bad"));
        Assert.True(patch.hasDownloaded);
        Assert.Empty(host.Http.Requested);
    }

    [Fact]
    public void JsonUsesSecondsAndCompactUtcDates()
    {
        var record = new JsonRecord
        {
            name = null,
            wait = TimeSpan.FromSeconds(1.5),
            at = new DateTime(2026, 3, 1, 9, 30, 0, 250, DateTimeKind.Utc),
            whole = new DateTime(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc),
        };
        Assert.Equal("{\"wait\":1.5,\"at\":\"2026-03-01T09:30:00.25Z\",\"whole\":\"2026-03-01T09:30:00Z\"}", GameEngineJson.SerializeObject(record));

        var back = GameEngineJson.DeserializeObject<JsonRecord>("{\"name\":\"a\",\"wait\":90,\"at\":\"2026-03-01T09:30:00.25Z\"}")!;
        Assert.Equal(("a", TimeSpan.FromSeconds(90)), (back.name, back.wait));
        Assert.Equal(record.at, back.at.ToUniversalTime());

        using var log = new LogCapture();
        Assert.Null(GameEngineJson.DeserializeObject<JsonRecord>("{\"wait\":"));
        Assert.Null(GameEngineJson.DeserializeObject<JsonRecord>("{\"wait\":\"soon\"}"));
    }

    private sealed class JsonRecord
    {
        public string? name;
        public TimeSpan wait;
        public DateTime at;
        public DateTime whole;
    }
}
