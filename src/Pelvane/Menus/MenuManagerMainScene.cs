using Pelvane.Engine;

namespace Pelvane;

/// <summary>The menu scene's manager: it also leaves for the match.</summary>
public class MenuManagerMainScene : MenuManager
{
    public const string GameSceneName = "Game";

    /// <summary>Shown while the match scene loads.</summary>
    public Node? canvasLoading;
    [NotCloned] public SceneLoad? async;
    /// <summary>Authored; no code reads them.</summary>
    public RewardItem? rewardItemQuickgame;
    public Menu? menuReward;
    /// <summary>Runs once as the next match starts loading: what a menu books only for a match that really starts.</summary>
    [NotCloned] public Action? beforeGame;

    protected override void OnWake()
    {
        base.OnWake();
        canvasLoading?.SetActive(false);
        // the devices chosen for the last match go back to one pad slot per player in the menus
        GameEngineInput.SetSeating(null);
    }

    /// <summary>Closes <paramref name="caller"/> at once and loads the match scene, activating it once it is nearly loaded.</summary>
    public void StartGame(GameEngineMenu? caller) => StartGame(caller, GameSceneName);

    /// <summary>The same with another match scene (tests, stand-alone courts).</summary>
    public void StartGame(GameEngineMenu? caller, string sceneName)
    {
        if (!Scenes.Exists(sceneName))
        {
            Log.Warn("MenuManagerMainScene: the scene '" + sceneName + "' does not exist yet; staying in the menus");
            return;
        }
        var booked = beforeGame;
        beforeGame = null;
        booked?.Invoke();
        if (caller != null && !caller.IsDestroyed)
        {
            caller.OnMenuClose();
            caller.Node.SetActive(false);
        }
        canvasLoading?.SetActive(true);
        World.UnloadUnusedAssets();
        GC.Collect();
        Run(LoadGame(sceneName));
    }

    private IEnumerator<Wait> LoadGame(string sceneName)
    {
        async = Scenes.LoadAsync(sceneName);
        async.AllowActivation = false;
        while (async.Progress < 0.9f) yield return Wait.Frame;
        async.AllowActivation = true;
    }
}
