namespace Pelvane.Engine;

public enum HostPlatform { Desktop, Headless }
public enum ScreenOrientation { Landscape, Portrait }

/// <summary>Facts the platform layer knows about the machine the game runs on.</summary>
public interface IHostInfo
{
    string DataPath { get; }
    HostPlatform Platform { get; }
    bool IsTelevision { get; }
    /// <summary>Opens an address in the user's browser.</summary>
    void OpenUrl(string url);
    /// <summary>Asks the host to end the run after this frame.</summary>
    void Quit();
    IHttpClient Http { get; }
    ICameraDevice? Camera { get; }
}

/// <summary>The application: screen, data folder, life cycle.</summary>
public static class App
{
    internal static IHostInfo? host;
    private static string? dataPathOverride;

    public static Vector2Int Screen { get; internal set; } = new(1136, 640);
    public static ScreenOrientation Orientation => Screen.X >= Screen.Y ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
    public static HostPlatform Platform => host?.Platform ?? HostPlatform.Headless;
    public static bool IsTelevision => host?.IsTelevision ?? false;
    public static bool IsEditor => false;
    public static string Identifier { get; set; } = "Pelvane";
    public static bool IsQuitting { get; internal set; }
    public static bool QuitRequested { get; internal set; }
    public static bool IsPaused { get; internal set; }
    public static bool HasFocus => !IsPaused;
    /// <summary>Keeps the screen from dimming (the window backend honours it where it can).</summary>
    public static bool NeverSleep { get; set; }

    public static event Action<bool>? PauseChanged;
    public static event Action? Quitting;

    /// <summary>Folder for the save and the logos: the override, the host's, or the user's data folder + "Pelvane".</summary>
    public static string DataPath
    {
        get
        {
            var p = DataPathSetting;
            Directory.CreateDirectory(p);
            return p;
        }
    }

    /// <summary>The folder <see cref="DataPath"/> names, without making it (for messages about it).</summary>
    public static string DataPathSetting => dataPathOverride ?? host?.DataPath ?? DefaultDataPath();

    public static void SetDataPath(string? path) => dataPathOverride = string.IsNullOrEmpty(path) ? null : Path.GetFullPath(path);

    public static string DefaultDataPath()
    {
        string baseDir;
        if (OperatingSystem.IsWindows()) baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(baseDir, "Pelvane");
    }

    /// <summary>Ends the run after this frame.</summary>
    public static void Quit()
    {
        QuitRequested = true;
        host?.Quit();
    }

    /// <summary>Opens only http and https addresses; anything else is refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn("App: refused to open '" + (url.Length > 80 ? url[..80] : url) + "'");
            return false;
        }
        host?.OpenUrl(uri.AbsoluteUri);
        return true;
    }

    /// <summary>Downloads are not cached on the desktop; kept for callers that clear it.</summary>
    public static void ClearDownloadCache() { }

    /// <summary>Files dropped onto the window this frame, as full paths (a desktop window only).</summary>
    public static event Action<IReadOnlyList<string>>? FilesDropped;

    internal static void RaiseFilesDropped(IReadOnlyList<string> paths) => FilesDropped?.Invoke(paths);

    internal static void RaisePause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        World.AppPause(paused);
        PauseChanged?.Invoke(paused);
    }

    internal static void RaiseQuitting()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        World.AppQuit();
        Quitting?.Invoke();
    }

    internal static void Reset(IHostInfo? h)
    {
        host = h;
        IsQuitting = QuitRequested = IsPaused = false;
        PauseChanged = null;
        Quitting = null;
        NeverSleep = false;
    }
}
