/*
 * Checks when the touch controls are shown and how the joypad measures them. The first two tests
 * use JoypadRig and follow the stored setting, demo mode and the mouse standing in for a finger;
 * the last builds its own canvas and stick to pin down the arithmetic from screen pixels to stick
 * value and knob position. Pointer.MouseAsTouch is shared state outside the joypad, so it is
 * checked when the controls are hidden and when the joypad is destroyed.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Joypads;

public class ControlsTests
{
    [Theory]
    // stored setting (none: the device's default, no touch on the desktop), demo mode, shown
    [InlineData(null, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void TheControlsFollowTheStoredSettingOutsideDemoMode(bool? stored, bool demo, bool shown)
    {
        using var rig = new JoypadRig(showControls: stored, demo: demo);
        var j = rig.Joypad;
        Assert.Equal(shown, j.showControls);
        Assert.Equal(shown, j.joyBack!.ActiveSelf);
        Assert.Equal(shown, j.button1go!.ActiveSelf);
        Assert.Equal(shown, j.button2go!.ActiveSelf);
        // without a touch screen the mouse works the controls while they are shown
        Assert.Equal(shown, Pointer.MouseAsTouch);
    }

    [Fact]
    public void TheMouseWorksTheShownControlsAndLetsGoWithTheMatch()
    {
        using var rig = new JoypadRig(showControls: true);
        rig.Host.Mouse(rig.ButtonCentre(2), true);
        rig.Host.Step();
        Assert.True(rig.Joypad.ButtonPushStart(2));
        rig.Host.Mouse(rig.ButtonCentre(2), false);
        rig.Host.Step();
        Assert.True(rig.Joypad.ButtonPushEnd(2));

        // the pause menu's switch stores the setting and asks again
        GameEngineStorage.Instance.plist.setBool(Pelvane.Joypad.ShowControlsKey, false);
        // Storing the setting alone is not enough here; UpdateControls is the call that reads it
        // again and shows or hides the nodes.
        rig.Joypad.UpdateControls();
        Assert.False(rig.Joypad.joyBack!.ActiveSelf);
        Assert.False(Pointer.MouseAsTouch);

        rig.Joypad.UpdateControls();
        GameEngineStorage.Instance.plist.setBool(Pelvane.Joypad.ShowControlsKey, true);
        rig.Joypad.UpdateControls();
        // The controls are shown again first, so the joypad is destroyed while the mouse still
        // acts as touch and has something to let go of.
        World.Destroy(rig.Joypad.Node);
        rig.Host.Step();
        Assert.False(Pointer.MouseAsTouch);
    }

    [Fact]
    public void AuthoredControlsAreUsedAsTheyStand()
    {
        using var host = HeadlessHost.Start();
        PlayerProfile.Instance.players = 1;
        GameEngineStorage.Instance.plist.setBool(Pelvane.Joypad.ShowControlsKey, true);
        Pelvane.Joypad? joypad = null;
        World.Build(() =>
        {
            var hud = World.Create("Hud");
            var canvas = hud.Add<UiCanvas>();
            canvas.ScaleMode = UiScaleMode.ConstantPixelSize;
            // Two pixels to a canvas unit: the stick at 100, 100 lands on pixel 200, 200, and its
            // width of 100 units becomes 200 pixels, a radius of 100.
            canvas.PixelScale = 2f;
            var back = World.Create("Back", hud);
            var rect = UiRect.Of(back);
            rect.AnchorMin = rect.AnchorMax = System.Numerics.Vector2.Zero;
            rect.AnchoredPosition = new System.Numerics.Vector2(100f, 100f);
            rect.SizeDelta = new System.Numerics.Vector2(100f, 100f);
            var front = World.Create("Front", back);
            joypad = hud.Add<Pelvane.Joypad>();
            joypad.canvas = canvas;
            joypad.joyBack = back;
            joypad.joyFront = front;
            return hud;
        });
        host.Step();
        Assert.NotNull(joypad);
        // With joyBack and joyFront already assigned, the joypad must not build its own set of
        // controls beside them.
        Assert.Null(joypad.Node.Child(Pelvane.Joypad.ControlsName));
        Assert.Equal(new System.Numerics.Vector2(200f, 200f), joypad.StickCentre());
        Assert.Equal(100f, joypad.StickRadius());

        // half the radius to the right: knob at half the radius in canvas units, times 0.9
        host.Touch(1, new System.Numerics.Vector2(250f, 200f));
        // The touch is 50 pixels right of the centre, 50 / 100 = 0.5. The radius is 50 canvas
        // units, so the knob moves 50 * 0.5 * 0.9 = 22.5.
        host.Step();
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), joypad.joy);
        Assert.Equal(22.5f, UiRect.Of(joypad.joyFront!).AnchoredPosition.X, 3);
    }
}
