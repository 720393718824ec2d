namespace Pelvane.Engine.RaylibBackend;

// placeholder: the audio device mixer replaces this file
internal sealed class RaylibAudio : IDisposable
{
    public RaylibAudio() { }
    public void Mix(AudioFrame frame) { }
    public void Dispose() { }
}
