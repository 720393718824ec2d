/*
 * Runs whole matches with the replay viewer on top and checks that watching a replay leaves the
 * match untouched. Opening the viewer sets Time.Scale to 0 and playbackModeActive to true; host
 * steps then move the replay while the match clock stands still, and Close puts the live state
 * back. The viewer drives Game.recorder, so the tests read positions there. Keys go in through the
 * host, as they would in play.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Tests.Match;

namespace Pelvane.Tests.Replay;

public class ReplayMatchTests
{
    private static ReplayViewer Viewer() => World.Find("ReplayViewer")!.Get<ReplayViewer>()!;

    /// <summary>Everything the match's future depends on that a replay could disturb.</summary>
    private static long StateHash(Game g)
    {
        // HashCode uses a seed chosen per process, so these values can be compared within one test
        // run but not stored as expected numbers.
        var h = new HashCode();
        foreach (var o in Game.recorder!.objects)
        {
            h.Add(o.transform.Position);
            h.Add(o.transform.Rotation);
            h.Add(o.transform.ActiveSelf);
        }
        var body = g.ball!.Node.Get<Body>()!;
        h.Add(body.Velocity);
        h.Add(body.AngularVelocity);
        h.Add(body.Kinematic);
        h.Add(g.time);
        h.Add(g.timer);
        h.Add(g.stat_score[1]);
        h.Add(g.stat_score[2]);
        h.Add(Time.Scale);
        return h.ToHashCode();
    }

    /// <summary>
    /// Both variants play 420 frames and then hash 600 more. The replay adds 125 host steps in
    /// between, which must not count as match time, or the two series would drift apart.
    /// </summary>
    private static long[] Run(bool withReplay)
    {
        using var m = MatchHost.Start();
        m.Host.Step(420);
        if (withReplay)
        {
            var v = Viewer();
            Assert.True(v.Open());
            m.Host.Step(90);
            v.Step(-1);
            v.CycleSpeed();
            v.TogglePlay();
            m.Host.Step(30);
            v.Seek(0.5f);
            m.Host.Step(5);
            v.Close();
        }
        var hashes = new long[600];
        for (int i = 0; i < hashes.Length; i++) { m.Host.Step(); hashes[i] = StateHash(m.Game); }
        return hashes;
    }

    [Fact]
    public void The_match_records_the_quick_game_and_a_replay_shows_each_frame_as_it_was()
    {
        using var m = MatchHost.Start();
        var rec = Game.recorder!;
        Assert.True(m.Game.isRecordingSupported);
        Assert.Contains(rec.objects, o => o.transform == m.Ball.Node && o.SavesPhysics);
        Assert.Contains(rec.objects, o => o.spriteRenderer != null);

        m.Host.Step(200);
        // The slot the next frame will go into, so expected[f] belongs to slot from + f as long as
        // the ring has not wrapped.
        int from = rec.writePos;
        var expected = new List<Vector3[]>();
        for (int f = 0; f < 120; f++)
        {
            m.Host.Step();
            var poses = new Vector3[rec.objects.Count];
            for (int i = 0; i < poses.Length; i++) poses[i] = rec.objects[i].transform.Position;
            expected.Add(poses);
        }
        var ballPos = m.Ball.Node.Position;
        var ballVel = m.Ball.Node.Get<Body>()!.Velocity;
        float clock = m.Game.time;

        var v = Viewer();
        Assert.True(v.Open());
        Assert.True(Game.playbackModeActive);
        Assert.Equal(0f, Time.Scale);
        // not wrapped yet: slot numbers are the recorded ones
        for (int f = 0; f < expected.Count; f++)
        {
            rec.PlaybackSeek(from + f);
            for (int i = 0; i < rec.objects.Count; i++)
                Assert.True(Vector3.Distance(expected[f][i], rec.objects[i].transform.Position) < 1e-4f,
                    $"frame {f} {rec.objects[i].transform.Name}");
        }
        // Host steps go on while the viewer is open, but the match clock must not move.
        m.Host.Step(30);
        Assert.Equal(clock, m.Game.time);

        v.Close();
        Assert.False(Game.playbackModeActive);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(ballPos, m.Ball.Node.Position);
        Assert.Equal(ballVel, m.Ball.Node.Get<Body>()!.Velocity);
    }

    [Fact]
    public void After_a_replay_the_match_goes_on_exactly_as_without_it()
    {
        var plain = Run(false);
        var replayed = Run(true);
        // Compared frame by frame, so a failure names the first frame that differs.
        for (int i = 0; i < plain.Length; i++) Assert.True(plain[i] == replayed[i], "differs from frame " + i);
    }

    [Fact]
    public void The_viewer_plays_at_the_chosen_speed_and_stops_at_the_end()
    {
        using var m = MatchHost.Start();
        m.Host.Step(300);
        var v = Viewer();
        var rec = Game.recorder!;
        Assert.True(v.Open());
        Assert.Equal(0, rec.PlaybackPosition());
        m.Host.Step(60);
        int normal = rec.PlaybackPosition();
        // At full speed 60 host steps show about 60 frames; the range leaves room for rounding at
        // the start. Half speed gives about 30 below.
        Assert.InRange(normal, 58, 61);
        v.CycleSpeed();
        m.Host.Step(60);
        Assert.InRange(rec.PlaybackPosition() - normal, 29, 31);
        v.CycleSpeed();
        Assert.Equal(0.25f, ReplayViewer.Speeds[v.SpeedIndex]);
        // The third press leaves quarter speed. At a quarter, 600 steps would cover about 150
        // frames, too few to get from about 90 to the end of some 300.
        v.CycleSpeed();
        m.Host.Step(600);
        Assert.False(v.Playing);
        Assert.True(rec.PlaybackGetDelayOfFrame(out _));
        // Pressing play at the end starts again from the first frame.
        v.TogglePlay();
        Assert.Equal(0, rec.PlaybackPosition());
        v.Close();
        Assert.False(v.IsOpen);
    }

    [Fact]
    public void Modes_without_recording_offer_no_replay()
    {
        using var m = MatchHost.Start(pp =>
        {
            // The mode has to be selected in this callback, before the match starts.
            foreach (var mode in pp.gameModeDefinitions)
                if (mode.gameMode == GameMode.Tutorial) pp.selectedGameModeDefinition = mode;
        }, standAlone: false);
        m.Host.Step(200);
        Assert.False(m.Game.isRecordingSupported);
        Assert.Empty(Game.recorder!.objects);
        Assert.False(Viewer().Open());
    }

    /// <summary>
    /// 200 frames leave the ring unwrapped, 900 wrap it.
    /// </summary>
    [Theory]
    [InlineData(200)]
    [InlineData(900)]
    public void R_in_live_play_opens_every_recorded_frame_ending_at_the_moment_it_was_pressed(int frames)
    {
        using var m = MatchHost.Start();
        m.Game.figuresPlay = true;
        m.Host.Step(frames);
        var rec = Game.recorder!;
        // The frame in which R is pressed is recorded before the viewer opens, hence the + 1: with
        // writePos at 200, slots 0 to 199 are filled and the viewer shows 201 frames. A wrapped
        // ring is already full.
        int expected = rec.wrapped ? rec.size : rec.writePos + 1;
        m.Host.Key(Key.R, true);
        m.Host.Step();
        m.Host.Key(Key.R, false);
        var v = Viewer();
        Assert.True(v.IsOpen, $"canOpen {v.CanOpen} scale {Time.Scale} ready {Players.Ready} size {rec.RecordSize()}");
        Assert.Equal(Math.Min(expected, Defs.recordFrames), v.Frames);

        // it plays through, and its last frame is the one live when R was pressed
        m.Host.Step(30);
        Assert.InRange(rec.PlaybackPosition(), 25, 31);
        v.Seek(1f);
        Assert.Equal(v.LastFrame, rec.PlaybackPosition());
        // Read while the last replay frame is shown, then compared with the live ball after
        // closing: the two must be the same moment.
        var newest = m.Ball.Node.Position;
        Assert.Contains($"FRAME {v.Frames}/{v.Frames}", ReplayViewer.StatusText(false, 0, v.LastFrame, v.Frames, 0f));
        v.Close();
        Assert.True(Vector3.Distance(newest, m.Ball.Node.Position) < 1e-4f);
    }

    [Fact]
    public void The_viewer_reads_the_clock_as_the_top_bar_does()
    {
        // The clock counts sixtieths of a second: 38100 / 60 = 635 s, which is 10:35. Negative
        // time is shown as 0:00.
        Assert.EndsWith("CLOCK 10:35", ReplayViewer.StatusText(true, 0, 0, 600, 38_100f));
        Assert.EndsWith("CLOCK 0:00", ReplayViewer.StatusText(true, 0, 0, 600, -5f));
    }

    [Fact]
    public void A_held_step_key_repeats_after_a_short_wait()
    {
        using var m = MatchHost.Start();
        m.Host.Step(300);
        var v = Viewer();
        var rec = Game.recorder!;
        Assert.True(v.Open());
        m.Host.Step(2);
        v.Seek(0f);
        m.Host.Key(Key.Right, true);
        m.Host.Step(12);
        // The press itself moves one frame, and 12 frames later the repeat has not begun. After 60
        // frames in total it has run to somewhere between 15 and 21.
        Assert.Equal(1, rec.PlaybackPosition());
        m.Host.Step(48);
        Assert.InRange(rec.PlaybackPosition(), 15, 21);
        m.Host.Key(Key.Right, false);
        m.Host.Step(10);
        int at = rec.PlaybackPosition();
        m.Host.Key(Key.Left, true);
        m.Host.Step();
        Assert.Equal(at - 1, rec.PlaybackPosition());
        m.Host.Key(Key.Left, false);
        v.Close();
    }
}
