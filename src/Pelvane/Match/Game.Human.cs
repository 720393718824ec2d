using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

// What a human steers: the controlled figure's run, passes and shots on the buttons, the switch to
// another figure, the pass line, and the taps of automatic running.
public partial class Game
{
    private const float SwitchTapMin = 0.0333f, SwitchTapMax = 0.5f;
    private const float TouchPickReach = 3.1111f;

    // ---- switching ----

    public void changeControl()
    {
        if (kickoff != 0 || joypad == null || pp == null || pp.demo) return;
        int players = Math.Clamp(pp.players, 0, 4);
        for (int p = 0; p < players; p++)
        {
            var team = PlayerTeam(p);
            if (team == Team.NotSet) continue;
            int fig = hasCtrl[p];
            if (fig != -1 && fig == getBall) continue;
            joypad.currentJoypad = p;
            // a tap: the push ends on this very frame and lasted neither a flick nor a hold
            float held = joypad.lastButtonPressTime;
            bool tap = joypad.button1 == Joypad.PUSH_END && held > SwitchTapMin && held < SwitchTapMax && start != 0;
            if (!tap || (fig != -1 && fig == hasBall) || freethrow != 0) continue;
            int best = BestSwitch(p, team);
            if (best >= 0 && best != fig)
            {
                hasCtrl[p] = -1;
                SetCtrl(best, p, true);
            }
            if (!autoRun) joypad.ButtonReset(0);
        }
    }

    /// <summary>The team's figure nearest the play that no other human controls; -1 none.</summary>
    public int BestSwitch(int p, Team team)
    {
        var bp = ballPos;
        float d = attackSign(team);
        var holderTeam = hasBallTeam;
        int first = teamBase(team), best = -1;
        float bestScore = float.MaxValue;
        for (int k = 0; k < 5; k++)
        {
            int i = first + k;
            if (!Valid(i) || !stick[i].active || ControlledByOther(i, p)) continue;
            var s = stick[i];
            float toBall = distToBall(i);
            float score = toBall;
            bool outOfPlay = false;
            if (holderTeam != Team.NotSet && holderTeam != team)
                outOfPlay = d * s.pos3d.X > d * bp.X && toBall > BLOCKX;
            else if (holderTeam == team)
                outOfPlay = !(d * s.pos3d.X >= d * bp.X + BLOCKX);
            if (outOfPlay) score += BLOCKX;
            if (MathF.Abs(s.pos3d.Z) > MathF.Abs(bp.Z)) score += MathF.Abs(s.pos3d.Z - bp.Z);
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    private bool ControlledByOther(int who, int p)
    {
        for (int q = 0; q < 4; q++)
            if (q != p && hasCtrl[q] == who && PlayerTeam(q) != Team.NotSet) return true;
        return false;
    }

    // ---- the pass line ----

    /// <summary>The team-mate along the current joypad's stick from <paramref name="who"/>; -1 none.</summary>
    public int StickOnUserPassline(int who)
    {
        if (autoRun) return touchEndPassTo;
        if (!Valid(who) || joypad == null) return -1;
        var j = joypad.joy;
        var u = j.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(j);
        var s = stick[who];
        for (int sweep = 0; sweep < 2; sweep++)
        {
            var q = new Vector2(s.pos3d.X, s.pos3d.Z) + u * 0.808886f;
            float r = sweep == 0 ? 0.62222f : 0.777775f;
            for (int test = 1; test <= 9; test++)
            {
                int hit = MateWithin(who, q, r);
                if (hit >= 0) return hit;
                q += u * (0.777775f + 0.031111f * (test + 1));
                r = sweep == 0 ? 0.31111f * (test + 2) : 0.777775f * (test + 1);
            }
        }
        return -1;
    }

    private int MateWithin(int who, Vector2 q, float r)
    {
        var team = stick[who].team;
        for (int i = 0; i < sticks; i++)
        {
            if (i == who || !Valid(i)) continue;
            var m = stick[i];
            if (m.team != team || !m.canRun()) continue;
            if (distance(m.pos3d.X, m.pos3d.Z, q.X, q.Y) < r) return i;
        }
        return -1;
    }

    // ---- moving ----

    private int humanSlot => joypad != null ? joypad.currentJoypad : -1;

    /// <summary>Stick pushed: run that way; let go: finish the remembered step or stop.</summary>
    private void HumanRunNoBall(Stick s)
    {
        int p = humanSlot;
        if (p < 0 || p >= 4 || joypad == null) return;
        var j = joypad.joy;
        if (j != Vector2.Zero)
        {
            s.runTo = new Vector3(s.pos3d.X + j.X * BLOCKX * 2.5f, 0f, s.pos3d.Z + j.Y * BLOCKZ * 2.5f);
            joyRunTo[p] = new Vector2(s.pos3d.X + j.X * BLOCKX * 0.25f, s.pos3d.Z + j.Y * BLOCKZ * 0.25f);
        }
        else RestOrRemembered(s, p);
    }

    private void RestOrRemembered(Stick s, int p)
    {
        if (joyRunTo[p] != Vector2.Zero)
        {
            s.runTo = new Vector3(joyRunTo[p].X, 0f, joyRunTo[p].Y);
            s.dontWalk = false;
        }
        else s.runTo = s.pos3d with { Y = 0f };
    }

    private void HumanRunWithBall(Stick s)
    {
        int p = humanSlot;
        if (p < 0 || p >= 4 || joypad == null) return;
        var j = joypad.joy;
        if ((j == Vector2.Zero && !joypad.ButtonPushStart(0)) || joypad.ButtonPushAfterStart(0))
        {
            RestOrRemembered(s, p);
            return;
        }
        s.runTo = new Vector3(s.pos3d.X + j.X * BLOCKX * 2.5f, 0f, s.pos3d.Z + j.Y * BLOCKZ * 2.5f);
        // a shot or pass begun on the run keeps the run going while the button is held
        float f = joypad.ButtonPush(0) ? 28f : 0.777775f;
        joyRunTo[p] = new Vector2(s.pos3d.X + f * j.X, s.pos3d.Z + f * j.Y);
    }

    // ---- the holder's buttons ----

    /// <summary>A human holder's wish from the buttons; the shot's release is DoShotPass's.</summary>
    public int HumanShotPass(int who)
    {
        var s = stick[who];
        if (joypad == null) return 0;
        // a defensive press still held when the ball is won must not fire a shot
        if (attackSign(s.team) * s.pos3d.X < -3.1111f && timeShot > 23f) joypad.ButtonReset(2);
        int wish = 0;
        if (joypad.ButtonPushStart(2) && s.canRun()) wish = SHOT_;
        if (joypad.ButtonPushEnd(0) && s.canRun())
        {
            if (joypad.ButtonPushEnd(1)) wish = PASS_;
            else if (joypad.ButtonPushEnd(2) && s.shot == 0) wish = SHOT_;
            joypad.ButtonReset(0);
        }
        return wish;
    }

    /// <summary>In automatic running a tap beyond the attacked end line shoots and a tap on a team-mate passes.</summary>
    public int AutoRunShotPass(int who, int wish)
    {
        var t = touchEndNodeSpace;
        if (t == Vector3.Zero) return wish;
        touchEndNodeSpace = Vector3.Zero;
        if (attackSign(stick[who].team) * t.X > HALFX) return SHOT_;
        if (Valid(touchEndPassTo) && touchEndPassTo != who)
        {
            passTarget = touchEndPassTo;
            return PASS_;
        }
        return wish;
    }

    // ---- automatic running ----

    /// <summary>Every touch that begins is put on the court; restarts take it as a button.</summary>
    public void getAutoRunTouch()
    {
        var input = GameEngineInput.Instance;
        if (input == null) return;
        int n = input.touchCount;
        for (int i = 0; i < n; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            if (!TouchOnCourt(touch.Position, out var hit)) continue;
            touchEndNodeSpace = hit;
            touchEndPassTo = -1;
            for (int k = 0; k < 5; k++)
            {
                if (!Valid(k) || !stick[k].active || k == hasCtrl[0]) continue;
                if (distance(stick[k].pos3d.X, stick[k].pos3d.Z, hit.X, hit.Z) < TouchPickReach) { touchEndPassTo = k; break; }
            }
        }
        if (touchEndNodeSpace == Vector3.Zero || joypad == null || !isSpecial) return;
        HasCtrl(hasCtrl[0], true);
        if (kickoff != 0 || freethrow != 0) joypad.button1 = Joypad.PUSH_START;
        else joypad.button1 = Joypad.PUSH_END;
        touchEndNodeSpace = Vector3.Zero;
    }

    /// <summary>Where a screen pixel's ray meets the floor.</summary>
    private bool TouchOnCourt(Vector2 pixel, out Vector3 hit)
    {
        hit = Vector3.Zero;
        var cam = mainCamera;
        if (cam == null) return false;
        var ray = cam.ScreenRay(pixel);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return false;
        float t = -ray.Origin.Y / ray.Direction.Y;
        if (t <= 0f || !float.IsFinite(t)) return false;
        hit = ray.GetPoint(t);
        hit.Y = 0f;
        // the exact origin means "no touch": nudge a hit that lands on it
        if (hit == Vector3.Zero) hit.X = 1e-4f;
        return true;
    }
}
