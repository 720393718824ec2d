/*
 * Checks who is credited and who holds or controls the ball after free throws, fouls, party
 * baskets, catches and passes. Live brings a match into a neutral running state with nobody on the
 * ball, and Of finds figures by team, so the tests do not depend on fixed indices. A test then
 * sets up the ball and calls one Game rule directly. Results are read from hasBall (holder),
 * hadBall (last holder), getBall (expected receiver) and the statistics, which are indexed by team
 * number 1 or 2.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Tests.Match;

namespace Pelvane.Tests.Rules;

/// <summary>Free throws, fouls, catches and passes: who gets the point, the ball and the control.</summary>
public class PossessionRuleTests
{
    // live play with the frame step held back, so each test drives the rules itself
    private static MatchHost Live(Action<PlayerProfile>? prepare = null)
    {
        var m = MatchHost.Start(prepare, standAlone: prepare == null);
        var g = m.Game;
        g.intro = 1;
        g.start = 1;
        // Any of these left set would mark a stoppage or restart, and the rules would then treat
        // the ball differently from running play.
        g.kickoff = g.throwin = g.freethrow = g.out_ = g.goal = g.foul = g.end = 0;
        g.time = 100f;
        // Figures are numbered from 0, so -1 stands for nobody, here and in the control slots
        // below.
        g.hasBall = g.hadBall = g.getBall = g.lastTouch = -1;
        for (int i = 0; i < g.hasCtrl.Length; i++) g.hasCtrl[i] = -1;
        return m;
    }

    /// <summary>
    /// Finds the nth figure of a team, counting from 0. nth is lowered only when the team matches,
    /// because &amp;&amp; stops earlier otherwise: with nth 2, two team mates are passed over and
    /// the third is returned. Too few figures raise an exception.
    /// </summary>
    private static int Of(Game g, Game.Team t, int nth = 0)
    {
        for (int i = 0; i < g.sticks; i++)
            if (g.stick[i] != null && g.stick[i].team == t && nth-- == 0) return i;
        throw new InvalidOperationException("no figure");
    }

    [Theory]
    [InlineData(Game.Team.Team1, 11f)]
    [InlineData(Game.Team.Team2, -11f)]
    public void A_scored_free_throw_is_one_point_for_the_shooting_side(Game.Team shooter, float basketX)
    {
        using var m = Live();
        var g = m.Game;
        g.freethrow = (int)shooter;
        g.freethrowCnt = 1;
        m.Ball.reset(basketX, 2.7f, 0f);
        m.Ball.isGoal = true;
        g.checkBall();
        int t = (int)shooter;
        Assert.Equal(t, g.goal);
        // Teams are 1 and 2, so 3 - t is the other one.
        Assert.Equal((1, 0), (g.stat_score[t], g.stat_score[3 - t]));
    }

    [Theory]
    [InlineData(Game.Team.Team1)]
    [InlineData(Game.Team.Team2)]
    public void The_free_throw_leaves_the_shooter_towards_the_basket_he_attacks(Game.Team team)
    {
        using var m = Live();
        var g = m.Game;
        // This test lets frames run to see the ball fly, so the intro state set by Live has to be
        // cleared first.
        g.intro = 0;
        int who = Of(g, team, 3);
        g.freethrow = (int)team;
        g.freethrowCnt = 2;
        g.fouled = who;
        g.prepareFreethrow();
        Assert.Equal(who, g.hasBall);
        float sign = team == Game.Team.Team1 ? 1f : -1f;
        m.Ball.reset(sign * Game.FreeThrowX, Game.BALLBESTSHOT_Y, 0f);
        g.releaseFreeThrow(who);
        Assert.Equal((-1, who, 1), (g.hasBall, g.hadBall, g.shotPoints));
        float x0 = m.Ball.Node.Position.X;
        m.Host.Step(20);
        // Multiplying by sign lets one check serve both ends: for team 2 a move of -1 along x
        // counts as 1 towards its basket.
        Assert.True(sign * (m.Ball.Node.Position.X - x0) > 0.5f, "the free throw did not fly to the basket");
        Assert.True(m.Ball.Node.Position.Y > 1f);
    }

    [Fact]
    public void A_foul_counts_once_against_the_jumper_and_knocks_the_ball_loose()
    {
        using var m = Live();
        var g = m.Game;
        int shooter = Of(g, Game.Team.Team1), jumper = Of(g, Game.Team.Team2);
        g.hasBall = g.hadBall = shooter;
        g.timer = 5f;
        g.commitFoul(jumper, shooter);
        Assert.Equal((0, 1), (g.stat_foul[1], g.stat_foul[2]));
        Assert.Equal((int)Game.Team.Team2, g.foul);
        Assert.Equal(shooter, g.fouled);
        Assert.Equal(-1, g.hasBall);
        Assert.Equal(0f, g.timer);
        Assert.False(g.isGameRunning);
        // A second call while the foul is still pending adds another one, so the count follows the
        // calls and not the stoppages.
        g.commitFoul(jumper, shooter);
        Assert.Equal(2, g.stat_foul[2]);
    }

    /// <summary>
    /// A basket by team 1 goes to the party player's own counts and one by team 2 to the conceded
    /// counts; the other pair must stay as it was.
    /// </summary>
    [Theory]
    [InlineData(Game.Team.Team1, 2, 2, 0)]
    [InlineData(Game.Team.Team2, 3, 0, 3)]
    public void Party_baskets_go_to_the_party_players_own_and_conceded_counts(Game.Team scorer, int points, int self, int other)
    {
        using var m = Live(pp =>
        {
            foreach (var mode in pp.gameModeDefinitions)
                if (mode.name == "GameModeParty") pp.selectedGameModeDefinition = mode;
            pp.partyPlayer = pp.partyPlayers[0];
        });
        var g = m.Game;
        var party = PlayerProfile.Instance.partyPlayer!;
        // The counts live in the profile and need not start at 0, so the checks compare against
        // the values from before the basket.
        int selfRound = party.goalsSelfRound, selfTotal = party.goalsSelfTotal;
        int otherRound = party.goalsOtherRound, otherTotal = party.goalsOtherTotal;
        Assert.True(g.isParty);
        g.hadBall = Of(g, scorer);
        g.shotPoints = points;
        m.Ball.reset(scorer == Game.Team.Team1 ? 11f : -11f, 2.7f, 0f);
        m.Ball.isGoal = true;
        g.checkBall();
        Assert.Equal((selfRound + self, selfTotal + self), (party.goalsSelfRound, party.goalsSelfTotal));
        Assert.Equal((otherRound + other, otherTotal + other), (party.goalsOtherRound, party.goalsOtherTotal));
    }

    [Fact]
    public void The_human_takes_over_the_catcher_and_a_passes_receiver()
    {
        using var m = Live();
        var g = m.Game;
        int a = Of(g, Game.Team.Team1, 1), b = Of(g, Game.Team.Team1, 2);
        // Human slot 0 starts on another figure of the team, so the catch has to move the control
        // for the check to pass.
        g.SetCtrl(Of(g, Game.Team.Team1, 0), 0, true);
        m.Ball.reset(g.stick[a].pos3d.X, 1f, g.stick[a].pos3d.Z);
        g.catchBall(a);
        Assert.Equal((a, a, -1), (g.hasBall, g.hadBall, g.getBall));
        Assert.True(g.stick[a].holdingBall);
        Assert.Equal(a, g.hasCtrl[0]);

        // the human passes: the control goes with the ball to the receiver
        g.passTarget = b;
        g.DoShotPass(a, Game.PASS_);
        // The receiver is under control as soon as the pass leaves, before catching it: hasBall is
        // already -1 while getBall names him.
        Assert.Equal((-1, a, b), (g.hasBall, g.hadBall, g.getBall));
        Assert.Equal(b, g.hasCtrl[0]);
        Assert.Equal(1, g.stat_passes[1]);

        // a computer figure's catch hands no control to the human
        int c = Of(g, Game.Team.Team2);
        g.catchBall(c);
        Assert.Equal(b, g.hasCtrl[0]);
    }
}
