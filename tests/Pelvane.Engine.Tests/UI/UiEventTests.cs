/*
 * Tests how UI events find their target and what they do there: raycasts, groups, clicks,
 * selection, navigation and button tints. Most tests lay out a small canvas, step the host so
 * layout and input are processed, and then query UiEvents or send input through the helpers. The
 * selected node and the input state are static, so the order of steps within a test matters.
 * Coordinates are pixels with y pointing up.
 */
using System.Numerics;

namespace Pelvane.Engine.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void RaycastTakesTheTopmostTargetHonouringOrderGroupsAndTargets()
    {
        using var host = Ui.Start();
        var back = Ui.Canvas("back", order: 0);
        var front = Ui.Canvas("front", order: 5);
        var low = Ui.Image(back.Node, "low", 0, 0, 200, 200);
        var inFront = Ui.Image(front.Node, "inFront", 0, 0, 100, 100);
        var a = Ui.Image(back.Node, "a", 150, 0, 100, 100);
        var b = Ui.Image(back.Node, "b", 150, 0, 100, 100); // later sibling draws over a
        host.Step();

        // At (50, 50) both low and inFront are hit, and the higher canvas order decides. (175, 50)
        // is covered by low, a and b, while (120, 150) lies outside all but low.
        Assert.Same(inFront, UiEvents.Raycast(new Vector2(50, 50)));
        Assert.Same(b, UiEvents.Raycast(new Vector2(175, 50)));
        Assert.Same(low, UiEvents.Raycast(new Vector2(120, 150)));
        Assert.Null(UiEvents.Raycast(new Vector2(500, 500)));

        b.RaycastTarget = false;
        host.Step();
        Assert.Same(a, UiEvents.Raycast(new Vector2(175, 50)));

        // a group that does not block lets the pointer through its whole subtree
        front.Node.Add<UiGroup>().BlocksRaycasts = false;
        host.Step();
        Assert.Same(low, UiEvents.Raycast(new Vector2(50, 50)));

        // a hidden node, a disabled graphic and a lower canvas order take part no more
        a.Enabled = false;
        front.Order = -1;
        // Blocking is turned on again so that inFront could be hit; only the lower canvas order
        // now keeps it behind low.
        front.Node.Get<UiGroup>()!.BlocksRaycasts = true;
        host.Step();
        Assert.Same(low, UiEvents.Raycast(new Vector2(175, 50)));
        Assert.Same(low, UiEvents.Raycast(new Vector2(50, 50)));
    }

    [Fact]
    public void MasksClipTheRaycastOfTheirChildren()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var view = Ui.Image(canvas.Node, "view", 100, 100, 100, 100);
        view.Node.Add<UiMask>();
        // The offset is relative to the view, so inner spans x from 50 to 350 while the mask shows
        // only 100 to 200.
        var inner = Ui.Image(view.Node, "inner", -50, 0, 300, 100);
        host.Step();
        Assert.Same(inner, UiEvents.Raycast(new Vector2(150, 150)));
        Assert.Null(UiEvents.Raycast(new Vector2(60, 150))); // inner is there, but outside the mask
    }

    [Fact]
    public void GroupsMultiplyAlphaAndCutInteractabilityUnlessIgnoringParents()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var outer = Ui.Box(canvas.Node, "outer", 0, 0, 500, 500);
        var g1 = outer.Node.Add<UiGroup>(); g1.Alpha = 0.5f;
        var mid = Ui.Box(outer.Node, "mid", 0, 0, 500, 500);
        var g2 = mid.Node.Add<UiGroup>(); g2.Alpha = 0.5f;
        var button = Ui.Button(mid.Node, "button", 0, 0);
        button.Node.Get<UiImage>()!.Color = new Color(1, 1, 1, 0.8f);
        host.Step();
        var quad = Ui.Draw().Single(i => i.Kind == UiDrawKind.Quad);
        // The image's alpha is multiplied by that of each group above it: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, quad.Color.A, 4);
        Assert.True(button.IsInteractable());

        g1.Interactable = false;
        Assert.False(button.IsInteractable());
        // Ignoring the parents cuts off both effects of the outer group: the button is
        // interactable again, and alpha becomes 0.8 × 0.5 = 0.4.
        g2.IgnoreParentGroups = true;
        Assert.True(button.IsInteractable());
        host.Step();
        Assert.Equal(0.4f, Ui.Draw().Single(i => i.Kind == UiDrawKind.Quad).Color.A, 4);
    }

    [Fact]
    public void AClickNeedsDownAndUpOnTheSameButtonWithoutADrag()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var a = Ui.Button(canvas.Node, "a", 0, 0);
        var b = Ui.Button(canvas.Node, "b", 200, 0);
        int ca = 0, cb = 0;
        a.Clicked += () => ca++;
        b.Clicked += () => cb++;
        host.Step();

        Ui.Click(host, new Vector2(50, 20));
        Assert.Equal(1, ca);

        Ui.Press(host, new Vector2(50, 20));
        // The release happens over b, which never saw the press, so neither button counts a click.
        Ui.DragTo(host, new Vector2(250, 20));
        Ui.Release(host);
        Assert.Equal((1, 0), (ca, cb));

        // leaving and coming back beyond the drag threshold is a drag, not a click
        Ui.Press(host, new Vector2(10, 20));
        Ui.DragTo(host, new Vector2(90, 20));
        Ui.Release(host);
        Assert.Equal(1, ca);

        // a small wobble is still a click; the text label on the button passes it on
        var label = World.Create<UiText>("label", a.Node);
        // The label now covers the button and takes the hit itself, so the click arrives only if
        // it is handed up to the parent.
        label.RaycastTarget = true;
        UiRect.Of(label.Node).Stretch();
        host.Step();
        Ui.Press(host, new Vector2(50, 20));
        Ui.DragTo(host, new Vector2(53, 22));
        Ui.Release(host);
        Assert.Equal(2, ca);

        a.Interactable = false;
        Ui.Click(host, new Vector2(50, 20));
        Assert.Equal(2, ca);
    }

    [Fact]
    public void SubmitClicksTheSelectedButtonAndPressSelects()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var a = Ui.Button(canvas.Node, "a", 0, 0);
        var b = Ui.Button(canvas.Node, "b", 200, 0);
        int ca = 0, cb = 0;
        a.Clicked += () => ca++;
        b.Clicked += () => cb++;
        UiEvents.Select(b.Node);
        // No pointer is involved: submit goes to the selected node, so b is clicked although
        // nothing was pressed.
        UiSystem.Input.Submit = true;
        host.Step();
        Assert.Equal((0, 1), (ca, cb));
        host.Step(); // the edge was consumed
        Assert.Equal(1, cb);

        Ui.Click(host, new Vector2(50, 20));
        Assert.Same(a.Node, UiEvents.Selected);
        Ui.Click(host, new Vector2(600, 600)); // empty space clears the selection
        Assert.Null(UiEvents.Selected);
    }

    /// <summary>
    /// Keeps its calls in a list of its own, so a test can check what each node received and in
    /// which order.
    /// </summary>
    private sealed class Recorder : Script, IUiHandler
    {
        public readonly List<string> Calls = new();
        public void OnSelect() => Calls.Add("select " + Name);
        public void OnDeselect() => Calls.Add("deselect " + Name);
        public void OnCancel() => Calls.Add("cancel " + Name);
    }

    [Fact]
    public void SelectDeselectsTheOldNodeFirstAndIgnoresTheSameNode()
    {
        using var host = Ui.Start();
        var log = new List<string>();
        var x = World.Create<Recorder>("x");
        var y = World.Create<Recorder>("y");
        UiEvents.Select(x.Node);
        // Selecting the node that is already selected must deliver nothing, so x records a single
        // select.
        UiEvents.Select(x.Node);
        UiEvents.Select(y.Node);
        UiSystem.Input.Cancel = true;
        host.Step();
        UiEvents.Select(null);
        UiEvents.Select(y.Node); // clear then set delivers a fresh select
        Assert.Equal(new[] { "select x", "deselect x" }, x.Calls);
        Assert.Equal(new[] { "select y", "cancel y", "deselect y", "select y" }, y.Calls);

        // The selection must not keep pointing at a destroyed node, and it is checked without a
        // step in between.
        World.DestroyImmediate(y.Node);
        Assert.Null(UiEvents.Selected);
    }

    /// <summary>Buttons on a 3 x 3 grid, 150 apart; g[row, col] with row 0 at the top.</summary>
    private static UiButton[,] Grid(UiCanvas canvas)
    {
        var g = new UiButton[3, 3];
        // Row 0 gets the largest y: the rows sit at 400, 250 and 100 and the columns at 100, 250
        // and 400, so g[1, 1] is at (250, 250).
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                g[r, c] = Ui.Button(canvas.Node, $"b{r}{c}", 100 + c * 150, 400 - r * 150);
        return g;
    }

    [Fact]
    public void AutomaticNavigationPicksTheNearestNeighbourWithinTheCone()
    {
        using var host = Ui.Start();
        var g = Grid(Ui.Canvas());
        host.Step();
        var centre = g[1, 1];
        Assert.Same(g[0, 1], centre.FindSelectable(MoveDir.Up));
        Assert.Same(g[2, 1], centre.FindSelectable(MoveDir.Down));
        Assert.Same(g[1, 0], centre.FindSelectable(MoveDir.Left));
        Assert.Same(g[1, 2], centre.FindSelectable(MoveDir.Right));
        // Navigation does not wrap around: nothing lies above the top row, so there is no result.
        Assert.Null(g[0, 0].FindSelectable(MoveDir.Up));

        // nearer but 63 degrees off the right: only the up move may take it
        var off = Ui.Button(g[1, 1].Node.Parent!, "off", 100 + 150 + 60, 400 - 150 + 120);
        host.Step();
        Assert.Same(g[1, 2], centre.FindSelectable(MoveDir.Right));
        // The new button is offset by (60, 120), about 134 px away and 27 degrees from straight
        // up, so it beats g[0, 1] at 150 px.
        Assert.Same(off, centre.FindSelectable(MoveDir.Up));

        // unavailable neighbours are skipped; the corners sit exactly on the cone's edge and count
        g[1, 2].Interactable = false;
        // g[0, 2] and g[2, 2] are equally far at 45 degrees, and the one created earlier is
        // expected. No step is needed, because the search reads the current state.
        Assert.Same(g[0, 2], centre.FindSelectable(MoveDir.Right));
        off.Node.SetActive(false);
        g[0, 1].Node.SetActive(false);
        // With both nearer buttons inactive only the two upper corners remain, again a tie that
        // goes to the first created.
        Assert.Same(g[0, 0], centre.FindSelectable(MoveDir.Up));
    }

    [Fact]
    public void ExplicitNavigationOverridesAndAnUnavailableTargetBlocks()
    {
        using var host = Ui.Start();
        var g = Grid(Ui.Canvas());
        var centre = g[1, 1];
        // The targets are deliberately in the wrong directions, down-right for Up and right for
        // Left, so a search by position could not pass by luck.
        centre.Navigation = new Navigation { Mode = NavMode.Explicit, Up = g[2, 2], Left = g[1, 2] };
        host.Step();
        UiEvents.Select(centre.Node);
        UiSystem.Input.Vertical = 1f;
        host.Step();
        Assert.Same(g[2, 2].Node, UiEvents.Selected);

        // Letting go for a frame ends the held direction, so the next part starts without a
        // pending repeat.
        UiSystem.Input.Vertical = 0f;
        host.Step();
        UiEvents.Select(centre.Node);
        Assert.Null(centre.FindSelectable(MoveDir.Down)); // explicit without a target
        g[1, 2].Interactable = false;
        // An explicit target that is unavailable gives no result; the search does not fall back to
        // the neighbours.
        Assert.Null(centre.FindSelectable(MoveDir.Left));

        var none = g[0, 0];
        none.Navigation.Mode = NavMode.None;
        // g[0, 0] is directly above g[1, 0], yet mode None also keeps it from being picked as a
        // target by others.
        Assert.NotSame(none, g[1, 0].FindSelectable(MoveDir.Up));
    }

    [Fact]
    public void HeldDirectionRepeatsAfterTheDelay()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var row = new UiButton[20];
        // Twenty buttons are more than the test can pass through, so the end of the row never
        // limits the moves.
        for (int i = 0; i < row.Length; i++) row[i] = Ui.Button(canvas.Node, "b" + i, i * 50, 0, 40, 40);
        host.Step();
        UiEvents.Select(row[0].Node);
        UiSystem.Input.Horizontal = 1f;
        host.Step();
        Assert.Same(row[1].Node, UiEvents.Selected);
        host.Step(29); // 0.5 s: the first repeat is due on the 30th frame
        Assert.Same(row[1].Node, UiEvents.Selected);
        host.Step();
        Assert.Same(row[2].Node, UiEvents.Selected);
        // Twelve frames at 60 a second are 0.2 s, which allows two more repeats: from row[2] to
        // row[4].
        host.Step(12); // then every 0.1 s
        Assert.Same(row[4].Node, UiEvents.Selected);
        UiSystem.Input.Horizontal = 0f;
        // A full second without input moves nothing, so a released direction leaves no repeat
        // behind.
        host.Step(60);
        Assert.Same(row[4].Node, UiEvents.Selected);
    }

    [Fact]
    public void SelectionStateTintsTheTargetGraphic()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var b = Ui.Button(canvas.Node, "b", 0, 0);
        // Without a fade the tint reaches its colour in the same frame, so exact colours can be
        // compared.
        b.FadeDuration = 0f;
        b.PressedColor = Color.Red;
        b.DisabledColor = Color.Blue;
        b.HighlightedColor = Color.Green;
        var img = b.Node.Get<UiImage>()!;
        UiSystem.Input.MoveTo(new Vector2(20, 20));
        host.Step();
        Assert.Equal(Color.Green, img.Tint);
        Ui.Press(host, new Vector2(20, 20));
        Assert.Equal(SelectionState.Pressed, b.State);
        Assert.Equal(Color.Red, img.Tint);
        Ui.Release(host);
        // The pointer still hovers over the button after the release, so being selected outranks
        // being highlighted.
        Assert.Equal(SelectionState.Selected, b.State);
        b.Interactable = false;
        host.Step();
        Assert.Equal(Color.Blue, img.Tint);
        // The tint must also arrive in the draw list, not only in the image's property.
        Assert.Equal(Color.Blue, Ui.Draw().Single().Color);
    }
}
