/*
 * Checks the frame loop: how many fixed steps a frame runs, when script hooks fire, and how
 * delayed calls and routines follow time. Scripts created under a HeadlessHost count or log their
 * hooks, host.Step advances whole frames, and the asserts read the results afterwards. What is
 * done between steps matters, because waking and enabling come at once, while starting and
 * World.Destroy wait for a frame. Time.Scale and Time.FixedStep are static, and the tests that
 * change them do so after the host is started.
 */
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Core;

public class LoopTests
{
    private sealed class Counter : Script
    {
        public int Steps, Frames;
        public readonly List<string> Calls = new();
        protected internal override void OnWake() => Calls.Add("wake");
        protected internal override void OnEnabled() => Calls.Add("enabled");
        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnStep() { Steps++; Assert.True(Time.InStep); }
        protected internal override void OnFrame() => Frames++;
        protected internal override void OnDisabled() => Calls.Add("disabled");
        protected internal override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void OneStepPerFrameAtScaleOneForThousandsOfFrames()
    {
        using var host = HeadlessHost.Start();
        var c = World.Create<Counter>("c");
        host.Step(10_000);
        Assert.Equal(10_000, c.Steps);
        Assert.Equal(10_000, c.Frames);
    }

    [Fact]
    public void HalfScaleWithHalfStepStillStepsOncePerFrame()
    {
        using var host = HeadlessHost.Start();
        var c = World.Create<Counter>("c");
        Time.Scale = 0.5f;
        // A frame of 1/60 s at scale 0.5 advances game time by 0.5/60 s, which is one step of this
        // size.
        Time.FixedStep = 0.5f / 60f;
        host.Step(6000);
        Assert.Equal(6000, c.Steps);
    }

    [Fact]
    public void ZeroScalePausesStepsButNotFrames()
    {
        using var host = HeadlessHost.Start();
        var c = World.Create<Counter>("c");
        Time.Scale = 0f;
        host.Step(30);
        Assert.Equal(0, c.Steps);
        Assert.Equal(30, c.Frames);
    }

    [Fact]
    public void JitteryFramesDoNotDoubleStep()
    {
        using var host = HeadlessHost.Start();
        var c = World.Create<Counter>("c");
        for (int i = 0; i < 600; i++)
        {
            // 600 such frames add up to 9.99 s, or 599.4 sixtieths of a second, so plainly
            // dividing the elapsed time into steps of 1/60 s would fall short of 600.
            host.FrameTime = i % 2 == 0 ? 0.0163 : 0.0170;
            host.Step();
        }
        Assert.Equal(600, c.Steps);
    }

    [Fact]
    public void HooksRunInLifeCycleOrder()
    {
        using var host = HeadlessHost.Start();
        var c = World.Create<Counter>("c");
        // Both hooks have run by the time Create returns, while start waits for the first frame.
        Assert.Equal(new[] { "wake", "enabled" }, c.Calls);
        host.Step();
        Assert.Equal("start", c.Calls[2]);
        World.Destroy(c.Node);
        Assert.Equal(3, c.Calls.Count); // not before the end of the frame
        host.Step();
        Assert.Equal(new[] { "wake", "enabled", "start", "disabled", "destroyed" }, c.Calls);
        Assert.True(c.Node.IsDestroyed);
    }

    private sealed class FrameProbe : Script
    {
        public int Frames;
        /// <summary>
        /// Runs inside the pass, after this script's own count; the test's actions clear it from
        /// within, so each acts once.
        /// </summary>
        public Action? During;
        protected internal override void OnFrame() { Frames++; During?.Invoke(); }
    }

    [Fact]
    public void A_frame_hook_that_switches_other_scripts_is_heeded_in_the_same_pass()
    {
        using var host = HeadlessHost.Start();
        var a = World.Create<FrameProbe>("a");
        var b = World.Create<FrameProbe>("b");
        var c = World.Create<FrameProbe>("c");
        var d = World.Create<FrameProbe>("d");
        host.Step(2);
        // d sits out one frame here, so its count falls one behind the rest.
        d.Node.SetActive(false);
        host.Step();
        Assert.Equal((3, 3, 3, 2), (a.Frames, b.Frames, c.Frames, d.Frames));

        // a switches a later script off and a later one back on: both count in this very pass
        a.During = () => { c.Enabled = false; d.Node.SetActive(true); a.During = null; };
        host.Step();
        Assert.Equal((4, 4, 3, 3), (a.Frames, b.Frames, c.Frames, d.Frames));

        // d switches on c and off b, both earlier in the list: c runs from the next frame, b ran already
        d.During = () => { c.Enabled = true; b.Enabled = false; d.During = null; };
        host.Step();
        Assert.Equal((5, 5, 3, 4), (a.Frames, b.Frames, c.Frames, d.Frames));
        host.Step();
        Assert.Equal((6, 5, 4, 5), (a.Frames, b.Frames, c.Frames, d.Frames));

        // destroyed at once in the middle of a pass: not called again
        b.Enabled = true;
        // c keeps its count of 4 from here on; b, switched back on before the frame, is called in
        // this pass.
        a.During = () => { World.DestroyImmediate(c.Node); a.During = null; };
        host.Step();
        Assert.Equal((7, 6, 4, 6), (a.Frames, b.Frames, c.Frames, d.Frames));
        host.Step();
        Assert.Equal((8, 7, 4, 7), (a.Frames, b.Frames, c.Frames, d.Frames));
    }

    [Fact]
    public void InactiveNodeWakesOnlyWhenActivated()
    {
        using var host = HeadlessHost.Start();
        var parent = World.Create("p");
        parent.SetActive(false);
        // Added under an inactive parent, so not even wake runs yet.
        var c = World.Create("c", parent).Add<Counter>();
        host.Step();
        Assert.Empty(c.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "wake", "enabled" }, c.Calls);
        parent.SetActive(false);
        parent.SetActive(true);
        // The second activation repeats enabled but not wake.
        Assert.Equal(new[] { "wake", "enabled", "disabled", "enabled" }, c.Calls);
    }

    [Fact]
    public void DelayedCallsFollowTheirClock()
    {
        using var host = HeadlessHost.Start();
        var c = World.Create<Counter>("c");
        int scaled = 0, real = 0;
        c.After(0.5f, () => scaled++);
        c.After(0.5f, () => real++, realTime: true);
        // At scale 0 only the real-time clock moves: 40 frames of 1/60 s give about 0.67 s, past
        // the 0.5 s delay.
        Time.Scale = 0f;
        host.Step(40);
        Assert.Equal(0, scaled);
        Assert.Equal(1, real);
        Time.Scale = 1f;
        // The scaled call still has its whole 0.5 s to wait, as none of it passed during the
        // pause.
        host.Step(40);
        Assert.Equal(1, scaled);
    }

    [Fact]
    public void RoutinesWaitAndStopWithTheirNode()
    {
        using var host = HeadlessHost.Start();
        var c = World.Create<Counter>("c");
        var log = new List<int>();
        IEnumerator<Wait> Body()
        {
            log.Add(1);
            yield return Wait.Frame;
            log.Add(2);
            yield return Wait.Seconds(1f);
            log.Add(3);
        }
        c.Run(Body());
        // Run carries the body to its first yield before it returns.
        Assert.Equal(new[] { 1 }, log);
        host.Step();
        Assert.Equal(new[] { 1, 2 }, log);
        // The wait began in the previous frame: 30 frames are half a second, and the 61 in all
        // pass the full one.
        host.Step(30);
        Assert.Equal(2, log.Count);
        host.Step(31);
        Assert.Equal(new[] { 1, 2, 3 }, log);

        log.Clear();
        c.Run(Body());
        host.Step();
        // Switching the node off during the one-second wait ends the routine; 120 frames are two
        // seconds, yet 3 is not logged.
        c.Node.SetActive(false);
        host.Step(120);
        Assert.Equal(new[] { 1, 2 }, log);
    }

    private sealed class StartsRoutineInFrame : Script
    {
        public readonly List<int> Frames = new();
        private bool begun;
        protected internal override void OnFrame()
        {
            // Lets a single routine start, so the list holds only that routine's two frame
            // numbers.
            if (begun) return;
            begun = true;
            Run(Body());
        }
        private IEnumerator<Wait> Body()
        {
            Frames.Add(Time.FrameIndex);
            yield return Wait.Frame;
            Frames.Add(Time.FrameIndex);
        }
    }

    [Fact]
    public void WaitingAFrameFromInsideAFrameResumesOnTheNextOne()
    {
        using var host = HeadlessHost.Start();
        var s = World.Create<StartsRoutineInFrame>("s");
        host.Step(3);
        Assert.Equal(2, s.Frames.Count);
        // Resuming later in the starting frame would give two equal numbers; they must differ by
        // 1.
        Assert.Equal(s.Frames[0] + 1, s.Frames[1]);
    }
}
