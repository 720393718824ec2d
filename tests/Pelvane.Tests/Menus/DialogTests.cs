/*
 * Exercises menu dialogs in a headless host: which buttons show, what a click or a close does to
 * the menu stack, and how a hint dialog stops and restarts game time. Each test starts its own
 * host and opens menu A through OpenA, then works on a dialog that is copied, built or pushed on
 * top of A. Input comes as keys or pointer moves, or by calling the dialog's click methods
 * directly. Callbacks and CurrentMenu are checked right after a click, but opening and destruction
 * take frames, so the tests step the host before they look at those.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

public class DialogTests
{
    /// <summary>
    /// Thirty frames give the opening of A time to finish, so that a dialog pushed afterwards
    /// covers a menu that is already settled.
    /// </summary>
    private static MenuFixture OpenA(HeadlessHost host)
    {
        var f = MenuFixture.Create();
        f.Manager.ShowMenu(f.A, true, -1);
        host.Step(30);
        return f;
    }

    /// <summary>
    /// An empty label is what hides a button; there is no separate flag here. "Ok", "", "" must
    /// leave only the left panel active, and all three show only when all three texts are given.
    /// </summary>
    [Theory]
    [InlineData("No", "Yes", "", true, true, false)]
    [InlineData("Ok", "", "", true, false, false)]
    [InlineData("A", "C", "B", true, true, true)]
    public void ButtonsWithEmptyLabelsAreHidden(string left, string right, string middle, bool showLeft, bool showRight, bool showMiddle)
    {
        using var host = HeadlessHost.Start();
        var f = OpenA(host);
        var d = f.PushDialog("D", left, right, middle);
        host.Step(30);
        Assert.Equal(showLeft, d.panelButtonLeft!.ActiveSelf);
        Assert.Equal(showRight, d.panelButtonRight!.ActiveSelf);
        Assert.Equal(showMiddle, d.panelButtonMiddle!.ActiveSelf);
    }

    [Fact]
    public void TheTemplateStaysUntouchedAndEachCopyStartsWithEmptyLabels()
    {
        using var host = HeadlessHost.Start();
        var f = OpenA(host);
        var d = GameEngineMenu.Instantiate(f.DialogTemplate);
        Assert.NotSame(f.DialogTemplate, d);
        Assert.False(d.Node.ActiveSelf);
        Assert.Equal("", d.labelButtonRight!.Text);
        Assert.False(d.panelButtonMiddle!.ActiveSelf);
        // The manager reference is carried over as it is, while the panel reference below must be
        // redirected into the copy's own nodes.
        Assert.Same(f.Manager, d.menuManager);
        Assert.True(d.panelButtonRight!.IsChildOf(d.Node)); // references point into the copy
        Assert.False(f.DialogTemplate.Node.ActiveSelf);
    }

    [Fact]
    public void AClickPopsFirstSoTheCallbackMayPushTheNextDialog()
    {
        using var host = HeadlessHost.Start();
        var f = OpenA(host);
        var first = f.PushDialog("D1");
        RecordingDialog? second = null;
        GameEngineMenu? currentInCallback = null;
        // The callback records CurrentMenu before it pushes. Finding A there proves that D1 has
        // already left the stack; were the pop to come after the callback, it would take D2 away
        // instead of D1.
        first.onRightButton = () =>
        {
            currentInCallback = f.Manager.CurrentMenu;
            second = f.PushDialog("D2");
        };
        host.Step(30);

        MenuFixture.Tap(host, Key.Enter); // the right button has the first focus
        Assert.Same(f.A, currentInCallback);
        Assert.NotNull(second);
        Assert.Same(second, f.Manager.CurrentMenu);
        host.Step(30);
        Assert.True(first.IsDestroyed);

        // the second one closes as its left button, by the pointer
        var left = second!.panelButtonLeft!.Get<UiButton>()!;
        // The point is read once the dialog has had its frames to open, and press and release fall
        // in separate frames at that same point, so the button sees one whole click.
        var centre = left.Box.ScreenRect.Center;
        host.Mouse(centre, true);
        host.Step();
        host.Mouse(centre, false);
        host.Step(30);
        Assert.True(second.IsDestroyed);
        Assert.Same(f.A, f.Manager.CurrentMenu);
        // A covered menu must take input again once the last dialog above it has gone.
        Assert.True(f.A.CanvasGroup!.Interactable);
    }

    [Theory]
    [InlineData(false, false, false, "")]
    [InlineData(true, false, false, "L")]
    [InlineData(false, true, false, "R")]
    [InlineData(false, false, true, "M")]
    public void CloseActsAsTheButtonsItStandsFor(bool isLeft, bool isRight, bool isMiddle, string expected)
    {
        using var host = HeadlessHost.Start();
        var f = OpenA(host);
        var d = f.PushDialog("D", "No", "Yes", "Maybe");
        var heard = "";
        d.onLeftButton = () => heard += "L";
        d.onRightButton = () => heard += "R";
        d.onMiddleButton = () => heard += "M";
        d.onCloseIsLeft = isLeft;
        d.onCloseIsRight = isRight;
        d.onCloseIsMiddle = isMiddle;
        host.Step(30);
        // Called directly, without a close button. One flag is set per case, and the matching
        // button's callback runs exactly once, because heard collects a letter for each call.
        d.OnCloseClicked();
        Assert.Equal(expected, heard);
        // With no flag set, close does nothing at all: no callback runs and the dialog stays on
        // top. With a flag it pops like the button, so A is current again.
        Assert.Equal(expected.Length > 0 ? f.A : d, f.Manager.CurrentMenu);
    }

    [Fact]
    public void DontCloseOnButtonClickKeepsTheDialogUp()
    {
        using var host = HeadlessHost.Start();
        var f = OpenA(host);
        var d = f.PushDialog("D");
        // The flag holds back only the pop; the callback still runs, as the count of one shows.
        d.dontCloseOnButtonClick = true;
        int clicks = 0;
        d.onRightButton = () => clicks++;
        host.Step(30);
        d.OnRightButtonClicked();
        Assert.Equal(1, clicks);
        Assert.Same(d, f.Manager.CurrentMenu);
    }

    [Fact]
    public void AHintDialogPausesTheMatchOnceOpenAndItsOkResumes()
    {
        using var host = HeadlessHost.Start();
        var f = OpenA(host);
        var template = MenuStyle.DialogTemplate<DialogTutor>(f.A.Node.Parent!, "DialogTutor");
        // Building the template alone must not pause anything; only a pushed copy may.
        Assert.Equal(1f, Time.Scale);

        var hint = GameEngineMenu.Instantiate(template);
        hint.labelButtonLeft!.Text = "OK";
        hint.labelTitle!.Text = "JUMP BALL";
        // Time starts again through this callback, so a hint without it would not be resumed by
        // anything this test sets up.
        hint.onLeftButton = () => DialogTutor.SetMatchPause(false);
        // Gives OK the first focus, which is why a plain Enter below presses it.
        hint.initialSelectedObject = hint.panelButtonLeft;
        f.Manager.PushMenu(hint);
        Assert.Equal(1f, Time.Scale); // the match runs on through the opening
        host.Step(30);
        Assert.Equal(0f, Time.Scale);
        float frozen = Time.Now;
        // Frames still run at scale 0 but Time.Now stands still. The dialog has to keep taking
        // input meanwhile, or the Enter below could not end the pause.
        host.Step(10);
        Assert.Equal(frozen, Time.Now);

        MenuFixture.Tap(host, Key.Enter);
        // Time runs again with the click itself, before the closing dialog has been destroyed.
        Assert.Equal(1f, Time.Scale);
        host.Step(30);
        Assert.True(hint.IsDestroyed);
        Assert.True(Time.Now > frozen);
    }

    [Fact]
    public void DialogImageAndTextClosesPerButtonSetting()
    {
        using var host = HeadlessHost.Start();
        var f = OpenA(host);
        DialogImageAndText? d = null;
        // The callback fills the captured d and returns its root, which is placed under A's
        // parent, so the dialog becomes a sibling of A.
        World.Build(() =>
        {
            d = MenuStyle.Menu<DialogImageAndText>(null, "DIT", MenuAnimations.Dialog);
            d.panelButtonLeft = MenuStyle.Button(d.Node, "L", "", default, default, new(100, 40)).Node;
            d.panelButtonRight = MenuStyle.Button(d.Node, "R", "", default, new(200, 0), new(100, 40)).Node;
            d.labelButtonLeft = MenuStyle.Label(d.panelButtonLeft.Get<UiButton>()!);
            d.labelButtonRight = MenuStyle.Label(d.panelButtonRight.Get<UiButton>()!);
            d.bigImage = MenuStyle.Panel(MenuStyle.Rect(d.Node, "Big", default, default, new(50, 50)));
            return d.Node;
        }, f.A.Node.Parent);
        // No picture has been set, so the image panel is hidden.
        Assert.False(d!.bigImage!.Node.ActiveSelf);
        // Only the right button is told to stay open; the left one keeps its default and closes.
        d.closeOnRightButtonClicked = false;
        int heard = 0;
        d.onRightButton = () => heard++;
        d.onLeftButton = () => heard += 10;
        f.Manager.PushMenu(d);
        host.Step(30);
        d.OnRightButtonClicked();
        Assert.Same(d, f.Manager.CurrentMenu);
        d.OnLeftButtonClicked();
        Assert.Same(f.A, f.Manager.CurrentMenu);
        // Right adds 1 and left adds 10, so 11 means that each callback ran exactly once.
        Assert.Equal(11, heard);
        host.Step(30);
        Assert.True(d.IsDestroyed);
    }
}
