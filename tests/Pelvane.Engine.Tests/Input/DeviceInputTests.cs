/*
 * Checks how keys, typed text, touches, the mouse and the wheel appear to game code frame by
 * frame. Input is fed to a HeadlessHost first and read from the static Keys and Pointer after the
 * next host.Step. That step also ages what was there: a press turns into a hold, a moved touch
 * into a still one. Edges, text and wheel turns last one frame, so they must be read before
 * stepping again.
 */
using System.Numerics;

namespace Pelvane.Engine.Tests.Input;

public class DeviceInputTests
{
    // records what scripts see in their frame hook, so edges are checked where the game reads them
    private sealed class KeyWatcher : Script
    {
        public readonly List<string> Seen = new();
        protected internal override void OnFrame() =>
            Seen.Add((Keys.Held(Key.Space) ? "H" : "-") + (Keys.Down(Key.Space) ? "D" : "-") + (Keys.Up(Key.Space) ? "U" : "-"));
    }

    [Fact]
    public void KeyDownAndUpLastExactlyOneFrame()
    {
        using var host = HeadlessHost.Start();
        var w = World.Create<KeyWatcher>("w");
        host.Step();
        host.Key(Key.Space, true);
        host.Step(3);
        host.Key(Key.Space, false);
        host.Step(2);
        // One entry a frame: idle, pressed, two more held, released, idle. The press shows in both
        // Held and Down, the release in Up alone.
        Assert.Equal(new[] { "---", "HD-", "H--", "H--", "--U", "---" }, w.Seen);
    }

    [Fact]
    public void TypedTextShowsForOneFrameAndIsTheSharedEmptyStringOtherwise()
    {
        using var host = HeadlessHost.Start();
        host.Type("Ab\u00e9\n");
        host.Step();
        Assert.Equal("Ab\u00e9", Keys.Typed); // control characters come as keys
        host.Step();
        // The same reference, not just equal text, so a frame with no typing needs no new string.
        Assert.Same("", Keys.Typed);
    }

    [Fact]
    public void TouchGoesThroughBeganMovedStationaryEnded()
    {
        using var host = HeadlessHost.Start();
        host.Touch(3, new Vector2(100, 50));
        host.Step();
        var t = Assert.Single(Pointer.Touches);
        Assert.Equal((3, TouchPhase.Began, Vector2.Zero), (t.Id, t.Phase, t.Delta));

        // Delta is the move since the last frame: 110 - 100 and 45 - 50.
        host.Touch(3, new Vector2(110, 45));
        host.Step();
        t = Assert.Single(Pointer.Touches);
        Assert.Equal((TouchPhase.Moved, new Vector2(10, -5)), (t.Phase, t.Delta));

        host.Step();
        Assert.Equal(TouchPhase.Stationary, Assert.Single(Pointer.Touches).Phase);

        // An ended touch stays listed for one frame, at its last position, and is gone on the
        // next.
        host.TouchEnd(3);
        host.Step();
        t = Assert.Single(Pointer.Touches);
        Assert.Equal((TouchPhase.Ended, new Vector2(110, 45)), (t.Phase, t.Position));

        host.Step();
        Assert.Empty(Pointer.Touches);
    }

    [Fact]
    public void SeveralTouchesKeepTheirOwnPhasesAndCancelEndsThemAll()
    {
        using var host = HeadlessHost.Start();
        host.Touch(1, new Vector2(10, 10));
        host.Step();
        // The second finger lands a frame later, so the first has already passed from Began to
        // Stationary.
        host.Touch(2, new Vector2(500, 10));
        host.Step();
        Assert.True(Pointer.TryGetTouch(1, out var a) && a.Phase == TouchPhase.Stationary);
        Assert.True(Pointer.TryGetTouch(2, out var b) && b.Phase == TouchPhase.Began);

        // Both touches stay for one frame as Canceled rather than Ended, then vanish together.
        host.CancelTouches();
        host.Step();
        Assert.Equal(2, Pointer.TouchCount);
        Assert.All(Pointer.Touches, x => Assert.Equal(TouchPhase.Canceled, x.Phase));
        host.Step();
        Assert.Empty(Pointer.Touches);
    }

    [Fact]
    public void QuickSecondTapNearbyCountsAsDoubleTap()
    {
        using var host = HeadlessHost.Start();
        host.Touch(1, new Vector2(200, 200));
        host.Step(2);
        host.TouchEnd(1);
        host.Step(3);
        // Three frames after the lift and about 5.4 away, near enough in time and place to be the
        // second tap.
        host.Touch(1, new Vector2(205, 198));
        host.Step();
        Assert.Equal(2, Pointer.GetTouch(0).TapCount);
        host.TouchEnd(1);
        host.Step(60); // too late for a third
        // Same spot as before, so it is the 60-frame gap that sets the count back to 1.
        host.Touch(1, new Vector2(205, 198));
        host.Step();
        Assert.Equal(1, Pointer.GetTouch(0).TapCount);
    }

    [Fact]
    public void MouseActsAsTouchZeroOnlyWhenAsked()
    {
        using var host = HeadlessHost.Start();
        host.Mouse(new Vector2(300, 200), held: true);
        host.Step();
        Assert.True(Pointer.MouseDown(0));
        Assert.Empty(Pointer.Touches);

        Pointer.MouseAsTouch = true;
        // The button is let go first, so that the next press starts a new touch from Began.
        host.Mouse(new Vector2(300, 200), held: false);
        host.Step();
        Assert.True(Pointer.MouseUp(0));
        host.Mouse(new Vector2(320, 200), held: true);
        host.Touch(0, new Vector2(1, 1)); // a device touch with the mouse's id gives way
        host.Step();
        var t = Assert.Single(Pointer.Touches);
        Assert.Equal((Pointer.MouseTouchId, TouchPhase.Began, new Vector2(320, 200)), (t.Id, t.Phase, t.Position));
        host.Mouse(new Vector2(330, 210), held: true);
        host.Step();
        Assert.Equal(new Vector2(10, 10), Pointer.GetTouch(0).Delta);
        Assert.Equal(new Vector2(10, 10), Pointer.MouseDelta);
        host.Mouse(new Vector2(330, 210), held: false);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Pointer.GetTouch(0).Phase);
    }

    [Fact]
    public void WheelCountsOnlyForTheFrameItTurned()
    {
        using var host = HeadlessHost.Start();
        host.Wheel(2f);
        host.Step();
        Assert.Equal(2f, Pointer.Wheel);
        host.Step();
        Assert.Equal(0f, Pointer.Wheel);
    }

    [Fact]
    public void PollingIdleDevicesAllocatesNothing()
    {
        using var host = HeadlessHost.Start();
        Players.Init(DefaultActions.Desktop());
        host.Pad(0).Connect("Pad").Axis(PadAxis.LeftX, 0.7f);
        host.Touch(1, new Vector2(5, 5));
        host.Key(Key.A, true);
        // Stick, finger and key stay as they are from here on, so the 600 measured frames poll
        // devices in use but with no new events.
        host.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
