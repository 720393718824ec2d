namespace Pelvane.Desktop.Simulate;

/// <summary>
/// The --csv file of a run. A write that fails (full disk, file gone read-only) is said once and the
/// file is given up: the matches, their lines and the summary go on without it.
/// </summary>
internal sealed class CsvFile : IDisposable
{
    private readonly string path;
    private readonly TextWriter errors;
    private StreamWriter? writer;

    public bool Failed { get; private set; }

    private CsvFile(string path, StreamWriter writer, TextWriter errors)
    {
        this.path = path;
        this.writer = writer;
        this.errors = errors;
    }

    /// <summary>The file opened for writing, or null after one line saying why it cannot be.</summary>
    public static CsvFile? Open(string path, TextWriter errors)
    {
        try
        {
            if (Directory.Exists(path)) throw new IOException("it is a folder");
            return new CsvFile(path, new StreamWriter(path, false) { AutoFlush = true }, errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine("Pelvane: cannot write " + path + ": " + OneLine(e.Message));
            return null;
        }
    }

    public void WriteLine(string line)
    {
        if (writer == null) return;
        try
        {
            writer.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(e);
        }
    }

    public void Close()
    {
        if (writer == null) return;
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
        writer = null;
    }

    private void Fail(Exception e)
    {
        if (!Failed) errors.WriteLine("Pelvane: cannot write " + path + " any more: " + OneLine(e.Message) + "; the run goes on without it");
        Failed = true;
        var w = writer;
        writer = null;
        try
        {
            w?.Dispose();
        }
        catch (Exception)
        {
            // the buffered rest cannot be written either
        }
    }

    private static string OneLine(string s)
    {
        int cut = s.IndexOfAny(['\r', '\n']);
        return cut < 0 ? s : s[..cut];
    }

    public void Dispose() => Close();
}
