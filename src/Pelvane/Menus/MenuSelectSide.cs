/*
 * Polls the controller rows every frame while the menu is open and lets the match start only when
 * VerifySelection succeeds. The rows hold each device's choice; this menu tells them when to
 * listen, shows or hides them and steers the focus to Next. OnNextClicked verifies again, copies
 * the playing rows into PlayerProfile and the input seating, and then has the main scene's manager
 * load the match.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Before a match with several controllers: each device picks the left team, the right team or
/// watching, and confirms. Next starts once every device that joined has confirmed and at least
/// one of them plays; each playing device becomes one human, in row order.
/// </summary>
public class MenuSelectSide : Menu
{
    public PlayerControllerSelect?[] players = [];
    public UiButton? buttonNext;
    [NotCloned] public MenuManagerMainScene? menuManager;
    public UiImage? teamLogoLeft, teamLogoRight;
    public UiText? teamNameLeft, teamNameRight;
    public UiText? labelWaiting;
    private Action? back;

    protected override void OnWake()
    {
        base.OnWake();
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManagerMainScene;
        back = OnBackClicked;
        foreach (var p in players) if (p != null) p.onBack = back;
    }

    public override void OnMenuOpen()
    {
        base.OnMenuOpen();
        var pp = PlayerProfile.Instance;
        ShowTeam(pp.selectedTeam1, teamLogoLeft, teamNameLeft);
        ShowTeam(pp.selectedTeam2, teamLogoRight, teamNameRight);
        foreach (var p in players)
        {
            if (p == null) continue;
            p.ResetSelection();
            // Rows listen only from OnMenuOpened to OnMenuClose, so they stay deaf while the menu
            // is still opening or closing.
            p.listening = false;
        }
    }

    public override void OnMenuOpened()
    {
        base.OnMenuOpened();
        foreach (var p in players) if (p != null) p.listening = true;
    }

    public override void OnMenuClose()
    {
        base.OnMenuClose();
        foreach (var p in players) if (p != null) p.listening = false;
    }

    private static void ShowTeam(TeamDefinition? team, UiImage? logo, UiText? name)
    {
        if (logo != null)
        {
            logo.Sprite = team == null ? null : team.logo ?? CourtTextures.TeamLogo(team);
            logo.Enabled = team != null;
        }
        if (name != null) name.Text = team?.nameTeam.ToUpperInvariant() ?? "";
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (IsOpen && !IsDestroyed) VerifySelection();
    }

    public bool VerifySelection()
    {
        labelWaiting?.Node.SetActive(true);
        // Next is switched off at the start of each check and on again only on success, so every
        // path that returns false leaves it off.
        if (buttonNext != null) buttonNext.Interactable = false;
        bool ready = true, anyPlays = false;
        foreach (var p in players)
        {
            if (p == null) continue;
            p.Node.SetActive(p.IsConnected);
            // One row that is not ready blocks the start, and rows that all only watch do not
            // start a match either.
            if (!p.IsReady()) ready = false;
            if (p.IsAssignedToTeam()) anyPlays = true;
        }
        // Returns before the focus is touched, since the focus belongs to whichever menu is
        // current.
        if (menuManager != null && menuManager.CurrentMenu != this) return false;
        if (ready && anyPlays)
        {
            labelWaiting?.Node.SetActive(false);
            if (buttonNext != null) buttonNext.Interactable = true;
            // This runs every frame, so Next takes the focus only when nothing has it; otherwise
            // the player could never move to another button.
            if (GameEngineInput.selectedObject == null && buttonNext != null) GameEngineInput.SelectObject(buttonNext.Node);
            return true;
        }
        // nobody can press Next before everyone is ready
        if (GameEngineInput.selectedObject != null) GameEngineInput.SelectObject((Node?)null);
        return false;
    }

    /// <summary>The devices that play, in row order, at most four.</summary>
    public List<PlayerControllerSelect> Humans()
    {
        var list = new List<PlayerControllerSelect>(4);
        // Gaps close up: if rows 0 and 2 play and row 1 watches, row 2 becomes the second human.
        // Rows beyond Players.MaxPlayers are left out.
        foreach (var p in players)
            if (p != null && p.didConfirm && p.IsAssignedToTeam() && list.Count < Players.MaxPlayers) list.Add(p);
        return list;
    }

    public void OnNextClicked()
    {
        if (!VerifySelection()) return;
        GameEngineAudio.Instance.Click(true);
        var pp = PlayerProfile.Instance;
        var humans = Humans();
        var devices = new List<InputDevice>(humans.Count);
        pp.players = humans.Count;
        // Every slot is written, so no team from an earlier match remains. With two humans and
        // four slots, slots 0 and 1 get their teams, 2 and 3 get NotSet, and the device list has
        // two entries in the same order.
        for (int i = 0; i < pp.playersTeam.Length; i++)
        {
            pp.playersTeam[i] = i < humans.Count ? humans[i].team : Game.Team.NotSet;
            if (i < humans.Count) devices.Add(humans[i].device);
        }
        // The seating is set before the load starts, so that it is in place for the match; the
        // menu scene's manager clears it again when it wakes.
        GameEngineInput.SetSeating(devices);
        menuManager?.StartGame(menuManager.CurrentMenu);
    }

    public void OnBackClicked()
    {
        // The rows call this as well through onBack, so a press while another menu is current is
        // ignored, without even a click.
        if (menuManager != null && menuManager.CurrentMenu != this) return;
        GameEngineAudio.Instance.Click();
        menuManager?.BackMenu();
    }
}
