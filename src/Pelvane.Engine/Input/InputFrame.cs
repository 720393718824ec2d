using System.Numerics;
using System.Text;

namespace Pelvane.Engine;

/// <summary>Keyboard keys by position on a US layout; typed text comes separately.</summary>
public enum Key : byte
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Backspace, Tab, Insert, Delete, Home, End, PageUp, PageDown, CapsLock, Pause,
    LeftShift, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Comma, Period, Minus, Equals, Slash, Backslash, Semicolon, Apostrophe, LeftBracket, RightBracket, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadPeriod,
}

public enum PadButton : byte
{
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>Stick axes in [−1, 1] with y up positive; triggers in [0, 1].</summary>
public enum PadAxis : byte { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>A finger on the screen as the device reports it: ids start at 1 (0 is the mouse's), pixels from the bottom left.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>One game controller's state in a poll.</summary>
public sealed class PadState
{
    public const int ButtonCount = 16;
    public const int AxisCount = 6;

    public bool Connected;
    public string Name = "";
    public readonly bool[] Buttons = new bool[ButtonCount];
    /// <summary>Buttons pressed at some moment since the last poll, also when already released again.</summary>
    public readonly bool[] Taps = new bool[ButtonCount];
    public readonly float[] Axes = new float[AxisCount];

    public bool Held(PadButton b) => Buttons[(int)b];
    public float Axis(PadAxis a) => Axes[(int)a];

    public void Clear()
    {
        Connected = false;
        Name = "";
        Array.Clear(Buttons);
        Array.Clear(Taps);
        Array.Clear(Axes);
    }

    internal void CopyFrom(PadState o)
    {
        Connected = o.Connected;
        Name = o.Name;
        Array.Copy(o.Buttons, Buttons, ButtonCount);
        Array.Copy(o.Taps, Taps, ButtonCount);
        Array.Copy(o.Axes, Axes, AxisCount);
    }
}

/// <summary>
/// One poll's device state, filled by the backend. Held states are levels (set every poll);
/// taps, typed characters and the wheel are what happened since the last poll. A tap is a press the
/// device saw even when it was released again before the poll, so a quick press at a low frame rate
/// still counts once.
/// </summary>
public sealed partial class InputFrame
{
    public const int KeyCount = (int)Key.KeypadPeriod + 1;
    public const int MouseButtonCount = 5;
    public const int PadSlots = 4;

    public readonly bool[] Keys = new bool[KeyCount];
    public readonly bool[] KeyTaps = new bool[KeyCount];
    /// <summary>Keys of a combination the window acted on itself (full screen): the game never sees them.</summary>
    public readonly bool[] KeysTaken = new bool[KeyCount];
    public readonly List<TouchPoint> Touches = new(16);
    /// <summary>The device took the touches away (focus loss): every active touch ends as canceled.</summary>
    public bool CancelTouches;
    public Vector2 MousePosition;
    public bool MousePresent = true;
    public readonly bool[] MouseButtons = new bool[MouseButtonCount];
    public readonly bool[] MouseTaps = new bool[MouseButtonCount];
    public float Wheel;
    public readonly PadState[] Pads = { new(), new(), new(), new() };
    internal readonly StringBuilder typed = new(16);

    public void SetKey(Key k, bool held) => Keys[(int)k] = held;
    public void TapKey(Key k) => KeyTaps[(int)k] = true;
    public bool KeyHeld(Key k) => Keys[(int)k];

    public void AddTyped(char c)
    {
        // control characters arrive as keys, not text; a flood is cut off
        if (char.IsControl(c) || typed.Length >= 256) return;
        typed.Append(c);
    }

    public void AddTyped(string s)
    {
        foreach (var c in s) AddTyped(c);
    }

    public int TypedLength => typed.Length;

    public void ClearTyped() => typed.Clear();

    /// <summary>Resets everything to no input (no keys, no touches, pads disconnected).</summary>
    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(KeyTaps);
        Array.Clear(KeysTaken);
        Touches.Clear();
        CancelTouches = false;
        MousePosition = default;
        MousePresent = true;
        Array.Clear(MouseButtons);
        Array.Clear(MouseTaps);
        Wheel = 0f;
        foreach (var p in Pads) p.Clear();
        typed.Clear();
    }
}

/// <summary>Turns a poll's level and tap into the level a frame sees.</summary>
internal static class TapMerge
{
    /// <summary>
    /// A tap that is no longer held shows as held for this one frame; when the last frame already showed
    /// it held, it waits a frame so the release in between is seen too.
    /// </summary>
    public static void Apply(bool[] levels, bool[] taps, bool[] prev, bool[] pending)
    {
        // most frames nothing was tapped and nothing waits
        if (!taps.AsSpan().Contains(true) && !pending.AsSpan().Contains(true)) return;
        for (int i = 0; i < levels.Length; i++)
        {
            bool tap = taps[i] || pending[i];
            taps[i] = false;
            pending[i] = false;
            if (!tap || levels[i]) continue;
            if (prev[i]) pending[i] = true;
            else levels[i] = true;
        }
    }
}
