/*
 * Tracks which sounds the game side believes are playing and turns changes to them into commands,
 * without touching any samples. Speakers call Start, Stop and the setters, which update the voice
 * and append to one pending list. Update moves that list into the frame and advances the estimated
 * positions; AfterMix then reads the ids in the frame's finished list and retires those voices, so
 * it has to follow Update. Voice objects are recycled through a pool, so commands carry the id,
 * not the object.
 */
namespace Pelvane.Engine;

/// <summary>A voice the engine believes is playing; the backend decides when it really ends.</summary>
internal sealed class Voice
{
    internal int Id;
    internal Sound Sound = null!;
    internal Speaker? Owner;
    /// <summary>
    /// Scale keeps a one-shot's own factor so its level can be recomputed when the speaker's volume
    /// changes: 0.5 × 0.6 gives 0.3.
    /// </summary>
    internal float Scale, Volume, Pitch;
    internal bool Loop, OneShot, Paused;
    /// <summary>Estimated position in clip seconds.</summary>
    internal float Position;
}

/// <summary>Keeps the voices, queues their commands for the backend, and frees those reported finished.</summary>
internal static partial class AudioSystem
{
    internal const int MaxVoices = 64;

    private static readonly List<Voice> voices = new(MaxVoices);
    private static readonly Stack<Voice> pool = NewPool();
    private static readonly List<AudioCommand> pending = new(64);
    private static int nextId = 1;

    internal static int VoiceCount => voices.Count;

    // every voice made up front: a busy moment must not allocate mid-match
    private static Stack<Voice> NewPool()
    {
        var p = new Stack<Voice>(MaxVoices);
        for (int i = 0; i < MaxVoices; i++) p.Push(new Voice());
        return p;
    }

    internal static Voice? Start(Sound sound, Speaker? owner, float volume, float scale, float pitch, bool loop, bool oneShot, string? source)
    {
        // Null comes back only when all 64 voices are loops. A steal queues its Stop before the
        // Start below.
        if (voices.Count >= MaxVoices && !StealOne()) return null;
        var v = pool.Count > 0 ? pool.Pop() : new Voice();
        v.Id = nextId++;
        // Ids run from 1 and wrap before int.MaxValue, so 0 is never issued; the mixer treats 0 as
        // no voice.
        if (nextId == int.MaxValue) nextId = 1;
        v.Sound = sound;
        v.Owner = owner;
        v.Scale = scale;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Loop = loop;
        v.OneShot = oneShot;
        v.Paused = false;
        v.Position = 0f;
        voices.Add(v);
        pending.Add(new AudioCommand(AudioCommandKind.Start, v.Id, sound, volume, pitch, loop, source));
        return v;
    }

    // the oldest voice that is not a loop makes room; loops are music and crowd beds
    private static bool StealOne()
    {
        // Voices are appended and removals keep their order, so the lowest index is the oldest.
        for (int i = 0; i < voices.Count; i++)
        {
            if (voices[i].Loop) continue;
            Stop(voices[i]);
            return true;
        }
        Log.Warn("Audio: too many looping voices, a sound was dropped");
        return false;
    }

    /// <summary>Stops at once: the voice no longer counts as playing.</summary>
    internal static void Stop(Voice v)
    {
        // A voice that has already ended is not in the list, so stopping it again cannot push it
        // into the pool twice.
        if (!voices.Remove(v)) return;
        pending.Add(new AudioCommand(AudioCommandKind.Stop, v.Id));
        Release(v);
    }

    internal static void SetVolume(Voice v, float volume)
    {
        if (v.Volume == volume) return;
        v.Volume = volume;
        pending.Add(new AudioCommand(AudioCommandKind.SetVolume, v.Id, Volume: volume));
    }

    internal static void SetPitch(Voice v, float pitch)
    {
        if (v.Pitch == pitch) return;
        v.Pitch = pitch;
        pending.Add(new AudioCommand(AudioCommandKind.SetPitch, v.Id, Pitch: pitch));
    }

    internal static void SetLoop(Voice v, bool loop)
    {
        if (v.Loop == loop) return;
        v.Loop = loop;
        pending.Add(new AudioCommand(AudioCommandKind.SetLoop, v.Id, Loop: loop));
    }

    internal static void SetPaused(Voice v, bool paused)
    {
        if (v.Paused == paused) return;
        v.Paused = paused;
        pending.Add(new AudioCommand(paused ? AudioCommandKind.Pause : AudioCommandKind.Resume, v.Id));
    }

    private static void Release(Voice v)
    {
        // The owner must drop its reference before the object is pooled, as the next Start may
        // reuse it.
        v.Owner?.VoiceEnded(v);
        v.Owner = null;
        v.Sound = null!;
        pool.Push(v);
    }

    internal static void Update(AudioFrame frame)
    {
        frame.Commands.Clear();
        frame.Commands.AddRange(pending);
        pending.Clear();
        frame.Finished.Clear();
        frame.MasterVolume = Listener.Volume;
        frame.Paused = Listener.Paused;
        frame.Frame = Time.FrameCount;
        // Commands have already been handed over, so they still go out during a global pause; only
        // the positions freeze.
        if (Listener.Paused) return;
        // sounds run on the real clock: a paused match still plays its menu sounds
        float dt = Time.UnscaledDelta;
        foreach (var v in voices)
        {
            if (v.Paused) continue;
            v.Position += dt * v.Pitch;
            float len = v.Sound.Length;
            // With a 2 s clip, 2.5 wraps to 0.5 when looping; otherwise it holds at 2 until the
            // voice is reported finished. The length test avoids a remainder by zero.
            if (v.Position >= len) v.Position = v.Loop && len > 0f ? v.Position % len : len;
        }
    }

    internal static void AfterMix(AudioFrame frame)
    {
        foreach (int id in frame.Finished)
        {
            // An id with no match belongs to a voice stopped earlier and is ignored.
            for (int i = 0; i < voices.Count; i++)
            {
                if (voices[i].Id != id) continue;
                var v = voices[i];
                voices.RemoveAt(i);
                Release(v);
                break;
            }
        }
        frame.Finished.Clear();
        frame.Commands.Clear();
    }

    internal static void Reset()
    {
        foreach (var v in voices) { v.Owner = null; v.Sound = null!; pool.Push(v); }
        voices.Clear();
        pending.Clear();
        nextId = 1;
        Listener.ResetAll();
    }
}
