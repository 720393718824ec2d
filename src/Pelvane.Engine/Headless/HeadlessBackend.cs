/*
 * Implements the engine's backend and host info in memory. Poll hands over the events queued since
 * the last poll, then lets OnPoll fill the input; Present and Mix pass their frame on to OnPresent
 * and OnMix, which record it. HeadlessHost advances RealTime before each engine frame and sets the
 * pending fields in between.
 */
namespace Pelvane.Engine;

/// <summary>A backend without window, device or sound card: time advances only when told.</summary>
public sealed partial class HeadlessBackend : IBackend, IHostInfo
{
    private readonly string dataPath;
    private readonly bool ownsDataPath;

    public HeadlessBackend(string? dataPath = null, Vector2Int? screen = null)
    {
        // Decides whether Dispose deletes the folder: a path given by the caller is left on disk.
        ownsDataPath = dataPath == null;
        // The GUID gives each backend its own folder, so runs don't share saved data.
        this.dataPath = dataPath ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pelvane-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(this.dataPath);
        Screen = screen ?? new Vector2Int(1136, 640);
        InitParts();
    }

    public double RealTime { get; set; }
    public Vector2Int Screen { get; set; }
    public HostPlatform Platform { get; set; } = HostPlatform.Headless;
    public bool IsTelevision { get; set; }
    public string DataPath => dataPath;
    public List<string> OpenedUrls { get; } = new();
    public bool QuitCalled { get; private set; }
    public int PresentCount { get; private set; }
    public RenderList? LastFrame { get; private set; }

    /// <summary>
    /// Null means no change. Only the last value set before a poll is delivered, so true then false
    /// arrives as false.
    /// </summary>
    internal bool? pendingPause;
    internal bool pendingQuit;
    internal readonly List<string> pendingDrops = new();

    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Quit() => QuitCalled = true;

    public void Poll(InputFrame input, AppEvents events)
    {
        events.ScreenWidth = Screen.X;
        events.ScreenHeight = Screen.Y;
        events.PauseChanged = pendingPause;
        events.QuitRequested = pendingQuit;
        pendingPause = null;
        pendingQuit = false;
        events.DroppedFiles.AddRange(pendingDrops);
        pendingDrops.Clear();
        OnPoll(input);
    }

    public void Present(RenderList frame)
    {
        PresentCount++;
        LastFrame = frame;
        OnPresent(frame);
    }

    public void Mix(AudioFrame audio) => OnMix(audio);

    public IHostInfo Host => this;

    partial void InitParts();
    partial void OnPoll(InputFrame input);
    partial void OnPresent(RenderList frame);
    partial void OnMix(AudioFrame audio);

    public void Dispose()
    {
        if (!ownsDataPath) return;
        // A locked or protected file can leave the folder behind, but these errors don't fail the
        // test during cleanup.
        try { Directory.Delete(dataPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
