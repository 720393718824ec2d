namespace Pelvane.Engine;

/// <summary>Plain data describing one frame's drawing; a backend only executes it.</summary>
public sealed partial class RenderList
{
    /// <summary>Screen-space items after the 3-D passes, in drawing order.</summary>
    public readonly List<UiDrawItem> Ui = new(256);

    internal void Clear()
    {
        Ui.Clear();
        ClearScene();
    }

    partial void ClearScene();
}

public enum UiDrawKind : byte { Quad, Text, ClipPush, ClipPop }

public enum TextAlign : byte
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// One screen-space item. Rect is in window pixels with the origin at the bottom left (the backend flips y).
/// A quad with a texture shows the Uv part of it (0..1, v up); a text fills Rect with Text.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Color Color;
    public Texture? Texture;
    public RenderTexture? Target;
    public Rect Uv;
    public float CornerRadius;
    public float BorderWidth;
    public Color BorderColor;
    /// <summary>Degrees, counter-clockwise about the rect's pivot.</summary>
    public float Rotation;
    public System.Numerics.Vector2 Pivot;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool Wrap;
}

/// <summary>Text measuring; the window backend installs the real font's metrics.</summary>
public static class TextMetrics
{
    /// <summary>Width in pixels of a single line at a font size in pixels.</summary>
    public static Func<string, float, float> Width { get; set; } = static (text, size) => text.Length * size * 0.58f;
}
