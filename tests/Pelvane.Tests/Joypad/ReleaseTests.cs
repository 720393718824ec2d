/*
 * Checks that a push ends with the finger or key that started it, wherever the finger lifts and
 * whatever another device does meanwhile. Tests press through JoypadRig, move, lift or cancel the
 * input, and read ButtonPush and ButtonPushEnd on the frame that follows.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Joypads;

// A push must end when the hand that started it lets go; a stuck button would hold a shot forever.
public class ReleaseTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AFingerThatSlidesOffItsButtonStillEndsThePush(int button)
    {
        using var rig = new JoypadRig();
        rig.Touch(1, rig.ButtonCentre(button));
        rig.Touch(1, new Vector2(800f, 600f)); // top right, no zone
        Assert.True(rig.Joypad.ButtonPush(button));
        rig.Lift(1);
        Assert.True(rig.Joypad.ButtonPushEnd(button));
        Assert.Equal(button, rig.Joypad.lastButtonPushed);
    }

    [Fact]
    public void ATouchThatEndsOnAButtonEndsItsPush()
    {
        using var rig = new JoypadRig();
        rig.Touch(1, rig.ButtonCentre(2));
        rig.Touch(1, rig.ButtonCentre(1));
        rig.Lift(1);
        // Both must read as ended: button 2, where the finger came down, and button 1, which lay
        // under it when it lifted.
        Assert.True(rig.Joypad.ButtonPushEnd(1));
        Assert.True(rig.Joypad.ButtonPushEnd(2));
    }

    [Fact]
    public void ACanceledTouchEndsItsPush()
    {
        using var rig = new JoypadRig();
        rig.Touch(1, rig.ButtonCentre(2));
        // Deflects the stick first, so that the rest asserted below is the work of the cancel.
        rig.Touch(2, rig.StickCentre + new Vector2(60f, 0f));
        rig.Host.CancelTouches();
        rig.Host.Step();
        Assert.True(rig.Joypad.ButtonPushEnd(2));
        Assert.Equal(Vector2.Zero, rig.Joypad.joy);
    }

    [Fact]
    public void AControllerButtonEndsItsPushAfterATouchStartedTheOther()
    {
        using var rig = new JoypadRig();
        rig.Key(Key.LeftCtrl, true);
        rig.Touch(1, rig.ButtonCentre(2));
        // One flag serves the whole joypad and the touch has just cleared it, so the key's release
        // must end button 1 even with the flag off.
        Assert.False(rig.Pad(0).pushStartWithJoypad);
        rig.Key(Key.LeftCtrl, false);
        Assert.True(rig.Joypad.ButtonPushEnd(1));
        Assert.True(rig.Joypad.ButtonPush(2));
    }

    [Fact]
    public void AControllerReleaseDoesNotEndATouchPush()
    {
        using var rig = new JoypadRig();
        rig.Touch(1, rig.ButtonCentre(1));
        rig.Key(Key.LeftCtrl, true);
        rig.Key(Key.LeftCtrl, false);
        // The finger still holds button 1, so a key pressed and released on the same button must
        // leave it pushed.
        Assert.True(rig.Joypad.ButtonPush(1));
        rig.Lift(1);
        Assert.True(rig.Joypad.ButtonPushEnd(1));
    }
}
