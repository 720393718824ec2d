using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// A list that scrolls freely: it glides to keep the controller's focused item in view and, once a
/// drag has slowed, settles on the item under its centre. Sits on the node of the list's
/// <see cref="UiScroll"/>; the content is expected centred on the viewport, so its two ends lie at
/// plus and minus half the hidden length. Positions are in the content parent's units.
/// </summary>
public class GameEngineScrollView : Script, IUiHandler
{
    /// <summary>Kept for the editor; the list always settles on the centre item.</summary>
    public bool snapToCenter = true;
    public float scrollSpeedOnFocusSelect = 10f;
    public float scrollSpeedOnSnap = 2f;
    /// <summary>The current glide rate: fraction of the way per second.</summary>
    public float scrollSpeed = 10f;
    [NotCloned] public UiScroll? scrollRect;
    [NotCloned] public UiRect? rectTransformViewport;
    [NotCloned] public UiRect? rectTransformScrollRect;
    [NotCloned] public UiRect? contentRectTransform;
    // working values of EnsureVisible
    [NotCloned] public UiRect? selectedRectTransform;
    [NotCloned] public float contentDifference, selectedPosition, currentScrollRectPosition, above, below;
    /// <summary>The focused item is known to be in view.</summary>
    [NotCloned] public bool scrollDone;
    [NotCloned] public bool drag, dragEnd;
    [NotCloned] public bool lerp;
    /// <summary>Anchored position of the content the glide heads for.</summary>
    [NotCloned] public Vector2 lerpTarget;
    /// <summary>The content was dragged past its start or end.</summary>
    [NotCloned] public bool reachedMin, reachedMax;
    [NotCloned] public Node? lastSelectedNode;
    public bool useUnscaledDeltaTime;

    public UiEventMask Handles => UiEventMask.Drags | UiEventMask.Scroll;

    /// <summary>The content rectangle; items are its children.</summary>
    public UiRect? content { get { Bind(); return contentRectTransform; } }

    private bool horizontal;
    private int Axis => horizontal ? 0 : 1;

    protected override void OnStart()
    {
        Bind();
        scrollDone = false;
    }

    protected override void OnEnabled() => scrollDone = false;

    private bool Bind()
    {
        if (scrollRect == null || scrollRect.IsDestroyed)
        {
            scrollRect = Get<UiScroll>();
            rectTransformScrollRect = scrollRect == null ? null : UiRect.Of(Node);
        }
        if (scrollRect == null) return false;
        rectTransformViewport = scrollRect.Viewport ?? rectTransformScrollRect;
        if (contentRectTransform == null || contentRectTransform.IsDestroyed) contentRectTransform = scrollRect.Content;
        horizontal = scrollRect.Horizontal && !scrollRect.Vertical;
        return contentRectTransform != null && !contentRectTransform.IsDestroyed;
    }

    /// <summary>Forgets the focused item, the ends reached and any drag or glide.</summary>
    public void Reset()
    {
        lastSelectedNode = null;
        reachedMin = reachedMax = false;
        scrollDone = false;
        drag = dragEnd = false;
        lerp = false;
    }

    // ---- geometry, in the content parent's units ----

    /// <summary>Screen pixels per content unit along the axis.</summary>
    private float PixelsPerUnit()
    {
        var c = contentRectTransform!;
        float len = c.Size[Axis];
        float k = len > 1e-3f ? c.ScreenRect.Size[Axis] / len : 0f;
        if (k > 1e-6f) return k;
        var v = rectTransformViewport!;
        float vl = v.Size[Axis];
        k = vl > 1e-3f ? v.ScreenRect.Size[Axis] / vl : 1f;
        return k > 1e-6f ? k : 1f;
    }

    private float ContentLength => contentRectTransform!.Size[Axis];
    private float ViewportLength => rectTransformViewport!.ScreenRect.Size[Axis] / PixelsPerUnit();
    /// <summary>Content length less viewport length: how far the list can move.</summary>
    private float Hidden => ContentLength - ViewportLength;

    /// <summary>The content's centre from the viewport's centre along the axis.</summary>
    private float Position()
    {
        int a = Axis;
        return (contentRectTransform!.ScreenRect.Center[a] - rectTransformViewport!.ScreenRect.Center[a]) / PixelsPerUnit();
    }

    /// <summary>The content's anchored position that puts it at <paramref name="position"/>; the other coordinate stays.</summary>
    private Vector2 AnchoredFor(float position)
    {
        var p = contentRectTransform!.AnchoredPosition;
        p[Axis] += position - Position();
        return p;
    }

    /// <summary>
    /// The child's rect in the content: x from the content's left edge, y from its top edge downward,
    /// and the child's size.
    /// </summary>
    public Rect GetNodeRect(UiRect? child)
    {
        if (child == null || !Bind()) return default;
        var c = contentRectTransform!;
        float k = PixelsPerUnit();
        var cs = c.ScreenRect;
        var r = child.ScreenRect;
        return new Rect((r.XMin - cs.XMin) / k, (cs.YMax - r.YMax) / k, r.Width / k, r.Height / k);
    }

    // ---- scrolling ----

    /// <summary>Get: the scroll rectangle's normalized position along the axis. Set: glide there (1 shows the top).</summary>
    public float verticalNormalizedPosition
    {
        get => !Bind() ? 0f : horizontal ? scrollRect!.HorizontalNormalized : scrollRect!.VerticalNormalized;
        set
        {
            if (!Bind()) return;
            float a = Hidden;
            reachedMin = reachedMax = scrollDone = drag = dragEnd = false;
            // normalized 0 shows the bottom (left) end: the content sits half the hidden length up (right)
            GlideTo(a * 0.5f - a * value);
        }
    }

    /// <summary>Glides so the child is fully in view; if it already is, the focus is known to be visible.</summary>
    public void EnsureVisible(UiRect? child)
    {
        if (child == null || !Bind()) return;
        selectedRectTransform = child;
        int a = Axis;
        float k = PixelsPerUnit();
        float view = ViewportLength;
        contentDifference = ContentLength - view;
        if (contentDifference <= 1e-3f) { scrollDone = true; return; }
        var cs = contentRectTransform!.ScreenRect;
        var r = child.ScreenRect;
        float length = r.Size[a] / k;
        // the child's centre from the content's bottom (left) end, and how far the view is up (along) it
        selectedPosition = (r.Center[a] - cs.Min[a]) / k;
        currentScrollRectPosition = (a == 0 ? scrollRect!.HorizontalNormalized : scrollRect!.VerticalNormalized) * contentDifference;
        above = currentScrollRectPosition - length * 0.5f + view;
        below = currentScrollRectPosition + length * 0.5f;
        float delta;
        if (selectedPosition > above) delta = selectedPosition - above;
        else if (selectedPosition < below) delta = selectedPosition - below;
        else { scrollDone = true; return; }
        float n = (currentScrollRectPosition + delta) / contentDifference;
        GlideTo(contentDifference * (0.5f - n));
    }

    /// <summary>Settles on the child under the viewport's centre, else the one whose edge is nearest to it.</summary>
    public void SnapToCenterNode()
    {
        if (!Bind()) return;
        float half = ContentLength * 0.5f;
        // the viewport's centre, from the content's top (left) edge
        float c = horizontal ? half - Position() : Position() + half;
        var children = contentRectTransform!.Node.Children;
        UiRect? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            var rect = child.Get<UiRect>();
            if (rect == null) continue;
            var r = GetNodeRect(rect);
            float start = horizontal ? r.X : r.Y;
            float end = start + (horizontal ? r.Width : r.Height);
            if (c > start && c < end) { SnapToNode(rect); return; }
            float d = MathF.Min(MathF.Abs(c - start), MathF.Abs(c - end));
            if (d < best) { best = d; nearest = rect; }
        }
        if (nearest != null) SnapToNode(nearest);
    }

    /// <summary>Glides to centre the child, as far as the list's ends allow.</summary>
    public void SnapToNode(UiRect? child)
    {
        if (child == null || !Bind()) return;
        var r = GetNodeRect(child);
        float half = ContentLength * 0.5f;
        float centre = horizontal ? r.X + r.Width * 0.5f : r.Y + r.Height * 0.5f;
        float target = horizontal ? half - centre : centre - half;
        float end = MathF.Max(0f, Hidden) * 0.5f;
        // both ends: a centred last item would otherwise leave the list hanging past its end
        GlideTo(Math.Clamp(target, -end, end));
    }

    private void GlideTo(float position)
    {
        lerpTarget = AnchoredFor(position);
        lerp = true;
        scrollRect!.StopMovement();
    }

    // ---- per frame ----

    // late, so the input facade has already seen this frame's focus change
    protected override void OnLateFrame()
    {
        if (!Bind() || contentRectTransform!.Node.ChildCount == 0) return;
        var content = contentRectTransform;
        float end = Hidden * 0.5f;

        if (dragEnd)
        {
            float p = Position();
            if (p < -end) { reachedMin = true; reachedMax = false; }
            else if (p > end) { reachedMax = true; reachedMin = false; }
        }

        if (lerp)
        {
            var target = lerpTarget;
            if (reachedMin) target = AnchoredFor(-end);
            else if (reachedMax) target = AnchoredFor(end);
            float dt = useUnscaledDeltaTime ? Time.UnscaledDelta : Time.Delta;
            // the scroll rectangle's own coasting and spring would carry the content on after the glide
            scrollRect!.StopMovement();
            var next = Vector2.Lerp(content.AnchoredPosition, target, Math.Clamp(scrollSpeed * dt, 0f, 1f));
            if (Vector2.Distance(next, target) < 0.5f)
            {
                // close enough to stop: the wheel and the scroll rectangle's edge get the content back
                next = target;
                lerp = false;
            }
            content.AnchoredPosition = next;
        }

        if (dragEnd && MathF.Abs(scrollRect!.Velocity[Axis]) < 20f)
        {
            dragEnd = false;
            SnapToCenterNode();
        }

        if (scrollDone)
        {
            if (GameEngineInput.Instance?.justSelectedObject == null) return;
            scrollDone = false;
        }

        var focused = UiEvents.Selected;
        if (focused == null) return;
        var item = ItemOf(focused);
        if (item == null || item == lastSelectedNode) return;
        dragEnd = lerp = reachedMin = reachedMax = false;
        Log.Info("focus on " + item.Name);
        var rect = item.Get<UiRect>();
        if (rect != null) EnsureVisible(rect);
        scrollSpeed = scrollSpeedOnFocusSelect;
        lastSelectedNode = item;
    }

    /// <summary>The content's direct child that is or holds <paramref name="node"/>.</summary>
    private Node? ItemOf(Node node)
    {
        var contentNode = contentRectTransform!.Node;
        for (var n = node; n != null; n = n.Parent)
            if (n.Parent == contentNode) return n;
        return null;
    }

    // ---- pointer ----

    public void OnDragBegin(PointerEvent e) => Dragging();
    public void OnDrag(PointerEvent e) => Dragging();

    private void Dragging()
    {
        drag = true;
        dragEnd = false;
        lerp = false;
    }

    public void OnDragEnd(PointerEvent e)
    {
        drag = false;
        dragEnd = true;
        reachedMin = reachedMax = false;
        scrollSpeed = scrollSpeedOnSnap;
    }

    /// <summary>The wheel moves the content itself; a glide must not pull it back.</summary>
    public void OnScroll(PointerEvent e)
    {
        lerp = false;
        reachedMin = reachedMax = false;
    }

    /// <summary>Stops a glide under way (held buttons move the list themselves).</summary>
    internal void StopGlide() => lerp = false;
}
