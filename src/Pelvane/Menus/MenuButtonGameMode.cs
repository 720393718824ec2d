/*
 * Turns a press on a mode button into profile settings and a change of menu or a match. OnStart
 * hooks the button to the virtual OnClicked, so each subclass's override runs; the overrides also
 * call the base, which opens menuToOpen if one is set. Quick game and season store their mode and
 * show a set-up menu, while tutorial, graveyard and skill game go through DirectStart. The shared
 * PlayerProfile carries the choice to what comes next, so it has to be filled before the menu or
 * match is started.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// One game-mode button: it stores its game mode in the profile and opens the mode's set-up menu,
/// or starts the match at once with a fixed set-up.
/// </summary>
public class MenuButtonGameMode : Script
{
    [NotCloned] public PlayerProfile? playerProfile;
    [NotCloned] public UiButton? button;
    [NotCloned] public MenuManagerMainScene? menuManager;
    public GameEngineMenu? menuToOpen;
    public RewardItem? lockedByRewardItem;
    public bool hideIfLocked, disableIfLocked;
    [NotCloned] public UiGroup? canvasGroup;
    private Action? clicked;

    protected override void OnStart()
    {
        playerProfile = PlayerProfile.Instance;
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManagerMainScene;
        button = Get<UiButton>();
        canvasGroup = Get<UiGroup>();
        // The delegate is kept in a field so that OnDestroyed can take the same one off the
        // button.
        if (button != null) button.Clicked += clicked ??= OnClicked;
    }

    protected override void OnDestroyed()
    {
        if (button != null && clicked != null) button.Clicked -= clicked;
    }

    public virtual void OnClicked()
    {
        // With no menuToOpen the base does nothing, not even the click sound, which leaves the
        // whole press to the override.
        if (menuToOpen == null) return;
        GameEngineAudio.Instance.Click();
        menuManager?.ShowMenu(menuToOpen, true, -1f);
    }

    /// <summary>Every game mode is available: a button that was locked is shown and usable.</summary>
    public virtual void OnMenuOpen()
    {
        if (lockedByRewardItem == null) return;
        // OnStart may not have filled the field yet, so the group is looked up here if needed.
        var group = canvasGroup ?? Get<UiGroup>();
        if (hideIfLocked || disableIfLocked)
        {
            Node.SetActive(true);
            if (group != null) { group.Alpha = 1f; group.Interactable = true; }
        }
    }

    /// <summary>
    /// Fetched on first use, so it also works before OnStart has run.
    /// </summary>
    protected PlayerProfile Profile => playerProfile ??= PlayerProfile.Instance;

    /// <summary>The direct starts: one human on the left team, back to the current menu afterwards.</summary>
    protected void DirectStart(GameModeDefinition? mode, TeamDefinition? team1, TeamDefinition? team2, int kit1, int kit2,
        int? level, int? time, bool? homeMatch)
    {
        var pp = Profile;
        var manager = menuManager ?? GameEngineMenuManager.globalMenuManager() as MenuManagerMainScene;
        pp.selectedGameModeDefinition = mode;
        pp.selectedTeam1 = team1;
        pp.selectedTeam2 = team2;
        pp.teamColors[0] = kit1;
        pp.teamColors[1] = kit2;
        // A null level, time or homeMatch keeps what the profile already holds; 0 and false are
        // real values and are written.
        if (level is { } l) pp.level = l;
        if (time is { } t) pp.time = t;
        if (homeMatch is { } h) pp.homeMatch = h;
        pp.demo = false;
        pp.autoRun = false;
        // Read before the match starts, while the current menu is still the one to come back to;
        // an empty name is stored when there is no manager or current menu.
        pp.returnToMenuAfterGame = manager?.CurrentMenu?.Name ?? "";
        pp.players = 1;
        pp.playersTeam[0] = Game.Team.Team1;
        // Clears the other seats, so players seated for an earlier match do not carry over.
        for (int i = 1; i < pp.playersTeam.Length; i++) pp.playersTeam[i] = Game.Team.NotSet;
        GameEngineInput.SetSeating(null);
        MenuGameMode.lastStartedButton = Name;
        // Comes last because the match has to find the finished profile. Without a manager the
        // profile is still changed but nothing starts.
        manager?.StartGame(manager.CurrentMenu);
    }
}

public class MenuButtonGameModeQuickGame : MenuButtonGameMode
{
    public GameModeDefinition? gameModeDefinition;
    /// <summary>The set-up menu to show (the quick-game or party menu).</summary>
    public GameEngineMenu? menuGameMode;
    public Sound? audioClipBackgroundMusic;

    public override void OnClicked()
    {
        base.OnClicked();
        GameEngineAudio.Instance.Click();
        MenuMusic.Play(audioClipBackgroundMusic);
        // The mode is stored before ShowMenu, so the set-up menu can already read it while it is
        // being shown.
        Profile.selectedGameModeDefinition = gameModeDefinition;
        menuManager?.ShowMenu(menuGameMode, true, -1f);
    }
}

public class MenuButtonGameModeSeason : MenuButtonGameMode
{
    public Menu? menuGameModeSeason;
    public GameModeDefinition? gameModeDefinition;

    public override void OnClicked()
    {
        base.OnClicked();
        GameEngineAudio.Instance.Click();
        Profile.selectedGameModeDefinition = gameModeDefinition;
        menuManager?.ShowMenu(menuGameModeSeason, true, -1f);
    }
}

public class MenuButtonGameModeTutorial : MenuButtonGameMode
{
    public GameModeDefinition? gameModeDefinition;
    public TeamDefinition? team1, team2;

    public override void OnClicked()
    {
        base.OnClicked();
        GameEngineAudio.Instance.Click();
        DirectStart(gameModeDefinition, team1, team2, 0, 0, level: 0, time: 0, homeMatch: true);
    }
}

public class MenuButtonGameModeGraveyard : MenuButtonGameMode
{
    public GameModeDefinition? gameModeDefinition;
    public TeamDefinition? team1, team2;

    public override void OnClicked()
    {
        base.OnClicked();
        GameEngineAudio.Instance.Click();
        DirectStart(gameModeDefinition, team1, team2, 0, 0, level: 2, time: 1, homeMatch: true);
    }
}

public class MenuButtonGameModeSkillgame : MenuButtonGameMode
{
    public GameModeDefinition? gameModeDefinition;
    public Sound? audioClipBackgroundMusic;

    public override void OnClicked()
    {
        base.OnClicked();
        GameEngineAudio.Instance.Click();
        MenuMusic.Play(audioClipBackgroundMusic);
        var teams = Profile.teamDefinitions;
        // With three or more teams the third plays the first; with one or two, both sides get the
        // first; with none, both are null.
        var t1 = teams.Count > 2 ? teams[2] : teams.Count > 0 ? teams[0] : null;
        var t2 = teams.Count > 0 ? teams[0] : null;
        // The null time and homeMatch leave the player's last settings in force, unlike the
        // tutorial and graveyard starts, which fix both.
        DirectStart(gameModeDefinition, t1, t2, 0, 1, level: 2, time: null, homeMatch: null);
    }
}

public class MenuButtonGameModeEditTeams : MenuButtonGameMode
{
    public UiText? labelScrollText;
    public GameModeDefinition? gameModeDefinition;

    public override void OnClicked()
    {
        // Stored before the base opens the menu, since a menu such as MenuComingSoon reads the
        // mode for its title when it is shown.
        Profile.selectedGameModeDefinition = gameModeDefinition;
        base.OnClicked();
    }
}

public class MenuButtonGameModeReward : MenuButtonGameMode
{
    public UiText? labelScrollText;

    public override void OnMenuOpen()
    {
        base.OnMenuOpen();
        if (labelScrollText != null) labelScrollText.Text = "PERFORM VARIOUS TASKS TO EARN NEW REWARDS LIKE BALLS, DUNKS, ...";
    }
}
