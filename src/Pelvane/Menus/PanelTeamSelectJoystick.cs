using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// On a side's team list: while the list has the focus, the scroll buttons (pad shoulders, Q and E)
/// change that side's league, and Left/Right step through its teams.
/// </summary>
public class PanelTeamSelectJoystick : Script
{
    public MenuGameModeQuickGame? menuGameModeQuickGameMode;
    public bool left;

    protected override void OnFrame()
    {
        var menu = menuGameModeQuickGameMode;
        if (menu == null || !GameEngineInput.IsObjectSelected(Node, false)) return;
        var input = GameEngineInput.Instance;
        if (input.GetButtonDown("UIScrollLeft")) { if (left) menu.SelectSeasonLeft(-1); else menu.SelectSeasonRight(-1); }
        if (input.GetButtonDown("UIScrollRight")) { if (left) menu.SelectSeasonLeft(1); else menu.SelectSeasonRight(1); }
    }
}
