using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Pelvane.Desktop.Sandbox;
using Pelvane.Engine;
using Pelvane;
using Pelvane.Engine.RaylibBackend;

namespace Pelvane.Desktop;

internal static class Program
{
    private const string Usage = """
        Usage: Pelvane [options]
          --help             show this help and exit
          --version          show the version and exit
          --headless         run without a window
          --frames N         stop after N frames
          --screenshot FILE  write a PNG of the last frame (with no --frames: after 120 frames)
          --seed N           seed the random generator
          --scene NAME       start in this scene
          --data-dir DIR     keep saves and settings in DIR
          --verbose          log more, including the start-up time
        """;

    private static int Main(string[] args)
    {
        var startedAt = Process.GetCurrentProcess().StartTime;
        if (!Options.TryParse(args, out var o, out var error))
        {
            Console.Error.WriteLine("Pelvane: " + error + " (see --help)");
            return 2;
        }
        if (o.Help) { Console.WriteLine(Usage); return 0; }
        if (o.Version) { Console.WriteLine("Pelvane " + Version()); return 0; }

        Log.ConsoleLevel = o.Verbose ? LogLevel.Info : LogLevel.Warning;
        Log.Info("Pelvane: runtime up " + (DateTime.Now - startedAt).TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture) + " ms after start");
        SandboxScene.Register();
        LoadingScene.Register();
        GameScenes.Register();
        FigureSheet.Register();
        var scene = o.Scene ?? LoadingScene.Name;
        if (!Scenes.Exists(scene))
        {
            Console.Error.WriteLine("Pelvane: no scene named '" + scene + "'");
            return 2;
        }
        if (o.Headless && o.Screenshot != null)
        {
            Console.Error.WriteLine("Pelvane: --screenshot needs a window");
            return 2;
        }
        if (o.DataDir != null) App.SetDataPath(o.DataDir);
        int frames = o.Frames ?? (o.Screenshot != null ? 120 : -1);

        IBackend backend;
        RaylibBackend? window = null;
        try
        {
            if (o.Headless) backend = new HeadlessBackend(o.DataDir != null ? Path.GetFullPath(o.DataDir) : null);
            else backend = window = new RaylibBackend(new RaylibBackendOptions
            {
                DataPath = o.DataDir != null ? Path.GetFullPath(o.DataDir) : null,
                RememberWindow = o.Screenshot == null,
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("Pelvane: " + e.Message);
            return 1;
        }

        using (backend)
        {
            var beforeScene = DateTime.Now;
            EngineLoop.Start(backend, scene, o.Seed);
            Log.Info("Pelvane: scene built in " + (DateTime.Now - beforeScene).TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture) + " ms");
            double last = backend.RealTime;
            int n = 0;
            while (!App.QuitRequested && (frames < 0 || n < frames))
            {
                if (window != null && o.Screenshot != null && n == frames - 1) window.RequestScreenshot(o.Screenshot);
                double dt;
                if (backend is HeadlessBackend hb) { dt = 1.0 / 60.0; hb.RealTime += dt; }
                else { double t = backend.RealTime; dt = t - last; last = t; }
                EngineLoop.Frame(dt);
                n++;
                if (n == 1)
                {
                    var ms = (DateTime.Now - startedAt).TotalMilliseconds;
                    Log.Info("Pelvane: first frame drawn " + ms.ToString("F0", CultureInfo.InvariantCulture) + " ms after start");
                }
            }
            EngineLoop.Shutdown();
            if (window != null && o.Screenshot != null && !window.ScreenshotWritten)
            {
                Console.Error.WriteLine("Pelvane: the screenshot was not written");
                return 1;
            }
        }
        return 0;
    }

    private static string Version() =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0";
}

internal sealed class Options
{
    public bool Help, Version, Headless, Verbose;
    public int? Frames;
    public int Seed = 1;
    public string? Screenshot, Scene, DataDir;

    public static bool TryParse(string[] args, out Options o, out string error)
    {
        o = new Options();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--help": case "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--headless": o.Headless = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--frames":
                    if (!Int(args, ref i, out var f) || f < 1) { error = "--frames needs a positive number"; return false; }
                    o.Frames = f;
                    break;
                case "--seed":
                    if (!Int(args, ref i, out var s)) { error = "--seed needs a number"; return false; }
                    o.Seed = s;
                    break;
                case "--screenshot":
                    if (!Text(args, ref i, out o.Screenshot)) { error = "--screenshot needs a file name"; return false; }
                    break;
                case "--scene":
                    if (!Text(args, ref i, out o.Scene)) { error = "--scene needs a name"; return false; }
                    break;
                case "--data-dir":
                    if (!Text(args, ref i, out o.DataDir)) { error = "--data-dir needs a folder"; return false; }
                    break;
                default:
                    error = "unknown option '" + a + "'";
                    return false;
            }
        }
        return true;
    }

    private static bool Int(string[] args, ref int i, out int v)
    {
        v = 0;
        return i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
    }

    private static bool Text(string[] args, ref int i, out string? v)
    {
        v = null;
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return false;
        v = args[++i];
        return v.Length > 0;
    }
}
