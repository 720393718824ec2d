using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The framework core: brings up the services in their order, watches the screen and keeps the
/// current location. Every scene's first objects initialise it when they wake.
/// </summary>
public sealed class GameEngine : GameEngineSingleton<GameEngine>
{
    public const float ScreenCheckInterval = 0.1f;

    private static Action<string>? locationChanged;
    private static Action? screenChanged;
    private static int eventsGeneration = -1;

    /// <summary>Raised with the new text whenever <see cref="location"/> is set.</summary>
    public static event Action<string> locationChangedEvent
    {
        add { ForgetOldWorld(); CallbackList.Add(ref locationChanged, value); }
        remove => CallbackList.Remove(ref locationChanged, value);
    }

    /// <summary>Raised once per change of the screen's size or orientation (checked every 0.1 s).</summary>
    public static event Action screenPropertiesChanged
    {
        add { ForgetOldWorld(); CallbackList.Add(ref screenChanged, value); }
        remove => CallbackList.Remove(ref screenChanged, value);
    }

    // subscribers from an earlier world (tests start over) went with it
    private static void ForgetOldWorld()
    {
        if (eventsGeneration == World.Generation) return;
        eventsGeneration = World.Generation;
        locationChanged = null;
        screenChanged = null;
    }

    public static bool isQuitting;

    public int prevScreenWidth;
    public int prevScreenHeight;
    public ScreenOrientation prevScreenOrientation;

    /// <summary>Authored; nothing reads it.</summary>
    public string affiliatePHGLinkParameter = "";

    private string currentLocation = "";
    private Action? checkScreen;
    private Action? onAppConfigDownloaded;

    private static GameEngineBuildConfiguration? cachedBuild;
    private static GameConfiguration? cachedGame;
    private static int cacheGeneration = -1;

    /// <summary>The active build configuration, resolved on first use; null when the build has none.</summary>
    public static GameEngineBuildConfiguration? buildConfiguration
    {
        get { Resolve(); return cachedBuild; }
    }

    public static GameConfiguration? gameConfiguration
    {
        get { Resolve(); return cachedGame; }
    }

    private static void Resolve()
    {
        if (cacheGeneration == World.Generation) return;
        cacheGeneration = World.Generation;
        cachedBuild = GameEngineBuildSettings.Load("GameEngine");
        cachedGame = cachedBuild?.gameConfiguration;
    }

    public string location
    {
        get => currentLocation;
        set
        {
            currentLocation = value ?? "";
            if (eventsGeneration == World.Generation) locationChanged?.Invoke(currentLocation);
        }
    }

    protected override void Awake()
    {
        isQuitting = false;
        Time.TargetFrameRate = 60;
        App.NeverSleep = true;

        var config = buildConfiguration;

        GameEngineDebug.Initialize();
        App.ClearDownloadCache();

        Log.Info("GameEngine: Initializing '" + (config?.appName ?? "") + "'...");

        GameEngineAppConfig.Initialize();
        GameEngineStorage.Initialize();
        GameEngineQuality.Initialize();
        GameEngineAds.Initialize();
        GameEngineGameCenter.Initialize();
        GameEngineNewsFeed.Initialize();

        onAppConfigDownloaded = OnAppConfigDownloaded;
        GameEngineAppConfig.appConfigDownloadedEvent += onAppConfigDownloaded;

        GameEngineInput.Initialize();

        RememberScreen();
        checkScreen = CheckScreen;
        // real time, so a rotation is still seen while the match is paused
        Every(ScreenCheckInterval, ScreenCheckInterval, checkScreen, realTime: true);
    }

    private void OnAppConfigDownloaded() { }

    private void RememberScreen()
    {
        prevScreenWidth = App.Screen.X;
        prevScreenHeight = App.Screen.Y;
        prevScreenOrientation = App.Orientation;
    }

    private void CheckScreen()
    {
        if (App.Screen.X == prevScreenWidth && App.Screen.Y == prevScreenHeight && App.Orientation == prevScreenOrientation) return;
        RememberScreen();
        if (eventsGeneration == World.Generation) screenChanged?.Invoke();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) return;
        GameEngineAppConfig.Instance?.CheckForDownload("resume");
        // a patch fetch that failed at start gets another try; the service is not brought up for it
        if (GameEnginePatch.IsAwake) GameEnginePatch.Instance.CheckForDownload("resume");
    }

    protected override void OnAppQuit()
    {
        isQuitting = true;
        // every other singleton is marked once all quit hooks ran (see GameEngineSingletons)
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (onAppConfigDownloaded != null) GameEngineAppConfig.appConfigDownloadedEvent -= onAppConfigDownloaded;
    }

    public static string MakeAffiliateLink(string url)
    {
        Log.Info("GameEngine: Affiliate link '" + url + "'");
        return url;
    }

    /// <summary>Offers the rating prompt (no prompt on this build).</summary>
    public static void AskToRateApp(bool now) { }

    public static void ResetAskToRateApp() { }
}
