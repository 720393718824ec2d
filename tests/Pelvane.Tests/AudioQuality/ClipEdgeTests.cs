using Pelvane.Engine;

namespace Pelvane.Tests.AudioQuality;

/// <summary>Every clip the game makes starts and ends at rest, and every loop joins its own start smoothly.</summary>
public class ClipEdgeTests
{
    private static IEnumerable<Sound> OneShots()
    {
        foreach (var s in SoundsCrowd.All())
            if (!IsLoop(s)) yield return s;
        yield return SoundsBall.Bounce;
        yield return SoundsBall.BounceGraveyard;
        yield return SoundsBall.Board;
        yield return SoundsBall.Ring;
        yield return SoundsBall.Net;
        yield return SoundsBall.Release;
        yield return FigureSounds.Pain;
        yield return FigureSounds.PainGirl;
        yield return UiSounds.Click;
    }

    private static Sound[] Loops() => new[] { SoundsCrowd.ArenaMurmur, SoundsCrowd.DanceLoop, SoundsMatch.NightAmbience };

    private static bool IsLoop(Sound s) => Loops().Contains(s);

    [Fact]
    public void Every_one_shot_starts_and_ends_at_zero()
    {
        var bad = new List<string>();
        foreach (var s in OneShots())
        {
            float first = MathF.Abs(s.Samples[0]), last = MathF.Abs(s.Samples[^1]);
            // −60 dBFS: nothing a speaker turns into a click
            if (first > 1e-3f || last > 1e-3f) bad.Add($"{s.Name}: first {first:G3}, last {last:G3}");
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad));
    }

    [Fact]
    public void Every_loop_wraps_without_a_jump_or_a_dip()
    {
        foreach (var s in Loops())
        {
            var x = s.Samples;
            // the wrap is one more step of the waveform: no bigger than the steps around it
            float near = 0f;
            for (int i = 1; i < 441; i++) near = MathF.Max(near, MathF.Max(MathF.Abs(x[i] - x[i - 1]), MathF.Abs(x[^i] - x[^(i + 1)])));
            Assert.True(MathF.Abs(x[0] - x[^1]) <= near + 1e-4f, s.Name + " jumps where it wraps");
            // played twice over, the 20 ms around the seam are not much quieter than the clip as a whole
            var twice = new float[x.Length * 4];
            for (int i = 0; i < 2 * x.Length; i++) twice[2 * i] = twice[2 * i + 1] = x[i % x.Length];
            int seam = x.Length - s.Rate / 20;
            var around = twice.AsSpan(2 * seam, 2 * (s.Rate / 10)).ToArray();
            float dip = Loudness.DeepestDip(around, 0) + Db(Rms(around) / Rms(x));
            Assert.True(dip > -12f, $"{s.Name} dips {dip:F1} dB at its seam");
        }
    }

    private static float Rms(float[] x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * (double)v;
        return (float)Math.Sqrt(sum / x.Length);
    }

    private static float Db(float ratio) => 20f * MathF.Log10(ratio);
}
