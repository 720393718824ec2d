using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Shows the controller focus on a control (tinted texts and images, a "Focus" child, a pulse on
/// real time) and can replace the automatic neighbour search by explicit lists.
/// </summary>
public class GameEngineFocusable : Script, IUiHandler
{
    public const string FocusObjectName = "Focus";

    [NotCloned] public bool disableNavigation;
    public bool overideStandardNavigation;
    public UiSelectable?[] up = [];
    public UiSelectable?[] down = [];
    public UiSelectable?[] left = [];
    public UiSelectable?[] right = [];
    [NotCloned] public UiSelectable? selectable;
    public bool highlightText = true;
    public UiText?[] highlightTextObjects = [];
    public bool highlightImage;
    public UiImage?[] highlightImageObjects = [];
    public bool activateFocusObject;
    public Node?[] activableObjects = [];
    public Color colorNormal = Defs.kGameEngineFocusDefaultColorNormal;
    public Color colorFocus = Defs.kGameEngineFocusDefaultColorFocus;
    public bool flashFocusText = true;
    public bool flashFocusImage = true;
    public bool flashFocusObject = true;
    public float flashMin = Defs.kGameEngineFocusDefaultFlashMin;
    public float flashSpeed = Defs.kGameEngineFocusDefaultFlashSpeed;
    public float flashMultiplier = Defs.kGameEngineFocusDefaultFlashMultiplier;
    [NotCloned] public bool isSelected;
    [NotCloned] public NavMode savedNavigation = NavMode.Automatic;
    /// <summary>Called when the control takes the focus; a copy calls its own copies of component targets.</summary>
    [NotCloned] public Action? onSelect;
    [NotCloned] public List<UiText> listTextObjects = new();
    [NotCloned] public List<UiImage> listImageObjects = new();
    [NotCloned] public List<Node> listObjects = new();

    protected override void OnWake()
    {
        selectable = Get<UiSelectable>();
        if (overideStandardNavigation && selectable != null)
            selectable.Navigation = new Navigation { Mode = NavMode.Explicit };

        listTextObjects.Clear();
        if (highlightText && highlightTextObjects.Length == 0)
        {
            var own = Get<UiText>();
            if (own != null) listTextObjects.Add(own);
            else Node.GetAllInChildren(listTextObjects, includeInactive: true);
        }
        else foreach (var t in highlightTextObjects) if (t != null) listTextObjects.Add(t);

        listImageObjects.Clear();
        if (highlightImage && highlightImageObjects.Length == 0)
        {
            var own = Get<UiImage>();
            if (own != null) listImageObjects.Add(own);
            else Node.GetAllInChildren(listImageObjects, includeInactive: true);
        }
        else foreach (var i in highlightImageObjects) if (i != null) listImageObjects.Add(i);

        listObjects.Clear();
        if (activateFocusObject && activableObjects.Length == 0)
        {
            var focus = Node.Child(FocusObjectName);
            if (focus != null) listObjects.Add(focus);
        }
        else foreach (var o in activableObjects) if (o != null) listObjects.Add(o);
    }

    protected override void OnEnabled()
    {
        if (!isSelected && UiEvents.Selected == Node) Select();
        else UpdateSelectedState();
    }

    protected override void OnDisabled()
    {
        isSelected = false;
        UpdateSelectedState();
    }

    protected override void OnDestroyed()
    {
        if (selectable == null) return;
        Node.GetInParent<GameEngineMenu>(includeInactive: true)?.RemoveInitialSelectable(selectable);
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        onSelect = GameEngineKeyHandler.RemapCallback(((GameEngineFocusable)source).onSelect, map);
    }

    /// <summary>Takes the focused look (with a controller) and tells the listeners.</summary>
    public void Select()
    {
        if (GameEngineInput.IsFocusShown())
        {
            isSelected = true;
            onSelect?.Invoke();
        }
        UpdateSelectedState();
    }

    public void UpdateSelectedState()
    {
        bool on = isSelected && GameEngineInput.IsFocusShown();
        var color = on ? colorFocus : colorNormal;
        foreach (var o in listObjects) if (o != null && !o.IsDestroyed) o.SetActive(on);
        foreach (var t in listTextObjects) if (t != null && !t.IsDestroyed) t.Color = color;
        foreach (var i in listImageObjects) if (i != null && !i.IsDestroyed) i.Color = color;
    }

    protected override void OnFrame()
    {
        // the look follows the device: a controller plugged in or out, the mouse taking over
        bool focused = UiEvents.Selected == Node;
        bool shown = GameEngineInput.IsFocusShown();
        if (focused && shown && !isSelected) Select();
        else if (isSelected && !shown) { isSelected = false; UpdateSelectedState(); }
        if (isSelected) Pulse(Time.RealNow);
    }

    /// <summary>The pulse at a moment of real time: offset by <see cref="flashMin"/>, scaled by <see cref="flashMultiplier"/>.</summary>
    public float PulseAt(float realTime) => (flashMin + (MathF.Sin(realTime * flashSpeed) + 1f) * 0.5f) * flashMultiplier;

    private void Pulse(float realTime)
    {
        float a = PulseAt(realTime);
        if (flashFocusText)
        {
            // a label fading to a tenth would hide the one control the player is on: it swings between red and white instead
            var c = Color.Lerp(colorFocus, colorNormal, a) with { A = colorFocus.A };
            foreach (var t in listTextObjects) if (t != null && !t.IsDestroyed) t.Color = c;
        }
        if (flashFocusImage)
            foreach (var i in listImageObjects) if (i != null && !i.IsDestroyed) i.Color = colorFocus with { A = a };
        if (flashFocusObject)
            foreach (var o in listObjects)
            {
                var img = o != null && !o.IsDestroyed ? o.Get<UiImage>() : null;
                if (img != null) img.Color = img.Color with { A = a };
            }
    }

    // ---- interface events ----

    public virtual void OnSelect() => Select();

    public virtual void OnDeselect()
    {
        // the flag outlives a world; only the live core's counts
        if ((GameEngine.isQuitting && GameEngine.IsAwake) || App.IsQuitting) return;
        isSelected = false;
        UpdateSelectedState();
    }

    public virtual void OnUpdateSelected() { }

    public virtual void OnMove(MoveDir dir)
    {
        if (!overideStandardNavigation || disableNavigation) return;
        switch (dir)
        {
            case MoveDir.Left: FocusNextSelectable(left); break;
            case MoveDir.Up: FocusNextSelectable(up); break;
            case MoveDir.Right: FocusNextSelectable(right); break;
            case MoveDir.Down: FocusNextSelectable(down); break;
        }
    }

    void IUiHandler.OnSelectedFrame() => OnUpdateSelected();

    // ---- operations ----

    /// <summary>Presses a button as a controller's submit would.</summary>
    public static void InvokeButtonClick(UiButton? button)
    {
        if (button != null && !button.IsDestroyed) UiEvents.Submit(button.Node);
    }

    public static void FocusSelectable(UiSelectable? s)
    {
        if (s != null && !s.IsDestroyed) GameEngineInput.SelectObject(s.Node);
    }

    /// <summary>Focuses the first available candidate; with none the focus stays.</summary>
    public static void FocusNextSelectable(UiSelectable?[]? selectables)
    {
        if (selectables == null) return;
        foreach (var s in selectables)
        {
            if (s == null || s.IsDestroyed || !IsSelectable(s)) continue;
            GameEngineInput.SelectObject(s.Node);
            return;
        }
    }

    /// <summary>Active in the hierarchy and interactable.</summary>
    public static bool IsSelectable(UiSelectable? s) => s != null && !s.IsDestroyed && s.Node.ActiveInHierarchy && s.IsInteractable();
}
