using System.Numerics;

namespace Pelvane.Engine;

/// <summary>A test's hand on one pad slot; every call returns the handle so calls chain.</summary>
public sealed class PadHandle
{
    private readonly PadState pad;
    public int Slot { get; }

    internal PadHandle(PadState pad, int slot) { this.pad = pad; Slot = slot; }

    public bool IsConnected => pad.Connected;

    public PadHandle Connect(string name = "Test Pad")
    {
        pad.Connected = true;
        pad.Name = name ?? "";
        return this;
    }

    /// <summary>Unplugs the pad; buttons and axes return to rest.</summary>
    public PadHandle Disconnect()
    {
        pad.Clear();
        return this;
    }

    public PadHandle Press(PadButton b) { pad.Buttons[(int)b] = true; return this; }
    public PadHandle Release(PadButton b) { pad.Buttons[(int)b] = false; return this; }
    /// <summary>Presses and releases the button before the next poll.</summary>
    public PadHandle Tap(PadButton b) { pad.Taps[(int)b] = true; return this; }
    public PadHandle Axis(PadAxis a, float value) { pad.Axes[(int)a] = value; return this; }
}

// device injection for tests; state is read at the next frame's poll
public sealed partial class HeadlessHost
{
    private PadHandle?[]? padHandles;

    /// <summary>Puts a finger down (or moves it) at a pixel from the bottom left; down = false lifts it.</summary>
    public void Touch(int id, Vector2 pixel, bool down = true)
    {
        var list = Backend.touches;
        int i = list.FindIndex(t => t.Id == id);
        if (!down) { if (i >= 0) list.RemoveAt(i); return; }
        if (i >= 0) list[i] = new TouchPoint(id, pixel);
        else list.Add(new TouchPoint(id, pixel));
    }

    public void TouchEnd(int id) => Touch(id, default, false);

    /// <summary>The device takes every touch away at the next poll (they end as canceled).</summary>
    public void CancelTouches()
    {
        Backend.cancelTouches = true;
        Backend.touches.Clear();
    }

    /// <summary>Moves the mouse and sets the left button.</summary>
    public void Mouse(Vector2 pixel, bool held = false)
    {
        Backend.mouse = pixel;
        Backend.mouseButtons[0] = held;
    }

    public void MouseButton(int button, bool held) => Backend.mouseButtons[button] = held;
    public void Wheel(float notches) => Backend.wheel += notches;
    public void MousePresent(bool present) => Backend.mousePresent = present;

    public void Key(Key key, bool held) => Backend.keys[(int)key] = held;
    /// <summary>Presses and releases the key before the next poll, quicker than one frame.</summary>
    public void TapKey(Key key) => Backend.keyTaps[(int)key] = true;
    /// <summary>A click quicker than one frame: pressed and released before the next poll.</summary>
    public void TapMouse(int button = 0) => Backend.mouseTaps[button] = true;
    /// <summary>The window acts on these held keys itself at the next poll, as on a full-screen combination.</summary>
    public void WindowTakes(params Key[] keys)
    {
        foreach (var k in keys) Backend.keysTaken[(int)k] = true;
    }

    /// <summary>Text the keyboard types before the next frame.</summary>
    public void Type(string text) => Backend.typed.Append(text);

    public PadHandle Pad(int slot)
    {
        if ((uint)slot >= InputFrame.PadSlots) throw new ArgumentOutOfRangeException(nameof(slot), "HeadlessHost: pad slots are 0..3");
        padHandles ??= new PadHandle?[InputFrame.PadSlots];
        return padHandles[slot] ??= new PadHandle(Backend.pads[slot], slot);
    }

    // ---- services answered by the test ----

    public HeadlessHttp Http => Backend.Http;
    public IReadOnlyList<PlayedSound> Played => Backend.Played;

    /// <summary>Installs a fake device camera (null: the machine has none).</summary>
    public ICameraDevice? Camera { get => Backend.Camera; set => Backend.Camera = value; }

    /// <summary>Drops files onto the window; the game hears of them in the next frame.</summary>
    public void DropFiles(params string[] paths) => Backend.pendingDrops.AddRange(paths);
}
