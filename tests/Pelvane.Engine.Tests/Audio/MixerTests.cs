namespace Pelvane.Engine.Tests.Audio;

public class MixerTests
{
    // a sine of whole periods: as a loop it is one unbroken tone
    private static Sound Tone(string name, int periods, int periodSamples, float amp)
    {
        var x = new float[periods * periodSamples];
        for (int i = 0; i < x.Length; i++) x[i] = amp * MathF.Sin(2f * MathF.PI * i / periodSamples);
        return new Sound(name, x);
    }

    private static AudioCommand Start(int id, Sound s, float volume = 1f, bool loop = false, float pitch = 1f) =>
        new(AudioCommandKind.Start, id, s, volume, pitch, loop);

    /// <summary>Renders in the given block sizes, over and over, and returns the left channel.</summary>
    private static float[] Render(Mixer m, int frames, params int[] blocks)
    {
        var left = new float[frames];
        var buf = new float[2 * blocks.Max()];
        for (int done = 0, b = 0; done < frames; b++)
        {
            int n = Math.Min(blocks[b % blocks.Length], frames - done);
            m.Render(buf.AsSpan(0, 2 * n));
            for (int i = 0; i < n; i++) left[done + i] = buf[2 * i];
            done += n;
        }
        return left;
    }

    [Theory]
    [InlineData(new[] { 512 })]
    [InlineData(new[] { 1, 7, 333, 4410 })]   // the device asks for odd sizes, and a slow frame for a lot
    public void A_loop_wraps_inside_the_mix_without_a_gap(int[] blocks)
    {
        var m = new Mixer();
        var loop = Tone("hum", 3, 100, 0.5f);
        m.Submit(Start(1, loop, loop: true));
        var o = Render(m, 10 * loop.Frames + 37, blocks);
        for (int i = 0; i < o.Length; i++)
        {
            float want = 0.5f * Mixer.BusGain * MathF.Sin(2f * MathF.PI * i / 100);
            Assert.True(MathF.Abs(o[i] - want) < 1e-4f, $"sample {i}: {o[i]} instead of {want}");
        }
        Assert.False(m.TakeFinished(out _));
    }

    [Fact]
    public void A_one_shot_ends_once_and_a_stopped_voice_is_not_reported()
    {
        var m = new Mixer();
        var s = Tone("blip", 2, 100, 0.5f);
        m.Submit(Start(1, s));
        m.Submit(Start(2, s, loop: true));
        Render(m, 50, 50);
        m.Submit(new AudioCommand(AudioCommandKind.Stop, 2));
        Render(m, 3000, 256);
        Assert.True(m.TakeFinished(out int id));
        Assert.Equal(1, id);
        Assert.False(m.TakeFinished(out _));
        Assert.Equal(0, m.Live);
    }

    [Fact]
    public void A_stop_fades_out_instead_of_cutting()
    {
        var m = new Mixer();
        var loop = Tone("music", 50, 441, 0.8f);
        m.Submit(Start(1, loop, loop: true));
        Render(m, 4410, 512);
        m.Submit(new AudioCommand(AudioCommandKind.Stop, 1));
        var o = Render(m, 4410, 512);
        int fade = (int)(Mixer.StopFadeSeconds * Mixer.Rate);
        float Level(int from, int n) => Enumerable.Range(from, n).Max(i => MathF.Abs(o[i]));
        // still nearly full in the first period, about half way through the middle one, silent after the fade
        Assert.InRange(Level(0, 441), 0.35f, 0.41f);
        Assert.InRange(Level(fade / 2 - 220, 441), 0.15f, 0.25f);
        Assert.Equal(0f, Level(fade + 1, 4410 - fade - 1));
        // no step bigger than the tone's own
        for (int i = 1; i < fade; i++) Assert.True(MathF.Abs(o[i] - o[i - 1]) < 0.01f);
    }

    [Fact]
    public void The_bus_keeps_peaks_under_the_ceiling_and_leaves_a_normal_mix_alone()
    {
        var loud = new Mixer();
        var s = Tone("blast", 100, 73, 1f);
        for (int v = 1; v <= 8; v++) loud.Submit(Start(v, s, loop: true));
        var o = Render(loud, 44100, 512);
        Assert.True(o.Max(MathF.Abs) <= Mixer.Ceiling, "peak " + o.Max(MathF.Abs));

        var quiet = new Mixer();
        quiet.Submit(Start(1, s, volume: 0.8f, loop: true));
        var q = Render(quiet, 44100, 512);
        for (int i = 0; i < q.Length; i++) Assert.Equal(0.8f * Mixer.BusGain * s.Samples[i % s.Frames], q[i], 5);
        Assert.Equal(0, quiet.LimitedFrames);
    }

    [Fact]
    public void A_paused_voice_holds_its_place_and_goes_on_from_it()
    {
        var m = new Mixer();
        var ramp = new float[44100];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / 44100f;
        m.Submit(Start(1, new Sound("ramp", ramp)));
        Render(m, 1000, 1000);
        m.Submit(new AudioCommand(AudioCommandKind.Pause, 1));
        var held = Render(m, 10_000, 512);
        Assert.Equal(0f, held[^1]);
        m.Submit(new AudioCommand(AudioCommandKind.Resume, 1));
        var after = Render(m, 2000, 512);
        // the fade-out ran on a few hundred samples, then the ramp waited: it resumes near where it stopped
        float at = after[1999] / Mixer.BusGain * 44100f;
        Assert.InRange(at, 1000 + 441 + 1999 - 20, 1000 + 441 + 1999 + 20);
    }

    [Fact]
    public void Voices_handed_across_threads_each_end_exactly_once()
    {
        // the frame loop submits and collects; another thread renders, as the device does
        var m = new Mixer();
        var blip = Tone("blip", 1, 40, 0.1f);
        const int voices = 5000;
        var ended = new int[voices + 1];
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var device = new Thread(() =>
        {
            var buf = new float[128];
            while (!stop.IsCancellationRequested) m.Render(buf);
        });
        device.Start();
        int next = 1, collected = 0, oneShots = voices - voices / 7;
        while (collected < oneShots && !stop.IsCancellationRequested)
        {
            // every seventh is a loop, stopped at once: it must never be reported
            if (next <= voices && m.Submit(Start(next, blip, loop: next % 7 == 0)))
            {
                if (next % 7 == 0) while (!m.Submit(new AudioCommand(AudioCommandKind.Stop, next))) Thread.Yield();
                next++;
            }
            while (m.TakeFinished(out int id)) { ended[id]++; collected++; }
        }
        // anything reported twice would come in now
        Thread.Sleep(50);
        while (m.TakeFinished(out int id)) ended[id]++;
        stop.Cancel();
        device.Join();
        for (int id = 1; id <= voices; id++)
        {
            // a stopped loop is not reported; every one-shot is, once
            int want = id % 7 == 0 ? 0 : 1;
            Assert.True(ended[id] == want, $"voice {id} ended {ended[id]} times");
        }
    }
}
