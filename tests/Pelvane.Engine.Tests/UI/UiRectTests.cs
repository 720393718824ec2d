/*
 * Pins down the arithmetic of UiCanvas and UiRect: how a screen size becomes a canvas scale, and
 * how anchors, pivot, offsets and node scale become a rect. No test steps the host after Ui.Start,
 * so the values read must already follow the properties just set. CanvasRect and Size are in
 * canvas units, while ScreenRect and ScreenPosition are in pixels, larger by ScaleFactor. At 1136
 * x 640 the scale is 1 and the two agree.
 */
using System.Numerics;

namespace Pelvane.Engine.Tests.UI;

public class UiRectTests
{
    /// <summary>
    /// Match 1 takes the height ratio and match 0 the width ratio. For 720 x 1280 that is 1280 /
    /// 640 = 2 or 720 / 1136, about 0.634. Size is always the screen divided by the scale, so with
    /// match 1 the portrait canvas is 360 x 640.
    /// </summary>
    [Theory]
    [InlineData(1136, 640, 1f, 1f)]
    [InlineData(1280, 720, 1f, 1.125f)]
    [InlineData(1920, 1080, 1f, 1.6875f)]
    [InlineData(720, 1280, 1f, 2f)]           // portrait, matching height
    [InlineData(720, 1280, 0f, 720f / 1136f)] // portrait, matching width
    public void CanvasScalesTheReferenceToTheScreen(int w, int h, float match, float scale)
    {
        using var host = Ui.Start(w, h);
        var c = Ui.Canvas();
        c.Match = match;
        Assert.Equal(scale, c.ScaleFactor, 4);
        Assert.Equal(w / scale, c.Size.X, 2);
        Assert.Equal(h / scale, c.Size.Y, 2);
    }

    /// <summary>
    /// The width ratio is 2 and the height ratio 1. Halfway gives 2^0.5 * 1^0.5 = 1.414, where a
    /// plain average would give 1.5.
    /// </summary>
    [Fact]
    public void BlendedMatchIsGeometricBetweenWidthAndHeight()
    {
        using var host = Ui.Start(1136 * 2, 640);
        var c = Ui.Canvas();
        c.Match = 0.5f;
        Assert.Equal(MathF.Sqrt(2f), c.ScaleFactor, 4);
    }

    [Theory]
    [InlineData(1136, 640)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    public void AnchorsPivotsAndOffsetsPlaceRectsOnAnyScreen(int w, int h)
    {
        using var host = Ui.Start(w, h);
        var canvas = Ui.Canvas();
        float k = canvas.ScaleFactor;
        var cs = canvas.Size;

        // a top bar stretched across the width, 60 high, inset 10 left and right
        var bar = World.Create<UiRect>("bar", canvas.Node);
        bar.AnchorMin = new Vector2(0, 1); bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(-20, 60);
        bar.AnchoredPosition = Vector2.Zero;
        Ui.AssertRect(new Rect(10 * k, (cs.Y - 60) * k, (cs.X - 20) * k, 60 * k), bar.ScreenRect, 0.01f);
        // Rect is measured from the rect's own pivot, here the middle of the top edge, so it
        // reaches half the width to the left and 60 down.
        Ui.AssertRect(new Rect(-(cs.X - 20) / 2, -60, cs.X - 20, 60), bar.Rect, 0.01f);
        // The offsets run from each anchor corner to the matching rect corner: 10 in and 60 down
        // at the lower left, 10 in at the upper right.
        Assert.Equal(new Vector2(10, -60), bar.OffsetMin);
        Assert.Equal(new Vector2(-10, 0), bar.OffsetMax);

        // a 100 x 50 child pinned to the bar's right end, pivot at its right middle
        var chip = World.Create<UiRect>("chip", bar.Node);
        chip.AnchorMin = chip.AnchorMax = new Vector2(1, 0.5f);
        chip.Pivot = new Vector2(1, 0.5f);
        chip.SizeDelta = new Vector2(100, 50);
        chip.AnchoredPosition = new Vector2(-5, 0);
        // The bar ends 10 short of the canvas and the chip's pivot sits 5 further in. Its vertical
        // anchor is the bar's middle, 30 below the top of the canvas.
        float right = (cs.X - 10 - 5) * k;
        Ui.AssertRect(new Rect(right - 100 * k, (cs.Y - 30 - 25) * k, 100 * k, 50 * k), chip.ScreenRect, 0.01f);
        Assert.Equal(right, chip.ScreenPosition.X, 2);
        // LocalPosition runs from pivot to pivot: from the bar's at (cs.X / 2, cs.Y) to the chip's
        // at (cs.X - 15, cs.Y - 30).
        Assert.Equal(new Vector2(cs.X / 2 - 15, -30), chip.LocalPosition);
    }

    /// <summary>
    /// Moving one corner changes both size and position, and the share that goes to the position
    /// depends on the pivot. The off-centre pivot and stretched anchors would expose a setter that
    /// assumes a centred one.
    /// </summary>
    [Fact]
    public void OffsetSettersKeepTheOtherCorner()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var r = World.Create<UiRect>("r", canvas.Node);
        r.Pivot = new Vector2(0.25f, 0.75f);
        r.AnchorMin = new Vector2(0.1f, 0.1f); r.AnchorMax = new Vector2(0.9f, 0.5f);
        var before = r.CanvasRect;
        r.OffsetMin = new Vector2(5, 7);
        Assert.Equal(before.XMax, r.CanvasRect.XMax, 3);
        Assert.Equal(before.YMax, r.CanvasRect.YMax, 3);
        Assert.Equal(0.1f * 1136 + 5, r.CanvasRect.XMin, 3);
        r.OffsetMax = new Vector2(-3, -2);
        Assert.Equal(0.1f * 1136 + 5, r.CanvasRect.XMin, 3);
        Assert.Equal(0.9f * 1136 - 3, r.CanvasRect.XMax, 3);
        Assert.Equal(0.5f * 640 - 2, r.CanvasRect.YMax, 3);
    }

    [Fact]
    public void SetSizeKeepsAnchorsAndScreenPositionRoundTrips()
    {
        using var host = Ui.Start(1920, 1080);
        var canvas = Ui.Canvas();
        var r = World.Create<UiRect>("r", canvas.Node);
        r.AnchorMin = new Vector2(0, 0); r.AnchorMax = new Vector2(0.5f, 1);
        // The anchors span half the width and the full height, so SetSize has to make up the
        // difference through SizeDelta: the half width is about 569 units, so reaching 300 takes
        // about -269.
        r.SetSize(UiAxis.Horizontal, 300);
        r.SetSize(UiAxis.Vertical, 100);
        Assert.Equal(new Vector2(300, 100), r.Size);
        Assert.Equal(new Vector2(0, 0), r.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 1), r.AnchorMax);

        r.ScreenPosition = new Vector2(200, 150);
        Assert.Equal(200, r.ScreenPosition.X, 3);
        Assert.Equal(150, r.ScreenPosition.Y, 3);
    }

    [Fact]
    public void NodeScaleScalesTheRectAndItsChildrenAboutThePivot()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var r = World.Create<UiRect>("r", canvas.Node);
        r.AnchoredPosition = Vector2.Zero; r.SizeDelta = new Vector2(100, 40);
        r.Node.LocalScale = new Vector3(2, 2, 1);
        // The default anchors and pivot put the rect on the canvas centre (568, 320). Scaling by 2
        // about that pivot spreads it 100 and 40 each way.
        Ui.AssertRect(new Rect(568 - 100, 320 - 40, 200, 80), r.ScreenRect);
        var child = Ui.Box(r.Node, "c", 10, 10, 10, 10);
        // The child's offset of 10 and its size of 10 are both doubled by the parent's scale.
        Ui.AssertRect(new Rect(568 - 100 + 20, 320 - 40 + 20, 20, 20), child.ScreenRect);

        Span<Vector2> corners = stackalloc Vector2[4];
        r.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right.
        Assert.Equal(new Vector2(468, 280), corners[0]);
        Assert.Equal(new Vector2(668, 360), corners[2]);
    }
}
