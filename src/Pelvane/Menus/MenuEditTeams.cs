/*
 * Edits the chosen TeamDefinition directly, with no working copy: names, colours and logo change
 * at once, and OnRevert is the way back. OnMenuShow builds the season badges, SelectSeason fills
 * the team cards, and the scroll view's page change reaches OnLeftTeamChanged, which sets
 * leftTeamSelected and loads the fields, sliders and figure from it. Edit handlers then write from
 * the controls to the team, except while the refreshing flag marks a load. The logo view takes the
 * place of the details and gets its picture from a dropped file or the list. Leaving stores the
 * selection, and closing frees the preview texture.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Renames and recolours a team and gives it a logo of the player's own. The team is picked like
/// one side of the quick game; the figure beside the details wears the kit as it is edited.
/// </summary>
public class MenuEditTeams : Menu
{
    public GameEngineMenu? menuGameModeSelect, menuGameSettings;
    [NotCloned] public MenuManager? menuManager;
    public Node? panelSeasonNodesLeft, panelTeamNodesLeft;
    public GameEngineSnapScrollView? scrollViewSeasonsLeft, scrollViewTeamsLeft;
    public PanelSeasonSmallPreviewNode? seasonNodeTemplate;
    public PanelTeamNode? teamNodeTemplate;
    [NotCloned] public TeamDefinition? leftTeamSelected;
    [NotCloned] public SeasonDefinition? leftSeasonSelected;
    public UiButton? buttonNext;
    public Node? teamSelectBackgroundLeft;
    public UiText? labelQuickGame, labelSeasonLeft;
    public string storageKey = "TeamEditor";
    public Node? characterPreview, characterPreviewGirl;
    public GameEngineAnimatedCharacter? animatedCharacter, animatedCharacterGirl;
    public Camera? cameraCharacterPreview, cameraCharacterPreviewGirl;
    public UiTexture? rawImageCharacterPreview;
    public int renderTextureWidth = 320, renderTextureHeight = 480, renderTextureDepth = 24;
    public UiTextField? inputTeamName, inputTeamShort;
    public UiSlider? sliderShirtColor, sliderPantsColor, sliderSocksColor;
    public Node? panelDetail, panelPhoto, panelNoCam;
    public UiImage? imageDetailedLogo;
    public UiButton? buttonChangeLogo;
    /// <summary>Why a dropped or picked picture was refused, or that it was taken.</summary>
    public UiText? labelLogoMessage;
    /// <summary>The pictures of the data folder a keyboard player can pick from.</summary>
    public Node? panelPictureList;
    public UiButton? pictureButtonTemplate, buttonLogoDone;
    /// <summary>
    /// The sliders hold indexes into this palette, so its order and length decide what a slider
    /// position means.
    /// </summary>
    [NotCloned] public Color32[] colorArray = [];
    private Action<int, Node?>? teamChanged;
    private Action<IReadOnlyList<string>>? dropped;
    /// <summary>
    /// Points at a cloned badge that OnMenuShow destroys and rebuilds, so it can refer to a dead
    /// node between two showings.
    /// </summary>
    private PanelSeasonSmallPreviewNode? selectedBadge;
    private RenderTexture? previewTexture;
    /// <summary>
    /// True while code fills the controls; the edit handlers return at once then, so that loading a
    /// team is not taken for the player editing it.
    /// </summary>
    private bool refreshing;

    private static PlayerProfile Profile => PlayerProfile.Instance;
    private static GameEnginePropertyList Store => GameEngineStorage.Instance.plist;

    protected override void OnWake()
    {
        base.OnWake();
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManager;
        colorArray = BuildPalette();
        teamChanged = OnLeftTeamChanged;
        if (scrollViewTeamsLeft != null) scrollViewTeamsLeft.onPageChange += teamChanged;
        dropped = OnFilesDropped;
        // The event belongs to the application and can outlive this menu, so OnDestroyed has to
        // remove the handler or a dead menu would still be called.
        App.FilesDropped += dropped;
        if (inputTeamName != null) inputTeamName.Changed += _ => OnTeamNameEdited();
        if (inputTeamShort != null) inputTeamShort.Changed += _ => OnTeamShortNameEdited();
        if (sliderShirtColor != null) sliderShirtColor.Changed += _ => OnShirtColorChanged();
        if (sliderPantsColor != null) sliderPantsColor.Changed += _ => OnPantsColorChanged();
        if (sliderSocksColor != null) sliderSocksColor.Changed += _ => OnSocksColorChanged();
    }

    protected override void OnDestroyed()
    {
        if (scrollViewTeamsLeft != null && teamChanged != null) scrollViewTeamsLeft.onPageChange -= teamChanged;
        if (dropped != null) App.FilesDropped -= dropped;
        ReleasePreview();
    }

    /// <summary>
    /// 126 kit colours: from black, seven legs of 18 steps, each moving one channel by 1/18 —
    /// red up, green up, red down, blue up, green down, red up, green up.
    /// </summary>
    public static Color32[] BuildPalette()
    {
        // Each leg ends on a corner of the colour cube: entry 17 is red, 35 yellow, 53 green, 71
        // cyan, 89 blue, 107 magenta and 125 white.
        var legs = new (int Channel, int Dir)[] { (0, 1), (1, 1), (0, -1), (2, 1), (1, -1), (0, 1), (1, 1) };
        var c = new float[3];
        var result = new Color32[126];
        int k = 0;
        foreach (var (ch, dir) in legs)
            for (int s = 0; s < 18; s++)
            {
                // The step is added before the entry is stored, so black itself is not in the
                // palette: entry 0 is already red 14 (255 / 18, rounded).
                c[ch] += dir / 18f;
                // Adding 1/18 again and again drifts a little in floating point; rounding to the
                // nearest byte hides that, where cutting off could give 254 for 255.
                static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
                result[k++] = new Color32(B(c[0]), B(c[1]), B(c[2]), 255);
            }
        return result;
    }

    public override void OnMenuShow()
    {
        base.OnMenuShow();
        var pp = Profile;
        panelDetail?.SetActive(true);
        panelPhoto?.SetActive(false);
        panelNoCam?.SetActive(false);
        teamSelectBackgroundLeft?.SetActive(true);
        // Nothing can be edited until the scroll view reports a card, so a team from the last
        // visit is not changed by accident.
        leftTeamSelected = null;
        leftSeasonSelected = pp.GetSeasonByName(Store.getString(storageKey + "_LeftSeason", null));
        if (labelLogoMessage != null) labelLogoMessage.Text = "";

        GameEngineMisc.DestroyChildObjects(panelSeasonNodesLeft, true, true, true);
        selectedBadge = null;
        MenuGameModeQuickGame.SortSeasons(pp.seasonDefinitions);
        PanelSeasonSmallPreviewNode? first = null;
        foreach (var season in pp.seasonDefinitions)
        {
            if (season == null || !season.isQuickGameEligible || seasonNodeTemplate == null || panelSeasonNodesLeft == null) continue;
            var copy = World.Clone(seasonNodeTemplate.Node, panelSeasonNodesLeft);
            copy.SetActive(true);
            var badge = copy.Get<PanelSeasonSmallPreviewNode>()!;
            badge.seasonDefinition = season;
            // The badge variable is declared inside the loop, so each handler keeps its own badge.
            if (copy.Get<UiButton>() is { } b) b.Clicked += () => OnLeftSeasonSelected(badge);
            first ??= badge;
            if (season == leftSeasonSelected) selectedBadge = badge;
        }
        // Falls back to the first badge if the stored season is unknown or not eligible. The
        // season is then read back from the badge, and is null when there are no badges.
        selectedBadge ??= first;
        leftSeasonSelected = selectedBadge?.seasonDefinition;
        // Creates the team cards, so it has to run before the search for the stored team below.
        SelectSeason(selectedBadge);
        scrollViewSeasonsLeft?.RebuildContent();
        if (selectedBadge != null) scrollViewSeasonsLeft?.EnsureVisible(selectedBadge.Node, true, false);
        scrollViewTeamsLeft?.ScrollTo(0, false);

        // -1 is what SaveSelection writes for no team, and also the default when nothing was
        // stored.
        var stored = pp.GetTeamByUniqueId(Store.getInt(storageKey + "_LeftTeam", -1));
        if (stored != null && panelTeamNodesLeft != null)
            foreach (var child in panelTeamNodesLeft.Children)
                if (child.Get<PanelTeamNode>()?.teamDefinition?.no == stored.no) { scrollViewTeamsLeft?.ScrollToNode(child, false); break; }
        // A team change raised by the scrolling above may find no texture yet; once created, the
        // texture is handed to the camera and image by the ShowPreview call inside.
        CreatePreview();
        VerifySelection();
    }

    private void SelectSeason(PanelSeasonSmallPreviewNode? badge)
    {
        if (panelSeasonNodesLeft != null)
            foreach (var child in panelSeasonNodesLeft.Children)
                if (child.Get<PanelSeasonSmallPreviewNode>() is { } b) b.selected = b == badge;
        if (labelSeasonLeft != null) labelSeasonLeft.Text = badge?.seasonDefinition?.seasonName.ToUpperInvariant() ?? "";
        GameEngineMisc.DestroyChildObjects(panelTeamNodesLeft, true, true, true);
        var season = badge?.seasonDefinition;
        if (season != null && teamNodeTemplate != null && panelTeamNodesLeft != null)
        {
            // Sorts a copy, because Opponent walks season.teams in its own order to find the next
            // team.
            var teams = new List<TeamDefinition>(season.teams);
            teams.Sort(TeamNameOrder.Teams);
            foreach (var team in teams)
            {
                if (team == null) continue;
                var copy = World.Clone(teamNodeTemplate.Node, panelTeamNodesLeft);
                copy.SetActive(true);
                var card = copy.Get<PanelTeamNode>()!;
                card.gameMode = Profile.selectedGameModeDefinition;
                card.season = null;
                card.teamDefinition = team;
                card.HideTrophies(true);
            }
        }
        scrollViewTeamsLeft?.RebuildContent();
    }

    public void OnLeftSeasonSelected(PanelSeasonSmallPreviewNode badge)
    {
        GameEngineAudio.Instance.Click();
        selectedBadge = badge;
        leftSeasonSelected = badge.seasonDefinition;
        SelectSeason(badge);
        // Cleared before the scroll and not after it: if ScrollTo reports the first card, clearing
        // later would throw that selection away.
        leftTeamSelected = null;
        scrollViewTeamsLeft?.ScrollTo(0, false);
        VerifySelection();
    }

    /// <summary>
    /// The pattern rejects a null badge and one whose node has been destroyed, so callers get null
    /// instead of a dead button.
    /// </summary>
    public UiButton? BadgeButton => selectedBadge is { IsDestroyed: false } b ? b.button : null;

    public void SelectSeasonLeft(int delta)
    {
        if (panelSeasonNodesLeft == null || selectedBadge == null) return;
        var list = new List<PanelSeasonSmallPreviewNode>();
        foreach (var c in panelSeasonNodesLeft.Children) if (c.Get<PanelSeasonSmallPreviewNode>() is { } b) list.Add(b);
        // There is no wrap-around: with five badges, index 4 plus 1 is 5 and the call is ignored.
        int i = list.IndexOf(selectedBadge) + delta;
        if (i < 0 || i >= list.Count || list[i].button == null) return;
        // Goes through the button's click, so OnLeftSeasonSelected does the work just as for a
        // pointer.
        GameEngineFocusable.InvokeButtonClick(list[i].button);
        scrollViewSeasonsLeft?.EnsureVisible(list[i].Node, false, false);
    }

    public void OnLeftTeamChanged(int page, Node? node)
    {
        // A null node, or one without a card, clears the selection; the calls after the block then
        // hide the figure and disable the next button.
        leftTeamSelected = node?.Get<PanelTeamNode>()?.teamDefinition;
        teamSelectBackgroundLeft?.SetActive(leftTeamSelected == null);
        if (leftTeamSelected != null)
        {
            UpdateTeamData();
            UpdateSliders();
            UpdateColors();
        }
        ShowPreview();
        VerifySelection();
    }

    public void VerifySelection()
    {
        if (buttonNext != null) buttonNext.Interactable = leftTeamSelected != null;
        // The details also stay hidden while the logo notice is up, so a team change in that view
        // does not put both on screen.
        panelDetail?.SetActive(leftTeamSelected != null && !(panelNoCam?.ActiveSelf ?? false));
    }

    public void UpdateTeamData()
    {
        var team = leftTeamSelected;
        if (team == null) return;
        // Setting the text can raise Changed, and without the flag the loaded name would be stored
        // as if the player had typed it.
        refreshing = true;
        if (inputTeamName != null) inputTeamName.Text = team.nameTeam;
        if (inputTeamShort != null) inputTeamShort.Text = team.nameShort;
        refreshing = false;
        if (imageDetailedLogo != null) imageDetailedLogo.Sprite = team.logo ?? CourtTextures.TeamLogo(team);
    }

    public void UpdateSliders()
    {
        var team = leftTeamSelected;
        if (team == null) return;
        refreshing = true;
        // an exact palette entry (the last one that matches); failing that the nearest, so the
        // handle stands by the colour the kit has rather than where the last team left it
        Place(sliderPantsColor, team.colPants1);
        Place(sliderSocksColor, team.colSocks1);
        Place(sliderShirtColor, team.colShirt1);
        refreshing = false;
    }

    private void Place(UiSlider? slider, Color colour)
    {
        if (slider == null || colorArray.Length == 0) return;
        // Two searches in one pass: a later exact match replaces an earlier one, while the nearest
        // keeps the first of equals. For a pure black kit no entry is exact, and the nearest is
        // entry 0.
        int exact = -1, nearest = 0;
        float best = float.MaxValue;
        for (int k = 0; k < colorArray.Length; k++)
        {
            var c = colorArray[k].ToColor();
            if (Near(c, colour)) exact = k;
            float dr = c.R - colour.R, dg = c.G - colour.G, db = c.B - colour.B;
            float d = dr * dr + dg * dg + db * db;
            if (d < best) { best = d; nearest = k; }
        }
        // An exact match compares alpha too, but the nearest ignores it, as palette entries are
        // opaque.
        slider.SetQuietly(exact >= 0 ? exact : nearest);
    }

    private static bool Near(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        // The limit is on the squared distance, so colours may differ by 0.00001 in all, far less
        // than one byte step of about 0.0039.
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    public void UpdateColors()
    {
        var team = leftTeamSelected;
        if (team == null) return;
        // The figure must be the one ShowPreview makes visible for this team, or the colours would
        // go to the hidden one.
        var body = team.isWoman ? animatedCharacterGirl : animatedCharacter;
        var col = body?.Node.Get<GameEngineAnimatedCharacterMeshUVColorizer>();
        if (col == null) return;
        // Going through bytes gives the figure the same 8-bit steps that the palette has.
        static Color Bytes(Color c) => c.ToColor32().ToColor();
        col.ModifyColor("Shirt", 0, Bytes(team.colShirt1), false);
        col.ModifyColor("Headband", 0, Bytes(team.colShirt1), false);
        col.ModifyColor("Pants", 0, Bytes(team.colPants1), false);
        col.ModifyColor("Socks", 0, Bytes(team.colSocks1), true);
    }

    /// <summary>
    /// The slider value is cut to a whole index, so 17.9 gives entry 17, and a missing slider gives
    /// entry 0. The palette must not be empty, since Math.Clamp throws when its upper bound is -1;
    /// OnWake fills it before a slider handler is attached.
    /// </summary>
    private Color PaletteColor(UiSlider? s) => colorArray[Math.Clamp((int)(s?.Value ?? 0f), 0, colorArray.Length - 1)].ToColor();

    public void OnShirtColorChanged()
    {
        if (leftTeamSelected == null || refreshing) return;
        leftTeamSelected.colShirt1 = PaletteColor(sliderShirtColor);
        UpdateColors();
    }

    public void OnPantsColorChanged()
    {
        if (leftTeamSelected == null || refreshing) return;
        leftTeamSelected.colPants1 = PaletteColor(sliderPantsColor);
        UpdateColors();
    }

    public void OnSocksColorChanged()
    {
        if (leftTeamSelected == null || refreshing) return;
        leftTeamSelected.colSocks1 = PaletteColor(sliderSocksColor);
        UpdateColors();
    }

    public void OnTeamNameEdited()
    {
        if (leftTeamSelected == null || refreshing) return;
        SetName(leftTeamSelected, inputTeamName?.Text, TeamDefinition.NameKey);
        UpdateTeamNode();
    }

    public void OnTeamShortNameEdited()
    {
        // Upper-casing the text in the call below affects what is stored, not what the field
        // shows.
        if (leftTeamSelected == null || refreshing) return;
        SetName(leftTeamSelected, inputTeamShort?.Text?.ToUpperInvariant(), TeamDefinition.ShortKey);
        UpdateTeamNode();
    }

    /// <summary>A name left empty (or emptied by the filter) goes back to the authored one rather than showing nothing.</summary>
    private static void SetName(TeamDefinition team, string? text, int key)
    {
        // Filtered first and trimmed second, so a name made only of dropped characters and spaces
        // counts as empty.
        string clean = TeamDefinition.StorableText(text).Trim();
        if (clean.Length == 0)
        {
            string k = team.Key(key);
            // Removing the stored entry, rather than writing an empty one, is what lets the
            // authored name return; the key is matched without regard to case.
            Store.RemoveKeys((_, e) => string.Equals(e.Key, k, StringComparison.OrdinalIgnoreCase));
        }
        else if (key == TeamDefinition.NameKey) team.nameTeam = clean;
        else team.nameShort = clean;
    }

    private void UpdateTeamNode()
    {
        if (leftTeamSelected == null || panelTeamNodesLeft == null) return;
        // Hands the matching card its team again, as the card is not otherwise told of a change
        // made in the TeamDefinition.
        foreach (var child in panelTeamNodesLeft.Children)
            if (child.Get<PanelTeamNode>() is { teamDefinition: { } t } card && t.no == leftTeamSelected.no) card.teamDefinition = t;
    }

    public void OnRevert()
    {
        if (leftTeamSelected == null) return;
        GameEngineAudio.Instance.Click();
        // The team is reverted first, and the calls after it reload card, figure, sliders and
        // fields from the restored values.
        leftTeamSelected.Revert();
        UpdateTeamNode();
        UpdateColors();
        UpdateSliders();
        UpdateTeamData();
    }

    // ---- the logo ----

    public void OnChangeLogoClicked()
    {
        GameEngineAudio.Instance.Click();
        if (leftTeamSelected == null) return;
        panelDetail?.SetActive(false);
        // the desktop has no camera: the notice shows, with the ways to bring a picture instead
        panelNoCam?.SetActive(true);
        if (labelLogoMessage != null) labelLogoMessage.Text = "";
        // Runs after the message is cleared, because with no pictures it writes its own message
        // there.
        BuildPictureList();
    }

    public bool LogoViewOpen => (panelNoCam?.ActiveSelf ?? false) || (panelPhoto?.ActiveSelf ?? false);

    private void OnFilesDropped(IReadOnlyList<string> paths)
    {
        // Drops arrive whichever menu is showing, so a file counts only while this menu is
        // current, its logo view is open and a team is selected. Further files in the same drop
        // are ignored.
        if (!LogoViewOpen || leftTeamSelected == null || paths.Count == 0 || menuManager?.CurrentMenu != this) return;
        TakePicture(paths[0]);
    }

    /// <summary>Makes the picture the team's logo, or says why not and changes nothing.</summary>
    public void TakePicture(string path)
    {
        if (leftTeamSelected == null) return;
        // Import returns null on success and otherwise the reason, which is shown as it is.
        var why = TeamLogoImport.Import(leftTeamSelected, path);
        if (labelLogoMessage != null) labelLogoMessage.Text = why ?? "Logo changed.";
        if (why != null) return;
        UpdateTeamNode();
        UpdateTeamData();
    }

    private void BuildPictureList()
    {
        if (panelPictureList == null || pictureButtonTemplate == null) return;
        GameEngineMisc.DestroyChildObjects(panelPictureList, true, true, true);
        UiButton? firstButton = null;
        foreach (var file in TeamLogoImport.PicturesInDataFolder(6))
        {
            var copy = World.Clone(pictureButtonTemplate.Node, panelPictureList);
            copy.SetActive(true);
            copy.Name = "Picture_" + Path.GetFileName(file);
            var b = copy.Get<UiButton>()!;
            if (copy.Child("Label")?.Get<UiText>() is { } t) t.Text = Path.GetFileName(file);
            string f = file;
            b.Clicked += () => { GameEngineAudio.Instance.Click(); TakePicture(f); };
            firstButton ??= b;
        }
        // The details, with the controls in them, have just been hidden, so keyboard focus needs a
        // new place: the first picture or, failing that, the done button.
        if (firstButton != null) GameEngineInput.SelectObject(firstButton.Node);
        else
        {
            // say where pictures go, so the list can be filled without a mouse
            if (labelLogoMessage != null) labelLogoMessage.Text = "No pictures in " + App.DataPath;
            if (buttonLogoDone != null) GameEngineInput.SelectObject(buttonLogoDone.Node);
        }
    }

    public void StopChangeLogo()
    {
        // OnHomeClicked calls this whether or not the view is open; returning here keeps it from
        // moving the focus needlessly.
        if (!LogoViewOpen) return;
        panelPhoto?.SetActive(false);
        panelNoCam?.SetActive(false);
        panelDetail?.SetActive(leftTeamSelected != null);
        GameEngineMisc.DestroyChildObjects(panelPictureList, true, true, true);
        // Tested after the details are shown again, so the focus goes only to a button that is
        // really visible.
        if (buttonChangeLogo != null && buttonChangeLogo.Node.ActiveInHierarchy) GameEngineInput.SelectObject(buttonChangeLogo.Node);
    }

    // ---- leaving ----

    public void SaveSelection()
    {
        Store.setString(storageKey + "_LeftSeason", leftSeasonSelected?.seasonName ?? "");
        Store.setInt(storageKey + "_LeftTeam", leftTeamSelected?.no ?? -1);
    }

    public void OnNextClicked()
    {
        if (leftTeamSelected == null) return;
        GameEngineAudio.Instance.Click();
        var pp = Profile;
        pp.selectedTeam1 = leftTeamSelected;
        // only team 1 is chosen here: the opponent must be a real team and never the same one
        pp.selectedTeam2 = Opponent(leftTeamSelected, pp.selectedTeam2);
        pp.demo = false;
        pp.returnToMenuAfterGame = Name;
        pp.homeMatch = true;
        // Comes before Save, so the selection goes into the same write as the edits.
        SaveSelection();
        GameEngineStorage.Instance.Save();
        menuManager?.ShowMenu(menuGameSettings, true, -1f);
    }

    /// <summary>The opponent chosen before if it is still a team of the game and not this one; else the next team of its league.</summary>
    public TeamDefinition? Opponent(TeamDefinition team, TeamDefinition? before)
    {
        var pp = Profile;
        // The number alone is not enough: the earlier opponent must be the very object the profile
        // now holds under it.
        if (before != null && before.no != team.no && pp.GetTeamByUniqueId(before.no) == before) return before;
        var pool = leftSeasonSelected?.teams ?? pp.teamDefinitions;
        // The season's own teams are tried first, and the whole game's only if they offer no other
        // team.
        foreach (var list in new[] { pool, pp.teamDefinitions })
        {
            int at = list.IndexOf(team);
            // Starts after the team and wraps round: in a list of four with the team at 2, it
            // tries 3, 0, 1 and then 2 itself, which the number check rejects. A team not in the
            // list counts as at 0, and null entries are passed over.
            for (int i = 1; i <= list.Count; i++)
                if (list[((at < 0 ? 0 : at) + i) % list.Count] is { } t && t.no != team.no) return t;
        }
        return null;
    }

    public void OnBackClicked()
    {
        GameEngineAudio.Instance.Click();
        GameEngineStorage.Instance.Save();
        // Back has two stages: in the logo view it only returns to the details, and the next press
        // leaves the menu.
        if (LogoViewOpen)
        {
            StopChangeLogo();
            return;
        }
        SaveSelection();
        menuManager?.ShowMenu(menuGameModeSelect, true, -1f);
    }

    public void OnHomeClicked()
    {
        // Unlike back, home closes the logo view and leaves in one press.
        StopChangeLogo();
        SaveSelection();
        GameEngineAudio.Instance.Click();
        GameEngineStorage.Instance.Save();
        menuManager?.ShowMenu(menuGameModeSelect, true, -1f);
    }

    public void OnOptionsClicked() => GameEngineAudio.Instance.Click();

    public override void OnMenuOpened()
    {
        base.OnMenuOpened();
        if (scrollViewTeamsLeft?.Node.Get<UiButton>() is { } list) GameEngineInput.SelectObject(list.Node);
    }

    public override void OnMenuClosed()
    {
        base.OnMenuClosed();
        // If the menu is open again when the close ends, the figure and its texture are still in
        // use and must stay.
        if (IsOpen) return;
        characterPreview?.SetActive(false);
        characterPreviewGirl?.SetActive(false);
        ReleasePreview();
    }

    // ---- the figure ----

    private void CreatePreview()
    {
        // An existing texture is kept, so showing the menu again without a full close does not
        // create a second one.
        if (previewTexture != null || cameraCharacterPreview == null) return;
        previewTexture = new RenderTexture(renderTextureWidth, renderTextureHeight, renderTextureDepth) { Name = "EditTeamPreview" };
        previewTexture.Create();
        ShowPreview();
    }

    private void ShowPreview()
    {
        bool girl = leftTeamSelected?.isWoman ?? false, any = leftTeamSelected != null;
        characterPreview?.SetActive(any && !girl);
        characterPreviewGirl?.SetActive(any && girl);
        // Both cameras share one texture, so only the camera of the visible figure gets it, and
        // the other is disabled.
        if (cameraCharacterPreview != null) { cameraCharacterPreview.Target = !girl ? previewTexture : null; cameraCharacterPreview.Enabled = any && !girl; }
        if (cameraCharacterPreviewGirl != null) { cameraCharacterPreviewGirl.Target = girl ? previewTexture : null; cameraCharacterPreviewGirl.Enabled = any && girl; }
        if (rawImageCharacterPreview != null)
        {
            rawImageCharacterPreview.Target = any ? previewTexture : null;
            rawImageCharacterPreview.Enabled = any;
        }
    }

    private void ReleasePreview()
    {
        // Both closing and destruction call this, and the second call finds null and does nothing.
        if (previewTexture == null) return;
        // The cameras and the image let go of the texture before it is released, so none is left
        // pointing at a freed one.
        if (cameraCharacterPreview != null) cameraCharacterPreview.Target = null;
        if (cameraCharacterPreviewGirl != null) cameraCharacterPreviewGirl.Target = null;
        if (rawImageCharacterPreview != null) rawImageCharacterPreview.Target = null;
        previewTexture.Release();
        // Null tells CreatePreview to make a new texture at the next showing.
        previewTexture = null;
    }
}
