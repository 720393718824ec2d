/*
 * Runs the season screen, where the player picks a season and then starts, continues, simulates or
 * resets it. OnMenuShow builds the season cards; the page change of that row sets selectedSeason
 * and calls RebuildSeason, the hub that shows either the team list or the info pages. For a
 * running season BuildSeasonInfo settles both teams in the profile before the table and the
 * bracket are drawn, because both read them. Starting, simulating and resetting change the stored
 * season and then go through RebuildSeason again.
 */
using System.Globalization;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The career screen of leagues and tournaments: a row of season cards; below it, for a season not
/// yet started, its teams to pick from, and for a running one a row of pages — result, next match,
/// table, bracket, options. The season manager does the work; this menu asks it and draws.
/// </summary>
public class MenuGameModeSeason : Menu
{
    public const string StartLabel = "START SEASON", ContinueLabel = "CONTINUE", FinishedLabel = "FINISHED";

    public GameEngineMenu? menuGameModeSelect;
    [NotCloned] public MenuManager? menuManager;
    public UiText? menuHeaderText;
    public PanelSeasonNode? seasonNodeTemplate;
    public PanelTeamNode? teamNodeTemplate;
    [NotCloned] public SeasonDefinition? selectedSeason;
    /// <summary>
    /// The team Next acts on. Before a season runs it comes from the team row's current card; while
    /// one runs, BuildSeasonInfo takes it from the store.
    /// </summary>
    [NotCloned] public TeamDefinition? selectedTeam;
    [NotCloned] public PanelSeasonNode? selectedSeasonNode;
    [NotCloned] public PanelTeamNode? selectedTeamNode;
    public GameEngineSnapScrollView? scrollViewSeasons, scrollViewTeams, scrollViewSeasonInfo;
    public UiButton? buttonNext;
    public UiText? buttonLabelNext;
    public UiText? labelTeamOrStatsBig, labelTeamOrStatsSmall;
    public GameEngineMenu? menuGameSettings;
    public Node? panelTeamSelect, panelSeasonInfo;
    public Node? pabelRoundTable, pabelSeasonStat, panelSeasonOptions, panelKnockOut, panelSeasonComplete;
    public UiText? labelSeasonInfoStat;
    public UiText? labelSeasonInfoTeamLeftStat, labelSeasonInfoTeamRightStat;
    public UiText? labelSeasonInfoTeamLeftName, labelSeasonInfoTeamRightName;
    public UiImage? imageSeasonInfoTeamLeftLogo, imageSeasonInfoTeamRightLogo;
    public UiText? labelSeasonCompleteResult;
    public UiImage? imageSeasonCompleteTrophy, imageSeasonCompleteTeamLogo;
    public UiText? labelSeasonCompleteTeamName;
    public Sprite? spriteTrophyGold, spriteTrophySilver, spriteTrophyBronze;
    public Sprite? spriteRankUp, spriteRankDown;
    public Node? panelRoundTableContent;
    public PanelRoundTableEntry? roundTableEntryTemplate;
    public UiButton? panelSeasonResetButton;
    [NotCloned] public Node? selectedSeasonInfoPanel;
    public UiImage? panelKnockoutNodeFinalLogo;
    public Dialog? dialogTemplate;
    /// <summary>The table's scroll view, moved to the player's row when the table is built.</summary>
    public GameEngineScrollView? roundTableScroll;
    /// <summary>Arrow keys of the three rows: what lies below the season row and above Next changes with the season's state.</summary>
    public SnapListKeys? seasonKeys, teamKeys, infoKeys;
    /// <summary>The bracket's boxes by "x.y", found once.</summary>
    public readonly Dictionary<string, PanelKnockoutNode> knockoutNodes = new(StringComparer.Ordinal);

    private Action<int, Node?>? seasonChanged, teamChanged, infoChanged;

    private static PlayerProfile Profile => PlayerProfile.Instance;
    private static SeasonManager Seasons => SeasonManager.Instance;

    protected override void OnWake()
    {
        base.OnWake();
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManager;
        seasonChanged = OnSeasonSelected;
        teamChanged = OnTeamSelected;
        infoChanged = OnSeasonInfoPanelSelected;
        if (scrollViewSeasons != null) scrollViewSeasons.onPageChange += seasonChanged;
        if (scrollViewTeams != null) scrollViewTeams.onPageChange += teamChanged;
        if (scrollViewSeasonInfo != null) scrollViewSeasonInfo.onPageChange += infoChanged;
    }

    protected override void OnDestroyed()
    {
        if (scrollViewSeasons != null && seasonChanged != null) scrollViewSeasons.onPageChange -= seasonChanged;
        if (scrollViewTeams != null && teamChanged != null) scrollViewTeams.onPageChange -= teamChanged;
        if (scrollViewSeasonInfo != null && infoChanged != null) scrollViewSeasonInfo.onPageChange -= infoChanged;
    }

    public override void OnMenuShow()
    {
        base.OnMenuShow();
        var pp = Profile;
        var mode = pp.selectedGameModeDefinition;
        if (menuHeaderText != null) menuHeaderText.Text = (mode?.seasonsMenuTitle ?? "").ToUpperInvariant();

        var cards = scrollViewSeasons?.content?.Node;
        GameEngineMisc.DestroyChildObjects(cards, true, true, true);
        selectedSeason = null;
        selectedSeasonNode = null;
        // The quick game menu leaves this same list with "SeasonKVL" in front, so it is put back
        // into plain sort-number order here.
        pp.seasonDefinitions.Sort((a, b) => (a?.sortNo ?? 0).CompareTo(b?.sortNo ?? 0));
        string? last = pp.GetLastPlayedSeason(mode);
        // The index counts cards, not list entries, since skipped seasons get no page. If A is
        // filtered out and B and C are shown, a last played C is page 1 although it is the third
        // entry. Without a match the row opens on page 0.
        int index = 0, added = 0;
        foreach (var season in pp.seasonDefinitions)
        {
            if (season == null || seasonNodeTemplate == null || cards == null) continue;
            if (mode?.filterSeasons != null && !Offers(mode.filterSeasons, season)) continue;
            var copy = World.Clone(seasonNodeTemplate.Node, cards);
            copy.SetActive(true);
            copy.Get<PanelSeasonNode>()!.seasonDefinition = season;
            if (season.seasonName == last) index = added;
            added++;
        }
        scrollViewSeasons?.RebuildContent();
        scrollViewSeasons?.ScrollTo(index, false);
        VerifySelection();
    }

    /// <summary>
    /// Matches by seasonName rather than by object. Null entries are skipped and an empty filter
    /// offers no season, while the caller lets a null filter offer all of them.
    /// </summary>
    private static bool Offers(SeasonDefinition[] filter, SeasonDefinition season)
    {
        foreach (var s in filter)
            if (s != null && s.seasonName == season.seasonName) return true;
        return false;
    }

    public override void OnMenuOpened()
    {
        base.OnMenuOpened();
        if (buttonNext != null && buttonNext.IsInteractable()) GameEngineInput.SelectObject(buttonNext.Node);
        else if (scrollViewSeasons != null) GameEngineInput.SelectObject(scrollViewSeasons.Node);
    }

    public void OnSeasonSelected(int index, Node? selectedPage)
    {
        var node = selectedPage?.Get<PanelSeasonNode>();
        if (node == null) return;
        selectedSeasonNode = node;
        selectedSeason = node.seasonDefinition;
        RebuildSeason();
    }

    /// <summary>The season's team from the store, or null when none is stored or it does not play in the season.</summary>
    private TeamDefinition? StoredTeam(SeasonDefinition season)
    {
        var team = Profile.GetTeamByUniqueId(Profile.GetSeasonTeam(season, Profile.selectedGameModeDefinition));
        return Seasons.isTeamOfSeason(season, team) ? team : null;
    }

    /// <summary>Running in the profile and led by a team that plays in it; anything else reads as not started.</summary>
    public bool IsRunning(SeasonDefinition? season) =>
        season != null && Profile.IsSeasonRunning(season) && StoredTeam(season) != null;

    /// <summary>
    /// Redraws what lies below the season row from the stored state, so call it after a change to
    /// the season. It branches on IsRunning, not on the profile's flag alone: a season marked
    /// running without a valid team shows the team list.
    /// </summary>
    public void RebuildSeason()
    {
        var season = selectedSeason;
        var info = scrollViewSeasonInfo?.Node.Get<UiButton>();
        var teams = scrollViewTeams?.Node.Get<UiButton>();
        if (season != null && IsRunning(season))
        {
            SetKeys(info);
            panelSeasonInfo?.SetActive(true);
            panelTeamSelect?.SetActive(false);
            pabelRoundTable?.SetActive(Seasons.hasSeasonGotRoundRobin(season));
            panelKnockOut?.SetActive(Seasons.hasSeasonGotKOphase(season));
            panelSeasonOptions?.SetActive(true);
            // Has to run before the finished check. It sets the profile's first team, which the
            // result page and isKOPhase read, and it may simulate a round, which can change the
            // season's state.
            BuildSeasonInfo();
            if (Seasons.isSeasonFinished(season))
            {
                panelSeasonComplete?.SetActive(true);
                pabelSeasonStat?.SetActive(false);
                SetNextLabel(FinishedLabel);
                int place = Seasons.GetSeasonResult(season, out string text);
                if (labelSeasonCompleteResult != null) labelSeasonCompleteResult.Text = text;
                if (selectedSeasonNode != null) selectedSeasonNode.seasonDefinition = season;
                var mine = Profile.selectedTeam1;
                if (mine != null)
                {
                    if (imageSeasonCompleteTeamLogo != null) imageSeasonCompleteTeamLogo.Sprite = Logo(mine);
                    if (labelSeasonCompleteTeamName != null) labelSeasonCompleteTeamName.Text = mine.nameTeam.ToUpperInvariant();
                }
                // Places 1 to 3 have a cup. For any other place the sprite is null and the image
                // node is hidden, so no cup from another season stays.
                var cup = place switch { 1 => spriteTrophyGold, 2 => spriteTrophySilver, 3 => spriteTrophyBronze, _ => null };
                if (imageSeasonCompleteTrophy != null)
                {
                    imageSeasonCompleteTrophy.Sprite = cup;
                    imageSeasonCompleteTrophy.Node.SetActive(cup != null);
                }
                scrollViewSeasonInfo?.RebuildContent();
                scrollViewSeasonInfo?.ScrollTo(0, false);
            }
            else
            {
                panelSeasonComplete?.SetActive(false);
                pabelSeasonStat?.SetActive(true);
                scrollViewSeasonInfo?.RebuildContent();
                // In the knockout phase the row opens on page 2 if the season also has league
                // rounds. A season with rounds 0, or one still in its rounds, opens on page 1.
                bool ko = Seasons.isKOPhase(season, Profile.selectedTeam1) && season.rounds > 0;
                scrollViewSeasonInfo?.ScrollTo(ko ? 2 : 1, false);
                SetNextLabel(ContinueLabel);
            }
            SetCaptions("ACTIVE SEASON", "");
        }
        else
        {
            SetNextLabel(StartLabel);
            SetKeys(teams);
            panelTeamSelect?.SetActive(true);
            panelSeasonInfo?.SetActive(false);
            pabelSeasonStat?.SetActive(false);
            pabelRoundTable?.SetActive(false);
            panelKnockOut?.SetActive(false);
            panelSeasonOptions?.SetActive(false);
            panelSeasonComplete?.SetActive(false);
            SetCaptions("TEAM", "SELECT");
            // This also clears selectedTeam, so a team left from the season shown before cannot be
            // started here.
            BuildTeamNodes();
        }
        VerifySelection();
    }

    /// <summary>The row between the season cards and Next: the arrows lead to it from both sides.</summary>
    private void SetKeys(UiSelectable? middle)
    {
        if (seasonKeys != null) seasonKeys.below = middle;
        // The new Navigation replaces the old one whole: Up leads to the visible row and no other
        // direction is set.
        if (buttonNext != null) buttonNext.Navigation = new Navigation { Mode = NavMode.Explicit, Up = middle };
    }

    private void SetNextLabel(string text)
    {
        if (buttonLabelNext != null) buttonLabelNext.Text = text;
    }

    private void SetCaptions(string big, string small)
    {
        if (labelTeamOrStatsBig != null) labelTeamOrStatsBig.Text = big;
        if (labelTeamOrStatsSmall != null) labelTeamOrStatsSmall.Text = small;
    }

    /// <summary>
    /// Builds the team cards of the selected season and scrolls to the team stored for it. The
    /// selection is cleared first and nothing here sets it again; that is left to OnTeamSelected
    /// when the row reports a page.
    /// </summary>
    public void BuildTeamNodes()
    {
        var cards = scrollViewTeams?.content?.Node;
        GameEngineMisc.DestroyChildObjects(cards, true, true, true);
        selectedTeam = null;
        selectedTeamNode = null;
        var season = selectedSeason;
        if (season == null) { scrollViewTeams?.RebuildContent(); return; }
        // Sorts the season's own list in place; the cards and the FindIndex below both go by this
        // order.
        season.teams.Sort(TeamNameOrder.Teams);
        foreach (var team in season.teams)
        {
            if (team == null || teamNodeTemplate == null || cards == null) continue;
            var copy = World.Clone(teamNodeTemplate.Node, cards);
            copy.SetActive(true);
            var card = copy.Get<PanelTeamNode>()!;
            card.gameMode = Profile.selectedGameModeDefinition;
            card.season = season;
            card.teamDefinition = team;
        }
        scrollViewTeams?.RebuildContent();
        // the team chosen last time (kept through a reset) comes first to hand
        var stored = Profile.GetTeamByUniqueId(Profile.GetSeasonTeam(season, Profile.selectedGameModeDefinition));
        // FindIndex gives -1 when the stored team is not in the season, and Math.Max turns that
        // into page 0, the first team.
        int page = stored == null ? -1 : season.teams.FindIndex(t => t != null && t.no == stored.no);
        scrollViewTeams?.ScrollTo(Math.Max(0, page), false);
    }

    public void OnTeamSelected(int index, Node? selectedPage)
    {
        selectedTeamNode = selectedPage?.Get<PanelTeamNode>();
        selectedTeam = selectedTeamNode?.teamDefinition;
        VerifySelection();
    }

    /// <summary>
    /// Next needs a team, a season and a season that is not finished. Call it after a change to any
    /// of them, since the button does not watch the fields.
    /// </summary>
    public void VerifySelection()
    {
        if (buttonNext != null)
            buttonNext.Interactable = selectedTeam != null && selectedSeason != null && !Seasons.isSeasonFinished(selectedSeason);
    }

    /// <summary>
    /// Settles who plays next, then draws the table, the bracket and the match page. It needs a
    /// selected, running season and takes the player's team from the store, not from the team row.
    /// The teams and homeMatch it writes to the profile are what OnNextClicked and Simulate go on
    /// to use.
    /// </summary>
    public void BuildSeasonInfo()
    {
        var season = selectedSeason!;
        var pp = Profile;
        selectedTeam = StoredTeam(season);
        pp.selectedTeam1 = selectedTeam;
        bool home = true;
        pp.selectedTeam2 = Seasons.getOpponent(season, selectedTeam, ref home);
        // Merely showing the screen can therefore move the season on. One round is played this way
        // and the opponent is asked for once more; if there is still none, the right side of the
        // match page stays empty.
        if (!Seasons.isSeasonFinished(season) && pp.selectedTeam2 == null)
        {
            // the player's team sits this round out: play it, and show the match after
            Seasons.simuRound(season, selectedTeam, null, Game.Team.NotSet, 0, 0);
            pp.selectedTeam2 = Seasons.getOpponent(season, selectedTeam, ref home);
        }
        pp.homeMatch = home;
        BuildRoundTable();
        BuildKnockout();
        if (Seasons.isSeasonFinished(season)) return;

        // The player's team stands on the left for home and away matches alike; homeMatch holds
        // the difference.
        var left = pp.selectedTeam1;
        var right = pp.selectedTeam2;
        if (imageSeasonInfoTeamLeftLogo != null) imageSeasonInfoTeamLeftLogo.Sprite = left == null ? null : Logo(left);
        if (imageSeasonInfoTeamRightLogo != null) imageSeasonInfoTeamRightLogo.Sprite = right == null ? null : Logo(right);
        if (labelSeasonInfoTeamLeftName != null) labelSeasonInfoTeamLeftName.Text = left?.nameTeam.ToUpperInvariant() ?? "";
        if (labelSeasonInfoTeamRightName != null) labelSeasonInfoTeamRightName.Text = right?.nameTeam.ToUpperInvariant() ?? "";
        // Rank and wins are hidden in the knockout phase. SetStat switches the labels on again, so
        // a season still in its rounds gets them back when it is shown next.
        bool ko = Seasons.isKOPhase(season, left);
        if (ko)
        {
            if (labelSeasonInfoStat != null) labelSeasonInfoStat.Text = "Knock Out Phase";
            labelSeasonInfoTeamLeftStat?.Node.SetActive(false);
            labelSeasonInfoTeamRightStat?.Node.SetActive(false);
        }
        else
        {
            int round = Seasons.loadSeasonValue(season, SeasonManager.StorageKey.SeasonRound);
            if (labelSeasonInfoStat != null) labelSeasonInfoStat.Text = "Round " + Number(round) + " / " + Number(season.rounds);
            SetStat(labelSeasonInfoTeamLeftStat, season, left);
            SetStat(labelSeasonInfoTeamRightStat, season, right);
        }
    }

    private static void SetStat(UiText? label, SeasonDefinition season, TeamDefinition? team)
    {
        if (label == null) return;
        label.Node.SetActive(true);
        if (team == null) { label.Text = ""; return; }
        // The figure shown as wins is read from the SeasonPoints value. Rank 3 with a value of 7
        // reads "Rank 3 , 7 wins"; a missing team leaves the label on but blank.
        int rank = Seasons.loadSeasonTeamValue(season, team, SeasonManager.StorageKey.SeasonRankCurrent);
        int wins = Seasons.loadSeasonTeamValue(season, team, SeasonManager.StorageKey.SeasonPoints);
        label.Text = "Rank " + Number(rank) + " , " + Number(wins) + " wins";
    }

    private static readonly Color MineTint = Color.FromBytes(200, 200, 88, 100);
    private static readonly Color OpponentTint = Color.FromBytes(206, 88, 90, 100);

    /// <summary>
    /// Draws the teams in the order SeasonManager sorts them; with isEM set the list is read as
    /// groups of four, each under a header row. Old rows are destroyed before the null checks, so a
    /// call without a season leaves the table empty.
    /// </summary>
    public void BuildRoundTable()
    {
        GameEngineMisc.DestroyChildObjects(panelRoundTableContent, true, true, true);
        var season = selectedSeason;
        if (season == null || roundTableEntryTemplate == null || panelRoundTableContent == null) return;
        var pp = Profile;
        bool em = season.isEM;
        var table = em ? Seasons.sortSeasonEM(season, selectedTeam, out _) : Seasons.sortSeason(season, selectedTeam);
        int round = Seasons.loadSeasonValue(season, SeasonManager.StorageKey.SeasonRound);
        bool ko = Seasons.isKOPhase(season, selectedTeam);
        int rank = 1;
        PanelRoundTableEntry? mine = null, groupHeader = null;
        for (int i = 0; i < table.Count; i++)
        {
            var team = table[i];
            // True at 0, 4, 8 and so on. At i = 4 the header reads GROUP 2 (4 / 4 + 1) and the
            // rank starts again at 1, so the sorted list has to keep the four teams of a group
            // together.
            if (em && i % 4 == 0)
            {
                var header = Row();
                var headerBack = header.Node.Get<UiImage>();
                if (headerBack != null) headerBack.Enabled = false;
                var size = header.Node.GetOrAdd<UiLayoutSize>();
                size.MinHeight = size.PreferredHeight = 30f;
                if (header.imageLogo != null) header.imageLogo.Enabled = false;
                SetTexts(header, "GROUP " + Number(i / 4 + 1), "", "", "", "", "");
                if (header.imageRank != null) header.imageRank.Enabled = false;
                if (header.panelHighlight != null) header.panelHighlight.Enabled = false;
                groupHeader = header;
                rank = 1;
            }
            var row = Row();
            if (row.imageLogo != null) row.imageLogo.Sprite = Logo(team);
            // The test on games avoids dividing by zero before a team's first match. Halves round
            // up: 1 win in 8 games is 12.5 and shows as 13, where the default rounding would give
            // 12.
            int percent = team.games == 0 ? 0 : (int)MathF.Round(team.won * 100f / team.games, MidpointRounding.AwayFromZero);
            // Ranks below 10 get two leading spaces to line up with two-digit ranks.
            SetTexts(row, (rank < 10 ? "  " : "") + Number(rank) + ". " + team.nameTeam, Number(team.games), Number(team.won), Number(team.lost),
                Number(team.points), Number(percent));
            rank++;
            if (row.imageRank != null)
            {
                // Arrows appear once the stored round is above 2: up for a positive rankRelative,
                // down for a negative one, none for 0. The colour is set even without an arrow,
                // but the image is then disabled.
                var arrow = round > 2 ? team.rankRelative > 0 ? spriteRankUp : team.rankRelative < 0 ? spriteRankDown : null : null;
                row.imageRank.Sprite = arrow;
                row.imageRank.Color = team.rankRelative > 0 ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
                row.imageRank.Enabled = arrow != null;
            }
            if (row.panelHighlight != null)
            {
                // Teams are matched by name here. The own team is tested first and wins if both
                // match; the opponent is not marked in the knockout phase.
                bool isMine = pp.selectedTeam1 != null && team.nameTeam == pp.selectedTeam1.nameTeam;
                bool isOpponent = !isMine && pp.selectedTeam2 != null && !ko && team.nameTeam == pp.selectedTeam2.nameTeam;
                row.panelHighlight.Enabled = isMine || isOpponent;
                row.panelHighlight.Color = isMine ? MineTint : OpponentTint;
                // in groups the whole group shows, from its header down
                if (isMine) mine = groupHeader ?? row;
            }
        }
        // a long table opens where the player stands, once the rows are laid out
        tableRowToShow = mine;
        // OnFrame lowers this before testing it, so 2 means the scroll happens on the second
        // OnFrame call after the build.
        tableRowDelay = 2;
    }

    [NotCloned] private PanelRoundTableEntry? tableRowToShow;
    [NotCloned] private int tableRowDelay;

    /// <summary>Share of the table one press of the scroll keys moves.</summary>
    public const float TableScrollStep = 0.25f;

    protected override void OnFrame()
    {
        // The delay is touched only while a row waits, as && stops at the null. A rebuild may have
        // destroyed the row in the meantime, so that is tested before use. The field is cleared
        // either way, so the scroll runs once and the player can move the table afterwards.
        if (tableRowToShow != null && --tableRowDelay <= 0)
        {
            if (!tableRowToShow.IsDestroyed) roundTableScroll?.EnsureVisible(UiRect.Of(tableRowToShow.Node));
            tableRowToShow = null;
        }
        ScrollTableByKeys();
    }

    // up and down move the focus, so a long table scrolls with Page up / Page down and the triggers
    private void ScrollTableByKeys()
    {
        var info = scrollViewSeasonInfo;
        // The keys count only while the table is the page in front and the info row holds the
        // focus.
        if (roundTableScroll == null || info == null || selectedSeasonInfoPanel != pabelRoundTable) return;
        if (!GameEngineInput.IsObjectSelected(info.Node, false)) return;
        var input = GameEngineInput.Instance;
        float step = input.GetButtonDown("UIScrollUp") ? TableScrollStep : input.GetButtonDown("UIScrollDown") ? -TableScrollStep : 0f;
        // Up raises the position and down lowers it by a quarter, so four presses down lead from 1
        // to 0. Clamp keeps the range: 0.9 plus 0.25 ends at 1.
        if (step != 0f) roundTableScroll.verticalNormalizedPosition = Math.Clamp(roundTableScroll.verticalNormalizedPosition + step, 0f, 1f);
    }

    private PanelRoundTableEntry Row()
    {
        var copy = World.Clone(roundTableEntryTemplate!.Node, panelRoundTableContent);
        copy.SetActive(true);
        return copy.Get<PanelRoundTableEntry>()!;
    }

    private static void SetTexts(PanelRoundTableEntry row, string team, string games, string won, string lost, string points, string percent)
    {
        if (row.labelTeam != null) row.labelTeam.Text = team;
        if (row.labelGames != null) row.labelGames.Text = games;
        if (row.labelWin != null) row.labelWin.Text = won;
        if (row.labelLoss != null) row.labelLoss.Text = lost;
        if (row.labelPoints != null) row.labelPoints.Text = points;
        if (row.labelWinPercent != null) row.labelWinPercent.Text = percent;
    }

    /// <summary>Boxes per bracket column, left round of sixteen to right round of sixteen.</summary>
    public static readonly int[] KnockoutColumnRows = [4, 2, 1, 1, 1, 2, 4];

    private static readonly Color OwnBox = Color.FromBytes(255, 255, 160, 255);
    private static readonly Color EmptyBox = Color.FromBytes(160, 160, 160, 200);

    public void BuildKnockout()
    {
        var season = selectedSeason;
        if (season == null) return;
        bool ko = Seasons.isKOPhase(season, Profile.selectedTeam1);
        // Fifteen boxes, 4 + 2 + 1 + 1 + 1 + 2 + 4, match the pairings of sixteen teams (8 + 4 + 2
        // + 1). x counts columns from the left and y the boxes within one; the same x and y
        // address the pairing in SeasonManager and the box's node.
        for (int x = 0; x < KnockoutColumnRows.Length; x++)
            for (int y = 0; y < KnockoutColumnRows[x]; y++)
            {
                var box = KnockoutNode(x, y);
                if (box == null) continue;
                TeamDefinition? t1 = null, t2 = null;
                int w1 = 0, w2 = 0;
                string scores = "";
                // Outside the knockout phase nothing is loaded, so the boxes are drawn empty
                // instead of keeping the bracket of another season.
                if (ko)
                {
                    Seasons.loadSeasonKO(season, x, y, out t1, out t2, out w1, out w2);
                    scores = Seasons.loadSeasonKOscores(season, x, y);
                }
                FillSide(box.logoTeamLeft, box.labelTeamLeft, t1);
                FillSide(box.logoTeamRight, box.labelTeamRight, t2);
                if (box.labelScore != null)
                {
                    // The cases are tested in order. No team gives a blank, and no win yet gives
                    // "upcoming...". A best of one shows the scores, where the wins would read
                    // just 1 : 0; a longer series shows the wins, such as 2 : 1.
                    box.labelScore.Text = t1 == null && t2 == null ? ""
                        : w1 == 0 && w2 == 0 ? "upcoming..."
                        : season.KoBestof == 1 ? scores
                        : Number(w1) + " : " + Number(w2);
                }
                if (box.background != null)
                {
                    bool own = IsTeam(t1, selectedTeam) || IsTeam(t2, selectedTeam);
                    box.background.Color = own ? OwnBox : t1 == null && t2 == null ? EmptyBox : Color.White;
                }
            }
        if (panelKnockoutNodeFinalLogo != null) panelKnockoutNodeFinalLogo.Sprite = season.spriteLogo;
    }

    /// <summary>
    /// Two nulls do not count as the same team, which keeps an empty box from being coloured as the
    /// player's own. Separate objects with equal numbers do count as one team.
    /// </summary>
    private static bool IsTeam(TeamDefinition? a, TeamDefinition? b) => a != null && b != null && (ReferenceEquals(a, b) || a.no == b.no);

    /// <summary>
    /// Finds a box by node name: x 0 and y 3 means a node called "PanelKnockoutNode.0.3". Found
    /// boxes are cached. A destroyed one is looked up again, and a missing one is not cached, so
    /// the next call searches anew.
    /// </summary>
    public PanelKnockoutNode? KnockoutNode(int x, int y)
    {
        string key = Number(x) + "." + Number(y);
        if (knockoutNodes.TryGetValue(key, out var box) && !box.IsDestroyed) return box;
        box = World.Find("PanelKnockoutNode." + key)?.Get<PanelKnockoutNode>();
        if (box != null) knockoutNodes[key] = box;
        return box;
    }

    private static void FillSide(UiImage? logo, UiText? label, TeamDefinition? team)
    {
        // Both parts are switched off first, so a side without a team does not keep the logo and
        // name drawn before.
        if (logo != null) logo.Enabled = false;
        if (label != null) label.Enabled = false;
        if (team == null) return;
        if (logo != null) { logo.Sprite = Logo(team); logo.Enabled = true; }
        if (label != null) { label.Text = team.nameShort.ToUpperInvariant(); label.Enabled = true; }
    }

    private static Sprite Logo(TeamDefinition team) => team.logo ?? CourtTextures.TeamLogo(team);

    /// <summary>
    /// The culture matters beyond display, since KnockoutNode builds node names from these digits.
    /// </summary>
    private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Serves two steps. For a season not yet running it stores the choice and stays on this menu,
    /// which then shows the info pages; for a running one it goes on to the match settings. Without
    /// a team, or with the season finished, it does nothing.
    /// </summary>
    public void OnNextClicked()
    {
        var season = selectedSeason;
        if (season == null || selectedTeam == null || Seasons.isSeasonFinished(season)) return;
        GameEngineAudio.Instance.Click();
        var pp = Profile;
        var mode = pp.selectedGameModeDefinition;
        // Read before the calls below mark the season as running and store its team, after which a
        // new season would look like a running one.
        bool wasRunning = IsRunning(season);
        // marked running but led by a team that is not in it: start over rather than inherit that table
        if (!wasRunning && pp.IsSeasonRunning(season)) Seasons.ResetSeason(season);
        pp.SetSeasonRunning(season, true);
        pp.SetLastPlayedSeason(season, mode);
        // The team has to be stored before RebuildSeason, because IsRunning and BuildSeasonInfo
        // read it from the store.
        pp.SetSeasonTeam(season, mode, selectedTeam);
        if (wasRunning)
        {
            // BuildSeasonInfo has already put the opponent and homeMatch into the profile, so they
            // are not set here.
            pp.selectedTeam1 = selectedTeam;
            pp.demo = false;
            pp.returnToMenuAfterGame = Name;
            if (mode != null) mode.seasonDefinition = season;
            menuManager?.ShowMenu(menuGameSettings, true, -1f);
            return;
        }
        GameEngineStorage.Instance.Save();
        RebuildSeason();
        scrollViewSeasonInfo?.RebuildContent();
        // RebuildSeason leaves an unfinished season on page 1 or 2; one that has just been started
        // is moved to page 0.
        scrollViewSeasonInfo?.ScrollTo(0, true);
        if (scrollViewSeasonInfo != null) GameEngineInput.SelectObject(scrollViewSeasonInfo.Node);
    }

    public void OnBackClicked()
    {
        GameEngineAudio.Instance.Click();
        menuManager?.ShowMenu(menuGameModeSelect, true, -1f);
    }

    public void OnOptionsClicked() => GameEngineAudio.Instance.Click();

    public void SaveSelection() { }

    public void OnResetSeason()
    {
        GameEngineAudio.Instance.Click();
        // The dialog opens only from the current menu, and nothing is reset until its Reset button
        // calls OnResetSeasonConfirm.
        if (menuManager == null || dialogTemplate == null || menuManager.CurrentMenu != this) return;
        var d = MenuStyle.ShowDialog(menuManager, dialogTemplate, "RESET SEASON", "Please confirm that you want to reset this season!", "",
            "Cancel", () => { }, "Reset", OnResetSeasonConfirm);
        // the question is a long line for the dialog's title size
        if (d.labelTitle != null) { d.labelTitle.Size = 21f; d.labelTitle.Wrap = true; }
    }

    public void OnResetSeasonConfirm()
    {
        Profile.ResetSeason(selectedSeason);
        GameEngineStorage.Instance.Save();
        RebuildSeason();
        // The rebuild decides which row is visible, so the focus is chosen after it: the info row
        // if that is active, otherwise the team row.
        var info = scrollViewSeasonInfo;
        if (info != null && info.Node.ActiveInHierarchy) GameEngineInput.SelectObject(info.Node);
        else if (scrollViewTeams != null) GameEngineInput.SelectObject(scrollViewTeams.Node);
    }

    public void OnSeasonInfoPanelSelected(int index, Node? selectedPage) => selectedSeasonInfoPanel = selectedPage;

    /// <summary>
    /// Submit on the info row presses the reset button while the options page is in front; on other
    /// pages it does nothing.
    /// </summary>
    public void OnSeasonInfoSubmit()
    {
        if (selectedSeasonInfoPanel != null && selectedSeasonInfoPanel == panelSeasonOptions && panelSeasonResetButton != null)
            GameEngineFocusable.InvokeButtonClick(panelSeasonResetButton);
    }

    /// <summary>Records a 10 : 0 win (1) or a 0 : 10 loss (2) of the next match without playing it.</summary>
    public void Simulate(int index)
    {
        GameEngineAudio.Instance.Click();
        var pp = Profile;
        if (selectedSeason == null) return;
        // Uses the pairing BuildSeasonInfo left in the profile. Index 1 gives the first team 10
        // and index 2 gives the second team 10; any other value would record 0 : 0, so callers
        // should pass 1 or 2.
        Seasons.simuRound(selectedSeason, pp.selectedTeam1, pp.selectedTeam2, (Game.Team)index, index == 1 ? 10 : 0, index == 2 ? 10 : 0);
        RebuildSeason();
        if (scrollViewSeasonInfo != null) GameEngineInput.SelectObject(scrollViewSeasonInfo.Node);
    }
}
