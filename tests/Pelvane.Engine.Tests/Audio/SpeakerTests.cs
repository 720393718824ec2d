/*
 * Runs speakers on a headless host and checks both what they report and which voices the backend
 * holds. Each test starts its own host before it touches World, Time or Listener, which are
 * reached statically, and disposes it at the end. Time moves only through host.Step, and 60 steps
 * make one second, so durations are expected as frame counts. Speaker state may be read straight
 * after a call, while the tests read host.Backend and host.Played only after a step.
 */
using System.Numerics;

namespace Pelvane.Engine.Tests.Audio;

public class SpeakerTests
{
    private static Sound Clip(string name, float seconds) => Sound.Silence(name, seconds);

    // frames from now at whose end the speaker still plays
    private static int FramesPlaying(HeadlessHost host, Speaker s, int max = 1000)
    {
        int n = 0;
        while (n < max)
        {
            // Stepping comes before the check, so the frame in which the speaker falls silent is
            // not counted. A speaker that never ends gives max.
            host.Step();
            if (!s.IsPlaying) break;
            n++;
        }
        return n;
    }

    [Theory]
    // time scale, pitch, frames the one-shot keeps the speaker playing
    [InlineData(1f, 1f, 60)]
    [InlineData(0f, 1f, 60)]   // a paused match still hears its sounds in real time
    [InlineData(0.25f, 1f, 60)]
    [InlineData(1f, 2f, 30)]
    [InlineData(1f, 0.5f, 120)]
    public void OneShotPlaysForItsLengthOverPitchOfRealTime(float scale, float pitch, int frames)
    {
        using var host = HeadlessHost.Start();
        var s = World.Create<Speaker>("Crowd");
        host.Step();
        Time.Scale = scale;
        s.Pitch = pitch;
        s.PlayOnce(Clip("cheer", 1f), 0.5f);
        Assert.True(s.IsPlaying);
        // The one-second clip lasts 60 / pitch frames: 30 at pitch 2 and 120 at pitch 0.5. The
        // time scale must not enter into it.
        Assert.Equal(frames, FramesPlaying(host, s));
        var played = Assert.Single(host.Played);
        Assert.Equal(new PlayedSound("cheer", "Crowd", 0.5f, pitch, 1), played);
    }

    [Fact]
    public void OverlappingOneShotsKeepItPlayingUntilTheLastEnds()
    {
        using var host = HeadlessHost.Start();
        var s = World.Create<Speaker>("Shoes");
        s.PlayOnce(Clip("a", 0.5f));
        host.Step(15);
        s.PlayOnce(Clip("b", 0.5f));
        // The first clip has 15 of its 30 frames left when the second starts, so the last voice
        // ends 30 frames from here, not 15 or 45.
        Assert.Equal(30, FramesPlaying(host, s));
    }

    [Fact]
    public void LoopPlaysUntilStoppedAndStopEndsItAtOnce()
    {
        using var host = HeadlessHost.Start();
        var s = World.Create<Speaker>("Music");
        s.Clip = Clip("theme", 0.5f);
        s.Loop = true;
        s.Play();
        host.Step(200);
        Assert.True(s.IsPlaying);
        // 200 steps are about 3.3 s, more than six rounds of the clip, so Time has to wrap to stay
        // in this range.
        Assert.InRange(s.Time, 0f, 0.5f);
        s.Stop();
        // Read before the next step: Stop must show on the speaker at once, and the backend count
        // is checked a frame later.
        Assert.False(s.IsPlaying);
        host.Step();
        Assert.Equal(0, host.Backend.VoicesPlaying);
        // The rounds of a loop count as one start, not one per wrap.
        Assert.Single(host.Played);
    }

    [Fact]
    public void LoopSwitchedOffEndsAtTheClipsEnd()
    {
        using var host = HeadlessHost.Start();
        var s = World.Create<Speaker>("Music");
        s.Clip = Clip("theme", 1f);
        s.Loop = true;
        s.Play();
        host.Step(90); // half way through the second round
        s.Loop = false;
        // 90 frames are 1.5 rounds, which leaves half a second, or 30 frames, give or take one for
        // rounding.
        Assert.InRange(FramesPlaying(host, s), 29, 31);
    }

    [Fact]
    public void VolumeAndMuteChangePlayingVoices()
    {
        using var host = HeadlessHost.Start();
        var s = World.Create<Speaker>("Crowd");
        s.Clip = Clip("bed", 10f);
        s.Loop = true;
        s.Play();
        s.PlayOnce(Clip("call", 5f), 0.5f);
        host.Step();
        s.Volume = 0.4f;
        host.Step();
        // Sorted by name so that bed comes first and call second, whatever order the backend lists
        // them in.
        var v = host.Backend.Voices().OrderBy(x => x.Sound).ToList();
        Assert.Equal(("bed", 0.4f), (v[0].Sound, v[0].Volume));
        // The speaker's volume multiplies the one-shot's own: 0.4 * 0.5 = 0.2, compared with a
        // tolerance because it is a float product.
        Assert.Equal(("call", 0.2f), (v[1].Sound, v[1].Volume), new VolumeComparer());
        s.Mute = true;
        host.Step();
        Assert.All(host.Backend.Voices(), x => Assert.Equal(0f, x.Volume));
        Assert.True(s.IsPlaying);
    }

    private sealed class VolumeComparer : IEqualityComparer<(string, float)>
    {
        public bool Equals((string, float) a, (string, float) b) => a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 1e-5f;
        /// <summary>
        /// Tuples that are equal within the tolerance must share a hash, and a constant guarantees
        /// that.
        /// </summary>
        public int GetHashCode((string, float) x) => 0;
    }

    [Fact]
    public void PausedVoicesHoldTheirPlace()
    {
        using var host = HeadlessHost.Start();
        var s = World.Create<Speaker>("Ui");
        s.PlayOnce(Clip("click", 0.5f));
        host.Step(10);
        s.Pause();
        host.Step(100);
        Assert.True(s.IsPlaying && s.IsPaused);
        s.UnPause();
        // 10 of the 30 frames were used before the pause, so about 20 remain. The 100 paused
        // frames must not count.
        Assert.InRange(FramesPlaying(host, s), 19, 21);

        s.PlayOnce(Clip("click", 0.5f));
        // The same rule for the global pause: no frame has run since PlayOnce, so nearly all 30
        // must be left afterwards.
        Listener.Paused = true;
        host.Step(100);
        Assert.True(s.IsPlaying);
        Listener.Paused = false;
        Assert.InRange(FramesPlaying(host, s), 29, 31);
    }

    [Fact]
    public void DisablingOrDestroyingASpeakerStopsItsVoices()
    {
        using var host = HeadlessHost.Start();
        var a = World.Create<Speaker>("A");
        var b = World.Create<Speaker>("B");
        a.PlayOnce(Clip("x", 5f));
        b.PlayOnce(Clip("y", 5f));
        host.Step();
        a.Enabled = false;
        World.Destroy(b.Node);
        host.Step(2);
        Assert.False(a.IsPlaying);
        // This also covers b, whose speaker went with its node and is not asked directly.
        Assert.Equal(0, host.Backend.VoicesPlaying);
        // an inactive speaker does not start new voices
        a.PlayOnce(Clip("x", 5f));
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void PlayOnStartAndPlayAtAndTheListenerVolume()
    {
        using var host = HeadlessHost.Start();
        var s = World.Create<Speaker>("Ambience");
        s.Clip = Clip("night", 3f);
        s.PlayOnStart = true;
        Speaker.PlayAt(Clip("whistle", 0.2f), new Vector3(3, 0, 1), 0.8f);
        Listener.Volume = 0.25f;
        host.Step();
        Assert.True(s.IsPlaying);
        // PlayAt has no speaker to name, hence null, and the logged volume stays 0.8 because the
        // listener's 0.25 goes to the backend's master volume instead.
        Assert.Contains(new PlayedSound("whistle", null, 0.8f, 1f, 0), host.Played);
        Assert.Contains(host.Played, p => p.Sound == "night" && p.Speaker == "Ambience");
        Assert.Equal(0.25f, host.Backend.MasterVolume);
        host.Step(12);
        // The whistle's 0.2 s are 12 frames, so after 13 steps only the three-second night clip is
        // left.
        Assert.Equal(1, host.Backend.VoicesPlaying);
    }

    [Fact]
    public void RestartingTheClipKeepsOneMainVoice()
    {
        using var host = HeadlessHost.Start();
        var s = World.Create<Speaker>("Horn");
        s.Clip = Clip("horn", 1f);
        s.Play();
        host.Step(30);
        s.Play();
        host.Step();
        Assert.Equal(1, host.Backend.VoicesPlaying);
        // The second Play starts the full 60 frames again, and one was spent in the step above.
        // Without the restart only 29 would be left.
        Assert.Equal(59, FramesPlaying(host, s));
    }

    [Fact]
    public void AClonedSpeakerCopiesItsSettingsButNotItsVoices()
    {
        using var host = HeadlessHost.Start();
        var s = World.Create<Speaker>("Source");
        s.Clip = Clip("bed", 5f);
        s.Volume = 0.3f;
        s.Pitch = 1.5f;
        s.Loop = true;
        s.Play();
        host.Step();
        var copy = World.Clone(s.Node).Get<Speaker>()!;
        Assert.Equal((s.Clip, 0.3f, 1.5f, true, false), (copy.Clip, copy.Volume, copy.Pitch, copy.Loop, copy.IsPlaying));
        copy.Volume = 1f;
        host.Step();
        // Single shows that cloning brought no voice along, and 0.3 that the copy's new volume did
        // not reach the source's voice.
        Assert.Equal(0.3f, Assert.Single(host.Backend.Voices()).Volume);
        s.Stop();
        copy.Play();
        Assert.True(copy.IsPlaying && !s.IsPlaying);
    }

    [Fact]
    public void TooManyVoicesDropTheOldestOneShotNotTheMusic()
    {
        using var host = HeadlessHost.Start();
        var music = World.Create<Speaker>("Music");
        music.Clip = Clip("theme", 1f);
        music.Loop = true;
        music.Play();
        var crowd = World.Create<Speaker>("Crowd");
        for (int i = 0; i < 100; i++) crowd.PlayOnce(Clip("c" + i, 5f));
        host.Step();
        Assert.True(music.IsPlaying);
        Assert.Equal(AudioSystem.MaxVoices, host.Backend.VoicesPlaying);
        // The theme started before c0, so dropping purely by age would have taken the music first.
        Assert.DoesNotContain(host.Backend.Voices(), v => v.Sound == "c0");
    }

    [Fact]
    public void PlayingVoicesAllocateNothingPerFrame()
    {
        using var host = HeadlessHost.Start();
        var s = World.Create<Speaker>("Music");
        s.Clip = Clip("theme", 0.25f);
        s.Loop = true;
        s.Play();
        s.PlayOnce(Clip("long", 100f));
        // Warm up first, so that one-time allocations fall outside the measurement. The long clip
        // outlasts the whole test, so neither voice ends during it.
        host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // A new volume each frame makes the update path do real work, and the 0.25 s loop
            // wraps many times meanwhile.
            s.Volume = i % 2 == 0 ? 0.5f : 0.6f;
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
