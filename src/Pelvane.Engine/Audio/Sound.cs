namespace Pelvane.Engine;

/// <summary>A clip as PCM floats in [−1, 1], interleaved when stereo.</summary>
public sealed class Sound
{
    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int Rate { get; }
    public int Frames => Samples.Length / Channels;
    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)Frames / Rate;

    public Sound(string name, float[] samples, int rate = Synth.DefaultRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "Sound: 1 or 2 channels");
        if (rate < 1000 || rate > 192_000) throw new ArgumentOutOfRangeException(nameof(rate), "Sound: sample rate out of range");
        if (samples.Length % channels != 0) throw new ArgumentException("Sound: stereo samples must come in pairs", nameof(samples));
        Name = name ?? "";
        Samples = samples;
        Rate = rate;
        Channels = channels;
    }

    public static Sound Silence(string name, float seconds, int rate = Synth.DefaultRate) =>
        new(name, new float[Math.Max(0, (int)MathF.Round(seconds * rate))], rate);

    public override string ToString() => Name + " (" + Length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s)";
}
