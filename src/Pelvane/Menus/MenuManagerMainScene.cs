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

    protected override void OnWake()
    {
        base.OnWake();
        canvasLoading?.SetActive(false);
    }

    /// <summary>Closes <paramref name="caller"/> at once and loads the match scene, activating it once it is nearly loaded.</summary>
    public void StartGame(GameEngineMenu? caller)
    {
        if (!Scenes.Exists(GameSceneName))
        {
            Log.Warn("MenuManagerMainScene: the scene '" + GameSceneName + "' does not exist yet; staying in the menus");
            return;
        }
        if (caller != null && !caller.IsDestroyed)
        {
            caller.OnMenuClose();
            caller.Node.SetActive(false);
        }
        canvasLoading?.SetActive(true);
        World.UnloadUnusedAssets();
        GC.Collect();
        Run(LoadGame());
    }

    private IEnumerator<Wait> LoadGame()
    {
        async = Scenes.LoadAsync(GameSceneName);
        async.AllowActivation = false;
        while (async.Progress < 0.9f) yield return Wait.Frame;
        async.AllowActivation = true;
    }
}
