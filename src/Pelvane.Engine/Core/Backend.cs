namespace Pelvane.Engine;

/// <summary>What the platform layer does for the engine: clock, devices, drawing, sound, host facts.</summary>
public interface IBackend : IDisposable
{
    /// <summary>Seconds, monotonic.</summary>
    double RealTime { get; }
    /// <summary>Reads devices into the frame's input and reports window/app events.</summary>
    void Poll(InputFrame input, AppEvents events);
    /// <summary>Executes the frame's render list.</summary>
    void Present(RenderList frame);
    /// <summary>Starts, stops and adjusts voices; reports voices that ended by themselves.</summary>
    void Mix(AudioFrame audio);
    IHostInfo Host { get; }
}

/// <summary>Window and application events of one poll.</summary>
public sealed class AppEvents
{
    public bool QuitRequested;
    /// <summary>Null: no change; true: went to the background; false: came back.</summary>
    public bool? PauseChanged;
    public int ScreenWidth;
    public int ScreenHeight;
    /// <summary>Full paths of files dropped onto the window since the last poll.</summary>
    public readonly List<string> DroppedFiles = new();

    internal void Clear() { QuitRequested = false; PauseChanged = null; DroppedFiles.Clear(); }
}
