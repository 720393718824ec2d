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
    /// <summary>For another team picker (the team editor): called with -1 or 1 instead of the quick game's sides.</summary>
    public Action<int>? selectSeason;

    protected override void OnFrame()
    {
        var menu = menuGameModeQuickGameMode;
        if (menu == null && selectSeason == null || !GameEngineInput.IsObjectSelected(Node, false)) return;
        var input = GameEngineInput.Instance;
        if (menu == null)
        {
            if (input.GetButtonDown("UIScrollLeft")) selectSeason!(-1);
            if (input.GetButtonDown("UIScrollRight")) selectSeason!(1);
            return;
        }
        if (input.GetButtonDown("UIScrollLeft")) { if (left) menu.SelectSeasonLeft(-1); else menu.SelectSeasonRight(-1); }
        if (input.GetButtonDown("UIScrollRight")) { if (left) menu.SelectSeasonLeft(1); else menu.SelectSeasonRight(1); }
    }
}
