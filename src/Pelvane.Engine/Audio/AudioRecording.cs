namespace Pelvane.Engine;

/// <summary>One frame's voice commands as the backend got them, with the real time of the mix.</summary>
public readonly record struct RecordedAudioFrame(double Time, int First, int Count, float Master, bool Paused);

/// <summary>
/// Every voice command a run handed to its backend, in order and timed. <see cref="Render"/> plays them
/// back through the same <see cref="Mixer"/> the window uses, so a headless run can be listened to and measured.
/// </summary>
public sealed class AudioRecording
{
    private readonly List<AudioCommand> commands = new(16_384);
    private readonly List<RecordedAudioFrame> frames = new(16_384);

    public IReadOnlyList<AudioCommand> Commands => commands;
    public IReadOnlyList<RecordedAudioFrame> Frames => frames;
    public double Duration => frames.Count == 0 ? 0 : frames[^1].Time - frames[0].Time;

    public void Add(double time, AudioFrame audio)
    {
        frames.Add(new RecordedAudioFrame(time, commands.Count, audio.Commands.Count, audio.MasterVolume, audio.Paused));
        commands.AddRange(audio.Commands);
    }

    /// <summary>Seconds of the last render in which the limiter pulled the bus down by more than 1 dB.</summary>
    public double LimitedSeconds { get; private set; }

    public void Clear() { commands.Clear(); frames.Clear(); }

    /// <summary>
    /// The mix as interleaved stereo at <see cref="Mixer.Rate"/>, from the first frame to <paramref name="tail"/>
    /// seconds past the last. <paramref name="keep"/> picks the voices to hear by their sound's name (all when null).
    /// </summary>
    public float[] Render(Func<string, bool>? keep = null, double tail = 0.0)
    {
        var mixer = new Mixer();
        if (frames.Count == 0) return Array.Empty<float>();
        double t0 = frames[0].Time;
        long total = (long)Math.Round((Duration + tail) * Mixer.Rate);
        var o = new float[total * 2];
        var kept = new HashSet<int>();
        long done = 0;
        for (int f = 0; f < frames.Count; f++)
        {
            var fr = frames[f];
            mixer.SetMaster(fr.Master, fr.Paused);
            for (int i = fr.First; i < fr.First + fr.Count; i++)
            {
                var c = commands[i];
                if (c.Kind == AudioCommandKind.Start)
                {
                    if (keep != null && !keep(c.Sound?.Name ?? "")) continue;
                    kept.Add(c.Voice);
                }
                else if (!kept.Contains(c.Voice)) continue;
                mixer.Submit(c);
            }
            double next = f + 1 < frames.Count ? frames[f + 1].Time - t0 : Duration + tail;
            long end = Math.Min(total, (long)Math.Round(next * Mixer.Rate));
            // the device pulls small blocks; so does the render
            while (done < end)
            {
                int n = (int)Math.Min(512, end - done);
                mixer.Render(o.AsSpan((int)(done * 2), n * 2));
                done += n;
                while (mixer.TakeFinished(out _)) { }
            }
        }
        LimitedSeconds = mixer.LimitedFrames / (double)Mixer.Rate;
        return o;
    }
}
