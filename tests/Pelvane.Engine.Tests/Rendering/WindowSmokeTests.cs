/*
 * Starts the built desktop program as a child process, lets it run a fixed number of frames, and
 * checks the screenshot it leaves behind. The attribute decides at discovery whether the test runs
 * or is reported as skipped, so ordinary test runs need no display.
 */
using System.Diagnostics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Rendering;

/// <summary>Runs only with PELVANE_WINDOW_TESTS=1 and a display (e.g. under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // Setting Skip in the constructor is enough for xunit to list the test as skipped; any
        // value other than exactly "1" skips it.
        if (Environment.GetEnvironmentVariable("PELVANE_WINDOW_TESTS") != "1") Skip = "set PELVANE_WINDOW_TESTS=1 (needs a display)";
    }
}

public class WindowSmokeTests
{
    [WindowFact]
    public void The_desktop_build_opens_a_window_and_writes_a_screenshot()
    {
        // the executable runs in its own process, so this assembly never loads the window backend
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        // The base directory ends with a separator, and GetDirectoryName would then strip only
        // that, so it is trimmed before each step up.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Pelvane.sln"))) root = Path.GetDirectoryName(root.TrimEnd('/'))!;
        var exe = Path.Combine(root, "src", "Pelvane.Desktop", "bin", config, "net10.0", "Pelvane.Desktop.dll");
        Assert.True(File.Exists(exe), "build the solution first: " + exe);

        var dir = Directory.CreateTempSubdirectory("pelvane-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            // ArgumentList passes each item as one argument, so paths with spaces need no quoting.
            // The data directory is the temporary one, which is deleted at the end along with the
            // screenshot.
            foreach (var a in new[] { exe, "--frames", "30", "--screenshot", shot, "--data-dir", dir.FullName }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            Assert.True(p.WaitForExit(60_000), "the window did not close by itself");
            // The child's error output becomes the failure message, since its exit code alone
            // would say little.
            Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());

            var img = Texture.Decode(File.ReadAllBytes(shot))!;
            Assert.Equal((1280, 720), (img.Width, img.Height));
            // something was drawn: the picture is not one flat colour
            var first = img.Pixels[0];
            Assert.Contains(img.Pixels, px => px != first);
        }
        finally { dir.Delete(true); }
    }
}
