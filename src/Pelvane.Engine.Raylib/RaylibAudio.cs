using Raylib_cs;
using static Raylib_cs.Raylib;
using RlSound = Raylib_cs.Sound;

namespace Pelvane.Engine.RaylibBackend;

/// <summary>
/// Voices through the audio device: each engine sound is loaded once, every voice plays on an alias of it
/// so one-shots overlap. Without a device the voices are timed like the headless ones and nothing is heard.
/// </summary>
internal sealed class RaylibAudio : IDisposable
{
    private sealed class Loaded
    {
        public RlSound Base;
        public readonly Stack<RlSound> FreeAliases = new();
        public readonly List<RlSound> AllAliases = new();
    }

    private struct Playing
    {
        public int Id;
        public Loaded Clip;
        public RlSound Alias;
        public bool Loop, Paused;
    }

    private readonly bool ready;
    private readonly Dictionary<Sound, Loaded> cache = new(ReferenceEqualityComparer.Instance);
    private readonly List<Playing> voices = new(64);
    private readonly VoiceClock? silent;
    private double lastMix = double.NaN;
    private float master = -1f;
    private bool allPaused;

    public RaylibAudio()
    {
        try
        {
            InitAudioDevice();
            ready = IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            ready = false;
        }
        if (!ready)
        {
            Log.Warn("Audio: no audio device, the game runs silently");
            silent = new VoiceClock();
        }
    }

    public bool Ready => ready;

    public void Mix(AudioFrame audio)
    {
        if (silent != null)
        {
            double now = System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
            silent.Mix(audio, double.IsNaN(lastMix) ? 0 : now - lastMix);
            lastMix = now;
            return;
        }

        if (audio.MasterVolume != master)
        {
            master = audio.MasterVolume;
            SetMasterVolume(master);
        }
        if (audio.Paused != allPaused)
        {
            allPaused = audio.Paused;
            foreach (var v in voices)
            {
                if (v.Paused || v.Clip == null) continue;
                if (allPaused) PauseSound(v.Alias); else ResumeSound(v.Alias);
            }
        }

        // voices that ran out since last frame: loops start over, the others are done
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Clip != null && (v.Paused || allPaused || IsSoundPlaying(v.Alias))) continue;
            if (v.Clip != null && v.Loop) { PlaySound(v.Alias); continue; }
            audio.Finished.Add(v.Id);
            Free(i);
        }

        foreach (var c in audio.Commands)
        {
            if (c.Kind == AudioCommandKind.Start) { Start(c); continue; }
            int i = IndexOf(c.Voice);
            if (i < 0) continue;
            var v = voices[i];
            if (v.Clip == null)
            {
                if (c.Kind == AudioCommandKind.Stop) Free(i);
                continue;
            }
            switch (c.Kind)
            {
                case AudioCommandKind.Stop: StopSound(v.Alias); Free(i); continue;
                case AudioCommandKind.SetVolume: SetSoundVolume(v.Alias, c.Volume); break;
                case AudioCommandKind.SetPitch: SetSoundPitch(v.Alias, c.Pitch); break;
                case AudioCommandKind.SetLoop: v.Loop = c.Loop; break;
                case AudioCommandKind.Pause: v.Paused = true; PauseSound(v.Alias); break;
                case AudioCommandKind.Resume:
                    v.Paused = false;
                    if (!allPaused) ResumeSound(v.Alias);
                    break;
            }
            voices[i] = v;
        }
    }

    private void Start(in AudioCommand c)
    {
        if (c.Sound == null || c.Sound.Frames == 0)
        {
            // nothing to hear: let the engine know at once on the next mix
            voices.Add(new Playing { Id = c.Voice, Clip = null!, Alias = default });
            return;
        }
        var clip = Load(c.Sound);
        var alias = clip.FreeAliases.Count > 0 ? clip.FreeAliases.Pop() : NewAlias(clip);
        SetSoundVolume(alias, c.Volume);
        SetSoundPitch(alias, c.Pitch);
        PlaySound(alias);
        if (allPaused) PauseSound(alias);
        voices.Add(new Playing { Id = c.Voice, Clip = clip, Alias = alias, Loop = c.Loop });
    }

    private static RlSound NewAlias(Loaded clip)
    {
        var a = LoadSoundAlias(clip.Base);
        clip.AllAliases.Add(a);
        return a;
    }

    private void Free(int index)
    {
        var v = voices[index];
        voices.RemoveAt(index);
        if (v.Clip != null) v.Clip.FreeAliases.Push(v.Alias);
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < voices.Count; i++) if (voices[i].Id == id) return i;
        return -1;
    }

    private unsafe Loaded Load(Sound s)
    {
        if (cache.TryGetValue(s, out var loaded)) return loaded;
        loaded = new Loaded();
        fixed (float* data = s.Samples)
        {
            // the device copies the samples, so the managed array only needs pinning for the call
            var wave = new Wave
            {
                SampleCount = (uint)s.Frames, // frames, despite the field's name
                SampleRate = (uint)s.Rate,
                SampleSize = 32,
                Channels = (uint)s.Channels,
                Data = data,
            };
            loaded.Base = LoadSoundFromWave(wave);
        }
        cache[s] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var v in voices) if (v.Clip != null) StopSound(v.Alias);
        voices.Clear();
        foreach (var l in cache.Values)
        {
            foreach (var a in l.AllAliases) UnloadSoundAlias(a);
            UnloadSound(l.Base);
        }
        cache.Clear();
        CloseAudioDevice();
    }
}
