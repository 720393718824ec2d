/*
 * Checks GameEngineInput, the layer through which menus and match read controllers and keys by
 * action name and player number. Some tests run a bare HeadlessHost and ask the facade directly;
 * others use JoypadRig to see what reaches the joypad. Input set on the host is seen only after a
 * step, and the Down and Up readings are tied to the frame of the change, so each test steps
 * between a change and its check. A small script at the end lets a test run code from inside the
 * frame, as a menu would.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Joypads;

public class InputFacadeTests
{
    [Fact]
    public void ControllersHotPlugThroughTheFacadesEvents()
    {
        using var host = HeadlessHost.Start();
        var input = GameEngineInput.Instance;
        var heard = new List<string>();
        // Each entry records the count at the moment the event is raised, so the list checks the
        // order of events and what a listener would read during them.
        GameEngineInput.onControllerConnected += () => heard.Add("connected " + input.ConnectedControllersCount());
        GameEngineInput.onControllerDisconnected += () => heard.Add("disconnected " + input.ConnectedControllersCount());
        host.Step();
        Assert.False(GameEngineInput.IsControllerConnected());
        Assert.Null(input.GetControllerName());

        host.Pad(1).Connect("Round Pad");
        host.Step();
        Assert.Equal(new[] { "connected 1" }, heard);
        Assert.True(GameEngineInput.IsControllerConnected());
        Assert.Equal("Round Pad", input.GetControllerName());
        // The pad sits in slot 1, so it belongs to player 1 while player 0 has none, although it
        // is the only one attached.
        Assert.True(input.PlayerHasControllerAssigned(1));
        Assert.False(input.PlayerHasControllerAssigned(0));
        Assert.Equal(4, input.PlayersCount());

        host.Pad(0).Connect("Square Pad");
        host.Step(3);
        // the name is the first attached controller's, in slot order
        Assert.Equal("Square Pad", input.GetControllerName());

        // Both pads go before the next step, so both are already gone when the events are raised:
        // there is one event per pad, and each reads a count of 0, not 1 and then 0.
        host.Pad(1).Disconnect();
        host.Pad(0).Disconnect();
        host.Step();
        Assert.Equal(new[] { "connected 1", "connected 2", "disconnected 0", "disconnected 0" }, heard);
        Assert.False(GameEngineInput.IsControllerConnected());
    }

    [Fact]
    public void ADisconnectMidMatchReachesTheMatchAndLeavesTheJoypadAtRest()
    {
        using var rig = new JoypadRig(2);
        int disconnects = 0;
        GameEngineInput.onControllerDisconnected += () => disconnects++;
        // The button and the stick are held when the pad goes, the case in which stale input could
        // stay stuck.
        var pad = rig.Host.Pad(1).Connect().Press(PadButton.South).Axis(PadAxis.LeftX, 1f);
        rig.Host.Step(3);
        Assert.True(rig.Pad(1).button1 > 0);

        pad.Disconnect();
        rig.Host.Step();
        Assert.Equal(1, disconnects);
        // The lost button arrives as an ordinary release, so code waiting for the end of a push
        // still gets it.
        Assert.True(rig.Pad(1).ButtonPushEnd(1));
        Assert.Equal(System.Numerics.Vector2.Zero, rig.Pad(1).joy);
    }

    [Fact]
    public void ForceDisabledControllersReadNeutralButTouchesStillWork()
    {
        using var rig = new JoypadRig();
        var input = rig.Input;
        rig.Host.Pad(0).Connect().Axis(PadAxis.LeftX, 1f);
        rig.Host.Key(Key.LeftCtrl, true);
        rig.Host.Step();
        Assert.True(input.IsReady());
        Assert.Equal(1f, input.GetAxis("Move Horizontal", 0));

        // The stick and the key stay held, so the neutral readings that follow come from the
        // switch and not from a release.
        input.forceDisabled = true;
        rig.Host.Step();
        Assert.False(input.IsReady());
        Assert.Equal(0f, input.GetAxis("Move Horizontal", 0));
        Assert.False(input.GetButton("Pass", -1));
        Assert.False(GameEngineInput.IsControllerConnected());
        Assert.Equal(0, input.PlayersCount());
        Assert.Equal(System.Numerics.Vector2.Zero, rig.Joypad.joy);

        // Touches reach the joypad without passing through the controller layer, which is why they
        // survive the switch.
        rig.Touch(1, rig.ButtonCentre(2));
        Assert.True(rig.Joypad.ButtonPushStart(2));
        input.forceDisabled = false;
    }

    /// <summary>
    /// Player -1 asks for anyone. The A key belongs to player 0, so -1 and 0 see it and player 1
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    // a player the controller layer does not have reads rest
    [InlineData(7, false)]
    public void AxesAndButtonsArePerPlayerOrAny(int player, bool pressed)
    {
        using var host = HeadlessHost.Start();
        var input = GameEngineInput.Instance;
        host.Key(Key.A, true);
        host.Step();
        Assert.Equal(pressed ? -1f : 0f, input.GetAxis("Move Horizontal", player));
        Assert.Equal(pressed, input.GetNegativeButton("Move Horizontal", player));
        Assert.Equal(pressed, input.GetNegativeButtonDown("Move Horizontal", player));
        // A is the negative side of the axis: it shows as -1 and in the negative button calls,
        // while the plain button call answers for the positive side only.
        Assert.False(input.GetButton("Move Horizontal", player));
        host.Key(Key.A, false);
        host.Step();
        Assert.Equal(pressed, input.GetNegativeButtonUp("Move Horizontal", player));
    }

    [Fact]
    public void TheSecondKeyboardLayoutBelongsToTheSecondHumanAlone()
    {
        using var host = HeadlessHost.Start();
        var input = GameEngineInput.Instance;
        host.Key(Key.J, true);
        host.Key(Key.I, true);
        host.Key(Key.N, true);
        host.Key(Key.Enter, true);
        host.Step();
        Assert.Equal(-1f, input.GetAxis("Move Horizontal", 1));
        Assert.Equal(1f, input.GetAxis("Move Vertical", 1));
        Assert.True(input.GetButtonDown("Pass", 1));
        Assert.Equal(0f, input.GetAxis("Move Horizontal", 0));
        Assert.False(input.GetButton("Pass", 0));
        // the menu keys stay with the first human
        Assert.True(input.GetButtonDown("UISubmit", 0));
        Assert.False(input.GetButton("UISubmit", 1));

        // a layout switched off is silent
        input.EnableLayoutForJoystick(GameEngineInput.KeyboardCategory, GameEngineInput.SecondLayout, false, 1);
        // The keys are still down, so the zero below can only come from the layout being off.
        host.Step();
        Assert.Equal(0f, input.GetAxis("Move Horizontal", 1));
    }

    [Theory]
    [InlineData(Key.Escape, false, true)]
    [InlineData(Key.Escape, true, false)]
    [InlineData(Key.P, false, true)]
    [InlineData(Key.P, true, true)]
    public void EscapePausesOnlyWhileNoMenuWantsItsCancel(Key key, bool menuOpen, bool pauses)
    {
        using var rig = new JoypadRig();
        var input = rig.Input;
        // The joypad passes ignoreInput on to the facade as menuOpen, which is what silences
        // Escape as a pause key; P is not a cancel key and keeps pausing.
        rig.Joypad.ignoreInput = menuOpen;
        Assert.Equal(menuOpen, input.menuOpen);
        rig.Key(key, true);
        Assert.Equal(pauses, input.GetButtonDown("Pause", -1));
        Assert.Equal(pauses, input.GetButton("Pause", 0));
        // the menu's cancel sees Escape either way
        Assert.Equal(key == Key.Escape, input.GetButtonDown("UICancel", -1));
        rig.Key(key, false);
        // The release follows the same rule as the press, so a menu that swallowed the press gets
        // no stray pause release either.
        Assert.Equal(pauses, input.GetButtonUp("Pause", -1));
    }

    [Fact]
    public void OneEscapeOpensThePauseMenuAndTheNextClosesItThroughItsCancel()
    {
        using var rig = new JoypadRig();
        var input = rig.Input;
        int opened = 0, cancels = 0;
        bool open = false;
        // a stand-in for the Hud and the pause menu, each reading the facade on every frame
        rig.Joypad.Node.Add<FrameProbe>().Frame = () =>
        {
            // The else keeps one press from opening and cancelling in the same frame. The first
            // Escape reads as Pause and opens; from then on menuOpen hides Pause, so the second
            // reaches only the cancel branch.
            if (input.GetButtonDown("Pause", -1)) { open = !open; if (open) opened++; }
            else if (open && input.GetButtonDown("UICancel", -1)) { open = false; cancels++; }
            rig.Joypad.ignoreInput = open;
        };
        rig.Key(Key.Escape, true);
        rig.Key(Key.Escape, false);
        Assert.True(open);
        rig.Key(Key.Escape, true);
        rig.Key(Key.Escape, false);
        Assert.False(open);
        // One of each: the press that closed the menu did not open it again.
        Assert.Equal((1, 1), (opened, cancels));
    }

    [Fact]
    public void ASceneLoadSetsThePlayersUpAgain()
    {
        using var host = HeadlessHost.Start();
        Scenes.Register("Empty", _ => { });
        var input = GameEngineInput.Instance;
        int configured = 0;
        GameEngineInput.onControllerConfigure += () => configured++;
        // Left set on purpose, so that the load has something to clear: a menu open in the old
        // scene must not keep Escape silent in the new one.
        input.menuOpen = true;
        Scenes.Load("Empty");
        host.Step();
        Assert.True(host.HasLog("GameEngineInput: Scene reload, reinitialize input", LogLevel.Info));
        Assert.False(input.menuOpen);
        // the first frame after the load sets the players up, once; asking again changes nothing
        Assert.Equal(1, configured);
        Assert.True(input.IsReady());
        Assert.Equal(1, configured);
        Assert.Same(input, GameEngineInput.Instance);
    }

    [Fact]
    public void JustSelectedHoldsForTheOneFrameInWhichTheFocusMoved()
    {
        using var host = HeadlessHost.Start();
        var input = GameEngineInput.Instance;
        var a = World.Create("A");
        // B is a child of A, so with the focus on B, A counts as selected only when children are
        // included.
        var b = World.Create("B", a);
        host.Step();
        GameEngineInput.SelectObject(b);
        host.Step();
        Assert.Same(b, input.justSelectedObject);
        Assert.True(GameEngineInput.IsObjectSelected(a, true));
        Assert.False(GameEngineInput.IsObjectSelected(a, false));
        // A second step without a change of focus clears justSelectedObject, while
        // lastSelectedObject keeps the node.
        host.Step();
        Assert.Null(input.justSelectedObject);
        Assert.Same(b, input.lastSelectedObject);

        // a menu asks from its frame step; the focus moves on the frame after
        bool asked = false;
        a.Add<FrameProbe>().Frame = () =>
        {
            // The probe runs on each frame; the flag limits it to a single request, so the next
            // step shows the delayed move alone.
            if (asked) return;
            asked = true;
            GameEngineInput.Select(a, true);
        };
        host.Step();
        Assert.True(asked);
        // The request came from within this frame, so the old focus still stands until the next
        // step.
        Assert.Same(b, GameEngineInput.selectedObject);
        host.Step();
        Assert.Same(a, GameEngineInput.selectedObject);
        Assert.Same(a, input.justSelectedObject);
    }

    /// <summary>
    /// Hands the frame step to a delegate that a test can set after adding the script; while none
    /// is set, a frame does nothing.
    /// </summary>
    private sealed class FrameProbe : Script
    {
        public Action? Frame;
        protected override void OnFrame() => Frame?.Invoke();
    }
}
