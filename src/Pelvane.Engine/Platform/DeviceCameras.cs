namespace Pelvane.Engine;

/// <summary>A camera of the device, as the platform layer offers it.</summary>
public interface ICameraDevice
{
    string Name { get; }
    /// <summary>Front cameras show a mirrored picture.</summary>
    bool IsFrontFacing { get; }
    /// <summary>How far the picture must be turned to stand upright, in degrees.</summary>
    int RotationDeg { get; }
    /// <summary>Starts capturing near the asked size and returns the size it delivers.</summary>
    Vector2Int Start(int width, int height);
    void Stop();
    /// <summary>Copies the newest frame (row 0 at the bottom) when one arrived since the last read.</summary>
    bool Read(Color32[] pixels, int width, int height);
}

/// <summary>The device's cameras; the desktop has none.</summary>
public static class DeviceCameras
{
    public static int Count => App.host?.Camera != null ? 1 : 0;

    /// <summary>A live picture from the camera near the asked size, not yet playing; null without a camera.</summary>
    public static LiveCamera? Open(int width, int height)
    {
        var device = App.host?.Camera;
        if (device == null) return null;
        return new LiveCamera(device, Math.Clamp(width, 1, 4096), Math.Clamp(height, 1, 4096));
    }
}

/// <summary>A camera's picture as a texture, refreshed once per frame while playing.</summary>
public sealed class LiveCamera
{
    private readonly ICameraDevice device;
    private readonly int askedWidth, askedHeight;
    private Texture texture;
    private int refreshedFrame = -1;
    private bool updated;

    internal LiveCamera(ICameraDevice device, int width, int height)
    {
        this.device = device;
        askedWidth = width;
        askedHeight = height;
        texture = new Texture(width, height) { Name = device.Name };
    }

    public string DeviceName => device.Name;
    public bool Playing { get; private set; }
    public bool Mirrored => device.IsFrontFacing;
    public float RotationDeg => device.RotationDeg;
    public int Width => texture.Width;
    public int Height => texture.Height;

    public Texture Texture
    {
        get { Refresh(); return texture; }
    }

    /// <summary>A new picture arrived this frame.</summary>
    public bool DidUpdateThisFrame
    {
        get { Refresh(); return updated; }
    }

    public void Play()
    {
        if (Playing) return;
        var size = device.Start(askedWidth, askedHeight);
        if (size.X > 0 && size.Y > 0 && (size.X != texture.Width || size.Y != texture.Height)) texture.Resize(size.X, size.Y);
        Playing = true;
        refreshedFrame = -1;
    }

    public void Stop()
    {
        if (!Playing) return;
        device.Stop();
        Playing = false;
    }

    /// <summary>A copy of the current picture (row 0 at the bottom).</summary>
    public Color32[] Snapshot()
    {
        Refresh();
        return (Color32[])texture.Pixels.Clone();
    }

    private void Refresh()
    {
        if (refreshedFrame == Time.FrameCount) return;
        refreshedFrame = Time.FrameCount;
        updated = Playing && device.Read(texture.Pixels, texture.Width, texture.Height);
        if (updated) texture.Apply();
    }
}
