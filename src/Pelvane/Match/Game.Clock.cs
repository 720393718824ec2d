/*
 * Runs the match in time: the opening show, the game and shot clocks, the end of each period, the
 * break and the handing on of the result. Three counters carry the state: intro numbers the steps
 * of the show, end goes from 0 in play to 1 at the horn and then counts break frames from 2, and
 * endMatch goes from 1 to 3 once a winner is known. In play updateTime must run before
 * endPeriodAndGame, which acts on the time it leaves. BreakStep closes the loop by calling
 * preparePeriod and then prepareKickoff.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

// The match clock, the periods, the intro show and the end of periods and of the match.
public partial class Game
{
    /// <summary>
    /// Counted in sixtieths of a second: at a timeStep of 1 this is 43200 / 60 = 720 s, or 12
    /// minutes, and overtime is 5 minutes.
    /// </summary>
    public const float PeriodTime = 43200f;
    public const float OvertimeTime = 18000f;

    /// <summary>"1st" to "4th", then "OT" for every overtime period.</summary>
    public static string PeriodName(int period) => Hud.PeriodText(period);

    public void introStep() => doIntro();

    /// <summary>
    /// Called once a frame while intro is not 0; the rest of the match frame is left out meanwhile.
    /// Each step's times count from its own start, because NextIntroStep sets the timer to zero.
    /// </summary>
    public void doIntro()
    {
        switch (intro)
        {
            case 1:
                cameraMove?.TransformTo(cameraChearleader?.Node, 0.2f, 0.5f);
                prepareStartup();
                for (int i = 0; i < chearleaders; i++)
                {
                    var c = chearleader[i];
                    if (c == null) continue;
                    c.rot3d = c.rot3dnow = 90f;
                    c.rotationFixed = true;
                }
                PlayRecordableAudioClip(audioClipCrowdGoal, Vector3.Zero, 1f);
                NextIntroStep();
                break;
            case 2:
                // a press still held from the menus must not skip the show
                if (timer < 1f) joypad?.ButtonReset(0, true);
                if (timer > 0.1f)
                {
                    if (audioSourceDance != null)
                    {
                        audioSourceDance.Play();
                        if (isRecordingSupported && audioSourceDance.Clip != null) recorder?.RecordAudioClip(audioSourceDance.Clip, 1f);
                    }
                    for (int i = 0; i < chearleaders; i++) chearleader[i]?.doDance(isGraveyard ? 4 : 1);
                    NextIntroStep();
                }
                break;
            case 3:
                if (timer > 3f) { cameraMove?.TransformTo(cameraChearleader2?.Node, 0f, 0.01f); NextIntroStep(); }
                break;
            case 4:
                if (timer > 13f) NextIntroStep();
                break;
            case 5:
                cameraMove?.TransformTo(cameraKickoff?.Node, 2.0f, 1.0f);
                SwipeOverScreenBottomToTop(0.5f, hud?.swipeImage);
                NextIntroStep();
                break;
            case 6:
                // A quarter second is half of the 0.5 s wipe, so the figures appear and the
                // cheerleaders move while the image is passing the middle of the screen.
                if (timer > 0.25f)
                {
                    setChearleadersForGame();
                    for (int i = 0; i < sticks; i++) ActivateFigure(stick[i]);
                    for (int i = 0; i < referees; i++) ActivateFigure(referee[i]);
                    prepareKickoff();
                    for (int i = 0; i < sticks; i++)
                    {
                        var s = stick[i];
                        if (s == null) continue;
                        // Puts each figure straight on its kick-off place, so the referee's toss
                        // does not have to wait for anyone to walk there.
                        s.pos3d = s.runTo;
                        s.doStand();
                    }
                    NextIntroStep();
                }
                break;
            case 7:
                // the night comes in as soon as the music has gone at the kick-off, not a silent second later
                if (isGraveyard && audioSourceAmbience is { IsPlaying: false } night && night.Clip != null) night.Play();
                if (timer > 1f)
                {
                    intro = 0;
                    audioSourceDance?.Stop();
                }
                break;
        }
        // a key still held from the menus gives no press edge, so it does not skip the show either
        if (intro >= 2 && intro <= 4 && (intro > 2 || timer >= 1f) && SkipPressed())
        {
            // Goes to step 5 and no further: steps 5 and 6 still have to move the camera and bring
            // back the figures that prepareStartup switched off.
            intro = 5;
            timer = 1f;
        }
    }

    private void NextIntroStep() { intro++; timer = 0f; }

    /// <summary>
    /// A press that skips the show or ends a break: a joypad button, or on the keyboard any key that is
    /// not the pause, replay or full-screen key, as the screen's prompt says.
    /// </summary>
    public bool SkipPressed()
    {
        if (joypad != null && joypad.ButtonPush(0, true, Team.NotSet)) return true;
        // In a demo the keyboard does not count as a press, while a joypad button, tested before
        // this, still does.
        if (pp != null && pp.demo) return false;
        return Keys.AnyDown && !Keys.Down(Key.Escape) && !Keys.Down(Key.P) && !Keys.Down(Key.R) && !Keys.Down(Key.F11) && !Keys.Down(Key.Pause);
    }

    /// <summary>What the screen tells the player a press does now: skip the intro, end the break; none otherwise.</summary>
    public SkipPrompt skipPrompt
    {
        get
        {
            if (pp != null && pp.demo) return SkipPrompt.None;
            if (intro >= 2 && intro <= 4) return SkipPrompt.SkipIntro;
            // Uses the same 2 s as BreakStep, so the prompt shows only when a press would be
            // accepted; a decided match has no next period to go on to.
            if (end >= 2 && endMatch == 0 && timer > 2f) return SkipPrompt.Continue;
            return SkipPrompt.None;
        }
    }

    public enum SkipPrompt { None, SkipIntro, Continue }

    /// <summary>
    /// The flag and the node are switched together, since the match loops test active while the
    /// scene goes by the node.
    /// </summary>
    private static void ActivateFigure(Stick? s)
    {
        if (s == null) return;
        s.active = true;
        s.Node.SetActive(true);
        s.ResetCollision();
    }

    private static void DeactivateFigure(Stick? s)
    {
        if (s == null) return;
        s.active = false;
        s.Node.SetActive(false);
    }

    public void prepareStartup()
    {
        for (int i = 0; i < sticks; i++) DeactivateFigure(stick[i]);
        for (int i = 0; i < referees; i++) DeactivateFigure(referee[i]);
        for (int i = 0; i < chearleaders; i++)
        {
            var c = chearleader[i];
            if (c == null) continue;
            // Two staggered rows: the first four stand at -1.2, -0.4, 0.4 and 1.2 blocks across,
            // those after them at -0.8, 0, 0.8 and so on, a little nearer the centre line. The
            // small random part keeps the rows from looking ruled.
            int j = i < 4 ? i : i - 4;
            float b = i < 4 ? -1.2f : -0.8f, cz = i < 4 ? 2.3f : 1.5f;
            float x = (j * 0.8f + b + CCRANDOM_MINUS1_1() * 0.02f) * BLOCKX;
            float z = (CCRANDOM_MINUS1_1() * 0.03f + cz) * BLOCKZ;
            c.pos3d = c.runTo = new Vector3(x, 0f, z);
            // they are made inactive with the scene; the show needs them dancing in view
            ActivateFigure(c);
        }
    }

    public void chearleadersToMatchPlaces() => setChearleadersForGame();

    public void setChearleadersForGame()
    {
        bool home = pp == null || pp.homeMatch;
        // Counts only the cheerleaders kept, so one that is missing or switched off leaves no gap
        // in the slanting line.
        int a = 0;
        for (int i = 0; i < chearleaders; i++)
        {
            var c = chearleader[i];
            if (c == null) continue;
            if (c.KI > 102)
            {
                DeactivateFigure(c);
                continue;
            }
            float x = a * BLOCKX * 0.4f + 14.777725f + CCRANDOM_0_1() * BLOCKX * 0.1f;
            float z = a * BLOCKZ * -0.65f + 6.75f + CCRANDOM_0_1() * BLOCKZ * 0.1f;
            c.pos3d = c.runTo = new Vector3(home ? x : -x, 0f, z);
            ActivateFigure(c);
            a++;
        }
    }

    public void preparePeriod()
    {
        // Tests period before it is raised, so the show runs only ahead of the first period and
        // never in the tutorial. Everything after the increment sees the new number: 5 and above
        // get the overtime length.
        intro = period == 0 && !isTutor ? 1 : 0;
        period++;
        joypad?.Reset();
        time = period <= 4 ? PeriodTime : OvertimeTime;
        setPeriodBases();
        for (int i = 0; i < sticks; i++) stick[i]?.doStand();
        var r = referee[0];
        if (r != null)
        {
            r.speed = 0.8f;
            r.doStand();
            r.pos3d = r.runTo = new Vector3(0f, 0f, 0.9f);
        }
        timeSinceLastCrowdOverlay = 0f;
        isCheerleaderChanting = false;
    }

    // ---- clock ----

    public void updateTime()
    {
        float dt = Time.Delta;
        bool live = isGameRunning;
        if (live && Valid(hadBall))
        {
            int t = (int)stick[hadBall].team;
            // Possession is counted in frames, and for the team that last had the ball, so it goes
            // on while a pass is in the air.
            if (t >= 0 && t < stat_ball.Length) stat_ball[t]++;
        }
        // During a throw-in the game clock runs without the timeStep factor and the shot clock
        // stands still. The tutorial skips this branch and never loses game time.
        if (throwin != 0 && !isTutor)
        {
            if (time > 0f) time -= dt * 60f;
        }
        else if (live && Time.Scale != 0f && !IsDunking() && time > 0f)
        {
            if (!isTutor) time -= timeStep * dt * 60f;
            // Falls by 2 for each second, so a full 24 lasts 12 s of play.
            timeShot = MathF.Max(0f, timeShot - 2f * dt);
        }
        // A new 24 is given when the holder's team differs from that of the last touch, and also
        // for as long as a shot is on its way.
        if (live && Valid(lastTouch) && Valid(hasBall) && stick[lastTouch].team != stick[hasBall].team) timeShot = 24f;
        if (ball != null && ball.isShotOnGoal) timeShot = 24f;
    }

    // ---- end of period and match ----

    public void endPeriodAndGame()
    {
        // Without a shot in the air, the horn, the move to end = 2 and the first break frame all
        // happen in this one call. With one, end waits at 1 and the score is compared only after
        // the shot is over.
        if (time <= 0f && end == 0)
        {
            time = 0f;
            end = 1;
            timer = 0f;
            PlayWhistle(isGraveyard ? Whistle.KickOff : Whistle.PeriodEnd);
        }
        // a shot released before the horn still counts
        if (end == 1 && !(ball != null && ball.isShotOnGoal))
        {
            timer = timerSound = 0f;
            goal = foul = throwin = freethrow = kickoff = 0;
            end = 2;
            // A level score after period 4 leaves endMatch at 0, so the break leads into another
            // overtime period.
            if (period >= 4 && stat_score[1] != stat_score[2]) endMatch = 1;
            audioSourceDance?.Play();
        }
        if (end == 0 && !isTutor) CheckCrowdOverlays();
        if (endMatch == 1) HandOnResult();
        // The timer was restarted when end became 2, so the statistics come 3 s after the period
        // closed.
        if (endMatch == 2 && timer > 3f)
        {
            endMatch = 3;
            hud?.ShowStatsAfterGame();
        }
        if (end >= 2) BreakStep();
        if (end != 0) BreakFigures();
    }

    private void HandOnResult()
    {
        // Leaves state 1 at once, so the result is handed on a single time. The winner is set
        // before the early returns below because BreakFigures needs it in every mode.
        endMatch = 2;
        PlayRecordableAudioClip(audioClipCrowdGoal, Vector3.Zero, 1f);
        won = stat_score[1] > stat_score[2] ? Team.Team1 : Team.Team2;
        var p = pp;
        if (p == null) return;
        bool demo = p.demo;
        var t1 = p.selectedTeam1; var t2 = p.selectedTeam2;
        // Score and achievement go in only for a Team1 win in a match for one player; the rewards
        // further down also count party and multiplayer games.
        if (won == Team.Team1 && !demo && !isTutor && !isParty && !isMultiplayer && t1 != null && t2 != null)
            SeasonManager.Instance.submitScoreAndAchievement(t1, t2, stat_score[1] - stat_score[2], p.level);
        if (!demo && !isTutor)
        {
            RewardManager.Instance.AccountForReward(RewardConditionType.GamesPlayed);
            if (HasPlayers(won)) RewardManager.Instance.AccountForReward(RewardConditionType.GamesWon);
        }
        // a demo plays itself: it wins the player no trophy and moves no season on
        if (demo) return;
        var mode = p.selectedGameModeDefinition;
        if ((isFastGame || isGraveyard) && !isMultiplayer && mode != null && t1 != null)
            SeasonManager.Instance.saveTrophy(mode, t1, won == Team.Team1 ? SeasonManager.Trophy.Gold : SeasonManager.Trophy.Silver);
        if (isSeason && mode?.seasonDefinition != null)
            SeasonManager.Instance.simuRound(mode.seasonDefinition, t1, t2, won, stat_score[1], stat_score[2]);
    }

    private static readonly string[] periodTags = { "Period1", "Period2", "Period3", "Period4", "Period5", "Period6" };

    /// <summary>
    /// The usual tags come from the table without building a string; period 7, past its end, gives
    /// "Period7".
    /// </summary>
    private static string PeriodTag(int p) => p >= 1 && p <= periodTags.Length ? periodTags[p - 1] : "Period" + p;

    private void BreakStep()
    {
        // From here end is a frame counter, so the test for 30 is true in just one frame of each
        // break. BreakFigures uses the same count to stagger the walk-off.
        end++;
        if (end == 30)
        {
            var ads = GameEngineAds.Instance;
            ads.RequestInterstitial(PeriodTag(period));
            if (period == 2) ads.RequestInterstitial("HalfTime");
        }
        // Half a second into the break a ball still held or fixed in place is thrown up in a
        // random direction, and nobody owns it afterwards.
        if (ball != null && (Valid(hasBall) || ball.fixedPos != Vector3.Zero) && timer > 0.5f)
        {
            var h = HasBall();
            if (h != null && h.canRun()) h.doRefThrowUp();
            ball.setAcceleration(rnd(-5f, 5f), rnd(10f, 15f), rnd(-5f, 5f));
            hasBall = hadBall = getBall = -1;
        }
        if (timerSound > 3f)
        {
            timerSound = 0f;
            PlayRecordableAudioClip(isGraveyard ? audioClipCrowdFew : audioClipCrowdExcite, Vector3.Zero, 1f);
        }
        if (endMatch != 0) return;
        bool press = SkipPressed();
        float limit = pp != null && pp.demo ? 10f : 59f;
        // A press counts only after 2 s, so a button still being worked at the horn does not cut
        // the break short. Without one the next period starts after 59 s, or 10 s in a demo.
        if (timer > limit || (timer > 2f && press))
        {
            preparePeriod();
            prepareKickoff();
            // With end back at 0 the clock code sees a running period again; start at 0 holds the
            // jump ball until it is set anew.
            start = end = 0;
        }
    }

    private void BreakFigures()
    {
        for (int i = 0; i < sticks; i++)
        {
            var s = stick[i];
            if (s == null || !s.active) continue;
            s.defend = false;
            // The winner is compared only once endMatch is set, so in a break between periods both
            // teams walk off.
            if (period >= 4 && endMatch != 0 && s.team == won)
            {
                s.dontRun = false;
                if (s.life > 1f)
                {
                    s.life = 0f;
                    s.runTo = new Vector3(MathF.Sin(s.KI) * BLOCKX * 0.75f, 0f, MathF.Sin(s.KI * 1.2f) * BLOCKZ * 0.75f - BLOCKZ);
                }
                // A chance of 3.5% per frame, about two cheers a second for each winner at 60
                // frames/s.
                if (CCRANDOM_0_1() < 0.035f) s.doChear(0);
            }
            else
            {
                s.dontRun = true;
                // Figures leave one after another: index 0 with a role value of 0 after frame 15,
                // index 3 with a role value of 2 after frame 65.
                if (end > (i + (int)s.role) * 10 + 15)
                {
                    // A walk in two legs: first to the middle at about z = -8.25, then, once
                    // within a block of the centre line, on to -15. The share for i keeps the
                    // figures from ending on one spot.
                    float z = MathF.Abs(s.pos3d.X) < BLOCKX ? -15f - i * BLOCKZ * 0.25f : -8.25f - i * BLOCKZ * 0.25f;
                    s.runTo = new Vector3(0f, 0f, z);
                }
            }
        }
    }

    // ---- whistles ----

    public void PlayWhistle(Whistle whistle, Vector3 position) => PlayWhistle(whistle);

    /// <summary>
    /// A missing clip stays null, which PlayRecordableAudioClip ignores, so an empty whistle list
    /// is silent.
    /// </summary>
    public void PlayWhistle(Whistle whistle)
    {
        Sound? clip = null;
        int n = audioClipWhistle.Length;
        switch (whistle)
        {
            case Whistle.KickOff:
            case Whistle.Out:
                clip = n > 0 ? audioClipWhistle[0] : null;
                break;
            case Whistle.Intervention:
                // [1, n - 1) is empty with fewer than three clips: fall back to the plain whistle
                if (n >= 3 && CCRANDOM_0_1() < 0.9f) clip = audioClipWhistle[rnd(1, n - 1)];
                else clip = n > 0 ? audioClipWhistle[0] : null;
                break;
            case Whistle.PeriodEnd: clip = audioClipHorn; break;
            case Whistle.GameEnd: clip = audioClipWhistleEnd; PadFeel.FinalWhistle(); break;
        }
        PlayRecordableAudioClip(clip, Vector3.Zero, 1f);
    }
}
