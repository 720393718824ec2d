/*
 * Checks the party board, where up to four seats take turns with one fixture and each round is
 * ranked by goals. The state sits in two places that the tests read and write directly: the
 * PartyMode_ keys of the storage list and the partyPlayers of the profile. Party fills both and is
 * run from the prepare callback of OpenBoard, before the board is shown, because opening the board
 * settles a finished round and picks the row to play. The tests then work the board by button
 * name, keys, pad or mouse and compare its four rows as string arrays built by Column.
 */
using Pelvane.Engine;
using Pelvane.Tests.Storage;

namespace Pelvane.Tests.Menus;

public class PartyModeTests
{
    /// <summary>
    /// A property and not a cached field, so each use goes through the current Instance, also after
    /// a test has started a second rig.
    /// </summary>
    private static GameEnginePropertyList Store => GameEngineStorage.Instance.plist;
    private static PartyPlayer[] Seats => PlayerProfile.Instance.partyPlayers;

    /// <summary>A chosen fixture and the four seats: enabled, last round played, round goals (also their totals).</summary>
    private static void Party(int round, int lastPlayed, params (bool On, int Last, int Self, int Other)[] seats)
    {
        // Both sides come from the same season, with its first two teams. All four keys together
        // make the board treat the fixture as chosen.
        var kvl = PlayerProfile.Instance.GetSeasonByName("Kestrel Vale League")!;
        Store.setString("PartyMode_LeftSeason", kvl.seasonName);
        Store.setString("PartyMode_RightSeason", kvl.seasonName);
        Store.setInt("PartyMode_LeftTeam", kvl.teams[0].no);
        Store.setInt("PartyMode_RightTeam", kvl.teams[1].no);
        Store.setInt("PartyMode_CurrentRound", round);
        // A row index counted from 0, with -1 for nobody yet, while the round above counts from 1.
        Store.setInt("PartyMode_LastPlayedPlayer", lastPlayed);
        for (int i = 0; i < seats.Length; i++)
        {
            var (on, last, self, other) = seats[i];
            var s = Seats[i];
            s.isEnabled = on;
            s.lastRoundPlayed = last;
            // Round goals and totals start out equal. They part when a new round clears the round
            // goals and leaves the totals.
            s.goalsSelfRound = s.goalsSelfTotal = self;
            s.goalsOtherRound = s.goalsOtherTotal = other;
        }
    }

    /// <summary>
    /// The caller owns the rig and must dispose it. Passing a dataPath lets a later rig start from
    /// what an earlier one stored in that folder; prepare is then left out so that nothing
    /// overwrites it.
    /// </summary>
    private static MenuRig OpenBoard(Action? prepare = null, string? dataPath = null)
    {
        var rig = MenuRig.Start(prepare: prepare, dataPath: dataPath);
        var pp = PlayerProfile.Instance;
        // The mode is selected by hand because the board is shown directly here, without going
        // through the game mode menu.
        pp.selectedGameModeDefinition = pp.gameModeDefinitions.First(m => m.name == "GameModeParty");
        rig.Manager.ShowMenu(rig.Parts.PartyMode);
        rig.WaitOpen(rig.Parts.PartyMode);
        return rig;
    }

    /// <summary>
    /// A missing or hidden label gives "-", while a visible label without text gives "". The tests
    /// rely on the difference: "-" means that the row has no such control, "" that it has nothing
    /// to show yet.
    /// </summary>
    private static string[] Column(MenuRig rig, Func<PartyModePlayer, UiText?> label) =>
        rig.Parts.PartyMode.players.Select(r => label(r) is { } t && t.Node.ActiveInHierarchy ? t.Text : "-").ToArray();

    private static string[] Buttons(MenuRig rig) => Column(rig, r => r.labelNext);
    private static string[] RoundRanks(MenuRig rig) => Column(rig, r => r.labelRankRound);

    /// <summary>
    /// The board's own buttonNext starts the match. Each row has a buttonNext too, which hands the
    /// turn to that row.
    /// </summary>
    private static UiButton Start(MenuRig rig) => rig.Parts.PartyMode.buttonNext!;

    /// <summary>
    /// Calls the button's click handler directly, without moving the focus or the pointer, then
    /// steps one frame so the result can be read.
    /// </summary>
    private static void Click(MenuRig rig, Node? button)
    {
        Assert.NotNull(button);
        GameEngineFocusable.InvokeButtonClick(button!.Get<UiButton>());
        rig.Host.Step();
    }

    [Fact]
    public void From_the_game_modes_by_keys_a_party_is_configured_started_and_the_turn_moves_on_after_the_match()
    {
        using var rig = MenuRig.Start(prepare: () =>
        {
            Seats[0].isEnabled = true;
            Seats[1].isEnabled = true;
            Seats[1].playerName = "Jo";
            Store.setInt("Party.Difficulty", 1); // the easy level stops for hints
        });
        var pp = PlayerProfile.Instance;
        var party = rig.Parts.PartyMode;
        rig.Tap(Key.Enter);
        rig.WaitOpen(rig.Parts.GameMode);
        rig.FocusByKeys("ButtonParty", Key.Right);
        rig.Tap(Key.Enter);
        rig.WaitOpen(party);

        // nothing chosen yet: the explanation, whose Start shows the board without a fixture
        Assert.True(party.panelInfo!.ActiveSelf);
        Assert.Equal("ButtonNext", rig.Focused);
        rig.Tap(Key.Enter);
        Assert.True(party.panelOverview!.ActiveSelf);
        Assert.True(party.labelNotConfigured!.Node.ActiveInHierarchy);
        Assert.Equal("CONFIGURE", party.buttonConfigureLabel!.Text);
        Assert.False(party.buttonReset!.Node.ActiveSelf);
        // Without a fixture the match cannot be started, and even the two enabled rows offer no
        // turn button.
        Assert.False(Start(rig).Interactable);
        Assert.Equal(new[] { "-", "-", "-", "-" }, Buttons(rig));

        Assert.Equal("ButtonConfigure", rig.Focused);
        rig.Tap(Key.Enter);
        var q = rig.Parts.QuickGame;
        rig.WaitOpen(q);
        Assert.Equal("PARTY MODE", q.labelQuickGame!.Text);
        rig.Host.Step(30);
        rig.Tap(Key.Enter);
        rig.WaitOpen(rig.Parts.Settings);
        Assert.Equal("CONFIGURE PARTY MODE", rig.Parts.Settings.labelConfigure!.Text);
        rig.Tap(Key.Enter);
        rig.WaitOpen(party);

        Assert.Equal("CHANGE", party.buttonConfigureLabel!.Text);
        Assert.True(party.buttonReset!.Node.ActiveSelf);
        Assert.Equal(q.leftTeamSelected!.nameTeam.ToUpperInvariant(), party.leftTeamName!.Text);
        Assert.Equal(new[] { "NEXT", "SELECT", "-", "-" }, Buttons(rig));
        Assert.Equal("ButtonNext", rig.Focused);
        rig.Tap(Key.Enter);
        rig.WaitForMatch();
        Assert.Same(Seats[0], pp.partyPlayer);
        Assert.Equal((q.leftTeamSelected, q.rightTeamSelected), (pp.selectedTeam1, pp.selectedTeam2));
        Assert.Equal("MenuGameModePartyMode", pp.returnToMenuAfterGame);
        // The turn is booked when the match starts, not when it ends: seat 0 now has round 1 as
        // its last round, and its row index is stored.
        Assert.Equal((1, 0), (Seats[0].lastRoundPlayed, Store.getInt("PartyMode_LastPlayedPlayer", -1)));

        // the match scores for the seat whose turn it is (field goals; free throws are not party goals)
        var game = World.FindFirst<Game>()!;
        // The limit of 60 * 60 * 12 = 43200 makes a match without baskets fail with the score in
        // the message instead of running forever.
        Assert.True(rig.Host.RunUntil(() => Seats[0].goalsSelfRound + Seats[0].goalsOtherRound >= 4, 60 * 60 * 12),
            "no baskets: " + game.stat_score[1] + " : " + game.stat_score[2] + ", level " + pp.level);
        int self = Seats[0].goalsSelfRound, other = Seats[0].goalsOtherRound;
        // Only an upper bound can be checked, because the match score also contains free throws,
        // which the seat's goals leave out.
        Assert.InRange(self, 0, game.stat_score[1]);
        Assert.InRange(other, 0, game.stat_score[2]);
        Assert.Equal((self, other), (Seats[0].goalsSelfTotal, Seats[0].goalsOtherTotal));
        Assert.Equal(0, Seats[1].goalsSelfTotal + Seats[1].goalsOtherTotal);

        // back in the menus the board comes up with Jo to play
        Scenes.LoadNow(MenuScene.Name);
        rig.WaitOpen(rig.Parts.PartyMode);
        Assert.Equal(new[] { "WAITING", "NEXT", "-", "-" }, Buttons(rig));
        // Only seat 0 has played round 1, so it alone has a rank; the other labels are visible but
        // empty.
        Assert.Equal(new[] { "1st", "", "", "" }, RoundRanks(rig));
        Assert.Equal("Total  " + self + " : " + other, rig.Parts.PartyMode.players[0].labelGoals!.Text);
        Assert.Equal("Jo", rig.Parts.PartyMode.players[1].inputName!.Text);
        rig.Tap(Key.Escape);
        rig.WaitOpen(rig.Parts.GameMode);
    }

    [Fact]
    public void With_one_player_in_the_party_nobody_is_to_play_until_a_second_is_switched_on()
    {
        // Only row 2 is enabled. A turn needs at least two enabled rows, so its button reads
        // "SELECT" and not "NEXT".
        using var rig = OpenBoard(() => Party(1, -1, (false, 0, 0, 0), (true, 0, 0, 0), (false, 0, 0, 0), (false, 0, 0, 0)));
        var party = rig.Parts.PartyMode;
        Assert.Null(party.activePlayer);
        Assert.False(Start(rig).Interactable);
        Assert.Equal(new[] { "-", "SELECT", "-", "-" }, Buttons(rig));
        Assert.Equal(new[] { "ENABLE", "DISABLE", "ENABLE", "ENABLE" }, Column(rig, r => r.labelEnable));

        // Row 4 makes the second player, but the turn goes to row 2, the first enabled row that
        // has not played, and not to the row just switched on.
        rig.Press("ButtonState4");
        Assert.Same(party.players[1], party.activePlayer);
        Assert.True(Start(rig).Interactable);
        Assert.Equal(new[] { "-", "NEXT", "-", "SELECT" }, Buttons(rig));
        Assert.True(Seats[3].isEnabled);
    }

    [Fact]
    public void Switching_off_the_player_to_play_passes_the_turn_to_the_next_eligible_row_round_the_end()
    {
        // row 2 has played this round; rows 1, 3 and 4 have not
        using var rig = OpenBoard(() => Party(1, -1, (true, 0, 0, 0), (true, 1, 2, 1), (true, 0, 0, 0), (true, 0, 0, 0)));
        var party = rig.Parts.PartyMode;
        Assert.Same(party.players[0], party.activePlayer);
        // A row that has not played can take the turn by its own button. Row 2 reads "WAITING"
        // because its last round, 1, is the current round.
        rig.Press("ButtonNext4");
        Assert.Equal(new[] { "SELECT", "WAITING", "SELECT", "NEXT" }, Buttons(rig));
        rig.Press("ButtonNext2"); // a player who has had the turn cannot take it again
        Assert.Same(party.players[3], party.activePlayer);

        // With row 4 off, the search runs past the last row and starts again at row 1. With row 1
        // off as well, it skips row 2, which has played, and stops at row 3.
        rig.Press("ButtonState4");
        Assert.Same(party.players[0], party.activePlayer);
        rig.Press("ButtonState1");
        Assert.Same(party.players[2], party.activePlayer);
        Assert.Equal(new[] { "-", "WAITING", "NEXT", "-" }, Buttons(rig));
        Assert.True(Start(rig).Interactable);
    }

    /// <summary>
    /// Seats are compared by goal difference. In the first case they have +4, 0, -3 and +9; the
    /// last is switched off, so seat 1 wins and seat 3 loses. In the second, two seats tie at 0:
    /// both win and nobody loses. In the third, -4, +3 and +3 give two winners and one loser.
    /// </summary>
    [Theory]
    // round goals per seat (self, other), which seats are in the party, won and lost rounds after the round
    [InlineData(new[] { 5, 1, 2, 2, 0, 3, 9, 0 }, new[] { 1, 1, 1, 0 }, new[] { 1, 0, 0, 0 }, new[] { 0, 0, 1, 0 })]
    [InlineData(new[] { 1, 1, 1, 1, 0, 0, 0, 0 }, new[] { 1, 1, 0, 0 }, new[] { 1, 1, 0, 0 }, new[] { 0, 0, 0, 0 })]
    [InlineData(new[] { 0, 4, 3, 0, 3, 0, 0, 0 }, new[] { 1, 1, 1, 0 }, new[] { 0, 1, 1, 0 }, new[] { 1, 0, 0, 0 })]
    public void A_round_completes_when_the_last_player_has_played_and_only_those_who_played_take_a_mark(int[] goals, int[] on, int[] won, int[] lost)
    {
        // seat 4 played the round and was switched off before it ended, with the best result of all in the first case
        using var rig = OpenBoard(() => Party(3, 2,
            Enumerable.Range(0, 4).Select(i => (on[i] == 1, 3, goals[2 * i], goals[2 * i + 1])).ToArray()));
        var party = rig.Parts.PartyMode;
        Assert.Equal(4, Store.getInt("PartyMode_CurrentRound", 1));
        Assert.Equal("Round 4", party.labelGamesPlayed!.Text);
        Assert.Equal(won, Seats.Select(s => s.wonRounds).ToArray());
        Assert.Equal(lost, Seats.Select(s => s.lostRounds).ToArray());
        // the marks of the round show until the next match starts, everybody may play again
        Assert.Equal(won.Select(w => w == 1).ToArray(), party.players.Select(r => r.imageWinnerRound!.Node.ActiveSelf).ToArray());
        Assert.Equal(lost.Select(l => l == 1).ToArray(), party.players.Select(r => r.imageLoserRound!.Node.ActiveSelf).ToArray());
        Assert.Equal(won.Select(w => w == 1).ToArray(), party.players.Select(r => r.imageTrophy!.Node.ActiveSelf).ToArray());
        // The active row reads "NEXT" where the others read "SELECT". Folding the two together
        // lets the expected array follow from the enabled seats alone; which row is active is
        // checked next.
        Assert.Equal(on.Select(o => o == 1 ? "SELECT" : "-").ToArray(), Buttons(rig).Select(b => b == "NEXT" ? "SELECT" : b).ToArray());
        Assert.Same(party.players[0], party.activePlayer);

        // opening the board again does not count the round twice
        rig.Manager.ShowMenu(rig.Parts.GameMode);
        rig.WaitOpen(rig.Parts.GameMode);
        rig.Manager.ShowMenu(party);
        rig.WaitOpen(party);
        Assert.Equal(4, Store.getInt("PartyMode_CurrentRound", 1));
        Assert.Equal(won, Seats.Select(s => s.wonRounds).ToArray());
    }

    [Fact]
    public void A_restart_keeps_the_round_ranks_and_the_marks_of_a_round_just_completed()
    {
        // Declared before the rigs so that the folder outlives them all. The rigs are disposed by
        // hand between the starts, because each must be finished before the next one opens the
        // same folder.
        using var folder = new StoreFolder();
        // round 2 under way: rows 1 and 2 have played it, row 3 still has the goals of round 1
        var rig = OpenBoard(() => Party(2, 1, (true, 2, 5, 1), (true, 2, 2, 2), (true, 1, 9, 0), (false, 0, 0, 0)), folder.Dir);
        rig.Dispose();

        rig = OpenBoard(dataPath: folder.Dir);
        // Row 1 has +4 and row 2 has 0. Row 3's 9 : 0 belongs to round 1, so it earns no rank in
        // round 2 and its round goals stay hidden.
        Assert.Equal(new[] { "1st", "2nd", "", "" }, RoundRanks(rig));
        Assert.Equal(new[] { "WAITING", "WAITING", "NEXT", "-" }, Buttons(rig));
        Assert.False(rig.Parts.PartyMode.players[2].labelGoalsRound!.Node.ActiveSelf);

        // row 3 plays round 2 and loses it; the app closes before anybody starts round 3
        Seats[2].lastRoundPlayed = 2;
        // Only the round goals are written, in place of a played match. The total of 9 from Party
        // stays and is checked again at the end.
        Seats[2].goalsSelfRound = 0;
        Seats[2].goalsOtherRound = 3;
        Store.setInt("PartyMode_LastPlayedPlayer", 2);
        // Leaving the board and coming back is needed, because the round is settled when the board
        // opens and not when the values change.
        rig.Manager.ShowMenu(rig.Parts.GameMode);
        rig.WaitOpen(rig.Parts.GameMode);
        rig.Manager.ShowMenu(rig.Parts.PartyMode);
        rig.WaitOpen(rig.Parts.PartyMode);
        // The differences are now +4, 0 and -3: row 1 takes the win, row 3 the loss, and row 2 in
        // between takes no mark.
        Assert.Equal((1, 0, 1), (Seats[0].wonRounds, Seats[1].wonRounds, Seats[2].lostRounds));
        rig.Dispose();

        using var again = OpenBoard(dataPath: folder.Dir);
        var party = again.Parts.PartyMode;
        Assert.Equal("Round 3", party.labelGamesPlayed!.Text);
        // The counter already shows round 3, yet the ranks are still those of round 2, read back
        // from the folder alone.
        Assert.Equal(new[] { "1st", "2nd", "3rd", "" }, RoundRanks(again));
        Assert.True(party.players[0].imageWinnerRound!.Node.ActiveSelf);
        Assert.True(party.players[2].imageLoserRound!.Node.ActiveSelf);
        // the first start of round 3 clears everybody's round goals, even after the restart
        Click(again, Start(again).Node);
        Assert.Equal(new[] { 0, 0, 0 }, Seats.Take(3).Select(s => s.goalsSelfRound + s.goalsOtherRound).ToArray());
        // The new round clears the round goals only; the totals are carried on.
        Assert.Equal(new[] { 5, 2, 9 }, Seats.Take(3).Select(s => s.goalsSelfTotal).ToArray());
        again.WaitForMatch();
    }

    [Fact]
    public void Reset_asks_first_then_clears_the_results_but_keeps_the_fixture_the_names_and_who_plays()
    {
        using var rig = OpenBoard(() =>
        {
            // Row 4 is enabled and last played round 2, so round 3 is still open. Opening the
            // board then leaves the counter at 3 and the won and lost rounds as set here.
            Party(3, 1, (true, 3, 4, 1), (true, 3, 2, 0), (false, 2, 1, 1), (true, 2, 0, 0));
            Seats[0].playerName = "Mira";
            Seats[0].wonRounds = 2;
            Seats[1].lostRounds = 1;
        });
        var party = rig.Parts.PartyMode;
        int left = Store.getInt("PartyMode_LeftTeam", -1), right = Store.getInt("PartyMode_RightTeam", -1);

        rig.Press("ButtonResetStats");
        var dialog = rig.Manager.CurrentMenu as Dialog;
        Assert.NotNull(dialog);
        Assert.Equal("RESET STATS", dialog!.labelHeader!.Text);
        Assert.Equal("Please confirm that you want to reset the stats!", dialog.labelTitle!.Text);
        rig.Host.Step(30);
        rig.Tap(Key.Escape); // the back key cancels
        rig.WaitOpen(party);
        // Cancelling must leave both places untouched, the stored round as well as the results in
        // the seats.
        Assert.Equal(3, Store.getInt("PartyMode_CurrentRound", 1));
        Assert.Equal(2, Seats[0].wonRounds);

        rig.Press("ButtonResetStats");
        rig.Host.Step(30);
        // The left button of the dialog confirms the reset.
        Click(rig, (rig.Manager.CurrentMenu as Dialog)!.panelButtonLeft);
        rig.WaitOpen(party);
        // The reset removes the two keys instead of writing start values, so readers get the
        // default they pass in, such as round 1 or player -1.
        Assert.False(Store.ContainsKey("PartyMode_CurrentRound"));
        Assert.False(Store.ContainsKey("PartyMode_LastPlayedPlayer"));
        Assert.Equal((left, right), (Store.getInt("PartyMode_LeftTeam", -1), Store.getInt("PartyMode_RightTeam", -1)));
        Assert.Equal("Kestrel Vale League", Store.getString("PartyMode_LeftSeason", null));
        Assert.All(Seats, s => Assert.Equal(0, s.lastRoundPlayed + s.goalsSelfTotal + s.goalsOtherTotal + s.goalsSelfRound + s.wonRounds + s.lostRounds));
        Assert.Equal("Mira", Seats[0].playerName);
        Assert.Equal(new[] { true, true, false, true }, Seats.Select(s => s.isEnabled).ToArray());
        Assert.Equal("Round 1", party.labelGamesPlayed!.Text);
        // With the results gone nobody has played, so the turn goes back to row 1. Row 3 stays
        // off, as it was before the reset.
        Assert.Equal(new[] { "NEXT", "SELECT", "-", "SELECT" }, Buttons(rig));
        Assert.Equal(new[] { "", "", "", "" }, Column(rig, r => r.labelRank));
    }

    [Fact]
    public void A_typed_name_is_stored_without_the_characters_the_store_cannot_hold_and_a_blank_one_falls_back()
    {
        using var rig = OpenBoard(() => Party(1, -1, (true, 0, 0, 0), (true, 0, 0, 0), (false, 0, 0, 0), (false, 0, 0, 0)));
        var field = rig.Parts.PartyMode.players[1].inputName!;
        GameEngineInput.SelectObject(field.Node);
        rig.Host.Step();
        rig.Tap(Key.Enter);
        Assert.True(field.IsEditing);
        // One Backspace for each character of the default name, so that the typing starts from an
        // empty field.
        for (int i = 0; i < "PLAYER 2".Length; i++) rig.Tap(Key.Backspace);
        rig.Host.Type("Ann\u0001\u000Be");
        rig.Host.Step();
        // The name reaches the seat while the field is still being edited, before Enter ends the
        // typing.
        Assert.Equal("Anne", Seats[1].playerName);
        rig.Tap(Key.Enter);
        Assert.False(field.IsEditing);
        Assert.Equal("Anne", field.Text);

        // typed in full, then wiped: the seat is called by its number again
        rig.Tap(Key.Enter);
        for (int i = 0; i < 4; i++) rig.Tap(Key.Backspace);
        // Spaces alone count as blank, so the seat falls back to "PLAYER 2" in the profile as well
        // as in the field.
        rig.Host.Type("   ");
        rig.Host.Step();
        rig.Tap(Key.Escape); // ends the typing, and only that
        Assert.False(field.IsEditing);
        rig.Host.Step(10);
        Assert.True(rig.IsOpen(rig.Parts.PartyMode));
        Assert.Equal("PLAYER 2", Seats[1].playerName);
        Assert.Equal("PLAYER 2", field.Text);
        // The key counts seats from 0 and the visible name from 1, so seat index 1 is "PLAYER 2".
        // The fallback name is not stored: the key is gone.
        Assert.False(Store.ContainsKey("Player1Name"));

        // code that sets a name goes through the same filter
        Seats[2].playerName = "Z\u0007oe\uFFFE";
        Assert.Equal("Zoe", Seats[2].playerName);
    }

    [Fact]
    public void Every_control_of_the_board_is_reached_with_the_arrows_from_start()
    {
        // rows 2 and 4 are off (no turn button), row 1 is to play
        using var rig = OpenBoard(() => Party(1, -1, (true, 0, 0, 0), (false, 0, 0, 0), (true, 0, 0, 0), (false, 0, 0, 0)));
        var party = rig.Parts.PartyMode;
        // Controls are told apart by name, so each needs a name of its own on the board; the rows
        // get theirs from a number at the end.
        var wanted = party.Node.GetAllInChildren<UiSelectable>(false).Where(s => s.IsInteractable()).Select(s => s.Name).ToHashSet();
        Assert.Contains("ButtonNext3", wanted);

        var seen = new HashSet<string> { rig.Focused! };
        var todo = new Queue<Node>();
        todo.Enqueue(UiEvents.Selected!);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            {
                // Selected again before each key, because the previous arrow may have moved the
                // focus away from the control under test.
                GameEngineInput.SelectObject(from);
                rig.Host.Step();
                rig.Tap(key);
                // Add returns false for a name already known, so each control is queued once and
                // the loop comes to an end.
                if (UiEvents.Selected is { } to && seen.Add(to.Name)) todo.Enqueue(to);
            }
        }
        // Comparing joined names instead of a count makes a failure list the controls that the
        // arrows cannot reach.
        Assert.Equal("", string.Join(",", wanted.Except(seen)));
    }

    [Fact]
    public void With_a_pad_beside_the_keyboard_start_leads_to_the_side_choice_and_the_turn_counts_only_when_the_match_starts()
    {
        using var rig = OpenBoard(() => Party(1, -1, (true, 0, 0, 0), (true, 0, 0, 0), (false, 0, 0, 0), (false, 0, 0, 0)));
        var party = rig.Parts.PartyMode;
        // The pad joins while the board is already open, and the focus must stay on Start. With
        // two devices present, Start leads to the side choice and not straight into the match.
        rig.Host.Pad(0).Connect();
        rig.Host.Step(2);
        Assert.Equal("ButtonNext", rig.Focused);
        MenuFixture.Tap(rig.Host, PadButton.South);
        rig.WaitOpen(rig.Parts.SelectSide);
        Assert.False(rig.InMatch);
        // The seat is already set as the party player here, but its turn is not booked until the
        // match starts, so going back costs nothing.
        Assert.Same(Seats[0], PlayerProfile.Instance.partyPlayer);

        // the pad's back button leaves the side choice: nobody has played
        rig.Host.Step(30);
        MenuFixture.Tap(rig.Host, PadButton.East);
        rig.WaitOpen(party);
        Assert.Equal((0, -1), (Seats[0].lastRoundPlayed, Store.getInt("PartyMode_LastPlayedPlayer", -1)));
        Assert.Equal(new[] { "NEXT", "SELECT", "-", "-" }, Buttons(rig));

        MenuFixture.Tap(rig.Host, PadButton.South);
        rig.WaitOpen(rig.Parts.SelectSide);
        rig.Host.Step(30);
        rig.Tap(Key.Left);  // the keyboard takes the left team
        rig.Tap(Key.Enter); // and confirms; the pad stays out
        rig.Host.Step(3);
        rig.Tap(Key.Enter);
        rig.WaitForMatch();
        // Only now is the turn booked, with the same values as a start that skips the side choice.
        Assert.Equal((1, 0), (Seats[0].lastRoundPlayed, Store.getInt("PartyMode_LastPlayedPlayer", -1)));
        Assert.Null(rig.Manager.beforeGame);
    }

    /// <summary>
    /// Presses and releases at the centre of the control with a frame in between, so that the host
    /// sees the button down and then up. The centre is read once, before the press.
    /// </summary>
    private static void ClickAt(MenuRig rig, UiSelectable target)
    {
        var centre = target.Box.ScreenRect.Center;
        rig.Host.Mouse(centre, true);
        rig.Host.Step();
        rig.Host.Mouse(centre, false);
        rig.Host.Step(2);
    }

    [Fact]
    public void The_mouse_alone_switches_players_on_picks_who_plays_names_a_player_and_resets()
    {
        using var rig = OpenBoard(() => Party(2, 0, (true, 2, 3, 1), (true, 1, 0, 0), (false, 0, 0, 0), (false, 0, 0, 0)));
        var party = rig.Parts.PartyMode;
        rig.Host.Step(30);
        ClickAt(rig, party.players[2].buttonState!);
        Assert.True(Seats[2].isEnabled);
        // Switching row 3 on does not give it the turn, which lies with row 2 until this click.
        // Row 1 has played round 2 and waits.
        ClickAt(rig, party.players[2].buttonNext!);
        Assert.Equal(new[] { "WAITING", "SELECT", "NEXT", "-" }, Buttons(rig));

        ClickAt(rig, party.players[2].inputName!);
        Assert.True(party.players[2].inputName!.IsEditing);
        // The typed character is added to the end of the default name, which gives "PLAYER 3!".
        rig.Host.Type("!");
        rig.Host.Step();
        ClickAt(rig, party.players[3].buttonState!); // a click elsewhere ends the typing (and switches row 4 on)
        Assert.False(party.players[2].inputName!.IsEditing);
        Assert.Equal("PLAYER 3!", Seats[2].playerName);
        Assert.True(Seats[3].isEnabled);

        ClickAt(rig, party.buttonReset!);
        rig.Host.Step(30);
        var dialog = (Dialog)rig.Manager.CurrentMenu!;
        ClickAt(rig, dialog.panelButtonLeft!.Get<UiButton>()!);
        rig.WaitOpen(party);
        Assert.Equal(1, Store.getInt("PartyMode_CurrentRound", 1));
        // Rows 3 and 4 were switched on during the test and stay on through the reset. Nobody has
        // played round 1, so the turn goes to row 1.
        Assert.Equal(new[] { "NEXT", "SELECT", "SELECT", "SELECT" }, Buttons(rig));
        Assert.Equal("PLAYER 3!", Seats[2].playerName);
    }
}
