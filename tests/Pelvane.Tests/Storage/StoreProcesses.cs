/*
 * Runs a built dll in a dotnet child process and collects what it prints, so a test can act on a
 * data folder from outside its own process. The factories pick the dll and its arguments, and the
 * constructor starts the process and both readers at once. Lines arrive on other threads, so each
 * list is read and written under its own lock, and the first line on standard output sets the
 * event that WaitForOutput blocks on.
 */
using System.Diagnostics;

namespace Pelvane.Tests.Storage;

/// <summary>Other processes on a data folder: the game itself, or a writer that saves the store until killed.</summary>
internal sealed class StoreProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly List<string> errors = new();
    private readonly ManualResetEventSlim firstLine = new();

    public static StoreProcess Game(params string[] args) => new("Pelvane.Desktop.dll", args);

    public static StoreProcess Writer(string dir, string name) => new("Pelvane.StoreWriter.dll", [dir, name]);

    private StoreProcess(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream, so it must neither count as a line nor set
            // the event.
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            firstLine.Set();
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public bool WaitForOutput(int ms) => firstLine.Wait(ms);

    public int LineCount { get { lock (lines) return lines.Count; } }

    public List<string> Errors { get { lock (errors) return new List<string>(errors); } }

    public bool WaitForExit(int ms)
    {
        // A wait with a timeout can return before the redirected output has been delivered, hence
        // the second wait without one.
        if (!process.WaitForExit(ms)) return false;
        process.WaitForExit(); // and the output is all read
        return true;
    }

    public int ExitCode => process.ExitCode;

    public void Kill()
    {
        try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        process.WaitForExit(5000);
        process.Dispose();
    }
}
