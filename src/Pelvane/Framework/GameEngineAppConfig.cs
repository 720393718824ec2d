using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The remote app configuration: fetched at start and again on returns from the background (at most
/// once an hour after a success), held in memory only. Until one arrives <see cref="appConfig"/> is empty
/// and every reader keeps its own defaults, so a missing or hostile server changes nothing.
/// </summary>
public sealed class GameEngineAppConfig : GameEngineSingleton<GameEngineAppConfig>
{
    public const string LastDownloadKey = "AppConfigLastDownloadDate";
    public const double MinSecondsBetweenDownloads = 3600;

    private static Action? downloaded;
    private static int downloadedGeneration = -1;

    /// <summary>The address last fetched (empty: no file server, nothing is fetched).</summary>
    public string appConfigFile = "";
    [NotCloned] public GameEnginePropertyList appConfig = new();
    public bool hasDownloaded;
    public bool isDownloading;

    // the throttle only holds back after a success; a failure may be retried at once
    private bool lastDownloadFailed;
    private bool downloadable;

    /// <summary>Raised when a configuration arrives; a subscriber added after that is called at once.</summary>
    public static event Action appConfigDownloadedEvent
    {
        add
        {
            ForgetOldWorld();
            CallbackList.Add(ref downloaded, value);
            if (IsAwake && Instance.hasDownloaded) value?.Invoke();
        }
        remove => CallbackList.Remove(ref downloaded, value);
    }

    // subscribers of an earlier world (tests start over) are gone with it
    private static void ForgetOldWorld()
    {
        if (downloadedGeneration == World.Generation) return;
        downloadedGeneration = World.Generation;
        downloaded = null;
    }

    /// <summary>"appconfig_v" + version + the platform's suffix.</summary>
    public static string FileName(string version, GameEngineDevice.Platform platform, string platformName) =>
        "appconfig_v" + version + platform switch
        {
            GameEngineDevice.Platform.WSA => ".windows.plist",
            GameEngineDevice.Platform.WebGL => ".webgl.plist",
            GameEngineDevice.Platform.XboxOne => ".xboxone.plist",
            GameEngineDevice.Platform.Android or GameEngineDevice.Platform.Amazon or GameEngineDevice.Platform.MacOS => "." + platformName + ".plist",
            _ => ".plist",
        };

    private string ConfigFileName()
    {
        var device = GameEngineDevice.Instance;
        return FileName(GameEngine.buildConfiguration?.appConfigVersion ?? "", device?.platform ?? GameEngineDevice.Platform.Desktop,
            device?.platformName ?? "");
    }

    protected override void Awake()
    {
        appConfig = new GameEnginePropertyList();
        // no file server, no work at all: not even the device is asked
        if (GameEngineRemoteFiles.BaseAddress(nameof(GameEngineAppConfig)) == null) return;
        if (GameEngineDevice.Instance?.platform == GameEngineDevice.Platform.WebGL) return;
        var address = GameEngineRemoteFiles.FileAddress(ConfigFileName(), nameof(GameEngineAppConfig));
        if (address == null) return;
        downloadable = true;
        appConfigFile = address;
        Log.Info("GameEngineAppConfig: appconfig file located at '" + GameEngineRemoteFiles.ForLogWithStamp(address) + "'");
        CheckForDownload("start");
    }

    /// <summary>Starts a download when one is allowed: an address, none running, and not within the hour after a success.</summary>
    public void CheckForDownload(string reason = "")
    {
        if (!downloadable || string.IsNullOrEmpty(appConfigFile) || isDownloading) return;
        var storage = GameEngineStorage.Instance;
        var now = GameEngineStorage.utcNow().ToLocalTime();
        if (hasDownloaded && !lastDownloadFailed)
        {
            var last = storage?.plist.getDate(LastDownloadKey, DateTime.MinValue) ?? DateTime.MinValue;
            double since = (now - last).TotalSeconds;
            // a clock set back makes the stored date lie in the future: that is no reason to wait
            if (since >= 0 && since < MinSecondsBetweenDownloads)
            {
                Log.Info("GameEngineAppConfig: don't downloaded appconfig, too early");
                return;
            }
        }
        // each fetch gets its own stamp, or a cache along the way would answer with the old file
        var address = GameEngineRemoteFiles.FileAddress(ConfigFileName(), nameof(GameEngineAppConfig));
        if (address == null) return;
        appConfigFile = address;
        isDownloading = true;
        Log.Info("GameEngineAppConfig: downloading appconfig....");
        storage?.plist.setDate(LastDownloadKey, now);
        GameEngineRemoteFiles.Fetch(address, OnFetched);
    }

    private void OnFetched(GameEnginePropertyList? table, string reason)
    {
        if (IsDestroyed) return;
        isDownloading = false;
        if (table == null)
        {
            // the previous configuration stays; the next return from the background tries again
            lastDownloadFailed = true;
            Log.Warn("GameEngineAppConfig: Failed to download appconfig, " + reason);
            return;
        }
        lastDownloadFailed = false;
        hasDownloaded = true;
        Log.Info("GameEngineAppConfig: appconfig file downloaded successfully");
        appConfig = table;
        RaiseDownloaded();
    }

    internal static void RaiseDownloaded()
    {
        if (downloadedGeneration == World.Generation) downloaded?.Invoke();
    }
}
