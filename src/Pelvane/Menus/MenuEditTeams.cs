using Pelvane.Engine;

namespace Pelvane;

public class MenuEditTeams : Menu
{
    public GameEngineMenu? menuGameModeSelect;
    public void OnBackClicked() { }
}
