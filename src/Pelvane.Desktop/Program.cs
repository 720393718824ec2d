/*
 * Turns the command line into one of two runs: unattended matches, handed to SimulateCommand, or
 * the game loop on a windowed or headless backend. Main catches what escapes; Run does the work in
 * a fixed order: parse, register scenes, lock the data folder, create the backend, start the
 * engine, loop, shut down. Options parses each argument and then checks which ones go together, so
 * Run sees only consistent options. Run returns 0 for a normal end, 1 for a failure while running
 * and 2 for a refused command line or data folder; a simulation returns its own code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Pelvane.Desktop.Sandbox;
using Pelvane.Desktop.Simulate;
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
          --file-server URL  fetch the app configuration and patches from this https address

        Unattended matches (headless, computer against computer, nothing saved):
          --simulate N       play N matches at full speed, print a line each and a summary;
                             exit code 0 when all finished without a broken rule, else 1
          --seed S           first seed; match i plays with seed S + i (default 1)
          --level L[,L...]   levels 0-3 (a list spreads the matches over them; default all)
          --versus A,B       team 1 plays at level A, team 2 at level B (weighs one level against another)
          --time T           match length 0-4: 4, 6, 8, 16 or 2 minutes (default 0)
          --teams A,B        team numbers (default a spread over all teams)
          --court C          arena or graveyard (the graveyard plays at level 1)
          --csv FILE         also write one CSV row per match to FILE
          --jobs J           play in J processes side by side
        """;

    /// <summary>The most matches one --simulate run keeps results for.</summary>
    public const int MaxSimulate = 1_000_000;

    /// <summary>
    /// The last catch of the process: whatever Run throws ends as one line on the error stream and
    /// exit code 1.
    /// </summary>
    private static int Main(string[] args)
    {
        try
        {
            return Run(args, Console.Out, Console.Error, ownsProcess: true);
        }
        catch (Exception e)
        {
            // one line for the player; the whole trace only when asked for
            Console.Error.WriteLine("Pelvane: stopped by an unexpected error: " + e.GetType().Name + ": " + FirstLine(e.Message));
            // Searches the raw arguments, because the parsed options are local to Run and may not
            // exist yet when the exception comes.
            if (Array.IndexOf(args, "--verbose") >= 0) Console.Error.WriteLine(e);
            return 1;
        }
    }

    /// <summary>
    /// Cuts at the first CR or LF, so "bad file\r\nat ..." gives "bad file"; text without a line
    /// break comes back whole.
    /// </summary>
    private static string FirstLine(string text)
    {
        int cut = text.IndexOfAny(['\r', '\n']);
        return cut < 0 ? text : text[..cut];
    }

    /// <param name="ownsProcess">Set by the executable's entry point: the run decides process-wide settings. Runs
    /// made inside another process (the tests) leave them as they are, since content made under them stays cached
    /// for the rest of that process.</param>
    internal static int Run(string[] args, TextWriter output, TextWriter errors, bool ownsProcess = false)
    {
        // The start of the process and not of this method, so the logged times include bringing up
        // the runtime.
        var startedAt = Process.GetCurrentProcess().StartTime;
        // Parsing comes before help and version, so a wrong option next to --help gives the error
        // and not the usage text.
        if (!Options.TryParse(args, out var o, out var error))
        {
            errors.WriteLine("Pelvane: " + error + " (see --help)");
            return 2;
        }
        if (o.Help) { output.WriteLine(Usage); return 0; }
        if (o.Version) { output.WriteLine("Pelvane " + Version()); return 0; }
        // nothing without a window reads the floors' pixels
        if (ownsProcess) ContentWarmup.MakeOnRead = o.Headless || o.Simulate != null;
        if (o.Simulate != null)
        {
            // One level quieter than a normal run, which shows warnings, or information with
            // --verbose.
            Log.ConsoleLevel = MatchSimulation.ConsoleLevel = o.Verbose ? LogLevel.Warning : LogLevel.Error;
            return new SimulateCommand(o, output, errors).Run();
        }

        Log.ConsoleLevel = o.Verbose ? LogLevel.Info : LogLevel.Warning;
        Log.Info("Pelvane: runtime up " + (DateTime.Now - startedAt).TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture) + " ms after start");
        // Scenes have to be registered before the Exists check below, which would otherwise refuse
        // even the default scene.
        SandboxScene.Register();
        LoadingScene.Register();
        GameScenes.Register();
        FigureSheet.Register();
        var scene = o.Scene ?? LoadingScene.Name;
        if (!Scenes.Exists(scene))
        {
            errors.WriteLine("Pelvane: no scene named '" + scene + "'");
            return 2;
        }
        // Refused before the folder is locked and a backend created, so nothing has to be undone.
        if (o.Headless && o.Screenshot != null)
        {
            errors.WriteLine("Pelvane: --screenshot needs a window");
            return 2;
        }
        // Set before the engine starts, so that the first scene already finds it.
        if (o.FileServer != null) GameEngineBuildConfiguration.FileServerOverride = o.FileServer;
        // the store is shared by every copy on one folder: only one may run on it. A headless run
        // without --data-dir has a folder of its own.
        GameEngineDataLock? folderLock = null;
        if (o.DataDir != null || !o.Headless)
        {
            string folder = o.DataDir ?? App.DefaultDataPath();
            // InUse and Unusable both end the run with code 2. Past them the lock counts as held,
            // which is why folderLock is used without a null check below.
            var outcome = GameEngineDataLock.TryAcquire(folder, out folderLock, out var problem);
            if (outcome == GameEngineDataLock.Outcome.InUse)
            {
                string line = "Pelvane: already running with the data folder " + Shown(folder) + "; close the other copy first";
                errors.WriteLine(line);
                // A player who started the game from a desktop may see no console, so the windowed
                // run shows the message in a window too.
                if (!o.Headless)
                    MessageWindow.Show("Pelvane", "PELVANE IS ALREADY RUNNING", "Another copy uses " + Shown(folder) + ". Close it first.");
                return 2;
            }
            if (outcome == GameEngineDataLock.Outcome.Unusable)
            {
                errors.WriteLine("Pelvane: " + (o.DataDir != null ? "--data-dir " : "the data folder ") + Shown(folder) + " cannot be used: " + problem);
                return 2;
            }
            // Takes the folder from the lock and not the text as typed, so the engine uses the
            // very folder that is locked.
            App.SetDataPath(folderLock!.folder);
        }
        // Disposed when Run returns, which is after the network and backend blocks below have
        // ended. What the shutdown still writes is therefore written under the lock. It is null,
        // and disposing does nothing, in a headless run without --data-dir.
        using var heldLock = folderLock;
        // An explicit count wins; --screenshot alone gives 120; otherwise -1 means no limit.
        int frames = o.Frames ?? (o.Screenshot != null ? 120 : -1);

        IBackend backend;
        RaylibBackend? window = null;
        SystemHttpClient? network = null;
        try
        {
            // a run without a window still talks to a configured file server like the game does
            if (o.Headless) backend = new HeadlessBackend(folderLock?.folder) { Network = network = new SystemHttpClient() };
            else backend = window = new RaylibBackend(new RaylibBackendOptions
            {
                DataPath = o.DataDir != null ? folderLock?.folder : null,
                RememberWindow = o.Screenshot == null,
            });
        }
        catch (InvalidOperationException e)
        {
            // Only an InvalidOperationException from creating the backend is reported this way;
            // other types go up to Main.
            Console.Error.WriteLine("Pelvane: " + e.Message);
            return 1;
        }

        // Disposed in reverse, the backend first and then the network client it may be using. In a
        // windowed run network is null, which using accepts.
        using (network)
        using (backend)
        {
            var beforeScene = DateTime.Now;
            EngineLoop.Start(backend, scene, o.Seed);
            Log.Info("Pelvane: scene built in " + (DateTime.Now - beforeScene).TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture) + " ms");
            // how long each later scene (the menu above all) takes to come up, for start-up measurements
            if (o.Verbose)
                Scenes.Loaded += s => Log.Info("Pelvane: scene '" + s.Name + "' ready at frame " + Time.FrameCount + ", "
                    + (DateTime.Now - startedAt).TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture) + " ms after start");
            // Read after the scene is built, so the first frame's delta does not include the
            // building time.
            double last = backend.RealTime;
            int n = 0;
            // A negative count never stops the loop; then only a quit request does.
            while (!App.QuitRequested && (frames < 0 || n < frames))
            {
                // n counts finished frames, so the request goes out just before the last one is
                // run: with 120 frames, at n = 119. If the player quits earlier, no request is
                // made and the check after the loop returns 1.
                if (window != null && o.Screenshot != null && n == frames - 1) window.RequestScreenshot(o.Screenshot);
                double dt;
                // Without a window each frame advances the clock by exactly 1/60 s, however long
                // it took, so a run goes as fast as it can and its time steps do not depend on the
                // machine. A window uses the real time since the previous frame.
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
            // Must come before the backend is disposed at the end of this block.
            EngineLoop.Shutdown();
            if (window != null && o.Screenshot != null && !window.ScreenshotWritten)
            {
                Console.Error.WriteLine("Pelvane: the screenshot was not written");
                return 1;
            }
        }
        return 0;
    }

    // a path as typed can hold anything: keep the one line one line
    private static string Shown(string path)
    {
        // Each control character becomes "?", so a name with a line break in it still prints on
        // one line. More than 200 characters are cut and marked with "...".
        var sb = new System.Text.StringBuilder(path.Length);
        foreach (char c in path) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.Length > 200 ? sb.ToString(0, 200) + "..." : sb.ToString();
    }

    /// <summary>
    /// Drops build metadata after a plus sign, so "1.2.3+abc" shows as "1.2.3"; without the
    /// attribute the result is "0".
    /// </summary>
    private static string Version() =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0";
}

/// <summary>
/// The parsed command line. Most options that take a value are null until given, which lets Check
/// tell "not given" from a value that equals the default.
/// </summary>
internal sealed class Options
{
    public bool Help, Version, Headless, Verbose;
    public int? Frames;
    /// <summary>
    /// Also the value used when no --seed is given, so a plain run starts from 1 and not from a
    /// random seed.
    /// </summary>
    public int Seed = 1;
    public string? Screenshot, Scene, DataDir, FileServer;

    // unattended matches
    public int? Simulate, MatchTime;
    public int[]? Levels;
    /// <summary>Team 1's and team 2's levels when they differ.</summary>
    public (int A, int B)? Versus;
    public (int A, int B)? Teams;
    public MatchCourt? Court;
    public string? Csv;
    /// <summary>
    /// Has no null state: Check takes 1 as not given.
    /// </summary>
    public int Jobs = 1;
    /// <summary>Set by the parent of --jobs: print CSV rows only.</summary>
    public bool Worker;

    /// <summary>
    /// Walks the arguments once; Int and Text move i on to the value they read, so the loop's own
    /// step then goes to the next option. A repeated option overwrites the earlier value. On false,
    /// error holds the text for the user and o is only partly filled.
    /// </summary>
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
                    // Any int will do, negative ones included.
                    if (!Int(args, ref i, out var s)) { error = "--seed needs a number"; return false; }
                    o.Seed = s;
                    break;
                case "--screenshot":
                    if (!Text(args, ref i, out o.Screenshot)) { error = "--screenshot needs a file name"; return false; }
                    break;
                case "--scene":
                    if (!Text(args, ref i, out o.Scene)) { error = "--scene needs a name"; return false; }
                    break;
                case "--file-server":
                    // The conditions build on each other: a value is there, it parses as an
                    // absolute address, and its scheme is https. Uri gives the scheme in lower
                    // case, so the case typed does not matter.
                    if (!Text(args, ref i, out o.FileServer) || !Uri.TryCreate(o.FileServer, UriKind.Absolute, out var server) || server.Scheme != Uri.UriSchemeHttps)
                    { error = "--file-server needs an https address"; return false; }
                    break;
                case "--data-dir":
                    if (!Text(args, ref i, out o.DataDir)) { error = "--data-dir needs a folder"; return false; }
                    break;
                case "--simulate":
                    if (!Int(args, ref i, out var n) || n < 1) { error = "--simulate needs a positive number of matches"; return false; }
                    if (n > Program.MaxSimulate)
                    { error = "--simulate plays at most " + Program.MaxSimulate.ToString(CultureInfo.InvariantCulture) + " matches in one run"; return false; }
                    o.Simulate = n;
                    break;
                case "--level":
                    // The top level comes from PlayerProfile.LevelCount, but the message spells
                    // out 0 to 3; keep the two in step. The same goes for --versus, and for --time
                    // with TimeCount.
                    if (!Text(args, ref i, out var levels) || !IntList(levels!, 0, PlayerProfile.LevelCount - 1, out o.Levels))
                    { error = "--level needs levels 0 to 3, as L or L,L,..."; return false; }
                    break;
                case "--versus":
                    // Needs exactly two entries: "1,3" becomes (1, 3), while "1" and "1,2,3" are
                    // refused.
                    if (!Text(args, ref i, out var vs) || !IntList(vs!, 0, PlayerProfile.LevelCount - 1, out var lv) || lv!.Length != 2)
                    { error = "--versus needs two levels 0 to 3, as A,B"; return false; }
                    o.Versus = (lv[0], lv[1]);
                    break;
                case "--time":
                    if (!Int(args, ref i, out var t) || t < 0 || t >= PlayerProfile.TimeCount) { error = "--time needs 0 to 4"; return false; }
                    o.MatchTime = t;
                    break;
                case "--teams":
                    // Checks the form only: two numbers from 0 up, so "3,12" becomes (3, 12).
                    if (!Text(args, ref i, out var teams) || !IntList(teams!, 0, int.MaxValue, out var ab) || ab!.Length != 2)
                    { error = "--teams needs two team numbers, as A,B"; return false; }
                    o.Teams = (ab[0], ab[1]);
                    break;
                case "--court":
                    if (!Text(args, ref i, out var court) || (court != "arena" && court != "graveyard"))
                    { error = "--court needs arena or graveyard"; return false; }
                    o.Court = court == "graveyard" ? MatchCourt.Graveyard : MatchCourt.Arena;
                    break;
                case "--csv":
                    if (!Text(args, ref i, out o.Csv)) { error = "--csv needs a file name"; return false; }
                    break;
                case "--jobs":
                    if (!Int(args, ref i, out var j) || j < 1 || j > 256) { error = "--jobs needs 1 to 256"; return false; }
                    o.Jobs = j;
                    break;
                // Accepted here but left out of the usage text, as it is meant for the child
                // processes of --jobs.
                case "--worker": o.Worker = true; break;
                default:
                    error = "unknown option '" + a + "'";
                    return false;
            }
        }
        return Check(o, out error);
    }

    // options that only mean something together
    private static bool Check(Options o, out string error)
    {
        error = "";
        if (o.Simulate == null)
        {
            // Finds the first simulation option that was set, in this fixed order and not the
            // order typed: "--csv x --level 1" complains about --level. An option added for
            // simulations belongs in this chain.
            string? alone = o.Levels != null ? "--level" : o.Versus != null ? "--versus" : o.MatchTime != null ? "--time" : o.Teams != null ? "--teams"
                : o.Court != null ? "--court" : o.Csv != null ? "--csv" : o.Jobs != 1 ? "--jobs" : o.Worker ? "--worker" : null;
            if (alone != null) { error = alone + " needs --simulate"; return false; }
            return true;
        }
        // The reverse check: options of the game loop that a simulation refuses. --headless,
        // --seed and --verbose are not listed and may be combined with it.
        string? clash = o.Frames != null ? "--frames" : o.Screenshot != null ? "--screenshot" : o.Scene != null ? "--scene"
            : o.DataDir != null ? "--data-dir" : o.FileServer != null ? "--file-server" : null;
        if (clash != null) { error = "--simulate does not go with " + clash; return false; }
        if (o.Versus != null && o.Levels != null) { error = "--versus does not go with --level"; return false; }
        return true;
    }

    /// <summary>
    /// Splits at commas and requires every piece to lie within min and max. NumberStyles.None
    /// allows digits only, so a sign, a space or an empty piece as in "1,,2" fails, and so does a
    /// number too large for int. values stays null unless the whole list is good.
    /// </summary>
    private static bool IntList(string text, int min, int max, out int[]? values)
    {
        values = null;
        var parts = text.Split(',');
        var v = new int[parts.Length];
        for (int k = 0; k < parts.Length; k++)
            if (!int.TryParse(parts[k], NumberStyles.None, CultureInfo.InvariantCulture, out v[k]) || v[k] < min || v[k] > max) return false;
        values = v;
        return true;
    }

    /// <summary>
    /// Reads the next argument as a number. A leading sign is allowed, so "--seed -5" works. When
    /// there is no next argument, i stays put and v is 0; otherwise i moves on even if the text is
    /// no number, which is harmless since the callers then stop parsing.
    /// </summary>
    private static bool Int(string[] args, ref int i, out int v)
    {
        v = 0;
        return i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
    }

    /// <summary>
    /// Reads the next argument as text. One that starts with "--" is taken for the next option, so
    /// "--csv --jobs 2" reports a missing file name instead of writing to a file called "--jobs".
    /// An empty argument is refused too.
    /// </summary>
    private static bool Text(string[] args, ref int i, out string? v)
    {
        v = null;
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return false;
        v = args[++i];
        return v.Length > 0;
    }
}
