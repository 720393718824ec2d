/*
 * Checks how player input is built from pads, keyboard and mouse through the static Players class.
 * Each test starts a HeadlessHost, hands Players.Init an action map, sets simulated devices
 * through the host and calls host.Step, whose poll turns device state into held, down, up and axis
 * values. Reads of new device state therefore come after a Step, and edges such as Down and Up
 * must be read on the frame they belong to. Players is shared static state, so every test calls
 * Init with its own map and keeps the host in a using.
 */
namespace Pelvane.Engine.Tests.Input;

public class PlayersTests
{
    [Fact]
    public void PadsConnectAndDisconnectOnceAndTakeTheirSlot()
    {
        using var host = HeadlessHost.Start();
        Players.Init(DefaultActions.Desktop());
        var events = new List<string>();
        Players.Connected += c => events.Add("+" + c.Id + c.Name);
        Players.Disconnected += c => events.Add("-" + c.Id + c.Name);

        host.Pad(1).Connect("Blue");
        // Three polls follow a single connect. The exact list comparison below fails if a pad that
        // merely stays connected is announced again.
        host.Step(3);
        Assert.Equal(new[] { "+1Blue" }, events);
        Assert.Equal(new Controller(1, "Blue"), Assert.Single(Players.Controllers));
        Assert.Empty(Players.Get(0)!.Controllers);
        Assert.Equal("Blue", Assert.Single(Players.Get(1)!.Controllers).Name);

        host.Pad(0).Connect("Red");
        host.Step();
        // Pad 1 connected first, yet the list is expected in id order, with 0 before 1.
        Assert.Equal(new[] { 0, 1 }, Players.Controllers.Select(c => c.Id));

        host.Pad(1).Disconnect();
        host.Step(3);
        Assert.Equal(new[] { "+1Blue", "+0Red", "-1Blue" }, events);
        Assert.Empty(Players.Get(1)!.Controllers);

        // a different pad in the same slot between two polls is a swap
        host.Pad(0).Connect("Green");
        // No poll sees slot 0 empty between Red and Green, so this one poll has to raise the
        // disconnect first and then the connect.
        host.Step();
        Assert.Equal(new[] { "+1Blue", "+0Red", "-1Blue", "-0Red", "+0Green" }, events);
    }

    [Fact]
    public void InitRaisesConfiguredAndSeesPadsConnectedBefore()
    {
        using var host = HeadlessHost.Start();
        host.Pad(2).Connect("Early");
        // The pad is polled before Init and no Step follows Init. The reads below therefore show
        // that Init itself hands out pads already connected and raises Configured before it
        // returns.
        host.Step();
        int configured = 0;
        Players.Configured += () => configured++;
        Assert.False(Players.Ready);
        Players.Init(DefaultActions.Desktop(), 3);
        Assert.Equal(1, configured);
        Assert.True(Players.Ready);
        Assert.Equal(3, Players.All.Count);
        Assert.Equal("Early", Players.Get(2)!.Controllers[0].Name);
        // Three players take the indices 0 to 2, so 3 is one past the end and gives null instead
        // of throwing.
        Assert.Null(Players.Get(3));
    }

    [Fact]
    public void KeyboardBelongsToPlayerZeroAndPadSlotsToTheirPlayers()
    {
        using var host = HeadlessHost.Start();
        Players.Init(DefaultActions.Desktop());
        // Pad and keyboard press the same action in one frame but push different move axes.
        // Crossed devices would show up as 1 on p1's horizontal axis or 0.8 on p0's vertical one.
        host.Pad(1).Connect().Press(PadButton.South).Axis(PadAxis.LeftY, 0.8f);
        host.Key(Key.Comma, true);
        host.Key(Key.D, true);
        host.Step();
        var p0 = Players.Get(0)!;
        var p1 = Players.Get(1)!;
        Assert.True(p0.Down("Pass"));
        Assert.Equal(1f, p0.Axis("Move Horizontal"));
        Assert.Equal(0f, p0.Axis("Move Vertical"));
        Assert.True(p1.Down("Pass"));
        Assert.Equal(0f, p1.Axis("Move Horizontal"));
        Assert.Equal(0.8f, p1.Axis("Move Vertical"), 5);
        Assert.False(Players.Get(2)!.Held("Pass"));

        // Comma and D stay down on the device. Switching the keyboard off has to look like a
        // release, with an Up edge on the next poll, or the action would stay stuck.
        p0.KeyboardEnabled = false;
        host.Step();
        Assert.True(p0.Up("Pass"));
        Assert.Equal(0f, p0.Axis("Move Horizontal"));
    }

    [Theory]
    // stick x, expected axis: the dead zone cuts small values and passes the rest unchanged
    [InlineData(0.05f, 0f)]
    [InlineData(0.15f, 0.15f)]
    [InlineData(-0.6f, -0.6f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void StickValuesPassTheDeadZone(float raw, float expected)
    {
        using var host = HeadlessHost.Start();
        Players.Init(DefaultActions.Desktop());
        // 0.15 must come out as 0.15 and not be rescaled from the edge of the dead zone. A value
        // of 3 is clamped to 1, and NaN reads as 0 so that it can't spread into movement code.
        host.Pad(0).Connect().Axis(PadAxis.LeftX, raw);
        host.Step();
        Assert.Equal(expected, Players.Get(0)!.Axis("Move Horizontal"), 5);
    }

    [Fact]
    public void NegativeSideOfAnAxisHasItsOwnEdges()
    {
        using var host = HeadlessHost.Start();
        Players.Init(DefaultActions.Desktop());
        var p = Players.Get(0)!;
        host.Key(Key.Left, true);
        host.Step();
        // At -1 only the negative flags are set. Held speaks for the positive side and stays
        // false.
        Assert.Equal((-1f, true, true, false), (p.Axis("UIHorizontal"), p.NegHeld("UIHorizontal"), p.NegDown("UIHorizontal"), p.Held("UIHorizontal")));
        host.Step();
        Assert.Equal((true, false), (p.NegHeld("UIHorizontal"), p.NegDown("UIHorizontal")));
        // Left goes up and Right goes down before the same poll, so the axis jumps from -1 to 1
        // and the negative release and the positive press must both appear in one frame.
        host.Key(Key.Left, false);
        host.Key(Key.Right, true);
        host.Step();
        Assert.True(p.NegUp("UIHorizontal"));
        Assert.True(p.Down("UIHorizontal"));
        // both keys of a pair cancel out
        host.Key(Key.Left, true);
        host.Step();
        Assert.Equal(0f, p.Axis("UIHorizontal"));
        // Right is still down, but the combined value fell from 1 to 0. Edges of a key pair follow
        // that value, not the single keys.
        Assert.True(p.Up("UIHorizontal"));
    }

    [Fact]
    public void AnyPlayerAnswersOverAll()
    {
        using var host = HeadlessHost.Start();
        Players.Init(DefaultActions.Desktop());
        var any = Players.Get(-1)!;
        Assert.Same(Players.Any, any);
        // The pushes are compared by size without sign: 0.9 beats 0.4, so the answer is -0.9,
        // neither the sum -0.5 nor the signed maximum 0.4.
        host.Pad(2).Connect().Axis(PadAxis.LeftX, -0.9f);
        host.Pad(3).Connect().Press(PadButton.Start).Axis(PadAxis.LeftX, 0.4f);
        host.Step();
        Assert.Equal(-0.9f, any.Axis("Move Horizontal"), 5); // the largest push wins
        Assert.True(any.Down("Pause"));
        Assert.True(any.NegHeld("Move Horizontal"));
        Assert.Equal(2, any.Controllers.Count);
        host.Pad(3).Release(PadButton.Start);
        host.Step();
        Assert.True(any.Up("Pause"));
        Assert.False(any.Held("Pause"));
    }

    [Fact]
    public void ForceDisabledAndUnknownActionsReadNeutral()
    {
        using var host = HeadlessHost.Start();
        Assert.Equal(0f, Players.Any.Axis("Move Horizontal")); // not initialised yet
        Players.Init(DefaultActions.Desktop());
        host.Key(Key.P, true);
        host.Key(Key.A, true);
        host.Step();
        // No Step runs while the switch is on. Reads are masked at once, and the Down edge is back
        // when it goes off in the same frame, so the flag hides polled state without clearing it.
        Players.ForceDisabled = true;
        Assert.False(Players.Get(0)!.Held("Pause"));
        Assert.False(Players.Any.Down("Pause"));
        Assert.Equal(0f, Players.Get(0)!.Axis("Move Horizontal"));
        Players.ForceDisabled = false;
        Assert.True(Players.Get(0)!.Down("Pause"));

        // An action missing from the map reads as not held. The second read shows that the message
        // about it is logged once, not on each read.
        Assert.False(Players.Get(0)!.Held("Jump"));
        Assert.False(Players.Get(0)!.Held("Jump"));
        Assert.Equal(1, host.Logs.Count(l => l.Text.Contains("'Jump'")));
    }

    [Fact]
    public void DesktopMapKeepsEscapeOffPauseAndMatchesTheControls()
    {
        var map = DefaultActions.Desktop();
        Assert.DoesNotContain(map.BindingsOf("Pause"), b => b.UsesKeyboard && b.PositiveKey == Key.Escape);
        Assert.Contains(map.BindingsOf("UICancel"), b => b.UsesKeyboard && b.PositiveKey == Key.Escape);

        using var host = HeadlessHost.Start();
        Players.Init(map);
        var p = Players.Get(0)!;
        (Key key, string action)[] presses =
        {
            (Key.LeftCtrl, "Pass"), (Key.Comma, "Pass"), (Key.RightAlt, "Shoot"), (Key.Period, "Shoot"),
            (Key.P, "Pause"), (Key.Enter, "UISubmit"), (Key.Space, "UISubmit"), (Key.Backspace, "UICancel"),
            (Key.W, "Move Vertical"), (Key.Up, "UIVertical"), (Key.PageDown, "UIScrollDown"),
        };
        foreach (var (key, action) in presses)
        {
            host.Key(key, true);
            host.Step();
            Assert.True(p.Down(action), key + " should press " + action);
            // Several keys share an action, such as LeftCtrl and Comma for Pass. Without a release
            // and a poll in between, the action would stay held and the next key would give no
            // Down.
            host.Key(key, false);
            host.Step();
        }
        host.Pad(0).Connect().Press(PadButton.East);
        host.Step();
        Assert.True(p.Held("Shoot") && p.Held("UICancel") && !p.Held("Pass"));
    }

    [Fact]
    public void LayoutsSwitchTheirBindingsPerPlayer()
    {
        using var host = HeadlessHost.Start();
        var map = new ActionMap().Button("Fire", Binding.OfKey(Key.F), Binding.OfKey(Key.G).InLayout("Keys", "Alt"));
        Players.Init(map);
        var p = Players.Get(0)!;
        host.Key(Key.G, true);
        host.Step();
        Assert.True(p.Held("Fire"));
        // G counts only while this layout is on, which it is from the start. The key stays down,
        // so only the layout can explain the change.
        p.SetLayout("Keys", "Alt", false);
        host.Step();
        Assert.False(p.Held("Fire"));
        Assert.False(p.IsLayoutOn("Keys", "Alt"));
    }

    [Fact]
    public void BindingsAndDevicesChangedAfterPlayStartedAreRead()
    {
        using var host = HeadlessHost.Start();
        var map = new ActionMap().Button("Jump", Binding.OfKey(Key.J)).Button("Click", Binding.OfMouse(0));
        Players.Init(map, 1);
        var p = Players.Get(0)!;
        host.Key(Key.J, true);
        host.Step();
        Assert.True(p.Held("Jump"));

        // a binding added to the map later counts from the next frame
        host.Key(Key.J, false);
        host.Key(Key.K, true);
        host.Step();
        Assert.False(p.Held("Jump"));
        // This changes the map Players already uses, with no second Init. K has been down since
        // the frame before, so the new binding must read the current key state and not wait for a
        // fresh press.
        map.Button("Jump", Binding.OfKey(Key.K));
        host.Step();
        Assert.True(p.Held("Jump"));

        // the mouse switched off and on while its button is held
        host.MouseButton(0, true);
        host.Step();
        Assert.True(p.Held("Click"));
        p.MouseEnabled = false;
        host.Step();
        Assert.False(p.Held("Click"));
        p.MouseEnabled = true;
        host.Step();
        Assert.True(p.Held("Click"));
    }

    [Fact]
    public void ANameReadBeforeANewMapFindsItsPlaceInTheNewMap()
    {
        using var host = HeadlessHost.Start();
        const string fire = "Fire";
        Players.Init(new ActionMap().Button(fire, Binding.OfKey(Key.F)).Button("Other", Binding.OfKey(Key.O)), 1);
        var p = Players.Get(0)!;
        host.Key(Key.F, true);
        host.Step();
        Assert.True(p.Held(fire));

        // the same string object, now second in a map that has no F
        Players.Init(new ActionMap().Button("Other", Binding.OfKey(Key.F)).Button(fire, Binding.OfKey(Key.G)), 1);
        p = Players.Get(0)!;
        host.Step();
        // Fire moved from place 0 to place 1 while F stayed down. A lookup that kept place 0 from
        // the first map would land on Other, which F now drives, and read true here.
        Assert.False(p.Held(fire));
        Assert.True(p.Held("Other"));
    }

    [Fact]
    public void PlayersSeeTheReleaseOfTheLastHeldKeyAndThenRest()
    {
        using var host = HeadlessHost.Start();
        Players.Init(new ActionMap().Button("Jump", Binding.OfKey(Key.J)).Axis("Walk", Binding.OfKeys(Key.A, Key.D)));
        var any = Players.Any;
        host.Key(Key.J, true);
        host.Key(Key.A, true);
        host.Step();
        Assert.True(any.Down("Jump"));
        Assert.True(any.NegDown("Walk"));
        Assert.Equal(-1f, any.Axis("Walk"));

        // the first frame with nothing held still has the releases
        host.Key(Key.J, false);
        host.Key(Key.A, false);
        host.Step();
        Assert.True(any.Up("Jump"));
        Assert.True(any.NegUp("Walk"));
        Assert.Equal(0f, any.Axis("Walk"));
        host.Step(3);
        Assert.False(any.Up("Jump") || any.Held("Jump") || any.NegUp("Walk"));
        Assert.False(Players.Get(0)!.Up("Jump") || Players.Get(0)!.NegUp("Walk"));

        // A new press after several idle frames must still be noticed, so being at rest must not
        // end the polling.
        host.Key(Key.D, true);
        host.Step();
        Assert.Equal(1f, any.Axis("Walk"));
        Assert.True(any.Down("Walk"));
    }
}
