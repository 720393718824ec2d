/*
 * Checks how touches, keys, the d-pad and a controller stick become joy, the steering direction of
 * a joypad. A touch gives its offset from the stick's centre divided by the stick's radius, cut to
 * length 1, whereas keys and controller set each component by itself, so a diagonal can be longer
 * than 1. Canvas units turn into screen pixels through CanvasScale, which is 1 on a screen of 1136
 * by 640. A pushed controller stick wins over a finger.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Joypads;

public class StickTests
{
    /// <summary>
    /// The offset (1.2, 1.6) is 2 radii long and comes out as (0.6, 0.8): same direction, length 1.
    /// (0.5, 0.5) is about 0.71 long, inside the base, and passes unchanged.
    /// </summary>
    [Theory]
    // offset from the stick's centre in radii (dx, dy), screen scale, expected joy
    [InlineData(0.0, 0.0, 1, 0.0, 0.0)]
    [InlineData(0.5, 0.0, 1, 0.5, 0.0)]
    [InlineData(0.0, -0.25, 1, 0.0, -0.25)]
    [InlineData(2.0, 0.0, 1, 1.0, 0.0)]
    [InlineData(1.2, 1.6, 1, 0.6, 0.8)]
    [InlineData(0.5, 0.5, 2, 0.5, 0.5)]
    public void ATouchSteersInProportionInsideTheBaseAndAtUnitLengthBeyond(double dx, double dy, int scale, double jx, double jy)
    {
        using var rig = new JoypadRig(screen: new Vector2Int(1136 * scale, 640 * scale));
        Assert.Equal(scale, rig.Joypad.CanvasScale(), 3);
        // The radius is in screen pixels, so it grows with the scale; the knob checks below divide
        // by scale to get back to canvas units.
        float r = rig.StickRadius;
        rig.Touch(3, rig.StickCentre + new Vector2((float)dx, (float)dy) * r);

        var joy = rig.Joypad.joy;
        Assert.Equal((float)jx, joy.X, 3);
        Assert.Equal((float)jy, joy.Y, 3);
        // The slack covers float rounding after the cut to unit length.
        Assert.True(joy.Length() <= 1.0001f);
        // the knob follows, short of the rim
        var knob = UiRect.Of(rig.Joypad.joyFront!).AnchoredPosition;
        // A full push moves the knob 0.9 of the radius, so joy 0.5 puts it at 0.45 of the radius.
        Assert.Equal(joy.X * r / scale * 0.9f, knob.X, 2);
        Assert.Equal(joy.Y * r / scale * 0.9f, knob.Y, 2);
    }

    [Theory]
    [InlineData(1, 5f, true)]
    [InlineData(1, 11f, false)]
    // the dead centre is 10 canvas units: 20 pixels on a screen twice the reference
    [InlineData(2, 15f, true)]
    [InlineData(2, 21f, false)]
    public void TheDeadCentreReadsRest(int scale, float pixels, bool rest)
    {
        using var rig = new JoypadRig(screen: new Vector2Int(1136 * scale, 640 * scale));
        rig.Touch(3, rig.StickCentre + new Vector2(0f, pixels));
        // At scale 2, 15 pixels are 7.5 units and read rest, while 21 are 10.5 and steer. The
        // comparison is exact, so the dead centre must give a true zero.
        Assert.Equal(rest, rig.Joypad.joy == Vector2.Zero);
    }

    [Fact]
    public void LiftingTheFingerReturnsTheStickToRestWhereverItLifts()
    {
        using var rig = new JoypadRig();
        var centre = rig.StickCentre;
        rig.Touch(3, centre + new Vector2(40f, 0f));
        Assert.NotEqual(Vector2.Zero, rig.Joypad.joy);
        rig.Lift(3);
        Assert.Equal(Vector2.Zero, rig.Joypad.joy);

        // dragged far up out of the stick's area: it keeps steering, and lifting there still stops
        rig.Touch(4, centre + new Vector2(10f, 40f));
        rig.Touch(4, new Vector2(centre.X, 630f));
        Assert.Equal(1f, rig.Joypad.joy.Length(), 3);
        // The finger is straight above the centre, so the whole unit length has to go into Y.
        Assert.True(rig.Joypad.joy.Y > 0.99f);
        rig.Lift(4);
        Assert.Equal(Vector2.Zero, rig.Joypad.joy);
    }

    [Fact]
    public void TouchesOutsideEveryZoneAreIgnored()
    {
        using var rig = new JoypadRig();
        rig.Touch(5, new Vector2(500f, 600f));
        rig.Touch(6, new Vector2(1100f, 600f));
        Assert.Equal(Vector2.Zero, rig.Joypad.joy);
        Assert.False(rig.Joypad.ButtonPush(0));
        // The end is checked as well: a stray touch must not put a button into its release states
        // either.
        Assert.False(rig.Joypad.ButtonPushEnd(0));
    }

    [Fact]
    public void StickAndButtonsWorkWithSeveralFingersAtOnce()
    {
        using var rig = new JoypadRig();
        // Set on the host and stepped once, so the three fingers arrive on the same frame;
        // rig.Touch would spread them over three.
        rig.Host.Touch(1, rig.StickCentre + new Vector2(-rig.StickRadius * 1.4f, 0f));
        rig.Host.Touch(2, rig.ButtonCentre(1));
        rig.Host.Touch(3, rig.ButtonCentre(2));
        rig.Host.Step();
        Assert.Equal(new Vector2(-1f, 0f), rig.Joypad.joy);
        Assert.True(rig.Joypad.ButtonPushStart(1) && rig.Joypad.ButtonPushStart(2));
        rig.Lift(2);
        Assert.True(rig.Joypad.ButtonPushEnd(1));
        Assert.True(rig.Joypad.ButtonPush(2));
        Assert.Equal(new Vector2(-1f, 0f), rig.Joypad.joy);
    }

    /// <summary>
    /// The limit itself counts as steering: 0.2 passes, -0.19 does not. (-1, 1) stays as it is,
    /// although it is longer than 1.
    /// </summary>
    [Theory]
    // the controller's stick: each component below 0.2 reads 0
    [InlineData(0.15f, 0.5f, 0f, 0.5f)]
    [InlineData(0.2f, -0.19f, 0.2f, 0f)]
    [InlineData(-1f, 1f, -1f, 1f)]
    [InlineData(0.05f, 0.1f, 0f, 0f)]
    public void TheControllerStickHasADeadZonePerComponent(float x, float y, float jx, float jy)
    {
        using var rig = new JoypadRig();
        rig.Host.Pad(0).Connect().Axis(PadAxis.LeftX, x).Axis(PadAxis.LeftY, y);
        rig.Host.Step();
        Assert.Equal(new Vector2(jx, jy), rig.Joypad.joy);
        // runWithJoypad is on when at least one component survives the dead zone.
        Assert.Equal(jx != 0f || jy != 0f, rig.Pad(0).runWithJoypad);
    }

    [Fact]
    public void KeysAndDpadSteerAlongTheCourt()
    {
        using var rig = new JoypadRig();
        rig.Host.Key(Key.D, true);
        rig.Host.Key(Key.W, true);
        rig.Host.Step();
        // screen up is +z
        Assert.Equal(new Vector2(1f, 1f), rig.Joypad.joy);
        rig.Host.Key(Key.D, false);
        rig.Host.Key(Key.W, false);
        rig.Host.Key(Key.Left, true);
        rig.Host.Step();
        Assert.Equal(new Vector2(-1f, 0f), rig.Joypad.joy);
        // Let go, with a frame of its own, before the pad comes in, so that the d-pad alone gives
        // the next direction.
        rig.Key(Key.Left, false);

        rig.Host.Pad(0).Connect().Press(PadButton.DpadDown);
        rig.Host.Step();
        Assert.Equal(new Vector2(0f, -1f), rig.Joypad.joy);
    }

    [Fact]
    public void AControllerStickAtRestWritesRestOnceThenTouchesSteerAgain()
    {
        using var rig = new JoypadRig();
        var pad = rig.Host.Pad(0).Connect().Axis(PadAxis.LeftX, 0.8f);
        rig.Host.Step();
        // a finger on the stick loses against the controller while it is pushed
        rig.Touch(2, rig.StickCentre + new Vector2(0f, -rig.StickRadius));
        Assert.Equal(new Vector2(0.8f, 0f), rig.Joypad.joy);

        pad.Axis(PadAxis.LeftX, 0f);
        // Finger and controller stick let go on the same frame, so nothing is left to steer.
        rig.Host.TouchEnd(2);
        rig.Host.Step();
        Assert.Equal(Vector2.Zero, rig.Joypad.joy);
        Assert.False(rig.Pad(0).runWithJoypad);

        rig.Touch(2, rig.StickCentre + new Vector2(0f, -rig.StickRadius));
        Assert.Equal(new Vector2(0f, -1f), rig.Joypad.joy);
        // The pad stays connected with its stick at rest. If rest were written on every frame, it
        // would wipe out the finger's direction during these five.
        rig.Host.Step(5);
        Assert.Equal(new Vector2(0f, -1f), rig.Joypad.joy);
    }
}
