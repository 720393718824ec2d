/*
 * Turns one raw input frame at a time into the touch list and mouse state that the static queries
 * read. Begin shifts the old button state aside, loads the new one, then rebuilds the touches by
 * matching ids against those still active last frame. Track decides between a new and a continued
 * touch, and whatever finds no match is reported as ended. Everything lives in static fields, so
 * the queries answer for the latest Begin until the next one, and Reset returns it all to the
 * starting state.
 */
using System.Numerics;

namespace Pelvane.Engine;

public enum TouchPhase : byte { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A touch this frame, in pixels from the bottom left. Ended and canceled touches show for one frame.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase, int TapCount = 1)
{
    public bool IsActive => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}

/// <summary>Touches and the mouse. Mouse buttons: 0 left, 1 right, 2 middle, 3 back, 4 forward.</summary>
public static class Pointer
{
    /// <summary>The mouse's left button acts as touch id 0.</summary>
    public const int MouseTouchId = 0;
    /// <summary>
    /// A press counts as a repeat tap when it comes within this time of the last touch's end and
    /// within TapPixels of where that touch ended.
    /// </summary>
    private const float TapSeconds = 0.4f;
    private const float TapPixels = 40f;

    private static readonly List<Touch> touches = new(16);
    private static readonly List<Touch> previous = new(16);
    private static readonly bool[] buttons = new bool[InputFrame.MouseButtonCount];
    private static readonly bool[] prevButtons = new bool[InputFrame.MouseButtonCount];
    private static readonly bool[] pendingTaps = new bool[InputFrame.MouseButtonCount];
    private static Vector2 mouse, mouseDelta;
    /// <summary>
    /// False until the first Begin after start or Reset, so that the first position does not show
    /// up as a jump from the origin.
    /// </summary>
    private static bool mouseSeen;
    private static float wheel;
    // the last ended tap, to count double taps
    private static Vector2 lastTapPos;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the first press has a tap count of 1.
    /// </summary>
    private static float lastTapTime = float.NegativeInfinity;
    private static int lastTapCount;

    /// <summary>
    /// This is the live list, refilled by Begin: copy the touches you want to keep past the frame.
    /// </summary>
    public static IReadOnlyList<Touch> Touches => touches;
    public static int TouchCount => touches.Count;
    public static Touch GetTouch(int index) => touches[index];
    /// <summary>When set, holding the left button is a touch (id 0) so touch controls work with a mouse.</summary>
    public static bool MouseAsTouch { get; set; }
    public static bool MousePresent { get; private set; } = true;
    public static Vector2 Mouse => mouse;
    public static Vector2 MouseDelta => mouseDelta;
    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public static float Wheel => wheel;

    internal static bool AnyMouseHeld => buttons.AsSpan().Contains(true);
    /// <summary>
    /// The cast turns a negative button into a huge number, so one comparison rejects both ends of
    /// the range.
    /// </summary>
    public static bool MouseHeld(int button) => (uint)button < (uint)buttons.Length && buttons[button];
    public static bool MouseDown(int button) => (uint)button < (uint)buttons.Length && buttons[button] && !prevButtons[button];
    public static bool MouseUp(int button) => (uint)button < (uint)buttons.Length && !buttons[button] && prevButtons[button];

    /// <summary>The touch with this id this frame, if any.</summary>
    public static bool TryGetTouch(int id, out Touch touch)
    {
        foreach (var t in touches) if (t.Id == id) { touch = t; return true; }
        touch = default;
        return false;
    }

    internal static void Begin(InputFrame f)
    {
        // The old state must be saved before it is overwritten, because MouseDown and MouseUp
        // compare the two arrays.
        Array.Copy(buttons, prevButtons, buttons.Length);
        Array.Copy(f.MouseButtons, buttons, buttons.Length);
        TapMerge.Apply(buttons, f.MouseTaps, prevButtons, pendingTaps);
        mouseDelta = mouseSeen ? f.MousePosition - mouse : Vector2.Zero;
        mouse = f.MousePosition;
        mouseSeen = true;
        MousePresent = f.MousePresent;
        wheel = float.IsFinite(f.Wheel) ? f.Wheel : 0f;

        // Only active touches carry over, which is why an ended or canceled one is gone a frame
        // later. This must run before touches is cleared.
        previous.Clear();
        foreach (var t in touches) if (t.IsActive) previous.Add(t);
        touches.Clear();
        float now = Time.RealNow;

        if (f.CancelTouches)
        {
            foreach (var p in previous) touches.Add(p with { Delta = Vector2.Zero, Phase = TouchPhase.Canceled });
            // The request is used up here. A finger still down next frame finds no match in
            // previous and begins a new touch.
            f.CancelTouches = false;
            return;
        }

        if (MouseAsTouch && buttons[0]) Track(MouseTouchId, mouse, now);
        foreach (var raw in f.Touches)
        {
            // A skipped entry counts as absent, so a touch already under way ends this frame
            // unless another entry has its id.
            if (!float.IsFinite(raw.Position.X) || !float.IsFinite(raw.Position.Y)) continue;
            if (raw.Id == MouseTouchId && MouseAsTouch) continue; // id 0 is the mouse's
            if (IndexOf(touches, raw.Id) >= 0) continue;          // a device repeating an id
            Track(raw.Id, raw.Position, now);
        }
        // Runs after all tracking: what is active in previous but missing from touches was
        // released, and it ends at its last known position.
        foreach (var p in previous)
        {
            if (IndexOf(touches, p.Id) >= 0) continue;
            touches.Add(p with { Delta = Vector2.Zero, Phase = TouchPhase.Ended });
            lastTapCount = p.TapCount;
            lastTapPos = p.Position;
            lastTapTime = now;
        }
    }

    private static void Track(int id, Vector2 pos, float now)
    {
        int i = IndexOf(previous, id);
        if (i < 0)
        {
            // Example: a first tap ends at (100, 100) at 10.0 s and a press comes at (120, 100) at
            // 10.3 s. That is 20 pixels and 0.3 s, so the count becomes 2.
            int taps = now - lastTapTime <= TapSeconds && Vector2.Distance(pos, lastTapPos) <= TapPixels ? lastTapCount + 1 : 1;
            touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began, taps));
            return;
        }
        var p = previous[i];
        var d = pos - p.Position;
        touches.Add(new Touch(id, pos, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, p.TapCount));
    }

    private static int IndexOf(List<Touch> list, int id)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Id == id) return i;
        return -1;
    }

    internal static void Reset()
    {
        touches.Clear();
        previous.Clear();
        Array.Clear(buttons);
        Array.Clear(prevButtons);
        Array.Clear(pendingTaps);
        mouse = mouseDelta = Vector2.Zero;
        mouseSeen = false;
        MousePresent = true;
        wheel = 0f;
        MouseAsTouch = false;
        lastTapTime = float.NegativeInfinity;
        lastTapCount = 0;
        lastTapPos = Vector2.Zero;
    }
}
