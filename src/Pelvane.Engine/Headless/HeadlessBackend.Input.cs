/*
 * Carries simulated device state from HeadlessHost and PadHandle, which write these fields between
 * frames, into the engine's InputFrame on each poll. Held keys, buttons, touches, pads and mouse
 * position stay until changed, while taps, taken keys, typed text, wheel and the touch cancel are
 * reset once copied, so one poll sees them.
 */
using System.Numerics;
using System.Text;

namespace Pelvane.Engine;

// injected device state: it persists until a test changes it, like a real device
public sealed partial class HeadlessBackend
{
    internal readonly bool[] keys = new bool[InputFrame.KeyCount];
    internal readonly bool[] keyTaps = new bool[InputFrame.KeyCount];
    internal readonly bool[] keysTaken = new bool[InputFrame.KeyCount];
    internal readonly bool[] mouseTaps = new bool[InputFrame.MouseButtonCount];
    internal readonly List<TouchPoint> touches = new();
    internal readonly bool[] mouseButtons = new bool[InputFrame.MouseButtonCount];
    /// <summary>
    /// HeadlessHost.Pad checks a slot against InputFrame.PadSlots before indexing here, so the two
    /// counts must agree.
    /// </summary>
    internal readonly PadState[] pads = { new(), new(), new(), new() };
    internal readonly StringBuilder typed = new();
    internal Vector2 mouse;
    internal bool mousePresent = true;
    /// <summary>
    /// Adds up between polls: Wheel(1) then Wheel(0.5) reaches the next frame as 1.5.
    /// </summary>
    internal float wheel;
    internal bool cancelTouches;

    partial void OnPoll(InputFrame input)
    {
        Array.Copy(keys, input.Keys, keys.Length);
        Array.Copy(keyTaps, input.KeyTaps, keyTaps.Length);
        Array.Clear(keyTaps);
        Array.Copy(keysTaken, input.KeysTaken, keysTaken.Length);
        Array.Clear(keysTaken);
        input.Touches.Clear();
        input.Touches.AddRange(touches);
        input.CancelTouches = cancelTouches;
        cancelTouches = false;
        input.MousePosition = mouse;
        input.MousePresent = mousePresent;
        Array.Copy(mouseButtons, input.MouseButtons, mouseButtons.Length);
        Array.Copy(mouseTaps, input.MouseTaps, mouseTaps.Length);
        Array.Clear(mouseTaps);
        input.Wheel = wheel;
        wheel = 0f;
        for (int i = 0; i < pads.Length; i++)
        {
            input.Pads[i].CopyFrom(pads[i]);
            // Only taps are wiped, after the copy; held buttons and axes carry over.
            Array.Clear(pads[i].Taps);
        }
        for (int i = 0; i < typed.Length; i++) input.AddTyped(typed[i]);
        typed.Clear();
    }
}
