/*
 * Drives the swing of a Basket, the net of a Goal and the slide of a Bande in a bare headless
 * host. The tests build the nodes by hand, call a hit or set some state, then advance frames with
 * Step and read back amplitude, angle, pose or texture offset. Frame counts stand for time, with
 * 60 steps to the second.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Court;

/// <summary>Baskets, nets and ad boards on their own, without a match.</summary>
public class CourtPieceTests
{
    /// <summary>
    /// The top node is attached before the first Step, so the basket has it from its first frame.
    /// The caller gets the host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, Basket basket) NewBasket()
    {
        var host = HeadlessHost.Start();
        var node = World.Create("Basket");
        var basket = node.Add<Basket>();
        basket.basketTop = World.Create("BasketTop", node);
        host.Step();
        return (host, basket);
    }

    private static Ball BallAt(float speed) => new() { speed = speed };

    [Fact]
    public void Ring_and_board_hits_swing_the_basket_opposite_ways_up_to_the_limit()
    {
        var (host, b) = NewBasket();
        using var _ = host;
        Assert.Equal(3f, b.maxAmplitude);
        b.RingHit(BallAt(10f));
        Assert.Equal(3f, b.amplitude); // 7.5 held to the limit
        Assert.Equal(0f, b.angle);
        b.amplitude = 2f;
        b.RingHit(BallAt(1f));
        Assert.Equal(2.1f, b.amplitude, 4); // weaker hit while swinging: a little more

        // Back to rest first, because a hit on a running swing only adds a little, as the 2 to 2.1
        // above shows.
        b.amplitude = 0f;
        b.BoardHit(BallAt(4f));
        // A quarter of the ball's speed of 4, with the phase half a turn away from the 0 a ring
        // hit sets.
        Assert.Equal(1f, b.amplitude, 4);
        Assert.Equal(MathF.PI, b.angle, 4);
    }

    [Fact]
    public void Dunks_and_hanging_go_past_the_hit_limit()
    {
        var (host, b) = NewBasket();
        using var _ = host;
        b.amplitude = 1f;
        b.DunkRing();
        Assert.Equal(3f, b.amplitude);
        Assert.Equal(0f, b.angle);
        b.amplitude = 0.5f;
        b.HangingOnRing();
        Assert.Equal(4f, b.amplitude);
        Assert.True(b.hanging);
        // On a still basket MoveNet gives 2.5, less than the 4 of hanging, so the larger value has
        // to stay.
        b.MoveNet();
        Assert.Equal(4f, b.amplitude); // a score does not weaken a stronger swing
    }

    [Fact]
    public void A_swing_decays_by_six_degrees_a_second_and_rolls_the_top()
    {
        var (host, b) = NewBasket();
        using var _ = host;
        b.MoveNet();
        float maxRoll = 0f;
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            maxRoll = MathF.Max(maxRoll, MathF.Abs(Euler.DeltaAngle(0f, b.basketTop!.LocalEuler.Z)));
        }
        // Ten frames are a sixth of a second, and six degrees a second over that takes 1 off the
        // 2.5 set by MoveNet.
        Assert.Equal(2.5f - 1f, b.amplitude, 3);
        Assert.InRange(maxRoll, 0.5f, 2.5f);
        // The 1.5 left is used up after 15 frames; the rest of the 30 show that the amplitude
        // stops at 0 instead of going below it.
        host.Step(30);
        Assert.Equal(0f, b.amplitude);
        Assert.Equal(0f, Euler.DeltaAngle(0f, b.basketTop!.LocalEuler.Z), 3);
    }

    [Fact]
    public void Hanging_holds_the_swing_and_a_replay_freezes_it()
    {
        var (host, b) = NewBasket();
        using var _ = host;
        b.HangingOnRing();
        // Free decay would have taken 2 off in these 20 frames.
        host.Step(20);
        Assert.Equal(4f, b.amplitude);
        b.LetGoRing();
        host.Step(1);
        Assert.True(b.amplitude < 4f);
        float a = b.amplitude, ang = b.angle;
        try
        {
            // This flag is static, so the finally block must clear it even when an assertion
            // fails, or later tests would run with frozen baskets.
            Game.playbackModeActive = true;
            host.Step(10);
            Assert.Equal(a, b.amplitude);
            Assert.Equal(ang, b.angle);
        }
        finally { Game.playbackModeActive = false; }
    }

    [Fact]
    public void A_basket_at_rest_follows_a_tilt_set_from_outside()
    {
        var (host, b) = NewBasket();
        using var _ = host;
        var top = b.basketTop!;
        top.LocalEuler = new Vector3(10f, 20f, 0f);
        // These frames let the basket take over the new pose before it is sampled; the three after
        // that must not change it.
        host.Step(20);
        var rest = top.LocalRotation;
        host.Step(3);
        Assert.Equal(rest, top.LocalRotation);

        // a replay puts back another pose: the basket goes on from there, not from the one it knew
        top.LocalEuler = new Vector3(-30f, 5f, 0f);
        host.Step(2);
        var e = top.LocalEuler;
        Assert.Equal(-30f, Euler.DeltaAngle(0f, e.X), 3);
        Assert.Equal(5f, Euler.DeltaAngle(0f, e.Y), 3);
        Assert.Equal(0f, Euler.DeltaAngle(0f, e.Z), 3);
    }

    [Fact]
    public void A_net_at_rest_stays_at_rest_and_a_hit_is_capped()
    {
        using var host = HeadlessHost.Start();
        var n = World.Create("Net");
        var goal = n.Add<Goal>();
        goal.netTop1 = World.Create("Top", n);
        goal.netBack1 = World.Create("Back", n);
        goal.netBack1.Position = new Vector3(1f, 2f, 3f);
        host.Step(5);
        Assert.Equal(0f, goal.angle);
        Assert.Equal(Vector3.One, goal.netTop1.LocalScale);
        goal.NetHit(BallAt(40f));
        Assert.Equal(0.15f, goal.amplitudeTarget);
        // The cap shows on amplitudeTarget at once, but the angle and the moved back node are read
        // only after frames have run.
        host.Step(3);
        Assert.True(goal.angle > 0f);
        Assert.NotEqual(new Vector3(1f, 2f, 3f), goal.netBack1.Position);
    }

    [Fact]
    public void A_board_waits_in_real_time_and_slides_in_game_time()
    {
        using var host = HeadlessHost.Start();
        var mat = new Material("Ads", Color.White);
        var node = World.Create("Bande");
        node.Add<MeshView>().SharedMaterial = mat;
        var bande = node.Add<Bande>();
        // Half a second, still short of the 1 s wait.
        host.Step(30);
        Assert.False(bande.scroll);
        Time.Scale = 0f;
        host.Step(35); // the first wait of 1 s runs out during the pause
        Assert.True(bande.scroll);
        // The wait has ended after 65 real frames, yet with the time scale at 0 the slide has had
        // no game time to move in.
        Assert.Equal(0f, mat.TextureOffset.Y);
        Time.Scale = 1f;
        host.Step(30);
        Assert.InRange(mat.TextureOffset.Y, 0.4f, 0.5f);
        // The slide must end exactly on 0.5 and switch itself off, however many frames follow
        // within the next wait.
        host.Step(40);
        Assert.Equal(0.5f, mat.TextureOffset.Y);
        Assert.False(bande.scroll);
        Assert.False(bande.scrollDown); // the next slide goes back
    }
}
