/*
 * Checks that a Sound built by OnFirstRead runs its maker only when Samples is first read, shares
 * that one result between threads, and throws when it doesn't match the declared format.
 */
using Pelvane.Engine;
using Xunit;

namespace Pelvane.Engine.Tests;

public class SoundOnFirstReadTests
{
    private static Sound Beep() => Synth.ToSound("Beep", Synth.Decay(Synth.Sine(Synth.Buffer(0.1f), 880f), 0.02f));

    [Fact]
    public async Task Makes_once_on_the_first_read_from_any_thread()
    {
        int calls = 0;
        // The 20 ms sleep holds the maker open so the four reads below can overlap inside it.
        var s = Sound.OnFirstRead("Beep", Synth.Frames(0.1f), () => { Interlocked.Increment(ref calls); Thread.Sleep(20); return Beep(); });
        // length and name are known without making it
        Assert.Equal(("Beep", 4410, 0.1f), (s.Name, s.Frames, s.Length));
        Assert.False(s.Made);

        var reads = new Task<float[]>[4];
        for (int i = 0; i < reads.Length; i++) reads[i] = Task.Run(() => s.Samples);
        var results = await Task.WhenAll(reads);
        Assert.Equal(1, calls);
        Assert.True(s.Made);
        foreach (var r in results) Assert.Same(s.Samples, r);
        Assert.Equal(Beep().Samples, s.Samples);
    }

    [Fact]
    public void A_clip_that_comes_out_another_length_is_refused()
    {
        var s = Sound.OnFirstRead("Beep", 4000, Beep);
        Assert.Throws<InvalidOperationException>(() => s.Samples);
        // 4410 is Beep's real length, so this case turns on the channel count alone.
        Assert.Throws<InvalidOperationException>(() => Sound.OnFirstRead("Stereo", 4410, Beep, channels: 2).Samples);
    }
}
