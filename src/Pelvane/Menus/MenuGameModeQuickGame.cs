/*
 * Lets the player choose a league and a team for each side of a match and hands both teams to the
 * profile. OnMenuShow builds the league badges, fills both team lists through SelectSeason and
 * BuildTeamNodes, then restores the saved teams. After that a badge click rebuilds that side's
 * list, and the page-change handlers write the team fields as a list snaps to a card.
 * VerifySelection turns those two fields into the state of the Next button. SaveSelection writes
 * under the key prefix set by OnMenuShow, so quick game and party mode remember separate choices.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Picks the two teams of a quick game (also party mode's team chooser): each side has a row of
/// league badges and a snapping list of that league's teams; the card in the middle is the choice.
/// </summary>
public class MenuGameModeQuickGame : Menu
{
    public GameEngineMenu? menuGameModeSelect;
    [NotCloned] public MenuManager? menuManager;
    public Node? panelSeasonNodesLeft, panelSeasonNodesRight;
    public GameEngineSnapScrollView? scrollViewSeasonsLeft, scrollViewSeasonsRight;
    public GameEngineSnapScrollView? scrollViewTeamsLeft, scrollViewTeamsRight;
    public Node? panelTeamNodesLeft, panelTeamNodesRight;
    public PanelSeasonSmallPreviewNode? seasonNodeTemplate;
    public PanelTeamNode? teamNodeTemplate;
    [NotCloned] public TeamDefinition? leftTeamSelected, rightTeamSelected;
    [NotCloned] public SeasonDefinition? leftSeasonSelected, rightSeasonSelected;
    public UiButton? buttonNext;
    public Node? teamSelectBackgroundLeft, teamSelectBackgroundRight;
    public UiText? labelQuickGame;
    /// <summary>The chosen league's name over each side's team list.</summary>
    public UiText? labelSeasonLeft, labelSeasonRight;
    public GameEngineMenu? menuGameSettings;
    /// <summary>In its party form Back returns to the party board, the step before.</summary>
    public GameEngineMenu? menuGameModePartyMode;
    /// <summary>
    /// Prefix of the four stored keys, set again in OnMenuShow by game mode: party mode writes
    /// "PartyMode_LeftTeam", a quick game "QuickGame_LeftTeam".
    /// </summary>
    public string storageKey = "QuickGame";
    [NotCloned] private PanelSeasonSmallPreviewNode? leftSelectedBadge, rightSelectedBadge;
    private Action<int, Node?>? leftChanged, rightChanged;
    /// <summary>
    /// Scratch list that SelectSeason fills with a row's badges. All instances share it and it is
    /// cleared after use, so nothing may rely on its content between calls.
    /// </summary>
    private static readonly List<PanelSeasonSmallPreviewNode> badges = new();

    protected override void OnWake()
    {
        base.OnWake();
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManager;
        leftChanged = OnLeftTeamChanged;
        rightChanged = OnRightTeamChanged;
        if (scrollViewTeamsLeft != null) scrollViewTeamsLeft.onPageChange += leftChanged;
        if (scrollViewTeamsRight != null) scrollViewTeamsRight.onPageChange += rightChanged;
    }

    protected override void OnDestroyed()
    {
        if (scrollViewTeamsLeft != null && leftChanged != null) scrollViewTeamsLeft.onPageChange -= leftChanged;
        if (scrollViewTeamsRight != null && rightChanged != null) scrollViewTeamsRight.onPageChange -= rightChanged;
    }

    private static PlayerProfile Profile => PlayerProfile.Instance;
    private static GameEnginePropertyList Store => GameEngineStorage.Instance.plist;

    public override void OnMenuShow()
    {
        base.OnMenuShow();
        var pp = Profile;
        bool party = pp.selectedGameModeDefinition?.partyMode ?? false;
        if (labelQuickGame != null) labelQuickGame.Text = party ? "PARTY MODE" : "QUICK GAME";
        storageKey = party ? "PartyMode" : "QuickGame";

        teamSelectBackgroundLeft?.SetActive(true);
        teamSelectBackgroundRight?.SetActive(true);
        leftTeamSelected = rightTeamSelected = null;
        leftSeasonSelected = pp.GetSeasonByName(Store.getString(storageKey + "_LeftSeason", null));
        rightSeasonSelected = pp.GetSeasonByName(Store.getString(storageKey + "_RightSeason", null));

        GameEngineMisc.DestroyChildObjects(panelSeasonNodesLeft, true, true, true);
        GameEngineMisc.DestroyChildObjects(panelSeasonNodesRight, true, true, true);
        leftSelectedBadge = rightSelectedBadge = null;

        // Sorting empties and refills the profile's own list, so it has to finish before the loop
        // starts to enumerate that list.
        SortSeasons(pp.seasonDefinitions);
        foreach (var season in pp.seasonDefinitions)
        {
            if (season == null || !season.isQuickGameEligible) continue;
            var l = MakeBadge(season, panelSeasonNodesLeft, true);
            // A badge is taken when it is the stored league, when no league is set, or when the
            // stored one is not eligible and no badge is held yet. With leagues A, B, C and B
            // stored, A is passed over for B; with B ineligible, A is taken at once and, being
            // eligible, keeps C out.
            if (l != null && (season == leftSeasonSelected || leftSeasonSelected == null || leftSelectedBadge == null && !IsEligible(leftSeasonSelected)))
            {
                leftSeasonSelected = season;
                leftSelectedBadge = l;
            }
            var r = MakeBadge(season, panelSeasonNodesRight, false);
            if (r != null && (season == rightSeasonSelected || rightSeasonSelected == null || rightSelectedBadge == null && !IsEligible(rightSeasonSelected)))
            {
                rightSeasonSelected = season;
                rightSelectedBadge = r;
            }
        }
        // Without a badge there is no list to pick from, so the league is dropped too. This
        // happens when no league is eligible or the template or row is missing.
        if (leftSelectedBadge == null) leftSeasonSelected = null;
        if (rightSelectedBadge == null) rightSeasonSelected = null;

        SelectSeason(scrollViewTeamsLeft, panelSeasonNodesLeft, panelTeamNodesLeft, leftSelectedBadge, true);
        SelectSeason(scrollViewTeamsRight, panelSeasonNodesRight, panelTeamNodesRight, rightSelectedBadge, false);

        // Starting pages in case no stored team is found; with one league on both sides they aim
        // at different teams. RestoreTeam has to come later, or these calls would scroll away from
        // its card.
        scrollViewTeamsLeft?.ScrollTo(0, false);
        scrollViewTeamsRight?.ScrollTo(1, false);

        scrollViewSeasonsLeft?.RebuildContent();
        if (leftSelectedBadge != null) scrollViewSeasonsLeft?.EnsureVisible(leftSelectedBadge.Node, true, false);
        scrollViewSeasonsRight?.RebuildContent();
        if (rightSelectedBadge != null) scrollViewSeasonsRight?.EnsureVisible(rightSelectedBadge.Node, true, false);

        // the stored team is found by its number, never by a name two teams may share
        var leftStored = pp.GetTeamByUniqueId(Store.getInt(storageKey + "_LeftTeam", -1));
        var rightStored = pp.GetTeamByUniqueId(Store.getInt(storageKey + "_RightTeam", -1));
        RestoreTeam(leftStored, scrollViewTeamsLeft, panelTeamNodesLeft, true);
        RestoreTeam(rightStored, scrollViewTeamsRight, panelTeamNodesRight, false);
        VerifySelection();
    }

    private static bool IsEligible(SeasonDefinition? s) => s != null && s.isQuickGameEligible;

    /// <summary>By sort number, with "SeasonKVL" moved to the front; the profile keeps the order.</summary>
    public static void SortSeasons(List<SeasonDefinition> seasons)
    {
        // Sorts a copy and refills the caller's list object at the end. Null entries count as sort
        // number 0, and List.Sort may swap entries with equal numbers.
        var sorted = new List<SeasonDefinition>(seasons);
        sorted.Sort((a, b) => (a?.sortNo ?? 0).CompareTo(b?.sortNo ?? 0));
        int kvl = -1;
        for (int i = 0; i < sorted.Count; i++) if (sorted[i]?.name == "SeasonKVL") kvl = i;
        // At 0 the league is in front already and at -1 it is absent. Found at 2, it goes to the
        // front and the two before it shift back by one.
        if (kvl > 0)
        {
            var s = sorted[kvl];
            sorted.RemoveAt(kvl);
            sorted.Insert(0, s);
        }
        seasons.Clear();
        seasons.AddRange(sorted);
    }

    private PanelSeasonSmallPreviewNode? MakeBadge(SeasonDefinition season, Node? container, bool left)
    {
        if (seasonNodeTemplate == null || container == null) return null;
        var copy = World.Clone(seasonNodeTemplate.Node, container);
        copy.SetActive(true);
        var badge = copy.Get<PanelSeasonSmallPreviewNode>()!;
        badge.seasonDefinition = season;
        var button = copy.Get<UiButton>();
        if (button != null)
        {
            if (left) button.Clicked += () => OnLeftSeasonSelected(badge);
            else button.Clicked += () => OnRightSeasonSelected(badge);
        }
        return badge;
    }

    /// <summary>
    /// Finds the card with the stored team's number, sets the side's team field directly and
    /// scrolls there. If the shown league lacks that team, no card matches and the current page and
    /// team stay.
    /// </summary>
    private void RestoreTeam(TeamDefinition? stored, GameEngineSnapScrollView? list, Node? cards, bool left)
    {
        if (stored == null || cards == null) return;
        foreach (var child in cards.Children)
        {
            var card = child.Get<PanelTeamNode>();
            if (card?.teamDefinition == null || card.teamDefinition.no != stored.no) continue;
            if (left) leftTeamSelected = stored; else rightTeamSelected = stored;
            list?.ScrollToNode(child, false);
            return;
        }
    }

    /// <summary>
    /// Moves the selection mark within one row, writes the league's name and rebuilds the team
    /// list. A null badge is allowed and leaves no mark, a blank label and no cards. The league and
    /// team fields are left to the caller.
    /// </summary>
    public void SelectSeason(GameEngineSnapScrollView? scrollView, Node? panelSeasonNodes, Node? panelTeamNodes,
        PanelSeasonSmallPreviewNode? seasonNode, bool left)
    {
        if (panelSeasonNodes != null)
        {
            badges.Clear();
            panelSeasonNodes.GetAllInChildren(badges, includeInactive: false);
            foreach (var b in badges) b.selected = false;
            badges.Clear();
        }
        if (seasonNode != null) seasonNode.selected = true;
        var label = left ? labelSeasonLeft : labelSeasonRight;
        if (label != null) label.Text = seasonNode?.seasonDefinition?.seasonName.ToUpperInvariant() ?? "";
        BuildTeamNodes(scrollView, panelTeamNodes, seasonNode, left);
    }

    /// <summary>
    /// Replaces the cards of one team list. The scroll view is rebuilt last, even without a league,
    /// so that it does not keep pages for destroyed cards.
    /// </summary>
    public void BuildTeamNodes(GameEngineSnapScrollView? scrollView, Node? panelTeamNodes, PanelSeasonSmallPreviewNode? seasonNode, bool left)
    {
        GameEngineMisc.DestroyChildObjects(panelTeamNodes, true, true, true);
        var season = seasonNode?.seasonDefinition;
        if (season != null && teamNodeTemplate != null && panelTeamNodes != null)
        {
            // Sorts the league's own list in place, so the new order shows wherever this
            // definition is used. The cards follow that order.
            season.teams.Sort(TeamNameOrder.Teams);
            foreach (var team in season.teams)
            {
                if (team == null) continue;
                var copy = World.Clone(teamNodeTemplate.Node, panelTeamNodes);
                copy.SetActive(true);
                var card = copy.Get<PanelTeamNode>()!;
                card.gameMode = Profile.selectedGameModeDefinition;
                card.season = null;
                card.teamDefinition = team;
                if (!left) card.HideTrophies(true);
            }
        }
        scrollView?.RebuildContent();
    }

    public void OnLeftSeasonSelected(PanelSeasonSmallPreviewNode seasonNode)
    {
        GameEngineAudio.Instance.Click();
        leftSeasonSelected = seasonNode.seasonDefinition;
        leftSelectedBadge = seasonNode;
        SelectSeason(scrollViewTeamsLeft, panelSeasonNodesLeft, panelTeamNodesLeft, seasonNode, true);
        // The old league's team is dropped before the scroll: if ScrollTo reports a page,
        // OnLeftTeamChanged sets the new team, and clearing afterwards would lose it.
        leftTeamSelected = null;
        scrollViewTeamsLeft?.ScrollTo(0, false);
        VerifySelection();
    }

    public void OnRightSeasonSelected(PanelSeasonSmallPreviewNode seasonNode)
    {
        GameEngineAudio.Instance.Click();
        rightSeasonSelected = seasonNode.seasonDefinition;
        rightSelectedBadge = seasonNode;
        SelectSeason(scrollViewTeamsRight, panelSeasonNodesRight, panelTeamNodesRight, seasonNode, false);
        rightTeamSelected = null;
        scrollViewTeamsRight?.ScrollTo(0, false);
        VerifySelection();
    }

    /// <summary>
    /// Runs on the list's page change. A null node or a page without a team card clears the team,
    /// which brings the background back and disables Next.
    /// </summary>
    public void OnLeftTeamChanged(int page, Node? node)
    {
        var card = node?.Get<PanelTeamNode>();
        leftTeamSelected = card?.teamDefinition;
        teamSelectBackgroundLeft?.SetActive(leftTeamSelected == null);
        VerifySelection();
    }

    public void OnRightTeamChanged(int page, Node? node)
    {
        var card = node?.Get<PanelTeamNode>();
        rightTeamSelected = card?.teamDefinition;
        teamSelectBackgroundRight?.SetActive(rightTeamSelected == null);
        VerifySelection();
    }

    public void VerifySelection()
    {
        if (buttonNext != null) buttonNext.Interactable = leftTeamSelected != null && rightTeamSelected != null;
    }

    /// <summary>The chosen league's badge of each side, where the focus goes up to from its team list.</summary>
    public UiButton? LeftBadgeButton => leftSelectedBadge is { IsDestroyed: false } b ? b.button : null;
    /// <summary>
    /// Null when no badge is chosen and also when the badge has been destroyed, so the focus is not
    /// sent to a dead button.
    /// </summary>
    public UiButton? RightBadgeButton => rightSelectedBadge is { IsDestroyed: false } b ? b.button : null;

    public override void OnMenuOpened()
    {
        base.OnMenuOpened();
        if (buttonNext != null && buttonNext.IsInteractable()) GameEngineInput.SelectObject(buttonNext.Node);
    }

    public void SelectSeasonLeft(int delta) => SelectDeltaSeason(leftSeasonSelected, panelSeasonNodesLeft, scrollViewSeasonsLeft, delta);
    public void SelectSeasonRight(int delta) => SelectDeltaSeason(rightSeasonSelected, panelSeasonNodesRight, scrollViewSeasonsRight, delta);

    /// <summary>
    /// Steps one side's league by delta, counting badges rather than child nodes, so other children
    /// in the row do not matter. The ends do not wrap: with five badges and the last one chosen, 4
    /// + 1 gives 5, which is not below the count, and nothing happens.
    /// </summary>
    private void SelectDeltaSeason(SeasonDefinition? current, Node? container, GameEngineSnapScrollView? row, int delta)
    {
        if (current == null || container == null) return;
        int index = -1, count = 0;
        PanelSeasonSmallPreviewNode? target = null;
        var children = container.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var b = children[i].Get<PanelSeasonSmallPreviewNode>();
            if (b == null) continue;
            if (b.seasonDefinition?.name == current.name) index = count;
            count++;
        }
        if (index < 0) return;
        int want = index + delta;
        if (want < 0 || want >= count) return;
        count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var b = children[i].Get<PanelSeasonSmallPreviewNode>();
            if (b == null) continue;
            if (count++ == want) { target = b; break; }
        }
        if (target?.button == null) return;
        // Going through the badge's button gives a step the same sound, list rebuild and team
        // reset as a click.
        GameEngineFocusable.InvokeButtonClick(target.button);
        row?.EnsureVisible(target.Node, false, false);
    }

    /// <summary>
    /// Writes the four keys that OnMenuShow reads. A missing team is stored as -1, the default
    /// OnMenuShow passes for an absent key, so both cases read alike.
    /// </summary>
    public void SaveSelection()
    {
        var store = Store;
        store.setString(storageKey + "_LeftSeason", leftSeasonSelected?.seasonName ?? "");
        store.setString(storageKey + "_RightSeason", rightSeasonSelected?.seasonName ?? "");
        store.setInt(storageKey + "_LeftTeam", leftTeamSelected?.no ?? -1);
        store.setInt(storageKey + "_RightTeam", rightTeamSelected?.no ?? -1);
    }

    public void OnNextClicked()
    {
        if (leftTeamSelected == null || rightTeamSelected == null) return;
        GameEngineAudio.Instance.Click();
        var pp = Profile;
        // The choice travels in the profile: left becomes team 1, right becomes team 2, and the
        // match is entered as a home match with this menu as the place to return to.
        pp.selectedTeam1 = leftTeamSelected;
        pp.selectedTeam2 = rightTeamSelected;
        pp.demo = false;
        pp.returnToMenuAfterGame = Name;
        pp.homeMatch = true;
        SaveSelection();
        menuManager?.ShowMenu(menuGameSettings, true, -1f);
    }

    /// <summary>
    /// Saves even when a side is still empty. The party board is used if party mode is on and that
    /// menu is assigned, otherwise the mode selection.
    /// </summary>
    public void OnBackClicked()
    {
        SaveSelection();
        GameEngineAudio.Instance.Click();
        bool party = Profile.selectedGameModeDefinition?.partyMode ?? false;
        menuManager?.ShowMenu(party && menuGameModePartyMode != null ? menuGameModePartyMode : menuGameModeSelect, true, -1f);
    }

    public void OnOptionsClicked() => GameEngineAudio.Instance.Click();
}
