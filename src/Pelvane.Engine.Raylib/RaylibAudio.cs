using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pelvane.Engine.RaylibBackend;

/// <summary>
/// Voices through the audio device: one stereo stream whose callback, on the device's thread, pulls frames
/// from our own <see cref="Mixer"/>. Loops wrap inside the mixer, so a slow frame never leaves a hole.
/// Without a device the voices are timed like the headless ones and nothing is heard.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    // the device's callback has no user pointer: the one stream reaches its mixer through here
    private static Mixer? current;
    private static int failures;
    private const float StreamGain = 1f / 0.6875f;

    private readonly bool ready;
    private readonly Mixer mixer = new();
    private readonly VoiceClock? silent;
    private AudioStream stream;
    private double lastMix = double.NaN;

    public RaylibAudio()
    {
        AskForDeviceBuffer();
        try
        {
            InitAudioDevice();
            ready = IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            ready = false;
        }
        if (ready)
        {
            stream = LoadAudioStream((uint)Mixer.Rate, 32, 2);
            ready = IsAudioStreamValid(stream);
        }
        if (!ready)
        {
            Log.Warn("Audio: no audio device, the game runs silently");
            silent = new VoiceClock();
            return;
        }
        current = mixer;
        // the device mixes a centred stream 3.25 dB down (its pan law); undo it so the device plays our bus as it is
        SetAudioStreamVolume(stream, StreamGain);
        SetAudioStreamCallback(stream, &Fill);
        PlayAudioStream(stream);
    }

    public bool Ready => ready;

    /// <summary>Device buffer asked of the sound server, in milliseconds.</summary>
    public const int DeviceBufferMs = 60;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    // the device library asks the sound server for a buffer of a few milliseconds, which runs dry (a hard hole)
    // whenever the machine is busy for a moment; the server takes a longer one from its environment variable.
    // A player's own setting wins.
    private static void AskForDeviceBuffer()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("PULSE_LATENCY_MSEC") != null) return;
        try { SetEnv("PULSE_LATENCY_MSEC", DeviceBufferMs.ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public void Mix(AudioFrame audio)
    {
        if (silent != null)
        {
            double now = System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
            silent.Mix(audio, double.IsNaN(lastMix) ? 0 : now - lastMix);
            lastMix = now;
            return;
        }
        while (mixer.TakeFinished(out int id)) audio.Finished.Add(id);
        mixer.SetMaster(audio.MasterVolume, audio.Paused);
        foreach (var c in audio.Commands)
        {
            // a device that stopped pulling fills the ring: a start that cannot be queued is over at once,
            // so no speaker waits forever for it
            if (!mixer.Submit(c) && c.Kind == AudioCommandKind.Start) audio.Finished.Add(c.Voice);
        }
        if (failures > 0)
        {
            Log.Warn("Audio: the mixer failed " + failures + " time(s); those buffers played silence");
            failures = 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var o = new Span<float>(buffer, (int)frames * 2);
        try
        {
            var m = current;
            if (m == null) o.Clear();
            else m.Render(o);
        }
        catch
        {
            // an exception must not cross into the device's thread
            o.Clear();
            failures++;
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        StopAudioStream(stream);
        current = null;
        UnloadAudioStream(stream);
        CloseAudioDevice();
    }
}
