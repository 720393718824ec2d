/*
 * Launches the ball in a full match host and reads its velocity or spin straight away, before a
 * frame is stepped, so the numbers are those of the launch alone. The shot distances sit on both
 * sides of the class borders at 4.5 and 6.
 */
using System.Numerics;
using Pelvane.Tests.Match;

namespace Pelvane.Tests.Court;

/// <summary>The launch classes of shots and passes, read off the released velocity.</summary>
public class LaunchTests
{
    [Theory]
    // distance in front of the +x ring, vertical launch, flight time
    [InlineData(4f, 13f, 0.8167f)]
    [InlineData(4.49f, 13f, 0.8167f)]
    [InlineData(4.5f, 15f, 0.9334f)]
    [InlineData(5.99f, 15f, 0.9334f)]
    [InlineData(6f, 16f, 1.01667f)]
    [InlineData(7.7f, 16f, 1.01667f)]
    public void A_perfect_shot_picks_its_class_by_distance(float d, float up, float t)
    {
        using var m = MatchHost.Start();
        m.Ball.reset(Game.BASKETX - d, 2f, 0f);
        m.Ball.shotTo(1f, 0f);
        var v = m.Ball.rigid!.Velocity;
        // The ball starts d short of the ring, so the level speed is distance over flight time: 4
        // / 0.8167 is about 4.9.
        Assert.Equal(d / t, v.X, 3);
        Assert.Equal(up, v.Y, 4);
        Assert.Equal(0f, v.Z, 4);
        Assert.Equal(t, m.Ball.flyTimeShot);
        Assert.True(m.Ball.isShotOnGoal);
        Assert.False(m.Ball.wasOverRing);
        Assert.Equal(new Vector3(1f, 0f, 0f), m.Ball.dir);
    }

    [Fact]
    public void A_long_perfect_shot_aims_half_a_block_deeper_about_half_the_time()
    {
        using var m = MatchHost.Start();
        int deeper = 0;
        const int N = 200;
        for (int i = 0; i < N; i++)
        {
            m.Ball.reset(Game.BASKETX - 9f, 2f, 0f);
            m.Ball.shotTo(1f, 0f);
            float reach = m.Ball.rigid!.Velocity.X * m.Ball.flyTimeShot;
            if (MathF.Abs(reach - (9f + Game.BLOCKX * 0.5f)) < 1e-3f) deeper++;
            else Assert.Equal(9f, reach, 3);
        }
        // With 200 even draws the spread is about 7, so 30 either way is more than four times that
        // and rarely fails by chance.
        Assert.InRange(deeper, N / 2 - 30, N / 2 + 30);
    }

    [Theory]
    // power, distance, expected lob, expected horizontal speed
    [InlineData(0f, 2f, 5f, 1.6f)]
    [InlineData(0f, 20f, 7.888875f, 6.2222f)]
    [InlineData(0.5f, 4f, 6.5f, 9.2f)]
    [InlineData(2f, 10f, 9.888875f, 30.2222f)]
    public void A_pass_lobs_by_power_and_distance(float power, float dist, float up, float speed)
    {
        using var m = MatchHost.Start();
        m.Ball.reset(1f, 1f, 1f);
        // Start and target share x = 1, so the whole level speed must show on Z.
        m.Ball.passTo(1f, 1f + dist, power);
        var v = m.Ball.rigid!.Velocity;
        Assert.Equal(up, v.Y, 3);
        Assert.Equal(speed, v.Z, 3);
        Assert.Equal(0f, v.X, 4);
    }

    [Fact]
    public void A_pass_from_a_jump_goes_out_flat()
    {
        using var m = MatchHost.Start();
        m.Ball.reset(0f, 1.3f, 0f);
        // The same power and distance from a height of 1 lob at 6.5 in the cases above; from 1.3
        // the lob is only 1.
        m.Ball.passTo(4f, 0f, 0.5f);
        Assert.Equal(1f, m.Ball.rigid!.Velocity.Y);
    }

    [Fact]
    public void Kickoff_spin_is_held_to_the_ball_limit()
    {
        using var m = MatchHost.Start();
        for (int i = 0; i < 20; i++)
        {
            m.Ball.setKickOffRotation();
            Assert.True(m.Ball.rigid!.AngularVelocity.Length() <= 20.001f);
        }
    }
}
