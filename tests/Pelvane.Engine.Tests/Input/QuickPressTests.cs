/*
 * Checks that a press too short for any poll to catch it held still counts as exactly one press
 * for keys, actions, UI buttons and pads. The tests tap a device through the host, then call Step
 * and look at which frame shows the press.
 */
using System.Numerics;
using Pelvane.Engine.Tests.UI;

namespace Pelvane.Engine.Tests.Input;

/// <summary>Presses that begin and end between two polls, as at a low frame rate.</summary>
public class QuickPressTests
{
    private sealed class Watcher : Script
    {
        /// <summary>
        /// Holds one entry per frame: key, mouse and action, each a letter on its Down frame and a
        /// dash otherwise. "K-P" means Comma and Pass went down together without the mouse.
        /// </summary>
        public readonly List<string> Seen = new();
        protected internal override void OnFrame() =>
            Seen.Add((Keys.Down(Key.Comma) ? "K" : "-") + (Pointer.MouseDown(0) ? "M" : "-")
                     + (Players.Ready && Players.Any.Down("Pass") ? "P" : "-"));
    }

    [Fact]
    public void A_key_tapped_inside_one_poll_is_one_press_for_keys_and_actions()
    {
        using var host = HeadlessHost.Start();
        Players.Init(DefaultActions.Desktop());
        var w = World.Create<Watcher>("w");
        host.Step();
        host.TapKey(Key.Comma);
        host.Step(3);
        Assert.Equal(new[] { "---", "K-P", "---", "---" }, w.Seen);
        Assert.False(Keys.Held(Key.Comma));

        // a tap while the key still shows held from the last tap waits a frame, so both count
        w.Seen.Clear();
        host.TapKey(Key.Comma);
        host.Step();
        host.TapKey(Key.Comma);
        // The second tap comes while Comma still shows held, so the first of these frames shows
        // the release, the second the new press and the third its release.
        host.Step(3);
        Assert.Equal(new[] { "K-P", "---", "K-P", "---" }, w.Seen);

        // a press that stays held is not counted twice
        w.Seen.Clear();
        host.Key(Key.Comma, true);
        host.TapKey(Key.Comma);
        host.Step(2);
        Assert.Equal(new[] { "K-P", "---" }, w.Seen);
    }

    [Fact]
    public void Quick_clicks_each_click_a_button_and_a_pad_tap_reaches_its_action()
    {
        using var host = HeadlessHost.Start();
        Players.Init(DefaultActions.Desktop());
        host.Step();
        var canvas = Ui.Canvas();
        var b = Ui.Button(canvas.Node, "Zoom", 100, 100, 200, 60);
        int clicks = 0;
        b.Clicked += () => clicks++;
        host.Mouse(new Vector2(150, 120));
        // The pointer has to be polled over the button before the first tap; (150, 120) lies
        // inside the 200 by 60 area at (100, 100).
        host.Step();
        for (int i = 0; i < 3; i++)
        {
            host.TapMouse();
            host.Step(2);
        }
        Assert.Equal(3, clicks);

        host.Pad(0).Connect();
        host.Step();
        host.Pad(0).Tap(PadButton.South);
        host.Step();
        Assert.True(Players.Get(0)!.Down("Pass"));
        host.Step();
        Assert.False(Players.Get(0)!.Held("Pass"));
        Assert.True(Players.Get(0)!.Up("Pass"));
    }
}
