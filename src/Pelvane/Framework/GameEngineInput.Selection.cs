using Pelvane.Engine;

namespace Pelvane;

/// <summary>The menus' side of the input facade: the focused object and how the focus is shown.</summary>
public sealed partial class GameEngineInput
{
    /// <summary>The focused object at the end of the previous frame.</summary>
    public Node? lastSelectedObject;
    /// <summary>The focused object during the one frame in which the focus moved to it, else null.</summary>
    public Node? justSelectedObject;

    /// <summary>
    /// Desktop: the arrow keys moved the focus since the mouse last moved. Keyboard players see the
    /// focus like controller players do; the mouse hides it again.
    /// </summary>
    public static bool keyboardNavigation;
    private static int keyboardGeneration = -1;

    private Node? pendingSelect;
    private int pendingSelectFrame = -1;

    /// <summary>The interface engine's selected object; setting it goes through <see cref="SelectObject(Node?)"/>.</summary>
    public static Node? selectedObject
    {
        get => UiEvents.Selected;
        set => SelectObject(value);
    }

    /// <summary>Clears the selection first, so the target gets a fresh select event even when it had the focus.</summary>
    public static void SelectObject(Node? target)
    {
        UiEvents.Select(null);
        UiEvents.Select(target);
    }

    /// <summary>Focuses the first object that is there, active and, if it is a button, interactable.</summary>
    public static void SelectObject(Node?[]? objects)
    {
        if (objects == null) return;
        foreach (var o in objects)
        {
            if (o == null || o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var button = o.Get<UiButton>();
            if (button != null && !button.IsInteractable()) continue;
            SelectObject(o);
            return;
        }
    }

    /// <summary>With <paramref name="nextFrame"/> the selection is cleared and set on the next frame.</summary>
    public static void Select(Node? target, bool nextFrame)
    {
        var input = Instance;
        if (!nextFrame)
        {
            if (input != null) { input.pendingSelect = null; input.pendingSelectFrame = -1; }
            SelectObject(target);
            return;
        }
        if (input == null) return;
        input.pendingSelect = target;
        input.pendingSelectFrame = Time.FrameIndex;
    }

    public static bool IsObjectSelected(Node? target, bool includeChildren)
    {
        var selected = UiEvents.Selected;
        if (selected == null || target == null) return false;
        if (selected == target) return true;
        return includeChildren && selected.IsChildOf(target);
    }

    public static void SendNavigationEvents(bool send) => UiEvents.SendNavigation = send;

    /// <summary>The controller layer is ready and at least one game controller is attached.</summary>
    public static bool IsControllerConnected() => Players.Ready && !Players.ForceDisabled && Players.ConnectedCount > 0;

    /// <summary>Whether focused controls show their highlight: a controller is attached, or the keyboard steers the menus.</summary>
    public static bool IsFocusShown()
    {
        if (keyboardGeneration != World.Generation) { keyboardGeneration = World.Generation; keyboardNavigation = false; }
        // Enter and Space press the focused control, so wherever a keyboard may be the focus must show
        return IsControllerConnected() || keyboardNavigation || !(GameEngine.buildConfiguration?.touchSupported ?? false);
    }

    protected override void OnFrame()
    {
        // set the players up again right after a scene load, not at the first query (which would
        // count the key held at that moment as old and lose its press)
        IsReady();
        UpdateSelection();
        UpdateKeyboardNavigation();
    }

    private void UpdateSelection()
    {
        if (pendingSelectFrame >= 0 && Time.FrameIndex > pendingSelectFrame)
        {
            var target = pendingSelect;
            pendingSelect = null;
            pendingSelectFrame = -1;
            SelectObject(target);
        }
        var focused = UiEvents.Selected;
        if (focused != justSelectedObject && focused != lastSelectedObject) justSelectedObject = focused;
        else if (focused == justSelectedObject) justSelectedObject = null;
        lastSelectedObject = focused;
    }

    private static void UpdateKeyboardNavigation()
    {
        if (keyboardGeneration != World.Generation) { keyboardGeneration = World.Generation; keyboardNavigation = false; }
        if (Keys.Down(Key.Up) || Keys.Down(Key.Down) || Keys.Down(Key.Left) || Keys.Down(Key.Right) || Keys.Down(Key.Tab))
            keyboardNavigation = true;
        else if (Pointer.MouseDelta != System.Numerics.Vector2.Zero || Pointer.MouseDown(0) || Pointer.TouchCount > 0)
            keyboardNavigation = false;
    }
}
