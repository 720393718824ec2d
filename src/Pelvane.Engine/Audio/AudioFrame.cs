namespace Pelvane.Engine;

public enum AudioCommandKind : byte { Start, Stop, SetVolume, SetPitch, SetLoop, Pause, Resume }

/// <summary>One voice command. Volume is the voice's own (speaker × scale × mute); the master volume is separate.</summary>
public readonly record struct AudioCommand(
    AudioCommandKind Kind, int Voice, Sound? Sound = null, float Volume = 1f, float Pitch = 1f, bool Loop = false, string? Source = null);

/// <summary>The frame's voice commands for the backend, and the voices it reports finished.</summary>
public sealed partial class AudioFrame
{
    /// <summary>In order; a voice's start always comes before its other commands.</summary>
    public readonly List<AudioCommand> Commands = new(64);
    /// <summary>Filled by the backend: voices that ended by themselves (not those it was told to stop).</summary>
    public readonly List<int> Finished = new(16);
    public float MasterVolume = 1f;
    /// <summary>Every voice holds still (the listener is paused).</summary>
    public bool Paused;
    public int Frame;
}
