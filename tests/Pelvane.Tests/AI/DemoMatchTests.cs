/*
 * Plays a seeded match between two computer teams and judges it twice, frame by frame and at the
 * end. The test steps the host one frame, then hands the game and ball to Watch, which compares
 * them with what it kept from the frame before to find stalls, shot releases and possession
 * changes; it must therefore see consecutive frames. The loop ends on a finished match, a frame
 * limit or a fault, and the asserts then weigh the match statistics against Watch's counters.
 */
using Pelvane.Engine;
using System.Numerics;

namespace Pelvane.Tests.AI;

/// <summary>Two computer teams play a whole quick game; every frame is checked for what must never happen.</summary>
public class DemoMatchTests
{
    private sealed class Watch
    {
        public int Frames, Changes, QuickChanges, Threes, FreeThrowSeries;
        public float MaxStill, MaxWait;
        public string? Fault;
        private float still, wait, sinceChange = 99f;
        private int lastTeam, shots, freethrow;
        private Vector3 lastBall;

        public void Frame(Game g, Ball ball)
        {
            Frames++;
            float dt = 1f / 60f;
            var bp = ball.Node.Position;
            // The ??= keeps the first fault, so the report names the frame where things began to
            // go wrong.
            if (!Finite(bp)) Fault ??= $"ball position {bp} at frame {Frames}";
            bool play = g.start != 0 && g.end == 0;
            for (int i = 0; i < g.sticks; i++)
            {
                var s = g.stick[i];
                if (!Finite(s.pos3d) || !Finite(s.runTo)) Fault ??= $"figure {i} at {s.pos3d} running to {s.runTo}, frame {Frames}";
                if (play && (MathF.Abs(s.pos3d.X) > Game.MAXX || MathF.Abs(s.pos3d.Z) > Game.MAXZ))
                    Fault ??= $"figure {i} left the court area at {s.pos3d}, frame {Frames}";
            }

            // a loose ball lying still in live play means nobody goes for it
            if (g.isGameRunning && g.hasBall == -1 && (bp - lastBall).Length() < 0.01f) still += dt; else still = 0f;
            MaxStill = MathF.Max(MaxStill, still);
            lastBall = bp;

            bool restart = g.goal != 0 || g.out_ != 0 || g.throwin != 0 || g.foul != 0 || g.freethrow != 0 || (g.kickoff != 0 && g.start != 0);
            // Restart kinds share one timer: a foul that turns into free throws with no clear
            // frame between them counts as a single wait.
            if (restart && g.end == 0) wait += dt; else wait = 0f;
            MaxWait = MathF.Max(MaxWait, wait);

            int released = g.stat_shots[1] + g.stat_shots[2];
            if (released != shots && g.shotPoints == 3) Threes++;
            shots = released;
            // Counts the step from zero to non-zero, so a series lasting many frames adds one.
            if (g.freethrow != 0 && freethrow == 0) FreeThrowSeries++;
            freethrow = g.freethrow;

            sinceChange += dt;
            // Possession follows hadBall, so a pass inside a team, or a loose ball won back by it,
            // is no change.
            int team = g.hadBall >= 0 ? (int)g.stick[g.hadBall].team : 0;
            if (team != 0 && team != lastTeam)
            {
                if (lastTeam != 0) { Changes++; if (sinceChange < 0.5f) QuickChanges++; }
                lastTeam = team;
                sinceChange = 0f;
            }
        }

        private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    }

    [Fact]
    public void A_demo_quick_game_plays_itself_to_a_result()
    {
        using var m = AIMatch.Start(seed: 1);
        // nothing here looks at pictures; drawing is most of a headless frame
        foreach (var c in World.FindAll<Camera>(true)) c.Enabled = false;
        var g = m.Game;
        Assert.Equal(12f, g.timeStep);
        var w = new Watch();
        while (g.endMatch < 3 && w.Frames < 60 * 60 * 15)
        {
            m.Host.Step(1);
            w.Frame(g, m.Ball);
            // Stops at the first fault, which is asserted before the unfinished match could fail
            // the test instead.
            if (w.Fault != null) break;
        }

        Assert.Null(w.Fault);
        Assert.Equal(3, g.endMatch);
        Assert.NotEqual(Game.Team.NotSet, g.won);
        Assert.NotEqual(g.stat_score[1], g.stat_score[2]);
        for (int t = 1; t <= 2; t++)
        {
            Assert.True(g.stat_score[t] > 0, $"team {t} never scored");
            int made = g.stat_fieldgoals[t] + g.stat_3points[t];
            // A team without shots gets 0 here, which fails the range below instead of dividing by
            // zero.
            float fg = made / (float)Math.Max(1, g.stat_shots[t]);
            Assert.InRange(fg, 0.3f, 0.7f);
            Assert.True(g.stat_passok[t] <= g.stat_passes[t]);
        }
        int Both(int[] a) => a[1] + a[2];
        Assert.True(w.Threes > 0, "no three-point attempt");
        Assert.True(Both(g.stat_dunk) > 0, "no dunk");
        Assert.True(Both(g.stat_steal) > 0, "no steal");
        Assert.True(Both(g.stat_block) > 0, "no block");
        Assert.True(Both(g.stat_rebound) > 0, "no rebound");
        // a foul needs a block on a shooter and a one-in-ten draw: about one match in two has one
        Assert.Equal(Both(g.stat_foul), w.FreeThrowSeries);

        // possession changes every few seconds of play, never back and forth frame by frame
        float playSeconds = 4 * 60f;
        // Allows 20 to 120 changes in 240 seconds; no change at all divides to infinity and fails
        // too.
        Assert.InRange(playSeconds / w.Changes, 2f, 12f);
        // Integer division rounds down: 35 changes allow 3 quick ones, and fewer than 10 allow
        // none.
        Assert.True(w.QuickChanges <= w.Changes / 10, $"{w.QuickChanges} of {w.Changes} changes within half a second");
        Assert.True(w.MaxStill < 10f, $"the loose ball lay still for {w.MaxStill} s");
        Assert.True(w.MaxWait < 15f, $"a restart waited {w.MaxWait} s");
    }
}
