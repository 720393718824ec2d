/*
 * Drives the slider, text field, scroll view and toggle as a user would, through pointer, key and
 * wheel input on a headless host. Each test builds its own canvas, sets the input, steps the host
 * so the UI system handles it, and then reads the control's value, events and layout. Positions
 * are in pixels with y pointing up. UiSystem.Input and UiEvents are static, so each test starts
 * its own host and disposes it at the end.
 */
using System.Numerics;

namespace Pelvane.Engine.Tests.UI;

public class UiControlTests
{
    private static UiSlider Slider(UiCanvas canvas, float min, float max, bool whole)
    {
        var img = Ui.Image(canvas.Node, "slider", 100, 100, 200, 20);
        var s = img.Node.Add<UiSlider>();
        s.Min = min; s.Max = max; s.WholeNumbers = whole;
        var fill = Ui.Box(img.Node, "fill", 0, 0, 0, 0);
        // The fill gets no size of its own; its extent comes from the anchors, which the slider
        // moves with the value.
        fill.Pivot = Vector2.Zero;
        s.Fill = fill;
        return s;
    }

    [Fact]
    public void SliderFollowsPressAndDragAndReportsChanges()
    {
        using var host = Ui.Start();
        var s = Slider(Ui.Canvas(), 0, 10, false);
        var seen = new List<float>();
        s.Changed += seen.Add;
        host.Step();

        // The track runs from x = 100 to 300, so 150 is (150 − 100) / 200 = 0.25 of the range 0 to
        // 10, and 250 gives 7.5.
        Ui.Press(host, new Vector2(150, 110)); // a quarter along the track, no drag threshold
        Assert.Equal(2.5f, s.Value, 4);
        Ui.DragTo(host, new Vector2(250, 110));
        Assert.Equal(7.5f, s.Value, 4);
        Ui.DragTo(host, new Vector2(900, 300)); // beyond the end clamps
        Assert.Equal(10f, s.Value, 4);
        Ui.Release(host);
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, seen);
        // At the maximum the fill's upper anchor reaches the far corner of the track.
        Assert.Equal(new Vector2(1, 1), s.Fill!.AnchorMax);

        s.Direction = SliderDirection.RightToLeft;
        // The same point now counts from the right end: 1 − 0.25 = 0.75, so 7.5.
        Ui.Click(host, new Vector2(150, 110));
        Assert.Equal(7.5f, s.Value, 4);
    }

    [Fact]
    public void SliderStepsWithMovesAlongItsAxisAndNavigatesAcrossIt()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var s = Slider(canvas, 0, 255, true);
        var above = Ui.Button(canvas.Node, "above", 150, 300);
        // Whole-number mode rounds on assignment as well as on dragging: 254.4 is stored as 254.
        s.Value = 254.4f;
        Assert.Equal(254f, s.Value);
        host.Step();
        UiEvents.Select(s.Node);
        UiEvents.Move(MoveDir.Right);
        UiEvents.Move(MoveDir.Right); // clamped at max, no change
        Assert.Equal(255f, s.Value);
        // One step is 1 in whole-number mode, and the slider keeps the selection because the move
        // runs along its own axis.
        UiEvents.Move(MoveDir.Left);
        Assert.Equal(254f, s.Value);
        Assert.Same(s.Node, UiEvents.Selected);
        // A move across the axis does not change the value but goes to navigation, which finds the
        // button higher up.
        UiEvents.Move(MoveDir.Up);
        Assert.Same(above.Node, UiEvents.Selected);

        var f = Slider(canvas, -1, 1, false);
        f.Value = 0f;
        host.Step();
        UiEvents.Select(f.Node);
        UiEvents.Move(MoveDir.Left);
        // Without whole numbers a step is a tenth of the range: (1 − −1) / 10 = 0.2.
        Assert.Equal(-0.2f, f.Value, 4);
        f.Interactable = false;
        UiEvents.Move(MoveDir.Left);
        Assert.Equal(-0.2f, f.Value, 4);
    }

    private static UiTextField Field(UiCanvas canvas, int maxLength)
    {
        var img = Ui.Image(canvas.Node, "field", 100, 100, 300, 40);
        var f = img.Node.Add<UiTextField>();
        f.MaxLength = maxLength;
        var text = World.Create<UiText>("text", img.Node);
        UiRect.Of(text.Node).Stretch();
        f.TextView = text;
        return f;
    }

    /// <summary>
    /// Runs one frame with exactly this input. Both key flags are written on each call, so a key
    /// from an earlier call cannot linger.
    /// </summary>
    private static void Type(HeadlessHost host, string s, bool backspace = false, bool enter = false)
    {
        UiSystem.Input.TypedText = s;
        UiSystem.Input.Backspace = backspace;
        UiSystem.Input.Enter = enter;
        host.Step();
    }

    [Fact]
    public void TextFieldTakesTypedTextUpToItsMaxLengthThroughTheFilter()
    {
        using var host = Ui.Start();
        var f = Field(Ui.Canvas(), 6);
        // The filter sees each character in turn; it may change it, here to upper case, or drop it
        // by returning '\0'.
        f.Filter = (text, at, ch) => char.IsLetterOrDigit(ch) || ch == ' ' ? char.ToUpperInvariant(ch) : '\0';
        var changes = new List<string>();
        var ends = new List<string>();
        f.Changed += changes.Add;
        f.EndEdit += ends.Add;
        host.Step();

        Type(host, "abc"); // not editing yet: ignored
        Assert.Equal("", f.Text);

        Ui.Click(host, new Vector2(150, 120));
        Assert.True(f.IsEditing);
        Assert.Same(f.Node, UiEvents.Selected);
        // The dash, exclamation mark and tab are dropped, and the three accepted letters make one
        // Changed report, not three.
        Type(host, "ab-c!\t");
        Assert.Equal("ABC", f.Text);
        // Three characters are already there and the limit is 6, so only "def" fits and the rest
        // is cut.
        Type(host, "defgh");
        Assert.Equal("ABCDEF", f.Text);
        Type(host, "", backspace: true);
        Assert.Equal("ABCDE", f.Text);
        Assert.Same(f.Text, f.TextView!.Text);
        Type(host, "", enter: true);
        Assert.False(f.IsEditing);
        Assert.Equal(new[] { "ABC", "ABCDEF", "ABCDE" }, changes);
        Assert.Equal(new[] { "ABCDE" }, ends);

        // a submit (the same key as enter) starts editing again and the caret draws
        UiSystem.Input.Submit = true;
        UiSystem.Input.Enter = true;
        host.Step();
        Assert.True(f.IsEditing);
        // The field's own background is 300 wide, so a quad of at most 2 can only be the caret.
        Assert.Contains(Ui.Draw(), i => i.Kind == UiDrawKind.Quad && i.Rect.Width <= 2f);

        // Text set from code is cut to the same limit: "TOO LO" is six characters with the space.
        f.Text = "TOO LONG A NAME";
        Assert.Equal("TOO LO", f.Text);
        // Losing the selection ends the edit and reports it, which makes the second EndEdit.
        UiEvents.Select(null);
        Assert.False(f.IsEditing);
        Assert.Equal(2, ends.Count);
    }

    private static (UiScroll scroll, UiRect content) List(UiCanvas canvas)
    {
        // a 200 x 200 viewport at (100, 100) over a 200 x 1000 content, top aligned
        var view = Ui.Image(canvas.Node, "view", 100, 100, 200, 200);
        view.Node.Add<UiMask>();
        var scroll = view.Node.Add<UiScroll>();
        scroll.Horizontal = false;
        var content = World.Create<UiRect>("content", view.Node);
        // Both anchors and the pivot sit on the viewport's top edge, so AnchoredPosition.Y is
        // simply how far the content has moved up: 0 at the top and 1000 − 200 = 800 at the
        // bottom.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        return (scroll, content);
    }

    [Fact]
    public void ScrollNormalizedPositionMapsBottomToZeroAndTopToOne()
    {
        using var host = Ui.Start();
        var (scroll, content) = List(Ui.Canvas());
        host.Step();
        Assert.Equal(1f, scroll.VerticalNormalized, 4);
        scroll.VerticalNormalized = 0f;
        Assert.Equal(800f, content.AnchoredPosition.Y, 3);
        // The scale runs from the bottom, so 0.25 means three quarters of the way down: 0.75 × 800
        // = 600.
        scroll.VerticalNormalized = 0.25f;
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0.25f, scroll.Normalized.Y, 4);
    }

    [Fact]
    public void DraggingAButtonInTheListScrollsItAndInertiaCarriesOn()
    {
        using var host = Ui.Start();
        var (scroll, content) = List(Ui.Canvas());
        var item = Ui.Button(content.Node, "item", 0, 900, 200, 100);
        int clicks = 0;
        item.Clicked += () => clicks++;
        host.Step();

        Ui.Press(host, new Vector2(200, 150));
        for (int i = 1; i <= 10; i++) Ui.DragTo(host, new Vector2(200, 150 + i * 20));
        Assert.Equal(180f, content.AnchoredPosition.Y, 2); // followed from where the drag began (first move, 20 px)
        Assert.True(scroll.IsDragging);
        Ui.Release(host);
        Assert.Equal(0, clicks);
        float released = content.AnchoredPosition.Y;
        // The pointer moved 20 px per frame, about 1200 px a second at 60 frames a second, so 500
        // is a loose lower bound.
        Assert.True(scroll.Velocity.Y > 500f, "velocity " + scroll.Velocity.Y);
        host.Step(10);
        Assert.True(content.AnchoredPosition.Y > released + 50f);
        host.Step(300);
        // The speed must end at exactly zero, not just become small, and the content must rest
        // inside its range.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, 0f, 800f);
    }

    [Fact]
    public void ElasticEdgeGivesWayThenSpringsBackAndClampedStops()
    {
        using var host = Ui.Start();
        var (scroll, content) = List(Ui.Canvas());
        // With inertia off, the movement after release comes from the spring alone.
        scroll.Inertia = false;
        host.Step();
        Ui.Press(host, new Vector2(200, 250));
        Ui.DragTo(host, new Vector2(200, 150));
        Ui.DragTo(host, new Vector2(200, 50)); // 200 below the top end
        float pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -190f, -10f); // rubber: less than the pointer moved
        Ui.Release(host);
        host.Step(60);
        // The narrow upper bound means that after 60 frames the spring has not carried the content
        // past the edge.
        Assert.InRange(content.AnchoredPosition.Y, -0.5f, 0.001f);

        scroll.Movement = ScrollMovement.Clamped;
        Ui.Press(host, new Vector2(200, 250));
        Ui.DragTo(host, new Vector2(200, 50));
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        Ui.Release(host);

        // the wheel moves by the sensitivity; away from the user shows what is above
        scroll.VerticalNormalized = 0.5f;
        // The wheel acts on what lies under the pointer, so the pointer is first moved inside the
        // viewport. Two notches move 80 px from the middle at 400, so 40 px each.
        UiSystem.Input.MoveTo(new Vector2(200, 200));
        UiSystem.Input.Wheel = new Vector2(0, -2);
        host.Step();
        Assert.Equal(400f + 80f, content.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Takes the drag events that land on its own node and passes them to the handlers on Target,
    /// which must be set before the first drag.
    /// </summary>
    private sealed class Forwarder : Script, IUiHandler
    {
        public Node? Target;
        public int Begins;
        public UiEventMask Handles => UiEventMask.Drags;
        public void OnDragBegin(PointerEvent e) { Begins++; UiEvents.Execute(Target!, h => h.OnDragBegin(e)); }
        public void OnDrag(PointerEvent e) => UiEvents.Execute(Target!, h => h.OnDrag(e));
        public void OnDragEnd(PointerEvent e) => UiEvents.Execute(Target!, h => h.OnDragEnd(e));
    }

    [Fact]
    public void DragsForwardedByExecuteMoveTheTargetScroll()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var (scroll, content) = List(canvas);
        // a sibling outside the list catches the drag and hands it to the list
        var pad = Ui.Image(canvas.Node, "pad", 500, 100, 200, 200);
        var fwd = pad.Node.Add<Forwarder>();
        fwd.Target = scroll.Node;
        host.Step();
        Ui.Press(host, new Vector2(600, 150));
        Ui.DragTo(host, new Vector2(600, 200));
        Ui.DragTo(host, new Vector2(600, 300));
        Assert.Equal(1, fwd.Begins);
        // The first move starts the drag and sets its origin, so only the move from y = 200 to 300
        // scrolls the content.
        Assert.Equal(100f, content.AnchoredPosition.Y, 2);
        Ui.Release(host);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void ToggleFlipsOnClickAndSubmitAndShowsItsCheck()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var box = Ui.Image(canvas.Node, "toggle", 0, 0, 40, 40);
        var check = Ui.Image(box.Node, "check", 5, 5, 30, 30);
        var t = box.Node.Add<UiToggle>();
        t.Check = check;
        var seen = new List<bool>();
        t.Changed += seen.Add;
        host.Step();
        Assert.False(check.Enabled);
        Ui.Click(host, new Vector2(20, 20));
        Assert.True(t.IsOn && check.Enabled);
        // The click also selected the toggle, so the submit reaches it and turns it off again.
        UiSystem.Input.Submit = true;
        host.Step();
        // SetQuietly updates the value and the check mark but raises no Changed, so the list of
        // reports stays at two.
        t.SetQuietly(true);
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(check.Enabled);
    }
}
