namespace Pelvane.Engine.RaylibBackend;

// placeholder: the device input reader replaces this file
internal sealed class RaylibInput
{
    public RaylibInput() { }
    public void Poll(InputFrame frame) { }
}
