/*
 * Moves the ball between figures: catches, interceptions, blocks, steals, fouls, shots, passes and
 * free-throw releases. Three indices carry the state: hasBall is the holder, hadBall the last one
 * to hold it and getBall the figure a pass is meant for, with -1 for none. Catches go through
 * catchBall, which sets all three, while a release or steal clears hasBall and leaves hadBall on
 * the figure that lost the ball. DoShotPass turns a wish into startShot or passBall and later
 * calls releaseShot, so a jump shot takes two steps. Human and computer holders share these paths
 * and differ in timing, scatter and shot error.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public partial class Game
{
    /// <summary>
    /// Floor distance within which receiving, jumping for the ball and stealing succeed; Intercept
    /// uses a tighter 0.5444425 of its own.
    /// </summary>
    private const float CatchReach = 0.777775f;
    private const float CloseToBasket = 1.55555f;

    /// <summary>
    /// Team2 attacks towards negative x and any other value, NotSet included, towards positive x.
    /// Multiplying an x by this sign makes larger mean nearer the attacked basket for either team.
    /// </summary>
    private static float attackSign(Team t) => t == Team.Team2 ? -1f : 1f;

    /// <summary>
    /// True for a figure without a human, and for every figure under automatic running, where a
    /// human picks the action but the release timing and scatter are the computer's.
    /// </summary>
    private bool computerDrives(int who) => !HasCtrl(who, true) || (pp != null && pp.autoRun);

    private int levelClamped => Math.Clamp(pp?.level ?? 0, 0, 3);

    /// <summary>
    /// Unattended matches may set a level per team to weigh one level against another; -1 (the
    /// default) plays the profile's level, as every real match does.
    /// </summary>
    public int levelTeam1 = -1, levelTeam2 = -1;

    public int levelOf(Team t)
    {
        // An own level above 3 is cut to 3, and a negative one falls back to the profile, as does
        // a team that is NotSet.
        int own = t == Team.Team1 ? levelTeam1 : t == Team.Team2 ? levelTeam2 : -1;
        return own >= 0 ? Math.Min(own, 3) : levelClamped;
    }

    private int LevelOfFigure(int who) => Valid(who) ? levelOf(stick[who].team) : levelClamped;

    private float prefOffense(Team t) => pref_offense[(int)t];

    private Vector3 ballPos => ball?.Node.Position ?? Vector3.Zero;

    /// <summary>The catcher now holds the ball.</summary>
    public void catchBall(int who)
    {
        // hadBall is overwritten here, so a caller that needs the previous holder must read it
        // before calling.
        hasBall = hadBall = who;
        getBall = -1;
        stick[who].holdingBall = true;
        timeBall = evalRun = 0f;
        SetCtrl(who, true);
        PlayRecordableAudioClip(ball?.audioClipBallStop, ballPos, 1f);
    }

    /// <summary>
    /// Steers the intended receiver along the ball's predicted path, starts the catching move
    /// shortly before the ball arrives and completes the catch once the ball is in reach.
    /// </summary>
    public void RunReceive(int who)
    {
        if (out_ != 0 || !Valid(who) || ball == null) return;
        var s = stick[who];
        var bp = ballPos;
        var pv = ball.preview;
        if (pv.Length > 0)
        {
            int best = -1; float bestD = float.MaxValue;
            // Every fifth of the first 60 preview points is enough to find the one nearest the
            // figure, at most twelve distances per call.
            for (int i = 0; i < 60 && i < pv.Length; i += 5)
            {
                float d = distance(s.pos3d.X, s.pos3d.Z, pv[i].X, pv[i].Z);
                if (d < bestD) { bestD = d; best = i; }
            }
            // Works off the saved-up time in steps of 0.1, so the target is renewed at a fixed
            // pace whatever the frame rate. A value of 0.25 gives two rounds and leaves 0.05.
            while (best >= 0 && s.timerEvalRun > 0.1f)
            {
                s.timerEvalRun -= 0.1f;
                // With little sideways motion in the ball only z is corrected, so the figure keeps
                // its own x and lets the ball come to it.
                if (MathF.Abs(ball.dir.Z) < 0.3f) s.runTo.Z = pv[best].Z;
                else { s.runTo.X = pv[best].X; s.runTo.Z = pv[best].Z; }
                s.dontWalk = best < 20;
            }
            // The move starts when the ball will pass within 0.31111 in three or six preview
            // points. The length test must come before the indexing, and a ball above 1.875 asks
            // for the high catch.
            if (s.receive == 0 && s.shot == 0 && pv.Length > 6
                && (distance(s.pos3d.X, s.pos3d.Z, pv[6].X, pv[6].Z) < 0.31111f
                    || distance(s.pos3d.X, s.pos3d.Z, pv[3].X, pv[3].Z) < 0.31111f))
                s.doReceive(bp.Y > 1.875f);
        }
        if (distToBall(who) < CatchReach && bp.Y < 1.875f && s.receive >= 1)
        {
            stat_passok[(int)s.team]++;
            // Must precede catchBall, which replaces hadBall with the receiver.
            lastPass = hadBall;
            catchBall(who);
        }
    }

    /// <summary>
    /// Takes a loose ball out of the air. It needs more than 0.25 of flight, so a pass can't be
    /// picked off the moment it leaves the hand.
    /// </summary>
    public void Intercept(int who)
    {
        if (!Valid(who) || ball == null || hasBall != -1) return;
        var bp = ballPos;
        if (ball.flyTime <= 0.25f || distToBall(who) >= 0.5444425f || bp.Y >= 2.5f) return;
        var s = stick[who];
        if (s.receive == 0) s.doReceive(bp.Y > 1.875f);
        ball.x = Math.Clamp(bp.X, -13.86f, 13.86f);
        catchBall(who);
        timeBall = evalRun = 0f;
        if (s.defend)
        {
            // The defensive press has done its work; clearing it and buttons 1 and 2 keeps a
            // still-held button from acting as the new holder's pass or shot.
            s.defend = false;
            if (joypad != null) { joypad.ButtonReset(1); joypad.ButtonReset(2); }
        }
    }

    /// <summary>
    /// A jumper near the ball, outside the middle strip of the court, either blocks or rebounds it
    /// or fouls the shooter.
    /// </summary>
    public void JumpCatch(int who)
    {
        if (!Valid(who) || ball == null) return;
        var s = stick[who];
        var bp = ballPos;
        if (distToBall(who) >= CatchReach || MathF.Abs(bp.X) <= 3.1111f) return;
        var hand = s.animatedCharacter?.transformRightHand;
        float handY = hand != null ? hand.Position.Y : s.pos3d.Y + 2.2f;
        // The hand must be close to the ball in height, and higher levels get less tolerance:
        // 0.625 at level 0, 0.4375 at level 3.
        if (MathF.Abs(handY - bp.Y) >= (0.5f - 0.05f * levelOf(s.team)) * 1.25f) return;

        bool fouled_ = false;
        if (!isGraveyard && !isTutor && Valid(hadBall) && GameEngineMath.GetRandomBool(10))
        {
            var sh = stick[hadBall];
            // Only contact with an opponent who is in a shot, within 0.93333 of the jumper and
            // near the basket, counts as a foul.
            fouled_ = sh.team != s.team && sh.shot >= 1 && dist2Sticks(hadBall, who) < 0.93333f && distToBasket(hadBall) < 4.66665f;
        }
        if (fouled_) commitFoul(who, hadBall);
        else
        {
            stat_block[(int)s.team]++;
            stat_rebound[(int)s.team]++;
            if (Valid(hadBall)) stick[hadBall].doFaint();
            catchBall(who);
        }
        // Foul or catch, the attempt is over, so every figure on both teams drops its defensive
        // state.
        for (int i = 0; i < sticks; i++)
            if (stick[i] != null) { stick[i].interceptCnt = 0; stick[i].defend = false; }
    }

    /// <summary>The jumper hits the shooter: the ball drops loose and free throws follow.</summary>
    public void commitFoul(int jumper, int shooter)
    {
        var s = stick[jumper];
        stick[shooter].doFaint();
        stat_foul[(int)s.team]++;
        // gameStarters watches foul and counts from the timer zeroed below; fouled tells
        // prepareFreethrow who shoots, and shotPoints from the shot in progress becomes the number
        // of throws.
        foul = (int)s.team;
        fouled = shooter;
        PadFeel.Foul();
        timer = 0f;
        ball?.setAcceleration(rnd(-4f, 4f), 0f, rnd(-4f, 4f));
        hasBall = -1;
        if (!isTutor)
        {
            if (HasPlayers(s.team)) reward(RewardConditionType.FoulsPerformed);
            if (HasPlayers(stick[shooter].team)) reward(RewardConditionType.FoulsReceived);
        }
    }

    /// <summary>A defender's steal; knocks the ball loose when the defender reaches it.</summary>
    public void Steal(int defender)
    {
        if (!Valid(defender)) return;
        var d = stick[defender];
        // The move plays and the defend state ends even when the reach test below fails, so a
        // missed steal costs the defender its stance.
        d.doSteal();
        d.defend = false;
        if (!Valid(hasBall) || distToBall(defender) >= CatchReach) return;
        stick[hasBall].doTrip(true);
        d.curSpeed = 0f;
        ball?.setAcceleration(rnd(-1f, 1f), 0f, rnd(-1f, 1f));
        // Must come before hasBall is cleared, or the robbed figure would be lost.
        hadBall = hasBall;
        hasBall = getBall = -1;
        timeBall = evalRun = 0f;
        if (joypad != null) joypad.buttonPressTime = 0f;
        stat_steal[(int)d.team]++;
        PlayRecordableAudioClip(ball?.audioClipBallStop, ballPos, 1f);
    }

    /// <summary>
    /// Called with the holder's current wish. The second half runs whatever the wish is, because a
    /// shot begun in an earlier call still has to be released.
    /// </summary>
    public void DoShotPass(int who, int doPass)
    {
        if (!Valid(who) || ball == null) return;
        var s = stick[who];
        if (doPass == SHOT_ && s.canRun() && time > 0f && s.shot == 0 && s.dunk == 0) startShot(who);
        else if (doPass == PASS_ && s.canRun() && s.pass == 0) passBall(who, passTarget);
        if (s.shot != 0 && time > 0f && hasBall == who)
        {
            // A positive shotDelay releases early and a negative one late: with 0.1 the computer
            // lets go once the figure's timer passes 0.55. A human releases by ending the push of
            // button 1 or 2.
            bool release = computerDrives(who)
                ? s.timer + shotDelay > 0.65f
                : joypad != null && (joypad.ButtonPushEnd(1) || joypad.ButtonPushEnd(2));
            if (release) releaseShot(who);
        }
    }

    private void startShot(int who)
    {
        var s = stick[who];
        float sgn = attackSign(s.team);
        float d = distToBasket(who);
        // A dunk needs a figure in front of the basket plane, close but not right under the ring,
        // with no opponent in its way.
        if (d < DISTDUNK && d > 0.3888875f && MathF.Abs(s.pos3d.X) < BASKETX && dunkLaneFree(who, d, sgn))
        {
            shotPoints = 2;
            s.runTo = new Vector3(sgn * BASKETX, 0f, 0f);
            s.doDunk();
            PadFeel.Dunk();
            if (humanFor(s.team)) reward(RewardConditionType.Dunks);
            if (s.team == Team.Team1 && countsAchievements) unlockAchievementAtNextThrowin = Defs.Achievements.SlamDunk;
        }
        else
        {
            // Provisional value, which a foul before the release turns into two free throws;
            // releaseShot sets the real one from the distance.
            shotPoints = 2;
            bool close = d < CloseToBasket;
            if (close) s.runTo = new Vector3(sgn * 10.84445f, 0f, 2f * s.pos3d.Z);
            s.doShot(close);
        }
        // The error shrinks with level and offense preference. At a preference of 0.5 the delay
        // stays within 0.35 at level 0 and 0.2 at level 3.
        if (computerDrives(who))
            shotDelay = rnd(-1f, 1f) * (1.5f - prefOffense(s.team)) * ((3 - levelOf(s.team)) * 0.05f + 0.2f);
    }

    private bool dunkLaneFree(int who, float d, float sgn)
    {
        var s = stick[who];
        float bx = sgn * BASKETX;
        float toBasket = angle(s, bx, 0f);
        for (int i = 0; i < sticks; i++)
        {
            var o = stick[i];
            if (o == null || o.team == s.team || !o.active) continue;
            // Opponents no nearer to the basket than the shooter can't block the way.
            if (distance(o.pos3d.X, o.pos3d.Z, bx, 0f) >= d) continue;
            // Wraps the difference into -180 to 180 before taking its size. Directions of 10 and
            // 350 differ by -340, which becomes 20 and blocks the lane.
            float diff = MathF.Abs(((angle(s, o.pos3d.X, o.pos3d.Z) - toBasket) % 360f + 540f) % 360f - 180f);
            if (diff < 45f) return false;
        }
        return true;
    }

    /// <summary>How far off a release from <paramref name="d"/> with height error <paramref name="e"/> is.</summary>
    public float shotMiss(int who, float d, float e)
    {
        var t = stick[who].team;
        var other = t == Team.Team1 ? Team.Team2 : Team.Team1;
        // A team behind by three or more gets 0.1 taken off its error, never below zero.
        if (stat_score[(int)other] - stat_score[(int)t] >= 3) e = MathF.Max(0f, e - 0.1f);
        e = MathF.Min(e, 1f);
        if (!computerDrives(who) && levelClamped == 0 && d < DIST3POINTER) e *= 0.5f;
        // The distance penalty comes after the cap at 1, so long shots can exceed it; 0.777775
        // beyond the line adds 0.1.
        return d > DIST3POINTER ? e + (d - DIST3POINTER) / 7.77775f : e;
    }

    /// <summary>Points of a jump shot released <paramref name="d"/> from the basket.</summary>
    public static int shotValue(float d) => d >= DIST3POINTER ? 3 : 2;

    private void releaseShot(int who)
    {
        var s = stick[who];
        s.doShotRelease();
        float d = distToBasket(who);
        // The error is how far the ball's height at this moment is from the ideal one, which is
        // why timing the release decides the shot.
        float e = MathF.Abs(ballPos.Y - BALLBESTSHOT_Y);
        ball!.shotTo(attackSign(s.team), shotMiss(who, d, e));
        shotPoints = shotValue(d);
        stat_shots[(int)s.team]++;
        if (humanFor(s.team)) reward(RewardConditionType.ThrowsOnBasket);
        if (!isTutor && !isGraveyard && audioClipCrowdExcite != null) PlayRecordableAudioClip(audioClipCrowdExcite, ballPos, 1f);
        hadBall = who;
        hasBall = getBall = -1;
    }

    /// <summary>
    /// Throws to figure r, or into open space when r isn't valid, then hands over possession and,
    /// for a human, control.
    /// </summary>
    private void passBall(int who, int r)
    {
        var s = stick[who];
        float sgn = attackSign(s.team);
        bool human = !computerDrives(who);
        s.doPass();
        // Holding the button adds power in proportion, up to 0.75 after 0.666 of holding.
        float g = joypad != null ? MathF.Min(joypad.buttonPressTime / 0.666f * 0.75f, 0.75f) : 0f;
        if (!Valid(r)) r = -1;
        if (r != -1)
        {
            var rs = stick[r];
            float dist = dist2Sticks(who, r);
            float h = prefOffense(s.team);
            float power = MathF.Min(timeBall + 0.4f, h * 0.5f + 0.4f);
            float c;
            if (human) { c = 0.5f; power += g; }
            else { c = 1.5f - h; power += MathF.Min(MathF.Max(timeBall * 0.25f, 0f), 0.5f); }
            // Scatter grows with distance: a human's pass over 8 lands within 1 of the mate on
            // each axis, while a computer's spread also depends on its preference.
            ball!.passTo(rs.pos3d.X + c * dist * 0.25f * rnd(-1f, 1f), rs.pos3d.Z + c * dist * 0.25f * rnd(-1f, 1f), power);
            stat_passes[(int)s.team]++;
        }
        else
        {
            float power = 0.5f + 0.2f * Rand.Value;
            if (human)
            {
                var j = joypad!.joy;
                // With the stick at rest the ball goes straight towards the attacked basket.
                if (j == Vector2.Zero) j = new Vector2(sgn, 0f);
                var bp = ballPos;
                ball!.passTo(bp.X + j.X * BLOCKX * 3f, bp.Z + j.Y * BLOCKZ * 3f, power + g);
            }
            else ball!.passTo(s.pos3d.X + sgn * BLOCKX, rnd(-1f, 1f) * BLOCKZ * 0.25f, power);
        }
        bool wasHuman = HasCtrl(who, true);
        int slot = joypad?.currentJoypad ?? -1;
        hadBall = who;
        hasBall = -1;
        // Stays -1 for a pass into space, so no receiver is named.
        getBall = r;
        // The slot is emptied first, then given to the receiver, so the human's control travels
        // with the ball.
        if (wasHuman && r != -1 && slot >= 0 && slot < 4) { hasCtrl[slot] = -1; SetCtrl(r, slot, true); }
    }

    /// <summary>The free-throw shooter lets go.</summary>
    public void releaseFreeThrow(int who)
    {
        if (!Valid(who) || ball == null) return;
        var s = stick[who];
        s.doShotRelease();
        float e = MathF.Min(MathF.Abs(ballPos.Y - BALLBESTSHOT_Y), 1f);
        int lvl = levelClamped;
        // A human's error is cut to 0.33 of itself at level 0 and 0.66 at level 1, and is left
        // whole above that.
        if (!computerDrives(who) && lvl <= 1) e *= 0.33f + 0.33f * lvl;
        ball.shotTo(attackSign(s.team), e);
        // The number of throws was copied to freethrowCnt beforehand, so this changes only what
        // the present throw is worth.
        shotPoints = 1;
        hadBall = who;
        hasBall = getBall = -1;
        if (humanFor(s.team)) reward(RewardConditionType.FreeThrowsTries);
    }

    /// <summary>The computer's free-throw release delay.</summary>
    public float freeThrowDelay(Team t) => rnd(-1f, 1f) * (1.5f - prefOffense(t)) * ((3 - levelOf(t)) * 0.05f + 0.1f);
}
