using System.Numerics;

namespace Pelvane.Engine;

public enum MoveDir : byte { None, Left, Up, Right, Down }

/// <summary>Which pointer events a handler wants routed to it.</summary>
[Flags]
public enum UiEventMask
{
    None = 0,
    PointerEnter = 1 << 0,
    PointerExit = 1 << 1,
    PointerDown = 1 << 2,
    PointerUp = 1 << 3,
    Click = 1 << 4,
    DragBegin = 1 << 5,
    Drag = 1 << 6,
    DragEnd = 1 << 7,
    Scroll = 1 << 8,
    Hover = PointerEnter | PointerExit,
    Press = PointerDown | PointerUp | Click,
    Drags = DragBegin | Drag | DragEnd,
    All = Hover | Press | Drags | Scroll,
}

/// <summary>One pointer's state as handlers see it; the event system reuses one instance.</summary>
public sealed class PointerEvent
{
    /// <summary>Pixels from the bottom left.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame, pixels.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>Wheel notches, y positive = away from the user.</summary>
    public Vector2 ScrollDelta { get; set; }
    /// <summary>The topmost raycast target under the pointer.</summary>
    public UiGraphic? Hit { get; set; }
    public Node? PressNode { get; set; }
    public Node? DragNode { get; set; }
    public bool Dragging { get; set; }
    /// <summary>A press handler may clear this to receive drags at once (sliders).</summary>
    public bool UseDragThreshold { get; set; } = true;
    public bool Used { get; set; }
}

/// <summary>
/// UI events. Selection and navigation events go to every handler on the selected node.
/// Pointer events go to the nearest node, from the hit upward, with a handler whose
/// <see cref="Handles"/> names the event, so a button inside a scroll view lets drags through.
/// </summary>
public interface IUiHandler
{
    /// <summary>Pointer events this handler takes; none by default.</summary>
    UiEventMask Handles => UiEventMask.None;

    void OnSelect() { }
    void OnDeselect() { }
    void OnSelectedFrame() { }
    void OnMove(MoveDir dir) { }
    void OnSubmit() { }
    void OnCancel() { }
    void OnPointerEnter(PointerEvent e) { }
    void OnPointerExit(PointerEvent e) { }
    void OnPointerDown(PointerEvent e) { }
    void OnPointerUp(PointerEvent e) { }
    void OnClick(PointerEvent e) { }
    void OnDragBegin(PointerEvent e) { }
    void OnDrag(PointerEvent e) { }
    void OnDragEnd(PointerEvent e) { }
    void OnScroll(PointerEvent e) { }
}
