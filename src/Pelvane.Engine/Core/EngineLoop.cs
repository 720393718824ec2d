namespace Pelvane.Engine;

/// <summary>
/// The frame loop. One <see cref="Frame"/> call: poll, scene switch, starts, physics steps, UI input,
/// frame hooks, delayed calls and routines, animators, late hooks, render list, audio, end-of-frame destroys.
/// </summary>
public static class EngineLoop
{
    /// <summary>Time is counted in whole microseconds so steps never drift against frames.</summary>
    private const long TicksPerSecond = 1_000_000;
    public const int MaxStepsPerFrame = 8;

    private static IBackend? backend;
    private static long accTicks;
    private static double now, realNow;
    private static readonly InputFrame input = new();
    private static readonly AppEvents events = new();
    private static readonly RenderList renderList = new();
    private static readonly AudioFrame audio = new();

    public static IBackend? Backend => backend;
    public static RenderList LastRenderList => renderList;
    public static bool Running { get; private set; }
    /// <summary>False skips layout, the render list and presenting: an unattended headless run draws nothing. Each start sets it back.</summary>
    public static bool DrawFrames { get; set; } = true;

    /// <summary>Resets every engine service, installs the backend and loads the first scene.</summary>
    public static void Start(IBackend b, string? firstScene, int seed = 1)
    {
        ResetAll();
        backend = b;
        App.Reset(b.Host);
        Rand.Seed(seed);
        Running = true;
        events.Clear();
        b.Poll(input, events);
        if (events.ScreenWidth > 0) App.Screen = new Vector2Int(events.ScreenWidth, events.ScreenHeight);
        if (firstScene != null) Scenes.LoadNow(firstScene);
    }

    /// <summary>Runs frames until the app quits, then shuts down.</summary>
    public static void Run(IBackend b, string firstScene, int seed = 1, int maxFrames = -1)
    {
        Start(b, firstScene, seed);
        double last = b.RealTime;
        int frames = 0;
        while (!App.QuitRequested && (maxFrames < 0 || frames < maxFrames))
        {
            double t = b.RealTime;
            Frame(t - last);
            last = t;
            frames++;
        }
        Shutdown();
    }

    public static void Shutdown()
    {
        if (!Running) return;
        App.RaiseQuitting();
        Running = false;
    }

    internal static void ResetAll()
    {
        World.Reset();
        Scenes.Reset();
        Time.Reset();
        Routines.Reset();
        Delayed.Reset();
        PhysicsWorld.Reset();
        AnimationSystem.Reset();
        UiSystem.Reset();
        RenderSystem.Reset();
        AudioSystem.Reset();
        InputSystem.Reset();
        accTicks = 0;
        now = realNow = 0;
        DrawFrames = true;
        renderList.Clear();
    }

    private static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond);

    public static void Frame(double realDt)
    {
        var b = backend ?? throw new InvalidOperationException("EngineLoop: not started");
        if (realDt < 0 || double.IsNaN(realDt)) realDt = 0;
        if (realDt > 0.25) realDt = 0.25; // a stall must not fast-forward the match
        // vsync jitter: a frame within 4 % of the target counts as exactly one target frame
        if (Time.TargetFrameRate > 0)
        {
            double target = 1.0 / Time.TargetFrameRate;
            if (Math.Abs(realDt - target) < target * 0.04) realDt = target;
        }

        Time.FrameIndex++;

        // 1. devices and app events
        events.Clear();
        b.Poll(input, events);
        if (events.ScreenWidth > 0) App.Screen = new Vector2Int(events.ScreenWidth, events.ScreenHeight);
        InputSystem.BeginFrame(input);
        Web.Pump();
        if (events.PauseChanged is bool p) App.RaisePause(p);
        if (events.DroppedFiles.Count > 0) App.RaiseFilesDropped(events.DroppedFiles);
        if (events.QuitRequested) App.Quit();

        float scale = Time.Scale;
        double dt = realDt * scale;
        realNow += realDt;
        now += dt;
        Time.UnscaledDelta = (float)realDt;
        Time.RealNow = (float)realNow;
        Time.Now = (float)now;
        Time.Delta = (float)dt;

        // 2. a scene load asked for last frame
        Scenes.Process();

        // 3. starts
        World.RunStarts();

        // 4. physics steps
        accTicks += ToTicks(dt);
        long step = ToTicks(Time.FixedStep);
        int steps = 0;
        while (step > 0 && accTicks >= step)
        {
            if (steps == MaxStepsPerFrame) { accTicks %= step; break; }
            float fixedStep = Time.FixedStep;
            Time.InStep = true;
            Time.Delta = fixedStep;
            World.RunHook(World.HookStep);
            PhysicsWorld.Step(fixedStep);
            Time.InStep = false;
            Time.StepCount++;
            accTicks -= step;
            steps++;
            step = ToTicks(Time.FixedStep); // a change made inside the step applies to the next one
        }
        Time.Delta = (float)dt;
        Time.StepAlpha = step > 0 ? Math.Clamp((float)accTicks / step, 0f, 1f) : 0f;

        // 5. UI pointer and navigation
        UiSystem.ProcessInput();

        // 6. frame hooks, delayed calls, routines
        World.RunHook(World.HookFrame);
        Delayed.Tick();
        Routines.Tick(false);

        // 7. animators
        AnimationSystem.Update(Time.Delta, Time.UnscaledDelta);

        // 8. late hooks, end-of-frame routines
        World.RunHook(World.HookLate);
        Routines.Tick(true);

        // 9. layout and drawing
        if (DrawFrames)
        {
            UiSystem.Layout();
            renderList.Clear();
            RenderSystem.Build(renderList);
            b.Present(renderList);
        }

        // 10. audio
        AudioSystem.Update(audio);
        b.Mix(audio);
        AudioSystem.AfterMix(audio);

        // 11. end of frame
        World.ProcessDestroyQueue();
        InputSystem.EndFrame();
        Time.FrameCount++;
    }
}
