using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// PLACEHOLDER: the target of the season, party, team-editor and rewards buttons until their
/// menus exist; it says what is coming and leads back.
/// </summary>
public class MenuComingSoon : Menu
{
    [NotCloned] public MenuManagerMainScene? menuManager;
    public UiText? labelTitle, labelText;

    protected override void OnWake()
    {
        base.OnWake();
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManagerMainScene;
    }

    public override void OnMenuShow()
    {
        base.OnMenuShow();
        var mode = PlayerProfile.Instance.selectedGameModeDefinition;
        if (labelTitle != null) labelTitle.Text = (mode?.rewardText ?? "Coming soon").ToUpperInvariant();
    }

    public void OnBackClicked()
    {
        GameEngineAudio.Instance.Click();
        menuManager?.BackMenu();
    }
}
