/*
 * Puts figures and ball into chosen spots on a running match and checks what the computer decides.
 * Most tests take a court from Live, move figures with Place, hand over the ball with GiveBall and
 * then step frame by frame at 60 frames a second; the jump ball test plays a whole opening through
 * AIMatch instead. Figures 0 to 4 are one team and 5 to 9 the other, and figures not needed are
 * parked along a sideline.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Tests.Match;

namespace Pelvane.Tests.AI;

/// <summary>The computer's rules in small set pieces on a live court.</summary>
public class ComputerRulesTests
{
    /// <summary>
    /// Leaves no figure to a human: no players, no team for the first one, and -1 in all four
    /// hasCtrl slots. The final step lets the match run one frame with these settings before a test
    /// arranges its scene.
    /// </summary>
    private static MatchHost Live(int level = 2)
    {
        var m = MatchHost.Start(pp => pp.players = 0);
        m.Game.figuresPlay = true;
        m.Game.pp!.level = level;
        m.Game.easyShown = 1; // the easy level's hint would pause the court
        m.Game.pp.playersTeam[0] = Game.Team.NotSet;
        for (int i = 0; i < 4; i++) m.Game.hasCtrl[i] = -1;
        m.Host.Step(1);
        return m;
    }

    private static void Place(Game g, int who, float x, float z)
    {
        var s = g.stick[who];
        // The run target is set along with the position; otherwise the figure would set off
        // towards its old target in the next frame.
        s.pos3d = s.runTo = new Vector3(x, 0f, z);
        s.doStand();
    }

    /// <summary>
    /// The figure must be placed first, because the ball is put at its current position before the
    /// catch.
    /// </summary>
    private static void GiveBall(MatchHost m, int who)
    {
        var g = m.Game;
        var s = g.stick[who];
        m.Ball.reset(s.pos3d.X, 1f, s.pos3d.Z);
        g.catchBall(who);
        g.lastTouch = who;
    }

    /// <summary>
    /// Figure 3 is held 0.2 from the ball each frame while figure 8 stands still with it, so
    /// contact is never broken and only the level's timing decides. The loop allows 120 frames,
    /// which is 2 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(3, 0.4f)]
    public void A_defender_in_close_contact_steals_after_the_levels_contact_time(int level, float contact)
    {
        using var m = Live(level);
        var g = m.Game;
        Assert.Equal(contact, Game.StealContact[level]);
        for (int i = 0; i < 10; i++) Place(g, i, -12f + i * 0.5f, 6.5f);
        foreach (int k in new[] { 5, 6, 7, 9 }) g.stick[k].active = false;
        Place(g, 8, 0f, 0f);
        GiveBall(m, 8);
        g.stick[8].dontMove = true;
        int stolenAt = -1;
        for (int f = 0; f < 120 && stolenAt < 0; f++)
        {
            var bp = m.Ball.Node.Position;
            // the defender is kept on the ball
            g.stick[3].pos3d = g.stick[3].runTo = new Vector3(bp.X + 0.2f, 0f, bp.Z);
            m.Host.Step(1);
            if (g.stat_steal[1] > 0) stolenAt = f;
        }
        Assert.True(stolenAt > 0, "no steal");
        // the contact clock starts once the defender is placed; the steal waits for the next re-targeting
        Assert.InRange(stolenAt / 60f, contact - 0.05f, contact + Game.DefenderInterval[level] + 0.1f);
    }

    [Fact]
    public void A_dribbler_right_of_centre_tries_the_lower_diagonal_first()
    {
        using var m = Live();
        var g = m.Game;
        for (int i = 0; i < 10; i++) Place(g, i, -12f + i * 0.3f, -6.5f);
        Place(g, 3, 0f, 2f);
        // the straight line is closed, both diagonals open
        Place(g, 8, 1.6f, 2f);
        GiveBall(m, 3);
        g.evalRun = 0f;
        g.timeBall = 0f;
        m.Host.Step(1);
        // Place left the target at z 2, so a smaller z can only be a target chosen since then.
        var to = g.stick[3].runTo;
        Assert.True(to.Z < 2f, $"went to z {to.Z}");
    }

    /// <summary>
    /// The taker is whichever figure prepareThrowin gave the ball, so the others are moved only
    /// after that call. They stand about 25 away along x, and the throw must still go to one of
    /// them.
    /// </summary>
    [Fact]
    public void A_computer_throw_in_finds_a_receiver_however_far_away()
    {
        using var m = Live();
        var g = m.Game;
        g.outPos = new Vector3(-13f, 0f, 7.5f);
        g.out_ = (int)Game.Out.Throwin1;
        g.prepareThrowin();
        int taker = g.hasBall;
        Assert.True(taker >= 0 && taker < 5);
        // every team-mate far beyond the first pick's reach
        for (int i = 0; i < 5; i++) if (i != taker) Place(g, i, 12f, -7f + i);
        // Either value ends the wait, as the throw-in may already have been reset to 0 when it is
        // checked.
        Assert.True(m.Host.RunUntil(() => g.throwin == (int)Game.Out.ThrowinDone || g.throwin == 0, 900));
        Assert.InRange(g.throwinPassTo, 0, 4);
        Assert.NotEqual(taker, g.throwinPassTo);
        Assert.Equal(g.throwinPassTo, g.getBall);
    }

    /// <summary>
    /// The waits follow the order of play: intro over, toss tapped, tap caught. The receiver is
    /// read between the last two, while the ball is still on its way. Figures 0 and 1 or 5 and 6
    /// are accepted, as either team may win the jump, and the tap counts as one pass.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_jump_ball_goes_up_and_is_tapped_to_a_defender_of_the_jumper_team(int seed)
    {
        Game.selectedGameModeDefinitionWasNull = false;
        using var m = AIMatch.Start(seed, prepare: pp => pp.demo = true);
        var g = m.Game;
        Assert.True(m.Host.RunUntil(() => g.intro == 0 && g.start != 0, 3000));
        Assert.True(m.Host.RunUntil(() => g.kickoff == 0, 600), "the toss was never tapped");
        Assert.Contains(g.getBall, new[] { 0, 1, 5, 6 });
        Assert.Equal(1, g.stat_passes[1] + g.stat_passes[2]);
        Assert.True(m.Host.RunUntil(() => g.hasBall >= 0, 300), "nobody caught the tap");
    }

    /// <summary>
    /// Two team-mates stand on either side of a loose ball at x 11. If one jumps at frame 12, the
    /// other may not jump before frame 32, since 20 frames are 0.333 s; both in one frame gives a
    /// difference of 0 and fails.
    /// </summary>
    [Fact]
    public void Under_a_falling_rebound_one_figure_per_team_jumps_and_its_team_mates_wait()
    {
        using var m = Live();
        var g = m.Game;
        for (int i = 0; i < 10; i++) Place(g, i, -12f + i * 0.5f, 6.5f);
        Place(g, 0, 10.8f, 0.3f);
        Place(g, 1, 10.9f, -0.3f);
        m.Ball.reset(11f, 3.4f, 0f);
        m.Ball.setAcceleration(0f, 3f, 0f);
        m.Ball.hitRing = true;
        // Nobody holds the ball or is due to get it, and the last holder is from the other team.
        g.hasBall = g.getBall = -1;
        g.hadBall = 7;
        int first = -1, firstFrame = -1, second = -1;
        for (int f = 0; f < 60; f++)
        {
            m.Host.Step(1);
            // Set again after each step so that the ball still counts as a rebound in the next
            // one.
            m.Ball.hitRing = true;
            for (int i = 0; i < 2; i++)
                if (g.stick[i].blockJump != 0)
                {
                    if (first < 0) { first = i; firstFrame = f; }
                    else if (i != first && second < 0) second = f;
                }
            // Once the ball is caught the rebound is over, and later jumps would say nothing about
            // the rule.
            if (g.hasBall != -1) break;
        }
        Assert.True(first >= 0, "nobody jumped");
        Assert.True(second < 0 || second - firstFrame >= 20, "a team-mate jumped within 0.333 s");
    }
}
