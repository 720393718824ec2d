/*
 * Runs matches in a MatchHost and checks how Game moves between live play, stoppages, breaks and
 * restarts. The tests typically force the Game fields that describe a situation, such as time,
 * period, foul, goal or out_, and then either step frames or call a single rule method directly.
 * Stepping shows the delays and the clock, while a direct call shows the result of one rule before
 * another frame can change it. One second of play is 60 frames. Further classes cover scheduled
 * achievements, pad and advert events, and the demo.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Tests.Match;

namespace Pelvane.Tests.Rules;

/// <summary>The game clock, the shot clock, periods, breaks and restarts, driven through the frame step.</summary>
public class ClockTests
{
    /// <summary>
    /// A very short clip is enough, because the tests only count by name how often it was played.
    /// </summary>
    private static Sound Clip(string name) => Synth.ToSound(name, Synth.Buffer(0.05f));

    /// <summary>
    /// Choices outside the known range, here 7 and -1, fall back to the same rate as choice 0.
    /// </summary>
    [Theory]
    [InlineData(0, 12f)]
    [InlineData(1, 8f)]
    [InlineData(2, 6f)]
    [InlineData(3, 3f)]
    [InlineData(4, 24f)]
    [InlineData(7, 12f)]
    [InlineData(-1, 12f)]
    public void The_chosen_match_length_sets_the_clock_rate(int choice, float step)
    {
        using var m = MatchHost.Start(pp =>
        {
            pp.selectedGameModeDefinition = pp.gameModeDefinitions.Single(x => x.name == "GameModeQuickGame");
            pp.selectedTeam1 = pp.teamDefinitions[0];
            pp.selectedTeam2 = pp.teamDefinitions[1];
            pp.time = choice;
        });
        Assert.Equal(step, m.Game.timeStep);
    }

    [Fact]
    public void Live_play_runs_the_clock_at_its_rate_and_a_throw_in_at_real_speed()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        float t0 = g.time;
        m.Host.Step(60);
        // The game clock is counted in frame units, not seconds: a live frame takes timeStep off
        // it. At a rate of 12, 60 frames take off 720, which is 12 game seconds.
        Assert.Equal(t0 - g.timeStep * 60f, g.time, 1);
        // 24 shot-clock seconds last 12 real ones
        Assert.Equal(22f, g.timeShot, 1);

        g.throwin = (int)Game.Out.Throwin1;
        t0 = g.time;
        float shot = g.timeShot;
        m.Host.Step(60);
        // During a throw-in a frame takes off 1 whatever the rate, so 60 frames cost 60 units, or
        // one second, and the shot clock does not move at all.
        Assert.Equal(t0 - 60f, g.time, 1);
        Assert.Equal(shot, g.timeShot, 3);
    }

    [Fact]
    public void The_clock_stands_during_a_pause_restarts_free_throws_and_breaks()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        // Enters a state, runs half a second of frames and demands exactly the same clock value.
        // The state is undone afterwards so that the next case starts from live play and is not
        // held by the previous one.
        void Stands(string why, Action set, Action unset)
        {
            set();
            float t0 = g.time;
            m.Host.Step(30);
            Assert.True(t0 == g.time, why);
            unset();
        }
        Stands("pause", () => g.SetPause(true), () => g.SetPause(false));
        // Pending scores, fouls and breaks move on once timer has counted up far enough. Starting
        // at -100 keeps that follow-up out of the 30 frames, so it is the pending state itself
        // that is tested.
        Stands("score pending", () => { g.goal = 1; g.timer = -100f; }, () => g.goal = 0);
        Stands("foul pending", () => { g.foul = 1; g.timer = -100f; }, () => g.foul = 0);
        Stands("free throw", () => g.freethrow = 1, () => g.freethrow = 0);
        Stands("break", () => { g.end = 2; g.timer = -100f; }, () => g.end = 0);
        Stands("tutorial", () => g.isTutor = true, () => g.isTutor = false);
    }

    [Fact]
    public void The_shot_clock_is_full_again_after_a_shot_and_after_the_other_team_touches()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        g.timeShot = 10f;
        m.Ball.isShotOnGoal = true;
        m.Host.Step(1);
        Assert.Equal(24f, g.timeShot);

        m.Ball.isShotOnGoal = false;
        g.timeShot = 10f;
        // Figure 0 touched the ball last and figure 5 of the other side now holds it. updateTime
        // is called directly, so no other part of the frame can change the holder first.
        g.lastTouch = 0;
        g.hasBall = 5;
        g.updateTime();
        Assert.Equal(24f, g.timeShot);
    }

    [Fact]
    public void A_shot_in_the_air_at_the_horn_is_waited_for_before_the_break()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        m.Ball.reset(0f, 3f, 0f);
        m.Ball.isShotOnGoal = true;
        // One unit is gone within a live frame, so two frames are enough for the horn. The clock
        // stops at exactly 0 and end waits at 1 for as long as the ball is flagged as a shot;
        // clearing the flag lets the next frame go on to the break.
        g.time = 1f;
        m.Host.Step(2);
        Assert.Equal(1, g.end);
        Assert.Equal(0f, g.time);
        m.Ball.isShotOnGoal = false;
        m.Host.Step(1);
        Assert.True(g.end >= 2);
        Assert.Equal(0, g.endMatch);
    }

    /// <summary>Runs the clock out of the current period and through the break that follows.</summary>
    private static void EndPeriod(MatchHost m, bool waitBreak = true)
    {
        var g = m.Game;
        // A shot still in the air would hold end at 1, so the flag is cleared before the clock
        // runs out. Play must be live when this is called, because the clock stands otherwise.
        m.Ball.isShotOnGoal = false;
        g.time = 0.5f;
        m.Host.Step(3);
        // Sixty seconds are long enough for the break to end by itself. Callers pass false when
        // they want to look at the break or at the end of the match.
        if (waitBreak) m.Host.StepSeconds(60f);
    }

    [Fact]
    public void A_tie_after_the_fourth_period_plays_five_minute_overtimes_until_someone_leads()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        g.period = 4;
        g.stat_score[1] = g.stat_score[2] = 80;
        EndPeriod(m);
        Assert.Equal(5, g.period);
        Assert.Equal(Game.OvertimeTime, g.time);
        Assert.Equal("OT", Game.PeriodName(g.period));
        Assert.Equal(1, g.kickoff);
        Assert.Equal(0, g.end);

        // Overtime opens with a jump ball, during which the clock stands. Without going live
        // first, EndPeriod could not run the period out.
        m.GoLive();
        EndPeriod(m);
        Assert.Equal(6, g.period);
        Assert.Equal("OT", Game.PeriodName(g.period));

        m.GoLive();
        // With 83 to 80 the second overtime decides the match: the winner is set at once, and
        // endMatch goes from 2 to 3 about three seconds later.
        g.stat_score[2] = 83;
        EndPeriod(m, waitBreak: false);
        Assert.Equal(Game.Team.Team2, g.won);
        Assert.Equal(2, g.endMatch);
        m.Host.StepSeconds(3.1f);
        Assert.Equal(3, g.endMatch);
        // the break after the match never ends by itself
        m.Host.StepSeconds(70f);
        Assert.Equal(6, g.period);
    }

    [Fact]
    public void Every_break_asks_once_for_an_interstitial_and_half_time_after_the_second_period()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        var ads = GameEngineAds.Instance;
        // The request list belongs to a singleton and may already hold entries, so only those
        // added after this point are compared.
        int before = ads.Requests.Count;
        g.period = 2;
        EndPeriod(m);
        var tags = ads.Requests.Skip(before).ToList();
        Assert.Equal(new[] { "Period2", "HalfTime" }, tags);
        Assert.Equal(3, g.period);
        Assert.Equal(Game.PeriodTime, g.time);
    }

    [Fact]
    public void A_button_ends_the_break_after_two_seconds()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        EndPeriod(m, waitBreak: false);
        m.Host.StepSeconds(2.2f);
        // After 2.2 seconds the minimum wait is over but the period has not changed, which shows
        // that the button and not the time ends the break here.
        Assert.Equal(1, g.period);
        m.Host.Key(Key.LeftCtrl, true);
        m.Host.Step(2);
        m.Host.Key(Key.LeftCtrl, false);
        m.Host.Step(2);
        Assert.Equal(2, g.period);
    }

    [Fact]
    public void A_foul_gives_the_other_team_as_many_free_throws_as_the_shot_was_worth()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        g.foul = 1; // team 1 fouled
        g.fouled = 7;
        g.shotPoints = 3;
        // The foul is turned into free throws after a delay measured by timer, so it starts at 0
        // and 2.6 seconds are enough to pass it. The three attempts come from shotPoints, and
        // figure 7, who was fouled, gets the ball.
        g.timer = 0f;
        m.Host.StepSeconds(2.6f);
        Assert.Equal((int)Game.Team.Team2, g.freethrow);
        Assert.Equal(3, g.freethrowCnt);
        Assert.Equal(7, g.hasBall);
        // team 2 shoots at the basket on the negative side, from behind the ball
        g.prepareFreethrow();
        Assert.Equal(-Game.FreeThrowX, m.Ball.x, 3);
        Assert.Equal(-8.166637f, g.stick[7].runTo.X, 3);
        // the fouled figure took place 3: whoever stood there took its place
        Assert.Equal(new Vector3(-11.3555155f, 0f, -2.7f), g.stick[8].runTo);
    }

    [Fact]
    public void A_missed_free_throw_before_the_last_is_followed_by_the_next_attempt()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        g.freethrow = (int)Game.Team.Team1;
        g.freethrowCnt = 2;
        g.fouled = 3;
        g.prepareFreethrow();
        // No holder and a long flight describe an attempt that has missed without bouncing. The
        // flight time alone ends it: the count drops from 2 to 1 and the fouled figure gets the
        // ball again.
        g.hasBall = -1;
        m.Ball.reset(Game.FreeThrowX, 2f, 0f);
        m.Ball.flyTime = 3.1f;
        g.freeThrow();
        Assert.Equal(1, g.freethrowCnt);
        Assert.Equal(3, g.hasBall);

        // the last attempt ends as soon as the ball has bounced
        g.hasBall = -1;
        m.Ball.bounce = true;
        g.freeThrow();
        Assert.Equal(0, g.freethrow);
        Assert.Equal(0, g.freethrowCnt);
    }

    /// <summary>
    /// Each row gives the crossing point and the corrected spot. Beyond the lines the spot is
    /// pulled back, z from 9 to 7.5 or x from 20 to 14. Near an end line and close to the middle, z
    /// is moved sideways away from the basket, from -1 to -3.9 or from 2 to 4.2.
    /// </summary>
    [Theory]
    [InlineData(13f, -1f, 13f, -3.9f)]
    [InlineData(13f, 2f, 13f, 4.2f)]
    [InlineData(-5f, 9f, -5f, 7.5f)]
    [InlineData(20f, -6f, 14f, -6f)]
    public void A_throw_in_is_taken_from_the_line_the_ball_crossed(float x, float z, float ex, float ez)
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        g.outPos = new Vector3(x, 0f, z);
        g.out_ = (int)Game.Out.Throwin2;
        g.prepareThrowin();
        Assert.Equal(new Vector3(ex, 0f, ez), g.outPos);
        Assert.Equal((int)Game.Out.Throwin2, g.throwin);
        Assert.Equal(0, g.out_);
        Assert.Equal(Game.Team.Team2, g.stick[g.hasBall].team);
        Assert.Equal(24f, g.timeShot);
        // the ball lies just outside the line
        if (MathF.Abs(ex) >= 13.986f) Assert.Equal(ex * 1.05f, m.Ball.x, 3);
        else Assert.Equal(ez * 1.05f, m.Ball.z, 3);
    }

    [Fact]
    public void After_a_score_the_other_team_inbounds_from_behind_its_own_basket()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        g.goal = (int)Game.Team.Team1;
        g.timer = 0f;
        m.Host.StepSeconds(2.1f);
        Assert.Equal((int)Game.Out.Throwin2, g.throwin);
        // Team 1 scores at the positive end, so team 2 restarts from that end line. The 2.1
        // seconds before it cover the delay after a score.
        Assert.Equal(Game.HALFX, g.outPos.X);
        Assert.Equal(Game.Team.Team2, g.stick[g.hasBall].team);
    }

    [Fact]
    public void The_intervention_whistle_never_uses_the_last_clip_and_copes_with_few_clips()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        g.audioClipWhistle = new[] { Clip("W0"), Clip("W1"), Clip("W2"), Clip("W3") };
        m.Host.Backend.ClearPlayed();
        // The clip is picked at random, so many calls and loose bounds are used. W0 is heard less
        // often than W1 and W2: at most 40 of 200 leaves them at least 160 between them.
        for (int i = 0; i < 200; i++) g.PlayWhistle(Game.Whistle.Intervention);
        m.Host.Step(1);
        Assert.Equal(0, m.CountPlayed("W3"));
        Assert.True(m.CountPlayed("W1") > 40 && m.CountPlayed("W2") > 40);
        Assert.InRange(m.CountPlayed("W0"), 5, 40);

        // With two clips the last one is still left out, so the 20 calls all play V0. An empty
        // array must neither throw nor play anything, which keeps the count at 20.
        g.audioClipWhistle = new[] { Clip("V0"), Clip("V1") };
        m.Host.Backend.ClearPlayed();
        for (int i = 0; i < 20; i++) g.PlayWhistle(Game.Whistle.Intervention);
        g.audioClipWhistle = Array.Empty<Sound>();
        g.PlayWhistle(Game.Whistle.Intervention);
        m.Host.Step(1);
        Assert.Equal(20, m.CountPlayed("V0"));
    }

    [Fact]
    public void The_jump_ball_waits_for_the_players_then_the_referee_whistles()
    {
        using var m = MatchHost.Start(live: false);
        var g = m.Game;
        g.audioClipWhistle = new[] { Clip("Jump"), Clip("W1"), Clip("W2") };
        Assert.Equal(1, g.kickoff);
        Assert.Equal(0, g.start);
        // The limit of 240 frames is the four seconds named in the message.
        Assert.True(m.Host.RunUntil(() => g.start == 1, 240), "no whistle within 4 s");
        Assert.Equal(1, m.CountPlayed("Jump"));
        // the game clock stands until the tip is won
        Assert.True(m.Host.RunUntil(() =>
        {
            if (g.kickoff == 0) return true;
            Assert.Equal(Game.PeriodTime, g.time);
            return false;
        }, 600));
        Assert.Equal(1, m.CountPlayed("Jump"));
    }

    [Fact]
    public void The_intro_show_is_skipped_by_a_fresh_press_but_not_by_a_held_one()
    {
        using var m = MatchHost.Start(pp => { }, live: false);
        var g = m.Game;
        g.intro = 1;
        g.timer = 0f;
        // The key goes down before the first frame, so it is never seen as a new press. The show
        // may move on by its own timing, hence the ranges, but must not jump ahead until the key
        // is released and pressed again.
        m.Host.Key(Key.LeftCtrl, true); // held from the menus
        m.Host.Step(20);
        Assert.InRange(g.intro, 2, 3);
        m.Host.Key(Key.LeftCtrl, false);
        m.Host.StepSeconds(1.2f);
        Assert.InRange(g.intro, 2, 4);
        m.Host.Key(Key.LeftCtrl, true);
        m.Host.Step(2);
        m.Host.Key(Key.LeftCtrl, false);
        m.Host.Step(2);
        Assert.True(g.intro >= 5, $"intro step {g.intro}");
        m.Host.StepSeconds(2f);
        Assert.Equal(0, g.intro);
        Assert.All(g.stick, s => Assert.True(s.active));
    }
}

/// <summary>
/// Schedules an achievement in a Game field and lets prepareThrowin unlock it, which also sets the
/// field back to Nothing. A second unlock through the game center returns false because the
/// achievement is already held.
/// </summary>
public class AchievementAtThrowInTests
{
    [Fact]
    public void A_scheduled_achievement_is_unlocked_at_the_next_throw_in_and_only_once()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        var center = GameEngineGameCenter.Instance;
        g.unlockAchievementAtNextThrowin = Defs.Achievements.ThreePointerInGame;
        g.outPos = new Vector3(0f, 0f, 8f);
        g.out_ = (int)Game.Out.Throwin1;
        g.prepareThrowin();
        Assert.Contains(Defs.Achievements.ThreePointerInGame, center.Unlocked);
        Assert.Equal(Defs.Achievements.Nothing, g.unlockAchievementAtNextThrowin);
        Assert.False(center.UnlockAchievement(Defs.Achievements.ThreePointerInGame));
    }
}

/// <summary>
/// Raises events from outside the match, a pad disconnecting and an advert being shown, and checks
/// that the running match pauses.
/// </summary>
public class MatchEventTests
{
    [Fact]
    public void A_pad_pulled_out_mid_match_pauses_it_behind_a_dialog()
    {
        using var m = MatchHost.Start();
        m.Host.Pad(0).Connect("Square Pad");
        // Frames must run while the pad is connected, so that its removal is noticed as a change.
        m.Host.Step(3);
        m.Host.Pad(0).Disconnect();
        m.Host.Step(3);
        var d = m.Game.hud!.currentTutorDialog;
        Assert.NotNull(d);
        Assert.Equal("CONTROLLER DISCONNECTED", d!.labelHeader!.Text);
        Assert.True(m.Game.IsPause());
    }

    [Fact]
    public void An_interstitial_pauses_the_match_and_a_left_match_hears_no_more()
    {
        using var m = MatchHost.Start();
        GameEngineAds.Instance.RaiseInterstitialShown();
        m.Host.Step(2);
        Assert.True(m.Game.IsPause());
        // The adverts singleton is shared beyond the match, so a match must unsubscribe when it is
        // left. The pause is lifted before the second event, since otherwise a handler that was
        // still attached could not be told from the old pause.
        m.Game.RemoveDelegates();
        m.Game.SetPause(false);
        GameEngineAds.Instance.RaiseInterstitialShown();
        m.Host.Step(2);
        Assert.False(m.Game.IsPause());
    }
}

/// <summary>
/// Starts a quick game with the demo flag, no human players and level 0, and checks after three
/// seconds that neither a hint dialog nor a pause has appeared.
/// </summary>
public class DemoHintTests
{
    [Fact]
    public void A_demo_at_the_easy_level_shows_no_hint_and_never_stops()
    {
        using var m = MatchHost.Start(pp =>
        {
            pp.selectedGameModeDefinition = pp.gameModeDefinitions.Single(x => x.name == "GameModeQuickGame");
            pp.selectedTeam1 = pp.teamDefinitions[0];
            pp.selectedTeam2 = pp.teamDefinitions[1];
            pp.demo = true;
            pp.players = 0;
            pp.level = 0;
        });
        m.Host.StepSeconds(3f);
        Assert.Null(m.Game.hud!.currentTutorDialog);
        Assert.False(m.Game.IsPause());
    }
}
