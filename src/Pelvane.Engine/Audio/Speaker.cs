using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// Plays a clip and one-shots. All sound is 2-D. Voices run on the real clock, so they go on while
/// the time scale is 0. A speaker that is disabled or destroyed stops its voices.
/// </summary>
public sealed class Speaker : Script
{
    public const float MinPitch = 0.05f, MaxPitch = 4f;

    public Sound? Clip;
    public bool PlayOnStart;
    [Authored] private float volume = 1f;
    [Authored] private float pitch = 1f;
    [Authored] private bool loop;
    [Authored] private bool mute;

    private readonly List<Voice> voices = new(4);
    private Voice? main;
    private bool paused;

    /// <summary>0..1; also changes the voices already playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            RefreshVolumes();
        }
    }

    /// <summary>Playback speed of the next play; also changes the main voice if it is playing.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsFinite(value) ? Math.Clamp(value, MinPitch, MaxPitch) : 1f;
            if (main != null) AudioSystem.SetPitch(main, pitch);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (main != null) AudioSystem.SetLoop(main, value);
        }
    }

    /// <summary>Silences the voices without stopping them.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            RefreshVolumes();
        }
    }

    /// <summary>The main clip or any one-shot is playing (paused voices count).</summary>
    public bool IsPlaying => voices.Count > 0;
    public bool IsPaused => paused && voices.Count > 0;
    /// <summary>Seconds into the main clip; 0 when it is not playing.</summary>
    public float Time => main?.Position ?? 0f;

    /// <summary>Starts the clip from the beginning (a playing main voice restarts; one-shots go on).</summary>
    public void Play()
    {
        if (main != null) AudioSystem.Stop(main);
        if (Clip == null || !IsActiveAndEnabled) return;
        paused = false;
        main = AudioSystem.Start(Clip, this, EffectiveVolume(1f), 1f, pitch, loop, false, Name);
        if (main != null) voices.Add(main);
    }

    /// <summary>Plays a sound once over whatever plays already, at Volume × volumeScale and the current pitch.</summary>
    public void PlayOnce(Sound sound, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (!IsActiveAndEnabled) return;
        if (!float.IsFinite(volumeScale) || volumeScale < 0f) volumeScale = 0f;
        var v = AudioSystem.Start(sound, this, EffectiveVolume(volumeScale), volumeScale, pitch, false, true, Name);
        if (v == null) return;
        voices.Add(v);
        if (paused) AudioSystem.SetPaused(v, true);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count) continue;
            AudioSystem.Stop(voices[i]);
        }
        paused = false;
    }

    public void Pause()
    {
        paused = true;
        foreach (var v in voices) AudioSystem.SetPaused(v, true);
    }

    public void UnPause()
    {
        paused = false;
        foreach (var v in voices) AudioSystem.SetPaused(v, false);
    }

    /// <summary>A temporary voice that belongs to no speaker. Sounds are 2-D, so the position is not heard.</summary>
    public static void PlayAt(Sound sound, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (!float.IsFinite(volume)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        AudioSystem.Start(sound, null, volume, volume, 1f, false, true, null);
    }

    private float EffectiveVolume(float scale) => mute ? 0f : volume * scale;

    private void RefreshVolumes()
    {
        foreach (var v in voices) AudioSystem.SetVolume(v, v.OneShot ? EffectiveVolume(v.Scale) : EffectiveVolume(1f));
    }

    internal void VoiceEnded(Voice v)
    {
        voices.Remove(v);
        if (main == v) main = null;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisabled() => Stop();
    protected internal override void OnDestroyed() => Stop();
}

/// <summary>The ears of the scene: only the global volume and pause matter, since all sound is 2-D.</summary>
public sealed class Listener : Component
{
    private static float volume = 1f;

    public static Listener? Current { get; private set; }
    /// <summary>Master volume 0..1.</summary>
    public static float Volume { get => volume; set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    /// <summary>Holds every voice still.</summary>
    public static bool Paused { get; set; }

    internal override void OnAttached() => Current = this;

    internal override void OnRemoved()
    {
        if (Current == this) Current = null;
    }

    internal static void ResetAll()
    {
        Current = null;
        volume = 1f;
        Paused = false;
    }
}
