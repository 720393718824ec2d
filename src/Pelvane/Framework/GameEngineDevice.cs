/*
 * Translates the active configuration's build target into a platform value and two names when the
 * singleton wakes, and answers hardware questions on demand. The television answer is computed on
 * first use, by Awake on Android builds or by an earlier caller, then kept in two fields. The
 * feature switches of GameEngineBuildConfiguration read it through Instance to turn features off
 * on a television.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Which platform the game runs on, and what the device can do.</summary>
public sealed class GameEngineDevice : GameEngineSingleton<GameEngineDevice>
{
    /// <summary>
    /// Numbered differently from QuendrixBuildTarget (Amazon is 2 here, 1 there), so a cast between
    /// them picks the wrong platform; Awake maps case by case.
    /// </summary>
    public enum Platform
    {
        iOS = 0,
        Android = 1,
        Amazon = 2,
        WSA = 3,
        WebGL = 4,
        MacOS = 5,
        XboxOne = 6,
        Desktop = 7,
    }

    public Platform platform = Platform.Desktop;
    public string platformName = "desktop";
    public string platformReadableName = "Desktop";
    public bool didCheckAndroidTV;
    public bool isAndroidTV;

    protected override void Awake()
    {
        switch (GameEngine.buildConfiguration?.buildTarget ?? QuendrixBuildTarget.Desktop)
        {
            case QuendrixBuildTarget.Amazon:
                Set(Platform.Amazon, "amazon", "Amazon");
                break;
            case QuendrixBuildTarget.Android:
                // A television keeps Platform.Android; only the two names tell it apart.
                if (IsAndroidTV()) Set(Platform.Android, "androidtv", "AndroidTV");
                else Set(Platform.Android, "android", "Android");
                break;
            case QuendrixBuildTarget.iOS:
                Set(Platform.iOS, "ios", "iOS");
                break;
            case QuendrixBuildTarget.MacOS:
                Set(Platform.MacOS, "macos", "macOS");
                break;
            case QuendrixBuildTarget.Windows10:
                Set(Platform.WSA, "windows", "Windows");
                break;
            case QuendrixBuildTarget.XboxOne:
                Set(Platform.XboxOne, "xboxone", "Xbox One");
                break;
            // A missing configuration also lands here, since null is read as Desktop.
            default:
                Set(Platform.Desktop, "desktop", "Desktop");
                break;
        }
    }

    private void Set(Platform p, string name, string readable)
    {
        platform = p;
        platformName = name;
        platformReadableName = readable;
    }

    /// <summary>Asked once and remembered. Only Android builds can be on a television; the host answers.</summary>
    public bool IsAndroidTV()
    {
        if (didCheckAndroidTV) return isAndroidTV;
        // Set before the check, so a failed check counts as answered: later calls return false
        // without asking the host again.
        didCheckAndroidTV = true;
        isAndroidTV = false;
        if ((GameEngine.buildConfiguration?.buildTarget ?? QuendrixBuildTarget.Desktop) != QuendrixBuildTarget.Android) return false;
        try { isAndroidTV = App.IsTelevision; }
        catch (Exception e) when (!World.RethrowExceptions)
        {
            Log.Warn("GameEngineDevice: television check failed: " + e.Message);
            isAndroidTV = false;
        }
        return isAndroidTV;
    }

    /// <summary>The device lists at least one camera.</summary>
    public bool HasWebCam() => DeviceCameras.Count > 0;
}
