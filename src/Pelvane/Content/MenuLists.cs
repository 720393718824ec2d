using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The menus' scrolling lists in one call each, in the shared slate look: a rounded viewport that
/// clips, a content rect that stacks the items along the axis, the scroll rectangle and the list
/// component on the viewport. Callers add their items as children of the list's <c>content</c>.
/// </summary>
public static class MenuLists
{
    public const string ContentName = "Content";
    public const string DotsSuffix = "Dots";
    public const float DotSize = 12f;
    public const float DotSpacing = 10f;
    /// <summary>Room between the viewport's edge and the items across the axis.</summary>
    public const float CrossInset = 8f;

    /// <summary>
    /// A list of pages that snap. Each item gets one slot: the viewport length along the axis divided
    /// by <paramref name="itemsVisibleAtOnce"/>. Page dots, if asked for, sit under a horizontal list
    /// and to the right of a vertical one (a sibling named <paramref name="name"/> + "Dots", outside the clip).
    /// A <paramref name="focusable"/> list can take the controller focus itself (an outline shows it),
    /// which its scroll actions need. Without <paramref name="clip"/> the neighbours of the items in
    /// view show beside the viewport (a picker with its choice in the middle); a clipping parent then
    /// decides how many.
    /// </summary>
    public static GameEngineSnapScrollView SnapList(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        bool horizontal, int itemsVisibleAtOnce, bool withDots, bool focusable = false, bool clip = true)
    {
        GameEngineSnapScrollView? view = null;
        World.Build(() =>
        {
            var viewport = Viewport(name, anchor, position, size, focusable, clip);
            var content = World.Create<UiRect>(ContentName, viewport.Node);
            var stack = content.Node.Add<UiStack>();
            stack.ControlChildSize = true;
            if (horizontal)
            {
                // stretched across, grown along by the list; starts at the left edge
                content.AnchorMin = new Vector2(0f, 0f);
                content.AnchorMax = new Vector2(0f, 1f);
                content.Pivot = new Vector2(0f, 0.5f);
                content.SizeDelta = new Vector2(0f, -2f * CrossInset);
                stack.Axis = UiAxis.Horizontal;
                stack.ChildAlignment = TextAlign.MiddleLeft;
            }
            else
            {
                // page 0 is the bottom item, so the first child goes at the bottom
                content.AnchorMin = new Vector2(0f, 1f);
                content.AnchorMax = new Vector2(1f, 1f);
                content.Pivot = new Vector2(0.5f, 1f);
                content.SizeDelta = new Vector2(-2f * CrossInset, 0f);
                stack.Axis = UiAxis.Vertical;
                stack.Reverse = true;
                stack.ChildAlignment = TextAlign.UpperCenter;
            }
            content.AnchoredPosition = Vector2.Zero;
            if (focusable) FocusOutline(viewport.Node);

            var scroll = viewport.Node.Add<UiScroll>();
            scroll.Content = content;
            scroll.Horizontal = horizontal;
            scroll.Vertical = !horizontal;
            scroll.Movement = ScrollMovement.Elastic;
            scroll.ScrollSensitivity = 0f; // the list pages by one per wheel notch itself

            view = viewport.Node.Add<GameEngineSnapScrollView>();
            view.itemsVisibleAtOnce = Math.Max(1, itemsVisibleAtOnce);
            view.autoLayoutChildren = true;
            view.horizontal = horizontal;

            if (withDots) view.scrollIndicators = Dots(parent, name + DotsSuffix, anchor, position, size, horizontal);
            return viewport.Node;
        }, parent);
        return view!;
    }

    /// <summary>
    /// A vertical list that scrolls freely, follows the controller focus and settles on the item
    /// nearest its centre after a drag. Items keep their own height and get the full width; the
    /// content grows with them, <paramref name="spacing"/> apart.
    /// </summary>
    public static GameEngineScrollView FreeList(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing = 12f)
    {
        GameEngineScrollView? view = null;
        World.Build(() =>
        {
            var viewport = Viewport(name, anchor, position, size, false, true);
            var content = World.Create<UiRect>(ContentName, viewport.Node);
            // centred on the viewport, so its two ends lie at plus and minus half the hidden length
            content.AnchorMin = new Vector2(0f, 0.5f);
            content.AnchorMax = new Vector2(1f, 0.5f);
            content.Pivot = new Vector2(0.5f, 0.5f);
            content.AnchoredPosition = Vector2.Zero;
            content.SizeDelta = new Vector2(-2f * CrossInset, 0f);
            var stack = content.Node.Add<UiStack>();
            stack.Axis = UiAxis.Vertical;
            stack.ControlChildSize = true;
            stack.Spacing = spacing;
            stack.Padding = new Padding(0f, 0f, CrossInset, CrossInset);
            stack.ChildAlignment = TextAlign.UpperCenter;
            var fit = content.Node.Add<UiFitContent>();
            fit.Horizontal = FitMode.Unconstrained;
            fit.Vertical = FitMode.PreferredSize;

            var scroll = viewport.Node.Add<UiScroll>();
            scroll.Content = content;
            scroll.Horizontal = false;
            scroll.Vertical = true;
            scroll.Movement = ScrollMovement.Elastic;

            view = viewport.Node.Add<GameEngineScrollView>();
            view.useUnscaledDeltaTime = true;
            return viewport.Node;
        }, parent);
        return view!;
    }

    /// <summary>Made as a root and attached when the builder is done, so the list wakes with its parts in place.</summary>
    private static UiRect Viewport(string name, Vector2 anchor, Vector2 position, Vector2 size, bool focusable, bool clip)
    {
        var viewport = World.Create<UiRect>(name);
        viewport.AnchorMin = viewport.AnchorMax = viewport.Pivot = anchor;
        viewport.AnchoredPosition = position;
        viewport.SizeDelta = size;
        var panel = MenuStyle.Panel(viewport, MenuStyle.Slate, MenuStyle.ButtonRadius);
        if (clip) viewport.Node.Add<UiMask>();
        if (focusable)
        {
            var button = viewport.Node.Add<UiButton>();
            button.TargetGraphic = panel;
            button.HighlightedColor = button.SelectedColor = button.PressedColor = Color.White;
        }
        return viewport;
    }

    /// <summary>An outline just inside the edge (a clip would cut one outside), shown while the list has the focus.</summary>
    private static void FocusOutline(Node viewport)
    {
        var focus = MenuStyle.Fill(viewport, GameEngineFocusable.FocusObjectName, 1f);
        var ring = focus.Node.Add<UiImage>();
        ring.Color = Color.Clear;
        ring.CornerRadius = MenuStyle.ButtonRadius;
        ring.BorderWidth = 3f;
        ring.BorderColor = Defs.kGameEngineFocusDefaultColorFocus;
        ring.RaycastTarget = false;
        focus.Node.SetActive(false);

        var focusable = viewport.Add<GameEngineFocusable>();
        focusable.activateFocusObject = true;
        focusable.highlightText = false; // the cards' own texts are not the list's
        focusable.flashFocusObject = false;
    }

    private static GameEngineScrollIndicators Dots(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool horizontal)
    {
        UiRect dots;
        if (horizontal)
        {
            // the middle of the viewport's bottom edge, relative to its anchor point
            var at = position + new Vector2(size.X * (0.5f - anchor.X), -size.Y * anchor.Y - 8f);
            dots = MenuStyle.Rect(parent, name, anchor, at, new Vector2(size.X, DotSize));
            dots.Pivot = new Vector2(0.5f, 1f);
        }
        else
        {
            var at = position + new Vector2(size.X * (1f - anchor.X) + 8f, size.Y * (0.5f - anchor.Y));
            dots = MenuStyle.Rect(parent, name, anchor, at, new Vector2(DotSize, size.Y));
            dots.Pivot = new Vector2(0f, 0.5f);
        }
        var stack = dots.Node.Add<UiStack>();
        stack.Axis = horizontal ? UiAxis.Horizontal : UiAxis.Vertical;
        stack.Spacing = DotSpacing;
        stack.ChildAlignment = TextAlign.MiddleCenter;

        var dot = World.Create<UiRect>("Dot", dots.Node);
        dot.SizeDelta = new Vector2(DotSize, DotSize);
        var image = dot.Node.Add<UiImage>();
        image.CornerRadius = DotSize * 0.5f;
        image.RaycastTarget = false;

        var indicators = dots.Node.Add<GameEngineScrollIndicators>();
        image.Color = indicators.colorNotSelected;
        dot.Node.SetActive(false); // no dots until the list knows its pages
        return indicators;
    }
}

/// <summary>
/// "MenuLists": the lists at work for judging the look: a team-picker row of three, a row of one
/// with dots, a vertical paged column and a free list of reward-like cards.
/// </summary>
public static class MenuListsDemo
{
    public const string Name = "MenuLists";

    public static void Build(Scene scene)
    {
        var canvas = MenuStyle.Canvas();
        MenuStyle.Backdrop(canvas.Node);
        var root = canvas.Node;

        var row = MenuLists.SnapList(root, "Teams", new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(600f, 150f), true, 3, true, true);
        for (int i = 0; i < 8; i++) Slot(row.content!.Node, "Team " + (i + 1));
        row.buttonAxisScrollLeft = UiEvents.ScrollLeftAction;
        row.buttonAxisScrollRight = UiEvents.ScrollRightAction;

        var single = MenuLists.SnapList(root, "Pages", new Vector2(0f, 1f), new Vector2(40f, -250f), new Vector2(600f, 150f), true, 1, true);
        for (int i = 0; i < 5; i++) Slot(single.content!.Node, "Page " + (i + 1));

        var column = MenuLists.SnapList(root, "Column", new Vector2(0f, 0f), new Vector2(40f, 30f), new Vector2(280f, 160f), false, 1, true);
        for (int i = 0; i < 4; i++) Slot(column.content!.Node, "Row " + (i + 1));

        var free = MenuLists.FreeList(root, "Rewards", new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(400f, 560f));
        for (int i = 0; i < 9; i++)
        {
            MenuStyle.Button(free.content!.Node, "Reward" + i, "Reward " + (i + 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 96f));
        }

        // start past the first pages, so a still shows lit dots in the middle
        single.selectedPage = 2;
        column.selectedPage = 1;
        GameEngineInput.keyboardNavigation = true;
        GameEngineInput.SelectObject(row.Node);
    }

    /// <summary>One slot: a card inset in it, so neighbours do not touch.</summary>
    private static void Slot(Node content, string label)
    {
        var slot = World.Create<UiRect>(label, content);
        slot.SizeDelta = new Vector2(100f, 100f);
        var card = MenuStyle.Button(slot.Node, "Card", label, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        card.Box.Stretch();
        card.Box.OffsetMin = new Vector2(6f, 6f);
        card.Box.OffsetMax = new Vector2(-6f, -6f);
    }
}
