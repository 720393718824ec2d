namespace Pelvane.Engine;

/// <summary>A voice the headless backend was told to start.</summary>
public readonly record struct PlayedSound(string Sound, string? Speaker, float Volume, float Pitch, int Frame);

/// <summary>A voice sounding in the headless backend now.</summary>
public readonly record struct SoundingVoice(string Sound, float Volume, float Pitch, bool Loop, bool Paused);

// no mixing: voices end by their own real-time clock, and every start is recorded
public sealed partial class HeadlessBackend
{
    private const int PlayedCap = 10_000;
    private readonly VoiceClock clock = new();
    // sized once so a long run logs its sounds without growing the list mid-frame
    private readonly List<PlayedSound> played = new(PlayedCap);
    private double lastMix = double.NaN;

    public IReadOnlyList<PlayedSound> Played => played;
    /// <summary>Voices sounding now (started and not ended or stopped).</summary>
    public int VoicesPlaying => clock.Count;

    public List<SoundingVoice> Voices()
    {
        var list = new List<SoundingVoice>(clock.Count);
        foreach (var e in clock.Entries) list.Add(new SoundingVoice(e.Sound, e.Volume, e.Pitch, e.Loop, e.Paused));
        return list;
    }
    public float MasterVolume { get; private set; } = 1f;

    public void ClearPlayed() => played.Clear();

    /// <summary>When set, every frame's voice commands are kept, timed, so the run can be mixed afterwards.</summary>
    public AudioRecording? Recording { get; set; } = RecordNewRuns ? new AudioRecording() : null;

    /// <summary>Backends made while this is on start with a <see cref="Recording"/> (for a run built in one call).</summary>
    public static bool RecordNewRuns { get; set; }

    partial void OnMix(AudioFrame audio)
    {
        double dt = double.IsNaN(lastMix) ? 0 : RealTime - lastMix;
        lastMix = RealTime;
        MasterVolume = audio.MasterVolume;
        foreach (var c in audio.Commands)
        {
            if (c.Kind != AudioCommandKind.Start) continue;
            // a long headless run keeps the recent history only
            if (played.Count >= PlayedCap) played.RemoveRange(0, PlayedCap / 2);
            played.Add(new PlayedSound(c.Sound?.Name ?? "", c.Source, c.Volume, c.Pitch, audio.Frame));
        }
        Recording?.Add(RealTime, audio);
        clock.Mix(audio, dt);
    }
}
