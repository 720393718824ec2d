/*
 * Checks how up to four human joypads and the computer's share one Joypad object. A JoypadRig is
 * built with a number of humans and their teams, devices are set on its Host, and Host.Step lets
 * the joypads read them. Tests then read either rig.Pad(n), one joypad's own state, or rig.Joypad,
 * whose plain members follow currentJoypad. The last class measures what the update path
 * allocates.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Joypads;

public class PlayersTests
{
    /// <summary>
    /// Indexed by joypad: humans 0 and 2 play for Team1, human 1 for Team2 and human 3 has no team,
    /// so one array serves the rows that match a team and those that do not.
    /// </summary>
    private static readonly Game.Team[] Teams = { Game.Team.Team1, Game.Team.Team2, Game.Team.Team1, Game.Team.NotSet };

    [Theory]
    // the pad that holds Pass, the humans, the team asked for, expected
    [InlineData(2, 3, Game.Team.NotSet, true)]
    [InlineData(2, 3, Game.Team.Team1, true)]
    [InlineData(2, 3, Game.Team.Team2, false)]
    [InlineData(1, 3, Game.Team.Team2, true)]
    [InlineData(1, 3, Game.Team.Team1, false)]
    // a pad beyond the humans of the match does not count
    [InlineData(2, 2, Game.Team.NotSet, false)]
    // NotSet asks for any human, one without a team too
    [InlineData(3, 4, Game.Team.NotSet, true)]
    [InlineData(3, 4, Game.Team.Team1, false)]
    public void AnyJoypadAsksEveryHumanOfTheTeam(int slot, int humans, Game.Team team, bool expected)
    {
        using var rig = new JoypadRig(humans, Teams);
        rig.Host.Pad(slot).Connect().Press(PadButton.South);
        rig.Host.Step();
        var j = rig.Joypad;

        // currentJoypad is still 0 and the press sits on slot 1, 2 or 3, so the plain query finds
        // nothing.
        Assert.False(j.ButtonPush(1));
        Assert.Equal(expected, j.ButtonPush(1, true, team));
        // Button 0 asks for either button, so it must agree with button 1; button 2 was never
        // pressed.
        Assert.Equal(expected, j.ButtonPush(0, true, team));
        Assert.False(j.ButtonPush(2, true, team));
        j.currentJoypad = slot;
        // Without the flag the selected joypad alone is read. With two humans, slot 2 is nobody's
        // and stays unpushed although its pad holds the button.
        Assert.Equal(slot < humans, j.ButtonPush(1));
    }

    [Fact]
    public void TheComputersJoypadIsNoHumansButton()
    {
        using var rig = new JoypadRig(2, Teams);
        rig.Joypad.currentJoypad = Pelvane.Joypad.ComputerJoypad;
        // The write lands on the computer's joypad because currentJoypad selects it; the step ages
        // it from 1 to 2, which still reads as pushed.
        rig.Joypad.button1 = Pelvane.Joypad.PUSH_START;
        rig.Host.Step();
        Assert.True(rig.Joypad.ButtonPush(1));
        Assert.False(rig.Joypad.ButtonPush(1, true));
    }

    [Fact]
    public void ResetOnAllJoypadsClearsEveryHumanButNotTheComputer()
    {
        using var rig = new JoypadRig(2, Teams);
        rig.Host.Key(Key.LeftCtrl, true);
        rig.Host.Pad(1).Connect().Press(PadButton.West);
        rig.Host.Step();
        rig.Joypad.currentJoypad = Pelvane.Joypad.ComputerJoypad;
        rig.Joypad.button1 = 3;

        rig.Joypad.ButtonReset(0, true);
        Assert.Equal(0, rig.Pad(0).button1);
        Assert.Equal(0, rig.Pad(1).button2);
        // rig.Joypad still selects the computer, so this reads the joypad that the reset had to
        // pass over.
        Assert.Equal(3, rig.Joypad.button1);
    }

    [Fact]
    public void EachHumanReadsOnlyHisOwnDevices()
    {
        using var rig = new JoypadRig(3, Teams);
        rig.Host.Pad(0).Connect();
        rig.Host.Pad(2).Connect().Axis(PadAxis.LeftX, -0.7f);
        rig.Host.Key(Key.W, true);
        rig.Host.Key(Key.L, true);
        rig.Host.Key(Key.M, true);
        rig.Host.Step();

        // keyboard main keys to human 1, the second layout to human 2, pad 3 to human 3
        Assert.Equal(new Vector2(0f, 1f), rig.Pad(0).joy);
        Assert.Equal(new Vector2(1f, 0f), rig.Pad(1).joy);
        Assert.Equal(1, rig.Pad(1).button2);
        Assert.Equal(0, rig.Pad(0).button2);
        Assert.Equal(new Vector2(-0.7f, 0f), rig.Pad(2).joy);
        Assert.Equal(Vector2.Zero, rig.Pad(3).joy);
    }

    [Fact]
    public void WhileAMenuIsOpenJoypadZeroFreezesAndTheOthersGoOn()
    {
        using var rig = new JoypadRig(2, Teams, showControls: true);
        var j = rig.Joypad;
        rig.Host.Key(Key.LeftCtrl, true);
        rig.Host.Pad(1).Connect().Press(PadButton.South);
        rig.Host.Step(3);
        Assert.Equal(3, rig.Pad(0).button1);
        Assert.Equal(3, rig.Pad(1).button1);

        j.ignoreInput = true;
        rig.Host.Key(Key.LeftCtrl, false);
        rig.Host.Key(Key.D, true);
        rig.Host.Step(5);
        // The key release and D fall into the frozen time: joypad 0 keeps 3 and rest, while joypad
        // 1 ages to 3 + 5 = 8.
        Assert.Equal(3, rig.Pad(0).button1);
        Assert.Equal(Vector2.Zero, rig.Pad(0).joy);
        Assert.Equal(8, rig.Pad(1).button1);

        // the on-screen controls still follow the setting
        j.showControls = false;
        rig.Host.Step();
        Assert.False(j.joyBack!.ActiveSelf);
        j.showControls = true;
        rig.Host.Step();
        Assert.True(j.joyBack.ActiveSelf && j.button1go!.ActiveSelf && j.button2go!.ActiveSelf);

        j.ignoreInput = false;
        rig.Host.Step();
        // The key went up during the freeze, yet the release is not lost: the first live frame
        // takes the count from 3 to PUSH_END.
        Assert.Equal(Pelvane.Joypad.PUSH_END, rig.Pad(0).button1);
        Assert.Equal(new Vector2(1f, 0f), rig.Pad(0).joy);
    }
}

public class JoypadSteadyStateTests
{
    [Fact]
    public void UpdatingEveryJoypadAllocatesNothing()
    {
        using var rig = new JoypadRig(4, showControls: true);
        rig.Host.Pad(0).Connect().Axis(PadAxis.LeftX, 0.6f).Press(PadButton.South);
        rig.Host.Pad(3).Connect().Axis(PadAxis.LeftY, -1f);
        rig.Host.Key(Key.LeftAlt, true);
        rig.Host.Touch(1, rig.StickCentre + new System.Numerics.Vector2(30f, 0f));
        rig.Host.Touch(2, rig.ButtonCentre(2));
        rig.Host.Step(3);
        var j = rig.Joypad;
        // Called once before counting, so that anything allocated on first use stays out of the
        // measure.
        j.ButtonPush(0, true, Game.Team.Team2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // UpdateData is called directly and not through Host.Step, which keeps the host's own
            // work out of the count.
            foreach (var d in j.data) d.UpdateData();
            j.ButtonPush(0, true, Game.Team.Team2);
            j.ButtonPushEnd(0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
