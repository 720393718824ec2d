/*
 * Tests the Recorder, a ring of 600 frame slots holding poses, clock times and sounds for the
 * objects added to it. A frame is written by Record and closed by RecordNextFrame, which moves
 * writePos on. Before playback, PlaybackNormalize turns a wrapped ring so that the oldest frame
 * sits in slot 0; rewind, next, prev and seek then put recorded poses on the live nodes.
 * SaveObjects and RestoreObjects bracket a replay so that the live state comes back.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Replay;

public class RecorderTests
{
    /// <summary>
    /// Starts a headless host with one recorder that follows one node. The host must exist before
    /// World.Create is used, and disposing the fixture ends it.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = HeadlessHost.Start();
        public readonly Recorder Rec;
        public readonly Node Thing;

        public Fixture()
        {
            Rec = World.Create("Recorder").Add<Recorder>();
            Thing = World.Create("Thing");
            Rec.AddObject(Thing, RecordObject.RecordFlags.RecordDefaults);
        }

        /// <summary>Records frames in which the thing stands at x = frame number and the clock reads it too.</summary>
        public void RecordFrames(int from, int count)
        {
            for (int f = from; f < from + count; f++)
            {
                // Position, rotation and clock all derive from the frame number, so a test can
                // tell from any slot which frame it holds.
                Thing.Position = new Vector3(f, 0f, 0f);
                Thing.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, f * 0.01f);
                Rec.Record(f, 1f / 60f);
                Rec.RecordNextFrame();
            }
        }

        public void Dispose() => Host.Dispose();
    }

    private static Sound Clip(string name) => new(name, new float[480]);

    /// <summary>
    /// While unwrapped, RecordSize is the index of the last written slot: 10 frames fill slots 0 to
    /// 9 and give 9. Frame 600 fills the last slot, so writePos returns to 0 and the size becomes
    /// 600; after 650 frames writePos is 50.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, 0)]
    [InlineData(10, 10, false, 9)]
    [InlineData(599, 599, false, 598)]
    [InlineData(600, 0, true, 600)]
    [InlineData(650, 50, true, 600)]
    public void The_ring_fills_then_wraps(int frames, int writePos, bool wrapped, int recordSize)
    {
        using var f = new Fixture();
        f.RecordFrames(0, frames);
        Assert.Equal(writePos, f.Rec.writePos);
        Assert.Equal(wrapped, f.Rec.wrapped);
        Assert.Equal(recordSize, f.Rec.RecordSize());

        f.Rec.Reset();
        Assert.Equal((0, 0, false, 0), (f.Rec.writePos, f.Rec.readPos, f.Rec.wrapped, f.Rec.RecordSize()));
    }

    [Fact]
    public void Normalising_an_unwrapped_ring_changes_nothing_and_playback_stops_before_the_write_slot()
    {
        using var f = new Fixture();
        f.RecordFrames(0, 20);
        var o = f.Rec.objects[0];
        // Keeps the array references, because Assert.Same below proves that no copy or reordering
        // took place.
        var (poses, time) = (o.poses, f.Rec.time);
        f.Rec.PlaybackNormalize();
        Assert.Same(poses, o.poses);
        Assert.Same(time, f.Rec.time);
        Assert.Equal(20, f.Rec.writePos);

        f.Rec.PlaybackRewind();
        Assert.Equal(0f, f.Thing.Position.X);
        int steps = 0;
        while (!f.Rec.PlaybackNext(false)) steps++;
        // 20 frames fill slots 0 to 19. From slot 0, 19 calls move on and return false; the next
        // one returns true and stays at 19.
        Assert.Equal(19, f.Rec.PlaybackPosition());
        Assert.Equal(19, steps);
        Assert.Equal(19f, f.Thing.Position.X);
        // On the last frame there is no following frame to wait for, so the call returns true with
        // a delay of 0.
        Assert.True(f.Rec.PlaybackGetDelayOfFrame(out float d));
        Assert.Equal(0f, d);
    }

    [Fact]
    public void Normalising_a_wrapped_ring_puts_the_oldest_frame_first_and_recording_goes_on()
    {
        using var f = new Fixture();
        f.RecordFrames(0, 700);
        f.Rec.PlaybackNormalize();
        // After 700 frames, slots 0 to 99 hold frames 600 to 699 and slot 100 holds the oldest,
        // frame 100. Normalising moves frame 100 + i into slot i and leaves writePos on 599, the
        // newest slot.
        Assert.Equal(599, f.Rec.writePos);
        var o = f.Rec.objects[0];
        for (int i = 0; i < 600; i++)
        {
            Assert.Equal(100f + i, o.PositionAt(i).X);
            Assert.Equal(100f + i, f.Rec.PlaybackGameTime(i));
        }

        f.Rec.PlaybackRewind();
        Assert.Equal(100f, f.Thing.Position.X);
        Assert.False(f.Rec.PlaybackGetDelayOfFrame(out float d));
        Assert.Equal(1f / 60f, d, 5);
        while (!f.Rec.PlaybackNext(false)) { }
        Assert.Equal(599, f.Rec.PlaybackPosition());
        Assert.Equal(699f, f.Thing.Position.X);
        // A seek past the end is clamped to the last slot.
        f.Rec.PlaybackSeek(10_000);
        Assert.Equal(599, f.Rec.PlaybackPosition());
        f.Rec.PlaybackSeek(250);
        Assert.Equal(350f, f.Thing.Position.X);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 350 * 0.01f);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, f.Thing.Rotation)) > 0.9999f);

        // recording resumes in the newest slot after a replay; the ring stays in time order
        f.RecordFrames(700, 3);
        // Frame 700 overwrites 699 in slot 599, then 701 and 702 go to slots 0 and 1. The oldest
        // frame left is 102, and the order jumps from 698 to 700, which is why the loop below
        // checks for rising values and not for steps of one.
        f.Rec.PlaybackNormalize();
        Assert.Equal(102f, o.PositionAt(0).X);
        Assert.Equal(702f, o.PositionAt(599).X);
        for (int i = 1; i < 600; i++) Assert.True(o.PositionAt(i).X > o.PositionAt(i - 1).X);
    }

    [Fact]
    public void Nodes_past_the_first_block_of_poses_play_back_their_own_poses_after_a_wrap()
    {
        using var f = new Fixture();
        var nodes = new List<Node> { f.Thing };
        // With the fixture's own node this makes 2 * BlockSize + 3 nodes: two full blocks and
        // three nodes in a third.
        for (int k = 1; k < 2 * Recorder.BlockSize + 3; k++)
        {
            var n = World.Create("Thing" + k);
            f.Rec.AddObject(n, RecordObject.RecordFlags.RecordDefaults);
            nodes.Add(n);
        }
        for (int frame = 0; frame < 650; frame++)
        {
            for (int k = 0; k < nodes.Count; k++)
            {
                // Y carries the node index and X the frame, so a pose read from the wrong node or
                // the wrong frame shows up.
                nodes[k].Position = new Vector3(frame, k, 0f);
                nodes[k].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, k * 0.01f + frame * 0.001f);
            }
            f.Rec.Record(frame, 1f / 60f);
            f.Rec.RecordNextFrame();
        }
        f.Rec.PlaybackNormalize();
        foreach (int frame in new[] { 0, 1, 299, 599 })
        {
            f.Rec.PlaybackSeek(frame);
            for (int k = 0; k < nodes.Count; k++)
            {
                // 650 frames in 600 slots lose the first 50, so slot 0 holds frame 50 after
                // normalising.
                Assert.Equal(new Vector3(50 + frame, k, 0f), nodes[k].Position);
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, k * 0.01f + (50 + frame) * 0.001f);
                Assert.True(MathF.Abs(Quaternion.Dot(q, nodes[k].Rotation)) > 0.99999f, $"node {k} frame {frame}");
            }
        }
    }

    [Fact]
    public void A_frame_keeps_its_last_sound_and_each_clip_gets_one_source()
    {
        using var f = new Fixture();
        Sound a = Clip("A"), b = Clip("B");
        // Two sounds fall into frame 0, and the later one, B at 0.6, replaces A.
        f.Rec.RecordAudioClip(a, 0.3f);
        f.Rec.RecordAudioClip(b, 0.6f);
        f.RecordFrames(0, 1);
        // Zero volume and a null clip both count as no sound, so frame 1 stays empty.
        f.Rec.RecordAudioClip(a, 0f);
        f.Rec.RecordAudioClip(null, 1f);
        f.RecordFrames(1, 1);
        // Fifty more uses of A must reuse its source, leaving two sources for two clips.
        for (int i = 0; i < 50; i++) { f.Rec.RecordAudioClip(a, 0.9f); f.RecordFrames(2 + i, 1); }

        Assert.Equal(2, f.Rec.audioSources.Count);
        var speakers = new List<Speaker>();
        f.Rec.Node.GetAll(speakers);
        Assert.Equal(2, speakers.Count);
        Assert.Same(b, f.Rec.audio[0]!.Clip);
        Assert.Equal(0.6f, f.Rec.audioVolume[0]);
        Assert.Null(f.Rec.audio[1]);
        Assert.Same(a, f.Rec.audio[2]!.Clip);
        // The slot about to be written is already cleared, so a sound from an earlier round of the
        // ring cannot leak into it.
        Assert.Null(f.Rec.audio[f.Rec.writePos]);
        Assert.All(f.Rec.audioSources, s => Assert.False(s.IsPlaying || s.Loop));

        f.Host.Backend.ClearPlayed();
        // Three calls land on frame 0 with sound: the rewind and both steps back. Slots 5 and 6
        // hold A, but the seek and PlaybackNext(false) stay quiet, so B is heard three times and A
        // not at all.
        f.Rec.PlaybackRewind();
        f.Rec.PlaybackNext(true);  // frame 1 is silent
        f.Rec.PlaybackPrev();
        f.Rec.PlaybackPrev();      // stays at 0 and plays it again
        f.Rec.PlaybackSeek(5);     // seeking is silent
        f.Rec.PlaybackNext(false);
        f.Host.Step();
        Assert.Equal(6, f.Rec.PlaybackPosition());
        Assert.Equal(["B", "B", "B"], f.Host.Played.Select(p => p.Sound));
        Assert.All(f.Host.Played, p => Assert.Equal(0.6f, p.Volume, 3));
    }

    [Fact]
    public void Saving_and_restoring_keeps_pose_velocities_and_marker_visibility()
    {
        using var f = new Fixture();
        var ball = World.Create("Ball");
        var body = ball.Add<Body>();
        var marker = World.Create<SpriteView>("Marker").Node;
        f.Rec.AddObject(ball, RecordObject.RecordFlags.RecordDefaults | RecordObject.RecordFlags.SavePhysics);
        f.Rec.AddObject(marker, (RecordObject.RecordFlags)19);

        // The marker is hidden in frame 0 and shown in frame 1, so stepping between the two must
        // switch it.
        marker.SetActive(false);
        f.RecordFrames(0, 1);
        marker.SetActive(true);
        f.RecordFrames(1, 1);

        ball.Position = new Vector3(1f, 2f, 3f);
        body.Velocity = new Vector3(4f, 5f, 6f);
        body.AngularVelocity = new Vector3(0f, 1f, 0f);
        // Must run before the rewind, which overwrites the live poses.
        f.Rec.SaveObjects();

        f.Rec.PlaybackRewind();
        Assert.False(marker.ActiveSelf);
        f.Rec.PlaybackNext(false);
        Assert.True(marker.ActiveSelf);
        f.Rec.PlaybackPrev();
        // Wipes the ball's pose and velocities, so the checks below can pass only through
        // RestoreObjects; the marker is hidden at this point too, as frame 0 recorded it.
        ball.Position = Vector3.Zero;
        body.Velocity = body.AngularVelocity = Vector3.Zero;

        f.Rec.RestoreObjects();
        Assert.Equal(new Vector3(1f, 2f, 3f), ball.Position);
        Assert.Equal(new Vector3(4f, 5f, 6f), body.Velocity);
        Assert.Equal(new Vector3(0f, 1f, 0f), body.AngularVelocity);
        Assert.True(marker.ActiveSelf);
    }

    [Fact]
    public void Nodes_under_followed_parents_replay_their_exact_pose_and_the_others_their_world_pose()
    {
        using var f = new Fixture();
        var body = World.Create("Body");
        var part = World.Create("Part");
        part.SetParent(body);
        var mover = World.Create("Mover");   // not followed
        var rider = World.Create("Rider");
        rider.SetParent(mover);
        f.Rec.AddObject(body, RecordObject.RecordFlags.RecordDefaults);
        f.Rec.AddObject(part, RecordObject.RecordFlags.RecordDefaults);
        f.Rec.AddObject(rider, RecordObject.RecordFlags.RecordDefaults);
        // The order is Thing, body, part, rider. A node without a parent, or with a followed one,
        // is kept in local space; the rider's parent is not followed, so its pose is kept in world
        // space.
        Assert.Equal([true, true, true, false], f.Rec.objects.Select(o => o.local));

        var partWorld = new Matrix4x4[30];
        var riderWorld = new Vector3[30];
        for (int i = 0; i < 30; i++)
        {
            body.Position = new Vector3(i * 0.37f, 1f, -i * 0.11f);
            body.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.13f, 0.2f, 0f);
            part.LocalPosition = new Vector3(0.3f, i * 0.07f, 0.1f);
            part.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, i * 0.05f, 0.3f);
            mover.Position = new Vector3(i, 0f, 0f);
            rider.LocalPosition = new Vector3(0f, i * 0.5f, 0f);
            partWorld[i] = part.WorldMatrix;
            riderWorld[i] = rider.Position;
            f.Rec.Record(i, 1f / 60f);
            f.Rec.RecordNextFrame();
        }
        var liveBody = (body.LocalPosition, body.LocalRotation);
        var livePart = (part.LocalPosition, part.LocalRotation);
        f.Rec.SaveObjects();

        // the parent nobody replays has moved on: the rider is still shown where it was
        mover.Position = new Vector3(-50f, 3f, 7f);
        foreach (int i in new[] { 0, 7, 28 })
        {
            f.Rec.PlaybackSeek(i);
            // Replaying local poses up a followed chain involves no conversion, so the matrices
            // match exactly. The rider's world pose has to be converted back through its moved
            // parent, hence the small tolerance.
            Assert.Equal(partWorld[i], part.WorldMatrix);
            Assert.True(Vector3.Distance(riderWorld[i], rider.Position) < 1e-4f, $"frame {i}");
        }
        f.Rec.RestoreObjects();
        Assert.Equal(liveBody, (body.LocalPosition, body.LocalRotation));
        Assert.Equal(livePart, (part.LocalPosition, part.LocalRotation));
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        using var f = new Fixture();
        var clip = Clip("A");
        for (int i = 0; i < 200; i++) f.Rec.AddObject(World.Create("N" + i), RecordObject.RecordFlags.RecordDefaults);
        // Warm-up: these frames and the first use of the clip make whatever is created once, such
        // as the clip's audio source, before the measurement starts.
        f.RecordFrames(0, 10);
        f.Rec.RecordAudioClip(clip, 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 1000 frames on top of the first 10 pass the end of the 600-slot ring, so wrapping is
        // measured as well.
        for (int i = 0; i < 1000; i++)
        {
            f.Rec.RecordAudioClip(clip, 0.5f);
            f.Rec.Record(i, 1f / 60f);
            f.Rec.RecordNextFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
