using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// <see cref="FitReference"/> scales by the smaller of the width and height ratios, so the whole
/// reference area always shows, with room to spare along the longer side.
/// </summary>
public enum UiScaleMode : byte { ConstantPixelSize, ScaleWithScreenSize, FitReference }

/// <summary>
/// A screen-space overlay. Layout happens in canvas units; with <see cref="UiScaleMode.ScaleWithScreenSize"/>
/// the reference size is scaled to the screen, matching width (0) or height (1) or a blend between.
/// Canvases draw by <see cref="Order"/>; a canvas below another canvas is drawn as its own root.
/// </summary>
public sealed class UiCanvas : Component
{
    public UiScaleMode ScaleMode { get; set => UiSystem.Set(ref field, value); } = UiScaleMode.ScaleWithScreenSize;
    public Vector2 Reference { get; set => UiSystem.Set(ref field, value); } = new(1136, 640);
    /// <summary>0 matches the width, 1 the height; blends logarithmically in between.</summary>
    public float Match { get; set => UiSystem.Set(ref field, value); } = 1f;
    /// <summary>Used with <see cref="UiScaleMode.ConstantPixelSize"/>.</summary>
    public float PixelScale { get; set => UiSystem.Set(ref field, value); } = 1f;
    public int Order { get; set => UiSystem.Set(ref field, value); }
    [NotCloned] internal int registration;

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == UiScaleMode.ConstantPixelSize) return PixelScale > 0f ? PixelScale : 1f;
            var s = ScreenSize;
            if (Reference.X <= 0f || Reference.Y <= 0f || s.X <= 0f || s.Y <= 0f) return 1f;
            if (ScaleMode == UiScaleMode.FitReference) return MathF.Min(s.X / Reference.X, s.Y / Reference.Y);
            float m = Math.Clamp(Match, 0f, 1f);
            float lw = MathF.Log2(s.X / Reference.X), lh = MathF.Log2(s.Y / Reference.Y);
            return MathF.Pow(2f, lw + (lh - lw) * m);
        }
    }

    /// <summary>The screen this canvas covers, pixels.</summary>
    public Vector2 ScreenSize => new(App.Screen.X, App.Screen.Y);

    /// <summary>The canvas' size in canvas units.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    internal void RootFrame(out UiFrame f)
    {
        float k = ScaleFactor;
        f.Origin = Vector2.Zero;
        f.Scale = new Vector2(k, k);
        f.Size = ScreenSize / k;
        f.Rotation = 0f;
    }

    internal override void OnActiveChanged(bool active)
    {
        if (active) UiSystem.AddCanvas(this);
        else UiSystem.RemoveCanvas(this);
    }

    internal override void OnRemoved() => UiSystem.RemoveCanvas(this);
}

/// <summary>Alpha, interactability and raycast blocking for a subtree.</summary>
public sealed class UiGroup : Component
{
    public float Alpha { get; set => UiSystem.Set(ref field, value); } = 1f;
    public bool Interactable { get; set => UiSystem.Set(ref field, value); } = true;
    public bool BlocksRaycasts { get; set => UiSystem.Set(ref field, value); } = true;
    /// <summary>Groups above this one do not count.</summary>
    public bool IgnoreParentGroups { get; set => UiSystem.Set(ref field, value); }
}

/// <summary>Clips the node's descendants to its rect (scroll viewports).</summary>
public sealed class UiMask : Component
{
    /// <summary>Draw the node's own graphics too (the clip applies to the children only).</summary>
    public bool ShowGraphic { get; set => UiSystem.Set(ref field, value); } = true;
}

/// <summary>Effective group state at a node.</summary>
internal struct UiGroupState
{
    public float Alpha;
    public bool Interactable, Blocks;

    public static UiGroupState Default => new() { Alpha = 1f, Interactable = true, Blocks = true };

    public void Apply(UiGroup g)
    {
        if (g.IgnoreParentGroups) this = Default;
        Alpha *= g.Alpha;
        Interactable &= g.Interactable;
        Blocks &= g.BlocksRaycasts;
    }

    /// <summary>Walks the node's ancestors (and itself) for groups.</summary>
    public static UiGroupState Of(Node? n)
    {
        // collect from the top down, so an ignore-parents group cuts off the ones above it
        var s = Default;
        Accumulate(n, ref s);
        return s;
    }

    private static void Accumulate(Node? n, ref UiGroupState s)
    {
        if (n == null) return;
        var g = n.Get<UiGroup>();
        if (g == null || !g.IgnoreParentGroups) Accumulate(n.Parent, ref s);
        if (g != null) s.Apply(g);
    }
}
