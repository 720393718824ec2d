/*
 * Runs the in-match screens of a headless match and checks what the player reads there and where
 * each press leads: pause, after-match statistics, replay, season done and confetti. Apart from
 * the plain text check of the result line, each test opens its own HudRig, writes match or profile
 * state directly, and opens a screen through the Hud or a tapped key. Settle then runs thirty
 * frames so the menu animations are over before labels, focus and pause state are read. Disposing
 * the rig at the end of a test sets Time.Scale back to 1 and disposes the match.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Hud;

using Hud = Pelvane.Hud;

public class InMatchMenuTests
{
    [Fact]
    public void ThePauseScreenShowsBothTeamsStatistics()
    {
        using var rig = HudRig.Start();
        var g = rig.Game;
        // The match indexes its statistics by team number, 1 and 2, while the menu's label arrays
        // start at 0, so stat_score[1] is read back from points[0].
        g.stat_score[1] = 54; g.stat_score[2] = 48;
        g.stat_3points[1] = 4; g.stat_foul[2] = 7;
        g.stat_ball[1] = 1; g.stat_ball[2] = 2;
        rig.Hud.ShowPauseMenu(false);
        rig.Settle();
        var m = rig.Pause;
        Assert.Equal("54", m.points[0]!.Text);
        Assert.Equal("48", m.points[1]!.Text);
        Assert.Equal("4", m.pointers3[0]!.Text);
        Assert.Equal("7", m.fouls[1]!.Text);
        // Possession is a share of both counts: 1 of 3 rounds to 33% and 2 of 3 to 67%.
        Assert.Equal("33%", m.possession[0]!.Text);
        Assert.Equal("67%", m.possession[1]!.Text);
        // the bars split the row's sum: 4 against 0 fills the left one
        Assert.Equal(m.barWidth, m.barsLeft[2]!.SizeDelta.X, 3);
        // A side whose value is zero has its bar's node switched off, so checking its width alone
        // would not be enough.
        Assert.False(m.barsRight[2]!.Node.ActiveSelf);
        // a desktop has no touch controls to show
        Assert.False(m.buttonShowControls!.Node.ActiveSelf);
    }

    [Fact]
    public void NoPossessionsYetReadZeroForBoth()
    {
        // Both possession counts keep their starting values, so their sum is zero and a plain
        // share would be 0 / 0. The screen has to print 0% on both sides instead.
        using var rig = HudRig.Start();
        rig.Hud.ShowPauseMenu(false);
        rig.Settle();
        Assert.Equal("0%", rig.Pause.possession[0]!.Text);
        Assert.Equal("0%", rig.Pause.possession[1]!.Text);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    [InlineData(Key.Enter)]
    public void TheStatisticsAfterTheMatchShowTheResultAndEveryKeyOfTheScreenContinues(Key key)
    {
        using var rig = HudRig.Start();
        var g = rig.Game;
        g.stat_score[1] = 34;
        g.stat_score[2] = 28;
        g.won = Game.Team.Team1;
        g.endMatch = 3;
        rig.Hud.ShowStatsAfterGame();
        rig.Settle();
        var m = rig.Pause;
        // The statistics are the pause menu under another guise: the same MenuPause instance,
        // without the resume button and with its back button labelled CONTINUE.
        Assert.Same(m, rig.Manager.CurrentMenu);
        Assert.False(rig.Game.IsPause());
        Assert.False(m.buttonResume!.Node.ActiveSelf);
        Assert.Equal("CONTINUE", m.labelBack!.Text);
        // Short names hold underscores in place of spaces and are shown in capitals, so the
        // expected text goes through the same steps.
        var winner = PlayerProfile.Instance.selectedTeam1!.nameShort.Replace("_", " ").ToUpperInvariant();
        Assert.Equal(winner + " WIN 34 : 28", m.labelTitle!.Text);
        // Continue has the focus as soon as the screen is up; Enter, the submit key, acts on the
        // focused button.
        Assert.Same(m.buttonBack!.Node, UiEvents.Selected);
        Assert.Equal(Hud.StatsLocation, GameEngine.Instance.location);

        // the back key and the pause key go on as Continue does, never back into a finished match
        rig.Tap(key);
        // The tap only asks for the menu scene; the extra frames let the load finish before the
        // active scene is read.
        rig.Host.Step(3);
        Assert.Equal(LoadingScene.MenuSceneName, Scenes.Active.Name);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void TheResultLineNamesTheWinner()
    {
        Assert.Equal("HERONS WIN 34 : 28", Hud.ResultText(Game.Team.Team1, "Herons", 34, 28));
        // The name passed in is the winner's, but the score keeps team 1 first, so a win for team
        // 2 reads 20 : 31 with the smaller number in front.
        Assert.Equal("NEW YORK WIN 20 : 31", Hud.ResultText(Game.Team.Team2, "New_York", 20, 31));
        Assert.Equal("", Hud.ResultText(Game.Team.NotSet, "Herons", 10, 10));
    }

    [Fact]
    public void PausedRightAtTheWhistleThePauseScreenBecomesTheStatistics()
    {
        using var rig = HudRig.Start();
        // The match has to be truly paused first, because the point is that opening the statistics
        // over an open pause menu also takes the pause off again.
        rig.Tap(Key.P);
        rig.Settle();
        Assert.True(rig.Game.IsPause());
        rig.Hud.ShowStatsAfterGame();
        rig.Settle();
        Assert.Same(rig.Pause, rig.Manager.CurrentMenu);
        // dontPause tells the two uses of the shared menu apart: it is set when the menu shows the
        // statistics.
        Assert.True(rig.Pause.dontPause);
        Assert.False(rig.Pause.buttonResume!.Node.ActiveSelf);
        Assert.False(rig.Game.IsPause());
    }

    /// <summary>
    /// endMatch 0 stands for a match still being played, which costs fifty goals; with 1 leaving is
    /// free.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(1, 0)]
    public void LeavingAPartyMatchEarlyCostsFiftyConcededGoals(int endMatch, int penalty)
    {
        // The mode is picked in the prepare callback, which is handed to the match start, so that
        // the match already opens as a party match.
        using var rig = HudRig.Start(HudRig.Mode("GameModeParty"));
        var pp = PlayerProfile.Instance;
        var party = pp.partyPlayers[0];
        pp.partyPlayer = party;
        // The totals are read before leaving, so the check is on the difference and holds whatever
        // the profile already contains.
        int round = party.goalsOtherRound, total = party.goalsOtherTotal;
        rig.Game.endMatch = endMatch;
        rig.Tap(Key.P);
        rig.Settle();
        rig.Click(rig.Pause.buttonBack!);
        Assert.Equal(round + penalty, party.goalsOtherRound);
        Assert.Equal(total + penalty, party.goalsOtherTotal);
        rig.Host.Step(3);
        Assert.Equal(LoadingScene.MenuSceneName, Scenes.Active.Name);
        Assert.False(Game.selectedGameModeDefinitionWasNull);
    }

    [Fact]
    public void TheReplayOpensFromThePauseScreenAndItsEscapeDoesNotAlsoResume()
    {
        using var rig = HudRig.Start();
        var viewer = World.FindFirst<ReplayViewer>()!;
        // The viewer cannot be opened at once, so the match plays on, for at most 600 frames,
        // until CanOpen turns true. Pausing before that could leave the replay button without
        // anything to open.
        Assert.True(rig.Host.RunUntil(() => viewer.CanOpen, 600));
        rig.Tap(Key.P);
        rig.Settle();
        Assert.True(rig.Pause.buttonReplay!.Node.ActiveSelf);
        rig.Click(rig.Pause.buttonReplay);
        Assert.True(viewer.IsOpen);
        // The pause menu stays behind the viewer, merely faded out, which lets it come back
        // without being opened anew.
        Assert.Equal(0f, rig.Pause.CanvasGroup!.Alpha);

        rig.Host.Step(20);
        // Escape closes the viewer and is also the pause menu's cancel key. One press must do only
        // the first, so afterwards the menu is visible and usable and the match is still paused.
        rig.Tap(Key.Escape);
        rig.Settle();
        Assert.False(viewer.IsOpen);
        Assert.Same(rig.Pause, rig.Manager.CurrentMenu);
        Assert.True(rig.Pause.CanvasGroup.Interactable);
        Assert.Equal(1f, rig.Pause.CanvasGroup.Alpha);
        Assert.True(rig.Game.IsPause());
    }

    [Fact]
    public void TheSeasonDoneScreenHandsOverToTheStatistics()
    {
        using var rig = HudRig.Start();
        var done = rig.Hud.menuSeasonDone!;
        rig.Hud.ShowSeasonDoneMenu();
        rig.Settle();
        Assert.Same(done, rig.Manager.CurrentMenu);
        Assert.Same(rig.Hud, done.hud);
        // the pause key leaves it alone
        rig.Tap(Key.P);
        Assert.Same(done, rig.Manager.CurrentMenu);

        var season = PlayerProfile.Instance.seasonDefinitions[0];
        // Second place selects the silver sprite and its own wording; the rank is passed directly,
        // so no season has to be played.
        done.ShowTrophy(season, 2);
        Assert.Equal("YOU WON THE SECOND PLACE", done.labelText!.Text);
        Assert.Same(done.spriteTrohpySilver, done.imageTrophySmall!.Sprite);
        Assert.NotNull(done.imageTrophyBig!.Texture);

        rig.Click(done.buttonBack!);
        rig.Settle();
        Assert.Same(rig.Pause, rig.Manager.CurrentMenu);
        Assert.True(rig.Pause.dontPause);
    }

    [Fact]
    public void WinningASeasonUnlocksItsAchievement()
    {
        using var rig = HudRig.Start();
        var pp = PlayerProfile.Instance;
        var season = pp.seasonDefinitions.First(s => s.name == "SeasonShort");
        var mode = pp.gameModeDefinitions.First(m => m.name == "GameModeLeagues");
        mode.seasonDefinition = season;
        pp.selectedGameModeDefinition = mode;
        var sm = SeasonManager.Instance;
        // A season counts as finished once its stored round is past the last one, hence rounds +
        // 1. Rank 1 on the next line makes it a win.
        sm.saveSeasonValue(season, SeasonManager.StorageKey.SeasonRound, season.rounds + 1);
        sm.saveSeasonValue(season, SeasonManager.StorageKey.SeasonLastFinishingRank, 1);
        Assert.True(sm.isSeasonFinished(season));
        rig.Hud.ShowSeasonDoneMenu();
        rig.Settle();
        Assert.Contains(Defs.Achievements.SeasonShort, GameEngineGameCenter.Instance.Unlocked);
        Assert.Equal("YOU ARE THE WINNER", rig.Hud.menuSeasonDone!.labelText!.Text);
    }

    [Fact]
    public void InASeasonTheResultLineNamesTheRoundJustPlayed()
    {
        using var rig = HudRig.Start();
        var pp = PlayerProfile.Instance;
        var season = pp.seasonDefinitions.First(s => s.name == "SeasonKVL");
        var mode = pp.gameModeDefinitions.First(m => m.name == "GameModeLeagues");
        mode.seasonDefinition = season;
        pp.selectedGameModeDefinition = mode;
        // The stored round is the next one to play: with 4 stored, the match just finished belongs
        // to round 3, which the title has to name.
        SeasonManager.Instance.saveSeasonValue(season, SeasonManager.StorageKey.SeasonRound, 4);
        var g = rig.Game;
        g.isSeason = true;
        g.won = Game.Team.Team1;
        g.stat_score[1] = 34;
        g.stat_score[2] = 28;
        Assert.Equal("ROUND 3: " + pp.selectedTeam1!.nameShort.Replace("_", " ").ToUpperInvariant() + " WIN 34 : 28", rig.Pause.ResultTitle());
        // The round prefix hangs on the match's own isSeason flag, so clearing it drops the prefix
        // although the profile still has the season selected.
        g.isSeason = false;
        Assert.StartsWith(pp.selectedTeam1.nameShort.Replace("_", " ").ToUpperInvariant() + " WIN", rig.Pause.ResultTitle());
    }

    [Fact]
    public void ConfettiStartsAboutTenPiecesASecondAndNeverMoreThanFifty()
    {
        using var rig = HudRig.Start();
        rig.Hud.ShowSeasonDoneMenu();
        rig.Host.Step(2);
        var glitter = rig.Hud.menuSeasonDone!.glitter!;
        Assert.Equal(GlitterManager.MAX_CNT_GLITTER, glitter.glitters.Count);
        // Starts out all false, so a piece already falling at the first counted frame is counted
        // as one start.
        var was = new bool[glitter.glitters.Count];
        int started = 0, most = 0;
        const int Seconds = 20;
        // Sixty steps are taken as one second, so the loop covers 1200 frames.
        for (int f = 0; f < 60 * Seconds; f++)
        {
            rig.Host.Step();
            int active = 0;
            for (int i = 0; i < was.Length; i++)
            {
                bool on = glitter.glitters[i].Node.ActiveSelf;
                // Only the change from inactive to active counts as a start; a piece that is
                // recycled and falls again is counted again.
                if (on && !was[i]) started++;
                if (on) active++;
                was[i] = on;
            }
            most = Math.Max(most, active);
        }
        // Over 20 seconds the band allows from 140 to 260 starts, around the expected 200.
        Assert.InRange(started / (float)Seconds, 7f, 13f);
        Assert.InRange(most, 1, GlitterManager.MAX_CNT_GLITTER);
        // the pieces fall where the screen is: their rects follow them down
        var piece = glitter.glitters.Find(g => g.Node.ActiveSelf)!;
        Assert.Equal(piece.Node.LocalPosition.Y, UiRect.Of(piece.Node).AnchoredPosition.Y, 1);
    }
}
