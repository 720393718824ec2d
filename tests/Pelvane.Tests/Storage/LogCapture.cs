/*
 * Subscribes to the static Log for as long as the object lives and restores the console setting it
 * found. Without Dispose the handler would stay subscribed and the console stay off for later
 * tests, so it belongs in a using.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Storage;

/// <summary>Collects log lines (and keeps them off the console) for tests without a host.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool wasEnabled;
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public LogCapture()
    {
        wasEnabled = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        Log.Written += OnWritten;
    }

    private void OnWritten(LogLevel level, string text) => Lines.Add((level, text));

    /// <summary>
    /// Without a level, a line of any level matches.
    /// </summary>
    public bool Has(string fragment, LogLevel? level = null) =>
        Lines.Exists(l => l.Text.Contains(fragment, StringComparison.Ordinal) && (level == null || l.Level == level));

    public void Dispose()
    {
        Log.Written -= OnWritten;
        Log.ConsoleEnabled = wasEnabled;
    }
}
