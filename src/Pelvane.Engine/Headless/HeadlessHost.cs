namespace Pelvane.Engine;

/// <summary>
/// Runs the engine frame by frame for tests: <c>using var host = HeadlessHost.Start("Game", seed: 7); host.Step(60);</c>
/// Each frame is 1/60 s of real time unless <see cref="FrameTime"/> says otherwise.
/// </summary>
public sealed partial class HeadlessHost : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> logs = new();
    private readonly Action<LogLevel, string> logHandler;

    public HeadlessBackend Backend { get; }
    public double FrameTime { get; set; } = 1.0 / 60.0;
    public IReadOnlyList<(LogLevel Level, string Text)> Logs => logs;

    private HeadlessHost(HeadlessBackend backend)
    {
        Backend = backend;
        logHandler = (l, t) => logs.Add((l, t));
    }

    /// <summary>Starts a registered scene (or none) with a fresh temporary data folder.</summary>
    public static HeadlessHost Start(string? scene = null, int seed = 1, Vector2Int? screen = null, string? dataPath = null, bool rethrow = true)
    {
        var host = new HeadlessHost(new HeadlessBackend(dataPath, screen));
        Log.Written += host.logHandler;
        Log.ConsoleLevel = LogLevel.Warning;
        World.RethrowExceptions = rethrow;
        App.SetDataPath(null);
        EngineLoop.Start(host.Backend, scene, seed);
        return host;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Backend.RealTime += FrameTime;
            EngineLoop.Frame(FrameTime);
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within maxFrames.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    public void StepSeconds(float seconds) => Step((int)Math.Ceiling(seconds / FrameTime - 1e-6));

    public void Pause(bool paused) => Backend.pendingPause = paused;
    public void RequestQuit() => Backend.pendingQuit = true;

    public bool HasLog(string fragment, LogLevel? level = null)
    {
        foreach (var (l, t) in logs) if (t.Contains(fragment, StringComparison.Ordinal) && (level == null || l == level)) return true;
        return false;
    }

    public void ClearLogs() => logs.Clear();

    public void Dispose()
    {
        EngineLoop.Shutdown();
        Log.Written -= logHandler;
        World.RethrowExceptions = false;
        Backend.Dispose();
    }
}
