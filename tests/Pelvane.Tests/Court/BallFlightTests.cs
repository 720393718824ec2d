/*
 * Launches, drops and holds a ball in a running match and checks where it goes, which flags it
 * raises and which sounds it plays. A test places the ball with reset, launches it with
 * setAcceleration, shotTo, passTo or dunkIntoRing, then steps the host frame by frame. Despite
 * their names, setAcceleration and accX, accY work in velocity, as the preview test shows. Tests
 * that count sounds call ClearPlayed before the flight, so that earlier sounds don't count.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Tests.Match;

namespace Pelvane.Tests.Court;

/// <summary>The court's tuning: what makes shots drop, bounces count and passes arrive.</summary>
public class BallFlightTests
{
    private const string Net = "BallNet", Ring = "BallRing", Bounce = "BallBounce";

    /// <summary>Flies the ball for a number of frames, counting rising edges of isGoal.</summary>
    private static int Fly(MatchHost m, int frames, out bool droppedThrough)
    {
        int goals = 0;
        bool was = false;
        droppedThrough = false;
        for (int f = 0; f < frames; f++)
        {
            m.Host.Step();
            // isGoal can stay set over several frames, so only the change from false to true
            // counts: false, true, true, false is one goal.
            if (m.Ball.isGoal && !was) goals++;
            was = m.Ball.isGoal;
            var p = m.Ball.Node.Position;
            // Horizontal distance to the nearer basket's axis. Taking the absolute X folds both
            // ends of the court into one, so the same test serves either basket.
            float r = MathF.Sqrt(p.Z * p.Z + (MathF.Abs(p.X) - Game.BASKETX) * (MathF.Abs(p.X) - Game.BASKETX));
            // Stays true once set, since the ball bounces away from under the ring afterwards.
            if (r < Game.BASKETRING_R && p.Y < Game.BASKETY - Game.BASKETNET_DY) droppedThrough = true;
        }
        return goals;
    }

    /// <summary>
    /// The first value is the sign of the basket's X, the second the distance in metres from the
    /// point under the ring.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f), InlineData(1f, 3f), InlineData(1f, 4.4f), InlineData(1f, 4.5f), InlineData(1f, 5.3f)]
    [InlineData(1f, 6f), InlineData(1f, 6.8f), InlineData(1f, 7.5f), InlineData(1f, 7.7f)]
    [InlineData(-1f, 3f), InlineData(-1f, 4.5f), InlineData(-1f, 6f), InlineData(-1f, 7.5f)]
    public void A_perfect_shot_drops_through_and_scores_once_from_any_side(float basket, float d)
    {
        using var m = MatchHost.Start();
        // Measured at the basket from the line to mid-court: 0 is straight in front, and -88 is
        // almost level with the board on the negative Z side.
        foreach (float deg in new[] { 0f, 35f, 70f, -88f })
        {
            m.GoLive(); // no restart after the last basket
            float a = deg * MathF.PI / 180f;
            // At 6 m and 70 degrees this is 2.05 m in front of the basket and 5.64 m to the side.
            var from = new Vector3(basket * (Game.BASKETX - d * MathF.Cos(a)), Game.BALLBESTSHOT_Y, d * MathF.Sin(a));
            m.Ball.reset(from.X, from.Y, from.Z);
            m.Host.Backend.ClearPlayed();
            m.Ball.shotTo(basket, 0f);
            // The 75 frames have to be enough for the longest throw to come down past the net, or
            // both checks fail.
            int goals = Fly(m, 75, out bool through);
            Assert.True(goals == 1, $"{goals} goals from {d} m at {deg}°");
            Assert.True(through, $"not through the ring from {d} m at {deg}°");
            Assert.Equal(1, m.CountPlayed(Net));
        }
    }

    [Fact]
    public void A_ball_rising_into_the_net_from_below_never_scores()
    {
        using var m = MatchHost.Start();
        m.Ball.reset(Game.BASKETX + 0.05f, 1.6f, 0.05f);
        m.Ball.setAcceleration(0f, 9f, 0f);
        // setAcceleration is a plain throw, so the shot flag is set by hand. The ball's loss of
        // that flag marks the moment the net pushes it back.
        m.Ball.isShotOnGoal = true;
        m.Host.Backend.ClearPlayed();
        // NaN means not met yet; the loop stores the vertical speed of the first frame without the
        // shot flag and keeps it.
        float vyInNet = float.NaN;
        bool goal = false;
        for (int f = 0; f < 60; f++)
        {
            m.Host.Step();
            goal |= m.Ball.isGoal;
            if (float.IsNaN(vyInNet) && !m.Ball.isShotOnGoal) vyInNet = m.Ball.accY;
        }
        Assert.False(goal);
        Assert.Equal(0, m.CountPlayed(Net));
        // pushed down hard, with the ring sound at half volume
        Assert.InRange(vyInNet, -11f, -9.4f);
        var ring = Assert.Single(m.Host.Played, p => p.Sound == Ring);
        Assert.Equal(0.5f, ring.Volume, 3);
    }

    [Fact]
    public void A_dunked_ball_scores_in_the_net_band_on_the_side_of_the_ball()
    {
        using var m = MatchHost.Start();
        m.Ball.reset(0f, 1f, 0f);
        m.Ball.dunkIntoRing();
        // The ball starts at x 0, exactly between the baskets, and that tie goes to the positive
        // side.
        Assert.Equal(Game.BASKETX, m.Ball.x, 3);
        Assert.Equal(3.54f, m.Ball.y, 3);
        Assert.Equal(1, Fly(m, 30, out _));
        Assert.True(m.Ball.dunking);
    }

    [Fact]
    public void Reset_rests_on_the_floor_at_the_ball_radius()
    {
        using var m = MatchHost.Start();
        // Sets the ball moving first, so that reset has a speed and a flight to wipe out.
        m.Ball.setAcceleration(3f, 4f, 1f);
        m.Host.Step(5);
        m.Ball.reset(3f, 0f, -2f);
        // Height 0 was asked for, but the centre can't be lower than the radius, so reset lifts it
        // to 0.22.
        Assert.Equal(0.22f, m.Ball.y, 4);
        Assert.False(m.Ball.isGoal || m.Ball.bounce || m.Ball.hitRing || m.Ball.isShotOnGoal);
        m.Host.Step(60);
        Assert.Equal(0.22f, m.Ball.y, 2);
        // Height is levelled out because it was checked above with a tolerance; X and Z must not
        // have drifted at all.
        Assert.Equal(new Vector3(3f, 0f, -2f), m.Ball.Node.Position with { Y = 0f });
        Assert.False(m.Ball.bounce);
    }

    [Theory]
    // height, launch vy, bounce expected
    [InlineData(4.0f, 0f, true)]
    [InlineData(0.6f, 0f, false)] // lands at about 4 m/s: too soft
    [InlineData(0.5f, -9f, false)] // lands within 0.1 s of the release
    public void Only_a_hard_floor_contact_sets_bounce_and_sounds_once(float height, float vy, bool hard)
    {
        using var m = MatchHost.Start();
        m.Ball.reset(-3f, height, 1f);
        m.Ball.setAcceleration(0f, vy, 0f);
        m.Host.Backend.ClearPlayed();
        bool setAtFirstContact = false;
        // Runs until the centre is within 0.3 m, just above its resting height of 0.22, and the
        // three steps after it cover the contact itself. The limit of 40 frames ends the loop if
        // the ball never comes down.
        for (int f = 0; f < 40 && m.Ball.y > 0.3f; f++) m.Host.Step();
        m.Host.Step(3);
        setAtFirstContact = m.Ball.bounce;
        Assert.Equal(hard, setAtFirstContact);
        Assert.Equal(hard ? 1 : 0, m.CountPlayed(Bounce));
    }

    [Fact]
    public void A_hard_bounce_keeps_sixty_percent_of_the_run()
    {
        using var m = MatchHost.Start();
        m.Ball.reset(-4f, 3f, 0f);
        m.Ball.setAcceleration(5f, 0f, 0f);
        // Stops on the frame that sets bounce, so the speeds are read straight after the contact.
        for (int f = 0; f < 60 && !m.Ball.bounce; f++) m.Host.Step();
        Assert.True(m.Ball.bounce);
        // 60 percent of the launch speed of 5 is 3.
        Assert.Equal(3f, m.Ball.accX, 1);
        Assert.True(m.Ball.accY > 3f, "the floor sent it back up");
    }

    [Fact]
    public void A_ring_hit_sounds_and_swings_the_basket_on_the_ball_side()
    {
        using var m = MatchHost.Start();
        var basket = m.Game.basket2!;
        // flat into the front of the ring
        m.Ball.reset(Game.BASKETX - Game.BASKETRING_R - 1.2f, 3.2f, 0f);
        m.Ball.setAcceleration(6f, 1.5f, 0f);
        m.Host.Backend.ClearPlayed();
        float maxRoll = 0f;
        bool hit = false;
        for (int f = 0; f < 30; f++)
        {
            m.Host.Step();
            hit |= m.Ball.hitRing;
            // The basket swings to and fro, so the largest roll is kept. DeltaAngle takes the
            // short way round, so 359 degrees counts as 1.
            maxRoll = MathF.Max(maxRoll, MathF.Abs(Euler.DeltaAngle(0f, basket.basketTop!.LocalEuler.Z)));
        }
        Assert.True(hit);
        Assert.True(m.CountPlayed(Ring) >= 1);
        Assert.True(maxRoll > 0.5f, "basket top rolled " + maxRoll);
        // basket1 stands at the other end and must not swing along.
        Assert.Equal(0f, m.Game.basket1!.amplitude);
    }

    [Theory]
    [InlineData(3f, 0.6f), InlineData(5f, 0.6f), InlineData(7.5f, 0.6f), InlineData(5f, 0.8f), InlineData(4f, 0.45f)]
    public void A_pass_comes_down_within_reach_of_its_target(float dist, float power)
    {
        using var m = MatchHost.Start();
        var from = new Vector3(-2f, 1.0f, -1f);
        // This direction already has length 1, so the target is exactly dist away: for 5 m it is x
        // 2, z 2.
        var dir = Vector3.Normalize(new Vector3(0.8f, 0f, 0.6f));
        var target = from + dir * dist;
        m.Ball.reset(from.X, from.Y, from.Z);
        m.Ball.passTo(target.X, target.Z, power);
        // where it falls back to catching height
        for (int f = 0; f < 90 && !(m.Ball.accY < 0f && m.Ball.y < 1.0f); f++) m.Host.Step();
        var p = m.Ball.Node.Position;
        // Only the ground distance counts, as the loop has already stopped at catching height.
        float miss = new Vector2(p.X - target.X, p.Z - target.Z).Length();
        Assert.True(miss < Game.BLOCKX, $"pass of {dist} m at power {power} came down {miss:F2} m off");
    }

    [Fact]
    public void A_held_ball_is_kinematic_at_its_hold_and_loses_its_shot_flags()
    {
        using var m = MatchHost.Start();
        m.Ball.reset(5f, 1f, 0f);
        m.Ball.shotTo(1f, 0f);
        // Setting fixedPos after the shot makes the ball held while its shot flag is still on,
        // which the next step must clear.
        m.Ball.fixedPos = new Vector3(5f, 1.1f, 0.5f);
        m.Ball.rigid!.Kinematic = false; // something else made it dynamic
        m.Host.Step();
        Assert.True(m.Ball.rigid.Kinematic);
        Assert.Equal(m.Ball.fixedPos, m.Ball.Node.Position);
        Assert.False(m.Ball.isShotOnGoal);
        m.Ball.fixedPos = new Vector3(5.3f, 1.1f, 0.5f);
        m.Host.Step();
        // The hold moved 0.3 m along X, and dir follows that movement although the held ball has
        // no flight of its own.
        Assert.Equal(1f, m.Ball.dir.X, 3);
        m.Ball.setAcceleration(1f, 2f, 0f);
        m.Host.Step();
        // A throw ends the hold by itself; the test doesn't clear fixedPos.
        Assert.False(m.Ball.rigid.Kinematic);
    }

    [Fact]
    public void The_preview_is_a_straight_ground_track()
    {
        using var m = MatchHost.Start();
        m.Ball.reset(1f, 2f, 1f);
        m.Ball.setAcceleration(6f, 5f, -3f);
        var pv = m.Ball.preview;
        Assert.Equal(Ball.PREV_STEPS, pv.Length);
        Assert.Equal(new Vector3(1f, 0f, 1f), pv[0]);
        for (int i = 0; i < pv.Length; i++)
        {
            // The track ignores height, so neither the start at 2 m nor the upward speed of 5
            // shows in it.
            Assert.Equal(0f, pv[i].Y);
            // Steps are a sixtieth of a second apart: step 10 is at x 2 and z 0.5.
            Assert.Equal(1f + 6f * i / 60f, pv[i].X, 3);
            Assert.Equal(1f - 3f * i / 60f, pv[i].Z, 3);
        }
    }

    [Fact]
    public void A_hard_shot_into_the_glass_bounces_off_it_instead_of_passing_through()
    {
        using var m = MatchHost.Start();
        m.Ball.reset(9f, 3.5f, 0.3f);
        // At 70 m/s the ball covers about 1.17 m in a sixtieth of a second, enough to skip over a
        // thin board between two frames.
        m.Ball.setAcceleration(70f, 0f, 0f);
        m.Host.Backend.ClearPlayed();
        m.Host.Step(6);
        Assert.True(m.Ball.x < CourtBasket.BoardX, "the ball went through the board to x " + m.Ball.x);
        // A reversed speed tells a bounce from a ball that merely stopped at the glass.
        Assert.True(m.Ball.accX < 0f);
        Assert.Equal(1, m.CountPlayed("BallBoard"));
        Assert.True(m.Game.basket2!.amplitude > 0f);
    }
}
