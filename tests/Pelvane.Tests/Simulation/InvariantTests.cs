/*
 * Checks the match invariants by breaking a running simulation from outside. PastIntro brings a
 * match to its first jump ball, and LooseBallInPlay then forces live play with a free ball, so
 * that the planted fault is the one thing wrong. Faults are seen by CheckNow or by the next Step.
 * The time-based tests count steps at 60 to the second and look once before and once after the
 * limit.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Simulation;

/// <summary>Faults written into the match between frames must show up as violations, once each, with their frame.</summary>
public class InvariantTests
{
    /// <summary>A demo match past its intro show, waiting at the first jump ball.</summary>
    internal static MatchSimulation PastIntro(MatchSettings? settings = null)
    {
        // The caller owns the returned simulation and has to dispose it.
        var sim = new MatchSimulation(settings ?? new MatchSettings(Time: 4));
        // The loop gives up after 2000 steps, so the assertion below tells a finished intro from
        // one that got stuck.
        for (int i = 0; i < 2000 && sim.Game.intro != 0; i++) sim.Step();
        Assert.Equal(0, sim.Game.intro);
        return sim;
    }

    /// <summary>Play resumes with nobody holding the ball and the ball lying still at centre court.</summary>
    private static void LooseBallInPlay(MatchSimulation sim, bool nobodyPlays = false)
    {
        var g = sim.Game;
        if (nobodyPlays)
            foreach (var s in g.stick) { s.active = false; s.Node.SetActive(false); }
        // Every one of these pending restarts has to be cleared, and the ball taken from players
        // and referees, or play would not count as live with a loose ball.
        g.kickoff = g.goal = g.out_ = g.throwin = g.freethrow = g.freethrowCnt = g.foul = 0;
        g.start = 1;
        g.hasBall = g.hadBall = g.getBall = -1;
        foreach (var r in g.referee) if (r != null) r.holdingBall = false;
        g.ball!.reset(0f, Game.BALL_R, 0f);
    }

    private static int CountOf(MatchSimulation sim, string kind)
    {
        // Counting a single kind keeps the timed tests independent of other violations that an
        // idle match may collect.
        int n = 0;
        foreach (var v in sim.Invariants.Violations) if (v.Kind == kind) n++;
        return n;
    }

    [Fact]
    public void Faults_planted_between_frames_are_reported_once_each()
    {
        using var sim = PastIntro();
        var g = sim.Game;
        LooseBallInPlay(sim);
        sim.Step(5);
        Assert.Empty(sim.Invariants.Violations);

        // Undo must lead back to a legal state without a new violation. The raised score needs
        // none, because the checker goes on from the new value; the lowered one returns from -1 to
        // 0, a legal step of one point.
        var cases = new (string Name, string Kind, Action Plant, Action Undo)[]
        {
            ("score +4", MatchInvariants.ScoreJump, () => g.stat_score[1] += 4, () => { }),
            ("score down", MatchInvariants.ScoreJump, () => g.stat_score[2] = -1, () => g.stat_score[2] = 0),
            ("shot clock 25", MatchInvariants.ShotClock, () => g.timeShot = 25f, () => g.timeShot = 24f),
            ("shot clock NaN", MatchInvariants.ShotClock, () => g.timeShot = float.NaN, () => g.timeShot = 24f),
            ("figure beyond MAXX", MatchInvariants.OffCourt, () => g.stick[3].pos3d.X = Game.MAXX + 1f, () => g.stick[3].pos3d.X = 0f),
            ("figure beyond MAXZ", MatchInvariants.OffCourt, () => g.stick[7].pos3d.Z = -Game.MAXZ - 1f, () => g.stick[7].pos3d.Z = 0f),
            ("figure NaN", MatchInvariants.NaN, () => g.stick[2].pos3d.Y = float.NaN, () => g.stick[2].pos3d.Y = 0f),
            ("ball NaN", MatchInvariants.NaN, () => g.ball!.Node.Position = new Vector3(float.NaN, 1f, 0f), () => g.ball!.Node.Position = new Vector3(0f, 1f, 0f)),
            ("made more than shot", MatchInvariants.Stats, () => g.stat_3points[1] = g.stat_shots[1] + 1, () => g.stat_3points[1] = 0),
            ("caught more than passed", MatchInvariants.Stats, () => g.stat_passok[2] = g.stat_passes[2] + 1, () => g.stat_passok[2] = 0),
        };
        foreach (var c in cases)
        {
            int before = sim.Invariants.Count;
            c.Plant();
            sim.CheckNow();
            // The second check sees the same fault still standing and must not report it again.
            sim.CheckNow();
            Assert.True(sim.Invariants.Count == before + 1, c.Name + ": " + string.Join("; ", sim.Invariants.Violations));
            var v = sim.Invariants.Violations[^1];
            Assert.True(v.Kind == c.Kind, c.Name + " was reported as " + v);
            Assert.Equal(sim.Frame, v.Frame);
            c.Undo();
            // This check lets the checker see the fault gone, so the next case of the same kind
            // counts as a new one.
            sim.CheckNow();
        }
        // a three-pointer is a legal jump
        g.stat_score[2] += 3;
        sim.CheckNow();
        // The total equals the number of cases, so neither an undo nor the three-pointer added a
        // violation.
        Assert.Equal(cases.Length, sim.Invariants.Count);
    }

    [Fact]
    public void A_score_jump_written_between_frames_is_seen_by_the_next_frame()
    {
        using var sim = PastIntro();
        sim.Game.stat_score[2] += 4;
        sim.Step();
        var v = Assert.Single(sim.Invariants.Violations);
        Assert.Equal(MatchInvariants.ScoreJump, v.Kind);
        Assert.Contains("team 2 went from 0 to 4", v.Detail);
    }

    [Fact]
    public void A_loose_ball_nobody_fetches_is_reported_after_ten_seconds_of_play()
    {
        using var sim = PastIntro();
        LooseBallInPlay(sim, nobodyPlays: true);
        // the ball lies still from the start and nobody moves for it
        sim.Step(9 * 60);
        Assert.Equal(0, CountOf(sim, MatchInvariants.BallStill));
        // This brings the total to 11 seconds, past the limit of ten; the check above was made at
        // 9.
        sim.Step(2 * 60);
        Assert.True(sim.Game.isGameRunning);
        Assert.Equal(1, CountOf(sim, MatchInvariants.BallStill));
    }

    [Fact]
    public void A_clock_standing_still_in_live_play_is_reported_once_it_outlasts_a_dunk()
    {
        using var sim = PastIntro();
        LooseBallInPlay(sim, nobodyPlays: true);
        sim.Step(10);
        float frozen = sim.Game.time;
        Assert.True(frozen < Game.PeriodTime, "the clock runs in live play");
        // The clock is put back before each step because the step moves it on. 100 frames, about
        // 1.7 seconds, are tolerated; 160 frames, about 2.7 seconds, are not.
        for (int i = 0; i < 100; i++) { sim.Game.time = frozen; sim.Step(); }
        Assert.Equal(0, CountOf(sim, MatchInvariants.ClockStill));
        for (int i = 0; i < 60; i++) { sim.Game.time = frozen; sim.Step(); }
        Assert.Equal(1, CountOf(sim, MatchInvariants.ClockStill));
    }

    [Fact]
    public void A_restart_nobody_takes_is_reported_after_fifteen_seconds()
    {
        using var sim = PastIntro();
        LooseBallInPlay(sim);
        sim.Step();
        // a foul whose free throws never get prepared
        void Pin() { sim.Game.foul = 1; sim.Game.timer = 0f; }
        // Foul and timer are pinned before each step so that the restart cannot proceed. The
        // checks fall at 14 and 16 seconds, either side of the limit.
        for (int i = 0; i < 14 * 60; i++) { Pin(); sim.Step(); }
        Assert.Equal(0, CountOf(sim, MatchInvariants.RestartTooLong));
        for (int i = 0; i < 2 * 60; i++) { Pin(); sim.Step(); }
        var v = Assert.Single(sim.Invariants.Violations, x => x.Kind == MatchInvariants.RestartTooLong);
        Assert.Contains("foul pending", v.Detail);
    }

    [Fact]
    public void An_error_logged_during_the_match_is_a_violation_and_the_match_goes_on()
    {
        using var sim = PastIntro();
        // The logged text has two lines, and the violation's detail is expected to keep the first
        // one alone.
        Log.Error("Basket: lost its net\n   at somewhere");
        Assert.True(sim.Step());
        var v = Assert.Single(sim.Invariants.Violations);
        Assert.Equal(MatchInvariants.Error, v.Kind);
        Assert.Equal("Basket: lost its net", v.Detail);
    }
}
