using System.Numerics;

namespace Pelvane.Engine;

public enum UiAxis : byte { Horizontal, Vertical }

/// <summary>Where a rect sits on screen: its min corner, pixels per local unit, and size in local units.</summary>
internal struct UiFrame
{
    public Vector2 Origin;
    public Vector2 Scale;
    public Vector2 Size;
    public float Rotation;

    public readonly Rect Screen
    {
        get
        {
            var a = Origin; var b = Origin + Scale * Size;
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }
}

/// <summary>
/// A rectangle laid out inside the nearest parent rect (or the canvas): anchors are fractions of
/// the parent, the pivot a fraction of this rect; canvas units, y up. The node's local scale (x, y)
/// scales the rect and its children about the pivot.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set => UiSystem.Set(ref field, value); } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set => UiSystem.Set(ref field, value); } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set => UiSystem.Set(ref field, value); } = new(0.5f, 0.5f);
    /// <summary>The pivot's offset from its anchor point.</summary>
    public Vector2 AnchoredPosition { get; set => UiSystem.Set(ref field, value); }
    /// <summary>Size minus the distance between the anchors.</summary>
    public Vector2 SizeDelta { get; set => UiSystem.Set(ref field, value); } = new(100f, 100f);

    /// <summary>The rect on this node, added when missing.</summary>
    public static UiRect Of(Node node) => node.GetOrAdd<UiRect>();

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    /// <summary>Anchors at the parent's corners, no offsets: fills the parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero; SizeDelta = Vector2.Zero;
    }

    /// <summary>Size in canvas units (local, before scale).</summary>
    public Vector2 Size { get { ComputeFrame(out var f); return f.Size; } }

    /// <summary>The rect relative to the pivot, canvas units (before scale).</summary>
    public Rect Rect
    {
        get
        {
            ComputeFrame(out var f);
            return new Rect(-f.Size.X * Pivot.X, -f.Size.Y * Pivot.Y, f.Size.X, f.Size.Y);
        }
    }

    /// <summary>The rect from the canvas' lower left, canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            var s = ScreenRect;
            float k = CanvasScale;
            return new Rect(s.X / k, s.Y / k, s.Width / k, s.Height / k);
        }
    }

    /// <summary>The rect on screen, pixels from the bottom left.</summary>
    public Rect ScreenRect { get { ComputeFrame(out var f); return f.Screen; } }

    /// <summary>The pivot on screen in pixels; setting moves the anchored position.</summary>
    public Vector2 ScreenPosition
    {
        get { ComputeFrame(out var f); return f.Origin + f.Scale * f.Size * Pivot; }
        set
        {
            ParentFrame(Node.Parent, out var pf);
            var d = value - ScreenPosition;
            AnchoredPosition += new Vector2(Div(d.X, pf.Scale.X), Div(d.Y, pf.Scale.Y));
        }
    }

    /// <summary>The pivot relative to the parent rect's pivot, parent units.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            var n = Node;
            ParentFrame(n.Parent, out var pf);
            var parentPivot = ParentPivot(n.Parent);
            return PivotLocal(pf.Size) - pf.Size * parentPivot;
        }
        set => AnchoredPosition += value - LocalPosition;
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSize(UiAxis axis, float size)
    {
        ParentFrame(Node.Parent, out var pf);
        int i = (int)axis;
        float span = (AnchorMax[i] - AnchorMin[i]) * pf.Size[i];
        var sd = SizeDelta;
        sd[i] = size - span;
        SizeDelta = sd;
    }

    /// <summary>Corners on screen in pixels: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("UiRect: four corners needed");
        var r = ScreenRect;
        corners[0] = new Vector2(r.XMin, r.YMin);
        corners[1] = new Vector2(r.XMin, r.YMax);
        corners[2] = new Vector2(r.XMax, r.YMax);
        corners[3] = new Vector2(r.XMax, r.YMin);
    }

    /// <summary>A screen point in this rect's local units relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        ComputeFrame(out var f);
        var pivotScreen = f.Origin + f.Scale * f.Size * Pivot;
        var d = screen - pivotScreen;
        return new Vector2(Div(d.X, f.Scale.X), Div(d.Y, f.Scale.Y));
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>Pixels per canvas unit of the canvas above.</summary>
    public float CanvasScale
    {
        get
        {
            var c = Node.GetInParent<UiCanvas>(true);
            return c?.ScaleFactor ?? 1f;
        }
    }

    // ---- frame maths ----

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private Vector2 PivotLocal(Vector2 parentSize)
    {
        var amin = AnchorMin * parentSize;
        var amax = AnchorMax * parentSize;
        return amin + (amax - amin) * Pivot + AnchoredPosition;
    }

    internal static void Place(UiRect r, in UiFrame parent, out UiFrame f)
    {
        var ps = parent.Size;
        var span = (r.AnchorMax - r.AnchorMin) * ps;
        var size = span + r.SizeDelta;
        var pivotScreen = parent.Origin + parent.Scale * r.PivotLocal(ps);
        var n = r.node!;
        var ls = n.LocalScale;
        var scale = parent.Scale * new Vector2(ls.X, ls.Y);
        f.Size = size;
        f.Scale = scale;
        f.Origin = pivotScreen - scale * size * r.Pivot;
        f.Rotation = parent.Rotation + ZAngle(n.LocalRotation);
    }

    internal static float ZAngle(Quaternion q)
    {
        if (q.X == 0f && q.Y == 0f && q.Z == 0f) return 0f;
        return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
    }

    internal void ComputeFrame(out UiFrame f)
    {
        var n = Node;
        var c = n.Get<UiCanvas>();
        if (c != null) { c.RootFrame(out f); return; }
        ParentFrame(n.Parent, out var pf);
        Place(this, pf, out f);
    }

    /// <summary>The frame children of this node are laid out in.</summary>
    internal static void ParentFrame(Node? n, out UiFrame f)
    {
        for (; n != null; n = n.Parent)
        {
            var r = n.Get<UiRect>();
            if (r != null) { r.ComputeFrame(out f); return; }
            var c = n.Get<UiCanvas>();
            if (c != null) { c.RootFrame(out f); return; }
        }
        f.Origin = Vector2.Zero;
        f.Scale = Vector2.One;
        f.Size = new Vector2(App.Screen.X, App.Screen.Y);
        f.Rotation = 0f;
    }

    private static Vector2 ParentPivot(Node? n)
    {
        for (; n != null; n = n.Parent)
        {
            var r = n.Get<UiRect>();
            if (r != null) return r.Pivot;
            if (n.Get<UiCanvas>() != null) return Vector2.Zero;
        }
        return Vector2.Zero;
    }
}
