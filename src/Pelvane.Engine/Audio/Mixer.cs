namespace Pelvane.Engine;

/// <summary>
/// Sums the voices into interleaved stereo floats. Loops wrap inside the mix, so a seam is sample-exact
/// whatever the frame rate; stops, pauses and volume changes ramp instead of cutting; the master bus
/// keeps every peak at or below <see cref="Ceiling"/>.
/// <para>
/// One thread submits (<see cref="Submit"/>, <see cref="SetMaster"/>, <see cref="TakeFinished"/>) and one
/// renders (<see cref="Render"/>); they may be the same thread. The two hand commands and finished voices
/// over through fixed rings, so neither side locks or allocates.
/// </para>
/// </summary>
public sealed class Mixer
{
    public const int Rate = Synth.DefaultRate;
    /// <summary>−1 dBFS: no sample of the mix goes above it.</summary>
    public const float Ceiling = 0.8913f;
    /// <summary>Where the limiter starts to pull the bus down (−4 dBFS); below it the mix passes untouched.</summary>
    public const float LimitThreshold = 0.63f;
    /// <summary>Headroom for the sum: several full-scale clips at once still land below the limiter.</summary>
    public const float BusGain = 0.5f;
    public const float StopFadeSeconds = 0.03f, PauseFadeSeconds = 0.01f, VolumeRampSeconds = 0.02f;

    // between two collections at most every live voice and every queued start can end: the finished ring holds them all
    private const int Slots = 96, CommandRing = 1024, FinishedRing = CommandRing + Slots + 1;

    private struct Slot
    {
        public int Id;
        public Sound? Sound;
        public double Position, Step;
        public float Gain, Target, GainStep;
        public int RampLeft;
        public bool Loop, Paused, Stopping;
        public long Started;
    }

    private readonly Slot[] slots = new Slot[Slots];
    private int live;
    private long starts;

    // main → mix: commands; mix → main: voices that ran out
    private readonly AudioCommand[] commands = new AudioCommand[CommandRing];
    private int cmdHead, cmdTail;
    private readonly int[] finished = new int[FinishedRing];
    private int finHead, finTail;

    private float masterTarget = 1f, master = 1f;
    private volatile bool paused;
    private bool wasPaused;
    private float envelope;
    private readonly float attackCoef = Coef(0.001f), releaseCoef = Coef(0.25f);

    /// <summary>Voices still sounding, fading ones included (render side).</summary>
    public int Live => live;
    /// <summary>Frames the limiter has pulled down by more than 1 dB (render side): near zero when the gains are staged well.</summary>
    public long LimitedFrames { get; private set; }
    /// <summary>Commands dropped because the ring was full (never expected).</summary>
    public int Dropped { get; private set; }

    // ---- submitting side ----

    /// <summary>Queues a command for the next render; false when the ring is full and it was dropped.</summary>
    public bool Submit(in AudioCommand c)
    {
        int tail = cmdTail, next = (tail + 1) % CommandRing;
        if (next == Volatile.Read(ref cmdHead)) { Dropped++; return false; }
        commands[tail] = c;
        Volatile.Write(ref cmdTail, next);
        return true;
    }

    public void SetMaster(float volume, bool pausedAll)
    {
        Volatile.Write(ref masterTarget, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f);
        paused = pausedAll;
    }

    /// <summary>A voice that ended by itself, once each; false when there is none.</summary>
    public bool TakeFinished(out int id)
    {
        int head = finHead;
        if (head == Volatile.Read(ref finTail)) { id = 0; return false; }
        id = finished[head];
        Volatile.Write(ref finHead, (head + 1) % FinishedRing);
        return true;
    }

    // ---- rendering side ----

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, …) with the next frames of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        Drain();
        stereo.Clear();
        int frames = stereo.Length / 2;
        bool allPaused = paused;
        if (allPaused != wasPaused)
        {
            wasPaused = allPaused;
            for (int i = 0; i < live; i++) Ramp(ref slots[i], TargetOf(slots[i]), PauseFadeSeconds);
        }
        for (int i = 0; i < live;)
        {
            if (MixVoice(ref slots[i], stereo, frames, allPaused)) { i++; continue; }
            slots[i] = slots[--live];
            slots[live] = default;
        }
        Bus(stereo, frames);
    }

    private float TargetOf(in Slot s) => s.Stopping || s.Paused || paused ? 0f : s.Target;

    private void Drain()
    {
        int head = cmdHead, tail = Volatile.Read(ref cmdTail);
        while (head != tail)
        {
            Apply(commands[head]);
            commands[head] = default;
            head = (head + 1) % CommandRing;
        }
        Volatile.Write(ref cmdHead, head);
    }

    private void Apply(in AudioCommand c)
    {
        if (c.Kind == AudioCommandKind.Start) { Start(c); return; }
        int i = IndexOf(c.Voice);
        if (i < 0) return;
        ref var s = ref slots[i];
        switch (c.Kind)
        {
            case AudioCommandKind.Stop:
                s.Stopping = true;
                s.Id = 0;
                Ramp(ref s, 0f, StopFadeSeconds);
                break;
            case AudioCommandKind.SetVolume:
                s.Target = Level(c.Volume);
                Ramp(ref s, TargetOf(s), VolumeRampSeconds);
                break;
            case AudioCommandKind.SetPitch:
                s.Step = StepOf(s.Sound!, c.Pitch);
                break;
            case AudioCommandKind.SetLoop:
                s.Loop = c.Loop;
                break;
            case AudioCommandKind.Pause:
            case AudioCommandKind.Resume:
                s.Paused = c.Kind == AudioCommandKind.Pause;
                Ramp(ref s, TargetOf(s), PauseFadeSeconds);
                break;
        }
    }

    private void Start(in AudioCommand c)
    {
        if (c.Sound == null || c.Sound.Frames == 0) { Finish(c.Voice); return; }
        if (live == Slots) StealOldest();
        ref var s = ref slots[live++];
        s = new Slot
        {
            Id = c.Voice, Sound = c.Sound, Step = StepOf(c.Sound, c.Pitch), Target = Level(c.Volume),
            Loop = c.Loop, Started = starts++,
        };
        // clips start at zero, so a voice comes in at its level; only a paused bus holds it silent
        s.Gain = TargetOf(s);
    }

    private void StealOldest()
    {
        int oldest = 0;
        for (int i = 1; i < live; i++)
        {
            // a voice already fading out goes first
            bool better = slots[i].Stopping != slots[oldest].Stopping ? slots[i].Stopping : slots[i].Started < slots[oldest].Started;
            if (better) oldest = i;
        }
        if (!slots[oldest].Stopping) Finish(slots[oldest].Id);
        slots[oldest] = slots[--live];
        slots[live] = default;
    }

    /// <summary>Adds one voice into the buffer; false once it has ended.</summary>
    private bool MixVoice(ref Slot s, Span<float> o, int frames, bool allPaused)
    {
        var snd = s.Sound!;
        var data = snd.Samples;
        int n = snd.Frames, ch = snd.Channels;
        double pos = s.Position, step = s.Step;
        float gain = s.Gain;
        bool holding = s.Paused || allPaused;
        for (int f = 0; f < frames; f++)
        {
            if (s.RampLeft > 0)
            {
                gain += s.GainStep;
                if (--s.RampLeft == 0) gain = TargetOf(s);
            }
            else if (s.Stopping || (holding && gain == 0f))
            {
                if (s.Stopping && gain == 0f) { s.Sound = null; return false; }
                if (holding) continue;
            }
            int i = (int)pos;
            float frac = (float)(pos - i);
            int j = i + 1;
            if (j >= n) j = s.Loop ? 0 : -1;
            float l, r;
            if (ch == 1)
            {
                float a = data[i], b = j >= 0 ? data[j] : 0f;
                l = r = a + (b - a) * frac;
            }
            else
            {
                float a = data[2 * i], b = j >= 0 ? data[2 * j] : 0f;
                float c = data[2 * i + 1], d = j >= 0 ? data[2 * j + 1] : 0f;
                l = a + (b - a) * frac;
                r = c + (d - c) * frac;
            }
            o[2 * f] += l * gain;
            o[2 * f + 1] += r * gain;
            pos += step;
            if (pos >= n)
            {
                if (s.Loop) pos %= n;
                else
                {
                    if (!s.Stopping) Finish(s.Id);
                    s.Sound = null;
                    return false;
                }
            }
        }
        s.Position = pos;
        s.Gain = gain;
        return true;
    }

    /// <summary>Master volume, bus gain, then a peak limiter and a soft ceiling.</summary>
    private void Bus(Span<float> o, int frames)
    {
        float target = Volatile.Read(ref masterTarget) * BusGain;
        float m = master * BusGain;
        float mStep = (target - m) / Math.Max(1, frames);
        float env = envelope;
        for (int f = 0; f < frames; f++)
        {
            m += mStep;
            float l = o[2 * f] * m, r = o[2 * f + 1] * m;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            env = peak > env ? env + (peak - env) * attackCoef : env + (peak - env) * releaseCoef;
            float g = env > LimitThreshold ? LimitThreshold / env : 1f;
            if (g < 0.891f) LimitedFrames++;
            o[2 * f] = SoftCeiling(l * g);
            o[2 * f + 1] = SoftCeiling(r * g);
        }
        master = target / BusGain;
        envelope = env;
    }

    private const float Knee = 0.75f;

    /// <summary>Straight up to the knee, then bends smoothly towards the ceiling and never passes it.</summary>
    internal static float SoftCeiling(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        float y = Knee + (Ceiling - Knee) * MathF.Tanh((a - Knee) / (Ceiling - Knee));
        return x < 0f ? -y : y;
    }

    private void Finish(int id)
    {
        if (id == 0) return;
        int tail = finTail, next = (tail + 1) % FinishedRing;
        if (next == Volatile.Read(ref finHead)) return;
        finished[tail] = id;
        Volatile.Write(ref finTail, next);
    }

    private static void Ramp(ref Slot s, float to, float seconds)
    {
        int n = Math.Max(1, (int)(seconds * Rate));
        s.GainStep = (to - s.Gain) / n;
        s.RampLeft = n;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < live; i++) if (slots[i].Id == id && !slots[i].Stopping) return i;
        return -1;
    }

    private static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private static double StepOf(Sound s, float pitch) =>
        (float.IsFinite(pitch) ? Math.Clamp(pitch, Speaker.MinPitch, Speaker.MaxPitch) : 1f) * (double)s.Rate / Rate;

    private static float Coef(float seconds) => 1f - MathF.Exp(-1f / (seconds * Rate));
}
