using System.Security.Cryptography;

namespace Pelvane.Engine;

/// <summary>Small settings files written so that a crash, a second copy or a planted link can never spoil them.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes through a temporary file of its own beside <paramref name="path"/>, created new (so it never
    /// follows or reuses a file or link already there), flushed, then moved over the target in one step.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = path + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant() + ".tmp";
        bool created = false;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        catch
        {
            // only what this write made is removed
            if (created) try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
