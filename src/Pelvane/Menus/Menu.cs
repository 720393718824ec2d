namespace Pelvane;

/// <summary>The base of every menu of the game.</summary>
public class Menu : GameEngineMenu
{
    public override void OnMenuShow() => base.OnMenuShow();
    public override void OnMenuOpen() => base.OnMenuOpen();
    public override void OnMenuClose() => base.OnMenuClose();
}
