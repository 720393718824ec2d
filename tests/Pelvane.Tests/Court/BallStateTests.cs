/*
 * Puts the ball and the match into one state at a time, steps a frame or a few, and reads back
 * what the player would see. The trail's colour depends on the ball's speed, on an out and on a
 * dunk, and is read from the material of its TrailView. The replay test switches playback on and
 * off through the game, which passes it on to the ball.
 */
using Pelvane.Engine;
using Pelvane.Tests.Match;

namespace Pelvane.Tests.Court;

/// <summary>The ball's trail and its replay freeze.</summary>
public class BallStateTests
{
    private static Color Trail(MatchHost m) => m.Ball.Get<TrailView>()!.Material.Color;

    [Fact]
    public void The_trail_shows_speed_fades_out_after_an_out_and_turns_red_for_hard_throws_and_dunks()
    {
        using var m = MatchHost.Start();
        m.Ball.reset(0f, 0f, 0f);
        m.Host.Step(3);
        Assert.Equal(0f, Trail(m).A); // still: invisible

        m.Ball.reset(-10f, 2f, 0f);
        m.Ball.setAcceleration(60f, 0f, 0f);
        m.Host.Step(1);
        Assert.Equal(1f, Trail(m).A);
        // Red stays above green, so the colour is tinted and not just darker.
        Assert.True(Trail(m).G < 0.95f && Trail(m).R > Trail(m).G, "fading towards red above 50 m/s");

        m.Game.out_ = (int)Game.Out.Throwin1;
        m.Game.timer = 1f;
        m.Ball.reset(-10f, 2f, 0f);
        // A speed of 20 with the out set: the ball is moving, so it is the out that hides the
        // trail.
        m.Ball.setAcceleration(20f, 0f, 0f);
        m.Host.Step(1);
        Assert.Equal(0f, Trail(m).A);
        // The out is cleared so that it can't hide the trail in the dunk case.
        m.Game.out_ = 0;

        // The ball is held at a fixed position here, so the red comes from the holder's dunk and
        // not from speed.
        m.Game.hasBall = 3;
        m.Game.stick[3].dunk = 1;
        m.Ball.fixedPos = new System.Numerics.Vector3(11f, 3f, 0f);
        m.Host.Step(1);
        Assert.Equal(new Color(0.9f, 0.3f, 0.3f, 1f), Trail(m));
    }

    [Fact]
    public void A_replay_freezes_the_ball_and_hides_its_trail_until_it_ends()
    {
        using var m = MatchHost.Start();
        m.Ball.reset(0f, 2f, 0f);
        m.Ball.setAcceleration(5f, 5f, 0f);
        m.Host.Step(2);
        var trail = m.Ball.Get<TrailView>()!;
        m.Game.OnPlayback(true);
        Assert.True(Game.playbackModeActive);
        Assert.True(m.Ball.rigid!.Kinematic);
        Assert.False(trail.Enabled);
        // Read after playback starts; ten frames must then change neither the flight time nor the
        // position.
        float fly = m.Ball.flyTime;
        var at = m.Ball.Node.Position;
        m.Host.Step(10);
        Assert.Equal(fly, m.Ball.flyTime);
        Assert.Equal(at, m.Ball.Node.Position);
        m.Game.OnPlayback(false);
        Assert.False(Game.playbackModeActive);
        Assert.False(m.Ball.rigid.Kinematic);
        Assert.True(trail.Enabled);
    }
}
