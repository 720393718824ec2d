/*
 * Gives controls a selection, pointer states and a state tint, and finds where a directional move
 * takes the selection. Pointer handlers only set flags; State combines them with the current
 * selection and interactability, and UpdateState, run for every registered selectable after
 * layout, eases the target graphic towards that state's colour. OnEnabled and OnDisabled keep the
 * control in UiSystem.selectables, the list that both the tint pass and FindAutomatic go through.
 * The button and the toggle at the end add their own action by overriding OnClick and OnSubmit,
 * and a submit also flashes the pressed colour.
 */
using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// None does two things: moves from the control find nothing, and FindAutomatic on other controls
/// passes it over. An explicit target may still lead to it.
/// </summary>
public enum NavMode : byte { None, Automatic, Explicit }

/// <summary>How the selection leaves a selectable. Explicit targets that are unavailable block the move.</summary>
public struct Navigation
{
    public NavMode Mode;
    public UiSelectable? Up, Down, Left, Right;

    /// <summary>
    /// A defaulted struct would have Mode None, the zero value, so selectables start from this
    /// instead.
    /// </summary>
    public static Navigation Automatic => new() { Mode = NavMode.Automatic };
}

public enum SelectionState : byte { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// A control the selection can rest on. Interactability honours the groups above; the state
/// tints the target graphic.
/// </summary>
public abstract class UiSelectable : Script, IUiHandler
{
    public bool Interactable = true;
    public Navigation Navigation = Navigation.Automatic;
    /// <summary>The graphic tinted by the state; defaults to the first graphic on the node.</summary>
    public UiGraphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color SelectedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Real seconds a tint change takes.</summary>
    public float FadeDuration = 0.1f;

    /// <summary>
    /// Live pointer state, so a clone starts without it. While tintStarted is false, the next
    /// UpdateState sets the colour outright instead of fading.
    /// </summary>
    [NotCloned] private bool pointerInside, pointerDown, tintStarted;
    [NotCloned] private float flashPressedUntil = -1f;

    public virtual UiEventMask Handles => UiEventMask.Hover | UiEventMask.Press;

    public UiRect Box => UiRect.Of(Node);
    public bool IsSelected => UiEvents.Selected == node && node != null;
    public bool IsPointerInside => pointerInside;
    /// <summary>
    /// Sliding off a held control ends the pressed look but keeps pointerDown, so sliding back on
    /// before release restores it.
    /// </summary>
    public bool IsPressed => pointerDown && pointerInside;

    /// <summary>Interactable, active and enabled, and no group above forbids it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UiGroupState.Of(node).Interactable;

    public SelectionState State
    {
        // The first match wins: a control that cannot be used shows Disabled even while held or
        // selected, and a selected one under the pointer shows Selected, not Highlighted.
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPressed || Time.RealNow < flashPressedUntil) return SelectionState.Pressed;
            if (IsSelected) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Makes this the selection.</summary>
    public void Select() { if (node != null) UiEvents.Select(node); }

    protected internal override void OnWake() { TargetGraphic ??= Node.Get<UiGraphic>(); }
    /// <summary>
    /// Looks again for a graphic that was added to the node after OnWake; one already set is kept.
    /// </summary>
    protected internal override void OnStart() { TargetGraphic ??= Node.Get<UiGraphic>(); }
    /// <summary>
    /// Clearing tintStarted makes the control appear in its present state's colour at once rather
    /// than fade from an old tint.
    /// </summary>
    protected internal override void OnEnabled() { UiSystem.AddSelectable(this); tintStarted = false; }
    protected internal override void OnDisabled()
    {
        UiSystem.RemoveSelectable(this);
        // A control disabled while held would otherwise still count as pressed when enabled again,
        // unless a pointer event had cleared the flags.
        pointerInside = pointerDown = false;
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        // Navigation is a struct holding references, so each target goes through the clone map by
        // itself; a null target stays null.
        Navigation.Up = Remap(Navigation.Up, map);
        Navigation.Down = Remap(Navigation.Down, map);
        Navigation.Left = Remap(Navigation.Left, map);
        Navigation.Right = Remap(Navigation.Right, map);
    }

    private static UiSelectable? Remap(UiSelectable? s, CloneMap map) => s == null ? null : map.Remap(s);

    /// <summary>Shows the pressed tint briefly (a submit has no pointer to hold it).</summary>
    protected void FlashPressed() => flashPressedUntil = Time.RealNow + MathF.Max(FadeDuration, 0.1f);

    internal void UpdateState()
    {
        var g = TargetGraphic;
        if (g == null || g.IsDestroyed) return;
        var target = State switch
        {
            SelectionState.Disabled => DisabledColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Selected => SelectedColor,
            SelectionState.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
        // The first update after enabling has no fade to continue, and a FadeDuration of zero or
        // less must not reach the division below.
        if (!tintStarted || FadeDuration <= 0f) { g.Tint = target; tintStarted = true; return; }
        // The step is a share of the difference still left, because the lerp starts from the
        // current tint. With a FadeDuration of 0.1, a 0.02 second frame covers 20% of it; a frame
        // of 0.1 or longer lands on the target.
        float t = Math.Clamp(Time.UnscaledDelta / FadeDuration, 0f, 1f);
        g.Tint = Color.Lerp(g.Tint, target, t);
    }

    // ---- navigation ----

    /// <summary>The selectable a move in this direction reaches, or null.</summary>
    public virtual UiSelectable? FindSelectable(MoveDir dir)
    {
        switch (Navigation.Mode)
        {
            case NavMode.Explicit:
                var t = dir switch
                {
                    MoveDir.Up => Navigation.Up,
                    MoveDir.Down => Navigation.Down,
                    MoveDir.Left => Navigation.Left,
                    MoveDir.Right => Navigation.Right,
                    _ => null,
                };
                // An unusable target gives null, with no fallback to the automatic search.
                return t != null && !t.IsDestroyed && t.IsInteractable() ? t : null;
            case NavMode.Automatic:
                return FindAutomatic(dir);
            default:
                return null;
        }
    }

    /// <summary>The nearest interactable selectable whose centre lies within 45 degrees of the direction.</summary>
    protected UiSelectable? FindAutomatic(MoveDir dir)
    {
        var d = dir switch
        {
            MoveDir.Left => new Vector2(-1, 0),
            MoveDir.Right => new Vector2(1, 0),
            MoveDir.Up => new Vector2(0, 1),
            MoveDir.Down => new Vector2(0, -1),
            _ => Vector2.Zero,
        };
        // A direction outside the four has no vector to search along.
        if (d == Vector2.Zero || node == null) return null;
        var from = Box.ScreenRect.Center;
        UiSelectable? best = null;
        float bestDist = float.MaxValue;
        var all = UiSystem.selectables;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            // The list is shared by all canvases, so candidates are filtered here, this control
            // included.
            if (s == this || s.IsDestroyed || s.Navigation.Mode == NavMode.None || !s.IsInteractable()) continue;
            var v = s.Box.ScreenRect.Center - from;
            // along is the distance in the move's direction, across the distance sideways. Moving
            // right, an offset of (30, 20) gives 30 and 20 and is accepted; (20, 30) gives 20 and
            // 30 and falls outside the 45 degrees.
            float along = Vector2.Dot(v, d);
            if (along <= 0f) continue;
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            // The small margin keeps a control lying exactly on the diagonal from being lost to
            // rounding.
            if (across > along + 1e-3f) continue;
            float dist = v.Length();
            // A candidate must be nearer by more than the margin, so between near equals the one
            // earlier in the list stays.
            if (dist < bestDist - 1e-3f) { best = s; bestDist = dist; }
        }
        return best;
    }

    // ---- handlers ----

    public virtual void OnMove(MoveDir dir)
    {
        var to = FindSelectable(dir);
        if (to != null) UiEvents.Select(to.Node);
    }

    public virtual void OnPointerEnter(PointerEvent e) => pointerInside = true;
    public virtual void OnPointerExit(PointerEvent e) => pointerInside = false;
    /// <summary>
    /// A press begins only on a usable control, while the release clears the flag in any case, so a
    /// control blocked during the press does not stay held.
    /// </summary>
    public virtual void OnPointerDown(PointerEvent e) { if (IsInteractable()) pointerDown = true; }
    public virtual void OnPointerUp(PointerEvent e) => pointerDown = false;
    public virtual void OnClick(PointerEvent e) { }
    public virtual void OnSubmit() { }
    public virtual void OnSelect() { }
    public virtual void OnDeselect() { }
    public virtual void OnSelectedFrame() { }
    public virtual void OnCancel() { }
    public virtual void OnDragBegin(PointerEvent e) { }
    public virtual void OnDrag(PointerEvent e) { }
    public virtual void OnDragEnd(PointerEvent e) { }
    public virtual void OnScroll(PointerEvent e) { }
}

/// <summary>A push button: a pointer click or a submit while selected clicks it.</summary>
public sealed class UiButton : UiSelectable
{
    public event Action? Clicked;

    /// <summary>Clicks as the user would, if interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        Clicked?.Invoke();
    }

    public override void OnClick(PointerEvent e) => Press();

    public override void OnSubmit()
    {
        // Press checks this too, but checking first keeps a blocked submit from starting the
        // flash.
        if (!IsInteractable()) return;
        FlashPressed();
        Press();
    }
}

/// <summary>An on/off switch; <see cref="Check"/> is shown while on.</summary>
public sealed class UiToggle : UiSelectable
{
    public UiGraphic? Check;
    [Authored] private bool isOn;
    public event Action<bool>? Changed;

    public bool IsOn
    {
        get => isOn;
        set
        {
            // Setting the same value raises no event but still applies it to Check, which may have
            // been assigned since.
            if (isOn == value) { ShowCheck(); return; }
            isOn = value;
            // The state and the check mark are updated before the event, so a handler reading IsOn
            // sees the new value.
            ShowCheck();
            Changed?.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising <see cref="Changed"/>.</summary>
    public void SetQuietly(bool on) { isOn = on; ShowCheck(); }

    /// <summary>
    /// isOn can be authored without passing through the setter, so the check mark has to be matched
    /// to it here.
    /// </summary>
    protected internal override void OnWake() { base.OnWake(); ShowCheck(); }
    // the check is often assigned after the toggle was added
    protected internal override void OnStart() { base.OnStart(); ShowCheck(); }

    private void ShowCheck() { if (Check != null && !Check.IsDestroyed) Check.Enabled = isOn; }

    public override void OnClick(PointerEvent e) { if (IsInteractable()) IsOn = !isOn; }

    public override void OnSubmit()
    {
        if (!IsInteractable()) return;
        FlashPressed();
        IsOn = !isOn;
    }
}
