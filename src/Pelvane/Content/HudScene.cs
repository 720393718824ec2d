using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Builds the match's display: the slim bar at the top (colour chip, short name, score | period,
/// clock, shot clock | score, short name, chip), the pause and zoom buttons, the party panels, the
/// screen wipe, the controller picture of the hints, and the scene's menus with their manager.
/// </summary>
public static class HudScene
{
    public const int HudOrder = 20;
    public const int MenuOrder = 30;
    /// <summary>Above the hint dialogs, for the controller picture.</summary>
    public const int PictureOrder = 36;
    public const string MenuCanvasName = "MenuCanvas";

    public static readonly Vector2 BarSize = new(820f, 58f);

    /// <summary>Fills the display on <paramref name="hud"/>'s object and creates the menu manager and the in-match menus.</summary>
    public static void Build(Hud hud)
    {
        var root = hud.Node;
        var canvas = FitCanvas("HudCanvas", HudOrder, root);
        hud.canvas = canvas;
        Bar(hud, canvas.Node);
        Corner(hud, canvas.Node);
        PartyPanels(hud, canvas.Node);

        // the panel and its text on one node: hiding the text hides the panel too
        var warning = MenuStyle.Rect(canvas.Node, "Warning", new Vector2(0.5f, 1f), new Vector2(0f, -82f), new Vector2(640f, 40f));
        MenuStyle.Panel(warning, MenuStyle.Bad, MenuStyle.ButtonRadius);
        var warningText = warning.Node.Add<UiText>();
        warningText.Size = 20f;
        warningText.Color = MenuStyle.TextWhite;
        hud.warningText = warningText;

        var prompt = MenuStyle.Rect(canvas.Node, "Prompt", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(520f, 46f));
        MenuStyle.Panel(prompt, MenuStyle.Slate, MenuStyle.ButtonRadius);
        hud.promptText = MenuStyle.Text(prompt.Node, "Text", "", 22f, MenuStyle.Accent);
        prompt.Node.SetActive(false);

        Swipe(hud, root);

        hud.buttonPass = JoypadGraphics.ButtonPass;
        hud.buttonShoot = JoypadGraphics.ButtonShoot;
        hud.buttonDefend = JoypadGraphics.ButtonDefend;
        hud.buttonSlide = JoypadGraphics.ButtonSlide;
        hud.controllerSpriteXBOX = HudGraphics.PadXbox;
        hud.controllerSpriteXBOXONE = HudGraphics.PadXboxOne;
        hud.controllerSpritePS = HudGraphics.PadPs;
        hud.controllerSpriteSHIELD = HudGraphics.PadShield;
        hud.controllerSpriteGEN = HudGraphics.PadGeneric;

        var pictures = FitCanvas("HudPictureCanvas", PictureOrder, root);
        var pad = MenuStyle.Rect(pictures.Node, "ControllerPicture", new Vector2(0.5f, 0.5f), new Vector2(0f, 182f), new Vector2(170f, 108f));
        var padImage = pad.Node.Add<UiImage>();
        padImage.PreserveAspect = true;
        padImage.RaycastTarget = false;
        hud.imageTutorController = padImage;

        // the menus: their own canvas above the display, the manager on "MenuManager"
        var manager = MenuStyle.Manager<MenuManager>();
        hud.menuManager = manager;
        var menuCanvas = FitCanvas(MenuCanvasName, MenuOrder);
        hud.menuPause = PauseMenuScene.BuildPause(menuCanvas.Node, hud);
        hud.menuSeasonDone = PauseMenuScene.BuildSeasonDone(menuCanvas.Node, hud);
        hud.dialogTemplate = MenuStyle.DialogTemplate<Dialog>(menuCanvas.Node);
        hud.tutorDialogTemplate = TutorDialogTemplate(menuCanvas.Node);
    }

    /// <summary>
    /// A canvas for the match's screens: the whole reference area always shows, so the bar, the corner
    /// buttons and the panels keep their room from 4:3 to 21:9 and on low, wide windows.
    /// </summary>
    public static UiCanvas FitCanvas(string name, int order, Node? parent = null)
    {
        var c = MenuStyle.Canvas(name, order, parent);
        c.ScaleMode = UiScaleMode.FitReference;
        return c;
    }

    // ---- the bar ----

    private static void Bar(Hud hud, Node canvas)
    {
        var bar = MenuStyle.Rect(canvas, "Bar", new Vector2(0.5f, 1f), new Vector2(0f, -8f), BarSize);
        MenuStyle.Panel(bar, MenuStyle.Slate, 14f);
        var b = bar.Node;

        hud.teamColor1 = Chip(b, "TeamColor (1)", new Vector2(0f, 0.5f), new Vector2(14f, 0f));
        hud.teamColor2 = Chip(b, "TeamColor (2)", new Vector2(1f, 0.5f), new Vector2(-14f, 0f));
        Name(b, "Name (1)", new Vector2(0f, 0.5f), new Vector2(34f, 0f), TextAlign.MiddleLeft);
        Name(b, "Name (2)", new Vector2(1f, 0.5f), new Vector2(-34f, 0f), TextAlign.MiddleRight);
        Score(b, "Score (1)", new Vector2(0f, 0.5f), new Vector2(190f, 0f));
        Score(b, "Score (2)", new Vector2(1f, 0.5f), new Vector2(-190f, 0f));

        var centre = MenuStyle.Rect(b, "Clock", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(256f, 46f));
        var inset = centre.Node.Add<UiImage>();
        inset.Color = MenuStyle.SlateDeep;
        inset.CornerRadius = 10f;
        inset.RaycastTarget = false;

        var period = MenuStyle.Rect(centre.Node, "Period", new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(56f, 40f));
        hud.periodText = MenuStyle.Text(period.Node, "Text", "1st", 19f, MenuStyle.Accent);
        hud.periodText.Text = "1st";
        var time = MenuStyle.Rect(centre.Node, "Time", new Vector2(0.5f, 0.5f), new Vector2(-4f, 0f), new Vector2(110f, 44f));
        hud.timeText = MenuStyle.Text(time.Node, "Text", "12:00", 31f, MenuStyle.TextWhite);
        var shot = MenuStyle.Rect(centre.Node, "ShotClock", new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(50f, 36f));
        var shotFace = shot.Node.Add<UiImage>();
        shotFace.Color = MenuStyle.SlateLight;
        shotFace.CornerRadius = 8f;
        shotFace.BorderWidth = MenuStyle.BorderWidth;
        shotFace.BorderColor = MenuStyle.Edge;
        shotFace.RaycastTarget = false;
        hud.timeShotText = MenuStyle.Text(shot.Node, "Text", "24", 23f, MenuStyle.TextWhite);
        hud.shotClockColor = MenuStyle.TextWhite;
        hud.shotClockWarningColor = new Color(1f, 0.36f, 0.3f);
    }

    private static UiImage Chip(Node bar, string name, Vector2 anchor, Vector2 at)
    {
        var r = MenuStyle.Rect(bar, name, anchor, at, new Vector2(12f, 40f));
        var img = r.Node.Add<UiImage>();
        img.CornerRadius = 5f;
        // a light edge, so a near-black kit colour still shows on the dark bar
        img.BorderWidth = 2f;
        img.BorderColor = new Color(1f, 1f, 1f, 0.9f);
        img.RaycastTarget = false;
        return img;
    }

    private static void Name(Node bar, string name, Vector2 anchor, Vector2 at, TextAlign align)
    {
        var r = MenuStyle.Rect(bar, name + " Box", anchor, at, new Vector2(150f, 52f));
        var t = World.Create<UiText>(name, r.Node);
        t.Box.Stretch();
        t.Color = MenuStyle.TextWhite;
        t.Align = align;
        // two-word names take two lines, so the size follows the room
        t.BestFit = true;
        t.MinSize = 12f;
        t.MaxSize = 20f;
    }

    private static void Score(Node bar, string name, Vector2 anchor, Vector2 at)
    {
        var r = MenuStyle.Rect(bar, name + " Box", anchor, at, new Vector2(78f, 56f));
        var t = World.Create<UiText>(name, r.Node);
        t.Box.Stretch();
        t.Text = "0";
        t.Size = 38f;
        t.Color = MenuStyle.TextWhite;
    }

    // ---- pause and zoom ----

    private static void Corner(Hud hud, Node canvas)
    {
        hud.buttonPause = IconButton(canvas, "ButtonPause", new Vector2(-14f, -12f), HudGraphics.PauseIcon);
        hud.buttonPause.Clicked += hud.OnPauseClicked;
        var zoom = IconButton(canvas, "ButtonCamera", new Vector2(-74f, -12f), HudGraphics.ZoomIcon);
        zoom.Clicked += hud.OnCameraButtonChanged;
    }

    private static UiButton IconButton(Node canvas, string name, Vector2 at, Sprite icon)
    {
        var r = MenuStyle.Rect(canvas, name, new Vector2(1f, 1f), at, new Vector2(50f, 50f));
        var face = MenuStyle.Panel(r, MenuStyle.Slate, 12f);
        var button = r.Node.Add<UiButton>();
        button.TargetGraphic = face;
        button.HighlightedColor = new Color(1.3f, 1.3f, 1.3f, 1f);
        button.PressedColor = new Color(0.7f, 0.7f, 0.7f, 1f);
        // never takes the focus: Space and the pad's pass button must not press it during play
        button.Navigation.Mode = NavMode.None;
        var glyph = MenuStyle.Fill(r.Node, "Icon", 9f);
        var img = glyph.Node.Add<UiImage>();
        img.Sprite = icon;
        img.PreserveAspect = true;
        img.Color = new Color(1f, 1f, 1f, 0.9f);
        img.RaycastTarget = false;
        return button;
    }

    // ---- party ----

    private static void PartyPanels(Hud hud, Node canvas)
    {
        for (int i = 0; i < 4; i++)
        {
            var r = MenuStyle.Rect(canvas, "PartyPlayer (" + (i + 1) + ")", new Vector2(0f, 1f), new Vector2(14f, -12f), new Vector2(200f, 50f));
            MenuStyle.Panel(r, MenuStyle.Slate, 12f);
            var name = MenuStyle.Rect(r.Node, "Name", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(124f, 40f));
            hud.labelPartyPlayerName[i] = MenuStyle.Text(name.Node, "Text", "Player " + (i + 1), 18f, MenuStyle.TextWhite, TextAlign.MiddleLeft);
            hud.labelPartyPlayerName[i]!.BestFit = true;
            hud.labelPartyPlayerName[i]!.MinSize = 11f;
            hud.labelPartyPlayerName[i]!.MaxSize = 18f;
            var score = MenuStyle.Rect(r.Node, "Score", new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(54f, 40f));
            hud.labelPartyPlayerScore[i] = MenuStyle.Text(score.Node, "Text", "", 22f, MenuStyle.Accent, TextAlign.MiddleRight);
            hud.partyPlayer[i] = r.Node;
        }
    }

    // ---- screen wipe ----

    /// <summary>How far the wipe starts below the screen and ends above it, in canvas units.</summary>
    public const float SwipeTravel = 760f;

    private static void Swipe(Hud hud, Node root)
    {
        var canvas = MenuStyle.Canvas("SwipeCanvas", MenuOrder + 20, root);
        var r = World.Create<UiRect>("SwipeImage", canvas.Node);
        r.AnchorMin = new Vector2(0f, 0.5f);
        r.AnchorMax = new Vector2(1f, 0.5f);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = new Vector2(0f, SwipeTravel);
        var img = r.Node.Add<UiImage>();
        img.Color = MenuStyle.SlateDeep with { A = 1f };
        img.RaycastTarget = false;
        foreach (var edge in new[] { 0f, 1f })
        {
            var band = World.Create<UiRect>(edge == 0f ? "EdgeBottom" : "EdgeTop", r.Node);
            band.AnchorMin = new Vector2(0f, edge);
            band.AnchorMax = new Vector2(1f, edge);
            band.Pivot = new Vector2(0.5f, edge);
            band.SizeDelta = new Vector2(0f, 10f);
            var bi = band.Node.Add<UiImage>();
            bi.Color = MenuStyle.Accent;
            bi.RaycastTarget = false;
        }
        var label = MenuStyle.Rect(r.Node, "Name", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 100f));
        MenuStyle.Text(label.Node, "Text", "Pelvane", 72f, MenuStyle.Accent);
        // the match moves the node's own position; the rect follows it
        r.Node.LocalPosition = new Vector3(0f, SwipeTravel, 0f);
        r.Node.Add<UiFollowTransform>();
        r.Node.SetActive(false);
        hud.swipeImage = r.Node;
    }

    // ---- hint dialog ----

    public const string FootnoteName = "Footnote";

    /// <summary>The hint dialog: a header with the hint's title, the text, and OK.</summary>
    private static DialogTutor TutorDialogTemplate(Node menuCanvas)
    {
        var d = MenuStyle.DialogTemplate<DialogTutor>(menuCanvas, "DialogTutor");
        var frame = d.Node.Child(MenuAnimations.DialogFrame)!;
        UiRect.Of(frame).SizeDelta = new Vector2(760f, 320f);
        // the dialog sits a little low, leaving room above it for the controller picture
        UiRect.Of(frame).AnchoredPosition = new Vector2(0f, -40f);
        frame.Child("Title")?.SetActive(false);
        var body = frame.Child("Body")!;
        var br = UiRect.Of(body);
        br.AnchoredPosition = new Vector2(0f, -74f);
        br.SizeDelta = new Vector2(710f, 150f);
        if (d.labelText != null)
        {
            d.labelText.Size = 20f;
            d.labelText.Color = MenuStyle.TextWhite;
            d.labelText.Align = TextAlign.MiddleCenter;
        }
        if (d.labelHeader != null) d.labelHeader.Size = 26f;
        // the device's own words (the pause key, the pad's buttons) go under the hint, not into its text
        var note = MenuStyle.Rect(frame, FootnoteName, new Vector2(0.5f, 0f), new Vector2(0f, -10f), new Vector2(760f, 30f));
        UiRect.Of(note.Node).Pivot = new Vector2(0.5f, 1f);
        MenuStyle.Text(note.Node, "Text", "", 18f, MenuStyle.TextGrey);
        return d;
    }
}

/// <summary>Keeps a rect at its node's own position: for pieces that move the transform (the wipe, the confetti).</summary>
public sealed class UiFollowTransform : Script
{
    protected override void OnWake() => Follow();
    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        var r = Node.Get<UiRect>();
        if (r == null) return;
        var p = Node.LocalPosition;
        var want = new Vector2(p.X, p.Y);
        if (r.AnchoredPosition != want) r.AnchoredPosition = want;
    }
}
