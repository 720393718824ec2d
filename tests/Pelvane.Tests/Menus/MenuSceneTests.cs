/*
 * Plays the menu scene headless, from the main menu to the start of a match, and checks what the
 * menus leave in the player profile, the store and the input seating. Tests start a MenuRig, put a
 * mode and teams into the profile where a screen needs them, show the screen and wait until it
 * accepts input before pressing anything. The private Open helpers keep that order for the quick
 * game, settings and side screens. Menus are fetched through rig.Parts, which looks up the latest
 * built scene, so the lookups still work after a match has replaced the menu scene.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

public class MenuSceneTests
{
    private static GameModeDefinition Mode(string asset) => PlayerProfile.Instance.gameModeDefinitions.First(m => m.name == asset);

    /// <summary>
    /// The three modes skip the team and settings screens, so the button alone has to fill in the
    /// profile that the match reads.
    /// </summary>
    [Theory]
    [InlineData("ButtonTutorial", "GameModeTutorial")]
    [InlineData("ButtonGraveyard", "GameModeGraveyard")]
    [InlineData("ButtonSkillGame", "GameModeSkill")]
    public void A_direct_start_writes_its_set_up_and_comes_back_to_the_game_modes(string button, string mode)
    {
        using var rig = MenuRig.Start();
        var pp = PlayerProfile.Instance;
        // Marker values that show who writes what: the tutorial turns them into 0 and true, the
        // graveyard into 1 and true, and the skill game must leave 3 and false standing.
        pp.time = 3;
        pp.homeMatch = false;
        rig.Press("ButtonPlay");
        rig.WaitOpen(rig.Parts.GameMode);
        rig.Press(button);
        rig.WaitForMatch();

        Assert.Equal(mode, pp.selectedGameModeDefinition!.name);
        Assert.False(pp.demo);
        Assert.Equal(1, pp.players);
        // One human on the left team; the other three slots are emptied, so no seat from an
        // earlier match is carried over.
        Assert.Equal(new[] { Game.Team.Team1, Game.Team.NotSet, Game.Team.NotSet, Game.Team.NotSet }, pp.playersTeam);
        Assert.Equal("MenuGameMode", pp.returnToMenuAfterGame);
        switch (mode)
        {
            case "GameModeTutorial":
                Assert.Equal((0, 0, 0, true), (pp.level, pp.teamColors[0], pp.teamColors[1], pp.homeMatch));
                Assert.Equal(0, pp.time);
                Assert.Equal((GameContent.TutorialTeam1No, GameContent.TutorialTeam2No), (pp.selectedTeam1!.no, pp.selectedTeam2!.no));
                break;
            case "GameModeGraveyard":
                // the night court always plays at level 1 once the match has read the set-up
                Assert.Equal((1, true), (pp.time, pp.homeMatch));
                Assert.Equal((GameContent.GraveyardTeam1No, GameContent.GraveyardTeam2No), (pp.selectedTeam1!.no, pp.selectedTeam2!.no));
                break;
            default:
                Assert.Equal((2, 0, 1), (pp.level, pp.teamColors[0], pp.teamColors[1]));
                Assert.Equal((pp.teamDefinitions[2], pp.teamDefinitions[0]), (pp.selectedTeam1, pp.selectedTeam2));
                Assert.Equal((3, false), (pp.time, pp.homeMatch)); // left as they were
                break;
        }

        // back from the match: the menu scene opens on the menu the match was started from
        Scenes.LoadNow(MenuScene.Name);
        // rig.Parts is read again after the load, so this waits for the game mode menu of the
        // newly built scene.
        rig.WaitOpen(rig.Parts.GameMode);
        rig.Host.Step();
        Assert.Equal(button, rig.Focused); // the focus is back where the player left
        Assert.False(rig.Parts.Main.Node.ActiveSelf);
        Assert.True(rig.Parts.Background.background!.Node.ActiveSelf);
        // Main was not opened in this new scene, yet going back from the game modes must still
        // lead to it.
        rig.Tap(Key.Escape);
        rig.WaitOpen(rig.Parts.Main);
    }

    [Fact]
    public void After_a_demo_the_main_menu_stays_and_a_demo_never_draws_the_last_team()
    {
        using var rig = MenuRig.Start();
        var pp = PlayerProfile.Instance;
        // The teams are drawn, so one round would prove little; forty rounds give eighty draws. No
        // frame is stepped inside the loop, so the menu is still there for the next call.
        for (int i = 0; i < 40; i++)
        {
            // Filled again in each round, so the empty string checked afterwards can only come
            // from LoadDemo.
            pp.returnToMenuAfterGame = "MenuGameModeQuickGame";
            rig.Parts.Main.LoadDemo();
            Assert.NotEqual(pp.teamDefinitions[^1], pp.selectedTeam1);
            Assert.NotEqual(pp.teamDefinitions[^1], pp.selectedTeam2);
        }
        Assert.True(pp.demo);
        Assert.Equal((0, 2), (pp.players, pp.level));
        Assert.All(pp.playersTeam, t => Assert.Equal(Game.Team.NotSet, t));
        Assert.Equal("", pp.returnToMenuAfterGame);
        rig.WaitForMatch();

        Scenes.LoadNow(MenuScene.Name);
        // Steps a fixed time instead of waiting for the menu to open: a wait would pass as soon as
        // main appeared, even if another menu took over right after.
        rig.Host.Step(60);
        Assert.True(rig.IsOpen(rig.Parts.Main));
    }

    [Fact]
    public void A_demo_with_a_single_team_plays_it_against_itself()
    {
        using var rig = MenuRig.Start();
        var pp = PlayerProfile.Instance;
        var only = pp.teamDefinitions[5];
        var all = pp.teamDefinitions;
        // The only team is also the last one, which a demo otherwise never draws, so that rule has
        // to give way here. The array is put back in the finally block because it belongs to the
        // profile, not to this test.
        pp.teamDefinitions = [only];
        try
        {
            rig.Parts.Main.LoadDemo();
            Assert.Same(only, pp.selectedTeam1);
            Assert.Same(only, pp.selectedTeam2);
        }
        finally { pp.teamDefinitions = all; }
    }

    [Fact]
    public void The_quit_question_starts_on_abort_and_escape_on_the_main_menu_asks_it()
    {
        using var rig = MenuRig.Start();
        rig.Tap(Key.Escape);
        // The dialog is not among rig.Parts, so it is found through the manager. Being the current
        // menu is not enough; its canvas group must accept input before a key is sent.
        rig.WaitFor(60, () => rig.Manager.CurrentMenu is Dialog d && d.CanvasGroup!.Interactable);
        var dialog = (Dialog)rig.Manager.CurrentMenu!;
        Assert.Equal("ButtonRight", rig.Focused);
        Assert.Equal("ABORT", dialog.labelButtonRight!.Text);
        Assert.Equal("QUIT", dialog.labelButtonLeft!.Text);
        Assert.Equal("", dialog.labelHeader!.Text);
        Assert.Equal("EXIT PELVANE?", dialog.labelTitle!.Text);

        // escape answers as the safe button and the game goes on
        rig.Tap(Key.Escape);
        rig.WaitOpen(rig.Parts.Main);
        Assert.False(App.QuitRequested);
    }

    [Fact]
    public void Moving_the_focus_with_the_keys_ticks_softly()
    {
        using var rig = MenuRig.Start();
        // Counts from the start of the host with no baseline, so the total of 2 also shows that
        // opening the menu and placing its first focus made no tick.
        int Ticks() => rig.Host.Played.Count(p => p.Sound == "MenuFocus");
        rig.Tap(Key.Down);
        rig.Tap(Key.Down);
        Assert.Equal("ButtonDemo", rig.Focused);
        Assert.Equal(2, Ticks());
        rig.Press("ButtonDemo"); // a press is a click, not a tick
        Assert.Equal(2, Ticks());
    }

    [Fact]
    public void The_back_key_has_its_own_sound_instead_of_the_click()
    {
        using var rig = MenuRig.Start();
        rig.Press("ButtonPlay");
        rig.WaitOpen(rig.Parts.GameMode);
        rig.Host.Step(5);
        // Taken after the way in, whose button press may have clicked already; only a click added
        // by the back key can change this count.
        int clicks = rig.Host.Played.Count(p => p.Sound == GameEngineAudio.Instance.clickSound!.Name);
        rig.Tap(Key.Escape);
        rig.Host.Step(3);
        Assert.Equal(1, rig.Host.Played.Count(p => p.Sound == "MenuBack"));
        Assert.Equal(clicks, rig.Host.Played.Count(p => p.Sound == GameEngineAudio.Instance.clickSound!.Name));
    }

    /// <summary>
    /// Guards against garbage made in each frame by a screen that nobody touches, over four screens
    /// with different content.
    /// </summary>
    [Theory]
    [InlineData("main")]
    [InlineData("quick")]
    [InlineData("settings")]
    [InlineData("sides")]
    public void A_resting_menu_allocates_nothing(string screen)
    {
        using var rig = MenuRig.Start();
        var pp = PlayerProfile.Instance;
        // The mode and both teams are chosen before the screen is shown, since the screens beyond
        // the main menu build their content from them.
        pp.selectedGameModeDefinition = pp.gameModeDefinitions.First(m => m.name == "GameModeQuickGame");
        pp.selectedTeam1 = pp.teamDefinitions[0];
        pp.selectedTeam2 = pp.teamDefinitions[9];
        Menu menu = screen switch
        {
            "quick" => rig.Parts.QuickGame,
            "settings" => rig.Parts.Settings,
            "sides" => rig.Parts.SelectSide,
            _ => rig.Parts.Main,
        };
        if (menu != rig.Parts.Main) rig.Manager.ShowMenu(menu);
        rig.Host.Step(200); // opened, lists settled, the music and the logo going
        // The counter belongs to this thread alone and the comparison is exact, so a single small
        // object in any of the 600 frames fails the test. One-time allocations have to happen in
        // the 200 frames before.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Back_from_a_menu_with_no_current_menu_does_nothing()
    {
        using var rig = MenuRig.Start();
        // Leaves the manager without a current menu, the state in which going back has nothing to
        // return from.
        rig.Manager.ShowMenu(null);
        rig.Manager.BackMenu();
        rig.Host.Step();
        Assert.Null(rig.Manager.CurrentMenu);
    }

    [Fact]
    public void Every_mode_that_is_not_a_direct_start_opens_its_own_screen_and_leads_back()
    {
        using var rig = MenuRig.Start();
        rig.Press("ButtonPlay");
        rig.WaitOpen(rig.Parts.GameMode);
        // The screens are given as functions, so the menu is looked up only when it is needed.
        // Leagues and tournaments share the season screen.
        foreach (var (button, screen) in new (string, Func<MenuScene.Parts, GameEngineMenu>)[]
        {
            ("ButtonQuickGame", p => p.QuickGame), ("ButtonParty", p => p.PartyMode), ("ButtonLeagues", p => p.Season),
            ("ButtonTournaments", p => p.Season), ("ButtonTeamEditor", p => p.EditTeams), ("ButtonRewards", p => p.Rewards),
        })
        {
            rig.Press(button);
            rig.WaitOpen(screen(rig.Parts));
            rig.Tap(Key.Escape);
            rig.WaitOpen(rig.Parts.GameMode);
        }
        // Rewards was opened last, but the team editor's mode is still the selected one: the
        // rewards screen does not select a mode.
        Assert.Equal("GameModeTeamEditor", PlayerProfile.Instance.selectedGameModeDefinition!.name);
    }
}

/// <summary>
/// Covers the choice of league and team on both sides: the defaults, what is stored on leaving,
/// what is restored, and how keys and pad move through the lists.
/// </summary>
public class QuickGameMenuTests
{
    /// <summary>
    /// Looked up on each use, so a prepare callback reaches the storage of the host that has just
    /// started.
    /// </summary>
    private static GameEnginePropertyList Store => GameEngineStorage.Instance.plist;

    /// <summary>
    /// The prepare callback runs before the menu scene is built, so seeded choices are in the store
    /// before the menu reads them. The mode must be set before ShowMenu because it decides the
    /// title and the store keys.
    /// </summary>
    private static MenuRig OpenQuickGame(Action? prepare = null, string mode = "GameModeQuickGame")
    {
        var rig = MenuRig.Start(prepare: prepare);
        var pp = PlayerProfile.Instance;
        pp.selectedGameModeDefinition = pp.gameModeDefinitions.First(m => m.name == mode);
        rig.Manager.ShowMenu(rig.Parts.QuickGame);
        rig.WaitOpen(rig.Parts.QuickGame);
        rig.Host.Step(40); // the lists glide onto their pages
        return rig;
    }

    /// <summary>
    /// Reads the leagues in the order shown. Inactive children are left out, so the index of an
    /// entry is its place among the visible badges.
    /// </summary>
    private static List<SeasonDefinition?> Badges(Node container) =>
        container.Children.Where(c => c.ActiveSelf).Select(c => c.Get<PanelSeasonSmallPreviewNode>()!.seasonDefinition).ToList();

    [Fact]
    public void The_first_visit_shows_the_vale_league_first_with_the_left_on_the_first_team_and_the_right_on_the_second()
    {
        using var rig = OpenQuickGame();
        var q = rig.Parts.QuickGame;
        var badges = Badges(q.panelSeasonNodesLeft!);
        Assert.Equal("SeasonKVL", badges[0]!.name);
        var eligible = PlayerProfile.Instance.seasonDefinitions.Where(s => s.isQuickGameEligible).ToList();
        Assert.Equal(eligible.Count, badges.Count);
        // The first eligible league is pinned to the front and only the rest are sorted:
        // definitions K, X (sortNo 3), Y (sortNo 1) would show as K, Y, X.
        Assert.Equal(eligible.Skip(1).OrderBy(s => s.sortNo).Select(s => s.name), badges.Skip(1).Select(s => s!.name));

        var kvl = badges[0]!;
        // Teams are listed by name in the current culture, so the expected order must use the same
        // comparer. The two sides start on neighbours in that order and not on one and the same
        // team.
        var names = kvl.teams.Select(t => t.nameTeam).OrderBy(n => n, StringComparer.CurrentCulture).ToList();
        Assert.Equal(names[0], q.leftTeamSelected!.nameTeam);
        Assert.Equal(names[1], q.rightTeamSelected!.nameTeam);
        Assert.True(q.buttonNext!.Interactable);
        Assert.Equal("ButtonNext", rig.Focused);
    }

    [Fact]
    public void Back_stores_the_choice_by_team_number_and_the_next_visit_restores_it()
    {
        using var rig = OpenQuickGame();
        var q = rig.Parts.QuickGame;
        // move the right side on two teams with the keyboard: up from Next to a team list, then right
        q.scrollViewTeamsRight!.ScrollTo(3, false);
        rig.Host.Step(40);
        var chosen = q.rightTeamSelected!;
        rig.Tap(Key.Escape);
        rig.WaitOpen(rig.Parts.GameMode);
        // The default of -1 would come back if nothing had been stored, so a match with the team's
        // number proves the write.
        Assert.Equal(chosen.no, Store.getInt("QuickGame_RightTeam", -1));
        Assert.Equal("Kestrel Vale League", Store.getString("QuickGame_RightSeason", null));

        // a renamed team with another's name must not be restored in its place
        var twin = q.scrollViewTeamsRight.GetActiveChild(0)!.Get<PanelTeamNode>()!.teamDefinition!;
        // Now two teams share a name, and this one stands first in the list. A search by name
        // would stop here, while a search by number still finds the chosen team on page 3. The
        // name is put back from nameTeam_, which the test does not touch.
        twin.nameTeam = chosen.nameTeam;
        try
        {
            rig.Manager.ShowMenu(q);
            rig.WaitOpen(q);
            rig.Host.Step(40);
            Assert.Same(chosen, q.rightTeamSelected);
        }
        finally { twin.nameTeam = twin.nameTeam_; }
    }

    [Fact]
    public void Party_mode_keeps_its_own_choices_and_titles_the_menu()
    {
        using var rig = OpenQuickGame(() =>
        {
            // Seeds the quick game's own keys, so the test can see that leaving the party screen
            // writes under PartyMode_ and leaves the 3 alone.
            Store.setInt("QuickGame_LeftTeam", 3);
            Store.setString("QuickGame_LeftSeason", "Kestrel Vale League");
        }, mode: "GameModeParty");
        var q = rig.Parts.QuickGame;
        Assert.Equal("PARTY MODE", q.labelQuickGame!.Text);
        rig.Tap(Key.Escape); // back to the party board it was opened from
        rig.WaitOpen(rig.Parts.PartyMode);
        Assert.Equal(3, Store.getInt("QuickGame_LeftTeam", -1));
        Assert.Equal(q.leftTeamSelected!.no, Store.getInt("PartyMode_LeftTeam", -1));
    }

    [Fact]
    public void Broken_stored_choices_fall_back_and_an_empty_league_disables_next()
    {
        using var rig = OpenQuickGame(() =>
        {
            // Neither the number nor the league name exists, so both lookups come back empty and
            // the side has to fall back to the first league and one of its teams.
            Store.setInt("QuickGame_LeftTeam", 9999);
            Store.setString("QuickGame_LeftSeason", "No Such League");
        });
        var q = rig.Parts.QuickGame;
        Assert.Equal("SeasonKVL", q.leftSeasonSelected!.name);
        Assert.NotNull(q.leftTeamSelected);

        // a league whose teams are gone leaves that side empty and Next disabled
        var kvl = q.leftSeasonSelected;
        var teams = kvl.teams;
        // Changes the league definition itself, so the menu has to be left and shown again before
        // it rebuilds its lists; the finally block gives the teams back.
        kvl.teams = [];
        try
        {
            rig.Manager.ShowMenu(rig.Parts.GameMode);
            rig.WaitOpen(rig.Parts.GameMode);
            rig.Manager.ShowMenu(q);
            rig.WaitOpen(q);
            rig.Host.Step(40);
            Assert.Null(q.leftTeamSelected);
            Assert.False(q.buttonNext!.Interactable);
            Assert.True(q.teamSelectBackgroundLeft!.ActiveSelf);
        }
        finally { kvl.teams = teams; }
    }

    [Fact]
    public void The_shoulder_buttons_step_the_league_of_the_focused_list_and_stop_at_the_ends()
    {
        using var rig = OpenQuickGame();
        var q = rig.Parts.QuickGame;
        // The shoulder buttons act on the side that has the focus, so the left team list is
        // selected first.
        GameEngineInput.SelectObject(q.scrollViewTeamsLeft!.Node);
        rig.Host.Step(2);
        // Already on the first league: a step back must stay there and not wrap round to the last.
        q.SelectSeasonLeft(-1);
        rig.Host.Step(2);
        Assert.Equal("SeasonKVL", q.leftSeasonSelected!.name);
        var pad = rig.Host.Pad(0).Connect();
        rig.Host.Step(2);
        MenuFixture.Tap(rig.Host, PadButton.RightShoulder);
        rig.Host.Step(30);
        Assert.Equal(Badges(q.panelSeasonNodesLeft!)[1], q.leftSeasonSelected);
        Assert.Contains(q.leftTeamSelected!, q.leftSeasonSelected!.teams);
        rig.Tap(Key.E); // the keyboard's league key does the same
        rig.Host.Step(30);
        Assert.Equal(Badges(q.panelSeasonNodesLeft!)[2], q.leftSeasonSelected);
        // The steps start at index 2 and could reach index 14, so this gets to the last badge, and
        // pushes against it, with up to fourteen leagues.
        for (int i = 0; i < 12; i++) q.SelectSeasonLeft(1);
        rig.Host.Step(2);
        Assert.Equal(Badges(q.panelSeasonNodesLeft!)[^1], q.leftSeasonSelected);
    }

    [Fact]
    public void Left_and_right_on_a_focused_team_list_change_the_team()
    {
        using var rig = OpenQuickGame();
        var q = rig.Parts.QuickGame;
        rig.Tap(Key.Up); // from Next to a team list
        // Up may land on either side's list, and the rest of the test follows whichever one got
        // the focus.
        Assert.True(rig.Focused is "TeamNodesLeft" or "TeamNodesRight", rig.Focused);
        var list = rig.Focused == "TeamNodesLeft" ? q.scrollViewTeamsLeft! : q.scrollViewTeamsRight!;
        int before = list.selectedPage;
        rig.Tap(Key.Right);
        rig.Host.Step(30);
        Assert.Equal(before + 1, list.selectedPage);
        rig.Tap(Key.Up);
        // Which badge takes the focus does not matter, only that the focus has left the team list
        // for the row of leagues.
        Assert.StartsWith("PanelSeasonSmallPreviewNode", rig.Focused);
    }
}

/// <summary>
/// Covers kits, difficulty and match time, which are stored per mode, and where Next leads with and
/// without a pad.
/// </summary>
public class SettingsMenuTests
{
    /// <summary>
    /// The first two numbers are indexes into the profile's teams, the other two the stored kits.
    /// The kits go under the mode's own prefix, as in "QuickGame.TeamColors1", and must be there
    /// before the menu opens and reads them.
    /// </summary>
    private static MenuRig OpenSettings(int left, int right, int kit1, int kit2, string mode = "GameModeQuickGame")
    {
        var rig = MenuRig.Start();
        var pp = PlayerProfile.Instance;
        var m = pp.gameModeDefinitions.First(g => g.name == mode);
        pp.selectedGameModeDefinition = m;
        pp.selectedTeam1 = pp.teamDefinitions[left];
        pp.selectedTeam2 = pp.teamDefinitions[right];
        var store = GameEngineStorage.Instance.plist;
        store.setInt(m.gameSettingsStorageKeyPrefix + ".TeamColors1", kit1);
        store.setInt(m.gameSettingsStorageKeyPrefix + ".TeamColors2", kit2);
        rig.Manager.ShowMenu(rig.Parts.Settings);
        rig.WaitOpen(rig.Parts.Settings);
        return rig;
    }

    /// <summary>
    /// In the clashing rows the left side keeps its stored kit and the right one gives way: 0 and 0
    /// become 0 and 1, 1 and 1 become 1 and 0. Stored kits that differ, as 0 and 3, stay as they
    /// are.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(1, 1, 1, 0)]
    [InlineData(2, 2, 2, 1)]
    [InlineData(0, 3, 0, 3)]
    public void One_team_on_both_sides_never_wears_the_same_kit(int stored1, int stored2, int left, int right)
    {
        using var rig = OpenSettings(3, 3, stored1, stored2);
        var s = rig.Parts.Settings;
        Assert.Equal((left, right), (s.changeColorLeft!.colorIndex, s.changeColorRight!.colorIndex));
        // stepping the right kit onto the left one skips it
        for (int i = 0; i < 4; i++)
        {
            // Passing false steps the right side. The check runs after each step, so a clash
            // halfway through the round is caught too.
            s.StepKit(false, 1);
            Assert.NotEqual(s.changeColorLeft.colorIndex, s.changeColorRight.colorIndex);
        }
    }

    [Fact]
    public void Next_stores_the_options_per_mode_and_starts_one_human_on_the_left()
    {
        using var rig = OpenSettings(0, 9, 2, 3);
        var pp = PlayerProfile.Instance;
        var s = rig.Parts.Settings;
        Assert.False(s.imageMatchTime2!.Node.ActiveSelf); // two minutes only in party mode
        Assert.False(s.settingRunning!.ActiveSelf);       // no touch screen on the desktop
        Assert.NotNull(s.cameraCharacterPreviewLeft!.Target);
        // The arguments are positions, not amounts: 3 lights the Pro button, and 2 lights the
        // eight minutes.
        s.OnDifficultyChanged(3);
        s.OnMatchTimeChanged(2);
        Assert.Equal(s.colorActiveSettingsButton, s.imagePro!.Color);
        Assert.Equal(s.colorActiveSettingsButton, s.imageMatchTime8!.Color);
        Assert.Equal(s.colorInactiveSettingsButton, s.imageHard!.Color);
        rig.Press("ButtonNext");
        rig.WaitForMatch();
        var store = GameEngineStorage.Instance.plist;
        Assert.Equal((3, 2, 2, 3), (store.getInt("QuickGame.Difficulty", -1), store.getInt("QuickGame.Time", -1),
            store.getInt("QuickGame.TeamColors1", -1), store.getInt("QuickGame.TeamColors2", -1)));
        // With the keyboard as the only device there is no side to choose, so Next goes straight
        // to the match with one human on the left.
        Assert.Equal((1, Game.Team.Team1), (pp.players, pp.playersTeam[0]));
        Assert.Null(s.cameraCharacterPreviewLeft.Target); // the preview textures went with the menu
    }

    [Fact]
    public void With_a_pad_beside_the_keyboard_next_leads_to_the_side_choice()
    {
        using var rig = OpenSettings(0, 9, 0, 1);
        // The pad is connected after the settings have opened, so Next has to look at the devices
        // present when it is pressed.
        rig.Host.Pad(0).Connect();
        rig.Host.Step(2);
        rig.Press("ButtonNext");
        rig.WaitOpen(rig.Parts.SelectSide);
        Assert.False(rig.InMatch);
        rig.Tap(Key.Escape);
        rig.WaitOpen(rig.Parts.Settings);
        // The previews must be there again on the way back, since their textures are dropped when
        // the menu is left for a match.
        Assert.NotNull(rig.Parts.Settings.cameraCharacterPreviewLeft!.Target);
    }
}

/// <summary>
/// Covers how devices join, pick a side and confirm, when Next becomes available, and how the rows
/// turn into players and seats for the match.
/// </summary>
public class SideSelectionTests
{
    /// <summary>
    /// Pads are connected before the screen is shown. The keyboard has a row as well, so two pads
    /// make three rows.
    /// </summary>
    private static MenuRig OpenSides(int pads)
    {
        var rig = MenuRig.Start();
        var pp = PlayerProfile.Instance;
        pp.selectedGameModeDefinition = pp.gameModeDefinitions.First(g => g.name == "GameModeQuickGame");
        pp.selectedTeam1 = pp.teamDefinitions[0];
        pp.selectedTeam2 = pp.teamDefinitions[9];
        for (int i = 0; i < pads; i++) rig.Host.Pad(i).Connect("Pad " + i);
        rig.Host.Step(2);
        rig.Manager.ShowMenu(rig.Parts.SelectSide);
        rig.WaitOpen(rig.Parts.SelectSide);
        return rig;
    }

    /// <summary>
    /// A single flick: one frame pushed and one frame centred. It does not wait, so callers that
    /// flick the same pad again let the repeat time pass first.
    /// </summary>
    private static void Stick(MenuRig rig, int pad, float x)
    {
        rig.Host.Pad(pad).Axis(PadAxis.LeftX, x);
        rig.Host.Step();
        rig.Host.Pad(pad).Axis(PadAxis.LeftX, 0f);
        rig.Host.Step();
    }

    private static PlayerControllerSelect Row(MenuRig rig, InputDevice d) => rig.Parts.SelectSide.players.First(p => p!.device == d)!;

    [Fact]
    public void A_pad_pushed_left_twice_from_the_right_team_ends_on_the_left_team_and_a_held_stick_steps_slowly()
    {
        using var rig = OpenSides(1);
        var pad = Row(rig, InputDevice.Pad0);
        Stick(rig, 0, 1f); // joins and steps right
        Assert.Equal(Game.Team.Team2, pad.team);
        // Longer than the 0.3 s between repeated steps, so the next flick cannot be lost to that
        // delay.
        rig.Host.StepSeconds(0.4f);
        Stick(rig, 0, -1f);
        rig.Host.StepSeconds(0.4f);
        // The sides lie in the order Team1, NotSet, Team2, so getting from the right team to the
        // left takes two steps, through the spectators' place in the middle.
        Stick(rig, 0, -1f);
        Assert.Equal(Game.Team.Team1, pad.team);

        // held: one step at once, the next only after 0.3 s
        rig.Host.Pad(0).Axis(PadAxis.LeftX, 1f);
        rig.Host.Step(10);
        Assert.Equal(Game.Team.NotSet, pad.team);
        rig.Host.StepSeconds(0.3f);
        Assert.Equal(Game.Team.Team2, pad.team);
        rig.Host.Pad(0).Axis(PadAxis.LeftX, 0f);

        // a confirmed pad ignores the stick until it takes the confirmation back
        MenuFixture.Tap(rig.Host, PadButton.South);
        Stick(rig, 0, -1f);
        Assert.Equal(Game.Team.Team2, pad.team);
        MenuFixture.Tap(rig.Host, PadButton.East);
        rig.Host.StepSeconds(0.4f);
        Stick(rig, 0, -1f);
        // The same push that was ignored a moment ago now moves the row one step, from Team2 to
        // NotSet.
        Assert.Equal(Game.Team.NotSet, pad.team);
        Assert.True(rig.IsOpen(rig.Parts.SelectSide)); // the back button took a confirmation back, not the menu
    }

    /// <summary>
    /// Everyone has confirmed but nobody has a team, so confirmation alone must not open the way to
    /// a match.
    /// </summary>
    [Fact]
    public void Spectators_alone_keep_next_disabled()
    {
        using var rig = OpenSides(1);
        rig.Tap(Key.Enter); // the keyboard joins, watching
        rig.Tap(Key.Enter); // and confirms
        // As with the keyboard, the first press only joins the pad and the second one confirms it.
        MenuFixture.Tap(rig.Host, PadButton.South);
        MenuFixture.Tap(rig.Host, PadButton.South);
        Assert.True(Row(rig, InputDevice.Keyboard).didConfirm);
        Assert.True(Row(rig, InputDevice.Pad0).didConfirm);
        rig.Host.Step(5);
        Assert.False(rig.Parts.SelectSide.buttonNext!.Interactable);
        // A disabled Next must not hold the focus either, or a further confirm would be sent to
        // it.
        Assert.Null(UiEvents.Selected);
    }

    [Fact]
    public void Two_on_one_team_and_one_on_the_other_play_one_match_each_with_their_own_device()
    {
        using var rig = OpenSides(2);
        // One press both joins the device and moves it off the middle, so no separate key is
        // needed to join.
        rig.Tap(Key.Left);               // keyboard: left team
        Stick(rig, 0, -1f);              // pad 1: left team
        Stick(rig, 1, 1f);               // pad 2: right team
        rig.Tap(Key.Enter);
        MenuFixture.Tap(rig.Host, PadButton.South, 0);
        Assert.False(rig.Parts.SelectSide.buttonNext!.Interactable); // pad 2 has not confirmed
        MenuFixture.Tap(rig.Host, PadButton.South, 1);
        rig.Host.Step(3);
        Assert.True(rig.Parts.SelectSide.buttonNext.Interactable);
        Assert.Equal("ButtonNext", rig.Focused);
        rig.Tap(Key.Enter);
        rig.WaitForMatch();

        var pp = PlayerProfile.Instance;
        Assert.Equal(3, pp.players);
        Assert.Equal(new[] { Game.Team.Team1, Game.Team.Team1, Game.Team.Team2, Game.Team.NotSet }, pp.playersTeam);
        // Seats and teams run in parallel: entry 1 here is Pad0, and entry 1 of playersTeam is the
        // side that pad chose.
        Assert.Equal(new[] { InputDevice.Keyboard, InputDevice.Pad0, InputDevice.Pad1 }, GameEngineInput.Seating);

        // human 1 is the first pad alone: the keyboard does not move it, the pad does
        rig.Host.Step(2);
        var input = GameEngineInput.Instance;
        rig.Host.Key(Key.D, true);
        rig.Host.Step(2);
        // The second argument is the player's place in the seating. D is the keyboard's, so player
        // 0 reads 1 and player 1 still reads 0.
        Assert.Equal(0f, input.GetAxis("Move Horizontal", 1));
        Assert.Equal(1f, input.GetAxis("Move Horizontal", 0));
        rig.Host.Key(Key.D, false);
        rig.Host.Pad(0).Axis(PadAxis.LeftX, -1f);
        rig.Host.Step(2);
        Assert.Equal(-1f, input.GetAxis("Move Horizontal", 1), 2);
        Assert.Equal(0f, input.GetAxis("Move Horizontal", 0));
    }

    [Fact]
    public void Five_devices_that_all_play_give_four_players()
    {
        using var rig = OpenSides(4);
        rig.Tap(Key.Right);
        // Even pads go left and odd pads go right, which makes the seating order visible in the
        // list of teams.
        for (int i = 0; i < 4; i++) Stick(rig, i, i % 2 == 0 ? -1f : 1f);
        rig.Tap(Key.Enter);
        for (int i = 0; i < 4; i++) MenuFixture.Tap(rig.Host, PadButton.South, i);
        rig.Host.Step(3);
        rig.Tap(Key.Enter);
        rig.WaitForMatch();
        var pp = PlayerProfile.Instance;
        Assert.Equal(4, pp.players);
        // Seats are filled with the keyboard first and then the pads by number: keyboard right,
        // Pad0 left, Pad1 right, Pad2 left. That makes four, so Pad3 gets no seat although it
        // confirmed.
        Assert.Equal(new[] { Game.Team.Team2, Game.Team.Team1, Game.Team.Team2, Game.Team.Team1 }, pp.playersTeam);
    }
}

/// <summary>
/// Covers the options screen: settings that take effect at once, the reset behind its question, and
/// the leaderboards panel.
/// </summary>
public class OptionsMenuTests
{
    [Fact]
    public void Quality_applies_at_once_and_sound_off_mutes_the_music_and_marks_its_button()
    {
        using var rig = MenuRig.Start();
        var o = rig.Parts.Options;
        rig.Manager.ShowMenu(o);
        rig.WaitOpen(o);
        rig.Press("ButtonQualityLow");
        Assert.Equal(0, Quality.Level);
        // Level 0 is a real value, so the default is -1; otherwise a missing entry would look like
        // a stored low quality.
        Assert.Equal(0, GameEngineStorage.Instance.plist.getInt("GraphicsQuality", -1));
        Assert.Equal(o.colorActiveSettingsButton, o.imageQualityLow!.Color);
        Assert.Equal(o.colorInactiveSettingsButton, o.imageQualityHigh!.Color);

        var audio = GameEngineAudio.Instance;
        // The music must be playing first, or finding it silent after the switch would prove
        // nothing.
        Assert.True(audio.IsBackgroundMusicPlaying());
        rig.Press("ButtonSoundOff");
        Assert.True(audio.muteAllAudio);
        Assert.False(audio.IsBackgroundMusicPlaying());
        Assert.Equal(o.colorActiveSettingsButton, o.imageSoundOff!.Color);
        rig.Press("ButtonSoundOn");
        Assert.False(audio.muteAllAudio);
        Assert.True(audio.IsBackgroundMusicPlaying());

        // the main menu's switch shows the same state
        rig.Tap(Key.Escape);
        rig.WaitOpen(rig.Parts.Main);
        // This switch toggles: the sound was just turned back on, so one click has to mute it and
        // swap the two icons.
        rig.Parts.Main.OnAudioClicked();
        Assert.True(audio.muteAllAudio);
        Assert.False(rig.Parts.Main.imageSoundOn!.Enabled);
        Assert.True(rig.Parts.Main.imageSoundOff!.Enabled);
    }

    [Fact]
    public void Reset_asks_first_cancel_keeps_everything_and_confirm_clears_the_store()
    {
        using var rig = MenuRig.Start();
        var store = GameEngineStorage.Instance;
        // Two entries written by different screens, a chosen team and a mode's difficulty, so that
        // a reset clearing only one kind of key is noticed.
        store.plist.setInt("QuickGame_LeftTeam", 7);
        store.plist.setInt("Leagues.Difficulty", 3);
        var o = rig.Parts.Options;
        rig.Manager.ShowMenu(o);
        rig.WaitOpen(o);
        rig.Press("ButtonReset");
        rig.WaitFor(60, () => rig.Manager.CurrentMenu is Dialog d && d.CanvasGroup!.Interactable);
        Assert.Equal("ButtonRight", rig.Focused); // cancel has the focus
        Assert.Equal("CANCEL", ((Dialog)rig.Manager.CurrentMenu!).labelButtonRight!.Text);
        rig.Tap(Key.Enter);
        rig.WaitOpen(o);
        // The 7 is still there, so Enter on the focused button cancelled and cleared nothing.
        Assert.Equal(7, store.plist.getInt("QuickGame_LeftTeam", -1));

        rig.Press("ButtonReset");
        rig.WaitFor(60, () => rig.Manager.CurrentMenu is Dialog d && d.CanvasGroup!.Interactable);
        rig.Tap(Key.Left);
        Assert.Equal("ButtonLeft", rig.Focused);
        rig.Tap(Key.Enter);
        rig.WaitOpen(o);
        // The -1 is the default handed in here, so getting it back means the entry is gone and not
        // merely set to zero.
        Assert.Equal(-1, store.plist.getInt("QuickGame_LeftTeam", -1));
        Assert.Equal(-1, store.plist.getInt("Leagues.Difficulty", -1));
        Assert.Equal("GAME PROGRESS RESET", o.labelResetDone!.Text);
        Assert.True(File.Exists(Path.Combine(App.DataPath, "gameData.plist"))); // and it reached the disk
    }

    [Fact]
    public void The_leaderboards_panel_lists_what_was_earned_this_session()
    {
        using var rig = MenuRig.Start();
        var gc = GameEngineGameCenter.Instance;
        // Earned before the panel is opened, so the panel has to read the session's results when
        // it is shown.
        gc.UnlockAchievement(Defs.Achievements.SlamDunk);
        gc.UnlockAchievement(Defs.Achievements.SeasonKVL);
        gc.SubmitScore(Defs.Leaderboard.WorldRanking, 1234);
        rig.Press("ButtonOptions");
        rig.WaitOpen(rig.Parts.Options);
        rig.Press("ButtonLeaderboards");
        rig.WaitOpen(rig.Parts.Leaderboards);
        var l = rig.Parts.Leaderboards;
        Assert.Equal("1234", l.labelScore!.Text);
        Assert.Contains("SLAM DUNK", l.labelAchievements!.Text);
        Assert.Contains("KESTREL VALE LEAGUE WON", l.labelAchievements.Text);
        // Two unlocks give the 2; the total after the slash is left open, so adding an achievement
        // does not break this test.
        Assert.StartsWith("2 / ", l.labelCount!.Text);
        rig.Tap(Key.Escape);
        rig.WaitOpen(rig.Parts.Options);
    }
}
