/*
 * Checks what figures do with the ball: dribbling, carrying and dunking. GiveBall sets the match's
 * hasBall, the figure's holdingBall and the ball's fixedPos; the tests then step the court and
 * read where the figure puts fixedPos, with zero meaning that the ball is free. Dunk tests fill
 * rewardedDunks themselves, so the choice is known. A human dunk also changes the global
 * Time.Scale and Time.FixedStep, which have to be back to normal once it ends or is cut short.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Figures;

public class FigureBallTests
{
    [Fact]
    public void A_standing_holder_dribbles_through_hold_release_and_bounce_with_the_ball_below_the_hand()
    {
        using var court = new FigureCourt();
        var s = court.Player(0, Vector3.Zero);
        court.Seconds(0.3f);
        court.GiveBall(s);
        // GiveBall leaves the ball in both hands; clearing this lets the dribble start.
        s.holdingBall = false;
        var seen = new HashSet<int>();
        float low = 9f, high = -9f;
        int bounces = 0, last = 0;
        for (int i = 0; i < 240; i++)
        {
            court.Steps(1);
            seen.Add(s.dribbleState);
            // Counts only the change from 2 to 3, so a bounce that lasts several frames counts
            // once: 2, 3, 3, 1, 2, 3 gives two.
            if (s.dribbleState == 3 && last == 2) bounces++;
            last = s.dribbleState;
            float y = court.Ball.fixedPos.Y, hand = s.animatedCharacter!.boneRightHand!.Position.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
            // the hand is read before this frame's pose, so allow it a frame's movement
            Assert.True(y <= hand - 0.12f, "ball above the hand at step " + i);
        }
        Assert.Contains(1, seen);
        Assert.Contains(2, seen);
        Assert.Contains(3, seen);
        Assert.True(bounces >= 2, "bounces " + bounces);
        // The ball's centre has to come within one radius of the floor, which means that it
        // touches, and must not go below it.
        Assert.InRange(low, 0f, Game.BALL_R);
        Assert.Equal(1f, s.animator!.GetLayerWeight(1));
        Assert.True(s.animator.Current(0).Is("StandDribble"));

        // the holder gives the ball up: the arm layer fades out within ten steps
        court.Game.hasBall = -1;
        court.Steps(11);
        Assert.Equal(0f, s.animator.GetLayerWeight(1));
        Assert.Equal(0, s.dribbleState);
    }

    [Fact]
    public void Dribble_events_change_nothing_for_a_figure_without_the_ball()
    {
        using var court = new FigureCourt();
        var s = court.Player(0, Vector3.Zero);
        court.Steps(2);
        s.DribbleHoldEvent();
        s.DribbleReleaseEvent();
        s.DribbleReleaseFastEvent();
        Assert.Equal(0, s.dribbleState);
        Assert.Equal(0f, s.timerDribble);
        court.GiveBall(s);
        // No step runs before the checks, so both the state and the 0.75 are set by the event
        // itself.
        s.DribbleReleaseFastEvent();
        Assert.Equal(2, s.dribbleState);
        Assert.Equal(0.75f, s.timerDribble);
    }

    [Fact]
    public void A_held_ball_is_carried_in_front_of_the_chest()
    {
        using var court = new FigureCourt();
        var s = court.Player(0, Vector3.Zero);
        court.Seconds(0.3f);
        court.Ball.Node.Position = new Vector3(0.3f, 1f, 0f);
        // Keeps the ball hanging within reach instead of letting it drop before the catch.
        court.Ball.rigid!.Kinematic = true;
        s.doReceive(false);
        Assert.True(court.Until(() => s.holdingBall, 0.5f));
        // The court's match controller has an empty frame step, so ownership has to be set by
        // hand.
        court.Game.hasBall = s.KI;
        court.Until(() => s.receive == 0, 0.5f);
        // the catch rules hand the ball over as the receive ends
        court.GiveBall(s);
        court.Seconds(1f);
        // a stopped holder stands in the dribble stance, the ball in both hands while it holds it
        Assert.True(s.animator!.Current(0).Is("StandDribble"));
        var c = s.animatedCharacter!;
        var spine = c.boneMiddleSpine!.Position;
        var hands = (c.transformLeftHand!.Position + c.transformRightHand!.Position) * 0.5f;
        // The ball sits on the line from spine to the middle of the hands, a quarter further out:
        // hands 0.4 m from the spine put it at 0.5 m.
        var want = spine + (hands - spine) * 1.25f;
        Assert.True(Vector3.Distance(want, court.Ball.fixedPos) < 0.02f);
        // between the hands and in front of the body, at chest height
        Assert.InRange(court.Ball.fixedPos.Y, 0.7f, 1.0f);
        Assert.InRange(court.Ball.fixedPos.X, 0.3f, 0.7f);
    }

    /// <summary>
    /// Throws when no dunk or more than one uses the clip, so an ambiguous definition fails the
    /// test.
    /// </summary>
    private static DunkDefinition Dunk(string clip) => PlayerProfile.Instance.dunkDefinitions.Single(d => d.animationClip == clip);

    [Theory]
    [InlineData("DunkTwoHands", 0)]
    [InlineData("DunkOneHand", 1)]
    [InlineData("Dunk360", 1)]
    [InlineData("DunkWindmill", 2)]
    [InlineData("DunkTomahawk", 0)]
    public void Each_dunk_clip_says_which_hands_hold_the_ball(string clip, int hand)
    {
        using var court = new FigureCourt();
        var s = court.Player(0, new Vector3(10f, 0f, 0f));
        court.Seconds(0.3f);
        s.rewardedDunks.Clear();
        s.rewardedDunks.Add(Dunk(clip));
        // 7 is a marker outside the expected values 0 to 2, so a value left untouched is noticed.
        s.dunkHand = 7;
        court.GiveBall(s);
        s.runTo = new Vector3(Game.BASKETX, 0f, 0f);
        s.doDunk();
        Assert.Equal(Dunk(clip).dunkNo, s.dunk);
        // Only a hand other than 0 ends the wait early, because a 0 could be there before the
        // clip's event has fired. Clips that expect 0 therefore wait until the clock passes 0.5 s.
        Assert.True(court.Until(() => s.dunkHand != 7 && s.dunkHand != 0 || s.timer > 0.5f, 1f));
        Assert.True(s.timer < 0.65f);
        Assert.Equal(hand, s.dunkHand);
        Assert.True(court.Until(() => s.dunk == 0, 4f));
        // A finished dunk leads straight into a cheer jump.
        Assert.Equal(1, s.chearJump);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void A_human_dunk_runs_in_slow_motion_until_the_ball_goes_in_then_hangs_with_the_clock_held()
    {
        using var court = new FigureCourt();
        var s = court.Player(0, new Vector3(10f, 0f, 0.5f));
        court.Control(s);
        court.Seconds(0.3f);
        s.rewardedDunks.Clear();
        s.rewardedDunks.Add(Dunk("DunkOneHand"));
        court.GiveBall(s);
        s.runTo = new Vector3(Game.BASKETX, 0f, 0f);
        s.doDunk();
        Assert.Equal(0.5f, Time.Scale);
        // The physics step shrinks with the time scale: 0.5 / 60 is about 0.0083 s.
        Assert.Equal(0.5f / 60f, Time.FixedStep, 6);
        Assert.True(court.Until(() => court.Basket2.hanging, 3f));
        // The ball goes in at about 0.65 s on the figure's clock; from there the scale rises from
        // 0.5 to 0.9.
        Assert.InRange(s.timer, 0.64f, 0.67f);
        Assert.Equal(Vector3.Zero, court.Ball.fixedPos);
        Assert.Equal(0.9f, Time.Scale);
        Assert.Equal(0.9f / 60f, Time.FixedStep, 6);
        var c = s.animatedCharacter!;
        var hands = (c.transformLeftHand!.Position + c.transformRightHand!.Position) * 0.5f;
        Assert.InRange(hands.Y, Game.BASKETY - 0.25f, Game.BASKETY + 0.3f);
        // the hands stay on the ring while the figure's clock stands still
        float held = s.timer;
        float hang = 0f;
        // Stops after 2 s of hanging, so a figure that never lets go fails on the checks below
        // instead of looping forever.
        while (s.dunkHangOnBasket > 0f && hang < 2f) { court.Steps(1); hang += Time.Delta; }
        Assert.InRange(s.timer - held, -0.05f, 0.05f);
        Assert.False(court.Basket2.hanging);
        Assert.True(court.Until(() => s.dunk == 0, 3f));
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(Vector3.Zero, s.runTo);
    }

    [Fact]
    public void Dunks_are_shown_in_order_then_back_from_the_end_then_at_random_and_every_human_call_counts()
    {
        using var court = new FigureCourt();
        var s = court.Player(0, new Vector3(10f, 0f, 0f));
        court.Control(s);
        court.Steps(2);
        var list = PlayerProfile.Instance.dunkDefinitions.Take(3).ToList();
        // The choice depends on these counts, and the definitions belong to a shared profile, so
        // earlier use has to be cleared.
        foreach (var d in list) d.dunkUsedCount = 0;
        s.rewardedDunks.Clear();
        s.rewardedDunks.AddRange(list);
        var order = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            var d = s.selectDunk()!;
            order.Add(d.name);
            // selectDunk only picks; the count is raised here by hand. Three dunks used once each
            // give 0, 1, 2, and the second round runs back as 2, 1, 0.
            d.dunkUsedCount++;
        }
        Assert.Equal(new[] { list[0].name, list[1].name, list[2].name, list[2].name, list[1].name, list[0].name }, order);

        list[0].dunkUsedCount = 0;
        s.runTo = new Vector3(Game.BASKETX, 0f, 0f);
        s.doDunk();
        // The second call comes while the first dunk is running: it adds to the count, but the
        // dunk shown stays the same.
        s.doDunk();
        Assert.Equal(2, list[0].dunkUsedCount);
        Assert.Equal(list[0].dunkNo, s.dunk);

        // With nothing rewarded, the first definition of the profile is the fallback.
        s.rewardedDunks.Clear();
        Assert.Same(PlayerProfile.Instance.dunkDefinitions[0], s.selectDunk());
    }

    [Fact]
    public void A_dunk_without_turning_time_turns_at_once_and_a_cut_short_dunk_ends_the_slow_motion()
    {
        using var court = new FigureCourt();
        var s = court.Player(0, new Vector3(10f, 0f, 0f));
        court.Control(s);
        court.Steps(2);
        // With a rotateTime of 0, a speed taken as angle over time would be 90 / 0, which is
        // infinite; the facing must jump to its target instead.
        var d = new DunkDefinition { name = "TestDunk", dunkNo = 2, animationClip = "DunkOneHand", rotate = 90f, rotateTime = 0f, timeScale = 1f };
        s.rewardedDunks.Clear();
        s.rewardedDunks.Add(d);
        s.runTo = new Vector3(Game.BASKETX, 0f, 0f);
        s.doDunk();
        Assert.True(float.IsFinite(s.rot3dspeed));
        Assert.Equal(s.rot3d, s.rot3dnow);
        Assert.Equal(0.5f, Time.Scale);
        // The faint replaces the dunk, and normal speed must be back within the call, before any
        // step.
        s.doFaint();
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(1f / 60f, Time.FixedStep, 6);
    }
}
