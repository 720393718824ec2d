/*
 * Builds small UI trees on a headless host and plays the pointer for the UI tests. A test calls
 * Start first, adds canvases and rects with the builders, then steps the host itself or through
 * Press, DragTo and Release, which write UiSystem's static input and run one frame so the UI can
 * react. Draw runs no frame of its own, so a test that changes the tree steps the host before
 * drawing.
 */
using System.Numerics;

namespace Pelvane.Engine.Tests.UI;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class Ui
{
    public static HeadlessHost Start(int w = 1136, int h = 640)
    {
        var host = HeadlessHost.Start(screen: new Vector2Int(w, h));
        UiSystem.InputSource = null; // these tests write the UI's input themselves
        host.Step(); // the screen size arrives with the first poll
        return host;
    }

    public static UiCanvas Canvas(string name = "Canvas", int order = 0)
    {
        var c = World.Create<UiCanvas>(name);
        c.Order = order;
        return c;
    }

    /// <summary>A rect with its lower-left corner at (x, y) in the parent's units, anchored at the parent's lower left.</summary>
    public static UiRect Box(Node parent, string name, float x, float y, float w, float h)
    {
        var r = World.Create<UiRect>(name, parent);
        // With both anchors and the pivot at zero, AnchoredPosition is the lower-left corner
        // itself and SizeDelta is the whole size; with stretched anchors SizeDelta would only be
        // added to the parent's span.
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        return r;
    }

    public static UiImage Image(Node parent, string name, float x, float y, float w, float h)
    {
        var r = Box(parent, name, x, y, w, h);
        return r.Node.Add<UiImage>();
    }

    public static UiButton Button(Node parent, string name, float x, float y, float w = 100, float h = 40)
    {
        var img = Image(parent, name, x, y, w, h);
        return img.Node.Add<UiButton>();
    }

    public static void Press(HeadlessHost host, Vector2 at)
    {
        UiSystem.Input.Press(at);
        host.Step();
    }

    public static void DragTo(HeadlessHost host, Vector2 at)
    {
        UiSystem.Input.MoveTo(at);
        host.Step();
    }

    public static void Release(HeadlessHost host)
    {
        UiSystem.Input.Release();
        host.Step();
    }

    public static void Click(HeadlessHost host, Vector2 at)
    {
        // Press and release fall in separate frames, so the UI sees the pointer go down in one and
        // up in the next.
        Press(host, at);
        Release(host);
    }

    public static List<UiDrawItem> Draw()
    {
        var list = new RenderList();
        UiSystem.Emit(list);
        return list.Ui;
    }

    /// <summary>
    /// The bounds are strict: a difference equal to tol fails, and so does a NaN, because its
    /// comparisons are false.
    /// </summary>
    public static void AssertRect(Rect expected, Rect actual, float tol = 1e-3f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol
            && MathF.Abs(expected.Width - actual.Width) < tol && MathF.Abs(expected.Height - actual.Height) < tol,
            $"expected {expected}, got {actual}");
    }
}
