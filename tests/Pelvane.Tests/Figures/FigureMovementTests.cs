/*
 * Steps figures on a test court and checks how they move, turn, animate and show their markers.
 * Each test places a figure with FigureCourt, sets its wishes directly (runTo, rot3d, the gait
 * flags), advances the game by Steps or Seconds, and then reads the outcome from the figure.
 * Wishes and results are separate fields, and nothing catches up until the court is stepped.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Figures;

public class FigureMovementTests
{
    [Fact]
    public void A_figure_near_its_target_stands_and_one_that_would_overshoot_lands_on_it()
    {
        using var court = new FigureCourt();
        var near = court.Player(0, new Vector3(0f, 0f, 0f));
        // 0.07 falls inside the stop distance and the 0.09 used below falls outside it, so
        // together they bracket that threshold.
        near.runTo = new Vector3(0.07f, 0f, 0f);
        court.Seconds(1f);
        Assert.Equal(0f, near.pos3d.X);
        Assert.Equal(0, near.run);

        // at full speed, 0.09 m left is more than the stop distance and less than one step
        var far = court.Player(1, new Vector3(0f, 0f, 3f));
        far.curSpeed = 0.1f;
        far.runTo = new Vector3(0.09f, 0f, 3f);
        court.Steps(1);
        // Compared without a tolerance: a full step of 0.1 would end at 0.1, so the figure must be
        // placed on the target itself. Only the following step finds no distance left and drops
        // the speed to 0.
        Assert.Equal(0.09f, far.pos3d.X);
        Assert.Equal(3f, far.pos3d.Z);
        court.Steps(1);
        Assert.Equal(0f, far.curSpeed);
    }

    /// <summary>
    /// dontRun alone gives a walk, but with dontWalk set as well the figure runs, so dontWalk wins.
    /// The factor k times the figure's own speed is the top speed of the gait.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.1f, "Run")]
    [InlineData(true, false, 0.07f, "Walk")]
    [InlineData(true, true, 0.1f, "Run")]
    public void The_movement_flags_choose_the_gait_and_its_speed(bool dontRun, bool dontWalk, float k, string state)
    {
        using var court = new FigureCourt();
        var s = court.Player(0, Vector3.Zero);
        s.dontRun = dontRun;
        s.dontWalk = dontWalk;
        s.runTo = new Vector3(12f, 0f, 0f);
        court.Seconds(0.8f);
        Assert.Equal(k * s.speed, s.curSpeed, 3);
        Assert.Equal(1, s.run);
        Assert.True(s.canRun());
        // The animator may still be blending into the gait, in which case the state is found as
        // the next one and not yet as the current one.
        Assert.True(s.animator!.Current(0).Is(state) || s.animator.Next(0).Is(state));
    }

    [Fact]
    public void A_lost_gait_trigger_is_sent_again()
    {
        using var court = new FigureCourt();
        var s = court.Player(0, Vector3.Zero);
        s.runTo = new Vector3(10f, 0f, 0f);
        court.Seconds(0.5f);
        Assert.True(s.animator!.Current(0).Is("Run"));
        // something else plays a stance without telling the figure
        s.animator.Play("Stand");
        court.Seconds(0.4f);
        Assert.Equal(Stick.AnimationState.Run, s.animationState);
        Assert.True(s.animator.Current(0).Is("Run"));
    }

    [Fact]
    public void Court_limits_hold_x_always_and_z_only_while_the_match_runs()
    {
        using var court = new FigureCourt();
        var s = court.Player(0, new Vector3(25f, 0f, 14f));
        court.Game.start = 0;
        court.Steps(1);
        Assert.Equal(Game.MAXX, s.pos3d.X);
        Assert.Equal(14f, s.pos3d.Z);
        court.Game.start = 1;
        court.Steps(1);
        Assert.Equal(Game.MAXZ, s.pos3d.Z);
        // The target is limited along with the position; otherwise the figure would keep running
        // against the edge.
        Assert.Equal(Game.MAXX, s.runTo.X);
    }

    /// <summary>
    /// A facing of r degrees points along (cos r, -sin r) in x and z. So 0 looks towards +X from
    /// the left end, 180 towards -X from the right end, 90 towards -Z from z = 8, and -90 towards
    /// +Z from z = -8.
    /// </summary>
    [Theory]
    [InlineData(-14.5f, 0f, 0f)]
    [InlineData(14.5f, 2f, 180f)]
    [InlineData(3f, 8f, 90f)]
    [InlineData(3f, -8f, -90f)]
    public void A_throw_in_taker_faces_into_the_court(float x, float z, float expected)
    {
        using var court = new FigureCourt();
        var s = court.Player(0, new Vector3(x, 0f, z));
        court.Game.start = 0;
        court.GiveBall(s);
        court.Game.throwin = (int)21;
        court.Steps(2);
        Assert.Equal(expected, s.rot3d);
    }

    [Fact]
    public void A_figure_turns_towards_its_wanted_facing_by_its_turning_speed()
    {
        using var court = new FigureCourt();
        var s = court.Player(0, Vector3.Zero);
        // Holds the wanted facing at the value set here, so that only rot3dnow changes during the
        // steps.
        s.rotationFixed = true;
        s.rot3d = 330f;
        s.rot3dnow = 0f;
        court.Steps(1);
        // the short way round: 0 is taken as 360, then ten degrees per step (a standing figure's speed)
        Assert.Equal(350f, s.rot3dnow, 3);
        // The steps give 340, 330 and 330 again: the last one has nothing left to turn and must
        // not overshoot.
        court.Steps(3);
        Assert.Equal(330f, s.rot3dnow, 3);
        var fwd = Vector3.Transform(Vector3.UnitZ, s.animatedCharacter!.Node.Rotation);
        Assert.Equal(MathF.Cos(330f * Mathx.Deg2Rad), fwd.X, 3);
        Assert.Equal(-MathF.Sin(330f * Mathx.Deg2Rad), fwd.Z, 3);
    }

    [Fact]
    public void Markers_show_the_team_colour_for_a_single_human_and_grey_for_white_kits()
    {
        using var court = new FigureCourt();
        var s = court.Player(3, Vector3.Zero);
        court.Control(s);
        court.Steps(2);
        Assert.True(s.control!.ActiveSelf);
        Assert.True(s.arrow!.ActiveSelf);
        Assert.Equal(s.teamColor with { A = 0.4f }, s.spriteRendererControl!.Color);
        var other = court.Player(4, new Vector3(2f, 0f, 0f));
        court.Steps(2);
        Assert.False(other.control!.ActiveSelf);

        var pp = PlayerProfile.Instance;
        pp.selectedTeam1!.colShirt1_ = Color.White;
        // The team colour is worked out when the role is set, so the changed shirt shows up only
        // after this call.
        s.SetRole(Game.Role.Mid);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), s.teamColor);
    }
}
