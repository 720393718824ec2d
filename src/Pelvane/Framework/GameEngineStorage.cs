using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Owns the store: one encrypted property list in the data folder, loaded at wake, saved on demand
/// and when the application pauses or quits. Fetch <see cref="plist"/> through the instance each
/// time: <see cref="Reset"/> replaces it.
/// </summary>
public sealed class GameEngineStorage : GameEngineSingleton<GameEngineStorage>
{
    public const string StoreFileName = "gameData.plist";
    private const int KeptBadCopies = 3;

    /// <summary>Clock of the play-time bookkeeping (tests move it).</summary>
    internal static Func<DateTime> utcNow = () => DateTime.UtcNow;

    public string storageFileName { get; private set; } = "";
    public GameEnginePropertyList plist { get; private set; } = new();
    public DateTime installVersionDate { get; private set; }
    public DateTime installVersionDateUTC { get; private set; }
    public DateTime installDate { get; private set; }
    public DateTime startDate { get; private set; }
    public int lastPlayedSeconds { get; private set; }

    private DateTime startUtc;

    /// <summary>Play time of earlier runs plus the wall-clock seconds of this one.</summary>
    public int playedSeconds => (int)Math.Min((long)lastPlayedSeconds + playedSecondsSession, int.MaxValue);

    public int playedSecondsSession
    {
        get
        {
            double seconds = Math.Floor((utcNow() - startUtc).TotalSeconds);
            return seconds <= 0 ? 0 : seconds >= int.MaxValue ? int.MaxValue : (int)seconds;
        }
    }

    // The key and the version are the build configuration's.
    private static string StoreKey() => GameEngineBuildConfiguration.StoreKey;

    private static string GameVersion() => GameEngine.buildConfiguration?.gameVersion is { Length: > 0 } v ? v : "0.1.0";

    private static DateTime Now() => utcNow().ToLocalTime();

    protected override void Awake()
    {
        storageFileName = StoreFileName;
        plist = LoadStore(GetAbsoluteExistingStoragePath(storageFileName));

        var now = Now();
        string last = plist.getString("LastPlayedVersion", "");
        if (string.IsNullOrEmpty(last))
        {
            last = plist.setString("LastPlayedVersion", "0.0");
            plist.setDate("InstallDate", now);
        }
        string version = GameVersion();
        if (last != version)
        {
            Log.Info("GameEngineStorage: Version upgrade from " + last + " to " + version);
            plist.setString("LastPlayedVersion", version);
            plist.setDate("InstallVersionDate", now);
            plist.setDate("InstallVersionDateUTC", now.ToUniversalTime());
            // the rate-the-app prompt is reset here once the start-up framework provides it
        }
        if (plist.GetValue("InstallDate") is not DateTime) plist.setDate("InstallDate", now);
        if (plist.GetValue("InstallVersionDate") is not DateTime) plist.setDate("InstallVersionDate", now);
        if (plist.GetValue("InstallVersionDateUTC") is not DateTime) plist.setDate("InstallVersionDateUTC", now.ToUniversalTime());

        installVersionDate = plist.getDate("InstallVersionDate", DateTime.MinValue);
        installVersionDateUTC = plist.getDate("InstallVersionDateUTC", DateTime.MinValue).ToUniversalTime();
        installDate = plist.getDate("InstallDate", DateTime.MinValue);
        startDate = now;
        startUtc = utcNow();
        lastPlayedSeconds = Math.Max(0, plist.getInt("PlayTimeSeconds", 0));
        plist.setInt("PlayTimeSeconds", lastPlayedSeconds);
        plist.addInt("StartCount", 1);
        Save();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) Save(true);
    }

    protected override void OnAppQuit() => Save(true);

    // ---- saving ----

    public void Save()
    {
        if (string.IsNullOrEmpty(storageFileName)) storageFileName = StoreFileName;
        plist.SaveToFile(GetInternalStoragePath(storageFileName), StoreKey());
    }

    public void Save(bool setPlayTime)
    {
        if (setPlayTime) plist.setInt("PlayTimeSeconds", playedSeconds);
        Save();
    }

    /// <summary>Wipes all progress, keeping the install bookkeeping, play time, start count and graphics level.</summary>
    public void Reset()
    {
        var old = plist;
        var now = Now();
        var fresh = new GameEnginePropertyList();
        fresh.setString("LastPlayedVersion", old.getString("LastPlayedVersion", ""));
        fresh.setDate("InstallDate", old.GetValue("InstallDate") is DateTime installed ? installed : now);
        fresh.setDate("InstallVersionDate", old.GetValue("InstallVersionDate") is DateTime versioned ? versioned : now);
        fresh.setInt("PlayTimeSeconds", playedSeconds);
        fresh.setInt("StartCount", old.getInt("StartCount", 0));
        fresh.setInt("GraphicsQuality", old.getInt("GraphicsQuality", 0));
        plist = fresh;
        Save();
    }

    // ---- paths ----

    public static string GetInternalStoragePath(string fileName) => Path.Combine(App.DataPath, fileName);

    public static string GetAbsoluteStoragePath(string fileName) => GetInternalStoragePath(fileName);

    /// <summary>Where an existing file is read from. The desktop has no older locations to look in.</summary>
    public static string GetAbsoluteExistingStoragePath(string fileName) => GetInternalStoragePath(fileName);

    /// <summary>
    /// Writes "path.tmp", flushes it to the disk, then replaces the file in one rename: at every moment
    /// either the old or the new file is whole.
    /// </summary>
    public static bool WriteToFileAtomically(string path, byte[] data)
    {
        string tmp = path + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(true);
            }
        }
        catch (Exception e)
        {
            Log.Error("GameEngineStorage: failed to save " + path + " (" + e.GetType().Name + ")");
            TryDelete(tmp); // half written: worth nothing
            return false;
        }
        try
        {
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            // the whole new copy stays as ".tmp"; loading falls back to it when the store is gone
            Log.Error("GameEngineStorage: failed to save " + path + " (" + e.GetType().Name + ")");
            return false;
        }
    }

    // ---- loading ----

    /// <summary>
    /// The store, or its temporary copy when the store is missing or unreadable. An unreadable store is
    /// moved aside before anything can overwrite it; a failed load gives an empty dictionary, never a half one.
    /// </summary>
    private static GameEnginePropertyList LoadStore(string path)
    {
        string tmp = path + ".tmp";
        bool exists = File.Exists(path);
        var loaded = new GameEnginePropertyList();
        if (exists && loaded.LoadFromFile(path, StoreKey())) return loaded;

        if (File.Exists(tmp))
        {
            var fromTmp = new GameEnginePropertyList();
            if (fromTmp.LoadFromFile(tmp, StoreKey()))
            {
                if (exists) SetAside(path);
                try
                {
                    File.Move(tmp, path, overwrite: true);
                }
                catch (Exception e)
                {
                    Log.Error("GameEngineStorage: could not promote " + tmp + " (" + e.GetType().Name + ")");
                }
                Log.Warn("GameEngineStorage: restored the store from " + tmp);
                return fromTmp;
            }
        }
        if (exists)
        {
            string kept = SetAside(path);
            Log.Error("GameEngineStorage: the store " + path + " could not be read; kept as " + kept + ", starting with an empty store");
        }
        return new GameEnginePropertyList();
    }

    /// <summary>Renames an unreadable file to ".bad", keeping the last few as ".bad1", ".bad2" (also the patch cache's).</summary>
    internal static string SetAside(string path)
    {
        string bad = path + ".bad";
        try
        {
            for (int i = KeptBadCopies - 1; i >= 1; i--)
            {
                string from = i == 1 ? bad : bad + (i - 1);
                if (File.Exists(from)) File.Move(from, bad + i, overwrite: true);
            }
            File.Move(path, bad, overwrite: true);
            return bad;
        }
        catch (Exception e)
        {
            Log.Error("GameEngineStorage: could not move the unreadable " + Path.GetFileName(path) + " aside (" + e.GetType().Name + ")");
            return path;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // nothing more to do; the next save rewrites it
        }
    }

    // Tests craft store files without ever seeing the key.
    internal static byte[]? SealForStore(byte[] plain) => GameEngineCrypt.Encrypt(plain, StoreKey());

    internal static string? OpenStoreBytes(byte[] cipher) => GameEngineCrypt.Decrypt(cipher, StoreKey());
}
