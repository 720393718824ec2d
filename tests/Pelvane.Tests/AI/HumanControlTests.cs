/*
 * Drives a live match through simulated key presses and checks what the figure under joypad 0 does
 * with them: shooting, switching figures and stealing. Tests start with Live, set up a scene with
 * Place and GiveBall, then press keys, step frames and read the game state. Order matters:
 * GiveBall drops the ball at the figure's present position, so that figure must be placed first,
 * and a key takes effect only in the frames stepped after it. Figures 0 to 4 are the human's team,
 * 5 to 9 the opponents.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Tests.Match;

namespace Pelvane.Tests.AI;

/// <summary>A human on joypad 0 plays through the keyboard, the way a player presses.</summary>
public class HumanControlTests
{
    private static MatchHost Live()
    {
        var m = MatchHost.Start();
        m.Game.figuresPlay = true;
        m.Host.Step(2);
        return m;
    }

    private static void Place(Game g, int who, float x, float z)
    {
        var s = g.stick[who];
        // Position and target are set together; with the old target left in place the figure would
        // run off towards it.
        s.pos3d = s.runTo = new Vector3(x, 0f, z);
        s.doStand();
    }

    /// <summary>Opponents wait beside the court.</summary>
    private static void BenchTeam2(Game g)
    {
        for (int i = 5; i < 10; i++) g.stick[i].active = false;
    }

    private static void GiveBall(MatchHost m, int who)
    {
        var g = m.Game;
        var s = g.stick[who];
        // The ball is moved to the figure before the catch, so it does not start from wherever it
        // lay.
        m.Ball.reset(s.pos3d.X, 1f, s.pos3d.Z);
        g.catchBall(who);
        g.lastTouch = who;
        m.Host.Step(1);
    }

    private static void Hold(MatchHost m, Key key, int frames)
    {
        m.Host.Key(key, true);
        m.Host.Step(frames);
        m.Host.Key(key, false);
        // the match reads the release on the frame after the device reports it
        m.Host.Step(2);
    }

    [Fact]
    public void The_human_runs_to_the_basket_and_scores_with_a_timed_release()
    {
        using var m = Live();
        var g = m.Game;
        BenchTeam2(g);
        int me = g.hasCtrl[0];
        Assert.Equal(3, me);
        Place(g, me, 2f, 0f);
        GiveBall(m, me);
        Assert.Equal(me, g.hasBall);

        m.Host.Key(Key.D, true);
        // The limit of 300 frames is five seconds at 60 frames a second; reaching it fails the
        // test with the message.
        Assert.True(m.Host.RunUntil(() => g.stick[me].pos3d.X > 7f, 300), "the figure did not run towards the basket");
        m.Host.Key(Key.D, false);
        m.Host.Step(20);
        Assert.Equal(me, g.hasBall);
        float d = g.distToBasket(me);
        // Farther out than a dunk and nearer than a three-pointer, so the basket below must be
        // worth 2 points.
        Assert.InRange(d, Game.DISTDUNK, Game.DIST3POINTER);

        // hold the shot button through the jump and let go at the top
        m.Host.Key(Key.LeftAlt, true);
        m.Host.Step(2);
        var st = g.stick[me];
        Assert.True(st.shot >= 1, $"no shot started: has {g.hasBall} ctrl {g.hasCtrl[0]} canRun {st.canRun()} pass {st.pass} recv {st.receive} dunk {st.dunk} trip {st.trip} steal {st.steal} b2 {g.joypad!.data[0].button2} x {st.pos3d.X}");
        float prev = 0f;
        // The condition keeps state: it compares the ball's height with that of the previous call,
        // so the top is noticed one frame after it, when the ball first sinks. The timer check
        // keeps earlier dips from counting.
        Assert.True(m.Host.RunUntil(() =>
        {
            float y = m.Ball.Node.Position.Y;
            bool top = g.stick[me].timer > 0.3f && y < prev;
            prev = y;
            return top;
        }, 90), "the jump never topped out");
        // Read before the key goes up, because the ball leaves the hand during the next steps.
        float releasedAt = m.Ball.Node.Position.Y;
        m.Host.Key(Key.LeftAlt, false);
        m.Host.Step(3);
        Assert.Equal(-1, g.hasBall);
        Assert.Equal(1, g.stat_shots[1]);
        Assert.InRange(releasedAt, Game.BALLBESTSHOT_Y - 0.3f, Game.BALLBESTSHOT_Y + 0.3f);
        Assert.True(m.Host.RunUntil(() => g.goal != 0, 150), "the shot did not go in");
        Assert.Equal(2, g.stat_score[1]);
    }

    [Fact]
    public void Alt_taken_by_the_window_for_full_screen_throws_nothing()
    {
        using var m = Live();
        var g = m.Game;
        BenchTeam2(g);
        int me = g.hasCtrl[0];
        Place(g, me, 6f, 0f);
        GiveBall(m, me);
        m.Host.Key(Key.LeftAlt, true);
        m.Host.Step(3);
        // Enter joins the held Alt: the window goes full screen and takes both keys
        m.Host.Key(Key.Enter, true);
        m.Host.WindowTakes(Key.LeftAlt, Key.Enter);
        m.Host.Step(2);
        m.Host.Key(Key.LeftAlt, false);
        m.Host.Key(Key.Enter, false);
        // Leaves 90 frames for a wrongly started shot to show up in the statistics.
        m.Host.Step(90);
        Assert.Equal(0, g.stat_shots[1]);
        Assert.Equal(me, g.hasBall);
        // A key taken by the window must neither stay held nor report a release, as a release is
        // what throws the ball.
        Assert.False(Keys.Held(Key.Enter) || Keys.Up(Key.LeftAlt));

        // the keys work again once let go
        m.Host.Key(Key.LeftAlt, true);
        m.Host.Step(20);
        m.Host.Key(Key.LeftAlt, false);
        m.Host.Step(5);
        Assert.Equal(1, g.stat_shots[1]);
    }

    /// <summary>
    /// At 60 frames a second the presses last about 0.02, 0.2 and 0.6 seconds; just the middle one
    /// counts as a tap, so there is a lower bound as well as an upper one.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(12, true)]
    [InlineData(36, false)]
    public void Only_a_tap_of_pass_without_the_ball_switches_to_the_figure_nearest_the_ball(int frames, bool switches)
    {
        using var m = Live();
        var g = m.Game;
        Assert.Equal(3, g.hasCtrl[0]);
        Place(g, 3, -6f, 0f);
        Place(g, 0, 4f, -1f);
        Place(g, 1, -10f, 4f);
        Place(g, 2, -10f, -4f);
        Place(g, 4, 9f, 5f);
        for (int i = 5; i < 10; i++) Place(g, i, 12f, -6f + i);
        // Overrides the place the loop just gave figure 9, putting the holder near figure 0 and
        // about 10 units from figure 3, which has control.
        Place(g, 9, 4.5f, -0.5f);
        GiveBall(m, 9);
        g.stick[9].dontMove = true;
        // the nearest team-mate waits out of the holder's reach, so no steal of its own takes the ball
        Place(g, 0, 3f, -1.5f);
        g.stick[0].dontMove = true;
        Hold(m, Key.LeftCtrl, frames);
        // The holder must be unchanged, or a switch of control could not be put down to the key.
        Assert.Equal(9, g.hasBall);
        Assert.Equal(switches ? 0 : 3, g.hasCtrl[0]);
    }

    /// <summary>Both teams apart, player 8 of team 2 with the ball at centre court; returns him and our human's figure.</summary>
    private static Stick FaceTheHolder(MatchHost m, out int me)
    {
        var g = m.Game;
        // The rows stand at z 6 and z -6, which leaves centre court empty for the holder and the
        // human's figure.
        for (int i = 0; i < 5; i++) Place(g, i, -10f + i, 6f);
        for (int i = 5; i < 10; i++) Place(g, i, 10f - i * 0.5f, -6f);
        me = g.hasCtrl[0];
        Place(g, 8, 0f, 0f);
        GiveBall(m, 8);
        return g.stick[8];
    }

    [Fact]
    public void Holding_shoot_beside_the_holder_steals_the_ball()
    {
        using var m = Live();
        var g = m.Game;
        var holder = FaceTheHolder(m, out int me);
        // stand where the dribbled ball is
        var bp = m.Ball.Node.Position;
        // The ball's position is read after GiveBall has stepped a frame, so the figure stands at
        // the dribbled ball and not at the holder's feet.
        Place(g, me, bp.X + 0.2f, bp.Z);
        m.Host.Step(1);
        Assert.Equal(me, g.ActiveDefender());
        // Closeness alone has stolen nothing so far, so the steal counted below comes from the
        // button.
        Assert.Equal(0, g.stat_steal[1]);

        m.Host.Key(Key.LeftAlt, true);
        m.Host.Step(3);
        m.Host.Key(Key.LeftAlt, false);
        Assert.Equal(1, g.stat_steal[1]);
        Assert.Equal(-1, g.hasBall);
        Assert.NotEqual(0, holder.trip);
    }

    [Fact]
    public void A_human_defender_in_close_contact_never_steals_without_the_button()
    {
        using var m = Live();
        var g = m.Game;
        var holder = FaceTheHolder(m, out int me);
        holder.dontMove = true;
        // nobody to pass to: the holder keeps the ball
        foreach (int k in new[] { 5, 6, 7, 9 }) g.stick[k].active = false;
        for (int f = 0; f < 120; f++)
        {
            var bp = m.Ball.Node.Position;
            // Pinned to the moving ball again before each step, so contact is not lost as it
            // bounces.
            g.stick[me].pos3d = g.stick[me].runTo = new Vector3(bp.X + 0.2f, 0f, bp.Z);
            m.Host.Step(1);
        }
        // Proves that the contact lasted past the threshold; without this, zero steals could just
        // mean the defender was too far away.
        Assert.True(g.stick[me].interceptCnt > Game.StealContact[2], $"def {g.ActiveDefender()} me {me} cnt {g.stick[me].interceptCnt} d {g.distToBall(me)} has {g.hasBall} canRun {g.stick[me].canRun()}");
        Assert.Equal(0, g.stat_steal[1]);
        Assert.Equal(8, g.hasBall);
    }
}
