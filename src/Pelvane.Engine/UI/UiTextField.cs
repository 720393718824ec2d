namespace Pelvane.Engine;

/// <summary>
/// A one-line text input. A click or a submit starts editing; typed text goes in at the caret,
/// backspace deletes, enter, cancel or losing the selection ends editing.
/// </summary>
public sealed class UiTextField : UiSelectable
{
    [Authored] private string text = "";
    /// <summary>0 = no limit.</summary>
    public int MaxLength;
    /// <summary>Gets (text, caret, typed char) and returns the char to insert, or '\0' to drop it.</summary>
    public Func<string, int, char, char>? Filter;
    /// <summary>Shows the text (and the caret while editing).</summary>
    public UiText? TextView;
    /// <summary>Shown while the text is empty.</summary>
    public UiGraphic? Placeholder;
    public float CaretBlinkRate = 1.7f;
    public Color CaretColor = Color.White;

    [NotCloned] private bool editing;
    [NotCloned] private int caret;
    [NotCloned] private int beganFrame = -1, endedFrame = -1;

    public event Action<string>? Changed;
    public event Action<string>? EndEdit;

    public bool IsEditing => editing;
    public int CaretPosition { get => caret; set { caret = Math.Clamp(value, 0, text.Length); RefreshView(); } }

    /// <summary>Setting cuts to the max length but does not run the filter (code knows what it sets).</summary>
    public string Text
    {
        get => text;
        set
        {
            var v = value ?? "";
            if (MaxLength > 0 && v.Length > MaxLength) v = v[..MaxLength];
            if (v == text) return;
            text = v;
            caret = Math.Clamp(caret, 0, text.Length);
            RefreshView();
            Changed?.Invoke(text);
        }
    }

    public override UiEventMask Handles => UiEventMask.Hover | UiEventMask.Press;

    protected internal override void OnWake()
    {
        base.OnWake();
        if (MaxLength > 0 && text.Length > MaxLength) text = text[..MaxLength];
        RefreshView();
    }

    protected internal override void OnStart() { base.OnStart(); RefreshView(); }

    protected internal override void OnDisabled()
    {
        if (editing) StopEditing();
        base.OnDisabled();
    }

    public void BeginEditing()
    {
        if (editing || !IsInteractable()) return;
        if (!IsSelected) Select();
        editing = true;
        beganFrame = Time.FrameCount;
        caret = text.Length;
        RefreshView();
    }

    public void StopEditing()
    {
        if (!editing) return;
        editing = false;
        endedFrame = Time.FrameCount;
        RefreshView();
        EndEdit?.Invoke(text);
    }

    public override void OnClick(PointerEvent e) => BeginEditing();

    public override void OnSubmit()
    {
        if (editing || endedFrame == Time.FrameCount) return;
        BeginEditing();
    }

    public override void OnCancel() { if (editing) StopEditing(); }
    public override void OnDeselect() { if (editing) StopEditing(); }

    public override void OnMove(MoveDir dir)
    {
        if (!editing) { base.OnMove(dir); return; }
        // while editing, left and right move the caret and nothing leaves the field
        if (dir == MoveDir.Left && caret > 0) CaretPosition = caret - 1;
        else if (dir == MoveDir.Right && caret < text.Length) CaretPosition = caret + 1;
    }

    public override void OnSelectedFrame()
    {
        if (!editing) return;
        var input = UiSystem.Input;
        bool changed = false;
        if (input.Backspace && caret > 0)
        {
            text = text.Remove(caret - 1, 1);
            caret--;
            changed = true;
        }
        var typed = input.TypedText;
        for (int i = 0; i < typed.Length; i++)
        {
            if (MaxLength > 0 && text.Length >= MaxLength) break;
            char ch = typed[i];
            if (char.IsControl(ch)) continue;
            if (Filter != null) ch = Filter(text, caret, ch);
            if (ch == '\0') continue;
            text = text.Insert(caret, ch.ToString());
            caret++;
            changed = true;
        }
        if (changed) { RefreshView(); Changed?.Invoke(text); }
        if (input.Enter && beganFrame != Time.FrameCount) StopEditing();
    }

    protected internal override void OnLateFrame()
    {
        if (!editing || TextView == null) return;
        bool on = CaretBlinkRate <= 0f || ((int)(Time.RealNow * CaretBlinkRate * 2f) & 1) == 0;
        TextView.caretVisible = on;
    }

    private void RefreshView()
    {
        if (Placeholder != null && !Placeholder.IsDestroyed) Placeholder.Enabled = text.Length == 0;
        var v = TextView;
        if (v == null || v.IsDestroyed) return;
        v.Text = text;
        v.caretVisible = editing;
        v.caretColor = CaretColor;
        if (!editing) return;
        // measured only when the text or caret changes, never per frame
        float size = v.Size;
        v.lineWidth = text.Length == 0 ? 0f : TextMetrics.Width(text, size);
        v.caretOffset = caret == 0 ? 0f : caret == text.Length ? v.lineWidth : TextMetrics.Width(text[..caret], size);
        v.caretSize = size;
    }
}
