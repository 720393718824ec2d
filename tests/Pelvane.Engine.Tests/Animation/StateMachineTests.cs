/*
 * Checks how an animator moves between states: triggers, conditions, exit times, any-state
 * transitions, Play and Rebind, and the errors and warnings for bad graphs or wrong parameter use.
 * A test sets parameters, steps the host by frames of 1/60 second and reads Current(). A
 * transition without a blend is complete in the step that takes it, and the next one waits for the
 * next step, which is why several tests step twice. A graph is bound on first use: authoring
 * mistakes surface then, and later edits are refused.
 */
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Animation;

public class StateMachineTests
{
    /// <summary>A and B point at each other on the same trigger, so a trigger used twice would ping-pong.</summary>
    private static AnimGraph PingPong()
    {
        var g = new AnimGraph("PingPong").Trigger("Go").Trigger("Later");
        var l = g.Layer("Base");
        var a = l.Add("A", Rig.Bend("A", 0));
        var b = l.Add("B", Rig.Bend("B", 90));
        a.To(b).If("Go");
        b.To(a).If("Go");
        b.To(a).If("Later");
        return g;
    }

    [Fact]
    public void ATriggerFiresOneTransitionAndIsConsumed()
    {
        using var host = HeadlessHost.Start();
        var rig = new Rig(PingPong());
        host.Step();
        rig.Animator.SetTrigger("Go");
        host.Step(5);
        Assert.True(rig.Animator.Current().Is("B"));
        // B also leaves on Go, so the transition that used the trigger has to clear it, or it
        // would go on switching states.
        Assert.False(rig.Animator.IsTriggerSet("Go"));
        Assert.Equal(90f, rig.KneeX, 2);
    }

    [Fact]
    public void AnUnconsumedTriggerWaitsUntilAStateCanUseItOrItIsReset()
    {
        using var host = HeadlessHost.Start();
        var rig = new Rig(PingPong());
        var an = rig.Animator;
        an.SetTrigger("Later");       // A has no transition on it
        host.Step(30);
        Assert.True(an.Current().Is("A"));
        Assert.True(an.IsTriggerSet("Later"));

        an.SetTrigger("Go");          // now in B, which uses the waiting trigger at once
        // This step reaches B on Go. The next one goes back to A on Later, which has been waiting
        // since before the first step.
        host.Step();
        Assert.True(an.Current().Is("B"));
        host.Step();
        Assert.True(an.Current().Is("A"));
        Assert.False(an.IsTriggerSet("Later"));

        an.SetTrigger("Later");
        an.ResetTrigger("Later");
        an.SetTrigger("Go");
        host.Step(3);
        Assert.True(an.Current().Is("B"));   // B stays: the reset trigger is gone
    }

    [Fact]
    public void TransitionsThatFailedAreTestedAgainWhenAParameterChangesOrAnExitTimeComes()
    {
        var g = new AnimGraph("Settled").Float("Speed").Int("Mode").Trigger("Back");
        var l = g.Layer("Base");
        var a = l.Add("A", Rig.Bend("A", 0, 1f, loop: true));
        var b = l.Add("B", Rig.Bend("B", 30));
        var c = l.Add("C", Rig.Bend("C", 60));
        a.To(b).When("Speed", Cond.Greater, 0.5f);
        a.To(c).ExitAt(0.5f).When("Mode", Cond.Equals, 2);
        b.To(a).If("Back");
        c.To(a).If("Back");
        using var host = HeadlessHost.Start();
        var an = new Rig(g).Animator;
        host.Step(20);
        an.SetFloat("Speed", 0.3f);
        // Setting the same value again is no change, and 0.3 stays under the 0.5 that the
        // transition needs, so A holds.
        an.SetFloat("Speed", 0.3f);
        host.Step(20);
        Assert.True(an.Current().Is("A"));
        an.SetFloat("Speed", 0.7f);
        host.Step();
        Assert.True(an.Current().Is("B"));

        // back in A on the very values it left on: the speed still leads straight out again
        an.SetTrigger("Back");
        // The first step goes back to A on the trigger, the second leaves for B, since Speed is
        // still 0.7.
        host.Step(2);
        Assert.True(an.Current().Is("B"));

        an.SetFloat("Speed", 0f);
        an.SetTrigger("Back");
        host.Step(2);
        Assert.True(an.Current().Is("A"));
        // the exit time waits for its point in the loop, the parameters unchanged since
        an.SetInt("Mode", 2);
        host.Step();
        int waited = 0;
        // The cap of 120 steps keeps a failing test from looping for ever. A one second loop meets
        // its exit point once in 60 steps, hence the range of 1 to 61.
        while (an.Current().Is("A") && waited < 120) { host.Step(); waited++; }
        Assert.True(an.Current().Is("C"));
        Assert.InRange(waited, 1, 61);

        // a state left by a request comes back to the same failed tests, which fail again
        an.SetInt("Mode", 0);
        an.SetTrigger("Back");
        host.Step(2);
        an.Play("B");
        host.Step();
        an.Play("A");
        // 90 steps take A past its exit point at 0.5, and with Mode at 0 the condition must fail
        // there just as before.
        host.Step(90);
        Assert.True(an.Current().Is("A"));
    }

    /// <summary>
    /// X leads from A to B and from any state to C; Again leads from any state to A. The hook sits
    /// on A alone, so LogHook.Calls lists nothing but A's entries and exits. toSelf decides whether
    /// Again may fire while A is current.
    /// </summary>
    private static AnimGraph AnyState(bool toSelf)
    {
        var g = new AnimGraph("Any").Trigger("X").Trigger("Again");
        var l = g.Layer("Base");
        var a = l.Add("A", Rig.Bend("A", 0, 2f)).Hook<LogHook>();
        var b = l.Add("B", Rig.Bend("B", 30));
        var c = l.Add("C", Rig.Bend("C", 60));
        a.To(b).If("X");
        l.FromAny(c).If("X");
        l.FromAny(a).If("Again").Self(toSelf);
        return g;
    }

    [Fact]
    public void AnyStateTransitionsAreTestedBeforeTheStatesOwn()
    {
        using var host = HeadlessHost.Start();
        var rig = new Rig(AnyState(false));
        host.Step();
        rig.Animator.SetTrigger("X");
        host.Step();
        // A's own transition to B was added first and fires on the same trigger, so reaching C
        // shows that the any-state transition is tested before it.
        Assert.True(rig.Animator.Current().Is("C"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAnyStateTransitionReEntersTheCurrentStateOnlyWithToSelf(bool toSelf)
    {
        using var host = HeadlessHost.Start();
        LogHook.Calls.Clear();
        var rig = new Rig(AnyState(toSelf));
        host.Step(30);
        float before = rig.Animator.Current().NormalizedTime;
        rig.Animator.SetTrigger("Again");
        host.Step();
        var cur = rig.Animator.Current();
        Assert.True(cur.Is("A"));
        if (toSelf)
        {
            // The first entry is the start of the graph. On re-entry the state is entered anew
            // before the old visit is left, the same order as between two states.
            Assert.Equal(new[] { "enter A", "enter A", "exit A" }, LogHook.Calls);
            Assert.True(cur.NormalizedTime < 0.01f, cur.ToString());
            Assert.False(rig.Animator.IsTriggerSet("Again"));
        }
        else
        {
            Assert.Equal(new[] { "enter A" }, LogHook.Calls);
            Assert.True(cur.NormalizedTime > before);
            Assert.True(rig.Animator.IsTriggerSet("Again"));   // not consumed by a transition that did not fire
        }
    }

    [Fact]
    public void ExitTimeWaitsForTheNormalizedTime()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Exit");
        var l = g.Layer("Base");
        var a = l.Add("A", Rig.Bend("A", 0, 1f));
        a.To(l.Add("B", Rig.Bend("B", 90))).ExitAt(0.75f);
        var rig = new Rig(g);
        host.Step(44);   // 44/60 < 0.75
        Assert.True(rig.Animator.Current().Is("A"));
        // 46/60 is past 0.75. Step 45 lands right on it, so going one further keeps the test from
        // depending on rounding there.
        host.Step(2);
        Assert.True(rig.Animator.Current().Is("B"));
    }

    [Fact]
    public void OnALoopAnExitTimeWithAConditionWaitsForTheNextPassOfThatPoint()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("LoopExit").Bool("Done");
        var l = g.Layer("Base");
        var a = l.Add("A", Rig.Bend("A", 0, 1f, loop: true));
        a.To(l.Add("B", Rig.Bend("B", 90))).ExitAt(0.5f).If("Done");
        var rig = new Rig(g);
        host.Step(42);                       // 0.7 of the first pass: its exit point is behind
        rig.Animator.SetBool("Done", true);
        // 87 steps in all, short of the second pass's exit point at 1.5. Done has been true since
        // 0.7, but having passed 0.5 before that is not enough.
        host.Step(45);                       // 1.45
        Assert.True(rig.Animator.Current().Is("A"));
        host.Step(6);                        // past 1.5
        Assert.True(rig.Animator.Current().Is("B"));
    }

    /// <summary>
    /// The rows that compare 3 with 3 show that Greater and Less are strict.
    /// </summary>
    [Theory]
    [InlineData(Cond.Equals, 3f, 3, true)]
    [InlineData(Cond.Equals, 3f, 2, false)]
    [InlineData(Cond.NotEquals, 3f, 2, true)]
    [InlineData(Cond.NotEquals, 3f, 3, false)]
    [InlineData(Cond.Greater, 3f, 4, true)]
    [InlineData(Cond.Greater, 3f, 3, false)]
    [InlineData(Cond.Less, 3f, 2, true)]
    [InlineData(Cond.Less, 3f, 3, false)]
    public void IntConditions(Cond op, float value, int set, bool fires)
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Int").Int("Dance");
        var l = g.Layer("Base");
        l.Add("Idle").To(l.Add("Dancing")).When("Dance", op, value);
        var rig = new Rig(g);
        rig.Animator.SetInt("Dance", set);
        host.Step(2);
        Assert.Equal(fires, rig.Animator.Current().Is("Dancing"));
    }

    [Theory]
    [InlineData(Cond.Greater, 0.5f, true)]
    [InlineData(Cond.Greater, 0.2f, false)]
    [InlineData(Cond.Less, 0.2f, true)]
    [InlineData(Cond.Less, 0.5f, false)]
    public void FloatAndBoolConditions(Cond op, float set, bool fires)
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Float").Float("Speed").Bool("Open", true);
        var l = g.Layer("Base");
        // When and If add up: the speed and the bool must both pass. The bool starts true, so the
        // first half of the test rests on the speed alone.
        l.Add("Idle").To(l.Add("Move")).When("Speed", op, 0.3f).If("Open");
        var rig = new Rig(g);
        rig.Animator.SetFloat("Speed", set);
        host.Step(2);
        Assert.Equal(fires, rig.Animator.Current().Is("Move"));

        // the same with the bool off never fires
        rig.Animator.Rebind();
        // Rebind has put Speed back to its default, so it is set again and the bool is the one
        // difference from the first half.
        rig.Animator.SetFloat("Speed", set);
        rig.Animator.SetBool("Open", false);
        host.Step(2);
        Assert.True(rig.Animator.Current().Is("Idle"));
    }

    [Fact]
    public void NormalizedTimeGrowsPastOneOnAClipThatDoesNotLoopAndThePoseHoldsItsEnd()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Once");
        var clip = new ClipBuilder("Kick", 1f).Rotate("Knee", 0f, new(0, 0, 0)).Rotate("Knee", 1f, new(80, 0, 0)).Build();
        // Twice the speed plays the 1 second clip in 0.5, so 60 steps make a normalized time of 2
        // while the knee stays at the last key's 80 degrees.
        g.Layer("Base").Add("Kick", clip, speed: 2f);
        var rig = new Rig(g);
        host.Step(60);
        var s = rig.Animator.Current();
        Assert.Equal(2f, s.NormalizedTime, 1);
        Assert.Equal(0.5f, s.Length, 3);      // one pass at twice the speed
        Assert.False(s.Loop);
        Assert.Equal(80f, rig.KneeX, 2);
    }

    [Fact]
    public void PlaySwitchesAtTheNextUpdateByShortNameOrPathAndIgnoresUnknownStates()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Play");
        var l = g.Layer("Base");
        l.Add("Stand");
        var dunks = l.Group("Dunks");
        dunks.Add("Tomahawk", Rig.Bend("T", 10, 2f));
        dunks.Add("Windmill", Rig.Bend("W", 20, 2f));
        var rig = new Rig(g);
        var an = rig.Animator;
        host.Step();

        // Asks for layer 0 and a start halfway through. One step adds at most 1/120 of the 2
        // second clip, about 0.008, hence the range up to 0.52 below.
        an.Play("Dunks.Windmill", 0, 0.5f);
        Assert.True(an.Current().Is("Stand"));   // not before the next update
        host.Step();
        var s = an.Current();
        // A state answers to its short name, to its path within the layer and to the full path
        // with the layer's name.
        Assert.True(s.Is("Windmill") && s.Is("Dunks.Windmill") && s.Is("Base.Dunks.Windmill"));
        Assert.Equal("Base.Dunks.Windmill", s.FullPath);
        Assert.Equal(Animator.Hash("Windmill"), s.ShortNameHash);
        Assert.InRange(s.NormalizedTime, 0.5f, 0.52f);

        an.Play("Tomahawk");
        host.Step();
        Assert.True(an.Current().Is("Tomahawk"));

        an.Play("Nope");
        host.Step();
        Assert.True(an.Current().Is("Tomahawk"));
        Assert.True(host.HasLog("no state Nope", LogLevel.Warning));
    }

    [Fact]
    public void RebindGoesBackToTheDefaults()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Rebind").Int("Dunk", 0).Bool("Flag", true);
        var l = g.Layer("Base");
        l.Add("Stand").To(l.Add("Dunk")).When("Dunk", Cond.Greater, 0);
        g.Layer("Arm", weight: 0.25f).Add("Hold");
        var rig = new Rig(g);
        var an = rig.Animator;
        an.SetInt("Dunk", 4);
        an.SetBool("Flag", false);
        an.SetLayerWeight(1, 1f);
        host.Step(2);
        Assert.True(an.Current().Is("Dunk"));

        // Parameters and layer weights are back at once, the state at the next step. Dunk is 0
        // again, so Stand is not left straight away.
        an.Rebind();
        Assert.Equal(0, an.GetInt("Dunk"));
        Assert.True(an.GetBool("Flag"));
        Assert.Equal(0.25f, an.GetLayerWeight(an.LayerIndex("Arm")));
        host.Step();
        Assert.True(an.Current().Is("Stand"));
    }

    [Fact]
    public void WrongParameterUseWarnsAndChangesNothing()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Params").Int("Dunk");
        g.Layer("Base").Add("Stand");
        var rig = new Rig(g);
        // A parameter of another type and a misspelled name both end in a warning; neither call
        // throws or touches Dunk.
        rig.Animator.SetTrigger("Dunk");
        rig.Animator.SetInt("Dnuk", 3);
        Assert.Equal(0, rig.Animator.GetInt("Dunk"));
        Assert.True(host.HasLog("SetTrigger(Dunk): it is a Int", LogLevel.Warning));
        Assert.True(host.HasLog("SetInt(Dnuk): no such parameter", LogLevel.Warning));
    }

    /// <summary>
    /// Each row pairs a piece of the expected message with a step that spoils a graph which already
    /// has the trigger Go and the float F.
    /// </summary>
    public static TheoryData<string, Action<AnimGraph>> BadGraphs => new()
    {
        { "unknown parameter Rnu", g => { var l = g.Layer("Base"); l.Add("A").To(l.Add("B")).If("Rnu"); } },
        { "neither a condition nor an exit time", g => { var l = g.Layer("Base"); l.Add("A").To(l.Add("B")); } },
        { "Greater does not apply to Trigger", g => { var l = g.Layer("Base"); l.Add("A").To(l.Add("B")).When("Go", Cond.Greater, 1); } },
        { "Equals does not apply to Float", g => { var l = g.Layer("Base"); l.Add("A").To(l.Add("B")).When("F", Cond.Equals, 1); } },
        { "layer Empty has no states", g => g.Layer("Empty") },
        { "not a float parameter", g => g.Layer("Base").Add("A").SpeedFrom("Go") },
    };

    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void AuthoringMistakesAreReportedWhenTheGraphIsFirstUsed(string message, Action<AnimGraph> build)
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Bad").Trigger("Go").Float("F");
        build(g);
        // Handing over the bad graph does not throw; the checks run when the animator first needs
        // it, here in Current().
        var rig = new Rig(g);
        var e = Assert.Throws<InvalidOperationException>(() => rig.Animator.Current());
        Assert.Contains(message, e.Message);
        // and it stays an error rather than leaving the animator half bound
        Assert.Throws<InvalidOperationException>(() => rig.Animator.Update(0.1f));
    }

    [Fact]
    public void AGraphInUseCannotBeEdited()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Frozen").Trigger("Go");
        var l = g.Layer("Base");
        var a = l.Add("A");
        // Current() binds the graph without a step, and after that new states, parameters and
        // transitions are refused.
        new Rig(g).Animator.Current();
        Assert.Throws<InvalidOperationException>(() => l.Add("B"));
        Assert.Throws<InvalidOperationException>(() => g.Trigger("More"));
        Assert.Throws<InvalidOperationException>(() => a.To(a));
        // Names are unique across parameter types, so a bool cannot reuse a trigger's name. This
        // graph is new, so the error is not the one for graphs in use.
        Assert.Throws<ArgumentException>(() => new AnimGraph().Trigger("Go").Bool("Go"));
    }

    [Fact]
    public void HashIsStableAndSeparatesNames()
    {
        // The copied string is a different object with the same characters, so the hash must come
        // from the text and not from the reference.
        Assert.Equal(Animator.Hash("ShootRelease"), Animator.Hash(new string("ShootRelease".ToCharArray())));
        Assert.NotEqual(Animator.Hash("StandUpBack"), Animator.Hash("StandUpFront"));
        Assert.NotEqual(Animator.Hash("Dancing1"), Animator.Hash("Dancing2"));
        Assert.NotEqual(0, Animator.Hash(""));
    }
}
