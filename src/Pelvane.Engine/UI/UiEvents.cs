/*
 * Turns one frame of UiInput into calls on the IUiHandler components of nodes. Process handles the
 * pointer first and navigation second, so a press that moves the selection is already in effect
 * when moves and submits are sent. Pointer events climb from the raycast hit to a node that wants
 * them and go out through Send, which respects each handler's mask; selection and navigation
 * events go through Dispatch, which does not. The state is static and covers one selection and one
 * pointer, and it lasts between frames until Reset clears it.
 */
using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// The UI event system: one current selection, navigation (move with repeat, submit, cancel)
/// and one pointer (hover, press, click, drag, wheel).
/// </summary>
public static class UiEvents
{
    /// <summary>
    /// UiDeviceInput looks these names up in the action map, so a map must use the same spelling.
    /// </summary>
    public const string SubmitAction = "UISubmit", CancelAction = "UICancel";
    public const string HorizontalAxis = "UIHorizontal", VerticalAxis = "UIVertical";
    public const string ScrollLeftAction = "UIScrollLeft", ScrollRightAction = "UIScrollRight";
    public const string ScrollUpAction = "UIScrollUp", ScrollDownAction = "UIScrollDown";

    private static Node? selected;
    /// <summary>
    /// True while Select is calling handlers; a nested change of selection is refused during that
    /// time.
    /// </summary>
    private static bool selecting;

    /// <summary>Whether moves, submits and cancels are sent to the selection.</summary>
    public static bool SendNavigation { get; set; } = true;
    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 10f;
    /// <summary>Axis magnitude that counts as a move.</summary>
    public static float MoveDeadZone { get; set; } = 0.5f;
    /// <summary>Real seconds before a held direction repeats, then between repeats.</summary>
    public static float MoveRepeatDelay { get; set; } = 0.5f;
    public static float MoveRepeatInterval { get; set; } = 0.1f;

    /// <summary>The selected node; it may be inactive (menus repair that), never destroyed.</summary>
    public static Node? Selected
    {
        get
        {
            // Destroyed nodes are dropped here, on the next read, without a deselect event. Read
            // the property rather than the field wherever a handler may have run in between.
            if (selected != null && selected.IsDestroyed) selected = null;
            return selected;
        }
    }

    /// <summary>The topmost raycast target's node under the pointer, or null.</summary>
    public static Node? PointerOver { get; private set; }
    public static bool IsPointerOverUi => PointerOver != null;
    /// <summary>The pointer state handlers saw last.</summary>
    public static PointerEvent Pointer { get; } = new();

    /// <summary>Deselects the old node, then selects the new one; selecting the current node again does nothing.</summary>
    public static void Select(Node? node)
    {
        // A destroyed node counts as null, so asking for one clears the selection.
        if (node != null && node.IsDestroyed) node = null;
        if (node == Selected) return;
        if (selecting)
        {
            Log.Warn("UiEvents: selection changed while a selection was being changed; ignored");
            return;
        }
        // The finally block lowers the flag again even when a handler throws; otherwise every
        // later change would be refused.
        selecting = true;
        try
        {
            var old = selected;
            // Cleared before the old node is told, so Selected reads null inside OnDeselect and
            // already gives the new node inside OnSelect.
            selected = null;
            if (old != null && !old.IsDestroyed) Dispatch(old, Kind.Deselect, null);
            selected = node;
            if (node != null) Dispatch(node, Kind.Select, null);
        }
        finally { selecting = false; }
    }

    /// <summary>Calls every live handler on the node (not its parents): forwarding drags, pressing a control.</summary>
    public static void Execute(Node target, Action<IUiHandler> call)
    {
        var comps = target.components;
        // Count is read again on each pass because a handler may add or remove components. The
        // Handles mask is not consulted here.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IUiHandler h && Live(comps[i])) call(h);
    }

    /// <summary>The topmost graphic under a screen point that takes the pointer.</summary>
    public static UiGraphic? Raycast(Vector2 screen) => UiSystem.Raycast(screen);

    // ---- dispatch ----

    internal enum Kind : byte
    {
        Select, Deselect, SelectedFrame, Move, Submit, Cancel,
        Enter, Exit, Down, Up, Click, DragBegin, Drag, DragEnd, Scroll,
    }

    /// <summary>
    /// Tested just before each call, so when one handler deactivates the node, the handlers after
    /// it are skipped. Enabled matters only for scripts.
    /// </summary>
    private static bool Live(Component c) =>
        !c.destroyed && c.node != null && c.node.ActiveInHierarchy && (c is not Script s || s.Enabled);

    /// <summary>
    /// Carries the direction into Dispatch, which has no parameter for it; set it right before
    /// sending Kind.Move.
    /// </summary>
    private static MoveDir moveArg;

    /// <summary>
    /// Calls every live handler on this one node, whatever its mask, and returns whether there was
    /// one. The event may be null for the kinds from Select to Cancel, but the pointer kinds pass
    /// it straight to the handler.
    /// </summary>
    internal static bool Dispatch(Node n, Kind kind, PointerEvent? e)
    {
        bool any = false;
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IUiHandler h || !Live(comps[i])) continue;
            any = true;
            switch (kind)
            {
                case Kind.Select: h.OnSelect(); break;
                case Kind.Deselect: h.OnDeselect(); break;
                case Kind.SelectedFrame: h.OnSelectedFrame(); break;
                case Kind.Move: h.OnMove(moveArg); break;
                case Kind.Submit: h.OnSubmit(); break;
                case Kind.Cancel: h.OnCancel(); break;
                case Kind.Enter: h.OnPointerEnter(e!); break;
                case Kind.Exit: h.OnPointerExit(e!); break;
                case Kind.Down: h.OnPointerDown(e!); break;
                case Kind.Up: h.OnPointerUp(e!); break;
                case Kind.Click: h.OnClick(e!); break;
                case Kind.DragBegin: h.OnDragBegin(e!); break;
                case Kind.Drag: h.OnDrag(e!); break;
                case Kind.DragEnd: h.OnDragEnd(e!); break;
                default: h.OnScroll(e!); break;
            }
        }
        return any;
    }

    private static UiEventMask MaskOf(Kind k) => k switch
    {
        Kind.Enter => UiEventMask.PointerEnter,
        Kind.Exit => UiEventMask.PointerExit,
        Kind.Down => UiEventMask.PointerDown,
        Kind.Up => UiEventMask.PointerUp,
        Kind.Click => UiEventMask.Click,
        Kind.DragBegin => UiEventMask.DragBegin,
        Kind.Drag => UiEventMask.Drag,
        Kind.DragEnd => UiEventMask.DragEnd,
        Kind.Scroll => UiEventMask.Scroll,
        _ => UiEventMask.None,
    };

    /// <summary>The nearest node from n upward with a live handler that takes this pointer event.</summary>
    internal static Node? HandlerUp(Node? n, UiEventMask mask)
    {
        // One shared bit is enough, so a combined mask such as Drags finds a node that takes only
        // DragEnd; Send then filters by the exact event. A button that takes Press inside a scroll
        // view that takes Drags stops the search for Click, while the search for Drags climbs on
        // to the view.
        for (; n != null; n = n.Parent)
        {
            var comps = n.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IUiHandler h && Live(comps[i]) && (h.Handles & mask) != 0) return n;
        }
        return null;
    }

    private static void Send(Node? n, Kind kind, PointerEvent e)
    {
        // Targets are remembered across frames and may be destroyed in the meantime, so callers
        // can pass them, or null, without checking.
        if (n == null || n.IsDestroyed) return;
        var mask = MaskOf(kind);
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IUiHandler h || !Live(comps[i]) || (h.Handles & mask) == 0) continue;
            switch (kind)
            {
                case Kind.Enter: h.OnPointerEnter(e); break;
                case Kind.Exit: h.OnPointerExit(e); break;
                case Kind.Down: h.OnPointerDown(e); break;
                case Kind.Up: h.OnPointerUp(e); break;
                case Kind.Click: h.OnClick(e); break;
                case Kind.DragBegin: h.OnDragBegin(e); break;
                case Kind.Drag: h.OnDrag(e); break;
                case Kind.DragEnd: h.OnDragEnd(e); break;
                case Kind.Scroll: h.OnScroll(e); break;
            }
        }
    }

    // ---- per frame ----

    private static Node? hoverNode, pressNode, clickNode, dragNode;
    /// <summary>
    /// pressing lasts from PressBegin to PressEnd. dragging turns true only once DragBegin is sent,
    /// and decides whether DragEnd is owed.
    /// </summary>
    private static bool pressing, dragging;
    private static Vector2 lastPointer;
    /// <summary>
    /// The direction seen last frame, by which a new push is told from a held one. It is kept up to
    /// date even when nothing is selected.
    /// </summary>
    private static MoveDir heldDir;
    private static float nextRepeat;

    /// <summary>
    /// Forgets all state without sending exit, release or deselect events. The settings are written
    /// out again here, so a changed default has to be changed in both places. Pointer stays the
    /// same instance and only its fields are cleared.
    /// </summary>
    internal static void Reset()
    {
        selected = null;
        selecting = false;
        SendNavigation = true;
        UiText.Scale = 1f;
        DragThreshold = 10f;
        MoveDeadZone = 0.5f;
        MoveRepeatDelay = 0.5f;
        MoveRepeatInterval = 0.1f;
        PointerOver = hoverNode = pressNode = clickNode = dragNode = null;
        pressing = dragging = false;
        heldDir = MoveDir.None;
        nextRepeat = 0f;
        lastPointer = Vector2.Zero;
        var p = Pointer;
        p.Hit = null; p.PressNode = p.DragNode = null; p.Dragging = false; p.Used = false; p.UseDragThreshold = true;
        p.Delta = p.ScrollDelta = Vector2.Zero;
    }

    internal static void Process(UiInput input)
    {
        ProcessPointer(input);
        ProcessNavigation(input);
    }

    private static void ProcessPointer(UiInput input)
    {
        var e = Pointer;
        var pos = input.PointerPosition;
        e.Delta = pos - lastPointer;
        lastPointer = pos;
        e.Position = pos;
        e.ScrollDelta = input.Wheel;
        // Any button flag counts as presence, so a touch still hits its target on the frame it
        // lifts. With no pointer the hit is null, and the hovered node gets its exit below.
        bool present = input.PointerPresent || input.PointerHeld || input.PointerDown || input.PointerUp;
        var hit = present ? UiSystem.Raycast(pos) : null;
        e.Hit = hit;
        var hitNode = hit?.Node;
        PointerOver = hitNode;

        // hover
        var hover = HandlerUp(hitNode, UiEventMask.Hover);
        // Handler nodes are compared, not hits: moving between two children of one hover handler
        // sends nothing. The old node's exit goes out before the new node's enter.
        if (hover != hoverNode)
        {
            e.Used = false;
            if (hoverNode != null) Send(hoverNode, Kind.Exit, e);
            hoverNode = hover;
            if (hover != null) Send(hover, Kind.Enter, e);
        }

        // All three steps can run in one frame, so a tap that begins and ends between two frames
        // still gets its down, up and click.
        if (input.PointerDown) PressBegin(e, hitNode);
        if (pressing) PressHeld(e, input.PointerDown);
        if (input.PointerUp && pressing) PressEnd(e, hitNode);

        if (input.Wheel != Vector2.Zero)
        {
            e.Used = false;
            Send(HandlerUp(hitNode, UiEventMask.Scroll), Kind.Scroll, e);
        }
    }

    private static void PressBegin(PointerEvent e, Node? hitNode)
    {
        // Closing the old press in full gives its nodes their up, and the drag end if one is owed,
        // before the targets are replaced.
        if (pressing) PressEnd(e, hitNode); // the release got lost
        pressing = true;
        dragging = false;
        e.PressPosition = e.Position;
        e.Dragging = false;
        e.UseDragThreshold = true;
        e.Used = false;

        // a press moves the selection to the pressed selectable, or clears it
        var sel = hitNode?.GetInParent<UiSelectable>();
        var selNode = sel?.Node;
        // Pressing the selected node again leaves it selected without events. Pressing another
        // selectable that is not interactable clears the selection and sets nothing. A text field
        // can be selected by a press even when its navigation mode is None.
        if (selNode != Selected) Select(null);
        if (sel != null && sel.IsInteractable() && (sel.Navigation.Mode != NavMode.None || sel is UiTextField)) Select(selNode);

        // Each event finds its own target, so a press can go to a button and its drag to the
        // scroll view around it. The click and drag targets are looked up after the down event,
        // and so reflect what its handlers changed.
        pressNode = HandlerUp(hitNode, UiEventMask.PointerDown);
        e.PressNode = pressNode;
        Send(pressNode, Kind.Down, e);
        clickNode = HandlerUp(hitNode, UiEventMask.Click);
        dragNode = HandlerUp(hitNode, UiEventMask.Drags);
        e.DragNode = dragNode;
    }

    private static void PressHeld(PointerEvent e, bool downThisFrame)
    {
        // Measured from the press position, not along the path. At the default of 10, a distance
        // of exactly 10 pixels already counts. Once the click is dropped, moving back does not
        // restore it.
        bool beyond = Vector2.Distance(e.Position, e.PressPosition) >= DragThreshold;
        if (beyond) clickNode = null; // moved too far to be a click
        if (dragNode == null || dragNode.IsDestroyed) return;
        if (!dragging)
        {
            // With the threshold switched off by a down handler, the drag begins in the very frame
            // of the press.
            if (e.UseDragThreshold && !beyond) return;
            dragging = true;
            e.Dragging = true;
            e.Used = false;
            Send(dragNode, Kind.DragBegin, e);
            // On the press frame Delta may be the jump from where the pointer was before, so no
            // drag is sent with it. On later frames the begin is followed at once by a drag
            // carrying that frame's movement.
            if (downThisFrame) return;
        }
        else if (e.Delta == Vector2.Zero) return;
        e.Used = false;
        Send(dragNode, Kind.Drag, e);
    }

    private static void PressEnd(PointerEvent e, Node? hitNode)
    {
        pressing = false;
        e.Used = false;
        // Needed again for a press closed by PressBegin: the position is then that of the new
        // press, which PressHeld has not checked.
        if (Vector2.Distance(e.Position, e.PressPosition) >= DragThreshold) clickNode = null;
        Send(pressNode, Kind.Up, e);
        // Looked up after the up event, so a node that its own up handler deactivated gets no
        // click. The release must lead to the same click node as the press did, though not to the
        // same graphic.
        if (clickNode != null && HandlerUp(hitNode, UiEventMask.Click) == clickNode) Send(clickNode, Kind.Click, e);
        if (dragging && dragNode != null) Send(dragNode, Kind.DragEnd, e);
        dragging = false;
        e.Dragging = false;
        // Cleared last, so that handlers of up, click and drag end can still read PressNode,
        // DragNode and Dragging from the event.
        pressNode = clickNode = dragNode = null;
        e.PressNode = e.DragNode = null;
    }

    private static void ProcessNavigation(UiInput input)
    {
        var dir = DirectionOf(input.Horizontal, input.Vertical);
        MoveDir fire = MoveDir.None;
        float now = Time.RealNow;
        // A new direction fires at once, and so does a direct change from Left to Up. With the
        // default times, a push at 2.0 s fires at 2.0, 2.5, 2.6 and so on, as closely as the
        // frames allow.
        if (dir != heldDir)
        {
            heldDir = dir;
            fire = dir;
            nextRepeat = now + MoveRepeatDelay;
        }
        else if (dir != MoveDir.None && now >= nextRepeat - 1e-4f)
        {
            // The small tolerance in the test lets a frame that falls just short of the due time
            // through rounding still repeat.
            fire = dir;
            nextRepeat = now + MoveRepeatInterval;
        }

        var sel = Selected;
        if (sel == null || !sel.ActiveInHierarchy) return;
        if (SendNavigation)
        {
            if (fire != MoveDir.None) { moveArg = fire; Dispatch(sel, Kind.Move, null); }
            // Read again after each event because handlers can move the selection: when a move
            // goes from A to B, a submit in the same frame reaches B.
            sel = Selected;
            if (sel != null && input.Submit) Dispatch(sel, Kind.Submit, null);
            sel = Selected;
            if (sel != null && input.Cancel) Dispatch(sel, Kind.Cancel, null);
        }
        // Sent even with SendNavigation off, so the selected control keeps its per-frame call.
        sel = Selected;
        if (sel != null && sel.ActiveInHierarchy) Dispatch(sel, Kind.SelectedFrame, null);
    }

    private static MoveDir DirectionOf(float h, float v)
    {
        // The larger axis decides and a tie goes to the horizontal. With a dead zone of 0.5, (0.7,
        // 0.7) gives Right, (0.3, -0.6) gives Down and (0.4, 0.3) gives None.
        float dz = MoveDeadZone;
        if (MathF.Abs(h) >= MathF.Abs(v))
        {
            if (h >= dz) return MoveDir.Right;
            if (h <= -dz) return MoveDir.Left;
        }
        else
        {
            if (v >= dz) return MoveDir.Up;
            if (v <= -dz) return MoveDir.Down;
        }
        return MoveDir.None;
    }

    /// <summary>Sends a move to the selection as the navigation input would.</summary>
    public static void Move(MoveDir dir)
    {
        var sel = Selected;
        if (sel == null || dir == MoveDir.None) return;
        // Goes out regardless of SendNavigation and leaves the repeat timing of the held direction
        // alone.
        moveArg = dir;
        Dispatch(sel, Kind.Move, null);
    }

    /// <summary>Sends a submit to a node (pressing a control as a controller would).</summary>
    public static void Submit(Node node) => Dispatch(node, Kind.Submit, null);
}
