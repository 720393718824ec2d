namespace Pelvane.Engine;

/// <summary>A clip as PCM floats in [−1, 1], interleaved when stereo.</summary>
public sealed class Sound
{
    private float[] samples;
    // set for a clip synthesised when its samples are first read (a run without sound output never reads them)
    private Func<Sound>? make;
    private readonly object? makeGate;

    public string Name { get; }
    public float[] Samples => Volatile.Read(ref make) == null ? samples : MakeNow();
    public int Channels { get; }
    public int Rate { get; }
    public int Frames { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)Frames / Rate;

    public Sound(string name, float[] samples, int rate = Synth.DefaultRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "Sound: 1 or 2 channels");
        if (rate < 1000 || rate > 192_000) throw new ArgumentOutOfRangeException(nameof(rate), "Sound: sample rate out of range");
        if (samples.Length % channels != 0) throw new ArgumentException("Sound: stereo samples must come in pairs", nameof(samples));
        Name = name ?? "";
        this.samples = samples;
        Frames = samples.Length / channels;
        Rate = rate;
        Channels = channels;
    }

    private Sound(string name, int frames, int rate, int channels, Func<Sound> make)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), "Sound: frames must not be negative");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "Sound: 1 or 2 channels");
        if (rate < 1000 || rate > 192_000) throw new ArgumentOutOfRangeException(nameof(rate), "Sound: sample rate out of range");
        Name = name ?? "";
        samples = Array.Empty<float>();
        Frames = frames;
        Rate = rate;
        Channels = channels;
        this.make = make;
        makeGate = new object();
    }

    /// <summary>
    /// A clip of a known length whose samples are those of the sound <paramref name="make"/> returns, made when
    /// first read (on any thread, once). The length, rate and channels must match what it makes.
    /// </summary>
    public static Sound OnFirstRead(string name, int frames, Func<Sound> make, int rate = Synth.DefaultRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(make);
        return new Sound(name, frames, rate, channels, make);
    }

    /// <summary>Whether the samples exist (false for an <see cref="OnFirstRead"/> clip nobody has read yet).</summary>
    public bool Made => Volatile.Read(ref make) == null;

    private float[] MakeNow()
    {
        lock (makeGate!)
        {
            var m = make;
            if (m != null)
            {
                var s = m();
                if (s.Frames != Frames || s.Rate != Rate || s.Channels != Channels)
                    throw new InvalidOperationException("Sound: '" + Name + "' came out " + s.Frames + " frames long, not " + Frames);
                samples = s.Samples;
                Volatile.Write(ref make, null);
            }
        }
        return samples;
    }

    public static Sound Silence(string name, float seconds, int rate = Synth.DefaultRate) =>
        new(name, new float[Math.Max(0, (int)MathF.Round(seconds * rate))], rate);

    public override string ToString() => Name + " (" + Length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s)";
}
