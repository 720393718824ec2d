/*
 * Checks when a GameEngineKeyHandler calls its onKeyDown: with its menu on top or covered, with or
 * without the focus, with no keyboard mapping, and after being copied. Setup puts a Cancel handler
 * on menu A that records each call in a list, and the tests tap keys and compare that list. A
 * handler wakes with its menu, so whatever it reads on waking must be set before ShowMenu.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

public class KeyHandlerTests
{
    private static (MenuFixture f, List<string> fired) Setup(HeadlessHost host)
    {
        var f = MenuFixture.Create();
        var fired = new List<string>();
        var back = f.A.Node.Add<GameEngineKeyHandler>(); // wakes with the menu when it is shown
        back.keys = [GameEngineKeyHandler.CancelAction];
        // Cancel has to work wherever the focus is within the menu.
        back.onlyIfSelected = false;
        back.onKeyDown = () => fired.Add("A back");
        f.Manager.ShowMenu(f.A, true, -1);
        host.Step(30);
        return (f, fired);
    }

    [Fact]
    public void CancelReachesTheTopMenuOnlyAndNotInTheFrameADialogAboveItClosed()
    {
        using var host = HeadlessHost.Start();
        var (f, fired) = Setup(host);
        MenuFixture.Tap(host, Key.Escape);
        Assert.Equal(new[] { "A back" }, fired);

        fired.Clear();
        var d = f.PushDialog("D");
        host.Step(30);
        var closed = 0;
        d.onRightButton = () => closed++;
        // made after the dialog, so it checks after the dialog's handler within a frame
        var late = f.A.Node.Add<GameEngineKeyHandler>();
        late.keys = [GameEngineKeyHandler.CancelAction];
        late.onlyIfSelected = false;
        late.onKeyDown = () => fired.Add("A late");
        // the template's back key answers as the right button
        MenuFixture.Tap(host, Key.Escape);
        Assert.Equal(1, closed);
        Assert.Empty(fired); // neither while covered nor in the frame the dialog went

        // With the dialog gone, both handlers on A fire, in the order they were added.
        MenuFixture.Tap(host, Key.Escape);
        Assert.Equal(new[] { "A back", "A late" }, fired);
    }

    [Fact]
    public void OnlyIfSelectedWatchesItsOwnObjectAndEveryMatchingActionFires()
    {
        using var host = HeadlessHost.Start();
        var (f, fired) = Setup(host);
        var h = f.ButtonsA[1].Node.Add<GameEngineKeyHandler>();
        h.keys = ["UISubmit", "Pass"]; // Enter is only submit, Ctrl only pass; the pad's South is both
        // onlyIfSelected keeps its default here, so the handler listens only while its own button
        // has the focus.
        h.onKeyDown = () => fired.Add("button");

        MenuFixture.Tap(host, Key.LeftCtrl);
        Assert.Empty(fired); // the first button has the focus

        GameEngineInput.SelectObject(f.ButtonsA[1].Node);
        MenuFixture.Tap(host, Key.LeftCtrl);
        Assert.Equal(new[] { "button" }, fired);

        fired.Clear();
        host.Pad(0).Connect();
        host.Step();
        MenuFixture.Tap(host, PadButton.South);
        // South matches both listed actions, so one press calls the handler twice, once for each;
        // a callback must be able to bear that.
        Assert.Equal(new[] { "button", "button" }, fired);
    }

    [Fact]
    public void WithoutKeyboardSupportTheBackKeyStillCancels()
    {
        using var host = HeadlessHost.Start();
        var config = GameEngine.buildConfiguration!;
        // The configuration is shared, so the old value is put back in the finally block;
        // otherwise later tests would run without a keyboard.
        bool had = config.IsKeyboardSupported;
        config.IsKeyboardSupported = false;
        try
        {
            var f = MenuFixture.Create();
            var fired = 0;
            var back = f.A.Node.Add<GameEngineKeyHandler>();
            back.keys = [GameEngineKeyHandler.CancelAction];
            back.onlyIfSelected = false;
            back.onKeyDown = () => fired++;
            // Set before the menu wakes the handler. With an empty map Cancel cannot arrive as a
            // mapped action, so the tap can only be heard through the back key check.
            Players.Init(new ActionMap()); // the input package maps nothing
            f.Manager.ShowMenu(f.A, true, -1);
            host.Step(30);
            Assert.True(back.checkAndroidBackKey);

            MenuFixture.Tap(host, Key.Escape);
            Assert.Equal(1, fired);
        }
        finally { config.IsKeyboardSupported = had; }
    }

    [Fact]
    public void ACopiedHandlerCallsTheCopyOfItsMenu()
    {
        using var host = HeadlessHost.Start();
        var f = MenuFixture.Create();
        var template = f.DialogTemplate;
        var copy = GameEngineMenu.Instantiate(template);
        var handler = copy.Get<GameEngineKeyHandler>()!;
        // The delegate has to be bound to the copied menu; if it still pointed at the template,
        // Escape would act on the hidden template and leave the open dialog alone.
        Assert.Same(copy, handler.onKeyDown!.Target);
    }
}
