/*
 * Loads the scene named by menuSceneName once the menu's open animation has ended, and widens a
 * bar as the load advances. OnMenuOpened calls LoadMenu, which starts a routine that writes
 * progress each frame, and OnFrame turns that into the bar's width. OnWake has to come first,
 * because it measures the full width.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>The loading scene's only menu: once it has opened it loads the menu scene and shows the progress.</summary>
public class GameEngineMenuLoading : Menu
{
    public const string LoadingText = "Loading...";

    [NotCloned] public MenuManager? menuManager;
    public string menuSceneName = "Menu";
    public UiImage? imageProgressBar;
    public UiImage? imageProgressFrame;
    public UiText? labelProgress;
    [NotCloned] public UiGroup? canvasGroupProgressFrame;
    [NotCloned] public float maxProgressWidth;
    [NotCloned] public float progress;
    [NotCloned] public float setProgress;
    [NotCloned] public SceneLoad? async;
    [NotCloned] public bool loading;

    protected override void OnWake()
    {
        base.OnWake();
        dontShowNewsFeed = true;
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManager;
        canvasGroupProgressFrame = imageProgressFrame?.Get<UiGroup>();
        if (imageProgressBar != null)
        {
            var bar = UiRect.Of(imageProgressBar.Node);
            // Read before the bar is shrunk to zero, as later widths are shares of this one.
            maxProgressWidth = bar.Size.X;
            bar.SetSize(UiAxis.Horizontal, 0f);
        }
    }

    public override void OnMenuOpen() => base.OnMenuOpen();

    public override void OnMenuOpened()
    {
        base.OnMenuOpened();
        LoadMenu();
    }

    public void LoadMenu()
    {
        // Nothing here clears loading, so a repeated opened hook starts no second load.
        if (loading) return;
        loading = true;
        if (labelProgress != null) labelProgress.Text = LoadingText;
        World.UnloadUnusedAssets();
        GC.Collect();
        Run(LoadMenuRoutine());
    }

    private IEnumerator<Wait> LoadMenuRoutine()
    {
        async = Scenes.LoadAsync(menuSceneName);
        // never ends by itself: the menu scene replaces this one
        while (true)
        {
            progress = async.Progress * 100f;
            yield return Wait.Frame;
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        // Both values start at 0, matching the empty bar. With a full width of 400, a load at 0.5
        // gives progress 50 and a width of 200.
        if (progress == setProgress) return;
        setProgress = progress;
        if (imageProgressBar != null) UiRect.Of(imageProgressBar.Node).SetSize(UiAxis.Horizontal, progress * maxProgressWidth / 100f);
    }
}
