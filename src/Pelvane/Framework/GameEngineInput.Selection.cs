using Pelvane.Engine;

namespace Pelvane;

// The menus' side of the facade: the focused object and the frame in which the focus moved.
public sealed partial class GameEngineInput
{
    /// <summary>The focused object at the end of the previous frame.</summary>
    public Node? lastSelectedObject { get; private set; }

    /// <summary>The focused object during the one frame in which the focus moved to it; else null.</summary>
    public Node? justSelectedObject { get; private set; }

    private Node? pendingSelect;
    private int pendingSelectFrame = -1;

    public Node? selectedObject
    {
        get => UiEvents.Selected;
        set => SelectObject(value);
    }

    /// <summary>Clears the focus first, so the target gets a fresh select even when it had the focus.</summary>
    public void SelectObject(Node? target)
    {
        UiEvents.Select(null);
        if (target != null && !target.IsDestroyed) UiEvents.Select(target);
    }

    /// <summary>Focuses the first entry that is live, active and, when it is a button, interactable.</summary>
    public void SelectObject(Node?[]? targets)
    {
        if (targets == null) return;
        foreach (var t in targets)
        {
            if (t == null || t.IsDestroyed || !t.ActiveInHierarchy) continue;
            var button = t.Get<UiButton>();
            if (button != null && !button.Interactable) continue;
            SelectObject(t);
            return;
        }
    }

    public void Select(Node? target, bool nextFrame)
    {
        if (!nextFrame)
        {
            pendingSelectFrame = -1;
            pendingSelect = null;
            SelectObject(target);
            return;
        }
        pendingSelect = target;
        pendingSelectFrame = Time.FrameCount;
    }

    public bool IsObjectSelected(Node? target, bool includeChildren = false)
    {
        var selected = UiEvents.Selected;
        if (selected == null || target == null) return false;
        if (selected == target) return true;
        return includeChildren && selected.IsChildOf(target);
    }

    public void SendNavigationEvents(bool send) => UiEvents.SendNavigation = send;

    private void UpdateSelection()
    {
        if (pendingSelectFrame >= 0 && Time.FrameCount > pendingSelectFrame)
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
}
