/*
 * Checks what a match does as time passes: pause, sounds, the screen wipe, the intro and the
 * walk-on music. MatchHost starts a match, stand-alone by default, and the tests step its Host,
 * where 60 steps make one second, and read the Game. Started with live: false, the match is handed
 * over with the jump ball still to come.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Match;

public class GameFrameTests
{
    [Fact]
    public void Pause_is_the_time_scale_and_stops_the_match_timers()
    {
        using var m = MatchHost.Start();
        m.Game.SetPause(true);
        Assert.True(m.Game.IsPause());
        float t = m.Game.timer;
        m.Host.Step(10);
        // Compared exactly, since ten paused frames must not add even a fraction.
        Assert.Equal(t, m.Game.timer);
        m.Game.SetPause(false);
        Assert.False(m.Game.IsPause());
        m.Host.Step(60);
        Assert.Equal(t + 1f, m.Game.timer, 2);
    }

    [Fact]
    public void A_recordable_sound_plays_once_as_a_one_shot()
    {
        using var m = MatchHost.Start();
        // Drops what the start of the match has played, so that Assert.Single below counts the
        // ring alone; the null clip must add nothing.
        m.Host.Backend.ClearPlayed();
        m.Game.PlayRecordableAudioClip(SoundsBall.Ring, new Vector3(50f, 0f, 0f), 0.7f);
        m.Game.PlayRecordableAudioClip(null, Vector3.Zero, 1f);
        m.Host.Step();
        var p = Assert.Single(m.Host.Played);
        Assert.Equal("BallRing", p.Sound);
        // The volume is the one passed in, not lowered for the distant position.
        Assert.Equal(0.7f, p.Volume, 3);
    }

    [Fact]
    public void The_screen_wipe_runs_bottom_to_top_and_hides_the_image()
    {
        using var m = MatchHost.Start();
        var image = World.Create("Swipe");
        image.LocalPosition = new Vector3(0f, 400f, 0f);
        m.Game.SwipeOverScreenBottomToTop(0.5f, image);
        Assert.True(image.ActiveSelf);
        // The call itself moves the image to the mirrored height, before a frame has run.
        Assert.Equal(-400f, image.LocalPosition.Y);
        m.Host.Step(15);
        // 15 of 30 frames is half way, near 0. At steady speed a frame covers 800 / 30, about 27,
        // so 60 leaves some two frames of slack.
        Assert.InRange(image.LocalPosition.Y, -60f, 60f);
        m.Host.Step(20);
        Assert.Equal(new Vector3(0f, 400f, 0f), image.LocalPosition);
        Assert.False(image.ActiveSelf);
    }

    [Fact]
    public void Leaving_through_the_menus_ends_the_stand_alone_configuration()
    {
        using var m = MatchHost.Start();
        Assert.True(Game.selectedGameModeDefinitionWasNull);
        // The flag is static and would outlive this match, so leaving has to clear it.
        m.Game.RemoveDelegates();
        Assert.False(Game.selectedGameModeDefinitionWasNull);
    }

    [Fact]
    public void A_start_without_the_intro_wipes_the_screen_before_the_first_jump_ball()
    {
        using var m = MatchHost.Start(live: false);
        Assert.Equal(0, m.Game.intro);
        Assert.Equal(1, m.Game.kickoff);
        var wipe = m.Game.hud!.swipeImage!;
        Assert.True(wipe.ActiveSelf, "no wipe at the start of a quick game");
        m.Host.Step(40);
        Assert.False(wipe.ActiveSelf);
    }

    [Fact]
    public void The_night_ambience_waits_for_the_end_of_the_intro()
    {
        using var m = MatchHost.Start(pp =>
        {
            foreach (var mode in pp.gameModeDefinitions)
                if (mode.name == "GameModeGraveyard") pp.selectedGameModeDefinition = mode;
        }, standAlone: false, live: false);
        var g = m.Game;
        Assert.True(g.isGraveyard);
        Assert.NotEqual(0, g.intro);
        var ambience = g.audioSourceAmbience!;
        Assert.Same(g.audioClipNightAmbience, ambience.Clip);
        Assert.True(m.Host.RunUntil(() => g.intro == 7, 60 * 20), "the intro never reached its last step");
        // The clip was assigned from the start, so silence here shows that playing it, not
        // choosing it, waits for the intro to reach 0.
        Assert.False(ambience.IsPlaying, "the ambience plays under the intro music");
        Assert.True(m.Host.RunUntil(() => g.intro == 0, 120));
        Assert.True(ambience.IsPlaying);
    }

    [Fact]
    public void A_start_without_the_show_walks_on_to_the_music_and_fades_it_after_the_tip_off()
    {
        using var m = MatchHost.Start(live: false);
        var g = m.Game;
        var music = g.audioSourceDance!;
        Assert.True(music.IsPlaying, "a quick start is silent");
        Assert.True(m.Host.RunUntil(() => g.start != 0, 60 * 10), "no tip-off");
        // Time runs from the tip-off. Half the fade puts the volume near 0.5; the next 0.6 bring
        // the total to 1.1 fade lengths, past the end.
        m.Host.StepSeconds(Game.WalkOnFadeSeconds * 0.5f);
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Volume, 0.3f, 0.7f);
        m.Host.StepSeconds(Game.WalkOnFadeSeconds * 0.6f);
        Assert.False(music.IsPlaying);
        // Full volume again once stopped, so the fade leaves no trace on the source.
        Assert.Equal(1f, music.Volume);
    }
}
