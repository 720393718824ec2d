using System.Numerics;

namespace Pelvane.Engine;

public enum SliderDirection : byte { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between Min and Max set by pressing or dragging along the track, or by moves along its
/// axis while selected. With automatic navigation the moves along the axis always change the value.
/// </summary>
public sealed class UiSlider : UiSelectable
{
    public float Min;
    public float Max = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    /// <summary>The rect whose extent maps to Min..Max; the slider's own rect when null.</summary>
    public UiRect? Track;
    /// <summary>Stretched from the start to the value (anchors set).</summary>
    public UiRect? Fill;
    /// <summary>Anchored at the value.</summary>
    public UiRect? Handle;
    /// <summary>Step of one move; 0 = a tenth of the range (1 with whole numbers).</summary>
    public float Step;
    [Authored] private float value;

    public event Action<float>? Changed;

    public override UiEventMask Handles => UiEventMask.Hover | UiEventMask.Press | UiEventMask.Drags;

    public UiAxis Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? UiAxis.Horizontal : UiAxis.Vertical;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public float Value { get => Clamp(value); set => Set(value, true); }

    /// <summary>Sets the value without raising <see cref="Changed"/>.</summary>
    public void SetQuietly(float v) => Set(v, false);

    /// <summary>The value as 0..1 of the range.</summary>
    public float Normalized
    {
        get => Max == Min ? 0f : (Value - Min) / (Max - Min);
        set => Value = Min + (Max - Min) * Math.Clamp(value, 0f, 1f);
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(Min, Max), hi = MathF.Max(Min, Max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) Changed?.Invoke(v);
    }

    protected internal override void OnWake() { base.OnWake(); value = Clamp(value); UpdateVisuals(); }
    // fill and handle are often assigned after the slider was added
    protected internal override void OnStart() { base.OnStart(); UpdateVisuals(); }

    private void UpdateVisuals()
    {
        float t = Normalized;
        int i = (int)Axis;
        if (Fill != null && !Fill.IsDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) min[i] = 1f - t; else max[i] = t;
            Fill.AnchorMin = min; Fill.AnchorMax = max;
        }
        if (Handle != null && !Handle.IsDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            min[i] = max[i] = Reversed ? 1f - t : t;
            Handle.AnchorMin = min; Handle.AnchorMax = max;
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        var r = (Track ?? Box).ScreenRect;
        int i = (int)Axis;
        float len = i == 0 ? r.Width : r.Height;
        if (len <= 0f) return;
        float t = ((i == 0 ? screen.X - r.X : screen.Y - r.Y)) / len;
        t = Math.Clamp(t, 0f, 1f);
        if (Reversed) t = 1f - t;
        Normalized = t;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        e.UseDragThreshold = false; // the knob follows the pointer at once
        SetFromPointer(e.Position);
    }

    public override void OnDrag(PointerEvent e) { if (IsInteractable()) SetFromPointer(e.Position); }

    public override UiSelectable? FindSelectable(MoveDir dir)
    {
        // in automatic mode the slider's own axis belongs to the value
        if (Navigation.Mode == NavMode.Automatic && IsAlongAxis(dir)) return null;
        return base.FindSelectable(dir);
    }

    private bool IsAlongAxis(MoveDir d) => Axis == UiAxis.Horizontal ? d is MoveDir.Left or MoveDir.Right : d is MoveDir.Up or MoveDir.Down;

    public override void OnMove(MoveDir dir)
    {
        if (!IsInteractable() || !IsAlongAxis(dir) || FindSelectable(dir) != null) { base.OnMove(dir); return; }
        float step = Step > 0f ? Step : WholeNumbers ? 1f : (Max - Min) * 0.1f;
        bool increase = dir is MoveDir.Right or MoveDir.Up;
        if (Reversed) increase = !increase;
        if (Max < Min) increase = !increase;
        Value = Value + (increase ? step : -step);
    }
}
