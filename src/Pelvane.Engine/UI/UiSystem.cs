using System.Numerics;
using System.Runtime.InteropServices;

namespace Pelvane.Engine;

/// <summary>
/// Runs the UI: pointer and navigation input before the frame hooks, layout and drawing after the late hooks.
/// Drawing order: canvases by order (then by registration), within a canvas depth first in sibling order.
/// </summary>
internal static partial class UiSystem
{
    internal enum EntryKind : byte { Graphic, ClipPush, ClipPop }

    internal struct Entry
    {
        public EntryKind Kind;
        public UiGraphic? Graphic;
        public UiFrame Frame;
        public Rect Clip;
        public bool Clipped;
        public float Alpha;
        public bool Blocks;
    }

    internal static readonly UiInput Input = new();
    /// <summary>Fills <see cref="Input"/> each frame (the devices by default); null leaves it as written (tests).</summary>
    internal static Action<UiInput>? InputSource = UiDeviceInput.Fill;

    private static readonly List<UiCanvas> canvases = new();
    private static readonly List<UiCanvas> sortedCanvases = new();
    internal static readonly List<UiSelectable> selectables = new();
    internal static readonly List<Entry> entries = new(256);
    private static int canvasCounter;

    // ---- what the last walk read, so an unchanged UI is not walked again ----

    /// <summary>Counts changes to the UI settings the walk reads (rects, groups, masks, canvases).</summary>
    internal static int Version;
    private static int walkedVersion, walkedStructure, walkedActivity;
    private static Vector2Int walkedScreen;
    private static bool walked;
    // placed nodes and their transform versions; graphics and whether they were on; walked nodes' children in order
    private static readonly List<(Node Node, int Version)> walkedPlaced = new(64);
    private static readonly List<(UiGraphic Graphic, bool Enabled)> walkedGraphics = new(64);
    private static readonly List<(Node Node, int Count)> walkedParents = new(64);
    private static readonly List<Node> walkedChildren = new(64);

    // compared by bits: -0 and 0 are not the same layout input
    internal static void Set(ref Vector2 field, Vector2 value)
    {
        if (Mathx.SameBits(field, value)) return;
        field = value;
        Version++;
    }

    internal static void Set(ref float field, float value)
    {
        if (Mathx.SameBits(field, value)) return;
        field = value;
        Version++;
    }

    internal static void Set(ref bool field, bool value) { if (field != value) { field = value; Version++; } }
    internal static void Set(ref int field, int value) { if (field != value) { field = value; Version++; } }
    internal static void Set(ref UiScaleMode field, UiScaleMode value) { if (field != value) { field = value; Version++; } }

    internal static void Reset()
    {
        canvases.Clear();
        sortedCanvases.Clear();
        selectables.Clear();
        entries.Clear();
        layouts.Clear();
        Input.Clear();
        InputSource = UiDeviceInput.Fill;
        canvasCounter = 0;
        walked = false;
        walkedPlaced.Clear(); walkedGraphics.Clear(); walkedParents.Clear(); walkedChildren.Clear();
        UiEvents.Reset();
    }

    internal static void AddCanvas(UiCanvas c)
    {
        if (canvases.Contains(c)) return;
        c.registration = canvasCounter++;
        canvases.Add(c);
        Version++;
    }

    internal static void RemoveCanvas(UiCanvas c) { if (canvases.Remove(c)) Version++; }

    internal static void AddSelectable(UiSelectable s) { if (!selectables.Contains(s)) selectables.Add(s); }
    internal static void RemoveSelectable(UiSelectable s) => selectables.Remove(s);

    // ---- per frame ----

    internal static void ProcessInput()
    {
        if (InputSource != null) InputSource(Input);
        Collect();
        UiEvents.Process(Input);
        Input.ClearEdges();
    }

    internal static void Layout()
    {
        RunLayout();
        UpdateSelectables();
        Collect();
    }

    /// <summary>Appends the UI's draw items; the render list builder calls this last.</summary>
    internal static void Emit(RenderList list)
    {
        var ui = list.Ui;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            switch (e.Kind)
            {
                case EntryKind.Graphic:
                    var g = e.Graphic!;
                    if (g.IsDestroyed) continue;
                    g.Emit(ui, e.Frame, e.Alpha);
                    break;
                case EntryKind.ClipPush:
                    ui.Add(new UiDrawItem { Kind = UiDrawKind.ClipPush, Rect = e.Clip });
                    break;
                default:
                    ui.Add(new UiDrawItem { Kind = UiDrawKind.ClipPop, Rect = e.Clip });
                    break;
            }
        }
    }

    private static void UpdateSelectables()
    {
        for (int i = 0; i < selectables.Count; i++) selectables[i].UpdateState();
    }

    // ---- the draw walk ----

    internal static void Collect()
    {
        if (Unchanged()) return;
        entries.Clear();
        walkedPlaced.Clear(); walkedGraphics.Clear(); walkedParents.Clear(); walkedChildren.Clear();
        sortedCanvases.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.Node.ActiveInHierarchy) continue;
            int j = sortedCanvases.Count;
            sortedCanvases.Add(c);
            while (j > 0 && Before(c, sortedCanvases[j - 1])) { sortedCanvases[j] = sortedCanvases[j - 1]; j--; }
            sortedCanvases[j] = c;
        }
        for (int i = 0; i < sortedCanvases.Count; i++)
        {
            var c = sortedCanvases[i];
            c.RootFrame(out var frame);
            var groups = UiGroupState.Of(c.Node.Parent);
            Walk(c.Node, frame, default, false, groups, true);
        }
        walked = true;
        walkedVersion = Version;
        walkedStructure = World.StructureVersion;
        walkedActivity = World.ActivityVersion;
        walkedScreen = App.Screen;
    }

    /// <summary>
    /// True when nothing the last walk read has changed, so its entries still stand: the tree, activity and
    /// UI settings by their versions; what has no version (local transforms, graphics switched on or off,
    /// sibling order) by what the walk saw.
    /// </summary>
    private static bool Unchanged()
    {
        if (!walked || walkedVersion != Version || walkedStructure != World.StructureVersion
            || walkedActivity != World.ActivityVersion || walkedScreen != App.Screen) return false;
        foreach (var (n, v) in CollectionsMarshal.AsSpan(walkedPlaced)) if (n.TransformVersion != v) return false;
        foreach (var (g, on) in CollectionsMarshal.AsSpan(walkedGraphics)) if (g.Enabled != on) return false;
        var children = CollectionsMarshal.AsSpan(walkedChildren);
        int k = 0;
        foreach (var (n, count) in CollectionsMarshal.AsSpan(walkedParents))
        {
            var ch = CollectionsMarshal.AsSpan(n.children);
            if (ch.Length != count) return false;
            for (int i = 0; i < ch.Length; i++) if (ch[i] != children[k + i]) return false;
            k += count;
        }
        return true;
    }

    private static bool Before(UiCanvas a, UiCanvas b) => a.Order != b.Order ? a.Order < b.Order : a.registration < b.registration;

    private static void Walk(Node n, in UiFrame parentFrame, Rect clip, bool clipped, UiGroupState groups, bool root)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        var comps = n.components;
        UiFrame frame = parentFrame;
        UiMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is UiCanvas && !root) return; // drawn as its own root
            if (c is UiRect r && !root) { UiRect.Place(r, parentFrame, out frame); walkedPlaced.Add((n, n.TransformVersion)); }
            else if (c is UiGroup g) groups.Apply(g);
            else if (c is UiMask m) mask = m;
        }
        bool showOwn = mask == null || mask.ShowGraphic;
        if (showOwn)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not UiGraphic g || g.destroyed) continue;
                walkedGraphics.Add((g, g.Enabled));
                if (!g.Enabled) continue;
                entries.Add(new Entry
                {
                    Kind = EntryKind.Graphic, Graphic = g, Frame = frame, Clip = clip, Clipped = clipped,
                    Alpha = groups.Alpha, Blocks = groups.Blocks,
                });
            }
        }
        if (mask != null)
        {
            var own = frame.Screen;
            clip = clipped ? Intersect(clip, own) : own;
            clipped = true;
            entries.Add(new Entry { Kind = EntryKind.ClipPush, Clip = clip });
        }
        var ch = n.children;
        // adding or removing a child counts in the tree's version; only the order of two or more has none
        if (ch.Count >= 2)
        {
            walkedParents.Add((n, ch.Count));
            walkedChildren.AddRange(ch);
        }
        for (int i = 0; i < ch.Count; i++) Walk(ch[i], frame, clip, clipped, groups, false);
        if (mask != null) entries.Add(new Entry { Kind = EntryKind.ClipPop, Clip = clip });
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>The topmost graphic under a screen point that takes the pointer.</summary>
    internal static UiGraphic? Raycast(Vector2 p)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Kind != EntryKind.Graphic || !e.Blocks) continue;
            var g = e.Graphic!;
            if (!g.RaycastTarget || g.IsDestroyed || !g.Enabled) continue;
            if (e.Clipped && !e.Clip.Contains(p)) continue;
            if (!e.Frame.Screen.Contains(p)) continue;
            if (!g.Node.ActiveInHierarchy) continue;
            return g;
        }
        return null;
    }
}
