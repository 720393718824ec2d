/*
 * Runs a figure through one simulation step. OnStep advances the timers, clamps positions, lets
 * one action or the default movement change pos3d, updates the dribble, and then writes position
 * and rotation to the scene before choosing the next heading and drawing the markers. pos3d and
 * runTo are the shared position and target, runDir and curSpeed the movement, and rot3d and
 * rot3dnow the wanted and shown heading. The order matters: placement needs the finished movement,
 * and LookAt sets a heading that RotationStep turns towards on the next step.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public partial class Stick
{
    private static readonly Color MarkerGrey = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// Indexed by pad number 0 to 3 when more than one player takes part.
    /// </summary>
    private static readonly Color[] JoypadColors =
    [
        new(1f, 0f, 0f, 1f), new(0f, 0f, 1f, 1f), new(0f, 1f, 0f, 1f), new(1f, 0.92156863f, 0.015686275f, 1f),
    ];

    private float F => game != null ? game.deltaTimeFactor : Time.Delta * 60f;

    protected override void OnStep()
    {
        float dt = Time.Delta;
        timer += dt;
        timerEvalRun += dt;
        life += dt;
        timerDefend += dt;
        // The timers above also advance during playback, but nothing below them runs.
        if (Game.playbackModeActive || game == null) return;

        pos3d.X = Math.Clamp(pos3d.X, -Game.MAXX, Game.MAXX);
        runTo.X = Math.Clamp(runTo.X, -Game.MAXX, Game.MAXX);
        // Z is limited just while the match is running, whereas X is limited at other times too.
        if (game.start != 0 && game.end == 0)
        {
            pos3d.Z = Math.Clamp(pos3d.Z, -Game.MAXZ, Game.MAXZ);
            runTo.Z = Math.Clamp(runTo.Z, -Game.MAXZ, Game.MAXZ);
        }
        SetBodyColliderActive(false);

        ActionStep();
        DribbleStep();
        PlaceFigure();
        RotationStep();
        LookAt();
        Markers();
    }

    // ---- body points ----

    private GameEngineAnimatedCharacter? Body3D => animatedCharacter;

    /// <summary>
    /// A missing bone counts as the origin, so body points built from it are pulled towards zero.
    /// </summary>
    private static Vector3 P(Node? n) => n?.Position ?? Vector3.Zero;
    private static float PY(Node? n) => n?.PositionY ?? 0f;

    /// <summary>
    /// Without a body the figure's own position serves for hands, arms and spine.
    /// </summary>
    private Vector3 HandsMid => Body3D == null ? pos3d : (P(Body3D.transformLeftHand) + P(Body3D.transformRightHand)) * 0.5f;
    private Vector3 ArmsMid => Body3D == null ? pos3d : (P(Body3D.boneLeftArm) + P(Body3D.boneRightArm)) * 0.5f;
    private Vector3 Spine => Body3D == null ? pos3d : P(Body3D.boneMiddleSpine);

    /// <summary>How far the root should move so the lowest body point ends 0.1 m above the floor, halfway per step.</summary>
    private float GroundCorrection()
    {
        var c = Body3D;
        if (c == null) return 0f;
        // heights alone: the root moves right after, so whole matrices made here would be thrown away
        float lowest = MathF.Min(MathF.Min(PY(c.transformLeftFoot), PY(c.transformRightFoot)), PY(c.boneHead) - Game.HEAD_R);
        // Closes half the gap per call: a lowest point of 0.3 moves the root by -0.1, and the next
        // call at 0.2 by -0.05. The head counts with its radius taken off, so a lying figure rests
        // on it.
        float g = (0.1f - lowest) * 0.5f;
        return float.IsFinite(g) ? g : 0f;
    }

    private void Ground() => pos3d.Y += GroundCorrection();

    /// <summary>
    /// runDir holds X and Z in its X and Y, and curSpeed is metres per 1/60 s. No limits apply
    /// here; OnStep clamps on the next step.
    /// </summary>
    private void Move()
    {
        float f = F;
        pos3d.X += runDir.X * curSpeed * f;
        pos3d.Z += runDir.Y * curSpeed * f;
    }

    private void Aim()
    {
        var d = new Vector2(runTo.X - pos3d.X, runTo.Z - pos3d.Z);
        float len = d.Length();
        // At the target the direction is zero rather than a division by zero, and Move then has no
        // effect.
        runDir = len < 1e-5f || !float.IsFinite(len) ? Vector2.Zero : d / len;
    }

    /// <summary>
    /// The KI test matters because hasBall is -1 when nobody has the ball.
    /// </summary>
    private bool HoldsBall => game != null && game.hasBall == KI && KI >= 0;

    private Vector3 BallPos => ball?.Node.Position ?? Vector3.Zero;

    /// <summary>
    /// Uses the same threshold as Ball.OnStep, so both agree on when the ball is pinned.
    /// </summary>
    private static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    // ---- the action step ----

    private void ActionStep()
    {
        // Draws a held ball a quarter of the way to the hands per step. It comes first so that a
        // shot or dunk step can replace the value.
        if (holdingBall && ball != null)
        {
            var target = Spine + (HandsMid - Spine) * 1.25f;
            var b = BallPos;
            ball.fixedPos = b + (target - b) * 0.25f;
        }
        // a restart that made a fallen figure stand (faint cleared) must not leave it lying for good
        if (faint == 0 && standup == 0 && Body3D is { isRagdoll: true }) doStandUp();
        // The first flag set wins and the rest wait, so fainting outranks tripping, and so on down
        // to the dunk. Plain movement happens when none is set.
        if (faint != 0) { StepFaint(); return; }
        if (trip != 0) { StepTrip(); return; }
        if (standup != 0) { StepStandUp(); return; }
        if (refthrowup != 0) { StepRefThrowUp(); return; }
        if (receive != 0) { StepReceive(); return; }
        if (shot != 0) { StepShot(); return; }
        if (pass != 0) { StepPass(); return; }
        if (chearJump != 0) { StepChearJump(); return; }
        if (kickoffJump != 0 || blockJump != 0) { StepJump(); return; }
        if (dance != 0) { StepDance(); return; }
        if (steal != 0) { StepSteal(); return; }
        if (dunk != 0) { StepDunk(); return; }
        DefaultMovement();
    }

    private void DefaultMovement()
    {
        if (waitMs != 0)
        {
            // Compares in hundredths of a second: a waitMs of 50 holds the figure for 0.5 s.
            if (timer * 100f <= waitMs) return;
            waitMs = 0;
            return;
        }
        Ground();
        Aim();
        float d = new Vector2(runTo.X - pos3d.X, runTo.Z - pos3d.Z).Length();
        // Closer than about 0.078 counts as arrived, which stops the figure from trembling around
        // its target.
        if (d > Game.BLOCKX / 20f && !dontMove)
        {
            // dontWalk overrides dontRun, so with both set the figure runs.
            bool running = !dontRun || dontWalk;
            float k = running ? 0.1f : 0.07f;
            var gait = running ? AnimationState.Run : AnimationState.Walk;
            // a trigger lost in a blend is sent again
            if (!ShowsState(StateName(gait))) animationState = AnimationState.Stand;
            SetAnimationState(gait);
            // Eases towards the gait's speed by a fifth per step: from rest at speed 1, running
            // goes 0.02, 0.036, 0.0488 and on towards 0.1.
            curSpeed = (k * speed + 4f * curSpeed) / 5f;
            Move();
            // d was measured before the move, so a step longer than the distance left lands on the
            // target instead of passing it.
            if (d < curSpeed)
            {
                pos3d.X = runTo.X;
                pos3d.Z = runTo.Z;
            }
            doRun();
        }
        else
        {
            if (active && HoldsBall && faint == 0)
            {
                resetStats();
                SetAnimationState(AnimationState.StandDribble);
            }
            else doStand();
            run = 0;
            curSpeed = 0f;
        }
    }

    /// <summary>
    /// Also true during a blend into the state, so the trigger is not repeated then. Without an
    /// animator it answers true, as there is nothing to resend.
    /// </summary>
    private bool ShowsState(string name)
    {
        if (animator == null || animator.Graph == null) return true;
        int h = getHash(name);
        return animator.Current(0).ShortNameHash == h || (animator.InTransition(0) && animator.Next(0).ShortNameHash == h);
    }

    // ---- position, rotation, facing ----

    private void PlaceFigure()
    {
        var c = Body3D;
        // The ragdoll leads here and pos3d follows its pelvis, so the figure gets up where it
        // fell.
        if (c != null && c.isRagdoll)
        {
            var p = P(c.bonePelvis);
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)) pos3d = p;
            return;
        }
        if (colliding == 0 || rigid == null)
        {
            Node.Position = pos3d;
            return;
        }
        // In a collision the rigid body decides X and Z while pos3d still decides the height. The
        // velocity keeps the figure pressing along runDir.
        var np = Node.Position;
        Node.Position = new Vector3(np.X, pos3d.Y, np.Z);
        var bp = rigid.Position;
        pos3d.X = bp.X;
        pos3d.Z = bp.Z;
        rigid.Velocity = new Vector3(runDir.X * 5f, 0f, runDir.Y * 5f);
        // A pad-controlled figure with its stick at rest takes the pushed position as its target,
        // so it does not walk back.
        if (game != null && game.HasCtrl(KI, true) && joypad != null && joypad.joy == Vector2.Zero) runTo = pos3d;
    }

    private void RotationStep()
    {
        if (!float.IsFinite(rot3d)) rot3d = 0f;
        if (!float.IsFinite(rot3dnow)) rot3dnow = rot3d;
        // Takes the short way round: from 350 to 0 the shown heading becomes -10 and turns 10
        // degrees. A dunk skips this, or its full spin would collapse to nothing.
        if (dunk == 0)
        {
            float diff = rot3dnow - rot3d;
            if (diff > 180f || diff < -180f) rot3dnow -= MathF.Round(diff / 360f) * 360f;
        }
        float step = MathF.Abs(rot3dspeed * F);
        float rest = rot3d - rot3dnow;
        // Snaps when less than one step is left, so the turn cannot swing past the heading.
        if (MathF.Abs(rest) < step || !float.IsFinite(step)) rot3dnow = rot3d;
        else rot3dnow += MathF.Sign(rest) * step;
        var c = Body3D;
        // A heading of 0 faces +X, while a yaw of 0 faces +Z, hence the 90 degrees.
        if (c != null && !c.isRagdoll) c.Node.Rotation = Euler.ToQuaternion(0f, rot3dnow + 90f, 0f);
    }

    private void LookAt()
    {
        runTo.Y = 0f;
        if (game == null) return;
        // A standing ball holder keeps the heading it has, except during a free throw or throw-in.
        if (HoldsBall && run == 0 && shot == 0 && game.freethrow == 0 && game.throwin == 0) return;
        if (faint != 0 || standup != 0 || chearJump != 0 || trip != 0 || dunk != 0 || kickoffJump != 0) return;
        Vector3 target;
        // The first match wins: a shot looks at the basket the team attacks, a dance towards -Z, a
        // run at its target, and a free throw at its basket. Otherwise the figure watches the
        // ball.
        if (shot != 0) target = new Vector3(team == Game.Team.Team1 ? Game.BASKETX : -Game.BASKETX, 0f, 0f);
        else if (dance != 0) target = new Vector3(0f, 0f, -90f);
        else if (run != 0) target = runTo;
        else if (game.freethrow != 0) target = new Vector3(game.freethrow == 1 ? Game.BASKETX : -Game.BASKETX, 0f, 0f);
        else target = BallPos;
        // The thrower faces into the court whatever the target: 0 from the -X end, 180 from +X, 90
        // from the +Z side and -90 from -Z. In a corner the X test decides.
        if (game.throwin != 0 && holdingBall)
        {
            if (pos3d.X <= -Game.HALFX) rot3d = 0f;
            else if (pos3d.X >= Game.HALFX) rot3d = 180f;
            else if (pos3d.Z >= Game.HALFZ) rot3d = 90f;
            else if (pos3d.Z <= -Game.HALFZ) rot3d = -90f;
            return;
        }
        SetRot3d(target);
    }

    // ---- shadow and markers ----

    private void Markers()
    {
        var pp = PlayerProfile.Instance;
        // This call sets currentJoypad, so it must come before pad is read; 4 means no pad.
        bool human = game != null && game.HasCtrl(KI, true);
        int pad = joypad?.currentJoypad ?? 4;
        posShadow = pos3d;
        var c = Body3D;
        // under the pelvis rather than between the feet: one bone to bring up to date instead of both legs
        if (!HoldsBall && !human && faint == 0 && trip == 0 && c?.bonePelvis != null)
            posShadow = c.bonePelvis.Position;
        if (visualParts != null) visualParts.Position = new Vector3(posShadow.X, 0.01f, posShadow.Z);

        bool passTarget = game != null && game.passTarget == KI && KI >= 0;
        // The ring marks a controlled figure or the pass target, and is hidden in demo or autorun,
        // after a goal and at match end.
        bool ring = game != null && !pp.demo && !pp.autoRun && game.endMatch == 0 && game.goal == 0 && (human || passTarget);
        bool showArrow = ring && human;
        if (game != null && game.kickoff != 0)
        {
            showArrow = false;
            // With a single player, the kickoff shows no ring under a pass target that no pad
            // controls.
            if (pp.players <= 1 && passTarget && !human) ring = false;
        }
        Color col = teamColor;
        if (pp.players > 1) col = human && pad >= 0 && pad < 4 ? JoypadColors[pad] : MarkerGrey;
        if (control != null && control.ActiveSelf != ring) control.SetActive(ring);
        if (arrow != null && arrow.ActiveSelf != showArrow) arrow.SetActive(showArrow);
        if (ring && spriteRendererControl != null)
        {
            // A pass target pulses between 0 and 0.8 about three times a second; a controlled
            // figure stays at 0.4.
            float a = passTarget && !human ? 0.4f + 0.4f * MathF.Sin(life * 20f) : 0.4f;
            spriteRendererControl.Color = col with { A = a };
        }
        if (showArrow && arrow != null)
        {
            var joy = joypad?.joy ?? Vector2.Zero;
            // A stick pushed to +X gives 0 and to +Y gives -90. At rest the arrow points along the
            // team's attack: 0 for Team1, 180 for Team2.
            float angle = joy == Vector2.Zero ? (team == Game.Team.Team2 ? 180f : 0f) : MathF.Atan2(joy.X, joy.Y) * Mathx.Rad2Deg - 90f;
            arrow.LocalEuler = new Vector3(90f, angle, 0f);
            // Narrows the arrow by up to 1.5 as it turns towards the Z axis, and not at all along
            // X.
            arrow.LocalScale = new Vector3(scaleArrow.X - MathF.Abs(MathF.Sin(angle * Mathx.Deg2Rad) * 1.5f), scaleArrow.Y, 1f);
            if (spriteRendererArrow != null) spriteRendererArrow.Color = col;
        }
        if (shotMeterBack != null && shotMeterBack.ActiveSelf) shotMeterBack.SetActive(false);
        if (shotMeterBar != null && shotMeterBar.ActiveSelf) shotMeterBar.SetActive(false);
    }
}
