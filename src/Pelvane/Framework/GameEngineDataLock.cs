using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// One running game per data folder: an exclusive lock on "gameData.lock" in the folder, held for the
/// whole run and released by the system when the process ends, however it ends. A second copy on the
/// same folder is told so before it reads or writes the store.
/// </summary>
public sealed class GameEngineDataLock : IDisposable
{
    public const string FileName = "gameData.lock";

    public enum Outcome { Held, InUse, Unusable }

    private FileStream? stream;

    public string folder { get; }

    private GameEngineDataLock(string folder, FileStream stream)
    {
        this.folder = folder;
        this.stream = stream;
    }

    /// <summary>
    /// Makes the folder if needed and takes its lock. <see cref="Outcome.InUse"/>: another copy holds it;
    /// <see cref="Outcome.Unusable"/>: the path is not a folder the game can write in (<paramref name="problem"/> says why).
    /// </summary>
    public static Outcome TryAcquire(string dataFolder, out GameEngineDataLock? held, out string problem)
    {
        held = null;
        problem = "";
        string full;
        try
        {
            full = Path.GetFullPath(dataFolder);
            if (File.Exists(full)) { problem = "it is a file"; return Outcome.Unusable; }
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = Reason(e);
            return Outcome.Unusable;
        }

        string path = Path.Combine(full, FileName);
        try
        {
            // a link planted at the name would make the open create or lock a file elsewhere
            var info = new FileInfo(path);
            if (info.LinkTarget != null) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Reason(e);
            return Outcome.Unusable;
        }
        try
        {
            // FileShare.None is an exclusive lock that the system drops with the process
            var s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new GameEngineDataLock(full, s);
            return Outcome.Held;
        }
        catch (IOException e) when (IsSharingViolation(e, path))
        {
            problem = "another copy of the game is using it";
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = Reason(e);
            return Outcome.Unusable;
        }
    }

    // a lock held elsewhere: the file is there, and opening it failed with a plain I/O error
    // (Windows names it a sharing violation; Unix reports the refused lock the same plain way)
    private static bool IsSharingViolation(IOException e, string path)
    {
        int code = e.HResult & 0xFFFF;
        if (code is 32 or 33) return true;
        return e.GetType() == typeof(IOException) && File.Exists(path);
    }

    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "no permission to write there",
        DirectoryNotFoundException => "part of the path is not a folder",
        FileNotFoundException => "files cannot be made there",
        PathTooLongException => "the path is too long",
        ArgumentException or NotSupportedException => "it is not a valid path",
        _ => GameEngineStorage.Cause(e) is var c && c.Length > 0 ? c : "it cannot be used",
    };

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
