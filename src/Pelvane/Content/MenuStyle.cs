using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The one look every menu and dialog shares: dark translucent slate panels with rounded corners
/// and thin light borders, orange accents, white and light grey capitals. Everything is built in code
/// on a 1136 × 640 reference canvas.
/// </summary>
public static class MenuStyle
{
    public static readonly Vector2 ReferenceSize = new(1136, 640);

    public static readonly Color Slate = Color.FromBytes(15, 26, 36, 217);
    public static readonly Color SlateLight = Color.FromBytes(30, 46, 60, 235);
    public static readonly Color SlateDeep = Color.FromBytes(9, 15, 22, 240);
    public static readonly Color Edge = new(1f, 1f, 1f, 0.22f);
    public static readonly Color Accent = new(0.98f, 0.57f, 0.21f);
    public static readonly Color Good = new(0.67f, 0.74f, 0.38f);
    public static readonly Color Bad = new(0.86f, 0.26f, 0.22f);
    public static readonly Color TextWhite = Color.White;
    public static readonly Color TextGrey = new(0.78f, 0.81f, 0.85f);
    public static readonly Color Dimmer = new(0.01f, 0.015f, 0.025f, 0.7f);
    /// <summary>Dialog frames: nearly opaque, so the menu below does not show through the text.</summary>
    public static readonly Color DialogSlate = Color.FromBytes(17, 29, 40, 250);

    public const float PanelRadius = 16f;
    public const float ButtonRadius = 10f;
    public const float BorderWidth = 1.5f;

    public enum ButtonKind { Normal, Primary, Good, Bad }

    // ---- building blocks ----

    /// <summary>A canvas scaled from the reference size, matching width and height halfway.</summary>
    public static UiCanvas Canvas(string name = "Canvas", int order = 10, Node? parent = null)
    {
        var c = World.Create<UiCanvas>(name, parent);
        c.Reference = ReferenceSize;
        c.Match = 0.5f;
        c.Order = order;
        return c;
    }

    /// <summary>A rect anchored at one point of its parent (pivot there too), offset and sized in canvas units.</summary>
    /// <summary>A row along a panel's bottom edge that lays its buttons out side by side, centred; hidden ones close up.</summary>
    public static UiRect ButtonRow(Node panel, float bottom, float height, float spacing)
    {
        var row = World.Create<UiRect>("Buttons", panel);
        row.AnchorMin = new Vector2(0f, 0f);
        row.AnchorMax = new Vector2(1f, 0f);
        row.Pivot = new Vector2(0.5f, 0f);
        row.AnchoredPosition = new Vector2(0f, bottom);
        row.SizeDelta = new Vector2(-40f, height);
        var stack = row.Node.Add<UiStack>();
        stack.Axis = UiAxis.Horizontal;
        stack.Spacing = spacing;
        stack.ChildAlignment = TextAlign.MiddleCenter;
        return row;
    }

    public static UiRect Rect(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = World.Create<UiRect>(name, parent);
        r.AnchorMin = r.AnchorMax = r.Pivot = anchor;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>A rect filling its parent, inset on every side.</summary>
    public static UiRect Fill(Node parent, string name, float inset = 0f)
    {
        var r = World.Create<UiRect>(name, parent);
        r.Stretch();
        r.OffsetMin = new Vector2(inset, inset);
        r.OffsetMax = new Vector2(-inset, -inset);
        return r;
    }

    public static UiImage Panel(UiRect rect, Color? color = null, float radius = PanelRadius)
    {
        var img = rect.Node.Add<UiImage>();
        img.Color = color ?? Slate;
        img.CornerRadius = radius;
        img.BorderWidth = BorderWidth;
        img.BorderColor = Edge;
        return img;
    }

    /// <summary>Texts are capitals, as everywhere in the game's menus.</summary>
    public static UiText Text(Node parent, string name, string text, float size, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        var t = World.Create<UiText>(name, parent);
        t.Box.Stretch();
        t.Text = text.ToUpperInvariant();
        t.Size = size;
        t.Color = color;
        t.Align = align;
        return t;
    }

    /// <summary>
    /// A button: a slate face, an uppercase label and a "Focus" outline shown while a controller or
    /// the keyboard has the focus on it. The face shows the kind by its accent strip and border.
    /// </summary>
    public static UiButton Button(Node parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, ButtonKind kind = ButtonKind.Normal)
    {
        var r = Rect(parent, name, anchor, position, size);
        var accent = kind switch { ButtonKind.Primary => Accent, ButtonKind.Good => Good, ButtonKind.Bad => Bad, _ => Edge };
        var face = r.Node.Add<UiImage>();
        face.Color = SlateLight;
        face.CornerRadius = ButtonRadius;
        face.BorderWidth = kind == ButtonKind.Normal ? BorderWidth : 2f;
        face.BorderColor = kind == ButtonKind.Normal ? new Color(1f, 1f, 1f, 0.3f) : accent;
        var button = r.Node.Add<UiButton>();
        button.TargetGraphic = face;
        button.HighlightedColor = new Color(1.18f, 1.18f, 1.18f, 1f);
        button.SelectedColor = Color.White;
        button.PressedColor = new Color(0.75f, 0.75f, 0.75f, 1f);

        if (kind != ButtonKind.Normal)
        {
            // a strip of the accent along the bottom edge marks the button's role
            var strip = World.Create<UiRect>("Accent", r.Node);
            strip.AnchorMin = new Vector2(0f, 0f);
            strip.AnchorMax = new Vector2(1f, 0f);
            strip.Pivot = new Vector2(0.5f, 0f);
            strip.OffsetMin = new Vector2(ButtonRadius, 4f);
            strip.OffsetMax = new Vector2(-ButtonRadius, 8f);
            var s = strip.Node.Add<UiImage>();
            s.Color = accent;
            s.CornerRadius = 2f;
            s.RaycastTarget = false;
        }

        // the outline sits just outside the face; its glow pulses, its border stays
        var focus = Fill(r.Node, GameEngineFocusable.FocusObjectName, -5f);
        var ring = focus.Node.Add<UiImage>();
        ring.Color = Defs.kGameEngineFocusDefaultColorFocus with { A = 0.25f };
        ring.CornerRadius = ButtonRadius + 5f;
        ring.BorderWidth = 3f;
        ring.BorderColor = Defs.kGameEngineFocusDefaultColorFocus;
        ring.RaycastTarget = false;
        focus.Node.SetActive(false);

        Text(r.Node, "Label", label, MathF.Min(24f, size.Y * 0.42f), TextWhite);

        var f = r.Node.Add<GameEngineFocusable>();
        f.activateFocusObject = true;
        return button;
    }

    /// <summary>The back key (the cancel action) calls <paramref name="onBack"/> wherever the focus is.</summary>
    public static void BackKey(Menu menu, Action onBack)
    {
        var back = menu.Node.Add<GameEngineKeyHandler>();
        back.keys = [GameEngineKeyHandler.CancelAction];
        back.onlyIfSelected = false;
        back.onKeyDown = onBack;
    }

    /// <summary>Asks whether to close the game, when <paramref name="asker"/> is the current menu.</summary>
    public static void AskQuit(MenuManagerMainScene? manager, Dialog? dialogTemplate, Menu asker)
    {
        if (manager == null || dialogTemplate == null || manager.CurrentMenu != asker) return;
        ShowDialog(manager, dialogTemplate, "", "Exit Pelvane?", "Are you sure you want to close Pelvane?",
            "Quit", App.Quit, "Abort", null);
    }

    public static UiText Label(UiButton button) => button.Node.Child("Label")!.Get<UiText>()!;

    /// <summary>A title bar across the top of a panel: an accent underline and a capital title.</summary>
    public static UiText TitleBar(Node panel, string title, float height = 58f)
    {
        var bar = World.Create<UiRect>("TitleBar", panel);
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.AnchoredPosition = Vector2.Zero;
        bar.SizeDelta = new Vector2(0f, height);
        var bg = bar.Node.Add<UiImage>();
        bg.Color = SlateDeep;
        bg.CornerRadius = PanelRadius;
        bg.RaycastTarget = false;

        var line = World.Create<UiRect>("Underline", bar.Node);
        line.AnchorMin = new Vector2(0f, 0f);
        line.AnchorMax = new Vector2(1f, 0f);
        line.Pivot = new Vector2(0.5f, 0.5f);
        line.SizeDelta = new Vector2(-2f * PanelRadius, 3f);
        var l = line.Node.Add<UiImage>();
        l.Color = Accent;
        l.RaycastTarget = false;

        var text = Text(bar.Node, "Title", title, height * 0.46f, TextWhite);
        text.Box.OffsetMin = new Vector2(24f, 0f);
        text.Box.OffsetMax = new Vector2(-24f, 0f);
        return text;
    }

    /// <summary>
    /// A menu's object under <paramref name="parent"/>: rect, canvas group and real-time animator, then
    /// the menu script. Build it inside <see cref="World.Build"/> so the menu wakes after its fields are set.
    /// </summary>
    public static T Menu<T>(Node? parent, string name, AnimGraph? graph = null) where T : GameEngineMenu, new()
    {
        var node = World.Create(name, parent);
        UiRect.Of(node).Stretch();
        node.Add<UiGroup>();
        MenuAnimations.AddTo(node, graph ?? MenuAnimations.Screen);
        return node.Add<T>();
    }

    /// <summary>The scene's manager on the object "MenuManager", with the click.</summary>
    public static T Manager<T>() where T : GameEngineMenuManager, new()
    {
        var m = World.Create<T>(GameEngineMenuManager.ObjectName);
        m.Node.Add<Speaker>();
        m.ButtonClickSound = ClickSound();
        return m;
    }

    // ---- dialogs ----

    /// <summary>
    /// A dialog template (a <see cref="Dialog"/> or a subclass) with a dimmed backdrop and a framed
    /// panel: header bar, title, text and up to three buttons centred in a row.
    /// </summary>
    public static T DialogTemplate<T>(Node parent, string name = "Dialog") where T : Dialog, new()
    {
        T? made = null;
        // built as a root and attached at the end, so the dialog wakes with its fields set
        World.Build(() =>
        {
            made = Menu<T>(null, name, MenuAnimations.Dialog);
            var root = made.Node;
            var dim = root.Add<UiImage>();
            dim.Color = Dimmer; // catches the pointer, so the covered menu cannot be clicked

            var frameRect = Rect(root, MenuAnimations.DialogFrame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 300f));
            Panel(frameRect, DialogSlate);
            var frame = frameRect.Node;
            made.labelHeader = TitleBar(frame, "", 52f);
            made.labelHeader.Color = Accent;

            var title = Rect(frame, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(540f, 44f));
            made.labelTitle = Text(title.Node, "Text", "", 30f, TextWhite);
            var body = Rect(frame, "Body", new Vector2(0.5f, 1f), new Vector2(0f, -122f), new Vector2(540f, 90f));
            made.labelText = Text(body.Node, "Text", "", 19f, TextGrey, TextAlign.UpperCenter);
            made.labelText.Wrap = true;

            var row = ButtonRow(frame, 26f, 56f, 22f);

            var size = new Vector2(168f, 54f);
            var left = Button(row.Node, "ButtonLeft", "", Vector2.Zero, Vector2.Zero, size);
            var middle = Button(row.Node, "ButtonMiddle", "", Vector2.Zero, Vector2.Zero, size);
            var right = Button(row.Node, "ButtonRight", "", Vector2.Zero, Vector2.Zero, size, ButtonKind.Primary);
            made.panelButtonLeft = left.Node;
            made.panelButtonMiddle = middle.Node;
            made.panelButtonRight = right.Node;
            made.buttonImageLeft = left.Node.Get<UiImage>();
            made.buttonImageMiddle = middle.Node.Get<UiImage>();
            made.buttonImageRight = right.Node.Get<UiImage>();
            made.labelButtonLeft = Label(left);
            made.labelButtonMiddle = Label(middle);
            made.labelButtonRight = Label(right);

            // the back key answers as the right button, the safe answer in the game's questions
            var keys = root.Add<GameEngineKeyHandler>();
            keys.keys = [GameEngineKeyHandler.CancelAction];
            keys.onlyIfSelected = false;
            keys.onKeyDown = made.OnCloseClicked;
            made.onCloseIsRight = true;
            return root;
        }, parent);
        return made!;
    }

    /// <summary>Clones a template, sets its texts (empty labels hide their buttons) and callbacks, focuses the right button and pushes it.</summary>
    public static T ShowDialog<T>(GameEngineMenuManager manager, T template, string header, string title, string text,
        string left, Action? onLeft, string right = "", Action? onRight = null, string middle = "", Action? onMiddle = null) where T : Dialog
    {
        var d = GameEngineMenu.Instantiate(template);
        if (d.labelHeader != null) d.labelHeader.Text = header.ToUpperInvariant();
        if (d.labelTitle != null) d.labelTitle.Text = title.ToUpperInvariant();
        if (d.labelText != null) d.labelText.Text = text;
        if (d.labelButtonLeft != null) d.labelButtonLeft.Text = left.ToUpperInvariant();
        if (d.labelButtonRight != null) d.labelButtonRight.Text = right.ToUpperInvariant();
        if (d.labelButtonMiddle != null) d.labelButtonMiddle.Text = middle.ToUpperInvariant();
        if (onLeft != null) d.onLeftButton = () => onLeft();
        if (onRight != null) d.onRightButton = () => onRight();
        if (onMiddle != null) d.onMiddleButton = () => onMiddle();
        // the right button takes the first focus; a dialog without one starts on the first it shows
        d.initialSelectedObject = right.Length > 0 ? d.panelButtonRight : left.Length > 0 ? d.panelButtonLeft : d.panelButtonMiddle;
        if (right.Length == 0 && d.onCloseIsRight) { d.onCloseIsRight = false; d.onCloseIsLeft = left.Length > 0; }
        manager.PushMenu(d);
        return d;
    }

    // ---- backdrop ----

    private static Sprite? backdrop;

    /// <summary>A full-screen backdrop behind the menus: a dark arena with a warm glow over the floor.</summary>
    public static UiImage Backdrop(Node parent)
    {
        var r = Fill(parent, "Backdrop");
        var img = r.Node.Add<UiImage>();
        img.Sprite = backdrop ??= Sprite.Whole(BackdropTexture());
        img.RaycastTarget = false;
        return img;
    }

    private static Texture BackdropTexture()
    {
        const int w = 320, h = 180;
        var t = new Texture(w, h) { Name = "MenuBackdrop", WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        var top = new Color(0.09f, 0.14f, 0.2f);
        var bottom = new Color(0.025f, 0.035f, 0.05f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w, v = (y + 0.5f) / h; // v = 0 at the bottom
                var c = Color.Lerp(bottom, top, MathF.Pow(v, 0.8f));
                // warm floor glow low in the middle
                float dx = (u - 0.5f) * 1.6f, dy = (v - 0.12f) * 2.4f;
                float glow = MathF.Exp(-(dx * dx + dy * dy) * 2.2f) * 0.22f;
                c = new Color(c.R + Accent.R * glow, c.G + Accent.G * glow * 0.8f, c.B + Accent.B * glow * 0.6f);
                // a faint centre circle and half-way line of a court seen from above
                float cx = (u - 0.5f) * w, cy = (v - 0.5f) * h;
                float ring = MathF.Abs(MathF.Sqrt(cx * cx + cy * cy) - 46f);
                float line = MathF.Abs(cx);
                float mark = MathF.Max(MathF.Max(0f, 1f - ring / 1.2f), MathF.Max(0f, 1f - line / 0.9f)) * 0.05f;
                c = new Color(c.R + mark, c.G + mark, c.B + mark);
                // vignette
                float ex = u - 0.5f, ey = v - 0.5f;
                float vig = 1f - MathF.Min(1f, (ex * ex + ey * ey) * 1.5f);
                t.SetPixel(x, y, new Color(c.R * vig, c.G * vig, c.B * vig));
            }
        t.Apply();
        return t;
    }

    // ---- sound ----

    private static Sound? click;

    /// <summary>The interface click: an 8 ms tick and a short 2 kHz blip.</summary>
    public static Sound ClickSound()
    {
        if (click != null) return click;
        var tick = Synth.Noise(Synth.Buffer(0.008f), 0.5f, seed: 9);
        Synth.Decay(tick, 0.002f);
        var blip = Synth.Sine(Synth.Buffer(0.03f), 2000f, 0.35f);
        Synth.Decay(blip, 0.006f);
        Synth.Mix(blip, tick);
        return click = Synth.ToSound("MenuClick", Synth.Fade(blip, 0.0005f, 0.004f));
    }
}
