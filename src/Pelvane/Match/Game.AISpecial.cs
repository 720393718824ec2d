/*
 * Carries out the three restarts of play for one figure at a time: SpecialAI picks the jump ball,
 * throw-in or free throw from the state fields and passes the figure's index on. The jump ball
 * steps kickoff through 1, 2 and 3 and back to 0; the throw-in goes from holding to throwing to
 * waiting for the ball to come in. Both share timer with the clock and the breaks, so a step that
 * begins a new wait restarts it. People and computer figures take the same path and differ in when
 * they jump or release and how they aim.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

// Jump ball, throw-in and free throw as the figures carry them out.
public partial class Game
{
    private const int JumperTeam1 = 3, JumperTeam2 = 8;
    private const float TapReach = 0.22f;

    /// <summary>
    /// A pending kickoff takes the call even while start is 0, so no throw-in or free throw is
    /// acted on until the jump ball is over.
    /// </summary>
    public void SpecialAI(int who)
    {
        if (!Valid(who)) return;
        if (kickoff != 0)
        {
            if (start != 0) JumpBall(who);
        }
        else if (throwin != 0) ThrowIn(who);
        else if (freethrow != 0 && who == hasBall) FreeThrowShooter(who);
    }

    // ---- jump ball ----

    private void JumpBall(int who)
    {
        // the referee's part runs once a frame
        if (who == 0) RefereeToss();
        if (kickoff != 3 || (who != JumperTeam1 && who != JumperTeam2)) return;
        var s = stick[who];
        bool human = HasCtrl(who, true) && !autoRun;
        // A delay of 999 marks a jumper who has already gone: it blocks a second press and puts
        // the computer's moment out of reach. The timer restarts when the ball leaves the referee,
        // so a computer delay of 0.2 means a jump after 0.7 s.
        float delay = who == JumperTeam1 ? kickoffdelay1 : kickoffdelay2;
        bool jump = human ? joypad != null && joypad.ButtonPushStart(0) && delay < 999f : timer > delay + 0.5f;
        if (jump && s.canRun())
        {
            if (who == JumperTeam1) kickoffdelay1 = 999f; else kickoffdelay2 = 999f;
            s.runTo.X *= 0.5f;
            s.doKickoffJump();
        }
        if (ball != null && ball.accY < 0f && kickoff == 3) TryTap(who);
    }

    private void RefereeToss()
    {
        var r = referee[0];
        if (kickoff == 1)
        {
            // One active figure still away from its place pulls the timer back to between 0 and
            // 0.5, so the wait below really counts from the moment the last one arrives: 3 to 3.5
            // s in a normal match.
            for (int i = 0; i < sticks; i++)
                if (Valid(i) && stick[i].active && distToRunTo(i) > 0.155555f) { timer = rnd(0f, 0.5f); break; }
            // the tutorial tosses sooner once its jump-ball hint has been read
            float wait = isTutor && tutorShown[(int)Hud.TutorInfo.info1] ? 1f : 3.5f;
            if (timer > wait)
            {
                r?.doRefThrowUp();
                kickoff = 2;
                timer = 0f;
            }
        }
        else if (kickoff == 2 && timer > 0.3f)
        {
            if (r != null) r.holdingBall = false;
            ball?.setAcceleration(0f, 14f + Rand.Value, 0f);
            ball?.setKickOffRotation();
            kickoff = 3;
            // The jumpers' delays are measured from this restart.
            timer = 0f;
        }
        else if (kickoff == 3 && ball != null && ball.bounce)
        {
            // nobody reached the toss: it is a loose ball
            kickoff = 0;
            hasBall = hadBall = getBall = -1;
            if (r != null) r.runTo.Z = 8.67f;
        }
    }

    private void TryTap(int jumper)
    {
        // Only the height of the hand is compared with the ball, not the distance across the
        // floor.
        var s = stick[jumper];
        var hand = s.animatedCharacter?.transformRightHand;
        float handY = hand != null ? hand.Position.Y : s.pos3d.Y + 2.2f;
        if (MathF.Abs(handY - ballPos.Y) >= TapReach) return;

        int receiver = -1;
        if (HasCtrl(jumper, true)) receiver = StickOnUserPassline(jumper);
        if (!Valid(receiver))
        {
            // The upper bound of rnd is excluded, so k is 0 or 1 and the tap goes to one of the
            // team's first two figures.
            int k = rnd(0, 2);
            receiver = teamBase(s.team) + k;
            if (isTutor && s.team == Team.Team2) receiver = 5;
        }
        var rs = stick[receiver];
        ball!.passTo(rs.pos3d.X, rs.pos3d.Z, 0.5f);
        stat_passes[(int)s.team]++;
        joypad?.ButtonReset(0);
        // Ends the jump ball for both jumpers: the other one's next call no longer reaches
        // JumpBall.
        kickoff = 0;
        getBall = receiver;
        hasBall = hadBall = -1;
        if (referee[0] != null) referee[0].runTo.Z = 8.67f;
    }

    // ---- throw-in ----

    private void ThrowIn(int who)
    {
        if (throwin == (int)Out.ThrowinDone)
        {
            var bp = ballPos;
            // The throw-in stays open until the ball is inside the lines on both axes; until then
            // updateTime keeps using its throw-in branch.
            if (MathF.Abs(bp.X) < HALFX && MathF.Abs(bp.Z) < HALFZ)
            {
                throwin = 0;
                lastButtonPushed = 0;
            }
            return;
        }
        if (who != hasBall || ball == null) return;
        var s = stick[who];
        bool human = HasCtrl(who, true);
        if (s.pass == 0)
        {
            // A ball too far from the thrower is put back on the out spot each frame until he is
            // near enough to hold it.
            if (distToBall(who) > 0.777775f) ball.reset(outPos.X, BALL_R, outPos.Z);
            else s.holdingBall = true;
            s.runTo = new Vector3(outPos.X, 0f, outPos.Z);

            if (joypad != null && joypad.ButtonPushEnd(0))
            {
                lastButtonPushed = joypad.ButtonPushEnd(1) ? 1 : 2;
                lastButtonTime = joypad.lastButtonPressTime;
                if (human) AimHumanThrowIn(who);
                else AimComputerThrowIn(who);
                s.doThrowin();
            }
            return;
        }
        // The ball leaves only 0.1 s into the throw, and only if a button was recorded, which
        // happens together with choosing the target.
        if (s.timer <= 0.1f || lastButtonPushed == 0) return;

        s.holdingBall = false;
        ball.passTo(throwinPassX, throwinPassZ, 0.7f + 0.2f * Rand.Value);
        stat_passes[(int)s.team]++;
        throwin = (int)Out.ThrowinDone;
        hasBall = -1;
        hadBall = who;
        getBall = throwinPassTo;
        timer = 0f;
        int slot = joypad?.currentJoypad ?? Joypad.ComputerJoypad;
        // A person's pad moves to the receiver, or stays with the thrower if there is none; the
        // computer's slot takes the receiver's index even when it is -1.
        if (slot >= 0 && slot < Joypad.ComputerJoypad)
        {
            if (Valid(throwinPassTo)) { hasCtrl[slot] = -1; SetCtrl(throwinPassTo, slot, true); }
        }
        else hasCtrl[Joypad.ComputerJoypad] = throwinPassTo;
    }

    private void AimHumanThrowIn(int who)
    {
        var s = stick[who];
        throwinPassTo = StickOnUserPassline(who);
        if (Valid(throwinPassTo))
        {
            throwinPassX = stick[throwinPassTo].pos3d.X;
            throwinPassZ = stick[throwinPassTo].pos3d.Z;
            return;
        }
        var j = joypad?.joy ?? Vector2.Zero;
        float x = s.pos3d.X + j.X * BLOCKX * 3f, z = s.pos3d.Z + j.Y * BLOCKZ * 3f;
        // a throw aimed off the court goes to the middle instead
        if (MathF.Abs(x) > HALFX) x = 0f;
        else if (MathF.Abs(z) > HALFZ) z = 0f;
        throwinPassX = x;
        throwinPassZ = z;
    }

    private void AimComputerThrowIn(int who)
    {
        var s = stick[who];
        int mates = teamBase(s.team);
        throwinPassTo = -1;
        bool any = false;
        for (int k = 0; k < 5; k++) if (IsMate(who, mates + k)) any = true;
        if (any)
        {
            // the accepted distance grows with every pick, so a receiver is always found
            float reach = 4.1f;
            for (int tries = 0; tries < 10000; tries++)
            {
                // Starts at 1.5 * 4.1 = 6.15 and widens by 0.15 for each mate refused, so near
                // mates are favoured. If the only mate stands 9 away, he is taken after about 19
                // refusals.
                int j = mates + rnd(0, 5);
                if (!IsMate(who, j)) continue;
                if (dist2Sticks(who, j) <= 1.5f * reach) { throwinPassTo = j; break; }
                reach += 0.1f;
            }
        }
        if (Valid(throwinPassTo))
        {
            throwinPassX = stick[throwinPassTo].pos3d.X;
            throwinPassZ = stick[throwinPassTo].pos3d.Z;
        }
        else
        {
            // nobody to throw to: into the court towards the centre
            throwinPassX = s.pos3d.X * 0.8f;
            throwinPassZ = s.pos3d.Z * 0.5f;
        }
    }

    // ---- free throw ----

    private void FreeThrowShooter(int who)
    {
        var s = stick[who];
        bool human = HasCtrl(who, true) && !autoRun;
        if (joypad == null) return;
        // Presses in the first half second are dropped, so one left over from play cannot start
        // the shot.
        if (timer < 0.5f) joypad.ButtonReset(0);
        if (s.shot == 0)
        {
            if (joypad.ButtonPushStart(0) && s.canRun())
            {
                s.doShot(false);
                if (!human) shotDelay = freeThrowDelay(s.team);
            }
            return;
        }
        if (s.shot != 1 && s.shot != 3) return;
        // A person who keeps holding is made to release after 1 s. The computer releases once its
        // own delay fills up 0.65 s: with a shotDelay of 0.1, just after 0.55 s.
        bool release = human ? joypad.ButtonPushEnd(0) || s.timer > 1f : s.timer + shotDelay > 0.65f;
        if (release) releaseFreeThrow(who);
    }
}
