/*
 * Runs the top bar, whose leaderboard button disappears when the build configuration doesn't
 * support it, and opens the options and leaderboard menus through the global menu manager.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>The bar on top of the menus: options and leaderboards.</summary>
public class MenuHeader : Script
{
    public Menu? menuOptions;
    public UiButton? buttonLeaderboards;
    /// <summary>The local stand-in for the platform's leaderboards.</summary>
    public Menu? menuLeaderboards;
    private Action? update;

    protected override void OnWake()
    {
        GameEngine.Initialize();
        // The delegate is kept in a field so that OnDestroyed removes the very same one; the
        // static event would otherwise go on holding a destroyed header.
        GameEngineAppConfig.appConfigDownloadedEvent += update ??= UpdateHeader;
        UpdateHeader();
    }

    protected override void OnDestroyed() { if (update != null) GameEngineAppConfig.appConfigDownloadedEvent -= update; }

    public void UpdateHeader()
    {
        // A missing configuration counts as unsupported. The button is only ever hidden here,
        // never shown again.
        if (!(GameEngine.buildConfiguration?.leaderboardsSupported ?? false)) buttonLeaderboards?.Node.SetActive(false);
    }

    public void OnMenuOptions()
    {
        GameEngineAudio.Instance.Click();
        var manager = GameEngineMenuManager.globalMenuManager();
        if (manager != null && menuOptions != null && manager.CurrentMenu != menuOptions) manager.ShowMenu(menuOptions, true, -1f);
    }

    public void OnGameCenterClicked()
    {
        GameEngineAudio.Instance.Click();
        var manager = GameEngineMenuManager.globalMenuManager();
        // Pushed rather than shown, matching the PopMenu with which MenuLeaderboards closes
        // itself.
        if (manager != null && menuLeaderboards != null && manager.CurrentMenu != menuLeaderboards) manager.PushMenu(menuLeaderboards);
    }
}
