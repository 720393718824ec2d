using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

// The per-figure step: every player is run by simple rules re-taken each frame; humans steer only
// the parts of their figure that Game.Human says.
public partial class Game
{
    // ---- level tables (index PlayerProfile.level, 0 easy to 3 hardest) ----

    /// <summary>How often a figure without the ball re-places itself, seconds.</summary>
    public static readonly float[] RepositionInterval = { 0.5f, 0.3f, 0.2f, 0.1f };
    /// <summary>How often the active defender re-places itself, seconds.</summary>
    public static readonly float[] DefenderInterval = { 0.3f, 0.2f, 0.15f, 0.1f };
    /// <summary>Close contact a computer defender needs before it steals, seconds.</summary>
    public static readonly float[] StealContact = { 1.0f, 0.8f, 0.6f, 0.4f };
    /// <summary>Close contact a defender needs before it blocks without a button, seconds.</summary>
    public static readonly float[] BlockContact = { 1.0f, 0.7f, 0.45f, 0.2f };
    /// <summary>How much of the full sidestep a dribbler takes past a defender just ahead.</summary>
    public static readonly float[] SidestepScale = { 0f, 0.5f, 0.75f, 1f };

    public static float HesitationPause(int level) => 0.6f - 0.1f * level;
    public static float WalkPause(int level) => 0.4f - 0.1f * level;
    public static float OutletAfter(int level) => 0.75f - 0.1f * level;

    // where inactive players wait beside the court
    private static readonly float[] parkZ = { 8f, 3f, 6f, 3f, 7f, 9f, 5f, 4f, 8f, 3f };

    private const float ReboundNear = 1.399995f;
    private const float ThreeBandFar = 7.70555f;

    /// <summary>
    /// Clear it and the players hold still: a court for looking at the ball, the set-up or one rule
    /// alone, without ten figures going for the ball.
    /// </summary>
    [NotCloned] public bool figuresPlay = true;

    /// <summary>Once per frame: every player's behaviour, then the loose ball and the defence.</summary>
    public void updateSticks()
    {
        passTarget = -1;
        if (!figuresPlay) return;
        if (Valid(hasBall) && freethrow == 0 && HasCtrl(hasBall, true)) passTarget = StickOnUserPassline(hasBall);

        // a ball still carried when it went out drops from the hands
        if (ball != null && out_ != 0 && ball.fixedPos != Vector3.Zero)
        {
            var dir = ball.dir;
            ball.setAcceleration(dir.X * 8f, -8f, dir.Z * 8f);
        }

        for (int i = 0; i < sticks; i++)
        {
            var s = stick[i];
            if (s == null) continue;
            if (!s.active)
            {
                float px = 1.4f * i - 14f, pz = parkZ[i] * BLOCKZ * 0.02f + 8f;
                s.pos3d = new Vector3(px, s.pos3d.Y, pz);
                s.runTo = new Vector3(px, 0f, pz);
                continue;
            }
            if (intro != 0) continue;

            if (goal != 0 && freethrowCnt == 0)
            {
                AfterScore(i);
                continue;
            }
            if (end != 0 || foul != 0) continue;
            if (isSpecial) SpecialAI(i);
            else if (out_ == 0) GameAI(i);

            if (!isGameRunning) continue;
            if (hasBall == -1 && ball != null && ball.hitRing && s.blockJump == 0) ReboundJump(i);
            if (s.canRun()) Intercept(i);
            if (kickoff == 0 && hasBall == -1 && s.blockJump != 0) JumpCatch(i);
        }

        if (isGameRunning && hasBall == -1) GoForBall();
        if (isGameRunning) Defend();
    }

    private void AfterScore(int i)
    {
        var s = stick[i];
        if (isTutor)
        {
            s.dontRun = true;
            s.defend = false;
            RunToBase(s, Team.NotSet, false);
            return;
        }
        if (i == 0 && timerSound > 4f)
        {
            PlayRecordableAudioClip(isGraveyard ? audioClipCrowdFew : audioClipCrowdExcite, ballPos, 1f);
            timerSound = 0f;
        }
        if ((int)s.team == goal)
        {
            s.dontRun = false;
            if (s.life > 1f)
            {
                s.life = 0f;
                float b = ballPos.X >= 0f ? 11.666675f : -11.666675f;
                s.runTo = new Vector3(b + MathF.Sin(s.KI) * BLOCKX, 0f, MathF.Sin(1.2f * s.KI) * 0.75f - 3f);
            }
            if (Rand.Value < 0.035f) s.doChear(0);
        }
        else
        {
            s.dontRun = true;
            s.defend = false;
            RunToBase(s, Team.NotSet, false);
        }
    }

    /// <summary>The holder decides and acts; the receiver meets the ball; everybody else takes position.</summary>
    public void GameAI(int who)
    {
        if (!Valid(who)) return;
        int wish = 0;
        if (who == hasBall) wish = RunWithBall(who);
        else if (who != getBall) RunNoBall(who);
        if (who == hasBall)
        {
            bool human = HasCtrl(who, true);
            if (human) wish = autoRun ? AutoRunShotPass(who, wish) : HumanShotPass(who);
            // DoShotPass throws to passTarget: for a computer holder that is the computer's pick, for this call only
            int line = passTarget;
            if (!human && wish == PASS_) passTarget = ChoosePassReceiver(who);
            DoShotPass(who, wish);
            passTarget = line;
        }
        if (who == getBall && getBall != -1) RunReceive(who);
    }

    private bool autoRun => pp != null && pp.autoRun;

    private int level => levelClamped;

    /// <summary>Plus one for Team1 (it attacks +x), minus one for Team2.</summary>
    private static float dirOf(Stick s) => attackSign(s.team);

    private static int teamBase(Team t) => t == Team.Team2 ? 5 : 0;

    private static Team otherTeam(Team t) => t == Team.Team1 ? Team.Team2 : Team.Team1;

    /// <summary>The basket a figure of <paramref name="t"/> attacks, on the floor.</summary>
    private static Vector2 attackedBasket(Team t) => new(attackSign(t) * BASKETX, 0f);

    // a timer that missed several intervals (the figure was busy) fires once and keeps its phase
    private static void Consume(ref float timer, float interval)
    {
        timer -= interval;
        if (timer > interval) timer %= interval;
    }
}
