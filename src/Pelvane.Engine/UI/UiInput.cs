using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// What the UI reads from the devices each frame. The integrator fills it through
/// <see cref="UiSystem.InputSource"/>; tests write it directly. Edges (down, up, wheel,
/// submit, cancel, typed text) are consumed by <see cref="UiSystem.ProcessInput"/>.
/// </summary>
internal sealed class UiInput
{
    /// <summary>Pixels from the bottom left.</summary>
    public Vector2 PointerPosition;
    /// <summary>A mouse is over the window or a touch is on the screen (hover needs it).</summary>
    public bool PointerPresent;
    public bool PointerDown, PointerHeld, PointerUp;
    /// <summary>Wheel notches this frame; y positive = away from the user.</summary>
    public Vector2 Wheel;

    /// <summary>"UIHorizontal" / "UIVertical": -1..1, up positive.</summary>
    public float Horizontal, Vertical;
    public bool Submit, Cancel;
    /// <summary>"UIScrollLeft/Right/Up/Down" held.</summary>
    public bool ScrollLeft, ScrollRight, ScrollUp, ScrollDown;

    /// <summary>Characters typed this frame (printable only).</summary>
    public string TypedText = "";
    public bool Backspace, Enter;

    internal void ClearEdges()
    {
        PointerDown = PointerUp = false;
        Wheel = Vector2.Zero;
        Submit = Cancel = false;
        TypedText = "";
        Backspace = Enter = false;
    }

    internal void Clear()
    {
        ClearEdges();
        PointerPosition = Vector2.Zero;
        PointerPresent = PointerHeld = false;
        Horizontal = Vertical = 0f;
        ScrollLeft = ScrollRight = ScrollUp = ScrollDown = false;
    }

    // ---- helpers for tests and simple sources ----

    internal void Press(Vector2 at) { PointerPosition = at; PointerPresent = true; PointerDown = true; PointerHeld = true; }
    internal void MoveTo(Vector2 at) { PointerPosition = at; PointerPresent = true; }
    internal void Release() { PointerUp = true; PointerHeld = false; }
}
