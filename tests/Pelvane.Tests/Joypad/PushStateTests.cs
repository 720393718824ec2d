/*
 * Follows the number that holds a button's state: 0 at rest, 1 on the frame a push starts, one
 * more for each frame held, then -1 to -4 from the release frame on and back to 0. Tests drive it
 * by touch, keyboard or pad through JoypadRig, or write it directly for the computer's joypad, and
 * compare it with the ButtonPush queries and the press clocks. rig.Touch, rig.Lift and rig.Key
 * advance one frame themselves, whereas changes made on rig.Host wait for Host.Step.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Joypads;

public class PushStateTests
{
    public enum Source { Touch, Keyboard, Pad }

    /// <summary>
    /// Changes one button on the chosen device and lets one frame pass, so the caller sees the
    /// first frame of the new state. Press and lift share finger id 7, because the lift has to end
    /// the same finger.
    /// </summary>
    private static void Press(JoypadRig rig, Source source, int button, bool down)
    {
        switch (source)
        {
            case Source.Touch:
                if (down) rig.Touch(7, rig.ButtonCentre(button)); else rig.Lift(7);
                break;
            case Source.Keyboard:
                rig.Key(button == 1 ? Key.LeftCtrl : Key.Period, down);
                break;
            default:
                var pad = rig.Host.Pad(0);
                if (down) pad.Press(button == 1 ? PadButton.South : PadButton.West);
                else pad.Release(button == 1 ? PadButton.South : PadButton.West);
                // Pad changes go straight to the host and need this step; the other two branches
                // step inside the rig.
                rig.Host.Step();
                break;
        }
    }

    [Theory]
    [InlineData(Source.Touch, 1)]
    [InlineData(Source.Touch, 2)]
    [InlineData(Source.Keyboard, 1)]
    [InlineData(Source.Keyboard, 2)]
    [InlineData(Source.Pad, 1)]
    [InlineData(Source.Pad, 2)]
    public void APushStartsOnOneFrameAndEndsOnTheReleaseFrameAndThreeAfter(Source source, int button)
    {
        using var rig = new JoypadRig();
        rig.Host.Pad(0).Connect();
        rig.Host.Step();
        var j = rig.Joypad;
        // Maps 1 to 2 and 2 to 1, for the checks that the untouched button stays quiet.
        int other = 3 - button;

        Press(rig, source, button, true);
        Assert.True(j.ButtonPushStart(button));
        Assert.True(j.ButtonPushStart(0));
        Assert.False(j.ButtonPushStart(other));
        Assert.True(j.ButtonPush(button));
        Assert.False(j.ButtonPushAfterStart(button));
        // The start frame adds no time; the clock begins to grow with the second frame.
        Assert.Equal(0f, j.buttonPressTime);

        // The press was frame 1, so from here the state equals the frame number, 2 to 6.
        for (int frame = 2; frame <= 6; frame++)
        {
            rig.Host.Step();
            Assert.False(j.ButtonPushStart(button));
            Assert.True(j.ButtonPushAfterStart(button));
            Assert.True(j.ButtonPush(button));
            Assert.False(j.ButtonPushEnd(button));
            Assert.Equal(frame, button == 1 ? j.button1 : j.button2);
        }

        Press(rig, source, button, false);
        var ends = new List<int>();
        for (int frame = 0; frame < 6; frame++)
        {
            // Read before the step, so the first entry is the release frame itself, -1. Four
            // frames read as ended, and the last two show that 0 is stable.
            ends.Add(button == 1 ? j.button1 : j.button2);
            Assert.False(j.ButtonPush(button));
            Assert.Equal(frame < 4, j.ButtonPushEnd(button));
            Assert.Equal(frame < 4, j.ButtonPushEnd(0));
            Assert.False(j.ButtonPushEnd(other));
            rig.Host.Step();
        }
        Assert.Equal(new[] { -1, -2, -3, -4, 0, 0 }, ends);

        // the press time grew on every frame after the start, the release frame included
        Assert.Equal(button, j.lastButtonPushed);
        // Five held frames after the start plus the release frame make 6/60.
        Assert.Equal(6f / 60f, j.lastButtonPressTime, 4);
        // Counted from the release, not from the start: the loop above took six steps after it.
        Assert.Equal(6f / 60f, j.timeSinceLastButtonPushed, 4);
    }

    [Fact]
    public void BothButtonsHeldAddThePressTimeTwice()
    {
        using var rig = new JoypadRig();
        var j = rig.Joypad;
        rig.Host.Key(Key.LeftCtrl, true);
        rig.Host.Key(Key.LeftAlt, true);
        rig.Host.Step();
        Assert.True(j.ButtonPushStart(1) && j.ButtonPushStart(2));
        rig.Host.Step(30);
        // Two buttons aged over 30 frames give 2 * 30 / 60 = 1 second.
        Assert.Equal(1f, j.buttonPressTime, 3);

        // one button let go (both still aged on the release frame): the clock goes on at single speed
        rig.Key(Key.LeftAlt, false);
        rig.Host.Step(28);
        // The release frame adds 2/60 and the 28 frames with one button 28/60, together 0.5 on top
        // of the 1 second.
        Assert.Equal(1.5f, j.buttonPressTime, 3);
        Assert.Equal(2, j.lastButtonPushed);
    }

    [Fact]
    public void AnotherPushWaitsUntilTheStateIsBackToRest()
    {
        using var rig = new JoypadRig();
        var j = rig.Joypad;
        rig.Key(Key.Comma, true);
        rig.Key(Key.Comma, false);
        // pressed again while the release is still ageing: no new push
        rig.Key(Key.Comma, true);
        // The second press falls on state -2. Its release brings -3, and the four steps below pass
        // through -4 to 0, from where a push can start again.
        Assert.False(j.ButtonPush(1));
        Assert.True(j.ButtonPushEnd(1));
        rig.Key(Key.Comma, false);
        rig.Host.Step(4);
        rig.Key(Key.Comma, true);
        Assert.True(j.ButtonPushStart(1));
    }

    [Fact]
    public void ResetsCutTheCycleShort()
    {
        using var rig = new JoypadRig();
        var j = rig.Joypad;
        rig.Key(Key.LeftCtrl, true);
        rig.Host.Step(10);
        rig.Key(Key.LeftCtrl, false);
        Assert.Equal(1, j.lastButtonPushed);
        float pressTime = j.lastButtonPressTime;
        Assert.True(pressTime > 0f);

        j.ButtonReset(0);
        Assert.Equal(0, j.button1);
        Assert.Equal(0, j.lastButtonPushed);
        Assert.Equal(0f, j.timeSinceLastButtonPushed);
        // the match's reset keeps the press time of the last release, one joypad's own reset does not
        Assert.Equal(pressTime, j.lastButtonPressTime);
        rig.Pad(0).ButtonReset(0);
        Assert.Equal(0f, j.lastButtonPressTime);

        rig.Key(Key.LeftAlt, true);
        // Written by hand because no device steers here; Reset needs a direction to clear.
        j.joy = new System.Numerics.Vector2(1f, 0f);
        j.ignoreInput = true;
        j.Reset();
        Assert.Equal(0, j.button2);
        Assert.Equal(System.Numerics.Vector2.Zero, j.joy);
        Assert.Equal(0f, j.buttonPressTime);
        Assert.False(j.ignoreInput);
        // the key still held gives no second start
        rig.Host.Step(3);
        Assert.False(j.ButtonPush(2));
    }

    [Fact]
    public void TheComputersJoypadOnlyAgesWhatTheMatchPresses()
    {
        using var rig = new JoypadRig();
        var j = rig.Joypad;
        j.currentJoypad = Pelvane.Joypad.ComputerJoypad;
        Assert.Equal(-1, rig.Pad(4).indexPlayer);

        // the computer's joypad ignores every device
        rig.Key(Key.LeftCtrl, true);
        Assert.False(j.ButtonPush(0));

        // Three steps age it 1, 2, 3, 4, and each adds 1/60 to the press time.
        j.button2 = Pelvane.Joypad.PUSH_START;
        rig.Host.Step(3);
        Assert.Equal(4, j.button2);
        Assert.Equal(3f / 60f, j.buttonPressTime, 4);
        j.button2 = Pelvane.Joypad.PUSH_END;
        var seen = new List<int>();
        // Read after the step here, so the list begins with -2 and not with the -1 just written.
        for (int i = 0; i < 5; i++) { rig.Host.Step(); seen.Add(j.button2); }
        Assert.Equal(new[] { -2, -3, -4, 0, 0 }, seen);
        // An end written by hand ages like a release, but it is not recorded as the last button
        // pushed.
        Assert.Equal(0, j.lastButtonPushed);

        // joypad 0 was pressed meanwhile and is untouched by the computer's buttons
        j.currentJoypad = 0;
        Assert.True(j.ButtonPush(1));
    }
}
