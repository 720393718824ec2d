/*
 * Runs the side without the ball and the fight for a ball nobody holds. Defend picks one active
 * defender by distance to the ball, lets PlaceDefender put him between holder and basket, and
 * turns time spent in contact into steals or blocks. While the ball is loose, Defend only clears
 * that state; GoForBall then sends one chaser per team, and ReboundJump times the leaps after the
 * ball has hit the ring. Human defenders share the contact count and blocking rules but place
 * themselves and steal by button.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

// The team without the ball: one defender presses, steals and blocks; both teams chase a loose
// ball; figures under a falling rebound jump for it.
public partial class Game
{
    /// <summary>
    /// Serves both as the radius in which contact time builds up and as the distance a tight
    /// defender keeps from the holder.
    /// </summary>
    private const float ContactReach = 0.777775f;

    public void Defend()
    {
        // Without a holder, contact time from the last possession must not carry over, or the next
        // defender could steal at once.
        if (!Valid(hasBall))
        {
            for (int i = 0; i < sticks; i++)
                if (stick[i] != null) { stick[i].interceptCnt = 0f; stick[i].defend = false; }
            return;
        }
        int def = ActiveDefender();
        if (def < 0) return;
        var holder = stick[hasBall];
        var ds = stick[def];
        bool human = HasCtrl(def, true);
        int lvl = LevelOfFigure(def);

        if (!human && ds.timerDefend > DefenderInterval[lvl])
        {
            Consume(ref ds.timerDefend, DefenderInterval[lvl]);
            PlaceDefender(def, holder);
        }

        float dt = deltaTime;
        // Contact time fades as fast as it grows and stops at zero: 0.5 seconds close and 0.2
        // apart leave 0.3, so brief gaps do not lose everything.
        if (distToBall(def) < ContactReach) ds.interceptCnt += dt;
        else if (ds.interceptCnt > 0f) ds.interceptCnt = MathF.Max(0f, ds.interceptCnt - dt);

        // current joypad is the defender's human after HasCtrl above
        bool button = human && joypad != null && joypad.ButtonPush(2);
        // For a human, defending follows the button frame by frame, and letting go ends it, but
        // only while the figure can run or is stealing.
        if (human && (ds.canRun() || ds.steal != 0)) ds.defend = button;

        // Shots are tested before dunks and steals. In a shot's first 0.1 seconds no block starts,
        // and during a dunk neither a block nor a steal is tried.
        if (holder.shot >= 1 && holder.timer > 0.1f)
        {
            // Enough contact triggers the block even for a human who presses nothing; a computer
            // defender has no button and depends on contact alone.
            if (button || ds.interceptCnt > BlockContact[lvl])
            {
                ds.doBlockJump();
                ds.runTo = holder.pos3d with { Y = 0f };
                ds.defend = false;
            }
        }
        else if (holder.dunk != 0) { }
        else if (ds.defend && (button || (!human && ds.interceptCnt > StealContact[lvl]))) Steal(def);
    }

    /// <summary>The figure of the team without the ball, able to run, nearest to the ball; -1 none.</summary>
    public int ActiveDefender()
    {
        var t = hasBallTeam;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < sticks; i++)
        {
            var s = stick[i];
            // Figures that cannot run are passed over, so the role moves to the next nearest while
            // one is busy.
            if (s == null || s.team == t || s.team == Team.NotSet || !s.canRun()) continue;
            float d = distToBall(i);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    private void PlaceDefender(int def, Stick holder)
    {
        var ds = stick[def];
        int first = teamBase(ds.team);
        for (int k = 0; k < 5; k++)
        {
            var m = Valid(first + k) ? stick[first + k] : null;
            if (m == null) continue;
            // Clears the whole team before marking the new defender, so that a change of defender
            // never leaves two figures marked.
            m.defend = false;
            m.dontRun = false;
        }
        ds.defend = true;

        var basket = attackedBasket(holder.team);
        var v = new Vector2(basket.X - holder.pos3d.X, basket.Y - holder.pos3d.Z);
        float len = v.Length();
        // With the holder right on the basket point there is no direction to normalise; a zero
        // vector avoids dividing by almost nothing and makes the holder's own spot the target.
        v = len < 1e-5f ? Vector2.Zero : v / len;
        int lvl = LevelOfFigure(def);
        float a = 1.55555f;
        // Tight marking starts near the three-point line or after a wait that shortens with level:
        // 3 seconds at level 0, 0.9 at level 3.
        if (distToBasket(hasBall) < DIST3POINTER + 0.1f * lvl * BLOCKX || timeBall > 3f - 0.7f * lvl)
        {
            a = ContactReach;
            ds.dontWalk = true;
        }
        float s = attackSign(holder.team);
        // Until the ball is more than a block past the middle, or held for over 3 seconds, the
        // defender keeps his earlier target.
        if (s * ballPos.X > BLOCKX || timeBall > 3f)
            ds.runTo = new Vector3(holder.pos3d.X + a * v.X, 0f, holder.pos3d.Z + a * v.Y);
    }

    // ---- loose ball ----

    public void GoForBall()
    {
        if (ball == null || ball.preview.Length == 0) return;
        var p = ball.preview[0];
        for (int team = 1; team <= 2; team++)
        {
            int best = -1;
            float bestD = float.MaxValue;
            int first = teamBase((Team)team);
            for (int k = 0; k < 5; k++)
            {
                int i = first + k;
                // The expected receiver is skipped because RunReceive steers him, and a second
                // target would fight with it.
                if (!Valid(i) || i == getBall || !stick[i].canRun()) continue;
                var s = stick[i];
                float d = distance(s.pos3d.X, s.pos3d.Z, p.X, p.Z);
                if (d < bestD) { bestD = d; best = i; }
            }
            // Nobody is sent after a ball whose preview point lies this near the end line or
            // beyond it.
            if (best < 0 || MathF.Abs(p.X) >= 14.28f) continue;
            stick[best].runTo = new Vector3(p.X, 0f, p.Z);
            stick[best].dontWalk = true;
        }
    }

    // ---- rebounds ----

    public void ReboundJump(int who)
    {
        if (ball == null) return;
        var s = stick[who];
        bool near = distToBall(who) < ReboundNear;
        var bp = ballPos;
        if (ball.accY > 0f)
        {
            // While accY is positive each call redraws both delays and zeroes the timer, so the
            // wait really starts only when that ends.
            kickoffdelay1 = Rand.Value * 0.25f;
            kickoffdelay2 = Rand.Value * 0.25f;
            timer = 0f;
            if (near) SetCtrl(who, true);
            return;
        }
        if (bp.Y < 1.875f) return;
        float bx = bp.X < 0f ? -BASKETX : BASKETX;
        // A ball above ring height and within BALLD of the basket's centre is left alone, since it
        // may still drop in.
        if (bp.Y > BASKETY && distance(bp.X, bp.Z, bx, 0f) < BALLD) return;
        int first = teamBase(s.team);
        for (int k = 0; k < 5; k++)
        {
            int j = first + k;
            if (j == who || !Valid(j)) continue;
            var m = stick[j];
            // A team-mate who left the floor under a third of a second ago has the rebound, which
            // keeps a team from jumping all at once.
            if (m.blockJump > 0 && m.timer < 0.333f) return;
        }
        if (HasCtrl(who, true) && !autoRun)
        {
            if (joypad != null && joypad.ButtonPushStart(2)) s.doBlockJump();
            return;
        }
        // Each team shares one random delay of up to 0.25 seconds, so which side leaps first
        // varies from rebound to rebound.
        float delay = s.team == Team.Team1 ? kickoffdelay1 : kickoffdelay2;
        if (near && timer > delay) s.doBlockJump();
    }
}
