using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Turns a scroll list into pages that snap. After a drag, a flick, the wheel, a controller button or
/// a call the content glides to a page anchor and <see cref="onPageChange"/> reports the page and the
/// item shown there. Sits on the node of the list's <see cref="UiScroll"/>, so it hears the same drags.
/// Page 0 is the leftmost item of a horizontal list and the bottom item of a vertical one.
/// </summary>
public class GameEngineSnapScrollView : Script, IUiHandler
{
    private Action<int, Node?>? pageChange;

    /// <summary>Raised with the page the list chose and the item at that page (null past the last item).</summary>
    public event Action<int, Node?> onPageChange
    {
        add => pageChange += value;
        remove => pageChange -= value;
    }

    public int itemsVisibleAtOnce = 1;
    public int itemsPerPage = 1;
    /// <summary>Give each item the size of one slot along the axis.</summary>
    public bool autoLayoutChildren;
    [NotCloned] public bool cachedAutoLayoutChildren;
    public bool useFastSwipe = true;
    /// <summary>Pixels a flick must travel along the axis.</summary>
    public int fastSwipeThreshold = 10;
    [NotCloned] public int selectedPage;
    public GameEngineScrollIndicators? scrollIndicators;
    [NotCloned] public int countItems;
    /// <summary>0 while there is no item.</summary>
    [NotCloned] public int pages;
    [NotCloned] public UiScroll? scrollRect;
    [NotCloned] public UiRect? scrollRectTransform;
    [NotCloned] public UiRect? contentRectTransform;
    [NotCloned] public Vector2 cachedScrollRectSize;
    [NotCloned] public bool lerp;
    [NotCloned] public Vector2 lerpTarget;
    [NotCloned] public bool startDrag = true;
    [NotCloned] public Vector2 positionOnDragStart;
    [NotCloned] public int pageOnDragStart;
    [NotCloned] public bool fastSwipeTimer;
    [NotCloned] public int fastSwipeCounter;
    /// <summary>A flick must end within this many frames of its start.</summary>
    public int fastSwipeTarget = 10;
    [NotCloned] public bool fastSwipe;
    /// <summary>The content's anchored position for each page.</summary>
    [NotCloned] public Vector2[] pagesAnchorPosition = [];
    /// <summary>Content position along the axis at normalized position 1 and 0.</summary>
    [NotCloned] public float contentMinPosition, contentMaxPosition;
    [NotCloned] public float contentSize;
    [NotCloned] public float itemSize;
    [NotCloned] public bool horizontal = true;
    /// <summary>Input actions that page left and right while the list itself has the focus; empty: none.</summary>
    public string buttonAxisScrollLeft = "", buttonAxisScrollRight = "";
    [NotCloned] public bool buttonAxisScrollLeftEnabled, buttonAxisScrollRightEnabled;
    /// <summary>Input actions that press and centre the item before / after the current page.</summary>
    public string buttonAxisSelectLeft = "", buttonAxisSelectRight = "";
    [NotCloned] public bool buttonAxisSelectLeftEnabled, buttonAxisSelectRightEnabled;
    /// <summary>Page to an item as soon as the controller focus moves onto it.</summary>
    public bool autoscrollToFocusNode;

    [NotCloned] private bool built;

    public UiEventMask Handles => UiEventMask.Drags | UiEventMask.Scroll;

    /// <summary>The content rectangle; items are its children.</summary>
    public UiRect? content { get { Bind(); return contentRectTransform; } }

    private int Axis => horizontal ? 0 : 1;

    protected override void OnWake()
    {
        Bind();
        ReadActions();
    }

    // again at the start: a list made outside a builder wakes before its caller names the actions
    protected override void OnStart() => ReadActions();

    private void ReadActions()
    {
        buttonAxisScrollLeftEnabled = !string.IsNullOrEmpty(buttonAxisScrollLeft);
        buttonAxisScrollRightEnabled = !string.IsNullOrEmpty(buttonAxisScrollRight);
        buttonAxisSelectLeftEnabled = !string.IsNullOrEmpty(buttonAxisSelectLeft);
        buttonAxisSelectRightEnabled = !string.IsNullOrEmpty(buttonAxisSelectRight);
    }

    /// <summary>Takes the scroll rectangle and its rects; a list built outside a builder gets its content late.</summary>
    private bool Bind()
    {
        if (scrollRect == null || scrollRect.IsDestroyed)
        {
            scrollRect = Get<UiScroll>();
            scrollRectTransform = scrollRect == null ? null : UiRect.Of(Node);
        }
        if (scrollRect == null) return false;
        if (contentRectTransform == null || contentRectTransform.IsDestroyed) contentRectTransform = scrollRect.Content;
        return contentRectTransform != null && !contentRectTransform.IsDestroyed;
    }

    private UiRect ViewRect => scrollRect!.Viewport ?? scrollRectTransform!;

    // ---- layout ----

    /// <summary>Lays the items out in slots, counts the pages and measures their anchors, then shows the selected page at once.</summary>
    public void RebuildContent()
    {
        if (!Bind()) return;
        built = true;
        var c = contentRectTransform!;
        horizontal = scrollRect!.Horizontal;
        int axis = Axis;
        cachedScrollRectSize = ViewRect.Size;
        countItems = GetActiveChildren();
        cachedAutoLayoutChildren = autoLayoutChildren;
        int visible = Math.Max(1, itemsVisibleAtOnce);
        int perPage = Math.Max(1, itemsPerPage);
        itemSize = cachedScrollRectSize[axis] / visible;

        if (autoLayoutChildren && countItems > 0)
        {
            var children = c.Node.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (!child.ActiveSelf) continue;
                var size = child.GetOrAdd<UiLayoutSize>();
                // preferred too: a card drawn larger than its slot must still fit it
                if (horizontal) { size.MinWidth = size.PreferredWidth = itemSize; size.MinHeight = 0f; }
                else { size.MinHeight = size.PreferredHeight = itemSize; size.MinWidth = 0f; }
            }
        }

        c.SetSize(horizontal ? UiAxis.Horizontal : UiAxis.Vertical, itemSize * countItems / perPage);
        if (pagesAnchorPosition.Length != countItems) Array.Resize(ref pagesAnchorPosition, countItems);
        pages = 0;
        if (countItems == 0)
        {
            ScrollToIntern(0, true);
            UpdateIndicators();
            return;
        }

        pages = visible == 1 ? countItems : countItems / perPage - visible + 1;
        if (pages < 2) pages = 1;

        var saved = scrollRect.Normalized;
        scrollRect.Normalized = Vector2.Zero;
        contentMaxPosition = c.AnchoredPosition[axis] / perPage;
        scrollRect.Normalized = Vector2.One;
        contentMinPosition = c.AnchoredPosition[axis] / perPage;
        scrollRect.Normalized = saved;
        contentSize = contentMaxPosition - contentMinPosition;

        var at = c.AnchoredPosition;
        for (int i = 0; i < pages; i++)
        {
            var p = at;
            p[axis] = contentMaxPosition - itemSize * i;
            pagesAnchorPosition[i] = p;
        }

        selectedPage = Math.Clamp(selectedPage, 0, pages - 1);
        ScrollToIntern(selectedPage, true);
        UpdateIndicators();
    }

    /// <summary>The item count, the viewport size or the layout flag changed since the last rebuild.</summary>
    private bool NeedsRebuild() =>
        !built || GetActiveChildren() != countItems || ViewRect.Size != cachedScrollRectSize
        || autoLayoutChildren != cachedAutoLayoutChildren || scrollRect!.Horizontal != horizontal;

    // ---- pages ----

    private void ScrollToIntern(int page, bool immediate)
    {
        var sr = scrollRect!;
        if (pages == 0)
        {
            lerp = false;
            SetNormalized(0f);
            return;
        }
        page = Math.Clamp(page, 0, pages - 1);
        sr.StopMovement();
        if (immediate)
        {
            lerp = false;
            SetNormalized(pages > 1 ? page / (float)(pages - 1) : 0f);
        }
        else
        {
            lerp = true;
            lerpTarget = pagesAnchorPosition[page];
        }
    }

    private void SetNormalized(float value)
    {
        if (horizontal) scrollRect!.HorizontalNormalized = value;
        else scrollRect!.VerticalNormalized = value;
    }

    /// <summary>Glides (or jumps) to a page and reports it at once; nothing while the list is empty.</summary>
    public void ScrollTo(int page, bool immediate)
    {
        if (!Bind()) return;
        // items added since the last frame count already
        if (NeedsRebuild()) RebuildContent();
        if (pages == 0) return;
        page = Math.Clamp(page, 0, pages - 1);
        ScrollToIntern(page, immediate);
        PageChanged(page);
    }

    /// <summary>Pages to a child by its place among all children, active or not.</summary>
    public void ScrollToNode(Node? node, bool immediate)
    {
        if (node == null || !Bind()) return;
        var children = contentRectTransform!.Node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] == node) { ScrollTo(i, immediate); return; }
    }

    public void ScrollNext(bool immediate) => ScrollTo(selectedPage + 1, immediate);
    public void ScrollPrev(bool immediate) => ScrollTo(selectedPage - 1, immediate);

    private void PageChanged(int page)
    {
        selectedPage = page;
        if (pageChange != null) pageChange(selectedPage, page < countItems ? GetActiveChild(page) : null);
        UpdateIndicators();
    }

    /// <summary>The dots of a vertical list read from the top, its pages from the bottom.</summary>
    private void UpdateIndicators()
    {
        if (scrollIndicators == null || scrollIndicators.IsDestroyed) return;
        scrollIndicators.SetPage(horizontal ? selectedPage : pages - 1 - selectedPage, pages);
    }

    /// <summary>The page under the content now.</summary>
    public int CurrentPage()
    {
        if (contentRectTransform == null || itemSize <= 0f) return 0;
        float d = Math.Clamp(contentMaxPosition - contentRectTransform.AnchoredPosition[Axis], 0f, MathF.Max(0f, contentSize));
        int page = (int)MathF.Round(d / itemSize, MidpointRounding.ToEven);
        return Math.Clamp(page, 0, pages);
    }

    /// <summary>Pages so the item holding <paramref name="node"/> is in view; with <paramref name="scrollEntirePage"/> it lands at the far side.</summary>
    public void EnsureVisible(Node? node, bool immediately, bool scrollEntirePage)
    {
        if (node == null || !Bind()) return;
        var item = ItemOf(node) ?? node;
        int slot = (int)SlotOffset(item);
        int size = (int)itemSize;
        int i = size == 0 ? 0 : slot / size;
        int first = Math.Max(0, i - Math.Max(1, itemsVisibleAtOnce) + 1);
        if (selectedPage < first) ScrollTo(scrollEntirePage ? i : first, immediately);
        else if (i < selectedPage) ScrollTo(scrollEntirePage ? first : i, immediately);
    }

    /// <summary>For binding to select events.</summary>
    public void EnsureVisibleOnSelect(Node? node) => EnsureVisible(node, false, false);

    /// <summary>The item's centre from the content's start edge (left, or bottom on a vertical list), content units.</summary>
    private float SlotOffset(Node item)
    {
        var r = item.Get<UiRect>();
        var c = contentRectTransform!;
        if (r == null) return 0f;
        int axis = Axis;
        float centre = r.LocalPosition[axis] + r.Rect.Center[axis];
        return centre - (axis == 0 ? c.Rect.XMin : c.Rect.YMin);
    }

    /// <summary>The content's direct child that is or holds <paramref name="node"/>.</summary>
    private Node? ItemOf(Node node)
    {
        var contentNode = contentRectTransform?.Node;
        if (contentNode == null) return null;
        for (var n = node; n != null; n = n.Parent)
            if (n.Parent == contentNode) return n;
        return null;
    }

    /// <summary>The index-th active child of the content, from 0, or null.</summary>
    public Node? GetActiveChild(int index)
    {
        if (index < 0 || contentRectTransform == null) return null;
        var children = contentRectTransform.Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf) continue;
            if (index-- == 0) return children[i];
        }
        return null;
    }

    public int GetActiveChildren()
    {
        if (contentRectTransform == null) return 0;
        var children = contentRectTransform.Node.Children;
        int n = 0;
        for (int i = 0; i < children.Count; i++) if (children[i].ActiveSelf) n++;
        return n;
    }

    // ---- per frame ----

    protected override void OnFrame()
    {
        if (App.IsPaused || (!buttonAxisScrollLeftEnabled && !buttonAxisScrollRightEnabled
            && !buttonAxisSelectLeftEnabled && !buttonAxisSelectRightEnabled)) return;
        // the list's own object, not a card inside it
        if (UiEvents.Selected != Node || !Bind()) return;
        var input = GameEngineInput.Instance;
        if (input == null) return;
        if (buttonAxisScrollLeftEnabled && input.GetButtonDown(buttonAxisScrollLeft)) ScrollTo(selectedPage - 1, false);
        if (buttonAxisScrollRightEnabled && input.GetButtonDown(buttonAxisScrollRight)) ScrollTo(selectedPage + 1, false);
        if (buttonAxisSelectRightEnabled && input.GetButtonDown(buttonAxisSelectRight)) SelectNeighbour(selectedPage + 1);
        if (buttonAxisSelectLeftEnabled && input.GetButtonDown(buttonAxisSelectLeft)) SelectNeighbour(selectedPage - 1);
    }

    /// <summary>Presses the child at that place (inactive ones count) and pages to it.</summary>
    private void SelectNeighbour(int index)
    {
        var children = contentRectTransform!.Node.Children;
        if (index < 0 || index >= children.Count) return;
        var child = children[index];
        var button = child.Get<UiButton>();
        if (button != null) GameEngineFocusable.InvokeButtonClick(button);
        ScrollToNode(child, false);
    }

    protected override void OnLateFrame()
    {
        if (!Bind()) return;
        if (NeedsRebuild()) RebuildContent();

        if (lerp)
        {
            var c = contentRectTransform!;
            var at = c.AnchoredPosition;
            float before = Vector2.Distance(at, lerpTarget);
            var next = Vector2.Lerp(at, lerpTarget, Math.Clamp(Time.UnscaledDelta * 15f, 0f, 1f));
            float after = Vector2.Distance(next, lerpTarget);
            scrollRect!.StopMovement();
            if (after < 1f || after > before)
            {
                c.AnchoredPosition = lerpTarget;
                lerp = false;
                PageChanged(CurrentPage());
            }
            else c.AnchoredPosition = next;
        }

        if (fastSwipeTimer) fastSwipeCounter++;

        if (autoscrollToFocusNode)
        {
            var input = GameEngineInput.Instance;
            var focused = input?.justSelectedObject;
            if (focused != null && !focused.IsDestroyed && focused != contentRectTransform!.Node && focused.IsChildOf(contentRectTransform.Node))
                EnsureVisible(focused, false, false);
        }
    }

    // ---- pointer ----

    private void DragBegin(PointerEvent e)
    {
        fastSwipeCounter = 0;
        fastSwipeTimer = true;
        positionOnDragStart = e.Position;
        pageOnDragStart = CurrentPage();
        startDrag = false;
    }

    public void OnDragBegin(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !Bind()) return;
        lerp = false;
        DragBegin(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !Bind()) return;
        lerp = false;
        if (startDrag) DragBegin(e);
    }

    public void OnDragEnd(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !Bind()) return;
        startDrag = true;
        if (useFastSwipe)
        {
            fastSwipe = false;
            fastSwipeTimer = false;
            float moved = e.Position[Axis] - positionOnDragStart[Axis];
            if (fastSwipeCounter <= fastSwipeTarget && MathF.Abs(moved) > fastSwipeThreshold)
            {
                fastSwipe = true;
                // pulling toward smaller coordinates brings the later items in
                if (moved < 0f) ScrollRight(); else ScrollLeft();
                return;
            }
        }
        fastSwipeTimer = false;
        if (pages > 0) GlideTo(CurrentPage());
    }

    /// <summary>A wheel notch pages by one.</summary>
    public void OnScroll(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !Bind()) return;
        var d = e.ScrollDelta;
        // away from the user shows later pages; a sideways wheel counts the other way, as in the scroll rectangle
        float v = MathF.Abs(d.Y) >= MathF.Abs(d.X) ? d.Y : -d.X;
        if (v > 0f) ScrollTo(selectedPage + 1, false);
        else if (v < 0f) ScrollTo(selectedPage - 1, false);
    }

    private void GlideTo(int page)
    {
        scrollRect!.StopMovement();
        lerp = true;
        lerpTarget = pagesAnchorPosition[Math.Clamp(page, 0, pages - 1)];
    }

    private void ScrollRight()
    {
        if (pages == 0 || pageOnDragStart >= pages - 1) return;
        int page = Math.Min(pages - 1, pageOnDragStart + Math.Max(1, itemsVisibleAtOnce));
        GlideTo(page);
        PageChanged(page);
    }

    private void ScrollLeft()
    {
        if (pages == 0 || pageOnDragStart <= 0) return;
        int page = Math.Max(0, pageOnDragStart - Math.Max(1, itemsVisibleAtOnce));
        GlideTo(page);
        PageChanged(page);
    }
}
