namespace Pelvane.Engine;

/// <summary>The frame's voice commands for the backend, and the voices it reports finished.</summary>
public sealed partial class AudioFrame { }

internal static partial class AudioSystem
{
    internal static void Reset() { }
    internal static void Update(AudioFrame frame) { }
    internal static void AfterMix(AudioFrame frame) { }
}
