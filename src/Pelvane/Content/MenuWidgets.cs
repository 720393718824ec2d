/*
 * Builds the shared parts of menu screens on top of MenuStyle: each method creates child nodes
 * under the parent it is given, sets them up and returns the pieces a caller may still want to
 * change. Placement goes mostly through MenuStyle.Rect, which uses one point as both anchor and
 * pivot, so positions are offsets from that point of the parent. Header is the largest piece; it
 * builds its buttons with IconButton and wires them to the caller's callback and to a MenuHeader
 * component. No state is kept here between calls.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The pieces the menu screens share beyond <see cref="MenuStyle"/>: the header bar, icon buttons,
/// option buttons, the hint line along the bottom and framed cards.
/// </summary>
public static class MenuWidgets
{
    /// <summary>
    /// Height of the bar in canvas units; the 46-unit buttons centred in it leave 9 units free
    /// above and below.
    /// </summary>
    public const float HeaderHeight = 64f;

    /// <summary>A button with an icon left of its label (or the icon alone when the label is empty).</summary>
    public static UiButton IconButton(Node parent, string name, MenuIcon icon, string label, Vector2 anchor, Vector2 position, Vector2 size,
        MenuStyle.ButtonKind kind = MenuStyle.ButtonKind.Normal)
    {
        var b = MenuStyle.Button(parent, name, label, anchor, position, size, kind);
        // The icon is a square 18 units shorter than the button, capped at 44: a 46-high button
        // gets 28, and from a height of 62 upwards it stays at 44.
        float side = MathF.Min(size.Y - 18f, 44f);
        var iconRect = MenuStyle.Rect(b.Node, "Icon", label.Length == 0 ? new Vector2(0.5f, 0.5f) : new Vector2(0f, 0.5f),
            label.Length == 0 ? Vector2.Zero : new Vector2(12f, 0f), new Vector2(side, side));
        if (label.Length > 0) iconRect.Pivot = new Vector2(0f, 0.5f);
        var img = iconRect.Node.Add<UiImage>();
        img.Sprite = MenuArt.ModeIcon(icon);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        if (label.Length > 0)
        {
            var text = MenuStyle.Label(b);
            // Moves only the label's left edge, so the text centres in the space beside the icon.
            // With a side of 28 the icon spans 12 to 40 and the label starts at 42.
            text.Box.OffsetMin = new Vector2(side + 14f, 0f);
        }
        return b;
    }

    /// <summary>A choice among several (difficulty, match time, quality): its face is tinted by the menu when chosen.</summary>
    public static (UiButton Button, UiImage Face) OptionButton(Node parent, string name, string label, Vector2 position, Vector2 size)
    {
        // Button puts its face image on the button's own node, so the Get below finds that face
        // and not the focus ring, which sits on a child.
        var b = MenuStyle.Button(parent, name, label, new Vector2(0.5f, 0.5f), position, size);
        return (b, b.Node.Get<UiImage>()!);
    }

    /// <summary>
    /// The bar across the top of a set-up menu: Back on the left, the title in the middle, options and
    /// leaderboards on the right. The back key works anywhere on the menu.
    /// </summary>
    public static (UiText Title, UiButton Back, MenuHeader Header) Header(Menu menu, string title, Action onBack, Menu? options, Menu? leaderboards,
        bool backKey = true)
    {
        var bar = World.Create<UiRect>("Header", menu.Node);
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(0f, HeaderHeight);
        var bg = bar.Node.Add<UiImage>();
        bg.Color = MenuStyle.SlateDeep with { A = 0.82f };
        bg.RaycastTarget = false;
        var line = MenuStyle.Rect(bar.Node, "Underline", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 2f));
        // Rect gave both anchors the same point; spreading them across the bar makes the zero
        // width in the size mean full width, while the pivot keeps the line on the bottom edge.
        line.AnchorMin = new Vector2(0f, 0f);
        line.AnchorMax = new Vector2(1f, 0f);
        var li = line.Node.Add<UiImage>();
        li.Color = MenuStyle.Accent with { A = 0.8f };
        li.RaycastTarget = false;

        // On a menu 1136 wide the title spans 288 to 848, clear of Back, which ends at 166, and of
        // the icons, which start at 1002 when both are shown.
        var titleRect = MenuStyle.Rect(bar.Node, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(560f, 50f));
        var text = MenuStyle.Text(titleRect.Node, "Text", title, 30f, MenuStyle.TextWhite);

        var back = IconButton(bar.Node, "ButtonBack", MenuIcon.Back, "Back", new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(150f, 46f));
        UiRect.Of(back.Node).Pivot = new Vector2(0f, 0.5f);
        back.Clicked += onBack;

        // Added before the icon buttons because their click handlers are methods of this
        // component.
        var header = bar.Node.Add<MenuHeader>();
        header.menuOptions = options;
        header.menuLeaderboards = leaderboards;
        // Right edge of the next icon, counted from the bar's right end. Leaderboards takes -16
        // and moves it to -80, its 54 width plus a gap of 10; without leaderboards, options takes
        // -16 itself.
        var x = -16f;
        if (leaderboards != null)
        {
            var lb = IconButton(bar.Node, "ButtonLeaderboards", MenuIcon.Leaderboards, "", new Vector2(1f, 0.5f), new Vector2(x, 0f), new Vector2(54f, 46f));
            UiRect.Of(lb.Node).Pivot = new Vector2(1f, 0.5f);
            lb.Clicked += header.OnGameCenterClicked;
            header.buttonLeaderboards = lb;
            x -= 64f;
        }
        if (options != null)
        {
            var op = IconButton(bar.Node, "ButtonOptions", MenuIcon.Options, "", new Vector2(1f, 0.5f), new Vector2(x, 0f), new Vector2(54f, 46f));
            UiRect.Of(op.Node).Pivot = new Vector2(1f, 0.5f);
            op.Clicked += header.OnMenuOptions;
        }
        // The key plays the back sound itself before calling onBack, whereas the Back button's
        // click is wired to onBack alone. With backKey false no key handler is added here, but the
        // button still works.
        if (backKey) MenuStyle.BackKey(menu, () => { GameEngineAudio.Instance.PlayBack(SoundsMenu.Back); onBack(); });
        return (text, back, header);
    }

    /// <summary>The line of key hints along the bottom edge.</summary>
    public static UiText Hints(Node parent, string text = "Arrows or stick: move     Enter or A: choose     Esc or B: back")
    {
        var r = World.Create<UiRect>("Hints", parent);
        r.AnchorMin = new Vector2(0f, 0f);
        r.AnchorMax = new Vector2(1f, 0f);
        r.Pivot = new Vector2(0.5f, 0f);
        r.AnchoredPosition = new Vector2(0f, 8f);
        // The anchors span the parent's width, so -40 leaves a margin of 20 units at each side.
        r.SizeDelta = new Vector2(-40f, 24f);
        var t = MenuStyle.Text(r.Node, "Text", text, 14f, MenuStyle.TextGrey with { A = 0.85f });
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A slate card with rounded corners.</summary>
    public static UiRect Card(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var r = MenuStyle.Rect(parent, name, anchor, position, size);
        MenuStyle.Panel(r, color);
        return r;
    }

    public static UiImage Image(Node parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var r = MenuStyle.Rect(parent, name, anchor, position, size);
        var img = r.Node.Add<UiImage>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        // Without a colour the image keeps the one UiImage starts with.
        if (color is { } c) img.Color = c;
        return img;
    }

    /// <summary>
    /// The returned text fills a rect of its own named after the label, so moving or resizing the
    /// label means changing that parent rect.
    /// </summary>
    public static UiText Label(Node parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAlign align = TextAlign.MiddleCenter)
    {
        var r = MenuStyle.Rect(parent, name, anchor, position, box);
        var t = MenuStyle.Text(r.Node, "Text", text, size, color, align);
        t.RaycastTarget = false;
        return t;
    }
}
