using System.Text.RegularExpressions;
using Pelvane.Engine;

namespace Pelvane.Tests.Framework;

/// <summary>The app configuration and the patch table fetched from a real HTTPS server on this machine.</summary>
public class RemoteServerTests
{
    [Fact]
    public void StartUpFetchesTheConfigurationAndItsSubscribersHearOfIt()
    {
        using var server = new LocalTlsServer();
        server.Route("/appconfig_v1.plist", LocalTlsServer.Answer(200, Remote.Plist(
            "<key>Newsfeed</key><dict><key>Pacing</key><integer>4</integer><key>CloseButtonDelay</key><integer>1500</integer>"
            + "<key>CloseButtonPosition</key><string>TopLeft</string></dict>")));
        using var scope = new FileServerScope(server.Root + "files");
        using var host = HeadlessHost.Start();
        using var client = server.Client();
        host.Backend.Network = client;

        GameEngine.Initialize();
        var config = GameEngineAppConfig.Instance;
        Assert.True(Remote.WaitFor(host, () => config.hasDownloaded));

        Assert.Matches(new Regex(@"^/files/pelvane-config/appconfig_v1\.plist\?nocache=\d+\.\d+$"), Assert.Single(server.Requested));
        Assert.Equal(4, config.appConfig.getInt("Newsfeed/Pacing", 0));
        var feed = GameEngineNewsFeed.Instance;
        Assert.Equal((4, 1500, 0, "TopLeft"), (feed.pacing, feed.closeButtonDelay, feed.closeButtonFade, feed.closeButtonPosition));
        Assert.False(config.isDownloading);
        Assert.True(host.HasLog("GameEngineAppConfig: appconfig file downloaded successfully"));

        int late = 0;
        GameEngineAppConfig.appConfigDownloadedEvent += () => late++;
        Assert.Equal(1, late);
    }

    public static TheoryData<string> BadAnswers => new()
    {
        "404", "500", "truncated", "10 MB with length", "10 MB streamed", "not a plist", "cut plist", "stall before head", "stall in body",
    };

    private static LocalTlsServer.Responder BadAnswer(string kind) => kind switch
    {
        "404" => LocalTlsServer.Answer(404, Remote.PassesPatch("<integer>9</integer>")),
        "500" => LocalTlsServer.Answer(500, Remote.PassesPatch("<integer>9</integer>")),
        "truncated" => LocalTlsServer.Truncated(Remote.PassesPatch("<integer>9</integer>")),
        "10 MB with length" => LocalTlsServer.Big(10 * 1024 * 1024, withLength: true),
        "10 MB streamed" => LocalTlsServer.Big(10 * 1024 * 1024, withLength: false),
        "not a plist" => LocalTlsServer.Answer(200, "{\"Tuning\": {\"Passes\": 9}}"),
        // a well-formed start that is cut inside the dictionary
        "cut plist" => LocalTlsServer.Answer(200, "<?xml version=\"1.0\"?><plist version=\"1.0\"><dict><key>Tuning</key><dict><key>Passes</key><integer>9</integer>"),
        "stall before head" => LocalTlsServer.Stall(afterHead: false),
        "stall in body" => LocalTlsServer.Stall(afterHead: true),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void ABadPatchAnswerKeepsTheCacheAndTellsNoOne(string kind)
    {
        using var server = new LocalTlsServer();
        server.Route("/patch_v1.plist", BadAnswer(kind));
        using var scope = new FileServerScope(server.Root);
        using var host = HeadlessHost.Start();
        // long enough for a handshake on a loaded machine, short enough for the stalls to end the test soon
        using var client = server.Client(timeoutSeconds: 1.5);
        host.Backend.Network = client;
        Remote.WriteCache(host.Backend.DataPath, Remote.PassesPatch("<integer>5</integer>"));
        string cachePath = Path.Combine(host.Backend.DataPath, GameEnginePatch.CacheFileName);
        var cached = File.ReadAllBytes(cachePath);
        var listener = World.Create<PatchListener>("listener");
        int arrivals = 0;
        GameEnginePatch.patchDownloadedDelegate += () => arrivals++;
        var passes = new GameEngineSerializablePatchableInt(3, "Tuning/Passes");

        var patch = GameEnginePatch.Instance;
        Assert.Equal(5, passes.value);
        Assert.True(Remote.WaitFor(host, () => !patch.isDownloading));

        Assert.Single(server.Requested);
        Assert.True(host.HasLog("Patch: Failed to download patch, ", LogLevel.Warning));
        Assert.Equal(cached, File.ReadAllBytes(cachePath));
        Assert.Equal((0, 0), (listener.Applied, arrivals));
        Assert.False(patch.hasDownloaded);
        Assert.Equal(5, passes.value);
    }

    [Fact]
    public void APatchReplacesTheCacheTellsLiveObjectsAndOutlivesTheRun()
    {
        using var server = new LocalTlsServer();
        using var scope = new FileServerScope(server.Root);
        using var data = new Storage.StoreFolder();
        var passes = new GameEngineSerializablePatchableInt(3, "Tuning/Passes");

        // first run: the patch holds 5
        server.Route("/patch_v1.plist", LocalTlsServer.Answer(200, Remote.PassesPatch("<integer>5</integer>")));
        data.Start();
        using (var client = server.Client())
        {
            data.Host!.Backend.Network = client;
            var listener = World.Create<PatchListener>("listener");
            int arrivals = 0;
            GameEnginePatch.patchDownloadedDelegate += () => arrivals++;
            Assert.Equal(3, passes.value);
            var patch = GameEnginePatch.Instance;
            Assert.True(Remote.WaitFor(data.Host, () => patch.hasDownloaded));
            Assert.Equal(5, passes.value);
            Assert.Equal((1, 1), (listener.Applied, arrivals));
            Assert.Matches(@"^/pelvane-config/patch_v1\.plist\?nocache=\d+\.\d+$", Assert.Single(server.Requested));
            Assert.Equal(5, Patch.Instance.plist.getInt("Tuning/Passes", 0));

            // a return from the background fetches no second patch this run
            Remote.Resume(data.Host);
            data.Host.Step(10);
            Assert.Single(server.Requested);
            data.Stop();
        }

        // second run without a server: the cache still says 5
        GameEngineBuildConfiguration.FileServerOverride = null;
        data.Start();
        Assert.Equal(3, passes.value); // no patch service yet: the default
        GameEnginePatch.Initialize();
        Assert.Equal(5, passes.value);
        data.Stop();

        // third run: a new patch without the value takes it back to the default
        GameEngineBuildConfiguration.FileServerOverride = server.Root;
        server.Route("/patch_v1.plist", LocalTlsServer.Answer(200, Remote.PassesPatch(null)));
        data.Start();
        using (var client = server.Client())
        {
            data.Host!.Backend.Network = client;
            var patch = GameEnginePatch.Instance;
            Assert.Equal(5, passes.value);
            Assert.True(Remote.WaitFor(data.Host, () => patch.hasDownloaded));
            Assert.Equal(3, passes.value);
            data.Stop();
        }
    }

    [Fact]
    public void AnHttpAddressIsRefusedWithoutAConnectionAndLoggedWithoutSecrets()
    {
        using var server = new LocalTlsServer();
        using var scope = new FileServerScope("http://player:secret@127.0.0.1:" + server.Port + "/files?token=abc");
        using var host = HeadlessHost.Start();
        using var client = server.Client();
        host.Backend.Network = client;

        GameEngine.Initialize();
        GameEnginePatch.Initialize();
        Remote.Resume(host);
        Thread.Sleep(50);
        host.Step(5);

        Assert.Equal(0, server.Connections);
        Assert.Equal("", GameEngineAppConfig.Instance.appConfigFile);
        Assert.True(host.HasLog("refused the file server address 'http://127.0.0.1:" + server.Port + "/files'", LogLevel.Warning));
        Assert.DoesNotContain(host.Logs, l => l.Text.Contains("secret", StringComparison.Ordinal) || l.Text.Contains("token", StringComparison.Ordinal));
        Assert.True(GameEnginePatch.Instance.hasDownloaded && !GameEnginePatch.Instance.isDownloading);
    }

    [Fact]
    public void AServerWithAnotherCertificateIsNotTrusted()
    {
        using var server = new LocalTlsServer();
        using var other = new LocalTlsServer();
        server.Route("/appconfig_v1.plist", LocalTlsServer.Answer(200, Remote.Plist("<key>A</key><integer>1</integer>")));
        using var scope = new FileServerScope(server.Root);
        using var host = HeadlessHost.Start();
        // trusts only the other server's certificate, as the platform trusts neither
        using var client = other.Client();
        host.Backend.Network = client;

        var config = GameEngineAppConfig.Instance;
        Assert.True(Remote.WaitFor(host, () => !config.isDownloading));

        Assert.False(config.hasDownloaded);
        Assert.Empty(config.appConfig);
        Assert.Empty(server.Requested);
        Assert.True(host.HasLog("GameEngineAppConfig: Failed to download appconfig, ", LogLevel.Warning));
    }
}
