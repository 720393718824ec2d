using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The pause screen (resume, replay, show or hide the touch controls, leave) with the live
/// statistics of both teams; after the final whistle the same screen, without resume and without
/// pausing, is the statistics screen. It pauses the match while it is open as a pause screen.
/// </summary>
public sealed class MenuPause : Menu
{
    public const string MenuSceneName = "Menu";
    public const int PartyLeavePenalty = 50;

    [NotCloned] public Game? game;
    public Hud? hud;
    public ReplayViewer? replayViewer;
    /// <summary>Authored, not used.</summary>
    public UiText[] stats = [];
    public bool dontPause;
    public UiButton? buttonResume, buttonBack, buttonShowControls, buttonReplay;
    public UiText? labelTitle, labelBack, labelScore;
    public UiText? labelTeamLeft, labelTeamRight;
    public UiText?[] points = new UiText?[2], fieldgoals = new UiText?[2], pointers3 = new UiText?[2], dunks = new UiText?[2],
        rebounds = new UiText?[2], steals = new UiText?[2], blocks = new UiText?[2], fouls = new UiText?[2], possession = new UiText?[2];
    /// <summary>Per statistics row, the two bars that compare the teams (left, right).</summary>
    public UiRect?[] barsLeft = [], barsRight = [];
    public float barWidth = 150f;
    public UiImage? imageLogoTeamLeft, imageLogoTeamRight;
    /// <summary>Strokes in the kit colours under the team names.</summary>
    public UiImage? kitLeft, kitRight;

    [NotCloned] private bool leaving;
    [NotCloned] private int replayState; // 0 none, 1 watching, 2 closed: show again next frame

    protected override void OnStart()
    {
        game = World.Find(Hud.GameObjectName)?.Get<Game>();
        replayViewer ??= World.FindFirst<ReplayViewer>();
        var pp = PlayerProfile.Instance;
        Logo(imageLogoTeamLeft, pp.selectedTeam1);
        Logo(imageLogoTeamRight, pp.selectedTeam2);
        if (labelTeamLeft != null) labelTeamLeft.Text = (pp.selectedTeam1?.nameTeam ?? "").ToUpperInvariant();
        if (labelTeamRight != null) labelTeamRight.Text = (pp.selectedTeam2?.nameTeam ?? "").ToUpperInvariant();
        // the teams are known now: their kit colours mark their side
        var left = pp.GetTeamColor(0);
        var right = pp.GetTeamColor(1);
        if (kitLeft != null) kitLeft.Color = left;
        if (kitRight != null) kitRight.Color = right;
        foreach (var b in barsLeft) if (b?.Node.Get<UiImage>() is { } i) i.Color = left with { A = 0.95f };
        foreach (var b in barsRight) if (b?.Node.Get<UiImage>() is { } i) i.Color = right with { A = 0.95f };
    }

    private static void Logo(UiImage? image, TeamDefinition? team)
    {
        if (image == null) return;
        image.Sprite = team == null ? null : team.logo ?? CourtTextures.TeamLogo(team);
        image.Node.SetActive(image.Sprite != null);
    }

    public override void OnMenuOpen()
    {
        base.OnMenuOpen();
        // the first opening may come before this menu's first frame
        game ??= World.Find(Hud.GameObjectName)?.Get<Game>();
        replayViewer ??= World.FindFirst<ReplayViewer>();
        UpdateControls();
        ShowStatistics();
        game?.SetPause(!dontPause);
        if (buttonReplay != null) buttonReplay.Node.SetActive(replayViewer != null && replayViewer.CanOpen);
        // the first focus: resume, or leave when resume is hidden
        initialSelectedObject = buttonResume != null && buttonResume.Node.ActiveSelf ? buttonResume.Node : buttonBack?.Node;
    }

    public override void OnMenuClosed()
    {
        if (IsOpen) return;
        game?.SetPause(false);
        base.OnMenuClosed();
    }

    /// <summary>Both teams' numbers from the match's statistics (index 1 left, 2 right).</summary>
    public void ShowStatistics()
    {
        var g = game;
        if (g == null) return;
        int row = 0;
        Row(row++, points, g.stat_score);
        Row(row++, fieldgoals, g.stat_fieldgoals);
        Row(row++, pointers3, g.stat_3points);
        Row(row++, dunks, g.stat_dunk);
        Row(row++, rebounds, g.stat_rebound);
        Row(row++, steals, g.stat_steal);
        Row(row++, blocks, g.stat_block);
        Row(row++, fouls, g.stat_foul);
        int b1 = g.stat_ball[1], b2 = g.stat_ball[2];
        if (possession[0] != null) possession[0]!.Text = Hud.PossessionText(b1, b2);
        if (possession[1] != null) possession[1]!.Text = Hud.PossessionText(b2, b1);
        Bars(row, b1, b2);
        if (labelScore != null) labelScore.Text = Hud.NumberText(g.stat_score[1]) + "  :  " + Hud.NumberText(g.stat_score[2]);
    }

    private void Row(int row, UiText?[] texts, int[] values)
    {
        int left = values.Length > 1 ? values[1] : 0, right = values.Length > 2 ? values[2] : 0;
        if (texts.Length > 0 && texts[0] != null) texts[0]!.Text = Hud.NumberText(left);
        if (texts.Length > 1 && texts[1] != null) texts[1]!.Text = Hud.NumberText(right);
        Bars(row, left, right);
    }

    private void Bars(int row, int left, int right)
    {
        float sum = Math.Max(0, left) + Math.Max(0, right);
        float l = sum > 0 ? Math.Max(0, left) / sum : 0f, r = sum > 0 ? Math.Max(0, right) / sum : 0f;
        if (row < barsLeft.Length && barsLeft[row] is { } bl) Width(bl, l);
        if (row < barsRight.Length && barsRight[row] is { } br) Width(br, r);
    }

    private void Width(UiRect bar, float share)
    {
        bar.SizeDelta = new System.Numerics.Vector2(MathF.Max(share * barWidth, 0f), bar.SizeDelta.Y);
        bar.Node.SetActive(share > 0f);
    }

    // ---- touch controls ----

    public void UpdateControls()
    {
        var input = GameEngineInput.Instance;
        bool touch = input?.hasTouch ?? false;
        if (!touch) buttonShowControls?.Node.SetActive(false);
        bool show = GameEngineStorage.Instance?.plist.getBool(Joypad.ShowControlsKey, touch) ?? touch;
        if (buttonShowControls != null) MenuStyle.Label(buttonShowControls).Text = show ? "HIDE CONTROLS" : "SHOW CONTROLS";
        game?.joypad?.UpdateControls();
    }

    public void OnControlsClicked()
    {
        GameEngineAudio.Instance?.Click();
        bool touch = GameEngineInput.Instance?.hasTouch ?? false;
        var storage = GameEngineStorage.Instance;
        if (storage != null)
        {
            storage.plist.setBool(Joypad.ShowControlsKey, !storage.plist.getBool(Joypad.ShowControlsKey, touch));
            storage.Save();
        }
        UpdateControls();
    }

    /// <summary>The statistics form: no resume, no pause, "Continue" leaves.</summary>
    public void HideResumeButtonAndDontPause()
    {
        buttonResume?.Node.SetActive(false);
        buttonShowControls?.Node.SetActive(false);
        dontPause = true;
        if (labelTitle != null) labelTitle.Text = ResultTitle();
        if (labelBack != null) labelBack.Text = "CONTINUE";
        // the one way on: it wears the accent of a forward button, not the red of leaving
        if (buttonBack != null)
        {
            if (buttonBack.Node.Get<UiImage>() is { } face) face.BorderColor = MenuStyle.Accent;
            if (buttonBack.Node.Child("Accent")?.Get<UiImage>() is { } strip) strip.Color = MenuStyle.Accent;
        }
    }

    /// <summary>The statistics' title: the result once the match has a winner.</summary>
    public string ResultTitle()
    {
        var g = game ?? World.Find(Hud.GameObjectName)?.Get<Game>();
        if (g == null) return "GAME STATS";
        var pp = PlayerProfile.Instance;
        var winner = g.won == Game.Team.Team1 ? pp.selectedTeam1 : pp.selectedTeam2;
        string result = Hud.ResultText(g.won, winner?.nameShort, g.stat_score[1], g.stat_score[2]);
        if (result.Length == 0) return "GAME STATS";
        // in a season the line says which round it was (the season has already moved on to the next)
        if (g.isSeason && pp.selectedGameModeDefinition?.seasonDefinition is { } season)
        {
            int round = SeasonManager.Instance.loadSeasonValue(season, SeasonManager.StorageKey.SeasonRound) - 1;
            if (round >= 1 && round <= season.rounds)
                result = "ROUND " + round.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + result;
        }
        return result;
    }

    /// <summary>The open pause screen turns into the statistics: the match is over.</summary>
    public void ShowAsStatistics()
    {
        ShowStatistics();
        game?.SetPause(false);
        if (buttonBack != null && IsOpen) GameEngineInput.SelectObject(buttonBack.Node);
    }

    // ---- buttons ----

    /// <summary>The back key: resumes the pause screen; on the statistics it is Continue.</summary>
    public void OnCancel()
    {
        if (replayState != 0) return;
        if (dontPause) { OnBackToMenuClicked(); return; }
        hud?.OnPauseClicked();
    }

    public void OnResumeClicked()
    {
        if (replayState != 0) return;
        hud?.OnPauseClicked();
    }

    /// <summary>Watches the replay with the menu out of the way; it comes back when the replay closes.</summary>
    public void OnReplayClicked()
    {
        if (replayViewer == null || replayState != 0 || leaving) return;
        GameEngineAudio.Instance?.Click(true);
        if (!replayViewer.Open()) return;
        replayState = 1;
        if (CanvasGroup is { } g) { g.Alpha = 0f; g.Interactable = false; g.BlocksRaycasts = false; }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (replayState == 1 && (replayViewer == null || !replayViewer.IsOpen)) replayState = 2;
        else if (replayState == 2)
        {
            // a frame later, so the key that closed the replay does not reach this menu too
            replayState = 0;
            if (CanvasGroup is { } g) { g.Alpha = 1f; g.Interactable = true; g.BlocksRaycasts = true; }
            if (buttonReplay != null) GameEngineInput.SelectObject(buttonReplay.Node);
        }
    }

    /// <summary>Leaves the match for the menus: progress saved, the match's handlers removed.</summary>
    public void OnBackToMenuClicked()
    {
        if (leaving || replayState != 0) return;
        leaving = true;
        GameEngineAudio.Instance?.Click(true);
        game?.SetPause(false);
        var pp = PlayerProfile.Instance;
        var mode = pp.selectedGameModeDefinition;
        if (game != null && game.endMatch == 0 && (mode?.partyMode ?? false) && pp.partyPlayer is { } party)
        {
            // walking out of a party match costs the round
            party.goalsOtherRound += PartyLeavePenalty;
            party.goalsOtherTotal += PartyLeavePenalty;
            GameEngineStorage.Instance?.Save();
        }
        if (mode != null) SeasonManager.Instance.saveProgress(mode);
        SeasonManager.Instance.submitGameProgress();
        game?.RemoveDelegates();
        Run(LeaveNextFrame());
    }

    private IEnumerator<Wait> LeaveNextFrame()
    {
        yield return Wait.Frame;
        Time.Scale = 1f;
        if (Scenes.Exists(MenuSceneName)) Scenes.Load(MenuSceneName);
        else App.Quit();
    }
}
