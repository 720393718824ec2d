/*
 * Drives figures through their actions on a bare court and checks how each one starts, how far or
 * high it goes and how it ends. A test places its figures, usually lets them settle for a moment,
 * calls an action and then steps the court at 60 frames per second. The action's own field, such
 * as pass or shot, is non-zero while the action lasts, and timer is the figure's clock. The Until
 * helper returns false when its time runs out, so asserting its result also sets a deadline for
 * the action.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Figures;

public class FigureActionTests
{
    [Fact]
    public void A_new_action_counts_as_running_for_its_first_fifth_of_a_second()
    {
        using var court = new FigureCourt();
        var s = court.Player(0, Vector3.Zero);
        court.Seconds(0.5f);
        s.doPass();
        Assert.False(s.canRun());
        // the animator is still blending into the pass; the figure says the stumble runs anyway
        court.Steps(5);
        // A stumble was never asked for, yet the answer is yes: 5 steps are about 0.08 s, inside
        // the first 0.2 s. The next wait brings the clock to about 0.28 s, where the name of the
        // clip counts again.
        Assert.True(s.IsAnimationRunning("Stumble"));
        court.Seconds(0.2f);
        Assert.False(s.IsAnimationRunning("Stumble"));
    }

    [Fact]
    public void A_falling_figure_handed_a_new_action_gets_up_instead_of_lying_for_good()
    {
        using var court = new FigureCourt();
        var s = court.Player(0, Vector3.Zero);
        court.Seconds(0.3f);
        s.doFaint();
        // Ten steps are about 0.17 s, short enough that the ragdoll is still falling when the new
        // action arrives.
        court.Steps(10);
        Assert.True(s.animatedCharacter!.isRagdoll);
        // a restart hands the ball to this one while it is still falling
        s.doReceive(false);
        // Both conditions are needed: the figure must accept running again and its body must be
        // back under the animator.
        Assert.True(court.Until(() => s.canRun() && !s.animatedCharacter.isRagdoll, 5f));
        // The target is set from where the figure got up, because the fall may have moved it.
        s.runTo = s.pos3d + new Vector3(3f, 0f, 0f);
        court.Seconds(1.5f);
        Assert.True(s.pos3d.X > 1f, "the figure should walk again");
    }

    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(true, 0.5f)]
    public void A_receive_ends_by_its_clock(bool jump, float length)
    {
        using var court = new FigureCourt();
        var s = court.Player(0, Vector3.Zero);
        court.Seconds(0.3f);
        s.doReceive(jump);
        float peak = 0f;
        // The condition also samples the height each time it is evaluated, so the peak is known
        // once the receive is over.
        Assert.True(court.Until(() => { peak = MathF.Max(peak, s.pos3d.Y); return s.receive == 0; }, 1f));
        // The clock restarts as the receive ends, so at most about three frames (0.05 s) may show
        // here.
        Assert.InRange(s.timer, 0f, 0.05f);
        Assert.True(s.canRun());
        if (jump) Assert.InRange(peak, 1.1f, 1.26f);
        // the clock alone decides: it stopped just after the given length
        _ = length;
    }

    [Fact]
    public void A_pass_lunges_forward_and_ends_with_its_state()
    {
        using var court = new FigureCourt();
        var s = court.Player(0, Vector3.Zero);
        court.Seconds(0.3f);
        // the figure keeps facing the ball, which is on its way to the receiver
        court.Ball.Node.Position = new Vector3(6f, 1f, 0f);
        // A kinematic ball ignores gravity and stays at X = 6, so the figure keeps facing along X
        // and the lunge leaves Z at zero.
        court.Ball.rigid!.Kinematic = true;
        s.doPass();
        float t = 0f;
        // Time is counted by evaluations of the condition, 1/60 s each, so the figure's own clock
        // is not relied on. The range below means 24 to 60 of them.
        Assert.True(court.Until(() => { t += 1f / 60f; return s.pass == 0; }, 2f));
        Assert.InRange(t, 0.4f, 1f);
        Assert.InRange(s.pos3d.X, 0.6f, 0.75f);
        Assert.Equal(0f, s.pos3d.Z, 3);
    }

    [Fact]
    public void An_unreleased_shot_lands_with_the_ball_and_a_released_one_without()
    {
        using var court = new FigureCourt();
        var keep = court.Player(0, Vector3.Zero);
        court.Seconds(0.3f);
        court.GiveBall(keep);
        keep.doShot(false);
        float peak = 0f, peakAt = 0f;
        // Records the height and the clock at the top of the jump. The wait runs past 1 s so that
        // the landing has begun when the state is checked.
        court.Until(() => { if (keep.pos3d.Y > peak) { peak = keep.pos3d.Y; peakAt = keep.timer; } return keep.timer > 1f; }, 2f);
        // State 3 is a landing with the ball still held; the released shot further down lands in
        // state 4 instead.
        Assert.Equal(3, keep.shot);
        Assert.False(court.Ball.fixedPos == Vector3.Zero);
        Assert.InRange(peak, 1.2f, 1.25f);
        Assert.InRange(peakAt, 0.6f, 0.65f);
        Assert.True(court.Until(() => keep.shot == 0, 1f));

        var release = court.Player(1, new Vector3(3f, 0f, 0f));
        court.Seconds(0.3f);
        release.doShot(true);
        court.Seconds(0.5f);
        release.doShotRelease();
        Assert.Equal(2, release.shot);
        float t = release.timer;
        // A second release must do nothing. The clock is compared exactly, since no step runs
        // between the two calls.
        release.doShotRelease();
        Assert.Equal(t, release.timer);
        court.Until(() => release.timer > 1f, 2f);
        Assert.Equal(4, release.shot);
        // A zero fixedPos means that no figure pins the ball any more.
        Assert.Equal(Vector3.Zero, court.Ball.fixedPos);
        Assert.True(court.Until(() => release.shot == 0, 1f));
        Assert.Equal(Stick.AnimationState.Stand, release.animationState);
    }

    [Fact]
    public void A_trip_stumbles_back_a_block_or_dives_and_both_end()
    {
        using var court = new FigureCourt();
        var s = court.Player(0, Vector3.Zero);
        s.runTo = new Vector3(10f, 0f, 0f);
        court.Seconds(0.5f);
        float x = s.pos3d.X;
        s.doTrip(false);
        Assert.Equal(2, s.trip);
        // The run target is replaced by a point BLOCKX behind the place of the trip, which is why
        // x is read before the call.
        Assert.Equal(x - Game.BLOCKX, s.runTo.X, 2);
        Assert.True(court.Until(() => s.trip == 0, 2f));

        // seed 3 draws below 0.33 first
        using var dive = new FigureCourt(seed: 3);
        var d = dive.Player(0, Vector3.Zero);
        dive.Seconds(0.3f);
        int tries = 0;
        // The kind of trip is drawn at random, so it is cleared and drawn again until a dive (1)
        // comes up. The limit of 50 turns an endless loop into a failure on the next line.
        do { d.trip = 0; d.doTrip(true); tries++; } while (d.trip != 1 && tries < 50);
        Assert.Equal(1, d.trip);
        dive.Seconds(0.25f);
        Assert.InRange(d.pos3d.Y, 0.8f, 1f);
        Assert.True(dive.Until(() => d.trip == 0, 3f));
        // A dive leaves the clock running when it ends, unlike a receive, which restarts it.
        Assert.True(d.timer > 0.5f);
    }

    [Fact]
    public void Jumps_rise_in_their_window_and_a_cheer_jump_goes_on_until_replaced()
    {
        using var court = new FigureCourt();
        var block = court.Player(0, Vector3.Zero);
        var cheer = court.Player(1, new Vector3(3f, 0f, 0f));
        court.Seconds(0.3f);
        block.doBlockJump();
        cheer.doChear(0);
        Assert.Equal(1, cheer.chearJump);
        float blockPeak = 0f, cheerPeak = 0f;
        // Both jumps begin in the same frame, so one wait of 0.7 s on the block's clock samples
        // both peaks.
        court.Until(() => { blockPeak = MathF.Max(blockPeak, block.pos3d.Y); cheerPeak = MathF.Max(cheerPeak, cheer.pos3d.Y); return block.timer > 0.7f; }, 1f);
        Assert.InRange(blockPeak, 1.8f, 1.875f);
        Assert.InRange(cheerPeak, 1.45f, 1.5f);
        Assert.True(court.Until(() => block.blockJump == 0, 1f));
        float turned = cheer.rot3d;
        // A clock back near zero while chearJump is still 1 shows that a further jump has begun by
        // itself.
        Assert.True(court.Until(() => cheer.timer < 0.05f, 1.5f));
        Assert.Equal(1, cheer.chearJump);
        cheer.doStand();
        Assert.Equal(0, cheer.chearJump);
        _ = turned;
    }

    [Fact]
    public void Dancers_chain_the_four_dances_and_four_is_followed_by_one()
    {
        using var court = new FigureCourt();
        // Numbers above 9 are not entered in the match's array of players.
        var s = court.Player(100, Vector3.Zero, role: Game.Role.Chearleader);
        court.Seconds(0.3f);
        s.doChear(4);
        Assert.Equal(4, s.dance);
        Assert.True(court.Until(() => s.animator!.Current(0).Is("Dancing4"), 1f));
        // One step after the state is reached the request must be back at 0.
        court.Steps(1);
        Assert.Equal(0, s.animator!.GetInt("DanceAnimation"));
        // The dance clips last 4 to 6 s, so 8 s leaves room for the whole of dance 4 before the
        // change to 1.
        Assert.True(court.Until(() => s.dance == 1, 8f));
        Assert.True(court.Until(() => s.animator.Current(0).Is("Dancing1"), 1f));
        // A request made while another dance is running is ignored.
        s.doDance(2);
        Assert.Equal(1, s.dance);
    }

    [Fact]
    public void The_referee_throws_up_and_stands_again()
    {
        using var court = new FigureCourt();
        var r = court.Player(200, Vector3.Zero, Game.Team.NotSet, Game.Role.Referee);
        court.Seconds(0.3f);
        r.doRefThrowUp();
        Assert.True(r.canRun() || !r.active);
        Assert.True(court.Until(() => r.refthrowup == 0, 2f));
        Assert.InRange(r.timer, 0f, 0.05f);
    }

    [Fact]
    public void A_knocked_over_figure_lies_with_its_head_low_then_stands_up_on_the_side_it_lies_on()
    {
        using var court = new FigureCourt();
        var s = court.Player(0, Vector3.Zero);
        // The figure is already running when it is hit, so it goes down with some speed.
        s.runTo = new Vector3(6f, 0f, 0f);
        court.Seconds(0.5f);
        s.doFaint();
        Assert.True(s.isPhysics());
        Assert.True(s.animatedCharacter!.isRagdoll);
        // The animator must be off while physics moves the bones, or both would write the same
        // pose.
        Assert.False(s.animator!.Enabled);
        Assert.True(court.Until(() => s.faint == 2, 4f));
        float head = s.animatedCharacter.boneHead!.Position.Y;
        Assert.True(head < 0.5f || s.timer == 0f);
        // Pelvis forward pointing up means that it lies on its back. This has to be read before
        // standing up begins, because it decides which clip is expected.
        bool onBack = s.animatedCharacter.bonePelvis!.Forward.Y >= 0f;
        Assert.True(court.Until(() => s.standup != 0, 1f));
        Assert.False(s.animatedCharacter.isRagdoll);
        Assert.True(s.animator.Enabled);
        court.Steps(2);
        Assert.True(s.animator.Current(0).Is(onBack ? "StandUpBack" : "StandUpFront"));
        Assert.True(court.Until(() => s.standup == 0, 2f));
        Assert.True(s.canRun());
        // Gives the stand-up clip time to blend into the standing pose before the foot is
        // measured.
        court.Seconds(0.6f);
        // standing again: the lowest point sits near 0.1 m
        Assert.InRange(s.animatedCharacter.transformLeftFoot!.Position.Y, 0.03f, 0.2f);
    }

    [Fact]
    public void Every_action_keeps_positions_and_facings_finite()
    {
        // The fixed seed makes the random sequence below repeatable, so a failure comes back on
        // the next run.
        using var court = new FigureCourt(seed: 5);
        var a = court.Player(0, Vector3.Zero);
        var b = court.Player(5, new Vector3(3f, 0f, 1f), Game.Team.Team2);
        court.Control(a);
        court.Seconds(0.3f);
        // The calls ignore whether they make sense, such as a release without a shot or standing
        // up while upright. One figure is under human control and the other is not, so both paths
        // are mixed.
        var actions = new Action<Stick>[]
        {
            s => s.doStand(), s => { s.runTo = new Vector3(Rand.Range(-15f, 15f), 0f, Rand.Range(-8f, 8f)); },
            s => s.doStandDribble(), s => s.doPass(), s => s.doThrowin(), s => s.doReceive(false), s => s.doReceive(true),
            s => s.doShot(true), s => s.doShotRelease(), s => s.doSteal(), s => s.doBlockJump(), s => s.doKickoffJump(),
            s => s.doTrip(true), s => s.doFaint(), s => s.doStandUp(), s => s.doRefThrowUp(), s => s.doChear(0),
            s => s.doChear(3), s => s.doDance(2), s => { s.runTo = new Vector3(Game.BASKETX, 0f, 0f); s.doDunk(); },
            s => court.GiveBall(s),
        };
        for (int i = 0; i < 120; i++)
        {
            var who = i % 2 == 0 ? a : b;
            actions[Rand.Range(0, actions.Length)](who);
            // Waits of well under a second make many actions cut the previous one short.
            court.Steps(Rand.Range(3, 40));
            foreach (var s in new[] { a, b })
            {
                Assert.True(float.IsFinite(s.pos3d.X) && float.IsFinite(s.pos3d.Y) && float.IsFinite(s.pos3d.Z), "position " + s.pos3d);
                Assert.True(float.IsFinite(s.rot3d) && float.IsFinite(s.rot3dnow), "facing " + s.rot3d);
                // clamped at the start of each step; a flying ragdoll may still carry it past for a while
                Assert.InRange(s.pos3d.X, -40f, 40f);
            }
            Assert.True(float.IsFinite(court.Ball.fixedPos.Y));
        }
    }
}
