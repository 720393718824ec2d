/*
 * Starts and advances a figure's actions. A do… method checks whether the action may begin, calls
 * resetStats, sets the action's flag and usually picks an animation; from then on ActionStep calls
 * the matching Step… method until that clears the flag or calls doStand. The steps share timer,
 * curSpeed, runDir and pos3d, so arcs and phases are measured from the timer. While an action or
 * the dribble controls the ball, it does so by writing ball.fixedPos, and zero there lets the ball
 * go.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public partial class Stick
{
    /// <summary>
    /// Seconds on the dunk's timer at which the ball leaves the hands; doDunk's approach speed is
    /// worked out to match.
    /// </summary>
    private const float DunkReleaseTime = 0.65f;

    private void ShoeSound() => game?.TryPlayShoeSound();

    // ---- start operations ----

    public void doStand()
    {
        // A fainted figure ignores this; it gets up through StepFaint and doStandUp.
        if (faint != 0) return;
        resetStats();
        rot3dspeed = 10f;
        if (active && !HoldsBall) holdingBall = false;
        SetAnimationState(AnimationState.Stand);
    }

    public void doRun()
    {
        // DefaultMovement calls this on each moving step, so the run test keeps the reset and the
        // shoe sound to the first one.
        if (faint != 0 || run != 0) return;
        resetStats();
        run = 1;
        rot3dspeed = 10f;
        holdingBall = false;
        ShoeSound();
    }

    public void doStandDribble()
    {
        if (faint != 0) return;
        resetStats();
        SetAnimationState(AnimationState.StandDribble);
    }

    public void doPass()
    {
        if (pass > 0) return;
        resetStats();
        // Stage 1 asks StepPass for a single forward push; it moves on to stage 2 by itself.
        pass = 1;
        holdingBall = false;
        SetAnimationState(AnimationState.Pass);
    }

    /// <summary>
    /// Starts directly at stage 2 with no speed, so StepPass plays the same animation without the
    /// push and the thrower stays on the line.
    /// </summary>
    public void doThrowin()
    {
        if (pass > 0) return;
        resetStats();
        curSpeed = 0f;
        pass = 2;
        SetAnimationState(AnimationState.Pass);
    }

    public void doReceive(bool dojump)
    {
        if (receive > 0) return;
        resetStats();
        receive = 1;
        rot3dspeed = 20f;
        if (dojump)
        {
            // The jump flag makes StepReceive add a height arc and last 0.5 s instead of 0.1 s.
            jump = 1;
            SetAnimationState(AnimationState.ReceiveJump);
        }
        else SetAnimationState(AnimationState.Receive);
    }

    public void doShot(bool moveFast)
    {
        if (shot > 0) return;
        resetStats();
        Aim();
        // A fast shot drifts at a fixed 0.04 per 1/60 s; otherwise a quarter of the present speed
        // is kept, so 0.1 becomes 0.025.
        curSpeed = moveFast ? 0.04f : curSpeed * 0.25f;
        shot = 1;
        SetAnimationState(AnimationState.ShootJump);
        ShoeSound();
    }

    /// <summary>
    /// Leaves out resetStats on purpose of the arc: the timer must run on so that StepShot
    /// continues the same jump. Stage 2 makes StepShot unpin the ball.
    /// </summary>
    public void doShotRelease()
    {
        if (shot == 2) return;
        shot = 2;
        holdingBall = false;
        SetAnimationState(AnimationState.ShootRelease);
    }

    public void doSteal()
    {
        if (steal > 0) return;
        resetStats();
        curSpeed = 0.05f;
        steal = 1;
        Aim();
        // Borrows the receive animation, and StepSteal ends the steal when that state is over.
        SetAnimationState(AnimationState.Receive);
    }

    public void doBlockJump()
    {
        if (blockJump != 0 || faint != 0 || !canRun()) return;
        resetStats();
        blockJump = 1;
        Aim();
        SetAnimationState(AnimationState.ChearJump);
        ShoeSound();
    }

    public void doKickoffJump()
    {
        if (kickoffJump != 0 || faint != 0 || !canRun()) return;
        resetStats();
        kickoffJump = 1;
        // Heading 90 faces -Z, since a heading r looks along (cos r, -sin r). LookAt leaves the
        // heading alone during this jump.
        rot3d = 90f;
        rot3dspeed = 5f;
        Aim();
        SetAnimationState(AnimationState.ChearJump);
        ShoeSound();
    }

    public void doChearJump()
    {
        if (chearJump != 0 || faint != 0 || !canRun()) return;
        resetStats();
        chearJump = 1;
        // Turns by a random amount up to half a circle either way; LookAt does not override it
        // while chearJump is set.
        rot3d += Rand.Range(-180, 180);
        rot3dspeed = 10f;
        Aim();
        SetAnimationState(AnimationState.ChearJump);
    }

    public void doChear(int type)
    {
        // Type 0 is the jump; other values are dance numbers.
        if (type == 0) { doChearJump(); return; }
        if (dance != 0) return;
        resetStats();
        dance = type;
        SetAnimationState(AnimationState.DanceAnimation, type);
    }

    public void doDance(int type)
    {
        if (dance != 0) return;
        resetStats();
        dance = type;
        SetAnimationState(AnimationState.DanceAnimation, type);
    }

    public void doTrip(bool randomType)
    {
        if (trip > 0) return;
        resetStats();
        // Without randomType v is 1 and the figure stumbles. With it, values below 0.33, about a
        // third, give the tackle.
        float v = randomType ? Rand.Value * 0.99999f : 1f;
        if (v < 0.33f)
        {
            trip = 1;
            SetAnimationState(AnimationState.Tackle);
            return;
        }
        trip = 2;
        // Sets a target one block behind the direction of travel, so the Aim below reverses
        // runDir. From X = 2 moving along +X the target is X = 0.44445.
        runTo = pos3d - new Vector3(runDir.X * Game.BLOCKX, 0f, runDir.Y * Game.BLOCKZ);
        Aim();
        SetAnimationState(AnimationState.Stumble);
    }

    public void doFaint()
    {
        if (faint != 0) return;
        resetStats();
        faint = 1;
        var pain = isWoman ? audioClipPaingirl : audioClipPain;
        game?.PlayRecordableAudioClip(pain, Vector3.Zero, 1f);
        Aim();
        // Taken after Aim, so the body keeps sliding towards runTo at a third of its base speed
        // while StepFaint damps it.
        curSpeed = speed * 0.33f;
        var c = Body3D;
        if (c == null) return;
        c.EnableRagdoll();
        if (c.bodyPelvis != null)
        {
            c.bodyPelvis.Kinematic = false;
            // Throws the pelvis along runDir and upwards, much harder from the floor (70) than
            // when the figure is already in the air (20).
            c.bodyPelvis.Velocity = new Vector3(runDir.X * 10f, pos3d.Y < 0.125f ? 70f : 20f, runDir.Y * 10f);
        }
    }

    public void doStandUp()
    {
        if (standup > 0) return;
        resetStats();
        standup = 1;
        // A running animator means there is no ragdoll pose to leave, so the flag alone is enough
        // and StepStandUp finishes the action.
        if (animator == null || animator.Enabled) return;
        var c = Body3D;
        var pelvis = c?.bonePelvis;
        if (c == null || pelvis == null)
        {
            c?.EnableAnimation();
            return;
        }
        // The pelvis's forward axis points up when the figure lies on its back, which picks the
        // animation and the sign of the facing below.
        bool onBack = pelvis.Forward.Y >= 0f;
        var up = pelvis.Up;
        var facing = new Vector3(up.X, 0f, up.Z);
        if (onBack) facing = -facing;
        // The flattened up axis runs from pelvis to head. On the front the figure rises facing
        // that way, on the back the opposite way. If the axis is nearly vertical there is no
        // usable direction, and the present heading is kept.
        float yaw = facing.LengthSquared() > 1e-8f ? MathF.Atan2(facing.X, facing.Z) * Mathx.Rad2Deg : rot3dnow + 90f;
        SetAnimationState(AnimationState.StandUp, onBack ? 1 : 0);
        c.Node.Rotation = Euler.ToQuaternion(0f, yaw, 0f);
        Node.Position = pos3d;
        // Undoes the 90 degrees that RotationStep adds to a heading, so yaw 90 is stored as 0.
        // Setting both values leaves no turn to play out.
        rot3d = rot3dnow = yaw - 90f;
        c.EnableAnimation();
        // Makes PlaceFigure take the position from pos3d again rather than from the rigid body.
        colliding = 0;
    }

    public void doRefThrowUp()
    {
        if (refthrowup > 0) return;
        timer = 0f;
        // Clears the other action flags by hand, because ActionStep tests several of them before
        // or after refthrowup and a leftover one would take over.
        run = faint = standup = chearJump = kickoffJump = blockJump = dance = waitMs = 0;
        trip = pass = shot = dunk = steal = receive = jump = chear = 0;
        refthrowup = 1;
        SetAnimationState(AnimationState.RefThrowUp);
    }

    /// <summary>
    /// Asks with setCurrentJoypad on, so the call also selects the pad of the figure.
    /// </summary>
    public bool isSlowmo() => game != null && game.HasCtrl(KI, true) && !game.isTutor;

    /// <summary>
    /// Prefers the first reward not used yet, then the last one used once, then a random one.
    /// Counts 2, 1, 1 give the third entry; 1, 0, 0 give the second. Without rewards it falls back
    /// to the first profile dunk, or null if there is none.
    /// </summary>
    public DunkDefinition? selectDunk()
    {
        if (rewardedDunks.Count == 0)
        {
            var all = PlayerProfile.Instance.dunkDefinitions;
            return all.Count > 0 ? all[0] : null;
        }
        DunkDefinition? once = null;
        foreach (var d in rewardedDunks)
        {
            int used = d.dunkUsedCount;
            if (used == 0) return d;
            if (used == 1) once = d;
        }
        return once ?? rewardedDunks[Rand.Range(0, rewardedDunks.Count)];
    }

    public void doDunk()
    {
        var d = selectDunk();
        if (d == null) return;
        if (game != null && game.HasCtrl(KI, false)) d.dunkUsedCount = d.dunkUsedCount + 1;
        if (dunk > 0) return;
        Aim();
        float dist = new Vector2(runTo.X - pos3d.X, runTo.Z - pos3d.Z).Length();
        // Turns towards the target before the dunk flag is set, because RotationStep stops taking
        // the short way round once dunk is non-zero.
        SetRot3d(runTo);
        RotationStep();
        resetStats();
        dunk = d.dunkNo;
        dunkHand = 0;
        // 39 is the number of 1/60 s steps in DunkReleaseTime, so the figure is 0.616 short of the
        // target at release. A distance of 4.516 gives 0.1 per step, or 3.9 over 39 steps.
        curSpeed = (dist - 0.616f) / 39f;
        // Adds the spin away from zero on the side the heading already has. The sum may pass 180
        // degrees, which RotationStep allows during a dunk.
        rot3d += rot3d >= 0f ? d.rotate : -d.rotate;
        // Spreads the remaining turn over rotateTime: 360 degrees in 0.5 s is 12 per 1/60 s.
        if (d.rotateTime > 0f) rot3dspeed = MathF.Abs(rot3dnow - rot3d) / (d.rotateTime * 60f);
        else
        {
            // no turning time: turn at once rather than divide by zero
            rot3dnow = rot3d;
            rot3dspeed = 10f;
        }
        dunkAnim = d.animationClip;
        dunkHangOnBasket = d.hangOnBasket ? Game.DUNKHANGTIME : 0f;
        SetAnimationState(AnimationState.Dunk, d.dunkNo);
        // Dunks of a pad-controlled figure run at half speed with the slow-motion sound, except in
        // the tutorial; others use the dunk's own scale, or 1 if that is not a positive finite
        // number.
        if (isSlowmo())
        {
            SetTimeScale(0.5f);
            var slomo = game!.audioSourceSlomo;
            if (slomo != null)
            {
                slomo.Play();
                Game.recorder?.RecordAudioClip(slomo.Clip, 1f);
            }
        }
        else
        {
            SetTimeScale(d.timeScale > 0f && float.IsFinite(d.timeScale) ? d.timeScale : 1f);
            ShoeSound();
        }
    }

    /// <summary>
    /// Scales the fixed step along with time, so 0.5 gives steps of 1/120 s and the number of steps
    /// per real second stays the same.
    /// </summary>
    private static void SetTimeScale(float scale)
    {
        Time.Scale = scale;
        Time.FixedStep = scale / 60f;
    }

    // ---- per-step parts ----

    private void StepFaint()
    {
        Move();
        curSpeed *= 0.95f;
        var c = Body3D;
        if (faint == 1)
        {
            if (c?.bodyPelvis != null)
            {
                // While the pelvis rises, the knees are pushed forwards and the head and pelvis
                // back, with 200 to 300 units of force, which tips the body over. Once it falls,
                // an upward force slows the drop.
                if (c.bodyPelvis.Velocity.Y > 0f)
                {
                    float x = 250f + Rand.Range(-50f, 50f), y = 250f + Rand.Range(-50f, 50f);
                    c.bodyLeftKnee?.AddForce(new Vector3(x * runDir.X, -0.2f * x, x * runDir.Y));
                    c.bodyRightKnee?.AddForce(new Vector3(y * runDir.X, -0.2f * y, y * runDir.Y));
                    c.bodyHead?.AddForce(new Vector3(-y * runDir.X, 0.75f * y, -y * runDir.Y));
                    c.bodyPelvis.AddForce(new Vector3(-y * runDir.X, 0f, -y * runDir.Y));
                }
                else c.bodyPelvis.AddForce(new Vector3(0f, 250f, 0f));
            }
            // Without a head bone the height counts as 0, so stage 1 ends on its first step.
            float headY = c?.boneHead != null ? c.boneHead.Position.Y : 0f;
            if (headY < 0.5f || timer > 3f)
            {
                faint = 2;
                timer = 0f;
            }
        }
        else if (timer > 0.5f) doStandUp();
    }

    private void StepTrip()
    {
        Move();
        if (trip == 2)
        {
            // The stumble holds a steady speed and ends with its animation; the tackle below slows
            // down by 8 percent a step.
            curSpeed = 0.05f;
            Ground();
            if (!IsAnimationRunning("Stumble")) trip = 0;
            return;
        }
        curSpeed *= 0.92f;
        // A hop that peaks at 1 after 0.225 s and is back at zero after 0.45 s; Ground then
        // settles the figure.
        if (timer <= 0.5f) pos3d.Y = MathF.Sin(timer / 0.45f * MathF.PI);
        else
        {
            Ground();
            if (!IsAnimationRunning("Tackle")) trip = 0;
        }
    }

    private void StepStandUp()
    {
        Ground();
        // Either of the two rising animations may be playing, so both must be over.
        if (!IsAnimationRunning("StandUpBack") && !IsAnimationRunning("StandUpFront")) doStand();
    }

    private void StepRefThrowUp()
    {
        if (!IsAnimationRunning("RefThrowUp")) doStand();
    }

    private void StepReceive()
    {
        if (ball != null)
        {
            // Stops a figure that would outrun the incoming ball; a nearly still ball, at 7 or
            // less, does not stop it.
            float s = ball.speed / 70f;
            if (s > 0.1f && curSpeed > s) curSpeed = 0f;
        }
        // Peaks at 1.25 after 0.25 s and returns to zero at 0.5 s, exactly when the jumping catch
        // ends.
        if (jump != 0) pos3d.Y = MathF.Sin(timer * MathF.PI * 2f) * 1.25f;
        float f = F;
        // Movement on an axis stops beyond 97.5 percent of the half court: 13.65 in X and 7.3125
        // in Z.
        if (MathF.Abs(pos3d.X) < Game.HALFX * 0.975f) pos3d.X += runDir.X * curSpeed * f;
        if (MathF.Abs(pos3d.Z) < Game.HALFZ * 0.975f) pos3d.Z += runDir.Y * curSpeed * f;
        curSpeed *= jump != 0 ? 0.75f : 0.95f;
        // The index is checked first because distToBall answers 0 for an unknown figure, which
        // would count as a catch.
        if (timer > 0.05f && game != null && KI >= 0 && KI < 10 && game.distToBall(KI) < Game.BLOCKX / 2f) holdingBall = true;
        if (timer > (jump != 0 ? 0.5f : 0.1f))
        {
            timerDribble = 0f;
            // DribbleStep refuses to run while holdingBall is set, so it is cleared here to let a
            // new holder dribble.
            holdingBall = false;
            doStand();
        }
    }

    private void StepShot()
    {
        if (ball != null)
        {
            // Stages 1 and 3 still have the ball and 2 and 4 have released it. A held ball is
            // drawn towards a point beyond the hands, as seen from the spine.
            if (shot == 1 || shot == 3)
            {
                var target = Spine + (HandsMid - Spine) * 1.75f;
                var b = BallPos;
                ball.fixedPos = b + (target - b) * (timer < 1f ? 0.666f : 0.333f);
                ball.fixedPosRotateSpeed = 0f;
            }
            else
            {
                ball.fixedPos = Vector3.Zero;
                ball.fixedPosRotateSpeed = 1f;
            }
        }
        if (timer < 0.25f)
        {
            float f = F;
            pos3d.X += runDir.X * curSpeed * 0.25f * f;
            pos3d.Z += runDir.Y * curSpeed * 0.25f * f;
        }
        else if (timer <= 0.9f)
        {
            Move();
            // The arc begins at 0.25 s and peaks at 1.25 after 0.625 s. It is cut at 0.9 s, still
            // about 0.5 high, and Ground brings the figure down.
            pos3d.Y = MathF.Sin((timer - 0.25f) / 0.75f * MathF.PI) * 1.25f;
        }
        else if (timer <= 1.3f)
        {
            Ground();
            SetAnimationState(AnimationState.ShootLand);
            // Marks the landing without losing whether the ball was released: 1 becomes 3 and 2
            // becomes 4. The test keeps later landing steps from adding again.
            if (shot == 1 || shot == 2) shot += 2;
        }
        else doStand();
    }

    private void StepPass()
    {
        float step = curSpeed;
        // Gives the push once, then the speed decays: 0.25, 0.1625, 0.1056 and so on. A throw-in
        // arrives with speed 0 and stays there.
        if (pass == 1)
        {
            pass = 2;
            step = 0.25f;
        }
        float r = rot3d * Mathx.Deg2Rad;
        // Moves along the heading rather than towards runTo, so the push follows the pass.
        runDir = new Vector2(MathF.Cos(r), -MathF.Sin(r));
        curSpeed = step;
        Move();
        curSpeed = step * 0.65f;
        if (!IsAnimationRunning("Pass")) doStand();
    }

    private void StepChearJump()
    {
        if (timer > 0.1f && timer <= 0.7f)
        {
            curSpeed = 0.025f;
            Move();
            // After 0.1 s on the ground the arc lasts 0.6 s and peaks at 1.5 when the timer is
            // 0.4.
            pos3d.Y = MathF.Sin((timer - 0.1f) / 0.6f * MathF.PI) * 1.5f;
            return;
        }
        Ground();
        if (timer > 0.7f && !IsAnimationRunning("ChearJump"))
        {
            // The cheer repeats until something else stops it. doChearJump returns early while the
            // flag is set, and forgetting the animation state lets the same one be requested
            // again.
            chearJump = 0;
            animationState = AnimationState.Unknown;
            doChearJump();
        }
    }

    /// <summary>
    /// Shared by the block and kickoff jumps: timed like the cheer jump but peaking at 1.875, and
    /// it ends standing instead of repeating.
    /// </summary>
    private void StepJump()
    {
        if (timer > 0.1f && timer <= 0.7f)
        {
            curSpeed = 0.01f;
            Move();
            pos3d.Y = MathF.Sin((timer - 0.1f) / 0.6f * MathF.PI) * 1.875f;
            return;
        }
        Ground();
        if (timer > 0.7f && !IsAnimationRunning("ChearJump")) doStand();
    }

    private void StepDance()
    {
        Ground();
        string state = DanceState(dance);
        if (CanResetAnimation(state)) animator?.SetInt(getHash("DanceAnimation"), 0);
        if (IsAnimationRunning(state)) return;
        // Saved before doStand and resetStats, since the next number depends on it. Dances go
        // round: 3 leads to 4, and 4 back to 1.
        int was = dance;
        doStand();
        resetStats();
        dance = was >= Game.DANCEANIMATIONS ? 1 : was + 1;
        SetAnimationState(AnimationState.DanceAnimation, dance);
    }

    private static readonly string[] danceStates = ["Dancing1", "Dancing2", "Dancing3", "Dancing4"];

    /// <summary>
    /// Numbers 1 to 4 come from the table; another number, such as 5, builds "Dancing5".
    /// </summary>
    private static string DanceState(int no) => no >= 1 && no <= danceStates.Length ? danceStates[no - 1] : "Dancing" + no;

    private void StepSteal()
    {
        Move();
        if (!IsAnimationRunning("Receive")) steal = 0;
    }

    /// <summary>
    /// Chosen by the half the figure is in: basket1 on the negative X side, basket2 otherwise.
    /// </summary>
    private Basket? DunkBasket => game == null ? null : pos3d.X < 0f ? game.basket1 : game.basket2;

    private void StepDunk()
    {
        Move();
        // Sets the trigger value back to 0 once the dunk clip can be reset, so it does not keep
        // asking for the same dunk.
        if (CanResetAnimation(dunkAnim)) animator?.SetInt(getHash("Dunk"), 0);
        holdingBall = false;
        var c = Body3D;
        if (timer < DunkReleaseTime)
        {
            if (ball != null && c != null)
            {
                Vector3 arm, hand;
                // The animation events set dunkHand: 1 is right, 2 is left, and 0 uses the
                // midpoint of both arms and hands.
                switch (dunkHand)
                {
                    case 1: arm = P(c.boneRightArm); hand = P(c.transformRightHand); break;
                    case 2: arm = P(c.boneLeftArm); hand = P(c.transformLeftHand); break;
                    default: arm = ArmsMid; hand = HandsMid; break;
                }
                var target = arm + (hand - arm) * 1.5f;
                var b = BallPos;
                // Covers a third of the gap per step for the first 0.05 s and two thirds
                // afterwards, so the ball glides into the hand instead of snapping.
                ball.fixedPos = b + (target - b) * (timer < 0.05f ? 0.333f : 0.666f);
                ball.fixedPosRotateSpeed = 0f;
            }
            pos3d.Y = MathF.Sin(timer * MathF.PI) * 2.73f;
            return;
        }
        var basket = DunkBasket;
        var ringPos = basket?.ring?.Position ?? new Vector3(pos3d.X < 0f ? -Game.BASKETX : Game.BASKETX, Game.BASKETY, 0f);
        // A non-zero fixedPos means the ball is still in hand. dunkIntoRing clears it, so this
        // block runs once per dunk.
        if (ball != null && !IsZero(ball.fixedPos))
        {
            ball.dunkIntoRing();
            basket?.DunkRing();
            curSpeed *= 0.1f;
            var away = new Vector2(pos3d.X - ringPos.X, pos3d.Z - ringPos.Z);
            // Picks the point on the rim nearest the figure. Right under the ring centre there is
            // no direction, so it uses the side facing mid-court: with the ring at X = -12.4 that
            // is -12.03.
            away = away.LengthSquared() > 1e-10f ? Vector2.Normalize(away) : new Vector2(pos3d.X < 0f ? 1f : -1f, 0f);
            dunkHangPos = new Vector3(ringPos.X + away.X * Game.BASKETRING_R, Game.BASKETY, ringPos.Z + away.Y * Game.BASKETRING_R);
            game?.audioSourceSlomo?.Stop();
        }
        bool hanging = dunkHangOnBasket > 0f;
        if (hanging)
        {
            float dt = Time.Delta;
            // Takes back what OnStep added, which freezes the dunk's phase while the hang time
            // runs down.
            timer -= dt;
            dunkHangOnBasket -= dt;
            dunkHangPos.Y = ringPos.Y;
            var grip = ArmsMid + (HandsMid - ArmsMid) * 1.3f;
            var delta = dunkHangPos - grip;
            // Shifts the whole figure so that its grip lands on the hang point; a non-finite
            // offset is dropped so it cannot spoil pos3d.
            if (float.IsFinite(delta.X) && float.IsFinite(delta.Y) && float.IsFinite(delta.Z)) pos3d += delta;
            if (dunkHangOnBasket > 0f) basket?.HangingOnRing();
            else basket?.LetGoRing();
            SetTimeScale(0.9f);
        }
        else SetTimeScale(1f);
        // The landing lasts until 1.3 s; after that the figure turns towards mid-court and cheers.
        // dunk is cleared first, as the dunk is over by then.
        if (timer > 0.9f)
        {
            if (timer <= 1.3f)
            {
                curSpeed = 0f;
                Ground();
                SetAnimationState(AnimationState.ShootLand);
            }
            else
            {
                dunk = 0;
                runTo = Vector3.Zero;
                Aim();
                doChearJump();
            }
        }
        else if (!hanging) pos3d.Y = MathF.Sin(timer * MathF.PI) * 2.73f;
    }

    // ---- dribbling ----

    private const int DribbleLayer = 1;

    private void DribbleStep()
    {
        var a = animator;
        bool hasLayer = a != null && a.Graph != null && a.LayerCount > DribbleLayer;
        // A fainted figure loses the dribble pose at once, while other interruptions below fade it
        // by 0.1 per 1/60 s.
        if (faint != 0)
        {
            dribbleState = 0;
            if (hasLayer) a!.SetLayerWeight(DribbleLayer, 0f);
            return;
        }
        float f = F;
        if (!(active && HoldsBall && canRun() && !holdingBall && game!.throwin == 0) || ball == null)
        {
            dribbleState = 0;
            if (hasLayer) a!.SetLayerWeight(DribbleLayer, MathF.Max(0f, a.GetLayerWeight(DribbleLayer) - 0.1f * f));
            return;
        }
        float len = hasLayer ? a!.Current(DribbleLayer).Length : 0f;
        // a clip without length would divide by zero: the bounce just waits
        if (len > 1e-4f && float.IsFinite(len)) timerDribble += MathF.PI / (len * 60f);
        bool running = run != 0;
        // Pushes the ball further ahead the lower it is while running. At height 0.22 the lead is
        // 0.154 plus the fixed 0.132, or 0.286; standing still leaves just 0.132.
        float c = (0.44f - ball.fixedPos.Y) * 0.7f;
        if (c < 0f || !running || dribbleAnimation == 0) c = 0f;
        c += 0.132f;
        float k = running ? 0.9f : 0.5f;
        var h = Body3D != null ? P(Body3D.boneRightHand) : pos3d;
        var b = BallPos;
        var fp = new Vector3(b.X + (h.X + runDir.X * c - b.X) * k, b.Y + (h.Y - b.Y) * k, b.Z + (h.Z + runDir.Y * c - b.Z) * k);
        float amp = running ? 0.704f : 0.572f;
        // A cosine bounce: while running it swings between 0.88 and -0.528. The caps below keep
        // the ball under the hand and turn it round at the floor.
        float y = amp * MathF.Cos(timerDribble + 0.1f) + 0.176f;
        float height;
        if (y > h.Y - 0.264f)
        {
            height = h.Y - 0.264f;
            ball.fixedPosRotateSpeed = 0.75f;
        }
        else
        {
            height = y;
            ball.fixedPosRotateSpeed = running ? 0.5f : 1.25f;
        }
        // State 2 is the way down and 3 the way up, so the sound plays once per bounce. Adding pi
        // flips the cosine, and the ball rises from the next step on.
        if (height < Game.BALL_R && dribbleState == 2)
        {
            var clip = game!.isGraveyard ? ball.audioClipBallBounceGraveyard : ball.audioClipBallBounce;
            game.PlayRecordableAudioClip(clip, Vector3.Zero, dribbleAnimation != 0 ? Rand.Range(0.5f, 1f) : 0.5f);
            dribbleState = 3;
            timerDribble += MathF.PI;
        }
        // A full cycle is over near the top, so the ball starts down again and the next floor
        // contact may sound.
        if (timerDribble > MathF.PI * 2f)
        {
            dribbleState = 2;
            timerDribble -= MathF.PI * 2f;
        }
        // A step that dips below zero is mirrored above the floor.
        fp.Y = MathF.Abs(height);
        if (float.IsFinite(fp.X) && float.IsFinite(fp.Y) && float.IsFinite(fp.Z)) ball.fixedPos = fp;
        if (hasLayer) a!.SetLayerWeight(DribbleLayer, MathF.Min(1f, a.GetLayerWeight(DribbleLayer) + 0.1f * f));
    }

    // ---- animation events ----

    public void OnAnimationEvent(string name, AnimationEventArgs args)
    {
        // Names not listed here are ignored.
        switch (name)
        {
            case "DribbleHoldEvent": DribbleHoldEvent(); break;
            case "DribbleReleaseEvent": DribbleReleaseEvent(); break;
            case "DribbleReleaseFastEvent": DribbleReleaseFastEvent(); break;
            case "DunkBallBothHandsEvent": DunkBallBothHandsEvent(); break;
            case "DunkBallRightHandEvent": DunkBallRightHandEvent(); break;
            case "DunkBallLeftHandEvent": DunkBallLeftHandEvent(); break;
        }
    }

    public void DribbleHoldEvent()
    {
        if (!HoldsBall) return;
        dribbleState = 1;
        // Running uses variant 1; standing picks 0 or 1 at random, as the upper bound is excluded.
        dribbleAnimation = run != 0 ? 1 : Rand.Range(0, 2);
        animator?.SetInt(getHash("DribbleAnimation"), dribbleAnimation);
    }

    public void DribbleReleaseEvent()
    {
        if (!HoldsBall) return;
        dribbleState = 2;
        // Starts part of the way down the cosine, at a height of about 0.5 when running.
        timerDribble = 1f;
    }

    public void DribbleReleaseFastEvent()
    {
        if (!HoldsBall) return;
        dribbleState = 2;
        // Starts earlier in the cycle than the normal release, so the ball falls from higher,
        // about 0.64 when running.
        timerDribble = 0.75f;
    }

    public void DunkBallBothHandsEvent() => dunkHand = 0;
    public void DunkBallRightHandEvent() => dunkHand = 1;
    public void DunkBallLeftHandEvent() => dunkHand = 2;
}
