/*
 * Decides whether the ball has gone in or out, or whether timeShot has run down, and books the
 * result. checkBall does its main work only while isGameRunning holds; setting out_ or goal ends
 * that state, so one event is booked once. A goal in play goes through scoreGoal, which needs
 * shotPoints already set and updates statistics, rewards and sounds. Free throws take a separate
 * path in checkBall.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public partial class Game
{
    private bool humanFor(Team t) => !isTutor && HasPlayers(t);

    private void reward(RewardConditionType type) => RewardManager.Instance.AccountForReward(type);

    private bool countsAchievements => pp != null && !pp.demo && !isTutor && !isParty && !isMultiplayer;

    /// <summary>Possession share in whole percent as the pause menu shows it.</summary>
    public int possessionPercent(Team team)
    {
        int total = stat_ball[1] + stat_ball[2];
        if (total <= 0) return 0;
        // Adding 0.5 before the cast rounds halves up, so the two shares can add up to 101: counts
        // of 1 and 7 give 13 and 88.
        return (int)(stat_ball[(int)team] / (float)total * 100f + 0.5f);
    }

    public void checkBall()
    {
        if (ball == null) return;
        var bp = ball.Node.Position;

        if (isGameRunning)
        {
            if (hadBall != -1) lastTouch = hadBall;
            else if (lastTouch == -1) lastTouch = 0;

            if (ball.isGoal) goal = (int)(bp.X > 0f ? Team.Team1 : Team.Team2);

            bool outNow = false;
            if ((MathF.Abs(bp.X) > HALFX || MathF.Abs(bp.Z) > HALFZ) && ball.flyTime > 0.2f)
            {
                // The last toucher decides the side: a Team1 touch gives Throwin2, and an unknown
                // toucher falls into the Throwin1 case.
                out_ = (int)(Valid(lastTouch) && stick[lastTouch].team == Team.Team1 ? Out.Throwin2 : Out.Throwin1);
                outNow = true;
            }

            bool violation = false;
            if (timeShot < 0.1f && Valid(hasBall))
            {
                bool team1 = stick[hasBall].team == Team.Team1;
                out_ = (int)(team1 ? Out.Throwin2 : Out.Throwin1);
                outPos = new Vector3(team1 ? HALFX : -HALFX, 0f, 0f);
                violation = true;
                PlayWhistle(Whistle.Intervention);
            }
            else if (outNow) PlayWhistle(Whistle.KickOff);

            if (out_ != 0 || goal != 0)
            {
                timer = 0f;
                // A violation has already put outPos at x = 14 or -14 with z = 0; other stops use
                // the spot where the ball is.
                if (!violation) outPos = new Vector3(bp.X, 0f, bp.Z);
                for (int i = 0; i < sticks; i++) if (stick[i] != null) stick[i].dontRun = true;
                if (goal != 0) scoreGoal((Team)goal);
                timer = 0f;
                if (hasBall != -1) hadBall = hasBall;
                hasBall = -1;
            }
        }

        // freethrow makes isGameRunning false, so the block above can't count this ball. The goal
        // == 0 test keeps it to one point while isGoal stays set.
        if (freethrow != 0 && goal == 0 && ball.isGoal)
        {
            var t = bp.X > 0f ? Team.Team1 : Team.Team2;
            goal = (int)t;
            stat_score[(int)t] += 1;
            if (humanFor(t)) { reward(RewardConditionType.FreeThrowsCompleted); reward(RewardConditionType.Points); }
            PlayRecordableAudioClip(audioClipCrowdGoal, bp, 1f);
        }

        if (ball.hitRing && hadBall != -1)
        {
            if (!isTutor && !isGraveyard && audioClipCrowdAuuu != null) PlayRecordableAudioClip(audioClipCrowdAuuu, bp, 1f);
            lastTouch = hadBall;
            // With hadBall cleared, further ring contact does nothing until hadBall is set again;
            // lastTouch keeps the last holder for a later out.
            hasBall = hadBall = getBall = -1;
        }
    }

    private void scoreGoal(Team t)
    {
        int ti = (int)t;
        bool dunked = ball != null && ball.dunking;
        stat_score[ti] += shotPoints;
        if (shotPoints == 2 && !dunked) stat_fieldgoals[ti]++;
        if (dunked) stat_dunk[ti]++;
        if (shotPoints == 3) stat_3points[ti]++;

        if (t == Team.Team1 && countsAchievements)
        {
            if (shotPoints == 2) unlockAchievementAtNextThrowin = Defs.Achievements.FieldGoalInGame_1;
            else if (shotPoints == 3) unlockAchievementAtNextThrowin = Defs.Achievements.ThreePointerInGame;
            // One value is kept and later tests win: a two-pointer from 9 to 11 replaces the field
            // goal with the ten-point achievement. The total already includes this goal.
            int s = stat_score[1];
            if (s >= 10 && s <= 13) unlockAchievementAtNextThrowin = Defs.Achievements.PointsInGame_10;
            else if (s >= 20 && s <= 23) unlockAchievementAtNextThrowin = Defs.Achievements.PointsInGame_20;
        }

        var party = isParty ? pp?.partyPlayer : null;
        if (party != null)
        {
            if (t == Team.Team1) { party.goalsSelfRound += shotPoints; party.goalsSelfTotal += shotPoints; }
            else { party.goalsOtherRound += shotPoints; party.goalsOtherTotal += shotPoints; }
            GameEngineStorage.Instance.Save();
        }

        var at = ball?.Node.Position ?? Vector3.Zero;
        if (isGraveyard) PlayRecordableAudioClip(audioClipCrowdFew, at, 1f);
        PlayRecordableAudioClip(audioClipCrowdGoal, at, 1f);

        if (humanFor(t))
        {
            if (shotPoints == 1) reward(RewardConditionType.FreeThrowsCompleted);
            // Points is counted once per point, so a three-pointer reports it three times and
            // ThreePointers once.
            for (int i = 0; i < shotPoints; i++) reward(RewardConditionType.Points);
            if (shotPoints == 3) reward(RewardConditionType.ThreePointers);
        }

        if (!isTutor && !isGraveyard) cameraMove?.Shake(2f);
    }
}
