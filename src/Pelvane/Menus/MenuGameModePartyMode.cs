/*
 * Runs the turns of a party in which the enabled seats each play one match per round on a shared
 * fixture. Opening the menu binds the rows to the profile's seats, reads the round and last player
 * from the store, works out whose turn it is and then draws a panel. A seat may play while its
 * lastRoundPlayed is below currentRound; when no enabled seat may, CompleteRound raises the round
 * and hands out marks. Starting a match books the turn through BookTurn, at once or through the
 * manager's beforeGame callback. The clearRoundOnStart flag keeps the finished round's results
 * visible until that booking.
 */
using System.Globalization;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The party board: up to four players take turns on one fixture, one match each per round. The
/// best of a round wins a trophy, the worst gets a loser mark. Everything that must outlive the app
/// (round, last player, the seats' results) is in the store; the turn is worked out from it.
/// </summary>
public class MenuGameModePartyMode : Menu
{
    /// <summary>
    /// The four fixture keys are only read here, in IsConfigurationValid. A reset leaves them
    /// alone, which is why the teams survive it.
    /// </summary>
    public const string LeftSeasonKey = "PartyMode_LeftSeason", RightSeasonKey = "PartyMode_RightSeason";
    public const string LeftTeamKey = "PartyMode_LeftTeam", RightTeamKey = "PartyMode_RightTeam";

    [NotCloned] public MenuManagerMainScene? menuManager;
    public MenuGameModeQuickGame? menuQuickGameMode;
    public GameEngineMenu? menuGameModeSelect;
    public GameEngineMenu? menuSelectSide;
    [NotCloned] public TeamDefinition? leftTeamSelected, rightTeamSelected;
    [NotCloned] public SeasonDefinition? leftSeasonSelected, rightSeasonSelected;
    public Node? panelInfo, panelOverview;
    public UiButton? buttonConfigure;
    public UiText? buttonConfigureLabel;
    public UiButton? buttonNext;
    public UiText? buttonNextLabel;
    /// <summary>
    /// Array order is turn order. Each row's index must equal its position here, because BookTurn
    /// stores row.index and InitializeStorage uses the stored number to look up this array. Entries
    /// may be null, and the loops allow for that.
    /// </summary>
    public PartyModePlayer[] players = [];
    public UiText? labelNotConfigured;
    public Node? panelConfiguration;
    public UiButton? buttonReset;
    public UiText? leftTeamName, rightTeamName;
    public UiImage? leftTeamLogo, rightTeamLogo;
    public UiText? labelGamesPlayed, labelLeader, labelLoser;
    /// <summary>Over the round results: "ROUND", or "LAST ROUND" while a completed round's results show.</summary>
    public UiText? labelRoundColumn;
    /// <summary>
    /// Counts from 1 and is the round being played, not the last finished one. A seat's
    /// lastRoundPlayed is compared with it, so 0 there means the seat has not had a turn yet.
    /// </summary>
    [NotCloned] public int currentRound = 1;
    [NotCloned] public int lastPlayedPlayer = -1;
    /// <summary>
    /// Null means nobody can start: either no enabled seat has a turn left or fewer than two seats
    /// are enabled. Validate and OnStartClicked both depend on that.
    /// </summary>
    [NotCloned] public PartyModePlayer? activePlayer;
    /// <summary>A round has just been completed: its marks show, and the next start clears the round goals.</summary>
    [NotCloned] public bool clearRoundOnStart;
    public Dialog? dialogTemplate;

    public static readonly Color RowActive = new(0f, 1f, 0f, 1f);

    protected override void OnWake()
    {
        base.OnWake();
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManagerMainScene;
    }

    private static PlayerProfile Profile => PlayerProfile.Instance;
    private static GameEnginePropertyList Store => GameEngineStorage.Instance.plist;
    private bool InfoShown => panelInfo != null && panelInfo.ActiveSelf;

    public override void OnMenuOpen()
    {
        base.OnMenuOpen();
        // back from the side selection without a match: nothing was played
        if (menuManager != null && bookTurn != null && menuManager.beforeGame == bookTurn) menuManager.beforeGame = null;
        // Dropped only after the comparison above, which withdraws the callback only if it is the
        // very one this menu set; a callback set by another menu stays.
        bookTurn = null;
        InitializeStorage();
        // The seats and the active player must be settled by InitializeStorage before a panel is
        // drawn, and Validate comes last because it reads both the shown panel and the active
        // player.
        if (IsConfigurationValid()) ShowPanelOverview(); else ShowPanelInfo();
        Validate();
    }

    public override void OnMenuOpened()
    {
        base.OnMenuOpened();
        FocusOn(InfoShown ? buttonNext : buttonConfigure);
        // Overrides the focus just set when a match can be started, so the configure button keeps
        // the focus only while the start button is disabled.
        if (buttonNext != null && buttonNext.IsInteractable()) FocusOn(buttonNext);
    }

    private static void FocusOn(UiSelectable? s)
    {
        if (s != null && s.IsInteractable()) GameEngineInput.SelectObject(s.Node);
    }

    // ---- turn order ----

    private PartyPlayer? Seat(PartyModePlayer? row) => row?.player;

    /// <summary>
    /// Attaches each row to its seat by the row's index. The turn logic sees a row without a seat
    /// as unable to play, so this has to run before any of it.
    /// </summary>
    private void BindSeats()
    {
        var pp = Profile;
        foreach (var row in players)
            if (row != null) row.player = pp.GetPartyPlayer(row.index);
    }

    public int CountPlayersActive()
    {
        int n = 0;
        foreach (var row in players) if (Seat(row) is { isEnabled: true }) n++;
        return n;
    }

    /// <summary>
    /// A null row, an unbound seat and a disabled seat all fail here. In round 3 a seat with
    /// lastRoundPlayed 2 may play and one with 3 may not.
    /// </summary>
    private bool CanPlay(PartyModePlayer? row) => Seat(row) is { isEnabled: true } s && s.lastRoundPlayed < currentRound;

    /// <summary>
    /// Takes the first row in array order that may play, and sets activePlayer to null if there is
    /// none, so the result always matches the field.
    /// </summary>
    public PartyModePlayer? SelectFirstPlayer()
    {
        foreach (var row in players)
            if (CanPlay(row)) return activePlayer = row;
        return activePlayer = null;
    }

    /// <summary>The next row after <paramref name="index"/>, cyclically, whose player still has a turn; -1 for none.</summary>
    public int FindNextPlayer(int index)
    {
        int n = players.Length;
        if (n == 0) return -1;
        // Stops one short of a full circle, so the starting row is not offered to itself. From row
        // 2 of four the order tried is 3, 0, 1.
        for (int step = 1; step < n; step++)
        {
            // The second modulo keeps the position in range when the sum is negative: -2 % 4 is -2
            // in C#, and adding 4 before the last modulo gives 2.
            int i = ((index + step) % n + n) % n;
            if (CanPlay(players[i])) return i;
        }
        return -1;
    }

    /// <summary>
    /// Also true when no seat is enabled, so callers that would complete a round check the number
    /// of active players first.
    /// </summary>
    public bool IsRoundComplete()
    {
        foreach (var row in players) if (CanPlay(row)) return false;
        return true;
    }

    /// <summary>The worst round rank among the enabled players who played the round, at least 1.</summary>
    public int GetWorstRankInRound()
    {
        var pp = Profile;
        // Starting at 1 makes 1 the answer both when nobody has played and when all who played
        // share first place. Callers read it as "no loser this round".
        int worst = 1;
        foreach (var row in players)
            if (Seat(row) is { isEnabled: true } s && pp.HasPlayedPartyRound(s)) worst = Math.Max(worst, pp.ComputeRankingRound(s));
        return worst;
    }

    /// <summary>
    /// Moves on only when the active seat has used its turn or left the party. With four seats in
    /// round 2 and row 1 just played, row 2 follows if it can play; if all four have
    /// lastRoundPlayed 2, FindNextPlayer gives -1 and the round completes.
    /// </summary>
    public void SelectNextPlayer()
    {
        // The check for more than one active player stops a party of one from completing round
        // after round by itself.
        if (activePlayer != null && CountPlayersActive() > 1 && Seat(activePlayer) is { } seat
            && (seat.lastRoundPlayed == currentRound || !seat.isEnabled))
        {
            int next = FindNextPlayer(RowIndex(activePlayer));
            if (next >= 0) activePlayer = players[next];
            else if (IsRoundComplete()) CompleteRound();
        }
        // Covers a missing active player and one that still cannot play, for example after the
        // block above was skipped because only one seat is enabled.
        if (activePlayer == null || !CanPlay(activePlayer)) SelectFirstPlayer();
        if (CountPlayersActive() <= 1) activePlayer = null;
    }

    // Only players who played the round and are still in the party take a trophy or a loser mark.
    private void CompleteRound()
    {
        var pp = Profile;
        // Raising the round gives every enabled seat that has just played a new turn, since its
        // lastRoundPlayed is now below currentRound. The new number is saved together with the
        // marks below, so reopening the menu does not award the same round twice.
        currentRound++;
        Store.setInt(PlayerProfile.PartyCurrentRoundKey, currentRound);
        int worst = GetWorstRankInRound();
        foreach (var row in players)
        {
            if (Seat(row) is not { isEnabled: true } s || !pp.HasPlayedPartyRound(s)) continue;
            int rank = pp.ComputeRankingRound(s);
            // Ties share the mark. Ranks 1, 2, 3, 3 give one trophy and two loser marks; if
            // everyone ranks 1, worst is 1, so each gets a trophy and nobody a loser mark.
            if (rank == 1) s.wonRounds++;
            else if (worst != 1 && rank == worst) s.lostRounds++;
        }
        clearRoundOnStart = true;
        GameEngineStorage.Instance.Save();
        // Needed for the call from OnPlayerStateChanged, which redraws the rows but not the round
        // number or the column heading.
        UpdateStats();
        SelectFirstPlayer();
    }

    private int RowIndex(PartyModePlayer row)
    {
        for (int i = 0; i < players.Length; i++) if (players[i] == row) return i;
        return -1;
    }

    /// <summary>
    /// Rebuilds the turn from the profile and the store, and may complete a round on the way
    /// through SelectNextPlayer. An active player picked by hand but not yet booked is lost here.
    /// </summary>
    public void InitializeStorage()
    {
        BindSeats();
        var pp = Profile;
        activePlayer = null;
        currentRound = pp.GetPartyCurrentRound();
        lastPlayedPlayer = pp.GetLastPlayedPartyPlayerIndex();
        // a completed round whose next round nobody has started yet: its marks still show
        clearRoundOnStart = currentRound > 1 && pp.GetPartyScoredRound() < currentRound;
        foreach (var row in players)
            if (Seat(row) is { } s) s.toPlay = !pp.HasPlayedPartyRound(s);
        // A stored index outside the rows, such as the -1 for nobody, starts from the first row
        // that may play instead of indexing the array.
        if (lastPlayedPlayer < 0 || lastPlayedPlayer >= players.Length) SelectFirstPlayer();
        else
        {
            activePlayer = players[lastPlayedPlayer];
            SelectNextPlayer();
        }
        // nobody's turn in a party of one
        if (CountPlayersActive() <= 1) activePlayer = null;
    }

    /// <summary>
    /// Besides answering, this reloads the four selected fields from the store, so after a true
    /// result they are non-null and current. UpdateConfiguration and OnStartClicked use them on
    /// that basis.
    /// </summary>
    public bool IsConfigurationValid()
    {
        var pp = Profile;
        var store = Store;
        leftSeasonSelected = pp.GetSeasonByName(store.getString(LeftSeasonKey, null));
        rightSeasonSelected = pp.GetSeasonByName(store.getString(RightSeasonKey, null));
        leftTeamSelected = pp.GetTeamByUniqueId(store.getInt(LeftTeamKey, -1));
        rightTeamSelected = pp.GetTeamByUniqueId(store.getInt(RightTeamKey, -1));
        return leftSeasonSelected != null && rightSeasonSelected != null && leftTeamSelected != null && rightTeamSelected != null;
    }

    // ---- panels ----

    public void ShowPanelInfo()
    {
        panelInfo?.SetActive(true);
        panelOverview?.SetActive(false);
        buttonNext?.Node.SetActive(true);
        if (buttonNextLabel != null) buttonNextLabel.Text = "START";
        FocusOn(buttonNext);
    }

    public void ShowPanelOverview()
    {
        panelInfo?.SetActive(false);
        panelOverview?.SetActive(true);
        if (buttonNextLabel != null) buttonNextLabel.Text = "START";
        UpdateConfiguration();
        UpdateStats();
        UpdatePlayers();
        FocusOn(buttonConfigure);
    }

    public void Validate()
    {
        if (buttonNext == null) return;
        // On the info panel the button only leads to the overview, so it needs no fixture or
        // players there. The && terms bind before the ||, so all three conditions apply to the
        // overview alone.
        buttonNext.Interactable = InfoShown || IsConfigurationValid() && CountPlayersActive() > 1 && activePlayer != null;
    }

    public void UpdateConfiguration()
    {
        bool valid = IsConfigurationValid();
        labelNotConfigured?.Node.SetActive(!valid);
        panelConfiguration?.SetActive(valid);
        if (buttonConfigureLabel != null) buttonConfigureLabel.Text = valid ? "CHANGE" : "CONFIGURE";
        buttonReset?.Node.SetActive(valid);
        if (!valid) return;
        if (leftTeamName != null) leftTeamName.Text = leftTeamSelected!.nameTeam.ToUpperInvariant();
        if (rightTeamName != null) rightTeamName.Text = rightTeamSelected!.nameTeam.ToUpperInvariant();
        if (leftTeamLogo != null) leftTeamLogo.Sprite = CourtTextures.TeamLogo(leftTeamSelected!);
        if (rightTeamLogo != null) rightTeamLogo.Sprite = CourtTextures.TeamLogo(rightTeamSelected!);
    }

    public void UpdateStats()
    {
        if (labelGamesPlayed != null) labelGamesPlayed.Text = "Round " + currentRound.ToString(CultureInfo.InvariantCulture);
        if (labelLeader != null) labelLeader.Text = "";
        if (labelLoser != null) labelLoser.Text = "";
        if (labelRoundColumn != null) labelRoundColumn.Text = clearRoundOnStart ? "LAST ROUND" : "ROUND";
    }

    /// <summary>
    /// Ranks outside 1 to 4 give an empty text, which blanks the label.
    /// </summary>
    public static string RankText(int rank) => rank switch { 1 => "1st", 2 => "2nd", 3 => "3rd", 4 => "4th", _ => "" };

    /// <summary>
    /// Works in two passes: the first blanks every row, the second fills in the seats. Without a
    /// valid fixture it stops after the first, so no results from an earlier draw remain.
    /// </summary>
    public void UpdatePlayers()
    {
        var pp = Profile;
        bool valid = IsConfigurationValid();
        foreach (var row in players)
        {
            if (row == null) continue;
            var s = row.player;
            // A name being typed is left alone, since a redraw would otherwise overwrite the
            // player's input.
            if (row.inputName != null && !row.inputName.IsEditing) row.inputName.Text = s?.playerName ?? "";
            Set(row.labelRank, "");
            Set(row.labelRankRound, "");
            Set(row.labelGoals, "");
            Set(row.labelGoalsRound, "");
            Set(row.labelEnable, "");
            if (row.imageBackground != null) row.imageBackground.Color = new Color(1f, 1f, 1f, 0.3f);
            if (row.canvasGroupContent != null) row.canvasGroupContent.Alpha = 0.5f;
            if (row.buttonState != null) row.buttonState.Interactable = false;
            // with no fixture a blank switch would only puzzle: it shows with the board's results
            row.buttonState?.Node.SetActive(valid);
            row.buttonNext?.Node.SetActive(false);
            Show(row.imageTrophy, false);
            Show(row.imageTrophyLoser, false);
            Show(row.imageWinnerRound, false);
            Show(row.imageLoserRound, false);
        }
        if (!valid) return;

        int worst = GetWorstRankInRound();
        foreach (var row in players)
        {
            if (row?.player is not { } s) continue;
            // The state button works again even for a disabled seat, because it is the way to
            // enable it; the rest of that row stays dim and blank.
            if (row.buttonState != null) row.buttonState.Interactable = true;
            if (!s.isEnabled)
            {
                Set(row.labelEnable, "ENABLE");
                continue;
            }
            if (row.imageBackground != null) row.imageBackground.Color = Color.White;
            if (row.canvasGroupContent != null) row.canvasGroupContent.Alpha = 1f;
            Set(row.labelEnable, "DISABLE");
            row.labelGoalsRound?.Node.SetActive(true);

            bool scored = pp.HasPlayedPartyRound(s);
            int roundRank = pp.ComputeRankingRound(s);
            // A seat that has never had a turn gets no total rank, even though its goals are still
            // shown below.
            Set(row.labelRank, s.lastRoundPlayed == 0 ? "" : RankText(pp.ComputeRankingTotal(s)));
            Set(row.labelRankRound, RankText(roundRank));
            if (!scored)
            {
                Set(row.labelRankRound, "");
                row.labelGoalsRound?.Node.SetActive(false);
            }
            if (clearRoundOnStart && scored)
            {
                // Uses the same rule as CompleteRound, so the round images agree with the marks
                // counted there: worst 1 means no loser, and every rank 1 is a winner.
                if (worst != 1 && roundRank == worst) Show(row.imageLoserRound, true);
                else if (roundRank == 1) Show(row.imageWinnerRound, true);
            }

            Set(row.labelGoals, "Total  " + Num(s.goalsSelfTotal) + " : " + Num(s.goalsOtherTotal));
            Set(row.labelGoalsRound, Num(s.goalsSelfRound) + " : " + Num(s.goalsOtherRound));

            row.buttonNext?.Node.SetActive(true);
            // A seat here is enabled, so anything past this test passes CanPlay; "SELECT"
            // therefore marks rows that OnPlayerNextClicked accepts while at least two seats are
            // enabled.
            if (s.lastRoundPlayed >= currentRound) Set(row.labelNext, "WAITING");
            else if (row != activePlayer) Set(row.labelNext, "SELECT");
            else
            {
                Set(row.labelNext, "NEXT");
                if (row.imageBackground != null) row.imageBackground.Color = RowActive;
            }

            Show(row.imageTrophy, s.wonRounds > 0);
            Set(row.labelTrophy, Num(s.wonRounds));
            Show(row.imageTrophyLoser, s.lostRounds > 0);
            Set(row.labelTrophyLoser, Num(s.lostRounds));
        }
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
    private static void Set(UiText? t, string text) { if (t != null) t.Text = text; }
    private static void Show(UiImage? image, bool on) => image?.Node.SetActive(on);

    // ---- handlers ----

    public void OnPlayerStateChanged(int index)
    {
        // Read before the redraw, because UpdatePlayers hides each row's next button before
        // showing some of them again. Restore then checks whether this node can still take the
        // focus.
        var focus = UiEvents.Selected;
        GameEngineAudio.Instance.Click();
        var row = index >= 0 && index < players.Length ? players[index] : null;
        if (row?.player is not { } s) return;
        s.isEnabled = !s.isEnabled;
        // Disabling the active seat passes the turn on. If it was the last one still to play, this
        // completes the round, and the disabled seat gets no mark.
        if (row == activePlayer && !s.isEnabled) SelectNextPlayer();
        // Handles the party growing from one to two: activePlayer was null until now, and this
        // picks the first row with a turn left.
        if (activePlayer == null) SelectNextPlayer();
        GameEngineStorage.Instance.Save();
        UpdatePlayers();
        Validate();
        Restore(focus);
    }

    public void OnPlayerNextClicked(int index)
    {
        var focus = UiEvents.Selected;
        GameEngineAudio.Instance.Click();
        var row = index >= 0 && index < players.Length ? players[index] : null;
        // Lets a player go out of order within the round. The choice lives only in activePlayer
        // and is not written to the store until the turn is booked.
        if (CanPlay(row) && CountPlayersActive() > 1) activePlayer = row;
        UpdatePlayers();
        Validate();
        Restore(focus);
    }

    // the focus stays where it was, unless the row under it just hid its button
    private void Restore(Node? focus)
    {
        if (focus != null && !focus.IsDestroyed && focus.ActiveInHierarchy && focus.Get<UiSelectable>() is { } s && s.IsInteractable())
            GameEngineInput.SelectObject(focus);
        else FocusOn(buttonConfigure);
    }

    public void OnConfigureClicked()
    {
        GameEngineAudio.Instance.Click();
        menuManager?.ShowMenu(menuQuickGameMode, true, -1f);
    }

    public void OnResetClicked()
    {
        GameEngineAudio.Instance.Click();
        if (menuManager == null || dialogTemplate == null || menuManager.CurrentMenu != this) return;
        // "Reset" on the left and "Cancel" on the right: the back key and the first focus are the safe answer
        var d = MenuStyle.ShowDialog(menuManager, dialogTemplate, "Reset stats", "Please confirm that you want to reset the stats!",
            "The party starts again at round 1 with no goals and no trophies. The names, who plays and the two teams stay.",
            "Reset", OnResetConfirm, "Cancel", null);
        if (d.labelTitle != null) { d.labelTitle.Text = "Please confirm that you want to reset the stats!"; d.labelTitle.Size = 22f; d.labelTitle.Wrap = true; }
    }

    /// <summary>Clears the round, the last player and every seat's results; the fixture and the names stay.</summary>
    public void OnResetConfirm()
    {
        // The keys are removed and the seats reset before InitializeStorage runs, since it works
        // out the round and the turn from exactly that data.
        Store.Remove(PlayerProfile.PartyCurrentRoundKey);
        Store.Remove(PlayerProfile.PartyLastPlayedPlayerKey);
        BindSeats();
        foreach (var row in players) row?.player?.Reset();
        clearRoundOnStart = false;
        GameEngineStorage.Instance.Save();
        InitializeStorage();
        ShowPanelOverview();
        Validate();
    }

    public void OnBackClicked()
    {
        if (menuManager != null && menuManager.CurrentMenu != this) return;
        // Back is ignored while any row's name is being typed, so the key does not leave the menu
        // in the middle of an edit.
        foreach (var row in players) if (row is { IsTypingName: true }) return;
        GameEngineAudio.Instance.Click();
        menuManager?.ShowMenu(menuGameModeSelect, true, -1f);
    }

    public void OnStartClicked()
    {
        GameEngineAudio.Instance.Click();
        // The same button serves both panels: on the info panel the first press only opens the
        // overview, and a second press starts the match.
        if (InfoShown)
        {
            ShowPanelOverview();
            Validate();
            return;
        }
        // Repeats the checks behind the button state, and the validity call also reloads the teams
        // that are copied to the profile below.
        if (!IsConfigurationValid() || CountPlayersActive() <= 1 || activePlayer?.player is not { } seat) return;

        var pp = Profile;
        pp.selectedTeam1 = leftTeamSelected;
        pp.selectedTeam2 = rightTeamSelected;
        pp.demo = false;
        pp.returnToMenuAfterGame = Name;
        pp.homeMatch = true;
        pp.partyPlayer = seat;
        pp.LoadGameOptionsForCurrentGameMode();
        pp.players = 1;
        // One player on Team1 and every other slot unset; without the loop, slots from an earlier
        // match would keep their teams.
        pp.playersTeam[0] = Game.Team.Team1;
        for (int i = 1; i < pp.playersTeam.Length; i++) pp.playersTeam[i] = Game.Team.NotSet;
        GameEngineInput.SetSeating(null);

        // the turn is booked as the match starts: backing out of the side selection keeps it
        int row = activePlayer.index;
        // With several controllers the side selection comes first, so booking waits in beforeGame.
        // The seat and row are captured as locals, so the callback books the player who pressed
        // start even if activePlayer changes meanwhile.
        if (MenuGameSettings.ControllerCount() > 1 && menuSelectSide != null && menuManager != null)
        {
            menuManager.beforeGame = bookTurn = () => BookTurn(seat, row);
            menuManager.ShowMenu(menuSelectSide, true, -1f);
        }
        else
        {
            BookTurn(seat, row);
            menuManager?.StartGame(this);
        }
    }

    /// <summary>
    /// Keeps the exact delegate given to the manager, so that OnMenuOpen can recognise it and
    /// withdraw it when the player comes back without a match.
    /// </summary>
    [NotCloned] private Action? bookTurn;

    private void BookTurn(PartyPlayer seat, int row)
    {
        // The turn is used up when the match starts, not when a result arrives, and nothing here
        // gives it back if the match is abandoned.
        seat.lastRoundPlayed = currentRound;
        lastPlayedPlayer = row;
        Store.setInt(PlayerProfile.PartyLastPlayedPlayerKey, row);
        ClearRoundIfDone();
        GameEngineStorage.Instance.Save();
        // Must follow ClearRoundIfDone, which sets toPlay to true for every seat, this one
        // included.
        seat.toPlay = false;
    }

    /// <summary>
    /// Runs its body once per round, at the first booking after a completed one, because it lowers
    /// the flag itself. Disabled seats are cleared too; totals and trophies stay.
    /// </summary>
    private void ClearRoundIfDone()
    {
        if (!clearRoundOnStart) return;
        foreach (var row in players)
        {
            if (row?.player is not { } s) continue;
            s.goalsSelfRound = 0;
            s.goalsOtherRound = 0;
            s.toPlay = true;
        }
        clearRoundOnStart = false;
    }

    /// <summary>A developer shortcut: the active player's turn with a random result, no match played.</summary>
    public void SimulateWin()
    {
        if (activePlayer?.player is not { } seat) return;
        GameEngineAudio.Instance.Click();
        // Has to come before the goals are added, or the first simulated turn of a new round would
        // have its own round goals wiped.
        ClearRoundIfDone();
        seat.toPlay = false;
        seat.lastRoundPlayed = currentRound;
        int self = Rand.Range(0, 60), other = Rand.Range(0, 60);
        seat.goalsSelfRound += self;
        seat.goalsSelfTotal += self;
        seat.goalsOtherRound += other;
        seat.goalsOtherTotal += other;
        Store.setInt(PlayerProfile.PartyLastPlayedPlayerKey, activePlayer.index);
        GameEngineStorage.Instance.Save();
        // Reads back the index just stored and moves the turn on, completing the round if this was
        // its last turn. That is why lastPlayedPlayer and activePlayer are not set by hand here.
        InitializeStorage();
        if (IsConfigurationValid()) ShowPanelOverview(); else ShowPanelInfo();
        Validate();
    }
}
