/*
 * Paints camera frames in code, so capture runs without a device: Start switches it on, and each
 * successful Read fills the caller's buffer and moves the grey column along.
 */
namespace Pelvane.Engine;

/// <summary>A camera for tests: colour bars with a grey column that moves one pixel per frame read.</summary>
public sealed class FakeCamera : ICameraDevice
{
    private static readonly Color32[] Bars =
    {
        new(255, 255, 255), new(255, 255, 0), new(0, 255, 255), new(0, 255, 0),
        new(255, 0, 255), new(255, 0, 0), new(0, 0, 255), new(0, 0, 0),
    };

    public static readonly Color32 Marker = new(128, 128, 128);

    public FakeCamera(int width, int height, bool frontFacing = false, int rotationDeg = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "FakeCamera: size must be positive");
        Width = width;
        Height = height;
        IsFrontFacing = frontFacing;
        RotationDeg = rotationDeg;
    }

    public string Name { get; set; } = "Fake Camera";
    public int Width { get; }
    public int Height { get; }
    public bool IsFrontFacing { get; }
    public int RotationDeg { get; }
    public bool Running { get; private set; }
    public int FramesRead { get; private set; }

    /// <summary>
    /// Ignores the asked size; the caller must pass the returned size to Read, which refuses any
    /// other.
    /// </summary>
    public Vector2Int Start(int width, int height)
    {
        Running = true;
        return new Vector2Int(Width, Height);
    }

    public void Stop() => Running = false;

    public bool Read(Color32[] pixels, int width, int height)
    {
        // A refused read leaves both pixels and FramesRead untouched.
        if (!Running || width != Width || height != Height || pixels.Length < width * height) return false;
        // Stop and Start keep FramesRead, so the column resumes where it was; at width 8, the
        // ninth read wraps to x = 0.
        int marker = FramesRead % width;
        // Integer scaling picks the bar: at width 16, x = 5 gives 5 * 8 / 16 = 2.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                pixels[y * width + x] = x == marker ? Marker : Bars[x * Bars.Length / width];
        FramesRead++;
        return true;
    }
}
