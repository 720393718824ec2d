/*
 * Fills a UiInput from the real devices, in three steps. The pointer is taken from the first
 * usable touch, or else from the mouse. Navigation then comes from the players' action map when
 * that is ready, or straight from the keyboard. Last, keys that a text field being edited needs
 * for itself are taken back from submit and cancel, and the typed text is passed on. Action
 * positions are kept in static fields between calls.
 */
namespace Pelvane.Engine;

/// <summary>Feeds the UI from the real devices: the first touch or the mouse, the UI actions, typed text.</summary>
internal static class UiDeviceInput
{
    internal static readonly Action<UiInput> Fill = FillFrom;

    // the UI actions' places in the map, looked up once per map; a missing one goes by name (and warns)
    private static readonly string[] actions =
    {
        UiEvents.HorizontalAxis, UiEvents.VerticalAxis, UiEvents.SubmitAction, UiEvents.CancelAction,
        UiEvents.ScrollLeftAction, UiEvents.ScrollRightAction, UiEvents.ScrollUpAction, UiEvents.ScrollDownAction,
    };
    /// <summary>
    /// Slot i holds the map position of actions[i], negative when the map lacks it. FillFrom reads
    /// the slots by fixed number, so reordering actions means renumbering there too.
    /// </summary>
    private static readonly int[] index = new int[8];
    private static ActionMap? indexed;
    private static int indexedVersion;

    private static void IndexActions(ActionMap map)
    {
        for (int i = 0; i < actions.Length; i++) index[i] = map.IndexOf(actions[i]);
        indexed = map;
        indexedVersion = map.Version;
    }

    private static void FillFrom(UiInput ui)
    {
        // a finger wins over the mouse while it is down
        bool usedTouch = false;
        for (int i = 0; i < Pointer.TouchCount; i++)
        {
            var t = Pointer.GetTouch(i);
            // With MouseAsTouch off, the touch with id 0 is passed over. If no other touch is
            // left, usedTouch stays false and the mouse fills the pointer.
            if (t.Id == 0 && !Pointer.MouseAsTouch) continue;
            ui.PointerPosition = t.Position;
            ui.PointerPresent = true;
            ui.PointerDown = t.Phase == TouchPhase.Began;
            ui.PointerUp = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            // On the frame a touch ends, held is false but present and position are still set, so
            // the release can be matched to what lies under it.
            ui.PointerHeld = !ui.PointerUp;
            usedTouch = true;
            break;
        }
        if (!usedTouch)
        {
            ui.PointerPosition = Pointer.Mouse;
            ui.PointerPresent = Pointer.MousePresent;
            ui.PointerDown = Pointer.MouseDown(0);
            ui.PointerHeld = Pointer.MouseHeld(0);
            ui.PointerUp = Pointer.MouseUp(0);
        }
        ui.Wheel = new System.Numerics.Vector2(0f, Pointer.Wheel);

        bool editing = UiEvents.Selected?.Get<UiTextField>() is { IsEditing: true };
        if (Players.Ready && !Players.ForceDisabled)
        {
            var any = Players.Any;
            var map = Players.Map!;
            // A different map object or a new version of the same one makes the stored positions
            // stale, so both are compared.
            if (map != indexed || map.Version != indexedVersion) IndexActions(map);
            ui.Horizontal = index[0] >= 0 ? any.AxisAt(index[0]) : any.Axis(UiEvents.HorizontalAxis);
            ui.Vertical = index[1] >= 0 ? any.AxisAt(index[1]) : any.Axis(UiEvents.VerticalAxis);
            // The second argument is 1 where the by-name call is Down and 0 where it is Held:
            // submit and cancel act on the press, scrolling for as long as it is held.
            ui.Submit = index[2] >= 0 ? any.QueryAt(index[2], 1) : any.Down(UiEvents.SubmitAction);
            ui.Cancel = index[3] >= 0 ? any.QueryAt(index[3], 1) : any.Down(UiEvents.CancelAction);
            ui.ScrollLeft = index[4] >= 0 ? any.QueryAt(index[4], 0) : any.Held(UiEvents.ScrollLeftAction);
            ui.ScrollRight = index[5] >= 0 ? any.QueryAt(index[5], 0) : any.Held(UiEvents.ScrollRightAction);
            ui.ScrollUp = index[6] >= 0 ? any.QueryAt(index[6], 0) : any.Held(UiEvents.ScrollUpAction);
            ui.ScrollDown = index[7] >= 0 ? any.QueryAt(index[7], 0) : any.Held(UiEvents.ScrollDownAction);
        }
        else
        {
            // Opposite keys cancel out: Left and Right together give 1 - 1 = 0.
            ui.Horizontal = (Keys.Held(Key.Right) ? 1f : 0f) - (Keys.Held(Key.Left) ? 1f : 0f);
            ui.Vertical = (Keys.Held(Key.Up) ? 1f : 0f) - (Keys.Held(Key.Down) ? 1f : 0f);
            ui.Submit = Keys.Down(Key.Enter) || Keys.Down(Key.Space);
            ui.Cancel = Keys.Down(Key.Escape);
        }
        // while typing, backspace deletes and space types instead of working the menu
        if (editing)
        {
            // This runs after both branches, so it covers mapped and plain keyboard input alike.
            // Escape pressed in the same frame still cancels.
            if (Keys.Down(Key.Backspace) && !Keys.Down(Key.Escape)) ui.Cancel = false;
            if (Keys.Down(Key.Space) && !Keys.Down(Key.Enter)) ui.Submit = false;
        }
        ui.TypedText = Keys.Typed;
        ui.Backspace = Keys.Down(Key.Backspace);
        ui.Enter = Keys.Down(Key.Enter) || Keys.Down(Key.KeypadEnter);
    }
}
