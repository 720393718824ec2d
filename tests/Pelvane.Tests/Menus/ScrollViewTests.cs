using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

public class ScrollViewTests
{
    // ---- snap list ----

    [Theory]
    [InlineData(-250f, 0)] // 240 of a 600 page once the drag has begun: back
    [InlineData(-350f, 1)] // past half a page: on to the next
    [InlineData(300f, 0)]  // past the first page: the edge gives, the list comes back
    public void ASlowDragOnACardSnapsToTheNearestPageAndReportsWhenSettled(float dx, int page)
    {
        using var host = HeadlessHost.Start();
        var f = SnapListFixture.Create(5);
        host.Step(2);
        Assert.Equal(5, f.View.pages);

        SnapListFixture.Drag(host, f.At(0), new Vector2(dx, 0f), 30);
        Assert.Empty(f.Reports); // a slow drag reports once the glide has ended
        host.Step(60);
        Assert.Equal(-600f * page, f.Position, 2);
        Assert.Equal(new[] { Card(page) }, f.Reports);
        Assert.Empty(f.Clicks); // the card under the drag was not clicked

        // a press and release without moving still clicks the card under it
        var card = f.View.GetActiveChild(page)!.Get<UiButton>()!;
        host.Mouse(card.Box.ScreenRect.Center, true);
        host.Step();
        host.Mouse(card.Box.ScreenRect.Center, false);
        host.Step();
        Assert.Equal(new[] { "Card" + page }, f.Clicks);
    }

    [Theory]
    [InlineData(0, -60f, 3, 3)]  // a flick to the left brings the next three items in
    [InlineData(4, 60f, 3, 1)]   // and to the right the previous three
    [InlineData(4, -60f, 3, 5)]  // never past the last page
    [InlineData(5, -60f, 3, 5)]
    [InlineData(2, 60f, 3, 0)]
    [InlineData(0, -60f, 20, 0)] // too slow to be a flick: the nearest page
    [InlineData(0, -8f, 2, 0)]   // too short: no drag at all
    public void AFlickMovesByTheItemsInViewFromThePageWhereTheDragBegan(int from, float dx, int frames, int page)
    {
        using var host = HeadlessHost.Start();
        var f = SnapListFixture.Create(8, itemsVisibleAtOnce: 3);
        host.Step(2);
        Assert.Equal(6, f.View.pages);
        Assert.Equal(200f, f.View.itemSize);
        f.View.ScrollTo(from, true);
        f.Reports.Clear();

        SnapListFixture.Drag(host, f.Centre, new Vector2(dx, 0f), frames);
        bool flick = frames <= 10 && MathF.Abs(dx) > 10f && page != from;
        // a flick reports at once, before the glide
        if (flick) Assert.Equal(new[] { Card(page) }, f.Reports);
        host.Step(60);
        Assert.Equal(page, f.View.CurrentPage());
        Assert.Equal(page, f.View.selectedPage);
        Assert.Equal(-200f * page, f.Position, 0.1f);
        if (flick) Assert.Equal(2, f.Reports.Count);
    }

    [Fact]
    public void ScrollToBeyondTheEndsReportsTheEndPageAtOnceAndAgainWhenTheGlideEnds()
    {
        using var host = HeadlessHost.Start();
        var f = SnapListFixture.Create(5);
        host.Step(2);

        f.View.ScrollTo(99, false);
        Assert.Equal(new[] { (4, (string?)"Card4") }, f.Reports);
        Assert.Equal(0, f.View.CurrentPage()); // still on its way
        host.Step(2);
        Assert.Single(f.Reports);
        host.Step(60);
        Assert.Equal(new[] { (4, (string?)"Card4"), (4, "Card4") }, f.Reports);
        Assert.Equal(-2400f, f.Position, 2);
        Assert.Equal(1f, f.View.scrollRect!.HorizontalNormalized, 3);

        // at once: one report, already there
        f.Reports.Clear();
        f.View.ScrollTo(-3, true);
        Assert.Equal(new[] { (0, (string?)"Card0") }, f.Reports);
        Assert.Equal(0f, f.Position, 2);
        host.Step(30);
        Assert.Single(f.Reports);

        // next and previous step from the chosen page, not from where the content is
        f.View.ScrollNext(false);
        f.View.ScrollNext(false);
        f.View.ScrollPrev(false);
        host.Step(60);
        Assert.Equal(1, f.View.CurrentPage());
    }

    [Fact]
    public void TheDotsFollowThePagesAndShowOnlyForTwoOrMore()
    {
        using var host = HeadlessHost.Start();
        var f = SnapListFixture.Create(0);
        host.Step(2);
        var dots = f.View.scrollIndicators!;

        // empty: nothing to scroll to and nothing reported
        Assert.Equal(0, f.View.pages);
        f.View.ScrollTo(2, false);
        f.View.ScrollNext(true);
        host.Step(10);
        Assert.Empty(f.Reports);
        Assert.Equal(0f, f.View.scrollRect!.HorizontalNormalized);
        Assert.Equal(0, ShownDots(dots));

        // one page: still no dots
        f.AddCard("A");
        host.Step();
        Assert.Equal(1, f.View.pages);
        Assert.Equal(0, ShownDots(dots));

        // more pages: the first dot is copied as needed, the chosen one lit
        f.AddCard("B");
        f.AddCard("C");
        host.Step();
        Assert.Equal(3, f.View.pages);
        f.View.ScrollTo(1, false);
        Assert.Equal(3, ShownDots(dots));
        Assert.Equal(new[] { false, true, false }, Lit(dots));

        // fewer again: the extra dots hide
        f.View.content!.Node.Children[2].SetActive(false);
        host.Step();
        Assert.Equal(2, f.View.pages);
        Assert.Equal(2, ShownDots(dots));
    }

    [Fact]
    public void AVerticalListStartsAtTheBottomItemAndItsDotsCountFromTheTop()
    {
        using var host = HeadlessHost.Start();
        var f = SnapListFixture.Create(4, horizontal: false);
        host.Step(2);
        var view = UiRect.Of(f.View.Node).ScreenRect;
        Assert.Equal(4, f.View.pages);
        // page 0 shows the first card, and the later ones wait above it
        Assert.True(view.Contains(f.At(0)));
        Assert.True(f.At(1).Y > f.At(0).Y);
        Assert.Equal(new[] { false, false, false, true }, Lit(f.View.scrollIndicators!));

        f.View.ScrollTo(1, false);
        host.Step(60);
        Assert.True(view.Contains(f.At(1)));
        Assert.Equal(new[] { false, false, true, false }, Lit(f.View.scrollIndicators!));

        // pulling down brings the items above in, as on a horizontal list pulling left does
        f.Reports.Clear();
        SnapListFixture.Drag(host, f.Centre, new Vector2(0f, -60f), 3);
        Assert.Equal(new[] { (2, (string?)"Card2") }, f.Reports);
        host.Step(60);
        Assert.True(view.Contains(f.At(2)));
        Assert.Equal(new[] { false, true, false, false }, Lit(f.View.scrollIndicators!));
    }

    [Fact]
    public void ScrollToNodeCountsInactiveChildrenSoItMayLandFurtherOn()
    {
        using var host = HeadlessHost.Start();
        var f = SnapListFixture.Create(5);
        f.Cards[1].Node.SetActive(false);
        host.Step(2);
        Assert.Equal(4, f.View.pages);

        f.View.ScrollToNode(f.Cards[3].Node, true);
        Assert.Equal(new[] { (3, (string?)"Card4") }, f.Reports);

        f.View.ScrollToNode(f.Cards[0].Node.Parent, true); // not a child: nothing
        Assert.Single(f.Reports);
    }

    [Fact]
    public void ScrollAndSelectActionsWorkOnlyWhileTheListItselfHasTheFocus()
    {
        using var host = HeadlessHost.Start();
        var f = SnapListFixture.Create(5, focusable: true);
        f.View.buttonAxisScrollLeft = UiEvents.ScrollLeftAction;
        f.View.buttonAxisScrollRight = UiEvents.ScrollRightAction;
        f.View.buttonAxisSelectLeft = "Pass";
        f.View.buttonAxisSelectRight = "Shoot";
        host.Pad(0).Connect();
        host.Step(2);

        // a card inside the list has the focus: the list does not move
        GameEngineInput.SelectObject(f.Cards[0].Node);
        MenuFixture.Tap(host, PadButton.RightShoulder);
        MenuFixture.Tap(host, Key.Period);
        Assert.Empty(f.Reports);
        Assert.Empty(f.Clicks);

        GameEngineInput.SelectObject(f.View.Node);
        MenuFixture.Tap(host, PadButton.RightShoulder);
        MenuFixture.Tap(host, PadButton.RightShoulder);
        MenuFixture.Tap(host, PadButton.LeftShoulder);
        Assert.Equal(new[] { 1, 2, 1 }, f.Reports.ConvertAll(r => r.page));

        // select presses the card after (or before) the current page and pages to it
        f.Reports.Clear();
        MenuFixture.Tap(host, Key.Period);
        Assert.Equal(new[] { "Card2" }, f.Clicks);
        Assert.Equal((2, (string?)"Card2"), f.Reports[0]);
        MenuFixture.Tap(host, Key.Comma);
        MenuFixture.Tap(host, Key.Comma);
        MenuFixture.Tap(host, Key.Comma); // nothing before the first card
        Assert.Equal(new[] { "Card2", "Card1", "Card0" }, f.Clicks);
        host.Step(60);
        Assert.Equal(0, f.View.CurrentPage());
        Assert.Same(f.View.Node, UiEvents.Selected);
    }

    [Fact]
    public void TheWheelPagesByOne()
    {
        using var host = HeadlessHost.Start();
        var f = SnapListFixture.Create(5);
        host.Step(2);
        host.Mouse(f.Centre);
        host.Wheel(1f); // away from the user: on
        host.Step();
        host.Wheel(1f);
        host.Step();
        host.Step(60);
        Assert.Equal(2, f.View.CurrentPage());
        host.Wheel(-1f);
        host.Step(60);
        Assert.Equal(1, f.View.CurrentPage());
        Assert.Equal(-600f, f.Position, 2);
    }

    [Fact]
    public void AFocusedCardIsPagedIntoView()
    {
        using var host = HeadlessHost.Start();
        var f = SnapListFixture.Create(8, itemsVisibleAtOnce: 3);
        f.View.autoscrollToFocusNode = true;
        host.Step(2);

        // a card past the right edge: the list pages just far enough to show it last
        GameEngineInput.SelectObject(f.Cards[5].Node);
        host.Step(60);
        Assert.Equal(3, f.View.selectedPage);
        Assert.Equal(-600f, f.Position, 2);

        // one already in view: the list stays
        GameEngineInput.SelectObject(f.Cards[4].Node);
        host.Step(30);
        Assert.Equal(3, f.View.selectedPage);

        // one before the first in view: it becomes the first
        GameEngineInput.SelectObject(f.Cards[1].Node);
        host.Step(60);
        Assert.Equal(1, f.View.selectedPage);

        // a whole page at a time: the card lands at the far side
        f.View.EnsureVisible(f.Cards[6].Node, true, true);
        Assert.Equal(6 - 1, f.View.selectedPage); // clamped to the last page
        f.View.EnsureVisible(f.Cards[3].Node, true, true);
        Assert.Equal(1, f.View.selectedPage);
    }

    [Fact]
    public void ADragPropagatorPassesDragsOnOnceTheyReachItsThreshold()
    {
        using var host = HeadlessHost.Start();
        var f = SnapListFixture.Create(3);
        // the card takes drags itself, and forwards only clearly sideways ones to the list
        var propagator = f.Cards[0].Node.Add<GameEngineOnDragPropagator>();
        propagator.targets = [f.View.scrollRect, f.View];
        propagator.thresholdHorizonal = 40f;
        host.Step(2);

        SnapListFixture.Drag(host, f.At(0), new Vector2(-30f, -60f), 20);
        host.Step(30);
        Assert.Equal(0f, f.Position, 2);
        Assert.Empty(f.Reports);

        SnapListFixture.Drag(host, f.At(0), new Vector2(-400f, 0f), 20);
        host.Step(60);
        Assert.Equal(1, f.View.CurrentPage());
        Assert.False(propagator.beginCalled);

        // a target that takes no drags is a fault in the set-up
        f.View.ScrollTo(0, true);
        propagator.targets = [f.View.content];
        host.Mouse(f.At(0), true);
        host.Step();
        host.Mouse(f.At(0) + new Vector2(-100f, 0f), true);
        Assert.Throws<InvalidOperationException>(() => host.Step());
    }

    // ---- free list ----

    [Fact]
    public void TheFreeListSettlesOnTheCardUnderItsCentreOnceADragHasSlowed()
    {
        using var host = HeadlessHost.Start();
        var f = FreeListFixture.Create(8);
        host.Step(2);
        f.Scroll.VerticalNormalized = 1f; // the top
        host.Step();

        // flung upward: it coasts first, then settles
        SnapListFixture.Drag(host, f.Viewport.Center, new Vector2(0f, 100f), 10);
        host.Step();
        Assert.True(MathF.Abs(f.Scroll.Velocity.Y) >= 20f);
        Assert.False(f.View.lerp);
        host.Step(300);
        var (card, off) = f.Centred();
        Assert.InRange(card, 3, 6);
        Assert.InRange(off, 0f, 1f);
        Assert.False(f.View.dragEnd);
    }

    [Theory]
    [InlineData(1f, -150f, 0, 0, 1f)]  // pulled down past the top
    [InlineData(1f, 400f, 0, 7, 0f)]   // flung up past the bottom
    [InlineData(0.02f, 15f, 20, 7, 0f)] // let go still just short of the bottom: centring the card there would overshoot
    public void TheFreeListNeverSettlesBeyondItsEnds(float start, float dy, int hold, int shown, float end)
    {
        using var host = HeadlessHost.Start();
        var f = FreeListFixture.Create(8);
        host.Step(2);
        f.Scroll.VerticalNormalized = start;
        host.Step();

        SnapListFixture.Drag(host, f.Viewport.Center, new Vector2(0f, dy), 10, hold);
        host.Step(600);
        Assert.True(f.FullyShown(shown));
        Assert.Equal(end, f.Scroll.VerticalNormalized, 0.001f);
        Assert.False(f.View.lerp);
    }

    [Fact]
    public void TheFreeListGlidesANewlyFocusedCardIntoViewAndLeavesAVisibleOneAlone()
    {
        using var host = HeadlessHost.Start();
        var f = FreeListFixture.Create(8);
        host.Step(2);
        f.Scroll.VerticalNormalized = 1f;
        host.Step();
        Assert.False(f.FullyShown(6));

        GameEngineInput.SelectObject(f.Cards[6].Node);
        host.Step();
        Assert.False(f.FullyShown(6)); // a glide, not a jump
        host.Step(120);
        Assert.True(f.FullyShown(6));
        // just far enough: it sits at the bottom edge
        Assert.Equal(f.Viewport.YMin, f.Cards[6].Box.ScreenRect.YMin, 0);

        float at = f.View.content!.AnchoredPosition.Y;
        GameEngineInput.SelectObject(f.Cards[5].Node);
        host.Step(60);
        Assert.Equal(at, f.View.content!.AnchoredPosition.Y, 2);
        Assert.True(f.View.scrollDone);

        // the focus on something inside a card counts for the card
        var inner = World.Create<UiRect>("Inner", f.Cards[0].Node);
        GameEngineInput.SelectObject(inner.Node);
        host.Step(120);
        Assert.True(f.FullyShown(0));
    }

    [Fact]
    public void SettingTheNormalizedPositionGlidesThereAndTheWheelAndHeldButtonsScroll()
    {
        using var host = HeadlessHost.Start();
        var f = FreeListFixture.Create(8);
        host.Step(2);
        f.View.verticalNormalizedPosition = 1f;
        host.Step();
        Assert.InRange(f.Scroll.VerticalNormalized, 0.51f, 0.99f);
        host.Step(120);
        Assert.Equal(1f, f.Scroll.VerticalNormalized, 3);
        Assert.True(f.FullyShown(0));

        // the wheel takes over from a glide under way
        f.View.verticalNormalizedPosition = 0f;
        host.Step(3);
        host.Mouse(f.Viewport.Center);
        host.Wheel(1f);
        host.Step();
        float wheeled = f.Scroll.VerticalNormalized;
        host.Step(60);
        Assert.InRange(f.Scroll.VerticalNormalized, wheeled - 0.001f, wheeled + 0.001f);
        f.Scroll.VerticalNormalized = 1f;

        var held = f.View.Node.Add<ScrollRectController>();
        held.speed = 0.5f;
        host.Key(Key.PageDown, true);
        host.Step(60);
        Assert.Equal(0.5f, f.Scroll.VerticalNormalized, 0.02f);
        host.Step(120);
        Assert.Equal(0f, f.Scroll.VerticalNormalized, 3);
        host.Key(Key.PageDown, false);
        host.Key(Key.PageUp, true);
        host.Step(30);
        host.Key(Key.PageUp, false);
        host.Step(30);
        Assert.Equal(0.25f, f.Scroll.VerticalNormalized, 0.02f);
    }

    [Fact]
    public void GlidingAndIdleListsAllocateNothing()
    {
        using var host = HeadlessHost.Start();
        var snap = SnapListFixture.Create(8, itemsVisibleAtOnce: 3);
        snap.View.autoscrollToFocusNode = true;
        var free = FreeListFixture.Create(8);
        host.Step(30);
        snap.View.ScrollTo(4, false);
        free.View.verticalNormalizedPosition = 0f;
        GameEngineInput.SelectObject(free.Cards[2].Node);
        host.Step(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, snap.View.CurrentPage());
    }

    private static (int, string?) Card(int page) => (page, "Card" + page);

    private static int ShownDots(GameEngineScrollIndicators dots)
    {
        int n = 0;
        foreach (var d in dots.Node.Children) if (d.ActiveSelf) n++;
        return n;
    }

    private static bool[] Lit(GameEngineScrollIndicators dots)
    {
        var lit = new List<bool>();
        foreach (var d in dots.Node.Children)
            if (d.ActiveSelf) lit.Add(d.Get<UiImage>()!.Color == dots.colorSelected);
        return lit.ToArray();
    }
}
