/*
 * Builds the match settings screen of the menu scene: a card per team with a live figure, logo and
 * kit arrows, and between them the choices for difficulty, match time and running, and the play
 * button. BuildSettings makes the widgets, stores them in the fields of the MenuGameSettings in
 * Parts and routes their clicks to its methods, while PreviewPanel, BuildDots and PreviewFigure
 * each build one piece and hand it back. The figures stand in the world rather than on the canvas,
 * and the menu receives their nodes and cameras together with the texture size.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public static partial class MenuScene
{
    // the preview figures stand far from everything else, each with its own camera
    private static readonly Vector3 PreviewOrigin = new(500f, 0f, 500f);
    /// <summary>
    /// The 2:3 shape matches the 200 by 300 preview area in PreviewPanel (320/480 = 200/300);
    /// change both together or the figure is stretched.
    /// </summary>
    private const int PreviewWidth = 320, PreviewHeight = 480;

    /// <summary>
    /// Filled by the first PreviewFigure call and kept in a static field, so the other figures and
    /// later builds of the scene reuse the same graph.
    /// </summary>
    private static AnimGraph? previewGraph;

    /// <summary>
    /// Expects Build to have created the menus in Parts already: SelectSide, Options and
    /// Leaderboards are read here once, and a menu created afterwards would leave a null link.
    /// </summary>
    private static void BuildSettings(Parts p)
    {
        var menu = p.Settings;
        var root = menu.Node;
        menu.menuSelectSide = p.SelectSide;
        var (title, _, _) = MenuWidgets.Header(menu, "Configure", menu.OnBackClicked, p.Options, p.Leaderboards);
        menu.labelConfigure = title;
        MenuWidgets.Hints(root);

        // ---- the two teams ----
        (menu.rawImageCharacterPreviewLeft, menu.imageLogoTeamLeft, menu.labelTeamLeft) = PreviewPanel(root, "Left", -378f, menu, true);
        (menu.rawImageCharacterPreviewRight, menu.imageLogoTeamRight, menu.labelTeamRight) = PreviewPanel(root, "Right", 378f, menu, false);

        // The three arrays share one index: 0 left player, 1 right player, 2 left girl, 3 right
        // girl. The order of the previews list and the assignments below must stay in step.
        var models = new Node[4];
        var bodies = new GameEngineAnimatedCharacter[4];
        var cams = new Camera[4];
        (FigureKind Kind, string Name)[] previews = [(FigureKind.Player, "Left"), (FigureKind.Player, "Right"), (FigureKind.PlayerGirl, "LeftGirl"), (FigureKind.PlayerGirl, "RightGirl")];
        // Even indices are the left team, which faces right. The figures stand at x = 500, 512,
        // 524 and 536, and that gap keeps neighbours out of the narrow view of each camera.
        for (int i = 0; i < previews.Length; i++)
            (models[i], bodies[i], cams[i]) = PreviewFigure(previews[i].Kind, previews[i].Name, PreviewOrigin + new Vector3(i * 12f, 0f, 0f), i % 2 == 0);
        menu.characterPreviewLeft = models[0];
        menu.characterPreviewRight = models[1];
        menu.characterPreviewLeftGirl = models[2];
        menu.characterPreviewRightGirl = models[3];
        menu.animatedCharacterLeft = bodies[0];
        menu.animatedCharacterRight = bodies[1];
        menu.animatedCharacterLeftGirl = bodies[2];
        menu.animatedCharacterRightGirl = bodies[3];
        menu.cameraCharacterPreviewLeft = cams[0];
        menu.cameraCharacterPreviewRight = cams[1];
        menu.cameraCharacterPreviewLeftGirl = cams[2];
        menu.cameraCharacterPreviewRightGirl = cams[3];
        menu.renderTextureWidth = PreviewWidth;
        menu.renderTextureHeight = PreviewHeight;

        // ---- the settings in the middle ----
        var panel = MenuWidgets.Card(root, "Settings", Centre, new Vector2(0f, -20f), new Vector2(440f, 470f));
        var s = panel.Node;
        MenuWidgets.Label(s, "DifficultyTitle", "Difficulty", 19f, MenuStyle.TextGrey, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(420f, 28f));
        string[] levels = ["Easy", "Medium", "Hard", "Pro"];
        var levelFaces = new UiImage[4];
        for (int i = 0; i < 4; i++)
        {
            // A for loop has one variable shared by all its lambdas, so each click needs its own
            // copy; capturing i directly would make every button send 4.
            int level = i;
            // The centres fall at x = -156, -52, 52 and 156, which leaves 8 units between buttons
            // 96 wide. The index is also the value sent to the menu, from 0 for Easy to 3 for Pro.
            var (b, face) = MenuWidgets.OptionButton(s, "ButtonLevel" + levels[i], levels[i], new Vector2(-156f + i * 104f, 146f), new Vector2(96f, 50f));
            MenuStyle.Label(b).Size = 17f;
            b.Clicked += () => menu.OnDifficultyChanged(level);
            levelFaces[i] = face;
        }
        (menu.imageEasy, menu.imageMedium, menu.imageHard, menu.imagePro) = (levelFaces[0], levelFaces[1], levelFaces[2], levelFaces[3]);

        MenuWidgets.Label(s, "TimeTitle", "Match time", 19f, MenuStyle.TextGrey, new Vector2(0.5f, 1f), new Vector2(0f, -126f), new Vector2(420f, 28f));
        var timeRow = MenuStyle.Rect(s, "TimeRow", Centre, new Vector2(0f, 48f), new Vector2(440f, 50f));
        var timeStack = timeRow.Node.Add<UiStack>();
        timeStack.Axis = UiAxis.Horizontal;
        // Five buttons of 80 and four gaps of 8 take 432 of the row's 440 units, so a sixth button
        // would need narrower ones.
        timeStack.Spacing = 8f;
        timeStack.ChildAlignment = TextAlign.MiddleCenter;
        (int Time, string Label)[] times = [(4, "2 min"), (0, "4 min"), (1, "6 min"), (2, "8 min"), (3, "16 min")];
        // Keyed by the time value because the values do not follow the order on screen: "2 min"
        // comes first but is value 4, while "4 min" is value 0. Looking a face up by its position
        // in the row would mix them up.
        var timeFaces = new Dictionary<int, UiImage>();
        foreach (var (time, label) in times)
        {
            int t = time;
            // The position is zero because the stack on the row places the buttons. Spaces are
            // dropped from the node name, so "2 min" gives "ButtonTime2min".
            var (b, face) = MenuWidgets.OptionButton(timeRow.Node, "ButtonTime" + label.Replace(" ", ""), label, Vector2.Zero, new Vector2(80f, 50f));
            MenuStyle.Label(b).Size = 16f;
            b.Clicked += () => menu.OnMatchTimeChanged(t);
            timeFaces[time] = face;
        }
        (menu.imageMatchTime2, menu.imageMatchTime4, menu.imageMatchTime6, menu.imageMatchTime8, menu.imageMatchTime16) =
            (timeFaces[4], timeFaces[0], timeFaces[1], timeFaces[2], timeFaces[3]);

        var running = MenuStyle.Rect(s, "Running", Centre, new Vector2(0f, -50f), new Vector2(440f, 90f));
        MenuWidgets.Label(running.Node, "RunningTitle", "Running", 19f, MenuStyle.TextGrey, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(420f, 28f));
        var (auto, autoFace) = MenuWidgets.OptionButton(running.Node, "ButtonAutomatic", "Automatic", new Vector2(-105f, -20f), new Vector2(200f, 48f));
        var (manual, manualFace) = MenuWidgets.OptionButton(running.Node, "ButtonManual", "Manual", new Vector2(105f, -20f), new Vector2(200f, 48f));
        auto.Clicked += () => menu.OnRunningChanged(true);
        manual.Clicked += () => menu.OnRunningChanged(false);
        menu.imageAutomatic = autoFace;
        menu.imageManual = manualFace;
        menu.settingRunning = running.Node;

        // the space a touch screen's running row would take shows the keys of the match
        var controls = MenuStyle.Rect(s, "Controls", Centre, new Vector2(0f, -46f), new Vector2(400f, 100f));
        var ci = controls.Node.Add<UiImage>();
        ci.Color = MenuStyle.SlateDeep with { A = 0.6f };
        ci.CornerRadius = 10f;
        ci.RaycastTarget = false;
        MenuWidgets.Label(controls.Node, "Title", "Controls", 15f, MenuStyle.TextGrey, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(380f, 20f));
        var keysText = MenuWidgets.Label(controls.Node, "Keys", "Run: A D W S or arrows\nPass: Ctrl or ,     Shoot: Alt or . (hold it)\nPause: Esc or P",
            14f, MenuStyle.TextWhite, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(390f, 62f));
        keysText.Wrap = true;
        // A function rather than a finished string, so the key names are looked up in ControlHints
        // whenever it is called instead of being fixed at build time. Only Esc is written out.
        keysText.Node.Add<ControlsText>().make = () =>
            "Run: " + ControlHints.MoveKeys() + "\nPass: " + ControlHints.Keys("Pass") + "     Shoot: " + ControlHints.Keys("Shoot")
            + " (hold it)\nPause: Esc or " + ControlHints.Keys("Pause");
        // This panel covers the same area as the running row, so the menu holds both nodes and
        // must show only one of them at a time.
        menu.panelControls = controls.Node;

        var next = MenuWidgets.IconButton(s, "ButtonNext", MenuIcon.Play, "Play", new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(280f, 66f), MenuStyle.ButtonKind.Primary);
        // With the pivot on the bottom edge, the offset of 28 is the gap between the card's bottom
        // and the button's, so the button reaches from 28 to 94.
        UiRect.Of(next.Node).Pivot = new Vector2(0.5f, 0f);
        MenuStyle.Label(next).Size = 28f;
        next.Clicked += menu.OnNextClicked;
        menu.buttonNext = next;
        menu.AddInitialSelectable(next);

        var loading = MenuWidgets.Label(root, "PanelLoading", "Loading...", 20f, MenuStyle.TextGrey, Centre, new Vector2(0f, -280f), new Vector2(300f, 30f));
        menu.panelLoading = loading.Node.Parent;
        menu.labelKitNote = MenuWidgets.Label(root, "KitNote", "", 14f, MenuStyle.Accent, Centre, new Vector2(0f, -272f), new Vector2(1000f, 22f));
    }

    /// <summary>One side's column: the team's logo and name, its figure, and the kit arrows.</summary>
    private static (UiTexture, UiImage, UiText) PreviewPanel(Node root, string side, float x, MenuGameSettings menu, bool left)
    {
        // At x = -378 the left card spans -520 to -236, which leaves 16 units to the middle card
        // starting at -220; the right card mirrors it.
        var panel = MenuWidgets.Card(root, "Team" + side, Centre, new Vector2(x, -20f), new Vector2(284f, 470f));
        var n = panel.Node;
        var logo = MenuWidgets.Image(n, "Logo", null, new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(64f, 64f));
        var name = MenuWidgets.Label(n, "Name", "", 18f, MenuStyle.TextWhite, new Vector2(0.5f, 1f), new Vector2(0f, -88f), new Vector2(270f, 28f));
        var previewRect = MenuStyle.Rect(n, "Preview", Centre, new Vector2(0f, -22f), new Vector2(200f, 300f));
        var raw = previewRect.Node.Add<UiTexture>();
        raw.RaycastTarget = false;

        var picker = previewRect.Node.Add<ChangeCharacterColor>();
        // The same side numbers as in PreviewFigure, where 0 colours the left team's figure and 1
        // the right team's.
        picker.teamColorIndex = left ? 0 : 1;
        if (left) menu.changeColorLeft = picker; else menu.changeColorRight = picker;
        var dots = BuildDots(n, new Vector2(0f, 90f));
        picker.scrollIndicators = dots;

        var prev = MenuStyle.Button(n, "KitPrev", "<", new Vector2(0.5f, 0f), new Vector2(-96f, 28f), new Vector2(64f, 48f));
        var next = MenuStyle.Button(n, "KitNext", ">", new Vector2(0.5f, 0f), new Vector2(96f, 28f), new Vector2(64f, 48f));
        UiRect.Of(prev.Node).Pivot = UiRect.Of(next.Node).Pivot = new Vector2(0.5f, 0f);
        MenuWidgets.Label(n, "KitLabel", "Kit", 17f, MenuStyle.TextGrey, new Vector2(0.5f, 0f), new Vector2(0f, 38f), new Vector2(100f, 28f));
        prev.Clicked += () => menu.StepKit(left, -1);
        next.Clicked += () => menu.StepKit(left, 1);
        return (raw, logo, name);
    }

    /// <summary>Four dots under a kit preview, the shown kit in the accent colour.</summary>
    private static GameEngineScrollIndicators BuildDots(Node parent, Vector2 position)
    {
        var row = MenuStyle.Rect(parent, "Dots", new Vector2(0.5f, 0f), position, new Vector2(120f, 14f));
        var stack = row.Node.Add<UiStack>();
        stack.Axis = UiAxis.Horizontal;
        stack.Spacing = 10f;
        stack.ChildAlignment = TextAlign.MiddleCenter;
        var dots = row.Node.Add<GameEngineScrollIndicators>();
        for (int i = 0; i < 4; i++)
        {
            var d = MenuStyle.Rect(row.Node, "Dot" + i, Centre, Vector2.Zero, new Vector2(12f, 12f));
            var img = d.Node.Add<UiImage>();
            // Half the dot's size of 12, which turns the square into a circle.
            img.CornerRadius = 6f;
            img.Color = MenuStyle.TextGrey;
            img.RaycastTarget = false;
        }
        return dots;
    }

    /// <summary>A dressed figure idling in front of its own camera, which draws it into a texture for the menu.</summary>
    private static (Node, GameEngineAnimatedCharacter, Camera) PreviewFigure(FigureKind kind, string name, Vector3 at, bool facingRight)
    {
        var holder = World.Create("CharacterPreview" + name);
        holder.Position = at;
        var body = FigureModels.CreateTemplate(kind, holder);
        // The body's own flag is on, so activating the holder is enough to show the whole figure.
        body.Node.SetActive(true);
        // The angles lie 20 degrees either side of a half turn, so the two teams' figures stand as
        // mirror images.
        body.Node.Rotation = Euler.ToQuaternion(0f, facingRight ? 200f : 160f, 0f);
        var animator = body.Node.Add<Animator>();
        animator.Graph = previewGraph ??= PreviewGraph();
        animator.Avatar = body.avatar;
        // Keeps the idle moving even when the game's time scale is zero.
        animator.UnscaledTime = true;
        // The colorizer is optional: a figure without one keeps the colours it came with.
        if (body.Node.Get<GameEngineAnimatedCharacterMeshUVColorizer>() is { } col)
            foreach (var part in FigureModels.KitParts) col.Colorize(part, facingRight ? 0 : 1);

        var shadow = World.Create<MeshView>("Shadow", holder);
        shadow.Mesh = Shapes3D.Disc(0.36f, 28);
        shadow.SharedMaterial = new Material("PreviewShadow", new Color(0f, 0f, 0f, 0.35f)) { Transparent = true, Unlit = true };
        shadow.Node.LocalPosition = new Vector3(0f, 0.01f, 0f);

        var cam = World.Create<Camera>("CameraPreview" + name, holder);
        cam.Fov = 22f;
        cam.Near = 0.5f;
        cam.Far = 30f;
        // Zero alpha leaves the texture clear around the figure, so the card shows behind it.
        cam.ClearColor = new Color(0f, 0f, 0f, 0f);
        cam.Enabled = false;
        // Relative to the holder: 5.6 units away, where a field of 22 degrees covers about 2.2
        // units.
        cam.Node.LocalPosition = new Vector3(0f, 1.1f, -5.6f);
        // LookAt takes a world point, hence the added position. It must follow the line above,
        // since the angle depends on where the camera stands.
        cam.Node.LookAt(at + new Vector3(0f, 0.82f, 0f));
        // Switched off last, once everything is attached; the figure stays hidden and its
        // animation idle until the holder is activated.
        holder.SetActive(false);
        return (holder, body, cam);
    }

    /// <summary>
    /// One layer with a single state, so the figures play the idle without any parameters or
    /// transitions to drive.
    /// </summary>
    private static AnimGraph PreviewGraph()
    {
        var g = new AnimGraph("MenuPreview");
        g.Layer("Base").Add("Idle", FigureClips.IdleShift());
        return g;
    }
}
