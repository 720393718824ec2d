/*
 * Drives the scoring, out-of-bounds, shot clock, passing, stealing and possession rules of Game
 * one call at a time. Live gives a running match without a holder, Put places the ball, and the
 * test then calls a rule such as checkBall, DoShotPass or Intercept and compares the resulting
 * fields. checkBall is the centre of it: from the ball's position and flags it decides on baskets,
 * ring touches, balls out and an expired shot clock. Statistics are indexed by team number, 1 or
 * 2.
 */
using System.Numerics;
using Pelvane.Tests.Match;

namespace Pelvane.Tests.Rules;

public class ScoringTests
{
    // Live play with the frame step held back, so each test drives the rules itself.
    private static MatchHost Live()
    {
        var m = MatchHost.Start();
        var g = m.Game;
        g.intro = 1;
        g.start = 1;
        g.kickoff = g.throwin = g.freethrow = g.out_ = g.goal = g.foul = g.end = 0;
        g.time = 100f;
        // A full shot clock keeps checkBall from handing the ball over in tests about something
        // else.
        g.timeShot = 24f;
        g.hasBall = g.hadBall = g.getBall = g.lastTouch = -1;
        for (int i = 0; i < g.hasCtrl.Length; i++) g.hasCtrl[i] = -1;
        return m;
    }

    /// <summary>
    /// The &amp;&amp; chain lowers nth only for figures of the wanted team, so nth 0 is the first
    /// of them and nth 1 the second.
    /// </summary>
    private static int Of(Game g, Game.Team t, int nth = 0)
    {
        for (int i = 0; i < g.sticks; i++)
            if (g.stick[i] != null && g.stick[i].team == t && nth-- == 0) return i;
        throw new InvalidOperationException("no figure");
    }

    /// <summary>
    /// The default flight time of 1 is past the short span after a release in which a ball over the
    /// line is not yet called out; a test of that span passes 0.1.
    /// </summary>
    private static void Put(MatchHost m, float x, float y, float z, float flyTime = 1f)
    {
        m.Ball.reset(x, y, z);
        m.Ball.flyTime = flyTime;
    }

    /// <summary>
    /// The limit itself counts as three: 6.15 gives 3 points and 6.149 gives 2.
    /// </summary>
    [Theory]
    [InlineData(6.15f, 3)]
    [InlineData(6.149f, 2)]
    [InlineData(9f, 3)]
    [InlineData(0.5f, 2)]
    public void The_three_point_line_belongs_to_the_three_pointer(float d, int points) =>
        Assert.Equal(points, Game.shotValue(d));

    /// <summary>
    /// The miss starts from the height error. Trailing by 3 takes off 0.1, so 0.5 becomes 0.4,
    /// while trailing by 2 or leading changes nothing. A shot 1.55555 beyond the line adds 0.2. The
    /// result stays between 0 and 1: an error of 3 gives 1, and 0.05 with a deficit of 5 gives 0.
    /// </summary>
    [Theory]
    // shooter's team, trailing by, distance, height error, miss
    [InlineData(Game.Team.Team2, 3, 4f, 0.5f, 0.4f)]
    [InlineData(Game.Team.Team2, 2, 4f, 0.5f, 0.5f)]
    [InlineData(Game.Team.Team2, 0, 6.15f + 1.55555f, 0f, 0.2f)]
    [InlineData(Game.Team.Team2, 0, 4f, 3f, 1f)]
    [InlineData(Game.Team.Team2, 5, 4f, 0.05f, 0f)]
    [InlineData(Game.Team.Team1, 3, 4f, 0.5f, 0.4f)]
    [InlineData(Game.Team.Team1, 2, 4f, 0.5f, 0.5f)]
    [InlineData(Game.Team.Team1, -4, 4f, 0.5f, 0.5f)]
    public void Shot_miss_adds_catch_up_help_and_distance_beyond_the_line(Game.Team team, int trailing, float d, float e, float miss)
    {
        using var m = Live();
        var g = m.Game;
        int who = Of(g, team);
        // the other side leads by trailing (a negative value: the shooter's own side leads)
        int other = team == Game.Team.Team1 ? 2 : 1;
        // Scores cannot be negative, so a lead of the shooter is written as points for his own
        // side: -4 gives it 4 and leaves the other at 0.
        if (trailing >= 0) g.stat_score[other] = trailing;
        else g.stat_score[3 - other] = -trailing;
        Assert.Equal(miss, g.shotMiss(who, d, e), 4);
    }

    [Fact]
    public void A_released_jump_shot_is_counted_and_leaves_the_shooter()
    {
        using var m = Live();
        var g = m.Game;
        int who = Of(g, Game.Team.Team1);
        var s = g.stick[who];
        // Baskets for team 1 are scored around x = 11, about 8 away and so beyond the 6.15 line,
        // which makes this a three. Setting runTo to the same point leaves the figure nowhere to
        // go.
        s.pos3d = s.runTo = new Vector3(3f, 0f, 0f);
        g.hasBall = g.hadBall = who;
        g.DoShotPass(who, Game.SHOT_);
        Assert.NotEqual(0, s.shot);
        Assert.Equal(who, g.hasBall);
        // A shot takes two calls: the first starts the jump with the ball still in hand, and the
        // second, once shotDelay is long enough, releases it. Points and the shot statistic are
        // checked after the release.
        g.shotDelay = 1f;
        g.DoShotPass(who, 0);
        Assert.Equal(3, g.shotPoints);
        Assert.Equal(1, g.stat_shots[1]);
        Assert.Equal((-1, who, -1), (g.hasBall, g.hadBall, g.getBall));
    }

    /// <summary>
    /// The end of the court decides who scores, not the shooter: in the last row a team 1 figure
    /// had the ball, yet the basket at -11 counts for team 2. A dunk gives 2 points but is listed
    /// only under dunks, not under field goals.
    /// </summary>
    [Theory]
    [InlineData(2, false, 11f, 1, 2, 1, 0, 0)]
    [InlineData(3, false, 11f, 1, 3, 0, 1, 0)]
    [InlineData(2, true, 11f, 1, 2, 0, 0, 1)]
    [InlineData(2, false, -11f, 2, 2, 1, 0, 0)]
    public void A_basket_counts_for_the_team_attacking_that_end(int points, bool dunk, float x, int team,
        int score, int fieldGoals, int threes, int dunks)
    {
        using var m = Live();
        var g = m.Game;
        int holder = Of(g, Game.Team.Team1);
        g.hadBall = holder;
        g.shotPoints = points;
        Put(m, x, 2.7f, 0f);
        m.Ball.isGoal = true;
        m.Ball.dunking = dunk;
        g.checkBall();
        Assert.Equal(team, g.goal);
        Assert.Equal((score, fieldGoals, threes, dunks),
            (g.stat_score[team], g.stat_fieldgoals[team], g.stat_3points[team], g.stat_dunk[team]));
        Assert.Equal(0, g.stat_score[3 - team]);
        Assert.Equal(new Vector3(x, 0f, 0f), g.outPos);
        Assert.True(g.stick[Of(g, Game.Team.Team2)].dontRun);
    }

    [Fact]
    public void A_basket_after_play_stopped_is_not_counted_but_a_free_throw_is()
    {
        using var m = Live();
        var g = m.Game;
        g.start = 0;
        g.shotPoints = 2;
        Put(m, 11f, 2.7f, 0f);
        m.Ball.isGoal = true;
        g.checkBall();
        Assert.Equal(0, g.goal);

        // The ball has not been moved and is still flagged as a goal, so the free throw state
        // alone makes the same basket count, and for 1 point although shotPoints is 2. A further
        // checkBall must not add it again.
        g.freethrow = 1;
        g.checkBall();
        Assert.Equal(1, g.goal);
        Assert.Equal(1, g.stat_score[1]);
        g.checkBall();
        Assert.Equal(1, g.stat_score[1]);
    }

    [Theory]
    [InlineData(Game.Team.Team1, 14.5f, 0f, Game.Out.Throwin2)]
    [InlineData(Game.Team.Team2, 3f, -7.8f, Game.Out.Throwin1)]
    public void Out_of_bounds_gives_the_ball_to_the_other_team_at_the_spot(Game.Team last, float x, float z, Game.Out expected)
    {
        using var m = Live();
        var g = m.Game;
        g.hadBall = Of(g, last);
        Put(m, x, 0.5f, z);
        g.checkBall();
        Assert.Equal((int)expected, g.out_);
        // The spot is kept as crossed, only dropped to the floor. Pulling it back to the line is
        // left to prepareThrowin.
        Assert.Equal(new Vector3(x, 0f, z), g.outPos);
    }

    [Fact]
    public void A_ball_just_thrown_over_the_line_is_not_out_yet()
    {
        using var m = Live();
        var g = m.Game;
        g.hadBall = Of(g, Game.Team.Team1);
        Put(m, 14.5f, 0.5f, 0f, flyTime: 0.1f);
        g.checkBall();
        Assert.Equal(0, g.out_);
    }

    [Fact]
    public void A_ring_touch_keeps_the_shooter_as_last_toucher_for_the_out()
    {
        using var m = Live();
        var g = m.Game;
        int shooter = Of(g, Game.Team.Team2);
        g.hadBall = shooter;
        Put(m, -12.4f, 3.1f, 0f);
        m.Ball.hitRing = true;
        g.checkBall();
        // A ring touch clears hadBall, so the shooter is moved to lastTouch. Without that the ball
        // going out next would have no team to be charged to.
        Assert.Equal((-1, -1, shooter), (g.hadBall, g.hasBall, g.lastTouch));
        // With the flag gone, the next checkBall judges the position and not another ring touch.
        m.Ball.hitRing = false;
        Put(m, -14.5f, 1f, 0f);
        g.checkBall();
        Assert.Equal((int)Game.Out.Throwin1, g.out_);
    }

    [Theory]
    [InlineData(Game.Team.Team1, Game.Out.Throwin2, 14f)]
    [InlineData(Game.Team.Team2, Game.Out.Throwin1, -14f)]
    public void The_shot_clock_running_out_hands_the_ball_over(Game.Team holderTeam, Game.Out expected, float x)
    {
        using var m = Live();
        var g = m.Game;
        int holder = Of(g, holderTeam);
        g.hasBall = g.hadBall = holder;
        // No time is taken off here, so checkBall already treats a rest of 0.05 as run out. The
        // restart is at the middle of the end line the holder's team attacks, not where the ball
        // was.
        g.timeShot = 0.05f;
        Put(m, 2f, 1f, 1f);
        g.checkBall();
        Assert.Equal((int)expected, g.out_);
        Assert.Equal(new Vector3(x, 0f, 0f), g.outPos);
        Assert.Equal((-1, holder), (g.hasBall, g.hadBall));
    }

    [Fact]
    public void Passes_count_only_with_a_receiver_and_the_catch_counts_as_good()
    {
        using var m = Live();
        var g = m.Game;
        int passer = Of(g, Game.Team.Team1), mate = Of(g, Game.Team.Team1, 1);
        g.stick[passer].pos3d = new Vector3(0f, 0f, 0f);
        g.hasBall = g.hadBall = passer;
        // Without a receiver the ball still leaves the passer's hands, but the pass is not
        // counted.
        g.passTarget = -1;
        g.DoShotPass(passer, Game.PASS_);
        Assert.Equal(0, g.stat_passes[1]);
        Assert.Equal((-1, passer), (g.hasBall, g.hadBall));

        // The first pass left its state on the figure, so it is cleared and the ball handed back
        // before passing again.
        g.stick[passer].pass = 0;
        g.hasBall = passer;
        g.passTarget = mate;
        g.DoShotPass(passer, Game.PASS_);
        Assert.Equal(1, g.stat_passes[1]);
        Assert.Equal(mate, g.getBall);

        var r = g.stick[mate];
        Put(m, r.pos3d.X, 1f, r.pos3d.Z);
        // RunReceive completes the catch for a figure that is already receiving. This is what
        // raises stat_passok and records the passer in lastPass, so good passes cannot outnumber
        // the passes made.
        r.receive = 1;
        g.RunReceive(mate);
        Assert.Equal(1, g.stat_passok[1]);
        Assert.Equal((mate, mate, -1, passer), (g.hasBall, g.hadBall, g.getBall, g.lastPass));
        Assert.True(g.stat_passok[1] <= g.stat_passes[1]);
    }

    [Fact]
    public void A_steal_knocks_the_ball_loose_and_a_near_figure_picks_it_up()
    {
        using var m = Live();
        var g = m.Game;
        int holder = Of(g, Game.Team.Team1), thief = Of(g, Game.Team.Team2);
        var h = g.stick[holder];
        // Thief, holder and ball share one spot, so distance cannot make the steal or the pick-up
        // fail.
        g.stick[thief].pos3d = h.pos3d;
        Put(m, h.pos3d.X, 1f, h.pos3d.Z);
        g.hasBall = g.hadBall = holder;
        g.Steal(thief);
        Assert.Equal(1, g.stat_steal[2]);
        Assert.Equal((-1, holder), (g.hasBall, g.hadBall));

        m.Ball.flyTime = 0.5f;
        g.Intercept(thief);
        Assert.Equal(thief, g.hasBall);
        Assert.Equal(0f, g.timeBall);
    }

    /// <summary>
    /// Shares are rounded to whole percent and together give 100: 1 to 2 becomes 33 and 67, and 2
    /// to 2001 becomes 0 and 100. Without any possession both are 0, so the zero total must not be
    /// divided by.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 2, 33, 67)]
    [InlineData(1, 1, 50, 50)]
    [InlineData(5, 0, 100, 0)]
    [InlineData(2, 2001, 0, 100)]
    public void Possession_shares_add_up(int a, int b, int pa, int pb)
    {
        using var m = Live();
        var g = m.Game;
        g.stat_ball[1] = a; g.stat_ball[2] = b;
        Assert.Equal((pa, pb), (g.possessionPercent(Game.Team.Team1), g.possessionPercent(Game.Team.Team2)));
    }

    [Fact]
    public void Live_frames_count_possession_once_each_for_the_last_holder()
    {
        using var m = Live();
        var g = m.Game;
        // Only the last holder is set and nobody has the ball, so a loose ball still counts for
        // the team that had it. Five frames must give 5 and not 10, although two methods run in
        // each.
        g.hadBall = Of(g, Game.Team.Team2);
        Put(m, 0f, 1f, 0f);
        // both of the frame's steps that read the holder, as the frame runs them
        for (int i = 0; i < 5; i++) { g.checkBall(); g.updateTime(); }
        Assert.Equal((0, 5), (g.stat_ball[1], g.stat_ball[2]));
    }
}
