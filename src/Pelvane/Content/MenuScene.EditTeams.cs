/*
 * Builds the team editor: a league and team picker on the left, the detail card in the middle and
 * a figure wearing the kit on the right. The work here is wiring: every part is stored in a field
 * of the menu or calls one of its methods, and the menu does the editing. The logo view occupies
 * the same place as the detail card and starts hidden. Navigation is set last, because it links
 * the team list, the Next button and the name field, which must exist by then.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public static partial class MenuScene
{
    private static void BuildEditTeams(Parts p)
    {
        var menu = p.EditTeams;
        var root = menu.Node;
        menu.menuGameModeSelect = p.GameMode;
        menu.menuGameSettings = p.Settings;
        (menu.labelQuickGame, var templates, menu.seasonNodeTemplate, menu.teamNodeTemplate) = PickerFrame(p, menu, "Team editor", menu.OnBackClicked);
        // Lives under the templates node beside the badge and card templates, as a pattern for the
        // entries of the picture list.
        var pick = MenuStyle.Button(templates, "PictureButton", "", Centre, Vector2.Zero, new Vector2(380f, 40f));
        MenuStyle.Label(pick).Size = 15f;
        menu.pictureButtonTemplate = pick;

        var next = MenuWidgets.IconButton(root, "ButtonNext", MenuIcon.Next, "Next", new Vector2(0.5f, 0f), new Vector2(-330f, 40f), new Vector2(240f, 58f), MenuStyle.ButtonKind.Primary);
        // With the pivot at the bottom centre, the y of 40 is the height of the button's lower
        // edge above the screen's.
        UiRect.Of(next.Node).Pivot = new Vector2(0.5f, 0f);
        next.Clicked += menu.OnNextClicked;
        menu.buttonNext = next;

        // ---- the team, picked like one side of the quick game ----
        const float x = -330f;
        // Five slots in 460 units give 92 each, exactly the width of a league badge, so a change
        // to either number needs the other checked.
        var badges = MenuLists.SnapList(root, "SeasonNodesLeft", Centre, new Vector2(x, 200f), new Vector2(460f, 84f), true, 5, false);
        badges.autoscrollToFocusNode = true;
        menu.labelSeasonLeft = MenuWidgets.Label(root, "LeagueNameLeft", "", 15f, MenuStyle.Accent, Centre, new Vector2(x, 142f), new Vector2(440f, 22f));
        // One 310 wide card fills a page. The list must be focusable, because that is what puts a
        // UiButton on its viewport, and the navigation at the end of this method looks for it.
        var teams = MenuLists.SnapList(root, "TeamNodesLeft", Centre, new Vector2(x, -28f), new Vector2(310f, 280f), true, 1, true, focusable: true);
        teams.autoscrollToFocusNode = false;
        var backdrop = MenuWidgets.Label(root, "TeamSelectBackgroundLeft", "No team in this league", 18f, MenuStyle.TextGrey, Centre, new Vector2(x, -28f), new Vector2(300f, 40f));
        var prev = MenuStyle.Button(root, "TeamPrevLeft", "<", Centre, new Vector2(x - 190f, -28f), new Vector2(46f, 80f));
        var nextTeam = MenuStyle.Button(root, "TeamNextLeft", ">", Centre, new Vector2(x + 190f, -28f), new Vector2(46f, 80f));
        // Takes the arrow buttons out of directional navigation, so they serve the pointer while
        // keys and pad stay on the list itself.
        prev.Navigation = new Navigation { Mode = NavMode.None };
        nextTeam.Navigation = new Navigation { Mode = NavMode.None };
        prev.Clicked += () => { GameEngineAudio.Instance.Click(); teams.ScrollPrev(false); };
        nextTeam.Clicked += () => { GameEngineAudio.Instance.Click(); teams.ScrollNext(false); };
        menu.scrollViewSeasonsLeft = badges;
        menu.scrollViewTeamsLeft = teams;
        // Found by the name SnapList gives its content rect; cards and badges have to go under
        // this node to be stacked and paged.
        menu.panelSeasonNodesLeft = badges.Node.Child(MenuLists.ContentName);
        menu.panelTeamNodesLeft = teams.Node.Child(MenuLists.ContentName);
        menu.teamSelectBackgroundLeft = backdrop.Node.Parent;

        // ---- the details ----
        var detail = MenuWidgets.Card(root, "PanelDetail", Centre, new Vector2(150f, -6f), new Vector2(430f, 470f));
        var d = detail.Node;
        menu.panelDetail = d;
        MenuWidgets.Label(d, "NameTitle", "Name", 15f, MenuStyle.TextGrey, new Vector2(0f, 1f), new Vector2(20f, -16f), new Vector2(150f, 22f), TextAlign.MiddleLeft);
        menu.inputTeamName = TextInput(d, "InputTeamName", -40f, 24);
        MenuWidgets.Label(d, "ShortTitle", "Short name", 15f, MenuStyle.TextGrey, new Vector2(0f, 1f), new Vector2(20f, -90f), new Vector2(150f, 22f), TextAlign.MiddleLeft);
        menu.inputTeamShort = TextInput(d, "InputTeamShort", -114f, 10);
        menu.inputTeamShort.Filter = (_, _, c) => char.ToUpperInvariant(c);
        menu.sliderShirtColor = PaletteSlider(d, "SliderShirtColor", "Shirt", -196f);
        menu.sliderPantsColor = PaletteSlider(d, "SliderPantsColor", "Pants", -250f);
        menu.sliderSocksColor = PaletteSlider(d, "SliderSocksColor", "Socks", -304f);
        menu.imageDetailedLogo = MenuWidgets.Image(d, "Logo", null, new Vector2(0f, 0f), new Vector2(24f, 22f), new Vector2(100f, 100f));
        var change = MenuStyle.Button(d, "ButtonChangeLogo", "Change logo", new Vector2(1f, 0f), new Vector2(-20f, 82f), new Vector2(250f, 50f));
        change.Clicked += menu.OnChangeLogoClicked;
        menu.buttonChangeLogo = change;
        var revert = MenuStyle.Button(d, "ButtonRevert", "Revert", new Vector2(1f, 0f), new Vector2(-20f, 22f), new Vector2(250f, 50f), MenuStyle.ButtonKind.Bad);
        revert.Clicked += menu.OnRevert;

        // ---- the logo view: the notice that there is no camera, and what to do instead ----
        var noCam = MenuWidgets.Card(root, "PanelNoCam", Centre, new Vector2(150f, -6f), new Vector2(430f, 470f));
        var n = noCam.Node;
        menu.panelNoCam = n;
        MenuWidgets.Label(n, "Title", "No camera", 26f, MenuStyle.Accent, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(400f, 36f));
        var info = MenuWidgets.Label(n, "Text", "", 16f, MenuStyle.TextGrey, new Vector2(0.5f, 1f), new Vector2(0f, -66f), new Vector2(390f, 70f), TextAlign.UpperCenter);
        info.Text = "This computer has no camera. Drop a PNG or JPEG picture onto the window, or pick one from the game's data folder:";
        info.Wrap = true;
        var listRect = MenuStyle.Rect(n, "Pictures", new Vector2(0.5f, 1f), new Vector2(0f, -146f), new Vector2(390f, 200f));
        // Four entries of the template's height fit: 4 x 40 plus 3 gaps of 6 make 178 of the 200
        // units, while five would need 224.
        var stack = listRect.Node.Add<UiStack>();
        stack.Axis = UiAxis.Vertical;
        stack.Spacing = 6f;
        stack.ChildAlignment = TextAlign.UpperCenter;
        menu.panelPictureList = listRect.Node;
        menu.labelLogoMessage = MenuWidgets.Label(n, "Message", "", 15f, MenuStyle.TextWhite, new Vector2(0.5f, 0f), new Vector2(0f, 82f), new Vector2(390f, 40f));
        menu.labelLogoMessage.Wrap = true;
        var done = MenuStyle.Button(n, "ButtonLogoDone", "Done", new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(200f, 50f), MenuStyle.ButtonKind.Primary);
        UiRect.Of(done.Node).Pivot = new Vector2(0.5f, 0f);
        done.Clicked += () => { GameEngineAudio.Instance.Click(); menu.StopChangeLogo(); };
        menu.buttonLogoDone = done;
        // Switched off only after its children are built; the screen opens on the detail card.
        n.SetActive(false);

        // ---- the figure in the kit ----
        var previewRect = MenuStyle.Rect(root, "CharacterPreview", Centre, new Vector2(462f, -10f), new Vector2(180f, 270f));
        var raw = previewRect.Node.Add<UiTexture>();
        raw.RaycastTarget = false;
        menu.rawImageCharacterPreview = raw;
        // Both figures are built up front, each with its own body and camera, and the menu holds
        // both sets. They stand 12 units apart on x and 40 along z from the shared preview origin.
        var (man, manBody, manCam) = PreviewFigure(FigureKind.Player, "EditTeam", PreviewOrigin + new Vector3(0f, 0f, 40f), true);
        var (girl, girlBody, girlCam) = PreviewFigure(FigureKind.PlayerGirl, "EditTeamGirl", PreviewOrigin + new Vector3(12f, 0f, 40f), true);
        menu.characterPreview = man;
        menu.animatedCharacter = manBody;
        menu.cameraCharacterPreview = manCam;
        menu.characterPreviewGirl = girl;
        menu.animatedCharacterGirl = girlBody;
        menu.cameraCharacterPreviewGirl = girlCam;
        menu.renderTextureWidth = PreviewWidth;
        menu.renderTextureHeight = PreviewHeight;

        teams.Node.Add<PanelTeamSelectJoystick>().selectSeason = menu.SelectSeasonLeft;
        var keys = teams.Node.Add<SnapListKeys>();
        keys.list = teams;
        // A lambda rather than a value, so the badge button is looked up whenever the keys need it
        // and follows the current choice.
        keys.badges = () => menu.BadgeButton;
        keys.below = next;
        if (teams.Node.Get<UiButton>() is { } tb)
        {
            // Explicit mode without neighbours keeps directional moves from leaving the list by
            // position on screen; the ways out are the badges and Next given to SnapListKeys
            // above.
            tb.Navigation = new Navigation { Mode = NavMode.Explicit };
            menu.AddInitialSelectable(tb);
        }
        // Up returns to the team list and Right enters the name field. This reads inputTeamName,
        // so it has to stay below the line that creates the field.
        next.Navigation = new Navigation { Mode = NavMode.Explicit, Up = teams.Node.Get<UiButton>(), Right = menu.inputTeamName };
    }

    /// <summary>
    /// Makes a one-line text box. The panel call comes first because it supplies the image that the
    /// field then uses as its target graphic.
    /// </summary>
    private static UiTextField TextInput(Node panel, string name, float y, int maxLength)
    {
        var r = MenuStyle.Rect(panel, name, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(390f, 44f));
        MenuStyle.Panel(r, MenuStyle.SlateDeep, 8f);
        var face = r.Node.Get<UiImage>()!;
        var text = MenuStyle.Text(r.Node, "Text", "", 20f, MenuStyle.TextWhite, TextAlign.MiddleLeft);
        // Keeps the text 12 units off the left edge, clear of the rounded corner.
        text.Box.OffsetMin = new Vector2(12f, 0f);
        var field = r.Node.Add<UiTextField>();
        field.TextView = text;
        field.TargetGraphic = face;
        field.MaxLength = maxLength;
        // A negative inset puts the ring 4 units outside the box, and the radius grows by the same
        // 4, from 8 to 12, so the two curves run parallel.
        FocusRing(r.Node, -4f, 12f);
        return field;
    }

    private static UiSlider PaletteSlider(Node panel, string name, string label, float y)
    {
        MenuWidgets.Label(panel, name + "Title", label, 15f, MenuStyle.TextGrey, new Vector2(0f, 1f), new Vector2(20f, y), new Vector2(80f, 26f), TextAlign.MiddleLeft);
        // Starts 5 units lower than its title because it is 10 units flatter: 16 high against 26,
        // so both centre on y - 13.
        var track = MenuStyle.Rect(panel, name, new Vector2(0f, 1f), new Vector2(110f, y - 5f), new Vector2(296f, 16f));
        var strip = track.Node.Add<UiImage>();
        strip.Sprite = PaletteStrip;
        strip.CornerRadius = 8f;
        var handle = MenuStyle.Fill(track.Node, "Handle");
        handle.SizeDelta = new Vector2(14f, 30f);
        var h = handle.Node.Add<UiImage>();
        h.Color = MenuStyle.TextWhite;
        h.CornerRadius = 7f;
        h.BorderWidth = 2f;
        h.BorderColor = MenuArt.Ink;
        h.RaycastTarget = false;
        var s = track.Node.Add<UiSlider>();
        s.Track = track;
        s.Handle = handle;
        s.TargetGraphic = h;
        s.Min = 0f;
        // The last index of the palette, as the range starts at 0. It is a fixed number while the
        // strip takes its width from BuildPalette, so a palette of another length needs this
        // changed as well, or values and colours no longer match.
        s.Max = 125f;
        s.WholeNumbers = true;
        s.Step = 1f;
        FocusRing(track.Node, -10f, 14f);
        return s;
    }

    /// <summary>The red ring the buttons show while focused, for the inputs and sliders, which have no button face.</summary>
    private static void FocusRing(Node target, float inset, float radius)
    {
        // The child carries the name GameEngineFocusable defines for its focus object and starts
        // inactive; with activateFocusObject set, that component takes over showing it. Raycasts
        // are off so the ring does not take clicks meant for the control beneath.
        var focus = MenuStyle.Fill(target, GameEngineFocusable.FocusObjectName, inset);
        var ring = focus.Node.Add<UiImage>();
        ring.Color = Defs.kGameEngineFocusDefaultColorFocus with { A = 0.12f };
        ring.CornerRadius = radius;
        ring.BorderWidth = 3f;
        ring.BorderColor = Defs.kGameEngineFocusDefaultColorFocus;
        ring.RaycastTarget = false;
        focus.Node.SetActive(false);
        var f = target.Add<GameEngineFocusable>();
        f.activateFocusObject = true;
        f.highlightText = false;
    }

    /// <summary>
    /// Null until the first slider asks for it, then shared by all three and kept when the menu is
    /// built again. A palette changed later would not show in it.
    /// </summary>
    private static Sprite? paletteStrip;

    /// <summary>The 126 kit colours side by side, under the sliders.</summary>
    private static Sprite PaletteStrip
    {
        get
        {
            if (paletteStrip != null) return paletteStrip;
            var colours = MenuEditTeams.BuildPalette();
            // One pixel per colour in a single row, stretched over the track. Point filtering
            // keeps hard borders between neighbours instead of blending in colours the palette
            // does not have, and clamping stops the last colour from bleeding into the first.
            var t = new Texture(colours.Length, 1) { Name = "KitPalette", Filter = TextureFilter.Point, WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
            for (int i = 0; i < colours.Length; i++) t.SetPixel32(i, 0, colours[i]);
            t.Apply();
            return paletteStrip = Sprite.Whole(t);
        }
    }
}
