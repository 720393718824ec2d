/*
 * Runs a whole match display through HudRig and checks that it follows the game's state and drives
 * it in turn. Tests set fields on rig.Game or send key and pad input, step the host, then read
 * texts, sprites, the current menu and the pause state. Tap sends a press and Settle lets menu
 * animations finish, so a check placed between them sees what happens at the press itself. The
 * tutorial tests answer each hint with Enter, because an open hint holds the match paused.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Hud;

using Hud = Pelvane.Hud;

public class HudMatchTests
{
    [Fact]
    public void TheBarShowsTheMatchsNumbers()
    {
        using var rig = HudRig.Start();
        var g = rig.Game;
        // 3599 sixtieths is just short of a minute, and 23.6 rounds up to 24. The scores of the
        // two teams are at indexes 1 and 2, matching the labels' numbers.
        g.time = 3599f;
        g.timeShot = 23.6f;
        g.period = 7;
        g.stat_score[1] = 54;
        g.stat_score[2] = 8;
        rig.Host.Step();
        Assert.Equal("0:59", rig.Hud.timeText!.Text);
        Assert.Equal("24", rig.Hud.timeShotText!.Text);
        Assert.Equal("OT", rig.Hud.periodText!.Text);
        Assert.Equal("54", rig.Text("Score (1)").Text);
        Assert.Equal("8", rig.Text("Score (2)").Text);
        Assert.Equal(rig.Hud.shotClockColor, rig.Hud.timeShotText.Color);

        // The warning colour depends on the time left: 23.6 shows the normal colour and 4.2 the
        // warning one.
        g.timeShot = 4.2f;
        rig.Host.Step();
        Assert.Equal(rig.Hud.shotClockWarningColor, rig.Hud.timeShotText.Color);
    }

    [Fact]
    public void TheTeamsAreNamedAndColouredAsTheProfileHasThem()
    {
        using var rig = HudRig.Start();
        var pp = PlayerProfile.Instance;
        Assert.Equal(Hud.TeamShortName(pp.selectedTeam1!.nameShort), rig.Text("Name (1)").Text);
        Assert.Equal(Hud.TeamShortName(pp.selectedTeam2!.nameShort), rig.Text("Name (2)").Text);
        // Team colours count from 0, while the team fields and the labels count from 1, so index 0
        // belongs to team 1.
        Assert.Equal(pp.GetTeamColor(0), rig.Hud.teamColor1!.Color);
        Assert.Equal(pp.GetTeamColor(1), rig.Hud.teamColor2!.Color);
        Assert.False(rig.Hud.warningText!.Node.ActiveSelf);
        Assert.False(rig.Hud.imageTutorController!.Node.ActiveSelf);
        foreach (var p in rig.Hud.partyPlayer) Assert.False(p!.ActiveSelf);
    }

    [Fact]
    public void TheButtonsShowAttackOrDefenceByWhoHoldsTheBall()
    {
        using var rig = HudRig.Start();
        var hud = rig.Hud;
        // Player 7 is on the other side, so the buttons offer defending; player 2 below is on the
        // user's side, so they offer pass and shoot.
        rig.Game.hasBall = 7;
        rig.Host.Step();
        Assert.Same(hud.buttonDefend, hud.button1!.Sprite);
        Assert.Same(hud.buttonSlide, hud.button2!.Sprite);
        rig.Game.hasBall = 2;
        rig.Host.Step();
        Assert.Same(hud.buttonPass, hud.button1.Sprite);
        Assert.Same(hud.buttonShoot, hud.button2.Sprite);
        // a loose ball keeps the last pictures
        rig.Game.hasBall = -1;
        rig.Host.Step();
        Assert.Same(hud.buttonPass, hud.button1.Sprite);
    }

    [Fact]
    public void TheZoomStepsThroughTheFieldsOfView()
    {
        using var rig = HudRig.Start();
        var cam = rig.Game.mainCamera!;
        // A fixed start makes the steps predictable: 11, 13, 15, then back round to 9.
        cam.Fov = 9f;
        var seen = new List<float>();
        for (int i = 0; i < 4; i++) { rig.Hud.OnCameraButtonChanged(); seen.Add(cam.Fov); }
        Assert.Equal(new[] { 11f, 13f, 15f, 9f }, seen);
    }

    // ---- pause ----

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void ThePauseKeyOpensThePauseMenuAndPausesAndTheSecondPressResumes(Key key)
    {
        using var rig = HudRig.Start();
        rig.Tap(key);
        Assert.Same(rig.Pause, rig.Manager.CurrentMenu);
        rig.Settle();
        // the same press was not read again by the open menu's back key
        Assert.Same(rig.Pause, rig.Manager.CurrentMenu);
        Assert.True(rig.Game.IsPause());
        Assert.Equal(Hud.PauseLocation, GameEngine.Instance.location);

        // The same key now goes to the open menu. CurrentMenu must be null at once and still be
        // null after settling, so one press cannot both close the menu and open it again.
        rig.Tap(key);
        Assert.Null(rig.Manager.CurrentMenu);
        rig.Settle();
        Assert.Null(rig.Manager.CurrentMenu);
        Assert.False(rig.Game.IsPause());
        Assert.False(rig.Pause.Node.ActiveSelf);
        Assert.Equal(Hud.GameLocation, GameEngine.Instance.location);
    }

    [Fact]
    public void AHeldEscapeOpensOnceAndAPressDuringTheOpeningDoesNotCloseTwice()
    {
        using var rig = HudRig.Start();
        rig.Host.Key(Key.Escape, true);
        // Many frames with the key down must count as one press; reading the held state instead
        // would flip the menu on and off.
        rig.Host.Step(40);
        Assert.Same(rig.Pause, rig.Manager.CurrentMenu);
        rig.Host.Key(Key.Escape, false);
        rig.Host.Step();
        // P during the open animation closes it; Escape then opens it again and nothing toggles twice
        rig.Tap(Key.Escape);
        rig.Settle();
        Assert.Null(rig.Manager.CurrentMenu);
        // With no Settle between them, the second tap lands while the menu is still opening; it
        // must close it and leave the game running.
        rig.Tap(Key.P);
        rig.Tap(Key.P);
        rig.Settle();
        Assert.Null(rig.Manager.CurrentMenu);
        Assert.False(rig.Game.IsPause());
    }

    [Fact]
    public void ThePadsStartButtonPausesAndResumeClosesTheMenu()
    {
        using var rig = HudRig.Start();
        rig.Host.Pad(0).Connect("Test Pad");
        // Lets the new pad be picked up before its button is pressed.
        rig.Host.Step(2);
        rig.Host.Pad(0).Press(PadButton.Start);
        rig.Host.Step();
        rig.Host.Pad(0).Release(PadButton.Start);
        rig.Settle();
        Assert.Same(rig.Pause, rig.Manager.CurrentMenu);
        // Resume is selected on opening, which is what makes the Enter below press it.
        Assert.Same(rig.Pause.buttonResume!.Node, UiEvents.Selected);
        rig.Tap(Key.Enter);
        rig.Settle();
        Assert.Null(rig.Manager.CurrentMenu);
        Assert.False(rig.Game.IsPause());
    }

    // ---- hints ----

    [Fact]
    public void AHintPausesUntilOkAndOkRestartsTheHintTimer()
    {
        using var rig = HudRig.Start();
        // Well above the 0.1 checked later, so a low reading can only come from the reset done by
        // OK.
        rig.Game.timer = 5f;
        rig.Hud.ShowTutor(Hud.TutorInfo.easyGame);
        var dialog = rig.Hud.currentTutorDialog!;
        Assert.True(rig.Game.IsPause());
        Assert.Equal("WELCOME", dialog.labelHeader!.Text);
        rig.Settle();

        // the pause key does nothing while the hint waits for its answer
        rig.Tap(Key.P);
        rig.Settle();
        Assert.Same(dialog, rig.Manager.CurrentMenu);
        Assert.True(rig.Game.IsPause());

        rig.Tap(Key.Enter);
        // Checked before settling: the game resumes and the timer restarts on the press, while the
        // dialog itself is destroyed only after its closing has run.
        Assert.False(rig.Game.IsPause());
        Assert.True(rig.Game.timer < 0.1f);
        rig.Settle();
        Assert.True(dialog.IsDestroyed);
        Assert.Null(rig.Manager.CurrentMenu);

        // once per match
        rig.Hud.ShowTutor(Hud.TutorInfo.easyGame);
        // A hint that was already shown opens nothing, so there is no dialog to answer.
        Assert.Null(rig.Hud.currentTutorDialog);
    }

    [Fact]
    public void EscapeAnswersAHintLikeOk()
    {
        using var rig = HudRig.Start();
        rig.Hud.ShowTutor(Hud.TutorInfo.welcome);
        rig.Settle();
        rig.Tap(Key.Escape);
        rig.Settle();
        Assert.Null(rig.Manager.CurrentMenu);
        Assert.False(rig.Game.IsPause());
        // and the same Escape did not open the pause menu
        Assert.False(rig.Pause.Node.ActiveSelf);
    }

    /// <summary>
    /// The second name matches both XInput and Xbox One, and XInput wins.
    /// </summary>
    [Theory]
    [InlineData("Xbox One Controller", Hud.ControllerPicture.XBOXONE)]
    [InlineData("XInput Xbox One Controller", Hud.ControllerPicture.XBOX)]
    [InlineData("Wireless Playstation Pad", Hud.ControllerPicture.PS)]
    public void AConnectedControllerShowsItsPictureAndTheControllerText(string name, Hud.ControllerPicture picture)
    {
        using var rig = HudRig.Start();
        rig.Host.Pad(0).Connect(name);
        rig.Host.Step(2);
        rig.Hud.ShowTutor(Hud.TutorInfo.info3);
        var hud = rig.Hud;
        var expected = picture switch
        {
            Hud.ControllerPicture.XBOX => hud.controllerSpriteXBOX,
            Hud.ControllerPicture.XBOXONE => hud.controllerSpriteXBOXONE,
            _ => hud.controllerSpritePS,
        };
        Assert.True(hud.imageTutorController!.Node.ActiveSelf);
        Assert.Same(expected, hud.imageTutorController.Sprite);
        Assert.Contains("SHOOT button", hud.currentTutorDialog!.labelText!.Text, StringComparison.Ordinal);
        var note = hud.currentTutorDialog.Node.Child(MenuAnimations.DialogFrame + "/" + HudScene.FootnoteName)!;
        Assert.True(note.ActiveSelf);
        Assert.Contains("B or X", note.Child("Text")!.Get<UiText>()!.Text, StringComparison.Ordinal);
        rig.Settle();
        rig.Tap(Key.Enter);
        // No Settle before this check: the picture goes with the answer, not with the end of the
        // closing animation.
        Assert.False(hud.imageTutorController.Node.ActiveSelf);
    }

    [Fact]
    public void TheTutorialTeachesItsLessonsInOrderEachAfterTheLastOk()
    {
        using var rig = HudRig.Start(HudRig.Mode("GameModeTutorial"));
        var g = rig.Game;
        Assert.True(g.isTutor);
        var titles = new List<string>();
        var waited = new List<float>();
        float sinceOk = 0f;
        // The frame limit ends the loop if a hint never comes; the comparison of titles then fails
        // instead of the test hanging.
        for (int frame = 0; frame < 60 * 40 && titles.Count < 6; frame++)
        {
            // the rules are not this display's: the jump ball is over and the ball goes from side to side
            if (titles.Count >= 3) { g.start = 1; g.kickoff = 0; g.hasBall = titles.Count >= 5 ? 7 : 2; }
            rig.Host.Step();
            // Counts only the waiting frames: the time spent settling and answering a dialog is
            // dropped by the reset after Enter.
            sinceOk += Time.Delta;
            var d = rig.Hud.currentTutorDialog;
            if (d == null) continue;
            titles.Add(d.labelHeader!.Text);
            waited.Add(sinceOk);
            Assert.True(g.IsPause());
            rig.Settle();
            rig.Tap(Key.Enter);
            // The reference is cleared on the press itself; otherwise the next pass would record
            // the same dialog twice.
            Assert.Null(rig.Hud.currentTutorDialog);
            sinceOk = 0f;
        }
        Assert.Equal(new[] { "WELCOME", "REWARDS", "JUMP BALL", "RUNNING", "OFFENSE", "DEFENSE" }, titles);
        // counted from the last OK (the jump-ball whistle moves the same clock on for the later ones)
        foreach (var w in waited.Skip(1).Take(2)) Assert.True(w > 0.45f, "a hint came " + w + " s after the last OK");
        // Entries 1 and 2 are REWARDS and JUMP BALL. Entry 0 is the time from the start to
        // WELCOME, with no OK before it, so it is left out.
        Assert.True(waited[1] > 3f && waited[2] > 3.1f);
    }

    [Fact]
    public void TheTutorialExplainsEachPlayBeforeItHappensAsAPlayerMeetsIt()
    {
        using var rig = HudRig.Start(HudRig.Mode("GameModeTutorial"), live: false);
        var g = rig.Game;
        var seen = new List<string>();
        // Taken from the running game, so the opening value is not recorded as a change.
        int lastKickoff = g.kickoff;
        // no kick-off forced: the toss, the tip and the first possession come as the match plays them
        for (int frame = 0; frame < 60 * 60 && !seen.Contains("OFFENSE") && !seen.Contains("DEFENSE"); frame++)
        {
            rig.Host.Step();
            // Checked before the dialog, so a toss or tip in the same frame as a hint is listed
            // first. Changes during Settle or Tap are picked up on the next pass by comparing with
            // the last value seen.
            if (g.kickoff != lastKickoff)
            {
                // Only a change to 2 (toss) or 0 (tip) is written down; other values just update
                // lastKickoff.
                if (g.kickoff == 2) seen.Add("toss");
                if (g.kickoff == 0) seen.Add("tip");
                lastKickoff = g.kickoff;
            }
            var d = rig.Hud.currentTutorDialog;
            if (d == null) continue;
            seen.Add(d.labelHeader!.Text);
            rig.Settle();
            rig.Tap(Key.Enter);
        }
        string order = string.Join(" ", seen);
        Assert.True(order.StartsWith("WELCOME REWARDS JUMP BALL toss tip RUNNING", StringComparison.Ordinal), order);
        // Either side may win the tip, so the first possession may bring the attack or the defence
        // lesson, and both endings are accepted.
        Assert.True(order.EndsWith("OFFENSE", StringComparison.Ordinal) || order.EndsWith("DEFENSE", StringComparison.Ordinal), order);
    }

    [Fact]
    public void TheEasyLevelSaysSoOnce()
    {
        using var rig = HudRig.Start();
        // Set before the first step of the loop, so the hint's check sees the easy level.
        PlayerProfile.Instance.level = 0;
        var titles = 0;
        // Keeps running after the hint is answered, so a second showing would raise the count to
        // 2.
        for (int i = 0; i < 180; i++)
        {
            rig.Host.Step();
            if (rig.Hud.currentTutorDialog == null) continue;
            titles++;
            rig.Settle();
            rig.Tap(Key.Enter);
        }
        Assert.Equal(1, titles);
        Assert.Equal(1, rig.Game.easyShown);
    }
}
