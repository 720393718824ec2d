/*
 * Checks the numbers the UI produces after layout: where stacks put their children, which items
 * are drawn in which order, how images are cut up and what size text gets. The layout and draw
 * tests build a tree, step the host once so that layout runs, then read rects or the list from
 * Ui.Draw. The text tests read DrawnSize without a step. Expected rects are in canvas units when
 * read from CanvasRect and in screen pixels when read from draw items, which differ by the canvas
 * scale.
 */
using System.Numerics;

namespace Pelvane.Engine.Tests.UI;

public class UiLayoutAndDrawTests
{
    /// <summary>
    /// Heights of 50 and a spacing of 5 put the bottoms at 480 - 50, 480 - 105 and 480 - 160. The
    /// growing widths give each child its own centring offset: (280 - 100) / 2 = 90, then 80, then
    /// 70.
    /// </summary>
    [Fact]
    public void VerticalStackPlacesChildrenTopDownWithPaddingSpacingAndAlignment()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var panel = Ui.Box(canvas.Node, "panel", 100, 100, 300, 400);
        var stack = panel.Node.Add<UiStack>();
        stack.Padding = new Padding(10, 10, 20, 20);
        stack.Spacing = 5;
        stack.ChildAlignment = TextAlign.UpperCenter;
        var kids = new UiRect[3];
        for (int i = 0; i < 3; i++) kids[i] = Ui.Box(panel.Node, "k" + i, 0, 0, 100 + i * 20, 50);
        var hidden = Ui.Box(panel.Node, "hidden", 0, 0, 100, 50);
        hidden.Node.SetActive(false);
        host.Step();

        // top edge 500 - 20 padding; centred in the 280-wide inner area starting at x 110
        Ui.AssertRect(new Rect(110 + 90, 480 - 50, 100, 50), kids[0].CanvasRect);
        Ui.AssertRect(new Rect(110 + 80, 480 - 105, 120, 50), kids[1].CanvasRect);
        Ui.AssertRect(new Rect(110 + 70, 480 - 160, 140, 50), kids[2].CanvasRect);

        // Aligned to the bottom, the last active child rests on the padding at y 100 + 20 and ends
        // at x 400 - 10. This is also what shows that the inactive box takes no room: if counted,
        // it would lift this child by 55.
        stack.ChildAlignment = TextAlign.LowerRight;
        host.Step();
        Ui.AssertRect(new Rect(390 - 140, 120, 140, 50), kids[2].CanvasRect);
    }

    /// <summary>
    /// The stack sets the children's sizes and UiFitContent sets the height of the content from
    /// them. The boxes start at 1 x 1, so the expected sizes can only come from layout: 200 - 5 - 5
    /// = 190 wide, with heights from PreferredHeight for a and from one line of text for b.
    /// </summary>
    [Fact]
    public void ControlledSizesAndFitContentSizeAScrollListToItsItems()
    {
        using var host = Ui.Start(1280, 720);
        var canvas = Ui.Canvas();
        var content = Ui.Box(canvas.Node, "content", 0, 0, 200, 10);
        content.Pivot = new Vector2(0, 1);
        var stack = content.Node.Add<UiStack>();
        stack.ControlChildSize = true;
        stack.Spacing = 10;
        stack.Padding = new Padding(5);
        content.Node.Add<UiFitContent>();
        var a = Ui.Box(content.Node, "a", 0, 0, 1, 1);
        a.Node.Add<UiLayoutSize>().PreferredHeight = 30;
        var b = Ui.Box(content.Node, "b", 0, 0, 1, 1);
        var label = b.Node.Add<UiText>();
        label.Text = "HELLO";
        label.Size = 20;
        host.Step();

        float textH = 20 * UiText.LineHeight;
        Assert.Equal(5 + 30 + 10 + textH + 5, content.Size.Y, 3);
        Assert.Equal(new Vector2(190, 30), a.Size);
        Assert.Equal(new Vector2(190, textH), b.Size);
        // the content grew downward from its top pivot
        Assert.Equal(0f, b.CanvasRect.YMin - (content.CanvasRect.YMin + 5), 3);
    }

    /// <summary>
    /// Canvases are created in the reverse of their Order, so creation order alone would fail. The
    /// bottom canvas yields view's quad and clip, inner's clip without a quad because ShowGraphic
    /// is false, the text, two pops and the red quad; t1 from the top canvas closes the list.
    /// </summary>
    [Fact]
    public void DrawItemsFollowCanvasOrderThenSiblingOrderWithBalancedClips()
    {
        using var host = Ui.Start(1920, 1080);
        var top = Ui.Canvas("top", order: 2);
        var bottom = Ui.Canvas("bottom", order: 1);
        var t1 = Ui.Image(top.Node, "t1", 0, 0, 10, 10);
        var view = Ui.Image(bottom.Node, "view", 100, 100, 200, 200);
        view.Node.Add<UiMask>();
        var inner = Ui.Image(view.Node, "inner", 50, 50, 400, 400);
        inner.Node.Add<UiMask>().ShowGraphic = false;
        var text = World.Create<UiText>("text", inner.Node);
        text.Text = "SCORE";
        text.Size = 20;
        var after = Ui.Image(bottom.Node, "after", 0, 0, 10, 10);
        after.Color = Color.Red;
        host.Step();

        var items = Ui.Draw();
        var kinds = items.Select(i => i.Kind).ToArray();
        Assert.Equal(new[]
        {
            UiDrawKind.Quad, UiDrawKind.ClipPush, UiDrawKind.ClipPush, UiDrawKind.Text,
            UiDrawKind.ClipPop, UiDrawKind.ClipPop, UiDrawKind.Quad, UiDrawKind.Quad,
        }, kinds);
        // The scale is 1080 / 640, since the canvas follows the screen height here; draw items are
        // in screen pixels.
        float k = 1.6875f;
        Ui.AssertRect(new Rect(100 * k, 100 * k, 200 * k, 200 * k), items[1].Rect, 0.01f);
        // the inner clip is cut to the outer one
        Ui.AssertRect(new Rect(150 * k, 150 * k, 150 * k, 150 * k), items[2].Rect, 0.01f);
        Assert.Same(text.Text, items[3].Text);
        Assert.Equal(20 * k, items[3].FontSize, 3);
        Assert.Equal(Color.Red, items[6].Color);
        Ui.AssertRect(new Rect(0, 0, 10 * k, 10 * k), items[7].Rect, 0.01f); // the top canvas last
    }

    /// <summary>
    /// A quarter fill from origin 1 keeps the right end: 200 * 0.75 = 150 is the left edge and 50
    /// the width, and the UV is cut by the same share so the picture is not squeezed.
    /// </summary>
    [Fact]
    public void FilledAndSlicedImagesSplitTheirRectAndUv()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var bar = Ui.Image(canvas.Node, "bar", 0, 0, 200, 20);
        bar.Kind = ImageKind.Filled;
        bar.FillAmount = 0.25f;
        bar.FillOrigin = 1;
        var tex = new Texture(30, 30);
        var panel = Ui.Image(canvas.Node, "panel", 0, 100, 100, 60);
        panel.Sprite = new Sprite(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f)) { Border = new Vector4(10, 10, 10, 10) };
        panel.Kind = ImageKind.Sliced;
        host.Step();

        var items = Ui.Draw();
        Ui.AssertRect(new Rect(150, 0, 50, 20), items[0].Rect);
        Ui.AssertRect(new Rect(0.75f, 0, 0.25f, 1), items[0].Uv);
        // One quad for the bar and nine for the sliced panel, so the middle slice is item 1 + 4 =
        // 5.
        Assert.Equal(10, items.Count);
        // The border of 10 comes off each side, leaving 80 x 40 of the 100 x 60 panel; in the
        // 30-pixel texture the same border is a third of each side.
        Ui.AssertRect(new Rect(10, 110, 80, 40), items[5].Rect); // the middle slice
        Ui.AssertRect(new Rect(1 / 3f, 1 / 3f, 1 / 3f, 1 / 3f), items[5].Uv);
    }

    [Fact]
    public void BestFitShrinksTextToItsRect()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var text = World.Create<UiText>("t", canvas.Node);
        UiRect.Of(text.Node).SizeDelta = new Vector2(100, 100);
        text.Text = "ABCDEFGHIJ";
        text.BestFit = true;
        text.MinSize = 8; text.MaxSize = 60;
        // 10 chars at 0.58 em: 100 wide fits size 17
        Assert.Equal(17f, text.DrawnSize);
        text.Text = "AB";
        // Two characters would fit up to about 86 in width, so MaxSize decides. No step is needed
        // for the new text to count.
        Assert.Equal(60f, text.DrawnSize);
    }

    /// <summary>
    /// The scaled size is cut to what fits, but never below the unscaled size. So 10 * 1.5 = 15
    /// passes whole, 16 * 1.5 = 24 is cut to 17.24, and 20 stays 20 although it is already too big
    /// for the rect.
    /// </summary>
    [Theory]
    // 10 chars at 0.58 em in a 100 × 100 rect: up to size 17.24 fits
    [InlineData(10f, 1.5f, 15f)]
    [InlineData(16f, 1.5f, 17.24f)]
    [InlineData(20f, 1.5f, 20f)]
    [InlineData(10f, 1f, 10f)]
    public void The_text_scale_grows_texts_only_as_far_as_their_rect_allows(float size, float scale, float drawn)
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var text = World.Create<UiText>("t", canvas.Node);
        UiRect.Of(text.Node).SizeDelta = new Vector2(100, 100);
        text.Text = "ABCDEFGHIJ";
        text.Size = size;
        UiText.Scale = scale;
        try { Assert.Equal(drawn, text.DrawnSize, 1); }
        finally { UiText.Scale = 1f; }
    }

    /// <summary>
    /// Builds a masked scroll list of ten best-fit buttons with one selected, so layout, text
    /// fitting, clipping and hover are all at work while the allocations are counted.
    /// </summary>
    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var (list, content) = (Ui.Image(canvas.Node, "view", 0, 0, 400, 300), (UiRect?)null);
        list.Node.Add<UiMask>();
        var scroll = list.Node.Add<UiScroll>();
        content = Ui.Box(list.Node, "content", 0, 0, 400, 300);
        content.Node.Add<UiStack>().ControlChildSize = true;
        content.Node.Add<UiFitContent>();
        scroll.Content = content;
        for (int i = 0; i < 10; i++)
        {
            var b = Ui.Button(content.Node, "b" + i, 0, 0);
            var t = World.Create<UiText>("label", b.Node);
            t.Text = "BUTTON " + i;
            t.BestFit = true;
            UiRect.Of(t.Node).Stretch();
        }
        var render = new RenderList();
        UiEvents.Select(content.Node.GetChild(0));
        // Warm-up: first frames may allocate for compiled code, caches and list growth. The
        // pointer visits the same 60 heights that the measured loop repeats, so those frames meet
        // no new hover position.
        for (int f = 0; f < 60; f++)
        {
            UiSystem.Input.MoveTo(new Vector2(100, f * 5));
            host.Step();
            // Clear keeps the list's capacity, so refilling it with as many items needs no new
            // array.
            render.Ui.Clear();
            UiSystem.Emit(render);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 200; f++)
        {
            UiSystem.Input.MoveTo(new Vector2(100, (f % 60) * 5));
            host.Step();
            render.Ui.Clear();
            UiSystem.Emit(render);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
