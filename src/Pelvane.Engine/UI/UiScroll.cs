/*
 * Scrolls a content rect inside a view by changing the content's AnchoredPosition. Drag events
 * make the content follow the pointer, wheel events shift it, and OnLateFrame does the rest:
 * inertia, the elastic return, and measuring velocity during a drag for use after release.
 * UpdateBounds has to succeed before CalculateOffset is used, because it checks Content and
 * refreshes the cached rects that the offset is worked out from. Changed is raised by
 * SetContentPosition and SetNormalized when they move the content.
 */
using System.Numerics;

namespace Pelvane.Engine;

public enum ScrollMovement : byte { Unrestricted, Elastic, Clamped }

/// <summary>
/// Moves a content rect inside a viewport by dragging and the wheel, with inertia and an elastic
/// or clamped edge. Normalized position: 0 shows the content's left / bottom end, 1 its right / top end.
/// Positions and velocity are in the content parent's units.
/// </summary>
public sealed class UiScroll : Script, IUiHandler
{
    public UiRect? Content;
    /// <summary>The visible window; this node's rect when null.</summary>
    public UiRect? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public ScrollMovement Movement = ScrollMovement.Elastic;
    /// <summary>Seconds the elastic edge takes to settle, roughly.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>Fraction of the velocity left after one second.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Units per wheel notch.</summary>
    public float ScrollSensitivity = 40f;
    /// <summary>Keep moving while the match is paused.</summary>
    public bool UnscaledTime = true;

    [NotCloned] private Vector2 velocity, pointerStart, contentStart, prevPosition;
    [NotCloned] private bool dragging, havePrev;
    [NotCloned] private Rect viewBounds, contentBounds;

    /// <summary>Raised with the normalized position when the content moves.</summary>
    public event Action<Vector2>? Changed;

    public UiEventMask Handles => UiEventMask.Drags | UiEventMask.Scroll;

    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;
    public void StopMovement() => velocity = Vector2.Zero;

    private UiRect View => Viewport ?? UiRect.Of(Node);

    public Vector2 Normalized
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }
    public float HorizontalNormalized { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalized { get => GetNormalized(1); set => SetNormalized(value, 1); }

    // ---- bounds, in the content parent's units ----

    private float UnitScale(int axis)
    {
        UiRect.ParentFrame(Content!.Node.Parent, out var pf);
        float k = MathF.Abs(pf.Scale[axis]);
        return k < 1e-12f ? 1f : k;
    }

    private static Rect Scaled(Rect r, float kx, float ky) => new(r.X / kx, r.Y / ky, r.Width / kx, r.Height / ky);

    private bool UpdateBounds()
    {
        if (Content == null || Content.IsDestroyed) return false;
        // Screen pixels divided by the parent's scale give the units of AnchoredPosition, so
        // offsets can be added to it directly.
        float kx = UnitScale(0), ky = UnitScale(1);
        viewBounds = Scaled(View.ScreenRect, kx, ky);
        var c = Scaled(Content.ScreenRect, kx, ky);
        // content smaller than the view rests where its pivot says
        var size = c.Size; var center = c.Center;
        var excess = viewBounds.Size - size;
        // Pads small content to the view's size. With a view of 100, content of 60 and pivot 0,
        // the centre moves right by 20 and the padded rect keeps the content's left edge, so at
        // rest the left edges meet.
        if (excess.X > 0f) { center.X -= excess.X * (Content.Pivot.X - 0.5f); size.X = viewBounds.Width; }
        if (excess.Y > 0f) { center.Y -= excess.Y * (Content.Pivot.Y - 0.5f); size.Y = viewBounds.Height; }
        contentBounds = new Rect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
        return true;
    }

    /// <summary>How far the content, moved by delta, must go back to sit inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == ScrollMovement.Unrestricted) return offset;
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        // The padded bounds are at least as large as the view, so only one side can have a gap. A
        // view of 0..100 with content at 10..210 gives -10.
        if (Horizontal)
        {
            if (min.X > viewBounds.XMin) offset.X = viewBounds.XMin - min.X;
            else if (max.X < viewBounds.XMax) offset.X = viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < viewBounds.YMax) offset.Y = viewBounds.YMax - max.Y;
            else if (min.Y > viewBounds.YMin) offset.Y = viewBounds.YMin - min.Y;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (!UpdateBounds()) return 0f;
        float cs = contentBounds.Size[axis], vs = viewBounds.Size[axis];
        float vmin = viewBounds.Min[axis], cmin = contentBounds.Min[axis];
        // There is no range to scroll, so the answer is 1 when the content sits left of or below
        // its resting place, else 0.
        if (cs <= vs + 1e-4f) return vmin > cmin + 1e-4f ? 1f : 0f;
        // A view of 0..100 over content at -50..250 gives 50 / 200 = 0.25. The result leaves 0..1
        // while the content is past an edge.
        return (vmin - cmin) / (cs - vs);
    }

    private void SetNormalized(float value, int axis)
    {
        if (!UpdateBounds()) return;
        float hidden = contentBounds.Size[axis] - viewBounds.Size[axis];
        // The inverse of GetNormalized: with the same numbers, a value of 1 wants the content's
        // left end at -200, a move of -150. The value is not clamped, and Horizontal and Vertical
        // are not consulted.
        float wantMin = viewBounds.Min[axis] - value * hidden;
        float move = wantMin - contentBounds.Min[axis];
        if (MathF.Abs(move) <= 1e-4f) return;
        var p = Content!.AnchoredPosition;
        p[axis] += move;
        Content.AnchoredPosition = p;
        velocity[axis] = 0f;
        Changed?.Invoke(Normalized);
    }

    private void SetContentPosition(Vector2 p)
    {
        var cur = Content!.AnchoredPosition;
        if (!Horizontal) p.X = cur.X;
        if (!Vertical) p.Y = cur.Y;
        if (p == cur) return;
        Content.AnchoredPosition = p;
        Changed?.Invoke(Normalized);
    }

    /// <summary>
    /// Overshoot grows ever more slowly and stays below the view size: 100 units past the edge of a
    /// 100 unit view show as about 35.5.
    /// </summary>
    private static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(over) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(over);

    private Vector2 LocalPointer(Vector2 screen) => new(screen.X / UnitScale(0), screen.Y / UnitScale(1));

    // ---- handlers ----

    public void OnDragBegin(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !UpdateBounds()) return;
        pointerStart = LocalPointer(e.Position);
        contentStart = Content!.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsActiveAndEnabled) return;
        // Picks the drag up when none is running, for example after OnDisabled cleared it; the
        // content then follows from the current pointer position.
        if (!dragging) OnDragBegin(e);
        if (!dragging || !UpdateBounds()) return;
        // Measured from the start of the drag rather than from the last event, so resistance at
        // the edge does not add up and the content comes back with the pointer.
        var position = contentStart + (LocalPointer(e.Position) - pointerStart);
        var offset = CalculateOffset(position - Content!.AnchoredPosition);
        position += offset;
        if (Movement == ScrollMovement.Elastic)
        {
            // Adding the offset has put the content back at the edge; this lets it out again by
            // the damped amount.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnDragEnd(PointerEvent e) => dragging = false;

    public void OnScroll(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !UpdateBounds()) return;
        var d = e.ScrollDelta;
        d.Y = -d.Y; // wheel away shows what is above
        // With one axis open the stronger wheel component drives it, so a sideways wheel also
        // scrolls a vertical list.
        if (Vertical && !Horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0f; }
        if (Horizontal && !Vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0f; }
        var position = Content!.AnchoredPosition + d * ScrollSensitivity;
        if (Movement == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected internal override void OnDisabled()
    {
        dragging = false;
        velocity = Vector2.Zero;
        // A stale prevPosition must not count as movement once the script is enabled again.
        havePrev = false;
    }

    protected internal override void OnLateFrame()
    {
        if (!UpdateBounds()) return;
        float dt = UnscaledTime ? Time.UnscaledDelta : Time.Delta;
        if (dt <= 0f) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content!.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                if (axis == 0 ? !Horizontal : !Vertical) { velocity[axis] = 0f; continue; }
                // Past an edge the spring takes over from inertia and inherits its speed.
                if (Movement == ScrollMovement.Elastic && offset[axis] != 0f)
                {
                    float speed = velocity[axis];
                    position[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    velocity[axis] = speed;
                }
                else if (Inertia)
                {
                    // The power of dt makes the decay independent of frame rate: at 0.135, a speed
                    // of 1000 falls to about 367 after half a second, in one step or many. Below 1
                    // it is cut to 0.
                    float v = velocity[axis] * MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    velocity[axis] = v;
                    position[axis] += v * dt;
                }
                else velocity[axis] = 0f;
            }
            if (Movement == ScrollMovement.Clamped)
            {
                var clamp = CalculateOffset(position - Content.AnchoredPosition);
                position += clamp;
                if (clamp.X != 0f) velocity.X = 0f;
                if (clamp.Y != 0f) velocity.Y = 0f;
            }
            SetContentPosition(position);
        }
        var now = Content!.AnchoredPosition;
        if (dragging && Inertia && havePrev)
        {
            var v = (now - prevPosition) / dt;
            // Blends over several frames so one jerk does not decide the throw: a dt of 0.02 takes
            // in 20% of the new speed, 0.1 or more all of it.
            velocity = Vector2.Lerp(velocity, v, Math.Clamp(dt * 10f, 0f, 1f));
        }
        prevPosition = now;
        havePrev = true;
    }

    /// <summary>A critically damped spring step toward the target.</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        // Keeps omega finite when Elasticity is 0.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e^-x; for x = 1 it gives about 0.368.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step went past the target from either side; it then lands there instead of
        // swinging back.
        if (target - current > 0f == output > target)
        {
            output = target;
            speed = 0f;
        }
        return output;
    }
}
