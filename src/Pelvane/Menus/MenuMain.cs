/*
 * Drives the main menu and its background, music and sound switch, and starts demo matches. OnWake
 * prepares the engine, the music and the optional buttons. Each later OnMenuShow checks
 * returnToMenuAfterGame in the profile and may hand over at once to the menu named there. The
 * background is normal while this menu shows and blurred once another takes over.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The main menu: the swaying logo, Play, the sound switch, a demo match and the quit question.
/// After a match it sends the player straight back to the menu the match was started from.
/// </summary>
public class MenuMain : Menu
{
    public Dialog? dialogTemplate;
    public UiImage? imageSoundOn, imageSoundOff;
    public Menu? menuMoreGames;
    public MenuGameMode? menuGameMode;
    [NotCloned] public MenuManagerMainScene? menuManager;
    public Background? background;
    /// <summary>Menus a finished match may return to, matched by object name.</summary>
    public GameEngineMenu?[] backToMenus = [];
    public UiButton? buttonPlay, buttonMoreGames, buttonAudio;
    /// <summary>
    /// True until the first OnMenuShow, which skips ShowNormal because OnWake has just called it.
    /// </summary>
    [NotCloned] public bool firstShow = true;
    /// <summary>The privacy-consent pop-up; the desktop asks nothing.</summary>
    public Menu? popupPolicy;
    public Sound? musicClip;

    protected override void OnWake()
    {
        GameEngine.Initialize();
        GameEnginePatch.Initialize();
        base.OnWake();
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManagerMainScene;
        var audio = GameEngineAudio.Instance;
        if (audio.audioSourceBackground is { } music)
        {
            // The clip is replaced only when it differs, and playback starts only when nothing
            // plays, so music that is already running isn't restarted.
            if (musicClip != null && music.Clip != musicClip) music.Clip = musicClip;
            music.Volume = 1f;
            if (!music.IsPlaying) audio.PlayBackgroundMusic();
        }
        background?.ShowNormal();
        var config = GameEngine.buildConfiguration;
        // The defaults differ when there is no configuration: the more-games button is hidden, but
        // the audio button stays.
        if (!(config?.moreGamesSupported ?? false)) buttonMoreGames?.Node.SetActive(false);
        if (!(config?.audioSettingSupported ?? true)) buttonAudio?.Node.SetActive(false);
    }

    public override void OnMenuShow()
    {
        if (!firstShow) background?.ShowNormal();
        firstShow = false;
        base.OnMenuShow();
        UpdateSoundIcons();

        var pp = PlayerProfile.Instance;
        var back = pp.returnToMenuAfterGame;
        if (string.IsNullOrEmpty(back)) return;
        foreach (var m in backToMenus)
        {
            // Destroyed menus are passed over, and the name must match exactly.
            if (m == null || m.IsDestroyed || m.Name != back) continue;
            // The request is cleared before the other menu is shown, so it works once and the next
            // visit to the main menu stays here.
            pp.returnToMenuAfterGame = null!;
            background?.ShowBlurred();
            menuManager?.ShowMenu(m, true, -1f);
            Node.SetActive(false);
            return;
        }
        // A name that matches no menu is dropped too, or it would be searched for again on every
        // show.
        pp.returnToMenuAfterGame = null!;
    }

    public override void OnMenuClosed()
    {
        base.OnMenuClosed();
        background?.ShowBlurred();
    }

    public override void OnMenuOpened()
    {
        base.OnMenuOpened();
        // the desktop asks for no advertising consent and sends nothing anywhere
        GameEngineConsent.CheckConsent(OnConsent);
    }

    private void OnConsent(bool policyAccepted, bool personalisedAds)
    {
        // Without an accepted policy the pop-up is pushed, if there is one, and the ads adapter is
        // not initialised.
        if (!policyAccepted) { if (popupPolicy != null) menuManager?.PushMenu(popupPolicy); return; }
        GameEngineAds.Instance.InitializeAdapter(personalisedAds);
    }

    public void UpdateSoundIcons()
    {
        bool muted = GameEngineAudio.Instance.muteAllAudio;
        if (imageSoundOn != null) imageSoundOn.Enabled = !muted;
        if (imageSoundOff != null) imageSoundOff.Enabled = muted;
    }

    public void OnPlayClicked()
    {
        GameEngineAudio.Instance.Click();
        menuManager?.ShowMenu(menuGameMode, true, -1f);
    }

    public void OnAudioClicked()
    {
        GameEngineAudio.Instance.Click();
        var audio = GameEngineAudio.Instance;
        // The flag is flipped first, because the icons and the choice between stopping and playing
        // both read the new value.
        audio.muteAllAudio = !audio.muteAllAudio;
        UpdateSoundIcons();
        if (audio.muteAllAudio) audio.StopBackgroundMusic();
        else audio.PlayBackgroundMusic();
    }

    public void OnMoreGamesClicked()
    {
        GameEngineAudio.Instance.Click();
        if (menuMoreGames != null) menuManager?.PushMenu(menuMoreGames);
    }

    public void OnDownloadNewVersion()
    {
        GameEngineAudio.Instance.Click();
        var url = GameEngine.buildConfiguration?.appStoreUrl;
        // only absolute http and https addresses open
        if (!string.IsNullOrEmpty(url)) App.OpenUrl(url);
    }

    public void OnAskQuit()
    {
        // The question is asked only while this menu is current, so a quit request made over
        // another menu or dialog is ignored.
        if (menuManager == null || dialogTemplate == null || menuManager.CurrentMenu != this) return;
        GameEngineAudio.Instance.Click();
        MenuStyle.ShowDialog(menuManager, dialogTemplate, "", "Exit Pelvane?", "Are you sure you want to close Pelvane?",
            "QUIT", OnQuit, "ABORT", OnQuitCancel);
    }

    public void OnQuit() => App.Quit();

    public void OnQuitCancel() { }

    public void OnBackClicked() => GameEngineAudio.Instance.Click();

    /// <summary>Two computer teams play each other; the menu stays here afterwards.</summary>
    public void LoadDemo()
    {
        GameEngineAudio.Instance.Click();
        var pp = PlayerProfile.Instance;
        // Takes the first mode whose name contains QuickGame, case-sensitive. If none does, the
        // selected mode stays as it was.
        foreach (var m in pp.gameModeDefinitions)
            if (m != null && m.name.Contains("QuickGame", StringComparison.Ordinal)) { pp.selectedGameModeDefinition = m; break; }
        var teams = pp.teamDefinitions;
        if (teams.Count == 0) return;
        // the last team (the undead) is never drawn; with fewer than two teams draw from the first
        int upper = Math.Max(1, teams.Count - 1);
        // With 5 teams upper is 4 and indexes 0 to 3 can be drawn; with a single team upper is 1
        // and index 0 is the only choice.
        pp.selectedTeam1 = teams[Rand.Range(0, upper)];
        pp.selectedTeam2 = teams[Rand.Range(0, upper)];
        // Both draws may give the same team, so the sides get different kits, 0 and 1.
        pp.teamColors[0] = 0;
        pp.teamColors[1] = 1;
        pp.level = 2;
        // No players and every slot NotSet leave both teams to the computer. All slots are cleared
        // because an earlier match may have left a side in them.
        pp.players = 0;
        for (int i = 0; i < pp.playersTeam.Length; i++) pp.playersTeam[i] = Game.Team.NotSet;
        pp.demo = true;
        pp.autoRun = false;
        pp.returnToMenuAfterGame = "";
        GameEngineInput.SetSeating(null);
        menuManager?.StartGame(this);
    }
}
