using Pelvane.Engine;

namespace Pelvane;

/// <summary>Chooses and applies the graphics quality level and remembers the player's choice.</summary>
public sealed class GameEngineQuality : GameEngineSingleton<GameEngineQuality>
{
    public enum QualityLevel
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }

    public const string GraphicsQualityKey = "GraphicsQuality";
    public const string LightingShaderName = "Quendrix/Sprites/Lighting";
    /// <summary>The stored value before the player or the first start chose a level.</summary>
    public const int NotChosen = -1;

    public int maxQualityLevel = 2;

    public QualityLevel defaultQualityAndroid = QualityLevel.Medium;
    public QualityLevel defaultQualityAndroidTV = QualityLevel.High;
    // Not one of the kinds the authored defaults name: this build runs on desktops, which get the
    // full look. Phones and tablets keep the Android default.
    public QualityLevel defaultQualityDesktop = QualityLevel.High;

    // not consulted in this build
    public int useAntialiasingOnMacOSOnHigh = 4;
    public bool useVSyncOnMacOS = true;

    public int shaderGlobalMaximumgLOD = 200;
    public int shaderLightingMaximumgLOD_Low = 0;
    public int shaderLightingMaximumgLOD_Medium = 200;
    public int shaderLightingMaximumgLOD_High = 200;

    public bool lightsOnLow = false;
    public bool lightsOnMedium = true;
    public bool lightsOnHigh = true;

    private static Action? qualityChanged;
    private static int eventsGeneration = -1;

    /// <summary>Raised after every <see cref="SetQualityLevel"/>. Subscribing is safe from any thread.</summary>
    public static event Action OnQualityChanged
    {
        add { ForgetOldWorld(); CallbackList.Add(ref qualityChanged, value); }
        remove => CallbackList.Remove(ref qualityChanged, value);
    }

    // subscribers from an earlier world (tests start over) went with it
    private static void ForgetOldWorld()
    {
        int now = World.Generation, seen = Volatile.Read(ref eventsGeneration);
        if (seen == now) return;
        // only the caller that moves the generation on clears the list
        if (Interlocked.CompareExchange(ref eventsGeneration, now, seen) == seen) Interlocked.Exchange(ref qualityChanged, null);
    }

    protected override void Awake()
    {
        int level = GameEngineStorage.Instance?.plist.getInt(GraphicsQualityKey, NotChosen) ?? NotChosen;
        if (level == NotChosen)
        {
            AutoChooseQualityLevel();
            return;
        }
        if (level < 0 || level > maxQualityLevel)
        {
            // a stored level we cannot apply counts as no choice yet
            Log.Warn("GameEngineQuality: stored quality level " + level + " out of range, choosing the default");
            AutoChooseQualityLevel();
            return;
        }
        SetQualityLevel(level);
    }

    public void AutoChooseQualityLevel()
    {
        // only an Android build can be on a television, so other builds leave the device service alone
        var target = GameEngine.buildConfiguration?.buildTarget ?? QuendrixBuildTarget.Desktop;
        if (target == QuendrixBuildTarget.Android && GameEngineDevice.Instance?.IsAndroidTV() == true)
            SetQualityLevel((int)defaultQualityAndroidTV);
        else if (target is QuendrixBuildTarget.Android or QuendrixBuildTarget.Amazon or QuendrixBuildTarget.iOS)
            SetQualityLevel((int)defaultQualityAndroid);
        else SetQualityLevel((int)defaultQualityDesktop);
        Log.Info("GameEngineQuality: default auto quality set to " + Quality.Level);
    }

    public void SetQualityLevel(int level)
    {
        // the engine knows only these levels; storing anything else would be rejected next start
        level = Math.Clamp(level, 0, Math.Min(maxQualityLevel, Quality.Names.Count - 1));
        Log.Info("GameEngineQuality: Set Quality Level " + level);
        Quality.SetLevel(level, true);
        Shaders.GlobalMaxLod = shaderGlobalMaximumgLOD;

        var lighting = Shaders.Find(LightingShaderName);
        if (lighting != null)
        {
            switch (level)
            {
                case 2: lighting.MaximumLod = shaderLightingMaximumgLOD_High; break;
                case 1: lighting.MaximumLod = shaderLightingMaximumgLOD_Medium; break;
                case 0: lighting.MaximumLod = shaderLightingMaximumgLOD_Low; break;
            }
        }
        Lighting.Enabled = lightsEnabled;

        RaiseQualityChanged();

        var storage = GameEngineStorage.Instance;
        if (storage == null) return;
        storage.plist.setInt(GraphicsQualityKey, level);
        storage.Save();
    }

    private static void RaiseQualityChanged()
    {
        if (eventsGeneration != World.Generation) return;
        var list = qualityChanged;
        if (list == null) return;
        // one failing listener must not keep the others or the save from running
        foreach (var d in list.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) when (!World.RethrowExceptions)
            {
                Log.Error("GameEngineQuality: quality listener failed: " + e.Message);
            }
        }
    }

    /// <summary>The level after the current one, wrapping from the highest back to Low.</summary>
    public int NextQualityLevel()
    {
        int level = GetQualityLevel();
        return level >= maxQualityLevel ? 0 : level + 1;
    }

    public int GetQualityLevel() => Quality.Level;

    public QualityLevel GetQualityLevelEnum() => (QualityLevel)Quality.Level;

    public string GetQualityLevelName() => GetQualityLevelEnum().ToString();

    public bool lightsEnabled => Quality.Level switch
    {
        0 => lightsOnLow,
        1 => lightsOnMedium,
        2 => lightsOnHigh,
        _ => false,
    };
}
