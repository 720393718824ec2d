/*
 * Builds the party mode screen and hands its widgets to the menu script. BuildPartyMode links the
 * menu with its neighbours, lays an explanation card and a board over the same middle area, and
 * adds a Start button below them. The board holds a fixture strip, column titles and the seat
 * rows, which PartyRow makes with the help of NameField and LoserMark. PartyNavigation comes last,
 * because it needs the finished rows and buttons to spell out where each arrow key leads.
 * FillPartySample builds no widgets; it writes sample results into the profile and the store for
 * the screen to show.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public static partial class MenuScene
{
    /// <summary>
    /// The strip, the column titles and the rows share this width, so an x offset from the left
    /// edge means the same place in each of them. Height and gap together give a row pitch of 72.
    /// </summary>
    private const float PartyRowWidth = 1088f, PartyRowHeight = 64f, PartyRowGap = 8f;

    /// <summary>
    /// The menu scripts in p must exist already: this method fills their fields and adds children
    /// under the party menu's node, but creates no menu itself.
    /// </summary>
    private static void BuildPartyMode(Parts p)
    {
        var menu = p.PartyMode;
        var root = menu.Node;
        menu.menuQuickGameMode = p.QuickGame;
        menu.menuGameModeSelect = p.GameMode;
        menu.menuSelectSide = p.SelectSide;
        menu.dialogTemplate = p.DialogTemplate;
        // The party menu holds no link to Settings here, but Settings and the quick game menu both
        // need one back to it, so those are set from this side.
        p.Settings.menuGameModePartyMode = menu;
        p.QuickGame.menuGameModePartyMode = menu;
        var (_, headerBack, _) = MenuWidgets.Header(menu, "Party mode", menu.OnBackClicked, p.Options, p.Leaderboards);
        MenuWidgets.Hints(root, "Arrows or stick: move     Enter or A: choose or type a name     Esc or B: back");

        // ---- the explanation, while no fixture is chosen ----
        var info = MenuWidgets.Card(root, "PanelInfo", Centre, new Vector2(0f, 22f), new Vector2(760f, 400f));
        menu.panelInfo = info.Node;
        MenuWidgets.Image(info.Node, "Icon", MenuArt.ModeIcon(MenuIcon.PartyMode), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(96f, 96f));
        MenuWidgets.Label(info.Node, "Title", "Party mode", 30f, MenuStyle.Accent, new Vector2(0.5f, 1f), new Vector2(0f, -128f), new Vector2(700f, 40f));
        var body = MenuWidgets.Label(info.Node, "Text", "", 19f, MenuStyle.TextGrey, new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(680f, 200f),
            TextAlign.UpperCenter);
        // sentence case reads better in a paragraph
        body.Text = "Two to four players take turns on one fixture, each leading the left team against the same opponent.\n\n"
            + "Everybody plays one match per round. When all have played, the best of the round wins a trophy and the worst gets a loser mark.\n\n"
            + "Type your names, switch on who plays, choose the two teams with Configure, then start the first match.";
        // The paragraph is far wider than its 680 box, so without wrapping it would run out of the
        // card.
        body.Wrap = true;

        // ---- the board ----
        var board = MenuStyle.Rect(root, "PanelOverview", Centre, new Vector2(0f, 4f), new Vector2(PartyRowWidth, 500f));
        // The board and the explanation card overlap in the middle of the screen and both are left
        // active here, so the menu script has to show one and hide the other through these two
        // fields.
        menu.panelOverview = board.Node;

        var strip = MenuWidgets.Card(board.Node, "Fixture", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(PartyRowWidth, 84f));
        menu.labelGamesPlayed = MenuWidgets.Label(strip.Node, "Round", "Round 1", 28f, MenuStyle.Accent, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(170f, 40f),
            TextAlign.MiddleLeft);
        // The label's text sits inside a holder that carries its position, so the pivot belongs to
        // the parent node. With the pivot at the left, x 22 is the left edge and the label covers
        // 22 to 192 of the strip.
        UiRect.Of(menu.labelGamesPlayed.Node.Parent!).Pivot = new Vector2(0f, 0.5f);
        // Set again after creation, so the label starts with exactly this text whatever the helper
        // did with the one passed in.
        menu.labelGamesPlayed.Text = "Round 1";
        menu.labelLeader = MenuWidgets.Label(strip.Node, "Leader", "", 14f, MenuStyle.TextGrey, new Vector2(0f, 0f), new Vector2(110f, 4f), new Vector2(170f, 18f));
        menu.labelLoser = MenuWidgets.Label(strip.Node, "Loser", "", 14f, MenuStyle.TextGrey, new Vector2(0f, 1f), new Vector2(110f, -4f), new Vector2(170f, 18f));

        // Shifted left by 70 to clear the buttons. The panel reaches from -370 to 230 around the
        // strip's middle, and Configure begins at 252.
        var fixture = MenuStyle.Rect(strip.Node, "Configuration", Centre, new Vector2(-70f, 0f), new Vector2(600f, 84f));
        menu.panelConfiguration = fixture.Node;
        menu.leftTeamLogo = MenuWidgets.Image(fixture.Node, "LogoLeft", null, Centre, new Vector2(-262f, 0f), new Vector2(60f, 60f));
        menu.leftTeamName = MenuWidgets.Label(fixture.Node, "NameLeft", "", 19f, MenuStyle.TextWhite, Centre, new Vector2(-130f, 0f), new Vector2(190f, 40f));
        // Long team names shrink from 19 down to 12 to stay inside the 190 wide box beside the
        // logo; the right side gets the same limits so both names are treated alike.
        menu.leftTeamName.BestFit = true;
        menu.leftTeamName.MinSize = 12f;
        menu.leftTeamName.MaxSize = 19f;
        MenuWidgets.Label(fixture.Node, "Versus", "vs", 17f, MenuStyle.TextGrey, Centre, Vector2.Zero, new Vector2(50f, 40f));
        menu.rightTeamName = MenuWidgets.Label(fixture.Node, "NameRight", "", 19f, MenuStyle.TextWhite, Centre, new Vector2(130f, 0f), new Vector2(190f, 40f));
        menu.rightTeamName.BestFit = true;
        menu.rightTeamName.MinSize = 12f;
        menu.rightTeamName.MaxSize = 19f;
        menu.rightTeamLogo = MenuWidgets.Image(fixture.Node, "LogoRight", null, Centre, new Vector2(262f, 0f), new Vector2(60f, 60f));
        // Lies on the same centre as the configuration panel, so the two would print over each
        // other if both were shown. Neither is hidden here.
        menu.labelNotConfigured = MenuWidgets.Label(strip.Node, "NotConfigured", "Choose the two teams with Configure", 19f, MenuStyle.TextGrey,
            Centre, new Vector2(-70f, 0f), new Vector2(560f, 40f));

        var configure = MenuStyle.Button(strip.Node, "ButtonConfigure", "Configure", new Vector2(1f, 0.5f), new Vector2(-142f, 0f), new Vector2(150f, 52f));
        // With the pivot on the right edge, offsets count from the strip's right side: Configure
        // covers 292 to 142 and Reset 132 to 16, which leaves 10 between them.
        UiRect.Of(configure.Node).Pivot = new Vector2(1f, 0.5f);
        MenuStyle.Label(configure).Size = 19f;
        configure.Clicked += menu.OnConfigureClicked;
        menu.buttonConfigure = configure;
        menu.buttonConfigureLabel = MenuStyle.Label(configure);
        var reset = MenuStyle.Button(strip.Node, "ButtonResetStats", "Reset", new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(116f, 52f), MenuStyle.ButtonKind.Bad);
        UiRect.Of(reset.Node).Pivot = new Vector2(1f, 0.5f);
        MenuStyle.Label(reset).Size = 19f;
        reset.Clicked += menu.OnResetClicked;
        menu.buttonReset = reset;

        // column titles over the rows
        var heads = MenuStyle.Rect(board.Node, "Columns", new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(PartyRowWidth, 22f));
        (string Text, float X, float W)[] columns =
            [("Player", 62f, 230f), ("Total", 444f, 210f), ("Round", 660f, 126f), ("Trophies", 834f, 112f)];
        // The x values repeat those of the cells in PartyRow: 62 is the name field, 444 the total
        // rank, 660 the round rank and 834 the first trophy. Move a title and its cells together.
        foreach (var (text, x, w) in columns)
        {
            var h = MenuWidgets.Label(heads.Node, text, text, 14f, MenuStyle.TextGrey, new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(w, 22f), TextAlign.MiddleLeft);
            UiRect.Of(h.Node.Parent!).Pivot = new Vector2(0f, 0.5f);
            // Found by its text, so renaming this column in the list above would leave
            // labelRoundColumn unset.
            if (text == "Round") menu.labelRoundColumn = h;
        }

        // One row per party seat, going down in steps of 72: row 0 lies at -118, row 1 at -190,
        // row 2 at -262. The loop index also becomes the seat number that the row's buttons
        // report.
        var rows = new PartyModePlayer[PlayerProfile.PartyPlayerCount];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = PartyRow(board.Node, menu, i, -118f - i * (PartyRowHeight + PartyRowGap));
        // Has to be set before PartyNavigation runs, since that reads the rows from the menu.
        menu.players = rows;

        // ---- start, under both panels ----
        var start = MenuWidgets.IconButton(root, "ButtonNext", MenuIcon.Play, "Start", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(280f, 62f),
            MenuStyle.ButtonKind.Primary);
        // Start hangs on the root and not on the board, so it stays in place whichever of the two
        // panels is hidden. The bottom pivot makes 40 the gap beneath it.
        UiRect.Of(start.Node).Pivot = new Vector2(0.5f, 0f);
        MenuStyle.Label(start).Size = 28f;
        start.Clicked += menu.OnStartClicked;
        menu.buttonNext = start;
        menu.buttonNextLabel = MenuStyle.Label(start);
        menu.AddInitialSelectable(start);

        // The header helper returns only the back button, so the options button is looked up by
        // node name among its siblings. If there is none, Back takes its place and moving up from
        // the fixture buttons still has a target.
        var options = headerBack.Node.Parent!.Child("ButtonOptions")?.Get<UiSelectable>() ?? headerBack;
        PartyNavigation(menu, headerBack, options, configure, reset, start);
    }

    /// <summary>
    /// The board's grid is wider than the 45-degree reach of the arrows (the bottom row sits beside
    /// Start, the fixture buttons far right over the rows): every move is spelt out, each with its
    /// fall-backs for rows whose buttons are off.
    /// </summary>
    private static void PartyNavigation(MenuGameModePartyMode menu, UiSelectable back, UiSelectable options, UiButton configure, UiButton reset, UiButton start)
    {
        // Expects menu.players to be filled and each row to have its three controls, which
        // PartyRow sees to.
        var rows = menu.players;
        // the row controls from row i downwards (or upwards), right to left, then the end
        UiSelectable?[] Walk(int from, int step, UiSelectable end, Func<PartyModePlayer, UiSelectable?[]> order)
        {
            // Lists targets in order of preference, starting at row from and stepping until the
            // index leaves the array, with end as the last resort. With four rows, Walk(2, 1,
            // start, ByNext) gives the three controls of row 2, then those of row 3, then Start. A
            // start outside the array, such as -1, gives only end.
            var list = new List<UiSelectable?>();
            for (int i = from; i >= 0 && i < rows.Length; i += step) list.AddRange(order(rows[i]));
            list.Add(end);
            return list.ToArray();
        }
        // ByNext prefers the turn button, which suits moves along the right side. ByState leaves
        // it out, so going up or down the Enable column does not jump sideways to a turn button.
        UiSelectable?[] ByNext(PartyModePlayer r) => [r.buttonNext, r.buttonState, r.inputName];
        UiSelectable?[] ByState(PartyModePlayer r) => [r.buttonState, r.inputName];

        // Walks the rows from the bottom up, so the nearest usable control above Start wins and
        // Configure is reached only when no row offers one.
        Explicit(start, up: Walk(rows.Length - 1, -1, configure, ByNext));
        Explicit(configure, up: [options], left: [back], right: [reset], down: Walk(0, 1, start, ByNext));
        Explicit(reset, up: [options], left: [configure], down: Walk(0, 1, start, ByNext));
        // The first and last rows need no special case in Walk: up from row 0 starts at -1 and
        // yields Configure alone, and down from the last row yields Start alone. The name fields
        // hold single targets, so they test for both ends themselves.
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            Explicit(r.buttonNext!, up: Walk(i - 1, -1, configure, ByNext), down: Walk(i + 1, 1, start, ByNext), left: [r.buttonState, r.inputName]);
            Explicit(r.buttonState!, up: Walk(i - 1, -1, configure, ByState), down: Walk(i + 1, 1, start, ByState), left: [r.inputName], right: [r.buttonNext]);
            // the name field moves its caret with left and right while typing, so it keeps the plain single targets
            r.inputName!.Navigation = new Navigation
            {
                Mode = NavMode.Explicit,
                Up = i > 0 ? rows[i - 1].inputName : configure,
                Down = i + 1 < rows.Length ? rows[i + 1].inputName : start,
                Right = r.buttonState,
            };
        }
    }

    /// <summary>
    /// Puts the four target lists on the node's GameEngineFocusable, adding one if the node has
    /// none. A direction that is not passed becomes an empty list, so a second call on the same
    /// control replaces its earlier targets and does not merge with them.
    /// </summary>
    private static void Explicit(UiSelectable s, UiSelectable?[]? up = null, UiSelectable?[]? down = null, UiSelectable?[]? left = null, UiSelectable?[]? right = null)
    {
        var f = s.Node.Get<GameEngineFocusable>() ?? s.Node.Add<GameEngineFocusable>();
        f.overideStandardNavigation = true;
        f.up = up ?? [];
        f.down = down ?? [];
        f.left = left ?? [];
        f.right = right ?? [];
    }

    /// <summary>
    /// Made by the first row that needs them and then shared, so the textures are not built again
    /// for every seat or when the screen is rebuilt.
    /// </summary>
    private static Sprite? partyRowSprite, partyLoserSprite, partyWinnerSprite;

    /// <summary>One seat's row: number, name field, enable switch, total and round results, trophies and the turn button.</summary>
    private static PartyModePlayer PartyRow(Node board, MenuGameModePartyMode menu, int index, float y)
    {
        // The index counts from 0 in code and handlers, while node names and the visible number
        // count from 1: index 0 becomes "PartyModePlayer (1)".
        var rect = MenuStyle.Rect(board, "PartyModePlayer (" + (index + 1) + ")", new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(PartyRowWidth, PartyRowHeight));
        var row = rect.Node.Add<PartyModePlayer>();
        row.index = index;

        // the board tints this face: faded for a seat that is off, white for one in the party, green for the one to play
        var bg = rect.Node.Add<UiImage>();
        // The base colour lives in a small shared texture and not in the image's Color, which
        // keeps Color free for the tint.
        bg.Sprite = partyRowSprite ??= Sprite.Whole(new Texture(4, 4, Color.FromBytes(78, 92, 106, 225)) { Name = "PartyRowFace" });
        bg.CornerRadius = MenuStyle.ButtonRadius;
        bg.RaycastTarget = false;
        row.imageBackground = bg;
        // The group sits on the row's own node, so it spans everything in the row, background
        // included.
        row.canvasGroupContent = rect.Node.Add<UiGroup>();

        var left = new Vector2(0f, 0.5f);
        UiText Cell(string name, float x, float w, float size, Color color, TextAlign align = TextAlign.MiddleLeft)
        {
            // Starts empty for the row script to fill. The holder gets a left pivot, so x is the
            // cell's left edge and x plus w its right edge.
            var t = MenuWidgets.Label(rect.Node, name, "", size, color, left, new Vector2(x, 0f), new Vector2(w, 40f), align);
            UiRect.Of(t.Node.Parent!).Pivot = new Vector2(0f, 0.5f);
            return t;
        }

        var number = Cell("Number", 14f, 40f, 26f, MenuStyle.TextWhite, TextAlign.MiddleCenter);
        number.Text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

        row.inputName = NameField(rect.Node, "InputName", new Vector2(62f, 0f), new Vector2(230f, 46f), out var nameText);
        row.labelName = nameText;

        var state = MenuStyle.Button(rect.Node, "ButtonState", "Enable", left, new Vector2(302f, 0f), new Vector2(130f, 46f));
        UiRect.Of(state.Node).Pivot = new Vector2(0f, 0.5f);
        row.labelEnable = MenuStyle.Label(state);
        row.labelEnable.Size = 17f;
        // Captures the index parameter, which belongs to this call alone, so each row's button
        // reports its own seat.
        state.Clicked += () => menu.OnPlayerStateChanged(index);
        row.buttonState = state;

        // Rank and goals stand in pairs: 444 to 500 and 504 to 654 for the total, 660 to 712 and
        // 714 to 786 for the round. The round marks start at 788, so there is hardly any room to
        // widen a cell.
        row.labelRank = Cell("Rank", 444f, 56f, 26f, MenuStyle.Accent);
        row.labelGoals = Cell("Goals", 504f, 150f, 18f, MenuStyle.TextWhite);
        row.labelRankRound = Cell("RankRound", 660f, 52f, 20f, MenuStyle.Accent);
        row.labelGoalsRound = Cell("GoalsRound", 714f, 72f, 18f, MenuStyle.TextWhite);

        // The winner and loser marks share a spot, as 788 + 21 and 792 + 17 both give a centre of
        // 809. Showing both at once would draw one over the other.
        row.imageWinnerRound = MenuWidgets.Image(rect.Node, "WinnerRound", partyWinnerSprite ??= Sprite.Whole(HudGraphics.CupGold), left, new Vector2(788f, 2f), new Vector2(42f, 42f));
        UiRect.Of(row.imageWinnerRound.Node).Pivot = new Vector2(0f, 0.5f);
        row.imageLoserRound = MenuWidgets.Image(rect.Node, "LoserRound", partyLoserSprite ??= LoserMark(), left, new Vector2(792f, 0f), new Vector2(34f, 34f));
        UiRect.Of(row.imageLoserRound.Node).Pivot = new Vector2(0f, 0.5f);

        row.imageTrophy = MenuWidgets.Image(rect.Node, "Trophy", HudGraphics.MedalGold, left, new Vector2(834f, 0f), new Vector2(28f, 28f));
        UiRect.Of(row.imageTrophy.Node).Pivot = new Vector2(0f, 0.5f);
        // A child of the trophy image, so it follows that node's position and active state. The
        // loser count is attached in the same way.
        row.labelTrophy = MenuWidgets.Label(row.imageTrophy.Node, "Count", "", 17f, MenuStyle.TextWhite, new Vector2(1f, 0.5f), new Vector2(26f, 0f), new Vector2(26f, 28f));
        // Relies on the round mark above having filled partyLoserSprite; moving this line before
        // that one would pass null for the first row.
        row.imageTrophyLoser = MenuWidgets.Image(rect.Node, "TrophyLoser", partyLoserSprite, left, new Vector2(892f, 0f), new Vector2(28f, 28f));
        UiRect.Of(row.imageTrophyLoser.Node).Pivot = new Vector2(0f, 0.5f);
        row.labelTrophyLoser = MenuWidgets.Label(row.imageTrophyLoser.Node, "Count", "", 17f, MenuStyle.TextWhite, new Vector2(1f, 0.5f), new Vector2(26f, 0f), new Vector2(26f, 28f));

        var next = MenuStyle.Button(rect.Node, "ButtonNext", "Select", new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(124f, 46f));
        UiRect.Of(next.Node).Pivot = new Vector2(1f, 0.5f);
        row.labelNext = MenuStyle.Label(next);
        row.labelNext.Size = 17f;
        next.Clicked += () => menu.OnPlayerNextClicked(index);
        row.buttonNext = next;
        // The numbers tell the rows' nodes apart by name, and also from Start, whose node is
        // plainly called ButtonNext.
        next.Node.Name = "ButtonNext" + (index + 1);
        state.Node.Name = "ButtonState" + (index + 1);
        row.inputName.Node.Name = "InputName" + (index + 1);
        return row;
    }

    /// <summary>A one-line name field in the button look: Enter or a click starts typing, Enter or Esc ends it.</summary>
    private static UiTextField NameField(Node parent, string name, Vector2 position, Vector2 size, out UiText text)
    {
        // The returned field edits the label handed out through text, so the row can restyle that
        // label without looking it up.
        var r = MenuStyle.Rect(parent, name, new Vector2(0f, 0.5f), position, size);
        r.Pivot = new Vector2(0f, 0.5f);
        var face = r.Node.Add<UiImage>();
        face.Color = MenuStyle.SlateDeep;
        face.CornerRadius = MenuStyle.ButtonRadius;
        face.BorderWidth = MenuStyle.BorderWidth;
        face.BorderColor = new Color(1f, 1f, 1f, 0.3f);
        var field = r.Node.Add<UiTextField>();
        field.TargetGraphic = face;
        field.MaxLength = 16;
        field.CaretColor = MenuStyle.Accent;

        // The ring bears the node name that GameEngineFocusable defines for its focus object. The
        // inset of -5 puts it 5 outside the field, and its corner radius is 5 larger to stay
        // parallel with the field's corners.
        var focus = MenuStyle.Fill(r.Node, GameEngineFocusable.FocusObjectName, -5f);
        var ring = focus.Node.Add<UiImage>();
        ring.Color = Defs.kGameEngineFocusDefaultColorFocus with { A = 0.25f };
        ring.CornerRadius = MenuStyle.ButtonRadius + 5f;
        ring.BorderWidth = 3f;
        ring.BorderColor = Defs.kGameEngineFocusDefaultColorFocus;
        ring.RaycastTarget = false;
        // Starts hidden; activateFocusObject below leaves it to the focusable to show it.
        focus.Node.SetActive(false);

        var textRect = MenuStyle.Fill(r.Node, "Text");
        // The insets leave 206 of the 230 wide field for the text.
        textRect.OffsetMin = new Vector2(14f, 0f);
        textRect.OffsetMax = new Vector2(-10f, 0f);
        text = World.Create<UiText>("Label", textRect.Node);
        text.Box.Stretch();
        text.Size = 20f;
        text.Color = MenuStyle.TextWhite;
        text.Align = TextAlign.MiddleLeft;
        field.TextView = text;

        // PartyNavigation gives this focusable no target lists, because the name fields move by
        // their plain Navigation.
        var f = r.Node.Add<GameEngineFocusable>();
        f.activateFocusObject = true;
        f.highlightText = false;
        return field;
    }

    /// <summary>The loser mark: a dull red disc with a chevron pointing down.</summary>
    private static Sprite LoserMark()
    {
        const int n = 48;
        var t = new Texture(n, n) { Name = "PartyLoserMark" };
        var disc = MenuStyle.Bad;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Maps pixel centres to the range -1 to 1, so the disc is centred exactly: x 0
                // gives about -0.98 and x 47 gives 0.98.
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f; // v up
                float d = MathF.Sqrt(u * u + v * v);
                // One unit of d is 24 pixels, so the edge fades over the last pixel: d 0.95 is
                // fully opaque, 0.98 about half and 1 or more clear.
                float a = Math.Clamp((1f - d) * n * 0.5f, 0f, 1f);
                var c = disc with { A = a };
                // Darkens the outer 0.18 of the radius, about 4 pixels, into a rim with the same
                // alpha.
                if (d > 0.82f) c = new Color(disc.R * 0.6f, disc.G * 0.6f, disc.B * 0.6f, a);
                // a chevron: two strokes meeting low in the middle
                float along = MathF.Abs(u);
                // The stroke's middle runs from -0.3 at the centre up to 0.15 where along reaches
                // 0.5, which makes the point face down. The distance is measured vertically, so
                // 0.14 is about 3 pixels above and below that line. The chevron stays well inside
                // the rim.
                float line = MathF.Abs(v - (along * 0.9f - 0.3f));
                if (along < 0.5f && line < 0.14f) c = new Color(1f, 1f, 1f, a);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return Sprite.Whole(t);
    }

    /// <summary>
    /// Look-dev: four seats in the middle of round 3 (two have played it, one is off), or just after
    /// it (everybody has played; the board completes the round). It writes the party keys of the
    /// store in use, so run it with a throw-away data folder.
    /// </summary>
    private static void FillPartySample(bool roundDone)
    {
        var pp = PlayerProfile.Instance;
        var store = GameEngineStorage.Instance.plist;
        // Two different teams are needed for the fixture, hence more than one in the season. If no
        // season qualifies, the method returns before it has written anything.
        var teams = pp.seasonDefinitions.Find(x => x != null && x.isQuickGameEligible && x.teams.Count > 1);
        if (teams == null) return;
        store.setString(MenuGameModePartyMode.LeftSeasonKey, teams.seasonName);
        store.setString(MenuGameModePartyMode.RightSeasonKey, teams.seasonName);
        store.setInt(MenuGameModePartyMode.LeftTeamKey, teams.teams[0].no);
        store.setInt(MenuGameModePartyMode.RightTeamKey, teams.teams[1].no);
        store.setInt(PlayerProfile.PartyCurrentRoundKey, 3);
        // The finished round stores 1, the position of Jonas in the list below, whose last round
        // then changes from 2 to 3. Otherwise the key is removed, so a value from an earlier run
        // cannot linger.
        if (roundDone) store.setInt(PlayerProfile.PartyLastPlayedPlayerKey, 1);
        else store.Remove(PlayerProfile.PartyLastPlayedPlayerKey);
        (string Name, bool On, int Round, int Self, int Other, int SelfTotal, int OtherTotal, int Won, int Lost)[] seats =
        [
            ("Mira", true, 3, 12, 6, 40, 22, 1, 0),
            ("Jonas", true, roundDone ? 3 : 2, 4, 10, 26, 30, 0, 1),
            ("Ana Lucia", true, 3, 8, 8, 30, 28, 1, 0),
            ("", false, 0, 0, 0, 0, 0, 0, 0),
        ];
        // Stops at the shorter of the two lists. The fourth entry blanks its seat, and seats
        // beyond the sample keep what they had.
        for (int i = 0; i < seats.Length && i < pp.partyPlayers.Length; i++)
        {
            var s = pp.partyPlayers[i];
            var v = seats[i];
            s.playerName = v.Name;
            s.isEnabled = v.On;
            s.lastRoundPlayed = v.Round;
            (s.goalsSelfRound, s.goalsOtherRound, s.goalsSelfTotal, s.goalsOtherTotal) = (v.Self, v.Other, v.SelfTotal, v.OtherTotal);
            (s.wonRounds, s.lostRounds) = (v.Won, v.Lost);
        }
    }
}
