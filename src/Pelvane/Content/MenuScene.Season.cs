/*
 * Builds the league screen: a row of season cards on top and, beneath it, either a team picker or
 * the pages of a running season. BuildSeason makes the templates first, then Next, the season list
 * and the two lower panels, which occupy the same place. It starts with the team picker active and
 * the season pages switched off. Five page methods each add one page to the info list and return
 * its node to the menu, while Keys and Arrows give the lists their keyboard and mouse paging.
 * Cards and table rows are only templates here; the knockout boxes are created in full.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public static partial class MenuScene
{
    /// <summary>
    /// Size of the info list and of every page in it. They have to match, or a page would not fill
    /// the view it snaps to.
    /// </summary>
    private const float InfoWidth = 900f, InfoHeight = 300f;

    private static void BuildSeason(Parts p)
    {
        var menu = p.Season;
        var root = menu.Node;
        menu.menuGameModeSelect = p.GameMode;
        menu.menuGameSettings = p.Settings;
        menu.dialogTemplate = p.DialogTemplate;
        var (title, _, _) = MenuWidgets.Header(menu, "Leagues", menu.OnBackClicked, p.Options, p.Leaderboards);
        menu.menuHeaderText = title;
        MenuWidgets.Hints(root, "Arrows or stick: move     Left / right: page     Page up / down or triggers: scroll the table     Enter or A: choose     Esc or B: back");
        menu.spriteTrophyGold = MenuArt.TrophyGold;
        menu.spriteTrophySilver = MenuArt.TrophySilver;
        menu.spriteTrophyBronze = MenuArt.TrophyBronze;
        menu.spriteRankUp = MenuArt.RankUp;
        menu.spriteRankDown = MenuArt.RankDown;

        var templates = World.Create("Templates", root);
        // The holder is inactive before the three templates go in, so they are never seen
        // themselves.
        templates.SetActive(false);
        menu.seasonNodeTemplate = SeasonCard(templates);
        menu.teamNodeTemplate = MenuCards.TeamCard(templates);
        menu.roundTableEntryTemplate = TableRow(templates);

        // Created early, because the team list and the info list both name it as their target
        // below.
        var next = MenuStyle.Button(root, "ButtonNext", MenuGameModeSeason.StartLabel, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(300f, 58f), MenuStyle.ButtonKind.Primary);
        UiRect.Of(next.Node).Pivot = new Vector2(0.5f, 0f);
        next.Clicked += menu.OnNextClicked;
        menu.buttonNext = next;
        menu.buttonLabelNext = MenuStyle.Label(next);
        menu.AddInitialSelectable(next);

        // the season cards
        var seasons = MenuLists.SnapList(root, "SeasonNodes", Centre, new Vector2(0f, 190f), new Vector2(640f, 100f), true, 1, true, focusable: true);
        seasons.autoscrollToFocusNode = false;
        menu.scrollViewSeasons = seasons;
        // Neither neighbour is given: nothing is set above, and the row below does not exist yet,
        // so below is filled in at the end of this method.
        menu.seasonKeys = Keys(seasons, null, null);
        // The list reaches 320 from its centre and the arrows begin at 350 - 23 = 327.
        Arrows(root, "Season", seasons, new Vector2(0f, 190f), 350f, 90f);

        menu.labelTeamOrStatsBig = MenuWidgets.Label(root, "CaptionBig", "TEAM", 17f, MenuStyle.Accent, Centre, new Vector2(-478f, 202f), new Vector2(160f, 26f));
        menu.labelTeamOrStatsSmall = MenuWidgets.Label(root, "CaptionSmall", "SELECT", 14f, MenuStyle.TextGrey, Centre, new Vector2(-478f, 178f), new Vector2(160f, 22f));

        // before the start: the teams
        var pick = MenuStyle.Rect(root, "PanelTeamSelect", Centre, Vector2.Zero, Vector2.Zero);
        // A panel without size that only groups its children, so the picker and its arrows can be
        // switched on and off as one.
        menu.panelTeamSelect = pick.Node;
        var teams = MenuLists.SnapList(pick.Node, "TeamNodes", Centre, new Vector2(0f, -50f), new Vector2(310f, 280f), true, 1, true, focusable: true);
        teams.autoscrollToFocusNode = false;
        menu.scrollViewTeams = teams;
        // The season list's button is fetched when the key is pressed, through a function, while
        // the target below is fixed here and can be replaced later.
        menu.teamKeys = Keys(teams, () => seasons.Node.Get<UiButton>(), next);
        Arrows(pick.Node, "Team", teams, new Vector2(0f, -50f), 190f, 80f);

        // a running season: its pages
        var area = MenuStyle.Rect(root, "PanelSeasonInfo", Centre, Vector2.Zero, Vector2.Zero);
        menu.panelSeasonInfo = area.Node;
        var info = MenuLists.SnapList(area.Node, "SeasonInfo", Centre, new Vector2(0f, -50f), new Vector2(InfoWidth, InfoHeight), true, 1, true, focusable: true);
        info.autoscrollToFocusNode = false;
        menu.scrollViewSeasonInfo = info;
        menu.infoKeys = Keys(info, () => seasons.Node.Get<UiButton>(), next);
        // The list's button covers the page that shows, so Enter arrives here and the menu decides
        // what it means for that page.
        info.Node.Get<UiButton>()!.Clicked += menu.OnSeasonInfoSubmit;
        // Comes to 484, so the arrows begin at 461, just 11 outside the 900 wide list.
        Arrows(area.Node, "Info", info, new Vector2(0f, -50f), InfoWidth * 0.5f + 34f, 80f);
        // The list helper must have made this content node, as the pages are attached straight to
        // it. They are added in the order of the calls below.
        var pages = info.Node.Child(MenuLists.ContentName)!;
        menu.panelSeasonComplete = ResultPage(menu, pages);
        menu.pabelSeasonStat = NextMatchPage(menu, pages);
        menu.pabelRoundTable = TablePage(menu, pages);
        menu.panelKnockOut = BracketPage(menu, pages);
        menu.panelSeasonOptions = OptionsPage(menu, pages);
        // Matches the upward target of Next and the downward target of the season list, which both
        // begin at the team picker. Whoever shows this panel has to hide the other and change
        // those two targets as well.
        area.Node.SetActive(false);

        // up from Next and down from the cards go to whichever row shows; the season makes it so
        next.Navigation = new Navigation { Mode = NavMode.Explicit, Up = teams.Node.Get<UiButton>() };
        // Can only be set here, after the team list has been made. It starts at the team picker,
        // the panel that is active first.
        menu.seasonKeys.below = teams.Node.Get<UiButton>();
    }

    private static SnapListKeys Keys(GameEngineSnapScrollView list, Func<UiSelectable?>? up, UiSelectable? below)
    {
        // Adds the script to the list's own node, so call this once per list. A null up or below
        // means there is no target on that side yet.
        var keys = list.Node.Add<SnapListKeys>();
        keys.list = list;
        keys.badges = up;
        keys.below = below;
        // the keys script moves the focus; the automatic neighbours would fight it
        if (list.Node.Get<UiButton>() is { } b) b.Navigation = new Navigation { Mode = NavMode.Explicit };
        return keys;
    }

    /// <summary>Page buttons either side of a list, for the mouse; the keys and pads page the list itself.</summary>
    private static void Arrows(Node parent, string name, GameEngineSnapScrollView list, Vector2 at, float dx, float height)
    {
        // Both buttons stand at the height of at, dx away on either side. The list is captured by
        // the handlers, so each pair pages only its own list.
        var prev = MenuStyle.Button(parent, name + "Prev", "<", Centre, at + new Vector2(-dx, 0f), new Vector2(46f, height));
        var next = MenuStyle.Button(parent, name + "Next", ">", Centre, at + new Vector2(dx, 0f), new Vector2(46f, height));
        // Keeps the focus off the arrows, as the list handles key and pad movement.
        prev.Navigation = new Navigation { Mode = NavMode.None };
        next.Navigation = new Navigation { Mode = NavMode.None };
        prev.Clicked += () => { GameEngineAudio.Instance.Click(); list.ScrollPrev(false); };
        next.Clicked += () => { GameEngineAudio.Instance.Click(); list.ScrollNext(false); };
    }

    private static PanelSeasonNode SeasonCard(Node parent)
    {
        var r = MenuStyle.Rect(parent, "PanelSeasonNode", Centre, Vector2.Zero, new Vector2(620f, 84f));
        var card = r.Node.Add<PanelSeasonNode>();
        var n = r.Node;
        card.imageLogo = MenuWidgets.Image(n, "Logo", null, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(72f, 72f));
        // With left pivots the logo covers 14 to 86 and both texts start at 100, so name and info
        // share a left edge.
        UiRect.Of(card.imageLogo.Node).Pivot = new Vector2(0f, 0.5f);
        card.labelSeasonName = MenuWidgets.Label(n, "Name", "", 22f, MenuStyle.TextWhite, new Vector2(0f, 0.5f), new Vector2(100f, 16f), new Vector2(330f, 30f), TextAlign.MiddleLeft);
        UiRect.Of(card.labelSeasonName.Node.Parent!).Pivot = new Vector2(0f, 0.5f);
        card.labelSeasonInfo = MenuWidgets.Label(n, "Info", "", 11f, MenuStyle.TextGrey, new Vector2(0f, 0.5f), new Vector2(100f, -16f), new Vector2(340f, 34f), TextAlign.UpperLeft);
        card.labelSeasonInfo.Wrap = true;
        UiRect.Of(card.labelSeasonInfo.Node.Parent!).Pivot = new Vector2(0f, 0.5f);
        (card.imageTrophyGold, card.trophyGold) = CupCount(n, "Gold", MenuArt.TrophyGold, -136f);
        (card.imageTrophySilver, card.trophySilver) = CupCount(n, "Silver", MenuArt.TrophySilver, -84f);
        (card.imageTrophyBronze, card.trophyBronze) = CupCount(n, "Bronze", MenuArt.TrophyBronze, -32f);
        return card;
    }

    private static (UiImage, UiText) CupCount(Node card, string name, Sprite cup, float x)
    {
        // The cup sits above its count on the same x. The callers step by 52 from -136 to -32,
        // which leaves 12 between cups that are 40 wide.
        var img = MenuWidgets.Image(card, "Trophy" + name, cup, new Vector2(1f, 0.5f), new Vector2(x, 10f), new Vector2(40f, 40f));
        var count = MenuWidgets.Label(card, "Count" + name, "0", 16f, MenuStyle.TextWhite, new Vector2(1f, 0.5f), new Vector2(x, -24f), new Vector2(44f, 22f));
        return (img, count);
    }

    private static UiRect Page(Node pages, string name)
    {
        // Sized here because the rect is created directly and not through the usual helper, which
        // takes a size.
        var page = World.Create<UiRect>(name, pages);
        page.SizeDelta = new Vector2(InfoWidth, InfoHeight);
        return page;
    }

    private static Node ResultPage(MenuGameModeSeason menu, Node pages)
    {
        // The three parts share the width: trophy around -250, result text in the middle, logo and
        // team name around 250. The images start without a sprite and the texts empty, for the
        // menu to fill.
        var n = Page(pages, "PanelSeasonComplete").Node;
        MenuWidgets.Label(n, "Title", "Season complete", 24f, MenuStyle.Accent, new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(700f, 34f));
        menu.imageSeasonCompleteTrophy = MenuWidgets.Image(n, "Trophy", null, Centre, new Vector2(-250f, -16f), new Vector2(170f, 170f));
        menu.imageSeasonCompleteTeamLogo = MenuWidgets.Image(n, "TeamLogo", null, Centre, new Vector2(250f, 0f), new Vector2(130f, 130f));
        menu.labelSeasonCompleteTeamName = MenuWidgets.Label(n, "TeamName", "", 18f, MenuStyle.TextWhite, Centre, new Vector2(250f, -90f), new Vector2(300f, 28f));
        menu.labelSeasonCompleteResult = MenuWidgets.Label(n, "Result", "", 20f, MenuStyle.TextWhite, Centre, new Vector2(0f, -10f), new Vector2(300f, 130f));
        // The result may need several lines within its 300 by 130 box between the two pictures.
        menu.labelSeasonCompleteResult.Wrap = true;
        return n;
    }

    private static Node NextMatchPage(MenuGameModeSeason menu, Node pages)
    {
        var n = Page(pages, "PanelSeasonStat").Node;
        MenuWidgets.Label(n, "Title", "Next match", 16f, MenuStyle.TextGrey, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(500f, 24f));
        menu.labelSeasonInfoStat = MenuWidgets.Label(n, "Stat", "", 24f, MenuStyle.Accent, new Vector2(0.5f, 1f), new Vector2(0f, -54f), new Vector2(500f, 34f));
        // Emptied explicitly, so the page starts without any text left by the label helper.
        menu.labelSeasonInfoStat.Text = "";
        MenuWidgets.Label(n, "Versus", "VS", 40f, MenuStyle.Accent, Centre, new Vector2(0f, -20f), new Vector2(120f, 60f));
        (menu.imageSeasonInfoTeamLeftLogo, menu.labelSeasonInfoTeamLeftName, menu.labelSeasonInfoTeamLeftStat) = MatchSide(n, "Left", -240f);
        (menu.imageSeasonInfoTeamRightLogo, menu.labelSeasonInfoTeamRightName, menu.labelSeasonInfoTeamRightStat) = MatchSide(n, "Right", 240f);
        return n;
    }

    private static (UiImage, UiText, UiText) MatchSide(Node page, string side, float x)
    {
        var logo = MenuWidgets.Image(page, "Logo" + side, null, Centre, new Vector2(x, -8f), new Vector2(120f, 120f));
        var name = MenuWidgets.Label(page, "Name" + side, "", 20f, MenuStyle.TextWhite, Centre, new Vector2(x, -88f), new Vector2(340f, 28f));
        var stat = MenuWidgets.Label(page, "Stat" + side, "", 16f, MenuStyle.TextGrey, Centre, new Vector2(x, -114f), new Vector2(340f, 24f));
        stat.Text = "";
        // Returned in the order in which the caller assigns them. Name and stat are both texts, so
        // swapping them would compile and show the wrong values.
        return (logo, name, stat);
    }

    // column centres of the table, from the left edge of a row
    private static readonly (string Title, float X, float W)[] TableColumns =
    [("G", 520f, 60f), ("W", 580f, 60f), ("L", 640f, 60f), ("Pts", 700f, 60f), ("%", 768f, 60f)];
    /// <summary>
    /// Comes to 840, which leaves 30 on either side of the page. The columns above are measured
    /// within this width.
    /// </summary>
    private const float RowWidth = InfoWidth - 60f, RowHeight = 26f;

    private static Node TablePage(MenuGameModeSeason menu, Node pages)
    {
        var n = Page(pages, "PanelRoundTable").Node;
        var head = MenuStyle.Rect(n, "Columns", new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(RowWidth, 24f));
        MenuWidgets.Label(head.Node, "Team", "Team", 14f, MenuStyle.TextGrey, new Vector2(0f, 0.5f), new Vector2(78f, 0f), new Vector2(400f, 22f), TextAlign.MiddleLeft);
        // Headings and cells read the same TableColumns entries, so a change of position moves
        // both.
        foreach (var (t, x, w) in TableColumns)
            MenuWidgets.Label(head.Node, t, t, 14f, MenuStyle.TextGrey, new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(w, 22f));
        var list = MenuLists.FreeList(n, "RoundTable", new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(RowWidth + 16f, 240f), 2f);
        // The page needs no second panel behind the table, so the list's own face is made clear if
        // it has one.
        var panel = list.Node.Get<UiImage>();
        if (panel != null) panel.Color = Color.Clear;
        // Lets the table rest at any row instead of pulling one to the middle.
        list.snapToCenter = false;
        menu.roundTableScroll = list;
        menu.panelRoundTableContent = list.Node.Child(MenuLists.ContentName);
        return n;
    }

    private static PanelRoundTableEntry TableRow(Node parent)
    {
        var r = MenuStyle.Rect(parent, "PanelRoundTableEntry", Centre, Vector2.Zero, new Vector2(RowWidth, RowHeight));
        var size = r.Node.Add<UiLayoutSize>();
        // The same value as minimum and preferred height, so a layout keeps each row at 26 however
        // many rows there are.
        size.MinHeight = size.PreferredHeight = RowHeight;
        var bg = r.Node.Add<UiImage>();
        bg.Color = MenuStyle.SlateLight with { A = 0.6f };
        bg.CornerRadius = 5f;
        bg.RaycastTarget = false;
        var row = r.Node.Add<PanelRoundTableEntry>();
        var n = r.Node;
        var hl = MenuStyle.Fill(n, "Highlight");
        row.panelHighlight = hl.Node.Add<UiImage>();
        row.panelHighlight.CornerRadius = 5f;
        row.panelHighlight.RaycastTarget = false;
        // The highlight lies over the whole row but starts disabled, so an ordinary row needs no
        // extra step.
        row.panelHighlight.Enabled = false;
        row.imageRank = MenuWidgets.Image(n, "Rank", null, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(18f, 18f));
        row.imageLogo = MenuWidgets.Image(n, "Logo", null, new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(22f, 22f));
        row.labelTeam = MenuWidgets.Label(n, "Team", "", 15f, MenuStyle.TextWhite, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(420f, 24f), TextAlign.MiddleLeft);
        // Filled in the order of TableColumns and unpacked by position below, so the entries must
        // stay G, W, L, Pts, %. Adding or reordering a column means changing the unpacking too.
        var labels = new UiText[TableColumns.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            var (t, x, w) = TableColumns[i];
            labels[i] = MenuWidgets.Label(n, "Value" + t, "", 15f, MenuStyle.TextWhite, new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(w, 24f));
        }
        (row.labelGames, row.labelWin, row.labelLoss, row.labelPoints, row.labelWinPercent) = (labels[0], labels[1], labels[2], labels[3], labels[4]);
        return row;
    }

    /// <summary>
    /// A step of 126 with boxes 118 wide leaves 8 between columns. Seven columns take 6 * 126 + 118
    /// = 874, which fits the 900 wide page.
    /// </summary>
    private const float BoxW = 118f, BoxH = 58f, ColumnStep = 126f;

    private static Node BracketPage(MenuGameModeSeason menu, Node pages)
    {
        var n = Page(pages, "PanelKnockOut").Node;
        // Needs a name for every entry of KnockoutColumnRows; a longer row list would run past the
        // end of this array.
        string[] stages = ["Last 16", "Quarters", "Semis", "Final", "Semis", "Quarters", "Last 16"];
        for (int x = 0; x < MenuGameModeSeason.KnockoutColumnRows.Length; x++)
        {
            // Column 3 is the middle one, at 0; column 0 lies at -378 and column 6 at 378.
            float cx = (x - 3) * ColumnStep;
            MenuWidgets.Label(n, "Stage" + x, stages[x], 12f, MenuStyle.TextGrey, new Vector2(0.5f, 1f), new Vector2(cx, -14f), new Vector2(BoxW, 18f));
            int rows = MenuGameModeSeason.KnockoutColumnRows[x];
            // Rows are 64 apart, which leaves 6 between boxes, and are centred on -12. A column of
            // four gives 84, 20, -44 and -108; a single row outside column 3 lies at -12.
            for (int y = 0; y < rows; y++)
            {
                // the rows share the column's height, the final sits low under the badge
                float cy = x == 3 ? -70f : -12f + (rows - 1) * 0.5f * 64f - y * 64f;
                KnockoutBox(n, x, y, new Vector2(cx, cy));
            }
        }
        // The badge reaches down to 40 - 48 = -8 and the final's box begins at -70 + 29 = -41, so
        // they do not touch.
        menu.panelKnockoutNodeFinalLogo = MenuWidgets.Image(n, "FinalLogo", null, Centre, new Vector2(0f, 40f), new Vector2(96f, 96f));
        return n;
    }

    private static void KnockoutBox(Node page, int x, int y, Vector2 at)
    {
        // Column and row are written into the node name, for example PanelKnockoutNode.0.2, and
        // are kept nowhere else on the box here.
        var r = MenuStyle.Rect(page, "PanelKnockoutNode." + x + "." + y, Centre, at, new Vector2(BoxW, BoxH));
        var box = r.Node.Add<PanelKnockoutNode>();
        var bg = r.Node.Add<UiImage>();
        bg.Sprite = null;
        bg.CornerRadius = 6f;
        bg.RaycastTarget = false;
        // Only the outer image is handed to the script for tinting. The face is 2 smaller on each
        // side, so the tint shows as a thin border.
        box.background = bg;
        // a dark face inside the tinted frame keeps the white names readable on any tint
        var face = MenuStyle.Fill(r.Node, "Face", 2f).Node.Add<UiImage>();
        face.Color = MenuStyle.SlateDeep with { A = 0.92f };
        face.CornerRadius = 5f;
        face.RaycastTarget = false;
        var n = r.Node;
        // The left and right teams of a match are stacked here, left at 16 and right at -2, with
        // the score along the bottom edge.
        box.logoTeamLeft = MenuWidgets.Image(n, "LogoLeft", null, new Vector2(0f, 0.5f), new Vector2(6f, 16f), new Vector2(17f, 17f));
        box.labelTeamLeft = MenuWidgets.Label(n, "TeamLeft", "", 11f, MenuStyle.TextWhite, new Vector2(0f, 0.5f), new Vector2(27f, 16f), new Vector2(88f, 17f), TextAlign.MiddleLeft);
        box.logoTeamRight = MenuWidgets.Image(n, "LogoRight", null, new Vector2(0f, 0.5f), new Vector2(6f, -2f), new Vector2(17f, 17f));
        box.labelTeamRight = MenuWidgets.Label(n, "TeamRight", "", 11f, MenuStyle.TextWhite, new Vector2(0f, 0.5f), new Vector2(27f, -2f), new Vector2(88f, 17f), TextAlign.MiddleLeft);
        box.labelScore = MenuWidgets.Label(n, "Score", "", 10f, MenuStyle.Accent, new Vector2(0.5f, 0f), new Vector2(0f, 3f), new Vector2(BoxW - 6f, 13f));
        box.labelScore.Text = "";
    }

    private static Node OptionsPage(MenuGameModeSeason menu, Node pages)
    {
        var n = Page(pages, "PanelSeasonOptions").Node;
        MenuWidgets.Label(n, "Title", "Season options", 24f, MenuStyle.Accent, new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(600f, 34f));
        var text = MenuWidgets.Label(n, "Text", "", 17f, MenuStyle.TextGrey, Centre, new Vector2(0f, 24f), new Vector2(560f, 60f));
        text.Text = "Start this season over from round one. Trophies already won stay in the cabinet.";
        // The sentence is longer than the 560 wide box, so it has to break into lines.
        text.Wrap = true;
        var reset = MenuStyle.Button(n, "ButtonResetSeason", "Reset season", Centre, new Vector2(0f, -60f), new Vector2(260f, 56f), MenuStyle.ButtonKind.Bad);
        // The focus cannot move onto this button. It answers a direct click, while Enter on the
        // info list goes through OnSeasonInfoSubmit.
        reset.Navigation = new Navigation { Mode = NavMode.None };
        reset.Clicked += menu.OnResetSeason;
        menu.panelSeasonResetButton = reset;
        return n;
    }
}
