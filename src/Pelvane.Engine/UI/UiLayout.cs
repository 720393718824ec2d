using System.Numerics;

namespace Pelvane.Engine;

public struct Padding
{
    public float Left, Right, Top, Bottom;
    public Padding(float all) { Left = Right = Top = Bottom = all; }
    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
}

/// <summary>Sizes a layout should use for this node; negative values mean "no opinion".</summary>
public sealed class UiLayoutSize : Component
{
    public float MinWidth = -1f, MinHeight = -1f, PreferredWidth = -1f, PreferredHeight = -1f;
    /// <summary>Layouts leave this node alone.</summary>
    public bool IgnoreLayout;
}

/// <summary>
/// Lines up the active children along an axis (horizontal left to right, vertical top to bottom)
/// with spacing and padding; the group of children is placed by <see cref="ChildAlignment"/>.
/// With <see cref="ControlChildSize"/> each child gets its preferred length along the axis and
/// the full inner length across it.
/// </summary>
public sealed class UiStack : Component
{
    public UiAxis Axis = UiAxis.Vertical;
    public float Spacing;
    public Padding Padding;
    public TextAlign ChildAlignment = TextAlign.UpperLeft;
    public bool ControlChildSize;
    /// <summary>Share the space left over equally among the children along the axis (needs ControlChildSize).</summary>
    public bool ExpandChildren;
    /// <summary>Lines the children up from the last one: bottom to top on a vertical stack, right to left on a horizontal one.</summary>
    public bool Reverse;

    [NotCloned] internal int prefFrame = -1;
    [NotCloned] internal Vector2 pref, min;

    internal override void OnActiveChanged(bool active)
    {
        if (active) UiSystem.AddLayout(this); else UiSystem.RemoveLayout(this);
    }
    internal override void OnRemoved() => UiSystem.RemoveLayout(this);
}

public enum FitMode : byte { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rect to what its content prefers (a stack on the same node, a text, an image).</summary>
public sealed class UiFitContent : Component
{
    public FitMode Horizontal = FitMode.Unconstrained;
    public FitMode Vertical = FitMode.PreferredSize;

    internal override void OnActiveChanged(bool active)
    {
        if (active) UiSystem.AddLayout(this); else UiSystem.RemoveLayout(this);
    }
    internal override void OnRemoved() => UiSystem.RemoveLayout(this);
}

internal static partial class UiSystem
{
    internal static readonly List<Component> layouts = new();
    private static readonly List<Component> sortedLayouts = new();
    private static readonly List<int> layoutDepths = new();
    private static int layoutPass;

    internal static void AddLayout(Component c) { if (!layouts.Contains(c)) layouts.Add(c); }
    internal static void RemoveLayout(Component c) => layouts.Remove(c);

    private static int Depth(Node n) { int d = 0; for (var p = n.Parent; p != null; p = p.Parent) d++; return d; }

    /// <summary>Parents before children; on one node the fitter before the stack (the stack needs the final size).</summary>
    internal static void RunLayout()
    {
        if (layouts.Count == 0) return;
        layoutPass++;
        sortedLayouts.Clear();
        layoutDepths.Clear();
        for (int i = 0; i < layouts.Count; i++)
        {
            var c = layouts[i];
            if (c.IsDestroyed || !c.Node.ActiveInHierarchy) continue;
            int key = Depth(c.Node) * 2 + (c is UiStack ? 1 : 0);
            int j = sortedLayouts.Count;
            sortedLayouts.Add(c); layoutDepths.Add(key);
            while (j > 0 && layoutDepths[j - 1] > key)
            {
                sortedLayouts[j] = sortedLayouts[j - 1]; layoutDepths[j] = layoutDepths[j - 1]; j--;
            }
            sortedLayouts[j] = c; layoutDepths[j] = key;
        }
        for (int i = 0; i < sortedLayouts.Count; i++)
        {
            var c = sortedLayouts[i];
            if (c is UiFitContent f) Fit(f);
            else Arrange((UiStack)c);
        }
    }

    private static void Fit(UiFitContent f)
    {
        var r = f.Node.Get<UiRect>();
        if (r == null) return;
        if (f.Horizontal != FitMode.Unconstrained)
        {
            Sizes(f.Node, r.Size.X, out var mn, out var pf);
            r.SetSize(UiAxis.Horizontal, f.Horizontal == FitMode.MinSize ? mn.X : pf.X);
        }
        if (f.Vertical != FitMode.Unconstrained)
        {
            Sizes(f.Node, r.Size.X, out var mn, out var pf);
            r.SetSize(UiAxis.Vertical, f.Vertical == FitMode.MinSize ? mn.Y : pf.Y);
        }
    }

    /// <summary>Min and preferred size of a node as a layout child.</summary>
    internal static void Sizes(Node n, float widthHint, out Vector2 min, out Vector2 pref)
    {
        var stack = n.Get<UiStack>();
        var rect = n.Get<UiRect>();
        var current = rect?.Size ?? Vector2.Zero;
        min = Vector2.Zero;
        pref = current;
        if (stack != null)
        {
            StackSizes(stack, out min, out pref);
        }
        else
        {
            // the largest opinion among the node's graphics
            bool any = false;
            Vector2 best = Vector2.Zero;
            var comps = n.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not UiGraphic g || g.destroyed || !g.Enabled) continue;
                var p = g.Preferred(widthHint);
                if (p.X >= 0f) { best.X = MathF.Max(best.X, p.X); any = true; }
                if (p.Y >= 0f) { best.Y = MathF.Max(best.Y, p.Y); any = true; }
            }
            if (any) { pref = best; min = Vector2.Zero; }
        }
        var ls = n.Get<UiLayoutSize>();
        if (ls != null)
        {
            if (ls.MinWidth >= 0f) min.X = ls.MinWidth;
            if (ls.MinHeight >= 0f) min.Y = ls.MinHeight;
            if (ls.PreferredWidth >= 0f) pref.X = ls.PreferredWidth;
            if (ls.PreferredHeight >= 0f) pref.Y = ls.PreferredHeight;
        }
        pref = Vector2.Max(pref, min);
    }

    private static bool IsLayoutChild(Node c)
    {
        if (!c.ActiveInHierarchy || c.IsDestroyed || c.Get<UiRect>() == null) return false;
        var ls = c.Get<UiLayoutSize>();
        return ls == null || !ls.IgnoreLayout;
    }

    private static void StackSizes(UiStack s, out Vector2 min, out Vector2 pref)
    {
        if (s.prefFrame == layoutPass) { min = s.min; pref = s.pref; return; }
        int a = (int)s.Axis, b = 1 - a;
        float alongMin = 0f, alongPref = 0f, acrossMin = 0f, acrossPref = 0f;
        int count = 0;
        var ch = s.Node.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (!IsLayoutChild(c)) continue;
            Sizes(c, -1f, out var cm, out var cp);
            if (!s.ControlChildSize) { cm = cp; }
            alongMin += cm[a]; alongPref += cp[a];
            acrossMin = MathF.Max(acrossMin, cm[b]); acrossPref = MathF.Max(acrossPref, cp[b]);
            count++;
        }
        float spacing = count > 1 ? s.Spacing * (count - 1) : 0f;
        var pad = new Vector2(s.Padding.Left + s.Padding.Right, s.Padding.Top + s.Padding.Bottom);
        min = Vector2.Zero; pref = Vector2.Zero;
        min[a] = alongMin + spacing + pad[a]; pref[a] = alongPref + spacing + pad[a];
        min[b] = acrossMin + pad[b]; pref[b] = acrossPref + pad[b];
        s.min = min; s.pref = pref; s.prefFrame = layoutPass;
    }

    private static void Arrange(UiStack s)
    {
        var rect = s.Node.Get<UiRect>();
        if (rect == null) return;
        var size = rect.Size;
        int a = (int)s.Axis, b = 1 - a;
        var p = s.Padding;
        var inner = new Vector2(size.X - p.Left - p.Right, size.Y - p.Top - p.Bottom);
        var ch = s.Node.children;

        // lengths along the axis
        float total = 0f, prefTotal = 0f;
        int count = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (!IsLayoutChild(c)) continue;
            Sizes(c, -1f, out _, out var cp);
            float len = s.ControlChildSize ? cp[a] : c.Get<UiRect>()!.Size[a];
            prefTotal += len;
            count++;
        }
        if (count == 0) return;
        float spacing = s.Spacing * (count - 1);
        float extra = s.ControlChildSize && s.ExpandChildren ? MathF.Max(0f, inner[a] - prefTotal - spacing) / count : 0f;
        total = prefTotal + extra * count + spacing;

        // where the run of children starts along the axis, from the start edge
        float free = inner[a] - total;
        float lead = 0f;
        int h = AlignH(s.ChildAlignment), v = AlignV(s.ChildAlignment);
        float f01 = a == 0 ? h * 0.5f : v * 0.5f; // 0 start, 0.5 middle, 1 end
        lead = free * f01;

        float cursor = (a == 0 ? p.Left : p.Top) + lead;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[s.Reverse ? ch.Count - 1 - i : i];
            if (!IsLayoutChild(c)) continue;
            var r = c.Get<UiRect>()!;
            Sizes(c, -1f, out _, out var cp);
            var cur = r.Size;
            float len = (s.ControlChildSize ? cp[a] : cur[a]) + extra;
            float cross = s.ControlChildSize ? inner[b] : cur[b];
            float crossFree = inner[b] - cross;
            float crossLead = crossFree * (b == 0 ? h * 0.5f : v * 0.5f);
            // anchor every child to the parent's top left so sizes do not depend on anchors
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 1f);
            var sd = new Vector2(a == 0 ? len : cross, a == 0 ? cross : len);
            r.SizeDelta = sd;
            float left = a == 0 ? cursor : p.Left + crossLead;
            float top = a == 0 ? p.Top + crossLead : cursor;
            r.AnchoredPosition = new Vector2(left + sd.X * r.Pivot.X, -(top + sd.Y * (1f - r.Pivot.Y)));
            cursor += len + s.Spacing;
        }
    }

    /// <summary>0 left, 1 centre, 2 right.</summary>
    private static int AlignH(TextAlign t) => (int)t % 3;
    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    private static int AlignV(TextAlign t) => (int)t / 3;
}
