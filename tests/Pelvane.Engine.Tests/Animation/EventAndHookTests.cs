/*
 * Checks when clip events and state hooks fire during an animator's update, and how their side
 * effects reach the pose that the same update writes. A test starts a headless host, puts an
 * AnimGraph on an animator, and moves time with host.Step, in frames of 1/60 second, or with
 * Animator.Update when AutoUpdate is off. Events are gathered by EventLog scripts or On handlers,
 * hook calls by LogHook or the small StateHook classes nested here. LogHook.Calls is a static
 * list, so the test that reads it clears it first and again between stages.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Animation;

public class EventAndHookTests
{
    /// <summary>A one-second loop with events at 0.2 and 0.4 on the base layer and one at 0.5 on a weight-0 arm layer.</summary>
    private static Rig Dribbler()
    {
        var g = new AnimGraph("Dribble");
        g.Layer("Base").Add("Run", new ClipBuilder("Run", 1f, loop: true)
            .Event(0.2f, "Hold", "left", 1, 0.5f).Event(0.4f, "Release").Build());
        g.Layer("Arm", weight: 0f).Add("Bounce", new ClipBuilder("Bounce", 1f, loop: true).Event(0.5f, "ArmBeat").Build());
        var rig = new Rig(g);
        rig.Figure.Add<EventLog>();
        // With AutoUpdate off the clip moves by exactly the steps a test passes to
        // Animator.Update, not by host frames.
        rig.Animator.AutoUpdate = false;
        return rig;
    }

    /// <summary>
    /// The counts follow from the times passed. Five steps of 0.33 reach 1.65, so Hold passes at
    /// 0.2 and 1.2, Release at 0.4 and 1.4, ArmBeat at 0.5 and 1.5. One step of 2.5 ends exactly on
    /// the third ArmBeat, which counts.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.25f }, 1, 0, 0)]
    [InlineData(new[] { 0.45f }, 1, 1, 0)]                 // one step passes two events
    [InlineData(new[] { 0.1f, 0.1f, 0.1f, 0.1f }, 1, 1, 0)]  // landing exactly on an event fires it once
    [InlineData(new[] { 0.33f, 0.33f, 0.33f, 0.33f, 0.33f }, 2, 2, 2)] // wraps into the second pass
    [InlineData(new[] { 2.5f }, 3, 3, 3)]                  // several loops in one step
    public void EventsFireOncePerPassIncludingOnAWeightZeroLayer(float[] steps, int holds, int releases, int beats)
    {
        using var host = HeadlessHost.Start();
        var rig = Dribbler();
        foreach (var dt in steps) rig.Animator.Update(dt);
        var log = rig.Figure.Get<EventLog>()!;
        Assert.Equal(holds, log.CountOf("Hold"));
        Assert.Equal(releases, log.CountOf("Release"));
        Assert.Equal(beats, log.CountOf("ArmBeat"));
    }

    [Fact]
    public void EventsCarryTheirArgumentsAndReachNamedHandlersAndOnlyEnabledScripts()
    {
        using var host = HeadlessHost.Start();
        var rig = Dribbler();
        var other = rig.Figure.Add<EventLog>();
        other.Enabled = false;
        var got = new List<AnimationEventArgs>();
        rig.Animator.On("Hold", a => got.Add(a));
        int beats = 0;
        rig.Animator.On("ArmBeat", () => beats++);
        rig.Animator.Update(0.6f);
        Assert.Equal(new AnimationEventArgs("left", 1, 0.5f) { Layer = 0 }, Assert.Single(got));
        Assert.Equal(1, Assert.Single(rig.Figure.Get<EventLog>()!.Args, a => a.String == null && a.Layer == 1).Layer);
        Assert.Equal(1, beats);
        Assert.Empty(other.Names);

        rig.Animator.Off("Hold");
        // The clip goes from 0.6 to 1.6 and passes Hold again at 1.2, so an unchanged list shows
        // that Off removed the handler.
        rig.Animator.Update(1f);
        Assert.Single(got);
    }

    [Fact]
    public void AnEventAtTheStartFiresWhenTheStateBegins()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Start").Trigger("Go");
        var l = g.Layer("Base");
        l.Add("Idle").To(l.Add("Open", new ClipBuilder("Open", 0.5f).Event(0f, "MenuAnimationBegin").Event(0.5f, "MenuAnimationEnd").Build())).If("Go");
        var rig = new Rig(g);
        var log = rig.Figure.Add<EventLog>();
        host.Step();
        rig.Animator.SetTrigger("Go");
        // The first of these steps takes the transition and starts Open at time 0, where its first
        // event lies.
        host.Step(2);
        Assert.Equal(new[] { "MenuAnimationBegin" }, log.Names);
        host.Step(60);
        Assert.Equal(new[] { "MenuAnimationBegin", "MenuAnimationEnd" }, log.Names);   // a clip that ended passes nothing more
    }

    [Fact]
    public void HooksEnterTheNewStateBeforeLeavingTheOldAndGroupsAroundThem()
    {
        using var host = HeadlessHost.Start();
        LogHook.Calls.Clear();
        var g = new AnimGraph("Order").Trigger("Go").Trigger("Back");
        var l = g.Layer("Base");
        // This hook covers the whole layer and the one on Idle covers that group. Both write to
        // the same static list, so a state inside Idle shows up twice.
        l.Hook<LogHook>();
        var stand = l.Add("Stand", Rig.Bend("Stand", 0));
        var idle = l.Group("Idle").Hook<LogHook>();
        var a = idle.Add("A", Rig.Bend("A", 10));
        stand.To(idle).If("Go").Blend(0.1f);
        a.To(stand).If("Back");
        var rig = new Rig(g);
        host.Step();
        Assert.Equal(new[] { "group Base", "enter Stand" }, LogHook.Calls);
        LogHook.Calls.Clear();

        rig.Animator.SetTrigger("Go");
        host.Step();
        // the group hook also hears the states inside it
        Assert.Equal(new[] { "group Idle", "enter A", "enter A" }, LogHook.Calls);
        LogHook.Calls.Clear();
        host.Step(10);
        Assert.Equal(new[] { "exit Stand" }, LogHook.Calls);
        LogHook.Calls.Clear();

        rig.Animator.SetTrigger("Back");
        host.Step();
        // Back has no blend, so entering Stand, both exits from A and leaving the group all come
        // in one step, the group last.
        Assert.Equal(new[] { "enter Stand", "exit A", "exit A", "leave Idle" }, LogHook.Calls);
    }

    /// <summary>Chooses an idle stance when the idle group is entered, like the figures' idle variants.</summary>
    private sealed class IdlePicker : StateHook
    {
        public string Parameter = "";
        public int Entered;
        public override void OnGroupEnter(Animator animator, StateGroup group, int layer)
        {
            Entered++;
            // Without the ball the value alternates with the entry count: 1 on the first entry, 0
            // on the second. With the ball it is 8 whatever the count.
            animator.SetInt(Parameter, animator.GetBool("HasBall") ? 8 : Entered % 2);
        }
    }

    [Fact]
    public void AGroupEnterHookRunsBeforeTheEntryTransitionsChooseAState()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Idle").Int("IdleVariant").Bool("HasBall").Trigger("Run").Trigger("Stop");
        var l = g.Layer("Base");
        // The factory gives each animator its own IdlePicker with its own count, even when
        // animators share the graph.
        var idle = l.Group("Idle").Hook(() => new IdlePicker { Parameter = "IdleVariant" });
        var calm = idle.Add("Calm");
        var bounce = idle.Add("Bounce");
        var hold = idle.Add("HoldBall");
        idle.Entry(bounce).When("IdleVariant", Cond.Equals, 1);
        idle.Entry(hold).When("IdleVariant", Cond.Equals, 8);
        idle.Default = calm;
        var run = l.Add("Run");
        l.FromAny(run).If("Run");
        run.To(idle).If("Stop");
        var rig = new Rig(g);
        var an = rig.Animator;
        // IdleVariant starts at 0, so reaching Bounce here means the hook had set it to 1 before
        // the entry transitions were tested.
        host.Step();
        Assert.True(an.Current().Is("Bounce"));      // first entry: variant 1

        an.SetTrigger("Run"); host.Step();
        an.SetTrigger("Stop"); host.Step();
        Assert.True(an.Current().Is("Calm"));        // second: variant 0, the default

        an.SetBool("HasBall", true);
        an.SetTrigger("Run"); host.Step();
        an.SetTrigger("Stop"); host.Step();
        Assert.True(an.Current().Is("Idle.HoldBall"));
        Assert.Equal(3, an.GetHook<IdlePicker>()!.Entered);
        Assert.NotSame(an.GetHook<IdlePicker>(), new Rig(g).Animator.GetHook<IdlePicker>());   // hooks are per animator
    }

    /// <summary>Opens a menu the way the menu framework does: once the open state has played through.</summary>
    private sealed class OpenHook : StateHook
    {
        public int Opened;
        private bool didOpen;
        /// <summary>
        /// Clearing both the field and the parameter on entry lets the same hook instance report a
        /// later opening again.
        /// </summary>
        public override void OnEnter(Animator animator, StateInfo state, int layer) { didOpen = false; animator.SetBool("DidOpen", false); }
        public override void OnUpdate(Animator animator, StateInfo state, int layer)
        {
            // NormalizedTime keeps growing past 1 on a clip that does not loop, so without the
            // flag Opened would rise on each further update.
            if (didOpen || state.NormalizedTime < 1f) return;
            didOpen = true;
            Opened++;
            animator.SetBool("DidOpen", true);
        }
    }

    /// <summary>
    /// Starts at -1, a value no clip here writes, so a reading of 0 proves that a track reached the
    /// component.
    /// </summary>
    private sealed class Fader : Component { public float Alpha = -1f; }

    [Fact]
    public void FloatTracksAnimateAMenuOnRealTimeAndHooksRunBeforeThemInTheSameUpdate()
    {
        using var host = HeadlessHost.Start();
        ClipProperties.Register("testAlpha", static (n, v) => { if (n.Get<Fader>() is Fader f) f.Alpha = v; });
        var g = new AnimGraph("Menu").Bool("IsOpen").Bool("DidOpen");
        var l = g.Layer("Base");
        var closed = l.Add("Closed", new ClipBuilder("Closed", 0.25f).Float("Panel", "testAlpha", 0f, 0f).Float("Panel", "scale", 0f, 0.5f).Build());
        var open = l.Add("Open", new ClipBuilder("Open", 0.5f)
            .Float("Panel", "testAlpha", 0f, 0f).Float("Panel", "testAlpha", 0.5f, 1f)
            .Float("Panel", "scale", 0f, 0.5f).Float("Panel", "scale", 0.5f, 1f).Build()).Hook<OpenHook>();
        closed.To(open).If("IsOpen");
        open.To(closed).IfNot("IsOpen").Blend(0.25f);
        var menu = World.Create("Menu");
        var panel = World.Create("Panel", menu);
        var fader = panel.Add<Fader>();
        var an = menu.Add<Animator>();
        an.Graph = g;
        an.UnscaledTime = true;
        // Scaled time stands still from here on, so whatever moves does so through UnscaledTime.
        Time.Scale = 0f;
        host.Step();
        Assert.Equal(0f, fader.Alpha);

        an.SetBool("IsOpen", true);
        // The first step starts Open at 0 and the other 15 make 0.25 seconds, half of the clip:
        // alpha is 0.5, and scale is halfway from 0.5 to 1, which is 0.75.
        host.Step(16);
        Assert.Equal(0.5f, fader.Alpha, 1);
        Assert.Equal(0.75f, panel.LocalScale.X, 1);
        host.Step(15);
        Assert.Equal(1, an.GetHook<OpenHook>()!.Opened);
        Assert.True(an.GetBool("DidOpen"));
        Assert.Equal(1f, fader.Alpha, 3);

        an.SetBool("IsOpen", false);
        host.Step(8);                         // halfway through the blend back to closed
        Assert.InRange(fader.Alpha, 0.4f, 0.6f);
        // By now 17 steps have followed the one that started the blend, about 0.28 seconds, so the
        // 0.25 second blend is over.
        host.Step(10);
        Assert.Equal(0f, fader.Alpha, 3);
        Assert.Equal(1, an.GetHook<OpenHook>()!.Opened);
    }

    private sealed class WeightOnEnter : StateHook
    {
        public override void OnEnter(Animator animator, StateInfo state, int layer) => animator.SetLayerWeight(1, 1f);
    }

    [Fact]
    public void AHookThatChangesALayerWeightShowsInThePoseOfTheSameUpdate()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Same").Trigger("Go");
        var l = g.Layer("Base");
        // Both base clips hold the knee at 0, so 70 degrees can come from nothing but the Arm
        // layer.
        l.Add("Stand", Rig.Bend("Stand", 0)).To(l.Add("Dribble", Rig.Bend("Dribble", 0)).Hook<WeightOnEnter>()).If("Go");
        g.Layer("Arm", 0f, new BoneMask("Knee")).Add("Bounce", Rig.Bend("Bounce", 70));
        var rig = new Rig(g);
        host.Step();
        Assert.Equal(0f, rig.KneeX, 2);
        rig.Animator.SetTrigger("Go");
        // If layer weights were read before the hooks ran, the knee would still be at 0 after this
        // step.
        host.Step();
        Assert.Equal(70f, rig.KneeX, 2);
    }

    [Fact]
    public void AnEventThatDisablesTheAnimatorStopsThePoseOfThatUpdate()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Ragdoll");
        g.Layer("Base").Add("Fall", new ClipBuilder("Fall", 1f).Rotate("Knee", 0f, Vector3.Zero).Rotate("Knee", 1f, new(90, 0, 0)).Event(0.5f, "Limp").Build());
        var rig = new Rig(g);
        rig.Animator.On("Limp", () => rig.Animator.Enabled = false);
        // 29 steps stop at 0.483 seconds, one short of the event, with the knee near 43.5 degrees.
        // The next step fires Limp, whose handler disables the animator before the pose is
        // written.
        host.Step(29);
        float before = rig.KneeX;
        host.Step(5);
        Assert.False(rig.Animator.Enabled);
        Assert.Equal(before, rig.KneeX, 3);
    }

    [Fact]
    public void AnimatorsSwitchedOnAndOffDuringTheAnimationPassAreHandledInOrder()
    {
        using var host = HeadlessHost.Start();
        var g = new AnimGraph("Many");
        g.Layer("Base").Add("Tick", new ClipBuilder("Tick", 0.1f, loop: true).Event(0.05f, "Tick").Build());
        var rigs = new List<Rig>();
        for (int i = 0; i < 4; i++) rigs.Add(new Rig(g));
        var ticks = new int[4];
        // The closures share the loop variable, so each handler captures its own copy k; with i
        // itself they would all see 4.
        for (int i = 0; i < 4; i++) { int k = i; rigs[i].Animator.On("Tick", () => ticks[k]++); }
        // the first turns the last off while the pass runs, before the last's turn; the second turns itself off
        bool once0 = true, once1 = true;
        // The once flags keep these two handlers from switching animators off again after they are
        // re-enabled below.
        rigs[0].Animator.On("Tick", () => { if (once0) rigs[3].Animator.Enabled = false; once0 = false; });
        rigs[1].Animator.On("Tick", () => { if (once1) rigs[1].Animator.Enabled = false; once1 = false; });
        host.Step(6);
        Assert.Equal(2, AnimationSystem.Count);
        Assert.Equal(new[] { 1, 1, 1, 0 }, ticks);
        rigs[3].Animator.Enabled = true;
        rigs[1].Animator.Enabled = true;
        rigs[2].Figure.SetActive(false);
        Assert.Equal(3, AnimationSystem.Count);
        // Six steps are one more 0.1 second pass: animators 0, 1 and 3 gain a tick each, while 2
        // sits on an inactive figure and stays at 1.
        host.Step(6);
        Assert.Equal(new[] { 2, 2, 1, 1 }, ticks);
    }
}
