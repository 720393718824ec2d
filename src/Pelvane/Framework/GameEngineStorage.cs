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

    private static GameEngineStoreWriter Writer => GameEngineStoreWriter.Shared;

    protected override void Awake()
    {
        // the writer warms up while the store loads; a save of an earlier run is finished before the load
        Writer.Start();
        Collect(wait: true);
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

    protected override void OnAppQuit()
    {
        Save(true);
        Collect(wait: true);
    }

    protected override void OnFrame()
    {
        if (Writer.HasOutcomes) Collect(wait: false);
    }

    /// <summary>Waits for the save being written, then reports what the writes since the last look came to.</summary>
    public void WaitForWrites() => Collect(wait: true);

    /// <summary>Logs and reports, in order, the writes finished since the last look (after waiting for all, if asked).</summary>
    private void Collect(bool wait)
    {
        if (wait) Writer.Wait();
        while (Writer.TryTakeOutcome(out var outcome))
        {
            if (outcome.Failure != null) Log.Error(outcome.Failure);
            Reported(outcome.Path, outcome.Cause);
        }
    }

    // ---- saving ----

    public void Save()
    {
        if (string.IsNullOrEmpty(storageFileName)) storageFileName = StoreFileName;
        string path;
        try
        {
            path = GetInternalStoragePath(storageFileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the data folder itself is gone or cannot be made
            Log.Error("GameEngineStorage: failed to save " + storageFileName + " (" + e.GetType().Name + ")");
            Reported(App.DataPathSetting, Cause(e));
            return;
        }
        Collect(wait: false);
        // only the snapshot is taken here; the writer's thread serialises, seals and writes it
        var job = Writer.Rent();
        if (!plist.TakeSnapshot(job.Snapshot))
        {
            Writer.Return(job);
            Log.Error("GameEnginePropertyList: couldn't encode data for " + path);
            Reported(path, "could not encode the data");
            return;
        }
        Writer.Queue(job, path, StoreKey());
    }

    private string? saveError;

    /// <summary>Why the last save failed, or null when it worked (waits for the save being written).</summary>
    public string? lastSaveError
    {
        get
        {
            Collect(wait: true);
            return saveError;
        }
    }

    /// <summary>Shown to the player once per run of failed saves; a save that works re-arms it.</summary>
    private void Reported(string path, string? cause)
    {
        bool first = cause != null && saveError == null;
        saveError = cause;
        if (first) SaveFailed?.Invoke(Path.GetDirectoryName(path) ?? path, cause!);
    }

    /// <summary>
    /// Called with the folder and the cause when saving starts failing. The game shows its notice;
    /// tests listen in.
    /// </summary>
    internal static Action<string, string>? SaveFailed = GameEngineSaveNotice.Show;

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
        // the wiped store is on the disk before anyone says so
        Collect(wait: true);
    }

    // ---- paths ----

    public static string GetInternalStoragePath(string fileName) => Path.Combine(App.DataPath, fileName);

    public static string GetAbsoluteStoragePath(string fileName) => GetInternalStoragePath(fileName);

    /// <summary>Where an existing file is read from. The desktop has no older locations to look in.</summary>
    public static string GetAbsoluteExistingStoragePath(string fileName) => GetInternalStoragePath(fileName);

    /// <summary>
    /// Writes a temporary file of its own next to <paramref name="path"/>, flushes it to the disk, then
    /// replaces the file in one rename: at every moment either the old or the new file is whole. The
    /// temporary name is new for every write and is created exclusively, so a file or link already lying
    /// there is never opened, and two copies of the game can never write into one temporary file.
    /// </summary>
    public static bool WriteToFileAtomically(string path, byte[] data) => WriteToFileAtomically(path, data, out _);

    internal static bool WriteToFileAtomically(string path, byte[] data, out string? cause)
    {
        bool ok = WriteAtomically(path, data, null, out cause, out var failure);
        if (failure != null) Log.Error(failure);
        return ok;
    }

    internal static bool WriteToFileAtomically(string path, GameEngineStoreBytes data)
    {
        bool ok = WriteAtomically(path, null, data, out _, out var failure);
        if (failure != null) Log.Error(failure);
        return ok;
    }

    /// <summary>
    /// The atomic write itself, for any thread: it logs nothing, <paramref name="failure"/> is the line to log
    /// (the log belongs to the main thread).
    /// </summary>
    internal static bool WriteAtomically(string path, byte[]? array, GameEngineStoreBytes? chunks, out string? cause, out string? failure)
    {
        cause = failure = null;
        string? tmp = null;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = CreateTemporary(path, out tmp))
            {
                if (writeFault?.Invoke(path) is { } fault) throw fault;
                if (array != null) stream.Write(array);
                chunks?.CopyTo(stream);
                stream.Flush(true);
            }
        }
        catch (Exception e)
        {
            cause = Cause(e);
            failure = "GameEngineStorage: failed to save " + path + " (" + e.GetType().Name + ": " + cause + ")";
            if (tmp != null) TryDelete(tmp); // half written: worth nothing
            return false;
        }
        try
        {
            File.Move(tmp, path, overwrite: true);
            lock (unrenamedGate)
            {
                if (unrenamed != null && unrenamed != tmp) TryDelete(unrenamed);
                unrenamed = null;
            }
            return true;
        }
        catch (Exception e)
        {
            // the whole new copy stays; the next start promotes it when it is newer than the store.
            // Only the latest one is worth keeping.
            cause = Cause(e);
            failure = "GameEngineStorage: failed to save " + path + " (" + e.GetType().Name + ": " + cause + ")";
            lock (unrenamedGate)
            {
                if (unrenamed != null) TryDelete(unrenamed);
                unrenamed = tmp;
            }
            return false;
        }
    }

    // the store's writer and the main thread (logos, the patch cache) both write
    private static readonly object unrenamedGate = new();
    private static string? unrenamed;

    /// <summary>Tests stand in for a full or failing disk here: an exception returned is thrown while writing.</summary>
    internal static Func<string, Exception?>? writeFault;

    /// <summary>Opens a brand-new temporary file for the store at <paramref name="path"/>, never an existing one.</summary>
    private static FileStream CreateTemporary(string path, out string tmp)
    {
        for (int attempt = 0; ; attempt++)
        {
            string name = nextTemporaryName?.Invoke(path)
                ?? path + "." + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6)) + TemporarySuffix;
            try
            {
                // CreateNew fails on anything already at the name, a dangling link included
                var stream = new FileStream(name, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
                tmp = name; // ours from here on: only now may a failure remove it
                return stream;
            }
            catch (IOException) when (attempt < 8 && Occupied(name))
            {
                // taken: draw another name
            }
        }
    }

    private const string TemporarySuffix = ".tmp";

    /// <summary>Tests choose the names drawn (null: a random one), to plant things exactly there.</summary>
    internal static Func<string, string?>? nextTemporaryName;

    private static bool Occupied(string name)
    {
        var info = new FileInfo(name);
        return info.Exists || info.LinkTarget != null || Directory.Exists(name);
    }

    /// <summary>A short text for the player: what went wrong, without the path.</summary>
    internal static string Cause(Exception e)
    {
        switch (e)
        {
            case UnauthorizedAccessException: return "no permission to write";
            case DirectoryNotFoundException: return "the folder is gone";
            case PathTooLongException: return "the path is too long";
        }
        int code = e.HResult & 0xFFFF;
        string message = e.Message;
        // errno on Unix, Win32 error codes on Windows
        if (code is 28 or 112 or 39 || message.Contains("space", StringComparison.OrdinalIgnoreCase)) return "disk full";
        if (code == 30 || message.Contains("read-only", StringComparison.OrdinalIgnoreCase)) return "read-only disk";
        if (code is 32 or 33 || message.Contains("being used", StringComparison.OrdinalIgnoreCase)) return "the file is locked";
        if (code is 122 || message.Contains("quota", StringComparison.OrdinalIgnoreCase)) return "disk quota exceeded";
        if (code == 5) return "input/output error";
        return message.Length > 60 ? message[..60] : message;
    }

    // ---- loading ----

    /// <summary>
    /// The store, or the newest whole temporary copy when that is newer or the store is missing or
    /// unreadable. An unreadable store is moved aside before anything can overwrite it; a failed load
    /// gives an empty dictionary, never a half one. Other leftovers of interrupted saves are removed.
    /// </summary>
    private static GameEnginePropertyList LoadStore(string path)
    {
        var leftovers = Leftovers(path);
        var loaded = new GameEnginePropertyList();
        var state = ReadStore(path, loaded, leftovers.Count > 0);
        DateTime storeTime = state == StoreState.Good ? SafeWriteTime(path) : DateTime.MinValue;

        GameEnginePropertyList? chosen = null;
        string? chosenPath = null;
        foreach (var (file, time) in leftovers)
        {
            // newest first: once older than a good store nothing further can win
            if (state == StoreState.Good && time <= storeTime) break;
            if (time == DateTime.MinValue) continue; // a link or a special file: never read, never promoted
            var candidate = new GameEnginePropertyList();
            var bytes = ReadLimited(file);
            if (bytes != null && candidate.LoadFromCipher(bytes, StoreKey(), file))
            {
                chosen = candidate;
                chosenPath = file;
                break;
            }
        }
        foreach (var (file, _) in leftovers)
            if (file != chosenPath) TryDelete(file);

        if (chosen != null)
        {
            if (state == StoreState.Unreadable) SetAside(path);
            try
            {
                File.Move(chosenPath!, path, overwrite: true);
            }
            catch (Exception e)
            {
                Log.Error("GameEngineStorage: could not promote " + chosenPath + " (" + e.GetType().Name + ")");
            }
            Log.Warn("GameEngineStorage: restored the store from " + chosenPath);
            return chosen;
        }
        if (state == StoreState.Good) return loaded;
        if (state == StoreState.Unreadable)
        {
            string kept = SetAside(path);
            Log.Error("GameEngineStorage: the store " + path + " could not be read; kept as " + kept + ", starting with an empty store");
        }
        return new GameEnginePropertyList();
    }

    private enum StoreState { Missing, Good, Unreadable }

    /// <summary>Time for another copy to finish a rename or release the file before a store counts as bad.</summary>
    private const int ReadAttempts = 8;
    private const int ReadPauseMs = 40;

    /// <summary>
    /// Loads the store into <paramref name="into"/>. A file that cannot be opened, vanishes, or does not
    /// decode is read again a few times: a copy that is saving at this moment replaces it whole, and a
    /// healthy store must never be taken for a broken one. Only the same bytes failing twice count as unreadable.
    /// </summary>
    private static StoreState ReadStore(string path, GameEnginePropertyList into, bool leftoversAround)
    {
        byte[]? previous = null;
        for (int attempt = 0; attempt < ReadAttempts; attempt++)
        {
            if (attempt > 0) Thread.Sleep(ReadPauseMs);
            if (!File.Exists(path))
            {
                // a rename in progress elsewhere may put it back in a moment
                if (leftoversAround && attempt < 2) continue;
                return StoreState.Missing;
            }
            byte[]? bytes;
            try
            {
                bytes = ReadLimitedOrThrow(path);
            }
            catch (IOException)
            {
                continue; // locked, or gone between the look and the open
            }
            catch (UnauthorizedAccessException)
            {
                if (attempt < ReadAttempts - 1) continue;
                bytes = null;
            }
            if (bytes != null && bytes.Length > 0 && into.LoadFromCipher(bytes, StoreKey(), path)) return StoreState.Good;
            if (bytes == null) return StoreState.Unreadable; // too large, or not a readable file
            if (previous != null && previous.AsSpan().SequenceEqual(bytes)) return StoreState.Unreadable;
            previous = bytes;
        }
        // never the same bytes twice, or never opened: only a file that keeps changing or stays locked gets here
        return previous != null ? StoreState.Unreadable : File.Exists(path) ? StoreState.Unreadable : StoreState.Missing;
    }

    /// <summary>All bytes of a regular file of sane size; null for anything else.</summary>
    private static byte[]? ReadLimitedOrThrow(string file)
    {
        var info = new FileInfo(file);
        // pipes and devices report no length and are never opened; links are not followed for leftovers (below)
        if (info.Length == 0) return [];
        if (info.Length > GameEnginePropertyList.MaxFileBytes)
        {
            Log.Error("GameEnginePropertyList: File too large: '" + file + "'");
            return null;
        }
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        long length = stream.Length;
        if (length > GameEnginePropertyList.MaxFileBytes) return null;
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = stream.Read(bytes, read, bytes.Length - read);
            if (n <= 0) return bytes[..read];
            read += n;
        }
        return bytes;
    }

    private static byte[]? ReadLimited(string file)
    {
        try
        {
            return ReadLimitedOrThrow(file);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Temporary files of interrupted saves, newest first: the plain "store.tmp" of older builds and
    /// "store.&lt;random&gt;.tmp". Links and anything but plain files are left out (and removed later).
    /// </summary>
    private static List<(string File, DateTime Time)> Leftovers(string path)
    {
        var found = new List<(string, DateTime)>();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return found;
            string name = Path.GetFileName(path);
            foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos(name + ".*"))
            {
                if (!entry.Name.EndsWith(TemporarySuffix, StringComparison.Ordinal)) continue;
                bool plain = entry.LinkTarget == null && (entry.Attributes & FileAttributes.ReparsePoint) == 0;
                if (entry is DirectoryInfo && plain) continue; // a real folder: not ours to remove
                found.Add((entry.FullName, plain ? entry.LastWriteTimeUtc : DateTime.MinValue));
            }
        }
        catch (Exception e)
        {
            Log.Warn("GameEngineStorage: could not look for leftover saves (" + e.GetType().Name + ")");
        }
        found.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return found;
    }

    private static DateTime SafeWriteTime(string path)
    {
        try
        {
            return File.GetLastWriteTimeUtc(path);
        }
        catch (Exception)
        {
            return DateTime.MaxValue;
        }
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
