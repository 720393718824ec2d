using Pelvane.Engine;

namespace Pelvane;

/// <summary>The store build a configuration is made for; selects the platform-specific values.</summary>
public enum QuendrixBuildTarget
{
    Android = 0,
    Amazon = 1,
    iOS = 2,
    MacOS = 3,
    Windows10 = 4,
    XboxOne = 5,
    Desktop = 6,
}

/// <summary>The match's own configuration record, authored per build.</summary>
public sealed class GameConfiguration
{
}

/// <summary>Per-build switches and identifiers (one per store build).</summary>
public sealed class GameEngineBuildConfiguration
{
    /// <summary>Environment variables that replace the built-in cipher keys at start.</summary>
    public const string StoreKeyVariable = "PELVANE_STORE_KEY";
    public const string PatchKeyVariable = "PELVANE_PATCH_KEY";
    public const int KeyLength = 32;

    /// <summary>Environment variable that names the file server (see <see cref="appConfigServer"/>).</summary>
    public const string FileServerVariable = "PELVANE_FILE_SERVER";

    /// <summary>The file server given on the command line; wins over the variable and the configuration.</summary>
    public static string? FileServerOverride { get; set; }

    public string configurationName = "";
    public QuendrixBuildTarget buildTarget = QuendrixBuildTarget.Desktop;
    public string appName = "";
    public string gameVersion = "";
    public string appConfigBucket = "";
    public string appConfigVersion = "";
    /// <summary>Where a newer version can be had; empty when the build has no store page.</summary>
    public string appStoreUrl = "";
    /// <summary>
    /// Base https address of the file server that holds the buckets; empty: nothing is ever fetched.
    /// The files are read from this address + bucket + "/" + file name.
    /// </summary>
    public string appConfigServer = "";
    public string[] leaderboards = Array.Empty<string>();
    public string[] achievements = Array.Empty<string>();

    public bool IsMoreGamesSupported;
    public bool IsTouchSupported;
    public bool IsMouseSupported;
    public bool IsKeyboardSupported;
    public bool IsPatchDownloadSupported;
    public bool IsVideoSupported;
    public bool IsRatingSupported;
    public bool IsLeaderboardSupported;
    public bool IsAchievementSupported;
    public bool IsShareSupported;
    public bool IsAudioSettingSupported;

    public GameConfiguration gameConfiguration = new();

    // AES keys of the store and of the patch cache: exactly 32 ASCII characters (32 key bytes).
    // Kept out of every log line and screen.
    public string storeKey = DefaultStoreKey;
    public string patchCacheKey = DefaultPatchCacheKey;

    internal const string DefaultStoreKey = "pV7qL2mXr9tB4wZ6kN1yH8cD3eJ5sF0g";
    internal const string DefaultPatchCacheKey = "Tz4Rb8Nq1Wk6Yc3Lm9Ph2Vd7Xs5Gf0Ja";

    public bool moreGamesSupported => IsMoreGamesSupported && !OnTelevision;
    public bool touchSupported => IsTouchSupported && !OnTelevision;
    public bool mouseSupported => IsMouseSupported && !OnTelevision;
    public bool keyboardSupported => IsKeyboardSupported && !OnTelevision;
    public bool videosSupported => IsVideoSupported && !OnTelevision;
    public bool ratingSupported => IsRatingSupported && !OnTelevision;
    public bool leaderboardsSupported => IsLeaderboardSupported && !OnTelevision;
    public bool isShareSupported => IsShareSupported && !OnTelevision;
    public bool supportsPatchDownload => IsPatchDownloadSupported;
    public bool achievementsSupported => IsAchievementSupported;
    public bool audioSettingSupported => IsAudioSettingSupported;

    private static bool OnTelevision => GameEngineDevice.Instance?.IsAndroidTV() ?? false;

    // ---- cipher keys ----

    private static string? storeKeyCache, patchKeyCache;
    private static int keyGeneration = -1;

    /// <summary>The store's cipher key: the environment override, else the active configuration's, else the built-in one.</summary>
    public static string StoreKey
    {
        get { ResolveKeys(); return storeKeyCache!; }
    }

    /// <summary>The patch cache's cipher key, resolved like <see cref="StoreKey"/>.</summary>
    public static string PatchCacheKey
    {
        get { ResolveKeys(); return patchKeyCache!; }
    }

    private static void ResolveKeys()
    {
        if (keyGeneration == World.Generation && storeKeyCache != null) return;
        keyGeneration = World.Generation;
        var config = GameEngine.buildConfiguration;
        storeKeyCache = ResolveKey(StoreKeyVariable, config?.storeKey, DefaultStoreKey);
        patchKeyCache = ResolveKey(PatchKeyVariable, config?.patchCacheKey, DefaultPatchCacheKey);
    }

    private static string ResolveKey(string variable, string? configured, string builtIn)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            if (IsValidKey(fromEnvironment)) return fromEnvironment;
            Log.Warn("GameEngineBuildConfiguration: ignored " + variable + ", it needs exactly " + KeyLength + " ASCII characters");
        }
        if (IsValidKey(configured)) return configured!;
        if (!string.IsNullOrEmpty(configured))
            Log.Warn("GameEngineBuildConfiguration: a configured key is not " + KeyLength + " ASCII characters, using the built-in one");
        return builtIn;
    }

    /// <summary>Exactly 32 printable ASCII characters, so its UTF-8 bytes are an AES-256 key.</summary>
    public static bool IsValidKey(string? key)
    {
        if (key == null || key.Length != KeyLength) return false;
        foreach (char c in key)
            if (c < 0x20 || c > 0x7e) return false;
        return true;
    }
}

/// <summary>The component on the template "GameEngineBuildSettings": every configuration and the active one's name.</summary>
public sealed class GameEngineBuildSettings : Component
{
    public const string TemplateName = "GameEngineBuildSettings";

    public string activeConfigurationName = "";
    public List<GameEngineBuildConfiguration> configurations = new();

    /// <summary>The first configuration named exactly like <see cref="activeConfigurationName"/>, or null.</summary>
    public GameEngineBuildConfiguration? activeConfiguration
    {
        get
        {
            foreach (var c in configurations)
                if (c != null && string.Equals(c.configurationName, activeConfigurationName, StringComparison.Ordinal)) return c;
            return null;
        }
    }

    /// <summary>
    /// Reads the active configuration from the template. Logs with the caller's prefix;
    /// null when there is no template or no configuration of the active name.
    /// </summary>
    internal static GameEngineBuildConfiguration? Load(string logPrefix)
    {
        var template = Templates.Find(TemplateName) ?? BuildConfigurations.Register();
        string active = "";
        GameEngineBuildConfiguration? found = null;
        Node? node = null;
        try
        {
            node = World.Clone(template);
            var settings = node.Get<GameEngineBuildSettings>();
            if (settings != null)
            {
                active = settings.activeConfigurationName ?? "";
                found = settings.activeConfiguration;
            }
        }
        catch (Exception e) when (!World.RethrowExceptions)
        {
            Log.Error(logPrefix + ": could not load " + TemplateName + ": " + e.Message);
        }
        finally
        {
            // only its data is wanted; the object must not linger in the scene
            if (node != null) World.DestroyImmediate(node);
        }
        if (found != null) Log.Info(logPrefix + ": Active build configuration: " + found.configurationName);
        else Log.Error(logPrefix + ": Build error. No configuration active or missing. Built with: '" + active + "'");
        return found;
    }
}

/// <summary>A singleton that captures the active build configuration when it wakes.</summary>
public abstract class GameEngineConfiguration<T> : GameEngineSingleton<T> where T : GameEngineConfiguration<T>, new()
{
    [NotCloned] public GameEngineBuildConfiguration? buildConfiguration;

    /// <summary>Subclasses that override this call the base first.</summary>
    protected override void Awake()
    {
        buildConfiguration = GameEngineBuildSettings.Load("GameEngineConfiguration");
    }
}
