namespace Pelvane.Engine;

/// <summary>
/// Plays voices without a sound card: each one ends after its length / pitch of real time.
/// The headless backend uses it, and the window backend when there is no audio device.
/// </summary>
internal sealed class VoiceClock
{
    internal struct Entry
    {
        public int Id;
        public string Sound;
        public float Volume;
        public float Length, Position, Pitch;
        public bool Loop, Paused;
    }

    private readonly List<Entry> entries = new(64);

    internal int Count => entries.Count;
    internal IReadOnlyList<Entry> Entries => entries;

    /// <summary>Advances the voices by the real time since the last mix, then applies the new commands.</summary>
    internal void Mix(AudioFrame frame, double realDt)
    {
        float dt = realDt > 0 && !frame.Paused ? (float)realDt : 0f;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Paused) continue;
            e.Position += dt * e.Pitch;
            // a hair of tolerance: sixty frames of 1/60 s must end a one-second clip
            if (!e.Loop && e.Position >= e.Length - 1e-5f)
            {
                frame.Finished.Add(e.Id);
                entries.RemoveAt(i);
                continue;
            }
            if (e.Loop && e.Length > 0f && e.Position >= e.Length) e.Position %= e.Length;
            entries[i] = e;
        }
        foreach (var c in frame.Commands)
        {
            if (c.Kind == AudioCommandKind.Start)
            {
                entries.Add(new Entry { Id = c.Voice, Sound = c.Sound?.Name ?? "", Volume = c.Volume, Length = c.Sound?.Length ?? 0f, Pitch = c.Pitch, Loop = c.Loop });
                continue;
            }
            int i = IndexOf(c.Voice);
            if (i < 0) continue;
            if (c.Kind == AudioCommandKind.Stop) { entries.RemoveAt(i); continue; }
            var e = entries[i];
            switch (c.Kind)
            {
                case AudioCommandKind.SetVolume: e.Volume = c.Volume; break;
                case AudioCommandKind.SetPitch: e.Pitch = c.Pitch; break;
                case AudioCommandKind.SetLoop: e.Loop = c.Loop; break;
                case AudioCommandKind.Pause: e.Paused = true; break;
                case AudioCommandKind.Resume: e.Paused = false; break;
            }
            entries[i] = e;
        }
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < entries.Count; i++) if (entries[i].Id == id) return i;
        return -1;
    }

    internal void Clear() => entries.Clear();
}
