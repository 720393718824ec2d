/*
 * Fills an InputFrame from raylib's window state on each Poll: keys, typed characters, mouse,
 * touches, then one PollPad call per pad slot. The static tables translate between engine and
 * raylib codes, and the polling loops only walk them. Held states are overwritten at each poll,
 * while taps are only set to true here and not reset. The instance arrays carry what one poll must
 * remember for the next: mouse buttons held, pads connected, pad names and triggers that have
 * moved. Pointer positions are flipped with the screen height so that y grows upward.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pelvane.Engine.RaylibBackend;

/// <summary>Reads keyboard, mouse, touch points and pads 0..3 into the engine's input frame.</summary>
internal sealed class RaylibInput
{
    /// <summary>
    /// Must stay above KeyByCode: static fields initialise in the order they are written, and
    /// BuildKeyByCode loops over this table, which would still be null if the two were swapped.
    /// </summary>
    private static readonly (Key Ours, KeyboardKey Theirs)[] KeyTable = BuildKeyTable();
    /// <summary>
    /// The reverse lookup, indexed by raylib key code. Slots that no table entry fills keep the
    /// enum's zero value.
    /// </summary>
    private static readonly Key[] KeyByCode = BuildKeyByCode();

    private static readonly (PadButton Ours, GamepadButton Theirs)[] ButtonTable =
    {
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Select, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    };

    /// <summary>
    /// The position here is the index into MouseButtons and MouseTaps, so the order matters: 0 is
    /// left, 1 right, 2 middle. MouseButtonCount must be at least this array's length.
    /// </summary>
    private static readonly MouseButton[] MouseTable =
        { MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Back, MouseButton.Forward };

    private readonly bool[] mouseWasHeld = new bool[InputFrame.MouseButtonCount];
    private readonly bool[] padWasAvailable = new bool[InputFrame.PadSlots];
    /// <summary>
    /// Indexed by slot, so PadSlots may not exceed the four entries given here.
    /// </summary>
    private readonly string[] padNames = { "", "", "", "" };
    // some pads report 0 for a trigger until it first moves, which would read as half pressed
    private readonly bool[,] triggerSeen = new bool[InputFrame.PadSlots, 2];

    public RaylibInput()
    {
        // Escape is the game's back key, not a way to close the window
        SetExitKey(KeyboardKey.Null);
    }

    public void Poll(InputFrame input)
    {
        // Raylib counts y downward from the top. In a window 720 high, a pointer at y 100 is
        // stored as 620.
        int height = GetScreenHeight();

        for (int i = 0; i < KeyTable.Length; i++)
            input.Keys[(int)KeyTable[i].Ours] = IsKeyDown(KeyTable[i].Theirs);
        // the window layer queues every press, also one released again before this poll
        int k;
        // Bounds the loop, so that one poll handles at most 64 queued presses.
        int keyGuard = 0;
        // GetKeyPressed returns 0 once the queue is empty. The cast to uint turns a negative code
        // into a huge one, so a single comparison rejects both ends of the range before the array
        // is read.
        while ((k = GetKeyPressed()) != 0 && keyGuard++ < 64)
            if ((uint)k < (uint)KeyByCode.Length && KeyByCode[k] != Key.None) input.KeyTaps[(int)KeyByCode[k]] = true;

        int c;
        int guard = 0;
        while ((c = GetCharPressed()) != 0 && guard++ < 64)
        {
            // Drops values outside Unicode and lone surrogates, neither of which can be encoded as
            // UTF-16 text.
            if (c < 0 || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            if (c < 0x10000) input.AddTyped((char)c);
            else
            {
                // Splits a code point above 0xFFFF into a surrogate pair: 0x1F600 less 0x10000 is
                // 0xF600, whose upper bits give 0xD83D and whose low ten bits give 0xDE00. The
                // high half must be added first.
                c -= 0x10000;
                input.AddTyped((char)(0xD800 + (c >> 10)));
                input.AddTyped((char)(0xDC00 + (c & 0x3FF)));
            }
        }

        var m = GetMousePosition();
        input.MousePosition = new Vector2(m.X, height - m.Y);
        input.MousePresent = true;
        for (int i = 0; i < MouseTable.Length; i++)
        {
            bool held = IsMouseButtonDown(MouseTable[i]);
            input.MouseButtons[i] = held;
            // a click inside one poll reads as released without ever having been seen held
            if (IsMouseButtonPressed(MouseTable[i]) || (!held && !mouseWasHeld[i] && IsMouseButtonReleased(MouseTable[i])))
                input.MouseTaps[i] = true;
            // Stored after the tap test, which needs the value from the previous poll to tell a
            // whole click between polls from the end of a long hold.
            mouseWasHeld[i] = held;
        }
        input.Wheel = GetMouseWheelMove();

        input.Touches.Clear();
        int touches = GetTouchPointCount();
        for (int i = 0; i < touches && i < 10; i++)
        {
            // Stays in raylib's top-down coordinates until it is stored, because the comparison
            // below is against the equally unflipped mouse position.
            var p = GetTouchPosition(i);
            // on desktop the window layer reports the held mouse as a touch; the engine makes its own
            if (touches == 1 && input.MouseButtons[0] && Vector2.DistanceSquared(p, m) < 1f) continue;
            // Ids are shifted by one, so raylib's touch 0 becomes 1.
            input.Touches.Add(new TouchPoint(GetTouchPointId(i) + 1, new Vector2(p.X, height - p.Y)));
        }

        for (int s = 0; s < InputFrame.PadSlots; s++) PollPad(s, input.Pads[s]);
    }

    /// <summary>
    /// Handles three cases: a pad that is absent, one that has just appeared, and one that stays
    /// connected. The first returns early, so everything after it may rely on the pad being there.
    /// </summary>
    private void PollPad(int slot, PadState pad)
    {
        bool available = IsGamepadAvailable(slot);
        if (!available)
        {
            // Forgets the slot's memory only on the poll where the pad disappears, so the next pad
            // in this slot starts with unmoved triggers and gets its own name.
            if (padWasAvailable[slot]) { triggerSeen[slot, 0] = triggerSeen[slot, 1] = false; padNames[slot] = ""; }
            padWasAvailable[slot] = false;
            pad.Clear();
            return;
        }
        if (!padWasAvailable[slot])
        {
            // the name is read once per connection: reading it allocates
            padNames[slot] = GetGamepadName_(slot) ?? "";
            if (padNames[slot].Length == 0) padNames[slot] = "Controller " + (slot + 1);
            padWasAvailable[slot] = true;
        }
        pad.Connected = true;
        pad.Name = padNames[slot];
        if (PadRumble.Take(slot, out float low, out float high, out float seconds)) SetGamepadVibration(slot, low, high, seconds);
        for (int i = 0; i < ButtonTable.Length; i++)
            pad.Buttons[(int)ButtonTable[i].Ours] = IsGamepadButtonDown(slot, ButtonTable[i].Theirs);

        // Stick y is negated because raylib reports up as negative, while the engine's frame takes
        // up as positive.
        pad.Axes[(int)PadAxis.LeftX] = Clamp(GetGamepadAxisMovement(slot, GamepadAxis.LeftX));
        pad.Axes[(int)PadAxis.LeftY] = -Clamp(GetGamepadAxisMovement(slot, GamepadAxis.LeftY));
        pad.Axes[(int)PadAxis.RightX] = Clamp(GetGamepadAxisMovement(slot, GamepadAxis.RightX));
        pad.Axes[(int)PadAxis.RightY] = -Clamp(GetGamepadAxisMovement(slot, GamepadAxis.RightY));
        pad.Axes[(int)PadAxis.LeftTrigger] = Trigger(slot, 0, GetGamepadAxisMovement(slot, GamepadAxis.LeftTrigger));
        pad.Axes[(int)PadAxis.RightTrigger] = Trigger(slot, 1, GetGamepadAxisMovement(slot, GamepadAxis.RightTrigger));
    }

    // triggers rest at −1 and go to +1
    private float Trigger(int slot, int which, float raw)
    {
        // Maps −1 to 0, 0 to 0.5 and +1 to 1. Until a nonzero value has been seen, a raw 0 gives
        // 0; afterwards the same 0 is a genuine half press and gives 0.5.
        if (!float.IsFinite(raw)) return 0f;
        if (raw != 0f) triggerSeen[slot, which] = true;
        return triggerSeen[slot, which] ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }

    /// <summary>
    /// The finite test is needed because Math.Clamp passes NaN through unchanged.
    /// </summary>
    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    private static Key[] BuildKeyByCode()
    {
        // Codes outside 0 to 511 are left out, and Poll's length check ignores them in the same
        // way.
        var byCode = new Key[512];
        foreach (var (ours, theirs) in KeyTable)
            if ((int)theirs >= 0 && (int)theirs < byCode.Length) byCode[(int)theirs] = ours;
        return byCode;
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var t = new List<(Key, KeyboardKey)>();
        // These four loops rely on both enums numbering each run consecutively: A to Z, 0 to 9, F1
        // to F12 and the keypad digits. Reordering Key inside a run would silently map the wrong
        // keys.
        for (int i = 0; i < 26; i++) t.Add(((Key)((int)Key.A + i), (KeyboardKey)((int)KeyboardKey.A + i)));
        for (int i = 0; i < 10; i++) t.Add(((Key)((int)Key.Digit0 + i), (KeyboardKey)((int)KeyboardKey.Zero + i)));
        for (int i = 0; i < 12; i++) t.Add(((Key)((int)Key.F1 + i), (KeyboardKey)((int)KeyboardKey.F1 + i)));
        for (int i = 0; i < 10; i++) t.Add(((Key)((int)Key.Keypad0 + i), (KeyboardKey)((int)KeyboardKey.Kp0 + i)));
        t.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Insert, KeyboardKey.Insert),
            (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.CapsLock, KeyboardKey.CapsLock),
            (Key.Pause, KeyboardKey.Pause),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftCtrl, KeyboardKey.LeftControl), (Key.RightCtrl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightSuper, KeyboardKey.RightSuper),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Minus, KeyboardKey.Minus),
            (Key.Equals, KeyboardKey.Equal), (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadDivide, KeyboardKey.KpDivide), (Key.KeypadPeriod, KeyboardKey.KpDecimal),
        });
        return t.ToArray();
    }
}
