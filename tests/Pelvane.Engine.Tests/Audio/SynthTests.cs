/*
 * Checks the Synth helpers by measuring the float buffers they return: RMS level for filters,
 * single samples for envelopes, peaks for clamping and normalising, and zero crossings for pitch.
 * Envelope tests pass a rate of 1000 so that a sample index reads as milliseconds. The last test
 * covers the formats that the Sound constructor refuses.
 */
namespace Pelvane.Engine.Tests.Audio;

public class SynthTests
{
    private static float Rms(float[] b, int from = 0)
    {
        double sum = 0;
        for (int i = from; i < b.Length; i++) sum += b[i] * b[i];
        // Max keeps the divisor at 1 or more when from leaves no samples to sum.
        return (float)Math.Sqrt(sum / Math.Max(1, b.Length - from));
    }

    private static float FilteredLevel(Func<float[], float[]> filter, float freq)
    {
        var b = Synth.Sine(Synth.Buffer(0.5f), freq);
        return Rms(filter(b), 4410); // skip the filter's settling
    }

    [Fact]
    public void FiltersPassTheirBandAndCutTheRest()
    {
        Assert.True(FilteredLevel(b => Synth.LowPass(b, 300), 100) > 4 * FilteredLevel(b => Synth.LowPass(b, 300), 8000));
        Assert.True(FilteredLevel(b => Synth.HighPass(b, 3000), 8000) > 4 * FilteredLevel(b => Synth.HighPass(b, 3000), 100));
        float centre = FilteredLevel(b => Synth.BandPass(b, 1000, 2), 1000);
        Assert.InRange(centre, 0.6f, 0.75f); // a unit sine's rms, barely touched
        Assert.True(centre > 5 * FilteredLevel(b => Synth.BandPass(b, 1000, 2), 100));
        Assert.True(centre > 5 * FilteredLevel(b => Synth.BandPass(b, 1000, 2), 10000));
    }

    [Fact]
    public void EnvelopesShapeTheLevel()
    {
        // All stage times are zero here, and silence must still come out as zeros, not NaN from a
        // division by a stage's length.
        var b = Synth.Adsr(Synth.Gain(Synth.Buffer(1f, 1000), 0f), 0, 0, 0, 0, 1000);
        Assert.All(b, x => Assert.Equal(0f, x));

        var ones = new float[1000];
        Array.Fill(ones, 1f);
        // Attack fills samples 0 to 100, decay falls to 0.5 by 200, and release takes the last
        // 200, so index 500 lies in the sustain.
        Synth.Adsr(ones, 0.1f, 0.1f, 0.5f, 0.2f, 1000);
        Assert.Equal(0f, ones[0]);
        Assert.Equal(1f, ones[100], 3);
        Assert.Equal(0.5f, ones[500], 3);
        Assert.True(ones[999] < 0.01f);

        var d = new float[1000];
        Array.Fill(d, 1f);
        // 0.25 s acts as a half-life: 0.5 after 250 samples, 0.25 after 500.
        Synth.Decay(d, 0.25f, 1000);
        Assert.Equal(0.5f, d[250], 3);
        Assert.Equal(0.25f, d[500], 3);
    }

    [Fact]
    public void NoiseIsSeededAndSoundsAreClampedAndNormalised()
    {
        var a = Synth.Noise(Synth.Buffer(0.1f), seed: 7);
        var b = Synth.Noise(Synth.Buffer(0.1f), seed: 7);
        var c = Synth.Noise(Synth.Buffer(0.1f), seed: 8);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.All(a, x => Assert.InRange(x, -1f, 1f));

        var loud = Synth.Tone(Synth.Buffer(0.2f), Waveform.Square, 200, amp: 3f);
        var s = Synth.ToSound("buzz", loud);
        Assert.All(s.Samples, x => Assert.InRange(x, -1f, 1f));
        Assert.Equal(0.2f, s.Length, 3);

        var quiet = Synth.Normalize(Synth.Triangle(Synth.Buffer(0.1f), 440, 0.1f), 0.8f);
        Assert.Equal(0.8f, quiet.Max(MathF.Abs), 3);
        // Silence has a peak of 0, so scaling by target over peak would break; it must stay
        // silent.
        Assert.All(Synth.Normalize(Synth.Buffer(0.1f)), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void PitchSweepEndsAtItsTargetFrequency()
    {
        // count zero crossings in the first and last 50 ms of a 100 Hz → 400 Hz sweep
        var b = Synth.Tone(Synth.Buffer(1f), Waveform.Sine, 100, 400);
        static int Crossings(float[] x, int from, int n)
        {
            int c = 0;
            // Compares the signs of neighbours. Zero counts as positive, so a sample exactly on
            // zero doesn't count twice.
            for (int i = from + 1; i < from + n; i++) if (x[i - 1] < 0 != x[i] < 0) c++;
            return c;
        }
        // A sine crosses zero twice per cycle: 50 ms hold about 10 crossings at 100 Hz and 40 at
        // 400 Hz, with room for the moving pitch.
        Assert.InRange(Crossings(b, 0, 2205), 9, 12);
        Assert.InRange(Crossings(b, b.Length - 2205, 2205), 36, 41);
    }

    /// <summary>
    /// Each row breaks one rule: three channels, a rate of 500, then three samples that don't
    /// divide into stereo frames.
    /// </summary>
    [Theory]
    [InlineData(3, 44100, 3)]
    [InlineData(2, 500, 2)]
    [InlineData(2, 44100, 3)]
    public void SoundRejectsBadFormats(int channels, int rate, int samples)
    {
        Assert.ThrowsAny<ArgumentException>(() => new Sound("x", new float[samples], rate, channels));
    }
}
