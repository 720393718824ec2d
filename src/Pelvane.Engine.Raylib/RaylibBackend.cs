using System.Diagnostics;
using Raylib_cs;

namespace Pelvane.Engine.RaylibBackend;

public sealed class RaylibBackendOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Pelvane";
    /// <summary>Overrides the data folder (window.json lives there too).</summary>
    public string? DataPath { get; set; }
    /// <summary>Folder holding fonts/ (the assets next to the executable by default).</summary>
    public string? AssetsPath { get; set; }
    public bool VSync { get; set; } = true;
    public bool Msaa { get; set; } = true;
    /// <summary>Ignore and do not write window.json (tests, screenshots).</summary>
    public bool RememberWindow { get; set; } = true;
}

/// <summary>The desktop window: draws the render list, reads devices, plays sound.</summary>
public sealed class RaylibBackend : IBackend, IHostInfo
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly RaylibBackendOptions options;
    private readonly string? dataPathOverride;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly RaylibInput input;
    private readonly RaylibAudio audio;
    private WindowSettings windowed;
    private bool focused = true, minimized;
    private string? screenshotPath;
    private bool disposed;
    private readonly FrameStats stats = new();
    private double frameStart = -1, lastPresented = -1;

    /// <summary>Seconds from the backend's creation to the end of the first presented frame.</summary>
    public double FirstFrameSeconds { get; private set; } = -1;
    public int FramesPresented { get; private set; }
    /// <summary>Set when the last requested screenshot was written.</summary>
    public bool ScreenshotWritten { get; private set; }
    /// <summary>The GL renderer the driver reports (null when it cannot be asked).</summary>
    public string? Renderer { get; }
    /// <summary>False on a software renderer: the window is opened without multisampling there.</summary>
    public bool MultisampleOn { get; }

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        this.options = options ?? new RaylibBackendOptions();
        dataPathOverride = this.options.DataPath;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        windowed = (this.options.RememberWindow ? WindowSettings.Load(WindowFile) : null) ?? new WindowSettings();
        if (windowed.Width <= 0) { windowed.Width = this.options.Width; windowed.Height = this.options.Height; }

        var flags = ConfigFlags.ResizableWindow;
        if (this.options.VSync) flags |= ConfigFlags.VSyncHint;
        // no multisampled window where the pictures can only be drawn on the CPU
        bool msaa = this.options.Msaa && !GlRenderer.SoftwareOnly();
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(windowed.Width, windowed.Height, this.options.Title);
        if (!Raylib.IsWindowReady() && msaa)
        {
            // some drivers offer no multisampled surface: try once more without it
            Raylib.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(windowed.Width, windowed.Height, this.options.Title);
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("RaylibBackend: could not open a window (is a display available?)");
        Renderer = GlRenderer.Name();
        if (msaa && GlRenderer.IsSoftware(Renderer))
        {
            // a CPU rasteriser spends most of a frame on the four samples: draw single-sampled
            GlRenderer.Multisample(false);
        }
        else MultisampleOn = msaa;
        Log.Info("RaylibBackend: renderer " + (Renderer ?? "unknown") + (MultisampleOn ? ", 4x anti-aliasing" : ", no anti-aliasing"));

        if (windowed.HasPosition) PlaceWindow(windowed.X, windowed.Y);
        Raylib.SetWindowMinSize(320, 200);
        // Escape is the game's back key, never a silent quit
        Raylib.SetExitKey(KeyboardKey.Null);
        // the frame rate is kept here (see Present), so the busy part of a frame can be told from the wait
        Raylib.SetTargetFPS(0);

        double tWindow = clock.Elapsed.TotalMilliseconds;
        var assets = this.options.AssetsPath ?? Path.Combine(AppContext.BaseDirectory, "assets");
        scene = new SceneRenderer();
        double tScene = clock.Elapsed.TotalMilliseconds;
        ui = new UiRenderer(assets);
        Log.Info("RaylibBackend: window " + tWindow.ToString("F0") + " ms, shaders " + (tScene - tWindow).ToString("F0") +
            " ms, fonts " + (clock.Elapsed.TotalMilliseconds - tScene).ToString("F0") + " ms");
        RenderTexture.GpuReader = scene.ReadTarget;
        input = new RaylibInput();
        audio = new RaylibAudio();
        if (windowed.Fullscreen) ToggleFullscreen();
    }

    private string WindowFile => Path.Combine(DataPath, "window.json");

    private static void PlaceWindow(int x, int y)
    {
        // only where some monitor shows at least the title bar
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (x + 64 > p.X && x < p.X + w - 64 && y >= p.Y - 8 && y < p.Y + h - 32) { Raylib.SetWindowPosition(x, y); return; }
        }
    }

    // ---- IBackend ----

    public double RealTime => clock.Elapsed.TotalSeconds;
    public IHostInfo Host => this;

    public void Poll(InputFrame frame, AppEvents events)
    {
        if (Raylib.WindowShouldClose()) events.QuitRequested = true;

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool altEnter = alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter));
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || altEnter) ToggleFullscreen();

        bool f = Raylib.IsWindowFocused(), m = Raylib.IsWindowMinimized();
        bool wasAway = !focused || minimized, away = !f || m;
        if (away != wasAway) events.PauseChanged = away;
        focused = f;
        minimized = m;

        events.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        events.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        if (Raylib.IsFileDropped()) ReadDroppedFiles(events.DroppedFiles);
        input.Poll(frame);
        // Alt is also the shoot key: the window's combination must not reach the match
        if (altEnter)
            foreach (var k in ComboKeys) frame.KeysTaken[(int)k] = true;
    }

    private static readonly Key[] ComboKeys = { Key.LeftAlt, Key.RightAlt, Key.Enter, Key.KeypadEnter };

    private static unsafe void ReadDroppedFiles(List<string> into)
    {
        var list = Raylib.LoadDroppedFiles();
        try
        {
            for (uint i = 0; i < list.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)list.Paths[i]) is { Length: > 0 } path) into.Add(path);
        }
        finally { Raylib.UnloadDroppedFiles(list); }
    }

    public void Present(RenderList frame)
    {
        Raylib.BeginDrawing();
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        bool screenDrawn = false;
        for (int i = 0; i < frame.Passes.Count; i++)
        {
            var pass = frame.Passes[i];
            if (pass.Target != null) { scene.DrawToTarget(frame, pass); continue; }
            if (!screenDrawn && pass.Clear == CameraClear.Nothing) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            screenDrawn = true;
            scene.DrawPass(frame, pass);
        }
        if (!screenDrawn) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        else if (frame.Light.Enabled && frame.Light.Vignette > 0) scene.DrawVignette(sw, sh, frame.Light.Vignette);
        ui.Draw(frame.Ui, sw, sh, scene);
        if (screenshotPath != null) TakeScreenshot();
        Raylib.EndDrawing();
        int drawCalls = scene.DrawCalls;
        scene.EndFrame();
        Pace(drawCalls);
        FramesPresented++;
        if (FirstFrameSeconds < 0) FirstFrameSeconds = clock.Elapsed.TotalSeconds;
    }

    /// <summary>Waits out the rest of the frame at the target rate, as the window library would, and records the frame.</summary>
    private void Pace(int drawCalls)
    {
        double now = clock.Elapsed.TotalSeconds;
        if (frameStart < 0) frameStart = lastPresented = now;
        double busy = now - frameStart;
        double until = frameStart + 1.0 / (Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60);
        while (true)
        {
            double left = until - clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            // sleep while a late wake-up still lands in time, then yield out the last millisecond: a spinning
            // main thread takes a core from the software rasteriser's threads
            if (left > 0.0012) Thread.Sleep(Math.Max(1, (int)((left - 0.0012) * 1000)));
            else Thread.Yield();
        }
        double end = clock.Elapsed.TotalSeconds;
        stats.Add((end - lastPresented) * 1000, busy * 1000, drawCalls);
        frameStart = lastPresented = end;
    }

    public void Mix(AudioFrame frame) => audio.Mix(frame);

    /// <summary>Writes a PNG of the next presented frame.</summary>
    public void RequestScreenshot(string path)
    {
        screenshotPath = path;
        ScreenshotWritten = false;
    }

    private void TakeScreenshot()
    {
        var path = screenshotPath!;
        screenshotPath = null;
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var tex = ImageConvert.ToTexture(img, flipRows: true);
            if (tex == null) { Log.Warn("RaylibBackend: screenshot failed"); return; }
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, tex.EncodePng());
            ScreenshotWritten = true;
        }
        catch (IOException e) { Log.Warn("RaylibBackend: could not write the screenshot: " + e.Message); }
        catch (UnauthorizedAccessException e) { Log.Warn("RaylibBackend: could not write the screenshot: " + e.Message); }
        finally { Raylib.UnloadImage(img); }
    }

    private void ToggleFullscreen()
    {
        bool goingFull = !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (goingFull) RememberWindowed();
        Raylib.ToggleBorderlessWindowed();
        windowed.Fullscreen = goingFull;
    }

    private void RememberWindowed()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        windowed.X = (int)p.X;
        windowed.Y = (int)p.Y;
        windowed.HasPosition = true;
        windowed.Width = Raylib.GetScreenWidth();
        windowed.Height = Raylib.GetScreenHeight();
    }

    // ---- IHostInfo ----

    public string DataPath => dataPathOverride ?? App.DefaultDataPath();
    public HostPlatform Platform => HostPlatform.Desktop;
    public bool IsTelevision => false;
    public void OpenUrl(string url) => Raylib.OpenURL(url);
    public void Quit() { }
    public IHttpClient Http { get; } = new SystemHttpClient();
    public ICameraDevice? Camera => null;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (options.RememberWindow)
        {
            RememberWindowed();
            windowed.Save(WindowFile);
        }
        if (stats.Count > 0) Log.Info(stats.Summary());
        RenderTexture.GpuReader = null;
        audio.Dispose();
        ui.Dispose();
        scene.Dispose();
        Raylib.CloseWindow();
    }
}
