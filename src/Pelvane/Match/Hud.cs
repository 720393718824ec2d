using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The match's head-up display on the object "Hud": names, colours, score, clocks and period, the
/// on-screen buttons' pictures, the pause menu, the statistics after the match, the season-done
/// menu and the hint dialogs, which pause the match while they are open.
/// </summary>
public sealed partial class Hud : Script
{
    public const string GameObjectName = "Game";
    public const string PauseLocation = "MenuPause";
    public const string StatsLocation = "MenuStats";
    public const string GameLocation = "Game";

    public UiCanvas? canvas;
    public MenuPause? menuPause;
    public MenuSeasonDone? menuSeasonDone;
    public DialogTutor? tutorDialogTemplate;
    public Dialog? dialogTemplate;
    [NotCloned] public MenuManager? menuManager;
    public UiImage? teamColor1, teamColor2;
    public UiText? warningText;
    public UiImage? button1, button2;
    public Sprite? buttonDefend, buttonPass, buttonShoot, buttonSlide;
    public Sprite? controllerSpritePS, controllerSpriteXBOX, controllerSpriteXBOXONE, controllerSpriteSHIELD, controllerSpriteGEN;
    public UiImage? imageTutorController;
    public Node?[] partyPlayer = new Node?[4];
    public UiText?[] labelPartyPlayerName = new UiText?[4];
    public UiText?[] labelPartyPlayerScore = new UiText?[4];
    public UiButton? buttonPause;
    public UiText? periodText, timeText, timeShotText;
    /// <summary>Says what a press does during the intro and the breaks.</summary>
    public UiText? promptText;
    public Node? swipeImage;
    public float cameraFOVMin = 9f, cameraFOVMax = 15f, cameraFOVStep = 2f;
    [NotCloned] public Game? game;
    [NotCloned] public UiText?[] score = new UiText?[2];
    public string[] periods = PeriodNames;
    [NotCloned] public bool[]? shownInfo;
    [NotCloned] public string _title = "", _info = "", _footnote = "";
    [NotCloned] public bool _pause;

    /// <summary>The shot clock's colour once fewer than this many seconds are left.</summary>
    public const int ShotClockWarning = 5;
    public Color shotClockColor = Color.White, shotClockWarningColor = new(0.95f, 0.3f, 0.25f);

    private bool teamsShown;

    // ---- start ----

    protected override void OnStart()
    {
        game = World.Find(GameObjectName)?.Get<Game>();
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManager;
        ShowTeams();
        score[0] = FindText("Score (1)");
        score[1] = FindText("Score (2)");
        var joypad = Get<Joypad>();
        if (joypad != null)
        {
            button1 ??= joypad.button1go?.Get<UiImage>();
            button2 ??= joypad.button2go?.Get<UiImage>();
            joypad.UpdateControls();
        }
        // the statistics open over the match at the final whistle: no blocking collection in that frame
        if (menuPause != null) menuPause.collectInBackground = true;
        imageTutorController?.Node.SetActive(false);
        foreach (var p in partyPlayer) p?.SetActive(false);
        warningText?.Node.SetActive(false);
        ShowPartyPanel();
    }

    /// <summary>Names and kit colours of both sides; the match picks stand-in teams when it starts alone.</summary>
    private void ShowTeams()
    {
        var pp = PlayerProfile.Instance;
        if (pp.selectedTeam1 == null && pp.selectedTeam2 == null) return;
        teamsShown = true;
        var n1 = FindText("Name (1)");
        var n2 = FindText("Name (2)");
        if (n1 != null) n1.Text = TeamShortName(pp.selectedTeam1?.nameShort);
        if (n2 != null) n2.Text = TeamShortName(pp.selectedTeam2?.nameShort);
        if (teamColor1 != null) teamColor1.Color = pp.GetTeamColor(0);
        if (teamColor2 != null) teamColor2.Color = pp.GetTeamColor(1);
    }

    private void ShowPartyPanel()
    {
        var pp = PlayerProfile.Instance;
        if (!IsParty() || pp.partyPlayer == null) return;
        int i = pp.partyPlayer.index;
        if (i < 0 || i >= partyPlayer.Length) return;
        partyPlayer[i]?.SetActive(true);
        if (labelPartyPlayerName[i] is { } name) name.Text = pp.partyPlayer.playerName;
        if (labelPartyPlayerScore[i] is { } s) s.Text = "";
    }

    private bool IsParty() => game?.isParty ?? PlayerProfile.Instance.selectedGameModeDefinition?.partyMode ?? false;

    private UiText? FindText(string name) => Node.FindDeep(name)?.Get<UiText>() ?? World.Find(name)?.Get<UiText>();

    // ---- every frame ----

    protected override void OnFrame()
    {
        if (Game.playbackModeActive) return;
        if (!teamsShown) ShowTeams();
        game ??= World.Find(GameObjectName)?.Get<Game>();
        var g = game;
        if (g == null) return;
        var pp = PlayerProfile.Instance;

        if (g.isParty && pp.partyPlayer is { } party && (uint)party.index < (uint)labelPartyPlayerScore.Length
            && labelPartyPlayerScore[party.index] is { } partyScore)
            Set(partyScore, g.goal != 0 ? RankText(pp.ComputeRankingRound(party)) : "");

        if (score[0] != null) Set(score[0]!, NumberText(g.stat_score[1]));
        if (score[1] != null) Set(score[1]!, NumberText(g.stat_score[2]));
        if (timeText != null) Set(timeText, ClockText(g.time));
        if (timeShotText != null)
        {
            Set(timeShotText, ShotClockText(g.timeShot));
            timeShotText.Color = ShotClockSeconds(g.timeShot) < ShotClockWarning ? shotClockWarningColor : shotClockColor;
        }
        if (periodText != null) Set(periodText, periods[Math.Clamp(g.period - 1, 0, periods.Length - 1)]);

        if (!pp.demo)
        {
            var team = g.hasBallTeam;
            if (team == Game.Team.Team1) { SetSprite(button1, buttonPass); SetSprite(button2, buttonShoot); }
            else if (team == Game.Team.Team2) { SetSprite(button1, buttonDefend); SetSprite(button2, buttonSlide); }
        }

        ShowPrompt(g.skipPrompt);

        var input = GameEngineInput.Instance;
        if (input != null && input.GetButtonDown(GameEngineInput.PauseAction, -1)) OnPauseClicked();

        if (g.joypad != null) g.joypad.ignoreInput = AnyMenuOpen();
    }

    private void ShowPrompt(Game.SkipPrompt prompt)
    {
        if (promptText == null) return;
        bool show = prompt != Game.SkipPrompt.None && !AnyMenuOpen();
        var node = promptText.Node.Parent ?? promptText.Node;
        if (node.ActiveSelf != show) node.SetActive(show);
        if (show) Set(promptText, PromptText(prompt, CurrentHintInput()));
    }

    private static void Set(UiText text, string value)
    {
        if (!ReferenceEquals(text.Text, value)) text.Text = value;
    }

    private static void SetSprite(UiImage? image, Sprite? sprite)
    {
        if (image != null && sprite != null && image.Sprite != sprite) image.Sprite = sprite;
    }

    public bool AnyMenuOpen() => menuManager != null && menuManager.CurrentMenu is { IsDestroyed: false };

    public bool IsPauseMenuOpen => menuPause != null && menuManager != null && menuManager.CurrentMenu == menuPause;

    // ---- pause ----

    /// <summary>The pause key or button: opens the pause menu, or closes it when it is open.</summary>
    public void OnPauseClicked()
    {
        if (menuManager == null) return;
        var current = menuManager.CurrentMenu is { IsDestroyed: false } c ? c : null;
        // a hint or a question holds the match: it must be answered first
        if (current != null && current != menuPause && (game?.IsPause() ?? Time.Scale == 0f)) return;
        // the statistics after the match are never closed into a finished match: the key goes on, as Continue
        if (current != null && current == menuPause && menuPause!.dontPause)
        {
            menuPause.OnBackToMenuClicked();
            return;
        }
        Click();
        game?.joypad?.ButtonReset(0);
        if (current != menuPause || menuPause == null) ShowPauseMenu(false);
        else
        {
            menuManager.ShowMenu(null);
            if (GameEngine.Instance is { } engine) engine.location = GameLocation;
        }
    }

    public void ShowPauseMenu(bool setNoLocation)
    {
        if (menuPause == null || menuManager == null) return;
        var current = menuManager.CurrentMenu;
        if (current == menuPause || (menuSeasonDone != null && current == menuSeasonDone)) return;
        menuPause.location = setNoLocation ? "" : PauseLocation;
        menuManager.ShowMenu(menuPause, true, -1f);
    }

    // ---- after the match ----

    /// <summary>The final whistle has gone: a won trophy first, else the statistics.</summary>
    public void ShowStatsAfterGame()
    {
        var season = PlayerProfile.Instance.selectedGameModeDefinition?.seasonDefinition;
        bool inSeason = game?.isSeason ?? PlayerProfile.Instance.selectedGameModeDefinition?.gameMode == GameMode.Season;
        if (inSeason && season != null && menuSeasonDone != null)
        {
            var sm = SeasonManager.Instance;
            if (sm.isSeasonFinished(season))
            {
                int rank = sm.getSeasonLastFinishingRank(season);
                if (rank >= 1 && rank <= 3 && (!season.isEM || sm.qualifiedForKOphase(season)))
                {
                    ShowSeasonDoneMenu();
                    return;
                }
            }
        }
        ShowGameStats();
    }

    /// <summary>The statistics screen: the pause menu without its resume button, the match not paused.</summary>
    public void ShowGameStats()
    {
        if (menuPause != null && menuManager != null)
        {
            menuPause.HideResumeButtonAndDontPause();
            menuPause.location = StatsLocation;
            // paused right at the whistle: the open pause screen becomes the statistics
            if (menuManager.CurrentMenu == menuPause) menuPause.ShowAsStatistics();
            else menuManager.ShowMenu(menuPause, true, -1f);
        }
        GameEngine.AskToRateApp(false);
    }

    public void ShowSeasonDoneMenu()
    {
        if (menuSeasonDone == null || menuManager == null) return;
        menuSeasonDone.hud = this;
        menuManager.ShowMenu(menuSeasonDone, true, -1f);
    }

    public void HideSeasonDoneMenu() => ShowGameStats();

    // ---- camera zoom ----

    /// <summary>Steps the playing camera's field of view: 9, 11, 13, 15, then back to 9.</summary>
    public void OnCameraButtonChanged()
    {
        var cam = game?.mainCamera;
        if (cam == null) return;
        Click();
        float fov = cam.Fov + cameraFOVStep;
        if (fov > cameraFOVMax + 0.001f) fov = cameraFOVMin;
        cam.Fov = fov;
    }

    // ---- hints ----

    /// <summary>Shows a hint once per match; values without a dialog are only marked as shown.</summary>
    public void ShowTutor(TutorInfo info)
    {
        shownInfo ??= new bool[8];
        int i = (int)info;
        if (i >= 0 && i < shownInfo.Length)
        {
            if (shownInfo[i]) return;
            shownInfo[i] = true;
        }
        var input = CurrentHintInput();
        if (HintText(info, input, out var title, out var text)) ShowTutorDialog(title, text, false, HintFootnote(info, input));
    }

    public bool WasShown(TutorInfo info) => shownInfo != null && (uint)info < (uint)shownInfo.Length && shownInfo[(int)info];

    /// <summary>A hint dialog with OK; with <paramref name="pause"/> play slows down first and picks up again after OK.</summary>
    public void ShowTutorDialog(string title, string info, bool pause, string footnote = "")
    {
        _footnote = footnote ?? "";
        _title = title ?? "";
        _info = info ?? "";
        _pause = pause;
        if (pause) Run(SlowDownThenShow());
        else ShowTutorDialogNow();
    }

    /// <summary>The hint dialog currently up, if any.</summary>
    [NotCloned] public DialogTutor? currentTutorDialog;

    private void ShowTutorDialogNow()
    {
        if (tutorDialogTemplate == null || menuManager == null) return;
        var d = GameEngineMenu.Instantiate(tutorDialogTemplate);
        if (d.labelButtonLeft != null) d.labelButtonLeft.Text = "OK";
        if (d.labelHeader != null) d.labelHeader.Text = _title;
        if (d.labelText != null) d.labelText.Text = _info;
        if (d.Node.Child(MenuAnimations.DialogFrame + "/" + HudScene.FootnoteName) is { } noteNode)
        {
            if (noteNode.Child("Text")?.Get<UiText>() is { } note) note.Text = _footnote;
            noteNode.SetActive(_footnote.Length > 0);
        }
        d.onLeftButton = OnOK;
        d.initialSelectedObject = d.panelButtonLeft;
        // the back key answers OK as well, or the match would stay paused behind a closed hint
        d.onCloseIsLeft = true;
        d.onCloseIsRight = d.onCloseIsMiddle = false;
        currentTutorDialog = d;
        menuManager.PushMenu(d);
        SetMatchPause(true);
        ShowTutorControllerImage();
    }

    public void ShowTutorControllerImage()
    {
        if (imageTutorController == null) return;
        if (!GameEngineInput.IsControllerConnected())
        {
            imageTutorController.Node.SetActive(false);
            return;
        }
        var sprite = PictureFor(GameEngineInput.Instance?.GetControllerName()) switch
        {
            ControllerPicture.XBOX => controllerSpriteXBOX,
            ControllerPicture.SHIELD => controllerSpriteSHIELD,
            ControllerPicture.PS => controllerSpritePS,
            ControllerPicture.XBOXONE => controllerSpriteXBOXONE,
            _ => controllerSpriteGEN,
        };
        imageTutorController.Sprite = sprite ?? controllerSpriteGEN;
        imageTutorController.Node.SetActive(imageTutorController.Sprite != null);
    }

    /// <summary>The hint's OK: the picture goes, the match resumes and the hint timer starts over.</summary>
    public void OnOK()
    {
        currentTutorDialog = null;
        imageTutorController?.Node.SetActive(false);
        SetMatchPause(false);
        if (game != null) game.timer = 0f;
        if (_pause) Run(SpeedUp());
    }

    private void SetMatchPause(bool paused)
    {
        if (game != null) game.SetPause(paused);
        else DialogTutor.SetMatchPause(paused);
    }

    private IEnumerator<Wait> SlowDownThenShow()
    {
        Time.Scale = 0.1f;
        yield return Wait.RealSeconds(0.5f);
        ShowTutorDialogNow();
    }

    private IEnumerator<Wait> SpeedUp()
    {
        Time.Scale = 0.1f;
        float until = Time.RealNow + 0.5f;
        while (Time.RealNow < until && Time.Scale > 0f)
        {
            Time.Scale = MathF.Min(1f, Time.Scale + 0.01f);
            yield return Wait.Frame;
        }
        if (Time.Scale > 0f) Time.Scale = 1f;
    }

    private void Click() => menuManager?.PlayButtonClickSound(null);
}
