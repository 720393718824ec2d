/*
 * Checks the pose an animator writes to its bones: blends between states, masked and weighted
 * layers, curve sampling, and what becomes of bones that no clip drives or whose animator is off.
 * Tests put a graph on a Rig, often the one from the Blend helper, step the host by frames of 1/60
 * second and read joint angles through KneeX, HipsX or AngleX. The update that takes a transition
 * starts the new state at time 0, so step counts often lie one above the time wanted. The curve
 * and clip builder tests need no host and evaluate directly.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Animation;

public class PoseTests
{
    /// <summary>
    /// Two still poses, knee at 0 and at 90 degrees, so the knee angle shows how far a blend has
    /// come: 45 is halfway. With seconds at 0 the trigger cuts over without a blend.
    /// </summary>
    private static AnimGraph Blend(float seconds)
    {
        var g = new AnimGraph("Blend").Trigger("Go");
        var l = g.Layer("Base");
        l.Add("Straight", Rig.Bend("Straight", 0)).To(l.Add("Bent", Rig.Bend("Bent", 90))).If("Go").Blend(seconds);
        return g;
    }

    [Fact]
    public void ABlendGivesIntermediateRotationsAndEndsInTheTarget()
    {
        using var host = HeadlessHost.Start();
        var rig = new Rig(Blend(0.5f));
        var an = rig.Animator;
        host.Step();
        an.SetTrigger("Go");
        host.Step();            // the transition starts
        host.Step(15);          // a quarter second into half a second
        Assert.True(an.InTransition());
        Assert.True(an.Current().Is("Straight") && an.Next().Is("Bent"));
        Assert.Equal(45f, rig.KneeX, 0);
        // 31 steps after the start make about 0.52 seconds, just over the half second blend, so
        // Bent is now the current state and there is no next one.
        host.Step(16);
        Assert.False(an.InTransition());
        Assert.False(an.Next().IsValid);
        Assert.Equal(90f, rig.KneeX, 2);
    }

    [Fact]
    public void BoneWorldPositionsFollowThePoseThroughTheParentChain()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Fk");
        // Hips at +90 swings the knee's offset (0, -0.5, 0) to (0, 0, -0.5), which takes the knee
        // from z 2 to 1.5. Knee at -90 cancels the turn, so the foot hangs 0.5 below it.
        g.Layer("Base").Add("Sit", new ClipBuilder("Sit", 1f).Rotate("Hips", 0f, new(90, 0, 0)).Rotate("Knee", 0f, new(-90, 0, 0)).Build());
        var rig = new Rig(g);
        rig.Figure.LocalPosition = new Vector3(5, 0, 2);
        host.Step();
        // the thigh turns level (towards -z), the shin hangs straight down again from the knee
        AssertNear(new Vector3(5, 1, 2), rig.Hips.Position);
        AssertNear(new Vector3(5, 1, 1.5f), rig.Knee.Position);
        AssertNear(new Vector3(5, 0.5f, 1.5f), rig.Foot.Position);
        rig.Figure.LocalEuler = new Vector3(0, 90, 0);   // turning the figure turns the whole pose
        // No step is needed, as world positions follow the parent chain when read: the offset of
        // -0.5 in z becomes -0.5 in x, from 5 to 4.5.
        AssertNear(new Vector3(4.5f, 0.5f, 2), rig.Foot.Position);
    }

    [Fact]
    public void AMaskedLayerMovesOnlyItsBonesAndBlendsByItsWeight()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Layers");
        g.Layer("Base").Add("Stand", new ClipBuilder("Stand", 1f).Rotate("Hips", 0f, new(10, 0, 0)).Rotate("Knee", 0f, new(20, 0, 0)).Build());
        // The clip on this layer also turns the hips to 70, which the mask must keep out: HipsX
        // stays at 10. At weight 0.5 the knee is halfway from 20 to 80, which is 50.
        g.Layer("Arm", weight: 0f, mask: new BoneMask("Knee"))
            .Add("Dribble", new ClipBuilder("Dribble", 1f).Rotate("Hips", 0f, new(70, 0, 0)).Rotate("Knee", 0f, new(80, 0, 0)).Build());
        var rig = new Rig(g);
        host.Step();
        Assert.Equal(10f, rig.HipsX, 2);
        Assert.Equal(20f, rig.KneeX, 2);
        rig.Animator.SetLayerWeight(1, 0.5f);
        host.Step();
        Assert.Equal(10f, rig.HipsX, 2);
        Assert.Equal(50f, rig.KneeX, 1);
        rig.Animator.SetLayerWeight(1, 1f);
        host.Step();
        Assert.Equal(80f, rig.KneeX, 2);
    }

    [Fact]
    public void SmoothClipsPoseBonesToTheBitOfTheirCurvesAndAClipWithoutABoneLeavesItAtRest()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Smooth").Trigger("Go");
        var l = g.Layer("Base");
        var swing = new ClipBuilder("Swing", 1f, loop: true, Interp.Smooth)
            .Rotate("Hips", 0f, new(10, 5, 0)).Rotate("Hips", 0.3f, new(-40, 0, 8)).Rotate("Hips", 0.7f, new(25, -12, 0))
            .Rotate("Knee", 0f, new(0, 0, 0)).Rotate("Knee", 0.3f, new(70, 0, 0)).Rotate("Knee", 0.7f, new(15, 0, 3))
            .Move("Hips", 0f, new(0, 1, 0)).Move("Hips", 0.3f, new(0.1f, 0.9f, 0)).Move("Hips", 0.7f, new(0, 1.05f, -0.1f))
            .Build();
        var lean = new ClipBuilder("Lean", 1f, interpolation: Interp.Smooth)
            .Rotate("Hips", 0f, new(5, 0, 0)).Rotate("Hips", 0.5f, new(30, 0, 0)).Rotate("Hips", 1f, new(12, 0, 0)).Build();
        l.Add("Swing", swing).To(l.Add("Lean", lean)).If("Go");
        var rig = new Rig(g);
        var an = rig.Animator;
        an.AutoUpdate = false;
        // Taken before the first update, while the knee still has its rest rotation.
        var restKnee = rig.Knee.LocalRotation;
        float time = 0f;
        for (int i = 0; i < 50; i++)
        {
            an.Update(0.037f);
            // The expected time is summed in the same float steps the animator gets, since the
            // comparisons below allow no tolerance. Fifty steps reach 1.85 seconds, so the loop's
            // wrap is covered too.
            time += 0.037f;
            float t = swing.LocalTime(time);
            Assert.Equal(Quaternion.Normalize(swing.Bones[0].Rotation!.Evaluate(t)), rig.Hips.LocalRotation);
            Assert.Equal(Quaternion.Normalize(swing.Bones[1].Rotation!.Evaluate(t)), rig.Knee.LocalRotation);
            Assert.Equal(swing.Bones[0].Position!.Evaluate(t), rig.Hips.LocalPosition);
        }
        an.SetTrigger("Go");
        an.Update(0.1f);
        // The update before this one took the transition with Lean at 0; this one brings Lean to
        // 0.1.
        an.Update(0.1f);
        Assert.True(an.Current().Is("Lean"));
        Assert.Equal(Quaternion.Normalize(lean.Bones[0].Rotation!.Evaluate(0.1f)), rig.Hips.LocalRotation);
        // Swing drives the knee and Lean does not, so under Lean the knee returns to rest instead
        // of keeping Swing's last angle. The hip position does the same.
        Assert.Equal(restKnee, rig.Knee.LocalRotation);
        Assert.Equal(new Vector3(0, 1, 0), rig.Hips.LocalPosition);
    }

    [Fact]
    public void RootPositionCurvesMoveTheBoneAndUnanimatedBonesAreLeftToTheGame()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Root");
        g.Layer("Base").Add("Bob", new ClipBuilder("Bob", 1f).Move("Hips", 0f, new(0, 1, 0)).Move("Hips", 1f, new(0, 2, 0)).Build());
        var rig = new Rig(g);
        // No clip in this graph drives the knee, so a value set by hand must survive the updates.
        // A bone that another clip of the graph drives would go back to rest instead.
        rig.Knee.LocalEuler = new Vector3(33, 0, 0);
        host.Step(30);
        Assert.Equal(1.5f, rig.Hips.LocalPosition.Y, 1);
        Assert.Equal(33f, rig.KneeX, 3);
    }

    [Fact]
    public void ADisabledAnimatorKeepsItsPoseAndItsPlaceInTheClip()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Off");
        g.Layer("Base").Add("Swing", new ClipBuilder("Swing", 2f).Rotate("Knee", 0f, new(0, 0, 0)).Rotate("Knee", 2f, new(120, 0, 0)).Build());
        var rig = new Rig(g);
        host.Step(30);
        float t = rig.Animator.Current().NormalizedTime;
        rig.Animator.Enabled = false;
        rig.Knee.LocalEuler = new Vector3(5, 0, 0);      // the physics owns the body now
        host.Step(30);
        Assert.Equal(5f, rig.KneeX, 3);
        Assert.Equal(t, rig.Animator.Current().NormalizedTime);
        rig.Animator.Update(0.1f);                        // manual steps do nothing while disabled
        Assert.Equal(5f, rig.KneeX, 3);

        rig.Animator.Enabled = true;
        host.Step();
        // One step adds 1/120 of the 2 second clip, about 0.0083, so time went on from where it
        // stopped and did not catch up the half second spent disabled. At 60 degrees a second the
        // knee is at 31.
        Assert.InRange(rig.Animator.Current().NormalizedTime, t, t + 0.01f);
        Assert.Equal(31 / 60f * 60f, rig.KneeX, 0);
    }

    [Fact]
    public void AnUnscaledAnimatorMovesWhileTimeStandsStill()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Menu");
        g.Layer("Base").Add("Open", Rig.Bend("Open", 0, 1f));
        var menu = new Rig(g);
        menu.Animator.UnscaledTime = true;
        var figure = new Rig(g);
        Time.Scale = 0f;
        host.Step(30);
        Assert.Equal(0.5f, menu.Animator.Current().NormalizedTime, 2);
        Assert.Equal(0f, figure.Animator.Current().NormalizedTime);

        Time.Scale = 1f;
        menu.Animator.Speed = 2f;
        // A quarter second at double speed adds 0.5 to the menu's 0.5, while the figure starts
        // from 0 and gets 0.25.
        host.Step(15);
        Assert.Equal(1f, menu.Animator.Current().NormalizedTime, 2);
        Assert.Equal(0.25f, figure.Animator.Current().NormalizedTime, 2);
    }

    [Fact]
    public void SmoothCurvesPassThroughTheirKeysWithoutOvershootingAFlatOne()
    {
        var c = new FloatCurve([0f, 1f, 2f, 3f], [0f, 1f, 1f, 0f], Interp.Smooth);
        Assert.Equal(1f, c.Evaluate(1f), 5);
        Assert.InRange(c.Evaluate(0.5f), 0.4f, 0.7f);
        // Between the two keys of 1 the curve may bulge a little, but it must not dip below them.
        Assert.InRange(c.Evaluate(1.5f), 1f, 1.2f);
        var q = new QuatCurve([0f, 1f], [Euler.ToQuaternion(0, 0, 0), Euler.ToQuaternion(90, 0, 0)], Interp.Smooth);
        Assert.Equal(90f, Rig.AngleX(q.Evaluate(1f)), 3);
        Assert.InRange(Rig.AngleX(q.Evaluate(0.25f)), 5f, 40f);
        var step = new FloatCurve([0f, 1f], [3f, 7f], Interp.Step);
        Assert.Equal(3f, step.Evaluate(0.99f));
        Assert.Equal(7f, step.Evaluate(1f));
    }

    [Fact]
    public void ALoopedClipGetsAClosingKeySoItWrapsWithoutAJump()
    {
        var clip = new ClipBuilder("Run", 1f, loop: true).Rotate("Knee", 0f, new(0, 0, 0)).Rotate("Knee", 0.5f, new(60, 0, 0)).Build();
        var curve = clip.Bones[0].Rotation!;
        // Two keys were given; the third closes the loop at 1 with the value of the first. 1.75
        // wraps to 0.75, halfway back from 60 to 0, hence the 30 degrees below.
        Assert.Equal(3, curve.KeyCount);
        Assert.Equal(30f, Rig.AngleX(curve.Evaluate(clip.LocalTime(1.75f))), 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => new ClipBuilder("Bad", 1f).Rotate("Knee", 1.5f, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ClipBuilder("Bad", 0f));
    }

    [Fact]
    public void ACloneDrivesItsOwnBones()
    {
        using var host = HeadlessHost.Start();
        var rig = new Rig(Blend(0f));
        var copy = World.Clone(rig.Figure);
        var copyKnee = copy.Child("Body/Hips/Knee")!;
        var copyAnimator = copy.Get<Animator>()!;
        Assert.NotSame(rig.Skeleton, copy.Child("Body")!.Get<Skeleton>());
        // The clone's skeleton must map names to the clone's own nodes; if it still pointed at the
        // source, the trigger below would bend the wrong knee.
        Assert.Same(copyKnee, copy.Child("Body")!.Get<Skeleton>()!.Bones["Knee"]);
        host.Step();
        copyAnimator.SetTrigger("Go");
        host.Step(2);
        Assert.Equal(90f, Rig.AngleX(copyKnee.LocalRotation), 2);
        Assert.Equal(0f, rig.KneeX, 2);
    }

    [Fact]
    public void ANewBodyGivenAsAvatarIsPosedFromTheNextUpdate()
    {
        using var host = HeadlessHost.Start();
        var rig = new Rig(Blend(0f));
        host.Step();
        // the figure gets a new body the way a role change makes one: a copy of a model under the figure
        var body = World.Clone(rig.Body, rig.Figure);
        var knee = body.Child("Hips/Knee")!;
        rig.Animator.Enabled = false;
        rig.Animator.Avatar = body.Get<Skeleton>();
        rig.Animator.Enabled = true;
        // Rebind comes after the new avatar is set and before the trigger, since it puts
        // parameters back to their defaults.
        rig.Animator.Rebind();
        rig.Animator.SetTrigger("Go");
        host.Step(2);
        Assert.Equal(90f, Rig.AngleX(knee.LocalRotation), 2);
        Assert.Equal(0f, rig.KneeX, 2);   // the old body keeps what it last got
    }

    [Fact]
    public void CrossFadeBlendsIntoAStateAndAPlayDuringItCutsItShort()
    {
        using var host = HeadlessHost.Start();
        var rig = new Rig(Blend(0f));
        host.Step();
        rig.Animator.CrossFade("Bent", 0.5f);
        host.Step(16);
        Assert.True(rig.Animator.InTransition());
        Assert.Equal(0.5f, rig.Animator.TransitionProgress(), 1);
        Assert.InRange(rig.KneeX, 40f, 50f);
        rig.Animator.Play("Straight");
        // Play takes effect at this update and drops the fade, so the knee is at 0 at once and not
        // on its way there.
        host.Step();
        Assert.False(rig.Animator.InTransition());
        Assert.True(rig.Animator.Current().Is("Straight"));
        Assert.Equal(0f, rig.KneeX, 2);
    }

    [Fact]
    public void SteadyUpdatesAllocateNothing()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Busy").Trigger("Go").Float("Pace", 1f);
        var l = g.Layer("Base");
        var run = l.Add("Run", new ClipBuilder("Run", 0.5f, loop: true, Interp.Smooth)
            .Rotate("Knee", 0f, new(0, 0, 0)).Rotate("Knee", 0.25f, new(70, 0, 0)).Move("Hips", 0.1f, new(0, 1.1f, 0))
            .Float("", "posX", 0.2f, 1f).Event(0.1f, "Step").Build()).SpeedFrom("Pace").Hook<QuietHook>();
        var walk = l.Add("Walk", Rig.Bend("Walk", 20, 0.3f, loop: true));
        run.To(walk).ExitAt(0.9f).Blend(0.1f);
        walk.To(run).ExitAt(0.9f).Blend(0.1f);
        g.Layer("Arm", 0.5f, new BoneMask("Knee")).Add("Hold", Rig.Bend("Hold", 10));
        var rig = new Rig(g);
        rig.Figure.Add<EventLog>();
        int steps = 0;
        rig.Animator.On("Step", () => steps++);
        rig.Animator.AutoUpdate = false;
        // A warm-up, so that whatever is set up on first use is not counted. Run may leave after
        // 0.45 seconds and Walk after 0.27, so five seconds go through both states and their
        // blends several times.
        for (int i = 0; i < 300; i++) rig.Animator.Update(1 / 60f);
        var log = rig.Figure.Get<EventLog>()!;
        // The log's lists would allocate when they grow, so they get their room before the
        // measuring starts.
        log.Names.Capacity = 1000;
        log.Args.Capacity = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) rig.Animator.Update(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // These counts show that events and hooks really ran, so the zero is not that of an idle
        // animator.
        Assert.True(steps > 10);
        Assert.True(rig.Animator.GetHook<QuietHook>()!.Updates > 100);
    }

    private sealed class QuietHook : StateHook
    {
        public int Updates;
        public override void OnUpdate(Animator animator, StateInfo state, int layer) => Updates++;
    }

    /// <summary>
    /// Rotations leave rounding errors, so two points count as equal when they are less than 0.0001
    /// apart.
    /// </summary>
    private static void AssertNear(Vector3 expect, Vector3 actual) =>
        Assert.True(Vector3.Distance(expect, actual) < 1e-4f, $"expected {expect}, got {actual}");
}
