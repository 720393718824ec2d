/*
 * Brings the match from a stop back into play, and places the referee and camera to suit.
 * gameStarters reads the flags goal, out_, foul and kickoff together with the shared timer, and
 * calls the matching prepare method when the wait is over. The prepare methods send figures to
 * their places, clear the competing flags and zero the timer; those for throw-ins and free throws
 * also give the ball to a taker. WaitForTaker then holds back buttons until that figure is in
 * place, and presses one itself if no human will. freeThrow follows each released free throw and
 * either sets up the next or lets play go on.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

// Jump balls, throw-ins, free throws, the referee and where the camera looks.
public partial class Game
{
    /// <summary>
    /// Places for Team1's half as x and z; Team2 gets them with x negated, so index 3 stands at
    /// -0.62222 for one team and 0.62222 for the other.
    /// </summary>
    private static readonly Vector2[] kickoffPlaces =
    {
        new(-3.888875f, -1.65f), new(-3.888875f, 1.65f), new(-0.777775f, -1.95f), new(-0.62222f, 0f), new(-0.777775f, 1.95f),
    };
    private const float KickoffJitter = 0.3888875f;

    /// <summary>
    /// Places for a throw at the positive-x basket, mirrored in x for Team2. Index 3 is the
    /// shooter's, 0.31111 behind the ball at FreeThrowX.
    /// </summary>
    private static readonly Vector2[] freeThrowShooters =
    {
        new(5.444425f, -2.25f), new(7.77775f, 5.25f), new(11.3555155f, -2.7f), new(8.166637f, 0f), new(11.3555155f, 2.4f),
    };
    private static readonly Vector2[] freeThrowOthers =
    {
        new(6.2222f, -4.2f), new(5.444425f, 4.5f), new(12.4444f, -2.7f), new(10.111074f, -2.7f), new(12.4444f, 2.4f),
    };
    public const float FreeThrowX = 8.477747f;

    /// <summary>
    /// Figure indices, not places: the second list is the first plus 5, since Team2's figures start
    /// at 5.
    /// </summary>
    private static readonly int[] ctrls1 = { 3, 4, 2, 1 };
    private static readonly int[] ctrls2 = { 8, 9, 7, 6 };

    /// <summary>
    /// Sets up a jump ball for a period. No one holds the ball afterwards, and gameStarters sets
    /// start once the figures are ready.
    /// </summary>
    public void prepareKickoff()
    {
        audioSourceDance?.Stop();
        timeSincePrepareKickoff = 0f;
        recorder?.Reset();
        for (int k = 0; k < 5; k++)
        {
            var a = stick[k];
            var b = k + 5 < sticks ? stick[k + 5] : null;
            // The pair facing a Mid figure gets no jitter, so those two line up exactly; the
            // others vary their x by up to KickoffJitter.
            bool exact = a != null && a.role == Role.Mid;
            var p = kickoffPlaces[k];
            if (a != null) a.runTo = new Vector3(p.X + (exact ? 0f : CCRANDOM_MINUS1_1() * KickoffJitter), 0f, p.Y);
            if (b != null) b.runTo = new Vector3(-p.X + (exact ? 0f : CCRANDOM_MINUS1_1() * KickoffJitter), 0f, p.Y);
        }
        for (int i = 0; i < sticks; i++)
        {
            var s = stick[i];
            if (s == null) continue;
            s.dontRun = false;
            s.defend = false;
        }
        hasBall = hadBall = getBall = -1;
        kickoff = 1;
        // Old assignments go first, so that none survives beside the ones SetCtrls makes.
        for (int i = 0; i < hasCtrl.Length; i++) hasCtrl[i] = -1;
        SetCtrls(ctrls1);
        SetCtrls(ctrls2);
        goal = out_ = throwin = freethrow = 0;
        timer = 0f;
        timeSinceLastShoeSound = 0f;
        timeShot = 24f;
        kickoffdelay1 = CCRANDOM_MINUS1_1() * 0.25f;
        kickoffdelay2 = CCRANDOM_MINUS1_1() * 0.25f;
        if (period > 1 || intro == 0) SwipeOverScreenBottomToTop(0.5f, hud?.swipeImage);
    }

    // ---- restart driver ----

    public void gameStarters()
    {
        HasCtrl(hasBall, true);
        // freethrowCnt must be zero, so a basket from any throw but the last doesn't hand the ball
        // over while more throws are due.
        if (goal != 0 && freethrowCnt == 0)
        {
            // When both teams have humans, only the team named in goal may cut the wait short.
            var only = HasPlayers(Team.Team1) && HasPlayers(Team.Team2) ? (Team)goal : Team.NotSet;
            if (timer > 2f || (timer > 1f && AnyPress(only)))
            {
                // The team that was scored on gets the ball. prepareGoalkick ends by clearing
                // out_, so the next block is skipped in this call.
                out_ = goal == (int)Team.Team1 ? (int)Out.Goalkick2 : (int)Out.Goalkick1;
                prepareGoalkick();
            }
        }
        if (out_ != 0 && end == 0)
        {
            var team = out_ == (int)Out.Throwin1 || out_ == (int)Out.Goalkick1 ? Team.Team1 : Team.Team2;
            // Moves on by itself after 2, or after 1 if the team taking the throw-in presses.
            if (timer > 2f || (timer > 1f && AnyPress(team)))
            {
                if (out_ == (int)Out.Throwin1 || out_ == (int)Out.Throwin2) prepareThrowin();
            }
        }
        if (foul != 0 && end == 0)
        {
            if (timer > 0.25f && timer < 0.75f)
            {
                // Jumping ahead by 0.5 leaves the window at once, so the whistle sounds a single
                // time: 0.26 becomes 0.76. It also shortens the wait for the free throws.
                timer += 0.5f;
                PlayWhistle(Whistle.Intervention);
            }
            if (timer > 2.5f)
            {
                // The throws go to the team that didn't foul, one for each point the interrupted
                // shot was worth. The count has to be set before a release resets shotPoints to 1.
                freethrow = foul == 1 ? (int)Team.Team2 : (int)Team.Team1;
                freethrowCnt = shotPoints;
                prepareFreethrow();
            }
        }
        if (kickoff != 0 && start == 0)
        {
            // While figure 9 is still on its way the timer is thrown back to a random value below
            // 0.5, so the start comes a varying 0.5 to 1 after it arrives.
            if (Valid(9) && distToRunTo(9) > 0.155555f) timer = rnd(0f, 0.5f);
            if (timer >= 1f && timer < 1.5f)
            {
                timer = 1.5f;
                start = 1;
                joypad?.ButtonReset(0, true);
                PlayWhistle(Whistle.KickOff);
            }
            // From the second period on, a press puts the figures straight onto their places
            // instead of waiting for them to walk.
            if (period > 1 && AnyPress(Team.NotSet))
                for (int i = 0; i < sticks; i++)
                {
                    var s = stick[i];
                    if (s != null && distToRunTo(i) > 0.1f) s.pos3d = s.runTo;
                }
        }
        if (kickoff != 0 || throwin != 0 || freethrow != 0) WaitForTaker();
    }

    private bool AnyPress(Team team) => joypad != null && joypad.ButtonPush(0, true, team);

    /// <summary>
    /// Holds a restart until its taker is ready, then leaves the button to the human or presses it
    /// for the computer.
    /// </summary>
    private void WaitForTaker()
    {
        // Both resets make the timer count from the taker's arrival, so the limits below measure
        // time spent standing ready.
        if ((throwin != 0 || freethrow != 0) && hasBall == -1) timer = 0f;
        else if (Valid(hasBall) && distToRunTo(hasBall) > 0.155555f) timer = 0f;
        bool demo = pp != null && pp.demo;
        bool human = HasCtrl(hasBall, false);
        // Presses are dropped for the first 0.5 outside demos, for the first 1 without a human,
        // and before the jump ball has started.
        if ((!demo && timer <= 0.5f) || (!human && timer <= 1f) || (start == 0 && freethrow == 0))
        {
            joypad?.ButtonReset(0);
            // A remembered touch goes too, or it would act as soon as the block ends; touches
            // before the opening jump ball are kept.
            if (!(kickoff != 0 && start == 0)) touchEndNodeSpace = Vector3.Zero;
        }
        else if (demo || !human || timer > 10f)
        {
            // Stands in for a button when no human controls the taker, in a demo, or after a human
            // has idled for more than 10. A free throw needs the start of a push, the other
            // restarts its end.
            if (joypad != null) joypad.button1 = freethrow != 0 ? Joypad.PUSH_START : Joypad.PUSH_END;
        }
    }

    public void prepareGoalkick()
    {
        // The restart is at the receiving team's own end: negative x for Team1, which attacks
        // towards positive x.
        outPos = new Vector3(out_ == (int)Out.Goalkick1 ? -HALFX : HALFX, outPos.Y, -1.5f);
        for (int i = 0; i < sticks; i++) stick[i]?.doStand();
        prepareThrowin();
    }

    /// <summary>
    /// Expects out_ and outPos to be set. It corrects the spot, picks the taker and turns out_ into
    /// throwin.
    /// </summary>
    public void prepareThrowin()
    {
        if (unlockAchievementAtNextThrowin != Defs.Achievements.Nothing)
        {
            GameEngineGameCenter.Instance.UnlockAchievement(unlockAchievementAtNextThrowin);
            unlockAchievementAtNextThrowin = Defs.Achievements.Nothing;
        }
        // In the tutorial Team1 gets every throw-in, at a fixed x on whichever side line the ball
        // was nearer.
        if (isTutor)
        {
            outPos = new Vector3(BLOCKX, 0f, outPos.Z < 0f ? -HALFZ : HALFZ);
            goal = 0;
            out_ = (int)Out.Throwin1;
        }
        float x = outPos.X, z = outPos.Z;
        if (out_ == (int)Out.Throwin1 || out_ == (int)Out.Throwin2)
        {
            // Keeps a side throw-in away from the middle of the court: z of -1 becomes -3.9 and z
            // of 0 becomes 4.2. Restarts after a basket skip this and keep their z of -1.5.
            if (MathF.Abs(z) < 3.9f) z = z < 0f ? -3.9f : 4.2f;
            else z = Math.Clamp(z, -HALFZ, HALFZ);
        }
        else
        {
            z = Math.Clamp(z, -HALFZ, HALFZ);
            // The goal kick kinds have served their purpose in the branch above; from here on only
            // the team matters.
            if (out_ == (int)Out.Goalkick1) out_ = (int)Out.Throwin1;
            else if (out_ == (int)Out.Goalkick2) out_ = (int)Out.Throwin2;
        }
        x = Math.Clamp(x, -HALFX, HALFX);
        outPos = new Vector3(x, 0f, z);
        var team = out_ == (int)Out.Throwin1 ? Team.Team1 : Team.Team2;
        for (int i = 0; i < sticks; i++)
        {
            var s = stick[i];
            if (s == null) continue;
            s.dontRun = false;
            s.defend = false;
            RunToBase(s, team, true);
        }
        int taker = -1;
        float best = float.MaxValue;
        // Compares the targets just given by RunToBase, not present positions, so the taker is the
        // one whose place is nearest the spot.
        for (int i = 0; i < sticks; i++)
        {
            var s = stick[i];
            if (s == null || !s.active || s.team != team) continue;
            float d = distance(s.runTo.X, s.runTo.Z, x, z);
            if (d < best) { best = d; taker = i; }
        }
        // Puts the ball 5 % beyond the end line or, failing that, beyond the side line, while
        // outPos keeps the clamped point.
        if (MathF.Abs(x) >= 13.986f) x *= 1.05f; else z *= 1.05f;
        ball?.reset(x, 0f, z);
        hasBall = hadBall = taker;
        getBall = -1;
        SetCtrl(taker, true);
        joypad?.ButtonReset(0, true);
        // Copy out_ before the next line zeroes it.
        throwin = out_;
        out_ = foul = freethrow = goal = 0;
        timer = 0f;
        timeShot = 24f;
    }

    /// <summary>
    /// Runs once per throw. It reads freethrow and fouled and leaves freethrow set, which keeps the
    /// restart going until freeThrow ends it.
    /// </summary>
    public void prepareFreethrow()
    {
        float s = freethrow == (int)Team.Team2 ? -1f : 1f;
        ball?.reset(s * FreeThrowX, 0f, 0f);
        int shooterBase = freethrow == (int)Team.Team2 ? 5 : 0, otherBase = 5 - shooterBase;
        // Index of the fouled figure within its team. If figure 7 of Team2 was fouled, this is 2:
        // 7 goes to place 3, 8 takes place 2 and the rest keep their own.
        int place = Math.Clamp(fouled - shooterBase, 0, 4);
        int shooter = shooterBase + place;
        for (int k = 0; k < 5; k++)
        {
            // the fouled player always shoots: it trades places with whoever stands on place 3
            int who = shooterBase + (k == 3 ? place : k == place ? 3 : k);
            var a = Valid(who) ? stick[who] : null;
            if (a != null) a.runTo = new Vector3(s * freeThrowShooters[k].X, 0f, freeThrowShooters[k].Y);
            var b = Valid(otherBase + k) ? stick[otherBase + k] : null;
            if (b != null) b.runTo = new Vector3(s * freeThrowOthers[k].X, 0f, freeThrowOthers[k].Y);
        }
        for (int i = 0; i < sticks; i++)
        {
            var f = stick[i];
            if (f == null) continue;
            f.dontRun = false;
            f.defend = false;
        }
        hasBall = hadBall = Valid(shooter) ? shooter : -1;
        getBall = -1;
        SetCtrl(hasBall, true);
        joypad?.ButtonReset(0, true);
        goal = out_ = throwin = foul = 0;
        timer = 0f;
    }

    /// <summary>
    /// Acts only between the release and the end of a throw, since prepareFreethrow gives the ball
    /// to a holder again.
    /// </summary>
    public void freeThrow()
    {
        if (freethrow == 0 || hasBall != -1 || ball == null) return;
        if (freethrowCnt == 1)
        {
            // The last throw is live: play resumes as soon as the ball scores, hits the ring,
            // crosses the end line or bounces.
            if (ball.isGoal || ball.hitRing || MathF.Abs(ball.x) > HALFX || ball.bounce)
            {
                freethrowCnt = 0;
                freethrow = 0;
            }
        }
        else if (ball.flyTime > 3f)
        {
            // Earlier throws simply run for 3 of flight. With two due, the count drops to 1 and
            // the next throw is the live one.
            freethrowCnt--;
            if (freethrowCnt > 0) prepareFreethrow();
            else freethrow = 0;
        }
        if (freethrow == 0) joypad?.ButtonReset(0);
    }

    // ---- referee ----

    public void updateReferee()
    {
        var r = referee[0];
        if (r == null || ball == null) return;
        if (kickoff != 0)
        {
            var wipe = hud?.swipeImage;
            // Moves the referee to the centre only while the screen wipe allows it; rotationFixed
            // makes that happen once per jump ball and is released again during play.
            if ((wipe == null || wipe.Position.Y > 0f) && !r.rotationFixed)
            {
                r.pos3d = r.runTo = new Vector3(0f, 0f, 0.9f);
                r.rot3d = r.rot3dnow = 90f;
                r.rotationFixed = true;
            }
            if (start == 0 && r.rotationFixed) r.holdingBall = true;
        }
        else
        {
            r.dontMove = false;
            float tx = Math.Clamp(ball.x * 0.9f, -9.8f, 9.8f);
            float tz = Math.Clamp(ball.z / HALFZ * BLOCKZ * 2f + HALFZ, 0f, 9.0f);
            // A new target is set only when it has moved by more than BLOCKX, so the referee
            // doesn't fidget after every small ball movement.
            if (distance(tx, tz, r.runTo.X, r.runTo.Z) > BLOCKX) r.runTo = new Vector3(tx, 0f, tz);
            r.rotationFixed = false;
        }
        // After the end this overrides the target chosen above: the referee goes to the nearer of
        // two spots, dances once close, and takes the camera along.
        if (end >= 2 && timer > 1f)
        {
            r.runTo = new Vector3(r.pos3d.X < 0f ? -BLOCKX : BLOCKX, 0f, 4.5f);
            r.dontRun = false;
            if (distance(r.pos3d.X, r.pos3d.Z, r.runTo.X, r.runTo.Z) < BLOCKX) r.doDance(rnd(0, DANCEANIMATIONS));
            cameraMove?.Follow(r.Node, 0f, cameraMove.basePos.Y, cameraMove.basePos.Z);
            ball.fixedPos = Vector3.Zero;
        }
        else r.dontRun = MathF.Abs(r.pos3d.X) > 4.66665f;
    }

    // ---- camera ----

    public void moveCamera()
    {
        if (cameraMove == null || ball == null) return;
        bool noShift = false;
        // The shift builds up by 0.25 per call and shrinks to a quarter per call, so the view
        // eases ahead of the play instead of jumping.
        if (kickoff != 0) { cameraShiftX *= 0.25f; noShift = true; }
        else if (throwin != 0) { cameraShiftX += throwin == (int)Out.Throwin1 ? 0.25f : -0.25f; noShift = true; }
        else if (Valid(hadBall))
        {
            var h = stick[hadBall];
            // Team2's possession pulls the view towards negative x. Team1's pushes it the other
            // way, but fades while the figure runs back towards its own half.
            if (h.team == Team.Team2) cameraShiftX -= 0.25f;
            else if (h.team == Team.Team1) cameraShiftX = h.runDir.X < 0f ? cameraShiftX * 0.25f : cameraShiftX + 0.25f;
        }
        // A narrow field of view shows less court, so it allows less lead.
        float lim = mainCamera != null && mainCamera.Fov <= 10f ? 4f : 5f;
        cameraShiftX = Math.Clamp(cameraShiftX, -lim, lim);
        float y = cameraMove.basePos.Y, d = cameraMove.basePos.Z;
        if (noShift) cameraMove.Follow(ball.Node, 0f, y, d);

        // The cases run by priority: the winner, a dunk, then baskets, throw-ins and open play;
        // free throws and the first moments after a win centre on the ball.
        if (won != Team.NotSet && timer > 2f)
        {
            var w = stick[won == Team.Team1 ? 0 : 5];
            if (w != null) cameraMove.Follow(w.Node, 0f, y, d);
        }
        else if (IsDunking())
        {
            if (cameraMove.follow != null)
                cameraMove.TransformTo((HasBall()!.team == Team.Team1 ? cameraGoal2 : cameraGoal1)?.Node, 0.5f, 1.0f);
        }
        else if (freethrow == 0 && won == Team.NotSet)
        {
            if (goal != 0)
            {
                // Team1 scores at the positive-x basket, which is shown by cameraGoal2, the same
                // pairing as for dunks.
                if (cameraMove.follow != null)
                    cameraMove.TransformTo((goal == (int)Team.Team1 ? cameraGoal2 : cameraGoal1)?.Node, 0f, 1.0f);
            }
            else if (throwin != 0) FollowThrowIn(y, d);
            else cameraMove.Follow(ball.Node, cameraShiftX, y, d);
        }
        else cameraMove.Follow(ball.Node, 0f, y, d);
    }

    /// <summary>Metres the view's centre may lead a throw-in's ball, so the thrower stays well inside the picture.</summary>
    public const float ThrowInLead = 3f;

    /// <summary>
    /// Created on the first throw-in and reused, because the camera follows a node and this one can
    /// be placed apart from the ball.
    /// </summary>
    private Node? throwInView;

    /// <summary>
    /// A throw-in: the view leads into the court the ball goes into, but never so far that the thrower at the
    /// line leaves the picture, and it comes only half as close to a side line as the ball.
    /// </summary>
    private void FollowThrowIn(float y, float d)
    {
        if (cameraMove == null || ball == null) return;
        throwInView ??= World.Create("ThrowInView", Node);
        var b = ball.Node.Position;
        throwInView.Position = new Vector3(b.X, b.Y, b.Z * 0.5f);
        // the camera keeps to 90 % of the followed x, plus the shift
        float shift = Math.Clamp(cameraShiftX, 0.1f * b.X - ThrowInLead, 0.1f * b.X + ThrowInLead);
        // With the ball at x 10 the shift is held between -2 and 4, which puts the view between 7
        // and 13, no more than ThrowInLead from the ball.
        cameraMove.Follow(throwInView, shift, y, d);
    }
}
