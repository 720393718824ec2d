using System.Numerics;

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

public enum DrawKind : byte { Mesh, Skinned, Sprite, Trail }

/// <summary>
/// One thing to draw in a camera pass. Mesh: <see cref="Mesh"/> at <see cref="World"/>. Skinned: each vertex
/// by <see cref="Bones"/>[its bone] (mesh space to world). Sprite: the unit quad (0..1 in x, y) by World,
/// showing <see cref="Uv"/> of the texture. Trail: <see cref="PointCount"/> points from
/// <see cref="FirstPoint"/> in <see cref="RenderList.TrailPoints"/>, a ribbon facing the camera.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Mesh? Mesh;
    public Material Material;
    public Matrix4x4 World;
    public Matrix4x4[]? Bones;
    public Texture? Texture;
    public Rect Uv;
    /// <summary>Material colour times the renderer's own (sprites).</summary>
    public Color Color;
    public bool Transparent;
    public bool Lit;
    public bool DoubleSided;
    public int SortOrder;
    public int RenderQueue;
    /// <summary>Distance from the camera along its forward axis.</summary>
    public float Depth;
    public int FirstPoint;
    public int PointCount;
    public Renderer Renderer;
}

/// <summary>One camera's drawing: clear, view, then its items in order (opaque first, then transparent).</summary>
public struct CameraPass
{
    public Camera Camera;
    public RenderTexture? Target;
    public CameraClear Clear;
    public Color ClearColor;
    public Vector3 Position;
    public Quaternion Rotation;
    public bool Orthographic;
    /// <summary>Vertical, degrees.</summary>
    public float Fov;
    public float OrthoSize;
    public float Near, Far;
    public float Aspect;
    public Vector2Int PixelSize;
    public Matrix4x4 View, Projection;
    public int FirstItem;
    public int ItemCount;
    /// <summary>Items [FirstItem, FirstItem + OpaqueCount) are opaque.</summary>
    public int OpaqueCount;
}

public readonly record struct TrailPoint(Vector3 Position, float Width, Color Color);

/// <summary>The scene light as the backend should shade it.</summary>
public struct LightInfo
{
    /// <summary>Direction the light travels, unit length.</summary>
    public Vector3 Direction;
    public Color Color;
    public float Intensity;
    public Color Ambient;
    public float Vignette;
    /// <summary>False: draw everything unlit (lowest quality).</summary>
    public bool Enabled;
}

public sealed partial class RenderList
{
    public readonly List<CameraPass> Passes = new(4);
    public readonly List<DrawItem> Items = new(512);
    public readonly List<TrailPoint> TrailPoints = new(256);
    public LightInfo Light;
    public int QualityLevel;

    partial void ClearScene()
    {
        Passes.Clear();
        Items.Clear();
        TrailPoints.Clear();
    }
}
