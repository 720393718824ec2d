/*
 * Drives a menu manager on a headless host and checks which menus are active, interactive and
 * focused as they are shown, replaced, stacked and closed. A test starts a host, builds a
 * MenuFixture, calls the manager and then steps frames, because the animations move on only while
 * the host is stepped. The hooks write lines such as "A.Open" into the fixture's Log, so comparing
 * the whole Log checks the order of the hooks and that no extra one ran. Checks made before a step
 * cover what the call does at once; checks after it cover what the animation brings.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

public class MenuStackTests
{
    private const int OpenFrames = 30; // comfortably past an open or close animation

    [Fact]
    public void MenusStartHiddenAndShowMenuOpensThenReplacesThroughTheAnimation()
    {
        using var host = HeadlessHost.Start();
        var f = MenuFixture.Create();
        host.Step();
        Assert.False(f.A.Node.ActiveSelf);
        Assert.False(f.ButtonsA[0].Node.ActiveInHierarchy); // nothing inside a hidden menu runs
        Assert.Equal(0f, f.A.CanvasGroup!.Alpha);
        Assert.False(f.A.CanvasGroup.Interactable);

        f.Manager.ShowMenu(f.A, true, -1);
        // the show hook comes at once, the open hook with the animation
        Assert.Equal(new[] { "A.Show" }, f.Log);
        host.Step(OpenFrames);
        Assert.Equal(new[] { "A.Show", "A.Open", "A.Opened" }, f.Log);
        Assert.True(f.A.IsOpen);
        Assert.Equal(1f, f.A.CanvasGroup.Alpha, 3);
        Assert.True(f.A.CanvasGroup.Interactable && f.A.CanvasGroup.BlocksRaycasts);
        Assert.False(f.A.MenuAnimator!.Enabled); // a resting menu costs no animation
        Assert.Same(f.ButtonsA[0].Node, UiEvents.Selected);

        // The Log is emptied first, so the repeated ShowMenu of the menu already open must leave
        // it empty: no hook runs a second time.
        f.Log.Clear();
        f.Manager.ShowMenu(f.A, true, -1);
        host.Step(OpenFrames);
        Assert.Empty(f.Log);

        f.Manager.ShowMenu(f.B, true, -1);
        Assert.Equal(new[] { "B.Show" }, f.Log);
        host.Step(OpenFrames);
        // The two animations overlap: A starts to close before B starts to open, and B.Open comes
        // before A.Closed.
        Assert.Equal(new[] { "B.Show", "A.Close", "B.Open", "A.Closed", "B.Opened" }, f.Log);
        Assert.False(f.A.Node.ActiveSelf);
        Assert.Same(f.A, f.B.previousMenu);
        Assert.Same(f.B.Node, f.B.Node.Parent!.GetChild(f.B.Node.Parent.ChildCount - 1)); // drawn on top

        // BackMenu follows previousMenu, which was just seen to be A, so A comes back and B is
        // deactivated.
        f.Manager.BackMenu();
        host.Step(OpenFrames);
        Assert.Same(f.A, f.Manager.CurrentMenu);
        Assert.True(f.A.Node.ActiveSelf && !f.B.Node.ActiveSelf);

        // A was shown without setting its previous menu: back again leaves none
        f.Manager.BackMenu();
        host.Step(OpenFrames);
        Assert.Null(f.Manager.CurrentMenu);
        Assert.False(f.A.Node.ActiveSelf);
    }

    [Fact]
    public void PushAndPopOfADialogRunTheHooksInOrderAndGiveTheMenuBackItsFocusAndNavigation()
    {
        using var host = HeadlessHost.Start();
        var f = MenuFixture.Create();
        f.Manager.ShowMenu(f.A, true, -1);
        host.Step(OpenFrames);
        // The third button is picked because opening A selects the first: after the pop, restored
        // focus can then be told from the default focus.
        GameEngineInput.SelectObject(f.ButtonsA[2].Node);
        f.Log.Clear();

        var d = f.PushDialog("D");
        // Both push hooks run inside the call. The dialog's own open hooks appear only once frames
        // are stepped.
        Assert.Equal(new[] { "A.Push", "A.Pushed" }, f.Log);
        Assert.Null(d.previousMenu);
        Assert.False(f.A.CanvasGroup!.Interactable);
        Assert.True(f.A.Node.ActiveSelf); // covered, still on screen
        // A stays visible under the dialog, so its buttons leave the navigation; otherwise the
        // arrows could carry the focus from the dialog to a covered button.
        foreach (var b in f.ButtonsA)
        {
            Assert.Equal(NavMode.None, b.Navigation.Mode);
            Assert.True(b.Get<GameEngineFocusable>()!.disableNavigation);
        }
        host.Step(OpenFrames);
        Assert.Equal(new[] { "A.Push", "A.Pushed", "D.Open", "D.Opened" }, f.Log);
        Assert.Same(d.panelButtonRight, UiEvents.Selected);

        f.Log.Clear();
        f.Manager.PopMenu();
        // No frame has been stepped since the pop: focus, interactivity and navigation return to A
        // inside PopMenu, while D still has its closing animation to play.
        Assert.Equal(new[] { "A.Pop(D)", "A.Poped(D)" }, f.Log);
        Assert.Same(f.A, f.Manager.CurrentMenu);
        Assert.True(f.A.CanvasGroup.Interactable);
        Assert.Same(f.ButtonsA[2].Node, UiEvents.Selected);
        foreach (var b in f.ButtonsA) Assert.Equal(NavMode.Automatic, b.Navigation.Mode);

        host.Step(OpenFrames);
        Assert.Equal(new[] { "A.Pop(D)", "A.Poped(D)", "D.Close", "D.Closed" }, f.Log);
        // A popped dialog is destroyed after closing, whereas a menu replaced through ShowMenu is
        // only deactivated and can be shown again.
        Assert.True(d.IsDestroyed);
    }

    [Fact]
    public void StackedDialogsPopInReverseAndEachPopRestoresTheMenuBelow()
    {
        using var host = HeadlessHost.Start();
        var f = MenuFixture.Create();
        f.Manager.ShowMenu(f.A, true, -1);
        host.Step(OpenFrames);
        var d1 = f.PushDialog("D1");
        host.Step(OpenFrames);
        var d2 = f.PushDialog("D2");
        host.Step(OpenFrames);
        Assert.False(d1.CanvasGroup!.Interactable);

        f.Manager.PopMenu();
        Assert.Same(d1, f.Manager.CurrentMenu);
        Assert.True(d1.CanvasGroup.Interactable);
        Assert.Same(d1.panelButtonRight, UiEvents.Selected);
        // The first pop uncovers d1 alone. A stays blocked because one dialog still lies over it.
        Assert.False(f.A.CanvasGroup!.Interactable);
        host.Step(OpenFrames);
        Assert.True(d2.IsDestroyed);
        Assert.False(d1.IsDestroyed);

        f.Manager.PopMenu();
        Assert.Same(f.A, f.Manager.CurrentMenu);
        Assert.True(f.A.CanvasGroup.Interactable);
        host.Step(OpenFrames);
        Assert.True(d1.IsDestroyed);

        // an empty stack: the current menu closes and none is left
        f.Manager.PopMenu();
        host.Step(OpenFrames);
        Assert.Null(f.Manager.CurrentMenu);
        Assert.False(f.A.Node.ActiveSelf);
        // With no current menu, a null argument must be accepted by both calls; the test fails
        // only if one of them throws.
        f.Manager.PushMenu(null);
        f.Manager.ShowMenu(null, true, -1);
    }

    [Fact]
    public void MenusOpenAndCloseOnRealTimeWhileTheMatchStandsStill()
    {
        using var host = HeadlessHost.Start();
        var f = MenuFixture.Create();
        // At scale 0 the scaled clock stands still, so an animation or a delay that used it would
        // never finish.
        Time.Scale = 0f;
        f.A.openDelayTime = 0.5f;
        f.Manager.ShowMenu(f.A, true, -1);
        // 0.4 s falls short of the 0.5 s delay, so only the show hook has run. The next 0.5 s
        // brings the total to 0.9 s, which leaves about 0.4 s for the opening animation.
        host.StepSeconds(0.4f);
        Assert.Equal(new[] { "A.Show" }, f.Log); // the delay runs on real time too
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "A.Show", "A.Open", "A.Opened" }, f.Log);
        Assert.Equal(1f, f.A.CanvasGroup!.Alpha, 3);

        var d = f.PushDialog("D");
        host.StepSeconds(0.4f);
        f.Manager.PopMenu();
        host.StepSeconds(0.4f);
        Assert.True(d.IsDestroyed);
        Assert.Equal(0f, Time.Scale);
    }

    [Fact]
    public void AMenuShownAgainWhileItClosesOpensInsteadOfVanishing()
    {
        using var host = HeadlessHost.Start();
        var f = MenuFixture.Create();
        f.Manager.ShowMenu(f.A, true, -1);
        host.Step(OpenFrames);
        f.Manager.ShowMenu(f.B, true, -1);
        host.Step(3); // A is halfway out
        f.Manager.ShowMenu(f.A, true, -1);
        host.Step(OpenFrames);
        // The close that was under way must not deactivate A when its time is up, since A has been
        // shown again.
        Assert.True(f.A.Node.ActiveSelf);
        Assert.True(f.A.CanvasGroup!.Interactable);
        Assert.Equal(1f, f.A.CanvasGroup.Alpha, 3);
        Assert.False(f.B.Node.ActiveSelf);
    }

    [Fact]
    public void ClipEventsDriveTheHooksLikeTheStateBehaviours()
    {
        using var host = HeadlessHost.Start();
        // This animation set raises the hooks from clip events. The Log expected below is the two
        // sequences of the first test joined together, so each hook must still run once and in the
        // same place.
        var f = MenuFixture.Create(MenuAnimations.ScreenWithEvents);
        f.Manager.ShowMenu(f.A, true, -1);
        host.Step(OpenFrames);
        f.Manager.ShowMenu(f.B, true, -1);
        host.Step(OpenFrames);
        Assert.Equal(new[] { "A.Show", "A.Open", "A.Opened", "B.Show", "A.Close", "B.Open", "A.Closed", "B.Opened" }, f.Log);
        Assert.False(f.A.Node.ActiveSelf);

        f.Manager.BackMenu(); // reopens from the rested "Closed" state
        host.Step(OpenFrames);
        Assert.True(f.A.Node.ActiveSelf && f.A.CanvasGroup!.Interactable);
    }

    [Fact]
    public void GlobalMenuManagerFindsTheSceneManagerOrNull()
    {
        using var host = HeadlessHost.Start();
        // This has to come before the fixture is created, because the fixture is what puts a
        // manager in the scene.
        Assert.Null(GameEngineMenuManager.globalMenuManager());
        var f = MenuFixture.Create();
        Assert.Same(f.Manager, GameEngineMenuManager.globalMenuManager());
    }

    [Fact]
    public void TheLocationFollowsTheOpenedMenu()
    {
        using var host = HeadlessHost.Start();
        var f = MenuFixture.Create();
        // Set before ShowMenu, since showing the menu is what carries the value over to the engine
        // instance.
        f.A.location = "MenuA";
        f.Manager.ShowMenu(f.A, true, -1);
        host.Step(OpenFrames);
        Assert.Equal("MenuA", GameEngine.Instance.location);
    }
}
