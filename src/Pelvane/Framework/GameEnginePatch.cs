using Pelvane.Engine;

namespace Pelvane;

/// <summary>Live objects that want to hear when a new patch table arrived.</summary>
public interface IPatchHandler
{
    void ApplyPatch();
}

/// <summary>
/// The patch table: overrides for the values declared patchable. Starts from the encrypted cache
/// "patch_v1.plist", then fetches a new table once per run when the build allows it. A failed fetch
/// keeps the table in use and its cache file untouched.
/// </summary>
public sealed class GameEnginePatch : GameEngineSingleton<GameEnginePatch>
{
    public const string CacheFileName = "patch_v1.plist";

    private static Action? downloadedHandlers;
    private static int handlersGeneration = -1;
    private static int revision;
    private static int revisionGeneration = -1;

    public bool isDownloading;
    public bool hasDownloaded;
    [NotCloned] public GameEnginePropertyList plist = new();
    public string localCacheFileName = CacheFileName;

    /// <summary>Raised after a new table replaced the old one and "ApplyPatch" went out.</summary>
    public static event Action patchDownloadedDelegate
    {
        add
        {
            if (handlersGeneration != World.Generation) { handlersGeneration = World.Generation; downloadedHandlers = null; }
            CallbackList.Add(ref downloadedHandlers, value);
        }
        remove => CallbackList.Remove(ref downloadedHandlers, value);
    }

    /// <summary>
    /// Changes whenever the table in use changes (and with every new world), so patchable values know
    /// when to look again without each of them holding a subscription.
    /// </summary>
    internal static long Revision => ((long)World.Generation << 32) | (revisionGeneration == World.Generation ? (uint)revision : uint.MaxValue);

    private static void TableChanged()
    {
        revisionGeneration = World.Generation;
        revision++;
    }

    /// <summary>The table when the patch service is up, else null (nothing is loaded just to read a value).</summary>
    internal static GameEnginePropertyList? LiveTable => IsAwake && revisionGeneration == World.Generation ? Instance.plist : null;

    private static bool Downloadable => GameEngine.buildConfiguration?.supportsPatchDownload == true;

    protected override void Awake()
    {
        isDownloading = true;
        plist = LoadCache(GameEngineStorage.GetAbsoluteExistingStoragePath(localCacheFileName));
        TableChanged();
        if (!Downloadable || GameEngineRemoteFiles.BaseAddress("Patch") == null)
        {
            isDownloading = false;
            hasDownloaded = true;
            return;
        }
        Download();
    }

    /// <summary>Tries again after a failed fetch (called on returns from the background); once one succeeded, never again this run.</summary>
    public void CheckForDownload(string reason = "")
    {
        if (hasDownloaded || isDownloading || !Downloadable) return;
        Download();
    }

    private void Download()
    {
        var address = GameEngineRemoteFiles.FileAddress(localCacheFileName, "Patch");
        if (address == null)
        {
            isDownloading = false;
            return;
        }
        isDownloading = true;
        GameEngineRemoteFiles.Fetch(address, OnFetched);
    }

    private void OnFetched(GameEnginePropertyList? table, string reason)
    {
        if (IsDestroyed) return;
        isDownloading = false;
        if (table == null)
        {
            Log.Warn("Patch: Failed to download patch, " + reason);
            return;
        }
        plist = table;
        table.SaveToFile(GameEngineStorage.GetInternalStoragePath(localCacheFileName), GameEngineBuildConfiguration.PatchCacheKey);
        hasDownloaded = true;
        TableChanged();
        World.Broadcast<IPatchHandler>(static h => h.ApplyPatch());
        if (handlersGeneration == World.Generation) downloadedHandlers?.Invoke();
    }

    /// <summary>The cached table; a cache that cannot be read starts an empty one and is kept aside.</summary>
    private static GameEnginePropertyList LoadCache(string path)
    {
        var table = new GameEnginePropertyList();
        if (!File.Exists(path)) return table;
        if (table.LoadFromFile(path, GameEngineBuildConfiguration.PatchCacheKey)) return table;
        string kept = GameEngineStorage.SetAside(path);
        Log.Warn("Patch: the cached patch could not be read; kept as " + kept + ", starting with an empty table");
        return new GameEnginePropertyList();
    }
}

/// <summary>Read-only view of the patch table.</summary>
public sealed class Patch : GameEngineSingleton<Patch>
{
    public GameEnginePropertyList plist => GameEnginePatch.Instance?.plist ?? new GameEnginePropertyList();
    public bool isDownloading => GameEnginePatch.Instance?.isDownloading ?? false;
    public bool hasDownloaded => GameEnginePatch.Instance?.hasDownloaded ?? false;
}

/// <summary>An authored integer that the patch table may replace at <see cref="patchString"/>.</summary>
public sealed class GameEngineSerializablePatchableInt
{
    public int defaultValue;
    /// <summary>"/"-separated path into the patch table.</summary>
    public string patchString = "";
    public int _value;
    public bool initialized;
    private long seen;

    public GameEngineSerializablePatchableInt() { }

    public GameEngineSerializablePatchableInt(int defaultValue, string patchString)
    {
        this.defaultValue = defaultValue;
        this.patchString = patchString ?? "";
    }

    /// <summary>The patched value, or the default when the table has none (or something unusable) at the path.</summary>
    public int value
    {
        get
        {
            long now = GameEnginePatch.Revision;
            if (!initialized || seen != now)
            {
                initialized = true;
                seen = now;
                _value = PatchableValues.Int(GameEnginePatch.LiveTable, patchString, defaultValue);
            }
            return _value;
        }
    }
}

/// <summary>An authored switch that the patch table may replace at <see cref="patchString"/>.</summary>
public sealed class GameEngineSerializablePatchableBool
{
    public bool defaultValue;
    public string patchString = "";
    public bool _value;
    public bool initialized;
    private long seen;

    public GameEngineSerializablePatchableBool() { }

    public GameEngineSerializablePatchableBool(bool defaultValue, string patchString)
    {
        this.defaultValue = defaultValue;
        this.patchString = patchString ?? "";
    }

    public bool value
    {
        get
        {
            long now = GameEnginePatch.Revision;
            if (!initialized || seen != now)
            {
                initialized = true;
                seen = now;
                _value = PatchableValues.Bool(GameEnginePatch.LiveTable, patchString, defaultValue);
            }
            return _value;
        }
    }
}

/// <summary>Reads patched values strictly: only the declared kind counts, anything else is the default.</summary>
internal static class PatchableValues
{
    public static int Int(GameEnginePropertyList? table, string path, int def)
    {
        var v = Lookup(table, path);
        switch (v)
        {
            case null: return def;
            case int i: return i;
            case long or short or sbyte or byte or ushort or uint or ulong:
                try
                {
                    return Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture);
                }
                catch (OverflowException)
                {
                    Log.Warn("Patch: the value at '" + path + "' does not fit an integer, using " + def);
                    return def;
                }
            default:
                Log.Warn("Patch: the value at '" + path + "' is not an integer, using " + def);
                return def;
        }
    }

    public static bool Bool(GameEnginePropertyList? table, string path, bool def)
    {
        var v = Lookup(table, path);
        if (v == null) return def;
        if (v is bool b) return b;
        Log.Warn("Patch: the value at '" + path + "' is not a boolean, using " + def);
        return def;
    }

    private static object? Lookup(GameEnginePropertyList? table, string path)
    {
        if (table == null || string.IsNullOrEmpty(path)) return null;
        var v = table.GetValueForPath(path, null);
        // a path that names a whole dictionary is no value
        return v is GameEnginePropertyList ? new object() : v;
    }
}
