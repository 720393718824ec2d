/*
 * Plugs scripted pads into the headless host and checks which player a press reaches, how a seat
 * follows a pad that goes and comes back, and which pads rumble. The index in the array given to
 * SetSeating is the player number, and the value is that player's device. The game sees a press or
 * a plug only when the host steps, so the tests step before they assert.
 */
using Pelvane.Engine;
using Pelvane.Tests.Menus;

namespace Pelvane.Tests.Controls;

public class PadTests
{
    [Fact]
    public void Two_pads_with_one_name_are_two_players_and_the_side_selection_numbers_them()
    {
        using var rig = MenuRig.Start();
        var a = rig.Host.Pad(0).Connect("Gamepad Pro");
        var b = rig.Host.Pad(1).Connect("Gamepad Pro");
        rig.Host.Step(2);
        GameEngineInput.SetSeating(new[] { InputDevice.Pad0, InputDevice.Pad1 });
        rig.Host.Step();

        b.Press(PadButton.South);
        rig.Host.Step();
        Assert.False(GameEngineInput.Instance.GetButton("Pass", 0));
        Assert.True(GameEngineInput.Instance.GetButton("Pass", 1));
        // One pad is released and the other pressed before the same step, so both changes arrive
        // in one frame and must not mix.
        b.Release(PadButton.South);
        a.Press(PadButton.South);
        rig.Host.Step();
        Assert.True(GameEngineInput.Instance.GetButton("Pass", 0));
        Assert.False(GameEngineInput.Instance.GetButton("Pass", 1));
        a.Release(PadButton.South);

        GameEngineInput.SetSeating(null);
        rig.Manager.ShowMenu(rig.Parts.SelectSide, true, -1f);
        rig.WaitOpen(rig.Parts.SelectSide);
        var rows = rig.Parts.SelectSide.players!;
        // The first pad's row is index 2, so pad n is at row n + 1. The third pad is not plugged
        // in and shows its number without a name.
        Assert.Equal("PAD 1  Gamepad Pro", rows[2]!.labelName!.Text);
        Assert.Equal("PAD 2  Gamepad Pro", rows[3]!.labelName!.Text);
        Assert.Equal("PAD 3", rows[4]!.labelName!.Text);
    }

    [Fact]
    public void A_pad_pulled_out_and_plugged_back_gets_its_player_back_in_its_own_slot_or_another()
    {
        using var rig = MenuRig.Start();
        rig.Host.Pad(0).Connect("Alpha");
        var beta = rig.Host.Pad(1).Connect("Beta");
        rig.Host.Step(2);
        // Player 0 sits at the keyboard, so only player 1 depends on a pad.
        GameEngineInput.SetSeating(new[] { InputDevice.Keyboard, InputDevice.Pad1 });
        rig.Host.Step();
        var input = GameEngineInput.Instance;
        Assert.True(input.PlayerHasControllerAssigned(1));

        beta.Disconnect();
        rig.Host.Step(2);
        Assert.False(input.PlayerHasControllerAssigned(1));
        // Same slot and same name: the seat must work again without another SetSeating.
        beta.Connect("Beta");
        rig.Host.Step(2);
        beta.Press(PadButton.West);
        rig.Host.Step();
        Assert.True(input.GetButton("Shoot", 1));
        beta.Release(PadButton.West).Disconnect();
        rig.Host.Step(2);

        // back in another slot: the one it had is taken by then
        var other = rig.Host.Pad(2).Connect("Beta");
        rig.Host.Step(2);
        other.Press(PadButton.West);
        rig.Host.Step();
        Assert.True(input.GetButton("Shoot", 1));
        // The pad in slot 2 has the name of the lost one, and the seating itself is rewritten from
        // Pad1 to Pad2.
        Assert.Equal(InputDevice.Pad2, GameEngineInput.Seating![1]);
    }

    [Fact]
    public void The_big_moments_vibrate_the_seated_pads_unless_turned_off()
    {
        using var rig = MenuRig.Start();
        rig.Host.Pad(0).Connect("Alpha");
        rig.Host.Pad(1).Connect("Beta");
        rig.Host.Step(2);
        GameEngineInput.SetSeating(new[] { InputDevice.Keyboard, InputDevice.Pad1 });

        PadFeel.Dunk();
        // Pad 0 is connected but nobody is seated at it, so it gets no rumble from the dunk.
        Assert.False(PadRumble.Take(0, out _, out _, out _));
        Assert.True(PadRumble.Take(1, out float low, out float high, out float seconds));
        Assert.True(low > 0f && high > 0f && seconds > 0f);

        ControlSettings.Current.Vibration = false;
        PadFeel.FinalWhistle();
        PadFeel.Foul();
        // The dunk's rumble was taken above, so a true here would have to come from the whistle or
        // the foul.
        Assert.False(PadRumble.Take(1, out _, out _, out _));
    }
}
