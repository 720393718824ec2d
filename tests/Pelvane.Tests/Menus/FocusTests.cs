/*
 * Checks where the focus goes when keys, a pad, code or vanishing controls move it, and how the
 * focused control is drawn. OpenA shows the fixture's menu A, three buttons in a column with the
 * focus on the first. UiEvents.Selected is the shared record of the focus that the tests read
 * back. GameEngineInput sets it from code, GameEngineFocusable draws the pulse and outline for it,
 * and the menu manager restores it when it is lost. Repairs and delayed selections happen during a
 * frame, so the host is stepped before they are checked.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

public class FocusTests
{
    /// <summary>
    /// After these frames the first button has the focus, and the tests count their moves from
    /// there.
    /// </summary>
    private static MenuFixture OpenA(HeadlessHost host)
    {
        var f = MenuFixture.Create();
        f.Manager.ShowMenu(f.A, true, -1);
        host.Step(30);
        return f;
    }

    [Fact]
    public void ArrowKeysMoveTheFocusDownAndUpAndEnterClicks()
    {
        using var host = HeadlessHost.Start();
        var f = OpenA(host);
        Assert.Same(f.ButtonsA[0].Node, UiEvents.Selected);

        MenuFixture.Tap(host, Key.Down);
        Assert.Same(f.ButtonsA[1].Node, UiEvents.Selected);
        MenuFixture.Tap(host, Key.Down);
        MenuFixture.Tap(host, Key.Down); // nothing below the last
        Assert.Same(f.ButtonsA[2].Node, UiEvents.Selected);
        MenuFixture.Tap(host, Key.Up);
        Assert.Same(f.ButtonsA[1].Node, UiEvents.Selected);

        MenuFixture.Tap(host, Key.Enter);
        // One entry only: Enter clicked the focused button once, and moving over the others
        // clicked nothing.
        Assert.Equal(new[] { "A1" }, f.Clicks);
    }

    [Fact]
    public void APadMovesTheFocusWithDpadAndStickAndSouthClicks()
    {
        using var host = HeadlessHost.Start();
        var f = OpenA(host);
        host.Pad(0).Connect();
        host.Step();

        MenuFixture.Tap(host, PadButton.DpadDown);
        Assert.Same(f.ButtonsA[1].Node, UiEvents.Selected);
        // Down on the stick is -1. It goes back to 0 after one frame, so it counts as a single
        // move, from the second button to the third.
        host.Pad(0).Axis(PadAxis.LeftY, -1f);
        host.Step();
        host.Pad(0).Axis(PadAxis.LeftY, 0f);
        host.Step();
        Assert.Same(f.ButtonsA[2].Node, UiEvents.Selected);

        MenuFixture.Tap(host, PadButton.South);
        Assert.Equal(new[] { "A2" }, f.Clicks);
    }

    [Fact]
    public void FocusInitialSelectableSkipsUnavailableCandidatesAndFallsBack()
    {
        using var host = HeadlessHost.Start();
        var f = OpenA(host);
        // One candidate is inactive and the other cannot be used. Together with the null entry
        // that leaves the list without a target, so initialSelectedObject is taken.
        f.ButtonsA[0].Node.SetActive(false);
        f.ButtonsA[1].Interactable = false;
        f.A.AddInitialSelectable(null);
        f.A.AddInitialSelectable(f.ButtonsA[0]);
        f.A.AddInitialSelectable(f.ButtonsA[1]);
        f.A.initialSelectedObject = f.ButtonsA[2].Node;
        f.A.FocusInitialSelectable();
        Assert.Same(f.ButtonsA[2].Node, UiEvents.Selected);

        // As soon as a listed candidate is usable, it goes before initialSelectedObject.
        f.ButtonsA[1].Interactable = true;
        f.A.FocusInitialSelectable();
        Assert.Same(f.ButtonsA[1].Node, UiEvents.Selected);

        f.A.RemoveInitialSelectable(f.ButtonsA[1]);
        f.A.RemoveInitialSelectable(f.ButtonsA[0]);
        // With no candidate and no fallback left, the focus is cleared; it does not stay on the
        // second button.
        f.A.initialSelectedObject = null;
        f.A.FocusInitialSelectable();
        Assert.Null(UiEvents.Selected);
    }

    [Fact]
    public void TheManagerRepairsALostFocusWithinAFrame()
    {
        using var host = HeadlessHost.Start();
        var f = OpenA(host);
        GameEngineInput.SelectObject(f.ButtonsA[1].Node);
        // The manager needs this frame to note the second button as the last good focus, which is
        // where the next repair returns.
        host.Step();

        // the focused button goes away in the frame it took the focus: back to the one before
        GameEngineInput.SelectObject(f.ButtonsA[2].Node);
        f.ButtonsA[2].Node.SetActive(false);
        host.Step();
        Assert.True(host.HasLog("GameEngineMenuManager: no object is focused", LogLevel.Warning));
        Assert.Same(f.ButtonsA[1].Node, UiEvents.Selected);

        // the last focused one is gone too: the menu's initial focus
        f.ButtonsA[1].Node.SetActive(false);
        host.Step();
        Assert.Same(f.ButtonsA[0].Node, UiEvents.Selected);

        // a menu without focus targets keeps none, without a warning
        host.ClearLogs();
        f.A.initialSelectedObject = null;
        GameEngineInput.SelectObject((Node?)null);
        host.Step(3);
        Assert.Null(UiEvents.Selected);
        // The logs were emptied before this part, so the warning from the first repair cannot be
        // found here by mistake.
        Assert.False(host.HasLog("no object is focused"));
    }

    [Fact]
    public void ExplicitNeighboursSkipUnavailableCandidatesAndDoNothingInACoveredMenu()
    {
        using var host = HeadlessHost.Start();
        var f = MenuFixture.Create();
        var first = f.ButtonsA[0].Get<GameEngineFocusable>()!;
        // The switch and the neighbour lists must be set before the menu is shown, because waking
        // is when the focusable puts its button into explicit navigation.
        first.overideStandardNavigation = true;
        first.right = [f.ButtonsA[1], f.ButtonsA[2]];
        first.left = [f.ButtonsA[1]];
        f.Manager.ShowMenu(f.A, true, -1); // the focusable wakes with the menu
        host.Step(30);
        Assert.Equal(NavMode.Explicit, f.ButtonsA[0].Navigation.Mode);

        MenuFixture.Tap(host, Key.Down); // the standard search is off
        Assert.Same(f.ButtonsA[0].Node, UiEvents.Selected);

        // Candidates are tried in list order: the second button is unavailable, so Right goes on
        // to the third.
        f.ButtonsA[1].Interactable = false;
        MenuFixture.Tap(host, Key.Right);
        Assert.Same(f.ButtonsA[2].Node, UiEvents.Selected);

        GameEngineInput.SelectObject(f.ButtonsA[0].Node);
        MenuFixture.Tap(host, Key.Left); // the only candidate is unavailable: the focus stays
        Assert.Same(f.ButtonsA[0].Node, UiEvents.Selected);

        f.ButtonsA[1].Interactable = true;
        var d = f.PushDialog("D");
        host.Step(30);
        // Called directly on the covered button. Its first neighbour is usable again, so only the
        // dialog on top can be what stops the move.
        first.OnMove(MoveDir.Right);
        Assert.Same(d.panelButtonRight, UiEvents.Selected);
    }

    [Fact]
    public void TheFocusedLabelFlashesAndItsOutlineShowsFromTheStartUntilTheFocusLeaves()
    {
        using var host = HeadlessHost.Start();
        var f = OpenA(host);
        var label = MenuStyle.Label(f.ButtonsA[0]);
        var focus = f.ButtonsA[0].Node.Child(GameEngineFocusable.FocusObjectName)!;
        var ring = focus.Get<UiImage>()!;
        var focusable = f.ButtonsA[0].Get<GameEngineFocusable>()!;
        var colour = Defs.kGameEngineFocusDefaultColorFocus;
        // never the red of the leave and quit buttons
        Assert.True(colour.B > colour.R, "the focus reads as danger");

        // Enter would press it, so it shows with no pad and no arrow key yet
        Assert.Same(f.ButtonsA[0].Node, UiEvents.Selected);
        var seen = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            // After each frame the pulse is worked out again for the same real time and compared
            // with what was drawn: the ring takes it as alpha, the label as a blend.
            host.Step();
            Assert.True(focusable.isSelected);
            float a = focusable.PulseAt(Time.RealNow);
            // The small margin on both bounds allows for float rounding.
            Assert.InRange(a, 0.09f - 1e-4f, 0.39f + 1e-4f);
            Assert.Equal(a, ring.Color.A, 4);
            // The value says how far the label has moved from the focus colour towards the normal
            // one: at 0.39 it is 39 % of the way, so it never looks fully unfocused.
            var want = Color.Lerp(colour, Defs.kGameEngineFocusDefaultColorNormal, a);
            Assert.Equal(want.R, label.Color.R, 4);
            Assert.Equal(want.G, label.Color.G, 4);
            // Rounded to two places, the range from 0.09 to 0.39 holds 31 different values, so
            // more than 10 of them within 40 frames is a fair sign of movement.
            seen.Add(MathF.Round(a, 2));
        }
        Assert.True(focus.ActiveSelf);
        Assert.True(seen.Count > 10, "the pulse should change from frame to frame");

        MenuFixture.Tap(host, Key.Down);
        Assert.Same(f.ButtonsA[1].Node, UiEvents.Selected);
        Assert.False(focusable.isSelected);
        Assert.False(focus.ActiveSelf);
        // The colour must return exactly to normal and not stop at the last step of the pulse.
        Assert.Equal(Defs.kGameEngineFocusDefaultColorNormal, label.Color);
        Assert.True(f.ButtonsA[1].Get<GameEngineFocusable>()!.isSelected);
    }

    [Fact]
    public void TheFocusStaysInSightWhenTheMouseMoves()
    {
        using var host = HeadlessHost.Start();
        var f = OpenA(host);
        var focusable = f.ButtonsA[1].Get<GameEngineFocusable>()!;
        MenuFixture.Tap(host, Key.Down);
        Assert.True(focusable.isSelected);

        // A bare move to an empty corner, with no button pressed, must neither take the focus nor
        // stop its highlight.
        host.Mouse(new System.Numerics.Vector2(5, 5));
        host.Step(2);
        Assert.True(focusable.isSelected);
        Assert.NotEqual(Defs.kGameEngineFocusDefaultColorNormal, MenuStyle.Label(f.ButtonsA[1]).Color);
    }

    [Fact]
    public void SelectObjectDeliversAFreshSelectAndJustSelectedLastsOneFrame()
    {
        using var host = HeadlessHost.Start();
        var f = OpenA(host);
        var focusable = f.ButtonsA[0].Get<GameEngineFocusable>()!;
        host.Pad(0).Connect();
        host.Step();
        int selects = 0;
        focusable.onSelect = () => selects++;
        GameEngineInput.SelectObject(f.ButtonsA[0].Node);
        // The object already has the focus, yet each call must still reach onSelect, hence two.
        GameEngineInput.SelectObject(f.ButtonsA[0].Node);
        Assert.Equal(2, selects);

        GameEngineInput.SelectObject(f.ButtonsA[1].Node);
        host.Step();
        Assert.Same(f.ButtonsA[1].Node, GameEngineInput.Instance.justSelectedObject);
        // justSelectedObject lasts through the first frame after the selection and is null after
        // the second.
        host.Step();
        Assert.Null(GameEngineInput.Instance.justSelectedObject);

        Assert.True(GameEngineInput.IsObjectSelected(f.A.Node, includeChildren: true));
        // The focus is on a button inside A, so A's own node counts as selected only when children
        // are included.
        Assert.False(GameEngineInput.IsObjectSelected(f.A.Node, includeChildren: false));

        // The old focus stays in place until the next frame runs.
        GameEngineInput.Select(f.ButtonsA[2].Node, nextFrame: true);
        Assert.Same(f.ButtonsA[1].Node, UiEvents.Selected);
        host.Step();
        Assert.Same(f.ButtonsA[2].Node, UiEvents.Selected);

        // From a list, the first usable entry wins: null and the hidden button are passed over.
        GameEngineInput.SelectObject(new[] { null, f.ButtonsB[0].Node, f.ButtonsA[0].Node }); // B is hidden
        Assert.Same(f.ButtonsA[0].Node, UiEvents.Selected);
    }

    [Fact]
    public void ADestroyedRowLeavesItsMenusInitialSelection()
    {
        using var host = HeadlessHost.Start();
        var f = OpenA(host);
        f.A.AddInitialSelectable(f.ButtonsA[1]);
        f.A.AddInitialSelectable(f.ButtonsA[2]);
        World.Destroy(f.ButtonsA[1].Node);
        host.Step();
        Assert.Equal(new UiSelectable[] { f.ButtonsA[2] }, f.A.initialSelectables!);

        int n = GameEngineMisc.DestroyChildObjects(f.A.Node, false, false, true);
        // Only two buttons are left under A by now. The list must be empty straight after the
        // call, with no frame in between.
        Assert.Equal(2, n);
        Assert.Empty(f.A.initialSelectables!);
    }
}
